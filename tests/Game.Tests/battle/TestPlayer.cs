using System.Globalization;
using System.Numerics;
using Engine;
using Game;

namespace Game.Tests.Battle;

/// <summary>
/// A player that fights a battle only through the HUD's controls and the look pad, as a person at the screen would.
/// It knows only what can be seen: the enemies in plain sight from the camera, the focus-fire mark over an enemy,
/// and what the HUD shows (hit points, magazine, grenade, rocket and first-aid counts, the crouch button's state).
/// Each <see cref="Step"/> is one decision followed by the frames it takes.
/// </summary>
public sealed class TestPlayer
{
    readonly HeadlessHost host;
    readonly PanelBattleControl hud;
    readonly BattleCamera rig;
    readonly Vector2 pad = new(640, 300);
    Vector2 fire;
    float lastHp = 1f;
    int moveDirection = 1;
    int blindSteps;

    public int Frames { get; private set; }
    public string LastAction { get; private set; } = "none";

    public TestPlayer(HeadlessHost host)
    {
        this.host = host;
        hud = Object.FindObjectOfType<PanelBattleControl>(true);
        rig = hud.battleCamera;
    }

    RolePlayer Player => hud.Player;

    void Run(int frames) { host.RunFrames(frames); Frames += frames; }

    void Press(Key key, int frames) { host.PressKey(key); Frames++; Run(frames); }

    static int Count(UILabel label)
    {
        if (label == null || string.IsNullOrEmpty(label.text)) return 0;
        var digits = new string(label.text.TakeWhile(char.IsDigit).ToArray());
        return digits.Length == 0 ? int.MaxValue : int.Parse(digits, CultureInfo.InvariantCulture);
    }

    /// <summary>The fraction of hit points the HUD's bar shows.</summary>
    public float Hp => hud.HpFill;
    public int Magazine => Count(hud.bulletsGunLabel);
    public int Grenades => Count(hud.bulletsGrenadeLabel);
    public int Rockets => Count(hud.bulletsRpgLabel);
    public int Aids => Count(hud.aidLabel);
    bool Crouched => Player != null && Player.currentState is PlayerStates.CrouchIdle;

    /// <summary>The point on an enemy the camera can see, or null when cover hides it.</summary>
    Vector3? SeenPoint(RoleEnemy e)
    {
        foreach (float h in new[] { 1.1f, 1.6f, 0.7f, 0.3f })
        {
            var target = e.transform.position + new Vector3(0, h, 0);
            var to = target - rig.transform.position;
            if (Physics.Raycast(rig.transform.position, to, out var seen, 1000f, BattleLayers.UserShotIgnore, QueryTriggerInteraction.Ignore)
                && seen.collider.GetComponentInParent<RoleEnemy>() == e)
                return target;
        }
        return null;
    }

    static IEnumerable<RoleEnemy> LiveEnemies() =>
        Object.FindObjectsOfType<RoleEnemy>().Where(e => e.gameObject.activeInHierarchy && e.RoleHp != null && !e.RoleHp.IsDeath);

    /// <summary>The enemy to shoot: the focus-fire target when it is in sight, else the nearest one in sight.</summary>
    (RoleEnemy enemy, Vector3 point)? ChooseTarget()
    {
        var live = LiveEnemies().OrderBy(e => Vector3.Distance(e.transform.position, rig.transform.position)).ToList();
        foreach (var e in live.Where(e => e.ConvergeFireTarget != null && e.ConvergeFireTarget.activeInHierarchy))
            if (SeenPoint(e) is { } p && ClearOfCaptives(p, 2.5f)) return (e, p);
        // An enemy the HUD marks with its type tag (the VIP who must not escape, a boss) comes before the rest.
        foreach (var e in live.Where(e => e.followEnemyType != null && e.followEnemyType.gameObject.activeInHierarchy))
            if (SeenPoint(e) is { } p && ClearOfCaptives(p, 2.5f)) return (e, p);
        foreach (var e in live)
            if (SeenPoint(e) is { } p && ClearOfCaptives(p, 2.5f)) return (e, p);
        return null;
    }

    /// <summary>Turns the view onto a point by dragging the look pad.</summary>
    void LookAt(Vector3 point)
    {
        for (int step = 0; step < 6; step++)
        {
            var d = point - rig.transform.position;
            float yaw = BattleCamera.NormalizeAngle(MathF.Atan2(d.X, d.Z) * Mathf.Rad2Deg - rig.headingYaw);
            float pitch = -MathF.Atan2(d.Y, new Vector2(d.X, d.Z).Length()) * Mathf.Rad2Deg;
            float f = rig.additionMouseSen * rig.LookFactor();
            var delta = new Vector2((yaw - rig.mouseX) / (f * rig.xMouseSensitivity), (pitch - rig.mouseY) / (f * rig.yMouseSensitivity));
            if (delta.Length() < 1f) break;
            host.Drag(pad, pad + delta, 1);
            Frames++;
            Run(8);
        }
    }

    static IEnumerable<RoleHostage> Captives() => Object.FindObjectsOfType<RoleHostage>().Where(h => h.gameObject.activeInHierarchy && h.RoleHp != null && !h.RoleHp.IsDeath);

    /// <summary>Whether a shot at a point keeps <paramref name="margin"/> metres clear of every hostage, on its way and
    /// some way beyond (bullets pierce, rockets fly on when they miss).</summary>
    bool ClearOfCaptives(Vector3 point, float margin = 2f)
    {
        var from = rig.transform.position;
        var dir = Vector3.Normalize(point - from);
        float reach = Vector3.Distance(from, point) + 10f;
        foreach (var h in Captives())
        {
            var body = h.transform.position + new Vector3(0, 1f, 0);
            float along = Math.Clamp(Vector3.Dot(body - from, dir), 0f, reach);
            if (Vector3.Distance(from + dir * along, body) < margin) return false;
        }
        return true;
    }

    /// <summary>Whether a hostage stands within a blast's reach of a point, where no grenade or rocket may land.</summary>
    static bool CaptiveNear(Vector3 point) => Captives().Any(h => Vector3.Distance(h.transform.position, point) < 10f);

    /// <summary>One decision of the player and the frames it plays.</summary>
    public void Step()
    {
        if (Player == null || !Player.IsRoleAlive || BattleUIController.instance.GameState != BattleGameStates.Normal) { LastAction = "wait"; Run(30); return; }
        UISystem.Current.Layout();
        fire = hud.goFireBtn.GetComponent<UIWidget>().screenRect.center;
        float hp = Hp;
        bool hitHard = lastHp - hp > 0.15f;
        lastHp = hp;

        if (hp < 1f / 3f && Aids > 0) { LastAction = "first aid"; Press(Key.H, 60); lastHp = Hp; return; }
        if (hitHard && !Crouched) { LastAction = "crouch (hit hard)"; Press(Key.Space, 45); return; }

        var target = ChooseTarget();
        if (target == null)
        {
            blindSteps++;
            var hidden = LiveEnemies().OrderBy(e => Vector3.Distance(e.transform.position, rig.transform.position)).FirstOrDefault();
            // Nobody in sight: lob a grenade over the cover at the nearest one, now and then, or change firing point.
            bool captiveNear = hidden != null && CaptiveNear(hidden.transform.position);
            if (hidden != null && !captiveNear && Grenades > 0 && blindSteps % 3 == 1 && Vector3.Distance(hidden.transform.position, rig.transform.position) < 45f)
            {
                LastAction = "grenade";
                LookAt(hidden.transform.position + new Vector3(0, 0.3f, 0));
                Press(Key.G, 120);
                return;
            }
            if (hidden == null) { LastAction = "wait (no enemy)"; Run(30); return; }
            if (moveDirection > 0 && !Player.RoleNav.HasNextNavPoint) moveDirection = -1;
            else if (moveDirection < 0 && !Player.RoleNav.HasPrevNavPoint) moveDirection = 1;
            LastAction = moveDirection > 0 ? "move right" : "move left";
            Press(moveDirection > 0 ? Key.D : Key.A, 90);
            return;
        }
        blindSteps = 0;
        var (enemy, point) = target.Value;
        LookAt(point);
        bool heavy = enemy.name.StartsWith("Vehicle_") || enemy.name.StartsWith("Boss_") || enemy.RoleHp.hpTotal >= 2000;
        if (Rockets > 0 && heavy && !Crouched && ClearOfCaptives(point, 11f))
        {
            LastAction = "rocket";
            Press(Key.F, 90);
            return;
        }
        if (Magazine == 0 && !hud.ChangeMagRunning) { LastAction = "reload"; Press(Key.R, 60); return; }
        if (Crouched) { host.Click(fire); Frames++; Run(15); }
        LastAction = "fire";
        Input.QueuePointer(new PointerEvent(PointerPhase.Down, fire, Vector2.Zero));
        float before = Hp;
        // The burst stops as soon as a hostage steps near the line of fire.
        for (int f = 0; f < 40 && ClearOfCaptives(point, 2.5f); f += 8) Run(8);
        Input.QueuePointer(new PointerEvent(PointerPhase.Up, fire, Vector2.Zero));
        Run(3);
        // Shot at while firing and already hurt: duck back into cover for a moment before the next burst.
        if (Hp < before && Hp < 0.6f && !Crouched) { LastAction = "fire, then duck"; Press(Key.Space, 60); lastHp = Hp; }
    }

    /// <summary>What a failure report says about the player and the enemies left.</summary>
    public string Describe()
    {
        var p = Player;
        // After the battle the enemies' root is hidden, so the enemies left are those still standing in it.
        var left = Object.FindObjectsOfType<RoleEnemy>(true).Where(e => e.gameObject.activeSelf && e.RoleHp != null && !e.RoleHp.IsDeath)
            .Select(e => e.name + "@" + Fmt(e.transform.position)).ToList();
        return "frame " + Frames + ", clock " + hud.timeLabel?.text + ", last action " + LastAction + ", player " + (p == null ? "gone" : p.currentState + " at " + Fmt(p.transform.position))
               + ", hp " + Hp.ToString("0.00", CultureInfo.InvariantCulture) + ", magazine " + Magazine + ", grenades " + Grenades
               + ", rockets " + Rockets + ", aids " + Aids + ", enemies left " + left.Count + ": " + string.Join(" ", left.Take(12));
    }

    static string Fmt(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X:0.0}, {v.Y:0.0}, {v.Z:0.0})");
}
