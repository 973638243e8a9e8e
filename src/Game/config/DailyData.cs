/*
 * Holds one sign-in reward row, with its week and day kept together in a DailyKey.
 */
using System.Text.Json.Nodes;

namespace Game;

/// <summary>One day of a sign-in week with its reward and VIP bonus.</summary>
public class DailyData
{
    public DailyKey dataKey = new();
    public string RewardType = "63002";
    public int Amount;
    public int Vip;
    public int Double;

    public void ParseData(JsonObject row)
    {
        // Writes into the existing key object, so parse the row before using dataKey in a hashed
        // collection; a later change would make the entry unfindable.
        dataKey.Week = TableCell.Int(row, "Week");
        dataKey.Day = TableCell.Int(row, "Day");
        RewardType = TableCell.Text(row, "RewardType");
        Amount = TableCell.Int(row, "Amount");
        Vip = TableCell.Int(row, "Vip");
        Double = TableCell.Int(row, "Double");
    }

    public override string ToString()
        => dataKey + " RewardType=" + RewardType + " Amount=" + TableCell.Str(Amount) + " Vip=" + TableCell.Str(Vip)
           + " Double=" + TableCell.Str(Double);
}
