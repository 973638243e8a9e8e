/*
 * Checks two reactions of the menu: which screen it opens after a battle, and the card shown when
 * the role level rises. The return from battle is imitated by setting static fields of DataCenter
 * and loading the entry scene again, because those fields survive the load and tell the new menu
 * where to start. The other test changes the role level through the hub and reads the card.
 */
using Engine;
using Game;

namespace Game.Tests.Menu;

public class BattleReturnTests
{
    [Fact]
    public void The_menu_reopens_on_the_screen_the_battle_exit_names_and_the_hub_then_asks_for_a_nickname()
    {
        using var w = new MenuWorld(skipStory: true);
        w.Click(w.Ui.panelLogin.loginBtn);
        w.DismissPosters();
        foreach (var id in new[] { "81101", "81102", "81103", "81104" }) w.Archive.GetLevelArchive(id).Pass = true;
        w.Archive.GetLevelArchive("81105").UnLock = true;
        // what a battle exit does: name the screen, mark the origin and load the menu scene again
        DataCenter.defaultEntry = PanelStack.LevelSelect;
        DataCenter.prevMainPanelStack = PanelStack.InBattle;
        SceneManager.LoadScene("Scene_Entry");
        // The reloaded menu needs some frames to start and to act on the entry screen named above.
        w.Host.RunFrames(3);
        Assert.Equal(new[] { PanelStack.LevelSelect }, w.Ui.PanelStacks);
        // The entry is used up by the start, so a later load would open the main screen again.
        Assert.Equal(PanelStack.Main, DataCenter.defaultEntry);
        Assert.Null(w.Find<OpenStoryDialog>());                       // the story plays once per archive

        w.Click(w.Ui.panelLevelSelect.backBtn);
        Assert.Equal(PanelStack.Main, w.Current);
        var nick = w.Ui.NickNameDialogInstance;
        Assert.NotNull(nick);
        Assert.True(nick.activeInHierarchy);
        // One more frame gives a waiting poster the chance to appear; none may be active together
        // with the nickname dialog.
        w.Host.RunFrame();
        Assert.DoesNotContain(Engine.Object.FindObjectsOfType<SmartPosterItem>(), p => p.gameObject.activeInHierarchy);
    }
}

public class LevelUpCardTests
{
    [Fact]
    public void A_rise_of_the_role_level_in_the_menu_shows_one_card_from_the_old_to_the_new_level()
    {
        using var w = new MenuWorld(skipStory: true);
        var card = w.Ui.panelEntryLevelUp.goPanelLevelUp.GetComponent<PanelLevelUp>();
        Assert.False(card.gameObject.activeSelf);
        // Jumps two levels at once: one card must span 4 to 6, with its "from" values taken from
        // row 4 and its "to" values from row 6.
        w.Hub.ChangeRoleLevel(4, 6);
        Assert.True(card.gameObject.activeSelf);
        Assert.Equal(("Lv.4", "Lv.6"), (card.levelFrom.text, card.levelTo.text));
        Assert.Equal(w.Hub.GetRoleData(6).Hp.ToString(), card.hpTo.text);
        Assert.Equal(w.Hub.GetRoleData(4).Energy.ToString(), card.energyFrom.text);
        w.Click(card.goOkBtn);
        Assert.False(card.gameObject.activeSelf);
    }
}
