using System.Numerics;

namespace Engine;

/// <summary>
/// Scrolls the children of a clipping <see cref="UIPanel"/> on the same object: a drag on the view or on anything in
/// it (that does not take drags itself) moves the panel and shifts its clip offset back, so the content moves under a
/// fixed window. Released content glides on and springs back inside its bounds. The wheel scrolls too.
/// </summary>
public class UIScrollView : MonoBehaviour, IUIDragHandler, IUIScrollHandler
{
    public enum Movement { Horizontal, Vertical, Unrestricted }

    public Movement movement = Movement.Vertical;
    /// <summary>Keep gliding after a release.</summary>
    public bool momentum = true;
    /// <summary>Keep the content inside the view (spring back after dragging past an end).</summary>
    public bool restrictWithinPanel = true;
    /// <summary>Wheel movement per notch, in units.</summary>
    public float scrollWheelFactor = 1f;

    UIPanel _panel;
    Vector2 _velocity;
    bool _dragging;
    /// <summary>Set by the player's drags and wheel turns: glide and spring back until the content is inside.</summary>
    bool _settling;
    readonly List<UIWidget> _scratch = new();

    /// <summary>Called whenever the content moved.</summary>
    public Action onMove;

    public UIPanel panel => _panel ??= GetComponent<UIPanel>();
    public bool isDragging => _dragging;

    protected internal override void Awake()
    {
        if (panel == null) Log.Error("UIScrollView on " + gameObject.Path + " needs a UIPanel on the same object");
        else { panel.clipping = true; panel.collider = true; }
    }

    /// <summary>The content's bounds in the panel's units (from the last layout), or null when there is none.</summary>
    public UIRect? ContentBounds()
    {
        var p = panel;
        if (p == null) return null;
        UIRect? b = null;
        _scratch.Clear();
        Collect(transform, _scratch);
        foreach (var w in _scratch)
        {
            if (w == p || w._layoutFrame != p._layoutFrame || !w.enabled) continue;
            var r = ToPanel(p, w._screenRect);
            b = b == null ? r : UIRect.Union(b.Value, r);
        }
        _scratch.Clear();
        return b;
    }

    static void Collect(Transform t, List<UIWidget> into)
    {
        if (!t.gameObject.activeSelf) return;
        foreach (var c in t.gameObject.Components)
            if (c is UIWidget w) into.Add(w);
        for (int i = 0; i < t.childCount; i++) Collect(t.GetChild(i), into);
    }

    static UIRect ToPanel(UIPanel p, UIRect screen)
    {
        var u = p._unitToScreen;
        float sx = u.X == 0 ? 1 : u.X, sy = u.Y == 0 ? 1 : u.Y;
        float x0 = (screen.x - p._screenOrigin.X) / sx, x1 = (screen.xMax - p._screenOrigin.X) / sx;
        float y0 = (p._screenOrigin.Y - screen.yMax) / sy, y1 = (p._screenOrigin.Y - screen.y) / sy;
        return new UIRect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>The visible window in the panel's units.</summary>
    public UIRect ViewRect
    {
        get
        {
            var p = panel;
            var r = p._localRect;
            return new UIRect(r.x + p.clipOffset.X, r.y + p.clipOffset.Y, r.width, r.height);
        }
    }

    /// <summary>Moves the content by a distance in the panel's parent units (positive Y moves it up).</summary>
    public void MoveRelative(Vector2 d)
    {
        var p = panel;
        if (p == null || d == Vector2.Zero) return;
        var lp = p.transform.localPosition;
        p.transform.localPosition = new Vector3(lp.X + d.X, lp.Y + d.Y, lp.Z);
        p.clipOffset -= d;
        try { onMove?.Invoke(); }
        catch (Exception e) { Log.Error("Scroll handler on " + gameObject.Path + " threw: " + e); }
    }

    Vector2 Axis(Vector2 v) => movement switch
    {
        Movement.Horizontal => new Vector2(v.X, 0),
        Movement.Vertical => new Vector2(0, v.Y),
        _ => v,
    };

    /// <summary>How far the content must move to sit inside the view (zero when it does).</summary>
    public Vector2 ConstrainOffset()
    {
        var b = ContentBounds();
        if (b == null) return Vector2.Zero;
        var v = ViewRect;
        var c = b.Value;
        // Move the view (opposite of the content) into the content's bounds; short content sits at the start.
        float dx = 0, dy = 0;
        if (c.width <= v.width) dx = c.x - v.x;
        else if (v.x < c.x) dx = c.x - v.x;
        else if (v.xMax > c.xMax) dx = c.xMax - v.xMax;
        if (c.height <= v.height) dy = c.yMax - v.yMax;
        else if (v.yMax > c.yMax) dy = c.yMax - v.yMax;
        else if (v.y < c.y) dy = c.y - v.y;
        return Axis(new Vector2(-dx, -dy));
    }

    /// <summary>Puts the content back at its start (top for vertical lists, left for horizontal ones).</summary>
    public void ResetPosition()
    {
        _velocity = Vector2.Zero;
        // Rows added this frame have not been laid out yet.
        if (panel != null && panel._layoutFrame != Time.frameCount) UISystem.Current.Layout();
        var b = ContentBounds();
        if (b == null) return;
        var v = ViewRect;
        var c = b.Value;
        float dx = movement == Movement.Vertical ? 0 : c.x - v.x;
        float dy = movement == Movement.Horizontal ? 0 : c.yMax - v.yMax;
        MoveRelative(new Vector2(-dx, -dy));
    }

    /// <summary>Takes the content's current place as it is: stops any glide and spring (after code moved the panel).</summary>
    public void UpdatePosition()
    {
        _velocity = Vector2.Zero;
        _settling = false;
    }

    /// <summary>Moves the content inside its bounds at once.</summary>
    public void RestrictWithinBounds()
    {
        var d = ConstrainOffset();
        if (d != Vector2.Zero) MoveRelative(d);
    }

    Vector2 ToUnits(Vector2 screenDelta)
    {
        var p = panel;
        var parentUnit = p._unitToScreen / new Vector2(MathF.Max(1e-6f, MathF.Abs(p.transform.localScale.X)), MathF.Max(1e-6f, MathF.Abs(p.transform.localScale.Y)));
        return new Vector2(screenDelta.X / MathF.Max(1e-6f, parentUnit.X), -screenDelta.Y / MathF.Max(1e-6f, parentUnit.Y));
    }

    void IUIDragHandler.OnUIDragStart()
    {
        _dragging = true;
        _velocity = Vector2.Zero;
        _settling = false;
    }

    void IUIDragHandler.OnUIDrag(Vector2 delta)
    {
        if (panel == null) return;
        var d = Axis(ToUnits(delta));
        // Past an end the content follows at half speed.
        if (restrictWithinPanel && ConstrainOffset() != Vector2.Zero) d *= 0.5f;
        MoveRelative(d);
        float dt = MathF.Max(Time.unscaledDeltaTime, 1f / 240f);
        _velocity = Vector2.Lerp(_velocity, d / dt, 0.5f);
    }

    void IUIDragHandler.OnUIDragEnd()
    {
        _dragging = false;
        _settling = true;
        if (!momentum) _velocity = Vector2.Zero;
    }

    void IUIScrollHandler.OnUIScroll(Vector2 delta)
    {
        if (panel == null) return;
        // Turning the wheel away from the player shows what comes before: the content moves down (or right).
        var k = ToUnits(Vector2.One);
        var d = movement == Movement.Horizontal
            ? new Vector2((delta.Y + delta.X) * k.X, 0)
            : new Vector2(delta.X * k.X, -delta.Y * MathF.Abs(k.Y));
        _velocity = Vector2.Zero;
        _settling = false;
        MoveRelative(Axis(d) * scrollWheelFactor);
        if (restrictWithinPanel) RestrictWithinBounds();
    }

    protected internal override void LateUpdate()
    {
        if (_dragging || !_settling || panel == null) return;
        float dt = Time.unscaledDeltaTime;
        if (dt <= 0) return;
        if (_velocity.LengthSquared() > 1f)
        {
            MoveRelative(_velocity * dt);
            _velocity *= MathF.Exp(-6f * dt);
        }
        else _velocity = Vector2.Zero;
        if (!restrictWithinPanel) { if (_velocity == Vector2.Zero) _settling = false; return; }
        var c = ConstrainOffset();
        if (c == Vector2.Zero) { if (_velocity == Vector2.Zero) _settling = false; return; }
        _velocity = Vector2.Zero;
        var step = c * MathF.Min(1, 14f * dt);
        if ((c - step).LengthSquared() < 0.25f) step = c;
        MoveRelative(step);
    }
}
