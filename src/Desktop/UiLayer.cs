using System.Numerics;
using System.Runtime.InteropServices;
using Engine;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Desktop;

/// <summary>
/// Draws the UI over the 3D view: the draw list that the engine's UI system builds at the end of each frame,
/// with atlas sprites (simple, sliced, filled), textures, and text from fonts loaded with exactly the glyphs the
/// game shows. Scroll views clip with the scissor test.
/// </summary>
sealed class UiLayer : IRenderLayer
{
    const int RlTriangles = 0x0004;
    /// <summary>Line heights the fonts are rasterised at; a label uses the smallest that is not much smaller than it.</summary>
    static readonly int[] FontBuckets = { 22, 36, 56 };
    /// <summary>The sizes most labels are drawn at, the most used first (the largest is for a few titles).</summary>
    internal static int[] TextFontBuckets => new[] { FontBuckets[1], FontBuckets[0] };

    public int Order => 1000;

    // What is looked up by the frame is kept in classes: the runtime's collections of classes come compiled, where
    // collections of structs (textures, tuples) would be compiled during the first frame.
    /// <summary>An atlas's texture.</summary>
    sealed class LoadedAtlas { public Texture2D Tex; }

    /// <summary>A sprite drawn at under half its size, halved into a small texture of its own, with where it lies in
    /// that texture (all of it) and its borders at that size.</summary>
    sealed class ReducedSprite { public Texture2D Tex; public UISpriteData Data; }
    /// <summary>A sprite's reduced copies by how many times they were halved.</summary>
    sealed class ReducedLevels { public readonly ReducedSprite[] ByLevel = new ReducedSprite[MaxShrinkLevel + 1]; }
    const int MaxShrinkLevel = 12;
    /// <summary>A font's glyph atlases by size (index into <see cref="FontBuckets"/>); null where it cannot be used.</summary>
    sealed class FontSizes { public readonly GlyphAtlas[] Atlas = new GlyphAtlas[FontBuckets.Length]; public readonly bool[] Tried = new bool[FontBuckets.Length]; }
    /// <summary>An image's texture, the image version it holds, the frame it was last drawn in and whether it is opaque.</summary>
    sealed class ImageEntry { public Texture2D Tex; public int Version, LastDrawn; public bool Opaque; }
    readonly Dictionary<UIAtlas, LoadedAtlas> _atlases = new();
    readonly Dictionary<UISpriteData, ReducedLevels> _reduced = new();
    readonly Dictionary<UIFont, FontSizes> _fonts = new();
    readonly Dictionary<UITextureSource, ImageEntry> _textures = new();
    /// <summary>Textures of images no longer drawn for this many frames are released (advert images and GIFs are made
    /// anew each time a screen shows them); an image drawn again is simply uploaded again.</summary>
    const int TextureIdleFrames = 300;
    readonly List<UITextureSource> _idle = new();
    int _drawFrame;
    readonly HashSet<string> _reported = new();
    bool _scissor;
    UIRect _clip;

    // Draw order by texture: each item joins the latest run of its texture when it overlaps nothing drawn after
    // that run, so the picture is the painter's order and a screen costs a few batches, not one per switch.
    struct Run { public uint Texture; public bool Clipped; public UIRect Clip, Bounds; public int Head, Tail; }
    const int RunLookBack = 12;
    Run[] _runs = new Run[64];
    int[] _next = new int[256];
    int _runCount, _lastItems, _lastRuns;

    public string FrameStats => string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"ui: {_lastItems} draw items in {_lastRuns} texture runs");

    public string CacheStats => _atlases.Count + " atlases, " + _fonts.Count + " fonts, " + _textures.Count + " images";

    static UiLayer _instance;
    /// <summary>The last item that paints the whole window with opaque pixels (-1: none): what lies under it is
    /// never seen, and it is drawn without blending.</summary>
    int _cover = -1;

    public UiLayer() { _instance = this; }

    /// <summary>Sliced sprites whose middle, with a texel around it, is opaque: drawn at least at its size, such a
    /// middle hides what lies under it.</summary>
    readonly HashSet<UISpriteData> _opaqueMiddles = new(ReferenceEqualityComparer.Instance);
    readonly HashSet<UIAtlas> _scanned = new();
    /// <summary>The whole pixels that opaque middles drawn after the cover hide: the cover leaves them out.</summary>
    readonly CoverCutter _holes = new();
    readonly UIRect[] _pieces = new UIRect[CoverCutter.MaxPieces];
    const int MinHoleArea = 4096;

    /// <summary>Whether this frame's UI paints the whole window with an opaque picture, so that nothing drawn before
    /// it (a backdrop) can be seen.</summary>
    public static bool CoversScreen => _instance != null && _instance._cover >= 0;

    /// <summary>Before the window is cleared: textures of changed images are uploaded, and atlases and glyphs
    /// loaded, while the window's picture is still empty (writing a texture that the picture being made uses would
    /// make a software renderer finish that picture and wait for it).</summary>
    public void Prepare(int screenWidth, int screenHeight)
    {
        _runCount = 0; _cover = -1;
        var sys = UISystem.Existing;
        if (sys == null) return;
        var items = sys.DrawList.Items;
        _drawFrame++;
        if (_drawFrame % 60 == 0) ReleaseIdleTextures();
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var c = ref items[i];
            if (c.Kind != UIDrawKind.Texture || c.Texture == null || c.Texture is UIRenderTextureSource) continue;
            if (ImageTexture(c.Texture, out _, out bool opaque) && opaque && CoversWindow(c, screenWidth, screenHeight)) _cover = i;
        }
        OrderByTexture(items);
        // Every font this frame draws with is open now: those opened ahead that it does not use go before it is drawn.
        if (FontReadAhead.Pending > 0 && FontReadAhead.DropUntaken()) NativeMemory.GiveBack();
        FindOccluders(items);
        _lastItems = items.Length; _lastRuns = _runCount;
    }

    /// <summary>The large opaque middles of sliced sprites drawn over the cover, as whole pixels a little inside them.</summary>
    void FindOccluders(ReadOnlySpan<UIDrawCommand> items)
    {
        _holes.Clear();
        if (_cover < 0) return;
        Span<float> dx = stackalloc float[4], dy = stackalloc float[4];
        for (int i = _cover + 1; i < items.Length; i++)
        {
            ref readonly var c = ref items[i];
            if (c.Kind != UIDrawKind.Sprite || c.SpriteType != UISpriteType.Sliced || c.Color.A8 != 255 || !_opaqueMiddles.Contains(c.Sprite)) continue;
            var s = c.Sprite;
            SliceEdges(s, c.Rect, c.BorderScale, dx, dy);
            // Magnified both ways, so that no smaller level of the atlas reaches past the texel around the middle.
            if (dx[2] - dx[1] < s.width - s.borderLeft - s.borderRight || dy[2] - dy[1] < s.height - s.borderTop - s.borderBottom) continue;
            float x0 = dx[1], x1 = dx[2], y0 = dy[1], y1 = dy[2];
            if (c.Clipped)
            {
                x0 = MathF.Max(x0, c.Clip.x); y0 = MathF.Max(y0, c.Clip.y);
                x1 = MathF.Min(x1, c.Clip.x + c.Clip.width); y1 = MathF.Min(y1, c.Clip.y + c.Clip.height);
            }
            int ix0 = (int)MathF.Ceiling(x0) + 1, iy0 = (int)MathF.Ceiling(y0) + 1, ix1 = (int)MathF.Floor(x1) - 1, iy1 = (int)MathF.Floor(y1) - 1;
            if ((long)(ix1 - ix0) * (iy1 - iy0) >= MinHoleArea && ix1 > ix0) _holes.Add(ix0, iy0, ix1, iy1);
        }
    }

    /// <summary>Whether an item of an opaque picture fills the window, untinted and unclipped.</summary>
    static bool CoversWindow(in UIDrawCommand c, int w, int h) =>
        c.Color.A8 == 255 && !c.Clipped && c.Rect.x <= 0 && c.Rect.y <= 0 && c.Rect.xMax >= w && c.Rect.yMax >= h;

    public void Draw(int screenWidth, int screenHeight)
    {
        var sys = UISystem.Existing;
        if (sys == null || _runCount == 0) return;
        var items = sys.DrawList.Items;
        _scissor = false;
        for (int r = 0; r < _runCount; r++)
            for (int i = _runs[r].Head; i >= 0; i = _next[i])
            {
                if (i != _cover) { DrawItem(items[i]); continue; }
                // Opaque over the whole window: written, not blended (the same pixels, less work per pixel), and
                // only where no opaque panel drawn later hides it.
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableColorBlend();
                if (_holes.HoleCount == 0 || !DrawCoverAroundHoles(items[i])) DrawItem(items[i]);
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableColorBlend();
            }
        if (_scissor) { Raylib.EndScissorMode(); _scissor = false; }
    }

    void OrderByTexture(ReadOnlySpan<UIDrawCommand> items)
    {
        _runCount = 0;
        if (_next.Length < items.Length) Array.Resize(ref _next, Math.Max(items.Length, _next.Length * 2));
        uint shapes = Raylib.GetShapesTexture().Id;
        // What lies under an opaque picture of the whole window is never seen.
        for (int i = 0; i < _cover; i++) _next[i] = -1;
        for (int i = Math.Max(0, _cover); i < items.Length; i++)
        {
            ref readonly var c = ref items[i];
            _next[i] = -1;
            if (c.Clipped && (c.Clip.width <= 0 || c.Clip.height <= 0)) continue;
            uint tex = TextureKey(c, i, shapes);
            var b = Bounds(c);
            int target = -1;
            for (int r = _runCount - 1; r >= 0 && r >= _runCount - RunLookBack; r--)
            {
                ref var run = ref _runs[r];
                if (run.Texture == tex && run.Clipped == c.Clipped && (!c.Clipped || SameRect(run.Clip, c.Clip))) { target = r; break; }
                if (Overlaps(run.Bounds, b)) break;
            }
            if (target < 0)
            {
                if (_runCount == _runs.Length) Array.Resize(ref _runs, _runs.Length * 2);
                target = _runCount++;
                _runs[target] = new Run { Texture = tex, Clipped = c.Clipped, Clip = c.Clip, Bounds = b, Head = i, Tail = i };
                continue;
            }
            ref var into = ref _runs[target];
            _next[into.Tail] = i;
            into.Tail = i;
            into.Bounds = Union(into.Bounds, b);
        }
    }

    /// <summary>The texture an item draws with; images and render targets get a key of their own.</summary>
    uint TextureKey(in UIDrawCommand c, int index, uint shapes)
    {
        switch (c.Kind)
        {
            case UIDrawKind.Sprite: return SpriteTexture(c, out var t, out _, out _) ? t.Id : 0;
            case UIDrawKind.Glyph: return GetGlyph(c, out var g, out _) ? g.Texture : 0;
            case UIDrawKind.SolidRect: return shapes;
            default: return uint.MaxValue - (uint)index;
        }
    }

    /// <summary>Where an item may paint (a glyph's quad reaches past its layout box).</summary>
    static UIRect Bounds(in UIDrawCommand c)
    {
        float m = c.Kind == UIDrawKind.Glyph ? c.FontSize * 0.35f + 2 : 1;
        var r = new UIRect(c.Rect.x - m, c.Rect.y - m, c.Rect.width + 2 * m, c.Rect.height + 2 * m);
        return r;
    }

    static bool Overlaps(UIRect a, UIRect b) => a.x < b.x + b.width && b.x < a.x + a.width && a.y < b.y + b.height && b.y < a.y + a.height;

    static UIRect Union(UIRect a, UIRect b)
    {
        float x0 = MathF.Min(a.x, b.x), y0 = MathF.Min(a.y, b.y);
        return new UIRect(x0, y0, MathF.Max(a.x + a.width, b.x + b.width) - x0, MathF.Max(a.y + a.height, b.y + b.height) - y0);
    }

    static bool SameRect(UIRect a, UIRect b) => a.x == b.x && a.y == b.y && a.width == b.width && a.height == b.height;

    void DrawItem(in UIDrawCommand c)
    {
        {
            SetClip(c.Clipped, c.Clip);
            if (c.Clipped && (c.Clip.width <= 0 || c.Clip.height <= 0)) return;
            switch (c.Kind)
            {
                case UIDrawKind.Sprite: DrawSprite(c); break;
                case UIDrawKind.Glyph: DrawGlyph(c); break;
                case UIDrawKind.Texture: DrawTexture(c); break;
                case UIDrawKind.SolidRect:
                    Raylib.DrawRectangleRec(new Rectangle(c.Rect.x, c.Rect.y, c.Rect.width, c.Rect.height), ToRl(c.Color));
                    break;
            }
        }
    }

    void SetClip(bool clipped, UIRect clip)
    {
        if (!clipped)
        {
            if (_scissor) { Raylib.EndScissorMode(); _scissor = false; }
            return;
        }
        if (_scissor && clip.x == _clip.x && clip.y == _clip.y && clip.width == _clip.width && clip.height == _clip.height) return;
        if (_scissor) Raylib.EndScissorMode();
        Raylib.BeginScissorMode((int)MathF.Floor(clip.x), (int)MathF.Floor(clip.y), (int)MathF.Ceiling(clip.width), (int)MathF.Ceiling(clip.height));
        _scissor = true;
        _clip = clip;
    }

    static Color ToRl(Engine.Color c) => new(c.R8, c.G8, c.B8, c.A8);

    /// <summary>The cover image in the pieces that no opaque middle drawn over it hides.</summary>
    bool DrawCoverAroundHoles(in UIDrawCommand c)
    {
        if (!ImageTexture(c.Texture, out var tex, out _)) return false;
        var r = c.Rect;
        var s = c.Source.width > 0 ? c.Source : new UIRect(0, 0, tex.Width, tex.Height);
        float kx = s.width / r.width, ky = s.height / r.height;
        var col = ToRl(c.Color);
        int n = _holes.Cut(r, _pieces);
        for (int i = 0; i < n; i++)
        {
            var p = _pieces[i];
            Raylib.DrawTexturePro(tex, new Rectangle(s.x + (p.x - r.x) * kx, s.y + (p.y - r.y) * ky, p.width * kx, p.height * ky),
                new Rectangle(p.x, p.y, p.width, p.height), Vector2.Zero, 0, col);
        }
        return true;
    }

    // ---------- sprites ----------

    /// <summary>The atlas's texture, with its base level only: most screens draw sprites at about their size, and a
    /// software renderer would hold a mipmapped atlas in half as much memory again. A sprite drawn at under half its
    /// size draws from a reduced copy of its own instead (<see cref="Reduced"/>).</summary>
    bool AtlasTexture(UIAtlas atlas, out Texture2D tex)
    {
        if (_atlases.TryGetValue(atlas, out var loaded))
        {
            tex = loaded.Tex;
            return tex.Id != 0;
        }
        tex = LoadAtlas(atlas);
        _atlases[atlas] = new LoadedAtlas { Tex = tex };
        return tex.Id != 0;
    }

    unsafe Texture2D LoadAtlas(UIAtlas atlas)
    {
        // Read ahead while the game started.
        if (AtlasReadAhead.TryTake(atlas, out var ready, out var opaqueMiddles))
        {
            if (opaqueMiddles != null && _scanned.Add(atlas)) _opaqueMiddles.UnionWith(opaqueMiddles);
            return ready;
        }
        var file = Path.Combine(AppPaths.ContentPath, atlas.ImagePath);
        Texture2D tex = default;
        if (File.Exists(file))
        {
            var img = ImageFiles.Load(file);
            if (img.Data != null)
            {
                if (img.Format == PixelFormat.UncompressedR8G8B8A8 && _scanned.Add(atlas))
                    AtlasReadAhead.FindOpaque(AtlasReadAhead.Middles(atlas), (byte*)img.Data, img.Width, img.Height, _opaqueMiddles);
                tex = Raylib.LoadTextureFromImage(img);
                Raylib.UnloadImage(img);
            }
        }
        if (tex.Id == 0) Report("Atlas image could not be loaded: " + file);
        else Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        NativeMemory.GiveBack();
        return tex;
    }

    /// <summary>How many times a sprite drawn this small is halved first (0: it is drawn from the atlas). Drawn at
    /// under half its size both ways (a sliced one by its border scale), the filter would skip atlas pixels: detail is
    /// lost and the sprite shimmers as it moves.</summary>
    static int ShrinkLevel(in UIDrawCommand c)
    {
        float k;
        if (c.SpriteType == UISpriteType.Sliced) k = c.BorderScale > 0 ? 1 / c.BorderScale : 0;
        else k = c.Rect.width > 0 && c.Rect.height > 0 ? MathF.Min(c.Sprite.width / c.Rect.width, c.Sprite.height / c.Rect.height) : 0;
        if (!(k >= 2)) return 0;
        // Halved while the copy stays at least as large as the sprite on screen, and a pixel wide.
        int level = Math.Min((int)MathF.Log2(k), MaxShrinkLevel);
        while (level > 0 && (c.Sprite.width >> level < 1 || c.Sprite.height >> level < 1)) level--;
        return level;
    }

    /// <summary>The sprite halved <paramref name="level"/> times, made from the atlas's pixels the first time it is
    /// drawn that small (null when it cannot be made: it is then drawn from the atlas).</summary>
    unsafe ReducedSprite Reduced(UIAtlas atlas, UISpriteData s, int level)
    {
        if (!_reduced.TryGetValue(s, out var levels)) _reduced[s] = levels = new ReducedLevels();
        if (levels.ByLevel[level] is { } done) return done.Tex.Id != 0 ? done : null;
        var made = levels.ByLevel[level] = new ReducedSprite();
        if (!AtlasTexture(atlas, out var tex) || s.width <= 0 || s.height <= 0 || s.x < 0 || s.y < 0
            || s.x + s.width > tex.Width || s.y + s.height > tex.Height) return null;
        var part = SpritePixels(tex, s);
        if (part.Data == null) return null;
        int f = 1 << level;
        int w = (s.width + f - 1) / f, h = (s.height + f - 1) / f;
        Raylib.ImageResize(ref part, w, h);
        made.Tex = Raylib.LoadTextureFromImage(part);
        Raylib.UnloadImage(part);
        NativeMemory.GiveBack();
        if (made.Tex.Id == 0) return null;
        Raylib.SetTextureFilter(made.Tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(made.Tex, TextureWrap.Clamp);
        // Its borders at the copy's size; the border scale it is drawn with grows to match.
        made.Data = new UISpriteData
        {
            name = s.name, x = 0, y = 0, width = w, height = h,
            borderLeft = s.borderLeft / f, borderRight = s.borderRight / f, borderTop = s.borderTop / f, borderBottom = s.borderBottom / f,
        };
        return made;
    }

    /// <summary>A sprite's pixels, read back from the atlas's texture (the atlas image is not kept in memory).</summary>
    static unsafe Image SpritePixels(Texture2D atlas, UISpriteData s)
    {
        var whole = Raylib.LoadImageFromTexture(atlas);
        if (whole.Data == null) return default;
        var part = Raylib.ImageFromImage(whole, new Rectangle(s.x, s.y, s.width, s.height));
        Raylib.UnloadImage(whole);
        return part;
    }

    /// <summary>The texture a sprite is drawn from, where in it the sprite lies and the border scale to draw it with:
    /// its reduced copy when it is drawn that small, else the atlas.</summary>
    bool SpriteTexture(in UIDrawCommand c, out Texture2D tex, out UISpriteData sprite, out float borderScale)
    {
        if (ShrinkLevel(c) is > 0 and var level && Reduced(c.Atlas, c.Sprite, level) is { } small)
        {
            tex = small.Tex;
            sprite = small.Data;
            borderScale = c.BorderScale * (1 << level);
            return true;
        }
        sprite = c.Sprite;
        borderScale = c.BorderScale;
        return AtlasTexture(c.Atlas, out tex);
    }

    void DrawSprite(in UIDrawCommand c)
    {
        if (!SpriteTexture(c, out var tex, out var s, out float borderScale)) return;
        var col = ToRl(c.Color);
        var src = new Rectangle(s.x, s.y, s.width, s.height);
        var r = c.Rect;
        switch (c.SpriteType)
        {
            case UISpriteType.Sliced: DrawSliced(tex, s, r, borderScale, col); break;
            case UISpriteType.Filled: DrawFilled(tex, s, r, c, col); break;
            default: Raylib.DrawTexturePro(tex, src, new Rectangle(r.x, r.y, r.width, r.height), Vector2.Zero, 0, col); break;
        }
    }

    /// <summary>The screen edges of a sliced sprite's three columns and rows: border sizes on screen, shrunk together
    /// when the widget is smaller than its borders.</summary>
    static void SliceEdges(UISpriteData s, UIRect r, float scale, Span<float> dx, Span<float> dy)
    {
        float l = s.borderLeft * scale, rt = s.borderRight * scale, t = s.borderTop * scale, b = s.borderBottom * scale;
        float kx = l + rt > r.width && l + rt > 0 ? r.width / (l + rt) : 1, ky = t + b > r.height && t + b > 0 ? r.height / (t + b) : 1;
        l *= kx; rt *= kx; t *= ky; b *= ky;
        dx[0] = r.x; dx[1] = r.x + l; dx[2] = r.xMax - rt; dx[3] = r.xMax;
        dy[0] = r.y; dy[1] = r.y + t; dy[2] = r.yMax - b; dy[3] = r.yMax;
    }

    static void DrawSliced(Texture2D tex, UISpriteData s, UIRect r, float scale, Color col)
    {
        Span<float> sx = stackalloc float[] { s.x, s.x + s.borderLeft, s.x + s.width - s.borderRight, s.x + s.width };
        Span<float> sy = stackalloc float[] { s.y, s.y + s.borderTop, s.y + s.height - s.borderBottom, s.y + s.height };
        Span<float> dx = stackalloc float[4], dy = stackalloc float[4];
        SliceEdges(s, r, scale, dx, dy);
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                float w = dx[i + 1] - dx[i], h = dy[j + 1] - dy[j];
                if (w <= 0 || h <= 0 || sx[i + 1] <= sx[i] || sy[j + 1] <= sy[j]) continue;
                Raylib.DrawTexturePro(tex, new Rectangle(sx[i], sy[j], sx[i + 1] - sx[i], sy[j + 1] - sy[j]),
                    new Rectangle(dx[i], dy[j], w, h), Vector2.Zero, 0, col);
            }
    }

    static void DrawFilled(Texture2D tex, UISpriteData s, UIRect r, in UIDrawCommand c, Color col)
    {
        float f = Math.Clamp(c.FillAmount, 0, 1);
        if (f <= 0) return;
        if (c.FillDirection == UIFillDirection.Horizontal)
        {
            float w = r.width * f, sw = s.width * f;
            var src = c.FillInvert ? new Rectangle(s.x + s.width - sw, s.y, sw, s.height) : new Rectangle(s.x, s.y, sw, s.height);
            var dst = c.FillInvert ? new Rectangle(r.xMax - w, r.y, w, r.height) : new Rectangle(r.x, r.y, w, r.height);
            Raylib.DrawTexturePro(tex, src, dst, Vector2.Zero, 0, col);
            return;
        }
        if (c.FillDirection == UIFillDirection.Vertical)
        {
            // Fills from the bottom up (from the top down when inverted).
            float h = r.height * f, sh = s.height * f;
            var src = c.FillInvert ? new Rectangle(s.x, s.y, s.width, sh) : new Rectangle(s.x, s.y + s.height - sh, s.width, sh);
            var dst = c.FillInvert ? new Rectangle(r.x, r.y, r.width, h) : new Rectangle(r.x, r.yMax - h, r.width, h);
            Raylib.DrawTexturePro(tex, src, dst, Vector2.Zero, 0, col);
            return;
        }
        DrawRadial(tex, s, r, f, c.FillInvert, col);
    }

    /// <summary>A pie of the sprite from twelve o'clock, clockwise (counter-clockwise when inverted).</summary>
    static void DrawRadial(Texture2D tex, UISpriteData s, UIRect r, float fill, bool invert, Color col)
    {
        Span<float> angles = stackalloc float[6];
        int count = 0;
        angles[count++] = 0;
        float end = fill * MathF.Tau;
        for (int q = 0; q < 4; q++)
        {
            float corner = MathF.PI * (0.25f + 0.5f * q);
            if (corner < end) angles[count++] = corner;
        }
        angles[count++] = end;
        Vector2 Edge(float a)
        {
            // Direction from the centre: angle 0 is up, growing clockwise on screen.
            float dx = MathF.Sin(a) * (invert ? -1 : 1), dy = -MathF.Cos(a);
            float k = 0.5f / MathF.Max(MathF.Abs(dx), MathF.Abs(dy));
            return new Vector2(0.5f + dx * k, 0.5f + dy * k);
        }
        // Begin first: a change of draw mode resets the batch's texture.
        Rlgl.Begin(RlTriangles);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        for (int i = 0; i + 1 < count; i++)
        {
            var p0 = new Vector2(0.5f, 0.5f);
            var p1 = Edge(angles[i]);
            var p2 = Edge(angles[i + 1]);
            // Counter-clockwise on screen for raylib's default culling.
            Corner(p0);
            Corner(invert ? p1 : p2);
            Corner(invert ? p2 : p1);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();

        void Corner(Vector2 p)
        {
            Rlgl.TexCoord2f((s.x + p.X * s.width) / tex.Width, (s.y + p.Y * s.height) / tex.Height);
            Rlgl.Vertex2f(r.x + p.X * r.width, r.y + p.Y * r.height);
        }
    }

    // ---------- text ----------

    /// <summary>The glyph atlas a label of <paramref name="pixelSize"/> draws from; null when the font cannot be used.</summary>
    GlyphAtlas GetFont(UIFont font, float pixelSize)
    {
        int index = FontBuckets.Length - 1;
        for (int i = 0; i < FontBuckets.Length; i++) if (FontBuckets[i] >= pixelSize * 0.92f) { index = i; break; }
        if (!_fonts.TryGetValue(font, out var sizes)) _fonts[font] = sizes = new FontSizes();
        if (sizes.Tried[index]) return sizes.Atlas[index];
        sizes.Tried[index] = true;
        int bucket = FontBuckets[index];
        GlyphAtlas atlas = null;
        if (font.FontFile != null && font.Codepoints.Count > 0)
        {
            var file = Path.Combine(AppPaths.ContentPath, font.FontFile);
            // Opened while the game started, when it was.
            atlas = FontReadAhead.TryTake(file, bucket, font.Codepoints);
            if (atlas == null && !File.Exists(file)) Report("Font file missing: " + file);
            else if (atlas == null)
            {
                atlas = GlyphAtlas.Open(file, bucket, font.Codepoints);
                if (atlas == null) Report("Font could not be loaded: " + file);
            }
        }
        sizes.Atlas[index] = atlas;
        return atlas;
    }

    bool GetGlyph(in UIDrawCommand c, out GlyphAtlas.Glyph glyph, out GlyphAtlas atlas)
    {
        glyph = null;
        atlas = GetFont(c.Font, c.FontSize);
        return atlas != null && atlas.TryGet(c.Codepoint, out glyph);
    }

    void DrawGlyph(in UIDrawCommand c)
    {
        if (!GetGlyph(c, out var g, out var atlas)) return;
        // As raylib's DrawTextCodepoint.
        var rec = g.Rec;
        float k = c.FontSize / atlas.Size, pad = GlyphAtlas.Padding;
        float x = MathF.Round(c.Rect.x * 2) * 0.5f, y = MathF.Round(c.Rect.y);
        var dst = new Rectangle(x + (g.OffsetX - pad) * k, y + (g.OffsetY - pad) * k, (rec.Width + 2 * pad) * k, (rec.Height + 2 * pad) * k);
        var src = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
        var tex = new Texture2D { Id = g.Texture, Width = g.PageSize, Height = g.PageSize, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
        Raylib.DrawTexturePro(tex, src, dst, Vector2.Zero, 0, ToRl(c.Color));
    }

    // ---------- textures ----------

    /// <summary>The texture of an image, uploaded again when its pixels changed; <paramref name="opaque"/> when every
    /// pixel of it is.</summary>
    unsafe bool ImageTexture(UITextureSource src, out Texture2D tex, out bool opaque)
    {
        opaque = false;
        if (src.NativeTexture is Texture2D native) { tex = native; return tex.Id != 0; }
        if (!_textures.TryGetValue(src, out var entry) || entry.Version != src.Version)
        {
            if (entry != null && entry.Tex.Id != 0 && src.Pixels != null && entry.Tex.Width == src.Width && entry.Tex.Height == src.Height)
            {
                fixed (byte* p = src.Pixels) Raylib.UpdateTexture(entry.Tex, p);
                tex = entry.Tex;
                opaque = AllOpaque(src.Pixels);
            }
            else
            {
                if (entry != null && entry.Tex.Id != 0) Raylib.UnloadTexture(entry.Tex);
                tex = Load(src, out opaque);
            }
            if (entry == null) _textures[src] = entry = new ImageEntry();
            entry.Tex = tex; entry.Version = src.Version; entry.LastDrawn = _drawFrame; entry.Opaque = opaque;
        }
        else
        {
            tex = entry.Tex;
            opaque = entry.Opaque;
            entry.LastDrawn = _drawFrame;
        }
        return tex.Id != 0;
    }

    /// <summary>Whether every pixel of RGBA bytes has full alpha.</summary>
    internal static bool AllOpaque(ReadOnlySpan<byte> rgba)
    {
        for (int i = 3; i < rgba.Length; i += 4)
            if (rgba[i] != 255) return false;
        return rgba.Length >= 4;
    }

    void DrawTexture(in UIDrawCommand c)
    {
        var src = c.Texture;
        Texture2D tex;
        bool flip = false;
        if (src is UIRenderTextureSource rts)
        {
            // Render targets come out upside down.
            if (!WorldLayer.TryGetTexture(rts.RenderTexture, out tex)) return;
            flip = true;
        }
        else if (!ImageTexture(src, out tex, out _)) return;
        var s = c.Source.width > 0 ? c.Source : new UIRect(0, 0, tex.Width, tex.Height);
        if (flip) s = new UIRect(s.x, tex.Height - s.y, s.width, -s.height);
        Raylib.DrawTexturePro(tex, new Rectangle(s.x, s.y, s.width, s.height), new Rectangle(c.Rect.x, c.Rect.y, c.Rect.width, c.Rect.height), Vector2.Zero, 0, ToRl(c.Color));
    }

    unsafe Texture2D Load(UITextureSource src, out bool opaque)
    {
        Texture2D tex = default;
        opaque = false;
        if (src.ImageFile != null)
        {
            var img = ImageFiles.Load(src.ImageFile);
            if (img.Data != null)
            {
                opaque = img.Format is PixelFormat.UncompressedR8G8B8 or PixelFormat.UncompressedGrayscale
                    || img.Format == PixelFormat.UncompressedR8G8B8A8 && AllOpaque(new ReadOnlySpan<byte>(img.Data, img.Width * img.Height * 4));
                tex = Raylib.LoadTextureFromImage(img);
                Raylib.UnloadImage(img);
            }
            if (tex.Id == 0) Report("Image could not be loaded: " + src.ImageFile);
        }
        else if (src.Pixels != null && src.Width > 0 && src.Height > 0)
        {
            fixed (byte* p = src.Pixels)
            {
                var img = new Image { Data = p, Width = src.Width, Height = src.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                tex = Raylib.LoadTextureFromImage(img);
            }
            opaque = AllOpaque(src.Pixels.AsSpan(0, Math.Min(src.Pixels.Length, src.Width * src.Height * 4)));
        }
        if (tex.Id != 0) Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        return tex;
    }

    void ReleaseIdleTextures()
    {
        foreach (var (src, e) in _textures)
            if (_drawFrame - e.LastDrawn > TextureIdleFrames) _idle.Add(src);
        foreach (var src in _idle)
        {
            var t = _textures[src].Tex;
            if (t.Id != 0) Raylib.UnloadTexture(t);
            _textures.Remove(src);
        }
        _idle.Clear();
    }

    void Report(string message)
    {
        if (_reported.Add(message)) Log.Warning(message);
    }

    public void Dispose()
    {
        foreach (var a in _atlases.Values) if (a.Tex.Id != 0) Raylib.UnloadTexture(a.Tex);
        foreach (var levels in _reduced.Values)
            foreach (var r in levels.ByLevel) if (r != null && r.Tex.Id != 0) Raylib.UnloadTexture(r.Tex);
        foreach (var t in _textures.Values) if (t.Tex.Id != 0) Raylib.UnloadTexture(t.Tex);
        foreach (var sizes in _fonts.Values)
            foreach (var f in sizes.Atlas) f?.Dispose();
        _atlases.Clear(); _reduced.Clear(); _fonts.Clear(); _textures.Clear(); _opaqueMiddles.Clear(); _scanned.Clear();
        if (_instance == this) _instance = null;
    }
}
