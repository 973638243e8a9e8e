using System.Numerics;
using System.Runtime.InteropServices;
using Engine;
using Raylib_cs;
using Color = Raylib_cs.Color;
using EColor = Engine.Color;
using EMesh = Engine.Mesh;
using EMaterial = Engine.Material;
using RMesh = Raylib_cs.Mesh;
using RMaterial = Raylib_cs.Material;
using EBlend = Engine.BlendMode;

namespace Desktop;

/// <summary>
/// Draws the 3D world of the running scene under the UI: sky, lit meshes (many copies of one mesh in one instanced
/// call), blob shadows, decals, particles and lines, for every camera (those with a target texture into it, the main
/// camera to the window). The engine is left-handed (+Z forward); raylib is right-handed, so Z is mirrored here.
/// </summary>
public sealed unsafe class WorldLayer : IRenderLayer
{
    public int Order => -500;

    static WorldLayer _instance;
    bool _ready, _failed;
    Shader _post;
    bool _postMade;
    RMaterial _matLit, _matInst;
    Texture2D _white, _soft;
    // Made with the shaders, when a camera first shows up: a screen with no 3D view never makes them (the runtime
    // compiles the code of each dictionary of structs when it is first made).
    Dictionary<DecalKind, Texture2D> _decalTex;
    Dictionary<EMesh, (RMesh Mesh, int Version, bool Solid, bool Flat)> _meshes;
    Dictionary<string, Texture2D> _textures;
    public string CacheStats => _meshes == null ? null : _meshes.Count + " meshes, " + _textures.Count + " textures, " + (_targets.Count + (_hasPostTarget ? 1 : 0)) + " targets";
    Dictionary<int, (RenderTexture2D Target, Texture2D Shown)> _targets;
    Dictionary<int, int> _targetUsed;
    int _frame;
    RenderTexture2D _postTarget;
    bool _hasPostTarget;
    /// <summary>A tiny picture drawn into once a picture has been unloaded: the GL driver keeps the last picture drawn
    /// into (and its depth) until another one is, even once it is unloaded.</summary>
    RenderTexture2D _letGo;
    // Uniform locations of a lit shader, by the index of their name in UniformNames.
    static readonly string[] UniformNames = { "lightDir", "lightColor", "ambient", "groundAmbient", "emission", "fogColor", "fogRange", "viewPos", "uvTransform", "pointCount", "pointPos", "pointColor", "pointRange", "gradeParams", "gradeTint" };
    const int ULightDir = 0, ULightColor = 1, UAmbient = 2, UGroundAmbient = 3, UEmission = 4, UFogColor = 5, UFogRange = 6, UViewPos = 7,
        UUvTransform = 8, UPointCount = 9, UPointPos = 10, UPointColor = 11, UPointRange = 12, UGradeParams = 13, UGradeTint = 14;

    /// <summary>One lit shader made for one set of features; its frame uniforms are sent when a view first uses it.</summary>
    sealed class LitShader
    {
        public Shader Shader;
        public bool Valid;
        public readonly int[] Locs = new int[UniformNames.Length];
        public int View = -1;
    }
    // By their features, for single meshes and for instanced ones; made when a draw first needs one.
    readonly LitShader[] _litShaders = new LitShader[(int)LitFeatures.All + 1], _instShaders = new LitShader[(int)LitFeatures.All + 1];
    // What the view being drawn sends to every lit shader it uses.
    int _view;
    LitFeatures _viewFeatures;
    Vector3 _viewDir, _viewLight, _viewPos;
    int _viewPoints;
    int _postTexel, _postGrade, _postSmooth, _postParams, _postTint;
    // Per-frame scratch, kept so that drawing allocates nothing.
    readonly List<Engine.Camera> _cameras = new();
    readonly List<int> _staleTargets = new();
    readonly Engine.Light[] _points = new Engine.Light[4];
    readonly Vector3[] _pointPos = new Vector3[4], _pointColor = new Vector3[4];
    readonly float[] _pointRange = new float[4];
    /// <summary>The colour grading of the main camera when it is done in the lit shader (and on the colours of the
    /// sky, shadows and effects) rather than in a second pass; null when off or done by the pass.</summary>
    ColorGrading _grade;

    /// <summary>Draw calls of the last frame (for the frame-time figures).</summary>
    public static int LastDrawCalls { get; private set; }
    public static int LastObjects { get; private set; }

    public WorldLayer() { _instance = this; }

    /// <summary>Shown by the host's --frame-report.</summary>
    public string FrameStats => string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"world: {LastDrawCalls} draw calls for {LastObjects} objects");

    /// <summary>The picture a camera with a target texture drew last frame (the UI shows the character preview with it).</summary>
    public static bool TryGetTexture(Engine.RenderTexture rt, out Texture2D texture)
    {
        texture = default;
        if (rt == null || _instance?._targets == null || !_instance._targets.TryGetValue(rt.Id, out var t)) return false;
        texture = t.Shown;
        return true;
    }

    void Init()
    {
        _ready = true;
        _decalTex = new();
        _meshes = new(ReferenceEqualityComparer.Instance);
        _textures = new(StringComparer.Ordinal);
        _targets = new();
        _targetUsed = new();
        _groups = new();
        _groupNear = new();
        _drawOrder = new();
        _byNear = (a, b) => _groupNear[a].CompareTo(_groupNear[b]);
        // The plainest pair is made at once: if it does not compile, no other will.
        if (!LitShaderFor(false, LitFeatures.None).Valid || !LitShaderFor(true, LitFeatures.None).Valid)
        {
            Console.Error.WriteLine("The world shaders did not compile; the 3D world is not drawn.");
            _failed = true;
            return;
        }
        _matLit = Raylib.LoadMaterialDefault();
        _matInst = Raylib.LoadMaterialDefault();
        var img = Raylib.GenImageColor(4, 4, Color.White);
        _white = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        var soft = Raylib.GenImageGradientRadial(64, 64, 0.0f, new Color(255, 255, 255, 255), new Color(255, 255, 255, 0));
        _soft = Raylib.LoadTextureFromImage(soft);
        Raylib.UnloadImage(soft);
        Raylib.SetTextureFilter(_soft, TextureFilter.Bilinear);
        foreach (DecalKind k in Enum.GetValues<DecalKind>()) _decalTex[k] = MakeDecalTexture(k);
        _letGo = Raylib.LoadRenderTexture(4, 4);
    }

    LitShader LitShaderFor(bool instanced, LitFeatures features)
    {
        var table = instanced ? _instShaders : _litShaders;
        var ls = table[(int)features];
        if (ls != null) return ls;
        ls = new LitShader();
        ls.Shader = Raylib.LoadShaderFromMemory(instanced ? WorldShaders.VertexInstanced(features) : WorldShaders.Vertex(features), WorldShaders.Fragment(features));
        // raylib hands back its default shader when one does not compile.
        ls.Valid = Raylib.IsShaderValid(ls.Shader) && ls.Shader.Id != Rlgl.GetShaderIdDefault();
        if (ls.Valid)
        {
            for (int i = 0; i < UniformNames.Length; i++) ls.Locs[i] = Raylib.GetShaderLocation(ls.Shader, UniformNames[i]);
            if (instanced) ls.Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(ls.Shader, "instanceTransform");
        }
        else Log.Error("A world shader did not compile (" + features + "); what needs it is not drawn.");
        table[(int)features] = ls;
        return ls;
    }

    /// <summary>The smoothing pass's shader, made when a frame first asks for the pass; false when it cannot be used.</summary>
    bool PostShaderReady()
    {
        if (!_postMade)
        {
            _postMade = true;
            _post = Raylib.LoadShaderFromMemory(null, WorldShaders.PostFragment);
            CachePostLocations();
        }
        return Raylib.IsShaderValid(_post);
    }

    void CachePostLocations()
    {
        _postTexel = Raylib.GetShaderLocation(_post, "texel");
        _postGrade = Raylib.GetShaderLocation(_post, "grade");
        _postSmooth = Raylib.GetShaderLocation(_post, "smoothEdges");
        _postParams = Raylib.GetShaderLocation(_post, "gradeParams");
        _postTint = Raylib.GetShaderLocation(_post, "gradeTint");
    }

    // ---------- conversions ----------

    static Vector3 R(Vector3 v) => new(v.X, v.Y, -v.Z);
    static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1, 1, -1);
    static Matrix4x4 ToRay(in Matrix4x4 engineWorld) => Matrix4x4.Transpose(Mirror * engineWorld * Mirror);
    static Color C(EColor c) => new(c.R8, c.G8, c.B8, c.A8);

    /// <summary>A colour as the main camera's grading shows it (the same formula as the lit shader's), alpha kept.
    /// Grading is affine per channel, so grading what is blended equals blending what is graded.</summary>
    EColor G(EColor c)
    {
        var g = _grade;
        if (g == null) return c;
        float l = c.r * 0.299f + c.g * 0.587f + c.b * 0.114f;
        float r = Grade1(l + (c.r - l) * g.saturation, g.contrast, g.brightness * g.tint.r);
        float gg = Grade1(l + (c.g - l) * g.saturation, g.contrast, g.brightness * g.tint.g);
        float b = Grade1(l + (c.b - l) * g.saturation, g.contrast, g.brightness * g.tint.b);
        return new EColor(r, gg, b, c.a);

        static float Grade1(float v, float contrast, float scale) => Math.Clamp(((v - 0.5f) * contrast + 0.5f) * scale, 0f, 1f);
    }

    Color CG(EColor c) => C(G(c));

    /// <summary>Whether the main camera paints the whole window itself (sky or colour), so the host need not clear
    /// its colour first.</summary>
    public static bool MainCameraCoversScreen()
    {
        var main = Engine.Camera.main;
        if (_instance == null || _instance._failed || main == null || !main.isActiveAndEnabled || main.targetTexture != null) return false;
        var r = main.rect;
        return r.X <= 0 && r.Y <= 0 && r.X + r.Z >= 1 && r.Y + r.W >= 1
            && main.clearFlags is CameraClearFlags.Skybox or CameraClearFlags.SolidColor;
    }
    // ---------- frame ----------

    /// <summary>Cameras with a target texture draw into it before the window is cleared, and each picture is copied
    /// to a plain texture that the UI shows: a software renderer that is asked to show a texture it has drawn into
    /// finishes the window's picture so far first and waits for it, once a frame.</summary>
    public void Prepare(int w, int h)
    {
        RenderSettings.ApplySceneSettings();
        LastDrawCalls = 0; LastObjects = 0;
        Engine.Camera.GetAllCameras(_cameras);
        // The shaders are made when the first camera shows up: a screen with no 3D view never pays for them.
        if (!_ready)
        {
            if (!AnyCameraOn()) return;
            Init();
        }
        if (_failed) return;
        _frame++;
        _grade = null;
        // A new scene: what the last one had on the GPU goes with it (its meshes and textures are drawn no more; the
        // new scene's are uploaded as it draws them).
        var scene = SceneManager.ActiveSceneName;
        if (!string.Equals(scene, _scene, StringComparison.Ordinal))
        {
            if (_scene != null)
            {
                ReleaseSceneAssets();
                NativeMemory.GiveBack();
            }
            _scene = scene;
        }
        foreach (var cam in _cameras)
        {
            if (!cam.isActiveAndEnabled || cam.targetTexture == null) continue;
            var t = Target(cam.targetTexture);
            _targetUsed[cam.targetTexture.Id] = _frame;
            Raylib.BeginTextureMode(t.Target);
            DrawView(cam, cam.targetTexture.width, cam.targetTexture.height, clearAll: true);
            if (t.Shown.Id != t.Target.Texture.Id && !Gl.CopyTargetTo(t.Shown.Id, t.Shown.Width, t.Shown.Height))
            {
                Raylib.UnloadTexture(t.Shown);
                _targets[cam.targetTexture.Id] = t with { Shown = t.Target.Texture };
            }
            Raylib.EndTextureMode();
        }
        // Pictures no camera has drawn for a few seconds (a closed preview) are given back.
        if (_frame % 120 == 0)
        {
            _staleTargets.Clear();
            foreach (var id in _targets.Keys)
                if (!_targetUsed.TryGetValue(id, out var used) || _frame - used > 240) _staleTargets.Add(id);
            foreach (var id in _staleTargets)
            {
                Unload(_targets[id]);
                _targets.Remove(id); _targetUsed.Remove(id);
            }
            if (_staleTargets.Count > 0) LetGoOfUnloadedTargets();
        }
    }

    /// <summary>The scene whose meshes and textures are on the GPU.</summary>
    string _scene;

    /// <summary>The old scene's objects are gone before the next is read: its uploads go now, not at the next
    /// drawing, and its cameras are let go of (the host gives the freed memory back right after).</summary>
    public void SceneReleased()
    {
        _cameras.Clear();
        if (_scene != null) ReleaseSceneAssets();
        _scene = null;
    }

    void ReleaseSceneAssets()
    {
        foreach (var (m, _, _, _) in _meshes.Values) Raylib.UnloadMesh(m);
        _meshes.Clear();
        foreach (var t in _textures.Values) if (t.Id != 0 && t.Id != _white.Id) Raylib.UnloadTexture(t);
        _textures.Clear();
        foreach (var list in _groups.Values) list.Clear();
        _groups.Clear();
        _groupNear.Clear();
        ReleasePostTarget();
        ReleaseShaders();
    }

    public void Draw(int w, int h)
    {
        if (!_ready || _failed) return;
        Engine.Camera main = Engine.Camera.main;
        if (main == null) return;
        var grading = main.GetComponent<ColorGrading>();
        var aa = main.GetComponent<Antialiasing>();
        bool graded = grading != null && grading.isActiveAndEnabled;
        // The second full-screen pass is for edge smoothing only; grading alone is done while drawing.
        bool post = aa != null && aa.isActiveAndEnabled && PostShaderReady();
        if (!post && graded) _grade = grading;
        // With the smoothing off, its window-sized picture and depth go back (a battle's first frame is drawn with the
        // camera's own effects, before the graphics setting turns the smoothing off).
        if (!post) ReleasePostTarget();
        if (post)
        {
            EnsurePostTarget(w, h);
            Raylib.BeginTextureMode(_postTarget);
            DrawView(main, w, h, clearAll: true);
            Raylib.EndTextureMode();
            DrawPost(w, h, grading != null && grading.isActiveAndEnabled ? grading : null, aa != null && aa.isActiveAndEnabled);
        }
        else DrawView(main, w, h, clearAll: false);
        _grade = null;
    }

    bool AnyCameraOn()
    {
        foreach (var cam in _cameras) if (cam.isActiveAndEnabled) return true;
        return false;
    }

    void EnsurePostTarget(int w, int h)
    {
        if (_hasPostTarget && _postTarget.Texture.Width == w && _postTarget.Texture.Height == h) return;
        if (_hasPostTarget) Raylib.UnloadRenderTexture(_postTarget);
        _postTarget = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(_postTarget.Texture, TextureFilter.Bilinear);
        _hasPostTarget = true;
    }

    /// <summary>The shaders the last scene's materials, lights and effects asked for: the GL driver keeps each one's
    /// compiled forms for every state it was drawn in (MBs in all). The next scene makes those it needs again (a few
    /// ms on its first frame).</summary>
    void ReleaseShaders()
    {
        foreach (var table in new[] { _litShaders, _instShaders })
            for (int i = 0; i < table.Length; i++)
            {
                if (table[i] == null) continue;
                // (raylib hands back its own default shader for one that did not compile, and never unloads that.)
                Raylib.UnloadShader(table[i].Shader);
                table[i] = null;
            }
        if (_postMade) Raylib.UnloadShader(_post);
        _post = default;
        _postMade = false;
    }

    void ReleasePostTarget()
    {
        if (!_hasPostTarget) return;
        Raylib.UnloadRenderTexture(_postTarget);
        _postTarget = default;
        _hasPostTarget = false;
        LetGoOfUnloadedTargets();
    }

    void LetGoOfUnloadedTargets()
    {
        Raylib.BeginTextureMode(_letGo);
        Raylib.ClearBackground(Color.Blank);
        Raylib.EndTextureMode();
    }

    void DrawPost(int w, int h, ColorGrading grading, bool smooth)
    {
        var texel = new Vector2(1f / w, 1f / h);
        Raylib.SetShaderValue(_post, _postTexel, texel, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_post, _postGrade, grading != null ? 1f : 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_post, _postSmooth, smooth ? 1f : 0f, ShaderUniformDataType.Float);
        var p = grading != null ? new Vector4(grading.saturation, grading.contrast, grading.brightness, 0) : new Vector4(1, 1, 1, 0);
        Raylib.SetShaderValue(_post, _postParams, p, ShaderUniformDataType.Vec4);
        var tint = grading != null ? new Vector3(grading.tint.r, grading.tint.g, grading.tint.b) : Vector3.One;
        Raylib.SetShaderValue(_post, _postTint, tint, ShaderUniformDataType.Vec3);
        Raylib.BeginShaderMode(_post);
        Raylib.DrawTextureRec(_postTarget.Texture, new Rectangle(0, 0, w, -h), Vector2.Zero, Color.White);
        Raylib.EndShaderMode();
        LastDrawCalls++;
    }

    /// <summary>A camera's target and the plain texture its picture is copied to (the target's own texture where
    /// the copy cannot be made).</summary>
    (RenderTexture2D Target, Texture2D Shown) Target(Engine.RenderTexture rt)
    {
        if (_targets.TryGetValue(rt.Id, out var t)) return t;
        var target = Raylib.LoadRenderTexture(rt.width, rt.height);
        var blank = Raylib.GenImageColor(rt.width, rt.height, Color.Blank);
        var shown = Raylib.LoadTextureFromImage(blank);
        Raylib.UnloadImage(blank);
        t = (target, shown.Id != 0 ? shown : target.Texture);
        _targets[rt.Id] = t;
        return t;
    }

    static void Unload((RenderTexture2D Target, Texture2D Shown) t)
    {
        if (t.Shown.Id != t.Target.Texture.Id) Raylib.UnloadTexture(t.Shown);
        Raylib.UnloadRenderTexture(t.Target);
    }

    void DrawView(Engine.Camera cam, int w, int h, bool clearAll)
    {
        var vx = (int)(cam.rect.X * w); var vy = (int)(cam.rect.Y * h);
        int vw = Math.Max(1, (int)(cam.rect.Z * w)), vh = Math.Max(1, (int)(cam.rect.W * h));
        bool full = vx == 0 && vy == 0 && vw == w && vh == h;
        if (clearAll) Raylib.ClearBackground(new Color(0, 0, 0, 0));
        if (!full) Raylib.BeginScissorMode(vx, vy, vw, vh);
        switch (cam.clearFlags)
        {
            case CameraClearFlags.Skybox: DrawSky(cam, vx, vy, vw, vh); break;
            case CameraClearFlags.SolidColor:
                if (full) Raylib.ClearBackground(CG(cam.backgroundColor));
                else Raylib.DrawRectangle(vx, vy, vw, vh, CG(cam.backgroundColor));
                break;
        }
        Rlgl.DrawRenderBatchActive();
        if (!full) Rlgl.Viewport(vx, h - vy - vh, vw, vh);

        var ct = cam.transform;
        var pos = ct.position;
        var fwd = ct.forward;
        var up = ct.up;
        var rc = new Camera3D(R(pos), R(pos + fwd), R(up), cam.fieldOfView, CameraProjection.Perspective);
        Raylib.BeginMode3D(rc);
        float aspect = vw / (float)vh;
        Rlgl.SetMatrixProjection(Raymath.MatrixPerspective(cam.fieldOfView * Mathf.Deg2Rad, aspect, MathF.Max(0.01f, cam.nearClipPlane), cam.farClipPlane));
        SetFrameUniforms(pos);
        var frustum = new ViewCone(pos, fwd, cam.fieldOfView, aspect, cam.farClipPlane);
        DrawMeshes(cam, frustum, opaque: true);
        DrawShadows(cam, frustum);
        DrawDecals(cam, frustum);
        DrawMeshes(cam, frustum, opaque: false);
        DrawParticles(cam, fwd, up);
        DrawLines(cam, pos);
        Raylib.EndMode3D();
        if (!full) { Raylib.EndScissorMode(); Rlgl.Viewport(0, 0, w, h); }
    }

    void DrawSky(Engine.Camera cam, int x, int y, int w, int h)
    {
        // The horizon line moves with the camera's pitch.
        float pitch = MathF.Asin(Math.Clamp(cam.transform.forward.Y, -1, 1));
        float half = cam.fieldOfView * 0.5f * Mathf.Deg2Rad;
        float horizon = 0.5f + MathF.Tan(pitch) / MathF.Tan(half) * 0.5f;
        int hy = y + (int)(Math.Clamp(horizon, -0.5f, 1.5f) * h);
        var top = CG(RenderSettings.skyTop); var hor = CG(RenderSettings.skyHorizon); var gr = CG(RenderSettings.groundColor);
        // The sky is the back of the picture: written, not blended.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        if (hy > y) Raylib.DrawRectangleGradientV(x, y, w, Math.Min(hy, y + h) - y, top, hor);
        if (hy < y + h) Raylib.DrawRectangleGradientV(x, Math.Max(hy, y), w, y + h - Math.Max(hy, y), hor, gr);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    void SetFrameUniforms(Vector3 viewPos)
    {
        Vector3 defaultDir = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.3f));
        Vector3 dir = defaultDir;
        Vector3 col = new(1f, 0.96f, 0.88f);
        int points = 0;
        var lights = Engine.Light.Active;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (!l.isActiveAndEnabled) continue;
            if (l.type == Engine.LightType.Directional && dir == defaultDir)
            {
                dir = Mathf.Normalized(l.transform.forward);
                col = new Vector3(l.color.r, l.color.g, l.color.b) * l.intensity;
            }
            else if (l.type == Engine.LightType.Point && points < _points.Length) _points[points++] = l;
        }
        for (int i = 0; i < _points.Length; i++)
        {
            var p = i < points ? _points[i] : null;
            _pointPos[i] = p != null ? R(p.transform.position) : Vector3.Zero;
            _pointColor[i] = p != null ? new Vector3(p.color.r, p.color.g, p.color.b) * p.intensity : Vector3.Zero;
            _pointRange[i] = p != null ? MathF.Max(0.1f, p.range) : 1f;
            _points[i] = null;
        }
        _view++;
        _viewDir = R(dir); _viewLight = col; _viewPos = R(viewPos); _viewPoints = points;
        _viewFeatures = LitFeatures.None;
        if (points > 0) _viewFeatures |= LitFeatures.PointLights;
        if (RenderSettings.fog) _viewFeatures |= LitFeatures.Fog;
        if (_grade != null) _viewFeatures |= LitFeatures.Grade;
    }

    /// <summary>The lit shader for a material in this view, with the view's uniforms sent to it once per view.</summary>
    LitShader UseLitShader(bool instanced, EMaterial m, bool flatMesh)
    {
        var features = _viewFeatures;
        if (m != null && m.unlit) features |= LitFeatures.Unlit;
        else if (flatMesh && (features & LitFeatures.PointLights) == 0) features |= LitFeatures.VertexLight;
        if (m != null && !string.IsNullOrEmpty(m.texture)) features |= LitFeatures.Texture;
        var ls = LitShaderFor(instanced, features);
        if (!ls.Valid) return ls;
        if (ls.View != _view)
        {
            ls.View = _view;
            SetViewUniforms(ls.Shader, ls.Locs);
        }
        SetMaterialUniforms(ls.Shader, ls.Locs, m, features);
        return ls;
    }

    void SetViewUniforms(Shader s, int[] locs)
    {
        var amb = RenderSettings.ambientLight;
        var ground = RenderSettings.groundColor;
        Raylib.SetShaderValue(s, locs[ULightDir], _viewDir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, locs[ULightColor], _viewLight, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, locs[UAmbient], new Vector3(amb.r, amb.g, amb.b), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, locs[UGroundAmbient], new Vector3(amb.r, amb.g, amb.b) * 0.55f + new Vector3(ground.r, ground.g, ground.b) * 0.25f, ShaderUniformDataType.Vec3);
        if ((_viewFeatures & LitFeatures.Fog) != 0)
        {
            var fog = RenderSettings.fogColor;
            Raylib.SetShaderValue(s, locs[UFogColor], new Vector3(fog.r, fog.g, fog.b), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, locs[UFogRange], new Vector2(RenderSettings.fogStartDistance, RenderSettings.fogEndDistance), ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(s, locs[UViewPos], _viewPos, ShaderUniformDataType.Vec3);
        }
        if ((_viewFeatures & LitFeatures.PointLights) != 0)
        {
            Raylib.SetShaderValue(s, locs[UPointCount], _viewPoints, ShaderUniformDataType.Int);
            fixed (Vector3* p = _pointPos) Raylib.SetShaderValueV(s, locs[UPointPos], p, ShaderUniformDataType.Vec3, 4);
            fixed (Vector3* p = _pointColor) Raylib.SetShaderValueV(s, locs[UPointColor], p, ShaderUniformDataType.Vec3, 4);
            fixed (float* p = _pointRange) Raylib.SetShaderValueV(s, locs[UPointRange], p, ShaderUniformDataType.Float, 4);
        }
        var g = _grade;
        if (g != null)
        {
            Raylib.SetShaderValue(s, locs[UGradeParams], new Vector4(g.saturation, g.contrast, g.brightness, 0), ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(s, locs[UGradeTint], new Vector3(g.tint.r, g.tint.g, g.tint.b), ShaderUniformDataType.Vec3);
        }
    }

    static void SetMaterialUniforms(Shader s, int[] locs, EMaterial m, LitFeatures features)
    {
        var e = m?.emission ?? EColor.black;
        Raylib.SetShaderValue(s, locs[UEmission], new Vector3(e.r, e.g, e.b), ShaderUniformDataType.Vec3);
        if ((features & LitFeatures.Texture) == 0) return;
        var off = m.mainTextureOffset; var sc = m.mainTextureScale;
        Raylib.SetShaderValue(s, locs[UUvTransform], new Vector4(off.X, off.Y, sc.X, sc.Y), ShaderUniformDataType.Vec4);
    }

    // ---------- meshes ----------

    readonly struct ViewCone
    {
        readonly Vector3 _pos, _fwd; readonly float _cos, _sin, _far;
        public Vector3 Eye => _pos;
        public ViewCone(Vector3 pos, Vector3 fwd, float fovY, float aspect, float far)
        {
            _pos = pos; _fwd = Mathf.Normalized(fwd); _far = far;
            float halfY = fovY * 0.5f * Mathf.Deg2Rad;
            float halfDiag = MathF.Atan(MathF.Tan(halfY) * MathF.Sqrt(1 + aspect * aspect));
            _cos = MathF.Cos(halfDiag); _sin = MathF.Sin(halfDiag);
        }
        /// <summary>False only when the ball is surely outside the view.</summary>
        public bool Sees(Vector3 c, float r)
        {
            var d = c - _pos;
            float along = Vector3.Dot(d, _fwd);
            if (along < -r || along > _far + r) return false;
            float dist2 = d.LengthSquared();
            if (dist2 <= r * r) return true;
            // Distance of the centre from the cone's surface.
            float perp = MathF.Sqrt(MathF.Max(dist2 - along * along, 0));
            return perp * _cos - along * _sin <= r;
        }
    }

    readonly record struct GroupKey(EMesh Mesh, EMaterial Material, bool Mirrored);
    Dictionary<GroupKey, List<Matrix4x4>> _groups;
    // Opaque groups are drawn nearest first, so that the depth test spares the shading of what is hidden.
    Dictionary<GroupKey, float> _groupNear;
    List<GroupKey> _drawOrder;
    Comparison<GroupKey> _byNear;

    void DrawMeshes(Engine.Camera cam, ViewCone view, bool opaque)
    {
        foreach (var list in _groups.Values) list.Clear();
        int mask = cam.cullingMask.value;
        var renderers = RenderWorld.Current.Renderers;
        for (int ri = 0; ri < renderers.Count; ri++)
        {
            if (renderers[ri] is not MeshRenderer mr || !mr.isActiveAndEnabled) continue;
            if ((mask & (1 << mr.gameObject.layer)) == 0) continue;
            var mesh = mr.Mesh;
            if (mesh == null || mesh.vertexCount == 0) continue;
            var mat = mr.sharedMaterial;
            bool isOpaque = mat == null || mat.blend == EBlend.Opaque;
            if (isOpaque != opaque) continue;
            var m = mr.transform.localToWorldMatrix;
            var lb = mesh.bounds;
            var c = Vector3.Transform(lb.center, m);
            float scale = MathF.Max(new Vector3(m.M11, m.M12, m.M13).Length(), MathF.Max(new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length()));
            if (!view.Sees(c, lb.extents.Length() * scale)) continue;
            bool mirrored = m.GetDeterminant() < 0;
            var key = new GroupKey(mesh, mat, mirrored);
            if (!_groups.TryGetValue(key, out var l)) _groups[key] = l = new List<Matrix4x4>();
            float near = Vector3.DistanceSquared(c, view.Eye);
            if (l.Count == 0 || near < _groupNear[key]) _groupNear[key] = near;
            l.Add(ToRay(m));
            LastObjects++;
        }
        if (!opaque) { Rlgl.DisableDepthMask(); }
        _drawOrder.Clear();
        foreach (var (key, list) in _groups) if (list.Count > 0) _drawOrder.Add(key);
        if (opaque) _drawOrder.Sort(_byNear);
        bool blendOff = false;
        foreach (var key in _drawOrder)
        {
            var list = _groups[key];
            var rm = Upload(key.Mesh, out bool solidMesh, out bool flatMesh);
            var mat = key.Material;
            var tint = C(mat?.color ?? EColor.white);
            bool instanced = list.Count >= 3;
            var ls = UseLitShader(instanced, mat, flatMesh);
            if (!ls.Valid) continue;
            if (mat != null && mat.blend == EBlend.Additive) Rlgl.SetBlendMode(Raylib_cs.BlendMode.Additive);
            else Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
            // Blending a surface of full alpha changes nothing but costs a software renderer a read of every pixel
            // it writes: opaque surfaces whose colours are all of full alpha (a texture's alpha is not known) are written.
            bool write = opaque && solidMesh && tint.A == 255 && (mat == null || string.IsNullOrEmpty(mat.texture));
            if (write != blendOff)
            {
                blendOff = write;
                if (write) Rlgl.DisableColorBlend(); else Rlgl.EnableColorBlend();
            }
            if (key.Mirrored) Rlgl.SetCullFace(0);
            var tex = TextureFor(mat);
            if (instanced)
            {
                _matInst.Shader = ls.Shader;
                _matInst.Maps[0].Color = tint;
                _matInst.Maps[0].Texture = tex;
                var arr = CollectionsMarshal.AsSpan(list);
                fixed (Matrix4x4* p = arr) Raylib.DrawMeshInstanced(rm, _matInst, p, list.Count);
                LastDrawCalls++;
            }
            else
            {
                _matLit.Shader = ls.Shader;
                _matLit.Maps[0].Color = tint;
                _matLit.Maps[0].Texture = tex;
                foreach (var t in list) { Raylib.DrawMesh(rm, _matLit, t); LastDrawCalls++; }
            }
            if (key.Mirrored) Rlgl.SetCullFace(1);
        }
        if (blendOff) Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        if (!opaque) Rlgl.EnableDepthMask();
        // Drop groups of meshes that are gone so the table does not grow for ever.
        if (_groups.Count > 512) { _groups.Clear(); _groupNear.Clear(); }
    }

    Texture2D TextureFor(EMaterial m)
    {
        if (m == null || string.IsNullOrEmpty(m.texture)) return _white;
        if (_textures.TryGetValue(m.texture, out var t)) return t;
        var file = Resources.FindFile(m.texture, ".png");
        t = _white;
        if (file != null)
        {
            var img = ImageFiles.Load(file);
            if (img.Data != null)
            {
                t = Raylib.LoadTextureFromImage(img);
                Raylib.UnloadImage(img);
            }
        }
        if (file == null) Log.Warning("Texture not found: " + m.texture);
        _textures[m.texture] = t;
        return t;
    }

    /// <summary>The mesh on the GPU; <paramref name="solid"/>: every vertex colour has full alpha; <paramref name="flat"/>:
    /// the three corners of every triangle have one normal.</summary>
    RMesh Upload(EMesh mesh, out bool solid, out bool flat)
    {
        if (_meshes.TryGetValue(mesh, out var cached) && cached.Version == mesh.Version) { solid = cached.Solid; flat = cached.Flat; return cached.Mesh; }
        if (_meshes.ContainsKey(mesh)) Raylib.UnloadMesh(cached.Mesh);
        var tri = mesh.triangles; var v = mesh.vertices; var n = mesh.normals; var col = mesh.colors; var uv = mesh.uv;
        int count = tri.Length / 3 * 3;
        var rm = new RMesh(count, count / 3);
        rm.AllocVertices(); rm.AllocNormals(); rm.AllocColors(); rm.AllocTexCoords();
        var vs = rm.VerticesAs<Vector3>(); var ns = rm.NormalsAs<Vector3>(); var cs = rm.ColorsAs<Color>(); var ts = rm.TexCoordsAs<Vector2>();
        solid = true; flat = true;
        for (int i = 0; i < count; i += 3)
        {
            // Mirroring Z keeps the picture but flips the winding: swap two corners.
            for (int k = 0; k < 3; k++)
            {
                int src = tri[i + (k == 0 ? 0 : 3 - k)];
                vs[i + k] = R(v[src]);
                ns[i + k] = n.Length > src ? R(n[src]) : Vector3.UnitY;
                cs[i + k] = col.Length > src ? C(col[src]) : Color.White;
                solid &= cs[i + k].A == 255;
                ts[i + k] = uv.Length > src ? uv[src] : Vector2.Zero;
            }
            flat &= ns[i] == ns[i + 1] && ns[i] == ns[i + 2];
        }
        Raylib.UploadMesh(ref rm, false);
        // The GPU holds the mesh now: its copy in memory is not read again (a changed mesh is uploaded afresh).
        Raylib.MemFree(rm.Vertices); rm.Vertices = null;
        Raylib.MemFree(rm.Normals); rm.Normals = null;
        Raylib.MemFree(rm.Colors); rm.Colors = null;
        Raylib.MemFree(rm.TexCoords); rm.TexCoords = null;
        _meshes[mesh] = (rm, mesh.Version, solid, flat);
        return rm;
    }

    // ---------- shadows, decals, particles, lines ----------

    void DrawShadows(Engine.Camera cam, ViewCone view)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(_soft.Id);
        Rlgl.Begin(DrawMode.Quads);
        var renderers = RenderWorld.Current.Renderers;
        var shade = CG(EColor.black);
        for (int ri = 0; ri < renderers.Count; ri++)
        {
            if (renderers[ri] is not BlobShadow bs || !bs.isActiveAndEnabled) continue;
            var p = bs.transform.position;
            if (!view.Sees(p, bs.radius * 2)) continue;
            float y = bs.groundHeight; // found by the engine at the end of the frame
            float drop = MathF.Max(0, p.Y - y);
            float alpha = bs.opacity * Mathf.Clamp01(1 - drop / MathF.Max(bs.maxDrop, 0.01f));
            float rad = bs.radius * MathF.Abs(bs.transform.lossyScale.X) * (1 + drop * 0.2f);
            var c = new Vector3(p.X, y + 0.03f, p.Z);
            Rlgl.Color4ub(shade.R, shade.G, shade.B, (byte)(alpha * 255));
            Quad(c, Vector3.UnitX * rad, Vector3.UnitZ * rad);
            LastObjects++;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        LastDrawCalls++;
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    static void Quad(Vector3 c, Vector3 ax, Vector3 ay)
    {
        var a = R(c - ax - ay); var b = R(c + ax - ay); var d = R(c + ax + ay); var e = R(c - ax + ay);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(b.X, b.Y, b.Z);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(d.X, d.Y, d.Z);
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(e.X, e.Y, e.Z);
    }

    void DrawDecals(Engine.Camera cam, ViewCone view)
    {
        var decals = EffectsWorld.Current.Decals;
        if (decals.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        for (int di = 0; di < decals.Count; di++)
        {
            var d = decals[di];
            if (!d.isActiveAndEnabled) continue;
            var tr = d.transform;
            var p = tr.position;
            if (!view.Sees(p, MathF.Max(d.size.X, d.size.Y))) continue;
            Rlgl.SetTexture(_decalTex[d.kind].Id);
            Rlgl.Begin(DrawMode.Quads);
            var dc = G(d.color);
            Rlgl.Color4ub(dc.R8, dc.G8, dc.B8, dc.A8);
            var s = tr.lossyScale;
            Quad(p + tr.up * 0.04f, tr.right * d.size.X * 0.5f * MathF.Abs(s.X), tr.forward * d.size.Y * 0.5f * MathF.Abs(s.Z));
            Rlgl.End();
            LastDrawCalls++;
        }
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    void DrawParticles(Engine.Camera cam, Vector3 fwd, Vector3 up)
    {
        var systems = EffectsWorld.Current.Systems;
        if (systems.Count == 0) return;
        var right = Mathf.Normalized(Vector3.Cross(up, fwd));
        var camUp = Vector3.Cross(fwd, right);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        int mask = cam.cullingMask.value;
        for (int pass = 0; pass < 2; pass++)
        {
            bool additive = pass == 1;
            Rlgl.SetBlendMode(additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);
            Rlgl.SetTexture(_soft.Id);
            Rlgl.Begin(DrawMode.Quads);
            for (int si = 0; si < systems.Count; si++)
            {
                var ps = systems[si];
                if (ps.particleCount == 0 || (ps.blend == EBlend.Additive) != additive) continue;
                if ((mask & (1 << ps.gameObject.layer)) == 0) continue;
                foreach (ref readonly var p in ps.Particles)
                {
                    var col = G(ps.ColorAt(p.Life01));
                    Rlgl.Color4ub(col.R8, col.G8, col.B8, col.A8);
                    float size = ps.SizeAt(p) * 0.5f;
                    if (ps.stretch > 0 && p.velocity.LengthSquared() > 1e-4f)
                    {
                        var along = Mathf.Normalized(p.velocity);
                        var side = Mathf.Normalized(Vector3.Cross(along, fwd)) * size;
                        Quad(p.position, side, along * (size + p.velocity.Length() * ps.stretch));
                    }
                    else Quad(p.position, right * size, camUp * size);
                }
                LastObjects++;
            }
            Rlgl.End();
            Rlgl.DrawRenderBatchActive();
            LastDrawCalls++;
        }
        Rlgl.SetTexture(0);
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    void DrawLines(Engine.Camera cam, Vector3 eye)
    {
        var lines = EffectsWorld.Current.Lines;
        if (lines.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Additive);
        Rlgl.SetTexture(_white.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int li = 0; li < lines.Count; li++)
        {
            var l = lines[li];
            if (!l.isActiveAndEnabled || l.positionCount < 2) continue;
            int n = l.positionCount;
            for (int i = 0; i + 1 < n; i++)
            {
                float t0 = i / (float)(n - 1), t1 = (i + 1) / (float)(n - 1);
                var a = l.WorldPosition(i); var b = l.WorldPosition(i + 1);
                var dir = b - a;
                var side0 = Mathf.Normalized(Vector3.Cross(dir, eye - a)) * Mathf.LerpUnclamped(l.startWidth, l.endWidth, t0) * 0.5f;
                var side1 = Mathf.Normalized(Vector3.Cross(dir, eye - b)) * Mathf.LerpUnclamped(l.startWidth, l.endWidth, t1) * 0.5f;
                var c0 = G(EColor.Lerp(l.startColor, l.endColor, t0)); var c1 = G(EColor.Lerp(l.startColor, l.endColor, t1));
                V(a - side0, c0); V(a + side0, c0); V(b + side1, c1); V(b - side1, c1);
            }
            LastObjects++;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        LastDrawCalls++;
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();

        static void V(Vector3 p, EColor c)
        {
            var r = R(p);
            Rlgl.Color4ub(c.R8, c.G8, c.B8, c.A8);
            Rlgl.TexCoord2f(0.5f, 0.5f);
            Rlgl.Vertex3f(r.X, r.Y, r.Z);
        }
    }

    static Texture2D MakeDecalTexture(DecalKind kind)
    {
        const int S = 64;
        var img = Raylib.GenImageColor(S, S, new Color(255, 255, 255, 0));
        for (int y = 0; y < S; y++)
            for (int x = 0; x < S; x++)
            {
                float u = (x + 0.5f) / S * 2 - 1, v = (y + 0.5f) / S * 2 - 1;
                float r = MathF.Sqrt(u * u + v * v);
                float a = kind switch
                {
                    DecalKind.Target => (r > 0.78f && r < 0.95f ? 1f : 0f) + (r < 0.14f ? 1f : 0f) + ((MathF.Abs(u) < 0.05f || MathF.Abs(v) < 0.05f) && r > 0.3f && r < 0.7f ? 0.9f : 0f),
                    DecalKind.Ring => r > 0.8f && r < 0.97f ? 1f : 0f,
                    DecalKind.Scorch => Mathf.Clamp01(1.1f - r) * (0.75f + 0.25f * MathF.Sin(u * 9 + v * 7)),
                    DecalKind.Blood => r < 0.55f + 0.25f * MathF.Sin(MathF.Atan2(v, u) * 5) ? 0.9f : 0f,
                    _ => r < 0.35f ? 1f : r < 0.6f ? 0.4f : 0f,
                };
                Raylib.ImageDrawPixel(ref img, x, y, new Color(255, 255, 255, (int)(Mathf.Clamp01(a) * 255)));
            }
        var t = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
        return t;
    }

    public void Dispose()
    {
        if (!_ready || _failed) return;
        foreach (var (m, _, _, _) in _meshes.Values) Raylib.UnloadMesh(m);
        _meshes.Clear();
        foreach (var t in _targets.Values) Unload(t);
        if (_hasPostTarget) Raylib.UnloadRenderTexture(_postTarget);
        Raylib.UnloadRenderTexture(_letGo);
        if (_instance == this) _instance = null;
    }
}
