using System.Text.Json.Nodes;

namespace Game;

/// <summary>A prize of the single-draw pool: a grade and the random box it opens.</summary>
public class JackpotSingleData
{
    public string ID;
    public string Name;
    public int Rank;
    public string ItemID;
    public int ItemAmount;

    public void ParseData(JsonObject row)
    {
        ID = TableCell.Text(row, "ID");
        Name = TableCell.Text(row, "Name");
        Rank = TableCell.Int(row, "Rank");
        ItemID = TableCell.Text(row, "ItemID");
        ItemAmount = TableCell.Int(row, "ItemAmount");
    }

    public override string ToString()
        => "ID=" + ID + " Name=" + Name + " Rank=" + TableCell.Str(Rank) + " ItemID=" + ItemID + " ItemAmount=" + TableCell.Str(ItemAmount);
}
