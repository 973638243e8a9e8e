using System.Runtime.InteropServices;

namespace Desktop;

/// <summary>The size of the X screen the window opens on, read before the window opens (null where there is no X).</summary>
public static class ScreenSize
{
    const string LibX11 = "libX11.so.6";
    [DllImport(LibX11)] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(LibX11)] static extern int XCloseDisplay(IntPtr display);
    [DllImport(LibX11)] static extern int XDefaultScreen(IntPtr display);
    [DllImport(LibX11)] static extern int XDisplayWidth(IntPtr display, int screen);
    [DllImport(LibX11)] static extern int XDisplayHeight(IntPtr display, int screen);

    public static (int Width, int Height)? Read()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return null;
            try
            {
                int screen = XDefaultScreen(display);
                int w = XDisplayWidth(display, screen), h = XDisplayHeight(display, screen);
                return w > 0 && h > 0 ? (w, h) : null;
            }
            finally { XCloseDisplay(display); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    /// <summary>A window size asked for that is larger than the screen, fitted to it (keeping the smallest playable
    /// size); null when it fits or the screen is not known.</summary>
    public static (int Width, int Height)? Fit(int width, int height, (int Width, int Height)? screen)
    {
        if (screen is not var (sw, sh) || (width <= sw && height <= sh)) return null;
        return (Math.Max(DesktopOptions.MinWidth, Math.Min(width, sw)), Math.Max(DesktopOptions.MinHeight, Math.Min(height, sh)));
    }
}
