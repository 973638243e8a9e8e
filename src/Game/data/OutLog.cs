/*
 * Listens to the engine's log and feeds two lists: overlay lines for errors and, when switched on,
 * a queue of lines for a file. OnInstanceAwake installs the callback, which passes each message to
 * HandleLog. Update writes the file queue, and LateUpdate copies the overlay list into label rows.
 * The lists are static while the rows belong to the instance, and linesVersion tells the instance
 * when its rows are out of date.
 */
using System.Text;
using Engine;

namespace Game;

/// <summary>
/// Catches the program's own log: keeps the newest error lines for an on-screen overlay and can copy every line
/// to "/outLog.txt" in the data folder (off in this program).
/// </summary>
public class OutLog : SingletonBehaviour<OutLog>
{
    /// <summary>
    /// Type codes for HandleLog. The engine callback sends only LogError, LogWarning and LogLog;
    /// LogException is handled like an error when a caller passes it.
    /// </summary>
    public const int LogError = 0, LogAssert = 1, LogWarning = 2, LogLog = 3, LogException = 4;
    /// <summary>
    /// Caps the list and also sets how many rows are built, so each kept line has a row.
    /// </summary>
    const int MaxLines = 21;

    static readonly WorldStatic<List<string>> _lines = WorldStatic.Fresh(() => new List<string>());
    static readonly WorldStatic<List<string>> _writeTxt = WorldStatic.Fresh(() => new List<string>());
    static List<string> mLines => _lines.Value;
    static List<string> mWriteTxt => _writeTxt.Value;
    // The log callback of the world's instance; a new world unhooks it.
    static readonly WorldStatic<Action<LogLevel, string, string>> _hook
        = WorldStatic.Of<Action<LogLevel, string, string>>(null, dropped => { if (dropped != null) Engine.Log.MessageReceived -= dropped; });

    bool isWirteLogFile;
    string outpath;

    public bool IsWirteLogFile { get => isWirteLogFile; set => isWirteLogFile = value; }
    public string OutPath => outpath;

    /// <summary>The overlay lines, oldest first.</summary>
    public static IReadOnlyList<string> Lines => mLines;
    public static int PendingFileLines => mWriteTxt.Count;

    /// <summary>
    /// A duplicate empties the shared overlay list. Raising the version makes the live instance
    /// hide its rows.
    /// </summary>
    protected override void OnDuplicateAwake()
    {
        mLines.Clear();
        linesVersion++;
    }

    protected override void OnInstanceAwake()
    {
        // Each new instance starts with file output off, until IsWirteLogFile is set.
        isWirteLogFile = false;
        outpath = AppPaths.PersistentDataPath + "/outLog.txt";
        // The file from an earlier run is removed so that lines do not pile up across runs. A
        // failure is only logged and start-up goes on.
        try { if (File.Exists(outpath)) File.Delete(outpath); }
        catch (IOException e) { Engine.Log.Warning("outLog.txt: " + e.Message); }
        catch (UnauthorizedAccessException e) { Engine.Log.Warning("outLog.txt: " + e.Message); }
        // An earlier callback is removed first, otherwise each message would be handled twice.
        if (_hook.Value != null) Engine.Log.MessageReceived -= _hook.Value;
        // The delegate is kept in _hook because unhooking needs the same one that was added.
        _hook.Value = (level, text, stack) => HandleLog(text, stack, level switch
        {
            LogLevel.Error => LogError,
            LogLevel.Warning => LogWarning,
            _ => LogLog,
        });
        Engine.Log.MessageReceived += _hook.Value;
        Engine.Log.Info("OutLog is start");
    }

    // ---------- the on-screen overlay: the lines from the top left, red on translucent dark boxes, made with the
    // first line to show ----------

    readonly List<(GameObject Row, UILabel Text)> overlayRows = new();
    /// <summary>
    /// Differs from the starting linesVersion of 0, so the first LateUpdate does not skip its
    /// check.
    /// </summary>
    int shownVersion = -1;
    /// <summary>
    /// Raise this with each change to mLines, or LateUpdate will not redraw.
    /// </summary>
    static int linesVersion;

    void BuildOverlay()
    {
        var root = new GameObject("LogOverlay");
        root.transform.SetParent(transform, false);
        root.AddComponent<UIRoot>().sortOrder = 100000;
        for (int i = 0; i < MaxLines; i++)
        {
            var row = new GameObject("Line" + i);
            row.transform.SetParent(root.transform, false);
            // Rows are 26 apart and boxes 24 high, which leaves a gap of 2; the third row (i = 2)
            // sits at y = -56.
            row.transform.localPosition = new System.Numerics.Vector3(4, -4 - i * 26, 0);
            var box = row.AddComponent<UISprite>();
            box.spriteName = "PanelDark";
            box.anchor = UIAnchor.TopLeft;
            box.pivot = UIPivot.TopLeft;
            box.size = new System.Numerics.Vector2(900, 24);
            box.color = new Color(0, 0, 0, 0.4f);
            box.depth = 10000;
            var textGo = new GameObject("Text");
            textGo.transform.SetParent(row.transform, false);
            var label = textGo.AddComponent<UILabel>();
            label.anchor = UIAnchor.Left;
            label.pivot = UIPivot.Left;
            label.fontSize = 18;
            label.color = new Color(1, 0.15f, 0.15f, 1);
            label.supportEncoding = false;
            label.overflow = UILabelOverflow.ClampContent;
            label.size = new System.Numerics.Vector2(890, 22);
            label.depth = 10001;
            textGo.transform.localPosition = new System.Numerics.Vector3(6, 0, 0);
            // Rows start hidden; LateUpdate shows as many as there are lines.
            row.SetActive(false);
            overlayRows.Add((row, label));
        }
    }

    protected override void LateUpdate()
    {
        if (Instance != this || shownVersion == linesVersion) return;
        shownVersion = linesVersion;
        if (overlayRows.Count == 0)
        {
            // The version is already noted, so an empty list costs nothing more until it next
            // changes.
            if (mLines.Count == 0) return;
            BuildOverlay();
        }
        for (int i = 0; i < overlayRows.Count; i++)
        {
            bool on = i < mLines.Count;
            var (row, text) = overlayRows[i];
            // A row is one line high, so a message or stack trace of several lines shows just its
            // first.
            if (on) text.text = mLines[i].Split('\n')[0];
            if (row.activeSelf != on) row.SetActive(on);
        }
    }

    /// <summary>
    /// An error takes two overlay entries, message and stack trace, even when the trace is empty.
    /// The 21 lines therefore hold about ten errors. The file queue takes messages of any type but
    /// no stack traces.
    /// </summary>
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
        // The oldest line goes before the new one is added, so the count stays within MaxLines.
        if (mLines.Count >= MaxLines) mLines.RemoveAt(0);
        mLines.Add(sb.ToString());
        linesVersion++;
    }

    protected override void Update()
    {
        if (mWriteTxt.Count == 0 || string.IsNullOrEmpty(outpath)) return;
        // The frame's lines go out in one write; on failure they stay queued for the next frame.
        var sb = new StringBuilder();
        foreach (var line in mWriteTxt) sb.Append(line).Append(Environment.NewLine);
        // Appends without a byte order mark, and creates the file if it is missing.
        try { File.AppendAllText(outpath, sb.ToString(), new UTF8Encoding(false)); }
        catch (IOException) { return; }
        catch (UnauthorizedAccessException) { return; }
        mWriteTxt.Clear();
    }
}
