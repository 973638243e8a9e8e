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
    readonly RowPacker _packer;

    readonly List<Texture2D> _pages = new();
    readonly Dictionary<int, Glyph> _glyphs = new();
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
        int pageSize = size <= 24 ? 512 : 1024;
        _packer = new RowPacker(Math.Min(FirstPageSize, pageSize), pageSize);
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

    /// <summary>Finds room for a w x h glyph (with its padding), opening a new page when the packer asks for one.</summary>
    bool Place(int w, int h, out Texture2D page, out int x, out int y)
    {
        page = default; x = y = 0;
        if (!_packer.TryPlace(w + 2 * Padding, h + 2 * Padding, out int index, out int px, out int py)) return false;
        if (index >= _pages.Count && (index > _pages.Count || !NewPage(_packer.PageSize))) return false;
        page = _pages[index];
        x = px + Padding; y = py + Padding;
        return true;
    }

    bool NewPage(int size)
    {
        // Blank as raylib's atlas is blank: white with no coverage. Made directly in the page's format (raylib's
        // own conversion goes through a float copy eight times the page's size).
        int bytes = size * size * 2;
        var blank = (ushort*)Raylib.MemAlloc((uint)bytes);
        new Span<ushort>(blank, bytes / 2).Fill(BitConverter.IsLittleEndian ? (ushort)0x00FF : (ushort)0xFF00);
        var img = new Image { Data = blank, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.MemFree(blank);
        if (tex.Id == 0) return false;
        // Labels use the size nearest above theirs, so glyphs are never shrunk much: no mipmaps needed.
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        _pages.Add(tex);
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

/// <summary>
/// Places boxes left to right in rows on square pages, a row as tall as its tallest box, and opens the next page when
/// one is full. The first page may be smaller than those after it.
/// </summary>
public sealed class RowPacker
{
    readonly int _firstPageSize, _pageSize;
    int _x, _y, _rowHeight;

    /// <summary>Pages opened so far.</summary>
    public int PageCount { get; private set; }
    /// <summary>The size of the newest page.</summary>
    public int PageSize { get; private set; }

    public RowPacker(int firstPageSize, int pageSize)
    {
        if (firstPageSize <= 0 || pageSize < firstPageSize) throw new ArgumentOutOfRangeException(nameof(pageSize));
        _firstPageSize = firstPageSize;
        _pageSize = pageSize;
    }

    /// <summary>Where a w x h box goes: the index of its page (equal to the old <see cref="PageCount"/> when it opened
    /// a new one) and its top-left corner. False, and nothing changed, for a box larger than any page.</summary>
    public bool TryPlace(int w, int h, out int page, out int x, out int y)
    {
        page = x = y = 0;
        if (w <= 0 || h <= 0 || w > _pageSize || h > _pageSize) return false;
        if (PageCount > 0 && _x + w > PageSize) { _x = 0; _y += _rowHeight; _rowHeight = 0; }
        if (PageCount == 0 || _y + h > PageSize || w > PageSize)
        {
            PageSize = PageCount == 0 ? _firstPageSize : _pageSize;
            // A box too big even for a first page starts on a full-size one.
            if (w > PageSize || h > PageSize) PageSize = _pageSize;
            PageCount++;
            _x = _y = _rowHeight = 0;
        }
        page = PageCount - 1;
        x = _x; y = _y;
        _x += w;
        _rowHeight = Math.Max(_rowHeight, h);
        return true;
    }
}
