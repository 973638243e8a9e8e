/*
 * Splits a mercenary id such as "300102" into base id "3001" and star 2, then looks up the base
 * row in DataCenter. Create returns null when the id is malformed or the row is missing.
 */
namespace Game;

/// <summary>A mercenary star id split into base id and star, with the base row.</summary>
public class MercStarData
{
    public string MercID;
    public int Star;
    public string MercBaseID;
    public MercData MercBaseData;

    public static MercStarData Create(string mercID, bool showLog)
    {
        if (mercID == null || mercID.Length <= 2) return null;
        var tail = mercID.Substring(mercID.Length - 2);
        // Accepting only ASCII digits keeps the subtraction of '0' below valid, giving a star from
        // 0 to 99.
        if (!char.IsAsciiDigit(tail[0]) || !char.IsAsciiDigit(tail[1])) return null;
        int star = (tail[0] - '0') * 10 + (tail[1] - '0');
        var baseId = mercID.Substring(0, mercID.Length - 2);
        var row = DataCenter.instance.GetMercDataByCreate(baseId, showLog);
        if (row == null) return null;
        return new MercStarData { MercID = mercID, Star = star, MercBaseID = baseId, MercBaseData = row };
    }

    public override string ToString()
        => "MercID=" + MercID + " Star=" + TableCell.Str(Star) + " MercBaseID=" + MercBaseID + " " + MercBaseData;
}
