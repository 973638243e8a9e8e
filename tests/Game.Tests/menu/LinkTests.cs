/*
 * Checks which outside addresses the game opens and which buttons it shows for them. The address
 * rule is tested on SystemBrowser directly; the other tests replace the GameLinks text, then start
 * a host or menu and look at the buttons, the rating dialog and SystemBrowser.LastOpened. The
 * replacement is shared static state, so it is set before the world starts and lifted in a finally
 * block.
 */
using Engine;
using Game;

namespace Game.Tests.Menu;

/// <summary>The game's outside addresses: read from content, only web pages opened, a button without its page hidden.</summary>
public class LinkTests
{
    /// <summary>
    /// The scheme is matched without regard to case, and an accepted address is handed on exactly
    /// as written. White space anywhere, even in front, makes an address unfit.
    /// </summary>
    [Theory]
    [InlineData("https://game.test/privacy", true)]
    [InlineData("http://game.test:8080/a?b=c#d", true)]
    [InlineData("HTTPS://GAME.TEST/", true)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("game.test/privacy", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://game.test/", false)]
    [InlineData("mailto:help@game.test", false)]
    [InlineData("--help", false)]
    [InlineData("https://game.test/a b", false)]
    [InlineData(" https://game.test/", false)]
    [InlineData("https://game.test/\n--x", false)]
    [InlineData("https:///nohost", false)]
    public void Only_an_absolute_http_or_https_address_is_opened(string url, bool opened)
    {
        using var host = new HeadlessHost();
        var handed = new List<string>();
        // Takes the place of the system's opener, so the addresses are collected in a list and no
        // browser starts.
        SystemBrowser.Opener = handed.Add;
        Assert.Equal(opened, SystemBrowser.IsOpenable(url));
        SystemBrowser.Open(url);
        Assert.Equal(opened ? new[] { url } : Array.Empty<string>(), handed);
        // A refused address leaves LastOpened null; it is not recorded as an attempt.
        Assert.Equal(opened ? url : null, SystemBrowser.LastOpened);
    }

    [Fact]
    public void A_content_address_that_is_not_a_web_page_is_dropped()
    {
        Resources.SetTextOverride(GameLinks.Resource, """{ "PrivacyPolicy": "file:///etc/passwd", "Community": " https://game.test/c ", "ContactMail": " a@b.test " }""");
        try
        {
            using var host = new HeadlessHost();
            using var log = new LogCapture();
            Assert.Equal("", GameLinks.PrivacyPolicy);
            // Spaces around a content address are trimmed when it is read, whereas SystemBrowser
            // itself refuses an address with a leading space.
            Assert.Equal("https://game.test/c", GameLinks.Community);
            Assert.Equal("a@b.test", GameLinks.ContactMail);
            // The override has no StorePagePrefix, so there is no rating address to build.
            Assert.Equal("", DataCenter.GetRateURL());
            // The log names the key, so a bad entry in the content can be found.
            Assert.Contains(log.Errors, e => e.Contains("PrivacyPolicy"));
        }
        finally { Resources.SetTextOverride(GameLinks.Resource, null); }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_privacy_rate_and_community_buttons_open_their_pages_or_are_hidden_without_one(bool withPages)
    {
        // The pages are either all present or all empty, so withPages alone decides what each
        // button must do.
        Resources.SetTextOverride(GameLinks.Resource, withPages
            ? """{ "PrivacyPolicy": "https://game.test/privacy", "StorePagePrefix": "https://store.test/app/", "Community": "https://game.test/community" }"""
            : """{ "PrivacyPolicy": "", "StorePagePrefix": "", "Community": "" }""");
        try
        {
            using var w = new MenuWorld(skipStory: true);
            var login = w.Find<PanelLogin>();
            Assert.Equal(withPages, login.privacyPolicyBtn.activeSelf);
            if (withPages)
            {
                w.Click(login.privacyPolicyBtn);
                Assert.Equal("https://game.test/privacy", SystemBrowser.LastOpened);
            }
            w.Click(login.loginBtn);
            w.DismissPosters();
            var main = w.Find<PanelMain>();
            // Before the rating level the community button stands in the pair.
            Assert.False(main.goRateBtn.activeSelf);
            Assert.Equal(withPages, main.goFacebookBtn.activeSelf);
            if (withPages)
            {
                w.Click(main.goFacebookBtn);
                Assert.Equal("https://game.test/community", SystemBrowser.LastOpened);
            }
            // Once the rating level is open the rate button asks, when there is a store page to rate on.
            w.Hub.ForceUnlock(DataCenter.RateLevelIDInMain);
            w.Archive.RoleData.NickName = "Tester";
            // Going to the options and back shows the hub again, which is when it chooses between
            // the two buttons anew.
            w.Click(main.optionBtn);
            w.Click(w.Find<PanelOption>().backBtn);
            Assert.Equal(PanelStack.Main, w.Current);
            Assert.Equal(withPages, main.goRateBtn.activeSelf);
            // The two buttons share one place, so they must not show together.
            Assert.False(main.goFacebookBtn.activeSelf && main.goRateBtn.activeSelf);
            if (withPages)
            {
                w.Click(main.goRateBtn);
                // The rating address is the prefix from the content followed by the application
                // identifier.
                Assert.Equal("https://store.test/app/" + DataCenter.ApplicationIdentifier, SystemBrowser.LastOpened);
                Assert.Equal(1, w.Archive.RoleData.RateTimes);
            }
            else Assert.Null(SystemBrowser.LastOpened);
        }
        finally { Resources.SetTextOverride(GameLinks.Resource, null); }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_win_panel_asks_for_a_rating_only_when_there_is_a_store_page(bool store)
    {
        Resources.SetTextOverride(GameLinks.Resource, store ? """{ "StorePagePrefix": "https://store.test/app/" }""" : "{}");
        try
        {
            using var host = new HeadlessHost();
            var data = DataCenter.instance;
            data.LoadData();
            // The rating level has to be the selected one before the scene loads, since the win
            // panel offers the rating for that level.
            data.SaveDefaultLevelNormal(data.GetLevelData(DataCenter.RateLevelIDInWin));
            Assert.True(host.LoadScene("Scene_Chapter1"));
            host.RunFrames(3);
            var win = BattleUIController.instance.panelBattleWin;
            // Closing the card choice is the step that brings up the rating dialog, so the test
            // calls it without playing a battle.
            win.OnChooseCardClose();
            Assert.Equal(store, win.rateDialog.IsShown);
            // Without a store page there is no dialog to confirm; the finally block still runs on
            // this return.
            if (!store) return;
            win.rateDialog.OnOkBtnClicked();
            Assert.Equal("https://store.test/app/" + DataCenter.ApplicationIdentifier, SystemBrowser.LastOpened);
        }
        finally { Resources.SetTextOverride(GameLinks.Resource, null); }
    }
}
