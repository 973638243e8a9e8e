/*
 * Holds one base weapon's row of star IDs and prices, and answers price lookups by star number.
 * ParseData has to run first: on a new instance the prices are all 0, so QueryStarUpDiamond would
 * report stars 1 to 7 as free.
 */
using System.Text.Json.Nodes;

namespace Game;

/// <summary>The diamond price of a star-up from each star 1 to 7 of one base weapon.</summary>
public class WeaponStarUpPriceData
{
    /// <summary>The price of a star that has no price cell (stars 8 and above).</summary>
    public const int UnpricedStar = 100000;

    public string WeaponBaseID;
    /// <summary>
    /// The IDs are stored as read; the price lookup goes by star number alone and never consults
    /// them.
    /// </summary>
    public string Star1ID; public int Star1Price;
    public string Star2ID; public int Star2Price;
    public string Star3ID; public int Star3Price;
    public string Star4ID; public int Star4Price;
    public string Star5ID; public int Star5Price;
    public string Star6ID; public int Star6Price;
    public string Star7ID; public int Star7Price;

    /// <summary>
    /// Overwrites every field, so nothing of an earlier row survives a second call.
    /// </summary>
    public void ParseData(JsonObject row)
    {
        WeaponBaseID = TableCell.Text(row, "WeaponBaseID");
        Star1ID = TableCell.Text(row, "Star1ID"); Star1Price = TableCell.Int(row, "Star1Price");
        Star2ID = TableCell.Text(row, "Star2ID"); Star2Price = TableCell.Int(row, "Star2Price");
        Star3ID = TableCell.Text(row, "Star3ID"); Star3Price = TableCell.Int(row, "Star3Price");
        Star4ID = TableCell.Text(row, "Star4ID"); Star4Price = TableCell.Int(row, "Star4Price");
        Star5ID = TableCell.Text(row, "Star5ID"); Star5Price = TableCell.Int(row, "Star5Price");
        Star6ID = TableCell.Text(row, "Star6ID"); Star6Price = TableCell.Int(row, "Star6Price");
        Star7ID = TableCell.Text(row, "Star7ID"); Star7Price = TableCell.Int(row, "Star7Price");
    }

    /// <summary>
    /// Star 3 gives Star3Price, while 8, 0 and -1 all give 100000 instead of throwing. Another
    /// priced star needs its own fields, reads and arm here, or it keeps returning UnpricedStar.
    /// </summary>
    public int QueryStarUpDiamond(int star) => star switch
    {
        1 => Star1Price, 2 => Star2Price, 3 => Star3Price, 4 => Star4Price, 5 => Star5Price, 6 => Star6Price, 7 => Star7Price,
        _ => UnpricedStar,
    };

    /// <summary>
    /// An ID that is null prints as empty text, since string concatenation accepts null.
    /// </summary>
    public override string ToString()
        => " WeaponBaseID=" + WeaponBaseID
           + " Star1ID=" + Star1ID + " Star1Price=" + TableCell.Str(Star1Price) + " Star2ID=" + Star2ID + " Star2Price=" + TableCell.Str(Star2Price)
           + " Star3ID=" + Star3ID + " Star3Price=" + TableCell.Str(Star3Price) + " Star4ID=" + Star4ID + " Star4Price=" + TableCell.Str(Star4Price)
           + " Star5ID=" + Star5ID + " Star5Price=" + TableCell.Str(Star5Price) + " Star6ID=" + Star6ID + " Star6Price=" + TableCell.Str(Star6Price)
           + " Star7ID=" + Star7ID + " Star7Price=" + TableCell.Str(Star7Price);
}
