using System.Globalization;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Desktop.Tests;

/// <summary>A long session's memory in the real window: a returning player goes from the hub into level 1's battle and
/// back (the pause panel's back button) again and again, then leaves the hub open. Every battle and the hub stay within
/// the budget, at every moment of the session too, what a battle loaded is given back with it, and the process's
/// resident memory stops growing after the first rounds.</summary>
public class WindowMemoryTests
{
    /// <summary>The most resident memory a scene of the game may take (MB).</summary>
    public const int Budget = 200;

    readonly ITestOutputHelper output;
    public WindowMemoryTests(ITestOutputHelper output) { this.output = output; }

    /// <summary>Resident and peak resident memory of a process in MB (/proc/PID/status: VmRSS, VmHWM).</summary>
    static (int Rss, int Peak) Memory(int pid)
    {
        int rss = 0, peak = 0;
        foreach (var line in File.ReadLines("/proc/" + pid.ToString(CultureInfo.InvariantCulture) + "/status"))
        {
            if (line.StartsWith("VmRSS:")) rss = Kb(line) / 1024;
            else if (line.StartsWith("VmHWM:")) peak = Kb(line) / 1024;
        }
        return (rss, peak);
        static int Kb(string line) => int.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);
    }

    static bool InTheHub(ScreenView s) => s.Scene == "Scene_Entry" && s.Screen == "Main" && s.Find("Close") == null && s.Find("CloseBtn") == null
        && s.Controls.Any(c => c.Path.Contains("/PanelMain/"));

    static void ToTheHub(WindowDriver w, string what) => w.WaitFor(s =>
    {
        if (InTheHub(s)) return true;
        var next = s.Scene == "Scene_Entry" ? s.Find("Close") ?? s.Find("CloseBtn") ?? s.Find("BackBtn") : s.Find("Ok") ?? s.Find("OkBtn");
        if (next != null) { w.Click(next); Thread.Sleep(800); }
        return false;
    }, what, 90);

    static void IntoTheBattle(WindowDriver w)
    {
        w.Click("Campaign");
        w.WaitFor(s =>
        {
            if (s.Scene == "Scene_Chapter1" && s.Battle is { Running: true }) return true;
            Control next;
            if (s.Screen == "LevelSelect") next = s.Find("StartBtn");
            else if (s.Screen == "PreBattleNormal") next = s.Find("ForceStart") ?? s.Find("StartBtn");
            else next = s.Find("Tap") ?? s.Find("ForceStart");
            if (next != null) { w.Click(next); Thread.Sleep(600); }
            return false;
        }, "the battle of level 1", 90);
        // The street is drawn for a while.
        Thread.Sleep(1500);
    }

    /// <summary>The native memory in use that a memory line of the host tells (MB).</summary>
    static double NativeInUse(string line)
    {
        var m = Regex.Match(line, @"native heap ([0-9.]+) MB in use");
        Assert.True(m.Success, "no native heap figure in " + line);
        return double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
    }

    /// <summary>The host's memory line (GAME_MEMORY_LOG) next logged in the hub.</summary>
    static string NextHubMemoryLine(WindowDriver w)
    {
        w.Game.Drain();
        int from = w.Game.Seen.Count;
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (DateTime.UtcNow < deadline)
        {
            w.Game.TryWaitForLine("\u0000", TimeSpan.FromMilliseconds(300));
            var line = w.Game.Seen.Skip(from).FirstOrDefault(l => l.Contains(" Scene_Entry memory:"));
            if (line != null) return line;
        }
        Assert.Fail("no memory line from the hub");
        return null;
    }

    [Fact]
    public void Battles_and_the_hub_give_back_what_they_loaded_and_memory_levels_off()
    {
        var dir = WindowShots.PrepareSave((data, a) =>
        {
            a.RoleData.ShowOpenStory = false;
            foreach (var t in a.TutorialDatas.Values) t.IsCompleted = true;
        });
        using var w = new WindowDriver(dataDir: dir, environment: new Dictionary<string, string> { ["GAME_MEMORY_LOG"] = "1" });
        w.Game.WaitForLine("数据加载完成");
        w.Click("StartBtn");
        ToTheHub(w, "the hub with its offers closed");
        var start = Memory(w.Game.Id);
        double nativeAtStart = NativeInUse(NextHubMemoryLine(w));
        output.WriteLine("hub at the start: " + start.Rss + " MB resident, peak " + start.Peak + " MB, native heap " + nativeAtStart + " MB");
        Assert.True(start.Rss < Budget, "the hub at the start holds " + start.Rss + " MB");
        // Nor did it take more on the way: its first screens load no second copy of the atlas.
        Assert.True(start.Peak < Budget, "the start took up to " + start.Peak + " MB");

        const int Cycles = 5;
        var hub = new int[Cycles + 1];
        var native = new double[Cycles + 1];
        for (int cycle = 1; cycle <= Cycles; cycle++)
        {
            IntoTheBattle(w);
            var battle = Memory(w.Game.Id);
            Assert.True(battle.Rss < Budget, "battle " + cycle + ", entered from the hub, holds " + battle.Rss + " MB");
            w.Key("Escape");
            w.Click("BackBtn", 20);
            ToTheHub(w, "the hub after battle " + cycle);
            // The street's meshes, textures and pictures went with it (the smoothing pass's window-sized one too).
            var line = NextHubMemoryLine(w);
            Assert.True(line.Contains("WorldLayer 0 meshes, 0 textures, 0 targets"), "the hub keeps the battle's uploads: " + line);
            hub[cycle] = Memory(w.Game.Id).Rss;
            native[cycle] = NativeInUse(line);
            output.WriteLine("cycle " + cycle + ": battle " + battle.Rss + " MB, hub " + hub[cycle] + " MB; " + line);
        }
        Thread.Sleep(10000);
        var idle = Memory(w.Game.Id);
        output.WriteLine("hub after 10 s: " + idle.Rss + " MB resident, peak " + idle.Peak + " MB");

        Assert.True(hub[Cycles] < Budget, "the hub after battle " + Cycles + " holds " + hub[Cycles] + " MB");
        // After the first rounds (code compiled, the battle's first loads), a round costs no more memory.
        Assert.True(hub[Cycles] <= hub[2] + 4, "the hub grew from " + hub[2] + " MB after battle 2 to " + hub[Cycles] + " MB after battle " + Cycles);
        // What the battles had the GL driver and the libraries allocate is given back, but for the driver's caches of
        // the first battle (a window-sized picture kept would be 7 MB, the battle's shaders several more).
        Assert.True(native[Cycles] <= nativeAtStart + 8, "native memory in use in the hub: " + nativeAtStart + " MB at the start, "
            + native[Cycles] + " MB after battle " + Cycles);
        // (A hub's figure moves by a few MB with what the driver has in hand when it is read.)
        double early = Math.Max(native[1], native[2]);
        Assert.True(native[Cycles] <= early + 2, "native memory in use in the hub grew from " + early + " MB after the first battles to "
            + native[Cycles] + " MB after battle " + Cycles);
        // Nor did any scene change take more on the way: the battle goes before the hub is read, and a new scene's
        // first frames give back what its loading left (195-197 MB at most here on an idle machine or a busy one).
        Assert.True(idle.Peak < Budget, "peak resident memory " + idle.Peak + " MB");
        w.Game.Signal("TERM");
        Assert.Equal(0, w.Game.WaitForExit());
        Directory.Delete(dir, true);
    }
}

/// <summary>The memory of the scenes a player can start straight away, on the run's screen.</summary>
[Collection(SharedScreen.Name)]
public class SceneMemoryTests
{
    readonly ITestOutputHelper output;
    public SceneMemoryTests(ITestOutputHelper output) { this.output = output; }

    /// <summary>A scene started on its own (the showcase scenes, a battle with no menu before it), in memory at the end
    /// of a few seconds of drawing.</summary>
    [Theory]
    [InlineData("Sample_UI")]
    [InlineData("Sample_World")]
    [InlineData("Scene_Chapter1")]
    public void A_scene_started_on_its_own_stays_within_the_memory_budget(string scene)
    {
        var r = DesktopRun.Run(TimeSpan.FromSeconds(120), "--scene", scene, "--frames", "300", "--frame-report",
            "--data-dir", Path.Combine(Path.GetTempPath(), "game-memory-" + Guid.NewGuid().ToString("N")));
        Assert.True(r.ExitCode == 0, "exit " + r.ExitCode + "\n" + r.Error);
        var m = Regex.Match(r.Output, @"memory: peak (\d+) MB resident, (\d+) MB now");
        Assert.True(m.Success, r.Output);
        int now = int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
        output.WriteLine(scene + ": " + m.Value);
        Assert.True(now < WindowMemoryTests.Budget, scene + " holds " + now + " MB");
    }

    /// <summary>A battle's first seconds recompile much of its code; the memory the runtime's compiler worked in is
    /// given back while the battle goes on, although a battle makes so little garbage that no collection comes: the
    /// native memory in use ten seconds in is no more than two and a half seconds in.</summary>
    [Fact]
    public void A_battle_gives_back_the_memory_its_first_seconds_compiled_in()
    {
        var dir = Path.Combine(Path.GetTempPath(), "game-memory-" + Guid.NewGuid().ToString("N"));
        using var game = new RunningGame(dir, new Dictionary<string, string> { ["GAME_MEMORY_LOG"] = "1" }, "--scene", "Scene_Chapter1", "--frames", "601");
        Assert.Equal(0, game.WaitForExit());
        game.Drain();
        double At(int frame)
        {
            var line = game.Seen.FirstOrDefault(l => l.StartsWith("frame " + frame.ToString(CultureInfo.InvariantCulture) + " Scene_Chapter1 memory:", StringComparison.Ordinal));
            Assert.True(line != null, "no memory line at frame " + frame + ":\n" + string.Join("\n", game.Seen.Where(l => l.Contains(" memory:"))));
            output.WriteLine(line);
            var m = Regex.Match(line, @"native heap ([0-9.]+) MB in use");
            Assert.True(m.Success, line);
            return double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
        }
        double early = At(150), late = At(600);
        // (Kept, that memory made it 2 MB more; half a MB is what the driver's own blocks move by.)
        Assert.True(late <= early + 0.5, "native memory in use grew from " + early + " MB at frame 150 to " + late + " MB at frame 600");
        Directory.Delete(dir, true);
    }
}
