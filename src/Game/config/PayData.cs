using System.Text.Json.Nodes;
using Engine;

namespace Game;

/// <summary>One real-money product of a pay catalogue. Names and descriptions are plain text, not language keys.</summary>
public class PayData
{
    /// <summary>What a shortage prompt is about.</summary>
    public enum PayCategory { Coin = 0, Diamond = 1, Weapon = 2, Skin = 3, Prop = 4 }

    public const string PayIDNone_Invalid = "-1";
    public const string PayIDNone_Free = "";
    public const string PayID1_Diamod500_Y500 = "2001";
    public const string PayID2_Diamod1200_Y1000 = "2002";
    public const string PayID3_Diamod2580_Y2000 = "2003";
    public const string PayID4_Diamod4350_Y2900 = "2004";
    public const string PayID5_Coin68888_Y1000 = "2005";
    public const string PayID6_Coin288888_Y2900 = "2006";
    public const string PayID7_MonthCard_Y3000 = "2007";
    public const string PayID8_OneKeyReward_Y2000 = "2008";
    public const string PayID9_Revive_Y500 = "2009";
    public const string PayID10_Newbie_Y10 = "2010";
    public const string PayID11_Super_Y2900 = "2011";
    public const string PayID12_Supply_Y2000 = "2012";
    public const string PayID13_SWeapon_Y1800 = "2013";
    public const string PayID14_SMerc_Y2500 = "2014";
    public const string PayID15_OneKeyMaxLevel_Y1800 = "2015";
    public const string PayID16_PT_Y9900 = "2016";
    public const string PayID17_Deluxe_Y12800 = "2017";
    public const string PayID18_Senior_Y5800 = "2018";

    public const string CURRENCY_CODE_CNY = "CNY";
    public const string CURRENCY_CODE_USD = "USD";
    public const string CURRENCY_CODE_TWD = "TWD";
    public const string CURRENCY_CODE_HKD = "HKD";
    public const string CURRENCY_CODE_INR = "INR";

    public string ID = "2001";
    public string BackendID = "2001";
    public string mName = "";
    public string I18nName = "";
    public string mDesc = "";
    public string I18nDesc = "";
    public int mPrice;
    public int I18nPriceAmountMicros;
    public string I18nPriceCurrency = "";
    public string I18nPriceCurrencyCode = "";
    public string I18nPricePrefix = "";
    public string RewardID1 = "63002"; public int Amount1;
    public string RewardID2 = "63002"; public int Amount2;
    public string RewardID3 = "63002"; public int Amount3;
    public string RewardID4 = "63002"; public int Amount4;
    public string RewardID5 = "63002"; public int Amount5;
    public string RewardID6 = "63002"; public int Amount6;

    public string Name => string.IsNullOrEmpty(I18nName) ? mName : I18nName;
    public string DBName { set => mName = value; }
    public string Desc => string.IsNullOrEmpty(I18nDesc) ? mDesc : I18nDesc;
    public string DBDesc { set => mDesc = value; }

    /// <summary>The language keys of the game's own title and description of a product ("PAY_2001_N", "PAY_2001_D").</summary>
    public static string TitleKey(string id) => "PAY_" + id + "_N";
    public static string DescKey(string id) => "PAY_" + id + "_D";

    /// <summary>The title shown to the player: the store's own when it reported one; else, as where no store runs (the
    /// desktop), the game's text for the product in the player's language; else the catalogue's plain name.</summary>
    public string DisplayName => !string.IsNullOrEmpty(I18nName) ? I18nName : GameText(TitleKey(ID)) ?? mName;
    /// <summary>The description shown to the player, chosen like <see cref="DisplayName"/>.</summary>
    public string DisplayDesc => !string.IsNullOrEmpty(I18nDesc) ? I18nDesc : GameText(DescKey(ID)) ?? mDesc;

    static string GameText(string key) => Localization.HasKey(key) ? DataMsg.GetLang(key) : null;
    public int Price => I18nPriceAmountMicros != 0 ? I18nPriceAmountMicros : mPrice;
    public int DBPrice { set => mPrice = value; }

    /// <summary>The price as the player sees it: "Free" where a purchase charges nothing (no screen promises a charge
    /// it does not make), else the store's text, else the catalogue price in yuan.</summary>
    public string PriceDisplay
    {
        get
        {
            if (VeskAppUtil.PurchasesAreFree) return DataMsg.GetLang(DataMsg.TIP_FREE);
            if (!string.IsNullOrEmpty(I18nPriceCurrency)) return I18nPriceCurrency;
            if (DataCenter.IsAppStorePrice) return DataMsg.GetLang(DataMsg.TIP_PRICE_LOADING);
            var format = DataMsg.GetLang(DataCenter.IsChannelSP ? DataMsg.TIP_BUY_PRICE1 : DataMsg.TIP_BUY_PRICE2);
            float yuan = mPrice / 100f;
            return format.Replace("{0}", yuan.ToString(Num.Inv));
        }
    }

    public static bool IsPayPoint(string goodsID)
    {
        if (goodsID == null || goodsID.Length != 4 || goodsID[0] != '2' || goodsID[1] != '0') return false;
        if (!char.IsAsciiDigit(goodsID[2]) || !char.IsAsciiDigit(goodsID[3])) return false;
        int n = (goodsID[2] - '0') * 10 + (goodsID[3] - '0');
        return n >= 1 && n <= 18;
    }

    /// <summary>The six reward pairs in order (empty ids included).</summary>
    public IEnumerable<RewardData> Rewards()
    {
        yield return RewardData.Of(RewardID1, Amount1);
        yield return RewardData.Of(RewardID2, Amount2);
        yield return RewardData.Of(RewardID3, Amount3);
        yield return RewardData.Of(RewardID4, Amount4);
        yield return RewardData.Of(RewardID5, Amount5);
        yield return RewardData.Of(RewardID6, Amount6);
    }

    public void ParseData(JsonObject row)
    {
        ID = TableCell.Text(row, "ID");
        BackendID = TableCell.Text(row, "BackendID");
        mName = TableCell.Text(row, "Name");
        mDesc = TableCell.Text(row, "Desc");
        mPrice = TableCell.Int(row, "Price");
        RewardID1 = TableCell.Text(row, "RewardID1"); Amount1 = TableCell.Int(row, "Amount1");
        RewardID2 = TableCell.Text(row, "RewardID2"); Amount2 = TableCell.Int(row, "Amount2");
        RewardID3 = TableCell.Text(row, "RewardID3"); Amount3 = TableCell.Int(row, "Amount3");
        RewardID4 = TableCell.Text(row, "RewardID4"); Amount4 = TableCell.Int(row, "Amount4");
        RewardID5 = TableCell.Text(row, "RewardID5"); Amount5 = TableCell.Int(row, "Amount5");
        RewardID6 = TableCell.Text(row, "RewardID6"); Amount6 = TableCell.Int(row, "Amount6");
    }

    public override string ToString()
        => "ID=" + ID + " BackendID=" + BackendID + " Name=" + Name + " Desc=" + Desc + " Price=" + TableCell.Str(Price)
           + " RewardID1=" + RewardID1 + " Amount1=" + TableCell.Str(Amount1) + " RewardID2=" + RewardID2 + " Amount2=" + TableCell.Str(Amount2)
           + " RewardID3=" + RewardID3 + " Amount3=" + TableCell.Str(Amount3) + " RewardID4=" + RewardID4 + " Amount4=" + TableCell.Str(Amount4)
           + " RewardID5=" + RewardID5 + " Amount5=" + TableCell.Str(Amount5) + " RewardID6=" + RewardID6 + " Amount6=" + TableCell.Str(Amount6);
}
