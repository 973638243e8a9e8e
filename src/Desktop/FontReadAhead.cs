namespace Desktop;

/// <summary>
/// Glyph atlases opened while the main thread waits for the game's first update, so that the first frame finds them
/// ready. The first frame's texts, and so their fonts and sizes, are known only once that update has run: every font
/// file of the content is opened at the sizes most labels are drawn at, the most used first, one atlas at a time
/// between looks at whether the wait is over. An atlas opened ahead holds what opening it in the first frame would
/// (its file's bytes, its first page and the '?' glyph), so the pictures are the same. What the first frame does not
/// take is let go as soon as it has taken its own.
/// </summary>
public static class FontReadAhead
{
    /// <summary>The sizes in the order they are opened: those most labels take, the most used first. (The largest,
    /// for a few titles, is opened when first drawn: held from here to the first frame, an atlas of each font at each
    /// size weighs on the start's peak memory more than the millisecond it saves.)</summary>
    static readonly int[] Sizes = UiLayer.TextFontBuckets;

    /// <summary>A font file at a size: planned, then opened (a class, as the first frame looks these up: see
    /// <see cref="GlyphAtlas.Glyph"/>).</summary>
    public sealed class Item
    {
        public readonly string File;
        public readonly int Size;
        internal GlyphAtlas Atlas;
        public Item(string file, int size) { File = file; Size = size; }
    }

    static volatile string _folder;
    static List<Item> _plan;
    static int _next;
    static readonly List<Item> _ready = new();

    /// <summary>Asks for the fonts of <paramref name="contentFolder"/> to be opened (from any thread); the main
    /// thread opens them in <see cref="Step"/>.</summary>
    public static void Start(string contentFolder) => _folder = Path.Combine(contentFolder, "Fonts");

    /// <summary>Main thread: opens the next atlas of the plan; false when there is nothing (left) to do.</summary>
    public static bool Step()
    {
        if (_plan == null)
        {
            if (_folder is not string folder) return false;
            _plan = Plan(folder, Sizes);
            _next = 0;
        }
        if (_next >= _plan.Count) return false;
        var item = _plan[_next++];
        item.Atlas = GlyphAtlas.OpenAhead(item.File, item.Size);
        if (item.Atlas != null) _ready.Add(item);
        // The blank pages were made from buffers now free: handed back to the system.
        if (_next == _plan.Count) NativeMemory.GiveBack();
        return true;
    }

    /// <summary>The font files (.otf, .ttf) of <paramref name="folder"/> at each of <paramref name="sizes"/>, size by
    /// size, files in name order; nothing when the folder cannot be read.</summary>
    public static List<Item> Plan(string folder, IEnumerable<int> sizes)
    {
        var plan = new List<Item>();
        string[] files;
        try { files = Directory.GetFiles(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return plan; }
        var fonts = files.Where(f => f.EndsWith(".otf", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase))
            .OrderBy(f => f, StringComparer.Ordinal).ToList();
        foreach (var size in sizes)
            foreach (var f in fonts) plan.Add(new Item(Path.GetFullPath(f), size));
        return plan;
    }

    /// <summary>Main thread: the atlas of <paramref name="file"/> at <paramref name="size"/> when it was opened ahead
    /// and drawing <paramref name="codepoints"/> from it looks as an atlas opened now would; null otherwise (the
    /// caller opens one).</summary>
    public static GlyphAtlas TryTake(string file, int size, IEnumerable<int> codepoints)
    {
        if (_ready.Count == 0) return null;
        file = Path.GetFullPath(file);
        for (int i = 0; i < _ready.Count; i++)
        {
            var atlas = _ready[i].Atlas;
            if (_ready[i].Size != size || _ready[i].File != file) continue;
            _ready.RemoveAt(i);
            if (atlas.Adopt(codepoints)) return atlas;
            atlas.Dispose();
            return null;
        }
        return null;
    }

    /// <summary>Main thread: lets go of every atlas nothing took, and opens no more until asked again; true when
    /// there were some.</summary>
    public static bool DropUntaken()
    {
        _folder = null;
        _plan = null;
        bool any = _ready.Count > 0;
        foreach (var item in _ready) item.Atlas.Dispose();
        _ready.Clear();
        return any;
    }

    /// <summary>How many atlases are open and not taken yet.</summary>
    public static int Pending => _ready.Count;
}
