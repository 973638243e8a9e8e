using System.Diagnostics;
using System.Globalization;

namespace Desktop.Tests;

/// <summary>A virtual screen (Xvfb, 1280x720) of a test's own on the first free display number of a range, optionally
/// with the openbox window manager on it (with its default settings, or with <c>windowRules</c>: openbox's
/// per-window settings, the inside of its applications section); programs started through it draw there. Disposing
/// stops them and removes the display's lock and socket.</summary>
public sealed class PrivateScreen : IDisposable
{
    readonly Process _xvfb, _wm;
    readonly string _config;
    readonly int _number;
    public readonly string Display;

    public PrivateScreen(int firstNumber, bool windowManager = false, string windowRules = null)
    {
        // Screens of tests running side by side (and of other test runs on the machine) start at the same time: a
        // number counts as ours only once our own server is up on it; a server that lost the race exits, and the
        // next free number is tried.
        for (int n = firstNumber; ; n++)
        {
            Assert.True(n < firstNumber + 60, "no free display number from " + firstNumber);
            lock (Claimed)
            {
                if (Claimed.Contains(n) || !IsFree(n)) continue;
                Claimed.Add(n);
            }
            var xvfb = StartOn(":" + n.ToString(CultureInfo.InvariantCulture), "Xvfb", ":" + n.ToString(CultureInfo.InvariantCulture),
                "-screen", "0", "1280x720x24", "-nolisten", "tcp");
            if (ServesOn(xvfb, n)) { _xvfb = xvfb; _number = n; break; }
            if (!xvfb.HasExited) { xvfb.Kill(); xvfb.WaitForExit(5000); }
            xvfb.Dispose();
            lock (Claimed) Claimed.Remove(n);
        }
        Display = ":" + _number.ToString(CultureInfo.InvariantCulture);
        if (!windowManager) return;
        if (windowRules != null)
        {
            _config = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "openbox-" + Guid.NewGuid().ToString("N") + ".xml");
            File.WriteAllText(_config, "<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n<openbox_config xmlns=\"http://openbox.org/3.4/rc\">"
                + "<applications>" + windowRules + "</applications></openbox_config>\n");
            _wm = Start("openbox", "--sm-disable", "--config-file", _config);
        }
        else _wm = Start("openbox", "--sm-disable");
        // openbox owns the screen once it selects the root window's events; give it a moment.
        Thread.Sleep(500);
        Assert.False(_wm.HasExited, "openbox did not start (./test installs it)");
    }

    /// <summary>Display numbers held by the screens of this test run.</summary>
    static readonly HashSet<int> Claimed = new();

    /// <summary>Waits for the server to listen on display <paramref name="n"/>; false when it exits first (another
    /// server took the number) or the lock names another process.</summary>
    static bool ServesOn(Process xvfb, int n)
    {
        string lockFile = "/tmp/.X" + n + "-lock", socket = "/tmp/.X11-unix/X" + n;
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (DateTime.UtcNow < deadline)
        {
            if (xvfb.HasExited) return false;
            if (File.Exists(socket) && File.Exists(lockFile))
            {
                string held;
                try { held = File.ReadAllText(lockFile).Trim(); } catch (IOException) { held = null; }
                if (held == xvfb.Id.ToString(CultureInfo.InvariantCulture)) return !xvfb.HasExited;
                if (!string.IsNullOrEmpty(held) && int.TryParse(held, NumberStyles.Integer, CultureInfo.InvariantCulture, out _))
                {
                    // Another server holds the number: ours gives up (or is stopped by the caller).
                    xvfb.WaitForExit(2000);
                    return false;
                }
            }
            Thread.Sleep(50);
        }
        Assert.Fail("Xvfb did not start on :" + n);
        return false;
    }

    /// <summary>A display number is free when no server holds it; a lock left by a server that died is removed.</summary>
    static bool IsFree(int n)
    {
        string lockFile = "/tmp/.X" + n + "-lock", socket = "/tmp/.X11-unix/X" + n;
        if (File.Exists(lockFile))
        {
            if (int.TryParse(File.ReadAllText(lockFile).Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int pid)
                && Directory.Exists("/proc/" + pid.ToString(CultureInfo.InvariantCulture))) return false;
            try { File.Delete(lockFile); File.Delete(socket); } catch (IOException) { return false; } catch (UnauthorizedAccessException) { return false; }
        }
        return !File.Exists(socket);
    }

    /// <summary>Starts a program on this screen (its output read and dropped); fails the test when it is not installed.</summary>
    public Process Start(string program, params string[] args) => StartOn(Display, program, args);

    static Process StartOn(string display, string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        try
        {
            var p = Process.Start(psi)!;
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            return p;
        }
        catch (System.ComponentModel.Win32Exception) { Assert.Fail(program + " is needed (./test installs it)"); throw; }
    }

    /// <summary>Runs xdotool on this screen and waits for it.</summary>
    public void Xdotool(params string[] args)
    {
        using var p = Start("xdotool", args);
        Assert.True(p.WaitForExit(30000), "xdotool hung: " + string.Join(' ', args));
        Assert.True(p.ExitCode == 0, "xdotool failed: " + string.Join(' ', args));
    }

    public void Dispose()
    {
        foreach (var p in new[] { _wm, _xvfb })
        {
            if (p == null) continue;
            // A terminated server removes its lock and socket; a killed one leaves them behind.
            if (!p.HasExited)
            {
                using (var term = Process.Start("kill", new[] { "-TERM", p.Id.ToString(CultureInfo.InvariantCulture) })) term?.WaitForExit(5000);
                if (!p.WaitForExit(5000)) { p.Kill(); p.WaitForExit(5000); }
            }
            p.Dispose();
        }
        try { File.Delete("/tmp/.X" + _number + "-lock"); File.Delete("/tmp/.X11-unix/X" + _number); }
        catch (IOException) { } catch (UnauthorizedAccessException) { }
        lock (Claimed) Claimed.Remove(_number);
        if (_config != null) File.Delete(_config);
    }
}
