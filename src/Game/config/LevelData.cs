/*
 * Holds one row of the level table and turns its coded columns into objects the game can use.
 * ParseData must run first, since the other instance members read the fields it fills. The star
 * columns become one pass condition and two star conditions, whose role codes go through
 * GetRoleTypeByDB. QueryDropDatas builds the reward list of a win from fixed and random drops and
 * leaves the row itself unchanged. Names and descriptions are stored as language keys and
 * translated when read.
 */
using System.Text;
using System.Text.Json.Nodes;
using Engine;

namespace Game;

/// <summary>One battle level: where it is played, its difficulty and place in the campaign, unlock, pass and star
/// conditions, costs, rewards, the strength of its destructible objects, and an optional trial weapon.</summary>
public class LevelData
{
    /// <summary>
    /// ParseData casts the table number straight to this enum, so the numeric values are part of
    /// the table format. A number outside 0 to 3 is kept as an unnamed value, and IsSniperGate is
    /// then false.
    /// </summary>
    public enum StageTypes { Normal = 0, Boss = 1, Special = 2, Sinper = 3 }

    public string ID;
    public int Mode;
    public int HardLevel;
    public int Chapter;
    public int Level;
    public string mName = "";
    public string ChapterPrefab;
    public string LevelPrefab;
    public int RecommandPower;
    public StageTypes StageType;
    /// <summary>
    /// Each pair is a condition code and its argument. Code 0 means the slot is unused, which is
    /// what WaitUnlock tests.
    /// </summary>
    public int UnlockCondition1, UnlockCondition1Ar, UnlockCondition2, UnlockCondition2Ar, UnlockCondition3, UnlockCondition3Ar;
    /// <summary>
    /// The first condition decides the pass and is read by ParseCondPass; the second and third are
    /// read by ParseCondStar, whose codes differ. Ar1 is a count or threshold, and Ar2 is a role
    /// code, or an item id when a star condition has code 6.
    /// </summary>
    public int StarCondition1, StarCondition1Ar1, StarCondition1Ar2;
    public int StarCondition2, StarCondition2Ar1, StarCondition2Ar2;
    public int StarCondition3, StarCondition3Ar1, StarCondition3Ar2;
    public float Time;
    public string Sprite;
    public string mDsc = "";
    public int RakeCount;
    public int RakeCost;
    public int RakeEnergy;
    public int Energy;
    public int Exp;
    public int Coin;
    public string MustDrop1; public int MustDropSum1;
    /// <summary>
    /// RandomDropSum1 is the most units this draw may hand out, and RandomDropMaxSpecies1 is the
    /// number of entries drawn. Ids can repeat among the entries, so it only limits the number of
    /// distinct items. QueryDropDatas does not use RandomDropStar1.
    /// </summary>
    public string RandomDrop1; public int RandomDropSum1; public int RandomDropMaxSpecies1; public int RandomDropStar1;
    public string MustDrop2; public int MustDropSum2;
    public string RandomDrop2; public int RandomDropSum2; public int RandomDropMaxSpecies2; public int RandomDropStar2;
    public string MustDrop3; public int MustDropSum3;
    public int HpOilDrum;
    public int HpRoadBlock;
    public int ExplodeOilDrum;
    public int EnemyExplodeGrenade;
    public int PlayerExplodeGrenade;
    public int EnemyExplodeRpg;
    public int PlayerExplodeRpg;
    public string TryWeaponID;
    public int TryWeaponLevel;
    public int TryWeaponAfterCombo;
    public int TryWeaponLastSec;
    public int AnimControl;

    /// <summary>
    /// Translated at each read, so the result must not be written back as a key; DBName and DBDsc
    /// give access to the untranslated key.
    /// </summary>
    public string Name => DataMsg.GetLang(mName);
    public string Dsc => DataMsg.GetLang(mDsc);
    public string DBName { get => mName; set => mName = value; }
    public string DBDsc { get => mDsc; set => mDsc = value; }

    /// <summary>
    /// Overwrites every field of the object. Column names match the field names except Name and
    /// Dsc, which go to mName and mDsc; a new column needs both a field and a line here.
    /// </summary>
    public void ParseData(JsonObject row)
    {
        ID = TableCell.Text(row, "ID");
        Mode = TableCell.Int(row, "Mode");
        HardLevel = TableCell.Int(row, "HardLevel");
        Chapter = TableCell.Int(row, "Chapter");
        Level = TableCell.Int(row, "Level");
        mName = TableCell.Text(row, "Name");
        ChapterPrefab = TableCell.Text(row, "ChapterPrefab");
        LevelPrefab = TableCell.Text(row, "LevelPrefab");
        RecommandPower = TableCell.Int(row, "RecommandPower");
        StageType = (StageTypes)TableCell.Int(row, "StageType");
        UnlockCondition1 = TableCell.Int(row, "UnlockCondition1"); UnlockCondition1Ar = TableCell.Int(row, "UnlockCondition1Ar");
        UnlockCondition2 = TableCell.Int(row, "UnlockCondition2"); UnlockCondition2Ar = TableCell.Int(row, "UnlockCondition2Ar");
        UnlockCondition3 = TableCell.Int(row, "UnlockCondition3"); UnlockCondition3Ar = TableCell.Int(row, "UnlockCondition3Ar");
        StarCondition1 = TableCell.Int(row, "StarCondition1");
        StarCondition1Ar1 = TableCell.Int(row, "StarCondition1Ar1"); StarCondition1Ar2 = TableCell.Int(row, "StarCondition1Ar2");
        StarCondition2 = TableCell.Int(row, "StarCondition2");
        StarCondition2Ar1 = TableCell.Int(row, "StarCondition2Ar1"); StarCondition2Ar2 = TableCell.Int(row, "StarCondition2Ar2");
        StarCondition3 = TableCell.Int(row, "StarCondition3");
        StarCondition3Ar1 = TableCell.Int(row, "StarCondition3Ar1"); StarCondition3Ar2 = TableCell.Int(row, "StarCondition3Ar2");
        Time = TableCell.Float(row, "Time");
        Sprite = TableCell.Text(row, "Sprite");
        mDsc = TableCell.Text(row, "Dsc");
        RakeCount = TableCell.Int(row, "RakeCount");
        RakeCost = TableCell.Int(row, "RakeCost");
        RakeEnergy = TableCell.Int(row, "RakeEnergy");
        Energy = TableCell.Int(row, "Energy");
        Exp = TableCell.Int(row, "Exp");
        Coin = TableCell.Int(row, "Coin");
        MustDrop1 = TableCell.Text(row, "MustDrop1"); MustDropSum1 = TableCell.Int(row, "MustDropSum1");
        RandomDrop1 = TableCell.Text(row, "RandomDrop1"); RandomDropSum1 = TableCell.Int(row, "RandomDropSum1");
        RandomDropMaxSpecies1 = TableCell.Int(row, "RandomDropMaxSpecies1"); RandomDropStar1 = TableCell.Int(row, "RandomDropStar1");
        MustDrop2 = TableCell.Text(row, "MustDrop2"); MustDropSum2 = TableCell.Int(row, "MustDropSum2");
        RandomDrop2 = TableCell.Text(row, "RandomDrop2"); RandomDropSum2 = TableCell.Int(row, "RandomDropSum2");
        RandomDropMaxSpecies2 = TableCell.Int(row, "RandomDropMaxSpecies2"); RandomDropStar2 = TableCell.Int(row, "RandomDropStar2");
        MustDrop3 = TableCell.Text(row, "MustDrop3"); MustDropSum3 = TableCell.Int(row, "MustDropSum3");
        HpOilDrum = TableCell.Int(row, "HpOilDrum");
        HpRoadBlock = TableCell.Int(row, "HpRoadBlock");
        ExplodeOilDrum = TableCell.Int(row, "ExplodeOilDrum");
        EnemyExplodeGrenade = TableCell.Int(row, "EnemyExplodeGrenade");
        PlayerExplodeGrenade = TableCell.Int(row, "PlayerExplodeGrenade");
        EnemyExplodeRpg = TableCell.Int(row, "EnemyExplodeRpg");
        PlayerExplodeRpg = TableCell.Int(row, "PlayerExplodeRpg");
        TryWeaponID = TableCell.Text(row, "TryWeaponID");
        TryWeaponLevel = TableCell.Int(row, "TryWeaponLevel");
        TryWeaponAfterCombo = TableCell.Int(row, "TryWeaponAfterCombo");
        TryWeaponLastSec = TableCell.Int(row, "TryWeaponLastSec");
        AnimControl = TableCell.Int(row, "AnimControl");
    }

    /// <summary>
    /// Only 2 and 3 have texts of their own; every other HardLevel, including 0, shows the text for
    /// level 1.
    /// </summary>
    public string GetHardDsp() => DataMsg.GetLang(HardLevel switch
    {
        2 => DataMsg.TIP_HARD2,
        3 => DataMsg.TIP_HARD3,
        _ => DataMsg.TIP_HARD1,
    });

    public bool IsGateMode => Mode == 1;
    public bool IsSniperGate => StageType == StageTypes.Sinper;
    /// <summary>
    /// Tells only that the row has at least one unlock condition, not whether the player has met
    /// it. The arguments are not looked at.
    /// </summary>
    public bool WaitUnlock => UnlockCondition1 != 0 || UnlockCondition2 != 0 || UnlockCondition3 != 0;

    /// <summary>
    /// Table codes 1 to 9 map to the enum values 8 to 16 by adding 7, so code 3 gives value 10. Any
    /// other code gives Identity, which the condition parsers treat as no particular role.
    /// Renumbering RoundRoleType would silently shift this mapping.
    /// </summary>
    public static RoundRoleType GetRoleTypeByDB(int code)
        => code >= 1 && code <= 9 ? (RoundRoleType)(code + 7) : RoundRoleType.Identity;

    public CondPass ParseCondPass() => ParseCondPass(StarCondition1, StarCondition1Ar1, StarCondition1Ar2);
    public CondStar ParseCondStar2() => ParseCondStar(StarCondition2, StarCondition2Ar1, StarCondition2Ar2);
    public CondStar ParseCondStar3() => ParseCondStar(StarCondition3, StarCondition3Ar1, StarCondition3Ar2);

    /// <summary>
    /// Translates a pass code into a new condition. Only code 3 uses the two arguments, as kill
    /// count and role code; unknown codes, 0 among them, fall back to killing all enemies.
    /// </summary>
    public static CondPass ParseCondPass(int condType, int cond1, int cond2)
    {
        var c = new CondPass();
        switch (condType)
        {
            case 1: c.condPassType = CondPassType.KillAllEnemy; break;
            case 2: c.condPassType = CondPassType.KillAllBoss; break;
            case 3:
                c.condPassType = CondPassType.KillNSpecailEnemy;
                c.killCount = cond1;
                c.killType = GetRoleTypeByDB(cond2);
                break;
            default: c.condPassType = CondPassType.KillAllEnemy; break;
        }
        // Must follow the switch, because it is derived from the killType that code 3 may have
        // set. With cond2 = 0 the role is Identity, so the flag is false.
        c.IsKillSpecial = c.killType != RoundRoleType.Identity;
        return c;
    }

    /// <summary>
    /// Codes 1 to 3 share the count and role arguments, while codes 4 and 5 read only cond1. For
    /// example, (2, 10, 3) gives a NormalKill condition with count 10 and the role of value 10.
    /// </summary>
    public static CondStar ParseCondStar(int condType, int cond1, int cond2)
    {
        var c = new CondStar();
        switch (condType)
        {
            case 1: c.condStarType = CondStarType.ComboKill; c.killCount = cond1; c.killType = GetRoleTypeByDB(cond2); break;
            case 2: c.condStarType = CondStarType.NormalKill; c.killCount = cond1; c.killType = GetRoleTypeByDB(cond2); break;
            case 3: c.condStarType = CondStarType.HeadKill; c.killCount = cond1; c.killType = GetRoleTypeByDB(cond2); break;
            case 4: c.condStarType = CondStarType.Timer; c.timeCount = cond1; break;
            case 5: c.condStarType = CondStarType.HpPercent; c.hpPercentCount = cond1; break;
            // Here cond2 is an item id, not a role code, so it is turned into text and killType is
            // left alone.
            case 6: c.condStarType = CondStarType.PropUse; c.propCount = cond1; c.propID = TableCell.Str(cond2); break;
            // An unknown or empty code gives a combo condition with a kill count of zero.
            default: c.condStarType = CondStarType.ComboKill; c.killCount = 0; break;
        }
        c.isKillSpecial = c.killType != RoundRoleType.Identity;
        return c;
    }

    /// <summary>The drops of one win, drawn anew on every call.</summary>
    public List<RewardData> QueryDropDatas()
    {
        var list = new List<RewardData>();
        // The fixed drops, coins and experience are added without checking for an empty id or zero
        // amount, so callers must expect such entries.
        list.Add(RewardData.Of(MustDrop1, MustDropSum1));
        ParseRandomDropInfo(list, RandomDropSum1, RandomDropMaxSpecies1, RandomDrop1);
        list.Add(RewardData.Of(MustDrop2, MustDropSum2));
        ParseRandomDropInfo(list, RandomDropSum2, RandomDropMaxSpecies2, RandomDrop2);
        list.Add(RewardData.Of(MustDrop3, MustDropSum3));
        list.Add(RewardData.Of(PropData.PropIDCoin, Coin));
        list.Add(RewardData.Of(PropData.PropIDExp, Exp));
        return list;
    }

    /// <summary>
    /// Appends propTypeCount random entries to dropInfos, in two passes: a first amount for each,
    /// then extras from what is left. With a total of 10 and 3 entries, the first amounts are 1 to
    /// 3 each, which leaves 1 to 7 units for the extras.
    /// </summary>
    public void ParseRandomDropInfo(List<RewardData> dropInfos, int propTotal, int propTypeCount, string propList)
    {
        var ids = TableCell.SplitList(propList);
        // Each entry needs at least one unit. A smaller total would make the cap below zero out,
        // so the draw is logged and skipped, leaving dropInfos untouched.
        if (propTotal < propTypeCount)
        {
            Log.Error("随机掉落道具数量设置错误！掉落总数=" + TableCell.Str(propTotal) + " 需要掉落类型数量=" + TableCell.Str(propTypeCount));
            return;
        }
        int remaining = propTotal;
        var group = new List<RewardData>();
        if (propTypeCount >= 1)
        {
            // Integer division keeps the sum of the first amounts within the total, so remaining
            // cannot become negative in this loop. The count check above also prevents division by
            // zero.
            int cap = propTotal / propTypeCount;
            for (int i = 0; i < propTypeCount; i++)
            {
                int amount = Rand.Range(1, cap + 1);
                // Ids are drawn with replacement, so one item can appear in several entries; they
                // are not merged.
                var id = ids[Rand.Range(0, ids.Length)];
                group.Add(RewardData.Of(id, amount));
                remaining -= amount;
            }
        }
        foreach (var entry in group)
        {
            if (remaining < 1) break;
            // Earlier entries are favoured, as each may take everything left. Units still left
            // after the last entry are not handed out, so the total is an upper limit and not an
            // exact sum.
            int extra = Rand.Range(1, remaining + 1);
            entry.amount += extra;
            remaining -= extra;
        }
        dropInfos.AddRange(group);
    }

    public override string ToString()
    {
        var s = new StringBuilder();
        // Reflection picks up public fields only, so a new field is printed without a change here,
        // and the texts appear as raw language keys. Invariant formatting keeps Time the same
        // under any system culture.
        foreach (var f in typeof(LevelData).GetFields())
        {
            if (s.Length > 0) s.Append(' ');
            var v = f.GetValue(this);
            s.Append(f.Name).Append('=').Append(v is IFormattable x ? x.ToString(null, Num.Inv) : v);
        }
        return s.ToString();
    }
}
