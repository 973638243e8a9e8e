using Engine;

namespace Game;

/// <summary>The analytics facade. The desktop build sends nothing; counted events go to the log.</summary>
public static class AnalyseUtil
{
    /// <summary>The analytics account id; "" unless something sets it (no account on the desktop).</summary>
    public static string AccountID { get; set; } = "";

    public static void SetUserLevel(int level) { }

    /// <summary>A purchase through the external pay SDK; the price in currency units.</summary>
    public static void CountEventExtPay(string channelId, string payId, float price)
        => Count("第三方计费购买", channelId + " " + payId + " " + price.ToString(System.Globalization.CultureInfo.InvariantCulture) + " 购买次数");

    public static void CountEventPassStar(int stars, string levelId)
        => Count(stars.ToString(Num.Inv) + "星通关", levelId);

    public static void CountEventWeapon(string label) => Count("武器获得", label);
    public static void CountEventSkin(string label) => Count("皮肤获得", label);

    public static void GainCoin(string reason, long gained, long held) { _ = DataCenter.DemoMode; }
    public static void GainDiamond(string reason, long gained, long held) { _ = DataCenter.DemoMode; }
    public static void LostCoin(string reason, long spent, long held) { _ = DataCenter.DemoMode; }
    public static void LostDiamond(string reason, long spent, long held) { _ = DataCenter.DemoMode; }

    static void Count(string eventName, string label)
    {
        if (DataCenter.DemoMode) return;
        Log.Info("统计:" + eventName + " " + label);
    }
}
