namespace Engine;

/// <summary>File operations on the persistent data folder and elsewhere.</summary>
public interface IFileSystem
{
    bool Exists(string path);
    string ReadAllText(string path);
    /// <summary>Writes the whole text so that the file is either the old or the new content.</summary>
    void WriteAllTextAtomic(string path, string text);
    /// <summary>Copies a file and flushes the copy to disk (dated copies of a save must survive a crash like the save).</summary>
    void Copy(string from, string to, bool overwrite);
    void Move(string from, string to, bool overwrite);
    void Delete(string path);
    /// <summary>Writes the whole text (UTF-8, no byte-order mark) and flushes it to disk, creating or truncating the
    /// file: the first step of an atomic write, to a temporary name that is then moved over the target.</summary>
    void WriteAllTextFlushed(string path, string text) => FileUtil.WriteAllTextFlushed(path, text);
}

public sealed class RealFileSystem : IFileSystem
{
    public bool Exists(string path) => File.Exists(path);
    public string ReadAllText(string path) => File.ReadAllText(path);
    public void WriteAllTextAtomic(string path, string text) => FileUtil.WriteAllTextAtomic(path, text);
    public void Copy(string from, string to, bool overwrite) => FileUtil.CopyFlushed(from, to, overwrite);
    public void Move(string from, string to, bool overwrite) => File.Move(from, to, overwrite);
    public void Delete(string path) { if (File.Exists(path)) File.Delete(path); }
}

public static class FileUtil
{
    /// <summary>The file system used by game code; tests swap in a double.</summary>
    public static IFileSystem System { get; set; } = new RealFileSystem();

    /// <summary>Write to a temporary file beside the target, flush it to disk, then move it over the target.</summary>
    public static void WriteAllTextAtomic(string path, string text)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var tmp = path + ".tmp";
        WriteAllTextFlushed(tmp, text);
        File.Move(tmp, path, overwrite: true);
    }

    /// <summary>Copies <paramref name="from"/> to <paramref name="to"/>, then flushes the copy to disk.</summary>
    public static void CopyFlushed(string from, string to, bool overwrite)
    {
        File.Copy(from, to, overwrite);
        using var fs = new FileStream(to, FileMode.Open, FileAccess.Write, FileShare.None);
        fs.Flush(true);
    }

    /// <summary>Writes the whole text to <paramref name="path"/> and flushes it to disk (no rename).</summary>
    public static void WriteAllTextFlushed(string path, string text)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var bytes = new System.Text.UTF8Encoding(false).GetBytes(text ?? "");
        using var fs = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        fs.Write(bytes, 0, bytes.Length);
        fs.Flush(true);
    }
}
