using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>
/// The key-to-text table of the game's nine languages and the player's language choice.
/// Every file <c>content/Localization/*.json</c> is one JSON object mapping a key to an object of
/// language name to text; all files are merged into one table (a key found in two files is an error
/// naming both). The choice is kept in the preference "Language"; without one it is "English".
/// </summary>
public static class Localization
{
    /// <summary>The game's languages, in the order the language lists show them.</summary>
    public static readonly IReadOnlyList<string> Languages = new[]
    {
        "繁體中文", "English", "Français", "한국의", "русский", "Deutsch", "日本語", "português", "español",
    };

    public const string DefaultLanguage = "English";
    public const string PrefKey = "Language";
    public const string Folder = "Localization";

    // The content folder's table outlives worlds; a table given by Load lasts for its world.
    static Dictionary<string, Dictionary<string, string>> _fileTable;
    static readonly WorldStatic<Dictionary<string, Dictionary<string, string>>> _customTable = WorldStatic.Of<Dictionary<string, Dictionary<string, string>>>(null);
    static readonly WorldStatic<HashSet<string>> _reportedMissing = WorldStatic.Fresh(() => new HashSet<string>(StringComparer.Ordinal));
    static readonly List<string> _errors = new();
    static readonly WorldStatic<string> _language = WorldStatic.Of<string>(null);
    // Handlers belong to the objects of their world (a world thrown away gives them no OnDestroy).
    static readonly WorldStatic<Action> _languageChanged = WorldStatic.Of<Action>(null);

    static Dictionary<string, Dictionary<string, string>> _table => _customTable.Value ?? _fileTable;

    /// <summary>Raised after the language changed; labels bound to keys re-read their texts.</summary>
    public static event Action LanguageChanged
    {
        add => _languageChanged.Value += value;
        remove => _languageChanged.Value -= value;
    }

    /// <summary>The problems found while reading the table files (also logged as errors).</summary>
    public static IReadOnlyList<string> LoadErrors { get { EnsureLoaded(); return _errors; } }

    public static int KeyCount { get { EnsureLoaded(); return _table.Count; } }

    public static bool HasKey(string key) { EnsureLoaded(); return key != null && _table.ContainsKey(key); }

    public static IEnumerable<string> Keys { get { EnsureLoaded(); return _table.Keys; } }

    /// <summary>The current language: the stored choice when it names one of <see cref="Languages"/>, else English.</summary>
    public static string Language
    {
        get
        {
            if (_language.Value == null)
            {
                var stored = Prefs.GetString(PrefKey, DefaultLanguage);
                _language.Value = Languages.Contains(stored) ? stored : DefaultLanguage;
            }
            return _language.Value;
        }
        set
        {
            if (value == null || !Languages.Contains(value))
            {
                Log.Warning("Unknown language '" + value + "', keeping " + Language);
                return;
            }
            bool changed = value != Language;
            _language.Value = value;
            if (Prefs.GetString(PrefKey, null) != value) Prefs.SetString(PrefKey, value);
            if (!changed) return;
            var handlers = _languageChanged.Value;
            if (handlers == null) return;
            foreach (Action h in handlers.GetInvocationList())
            {
                try { h(); }
                catch (Exception e) { Log.Error("Language change handler threw: " + e); }
            }
        }
    }

    /// <summary>The text of a key in the current language. An empty key gives "". A key the table lacks comes back
    /// unchanged (logged once per key); a key without a text for the current language falls back to English.</summary>
    public static string Get(string key)
    {
        if (string.IsNullOrEmpty(key)) return "";
        EnsureLoaded();
        if (_table.TryGetValue(key, out var texts))
        {
            if (texts.TryGetValue(Language, out var s)) return s;
            if (texts.TryGetValue(DefaultLanguage, out s)) return s;
        }
        if (_reportedMissing.Value.Add(key)) Log.Warning("Missing localisation key: " + key);
        return key;
    }

    /// <summary>The text of a key in a given language, or null when there is none.</summary>
    public static string GetIn(string key, string language)
    {
        EnsureLoaded();
        return key != null && _table.TryGetValue(key, out var t) && t.TryGetValue(language, out var s) ? s : null;
    }

    /// <summary>The key's text with "{0}"-style arguments filled in (numbers in invariant culture, floats as "G7").</summary>
    public static string Format(string key, params object[] args) => FormatText(Get(key), args);

    /// <summary>Fills "{0}"-style arguments of a pattern. A malformed pattern is logged and returned as it is.</summary>
    public static string FormatText(string pattern, params object[] args)
    {
        if (pattern == null) return "";
        if (args == null || args.Length == 0) return pattern;
        try { return string.Format(InvariantFormat.Instance, pattern, args); }
        catch (FormatException)
        {
            Log.Warning("Bad text format '" + pattern + "' for " + args.Length + " argument(s)");
            return pattern;
        }
    }

    /// <summary>Re-reads every table file under the content folder.</summary>
    public static void Reload()
    {
        var files = new List<(string, string)>();
        var dir = Path.Combine(AppPaths.ContentPath, Folder);
        if (Directory.Exists(dir))
        {
            foreach (var f in Directory.GetFiles(dir, "*.json").OrderBy(x => x, StringComparer.Ordinal))
                files.Add((Folder + "/" + Path.GetFileName(f), File.ReadAllText(f)));
        }
        _fileTable = Build(files);
        _customTable.Value = null;
        _reportedMissing.Value.Clear();
    }

    /// <summary>Builds the table from the given files (name, JSON text) instead of the content folder. For tests and tools.</summary>
    public static void Load(IEnumerable<(string File, string Json)> files)
    {
        _customTable.Value = Build(files);
        _reportedMissing.Value.Clear();
    }

    static Dictionary<string, Dictionary<string, string>> Build(IEnumerable<(string File, string Json)> files)
    {
        var table = new Dictionary<string, Dictionary<string, string>>(StringComparer.Ordinal);
        var origin = new Dictionary<string, string>(StringComparer.Ordinal);
        _errors.Clear();
        foreach (var (file, json) in files)
        {
            List<KeyValuePair<string, JsonNode>> entries;
            try
            {
                var root = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }) as JsonObject;
                if (root == null) { Error(file + ": a localisation file must be one JSON object of keys"); continue; }
                entries = root.ToList();
            }
            catch (JsonException e) { Error(file + ": bad JSON at " + JsonPosition.Describe(e)); continue; }
            catch (ArgumentException e) { Error(file + ": a key is written twice in the file: " + e.Message); continue; }
            foreach (var (key, value) in entries)
            {
                if (origin.TryGetValue(key, out var first))
                {
                    Error("Localisation key '" + key + "' is defined twice: in " + first + " and in " + file);
                    continue;
                }
                if (value is not JsonObject langs) { Error(file + ": key '" + key + "' must map language names to texts"); continue; }
                var texts = new Dictionary<string, string>(StringComparer.Ordinal);
                List<KeyValuePair<string, JsonNode>> pairs;
                try { pairs = langs.ToList(); }
                catch (ArgumentException) { Error(file + ": key '" + key + "' names a language twice"); continue; }
                foreach (var (lang, text) in pairs)
                {
                    if (!Languages.Contains(lang)) { Error(file + ": key '" + key + "' has an unknown language '" + lang + "'"); continue; }
                    if (text is JsonValue v && v.TryGetValue<string>(out var s)) texts[lang] = s;
                    else Error(file + ": key '" + key + "' language '" + lang + "' must be text");
                }
                origin[key] = file;
                table[key] = texts;
            }
        }
        return table;
    }

    static void Error(string message)
    {
        _errors.Add(message);
        Log.Error(message);
    }

    static void EnsureLoaded()
    {
        if (_table == null) Reload();
    }

    /// <summary>Formats numbers the game's way: invariant culture, floats with up to seven significant digits.</summary>
    sealed class InvariantFormat : IFormatProvider, ICustomFormatter
    {
        public static readonly InvariantFormat Instance = new();
        public object GetFormat(Type formatType) => formatType == typeof(ICustomFormatter) ? this : CultureInfo.InvariantCulture.GetFormat(formatType);

        public string Format(string format, object arg, IFormatProvider formatProvider)
        {
            if (arg is float f && string.IsNullOrEmpty(format)) return f.ToString("G7", CultureInfo.InvariantCulture);
            if (arg is IFormattable fm) return fm.ToString(format, CultureInfo.InvariantCulture);
            return arg?.ToString() ?? "";
        }
    }
}
