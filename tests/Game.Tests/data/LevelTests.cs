/*
 * Exercises the level, task and reconciliation rules on a loaded hub. A level is first selected
 * with SaveDefaultLevelNormal; PassLevel then credits its stars to that selection and unlocks what
 * the conditions now allow, so the two calls must come in that order. Looking a level up by scene
 * changes state as well, since it switches the mode. The last tests restart the world with extra
 * table rows, or move the cached date on, to see which records stay.
 */
using Engine;
using Game;

namespace Game.Tests.Data;

public class LevelTests
{
    [Fact]
    public void Levels_unlock_in_order_and_by_their_conditions()
    {
        using var w = new DataWorld().Loaded();
        var hub = w.Hub;
        var a = w.Archive;
        var l2 = hub.GetLevelData("81102");
        var l3 = hub.GetLevelData("81103");
        Assert.True(hub.TryUnlockLevel(hub.GetLevelData("81101")));
        Assert.False(hub.TryUnlockLevel(l2), "level 1 is not passed yet");

        hub.SaveDefaultLevelNormal(hub.GetLevelData("81101"));
        a.PassLevel(3);
        Assert.True(a.GetLevelArchive("81102").UnLock, "passing level 1 unlocks level 2");
        Assert.True(a.GetLevelArchive("81101").Pass);

        hub.SaveDefaultLevelNormal(l2);
        a.PassLevel(2);
        // Level 3 wants 4 stars and role level 3.
        a.UpdateTotalStar();
        // Three unlocked levels at three stars each make 9, and the passes earned 3 + 2 = 5. Level
        // 81103 is still locked and is not counted.
        Assert.Equal((9, 5), (a.TotalStar, a.GotStar)); // 81101, 81102 and the hard 82101 that 81102 opened
        Assert.False(a.GetLevelArchive("81103").UnLock);
        // Five stars already satisfy the four wanted, so the role level alone decides: 2 is
        // refused, 3 is accepted.
        a.RoleData.RoleLevel = 2;
        Assert.False(hub.TryUnlockLevel(l3));
        a.RoleData.RoleLevel = 3;
        Assert.True(hub.TryUnlockLevel(l3));
        Assert.True(hub.TryUnlockLevel(l3), "once unlocked, it stays unlocked");
    }

    [Fact]
    public void Passing_records_best_stars_tasks_and_opens_the_other_difficulty()
    {
        using var w = new DataWorld().Loaded();
        var hub = w.Hub;
        var a = w.Archive;
        hub.SaveDefaultLevelNormal(hub.GetLevelData("81101"));
        a.PassLevel(1);
        // The best result sits in the middle, so neither keeping the first pass (1) nor the last
        // (2) would give a MaxStar of 3.
        a.PassLevel(3);
        a.PassLevel(2);
        Assert.Equal(3, a.GetLevelArchive("81101").MaxStar);
        Assert.Equal(3, a.TaskDatas["91003"].Amount);
        Assert.True(a.TaskDatas["91003"].IsCompeleted);
        Assert.Equal(1, a.TaskDatas["91005"].Amount);
        Assert.Contains("统计:3星通关 81101", w.Log.Texts);

        // Hard level 1 waits for level 81102 to be passed (condition kind 4).
        Assert.False(a.GetLevelArchive("82101").UnLock);
        Assert.False(a.RoleData.HardUnlockTip2);
        hub.SaveDefaultLevelNormal(hub.GetLevelData("81102"));
        a.PassLevel(3);
        Assert.True(a.GetLevelArchive("82101").UnLock);
        Assert.True(a.RoleData.HardUnlockTip2);
    }

    [Fact]
    public void Selection_per_difficulty_and_by_scene()
    {
        using var w = new DataWorld().Loaded();
        var hub = w.Hub;
        var role = w.Archive.RoleData;
        // Selecting a level of difficulty 2 sets LevelHardNormal and SelectLevelID2 but leaves
        // SelectLevelID1, so each of the two difficulties remembers its own choice.
        hub.SaveDefaultLevelNormal(hub.GetLevelData("82102"));
        Assert.Equal("82102", hub.GetDefaultLevelData().ID);
        Assert.Equal(("81101", "82102", 2), (role.SelectLevelID1, role.SelectLevelID2, role.LevelHardNormal));
        Assert.False(hub.TrySelectNextLevel(), "the last level of a difficulty");
        Assert.Equal("82102", role.SelectLevelID2);

        bool dungeonEvent = false;
        hub.OnDungeonChanged += () => dungeonEvent = true;
        // The lookup is not a plain query: it enters dungeon mode, raises OnDungeonChanged and
        // fills dungeonKey, so the handler has to be attached first.
        Assert.Equal("85101", hub.GetLevelDataByScene("Chapter_D").ID);
        Assert.True(hub.IsDungeonMode && dungeonEvent);
        Assert.Equal(("101", 1), (role.dungeonKey.ID, role.dungeonKey.Round));

        Assert.Equal("84201", hub.GetLevelDataByScene("Chapter_U").ID);
        Assert.True(hub.IsUnchartedMode);
        Assert.Equal("81101", hub.GetLevelDataByScene("Chapter_A").ID);
        Assert.True(hub.IsGateMode);
        Assert.Equal(1, role.LevelHardNormal);
        // An unknown scene logs a warning and falls back to a level, here 81101, instead of
        // returning null.
        Assert.Equal("81101", hub.GetLevelDataByScene("NoSuchScene").ID);
        Assert.Contains("未找到对应关卡配置sceneName=NoSuchScene", w.Log.Warnings);
    }

    [Fact]
    public void A_forced_unlock_stays_and_missing_records_are_conditions_not_met()
    {
        using var w = new DataWorld().Loaded();
        var hub = w.Hub;
        // No level has been passed, so the four stars that 81103 wants are missing; the later
        // success has to come from the stored unlock.
        hub.ForceUnlock("81103");
        Assert.True(hub.TryUnlockLevel(hub.GetLevelData("81103")));
        Assert.False(hub.LevelCanUnlock(3, 99999));
        Assert.True(hub.LevelCanUnlock(7, 0));
        Assert.Null(hub.GetLevelData(9, 1, true));
        Assert.Contains("未找到对应关卡hard=9 level=1", w.Log.Warnings);
    }

    [Fact]
    public void Reconciliation_adds_records_for_new_rows_and_changes_none()
    {
        using var w = new DataWorld().Loaded();
        // A marker value that is saved once; both restarts read that save, so it has to survive
        // the added rows.
        w.Archive.GetLevelArchive("81102").MaxStar = 2;
        Assert.True(w.Hub.SaveArchive());
        w.Restart();
        Assert.Equal(7, w.Archive.LevelDatas.Count);
        // Replace puts the new row before the closing bracket, which works as long as the table
        // text ends with a space and a bracket and has that pair nowhere else.
        Resources.SetTextOverride("Datas/bin_levels", DataWorld.Tables["Datas/bin_levels"].Replace(" ]", ", {\"ID\":\"81104\",\"Mode\":\"1\",\"HardLevel\":\"1\",\"Level\":\"4\"} ]"));
        Resources.SetTextOverride("Datas/bin_props", DataWorld.Tables["Datas/bin_props"].Replace(" ]", ", {\"ID\":\"69003\",\"PropType\":\"1\"} ]"));
        w.Restart();
        Assert.Equal(8, w.Archive.LevelDatas.Count);
        Assert.Equal(2, w.Archive.GetLevelArchive("81102").MaxStar);
        Assert.False(w.Archive.GetLevelArchive("81104").UnLock);
        Assert.Equal(0, w.Archive.GetPropAmount("69003"));
        Assert.True(w.Archive.PropDatas.ContainsKey("69003"));
        Assert.True(w.Archive.TutorialDatas.ContainsKey("900001"));
        Assert.True(w.Archive.DailyDatas.ContainsKey(new DailyKey(1, 2)));
        Assert.True(w.Archive.DungeonDatas.ContainsKey("101"));
        Assert.True(w.Archive.DailogueDatas.ContainsKey("81101"));
    }

    [Fact]
    public void Tasks_reset_when_their_period_is_over()
    {
        using var w = new DataWorld().Loaded();
        var a = w.Archive;
        a.RoleData.CachedNetTime = "2026-03-01";
        a.TaskDatas["91001"].Time = "2026-03-01";
        a.TaskDatas["91001"].IsDraw = true;
        a.SubmitTaskAddUp("1008", 40);
        Assert.Equal(40, a.TaskDatas["91001"].Amount);
        // A new record counts only when it is higher: 10 does not beat 40.
        a.SubmitTaskNewRecord("1008", 10);
        Assert.Equal(40, a.TaskDatas["91001"].Amount);
        a.RoleData.CachedNetTime = "2026-03-02";
        // The cached date has moved on by a day, so the old 40 and the drawn flag are cleared
        // before 5 is added, giving 5 and not 45.
        a.SubmitTaskAddUp("1008", 5);
        var t = a.TaskDatas["91001"];
        Assert.Equal((5, false, "2026-03-02"), (t.Amount, t.IsDraw, t.Time));
        Assert.False(t.IsExpired(new DateTime(2026, 3, 2), 1));
        // With a period of 0 even the task's own day counts as over, while a period of 1 keeps it.
        Assert.True(t.IsExpired(new DateTime(2026, 3, 2), 0));
    }
}
