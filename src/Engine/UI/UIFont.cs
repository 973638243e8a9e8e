using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>
/// A font: "Fonts/Name" is content/Fonts/Name.json, the metrics written by the font generator next to the font file:
/// <code>{ "file": "Name.otf", "ascender": 1160, "descender": -288, "defaultAdvance": 1000, "advances": { "65": 639, ... } }</code>
/// Text is laid out here, without a window, from these metrics; hosts draw the glyphs where the layout put them.
/// A font size is the height of a line: a glyph's advance at size s is advance x s / (ascender - descender).
/// </summary>
public sealed class UIFont : Asset
{
    public const string DefaultPath = "Fonts/GameSans";

    float[] _bmp;                                 // advances of the basic plane, NaN for missing
    Dictionary<int, float> _astral;
    int[] _codepoints;

    /// <summary>The font file (a path under the content folder).</summary>
    public string FontFile { get; private set; }
    public float Ascender { get; private set; }
    public float Descender { get; private set; }
    /// <summary>Advance of a glyph the font lacks, at size 1.</summary>
    public float MissingAdvance { get; private set; }
    /// <summary>Every codepoint the font has a glyph for, ascending. Hosts load exactly these.</summary>
    public IReadOnlyList<int> Codepoints => _codepoints;
    /// <summary>Set by the host that loaded the font for drawing; the engine never reads it.</summary>
    public object NativeFont;

    static readonly WorldStatic<UIFont> _default = WorldStatic.Of<UIFont>(null);
    /// <summary>The font labels use when they name none.</summary>
    public static UIFont Default
    {
        get
        {
            if (_default.Value == null) _default.Value = Resources.TryLoad<UIFont>(DefaultPath) ?? Fallback();
            return _default.Value;
        }
        set => _default.Value = value;
    }

    /// <summary>A font with no glyph file, for tests and tools: every character is half a line wide, CJK a full line.</summary>
    public static UIFont Fallback()
    {
        var f = new UIFont { Ascender = 0.8f, Descender = -0.2f, MissingAdvance = 0.5f, _bmp = new float[0x10000], _codepoints = Array.Empty<int>() };
        for (int i = 0; i < f._bmp.Length; i++) f._bmp[i] = i >= 0x2E80 ? 1f : 0.5f;
        f._bmp[' '] = 0.25f;
        f.ResourcePath = "(built-in)";
        return f;
    }

    public bool HasGlyph(int cp)
    {
        if (cp < 0x10000) return _bmp != null && !float.IsNaN(_bmp[cp]);
        return _astral != null && _astral.ContainsKey(cp);
    }

    /// <summary>The advance of a codepoint at size 1 (one line high).</summary>
    public float Advance(int cp)
    {
        if ((uint)cp < 0x10000u)
        {
            var a = _bmp[cp];
            return float.IsNaN(a) ? MissingAdvance : a;
        }
        return _astral != null && _astral.TryGetValue(cp, out var v) ? v : MissingAdvance;
    }

    public static UIFont Parse(string text, string file)
    {
        JsonObject root;
        try { root = JsonNode.Parse(text) as JsonObject; }
        catch (JsonException e) { throw new ContentException(file, null, null, "bad JSON at " + JsonPosition.Describe(e), e); }
        if (root == null || root["advances"] is not JsonObject adv) throw new ContentException(file, null, "advances", "font metrics need an \"advances\" object");
        float asc = root["ascender"]?.GetValue<float>() ?? 0, desc = root["descender"]?.GetValue<float>() ?? 0;
        float height = asc - desc;
        if (height <= 0) throw new ContentException(file, null, "ascender", "ascender must be above descender");
        var f = new UIFont { Ascender = asc / height, Descender = desc / height, _bmp = new float[0x10000] };
        Array.Fill(f._bmp, float.NaN);
        f.MissingAdvance = (root["defaultAdvance"]?.GetValue<float>() ?? height * 0.5f) / height;
        var dir = Path.GetDirectoryName(file)?.Replace('\\', '/');
        var ff = root["file"]?.GetValue<string>() ?? throw new ContentException(file, null, "file", "font metrics must name their font file");
        f.FontFile = string.IsNullOrEmpty(dir) ? ff : dir + "/" + ff;
        var cps = new List<int>();
        foreach (var (k, v) in adv)
        {
            if (!int.TryParse(k, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var cp) || cp < 0)
                throw new ContentException(file, null, "advances." + k, "keys are decimal codepoints");
            float a = v.GetValue<float>() / height;
            if (cp < 0x10000) f._bmp[cp] = a;
            else (f._astral ??= new Dictionary<int, float>())[cp] = a;
            cps.Add(cp);
        }
        cps.Sort();
        f._codepoints = cps.ToArray();
        return f;
    }

    internal static UIFont Load(string path) => UIContentFile.Load(path, Parse);
}
