using System.Diagnostics;
using System.Globalization;

namespace Desktop.Tests;

/// <summary>What the window promises a player: saves on the way out however it goes, and clear endings.</summary>
[Collection(SharedScreen.Name)]
public class HostPromisesTests
{
    static string TempPath(string prefix) => Path.Combine(Path.GetTempPath(), prefix + Guid.NewGuid().ToString("N"));

    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public void A_quit_signal_saves_and_quits_like_a_second_close(string signal)
    {
        Assert.True(DesktopRun.HasDisplay, "no DISPLAY: run the tests with ./test, which starts a virtual screen");
        var dataDir = TempPath("game-signal-");
        using var game = new RunningGame(dataDir);
        game.WaitForLine("数据加载完成");
        Assert.False(File.Exists(Path.Combine(dataDir, "bin_local")), "a first start writes nothing");
        game.Signal(signal);
        Assert.Equal(0, game.WaitForExit());
        Assert.Contains(game.Seen, l => l.Contains("保存存档-"));
        Assert.True(File.Exists(Path.Combine(dataDir, "bin_local")), "no save written");
        Directory.Delete(dataDir, true);
    }

    /// <summary>Under a window manager a minimised window gets no frames unless the host asks for them.</summary>
    [Fact]
    public void Minimising_under_a_window_manager_pauses_and_saves_while_minimised()
    {
        // a screen of its own with a window manager, so that minimising is real and the other window tests keep their plain screen
        using var screen = new PrivateScreen(140, windowManager: true);
        var dataDir = TempPath("game-minimise-");
        using var game = new RunningGame(dataDir, new Dictionary<string, string> { ["DISPLAY"] = screen.Display });
        game.WaitForLine("数据加载完成");
        var save = Path.Combine(dataDir, "bin_local");
        Assert.False(File.Exists(save));
        // On a busy machine the window manager may not manage the new window yet when the first request
        // arrives (the request is then dropped): ask again until the game reports the pause.
        bool paused = false;
        for (int attempt = 0; attempt < 5 && !paused; attempt++)
        {
            screen.Xdotool("search", "--sync", "--name", "Marksman", "windowminimize");
            paused = game.TryWaitForLine("进入后台-", TimeSpan.FromSeconds(10));
        }
        Assert.True(paused, "the game never paused while minimised. Log:\n" + string.Join("\n", game.Seen.TakeLast(30)));
        Assert.True(File.Exists(save), "the pause saved nothing");
        Assert.False(game.HasExited);
        game.Signal("TERM");
        Assert.Equal(0, game.WaitForExit());
        Directory.Delete(dataDir, true);
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_ends_with_one_message_and_a_failure_code()
    {
        Assert.True(DesktopRun.HasDisplay, "no DISPLAY: run the tests with ./test");
        var file = TempPath("game-not-a-folder-");
        File.WriteAllText(file, "");
        try
        {
            var r = DesktopRun.Run(TimeSpan.FromSeconds(60), "--data-dir", Path.Combine(file, "save"), "--frames", "30");
            Assert.Equal(6, r.ExitCode);
            Assert.Contains("The save folder " + Path.Combine(file, "save") + " cannot be used", r.Error);
            Assert.DoesNotContain("Unhandled exception", r.Error + r.Output);
        }
        finally { File.Delete(file); }
    }

    /// <summary>Content the start needs that is missing or damaged: named in the window and on the console, exit 7 (a
    /// damaged font crashed the native text renderer; a broken screen file ended with exit 4 and a console line; a
    /// damaged atlas image left the buttons invisible). "CUT" keeps the first tenth of a file, "RANDOM" fills it with
    /// random bytes.</summary>
    [Theory]
    [InlineData("Localization/game_tables.json", null, "Localization/game_tables.json: localisation file missing", null)]
    [InlineData("Fonts/GameSans.otf", null, "Fonts/GameSans.otf: font file missing", null)]
    [InlineData("Datas/bin_levels.json", "[\n {\"ID\": }\n]", "bin_levels.json, line 2, position 9", null)]
    [InlineData("Fonts/GameSans.otf", "CUT", "Fonts/GameSans.otf: cut short", null)]
    [InlineData("Fonts/GameSansBold.otf", "RANDOM", "Fonts/GameSansBold.otf: not a TrueType or OpenType font", null)]
    [InlineData("UI/Posters.json", "{ \"broken\": ", "UI/Posters", null)]
    [InlineData("Scenes/Scene_Entry.json", "{ \"broken\": ", "Scenes/Scene_Entry", null)]
    [InlineData("ProjectSettings.json", "{ \"broken\": ", "ProjectSettings.json", null)]
    [InlineData("Atlases/Game.json", "{ \"broken\": ", "Atlases/Game.json", null)]
    [InlineData("Atlases/Game.png", "CUT", "Atlases/Game.png: cut short", null)]
    [InlineData("UI/UI_Prefab_Panel_OpenStory.json", null, "the opening story's screen is missing", null)]
    // A figure a battle shows: met when the battle starts, told the same way.
    [InlineData("Models/Figures/Soldier.json", "{ \"parts\": [ ", "Models/Figures/Soldier: bad JSON", "Scene_Chapter1")]
    public void A_fatal_content_error_names_the_file_and_ends_with_a_failure_code(string file, string brokenText, string named, string scene)
    {
        Assert.True(DesktopRun.HasDisplay, "no DISPLAY: run the tests with ./test");
        var content = TempPath("game-content-");
        var dataDir = TempPath("game-content-data-");
        try
        {
            CopyFolder(Path.Combine(DesktopRun.RepoRoot, "content"), content);
            var path = Path.Combine(content, file);
            if (brokenText == null) File.Delete(path);
            else if (brokenText == "CUT") File.WriteAllBytes(path, File.ReadAllBytes(path)[..(int)(new FileInfo(path).Length / 10)]);
            else if (brokenText == "RANDOM")
            {
                var bytes = new byte[new FileInfo(path).Length];
                new Random(139).NextBytes(bytes);
                File.WriteAllBytes(path, bytes);
            }
            else File.WriteAllText(path, brokenText);
            // The table error waits for the player's OK: the frame limit ends the run.
            var args = new List<string> { "--content-dir", content, "--data-dir", dataDir, "--frames", scene == null ? "30" : "600" };
            if (scene != null) args.AddRange(new[] { "--scene", scene });
            var r = DesktopRun.Run(TimeSpan.FromSeconds(120), args.ToArray());
            Assert.True(r.ExitCode == 7, "exit " + r.ExitCode + "\n" + string.Join("\n", (r.Error + r.Output).Split('\n').TakeLast(15)));
            Assert.Contains(named, r.Error + r.Output);
            Assert.DoesNotContain("Unhandled exception", r.Error + r.Output);
        }
        finally
        {
            Directory.Delete(content, true);
            if (Directory.Exists(dataDir)) Directory.Delete(dataDir, true);
        }
    }

    [Fact]
    public void A_second_copy_on_the_same_data_folder_is_refused_and_the_first_keeps_it_until_it_ends()
    {
        Assert.True(DesktopRun.HasDisplay, "no DISPLAY: run the tests with ./test");
        var dataDir = TempPath("game-twice-");
        try
        {
            using (var first = new RunningGame(dataDir))
            {
                first.WaitForLine("数据加载完成");
                var second = DesktopRun.Run(TimeSpan.FromSeconds(60), "--data-dir", dataDir, "--frames", "20");
                Assert.Equal(6, second.ExitCode);
                Assert.Contains("The game is already running with the save folder " + Path.GetFullPath(dataDir), second.Error);
                Assert.DoesNotContain("Unhandled exception", second.Error + second.Output);
                // The refused copy read and wrote nothing: no table, no save, no settings.
                Assert.DoesNotContain("加载玩家存档", second.Output + second.Error);
                Assert.False(first.HasExited);
                // However the first copy ends (here the hardest way), the folder is free again.
                using var kill = Process.Start("kill", new[] { "-KILL", first.Id.ToString(CultureInfo.InvariantCulture) })!;
                kill.WaitForExit();
                first.WaitForExit();
            }
            var third = DesktopRun.Run(TimeSpan.FromSeconds(60), "--data-dir", dataDir, "--frames", "20");
            Assert.Equal(0, third.ExitCode);
        }
        finally { if (Directory.Exists(dataDir)) Directory.Delete(dataDir, true); }
    }

    /// <summary>The refusal names the save folder in the folder's own letters: with the window's built-in font a
    /// Cyrillic name was drawn as question marks, the same picture as a name of question marks.</summary>
    [Fact]
    public void The_refusal_screen_draws_a_save_folder_s_name_in_its_own_letters()
    {
        Assert.True(DesktopRun.HasDisplay, "no DISPLAY: run the tests with ./test");
        var parent = TempPath("game-names-");
        try
        {
            var shots = new List<byte[]>();
            foreach (var name in new[] { "Сохранения", "??????????" })
            {
                var dir = Path.Combine(parent, name);
                Directory.CreateDirectory(dir);
                // The folder held as a running copy holds it.
                using var held = new FileStream(Path.Combine(dir, Engine.AppPaths.LockFileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
                var shot = Path.Combine(parent, shots.Count + ".png");
                var r = DesktopRun.Run(TimeSpan.FromSeconds(60), "--data-dir", dir, "--frames", "3", "--screenshot", shot);
                Assert.Equal(6, r.ExitCode);
                Assert.Contains("already running", r.Error);
                shots.Add(File.ReadAllBytes(shot));
            }
            Assert.False(shots[0].AsSpan().SequenceEqual(shots[1]), "the Cyrillic folder name is drawn as question marks");
        }
        finally { Directory.Delete(parent, true); }
    }

    /// <summary>A line of the plain error screen breaks after its last space that fits, a path with none after its
    /// last '/', a word with neither where the room ends (here one unit a character, room for ten).</summary>
    [Theory]
    [InlineData("short", "short")]
    [InlineData("the save folder is full", "the save|folder is|full")]
    [InlineData("/tmp/Сохранения/prefs", "/tmp/|Сохранения|/prefs")]
    [InlineData("abcdefghijklmnopqrstuvwxyz", "abcdefghij|klmnopqrst|uvwxyz")]
    public void A_plain_error_line_breaks_at_a_space_else_after_a_slash_else_where_the_room_ends(string text, string lines)
        => Assert.Equal(lines.Split('|'), DesktopHost.Wrap(text, t => t.Length, 10).ToArray());

    [Fact]
    public void Odd_file_options_end_with_their_documented_codes_before_a_window_opens()
    {
        var notAFolder = TempPath("game-not-a-folder-");
        File.WriteAllText(notAFolder, "");
        try
        {
            var empty = DesktopRun.Run(TimeSpan.FromSeconds(60), "--data-dir", "", "--frames", "1");
            Assert.Equal(2, empty.ExitCode);
            Assert.Contains("--data-dir needs a file or folder name", empty.Error);
            foreach (var option in new[] { "--screenshot", "--screen-report" })
            {
                var r = DesktopRun.Run(TimeSpan.FromSeconds(60), option, Path.Combine(notAFolder, "out.png"), "--frames", "1");
                Assert.True(r.ExitCode == 5, option + ": exit " + r.ExitCode + "\n" + r.Error);
                Assert.Contains(option + " " + Path.Combine(notAFolder, "out.png") + " cannot be written", r.Error);
                Assert.DoesNotContain("Unhandled exception", r.Error + r.Output);
            }
        }
        finally { File.Delete(notAFolder); }
    }

    [Theory]
    [InlineData(99999, 99999, 1920, 1080, 1920, 1080)]
    [InlineData(3000, 700, 1920, 1080, 1920, 700)]
    [InlineData(1920, 1080, 1920, 1080, 0, 0)]   // fits: unchanged
    [InlineData(2000, 2000, 600, 300, 640, 360)] // never below the smallest playable window
    public void A_window_larger_than_the_screen_is_fitted_to_it(int w, int h, int sw, int sh, int fw, int fh)
    {
        var fitted = ScreenSize.Fit(w, h, (sw, sh));
        Assert.Equal(fw == 0 ? null : (fw, fh), fitted);
        Assert.Null(ScreenSize.Fit(w, h, null));
    }

    [Fact]
    public void A_size_too_large_for_any_screen_is_refused_and_one_larger_than_this_screen_is_fitted()
    {
        var e = Assert.Throws<ArgumentException>(() => DesktopOptions.Parse(new[] { "--size", "99999x99999" }));
        Assert.Contains("too large", e.Message);
        Assert.True(DesktopRun.HasDisplay, "no DISPLAY: run the tests with ./test");
        var shot = TempPath("game-big-") + ".png";
        var r = DesktopRun.Run(TimeSpan.FromSeconds(60), "--size", "16000x9000", "--frames", "3", "--screenshot", shot,
            "--data-dir", TempPath("game-big-data-"));
        Assert.Equal(0, r.ExitCode);
        Assert.Contains("is larger than the screen: the window opens at", r.Error);
        var png = Png.Read(shot);
        File.Delete(shot);
        Assert.True(png.Width < 16000 && png.Height < 9000, png.Width + "x" + png.Height);
    }

    [Theory]
    [InlineData("639x720", "too small")]
    [InlineData("1280x359", "too small")]
    [InlineData("1280", "WIDTHxHEIGHT")]
    [InlineData("-1280x720", "WIDTHxHEIGHT")]
    public void Sizes_below_a_playable_window_are_refused(string size, string message)
    {
        var e = Assert.Throws<ArgumentException>(() => DesktopOptions.Parse(new[] { "--size", size }));
        Assert.Contains(message, e.Message);
        var ok = DesktopOptions.Parse(new[] { "--size", "640x360" });
        Assert.Equal((640, 360), (ok.Width, ok.Height));
    }

    [Fact]
    public void Help_explains_every_option_on_a_line_of_its_own()
    {
        var r = DesktopRun.Run(TimeSpan.FromSeconds(60), "--help");
        Assert.Equal(0, r.ExitCode);
        var lines = r.Output.Split('\n').Select(l => l.TrimEnd()).Where(l => l.StartsWith("  -", StringComparison.Ordinal)).ToList();
        foreach (var option in new[] { "--scene", "--frames", "--screenshot", "--data-dir", "--content-dir", "--size", "--fullscreen", "--msaa", "--uncapped", "--frame-report", "--help" })
        {
            var line = lines.SingleOrDefault(l => l.Contains(option + " ", StringComparison.Ordinal) || l.EndsWith(option, StringComparison.Ordinal));
            Assert.True(line != null, option + " has no line in --help:\n" + r.Output);
            Assert.True(line.Split("  ", StringSplitOptions.RemoveEmptyEntries).Length >= 2, "no explanation for " + option + ": " + line);
        }
    }

    static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var d in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, d)));
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(f, Path.Combine(to, Path.GetRelativePath(from, f)));
    }
}
