/*
 * Holds one task row with its target and four reward slots. ParseData copies the cells into flat
 * fields, and Rewards turns the slots into RewardData objects for code that works with goods and
 * amounts. The kind tests look at SubID alone, so they give useful answers only once the row is
 * read. Name and Dsc are looked up through DataMsg on each read, while DBName and DBDsc give the
 * stored text.
 */
using System.Text.Json.Nodes;

namespace Game;

/// <summary>One task: its kind, its period and target, and up to four rewards.</summary>
public class TaskData
{
    /// <summary>
    /// Sub-ids are compared as text, so a cell must hold exactly these characters; "01000" would
    /// not match "1000".
    /// </summary>
    public const string SubIDLevelNormal = "1000";
    public const string SubIDLevelHard = "1100";
    public const string SubIDLevelHell = "1200";
    public const string SubIDComboKill = "1001";
    public const string SubIDKill = "1002";
    public const string SubIDShare = "1003";
    public const string SubIDRecharge = "1004";
    public const string SubIDWeaponUp = "1005";
    public const string SubIDGateSucc = "1006";
    public const string SubIDCostDiamond = "1007";
    public const string SubIDCostCoin = "1008";
    /// <summary>
    /// The month card and VIP tasks have both a row ID and a SubID constant. The tests below
    /// compare the SubID, so do not pass them over to the ID constant.
    /// </summary>
    public const string IDMonthCard = "92022";
    public const string SubIDMonthCard = "1009";
    public const string IDVip = "92023";
    public const string SubIDVip = "1010";
    public const string SubIDCloudSave = "1011";

    public string ID;
    public string SubID;
    public string mName = "";
    public string mDsc = "";
    /// <summary>
    /// These initial values of 1 last only until ParseData, which sets 0 when the cell is missing.
    /// </summary>
    public int TaskType = 1;
    public int ExpireDay = 1;
    public int Ar;
    /// <summary>
    /// Each reward is a goods id with its own amount field; a new slot has to be added here, in
    /// Rewards, in ParseData and in ToString.
    /// </summary>
    public string Reward1; public int Reward1Amount;
    public string Reward2; public int Reward2Amount;
    public string Reward3; public int Reward3Amount;
    public string Reward4; public int Reward4Amount;

    public string Name => DataMsg.GetLang(mName);
    public string Dsc => DataMsg.GetLang(mDsc);
    public string DBName { get => mName; set => mName = value; }
    public string DBDsc { get => mDsc; set => mDsc = value; }

    public bool IsMonthCardTask => SubID == SubIDMonthCard;
    public bool IsVipTask => SubID == SubIDVip;
    public bool IsCloudSaveTask => SubID == SubIDCloudSave;
    /// <summary>
    /// Covers the month card and VIP tasks but not cloud save, although that one has its own test
    /// above.
    /// </summary>
    public bool IsCompletedShowTask => SubID == SubIDMonthCard || SubID == SubIDVip;

    /// <summary>
    /// Yields four items in slot order, unused slots included, so after ParseData an unfilled slot
    /// comes out as goods "" with amount 0 and callers must expect it. The objects are made anew on
    /// each enumeration: scaling an amount in place, as RakeRoundData does, leaves the task
    /// unchanged, and a second enumeration starts again from the fields.
    /// </summary>
    public IEnumerable<RewardData> Rewards()
    {
        yield return RewardData.Of(Reward1, Reward1Amount);
        yield return RewardData.Of(Reward2, Reward2Amount);
        yield return RewardData.Of(Reward3, Reward3Amount);
        yield return RewardData.Of(Reward4, Reward4Amount);
    }

    /// <summary>
    /// Reads each cell on its own and does not check a reward against its amount: a goods id whose
    /// amount is missing or not an integer is kept with amount 0.
    /// </summary>
    public void ParseData(JsonObject row)
    {
        ID = TableCell.Text(row, "ID");
        SubID = TableCell.Text(row, "SubID");
        mName = TableCell.Text(row, "Name");
        mDsc = TableCell.Text(row, "Dsc");
        TaskType = TableCell.Int(row, "TaskType");
        ExpireDay = TableCell.Int(row, "ExpireDay");
        Ar = TableCell.Int(row, "Ar");
        Reward1 = TableCell.Text(row, "Reward1"); Reward1Amount = TableCell.Int(row, "Reward1Amount");
        Reward2 = TableCell.Text(row, "Reward2"); Reward2Amount = TableCell.Int(row, "Reward2Amount");
        Reward3 = TableCell.Text(row, "Reward3"); Reward3Amount = TableCell.Int(row, "Reward3Amount");
        Reward4 = TableCell.Text(row, "Reward4"); Reward4Amount = TableCell.Int(row, "Reward4Amount");
    }

    /// <summary>
    /// Prints Name and Dsc as returned by DataMsg, not the stored text, so formatting a task also
    /// performs those lookups.
    /// </summary>
    public override string ToString()
        => "ID=" + ID + " SubID=" + SubID + " Name=" + Name + " Dsc=" + Dsc + " TaskType=" + TableCell.Str(TaskType)
           + " ExpireDay=" + TableCell.Str(ExpireDay) + " Ar=" + TableCell.Str(Ar)
           + " Reward1=" + Reward1 + " Reward1Amount=" + TableCell.Str(Reward1Amount) + " Reward2=" + Reward2 + " Reward2Amount=" + TableCell.Str(Reward2Amount)
           + " Reward3=" + Reward3 + " Reward3Amount=" + TableCell.Str(Reward3Amount) + " Reward4=" + Reward4 + " Reward4Amount=" + TableCell.Str(Reward4Amount);
}
