/*
 * Answers what a draw or offer yields and books recharges and month-card use on the player's save.
 * A draw takes its counters from the save and its interval from the table, turns them into grade 4
 * or 5 through DrawGrade, then picks a row of that grade; the counters are only read here, so
 * their update is left to the caller. A recharge adds to the VIP total, and TryLevelUp then climbs
 * the VIP rows that this total reaches. Month-card days are not stored but worked out from the
 * purchase and draw counts. Lookups without a save or a row give null, and bookings without a save
 * do nothing.
 */
using Engine;

namespace Game;

public sealed partial class DataCenter
{
    /// <summary>The grade of a draw by the pity rule: 5 at most once per interval of c draws, and surely by its end.</summary>
    static int DrawGrade(int n, int s, int c)
    {
        // With s top grades already drawn, the current interval covers n from s * c to s * c + c -
        // 1. For c = 10 and s = 1, n below 10 gives 4, 10 to 19 gives 5 with a chance of one in
        // ten, and 20 or more gives 5 for certain.
        if (n < s * c) return 4;
        // This also catches c = 0 for any n from zero up, so the random pick below is not reached
        // with an empty range.
        if (c + s * c - 1 < n) return 5;
        return Rand.Range(0, c) == 0 ? 5 : 4;
    }

    public JackpotSingleData GetRandomSingleLotteryData()
    {
        var rec = playerArchive?.RoleLotteryData;
        var row = GetLotteryData(LotteryTypes.Single);
        if (rec == null || row == null)
        {
            Log.Error("未检索到抽奖数据！" + LotteryTypes.Single);
            return null;
        }
        int n = rec.SingleCount, s = rec.SingleCountPotS, c = row.PotRate1;
        int grade = DrawGrade(n, s, c);
        Log.Info("单抽奖次数=" + ArchiveJson.Str(n) + " S级武器出现次数=" + ArchiveJson.Str(s) + " S武器间隔设定次数=" + ArchiveJson.Str(c) + " 奖池品质=" + ArchiveJson.Str(grade));
        return GetRandomSingleLotteryData(grade);
    }

    public JackpotSingleData GetRandomSingleLotteryData(int rank)
        => PickFromPool(JackpotSingleDatas.Values.Where(r => r.Rank == rank), rank, "单抽奖池错误！");

    /// <summary>One uniform pick from the prize rows of a grade; null (with the pool's error line) when it has none.</summary>
    static T PickFromPool<T>(IEnumerable<T> rowsOfGrade, int rank, string error) where T : class
    {
        // The filtered rows are lazy; copying them once lets the count and the index work on the
        // same list.
        var pool = rowsOfGrade.ToList();
        if (pool.Count == 0)
        {
            Log.Error(error + ArchiveJson.Str(pool.Count) + " " + ArchiveJson.Str(rank));
            return null;
        }
        return pool[Rand.Range(0, pool.Count)];
    }

    public JackpotAdvData GetRandomAdvLotteryData()
    {
        var rec = playerArchive?.RoleLotteryData;
        if (rec == null) return null;
        // The first advanced draw is grade 5 outright. It is decided before the table row is
        // looked up, so it needs no interval setting.
        if (rec.AdvCount == 0) return GetRandomAdvLotteryData(5);
        var row = GetLotteryData(LotteryTypes.Advanced);
        if (row == null)
        {
            Log.Error("未检索到抽奖数据！" + LotteryTypes.Advanced);
            return null;
        }
        int n = rec.AdvCount, s = rec.AdvCountPotS, c = row.PotRate1;
        int grade = DrawGrade(n, s, c);
        Log.Info("十连抽奖次数=" + ArchiveJson.Str(n) + " S级武器出现次数=" + ArchiveJson.Str(s) + " S武器间隔设定次数=" + ArchiveJson.Str(c) + " 奖池品质=" + ArchiveJson.Str(grade));
        return GetRandomAdvLotteryData(grade);
    }

    public JackpotAdvData GetRandomAdvLotteryData(int rank)
        => PickFromPool(JackpotAdvDatas.Values.Where(r => r.Rank == rank), rank, "十连抽奖池错误！");

    /// <summary>Whether both prize grades of a draw kind have pool rows: a draw is offered (and paid) only then.</summary>
    public bool HasLotteryPool(LotteryTypes type)
    {
        // DrawGrade returns only 4 or 5, so a pool with rows for both cannot come up empty. A type
        // other than Single is checked against the advanced pool.
        if (type == LotteryTypes.Single)
            return JackpotSingleDatas.Values.Any(r => r.Rank == 4) && JackpotSingleDatas.Values.Any(r => r.Rank == 5);
        return JackpotAdvDatas.Values.Any(r => r.Rank == 4) && JackpotAdvDatas.Values.Any(r => r.Rank == 5);
    }

    public VipData GetVipData(int level)
    {
        var list = VipDatas;
        // When rows are stored by level from 0, the level is also the index and the scan is
        // skipped. The Level check keeps a table with gaps or another order correct through the
        // loop below.
        if (level >= 0 && level < list.Count && list[level].Level == level) return list[level];
        foreach (var v in list) if (v.Level == level) return v;
        return null;
    }

    /// <summary>The VIP row of the player's level; a level without a row is logged and answered with none.</summary>
    public VipData GetDefaultVipData()
    {
        var rec = playerArchive?.RoleVipData;
        if (rec == null) return null;
        var row = GetVipData(rec.Level);
        if (row == null) Log.Warning("未检索到VIP数据！" + ArchiveJson.Str(rec.Level));
        return row;
    }

    public HotSellData GetDefaultHotSellData()
    {
        var list = HotSellDatas;
        if (list.Count == 0)
        {
            Log.Error("尚未设定限时特惠武器内容错误！");
            return null;
        }
        int count = playerArchive?.RoleData?.HotSellCount ?? 0;
        // The offers rotate with the saved count: with 3 rows, count 7 shows index 1. The
        // remainder of a negative count is negative, so -1 is moved to index 2.
        int i = count % list.Count;
        if (i < 0) i += list.Count;
        return list[i];
    }

    public ChooseCardData GetRandomChooseCardData()
    {
        var list = ChooseCardDatas;
        if (list.Count == 0)
        {
            Log.Error("尚未设定过关抽卡内容错误！");
            return null;
        }
        return list[Rand.Range(0, list.Count)];
    }

    // ---------- recharge and month card ----------

    public void AddRecharge(int price)
    {
        var vip = playerArchive?.RoleVipData;
        if (price <= 0 || vip == null) return;
        // The sum is made in 64 bits, so a total near the int limit stops there instead of turning
        // negative.
        vip.Recharge = ClampToInt((long)vip.Recharge + price);
        // Integer division drops the remainder: a price of 250 adds 2 to the task.
        playerArchive.SubmitTaskAddUp(TaskData.SubIDRecharge, price / 100);
        // The level check must follow the new total. One event is raised even when several levels
        // are gained.
        if (vip.TryLevelUp()) ChangeVipLevel();
    }

    public void BuyMonthCard()
    {
        var card = playerArchive?.RoleMonthCardData;
        if (card == null) return;
        // Each purchase adds one full card duration to MonthDayLeft.
        card.RechargeCount++;
        ChangePayPack();
    }

    public void CostMonthCard()
    {
        var card = playerArchive?.RoleMonthCardData;
        if (card == null) return;
        // Today's count closes HasMonthReward until it is zero again, while the total count takes
        // one day off MonthDayLeft.
        card.TodayDrawCount++;
        card.DrawCount++;
        ChangePayPack();
    }
}

public sealed partial class VipDataArchive
{
    /// <summary>Raises the level as far as the recharge total reaches; true when it rose.</summary>
    public bool TryLevelUp()
    {
        // Climbs one level at a time and stops at the first level that has no row or is not paid
        // for, so a gap in the table ends the climb. The bound keeps l + 1 from overflowing.
        int l = Level;
        while (l < int.MaxValue && TryLevelUp(l + 1)) l++;
        if (l == Level) return false;
        Level = l;
        return true;
    }

    /// <summary>
    /// Only tests whether the recharge total reaches that level's price; the level itself is not
    /// changed.
    /// </summary>
    public bool TryLevelUp(int nextLevel)
    {
        var row = DataCenter.instance.GetVipData(nextLevel);
        return row != null && Recharge >= row.GetI18nPrice();
    }
}

public sealed partial class MonthCardDataArchive
{
    static int Days
    {
        get
        {
            var row = DataCenter.instance.MonthCard;
            if (row == null || row.DurationDays <= 0)
            {
                Engine.Log.Warning("未检索到月卡数据！");
                return 0;
            }
            return row.DurationDays;
        }
    }

    public int MonthDayLeft()
    {
        // For example, 30 days, 2 purchases and 45 draws leave 15. The cast comes before the
        // product so that it cannot overflow an int.
        long left = (long)Days * RechargeCount - DrawCount;
        return left > 0 ? DataCenter.ClampToInt(left) : 0;
    }

    public bool HasMonthReward() => TodayDrawCount == 0 && MonthDayLeft() > 0;

    /// <summary>"(day/days)" of the month-card task; "(0/0)" without a valid card row.</summary>
    public string DrawProgressString()
    {
        // Read once, so a missing row is logged once and the check below protects the divisions by
        // d.
        int d = Days;
        if (d <= 0) return "(0/0)";
        return "(" + ArchiveJson.Str(DrawCount % d + 1) + "/" + ArchiveJson.Str(RechargeCount * (d - DrawCount / d)) + ")";
    }
}
