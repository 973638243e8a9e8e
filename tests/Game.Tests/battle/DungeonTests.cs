/*
 * Plays dungeon runs in a headless battle world and checks what each cleared round does to the
 * level, the roles and the saved record. A round is cleared by killing E1, which moves LastRound
 * on at once, while the next level arrives only after a warning delay. The tests therefore
 * alternate kill, WaitWarning and RunUntilBorn, since E1 has to be born again before the next kill
 * can count. Record reads the archive that the running battle writes to, so saved progress can be
 * checked between those steps.
 */
using Engine;
using Game;

namespace Game.Tests.Battle;

public class DungeonTests
{
    static DungeonDataArchive Record(BattleWorld w) => w.Data.Archive.GetDungeonArchive();

    /// <summary>
    /// Runs 192 frames, 3.2 seconds at 60 frames a second, which is long enough for the delayed
    /// change of level to have happened. A shorter wait would leave the old round in place.
    /// </summary>
    static void WaitWarning(BattleWorld w) => w.Host.RunFrames((int)(3.2f * 60));

    [Fact]
    public void A_dungeon_run_chains_a_reset_a_template_swap_and_a_scene_load_and_records_the_rounds()
    {
        using var w = new BattleWorld();
        w.Hub.LoadData();
        var mercSeq = w.Data.Archive.AddMerc("5100101", 1, 1);
        // The mercenary must be in a team slot and marked as equipped before the dungeon starts,
        // because the loader is expected to have spawned it by the time StartDungeon returns.
        w.Data.Archive.MercSeqID1 = mercSeq;
        w.Data.Archive.MercDatas[mercSeq].Equip = true;
        w.StartDungeon(1);
        var firstTemplate = w.Loader.GoLevel;
        var merc = Assert.Single(w.Loader.RoleMercs);
        Assert.Same(merc, w.PathNamed<BattlePathMerc>("Merc0").RoleInPath);

        // Round 1 -> 2 plays the same level: everything is reset in place.
        w.Kill("E1");
        Assert.Equal(2, Record(w).LastRound);
        Assert.Equal(2, Record(w).BestRound);
        Assert.Equal(BattleGameStates.Normal, w.Battle.GameState);
        WaitWarning(w);
        Assert.Same(firstTemplate, w.Loader.GoLevel);
        // 192 frames have run since the kill, so a clock below one second can only mean that the
        // reset set it back.
        Assert.True(w.Round.AllRoundTime < 1f, "the level clock was reset");
        Assert.True(w.Log.Contains("使用既有场景，重置当前关卡配置+"));

        // Round 2 -> 3: another level in the same scene: the template is swapped, totals, player and mercenary kept.
        var player = w.Loader.RolePlayer;
        // Moves the player off its first point, so that finding index 1 after the swap proves the
        // route was started over and not just left alone.
        player.RoleNav.NavPointIndex = 2;
        var probe = new GameObject("Probe").AddComponent<DataEventProbe>();
        w.RunUntilBorn("E1");
        w.Kill("E1");
        Assert.Equal(3, Record(w).LastRound);
        WaitWarning(w);
        Assert.NotSame(firstTemplate, w.Loader.GoLevel);
        Assert.StartsWith("T_Round2", w.Loader.GoLevel.name);
        Assert.Equal(2, w.Pass.TotalNormalKill);
        Assert.Equal(1, probe.Loaded);
        Assert.Same(player, w.Loader.RolePlayer);
        w.Host.RunFrames(2);
        Assert.Equal(2, w.Paths.GetBattlePathCount(PathSetType.AllEnemy));
        Assert.Equal(1, player.RoleNav.NavPointIndex);
        Assert.Equal(0f, player.transform.position.X, 3);
        Assert.False(merc.IsDestroyed, "the mercenary outlives the old level");
        Assert.Same(merc, w.PathNamed<BattlePathMerc>("Merc0").RoleInPath);
        Assert.Same(w.PathNamed<BattlePathMerc>("Merc0"), merc.RoleNav.RolePath);

        // Round 3 -> 4 is in another chapter scene: the loading cover, then the new scene with fresh totals.
        w.RunUntilBorn("E1");
        w.Kill("E1");
        WaitWarning(w);
        w.Host.RunFrames(3);
        Assert.Equal("Test_Dungeon2", SceneManager.ActiveSceneName);
        // A scene load starts the totals at zero, unlike the template swap before it, which kept
        // both kills. The round record survives either way.
        Assert.Equal(0, w.Pass.TotalNormalKill);
        Assert.Equal(4, Record(w).LastRound);

        // The last round: no warning, the run is passed and the result panel opens after the show.
        w.RunUntilBorn("E1");
        w.Kill("E1");
        Assert.True(DataCenter.dungeronPassed);
        Assert.Equal(4, Record(w).BestRound);
        w.Host.RunUntil(() => w.Battle.GameState == BattleGameStates.Win, 600, "dungeon win");
        w.Battle.BattleExit(BattleLevelOver.Pass);
        Assert.Equal(PanelStack.DungeonSelect, DataCenter.defaultEntry);
    }

    [Fact]
    public void A_run_to_another_point_cut_short_by_the_next_rounds_level_ends_in_cover_there()
    {
        using var w = new BattleWorld();
        w.Hub.LoadData();
        w.StartDungeon(1);
        w.Kill("E1");
        WaitWarning(w);
        w.RunUntilBorn("E1");
        var firstTemplate = w.Loader.GoLevel;
        var player = w.Loader.RolePlayer;
        // Round 2 -> 3 swaps the level; the player sets off for the next point just before the swap.
        w.Kill("E1");
        // 174 frames is 2.9 seconds, just short of the swap, so the player is still running when
        // the level changes under it.
        w.Host.RunFrames((int)(2.9f * 60));
        Assert.True(player.RoleNav.HasNextNavPoint);
        player.OnGoRightBtnClick(null);
        w.Host.RunFrames(2);
        Assert.Equal(PlayerStates.Run, player.currentState);
        // Compares references, so the wait ends when the loader holds a different template object,
        // whatever state the old one is in.
        w.Host.RunUntil(() => !ReferenceEquals(w.Loader.GoLevel, firstTemplate), 120, "the next round's level");
        w.Host.RunFrames(30);
        Assert.Equal(PlayerStates.CrouchIdle, player.currentState);
        Assert.False(player.RoleNav.IsNaving);
        // And it can move on from there.
        player.OnGoRightBtnClick(null);
        w.Host.RunFrames(2);
        Assert.Equal(PlayerStates.Run, player.currentState);
    }

    [Fact]
    public void A_passed_round_cannot_pass_again_before_the_next_round_starts()
    {
        using var w = new BattleWorld().StartDungeon(1);
        w.Kill("E1");
        Assert.Equal(2, Record(w).LastRound);
        // E1 is back within 150 frames, before the 192 of a full warning wait, so this kill falls
        // between two rounds. It must neither raise LastRound nor log a second success.
        w.RunUntilBorn("E1", 150);
        w.Kill("E1");
        Assert.Equal(2, Record(w).LastRound);
        Assert.Single(w.Log.Texts, t => t.Contains("挑战成功! 继续挑战下一回合"));
        WaitWarning(w);
        w.RunUntilBorn("E1");
        w.Kill("E1");
        Assert.Equal(3, Record(w).LastRound);
    }

    [Fact]
    public void Clearing_round_n_below_the_best_round_keeps_the_best()
    {
        using var w = new BattleWorld();
        w.Hub.LoadData();
        w.Hub.SaveDefaultDungeon(new DungeonKey("101", 1));
        // The best round is raised before the scene loads, so the run starts with a record of 4.
        // Clearing round 1 then sets LastRound to 2 and must leave the higher 4 alone.
        Record(w).BestRound = 4;
        w.Host.LoadScene("Test_Dungeon");
        w.Host.RunFrames(2);
        w.Kill("E1");
        Assert.Equal(2, Record(w).LastRound);
        Assert.Equal(4, Record(w).BestRound);
    }
}
