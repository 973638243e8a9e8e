using Engine;

namespace Game;

/// <summary>Localized texts by key, and the keys that code asks for by name.</summary>
public static partial class DataMsg
{
    static LocalizationTable _table;

    /// <summary>Where texts come from: key -> text in the current language, the key itself when unknown.
    /// The UI toolkit's localisation installs itself here; by default our own table files are read.</summary>
    public static Func<string, string> Source { get; set; }

    /// <summary>Our localisation table, read on first use.</summary>
    public static LocalizationTable Table => _table ??= LocalizationTable.LoadDefault();

    /// <summary>Forgets the cached table (tests that override the files).</summary>
    public static void ResetTable() { _table = null; }

    public static string GetLang(string key)
    {
        if (string.IsNullOrEmpty(key)) return "";
        var source = Source;
        if (source != null) return source(key) ?? key;
        return Table.Lookup(key);
    }

    /// <summary>Fills "{0}", "{1}", ... of a format text. Unlike string.Format, a stray brace in a translation never
    /// throws.</summary>
    public static string Fill(string format, params object[] args)
    {
        if (string.IsNullOrEmpty(format)) return format ?? "";
        var s = format;
        for (int i = 0; i < args.Length; i++)
            s = s.Replace("{" + i.ToString(Num.Inv) + "}", args[i] is IFormattable f ? f.ToString(null, Num.Inv) : args[i]?.ToString() ?? "");
        return s;
    }
}
