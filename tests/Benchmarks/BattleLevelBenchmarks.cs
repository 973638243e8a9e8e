using System.Text;
using BenchmarkDotNet.Attributes;
using Engine;
using Game;

namespace Benchmarks;

/// <summary>
/// The battle's world logic with the shipped tables and roles, in a bare battle scene (the hub, the loader, the
/// cameras and the pools; no chapter geometry, no HUD): a level template with 40 enemy paths created and its actors
/// spawned (goal: under 5 ms), and one frame of the battle with 60 walking enemies, the level clock, the birth checks
/// and the pass rules (goal: under 0.5 ms), with and without the figures' animation.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class BattleLevelBenchmarks
{
    HeadlessHost _host;
    LevelData _row40, _row60, _row0;

    /// <summary>A level with <paramref name="paths"/> enemy battle paths of three linked points each, walking along the street.</summary>
    static string Level(string name, int paths)
    {
        var sb = new StringBuilder();
        for (int i = 0; i < paths; i++)
        {
            float x = -6 + (i % 12), z = 14 + (i / 12) * 3;
            if (i > 0) sb.Append(", ");
            sb.Append($$"""{ "name": "B{{i}}", "position": [{{BattleBench.F(x)}}, 0, {{BattleBench.F(z)}}], "components": [ { "type": "BattlePathEnemy", "fields": { "roleID": "75004", "comeStageTime": 0, "maxBirthCount": 3 } } ], "children": [""");
            for (int p = 0; p < 3; p++)
            {
                string next = p < 2 ? $$""", "navPointNext": { "ref": "b{{i}}_{{p + 1}}" }""" : "";
                sb.Append(p > 0 ? ", " : "").Append($$"""{ "name": "P{{p}}", "position": [0, 0, {{p * 4}}], "components": [ { "type": "BattlePoint", "id": "b{{i}}_{{p}}", "fields": { "stayTime": 0.5{{next}} } } ] }""");
            }
            sb.Append("] }");
        }
        return BattleBench.Level(name, sb.ToString());
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        Resources.SetTextOverride("Levels/Bench_40", Level("Bench_40", 40));
        Resources.SetTextOverride("Levels/Bench_60", Level("Bench_60", 60));
        Resources.SetTextOverride("Levels/Bench_0", Level("Bench_0", 0));
        Resources.SetTextOverride("Scenes/Bench_Battle", """
            { "scene": "Bench_Battle", "settings": { "navigation": { "min": [-20, -10], "max": [20, 40] } }, "objects": [
              { "name": "Main Camera", "tag": "MainCamera", "components": [ { "type": "Camera" }, { "type": "BattleCamera" },
                { "type": "BulletTimeCamera" }, { "type": "KillCamera" }, { "type": "EnemyPoseCamera" }, { "type": "CameraManager" } ] },
              { "name": "BattlePools", "components": [ { "type": "BattlePoolManager" } ] },
              { "name": "BattleUI", "components": [ { "type": "BattleUIController" }, { "type": "LevelLoader" }, { "type": "PanelBattleControl" },
                { "type": "PanelBattleHp" }, { "type": "PanelBattleFail" }, { "type": "PanelBattleWin" }, { "type": "PanelBattleDungeonOver" },
                { "type": "PanelBattleUnchartedOver" }, { "type": "PanelBattlePause" }, { "type": "PanelBattleRevive" },
                { "type": "PanelBattleLoading" }, { "type": "PanelBattleLevelUp" } ] } ] }
            """);
        var first = BattleBench.FirstStreetLevel();
        _row40 = BattleBench.Row(first, "Bench_40");
        _row60 = BattleBench.Row(first, "Bench_60");
        _row0 = BattleBench.Row(first, "Bench_0");
        _host.LoadScene("Bench_Battle");
        _host.RunFrames(3);
        Resources.Load<Template>("Levels/Bench_40");
    }

    [IterationSetup(Target = nameof(WalkingFrame))]
    public void SetupWalking()
    {
        BattleUIController.instance.GetLevelLoader().LoadLevel(_row60);
        _host.RunFrames(30);
        var enemies = Object.FindObjectsOfType<RoleEnemy>();
        int walking = enemies.Count(e => e.IsRoleAlive && e.RoleNav.IsNaving);
        if (walking < 60) throw new InvalidOperationException("only " + walking + " of " + enemies.Count + " enemies walk");
    }

    [IterationSetup(Target = nameof(WalkingFrameLogicOnly))]
    public void SetupWalkingLogicOnly()
    {
        SetupWalking();
        foreach (var a in Object.FindObjectsOfType<Animator>()) a.enabled = false;
    }

    [IterationSetup(Target = nameof(LoadAndSpawn40))]
    public void SetupLoad()
    {
        // The level before is replaced by an empty one first, so its removal is not measured.
        BattleUIController.instance.GetLevelLoader().LoadLevel(_row0);
        _host.RunFrames(2);
    }

    /// <summary>The level created from its template and its first frame: 40 enemies created and born, the player bound.</summary>
    [Benchmark]
    public void LoadAndSpawn40()
    {
        BattleUIController.instance.GetLevelLoader().LoadLevel(_row40);
        _host.RunFrame();
    }

    /// <summary>One frame with 60 enemies walking their paths.</summary>
    [Benchmark(OperationsPerInvoke = 20)]
    public void WalkingFrame()
    {
        for (int i = 0; i < 20; i++) _host.RunFrame();
    }

    /// <summary>The same frame with the figures' animation switched off: the world logic alone.</summary>
    [Benchmark(OperationsPerInvoke = 20)]
    public void WalkingFrameLogicOnly()
    {
        for (int i = 0; i < 20; i++) _host.RunFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
