using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Game;

/// <summary>
/// Reads the cells of a configuration row. Every value is taken as its own text: a quoted string, a bare number
/// (its digits exactly as written, so 3.0 stays "3.0") and the bare words true, false and null.
/// A missing or empty cell reads "", 0, 0.0 or false.
/// </summary>
public static class TableCell
{
    /// <summary>Told the name of every cell read while it is set (content checks use it to learn which cells a
    /// record reads); null in the game.</summary>
    [ThreadStatic] public static Action<string> ReadObserver;

    /// <summary>The text of a member, or null when the member is missing.</summary>
    public static string RawText(JsonObject row, string key)
    {
        ReadObserver?.Invoke(key);
        if (row == null || !row.TryGetPropertyValue(key, out var node)) return null;
        return NodeText(node);
    }

    public static string NodeText(JsonNode node)
    {
        if (node == null) return "null";
        if (node is JsonValue v)
        {
            if (v.TryGetValue<string>(out var text)) return text;
            if (v.TryGetValue<JsonElement>(out var e))
            {
                switch (e.ValueKind)
                {
                    case JsonValueKind.String: return e.GetString();
                    case JsonValueKind.Null: return "null";
                    default: return e.GetRawText();
                }
            }
            if (v.TryGetValue<string>(out var s)) return s;
            if (v.TryGetValue<bool>(out var b)) return b ? "true" : "false";
            return v.ToJsonString();
        }
        return node.ToJsonString();
    }

    public static string Text(JsonObject row, string key) => RawText(row, key) ?? "";

    public static int Int(JsonObject row, string key) => ParseInt(RawText(row, key));

    public static float Float(JsonObject row, string key) => ParseFloat(RawText(row, key));

    public static bool Bool(JsonObject row, string key) => ParseBool(RawText(row, key));

    /// <summary>An optional sign and decimal digits, blanks around allowed; anything else (a fraction, an exponent,
    /// trailing letters, out of range) is 0.</summary>
    public static int ParseInt(string text)
    {
        if (string.IsNullOrEmpty(text)) return 0;
        return int.TryParse(text, NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign,
            CultureInfo.InvariantCulture, out var v) ? v : 0;
    }

    /// <summary>True when the text is an integer by <see cref="ParseInt"/>'s rule.</summary>
    public static bool TryParseInt(string text, out int value)
    {
        value = 0;
        if (string.IsNullOrEmpty(text)) return false;
        return int.TryParse(text, NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign,
            CultureInfo.InvariantCulture, out value);
    }

    /// <summary>A decimal number: optional sign, digits, "." fraction, exponent; anything else (words such as
    /// Infinity or NaN, thousands separators, a value beyond the float range) is 0.</summary>
    public static float ParseFloat(string text)
    {
        if (string.IsNullOrEmpty(text)) return 0f;
        var t = text.AsSpan().Trim();
        if (t.Length == 0) return 0f;
        int i = 0;
        if (t[0] == '+' || t[0] == '-') i++;
        if (i >= t.Length || !(char.IsAsciiDigit(t[i]) || (t[i] == '.' && i + 1 < t.Length && char.IsAsciiDigit(t[i + 1]))))
            return 0f;
        if (!float.TryParse(t, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent,
                CultureInfo.InvariantCulture, out var v)) return 0f;
        return float.IsFinite(v) ? v : 0f;
    }

    /// <summary>"true"/"false" in any letter case (blanks around allowed) read as themselves; any other non-empty
    /// text reads true ("0" and "1" included); missing or empty is false.</summary>
    public static bool ParseBool(string text)
    {
        if (string.IsNullOrEmpty(text)) return false;
        var t = text.AsSpan().Trim();
        if (t.Equals("false", StringComparison.OrdinalIgnoreCase)) return false;
        return true;
    }

    /// <summary>Splits a "-"-joined list; an empty text gives one empty item.</summary>
    public static string[] SplitList(string text) => (text ?? "").Split('-');

    public static string Str(int v) => v.ToString(CultureInfo.InvariantCulture);
    public static string Str(float v) => v.ToString(CultureInfo.InvariantCulture);
}

/// <summary>Why a configuration table could not be loaded.</summary>
public enum ConfigTableFault { Missing, NotJson, NotArray, RowNotObject, BadRow, DuplicateKey }

/// <summary>A configuration table could not be loaded: missing, not an array, a bad row or a duplicate key.</summary>
public sealed class ConfigTableException : Exception
{
    /// <summary>The resource name of the table, such as "Datas/bin_props".</summary>
    public string Table { get; }
    /// <summary>The 0-based index of the offending row, or -1 when the whole resource is at fault.</summary>
    public int Row { get; }
    /// <summary>The key that was repeated, or null.</summary>
    public string Key { get; }
    public ConfigTableFault Fault { get; }
    /// <summary>Where in the file the JSON stops making sense ("line 3, position 7", from 1), or null.</summary>
    public string Place { get; }

    public ConfigTableException(string table, int row, string key, ConfigTableFault fault, string detail = null, Exception inner = null)
        : base(LogText(table, row, key, fault, inner is System.Text.Json.JsonException j ? Engine.JsonPosition.Describe(j) : detail), inner)
    {
        Table = table; Row = row; Key = key; Fault = fault;
        Place = Engine.JsonPosition.Where(inner as System.Text.Json.JsonException);
    }

    static string LogText(string table, int row, string key, ConfigTableFault fault, string detail)
    {
        var s = "配置表加载失败！" + table;
        if (row >= 0) s += " 第" + (row + 1).ToString(CultureInfo.InvariantCulture) + "行";
        s += " " + fault switch
        {
            ConfigTableFault.Missing => "配置文件不存在",
            ConfigTableFault.NotJson => "不是有效的JSON",
            ConfigTableFault.NotArray => "不是JSON数组",
            ConfigTableFault.RowNotObject => "行不是JSON对象",
            ConfigTableFault.BadRow => "行读取失败",
            _ => "重复的键",
        };
        if (key != null) s += " key=" + key;
        if (!string.IsNullOrEmpty(detail)) s += " " + detail;
        return s;
    }

    /// <summary>A short text for the player naming the table file and the row (language-neutral).</summary>
    public string Describe()
    {
        var file = (Table ?? "?").Replace("Datas/", "") + ".json";
        var s = file;
        if (Row >= 0) s += ", row " + (Row + 1).ToString(CultureInfo.InvariantCulture);
        if (Place != null) s += ", " + Place;
        s += ": " + Fault switch
        {
            ConfigTableFault.Missing => "file missing",
            ConfigTableFault.NotJson => "not valid JSON",
            ConfigTableFault.NotArray => "not a JSON array",
            ConfigTableFault.RowNotObject => "row is not an object",
            ConfigTableFault.BadRow => "row cannot be read",
            _ => "duplicate key \"" + Key + "\"",
        };
        return s;
    }
}
