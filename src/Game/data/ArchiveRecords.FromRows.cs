namespace Game;

// New records made from the configuration row they track.

public sealed partial class DailogueDataArchive
{
    public static DailogueDataArchive CreateArchive(DailogueData row) => new() { ID = row?.ID ?? "" };
}

public sealed partial class RedeemDataArchive
{
    /// <summary>A record for a built-in code; the table keeps codes as their salted hashes, so does the record.</summary>
    public static RedeemDataArchive CreateArchive(RedeemData row) => CreateArchive(row?.Code);
}

public sealed partial class DungeonDataArchive
{
    public static DungeonDataArchive CreateArchive(DungeonCountData row) => CreateArchive(row?.DungeonID);
}

public sealed partial class PropDataArchive
{
    public static PropDataArchive CreateArchive(PropData row) => CreateArchive(row?.ID);
    public static PropDataArchive CreateArchive(WeaponFragmentData row) => CreateArchive(row?.ID);
}

public sealed partial class LevelDataArchive
{
    public static LevelDataArchive CreateArchive(LevelData row) => CreateArchive(row?.ID);
}

public sealed partial class TaskDataArchive
{
    public static TaskDataArchive CreateArchive(TaskData row) => CreateArchive(row?.ID, row?.SubID);
}

public sealed partial class TutorialDataArchive
{
    public static TutorialDataArchive CreateArchive(TutorialData row) => CreateArchive(row?.dataKey);
}
