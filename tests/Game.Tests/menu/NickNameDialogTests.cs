/*
 * Takes the nickname dialog from the default name on the hub to a saved name and region, and
 * checks its random-name button against replaced name tables. Dialog methods are called directly
 * where a refusal or an empty result is wanted, while the accepted path goes through real clicks.
 * Language and the table override are static state, so each is put back after use.
 */
using Engine;
using Game;

namespace Game.Tests.Menu;

/// <summary>The nickname and region dialog of the shipped menu.</summary>
public class NickNameDialogTests
{
    [Fact]
    public void The_nickname_dialog_refuses_bad_names_caps_long_ones_and_the_hub_shows_them_as_typed()
    {
        using var w = new MenuWorld(skipStory: true);
        // before a name is chosen the hub's name line shows the default one, in the player's language
        w.Click(w.Ui.panelLogin.loginBtn);
        w.DismissPosters();
        var nameLine = w.Ui.panelMain.nickNameLabel;
        Assert.True(nameLine.gameObject.activeInHierarchy, "the name line is shown");
        Assert.Equal("Recruit", nameLine.text);
        // The label must follow a language change by itself, without the panel being opened again.
        // English is set again afterwards because the setting is shared.
        Localization.Language = "русский";
        Assert.Equal("Новобранец", nameLine.text);
        Localization.Language = "English";
        var dialog = w.Ui.GetNickNameDialog();
        // The dialog is made once and handed out again, so state left by one use is still there at
        // the next.
        Assert.Same(dialog, w.Ui.GetNickNameDialog());
        dialog.EnterShow();
        w.Host.RunFrames(2);
        Assert.Equal(NickNameDialog.REGION_MAX, dialog.RegionItems.Count);
        Assert.True(dialog.goRandomNameBtn.activeSelf);
        foreach (var bad in new[] { "   ", "0", "null", "a/b", "it's" })
        {
            dialog.inputName.value = bad;
            dialog.OnRegionClick(dialog.RegionItems[85]);
            Assert.False(dialog.OnNameOk(), bad);
        }
        // The reverse of the loop above: a valid name, but the region sprite is back at its
        // default code.
        dialog.inputName.value = "Night Owl";
        dialog.regionSprite.spriteName = NickNameDialog.DEFAULT_REGION_CODE;
        Assert.False(dialog.OnNameOk(), "no region chosen");

        dialog.OnRegionClick(dialog.RegionItems[11]);
        // Picking a second region must clear the first. Items count from 0 and codes here from 1,
        // so item 199 carries code "200".
        dialog.OnRegionClick(dialog.RegionItems[199]);
        Assert.Equal(new[] { "200" }, dialog.RegionItems.Where(r => r.IsSelected).Select(r => r.RegionCode));
        w.Click(dialog.goRegionListBtn);
        w.Click(dialog.goRegionOkBtn);
        Assert.Equal("200", dialog.regionSprite.spriteName);
        // The tag counts as ordinary characters: the 31 typed are cut to NICKNAME_MAX, and the hub
        // prints what is left literally, since its label does not read markup.
        dialog.inputName.value = "[FF0000]Red Leader of the Night";
        w.Click(dialog.goNameOkBtn);
        var role = w.Archive.RoleData;
        Assert.Equal(NickNameDialog.NICKNAME_MAX, role.NickName.Length);
        Assert.Equal("200", role.RegionCode);
        w.Ui.ShowNextPanel(PanelStack.Main);
        var label = w.Ui.panelMain.nickNameLabel;
        Assert.Equal(role.NickName, label.text);
        Assert.False(label.supportEncoding);                           // shown without markup
    }

    [Fact]
    public void An_empty_name_table_hides_the_random_button()
    {
        // One row with only the first part filled. The world is built after this, and disposed
        // before the finally block clears the override.
        Resources.SetTextOverride(NickNameDialog.BIN_FILE_NAME, """[ {"Name1":"Ghost"} ]""");
        try
        {
            using var w = new MenuWorld(skipStory: true);
            var dialog = w.Ui.GetNickNameDialog();
            dialog.EnterShow();
            w.Host.RunFrames(2);
            Assert.Equal(new[] { "" }, dialog.RandomName2);
            Assert.True(dialog.goRandomNameBtn.activeSelf, "a row with an empty part still draws");
        }
        finally { Resources.SetTextOverride(NickNameDialog.BIN_FILE_NAME, null); }
        // No rows at all, unlike the half-filled row above: now the button must go.
        Resources.SetTextOverride(NickNameDialog.BIN_FILE_NAME, "[]");
        try
        {
            using var w = new MenuWorld(skipStory: true);
            var dialog = w.Ui.GetNickNameDialog();
            dialog.EnterShow();
            w.Host.RunFrames(2);
            Assert.False(dialog.goRandomNameBtn.activeSelf);
            // Drawing from the empty table must yield an empty name without an index error.
            dialog.RandomName();
            Assert.Equal("", dialog.CurrentNickName);
        }
        finally { Resources.SetTextOverride(NickNameDialog.BIN_FILE_NAME, null); }
    }
}
