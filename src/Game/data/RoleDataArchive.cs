/*
 * Holds the player's single-valued state in public fields and converts it to and from one flat
 * JSON object. The private table Fields pairs each saved key with a getter that gives text and a
 * reader that stores the value back; JsonNode, ParseData and ToString walk that same table, so
 * saving, loading and logging share their keys and order, and a field without an entry is not
 * saved. Other methods pick one of several numbered fields by equipment category or difficulty, or
 * compare the role level with thresholds in DataCenter. Setting RoleCachedNetTime to another date
 * also starts the day change.
 */
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Engine;
using static Game.ArchiveJson;

namespace Game;

/// <summary>The player's main record: everything about the player that is not a collection.</summary>
public sealed partial class RoleDataArchive
{
    /// <summary>
    /// The initial values in this class describe a new player. ParseData writes over them, and the
    /// table entries that use KeepText, KeepInt or KeepBool pass the present value to the helper as
    /// well, so for those entries the state before parsing is part of the input.
    /// </summary>
    public string NickName = "";
    public string RegionCode = "000";
    public int Kill;
    public int HeadShot;
    public int KillZombie;
    public int RoleLevel = 1;
    /// <summary>
    /// One level for each equipment category from "50001" to "50005", in that order. They start at
    /// 1, the same value GetEquipLevel gives for an unknown category.
    /// </summary>
    public int EquipLevel1 = 1, EquipLevel2 = 1, EquipLevel3 = 1, EquipLevel4 = 1, EquipLevel5 = 1;
    /// <summary>
    /// The chosen level of difficulty 1, 2 and 3. SaveSelectLevelID and GetSelectLevelID map the
    /// difficulty number to these fields, so a further difficulty needs a case in both methods and
    /// an entry in Fields.
    /// </summary>
    public string SelectLevelID1 = "81101";
    public string SelectLevelID2 = "82101";
    public string SelectLevelID3 = "83101";
    /// <summary>
    /// The difficulty that GetSelectLevelID without an argument looks up. It has to be 1 to 3 to
    /// find a level id; loading stores the number that was read without a range check here.
    /// </summary>
    public int LevelHardNormal = 1;
    /// <summary>
    /// Saved as two flat members, "DungeonID" and "DungeonRound", not as a nested object. The
    /// readers write into the existing key object, so this must not be null when the record is
    /// saved, parsed or logged.
    /// </summary>
    public DungeonKey dungeonKey = new();
    public string LevelIDUncharted = "84201";
    public int LevelHardUncharted = 1;
    public int UnchartedTimes;
    public string UnchartedDate = "2016-02-01";
    public bool SoundOn = true;
    public float OpSensitive = 0.5f;
    public int GraphQuality;
    public int EnableBC = 1;
    public int ShowWeapon = 1;
    public bool ShowOpenStory = true;
    public int EnergyIntervalTime = 300;
    public int EnergyLastTime;
    public int PosterLastTime;
    public int LoginDays;
    /// <summary>
    /// Date text behind RoleCachedNetTime. ParseData writes this field directly, so loading a save
    /// does not run ChangeDay; a change of date during play has to go through the property to have
    /// that effect.
    /// </summary>
    public string CachedNetTime = "2016-02-01";
    /// <summary>
    /// Running number, moved on by AddDBSeqID. It is saved, so the count continues after a reload
    /// instead of starting at 10000 again.
    /// </summary>
    public int DBSeqID = 10000;
    public int FreeDiamond;
    public int FreeCoin;
    /// <summary>
    /// Loading passes this through SwitchValue, which leaves 0, 1 or 2. A direct assignment skips
    /// that check.
    /// </summary>
    public int OpCode;
    public bool IsHeroWeaponBuy1, IsHeroWeaponBuy2;
    public bool IsHeroWeaponDraw;
    public int HotSellCount;
    public int HotSellReadyTime;
    public bool HardUnlockTip1, HardUnlockTip2, HardUnlockTip3;
    public bool IsRebate1;
    public int RebateAmount1;
    public int RebateReadyTime;
    public int RateTimes;
    /// <summary>
    /// The keys in Fields repeat the names of these purchase flags letter for letter, "Diamod"
    /// included. A key respelled there would no longer match the member in existing saves.
    /// </summary>
    public bool PayID1_Diamod500_HasBuy, PayID2_Diamod1200_HasBuy, PayID3_Diamod2580_HasBuy, PayID4_Diamod4350_HasBuy;
    public bool PayID5_Coin68888_HasBuy, PayID6_Coin288888_HasBuy, PayID7_MonthCard_HasBuy, PayID8_OneKeyReward_HasBuy;
    public bool PayID9_Revive_HasBuy, PayID10_Newbie_HasBuy, PayID11_Super_HasBuy, PayID12_Supply_HasBuy;
    public bool PayID13_SWeapon_HasBuy, PayID14_SMerc_HasBuy, PayID15_OneKeyMaxLevel_HasBuy;
    public bool PayID16_PT_HasBuy, PayID17_Deluxe_HasBuy, PayID18_Senior_HasBuy;
    /// <summary>
    /// Built on first use by TotalData. It has no entry in Fields, so it is neither saved nor
    /// loaded.
    /// </summary>
    TotalDataPlayer totalData;

    /// <summary>
    /// Maps the category id to its field, so "50003" gives EquipLevel3. An unknown or null id is
    /// logged and gives 1, which the caller cannot tell from a real level 1.
    /// </summary>
    public int GetEquipLevel(string categoryId)
    {
        switch (categoryId)
        {
            case "50001": return EquipLevel1;
            case "50002": return EquipLevel2;
            case "50003": return EquipLevel3;
            case "50004": return EquipLevel4;
            case "50005": return EquipLevel5;
        }
        Log.Info("得到未知类型装备信息！" + categoryId);
        return 1;
    }

    /// <summary>
    /// Adds the step to the field of the category: level 3 with step 2 becomes 5. An unknown
    /// category changes no level and is only logged. TotalData is not refreshed here.
    /// </summary>
    public void EquipLevelUp(string categoryId, int step)
    {
        switch (categoryId)
        {
            case "50001": EquipLevel1 += step; return;
            case "50002": EquipLevel2 += step; return;
            case "50003": EquipLevel3 += step; return;
            case "50004": EquipLevel4 += step; return;
            case "50005": EquipLevel5 += step; return;
        }
        Log.Info("得到未知类型装备信息！" + categoryId);
    }

    /// <summary>
    /// The threshold is inclusive: reaching exactly the unlock level is enough, here and in
    /// IsUnchartedUnlock.
    /// </summary>
    public bool IsDungeonUnlock() => RoleLevel >= DataCenter.endlessUnlockLevel;
    public bool IsUnchartedUnlock() => RoleLevel >= DataCenter.unchartedUnlockLevel;
    /// <summary>
    /// Steps to the next number and goes back to 1 after int.MaxValue, because a plain addition
    /// would overflow to a negative number there. For example, 10000 becomes 10001 and 2147483647
    /// becomes 1.
    /// </summary>
    public void AddDBSeqID() => DBSeqID = DBSeqID == int.MaxValue ? 1 : DBSeqID + 1;

    /// <summary>
    /// True for both "on" states, 1 and 2; the two methods after SwitchValue tell them apart.
    /// </summary>
    public bool IsEnableOpBS() => OpCode > 0;

    /// <summary>The remote menu switch as saved: 0 off, 1 on by the online configuration, 2 on for good. Any other
    /// number is no switch value (a damaged or edited save) and reads as off, so that it cannot hide the menu.</summary>
    static int SwitchValue(int saved)
    {
        // Both bounds count as valid, so 2 is returned unchanged, while 3 or -1 goes on to the
        // warning and becomes 0.
        if (saved is >= 0 and <= 2) return saved;
        Engine.Log.Warning("The menu switch in the save is no known value and reads as off: OpCode=" + saved.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return 0;
    }
    public bool IsEnableOpBSOnline() => OpCode == 1;
    public bool IsEnableOpBSForever() => OpCode == 2;

    /// <summary>The last trusted date; an unreadable text reads as the device's today.</summary>
    public DateTime RoleCachedNetTime
    {
        // The text is parsed on each read and an unreadable one is left as it is, so the fallback
        // moves along with the device date until a new date is set.
        get => DataCenter.TryParseDate(CachedNetTime, out var d) ? d : DataCenter.PhoneTime.Date;
        set
        {
            // The new value is compared in its text form: two times that DateText writes alike
            // count as the same date and do not start another day change. A different text counts
            // as a change even if its date is earlier.
            var text = DataCenter.DateText(value);
            if (text == CachedNetTime) return;
            Log.Info("日期更新，当前日期=" + CachedNetTime + " 最新日期=" + text);
            // The date is stored before ChangeDay runs, so code called from there already reads
            // the new date, and setting the same date again returns early instead of starting a
            // second day change.
            CachedNetTime = text;
            DataCenter.instance.ChangeDay();
        }
    }

    public string GetSelectLevelID() => GetSelectLevelID(LevelHardNormal);

    /// <summary>
    /// Gives the stored level id of difficulty 1, 2 or 3. Another number is logged and gives an
    /// empty text, which callers must not take for a level id.
    /// </summary>
    public string GetSelectLevelID(int hard)
    {
        switch (hard)
        {
            case 1: return SelectLevelID1;
            case 2: return SelectLevelID2;
            case 3: return SelectLevelID3;
        }
        Log.Info("得到未知难度关卡！" + Str(LevelHardNormal));
        return "";
    }

    /// <summary>Stores a level id as the chosen level of a difficulty (1 to 3).</summary>
    public void SaveSelectLevelID(string levelId, int hard)
    {
        // Only the level id is stored; LevelHardNormal stays as it was. Saving a level for
        // difficulty 2 while LevelHardNormal is 1 therefore does not change what GetSelectLevelID
        // without an argument returns. An unknown difficulty stores nothing.
        switch (hard)
        {
            case 1: SelectLevelID1 = levelId; return;
            case 2: SelectLevelID2 = levelId; return;
            case 3: SelectLevelID3 = levelId; return;
        }
        Log.Info("保存未知难度关卡！" + levelId + "/" + Str(hard));
    }

    public TotalDataPlayer TotalData
    {
        get
        {
            if (totalData == null)
            {
                // The field and its ArchiveData link are set before Refresh, so the refresh can
                // reach this record, and a read of TotalData during it gets this same object
                // instead of building another. Later reads return the object without a refresh.
                totalData = new TotalDataPlayer { ArchiveData = this };
                totalData.Refresh();
            }
            return totalData;
        }
    }

    (string Key, Func<string> Get, Action<JsonObject> Read)[] Fields() => new (string, Func<string>, Action<JsonObject>)[]
    {
        ("NickName", () => NickName, o => NickName = KeepText(o, "NickName", NickName)),
        ("RegionCode", () => RegionCode, o => RegionCode = KeepText(o, "RegionCode", RegionCode)),
        ("Kill", () => Str(Kill), o => Kill = KeepInt(o, "Kill", Kill)),
        ("HeadShot", () => Str(HeadShot), o => HeadShot = KeepInt(o, "HeadShot", HeadShot)),
        ("KillZombie", () => Str(KillZombie), o => KillZombie = KeepInt(o, "KillZombie", KillZombie)),
        ("RoleLevel", () => Str(RoleLevel), o => RoleLevel = Int(o, "RoleLevel")),
        ("EquipLevel1", () => Str(EquipLevel1), o => EquipLevel1 = Int(o, "EquipLevel1")),
        ("EquipLevel2", () => Str(EquipLevel2), o => EquipLevel2 = Int(o, "EquipLevel2")),
        ("EquipLevel3", () => Str(EquipLevel3), o => EquipLevel3 = Int(o, "EquipLevel3")),
        ("EquipLevel4", () => Str(EquipLevel4), o => EquipLevel4 = Int(o, "EquipLevel4")),
        ("EquipLevel5", () => Str(EquipLevel5), o => EquipLevel5 = Int(o, "EquipLevel5")),
        ("SelectLevelID1", () => SelectLevelID1, o => SelectLevelID1 = KeepText(o, "SelectLevelID1", SelectLevelID1)),
        ("SelectLevelID2", () => SelectLevelID2, o => SelectLevelID2 = KeepText(o, "SelectLevelID2", SelectLevelID2)),
        ("SelectLevelID3", () => SelectLevelID3, o => SelectLevelID3 = KeepText(o, "SelectLevelID3", SelectLevelID3)),
        ("LevelHardNormal", () => Str(LevelHardNormal), o => LevelHardNormal = Int(o, "LevelHardNormal")),
        ("DungeonID", () => dungeonKey.ID, o => dungeonKey.ID = Text(o, "DungeonID")),
        ("DungeonRound", () => Str(dungeonKey.Round), o => dungeonKey.Round = Int(o, "DungeonRound")),
        ("LevelIDUncharted", () => LevelIDUncharted, o => LevelIDUncharted = Text(o, "LevelIDUncharted")),
        ("LevelHardUncharted", () => Str(LevelHardUncharted), o => LevelHardUncharted = Int(o, "LevelHardUncharted")),
        ("UnchartedTimes", () => Str(UnchartedTimes), o => UnchartedTimes = Int(o, "UnchartedTimes")),
        ("UnchartedDate", () => UnchartedDate, o => UnchartedDate = Text(o, "UnchartedDate")),
        ("SoundOn", () => Str(SoundOn), o => SoundOn = Bool(o, "SoundOn")),
        ("OpSensitive", () => Str(OpSensitive), o => OpSensitive = Float(o, "OpSensitive")),
        ("GraphQuality", () => Str(GraphQuality), o => GraphQuality = KeepInt(o, "GraphQuality", GraphQuality)),
        ("EnableBC", () => Str(EnableBC), o => EnableBC = KeepInt(o, "EnableBC", EnableBC)),
        ("ShowWeapon", () => Str(ShowWeapon), o => ShowWeapon = Int(o, "ShowWeapon")),
        ("ShowOpenStory", () => Str(ShowOpenStory), o => ShowOpenStory = Bool(o, "ShowOpenStory")),
        ("EnergyIntervalTime", () => Str(EnergyIntervalTime), o => EnergyIntervalTime = Int(o, "EnergyIntervalTime")),
        ("EnergyLastTime", () => Str(EnergyLastTime), o => EnergyLastTime = Int(o, "EnergyLastTime")),
        ("PosterLastTime", () => Str(PosterLastTime), o => PosterLastTime = Int(o, "PosterLastTime")),
        ("LoginDays", () => Str(LoginDays), o => LoginDays = Int(o, "LoginDays")),
        ("CachedNetTime", () => CachedNetTime, o => CachedNetTime = Text(o, "CachedNetTime")),
        ("DBSeqID", () => Str(DBSeqID), o => DBSeqID = Int(o, "DBSeqID")),
        ("FreeDiamond", () => Str(FreeDiamond), o => FreeDiamond = Int(o, "FreeDiamond")),
        ("FreeCoin", () => Str(FreeCoin), o => FreeCoin = Int(o, "FreeCoin")),
        ("OpCode", () => Str(OpCode), o => OpCode = SwitchValue(Int(o, "OpCode"))),
        ("IsHeroWeaponBuy1", () => Str(IsHeroWeaponBuy1), o => IsHeroWeaponBuy1 = Bool(o, "IsHeroWeaponBuy1")),
        ("IsHeroWeaponBuy2", () => Str(IsHeroWeaponBuy2), o => IsHeroWeaponBuy2 = Bool(o, "IsHeroWeaponBuy2")),
        ("IsHeroWeaponDraw", () => Str(IsHeroWeaponDraw), o => IsHeroWeaponDraw = Bool(o, "IsHeroWeaponDraw")),
        ("HotSellCount", () => Str(HotSellCount), o => HotSellCount = Int(o, "HotSellCount")),
        ("HotSellReadyTime", () => Str(HotSellReadyTime), o => HotSellReadyTime = Int(o, "HotSellReadyTime")),
        ("HardUnlockTip1", () => Str(HardUnlockTip1), o => HardUnlockTip1 = Bool(o, "HardUnlockTip1")),
        ("HardUnlockTip2", () => Str(HardUnlockTip2), o => HardUnlockTip2 = Bool(o, "HardUnlockTip2")),
        ("HardUnlockTip3", () => Str(HardUnlockTip3), o => HardUnlockTip3 = Bool(o, "HardUnlockTip3")),
        ("IsRebate1", () => Str(IsRebate1), o => IsRebate1 = KeepBool(o, "IsRebate1", IsRebate1)),
        ("RebateAmount1", () => Str(RebateAmount1), o => RebateAmount1 = KeepInt(o, "RebateAmount1", RebateAmount1)),
        ("RebateReadyTime", () => Str(RebateReadyTime), o => RebateReadyTime = KeepInt(o, "RebateReadyTime", RebateReadyTime)),
        ("RateTimes", () => Str(RateTimes), o => RateTimes = Int(o, "RateTimes")),
        ("PayID1_Diamod500_HasBuy", () => Str(PayID1_Diamod500_HasBuy), o => PayID1_Diamod500_HasBuy = Bool(o, "PayID1_Diamod500_HasBuy")),
        ("PayID2_Diamod1200_HasBuy", () => Str(PayID2_Diamod1200_HasBuy), o => PayID2_Diamod1200_HasBuy = Bool(o, "PayID2_Diamod1200_HasBuy")),
        ("PayID3_Diamod2580_HasBuy", () => Str(PayID3_Diamod2580_HasBuy), o => PayID3_Diamod2580_HasBuy = Bool(o, "PayID3_Diamod2580_HasBuy")),
        ("PayID4_Diamod4350_HasBuy", () => Str(PayID4_Diamod4350_HasBuy), o => PayID4_Diamod4350_HasBuy = Bool(o, "PayID4_Diamod4350_HasBuy")),
        ("PayID5_Coin68888_HasBuy", () => Str(PayID5_Coin68888_HasBuy), o => PayID5_Coin68888_HasBuy = Bool(o, "PayID5_Coin68888_HasBuy")),
        ("PayID6_Coin288888_HasBuy", () => Str(PayID6_Coin288888_HasBuy), o => PayID6_Coin288888_HasBuy = Bool(o, "PayID6_Coin288888_HasBuy")),
        ("PayID7_MonthCard_HasBuy", () => Str(PayID7_MonthCard_HasBuy), o => PayID7_MonthCard_HasBuy = Bool(o, "PayID7_MonthCard_HasBuy")),
        ("PayID8_OneKeyReward_HasBuy", () => Str(PayID8_OneKeyReward_HasBuy), o => PayID8_OneKeyReward_HasBuy = Bool(o, "PayID8_OneKeyReward_HasBuy")),
        ("PayID9_Revive_HasBuy", () => Str(PayID9_Revive_HasBuy), o => PayID9_Revive_HasBuy = Bool(o, "PayID9_Revive_HasBuy")),
        ("PayID10_Newbie_HasBuy", () => Str(PayID10_Newbie_HasBuy), o => PayID10_Newbie_HasBuy = Bool(o, "PayID10_Newbie_HasBuy")),
        ("PayID11_Super_HasBuy", () => Str(PayID11_Super_HasBuy), o => PayID11_Super_HasBuy = Bool(o, "PayID11_Super_HasBuy")),
        ("PayID12_Supply_HasBuy", () => Str(PayID12_Supply_HasBuy), o => PayID12_Supply_HasBuy = Bool(o, "PayID12_Supply_HasBuy")),
        ("PayID13_SWeapon_HasBuy", () => Str(PayID13_SWeapon_HasBuy), o => PayID13_SWeapon_HasBuy = Bool(o, "PayID13_SWeapon_HasBuy")),
        ("PayID14_SMerc_HasBuy", () => Str(PayID14_SMerc_HasBuy), o => PayID14_SMerc_HasBuy = Bool(o, "PayID14_SMerc_HasBuy")),
        ("PayID15_OneKeyMaxLevel_HasBuy", () => Str(PayID15_OneKeyMaxLevel_HasBuy), o => PayID15_OneKeyMaxLevel_HasBuy = Bool(o, "PayID15_OneKeyMaxLevel_HasBuy")),
        ("PayID16_PT_HasBuy", () => Str(PayID16_PT_HasBuy), o => PayID16_PT_HasBuy = KeepBool(o, "PayID16_PT_HasBuy", PayID16_PT_HasBuy)),
        ("PayID17_Deluxe_HasBuy", () => Str(PayID17_Deluxe_HasBuy), o => PayID17_Deluxe_HasBuy = KeepBool(o, "PayID17_Deluxe_HasBuy", PayID17_Deluxe_HasBuy)),
        ("PayID18_Senior_HasBuy", () => Str(PayID18_Senior_HasBuy), o => PayID18_Senior_HasBuy = KeepBool(o, "PayID18_Senior_HasBuy", PayID18_Senior_HasBuy)),
    };

    /// <summary>The record as one JSON object of 66 members, every value as text.</summary>
    public JsonObject JsonNode()
    {
        var obj = new JsonObject();
        // The indexer sets a member by key, so two table entries with the same key would leave
        // only the later value. Keys in Fields must stay unique.
        foreach (var f in Fields()) obj[f.Key] = f.Get();
        return obj;
    }

    /// <summary>
    /// Runs the readers in table order, each on its own key. There is no rollback: if one throws,
    /// the fields before it already hold the new values. An existing TotalData object is not
    /// refreshed.
    /// </summary>
    public void ParseData(JsonObject obj)
    {
        foreach (var f in Fields()) f.Read(obj);
    }

    public override string ToString()
    {
        var sb = new StringBuilder();
        // Each pair brings its own leading space, so the whole text starts with one.
        foreach (var f in Fields()) sb.Append(' ').Append(f.Key).Append('=').Append(f.Get());
        return sb.ToString();
    }
}
