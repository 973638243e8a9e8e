/*
 * Steps scripted battles in memory to check how hostages, an escaping VIP and patrolling enemies
 * behave. The level tests build a BattleWorld, put their level or role text in place, start the
 * level through the menu, wait for a role's birth and run frames until a named condition holds.
 * The text has to be there before StartFromMenu, since the roles and paths looked up later come
 * from it. The last two tests use no level: they set one enemy's state fields by hand to see how
 * requests are held, accepted or refused.
 */
using System.Numerics;
using Engine;
using Game;

namespace Game.Tests.Battle;

/// <summary>Hostages' rules and a VIP escaping at the end of its path, in the in-memory battle world.</summary>
public class HostageAndVipTests
{
    /// <summary>
    /// The child's Animator lets a test wait for the run and idle animations, not only for the
    /// states. Speed 2 with acceleration 1000 means full speed after about 0.002 s.
    /// </summary>
    const string AnimatedHostage = """
        { "name": "T_Hostage", "layer": "Hostage",
          "components": [ { "type": "RoleHostage", "fields": { "deathHideTime": 0.5, "standCenter": [0, 0.9, 0], "standHeight": 1.8,
                                                               "crouchCenter": [0, 0.9, 0], "crouchHeight": 1.8 } },
                          { "type": "HpDamage" }, { "type": "RoleNavHostage" }, { "type": "CapsuleCollider" },
                          { "type": "NavMeshAgent", "fields": { "speed": 2, "acceleration": 1000 } } ],
          "children": [ { "name": "Fbx_Char_Tr01", "components": [ { "type": "Animator", "fields": { "runtimeAnimatorController": "AnimController/Hostage/AnimController_Hostage" } } ] } ] }
        """;

    // The hostage stands 5 s at its middle point.
    static BattleWorld HostageWorld() => new(levels: new Dictionary<string, PathSpec[]>(BattleWorld.LevelPaths)
    {
        ["T_Hostage"] = [new("E1", "75401"), new("H1", "75403", MaxBirth: 0, Points: 3, StayTime: 5f)],
    });

    /// <summary>
    /// Returns the hostage born on path H1, with the battle already running. The override must
    /// precede StartFromMenu so that the role is built from it, and the lookup must follow the
    /// birth, which puts the role on its path.
    /// </summary>
    static RoleHostage StartHostageLevel(BattleWorld w)
    {
        Resources.SetTextOverride("Roles/T_Hostage", AnimatedHostage);
        w.StartFromMenu("81104");
        w.RunUntilBorn("H1");
        return (RoleHostage)w.RoleOn("H1");
    }

    sealed class Owner : RoleBase { }

    /// <summary>
    /// Builds a hit whose shooter is told apart only by the controller hung on a fresh weapon, so
    /// two calls with the same attack differ in nothing but who fired.
    /// </summary>
    static DamageInfo HitFrom(WeaponControlBase control, int attack, DamageTypes type = DamageTypes.DamageBody)
    {
        var arm = new GameObject("Weapon").AddComponent<WeaponArmPlayer>();
        arm.weaponData = new WeaponData();
        arm.WeaponController = control;
        return new DamageInfo { Weapon = arm, TotalAttack = attack, DamageType = type };
    }

    /// <summary>
    /// Both controllers sit on one owner object, so the controller's type alone separates the
    /// ignored hit from the counted one: the mercenary's 10 leaves full hit points, the player's 10
    /// leaves full - 10.
    /// </summary>
    [Fact]
    public void A_hostage_ignores_mercenary_shots_takes_full_attack_from_others_and_flinches_only_while_standing()
    {
        using var w = HostageWorld();
        var hostage = StartHostageLevel(w);
        int full = hostage.RoleHp.hp;
        var owner = new GameObject("Owner");
        var merc = owner.AddComponent<WeaponControlMerc>();
        var player = owner.AddComponent<WeaponControlPlayer>();

        // Running to its next point: a hit takes its full attack, with no flinch.
        w.Host.RunUntil(() => hostage.IsAnimatorRunning(hostage.HashRun), 120, "the hostage running");
        Assert.Equal(RoleHostage.HostageStates.Run, hostage.currentState);
        hostage.RoleHp.TakeDamage(HitFrom(merc, 10));
        Assert.Equal(full, hostage.RoleHp.hp);
        hostage.RoleHp.TakeDamage(HitFrom(player, 10));
        Assert.Equal(full - 10, hostage.RoleHp.hp);
        Assert.False(hostage.isAttacked);

        // Standing at its point: the same hit starts the reaction, which returns to Idle afterwards.
        w.Host.RunUntil(() => hostage.currentState == RoleHostage.HostageStates.Idle && hostage.IsAnimatorRunning(hostage.HashIdle), 600, "the hostage idling");
        // The wait above asks for state and animation together, so this hit lands on a settled
        // hostage, not on the end of its run.
        hostage.RoleHp.TakeDamage(HitFrom(player, 10));
        Assert.True(hostage.isAttacked);
        // The flag is up as soon as TakeDamage returns, whereas the state is given frames to
        // follow. The last wait needs both back: the flag cleared and the state Idle.
        w.Host.RunUntil(() => hostage.currentState == RoleHostage.HostageStates.Attacked, 120, "the hit reaction");
        w.Host.RunUntil(() => !hostage.isAttacked && hostage.currentState == RoleHostage.HostageStates.Idle, 600, "back to idle");
    }

    [Theory]
    [InlineData(DamageTypes.DamageHead, 1)]
    [InlineData(DamageTypes.DamageBody, 0)]
    [InlineData(DamageTypes.DamageExplode, 0)]
    public void A_killed_hostage_reports_its_death_with_the_hits_death_type(DamageTypes type, int deathType)
    {
        using var w = HostageWorld();
        var hostage = StartHostageLevel(w);
        var kills = new List<RoleKillInfo>();
        // Subscribed before the hit because the event fires inside TakeDamage: the list is checked
        // with no frame run in between. Assert.Single fails on a missing report as well as on a
        // doubled one.
        w.Battle.OnRoleKilled += k => kills.Add(k);
        var hit = new DamageInfo { TotalAttack = 1_000, DamageType = type };
        hostage.RoleHp.TakeDamage(hit);
        Assert.True(hostage.RoleHp.IsDeath);
        Assert.Equal(deathType, hostage.deathType);
        var kill = Assert.Single(kills);
        Assert.Same(hostage, kill.RoleInfo);
        Assert.Same(w.PathNamed<NavPathBase>("H1"), kill.RolePath);
        w.Host.RunUntil(() => hostage.currentState == RoleHostage.HostageStates.Death, 60, "the hostage falls");
    }

    [Fact]
    public void A_vip_at_the_end_of_its_path_fails_the_battle_and_a_later_win_is_refused()
    {
        var levels = new Dictionary<string, PathSpec[]>(BattleWorld.LevelPaths)
        {
            ["T_Vip"] = [new("E1", "75401", MaxBirth: 0), new("V1", "75404", Points: 2, StayTime: 0.2f)],
        };
        using var w = new BattleWorld(t =>
        {
            // Adds a row at the head of the table by rewriting its opening. Replace acts on each
            // match and does nothing without one, so this relies on the base text containing "[ {"
            // exactly once.
            t["Datas/bin_enemys"] = BattleWorld.Enemies.Replace("[ {", """[ {"ID":"75404","RoleType":"2","Prefab":"T_Enemy","LevelHp1":"100","LevelHp100":"100"}, {""");
            // Three names have to agree: this ID with the one given to StartFromMenu, LevelPrefab
            // with the key in levels, and enemy ID 75404 with the one on path V1.
            t["Datas/bin_levels"] = BattleWorld.Levels.Replace("[ {", """[ {"ID":"81107","Mode":"1","HardLevel":"1","Level":"7","Chapter":"1","ChapterPrefab":"Test_Battle","LevelPrefab":"T_Vip","Time":"120","StarCondition1":"1"}, {""");
        }, levels);
        w.StartFromMenu("81107");
        w.Loader.RolePlayer.WeaponShot();
        w.RunUntilBorn("V1");
        var vip = (RoleEnemy)w.RoleOn("V1");

        w.Host.RunUntil(() => w.Battle.GameState == BattleGameStates.Fail, 60 * 20, "the VIP gone");

        Assert.True(vip.RoleNav.IsArrivedTerminal);
        Assert.Equal(BattleFailTypes.VipGone, w.Battle.panelBattleFail.currentFailType);
        w.Battle.ShowWinPanel();
        Assert.Equal(BattleGameStates.Fail, w.Battle.GameState);
    }
}

/// <summary>Enemy path rules in the in-memory battle world and the after-update acceptance.</summary>
public class EnemyPathTests
{
    [Fact]
    public void The_patrol_alarm_redirects_a_patroller_to_its_alarm_point_where_it_stays()
    {
        // Two text edits give the generated level its alarm: one makes R1's path refer to the id
        // "alarm", the other inserts the BattlePoint with that id. They match LevelJson's exact
        // spacing; if that changes, Replace silently leaves the text alone and the patroller has
        // no alarm point.
        var level = BattleWorld.LevelJson("T_Patrol", [new PathSpec("E1", "75401", MaxBirth: 0), new PathSpec("R1", "75401", Patrol: true, Points: 2, StayTime: 0.5f)])
            .Replace("\"type\": \"PatrolPathEnemy\", \"id\": \"R1\", \"fields\": { ", "\"type\": \"PatrolPathEnemy\", \"id\": \"R1\", \"fields\": { \"alarmToPoint\": { \"ref\": \"alarm\" }, ")
            .Replace("{ \"name\": \"EnemyPatrolPaths\"", "{ \"name\": \"AlarmPoint\", \"position\": [8, 0, 4], \"components\": [ { \"type\": \"BattlePoint\", \"id\": \"alarm\" } ] },\n { \"name\": \"EnemyPatrolPaths\"");
        using var w = new BattleWorld(t => t["Datas/bin_levels"] = BattleWorld.Levels.Replace("[ {", """[ {"ID":"81108","Mode":"1","HardLevel":"1","Level":"8","Chapter":"1","ChapterPrefab":"Test_Battle","LevelPrefab":"T_Patrol","Time":"120","StarCondition1":"1"}, {"""));
        Resources.SetTextOverride("Levels/T_Patrol", level);
        w.StartFromMenu("81108");
        w.RunUntilBorn("R1");
        var patroller = (RoleEnemy)w.RoleOn("R1");
        // Before the alarm it walks its two points back and forth.
        w.Host.RunFrames(180);
        Assert.False(w.Round.IsPatrolAlarm);
        Assert.False(patroller.RoleNav.IsMovingToAlarm);

        w.Loader.RolePlayer.WeaponShot();
        w.Host.RunUntil(() => patroller.RoleNav.IsArrivedAlarm, 60 * 20, "the patroller at its alarm point");
        Assert.True(patroller.RoleNav.IsMovingToAlarm);
        var p = patroller.transform.position;
        // Compares on the ground plane, leaving height out: a stop at X 8.3, Z 4.4 is 0.5 away and
        // passes, one at 8.5, 4.5 is about 0.71 away and fails.
        Assert.True(Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(8, 4)) < 0.6f);
        w.Host.RunFrames(120);
        p = patroller.transform.position;
        Assert.True(Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(8, 4)) < 0.6f);
        Assert.False(patroller.RoleNav.IsNaving);
    }

    [Fact]
    public void A_request_left_pending_during_a_transition_can_be_overwritten_before_it_is_accepted()
    {
        using var f = new BattleFixture();
        var enemy = f.MakeEnemy(new Vector3(0, 0, 10));
        var model = new GameObject("Model");
        model.transform.SetParent(enemy.transform, false);
        var anim = model.AddComponent<Animator>();
        anim.runtimeAnimatorController = Resources.Load<AnimatorController>("AnimController/Enemy/AnimController_Enemy");
        enemy.RoleAnimator = anim;
        anim.Play("Idle", 0, 0f);
        anim.CrossFade("Attacked", 0.5f);
        Assert.True(anim.IsInTransition(0));

        enemy.nextState = RoleEnemy.EnemyStates.Attack;
        f.Host.RunFrame();
        Assert.Equal(RoleEnemy.EnemyStates.Idle, enemy.currentState);
        // The request is held, not dropped: a frame has passed with the state unchanged and Attack
        // still in nextState.
        Assert.Equal(RoleEnemy.EnemyStates.Attack, enemy.nextState);

        // A later step overwrites it; once the transition is over the later request is the one accepted.
        enemy.nextState = RoleEnemy.EnemyStates.Run;
        f.Host.RunUntil(() => !anim.IsInTransition(0), 120, "the transition over");
        // RunUntil stops once the transition is over, perhaps before the enemy has looked again,
        // so one more frame lets it take the request. Identity in nextState afterwards means
        // nothing is pending.
        f.Host.RunFrame();
        Assert.Equal(RoleEnemy.EnemyStates.Run, enemy.currentState);
        Assert.Equal(RoleEnemy.EnemyStates.Identity, enemy.nextState);
    }

    [Theory]
    // current, request -> accepted
    [InlineData(RoleEnemy.EnemyStates.Run, RoleEnemy.EnemyStates.Attack, false)]   // no attack before stopping at a point
    [InlineData(RoleEnemy.EnemyStates.Run, RoleEnemy.EnemyStates.Idle, true)]
    [InlineData(RoleEnemy.EnemyStates.Run, RoleEnemy.EnemyStates.EnterPose, true)]
    [InlineData(RoleEnemy.EnemyStates.Death, RoleEnemy.EnemyStates.Idle, false)]   // only a birth leaves Death
    [InlineData(RoleEnemy.EnemyStates.Idle, RoleEnemy.EnemyStates.Idle, false)]    // the current state is dropped
    [InlineData(RoleEnemy.EnemyStates.Attack, RoleEnemy.EnemyStates.AttackIdle, false)]
    [InlineData(RoleEnemy.EnemyStates.EnterPose, RoleEnemy.EnemyStates.Attack, false)]
    [InlineData(RoleEnemy.EnemyStates.EnterPose, RoleEnemy.EnemyStates.Idle, true)]
    [InlineData(RoleEnemy.EnemyStates.Identity, RoleEnemy.EnemyStates.Attack, true)]
    public void The_enemy_state_table_accepts_only_its_listed_requests(RoleEnemy.EnemyStates current, RoleEnemy.EnemyStates request, bool accepted)
    {
        using var f = new BattleFixture();
        var enemy = f.MakeEnemy(new Vector3(0, 0, 10));
        // Sets the state directly and runs no frames, so each row tests the table alone and needs
        // no legal route to its starting state.
        enemy.currentState = current;
        Assert.Equal(accepted, enemy.CheckNextState(request));
    }
}
