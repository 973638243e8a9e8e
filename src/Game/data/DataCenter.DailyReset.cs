namespace Game;

public sealed partial class DataCenter
{
    /// <summary>Starts the VIP and month-card day counters over when the trusted date differs from the date of their
    /// last reset (kept in the VIP record), so a day that changed while no menu listened is still caught. A record
    /// without a reset date (a save from before the date was kept) takes today's date and keeps its counters. True
    /// when it reset.</summary>
    public bool CheckDailyReset()
    {
        var vip = playerArchive?.RoleVipData;
        if (vip == null) return false;
        string today = DateText(PhoneCachedNetTime);
        if (vip.ResetTime == today) return false;
        if (string.IsNullOrEmpty(vip.ResetTime)) { vip.ResetTime = today; return false; }
        vip.ResetDaily();
        playerArchive.RoleMonthCardData?.ResetDaily();
        vip.ResetTime = today;
        return true;
    }
}
