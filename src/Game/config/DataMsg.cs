using Engine;

namespace Game;

/// <summary>Localized texts by key, and the keys that code asks for by name.</summary>
public static partial class DataMsg
{
    /// <summary>Replaces the lookup (tests); null uses the UI toolkit's localisation table.</summary>
    public static Func<string, string> Source { get; set; }

    /// <summary>"" for a missing or empty key; else the key's text in the current language, or the key itself when
    /// the table lacks it.</summary>
    public static string GetLang(string key)
    {
        if (string.IsNullOrEmpty(key)) return "";
        var source = Source;
        if (source != null) return source(key) ?? key;
        return Localization.Get(key);
    }

    /// <summary>Fills "{0}", "{1}", ... of a format text (numbers in the invariant culture). Unlike string.Format, a
    /// stray brace in a translation never throws.</summary>
    public static string Fill(string format, params object[] args)
    {
        if (string.IsNullOrEmpty(format)) return format ?? "";
        var s = format;
        for (int i = 0; i < args.Length; i++)
            s = s.Replace("{" + i.ToString(Num.Inv) + "}", args[i] is IFormattable f ? f.ToString(null, Num.Inv) : args[i]?.ToString() ?? "");
        return s;
    }
}
