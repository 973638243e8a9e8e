using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Reflection;

namespace Engine;

/// <summary>Which fields of a type templates write and clones copy: public instance fields and private ones
/// marked <see cref="SerializeFieldAttribute"/>, on the type and its bases; never delegates, readonly or
/// <see cref="NonSerializedAttribute"/>/<see cref="NonSerializedFieldAttribute"/> fields.</summary>
public static class SerializedFields
{
    /// <summary>A type's fields in order and by the name templates use. Read by every thread that builds templates,
    /// so lookups take no lock: a type worked out twice at once gives two equal answers, and one is kept.</summary>
    sealed class Fields
    {
        public FieldInfo[] All;
        public Dictionary<string, FieldInfo> ByName;
    }

    static readonly ConcurrentDictionary<Type, Fields> _cache = new();

    public static FieldInfo[] Of(Type type) => Get(type).All;

    static Fields Get(Type type) => _cache.TryGetValue(type, out var f) ? f : _cache.GetOrAdd(type, Collect);

    static Fields Collect(Type type)
    {
        var list = new List<FieldInfo>();
        var seen = new HashSet<string>();
        for (var t = type; t != null && t != typeof(object) && t != typeof(Component) && t != typeof(Behaviour) && t != typeof(MonoBehaviour); t = t.BaseType)
        {
            foreach (var fi in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (fi.IsInitOnly || fi.IsLiteral) continue;
                if (fi.IsDefined(typeof(NonSerializedAttribute)) || fi.IsDefined(typeof(NonSerializedFieldAttribute))) continue;
                if (!fi.IsPublic && !fi.IsDefined(typeof(SerializeFieldAttribute))) continue;
                if (typeof(Delegate).IsAssignableFrom(fi.FieldType)) continue;
                if (fi.Name.Contains('<')) continue; // backing fields
                if (!seen.Add(fi.Name)) continue;
                list.Add(fi);
            }
        }
        var all = list.ToArray();
        return new Fields { All = all, ByName = all.ToDictionary(SerializedName, StringComparer.Ordinal) };
    }

    /// <summary>The name templates use for a field: its own, or the one given by <see cref="SerializeAsAttribute"/>.</summary>
    public static string SerializedName(FieldInfo f) => f.GetCustomAttribute<SerializeAsAttribute>()?.Name ?? f.Name;

    public static FieldInfo Find(Type type, string name) => Get(type).ByName.TryGetValue(name, out var f) ? f : null;
}

/// <summary>Finds component types by name across the loaded assemblies.</summary>
public static class ComponentTypes
{
    /// <summary>The last scan, never changed once published: threads building templates read it without a lock.</summary>
    static volatile Dictionary<string, List<Type>> _byName;
    static readonly object _lock = new();

    public static Type Find(string name, out string error)
    {
        error = null;
        var byName = _byName;
        if (byName == null || !byName.ContainsKey(name))
        {
            // A name not seen yet may belong to an assembly loaded since the last scan.
            lock (_lock)
            {
                byName = _byName;
                if (byName == null || !byName.ContainsKey(name)) _byName = byName = Scan();
            }
        }
        if (byName.TryGetValue(name, out var list))
        {
            if (list.Count == 1) return list[0];
            error = "ambiguous component type '" + name + "' (" + string.Join(", ", list.Select(t => t.FullName)) + ")";
            return null;
        }
        error = "unknown component type '" + name + "'";
        return null;
    }

    /// <summary>The type of that name as the last scan found it, without scanning again for a name it did not
    /// find (scanning once if none was made yet); null when unknown or ambiguous.</summary>
    internal static Type FindScanned(string name)
    {
        var byName = _byName;
        if (byName == null)
            lock (_lock) byName = _byName ??= Scan();
        return byName.TryGetValue(name, out var list) && list.Count == 1 ? list[0] : null;
    }

    /// <summary>Makes the first scan on a worker thread now, for a reader that will need it soon.</summary>
    internal static void ScanAhead()
    {
        if (_byName != null) return;
        ThreadPool.UnsafeQueueUserWorkItem(static _ =>
        {
            try { _ = FindScanned(""); }
            catch (Exception e) when (e is not OutOfMemoryException) { } // met again, and reported, by the reader
        }, null);
    }

    static Dictionary<string, List<Type>> Scan()
    {
        var byName = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        LoadReferencedGameAssemblies();
        var engine = typeof(Component).Assembly;
        var engineName = engine.GetName().Name;
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            // Components live in the engine or in assemblies built on it; the framework's own are not walked.
            if (asm.IsDynamic) continue;
            if (asm != engine && !asm.GetReferencedAssemblies().Any(r => r.Name == engineName)) continue;
            Type[] types;
            try { types = asm.GetTypes(); } catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray(); }
            foreach (var t in types)
            {
                if (t.IsAbstract || !typeof(Component).IsAssignableFrom(t)) continue;
                Add(byName, t.Name, t);
                if (t.FullName != t.Name) Add(byName, t.FullName, t);
            }
        }
        return byName;
    }

    /// <summary>A scene may name components of an assembly that no code has touched yet (a library of behaviours
    /// shipped beside the host): load every assembly in the application folder that is built on the engine.</summary>
    static void LoadReferencedGameAssemblies()
    {
        var engine = typeof(Component).Assembly.GetName().Name;
        var assemblies = AppDomain.CurrentDomain.GetAssemblies();
        var loaded = new HashSet<string>(assemblies.Select(a => a.GetName().Name), StringComparer.OrdinalIgnoreCase);
        string[] files;
        try { files = Directory.GetFiles(AppContext.BaseDirectory, "*.dll"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; }
        var unread = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var file in files)
        {
            var name = Path.GetFileNameWithoutExtension(file);
            if (!loaded.Contains(name)) unread[name] = file;
        }
        // An assembly that a loaded one built on the engine references is loaded as the runtime itself would load it,
        // without reading its file first (which costs more than the loading); the others' files are read.
        var walk = new Queue<Assembly>(assemblies.Where(a => !a.IsDynamic));
        while (unread.Count > 0 && walk.Count > 0)
        {
            var asm = walk.Dequeue();
            var refs = asm.GetReferencedAssemblies();
            if (asm != typeof(Component).Assembly && !refs.Any(r => r.Name == engine)) continue;
            foreach (var r in refs)
            {
                if (r.Name == null || !unread.Remove(r.Name, out var file)) continue;
                try { walk.Enqueue(Assembly.Load(r)); }
                catch (Exception e) when (e is IOException or BadImageFormatException)
                {
                    unread[r.Name] = file; // read below like any other file
                }
            }
        }
        if (unread.Count == 0) return;
        // The application's dependency file tells, for the projects and packages it lists, which are built on the
        // engine (directly or through another): those are loaded, the rest passed over, without reading their files.
        var listed = BuiltOnEngineByDependencies(engine);
        foreach (var (name, file) in unread)
        {
            bool load = listed != null && listed.TryGetValue(name, out var onEngine) ? onEngine : ReferencesAssembly(file, engine);
            if (!load) continue;
            try { Assembly.LoadFrom(file); }
            catch (Exception e) when (e is IOException or BadImageFormatException) { }
        }
    }

    /// <summary>By assembly name, whether each assembly of a project or package in the application's dependency file
    /// is built on the engine (its library or one it depends on names it); null when there is no readable file.</summary>
    static Dictionary<string, bool> BuiltOnEngineByDependencies(string engine)
    {
        if (AppContext.GetData("APP_CONTEXT_DEPS_FILES") is not string files) return null;
        var depsFile = files.Split(';', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
        if (depsFile == null || !File.Exists(depsFile)) return null;
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(depsFile));
            var root = doc.RootElement;
            var trusted = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
            foreach (var lib in root.GetProperty("libraries").EnumerateObject())
                if (lib.Value.TryGetProperty("type", out var type) && type.GetString() is "project" or "package")
                    trusted.Add(lib.Name);
            var dependsOn = new Dictionary<string, List<string>>(StringComparer.OrdinalIgnoreCase);
            var assemblies = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase); // assembly -> library
            var ids = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);        // library name -> id
            foreach (var target in root.GetProperty("targets").EnumerateObject())
                foreach (var lib in target.Value.EnumerateObject())
                {
                    if (!trusted.Contains(lib.Name)) continue;
                    int slash = lib.Name.IndexOf('/');
                    ids.TryAdd(slash < 0 ? lib.Name : lib.Name[..slash], lib.Name);
                    if (!dependsOn.TryGetValue(lib.Name, out var deps)) dependsOn[lib.Name] = deps = new List<string>();
                    if (lib.Value.TryGetProperty("dependencies", out var d))
                        foreach (var dep in d.EnumerateObject()) deps.Add(dep.Name);
                    if (lib.Value.TryGetProperty("runtime", out var rt))
                        foreach (var asset in rt.EnumerateObject())
                            if (asset.Name.EndsWith(".dll", StringComparison.OrdinalIgnoreCase))
                                assemblies.TryAdd(Path.GetFileNameWithoutExtension(asset.Name), lib.Name);
                }
            if (!ids.ContainsKey(engine)) return null;
            var known = new Dictionary<string, bool>(StringComparer.OrdinalIgnoreCase);
            bool OnEngine(string id)
            {
                if (known.TryGetValue(id, out var k)) return k;
                known[id] = false; // a loop in the file ends here
                bool on = false;
                foreach (var dep in dependsOn.GetValueOrDefault(id) ?? new List<string>())
                    if (dep.Equals(engine, StringComparison.OrdinalIgnoreCase) || (ids.TryGetValue(dep, out var depId) && OnEngine(depId)))
                    {
                        on = true;
                        break;
                    }
                return known[id] = on;
            }
            var result = new Dictionary<string, bool>(StringComparer.OrdinalIgnoreCase);
            foreach (var (assembly, id) in assemblies) result[assembly] = OnEngine(id);
            return result;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.Json.JsonException
                                      or InvalidOperationException or KeyNotFoundException) { return null; }
    }

    static bool ReferencesAssembly(string file, string name)
    {
        try
        {
            using var stream = File.OpenRead(file);
            using var pe = new System.Reflection.PortableExecutable.PEReader(stream);
            if (!pe.HasMetadata) return false;
            var md = System.Reflection.Metadata.PEReaderExtensions.GetMetadataReader(pe);
            foreach (var h in md.AssemblyReferences)
                if (md.GetString(md.GetAssemblyReference(h).Name) == name) return true;
            return false;
        }
        catch (Exception e) when (e is IOException or BadImageFormatException or InvalidOperationException or UnauthorizedAccessException) { return false; }
    }

    static void Add(Dictionary<string, List<Type>> byName, string key, Type t)
    {
        if (!byName.TryGetValue(key, out var list)) byName[key] = list = new List<Type>();
        if (!list.Contains(t)) list.Add(t);
    }
}

/// <summary>Deep clones object trees, remapping references that point inside the tree to the copies.</summary>
public static class Cloner
{
    public static GameObject Clone(GameObject original, Transform parent, Vector3? position, Quaternion? rotation, bool worldPositionStays,
        Dictionary<object, object> map = null)
    {
        if (original == null) throw new ArgumentNullException(nameof(original));
        map ??= new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(original, map);
        CopyFields(map);
        var rt = Runtime.Current;
        copy.transform.SetLocalRaw(original.transform.localPosition, original.transform.localRotation, original.transform.localScale);
        if (parent != null)
        {
            if (worldPositionStays && !original.IsPrototype)
            {
                var wp = original.transform.position; var wr = original.transform.rotation;
                parent.AddChildRaw(copy.transform);
                copy.transform.position = wp; copy.transform.rotation = wr;
            }
            else parent.AddChildRaw(copy.transform);
        }
        bool live = parent == null || !parent.gameObject.IsPrototype;
        if (live)
        {
            Runtime.MarkLive(copy);
            if (parent == null) rt.RegisterRoot(copy);
        }
        if (position.HasValue) copy.transform.position = position.Value;
        if (rotation.HasValue) copy.transform.rotation = rotation.Value;
        if (live) rt.ActivateTree(copy);
        return copy;
    }

    /// <summary>A copy that stays a prototype (outside the scene, no lifecycle calls).</summary>
    public static GameObject CloneAsPrototype(GameObject original)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(original, map);
        CopyFields(map);
        copy.transform.SetLocalRaw(original.transform.localPosition, original.transform.localRotation, original.transform.localScale);
        return copy;
    }

    /// <summary>Clones several top-level trees together, so references between them point to the copies.</summary>
    public static List<GameObject> CloneMany(IReadOnlyList<GameObject> originals)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copies = new List<GameObject>();
        foreach (var o in originals)
        {
            var c = CopyTree(o, map);
            c.transform.SetLocalRaw(o.transform.localPosition, o.transform.localRotation, o.transform.localScale);
            copies.Add(c);
        }
        CopyFields(map);
        var rt = Runtime.Current;
        foreach (var c in copies) { Runtime.MarkLive(c); rt.RegisterRoot(c); }
        foreach (var c in copies) if (!c._destroyed) rt.ActivateTree(c);
        return copies;
    }

    /// <summary>Turns prototype trees into scene objects in place (their template is not used again): what
    /// <see cref="CloneMany"/> does with its copies, without copying.</summary>
    internal static void AdoptMany(IReadOnlyList<GameObject> prototypes)
    {
        var rt = Runtime.Current;
        foreach (var p in prototypes) { Runtime.MarkLive(p); rt.RegisterRoot(p); }
        foreach (var p in prototypes) if (!p._destroyed) rt.ActivateTree(p);
    }

    static GameObject CopyTree(GameObject src, Dictionary<object, object> map)
    {
        var dst = new GameObject(src.name, prototype: true) { tag = src.tag, layer = src.layer };
        dst._activeSelf = src._activeSelf;
        map[src] = dst;
        map[src.transform] = dst.transform;
        foreach (var c in src._components)
        {
            if (c is Transform || c._destroyed) continue;
            var cc = (Component)ClonePlans.New(c.GetType());
            if (c is Behaviour b) ((Behaviour)cc).SetEnabledRaw(b.enabled);
            dst.AddComponentRaw(cc);
            map[c] = cc;
        }
        foreach (var child in src.transform._children)
        {
            if (child._destroyed) continue;
            var cd = CopyTree(child.gameObject, map);
            cd.transform.SetLocalRaw(child.localPosition, child.localRotation, child.localScale);
            dst.transform.AddChildRaw(cd.transform);
        }
        return dst;
    }

    [ThreadStatic] static List<(Component, Component)> _pairs;

    static void CopyFields(Dictionary<object, object> map)
    {
        // Cloning field values adds nested records to the map, so walk a snapshot of the components.
        var pairs = _pairs ?? new List<(Component, Component)>();
        _pairs = null;
        pairs.Clear();
        foreach (var kv in map) if (kv.Key is Component c && c is not Transform) pairs.Add((c, (Component)kv.Value));
        foreach (var (src, dst) in pairs) ClonePlans.CopierFor(src.GetType())(src, dst, map);
        foreach (var (src, dst) in pairs) if (dst is ICloneCallback cb) cb.OnCloned(src);
        pairs.Clear();
        _pairs = pairs;
    }
}

/// <summary>A component that wants to fix up state after it was cloned from another.</summary>
public interface ICloneCallback
{
    void OnCloned(Component original);
}

/// <summary>Invariant-culture number helpers.</summary>
public static class Num
{
    public static readonly CultureInfo Inv = CultureInfo.InvariantCulture;
    public static string G7(float f) => f.ToString("G7", Inv);
    public static string Str(int i) => i.ToString(Inv);
    public static string Str(long i) => i.ToString(Inv);
    public static int ParseInt(string s, int def = 0) => int.TryParse(s, NumberStyles.Integer, Inv, out var v) ? v : def;
    public static long ParseLong(string s, long def = 0) => long.TryParse(s, NumberStyles.Integer, Inv, out var v) ? v : def;
    public static float ParseFloat(string s, float def = 0) => float.TryParse(s, NumberStyles.Float, Inv, out var v) ? v : def;
}
