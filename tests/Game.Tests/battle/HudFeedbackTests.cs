/*
 * Steps the battle HUD frame by frame and checks what the player would see of kill drops, the
 * sniper mask, a warhead in flight and an enemy's hit point bar. The first three tests act through
 * a BattleFixture, clicking buttons or calling its parts and then running frames so that the HUD
 * can catch up; the last needs just a host and the bar's template. Widget rectangles are read
 * after a frame and then a Layout call, in that order.
 */
using System.Numerics;
using Engine;
using Game;

namespace Game.Tests.Battle;

public class HudFeedbackTests
{
    [Fact]
    public void A_kill_drop_pays_its_goods_and_flies_from_the_kill_to_the_counters_then_goes_back_to_its_pool()
    {
        using var f = new BattleFixture();
        // Stands 3 to the side of the line of aim, so a drop that started in the middle of the
        // screen would miss the check on its first position.
        var enemy = f.MakeEnemy(new Vector3(3, 0, 14), hp: 1);
        var skin = (EnemySkinData)enemy.SkinData;
        skin.DropCoin = 40;
        skin.DropDiamond = 2;
        f.Aim(new Vector3(0, 1, 0), new Vector3(0, 1, 14));
        var archive = DataCenter.instance.PlayerArchive;
        int coins = archive.Coin, diamonds = archive.Diamond;
        var killedAt = f.Camera.WorldToScreenPoint(enemy.transform.position);

        // Calls the HUD's handler directly, so no damage is dealt; the goods are in the archive
        // when it returns, before any frame runs.
        f.Hud.OnRoleKilled(new RoleKillInfo { RoleInfo = enemy, RoleDamage = new DamageInfo { DamageType = DamageTypes.DamageBody } });
        Assert.Equal((coins + 40, diamonds + 2), (archive.Coin, archive.Diamond));
        // ToList fixes the set now: the later checks need the same objects after they have been
        // switched off, when this filter would no longer find them.
        var drops = f.Hud.goPanelBattleKillDrop.GetComponentsInChildren<ResourcesMove>().Where(m => m.gameObject.activeInHierarchy).ToList();
        Assert.Equal(2, drops.Count);
        var sprites = drops.Select(d => d.allRes[0].GetComponent<UISprite>().spriteName).ToHashSet();
        Assert.Equal(new[] { PropData.PropIDDiamond, PropData.PropIDCoin }.Select(id => DataCenter.instance.GetPropData(id)?.Sprite ?? id).ToHashSet(), sprites);

        // The middle icon starts where the enemy fell on the screen...
        f.Host.RunFrame();
        UISystem.Current.Layout();
        var middle = drops[0].allRes[2].GetComponent<UISprite>().screenRect.center;
        Assert.True(Vector2.Distance(middle, new Vector2(killedAt.X, killedAt.Y)) < 4f, "drop starts at " + middle + ", the kill was at " + killedAt);
        // Had the icons begun at the counters, their arrival below would prove nothing.
        Assert.All(drops[0].allRes, icon => Assert.True(Vector3.Distance(icon.transform.position, f.Hud.dropDest.position) > 50f));

        // ...and every icon reaches the counters once the last one's delay and flight are over (0.2 s + 0.6 s).
        f.Host.RunFrames(50);
        // By now 51 frames have run, 0.85 s at 60 a second: past the 0.8 s of delay and flight,
        // yet short of the 0.9 s after which the drop is switched off.
        foreach (var d in drops)
            Assert.All(d.allRes, icon => Assert.True(Vector3.Distance(icon.transform.position, f.Hud.dropDest.position) < 0.5f,
                icon.name + " at " + icon.transform.position + ", the counters at " + f.Hud.dropDest.position));
        // Its time up (0.9 s), the drop is back in its pool.
        f.Host.RunFrames(10);
        Assert.All(drops, d => Assert.False(d.gameObject.activeInHierarchy));
        f.AssertNoErrors();
    }

    [Fact]
    public void The_sniper_mask_shows_only_while_aiming_a_sniper_rifle_in_a_running_battle()
    {
        using var f = new BattleFixture();
        var mask = f.Hud.goSniperMask;
        Assert.NotNull(mask);
        Assert.NotEqual(WeaponTypes.Snipe, f.Loadout.CurrentWeapon.WeaponData.WeaponType);

        f.Click(f.Hud.goFireBtn);
        f.WaitState(PlayerStates.AttackIdle1);
        f.Host.RunFrames(2);
        Assert.False(mask.activeSelf, "an assault rifle aims without the scope");

        f.Click(f.Hud.goCrouchBtn);
        f.WaitState(PlayerStates.CrouchIdle);
        // Single throws unless exactly one of the two slots holds a sniper rifle; which one does
        // not matter.
        var sniper = new[] { f.Loadout.weapon1, f.Loadout.weapon2 }.Single(w => w.WeaponData.WeaponType == WeaponTypes.Snipe);
        f.Loadout.ChangeWeapon(sniper);
        f.Host.RunUntil(() => f.Loadout.CurrentWeapon == sniper && f.Player.currentState == PlayerStates.CrouchIdle, 300, "the sniper rifle in hand");
        Assert.False(mask.activeSelf, "in cover there is no scope");
        f.Click(f.Hud.goFireBtn);
        f.WaitState(PlayerStates.AttackIdle2);
        f.Host.RunFrames(2);
        Assert.True(mask.activeSelf, "aiming the sniper rifle looks through the scope");
        f.Hold(f.Hud.goFireBtn, 3);
        Assert.True(mask.activeSelf, "and so does its shot");

        // A reload takes the eye off the scope.
        f.Click(f.Hud.goChangeMagBtn);
        // Waits for the reload to begin before waiting for its end; otherwise the second wait
        // could pass at once, on a reload not yet started.
        f.Host.RunUntil(() => f.Hud.ChangeMagRunning, 120, "the reload running");
        f.Host.RunFrames(2);
        Assert.False(mask.activeSelf, "reloading");
        f.Host.RunUntil(() => !f.Hud.ChangeMagRunning, 600, "the reload over");
        // The reload may or may not end in the aiming state, so fire is clicked only when needed.
        if (f.Player.currentState != PlayerStates.AttackIdle2) f.Click(f.Hud.goFireBtn);
        f.WaitState(PlayerStates.AttackIdle2);
        f.Host.RunFrames(2);
        Assert.True(mask.activeSelf, "back on the scope after the reload");
        // Paused, the scope goes with the HUD.
        f.Host.PressKey(Key.Escape);
        Assert.Equal(BattleGameStates.Pause, f.Hub.GameState);
        f.Host.RunFrames(2);
        Assert.False(mask.activeSelf, "paused");
        f.AssertNoErrors();
    }

    [Theory]
    [InlineData(3, "a grenade")]
    [InlineData(4, "a rocket")]
    public void A_players_warhead_flies_through_the_player_for_0_4_s_then_hits_everything(int slot, string what)
    {
        using var f = new BattleFixture();
        f.Aim(new Vector3(0, 1.5f, 0), new Vector3(0, 1.5f, 80));
        f.Loadout.ChangeWeapon(slot == 3 ? f.Loadout.weapon3 : f.Loadout.weapon4);
        Assert.True(f.Loadout.WeaponShot(), what + " fired");
        var warhead = Object.FindObjectsOfType<WeaponBulletPlayer>().Single(b => b.gameObject.activeInHierarchy && b.isShoted);
        int player = Layers.NameToLayer(BattleLayers.WarheadPlayer), open = Layers.NameToLayer(BattleLayers.Warhead);
        Assert.Equal(player, warhead.gameObject.layer);
        // On its own side's layer it passes through the player and the mercenaries, not through enemies.
        Assert.True(Physics.GetIgnoreLayerCollision(player, Layers.NameToLayer(BattleLayers.Player)));
        Assert.True(Physics.GetIgnoreLayerCollision(player, Layers.NameToLayer(BattleLayers.Merc)));
        Assert.False(Physics.GetIgnoreLayerCollision(player, Layers.NameToLayer(BattleLayers.Enemy)));

        // Brackets the switch: at 0.36 s the layer is still the player's own, from 0.4 s it is the
        // open one. At 60 frames a second those 0.04 s are about 3 frames, well inside the next
        // wait's limit of 10.
        f.Host.RunUntil(() => warhead.lifeTimed >= 0.36f, 60, "0.36 s of flight");
        Assert.Equal(player, warhead.gameObject.layer);
        f.Host.RunUntil(() => warhead.lifeTimed >= 0.4f, 10, "0.4 s of flight");
        // A warhead that had already gone off would say nothing about the layer in flight.
        Assert.True(warhead.gameObject.activeInHierarchy, what + " still flying");
        Assert.Equal(open, warhead.gameObject.layer);
        Assert.False(Physics.GetIgnoreLayerCollision(open, Layers.NameToLayer(BattleLayers.Player)));
        f.AssertNoErrors();
    }

    [Fact]
    public void An_enemys_hit_point_bar_fills_inside_its_frame_from_the_left()
    {
        using var host = new HeadlessHost();
        var ui = new GameObject("UI");
        ui.AddComponent<UIRoot>();
        var bar = Object.Instantiate(Resources.Load<Template>("Widgets/Prefab_FollowHpBar"), ui.transform);
        var frame = bar.transform.Find("Bar").GetComponent<UIWidget>();
        var fill = bar.transform.Find("Bar/Fill").GetComponent<UIWidget>();
        // The half value tests the side the bar fills from: in a 100 px frame a centred fill of 50
        // px would start 25 px in and break the 4 px limit, while a full one looks the same either
        // way.
        foreach (float value in new[] { 1f, 0.5f })
        {
            frame.GetComponent<UIProgressBar>().value = value;
            host.RunFrame();
            UISystem.Current.Layout();
            var f = fill.screenRect;
            var b = frame.screenRect;
            Assert.True(f.x >= b.x && f.xMax <= b.xMax && f.y >= b.y && f.yMax <= b.yMax, "fill " + Describe(f) + " outside the frame " + Describe(b) + " at " + value);
            Assert.True(f.x - b.x <= 4f, "the fill starts " + (f.x - b.x) + " px right of the frame's left edge");
        }
    }

    static string Describe(UIRect r) => "(" + r.x + ", " + r.y + ", " + r.width + "x" + r.height + ")";
}
