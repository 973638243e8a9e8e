using Engine;

namespace Game.Tests.Data;

/// <summary>
/// A file system in memory that can fail at its n-th operation (<see cref="FailAt"/>) or at the first operation of a kind
/// (<see cref="FailOn"/>: "write", "move", ...): the failing call throws an IOException, and a failing write first leaves
/// half of its text in the file (a torn write). A move is all or nothing.
/// </summary>
public sealed class MemoryFileSystem : IFileSystem
{
    public readonly Dictionary<string, string> Files = new(StringComparer.Ordinal);
    public int Operations;
    public int FailAt = -1;
    public string FailOn;
    /// <summary>Operations that always fail, by their log entry ("move bin_local").</summary>
    public readonly HashSet<string> AlwaysFail = new(StringComparer.Ordinal);
    public readonly List<string> Log = new();

    void Step(string what, string path, Action tornWrite = null)
    {
        Operations++;
        Log.Add(what + " " + Path.GetFileName(path));
        bool fail = Operations == FailAt || what == FailOn || AlwaysFail.Contains(what + " " + Path.GetFileName(path));
        if (!fail) return;
        if (what == FailOn) FailOn = null;
        tornWrite?.Invoke();
        throw new IOException("injected failure at " + what + " " + path);
    }

    public bool Exists(string path) { Step("exists", path); return Files.ContainsKey(path); }

    public string ReadAllText(string path)
    {
        Step("read", path);
        return Files.TryGetValue(path, out var t) ? t : throw new FileNotFoundException(path);
    }

    public void WriteAllTextAtomic(string path, string text) { Step("write-atomic", path); Files[path] = text; }

    public void WriteAllTextFlushed(string path, string text)
    {
        Step("write", path, () => Files[path] = text.Substring(0, text.Length / 2));
        Files[path] = text;
    }

    public void Copy(string from, string to, bool overwrite)
    {
        Step("copy", from);
        if (!Files.TryGetValue(from, out var t)) throw new FileNotFoundException(from);
        if (!overwrite && Files.ContainsKey(to)) throw new IOException("exists: " + to);
        Files[to] = t;
    }

    public void Move(string from, string to, bool overwrite)
    {
        Step("move", from);
        if (!Files.TryGetValue(from, out var t)) throw new FileNotFoundException(from);
        if (!overwrite && Files.ContainsKey(to)) throw new IOException("exists: " + to);
        Files.Remove(from);
        Files[to] = t;
    }

    public void Delete(string path) { Step("delete", path); Files.Remove(path); }
}
