/*
 * Describes a mercenary from one table row and computes its values for a given level. ParseData
 * fills the columns; the level methods then combine them with a level passed in by the caller, so
 * no level or star is stored here. MercStarData pairs this row with a star.
 */
using System.Text.Json.Nodes;

namespace Game;

/// <summary>One mercenary, shared by all its stars.</summary>
public class MercData
{
    public string ID = "";
    public string mName = "";
    public WeaponTypes WeaponType = WeaponTypes.Identity;
    public string WeaponID;
    public float AtkDiscount;
    public string ShopSellID = "";
    public int MaxStar;
    /// <summary>
    /// In each pair, P1 is the value at level 1 and P2 the gain for each further level.
    /// </summary>
    public int P0PowerP1, P0PowerP2;
    public int P1HpP1, P1HpP2;
    public int P2AttkP1, P2AttkP2;
    public int P3DefP1, P3DefP2;
    public string Skill = "";
    public string mMercDes = "";
    public SkinGender Gender = SkinGender.Male;
    public string Prefab = "";
    public string Icon = "";
    public int Price;
    public string PriceType = "63003";

    public string Name => DataMsg.GetLang(mName);
    public string DBName { get => mName; set => mName = value; }
    /// <summary>
    /// The two accessors are not symmetric: reading gives translated text, writing stores a
    /// language key. Assigning a value read from here would replace the key with its translation.
    /// </summary>
    public string MercDes { get => DataMsg.GetLang(mMercDes); set => mMercDes = value; }

    public void ParseData(JsonObject row)
    {
        ID = TableCell.Text(row, "ID");
        mName = TableCell.Text(row, "Name");
        WeaponType = WeaponData.QueryWeaponType(TableCell.Int(row, "WeaponType"));
        WeaponID = TableCell.Text(row, "WeaponID");
        AtkDiscount = TableCell.Float(row, "AtkDiscount");
        ShopSellID = TableCell.Text(row, "ShopSellID");
        MaxStar = TableCell.Int(row, "MaxStar");
        P0PowerP1 = TableCell.Int(row, "P0PowerP1"); P0PowerP2 = TableCell.Int(row, "P0PowerP2");
        P1HpP1 = TableCell.Int(row, "P1HpP1"); P1HpP2 = TableCell.Int(row, "P1HpP2");
        P2AttkP1 = TableCell.Int(row, "P2AttkP1"); P2AttkP2 = TableCell.Int(row, "P2AttkP2");
        P3DefP1 = TableCell.Int(row, "P3DefP1"); P3DefP2 = TableCell.Int(row, "P3DefP2");
        Skill = TableCell.Text(row, "Skill");
        mMercDes = TableCell.Text(row, "MercDes");
        // Any code other than 1 becomes Female, although the field starts as Male before parsing.
        Gender = TableCell.Int(row, "Gender") == 1 ? SkinGender.Male : SkinGender.Female;
        Prefab = TableCell.Text(row, "Prefab");
        Icon = TableCell.Text(row, "Icon");
        Price = TableCell.Int(row, "Price");
        PriceType = TableCell.Text(row, "PriceType");
    }

    /// <summary>
    /// The four level methods are linear and count from level 1, without checking the range or
    /// MaxStar. With P1HpP1 = 100 and P1HpP2 = 20, P1Hp(5) is 100 + 20 * 4 = 180.
    /// </summary>
    public int P0Power(int level) => P0PowerP1 + P0PowerP2 * (level - 1);
    public int P1Hp(int level) => P1HpP1 + P1HpP2 * (level - 1);
    public int P2Attk(int level) => P2AttkP1 + P2AttkP2 * (level - 1);
    public int P3Def(int level) => P3DefP1 + P3DefP2 * (level - 1);

    /// <summary>
    /// Computes 5 * floor((((level - 1)² + 45) / 5 * (2 * level + 4) + 6) / 5), so the result is a
    /// multiple of 5. Level 1 gives 60; level 2 reaches 15.92 before the floor and gives 75. The
    /// steps are in single precision, so reordering them could move a value across the floor.
    /// </summary>
    public int NextExp(int level)
    {
        float a = level - 1;
        a = a * a;
        a = a + 45;
        a = a / 5;
        a = a * (float)(2 * level + 4);
        a = a + 6;
        a = a / 5;
        return 5 * (int)MathF.Floor(a);
    }

    public override string ToString()
        => "ID=" + ID + " Name=" + Name + " WeaponType=" + WeaponType + " WeaponID=" + WeaponID + " AtkDiscount=" + TableCell.Str(AtkDiscount)
           + " ShopSellID=" + ShopSellID + " MaxStar=" + TableCell.Str(MaxStar)
           + " P0PowerP1=" + TableCell.Str(P0PowerP1) + " P0PowerP2=" + TableCell.Str(P0PowerP2)
           + " P1HpP1=" + TableCell.Str(P1HpP1) + " P1HpP2=" + TableCell.Str(P1HpP2)
           + " P2AttkP1=" + TableCell.Str(P2AttkP1) + " P2AttkP2=" + TableCell.Str(P2AttkP2)
           + " P3DefP1=" + TableCell.Str(P3DefP1) + " P3DefP2=" + TableCell.Str(P3DefP2)
           + " Skill=" + Skill + " MercDes=" + MercDes + " Gender=" + Gender + " Prefab=" + Prefab + " Icon=" + Icon
           + " Price=" + TableCell.Str(Price) + " PriceType=" + PriceType;
}
