using System.Text;
using Engine;

namespace Game;

/// <summary>
/// Catches the program's own log: keeps the newest error lines for an on-screen overlay and can copy every line
/// to "/outLog.txt" in the data folder (off in this program).
/// </summary>
public class OutLog : MonoBehaviour
{
    public static OutLog Instance { get; private set; }

    public const int LogError = 0, LogAssert = 1, LogWarning = 2, LogLog = 3, LogException = 4;
    const int MaxLines = 21;

    static readonly List<string> mLines = new();
    static readonly List<string> mWriteTxt = new();
    static Action<LogLevel, string, string> _hook;

    static OutLog() { Runtime.ResetHooks.Add(ResetStatics); }

    static void ResetStatics()
    {
        if (_hook != null) Engine.Log.MessageReceived -= _hook;
        _hook = null;
        Instance = null;
        mLines.Clear();
        mWriteTxt.Clear();
    }

    bool isWirteLogFile;
    string outpath;

    public bool IsWirteLogFile { get => isWirteLogFile; set => isWirteLogFile = value; }
    public string OutPath => outpath;

    /// <summary>The overlay lines, oldest first.</summary>
    public static IReadOnlyList<string> Lines => mLines;
    public static int PendingFileLines => mWriteTxt.Count;

    protected override void Awake()
    {
        if (Instance != null && Instance != this && Engine.Object.IsAlive(Instance))
        {
            Engine.Log.Info("跳过二次实例化！OutLog");
            mLines.Clear();
            return;
        }
        Engine.Log.Info("实例化 OutLog");
        Instance = this;
        isWirteLogFile = false;
        outpath = AppPaths.PersistentDataPath + "/outLog.txt";
        try { if (File.Exists(outpath)) File.Delete(outpath); }
        catch (IOException e) { Engine.Log.Warning("outLog.txt: " + e.Message); }
        catch (UnauthorizedAccessException e) { Engine.Log.Warning("outLog.txt: " + e.Message); }
        if (_hook != null) Engine.Log.MessageReceived -= _hook;
        _hook = (level, text, stack) => HandleLog(text, stack, level switch
        {
            LogLevel.Error => LogError,
            LogLevel.Warning => LogWarning,
            _ => LogLog,
        });
        Engine.Log.MessageReceived += _hook;
        Engine.Log.Info("OutLog is start");
    }

    public void HandleLog(string message, string stackTrace, int type)
    {
        if (Instance != null && Instance.isWirteLogFile) mWriteTxt.Add(message);
        if (type == LogError || type == LogException)
        {
            Log(message);
            Log(stackTrace);
        }
    }

    /// <summary>Appends one overlay line: the values joined by ", ".</summary>
    public static void Log(params object[] values)
    {
        var sb = new StringBuilder();
        if (values != null)
            for (int i = 0; i < values.Length; i++)
            {
                if (i > 0) sb.Append(", ");
                sb.Append(values[i]);
            }
        if (mLines.Count >= MaxLines) mLines.RemoveAt(0);
        mLines.Add(sb.ToString());
    }

    protected override void Update()
    {
        if (mWriteTxt.Count == 0 || string.IsNullOrEmpty(outpath)) return;
        var copy = mWriteTxt.ToArray();
        foreach (var line in copy)
        {
            try { File.AppendAllText(outpath, line + Environment.NewLine, new UTF8Encoding(false)); }
            catch (IOException) { break; }
            catch (UnauthorizedAccessException) { break; }
            mWriteTxt.RemoveAt(0);
        }
    }
}
