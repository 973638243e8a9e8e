namespace Engine;

/// <summary>
/// Content the game found unusable while it runs (a damaged image, font or model a scene needs): the first one is kept
/// for the host, which tells the player in the window and on the console and ends the game with the content exit code.
/// Any thread may report (images are decoded on workers); nothing is logged here, the host does that.
/// </summary>
public static class ContentErrors
{
    static readonly object _gate = new();
    // What the running world met: a new world (a restart, a test) starts with none.
    static readonly WorldStatic<string> _first = WorldStatic.Of<string>(null);

    /// <summary>Records that <paramref name="file"/> (a content path) cannot be used, and why.</summary>
    public static void Report(string file, string why)
    {
        lock (_gate) _first.Value ??= file + ": " + why;
    }

    /// <summary>Records a content error whose message already names the file (a <see cref="ContentException"/>'s).</summary>
    public static void Report(string message)
    {
        lock (_gate) _first.Value ??= message;
    }

    /// <summary>The first content error reported, or null.</summary>
    public static string First { get { lock (_gate) return _first.Value; } }
}
