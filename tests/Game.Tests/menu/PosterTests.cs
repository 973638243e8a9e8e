/*
 * Covers the offer posters from three sides: when a poster set may start, what a running set puts
 * on screen, and what buying or closing a poster leaves behind. Most tests build a MenuWorld, set
 * the origin panel, the archive or the trigger row, ask GlobalPosterUtils for a set, then run
 * frames and look for the visible poster. The origin panel and the last-poster time steer whether
 * a set starts, so tests write them before asking. The remaining tests check how posters are
 * collected, what they picture and how Escape behaves above them.
 */
using Engine;
using Game;

namespace Game.Tests.Menu;

public class PosterTests
{
    /// <summary>
    /// Null when no poster is visible; SingleOrDefault throws if two are, so each use also checks
    /// that posters do not overlap.
    /// </summary>
    static SmartPosterItem Shown() => Engine.Object.FindObjectsOfType<SmartPosterItem>().SingleOrDefault(p => p.gameObject.activeInHierarchy);

    [Fact]
    public void The_hub_after_the_title_screen_offers_the_month_card_then_the_unbought_packs_and_never_repeats_in_the_visit()
    {
        using var w = new MenuWorld(skipStory: true);
        w.Click(w.Ui.panelLogin.loginBtn);
        Assert.Equal(PanelStack.Main, DataCenter.prevMainPanelStack);
        var poster = Shown();
        Assert.Equal(SmartPosterItemIDs.PayID7_MonthCard, poster.PosterID);
        // Starting the set stamps the time, which the interval check of the battle-back set reads
        // later.
        Assert.Equal(DataCenter.SecondsSince(), w.Archive.RoleData.PosterLastTime);
        w.Click(poster.CurrentGoClose);
        Assert.Null(Shown());
        Assert.False(GlobalPosterUtils.Instance.IsPosterSetRunning());

        // showing the hub again in the same visit runs neither start set
        w.Ui.ShowNextPanel(PanelStack.LevelSelect);
        // The hub is now reached from LevelSelect instead of the title screen, and a frame is run
        // because a set would only become visible then.
        w.Ui.BackPrevPanel();
        w.Host.RunFrame();
        Assert.Null(Shown());

        // once the card runs, the set offers one of the packs that are not bought
        w.Hub.BuyMonthCard();
        // The origin is put back to the title screen by hand, because the start set is bound to it
        // and the visit above has moved on.
        DataCenter.prevMainPanelStack = PanelStack.Login;
        Assert.NotNull(GlobalPosterUtils.RunPosterSet(SmartPosterSetIDs.S1_Main_GameStart, true));
        Assert.Null(Shown());                                   // a set starts at the end of the frame it was asked in
        w.Host.RunFrame();
        // Either pack is accepted, since the test does not fix which of the two the set picks.
        Assert.Contains(Shown().PosterID, new[] { SmartPosterItemIDs.PayID17_Deluxe, SmartPosterItemIDs.PayID18_Senior });
    }

    /// <summary>
    /// The limit is inclusive at 1200 seconds: 1199 is refused and 1200 runs. With Login as the
    /// origin even 5000 seconds do not help, so both conditions must hold.
    /// </summary>
    [Theory]
    [InlineData(PanelStack.InBattle, 1199, false)]
    [InlineData(PanelStack.InBattle, 1200, true)]
    [InlineData(PanelStack.Login, 5000, false)]
    public void The_battle_back_set_waits_for_the_interval_since_the_last_poster(PanelStack origin, int since, bool runs)
    {
        using var w = new MenuWorld(skipStory: true);
        long now = DataCenter.SecondsSince();
        w.Archive.RoleData.PosterLastTime = DataCenter.ClampToInt(now - since);
        DataCenter.prevMainPanelStack = origin;
        var set = GlobalPosterUtils.RunPosterSet(SmartPosterSetIDs.S2_Main_BattleBack, true);
        Assert.Equal(runs, set != null);
        // A refusal for the interval or the origin leaves the old stamp, so asking too early does
        // not restart the wait.
        Assert.Equal(runs ? now : now - since, w.Archive.RoleData.PosterLastTime);
    }

    [Fact]
    public void Sets_are_refused_during_a_tutorial_step_and_bad_orders_show_nothing()
    {
        using var w = new MenuWorld(skipStory: true);
        w.Archive.IsTutorialHandling = true;
        DataCenter.prevMainPanelStack = PanelStack.Login;
        Assert.Null(GlobalPosterUtils.RunPosterSet(SmartPosterSetIDs.S1_Main_GameStart, true));
        Assert.Equal(DataCenter.SecondsSince(), w.Archive.RoleData.PosterLastTime);   // its check still stamps
        w.Archive.IsTutorialHandling = false;
        Assert.Null(GlobalPosterUtils.RunPosterSet(SmartPosterSetIDs.None, true));
        Assert.Null(GlobalPosterUtils.RunPosterSet(SmartPosterSetIDs.S3_Shop_Enter, true));
        // An order that yields no known item gives an empty list instead of an exception, whether
        // it is zero, blank, the word null or malformed.
        foreach (var order in new[] { "0", "", "null", "13-01- 1" })
            Assert.Empty(SmartPosterSetData.CreateData(SmartPosterSetIDs.S3_Shop_Enter, order, false).AllPosterItems);
        // Each number of the order becomes one entry and duplicates stay: "4-4" gives the month
        // card twice.
        Assert.Equal(new[] { SmartPosterItemIDs.PayID7_MonthCard, SmartPosterItemIDs.PayID7_MonthCard },
            SmartPosterSetData.CreateData(SmartPosterSetIDs.S3_Shop_Enter, "4-4", false).AllPosterItems);
    }

    [Fact]
    public void A_force_pay_poster_waits_for_the_tap_and_a_delayed_close_appears_even_while_the_game_is_paused()
    {
        using var w = new MenuWorld(skipStory: true);
        // The row is edited in place before the set is asked for, because the switch, the order
        // and the close delay are taken from it.
        var row = CloudUtil.instance.GetDefaultTriggerData();
        row.LevelSelectMystical = 2;                                // force pay
        row.S20_LevelSelect_Mystical_Order = "8";                    // the weapon offer
        row.PayID13_SWeapon_Skin = 12;                               // close shown two seconds late
        Assert.NotNull(GlobalPosterUtils.RunPosterSet(SmartPosterSetIDs.S20_LevelSelect_Mystical, true));
        Assert.True(GlobalPosterUtils.Instance.IsRunningSetForcePay());
        // With the time scale at zero, scaled time stands still, so the close button can only
        // appear if its delay counts unscaled time.
        Time.timeScale = 0f;
        w.Host.RunFrames(3);
        var poster = Shown();
        Assert.Equal(SmartPosterItemIDs.PayID13_SWeapon, poster.PosterID);
        Assert.Empty(VeskAppUtilPays());                             // nothing was bought by itself
        Assert.False(poster.CurrentGoClose.activeSelf);
        // Converts 2.1 seconds to frames, just past the two-second delay; a frame time of 0.05
        // would give about 42 frames.
        w.Host.RunFrames((int)(2.1f / w.Host.FrameTime));
        Assert.True(poster.CurrentGoClose.activeSelf);
        w.Click(poster.CurrentGoClose);
        Assert.Null(Shown());
        Assert.Empty(VeskAppUtilPays());
        Time.timeScale = 1f;
    }

    /// <summary>
    /// Reads the payment each found poster is checking and drops null and empty IDs, so an empty
    /// list means that no poster has a purchase under way.
    /// </summary>
    static List<string> VeskAppUtilPays() => Engine.Object.FindObjectsOfType<SmartPosterItem>()
        .Select(p => p.PayChecker.CheckingPayID).Where(id => !string.IsNullOrEmpty(id)).ToList();

    [Fact]
    public void The_purchase_history_keeps_one_time_flags_and_the_month_card_counts_while_it_runs()
    {
        using var w = new MenuWorld(skipStory: true);
        int raised = 0;
        w.Hub.OnPayPackChanged += () => raised++;
        Assert.False(SmartPosterItem.HasBuyHistory("2010"));
        SmartPosterItem.UpdatePayHistory("2010");
        Assert.True(SmartPosterItem.HasBuyHistory("2010"));
        Assert.True(w.Archive.RoleData.PayID10_Newbie_HasBuy);
        SmartPosterItem.UpdatePayHistory("2099");
        Assert.Equal(2, raised);
        int cards = w.Archive.RoleMonthCardData.RechargeCount;
        SmartPosterItem.UpdatePayHistory("2007");
        Assert.Equal(cards + 1, w.Archive.RoleMonthCardData.RechargeCount);
        Assert.True(SmartPosterItem.HasBuyHistory("2007"));
        // The month card update adds two raises to the two made by both earlier updates together,
        // so listeners must cope with being called twice for one purchase.
        Assert.Equal(4, raised);
        Assert.False(SmartPosterItem.HasPosterBuy(SmartPosterItemIDs.PayIDNone_Free));
    }

    [Fact]
    public void A_poster_below_grouping_nodes_is_collected_once_for_each_of_them_and_drawn_that_much_more_often()
    {
        using var host = new HeadlessHost();
        // Posters/ (no poster) -> Group/ (no poster) -> A ; Posters/ -> B
        var root = new GameObject("Posters");
        var group = new GameObject("Group");
        group.transform.SetParent(root.transform, false);
        var a = new GameObject("A").AddComponent<SmartPosterItem>();
        a.PosterID = SmartPosterItemIDs.PayID12_Supply;
        a.transform.SetParent(group.transform, false);
        var b = new GameObject("B").AddComponent<SmartPosterItem>();
        b.PosterID = SmartPosterItemIDs.PayID12_Supply;
        b.transform.SetParent(root.transform, false);
        // Inactive on purpose: B must still be collected.
        b.gameObject.SetActive(false);

        var collected = new List<SmartPosterItem>();
        GlobalPosterUtils.CollectPosterItems(root.transform, collected);
        // The entries come from Posters (a, b), Group (a), A itself (a) and B itself (b). A
        // therefore appears three times and B twice, so a draw over this list picks A in three of
        // five cases.
        Assert.Equal(new[] { a, b, a, a, b }, collected);
    }

    [Fact]
    public void The_shipped_posters_weigh_every_poster_alike_and_cover_every_item_a_set_can_name()
    {
        using var w = new MenuWorld(skipStory: true);
        var items = GlobalPosterUtils.Instance.GetAllPosterItems();
        // Steps through the numeric enum values, so an ID added inside this range needs a shipped
        // poster too. Two entries are what a poster directly below the collecting root yields, as
        // B does in the test above.
        for (var id = SmartPosterItemIDs.PayID3_Diamod2580; id <= SmartPosterItemIDs.PayID18_Senior; id++)
            Assert.Equal(2, GlobalPosterUtils.Instance.QueryPosterItemsByID(id).Count);
        Assert.Equal(24, items.Count);
    }

    /// <summary>Each offer poster pictures what it sells: in each of its looks, the pictures of the goods its purchase
    /// grants (weapons and mercenaries among them always), not one picture for every pack.</summary>
    [Fact]
    public void Every_poster_shows_the_pictures_of_the_goods_it_sells()
    {
        using var w = new MenuWorld(skipStory: true);
        var hub = w.Hub;
        var posters = Engine.Object.FindObjectsOfType<SmartPosterItem>(true);
        Assert.True(posters.Count >= 10, "the shipped posters");
        var firstPictures = new HashSet<string>();
        foreach (var poster in posters)
        {
            var pay = hub.GetPayData(SmartPosterItemData.QueryPayID(poster.PosterID));
            Assert.True(pay != null, poster.PosterID + " sells nothing");
            // Unused reward slots are dropped: null, a blank or "0" goods ID, or an amount of zero
            // or less.
            var goods = pay.Rewards().Where(r => r != null && !string.IsNullOrEmpty(r.goodsID) && r.goodsID != "0" && r.amount > 0).ToList();
            // Tuple elements are evaluated left to right, so the call has filled sprite before the
            // second element reads it.
            var wanted = goods.Select(g => (Kind: hub.QueryGoodsInfo(g.goodsID, out var sprite, out _, out _), Sprite: sprite)).ToList();
            // Without a weapon or mercenary this is the default tuple, whose Sprite is null, and
            // the check on it below is skipped.
            var main = wanted.FirstOrDefault(g => g.Kind is GoodsTypes.Weapon or GoodsTypes.Merc);
            foreach (var look in new[] { poster.goItemSkinNormal, poster.goItemSkinCommercial, poster.goItemSkinMislead })
            {
                var shown = look.GetComponentsInChildren<UISprite>(true).Select(s => s.spriteName).ToHashSet();
                // Only the first four goods must be pictured; the separate check on main still
                // covers a weapon or mercenary listed after them.
                foreach (var g in wanted.Take(4))
                    Assert.True(shown.Contains(g.Sprite), poster.PosterID + " " + look.name + " does not picture its goods " + g.Sprite);
                if (main.Sprite != null)
                    Assert.True(shown.Contains(main.Sprite), poster.PosterID + " does not picture its " + main.Kind + " " + main.Sprite);
                Assert.DoesNotContain("IconGift", shown);
            }
            firstPictures.Add(poster.goItemSkinNormal.transform.Find("Main").GetComponent<UISprite>().spriteName);
        }
        Assert.True(firstPictures.Count >= 7, "the posters' main pictures: " + string.Join(", ", firstPictures));
    }

    [Fact]
    public void Escape_over_an_offer_poster_shows_the_quit_question_above_it_and_escape_again_takes_it_back()
    {
        using var w = new MenuWorld(skipStory: true);
        w.Click(w.Ui.panelLogin.loginBtn);
        w.Host.RunFrames(2);
        var poster = Engine.Object.FindObjectsOfType<SmartPosterItem>(false).FirstOrDefault(p => p.gameObject.activeInHierarchy);
        Assert.NotNull(poster);                                   // the game-start offer on the hub
        var exit = w.Find<ExitDialog>();
        w.Host.PressKey(Key.Escape);
        Assert.True(exit.IsShown);
        // its buttons are on top where the player sees them (the click checks what is under the pointer)
        w.Click(exit.goContinueBtn);
        Assert.False(exit.IsShown);
        Assert.True(poster.gameObject.activeInHierarchy);
        // The second round closes the question with Escape instead of the button; neither way may
        // request a quit or take the poster down.
        w.Host.PressKey(Key.Escape);
        Assert.True(exit.IsShown);
        w.Host.PressKey(Key.Escape);
        Assert.False(exit.IsShown);
        Assert.False(Application.QuitRequested);
        Assert.True(poster.gameObject.activeInHierarchy);
    }
}
