using Desktop;

namespace Desktop.Tests;

/// <summary>The audio device is opened on a worker while the window opens: its users wait for that opening.</summary>
public class DeviceOpenerTests
{
    /// <summary>Whether <paramref name="task"/> is still running after a while.</summary>
    static async Task<bool> StillRunning(Task task) => await Task.WhenAny(task, Task.Delay(200)) != task;

    [Fact]
    public async Task The_first_user_waits_for_the_opening_under_way_which_runs_once()
    {
        using var gate = new ManualResetEventSlim(false);
        int openings = 0;
        var opener = new DeviceOpener(() => { Interlocked.Increment(ref openings); gate.Wait(); return true; }, () => { });
        opener.Start();
        var user = Task.Run(opener.WaitReady);
        opener.Start();
        Assert.True(await StillRunning(user), "the user went on before the device had opened");
        gate.Set();
        Assert.True(await user);
        Assert.True(opener.WaitReady());
        Assert.Equal(1, openings);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public async Task Closing_waits_for_the_opening_and_closes_only_a_device_that_opened(bool opens, int expectedCloses)
    {
        using var gate = new ManualResetEventSlim(false);
        bool openingOver = false;
        int closes = 0;
        var opener = new DeviceOpener(() => { gate.Wait(); openingOver = true; return opens; }, () =>
        {
            Assert.True(openingOver, "closed while the opening was still running");
            closes++;
        });
        opener.Start();
        var closing = Task.Run(opener.Close);
        Assert.True(await StillRunning(closing), "closing did not wait for the opening");
        gate.Set();
        await closing;
        opener.Close();
        Assert.Equal(expectedCloses, closes);
    }

    [Fact]
    public void A_device_nobody_asked_for_is_neither_opened_nor_closed()
    {
        int calls = 0;
        var opener = new DeviceOpener(() => { calls++; return true; }, () => calls++);
        opener.Close();
        Assert.Equal(0, calls);
    }
}

/// <summary>What the atlas read ahead finds in an image: the sliced sprites whose middle hides what lies under it.</summary>
public class OpaqueMiddleTests
{
    [Fact]
    public unsafe void A_middle_counts_as_opaque_only_when_it_and_the_texel_around_it_are()
    {
        const int w = 16, h = 8;
        var rgba = new byte[w * h * 4];
        for (int i = 3; i < rgba.Length; i += 4) rgba[i] = 255;
        // One see-through texel at (9, 2) and one at (5, 7).
        rgba[(2 * w + 9) * 4 + 3] = 0;
        rgba[(7 * w + 5) * 4 + 3] = 128;
        Engine.UISpriteData Sprite(string name, int x, int y, int sw, int sh) =>
            new() { name = name, x = x, y = y, width = sw, height = sh, borderLeft = 1, borderRight = 1, borderTop = 1, borderBottom = 1 };
        var clear = Sprite("clear", 0, 0, 8, 6);          // middle 1..6 x 1..4, texel around: 0..7 x 0..5
        var holed = Sprite("holed", 8, 0, 8, 6);          // the see-through texel lies in its middle
        var edge = Sprite("edge", 2, 2, 6, 5);             // its middle's texel around reaches row 6 only: (5, 7) is outside
        var touching = Sprite("touching", 2, 3, 6, 5);     // the texel around its middle takes in (5, 7)
        var outside = Sprite("outside", 12, 4, 8, 8);      // reaches past the image: never counted
        var middles = new List<AtlasReadAhead.Middle>();
        foreach (var s in new[] { clear, holed, edge, touching, outside })
            middles.Add(new AtlasReadAhead.Middle(s, s.x + s.borderLeft - 1, s.y + s.borderTop - 1,
                s.x + s.width - s.borderRight + 1, s.y + s.height - s.borderBottom + 1));
        var opaque = new List<Engine.UISpriteData>();
        fixed (byte* p = rgba) AtlasReadAhead.FindOpaque(middles, p, w, h, opaque);
        Assert.Equal(new[] { "clear", "edge" }, opaque.Select(s => s.name));
    }
}

/// <summary>The game's first update runs while the window opens, without waiting for it: it lays out for the window
/// asked for, and for the window it really got from the next frame on.</summary>
[Collection(SharedScreen.Name)]
public class StartUpWindowTests
{
    /// <summary>The screen report of the last of <paramref name="frames"/> frames, and the window's size then.</summary>
    static (ScreenView View, int Width, int Height) LastFrame(string size, int frames = 1, string display = null)
    {
        var report = Path.Combine(Path.GetTempPath(), "first-frame-" + Guid.NewGuid().ToString("N") + ".json");
        var dataDir = Path.Combine(Path.GetTempPath(), "game-first-frame-" + Guid.NewGuid().ToString("N"));
        var args = new List<string> { "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--size", size,
            "--screen-report", report, "--data-dir", dataDir };
        try
        {
            var r = display == null ? DesktopRun.Run(TimeSpan.FromSeconds(60), args.ToArray())
                : DesktopRun.RunOn(display, TimeSpan.FromSeconds(60), args.ToArray());
            Assert.True(r.ExitCode == 0, "exit " + r.ExitCode + "\n" + r.Error);
            var json = File.ReadAllText(report);
            using var doc = System.Text.Json.JsonDocument.Parse(json);
            return (ScreenView.Parse(json), (int)doc.RootElement.GetProperty("width").GetSingle(), (int)doc.RootElement.GetProperty("height").GetSingle());
        }
        finally
        {
            File.Delete(report);
            if (Directory.Exists(dataDir)) Directory.Delete(dataDir, true);
        }
    }

    static ScreenView FirstFrame(string size) => LastFrame(size).View;

    [Fact]
    public void The_first_frame_is_laid_out_for_the_window_size_asked_for()
    {
        Assert.True(DesktopRun.HasDisplay, "no DISPLAY: run the tests with ./test, which starts a virtual screen");
        var large = FirstFrame("1280x720");
        var small = FirstFrame("960x540");
        Assert.Equal(0, small.Frame);
        Assert.NotEmpty(large.Controls);
        // The screens scale with the window: at three quarters of the size, every control of the first frame is
        // where three quarters of its place in the larger window is.
        foreach (var c in large.Controls)
        {
            var s = small.Find(c.Name);
            Assert.True(s != null, c.Name + " missing from the smaller window's first frame: " + small.Describe());
            Assert.True(Math.Abs(s.X - c.X * 0.75f) < 1.5f && Math.Abs(s.Y - c.Y * 0.75f) < 1.5f && Math.Abs(s.W - c.W * 0.75f) < 1.5f,
                c.Name + " at " + (s.X, s.Y, s.W) + " in 960x540, at " + (c.X, c.Y, c.W) + " in 1280x720");
        }
    }

    [Fact]
    public void A_window_the_window_manager_opens_at_another_size_is_laid_out_for_it_from_the_second_frame()
    {
        Assert.True(DesktopRun.HasDisplay, "no DISPLAY: run the tests with ./test, which starts a virtual screen");
        // openbox maximises every window as it opens: asked for 960x540, the game gets the screen's 1280x720 less the
        // title bar, which it hears of only after its first frame.
        (ScreenView View, int Width, int Height) managed;
        using (var screen = new PrivateScreen(140, windowManager: true, windowRules: "<application class=\"*\"><maximized>yes</maximized></application>"))
            managed = LastFrame("960x540", frames: 2, display: screen.Display);
        Assert.Equal(1, managed.View.Frame);
        Assert.True(managed.Width > 960 && managed.Height > 540, "the window manager did not enlarge the window: " + (managed.Width, managed.Height));
        // The same second frame in a window asked for that size straight away.
        var asked = LastFrame(managed.Width + "x" + managed.Height, frames: 2);
        Assert.Equal((managed.Width, managed.Height), (asked.Width, asked.Height));
        Assert.NotEmpty(asked.View.Controls);
        foreach (var c in asked.View.Controls)
        {
            var m = managed.View.Find(c.Name);
            Assert.True(m != null, c.Name + " missing from the enlarged window's second frame: " + managed.View.Describe());
            Assert.True(Math.Abs(m.X - c.X) < 1.5f && Math.Abs(m.Y - c.Y) < 1.5f && Math.Abs(m.W - c.W) < 1.5f && Math.Abs(m.H - c.H) < 1.5f,
                c.Name + " at " + (m.X, m.Y, m.W, m.H) + " in the enlarged window, at " + (c.X, c.Y, c.W, c.H) + " when asked for");
        }
    }

    [Fact]
    public void Without_a_sound_card_the_game_says_once_that_it_runs_silent()
    {
        Assert.True(DesktopRun.HasDisplay, "no DISPLAY: run the tests with ./test");
        bool noCard = !File.Exists("/proc/asound/cards") || File.ReadAllText("/proc/asound/cards").Contains("no soundcards");
        var dataDir = Path.Combine(Path.GetTempPath(), "game-silent-" + Guid.NewGuid().ToString("N"));
        try
        {
            var r = DesktopRun.Run(TimeSpan.FromSeconds(60), "--frames", "3", "--data-dir", dataDir);
            Assert.True(r.ExitCode == 0, "exit " + r.ExitCode + "\n" + r.Error);
            int told = (r.Error + r.Output).Split('\n').Count(l => l.Contains("No audio device: the game runs silent"));
            Assert.Equal(noCard ? 1 : 0, told);
        }
        finally
        {
            if (Directory.Exists(dataDir)) Directory.Delete(dataDir, true);
        }
    }
}

/// <summary>The picture shown while the game makes its first scene, drawn in a hidden window of this process.</summary>
[Collection(SharedScreen.Name)]
public class LaunchPictureTests
{
    [Fact]
    public void The_launch_picture_shows_the_title_in_the_games_font_over_the_sky()
    {
        Assert.True(DesktopRun.HasDisplay, "no DISPLAY: run the tests with ./test, which starts a virtual screen");
        const int w = 640, h = 360;
        var noFonts = Path.Combine(Path.GetTempPath(), "no-fonts-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(noFonts);
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.None);
        Raylib_cs.Raylib.SetConfigFlags(Raylib_cs.ConfigFlags.HiddenWindow);
        Raylib_cs.Raylib.InitWindow(w, h, "launch picture");
        try
        {
            foreach (var (folder, titled) in new[] { (Path.Combine(DesktopRun.RepoRoot, "content"), true), (noFonts, false) })
            {
                Raylib_cs.Raylib.BeginDrawing();
                Assert.Equal(titled, LaunchPicture.Draw(folder, w, h));
                var image = Raylib_cs.Raylib.LoadImageFromScreen();
                int amber = 0;
                for (int y = 0; y < h; y++)
                    for (int x = 0; x < w; x++)
                    {
                        var c = Raylib_cs.Raylib.GetImageColor(image, x, y);
                        if (c.R > 200 && c.G > 120 && c.G < 200 && c.B < 100) amber++;
                    }
                var top = Raylib_cs.Raylib.GetImageColor(image, w / 2, 0);
                var bottom = Raylib_cs.Raylib.GetImageColor(image, 5, h - 1);
                Raylib_cs.Raylib.UnloadImage(image);
                Raylib_cs.Raylib.EndDrawing();
                Assert.True(titled ? amber > 1000 : amber == 0, amber + " title-coloured pixels with " + folder);
                Assert.True(Math.Abs(top.R - 46) <= 3 && Math.Abs(top.B - 92) <= 3, "the sky's top is " + (top.R, top.G, top.B));
                Assert.True(Math.Abs(bottom.R - 14) <= 3 && Math.Abs(bottom.B - 26) <= 3, "the sky's bottom is " + (bottom.R, bottom.G, bottom.B));
            }
        }
        finally
        {
            Raylib_cs.Raylib.CloseWindow();
            Directory.Delete(noFonts, true);
        }
    }
}
