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

    static readonly global::System.Text.UTF8Encoding Utf8 = new(false);

    /// <summary>Writes the text (UTF-8, no byte-order mark) so that the file is either the old or the new content:
    /// to a fresh temporary file beside the target, flushed to disk, then moved over the target.</summary>
    public static void WriteAllTextAtomic(string path, string text) => WriteAllBytesAtomic(path, Utf8.GetBytes(text ?? ""));

    /// <summary>
    /// Writes the bytes so that the file is either the old or the new content. The temporary file gets a new random
    /// name and is created exclusively, so nothing already at a temporary name (a file, a link to another file) is
    /// ever opened or written through; the move replaces the target's own directory entry (a link there is replaced,
    /// its target untouched). On any failure the temporary file is removed and the target is left as it was.
    /// </summary>
    public static void WriteAllBytesAtomic(string path, byte[] bytes)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var tmp = WriteFreshTemp(full, bytes);
        try
        {
            File.Move(tmp, full, overwrite: true);
        }
        catch
        {
            TryDelete(tmp);
            throw;
        }
    }

    /// <summary>Creates a new temporary file beside <paramref name="path"/> under a random name (never an existing
    /// one), writes and flushes the bytes, and gives its path; on failure nothing is left behind.</summary>
    public static string WriteFreshTemp(string path, byte[] bytes)
    {
        var tmp = path + "." + Convert.ToHexString(global::System.Security.Cryptography.RandomNumberGenerator.GetBytes(8)).ToLowerInvariant() + ".tmp";
        // CreateNew fails when anything, a dangling link included, already has that name.
        var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        try
        {
            using (fs)
            {
                fs.Write(bytes ?? Array.Empty<byte>());
                fs.Flush(true);
            }
            return tmp;
        }
        catch
        {
            TryDelete(tmp);
            throw;
        }
    }

    static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* nothing more can be done; the target is untouched */ }
    }

    public enum PlainRead { Ok, Missing, NotPlain, TooLarge }

    /// <summary>
    /// Reads a file the game does not own (a folder the player chose) with care: a link at that name is not followed,
    /// a name that reports no content (an empty file, but also a pipe or a device, which could block or never end) is
    /// read as empty without being opened, and no more than <paramref name="maxBytes"/> bytes are ever read. The bytes
    /// are set only for <see cref="PlainRead.Ok"/>.
    /// </summary>
    public static PlainRead TryReadPlainFile(string path, int maxBytes, out byte[] bytes)
    {
        bytes = null;
        var info = new FileInfo(path);
        if (!info.Exists) return info.LinkTarget != null ? PlainRead.NotPlain : PlainRead.Missing;
        if ((info.Attributes & (FileAttributes.ReparsePoint | FileAttributes.Directory)) != 0 || info.LinkTarget != null) return PlainRead.NotPlain;
        if (info.Length == 0) { bytes = Array.Empty<byte>(); return PlainRead.Ok; }
        if (info.Length > maxBytes) return PlainRead.TooLarge;
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.None);
        using var memory = new MemoryStream((int)info.Length);
        var chunk = new byte[(int)Math.Min(81920, maxBytes + 1L)];
        int n;
        while ((n = fs.Read(chunk, 0, (int)Math.Min(chunk.Length, maxBytes + 1L - memory.Length))) > 0)
        {
            memory.Write(chunk, 0, n);
            // The file grew between the look and the read.
            if (memory.Length > maxBytes) return PlainRead.TooLarge;
        }
        bytes = memory.ToArray();
        return PlainRead.Ok;
    }

    /// <summary>Copies <paramref name="from"/> to <paramref name="to"/>, then flushes the copy to disk. The copy is a
    /// new file: with <paramref name="overwrite"/> whatever had that name (a file, a link) is removed first, so the
    /// copy never goes through a link to somewhere else.</summary>
    public static void CopyFlushed(string from, string to, bool overwrite)
    {
        if (overwrite) File.Delete(to);
        File.Copy(from, to, false);
        using var fs = new FileStream(to, FileMode.Open, FileAccess.Write, FileShare.None);
        fs.Flush(true);
    }

    /// <summary>Writes the whole text to <paramref name="path"/> and flushes it to disk (no rename): the first step of
    /// a write through a temporary name. The file is created new (whatever had that name, a stale temporary file or a
    /// link, is removed first), so the text never goes through a link or into a pipe.</summary>
    public static void WriteAllTextFlushed(string path, string text)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var bytes = Utf8.GetBytes(text ?? "");
        File.Delete(path);
        using var fs = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        fs.Write(bytes, 0, bytes.Length);
        fs.Flush(true);
    }
}
