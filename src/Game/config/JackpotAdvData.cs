/*
 * Holds a ten-draw prize, with its ten boxes and multipliers in two parallel arrays. ParseData
 * fills both arrays from numbered columns, and the same index in each belongs to one box.
 */
using System.Text;
using System.Text.Json.Nodes;

namespace Game;

/// <summary>A prize of the ten-draw pool: a grade and ten random boxes with their multipliers.</summary>
public class JackpotAdvData
{
    public string ID;
    public string Name;
    public int Rank;
    public readonly string[] Items = new string[10];
    public readonly int[] ItemAmounts = new int[10];

    /// <summary>
    /// Takes the one-based column number: 1 reads index 0 and 10 reads index 9, while anything else
    /// throws.
    /// </summary>
    public string Item(int n) => Items[n - 1];
    public int ItemAmount(int n) => ItemAmounts[n - 1];

    public void ParseData(JsonObject row)
    {
        ID = TableCell.Text(row, "ID");
        Name = TableCell.Text(row, "Name");
        Rank = TableCell.Int(row, "Rank");
        for (int i = 0; i < 10; i++)
        {
            // Columns count from 1, so index 0 reads "Item1" and "Item1Amount".
            var n = TableCell.Str(i + 1);
            Items[i] = TableCell.Text(row, "Item" + n);
            ItemAmounts[i] = TableCell.Int(row, "Item" + n + "Amount");
        }
    }

    public override string ToString()
    {
        var s = new StringBuilder("ID=" + ID + " Name=" + Name + " Rank=" + TableCell.Str(Rank));
        for (int i = 0; i < 10; i++)
            s.Append(" Item").Append(i + 1).Append('=').Append(Items[i]).Append(" Item").Append(i + 1).Append("Amount=").Append(TableCell.Str(ItemAmounts[i]));
        return s.ToString();
    }
}
