using Game.Tests.Battle;

namespace Desktop.Tests;

/// <summary>
/// The headless test player's rules (<see cref="TestPlayerMind"/>) playing the real window: its eyes are the screen
/// report (enemies in plain sight, the HUD), its hands real mouse and key events: the right button held to turn
/// the view, the fire button held, the keys of the HUD's controls.
/// </summary>
public sealed class WindowTestPlayer
{
    readonly WindowDriver window;
    readonly TestPlayerMind mind = new();
    // Screen pixels an enemy moves per pixel of right-button drag, per axis (learnt while aiming).
    float gainX = -1f, gainY = -1f;

    public string LastAction { get; private set; } = "none";
    public int Steps { get; private set; }

    public WindowTestPlayer(WindowDriver window) { this.window = window; }

    static TestPlayerMind.Sight SightOf(BattleView b)
    {
        var s = new TestPlayerMind.Sight
        {
            Hp = b.Hp, Magazine = BattleView.Count(b.Magazine), Grenades = BattleView.Count(b.Grenades),
            Rockets = BattleView.Count(b.Rockets), Aids = BattleView.Count(b.Aids), Crouched = b.Crouched,
            Reloading = b.Reloading, HasNextPoint = b.NextPoint, HasPrevPoint = b.PrevPoint,
            // While the battle runs there are enemies left; where the hidden ones are is not on the screen.
            EnemiesLeft = true,
        };
        var byDistance = b.Enemies.Select((e, i) => (e, i)).OrderBy(p => p.e.Distance);
        foreach (var (e, i) in byDistance)
            s.Enemies.Add(new TestPlayerMind.Seen(i, e.Distance, e.FocusFire, e.Tagged, e.Heavy, ClearOfHostages(b, e, 2.5f), ClearOfHostages(b, e, 11f)));
        return s;
    }

    /// <summary>Whether the shot at an enemy passes at least <paramref name="margin"/> metres from every hostage in view
    /// that stands no farther than 10 m beyond it, judged on the screen: the enemy's height on the screen gives the scale.</summary>
    static bool ClearOfHostages(BattleView b, SeenEnemy e, float margin)
    {
        float pixelsPerMetreAtOne = e.H * e.Distance / 1.9f;
        foreach (var h in b.Hostages)
        {
            if (h.Distance > e.Distance + 10f) continue;
            float near = MathF.Max(1f, MathF.Min(h.Distance, e.Distance));
            float gap = MathF.Sqrt((h.AimX - e.AimX) * (h.AimX - e.AimX) + (h.AimY - e.AimY) * (h.AimY - e.AimY));
            if (gap < margin * pixelsPerMetreAtOne / near) return false;
        }
        return true;
    }

    /// <summary>One decision and the moves it takes.</summary>
    public void Step()
    {
        Steps++;
        var view = window.Look();
        var b = view.Battle;
        if (b == null || !b.Running || !b.Alive) { LastAction = "wait"; Thread.Sleep(300); return; }
        var sight = SightOf(b);
        var choice = mind.Decide(sight);
        LastAction = choice.Why;
        switch (choice.Act)
        {
            case TestPlayerMind.Act.FirstAid: window.Key("h"); Thread.Sleep(1000); mind.Saw(window.Look().Battle?.Hp ?? b.Hp); return;
            case TestPlayerMind.Act.Crouch: window.Key("space"); Thread.Sleep(750); return;
            case TestPlayerMind.Act.Wait: Thread.Sleep(500); return;
            case TestPlayerMind.Act.MoveNext: window.Key("d"); Thread.Sleep(1500); return;
            case TestPlayerMind.Act.MovePrev: window.Key("a"); Thread.Sleep(1500); return;
            case TestPlayerMind.Act.Grenade: window.Key("g"); Thread.Sleep(1500); return;
        }
        var target = sight.Enemies.First(e => e.Id == choice.Target);
        long id = b.Enemies[choice.Target].Id;
        if (!AimAt(id)) { LastAction = "aim lost the target"; return; }
        var now = window.Last.Battle;
        if (now == null || !now.Running) return;
        var seenNow = now.Enemies.FirstOrDefault(x => x.Id == id);
        if (seenNow != null) target = target with { RocketClear = ClearOfHostages(now, seenNow, 11f) };
        choice = TestPlayerMind.Engage(SightOf(now), target);
        LastAction = choice.Why;
        if (choice.Act == TestPlayerMind.Act.Rocket) { window.Key("f"); Thread.Sleep(1500); return; }
        if (choice.Act == TestPlayerMind.Act.Reload) { window.Key("r"); Thread.Sleep(1000); return; }
        if (choice.Act == TestPlayerMind.Act.Grenade) { window.Key("g"); Thread.Sleep(1500); return; }
        var fire = window.Last.Find("FireBtn");
        if (fire == null) return;
        // Crouched in cover: the first tap stands up to shoot.
        if (now.Crouched) { window.Click(fire); Thread.Sleep(250); }
        float before = window.Look().Battle?.Hp ?? now.Hp;
        window.Hold(fire.CenterX, fire.CenterY, 0.7);
        var after = window.Look().Battle;
        if (after != null && after.Running && mind.DuckAfterBurst(before, after.Hp, after.Crouched))
        {
            LastAction = "fire, then duck";
            window.Key("space");
            Thread.Sleep(1000);
            mind.Saw(window.Look().Battle?.Hp ?? after.Hp);
        }
    }

    /// <summary>Turns the view until the enemy's aim point is under the cross-hair; false when it left the view.</summary>
    bool AimAt(long id)
    {
        for (int step = 0; step < 6; step++)
        {
            var b = window.Look().Battle;
            var e = b?.Enemies.FirstOrDefault(x => x.Id == id);
            if (e == null) return false;
            float ex = e.AimX - b.AimX, ey = e.AimY - b.AimY;
            float tolerance = MathF.Max(3f, e.W * 0.3f);
            if (MathF.Abs(ex) <= tolerance && MathF.Abs(ey) <= tolerance) return true;
            float dx = Math.Clamp(-ex / gainX, -500f, 500f), dy = Math.Clamp(-ey / gainY, -300f, 300f);
            window.RightDrag(640, 300, dx, dy);
            // The view eases onto its new heading over a few frames.
            Thread.Sleep(180);
            var after = window.Look().Battle?.Enemies.FirstOrDefault(x => x.Id == id);
            if (after == null) return false;
            Learn(ref gainX, dx, after.AimX - e.AimX);
            Learn(ref gainY, dy, after.AimY - e.AimY);
        }
        return true;
    }

    static void Learn(ref float gain, float drag, float moved)
    {
        if (MathF.Abs(drag) < 12f) return;
        float g = moved / drag;
        if (g > -0.2f || g < -5f) return;   // an enemy walking across the view, not the turn
        gain = gain * 0.5f + g * 0.5f;
    }

    public string Describe()
    {
        var b = window.Last?.Battle;
        return "step " + Steps + ", last action " + LastAction + (b == null ? ", no battle on screen" :
            ", hp " + b.HpText + ", magazine " + b.Magazine + ", grenades " + b.Grenades + ", rockets " + b.Rockets + ", aids " + b.Aids
            + ", clock " + b.Clock + ", crouched " + b.Crouched + ", enemies in sight " + string.Join(" ", b.Enemies.Select(e => e.Name + "@" + e.Distance)));
    }
}
