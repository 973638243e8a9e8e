using System.Runtime.InteropServices;
using Engine;

namespace Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        NativeMemory.ReturnLargeBlocksWhenFreed();
        DesktopOptions options;
        try { options = DesktopOptions.Parse(args); }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(DesktopOptions.Usage);
            return 2;
        }
        if (options.Help) { Console.WriteLine(DesktopOptions.Usage); return 0; }
        if (options.OutputProblem() is string outputProblem)
        {
            Console.Error.WriteLine(outputProblem);
            return DesktopOptions.ExitOutputFile;
        }
        if (!DesktopHost.HasDisplay())
        {
            Console.Error.WriteLine("No display found: set DISPLAY (X11) or WAYLAND_DISPLAY, or start the game with ./run, which starts a virtual screen when there is none.");
            return 3;
        }
        // A window larger than the screen (the software renderer would draw every pixel of it): fitted to the screen.
        // Only a size larger than the usual one needs the look-up.
        if (!options.Fullscreen && (options.Width > 1280 || options.Height > 720)
            && ScreenSize.Fit(options.Width, options.Height, ScreenSize.Read()) is var (fw, fh))
        {
            Console.Error.WriteLine("--size " + options.Width + "x" + options.Height + " is larger than the screen: the window opens at " + fw + "x" + fh + ".");
            (options.Width, options.Height) = (fw, fh);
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
    /// <summary>The largest side a window may be asked for (a texture's largest side on common GPUs); a window larger
    /// than its monitor is fitted to the monitor once open.</summary>
    public const int MaxSide = 16384;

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
        "  -h, --help            show this help\n" +
        "exit codes: 0 done; 2 bad options; 3 no display or no window; 4 the scene could not be loaded; 5 a file asked for\n" +
        "  (--screenshot, --screen-report) cannot be written; 6 the save folder cannot be used (not writable, in use by\n" +
        "  another copy of the game, the save cannot be read) or the last save failed; 7 the game's content is missing or damaged";

    /// <summary>The exit code of a run whose --screenshot or --screen-report file cannot be written.</summary>
    public const int ExitOutputFile = 5;

    /// <summary>Why a file the options ask the game to write (the screenshot, the screen report) cannot be written,
    /// or null: checked before the game starts, so that a run does not end with nothing to show. Leaves no file behind
    /// that was not there.</summary>
    public string OutputProblem()
    {
        foreach (var (option, path) in new[] { ("--screenshot", Screenshot), ("--screen-report", ScreenReport) })
        {
            if (path == null) continue;
            if (WriteProblem(path) is string why) return option + " " + path + " cannot be written: " + why;
        }
        return null;
    }

    static string WriteProblem(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            if (Directory.Exists(full)) return "it is a folder";
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (File.Exists(full))
            {
                using var _ = new FileStream(full, FileMode.Open, FileAccess.Write, FileShare.ReadWrite);
            }
            else
            {
                using (new FileStream(full, FileMode.CreateNew, FileAccess.Write, FileShare.ReadWrite)) { }
                File.Delete(full);
            }
            return null;
        }
        catch (UnauthorizedAccessException) { return "permission denied"; }
        catch (Exception e) when (e is IOException or NotSupportedException or ArgumentException) { return e.Message; }
    }

    public static DesktopOptions Parse(string[] args)
    {
        var o = new DesktopOptions();
        for (int i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException("missing value after " + args[i]);
            // A file or folder option given an empty value (an unset shell variable) is a mistake, not "here".
            string NextPath()
            {
                var option = args[i];
                var value = Next();
                return string.IsNullOrWhiteSpace(value) ? throw new ArgumentException(option + " needs a file or folder name, not an empty one") : value;
            }
            switch (args[i])
            {
                case "--scene": o.Scene = Next(); break;
                case "--frames":
                    if (!int.TryParse(Next(), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out o.Frames) || o.Frames < 1)
                        throw new ArgumentException("--frames needs a positive number");
                    break;
                case "--screenshot": o.Screenshot = NextPath(); break;
                case "--data-dir": o.DataDir = NextPath(); break;
                case "--content-dir": AppPaths.ContentPath = NextPath(); break;
                case "--fullscreen": o.Fullscreen = true; break;
                case "--uncapped": o.Uncapped = true; break;
                case "--frame-report": o.FrameReport = true; break;
                case "--msaa": o.Msaa = true; break;
                case "--screen-report": o.ScreenReport = NextPath(); break;
                case "--size":
                    var parts = Next().Split('x');
                    var inv = System.Globalization.CultureInfo.InvariantCulture;
                    if (parts.Length != 2
                        || !int.TryParse(parts[0], System.Globalization.NumberStyles.None, inv, out o.Width)
                        || !int.TryParse(parts[1], System.Globalization.NumberStyles.None, inv, out o.Height))
                        throw new ArgumentException("--size needs WIDTHxHEIGHT, for example 1280x720");
                    if (o.Width < MinWidth || o.Height < MinHeight)
                        throw new ArgumentException("--size " + o.Width + "x" + o.Height + " is too small: the game needs at least " + MinWidth + "x" + MinHeight);
                    if (o.Width > MaxSide || o.Height > MaxSide)
                        throw new ArgumentException("--size " + o.Width + "x" + o.Height + " is too large: at most " + MaxSide + " pixels a side (a size larger than the monitor is fitted to it)");
                    break;
                case "-h": case "--help": o.Help = true; break;
                default: throw new ArgumentException("unknown option " + args[i]);
            }
        }
        return o;
    }
}
