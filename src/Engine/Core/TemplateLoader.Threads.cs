using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>
/// Large scenes are read and built on several threads. A quick pass over the file finds where each object
/// starts and ends; the file is cut, in document order, into runs of whole subtrees (a large object's children
/// become runs of their own, the object itself is read with the rest of the file, its children left out). Each
/// subtree is parsed and built on its own thread with its own ids, field writes and edits; then they are joined
/// in document order and the fields written in parallel ranges. The joined scene is the one a single thread
/// builds: the same objects in the same order, references resolved against the ids of the whole file.
/// Nothing is reported while this runs: loads on these threads say nothing and log lines are held. When
/// anything goes wrong (bad JSON, a broken object, an id given twice across runs, a missing template) the result
/// is dropped with its held lines and the file is read again whole on the calling thread alone, which reports
/// the first fault in document order.
/// </summary>
public static partial class TemplateLoader
{
    // Four at most: the first scene is built while the game starts its other work and the window opens, and more
    // threads than that slowed those down more than they sped the building up.
    static readonly WorldStatic<int> _buildThreads = WorldStatic.Of(Math.Clamp(Environment.ProcessorCount - 1, 1, 4));

    /// <summary>How many threads build a large scene, the calling one included (1: it alone).</summary>
    public static int BuildThreads { get => _buildThreads.Value; set => _buildThreads.Value = Math.Max(1, value); }

    static readonly WorldStatic<int> _parallelFrom = WorldStatic.Of(256 * 1024);

    /// <summary>Scene files from this size (bytes of UTF-8, or characters of a text) are built on
    /// <see cref="BuildThreads"/> threads; smaller ones, where threads would cost more than they save, on the
    /// calling thread alone.</summary>
    public static int ParallelFromBytes { get => _parallelFrom.Value; set => _parallelFrom.Value = Math.Max(0, value); }

    static bool BuildsOnThreads(int size) => size >= ParallelFromBytes && BuildThreads > 1;

    /// <summary>Starts on worker threads what any scene's building waits for first: the scan of the component types
    /// and the project settings (their faults are met again, and reported, by the build).</summary>
    static void PrepareAhead()
    {
        ComponentTypes.ScanAhead();
        ThreadPool.UnsafeQueueUserWorkItem(static _ =>
        {
            try { _ = ProjectSettings.Current; }
            catch (Exception e) when (e is not OutOfMemoryException) { }
        }, null);
    }

    static readonly List<(Type Component, Type Asset, string Path)> _checksRead = new();

    /// <summary>Names an asset that the content check of a component type reads (one it uses when its fields name
    /// none): a large scene that holds such components reads it ahead while it is parsed, not when its fields are
    /// checked, after the whole file is built. For the engine's own types, at its start.</summary>
    internal static void CheckReads(Type component, Type asset, string path) => _checksRead.Add((component, asset, path));

    /// <summary>Looks up, while a large scene file is parsed, what building it needs first and only once: the
    /// component types of the loaded assemblies, the declared layers and tags, and the fields of the component types
    /// the file names (found by a plain search for "type": "Name"; a name that is not a component is passed over).
    /// It only fills caches: whatever it meets that is wrong is met again, and reported, by the build.</summary>
    static void PrepareFor(ReadOnlyMemory<byte> utf8)
    {
        try
        {
            try { _ = ProjectSettings.Current; }
            catch (ContentException) { }
            var names = new HashSet<string>(StringComparer.Ordinal);
            var s = utf8.Span;
            ReadOnlySpan<byte> key = "\"type\""u8;
            for (int at; (at = s.IndexOf(key)) >= 0;)
            {
                s = s[(at + key.Length)..];
                int i = SkipSpace(s, 0);
                if (i >= s.Length || s[i] != (byte)':') continue;
                i = SkipSpace(s, i + 1);
                if (i >= s.Length || s[i] != (byte)'"') continue;
                int end = s[(i + 1)..].IndexOf((byte)'"');
                if (end < 0) break;
                var name = s.Slice(i + 1, end);
                if (name.Length is > 0 and < 200 && name.IndexOf((byte)'\\') < 0) names.Add(System.Text.Encoding.UTF8.GetString(name));
                s = s[(i + 1 + end)..];
            }
            var found = new List<Type>();
            foreach (var n in names)
                if (ComponentTypes.FindScanned(n) is Type t)
                    found.Add(t);
            // What the checks of the types' fields read first: read ahead now, while the file is built.
            foreach (var (type, asset, path) in _checksRead)
                if (found.Exists(type.IsAssignableFrom))
                    Resources.LoadAhead(asset, path);
            foreach (var t in found)
            {
                _ = SerializedFields.Of(t);
                _ = ClonePlans.FieldsToCheck(t);
                Runtime.PrepareCalls(t);
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException) { }
    }

    static int SkipSpace(ReadOnlySpan<byte> s, int i)
    {
        while (i < s.Length && s[i] is (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n') i++;
        return i;
    }

    /// <summary>One object to build: a whole subtree (its own text, parsed on its thread), or
    /// (<see cref="HeadOnly"/>) an object read with the rest of the file whose children are units of their own.</summary>
    sealed class Unit
    {
        public JsonElement Node;
        public int Start, Length;
        public string ParentPath;
        /// <summary>The unit whose object is this one's parent, or -1 for a top-level object.</summary>
        public int Parent;
        public bool HeadOnly;
        public int Size;
        public GameObject Built;
    }

    /// <summary>Work done by one thread at a time: units <see cref="From"/> to <see cref="To"/>, or a range of field writes.</summary>
    sealed class Run
    {
        public int From, To;
        public Ctx Ctx;
        public readonly List<JsonDocument> Docs = new();
        public readonly List<(LogLevel Level, string Text)> Held = new();
    }

    /// <summary>The scene read and built on several threads, or null when the file must be read whole on this
    /// thread alone (something in it is wrong or unusual, or it is not worth cutting).</summary>
    static SceneAsset TryParseSceneOnThreads(ReadOnlyMemory<byte> utf8, string file, bool readAhead)
    {
        var nodes = SceneScan.Run(utf8.Span);
        if (nodes == null) return null;
        int total = 0;
        for (int k = 0; k < nodes.Count; k += nodes[k].Size) total += nodes[k].Size;
        int most = BuildThreads;
        int runSize = Math.Max(32, total / (most * 4));
        if (most < 2 || total < runSize * 2) return null;

        // Large objects are cut into their children; every other subtree is one unit, its text cut out of the file.
        var units = new List<Unit>();
        void Plan(int k, int parent)
        {
            var n = nodes[k];
            if (n.Size > runSize && n.Cuttable)
            {
                int me = units.Count;
                units.Add(new Unit { Parent = parent, HeadOnly = true, Size = 1 });
                for (int c = k + 1; c < k + n.Size; c += nodes[c].Size) Plan(c, me);
                return;
            }
            units.Add(new Unit { Parent = parent, Size = n.Size, Start = n.Start, Length = n.End - n.Start });
        }
        for (int k = 0; k < nodes.Count; k += nodes[k].Size) Plan(k, -1);

        // The rest of the file, each subtree cut out standing as {}: the scene's keys and the cut objects' own.
        var bytes = utf8.Span;
        int size = bytes.Length;
        foreach (var u in units)
            if (!u.HeadOnly) size -= u.Length - 2;
        var rest = new byte[size];
        int len = 0, from = 0;
        foreach (var u in units)
        {
            if (u.HeadOnly) continue;
            bytes[from..u.Start].CopyTo(rest.AsSpan(len));
            len += u.Start - from;
            rest[len++] = (byte)'{';
            rest[len++] = (byte)'}';
            from = u.Start + u.Length;
        }
        bytes[from..].CopyTo(rest.AsSpan(len));
        len += bytes.Length - from;

        var docs = new List<JsonDocument>();
        try
        {
            JsonDocument skeleton;
            try { skeleton = JsonDocument.Parse(rest, Options); }
            catch (JsonException) { return null; }
            docs.Add(skeleton);
            var root = skeleton.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return null;
            foreach (var kv in root.EnumerateObject())
                if (kv.Name is not ("scene" or "settings" or "objects" or "comment")) return null;
            if (root.TryGetProperty("scene", out var sn) && sn.ValueKind is not (JsonValueKind.String or JsonValueKind.Null)) return null;
            var name = (sn.ValueKind == JsonValueKind.String ? sn.GetString() : null) ?? Path.GetFileNameWithoutExtension(file);
            if (!root.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array) return null;

            // The cut objects are found in the rest of the file, in the order of the units.
            int next = 0;
            bool Match(JsonElement list, int parent, string parentPath)
            {
                foreach (var el in list.EnumerateArray())
                {
                    if (next >= units.Count || units[next].Parent != parent || el.ValueKind != JsonValueKind.Object) return false;
                    int me = next++;
                    var u = units[me];
                    u.ParentPath = parentPath;
                    if (!u.HeadOnly)
                    {
                        // The {} that stands for a subtree cut out.
                        if (el.EnumerateObject().MoveNext()) return false;
                        continue;
                    }
                    u.Node = el;
                    if (!CanCut(el, parentPath, out var path, out var children) || !Match(children, me, path)) return false;
                }
                return true;
            }
            if (!Match(objects, -1, "") || next != units.Count) return null;

            var ctx = BuildUnits(units, utf8, file, readAhead, most, runSize, docs, out int threads);
            if (ctx == null) return null;
            var settings = new Dictionary<string, JsonNode>(StringComparer.Ordinal);
            if (root.TryGetProperty("settings", out var so) && so.ValueKind == JsonValueKind.Object)
                foreach (var kv in so.EnumerateObject()) settings[kv.Name] = JsonNode.Parse(kv.Value.GetRawText());
            return new SceneAsset(name, ctx.Roots, settings) { BuiltOnThreads = threads };
        }
        finally
        {
            foreach (var d in docs) d.Dispose();
        }
    }

    /// <summary>Builds the units in runs on several threads, joins them and writes and checks their fields: the
    /// scene's objects, or null when anything failed.</summary>
    static Ctx BuildUnits(List<Unit> units, ReadOnlyMemory<byte> utf8, string file, bool readAhead, int most, int runSize,
        List<JsonDocument> docs, out int threads)
    {
        threads = 1;
        // Consecutive units make runs of about runSize objects.
        var runs = new List<Run>();
        for (int i = 0; i < units.Count;)
        {
            var run = new Run { From = i };
            int n = 0;
            while (i < units.Count && (n == 0 || n + units[i].Size <= runSize)) n += units[i++].Size;
            run.To = i;
            runs.Add(run);
        }

        // The whole text is parsed first, then built: the parsing goes on while the component types and the
        // settings, which building needs, are still being looked up.
        bool built = OnThreads(runs, most, run =>
        {
            for (int i = run.From; i < run.To; i++)
            {
                var u = units[i];
                if (u.HeadOnly) continue;
                var doc = JsonDocument.Parse(utf8.Slice(u.Start, u.Length), Options);
                run.Docs.Add(doc);
                u.Node = doc.RootElement;
            }
        });
        built = built && OnThreads(runs, most, run =>
        {
            var ctx = run.Ctx = new Ctx { File = file, ReadAhead = readAhead };
            for (int i = run.From; i < run.To; i++)
                units[i].Built = BuildNode(units[i].Node, units[i].ParentPath, ctx, children: !units[i].HeadOnly);
        });
        foreach (var run in runs) docs.AddRange(run.Docs);
        if (!built) return null;

        // Joined in document order: ids (one given twice is reported by the single-thread build), field writes,
        // edits, and every object under its parent.
        int ids = 0;
        foreach (var run in runs) ids += run.Ctx.Ids.Count;
        var all = new Ctx(ids) { File = file, ReadAhead = readAhead };
        foreach (var run in runs)
        {
            foreach (var kv in run.Ctx.Ids)
                if (!all.Ids.TryAdd(kv.Key, kv.Value)) return null;
            all.Overrides.AddRange(run.Ctx.Overrides);
            if (run.Ctx.Removed != null)
            {
                all.Removed ??= new HashSet<object>(ReferenceEqualityComparer.Instance);
                all.Removed.UnionWith(run.Ctx.Removed);
            }
        }
        foreach (var u in units)
        {
            if (u.Parent < 0) all.Roots.Add(u.Built);
            else units[u.Parent].Built.transform.AddChildRaw(u.Built.transform);
        }

        // Fields, in ranges of each run's components (in document order: the runs' own lists are not joined into
        // one); the edits and checks after them on this thread.
        var writes = new List<Run>();
        int count = 0;
        foreach (var run in runs) count += run.Ctx.Pending.Count;
        int step = Math.Max(64, count / (most * 4));
        foreach (var run in runs)
            for (int i = 0, n = run.Ctx.Pending.Count; i < n; i += step)
                writes.Add(new Run { From = i, To = Math.Min(n, i + step), Ctx = run.Ctx });
        if (!OnThreads(writes, most, run => WriteFields(all, run.Ctx.Pending, run.From, run.To))) return null;
        var last = new Run();
        if (!OnThreads(new List<Run> { last }, 1, _ => CheckEdits(all))) return null;

        foreach (var run in runs) Log.Write(run.Held);
        foreach (var run in writes) Log.Write(run.Held);
        Log.Write(last.Held);
        threads = Math.Min(most, runs.Count);
        return all;
    }

    /// <summary>An object whose children can be built apart from it: its name is text (or absent), it includes no
    /// template (whose tree it edits), and its children are a list of objects. Anything else is built whole,
    /// which reports what is wrong with it.</summary>
    static bool CanCut(JsonElement node, string parentPath, out string path, out JsonElement children)
    {
        path = null;
        children = default;
        if (node.TryGetProperty("template", out _)) return false;
        if (!node.TryGetProperty("children", out children) || children.ValueKind != JsonValueKind.Array) return false;
        foreach (var c in children.EnumerateArray())
            if (c.ValueKind != JsonValueKind.Object) return false;
        string name = "GameObject";
        if (node.TryGetProperty("name", out var n) && n.ValueKind != JsonValueKind.Null)
        {
            if (n.ValueKind != JsonValueKind.String) return false;
            name = n.GetString();
        }
        path = parentPath.Length == 0 ? name : parentPath + "/" + name;
        return true;
    }

    /// <summary>Does every run on up to <paramref name="threads"/> threads, this one included, each run by one
    /// thread, quietly: its loads report nothing (a fault is reported when the scene is built again alone) and its
    /// log lines are held in the run. Any exception fails the whole work (false) and stops the runs not started.</summary>
    static bool OnThreads(List<Run> runs, int threads, Action<Run> work)
    {
        int next = -1;
        bool stop = false;
        void Work()
        {
            int i;
            while (!Volatile.Read(ref stop) && (i = Interlocked.Increment(ref next)) < runs.Count)
            {
                var run = runs[i];
                var held = Log.HoldInto(run.Held);
                bool ahead = Resources.ReadingAhead;
                Resources.ReadingAhead = true;
                // A loop found here is this run's: the thread's own (when it is the caller's) is put back after.
                var loop = _loop;
                _loop = null;
                _reading++;
                try { work(run); }
                catch (Exception) { Volatile.Write(ref stop, true); }
                finally
                {
                    _reading--;
                    _loop = loop;
                    Resources.ReadingAhead = ahead;
                    Log.HoldInto(held);
                }
            }
        }
        int helpers = Math.Min(threads, runs.Count) - 1;
        var tasks = new Task[Math.Max(0, helpers)];
        for (int i = 0; i < tasks.Length; i++)
            tasks[i] = Task.Factory.StartNew(Work, CancellationToken.None, TaskCreationOptions.DenyChildAttach, TaskScheduler.Default);
        Work();
        Task.WaitAll(tasks);
        return !stop;
    }

    /// <summary>
    /// Where the objects of a scene file are, found without parsing it: each object of "objects" and of an object's
    /// "children", in document order, with its span of text and the size of its tree. It only reads the structure
    /// (strings, brackets, separators) and gives up (null) on anything it does not plainly understand: comments,
    /// keys written with escapes where it needs them, great depth, or text that is not well formed. Every byte it
    /// passes over is parsed by the JSON reader afterwards (in a subtree's text or in the rest of the file), so a
    /// fault it misses is still found.
    /// </summary>
    sealed class SceneScan
    {
        public sealed class Node
        {
            public int Start, End, Size;
            /// <summary>Its children can be built apart from it: one "children" list, of objects only, and no "template".</summary>
            public bool Cuttable;
        }

        const int MaxDepth = 128;

        readonly List<Node> _nodes = new();
        int _depth;

        public static List<Node> Run(ReadOnlySpan<byte> s)
        {
            var scan = new SceneScan();
            int i = Ws(s, 0);
            if (i < 0 || i >= s.Length || s[i] != (byte)'{') return null;
            i = scan.SceneObject(s, i);
            if (i < 0) return null;
            i = Ws(s, i);
            return i == s.Length && scan._nodes.Count > 0 ? scan._nodes : null;
        }

        // Plain loops: the file is read once, before anything else of the reader has warmed up.
        static int Ws(ReadOnlySpan<byte> s, int i)
        {
            if (i < 0) return -1;
            while (i < s.Length)
            {
                byte b = s[i];
                if (b == (byte)' ' || b == (byte)'\n' || b == (byte)'\r' || b == (byte)'\t') { i++; continue; }
                return b == (byte)'/' ? -1 : i; // a comment: left to the reader of the whole file
            }
            return i;
        }

        /// <summary>Past the string starting at i (its quote), or -1.</summary>
        static int Str(ReadOnlySpan<byte> s, int i)
        {
            for (i++; i < s.Length; i++)
            {
                byte b = s[i];
                if (b == (byte)'"') return i + 1;
                if (b == (byte)'\\') i++;
            }
            return -1;
        }

        static bool HasEscape(ReadOnlySpan<byte> key)
        {
            foreach (var b in key) if (b == (byte)'\\') return true;
            return false;
        }

        /// <summary>The scene's own object: its "objects" list holds the top-level objects.</summary>
        int SceneObject(ReadOnlySpan<byte> s, int i)
        {
            bool objects = false;
            return Members(s, i, (ReadOnlySpan<byte> key, ReadOnlySpan<byte> text, int at) =>
            {
                if (HasEscape(key)) return -1;
                if (!key.SequenceEqual("objects"u8)) return Value(text, at);
                if (objects || at >= text.Length || text[at] != (byte)'[') return -1;
                objects = true;
                return NodeList(text, at, out _, out bool plain, out _) is int end && plain ? end : -1;
            });
        }

        delegate int Member(ReadOnlySpan<byte> key, ReadOnlySpan<byte> s, int i);

        /// <summary>Reads the object at i, handing each key and the position of its value to <paramref name="member"/>,
        /// which returns the position past the value. Returns the position past the object, or -1.</summary>
        int Members(ReadOnlySpan<byte> s, int i, Member member)
        {
            if (++_depth > MaxDepth) return -1;
            i = Ws(s, i + 1);
            while (i >= 0 && i < s.Length && s[i] != (byte)'}')
            {
                if (s[i] != (byte)'"') return -1;
                int end = Str(s, i);
                if (end < 0) return -1;
                var key = s[(i + 1)..(end - 1)];
                i = Ws(s, end);
                if (i < 0 || i >= s.Length || s[i] != (byte)':') return -1;
                i = Ws(s, i + 1);
                if (i < 0 || i >= s.Length) return -1;
                i = Ws(s, member(key, s, i));
                if (i < 0 || i >= s.Length) return -1;
                if (s[i] == (byte)',') i = Ws(s, i + 1);
                else if (s[i] != (byte)'}') return -1;
            }
            _depth--;
            return i >= 0 && i < s.Length ? i + 1 : -1;
        }

        /// <summary>A list of objects (top-level or children): each object element is noted as an object of the scene.
        /// <paramref name="plain"/> is false when an element is not an object.</summary>
        int NodeList(ReadOnlySpan<byte> s, int i, out int size, out bool plain, out int count)
        {
            size = 0;
            count = 0;
            plain = true;
            if (++_depth > MaxDepth) return -1;
            i = Ws(s, i + 1);
            while (i >= 0 && i < s.Length && s[i] != (byte)']')
            {
                if (s[i] == (byte)'{')
                {
                    int me = _nodes.Count;
                    i = NodeObject(s, i);
                    if (i < 0) return -1;
                    size += _nodes[me].Size;
                }
                else
                {
                    plain = false;
                    i = Value(s, i);
                }
                count++;
                i = Ws(s, i);
                if (i < 0 || i >= s.Length) return -1;
                if (s[i] == (byte)',') i = Ws(s, i + 1);
                else if (s[i] != (byte)']') return -1;
            }
            _depth--;
            return i >= 0 && i < s.Length ? i + 1 : -1;
        }

        int NodeObject(ReadOnlySpan<byte> s, int i)
        {
            var node = new Node { Start = i, Size = 1 };
            _nodes.Add(node);
            bool children = false, cuttable = true;
            int end = Members(s, i, (ReadOnlySpan<byte> key, ReadOnlySpan<byte> text, int at) =>
            {
                if (HasEscape(key) || key.SequenceEqual("template"u8)) cuttable = false;
                if (!key.SequenceEqual("children"u8) || text[at] != (byte)'[') return Value(text, at);
                if (children) cuttable = false; // named twice: the reader keeps the last, built whole
                children = true;
                int past = NodeList(text, at, out int size, out bool plain, out _);
                node.Size += size;
                if (!plain) cuttable = false;
                return past;
            });
            node.End = end;
            node.Cuttable = cuttable && children;
            return end;
        }

        /// <summary>Past any value at i, or -1.</summary>
        int Value(ReadOnlySpan<byte> s, int i)
        {
            if (i < 0 || i >= s.Length) return -1;
            switch (s[i])
            {
                case (byte)'"': return Str(s, i);
                case (byte)'{' or (byte)'[': return Container(s, i);
                case (byte)'}' or (byte)']' or (byte)',' or (byte)':': return -1;
            }
            for (; i < s.Length; i++)
                if (s[i] is (byte)',' or (byte)'}' or (byte)']' or (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n' or (byte)'/') break;
            return i;
        }

        /// <summary>Past the object or list at i, matching brackets outside strings; what lies inside is for the
        /// reader to check.</summary>
        int Container(ReadOnlySpan<byte> s, int i)
        {
            int depth = 0;
            for (; i < s.Length; i++)
            {
                switch (s[i])
                {
                    case (byte)'"':
                        for (i++; i < s.Length && s[i] != (byte)'"'; i++)
                            if (s[i] == (byte)'\\') i++;
                        break;
                    case (byte)'{' or (byte)'[':
                        if (_depth + ++depth > MaxDepth) return -1;
                        break;
                    case (byte)'}' or (byte)']':
                        if (--depth == 0) return i + 1;
                        break;
                    case (byte)'/':
                        return -1;
                }
            }
            return -1;
        }
    }
}
