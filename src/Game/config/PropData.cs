/*
 * Describes one goods row and keeps an index of the campaign levels that drop it. It is filled in
 * two steps: ParseData reads the row, then UpdateProduceLevels scans the levels and compares their
 * drops with the ID just read, so that order matters. The constants name goods ids that code
 * elsewhere tests for; RakeRoundData, for one, uses the coin and experience ids to sort drops.
 */
using System.Text.Json.Nodes;

namespace Game;

/// <summary>One goods row: consumables, currencies, energy, experience, parts and materials.</summary>
public class PropData
{
    public const string PropIDGrenade = "61001";
    public const string PropIDRpg = "61002";
    public const string PropIDAid = "62001";
    public const string PropIDRevive = "62002";
    public const string PropIDRake = "62003";
    public const string PropIDEnergy = "63001";
    public const string PropIDCoin = "63002";
    public const string PropIDDiamond = "63003";
    public const string PropIDExp = "63004";
    public const string PropIDMercExpCard1 = "66101";
    public const string PropIDMercExpCard2 = "66102";
    public const string PropIDMercExpCard3 = "66103";

    public string ID;
    public string mName = "";
    public int PropType;
    /// <summary>
    /// The initial 1 holds only until ParseData runs; a row without a Star cell sets it to 0.
    /// </summary>
    public int Star = 1;
    public string Sprite;
    public int Param;
    /// <summary>
    /// Keeps insertion order, which is how the levels stay in table order. ProduceLevels hands out
    /// this same object, so a caller sees later rebuilds and must not edit it or hold an
    /// enumeration across one.
    /// </summary>
    readonly OrderedDictionary<string, LevelData> produceLevels = new(StringComparer.Ordinal);

    public string Name => DataMsg.GetLang(mName);
    public string DBName { get => mName; set => mName = value; }

    /// <summary>
    /// Types 1 and 2 count as props, 4 and 5 as parts; type 3 falls in neither group. The category
    /// tests below split the parts group into its two types.
    /// </summary>
    public bool IsWarehouseProp => PropType == 1 || PropType == 2;
    public bool IsWarehousePart => PropType == 4 || PropType == 5;
    public bool IsCategoryPart => PropType == 4;
    public bool IsCategoryEquip => PropType == 5;

    public static bool IsCoin(string goodsID) => goodsID == PropIDCoin;
    public static bool IsDiamond(string goodsID) => goodsID == PropIDDiamond;

    /// <summary>The campaign levels that surely drop this goods, in level-table order.</summary>
    public OrderedDictionary<string, LevelData> ProduceLevels => produceLevels;

    public void ParseData(JsonObject row)
    {
        ID = TableCell.Text(row, "ID");
        mName = TableCell.Text(row, "Name");
        PropType = TableCell.Int(row, "PropType");
        Star = TableCell.Int(row, "Star");
        Sprite = TableCell.Text(row, "Sprite");
        Param = TableCell.Int(row, "Param");
    }

    /// <summary>
    /// Rebuilds the index from scratch, so it can be called again after the levels change; a null
    /// sequence leaves it empty.
    /// </summary>
    public void UpdateProduceLevels(IEnumerable<LevelData> levelDatas)
    {
        produceLevels.Clear();
        if (levelDatas == null) return;
        foreach (var level in levelDatas)
        {
            // Levels outside gate mode are left out even when they drop this goods.
            if (!level.IsGateMode) continue;
            // A match in any one of the three slots is enough, and a level that names the goods
            // twice is still entered once. TryAdd keeps the first level when an ID repeats, where
            // Add would throw.
            if (level.MustDrop1 == ID || level.MustDrop2 == ID || level.MustDrop3 == ID)
                produceLevels.TryAdd(level.ID, level);
        }
    }

    public override string ToString()
        => "ID=" + ID + " Name=" + Name + " PropType=" + TableCell.Str(PropType) + " Star=" + TableCell.Str(Star)
           + " Sprite=" + Sprite + " Param=" + TableCell.Str(Param);
}
