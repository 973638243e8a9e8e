/*
 * Holds one player skin row as plain fields, filled in a single pass by ParseData through
 * TableCell. The id and role kind live in the RoleSkinData base, so code that handles actors by
 * that base can take a skin as well. The display name is not stored: mName keeps the cell text,
 * and Name passes it to DataMsg.GetLang on every read. Call ParseData before using the fields,
 * because Prefab, Sprite and PriceType are null until then.
 */
using System.Text.Json.Nodes;

namespace Game;

/// <summary>One player skin: model, price and bonuses to the player's weapons and totals.</summary>
public class PlayerSkinData : RoleSkinData
{
    public string Prefab;
    public string Sprite;
    public SkinGender Gender;
    public string mName = "";
    public string PriceType;
    public int Price;
    public float P0Power, P1Attack, P2Critical, P3Rate;
    public int P4Mag;
    public float P5Reload, P6Acc, P7AccDrop, P8AccRecover;
    public int P9Agility, P10Hp, P11Def;

    public string Name => DataMsg.GetLang(mName);
    public string DBName { get => mName; set => mName = value; }

    /// <summary>
    /// Overwrites each field it names, so the same object can be filled again. A missing cell reads
    /// as "" or 0 and raises no error; SubType of the base is left as it was.
    /// </summary>
    public void ParseData(JsonObject row)
    {
        // Set here and not read from the row; the base default is Identity, for which
        // RoleData.IsPlayer and IsFriendShip would return false.
        RoleType = RoundRoleType.Player;
        ID = TableCell.Text(row, "ID");
        Prefab = TableCell.Text(row, "Prefab");
        Sprite = TableCell.Text(row, "Sprite");
        // Only 1 gives Male; a missing cell reads 0 and so gives Female, as does any other number.
        Gender = TableCell.Int(row, "Gender") == 1 ? SkinGender.Male : SkinGender.Female;
        mName = TableCell.Text(row, "Name");
        PriceType = TableCell.Text(row, "PriceType");
        Price = TableCell.Int(row, "Price");
        P0Power = TableCell.Float(row, "P0Power");
        P1Attack = TableCell.Float(row, "P1Attack");
        P2Critical = TableCell.Float(row, "P2Critical");
        P3Rate = TableCell.Float(row, "P3Rate");
        // Whole-number stats go through Int, which turns a fraction into 0: "1.5" here reads 0,
        // while in a Float cell such as P5Reload it reads 1.5.
        P4Mag = TableCell.Int(row, "P4Mag");
        P5Reload = TableCell.Float(row, "P5Reload");
        P6Acc = TableCell.Float(row, "P6Acc");
        P7AccDrop = TableCell.Float(row, "P7AccDrop");
        P8AccRecover = TableCell.Float(row, "P8AccRecover");
        P9Agility = TableCell.Int(row, "P9Agility");
        P10Hp = TableCell.Int(row, "P10Hp");
        P11Def = TableCell.Int(row, "P11Def");
    }

    public override string ToString()
        => "ID=" + ID + " Prefab=" + Prefab + " Sprite=" + Sprite + " Gender=" + Gender + " Name=" + Name + " PriceType=" + PriceType
           + " Price=" + TableCell.Str(Price) + " P0Power=" + TableCell.Str(P0Power) + " P1Attack=" + TableCell.Str(P1Attack)
           + " P2Critical=" + TableCell.Str(P2Critical) + " P3Rate=" + TableCell.Str(P3Rate) + " P4Mag=" + TableCell.Str(P4Mag)
           + " P5Reload=" + TableCell.Str(P5Reload) + " P6Acc=" + TableCell.Str(P6Acc) + " P7AccDrop=" + TableCell.Str(P7AccDrop)
           + " P8AccRecover=" + TableCell.Str(P8AccRecover) + " P9Agility=" + TableCell.Str(P9Agility) + " P10Hp=" + TableCell.Str(P10Hp)
           + " P11Def=" + TableCell.Str(P11Def);
}
