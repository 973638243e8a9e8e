/*
 * Tests explosions, the launchers and drums that cause them, and the battle HUD that reports on
 * the fight. Target and Blast isolate the explosion itself: one collects the hits an object takes,
 * the other draws a blast from the same pool the game uses. A blast needs frames to reach its
 * victims, so the tests run the host after setting one off and then read the collected hits. The
 * HUD tests either drive keys and buttons through a full battle or call the HUD's combo and timer
 * methods directly. Most expected damages follow from one rule, the blast value divided by the
 * distance.
 */
using System.Numerics;
using Engine;
using Game;

namespace Game.Tests.Battle;

public class ExplosionAndHudTests
{
    static GameObject Target(Vector3 at, int hp, out List<DamageInfo> hits)
    {
        var go = new GameObject("Target");
        go.transform.position = at;
        go.AddComponent<SphereCollider>().radius = 0.2f;
        var h = go.AddComponent<HpDamage>();
        h.hpTotal = hp;
        // Birth comes after the total is set, so the object starts its life with the hit points
        // the caller asked for.
        h.Birth();
        // A lambda may not capture an out parameter, so the hits go into a local list that is then
        // handed out as the same object.
        var list = new List<DamageInfo>();
        h.OnTakeDamage += d => list.Add(d);
        hits = list;
        return go;
    }

    /// <summary>
    /// Takes an explosion from the pool and starts it with Take, which has to set weapon, damage
    /// and mask anew because the object may have served before. Leaving out the mask makes the
    /// blast hit all layers.
    /// </summary>
    static ExplosionDamage Blast(Vector3 at, float damage, WeaponArmPlayer weapon = null, LayerMask? mask = null)
    {
        var prefab = Resources.Load<Template>("Widgets/Prefab_Efx_Explosion");
        var go = BattlePoolManager.instance.GetExplodePool(prefab).GetGo(prefab, at, Quaternion.Identity);
        var ex = go.GetComponent<ExplosionDamage>();
        ex.Take(prefab, weapon, damage, false, mask, 0);
        return ex;
    }

    [Fact]
    public void An_explosion_falls_off_with_distance_and_spares_what_lies_outside_its_radius()
    {
        using var f = new BattleFixture();
        Target(new Vector3(2, 0, 0), 1000, out var at2);
        Target(new Vector3(0.3f, 0, 0), 1000, out var near);
        Target(new Vector3(0, 0, 0), 1000, out var centre);
        Target(new Vector3(30, 0, 0), 1000, out var far);
        // The targets must stand before the blast goes off. With damage 100 the hit is 100 / 2 =
        // 50 at distance 2 and 100 / 0.3, cut to 333, at distance 0.3. At distance 0 the division
        // has no finite result and the hit is capped at the largest int.
        Blast(Vector3.Zero, 100);
        f.Host.RunFrames(2);
        Assert.Equal(50, Assert.Single(at2).TotalAttack);
        Assert.Equal(333, Assert.Single(near).TotalAttack);
        Assert.Equal(int.MaxValue, Assert.Single(centre).TotalAttack);
        Assert.Empty(far);
        Assert.Equal(DamageTypes.DamageExplode, at2[0].DamageType);
        // The target lies to the side of the blast, yet the hit direction is straight up: it does
        // not depend on where the victim stands.
        Assert.Equal(Vector3.UnitY, at2[0].HitDirection);
    }

    [Fact]
    public void A_pooled_explosion_carries_nothing_of_its_previous_user()
    {
        using var f = new BattleFixture();
        var weapon = f.Loadout.CurrentWeapon;
        // First user: a launcher blast with a weapon and a mask that leaves out plain objects (Default).
        var first = Blast(new Vector3(50, 0, 0), 10, weapon, LayerMask.GetMask("Enemy"));
        f.Host.RunFrames(2);
        f.Host.RunFrames(150); // back in the pool after its life
        Assert.False(first.gameObject.activeSelf);
        // Second user: a fixed object with no weapon and no mask. The same object comes back.
        Target(new Vector3(1, 0, 0), 1000, out var hits);
        var second = Blast(Vector3.Zero, 10);
        // The check on the object's identity gives the rest its meaning: only a reused explosion
        // could still hold the first user's weapon and mask.
        Assert.Same(first, second);
        Assert.Null(second.Weapon);
        Assert.True(second.attackAll);
        f.Host.RunFrames(2);
        var hit = Assert.Single(hits);
        // The victim's hit is checked as well as the explosion, since the hit is what the damage
        // rule reads.
        Assert.Null(hit.Weapon);
    }

    /// <summary>
    /// Builds a drum on an inactive object and activates it last, so that its collider, hit points
    /// and explosion template are all in place when it comes to life.
    /// </summary>
    static FixedOilDrum Drum(Vector3 at)
    {
        var go = new GameObject("Drum");
        go.SetActive(false);
        go.transform.position = at;
        go.AddComponent<CapsuleCollider>();
        go.AddComponent<HpDamage>();
        var d = go.AddComponent<FixedOilDrum>();
        d.explosion = Resources.Load<Template>("Widgets/Prefab_Efx_Explosion");
        go.SetActive(true);
        return d;
    }

    [Fact]
    public void Oil_drums_set_each_other_off_in_a_chain_and_each_blast_shakes_the_camera()
    {
        using var f = new BattleFixture(rigFollows: true);
        // Three drums 4 apart: a shot at the first sets off the second, which sets off the third.
        var drums = new[] { Drum(new Vector3(0, 0, 10)), Drum(new Vector3(4, 0, 10)), Drum(new Vector3(8, 0, 10)) };
        // This drum stands 32 from the last one in the chain, so it shows that the chain stops
        // where the next drum is out of reach.
        var far = Drum(new Vector3(40, 0, 10));
        f.Host.RunFrames(2);
        foreach (var d in drums) Assert.False(d.RoleHp.IsDeath);
        Assert.Equal(RoundRoleType.OilDrum, drums[0].SkinData.RoleType);
        f.Aim(new Vector3(0, 0.5f, 0), new Vector3(0, 0.5f, 10));
        Assert.True(f.Loadout.WeaponShot());
        f.Host.RunFrames(10);
        // A destroyed drum may compare equal to null or only report itself as destroyed, and
        // either is accepted.
        foreach (var d in drums) Assert.True(d == null || d.IsDestroyed);
        Assert.False(far.IsDestroyed);
        Assert.True(f.Cameras.GetCameraShakeExplode().IsShaking);
    }

    [Fact]
    public void A_grenade_and_a_rocket_fly_to_the_aim_and_explode_with_the_levels_damage()
    {
        using var f = new BattleFixture();
        var enemy = f.MakeEnemy(new Vector3(0, 0, 15));
        var hits = new List<DamageInfo>();
        enemy.RoleHp.OnTakeDamage += d => hits.Add(d);
        var level = DataCenter.instance.GetDefaultLevelData();
        // The count is read before the shot, because firing takes one grenade from the archive and
        // one from the weapon's own count. The two must stay in step.
        int grenades = DataCenter.instance.PlayerArchive.Grenade;
        f.Aim(new Vector3(0, 0.8f, 0), new Vector3(0, 0.8f, 15));

        f.Loadout.ChangeWeapon(f.Loadout.weapon3);
        Assert.Equal(WeaponTypes.Grenade, f.Loadout.CurrentWeapon.WeaponData.WeaponType);
        Assert.True(f.Loadout.WeaponShot());
        Assert.Equal(grenades - 1, DataCenter.instance.PlayerArchive.Grenade);
        Assert.Equal(grenades - 1, f.Loadout.weapon3.BulletsLeft);
        Assert.Empty(hits); // the ray of a launcher makes no damage
        f.Host.RunUntil(() => hits.Count > 0, 300, "the grenade exploded");
        var g = hits[0];
        Assert.Equal(DamageTypes.DamageExplode, g.DamageType);
        Assert.True(g.TotalAttack >= level.PlayerExplodeGrenade, "close to the blast the damage is at least the damage at distance 1");

        // Without clearing the list, the wait for the rocket would be met at once by the grenade's
        // hit.
        hits.Clear();
        f.Host.RunFrames(30);
        f.Loadout.ChangeWeapon(f.Loadout.weapon4);
        Assert.Equal(WeaponTypes.Rpg, f.Loadout.CurrentWeapon.WeaponData.WeaponType);
        Assert.True(f.Loadout.WeaponShot());
        f.Host.RunUntil(() => hits.Count > 0, 600, "the rocket exploded");
        Assert.Equal(DamageTypes.DamageExplode, hits[0].DamageType);
        f.AssertNoErrors();
    }

    // A launched grenade or rocket hands its blast no weapon: the victim's defence and the weapon's pierce do not
    // apply, the victim takes the blast's fall-off value (random term 0). Shipped rows: the rifleman 75004 has
    // defence 121 at level 60.
    [Theory]
    // thrower, weapon, blast value of the level row, victim, metres from the blast -> hit points lost
    [InlineData("player", WeaponTypes.Grenade, 600, "rifleman60", 2f, 300)]
    [InlineData("player", WeaponTypes.Rpg, 900, "rifleman60", 3f, 300)]
    [InlineData("merc", WeaponTypes.Grenade, 600, "rifleman60", 2f, 300)]
    [InlineData("enemy", WeaponTypes.Grenade, 300, "player36", 2f, 150)]
    [InlineData("enemy", WeaponTypes.Rpg, 500, "player36", 4f, 125)]
    public void A_projectiles_blast_is_not_cut_by_the_victims_defence(string thrower, WeaponTypes type, int value, string victim, float metres, int expected)
    {
        // Each expected loss is the blast value over the distance: 600 / 2 = 300, 900 / 3 = 300,
        // 300 / 2 = 150 and 500 / 4 = 125. Any cut by defence would show as a smaller number.
        using var f = new BattleFixture();
        f.Random.FloatValue = 0f;
        var level = DataCenter.instance.GetDefaultLevelData();
        // All four blast values get the same number, so the case does not depend on which of them
        // the thrower and weapon read.
        level.PlayerExplodeGrenade = level.EnemyExplodeGrenade = level.PlayerExplodeRpg = level.EnemyExplodeRpg = value;
        var weapon = type == WeaponTypes.Grenade ? f.Loadout.weapon3 : f.Loadout.weapon4;
        Assert.Equal(type, weapon.WeaponData.WeaponType);
        if (thrower != "player")
        {
            var owner = new GameObject("Thrower");
            owner.transform.position = new Vector3(0, 0, 40);
            WeaponControlBase control = thrower == "merc" ? owner.AddComponent<WeaponControlMerc>() : owner.AddComponent<WeaponControlEnemy>();
            // The mercenary case also uses an enemy as weapon owner, so here the thrower's kind is
            // carried by the controller's type alone.
            control.WeaponOwner = f.MakeEnemy(new Vector3(0, 0, 40), enemyId: "75006");
            weapon.WeaponController = control;
        }
        // Set-up runs after the controller has been exchanged, so the weapon is prepared for its
        // new holder.
        weapon.SetUp();
        HpDamage hp;
        if (victim == "player36")
        {
            DataCenter.instance.PlayerArchive.RoleData.TotalData.Def = 36;
            // The blast must wait for the invincibility after birth to end, or the player would
            // not lose the expected hit points.
            f.Host.RunUntil(() => !f.Player.RoleHp.IsInvincible, 600, "the player's birth invincibility over");
            hp = f.Player.RoleHp;
        }
        else
        {
            var enemy = f.MakeEnemy(new Vector3(0, 0, 15), enemyId: "75004");
            enemy.EnemySkin.EquipLevel = 60;
            // Confirms the precondition: if the enemy's defence were zero, the test would pass
            // without showing anything about defence.
            Assert.Equal(121, enemy.EnemySkin.EquipP1Def);
            hp = enemy.RoleHp;
        }
        var hits = new List<DamageInfo>();
        hp.OnTakeDamage += d => hits.Add(d);
        int before = hp.hp;
        var at = hp.transform.position + new Vector3(metres, 0, 0);
        // The bullet is created at the measured distance and ended on the spot, so no flight or
        // aim can change the distance the damage is divided by.
        var bullet = weapon.GetBullet(at);
        bullet.Death(true);
        f.Host.RunUntil(() => hits.Count > 0, 5 * 60, "the blast reaches the victim");

        var hit = Assert.Single(hits);
        Assert.Equal(DamageTypes.DamageExplode, hit.DamageType);
        Assert.Equal(expected, hit.TotalAttack);
        Assert.Equal(expected, before - hp.hp);
        Assert.Null(hit.Weapon);
    }

    [Theory]
    [InlineData(Key.R, PlayerStates.CrouchChangeMag)]
    [InlineData(Key.Space, PlayerStates.AttackIdle1)]
    [InlineData(Key.C, PlayerStates.AttackIdle1)]
    [InlineData(Key.Q, PlayerStates.CrouchChangeWeapon)]
    [InlineData(Key.G, PlayerStates.AttackIdle3)]
    [InlineData(Key.F, PlayerStates.AttackIdle4)]
    public void A_key_and_its_HUD_button_reach_the_same_handler(Key key, PlayerStates expected)
    {
        foreach (bool byKey in new[] { true, false })
        {
            // Each way of input gets a fresh battle, and the fixture is disposed of at the end of
            // the loop body. The button press therefore cannot profit from a state the key has
            // already reached.
            using var f = new BattleFixture();
            f.WaitState(PlayerStates.CrouchIdle);
            f.Host.RunFrames(20);
            if (byKey) f.Host.PressKey(key);
            else f.Click(f.Hud.ControlOfKey(key));
            f.Host.RunUntil(() => f.Player.currentState == expected, 30, (byKey ? "key " : "button ") + key + " -> " + expected);
        }
    }

    [Fact]
    public void Escape_pauses_through_the_pause_button_and_first_aid_heals_through_H()
    {
        using var f = new BattleFixture();
        // Health is lowered by 100 first, because first aid at full health does nothing and the
        // first press would prove nothing.
        f.Player.RoleHp.hp = f.Player.RoleHp.hpTotal - 100;
        int kits = DataCenter.instance.PlayerArchive.Aid;
        f.Host.PressKey(Key.H);
        Assert.Equal(f.Player.RoleHp.hpTotal, f.Player.RoleHp.hp);
        Assert.Equal(kits - 1, DataCenter.instance.PlayerArchive.Aid);
        f.Host.PressKey(Key.H); // full health spends nothing
        Assert.Equal(kits - 1, DataCenter.instance.PlayerArchive.Aid);
        f.Host.PressKey(Key.Escape);
        Assert.Equal(BattleGameStates.Pause, f.Hub.GameState);
        Assert.Equal(0f, Time.timeScale);
    }

    /// <summary>
    /// Builds only the record of a kill and leaves the enemy alive, so one enemy can serve for many
    /// kills. Each call makes new damage data, since CheckComboKill writes the combo flag and count
    /// into it.
    /// </summary>
    static RoleKillInfo Kill(BattleFixture f, RoleEnemy e) => new() { RoleInfo = e, RoleDamage = new DamageInfo { DamageType = DamageTypes.DamageHead } };

    [Fact]
    public void Combo_counts_kills_inside_the_window_and_restarts_at_its_edge()
    {
        using var f = new BattleFixture();
        var a = f.MakeEnemy(new Vector3(5, 0, 30));
        var first = Kill(f, a);
        f.Hud.CheckComboKill(first);
        Assert.False(first.RoleDamage.IsComboKill);
        // 180 frames are three seconds, well inside the window, so the next kill continues the
        // combo.
        f.Host.RunFrames(60 * 3);
        var second = Kill(f, a);
        f.Hud.CheckComboKill(second);
        Assert.True(second.RoleDamage.IsComboKill);
        Assert.Equal(2, second.RoleDamage.ComboKillCount);
        Assert.Equal("x2", f.Hud.comboLabelShown.text);
        Assert.True(f.Hud.goCombo.activeSelf);
        // Just inside the 10 s window the combo goes on...
        f.Hud.comboTimed = f.Hud.comboTime - 0.01f;
        var third = Kill(f, a);
        f.Hud.CheckComboKill(third);
        Assert.Equal(3, third.RoleDamage.ComboKillCount);
        // ...at the edge it restarts at 1, and by then the bar is empty and hidden.
        f.Host.RunFrames(60 * 10 + 2);
        Assert.False(f.Hud.goCombo.activeSelf);
        var late = Kill(f, a);
        f.Hud.CheckComboKill(late);
        Assert.False(late.RoleDamage.IsComboKill);
        Assert.Equal(1, f.Hud.comboCount);
        // A kill that is not an enemy changes neither count nor window.
        f.Hud.CheckComboKill(new RoleKillInfo { RoleInfo = f.Player, RoleDamage = new DamageInfo() });
        Assert.Equal(1, f.Hud.comboCount);
    }

    [Fact]
    public void The_cross_hair_turns_red_over_an_enemy_and_stays_white_over_scenery()
    {
        using var f = new BattleFixture();
        var enemy = f.MakeEnemy(new Vector3(0, 0, 12));
        var wall = new GameObject("Wall");
        // The wall stands 20 to the side of the enemy, so the second aim meets the wall and
        // nothing of the enemy.
        wall.AddComponent<BoxCollider>().size = new Vector3(4, 4, 0.5f);
        wall.transform.position = new Vector3(20, 1, 12);
        f.Aim(new Vector3(0, 0.8f, 0), new Vector3(0, 0.8f, 12));
        f.Host.RunFrames(2);
        Assert.Equal(PanelBattleControl.CrossHairRed, f.Hud.crossHairCrouch.color);
        Assert.True(enemy.HpBarFadeIn);
        f.Aim(new Vector3(20, 1, 0), new Vector3(20, 1, 12));
        f.Host.RunFrames(2);
        Assert.Equal(Color.white, f.Hud.crossHairCrouch.color);
    }

    [Fact]
    public void An_exploding_body_bursts_once_per_life()
    {
        using var f = new BattleFixture();
        var enemy = f.MakeEnemy(new Vector3(0, 0, 12), hp: 50);
        var body = enemy.gameObject.AddComponent<ExplodeBody>();
        body.explosion = Resources.Load<Template>("Widgets/Prefab_Efx_Explosion");
        f.Host.RunFrames(2);
        var pool = BattlePoolManager.instance.GetExplodePool(body.explosion);
        // AllGos holds idle explosions too, so its size is noted here to show later that one new
        // object was made and not two.
        int before = pool.AllGos.Count;
        var w = f.Loadout.CurrentWeapon;
        w.MakeDamage(enemy.gameObject, enemy.transform.position, Vector3.UnitY);
        Assert.True(enemy.RoleHp.IsDeath);
        Assert.Single(pool.AliveGos);
        Assert.Same(w, pool.AliveGos[0].GetComponent<ExplosionDamage>().Weapon);
        // The enemy is already dead, so this hit checks that further damage to the body sets off
        // no second blast.
        w.MakeDamage(enemy.gameObject, enemy.transform.position, Vector3.UnitY);
        Assert.Single(pool.AliveGos);
        Assert.Equal(before + 1, pool.AllGos.Count);
        // Born again, the body can burst again.
        enemy.OnBirthDone?.Invoke();
        Assert.False(body.bodyExploded);
    }

    /// <summary>
    /// Part seconds are dropped, not rounded, so 59.9 stays at 00:59; 125 is two minutes and five
    /// seconds.
    /// </summary>
    [Theory]
    [InlineData(59.9f, "00:59")]
    [InlineData(125f, "02:05")]
    [InlineData(0f, "00:00")]
    public void The_battle_timer_format(float seconds, string text) => Assert.Equal(text, PanelBattleControl.FormatSeconds(seconds));

    /// <summary>The HUD's clock counts the level's time down second by second, also after the time is set anew.</summary>
    [Fact]
    public void The_battle_clock_shows_the_time_left()
    {
        using var host = new HeadlessHost();
        BattleHudLayoutTests.LoadLevel(host);
        var hud = BattleUIController.instance.panelBattleControl;
        host.RunFrame();
        var first = hud.timeLabel.text;
        Assert.Equal(PanelBattleControl.FormatSeconds(hud.battleTime), first);
        // 150 frames are two and a half seconds, enough for the label to change wherever within a
        // second the first reading fell.
        host.RunFrames(150);
        Assert.NotEqual(first, hud.timeLabel.text);
        Assert.Equal(PanelBattleControl.FormatSeconds(hud.battleTime), hud.timeLabel.text);
        // The half second leaves room for the frame that follows: 100.5 less about 0.017 is still
        // above 100, so the label reads 01:40 and not 01:39.
        hud.battleTime = 100.5f;
        host.RunFrame();
        Assert.Equal("01:40", hud.timeLabel.text);
    }
}
