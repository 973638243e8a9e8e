using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Game;

/// <summary>
/// Reading and writing of the save document. Every record value is written as a JSON string (numbers as decimal
/// text, booleans "True"/"False"); reading takes each value through its text, so older saves and hand-made default
/// resources with bare numbers read alike.
/// </summary>
public static class ArchiveJson
{
    static readonly JsonDocumentOptions ParseOptions = new() { AllowTrailingCommas = false, MaxDepth = 64 };

    // ---------- writing values ----------

    public static string Str(bool b) => b ? "True" : "False";
    public static string Str(int i) => i.ToString(CultureInfo.InvariantCulture);
    public static string Str(float f) => f.ToString(CultureInfo.InvariantCulture);

    // ---------- reading values ----------

    /// <summary>The text of a member: "" when absent, "null" for a bare null, the raw text of numbers and booleans.</summary>
    public static string Text(JsonObject obj, string key)
    {
        if (obj == null || !obj.TryGetPropertyValue(key, out var node)) return "";
        return NodeText(node);
    }

    public static bool Has(JsonObject obj, string key) => obj != null && obj.ContainsKey(key);

    public static string NodeText(JsonNode node)
    {
        if (node == null) return "null";
        if (node is JsonValue v)
        {
            switch (v.GetValueKind())
            {
                case JsonValueKind.String: return v.GetValue<string>();
                case JsonValueKind.Number: return v.ToJsonString();
                case JsonValueKind.True: return "true";
                case JsonValueKind.False: return "false";
                case JsonValueKind.Null: return "null";
            }
        }
        return "";
    }

    public static int ParseInt(string s)
    {
        if (string.IsNullOrEmpty(s)) return 0;
        return int.TryParse(s, NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite,
            CultureInfo.InvariantCulture, out var i) ? i : 0;
    }

    public static float ParseFloat(string s)
    {
        if (string.IsNullOrEmpty(s)) return 0;
        if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var f)) return 0;
        return float.IsFinite(f) ? f : 0;
    }

    public static bool ParseBool(string s)
    {
        if (string.IsNullOrEmpty(s)) return false;
        var t = s.Trim();
        if (t.Equals("true", StringComparison.OrdinalIgnoreCase)) return true;
        if (t.Equals("false", StringComparison.OrdinalIgnoreCase)) return false;
        return true;
    }

    public static int Int(JsonObject obj, string key) => ParseInt(Text(obj, key));
    public static float Float(JsonObject obj, string key) => ParseFloat(Text(obj, key));
    public static bool Bool(JsonObject obj, string key) => ParseBool(Text(obj, key));

    /// <summary>Keeps <paramref name="current"/> when the member is absent, empty, "null" or "0".</summary>
    public static string KeepText(JsonObject obj, string key, string current)
    {
        if (!Has(obj, key)) return current;
        var s = Text(obj, key);
        return s is "" or "null" or "0" ? current : s;
    }

    /// <summary>Keeps <paramref name="current"/> when the member is absent or empty; otherwise reads it (bad text gives 0).</summary>
    public static int KeepInt(JsonObject obj, string key, int current)
    {
        if (!Has(obj, key)) return current;
        var s = Text(obj, key);
        return s.Length == 0 ? current : ParseInt(s);
    }

    public static bool KeepBool(JsonObject obj, string key, bool current)
    {
        if (!Has(obj, key)) return current;
        var s = Text(obj, key);
        return s.Length == 0 ? current : ParseBool(s);
    }

    // ---------- documents ----------

    /// <summary>Parses text as JSON; null when it holds no object or array or does not parse. A name met twice in
    /// one object keeps its last value (a hand-edited file), instead of failing later when the object is read.</summary>
    public static JsonNode TryParse(string text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        try
        {
            using var doc = JsonDocument.Parse(text, ParseOptions);
            var root = doc.RootElement;
            return root.ValueKind is JsonValueKind.Object or JsonValueKind.Array ? ToNode(root) : null;
        }
        catch (JsonException) { return null; }
        catch (InvalidOperationException) { return null; }
    }

    static JsonNode ToNode(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                var obj = new JsonObject();
                foreach (var p in e.EnumerateObject()) obj[p.Name] = ToNode(p.Value);
                return obj;
            case JsonValueKind.Array:
                var arr = new JsonArray();
                foreach (var item in e.EnumerateArray()) arr.Add(ToNode(item));
                return arr;
            case JsonValueKind.String: return JsonValue.Create(e.GetString());
            case JsonValueKind.True: return JsonValue.Create(true);
            case JsonValueKind.False: return JsonValue.Create(false);
            case JsonValueKind.Null: return null;
            // Numbers keep their text exactly as written (the writer never writes one; older or hand-made files may).
            default: return JsonNode.Parse(e.GetRawText());
        }
    }

    /// <summary>
    /// Writes a node in the save's layout: "{" members joined by ", " (name and value with ":" and no blanks) "}",
    /// "[ " elements joined by ", " " ]". Strings escape the quote, the backslash, \b \t \n \f \r and, so that
    /// every reader accepts the file, any other control character as \uXXXX; half a character pair becomes U+FFFD.
    /// </summary>
    public static string Write(JsonNode node)
    {
        var sb = new StringBuilder(4096);
        Write(sb, node);
        return sb.ToString();
    }

    static void Write(StringBuilder sb, JsonNode node)
    {
        switch (node)
        {
            case null: sb.Append("null"); break;
            case JsonObject o:
                sb.Append('{');
                bool first = true;
                foreach (var kv in o)
                {
                    if (!first) sb.Append(", ");
                    first = false;
                    WriteString(sb, kv.Key);
                    sb.Append(':');
                    Write(sb, kv.Value);
                }
                sb.Append('}');
                break;
            case JsonArray a:
                sb.Append("[ ");
                for (int i = 0; i < a.Count; i++)
                {
                    if (i > 0) sb.Append(", ");
                    Write(sb, a[i]);
                }
                sb.Append(" ]");
                break;
            case JsonValue v:
                switch (v.GetValueKind())
                {
                    case JsonValueKind.String: WriteString(sb, v.GetValue<string>()); break;
                    default: sb.Append(v.ToJsonString()); break;
                }
                break;
        }
    }

    public static void WriteString(StringBuilder sb, string s)
    {
        sb.Append('"');
        s ??= "";
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            // Half of a character pair (a text cut in the middle of an emoji) has no UTF-8 form: the cipher would
            // refuse the whole save. It is written as the replacement character instead.
            if (char.IsHighSurrogate(c))
            {
                if (i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) { sb.Append(c).Append(s[++i]); continue; }
                c = '\uFFFD';
            }
            else if (char.IsLowSurrogate(c)) c = '\uFFFD';
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\b': sb.Append("\\b"); break;
                case '\t': sb.Append("\\t"); break;
                case '\n': sb.Append("\\n"); break;
                case '\f': sb.Append("\\f"); break;
                case '\r': sb.Append("\\r"); break;
                default:
                    if (c < ' ') sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
        sb.Append('"');
    }
}
