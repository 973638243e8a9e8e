using System.Text;

namespace Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>The engine log. Lines keep their text exactly (Chinese included); listeners see every line.</summary>
public static class Log
{
    /// <summary>Raised for every line, on the thread that logged it (the main thread in practice).</summary>
    public static event Action<LogLevel, string, string> MessageReceived;

    /// <summary>When set, lines are also written to standard error (the desktop host turns this on).</summary>
    public static bool EchoToConsole { get; set; }

    public static void Info(object message) => Write(LogLevel.Info, message);
    public static void Warning(object message) => Write(LogLevel.Warning, message);
    public static void Error(object message) => Write(LogLevel.Error, message);

    public static void Exception(Exception e) => Write(LogLevel.Error, e.ToString());

    /// <summary>Lines written on this thread while a list holds them (see <see cref="HoldInto"/>).</summary>
    [ThreadStatic] static List<(LogLevel Level, string Text)> _held;

    /// <summary>Keeps the lines this thread writes in <paramref name="lines"/> instead of writing them (null: writes
    /// them again); returns the list held before. Work done on several threads at once holds its lines and writes
    /// them in the order a single thread would have, or drops them when the work is done again.</summary>
    public static List<(LogLevel Level, string Text)> HoldInto(List<(LogLevel Level, string Text)> lines)
    {
        var was = _held;
        _held = lines;
        return was;
    }

    /// <summary>Writes lines that were held.</summary>
    public static void Write(List<(LogLevel Level, string Text)> lines)
    {
        foreach (var (level, text) in lines) Write(level, text);
    }

    static void Write(LogLevel level, object message)
    {
        string text = message?.ToString() ?? "Null";
        if (_held is { } held) { held.Add((level, text)); return; }
        if (EchoToConsole)
        {
            var prefix = level switch { LogLevel.Warning => "[warn] ", LogLevel.Error => "[error] ", _ => "" };
            Console.Error.WriteLine(prefix + text);
        }
        var handler = MessageReceived;
        if (handler == null) return;
        string stack = level == LogLevel.Error ? Environment.StackTrace : "";
        handler(level, text, stack);
    }
}

/// <summary>Collects log lines; handy for tests and tools.</summary>
public sealed class LogCapture : IDisposable
{
    readonly List<(LogLevel Level, string Text)> _lines = new();
    public LogCapture() { Log.MessageReceived += OnLine; }
    void OnLine(LogLevel level, string text, string stack) { lock (_lines) _lines.Add((level, text)); }
    public IReadOnlyList<(LogLevel Level, string Text)> Lines { get { lock (_lines) return _lines.ToArray(); } }
    public IEnumerable<string> Texts => Lines.Select(l => l.Text);
    public IEnumerable<string> Errors => Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);
    public IEnumerable<string> Warnings => Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text);
    public bool Contains(string fragment) => Lines.Any(l => l.Text.Contains(fragment, StringComparison.Ordinal));
    public void Clear() { lock (_lines) _lines.Clear(); }
    public void Dispose() { Log.MessageReceived -= OnLine; }
}
