/*
 * Defines the small saved records of the game, one class each for such things as story dialogues,
 * redeem codes, dungeons, goods, levels, tasks and tutorials. In each class JsonNode writes the
 * saved fields as text and ParseData reads them back, so a key changed in one must change in the
 * other. Where there is a CreateArchive, it makes a fresh record and turns a null id, code or key
 * into an empty text. Goods amounts also pass through DataEncrypt, and the level and task records
 * take their dates from DataCenter.
 */
using System.Text.Json.Nodes;
using static Game.ArchiveJson;

namespace Game;

/// <summary>Whether a level's story dialogue has been shown.</summary>
public sealed partial class DailogueDataArchive
{
    public string ID = "";
    public bool IsDone;

    public JsonObject JsonNode() => new() { ["ID"] = ID, ["IsDone"] = Str(IsDone) };

    public void ParseData(JsonObject obj)
    {
        ID = Text(obj, "ID");
        IsDone = Bool(obj, "IsDone");
    }

    public override string ToString() => "ID=" + ID + " IsDone=" + Str(IsDone);
}

/// <summary>One redeem code known to the player.</summary>
public sealed partial class RedeemDataArchive
{
    public string Code = "";
    public bool IsDrawDone;
    public string DrawTime = "";

    /// <summary>
    /// Only the code is filled in: the new record counts as not drawn and has an empty draw time.
    /// </summary>
    public static RedeemDataArchive CreateArchive(string code) => new() { Code = code ?? "" };

    public JsonObject JsonNode() => new() { ["Code"] = Code, ["IsDrawDone"] = Str(IsDrawDone), ["DrawTime"] = DrawTime };

    public void ParseData(JsonObject obj)
    {
        Code = Text(obj, "Code");
        IsDrawDone = Bool(obj, "IsDrawDone");
        DrawTime = Text(obj, "DrawTime");
    }

    public override string ToString() => "Code=" + Code + " IsDrawDone=" + Str(IsDrawDone) + " DrawTime=" + DrawTime;
}

/// <summary>The player's progress in one dungeon.</summary>
public sealed partial class DungeonDataArchive
{
    public string ID = "";
    public bool UnLock;
    public int FreeCount;
    /// <summary>
    /// The best and last round start at 1, while DrawMaxRound starts at 0, so a new record shows
    /// round 1 before a round has been played.
    /// </summary>
    public int BestRound = 1;
    public int LastRound = 1;
    public int DrawMaxRound;
    public int PassedTimes;

    /// <summary>
    /// The new record is locked, because UnLock keeps its default of false until other code sets
    /// it.
    /// </summary>
    public static DungeonDataArchive CreateArchive(string dungeonId) => new() { ID = dungeonId ?? "" };

    public JsonObject JsonNode() => new()
    {
        ["ID"] = ID, ["UnLock"] = Str(UnLock), ["FreeCount"] = Str(FreeCount), ["BestRound"] = Str(BestRound),
        ["LastRound"] = Str(LastRound), ["DrawMaxRound"] = Str(DrawMaxRound), ["PassedTimes"] = Str(PassedTimes),
    };

    public void ParseData(JsonObject obj)
    {
        ID = Text(obj, "ID");
        UnLock = Bool(obj, "UnLock");
        FreeCount = Int(obj, "FreeCount");
        BestRound = Int(obj, "BestRound");
        LastRound = Int(obj, "LastRound");
        DrawMaxRound = Int(obj, "DrawMaxRound");
        PassedTimes = Int(obj, "PassedTimes");
    }

    public override string ToString() => " ID=" + ID + " UnLock=" + Str(UnLock) + " FreeCount=" + Str(FreeCount)
        + " BestRound=" + Str(BestRound) + " LastRound=" + Str(LastRound) + " DrawMaxRound=" + Str(DrawMaxRound)
        + " PassedTimes=" + Str(PassedTimes);
}

/// <summary>One owned player skin.</summary>
public sealed class PlayerSkinDataArchive
{
    public string ID = "";
    public bool Equip;
    public int Amount;

    public JsonObject JsonNode() => new() { ["ID"] = ID, ["Equip"] = Str(Equip), ["Amount"] = Str(Amount) };

    public void ParseData(JsonObject obj)
    {
        ID = Text(obj, "ID");
        Equip = Bool(obj, "Equip");
        Amount = Int(obj, "Amount");
    }

    public override string ToString() => "ID=" + ID + " Equip=" + Str(Equip) + " Amount=" + Str(Amount);
}

/// <summary>The amount of one goods item; the amount in force is the enciphered <see cref="EnAmount"/>.</summary>
public sealed partial class PropDataArchive
{
    public string ID = "";
    /// <summary>
    /// Amount in clear. Within this class it serves only as the source for EnAmount when a record
    /// is loaded with "EnAmount" "0"; it is not updated from the enciphered amount.
    /// </summary>
    public int Amount;
    public string EnAmount = "";
    public bool ShowInWarehouse;

    /// <summary>
    /// A new item starts with an enciphered zero. The bare text "0" would not do, since ParseData
    /// takes that as the sign that the amount is given in clear. DataEncrypt.instance must be set
    /// before this is called.
    /// </summary>
    public static PropDataArchive CreateArchive(string id) => new() { ID = id ?? "", EnAmount = DataEncrypt.instance.EncryptData("0") };

    public JsonObject JsonNode() => new()
    {
        ["ID"] = ID, ["Amount"] = Str(Amount), ["EnAmount"] = EnAmount, ["ShowInWarehouse"] = Str(ShowInWarehouse),
    };

    /// <summary>
    /// Amount has to be read before EnAmount is checked, because it may supply the value: "Amount"
    /// "25" with "EnAmount" "0" ends with the enciphered form of "25". Any other EnAmount is kept
    /// as read and is not compared with Amount.
    /// </summary>
    public void ParseData(JsonObject obj)
    {
        ID = Text(obj, "ID");
        Amount = Int(obj, "Amount");
        EnAmount = Text(obj, "EnAmount");
        ShowInWarehouse = Bool(obj, "ShowInWarehouse");
        // A hand-written record may give its amount in clear with "EnAmount" "0".
        if (EnAmount == "0") EnAmount = DataEncrypt.instance.EncryptData(Str(Amount));
    }

    public override string ToString() => "ID=" + ID + " Amount=" + Str(Amount) + " EnAmount=" + EnAmount + " ShowInWarehouse=" + Str(ShowInWarehouse);
}

/// <summary>One analytics counter.</summary>
public sealed class AnalyseDataArchive
{
    public string ID = "";
    public int Count;

    public static AnalyseDataArchive CreateArchive(string key, int count) => new() { ID = key ?? "", Count = count };

    public JsonObject JsonNode() => new() { ["ID"] = ID, ["Count"] = Str(Count) };

    public void ParseData(JsonObject obj)
    {
        ID = Text(obj, "ID");
        Count = Int(obj, "Count");
    }

    public override string ToString() => "ID=" + ID + " Count=" + Str(Count);
}

/// <summary>One level's progress.</summary>
public sealed partial class LevelDataArchive
{
    public string ID = "";
    public bool Pass;
    public bool UnLock;
    public int MaxStar;
    public int RakeCount;
    public string RakeTime = "2016-01-01";

    /// <summary>
    /// The creation date comes from the device clock and replaces the fixed initial date. ResetRake
    /// takes its date from PhoneCachedNetTime instead.
    /// </summary>
    public static LevelDataArchive CreateArchive(string levelId) => new()
    {
        ID = levelId ?? "", RakeTime = DataCenter.DateText(DataCenter.PhoneTime),
    };

    /// <summary>A new day of sweeps.</summary>
    public void ResetRake()
    {
        // The count and its date are set together, so that RakeTime names the day RakeCount
        // belongs to. Pass, UnLock and MaxStar are not touched.
        RakeCount = 0;
        RakeTime = DataCenter.DateText(DataCenter.instance.PhoneCachedNetTime);
    }

    public JsonObject JsonNode() => new()
    {
        ["ID"] = ID, ["Pass"] = Str(Pass), ["UnLock"] = Str(UnLock), ["MaxStar"] = Str(MaxStar),
        ["RakeCount"] = Str(RakeCount), ["RakeTime"] = RakeTime,
    };

    public void ParseData(JsonObject obj)
    {
        ID = Text(obj, "ID");
        Pass = Bool(obj, "Pass");
        UnLock = Bool(obj, "UnLock");
        MaxStar = Int(obj, "MaxStar");
        RakeCount = Int(obj, "RakeCount");
        RakeTime = Text(obj, "RakeTime");
    }

    public override string ToString() => "ID=" + ID + " Pass=" + Str(Pass) + " UnLock=" + Str(UnLock) + " MaxStar=" + Str(MaxStar)
        + " RakeCount=" + Str(RakeCount) + " RakeTime=" + RakeTime;
}

/// <summary>One task's progress in its current period.</summary>
public sealed partial class TaskDataArchive
{
    public string ID = "";
    public string SubID = "";
    public int Amount;
    public bool IsDraw;
    public bool IsCompeleted;
    public string Time = "";

    /// <summary>
    /// Progress starts at zero, and the period starts on the current device date.
    /// </summary>
    public static TaskDataArchive CreateArchive(string id, string subId) => new()
    {
        ID = id ?? "", SubID = subId ?? "", Time = DataCenter.DateText(DataCenter.PhoneTime),
    };

    /// <summary>Whether at least <paramref name="expireDay"/> days passed from the start of the day <see cref="Time"/> to <paramref name="now"/>.
    /// A <see cref="Time"/> that is no date counts as expired, so the task starts a fresh period.</summary>
    public bool IsExpired(DateTime now, int expireDay)
    {
        if (!DataCenter.TryParseDate(Time, out var start)) return true;
        // Only the start is cut to midnight; now keeps its time of day. With expireDay 1, 23:59 on
        // the starting day gives about 0.999 days and is not expired, while midnight after it
        // gives exactly 1 and is. If now lies before the start, the difference is negative, so a
        // positive expireDay is not reached.
        return (now - start.Date).TotalDays >= expireDay;
    }

    /// <summary>
    /// Starts a new period for the same task: ID and SubID stay, while progress and both flags are
    /// cleared. Time must be a text that TryParseDate can read, or IsExpired reports the task as
    /// expired at its next check.
    /// </summary>
    public void ResetTask(string todayText)
    {
        Amount = 0;
        Time = todayText ?? "";
        IsDraw = false;
        IsCompeleted = false;
    }

    public JsonObject JsonNode() => new()
    {
        ["ID"] = ID, ["SubID"] = SubID, ["Amount"] = Str(Amount), ["IsDraw"] = Str(IsDraw),
        ["IsCompeleted"] = Str(IsCompeleted), ["Time"] = Time,
    };

    public void ParseData(JsonObject obj)
    {
        ID = Text(obj, "ID");
        SubID = Text(obj, "SubID");
        Amount = Int(obj, "Amount");
        IsDraw = Bool(obj, "IsDraw");
        IsCompeleted = Bool(obj, "IsCompeleted");
        Time = Text(obj, "Time");
    }

    public override string ToString() => "ID=" + ID + " SubID=" + SubID + " Amount=" + Str(Amount) + " IsDraw=" + Str(IsDraw)
        + " IsCompeleted=" + Str(IsCompeleted) + " Time=" + Time;
}

/// <summary>One tutorial's completion.</summary>
public sealed partial class TutorialDataArchive
{
    public string ID = "";
    public bool IsCompleted;
    /// <summary>The step marker being shown for this tutorial; run time only.</summary>
    public TutorialEvent TutorialEvent;

    /// <summary>
    /// Takes only the ID out of the key. A null key gives an empty ID instead of an exception.
    /// </summary>
    public static TutorialDataArchive CreateArchive(TutorialKey key) => new() { ID = key?.ID ?? "" };

    /// <summary>
    /// TutorialEvent is left out here and in ParseData, so loading into an existing record leaves
    /// its marker as it was.
    /// </summary>
    public JsonObject JsonNode() => new() { ["ID"] = ID, ["IsCompleted"] = Str(IsCompleted) };

    public void ParseData(JsonObject obj)
    {
        ID = Text(obj, "ID");
        IsCompleted = Bool(obj, "IsCompleted");
    }

    public override string ToString() => "ID=" + ID + " IsCompleted=" + Str(IsCompleted);
}
