using System.Text.Json.Nodes;

namespace Game;

/// <summary>One round of a dungeon and the level it is played on.</summary>
public class DungeonData
{
    public DungeonKey dataKey = new();
    public string LevelID;

    public void ParseData(JsonObject row)
    {
        dataKey.ID = TableCell.Text(row, "ID");
        dataKey.Round = TableCell.Int(row, "Round");
        LevelID = TableCell.Text(row, "LevelID");
    }

    public override string ToString() => dataKey + " Name=" + LevelID;
}

/// <summary>The number of rounds of one dungeon.</summary>
public class DungeonCountData
{
    public string DungeonID;
    public int RoundCount;

    public void CreateData(string dungeonID, int roundCount)
    {
        DungeonID = dungeonID;
        RoundCount = roundCount;
    }

    public override string ToString() => "DungeonID=" + DungeonID + " RoundCount=" + TableCell.Str(RoundCount);
}
