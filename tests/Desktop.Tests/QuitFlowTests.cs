/*
 * Starts the game in a new data folder, sends it Escape and a click through xdotool, then checks
 * that it exits with code 0 and leaves a save. The game's log lines set the pace: each input waits
 * for the line showing that the game is ready for it. Xdotool runs one command to its end and
 * returns its trimmed output, from which the test reads the window's id and place.
 */
using System.Collections.Concurrent;
using System.Diagnostics;

namespace Desktop.Tests;

/// <summary>Plays the real window as a person would: Escape, then a quick click on the quit dialog's Quit button.</summary>
[Collection(SharedScreen.Name)]
public class QuitFlowTests
{
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    internal static string Xdotool(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        Process p;
        // Assert.Fail already throws; the rethrow shows the compiler that p is assigned past this
        // point.
        try { p = Process.Start(psi)!; }
        catch (System.ComponentModel.Win32Exception) { Assert.Fail("xdotool is needed (./test installs it)"); throw; }
        using (p)
        {
            var output = p.StandardOutput.ReadToEnd();
            Assert.True(p.WaitForExit(30000), "xdotool hung: " + string.Join(' ', args));
            return output.Trim();
        }
    }

    [Fact]
    public void Escape_then_a_quick_click_on_quit_saves_and_closes()
    {
        Assert.True(DesktopRun.HasDisplay, "no DISPLAY: run the tests with ./test, which starts a virtual screen");
        var dataDir = Path.Combine(Path.GetTempPath(), "game-quit-" + Guid.NewGuid().ToString("N"));
        using var game = new RunningGame(dataDir);
        game.WaitForLine("数据加载完成");
        // The search may print several ids, one a line; the first is used.
        var window = Xdotool("search", "--sync", "--name", "Marksman").Split('\n')[0];
        var geometry = Xdotool("getwindowgeometry", "--shell", window).Split('\n')
            .Select(l => l.Split('=')).Where(kv => kv.Length == 2).ToDictionary(kv => kv[0], kv => int.Parse(kv[1], System.Globalization.CultureInfo.InvariantCulture));
        // The click's offsets, 510 and 470, are fixed pixels, so they hit the button only at this
        // window size.
        Assert.Equal(1280, geometry["WIDTH"]);

        Xdotool("key", "--window", window, "Escape");
        game.WaitForLine("点击退出！");
        // The Quit button of the dialog sits left of the centre; press and release arrive within one frame.
        Xdotool("mousemove", (geometry["X"] + 510).ToString(System.Globalization.CultureInfo.InvariantCulture),
            (geometry["Y"] + 470).ToString(System.Globalization.CultureInfo.InvariantCulture), "click", "1");

        // Waiting for the exit first means the save is looked for only once the game has stopped
        // writing.
        Assert.Equal(0, game.WaitForExit());
        Assert.Contains(game.Seen, l => l.Contains("保存存档-"));
        Assert.True(File.Exists(Path.Combine(dataDir, "bin_local")), "no save written");
        Directory.Delete(dataDir, true);
    }
}
