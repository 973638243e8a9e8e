/*
 * Holds one table row of card goods: a draw prize, a VIP and a non-VIP prize, and six fillers.
 * ParseData fills it from JSON, and until then the strings are null and the amounts zero.
 */
using System.Text;
using System.Text.Json.Nodes;

namespace Game;

/// <summary>The goods shown by the cards of the after-win card flip.</summary>
public class ChooseCardData
{
    public string DrawPropID; public int DrawAmount;
    public string VipPropID; public int VipAmount;
    public string NoVipPropID; public int NoVipAmount;
    /// <summary>
    /// Slots 0 to 5 hold the columns numbered 1 to 6.
    /// </summary>
    public readonly string[] FillPropIDs = new string[6];
    public readonly int[] FillAmounts = new int[6];

    /// <summary>
    /// Takes the column number, 1 to 6: FillPropID(1) reads slot 0, and 0 or 7 throws.
    /// </summary>
    public string FillPropID(int n) => FillPropIDs[n - 1];
    public int FillAmount(int n) => FillAmounts[n - 1];

    public void ParseData(JsonObject row)
    {
        DrawPropID = TableCell.Text(row, "DrawPropID"); DrawAmount = TableCell.Int(row, "DrawAmount");
        VipPropID = TableCell.Text(row, "VipPropID"); VipAmount = TableCell.Int(row, "VipAmount");
        NoVipPropID = TableCell.Text(row, "NoVipPropID"); NoVipAmount = TableCell.Int(row, "NoVipAmount");
        for (int i = 0; i < 6; i++)
        {
            // The column suffix is one more than the slot, so slot 5 is read from FillPropID6 and
            // FillAmount6.
            var n = TableCell.Str(i + 1);
            FillPropIDs[i] = TableCell.Text(row, "FillPropID" + n);
            FillAmounts[i] = TableCell.Int(row, "FillAmount" + n);
        }
    }

    public override string ToString()
    {
        var s = new StringBuilder("DrawPropID=" + DrawPropID + " DrawAmount=" + TableCell.Str(DrawAmount) + " VipPropID=" + VipPropID
                                  + " VipAmount=" + TableCell.Str(VipAmount) + " NoVipPropID=" + NoVipPropID + " NoVipAmount=" + TableCell.Str(NoVipAmount));
        for (int i = 0; i < 6; i++)
            s.Append(" FillPropID").Append(i + 1).Append('=').Append(FillPropIDs[i]).Append(" FillAmount").Append(i + 1).Append('=').Append(TableCell.Str(FillAmounts[i]));
        return s.ToString();
    }
}
