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
        using var host = new DesktopHost(options);
        return host.Run();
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
    public int Width = 1280, Height = 720;

    public const string Usage =
        "usage: Desktop [--scene NAME] [--frames N] [--screenshot FILE.png] [--data-dir DIR] [--fullscreen] [--size WxH] [--uncapped] [--frame-report]";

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
                case "--size":
                    var parts = Next().Split('x');
                    if (parts.Length != 2 || !int.TryParse(parts[0], out o.Width) || !int.TryParse(parts[1], out o.Height))
                        throw new ArgumentException("--size needs WIDTHxHEIGHT");
                    break;
                case "-h": case "--help": o.Help = true; break;
                default: throw new ArgumentException("unknown option " + args[i]);
            }
        }
        return o;
    }
}
