/*
 * Runs the desktop program as its own process and judges it from outside, by its picture, exit
 * code and error text. The tests share no state, and each one starts its own run. Failures are
 * told apart by exit code: 2 for bad options, 3 for no display, 4 for an unknown scene.
 */
namespace Desktop.Tests;

/// <summary>
/// xUnit never runs classes of one collection in parallel with each other.
/// </summary>
[Collection(SharedScreen.Name)]
public class WindowSmokeTests
{
    [Fact]
    public void The_entry_scene_opens_a_window_and_draws_a_real_picture()
    {
        Assert.True(DesktopRun.HasDisplay, "no DISPLAY: run the tests with ./test, which starts a virtual screen");
        var png = DesktopRun.Screenshot(scene: null, frames: 10);
        Assert.Equal(1280, png.Width);
        Assert.Equal(720, png.Height);
        // A window that opens but stays blank has one colour and fails here.
        Assert.True(png.DistinctColours() > 8, "the picture is (nearly) one flat colour");
    }

    [Fact]
    public void Without_a_display_the_game_says_so_instead_of_crashing()
    {
        var psi = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        psi.ArgumentList.Add(DesktopRun.ProgramPath);
        psi.ArgumentList.Add("--frames"); psi.ArgumentList.Add("1");
        // Changes only the child's environment; this process keeps its display.
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        using var p = System.Diagnostics.Process.Start(psi)!;
        // Read before waiting, so a long error text cannot fill the pipe and block the child.
        var err = p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(60000));
        Assert.Equal(3, p.ExitCode);
        Assert.Contains("No display", err);
        Assert.DoesNotContain("Unhandled exception", err);
    }

    [Fact]
    public void Bad_options_are_refused_with_usage()
    {
        var r = DesktopRun.Run(TimeSpan.FromSeconds(60), "--frames", "zero");
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("usage:", r.Error);
    }

    [Fact]
    public void An_unknown_scene_ends_with_a_clear_message()
    {
        Assert.True(DesktopRun.HasDisplay, "no DISPLAY: run the tests with ./test");
        // The new GUID gives each run an unused data folder, so no earlier save affects it.
        var r = DesktopRun.Run(TimeSpan.FromSeconds(60), "--scene", "NoSuchScene", "--frames", "2",
            "--data-dir", Path.Combine(Path.GetTempPath(), "game-smoke-" + Guid.NewGuid().ToString("N")));
        Assert.Equal(4, r.ExitCode);
        Assert.Contains("NoSuchScene", r.Error);
    }
}
