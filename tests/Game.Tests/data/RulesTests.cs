/*
 * Tests the VIP, lottery, offer and month card rules on worlds whose tables and save are already
 * loaded. A test sets counters in the archive records directly, or swaps a table before loading,
 * and then reads what VipCenter, the hub or the card record makes of them. Draws go through the
 * static Rand.Source, which has to be replaced before the draw when the outcome must be known.
 */
using Engine;
using Game;

namespace Game.Tests.Data;

public class VipAndLotteryTests
{
    [Fact]
    public void Vip_privileges_follow_the_row_of_the_players_level_and_the_day_counters()
    {
        using var w = new DataWorld().Loaded();
        var vip = VipCenter.instance;
        var rec = w.Archive.RoleVipData;
        rec.Level = 1;
        // The limit at level 1 is 2, so two purchases use it up; ResetDaily clears the counter and
        // gives both back.
        rec.TodayBuyEnergy = 2;
        Assert.False(vip.CheckEnable(VipCheckTypes.DailyBuyEnergy));
        Assert.Equal(0, vip.QueryLeftAmount(VipCheckTypes.DailyBuyEnergy));
        rec.ResetDaily();
        Assert.True(vip.CheckEnable(VipCheckTypes.DailyBuyEnergy));
        Assert.Equal(2, vip.QueryLeftAmount(VipCheckTypes.DailyBuyEnergy));
        // Spending is not capped at the limit: 2 left minus 3 gives -1, so a caller has to check
        // before it spends.
        vip.CostEnable(VipCheckTypes.DailyBuyEnergy, 3);
        Assert.Equal(-1, vip.QueryLeftAmount(VipCheckTypes.DailyBuyEnergy));

        Assert.False(vip.CheckEnable(VipCheckTypes.FreeRevive3));
        Assert.Equal(0, vip.QueryLeftAmount(VipCheckTypes.FreeRevive3));
        Assert.False(vip.CheckEnable(VipCheckTypes.FreeRevive2), "a limit of 0 is never available");
        Assert.False(vip.CheckEnable(VipCheckTypes.RakeOneKey1));
        vip.CostEnable(VipCheckTypes.RakeInstant);
        Assert.Equal(170, vip.QueryEnhanceCoinPlus1(155));
        Assert.Equal(5, vip.QueryEnhanceUnchartedCount(3));
        Assert.Equal(50, vip.QueryEnhanceAmount(VipCheckTypes.DailyBuyEnergy, 50));
        Assert.Equal(100, vip.QueryEnhanceExpPlus1(100));

        rec.Level = 3;
        Assert.True(vip.CheckEnable(VipCheckTypes.RakeOneKey2) && vip.CheckEnable(VipCheckTypes.RakeInstant));
        // No row exists for level 9, so checks refuse, amounts pass through unchanged and a
        // warning is logged.
        rec.Level = 9;
        Assert.False(vip.CheckEnable(VipCheckTypes.DailyBuyEnergy));
        Assert.Equal(77, vip.QueryEnhanceCoinPlus1(77));
        Assert.Contains(w.Log.Warnings, t => t.StartsWith("未检索到VIP数据！9", StringComparison.Ordinal));
    }

    [Fact]
    public void Recharge_raises_the_vip_level_once_for_a_climb_and_counts_the_task()
    {
        using var w = new DataWorld().Loaded();
        int raised = 0;
        w.Hub.OnVipLevelChanged += () => raised++;
        w.Hub.AddRecharge(650);
        Assert.Equal((650, 1), (w.Archive.RoleVipData.Recharge, w.Archive.RoleVipData.Level));
        // The 650 counts as 6 for the task: whole hundreds, with the remaining 50 dropped.
        Assert.Equal(6, w.Archive.TaskDatas["91004"].Amount);
        Assert.Equal(1, raised);
        w.Hub.AddRecharge(100);
        Assert.Equal(1, raised);
        w.Hub.AddRecharge(0);
        w.Hub.AddRecharge(-50);
        Assert.Equal(750, w.Archive.RoleVipData.Recharge);
        // The climb from level 1 to level 3 passes level 2 but raises the event one time, so
        // raised goes from 1 to 2.
        w.Hub.AddRecharge(20000);
        Assert.Equal((3, 2), (w.Archive.RoleVipData.Level, raised));
        Assert.Same(w.Hub.VipDatas[3], w.Hub.GetVipData(3));
        Assert.Null(w.Hub.GetVipData(7));
    }

    /// <summary>
    /// Ten draws with no top grade at an interval of 10 force grade 5, nine draws with one already
    /// out force grade 4, and no draws at an interval of 0 give grade 5. After three draws with
    /// none, the roll decides.
    /// </summary>
    [Theory]
    [InlineData(10, 0, 10, 5, false)]
    [InlineData(9, 1, 10, 4, false)]
    [InlineData(0, 0, 0, 5, false)]
    [InlineData(3, 0, 10, 5, true)]
    [InlineData(3, 0, 10, 4, true)]
    public void Single_draw_grade_follows_the_pity_rule(int count, int tops, int interval, int grade, bool random)
    {
        using var w = new DataWorld(t => t["Datas/bin_lottery"] =
            "[ {\"ID\":\"1\",\"LotteryType\":\"1\",\"PotRate1\":\"" + interval + "\"}, {\"ID\":\"2\",\"LotteryType\":\"2\",\"PotRate1\":\"5\"} ]").Loaded();
        w.Archive.RoleLotteryData.SingleCount = count;
        w.Archive.RoleLotteryData.SingleCountPotS = tops;
        // When the grade is rolled, the first value decides it (0 gives 5, 3 gives 4) and the
        // second picks the pool row. A forced grade needs a value for the row alone, so one
        // remains.
        var script = new ScriptedRandomSource(grade == 5 ? 0 : 3, 0);
        Rand.Source = script;
        var row = w.Hub.GetRandomSingleLotteryData();
        Assert.Equal(grade, row.Rank);
        Assert.Equal(random ? 0 : 1, script.Remaining);
        Assert.Contains(w.Log.Texts, t => t.StartsWith("单抽奖次数=" + count + " S级武器出现次数=" + tops, StringComparison.Ordinal) && t.EndsWith("奖池品质=" + grade, StringComparison.Ordinal));
    }

    [Fact]
    public void First_ten_draw_is_always_top_grade_without_a_log_line()
    {
        using var w = new DataWorld().Loaded();
        Rand.Source = new ScriptedRandomSource(1);
        var row = w.Hub.GetRandomAdvLotteryData();
        Assert.Equal(("a3", 5), (row.ID, row.Rank));
        Assert.DoesNotContain(w.Log.Texts, t => t.StartsWith("十连抽奖次数=", StringComparison.Ordinal));
    }

    [Fact]
    public void Pool_rows_of_a_grade_are_equally_likely()
    {
        using var w = new DataWorld().Loaded();
        Rand.Source = new SystemRandomSource(7);
        var counts = new Dictionary<string, int>();
        for (int i = 0; i < 3000; i++)
        {
            var id = w.Hub.GetRandomSingleLotteryData(4).ID;
            counts[id] = counts.GetValueOrDefault(id) + 1;
        }
        Assert.Equal(3, counts.Count);
        // 3000 draws over three rows average 1000 each with a standard deviation of about 26, so a
        // margin of 150 leaves ample room for chance.
        Assert.All(counts.Values, c => Assert.InRange(c, 850, 1150));
    }

    [Fact]
    public void A_grade_without_pool_rows_draws_nothing_and_the_draw_is_not_offered()
    {
        // Grade 4 still has a row, yet the single draw is not offered, since a grade 5 result
        // would find nothing to give.
        using var w = new DataWorld(t => t["Datas/bin_jackpot_single"] = "[ {\"ID\":\"s1\",\"Rank\":\"4\"} ]").Loaded();
        Assert.Null(w.Hub.GetRandomSingleLotteryData(5));
        Assert.Contains("单抽奖池错误！0 5", w.Log.Errors);
        Assert.False(w.Hub.HasLotteryPool(LotteryTypes.Single));
        Assert.True(w.Hub.HasLotteryPool(LotteryTypes.Advanced));
    }

    [Fact]
    public void Offers_and_cards_pick_their_rows()
    {
        using var w = new DataWorld(t =>
        {
            t["Datas/bin_hot_sell"] = "[" + string.Join(",", Enumerable.Range(1, 5).Select(i => "{\"PropID\":\"" + i + "\"}")) + "]";
        }).Loaded();
        w.Archive.RoleData.HotSellCount = 7;
        // With five rows and a count of 7, 7 % 5 = 2 is the third row when counting from 0.
        Assert.Equal("3", w.Hub.GetDefaultHotSellData().PropID);
        Assert.Null(w.Hub.GetRandomChooseCardData());
        Assert.Contains("尚未设定过关抽卡内容错误！", w.Log.Errors);
    }
}

public class MonthCardTests
{
    /// <summary>
    /// At 30 days a card, two cards and 35 draws leave 60 - 35 = 25 days, and one card with 90
    /// draws stops at 0 rather than -60. The first progress number is draws % 30 + 1, so 35 gives
    /// 6. The second fits cards * (30 - draws / 30) in whole numbers: 2 * (30 - 1) = 58.
    /// </summary>
    [Theory]
    [InlineData(1, 5, 25, true, "(6/30)")]
    [InlineData(2, 35, 25, true, "(6/58)")]
    [InlineData(1, 30, 0, false, "(1/29)")]
    [InlineData(2, 30, 30, true, "(1/58)")]
    [InlineData(1, 90, 0, false, "(1/27)")]
    public void Days_left_and_progress_follow_cards_bought_and_days_drawn(int cards, int drawn, int left, bool reward, string progress)
    {
        using var w = new DataWorld().Loaded();
        var card = w.Archive.RoleMonthCardData;
        card.RechargeCount = cards;
        card.DrawCount = drawn;
        Assert.Equal(left, card.MonthDayLeft());
        Assert.Equal(reward, card.HasMonthReward());
        Assert.Equal(progress, card.DrawProgressString());
    }

    [Fact]
    public void Buying_and_drawing_count_and_raise_the_pay_pack_event()
    {
        using var w = new DataWorld().Loaded();
        int raised = 0;
        w.Hub.OnPayPackChanged += () => raised++;
        w.Hub.BuyMonthCard();
        w.Hub.CostMonthCard();
        var card = w.Archive.RoleMonthCardData;
        Assert.Equal((1, 1, 1, 2), (card.RechargeCount, card.DrawCount, card.TodayDrawCount, raised));
        // Days remain on the card, but today's draw blocks the reward until ResetDaily clears the
        // daily counter.
        Assert.False(card.HasMonthReward());
        card.ResetDaily();
        Assert.True(card.HasMonthReward());
    }

    [Fact]
    public void A_card_row_with_no_days_is_guarded()
    {
        // An integer division or remainder by zero days would throw, so the card answers with
        // zeros and logs a warning instead.
        using var w = new DataWorld(t => t["Datas/bin_month_card"] = "[ {\"DurationDays\":\"0\"} ]").Loaded();
        var card = w.Archive.RoleMonthCardData;
        card.RechargeCount = 1;
        Assert.Equal(0, card.MonthDayLeft());
        Assert.Equal("(0/0)", card.DrawProgressString());
        Assert.Contains("未检索到月卡数据！", w.Log.Warnings);
    }
}
