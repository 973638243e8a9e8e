using System.Collections.Concurrent;
using Engine;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// Atlas images made ready while the game's first update runs, so that the first frame does not wait for them:
/// decoded (and their opaque slice middles found) on worker threads, then uploaded by the main thread while it waits
/// for that update. The UI layer takes an atlas from here instead of reading its file; what the first frame did not
/// take is let go after it (a later screen reads its file when it first draws it).
/// </summary>
public static class AtlasReadAhead
{
    /// <summary>A sliced sprite's middle with a texel around it, in atlas pixels (top-left origin).</summary>
    public sealed class Middle
    {
        public readonly UISpriteData Sprite;
        public readonly int X0, Y0, X1, Y1;
        public Middle(UISpriteData sprite, int x0, int y0, int x1, int y1) { Sprite = sprite; X0 = x0; Y0 = y0; X1 = x1; Y1 = y1; }
    }

    /// <summary>A decoded image and the sprites whose middle is opaque in it (null when it was not looked at).</summary>
    sealed record Decoded(Image Image, List<UISpriteData> OpaqueMiddles);

    /// <summary>One atlas on its way: decoding on a worker, then uploaded (main thread only).</summary>
    sealed class Entry
    {
        public Task<Decoded> Decoding;
        public bool Uploaded;
        public Texture2D Texture;
        public List<UISpriteData> OpaqueMiddles;
    }

    static readonly ConcurrentDictionary<UIAtlas, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    /// <summary>Set when an atlas is added or one finishes decoding: the main thread's wait has something to upload.</summary>
    static readonly AutoResetEvent _changed = new(false);

    /// <summary>The default atlas (what most sprites draw from) when the scene has a UI; run on the thread that runs the
    /// game, after its scene loaded and before the first update, in which a menu shows its screens. Other atlases are
    /// read when first drawn.</summary>
    public static void StartForScene()
    {
        if (UISystem.Existing is not { Roots.Count: > 0 }) return;
        Start(UISprite.DefaultAtlas);
        // Its texts' fonts too: opened by the main thread while it waits.
        FontReadAhead.Start(AppPaths.ContentPath);
        _changed.Set();
    }

    /// <summary>Starts decoding <paramref name="atlas"/>'s image (once; nothing when its file is not there). Its sprites
    /// are read here: called from the thread that runs the game, one at a time.</summary>
    public static void Start(UIAtlas atlas)
    {
        if (atlas == null || _entries.ContainsKey(atlas)) return;
        var file = Path.Combine(AppPaths.ContentPath, atlas.ImagePath);
        if (!File.Exists(file)) return;
        var middles = Middles(atlas);
        _entries[atlas] = new Entry { Decoding = Task.Run(() => Decode(file, middles)) };
        _changed.Set();
    }

    /// <summary>The middles of <paramref name="atlas"/>'s sliced sprites that lie inside an image of its size.</summary>
    public static List<Middle> Middles(UIAtlas atlas)
    {
        var list = new List<Middle>();
        foreach (var name in atlas.SpriteNames)
        {
            var s = atlas.GetSprite(name);
            if (s == null || !s.HasBorder) continue;
            list.Add(new Middle(s, s.x + s.borderLeft - 1, s.y + s.borderTop - 1, s.x + s.width - s.borderRight + 1, s.y + s.height - s.borderBottom + 1));
        }
        return list;
    }

    /// <summary>The sprites of <paramref name="middles"/> whose middle (texel around it included) is fully opaque in the
    /// RGBA image <paramref name="rgba"/> of <paramref name="w"/> x <paramref name="h"/>.</summary>
    public static unsafe void FindOpaque(List<Middle> middles, byte* rgba, int w, int h, ICollection<UISpriteData> into)
    {
        foreach (var m in middles)
        {
            if (m.X1 - m.X0 < 3 || m.Y1 - m.Y0 < 3 || m.X0 < 0 || m.Y0 < 0 || m.X1 > w || m.Y1 > h) continue;
            bool opaque = true;
            for (int y = m.Y0; y < m.Y1 && opaque; y++)
                for (int x = m.X0; x < m.X1; x++)
                    if (rgba[((long)y * w + x) * 4 + 3] != 255) { opaque = false; break; }
            if (opaque) into.Add(m.Sprite);
        }
    }

    static unsafe Decoded Decode(string file, List<Middle> middles)
    {
        try
        {
            var image = ImageFiles.Load(file);
            List<UISpriteData> opaque = null;
            if (image.Data != null && image.Format == PixelFormat.UncompressedR8G8B8A8)
            {
                opaque = new List<UISpriteData>();
                FindOpaque(middles, (byte*)image.Data, image.Width, image.Height, opaque);
            }
            return new Decoded(image, opaque);
        }
        finally { _changed.Set(); }
    }

    /// <summary>Main thread, while <paramref name="until"/> runs: uploads each atlas as soon as it is decoded, and
    /// between uploads opens the fonts' glyph atlases one at a time (<see cref="FontReadAhead"/>), so that the end
    /// of the wait is never kept waiting for more than one of them.</summary>
    public static void UploadWhile(Task until)
    {
        var handles = new[] { _changed, ((IAsyncResult)until).AsyncWaitHandle };
        while (!until.IsCompleted)
        {
            foreach (var entry in _entries.Values)
                if (!entry.Uploaded && entry.Decoding.IsCompleted) Upload(entry);
            if (FontReadAhead.Step()) continue;
            WaitHandle.WaitAny(handles);
        }
    }

    static void Upload(Entry entry)
    {
        entry.Uploaded = true;
        var decoded = entry.Decoding.GetAwaiter().GetResult();
        entry.OpaqueMiddles = decoded.OpaqueMiddles;
        unsafe
        {
            if (decoded.Image.Data == null) return;
        }
        entry.Texture = Raylib.LoadTextureFromImage(decoded.Image);
        Raylib.UnloadImage(decoded.Image);
        if (entry.Texture.Id != 0) Raylib.SetTextureFilter(entry.Texture, TextureFilter.Bilinear);
        NativeMemory.GiveBack();
    }

    /// <summary>Main thread: the texture of <paramref name="atlas"/> (without smaller levels) when it was read ahead and
    /// made, with the sprites whose middle is opaque in it (null when the image was not looked at).</summary>
    public static bool TryTake(UIAtlas atlas, out Texture2D texture, out List<UISpriteData> opaqueMiddles)
    {
        texture = default;
        opaqueMiddles = null;
        if (!_entries.TryRemove(atlas, out var entry)) return false;
        if (!entry.Uploaded) Upload(entry);
        texture = entry.Texture;
        opaqueMiddles = entry.OpaqueMiddles;
        return texture.Id != 0;
    }

    /// <summary>Main thread, once the first frame is drawn: lets go of every atlas nothing took (glyph atlases too),
    /// and of the launch picture's font.</summary>
    public static void DropUntaken()
    {
        FontReadAhead.DropUntaken();
        LaunchPicture.Release();
        foreach (var atlas in _entries.Keys)
        {
            if (!_entries.TryRemove(atlas, out var entry)) continue;
            if (entry.Uploaded)
            {
                if (entry.Texture.Id != 0) Raylib.UnloadTexture(entry.Texture);
                continue;
            }
            var decoded = entry.Decoding.GetAwaiter().GetResult();
            unsafe
            {
                if (decoded.Image.Data != null) Raylib.UnloadImage(decoded.Image);
            }
        }
    }

    /// <summary>How many atlases are read ahead and not taken yet.</summary>
    public static int Pending => _entries.Count;
}
