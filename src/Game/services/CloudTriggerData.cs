/*
 * Holds rows of two online tables, trigger settings and redeem entries, read from JSON objects
 * with short keys such as "p1". In a trigger row the carrier switches are read first, because they
 * decide how much of the rest is taken over. The query methods then turn the raw numbers and texts
 * into answers for the screens. Parsing does not filter: whether a row suits the running version
 * is a separate question, which trigger rows answer through IsEnableVersion. A redeem row offers
 * only its raw fields and a log text.
 */
using System.Text.Json.Nodes;

namespace Game;

/// <summary>
/// One row of the online trigger configuration: feature switches, button texts, poster orders and skins for a
/// channel and a range of app versions. A parsed row reads "" or 0 for every key it lacks; the defaults below stay
/// only in fields the parse does not touch.
/// </summary>
public sealed class CloudTriggerData
{
    public string ChannelID = "ALL";
    public int VersionType;
    public int VersionCode;
    public int OpCode;
    public int PayType = 1;
    /// <summary>
    /// One switch per carrier, in the order Mobile, Unicom, Telecom. For the phone's own carrier, 1
    /// keeps the defaults of the posters, skins, button texts and fail levels, 2 still reads
    /// posters and fail levels, and other values read everything.
    /// </summary>
    public int OpValid1;
    public int OpValid2;
    public int OpValid3;

    /// <summary>
    /// Above 0 turns the feature on, and exactly 2 also turns on forced pay.
    /// </summary>
    public int LevelSelectMystical;
    /// <summary>
    /// Level numbers joined by '-', or "999" for every level.
    /// </summary>
    public string BattleFailLevels = "0";
    /// <summary>
    /// The entries of BattleFailLevels, filled by ParseData; assigning the text alone does not
    /// update this list.
    /// </summary>
    public List<string> failLevels = new();
    public int HeroWeaponFinger;
    public string BtnTextNormal = "0";
    public string BtnTextCommercial = "0";
    public string BtnTextMislead = "0";
    public string BtnTextHotSellBuy = "0";

    /// <summary>
    /// The skin numbers stay 0 when the phone's carrier switch is 1 or 2.
    /// </summary>
    public int PayID3_Diamod2580_Skin;
    public int PayID4_Diamod4350_Skin;
    public int PayID6_Coin288888_Skin;
    public int PayID7_MonthCard_Skin;
    public int PayID10_Newbie_Skin;
    public int PayID11_Super_Skin;
    public int PayID12_Supply_Skin;
    public int PayID13_SWeapon_Skin;
    public int PayID14_SMerc_Skin;
    public int PayID8_OneKeyReward_Skin;

    /// <summary>
    /// Example for the order defaults: on a Mobile phone a row with "p6" = 1 keeps "4-11-12" here
    /// even if it carries "p40". Without such a switch, a row lacking "p40" turns this into an
    /// empty text.
    /// </summary>
    public string S1_Main_GameStart_Order = "4-11-12";
    public string S2_Main_BattleBack_Order = "4-11-12";
    public string S3_Shop_Enter_Order = "0";
    public string S4_Warehouse_Enter_Order = "0";
    public string S5_Team_Enter_Order = "0";
    public string S6_BuyDiamond_Enter_Coin_Order = "0";
    public string S6_BuyDiamond_Enter_Diamond_Order = "0";
    public string S7_FlipCard_Enter_Order = "0";
    public string S8_LevelSelect_Enter_Order = "0";
    public string S10_Battle_NoProp_Order = "7";
    public string S11_Uncharted_Enter_Order = "0";
    public string S12_Dungeon_Enter_Order = "0";
    public string S13_GameOver_Lose_Order = "0";
    public string S14_GameReady_PowerLack_Order = "0";
    public string S20_LevelSelect_Mystical_Order = "0";
    public string S21_No_Coin_Order = "3";
    public string S22_No_Diamond_Order = "2";

    // Orders of the single-product trigger points; never delivered by the configuration.
    public string S50_PayID3_Diamod2580_Order = "1";
    /// <summary>
    /// The values count the trigger points and are not the pay ids in the names: PayID4 has "2" and
    /// PayID16 has "10".
    /// </summary>
    public string S51_PayID4_Diamod4350_Order = "2";
    public string S52_PayID6_Coin288888_Order = "3";
    public string S53_PayID7_MonthCard_Order = "4";
    public string S54_PayID10_Newbie_Order = "5";
    public string S55_PayID11_Super_Order = "6";
    public string S56_PayID12_Supply_Order = "7";
    public string S57_PayID13_SWeapon_Order = "8";
    public string S58_PayID14_SMerc_Order = "9";
    public string S59_PayID16_PT_Order = "10";
    public string S60_PayID17_Deluxe_Order = "11";
    public string S61_PayID18_Senior_Order = "12";

    /// <summary>
    /// These constants repeat the defaults of the S50 to S61 fields above, so a change to one set
    /// needs the same change in the other. Being const, their values are compiled into the
    /// assemblies that use them.
    /// </summary>
    public const string S50_PayID3_Diamod2580_InCloud = "1";
    public const string S51_PayID4_Diamod4350_InCloud = "2";
    public const string S52_PayID6_Coin288888_InCloud = "3";
    public const string S53_PayID7_MonthCard_InCloud = "4";
    public const string S54_PayID10_Newbie_InCloud = "5";
    public const string S55_PayID11_Super_InCloud = "6";
    public const string S56_PayID12_Supply_InCloud = "7";
    public const string S57_PayID13_SWeapon_InCloud = "8";
    public const string S58_PayID14_SMerc_InCloud = "9";
    public const string S59_PayID16_PT_InCloud = "10";
    public const string S60_PayID17_Deluxe_InCloud = "11";
    public const string S61_PayID18_Senior_InCloud = "12";

    /// <summary>
    /// On in an unparsed row, but a parsed row without "p60" reads 0 and turns it off; the next two
    /// behave alike with "p61" and "p62".
    /// </summary>
    public int PTEnable = 1;
    public int DeluxeEnable = 1;
    public int SeniorEnable = 1;
    public int ChooseCardEnable;
    /// <summary>
    /// QueryCloseLevelID interprets this: "0" and "1" are special values, anything else is passed
    /// on as a level id.
    /// </summary>
    public string CloseTutorialLevelID = "0";
    public int QQunEnable;
    public int LatestVersionCode;

    static string S(JsonObject o, string key) => TableCell.Text(o, key);
    static int I(JsonObject o, string key) => TableCell.Int(o, key);

    /// <summary>Reads a row. On a phone whose carrier switch says so, the poster and skin keys are not read and keep
    /// their defaults.</summary>
    public void ParseData(JsonObject o)
    {
        ChannelID = S(o, "p1");
        VersionType = I(o, "p2");
        VersionCode = I(o, "p3");
        OpCode = I(o, "p4");
        PayType = I(o, "p5");
        // The three switches must be read before the test below, which otherwise would judge the
        // row by old or default values.
        OpValid1 = I(o, "p6");
        OpValid2 = I(o, "p7");
        OpValid3 = I(o, "p8");
        // Value 1 skips everything down to "p56"; the switches from "p60" on are still read.
        if (!SkipMatchCaseOpInvalid(1))
        {
            // Value 2 skips not only the skins but also "p10" and the finger and button texts,
            // "p12" to "p16".
            if (!SkipMatchCaseOpInvalid(2))
            {
                LevelSelectMystical = I(o, "p10");
                HeroWeaponFinger = I(o, "p12");
                BtnTextNormal = S(o, "p13");
                BtnTextCommercial = S(o, "p14");
                BtnTextMislead = S(o, "p15");
                BtnTextHotSellBuy = S(o, "p16");
                PayID3_Diamod2580_Skin = I(o, "p20");
                PayID4_Diamod4350_Skin = I(o, "p21");
                PayID6_Coin288888_Skin = I(o, "p22");
                PayID7_MonthCard_Skin = I(o, "p23");
                PayID10_Newbie_Skin = I(o, "p24");
                PayID11_Super_Skin = I(o, "p25");
                PayID12_Supply_Skin = I(o, "p26");
                PayID13_SWeapon_Skin = I(o, "p27");
                PayID14_SMerc_Skin = I(o, "p28");
                PayID8_OneKeyReward_Skin = I(o, "p29");
            }
            // Outside the inner test, so carrier value 2 still delivers the fail levels and the
            // poster orders.
            BattleFailLevels = S(o, "p11");
            // Splitting an empty text would give one empty entry, so it is not split. A text such
            // as "3-7-12" becomes the entries "3", "7" and "12".
            if (!ExtensionHelper.IsEmptyString(BattleFailLevels))
            {
                // Cleared first, so that parsing another row into the same object does not add to
                // the old levels.
                failLevels.Clear();
                failLevels.AddRange(BattleFailLevels.Split('-'));
            }
            S1_Main_GameStart_Order = S(o, "p40");
            S2_Main_BattleBack_Order = S(o, "p41");
            S3_Shop_Enter_Order = S(o, "p42");
            S4_Warehouse_Enter_Order = S(o, "p43");
            S5_Team_Enter_Order = S(o, "p44");
            S6_BuyDiamond_Enter_Coin_Order = S(o, "p45");
            S6_BuyDiamond_Enter_Diamond_Order = S(o, "p46");
            S7_FlipCard_Enter_Order = S(o, "p47");
            S8_LevelSelect_Enter_Order = S(o, "p48");
            S10_Battle_NoProp_Order = S(o, "p49");
            S11_Uncharted_Enter_Order = S(o, "p50");
            S12_Dungeon_Enter_Order = S(o, "p51");
            S13_GameOver_Lose_Order = S(o, "p52");
            S14_GameReady_PowerLack_Order = S(o, "p53");
            S20_LevelSelect_Mystical_Order = S(o, "p54");
            S21_No_Coin_Order = S(o, "p55");
            S22_No_Diamond_Order = S(o, "p56");
        }
        // From here on the carrier switch has no influence.
        PTEnable = I(o, "p60");
        DeluxeEnable = I(o, "p61");
        SeniorEnable = I(o, "p62");
        ChooseCardEnable = I(o, "p70");
        // A missing key reads as an empty text, which QueryCloseLevelID returns unchanged, the
        // same result as "1".
        CloseTutorialLevelID = S(o, "p71");
        QQunEnable = I(o, "p72");
        LatestVersionCode = I(o, "p73");
    }

    /// <summary>The version filter: 1 equal, 2 at most, 3 at least <see cref="VersionCode"/>; other values accept all.</summary>
    public bool IsEnableVersion(int currentVersion) => VersionType switch
    {
        1 => currentVersion == VersionCode,
        2 => VersionCode >= currentVersion,
        3 => currentVersion >= VersionCode,
        _ => true,
    };

    public bool IsEnableMystical() => LevelSelectMystical > 0;
    /// <summary>
    /// A narrower case of IsEnableMystical: at 1 the feature is on without forced pay, at 2 both
    /// answer true.
    /// </summary>
    public bool IsEnableMysticalForcePay() => LevelSelectMystical == 2;

    /// <summary>"0": the caller's own default level; "1": none; else the configured level id.</summary>
    public string QueryCloseLevelID(string defaultID) => CloseTutorialLevelID switch
    {
        "0" => defaultID,
        "1" => "",
        _ => CloseTutorialLevelID,
    };

    /// <summary>
    /// Compares whole entries, not parts of the text: "3-7-12" accepts 7 and 12 but not 1 or 2.
    /// </summary>
    public bool IsEnableFailLevel(int level)
        => BattleFailLevels == "999" || failLevels.Contains(TableCell.Str(level));

    public bool IsEnableHeroWeaponFinger() => HeroWeaponFinger > 0;
    public bool IsEnablePT() => PTEnable == 1;
    public bool IsEnableDeluxe() => DeluxeEnable == 1;
    public bool IsEnableSenior() => SeniorEnable == 1;
    public bool IsChooseCardEnable() => ChooseCardEnable == 0;
    public bool IsQQunEnable() => QQunEnable == 1;
    /// <summary>
    /// Strictly older versions only: with a latest code of 120, version 119 gets the tip and 120
    /// does not. A latest code of 0 or a missing "p73" turns the tip off.
    /// </summary>
    public bool IsVersionCodeTipEnable(int currentVersionCode) => LatestVersionCode > 0 && currentVersionCode < LatestVersionCode;

    /// <summary>
    /// An empty configured text falls back to the localized buy label.
    /// </summary>
    public string GetBtnTextHotSellBuy()
        => ExtensionHelper.IsEmptyString(BtnTextHotSellBuy) ? DataMsg.GetLang("TIP_BTN_BUY") : BtnTextHotSellBuy;

    /// <summary>Whether this phone's carrier switch holds <paramref name="param"/>; false off the three carriers.</summary>
    public bool SkipMatchCaseOpInvalid(int param)
    {
        // The first carrier test that is true decides; the switches of the other carriers are not
        // consulted.
        if (DataCenter.IsOperatorMoblie) return OpValid1 == param;
        if (DataCenter.IsOperatorUnicom) return OpValid2 == param;
        if (DataCenter.IsOperatorTelecom) return OpValid3 == param;
        return false;
    }

    /// <summary>
    /// These two test for equality, so at value 1 only this one is true, although ParseData then
    /// leaves the skin keys unread as well.
    /// </summary>
    public bool SkipPosterCaseOpInvalid() => SkipMatchCaseOpInvalid(1);
    public bool SkipSkinCaseOpInvalid() => SkipMatchCaseOpInvalid(2);

    /// <summary>
    /// A selection for the log; posters, skins and the later switches are left out, so equal texts
    /// do not mean equal rows.
    /// </summary>
    public override string ToString() => "ChannelID=" + ChannelID + " OpCode=" + TableCell.Str(OpCode) + " PayType=" + TableCell.Str(PayType)
        + " OpValid1=" + TableCell.Str(OpValid1) + " OpValid2=" + TableCell.Str(OpValid2) + " OpValid3=" + TableCell.Str(OpValid3)
        + " BattleFailLevels=" + BattleFailLevels + " HeroWeaponFinger=" + TableCell.Str(HeroWeaponFinger);
}

/// <summary>One row of the online redeem table.</summary>
public sealed class CloudRedeemData
{
    /// <summary>
    /// The "0" texts mark a row not yet parsed; ParseData overwrites every field, also when its key
    /// is missing.
    /// </summary>
    public string ID = "";
    public int LaunchType;
    public string LaunchAccount = "0";
    public int VersionType;
    public int VersionCode;
    public int StartType;
    public string StartDate = "0";
    public int EndType;
    public string EndDate = "0";
    public int RewardType;
    public string Command = "0";
    /// <summary>
    /// Each item text belongs to the amount declared after it, up to six pairs per row.
    /// </summary>
    public string Item1 = "0";
    public int Item1Amount;
    public string Item2 = "0";
    public int Item2Amount;
    public string Item3 = "0";
    public int Item3Amount;
    public string Item4 = "0";
    public int Item4Amount;
    public string Item5 = "0";
    public int Item5Amount;
    public string Item6 = "0";
    public int Item6Amount;

    /// <summary>
    /// Copies the cells without checking them; version, start and end conditions are left for the
    /// caller to apply.
    /// </summary>
    public void ParseData(JsonObject o)
    {
        ID = TableCell.Text(o, "p1");
        // The numbering jumps from "p1" to "p3"; "p2" is not read, so field positions cannot be
        // counted from the declarations.
        LaunchType = TableCell.Int(o, "p3");
        LaunchAccount = TableCell.Text(o, "p4");
        VersionType = TableCell.Int(o, "p5");
        VersionCode = TableCell.Int(o, "p6");
        StartType = TableCell.Int(o, "p7");
        StartDate = TableCell.Text(o, "p8");
        EndType = TableCell.Int(o, "p9");
        EndDate = TableCell.Text(o, "p10");
        RewardType = TableCell.Int(o, "p11");
        Command = TableCell.Text(o, "p12");
        // Item n sits at key 11 + 2n and its amount one key later: item 1 at "p13" and "p14", item
        // 6 at "p23" and "p24".
        Item1 = TableCell.Text(o, "p13"); Item1Amount = TableCell.Int(o, "p14");
        Item2 = TableCell.Text(o, "p15"); Item2Amount = TableCell.Int(o, "p16");
        Item3 = TableCell.Text(o, "p17"); Item3Amount = TableCell.Int(o, "p18");
        Item4 = TableCell.Text(o, "p19"); Item4Amount = TableCell.Int(o, "p20");
        Item5 = TableCell.Text(o, "p21"); Item5Amount = TableCell.Int(o, "p22");
        Item6 = TableCell.Text(o, "p23"); Item6Amount = TableCell.Int(o, "p24");
    }

    /// <summary>The code and the account are shortened: the log never holds a usable code.</summary>
    public override string ToString() => "ID=" + ServiceLog.Short(ID) + " LaunchType=" + TableCell.Str(LaunchType)
        + " LaunchAccount=" + ServiceLog.Short(LaunchAccount) + " VersionType=" + TableCell.Str(VersionType)
        + " VersionCode=" + TableCell.Str(VersionCode) + " StartType=" + TableCell.Str(StartType) + " StartDate=" + StartDate
        + " EndType=" + TableCell.Str(EndType) + " EndDate=" + EndDate + " RewardType=" + TableCell.Str(RewardType)
        + " Command=" + Command + " Item1=" + Item1 + " Item1Amount=" + TableCell.Str(Item1Amount)
        + " Item2=" + Item2 + " Item2Amount=" + TableCell.Str(Item2Amount) + " Item3=" + Item3 + " Item3Amount=" + TableCell.Str(Item3Amount)
        + " Item4=" + Item4 + " Item4Amount=" + TableCell.Str(Item4Amount) + " Item5=" + Item5 + " Item5Amount=" + TableCell.Str(Item5Amount)
        + " Item6=" + Item6 + " Item6Amount=" + TableCell.Str(Item6Amount);
}
