using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>
/// Reads templates and scenes from JSON. The format (see content/FORMAT.md):
/// <code>
/// { "name": "Soldier", "active": true, "layer": "Enemy", "tag": "Untagged", "id": "root",
///   "position": [0,0,0], "rotation": [0,90,0], "scale": [1,1,1],
///   "template": "Roles/Base",                        // optional: start from another template
///   "components": [ { "type": "RoleEnemy", "id": "role", "enabled": true,
///                     "fields": { "HP": 100, "Muzzle": { "ref": "muzzle" }, "Bullet": "Weapons/Bullet" } } ],
///   "children": [ ... ] }
/// </code>
/// A scene file is <c>{ "scene": "Name", "settings": { ... }, "objects": [ node, ... ] }</c>.
/// </summary>
public static class TemplateLoader
{
    sealed class Ctx
    {
        public string File;
        public readonly Dictionary<string, object> Ids = new(StringComparer.Ordinal);
        public readonly List<(Component C, JsonObject Fields, string Path)> Pending = new();
        public readonly List<GameObject> Roots = new();
        public int Depth;
    }

    static readonly HashSet<string> NodeKeys = new(StringComparer.Ordinal)
        { "name", "active", "layer", "tag", "id", "position", "rotation", "scale", "template", "components", "children", "comment" };
    static readonly HashSet<string> ComponentKeys = new(StringComparer.Ordinal) { "type", "id", "enabled", "fields", "comment" };

    /// <summary>Resource loader entry: logs one error and returns null when the file cannot be read.</summary>
    internal static Template LoadTemplate(string path)
    {
        if (!Resources.ReadText(path, out var text)) return null;
        try { return ParseTemplate(text, path); }
        catch (ContentException e) { Log.Error(e.Message); return null; }
    }

    internal static SceneAsset LoadScene(string path)
    {
        if (!Resources.ReadText(path, out var text)) return null;
        try { return ParseScene(text, path); }
        catch (ContentException e) { Log.Error(e.Message); return null; }
    }

    static JsonNode ParseJson(string text, string file)
    {
        try
        {
            return JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new ContentException(file, null, null, "bad JSON: " + e.Message);
        }
    }

    public static Template ParseTemplate(string text, string file)
    {
        var node = ParseJson(text, file) as JsonObject ?? throw new ContentException(file, null, null, "a template must be a JSON object");
        var ctx = new Ctx { File = file };
        var root = BuildNode(node, "", ctx);
        ctx.Roots.Add(root);
        ApplyFields(ctx);
        return new Template(root, file);
    }

    public static SceneAsset ParseScene(string text, string file)
    {
        var node = ParseJson(text, file) as JsonObject ?? throw new ContentException(file, null, null, "a scene must be a JSON object");
        foreach (var kv in node)
            if (kv.Key is not ("scene" or "settings" or "objects" or "comment"))
                throw new ContentException(file, null, kv.Key, "unknown scene key");
        var ctx = new Ctx { File = file };
        var name = node["scene"]?.GetValue<string>() ?? Path.GetFileNameWithoutExtension(file);
        if (node["objects"] is JsonArray arr)
        {
            foreach (var o in arr)
            {
                if (o is not JsonObject jo) throw new ContentException(file, null, "objects", "each object must be a JSON object");
                ctx.Roots.Add(BuildNode(jo, "", ctx));
            }
        }
        ApplyFields(ctx);
        var settings = new Dictionary<string, JsonNode>(StringComparer.Ordinal);
        if (node["settings"] is JsonObject so)
            foreach (var kv in so) settings[kv.Key] = kv.Value?.DeepClone();
        return new SceneAsset(name, ctx.Roots, settings);
    }

    static GameObject BuildNode(JsonObject node, string parentPath, Ctx ctx)
    {
        string name = Str(node, "name", ctx, parentPath) ?? "GameObject";
        string path = parentPath.Length == 0 ? name : parentPath + "/" + name;
        foreach (var kv in node)
            if (!NodeKeys.Contains(kv.Key)) throw new ContentException(ctx.File, path, kv.Key, "unknown object key");

        GameObject go;
        var include = Str(node, "template", ctx, path);
        if (include != null)
        {
            if (++ctx.Depth > 16) throw new ContentException(ctx.File, path, "template", "templates include each other in a loop");
            var t = Resources.TryLoad<Template>(include)
                ?? throw new ContentException(ctx.File, path, "template", "missing template '" + include + "'");
            ctx.Depth--;
            go = Cloner.CloneAsPrototype(t.Root);
            go.name = node.ContainsKey("name") ? name : t.Root.name;
        }
        else go = new GameObject(name, prototype: true);

        if (node["active"] is JsonNode a) go._activeSelf = AsBool(a, ctx, path, "active");
        if (node["tag"] is JsonNode tg) go.tag = tg.GetValue<string>();
        if (node["layer"] is JsonNode ln)
        {
            int layer = ln.GetValueKind() == JsonValueKind.Number ? ln.GetValue<int>() : Layers.NameToLayer(ln.GetValue<string>());
            if (layer < 0) throw new ContentException(ctx.File, path, "layer", "unknown layer '" + ln + "'");
            go.layer = layer;
        }
        var tr = go.transform;
        if (node["position"] is JsonNode p) tr.localPosition = (Vector3)Convert(p, typeof(Vector3), ctx, path, "position");
        if (node["rotation"] is JsonNode r) tr.localRotation = (Quaternion)Convert(r, typeof(Quaternion), ctx, path, "rotation");
        if (node["scale"] is JsonNode s) tr.localScale = s is JsonValue ? new Vector3(AsFloat(s, ctx, path, "scale")) : (Vector3)Convert(s, typeof(Vector3), ctx, path, "scale");
        if (Str(node, "id", ctx, path) is string id) AddId(ctx, id, go, path);

        if (node["components"] is JsonNode comps)
        {
            if (comps is not JsonArray ca) throw new ContentException(ctx.File, path, "components", "must be a list");
            foreach (var cn in ca)
            {
                if (cn is not JsonObject co) throw new ContentException(ctx.File, path, "components", "each component must be an object");
                foreach (var kv in co)
                    if (!ComponentKeys.Contains(kv.Key)) throw new ContentException(ctx.File, path, kv.Key, "unknown component key");
                var typeName = Str(co, "type", ctx, path) ?? throw new ContentException(ctx.File, path, "type", "component without a type");
                var type = ComponentTypes.Find(typeName, out var err) ?? throw new ContentException(ctx.File, path, "type", err);
                Component c;
                if (type == typeof(Transform)) c = go.transform;
                else
                {
                    // A component already present from an included template is configured, not duplicated.
                    c = include != null ? go._components.FirstOrDefault(x => x.GetType() == type) : null;
                    if (c == null)
                    {
                        try { c = (Component)Activator.CreateInstance(type); }
                        catch (Exception e) { throw new ContentException(ctx.File, path, "type", "cannot create " + typeName + ": " + (e.InnerException ?? e).Message); }
                        go.AddComponentRaw(c);
                    }
                }
                if (co["enabled"] is JsonNode en && c is Behaviour b) b.SetEnabledRaw(AsBool(en, ctx, path, "enabled"));
                if (Str(co, "id", ctx, path) is string cid) AddId(ctx, cid, c, path);
                if (co["fields"] is JsonNode fn)
                {
                    if (fn is not JsonObject fo) throw new ContentException(ctx.File, path, typeName, "fields must be an object");
                    ctx.Pending.Add((c, fo, path));
                }
            }
        }

        if (node["children"] is JsonNode ch)
        {
            if (ch is not JsonArray arr) throw new ContentException(ctx.File, path, "children", "must be a list");
            foreach (var cn in arr)
            {
                if (cn is not JsonObject co) throw new ContentException(ctx.File, path, "children", "each child must be an object");
                var child = BuildNode(co, path, ctx);
                go.transform.AddChildRaw(child.transform);
            }
        }
        return go;
    }

    static void AddId(Ctx ctx, string id, object target, string path)
    {
        if (!ctx.Ids.TryAdd(id, target)) throw new ContentException(ctx.File, path, "id", "duplicate id '" + id + "'");
    }

    static void ApplyFields(Ctx ctx)
    {
        foreach (var (c, fields, path) in ctx.Pending)
        {
            var type = c.GetType();
            foreach (var kv in fields)
            {
                var f = SerializedFields.Find(type, kv.Key)
                    ?? throw new ContentException(ctx.File, path, type.Name + "." + kv.Key, "no such field");
                var v = Convert(kv.Value, f.FieldType, ctx, path, type.Name + "." + kv.Key);
                f.SetValue(c, v);
            }
        }
    }

    static string Str(JsonObject o, string key, Ctx ctx, string path)
    {
        var n = o[key];
        if (n == null) return null;
        if (n is JsonValue v && v.TryGetValue<string>(out var s)) return s;
        throw new ContentException(ctx.File, path, key, "must be text");
    }

    static bool AsBool(JsonNode n, Ctx ctx, string path, string field)
    {
        if (n is JsonValue v)
        {
            if (v.TryGetValue<bool>(out var b)) return b;
            if (v.TryGetValue<string>(out var s) && bool.TryParse(s, out b)) return b;
        }
        throw new ContentException(ctx.File, path, field, "must be true or false");
    }

    static float AsFloat(JsonNode n, Ctx ctx, string path, string field)
    {
        if (n is JsonValue v)
        {
            if (v.GetValueKind() == JsonValueKind.Number && v.TryGetValue<float>(out var quick)) return quick;
            var raw = v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : v.ToJsonString();
            if (float.TryParse(raw, NumberStyles.Float, CultureInfo.InvariantCulture, out var f)) return f;
        }
        throw new ContentException(ctx.File, path, field, "must be a number");
    }

    static float[] Floats(JsonNode n, Ctx ctx, string path, string field, params int[] counts)
    {
        if (n is not JsonArray a || Array.IndexOf(counts, a.Count) < 0)
            throw new ContentException(ctx.File, path, field, "must be a list of " + string.Join(" or ", counts) + " numbers");
        var result = new float[a.Count];
        for (int i = 0; i < result.Length; i++) result[i] = AsFloat(a[i], ctx, path, field);
        return result;
    }

    /// <summary>Converts a JSON value to a field's type.</summary>
    static object Convert(JsonNode n, Type t, Ctx ctx, string path, string field)
    {
        if (n == null)
        {
            if (t.IsValueType && Nullable.GetUnderlyingType(t) == null) throw new ContentException(ctx.File, path, field, "null is not a " + t.Name);
            return null;
        }
        var under = Nullable.GetUnderlyingType(t);
        if (under != null) t = under;
        try
        {
            if (t == typeof(string))
                return n is JsonValue sv ? (sv.GetValueKind() == JsonValueKind.String ? sv.GetValue<string>() : sv.ToJsonString()) : throw new ContentException(ctx.File, path, field, "must be text");
            if (t == typeof(bool)) return AsBool(n, ctx, path, field);
            if (t == typeof(float)) return AsFloat(n, ctx, path, field);
            if (t == typeof(double)) return (double)AsFloat(n, ctx, path, field);
            if (t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte) || t == typeof(uint))
            {
                var raw = n is JsonValue iv ? (iv.GetValueKind() == JsonValueKind.String ? iv.GetValue<string>() : iv.ToJsonString()) : null;
                if (raw == null || !long.TryParse(raw, NumberStyles.Integer, CultureInfo.InvariantCulture, out var l))
                    throw new ContentException(ctx.File, path, field, "must be a whole number");
                return System.Convert.ChangeType(l, t, CultureInfo.InvariantCulture);
            }
            if (t.IsEnum)
            {
                if (n.GetValueKind() == JsonValueKind.Number) return Enum.ToObject(t, n.GetValue<int>());
                var s = n.GetValue<string>();
                if (Enum.TryParse(t, s, true, out var e)) return e;
                throw new ContentException(ctx.File, path, field, "'" + s + "' is not a " + t.Name);
            }
            if (t == typeof(Vector2)) { var f = Floats(n, ctx, path, field, 2); return new Vector2(f[0], f[1]); }
            if (t == typeof(Vector3)) { var f = Floats(n, ctx, path, field, 3); return new Vector3(f[0], f[1], f[2]); }
            if (t == typeof(Vector4)) { var f = Floats(n, ctx, path, field, 4); return new Vector4(f[0], f[1], f[2], f[3]); }
            if (t == typeof(Quaternion))
            {
                var f = Floats(n, ctx, path, field, 3, 4);
                return f.Length == 3 ? Mathf.Euler(f[0], f[1], f[2]) : Quaternion.Normalize(new Quaternion(f[0], f[1], f[2], f[3]));
            }
            if (t == typeof(Color))
            {
                if (n is JsonValue cv && cv.GetValueKind() == JsonValueKind.String)
                    return Color.TryParseHex(cv.GetValue<string>(), out var c) ? c : throw new ContentException(ctx.File, path, field, "bad colour '" + cv + "'");
                var f = Floats(n, ctx, path, field, 3, 4);
                return new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
            }
            if (t == typeof(LayerMask))
            {
                if (n.GetValueKind() == JsonValueKind.Number) return new LayerMask(n.GetValue<int>());
                if (n is JsonArray la)
                {
                    var names = la.Select(x => x.GetValue<string>()).ToArray();
                    foreach (var nm in names)
                        if (Layers.NameToLayer(nm) < 0) throw new ContentException(ctx.File, path, field, "unknown layer '" + nm + "'");
                    return LayerMask.GetMask(names);
                }
                throw new ContentException(ctx.File, path, field, "a layer mask is a number or a list of layer names");
            }
            if (typeof(Asset).IsAssignableFrom(t))
            {
                if (n is not JsonValue pv || pv.GetValueKind() != JsonValueKind.String) throw new ContentException(ctx.File, path, field, "an asset is given by its path");
                var p = pv.GetValue<string>();
                if (p.Length == 0) return null;
                return Resources.Load(t, p, logMissing: false) ?? throw new ContentException(ctx.File, path, field, "missing " + t.Name + " '" + p + "'");
            }
            if (typeof(Object).IsAssignableFrom(t)) return Reference(n, t, ctx, path, field);
            if (t.IsArray)
            {
                if (n is not JsonArray arr) throw new ContentException(ctx.File, path, field, "must be a list");
                var et = t.GetElementType();
                var result = Array.CreateInstance(et, arr.Count);
                for (int i = 0; i < arr.Count; i++) result.SetValue(Convert(arr[i], et, ctx, path, field + "[" + i + "]"), i);
                return result;
            }
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
            {
                if (n is not JsonArray arr) throw new ContentException(ctx.File, path, field, "must be a list");
                var et = t.GetGenericArguments()[0];
                var list = (IList)Activator.CreateInstance(t);
                for (int i = 0; i < arr.Count; i++) list.Add(Convert(arr[i], et, ctx, path, field + "[" + i + "]"));
                return list;
            }
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Dictionary<,>) && t.GetGenericArguments()[0] == typeof(string))
            {
                if (n is not JsonObject o) throw new ContentException(ctx.File, path, field, "must be an object");
                var vt = t.GetGenericArguments()[1];
                var d = (IDictionary)Activator.CreateInstance(t);
                foreach (var kv in o) d[kv.Key] = Convert(kv.Value, vt, ctx, path, field + "." + kv.Key);
                return d;
            }
            if ((t.IsClass || t.IsValueType) && !t.IsAbstract && !typeof(Delegate).IsAssignableFrom(t))
            {
                if (n is not JsonObject o) throw new ContentException(ctx.File, path, field, "must be an object of " + t.Name);
                object inst;
                try { inst = Activator.CreateInstance(t); }
                catch (Exception e) { throw new ContentException(ctx.File, path, field, "cannot create " + t.Name + ": " + e.Message); }
                foreach (var kv in o)
                {
                    var f = SerializedFields.Find(t, kv.Key) ?? throw new ContentException(ctx.File, path, field + "." + kv.Key, "no such field");
                    f.SetValue(inst, Convert(kv.Value, f.FieldType, ctx, path, field + "." + kv.Key));
                }
                return inst;
            }
        }
        catch (ContentException) { throw; }
        catch (Exception e) when (e is InvalidOperationException or FormatException or JsonException or InvalidCastException or OverflowException)
        {
            throw new ContentException(ctx.File, path, field, "bad value for " + t.Name + ": " + e.Message);
        }
        throw new ContentException(ctx.File, path, field, "fields of type " + t.Name + " cannot be written");
    }

    static object Reference(JsonNode n, Type t, Ctx ctx, string path, string field)
    {
        if (n is not JsonObject o || (o["ref"] == null && o["path"] == null))
            throw new ContentException(ctx.File, path, field, "a reference is { \"ref\": id } or { \"path\": \"A/B\" }");
        object target;
        if (o["ref"] is JsonNode rn)
        {
            var id = rn.GetValue<string>();
            if (!ctx.Ids.TryGetValue(id, out target)) throw new ContentException(ctx.File, path, field, "reference to unknown id '" + id + "'");
        }
        else
        {
            var p = o["path"].GetValue<string>();
            target = ResolvePath(p, ctx.Roots) ?? throw new ContentException(ctx.File, path, field, "reference to missing path '" + p + "'");
        }
        if (t.IsInstanceOfType(target)) return target;
        var go = target as GameObject ?? (target as Component)?.gameObject;
        if (t == typeof(GameObject)) return go;
        if (t == typeof(Transform)) return go.transform;
        var comp = go.GetComponent(t);
        return comp ?? throw new ContentException(ctx.File, path, field, "the referenced object '" + go.name + "' has no " + t.Name);
    }

    static object ResolvePath(string p, List<GameObject> roots)
    {
        // Paths start at the template's root (its own name first) or, in a scene, at a top-level object.
        var parts = p.Split('/', 2);
        foreach (var top in roots)
        {
            if (top.name != parts[0]) continue;
            if (parts.Length == 1) return top;
            var t = top.transform.Find(parts[1]);
            if (t != null) return t.gameObject;
        }
        return null;
    }
}
