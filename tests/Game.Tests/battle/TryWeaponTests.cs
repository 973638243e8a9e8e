/*
 * Exercises the trial weapon: the panel that offers and lends it, and how the HUD shows the guns
 * during a loan. The first two tests patch the level table through Start, build a bare panel with
 * Panel and drive it by feeding combo counts to EnterShow. The last test uses a BattleFixture
 * instead and lends the gun straight through the loadout, so no offer or timer takes part.
 */
using Engine;
using Game;

namespace Game.Tests.Battle;

public class TryWeaponTests
{
    /// <summary>
    /// Starts a battle on patched tables. The edits are exact text replacements: they touch each
    /// place with that run of cells, and change nothing, without an error, once the wording or cell
    /// order of the table differs.
    /// </summary>
    static BattleWorld Start(int afterCombo, int lastSec)
    {
        var w = new BattleWorld(t =>
        {
            t["Datas/bin_weapons"] = t["Datas/bin_weapons"].Replace("\"Name\":\"W_11003\",", "\"Name\":\"W_11003\",\"Prefab\":\"W_11003\",");
            t["Datas/bin_levels"] = t["Datas/bin_levels"].Replace("\"LevelPrefab\":\"T_AllEnemy\",\"Time\":\"120\",\"AnimControl\":\"1\",",
                $"\"LevelPrefab\":\"T_AllEnemy\",\"Time\":\"120\",\"AnimControl\":\"1\",\"TryWeaponID\":\"1100301\",\"TryWeaponLevel\":\"2\",\"TryWeaponAfterCombo\":\"{afterCombo}\",\"TryWeaponLastSec\":\"{lastSec}\",");
        });
        return w.StartFromMenu("81101");
    }

    /// <summary>
    /// Only the two tip objects are wired, both hidden, so an active one later can only have been
    /// shown by the panel. Callers start the battle first.
    /// </summary>
    static PanelTryWeapon Panel()
    {
        var go = new GameObject("TryWeapon");
        var panel = go.AddComponent<PanelTryWeapon>();
        panel.goTryWeaponTip = new GameObject("Offer");
        panel.goTryWeaponTip.SetActive(false);
        panel.goTryingTip = new GameObject("Trying");
        panel.goTryingTip.SetActive(false);
        return panel;
    }

    [Fact]
    public void The_offer_comes_once_after_the_combo_lends_the_weapon_for_its_seconds_then_never_again()
    {
        using var w = Start(afterCombo: 1, lastSec: 3);
        var panel = Panel();
        var loadout = w.Battle.GetRolePlayer().GetComponent<WeaponControlPlayer>();
        var normal = loadout.CurrentWeapon;

        panel.EnterShow(1);                       // counts below 2 are never enough
        Assert.False(panel.IsTrying);
        panel.EnterShow(2);
        Assert.True(panel.IsTrying);
        Assert.True(panel.goTryWeaponTip.activeSelf);

        panel.OnStartTryBtnClick();
        Assert.False(panel.goTryWeaponTip.activeSelf);
        Assert.True(panel.goTryingTip.activeSelf);
        Assert.Equal("11003", loadout.CurrentWeapon?.WeaponData?.WeaponBaseID);
        Assert.Equal(2, loadout.CurrentWeapon.WeaponData.EquipLevel);
        Assert.NotSame(normal, loadout.CurrentWeapon);
        panel.EnterShow(5);                       // nothing while lent
        // At 60 frames to the second this is 2 of the 3 lent seconds, so the loan must still be
        // running.
        w.Host.RunFrames(2 * 60);
        Assert.True(panel.IsTrying);

        w.Host.RunUntil(() => panel.IsTryDone, 90, "lending over");
        Assert.False(panel.goTryingTip.activeSelf);
        // The hand-back returns the loadout's default weapon, the same object and not an equal
        // copy.
        Assert.Same(loadout.DefaultWeapon, loadout.CurrentWeapon);
        panel.EnterShow(9);
        Assert.False(panel.IsTrying);
        Assert.False(panel.goTryWeaponTip.activeSelf);
    }

    [Theory]
    [InlineData(5, 3, 4)]   // combo below the level's need
    [InlineData(2, 0, 9)]   // no lending seconds: never offered
    public void No_offer(int afterCombo, int lastSec, int combo)
    {
        // Each row breaks one condition only: 4 against a need of 5 with valid seconds, then combo
        // 9 well above a need of 2 with zero seconds.
        using var w = Start(afterCombo, lastSec);
        var panel = Panel();
        panel.EnterShow(combo);
        Assert.False(panel.IsTrying);
        Assert.False(panel.goTryWeaponTip.activeSelf);
    }

    [Fact]
    public void While_a_weapon_is_lent_the_swap_panel_shows_it_in_hand_and_the_own_weapon_that_comes_back()
    {
        using var f = new BattleFixture();
        var hub = DataCenter.instance;
        var hud = f.Hud;
        string own1 = hub.GetWeapon1().WeaponBaseData.Sprite, own2 = hub.GetWeapon2().WeaponBaseData.Sprite;
        var level = hub.GetLevelData("81104");
        Assert.False(string.IsNullOrEmpty(level.TryWeaponID));
        Assert.Equal((own1, own2), (hud.changeGunWeapon1.spriteName, hud.changeGunWeapon2.spriteName));

        // The player's second gun in hand, then a loan: the lent gun is shown in hand, the first slot's gun comes back.
        f.Loadout.ChangeWeapon(f.Loadout.QueryWeaponBySeqID(hub.PlayerArchive.WeaponSeqID2));
        // The first picture follows the gun in hand and the second the gun a swap would bring, so
        // changing guns exchanges them.
        Assert.Equal((own2, own1), (hud.changeGunWeapon1.spriteName, hud.changeGunWeapon2.spriteName));
        f.Loadout.ChangeTryWeapon(level.TryWeaponID, level.TryWeaponLevel);
        var lent = f.Loadout.CurrentWeapon.WeaponData.Sprite;
        // The lent picture must differ from both own ones, or the comparisons below could not tell
        // the guns apart.
        Assert.NotEqual(own1, lent);
        Assert.NotEqual(own2, lent);
        Assert.Equal((lent, own1), (hud.changeGunWeapon1.spriteName, hud.changeGunWeapon2.spriteName));
        Assert.False(hud.changeGunFlag.gameObject.activeSelf, "the swap mark shows while the swap button does nothing");

        // The swap button does nothing during the loan; the hand-back shows the own guns again.
        f.Click(hud.goChangeGunBtn);
        f.Host.RunFrames(30);
        Assert.Equal(lent, f.Loadout.CurrentWeapon.WeaponData.Sprite);
        // The first slot's gun comes back although the second was in hand before the loan.
        f.Loadout.ChangeWeapon(f.Loadout.DefaultWeapon);
        Assert.Equal((own1, own2), (hud.changeGunWeapon1.spriteName, hud.changeGunWeapon2.spriteName));
        Assert.True(hud.changeGunFlag.gameObject.activeSelf);
        f.AssertNoErrors();
    }
}
