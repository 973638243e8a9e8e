/*
 * Drives the shipped menu through MenuWorld to hold three behaviours in place: the shared confirm
 * dialog starts clean for each use, the nickname dialog filters names and copes with a sparse or
 * empty name table, and a stored or online code decides whether the menu shows. Each test builds
 * its own world and disposes it. The name table override is static, so it is set before the world
 * is built and cleared in a finally block.
 */
using Engine;
using Game;

namespace Game.Tests.Menu;

public class MendTests
{
    [Fact]
    public void The_shared_confirm_dialog_forgets_its_handlers_once_pressed()
    {
        using var w = new MenuWorld(skipStory: true);
        int paid = 0;
        var dialog = w.Ui.GetConfirmDialog();
        // The handler and the buy flag are set before the dialog is shown, so showing must keep
        // both; the press is what drops the handler.
        dialog.OnOkBtnClick += _ => paid++;
        dialog.IsBuyBtn = true;
        w.Ui.ShowConfirmDialog("T", "buy?");
        Assert.Equal(DataMsg.GetLang("TIP_BTN_BUY"), dialog.okLabel.text);
        w.Click(dialog.goOkBtn);
        // This second use sets neither handler nor flag. The label is back to OK, and pressing it
        // leaves paid at 1, so a purchase cannot be repeated by confirming an unrelated notice.
        w.Ui.ShowConfirmDialog("an unrelated notice");
        Assert.Equal(DataMsg.GetLang("TIP_BTN_OK"), dialog.okLabel.text);
        w.Click(dialog.goOkBtn);
        Assert.Equal(1, paid);
        Assert.Equal("T", dialog.titleLabel.text);                     // an empty title keeps the one shown before
    }

    [Fact]
    public void The_nickname_dialog_refuses_bad_names_caps_long_ones_and_the_hub_shows_them_as_typed()
    {
        using var w = new MenuWorld(skipStory: true);
        var dialog = w.Ui.GetNickNameDialog();
        Assert.Same(dialog, w.Ui.GetNickNameDialog());
        dialog.EnterShow();
        w.Host.RunFrames(2);
        Assert.Equal(NickNameDialog.REGION_MAX, dialog.RegionItems.Count);
        Assert.True(dialog.goRandomNameBtn.activeSelf);
        foreach (var bad in new[] { "   ", "0", "null", "a/b", "it's" })
        {
            dialog.inputName.value = bad;
            // A region is picked for each bad name, so the refusal can come only from the name.
            dialog.OnRegionClick(dialog.RegionItems[85]);
            Assert.False(dialog.OnNameOk(), bad);
        }
        dialog.inputName.value = "Night Owl";
        // Here the name is good and the region is put back to the default code, which counts as
        // none chosen.
        dialog.regionSprite.spriteName = NickNameDialog.DEFAULT_REGION_CODE;
        Assert.False(dialog.OnNameOk(), "no region chosen");

        dialog.OnRegionClick(dialog.RegionItems[11]);
        dialog.OnRegionClick(dialog.RegionItems[199]);
        Assert.Equal(new[] { "200" }, dialog.RegionItems.Where(r => r.IsSelected).Select(r => r.RegionCode));
        w.Click(dialog.goRegionListBtn);
        w.Click(dialog.goRegionOkBtn);
        Assert.Equal("200", dialog.regionSprite.spriteName);
        // 31 characters with the markup tag, more than NICKNAME_MAX, so the saved name must be cut
        // to exactly that length.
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
        Resources.SetTextOverride(NickNameDialog.BIN_FILE_NAME, """[ {"Name1":"Ghost"} ]""");
        try
        {
            using var w = new MenuWorld(skipStory: true);
            var dialog = w.Ui.GetNickNameDialog();
            dialog.EnterShow();
            w.Host.RunFrames(2);
            // The row has no Name2, yet it still adds an empty string to that list, so the table
            // counts as filled and the button stays.
            Assert.Equal(new[] { "" }, dialog.RandomName2);
            Assert.True(dialog.goRandomNameBtn.activeSelf, "a row with an empty part still draws");
        }
        finally { Resources.SetTextOverride(NickNameDialog.BIN_FILE_NAME, null); }
        Resources.SetTextOverride(NickNameDialog.BIN_FILE_NAME, "[]");
        try
        {
            using var w = new MenuWorld(skipStory: true);
            var dialog = w.Ui.GetNickNameDialog();
            dialog.EnterShow();
            w.Host.RunFrames(2);
            Assert.False(dialog.goRandomNameBtn.activeSelf);
            // Called directly because the button is hidden: with no rows to draw from, it must
            // give an empty name and not throw.
            dialog.RandomName();
            Assert.Equal("", dialog.CurrentNickName);
        }
        finally { Resources.SetTextOverride(NickNameDialog.BIN_FILE_NAME, null); }
    }

    /// <summary>
    /// Columns are the code in the save, whether an online row arrives, that row's code (ignored
    /// when none arrives), and whether the menu ends up hidden.
    /// </summary>
    [Theory]
    [InlineData(0, false, 0, false)]    // no online row: the default 0 keeps the menu
    [InlineData(2, true, 0, false)]     // a stored 2 is cleared by a later row with 0
    [InlineData(0, true, 1, true)]      // an online 1 hides the menu and is kept for starts without a row
    [InlineData(1, false, 0, true)]     // the stored value holds while no row arrives
    public void The_remote_hide_switch_follows_the_online_row_and_never_locks_the_menu_for_good(int stored, bool netRow, int online, bool hidden)
    {
        using var w = new MenuWorld(skipStory: true);
        w.Archive.RoleData.OpCode = stored;
        // The online code travels as text in p4; the row has to be saved before CheckOpBS reads
        // it.
        if (netRow) CloudUtil.instance.SaveTrigger("[{\"p1\":\"ALL\",\"p2\":\"0\",\"p4\":\"" + online + "\"}]");
        w.Ui.panelMain.CheckOpBS();
        Assert.Equal(hidden, !w.Ui.goPanelRoot.activeSelf);
        // An online row overwrites the saved code, even with 0: stored 2 and online 0 leave 0.
        // Without a row the saved code is untouched.
        Assert.Equal(netRow ? online : stored, w.Archive.RoleData.OpCode);
    }
}
