using System.Collections.Concurrent;

namespace Engine;

/// <summary>Base of loaded assets (templates, text, atlases, sounds, models...).</summary>
public abstract class Asset
{
    /// <summary>The resource path the asset was loaded from, without extension.</summary>
    public string ResourcePath { get; internal set; } = "";
}

/// <summary>A text file under the content folder.</summary>
public sealed class TextAsset : Asset
{
    public string text { get; }
    public TextAsset(string text) { this.text = text ?? ""; }
    public override string ToString() => text;
}

/// <summary>Thrown for content that cannot be read; the message names the file, the object path and the field.</summary>
public sealed class ContentException : Exception
{
    public string FilePath { get; }
    public string ObjectPath { get; }
    public string Field { get; }

    public ContentException(string file, string objectPath, string field, string message, Exception inner = null)
        : base(Compose(file, objectPath, field, message), inner)
    {
        FilePath = file; ObjectPath = objectPath; Field = field;
    }

    static string Compose(string file, string objectPath, string field, string message)
    {
        var s = file ?? "?";
        if (!string.IsNullOrEmpty(objectPath)) s += ": object '" + objectPath + "'";
        if (!string.IsNullOrEmpty(field)) s += " field '" + field + "'";
        return s + ": " + message;
    }
}

/// <summary>
/// Resources by path under the content folder: "Datas/bin_props" is content/Datas/bin_props.json (or .txt).
/// Typed assets come from loaders registered per type; a path that holds another type counts as none.
/// </summary>
public static class Resources
{
    /// <summary>An asset's type and path. A class: the dictionaries keyed by it then run code that is compiled ahead
    /// of time (keyed by a pair of values, theirs is compiled at the first loads of every start).</summary>
    sealed class Key(Type type, string path) : IEquatable<Key>
    {
        public readonly Type Type = type;
        public readonly string Path = path;
        public bool Equals(Key o) => o is not null && o.Type == Type && string.Equals(o.Path, Path, StringComparison.Ordinal);
        public override bool Equals(object o) => Equals(o as Key);
        public override int GetHashCode() => HashCode.Combine(Type, Path);
    }

    static readonly ConcurrentDictionary<Key, Asset> _cache = new();
    /// <summary>Assets an earlier scene loaded: kept only while something still uses them (see <see cref="LetGoOfUnused"/>).</summary>
    static readonly ConcurrentDictionary<Key, WeakReference<Asset>> _letGo = new();

    /// <summary>The cached asset of <paramref name="key"/>: one loaded for this scene, or one an earlier scene loaded that is
    /// still in use (it is this scene's again).</summary>
    static bool TryCached(Key key, out Asset asset)
    {
        if (_cache.TryGetValue(key, out asset)) return true;
        if (_letGo.TryRemove(key, out var weak) && weak.TryGetTarget(out asset))
        {
            asset = _cache.GetOrAdd(key, asset);
            return true;
        }
        asset = null;
        return false;
    }

    /// <summary>A new scene is in: what the scenes before it loaded is held from now on only while something uses it
    /// (the new scene's objects hold theirs). What nothing uses any more is collected with the next collection instead
    /// of staying for the rest of the session; asked for again, it is read again.</summary>
    public static void LetGoOfUnused()
    {
        foreach (var (key, weak) in _letGo)
            if (!weak.TryGetTarget(out _)) _letGo.TryRemove(key, out _);
        foreach (var (key, asset) in _cache)
            if (_cache.TryRemove(key, out _)) _letGo[key] = new WeakReference<Asset>(asset);
    }
    static readonly Dictionary<Type, Func<string, Asset>> _loaders = new();
    static readonly Dictionary<string, string[]> _extensions = new();
    /// <summary>Text assets held in memory instead of files (tests, generated data). They win over files.</summary>
    static readonly Dictionary<string, string> _overrides = new(StringComparer.Ordinal);

    static Resources()
    {
        RegisterLoader(path => ReadText(path, out var t) ? new TextAsset(t) : null, ".json", ".txt", ".bytes");
        RegisterLoader(path => TemplateLoader.LoadTemplate(path), ".json");
    }

    /// <summary>Registers how an asset type is read from the file that a path names.</summary>
    public static void RegisterLoader<T>(Func<string, T> loader, params string[] extensions) where T : Asset
    {
        lock (_loaders)
        {
            _loaders[typeof(T)] = p => loader(p);
            _extensions[typeof(T).FullName] = extensions;
        }
    }

    /// <summary>Finds the file of a resource path for an asset type (null when none).</summary>
    public static string FindFile(string path, params string[] extensions)
    {
        if (string.IsNullOrEmpty(path)) return null;
        if (path.Contains("..", StringComparison.Ordinal) || Path.IsPathRooted(path)) return null;
        var root = AppPaths.ContentPath;
        var exact = Path.Combine(root, path);
        if (Path.HasExtension(path) && File.Exists(exact)) return exact;
        foreach (var ext in extensions)
        {
            var f = exact + ext;
            if (File.Exists(f)) return f;
        }
        return null;
    }

    public static bool ReadText(string path, out string text)
    {
        lock (_overrides)
            if (_overrides.TryGetValue(path, out text)) return true;
        var file = FindFile(path, ".json", ".txt", ".bytes");
        if (file == null) { text = null; return false; }
        text = File.ReadAllText(file);
        return true;
    }

    /// <summary>The UTF-8 bytes of a text resource, without a byte-order mark: for readers that parse UTF-8 as it
    /// is (a large file then costs no turn into UTF-16 and back).</summary>
    public static bool ReadUtf8(string path, out ReadOnlyMemory<byte> utf8)
    {
        string text;
        lock (_overrides)
            if (_overrides.TryGetValue(path, out text)) { utf8 = System.Text.Encoding.UTF8.GetBytes(text); return true; }
        var file = FindFile(path, ".json", ".txt", ".bytes");
        if (file == null) { utf8 = default; return false; }
        var bytes = File.ReadAllBytes(file);
        if (bytes.Length >= 2 && (bytes[0], bytes[1]) is (0xFF, 0xFE) or (0xFE, 0xFF))
        {
            // Another encoding, told by its mark: decode it as a text reader would.
            utf8 = System.Text.Encoding.UTF8.GetBytes(File.ReadAllText(file));
            return true;
        }
        bool mark = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF;
        utf8 = bytes.AsMemory(mark ? 3 : 0);
        return true;
    }

    /// <summary>Serves a text resource from memory (or removes the override when <paramref name="text"/> is null).</summary>
    public static void SetTextOverride(string path, string text)
    {
        lock (_overrides)
        {
            if (text == null) _overrides.Remove(path); else _overrides[path] = text;
        }
        foreach (var key in _cache.Keys) if (key.Path == path) _cache.TryRemove(key, out _);
        foreach (var key in _letGo.Keys) if (key.Path == path) _letGo.TryRemove(key, out _);
        SceneManager.ClearCache();
    }

    public static void ClearTextOverrides()
    {
        lock (_overrides) _overrides.Clear();
        _cache.Clear();
        _letGo.Clear();
        SceneManager.ClearCache();
    }

    public static bool Exists(string path)
    {
        lock (_overrides) if (_overrides.ContainsKey(path)) return true;
        return FindFile(path, ".json", ".txt", ".bytes", ".png", ".wav", ".ogg", ".ttf", ".otf") != null;
    }

    /// <summary>Loads an asset by path; logs and returns null when it is missing or not of that type.</summary>
    public static T Load<T>(string path) where T : Asset => (T)Load(typeof(T), path, logMissing: true);

    /// <summary>Loads without logging a missing path.</summary>
    public static T TryLoad<T>(string path) where T : Asset => (T)Load(typeof(T), path, logMissing: false);

    public static Asset Load(Type type, string path, bool logMissing = true)
    {
        if (string.IsNullOrEmpty(path)) return null;
        path = path.Replace('\\', '/');
        var key = new Key(type, path);
        if (TryCached(key, out var cached)) return cached;
        var mine = new Reading();
        var running = _reading.GetOrAdd(key, mine);
        if (running != mine)
        {
            // Another thread is reading it: take what that read gives (its errors are logged once, by it). The same
            // thread asking again while it reads (a file that includes itself) reads it itself, without waiting for itself.
            if (running.Thread != Environment.CurrentManagedThreadId && running.Done.Wait(ReadingWaitLimit))
            {
                running.Error?.Throw();
                // A read ahead that failed said nothing: this read meets the same fault and reports it.
                if (running.Result == null && running.Ahead) return Read(key, logMissing);
                if (running.Result == null && logMissing && !Exists(path)) Log.Error("Resource not found: " + path + " (" + type.Name + ")");
                return running.Result;
            }
            return Read(key, logMissing);
        }
        try { return mine.Result = Read(key, logMissing); }
        catch (Exception e)
        {
            mine.Error = System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e);
            throw;
        }
        finally
        {
            _reading.TryRemove(new KeyValuePair<Key, Reading>(key, mine));
            mine.Done.Set();
        }
    }

    static Asset Read(Key key, bool logMissing)
    {
        if (TryCached(key, out var cached)) return cached;
        var (type, path) = (key.Type, key.Path);
        Func<string, Asset> loader = null;
        lock (_loaders)
        {
            for (var t = type; t != null && loader == null; t = t.BaseType)
                _loaders.TryGetValue(t, out loader);
        }
        if (loader == null)
        {
            Log.Error("No loader for asset type " + type.Name + " (path " + path + ")");
            return null;
        }
        var asset = loader(path);
        if (asset == null)
        {
            // A file that exists but could not be read was reported by its loader.
            if (logMissing && !Exists(path)) Log.Error("Resource not found: " + path + " (" + type.Name + ")");
            return null;
        }
        if (!type.IsInstanceOfType(asset)) return null;
        asset.ResourcePath = path;
        _cache[key] = asset;
        return asset;
    }

    /// <summary>An asset being read by one thread, which others wait for instead of reading it a second time (two
    /// copies of one font or template).</summary>
    sealed class Reading
    {
        public readonly int Thread = Environment.CurrentManagedThreadId;
        public readonly bool Ahead = ReadingAhead;
        public readonly ManualResetEventSlim Done = new(false);
        public Asset Result;
        public System.Runtime.ExceptionServices.ExceptionDispatchInfo Error;
    }

    static readonly ConcurrentDictionary<Key, Reading> _reading = new();

    /// <summary>How long a thread waits for another one's read before reading the asset itself (two threads that
    /// wait for each other, through files that include each other, would otherwise wait for ever).</summary>
    static readonly TimeSpan ReadingWaitLimit = TimeSpan.FromSeconds(10);

    /// <summary>Starts reading an asset on a worker thread for a caller that needs it soon: the caller's
    /// <see cref="Load"/> then takes it from the cache, or waits for that read, instead of reading the file itself.</summary>
    public static void LoadAhead(Type type, string path)
    {
        if (string.IsNullOrEmpty(path)) return;
        path = path.Replace('\\', '/');
        var key = new Key(type, path);
        if (_cache.ContainsKey(key) || _reading.ContainsKey(key) || TryCached(key, out _)) return;
        // Asked again before its read has started (the threads building one scene meet one font many times): one
        // read is enough, and no worker is left waiting for another's.
        if (!_aheadQueued.TryAdd(key, key)) return;
        ThreadPool.QueueUserWorkItem(_ =>
        {
            // A failure is the caller's to report: its own Load meets the same error and throws or logs it. What a
            // read that worked had to say is said once, here (the caller takes the asset from the cache).
            _readingAhead = true;
            var held = new List<(LogLevel Level, string Text)>();
            var was = Log.HoldInto(held);
            Asset got = null;
            try { got = Load(type, path, logMissing: false); }
            catch (Exception) { }
            finally
            {
                _readingAhead = false;
                Log.HoldInto(was);
                _aheadQueued.TryRemove(key, out Key queued);
            }
            if (got != null) Log.Write(held);
        });
    }

    static readonly ConcurrentDictionary<Key, Key> _aheadQueued = new();

    [ThreadStatic] static bool _readingAhead;

    /// <summary>True on a worker reading an asset ahead of its caller (or building part of a scene that is built
    /// again alone if anything in it fails): loaders leave their errors for the caller's own read to report, so that
    /// each is logged once.</summary>
    internal static bool ReadingAhead { get => _readingAhead; set => _readingAhead = value; }

    /// <summary>Loads a template and clones it into the scene.</summary>
    public static GameObject Instantiate(string templatePath, Transform parent = null)
    {
        var t = Load<Template>(templatePath);
        return t == null ? null : Object.Instantiate(t, parent);
    }

    public static void ClearCache()
    {
        _cache.Clear();
        _letGo.Clear();
    }
}
