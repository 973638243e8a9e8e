/*
 * Opens the settings and contact screens of a simulated menu by clicking, then checks what each
 * control does to the role record, the labels and the platform layer. OpenSettings is the way in
 * for the settings tests: it builds a MenuWorld, logs in, closes the posters and hands over the
 * world with its panel. The contact tests build their own world, because they need a text override
 * in place first. That override is static, so those tests clear it in a finally block, after their
 * world has been disposed. PayRouteLayer records platform calls for the tests to inspect.
 */
using System.Numerics;
using Engine;
using Game;

namespace Game.Tests.Menu;

public class SettingsTests
{
    sealed class PayRouteLayer : UtilsBase
    {
        /// <summary>
        /// A list instead of a last value, so a test can prove that a switch was asked for exactly
        /// once, or not at all.
        /// </summary>
        public readonly List<SwitchPayTypes> Switched = new();
        public bool About;
        public override void SaveSwitchPayType(SwitchPayTypes payType) => Switched.Add(payType);
        public override bool GetSupportAbout() => About;
        public override string GetVersionName() => "2.3.4";
    }

    /// <summary>
    /// The callback goes to the MenuWorld constructor, so its settings are in place before the
    /// login click. The caller owns the returned world and must dispose it.
    /// </summary>
    static (MenuWorld w, PanelOption opt) OpenSettings(Action<MenuWorld> beforeLoad = null)
    {
        var w = new MenuWorld(beforeLoad, skipStory: true);
        w.Click(w.Ui.panelLogin.loginBtn);
        w.DismissPosters();
        w.Click(w.Find<PanelMain>().optionBtn);
        Assert.Equal(PanelStack.Option, w.Current);
        return (w, w.Find<PanelOption>());
    }

    [Fact]
    public void Without_a_cloud_folder_the_settings_show_no_cloud_buttons()
    {
        var (w, opt) = OpenSettings();
        // A deconstructed tuple cannot be declared with using, so a second variable takes the
        // world and disposes it when the test ends.
        using var _ = w;
        var entry = w.Find<CloudArchiveEntry>();
        Assert.Same(w.Ui, entry.entryController);
        Assert.False(entry.goBtnSave.activeSelf || entry.goBtnLoad.activeSelf);
        Assert.True(entry.goBtnSave.transform.IsChildOf(w.Ui.goPanelOption.transform));
    }

    [Fact]
    public void With_a_cloud_folder_the_settings_save_to_it_and_load_from_it_by_their_buttons()
    {
        // A fresh GUID in the name keeps runs from sharing a folder, so the count of saved files
        // below starts from nothing.
        var folder = Path.Combine(Path.GetTempPath(), "cloud-buttons-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (w, opt) = OpenSettings(_ => Prefs.SetString(ServiceSettings.CloudFolderKey, folder));
            using var _ = w;
            var entry = w.Find<CloudArchiveEntry>();
            var dialog = w.Ui.GetConfirmDialog();
            // Reads the label anew on each call, because one dialog shows first the question and
            // then the result.
            string Shown() => dialog.contentLabel.text;
            w.Click(entry.goBtnSave);
            Assert.Equal(DataMsg.GetLang("TIP_CLOUD_SAVE_SAVE_CONFIRM"), Shown());
            w.Click(dialog.goOkBtn);
            Assert.Equal(DataMsg.GetLang("TIP_CLOUD_SAVE_SAVE_DONE"), Shown());
            Assert.Single(Directory.GetFiles(folder, "*.save"));
            // Closes the done message, so that the next text read from this dialog belongs to the
            // load.
            w.Click(dialog.goOkBtn);

            w.Click(entry.goBtnLoad);
            Assert.Equal(DataMsg.GetLang("TIP_CLOUD_SAVE_LOAD_CONFIRM"), Shown());
            w.Click(dialog.goOkBtn);
            Assert.Equal(DataMsg.GetLang("TIP_CLOUD_SAVE_LOAD_DONE"), Shown());
            Assert.True(File.Exists(DataArchiveLoader.BIN_FILE_ARCHIVE_LOCAL_CLOUD));
        }
        finally { if (Directory.Exists(folder)) Directory.Delete(folder, true); }
    }

    [Fact]
    public void Each_control_writes_the_role_record_and_announces_once_and_reset_keeps_the_quality()
    {
        var (w, opt) = OpenSettings();
        using var _ = w;
        var role = w.Archive.RoleData;
        int announced = 0;
        // Subscribed after the screen is open, so the count holds the announcements caused by the
        // clicks below and none from opening.
        w.Hub.OnOptionChanged += () => announced++;

        // The toggles count from one and the record from zero: quality3 stores 2.
        w.Click(opt.quality3.gameObject);
        Assert.Equal((2, 1), (role.GraphQuality, announced));
        Assert.True(opt.quality3.value);
        Assert.False(opt.quality1.value);

        w.Click(opt.soundBtn.gameObject);
        Assert.Equal((false, 2), (role.SoundOn, announced));

        // a click at four fifths of the bar sets the sensitivity there
        var bar = opt.sensitiveSlider.GetComponent<UIWidget>().screenRect;
        w.Host.Click(new Vector2(bar.x + bar.width * 0.8f, bar.center.Y));
        // The range leaves 0.05 on either side of the clicked 0.8 for rounding between pixels and
        // slider value.
        Assert.InRange(role.OpSensitive, 0.75f, 0.85f);
        Assert.Equal(3, announced);
        // The invariant culture keeps the decimal point a point, whatever the language of the
        // machine running the test.
        Assert.EndsWith(" sen=" + role.OpSensitive.ToString("G7", System.Globalization.CultureInfo.InvariantCulture), opt.infoLabel.text);

        w.Click(opt.resetBtn);
        // Reset changes both sound and sensitivity but announces once, taking the count from 3 to
        // 4. The quality stays at the 2 chosen above.
        Assert.Equal((true, 0.5f, 2, 4), (role.SoundOn, role.OpSensitive, role.GraphQuality, announced));
        Assert.True(opt.soundBtn.value);
        Assert.Equal(0.5f, opt.sensitiveSlider.value);

        Assert.Equal(DataCenter.versionCode + "-" + DataCenter.channelID, opt.versionLabel.text);
        w.Click(opt.backBtn);
        Assert.Equal(PanelStack.Main, w.Current);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(2, 3)]
    [InlineData(5, 1)]
    [InlineData(-1, 1)]
    public void The_stored_quality_selects_its_toggle_and_anything_else_shows_the_first(int stored, int shown)
    {
        var (w, opt) = OpenSettings(m => { });
        using var _ = w;
        // Written straight into the record, past the toggles, so values no toggle can store are
        // tried as well. ChangeOption then makes the panel read the record again.
        w.Archive.RoleData.GraphQuality = stored;
        w.Hub.ChangeOption();
        // Comparing all three toggles proves that exactly one is on: for shown = 2 the expected
        // array is false, true, false.
        Assert.Equal(new[] { shown == 1, shown == 2, shown == 3 }, new[] { opt.quality1.value, opt.quality2.value, opt.quality3.value });
        // Showing the first toggle for 5 or -1 must not write 0 back over the stored value.
        Assert.Equal(stored, w.Archive.RoleData.GraphQuality);
    }

    [Fact]
    public void The_account_field_snaps_back_to_the_account_id_when_typed_into()
    {
        var (w, opt) = OpenSettings(m => AnalyseUtil.AccountID = "acc-42");
        using var _ = w;
        Assert.Equal("acc-42", opt.accountLabel.text);
        // The click gives the field the focus, so the queued character goes into it. Were it kept,
        // the value would read "acc-42x" after the two frames.
        w.Click(opt.accountInput.gameObject);
        Input.QueueChar('x');
        w.Host.RunFrames(2);
        Assert.Equal("acc-42", opt.accountInput.value);
        Assert.Equal("acc-42", opt.accountLabel.text);
    }

    [Fact]
    public void The_hidden_letter_buttons_follow_the_build_setting()
    {
        var (w, opt) = OpenSettings();
        using var _ = w;
        Assert.Equal(BuildFlags.DeveloperBuild, PanelOption.DeveloperKeys);
        Assert.Equal(BuildFlags.DeveloperBuild, opt.goBtnA.activeSelf);
        Assert.Equal(BuildFlags.DeveloperBuild, opt.goBtnB.activeSelf);
    }

    /// <summary>
    /// The two codes are BBAABB and BABBBA, and the typed letters are kept while they begin either
    /// one. In the last row the fourth letter makes BBAB, which begins neither, so the buffer
    /// empties and the remaining BBAABB counts as a whole code. Z stands for the back button.
    /// </summary>
    [Theory]
    [InlineData("BBAABB", true, false, "")]
    [InlineData("BABBBA", false, true, "")]
    [InlineData("BBA", false, false, "BBA")]
    [InlineData("BBAB", false, false, "")]     // the start of neither code: cleared at once
    [InlineData("AA", false, false, "")]
    [InlineData("BBAZ", false, false, "")]     // leaving the screen mid-code
    [InlineData("BBABBBAABB", true, false, "")] // a broken code, then the whole code again from its first letter
    public void Letter_sequences_switch_their_mode_on_the_last_letter_and_clear(string letters, bool payRoute, bool video, string left)
    {
        var layer = new PayRouteLayer();
        // Switches the letter buttons on for this test whatever the build setting says.
        var (w, opt) = OpenSettings(m => PanelOption.DeveloperKeys = true);
        using var _ = w;
        VeskAppUtil.CrossPlatformUtil = layer;
        foreach (char c in letters)
        {
            if (c == 'Z') { w.Click(opt.backBtn); continue; }
            w.Click(c == 'A' ? opt.goBtnA : opt.goBtnB);
        }
        // An unfinished or wrong sequence must leave the list empty, and a complete one must add a
        // single entry.
        Assert.Equal(payRoute ? new[] { SwitchPayTypes.Other } : Array.Empty<SwitchPayTypes>(), layer.Switched);
        Assert.Equal(video, LangData.IsForceVideo);
        Assert.Equal(left, opt.OpenKeyOrder);
        // The first letter is logged even when it is rejected at once: "AA" still expects an entry
        // ending in A.
        Assert.Contains("匹配=" + letters[..1], w.Log.Texts);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_contact_screen_shows_about_or_contact_and_the_group_line_as_configured(bool about, bool group)
    {
        var layer = new PayRouteLayer { About = about };
        Resources.SetTextOverride(GameLinks.Resource, """{ "ContactMail": "help@game.test", "ContactPhone": "555 0100", "ContactGroup": "777 12" }""");
        try
        {
            using var w = new MenuWorld(skipStory: true);
            VeskAppUtil.CrossPlatformUtil = layer;
            // The trigger is saved before the contact screen is opened, and makes the group line
            // take the place of the phone line.
            if (group) CloudUtil.instance.SaveTrigger("[{\"p1\":\"ALL\",\"p72\":\"1\"}]");
            w.Click(w.Ui.panelLogin.loginBtn);
            w.DismissPosters();
            var ct = w.Find<PanelContact>();
            // The second visit proves that the screen comes up the same after it has been closed
            // once.
            for (int i = 0; i < 2; i++)
            {
                w.Click(w.Find<PanelMain>().contactBtn);
                Assert.Equal(PanelStack.Contact, w.Current);
                Assert.Equal((about, !about), (ct.goEgameAbout.activeSelf, ct.goContact.activeSelf));
                if (about) Assert.Equal("2.3.4", ct.egameVersionLabel.text);
                // activeSelf ignores the parents, so these lines are checked even when the about
                // block has replaced the contact block around them.
                Assert.Equal((group, !group), (ct.goQQQunInfo.activeSelf, ct.goPoneInfo.activeSelf));
                var line = (group ? ct.goQQQunInfo : ct.goPoneInfo).GetComponent<UILabel>();
                Assert.Contains(group ? "777 12" : "555 0100", line.text);
                Assert.Contains("help@game.test", ct.goMailInfo.GetComponent<UILabel>().text);
                w.Click(ct.backBtn);
                Assert.Equal(PanelStack.Main, w.Current);
            }
        }
        finally { Resources.SetTextOverride(GameLinks.Resource, null); }
    }

    [Fact]
    public void Without_contact_details_the_contact_screen_leaves_their_lines_out()
    {
        // Three forms of "not given" in one text: an empty mail, a phone of one space, and no
        // group entry at all.
        Resources.SetTextOverride(GameLinks.Resource, """{ "ContactMail": "", "ContactPhone": " " }""");
        // The helper owns its world, so the world is disposed on return, before the override is
        // cleared.
        try { ContactLinesLeftOut(); }
        finally { Resources.SetTextOverride(GameLinks.Resource, null); }
    }

    static void ContactLinesLeftOut()
    {
        using var w = new MenuWorld(skipStory: true);
        // The second pass turns the group line on in the same world. With no group configured, it
        // must stay hidden all the same.
        foreach (var trigger in new[] { "", "[{\"p1\":\"ALL\",\"p72\":\"1\"}]" })
        {
            if (trigger != "") CloudUtil.instance.SaveTrigger(trigger);
            // The first pass has to log in. The second finds the main screen already open, because
            // the first ended with the back button.
            if (w.Current != PanelStack.Main) { w.Click(w.Ui.panelLogin.loginBtn); w.DismissPosters(); }
            w.Click(w.Find<PanelMain>().contactBtn);
            var ct = w.Find<PanelContact>();
            // Nothing to write to: the about block with the version instead of an invitation to write.
            Assert.False(ct.goContact.activeSelf);
            Assert.True(ct.goEgameAbout.activeSelf);
            Assert.NotEqual("", ct.egameVersionLabel.text);
            Assert.False(ct.goMailInfo.activeSelf);
            Assert.False(ct.goPoneInfo.activeSelf);
            Assert.False(ct.goQQQunInfo.activeSelf);
            w.Click(ct.backBtn);
        }
    }

    [Fact]
    public void The_redeem_entry_opens_the_redeem_dialog_from_both_screens()
    {
        var (w, opt) = OpenSettings();
        using var _ = w;
        // Looked up once and checked from both screens, which proves that both entries open the
        // same dialog.
        var dlg = w.Find<PanelRedeem>().redeemDialog;
        w.Click(opt.goRedeemBtn);
        Assert.True(dlg.gameObject.activeInHierarchy);
        w.Click(dlg.goCloseBtn);
        w.Click(opt.backBtn);
        w.Click(w.Find<PanelMain>().contactBtn);
        w.Click(w.Find<PanelContact>().goRedeemBtn);
        Assert.True(dlg.gameObject.activeInHierarchy);
    }
}
