using Raylib_cs;

namespace Desktop;

/// <summary>
/// The glyphs of one font at one pixel size, rasterised when first drawn and packed in rows into atlas pages. The
/// fonts hold every character of all nine languages, but a screen shows a few hundred of them: an atlas of only
/// those costs a fraction of the memory and of the time of rasterising them all up front.
/// </summary>
sealed unsafe class GlyphAtlas : IDisposable
{
    /// <summary>Blank space kept around each glyph, as raylib's own font loader keeps, so that filtering at a
    /// glyph's edge never reads its neighbour.</summary>
    public const int Padding = 4;

    public readonly struct Glyph
    {
        public readonly uint Texture;
        /// <summary>Width and height of the page texture.</summary>
        public readonly int PageSize;
        public readonly Rectangle Rec;
        public readonly int OffsetX, OffsetY;
        public Glyph(uint texture, int pageSize, Rectangle rec, int offsetX, int offsetY)
        { Texture = texture; PageSize = pageSize; Rec = rec; OffsetX = offsetX; OffsetY = offsetY; }
    }

    readonly byte* _fontData;
    readonly int _fontLength;
    readonly HashSet<int> _available;
    /// <summary>The first page is small (a screen in a language of letters fits in it); pages made after it,
    /// for scripts of thousands of characters, hold a few hundred glyphs each.</summary>
    const int FirstPageSize = 512;
    readonly int _maxPageSize;
    int _pageSize;

    readonly List<Texture2D> _pages = new();
    readonly Dictionary<int, Glyph> _glyphs = new();
    int _x, _y, _rowHeight;
    byte[] _upload = Array.Empty<byte>();
    bool _disposed;

    public int Size { get; }
    /// <summary>Glyphs rasterised so far.</summary>
    public int Count => _glyphs.Count;
    public int PageCount => _pages.Count;

    GlyphAtlas(byte* data, int length, int size, HashSet<int> available)
    {
        _fontData = data;
        _fontLength = length;
        Size = size;
        _available = available;
        _maxPageSize = size <= 24 ? 512 : 1024;
    }

    /// <summary>The font file at <paramref name="size"/>, drawing only <paramref name="codepoints"/> (others draw
    /// as '?'); null when the file cannot be read.</summary>
    public static GlyphAtlas Open(string file, int size, IEnumerable<int> codepoints)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        var data = (byte*)Raylib.MemAlloc((uint)bytes.Length);
        bytes.AsSpan().CopyTo(new Span<byte>(data, bytes.Length));
        var atlas = new GlyphAtlas(data, bytes.Length, size, new HashSet<int>(codepoints));
        // A file the rasteriser cannot read gives no glyph at all.
        if (atlas._available.Count == 0 || !atlas.TryGet(atlas._available.Contains('?') ? '?' : First(atlas._available), out _))
        {
            atlas.Dispose();
            return null;
        }
        return atlas;
    }

    static int First(HashSet<int> set) { foreach (var c in set) return c; return 0; }

    /// <summary>The glyph for <paramref name="codepoint"/>, or for '?' when the font does not have it.</summary>
    public bool TryGet(int codepoint, out Glyph glyph)
    {
        if (_glyphs.TryGetValue(codepoint, out glyph)) return true;
        if (!_available.Contains(codepoint)) return codepoint != '?' && TryGet('?', out glyph);
        if (!Rasterise(codepoint, out glyph)) return false;
        _glyphs[codepoint] = glyph;
        return true;
    }

    bool Rasterise(int codepoint, out Glyph glyph)
    {
        glyph = default;
        int cp = codepoint;
        var info = Raylib.LoadFontData(_fontData, _fontLength, Size, &cp, 1, FontType.Default);
        if (info == null) return false;
        try
        {
            var img = info[0].Image;
            int w = img.Width, h = img.Height;
            if (!Place(w, h, out var page, out int px, out int py)) return false;
            if (w > 0 && h > 0 && img.Data != null)
            {
                // As raylib's atlas: white, with the rasterised coverage as alpha.
                int n = w * h;
                if (_upload.Length < n * 2) _upload = new byte[Math.Max(n * 2, _upload.Length * 2)];
                var src = (byte*)img.Data;
                for (int i = 0; i < n; i++) { _upload[2 * i] = 255; _upload[2 * i + 1] = src[i]; }
                fixed (byte* up = _upload)
                    Raylib.UpdateTextureRec(page, new Rectangle(px, py, w, h), up);
            }
            glyph = new Glyph(page.Id, page.Width, new Rectangle(px, py, w, h), info[0].OffsetX, info[0].OffsetY);
            return true;
        }
        finally { Raylib.UnloadFontData(info, 1); }
    }

    /// <summary>Finds room for a w x h glyph (with its padding) in the current page's rows, opening a new page when
    /// it is full.</summary>
    bool Place(int w, int h, out Texture2D page, out int x, out int y)
    {
        page = default; x = y = 0;
        int cw = w + 2 * Padding, ch = h + 2 * Padding;
        if (cw > _maxPageSize || ch > _maxPageSize) return false;
        if (_pages.Count > 0 && _x + cw > _pageSize) { _x = 0; _y += _rowHeight; _rowHeight = 0; }
        if (_pages.Count == 0 || _y + ch > _pageSize || cw > _pageSize)
        {
            if (!NewPage()) return false;
        }
        page = _pages[^1];
        x = _x + Padding; y = _y + Padding;
        _x += cw;
        _rowHeight = Math.Max(_rowHeight, ch);
        return true;
    }

    bool NewPage()
    {
        _pageSize = _pages.Count == 0 ? Math.Min(FirstPageSize, _maxPageSize) : _maxPageSize;
        // Blank as raylib's atlas is blank: white with no coverage. Made directly in the page's format (raylib's
        // own conversion goes through a float copy eight times the page's size).
        int bytes = _pageSize * _pageSize * 2;
        var blank = (ushort*)Raylib.MemAlloc((uint)bytes);
        new Span<ushort>(blank, bytes / 2).Fill(BitConverter.IsLittleEndian ? (ushort)0x00FF : (ushort)0xFF00);
        var img = new Image { Data = blank, Width = _pageSize, Height = _pageSize, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.MemFree(blank);
        if (tex.Id == 0) return false;
        // Labels use the size nearest above theirs, so glyphs are never shrunk much: no mipmaps needed.
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        _pages.Add(tex);
        _x = _y = _rowHeight = 0;
        return true;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var p in _pages) Raylib.UnloadTexture(p);
        _pages.Clear();
        _glyphs.Clear();
        Raylib.MemFree(_fontData);
    }
}
