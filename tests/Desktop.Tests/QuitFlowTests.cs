using System.Collections.Concurrent;
using System.Diagnostics;

namespace Desktop.Tests;

/// <summary>Plays the real window as a person would: Escape, then a quick click on the quit dialog's Quit button.</summary>
public class QuitFlowTests
{
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    sealed class RunningGame : IDisposable
    {
        readonly Process _process;
        readonly BlockingCollection<string> _lines = new();
        public readonly List<string> Seen = new();

        public RunningGame(string dataDir)
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            psi.ArgumentList.Add(DesktopRun.ProgramPath);
            psi.ArgumentList.Add("--data-dir"); psi.ArgumentList.Add(dataDir);
            psi.Environment["GAME_CONTENT_DIR"] = Path.Combine(DesktopRun.RepoRoot, "content");
            psi.Environment["GAME_NO_AUDIO"] = "1";
            _process = Process.Start(psi)!;
            _process.ErrorDataReceived += (_, e) => { if (e.Data != null) _lines.Add(e.Data); };
            _process.OutputDataReceived += (_, e) => { if (e.Data != null) _lines.Add(e.Data); };
            _process.BeginErrorReadLine();
            _process.BeginOutputReadLine();
        }

        /// <summary>Reads the game's log until a line holds <paramref name="fragment"/>.</summary>
        public void WaitForLine(string fragment)
        {
            if (Seen.Any(l => l.Contains(fragment))) return;
            var deadline = DateTime.UtcNow + Patience;
            while (DateTime.UtcNow < deadline)
            {
                if (!_lines.TryTake(out var line, TimeSpan.FromMilliseconds(200))) { if (_process.HasExited) break; continue; }
                Seen.Add(line);
                if (line.Contains(fragment)) return;
            }
            Assert.Fail("the game never logged '" + fragment + "'. Log:\n" + string.Join("\n", Seen.TakeLast(30)));
        }

        public int WaitForExit()
        {
            Assert.True(_process.WaitForExit((int)Patience.TotalMilliseconds), "the game did not quit");
            _process.WaitForExit();
            while (_lines.TryTake(out var line)) Seen.Add(line);
            return _process.ExitCode;
        }

        public void Dispose()
        {
            if (!_process.HasExited) _process.Kill(entireProcessTree: true);
            _process.Dispose();
        }
    }

    static string Xdotool(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        Process p;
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
    public void EscapeThenAQuickClickOnQuitSavesAndCloses()
    {
        Assert.True(DesktopRun.HasDisplay, "no DISPLAY: run the tests with ./test, which starts a virtual screen");
        var dataDir = Path.Combine(Path.GetTempPath(), "game-quit-" + Guid.NewGuid().ToString("N"));
        using var game = new RunningGame(dataDir);
        game.WaitForLine("数据加载完成");
        var window = Xdotool("search", "--sync", "--name", "Marksman").Split('\n')[0];
        var geometry = Xdotool("getwindowgeometry", "--shell", window).Split('\n')
            .Select(l => l.Split('=')).Where(kv => kv.Length == 2).ToDictionary(kv => kv[0], kv => int.Parse(kv[1], System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(1280, geometry["WIDTH"]);

        Xdotool("key", "--window", window, "Escape");
        game.WaitForLine("点击退出！");
        // The Quit button of the dialog sits left of the centre; press and release arrive within one frame.
        Xdotool("mousemove", (geometry["X"] + 510).ToString(System.Globalization.CultureInfo.InvariantCulture),
            (geometry["Y"] + 470).ToString(System.Globalization.CultureInfo.InvariantCulture), "click", "1");

        Assert.Equal(0, game.WaitForExit());
        Assert.Contains(game.Seen, l => l.Contains("保存存档-"));
        Assert.True(File.Exists(Path.Combine(dataDir, "bin_local")), "no save written");
        Directory.Delete(dataDir, true);
    }
}
