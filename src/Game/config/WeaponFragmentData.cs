using System.Text.Json.Nodes;

namespace Game;

/// <summary>A fragment goods item that exchanges into a weapon.</summary>
public class WeaponFragmentData
{
    public string ID;
    public string WeaponID;
    public int Sale;
    public int Amount;

    public void ParseData(JsonObject row)
    {
        ID = TableCell.Text(row, "ID");
        WeaponID = TableCell.Text(row, "WeaponID");
        Sale = TableCell.Int(row, "Sale");
        Amount = TableCell.Int(row, "Amount");
    }

    public string FromText() => Sale switch
    {
        0 => "不可购买",
        1 => "商店",
        2 => "战役模式",
        3 => "无尽模式",
        _ => DataMsg.GetLang(DataMsg.TIP_UNKNOWN),
    };

    public override string ToString()
        => "ID=" + ID + " WeaponID=" + WeaponID + " Sale=" + TableCell.Str(Sale) + " Amount=" + TableCell.Str(Amount);
}
