using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>Key-value settings, written to "prefs.json" in the persistent data folder at every change.</summary>
public static class Prefs
{
    static Dictionary<string, string> _values;
    static string _loadedFrom;

    static string FilePath => Path.Combine(AppPaths.PersistentDataPath, "prefs.json");

    static Dictionary<string, string> Values
    {
        get
        {
            var path = FilePath;
            if (_values == null || _loadedFrom != path) Load(path);
            return _values;
        }
    }

    static void Load(string path)
    {
        _values = new Dictionary<string, string>(StringComparer.Ordinal);
        _loadedFrom = path;
        try
        {
            if (!File.Exists(path)) return;
            var node = JsonNode.Parse(File.ReadAllText(path)) as JsonObject;
            if (node == null) return;
            foreach (var kv in node)
                if (kv.Value is JsonValue v && v.TryGetValue<string>(out var s)) _values[kv.Key] = s;
        }
        catch (Exception e)
        {
            Log.Warning("prefs.json unreadable, starting with defaults: " + e.Message);
        }
    }

    static void Save()
    {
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
