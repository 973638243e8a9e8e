using System.Runtime.InteropServices;
using Engine;

namespace Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        DesktopOptions options;
        try { options = DesktopOptions.Parse(args); }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(DesktopOptions.Usage);
            return 2;
        }
        if (options.Help) { Console.WriteLine(DesktopOptions.Usage); return 0; }
        if (!DesktopHost.HasDisplay())
        {
            Console.Error.WriteLine("No display found: set DISPLAY (X11) or WAYLAND_DISPLAY, or start the game with ./run, which starts a virtual screen when there is none.");
            return 3;
        }
        var host = new DesktopHost(options);
        int code;
        try { code = host.Run(); }
        catch
        {
            host.Dispose();
            throw;
        }
        ProcessEnd.Now(code);
        host.Dispose();
        return code;
    }
}

/// <summary>
/// The end of the game's process once its last frame is over. The window, its OpenGL objects, the sound device, the
/// X connections and every native allocation go with the process: closing them one by one, the runtime's shutdown and
/// the native libraries' exit handlers only delay the end (tens of ms) without anything more being kept. Everything
/// the game writes (the save, the screenshot, the screen report) is written and closed before the last frame ends;
/// the console, ours and the native libraries' buffered output, is flushed first.
/// </summary>
static class ProcessEnd
{
    [DllImport("libc", EntryPoint = "fflush")] static extern int FlushAll(IntPtr stream);
    [DllImport("libc", EntryPoint = "_exit")] static extern void ExitNow(int code);

    /// <summary>Ends the process with <paramref name="code"/> at once (Linux); elsewhere returns, for the usual shutdown.</summary>
    public static void Now(int code)
    {
        if (!OperatingSystem.IsLinux()) return;
        Console.Out.Flush();
        Console.Error.Flush();
        FlushAll(IntPtr.Zero);   // every C stream, for a native library that left output in its buffer
        ExitNow(code);
    }
}

/// <summary>Command-line options of the desktop game.</summary>
public sealed class DesktopOptions
{
    public string Scene;
    public int Frames = -1;
    public string Screenshot;
    public string DataDir;
    public bool Fullscreen;
    public bool Help;
    /// <summary>Ignore the frame-rate target (for measuring frame times).</summary>
    public bool Uncapped;
    /// <summary>Print the mean frame time at the end of the run.</summary>
    public bool FrameReport;
    /// <summary>4x multisampling asked for on the command line (a graphics setting otherwise).</summary>
    public bool Msaa;
    /// <summary>A file the host keeps rewriting with what is on the screen (for tests that play the window).</summary>
    public string ScreenReport;
    public int Width = 1280, Height = 720;

    /// <summary>The smallest window the screens are laid out for.</summary>
    public const int MinWidth = 640, MinHeight = 360;

    public const string Usage =
        "usage: Desktop [options]\n" +
        "  --scene NAME          start in the scene NAME instead of the menu (for example Sample_UI, Sample_World)\n" +
        "  --frames N            quit after N frames (N >= 1)\n" +
        "  --screenshot FILE     write the last frame to FILE (PNG) before quitting\n" +
        "  --data-dir DIR        keep the save and settings in DIR (default: $GAME_DATA_DIR or ~/.local/share/marksman)\n" +
        "  --content-dir DIR     read the game's content from DIR (default: the content folder of the build)\n" +
        "  --size WxH            window size in pixels, at least 640x360 (default 1280x720)\n" +
        "  --fullscreen          start in full screen (F11 toggles at any time)\n" +
        "  --msaa                smooth edges with 4x multisampling (off by default; never under a software renderer)\n" +
        "  --uncapped            ignore the frame-rate target and vertical sync (for measuring frame times)\n" +
        "  --frame-report        print the mean frame time and draw statistics when the game ends\n" +
        "  --screen-report FILE  keep FILE rewritten with what the screen shows (controls, HUD, enemies in sight; for tests)\n" +
        "  -h, --help            show this help";

    public static DesktopOptions Parse(string[] args)
    {
        var o = new DesktopOptions();
        for (int i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException("missing value after " + args[i]);
            switch (args[i])
            {
                case "--scene": o.Scene = Next(); break;
                case "--frames":
                    if (!int.TryParse(Next(), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out o.Frames) || o.Frames < 1)
                        throw new ArgumentException("--frames needs a positive number");
                    break;
                case "--screenshot": o.Screenshot = Next(); break;
                case "--data-dir": o.DataDir = Next(); break;
                case "--content-dir": AppPaths.ContentPath = Next(); break;
                case "--fullscreen": o.Fullscreen = true; break;
                case "--uncapped": o.Uncapped = true; break;
                case "--frame-report": o.FrameReport = true; break;
                case "--msaa": o.Msaa = true; break;
                case "--screen-report": o.ScreenReport = Next(); break;
                case "--size":
                    var parts = Next().Split('x');
                    var inv = System.Globalization.CultureInfo.InvariantCulture;
                    if (parts.Length != 2
                        || !int.TryParse(parts[0], System.Globalization.NumberStyles.None, inv, out o.Width)
                        || !int.TryParse(parts[1], System.Globalization.NumberStyles.None, inv, out o.Height))
                        throw new ArgumentException("--size needs WIDTHxHEIGHT, for example 1280x720");
                    if (o.Width < MinWidth || o.Height < MinHeight)
                        throw new ArgumentException("--size " + o.Width + "x" + o.Height + " is too small: the game needs at least " + MinWidth + "x" + MinHeight);
                    break;
                case "-h": case "--help": o.Help = true; break;
                default: throw new ArgumentException("unknown option " + args[i]);
            }
        }
        return o;
    }
}
