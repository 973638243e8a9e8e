using Engine;
using Game;

namespace Game.Tests.Battle;

public class BattleFlowTests
{
    [Fact]
    public void Opening_the_scene_directly_loads_the_data_and_the_first_level_of_that_scene()
    {
        using var w = new BattleWorld();
        Assert.False(w.Hub.IsDataLoaded);
        w.Host.LoadScene("Test_Battle");
        w.Host.RunFrames(2);

        Assert.True(w.Hub.IsDataLoaded);
        Assert.True(w.Loader.DirectEnter);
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
}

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
        Assert.InRange(w.Round.AllRoundTime, 3f, 3f + 1.5f / 60f);

        // Respawn: the delay counts from the frame the body is gone and must be exceeded.
        w.Kill("E1");
        var hp = w.RoleOn("E1").RoleHp;
        w.Host.RunUntil(() => !hp.IsBodyRot, 120, "body hidden");
        float gone = w.Round.AllRoundTime;
        w.RunUntilBorn("E1");
        Assert.InRange(w.Round.AllRoundTime - gone, 2f, 2f + 2.5f / 60f);

        // Limit: the second kill exhausts E1, which then counts as cleared and never comes back.
        w.Kill("E1");
        Assert.Equal(1, w.Paths.GetBattlePathClearCount(PathSetType.AllEnemy));
        w.Host.RunFrames(300);
        Assert.False(w.RoleOn("E1").IsRoleAlive);

        // Batch: A1 waits for A2; then both return.
        w.Kill("A1");
        w.Host.RunFrames(240);
        Assert.False(w.RoleOn("A1").IsRoleAlive, "A1 waits while its batch mate lives");
        w.Kill("A2");
        w.RunUntilBorn("A1", 240);
        w.RunUntilBorn("A2", 240);
        Assert.Equal(1, w.Paths.GetBattlePathClearCount(PathSetType.AllEnemy));
    }

    [Fact]
    public void A_level_with_only_a_hostage_patrol_starts_in_stealth_and_the_first_shot_raises_the_alarm_for_good()
    {
        var levels = new Dictionary<string, PathSpec[]>(BattleWorld.LevelPaths)
        {
            ["T_AllEnemy"] = [new("H1", "75403", Patrol: true, Come: 0), new("P2", "75401", Patrol: true, Come: 5), new("E1", "75401", Come: 1)],
        };
        using var w = new BattleWorld(levels: levels).StartFromMenu("81101");
        Assert.False(w.Round.IsPatrolAlarm);
        Assert.True(w.RoleOn("H1").IsRoleAlive);
        w.Host.RunFrames(90);
        Assert.False(w.RoleOn("E1").IsRoleAlive, "battle paths wait for the alarm");

        w.Loader.RolePlayer.WeaponShot();
        w.Host.RunFrames(2);
        Assert.True(w.Round.IsPatrolAlarm);
        Assert.True(w.RoleOn("E1").IsRoleAlive, "a battle path whose time has passed is born at the alarm");
        w.Host.RunFrames(300);
        Assert.False(w.RoleOn("P2").IsRoleAlive, "a patrol role not born before the alarm never is");
    }
}
