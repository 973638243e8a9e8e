namespace Engine;

/// <summary>Facts about the monitor the window is on, filled in by the window host; zero when unknown (headless).</summary>
public static class Display
{
    public static int MonitorWidthPixels { get; private set; }
    public static int MonitorHeightPixels { get; private set; }
    /// <summary>Physical size in millimetres, as the system reports it; zero when it reports none.</summary>
    public static int MonitorWidthMm { get; private set; }
    public static int MonitorHeightMm { get; private set; }

    /// <summary>The running world's listeners to <see cref="MonitorChanged"/> (a new world starts with none).</summary>
    static readonly WorldStatic<Action> _monitorChanged = WorldStatic.Of<Action>(null);

    /// <summary>Raised by <see cref="SetMonitor"/> when the facts change, on the thread that runs the world.</summary>
    public static event Action MonitorChanged
    {
        add => _monitorChanged.Value += value;
        remove => _monitorChanged.Value -= value;
    }

    public static void SetMonitor(int widthPixels, int heightPixels, int widthMm, int heightMm)
    {
        int w = Math.Max(0, widthPixels), h = Math.Max(0, heightPixels), wMm = Math.Max(0, widthMm), hMm = Math.Max(0, heightMm);
        if (w == MonitorWidthPixels && h == MonitorHeightPixels && wMm == MonitorWidthMm && hMm == MonitorHeightMm) return;
        MonitorWidthPixels = w;
        MonitorHeightPixels = h;
        MonitorWidthMm = wMm;
        MonitorHeightMm = hMm;
        _monitorChanged.Value?.Invoke();
    }
}
