/*
 * Plays battles to their result with scripted kills and hits, and checks what decides a pass, a
 * fail or a revive offer, and what the archive keeps. Most tests start a level by id through
 * StartFromMenu, then alternate Kill with RunUntilBorn, since a path's next role has to appear
 * before it can be killed. Stars and the pass record are settled at the deciding kill, while the
 * game state still goes through BulletTime to Win. TeamAndQueryTests uses the same world for
 * mercenary placement, queries for live paths and the count of spent goods.
 */
using Engine;
using Game;

namespace Game.Tests.Battle;

public class PassTests
{
    /// <summary>
    /// Call this straight after the deciding kill: it expects BulletTime to be running already. Win
    /// must follow within 600 frames, which is ten seconds at 60 frames a second.
    /// </summary>
    static void RunKillShowToWin(BattleWorld w)
    {
        Assert.Equal(BattleGameStates.BulletTime, w.Battle.GameState);
        w.Host.RunUntil(() => w.Battle.GameState == BattleGameStates.Win, 600, "kill camera times out into Win");
    }

    [Fact]
    public void Kill_all_enemy_passes_only_when_every_path_is_exhausted_and_records_the_stars()
    {
        using var w = new BattleWorld().StartFromMenu("81101");
        w.Kill("E1");
        w.RunUntilBorn("E2");
        w.Kill("E2");
        // E3's path has two births. This third kill leaves one outstanding, so the battle stays
        // Normal until the fourth.
        w.Kill("E3");
        Assert.Equal(BattleGameStates.Normal, w.Battle.GameState);
        Assert.False(w.Pass.CondPass.IsCompleted, "E3 still has a birth left");
        w.RunUntilBorn("E3");
        w.Kill("E3");

        // Stars: 1 + NormalKill 3 (4 kills) + HpPercent 50 (full hit points).
        Assert.Equal(3, w.Pass.PassStar);
        var rec = w.Data.Archive.GetLevelArchive("81101");
        Assert.True(rec.Pass);
        Assert.Equal(3, rec.MaxStar);
        Assert.True(w.Log.Contains("玩家 3 星过关！"));
        // Only two of the four kills count here, so this is not the total number of kills.
        Assert.Equal(2, w.Pass.TotalZombieKill);
        RunKillShowToWin(w);
        // Reaching Win also hides the pool root that holds the enemies.
        Assert.False(BattlePoolManager.instance.GetTempGoRoot(BattlePoolManager.RootBattleEnemys).activeSelf);
    }

    [Fact]
    public void Kill_all_boss_passes_at_the_boss_kill_with_a_head_shot_star()
    {
        using var w = new BattleWorld().StartFromMenu("81102");
        w.Kill("E1");
        // E1 is not a boss, so its death leaves the condition open.
        Assert.False(w.Pass.CondPass.IsCompleted);
        w.Kill("B1", DamageTypes.DamageHead);
        // 1 + HeadKill 1; HeadKill 5 is not reached.
        Assert.Equal(2, w.Pass.PassStar);
        Assert.Equal(2, w.Data.Archive.GetLevelArchive("81102").MaxStar);
        RunKillShowToWin(w);
    }

    [Fact]
    public void A_kill_quota_of_one_type_passes_at_the_nth_kill_of_that_type()
    {
        using var w = new BattleWorld().StartFromMenu("81103");
        w.Kill("E1");
        w.Kill("E2");
        // The quota needs three kills and the level starts with two enemies, so the third has to
        // come from a second birth on E1's path.
        w.RunUntilBorn("E1");
        Assert.Equal(BattleGameStates.Normal, w.Battle.GameState);
        w.Kill("E1");
        Assert.Equal(3, w.Pass.CondPass.KilledCount);
        Assert.Equal(2, w.Pass.PassStar);
        Assert.True(w.Data.Archive.GetLevelArchive("81103").Pass);
        RunKillShowToWin(w);
    }

    [Theory]
    [InlineData("81104", BattleGameStates.Revive)]
    [InlineData("81105", BattleGameStates.Fail)]
    public void A_killed_hostage_is_shown_then_leads_to_the_revive_offer_or_on_a_sniper_gate_to_fail(string level, BattleGameStates expected)
    {
        using var w = new BattleWorld().StartFromMenu(level);
        w.Kill("H1");
        // No frame has run since the kill, so the switch to BulletTime and the kill camera is
        // immediate. The fail type is checked only after the show, when the player camera is back.
        Assert.Equal(BattleGameStates.BulletTime, w.Battle.GameState);
        Assert.Equal(CameraSwitchTypes.KillCamera, CameraManager.instance.CurrentCamera);
        w.Host.RunUntil(() => w.Battle.GameState == expected, 600, "hostage show ends in " + expected);
        Assert.Equal(BattleFailTypes.KillHostage, w.Battle.panelBattleFail.currentFailType);
        Assert.Equal(CameraSwitchTypes.PlayerCamera, CameraManager.instance.CurrentCamera);
        Assert.False(w.Data.Archive.GetLevelArchive(level).Pass);
    }

    [Theory]
    [InlineData("81104", BattleGameStates.Revive)]
    [InlineData("81105", BattleGameStates.Fail)]
    public void A_player_death_reaches_the_revive_offer_or_on_a_sniper_gate_the_fail(string level, BattleGameStates expected)
    {
        using var w = new BattleWorld().StartFromMenu(level);
        var player = w.Loader.RolePlayer;
        BattleWorld.Hit(player, 1_000_000);
        Assert.False(player.RoleHp.IsDeath, "invincible for 5 s after birth");
        // That is 305 frames, five more than the 5 s of protection at 60 frames a second. The same
        // damage, ignored before, now kills.
        w.Host.RunFrames(5 * 60 + 5);
        BattleWorld.Hit(player, 1_000_000);
        Assert.True(player.RoleHp.IsDeath);
        // Unlike a hostage's death, the player's death has no show: the state is reached within
        // the hit itself.
        Assert.Equal(expected, w.Battle.GameState);
        Assert.Equal(BattleFailTypes.PlayerDeath, w.Battle.panelBattleFail.currentFailType);
    }

    [Fact]
    public void Uncharted_never_passes()
    {
        using var w = new BattleWorld();
        w.Hub.LoadData();
        // The level is chosen in the hub and its scene loaded directly, without StartFromMenu. The
        // choice is saved first, so that the battle comes up with it.
        w.Hub.SaveDefaultLevelUncharted(w.Hub.GetLevelData("84201"));
        w.Host.LoadScene("Test_Battle2");
        w.Host.RunFrames(2);
        w.Kill("E1");
        Assert.Equal(BattleGameStates.Normal, w.Battle.GameState);
        // The kill does reach the pass check, which logs this refusal and leaves the state Normal.
        Assert.True(w.Log.Contains("秘境探险无法成功过关！"));
    }

    [Fact]
    public void Leaving_adds_the_kills_submits_the_tasks_selects_the_next_level_saves_and_loads_the_menu()
    {
        using var w = new BattleWorld().StartFromMenu("81103");
        var role = w.Data.Archive.RoleData;
        int before = role.Kill;
        w.Kill("E1");
        w.Kill("E2", DamageTypes.DamageHead);
        w.RunUntilBorn("E1");
        w.Kill("E1");
        w.Host.RunUntil(() => w.Battle.GameState == BattleGameStates.Win, 600, "win");
        // Removing a file written earlier makes the later existence check prove that BattleExit
        // itself saved. That check runs before any further frame, so before the menu scene is up.
        if (File.Exists(w.Data.MainFile)) File.Delete(w.Data.MainFile);

        w.Battle.BattleExit(BattleLevelOver.Pass);
        Assert.Equal(before + 3, role.Kill);
        Assert.Equal(1, role.HeadShot);
        Assert.Equal("81104", role.GetSelectLevelID());
        Assert.Equal(PanelStack.Main, DataCenter.defaultEntry);
        Assert.True(File.Exists(w.Data.MainFile), "the archive is written before the menu loads");
        w.Host.RunFrames(3);
        Assert.Equal("Scene_Entry", SceneManager.ActiveSceneName);
    }
}

public class TeamAndQueryTests
{
    [Fact]
    public void Mercenaries_of_slots_one_and_three_take_the_first_two_paths_in_slot_order()
    {
        using var w = new BattleWorld();
        w.Hub.LoadData();
        var a = w.Data.Archive;
        var m1 = a.AddMerc("5100101", 1, 1);
        var m3 = a.AddMerc("5100101", 1, 1);
        // Slot 2 stays empty. Paths are filled without a gap, so slot 3's mercenary stands on
        // Merc1 and Merc2 stays free. Both have the same ID, so the checks tell them apart by
        // archive record.
        a.MercSeqID1 = m1;
        a.MercSeqID3 = m3;
        a.MercDatas[m1].Equip = true;
        a.MercDatas[m3].Equip = true;
        w.StartFromMenu("81103");
        var mercs = w.Loader.RoleMercs;
        Assert.Equal(2, mercs.Count);
        Assert.Same(a.MercDatas[m1], mercs[0].ArchiveData);
        Assert.Same(a.MercDatas[m3], mercs[1].ArchiveData);
        Assert.Same(mercs[0], w.PathNamed<BattlePathMerc>("Merc0").RoleInPath);
        Assert.Same(mercs[1], w.PathNamed<BattlePathMerc>("Merc1").RoleInPath);
        Assert.Null(w.PathNamed<BattlePathMerc>("Merc2").RoleInPath);
        Assert.Equal("PathBattleMercs", mercs[0].transform.parent.name);
        Assert.False(mercs[1].RoleHp.IsDeath, "born on its path");
    }

    [Fact]
    public void Alive_queries_see_only_live_roles_and_focus_fire_ends_with_every_kill()
    {
        using var w = new BattleWorld().StartFromMenu("81103");
        var pc = w.Paths;
        Assert.Equal(2, pc.GetAllAlivePath().Count);
        w.Kill("E1");
        var only = w.PathNamed<NavPathBase>("E2");
        Assert.Equal(new[] { only }, pc.GetAllAlivePath());
        // The pick is random, so one draw could be right by chance. Ten draws make a dead path
        // slipping in far more likely to show.
        for (int i = 0; i < 10; i++) Assert.Same(only, pc.GetRandomAlivePath());
        Assert.Null(pc.GetRandomAlivePath(PathSetType.EnemyBoss));

        pc.ConvergeFireTarget.UpdateAimTarget(default, null, (RoleEnemy)only.RoleInPath);
        Assert.Same(only, pc.GetConvergeFirePath());
        w.Hub.IsConvergeFire = true;
        w.RunUntilBorn("E1");
        // The focus target is E2's role, but the one killed is E1. Focus fire still ends and the
        // target is cleared, so any kill ends it, not just the target's.
        w.Kill("E1");
        Assert.False(w.Hub.IsConvergeFire);
        Assert.Null(pc.ConvergeFireTarget.QueryTarget());
    }

    [Fact]
    public void Spent_battle_goods_count_for_prop_stars_and_added_goods_do_not()
    {
        using var w = new BattleWorld().StartFromMenu("81103");
        w.Hub.ChangeBattleUI(BattleUIChanges.RpgChange, BattleUIChangeReason.Cost, 1);
        w.Hub.ChangeBattleUI(BattleUIChanges.RpgChange, BattleUIChangeReason.Add, 5);
        w.Hub.ChangeBattleUI(BattleUIChanges.AidChange, BattleUIChangeReason.Cost, 2);
        // A cost booked under All reaches none of the three counters: they stay at 1, 2 and 0.
        w.Hub.ChangeBattleUI(BattleUIChanges.All, BattleUIChangeReason.Cost, 3);
        Assert.Equal(1, w.Pass.GetPropUsedCount("61002"));
        Assert.Equal(2, w.Pass.GetPropUsedCount("62001"));
        Assert.Equal(0, w.Pass.GetPropUsedCount("61001"));
    }
}
