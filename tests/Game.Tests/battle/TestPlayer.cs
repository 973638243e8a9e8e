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
    readonly TestPlayerMind mind = new();
    /// <summary>Where each enemy was last seen, to watch that spot while it hides.</summary>
    readonly Dictionary<RoleEnemy, Vector3> lastSeen = new();
    /// <summary>Enemies once seen with the VIP's or boss's mark: a player remembers who they are when the mark is off screen.</summary>
    readonly HashSet<RoleEnemy> marked = new();
    /// <summary>How often each enemy ducked out of sight as the shot was lined up.</summary>
    readonly Dictionary<RoleEnemy, int> hides = new();
    int offTarget;

    public int Frames { get; private set; }
    string lastAction = "none";
    public string LastAction { get => lastAction; private set { lastAction = value; Trace(value); } }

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

    /// <summary>Whether the gun change is on screen and the guns taken into the battle are a rifle and a scoped rifle.</summary>
    bool CanChangeGun()
    {
        var hub = DataCenter.instance;
        var kinds = new[] { hub.GetWeapon1()?.WeaponBaseData?.WeaponType, hub.GetWeapon2()?.WeaponBaseData?.WeaponType };
        return hud.goChangeGunBtn != null && hud.goChangeGunBtn.activeInHierarchy && kinds.Contains(WeaponTypes.Rifle) && kinds.Contains(WeaponTypes.Snipe);
    }

    /// <summary>Whether the gun in hand, as the HUD's gun icon shows it, is the scoped rifle.</summary>
    bool ScopeInHand => hud.weaponController?.TakeWeapon?.weaponData?.WeaponType == WeaponTypes.Snipe;

    /// <summary>The point on an enemy's body the camera can see, or null when cover hides it. The body is the box of
    /// its solid colliders (a soldier standing or crouched, a tank, a gunship hovering overhead): its middle first,
    /// then higher and lower, then to the sides.</summary>
    Vector3? SeenPoint(RoleEnemy e)
    {
        if (BodyBox(e) is not { } box) return null;
        var c = box.center;
        var x = box.extents;
        foreach (var (fy, fx) in Probes)
        {
            var target = c + new Vector3(0, fy * x.Y, 0) + Side(c) * (fx * MathF.Min(x.X, x.Z));
            var to = target - rig.transform.position;
            if (Physics.Raycast(rig.transform.position, to, out var seen, 1000f, BattleLayers.UserShotIgnore, QueryTriggerInteraction.Ignore)
                && seen.collider.GetComponentInParent<RoleEnemy>() == e)
                return target;
        }
        return null;
    }

    static readonly (float Y, float X)[] Probes = { (0.2f, 0), (0.65f, 0), (-0.25f, 0), (-0.65f, 0), (0.2f, 0.6f), (0.2f, -0.6f) };

    /// <summary>The horizontal direction across the line of sight to a point.</summary>
    Vector3 Side(Vector3 point)
    {
        var d = point - rig.transform.position;
        var side = new Vector3(d.Z, 0, -d.X);
        return side.LengthSquared() < 1e-6f ? Vector3.UnitX : Vector3.Normalize(side);
    }

    /// <summary>The world box of an enemy's solid colliders, or null when it has none enabled.</summary>
    static Bounds? BodyBox(RoleEnemy e)
    {
        Bounds? box = null;
        foreach (var c in e.GetComponentsInChildren<Collider>())
        {
            if (!c.enabled || c.isTrigger || !c.gameObject.activeInHierarchy) continue;
            var b = c.bounds;
            if (box is { } had) { had.Encapsulate(b); box = had; } else box = b;
        }
        return box;
    }

    static IEnumerable<RoleEnemy> LiveEnemies() =>
        Object.FindObjectsOfType<RoleEnemy>().Where(e => e.gameObject.activeInHierarchy && e.RoleHp != null && !e.RoleHp.IsDeath);

    /// <summary>Turns the view onto a point by dragging with the right button, then holds still while the view settles
    /// on it (the view follows a drag smoothly), as one lines up the sight before a shot.</summary>
    void LookAt(Vector3 point, RoleEnemy target = null)
    {
        for (int step = 0; step < 8; step++)
        {
            var delta = AimDelta(point);
            if (delta.Length() < 0.05f) break;
            // The right button turns the view without firing (a touch of the field would also fire).
            Input.QueuePointer(new PointerEvent(PointerPhase.Drag, pad + delta, delta, 1));
            Run(4);
        }
        bool Lined() => target != null ? OnTarget(target) || AimError(point) <= 0.0002f : AimError(point) <= 0.0008f;
        for (int settle = 0; settle < 24 && !Lined(); settle += 2) Run(2);
        // Where the view still points beside the mark (a shake left the view a little off), correct by what is seen.
        for (int fix = 0; fix < 4 && !Lined(); fix++)
        {
            var delta = ViewDelta(point);
            if (delta.Length() < 0.02f) break;
            Input.QueuePointer(new PointerEvent(PointerPhase.Drag, pad + delta, delta, 1));
            Run(4);
            for (int settle = 0; settle < 12 && !Lined(); settle += 2) Run(2);
        }
    }

    /// <summary>The drag that turns the view's actual forward onto a point.</summary>
    Vector2 ViewDelta(Vector3 point)
    {
        var d = point - rig.transform.position;
        var fwd = rig.transform.forward;
        float yaw = BattleCamera.NormalizeAngle((MathF.Atan2(d.X, d.Z) - MathF.Atan2(fwd.X, fwd.Z)) * Mathf.Rad2Deg);
        float pitch = (-MathF.Atan2(d.Y, new Vector2(d.X, d.Z).Length()) + MathF.Atan2(fwd.Y, new Vector2(fwd.X, fwd.Z).Length())) * Mathf.Rad2Deg;
        float f = rig.additionMouseSen * rig.LookFactor();
        return new Vector2(yaw / (f * rig.xMouseSensitivity), pitch / (f * rig.yMouseSensitivity));
    }

    /// <summary>Whether the cross-hair shows red on this enemy: the ray along the view meets its body first.</summary>
    bool OnTarget(RoleEnemy e) => hud.CastCrossHair(out var hit) && hit.collider.GetComponentInParent<RoleEnemy>() == e;

    /// <summary>Where the gun points now, as far off as a point.</summary>
    Vector3 AimedPoint(Vector3 point) =>
        rig.transform.position + Vector3.Normalize(rig.transform.forward) * Vector3.Distance(rig.transform.position, point);

    /// <summary>The angle in radians between the view's forward and the way to a point.</summary>
    float AimError(Vector3 point)
    {
        var to = point - rig.transform.position;
        if (to.LengthSquared() < 1e-6f) return 0f;
        float dot = Vector3.Dot(Vector3.Normalize(to), Vector3.Normalize(rig.transform.forward));
        return MathF.Acos(Math.Clamp(dot, -1f, 1f));
    }

    /// <summary>The drag on the look pad that turns the view onto a point. The camera stands beside and above the
    /// pivot it turns about, so its forward line passes that far to the side of and above the pivot: the angles are
    /// the ones that lay that line through the point, as a player leads the sight onto a mark from the camera's side.</summary>
    Vector2 AimDelta(Vector3 point)
    {
        var pivot = rig.cameraPivot;
        var d = point - (pivot != null ? pivot.position : rig.transform.position);
        var offset = pivot != null ? (rig.cameraPointDest != null ? rig.cameraPointDest.localPosition : rig.transform.localPosition) : Vector3.Zero;
        float flat = new Vector2(d.X, d.Z).Length(), far = d.Length();
        float side = flat > 1e-3f ? MathF.Asin(Math.Clamp(offset.X / flat, -1f, 1f)) : 0f;
        float up = far > 1e-3f ? MathF.Asin(Math.Clamp(offset.Y / far, -1f, 1f)) : 0f;
        float yaw = BattleCamera.NormalizeAngle((MathF.Atan2(d.X, d.Z) - side) * Mathf.Rad2Deg - rig.headingYaw);
        float pitch = (-MathF.Atan2(d.Y, flat) + up) * Mathf.Rad2Deg;
        float f = rig.additionMouseSen * rig.LookFactor();
        // A shot's kick lifts the view for a moment and mostly comes back by itself: one aims where the view rests,
        // taking in only the small creep that every shot leaves.
        var kick = CameraManager.instance?.ShotShake;
        float restPitch = rig.mouseY + (kick != null && kick.IsShaking ? kick.rotateAxisUp.Y : 0f);
        return new Vector2((yaw - rig.mouseX) / (f * rig.xMouseSensitivity), (pitch - restPitch) / (f * rig.yMouseSensitivity));
    }

    static IEnumerable<RoleHostage> Captives() => Object.FindObjectsOfType<RoleHostage>().Where(h => h.gameObject.activeInHierarchy && h.RoleHp != null && !h.RoleHp.IsDeath);

    /// <summary>Whether a shot at a point keeps <paramref name="margin"/> metres clear of every hostage, on its way and
    /// some way beyond (bullets pierce, rockets fly on when they miss); <paramref name="spread"/> widens the margin with the
    /// distance (radians).</summary>
    bool ClearOfCaptives(Vector3 point, float margin = 2f, float spread = 0f)
    {
        var from = rig.transform.position;
        var dir = Vector3.Normalize(point - from);
        float reach = Vector3.Distance(from, point) + 10f;
        foreach (var h in Captives())
        {
            var body = h.transform.position + new Vector3(0, 1f, 0);
            float along = Math.Clamp(Vector3.Dot(body - from, dir), 0f, reach);
            // A burst spreads as it goes on: for a long one the margin widens with the angle the spread can take.
            if (Vector3.Distance(from + dir * along, body) < MathF.Max(margin, along * spread)) return false;
        }
        return true;
    }

    /// <summary>The widest angle off the aim that a long burst's rounds take.</summary>
    const float BurstSpread = 0.14f;

    /// <summary>Whether a hostage stands within a blast's reach of a point (the blast's ring is about 6 m wide, and a
    /// throw lands a little off), where no grenade or rocket may land.</summary>
    static bool CaptiveNear(Vector3 point) => Captives().Any(h => Vector3.Distance(h.transform.position, point) < 7.5f);

    /// <summary>Whether the enemy's kind mark over its head is the VIP's or the boss's (every enemy of a marked kind
    /// carries a mark; only those two come first).</summary>
    static bool MarkedVipOrBoss(RoleEnemy e) =>
        e.ShowsKindMark(RoundRoleType.EnemyVip) || e.ShowsKindMark(RoundRoleType.EnemyBoss);

    Vector3? grenadeAim;

    /// <summary>How near an enemy a grenade must land to be worth it, in metres.</summary>
    const float GrenadeReach = 3.5f;

    static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();

    /// <summary>Where to aim a grenade at someone hiding at a point: it flies straight to what the cross-hair meets, so
    /// aim over the cover in between until the line comes down next to the point; null when every line ends far off.</summary>
    Vector3? GrenadeAim(Vector3 at)
    {
        var from = rig.transform.position;
        for (float up = 0.3f; up <= 3.01f; up += 0.3f)
        {
            var aim = at + new Vector3(0, up, 0);
            if (Physics.Raycast(from, aim - from, out var hit, 1000f, BattleLayers.UserShotIgnore, QueryTriggerInteraction.Ignore)
                && Flat(hit.point - at) < GrenadeReach && FromHand(hit.point) is { } lands && Flat(lands - at) < GrenadeReach)
                return aim;
        }
        return null;
    }

    /// <summary>A vehicle or a boss, by its looks: what rockets and grenades are kept for.</summary>
    static bool Heavy(RoleEnemy e) => e.name.StartsWith("Vehicle_") || e.name.StartsWith("Boss_");

    /// <summary>What the player sees now, for the mind; the points to aim at, by the handle given to the mind.</summary>
    TestPlayerMind.Sight Look(List<Vector3> points, List<RoleEnemy> enemies, out RoleEnemy hidden)
    {
        var s = new TestPlayerMind.Sight
        {
            Hp = Hp, Magazine = Magazine, Grenades = Grenades, Rockets = Rockets, Aids = Aids, Crouched = Crouched,
            Reloading = hud.ChangeMagRunning, HasNextPoint = Player.RoleNav.HasNextNavPoint, HasPrevPoint = Player.RoleNav.HasPrevNavPoint,
        };
        var live = LiveEnemies().OrderBy(e => Vector3.Distance(e.transform.position, rig.transform.position)).ToList();
        foreach (var e in live)
        {
            if (SeenPoint(e) is not { } p) continue;
            lastSeen[e] = p;
            if (MarkedVipOrBoss(e)) marked.Add(e);
            s.Enemies.Add(new TestPlayerMind.Seen(points.Count, Vector3.Distance(e.transform.position, rig.transform.position),
                e.ShowsFocusFireMark, marked.Contains(e), Heavy(e), ClearOfCaptives(p, 2.5f),
                Near: live.Count(o => o != e && Vector3.Distance(o.transform.position, e.transform.position) < 4f),
                Hides: hides.GetValueOrDefault(e)));
            points.Add(p);
            enemies.Add(e);
        }
        s.EnemiesLeft = live.Count > 0;
        // The one to watch while nobody is in sight: a VIP or boss whose place is known, else the nearest.
        hidden = live.FirstOrDefault(e => marked.Contains(e) && lastSeen.ContainsKey(e)) ?? live.FirstOrDefault();
        if (hidden != null)
        {
            s.HiddenDistance = Vector3.Distance(hidden.transform.position, rig.transform.position);
            s.HiddenNearHostage = CaptiveNear(hidden.transform.position);
            grenadeAim = GrenadeAim(hidden.transform.position);
            s.HiddenInReach = grenadeAim != null;
        }
        return s;
    }

    /// <summary>One decision of the player and the frames it plays.</summary>
    public void Step()
    {
        if (Player == null || !Player.IsRoleAlive || BattleUIController.instance.GameState != BattleGameStates.Normal) { LastAction = "wait"; Run(30); return; }
        // On the way to another firing point: nothing to do until there.
        if (Player.currentState == PlayerStates.Run) { LastAction = "run"; Run(15); return; }
        // An enemy grenade come down (or coming down) beside the firing point: off to the next point before it bursts.
        if (Frames - lastDodge > DodgeEvery && LiveEnemies().Any() && IncomingBlast() is { } blast && DodgeKey(blast) is { } away)
        {
            lastDodge = Frames;
            LastAction = "move (grenade)";
            Press(away, 60);
            return;
        }
        UISystem.Current.Layout();
        fire = hud.goFireBtn.GetComponent<UIWidget>().screenRect.center;
        var points = new List<Vector3>();
        var enemies = new List<RoleEnemy>();
        var sight = Look(points, enemies, out var hidden);
        var choice = mind.Decide(sight);
        lastAction = choice.Why;
        Trace(choice.Why + (choice.Target >= 0 ? " " + enemies[choice.Target].name + "@" + sight.Enemies[choice.Target].Distance.ToString("0", CultureInfo.InvariantCulture) : "")
              + " seen " + string.Join(",", enemies.Select(e => e.name.Replace("Enemy_", ""))) + " hidden " + sight.HiddenDistance + (sight.HiddenNearHostage ? " near hostage" : ""));
        switch (choice.Act)
        {
            case TestPlayerMind.Act.FirstAid: Press(Key.H, 60); mind.Saw(Hp); return;
            case TestPlayerMind.Act.Crouch: Press(Key.Space, 45); return;
            case TestPlayerMind.Act.Grenade:
                LookAt(grenadeAim.Value);
                if (!hud.CastCrossHair(out var lands) || Flat(lands.point - hidden.transform.position) > GrenadeReach) { LastAction = "grenade (no way to it)"; Run(4); return; }
                Press(Key.G, 120);
                return;
            case TestPlayerMind.Act.Wait:
                // Watching: the view on the top of the hiding enemy, where it shows first.
                if (hidden != null && lastSeen.TryGetValue(hidden, out var was)) { LookAt(was); Ambush(hidden, was, 40); }
                else if (hidden != null && BodyBox(hidden) is { } box) { LookAt(box.center + new Vector3(0, box.extents.Y * 0.5f, 0)); Run(20); }
                else Run(20);
                return;
            case TestPlayerMind.Act.MoveNext: Press(Key.D, 90); return;
            case TestPlayerMind.Act.MovePrev: Press(Key.A, 90); return;
        }
        var point = points[choice.Target];
        var target = sight.Enemies.First(e => e.Id == choice.Target);
        LookAt(point, enemies[choice.Target]);
        var hands = new TestPlayerMind.Sight
        {
            Hp = Hp,
            Magazine = Magazine, Rockets = Rockets, Grenades = Grenades, Crouched = Crouched, Reloading = hud.ChangeMagRunning, CanChangeGun = CanChangeGun(), ScopeInHand = ScopeInHand,
            HeavyKnown = lastSeen.Keys.Any(e => Heavy(e) && e.RoleHp != null && !e.RoleHp.IsDeath && e.gameObject.activeInHierarchy),
        };
        choice = TestPlayerMind.Engage(hands, target with { RocketClear = ClearOfCaptives(point, 11f) });
        // A rocket or grenade leaves from the hand, below the eye: it would burst on cover the eye sees over.
        if (choice.Act is TestPlayerMind.Act.Rocket or TestPlayerMind.Act.Grenade && !HandLineReaches(point, enemies[choice.Target]))
        {
            hands.Rockets = 0;
            hands.Grenades = 0;
            choice = TestPlayerMind.Engage(hands, target);
        }
        LastAction = choice.Why;
        if (choice.Act == TestPlayerMind.Act.Rocket) { Throw(Key.F, enemies[choice.Target], () => Rockets); return; }
        if (choice.Act == TestPlayerMind.Act.Grenade) { Throw(Key.G, enemies[choice.Target], () => Grenades); return; }
        if (choice.Act == TestPlayerMind.Act.Reload) { Press(Key.R, 60); return; }
        if (choice.Act == TestPlayerMind.Act.ChangeGun) { Press(Key.Q, 60); return; }
        var enemy = enemies[choice.Target];
        var aimedFrom = enemy.transform.position;
        if (Crouched) { host.Click(fire); Frames++; Run(15); }
        // Line up again when the target moved or ducked meanwhile; fire only with the cross-hair red on it.
        for (int tries = 0; !OnTarget(enemy); tries++)
        {
            if (SeenPoint(enemy) is not { } again)
            {
                // Ducked behind its cover, not run out of sight.
                if (Flat(enemy.transform.position - aimedFrom) < 1f) hides[enemy] = hides.GetValueOrDefault(enemy) + 1;
                LastAction = "aim (it hid)";
                Run(4);
                return;
            }
            if (tries == 3)
            {
                LastAction = "aim (off target)";
                Run(4);
                // Seen from here but never in the sight: cover stands in the way of the aimed gun; try another point.
                if (++offTarget >= 3)
                {
                    offTarget = 0;
                    LastAction = "move (no line of fire)";
                    // towards the target's side: from a point nearer it the view turns onto it within its limits
                    var right = Vector3.Transform(Vector3.UnitX, Mathf.Euler(0, rig.headingYaw, 0));
                    bool left = Vector3.Dot(enemy.transform.position - Player.transform.position, right) < 0;
                    bool back = left ? Player.RoleNav.HasPrevNavPoint : !Player.RoleNav.HasNextNavPoint;
                    Press(back ? Key.A : Key.D, 90);
                }
                return;
            }
            point = again;
            LookAt(point, enemy);
        }
        offTarget = 0;
        // A finger held on the open field fires; it follows the target as it moves and lets go when a hostage steps
        // near the line of fire or the target falls.
        float before = Hp;
        // Near a hostage only single aimed shots, each once the cross-hair has closed: a burst's spread would reach it.
        if (!ClearOfCaptives(point, 2.5f, BurstSpread))
        {
            LastAction = "fire (single shots)";
            for (int shot = 0; shot < 3 && !enemy.RoleHp.IsDeath; shot++)
            {
                for (int wait = 0; wait < 40 && !CrossHairClosed; wait += 2) Run(2);
                if (!OnTarget(enemy) || !ClearOfCaptives(AimedPoint(point), 2.5f)) break;
                Input.QueuePointer(new PointerEvent(PointerPhase.Down, pad, Vector2.Zero));
                Run(2);
                Input.QueuePointer(new PointerEvent(PointerPhase.Up, pad, Vector2.Zero));
                Run(2);
            }
            if (mind.DuckAfterBurst(before, Hp, Crouched)) { LastAction = "fire, then duck"; Press(Key.Space, 60); mind.Saw(Hp); }
            return;
        }
        var at = pad;
        Input.QueuePointer(new PointerEvent(PointerPhase.Down, at, Vector2.Zero));
        int hold = 40;
        for (int f = 0; f < hold; f += 8)
        {
            Run(8);
            // The burst's spread stays clear of hostages all through (they and the target move meanwhile).
            if (enemy.RoleHp.IsDeath || !ClearOfCaptives(point, 2.5f, BurstSpread) || !ClearOfCaptives(AimedPoint(point), 2.5f, BurstSpread)) break;
            if (SeenPoint(enemy) is not { } now) { if (OnTarget(enemy)) continue; break; }
            if (!ClearOfCaptives(now, 2.5f, BurstSpread)) break;
            point = now;
            var follow = AimDelta(now);
            if (follow.Length() < 1f) continue;
            at += follow;
            Input.QueuePointer(new PointerEvent(PointerPhase.Drag, at, follow));
        }
        Input.QueuePointer(new PointerEvent(PointerPhase.Up, at, Vector2.Zero));
        Run(3);
        if (mind.DuckAfterBurst(before, Hp, Crouched)) { LastAction = "fire, then duck"; Press(Key.Space, 60); mind.Saw(Hp); }
    }

    static readonly string TracePath = Environment.GetEnvironmentVariable("PLAY_TRACE");

    /// <summary>With PLAY_TRACE naming a file, each decision is appended to it (frame, hit points, what and why).</summary>
    void Trace(string what)
    {
        if (string.IsNullOrEmpty(TracePath)) return;
        var hurt = Player?.RoleHp?.HurtDamageInfo;
        what += " [hurt by " + (hurt?.Weapon?.GetComponentInParent<RoleBase>()?.name ?? "?") + " " + hurt?.DamageType + " " + hurt?.TotalAttack + "]";
        File.AppendAllText(TracePath, Frames + " hp " + Hp.ToString("0.00", CultureInfo.InvariantCulture) + " g" + Grenades + " r" + Rockets + " " + (Player?.currentState.ToString() ?? "") + " " + what + Environment.NewLine);
    }

    /// <summary>Throws a grenade or fires a rocket at an enemy: it goes where the cross-hair is when the throw leaves
    /// the hand, so the sight stays on the target through the wind-up.</summary>
    void Throw(Key key, RoleEnemy target, Func<int> stock)
    {
        int had = stock();
        Press(key, 2);
        int f = 0;
        for (; f < 150 && stock() >= had; f += 4)
        {
            if (!target.RoleHp.IsDeath && SeenPoint(target) is { } p)
            {
                var d = AimDelta(p);
                if (d.Length() >= 1f) Input.QueuePointer(new PointerEvent(PointerPhase.Drag, pad + d, d, 1));
            }
            Run(4);
        }
        Run(Math.Max(10, 90 - f));
    }

    /// <summary>How near the player an enemy grenade's burst is worth running from, in metres.</summary>
    const float BlastDodge = 4f;

    /// <summary>Frames at least between two runs from grenades: under a hail of them, running to and fro is worse than cover.</summary>
    const int DodgeEvery = 100;
    int lastDodge = -DodgeEvery;

    /// <summary>Where an enemy grenade is about to burst next to the player: one lying there on its fuse, or one in the
    /// air coming down there; null when none.</summary>
    Vector3? IncomingBlast()
    {
        var me = Player.transform.position;
        foreach (var b in Object.FindObjectsOfType<WeaponBulletPlayer>())
        {
            if (!b.gameObject.activeInHierarchy || b.Weapon?.weaponData?.WeaponType != WeaponTypes.Grenade) continue;
            if (b.Weapon.WeaponController != null && b.Weapon.WeaponController.IsFriendShipWeapon()) continue;
            // Only one still in the air: a spent one can be left standing at its point.
            if (Vector3.Distance(b.transform.position, b.DestPoint) > 0.3f && Flat(b.DestPoint - me) < BlastDodge) return b.DestPoint;
        }
        foreach (var x in Object.FindObjectsOfType<ExplosionDamage>())
        {
            if (!x.gameObject.activeInHierarchy || !x.canExplosion || x.waitExplodeTime <= x.waitExplodeTimed + 0.5f) continue;
            if (x.weapon?.WeaponController != null && x.weapon.WeaponController.IsFriendShipWeapon()) continue;
            if (Flat(x.transform.position - me) < BlastDodge) return x.transform.position;
        }
        return null;
    }

    /// <summary>The key that runs to the neighbouring firing point farther from a blast, or null when neither is farther.</summary>
    Key? DodgeKey(Vector3 blast)
    {
        var nav = Player.RoleNav;
        var path = nav.RolePath;
        if (path == null || nav.IsNaving) return null;
        float here = Flat(Player.transform.position - blast);
        float Away(int i) => i < 0 || i >= path.NavPoints.Count ? -1f : Flat(path.NavPointAt(i).transform.position - blast);
        float next = nav.HasNextNavPoint ? Away(nav.NavPointIndex + 1) : -1f, prev = nav.HasPrevNavPoint ? Away(nav.NavPointIndex - 1) : -1f;
        if (next < here + 2f && prev < here + 2f) return null;
        return next >= prev ? Key.D : Key.A;
    }

    /// <summary>How far below the eye a throw or a rocket leaves the hand, in metres.</summary>
    const float HandBelowEye = 0.4f;

    /// <summary>Where a throw from the hand towards a point stops (cover on the way, or the point).</summary>
    Vector3? FromHand(Vector3 point)
    {
        var from = rig.transform.position - new Vector3(0, HandBelowEye, 0);
        var to = point - from;
        if (to.LengthSquared() < 1e-6f) return point;
        return Physics.Raycast(from, to, out var hit, to.Length(), BattleLayers.UserShotIgnore, QueryTriggerInteraction.Ignore) ? hit.point : point;
    }

    /// <summary>Whether the straight line from the hand to a point on an enemy meets the enemy or ends beside it.</summary>
    bool HandLineReaches(Vector3 point, RoleEnemy e)
    {
        var from = rig.transform.position - new Vector3(0, HandBelowEye, 0);
        if (!Physics.Raycast(from, point - from, out var hit, 1000f, BattleLayers.UserShotIgnore, QueryTriggerInteraction.Ignore)) return false;
        return hit.collider.GetComponentInParent<RoleEnemy>() == e || Flat(hit.point - e.transform.position) < GrenadeReach;
    }

    /// <summary>Whether the cross-hair has closed to its rest size: the next shot goes where it points.</summary>
    bool CrossHairClosed => hud.crossHairAim == null || !hud.crossHairAim.gameObject.activeInHierarchy || hud.crossHairAim.width <= hud.crossHairAimWidth + 1;

    /// <summary>Holds the sight on the spot where an enemy hides, for up to some frames, and fires the moment the
    /// cross-hair shows red on it (it rises over its cover to shoot); lets go when it ducks or falls, or when hit hard.</summary>
    void Ambush(RoleEnemy e, Vector3 spot, int frames)
    {
        float hp = Hp;
        for (int f = 0; f < frames; f += 2)
        {
            if (e.RoleHp.IsDeath || hp - Hp > 0.1f) return;
            if (OnTarget(e) && ClearOfCaptives(spot, 2.5f) && ClearOfCaptives(AimedPoint(spot), 2.5f))
            {
                LastAction = "fire (it showed)";
                // Near a hostage a single aimed shot: a burst's spread would reach it.
                int hold = ClearOfCaptives(spot, 2.5f, BurstSpread) ? 30 : 6;
                Input.QueuePointer(new PointerEvent(PointerPhase.Down, pad, Vector2.Zero));
                for (int held = 0; held < hold && OnTarget(e) && !e.RoleHp.IsDeath; held += 2) Run(2);
                Input.QueuePointer(new PointerEvent(PointerPhase.Up, pad, Vector2.Zero));
                Run(2);
                return;
            }
            Run(2);
        }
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
               + ", rockets " + Rockets + ", aids " + Aids + ", enemies left " + left.Count + ": " + string.Join(" ", left.Take(12))
               + HostagesHit();
    }


    /// <summary>For a lost hostage, what hit it last: the weapon's holder and the kind of damage.</summary>
    static string HostagesHit()
    {
        var hits = Object.FindObjectsOfType<RoleHostage>(true).Where(h => h.RoleHp != null && h.RoleHp.IsDeath && h.RoleHp.HurtDamageInfo != null)
            .Select(h =>
            {
                var d = h.RoleHp.HurtDamageInfo;
                var holder = d.Weapon?.GetComponentInParent<RoleBase>()?.name ?? d.Weapon?.name ?? "none";
                return h.name + "@" + Fmt(h.transform.position) + " hit by " + holder + " (" + d.DamageType + ")";
            }).ToList();
        return hits.Count == 0 ? "" : ", " + string.Join(", ", hits);
    }

    static string Fmt(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X:0.0}, {v.Y:0.0}, {v.Z:0.0})");
}
