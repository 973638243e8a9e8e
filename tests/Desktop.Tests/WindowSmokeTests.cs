namespace Desktop.Tests;

[Collection(SharedScreen.Name)]
public class WindowSmokeTests
{
    [Fact]
    public void TheEntrySceneOpensAWindowAndDrawsARealPicture()
    {
        Assert.True(DesktopRun.HasDisplay, "no DISPLAY: run the tests with ./test, which starts a virtual screen");
        var png = DesktopRun.Screenshot(scene: null, frames: 10);
        Assert.Equal(1280, png.Width);
        Assert.Equal(720, png.Height);
        Assert.True(png.DistinctColours() > 8, "the picture is (nearly) one flat colour");
    }

    [Fact]
    public void WithoutADisplayTheGameSaysSoInsteadOfCrashing()
    {
        var psi = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        psi.ArgumentList.Add(DesktopRun.ProgramPath);
        psi.ArgumentList.Add("--frames"); psi.ArgumentList.Add("1");
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        using var p = System.Diagnostics.Process.Start(psi)!;
        var err = p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(60000));
        Assert.Equal(3, p.ExitCode);
        Assert.Contains("No display", err);
        Assert.DoesNotContain("Unhandled exception", err);
    }

    [Fact]
    public void BadOptionsAreRefusedWithUsage()
    {
        var r = DesktopRun.Run(TimeSpan.FromSeconds(60), "--frames", "zero");
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("usage:", r.Error);
    }

    [Fact]
    public void AnUnknownSceneEndsWithAClearMessage()
    {
        Assert.True(DesktopRun.HasDisplay, "no DISPLAY: run the tests with ./test");
        var r = DesktopRun.Run(TimeSpan.FromSeconds(60), "--scene", "NoSuchScene", "--frames", "2",
            "--data-dir", Path.Combine(Path.GetTempPath(), "game-smoke-" + Guid.NewGuid().ToString("N")));
        Assert.Equal(4, r.ExitCode);
        Assert.Contains("NoSuchScene", r.Error);
    }
}
