/*
 * Tests the rules of a running battle: which state changes are accepted or refused, how pausing
 * drives Time.timeScale, how pooled objects are reused, and which resource names are allowed. Most
 * tests open their own BattleWorld in a using, so it is disposed at the end. They then either
 * start a level with StartFromMenu or load Test_Battle themselves, act through w.Battle or the
 * pools, and let frames run through w.Host where the result takes time. DataEventProbe serves the
 * test of the data events and counts what reaches it.
 */
using System.Numerics;
using Engine;
using Game;

namespace Game.Tests.Battle;

/// <summary>Counts the data events the scene hears, as the HUD and the fixed objects do.</summary>
public class DataEventProbe : MonoBehaviour
{
    public int Loaded, BattleUI;
    protected override void Awake()
    {
        DataCenter.instance.OnDataLoaded += OnLoaded;
        DataCenter.instance.OnBattleUIChanged += OnBattleUI;
    }
    /// <summary>
    /// Removes both handlers, since DataCenter.instance would otherwise go on calling a destroyed
    /// probe.
    /// </summary>
    protected override void OnDestroy()
    {
        DataCenter.instance.OnDataLoaded -= OnLoaded;
        DataCenter.instance.OnBattleUIChanged -= OnBattleUI;
    }
    void OnLoaded() => Loaded++;
    void OnBattleUI(BattleUIChanges c, BattleUIChangeReason r, int n) => BattleUI++;
}

public class MendTests
{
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
        // Win is reached by letting the show run out, not by a call; the limit of 600 keeps a
        // stuck show from hanging the test.
        w.Host.RunUntil(() => w.Battle.GameState == BattleGameStates.Win, 600, "win");
        w.Battle.ShowFailPanel(BattleFailTypes.VipGone);
        w.Battle.ResumeGame();
        Assert.Equal(BattleGameStates.Win, w.Battle.GameState);

        // The loss side needs a fresh battle, as the first already stands at Win. Fail must refuse
        // a win and a kill show, yet still allow BattleExit.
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
        // Taken before the kill, so the last assertion can show that the refused offers left the
        // revive count alone.
        int coins = w.Hub.PlayerArchive.Revive;
        w.Kill("H1");
        Assert.Equal(BattleGameStates.BulletTime, w.Battle.GameState);
        // A VIP reaches the end of its path while the hostage's kill camera runs: the battle is lost.
        w.Battle.ShowFailPanel(BattleFailTypes.VipGone);
        Assert.Equal(BattleGameStates.Fail, w.Battle.GameState);
        // The camera's time-out then asks for the revive offer: refused, the fail panel stays.
        w.Host.RunFrames(60 * 10);
        Assert.Equal(BattleGameStates.Fail, w.Battle.GameState);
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
        // The probe is added after the scene load and before the first frame. LoadData ran
        // earlier, so the counts of 1 can come only from events raised after the probe exists.
        var probe = new GameObject("Probe").AddComponent<DataEventProbe>();
        w.Host.RunFrames(2);
        Assert.Equal(1, probe.Loaded);
        Assert.Equal(1, probe.BattleUI);
        Assert.True(w.Log.Contains("==========数据已经加载=========="));
    }

    [Fact]
    public void A_pool_refuses_an_object_returned_twice_and_reuses_in_return_order()
    {
        using var w = new BattleWorld();
        w.Host.LoadScene("Test_Battle");
        Resources.SetTextOverride("Widgets/T_Fx", """{ "name": "Fx", "scale": 2 }""");
        Resources.SetTextOverride("Widgets/T_Fx2", """{ "name": "Fx" }""");
        var template = Resources.Load<Template>("Widgets/T_Fx");
        var pools = BattlePoolManager.instance;
        var pool = pools.GetHitPool(template);
        // Both overrides are named "Fx" under different paths, and must share one pool.
        Assert.Same(pool, pools.GetHitPool(Resources.Load<Template>("Widgets/T_Fx2")));
        var a = pool.GetGo(template);
        var b = pool.GetGo(template, new Vector3(1, 2, 3), Quaternion.Identity);
        Assert.NotSame(a, b);
        Assert.Equal(2f, b.transform.localScale.X);
        Assert.Equal(new Vector3(1, 2, 3), b.transform.position);
        Assert.Equal("HitPool", a.transform.parent.name);
        Assert.Equal("ReusePools", a.transform.parent.parent.name);
        pool.DeadGo(b);
        pool.DeadGo(a);
        // a is already back, so this second return is logged and DeadGos stays b, a; a double
        // entry would hand the same object out twice.
        pool.DeadGo(a);
        Assert.True(w.Log.Contains("存活列表中未找到对象错误！HitPool/"));
        Assert.Equal(new[] { b, a }, pool.DeadGos);
        // First returned, first reused. AllGos staying at 2 shows that no third object was made.
        Assert.Same(b, pool.GetGo(template));
        Assert.Same(a, pool.GetGo(template));
        Assert.Equal(2, pool.AllGos.Count);
        Assert.Empty(pool.DeadGos);
        // a is destroyed while it is out. After DeadAllGo b is reused, and the next GetGo has to
        // log the loss and build a new object.
        Object.DestroyImmediate(a);
        pool.DeadAllGo();
        Assert.Same(b, pool.GetGo(template));
        var fresh = pool.GetGo(template);
        Assert.True(w.Log.Contains("对象已经被销毁！"));
        Assert.NotSame(a, fresh);
        Assert.Same(pools.GetTempGoRoot("PathBattleEnemys"), pools.GetTempGoRoot("PathBattleEnemys"));
    }

    [Theory]
    [InlineData("Level_81101", true)]
    [InlineData("Sub/Level_1", true)]
    [InlineData("../Scenes/Scene_Entry", false)]
    [InlineData("Sub/../../x", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("C:/x", false)]
    [InlineData("a\\..\\b", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Resource_names_from_table_cells_must_be_plain_relative_names(string name, bool ok)
    {
        Assert.Equal(ok, BattleResources.IsSafeName(name));
        // PathOf must be null for exactly the names IsSafeName rejects; LevelValidator relies on
        // that when it tests for null.
        Assert.Equal(ok, BattleResources.PathOf("Levels", name) != null);
    }

    [Fact]
    public void A_level_row_naming_a_template_outside_the_levels_is_refused()
    {
        // If the fragment were not in the table text, Replace would change nothing and the level
        // would load, which the assertions below would catch.
        using var w = new BattleWorld(t => t["Datas/bin_levels"] = BattleWorld.Levels.Replace("\"LevelPrefab\":\"T_AllEnemy\"", "\"LevelPrefab\":\"../Roles/T_Enemy\""));
        w.Host.LoadScene("Test_Battle");
        w.Host.RunFrames(2);
        Assert.Null(w.Loader.GoLevel);
        Assert.True(w.Log.Contains("资源名称无效！Levels/../Roles/T_Enemy"));
        Assert.Empty(w.Roles<RoleEnemy>());
    }
}

public class HubStateTests
{
    [Fact]
    public void Pause_and_the_shop_pause_stop_time_and_the_battle_resume_restarts_it()
    {
        using var w = new BattleWorld().StartFromMenu("81103");
        var hub = w.Battle;
        var seen = new List<BattleGameStates>();
        // Subscribed after the start, so seen holds just the changes made below: five calls give
        // four entries, because the second ShowPausePanel changes nothing.
        hub.OnGameChanged += seen.Add;
        hub.ShowPausePanel();
        Assert.Equal(0f, Time.timeScale);
        Assert.False(hub.IsGameRunning());
        hub.ShowPausePanel();
        hub.ShowNormalPanel();
        Assert.Equal(1f, Time.timeScale);
        hub.PauseGame();
        Assert.Equal(0f, Time.timeScale);
        hub.ResumeGame();
        Assert.Equal(1f, Time.timeScale);
        Assert.True(hub.IsGameRunning());
        Assert.Equal(new[] { BattleGameStates.Pause, BattleGameStates.Normal, BattleGameStates.PauseGame, BattleGameStates.ResumeGame }, seen);
    }

    [Theory]
    [InlineData("81102", BattleGameModes.Normal, PanelStack.Main)]
    [InlineData("81104", BattleGameModes.Normal, PanelStack.LevelSelect)]
    [InlineData("82101", BattleGameModes.Normal, PanelStack.LevelSelect)]
    [InlineData("84201", BattleGameModes.Uncharted, PanelStack.Main)]
    public void Leaving_returns_to_the_menu_panel_of_the_mode_and_level(string level, BattleGameModes mode, PanelStack expected)
    {
        // Level 81103 is here just to have a battle running; UpdateDefaultEntry must go by the
        // level saved afterwards. 81102 and 81104 share a mode yet expect different panels, so the
        // level counts as well as the mode.
        using var w = new BattleWorld().StartFromMenu("81103");
        var row = w.Hub.GetLevelData(level);
        if (mode == BattleGameModes.Uncharted) w.Hub.SaveDefaultLevelUncharted(row);
        else w.Hub.SaveDefaultLevelNormal(row);
        w.Battle.UpdateDefaultEntry();
        Assert.Equal(expected, DataCenter.defaultEntry);
    }
}
