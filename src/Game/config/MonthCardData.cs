/*
 * Keeps the single set of month card settings, read by ParseData, and offers the four numbered
 * gift columns as one sequence through Gifts.
 */
using System.Text.Json.Nodes;

namespace Game;

/// <summary>The month card: its length in days and its four daily gifts.</summary>
public class MonthCardData
{
    public int DurationDays;
    public string GiftID1, GiftID2, GiftID3, GiftID4;
    public int GiftAmount1, GiftAmount2, GiftAmount3, GiftAmount4;

    public void ParseData(JsonObject row)
    {
        DurationDays = TableCell.Int(row, "DurationDays");
        GiftID1 = TableCell.Text(row, "GiftID1"); GiftID2 = TableCell.Text(row, "GiftID2");
        GiftID3 = TableCell.Text(row, "GiftID3"); GiftID4 = TableCell.Text(row, "GiftID4");
        GiftAmount1 = TableCell.Int(row, "GiftAmount1"); GiftAmount2 = TableCell.Int(row, "GiftAmount2");
        GiftAmount3 = TableCell.Int(row, "GiftAmount3"); GiftAmount4 = TableCell.Int(row, "GiftAmount4");
    }

    /// <summary>
    /// Yields four entries in slot order without skipping unused slots, so callers must handle an
    /// empty id or zero amount. The iterator is lazy: the fields are read during enumeration, and
    /// each new enumeration calls RewardData.Of again.
    /// </summary>
    public IEnumerable<RewardData> Gifts()
    {
        yield return RewardData.Of(GiftID1, GiftAmount1);
        yield return RewardData.Of(GiftID2, GiftAmount2);
        yield return RewardData.Of(GiftID3, GiftAmount3);
        yield return RewardData.Of(GiftID4, GiftAmount4);
    }

    public override string ToString()
        => "DurationDays=" + TableCell.Str(DurationDays)
           + " GiftID1=" + GiftID1 + " GiftAmount1=" + TableCell.Str(GiftAmount1) + " GiftID2=" + GiftID2 + " GiftAmount2=" + TableCell.Str(GiftAmount2)
           + " GiftID3=" + GiftID3 + " GiftAmount3=" + TableCell.Str(GiftAmount3) + " GiftID4=" + GiftID4 + " GiftAmount4=" + TableCell.Str(GiftAmount4);
}
