using System.Globalization;
using System.Runtime.ExceptionServices;
using System.Text;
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

    /// <summary>How a language names itself in a language list, where its table name is not the word its speakers
    /// use (the Korean table is named "한국의", "Korean's"; the language is "한국어").</summary>
    public static string DisplayName(string language) => language == "한국의" ? "한국어" : language;

    /// <summary>A whole number with its thousands grouped as the current language writes them: "255,000" in English,
    /// Chinese, Japanese and Korean, "255 000" in Russian and French, "255.000" in German,
    /// Portuguese and Spanish. Four-digit numbers stay ungrouped in Russian and Spanish, as those languages write them.</summary>
    public static string GroupDigits(long n) => GroupDigits(n, Language);

    public static string GroupDigits(long n, string language)
    {
        string sep = language switch
        {
            "русский" or "Français" => " ",
            "Deutsch" or "português" or "español" => ".",
            _ => ",",
        };
        string digits = n == long.MinValue ? "9223372036854775808" : Math.Abs(n).ToString(CultureInfo.InvariantCulture);
        bool fourAlone = language is "русский" or "español";
        if (digits.Length <= 3 || (fourAlone && digits.Length == 4)) return n < 0 ? "-" + digits : digits;
        var sb = new StringBuilder(digits.Length + digits.Length / 3 + 1);
        if (n < 0) sb.Append('-');
        int head = digits.Length % 3 == 0 ? 3 : digits.Length % 3;
        sb.Append(digits, 0, head);
        for (int i = head; i < digits.Length; i += 3) sb.Append(sep).Append(digits, i, 3);
        return sb.ToString();
    }

    /// <summary>Of a text holding its plural forms separated by ";", the form the current language uses with the count
    /// <paramref name="n"/> (Russian: "one;few;many", as in 1 / 2-4 / 5-20 and 11-14); a text without ";" is returned as it is.</summary>
    public static string PluralForm(string forms, long n) => PluralForm(forms, n, Language);

    public static string PluralForm(string forms, long n, string language)
    {
        if (string.IsNullOrEmpty(forms) || forms.IndexOf(';') < 0) return forms ?? "";
        var parts = forms.Split(';');
        int index;
        long a = Math.Abs(n % 100), last = a % 10;
        if (language == "русский") index = last == 1 && a != 11 ? 0 : last is >= 2 and <= 4 && a is < 12 or > 14 ? 1 : 2;
        else index = n == 1 ? 0 : 1;
        return parts[Math.Min(index, parts.Length - 1)];
    }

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

    /// <summary>Re-reads every table file under the content folder. The files are read and parsed side by side
    /// and merged in name order, so the table and its errors are those of reading them one after another.</summary>
    public static void Reload()
    {
        var dir = Path.Combine(AppPaths.ContentPath, Folder);
        var paths = Directory.Exists(dir)
            ? Directory.GetFiles(dir, "*.json").OrderBy(x => x, StringComparer.Ordinal).ToArray()
            : Array.Empty<string>();
        var parsed = new FileEntries[paths.Length];
        var failed = new ExceptionDispatchInfo[paths.Length];
        // The largest files first, so that no thread is left with a large one at the end.
        var order = Enumerable.Range(0, paths.Length).OrderByDescending(i => new FileInfo(paths[i]).Length).ToArray();
        SharedWork.Run(order.Length, ReadThreads, k =>
        {
            int i = order[k];
            try { parsed[i] = ParseFile(Folder + "/" + Path.GetFileName(paths[i]), File.ReadAllBytes(paths[i])); }
            catch (Exception e) { failed[i] = ExceptionDispatchInfo.Capture(e); }
        });
        // A file that could not be read fails the whole reload (the first such file in name order), and no table changes.
        foreach (var f in failed) f?.Throw();
        _fileTable = Merge(parsed);
        _customTable.Value = null;
        _reportedMissing.Value.Clear();
    }

    /// <summary>How many threads read the table files (the calling one included).</summary>
    const int ReadThreads = 2;

    /// <summary>Builds the table from the given files (name, JSON text) instead of the content folder. For tests and tools.</summary>
    public static void Load(IEnumerable<(string File, string Json)> files)
    {
        _customTable.Value = Merge(files.Select(f => ParseText(f.File, f.Json)).ToArray());
        _reportedMissing.Value.Clear();
    }

    /// <summary>What one file says: its keys in file order, or the fault that makes the whole file unusable.</summary>
    sealed class FileEntries
    {
        public string File;
        public string FileError;
        public readonly List<Entry> Entries = new();
    }

    enum EntryFault { None, NotObject, LanguageTwice }

    /// <summary>A key of a file with its texts, or why it has none; <see cref="Errors"/> are the texts that were left out.</summary>
    sealed record Entry(string Key, EntryFault Fault, Dictionary<string, string> Texts, List<string> Errors);

    /// <summary>Merges files in the given order into one table, reporting every fault in that order.</summary>
    static Dictionary<string, Dictionary<string, string>> Merge(FileEntries[] files)
    {
        var table = new Dictionary<string, Dictionary<string, string>>(StringComparer.Ordinal);
        var origin = new Dictionary<string, string>(StringComparer.Ordinal);
        _errors.Clear();
        foreach (var f in files)
        {
            if (f.FileError != null) { Error(f.FileError); continue; }
            foreach (var (key, fault, texts, errors) in f.Entries)
            {
                if (origin.TryGetValue(key, out var first))
                {
                    Error("Localisation key '" + key + "' is defined twice: in " + first + " and in " + f.File);
                    continue;
                }
                if (fault == EntryFault.NotObject) { Error(f.File + ": key '" + key + "' must map language names to texts"); continue; }
                if (fault == EntryFault.LanguageTwice) { Error(f.File + ": key '" + key + "' names a language twice"); continue; }
                if (errors != null) foreach (var e in errors) Error(e);
                origin[key] = f.File;
                table[key] = texts;
            }
        }
        return table;
    }

    static readonly byte[][] LanguagesUtf8 = Languages.Select(l => Encoding.UTF8.GetBytes(l)).ToArray();

    /// <summary>Reads a file's bytes as <see cref="File.ReadAllText(string)"/> would decode them: the plain reading takes
    /// a well-formed file of keys and texts straight from its UTF-8; anything else is read through the document
    /// model, which names the fault.</summary>
    static FileEntries ParseFile(string file, byte[] bytes)
    {
        int skip = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        return TryParsePlain(file, bytes.AsSpan(skip)) ?? ParseNodes(file, DecodeLikeReadAllText(bytes));
    }

    static FileEntries ParseText(string file, string json)
        => TryParsePlain(file, Encoding.UTF8.GetBytes(json ?? "")) ?? ParseNodes(file, json);

    static string DecodeLikeReadAllText(byte[] bytes)
    {
        using var reader = new StreamReader(new MemoryStream(bytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    static readonly JsonReaderOptions ReaderOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>A file of keys, each an object of known languages to texts, none of them written twice: null for
    /// anything else (or bytes that are not UTF-8), which <see cref="ParseNodes"/> then reads and reports.</summary>
    static FileEntries TryParsePlain(string file, ReadOnlySpan<byte> utf8)
    {
        try
        {
            var reader = new Utf8JsonReader(utf8, ReaderOptions);
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return null;
            var result = new FileEntries { File = file };
            var seen = new HashSet<string>(StringComparer.Ordinal);
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var key = reader.GetString();
                if (!seen.Add(key) || !reader.Read() || reader.TokenType != JsonTokenType.StartObject) return null;
                var texts = new Dictionary<string, string>(Languages.Count, StringComparer.Ordinal);
                int named = 0;
                while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
                {
                    int lang = -1;
                    for (int i = 0; i < LanguagesUtf8.Length && lang < 0; i++)
                        if (reader.ValueTextEquals(LanguagesUtf8[i])) lang = i;
                    if (lang < 0 || (named & (1 << lang)) != 0) return null;
                    named |= 1 << lang;
                    if (!reader.Read() || reader.TokenType != JsonTokenType.String) return null;
                    texts[Languages[lang]] = reader.GetString();
                }
                if (reader.TokenType != JsonTokenType.EndObject) return null;
                result.Entries.Add(new Entry(key, EntryFault.None, texts, null));
            }
            if (reader.TokenType != JsonTokenType.EndObject || reader.Read()) return null;
            return result;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException) { return null; }
    }

    /// <summary>Reads a file through the document model, keeping every fault it finds for the merge to report.</summary>
    static FileEntries ParseNodes(string file, string json)
    {
        var result = new FileEntries { File = file };
        List<KeyValuePair<string, JsonNode>> entries;
        try
        {
            var root = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }) as JsonObject;
            if (root == null) { result.FileError = file + ": a localisation file must be one JSON object of keys"; return result; }
            entries = root.ToList();
        }
        catch (JsonException e) { result.FileError = file + ": bad JSON at " + JsonPosition.Describe(e); return result; }
        catch (ArgumentException e) { result.FileError = file + ": a key is written twice in the file: " + e.Message; return result; }
        foreach (var (key, value) in entries)
        {
            if (value is not JsonObject langs) { result.Entries.Add(new Entry(key, EntryFault.NotObject, null, null)); continue; }
            var texts = new Dictionary<string, string>(StringComparer.Ordinal);
            List<KeyValuePair<string, JsonNode>> pairs;
            try { pairs = langs.ToList(); }
            catch (ArgumentException) { result.Entries.Add(new Entry(key, EntryFault.LanguageTwice, null, null)); continue; }
            List<string> errors = null;
            foreach (var (lang, text) in pairs)
            {
                if (!Languages.Contains(lang)) { (errors ??= new()).Add(file + ": key '" + key + "' has an unknown language '" + lang + "'"); continue; }
                if (text is JsonValue v && v.TryGetValue<string>(out var s)) texts[lang] = s;
                else (errors ??= new()).Add(file + ": key '" + key + "' language '" + lang + "' must be text");
            }
            result.Entries.Add(new Entry(key, EntryFault.None, texts, errors));
        }
        return result;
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
