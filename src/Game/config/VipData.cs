/*
 * Holds one VIP level as read from a table row and works out what that level costs in the player's
 * store currency. ParseData fills the fields; the price methods then start from Price and ask
 * DataCenter for the currency code and rate. Amounts are ints in hundredths of a currency unit,
 * and only GetI18nPriceDisplay turns them into whole units. FloorInt and ClampToInt do the
 * rounding for the currencies and keep oversized results inside the int range.
 */
using System.Text.Json.Nodes;

namespace Game;

/// <summary>One VIP level: the recharge that reaches it, its allowances and privileges, and its one-time gifts.</summary>
public class VipData
{
    public int Level;
    public int Price;
    public int DailyBuyEnergy;
    public int DailyRakeCard;
    public int ExpPlus1;
    public int CoinPlus1;
    public int UnchartedCount;
    public int UnchartedPlus1;
    public int UnchartedPlus2;
    public bool RakeOneKey1;
    public int ExpPlus2;
    public bool RakeInstant;
    public int ReviveCount1;
    public bool RakeOneKey2;
    public int ReviveCount2;
    /// <summary>
    /// Slot n of the IDs belongs with slot n of the amounts; Gifts pairs them by that number.
    /// </summary>
    public string GiftID1, GiftID2, GiftID3, GiftID4;
    public int GiftAmount1, GiftAmount2, GiftAmount3, GiftAmount4;

    public void ParseData(JsonObject row)
    {
        Level = TableCell.Int(row, "Level");
        Price = TableCell.Int(row, "Price");
        DailyBuyEnergy = TableCell.Int(row, "DailyBuyEnergy");
        DailyRakeCard = TableCell.Int(row, "DailyRakeCard");
        ExpPlus1 = TableCell.Int(row, "ExpPlus1");
        CoinPlus1 = TableCell.Int(row, "CoinPlus1");
        UnchartedCount = TableCell.Int(row, "UnchartedCount");
        UnchartedPlus1 = TableCell.Int(row, "UnchartedPlus1");
        UnchartedPlus2 = TableCell.Int(row, "UnchartedPlus2");
        RakeOneKey1 = TableCell.Bool(row, "RakeOneKey1");
        ExpPlus2 = TableCell.Int(row, "ExpPlus2");
        RakeInstant = TableCell.Bool(row, "RakeInstant");
        ReviveCount1 = TableCell.Int(row, "ReviveCount1");
        RakeOneKey2 = TableCell.Bool(row, "RakeOneKey2");
        ReviveCount2 = TableCell.Int(row, "ReviveCount2");
        GiftID1 = TableCell.Text(row, "GiftID1"); GiftID2 = TableCell.Text(row, "GiftID2");
        GiftID3 = TableCell.Text(row, "GiftID3"); GiftID4 = TableCell.Text(row, "GiftID4");
        GiftAmount1 = TableCell.Int(row, "GiftAmount1"); GiftAmount2 = TableCell.Int(row, "GiftAmount2");
        GiftAmount3 = TableCell.Int(row, "GiftAmount3"); GiftAmount4 = TableCell.Int(row, "GiftAmount4");
    }

    /// <summary>
    /// Yields four rewards in slot order, without filtering out unused slots. It runs lazily, so
    /// the fields are read while the caller enumerates, not when Gifts is called.
    /// </summary>
    public IEnumerable<RewardData> Gifts()
    {
        yield return RewardData.Of(GiftID1, GiftAmount1);
        yield return RewardData.Of(GiftID2, GiftAmount2);
        yield return RewardData.Of(GiftID3, GiftAmount3);
        yield return RewardData.Of(GiftID4, GiftAmount4);
    }

    /// <summary>
    /// Looks up the level exactly as passed and adds nothing to it: HasNextLevel(3) asks whether a
    /// row for level 3 exists.
    /// </summary>
    public static bool HasNextLevel(int level) => DataCenter.instance.GetVipData(level) != null;

    /// <summary>r = plus + digit * floor(price / digit), at least min; 0 for a price of exactly 0. The result is
    /// clamped to the 32-bit range instead of wrapping.</summary>
    public static int FloorInt(float price, float digit, float plus, int min)
    {
        // A price of 0 must leave before the minimum is applied, or something free would cost min.
        // Example with digit 1000, plus 0, min 3000: 14237 gives 14000, while 1200 gives 1000 and
        // is raised to 3000.
        if (price == 0f) return 0;
        float r = plus + digit * MathF.Floor(price / digit);
        int v = ClampToInt(r);
        return v < min ? min : v;
    }

    /// <summary>
    /// Takes a double because int.MaxValue is exact there, so the range checks are exact too. NaN
    /// fails both comparisons and therefore needs its own test. The final cast drops any fraction.
    /// </summary>
    static int ClampToInt(double v)
    {
        if (double.IsNaN(v)) return 0;
        if (v >= int.MaxValue) return int.MaxValue;
        if (v <= int.MinValue) return int.MinValue;
        return (int)v;
    }

    /// <summary>The level price in hundredths of the store's currency. Until a store has reported its prices the
    /// recharge total is counted in the table's own currency, so the price is the table price.</summary>
    public int GetI18nPrice()
    {
        if (!DataCenter.instance.HasStorePrice) return Price;
        return GetI18nPrice(DataCenter.instance.GetI18nPriceCurrencyCode());
    }

    /// <summary>
    /// Converts through a dollar amount. Price 3000 gives 3000 / 4 = 750, floored to usd 700. From
    /// that, TWD is 14237 floored to 14000, HKD is 5439 floored to 5000, and INR is 22940 floored
    /// to 22000. CNY returns Price untouched, without rounding.
    /// </summary>
    public int GetI18nPrice(string currencyCode)
    {
        int p = Price;
        if (p == 0) return 0;
        int usd = FloorInt(p / 4, 100, 0, 99);
        switch (currencyCode)
        {
            case PayData.CURRENCY_CODE_CNY: return p;
            case PayData.CURRENCY_CODE_USD: return usd;
            case PayData.CURRENCY_CODE_TWD: return FloorInt(usd * 30.509f * 2 / 3, 1000, 0, 3000);
            case PayData.CURRENCY_CODE_HKD: return FloorInt(usd * 7.7711f, 1000, 0, 1000);
            case PayData.CURRENCY_CODE_INR: return FloorInt(usd * 65.545f * 0.5f, 1000, 0, 6500);
            default:
            {
                // Computed in 64 bits: a large rate times a large price must not wrap.
                double converted = (double)DataCenter.instance.GetPriceRate() * usd;
                // A rate of 0 gives 0 here instead of the minimum of 100 below. Otherwise the
                // amount is floored to whole units: rate 1.5 with usd 700 gives 1050, then 1000.
                if (converted == 0) return 0;
                double r = 100 * Math.Floor(converted / 100);
                int v = ClampToInt(r);
                return v < 100 ? 100 : v;
            }
        }
    }

    /// <summary>
    /// Shows whole units by integer division, so 1999 reads as 19. With store prices in use, an
    /// empty currency code means no price can be chosen yet, and a loading text is returned instead
    /// of a number.
    /// </summary>
    public string GetI18nPriceDisplay()
    {
        if (DataCenter.IsAppStorePrice)
        {
            var code = DataCenter.instance.GetI18nPriceCurrencyCode();
            if (string.IsNullOrEmpty(code)) return DataMsg.GetLang(DataMsg.TIP_PRICE_LOADING);
            return TableCell.Str(GetI18nPrice(code) / 100);
        }
        return TableCell.Str(Price / 100);
    }

    public override string ToString()
        => "Level=" + TableCell.Str(Level) + " Price=" + TableCell.Str(Price) + " DailyBuyEnergy=" + TableCell.Str(DailyBuyEnergy)
           + " DailyRakeCard=" + TableCell.Str(DailyRakeCard) + " ExpPlus1=" + TableCell.Str(ExpPlus1) + " CoinPlus1=" + TableCell.Str(CoinPlus1)
           + " UnchartedCount=" + TableCell.Str(UnchartedCount) + " UnchartedPlus1=" + TableCell.Str(UnchartedPlus1)
           + " UnchartedPlus2=" + TableCell.Str(UnchartedPlus2) + " RakeOneKey1=" + RakeOneKey1 + " ExpPlus2=" + TableCell.Str(ExpPlus2)
           + " RakeInstant=" + RakeInstant + " ReviveCount1=" + TableCell.Str(ReviveCount1) + " RakeOneKey2=" + RakeOneKey2
           + " ReviveCount2=" + TableCell.Str(ReviveCount2)
           + " GiftID1=" + GiftID1 + " GiftAmount1=" + TableCell.Str(GiftAmount1) + " GiftID2=" + GiftID2 + " GiftAmount2=" + TableCell.Str(GiftAmount2)
           + " GiftID3=" + GiftID3 + " GiftAmount3=" + TableCell.Str(GiftAmount3) + " GiftID4=" + GiftID4 + " GiftAmount4=" + TableCell.Str(GiftAmount4);
}
