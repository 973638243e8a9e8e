/*
 * Plays whole battles frame by frame and checks the level that gets loaded, the battle's state
 * changes, the births of roles and the menu entry left behind. Each test builds its own
 * BattleWorld and enters the battle either by loading the scene directly or through StartFromMenu
 * with a level ID. It then acts through shots, kills and hub calls, and lets Host run frames so
 * that clocks and state changes can take effect before the assertions. Frame counts read as
 * sixtieths of a second, so 300 frames are 5 s of play.
 */
using Engine;
using Game;

namespace Game.Tests.Battle;

public class BattleFlowTests
{
    /// <summary>
    /// Nothing calls LoadData or picks a level here, so both must come from the scene's own start.
    /// The data flag is checked before the load as well, which shows that entering the scene is
    /// what turns it on.
    /// </summary>
    [Fact]
    public void Opening_the_scene_directly_loads_the_data_and_the_first_level_of_that_scene()
    {
        using var w = new BattleWorld();
        Assert.False(w.Hub.IsDataLoaded);
        w.Host.LoadScene("Test_Battle");
        w.Host.RunFrames(2);

        Assert.True(w.Hub.IsDataLoaded);
        Assert.True(w.Loader.DirectEnter);
        // An instantiated template carries a "(Clone)" suffix, which is stripped so that the whole
        // name can be compared.
        Assert.Equal("T_AllEnemy", w.Loader.GoLevel.name.Replace("(Clone)", ""));
        Assert.Equal(60, Time.targetFrameRate);
        Assert.Equal(BattleGameStates.Normal, w.Battle.GameState);
        var player = w.Loader.RolePlayer;
        Assert.NotNull(player);
        Assert.Equal(1, player.RoleNav.NavPointIndex);
        Assert.Equal(0f, player.transform.position.X, 3);
        Assert.True(player.RoleHp.IsInvincible);
        Assert.Equal(3, w.Paths.GetBattlePathCount(PathSetType.AllEnemy));
        Assert.Equal(3, w.Paths.GetBattlePathCount(PathSetType.EnemyRifle));
        Assert.True(w.Round.IsPatrolAlarm, "no patrol path: the battle starts in alarm");
    }

    [Theory]
    [InlineData("81102", "T_Boss")]
    [InlineData("81103", "T_Quota")]
    public void From_the_menu_the_selected_level_is_loaded(string levelId, string template)
    {
        using var w = new BattleWorld().StartFromMenu(levelId);
        Assert.False(w.Loader.DirectEnter);
        Assert.StartsWith(template, w.Loader.GoLevel.name);
        Assert.Equal(levelId, w.Round.levelData.ID);
    }

    /// <summary>
    /// The first outcome reached holds: requests for another panel leave the state as it is,
    /// whether the battle stands in BulletTime, Win or Fail. Only BattleExit still moves it on,
    /// from Fail to Exit.
    /// </summary>
    [Fact]
    public void The_battle_outcome_is_decided_once()
    {
        using var w = new BattleWorld().StartFromMenu("81104");
        w.Kill("E1");
        Assert.Equal(BattleGameStates.BulletTime, w.Battle.GameState);
        // A loss request during the final-kill show, and a later return to play, are refused.
        w.Battle.ShowRevivePanel(BattleFailTypes.TimeOut);
        w.Battle.ShowFailPanel(BattleFailTypes.TimeOut);
        w.Battle.ShowNormalPanel();
        Assert.Equal(BattleGameStates.BulletTime, w.Battle.GameState);
        // The win follows from the kill show running out, with no further call, within 600 frames
        // (10 s).
        w.Host.RunUntil(() => w.Battle.GameState == BattleGameStates.Win, 600, "win");
        w.Battle.ShowFailPanel(BattleFailTypes.VipGone);
        w.Battle.ResumeGame();
        Assert.Equal(BattleGameStates.Win, w.Battle.GameState);

        // A second battle covers the loss side. Both worlds are disposed at the end of the method,
        // this one first, so the first still exists while this one runs.
        using var f = new BattleWorld().StartFromMenu("81105");
        f.Battle.ShowFailPanel(BattleFailTypes.TimeOut);
        f.Battle.ShowWinPanel();
        f.Battle.ShowBulletTime(new RoleKillInfo { RoleInfo = f.RoleOn("E1") });
        Assert.Equal(BattleGameStates.Fail, f.Battle.GameState);
        f.Battle.BattleExit(BattleLevelOver.Fail);
        Assert.Equal(BattleGameStates.Exit, f.Battle.GameState);
    }

    [Fact]
    public void A_loss_decided_during_a_killed_hostages_show_is_not_followed_by_a_revive_offer()
    {
        using var w = new BattleWorld().StartFromMenu("81104");
        w.Loader.RolePlayer.WeaponShot();
        w.RunUntilBorn("H1");
        // Read before the kill, so the last assertion can show that the refused offers left the
        // revive count unchanged.
        int coins = w.Hub.PlayerArchive.Revive;
        w.Kill("H1");
        Assert.Equal(BattleGameStates.BulletTime, w.Battle.GameState);
        // A VIP reaches the end of its path while the hostage's kill camera runs: the battle is lost.
        w.Battle.ShowFailPanel(BattleFailTypes.VipGone);
        Assert.Equal(BattleGameStates.Fail, w.Battle.GameState);
        // The camera's time-out then asks for the revive offer: refused, the fail panel stays.
        w.Host.RunFrames(60 * 10);
        Assert.Equal(BattleGameStates.Fail, w.Battle.GameState);
        // The reason must stay VipGone too; a later request carrying KillHostage may not overwrite
        // it.
        Assert.Equal(BattleFailTypes.VipGone, w.Battle.panelBattleFail.currentFailType);
        w.Battle.ShowRevivePanel(BattleFailTypes.KillHostage);
        Assert.Equal(BattleGameStates.Fail, w.Battle.GameState);
        Assert.Equal(coins, w.Hub.PlayerArchive.Revive);
    }

    [Fact]
    public void The_scene_hears_the_data_events_again_on_its_first_frame()
    {
        using var w = new BattleWorld();
        w.Hub.LoadData();
        w.Hub.SaveDefaultLevelNormal(w.Hub.GetLevelData("81101"));
        w.Host.LoadScene("Test_Battle");
        // The probe is created after LoadData and LoadScene but before a frame has run. It missed
        // whatever was raised earlier, so counts of exactly 1 show that each event is raised once
        // more for late listeners, and not twice.
        var probe = new GameObject("Probe").AddComponent<DataEventProbe>();
        w.Host.RunFrames(2);
        Assert.Equal(1, probe.Loaded);
        Assert.Equal(1, probe.BattleUI);
        Assert.True(w.Log.Contains("==========数据已经加载=========="));
    }
}

/// <summary>
/// Roles are addressed by path name, such as E1 or H1, and birth times are measured on
/// Round.AllRoundTime.
/// </summary>
public class SpawnTests
{
    [Fact]
    public void Births_follow_the_clock_the_respawn_delay_the_birth_limit_and_the_batch()
    {
        using var w = new BattleWorld().StartFromMenu("81106");
        Assert.True(w.RoleOn("E1").IsRoleAlive);
        Assert.False(w.RoleOn("E2").IsRoleAlive);
        Assert.False(w.RoleOn("E2").gameObject.activeSelf);

        // Appearance time: born on the first frame the level clock reaches 3 s.
        w.RunUntilBorn("E2");
        // The upper bound is 3 s plus a frame and a half (3.025 s), so a birth two frames late
        // fails.
        Assert.InRange(w.Round.AllRoundTime, 3f, 3f + 1.5f / 60f);

        // Respawn: the delay counts from the frame the body is gone and must be exceeded.
        w.Kill("E1");
        var hp = w.RoleOn("E1").RoleHp;
        w.Host.RunUntil(() => !hp.IsBodyRot, 120, "body hidden");
        float gone = w.Round.AllRoundTime;
        w.RunUntilBorn("E1");
        // The window is 2 s to about 2.042 s, counted from the body's disappearance and not from
        // the kill.
        Assert.InRange(w.Round.AllRoundTime - gone, 2f, 2f + 2.5f / 60f);

        // Limit: the second kill exhausts E1, which then counts as cleared and never comes back.
        w.Kill("E1");
        Assert.Equal(1, w.Paths.GetBattlePathClearCount(PathSetType.AllEnemy));
        // 300 frames are 5 s, well past the 2 s respawn delay, so only the birth limit can be
        // keeping E1 away.
        w.Host.RunFrames(300);
        Assert.False(w.RoleOn("E1").IsRoleAlive);

        // Batch: A1 waits for A2; then both return.
        w.Kill("A1");
        w.Host.RunFrames(240);
        Assert.False(w.RoleOn("A1").IsRoleAlive, "A1 waits while its batch mate lives");
        w.Kill("A2");
        w.RunUntilBorn("A1", 240);
        w.RunUntilBorn("A2", 240);
        // Still 1, from E1 alone: the deaths of A1 and A2 do not clear their paths while they have
        // births left.
        Assert.Equal(1, w.Paths.GetBattlePathClearCount(PathSetType.AllEnemy));
    }

    [Fact]
    public void A_level_with_only_a_hostage_patrol_starts_in_stealth_and_the_first_shot_raises_the_alarm_for_good()
    {
        // Copies the shared table before replacing one entry, so other tests keep the original
        // T_AllEnemy paths.
        var levels = new Dictionary<string, PathSpec[]>(BattleWorld.LevelPaths)
        {
            ["T_AllEnemy"] = [new("H1", "75403", Patrol: true, Come: 0), new("P2", "75401", Patrol: true, Come: 5), new("E1", "75401", Come: 1)],
        };
        using var w = new BattleWorld(levels: levels).StartFromMenu("81101");
        Assert.False(w.Round.IsPatrolAlarm);
        Assert.True(w.RoleOn("H1").IsRoleAlive);
        // 90 frames are 1.5 s, past E1's time of 1 s, so the missing alarm is what holds it back.
        w.Host.RunFrames(90);
        Assert.False(w.RoleOn("E1").IsRoleAlive, "battle paths wait for the alarm");

        w.Loader.RolePlayer.WeaponShot();
        w.Host.RunFrames(2);
        Assert.True(w.Round.IsPatrolAlarm);
        Assert.True(w.RoleOn("E1").IsRoleAlive, "a battle path whose time has passed is born at the alarm");
        // With the frames already run this passes 6 s, beyond P2's time of 5 s, so its absence
        // comes from the alarm and not from the clock.
        w.Host.RunFrames(300);
        Assert.False(w.RoleOn("P2").IsRoleAlive, "a patrol role not born before the alarm never is");
    }
}

/// <summary>The battle hub's pause and resume, and where leaving the battle returns to in the menu.</summary>
public class HubStateTests
{
    [Fact]
    public void Pause_and_the_shop_pause_stop_time_and_the_battle_resume_restarts_it()
    {
        using var w = new BattleWorld().StartFromMenu("81103");
        var hub = w.Battle;
        var seen = new List<BattleGameStates>();
        // Subscribed once the battle is running, so the list holds only the changes made below.
        hub.OnGameChanged += seen.Add;
        hub.ShowPausePanel();
        Assert.Equal(0f, Time.timeScale);
        Assert.False(hub.IsGameRunning());
        // A repeated pause raises no second event: the expected list at the end has Pause once.
        hub.ShowPausePanel();
        hub.ShowNormalPanel();
        Assert.Equal(1f, Time.timeScale);
        hub.PauseGame();
        Assert.Equal(0f, Time.timeScale);
        hub.ResumeGame();
        Assert.Equal(1f, Time.timeScale);
        // The state is now ResumeGame and not Normal, yet it counts as running.
        Assert.True(hub.IsGameRunning());
        Assert.Equal(new[] { BattleGameStates.Pause, BattleGameStates.Normal, BattleGameStates.PauseGame, BattleGameStates.ResumeGame }, seen);
    }

    /// <summary>
    /// The rows 81102 and 81104 share a mode but expect different panels, so the level row decides
    /// as well as the mode.
    /// </summary>
    [Theory]
    [InlineData("81102", BattleGameModes.Normal, PanelStack.Main)]
    [InlineData("81104", BattleGameModes.Normal, PanelStack.LevelSelect)]
    [InlineData("82101", BattleGameModes.Normal, PanelStack.LevelSelect)]
    [InlineData("84201", BattleGameModes.Uncharted, PanelStack.Main)]
    public void Leaving_returns_to_the_menu_panel_of_the_mode_and_level(string level, BattleGameModes mode, PanelStack expected)
    {
        using var w = new BattleWorld().StartFromMenu("81103");
        // The battle being played stays 81103 in every case; the entry must follow the level saved
        // as default, here through the save method of its mode.
        var row = w.Hub.GetLevelData(level);
        if (mode == BattleGameModes.Uncharted) w.Hub.SaveDefaultLevelUncharted(row);
        else w.Hub.SaveDefaultLevelNormal(row);
        w.Battle.UpdateDefaultEntry();
        Assert.Equal(expected, DataCenter.defaultEntry);
    }
}
