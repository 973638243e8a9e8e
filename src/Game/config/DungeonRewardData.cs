/*
 * Holds both reward sets of a dungeon round and decides which one callers see. ParseData fills
 * sets A and B from a table row, UpdateFirstDropData sets the flag from a dungeon record, and the
 * unprefixed item properties read A or B by that flag. OpenBox overwrites the slots in place, so
 * roll on a copy from Create when the parsed row must stay intact.
 */
using System.Text.Json.Nodes;

namespace Game;

/// <summary>The rewards of one dungeon round: a first-clear set (A) and a repeat set (B) of three slots each.</summary>
public class DungeonRewardData
{
    public DungeonKey dataKey = new();
    public string mName = "";
    /// <summary>
    /// Starts false, so set B is read until UpdateFirstDropData or CopyFrom sets it.
    /// </summary>
    public bool IsFirstReward { get; set; }
    public string AItem1; public int AItem1Amount;
    public string AItem2; public int AItem2Amount;
    public string AItem3; public int AItem3Amount;
    public string BItem1; public int BItem1Amount;
    public string BItem2; public int BItem2Amount;
    public string BItem3; public int BItem3Amount;

    public string Name => DataMsg.GetLang(mName);
    public string DBName { get => mName; set => mName = value; }

    public string Item1 => IsFirstReward ? AItem1 : BItem1;
    public string Item2 => IsFirstReward ? AItem2 : BItem2;
    public string Item3 => IsFirstReward ? AItem3 : BItem3;
    public int Item1Amount => IsFirstReward ? AItem1Amount : BItem1Amount;
    public int Item2Amount => IsFirstReward ? AItem2Amount : BItem2Amount;
    public int Item3Amount => IsFirstReward ? AItem3Amount : BItem3Amount;

    public void ParseData(JsonObject row)
    {
        dataKey.ID = TableCell.Text(row, "ID");
        dataKey.Round = TableCell.Int(row, "Round");
        mName = TableCell.Text(row, "Name");
        AItem1 = TableCell.Text(row, "AItem1"); AItem1Amount = TableCell.Int(row, "AItem1Amount");
        AItem2 = TableCell.Text(row, "AItem2"); AItem2Amount = TableCell.Int(row, "AItem2Amount");
        AItem3 = TableCell.Text(row, "AItem3"); AItem3Amount = TableCell.Int(row, "AItem3Amount");
        BItem1 = TableCell.Text(row, "BItem1"); BItem1Amount = TableCell.Int(row, "BItem1Amount");
        BItem2 = TableCell.Text(row, "BItem2"); BItem2Amount = TableCell.Int(row, "BItem2Amount");
        BItem3 = TableCell.Text(row, "BItem3"); BItem3Amount = TableCell.Int(row, "BItem3Amount");
    }

    public static DungeonRewardData Create(DungeonRewardData row)
    {
        var copy = new DungeonRewardData();
        copy.CopyFrom(row);
        return copy;
    }

    /// <summary>
    /// Copies the key's values into this row's own key object, so changing one row's key leaves the
    /// other alone. The source must not be null.
    /// </summary>
    public void CopyFrom(DungeonRewardData other)
    {
        dataKey.CopyFrom(other.dataKey);
        mName = other.mName;
        IsFirstReward = other.IsFirstReward;
        AItem1 = other.AItem1; AItem1Amount = other.AItem1Amount;
        AItem2 = other.AItem2; AItem2Amount = other.AItem2Amount;
        AItem3 = other.AItem3; AItem3Amount = other.AItem3Amount;
        BItem1 = other.BItem1; BItem1Amount = other.BItem1Amount;
        BItem2 = other.BItem2; BItem2Amount = other.BItem2Amount;
        BItem3 = other.BItem3; BItem3Amount = other.BItem3Amount;
    }

    /// <summary>
    /// Set A needs a record with no passes and a DrawMaxRound below this round. With PassedTimes 0
    /// and DrawMaxRound 2, round 3 gives set A but round 2 gives set B; a null record also gives
    /// set B.
    /// </summary>
    public void UpdateFirstDropData(DungeonDataArchive record)
    {
        IsFirstReward = record != null && record.PassedTimes <= 0 && record.DrawMaxRound < dataKey.Round;
    }

    /// <summary>Rolls the random boxes of all six slots: a box slot becomes one drawn goods id with its amount
    /// multiplied by the box's amount.</summary>
    public void OpenBox()
    {
        // Both sets are rolled whatever the flag says, so IsFirstReward can still change
        // afterwards without another roll.
        Roll(ref AItem1, ref AItem1Amount); Roll(ref AItem2, ref AItem2Amount); Roll(ref AItem3, ref AItem3Amount);
        Roll(ref BItem1, ref BItem1Amount); Roll(ref BItem2, ref BItem2Amount); Roll(ref BItem3, ref BItem3Amount);
    }

    /// <summary>
    /// Works on the slot's own fields by reference. Goods with no box data keep their id and
    /// amount; a slot amount of 3 with a box amount of 50 becomes 150 of the drawn goods.
    /// </summary>
    static void Roll(ref string goods, ref int amount)
    {
        var box = DataCenter.instance.GetRandomBoxData(goods, false);
        if (box == null) return;
        box.OpenBox();
        goods = box.OpenedGoodsID;
        amount *= box.Amount;
    }

    public override string ToString()
        => dataKey + " Name=" + Name + " Item1=" + Item1 + " Item1Amount=" + TableCell.Str(Item1Amount)
           + " Item2=" + Item2 + " Item2Amount=" + TableCell.Str(Item2Amount) + " Item3=" + Item3 + " Item3Amount=" + TableCell.Str(Item3Amount);
}

/// <summary>The reward rows of one dungeon, in table order.</summary>
public class DungeonRewardList
{
    public string ID;
    readonly List<DungeonRewardData> itemDatas = new();
    public List<DungeonRewardData> ItemDatas => itemDatas;
}
