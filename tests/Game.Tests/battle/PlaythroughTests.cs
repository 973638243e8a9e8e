using Engine;
using Game;

namespace Game.Tests.Battle;

/// <summary>Shipped levels played to their end by <see cref="TestPlayer"/> through the HUD on the fixed clock.</summary>
public class PlaythroughTests
{
    const int MaxFrames = 60 * 60 * 6;

    /// <summary>Starts a normal level as the pre-battle screen does and plays it; null when won, else why not.</summary>
    internal static string PlayNormal(HeadlessHost host, LevelData row, out int frames)
    {
        frames = 0;
        var data = DataCenter.instance;
        data.ForceUnlock(row.ID);
        data.SaveDefaultLevelNormal(row);
        if (!host.LoadScene(row.ChapterPrefab)) return row.ID + ": scene " + row.ChapterPrefab + " not loaded";
        host.RunFrames(60);
        var hub = BattleUIController.instance;
        if (hub.GetRoundController()?.levelData?.ID != row.ID) return row.ID + ": another level loaded";
        var player = new TestPlayer(host);
        while (player.Frames < MaxFrames && hub.GameState is BattleGameStates.Normal or BattleGameStates.ResumeGame or BattleGameStates.Revive)
            player.Step();
        frames = player.Frames;
        if (hub.GameState == BattleGameStates.BulletTime)
            host.RunUntil(() => hub.GameState == BattleGameStates.Win, 1200, "the final kill's show ends in the win");
        if (hub.GameState != BattleGameStates.Win) return row.ID + ": " + hub.GameState + " at " + player.Describe();
        var record = data.PlayerArchive.GetLevelArchive(row.ID, false);
        if (record == null || !record.Pass) return row.ID + ": won but no pass recorded";
        if (record.MaxStar < 1) return row.ID + ": won with no star";
        return null;
    }

    [Fact]
    public void The_first_level_is_won_by_the_test_player_through_the_HUD()
    {
        using var host = new HeadlessHost();
        var data = DataCenter.instance;
        data.LoadData();
        var problem = PlayNormal(host, data.GetLevelData("81101"), out int frames);
        Assert.True(problem == null, problem);
        Assert.InRange(frames, 60, MaxFrames);
    }
}
