using System.Text.Json;

namespace Engine;

/// <summary>
/// Large scenes are built on several threads: the file is cut, in document order, into runs of whole subtrees
/// (a large object's children become runs of their own, the object itself is built without them); each run is
/// built with its own ids, field writes and edits, and then they are joined in document order, the fields
/// written in parallel ranges. The joined scene is the one a single thread builds: the same objects in the same
/// order, references resolved against the ids of the whole file.
/// Nothing is reported while this runs: loads on these threads say nothing and log lines are held. When
/// anything goes wrong (a broken object, an id given twice across runs, a missing template) the result is
/// dropped with its held lines and the scene is built again on the calling thread alone, which reports the
/// first fault in document order just as it always has.
/// </summary>
public static partial class TemplateLoader
{
    static readonly WorldStatic<int> _buildThreads = WorldStatic.Of(Math.Clamp(Environment.ProcessorCount - 1, 1, 6));

    /// <summary>How many threads build a large scene, the calling one included (1: it alone).</summary>
    public static int BuildThreads { get => _buildThreads.Value; set => _buildThreads.Value = Math.Max(1, value); }

    static readonly WorldStatic<int> _parallelFrom = WorldStatic.Of(256 * 1024);

    /// <summary>Scene files from this size (bytes of UTF-8, or characters of a text) are built on
    /// <see cref="BuildThreads"/> threads; smaller ones, where threads would cost more than they save, on the
    /// calling thread alone.</summary>
    public static int ParallelFromBytes { get => _parallelFrom.Value; set => _parallelFrom.Value = Math.Max(0, value); }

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
            foreach (var n in names)
                if (ComponentTypes.FindScanned(n) is Type t)
                {
                    _ = SerializedFields.Of(t);
                    _ = ClonePlans.FieldsToCheck(t);
                }
        }
        catch (Exception e) when (e is not OutOfMemoryException) { }
    }

    static int SkipSpace(ReadOnlySpan<byte> s, int i)
    {
        while (i < s.Length && s[i] is (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n') i++;
        return i;
    }

    /// <summary>One object to build: a whole subtree, or (<see cref="HeadOnly"/>) an object whose children are runs of their own.</summary>
    sealed class Unit
    {
        public JsonElement Node;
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
        public readonly List<(LogLevel Level, string Text)> Held = new();
    }

    /// <summary>The scene built on several threads, fields written and checked, or null when it must be built again
    /// on this thread alone (something in it is wrong, or it is not worth cutting).</summary>
    static Ctx TryBuildOnThreads(JsonElement objects, Ctx outer, out int threads)
    {
        threads = 1;
        // Subtree sizes in document order (pre-order), to know which objects are worth cutting into their children.
        var sizes = new List<int>();
        int total = 0;
        foreach (var o in objects.EnumerateArray())
        {
            if (o.ValueKind != JsonValueKind.Object) return null;
            total += CountTree(o, sizes);
        }
        int most = BuildThreads;
        int runSize = Math.Max(32, total / (most * 4));
        if (most < 2 || total < runSize * 2) return null;

        var units = new List<Unit>();
        int at = 0;
        foreach (var o in objects.EnumerateArray()) Plan(o, "", -1, units, sizes, ref at, runSize);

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

        string file = outer.File;
        bool readAhead = outer.ReadAhead;
        bool built = OnThreads(runs, most, run =>
        {
            var ctx = run.Ctx = new Ctx { File = file, ReadAhead = readAhead };
            for (int i = run.From; i < run.To; i++)
            {
                var u = units[i];
                u.Built = BuildNode(u.Node, u.ParentPath, ctx, children: !u.HeadOnly);
            }
        });
        if (!built) return null;

        // Joined in document order: ids (one given twice is reported by the single-thread build), field writes,
        // edits, and every object under its parent.
        var all = new Ctx { File = file, ReadAhead = readAhead };
        foreach (var run in runs)
        {
            foreach (var kv in run.Ctx.Ids)
                if (!all.Ids.TryAdd(kv.Key, kv.Value)) return null;
            all.Pending.AddRange(run.Ctx.Pending);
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

        // Fields, in ranges of components; the edits and checks after them on this thread.
        var writes = new List<Run>();
        int count = all.Pending.Count, step = Math.Max(64, count / (most * 4));
        for (int i = 0; i < count; i += step) writes.Add(new Run { From = i, To = Math.Min(count, i + step) });
        if (!OnThreads(writes, most, run => WriteFields(all, run.From, run.To))) return null;
        var last = new Run();
        if (!OnThreads(new List<Run> { last }, 1, _ => CheckEdits(all))) return null;

        foreach (var run in runs) Log.Write(run.Held);
        foreach (var run in writes) Log.Write(run.Held);
        Log.Write(last.Held);
        threads = Math.Min(most, runs.Count);
        return all;
    }

    /// <summary>Counts the objects of a subtree (its "children", those that are objects), noting each one's size in pre-order.</summary>
    static int CountTree(JsonElement node, List<int> sizes)
    {
        int me = sizes.Count;
        sizes.Add(0);
        int n = 1;
        if (node.TryGetProperty("children", out var ch) && ch.ValueKind == JsonValueKind.Array)
            foreach (var c in ch.EnumerateArray())
                if (c.ValueKind == JsonValueKind.Object) n += CountTree(c, sizes);
        sizes[me] = n;
        return n;
    }

    /// <summary>Adds the units of a subtree: itself whole, or, when it is large and plainly cut, itself without its
    /// children followed by theirs.</summary>
    static void Plan(JsonElement node, string parentPath, int parent, List<Unit> units, List<int> sizes, ref int at, int runSize)
    {
        int size = sizes[at];
        if (size > runSize && CanCut(node, parentPath, out var path, out var children))
        {
            int me = units.Count;
            units.Add(new Unit { Node = node, ParentPath = parentPath, Parent = parent, HeadOnly = true, Size = 1 });
            at++;
            foreach (var c in children.EnumerateArray()) Plan(c, path, me, units, sizes, ref at, runSize);
            return;
        }
        units.Add(new Unit { Node = node, ParentPath = parentPath, Parent = parent, Size = size });
        at += size;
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
}
