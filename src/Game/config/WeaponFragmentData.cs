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

    /// <summary>Where the fragment comes from, in the current language.</summary>
    public string FromText() => DataMsg.GetLang(Sale switch
    {
        0 => "TIP_GROWTH_FROM_NONE",
        1 => "TIP_GROWTH_FROM_SHOP",
        2 => "TIP_GROWTH_FROM_CAMPAIGN",
        3 => "TIP_GROWTH_FROM_ENDLESS",
        _ => DataMsg.TIP_UNKNOWN,
    });

    public override string ToString()
        => "ID=" + ID + " WeaponID=" + WeaponID + " Sale=" + TableCell.Str(Sale) + " Amount=" + TableCell.Str(Amount);
}
