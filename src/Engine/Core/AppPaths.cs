namespace Engine;

/// <summary>
/// Where the game keeps its files. The persistent data folder is, in order of preference:
/// the command-line option <c>--data-dir DIR</c>, the environment variable <c>GAME_DATA_DIR</c>,
/// then the platform's per-user data folder (<c>$XDG_DATA_HOME/marksman</c> or <c>~/.local/share/marksman</c> on Linux).
/// </summary>
public static class AppPaths
{
    public const string EnvDataDir = "GAME_DATA_DIR";
    public const string EnvContentDir = "GAME_CONTENT_DIR";
    public const string AppFolderName = "marksman";

    static string _persistent;
    static string _content;

    /// <summary>The folder of the save and settings. Reading it touches no disk: hosts call
    /// <see cref="CheckDataFolder"/> once at start, and writers create what they write.</summary>
    public static string PersistentDataPath
    {
        get => _persistent ??= DefaultPersistentPath();
        set
        {
            _persistent = value == null ? null : Path.GetFullPath(value);
            DataFolderProblem = null;
        }
    }

    /// <summary>Why the data folder cannot hold the save (set by <see cref="CheckDataFolder"/>), or null.</summary>
    public static string DataFolderProblem { get; private set; }

    /// <summary>Creates the data folder when it is missing and checks that a file can be written there. Returns
    /// null when it can; otherwise the reason, also kept in <see cref="DataFolderProblem"/>. Never throws.</summary>
    public static string CheckDataFolder()
    {
        var dir = PersistentDataPath;
        try
        {
            Directory.CreateDirectory(dir);
            var probe = Path.Combine(dir, ".write-check-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
            File.WriteAllText(probe, "");
            File.Delete(probe);
            DataFolderProblem = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            DataFolderProblem = e is UnauthorizedAccessException ? "permission denied" : e.Message;
        }
        return DataFolderProblem;
    }

    /// <summary>The lock file that marks the data folder as taken by a running copy of the game.</summary>
    public const string LockFileName = ".lock";

    static FileStream _lock;

    /// <summary>
    /// Takes the data folder for this process: an exclusive lock on <see cref="LockFileName"/> there, which the system
    /// releases when the process ends, however it ends. Returns false only when another process holds it (another copy
    /// of the game plays with this folder); a folder where no lock can be taken at all is not refused for it. Taking it
    /// again in the same process changes nothing.
    /// </summary>
    public static bool TryLockDataFolder()
    {
        if (_lock != null) return true;
        var path = Path.Combine(PersistentDataPath, LockFileName);
        try
        {
            Directory.CreateDirectory(PersistentDataPath);
            // FileShare.None is an exclusive advisory lock (flock) on Unix and a sharing lock on Windows.
            _lock = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return true;
        }
        catch (IOException e) when (File.Exists(path) && IsHeldByAnother(e))
        {
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Log.Warning("The save folder could not be locked (" + e.Message + "): another copy of the game would not be noticed");
            return true;
        }
    }

    /// <summary>Lets the data folder go (a test host that moves to another folder).</summary>
    public static void UnlockDataFolder()
    {
        _lock?.Dispose();
        _lock = null;
    }

    /// <summary>Whether opening the lock file failed because another process holds its lock (EWOULDBLOCK on Unix, a
    /// sharing violation on Windows).</summary>
    static bool IsHeldByAnother(IOException e)
    {
        const int sharingViolation = unchecked((int)0x80070020), lockViolation = unchecked((int)0x80070021);
        if (e.HResult is sharingViolation or lockViolation) return true;
        // On Unix the runtime reports a lock taken elsewhere with errno EWOULDBLOCK (11 on Linux, 35 on macOS).
        return !OperatingSystem.IsWindows() && (e.HResult == 11 || e.HResult == 35);
    }

    /// <summary>The folder that holds the shipped content (tables, templates, scenes, art).</summary>
    public static string ContentPath
    {
        get => _content ??= FindContentFolder();
        set => _content = value == null ? null : Path.GetFullPath(value);
    }

    /// <summary>Reads <c>--data-dir</c> from the command line (other options are left for the caller).</summary>
    public static void ConfigureFromArgs(IReadOnlyList<string> args)
    {
        for (int i = 0; i < args.Count - 1; i++)
        {
            if (args[i] == "--data-dir") PersistentDataPath = args[i + 1];
            if (args[i] == "--content-dir") ContentPath = args[i + 1];
        }
    }

    static string DefaultPersistentPath()
    {
        var env = Environment.GetEnvironmentVariable(EnvDataDir);
        if (!string.IsNullOrEmpty(env)) return Path.GetFullPath(env);
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), AppFolderName);
        if (OperatingSystem.IsMacOS())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", "Application Support", AppFolderName);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(xdg))
            xdg = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(xdg, AppFolderName);
    }

    static string FindContentFolder()
    {
        var env = Environment.GetEnvironmentVariable(EnvContentDir);
        if (!string.IsNullOrEmpty(env)) return Path.GetFullPath(env);
        // The build copies nothing; walk up from the binary to the repository's content folder.
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            var dir = new DirectoryInfo(start);
            while (dir != null)
            {
                var candidate = Path.Combine(dir.FullName, "content");
                if (Directory.Exists(candidate) && File.Exists(Path.Combine(candidate, "content.json")))
                    return candidate;
                dir = dir.Parent;
            }
        }
        return Path.Combine(AppContext.BaseDirectory, "content");
    }
}
