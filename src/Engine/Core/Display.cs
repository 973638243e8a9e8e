namespace Engine;

/// <summary>Facts about the monitor the window is on, filled in by the window host; zero when unknown (headless).</summary>
public static class Display
{
    public static int MonitorWidthPixels { get; private set; }
    public static int MonitorHeightPixels { get; private set; }
    /// <summary>Physical size in millimetres, as the system reports it; zero when it reports none.</summary>
    public static int MonitorWidthMm { get; private set; }
    public static int MonitorHeightMm { get; private set; }

    public static void SetMonitor(int widthPixels, int heightPixels, int widthMm, int heightMm)
    {
        MonitorWidthPixels = Math.Max(0, widthPixels);
        MonitorHeightPixels = Math.Max(0, heightPixels);
        MonitorWidthMm = Math.Max(0, widthMm);
        MonitorHeightMm = Math.Max(0, heightMm);
    }
}
