namespace Engine;

/// <summary>A load in progress; <see cref="progress"/> runs from 0 to 1 and <see cref="isDone"/> turns true when the new scene runs.</summary>
public sealed class AsyncOperation : YieldInstruction
{
    public float progress { get; internal set; }
    public bool isDone { get; internal set; }
    /// <summary>Whether the load ended without a scene (its file missing or damaged: logged); the old scene stays, but
    /// for a load after release (<see cref="SceneManager.LoadSceneAfterRelease"/>).</summary>
    public bool failed { get; internal set; }
    public string SceneName { get; internal set; }
    /// <summary>When false the load stops at 0.9 until it is set again.</summary>
    public bool allowSceneActivation { get; set; } = true;
    public event Action<AsyncOperation> completed;
    internal void Complete() { progress = 1; isDone = true; completed?.Invoke(this); }
    internal void Fail() { progress = 1; failed = true; isDone = true; }
    internal SceneAsset Asset;
    internal int Stage;
    internal bool ReleaseFirst;
}

/// <summary>
/// Scenes are files "Scenes/NAME.json" under the content folder. Loading one destroys every top-level object
/// of the old scene except those marked with <see cref="Object.DontDestroyOnLoad"/>, then creates the new objects.
/// </summary>
public static class SceneManager
{
    static readonly Dictionary<string, SceneAsset> _cache = new(StringComparer.Ordinal);

    sealed class State
    {
        public AsyncOperation Pending;
        public string ActiveSceneName = "";
        public Action<string> SceneLoaded;
        public Action<string> SceneReleased;
        // A fresh world has no scene yet: nothing of the last one's settings (navigation, lighting) carries over.
        public IReadOnlyDictionary<string, System.Text.Json.Nodes.JsonNode> CurrentSettings = new Dictionary<string, System.Text.Json.Nodes.JsonNode>();
    }

    static readonly WorldStatic<State> _state = WorldStatic.Fresh(() => new State());
    static State S => _state.Value;
    static AsyncOperation _pending { get => S.Pending; set => S.Pending = value; }

    public static string ActiveSceneName { get => S.ActiveSceneName; private set => S.ActiveSceneName = value; }

    /// <summary>Raised after a scene's objects were created and activated.</summary>
    public static event Action<string> SceneLoaded { add => S.SceneLoaded += value; remove => S.SceneLoaded -= value; }

    /// <summary>Raised, with the old scene's name, when a load after release has destroyed the running scene's objects
    /// and is about to read the new scene: what the old scene held (its uploads, the heap it freed) can be given back
    /// now, before the new one takes its share.</summary>
    public static event Action<string> SceneReleased { add => S.SceneReleased += value; remove => S.SceneReleased -= value; }

    public static string ScenePath(string name) => "Scenes/" + name;

    public static bool SceneExists(string name) => Resources.FindFile(ScenePath(name), ".json") != null;

    /// <summary>Starts loading a scene; the swap happens at the end of a later frame.</summary>
    public static AsyncOperation LoadSceneAsync(string name)
    {
        var op = new AsyncOperation { SceneName = name };
        if (_pending != null && !_pending.isDone) Log.Warning("Scene load of " + _pending.SceneName + " replaced by " + name);
        _pending = op;
        return op;
    }

    /// <summary>Loads a scene in place of the running one, which goes first: at the end of the frame its objects are
    /// destroyed, then the new scene's file is read and its objects made, in the one update, so that the two scenes
    /// never take memory at once (and no frame is drawn between them). For a change with nothing to go back to, such
    /// as leaving a finished battle: when the file turns out missing or damaged there is no scene left, and that is
    /// reported as content the game cannot use.</summary>
    public static AsyncOperation LoadSceneAfterRelease(string name)
    {
        var op = LoadSceneAsync(name);
        op.ReleaseFirst = true;
        return op;
    }

    /// <summary>Loads a scene at the end of the current frame.</summary>
    public static void LoadScene(string name)
    {
        var op = LoadSceneAsync(name);
        op.Stage = 1;
    }

    /// <summary>Loads a scene right now (hosts at start-up, tools and tests).</summary>
    public static bool LoadSceneImmediate(string name)
    {
        var asset = Read(name);
        if (asset == null) return false;
        Swap(Runtime.Current, asset);
        return true;
    }

    /// <summary>Reads a scene's file and builds its template without loading it, so that a later load finds it
    /// ready (a host does this on another thread while its window opens, and loads nothing until it is done).
    /// Touches no running object. Returns false when it cannot be read (the later load then reports it).
    /// With <paramref name="once"/> the next load turns the template's own objects into the scene instead of
    /// copying them, and forgets the template: a start-up load that way costs no copy and keeps no second tree
    /// in memory; a later load of the scene reads its file again.</summary>
    public static bool Preload(string name, bool once = false)
    {
        var asset = Read(name, readAhead: true);
        if (asset != null && once) asset.Once = true;
        return asset != null;
    }

    /// <summary>Scene files being read now (a template a scene names that is damaged fails the scene's load, which its
    /// caller reports; one loaded later, while a scene runs, is reported as damaged content).</summary>
    static int _readingScenes;
    public static bool IsReadingScene => Volatile.Read(ref _readingScenes) > 0;

    static SceneAsset Read(string name, bool readAhead = false)
    {
        if (_cache.TryGetValue(name, out var a) && !a.Adopted) return a;
        var path = ScenePath(name);
        bool found;
        Interlocked.Increment(ref _readingScenes);
        try { a = TemplateLoader.LoadScene(path, out found, readAhead); }
        finally { Interlocked.Decrement(ref _readingScenes); }
        if (!found)
        {
            Log.Error("Scene not found: " + name + " (" + path + ".json)");
            return null;
        }
        if (a != null) _cache[name] = a;
        return a;
    }

    public static void ClearCache() => _cache.Clear();

    internal static void AdvancePending(Runtime rt)
    {
        var op = _pending;
        if (op == null || op.isDone) return;
        if (op.ReleaseFirst)
        {
            if (!op.allowSceneActivation) return;
            _pending = null;
            string old = ActiveSceneName;
            rt.UnloadSceneObjects();
            S.SceneReleased?.Invoke(old);
            op.Asset = Read(op.SceneName);
            if (op.Asset == null)
            {
                ContentErrors.Report(ScenePath(op.SceneName) + ".json", "the scene cannot be loaded");
                op.Fail();
                return;
            }
            Swap(rt, op.Asset);
            op.Complete();
            return;
        }
        if (op.Stage == 0)
        {
            op.Asset = Read(op.SceneName);
            if (op.Asset == null) { _pending = null; op.Fail(); return; }
            op.progress = 0.9f;
            op.Stage = 1;
            return;
        }
        if (!op.allowSceneActivation) return;
        if (op.Asset == null || op.Asset.Adopted) op.Asset = Read(op.SceneName);
        _pending = null;
        if (op.Asset == null) { op.Fail(); return; }
        Swap(rt, op.Asset);
        op.Complete();
    }

    static void Swap(Runtime rt, SceneAsset asset)
    {
        rt.UnloadSceneObjects();
        bool sceneBefore = !string.IsNullOrEmpty(ActiveSceneName);
        ActiveSceneName = asset.Name;
        CurrentSettings = asset.Settings;
        // A scene that follows another is not kept as a template beside its objects (a later load reads its file
        // again): its objects become the scene's, as the first scene's do when it was read for one load.
        if (asset.Once || sceneBefore)
        {
            // Its objects become the scene's: the template is gone with them.
            asset.Once = false;
            asset.Adopted = true;
            foreach (var kv in _cache)
                if (kv.Value == asset) { _cache.Remove(kv.Key); break; }
            Cloner.AdoptMany(asset.Roots);
        }
        else Cloner.CloneMany(asset.Roots);
        // What the scenes before this one read goes with them: their files' trees, and the assets nothing uses any
        // more (a long session of scene changes keeps no more than its scene needs). The first scene of a world keeps
        // what its start read ahead for the screens it opens next.
        if (sceneBefore)
        {
            foreach (var name in _cache.Keys.ToList())
                if (!ReferenceEquals(_cache[name], asset)) _cache.Remove(name);
            Resources.LetGoOfUnused();
        }
        S.SceneLoaded?.Invoke(asset.Name);
    }

    /// <summary>The "settings" block of the running scene (lighting, fog, navigation...).</summary>
    public static IReadOnlyDictionary<string, System.Text.Json.Nodes.JsonNode> CurrentSettings { get => S.CurrentSettings; private set => S.CurrentSettings = value; }
}
