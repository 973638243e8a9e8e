using System.Collections.Concurrent;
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

    public static Result Run(TimeSpan timeout, params string[] args) => RunOn(null, timeout, args);

    /// <summary>Runs the program on <paramref name="display"/> (null: the test run's).</summary>
    public static Result RunOn(string display, TimeSpan timeout, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (display != null) psi.Environment["DISPLAY"] = display;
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

/// <summary>The real game running in the background, its log read line by line.</summary>
public sealed class RunningGame : IDisposable
{
    readonly Process _process;
    readonly BlockingCollection<string> _lines = new();
    public readonly List<string> Seen = new();

    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    public RunningGame(string dataDir, IDictionary<string, string> environment = null, params string[] arguments)
    {
        // A test run started in the background of a shell inherits Ctrl-C as ignored, and an ignored signal stays
        // ignored across exec: give the game the default disposition, as a terminal's foreground program has.
        var psi = new ProcessStartInfo("env") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add("--default-signal=INT");
        psi.ArgumentList.Add("dotnet");
        psi.ArgumentList.Add(DesktopRun.ProgramPath);
        psi.ArgumentList.Add("--data-dir"); psi.ArgumentList.Add(dataDir);
        foreach (var a in arguments) psi.ArgumentList.Add(a);
        psi.Environment["GAME_CONTENT_DIR"] = Path.Combine(DesktopRun.RepoRoot, "content");
        psi.Environment["GAME_NO_AUDIO"] = "1";
        if (environment != null) foreach (var (k, v) in environment) psi.Environment[k] = v;
        _process = Process.Start(psi)!;
        _process.ErrorDataReceived += (_, e) => { if (e.Data != null) _lines.Add(e.Data); };
        _process.OutputDataReceived += (_, e) => { if (e.Data != null) _lines.Add(e.Data); };
        _process.BeginErrorReadLine();
        _process.BeginOutputReadLine();
    }

    /// <summary>Reads the game's log until a line holds <paramref name="fragment"/>.</summary>
    public void WaitForLine(string fragment)
    {
        if (!TryWaitForLine(fragment, Patience))
            Assert.Fail("the game never logged '" + fragment + "'. Log:\n" + string.Join("\n", Seen.TakeLast(30)));
    }

    /// <summary>Reads the game's log for at most <paramref name="wait"/>; true once a line holds <paramref name="fragment"/>.</summary>
    public bool TryWaitForLine(string fragment, TimeSpan wait)
    {
        if (Seen.Any(l => l.Contains(fragment))) return true;
        var deadline = DateTime.UtcNow + wait;
        while (DateTime.UtcNow < deadline)
        {
            if (!_lines.TryTake(out var line, TimeSpan.FromMilliseconds(200))) { if (_process.HasExited) break; continue; }
            Seen.Add(line);
            if (line.Contains(fragment)) return true;
        }
        return false;
    }

    /// <summary>Takes the lines logged so far into <see cref="Seen"/> without waiting.</summary>
    public void Drain()
    {
        while (_lines.TryTake(out var line)) Seen.Add(line);
    }

    public int Id => _process.Id;
    public bool HasExited => _process.HasExited;

    /// <summary>Sends a signal as `kill` would (a logout sends SIGTERM, Ctrl-C SIGINT).</summary>
    public void Signal(string name)
    {
        using var kill = Process.Start("kill", new[] { "-" + name, _process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) })!;
        Assert.True(kill.WaitForExit(10000));
        Assert.Equal(0, kill.ExitCode);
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
