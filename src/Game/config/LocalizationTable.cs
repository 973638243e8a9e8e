using System.Text.Json;
using Engine;

namespace Game;

/// <summary>
/// Our reader of the localisation files (content/Localization/game*.json: key -> language name -> text), used by
/// <see cref="DataMsg.GetLang"/> until the UI toolkit's localisation takes over through <see cref="DataMsg.Source"/>.
/// The current language is the stored setting "Language" ("English" when none is stored).
/// </summary>
public sealed class LocalizationTable
{
    public const string LanguageKey = "Language";
    /// <summary>The resource names of our localisation files, read in this order (a later file wins for a key).</summary>
    public static readonly string[] Files =
    {
        "Localization/game", "Localization/game_tables",
    };

    readonly Dictionary<string, Dictionary<string, string>> _texts = new(StringComparer.Ordinal);

    public int Count => _texts.Count;
    public IEnumerable<string> Keys => _texts.Keys;

    public static LocalizationTable LoadDefault()
    {
        var table = new LocalizationTable();
        foreach (var f in Files)
            if (Resources.ReadText(f, out var text)) table.AddJson(text, f);
        return table;
    }

    public void AddJson(string json, string name = "")
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            foreach (var entry in doc.RootElement.EnumerateObject())
            {
                if (entry.Value.ValueKind != JsonValueKind.Object) continue;
                var langs = new Dictionary<string, string>(StringComparer.Ordinal);
                foreach (var l in entry.Value.EnumerateObject())
                    if (l.Value.ValueKind == JsonValueKind.String) langs[l.Name] = l.Value.GetString();
                _texts[entry.Name] = langs;
            }
        }
        catch (JsonException e)
        {
            Log.Error("Localisation file " + name + " is not valid JSON: " + e.Message);
        }
    }

    public bool Has(string key) => _texts.ContainsKey(key);

    /// <summary>The key's text in a language, or null when the key or that language is missing.</summary>
    public string Get(string key, string language)
        => _texts.TryGetValue(key, out var langs) && langs.TryGetValue(language, out var t) ? t : null;

    public IReadOnlyDictionary<string, string> Languages(string key)
        => _texts.TryGetValue(key, out var langs) ? langs : null;

    public static string CurrentLanguage => Prefs.GetString(LanguageKey, LangData.GAME_EN);

    /// <summary>The key's text in the current language; the key itself when the table lacks it.</summary>
    public string Lookup(string key) => Get(key, CurrentLanguage) ?? key;
}
