/*
 * Plays whole levels and works the battle HUD as a player would, by clicking the centre of a
 * control or pressing its key. Each test builds a Chapter, which prepares the archive and the
 * level, loads the scene and waits until the battle runs. The test then acts, lets frames pass and
 * reads the outcome from the panels, the weapon in hand and the captured log. Times are given in
 * frames at 60 to the second.
 */
using System.Numerics;
using Engine;
using Game;

namespace Game.Tests.Battle;

/// <summary>The skill buttons, the power hit and the try-weapon offer of the shipped battle HUD, played through real
/// clicks in a shipped chapter.</summary>
public class SkillHudTests
{
    /// <summary>
    /// Owns the host and the log for one test, so a test must dispose of it, which the using
    /// declarations do.
    /// </summary>
    sealed class Chapter : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly LogCapture Log = new();
        public DataCenter Data => DataCenter.instance;
        /// <summary>
        /// Looked up on each access and not stored, because the controller comes with the battle
        /// scene and is absent until the constructor has loaded it.
        /// </summary>
        public BattleUIController Hub => BattleUIController.instance;
        public PanelBattleControl Hud => Hub.panelBattleControl;

        /// <summary>Opens the level in its chapter with the given mercenaries (star ids) in slots 1.. in order.</summary>
        public Chapter(string level, params string[] mercs)
        {
            // The steps depend on each other: the archive must be loaded before mercenaries are
            // added, and team and level must be stored before the scene loads and reads them.
            Data.LoadData();
            var a = Data.PlayerArchive;
            for (int i = 0; i < mercs.Length; i++)
            {
                var seq = a.AddMerc(mercs[i], 1, 1);
                a.MercDatas[seq].Equip = true;
                // Pass at most two mercenaries: the first goes to slot 1 and any later one is
                // written to slot 2.
                if (i == 0) a.MercSeqID1 = seq; else a.MercSeqID2 = seq;
            }
            var row = Data.LevelDatas[level];
            Data.ForceUnlock(row.ID);
            Data.SaveDefaultLevelNormal(row);
            Assert.True(Host.LoadScene(row.ChapterPrefab));
            // The hub can still be null while the scene comes up; comparing with true makes that
            // count as not running yet.
            Host.RunUntil(() => Hub?.IsGameRunning() == true, 300, "the battle runs");
            Host.RunFrames(2);
        }

        public void Click(GameObject control)
        {
            Assert.True(control.activeInHierarchy, control.name + " is on screen");
            // The layout is refreshed first so that the click goes to where the control is now. A
            // hidden control is refused above, as a real player could not click it.
            UISystem.Current.Layout();
            Host.Click(control.GetComponent<UIWidget>().screenRect.center);
        }

        public void Dispose()
        {
            // Released in the reverse order of creation: the log first, then the host.
            Log.Dispose();
            Host.Dispose();
        }
    }

    [Fact]
    public void A_team_of_two_shows_two_skill_buttons_and_a_tap_runs_the_manual_skill_in_every_hit()
    {
        // 77001 carries a manual skill (+30 % player attack for 10 s, 30 s cool-down); 77002 a passive one.
        using var c = new Chapter("81101", "7700101", "7700201");
        Assert.Equal(2, c.Hub.GetLevelLoader().RoleMercs.Count(m => m.gameObject.activeInHierarchy));
        var panel = c.Hud.panelSkillMerc;
        Assert.NotNull(panel);
        var shown = panel.skillItems.Select(i => i.gameObject.activeSelf).ToArray();
        Assert.Equal(new[] { true, true, false, false }, shown);
        var (manual, passive) = (panel.skillItems[0], panel.skillItems[1]);
        Assert.Equal(("77001", "Skill_78001"), (manual.mercIcon.spriteName, manual.skillIcon.spriteName));
        Assert.True(manual.readyToUse.activeSelf);
        Assert.False(passive.readyToUse.activeSelf);
        // Read before the tap as a baseline: the passive skill adds nothing to the player's hits,
        // so the 1.3 further down comes from the manual skill alone.
        Assert.Equal(1f, PanelSkillMerc.ApplySkillEffect(RoundRoleType.Player, RoundRoleType.EnemyRifle));

        c.Click(manual.gameObject);
        c.Host.RunFrames(1);
        Assert.False(manual.BattleSkill.IsExecuteDone);
        Assert.False(manual.readyToUse.activeSelf);
        Assert.True(manual.skillCD.fillAmount > 0.9f, "the cool-down mask starts full");
        Assert.Equal(1.3f, PanelSkillMerc.ApplySkillEffect(RoundRoleType.Player, RoundRoleType.EnemyRifle), 3);

        // A second tap while it cools down does nothing; after its 10 s it no longer counts.
        c.Click(manual.gameObject);
        c.Host.RunFrames(11 * 60);
        Assert.True(manual.BattleSkill.IsExecuteDone);
        Assert.Equal(1f, PanelSkillMerc.ApplySkillEffect(RoundRoleType.Player, RoundRoleType.EnemyRifle));
        // About 11 of the 30 seconds have passed, so the mask should stand near 1 - 11 / 30 =
        // 0.63.
        Assert.InRange(manual.skillCD.fillAmount, 0.5f, 0.75f);
        Assert.Empty(c.Log.Errors);
    }

    [Fact]
    public void The_power_button_warns_without_a_power_weapon_and_calls_the_strike_with_one()
    {
        using var c = new Chapter("81101");
        var panel = c.Hud.panelSkillWeapon;
        Assert.NotNull(panel);
        var hud = c.Hud;
        var loadout = c.Hub.GetRolePlayer().GetComponent<WeaponControlPlayer>();
        Assert.False(loadout.CurrentWeapon.IsPowerHitCap());
        c.Click(hud.goPowerBtn);
        Assert.True(panel.goEquipToUseTip.activeSelf);
        Assert.False(panel.IsPlaying);
        // 200 frames, a little over three seconds, are enough for the warning to go away by
        // itself.
        c.Host.RunFrames(200);
        Assert.False(panel.goEquipToUseTip.activeSelf);

        // The swap from cover plays the crouched change and comes back to cover with the second weapon.
        var player = c.Hub.GetRolePlayer();
        Assert.Equal(PlayerStates.CrouchIdle, player.currentState);
        c.Click(hud.goChangeGunBtn);
        // The weapon changes hands before the player is back in cover, so the two are awaited one
        // after the other, and the strike is called only when both are done.
        c.Host.RunUntil(() => loadout.CurrentWeapon.IsPowerHitCap(), 240, "the second weapon (with a power hit) in hand");
        c.Host.RunUntil(() => player.currentState == PlayerStates.CrouchIdle, 240, "back in cover after the swap");
        c.Click(hud.goPowerBtn);
        Assert.True(panel.IsPlaying);
        Assert.True(panel.goPowerHitTipPanel.activeSelf);
        Assert.NotNull(panel.GoPowerHitPlaying);
        Assert.Equal(1, loadout.CurrentWeapon.PowerHitCount);
        c.Host.RunFrames(5 * 60);
        Assert.False(panel.goPowerHitTipPanel.activeSelf);
        // Five of the strike's ten seconds are over, so the mask is about half full. The next wait
        // adds the other five and ten spare frames to get safely past the end.
        Assert.InRange(panel.goTimeCD.fillAmount, 0.4f, 0.6f);
        c.Host.RunFrames(5 * 60 + 10);
        Assert.False(panel.IsPlaying);
        Assert.Equal(0f, panel.goTimeCD.fillAmount);
        Assert.Null(panel.GoPowerHitPlaying);
        Assert.Empty(c.Log.Errors);
    }

    [Fact]
    public void The_power_strike_focus_fire_supply_and_skill_keys_press_their_HUD_buttons()
    {
        using var c = new Chapter("81101", "7700101", "7700201");
        var hud = c.Hud;
        var skills = hud.panelSkillMerc.skillItems;
        Assert.Same(hud.goPowerBtn, hud.ControlOfKey(Key.E));
        Assert.Same(hud.goConvergeFireBtn, hud.ControlOfKey(Key.T));
        Assert.Same(hud.goShopBtn, hud.ControlOfKey(Key.B));
        // Adding i to Alpha1 relies on the four digit keys having consecutive values. All four
        // buttons are bound, although only two are shown for this team.
        for (int i = 0; i < 4; i++) Assert.Same(skills[i].gameObject, hud.ControlOfKey(Key.Alpha1 + i));

        // 1: the first mercenary's manual skill runs; 4 has no mercenary and its hidden button takes nothing.
        c.Host.PressKey(Key.Alpha1);
        Assert.False(skills[0].BattleSkill.IsExecuteDone);
        c.Host.PressKey(Key.Alpha4);
        Assert.Empty(c.Log.Errors);

        // T: focus fire on the aimed enemy.
        Assert.False(c.Data.IsConvergeFire);
        c.Host.PressKey(Key.T);
        Assert.True(c.Data.IsConvergeFire);
        Assert.Contains("通知播放集火UI特效！", c.Log.Texts);

        // E: with the second weapon (it carries power strikes) in hand, the strike is called in.
        var player = c.Hub.GetRolePlayer();
        var loadout = player.GetComponent<WeaponControlPlayer>();
        c.Host.PressKey(Key.Q);
        c.Host.RunUntil(() => loadout.CurrentWeapon.IsPowerHitCap() && player.currentState == PlayerStates.CrouchIdle, 480, "the second weapon in hand, in cover");
        c.Host.PressKey(Key.E);
        Assert.True(hud.panelSkillWeapon.IsPlaying);
        Assert.Equal(1, loadout.CurrentWeapon.PowerHitCount);

        // B: the supply button stops the battle for its offer, and play goes on after it.
        c.Log.Clear();
        c.Host.PressKey(Key.B);
        Assert.Contains("暂停游戏", c.Log.Texts);
        Assert.Empty(c.Log.Errors);
    }

    [Fact]
    public void Five_quick_kills_offer_the_levels_trial_weapon_which_is_lent_for_its_seconds()
    {
        using var c = new Chapter("81104");   // trial weapon 1500101, after a combo of 5, for 30 s
        var panel = c.Hud.panelTryWeapon;
        Assert.NotNull(panel);
        var loadout = c.Hub.GetRolePlayer().GetComponent<WeaponControlPlayer>();
        // Each call kills at most one living enemy, and only while the battle is running, so the
        // kills follow one another closely enough to count as a combo. The limit of 60 * 60 frames
        // is one minute.
        c.Host.RunUntil(() =>
        {
            var e = Object.FindObjectsOfType<RoleEnemy>().FirstOrDefault(r => r.IsRoleAlive);
            if (e != null && c.Hub.IsGameRunning()) BattleWorld.Hit(e, 1_000_000);
            return panel.goTryWeaponTip.activeSelf;
        }, 60 * 60, "the offer after a combo of five");
        Assert.Equal("15001", panel.gunSprite.spriteName);
        // Play can be halted by the kill shows, so the test waits for it to resume before clicking
        // the offer.
        c.Host.RunUntil(() => c.Hub.IsGameRunning(), 600, "back in play after the kill shows");

        c.Click(panel.startTryBtn);
        Assert.False(panel.goTryWeaponTip.activeSelf);
        Assert.True(panel.goTryingTip.activeSelf);
        Assert.Equal("15001", loadout.CurrentWeapon.WeaponData.WeaponBaseID);
        // The weapon is lent for 30 seconds; the limit of 40 leaves room without hiding a loan
        // that never ends.
        c.Host.RunUntil(() => panel.IsTryDone, 40 * 60, "the lending ends");
        Assert.False(panel.goTryingTip.activeSelf);
        // The very same weapon object must be back in hand, not merely one of the same kind.
        Assert.Same(loadout.DefaultWeapon, loadout.CurrentWeapon);
    }
}
