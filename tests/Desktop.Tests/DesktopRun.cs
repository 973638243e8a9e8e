using System.Diagnostics;

namespace Desktop.Tests;

/// <summary>Runs the real desktop program under the display of the test run (./test starts a virtual screen).</summary>
public static class DesktopRun
{
    public static string RepoRoot
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Game.sln"))) dir = dir.Parent;
            return dir?.FullName ?? throw new InvalidOperationException("repository root not found");
        }
    }

    /// <summary>The Desktop program built beside this test assembly (the test project references it).</summary>
    public static string ProgramPath => Path.Combine(AppContext.BaseDirectory, "Desktop.dll");

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public sealed record Result(int ExitCode, string Output, string Error);

    public static Result Run(TimeSpan timeout, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(ProgramPath);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["GAME_CONTENT_DIR"] = Path.Combine(RepoRoot, "content");
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit((int)timeout.TotalMilliseconds))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not finish within " + timeout + ": " + string.Join(' ', args));
        }
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>Starts the game for a few frames in a scene and returns its last frame.</summary>
    public static Png Screenshot(string scene, int frames, string dataDir = null)
    {
        var shot = Path.Combine(Path.GetTempPath(), "shot-" + Guid.NewGuid().ToString("N") + ".png");
        dataDir ??= Path.Combine(Path.GetTempPath(), "game-smoke-" + Guid.NewGuid().ToString("N"));
        var args = new List<string> { "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", shot, "--data-dir", dataDir };
        if (scene != null) { args.Add("--scene"); args.Add(scene); }
        var r = Run(TimeSpan.FromSeconds(120), args.ToArray());
        Assert.True(r.ExitCode == 0, "exit " + r.ExitCode + "\n" + r.Error + r.Output);
        Assert.True(File.Exists(shot), "no screenshot written\n" + r.Error);
        var png = Png.Read(shot);
        File.Delete(shot);
        return png;
    }
}
