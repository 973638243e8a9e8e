using System.Text;
using BenchmarkDotNet.Attributes;
using Engine;
using Game;

namespace Benchmarks;

/// <summary>
/// One battle frame with 60 shipped rifle enemies that have walked to their points and fight the player through their
/// attack cycles (rays, pooled tracers, muzzle flashes), each with its HP bar and kind mark following it on the screen
/// (goal: under 0.5 ms of game logic per frame). The player is invincible so the battle keeps running.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class EnemyBattleBenchmarks
{
    HeadlessHost _host;

    /// <summary>With the figures' animation (true) or the game logic alone (false: the cycles hold in the loop they
    /// are in; every decision, widget, ray and agent still runs).</summary>
    [Params(true, false)]
    public bool Figures;

    static string Level(int paths)
    {
        var sb = new StringBuilder();
        for (int i = 0; i < paths; i++)
        {
            float x = -9 + (i % 12) * 1.5f, z = 14 + (i / 12) * 3;
            if (i > 0) sb.Append(", ");
            sb.Append($$"""{ "name": "B{{i}}", "position": [{{BattleBench.F(x)}}, 0, {{BattleBench.F(z)}}], "components": [ { "type": "BattlePathEnemy", "fields": { "roleID": "75004", "comeStageTime": 0, "maxBirthCount": 0, "enableNavAttack": true, "navAttackInfo": { "attackInterval": 0.5, "attackTimes": 2 } } } ], "children": [""");
            sb.Append($$"""{ "name": "P0", "position": [0, 0, 0], "components": [ { "type": "BattlePoint", "id": "b{{i}}_0", "fields": { "stayTime": 1000000, "navPointNext": { "ref": "b{{i}}_1" } } } ] }, """);
            sb.Append($$"""{ "name": "P1", "position": [0, 0, 1.5], "components": [ { "type": "BattlePoint", "id": "b{{i}}_1", "fields": { "stayTime": 1000000, "navPointNext": { "ref": "b{{i}}_2" } } } ] }, """);
            sb.Append($$"""{ "name": "P2", "position": [0, 0, 3], "components": [ { "type": "BattlePoint", "id": "b{{i}}_2", "fields": { "stayTime": 1000000 } } ] }""");
            sb.Append("] }");
        }
        return BattleBench.Level("Bench_Fight", sb.ToString());
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        Resources.SetTextOverride("Levels/Bench_Fight", Level(60));
        Resources.SetTextOverride("Scenes/Bench_Fight", """
            { "scene": "Bench_Fight", "settings": { "navigation": { "min": [-20, -10], "max": [20, 40] } }, "objects": [
              { "name": "Main Camera", "tag": "MainCamera", "position": [0, 1.6, 0], "components": [ { "type": "Camera" }, { "type": "BattleCamera" },
                { "type": "BulletTimeCamera" }, { "type": "KillCamera" }, { "type": "EnemyPoseCamera" }, { "type": "CameraManager" } ] },
              { "name": "BattlePools", "components": [ { "type": "BattlePoolManager" } ] },
              { "name": "BattleUI", "components": [ { "type": "UIRoot" }, { "type": "BattleUIController" }, { "type": "LevelLoader" }, { "type": "PanelBattleControl" },
                { "type": "PanelBattleHp", "fields": { "goPanelBattleHp": { "path": "BattleUI/HpLayer" } } }, { "type": "PanelBattleFail" }, { "type": "PanelBattleWin" },
                { "type": "PanelBattleDungeonOver" }, { "type": "PanelBattleUnchartedOver" }, { "type": "PanelBattlePause" }, { "type": "PanelBattleRevive" },
                { "type": "PanelBattleLoading" }, { "type": "PanelBattleLevelUp" } ],
                "children": [ { "name": "HpLayer", "components": [ { "type": "UIWidget", "fields": { "anchor": "Stretch" } } ] } ] } ] }
            """);
        var row = BattleBench.Row(BattleBench.FirstStreetLevel(), "Bench_Fight", time: 100_000);
        _host.LoadScene("Bench_Fight");
        _host.RunFrames(3);
        var hub = BattleUIController.instance;
        hub.GetLevelLoader().LoadLevel(row);
        // The clock was set from the scene's own level when the player was born: restart it from the fight's long one,
        // else the battle times out after a few minutes and the rest of the run measures a finished battle.
        hub.panelBattleControl.Birth();
        _host.RunFrames(2);
        var player = BattleUIController.instance.GetRolePlayer();
        player.RoleHp.EnterInvincible(1e9f);
        player.WeaponShot();
        _host.RunFrames(240);
        var enemies = Object.FindObjectsOfType<RoleEnemy>();
        foreach (var e in enemies)
        {
            e.hpBarFadeTime = 1e9f;
            e.HpBarFadeIn = true;
        }
        _host.RunFrames(60);
        AssertFighting("after set-up");
        foreach (var a in Object.FindObjectsOfType<Animator>(true)) a.enabled = Figures;
    }

    /// <summary>Throws unless the battle still runs with all 60 enemies alive at their points, in their attack cycles,
    /// with their bars shown, and the clock far from running out.</summary>
    static void AssertFighting(string when)
    {
        var hub = BattleUIController.instance;
        var enemies = Object.FindObjectsOfType<RoleEnemy>();
        int fighting = enemies.Count(e => e.IsRoleAlive && !e.RoleNav.IsNaving && e.currentState is RoleEnemy.EnemyStates.Idle or RoleEnemy.EnemyStates.Attack);
        int bars = enemies.Count(e => e.goHpBar != null && e.goHpBar.activeInHierarchy);
        float clock = hub.panelBattleControl.battleTime;
        if (hub.GameState != BattleGameStates.Normal || fighting < 60 || bars < 60 || clock < 1000)
            throw new InvalidOperationException(when + ": battle " + hub.GameState + ", fighting " + fighting + ", bars " + bars + " of " + enemies.Count
                                                + ", clock " + clock + " s");
    }

    /// <summary>One frame of 60 enemies in their attack cycles with their widgets following them.</summary>
    [Benchmark(OperationsPerInvoke = 20)]
    public void FightingFrame()
    {
        for (int i = 0; i < 20; i++) _host.RunFrame();
    }

    /// <summary>A run whose battle ended while it was measured reports an error instead of a figure.</summary>
    [GlobalCleanup]
    public void Cleanup()
    {
        try { AssertFighting("after the measured frames"); }
        finally { _host.Dispose(); }
    }
}
