/*
 * Computes equipment values by level, sums the values of several pieces, and prices and checks
 * upgrades. ParseData loads base values and growth, assigning EquipLevel caches the Equip values
 * for that level, and Enhance adds another piece's cached values to this object's Enhance totals.
 * The static methods stand apart from that state: CheckEquipUp combines the level limit, the coin
 * price and the material list, reading the player's holdings through DataCenter.
 */
using System.Text.Json.Nodes;
using Engine;

namespace Game;

/// <summary>
/// One equipment category ("50001" to "50005"): its values at level 0 and their growth per level, a cache at one
/// level, and sums of several pieces; plus the rules of an equipment upgrade.
/// </summary>
public class EquipData
{
    public const string EquipCategory1 = "50001";
    public const string EquipCategory2 = "50002";
    public const string EquipCategory3 = "50003";
    public const string EquipCategory4 = "50004";
    public const string EquipCategory5 = "50005";

    /// <summary>
    /// The order matters: QueryMaterialID uses a category's position here as the last digit of the
    /// material id.
    /// </summary>
    public static readonly string[] Categories = { EquipCategory1, EquipCategory2, EquipCategory3, EquipCategory4, EquipCategory5 };

    public string ID;
    public string mName = "";
    public string Sprite;
    public float P0Power;
    public float P1Attack;
    public float P2Critical;
    public int P3Def;
    public int P4Hp;
    public float P5Reload;
    public float P0PowerGrowth, P1AttackGrowth, P2CriticalGrowth, P3DefGrowth, P4HpGrowth, P5ReloadGrowth;
    int equipLevel = 1;

    /// <summary>
    /// The Equip values are 0 until EquipLevel is assigned, although equipLevel itself starts at 1.
    /// </summary>
    public float EquipP0Power { get; set; }
    public float EquipP1Attack { get; set; }
    public float EquipP2Critical { get; set; }
    public int EquipP3Def { get; set; }
    public int EquipP4Hp { get; set; }
    public float EquipP5Reload { get; set; }
    /// <summary>
    /// Running totals filled by Enhance; assigning EquipLevel does not touch them.
    /// </summary>
    public float EnhanceP0Power { get; set; }
    public float EnhanceP1Attack { get; set; }
    public float EnhanceP2Critical { get; set; }
    public int EnhanceP3Def { get; set; }
    public int EnhanceP4Hp { get; set; }
    public float EnhanceP5Reload { get; set; }

    public string Name => DataMsg.GetLang(mName);
    public string DBName { get => mName; set => mName = value; }

    public void ParseData(JsonObject row)
    {
        ID = TableCell.Text(row, "ID");
        mName = TableCell.Text(row, "Name");
        Sprite = TableCell.Text(row, "Sprite");
        P0Power = TableCell.Float(row, "P0Power");
        P1Attack = TableCell.Float(row, "P1Attack");
        P2Critical = TableCell.Float(row, "P2Critical");
        P3Def = TableCell.Int(row, "P3Def");
        P4Hp = TableCell.Int(row, "P4Hp");
        P5Reload = TableCell.Float(row, "P5Reload");
        P0PowerGrowth = TableCell.Float(row, "P0PowerGrowth");
        P1AttackGrowth = TableCell.Float(row, "P1AttackGrowth");
        P2CriticalGrowth = TableCell.Float(row, "P2CriticalGrowth");
        P3DefGrowth = TableCell.Float(row, "P3DefGrowth");
        P4HpGrowth = TableCell.Float(row, "P4HpGrowth");
        P5ReloadGrowth = TableCell.Float(row, "P5ReloadGrowth");
    }

    /// <summary>
    /// Growth counts from level 0, so level 1 already includes one step of growth.
    /// </summary>
    public float P0PowerOnLevel(int level) => P0Power + P0PowerGrowth * level;
    public float P1AttackOnLevel(int level) => P1Attack + P1AttackGrowth * level;
    public float P2CriticalOnLevel(int level) => P2Critical + P2CriticalGrowth * level;
    /// <summary>
    /// Rounded down only after base and growth are added: base 10 with growth 2.5 gives 17 at level
    /// 3.
    /// </summary>
    public int P3DefOnLevel(int level) => (int)MathF.Floor(P3DefGrowth * level + P3Def);
    public int P4HpOnLevel(int level) => (int)MathF.Floor(P4HpGrowth * level + P4Hp);
    public float P5ReloadOnLevel(int level) => P5Reload + P5ReloadGrowth * level;

    public int EquipLevel
    {
        get => equipLevel;
        // Recomputes all six cached values at once. Assign it again after ParseData or a change to
        // a base or growth field, or the cache keeps the old numbers.
        set
        {
            equipLevel = value;
            EquipP0Power = P0PowerOnLevel(value);
            EquipP1Attack = P1AttackOnLevel(value);
            EquipP2Critical = P2CriticalOnLevel(value);
            EquipP3Def = P3DefOnLevel(value);
            EquipP4Hp = P4HpOnLevel(value);
            EquipP5Reload = P5ReloadOnLevel(value);
        }
    }

    /// <summary>
    /// Adds the other piece's cached values, so its EquipLevel must be assigned first. Repeated
    /// calls accumulate; call ResetEnhance before summing a new set. This object's own Equip values
    /// are not included.
    /// </summary>
    public void Enhance(EquipData other)
    {
        if (other == null) return;
        EnhanceP0Power += other.EquipP0Power;
        EnhanceP1Attack += other.EquipP1Attack;
        EnhanceP2Critical += other.EquipP2Critical;
        EnhanceP3Def += other.EquipP3Def;
        EnhanceP4Hp += other.EquipP4Hp;
        EnhanceP5Reload += other.EquipP5Reload;
    }

    public void ResetEnhance()
    {
        EnhanceP0Power = 0; EnhanceP1Attack = 0; EnhanceP2Critical = 0; EnhanceP3Def = 0; EnhanceP4Hp = 0; EnhanceP5Reload = 0;
    }

    /// <summary>
    /// Coins to upgrade from the given level, rounded down: level 1 costs 100 and level 10 costs
    /// 720.
    /// </summary>
    public static int QueryEquipUpCoin(int level) => (int)MathF.Floor(MathF.Pow(level, 1.8f) * 10 + 90);

    /// <summary>
    /// Joins "65", the quality, "0" and the category's one-based position: "50003" at quality 2
    /// gives "65203". An unknown category is logged and gives "".
    /// </summary>
    public static string QueryMaterialID(string categoryID, int quality)
    {
        int index = Array.IndexOf(Categories, categoryID);
        if (index < 0)
        {
            Log.Error("得到无效的装备种类！categoryID=" + categoryID + " quality=" + TableCell.Str(quality));
            return "";
        }
        return "65" + TableCell.Str(quality) + "0" + TableCell.Str(index + 1);
    }

    /// <summary>
    /// Each quality from 2 to 5 starts ten levels after the one before, and the amount grows by one
    /// per level. At level 25, qualities 1 to 5 need 25, 15, 5, 0 and 0. The clamp keeps qualities
    /// not yet reached from going negative.
    /// </summary>
    public static EquipUpMaterialData QueryMaterialData(string categoryID, int level, int quality)
    {
        var id = QueryMaterialID(categoryID, quality);
        var prop = DataCenter.instance.GetPropData(id, true);
        int bas = quality >= 2 && quality <= 5 ? 10 * (quality - 1) : 0;
        int amount = level - bas;
        var m = new EquipUpMaterialData();
        m.CreateData(prop, amount > 0 ? amount : 0);
        return m;
    }

    /// <summary>
    /// Returns five entries in quality order, including those with amount 0, so index 0 is quality
    /// 1.
    /// </summary>
    public static List<EquipUpMaterialData> QueryEquipUpMaterials(string categoryID, int level)
    {
        var list = new List<EquipUpMaterialData>(5);
        for (int q = 1; q <= 5; q++) list.Add(QueryMaterialData(categoryID, level, q));
        return list;
    }

    /// <summary>True when every material with a non-zero amount is held. A material without a goods row cannot be
    /// held, so it fails the check.</summary>
    public static bool IsMaterialFull(List<EquipUpMaterialData> materials, string categoryID, int level)
    {
        var archive = DataCenter.instance.PlayerArchive;
        foreach (var m in materials)
        {
            // Tested before the goods row, so a material that is not needed cannot fail the check
            // even when its row is missing.
            if (m.amount == 0) continue;
            if (m.propData == null || archive == null) return false;
            if (archive.GetPropAmount(m.propData.ID) < m.amount) return false;
        }
        return true;
    }

    public static bool IsMaterialFull(string categoryID, int level)
        => IsMaterialFull(QueryEquipUpMaterials(categoryID, level), categoryID, level);

    /// <summary>
    /// Only checks; no coins or materials are spent. Tests run in a fixed order and the first
    /// failure sets failReason: 1 for level, 2 for coins, 3 for materials, and 0 on success.
    /// </summary>
    public static bool CheckEquipUp(string categoryID, int equipLevel, int wearerLevel, out int failReason)
    {
        // Equipment may rise to its wearer's level but not past it: with a wearer at 10, level 9
        // passes and level 10 fails.
        if (equipLevel >= wearerLevel) { failReason = 1; return false; }
        var archive = DataCenter.instance.PlayerArchive;
        // A missing archive counts as 0 coins, so from level 0 up it fails with reason 2, as the
        // price is at least 90.
        int coin = archive?.Coin ?? 0;
        if (coin < QueryEquipUpCoin(equipLevel)) { failReason = 2; return false; }
        if (!IsMaterialFull(categoryID, equipLevel)) { failReason = 3; return false; }
        failReason = 0;
        return true;
    }

    public override string ToString()
        => "ID=" + ID + " Name=" + Name + " Sprite=" + Sprite + " P0Power=" + TableCell.Str(P0Power) + " P1Attack=" + TableCell.Str(P1Attack)
           + " P2Critical=" + TableCell.Str(P2Critical) + " P3Def=" + TableCell.Str(P3Def) + " P4Hp=" + TableCell.Str(P4Hp)
           + " P5Reload=" + TableCell.Str(P5Reload) + " P0PowerGrowth=" + TableCell.Str(P0PowerGrowth)
           + " P1AttackGrowth=" + TableCell.Str(P1AttackGrowth) + " P2CriticalGrowth=" + TableCell.Str(P2CriticalGrowth)
           + " P3DefGrowth=" + TableCell.Str(P3DefGrowth) + " P4HpGrowth=" + TableCell.Str(P4HpGrowth)
           + " P5ReloadGrowth=" + TableCell.Str(P5ReloadGrowth);
}

/// <summary>One material of an equipment upgrade with its amount.</summary>
public class EquipUpMaterialData
{
    public PropData propData;
    public int amount;

    public void CreateData(PropData prop, int amount)
    {
        propData = prop;
        this.amount = amount;
    }

    public override string ToString() => (propData?.ToString() ?? "null") + " amount=" + TableCell.Str(amount);
}
