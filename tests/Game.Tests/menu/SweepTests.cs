/*
 * Checks the sweep dialog, which replays a finished level for cards and energy without a battle.
 * Every test enters through OpenSweep, which sets the level record, the VIP level and the stocks
 * and opens the dialog, and then presses one of the four sweep buttons. That click checks the
 * limits, takes the cost, rolls all rounds and grants their rewards at once; the rounds shown
 * afterwards are display. So the tests compare the archive right after the click and again at the
 * end. Other tests measure the drawn dialog: its backing, the drop rows and the goods names.
 */
using Engine;
using Game;

namespace Game.Tests.Menu;

public class SweepTests
{
    const string Level = "81101";

    /// <summary>The level map with a three-star first level selected and the sweep dialog open.</summary>
    static LevelRakeDialog OpenSweep(MenuWorld w, int vip, int limit, int done, int cards, int energy)
    {
        // The same record is written again below, after the map has opened, so it must be the live
        // one and not a copy.
        var rec = w.Archive.GetLevelArchive(Level);
        rec.Pass = true;
        rec.MaxStar = 3;
        w.Click(w.Ui.panelLogin.loginBtn);
        w.DismissPosters();
        w.Click(w.Ui.panelMain.battleBtn);
        var map = w.Ui.panelLevelSelect;
        // (the map's day change has reset the day's count by now)
        rec.RakeCount = done;
        // RakeCount means two things: in the level's data it is the day's limit, in the level's
        // archive the sweeps already done.
        w.Hub.GetLevelData(Level).RakeCount = limit;
        w.Hub.GetLevelData(Level).Exp = 0;   // no level-up card over the dialog unless a test asks for it
        w.Archive.RoleVipData.Level = vip;
        w.Archive.SetEnPropValue(PropData.PropIDRake, cards);
        w.Archive.SetEnPropValue(PropData.PropIDEnergy, energy);
        w.Click(map.rakeBtn);
        var rake = w.Find<LevelRakeDialog>();
        Assert.True(rake.goRoot.activeSelf);
        Assert.True(rake.panelRakePrepare.activeSelf);
        return rake;
    }

    /// <summary>
    /// Gives null while the confirm dialog is hidden, so a test can tell "nothing was refused" from
    /// any message.
    /// </summary>
    static string Shown(MenuWorld w)
    {
        var dialog = w.Ui.GetConfirmDialog();
        return dialog.gameObject.activeInHierarchy ? dialog.contentLabel.text : null;
    }

    /// <summary>
    /// Buttons 1 and 3 sweep one round, 2 and 4 up to ten; 3 and 4 are the advanced kind at three
    /// cards a round. In the last row 15 - 5 leaves ten rounds, costing 10 x 3 = 30 cards and 10 x
    /// 6 = 60 energy. A one-key sweep short of cards is refused, not cut down: nine cards for ten
    /// rounds buy nothing.
    /// </summary>
    public static TheoryData<int, int, int, int, int, int, string, int, int> Kinds => new()
    {
        // button, vip, limit, done, cards, energy -> refusal key (null: accepted), rounds, cards spent
        { 1, 0, 3, 0, 5, 100, null, 1, 1 },
        { 1, 0, 3, 2, 5, 100, null, 1, 1 },                    // exactly one sweep left
        { 1, 0, 3, 3, 0, 0, "TIP_RAKE_CHANCE", 0, 0 },          // the day's count is checked first
        { 1, 0, 3, 0, 0, 0, "TIP_RAKE_CARD", 0, 0 },            // then the cards
        { 1, 0, 3, 0, 5, 5, "TIP_RAKE_ENERGY", 0, 0 },          // then the energy
        { 1, 0, 3, 0, 5, 6, null, 1, 1 },                       // energy exactly the cost is enough
        { 2, 0, 15, 0, 50, 100, "TIP_VIP_RAKE_ONEKEY1", 0, 0 }, // one-key needs its VIP privilege first
        { 2, 2, 15, 0, 50, 100, null, 10, 10 },                 // at most 10 rounds
        { 2, 2, 3, 0, 50, 100, null, 3, 3 },                    // what is left
        { 2, 2, 3, 3, 50, 100, "TIP_RAKE_CHANCE", 0, 0 },       // nothing left: asks for 10 and is refused
        { 2, 2, 15, 0, 9, 100, "TIP_RAKE_CARD", 0, 0 },
        { 3, 0, 3, 0, 3, 100, null, 1, 3 },                     // advanced: three times the cards
        { 3, 0, 3, 0, 2, 100, "TIP_RAKE_CARD", 0, 0 },
        { 4, 5, 15, 0, 50, 100, "TIP_VIP_RAKE_ONEKEY2", 0, 0 },
        { 4, 6, 15, 5, 50, 100, null, 10, 30 },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_kind_checks_in_order_and_spends_count_cards_and_energy_together(int button, int vip, int limit, int done, int cards,
                                                                                   int energy, string refusal, int rounds, int cardsSpent)
    {
        using var w = new MenuWorld(skipStory: true);
        var rake = OpenSweep(w, vip, limit, done, cards, energy);
        int left = limit - done;
        // With 15 left the one-key count is 10, with 3 left it is 3. With none left it is 10
        // again, so the request goes on to the check of the day's count and is refused there.
        Assert.Equal(left >= 10 || left <= 0 ? 10 : left, rake.QueryOnkeyCount());
        Assert.Equal(left + "/" + limit, rake.rakeLeftLabel.text);
        w.Click(new[] { rake.rakeBtn1, rake.rakeBtn2, rake.rakeBtn3, rake.rakeBtn4 }[button - 1]);
        var rec = w.Archive.GetLevelArchive(Level);
        if (refusal != null)
        {
            Assert.Equal(DataMsg.GetLang(refusal), Shown(w));
            // A refusal must leave all three stocks as they were, including those whose own check
            // had already passed.
            Assert.Equal((done, cards, energy), (rec.RakeCount, w.Archive.GetPropAmount(PropData.PropIDRake), w.Archive.Energy));
            Assert.True(rake.panelRakePrepare.activeSelf);
            return;
        }
        Assert.Null(Shown(w));
        Assert.Equal(done + rounds, rec.RakeCount);
        Assert.Equal(cards - cardsSpent, w.Archive.GetPropAmount(PropData.PropIDRake));
        // Six energy a round for both kinds: the advanced sweep costs more cards but no more
        // energy.
        Assert.Equal(energy - 6 * rounds, w.Archive.Energy);
        // All rounds are rolled by the click, before the first has been shown.
        Assert.Equal(rounds, rake.rakeRoundDatas.Count);
        Assert.True(rake.panelRaking.activeSelf);
        // The dialog cannot be closed while its rounds are running.
        Assert.False(rake.closeBtn.activeSelf);
    }

    [Fact]
    public void The_prepare_panel_states_the_energy_cost_once()
    {
        using var w = new MenuWorld(skipStory: true);
        var rake = OpenSweep(w, vip: 0, limit: 3, done: 0, cards: 5, energy: 60);
        w.Host.RunFrame();
        string cost = rake.energyLabel.text;
        Assert.Contains(Num.Str(w.Hub.GetLevelData(Level).RakeEnergy), cost);
        // Counts visible labels whose whole text equals the cost, so a second label repeating it
        // anywhere in the dialog fails the test.
        var shown = rake.goRoot.GetComponentsInChildren<UILabel>().Where(l => l.gameObject.activeInHierarchy && l.text == cost).ToList();
        Assert.Single(shown);
    }

    /// <summary>What the box shows lies inside its backing, and the backing ends close under the lowest of it; returns
    /// the backing's middle on the screen.</summary>
    static float AssertBoxFits(LevelRakeDialog rake, string state)
    {
        // The rectangles are current only after a layout, and the state may just have changed.
        UISystem.Current.Layout();
        var back = rake.rakeBoxBack.screenRect;
        var shown = UISystem.Current.DrawnWidgets.Where(d => d != rake.rakeBoxBack && d.transform.IsChildOf(rake.rakeBox.transform)).ToList();
        Assert.NotEmpty(shown);
        // Checks top and bottom with 2 px of tolerance; the sides are not measured.
        foreach (var d in shown)
            Assert.True(d.screenRect.y >= back.y - 2 && d.screenRect.yMax <= back.yMax + 2, state + ": " + d.name + " " + d.screenRect + " outside the box " + back);
        // If the backing ends at y 600 and the lowest part at 560, the gap is 40 and passes; from
        // 60 on the box counts as too long.
        float gap = back.yMax - shown.Max(d => d.screenRect.yMax);
        Assert.True(gap < 60, state + ": the box runs " + gap + " px past its lowest part");
        return back.y + back.height / 2;
    }

    [Fact]
    public void The_box_closes_under_what_each_state_shows()
    {
        using var w = new MenuWorld(skipStory: true);
        // VIP level 4 has the instant finish, which the step to the totals below relies on.
        var rake = OpenSweep(w, vip: 4, limit: 15, done: 0, cards: 50, energy: 100);
        w.Host.RunFrame();
        float middle = AssertBoxFits(rake, "prepare");
        float prepareHeight = rake.rakeBoxBack.screenRect.height;
        w.Click(rake.rakeBtn1);
        var card = w.Find<PanelLevelUp>();
        // A level-up card may lie over the dialog and would then take the clicks meant for it, so
        // it is closed first.
        if (card.gameObject.activeInHierarchy) w.Click(card.goOkBtn);
        Assert.True(rake.panelRaking.activeSelf);
        // The middle may move by 2 px at most, so a box that changes its height has to do so
        // evenly at both ends.
        Assert.InRange(AssertBoxFits(rake, "rounds"), middle - 2, middle + 2);
        w.Click(rake.finishBtn);
        Assert.True(rake.panelRakeFinish.activeSelf);
        Assert.InRange(AssertBoxFits(rake, "totals"), middle - 2, middle + 2);
        // Without this, a box of one fixed height could pass the comparisons of the middle.
        Assert.True(rake.rakeBoxBack.screenRect.height > prepareHeight + 100, "the totals need the taller box");
    }

    /// <summary>The drop rows start at their window's left edge: when the sweep shows them, and after a drag towards
    /// the start, when they spring back (a grid rectangle wider than its first cell pushed the row far right).</summary>
    [Fact]
    public void The_drop_rows_start_at_the_left_of_their_window_and_spring_back_there()
    {
        using var w = new MenuWorld(skipStory: true);
        var rake = OpenSweep(w, vip: 4, limit: 15, done: 0, cards: 50, energy: 100);
        w.Hub.GetLevelData(Level).Exp = 0;
        void StartsAtLeft(GameObject grid, string when)
        {
            UISystem.Current.Layout();
            var window = grid.GetComponentInParent<UIPanel>().screenClipRect;
            // The false leaves inactive cells out, as their positions say nothing about what the
            // player sees.
            var cells = grid.GetComponentsInChildren<RewardItem>(false);
            Assert.True(cells.Length > 0, when + ": no drops shown");
            // Takes the leftmost cell, whatever its place in the hierarchy. It may stand 0 to 24
            // px inside the window's left edge.
            float first = cells.Min(c => c.GetComponent<UIWidget>().screenRect.x);
            Assert.True(first - window.x >= 0 && first - window.x <= 24, when + ": the first drop at " + first + ", its window from " + window.x);
        }
        void DraggedRightSpringsBack(GameObject grid, string when)
        {
            var from = grid.GetComponentInParent<UIPanel>().screenClipRect.center;
            // Pulls the row 250 px to the right in eight steps, starting from the middle of its
            // window. The 90 frames after it give the row time to spring back.
            w.Host.Drag(from, from + new System.Numerics.Vector2(250, 0), 8);
            w.Host.RunFrames(90);
            StartsAtLeft(grid, when + " dragged towards the start");
        }
        w.Click(rake.rakeBtn2);
        // Long enough to pass the first 1.5 s round, so the row is measured after the dialog has
        // refilled it.
        w.Host.RunFrames(100);
        StartsAtLeft(rake.goRewardGrid, "a round");
        DraggedRightSpringsBack(rake.goRewardGrid, "a round");
        w.Click(rake.finishBtn);
        w.Host.RunFrames(2);
        Assert.True(rake.panelRakeFinish.activeSelf);
        StartsAtLeft(rake.goTotalRewardGrid, "the totals");
        DraggedRightSpringsBack(rake.goTotalRewardGrid, "the totals");
    }

    /// <summary>Whatever goods a sweep drops, its cell prints the name at a readable size on at most two lines inside
    /// the cell, clear of the count (a part's name with its quality shrank to about 8 px in Russian).</summary>
    [Theory]
    [MemberData(nameof(ScreenTextTests.AllLanguages), MemberType = typeof(ScreenTextTests))]
    public void A_drop_s_name_is_readable_inside_its_cell_for_every_goods(string language)
    {
        using var w = new MenuWorld(skipStory: true, language: language);
        var rake = OpenSweep(w, vip: 0, limit: 3, done: 0, cards: 5, energy: 100);
        w.Click(rake.rakeBtn1);
        w.Host.RunFrames(2);
        var cell = rake.goRewardGrid.GetComponentsInChildren<RewardItem>(false).First();
        // Problems are collected and reported together, so one run names each bad item of a
        // language.
        var faults = new List<string>();
        // One cell is refilled for all props and weapon fragments, so no sweep has to drop them.
        foreach (var id in w.Hub.PropDatas.Keys.Concat(w.Hub.WeaponFragmentDatas.Keys))
        {
            // A count of four digits makes the amount label wide, which puts the overlap check
            // below to a harder test.
            cell.ItemData = RewardData.Of(id, 1234);
            UISystem.Current.Layout();
            var name = cell.rewardNameLabel;
            var where = id + " \"" + name.text + "\"";
            if (name.printedFontSize < 13) faults.Add(where + " shrunk to " + name.printedFontSize + " px");
            var box = cell.GetComponent<UIWidget>().screenRect;
            if (name.screenRect.y < box.y - 1 || name.screenRect.yMax > box.yMax + 1) faults.Add(where + " leaves its cell");
            if (Battle.BattleHudLayoutTests.Overlap(name.screenRect, cell.rewardAmountLabel.screenRect)) faults.Add(where + " runs into the count");
        }
        Assert.True(faults.Count == 0, language + ":\n" + string.Join("\n", faults));
    }

    [Fact]
    public void The_rewards_are_granted_with_the_spend_and_the_rounds_only_show_them_on_real_time()
    {
        using var w = new MenuWorld(skipStory: true);
        var rake = OpenSweep(w, vip: 3, limit: 15, done: 0, cards: 50, energy: 100);
        int coin0 = w.Archive.Coin;
        var before = new Dictionary<string, int>();
        // Builds the ids 64101 to 64105 and 65101 to 65105 and notes their stock. A drop outside
        // these ten would fail at the lookup of before[id] further down.
        foreach (var id in Enumerable.Range(1, 5).SelectMany(i => new[] { "6410" + i, "6510" + i })) before[id] = w.Archive.GetPropAmount(id);
        // OpenSweep sets the experience to zero, so the value for this test has to come after it.
        w.Hub.GetLevelData(Level).Exp = 72;
        int exp0 = w.Archive.Exp, level0 = w.Archive.RoleData.RoleLevel;
        w.Click(rake.rakeBtn2);
        Assert.Equal(10, rake.rakeRoundDatas.Count);

        // granted in the same step as the spend: a quit now loses nothing
        int coins = rake.rakeRoundDatas.Sum(r => r.CoinDrop.amount);
        var vip = VipCenter.instance;
        // Each round carries the base of 360 coins raised by the VIP bonus, the same in all ten.
        Assert.All(rake.rakeRoundDatas, r => Assert.Equal(vip.QueryEnhanceCoinPlus1(360), r.CoinDrop.amount));
        Assert.Equal(coin0 + coins, w.Archive.Coin);
        var sums = new Dictionary<string, int>();
        foreach (var d in rake.rakeRoundDatas.SelectMany(r => r.OtherDrops)) sums[d.goodsID] = sums.GetValueOrDefault(d.goodsID) + d.amount;
        foreach (var (id, n) in sums) Assert.Equal(before[id] + n, w.Archive.GetPropAmount(id));
        // Compared as lists, so the totals must also name the goods in the order in which they
        // first dropped.
        Assert.Equal(sums.Keys.ToList(), rake.totalGoodsInfo.Keys.ToList());
        Assert.Equal(sums, rake.totalGoodsInfo.ToDictionary(p => p.Key, p => p.Value.amount));
        // The bonus is applied to the 72 of a single round and then taken ten times, so any
        // rounding happens per round.
        Assert.Equal(10 * VipCenter.instance.QueryEnhanceExpPlus1(72), rake.rakeRoundDatas.Sum(r => r.ExpDrop.amount));
        // A level-up can leave the experience at any value, even the old one, so a higher level
        // counts as proof too.
        Assert.True(w.Archive.Exp != exp0 || w.Archive.RoleData.RoleLevel > level0, "the experience is granted with the spend");
        var card = w.Find<PanelLevelUp>();
        if (card.gameObject.activeInHierarchy) w.Click(card.goOkBtn);

        // the rounds move on real time even with the game's clock stopped, one every 1.5 s
        Time.timeScale = 0;
        Assert.Equal(string.Format(DataMsg.GetLang("TIP_RAKE_ROUND"), 1), rake.roundLabel.text);
        // Enough frames for one advance and too few for a second, as the count of exactly 1 shows.
        w.Host.RunFrames(95);
        Assert.Equal(1, rake.currentRakeRound);
        // Ten rounds at 1.5 s take 15 s; the limit allows sixteen seconds at 60 frames each.
        w.Host.RunUntil(() => rake.panelRakeFinish.activeSelf, 60 * 16, "the sweep's rounds to end");
        Time.timeScale = 1;
        Assert.True(rake.closeBtn.activeSelf && rake.panelRakePrepare.activeSelf && !rake.panelRaking.activeSelf);
        Assert.Equal("x" + coins, rake.totalCoinAmountLabel.text);
        // One cell for each kind of goods, however many rounds dropped it.
        Assert.Equal(sums.Count, rake.goTotalRewardGrid.transform.childCount);
        Assert.Equal(coin0 + coins, w.Archive.Coin);   // the end of the rounds grants nothing more
    }

    [Theory]
    [InlineData(4, true)]
    [InlineData(3, false)]
    public void Instant_finish_needs_the_vip_privilege_and_grants_nothing_twice(int vip, bool instant)
    {
        using var w = new MenuWorld(skipStory: true);
        var rake = OpenSweep(w, vip, limit: 15, done: 0, cards: 50, energy: 100);
        w.Click(rake.rakeBtn3);
        int coinsAfterSweep = w.Archive.Coin;
        w.Click(rake.finishBtn);
        Assert.Equal(instant, rake.panelRakeFinish.activeSelf);
        Assert.Equal(instant ? null : DataMsg.GetLang("TIP_VIP_RAKE_INSTANT"), Shown(w));
        Assert.Equal(!instant, rake.IsRaking);
        // Neither the instant finish nor its refusal may touch the coins, which were granted by
        // the sweep itself.
        Assert.Equal(coinsAfterSweep, w.Archive.Coin);
        // advanced: every drop doubled, the VIP bonus on top of the doubled coins
        Assert.Equal(VipCenter.instance.QueryEnhanceCoinPlus1(720), rake.rakeRoundDatas[0].CoinDrop.amount);
        var fixedDrop = rake.rakeRoundDatas[0].OtherDrops[0];
        Assert.Equal(("64102", 40), (fixedDrop.goodsID, fixedDrop.amount));
    }

    [Fact]
    public void A_sweep_that_raises_the_role_level_shows_no_finish_effect()
    {
        using var w = new MenuWorld(skipStory: true);
        var rake = OpenSweep(w, vip: 4, limit: 15, done: 0, cards: 50, energy: 100);
        var row = w.Hub.GetLevelData(Level);
        // Finish effects are added beside their template, so the children of its parent serve as
        // the counter.
        var parent = rake.goEffectTemp.transform.parent;
        int effects = parent.childCount;
        row.Exp = 0;
        w.Click(rake.rakeBtn1);
        w.Click(rake.finishBtn);
        // The control case: without a level-up the finish adds one effect.
        Assert.Equal(effects + 1, parent.childCount);

        row.Exp = 1_000_000;
        int level = w.Archive.RoleData.RoleLevel;
        w.Click(rake.rakeBtn1);
        Assert.True(w.Archive.RoleData.RoleLevel > level);
        // The level-up card is up at this point and has to go before the finish button can be
        // pressed.
        w.Click(w.Find<PanelLevelUp>().goOkBtn);
        w.Click(rake.finishBtn);
        // Still one more than at the start, and that one is from the first sweep, so the second
        // added none.
        Assert.Equal(effects + 1, parent.childCount);
    }
}
