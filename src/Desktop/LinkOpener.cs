using System.ComponentModel;
using System.Diagnostics;

namespace Desktop;

/// <summary>Opens a web page with the desktop's own opener (xdg-open): started directly, without a shell, the address
/// handed over as one argument. Only an address the game accepts as a web page gets here; it is checked again.</summary>
public static class LinkOpener
{
    public const string Program = "xdg-open";

    /// <summary>The start of the opener for an address, or null for one that is not an http or https page.</summary>
    public static ProcessStartInfo StartInfo(string url)
    {
        if (!Game.GameApp.IsWebPage(url)) return null;
        var info = new ProcessStartInfo(Program) { UseShellExecute = false };
        info.ArgumentList.Add(url);
        return info;
    }

    public static void Open(string url)
    {
        var info = StartInfo(url);
        if (info == null) return;
        try
        {
            using var process = Process.Start(info);
        }
        catch (Exception e) when (e is Win32Exception || e is InvalidOperationException)
        {
            Engine.Log.Warning("打开网页失败（" + Program + "）: " + e.Message);
        }
    }
}
