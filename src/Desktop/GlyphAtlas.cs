using Raylib_cs;

namespace Desktop;

/// <summary>
/// The glyphs of one font at one pixel size, rasterised when first drawn and packed in rows into atlas pages. The
/// fonts hold every character of all nine languages, but a screen shows a few hundred of them: an atlas of only
/// those costs a fraction of the memory and of the time of rasterising them all up front.
/// </summary>
public sealed unsafe class GlyphAtlas : IDisposable
{
    /// <summary>Blank space kept around each glyph, as raylib's own font loader keeps, so that filtering at a
    /// glyph's edge never reads its neighbour.</summary>
    public const int Padding = 4;

    /// <summary>Where a glyph lies in its page. (Glyphs, like the other things the first frame looks up, are classes:
    /// the runtime's collections of classes come compiled, where those of structs would be compiled in that frame.)</summary>
    public sealed class Glyph
    {
        public readonly uint Texture;
        /// <summary>Width and height of the page texture.</summary>
        public readonly int PageSize;
        public readonly Rectangle Rec;
        public readonly int OffsetX, OffsetY;
        public Glyph(uint texture, int pageSize, Rectangle rec, int offsetX, int offsetY)
        { Texture = texture; PageSize = pageSize; Rec = rec; OffsetX = offsetX; OffsetY = offsetY; }
    }

    readonly FontData _font;
    /// <summary>The codepoints the font draws, ascending (null until named, for an atlas opened ahead).</summary>
    int[] _available;
    /// <summary>The first page is small (a screen in a language of letters fits in it); pages made after it,
    /// for scripts of thousands of characters, hold a few hundred glyphs each.</summary>
    const int FirstPageSize = 512;
    readonly RowPacker _packer;

    Texture2D[] _pages = new Texture2D[2];
    int _pageCount;
    readonly Dictionary<int, Glyph> _glyphs = new();
    byte[] _upload = Array.Empty<byte>();
    bool _disposed;

    public int Size { get; }
    /// <summary>Glyphs rasterised so far.</summary>
    public int Count => _glyphs.Count;
    public int PageCount => _pageCount;

    GlyphAtlas(FontData font, int size)
    {
        _font = font;
        Size = size;
        int pageSize = size <= 24 ? 512 : 1024;
        _packer = new RowPacker(Math.Min(FirstPageSize, pageSize), pageSize);
    }

    /// <summary>The font file at <paramref name="size"/>, drawing only <paramref name="codepoints"/> (others draw
    /// as '?'); null when the file cannot be read.</summary>
    public static GlyphAtlas Open(string file, int size, IEnumerable<int> codepoints)
    {
        var font = FontData.Open(file);
        if (font == null) return null;
        var atlas = new GlyphAtlas(font, size);
        atlas._available = Ascending(codepoints, out int first);
        // A file the rasteriser cannot read gives no glyph at all.
        if (atlas._available.Length == 0 || !atlas.TryGet(atlas.Has('?') ? '?' : first, out _))
        {
            atlas.Dispose();
            return null;
        }
        return atlas;
    }

    /// <summary>The font file at <paramref name="size"/> made ready before the glyphs it may draw are known: what
    /// <see cref="Open"/> makes for a font that has '?', until <see cref="Adopt"/> names the glyphs. Null when the file
    /// cannot be read or gives no '?'.</summary>
    public static GlyphAtlas OpenAhead(string file, int size)
    {
        var font = FontData.Open(file);
        if (font == null) return null;
        var atlas = new GlyphAtlas(font, size);
        if (!atlas.Rasterise('?', out var question))
        {
            atlas.Dispose();
            return null;
        }
        atlas._glyphs['?'] = question;
        return atlas;
    }

    /// <summary>Names the glyphs an atlas made by <see cref="OpenAhead"/> draws. False, and nothing changed, when
    /// <see cref="Open"/> would have made another atlas for them (a font without '?' starts with another glyph).</summary>
    public bool Adopt(IEnumerable<int> codepoints)
    {
        if (_available != null) return false;
        var available = Ascending(codepoints, out _);
        if (!Contains(available, '?')) return false;
        _available = available;
        return true;
    }

    /// <summary>The codepoints in ascending order (the fonts' lists already are: then the array itself, as only
    /// read here), and the first one given.</summary>
    static int[] Ascending(IEnumerable<int> codepoints, out int first)
    {
        var list = codepoints as int[] ?? codepoints.ToArray();
        first = list.Length > 0 ? list[0] : 0;
        for (int i = 1; i < list.Length; i++)
            if (list[i] < list[i - 1])
            {
                var sorted = (int[])list.Clone();
                Array.Sort(sorted);
                return sorted;
            }
        return list;
    }

    static bool Contains(int[] ascending, int codepoint)
    {
        int lo = 0, hi = ascending.Length - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            if (ascending[mid] == codepoint) return true;
            if (ascending[mid] < codepoint) lo = mid + 1; else hi = mid - 1;
        }
        return false;
    }

    bool Has(int codepoint) => _available != null && Contains(_available, codepoint);

    /// <summary>The glyph for <paramref name="codepoint"/>, or for '?' when the font does not have it.</summary>
    public bool TryGet(int codepoint, out Glyph glyph)
    {
        if (_glyphs.TryGetValue(codepoint, out glyph)) return true;
        if (!Has(codepoint)) return codepoint != '?' && TryGet('?', out glyph);
        if (!Rasterise(codepoint, out glyph)) return false;
        _glyphs[codepoint] = glyph;
        return true;
    }

    bool Rasterise(int codepoint, out Glyph glyph)
    {
        glyph = null;
        int cp = codepoint;
        var info = Raylib.LoadFontData(_font.Bytes, _font.Length, Size, &cp, 1, FontType.Default);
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
        if (index >= _pageCount && (index > _pageCount || !NewPage(_packer.PageSize))) return false;
        page = _pages[index];
        x = px + Padding; y = py + Padding;
        return true;
    }

    bool NewPage(int size)
    {
        // Blank as raylib's atlas is blank: white with no coverage. Made directly in the page's format (raylib's
        // own conversion goes through a float copy eight times the page's size).
        int bytes = size * size * 2;
        var blank = (ulong*)Raylib.MemAlloc((uint)bytes);
        // Four texels at a time: the runtime's generic fill would be compiled for this first (and slowly run meanwhile).
        ulong fourTexels = BitConverter.IsLittleEndian ? 0x00FF00FF00FF00FFUL : 0xFF00FF00FF00FF00UL;
        for (int i = 0, n = bytes / 8; i < n; i++) blank[i] = fourTexels;
        var img = new Image { Data = blank, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.MemFree(blank);
        if (tex.Id == 0) return false;
        // Labels use the size nearest above theirs, so glyphs are never shrunk much: no mipmaps needed.
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        if (_pageCount == _pages.Length) Array.Resize(ref _pages, _pages.Length * 2);
        _pages[_pageCount++] = tex;
        return true;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        for (int i = 0; i < _pageCount; i++) Raylib.UnloadTexture(_pages[i]);
        _pageCount = 0;
        _glyphs.Clear();
        _font.Release();
    }
}

/// <summary>A font file's bytes in native memory (where the rasteriser reads them), shared by the atlases of every
/// size drawn from it and freed with the last of them. Main thread only, as the atlases are.</summary>
public sealed unsafe class FontData
{
    static readonly Dictionary<string, FontData> _open = new(StringComparer.Ordinal);

    public readonly string Path;
    internal readonly byte* Bytes;
    internal readonly int Length;
    int _users = 1;

    FontData(string path, byte* bytes, int length) { Path = path; Bytes = bytes; Length = length; }

    /// <summary>The bytes of <paramref name="file"/> (read once while any atlas uses them); null when it cannot be
    /// read. Each call is matched by one <see cref="Release"/>.</summary>
    public static FontData Open(string file)
    {
        var path = System.IO.Path.GetFullPath(file);
        if (_open.TryGetValue(path, out var open))
        {
            open._users++;
            return open;
        }
        // Read straight into the native copy (no managed one to collect later).
        byte* data = null;
        try
        {
            using var handle = System.IO.File.OpenHandle(path);
            long length = RandomAccess.GetLength(handle);
            if (length <= 0 || length > int.MaxValue) return null;
            data = (byte*)Raylib.MemAlloc((uint)length);
            int read = 0;
            while (read < length)
            {
                int n = RandomAccess.Read(handle, new Span<byte>(data + read, (int)length - read), read);
                if (n <= 0) break;
                read += n;
            }
            if (read < length)
            {
                Raylib.MemFree(data);
                return null;
            }
            // The rasteriser trusts the file's tables: a damaged font is found here, before it reads one.
            if (Engine.ContentChecks.FontProblem(new ReadOnlySpan<byte>(data, (int)length)) is string problem)
            {
                Raylib.MemFree(data);
                Engine.ContentErrors.Report(ContentName(path), problem);
                return null;
            }
            return _open[path] = new FontData(path, data, (int)length);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (data != null) Raylib.MemFree(data);
            return null;
        }
    }

    /// <summary>A file's name as the content names it ("Fonts/GameSans.otf"), or its full path outside the content.</summary>
    internal static string ContentName(string path)
    {
        var relative = System.IO.Path.GetRelativePath(Engine.AppPaths.ContentPath, path);
        return relative.StartsWith("..", StringComparison.Ordinal) ? path : relative.Replace('\\', '/');
    }

    /// <summary>Whether the bytes of <paramref name="file"/> are held now.</summary>
    public static bool IsOpen(string file) => _open.ContainsKey(System.IO.Path.GetFullPath(file));

    public void Release()
    {
        if (_users <= 0 || --_users > 0) return;
        _open.Remove(Path);
        Raylib.MemFree(Bytes);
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
