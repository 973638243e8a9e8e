/*
 * Checks how damage is worked out and when it counts. The first two tests call DamageRule
 * directly, with Rand.Source replaced by a fixed value so that results are exact. The others start
 * a level through BattleWorld and follow a role's hit points through hits, pauses, death and
 * invincibility.
 */
using Engine;
using Game;

namespace Game.Tests.Battle;

public class DamageTests
{
    /// <summary>
    /// Gives the chosen value whatever bounds are asked for, so a case can fix the random part r.
    /// </summary>
    sealed class FixedRandom(float value) : IRandomSource
    {
        public int Range(int min, int max) => min;
        public float Range(float min, float max) => value;
    }

    // k = defence - pierce; below -99 no random part; else floor(100 / (k + 100) * attack + r).
    [Theory]
    [InlineData(100, 200, 7, 0f, 700)]          // k = -100
    [InlineData(0, 99, 7, 5f, 705)]             // k = -99: the random part applies
    [InlineData(0, 0, 100, 0f, 100)]
    [InlineData(0, 0, 100, -5f, 95)]
    [InlineData(0, 0, 3, -5f, -2)]              // negative before the victim's minimum of 1
    [InlineData(100, 0, 100, 0.4f, 50)]
    [InlineData(0, 0, int.MaxValue, 5f, int.MaxValue)]   // saturates
    [InlineData(-1000, 0, int.MaxValue, 0f, int.MaxValue)]
    [InlineData(0, 0, int.MinValue, -5f, int.MinValue)]
    public void Defence_rule(int defence, int pierce, int attack, float r, int expected)
    {
        Rand.Source = new FixedRandom(r);
        // With defence 100, k is 100 and 100 / 200 * 100 + 0.4 floors to 50. With pierce 99, k is
        // -99 and the factor is 100, so 7 becomes 700 and r adds 5. At k = -100 the divisor would
        // be 0, yet 700 is still expected.
        Assert.Equal(expected, DamageRule.Defence(defence, pierce, attack));
    }

    [Theory]
    [InlineData(float.NaN, 0)]
    [InlineData(float.PositiveInfinity, int.MaxValue)]
    [InlineData(float.NegativeInfinity, int.MinValue)]
    [InlineData(3e9f, int.MaxValue)]
    [InlineData(-1.5f, -2)]
    [InlineData(2.999f, 2)]
    public void Floors_saturate(float value, int expected) => Assert.Equal(expected, DamageRule.FloorToInt(value));

    [Fact]
    public void Hits_apply_only_while_the_battle_runs_and_death_is_raised_once()
    {
        using var w = new BattleWorld().StartFromMenu("81103");
        var enemy = w.RoleOn("E1");
        int full = enemy.RoleHp.hp;
        int deaths = 0;
        enemy.RoleHp.OnDeath += () => deaths++;
        foreach (var pause in new Action[] { w.Battle.ShowPausePanel, w.Battle.PauseGame })
        {
            pause();
            var d = BattleWorld.Hit(enemy, 10);
            Assert.Equal(full, enemy.RoleHp.hp);
            // An ignored hit must not be remembered as the last one received either.
            Assert.NotSame(d, enemy.RoleHp.HurtDamageInfo);
            w.Battle.ShowNormalPanel();
        }
        w.Battle.ResumeGame();
        BattleWorld.Hit(enemy, 10);
        Assert.Equal(full - 10, enemy.RoleHp.hp);
        BattleWorld.Hit(enemy, 0);
        // A hit of 0 still costs 1, so the total lost is 10 + 1.
        Assert.Equal(full - 11, enemy.RoleHp.hp);
        BattleWorld.Hit(enemy, 1_000_000, DamageTypes.DamageHead);
        Assert.Equal(0, enemy.RoleHp.hp);
        // Marking the dead enemy as dead again must not raise OnDeath a second time.
        enemy.RoleHp.IsDeath = true;
        Assert.Equal(1, deaths);
    }

    [Fact]
    public void Invincibility_stands_still_while_paused()
    {
        using var w = new BattleWorld().StartFromMenu("81103");
        var hp = w.Loader.RolePlayer.RoleHp;
        Assert.True(hp.IsInvincible);
        w.Host.RunFrames(60 * 4);
        w.Battle.ShowPausePanel();
        w.Host.RunFrames(60 * 3);
        // 240 running and 180 paused frames have passed. Were the pause counted, that would be
        // 420, well past the 305 running frames by which invincibility must be over below.
        Assert.True(hp.IsInvincible);
        w.Battle.ShowNormalPanel();
        w.Host.RunFrames(65);
        Assert.False(hp.IsInvincible);
    }

    [Fact]
    public void A_hostage_loses_the_full_attack_and_nothing_from_a_mercenary()
    {
        using var w = new BattleWorld().StartFromMenu("81104");
        var hostage = w.RoleOn("H1");
        var go = new GameObject("MercGun");
        // The controller type is what marks the gun as a mercenary's.
        var control = go.AddComponent<WeaponControlMerc>();
        var gun = go.AddComponent<WeaponArmPlayer>();
        gun.WeaponController = control;
        hostage.RoleHp.TakeDamage(new DamageInfo { Weapon = gun, TotalAttack = 20 });
        Assert.Equal(50, hostage.RoleHp.hp);
        BattleWorld.Hit(hostage, 20);
        // The second 20 comes off in full, from 50 to 30, with no reduction for defence.
        Assert.Equal(30, hostage.RoleHp.hp);
    }
}
