/*
 * Plays the end of a battle in the shipped scenes and checks both the panels and what the player's
 * archive gains or loses. The nested Battle fixture loads the data, picks a level, opens its scene
 * and offers the steps the tests share: clicking a control, killing the player, setting the VIP
 * level and the revive coins. Tests adjust the archive or the tables first, then trigger the end,
 * run frames and compare. The second class drives the dungeon and uncharted results directly on a
 * host, without that fixture.
 */
using Engine;
using Game;
using Game.Tests.Services;

namespace Game.Tests.Battle;

/// <summary>The battle's end through the shipped scene: the revive offer, the win panel with its grants, the card
/// flip and the level-up card, clicked through the real input.</summary>
public class BattleEndTests
{
    /// <summary>
    /// The field initialisers run in the order they are written, so the host exists before
    /// DataCenter.instance is read. Keep Host first.
    /// </summary>
    sealed class Battle : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly LogCapture Log = new();
        public readonly DataCenter Data = DataCenter.instance;
        public BattleUIController Hub;
        public LevelData Row;

        /// <summary>
        /// The order matters: the team callback changes the loaded archive, and the level is
        /// unlocked and stored as the default, before the scene loads and builds the battle from
        /// them. The level is the first gate-mode row of the scene that also satisfies pick; with
        /// no such row First throws.
        /// </summary>
        public Battle(string scene = "Scene_Chapter1", Func<LevelData, bool> pick = null, Action<PlayerArchive> team = null)
        {
            Data.LoadData();
            team?.Invoke(Data.PlayerArchive);
            Row = Data.LevelDatas.Values.First(r => r.ChapterPrefab == scene && r.IsGateMode && (pick == null || pick(r)));
            Data.ForceUnlock(Row.ID);
            Data.SaveDefaultLevelNormal(Row);
            Assert.True(Host.LoadScene(scene));
            Host.RunFrames(3);
            Hub = BattleUIController.instance;
            Assert.Equal(BattleGameStates.Normal, Hub.GameState);
        }

        public PlayerArchive Archive => Data.PlayerArchive;
        public PanelBattleRevive Revive => Hub.panelBattleRevive;
        public PanelBattleWin Win => Hub.panelBattleWin;

        /// <summary>
        /// A click on a hidden control would land on whatever lies there, so the control must be
        /// active. The layout pass brings its screenRect up to date before the centre is taken, and
        /// the extra frame lets the result settle.
        /// </summary>
        public void Click(GameObject control)
        {
            Assert.True(control.activeInHierarchy, control.name + " is not shown");
            UISystem.Current.Layout();
            Host.Click(control.GetComponent<UIWidget>().screenRect.center);
            Host.RunFrames(1);
        }

        /// <summary>Kills the player as an enemy would and lets the hub open the revive offer.</summary>
        public void KillPlayer()
        {
            // The hit waits for the birth invincibility to end, up to 480 frames. With hp at 1 the
            // huge damage is sure to be larger than what is left, whatever the player's stats.
            var player = Hub.GetRolePlayer();
            Host.RunUntil(() => !player.RoleHp.IsInvincible, 60 * 8, "the birth invincibility ends");
            player.RoleHp.hp = 1;
            player.OnTakeDamage(new DamageInfo { TotalAttack = 1_000_000 });
            Host.RunUntil(() => Hub.GameState == BattleGameStates.Revive, 120, "revive offer after the player's death");
        }

        /// <summary>
        /// Puts the player on the first VIP row that fits and returns the row, so a test can take
        /// its expected numbers from the table. First throws when no row fits.
        /// </summary>
        public VipData VipRow(Func<VipData, bool> pred)
        {
            var row = Data.VipDatas.First(pred);
            Archive.RoleVipData.Level = row.Level;
            return row;
        }

        /// <summary>
        /// Reaches exactly n by spending what is there and then adding: with 3 coins and n = 40 it
        /// costs 3 and adds 40. Zero amounts are skipped on both sides.
        /// </summary>
        public void SetRevives(int n)
        {
            int have = Archive.Revive;
            if (have > 0) Archive.CostRevive(have);
            if (n > 0) Archive.AddRevive(n);
        }

        public void Dispose() { Log.Dispose(); Host.Dispose(); }
    }

    /// <summary>
    /// The VIP row without free revives forces payment in coins, and 40 coins cover the 1 + 3 + 5 +
    /// 7 + 9 = 25 the five deaths cost.
    /// </summary>
    [Fact]
    public void A_vip_revive_is_free_and_a_coin_revive_costs_one_three_five_seven_then_nine()
    {
        using var b = new Battle();
        b.VipRow(v => v.ReviveCount1 == 0);
        b.SetRevives(40);
        var spent = new List<int>();
        for (int i = 0; i < 5; i++)
        {
            b.KillPlayer();
            int before = b.Archive.Revive;
            // The cost depends on the coin revives already made in this battle, so i counts from
            // 0: the first offer asks for 1 and the fifth for 9.
            Assert.Equal(PanelBattleRevive.QueryReviveCost(i).ToString(Num.Inv), b.Revive.reviveCostLabel.text);
            b.Click(b.Revive.goOkBtnFree);
            Assert.Equal(BattleGameStates.Normal, b.Hub.GameState);
            var player = b.Hub.GetRolePlayer();
            Assert.True(player.IsRoleAlive);
            Assert.Equal(player.RoleHp.hpTotal, player.RoleHp.hp);
            spent.Add(before - b.Archive.Revive);
        }
        Assert.Equal(new[] { 1, 3, 5, 7, 9 }, spent);

        // The same button now spends the day's free allowance. The coins stay as they were,
        // TodayRevive1 goes from 0 to 1, and reviveTimes stays at 5, so a free revive does not
        // raise the price of the next paid one.
        var vip = b.VipRow(v => v.ReviveCount1 > 0);
        b.Archive.RoleVipData.TodayRevive1 = 0;
        b.KillPlayer();
        Assert.True(b.Revive.goReviveVip.activeSelf);
        Assert.Equal(vip.ReviveCount1.ToString(Num.Inv), b.Revive.reviveFreeLabel.text);
        int coins = b.Archive.Revive;
        b.Click(b.Revive.goOkBtnFree);
        Assert.Equal(BattleGameStates.Normal, b.Hub.GameState);
        Assert.Equal(coins, b.Archive.Revive);
        Assert.Equal(1, b.Archive.RoleVipData.TodayRevive1);
        Assert.Equal(5, b.Revive.reviveTimes);
        Assert.Empty(b.Log.Errors);
    }

    /// <summary>
    /// No free revive and no coins leave only the charge button. Pressing it swaps the offer for
    /// the dialog, while the game state stays Revive until the purchase is answered.
    /// </summary>
    [Fact]
    public void Without_coins_the_revive_pack_is_offered_and_a_purchase_revives_keeping_the_bought_coins()
    {
        using var b = new Battle();
        b.VipRow(v => v.ReviveCount1 == 0);
        b.SetRevives(0);
        b.KillPlayer();
        Assert.True(b.Revive.goChargeReviveBtnPanel.activeSelf);
        Assert.False(b.Revive.goFreeReviveBtnPanel.activeSelf);
        b.Click(b.Revive.goOkBtnCharge);
        var dialog = b.Hub.reviveDialog;
        Assert.True(dialog.gameObject.activeSelf);
        Assert.False(b.Revive.goPanelBattleRevive.activeSelf);
        var pay = b.Data.GetPayData("2009");
        // the desktop grants the pack at once and charges nothing: the offer says so, with no price
        Assert.Equal(string.Format(DataMsg.GetLang("TIP_REVIVE_FREE"), pay.DisplayDesc), dialog.contentLabel.text);
        Assert.DoesNotContain("¥", dialog.contentLabel.text);

        // These 360 frames are more than the 330 within which the countdown case of the next test
        // must have ended, so a countdown still running would have failed the battle here.
        b.Host.RunFrames(60 * 6); // the countdown is stopped while the dialog waits
        Assert.Equal(BattleGameStates.Revive, b.Hub.GameState);
        b.Click(dialog.goOkBtn); // the desktop store answers at once with success
        Assert.Equal(BattleGameStates.Normal, b.Hub.GameState);
        // The purchase itself pays for this revive: the bought coins are still in the archive and
        // reviveTimes is still 0, so the next coin revive would start at the lowest price.
        Assert.True(b.Archive.Revive > 0);
        Assert.Equal(0, b.Revive.reviveTimes);
        Assert.True(SmartPosterItem.HasBuyHistory("2009"));
    }

    public static IEnumerable<object[]> EndsWithoutRevive => new[]
    {
        new object[] { "give up" }, new object[] { "countdown" }, new object[] { "dialog closed" },
        new object[] { "purchase failed" }, new object[] { "another purchase running" },
    };

    /// <summary>
    /// Each name selects a branch of the switch below. A name without a branch would leave the
    /// offer open, and the check for the Fail state would catch it.
    /// </summary>
    [Theory]
    [MemberData(nameof(EndsWithoutRevive))]
    public void An_offer_that_ends_without_a_revive_fails_the_battle_with_the_stored_reason(string how)
    {
        using var b = new Battle();
        b.VipRow(v => v.ReviveCount1 == 0);
        // One coin brings up the normal offer for giving up and for the countdown. The other cases
        // need none, because the charge button they click is shown only to a player who cannot
        // pay.
        b.SetRevives(how is "give up" or "countdown" ? 1 : 0);
        // This layer records the payment requests and leaves them unanswered, so a test can hold a
        // purchase open and send the result itself.
        var layer = new RecordingLayer();
        VeskAppUtil.CrossPlatformUtil = layer;
        // The offer is opened directly with TimeOut while the player is still alive. Finding
        // TimeOut on the fail panel at the end therefore proves that the reason was carried
        // through the offer.
        b.Hub.ShowRevivePanel(BattleFailTypes.TimeOut);
        b.Host.RunFrames(1);
        switch (how)
        {
            case "give up": b.Click(b.Revive.goCloseBtn2); break;
            case "countdown":
                // After 240 frames the offer must still be open, and it must close within the next
                // 90, so the countdown ends between 4 and 5.5 seconds at 60 frames a second.
                b.Host.RunFrames(60 * 4);
                Assert.Equal(BattleGameStates.Revive, b.Hub.GameState);
                b.Host.RunUntil(() => b.Hub.GameState != BattleGameStates.Revive, 90, "the countdown ends the offer");
                break;
            case "dialog closed":
                b.Click(b.Revive.goOkBtnCharge);
                b.Click(b.Hub.reviveDialog.goCloseBtn);
                break;
            case "purchase failed":
                b.Click(b.Revive.goOkBtnCharge);
                b.Click(b.Hub.reviveDialog.goOkBtn);
                Assert.Equal(new[] { "2009" }, layer.Pays);
                Assert.Equal(BattleGameStates.Revive, b.Hub.GameState);
                // The request alone changes nothing; the battle fails only once this failed result
                // arrives for the same product.
                VeskAppUtil.ChangeStatePay(JavaPayData.Create("2009", (int)PayStates.Fail, 0, "", "d", "i", "CNY", 0).ToJson());
                break;
            case "another purchase running":
                // The first purchase stays open because the layer never answers it. The revive
                // pack's request must then not reach the layer, so Pays still holds only "2001",
                // and the refused purchase ends the offer as a failure.
                DataCenter.IsChannelSP = true;
                VeskAppUtil.CallPay("2001");
                Assert.True(VeskAppUtil.IsPaying);
                b.Click(b.Revive.goOkBtnCharge);
                b.Click(b.Hub.reviveDialog.goOkBtn);
                Assert.Equal(new[] { "2001" }, layer.Pays);
                break;
        }
        b.Host.RunFrames(1);
        Assert.Equal(BattleGameStates.Fail, b.Hub.GameState);
        Assert.Equal(BattleFailTypes.TimeOut, b.Hub.panelBattleFail.currentFailType);
        Assert.False(b.Revive.IsOfferOpen);
        Assert.False(b.Revive.goPanelBattleRevive.activeSelf);
    }

    /// <summary>
    /// Wins at once without playing the level. The two stars set here are what the star checks of
    /// the win panel rely on, and the frame lets the panel take in the new state.
    /// </summary>
    static void WinNow(Battle b)
    {
        b.Hub.GetPassController().PassStar = 2;
        b.Hub.ShowWinPanel();
        b.Host.RunFrames(1);
        Assert.Equal(BattleGameStates.Win, b.Hub.GameState);
    }

    [Fact]
    public void The_win_panel_grants_the_vip_boosted_drops_it_shows_and_a_level_up_leads_to_the_card_then_the_menu()
    {
        using var b = new Battle();
        // Both bonuses must be above zero, or the boosted amounts would equal the plain ones and
        // the checks below would prove nothing.
        var vip = b.VipRow(v => v.ExpPlus1 > 0 && v.CoinPlus1 > 0);
        b.Data.ChooseCardDatas.Clear(); // an empty card table: the flip closes and the win panel shows
        int coins = b.Archive.Coin;
        var role = b.Archive.RoleData;
        int fromLevel = role.RoleLevel;
        // Experience just short of the next level, so the level's experience lifts the player during the battle.
        b.Archive.SetEnPropValue(PropData.PropIDExp, Math.Max(0, b.Data.GetRoleData(fromLevel).NextExp - 1));
        WinNow(b);

        var win = b.Win;
        Assert.True(win.goPanelBattleWin.activeSelf);
        Assert.False(win.chooseCard.gameObject.activeSelf);
        Assert.True(win.goStar2.activeSelf);
        Assert.False(win.goStar3.activeSelf);
        var coinDrop = win.GrantedDrops.Single(d => d.goodsID == "63002");
        var expDrop = win.GrantedDrops.Single(d => d.goodsID == "63004");
        // The bonus is a percentage added to the level's own amount: 200 coins with a bonus of 10
        // give 200 + 200 * 10 / 100 = 220. The archive must grow by the same amount the panel
        // shows.
        Assert.Equal(b.Row.Coin + b.Row.Coin * vip.CoinPlus1 / 100, coinDrop.amount);
        Assert.Equal(b.Row.Exp + b.Row.Exp * vip.ExpPlus1 / 100, expDrop.amount);
        Assert.Equal(coins + coinDrop.amount, b.Archive.Coin);
        var cells = win.rewardGrid.GetChildList().Select(t => t.GetComponent<RewardItem>()).Where(c => c.gameObject.activeSelf).ToList();
        // Drops with an empty id or no amount get no cell, so the visible cells match the
        // remaining drops one for one. They stand in ordinal order of their ids, which the
        // comparison with the sorted list checks.
        Assert.Equal(win.GrantedDrops.Count(d => d.goodsID != "" && d.amount > 0), cells.Count);
        Assert.All(cells, c => Assert.False(string.IsNullOrEmpty(c.ItemData.goodsID)));
        Assert.Equal(cells.Select(c => c.ItemData.goodsID).OrderBy(s => s, StringComparer.Ordinal), cells.Select(c => c.ItemData.goodsID));
        Assert.Contains(coinDrop.amount.ToString(Num.Inv), cells.Single(c => c.ItemData.goodsID == "63002").rewardAmountLabel.text);
        // Each reward has a place of its own inside the rewards box.
        UISystem.Current.Layout();
        var box = win.rewardGrid.transform.parent.GetComponent<UIWidget>().screenRect;
        var frames = cells.Select(c => c.rewardQualitySprite.screenRect).ToList();
        Assert.Equal(frames.Count, frames.Select(r => (r.x, r.y)).Distinct().Count());
        Assert.All(frames, r => Assert.True(r.x >= box.x && r.xMax <= box.xMax && r.y >= box.y && r.yMax <= box.yMax, $"{r} outside {box}"));
        // Attackers whose statistics filterEmptyData drops get no row, so the expected count comes
        // from the filtered list and not from the raw one.
        var rows = win.atkStatistics.Where(w => w.gameObject.activeSelf).ToList();
        Assert.Equal(PanelBattleWin.filterEmptyData(b.Hub.GetPassController().AtkStatisticDatas).Count, rows.Count);
        Assert.Contains(b.Log.Texts, t => t.Contains("抽卡内容为空"));

        // The level-up puts a card between the win panel and the menu: the first OK opens it with
        // the old and the new level, and only the card's own OK leaves the scene.
        Assert.True(b.Hub.panelBattleLevelUp.IsLevelUp);
        b.Click(win.goWinOkBtn);
        var card = b.Hub.panelBattleLevelUp.panelLevelUp;
        Assert.True(card.gameObject.activeInHierarchy);
        Assert.Equal("Lv." + fromLevel.ToString(Num.Inv), card.levelFrom.text);
        Assert.Equal("Lv." + role.RoleLevel.ToString(Num.Inv), card.levelTo.text);
        Assert.Equal(b.Data.GetRoleData(role.RoleLevel).Hp.ToString(Num.Inv), card.hpTo.text);
        b.Click(card.goOkBtn);
        b.Host.RunFrames(3);
        Assert.Equal("Scene_Entry", SceneManager.ActiveSceneName);
        // The coins are read again after the scene change: they must have survived it, and leaving
        // must not grant the drop a second time.
        Assert.Equal(coins + coinDrop.amount, DataCenter.instance.PlayerArchive.Coin);
    }

    [Fact]
    public void The_win_panel_shows_the_player_s_and_the_mercenary_s_damage_on_rows_of_their_own()
    {
        // The mercenary has to be in the archive before the scene loads, hence the team callback.
        // AddMerc returns the sequence id that both the team slot and the Equip flag are keyed by.
        using var b = new Battle(team: a =>
        {
            var seq = a.AddMerc("7700101", 1, 1);
            a.MercSeqID1 = seq;
            a.MercDatas[seq].Equip = true;
        });
        b.Data.ChooseCardDatas.Clear();
        b.Hub.GetRoundController().IsPatrolAlarm = true;
        var pass = b.Hub.GetPassController();
        // The second statistics entry is the mercenary's. The test waits up to 1800 frames for it
        // to hold real damage, since an entry without any could be left out of the panel.
        b.Host.RunUntil(() => pass.AtkStatisticDatas.Count > 1 && pass.AtkStatisticDatas[1].Atk > 0, 60 * 30, "the mercenary's first hits");
        WinNow(b);

        UISystem.Current.Layout();
        var rows = b.Win.atkStatistics.Where(w => w.gameObject.activeInHierarchy).ToList();
        Assert.Equal(new[] { "71001", "77001" }, rows.Select(r => r.headIcon.spriteName));
        // Screen y grows downwards, so the player's yMax at or above the mercenary's y means that
        // the rows do not overlap and the player's comes first.
        var rects = rows.Select(r => r.transform.Find("Bg").GetComponent<UISprite>().screenRect).ToList();
        var box = rows[0].transform.parent.GetComponent<UIWidget>().screenRect;
        Assert.True(rects[0].yMax <= rects[1].y, "the mercenary's row " + rects[1] + " is not under the player's " + rects[0]);
        Assert.All(rects, r => Assert.True(r.y >= box.y && r.yMax <= box.yMax, r + " outside the damage box " + box));
    }

    [Fact]
    public void Without_a_level_change_the_win_ok_leaves_for_the_menu_at_once()
    {
        using var b = new Battle();
        b.Data.ChooseCardDatas.Clear();
        // the first level's experience lifts a new player to level 2; at level 2 it is short of the next level
        b.Archive.RoleData.RoleLevel = 2;
        b.Archive.SetEnPropValue(PropData.PropIDExp, 0);
        // Guards the test's own premise: starting from 0 experience, the level's reward must not
        // reach the next level. If the tables change so that it does, the test fails here and not
        // at the panel.
        Assert.True(b.Data.GetDefaultLevelData().Exp < b.Data.GetRoleData(2).NextExp);
        WinNow(b);
        Assert.False(b.Hub.panelBattleLevelUp.IsLevelUp);
        b.Click(b.Win.goWinOkBtn);
        b.Host.RunFrames(3);
        Assert.Equal("Scene_Entry", SceneManager.ActiveSceneName);
    }

    /// <summary>
    /// Runs the flip once with a normal pick and once with the VIP card. Either way the table is
    /// cut to its first row and the random source returns 0, so it is known in advance which reward
    /// lands on which card.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_card_flip_deals_the_rewards_grants_the_pick_reveals_after_a_second_and_buy_all_grants_the_rest(bool vipPick)
    {
        using var b = new Battle();
        var random = new FixedRandom { IntValue = 0 };
        Rand.Source = random;
        var row = b.Data.ChooseCardDatas[0];
        b.Data.ChooseCardDatas.RemoveRange(1, b.Data.ChooseCardDatas.Count - 1);
        // A recharge count above zero opens the VIP card to the player; at 0 a click on it only
        // shows the error tip and selects nothing.
        b.Archive.RoleMonthCardData.RechargeCount = vipPick ? 1 : 0;
        WinNow(b);
        var flip = b.Win.chooseCard;
        Assert.True(flip.gameObject.activeSelf);
        Assert.False(b.Win.goPanelBattleWin.activeSelf);
        var cards = flip.cardItems;
        Assert.Single(cards, c => c.IsVip);
        var vipCard = cards.Single(c => c.IsVip);

        if (!vipPick)
        {
            b.Click(vipCard.gameObject); // no month card: the VIP card cannot be picked
            Assert.Null(flip.ItemSelected);
            Assert.True(flip.goChooseErrorTip.activeSelf);
        }
        var picked = vipPick ? vipCard : cards[2];
        b.Click(picked.gameObject);
        b.Click(cards[0].gameObject); // a second pick does nothing
        Assert.Same(picked, flip.ItemSelected);
        Assert.True(picked.IsGranted);
        Assert.False(picked.goMask.activeSelf);

        // Every reward inserted at position 0: the rewards end up reversed, the first one on the last card.
        var fills = Enumerable.Range(1, 6).Select(n => (row.FillPropID(n), row.FillAmount(n))).ToList();
        // With fill rewards F1 to F6, a normal pick leaves F6, F5, F4, F3, F2, F1 on the other
        // normal cards. A VIP pick leaves the draw reward undrawn, so it joins the front of the
        // list and ends up last: F6 to F1, then the draw reward.
        var expected = vipPick ? new[] { (row.DrawPropID, row.DrawAmount) }.Concat(fills).Reverse().ToList() : Enumerable.Reverse(fills).ToList();
        // After a normal pick the VIP card is left out of this list, because it shows its own
        // NoVip reward and takes no part in the dealing. After a VIP pick all the other cards are
        // in it.
        var others = cards.Where(c => c != picked && (vipPick || !c.IsVip)).ToList();
        Assert.Equal(expected, others.Select(c => (c.CardData.goodsID, c.CardData.amount)).ToList());
        Assert.Equal(vipPick ? (row.VipPropID, row.VipAmount) : (row.DrawPropID, row.DrawAmount), (picked.CardData.goodsID, picked.CardData.amount));
        if (!vipPick) Assert.Equal((row.NoVipPropID, row.NoVipAmount), (vipCard.CardData.goodsID, vipCard.CardData.amount));
        Assert.All(cards.Where(c => c != picked), c => Assert.True(c.goMask.activeSelf));

        // At 60 frames a second 40 frames stay under the one-second wait and 70 go past it.
        // Turning the cards over only shows them: apart from the pick, none is granted yet.
        b.Host.RunFrames(40);
        Assert.True(others[0].goMask.activeSelf); // not yet a second
        b.Host.RunFrames(30);
        Assert.All(cards, c => Assert.False(c.goMask.activeSelf));
        Assert.All(cards.Where(c => c != picked), c => Assert.False(c.IsGranted));
        Assert.True(flip.goItemSkinNormal.activeSelf);

        b.Click(flip.goOkNormal); // buy all: the desktop store answers with success
        Assert.False(flip.gameObject.activeSelf);
        Assert.True(b.Win.goPanelBattleWin.activeSelf);
        // Rewards whose goods id the data does not know are left out, so the check covers only the
        // goods that QueryGoodsInfo can resolve.
        Assert.All(cards.Where(c => c != picked && b.Data.QueryGoodsInfo(c.CardData.goodsID, out _, out _, out _) != GoodsTypes.Unknown),
                   c => Assert.True(c.IsGranted));
        Assert.True(SmartPosterItem.HasBuyHistory("2008"));
    }
}

/// <summary>The dungeon and uncharted result panels through the shipped scene.</summary>
public class RunOverTests
{
    /// <summary>
    /// A failed run pays from the starting round up to, but not including, the round it failed in:
    /// start 2 and last 2 pay nothing, start 2 and last 4 pay rounds 2 and 3. A full clear pays
    /// from the start to the last row; its last value of 0 is not used.
    /// </summary>
    [Theory]
    [InlineData("failed in the starting round", 2, 2, false)]
    [InlineData("a partial run", 2, 4, false)]
    [InlineData("a full clear", 1, 0, true)]
    public void A_dungeon_run_grants_the_rounds_it_cleared(string run, int start, int last, bool passed)
    {
        using var host = new HeadlessHost();
        var data = DataCenter.instance;
        Assert.True(host.LoadScene("Scene_Chapter1")); // opened directly: a dungeon round of this scene
        host.RunFrames(3);
        Assert.Equal(BattleGameModes.Dungeon, data.GameMode);
        var hub = BattleUIController.instance;
        var record = data.PlayerArchive.GetDungeonArchive();
        var rows = data.GetDungeonRewardList(record.ID).ItemDatas;
        Assert.True(rows.Count >= 4, run);
        record.PassedTimes = 0;
        // Rounds above this mark pay their first-clear set and the others the repeat set. In the
        // partial run round 2 is therefore a repeat and round 3 a first clear.
        record.DrawMaxRound = 2; // rounds 1 and 2 already drew their first-clear sets
        record.LastRound = passed ? rows[^1].dataKey.Round : last;
        DataCenter.dungeronStartRound = start;
        DataCenter.dungeronPassed = passed;
        int coins = data.PlayerArchive.Coin;

        if (passed) hub.ShowWinPanel(); else hub.ShowFailPanel(BattleFailTypes.PlayerDeath);
        host.RunFrames(1);
        var panel = hub.panelBattleDungeonOver;
        Assert.True(panel.goPanelBattleDungeonOver.activeSelf);
        var expected = rows.Select(r => r.dataKey.Round).Where(r => passed ? r >= start : r >= start && r < last).ToList();
        Assert.Equal(expected, panel.Granted.Select(g => g.dataKey.Round).ToList());
        Assert.All(panel.Granted, g => Assert.Equal(g.dataKey.Round > 2, g.IsFirstReward));
        Assert.Equal(expected.Count, panel.gridItems.Count(i => i.gameObject.activeSelf));
        Assert.Equal(expected.Count == 0, panel.goNoRewards.activeSelf);
        // A row can hold coins in any of its three slots, so the expected gain adds up each slot
        // with the coin id over the granted rounds.
        int coinGrant = panel.Granted.Sum(g => new[] { (g.Item1, g.Item1Amount), (g.Item2, g.Item2Amount), (g.Item3, g.Item3Amount) }
                                                  .Where(s => s.Item1 == "63002").Sum(s => s.Item2));
        Assert.Equal(coins + coinGrant, data.PlayerArchive.Coin);
        if (expected.Count == 0) Assert.Equal(2, record.DrawMaxRound);
        // A full clear is counted once, sets the record back to round 1 and clears the static
        // passed flag, which would otherwise carry over into the next run.
        if (passed)
        {
            Assert.Equal(1, record.PassedTimes);
            Assert.Equal(1, record.LastRound);
            Assert.False(DataCenter.dungeronPassed);
        }
        host.Click(Center(panel.goOkBtn));
        host.RunFrames(3);
        Assert.Equal("Scene_Entry", SceneManager.ActiveSceneName);
    }

    /// <summary>
    /// The layout pass comes first because screenRect is only as fresh as the last layout.
    /// </summary>
    static System.Numerics.Vector2 Center(GameObject go)
    {
        UISystem.Current.Layout();
        return go.GetComponent<UIWidget>().screenRect.center;
    }

    [Fact]
    public void The_uncharted_result_after_the_players_fall_scores_enemies_only_and_shows_each_reward_in_its_place()
    {
        using var host = new HeadlessHost();
        var errors = new List<string>();
        // Collects the error messages raised while the result is computed. The lock keeps the list
        // whole if messages arrive from more than one thread.
        Log.MessageReceived += (level, m, _) => { if (level == LogLevel.Error) lock (errors) errors.Add(m); };
        Assert.True(host.LoadScene("Scene_Chapter1"));
        host.RunFrames(3);
        var hub = BattleUIController.instance;
        var data = DataCenter.instance;
        var box = data.EnemySkinDatas.Values.First(r => r.RoleType == RoundRoleType.EnemyBox && r.SubType == 10);
        var diamondBox = data.EnemySkinDatas.Values.First(r => r.RoleType == RoundRoleType.EnemyBox && r.SubType == 20);
        var kills = hub.GetPassController().KillDetail;
        kills[box.ID] = 4;
        kills[diamondBox.ID] = 4;
        // The kill detail is keyed by skin id and can hold the player as well. This entry must
        // neither raise an error nor score.
        kills["71001"] = 1; // the player's own fall (the default player skin) is among the victims
        var panel = hub.panelBattleUnchartedOver;
        panel.EnterShow();
        Assert.Empty(errors);
        Assert.True(panel.Granted.Single(g => g.goodsID == "63002").amount > 0);
        var cells = panel.contentGrid.GetChildList().Where(t => t.gameObject.activeSelf).Select(t => t.GetComponent<RewardItem>()).ToList();
        UISystem.Current.Layout();
        var places = cells.Select(c => (c.rewardQualitySprite.screenRect.x, c.rewardQualitySprite.screenRect.y)).ToList();
        // With fewer than two cells the check that the places differ would hold trivially.
        Assert.True(places.Count >= 2);
        Assert.Equal(places.Count, places.Distinct().Count());
        Assert.False(panel.goNoRewards.activeSelf);
    }

    [Fact]
    public void An_uncharted_run_that_broke_no_crate_says_so_instead_of_an_empty_reward_box()
    {
        using var host = new HeadlessHost();
        Assert.True(host.LoadScene("Scene_Chapter1"));
        host.RunFrames(3);
        var hub = BattleUIController.instance;
        // Enemies shot, the player's own fall, but no crate.
        var kills = hub.GetPassController().KillDetail;
        // Six rifle kills fill the kill detail without a single crate, so the empty result comes
        // from the kind of victim and not from an empty record.
        kills[DataCenter.instance.EnemySkinDatas.Values.First(r => r.RoleType == RoundRoleType.EnemyRifle).ID] = 6;
        kills["71001"] = 1;
        var panel = hub.panelBattleUnchartedOver;
        panel.EnterShow();
        host.RunFrame();
        Assert.Empty(panel.contentGrid.GetChildList().Where(t => t.gameObject.activeSelf));
        Assert.True(panel.goNoRewards.activeInHierarchy);
        Assert.Equal(DataMsg.GetLang("TIP_RESULT_NO_CRATE"), panel.goNoRewards.GetComponent<UILabel>().text);
    }

    /// <summary>
    /// A row with just the role type and the sub-type set, enough for AddScore without looking up
    /// shipped skins.
    /// </summary>
    static EnemySkinData Box(int subType) => new() { RoleType = RoundRoleType.EnemyBox, SubType = subType };

    /// <summary>
    /// The kills array holds pairs: { 10, 3, 12, 1 } means three crates of sub-type 10 and one of
    /// sub-type 12, together worth 160 coins. Sub-type 40 earns nothing.
    /// </summary>
    [Theory]
    // boxes (sub-type, kills) | coins, diamonds, rare fragments, normal fragments
    [InlineData(new[] { 10, 3, 12, 1 }, 160, 0, 0, 0)]
    [InlineData(new[] { 21, 2, 11, 1 }, 40, 10, 0, 0)]
    [InlineData(new[] { 31, 4, 30, 15 }, 0, 0, 1, 2)]
    [InlineData(new[] { 30, 9 }, 0, 0, 0, 1)]
    [InlineData(new[] { 40, 9 }, 0, 0, 0, 0)]
    public void Uncharted_boxes_score_and_exchange_for_goods(int[] kills, int coins, int diamonds, int rare, int normal)
    {
        using var host = new HeadlessHost();
        Assert.True(host.LoadScene("Scene_Chapter1"));
        host.RunFrames(3);
        var panel = BattleUIController.instance.panelBattleUnchartedOver;
        // Made-up ids replace the level's drops so that the two fragment kinds can be told apart
        // in the result: "R1" is the rare one, and the dash-separated N names are the normal ones.
        var level = DataCenter.instance.GetDefaultLevelData();
        level.RandomDrop1 = "R1";
        level.RandomDrop2 = "N1-N2-N3";
        panel.ResetScore();
        for (int i = 0; i < kills.Length; i += 2) panel.AddScore(Box(kills[i]), kills[i + 1]);
        // The sub-type is one that earns coins on a crate, so the coin total would rise if
        // AddScore looked at the sub-type without the role type.
        panel.AddScore(new EnemySkinData { RoleType = RoundRoleType.EnemyRifle, SubType = 10 }, 5); // not a box
        var list = new List<RewardData>();
        panel.CalGoods(list);
        // Coins and diamonds take the first two places even when their amount is 0, as in the
        // fragment cases, so they can be read by index.
        Assert.Equal(("63002", coins), (list[0].goodsID, list[0].amount));
        Assert.Equal(("63003", diamonds), (list[1].goodsID, list[1].amount));
        Assert.Equal(rare, list.Where(r => r.goodsID == "R1").Sum(r => r.amount));
        // The amounts are summed over the N ids, so the check holds whichever of the three names
        // the fragments fall on.
        var normals = list.Where(r => r.goodsID.StartsWith('N')).ToList();
        Assert.Equal(normal, normals.Sum(r => r.amount));
        Assert.True(normals.Count <= 3);
    }
}
