/*
 * Holds a box row and draws one goods id from its list. ParseData splits GoodsID into propIDs,
 * RadomItemID picks from that list, and OpenBox stores the pick in OpenedGoodsID, which stays null
 * until the first opening.
 */
using System.Text.Json.Nodes;
using Engine;

namespace Game;

/// <summary>A goods id that turns into one of several goods ids when it is opened.</summary>
public class RandomBoxData
{
    public string ID;
    public int BoxType = 1;
    public int Star = 1;
    public string Sprite;
    public string GoodsID;
    public int Amount;
    public List<string> propIDs;
    public string OpenedGoodsID;

    public void ParseData(JsonObject row)
    {
        ID = TableCell.Text(row, "ID");
        BoxType = TableCell.Int(row, "BoxType");
        Star = TableCell.Int(row, "Star");
        Sprite = TableCell.Text(row, "Sprite");
        GoodsID = TableCell.Text(row, "GoodsID");
        Amount = TableCell.Int(row, "Amount");
        // The cell is a "-"-joined list: "61001-62001" gives two candidates. A repeated id takes
        // up several places in the list.
        propIDs = new List<string>(TableCell.SplitList(GoodsID));
    }

    /// <summary>
    /// Each call draws again and replaces the previous result, so read OpenedGoodsID rather than
    /// calling RadomItemID a second time.
    /// </summary>
    public void OpenBox() { OpenedGoodsID = RadomItemID(); }

    public string RadomItemID()
    {
        // Reached when ParseData has not run or the list was emptied; it logs and returns "" so
        // that the index below is never taken on an empty list.
        if (propIDs == null || propIDs.Count == 0)
        {
            Log.Error("随机道具箱不能为空！" + ID);
            return "";
        }
        return propIDs[Rand.Range(0, propIDs.Count)];
    }

    public string QueryName() => BoxType switch
    {
        1 => DataMsg.GetLang(DataMsg.TIP_BOX_INFO2),
        2 => DataMsg.GetLang(DataMsg.TIP_BOX_INFO3),
        3 => DataMsg.GetLang(DataMsg.TIP_BOX_INFO4),
        _ => DataMsg.GetLang(DataMsg.TIP_BOX_INFO1),
    };

    public override string ToString()
        => "ID=" + ID + " BoxType=" + TableCell.Str(BoxType) + " Star=" + TableCell.Str(Star) + " Sprite=" + Sprite
           + " GoodsID=" + GoodsID + " Amount=" + TableCell.Str(Amount);
}
