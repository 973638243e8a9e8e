using System.Text.Json.Nodes;

namespace Game;

/// <summary>A limited-time weapon offer: a weapon star id and the factor on its shop price.</summary>
public class HotSellData
{
    public string PropID;
    public float Discount;

    public void ParseData(JsonObject row)
    {
        PropID = TableCell.Text(row, "PropID");
        Discount = TableCell.Float(row, "Discount");
    }

    public override string ToString() => "PropID=" + PropID + " Discount=" + TableCell.Str(Discount);
}
