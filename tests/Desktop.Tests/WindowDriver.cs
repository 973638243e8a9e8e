using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Desktop.Tests;

/// <summary>A control on the screen that a tap at its middle reaches.</summary>
public sealed record Control(string Name, string Path, string Text, float X, float Y, float W, float H)
{
    public float CenterX => X + W / 2;
    public float CenterY => Y + H / 2;
    public override string ToString() => Path + " '" + Text + "'";
}

/// <summary>An enemy in plain sight: its rectangle on the screen and the point to aim at.</summary>
public sealed record SeenEnemy(long Id, string Name, float X, float Y, float W, float H, float AimX, float AimY,
    float Distance, bool FocusFire, bool Tagged, bool Heavy, bool HpBar);

/// <summary>A hostage in view: the middle of its body on the screen.</summary>
public sealed record SeenHostage(float AimX, float AimY, float Distance);

/// <summary>What the battle HUD shows.</summary>
public sealed record BattleView(bool Running, bool Alive, float Hp, string HpText, string Magazine, string Grenades,
    string Rockets, string Aids, string Clock, bool Reloading, bool Crouched, bool PrevPoint, bool NextPoint,
    float AimX, float AimY, IReadOnlyList<SeenEnemy> Enemies, IReadOnlyList<SeenHostage> Hostages, bool PowerStrike)
{
    /// <summary>The number a HUD counter starts with ("30/30" → 30); 0 when empty.</summary>
    public static int Count(string text)
    {
        var digits = new string((text ?? "").TakeWhile(char.IsDigit).ToArray());
        return digits.Length == 0 ? (string.IsNullOrEmpty(text) ? 0 : int.MaxValue) : int.Parse(digits, CultureInfo.InvariantCulture);
    }
}

/// <summary>A guided tutorial step on the screen and where a player taps it.</summary>
public sealed record TutorialView(int Step, string Kind, float X, float Y);

/// <summary>One screen report of the game (see the desktop host's --screen-report).</summary>
public sealed record ScreenView(int Frame, string Scene, string Screen, IReadOnlyList<Control> Controls, BattleView Battle)
{
    /// <summary>The guided tutorial's step on show: its number, kind ("PortraitClick", "BtnClick", "ScreenDrag") and the
    /// point a player taps (the finger's for a pointing step, the middle of the words or drag hint otherwise).</summary>
    public TutorialView Tutorial { get; init; }

    public Control Find(string name) => Controls.FirstOrDefault(c => c.Name == name);
    public Control FindByPath(string pathEnd) => Controls.FirstOrDefault(c => c.Path.EndsWith(pathEnd, StringComparison.Ordinal));
    public string Describe() => "frame " + Frame + " in " + Scene + (Screen.Length > 0 ? " (" + Screen + ")" : "") + "; controls: " + string.Join(", ", Controls.Select(c => c.Name + (c.Text.Length > 0 ? "'" + c.Text + "'" : "")));

    public static ScreenView Parse(string json)
    {
        using var doc = JsonDocument.Parse(json);
        var r = doc.RootElement;
        var controls = r.GetProperty("controls").EnumerateArray().Select(c => new Control(c.GetProperty("name").GetString(),
            c.GetProperty("path").GetString(), c.GetProperty("text").GetString(), F(c, "x"), F(c, "y"), F(c, "w"), F(c, "h"))).ToList();
        BattleView battle = null;
        if (r.TryGetProperty("battle", out var b))
        {
            var enemies = b.GetProperty("enemies").EnumerateArray().Select(e => new SeenEnemy(e.GetProperty("id").GetInt64(),
                e.GetProperty("name").GetString(), F(e, "x"), F(e, "y"), F(e, "w"), F(e, "h"), F(e, "aimX"), F(e, "aimY"),
                F(e, "distance"), e.GetProperty("focusFire").GetBoolean(), e.GetProperty("tagged").GetBoolean(), e.GetProperty("heavy").GetBoolean(),
                e.GetProperty("hpBar").GetBoolean())).ToList();
            var hostages = b.GetProperty("hostages").EnumerateArray().Select(h => new SeenHostage(F(h, "aimX"), F(h, "aimY"), F(h, "distance"))).ToList();
            battle = new BattleView(b.GetProperty("running").GetBoolean(), b.GetProperty("alive").GetBoolean(), F(b, "hp"),
                S(b, "hpText"), S(b, "magazine"), S(b, "grenades"), S(b, "rockets"), S(b, "aids"), S(b, "clock"),
                b.GetProperty("reloading").GetBoolean(), b.GetProperty("crouched").GetBoolean(), b.GetProperty("prevPoint").GetBoolean(),
                b.GetProperty("nextPoint").GetBoolean(), F(b, "aimX"), F(b, "aimY"), enemies, hostages, b.GetProperty("powerStrike").GetBoolean());
        }
        var tutorial = r.TryGetProperty("tutorial", out var t) ? new TutorialView(t.GetProperty("step").GetInt32(), S(t, "kind"), F(t, "x"), F(t, "y")) : null;
        return new ScreenView(r.GetProperty("frame").GetInt32(), r.GetProperty("scene").GetString(), r.GetProperty("screen").GetString(), controls, battle)
            { Tutorial = tutorial };
    }

    static float F(JsonElement e, string name) => e.GetProperty(name).GetSingle();
    static string S(JsonElement e, string name) => e.GetProperty(name).GetString();
}

/// <summary>
/// The real game in a window on a virtual screen of its own, played as a person would: it reads what the screen
/// shows from the host's screen report and acts only with real pointer and key events (xdotool).
/// </summary>
public sealed class WindowDriver : IDisposable
{
    readonly PrivateScreen _screen;
    readonly string _report;
    public readonly string Display;
    public readonly string DataDir;
    public readonly RunningGame Game;
    public ScreenView Last { get; private set; }

    /// <summary>Starts the game (a fresh data folder unless one is given) on a new virtual screen.</summary>
    public WindowDriver(string dataDir = null, IDictionary<string, string> environment = null, params string[] arguments)
    {
        Seats.Wait();
        _seated = true;
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "game-window-" + Guid.NewGuid().ToString("N"));
        _report = Path.Combine(Path.GetTempPath(), "game-screen-" + Guid.NewGuid().ToString("N") + ".json");
        try
        {
            _screen = new PrivateScreen(200);
            Display = _screen.Display;
            var env = new Dictionary<string, string>(environment ?? new Dictionary<string, string>()) { ["DISPLAY"] = Display };
            Game = new RunningGame(DataDir, env, arguments.Concat(new[] { "--screen-report", _report }).ToArray());
            // Real pointer events land where the window is: at the origin of a screen with no window manager.
            Xdotool("search", "--sync", "--name", "Marksman");
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    /// <summary>How many windows play at once. A battle is played in real time against what the screen shows, so a
    /// game starved of processor time plays worse: a few windows side by side, the others wait their turn.</summary>
    static readonly SemaphoreSlim Seats = new(Math.Clamp(Environment.ProcessorCount / 5, 1, 3));
    bool _seated;

    Process Start(string program, params string[] args) => _screen.Start(program, args);

    /// <summary>Runs xdotool on this screen and waits for it.</summary>
    public void Xdotool(params string[] args) => _screen.Xdotool(args);

    static string N(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);

    /// <summary>The latest screen report (waits for the first one).</summary>
    public ScreenView Look()
    {
        var deadline = DateTime.UtcNow + RunningGame.Patience;
        while (true)
        {
            try
            {
                if (File.Exists(_report)) return Last = ScreenView.Parse(File.ReadAllText(_report));
            }
            catch (IOException) { }
            catch (JsonException) { }
            Assert.False(Game.HasExited, "the game quit. Log:\n" + string.Join("\n", Game.Seen.TakeLast(30)));
            Assert.True(DateTime.UtcNow < deadline, "no screen report from the game");
            Thread.Sleep(50);
        }
    }

    /// <summary>Looks at the screen until <paramref name="condition"/> holds; fails naming <paramref name="what"/>.</summary>
    public ScreenView WaitFor(Func<ScreenView, bool> condition, string what, double seconds = 60)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (true)
        {
            var s = Look();
            if (condition(s)) return s;
            if (DateTime.UtcNow > deadline)
                Assert.Fail("waited " + seconds + " s for " + what + "; last screen: " + s.Describe() + "\nLog:\n" + string.Join("\n", Game.Seen.TakeLast(20)));
            Thread.Sleep(100);
        }
    }

    /// <summary>Waits for the control named <paramref name="name"/> to be tappable.</summary>
    public Control WaitForControl(string name, double seconds = 60) => WaitFor(s => s.Find(name) != null, "the control " + name, seconds).Find(name);

    /// <summary>A real click at the middle of a control.</summary>
    public void Click(Control c) => ClickAt(c.CenterX, c.CenterY);

    /// <summary>Waits for a control and clicks it.</summary>
    public void Click(string name, double seconds = 60) => Click(WaitForControl(name, seconds));

    public void ClickAt(float x, float y) =>
        Xdotool("mousemove", N(x), N(y), "sleep", "0.05", "mousedown", "1", "sleep", "0.08", "mouseup", "1");

    /// <summary>Presses and holds the left button on a point for a while (automatic fire).</summary>
    public void Hold(float x, float y, double seconds) =>
        Xdotool("mousemove", N(x), N(y), "sleep", "0.05", "mousedown", "1", "sleep", seconds.ToString("0.###", CultureInfo.InvariantCulture), "mouseup", "1");

    /// <summary>Moves the mouse by (dx, dy) with the right button held, from a point of the screen (turns the battle view).</summary>
    public void RightDrag(float fromX, float fromY, float dx, float dy) =>
        Xdotool("mousemove", N(fromX), N(fromY), "sleep", "0.05", "mousedown", "3", "sleep", "0.06",
            "mousemove", N(fromX + dx), N(fromY + dy), "sleep", "0.1", "mouseup", "3");

    /// <summary>Drags with the left button held from a point by (dx, dy) in a few steps, as a finger scrolls a list.</summary>
    public void Drag(float fromX, float fromY, float dx, float dy, int steps = 6)
    {
        var args = new List<string> { "mousemove", N(fromX), N(fromY), "sleep", "0.05", "mousedown", "1", "sleep", "0.08" };
        for (int i = 1; i <= steps; i++)
            args.AddRange(new[] { "mousemove", N(fromX + dx * i / steps), N(fromY + dy * i / steps), "sleep", "0.04" });
        args.AddRange(new[] { "sleep", "0.1", "mouseup", "1" });
        Xdotool(args.ToArray());
    }

    /// <summary>Taps a key (xdotool's key names: "r", "space", "Escape").</summary>
    public void Key(string key) => Xdotool("key", "--delay", "60", key);

    /// <summary>The whole screen as a PNG, when scrot is installed (for looking at a run); false otherwise.</summary>
    public bool Screenshot(string path)
    {
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
            using var p = Start("scrot", "--overwrite", path);
            return p.WaitForExit(20000) && p.ExitCode == 0;
        }
        catch (Xunit.Sdk.XunitException) { return false; }
    }

    public void Dispose()
    {
        Game?.Dispose();
        _screen?.Dispose();
        try { File.Delete(_report); }
        catch (IOException) { } catch (UnauthorizedAccessException) { }
        if (_seated) { _seated = false; Seats.Release(); }
    }
}
