/*
 * Save records for two things looked up by a two-part key: a sign-in day and a dungeon round.
 * PlayerArchive files them in dictionaries under those keys. JsonNode and ParseData mirror each
 * other field by field, so a JSON name changed in one must change in the other or the value is
 * lost on the next load.
 */
using System.Text.Json.Nodes;
using static Game.ArchiveJson;

namespace Game;

/// <summary>One day of the daily sign-in calendar.</summary>
public sealed class DailyDataArchive
{
    public DailyKey dataKey = new();
    public bool IsDrawDone;
    public string DrawTime = "";

    public static DailyDataArchive CreateArchive(DailyKey key)
    {
        var rec = new DailyDataArchive();
        // The key's values are copied, so parsing into this record later cannot alter the caller's
        // key object.
        if (key != null) { rec.dataKey.Week = key.Week; rec.dataKey.Day = key.Day; }
        return rec;
    }

    public static DailyDataArchive CreateArchive(DailyData row) => CreateArchive(row?.dataKey);

    public JsonObject JsonNode() => new()
    {
        ["Week"] = Str(dataKey.Week), ["Day"] = Str(dataKey.Day), ["IsDrawDone"] = Str(IsDrawDone), ["DrawTime"] = DrawTime,
    };

    public void ParseData(JsonObject obj)
    {
        // The key is changed in place. UpdateDailyList files a record under this same object, so
        // parse before filing.
        dataKey.Week = Int(obj, "Week");
        dataKey.Day = Int(obj, "Day");
        IsDrawDone = Bool(obj, "IsDrawDone");
        DrawTime = Text(obj, "DrawTime");
    }

    public override string ToString() => dataKey + " IsDrawDone=" + Str(IsDrawDone) + " DrawTime=" + DrawTime;
}

/// <summary>One dungeon round's reward flag; kept as read and written back unchanged.</summary>
public sealed class DungeonRewardDataArchive
{
    public DungeonKey dataKey = new();
    public bool UnLock;

    public JsonObject JsonNode() => new() { ["ID"] = dataKey.ID, ["Round"] = Str(dataKey.Round), ["UnLock"] = Str(UnLock) };

    public void ParseData(JsonObject obj)
    {
        dataKey.ID = Text(obj, "ID");
        dataKey.Round = Int(obj, "Round");
        UnLock = Bool(obj, "UnLock");
    }

    public override string ToString() => dataKey + " UnLock=" + Str(UnLock);
}
