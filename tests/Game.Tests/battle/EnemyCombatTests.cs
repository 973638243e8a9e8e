/*
 * Checks enemy combat at three levels: the attack cycle alone, the damage rule on a built enemy,
 * and live fights in a loaded chapter scene. The cycle tests pose an animator by hand and call
 * AttackUpdate directly, so no frames run and each step is exact. The damage tests send a
 * DamageInfo through TakeDamage, which writes the final damage back into the same object. The
 * scene tests let the game run and use RunUntil to catch the moment a shot lands or a state
 * changes.
 */
using System.Numerics;
using Engine;
using Game;

namespace Game.Tests.Battle;

/// <summary>The attack cycle, the enemy damage rule and enemies fighting in the shipped chapter scenes.</summary>
public class EnemyCombatTests
{
    /// <summary>
    /// None stands for a step in which no callback is raised; the other values match the four
    /// callbacks of RoleAttack one to one.
    /// </summary>
    public enum Hook { None, IdleWait, AttackIdleWait, AnimFire, RealFire }

    /// <summary>
    /// Builds a role whose animator sits on a child model and carries the enemy controller, so the
    /// state names "Idle" and "Attack" resolve. The animator is handed to the role explicitly, and
    /// no frame is run here.
    /// </summary>
    static (RoleBase owner, Animator anim) MakeOwner()
    {
        var go = new GameObject("Owner");
        var model = new GameObject("Fbx_Char_Tr01");
        model.transform.SetParent(go.transform, false);
        var anim = model.AddComponent<Animator>();
        anim.runtimeAnimatorController = Resources.Load<AnimatorController>("AnimController/Enemy/AnimController_Enemy");
        var owner = go.AddComponent<RoleBase>();
        owner.RoleAnimator = anim;
        return (owner, anim);
    }

    [Theory]
    // elapsed, started attacks, waiting real shot, animation state, normalized time, attacks per round -> hook, started attacks after
    [InlineData(2.99f, 0, false, "Idle", 0.5f, 1, Hook.IdleWait, 0)]      // idle test uses the time before this frame
    [InlineData(3.0f, 0, false, "Idle", 0.5f, 1, Hook.AnimFire, 1)]       // interval reached: the first attack starts
    [InlineData(3.0f, 1, true, "Idle", 0.5f, 1, Hook.None, 1)]            // the attack state not reached yet: wait
    [InlineData(3.0f, 1, true, "Attack", 0.15f, 1, Hook.None, 1)]         // before the real-shot point
    [InlineData(3.0f, 1, true, "Attack", 0.25f, 1, Hook.RealFire, 1)]     // past 0.2: the real shot
    [InlineData(3.0f, 1, false, "Attack", 0.8f, 1, Hook.None, 1)]         // the loop still plays
    [InlineData(3.0f, 1, false, "Attack", 1.05f, 1, Hook.IdleWait, 0)]    // last loop over: back to idle, counters cleared
    [InlineData(3.0f, 1, false, "Attack", 1.05f, 2, Hook.AnimFire, 2)]    // a second loop starts past 1.0
    [InlineData(3.0f, 2, true, "Attack", 1.15f, 2, Hook.None, 2)]
    [InlineData(3.0f, 2, true, "Attack", 1.25f, 2, Hook.RealFire, 2)]     // its real shot past 1.2
    [InlineData(9.0f, 0, false, "Idle", 0.5f, 0, Hook.None, 0)]           // no attacks at this point
    public void The_attack_cycle_raises_one_hook_per_step(float elapsed, int started, bool waitReal, string state, float time,
                                                           int attackTimes, Hook expected, int startedAfter)
    {
        using var host = new HeadlessHost();
        var (owner, anim) = MakeOwner();
        // Poses the animation at an exact normalized time. Whole numbers count finished loops:
        // 1.25 is a quarter into the second loop, which is why the second real shot is due past
        // 1.2 and not 0.2.
        anim.Play(state, 0, time);
        var cycle = new RoleAttack { navAttackInfo = new NavAttackInfo { attackInterval = 3f, attackTimes = attackTimes } };
        // An unset hash for the attack-idle state means the role has no such loop, so the cycle
        // may go straight from waiting to the first attack.
        cycle.CreateAttack(owner, RoleBase.HashAnimUnset, Animator.StringToHash("Attack"));
        var hooks = new List<Hook>();
        cycle.OnIdleWait = () => hooks.Add(Hook.IdleWait);
        cycle.OnAttackIdleWait = () => hooks.Add(Hook.AttackIdleWait);
        cycle.OnAttackAnimFire = () => hooks.Add(Hook.AnimFire);
        cycle.OnAttackRealFire = () => hooks.Add(Hook.RealFire);
        // The three progress values are set after CreateAttack, so they are what AttackUpdate
        // sees. They stand for a cycle already under way, such as one attack started with its real
        // shot still due.
        cycle.attackElapsed = elapsed;
        cycle.attackedTimes = started;
        cycle.IsWaitRealAttack = waitReal;

        cycle.AttackUpdate();

        // Comparing the whole list checks the kind and the number of callbacks together: two hooks
        // in one step would fail as surely as a wrong one.
        Assert.Equal(expected == Hook.None ? Array.Empty<Hook>() : new[] { expected }, hooks);
        Assert.Equal(startedAfter, cycle.attackedTimes);
        // Starting the animation arms the wait for the real shot and the real shot clears it. That
        // flag is what keeps one loop from firing twice.
        if (expected == Hook.AnimFire) Assert.True(cycle.IsWaitRealAttack);
        if (expected == Hook.RealFire) Assert.False(cycle.IsWaitRealAttack);
    }

    [Fact]
    public void A_role_with_an_attack_idle_loop_plays_it_once_before_the_first_attack()
    {
        using var host = new HeadlessHost();
        var (owner, anim) = MakeOwner();
        // Five seconds already elapsed, so the wait before the first attack comes from the
        // attack-idle loop and not from the interval.
        var cycle = new RoleAttack { attackElapsed = 5f };
        // "Idle" stands in for the attack-idle state of a mercenary's controller.
        cycle.CreateAttack(owner, Animator.StringToHash("Idle"), Animator.StringToHash("Attack"));
        int idleWaits = 0, fires = 0;
        cycle.OnAttackIdleWait = () => idleWaits++;
        cycle.OnAttackAnimFire = () => fires++;
        anim.Play("Idle", 0, 0.5f);
        cycle.AttackUpdate();
        // At 0.5 the loop is still playing and at 1.1 it has run past its end. Over the two
        // updates there must be one idle callback and one attack start.
        anim.Play("Idle", 0, 1.1f);
        cycle.AttackUpdate();
        Assert.Equal((1, 1), (idleWaits, fires));
    }

    sealed class Owner : RoleBase { }

    /// <summary>
    /// Makes a weapon held by a role of the given kind. The kind is set twice, in the owner's skin
    /// data and in the type of the weapon controller, and the two must agree for the weapon to
    /// count as a player's or a mercenary's. Any kind other than Merc gets the player's controller.
    /// </summary>
    static WeaponArmPlayer WeaponOf(BattleFixture f, RoundRoleType ownerType)
    {
        var go = new GameObject("Weapon");
        var arm = go.AddComponent<WeaponArmPlayer>();
        var data = new WeaponData();
        data.CopyDataFrom(f.Loadout.CurrentWeapon.WeaponData);
        arm.weaponData = data;
        var ownerGo = new GameObject("Owner");
        var owner = ownerGo.AddComponent<Owner>();
        owner.SkinData = new RoleSkinData { RoleType = ownerType };
        // The cast gives both branches one common type; without it the compiler could not infer a
        // type for the variable.
        var control = ownerType == RoundRoleType.Merc ? ownerGo.AddComponent<WeaponControlMerc>() : (WeaponControlBase)ownerGo.AddComponent<WeaponControlPlayer>();
        control.WeaponOwner = owner;
        arm.WeaponController = control;
        return arm;
    }

    /// <summary>
    /// The odd attack 101 makes the mercenary's products end in a half, 151.5 and 353.5, so the
    /// expected 151 and 353 tell rounding down from rounding to nearest. With attack 0 the damage
    /// is raised to 1 first and multiplied afterwards, which is why a head shot gives 5.
    /// </summary>
    [Theory]
    // owner, hit type, total attack -> damage (defence 0 and pierce 0: the rule keeps the attack; random term 0)
    [InlineData(RoundRoleType.Player, DamageTypes.DamageBody, 100, 100)]
    [InlineData(RoundRoleType.Player, DamageTypes.DamageCritical, 101, 202)]
    [InlineData(RoundRoleType.Player, DamageTypes.DamageHead, 101, 505)]
    [InlineData(RoundRoleType.Merc, DamageTypes.DamageCritical, 101, 151)]   // floor(1.5 x 101)
    [InlineData(RoundRoleType.Merc, DamageTypes.DamageHead, 101, 353)]       // floor(3.5 x 101)
    [InlineData(RoundRoleType.Player, DamageTypes.DamageBody, 0, 1)]         // at least 1 before the multipliers
    [InlineData(RoundRoleType.Player, DamageTypes.DamageHead, 0, 5)]
    [InlineData(RoundRoleType.Merc, DamageTypes.DamageExplode, 40, 40)]      // explosions take no multiplier
    public void The_enemy_damage_rule_scales_by_the_attackers_kind(RoundRoleType owner, DamageTypes type, int attack, int expected)
    {
        using var f = new BattleFixture();
        var enemy = f.MakeEnemy(new Vector3(0, 0, 10), hp: 10_000);
        enemy.EnemySkin.RssDic.Clear();
        // The defence is set through its private field by name. Renaming that field makes the
        // lookup return null and the test throw here, with no compile error to warn of it.
        typeof(EnemySkinData).GetField("equipP1Def", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(enemy.EnemySkin, 0);
        var arm = WeaponOf(f, owner);
        typeof(WeaponData).GetField("equipP11Pierce", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(arm.WeaponData, 0);
        var hit = new DamageInfo { Weapon = arm, TotalAttack = attack, DamageType = type, GoVictim = enemy.gameObject, HitPoint = enemy.transform.position };

        enemy.RoleHp.TakeDamage(hit);

        Assert.Equal(expected, hit.RealDamage);
        // 10,000 hit points are far above the largest expected damage of 505, so the loss is never
        // cut short by death.
        Assert.Equal(10_000 - expected, enemy.RoleHp.hp);
    }

    [Fact]
    public void A_dead_enemy_ignores_hits_and_a_head_shot_kill_falls_with_death_type_1()
    {
        using var f = new BattleFixture();
        var enemy = f.MakeEnemy(new Vector3(0, 0, 10), hp: 50);
        var kills = new List<RoleKillInfo>();
        f.Hub.OnRoleKilled += k => kills.Add(k);
        var hit = new DamageInfo { TotalAttack = 80, DamageType = DamageTypes.DamageHead, GoVictim = enemy.gameObject };
        enemy.RoleHp.TakeDamage(hit);
        // A second hit of 80 on the dead enemy must raise no further kill event and must not
        // change the death type set by the first.
        enemy.RoleHp.TakeDamage(new DamageInfo { TotalAttack = 80, GoVictim = enemy.gameObject });
        Assert.True(enemy.RoleHp.IsDeath);
        Assert.Equal(1, enemy.deathType);
        Assert.Single(kills);
        Assert.Same(enemy, kills[0].RoleInfo);
        // 50 hit points less 80 would be -30, so this also shows that hit points stop at zero.
        Assert.Equal(0, enemy.RoleHp.hp);
    }

    /// <summary>
    /// Loads a chapter, gives it three frames to set itself up and then fires the player's weapon,
    /// which both callers rely on before waiting for enemies to act. The caller owns the returned
    /// host and must dispose of it.
    /// </summary>
    static HeadlessHost ChapterInAlarm(string scene, out BattleUIController hub)
    {
        var host = new HeadlessHost();
        Assert.True(host.LoadScene(scene));
        host.RunFrames(3);
        hub = BattleUIController.instance;
        hub.GetRolePlayer().WeaponShot();
        return host;
    }

    [Fact]
    public void In_the_harbour_enemies_walk_to_their_points_attack_and_the_player_loses_the_rules_hit_points()
    {
        using var host = ChapterInAlarm("Scene_Chapter2", out var hub);
        var player = hub.GetRolePlayer();
        DamageInfo first = null;
        int before = player.RoleHp.hp, hits = 0;
        // Each hit is counted, but only the first one that costs hit points is kept, since a hit
        // may arrive with no real damage.
        player.RoleHp.OnTakeDamage += d => { hits++; if (first == null && d.RealDamage > 0) first = d; };
        host.RunUntil(() =>
        {
            if (first != null) return true;
            // Hit points and the counter are taken anew at each check that finds no damaging hit.
            // When one lands, the check returns before this line, so the value still holds the hit
            // points from just before it.
            before = player.RoleHp.hp;
            hits = 0;
            return false;
        }, 60 * 30, "an enemy shot reaching the player");
        // With a single hit since the last sample, the loss of hit points can be compared with
        // that one hit's damage below.
        Assert.Equal(1, hits);

        var enemyWeapon = Assert.IsType<WeaponControlEnemy>(first.Weapon.WeaponController);
        var shooter = Assert.IsType<RoleEnemy>(enemyWeapon.WeaponOwner);
        Assert.Equal(RoleEnemy.EnemyStates.Attack, shooter.currentState);
        Assert.False(shooter.RoleNav.IsNaving);
        // The weapon is levelled like its enemy and its attack is the hit's total.
        Assert.Equal(shooter.EnemySkin.EquipLevel, first.Weapon.WeaponData.EquipLevel);
        // The weapon's attack may have a fraction while the hit carries a whole number, so it is
        // floored before comparing.
        Assert.Equal(DamageRule.FloorToInt(first.Weapon.WeaponData.EquipP1Attack), first.TotalAttack);
        Assert.True(first.RealDamage >= 1);
        Assert.Equal(before - first.RealDamage, player.RoleHp.hp);
    }

    [Fact]
    public void A_sniper_shows_its_laser_line_while_it_aims_and_not_while_it_runs()
    {
        using var host = ChapterInAlarm("Scene_Chapter2", out _);
        RoleEnemy sniper = null;
        // The condition also stores the sniper it finds. It asks for a living enemy with a laser
        // line and may take up to 1800 frames, because enemies are born over time.
        host.RunUntil(() => (sniper = Object.FindObjectsOfType<RoleEnemy>().FirstOrDefault(e => e.IsRoleAlive && e.SnipeLine != null)) != null,
                      60 * 30, "a sniper born");
        // The run has to be seen first: waiting for Idle straight away could be met before the
        // sniper had set off, and the hidden line would go unchecked.
        host.RunUntil(() => sniper.currentState == RoleEnemy.EnemyStates.Run, 120, "the sniper running");
        Assert.False(sniper.SnipeLine.IsLineEnable);
        host.RunUntil(() => sniper.currentState == RoleEnemy.EnemyStates.Idle, 60 * 20, "the sniper at its point");
        Assert.True(sniper.SnipeLine.IsLineEnable);
    }
}
