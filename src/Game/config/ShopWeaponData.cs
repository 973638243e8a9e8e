/*
 * Holds one shop weapon row and decides whether the weapon is on offer. ParseData turns the
 * condition number into a ShopSaleCond, and MatchSale checks it against the current player archive
 * on each call, so the answer follows the player's progress.
 */
using System.Text.Json.Nodes;

namespace Game;

/// <summary>A weapon offered in the shop, its price and when it is shown.</summary>
public class ShopWeaponData
{
    public string WeaponID;
    public string PriceType;
    public int Price;
    public ShopSaleCond SaleCond;
    public int SaleCondAr;

    public void ParseData(JsonObject row)
    {
        WeaponID = TableCell.Text(row, "WeaponID");
        PriceType = TableCell.Text(row, "PriceType");
        Price = TableCell.Int(row, "Price");
        // Any number other than 1 or 2, including the 0 of a missing cell, becomes None, which
        // MatchSale treats as no condition.
        SaleCond = TableCell.Int(row, "SaleCond") switch { 1 => ShopSaleCond.SaleOwner, 2 => ShopSaleCond.SaleLevel, _ => ShopSaleCond.None };
        SaleCondAr = TableCell.Int(row, "SaleCondAr");
    }

    public bool MatchSale()
    {
        var archive = DataCenter.instance.PlayerArchive;
        switch (SaleCond)
        {
            // SaleCondAr is the lowest level accepted: with 10, level 10 passes and level 9 does
            // not. Without an archive or role data the weapon stays hidden.
            case ShopSaleCond.SaleLevel:
                return archive != null && archive.RoleData != null && archive.RoleData.RoleLevel >= SaleCondAr;
            case ShopSaleCond.SaleOwner:
                return archive != null && archive.HasWeapon(WeaponID, true);
            default:
                return true;
        }
    }

    public override string ToString()
        => " WeaponID=" + WeaponID + " PriceType=" + PriceType + " Price=" + TableCell.Str(Price) + " SaleCond=" + SaleCond
           + " SaleCondAr=" + TableCell.Str(SaleCondAr);
}
