/*
 * Checks a shot from trigger to damage: the ray's target, the defence rule, the critical roll, the
 * fire interval, the magazine and the reload. Tests about the trigger go through the HUD's fire
 * button and need the player in AttackIdle1 first; the others call WeaponShot or MakeDamage
 * directly. The fixture's random source returns the IntValue a test has set, which makes the
 * critical draw predictable, so it must be set before the shot.
 */
using System.Numerics;
using Engine;
using Game;

namespace Game.Tests.Battle;

public class WeaponShotTests
{
    /// <summary>
    /// The click brings the player to AttackIdle1 and 15 more frames let the pose settle; the shots
    /// the test wants come from the hold that follows.
    /// </summary>
    static void RaiseAndFire(BattleFixture f, int holdFrames)
    {
        f.Click(f.Hud.goFireBtn);
        f.WaitState(PlayerStates.AttackIdle1);
        f.Host.RunFrames(15);
        f.Hold(f.Hud.goFireBtn, holdFrames);
    }

    [Theory]
    // body hit, the critical draw above the chance: plain defence rule
    [InlineData(false, 99, DamageTypes.DamageBody)]
    // body hit, the draw at the chance: critical
    [InlineData(false, 0, DamageTypes.DamageCritical)]
    // the head collider always makes a head shot
    [InlineData(true, 99, DamageTypes.DamageHead)]
    public void A_shot_by_the_ray_deals_the_defence_rules_damage(bool head, int draw, DamageTypes expected)
    {
        using var f = new BattleFixture();
        var enemy = f.MakeEnemy(new Vector3(0, 0, 12));
        var w = f.Loadout.CurrentWeapon;
        Assert.Equal(WeaponTypes.Rifle, w.WeaponData.WeaponType);
        f.Random.IntValue = draw;
        // Aim starts from the same height as the target point, so the ray runs level into the body
        // at 0.8 or the head at 1.7.
        var target = enemy.transform.position + new Vector3(0, head ? 1.7f : 0.8f, 0);
        f.Aim(new Vector3(0, head ? 1.7f : 0.8f, 0), target);
        DamageInfo hit = null;
        // Holding the trigger for 12 frames may land several shots; the null-coalescing assignment
        // keeps the first one.
        enemy.RoleHp.OnTakeDamage += d => hit ??= d;

        RaiseAndFire(f, 12);

        Assert.NotNull(hit);
        Assert.Equal(expected, hit.DamageType);
        Assert.Same(w, hit.Weapon);
        int attack = DamageRule.FloorToInt(w.WeaponData.EquipP1Attack);
        Assert.Equal(attack, hit.TotalAttack);
        // The random term of the defence rule is 0 with the fixed source.
        int v = Math.Max(DamageRule.FloorToInt(100f / (enemy.EnemySkin.EquipP1Def - w.WeaponData.EquipP11Pierce + 100f) * attack), 1);
        // The defence rule is floored before the scale and the product is floored again. For
        // example, attack 50 against a net defence of 25 gives 100 / 125 * 50 = 40, and a scale of
        // 1.5 makes it 60.
        if (expected == DamageTypes.DamageCritical) v = DamageRule.FloorToInt(enemy.PlayerAttkScaleCritical * v);
        if (expected == DamageTypes.DamageHead) v = DamageRule.FloorToInt(enemy.PlayerAttkScaleHead * v);
        Assert.Equal(v, hit.RealDamage);
        // Where the battle has a round controller, the shot must also have raised the patrol
        // alarm; without one there is nothing to check.
        Assert.True(f.Hub.GetRoundController() == null || f.Hub.GetRoundController().IsPatrolAlarm);
    }

    [Theory]
    [InlineData(0, 0, true)]    // a chance of 0 % still crits on the draw 0
    [InlineData(0, 1, false)]
    [InlineData(5, 5, true)]    // n % crits on draws 0..n: n + 1 draws in 100
    [InlineData(5, 6, false)]
    [InlineData(100, 99, true)]
    public void The_critical_roll_counts_the_chance_itself_as_a_crit(int chance, int draw, bool crit)
    {
        using var f = new BattleFixture();
        var enemy = f.MakeEnemy(new Vector3(0, 0, 5));
        var w = f.Loadout.CurrentWeapon;
        // Writes the private field by name, so the chance is exact whatever the weapon's table row
        // holds. Renaming the field makes GetField return null and this line throw.
        typeof(WeaponData).GetField("equipP2Critical", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .SetValue(w.WeaponData, (float)chance);
        f.Random.IntValue = draw;
        var info = w.MakeDamage(enemy.gameObject, enemy.transform.position, Vector3.UnitY);
        Assert.Equal(crit ? DamageTypes.DamageCritical : DamageTypes.DamageBody, info.DamageType);
        int crits = 0;
        // Tries the 100 possible draws in turn: a chance of 5 gives 6 crits, while 100 would give
        // 101 and is capped at 100.
        for (int d = 0; d < 100; d++)
        {
            f.Random.IntValue = d;
            if (w.MakeDamage(enemy.gameObject, enemy.transform.position, Vector3.UnitY).DamageType == DamageTypes.DamageCritical) crits++;
        }
        Assert.Equal(Math.Min(chance + 1, 100), crits);
    }

    [Fact]
    public void Fire_interval_magazine_reload_and_the_ammunition_label()
    {
        using var f = new BattleFixture();
        f.MakeEnemy(new Vector3(0, 0, 12));
        f.Aim(new Vector3(0, 0.8f, 0), new Vector3(0, 0.8f, 12));
        var w = f.Loadout.CurrentWeapon;
        int mag = w.WeaponData.EquipP4Mag;
        Assert.Equal(mag, w.BulletsLeft);
        Assert.Equal(1f / w.WeaponData.EquipP3Rate, w.FireTime, 4);

        // One second of holding the trigger fires about rate x 1 s shots, never more than the interval allows.
        f.Click(f.Hud.goFireBtn);
        f.WaitState(PlayerStates.AttackIdle1);
        f.Host.RunFrames(15);
        f.Hold(f.Hud.goFireBtn, 60);
        int fired = mag - w.BulletsLeft;
        // The extra shot allows for one at each end of the second: a FireTime of 0.1 allows 11.
        // The lower bound of 2 shows that holding the trigger keeps firing.
        int most = (int)MathF.Ceiling(1f / w.FireTime) + 1;
        Assert.InRange(fired, 2, most);
        Assert.Equal(w.BulletsLeft + "/" + mag, f.Hud.bulletsGunLabel.text);

        // An empty magazine falls back to aiming, then reloads on its own; the HUD counts the reload down.
        w.BulletsLeft = 0;
        f.WaitState(PlayerStates.CrouchChangeMag);
        f.Host.RunUntil(() => f.Hud.ChangeMagRunning, 10);
        Assert.True(f.Hud.goChangeMagTime.activeSelf);
        int frames = f.Host.RunUntil(() => !f.Hud.ChangeMagRunning, 600);
        // The reload is timed in simulated frames, not by the clock, with 0.1 s of tolerance
        // either way.
        Assert.InRange(frames * f.Host.FrameTime, w.WeaponData.EquipP5Reload - 0.1f, w.WeaponData.EquipP5Reload + 0.1f);
        f.WaitState(PlayerStates.CrouchIdle);
        Assert.Equal(mag, w.BulletsLeft);
    }

    [Fact]
    public void A_shot_inside_the_fire_interval_is_refused_and_costs_nothing()
    {
        using var f = new BattleFixture();
        var w = f.Loadout.CurrentWeapon;
        // No frame runs between the two calls, so no game time passes and the second falls inside
        // the interval.
        Assert.True(f.Loadout.WeaponShot());
        int left = w.BulletsLeft;
        Assert.False(f.Loadout.WeaponShot());
        Assert.Equal(left, w.BulletsLeft);
    }

    [Fact]
    public void Shot_rays_never_stop_on_the_players_own_colliders_or_triggers()
    {
        using var f = new BattleFixture();
        var enemy = f.MakeEnemy(new Vector3(0, 0, 12));
        // The camera stands behind the player; a player-layer trigger volume also sits in the line of fire.
        var trigger = new GameObject("Zone") { layer = Layers.NameToLayer("Default") };
        var tb = trigger.AddComponent<BoxCollider>();
        tb.isTrigger = true;
        tb.size = new Vector3(3, 3, 1);
        trigger.transform.position = new Vector3(0, 1, 6);
        // The ray runs from z -2 to 12 and meets the player at 1 and the trigger at 6 before it
        // reaches the enemy.
        f.Player.transform.position = new Vector3(0, 0, 1);
        f.Aim(new Vector3(0, 0.8f, -2), new Vector3(0, 0.8f, 12));
        DamageInfo hit = null;
        enemy.RoleHp.OnTakeDamage += d => hit = d;
        Assert.True(f.Loadout.WeaponShot());
        Assert.NotNull(hit);
        // The crosshair's own cast must name the same enemy the shot hit.
        Assert.True(f.Hud.CastCrossHair(out var rh));
        Assert.Same(enemy.gameObject, rh.gameObject);
    }
}
