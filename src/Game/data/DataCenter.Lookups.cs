/*
 * Reads rows out of the loaded tables for the rest of the class. Most getters are thin wrappers
 * that give Find a table, a key, a log level and a message; lotteries and weekly rewards are
 * scanned instead, and star mercenaries come from MercStarData.Create. A miss is answered with
 * null, so callers must test the result before using it. Code that tries an id against several
 * tables passes showLog false where the getter offers it, because a miss there is no error.
 */
using Engine;

namespace Game;

/// <summary>Row lookups: one row by its key, or null with a "未检索到" message (silenced where showLog is false).</summary>
public sealed partial class DataCenter
{
    /// <summary>
    /// The one path that logs a failed lookup for the wrappers below. The key text is passed
    /// separately because the key itself may be null or, for redeem codes, a hash the reader of the
    /// log would not recognise.
    /// </summary>
    static T Find<TKey, T>(OrderedDictionary<TKey, T> dict, TKey key, bool showLog, LogLevel level, string message, string keyText)
        where T : class
    {
        // The null test comes first since a dictionary throws on a null key; a null key thus
        // counts as a plain miss. For the int keys of GetRoleData the test is always true.
        if (key != null && dict.TryGetValue(key, out var row)) return row;
        if (showLog)
        {
            var text = message + keyText;
            switch (level)
            {
                case LogLevel.Info: Log.Info(text); break;
                case LogLevel.Warning: Log.Warning(text); break;
                default: Log.Error(text); break;
            }
        }
        return null;
    }

    /// <summary>
    /// The key is a class, so its text is taken with a null check; a null key logs the message
    /// alone and returns null.
    /// </summary>
    public TutorialData GetTutorialData(TutorialKey key, bool showLog = true)
        => Find(tutorialDatas, key, showLog, LogLevel.Warning, "未检索到新手引导数据！", key?.ToString());

    /// <summary>
    /// Offers no silent form: each miss writes an Info line.
    /// </summary>
    public DailyData GetDailyData(DailyKey key)
        => Find(dailyDatas, key, true, LogLevel.Info, "未检索到奖励数据！", key?.ToString());

    /// <summary>The built-in redeem row of a code as the player typed it (compared by salted hash).</summary>
    public RedeemData GetRedeemData(string code)
        => Find(redeemDatas, code == null ? null : RedeemData.CodeHash(code), true, LogLevel.Info, "未检索到兑换码数据！", code);

    /// <summary>The built-in redeem row stored under a code hash (the archive keeps its records by hash).</summary>
    public RedeemData GetRedeemDataByHash(string codeHash)
        => Find(redeemDatas, codeHash, true, LogLevel.Info, "未检索到兑换码数据！", codeHash);

    public DailogueData GetDailogueData(string levelID)
        => Find(dailogueDatas, levelID, true, LogLevel.Error, "未检索到剧情对话框数据！", levelID);

    public SpeakerData GetSpeakerData(string speakerID)
        => Find(speakerDatas, speakerID, true, LogLevel.Error, "未检索到剧情对话框数据！", speakerID);

    public DungeonCountData GetDungeonCountData(string dungeonID, bool showLog = true)
        => Find(dungeonCountDatas, dungeonID, showLog, LogLevel.Warning, "未检索到副本波数数据！", dungeonID);

    public DungeonData GetDungeonData(DungeonKey key, bool showLog = true)
        => Find(dungeonDatas, key, showLog, LogLevel.Warning, "未检索到副本数据！", key?.ToString());

    public DungeonRewardData GetDungeonRewardData(DungeonKey key, bool showLog = true)
        => Find(dungeonRewardDatas, key, showLog, LogLevel.Warning, "未检索到副本奖励数据！", key?.ToString());

    public DungeonRewardList GetDungeonRewardList(string dungeonID)
        => Find(dungeonRewardLists, dungeonID, true, LogLevel.Warning, "未检索到副本奖励数据！", dungeonID);

    public EquipData GetEquipData(string equipID)
        => Find(equipDatas, equipID, true, LogLevel.Info, "未检索到主角装备数据！", equipID);

    public ShopWeaponData GetShopWeapon(string weaponID, bool showLog = true)
        => Find(shopWeaponDatas, weaponID, showLog, LogLevel.Warning, "未检索到武器商店数据！", weaponID);

    /// <summary>
    /// Keyed by the id of one star grade, unlike GetWeaponData, which takes the base weapon id. A
    /// miss is logged as an error by default, so code that merely tests an id should pass false.
    /// </summary>
    public WeaponStarData GetWeaponStarData(string weaponID, bool showLog = true)
        => Find(weaponStarDatas, weaponID, showLog, LogLevel.Error, "未检索到武器数据！", weaponID);

    /// <summary>
    /// Takes the base weapon id, not the id of a star grade.
    /// </summary>
    public WeaponStarUpPriceData GetWeaponStarUpPriceData(string weaponBaseID, bool showLog = true)
        => Find(weaponStarUpPriceDatas, weaponBaseID, showLog, LogLevel.Error, "未检索到武器进阶价格数据！", weaponBaseID);

    public MercData GetMercDataByCreate(string mercBaseID, bool showLog = true)
        => Find(mercDatas, mercBaseID, showLog, LogLevel.Error, "未检索到佣兵基本数据！", mercBaseID);

    public MercSkillData GetMercSkillData(string skillID, bool showLog = true)
        => Find(mercSkillDatas, skillID, showLog, LogLevel.Error, "未检索到佣兵技能数据！", skillID);

    /// <summary>
    /// Follows the mercenary's Skill id to its row. A null mercenary gives null with no message,
    /// while a Skill id without a row is logged as usual.
    /// </summary>
    public MercSkillData GetMercSkillData(MercData merc, bool showLog = true)
        => merc == null ? null : GetMercSkillData(merc.Skill, showLog);

    public WeaponData GetWeaponData(string weaponBaseID, bool showLog = true)
        => Find(weaponDatas, weaponBaseID, showLog, LogLevel.Error, "未检索到武器基本数据！", weaponBaseID);

    public WeaponFragmentData GetWeaponFragmentData(string fragmentID, bool showLog = true)
        => Find(weaponFragmentDatas, fragmentID, showLog, LogLevel.Error, "未检索到武器碎片数据！", fragmentID);

    public EnemySkinData GetEnemySkinData(string roleID, bool showLog = true)
        => Find(enemySkinDatas, roleID, showLog, LogLevel.Error, "未检索到角色数据！", roleID);

    public PlayerSkinData GetPlayerSkinData(string skinID, bool showLog = true)
        => Find(playerSkinDatas, skinID, showLog, LogLevel.Error, "未检索到角色数据！", skinID);

    public PropData GetPropData(string propID, bool showLog = true)
        => Find(propDatas, propID, showLog, LogLevel.Error, "未检索到道具！", propID);

    public RandomBoxData GetRandomBoxData(string boxID, bool showLog = true)
        => Find(randomBoxDatas, boxID, showLog, LogLevel.Error, "未检索到道具箱！", boxID);

    /// <summary>
    /// Keyed by level number. A level outside the table gives null and a warning, not the nearest
    /// row.
    /// </summary>
    public RoleData GetRoleData(int level)
        => Find(roleDatas, level, true, LogLevel.Warning, "未检索到主角属性数据！", TableCell.Str(level));

    public TaskData GetTaskData(string taskID)
        => Find(taskDatas, taskID, true, LogLevel.Warning, "未检索到任务数据！", taskID);

    /// <summary>
    /// Star mercenaries are not looked up through Find; MercStarData.Create answers for the id and
    /// receives the log switch.
    /// </summary>
    public MercStarData GetMercStarData(string mercID, bool showLog = true) => MercStarData.Create(mercID, showLog);

    /// <summary>The first lottery row of a kind; null without a message when there is none.</summary>
    public LotteryData GetLotteryData(LotteryTypes type)
    {
        // Scans in stored order, so when two rows share a kind the earlier one wins.
        foreach (var row in lotteryDatas)
            if (row.LotteryType == type) return row;
        return null;
    }

    /// <summary>A new dictionary of every daily row of one week, in load order (empty when none).</summary>
    public OrderedDictionary<DailyKey, DailyData> GetDailyWeekDatas(int week)
    {
        // Built with DailyKeyComparer so that a caller can look up with a newly made key instead
        // of the very key object stored in the table.
        var result = new OrderedDictionary<DailyKey, DailyData>(DailyKeyComparer.Instance);
        // Puts the same row objects into the result, so changing a row there changes the table
        // too. The dictionary itself is new and may be altered freely.
        foreach (var kv in dailyDatas)
            if (kv.Key.Week == week) result.Add(kv.Key, kv.Value);
        return result;
    }

    /// <summary>The display name of a prop, weapon, skin or mercenary id; "未知物品" for anything else.</summary>
    public string QueryNameByID(string goodsID)
    {
        // Guards the direct dictionary reads below, which would throw on null.
        if (goodsID == null) return "未知物品";
        if (propDatas.TryGetValue(goodsID, out var prop)) return prop.Name;
        // A weapon id found here ends the search even when its base row is missing, and the answer
        // is then the unknown name. QueryGoodsType instead goes on to the other tables.
        if (weaponStarDatas.TryGetValue(goodsID, out var star)) return star.WeaponBaseData?.Name ?? "未知物品";
        if (playerSkinDatas.TryGetValue(goodsID, out var skin)) return skin.Name;
        // Asked last and silently, because any id that reached this point may simply not be a
        // mercenary.
        var merc = MercStarData.Create(goodsID, false);
        if (merc != null) return merc.MercBaseData.Name;
        // Fragment and box ids can end here as well, as their tables are not consulted;
        // QueryGoodsInfo gives names for those.
        return "未知物品";
    }
}
