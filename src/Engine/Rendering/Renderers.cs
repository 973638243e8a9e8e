using System.Numerics;

namespace Engine;

public enum BlendMode { Opaque = 0, Transparent = 1, Additive = 2 }

/// <summary>
/// How a surface is drawn: a colour multiplied with the mesh's vertex colours, an optional texture (a PNG under the
/// content folder) with offset and scale per property name, an emission colour (glows without light) and a blend mode.
/// A material read from a file is shared; <see cref="Renderer.material"/> gives a renderer its own copy.
/// </summary>
public sealed class Material : Asset
{
    public string name = "Material";
    public Color color = Color.white;
    public Color emission = Color.black;
    /// <summary>Texture path under the content folder ("Textures/hp_bar"), or empty.</summary>
    public string texture = "";
    public BlendMode blend = BlendMode.Opaque;
    /// <summary>Ignores the lights (effects, sky cards).</summary>
    public bool unlit;

    readonly Dictionary<string, Vector2> _offsets = new(StringComparer.Ordinal);
    readonly Dictionary<string, Vector2> _scales = new(StringComparer.Ordinal);
    readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);

    public const string MainTex = "_MainTex";

    public Material() { }
    public Material(Material source)
    {
        name = source.name; color = source.color; emission = source.emission; texture = source.texture; blend = source.blend; unlit = source.unlit;
        foreach (var kv in source._offsets) _offsets[kv.Key] = kv.Value;
        foreach (var kv in source._scales) _scales[kv.Key] = kv.Value;
        foreach (var kv in source._colors) _colors[kv.Key] = kv.Value;
        foreach (var kv in source._floats) _floats[kv.Key] = kv.Value;
    }

    public Vector2 mainTextureOffset { get => GetTextureOffset(MainTex); set => SetTextureOffset(MainTex, value); }
    public Vector2 mainTextureScale { get => GetTextureScale(MainTex); set => SetTextureScale(MainTex, value); }

    public void SetTextureOffset(string property, Vector2 offset) => _offsets[property ?? MainTex] = offset;
    public Vector2 GetTextureOffset(string property) => _offsets.TryGetValue(property ?? MainTex, out var v) ? v : Vector2.Zero;
    public void SetTextureScale(string property, Vector2 scale) => _scales[property ?? MainTex] = scale;
    public Vector2 GetTextureScale(string property) => _scales.TryGetValue(property ?? MainTex, out var v) ? v : Vector2.One;

    /// <summary>"_Color" is the main colour, "_EmissionColor" the emission.</summary>
    public void SetColor(string property, Color c)
    {
        if (property == "_Color") color = c;
        else if (property == "_EmissionColor") emission = c;
        else _colors[property] = c;
    }

    public Color GetColor(string property)
        => property == "_Color" ? color : property == "_EmissionColor" ? emission : _colors.TryGetValue(property, out var c) ? c : Color.black;

    public void SetFloat(string property, float v) => _floats[property] = v;
    public float GetFloat(string property) => _floats.TryGetValue(property, out var v) ? v : 0;
    public bool HasProperty(string property) => property is "_Color" or "_EmissionColor" or MainTex || _colors.ContainsKey(property) || _floats.ContainsKey(property);
}

/// <summary>Base of everything the world layer draws for a scene object.</summary>
public abstract class Renderer : Behaviour
{
    public Material sharedMaterial;
    public bool castShadows = true;
    public bool receiveShadows = true;
    Material _own;

    /// <summary>The renderer's own material (copied from the shared one on first use), for per-object colour and texture offset.</summary>
    public Material material
    {
        get
        {
            if (_own == null) { _own = sharedMaterial == null ? new Material() : new Material(sharedMaterial); sharedMaterial = _own; }
            return _own;
        }
        set { _own = value; sharedMaterial = value; }
    }

    public Material[] materials { get => new[] { material }; set { if (value is { Length: > 0 }) material = value[0]; } }
    public Material[] sharedMaterials => sharedMaterial == null ? Array.Empty<Material>() : new[] { sharedMaterial };

    protected internal override void OnEnable() => RenderWorld.Current.Add(this);
    protected internal override void OnDisable() => RenderWorld.Current.Remove(this);
}

/// <summary>Holds the mesh that a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    public Mesh sharedMesh;
    public Mesh mesh { get => sharedMesh; set => sharedMesh = value; }
}

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/> lit by the scene's lights.</summary>
public sealed class MeshRenderer : Renderer
{
    MeshFilter _filter;
    public Mesh Mesh => (_filter != null && !_filter.IsDestroyed ? _filter : _filter = GetComponent<MeshFilter>())?.sharedMesh;

    public Bounds bounds
    {
        get
        {
            var m = Mesh;
            if (m == null) return new Bounds(transform.position, Vector3.Zero);
            var w = transform.localToWorldMatrix;
            var lb = m.bounds;
            var e = Vector3.Abs(new Vector3(w.M11, w.M12, w.M13)) * lb.extents.X + Vector3.Abs(new Vector3(w.M21, w.M22, w.M23)) * lb.extents.Y
                + Vector3.Abs(new Vector3(w.M31, w.M32, w.M33)) * lb.extents.Z;
            return new Bounds(Vector3.Transform(lb.center, w), e * 2);
        }
    }
}

/// <summary>A soft dark disc on the ground under the object (the figures' "Shadow" child).</summary>
public sealed class BlobShadow : Renderer
{
    public float radius = 0.45f;
    public float opacity = 0.55f;
    /// <summary>How far down the ground is searched.</summary>
    public float maxDrop = 4f;

    /// <summary>The height the disc lies at: the ground found under the object at the end of the last frame (colliders
    /// whose layer catches shadows, at most <see cref="maxDrop"/> below), else the object's own height.</summary>
    [NonSerializedField] public float groundHeight;

    internal void PlaceOnGround(int shadowLayers)
    {
        var p = transform.position;
        groundHeight = Physics.Raycast(p + Vector3.UnitY * 0.5f, -Vector3.UnitY, out var hit, maxDrop + 0.5f, shadowLayers) ? hit.point.Y : p.Y;
    }
}

public enum LightType { Spot = 0, Directional = 1, Point = 2 }

/// <summary>A light. The first directional light lights the scene; a few point lights (muzzle flashes, fires) add to it.</summary>
public sealed class Light : Behaviour
{
    public LightType type = LightType.Directional;
    public Color color = Color.white;
    public float intensity = 1f;
    public float range = 10f;

    static readonly WorldStatic<List<Light>> _all = WorldStatic.Fresh(() => new List<Light>());
    protected internal override void OnEnable() { if (!_all.Value.Contains(this)) _all.Value.Add(this); }
    protected internal override void OnDisable() => _all.Value.Remove(this);

    public static IReadOnlyList<Light> Active
    {
        get { _all.Value.RemoveAll(l => l.IsDestroyed); return _all.Value; }
    }
}

/// <summary>
/// Scene-wide look: ambient light, sky colours and fog. Read from the scene file's "render" settings
/// (keys "ambient", "skyTop", "skyHorizon", "ground", "fog", "fogColor", "fogStart", "fogEnd"), changeable by code.
/// </summary>
public static class RenderSettings
{
    sealed class Look
    {
        public Color Ambient = new(0.42f, 0.45f, 0.52f), SkyTop = new(0.33f, 0.5f, 0.75f), SkyHorizon = new(0.78f, 0.82f, 0.86f);
        public Color Ground = new(0.35f, 0.33f, 0.3f), FogColor = new(0.72f, 0.76f, 0.8f);
        public bool Fog = true;
        public float FogStart = 40f, FogEnd = 180f;
        public object AppliedFor;
    }

    static readonly WorldStatic<Look> _look = WorldStatic.Fresh(() => new Look());
    static Look L => _look.Value;

    public static Color ambientLight { get => L.Ambient; set => L.Ambient = value; }
    public static Color skyTop { get => L.SkyTop; set => L.SkyTop = value; }
    public static Color skyHorizon { get => L.SkyHorizon; set => L.SkyHorizon = value; }
    public static Color groundColor { get => L.Ground; set => L.Ground = value; }
    public static bool fog { get => L.Fog; set => L.Fog = value; }
    public static Color fogColor { get => L.FogColor; set => L.FogColor = value; }
    public static float fogStartDistance { get => L.FogStart; set => L.FogStart = value; }
    public static float fogEndDistance { get => L.FogEnd; set => L.FogEnd = value; }

    static object _appliedFor { get => L.AppliedFor; set => L.AppliedFor = value; }

    static void Defaults() => _look.Value = new Look();

    /// <summary>Takes the running scene's "render" settings once per scene load (the world layer calls it every frame).</summary>
    public static void ApplySceneSettings()
    {
        var settings = SceneManager.CurrentSettings;
        if (ReferenceEquals(settings, _appliedFor)) return;
        _appliedFor = settings;
        Defaults();
        _appliedFor = settings;
        if (settings == null || !settings.TryGetValue("render", out var node) || node is not System.Text.Json.Nodes.JsonObject o) return;
        Color C(string key, Color def) => o[key] is System.Text.Json.Nodes.JsonValue v && v.TryGetValue<string>(out var s) && Color.TryParseHex(s, out var c) ? c : def;
        float F(string key, float def) => o[key] is System.Text.Json.Nodes.JsonValue v && v.TryGetValue<double>(out var d) ? (float)d : def;
        ambientLight = C("ambient", ambientLight);
        skyTop = C("skyTop", skyTop);
        skyHorizon = C("skyHorizon", skyHorizon);
        groundColor = C("ground", groundColor);
        fogColor = C("fogColor", fogColor);
        if (o["fog"] is System.Text.Json.Nodes.JsonValue fv && fv.TryGetValue<bool>(out var fb)) fog = fb;
        fogStartDistance = F("fogStart", fogStartDistance);
        fogEndDistance = F("fogEnd", fogEndDistance);
    }
}

/// <summary>The renderers of one runtime, kept for the drawing back end.</summary>
public sealed class RenderWorld
{
    public static RenderWorld Current => Runtime.Current.GetOrAddService(() => new RenderWorld(Runtime.Current));
    readonly List<Renderer> _renderers = new();
    readonly List<BlobShadow> _shadows = new();
    public IReadOnlyList<Renderer> Renderers => _renderers;
    /// <summary>Bumped when the set changes.</summary>
    public int Version { get; private set; }

    RenderWorld(Runtime rt) { rt.FrameCompleted += PlaceShadows; }

    internal void Add(Renderer r)
    {
        _renderers.Add(r);
        if (r is BlobShadow b) _shadows.Add(b);
        Version++;
    }

    internal void Remove(Renderer r)
    {
        if (!_renderers.Remove(r)) return;
        if (r is BlobShadow b) _shadows.Remove(b);
        Version++;
    }

    /// <summary>Finds the ground under every blob shadow, once the frame's movement is done, so drawing casts no rays.</summary>
    internal void PlaceShadows()
    {
        if (_shadows.Count == 0) return;
        int layers = ProjectSettings.Current.ShadowLayers;
        for (int i = 0; i < _shadows.Count; i++) _shadows[i].PlaceOnGround(layers);
    }
}
