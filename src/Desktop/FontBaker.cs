using System.Collections.Concurrent;
using System.Text.Json.Nodes;
using Engine;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// Rasterises fonts into atlas images without OpenGL, so the glyphs of the menu's fonts can be made on a worker
/// thread while the window opens; the main thread then only uploads the atlas. The glyph bitmaps are dropped once
/// the atlas holds them (the UI draws from the atlas only).
/// </summary>
static unsafe class FontBaker
{
    sealed class Baked
    {
        public int[] Codepoints;
        public GlyphInfo* Glyphs;
        public Rectangle* Recs;
        public Image Atlas;
    }

    /// <summary>Padding around each glyph in the atlas, as raylib's own font loader uses.</summary>
    const int Padding = 4;

    static readonly ConcurrentDictionary<(string, int), Task<Baked>> _early = new();
    static Task _starting = Task.CompletedTask;

    /// <summary>Starts rasterising, on worker threads, the fonts the game cannot start without (content.json's
    /// "fonts") at <paramref name="size"/>. Anything that goes wrong here is left to the normal load, which reports it.</summary>
    public static void StartEarly(int size) => _starting = Task.Run(() => Start(size));

    static void Start(int size)
    {
        try
        {
            var manifest = JsonNode.Parse(File.ReadAllText(Path.Combine(AppPaths.ContentPath, "content.json")));
            if (manifest?["fonts"] is not JsonArray fonts) return;
            foreach (var name in fonts)
            {
                var metrics = "Fonts/" + name.GetValue<string>() + ".json";
                var path = Path.Combine(AppPaths.ContentPath, metrics);
                if (!File.Exists(path)) continue;
                var font = UIFont.Parse(File.ReadAllText(path), metrics);
                var file = Path.Combine(AppPaths.ContentPath, font.FontFile);
                var cps = font.Codepoints.ToArray();
                if (cps.Length == 0 || !File.Exists(file)) continue;
                _early[(file, size)] = Task.Run(() => Bake(file, size, cps));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.Json.JsonException
                                      or ContentException or InvalidOperationException or FormatException) { }
    }

    /// <summary>The font at <paramref name="size"/> with exactly these codepoints: from the early work when it made
    /// the same one, else rasterised now. Main thread only (uploads a texture). Texture id 0 when it failed.</summary>
    public static Font Load(string file, int size, int[] codepoints)
    {
        Baked baked = null;
        _starting.Wait();
        if (_early.TryRemove((file, size), out var early))
        {
            var b = early.Result;
            if (b != null && b.Codepoints.AsSpan().SequenceEqual(codepoints)) baked = b;
            else Free(b);
        }
        baked ??= Bake(file, size, codepoints);
        if (baked == null) return default;
        var tex = Raylib.LoadTextureFromImage(baked.Atlas);
        Raylib.UnloadImage(baked.Atlas);
        var font = new Font
        {
            BaseSize = size, GlyphCount = baked.Codepoints.Length, GlyphPadding = Padding,
            Glyphs = baked.Glyphs, Recs = baked.Recs, Texture = tex,
        };
        if (tex.Id == 0) { Raylib.UnloadFontData(font.Glyphs, font.GlyphCount); Raylib.MemFree(font.Recs); return default; }
        return font;
    }

    /// <summary>Gives back early work nobody asked for.</summary>
    public static void DiscardEarly()
    {
        _starting.Wait();
        foreach (var key in _early.Keys)
            if (_early.TryRemove(key, out var t)) Free(t.Result);
    }

    static Baked Bake(string file, int size, int[] codepoints)
    {
        byte[] data;
        try { data = File.ReadAllBytes(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(d, data.Length, size, cps, codepoints.Length, FontType.Default);
        if (glyphs == null) return null;
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, Padding, 0);
        for (int i = 0; i < codepoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }
        if (atlas.Data == null) { Raylib.UnloadFontData(glyphs, codepoints.Length); Raylib.MemFree(recs); return null; }
        return new Baked { Codepoints = codepoints, Glyphs = glyphs, Recs = recs, Atlas = atlas };
    }

    static void Free(Baked b)
    {
        if (b == null) return;
        Raylib.UnloadImage(b.Atlas);
        Raylib.UnloadFontData(b.Glyphs, b.Codepoints.Length);
        Raylib.MemFree(b.Recs);
    }
}
