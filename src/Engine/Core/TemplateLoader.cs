/*
 * Turns the JSON of templates and scenes into trees of prototype GameObjects in two passes.
 * BuildNode goes through the text depth first, making objects and components, noting ids, and
 * queuing component fields and template overrides in a Ctx; ApplyFields then converts and writes
 * what was queued, so a reference may name an object that comes later in the text. The queued
 * fields are views into the JsonDocument, which must stay open until ApplyFields returns.
 * Thread-static state follows nested templates and stops include loops. Large scenes first go to
 * TryParseSceneOnThreads and are read whole here when it returns null.
 */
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
/// { "name": "Crate", "active": true, "layer": "Default", "tag": "Untagged", "id": "root",
///   "position": [0,0,0], "rotation": [0,90,0], "scale": [1,1,1],
///   "template": "Props/Base",                        // optional: start from another template
///   "components": [ { "type": "Spinner", "id": "spin", "enabled": true,
///                     "fields": { "Speed": 90, "Lid": { "ref": "lid" }, "Spawn": "Props/Lid" } } ],
///   "children": [ ... ] }
/// </code>
/// A scene file is <c>{ "scene": "Name", "settings": { ... }, "objects": [ node, ... ] }</c>.
/// </summary>
public static partial class TemplateLoader
{
    /// <summary>
    /// What one reading of a file gathers between building and field writing. An included template
    /// is parsed with a Ctx of its own, so its ids neither clash with those of the including file
    /// nor can be referenced from it. When a scene is built on threads each run fills its own Ctx
    /// and these are joined into one.
    /// </summary>
    sealed class Ctx
    {
        public string File;
        /// <summary>
        /// Maps an id to its GameObject or Component. Both kinds share this one table, so a
        /// component cannot reuse the id of an object, and the comparison is ordinal: "Lid" and
        /// "lid" are two ids.
        /// </summary>
        public readonly Dictionary<string, object> Ids;
        public Ctx(int ids = 0) => Ids = new Dictionary<string, object>(ids, StringComparer.Ordinal);
        public readonly List<PendingFields> Pending = new();
        /// <summary>
        /// The top-level objects. ResolvePath and the checks in CheckEdits start from this list, so
        /// it must be filled before any field is written.
        /// </summary>
        public readonly List<GameObject> Roots = new();
        /// <summary>
        /// Written after Pending, so when a node's "components" and its "overrides" set the same
        /// field, the value from "overrides" stays.
        /// </summary>
        public readonly List<Override> Overrides = new();
        /// <summary>
        /// The objects and components taken out by "remove", compared by reference. It stays null
        /// until something is removed, which lets CheckEdits skip the search for references to
        /// them.
        /// </summary>
        public HashSet<object> Removed;
        /// <summary>Templates that fields name start loading on worker threads while the file is read.</summary>
        public bool ReadAhead;
    }

    /// <summary>The fields of a component, written once the whole file is built (a class, not a tuple: lists of it
    /// share code that is compiled ahead of time).</summary>
    sealed class PendingFields(Component c, JsonElement fields, string path)
    {
        public readonly Component C = c;
        /// <summary>
        /// A view into the parsed document, not a copy: reading it after the document is disposed
        /// throws.
        /// </summary>
        public readonly JsonElement Fields = fields;
        public readonly string Path = path;
    }

    /// <summary>One field written into a component of an included tree: <c>"Icon/UISprite.spriteName": value</c>.</summary>
    sealed record Override(Component Target, string[] Fields, JsonElement Value, string NodePath, string Key);

    /// <summary>
    /// BuildNode refuses a key that is not listed here, so a misspelt key fails the load instead of
    /// being ignored. A new key has to be added here as well as read in BuildNode. "comment" is
    /// accepted and its value is not read.
    /// </summary>
    static readonly HashSet<string> NodeKeys = new(StringComparer.Ordinal)
        { "name", "active", "layer", "tag", "id", "position", "rotation", "scale", "template", "components", "children", "comment",
          "overrides", "remove", "add" };
    static readonly HashSet<string> ComponentKeys = new(StringComparer.Ordinal) { "type", "id", "enabled", "fields", "comment" };
    /// <summary>
    /// Each level of children takes two levels of JSON, the list and the object in it, so a depth
    /// of 256 leaves room for about 127 levels of children. The reader's default of 64 would stop
    /// at about 31.
    /// </summary>
    static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 256 };

    /// <summary>The templates being built on this thread, outermost first: naming one of them again closes a loop.</summary>
    [ThreadStatic] static List<string> _building;

    /// <summary>How many scene and template files this thread is reading, one inside another.</summary>
    [ThreadStatic] static int _reading;

    /// <summary>A loop found inside an included template: every file around it passes it on, and the outermost reports
    /// it once (instead of each one reporting a missing template). Cleared when the outermost file is done.</summary>
    [ThreadStatic] static ContentException _loop;

    /// <summary>Resource loader entry: logs one error and returns null when the file cannot be read. A read ahead on a
    /// worker logs nothing: the caller's own load reads the file again and reports what is wrong with it.</summary>
    internal static Template LoadTemplate(string path)
    {
        if (!Resources.ReadUtf8(path, out var utf8)) return null;
        try
        {
            using var doc = ParseJson(utf8, path);
            return ParseTemplate(doc, path);
        }
        catch (ContentException e)
        {
            // Checked here, not in a filter: a filter runs before the reading's own clean-up has counted it out.
            if (!(_reading > 0 && ReferenceEquals(e, _loop)) && !Resources.ReadingAhead)
            {
                Log.Error(e.Message);
                // A template a running scene asks for (a figure, an effect, a screen) that is damaged is content the
                // game cannot use; one a scene names fails that scene's load, which is told where it was asked for.
                if (!SceneManager.IsReadingScene) ContentErrors.Report(e.Message);
            }
            // For a loop met inside an outer file nothing has been logged at this point:
            // LoadNested sees this null together with _loop and throws the same exception on,
            // until the outermost file, where _reading is back to 0, reports it.
            return null;
        }
    }

    /// <summary>Reads a scene file; <paramref name="found"/> tells a missing file from a broken one (logged). With
    /// <paramref name="readAhead"/> the templates its fields name are read on worker threads meanwhile.</summary>
    internal static SceneAsset LoadScene(string path, out bool found, bool readAhead = false)
    {
        if (readAhead) PrepareAhead();
        found = Resources.ReadUtf8(path, out var utf8);
        if (!found) return null;
        if (BuildsOnThreads(utf8.Length))
        {
            var file = utf8;
            // Not waited for: it only warms caches that the build would otherwise fill itself, so
            // the result is the same whether it ends early or late.
            ThreadPool.UnsafeQueueUserWorkItem(_ => PrepareFor(file), null);
            if (TryParseSceneOnThreads(utf8, path, readAhead) is SceneAsset built) return built;
        }
        // Reached by small files and by large ones whose threaded build gave null. The second case
        // starts over from the bytes with a new Ctx, so nothing half built is carried into the
        // scene, and a fault is met again here, where it is logged.
        try
        {
            using var doc = ParseJson(utf8, path);
            return ParseScene(doc, path, readAhead);
        }
        catch (ContentException e) { Log.Error(e.Message); return null; }
    }

    /// <summary>
    /// Turns a syntax error into a ContentException, the one type the loaders catch, so that bad
    /// JSON is reported like other content faults. There is no object path or field to name yet.
    /// </summary>
    static JsonDocument ParseJson(string text, string file)
    {
        try { return JsonDocument.Parse(text, Options); }
        catch (JsonException e) { throw new ContentException(file, null, null, "bad JSON: " + e.Message); }
    }

    /// <summary>
    /// The document reads straight from this memory for as long as it is open, so the bytes must
    /// not change or be reused before it is disposed.
    /// </summary>
    static JsonDocument ParseJson(ReadOnlyMemory<byte> utf8, string file)
    {
        try { return JsonDocument.Parse(utf8, Options); }
        catch (JsonException e) { throw new ContentException(file, null, null, "bad JSON: " + e.Message); }
    }

    /// <summary>
    /// Unlike LoadTemplate this logs nothing: a fault reaches the caller as a ContentException. The
    /// file name is also what loop detection compares, so it should be written the way other files
    /// name this template.
    /// </summary>
    public static Template ParseTemplate(string text, string file)
    {
        using var doc = ParseJson(text, file);
        return ParseTemplate(doc, file);
    }

    static Template ParseTemplate(JsonDocument doc, string file)
    {
        var node = doc.RootElement;
        if (node.ValueKind != JsonValueKind.Object) throw new ContentException(file, null, null, "a template must be a JSON object");
        // Made on first use because a thread-static field starts out null on each thread. The list
        // and the _reading count are raised just before the try and taken down in its finally, so
        // a failed template leaves neither behind.
        var open = _building ??= new List<string>();
        _reading++;
        open.Add(file);
        try
        {
            var ctx = new Ctx { File = file };
            var root = BuildNode(node, "", ctx);
            // The root must be listed before ApplyFields, since { "path": ... } references and the
            // final checks look for objects through ctx.Roots.
            ctx.Roots.Add(root);
            ApplyFields(ctx);
            return new Template(root, file);
        }
        finally
        {
            // Nested templates are opened and closed strictly inside one another on a thread, so
            // the last entry is this file's own.
            open.RemoveAt(open.Count - 1);
            // While an outer file is still being read _loop is kept, because LoadNested needs it
            // to pass the fault outwards.
            if (--_reading == 0) _loop = null;
        }
    }

    /// <summary>Loads a template that a file includes or names, refusing one that is being built on this thread
    /// (its file leads back to itself, through any number of others).</summary>
    static Template LoadNested(Type type, string name, Ctx ctx, string path, string field)
    {
        // Brought to forward slashes so that "Props\Lid" is recognised as the "Props/Lid" that may
        // already be in _building; the search below is an exact, case-sensitive one.
        name = name.Replace('\\', '/');
        var open = _building;
        int at = open == null ? -1 : open.IndexOf(name);
        // With A building B and B naming A again, the list is [A, B] and at is 0, so the message
        // ends in "A > B > A". Files that were opened before the loop begins are skipped by their
        // position.
        if (at >= 0)
            throw _loop = new ContentException(ctx.File, path, field,
                "templates include each other in a loop: " + string.Join(" > ", open.Skip(at).Append(name)));
        // Missing files are not logged by the loader because the callers throw an exception of
        // their own that also names the object and field asking for the template.
        var t = (Template)Resources.Load(type, name, logMissing: false);
        // A null may mean that a loop was found deeper down. Throwing the stored exception itself,
        // not a new one, keeps its message and lets LoadTemplate recognise it by reference.
        if (t == null && _loop != null) throw _loop;
        return t;
    }

    public static SceneAsset ParseScene(string text, string file)
    {
        // Here the size is counted in characters of the text, while LoadScene counts bytes. A null
        // result is not a fault yet: the text is then parsed whole below, and that parse throws if
        // something is wrong.
        if (BuildsOnThreads(text.Length) && TryParseSceneOnThreads(System.Text.Encoding.UTF8.GetBytes(text), file, false) is SceneAsset built)
            return built;
        using var doc = ParseJson(text, file);
        return ParseScene(doc, file, readAhead: false);
    }

    static SceneAsset ParseScene(JsonDocument doc, string file, bool readAhead)
    {
        var node = doc.RootElement;
        if (node.ValueKind != JsonValueKind.Object) throw new ContentException(file, null, null, "a scene must be a JSON object");
        // Checked before anything is built, so an unknown top-level key is the fault reported even
        // when objects further on are broken too.
        foreach (var kv in node.EnumerateObject())
            if (kv.Name is not ("scene" or "settings" or "objects" or "comment"))
                throw new ContentException(file, null, kv.Name, "unknown scene key");
        var ctx = new Ctx { File = file, ReadAhead = readAhead };
        var name = Str(node, "scene", ctx, "") ?? Path.GetFileNameWithoutExtension(file);
        // The scene counts as a file being read, so a loop found in a template it names is passed
        // on to it. It is not entered in _building, where LoadNested looks for template names.
        _reading++;
        try
        {
            // A scene without "objects" is valid and has no roots, but "objects": null is refused,
            // because this test does not go through Has.
            if (node.TryGetProperty("objects", out var arr))
            {
                if (arr.ValueKind != JsonValueKind.Array) throw new ContentException(file, null, "objects", "must be a list");
                foreach (var o in arr.EnumerateArray())
                {
                    if (o.ValueKind != JsonValueKind.Object) throw new ContentException(file, null, "objects", "each object must be a JSON object");
                    ctx.Roots.Add(BuildNode(o, "", ctx));
                }
            }
            // Must come after the loop: a field of the first object may refer to the id of the
            // last one.
            ApplyFields(ctx);
        }
        finally { if (--_reading == 0) _loop = null; }
        // The values are parsed again from their raw text into JsonNodes, which do not depend on
        // the document that the caller disposes. A setting written as null is kept as a key with a
        // null value.
        var settings = new Dictionary<string, JsonNode>(StringComparer.Ordinal);
        if (node.TryGetProperty("settings", out var so) && so.ValueKind == JsonValueKind.Object)
            foreach (var kv in so.EnumerateObject()) settings[kv.Name] = JsonNode.Parse(kv.Value.GetRawText());
        return new SceneAsset(name, ctx.Roots, settings);
    }

    /// <summary>
    /// A key written as null counts as absent, so "layer": null leaves the object with the layer it
    /// has, be it the default or the one from its template.
    /// </summary>
    static bool Has(JsonElement o, string key, out JsonElement v)
        => o.TryGetProperty(key, out v) && v.ValueKind != JsonValueKind.Null;

    /// <summary>Builds an object and its tree; without <paramref name="children"/> its "children" are left to the
    /// caller (they are built elsewhere and put under it in order: they are the last thing an object reads).</summary>
    static GameObject BuildNode(JsonElement node, string parentPath, Ctx ctx, bool children = true)
    {
        // The parent's path goes into the message here, as the object's own path cannot be made
        // before its name is known.
        string name = Str(node, "name", ctx, parentPath) ?? "GameObject";
        // Built from names for messages: a "Door" under a top-level "House" gives "House/Door".
        // Names need not be unique among siblings, so a path may stand for more than one object.
        string path = parentPath.Length == 0 ? name : parentPath + "/" + name;
        foreach (var kv in node.EnumerateObject())
            if (!NodeKeys.Contains(kv.Name)) throw new ContentException(ctx.File, path, kv.Name, "unknown object key");

        GameObject go;
        var include = Str(node, "template", ctx, path);
        if (include != null)
        {
            var t = LoadNested(typeof(Template), include, ctx, path, "template")
                ?? throw new ContentException(ctx.File, path, "template", "missing template '" + include + "'");
            // The node's own values and edits go into this clone, so the loaded template keeps its
            // values for other nodes that include it.
            go = Cloner.CloneAsPrototype(t.Root);
            go.name = node.TryGetProperty("name", out _) ? name : t.Root.name;
        }
        else
        {
            go = new GameObject(name, prototype: true);
            // Without a template there is no included tree for these keys to act on, so they are
            // refused instead of being passed over.
            foreach (var key in IncludeKeys)
                if (node.TryGetProperty(key, out _)) throw new ContentException(ctx.File, path, key, "only a node that names a template can use '" + key + "'");
        }

        if (Has(node, "active", out var a)) go._activeSelf = AsBool(a, ctx, path, "active");
        if (Str(node, "tag", ctx, path) is string tag) go.tag = DeclaredTag(tag, ctx, path, "tag");
        if (Has(node, "layer", out var ln))
        {
            // Everything that is not a usable layer ends up as -1 and fails the range test below:
            // a fraction such as 1.5, a number too big for an int, or a value that is neither
            // number nor text.
            int layer = ln.ValueKind == JsonValueKind.Number && ln.TryGetInt32(out var li) ? li
                : ln.ValueKind == JsonValueKind.String ? Layers.NameToLayer(ln.GetString()) : -1;
            if (layer < 0 || layer > 31) throw new ContentException(ctx.File, path, "layer", "unknown layer '" + ln.ToString() + "'");
            go.layer = layer;
        }
        var tr = go.transform;
        if (Has(node, "position", out var p)) tr.localPosition = (Vector3)Convert(p, typeof(Vector3), ctx, path, "position");
        if (Has(node, "rotation", out var r)) tr.localRotation = (Quaternion)Convert(r, typeof(Quaternion), ctx, path, "rotation");
        // A single number scales evenly: 2 gives (2, 2, 2).
        if (Has(node, "scale", out var s))
            tr.localScale = s.ValueKind == JsonValueKind.Array ? (Vector3)Convert(s, typeof(Vector3), ctx, path, "scale") : new Vector3(AsFloat(s, ctx, path, "scale"));
        if (Str(node, "id", ctx, path) is string id) AddId(ctx, id, go, path);
        // Runs before the node's own components and children are added, so paths and "Type[n]"
        // indexes in the edits are matched against what the template brought. Moving it down would
        // let new components change which one an index picks.
        if (include != null) EditIncluded(node, go, path, include, ctx);

        if (Has(node, "components", out var comps))
        {
            if (comps.ValueKind != JsonValueKind.Array) throw new ContentException(ctx.File, path, "components", "must be a list");
            foreach (var co in comps.EnumerateArray())
            {
                if (co.ValueKind != JsonValueKind.Object) throw new ContentException(ctx.File, path, "components", "each component must be an object");
                foreach (var kv in co.EnumerateObject())
                    if (!ComponentKeys.Contains(kv.Name)) throw new ContentException(ctx.File, path, kv.Name, "unknown component key");
                var typeName = Str(co, "type", ctx, path) ?? throw new ContentException(ctx.File, path, "type", "component without a type");
                var type = ComponentTypes.Find(typeName, out var err) ?? throw new ContentException(ctx.File, path, "type", err);
                Component c;
                // The object already has its Transform, so an entry of that type configures it and
                // does not add a second one.
                if (type == typeof(Transform)) c = go.transform;
                else
                {
                    // A component already present from an included template is configured, not duplicated.
                    c = include != null ? go._components.FirstOrDefault(x => x.GetType() == type) : null;
                    // On a plain node each entry makes a new component, so a type may be listed
                    // twice. On an included node the exact type is looked up first, so two entries
                    // of one type both configure the first component of that type.
                    if (c == null)
                    {
                        // Activator wraps what a constructor throws in a
                        // TargetInvocationException; the inner exception holds the message that
                        // says what went wrong.
                        try { c = (Component)Activator.CreateInstance(type); }
                        catch (Exception e) { throw new ContentException(ctx.File, path, "type", "cannot create " + typeName + ": " + (e.InnerException ?? e).Message); }
                        go.AddComponentRaw(c);
                    }
                }
                if (Has(co, "enabled", out var en) && c is Behaviour b) b.SetEnabledRaw(AsBool(en, ctx, path, "enabled"));
                if (Str(co, "id", ctx, path) is string cid) AddId(ctx, cid, c, path);
                if (Has(co, "fields", out var fo))
                {
                    if (fo.ValueKind != JsonValueKind.Object) throw new ContentException(ctx.File, path, typeName, "fields must be an object");
                    // Only queued: the ids and paths its values may refer to are not complete
                    // until the whole file is built.
                    ctx.Pending.Add(new PendingFields(c, fo, path));
                    if (ctx.ReadAhead) ReadTemplatesAhead(type, fo);
                }
            }
        }

        if (children && Has(node, "children", out var ch))
        {
            if (ch.ValueKind != JsonValueKind.Array) throw new ContentException(ctx.File, path, "children", "must be a list");
            foreach (var co in ch.EnumerateArray())
            {
                if (co.ValueKind != JsonValueKind.Object) throw new ContentException(ctx.File, path, "children", "each child must be an object");
                var child = BuildNode(co, path, ctx);
                // The child's own subtree is complete by now, and children are attached in the
                // order of the list, after any that "add" put under the same object.
                go.transform.AddChildRaw(child.transform);
            }
        }
        return go;
    }

    /// <summary>
    /// Concurrent because several threads build at once. Two threads may both compute the entry of
    /// a type, which is harmless as both get the same fields and one result is kept.
    /// </summary>
    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, FieldInfo[]> _templateFields = new();

    /// <summary>Starts loading the assets (templates, fonts, atlases...) that a component's fields name, so that they
    /// are ready (or nearly) when the fields are written, after the rest of the file is built.</summary>
    static void ReadTemplatesAhead(Type type, JsonElement fields)
    {
        var named = _templateFields.GetOrAdd(type, static t => SerializedFields.Of(t).Where(f => typeof(Asset).IsAssignableFrom(f.FieldType)).ToArray());
        // Looks at fields that are themselves of an asset type, not at assets inside lists or
        // records. Convert asks for the same asset later and reports it if it is missing.
        foreach (var f in named)
            if (fields.TryGetProperty(SerializedFields.SerializedName(f), out var v) && v.ValueKind == JsonValueKind.String)
                Resources.LoadAhead(f.FieldType, v.GetString());
    }

    static void AddId(Ctx ctx, string id, object target, string path)
    {
        // Sees duplicates within one Ctx. An id given in two runs of a threaded build is caught
        // when the runs are joined.
        if (!ctx.Ids.TryAdd(id, target)) throw new ContentException(ctx.File, path, "id", "duplicate id '" + id + "'");
    }

    static void ApplyFields(Ctx ctx)
    {
        WriteFields(ctx, ctx.Pending, 0, ctx.Pending.Count);
        CheckEdits(ctx);
    }

    /// <summary>Writes the fields of the components <paramref name="from"/> to <paramref name="to"/> of
    /// <paramref name="pending"/> (each writes only into its own component, reading the ids and the tree of
    /// <paramref name="ctx"/>, which no longer change).</summary>
    static void WriteFields(Ctx ctx, List<PendingFields> pending, int from, int to)
    {
        // The range is half open, to being excluded, so neighbouring ranges can be written by
        // different threads without sharing a component entry.
        for (int i = from; i < to; i++)
        {
            var p = pending[i];
            Component c = p.C;
            var fields = p.Fields;
            var path = p.Path;
            var type = c.GetType();
            // A field named twice in the text is written twice, and the later value stays.
            foreach (var kv in fields.EnumerateObject())
            {
                var f = SerializedFields.Find(type, kv.Name)
                    ?? throw new ContentException(ctx.File, path, type.Name + "." + kv.Name, "no such field");
                var v = Convert(kv.Value, f.FieldType, ctx, path, type.Name + "." + kv.Name);
                f.SetValue(c, v);
            }
            // Asked after the component's last field, because a check may depend on several of
            // them together. A component listed without "fields" is not in pending and so is not
            // checked here.
            if (c is IContentCheck check && check.CheckContent() is string problem)
                throw new ContentException(ctx.File, path, type.Name, problem);
        }
    }

    /// <summary>After the fields: the overrides of included trees, then what every object must satisfy.</summary>
    static void CheckEdits(Ctx ctx)
    {
        // Holds one override for each changed component, the first one met; its path and key are
        // what a failed content check is reported with.
        var edited = new List<Override>();
        foreach (var o in ctx.Overrides)
        {
            WriteField(o.Target, o.Target.GetType(), o, 0, ctx);
            if (!edited.Exists(e => ReferenceEquals(e.Target, o.Target))) edited.Add(o);
        }
        // The check is repeated because WriteFields ran before the overrides. It waits for all of
        // them, so two overrides that are valid only together do not fail halfway.
        foreach (var o in edited)
            if (o.Target is IContentCheck check && check.CheckContent() is string problem)
                throw new ContentException(ctx.File, o.NodePath, o.Key, problem);
        if (ctx.Removed != null) CheckNothingPointsAtRemoved(ctx);
        // Last, so that it judges the values the objects really end up with, overrides included.
        foreach (var r in ctx.Roots) CheckCloneable(r, r.name, ctx);
    }

    /// <summary>Every value a clone copies must be one it can copy without sharing it with the template.</summary>
    static void CheckCloneable(GameObject go, string path, Ctx ctx)
    {
        foreach (var c in go._components)
        {
            if (c is Transform) continue;
            foreach (var f in ClonePlans.FieldsToCheck(c.GetType()))
                if (ClonePlans.Check(f.GetValue(c)) is string problem)
                    throw new ContentException(ctx.File, path, c.GetType().Name + "." + SerializedFields.SerializedName(f), problem);
        }
        foreach (var ch in go.transform._children) CheckCloneable(ch.gameObject, path + "/" + ch.gameObject.name, ctx);
    }

    /// <summary>
    /// These must also stand in NodeKeys, or BuildNode refuses them as unknown before it gets to
    /// the template.
    /// </summary>
    static readonly string[] IncludeKeys = { "overrides", "remove", "add" };

    /// <summary>Edits the tree copied in from an included template: first "remove" drops objects by path, then
    /// "overrides" picks the components whose fields are written (once the whole file is read, so references can
    /// point anywhere in it), then "add" puts new children under objects of the included tree.</summary>
    static void EditIncluded(JsonElement node, GameObject go, string path, string include, Ctx ctx)
    {
        if (Has(node, "remove", out var rm))
        {
            if (rm.ValueKind != JsonValueKind.Array) throw new ContentException(ctx.File, path, "remove", "must be a list of object paths");
            foreach (var x in rm.EnumerateArray())
            {
                if (x.ValueKind != JsonValueKind.String) throw new ContentException(ctx.File, path, "remove", "must be a list of object paths");
                var p = x.GetString();
                // Looked up in the tree as earlier removals left it: after "Lid" is removed,
                // "Lid/Hinge" in the same list fails as a path that does not exist.
                var t = go.transform.Find(p) ?? throw new ContentException(ctx.File, path, "remove", "no object '" + p + "' in template '" + include + "'");
                // The included root is not yet attached to a parent, so the line below can detach
                // only what lies under it.
                if (t == go.transform) throw new ContentException(ctx.File, path, "remove", "the root itself cannot be removed");
                t.parent.RemoveChildRaw(t);
                ctx.Removed ??= new HashSet<object>(ReferenceEqualityComparer.Instance);
                // The whole subtree is marked, not just its top, because a field elsewhere may
                // refer to something deep inside it.
                MarkRemoved(t.gameObject, ctx.Removed);
            }
        }
        if (Has(node, "overrides", out var ov))
        {
            if (ov.ValueKind != JsonValueKind.Object) throw new ContentException(ctx.File, path, "overrides", "must be an object of \"Path/Component.field\": value");
            foreach (var kv in ov.EnumerateObject()) AddOverride(go, kv.Name, kv.Value.Clone(), path, include, ctx);
        }
        if (Has(node, "add", out var add))
        {
            if (add.ValueKind != JsonValueKind.Object) throw new ContentException(ctx.File, path, "add", "must be an object of \"Path\": [ children ]");
            foreach (var kv in add.EnumerateObject())
            {
                // An empty key means the included root itself. The throw belongs to the search
                // alone, as ?? binds tighter than the conditional.
                var parent = kv.Name.Length == 0 ? go.transform : go.transform.Find(kv.Name)
                    ?? throw new ContentException(ctx.File, path, "add." + kv.Name, "no object '" + kv.Name + "' in template '" + include + "'");
                if (kv.Value.ValueKind != JsonValueKind.Array) throw new ContentException(ctx.File, path, "add." + kv.Name, "must be a list of children");
                var parentPath = kv.Name.Length == 0 ? path : path + "/" + kv.Name;
                foreach (var co in kv.Value.EnumerateArray())
                {
                    if (co.ValueKind != JsonValueKind.Object) throw new ContentException(ctx.File, path, "add." + kv.Name, "each child must be an object");
                    // Built with the including file's ctx, so added objects can carry ids and be
                    // referenced like the file's other objects, and their fields wait in the same
                    // queue.
                    parent.AddChildRaw(BuildNode(co, parentPath, ctx).transform);
                }
            }
        }
    }

    static void MarkRemoved(GameObject go, HashSet<object> removed)
    {
        removed.Add(go);
        foreach (var c in go._components) removed.Add(c);
        foreach (var ch in go.transform._children) MarkRemoved(ch.gameObject, removed);
    }

    /// <summary>Reads a key "Icon/Frame/UISprite.spriteName": an object path below the included root (none for the
    /// root itself), then a component type (with "[n]" to pick the n-th of that type), then a field, or a field of a
    /// nested record ("Probe.Config.Count"). "GameObject.active|layer|tag" and "Transform.position|rotation|scale"
    /// set the object's own values.</summary>
    static void AddOverride(GameObject root, string key, JsonElement value, string path, string include, Ctx ctx)
    {
        // "Icon/Frame/UISprite.spriteName" splits at the last slash into the object path
        // "Icon/Frame" and the member "UISprite.spriteName". Without a slash the object is the
        // included root.
        int slash = key.LastIndexOf('/');
        string objPath = slash < 0 ? "" : key[..slash];
        string member = key[(slash + 1)..];
        var target = objPath.Length == 0 ? root.transform : root.transform.Find(objPath)
            ?? throw new ContentException(ctx.File, path, key, "no object '" + objPath + "' in template '" + include + "'");
        var go = target.gameObject;
        var parts = member.Split('.');
        if (parts.Length < 2 || parts.Any(p => p.Length == 0))
            throw new ContentException(ctx.File, path, key, "an override is written \"Path/Component.field\"");

        // An object's own values and its transform are set at once instead of being queued, since
        // they cannot hold references to other objects.
        if (parts.Length == 2 && parts[0] == "GameObject")
        {
            switch (parts[1])
            {
                case "active": go._activeSelf = AsBool(value, ctx, path, key); return;
                case "tag": go.tag = value.ValueKind == JsonValueKind.String ? DeclaredTag(value.GetString(), ctx, path, key) : throw new ContentException(ctx.File, path, key, "must be text"); return;
                case "layer":
                    int layer = value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var li) ? li
                        : value.ValueKind == JsonValueKind.String ? Layers.NameToLayer(value.GetString()) : -1;
                    if (layer < 0 || layer > 31) throw new ContentException(ctx.File, path, key, "unknown layer '" + value.ToString() + "'");
                    go.layer = layer;
                    return;
            }
            throw new ContentException(ctx.File, path, key, "an object's own values are active, layer and tag");
        }
        if (parts.Length == 2 && parts[0] == "Transform" && parts[1] is "position" or "rotation" or "scale")
        {
            var tr = go.transform;
            if (parts[1] == "position") tr.localPosition = (Vector3)Convert(value, typeof(Vector3), ctx, path, key);
            else if (parts[1] == "rotation") tr.localRotation = (Quaternion)Convert(value, typeof(Quaternion), ctx, path, key);
            else tr.localScale = value.ValueKind == JsonValueKind.Array ? (Vector3)Convert(value, typeof(Vector3), ctx, path, key) : new Vector3(AsFloat(value, ctx, path, key));
            return;
        }

        // The type is the shortest leading part that names a component type, so full names ("Game.Panel.Title") work.
        for (int k = 1; k < parts.Length; k++)
        {
            // For "Game.Panel.Title" this tries "Game", then "Game.Panel"; if the second is a
            // component type, the parts from k on, here "Title", are the field path. The loop
            // stops short of the full length, so at least one part is left as a field.
            var typeName = string.Join('.', parts, 0, k);
            int index = -1;
            int br = typeName.IndexOf('[');
            if (br > 0)
            {
                // "UISprite[1]" has its bracket at 8 and a length of 11, so one character, "1", is
                // parsed. NumberStyles.None takes digits alone, which refuses signs and spaces.
                // Indexes count from 0.
                if (!typeName.EndsWith(']') || !int.TryParse(typeName.AsSpan(br + 1, typeName.Length - br - 2), NumberStyles.None, CultureInfo.InvariantCulture, out index))
                    throw new ContentException(ctx.File, path, key, "a component index is written Type[n]");
                typeName = typeName[..br];
            }
            var type = ComponentTypes.Find(typeName, out var err);
            if (type == null)
            {
                // An ambiguous name ends the search, while an unknown one goes on to a longer
                // name. This relies on ComponentTypes.Find starting that message with "ambiguous",
                // so its wording cannot change alone.
                if (err.StartsWith("ambiguous", StringComparison.Ordinal)) throw new ContentException(ctx.File, path, key, err);
                continue;
            }
            // Derived types count as matches too, unlike in BuildNode, which compares the exact
            // type. An index counts through these matches in the order of the object's components.
            var matches = go._components.Where(c => type.IsInstanceOfType(c) && !c._destroyed).ToList();
            string where = objPath.Length == 0 ? "the root of '" + include + "'" : "'" + objPath + "'";
            if (matches.Count == 0) throw new ContentException(ctx.File, path, key, "no " + typeName + " on " + where);
            if (index < 0 && matches.Count > 1)
                throw new ContentException(ctx.File, path, key, matches.Count + " " + typeName + " components on " + where + ": pick one with " + typeName + "[n]");
            if (index >= matches.Count) throw new ContentException(ctx.File, path, key, "no " + typeName + "[" + index + "] on " + where);
            // An index of -1 means none was written; the tests above then leave a single match,
            // which Max turns into position 0.
            ctx.Overrides.Add(new Override(matches[Math.Max(index, 0)], parts[k..], value, path, key));
            return;
        }
        throw new ContentException(ctx.File, path, key, "no component type in '" + member + "'");
    }

    /// <summary>Writes an override's value, walking into nested records; a record inside a struct is written back.</summary>
    static void WriteField(object holder, Type holderType, Override o, int i, Ctx ctx)
    {
        // For "Probe.Config.Count" the fields are Config and Count: step 0 reads Config and calls
        // itself on that value, step 1 writes Count, and on the way back Config is stored in its
        // holder again.
        var f = SerializedFields.Find(holderType, o.Fields[i])
            ?? throw new ContentException(ctx.File, o.NodePath, o.Key, "no such field '" + o.Fields[i] + "' on " + holderType.Name);
        if (i == o.Fields.Length - 1)
        {
            f.SetValue(holder, Convert(o.Value, f.FieldType, ctx, o.NodePath, o.Key));
            return;
        }
        var ft = f.FieldType;
        // Objects and assets are refused because they live outside this component: writing into
        // one would change it for whatever else uses it. Lists and plain values have no named
        // fields to walk into.
        if (ft.IsPrimitive || ft.IsEnum || ft == typeof(string) || ft.IsArray || typeof(Object).IsAssignableFrom(ft) || typeof(Asset).IsAssignableFrom(ft)
            || typeof(IEnumerable).IsAssignableFrom(ft))
            throw new ContentException(ctx.File, o.NodePath, o.Key, "'" + o.Fields[i] + "' is not a record with fields");
        var inner = f.GetValue(holder);
        // A record that is still null is created, so an override can set one field of it and leave
        // the others at their defaults.
        if (inner == null)
        {
            try { inner = Activator.CreateInstance(ft); }
            catch (Exception e) { throw new ContentException(ctx.File, o.NodePath, o.Key, "cannot create " + ft.Name + ": " + e.Message); }
        }
        WriteField(inner, inner.GetType(), o, i + 1, ctx);
        f.SetValue(holder, inner); // a boxed struct was changed in its box
    }

    /// <summary>An object removed from an included tree must not stay the target of a reference in what is left.</summary>
    static void CheckNothingPointsAtRemoved(Ctx ctx)
    {
        // Shared by the whole walk, so a value reached twice, or one that leads back to itself, is
        // searched once. Skipping it the second time loses nothing, since a hit the first time
        // would have thrown.
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        void Walk(GameObject go, string path)
        {
            foreach (var c in go._components)
            {
                if (c is Transform) continue;
                foreach (var f in SerializedFields.Of(c.GetType()))
                    if (PointsAtRemoved(f.GetValue(c), ctx.Removed, seen))
                        throw new ContentException(ctx.File, path, c.GetType().Name + "." + SerializedFields.SerializedName(f), "refers to a removed object");
            }
            foreach (var ch in go.transform._children) Walk(ch.gameObject, path + "/" + ch.gameObject.name);
        }
        foreach (var r in ctx.Roots) Walk(r, r.name);
    }

    static bool PointsAtRemoved(object v, HashSet<object> removed, HashSet<object> seen)
    {
        switch (v)
        {
            // Strings are enumerable and so must be ruled out before the list case below. Assets
            // and delegates are not searched.
            case null or string or Asset or Delegate: return false;
            case Object o: return removed.Contains(o);
            // Comes before the general list case, because a dictionary is enumerable as well and
            // would yield its entries. Its values are searched, its keys are not.
            case IDictionary d:
                if (!seen.Add(v)) return false;
                foreach (DictionaryEntry e in d) if (PointsAtRemoved(e.Value, removed, seen)) return true;
                return false;
            case IEnumerable list:
                if (!seen.Add(v)) return false;
                foreach (var x in list) if (PointsAtRemoved(x, removed, seen)) return true;
                return false;
        }
        var t = v.GetType();
        if (t.IsPrimitive || t.IsEnum) return false;
        // Structs arrive in a new box at each read, so remembering them by reference would not
        // recognise them; they are searched again each time.
        if (!t.IsValueType && !seen.Add(v)) return false;
        foreach (var f in SerializedFields.Of(t))
            if (PointsAtRemoved(f.GetValue(v), removed, seen)) return true;
        return false;
    }

    static string DeclaredTag(string tag, Ctx ctx, string path, string field)
        => ProjectSettings.Current.HasTag(tag) ? tag
            : throw new ContentException(ctx.File, path, field, "unknown tag '" + tag + "' (tags are declared in " + ProjectSettings.FileName + ")");

    /// <summary>
    /// Gives null for a key that is absent or null, which callers use to pick a default. A number
    /// or boolean is refused here, while Convert accepts one for a field of text type.
    /// </summary>
    static string Str(JsonElement o, string key, Ctx ctx, string path)
    {
        if (!o.TryGetProperty(key, out var n) || n.ValueKind == JsonValueKind.Null) return null;
        if (n.ValueKind == JsonValueKind.String) return n.GetString();
        throw new ContentException(ctx.File, path, key, "must be text");
    }

    static bool AsBool(JsonElement n, Ctx ctx, string path, string field)
    {
        switch (n.ValueKind)
        {
            case JsonValueKind.True: return true;
            case JsonValueKind.False: return false;
            // Text is accepted in any letter case, "True" as well as "true"; a number such as 1 is
            // not.
            case JsonValueKind.String when bool.TryParse(n.GetString(), out var b): return b;
        }
        throw new ContentException(ctx.File, path, field, "must be true or false");
    }

    static float AsFloat(JsonElement n, Ctx ctx, string path, string field)
    {
        if (n.ValueKind == JsonValueKind.Number && n.TryGetSingle(out var quick)) return quick;
        // Parsed with the invariant culture, so "1.5" reads the same on every machine and "1,5" is
        // refused.
        if (n.ValueKind == JsonValueKind.String && float.TryParse(n.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var f)) return f;
        throw new ContentException(ctx.File, path, field, "must be a number");
    }

    static string Raw(JsonElement n) => n.ValueKind == JsonValueKind.String ? n.GetString() : n.GetRawText();

    static float[] Floats(JsonElement n, Ctx ctx, string path, string field, params int[] counts)
    {
        // The kind is tested first because GetArrayLength throws on anything that is not a list.
        if (n.ValueKind != JsonValueKind.Array || Array.IndexOf(counts, n.GetArrayLength()) < 0)
            throw new ContentException(ctx.File, path, field, "must be a list of " + string.Join(" or ", counts) + " numbers");
        var result = new float[n.GetArrayLength()];
        int i = 0;
        foreach (var x in n.EnumerateArray()) result[i++] = AsFloat(x, ctx, path, field);
        return result;
    }

    /// <summary>Converts a JSON value to a field's type.</summary>
    static object Convert(JsonElement n, Type t, Ctx ctx, string path, string field)
    {
        // Null is a value for classes and for nullable types such as int?, and a fault for other
        // value types. It is settled before the type is unwrapped, after which int? and int look
        // the same.
        if (n.ValueKind == JsonValueKind.Null)
        {
            if (t.IsValueType && Nullable.GetUnderlyingType(t) == null) throw new ContentException(ctx.File, path, field, "null is not a " + t.Name);
            return null;
        }
        var under = Nullable.GetUnderlyingType(t);
        if (under != null) t = under;
        try
        {
            if (t == typeof(string))
                return n.ValueKind is JsonValueKind.Object or JsonValueKind.Array ? throw new ContentException(ctx.File, path, field, "must be text") : Raw(n);
            if (t == typeof(bool)) return AsBool(n, ctx, path, field);
            if (t == typeof(float)) return AsFloat(n, ctx, path, field);
            if (t == typeof(double)) return (double)AsFloat(n, ctx, path, field);
            if (t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte) || t == typeof(uint))
            {
                // The text of the number is parsed, so 3 and "3" are accepted, while 3.0 and 1e3
                // are refused for having a point or an exponent.
                if (n.ValueKind is not (JsonValueKind.Number or JsonValueKind.String)
                    || !long.TryParse(Raw(n), NumberStyles.Integer, CultureInfo.InvariantCulture, out var l))
                    throw new ContentException(ctx.File, path, field, "must be a whole number");
                // A number too large for the type, such as 300 for a byte, throws an
                // OverflowException here, which the catch below reports as a bad value.
                return System.Convert.ChangeType(l, t, CultureInfo.InvariantCulture);
            }
            if (t.IsEnum)
            {
                // A number is taken as it is, without asking whether the enum names it, so
                // combined flags can be written this way. Names ignore letter case.
                if (n.ValueKind == JsonValueKind.Number) return Enum.ToObject(t, n.GetInt32());
                var s = n.ValueKind == JsonValueKind.String ? n.GetString() : n.GetRawText();
                if (Enum.TryParse(t, s, true, out var e)) return e;
                throw new ContentException(ctx.File, path, field, "'" + s + "' is not a " + t.Name);
            }
            if (t == typeof(Vector2)) { var f = Floats(n, ctx, path, field, 2); return new Vector2(f[0], f[1]); }
            if (t == typeof(Vector3)) { var f = Floats(n, ctx, path, field, 3); return new Vector3(f[0], f[1], f[2]); }
            if (t == typeof(Vector4)) { var f = Floats(n, ctx, path, field, 4); return new Vector4(f[0], f[1], f[2], f[3]); }
            if (t == typeof(Quaternion))
            {
                var f = Floats(n, ctx, path, field, 3, 4);
                // Three numbers are Euler angles, four are x, y, z, w. The four are normalised:
                // [0, 0, 0, 2] becomes (0, 0, 0, 1).
                return f.Length == 3 ? Mathf.Euler(f[0], f[1], f[2]) : Quaternion.Normalize(new Quaternion(f[0], f[1], f[2], f[3]));
            }
            if (t == typeof(Color))
            {
                if (n.ValueKind == JsonValueKind.String)
                    return Color.TryParseHex(n.GetString(), out var c) ? c : throw new ContentException(ctx.File, path, field, "bad colour '" + n.GetString() + "'");
                var f = Floats(n, ctx, path, field, 3, 4);
                // Three numbers give an opaque colour, with an alpha of 1.
                return new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
            }
            if (t == typeof(LayerMask))
            {
                if (n.ValueKind == JsonValueKind.Number) return new LayerMask(n.GetInt32());
                if (n.ValueKind == JsonValueKind.Array)
                {
                    var names = n.EnumerateArray().Select(x => x.GetString()).ToArray();
                    foreach (var nm in names)
                        if (Layers.NameToLayer(nm) < 0) throw new ContentException(ctx.File, path, field, "unknown layer '" + nm + "'");
                    return LayerMask.GetMask(names);
                }
                throw new ContentException(ctx.File, path, field, "a layer mask is a number or a list of layer names");
            }
            if (typeof(Asset).IsAssignableFrom(t))
            {
                if (n.ValueKind != JsonValueKind.String) throw new ContentException(ctx.File, path, field, "an asset is given by its path");
                var p = n.GetString();
                // An empty path means no asset, which is not a fault; a path that leads nowhere is
                // one.
                if (p.Length == 0) return null;
                // Templates named in fields go through LoadNested as included ones do, because
                // loading them builds them too and can lead back to a file that is still open.
                var asset = typeof(Template).IsAssignableFrom(t) ? LoadNested(t, p, ctx, path, field) : Resources.Load(t, p, logMissing: false);
                return asset ?? throw new ContentException(ctx.File, path, field, "missing " + t.Name + " '" + p + "'");
            }
            if (typeof(Object).IsAssignableFrom(t)) return Reference(n, t, ctx, path, field);
            if (t.IsArray)
            {
                if (n.ValueKind != JsonValueKind.Array) throw new ContentException(ctx.File, path, field, "must be a list");
                var et = t.GetElementType();
                var result = Array.CreateInstance(et, n.GetArrayLength());
                int i = 0;
                // The index becomes part of the field name in messages, so a fault in the third
                // element of Slots is reported at "Slots[2]".
                foreach (var x in n.EnumerateArray()) { result.SetValue(Convert(x, et, ctx, path, field + "[" + i + "]"), i); i++; }
                return result;
            }
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
            {
                if (n.ValueKind != JsonValueKind.Array) throw new ContentException(ctx.File, path, field, "must be a list");
                var et = t.GetGenericArguments()[0];
                var list = (IList)Activator.CreateInstance(t);
                int i = 0;
                foreach (var x in n.EnumerateArray()) list.Add(Convert(x, et, ctx, path, field + "[" + i++ + "]"));
                return list;
            }
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Dictionary<,>) && t.GetGenericArguments()[0] == typeof(string))
            {
                if (n.ValueKind != JsonValueKind.Object) throw new ContentException(ctx.File, path, field, "must be an object");
                var vt = t.GetGenericArguments()[1];
                var d = (IDictionary)Activator.CreateInstance(t);
                foreach (var kv in n.EnumerateObject()) d[kv.Name] = Convert(kv.Value, vt, ctx, path, field + "." + kv.Name);
                return d;
            }
            // The general case for records comes after the special ones, since vectors, colours
            // and lists are classes or structs too and would otherwise be read as objects with
            // fields. Fields the text leaves out keep what the constructor gave them.
            if ((t.IsClass || t.IsValueType) && !t.IsAbstract && !typeof(Delegate).IsAssignableFrom(t))
            {
                if (n.ValueKind != JsonValueKind.Object) throw new ContentException(ctx.File, path, field, "must be an object of " + t.Name);
                object inst;
                try { inst = Activator.CreateInstance(t); }
                catch (Exception e) { throw new ContentException(ctx.File, path, field, "cannot create " + t.Name + ": " + e.Message); }
                foreach (var kv in n.EnumerateObject())
                {
                    var f = SerializedFields.Find(t, kv.Name) ?? throw new ContentException(ctx.File, path, field + "." + kv.Name, "no such field");
                    f.SetValue(inst, Convert(kv.Value, f.FieldType, ctx, path, field + "." + kv.Name));
                }
                return inst;
            }
        }
        catch (ContentException) { throw; }
        catch (Exception e) when (e is InvalidOperationException or FormatException or JsonException or InvalidCastException or OverflowException)
        {
            // The JSON getters and the number conversion throw these without knowing where they
            // are, so the file, path and field are added here. For a nullable field t is already
            // the inner type, so the message names Int32 for an int?.
            throw new ContentException(ctx.File, path, field, "bad value for " + t.Name + ": " + e.Message);
        }
        // Reached by types that no case above takes, such as interfaces, abstract classes and
        // delegates.
        throw new ContentException(ctx.File, path, field, "fields of type " + t.Name + " cannot be written");
    }

    static object Reference(JsonElement n, Type t, Ctx ctx, string path, string field)
    {
        bool hasRef = n.ValueKind == JsonValueKind.Object && n.TryGetProperty("ref", out _);
        bool hasPath = n.ValueKind == JsonValueKind.Object && n.TryGetProperty("path", out _);
        if (!hasRef && !hasPath)
            throw new ContentException(ctx.File, path, field, "a reference is { \"ref\": id } or { \"path\": \"A/B\" }");
        object target;
        // When both keys are given, "ref" is used and "path" is not looked at.
        if (hasRef)
        {
            var id = n.GetProperty("ref").GetString();
            if (!ctx.Ids.TryGetValue(id, out target)) throw new ContentException(ctx.File, path, field, "reference to unknown id '" + id + "'");
        }
        else
        {
            var p = n.GetProperty("path").GetString();
            target = ResolvePath(p, ctx.Roots) ?? throw new ContentException(ctx.File, path, field, "reference to missing path '" + p + "'");
        }
        if (t.IsInstanceOfType(target)) return target;
        // The target may be a component of another type than the field wants. The search then goes
        // on from its object, so a reference to one component can give its neighbour on the same
        // object.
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
        // "House/Door/Knob" is split once into "House" and "Door/Knob". When two top-level objects
        // are called House and the first has no Door/Knob, the loop goes on to the second.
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
