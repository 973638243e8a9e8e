using System.Reflection;

namespace Engine;

/// <summary>
/// The engine's world: the objects of the running scene, the lifecycle calls and the frame loop.
/// Hosts (headless, desktop) own one runtime and call <see cref="Tick"/> once a frame.
/// </summary>
public sealed class Runtime
{
    static Runtime _current;
    /// <summary>The runtime game code talks to. A new one is made by <see cref="Reset"/>.</summary>
    public static Runtime Current => _current ??= new Runtime();

    /// <summary>Throws away the world (no callbacks) and starts a fresh one with a fresh clock; every
    /// <see cref="WorldStatic"/> goes back to its default. For hosts and tests.</summary>
    public static Runtime Reset()
    {
        _current?.Shutdown();
        _current = new Runtime();
        WorldStatic.RestoreAll();
        return _current;
    }

    readonly List<GameObject> _roots = new();
    readonly List<Behaviour> _update = new();
    readonly List<Behaviour> _fixed = new();
    readonly List<Behaviour> _late = new();
    readonly List<Behaviour> _all = new();
    readonly List<Behaviour> _pendingStart = new();
    readonly List<Object> _destroyQueue = new();
    Behaviour[] _scratch = new Behaviour[64];
    bool _listsDirty;
    float _fixedAccumulator;

    public RoutineRunner Routines { get; } = new();
    public TimerRunner Timers { get; } = new();

    /// <summary>Engine systems hook into the frame here (input, physics, animation, UI, tweens, audio).</summary>
    public event Action FrameStarted;
    public event Action FixedStepped;
    public event Action Updated;
    public event Action LateUpdated;
    public event Action FrameEnded;
    /// <summary>The frame is over (destruction and scene changes included): what hosts draw next.</summary>
    public event Action FrameCompleted;

    /// <summary>Services owned by this runtime (physics world, UI root...), one per type.</summary>
    readonly Dictionary<Type, object> _services = new();
    public T GetService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;
    public T GetOrAddService<T>(Func<T> make) where T : class
    {
        if (_services.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = make();
        _services[typeof(T)] = made;
        return made;
    }

    public IReadOnlyList<GameObject> Roots => _roots;
    public int BehaviourCount => _all.Count;

    // ---------- frame ----------

    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> seconds.</summary>
    public void Tick(float unscaledDelta)
    {
        if (unscaledDelta < 0) unscaledDelta = 0;
        float clamped = MathF.Min(unscaledDelta, Time.MaximumDeltaTime);
        Time.frameCount++;
        Time.unscaledDeltaTime = unscaledDelta;
        Time.unscaledTime += unscaledDelta;
        Time.deltaTime = clamped * Time.timeScale;
        Time.time += Time.deltaTime;
        Time.smoothDeltaTime = Time.frameCount == 1 ? Time.deltaTime : Time.smoothDeltaTime + (Time.deltaTime - Time.smoothDeltaTime) * 0.2f;

        Input.BeginFrame();
        FrameStarted?.Invoke();
        RunStarts();

        // Fixed steps.
        if (Time.timeScale > 0)
        {
            _fixedAccumulator += Time.deltaTime;
            int steps = 0;
            float frameDelta = Time.deltaTime;
            while (_fixedAccumulator >= Time.fixedDeltaTime - 1e-6f && steps < 10)
            {
                _fixedAccumulator -= Time.fixedDeltaTime;
                steps++;
                Time.inFixedTimeStep = true;
                Time.deltaTime = Time.fixedDeltaTime;
                RunPhase(_fixed, Phase.Fixed);
                FixedStepped?.Invoke();
                Time.inFixedTimeStep = false;
                Time.deltaTime = frameDelta;
            }
            if (steps == 10) _fixedAccumulator = 0;
        }

        RunStarts();
        RunPhase(_update, Phase.Update);
        Updated?.Invoke();
        Routines.RunFrame();
        Timers.RunFrame();
        RunStarts();
        RunPhase(_late, Phase.Late);
        LateUpdated?.Invoke();

        Routines.RunEndOfFrame();
        FrameEnded?.Invoke();
        FlushDestroyQueue();
        SceneManager.AdvancePending(this);
        FlushDestroyQueue();
        FrameCompleted?.Invoke();
    }

    enum Phase { Update, Fixed, Late }

    void RunPhase(List<Behaviour> list, Phase phase)
    {
        if (_listsDirty) Compact();
        int n = list.Count;
        if (_scratch.Length < n) _scratch = new Behaviour[Math.Max(n, _scratch.Length * 2)];
        list.CopyTo(_scratch);
        for (int i = 0; i < n; i++)
        {
            var b = _scratch[i];
            _scratch[i] = null;
            if (!b._enabledCalled || b._destroyed) continue;
            if (!b._started) continue; // Start runs first; a behaviour enabled mid-phase waits for the next phase.
            try
            {
                switch (phase)
                {
                    case Phase.Update: b.Update(); break;
                    case Phase.Fixed: b.FixedUpdate(); break;
                    default: b.LateUpdate(); break;
                }
            }
            catch (Exception e) { Log.Error(phase + " of " + b.GetType().Name + " on " + b.gameObject?.Path + " threw: " + e); }
        }
    }

    void RunStarts()
    {
        int guard = 0;
        while (_pendingStart.Count > 0 && guard++ < 16)
        {
            var batch = Snapshot(_pendingStart, out int n);
            _pendingStart.Clear();
            for (int i = 0; i < n; i++)
            {
                var b = batch[i];
                if (b._started || b._destroyed || !b._enabledCalled) continue;
                b._started = true;
                try { b.Start(); }
                catch (Exception e) { Log.Error("Start of " + b.GetType().Name + " on " + b.gameObject?.Path + " threw: " + e); }
            }
            Release(batch, n);
        }
    }

    static readonly Predicate<Behaviour> Unlisted = b => !b._listed;

    static readonly Predicate<Behaviour> Gone = b => b._destroyed;

    void Compact()
    {
        Unlist(_update); Unlist(_fixed); Unlist(_late);
        _update.RemoveAll(Unlisted);
        _fixed.RemoveAll(Unlisted);
        _late.RemoveAll(Unlisted);
        if (_allDirty) { _all.RemoveAll(Gone); _allDirty = false; }
        _pendingStart.RemoveAll(Gone);
        _listsDirty = false;
        _destroyedSinceCompact = 0;
    }

    static void Unlist(List<Behaviour> list)
    {
        foreach (var b in list)
            if (!b._enabledCalled || b._destroyed) b._listed = false;
    }

    // Behaviours destroyed since the lists were last cleaned. Many objects made and destroyed between two frames
    // (a pool filled at load, a burst of effects) would otherwise stay reachable from the lists until the next frame.
    int _destroyedSinceCompact;

    void NoteDestroyed()
    {
        if (++_destroyedSinceCompact >= 1024 && _destroyedSinceCompact * 2 >= _all.Count) Compact();
    }

    /// <summary>A copy of a list to walk while the list may change, in a pooled array (give it back with <see cref="Release"/>).</summary>
    static T[] Snapshot<T>(List<T> list, out int n)
    {
        n = list.Count;
        if (n == 0) return Array.Empty<T>();
        var a = System.Buffers.ArrayPool<T>.Shared.Rent(n);
        list.CopyTo(a);
        return a;
    }

    static void Release<T>(T[] a, int n)
    {
        if (a.Length == 0) return;
        Array.Clear(a, 0, n);
        System.Buffers.ArrayPool<T>.Shared.Return(a);
    }

    bool _allDirty;

    // ---------- registration ----------

    internal void RegisterRoot(GameObject go)
    {
        if (go._inRoots) return;
        go._inRoots = true;
        _roots.Add(go);
    }

    internal void UnregisterRoot(GameObject go)
    {
        if (!go._inRoots) return;
        go._inRoots = false;
        // Recent objects sit at the end (bullets, effects): search from there.
        int i = _roots.LastIndexOf(go);
        if (i >= 0) _roots.RemoveAt(i);
    }
    internal int RootIndex(GameObject go) => _roots.IndexOf(go);

    /// <summary>A prototype tree placed under a live parent becomes live (used by the cloner only).</summary>
    internal void AdoptPrototypeTree(GameObject go)
    {
        MarkLive(go);
    }

    /// <summary>Turns a prototype tree into scene objects (no lifecycle calls yet).</summary>
    internal static void MarkLive(GameObject go)
    {
        go._isPrototype = false;
        foreach (var c in go.transform._children) MarkLive(c.gameObject);
    }

    /// <summary>Which per-frame calls a behaviour type has (a class, not a tuple: the dictionary of them then runs
    /// code that is compiled ahead of time).</summary>
    sealed class Calls(bool u, bool f, bool l)
    {
        public readonly bool U = u, F = f, L = l;
    }

    static readonly Dictionary<Type, Calls> _overrides = new();

    /// <summary>Works out now which of the per-frame calls a behaviour type has (its first enabling then finds them
    /// ready): for a reader on a worker thread that knows which types a scene will enable.</summary>
    internal static void PrepareCalls(Type t)
    {
        if (typeof(Behaviour).IsAssignableFrom(t)) Overrides(t);
    }

    static Calls Overrides(Type t)
    {
        lock (_overrides)
        {
            if (_overrides.TryGetValue(t, out var o)) return o;
            const BindingFlags bf = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
            bool Has(string m) => t.GetMethod(m, bf, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour);
            o = new Calls(Has("Update"), Has("FixedUpdate"), Has("LateUpdate"));
            _overrides[t] = o;
            return o;
        }
    }

    void Enable(Behaviour b)
    {
        if (b._enabledCalled || b._destroyed) return;
        b._enabledCalled = true;
        if (!b._started) _pendingStart.Add(b);
        if (!b._listed)
        {
            // Still listed after a disable that no compaction has seen yet: the entries are reused.
            b._listed = true;
            var o = Overrides(b.GetType());
            if (o.U) _update.Add(b);
            if (o.F) _fixed.Add(b);
            if (o.L) _late.Add(b);
        }
        try { b.OnEnable(); }
        catch (Exception e) { Log.Error("OnEnable of " + b.GetType().Name + " on " + b.gameObject?.Path + " threw: " + e); }
    }

    void Disable(Behaviour b)
    {
        if (!b._enabledCalled) return;
        b._enabledCalled = false;
        _listsDirty = true;
        b.StopAllCoroutines();
        try { b.OnDisable(); }
        catch (Exception e) { Log.Error("OnDisable of " + b.GetType().Name + " on " + b.gameObject?.Path + " threw: " + e); }
    }

    void AwakeOne(Behaviour b)
    {
        if (b._awoken) return;
        b._awoken = true;
        _all.Add(b);
        try { b.Awake(); }
        catch (Exception e) { Log.Error("Awake of " + b.GetType().Name + " on " + b.gameObject?.Path + " threw: " + e); }
    }

    /// <summary>Runs creation and enabling for a freshly built live tree (pre-order; per object in component order).</summary>
    internal void ActivateTree(GameObject root)
    {
        if (!root.activeInHierarchy) return;
        ActivateRec(root);
    }

    void ActivateRec(GameObject go)
    {
        if (!go._activeSelf || go._destroyed) return;
        var comps = go._components;
        int count = comps.Count;
        for (int i = 0; i < count && i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b._destroyed) continue;
            AwakeOne(b);
            if (!go.activeInHierarchy) return; // Awake may deactivate its own object
            if (b.enabled) Enable(b);
        }
        var children = Snapshot(go.transform._children, out int n);
        for (int i = 0; i < n; i++) ActivateRec(children[i].gameObject);
        Release(children, n);
    }

    void DeactivateRec(GameObject go)
    {
        if (!go._activeSelf) return;
        var comps = Snapshot(go._components, out int n);
        for (int i = 0; i < n; i++) if (comps[i] is Behaviour b) Disable(b);
        Release(comps, n);
        var children = Snapshot(go.transform._children, out n);
        for (int i = 0; i < n; i++) DeactivateRec(children[i].gameObject);
        Release(children, n);
    }

    internal void OnHierarchyActiveChanged(GameObject go, bool nowActive)
    {
        if (go._isPrototype) return;
        if (nowActive) ActivateRec(go);
        else
        {
            // The object's own flag is already false here; walk its subtree as if it were still on.
            bool own = go._activeSelf;
            go._activeSelf = true;
            DeactivateRec(go);
            go._activeSelf = own;
        }
    }

    internal void OnComponentAdded(Component c)
    {
        if (c is not Behaviour b) return;
        if (!c.gameObject.activeInHierarchy) return;
        AwakeOne(b);
        if (b.enabled && c.gameObject.activeInHierarchy) Enable(b);
    }

    internal void OnBehaviourEnabledChanged(Behaviour b)
    {
        if (!b.gameObject.activeInHierarchy) return;
        if (b.enabled) { AwakeOne(b); Enable(b); }
        else Disable(b);
    }

    // ---------- destruction ----------

    internal void QueueDestroy(Object obj)
    {
        obj._destroyQueued = true;
        _destroyQueue.Add(obj);
    }

    internal void DestroyNow(Object obj)
    {
        switch (obj)
        {
            case GameObject go: DestroyTree(go, detach: true); break;
            case Transform t: DestroyTree(t.gameObject, detach: true); break;
            case Component c: DestroyComponent(c); break;
        }
    }

    void FlushDestroyQueue()
    {
        int guard = 0;
        while (_destroyQueue.Count > 0 && guard++ < 8)
        {
            var batch = Snapshot(_destroyQueue, out int n);
            _destroyQueue.Clear();
            for (int i = 0; i < n; i++) if (!batch[i]._destroyed) DestroyNow(batch[i]);
            Release(batch, n);
        }
    }

    void DestroyComponent(Component c)
    {
        if (c._destroyed) return;
        if (c is Transform) { DestroyTree(c.gameObject, true); return; }
        if (c is Behaviour b)
        {
            Disable(b);
            if (b._awoken)
            {
                try { b.OnDestroy(); }
                catch (Exception e) { Log.Error("OnDestroy of " + b.GetType().Name + " threw: " + e); }
            }
            Timers.Cancel(b, null);
            _allDirty = true;
        }
        c._destroyed = true;
        c.gameObject?.RemoveComponentEntry(c);
        _listsDirty = true;
        if (c is Behaviour) NoteDestroyed();
    }

    void DestroyTree(GameObject go, bool detach)
    {
        if (go._destroyed) return;
        if (detach)
        {
            var p = go.transform.parent;
            if (p != null) p._children.Remove(go.transform);
            else UnregisterRoot(go);
        }
        bool wasActive = go.activeInHierarchy;
        var comps = Snapshot(go._components, out int n);
        for (int i = 0; i < n; i++)
        {
            if (comps[i] is Behaviour b)
            {
                if (wasActive) Disable(b);
                if (b._awoken)
                {
                    try { b.OnDestroy(); }
                    catch (Exception e) { Log.Error("OnDestroy of " + b.GetType().Name + " on " + go.Path + " threw: " + e); }
                }
                Timers.Cancel(b, null);
                _allDirty = true;
            }
        }
        Release(comps, n);
        var children = Snapshot(go.transform._children, out n);
        for (int i = 0; i < n; i++) DestroyTree(children[i].gameObject, detach: false);
        Release(children, n);
        int behaviours = 0;
        foreach (var c in go._components) { c._destroyed = true; if (c is Behaviour) behaviours++; }
        go._destroyed = true;
        _listsDirty = true;
        for (int i = 0; i < behaviours; i++) NoteDestroyed();
    }

    /// <summary>Destroys every root object except the ones marked to live across scene loads.</summary>
    internal void UnloadSceneObjects()
    {
        var keep = new List<GameObject>();
        foreach (var root in _roots.ToArray())
        {
            if (root._persistent) { keep.Add(root); continue; }
            DestroyTree(root, detach: false);
            root._inRoots = false;
        }
        _roots.Clear();
        _roots.AddRange(keep);
        Compact();
    }

    void Shutdown()
    {
        Routines.Clear();
        Timers.Clear();
        _roots.Clear();
        _update.Clear(); _fixed.Clear(); _late.Clear(); _all.Clear(); _pendingStart.Clear(); _destroyQueue.Clear();
    }

    // ---------- application events ----------

    public void SendApplicationPause(bool paused) => Broadcast(b => b.OnApplicationPause(paused));
    public void SendApplicationFocus(bool focused) => Broadcast(b => b.OnApplicationFocus(focused));
    public void SendApplicationQuit() => Broadcast(b => b.OnApplicationQuit());

    void Broadcast(Action<Behaviour> call)
    {
        if (_allDirty) Compact();
        foreach (var b in _all.ToArray())
        {
            if (b._destroyed || !b.isActiveAndEnabled) continue;
            try { call(b); }
            catch (Exception e) { Log.Error("Application event on " + b.GetType().Name + " threw: " + e); }
        }
    }

    // ---------- lookups ----------

    internal T FindFirst<T>(bool includeInactive) where T : class
    {
        // No code of a component runs during the search, so the roots cannot change under it.
        for (int i = 0; i < _roots.Count; i++)
        {
            var root = _roots[i];
            if (root._destroyed) continue;
            var r = includeInactive ? root.GetComponentInChildren<T>(true) : (root.activeInHierarchy ? root.GetComponentInChildren<T>() : null);
            if (r != null) return r;
        }
        return null;
    }

    internal void FindAll<T>(bool includeInactive, List<T> into) where T : class
    {
        for (int i = 0; i < _roots.Count; i++)
        {
            var root = _roots[i];
            if (root._destroyed) continue;
            if (!includeInactive && !root.activeInHierarchy) continue;
            root.GetComponentsInChildren(into, includeInactive);
        }
    }

    internal List<T> FindAll<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        FindAll(includeInactive, list);
        return list;
    }

    internal GameObject FindByName(string name)
    {
        foreach (var root in _roots)
        {
            if (!root.activeInHierarchy) continue;
            if (root.name == name) return root;
            var t = FindActive(root.transform, name);
            if (t != null) return t.gameObject;
        }
        return null;
    }

    static Transform FindActive(Transform t, string name)
    {
        foreach (var c in t._children)
        {
            if (!c.gameObject._activeSelf) continue;
            if (c.gameObject.name == name) return c;
            var r = FindActive(c, name);
            if (r != null) return r;
        }
        return null;
    }

    internal GameObject[] FindByTag(string tag)
    {
        var list = new List<GameObject>();
        void Walk(Transform t)
        {
            if (!t.gameObject._activeSelf) return;
            if (t.gameObject.tag == tag) list.Add(t.gameObject);
            foreach (var c in t._children) Walk(c);
        }
        foreach (var root in _roots) Walk(root.transform);
        return list.ToArray();
    }
}
