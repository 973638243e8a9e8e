/*
 * Combines two sources: the VIP row gives limits, switches and bonus percentages, and the VIP
 * record holds what was used today. CheckEnable and QueryLeftAmount go through Counter, which runs
 * the daily reset before it reads the record. CostEnable books a use afterwards, and
 * QueryEnhanceAmount raises a reward without touching the counters.
 */
namespace Game;

/// <summary>Answers the VIP privilege questions from the player's VIP row and the VIP record's day counters.</summary>
public sealed class VipCenter
{
    static VipCenter _instance;
    public static VipCenter instance => _instance ??= new VipCenter();

    VipCenter() { }

    static VipData Row => DataCenter.instance.GetDefaultVipData();
    static VipDataArchive Rec => DataCenter.instance.PlayerArchive?.RoleVipData;

    /// <summary>
    /// Returns true for the privileges counted per day and false for the others. A missing row or
    /// record still returns true with 0 in its place, so a player without a VIP row has a limit of
    /// 0 and is refused.
    /// </summary>
    static bool Counter(VipCheckTypes type, out int limit, out int used)
    {
        limit = 0; used = 0;
        // Has to run before the counters are read, or yesterday's uses would count against today's
        // limit.
        DataCenter.instance.CheckDailyReset();
        var row = Row; var rec = Rec;
        switch (type)
        {
            case VipCheckTypes.DailyBuyEnergy: limit = row?.DailyBuyEnergy ?? 0; used = rec?.TodayBuyEnergy ?? 0; return true;
            case VipCheckTypes.DailyRakeCard: limit = row?.DailyRakeCard ?? 0; used = rec?.TodayRakeCard ?? 0; return true;
            case VipCheckTypes.FreeRevive1: limit = row?.ReviveCount1 ?? 0; used = rec?.TodayRevive1 ?? 0; return true;
            case VipCheckTypes.FreeRevive2: limit = row?.ReviveCount2 ?? 0; used = rec?.TodayRevive2 ?? 0; return true;
        }
        return false;
    }

    public bool CheckEnable(VipCheckTypes type)
    {
        // The comparison is strict: a limit of 3 allows a use at 0, 1 or 2 used and refuses at 3.
        if (Counter(type, out var limit, out var used)) return used < limit;
        var row = Row;
        return type switch
        {
            VipCheckTypes.RakeOneKey1 => row != null && row.RakeOneKey1,
            VipCheckTypes.RakeOneKey2 => row != null && row.RakeOneKey2,
            VipCheckTypes.RakeInstant => row != null && row.RakeInstant,
            _ => false,
        };
    }

    public void CostEnable(VipCheckTypes type) => CostEnable(type, 1);

    /// <summary>
    /// Adds to the counter without comparing it with the limit, so the caller asks CheckEnable
    /// first. Types without a day counter change nothing.
    /// </summary>
    public void CostEnable(VipCheckTypes type, int amount)
    {
        var rec = Rec;
        if (rec == null) return;
        switch (type)
        {
            case VipCheckTypes.DailyBuyEnergy: rec.TodayBuyEnergy += amount; break;
            case VipCheckTypes.DailyRakeCard: rec.TodayRakeCard += amount; break;
            case VipCheckTypes.FreeRevive1: rec.TodayRevive1 += amount; break;
            case VipCheckTypes.FreeRevive2: rec.TodayRevive2 += amount; break;
        }
    }

    /// <summary>
    /// A limit of 5 with 2 used leaves 3; a type without a day counter gives 0.
    /// </summary>
    public int QueryLeftAmount(VipCheckTypes type) => Counter(type, out var limit, out var used) ? limit - used : 0;

    public int QueryEnhanceAmount(VipCheckTypes type, int inAmount)
    {
        var row = Row;
        if (row == null) return inAmount;
        int percent;
        switch (type)
        {
            case VipCheckTypes.ExpPlus1: percent = row.ExpPlus1; break;
            case VipCheckTypes.CoinPlus1: percent = row.CoinPlus1; break;
            case VipCheckTypes.ExpPlus2: percent = row.ExpPlus2; break;
            case VipCheckTypes.UnchartedPlus1: percent = row.UnchartedPlus1; break;
            case VipCheckTypes.UnchartedPlus2: percent = row.UnchartedPlus2; break;
            // This bonus is a plain count, not a percentage, so it skips the calculation below.
            case VipCheckTypes.UnchartedCount: return inAmount + row.UnchartedCount;
            default: return inAmount;
        }
        int p = unchecked(inAmount * percent);
        // The bonus is rounded down before it is added: 250 at 15 percent gives 3750 / 100 = 37.5,
        // so 37 is added and 287 returned.
        return inAmount + (int)MathF.Floor((float)p / 100f);
    }

    public int QueryEnhanceExpPlus1(int inAmount) => QueryEnhanceAmount(VipCheckTypes.ExpPlus1, inAmount);
    public int QueryEnhanceCoinPlus1(int inAmount) => QueryEnhanceAmount(VipCheckTypes.CoinPlus1, inAmount);
    public int QueryEnhanceExpPlus2(int inAmount) => QueryEnhanceAmount(VipCheckTypes.ExpPlus2, inAmount);
    public int QueryEnhanceUnchartedCount(int inAmount) => QueryEnhanceAmount(VipCheckTypes.UnchartedCount, inAmount);
    public int QueryEnhanceUnchartedPlus1(int inAmount) => QueryEnhanceAmount(VipCheckTypes.UnchartedPlus1, inAmount);
    public int QueryEnhanceUnchartedPlus2(int inAmount) => QueryEnhanceAmount(VipCheckTypes.UnchartedPlus2, inAmount);
}
