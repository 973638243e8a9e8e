using System.Text.Json.Nodes;

namespace Game;

/// <summary>One star variant of a weapon: the base id followed by the star as two digits.</summary>
public class WeaponStarData
{
    public string WeaponID;
    public int Star;
    public string WeaponBaseID;
    public WeaponData WeaponBaseData;

    /// <summary>Reads star variant <paramref name="index"/> (1 to 10) of a row.</summary>
    public void ParseData(JsonObject row, int index)
    {
        var n = TableCell.Str(index);
        WeaponID = TableCell.Text(row, "WeaponID" + n);
        Star = TableCell.Int(row, "Star" + n);
        WeaponBaseID = TableCell.Text(row, "WeaponBaseID");
        WeaponBaseData = DataCenter.instance.GetWeaponData(WeaponBaseID, true);
    }

    public override string ToString()
        => " WeaponID=" + WeaponID + " Star=" + TableCell.Str(Star) + " WeaponBaseID=" + WeaponBaseID + " " + WeaponBaseData;
}
