/*
 * Runs the desktop program through DesktopRun and judges it from outside: by the colours of a
 * screenshot, by exit code and log text, and by the allocation figure it prints. Each test needs a
 * display and stops at its first assertion without one. The runs that check logs and allocations
 * get a data directory with a fresh Guid in its name, so data saved by an earlier run cannot sway
 * them.
 */
namespace Desktop.Tests;

[Collection(SharedScreen.Name)]
public class WorldSmokeTests
{
    [Fact]
    public void The_sample_world_draws_sky_ground_buildings_and_figures()
    {
        Assert.True(DesktopRun.HasDisplay, "no DISPLAY: run the tests with ./test, which starts a virtual screen");
        var png = DesktopRun.Screenshot("Sample_World", frames: 45);
        Assert.Equal(1280, png.Width);
        Assert.Equal(720, png.Height);
        Assert.True(png.DistinctColours() > 150, "too few colours for a lit 3D scene: " + png.DistinctColours());

        // Sky at the top: blue above red; ground at the bottom: not sky-blue.
        var (sr, sg, sb, _) = Average(png, 0, 0, png.Width, 40);
        Assert.True(sb > sr + 20, $"the top of the picture is not sky: {sr},{sg},{sb}");
        // 660 + 60 = 720, so this averages the last 60 rows of the picture.
        var (gr, gg, gb, _) = Average(png, 0, 660, png.Width, 60);
        Assert.True(gr >= gb, $"the bottom of the picture is not ground: {gr},{gg},{gb}");

        // The band of the yard (buildings, cover, figures) is busy, not a flat fill.
        var band = new HashSet<(int, int, int)>();
        // Every third pixel of rows 150 to 417 is sampled, 427 x 90 = 38,430 in all. Dropping
        // three bits puts channel values in steps of 8, so slight noise adds few colours.
        for (int y = 150; y < 420; y += 3)
            for (int x = 0; x < png.Width; x += 3)
            {
                var (r, g, b, _) = png[x, y];
                band.Add((r >> 3, g >> 3, b >> 3));
            }
        Assert.True(band.Count > 120, "the middle of the picture shows little: " + band.Count);
    }

    [Fact]
    public void The_sample_world_runs_without_errors_or_warnings_and_silently_without_an_audio_device()
    {
        Assert.True(DesktopRun.HasDisplay, "no DISPLAY: run the tests with ./test");
        var r = DesktopRun.Run(TimeSpan.FromSeconds(120), "--scene", "Sample_World", "--frames", "90",
            "--data-dir", Path.Combine(Path.GetTempPath(), "game-smoke-" + Guid.NewGuid().ToString("N")));
        Assert.True(r.ExitCode == 0, "exit " + r.ExitCode + "\n" + r.Error);
        var log = r.Output + r.Error;
        Assert.DoesNotContain("[error]", log);
        Assert.DoesNotContain("[warn]", log);
        Assert.DoesNotContain("Unhandled exception", log);
    }

    /// <summary>
    /// Averages each channel over the rectangle, rounding down; column x0 + w and row y0 + h are
    /// left out. The rectangle must lie inside the picture and hold at least one pixel, or n stays
    /// 0 and the division throws.
    /// </summary>
    static (int R, int G, int B, int A) Average(Png png, int x0, int y0, int w, int h)
    {
        long r = 0, g = 0, b = 0, a = 0, n = 0;
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++)
            {
                var p = png[x, y];
                r += p.R; g += p.G; b += p.B; a += p.A; n++;
            }
        return ((int)(r / n), (int)(g / n), (int)(b / n), (int)(a / n));
    }
}

[Collection(SharedScreen.Name)]
public class DrawingAllocationTests
{
    [Theory]
    [InlineData("Sample_World")]
    [InlineData("Sample_UI")]
    public void Drawing_a_warm_scene_allocates_nothing_per_frame(string scene)
    {
        Assert.True(DesktopRun.HasDisplay, "no DISPLAY: run the tests with ./test");
        var r = DesktopRun.Run(TimeSpan.FromSeconds(120), "--scene", scene, "--frames", "310", "--uncapped", "--frame-report",
            "--data-dir", Path.Combine(Path.GetTempPath(), "game-alloc-" + Guid.NewGuid().ToString("N")));
        Assert.True(r.ExitCode == 0, r.Error);
        var m = System.Text.RegularExpressions.Regex.Match(r.Output, @"drawing allocated (\d+) bytes over (\d+) frames");
        // Checked before the parse, so a run that printed no report fails with its output shown.
        Assert.True(m.Success, r.Output);
        long bytes = long.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        // A group of meshes or a cache met for the first time may allocate once; 16 bytes in every frame would be
        // about 4.8 KB here.
        Assert.True(bytes < 4096, scene + ": drawing allocated " + bytes + " bytes over " + m.Groups[2].Value + " frames");
    }
}
