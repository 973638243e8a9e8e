using System.Numerics;

namespace Engine;

/// <summary>
/// The UI of one runtime: lays out every <see cref="UIRoot"/> tree at the end of each frame (building the draw list
/// hosts draw), and turns the pointer events of <see cref="Input"/> into press, click, drag, scroll and hover events
/// of the topmost control under the pointer.
/// </summary>
public sealed class UISystem
{
    /// <summary>Movement in screen pixels after which a press becomes a drag (and no longer clicks).</summary>
    public const float DragThreshold = 8f;

    public static UISystem Current => Runtime.Current.GetOrAddService(() => new UISystem(Runtime.Current));
    /// <summary>The system of the current runtime, or null when no UI exists yet.</summary>
    public static UISystem Existing => Runtime.Current.GetService<UISystem>();

    readonly Runtime _runtime;
    readonly List<UIRoot> _roots = new();
    readonly UIDrawList _draw = new();
    readonly List<UIWidget> _drawn = new();
    HitEntry[] _hits = new HitEntry[128];
    int _hitCount;
    int _layoutFrame = -1;
    /// <summary>Set after pointer handlers ran: they may have moved, shown or hidden widgets since the last layout.</summary>
    bool _layoutStale;
    Transform[] _sortScratch = new Transform[64];
    int _sortTop;

    GameObject _pressed, _dragTarget, _hovered, _selected;
    Vector2 _pressPos, _dragTotal;
    bool _dragging;

    struct HitEntry
    {
        public UIWidget Widget;
        public UIRect Rect, Clip;
        public bool Clipped, Modal;
    }

    struct Frame
    {
        public Vector2 Origin;      // screen position of the local origin
        public Vector2 Unit;        // screen pixels per local unit
        public UIRect Rect;         // rectangle in local units (Y up)
        public Color Tint;
        public UIRect Clip;
        public bool Clipped;
    }

    UISystem(Runtime rt)
    {
        _runtime = rt;
        rt.FrameEnded += Layout;
        Input.Pointer += OnPointer;
    }

    public UIDrawList DrawList => _draw;
    /// <summary>The widgets that drew something in the last layout, in drawing order (later ones over earlier ones).</summary>
    public IReadOnlyList<UIWidget> DrawnWidgets => _drawn;
    public IReadOnlyList<UIRoot> Roots => _roots;
    /// <summary>The last pointer position (screen pixels).</summary>
    public Vector2 PointerPosition { get; private set; }
    public GameObject PressedObject => Alive(_pressed);
    public GameObject HoveredObject => Alive(_hovered);
    /// <summary>The object with keyboard focus (a text input), or null.</summary>
    public GameObject SelectedObject
    {
        get => Alive(_selected);
        set => Select(value);
    }
    /// <summary>How many widgets the last layout pass placed.</summary>
    public int WidgetCount { get; private set; }

    static GameObject Alive(GameObject g) => g != null && !g.IsDestroyed ? g : null;

    internal void AddRoot(UIRoot r)
    {
        if (!_roots.Contains(r)) _roots.Add(r);
    }

    /// <summary>Roots in draw order: by sort order, then in the order they appeared (stable, so it may change at any time).</summary>
    void SortRoots()
    {
        for (int i = 1; i < _roots.Count; i++)
        {
            var r = _roots[i];
            int j = i;
            while (j > 0 && _roots[j - 1].sortOrder > r.sortOrder) { _roots[j] = _roots[j - 1]; j--; }
            _roots[j] = r;
        }
    }

    internal void RemoveRoot(UIRoot r) => _roots.Remove(r);

    // ---------- layout ----------

    /// <summary>Lays out every root and rebuilds the draw list and the hit list.</summary>
    public void Layout()
    {
        if (_hovered is { _destroyed: true }) _hovered = null;
        if (_pressed is { _destroyed: true }) _pressed = null;
        if (_dragTarget is { _destroyed: true }) _dragTarget = null;
        if (_selected is { _destroyed: true }) _selected = null;
        _layoutFrame = Time.frameCount;
        _layoutStale = false;
        _draw.Clear();
        _drawn.Clear();
        // The last layout's entries go: past the count they would keep the widgets of a screen that is gone.
        Array.Clear(_hits, 0, _hitCount);
        _hitCount = 0;
        WidgetCount = 0;
        var screen = Input.ScreenSize;
        SortRoots();
        for (int i = 0; i < _roots.Count; i++)
        {
            var root = _roots[i];
            if (root.IsDestroyed || !root.isActiveAndEnabled) continue;
            // A root inside another root's tree is laid out as a stretched widget of that tree.
            if (root.transform.parent != null && root.transform.parent.gameObject.GetComponentInParent<UIRoot>() != null) continue;
            var size = root.Fit(screen, out var scale);
            var sc = root.transform.localScale;
            var f = new Frame
            {
                Origin = screen * 0.5f,
                Unit = new Vector2(scale * sc.X, scale * sc.Y),
                Rect = new UIRect(-size.X * 0.5f / MathF.Max(1e-6f, sc.X), -size.Y * 0.5f / MathF.Max(1e-6f, sc.Y), size.X / MathF.Max(1e-6f, sc.X), size.Y / MathF.Max(1e-6f, sc.Y)),
                Tint = Color.white,
                Clip = new UIRect(0, 0, screen.X, screen.Y),
            };
            Place(root, f, f.Rect, out var rc, out var rcd);
            LayoutChildren(root.transform, f with { Tint = ChildTint(root, Color.white), Clip = rc, Clipped = rcd });
        }
    }

    void LayoutNode(Transform t, in Frame parent)
    {
        var go = t.gameObject;
        if (!go._activeSelf || go._destroyed || go._destroyQueued) return;
        var w = go.GetComponent<UIWidget>();
        if (w != null && !w.enabled) w = null;
        var pos = t.localPosition;
        var sc = t.localScale;
        Frame f;
        if (w == null)
        {
            var o = new Vector2(pos.X, pos.Y);
            f = parent;
            f.Origin = parent.Origin + new Vector2(o.X * parent.Unit.X, -o.Y * parent.Unit.Y);
            f.Unit = new Vector2(parent.Unit.X * sc.X, parent.Unit.Y * sc.Y);
            float ix = sc.X == 0 ? 0 : 1 / sc.X, iy = sc.Y == 0 ? 0 : 1 / sc.Y;
            f.Rect = new UIRect((parent.Rect.x - o.X) * ix, (parent.Rect.y - o.Y) * iy, parent.Rect.width * ix, parent.Rect.height * iy);
            LayoutChildren(t, f);
            return;
        }
        w.UpdateContentSize();
        w.GetAnchors(out var aMin, out var aMax);
        var pv = w.GetPivot(aMin, aMax);
        var pr = parent.Rect;
        float ax0 = pr.x + aMin.X * pr.width, ax1 = pr.x + aMax.X * pr.width;
        float ay0 = pr.y + aMin.Y * pr.height, ay1 = pr.y + aMax.Y * pr.height;
        float wd, ht, rx, ry;
        if (aMin.X == aMax.X) { wd = w.size.X; rx = ax0; }
        else { float lo = ax0 + w.margin.X, hi = ax1 - w.margin.Z; wd = hi - lo; rx = lo + pv.X * wd; }
        if (aMin.Y == aMax.Y) { ht = w.size.Y; ry = ay0; }
        else { float lo = ay0 + w.margin.Y, hi = ay1 - w.margin.W; ht = hi - lo; ry = lo + pv.Y * ht; }
        var origin = new Vector2(rx + pos.X, ry + pos.Y);
        f = parent;
        f.Origin = parent.Origin + new Vector2(origin.X * parent.Unit.X, -origin.Y * parent.Unit.Y);
        f.Unit = new Vector2(parent.Unit.X * sc.X, parent.Unit.Y * sc.Y);
        f.Rect = new UIRect(-pv.X * wd, -pv.Y * ht, wd, ht);
        w._layoutLocalPos = new Vector2(pos.X, pos.Y);
        Place(w, f, f.Rect, out var clip, out var clipped);
        LayoutChildren(t, f with { Tint = ChildTint(w, parent.Tint), Clip = clip, Clipped = clipped });
    }

    static Color ChildTint(UIWidget w, Color parentTint)
    {
        var t = parentTint * w._stateTint;
        t.a *= w.alpha;
        return w.IsGraphic ? t : t * w.color;
    }

    void Place(UIWidget w, in Frame f, UIRect local, out UIRect clip, out bool clipped)
    {
        WidgetCount++;
        w._localRect = local;
        w._screenOrigin = f.Origin;
        w._unitToScreen = new Vector2(MathF.Abs(f.Unit.X), MathF.Abs(f.Unit.Y));
        float x0 = f.Origin.X + local.x * f.Unit.X, x1 = f.Origin.X + local.xMax * f.Unit.X;
        float y0 = f.Origin.Y - local.yMax * f.Unit.Y, y1 = f.Origin.Y - local.y * f.Unit.Y;
        w._screenRect = new UIRect(MathF.Min(x0, x1), MathF.Min(y0, y1), MathF.Abs(x1 - x0), MathF.Abs(y1 - y0));
        w._layoutFrame = _layoutFrame;

        clip = f.Clip;
        clipped = f.Clipped;
        if (w is UIPanel p && p.clipping)
        {
            var cr = new UIRect(local.x + p.clipOffset.X + p.clipSoftness.X, local.y + p.clipOffset.Y + p.clipSoftness.Y,
                local.width - 2 * p.clipSoftness.X, local.height - 2 * p.clipSoftness.Y);
            float cx0 = f.Origin.X + cr.x * f.Unit.X, cx1 = f.Origin.X + cr.xMax * f.Unit.X;
            float cy0 = f.Origin.Y - cr.yMax * f.Unit.Y, cy1 = f.Origin.Y - cr.y * f.Unit.Y;
            var screenClip = new UIRect(MathF.Min(cx0, cx1), MathF.Min(cy0, cy1), MathF.Abs(cx1 - cx0), MathF.Abs(cy1 - cy0));
            clip = clipped ? UIRect.Intersect(clip, screenClip) : screenClip;
            clipped = true;
            p._screenClip = clip;
        }

        var tint = f.Tint * w._stateTint;
        tint.a *= w.alpha;
        if (w.IsGraphic)
        {
            w.Emit(_draw, new UIDrawContext(tint, f.Clip, f.Clipped));
            _drawn.Add(w);
        }

        if (w.collider || w.modal)
        {
            if (_hitCount == _hits.Length) Array.Resize(ref _hits, _hits.Length * 2);
            // A clipping panel (a scroll view) takes touches in its window, wherever its content has scrolled: its
            // moved rectangle would cover its neighbours.
            var hitRect = w is UIPanel cp && cp.clipping ? cp._screenClip : w._screenRect;
            _hits[_hitCount++] = new HitEntry { Widget = w, Rect = hitRect, Clip = f.Clip, Clipped = f.Clipped, Modal = w.modal };
        }
    }

    void LayoutChildren(Transform t, Frame f)
    {
        var children = t._children;
        int n = children.Count;
        if (n == 0) return;
        // Siblings draw in order of depth, then in hierarchy order.
        bool anyDepth = false;
        for (int i = 0; i < n; i++)
        {
            var cw = children[i].gameObject.GetComponent<UIWidget>();
            if (cw != null && cw.depth != 0) { anyDepth = true; break; }
        }
        if (!anyDepth)
        {
            for (int i = 0; i < n; i++)
            {
                LayoutNode(children[i], f);
            }
            return;
        }
        int start = _sortTop;
        if (_sortScratch.Length < start + n) Array.Resize(ref _sortScratch, Math.Max(_sortScratch.Length * 2, start + n));
        for (int i = 0; i < n; i++)
        {
            var c = children[i];
            int d = DepthOf(c);
            int j = start + i;
            while (j > start && DepthOf(_sortScratch[j - 1]) > d) { _sortScratch[j] = _sortScratch[j - 1]; j--; }
            _sortScratch[j] = c;
        }
        _sortTop += n;
        for (int i = 0; i < n; i++)
        {
            LayoutNode(_sortScratch[start + i], f);
        }
        _sortTop = start;
        Array.Clear(_sortScratch, start, n);
    }

    static int DepthOf(Transform t) => t.gameObject.GetComponent<UIWidget>()?.depth ?? 0;

    void EnsureLayout()
    {
        if (_layoutFrame != Time.frameCount || _layoutFrame < 0 || _layoutStale) Layout();
    }

    // ---------- hit testing ----------

    /// <summary>The topmost active, enabled control under a screen point, or null. A modal widget stops the search:
    /// points outside it hit nothing.</summary>
    public GameObject HitTest(Vector2 screen) => HitTest(screen, out _);

    public GameObject HitTest(Vector2 screen, out bool blocked)
    {
        EnsureLayout();
        blocked = false;
        for (int i = _hitCount - 1; i >= 0; i--)
        {
            ref var h = ref _hits[i];
            var w = h.Widget;
            if (w.IsDestroyed || !w.isActiveAndEnabled) continue;
            if (h.Clipped && !h.Clip.Contains(screen))
            {
                if (h.Modal) { blocked = true; return null; }
                continue;
            }
            if (w.collider && h.Rect.Contains(screen) && Interactable(w.gameObject)) return w.gameObject;
            if (h.Modal) { blocked = true; return h.Rect.Contains(screen) ? w.gameObject : null; }
        }
        return null;
    }

    /// <summary>True when a control (or a modal blocker) is under the point, so the game should not treat the touch as its own.</summary>
    public bool IsOverUI(Vector2 screen) => HitTest(screen, out var blocked) != null || blocked;

    static bool Interactable(GameObject go)
    {
        foreach (var c in go._components)
            if (c is IUIInteractable i && c is Behaviour b && b.enabled && !i.IsInteractable) return false;
        return true;
    }

    // ---------- pointer events ----------

    void OnPointer(PointerEvent e)
    {
        if (Runtime.Current != _runtime) return;
        // Only the touch (the left button) and the wheel reach the UI; other buttons are the game's.
        if (e.Button != 0 && e.Phase != PointerPhase.Scroll) return;
        PointerPosition = e.Position;
        switch (e.Phase)
        {
            case PointerPhase.Down: PointerDown(e.Position); break;
            case PointerPhase.Drag: PointerDrag(e.Position, e.Delta); break;
            case PointerPhase.Move: UpdateHover(e.Position); break;
            case PointerPhase.Up: PointerUp(e.Position); break;
            case PointerPhase.Scroll: Scroll(e.Position, e.Delta); break;
        }
        // A later event of the same frame must hit what the handlers left on screen (a dialog they opened or closed).
        if (e.Phase != PointerPhase.Move) _layoutStale = true;
    }

    void PointerDown(Vector2 p)
    {
        if (_pressed != null) PointerUp(p);
        var hit = HitTest(p);
        UpdateHover(p, hit);
        _pressed = hit;
        _pressPos = p;
        _dragTotal = Vector2.Zero;
        _dragging = false;
        _dragTarget = null;
        if (hit != null && hit.GetComponent<IUISelectable>() != null) Select(hit);
        else if (_selected != null && hit != _selected) Select(null);
        if (hit != null) Send<IUIPointerHandler>(hit, h => h.OnUIPress(true));
    }

    void PointerDrag(Vector2 p, Vector2 delta)
    {
        if (Alive(_pressed) == null) { _pressed = null; UpdateHover(p); return; }
        _dragTotal += delta;
        if (!_dragging)
        {
            if ((p - _pressPos).Length() < DragThreshold && _dragTotal.Length() < DragThreshold) return;
            _dragging = true;
            _dragTarget = FindUp<IUIDragHandler>(_pressed, h => h.WantsDrag);
            if (_dragTarget != null) Send<IUIDragHandler>(_dragTarget, h => h.OnUIDragStart());
            // The part of the movement before the threshold counts too.
            delta = p - _pressPos;
        }
        if (Alive(_dragTarget) != null) Send<IUIDragHandler>(_dragTarget, h => h.OnUIDrag(delta));
    }

    void PointerUp(Vector2 p)
    {
        var pressed = Alive(_pressed);
        _pressed = null;
        if (pressed == null) return;
        Send<IUIPointerHandler>(pressed, h => h.OnUIPress(false));
        if (_dragging)
        {
            var dt = Alive(_dragTarget);
            _dragTarget = null;
            _dragging = false;
            if (dt != null) Send<IUIDragHandler>(dt, h => h.OnUIDragEnd());
            return;
        }
        var over = HitTest(p);
        if (over == pressed) Send<IUIPointerHandler>(pressed, h => h.OnUIClick());
    }

    void Scroll(Vector2 p, Vector2 delta)
    {
        var hit = HitTest(p);
        if (hit == null) return;
        var target = FindUp<IUIScrollHandler>(hit, h => h.WantsScroll);
        if (target != null) Send<IUIScrollHandler>(target, h => h.OnUIScroll(delta));
    }

    void UpdateHover(Vector2 p) => UpdateHover(p, HitTest(p));

    void UpdateHover(Vector2 p, GameObject hit)
    {
        if (hit == _hovered) return;
        var old = Alive(_hovered);
        _hovered = hit;
        if (old != null) Send<IUIPointerHandler>(old, h => h.OnUIHover(false));
        if (hit != null) Send<IUIPointerHandler>(hit, h => h.OnUIHover(true));
    }

    void Select(GameObject go)
    {
        if (go == _selected) return;
        var old = Alive(_selected);
        _selected = go;
        if (old != null) Send<IUISelectable>(old, h => h.OnUISelect(false));
        if (go != null) Send<IUISelectable>(go, h => h.OnUISelect(true));
    }

    /// <summary>Delivers a click to an object's handlers as if the player had clicked it (a tutorial passing a tap on
    /// to the button under its finger). Nothing happens for an inactive object or a switched-off control.</summary>
    public static bool SendClick(GameObject go)
    {
        if (go == null || go.IsDestroyed || !go.activeInHierarchy || !Interactable(go)) return false;
        Send<IUIPointerHandler>(go, h => h.OnUIClick());
        return true;
    }

    static GameObject FindUp<T>(GameObject from, Func<T, bool> wants) where T : class
    {
        for (var t = from.transform; t != null; t = t.parent)
        {
            foreach (var c in t.gameObject._components)
                if (c is T h && c is Behaviour b && b.isActiveAndEnabled && wants(h)) return t.gameObject;
        }
        return null;
    }

    static void Send<T>(GameObject go, Action<T> call) where T : class
    {
        // The components as they are now (a handler may add or remove some), in a pooled array.
        int n = go._components.Count;
        var comps = System.Buffers.ArrayPool<Component>.Shared.Rent(Math.Max(n, 1));
        go._components.CopyTo(comps);
        for (int i = 0; i < n; i++)
        {
            var c = comps[i];
            if (c is not T h || c is not Behaviour b || !b.isActiveAndEnabled) continue;
            try { call(h); }
            catch (Exception e) { Log.Error("UI event handler " + c.GetType().Name + " on " + go.Path + " threw: " + e); }
        }
        Array.Clear(comps, 0, n);
        System.Buffers.ArrayPool<Component>.Shared.Return(comps);
    }
}
