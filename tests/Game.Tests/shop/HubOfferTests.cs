/*
 * Covers poster requests that cannot be shown and the hub's advert button. The poster tests
 * destroy poster objects before or just after a request and check that no set is left running. The
 * advert tests seed the stored list, its time stamp and cached images, show the hub again, and
 * read which advert was chosen and whether it plays. A configured game server is required for
 * adverts, so most of these tests point at a closed local port. Time is moved through the world's
 * UtcNow.
 */
using System.Text.Json.Nodes;
using Engine;
using Game;

namespace Game.Tests.Shop;

/// <summary>Posters whose item cannot be shown, and the hub's advert buttons.</summary>
public class HubOfferTests
{
    /// <summary>
    /// Removes the posters with immediate destruction, so the query is already empty in the same
    /// frame; the assert guards that precondition for the callers.
    /// </summary>
    static void RemovePosters(SmartPosterItemIDs id)
    {
        foreach (var p in GlobalPosterUtils.Instance.QueryPosterItemsByID(id)) Engine.Object.DestroyImmediate(p.gameObject);
        Assert.Empty(GlobalPosterUtils.Instance.QueryPosterItemsByID(id));
    }

    [Fact]
    public void A_request_whose_items_have_no_poster_is_refused_so_the_paused_battle_resumes_at_once()
    {
        using var s = new ShopWorld();
        // Pins the configuration the test relies on: the set lists just the supply pack, so
        // removing that poster leaves nothing to show.
        Assert.Equal("7", CloudUtil.instance.GetDefaultTriggerData().S10_Battle_NoProp_Order);   // the supply pack
        RemovePosters(SmartPosterItemIDs.PayID12_Supply);
        // A null result is how the caller learns that no poster will come, and no set may stay
        // registered as running.
        Assert.Null(GlobalPosterUtils.RunPosterSet(SmartPosterSetIDs.S10_Battle_NoProp, false));
        Assert.False(GlobalPosterUtils.Instance.IsPosterSetRunning());
    }

    [Fact]
    public void A_set_whose_poster_goes_before_it_shows_ends_at_once_and_its_waiter_hears_it()
    {
        using var s = new ShopWorld();
        CloudUtil.instance.GetDefaultTriggerData().S3_Shop_Enter_Order = "7";        // the supply pack
        var set = GlobalPosterUtils.RunPosterSet(SmartPosterSetIDs.S3_Shop_Enter, false);
        Assert.NotNull(set);
        int done = 0;
        // Subscribed before a frame runs, since the set ends during the next frame; the counter
        // also catches a second notification.
        set.OnPosterSetDone += _ => done++;
        // The request was accepted because the poster still existed; it disappears between
        // acceptance and display.
        RemovePosters(SmartPosterItemIDs.PayID12_Supply);     // gone before the end of the frame it was asked in
        s.Frames();
        Assert.Equal(1, done);
        Assert.Null(set.PosterItemRunning);
        Assert.False(GlobalPosterUtils.Instance.IsPosterSetRunning());
    }

    // ---------- advert buttons ----------

    static WidgetGifADBtn Gif(ShopWorld s) => s.Main.gifADBtn;

    /// <summary>
    /// Leaves the hub for another panel and comes back, so that the hub's showing logic, which
    /// re-reads the adverts, runs again.
    /// </summary>
    static void ShowHubAgain(ShopWorld s)
    {
        s.Ui.ShowNextPanel(PanelStack.LevelSelect);
        s.Ui.BackPrevPanel();
        s.Frames(2);
    }

    static void Cache(params HttpServerADData[] ads) => WidgetGifADBtn.SaveServerADs(ads.ToList());

    /// <summary>A game server that is set but answers nothing (a closed loopback port): adverts are offered, and
    /// nothing leaves the machine.</summary>
    const string Unanswered = "https://127.0.0.1:1";

    static void SetServer() => Prefs.SetString(ServiceSettings.GameServerKey, Unanswered);

    /// <summary>
    /// By default the image address lies on the unanswered server, so a download attempt fails
    /// locally and images appear only through PutImage.
    /// </summary>
    static HttpServerADData Ad(int place, string img, string link = "https://example.com/get", string imgBase = Unanswered) => new()
    {
        place = place, imgId = img, imgURL = imgBase + "/" + img, downloadURL = link,
    };

    /// <summary>
    /// Copies a real GIF to the path the icon cache uses for this id, as if the download had
    /// finished. An existing file is overwritten.
    /// </summary>
    static string PutImage(string id)
    {
        var path = NetImageUtil.GetIconPath(id);
        Directory.CreateDirectory(Path.GetDirectoryName(path));
        File.Copy(Path.Combine(AppPaths.ContentPath, "UI", "SampleUI", "Radar.gif"), path, true);
        return path;
    }

    [Fact]
    public async Task Without_a_game_server_no_advert_is_shown_or_fetched_whatever_an_earlier_server_listed()
    {
        // A live local server counts requests, so a fetch that should not happen would be noticed
        // instead of failing silently.
        await using var server = new Game.Tests.Services.LocalHttpsServer();
        HttpActionMgr.TrustedCertificate = server.Certificate;
        // The callback seeds the cache during construction, before the hub is first shown.
        using var s = new ShopWorld(_ =>
        {
            // Listed while a server was set; its image is not in the cache, and one that is.
            Cache(Ad(1, "ad.gif", imgBase: server.Address), Ad(1, "kept.gif"));
        });
        var gif = Gif(s);
        PutImage("kept.gif");
        ShowHubAgain(s);
        // Frames alone take almost no real time. About 300 ms of sleeping gives a background
        // request the chance to arrive before the count is checked.
        for (int i = 0; i < 30; i++) { s.Frames(); Thread.Sleep(10); }
        Assert.False(gif.goADGifBtn.activeSelf);
        Assert.Null(gif.adData);
        Assert.Equal(0, gif.LatestUpdateSec);                       // nothing was asked
        Assert.Equal(0, server.RequestCount);
        Assert.False(s.W.Log.Contains("请求icon="));
        var video = s.Main.goVideoADBtn;
        Assert.IsType<WidgetMainVideoADBtn>(video);
        Assert.False(video.gameObject.activeSelf);                 // no video provider: never offered
    }

    [Fact]
    public void With_a_game_server_a_second_showing_within_the_interval_asks_nothing()
    {
        using var s = new ShopWorld(_ => SetServer());
        var gif = Gif(s);
        // Construction already showed the hub once, so the stamp is set even though the server
        // gave no answer.
        long stamp = gif.LatestUpdateSec;
        Assert.Equal(DataCenter.SecondsSince(), stamp);            // the first showing asked (and got no answer)
        s.Frames(3);
        Assert.False(gif.goADGifBtn.activeSelf);
        Assert.True(gif.gameObject.activeInHierarchy);

        s.W.UtcNow += TimeSpan.FromSeconds(120);
        ShowHubAgain(s);
        Assert.Equal(stamp, gif.LatestUpdateSec);
        // After 120 seconds 180 are left, so the interval is 300 seconds and the stamp must not
        // have moved.
        Assert.Equal(180, gif.GetLeftSec());

        // Together with the first 120 seconds this reaches exactly 300, which already counts as
        // expired.
        s.W.UtcNow += TimeSpan.FromSeconds(180);
        Assert.True(gif.IsExpired());
        ShowHubAgain(s);
        Assert.Equal(DataCenter.SecondsSince(), gif.LatestUpdateSec);
        Assert.False(gif.goADGifBtn.activeSelf);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("abc")]
    [InlineData("")]
    public void A_missing_or_unreadable_stamp_counts_as_expired(string stored)
    {
        using var s = new ShopWorld();
        // Null stands for a key that is absent, as opposed to one that holds an empty string.
        if (stored == null) Prefs.DeleteKey(WidgetGifADBtn.SERVER_AD_TIME_PREFS_KEY);
        else Prefs.SetString(WidgetGifADBtn.SERVER_AD_TIME_PREFS_KEY, stored);
        Assert.Equal(0, Gif(s).LatestUpdateSec);
        Assert.True(Gif(s).IsExpired());
    }

    [Fact]
    public void The_first_cached_advert_of_the_place_plays_once_its_image_is_there_and_its_tap_opens_the_link()
    {
        using var s = new ShopWorld(_ => SetServer());
        var gif = Gif(s);
        // The first entry belongs to another place and must be skipped; of the two matching ones
        // the earlier wins, though neither image exists yet.
        Cache(Ad(2, "other.gif"), Ad(gif.place, "first.gif", "https://example.com/first"), Ad(gif.place, "second.gif"));
        ShowHubAgain(s);
        Assert.Equal("first.gif", gif.adData.imgId);
        Assert.False(gif.goADGifBtn.activeSelf);                    // the image is not there yet

        PutImage("second.gif");
        // The image file is really there, so only the comparison with the chosen advert's id keeps
        // the button hidden.
        gif.OnImageChanged("second.gif");                           // another advert's image: ignored
        Assert.False(gif.goADGifBtn.activeSelf);

        var path = PutImage("first.gif");
        gif.OnImageChanged("first.gif");
        Assert.True(gif.goADGifBtn.activeSelf);
        Assert.Equal(path, gif.PlayingPath);
        Assert.NotNull(gif.gifTexture.source);

        s.Frames();
        s.Click(gif.goADGifBtn);
        Assert.Equal("https://example.com/first", SystemBrowser.LastOpened);
    }

    [Fact]
    public void A_fresh_cached_advert_plays_on_the_first_showing_of_the_hub()
    {
        using var s = new ShopWorld(_ =>
        {
            SetServer();
            PutImage("ad.gif");
            Cache(Ad(1, "ad.gif"));
            // Stamping the list with the current time makes it fresh, so it is used from the cache
            // and not requested again.
            Prefs.SetString(WidgetGifADBtn.SERVER_AD_TIME_PREFS_KEY, DataCenter.SecondsSince().ToString(Num.Inv));
        });
        var gif = Gif(s);
        Assert.Equal(1, gif.place);
        Assert.True(gif.goADGifBtn.activeInHierarchy);
        Assert.Equal(NetImageUtil.GetIconPath("ad.gif"), gif.PlayingPath);
        Assert.True(s.W.Log.Contains("广告尚未过期，无需重取！"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    public void A_tap_on_an_advert_without_a_web_link_opens_nothing(string link)
    {
        using var s = new ShopWorld(_ => SetServer());
        var gif = Gif(s);
        PutImage("ad.gif");
        Cache(Ad(gif.place, "ad.gif", link));
        ShowHubAgain(s);
        Assert.True(gif.goADGifBtn.activeSelf);
        s.Click(gif.goADGifBtn);
        // The button still shows for such an advert; the link is refused only at the tap, so
        // nothing reaches the browser.
        Assert.Null(SystemBrowser.LastOpened);
    }

    [Fact]
    public void An_image_present_while_the_hub_is_hidden_shows_the_button_but_waits_to_play()
    {
        using var s = new ShopWorld(_ => SetServer());
        var gif = Gif(s);
        PutImage("ad.gif");
        Cache(Ad(gif.place, "ad.gif"));
        s.Ui.ShowNextPanel(PanelStack.LevelSelect);
        Assert.False(gif.goBtn.activeInHierarchy);
        // Called directly while the hub is hidden, to separate choosing an advert from starting
        // its animation.
        gif.OnServerADChanged();
        Assert.True(gif.goADGifBtn.activeSelf);
        // An empty path means that no GIF was started, even though the button object is already
        // switched on.
        Assert.Equal("", gif.PlayingPath);
    }

    /// <summary>
    /// The stored values are an empty string, a JSON object instead of a list, and a list with no
    /// closing bracket.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"not\":\"a list\"}")]
    [InlineData("[1, \"x\", {\"place\":\"1\",\"imgId\":\"a.gif\"}")]
    public void A_cache_that_is_not_a_list_of_adverts_reads_as_empty_and_changes_nothing(string stored)
    {
        using var s = new ShopWorld();
        Prefs.SetString(WidgetGifADBtn.SERVER_AD_PREFS_KEY, stored);
        Assert.Empty(WidgetGifADBtn.ReadServerADs());
        ShowHubAgain(s);
        Assert.False(Gif(s).goADGifBtn.activeSelf);
        Assert.Null(Gif(s).adData);
    }

    [Fact]
    public void Stored_adverts_keep_every_field()
    {
        using var s = new ShopWorld();
        // Each field gets a value other than its default, so one lost in storage would show up in
        // the JSON comparison.
        var ad = new HttpServerADData { platform = 2, verCode = 7, country = "de", lang = "de", place = 3, open = 1, imgId = "x.gif", imgURL = "https://a/x.gif", downloadURL = "https://a" };
        Cache(ad);
        var back = WidgetGifADBtn.ReadServerADs().Single();
        Assert.Equal(ad.JsonNode().ToJsonString(), back.JsonNode().ToJsonString());
        Assert.IsType<JsonArray>(JsonNode.Parse(Prefs.GetString(WidgetGifADBtn.SERVER_AD_PREFS_KEY)));
    }
}
