/*
 * Keeps the player's save as dictionaries of records and offers look-ups, equipment slots and
 * methods that add or remove owned things. What is equipped is held twice: as flags on the
 * records, and as slot ids here. Play changes it through the slot properties, which update both.
 * After a load, UpdateAllEquip rebuilds the ids from the flags, and UpdateMercWeaponEquip can then
 * compare weapons with the team. Table rows and new sequence ids come from DataCenter through Hub.
 */
using Engine;

namespace Game;

/// <summary>
/// The player's whole save in memory: the role record, one dictionary per kind of owned or tracked thing, the
/// lottery, VIP and month-card records, the star totals, the equipment slots and the run-time tutorial state.
/// </summary>
public sealed partial class PlayerArchive
{
    /// <summary>
    /// May be null; the code that uses it checks first.
    /// </summary>
    RoleDataArchive roleDataArchive;
    /// <summary>
    /// Mercenaries and weapons are keyed by sequence id, because the player can own several of one
    /// kind. Ordinal comparison makes the ids case-sensitive.
    /// </summary>
    readonly OrderedDictionary<string, MercDataArchive> mercDatas = new(StringComparer.Ordinal);
    readonly OrderedDictionary<string, WeaponDataArchive> weaponDatas = new(StringComparer.Ordinal);
    /// <summary>
    /// From here on a record is filed under its table id or key, so there is at most one for each.
    /// </summary>
    readonly OrderedDictionary<string, PropDataArchive> propDatas = new(StringComparer.Ordinal);
    readonly OrderedDictionary<string, PlayerSkinDataArchive> skinDatas = new(StringComparer.Ordinal);
    readonly OrderedDictionary<string, TaskDataArchive> taskDatas = new(StringComparer.Ordinal);
    readonly OrderedDictionary<string, LevelDataArchive> levelDatas = new(StringComparer.Ordinal);
    readonly OrderedDictionary<string, TutorialDataArchive> tutorialDatas = new(StringComparer.Ordinal);
    /// <summary>
    /// The comparer, not object identity, decides whether two key objects match.
    /// </summary>
    readonly OrderedDictionary<DailyKey, DailyDataArchive> dailyDatas = new(new DailyKeyComparer());
    readonly OrderedDictionary<string, RedeemDataArchive> redeemDatas = new(StringComparer.Ordinal);
    readonly OrderedDictionary<string, DailogueDataArchive> dailogueDatas = new(StringComparer.Ordinal);
    readonly OrderedDictionary<string, DungeonDataArchive> dungeonDatas = new(StringComparer.Ordinal);
    readonly OrderedDictionary<DungeonKey, DungeonRewardDataArchive> dungeonRewardDatas = new(new DungeonKeyComparer());
    readonly OrderedDictionary<string, AnalyseDataArchive> analyseDatas = new(StringComparer.Ordinal);
    LotteryDataArchive lotteryData;
    VipDataArchive vipData;
    MonthCardDataArchive monthCardData;
    /// <summary>
    /// Both star totals are results of UpdateTotalStar and do not follow a changed level record
    /// until it runs again.
    /// </summary>
    int totalStar;
    int gotStar;
    string skinID = "";
    /// <summary>
    /// An empty id means an empty slot. These ids must agree with Equip and EquipNo on the records.
    /// </summary>
    string mercSeqID1 = "", mercSeqID2 = "", mercSeqID3 = "", mercSeqID4 = "";
    string weaponSeqID1 = "", weaponSeqID2 = "", weaponSeqID3 = "", weaponSeqID4 = "";
    public string TryWeaponSeqID = "TryWeaponSeqID";
    TutorialKey currentTutorialKey = new();
    bool isTutorialHandling;

    public RoleDataArchive RoleData { get => roleDataArchive; set => roleDataArchive = value; }
    public OrderedDictionary<string, MercDataArchive> MercDatas => mercDatas;
    public OrderedDictionary<string, WeaponDataArchive> WeaponDatas => weaponDatas;
    public OrderedDictionary<string, PropDataArchive> PropDatas => propDatas;
    public OrderedDictionary<string, PlayerSkinDataArchive> SkinDatas => skinDatas;
    public OrderedDictionary<string, TaskDataArchive> TaskDatas => taskDatas;
    public OrderedDictionary<string, LevelDataArchive> LevelDatas => levelDatas;
    public OrderedDictionary<string, TutorialDataArchive> TutorialDatas => tutorialDatas;
    public OrderedDictionary<DailyKey, DailyDataArchive> DailyDatas => dailyDatas;
    public OrderedDictionary<string, RedeemDataArchive> RedeemDatas => redeemDatas;
    public OrderedDictionary<string, DailogueDataArchive> DailogueDatas => dailogueDatas;
    public OrderedDictionary<string, DungeonDataArchive> DungeonDatas => dungeonDatas;
    public OrderedDictionary<DungeonKey, DungeonRewardDataArchive> DungeonRewardDatas => dungeonRewardDatas;
    public OrderedDictionary<string, AnalyseDataArchive> AnalyseDatas => analyseDatas;
    public LotteryDataArchive RoleLotteryData { get => lotteryData; set => lotteryData = value; }
    public VipDataArchive RoleVipData { get => vipData; set => vipData = value; }
    public MonthCardDataArchive RoleMonthCardData { get => monthCardData; set => monthCardData = value; }
    public int TotalStar => totalStar;
    public int GotStar => gotStar;
    /// <summary>
    /// Null becomes an empty key, so GetTutorialArchive can read the ID without a check.
    /// </summary>
    public TutorialKey CurrentTutorialKey { get => currentTutorialKey; set => currentTutorialKey = value ?? new TutorialKey(); }
    public bool IsTutorialHandling { get => isTutorialHandling; set => isTutorialHandling = value; }

    /// <summary>
    /// Read afresh on each use, so it follows the current DataCenter instance.
    /// </summary>
    static DataCenter Hub => DataCenter.instance;

    // ---------- look-ups ----------

    public MercDataArchive GetMercArchive(string seqID, bool mayBeMissing = false)
    {
        // A null id counts as not found instead of reaching the dictionary, which throws on null
        // keys. The other look-ups do the same.
        if (seqID != null && mercDatas.TryGetValue(seqID, out var r)) return r;
        // mayBeMissing only silences the error; the result is null either way.
        if (!mayBeMissing) Log.Error("未检索到佣兵存档！" + seqID);
        return null;
    }

    public WeaponDataArchive GetWeaponArchive(string seqID)
    {
        if (seqID != null && weaponDatas.TryGetValue(seqID, out var r)) return r;
        Log.Error("未检索到武器存档！" + seqID);
        return null;
    }

    public PlayerSkinDataArchive GetSkinArchive(string skinId, bool mayBeMissing = false)
    {
        if (skinId != null && skinDatas.TryGetValue(skinId, out var r)) return r;
        if (!mayBeMissing) Log.Error("未检索到皮肤存档！" + skinId);
        return null;
    }

    public TaskDataArchive GetTaskArchive(string id)
    {
        if (id != null && taskDatas.TryGetValue(id, out var r)) return r;
        Log.Error("未检索到任务存档！" + id);
        return null;
    }

    /// <summary>
    /// The flag runs opposite to mayBeMissing on the mercenary and skin look-ups: here true means
    /// that a miss is logged.
    /// </summary>
    public LevelDataArchive GetLevelArchive(string id, bool showLog = true)
    {
        if (id != null && levelDatas.TryGetValue(id, out var r)) return r;
        if (showLog) Log.Error("未检索到关卡存档！" + id);
        return null;
    }

    public TutorialDataArchive GetTutorialArchive(string id)
    {
        if (id != null && tutorialDatas.TryGetValue(id, out var r)) return r;
        Log.Error("未检索到引导存档！" + id);
        return null;
    }

    public TutorialDataArchive GetTutorialArchive() => GetTutorialArchive(currentTutorialKey.ID);

    public DailyDataArchive GetDailyArchive(DailyKey key)
    {
        if (key != null && dailyDatas.TryGetValue(key, out var r)) return r;
        Log.Error("未检索到签到存档！" + key);
        return null;
    }

    /// <summary>
    /// A miss is not logged: an unknown code simply gives null.
    /// </summary>
    public RedeemDataArchive GetRedeemArchive(string code)
        => code != null && redeemDatas.TryGetValue(code, out var r) ? r : null;

    public DailogueDataArchive GetDailogueArchive(string levelId, bool showLog = true)
    {
        if (levelId != null && dailogueDatas.TryGetValue(levelId, out var r)) return r;
        if (showLog) Log.Error("未检索到对话存档！" + levelId);
        return null;
    }

    public DungeonDataArchive GetDungeonArchive(string id)
    {
        if (id != null && dungeonDatas.TryGetValue(id, out var r)) return r;
        Log.Error("未检索到副本存档！" + id);
        return null;
    }

    /// <summary>
    /// Without a role record or dungeon key the id is null, which logs an error and returns null.
    /// </summary>
    public DungeonDataArchive GetDungeonArchive() => GetDungeonArchive(roleDataArchive?.dungeonKey?.ID);

    public DungeonRewardDataArchive GetDungeonRewardArchive(DungeonKey key)
    {
        if (key != null && dungeonRewardDatas.TryGetValue(key, out var r)) return r;
        Log.Error("未检索到副本奖励存档！" + key);
        return null;
    }

    /// <summary>
    /// Builds a new dictionary around the same records: adding or removing entries leaves the save
    /// alone, but changing a record changes the save.
    /// </summary>
    public OrderedDictionary<DailyKey, DailyDataArchive> GetDailyWeekArchives(int week)
    {
        var result = new OrderedDictionary<DailyKey, DailyDataArchive>(new DailyKeyComparer());
        foreach (var kv in dailyDatas)
            if (kv.Key.Week == week) result[kv.Key] = kv.Value;
        return result;
    }

    public void ResetDungeonRound()
    {
        var d = GetDungeonArchive();
        if (d != null) d.LastRound = 1;
    }

    /// <summary>
    /// With includeSeries, a weapon of the same base at another star also counts, so owning star 3
    /// answers true for star 1. An id without a table row gives false.
    /// </summary>
    public bool HasWeapon(string weaponId, bool includeSeries)
    {
        var row = Hub.GetWeaponStarData(weaponId);
        if (row == null) return false;
        foreach (var w in weaponDatas.Values)
        {
            // A hidden weapon does not count as owned, even on an exact match.
            if (w.IsHdieWeapon) continue;
            if (w.WeaponID == weaponId) return true;
            if (includeSeries)
            {
                var own = Hub.GetWeaponStarData(w.WeaponID, false);
                if (own != null && own.WeaponBaseID == row.WeaponBaseID) return true;
            }
        }
        return false;
    }

    /// <summary>Whether one of the four team mercenaries carries exactly this weapon record.</summary>
    public bool IsMercEquiped(WeaponDataArchive weapon)
    {
        // An empty slot finds no mercenary and so counts as not carrying; passing true keeps that
        // from being logged as an error.
        foreach (var seq in new[] { mercSeqID1, mercSeqID2, mercSeqID3, mercSeqID4 })
            if (IsMercEquiped(GetMercArchive(seq, true), weapon)) return true;
        return false;
    }

    public bool IsMercEquiped(MercDataArchive merc, WeaponDataArchive weapon)
    {
        if (merc == null || weapon == null || !merc.WeaponEquip) return false;
        // Compares the record itself, not WeaponID, so a second copy of the same weapon is not
        // mistaken for the carried one. Reading the dictionary directly avoids the error
        // GetWeaponArchive logs on a miss.
        return weaponDatas.TryGetValue(merc.WeaponSeqID ?? "", out var carried) ? ReferenceEquals(carried, weapon) : false;
    }

    public override string ToString() => " SkinID=" + skinID + " WeaponID1=" + weaponSeqID1 + " WeaponID2=" + weaponSeqID2
        + " WeaponID3=" + weaponSeqID3 + " WeaponID4=" + weaponSeqID4;

    // ---------- equipment slots ----------

    public string SkinID
    {
        get => skinID;
        set
        {
            // An empty value is ignored, so a skin can be exchanged here but not taken off.
            if (string.IsNullOrEmpty(value) || value == skinID) return;
            if (skinDatas.TryGetValue(skinID, out var old)) old.Equip = false;
            // The id is stored even when no record exists for it; only the flag is then left out.
            skinID = value;
            if (skinDatas.TryGetValue(value, out var now)) now.Equip = true;
        }
    }

    public string MercSeqID1 { get => mercSeqID1; set => SetMercSlot(1, ref mercSeqID1, value); }
    public string MercSeqID2 { get => mercSeqID2; set => SetMercSlot(2, ref mercSeqID2, value); }
    public string MercSeqID3 { get => mercSeqID3; set => SetMercSlot(3, ref mercSeqID3, value); }
    public string MercSeqID4 { get => mercSeqID4; set => SetMercSlot(4, ref mercSeqID4, value); }

    /// <summary>
    /// Null and empty both clear the slot. The stored id is overwritten last because
    /// ChangeMercEquip needs the old one to take that mercenary down.
    /// </summary>
    void SetMercSlot(int slot, ref string field, string value)
    {
        value ??= "";
        if (value == field) return;
        ChangeMercEquip(slot, field, value);
        field = value;
    }

    /// <summary>
    /// Ids without a record are passed over, and the result is true regardless. To move a mercenary
    /// between slots, clear the old slot first. If the new one is set first, clearing the old slot
    /// calls EquipDown on the same record and wipes its new slot number.
    /// </summary>
    public bool ChangeMercEquip(int slot, string current, string next)
    {
        if (!string.IsNullOrEmpty(current)) GetMercArchive(current, true)?.EquipDown();
        if (!string.IsNullOrEmpty(next)) GetMercArchive(next, true)?.EquipUp((MercDataArchive.MercNoInTeam)slot);
        return true;
    }

    public string WeaponSeqID1 { get => weaponSeqID1; set => SetWeaponSlot(ref weaponSeqID1, value); }
    public string WeaponSeqID2 { get => weaponSeqID2; set => SetWeaponSlot(ref weaponSeqID2, value); }
    public string WeaponSeqID3 { get => weaponSeqID3; set => SetWeaponSlot(ref weaponSeqID3, value); }
    public string WeaponSeqID4 { get => weaponSeqID4; set => SetWeaponSlot(ref weaponSeqID4, value); }

    void SetWeaponSlot(ref string field, string value)
    {
        // Unlike a mercenary slot, a weapon slot cannot be emptied here: an empty value is
        // ignored.
        if (string.IsNullOrEmpty(value) || value == field) return;
        if (!ChangeWeaponEquip(field, value))
        {
            Log.Info("武器装备失败！current=" + field + " next=" + value);
            return;
        }
        // Reached only after a successful exchange, so a refused one leaves the slot id and the
        // flags as they were.
        field = value;
    }

    public bool ChangeWeaponEquip(string current, string next)
    {
        // Both records must exist. An empty slot has no outgoing weapon, so it cannot be filled
        // this way; UpdateAllEquip fills it from the records.
        var outgoing = GetWeaponArchive(current);
        var incoming = GetWeaponArchive(next);
        if (outgoing == null || incoming == null)
        {
            Log.Error("武器装备信息无效！");
            return false;
        }
        // Only logged: the exchange goes on, and the incoming weapon takes over None as its slot
        // number.
        if (outgoing.EquipNo == WeaponDataArchive.WeaponNoInTeam.None)
            Log.Error("武器装备在无效插槽上！current=" + outgoing + " next=" + incoming);
        outgoing.Equip = false;
        incoming.Equip = true;
        // The slot number is handed over, but the outgoing weapon keeps its own copy. EquipNo
        // therefore means something only while Equip is true.
        incoming.EquipNo = outgoing.EquipNo;
        return true;
    }

    /// <summary>Rebuilds the worn skin and the eight slot ids from the records' flags.</summary>
    public void UpdateAllEquip()
    {
        // Writes the fields directly, because the slot properties would change the very flags
        // being read. A slot no record claims keeps its earlier id, and if two records claim one
        // slot, the later wins.
        foreach (var m in mercDatas.Values)
        {
            if (!m.Equip) continue;
            switch (m.EquipNo)
            {
                case MercDataArchive.MercNoInTeam.No1: mercSeqID1 = m.SeqID; break;
                case MercDataArchive.MercNoInTeam.No2: mercSeqID2 = m.SeqID; break;
                case MercDataArchive.MercNoInTeam.No3: mercSeqID3 = m.SeqID; break;
                case MercDataArchive.MercNoInTeam.No4: mercSeqID4 = m.SeqID; break;
            }
        }
        foreach (var w in weaponDatas.Values)
        {
            // Needed because a weapon taken out of a slot still carries its old slot number.
            if (!w.Equip) continue;
            switch (w.EquipNo)
            {
                case WeaponDataArchive.WeaponNoInTeam.No1: weaponSeqID1 = w.SeqID; break;
                case WeaponDataArchive.WeaponNoInTeam.No2: weaponSeqID2 = w.SeqID; break;
                case WeaponDataArchive.WeaponNoInTeam.No3: weaponSeqID3 = w.SeqID; break;
                case WeaponDataArchive.WeaponNoInTeam.No4: weaponSeqID4 = w.SeqID; break;
            }
        }
        foreach (var s in skinDatas.Values)
        {
            if (!s.Equip) continue;
            var row = Hub.GetPlayerSkinData(s.ID);
            // A worn skin without a row is still worn: the record names it.
            skinID = row != null ? row.ID : s.ID;
            // Only one skin is worn, so the first flagged record decides.
            break;
        }
    }

    /// <summary>
    /// Releases weapons marked as carried that none of the four team mercenaries holds. It relies
    /// on the slot ids, so run UpdateAllEquip first after a load; with empty slots each carried
    /// weapon would be released.
    /// </summary>
    public void UpdateMercWeaponEquip()
    {
        foreach (var w in weaponDatas.Values)
            if (w.IsMercEquiped() && !IsMercEquiped(w)) w.EquipDown();
    }

    // ---------- owned things ----------

    public string AddWeapon(string weaponId, int amount, int level)
    {
        // A new sequence id is drawn each time, so a second weapon of the same kind gets its own
        // record. The returned id is how callers find it again.
        var seq = Hub.GenDBSeqID();
        var rec = WeaponDataArchive.CreateArchive(seq, weaponId, amount, level, false, false);
        Log.Info("AddWeapon:" + rec);
        weaponDatas[seq] = rec;
        return seq;
    }

    /// <summary>
    /// Works like AddWeapon. The new mercenary is in no team slot until a slot property names its
    /// id.
    /// </summary>
    public string AddMerc(string mercId, int amount, int level)
    {
        var seq = Hub.GenDBSeqID();
        var rec = MercDataArchive.CreateArchive(seq, mercId, amount, level, false);
        Log.Info("AddMerc:" + rec);
        mercDatas[seq] = rec;
        return seq;
    }

    /// <summary>
    /// Skins do not get separate copies: a repeated grant raises Amount on the one record and
    /// leaves Equip as it is. skinId must not be null.
    /// </summary>
    public void AddSkin(string skinId, int amount)
    {
        if (skinDatas.TryGetValue(skinId, out var rec))
        {
            rec.Amount = DataCenter.AddClamped(rec.Amount, amount);
            return;
        }
        rec = new PlayerSkinDataArchive { ID = skinId, Amount = amount, Equip = false };
        Log.Info("AddSkin:" + rec);
        skinDatas[skinId] = rec;
    }

    /// <summary>
    /// Removes the record alone. Slot ids and a mercenary's WeaponSeqID that name it stay, so take
    /// the weapon off before spending it.
    /// </summary>
    public void CostWeapon(string seqID) { if (seqID != null) weaponDatas.Remove(seqID); }
    /// <summary>
    /// Likewise leaves the slot ids and the carried weapon's record alone, so empty the mercenary's
    /// slot first.
    /// </summary>
    public void CostMerc(string seqID) { if (seqID != null) mercDatas.Remove(seqID); }

    /// <summary>Whether a sequence id is used by a weapon or a mercenary record.</summary>
    public bool IsSeqIDTaken(string seqID) => weaponDatas.ContainsKey(seqID) || mercDatas.ContainsKey(seqID);
}
