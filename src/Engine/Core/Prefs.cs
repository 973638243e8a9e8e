using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>Key-value settings, written to "prefs.json" in the persistent data folder at every change.</summary>
public static class Prefs
{
    static Dictionary<string, string> _values;
    static string _loadedFrom;

    /// <summary>The settings file and the data folder it is in, made again only when the folder changes (the game
    /// reads settings every frame).</summary>
    sealed record FileIn(string Folder, string File);
    static FileIn _file;

    static string FilePath
    {
        get
        {
            var folder = AppPaths.PersistentDataPath;
            var known = _file;
            if (known == null || known.Folder != folder) _file = known = new FileIn(folder, Path.Combine(folder, "prefs.json"));
            return known.File;
        }
    }

    static Dictionary<string, string> Values
    {
        get
        {
            var path = FilePath;
            if (_values == null || _loadedFrom != path) Load(path);
            return _values;
        }
    }

    /// <summary>A settings file that could not be read: where it was kept aside (null when it could not be), told once.</summary>
    static string _damagedNotice;
    static bool _damagedPending;
    /// <summary>A damaged settings file that could not be kept aside: it is not written over.</summary>
    static bool _keepOff;

    static readonly JsonDocumentOptions Lenient = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    static void Load(string path)
    {
        _values = new Dictionary<string, string>(StringComparer.Ordinal);
        _loadedFrom = path;
        _keepOff = false;
        _damagedPending = false;
        _damagedNotice = null;
        string text;
        try
        {
            if (!File.Exists(path)) return;
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not damaged: left as it is, and not written over while it cannot be read.
            Log.Warning("prefs.json could not be read, the settings' defaults are used and the file is left as it is: " + e.Message);
            _keepOff = true;
            return;
        }
        JsonObject node;
        try
        {
            node = JsonNode.Parse(text, documentOptions: Lenient) as JsonObject
                ?? throw new JsonException("the file does not hold one object of settings");
        }
        catch (JsonException e)
        {
            KeepAside(path, e.Message);
            return;
        }
        foreach (var kv in node)
        {
            switch (kv.Value)
            {
                case JsonValue v when v.TryGetValue<string>(out var s):
                    _values[kv.Key] = s;
                    break;
                // A number or a true/false written by hand means what its text says.
                case JsonValue v when v.GetValueKind() is JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False:
                    _values[kv.Key] = v.ToJsonString();
                    Log.Warning("prefs.json: \"" + kv.Key + "\" is not a text; read as \"" + _values[kv.Key] + "\"");
                    break;
                default:
                    Log.Warning("prefs.json: \"" + kv.Key + "\" is not a text (" + (kv.Value?.GetValueKind().ToString() ?? "null") + "); left out, the other settings are kept");
                    break;
            }
        }
    }

    /// <summary>A settings file that does not parse is kept aside (as a dated copy beside it) before anything can be
    /// written over it, and the player is told once.</summary>
    static void KeepAside(string path, string why)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = path + ".damaged-" + stamp;
        for (int i = 2; File.Exists(target) && i < 1000; i++) target = path + ".damaged-" + stamp + "-" + i.ToString(CultureInfo.InvariantCulture);
        try
        {
            File.Move(path, target);
            Log.Warning("prefs.json is damaged (" + why + "): kept as " + target + ", the settings start from their defaults");
            _damagedNotice = target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("prefs.json is damaged (" + why + ") and could not be kept aside (" + e.Message + "): it is not written over");
            _damagedNotice = path;
            _keepOff = true;
        }
        _damagedPending = true;
    }

    /// <summary>Where a damaged settings file was kept, once after it was found (null otherwise): the game tells the player.</summary>
    public static string TakeDamagedNotice()
    {
        _ = Values;
        if (!_damagedPending) return null;
        _damagedPending = false;
        return _damagedNotice;
    }

    static void Save()
    {
        if (_keepOff)
        {
            Log.Warning("prefs.json is not written: the file there could not be read or kept aside");
            return;
        }
        try
        {
            var obj = new JsonObject();
            foreach (var kv in _values) obj[kv.Key] = kv.Value;
            FileUtil.WriteAllTextAtomic(FilePath, obj.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        }
        catch (Exception e)
        {
            Log.Error("prefs.json could not be written: " + e.Message);
        }
    }

    /// <summary>Forgets the cached values (the folder may have changed).</summary>
    public static void Reload() { _values = null; }

    public static bool HasKey(string key) => Values.ContainsKey(key);
    public static void DeleteKey(string key) { if (Values.Remove(key)) Save(); }
    public static void DeleteAll() { Values.Clear(); Save(); }

    public static string GetString(string key, string defaultValue = "") => Values.TryGetValue(key, out var v) ? v : defaultValue;
    public static void SetString(string key, string value) { Values[key] = value ?? ""; Save(); }

    public static int GetInt(string key, int defaultValue = 0)
        => Values.TryGetValue(key, out var v) && int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : defaultValue;
    public static void SetInt(string key, int value) => SetString(key, value.ToString(CultureInfo.InvariantCulture));

    public static float GetFloat(string key, float defaultValue = 0)
        => Values.TryGetValue(key, out var v) && float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : defaultValue;
    public static void SetFloat(string key, float value) => SetString(key, value.ToString("R", CultureInfo.InvariantCulture));
}
