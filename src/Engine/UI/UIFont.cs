using System.Text;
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

    /// <summary>Reads a font's metrics; bad metrics throw a <see cref="ContentException"/> naming the file.</summary>
    public static UIFont Parse(string text, string file)
        => TryParsePlain(Encoding.UTF8.GetBytes(text ?? ""), file) ?? ParseNodes(text, file);

    /// <summary>Metrics as the font generator writes them (its six names, numbers where numbers belong, codepoints in
    /// plain decimal, nothing written twice), read straight from their UTF-8; null for anything else, which
    /// <see cref="ParseNodes"/> then reads and reports.</summary>
    static UIFont TryParsePlain(ReadOnlySpan<byte> utf8, string file)
    {
        try
        {
            var reader = new Utf8JsonReader(utf8);
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return null;
            float? asc = null, desc = null, missing = null;
            string ff = null;
            int advStart = -1, advEnd = -1, seen = 0;
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                int field = reader.ValueTextEquals("ascender"u8) ? 1 : reader.ValueTextEquals("descender"u8) ? 2
                    : reader.ValueTextEquals("defaultAdvance"u8) ? 4 : reader.ValueTextEquals("file"u8) ? 8
                    : reader.ValueTextEquals("advances"u8) ? 16 : reader.ValueTextEquals("source"u8) ? 32 : 0;
                if (field == 0 || (seen & field) != 0 || !reader.Read()) return null;
                seen |= field;
                switch (field)
                {
                    case 1: if (!TryFinite(ref reader, out var a)) return null; asc = a; break;
                    case 2: if (!TryFinite(ref reader, out var d)) return null; desc = d; break;
                    case 4: if (!TryFinite(ref reader, out var m)) return null; missing = m; break;
                    case 8: if (reader.TokenType != JsonTokenType.String) return null; ff = reader.GetString(); break;
                    case 32: reader.Skip(); break;
                    default:
                        if (reader.TokenType != JsonTokenType.StartObject) return null;
                        advStart = (int)reader.TokenStartIndex;
                        reader.Skip();
                        advEnd = (int)reader.BytesConsumed;
                        break;
                }
            }
            if (reader.TokenType != JsonTokenType.EndObject || reader.Read() || advStart < 0 || ff == null) return null;
            float height = (asc ?? 0) - (desc ?? 0);
            if (!(height > 0)) return null;
            var f = new UIFont { Ascender = (asc ?? 0) / height, Descender = (desc ?? 0) / height, _bmp = new float[0x10000] };
            Array.Fill(f._bmp, float.NaN);
            f.MissingAdvance = (missing ?? height * 0.5f) / height;
            f.FontFile = FontFilePath(file, ff);
            var cps = new List<int>();
            var adv = new Utf8JsonReader(utf8[advStart..advEnd]);
            adv.Read();
            while (adv.Read() && adv.TokenType == JsonTokenType.PropertyName)
            {
                if (!TryCodepoint(ref adv, out int cp) || !adv.Read() || !TryFinite(ref adv, out var v)) return null;
                if (cp < 0x10000)
                {
                    if (!float.IsNaN(f._bmp[cp])) return null;
                    f._bmp[cp] = v / height;
                }
                else if (!(f._astral ??= new Dictionary<int, float>()).TryAdd(cp, v / height)) return null;
                cps.Add(cp);
            }
            cps.Sort();
            f._codepoints = cps.ToArray();
            return f;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException) { return null; }
    }

    /// <summary>A number that reads as a finite float.</summary>
    static bool TryFinite(ref Utf8JsonReader reader, out float value)
    {
        value = 0;
        return reader.TokenType == JsonTokenType.Number && reader.TryGetSingle(out value) && float.IsFinite(value);
    }

    /// <summary>A name that is a codepoint in plain decimal: digits only, no leading zero, no escapes.</summary>
    static bool TryCodepoint(ref Utf8JsonReader reader, out int cp)
    {
        cp = 0;
        var s = reader.ValueSpan;
        if (reader.ValueIsEscaped || s.Length == 0 || s.Length > 7 || (s[0] == (byte)'0' && s.Length > 1)) return false;
        foreach (var b in s)
        {
            if (b < (byte)'0' || b > (byte)'9') return false;
            cp = cp * 10 + (b - '0');
        }
        return true;
    }

    static string FontFilePath(string file, string ff)
    {
        var dir = Path.GetDirectoryName(file)?.Replace('\\', '/');
        return string.IsNullOrEmpty(dir) ? ff : dir + "/" + ff;
    }

    /// <summary>Reads metrics through the document model, which names whatever is wrong with them.</summary>
    static UIFont ParseNodes(string text, string file)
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
        var ff = root["file"]?.GetValue<string>() ?? throw new ContentException(file, null, "file", "font metrics must name their font file");
        f.FontFile = FontFilePath(file, ff);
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
