/*
 * Exercises the start button and the supply shop of the pre-battle screen, checking the archive's
 * energy, coin and goods next to the panel that ends up on top. Each test opens the screen through
 * Open and then clicks as a player would. A start passes the energy check, the power check and the
 * dialogue before the scene loads, so tests that aim at a later step first neutralise the earlier
 * ones. Two tests replace a text resource and restore it in a finally block, because the override
 * outlives the MenuWorld.
 */
using Engine;
using Game;

namespace Game.Tests.Menu;

public class PreBattleTests
{
    /// <summary>
    /// The level is stored as the default before the screen opens, since the screen takes its level
    /// from there. The hub is shown first so that it lies below in the history, and its posters are
    /// dismissed so they cannot cover the buttons clicked later.
    /// </summary>
    static PanelPreBattle Open(MenuWorld w, string levelID)
    {
        w.Hub.SaveDefaultLevelNormal(w.Hub.GetLevelData(levelID));
        w.Ui.ShowNextPanel(PanelStack.Main);
        w.DismissPosters();
        w.Ui.ShowNextPanel(PanelStack.PreBattleNormal);
        return w.Ui.panelPreBattle;
    }

    [Fact]
    public void Energy_one_short_opens_the_buy_energy_dialog_and_spends_nothing()
    {
        using var w = new MenuWorld(skipStory: true);
        var pre = Open(w, "81101");
        int cost = w.Hub.GetLevelData("81101").Energy;
        // One below the cost, the largest amount that must still be refused.
        w.Archive.SetEnPropValue(PropData.PropIDEnergy, cost - 1);
        w.Click(pre.startBtn);
        Assert.True(w.Ui.panelStatus.energyDialog.gameObject.activeSelf);
        Assert.Equal(cost - 1, w.Archive.Energy);
        Assert.Equal(PanelStack.PreBattleNormal, w.Current);
    }

    [Theory]
    [InlineData(false, true, true)]    // below the recommended power: the power-lack dialog
    [InlineData(true, true, false)]    // a passed level starts without it
    [InlineData(false, false, false)]  // power raised to the recommended power: enough
    public void Power_checks_decide_whether_the_power_lack_dialog_stands_in_the_way(bool passed, bool lowPower, bool dialog)
    {
        using var w = new MenuWorld(skipStory: true);
        var level = w.Hub.GetLevelData("81101");
        w.Archive.GetLevelArchive("81101").Pass = passed;
        // A finished dialogue is not played again, so an accepted start goes straight to Loading.
        w.Archive.GetDailogueArchive("81101").IsDone = true;
        var pre = Open(w, "81101");
        // Equal power is enough and one point less is not. The value is set after the screen has
        // opened, so the click has to compare with the current level data.
        level.RecommandPower = w.Archive.RoleData.TotalData.TeamPower + (lowPower ? 1 : 0);
        int energy = w.Archive.Energy;
        w.Click(pre.startBtn);
        Assert.Equal(dialog, pre.powerLackDialog.gameObject.activeSelf);
        Assert.Equal(dialog ? energy : energy - level.Energy, w.Archive.Energy);
        Assert.Equal(dialog ? PanelStack.PreBattleNormal : PanelStack.Loading, w.Current);
        if (dialog)
        {
            w.Click(pre.powerLackDialog.goCloseBtn);
            Assert.Equal(energy, w.Archive.Energy);
        }
    }

    [Fact]
    public void A_dialogue_without_a_usable_line_starts_the_level_at_once_after_the_energy_was_spent()
    {
        // Neither half makes a usable line: the first has speaker "0" and the second has the
        // content "null".
        Resources.SetTextOverride("Datas/bin_dailogues", """[ {"ID":"81101","SpeakerID1":"0","Content1":"DL_81101_1","SpeakerID2":"70001","Content2":"null"} ]""");
        try
        {
            using var w = new MenuWorld(skipStory: true);
            var level = w.Hub.GetLevelData("81101");
            // A recommended power of zero keeps the power-lack dialog out of the way.
            level.RecommandPower = 0;
            var pre = Open(w, "81101");
            Assert.False(w.Archive.GetDailogueArchive("81101").IsDone);
            int energy = w.Archive.Energy;
            w.Click(pre.startBtn);
            Assert.Equal(PanelStack.Loading, w.Current);
            Assert.Equal(energy - level.Energy, w.Archive.Energy);
            Assert.Equal(level.ChapterPrefab, pre.LoadOperation.SceneName);
        }
        finally
        {
            Resources.SetTextOverride("Datas/bin_dailogues", null);
        }
    }

    /// <summary>A battle whose scene file is damaged: the player is told in the window, the energy comes back and the
    /// menu is back on the pre-battle screen (it showed "Loading…" for ever and kept the energy).</summary>
    [Fact]
    public void A_battle_whose_scene_cannot_load_is_told_costs_nothing_and_returns_to_the_menu()
    {
        using var w = new MenuWorld(skipStory: true);
        var level = w.Hub.GetLevelData("81101");
        level.RecommandPower = 0;
        w.Archive.GetDailogueArchive("81101").IsDone = true;
        var pre = Open(w, "81101");
        int energy = w.Archive.Energy;
        // (read afresh: a scene read before in this process is kept)
        SceneManager.ClearCache();
        // Cut off in the middle of an object, so parsing fails. The override must stay in place
        // until the frames below have run, because the failure only surfaces there.
        Resources.SetTextOverride("Scenes/" + level.ChapterPrefab, "{ \"objects\": [ { \"name\": ");
        try
        {
            w.Click(pre.startBtn);
            Assert.Equal(PanelStack.Loading, w.Current);
            w.Host.RunFrames(5);
        }
        finally
        {
            Resources.SetTextOverride("Scenes/" + level.ChapterPrefab, null);
            // Cleared again so that the next load reads the restored text.
            SceneManager.ClearCache();
        }
        Assert.True(pre.LoadOperation.failed);
        Assert.Equal(GameApp.EntryScene, SceneManager.ActiveSceneName);
        Assert.Equal(PanelStack.PreBattleNormal, w.Current);
        Assert.Equal(energy, w.Archive.Energy);
        var dialog = w.Ui.GetConfirmDialog();
        Assert.True(dialog.IsShown);
        Assert.Equal(DataMsg.GetLang("TIP_BATTLE_LOAD_FAILED"), dialog.contentLabel.text);
        // The level can be started again once the scene reads.
        w.Click(dialog.goOkBtn);
        w.Click(pre.startBtn);
        Assert.Equal(PanelStack.Loading, w.Current);
        // Only one cost is missing after two starts, because the failed one was refunded.
        Assert.Equal(energy - level.Energy, w.Archive.Energy);
    }

    [Fact]
    public void Supplies_are_bought_for_coin_or_diamonds_and_a_shortage_shows_the_prompt()
    {
        using var w = new MenuWorld(skipStory: true);
        var pre = Open(w, "81101");
        var grenade = pre.propItems[0];
        var rocket = pre.propItems[1];
        Assert.Equal("63002", grenade.priceSpriteID);
        int coin = w.Archive.Coin, grenades = w.Archive.Grenade;
        w.Click(grenade.goBuyBtn);
        Assert.Equal((coin - grenade.price, grenades + 1), (w.Archive.Coin, w.Archive.Grenade));
        Assert.Equal((grenades + 1).ToString(), grenade.currentAmountLabel.text);
        // Closes the dialog that follows the purchase, so the check at the end cannot pass on a
        // leftover one.
        w.Click(w.Ui.confirmDialog.goOkBtn);
        // One diamond short of the price.
        w.Archive.SetEnPropValue(PropData.PropIDDiamond, rocket.price - 1);
        int rockets = w.Archive.Rpg;
        w.Click(rocket.goBuyBtn);
        Assert.Equal(rockets, w.Archive.Rpg);
        // A shortage may be answered by the confirm dialog or by an offer poster set, so either
        // one counts.
        Assert.True(w.Ui.confirmDialog.gameObject.activeSelf || GlobalPosterUtils.Instance.IsPosterSetRunning());
    }
}
