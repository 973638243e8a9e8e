/*
 * Describes an enemy kind and works out its strength at a level and its resistance to weapon
 * types. ParseData reads the row, derives the growth rates and has RefreshRss turn the resistance
 * text into a dictionary. Assigning EquipLevel then caches HP and defence for that level, while
 * GetRss and GetRssHurtRate answer from the dictionary. After changing Rss, call RefreshRss, or
 * the old resistances stay in force.
 */
using System.Text.Json.Nodes;

namespace Game;

/// <summary>One enemy kind: model, weapons, HP and defence growing with its level, resistances and kill drops.</summary>
public class EnemySkinData : RoleSkinData
{
    /// <summary>
    /// Key meaning no resistance: RefreshRss leaves the dictionary empty when this is the whole
    /// text.
    /// </summary>
    public const string RSS_NONE = "r0";
    public const string RSS_RIFLE = "r1";
    public const string RSS_SNIPE = "r2";
    public const string RSS_GATLING = "r3";
    public const string RSS_SCATTER = "r4";

    public string mName = "";
    public string Prefab;
    public string WeaponId;
    public string AddedWeaponIds;
    public int LevelHp1, LevelHp100;
    public int LevelDef1, LevelDef100;
    public string Rss;
    public int DropCoin, DropDiamond;
    public int LevelMax = 100;
    public float RateP0Hp, RateP1Def;
    int equipLevel = 1;
    /// <summary>
    /// Caches that stay 0 until EquipLevel is assigned; ParseData does not fill them, even though
    /// equipLevel starts at 1.
    /// </summary>
    int equipP0Hp, equipP1Def;
    readonly Dictionary<string, float> mRssDic = new(StringComparer.Ordinal);

    public string Name => DataMsg.GetLang(mName);
    public string DBName { get => mName; set => mName = value; }
    public Dictionary<string, float> RssDic => mRssDic;

    public void ParseData(JsonObject row)
    {
        ID = TableCell.Text(row, "ID");
        int n = TableCell.Int(row, "RoleType");
        // Table numbers 1 to 10 map onto Hostage (7) to EnemyBox (16); a number outside that range
        // leaves RoleType as it was.
        if (n >= 1 && n <= 10) RoleType = (RoundRoleType)(n + 6);
        SubType = TableCell.Int(row, "SubType");
        mName = TableCell.Text(row, "Name");
        Prefab = TableCell.Text(row, "Prefab");
        WeaponId = TableCell.Text(row, "WeaponId");
        AddedWeaponIds = TableCell.Text(row, "AddedWeaponIds");
        LevelHp1 = TableCell.Int(row, "LevelHp1");
        LevelHp100 = TableCell.Int(row, "LevelHp100");
        LevelDef1 = TableCell.Int(row, "LevelDef1");
        LevelDef100 = TableCell.Int(row, "LevelDef100");
        Rss = TableCell.Text(row, "Rss");
        DropCoin = TableCell.Int(row, "DropCoin");
        DropDiamond = TableCell.Int(row, "DropDiamond");
        // Level 1 to LevelMax is 99 steps at the default of 100, so HP from 100 to 1090 grows by
        // 10 a level. The cast keeps the fraction that integer division would drop.
        RateP0Hp = (LevelHp100 - LevelHp1) / (float)(LevelMax - 1);
        RateP1Def = (LevelDef100 - LevelDef1) / (float)(LevelMax - 1);
        RefreshRss();
    }

    /// <summary>
    /// Linear from level 1 and rounded down: 100 to 1000 HP gives 190 at level 11. LevelMax returns
    /// the table value itself, because float error before the floor could lose a point. Levels are
    /// not clamped.
    /// </summary>
    public int P0HpOnLevel(int level)
        => level == LevelMax ? LevelHp100 : (int)MathF.Floor(RateP0Hp * (float)(level - 1) + (float)LevelHp1);

    public int P1DefOnLevel(int level)
        => level == LevelMax ? LevelDef100 : (int)MathF.Floor(RateP1Def * (float)(level - 1) + (float)LevelDef1);

    public int EquipLevel
    {
        get => equipLevel;
        set
        {
            equipLevel = value;
            equipP0Hp = P0HpOnLevel(value);
            equipP1Def = P1DefOnLevel(value);
        }
    }

    public int EquipP0Hp => equipP0Hp;
    public int EquipP1Def => equipP1Def;

    /// <summary>
    /// Rebuilds the dictionary from text such as "r1:20-r3:50", which gives r1 20 and r3 50. A
    /// piece without exactly one colon is skipped, and a repeated key keeps its last value.
    /// </summary>
    public void RefreshRss()
    {
        mRssDic.Clear();
        if (ExtensionHelper.IsEmptyString(Rss) || Rss == RSS_NONE) return;
        foreach (var piece in Rss.Split('-'))
        {
            var parts = piece.Split(':');
            if (parts.Length != 2) continue;
            mRssDic[parts[0]] = TableCell.ParseFloat(parts[1]);
        }
    }

    public void CopyDataFrom(EnemySkinData other)
    {
        ID = other.ID; SubType = other.SubType; RoleType = other.RoleType; mName = other.mName; Prefab = other.Prefab;
        WeaponId = other.WeaponId; AddedWeaponIds = other.AddedWeaponIds;
        LevelHp1 = other.LevelHp1; LevelHp100 = other.LevelHp100; LevelDef1 = other.LevelDef1; LevelDef100 = other.LevelDef100;
        Rss = other.Rss; DropCoin = other.DropCoin; DropDiamond = other.DropDiamond;
        RateP0Hp = other.RateP0Hp; RateP1Def = other.RateP1Def;
        // Assigned through the property, after the base values and rates, because the setter
        // computes the cached HP and defence from them.
        EquipLevel = other.equipLevel;
        RefreshRss();
    }

    public static WeaponTypes ConvertKeyToWeaponType(string key) => key switch
    {
        RSS_RIFLE => WeaponTypes.Rifle, RSS_SNIPE => WeaponTypes.Snipe, RSS_GATLING => WeaponTypes.Gatling,
        RSS_SCATTER => WeaponTypes.Scatter, _ => WeaponTypes.Identity,
    };

    public bool IsRssEnable() => mRssDic.Count > 0;
    public bool IsRssEnable(WeaponTypes type) => GetRss(type, out _);

    /// <summary>
    /// A type without a key, or a key missing from the dictionary, returns false with percent 0,
    /// which GetRssHurtRate relies on.
    /// </summary>
    public bool GetRss(WeaponTypes type, out float percent)
    {
        percent = 0;
        string key = type switch
        {
            WeaponTypes.Rifle => RSS_RIFLE, WeaponTypes.Snipe => RSS_SNIPE, WeaponTypes.Gatling => RSS_GATLING,
            WeaponTypes.Scatter => RSS_SCATTER, _ => null,
        };
        return key != null && mRssDic.TryGetValue(key, out percent);
    }

    /// <summary>
    /// The factor left after resistance: 20 percent gives 0.8, and no entry gives 1. A percent
    /// above 100 would turn it negative.
    /// </summary>
    public float GetRssHurtRate(WeaponTypes type)
    {
        GetRss(type, out var percent);
        return (100 - percent) / 100;
    }

    /// <summary>
    /// Builds a new list on each call, so callers may change the result without touching this data.
    /// </summary>
    public List<string> GetAddedWeaponIds()
        => ExtensionHelper.IsEmptyString(AddedWeaponIds) ? new List<string>() : new List<string>(AddedWeaponIds.Split('-'));

    public override string ToString()
        => "ID=" + ID + " RoleType=" + RoleType + " SubType=" + TableCell.Str(SubType) + " Name=" + Name + " Prefab=" + Prefab
           + " WeaponId=" + WeaponId + " AddedWeaponIds=" + AddedWeaponIds + " LevelHp1=" + TableCell.Str(LevelHp1)
           + " LevelHp100=" + TableCell.Str(LevelHp100) + " LevelDef1=" + TableCell.Str(LevelDef1) + " LevelDef100=" + TableCell.Str(LevelDef100)
           + " Rss=" + Rss + " DropCoin=" + TableCell.Str(DropCoin) + " DropDiamond=" + TableCell.Str(DropDiamond);
}
