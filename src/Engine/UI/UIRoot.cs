using System.Numerics;

namespace Engine;

/// <summary>
/// The top of a UI tree. Its rectangle is the design resolution (1280x720 by default) scaled to fit the window:
/// the whole design area is always visible, and on a wider or taller window the rectangle grows on that axis, so
/// widgets anchored to the edges follow the window's edges. Roots draw in order of <see cref="sortOrder"/>.
/// </summary>
public sealed class UIRoot : UIWidget
{
    public Vector2 designSize = new(1280, 720);
    public int sortOrder;

    /// <summary>Screen pixels per design unit.</summary>
    public float pixelScale { get; private set; } = 1f;

    public UIRoot() { anchor = UIAnchor.Stretch; }

    protected internal override void OnEnable() => UISystem.Current.AddRoot(this);
    protected internal override void OnDisable() => UISystem.Current.RemoveRoot(this);

    /// <summary>The root's size in design units for a screen size.</summary>
    internal Vector2 Fit(Vector2 screen, out float scale)
    {
        scale = MathF.Min(screen.X / MathF.Max(1, designSize.X), screen.Y / MathF.Max(1, designSize.Y));
        if (scale <= 0) scale = 1;
        pixelScale = scale;
        return new Vector2(screen.X / scale, screen.Y / scale);
    }

    /// <summary>A screen point (pixels, top-left origin) in the root's units (origin at the centre, Y up).</summary>
    public Vector2 ScreenToUI(Vector2 screen)
    {
        var s = Input.ScreenSize;
        Fit(s, out var k);
        return new Vector2((screen.X - s.X * 0.5f) / k, (s.Y * 0.5f - screen.Y) / k);
    }

    public Vector2 UIToScreen(Vector2 ui)
    {
        var s = Input.ScreenSize;
        Fit(s, out var k);
        return new Vector2(s.X * 0.5f + ui.X * k, s.Y * 0.5f - ui.Y * k);
    }

    /// <summary>The world position under a screen point, for widgets of this root (the UI camera's screen-to-world).</summary>
    public Vector3 ScreenToWorldPoint(Vector2 screen)
    {
        var ui = ScreenToUI(screen);
        return transform.TransformPoint(new Vector3(ui.X, ui.Y, 0));
    }

    /// <summary>Where a world position of this root's widgets shows on screen.</summary>
    public Vector2 WorldToScreenPoint(Vector3 world)
    {
        var local = transform.InverseTransformPoint(world);
        return UIToScreen(new Vector2(local.X, local.Y));
    }

    /// <summary>The root a widget or object belongs to.</summary>
    public static UIRoot Find(GameObject go) => go == null ? null : go.GetComponentInParent<UIRoot>(true);
}

/// <summary>
/// Turns 3D positions into UI positions for widgets that follow objects in the world: the game camera projects the
/// point to the screen (pixels, top-left origin; Z the depth, negative behind the camera) and the UI root turns that
/// screen point back into a position among its widgets.
/// </summary>
public static class UIProjection
{
    /// <summary>Replaces the projection of the main camera (for tests or a special camera); null uses <see cref="Camera.main"/>.</summary>
    public static Func<Vector3, Vector3> WorldToScreen { get => _worldToScreen.Value; set => _worldToScreen.Value = value; }
    static readonly WorldStatic<Func<Vector3, Vector3>> _worldToScreen = WorldStatic.Of<Func<Vector3, Vector3>>(null);

    /// <summary>Where a widget of <paramref name="root"/> must stand (as a world position) to appear over <paramref name="world"/>
    /// as the main camera sees it. False when there is no camera or the point is behind it.</summary>
    public static bool WorldToUI(UIRoot root, Vector3 world, out Vector3 uiWorld)
    {
        var project = WorldToScreen;
        if (project == null)
        {
            var cam = Camera.main;
            if (cam == null) { uiWorld = default; return false; }
            project = cam.WorldToScreenPoint;
        }
        return WorldToUI(project, root, world, out uiWorld);
    }

    /// <summary>The same through a given game camera.</summary>
    public static bool WorldToUI(Camera gameCamera, UIRoot root, Vector3 world, out Vector3 uiWorld)
    {
        uiWorld = default;
        return gameCamera != null && WorldToUI(gameCamera.WorldToScreenPoint, root, world, out uiWorld);
    }

    /// <summary>Puts a widget over a world position as the main camera (or <paramref name="gameCamera"/>) sees it, whatever
    /// the anchors of its parents. False, and the widget stays, when there is no camera or the point is behind it.</summary>
    public static bool Place(UIWidget widget, Vector3 world, Camera gameCamera = null)
    {
        if (widget == null) return false;
        var project = gameCamera != null ? gameCamera.WorldToScreenPoint : WorldToScreen;
        if (project == null)
        {
            var cam = Camera.main;
            if (cam == null) return false;
            project = cam.WorldToScreenPoint;
        }
        var s = project(world);
        if (s.Z < 0) return false;
        widget.SetScreenPosition(new Vector2(s.X, s.Y));
        return true;
    }

    public static bool WorldToUI(Func<Vector3, Vector3> worldToScreen, UIRoot root, Vector3 world, out Vector3 uiWorld)
    {
        uiWorld = default;
        if (worldToScreen == null || root == null) return false;
        var s = worldToScreen(world);
        if (s.Z < 0) return false;
        uiWorld = root.ScreenToWorldPoint(new Vector2(s.X, s.Y));
        return true;
    }
}
