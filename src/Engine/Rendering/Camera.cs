using System.Numerics;

namespace Engine;

public enum CameraClearFlags { Skybox = 1, SolidColor = 2, Depth = 3, Nothing = 4 }

/// <summary>
/// A perspective view of the world from its object's position and rotation. Screen points are window pixels with the
/// origin at the top-left corner (the same as pointer positions); their z is the distance in front of the camera.
/// Viewport points run from (0, 0) at the top-left to (1, 1) at the bottom-right.
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    /// <summary>Cameras draw in ascending depth.</summary>
    public float depth;
    public LayerMask cullingMask = LayerMask.Everything;
    public CameraClearFlags clearFlags = CameraClearFlags.Skybox;
    public Color backgroundColor = new(0.19f, 0.3f, 0.47f, 1f);
    /// <summary>Normalised viewport rectangle (x, y, width, height), top-left origin.</summary>
    public Vector4 rect = new(0, 0, 1, 1);
    /// <summary>When set the camera draws into this texture instead of the window (the UI shows it).</summary>
    [NonSerializedField] public RenderTexture targetTexture;
    /// <summary>A size in pixels here gives the camera its own target texture when it starts (scene files use it for previews).</summary>
    public Vector2 targetSize;

    static readonly WorldStatic<List<Camera>> _all = WorldStatic.Fresh(() => new List<Camera>());

    protected internal override void OnEnable()
    {
        if (targetTexture == null && targetSize.X >= 1 && targetSize.Y >= 1)
            targetTexture = new RenderTexture((int)targetSize.X, (int)targetSize.Y) { name = gameObject.name };
        if (!_all.Value.Contains(this)) _all.Value.Add(this);
    }
    protected internal override void OnDisable() => _all.Value.Remove(this);

    /// <summary>Fills <paramref name="result"/> with the enabled cameras, lowest depth first, allocating nothing
    /// once the list has grown (for hosts that draw every frame).</summary>
    public static void GetAllCameras(List<Camera> result)
    {
        result.Clear();
        foreach (var c in _all.Value) if (!c.IsDestroyed) result.Add(c);
        for (int i = 1; i < result.Count; i++)   // insertion sort: a handful of cameras, stable, no comparer object
        {
            var c = result[i];
            int j = i - 1;
            while (j >= 0 && result[j].depth > c.depth) { result[j + 1] = result[j]; j--; }
            result[j + 1] = c;
        }
    }

    /// <summary>Enabled cameras, lowest depth first.</summary>
    public static Camera[] allCameras
    {
        get
        {
            _all.Value.RemoveAll(c => c.IsDestroyed);
            var a = _all.Value.ToArray();
            Array.Sort(a, (x, y) => x.depth.CompareTo(y.depth));
            return a;
        }
    }

    /// <summary>The first enabled camera tagged "MainCamera", else the first one that draws to the window.</summary>
    public static Camera main
    {
        get
        {
            Camera fallback = null;
            foreach (var c in _all.Value)
            {
                if (c.IsDestroyed || !c.isActiveAndEnabled) continue;
                if (c.CompareTag("MainCamera")) return c;
                if (fallback == null && c.targetTexture == null) fallback = c;
            }
            return fallback;
        }
    }

    public float pixelWidth => targetTexture != null ? targetTexture.width : MathF.Max(1, Input.ScreenSize.X * rect.Z);
    public float pixelHeight => targetTexture != null ? targetTexture.height : MathF.Max(1, Input.ScreenSize.Y * rect.W);
    public float aspect => pixelWidth / pixelHeight;
    Vector2 PixelOrigin => targetTexture != null ? Vector2.Zero : new Vector2(Input.ScreenSize.X * rect.X, Input.ScreenSize.Y * rect.Y);

    /// <summary>World to camera space (camera at the origin looking along +Z, Y up); scale is ignored.</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var m = Matrix4x4.CreateFromQuaternion(transform.rotation) * Matrix4x4.CreateTranslation(transform.position);
            return Matrix4x4.Invert(m, out var inv) ? inv : Matrix4x4.Identity;
        }
    }

    /// <summary>Camera space to clip space (row vectors, depth 0 at the near plane and 1 at the far plane).</summary>
    public Matrix4x4 projectionMatrix
    {
        get
        {
            float f = 1f / MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
            float n = nearClipPlane, fa = farClipPlane;
            return new Matrix4x4(f / aspect, 0, 0, 0, 0, f, 0, 0, 0, 0, fa / (fa - n), 1, 0, 0, -n * fa / (fa - n), 0);
        }
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var v = Vector3.Transform(world, worldToCameraMatrix);
        float f = 1f / MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
        float z = MathF.Abs(v.Z) < 1e-6f ? 1e-6f : v.Z;
        float x = v.X * f / aspect / z, y = v.Y * f / z;
        return new Vector3(x * 0.5f + 0.5f, 0.5f - y * 0.5f, v.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var vp = WorldToViewportPoint(world);
        var o = PixelOrigin;
        return new Vector3(o.X + vp.X * pixelWidth, o.Y + vp.Y * pixelHeight, vp.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var o = PixelOrigin;
        return new Vector3((screen.X - o.X) / pixelWidth, (screen.Y - o.Y) / pixelHeight, screen.Z);
    }

    /// <summary>The point at distance z (along the view direction) under a viewport point.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var dir = ViewportDirection(viewport.X, viewport.Y);
        return transform.position + Vector3.Transform(dir * viewport.Z, transform.rotation);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    /// <summary>A ray from the camera through a viewport point.</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var dir = Vector3.Transform(ViewportDirection(viewport.X, viewport.Y), transform.rotation);
        return new Ray(transform.position, dir);
    }

    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));
    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0));

    // Camera-space direction with z = 1 through a viewport point.
    Vector3 ViewportDirection(float vx, float vy)
    {
        float t = MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
        return new Vector3((vx * 2 - 1) * t * aspect, (1 - vy * 2) * t, 1);
    }
}

/// <summary>An off-screen picture that a camera draws into; the UI shows it (the character preview).</summary>
public sealed class RenderTexture
{
    static int _next;
    public int width { get; }
    public int height { get; }
    public string name { get; set; } = "RenderTexture";
    /// <summary>Identity for the drawing back end.</summary>
    public int Id { get; } = Interlocked.Increment(ref _next);
    public RenderTexture(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a render texture needs a positive size");
        this.width = width; this.height = height;
    }
}

/// <summary>Colour grading of the picture a camera draws (on the camera's object; off at low graphics quality).</summary>
public sealed class ColorGrading : Behaviour
{
    public float saturation = 1.15f;
    public float contrast = 1.08f;
    public float brightness = 1.0f;
    public Color tint = new(1f, 0.98f, 0.94f, 1f);
}

/// <summary>Edge smoothing of the picture a camera draws (on the camera's object; on at high graphics quality).</summary>
public sealed class Antialiasing : Behaviour { }

/// <summary>The graphics-quality switch: 0 low, 1 medium (colour grading), 2 high (grading and antialiasing).</summary>
public static class GraphicsQuality
{
    /// <summary>Turns the two image effects of a camera object on or off by quality level; a missing effect is skipped.</summary>
    public static void Apply(GameObject cameraObject, int quality)
    {
        if (cameraObject == null) return;
        var grading = cameraObject.GetComponent<ColorGrading>();
        if (grading != null) grading.enabled = quality is 1 or 2;
        var aa = cameraObject.GetComponent<Antialiasing>();
        if (aa != null) aa.enabled = quality == 2;
    }
}
