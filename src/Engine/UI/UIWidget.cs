using System.Numerics;

namespace Engine;

/// <summary>Where a widget hangs in its parent's rectangle.</summary>
public enum UIAnchor
{
    Center, Top, Bottom, Left, Right, TopLeft, TopRight, BottomLeft, BottomRight,
    /// <summary>Fills the parent (minus <see cref="UIWidget.margin"/>).</summary>
    Stretch,
    /// <summary>Full width, fixed height, centred vertically.</summary>
    StretchHorizontal,
    /// <summary>Full height, fixed width, centred horizontally.</summary>
    StretchVertical,
    StretchTop, StretchBottom, StretchLeft, StretchRight,
    /// <summary>Use <see cref="UIWidget.anchorMin"/> and <see cref="UIWidget.anchorMax"/>.</summary>
    Custom,
}

/// <summary>The point of the widget that its position places. Auto follows the anchor.</summary>
public enum UIPivot { Auto, Center, Top, Bottom, Left, Right, TopLeft, TopRight, BottomLeft, BottomRight }

/// <summary>An axis-aligned rectangle (x, y is the minimum corner).</summary>
public struct UIRect
{
    public float x, y, width, height;
    public UIRect(float x, float y, float width, float height) { this.x = x; this.y = y; this.width = width; this.height = height; }
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 center => new(x + width * 0.5f, y + height * 0.5f);
    public bool Contains(Vector2 p) => p.X >= x && p.X <= x + width && p.Y >= y && p.Y <= y + height;
    public static UIRect Intersect(UIRect a, UIRect b)
    {
        float x0 = MathF.Max(a.x, b.x), y0 = MathF.Max(a.y, b.y);
        float x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        return new UIRect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }
    public static UIRect Union(UIRect a, UIRect b)
    {
        float x0 = MathF.Min(a.x, b.x), y0 = MathF.Min(a.y, b.y);
        return new UIRect(x0, y0, MathF.Max(a.xMax, b.xMax) - x0, MathF.Max(a.yMax, b.yMax) - y0);
    }
    public override string ToString() => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"({x:0.##}, {y:0.##}, {width:0.##} x {height:0.##})");
}

/// <summary>
/// A rectangle of the UI tree, laid out in the design units of its <see cref="UIRoot"/> (1280x720; Y up, origin at
/// the centre of the parent's rectangle unless anchored elsewhere). The transform's local position moves the widget
/// from its anchor point and its local scale scales it and its children. Children draw over their parent, siblings in
/// order of <see cref="depth"/> then of their place in the hierarchy; hit testing picks the topmost.
/// A widget with <see cref="collider"/> on takes pointer events (and blocks those under it); <see cref="modal"/> makes it
/// block the whole screen under it while it is shown.
/// </summary>
public class UIWidget : MonoBehaviour
{
    public UIAnchor anchor = UIAnchor.Center;
    public UIPivot pivot = UIPivot.Auto;
    /// <summary>Only with anchor Custom: the parent fractions (0..1, Y up) of the anchored span.</summary>
    public Vector2 anchorMin = new(0.5f, 0.5f), anchorMax = new(0.5f, 0.5f);
    /// <summary>Width and height on the axes that are not stretched.</summary>
    public Vector2 size = new(100, 100);
    /// <summary>Insets from the parent's edges on stretched axes: left, bottom, right, top.</summary>
    public Vector4 margin;
    /// <summary>Draw and hit order among siblings (higher is on top).</summary>
    public int depth;
    /// <summary>This widget's tint. A widget that draws nothing passes its colour on to its children.</summary>
    public Color color = Color.white;
    /// <summary>Opacity, inherited by every child.</summary>
    public float alpha = 1f;
    /// <summary>Takes pointer events inside its rectangle and blocks what is under it.</summary>
    public bool collider;
    /// <summary>While shown, blocks pointer events to everything drawn under it, on the whole screen.</summary>
    public bool modal;

    // Layout results (screen pixels, top-left origin) from the last layout pass.
    internal UIRect _screenRect;
    internal UIRect _localRect;       // in own units, relative to the transform origin, Y up
    internal Vector2 _screenOrigin;   // transform origin on screen
    internal Vector2 _unitToScreen;   // screen pixels per own unit (x, y)
    internal int _layoutFrame = -1;
    internal Vector2 _layoutLocalPos;  // the transform's local position the last layout placed
    internal Color _stateTint = Color.white;

    /// <summary>The widget's rectangle on screen (pixels, origin top-left) as last laid out.</summary>
    public UIRect screenRect => _screenRect;
    /// <summary>The widget's rectangle in its own units relative to its transform origin (Y up).</summary>
    public UIRect localRect => _localRect;

    public float width { get => size.X; set => size.X = value; }
    public float height { get => size.Y; set => size.Y = value; }

    /// <summary>Whether this widget draws something of its own (sprites, labels, textures). Plain widgets tint their children.</summary>
    public virtual bool IsGraphic => false;

    /// <summary>The colour multiplier that buttons set for their pressed, hover and disabled states (inherited by children).</summary>
    public Color stateTint { get => _stateTint; set => _stateTint = value; }

    /// <summary>Called by the layout pass before the widget is placed; content-sized widgets update <see cref="size"/> here.</summary>
    protected internal virtual void UpdateContentSize() { }

    /// <summary>Emits the widget's draw commands.</summary>
    internal virtual void Emit(UIDrawList list, in UIDrawContext ctx) { }

    /// <summary>Where the widget's origin (the point its position places) is drawn on screen, in pixels, as last laid out.</summary>
    public Vector2 screenPosition { get { EnsurePlaced(); return _screenOrigin; } }

    /// <summary>The local position that puts this widget's origin at a screen point (pixels, top-left origin), whatever
    /// the anchors and scales of its parents. The transform's own position is not where a widget shows when a parent
    /// hangs from an edge, so widgets that follow things on screen are placed with this.</summary>
    public Vector3 ScreenToParentLocal(Vector2 screen)
    {
        EnsurePlaced();
        var sc = transform.localScale;
        float ux = sc.X == 0 ? 0 : _unitToScreen.X / MathF.Abs(sc.X), uy = sc.Y == 0 ? 0 : _unitToScreen.Y / MathF.Abs(sc.Y);
        var d = screen - _screenOrigin;
        var z = transform.localPosition.Z;
        if (ux <= 0 || uy <= 0) return new Vector3(_layoutLocalPos.X, _layoutLocalPos.Y, z);
        return new Vector3(_layoutLocalPos.X + d.X / ux, _layoutLocalPos.Y - d.Y / uy, z);
    }

    /// <summary>Moves the widget so that its origin shows at a screen point (pixels, top-left origin).</summary>
    public void SetScreenPosition(Vector2 screen) => transform.localPosition = ScreenToParentLocal(screen);

    void EnsurePlaced()
    {
        // A widget made this frame has not been laid out yet.
        if (_layoutFrame < 0) UISystem.Current.Layout();
    }

    /// <summary>Converts a screen point (pixels, top-left origin) to this widget's own units (Y up, relative to its origin).</summary>
    public Vector2 ScreenToLocal(Vector2 screen)
    {
        var sx = _unitToScreen.X == 0 ? 1 : _unitToScreen.X;
        var sy = _unitToScreen.Y == 0 ? 1 : _unitToScreen.Y;
        return new Vector2((screen.X - _screenOrigin.X) / sx, (_screenOrigin.Y - screen.Y) / sy);
    }

    internal static Vector2 AnchorPoint(UIAnchor a) => a switch
    {
        UIAnchor.Top => new(0.5f, 1), UIAnchor.Bottom => new(0.5f, 0), UIAnchor.Left => new(0, 0.5f), UIAnchor.Right => new(1, 0.5f),
        UIAnchor.TopLeft => new(0, 1), UIAnchor.TopRight => new(1, 1), UIAnchor.BottomLeft => new(0, 0), UIAnchor.BottomRight => new(1, 0),
        _ => new(0.5f, 0.5f),
    };

    internal void GetAnchors(out Vector2 min, out Vector2 max)
    {
        switch (anchor)
        {
            case UIAnchor.Stretch: min = new(0, 0); max = new(1, 1); return;
            case UIAnchor.StretchHorizontal: min = new(0, 0.5f); max = new(1, 0.5f); return;
            case UIAnchor.StretchVertical: min = new(0.5f, 0); max = new(0.5f, 1); return;
            case UIAnchor.StretchTop: min = new(0, 1); max = new(1, 1); return;
            case UIAnchor.StretchBottom: min = new(0, 0); max = new(1, 0); return;
            case UIAnchor.StretchLeft: min = new(0, 0); max = new(0, 1); return;
            case UIAnchor.StretchRight: min = new(1, 0); max = new(1, 1); return;
            case UIAnchor.Custom: min = anchorMin; max = anchorMax; return;
            default: min = max = AnchorPoint(anchor); return;
        }
    }

    internal Vector2 GetPivot(Vector2 aMin, Vector2 aMax)
    {
        return pivot switch
        {
            UIPivot.Auto => new Vector2(aMin.X == aMax.X ? aMin.X : 0.5f, aMin.Y == aMax.Y ? aMin.Y : 0.5f),
            UIPivot.Center => new(0.5f, 0.5f), UIPivot.Top => new(0.5f, 1), UIPivot.Bottom => new(0.5f, 0),
            UIPivot.Left => new(0, 0.5f), UIPivot.Right => new(1, 0.5f), UIPivot.TopLeft => new(0, 1),
            UIPivot.TopRight => new(1, 1), UIPivot.BottomLeft => new(0, 0), _ => new(1, 0),
        };
    }
}

/// <summary>Per-widget state handed to <see cref="UIWidget.Emit"/>.</summary>
internal readonly struct UIDrawContext
{
    public readonly Color Tint;
    public readonly UIRect Clip;
    public readonly bool Clipped;
    public UIDrawContext(Color tint, UIRect clip, bool clipped) { Tint = tint; Clip = clip; Clipped = clipped; }
}
