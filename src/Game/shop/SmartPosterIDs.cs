/*
 * Defines the poster trigger points and offers, and works out which offers a trigger may show.
 * SmartPosterSetData.CreateData turns an order text such as "3-1" into item ids through
 * QueryPosterID, and UpdateValidItems then narrows them for one request using the buy history. It
 * has to run before ValidPosterItems is read, as that list starts empty. SmartPosterItemData
 * separately maps an item id to the pay id and flags of its offer.
 */
namespace Game;

/// <summary>The poster trigger points.</summary>
public enum SmartPosterSetIDs
{
    /// <summary>
    /// The values run on without gaps and don't follow the number in the name:
    /// S20_LevelSelect_Mystical is 15. Cast by value, never by that number.
    /// </summary>
    None = 0, S1_Main_GameStart = 1, S2_Main_BattleBack = 2, S3_Shop_Enter = 3, S4_Warehouse_Enter = 4, S5_Team_Enter = 5,
    S6_BuyDiamond_Enter_Coin = 6, S6_BuyDiamond_Enter_Diamond = 7, S7_FlipCard_Enter = 8, S8_LevelSelect_Enter = 9,
    S10_Battle_NoProp = 10, S11_Uncharted_Enter = 11, S12_Dungeon_Enter = 12, S13_GameOver_Lose = 13,
    S14_GameReady_PowerLack = 14, S20_LevelSelect_Mystical = 15, S21_No_Coin = 16, S22_No_Diamond = 17,
    S50_PayID3_Diamod2580 = 18, S51_PayID4_Diamod4350 = 19, S52_PayID6_Coin288888 = 20, S53_PayID7_MonthCard = 21,
    S54_PayID10_Newbie = 22, S55_PayID11_Super = 23, S56_PayID12_Supply = 24, S57_PayID13_SWeapon = 25,
    S58_PayID14_SMerc = 26, S59_PayID16_PT = 27, S60_PayID17_Deluxe = 28, S61_PayID18_Senior = 29,
}

/// <summary>The poster items: one real-money offer each.</summary>
public enum SmartPosterItemIDs
{
    /// <summary>
    /// QueryPosterID casts numbers straight to these values, so 2 to 13 must stay in this order;
    /// moving one would make existing order texts name another offer.
    /// </summary>
    PayIDNone_Invalid = 0, PayIDNone_Free = 1, PayID3_Diamod2580 = 2, PayID4_Diamod4350 = 3, PayID6_Coin288888 = 4,
    PayID7_MonthCard = 5, PayID10_Newbie = 6, PayID11_Super = 7, PayID12_Supply = 8, PayID13_SWeapon = 9,
    PayID14_SMerc = 10, PayID16_PT = 11, PayID17_Deluxe = 12, PayID18_Senior = 13,
}

/// <summary>One poster item's data: its pay id and the look chosen by the online configuration.</summary>
public sealed class SmartPosterItemData
{
    public SmartPosterItemIDs PosterID;
    public string PayID = PayData.PayIDNone_Invalid;
    public bool IsFree;
    public int Skin;
    public bool IsExtPay;

    public static SmartPosterItemData CreateData(SmartPosterItemIDs id, int skin)
    {
        var d = new SmartPosterItemData();
        d.UpdatePosterData(id, skin);
        return d;
    }

    /// <summary>
    /// Sets all fields anew, so one object can be reused for another item without keeping old
    /// flags.
    /// </summary>
    public void UpdatePosterData(SmartPosterItemIDs id, int skin)
    {
        Skin = skin;
        PosterID = id;
        IsFree = false;
        IsExtPay = false;
        PayID = QueryPayID(id);
        IsFree = id == SmartPosterItemIDs.PayIDNone_Free;
        IsExtPay = id is SmartPosterItemIDs.PayID16_PT or SmartPosterItemIDs.PayID17_Deluxe or SmartPosterItemIDs.PayID18_Senior;
    }

    /// <summary>
    /// Ids without a case, PayIDNone_Invalid among them, give the invalid pay id rather than an
    /// exception.
    /// </summary>
    public static string QueryPayID(SmartPosterItemIDs id) => id switch
    {
        SmartPosterItemIDs.PayIDNone_Free => PayData.PayIDNone_Free,
        SmartPosterItemIDs.PayID3_Diamod2580 => PayData.PayID3_Diamod2580_Y2000,
        SmartPosterItemIDs.PayID4_Diamod4350 => PayData.PayID4_Diamod4350_Y2900,
        SmartPosterItemIDs.PayID6_Coin288888 => PayData.PayID6_Coin288888_Y2900,
        SmartPosterItemIDs.PayID7_MonthCard => PayData.PayID7_MonthCard_Y3000,
        SmartPosterItemIDs.PayID10_Newbie => PayData.PayID10_Newbie_Y10,
        SmartPosterItemIDs.PayID11_Super => PayData.PayID11_Super_Y2900,
        SmartPosterItemIDs.PayID12_Supply => PayData.PayID12_Supply_Y2000,
        SmartPosterItemIDs.PayID13_SWeapon => PayData.PayID13_SWeapon_Y1800,
        SmartPosterItemIDs.PayID14_SMerc => PayData.PayID14_SMerc_Y2500,
        SmartPosterItemIDs.PayID16_PT => PayData.PayID16_PT_Y9900,
        SmartPosterItemIDs.PayID17_Deluxe => PayData.PayID17_Deluxe_Y12800,
        SmartPosterItemIDs.PayID18_Senior => PayData.PayID18_Senior_Y5800,
        _ => PayData.PayIDNone_Invalid,
    };

    /// <summary>An order token: exactly "1" to "12" name items 2 to 13; anything else names none.</summary>
    public static SmartPosterItemIDs? QueryPosterID(string token)
    {
        // Token "1" gives value 2, PayID3_Diamod2580, and "12" gives 13, PayID18_Senior. The
        // comparison is on text, so "01", " 1" and "0" match nothing, and no token can name the
        // free item.
        for (int n = 1; n <= 12; n++)
            if (token == n.ToString(Engine.Num.Inv)) return (SmartPosterItemIDs)(n + 1);
        return null;
    }
}

/// <summary>One poster set's data: the items its order names and the ones valid for the current request.</summary>
public sealed class SmartPosterSetData
{
    public SmartPosterSetIDs PosterSetID;
    public int PopupMaxCount = 1;
    public readonly List<SmartPosterItemIDs> AllPosterItems = new();
    /// <summary>
    /// Result of the last UpdateValidItems call; the same list is cleared and refilled each time.
    /// </summary>
    public readonly List<SmartPosterItemIDs> ValidPosterItems = new();
    public bool ForcePay;

    public static SmartPosterSetData CreateData(SmartPosterSetIDs id, string order, bool forcePay)
    {
        var d = new SmartPosterSetData { PosterSetID = id, ForcePay = forcePay };
        // An empty order gives a set without items, not null.
        if (ExtensionHelper.IsEmptyString(order)) return d;
        // "3-99-1" yields PayID6_Coin288888, then PayID3_Diamod2580: the unknown token is dropped,
        // while order and repeated tokens are kept.
        foreach (var token in order.Split('-'))
        {
            var item = SmartPosterItemData.QueryPosterID(token);
            if (item != null) d.AllPosterItems.Add(item.Value);
        }
        return d;
    }

    /// <summary>Picks the item(s) this request may show: the first of the order while it is unbought, else the others
    /// in random order with the first last; bought items are skipped when the history is checked.</summary>
    public void UpdateValidItems(bool checkBuyHistory)
    {
        ValidPosterItems.Clear();
        List<SmartPosterItemIDs> candidates;
        // The history of the first item is consulted even when checkBuyHistory is false; the flag
        // only decides whether bought items are skipped below.
        if (AllPosterItems.Count == 0 || !SmartPosterItem.HasPosterBuy(AllPosterItems[0]))
        {
            // Shared with the set, not copied, so the loop below must only read it.
            candidates = AllPosterItems;
        }
        else
        {
            candidates = new List<SmartPosterItemIDs>();
            foreach (var item in AllPosterItems)
                candidates.Insert(candidates.Count == 0 ? 0 : Engine.Rand.Range(0, candidates.Count), item);
        }
        foreach (var item in candidates)
        {
            if (checkBuyHistory && SmartPosterItem.HasPosterBuy(item)) continue;
            ValidPosterItems.Add(item);
            // With the default maximum of 1, the search ends at the first item that isn't skipped.
            // If all are skipped, the list stays empty.
            if (ValidPosterItems.Count >= PopupMaxCount) break;
        }
    }
}
