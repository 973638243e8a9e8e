using Engine;

namespace Game;

/// <summary>Localized texts by key, and the keys that code asks for by name.</summary>
public static partial class DataMsg
{
    /// <summary>Replaces the lookup (tests); null uses the UI toolkit's localisation table.</summary>
    public static Func<string, string> Source { get => _source.Value; set => _source.Value = value; }
    static readonly WorldStatic<Func<string, string>> _source = WorldStatic.Of<Func<string, string>>(null);

    /// <summary>"" for a missing or empty key; else the key's text in the current language, or the key itself when
    /// the table lacks it.</summary>
    public static string GetLang(string key)
    {
        if (string.IsNullOrEmpty(key)) return "";
        var source = Source;
        if (source != null) return source(key) ?? key;
        return Localization.Get(key);
    }

    /// <summary>An amount of coins, diamonds or goods as the player reads it: thousands grouped as the current
    /// language groups them ("255,000", "255 000", "255.000").</summary>
    public static string Amount(long n) => Localization.GroupDigits(n);

    /// <summary>Fills "{0}", "{1}", ... of a format text (numbers in the invariant culture). Unlike string.Format, a
    /// stray brace in a translation never throws.</summary>
    public static string Fill(string format, params object[] args)
    {
        if (string.IsNullOrEmpty(format)) return format ?? "";
        args ??= Array.Empty<object>();
        // One pass over the format: a filled-in text that itself holds "{1}" (a player's name, say) stays as it is.
        var sb = new System.Text.StringBuilder(format.Length + 16);
        int i = 0;
        while (i < format.Length)
        {
            int close = format[i] == '{' ? format.IndexOf('}', i + 1) : -1;
            if (close > i + 1 && (close == i + 2 || format[i + 1] != '0')
                && int.TryParse(format.AsSpan(i + 1, close - i - 1), System.Globalization.NumberStyles.None, Num.Inv, out var n)
                && n < args.Length)
            {
                var arg = args[n];
                sb.Append(arg is IFormattable f ? f.ToString(null, Num.Inv) : arg?.ToString() ?? "");
                i = close + 1;
                continue;
            }
            sb.Append(format[i]);
            i++;
        }
        return sb.ToString();
    }
}
