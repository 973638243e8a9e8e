/*
 * Checks the rules of mercenary skills and of the weapon's power hit with rows made up in the
 * test, so that every expected number can be worked out by hand. Row builds the skill data, and
 * PanelWith puts skills that are already running on a panel. The static ApplySkillEffect then
 * combines them into the factor of a hit. Other tests drive the clocks of one skill, the
 * conditions of passive skills, and the timing and reach of a power hit, frame by frame.
 */
using System.Numerics;
using Engine;
using Game;
using Target = Game.MercSkillData.SkillTargetType;

namespace Game.Tests.Battle;

public class SkillTests
{
    /// <summary>
    /// Defaults give a driving skill on the player with a cool-down of 10, a run of 5 and neither
    /// hold nor condition. The exec argument, the length of the run, is stored in EffectParam2.
    /// </summary>
    static MercSkillData Row(int effect, int param1, Target target = Target.Player, int cd = 10, int exec = 5,
                             MercSkillData.SkillAttackType type = MercSkillData.SkillAttackType.Driving, int hold = 0, int cond = 0, int condParam = 0)
        => new() { ID = "s", EffectID = effect, EffectParam1 = param1, EffectParam2 = exec, Target = target, CD = cd, Type = type,
                   HoldID = hold, CondID = cond, CondParam = condParam };

    /// <summary>
    /// Attack and hurt are percentages with 100 as neutral. Effects 1 and 3 set the attack to the
    /// parameter, effect 2 takes it off the hurt (100 - 30 = 70, and 120 stops at 0), and effect 4
    /// sets the healing. The unlisted effect 9 leaves everything neutral.
    /// </summary>
    [Theory]
    [InlineData(1, 120, 120f, 100f, 0)]
    [InlineData(3, 150, 150f, 100f, 0)]
    [InlineData(2, 30, 100f, 70f, 0)]
    [InlineData(2, 120, 100f, 0f, 0)]
    [InlineData(4, 25, 100f, 100f, 25)]
    [InlineData(9, 50, 100f, 100f, 0)]
    public void An_effect_is_set_from_its_row(int effect, int param, float attack, float hurt, int heal)
    {
        var e = new SkillEffect();
        e.Apply(Row(effect, param));
        Assert.Equal((attack, hurt, heal), (e.AttkPercent, e.HurtPercent, e.HpPlus));
    }

    /// <summary>A skill panel in the running battle with one button per given skill, each fired (running).</summary>
    static PanelSkillMerc PanelWith(BattleFixture f, params MercSkillData[] running)
    {
        var go = new GameObject("SkillMerc");
        var panel = go.AddComponent<PanelSkillMerc>();
        f.Host.RunFrames(1);
        foreach (var row in running)
        {
            var b = new GameObject("Btn");
            b.transform.SetParent(go.transform, false);
            var item = b.AddComponent<BattleItemSkillMerc>();
            item.RoleInSkill = new MercDataArchive();
            item.BattleSkill = item.CreateMercSkill(row);
            // Fired directly and not by a click, so the skill is running as soon as the helper
            // returns, with no frame in between.
            item.BattleSkill.Fire();
            panel.skillItems.Add(item);
        }
        return panel;
    }

    /// <summary>
    /// A factor is the product of the attack shares that apply to the attacker and the hurt shares
    /// that apply to the one hit. Two attack skills of 120 give 1.2 * 1.2 = 1.44; a hurt cut of 40
    /// on enemies with one of them gives 0.6 * 1.2 = 0.72. FriendShip covers player and mercenary
    /// attackers alike, while All changes nothing in the case listed. An oil drum does not count as
    /// an enemy, so a cut aimed at enemies leaves its factor at 1.
    /// </summary>
    public static TheoryData<MercSkillData[], RoundRoleType, RoundRoleType, float> Factors => new()
    {
        { [], RoundRoleType.Player, RoundRoleType.EnemyRifle, 1f },
        { [Row(1, 120), Row(1, 120)], RoundRoleType.Player, RoundRoleType.EnemyRifle, 1.44f },
        { [Row(1, 120), Row(1, 120)], RoundRoleType.Merc, RoundRoleType.EnemyRifle, 1f },
        { [Row(1, 150, Target.FriendShip)], RoundRoleType.Player, RoundRoleType.EnemyBoss, 1.5f },
        { [Row(1, 150, Target.FriendShip)], RoundRoleType.Merc, RoundRoleType.EnemyRifle, 1.5f },
        { [Row(1, 150, Target.FriendShip)], RoundRoleType.EnemyRifle, RoundRoleType.Player, 1f },
        { [Row(1, 150, Target.All)], RoundRoleType.Player, RoundRoleType.EnemyRifle, 1f },
        { [Row(2, 40, Target.Enemy), Row(1, 120)], RoundRoleType.Player, RoundRoleType.EnemyRifle, 0.72f },
        { [Row(2, 40, Target.Enemy)], RoundRoleType.Player, RoundRoleType.OilDrum, 1f },
        { [Row(2, 50, Target.Player), Row(1, 200, Target.Enemy)], RoundRoleType.EnemyRifle, RoundRoleType.Player, 1f },
        { [Row(2, 50, Target.Player), Row(1, 200, Target.Enemy)], RoundRoleType.EnemyRifle, RoundRoleType.EnemyBoss, 2f },
        { [Row(2, 50, Target.Player), Row(1, 200, Target.Player)], RoundRoleType.Identity, RoundRoleType.Player, 0.5f },
        { [Row(2, 50, Target.Merc)], RoundRoleType.EnemyRpg, RoundRoleType.Merc, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Factors))]
    public void Running_skills_combine_into_the_factor_of_every_hit(MercSkillData[] running, RoundRoleType from, RoundRoleType to, float factor)
    {
        using var f = new BattleFixture();
        // The returned panel is not needed: ApplySkillEffect is static and finds the running
        // skills without being handed one.
        PanelWith(f, running);
        Assert.Equal(factor, PanelSkillMerc.ApplySkillEffect(from, to), 4);
    }

    [Fact]
    public void A_driving_skill_runs_and_cools_on_its_own_clocks_and_refires_without_restarting_its_run()
    {
        using var f = new BattleFixture();
        var panel = PanelWith(f);
        var b = new GameObject("Btn");
        var item = b.AddComponent<BattleItemSkillMerc>();
        item.RoleInSkill = new MercDataArchive();
        // The cool-down of 3 is shorter than the run of 5, so the skill becomes ready again while
        // still running, the case this test is about.
        var skill = item.BattleSkill = item.CreateMercSkill(Row(1, 130, cd: 3, exec: 5));
        panel.skillItems.Add(item);

        panel.OnSkillItemClick(b);
        Assert.Equal((false, false, 1), (skill.IsExecuteDone, skill.IsCoolDown, skill.SkillFireCount));
        panel.OnSkillItemClick(b);   // not ready: nothing
        Assert.Equal(1, skill.SkillFireCount);
        Assert.Equal(1.3f, PanelSkillMerc.ApplySkillEffect(RoundRoleType.Player, RoundRoleType.EnemyRifle), 4);

        f.Host.RunUntil(() => skill.IsCoolDown, 4 * 60, "cool-down over");
        // One click started both clocks, so the run has also lasted about three seconds when the
        // cool-down ends.
        Assert.InRange(skill.ExecuteElapse, 2.9f, 3.1f);
        Assert.False(skill.IsExecuteDone);
        panel.OnSkillItemClick(b);   // ready again while running: fires, the run keeps its time
        Assert.Equal(2, skill.SkillFireCount);
        Assert.InRange(skill.ExecuteElapse, 2.9f, 3.1f);
        // About two seconds of the run remain. A run restarted by the second firing would need
        // five and break the limit of three.
        f.Host.RunUntil(() => skill.IsExecuteDone, 3 * 60, "run over");
        Assert.Equal(1f, PanelSkillMerc.ApplySkillEffect(RoundRoleType.Player, RoundRoleType.EnemyRifle), 4);
    }

    [Fact]
    public void Passive_skills_follow_the_players_hit_points_and_never_act_for_a_dead_player()
    {
        using var f = new BattleFixture();
        var hp = f.Player.RoleHp;
        // With a total of 100, hit points and percentages are the same number, which keeps the
        // conditions below easy to follow.
        hp.hpTotal = 100;
        hp.hp = 100;
        var go = new GameObject("Skills");
        var heal = go.AddComponent<SkillMerc>();
        // Condition 1 with 30 holds below 30 % of the hit points, and condition 3 with 50, used
        // further down, above 50 %. The cool-down of 100 allows one firing within the test.
        heal.SkillData = Row(4, 20, Target.Player, cd: 100, type: MercSkillData.SkillAttackType.Passive, cond: 1, condParam: 30);
        var enemyHeal = go.AddComponent<SkillMerc>();
        enemyHeal.SkillData = Row(4, 20, Target.Enemy, cd: 100, type: MercSkillData.SkillAttackType.Passive);
        var held = go.AddComponent<SkillMerc>();
        // With hold 2 the skill runs as long as its condition is met and stops when it is not,
        // instead of running for a fixed time.
        held.SkillData = Row(1, 150, cd: 0, type: MercSkillData.SkillAttackType.Passive, hold: 2, cond: 3, condParam: 50);
        foreach (var s in new[] { heal, enemyHeal, held }) s.EnterShow();

        f.Host.RunFrames(2);
        Assert.Equal(0, heal.SkillFireCount);
        Assert.Equal(1, enemyHeal.SkillFireCount);
        Assert.Equal(100, hp.hp);                       // a heal aimed at enemies heals nobody (and the player is full)
        Assert.False(held.IsExecuteDone);
        Assert.Equal(150f, held.Effect.AttkPercent);

        hp.hp = 29;
        f.Host.RunFrames(1);
        Assert.Equal(1, heal.SkillFireCount);
        Assert.Equal(49, hp.hp);                        // healed once on the first frame below 30 %
        // Both 29 and the healed 49 fall short of the limit, so the result does not depend on
        // which skill is updated first.
        Assert.True(held.IsExecuteDone);                // 49 % is not above 50 %: the held skill stops
        Assert.Equal(100f, held.Effect.AttkPercent);

        hp.hp = 80;
        f.Host.RunFrames(1);
        Assert.False(held.IsExecuteDone);
        // Taken after the restart at 80, so any firing after the death would show as a higher
        // count.
        int heldFires = held.SkillFireCount;
        // Only the death flag changes. The hit points stay at 80, so the condition on them alone
        // would still be met.
        hp.IsDeath = true;
        f.Host.RunFrames(1);
        Assert.True(held.IsExecuteDone, "a dead player meets no condition");
        Assert.False(held.MatchCond());
        Assert.Equal(heldFires, held.SkillFireCount);
    }

    [Fact]
    public void A_power_hit_strikes_six_times_from_six_seconds_on_every_enemy_within_five_units()
    {
        // Copies the standard paths and replaces one set with three lone enemies at X 0, 5 and
        // 5.01, on either side of the reach of five units. The long stay keeps them in place while
        // the strikes fall.
        var levels = new Dictionary<string, PathSpec[]>(BattleWorld.LevelPaths)
        {
            ["T_AllEnemy"] = [new("Near", "75401", MaxBirth: 0, Points: 1, StayTime: 1000, X: 0f),
                              new("Edge", "75401", MaxBirth: 0, Points: 1, StayTime: 1000, X: 5f),
                              new("Out", "75401", MaxBirth: 0, Points: 1, StayTime: 1000, X: 5.01f)],
        };
        using var w = new BattleWorld(null, levels).StartFromMenu("81101");
        w.RunUntilBorn("Out");
        var panel = new GameObject("SkillWeapon").AddComponent<PanelSkillWeapon>();
        w.Host.RunFrames(1);
        var marker = new GameObject("Marker");
        // The marker stands on the first enemy, so the X values of the other two are also their
        // distances from the strike.
        marker.transform.position = w.RoleOn("Near").transform.position;
        var weaponGo = new GameObject("Gun");
        var weapon = weaponGo.AddComponent<WeaponArmPlayer>();
        var data = new WeaponData { P1Attack = 10, PowerHitAtk = 150, PowerHitAmount = 1 };
        data.EquipLevel = 1;
        weapon.weaponData = data;

        var roles = new[] { "Near", "Edge", "Out" }.Select(w.RoleOn).ToArray();
        int[] start = roles.Select(r => r.RoleHp.hp).ToArray();
        var strikes = new List<float>();
        panel.PowerHit(weapon, marker);
        Assert.True(panel.IsPlaying);
        // A strike is noticed as a drop in the nearest enemy's hit points from one frame to the
        // next, and its time is the frame number divided by 60.
        int last = start[0];
        // Thirteen seconds run past the last strike at 11, so a seventh one would be recorded too.
        for (int frame = 1; frame <= 13 * 60; frame++)
        {
            w.Host.RunFrames(1);
            int now = roles[0].RoleHp.hp;
            if (now < last) strikes.Add(frame / 60f);
            last = now;
            if (frame == 10 * 60 + 2) Assert.False(panel.IsPlaying);   // the button works again after 10 s
        }
        // Rounding to a tenth of a second forgives a frame or two: frame 361 is 6.017 seconds and
        // counts as 6.
        Assert.Equal(new[] { 6f, 7f, 8f, 9f, 10f, 11f }, strikes.Select(t => MathF.Round(t, 1)).ToArray());
        Assert.Equal(start[0] - 6 * 15, roles[0].RoleHp.hp);              // floor(10 x 150 / 100) a strike
        Assert.Equal(start[1] - 6 * 15, roles[1].RoleHp.hp);              // exactly 5 units away: struck
        Assert.Equal(start[2], roles[2].RoleHp.hp);                       // 5.01 units away: never
    }
}
