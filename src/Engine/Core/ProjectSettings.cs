using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>
/// The game's physics layers, tags and layer collision rules, read once from "ProjectSettings.json" in the content
/// folder (the first time any of them is asked for). Each layer says what its colliders are to the engine: part of the
/// level (they shape the walkable area), whether blob shadows land on them, and whether they are walkable ground.
/// </summary>
public sealed class ProjectSettings
{
    public const string FileName = "ProjectSettings.json";

    readonly string[] _layers = new string[32];
    readonly HashSet<string> _tags = new(StringComparer.Ordinal);
    readonly uint[] _ignore = new uint[32];

    /// <summary>Layers whose colliders are part of the level (not actors, bullets or effects).</summary>
    public int LevelLayers { get; private set; }
    /// <summary>Layers that blob shadows land on.</summary>
    public int ShadowLayers { get; private set; }
    /// <summary>Layers of walkable ground.</summary>
    public int GroundLayers { get; private set; }

    public IReadOnlyCollection<string> Tags => _tags;

    public string LayerName(int layer) => layer is >= 0 and < 32 ? _layers[layer] : null;
    public bool HasTag(string tag) => tag != null && _tags.Contains(tag);

    /// <summary>A fresh copy of the declared collision rules: bit b of row a set when layers a and b pass through each other.</summary>
    public uint[] IgnoredCollisions() => (uint[])_ignore.Clone();

    static ProjectSettings _current;
    static readonly object _lock = new();

    /// <summary>The settings of the content folder, read on first use; a broken file throws a <see cref="ContentException"/>.</summary>
    public static ProjectSettings Current
    {
        get
        {
            if (Volatile.Read(ref _current) is { } read) return read;
            lock (_lock)
            {
                if (_current != null) return _current;
                var path = Path.Combine(AppPaths.ContentPath, FileName);
                if (!File.Exists(path)) throw new ContentException(FileName, null, null, "the project settings file is missing (" + path + ")");
                return _current = Parse(FileName, File.ReadAllText(path));
            }
        }
    }

    /// <summary>Reads settings text; every fault names the file, the entry and the field.</summary>
    public static ProjectSettings Parse(string file, string json)
    {
        JsonObject root;
        try
        {
            root = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }) as JsonObject;
        }
        catch (JsonException e)
        {
            throw new ContentException(file, null, null, "bad JSON at line " + ((e.LineNumber ?? 0) + 1) + ", position " + ((e.BytePositionInLine ?? 0) + 1) + ": " + e.Message, e);
        }
        if (root == null) throw new ContentException(file, null, null, "the settings are one JSON object");
        // A number no layer claims behaves like an ordinary level layer.
        var s = new ProjectSettings { LevelLayers = -1, ShadowLayers = -1 };

        if (root["layers"] is not JsonArray layers) throw new ContentException(file, null, "layers", "a list of layers, numbered from 0");
        if (layers.Count > 32) throw new ContentException(file, null, "layers", "at most 32 layers");
        for (int i = 0; i < layers.Count; i++)
        {
            string where = "layers[" + i + "]";
            if (layers[i] is null) continue; // an unused number
            if (layers[i] is not JsonObject l) throw new ContentException(file, where, null, "a layer is an object with a name");
            foreach (var (key, _) in l)
                if (key is not ("name" or "level" or "shadows" or "ground" or "comment"))
                    throw new ContentException(file, where, key, "unknown field");
            var name = Text(l, "name", file, where);
            if (string.IsNullOrEmpty(name)) throw new ContentException(file, where, "name", "a layer needs a name");
            if (Array.IndexOf(s._layers, name) >= 0) throw new ContentException(file, where, "name", "layer '" + name + "' is declared twice");
            s._layers[i] = name;
            if (!Flag(l, "level", true, file, where)) s.LevelLayers &= ~(1 << i);
            if (!Flag(l, "shadows", true, file, where)) s.ShadowLayers &= ~(1 << i);
            if (Flag(l, "ground", false, file, where)) s.GroundLayers |= 1 << i;
        }

        if (root["tags"] is not JsonArray tags) throw new ContentException(file, null, "tags", "a list of tag names");
        for (int i = 0; i < tags.Count; i++)
        {
            var tag = tags[i] is JsonValue v && v.TryGetValue<string>(out var t) ? t : null;
            if (string.IsNullOrEmpty(tag)) throw new ContentException(file, "tags[" + i + "]", null, "a tag is a non-empty text");
            if (!s._tags.Add(tag)) throw new ContentException(file, "tags[" + i + "]", null, "tag '" + tag + "' is declared twice");
        }

        if (root["ignoreCollisions"] is JsonArray pairs)
            for (int i = 0; i < pairs.Count; i++)
            {
                string where = "ignoreCollisions[" + i + "]";
                if (pairs[i] is not JsonArray { Count: 2 } pair) throw new ContentException(file, where, null, "a pair of layer names");
                int a = s.Layer(pair[0], file, where), b = s.Layer(pair[1], file, where);
                s._ignore[a] |= 1u << b;
                s._ignore[b] |= 1u << a;
            }
        else if (root["ignoreCollisions"] != null) throw new ContentException(file, null, "ignoreCollisions", "a list of layer name pairs");

        foreach (var (key, _) in root)
            if (key is not ("layers" or "tags" or "ignoreCollisions" or "comment"))
                throw new ContentException(file, null, key, "unknown field");
        return s;
    }

    int Layer(JsonNode n, string file, string where)
    {
        var name = n is JsonValue v && v.TryGetValue<string>(out var t) ? t : null;
        int i = name == null ? -1 : Array.IndexOf(_layers, name);
        if (i < 0) throw new ContentException(file, where, null, "unknown layer '" + n + "'");
        return i;
    }

    static string Text(JsonObject o, string key, string file, string where)
    {
        var n = o[key];
        if (n == null) return null;
        return n is JsonValue v && v.TryGetValue<string>(out var t) ? t : throw new ContentException(file, where, key, "must be text");
    }

    static bool Flag(JsonObject o, string key, bool def, string file, string where)
    {
        var n = o[key];
        if (n == null) return def;
        return n is JsonValue v && v.TryGetValue<bool>(out var b) ? b : throw new ContentException(file, where, key, "must be true or false");
    }
}
