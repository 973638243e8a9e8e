/*
 * Builds a complete battle environment in memory, so that tests can play levels without shipped
 * content. The constructor first checks that the shipped scenes carry the components its own
 * scenes use, then fills the data tables and registers role, level and scene JSON as text
 * overrides. A test then calls StartFromMenu or StartDungeon, which record the chosen level in the
 * data hub before opening the scene, and drives the roles by path name through Hit, Kill and
 * RunUntilBorn. Table cells, template keys and path names are tied together only by equal strings,
 * so a rename must be made on both sides.
 */
using System.Globalization;
using System.Text;
using Engine;
using Game;
using Game.Tests.Data;

namespace Game.Tests.Battle;

/// <summary>One enemy or hostage path of a fixture level.</summary>
public sealed record PathSpec(string Name, string RoleId, float Come = 0, int MaxBirth = 1, int Points = 2, float KillBack = 2f,
                              string Batch = null, bool Patrol = false, float StayTime = 1f, float? X = null);

/// <summary>
/// A battle world for tests: the data tables of <see cref="DataWorld"/> with battle rows, small role templates, two
/// battle scenes ("Test_Battle" and "Test_Battle2") and level templates built from <see cref="PathSpec"/> lists,
/// all served from memory. The real hub, loader and controllers run in them through the headless host.
/// </summary>
public sealed class BattleWorld : IDisposable
{
    public readonly DataWorld Data;
    public HeadlessHost Host => Data.Host;
    public LogCapture Log => Data.Log;

    /// <summary>
    /// LevelPrefab must be a key of LevelPaths, and ChapterPrefab names one of the scenes
    /// registered in the constructor. Several rows share a template on purpose: 81104 and 81105
    /// both use T_Hostage and differ in StageType. Tests edit this text with exact string
    /// replacement, so changing its spacing or quoting can make such an edit do nothing.
    /// </summary>
    public static string Levels => """
        [ {"ID":"81101","Mode":"1","HardLevel":"1","Level":"1","Chapter":"1","ChapterPrefab":"Test_Battle","LevelPrefab":"T_AllEnemy","Time":"120","AnimControl":"1",
           "StarCondition1":"1","StarCondition2":"2","StarCondition2Ar1":"3","StarCondition3":"5","StarCondition3Ar1":"50"},
          {"ID":"81102","Mode":"1","HardLevel":"1","Level":"2","Chapter":"1","ChapterPrefab":"Test_Battle","LevelPrefab":"T_Boss","Time":"120",
           "StarCondition1":"2","StarCondition2":"3","StarCondition2Ar1":"1","StarCondition3":"3","StarCondition3Ar1":"5"},
          {"ID":"81103","Mode":"1","HardLevel":"1","Level":"3","Chapter":"1","ChapterPrefab":"Test_Battle","LevelPrefab":"T_Quota","Time":"120",
           "StarCondition1":"3","StarCondition1Ar1":"3","StarCondition1Ar2":"3","StarCondition2":"2","StarCondition2Ar1":"1","StarCondition3":"2","StarCondition3Ar1":"99"},
          {"ID":"81104","Mode":"1","HardLevel":"1","Level":"4","Chapter":"1","ChapterPrefab":"Test_Battle","LevelPrefab":"T_Hostage","Time":"120","StageType":"0","StarCondition1":"1"},
          {"ID":"81105","Mode":"1","HardLevel":"1","Level":"5","Chapter":"1","ChapterPrefab":"Test_Battle","LevelPrefab":"T_Hostage","Time":"120","StageType":"3","StarCondition1":"1"},
          {"ID":"81106","Mode":"1","HardLevel":"1","Level":"6","Chapter":"1","ChapterPrefab":"Test_Battle","LevelPrefab":"T_Spawn","Time":"120","StarCondition1":"1"},
          {"ID":"82101","Mode":"1","HardLevel":"2","Level":"1","Chapter":"1","ChapterPrefab":"Test_Battle","LevelPrefab":"T_AllEnemy","Time":"120","StarCondition1":"1"},
          {"ID":"84201","Mode":"3","HardLevel":"1","Level":"1","Chapter":"1","ChapterPrefab":"Test_Battle2","LevelPrefab":"T_Quota","Time":"120","StarCondition1":"3","StarCondition1Ar1":"1"},
          {"ID":"85101","Mode":"2","HardLevel":"1","Level":"1","Chapter":"1","ChapterPrefab":"Test_Dungeon","LevelPrefab":"T_Round","Time":"120","StarCondition1":"3","StarCondition1Ar1":"1"},
          {"ID":"85102","Mode":"2","HardLevel":"1","Level":"2","Chapter":"1","ChapterPrefab":"Test_Dungeon","LevelPrefab":"T_Round2","Time":"120","StarCondition1":"3","StarCondition1Ar1":"1"},
          {"ID":"85103","Mode":"2","HardLevel":"1","Level":"3","Chapter":"2","ChapterPrefab":"Test_Dungeon2","LevelPrefab":"T_Round","Time":"120","StarCondition1":"3","StarCondition1Ar1":"1"} ]
        """;

    /// <summary>
    /// Prefab picks the role template, so 75403 becomes a RoleHostage and the others RoleEnemy.
    /// 75401 goes from 100 health at level 1 to 1090 at level 100, which is 990 over 99 steps or 10
    /// a level on a straight line, while 75450 has 100 at both ends.
    /// </summary>
    public static string Enemies => """
        [ {"ID":"75401","RoleType":"4","Prefab":"T_Enemy","LevelHp1":"100","LevelHp100":"1090","LevelDef1":"0","LevelDef100":"0"},
          {"ID":"75402","RoleType":"3","Prefab":"T_Enemy","LevelHp1":"500","LevelHp100":"5000"},
          {"ID":"75403","RoleType":"1","Prefab":"T_Hostage","LevelHp1":"50","LevelHp100":"50"},
          {"ID":"75450","RoleType":"4","Prefab":"T_Enemy","LevelHp1":"100","LevelHp100":"100"} ]
        """;

    /// <summary>
    /// Each key becomes the resource "Levels/" plus the key. Arguments left out take the PathSpec
    /// defaults, so E1 of T_AllEnemy has a birth count of 1 and a kill-back time of 2. The
    /// dictionary is shared by all worlds: a test that needs other paths should pass its own to the
    /// constructor, not change this one.
    /// </summary>
    public static readonly Dictionary<string, PathSpec[]> LevelPaths = new()
    {
        ["T_AllEnemy"] = [new("E1", "75401"), new("E2", "75401", Come: 1), new("E3", "75450", MaxBirth: 2)],
        ["T_Boss"] = [new("E1", "75401", MaxBirth: 0), new("B1", "75402")],
        ["T_Quota"] = [new("E1", "75401", MaxBirth: 0, KillBack: 0.1f), new("E2", "75401", MaxBirth: 0, KillBack: 0.1f)],
        ["T_Hostage"] = [new("E1", "75401"), new("H1", "75403", MaxBirth: 0)],
        ["T_Spawn"] = [new("E1", "75401", Come: 0, MaxBirth: 2), new("E2", "75401", Come: 3, MaxBirth: 0),
                       new("A1", "75401", Come: 0, MaxBirth: 0, Batch: "a"), new("A2", "75401", Come: 0, MaxBirth: 0, Batch: "a")],
        ["T_Round"] = [new("E1", "75401", MaxBirth: 0, KillBack: 0.1f)],
        ["T_Round2"] = [new("E1", "75401", MaxBirth: 0, KillBack: 0.1f), new("E2", "75401", MaxBirth: 0, KillBack: 0.1f)],
    };

    /// <summary>
    /// A given levels dictionary replaces LevelPaths as a whole and is not merged with it, so it
    /// must hold each template the test will open.
    /// </summary>
    public BattleWorld(Action<Dictionary<string, string>> tweak = null, Dictionary<string, PathSpec[]> levels = null)
    {
        // The test scenes below hold what the shipped chapters hold.
        ShippedScenes.AssertChaptersCarry("Main Camera", typeof(Camera), typeof(BattleCamera), typeof(BulletTimeCamera), typeof(KillCamera),
                                          typeof(EnemyPoseCamera), typeof(CameraManager));
        // These checks tie SceneJson to the shipped chapters: a component added to a test scene
        // should be added here too, or tests could pass on a setup the game does not have.
        ShippedScenes.AssertChaptersCarry("BattlePools", typeof(BattlePoolManager));
        ShippedScenes.AssertChaptersCarry("BattleUI", typeof(BattleUIController), typeof(LevelLoader), typeof(PanelBattleHp), typeof(PanelBattleFail),
                                          typeof(PanelBattleWin), typeof(PanelBattleDungeonOver), typeof(PanelBattleUnchartedOver), typeof(PanelBattlePause),
                                          typeof(PanelBattleRevive), typeof(PanelBattleLoading), typeof(PanelBattleLevelUp));
        ShippedScenes.AssertChaptersCarry(null, typeof(PanelBattleControl));
        Data = new DataWorld(t =>
        {
            t["Datas/bin_levels"] = Levels;
            t["Datas/bin_enemys"] = Enemies;
            t["Datas/bin_players"] = """[ {"ID":"71001","Gender":"0","Prefab":"T_Player","Sprite":"Icon_Player","P10Hp":"50"}, {"ID":"71002","Gender":"1","Prefab":"T_Player"} ]""";
            // Splices two columns into the existing row 51001 and keeps its other cells. Replace
            // returns the text unchanged when the pattern is not found, so this depends on the
            // exact spelling of the DataWorld row.
            t["Datas/bin_mercenary"] = t["Datas/bin_mercenary"].Replace("\"ID\":\"51001\",", "\"ID\":\"51001\",\"Prefab\":\"T_Merc\",\"Icon\":\"Icon_Merc\",");
            // The four rounds cover three kinds of step: 1 to 2 repeats the same level, 2 to 3
            // changes the level within Test_Dungeon, and 3 to 4 moves to a level of Test_Dungeon2.
            t["Datas/bin_dungeon"] = """
                [ {"ID":"101","Round":"1","LevelID":"85101"}, {"ID":"101","Round":"2","LevelID":"85101"},
                  {"ID":"101","Round":"3","LevelID":"85102"}, {"ID":"101","Round":"4","LevelID":"85103"} ]
                """;
            // Runs after the battle rows are in place, so a test can edit or replace them; run
            // earlier, its changes to these tables would be overwritten.
            tweak?.Invoke(t);
        });
        foreach (var kv in Templates()) Resources.SetTextOverride(kv.Key, kv.Value);
        foreach (var kv in levels ?? LevelPaths) Resources.SetTextOverride("Levels/" + kv.Key, LevelJson(kv.Key, kv.Value));
        foreach (var s in new[] { "Test_Battle", "Test_Battle2", "Test_Dungeon", "Test_Dungeon2" })
            Resources.SetTextOverride("Scenes/" + s, SceneJson(s));
    }

    /// <summary>
    /// These properties look up the current instance on each use and cache nothing, so they follow
    /// a change of scene. Loader, Paths, Round and Pass go through Battle and need an open battle
    /// scene.
    /// </summary>
    public DataCenter Hub => DataCenter.instance;
    public BattleUIController Battle => BattleUIController.instance;
    public LevelLoader Loader => Battle.GetLevelLoader();
    public PathController Paths => Battle.GetPathController();
    public RoundController Round => Battle.GetRoundController();
    public PassController Pass => Battle.GetPassController();

    /// <summary>The data loaded as the menu does, the level selected, then the battle scene opened.</summary>
    public BattleWorld StartFromMenu(string levelId, string scene = "Test_Battle")
    {
        // The order matters: the row can be looked up only once the tables are loaded, and the
        // selection must be saved before the scene opens, because the loader works from it. The
        // scene is not taken from the row, so a level such as 84201 needs "Test_Battle2" passed
        // in.
        Hub.LoadData();
        Hub.ForceUnlock(levelId);
        Hub.SaveDefaultLevelNormal(Hub.GetLevelData(levelId));
        Host.LoadScene(scene);
        Host.RunFrames(2);
        return this;
    }

    /// <summary>
    /// The round selects the level through the bin_dungeon rows. Round 4 belongs to Test_Dungeon2,
    /// so a test that starts there must pass that scene itself.
    /// </summary>
    public BattleWorld StartDungeon(int round, string scene = "Test_Dungeon")
    {
        Hub.LoadData();
        Hub.SaveDefaultDungeon(new DungeonKey("101", round));
        Host.LoadScene(scene);
        Host.RunFrames(2);
        return this;
    }

    /// <summary>
    /// Passing true includes inactive objects, so hidden roles are counted as well.
    /// </summary>
    public List<T> Roles<T>() where T : RoleBase => Object.FindObjectsOfType<T>(true);

    /// <summary>
    /// Matches the PathSpec name exactly and returns the first hit, or null when there is none.
    /// NavPathBase as T searches battle, patrol, player and mercenary paths alike.
    /// </summary>
    public T PathNamed<T>(string name) where T : NavPathBase
    {
        foreach (var p in Object.FindObjectsOfType<T>(true)) if (p.name == name) return p;
        return null;
    }

    /// <summary>
    /// Null means either that no such path exists or that no role is on it. A misspelled name
    /// therefore looks like a role not yet born, and RunUntilBorn would wait out its whole frame
    /// limit.
    /// </summary>
    public RoleBase RoleOn(string pathName) => PathNamed<NavPathBase>(pathName)?.RoleInPath;

    /// <summary>A hit without a weapon: the victim loses exactly <paramref name="attack"/> (at least 1).</summary>
    public static DamageInfo Hit(RoleBase victim, int attack, DamageTypes type = DamageTypes.DamageBody)
    {
        // The same DamageInfo goes to TakeDamage and back to the caller, so a test can inspect
        // what the hit left in it.
        var d = new DamageInfo { TotalAttack = attack, DamageType = type, GoVictim = victim.gameObject, HitPoint = victim.transform.position };
        victim.RoleHp.TakeDamage(d);
        return d;
    }

    /// <summary>
    /// Asserting a living role first makes a wrong name or a bad moment fail with the path's name
    /// instead of a null reference. The hit of 1,000,000 is far above the highest health in
    /// Enemies, 5000.
    /// </summary>
    public void Kill(string pathName, DamageTypes type = DamageTypes.DamageBody)
    {
        var role = RoleOn(pathName);
        Assert.True(role != null && role.IsRoleAlive, "role on " + pathName + " is alive");
        Hit(role, 1_000_000, type);
    }

    /// <summary>Runs until the role on the path is alive again (born or re-born).</summary>
    public void RunUntilBorn(string pathName, int maxFrames = 600) =>
        Host.RunUntil(() => RoleOn(pathName)?.IsRoleAlive == true, maxFrames, "role on " + pathName + " born");

    public void Dispose() => Data.Dispose();

    // ---------- content built in memory ----------

    static IEnumerable<KeyValuePair<string, string>> Templates()
    {
        // Enemy and hostage differ only in role, navigation component and layer. The high speed
        // and acceleration keep tests short: the 2 units between path points take about 0.04
        // seconds at speed 50. The double dollar sign lets single braces stand as JSON while
        // double braces insert values.
        string Walker(string name, string role, string nav, string layer) => $$"""
            { "name": "{{name}}", "layer": "{{layer}}",
              "components": [ { "type": "{{role}}", "fields": { "deathHideTime": 0.5 } }, { "type": "HpDamage" }, { "type": "{{nav}}" },
                              { "type": "NavMeshAgent", "fields": { "speed": 50, "acceleration": 1000 } } ],
              "children": [ { "name": "Fbx_Char_Tr01" } ] }
            """;
        // The part after "Roles/" must equal the Prefab cell in the tables; T_Merc is named by the
        // columns spliced into row 51001.
        yield return new("Roles/T_Enemy", Walker("T_Enemy", "RoleEnemy", "RoleNavEnemy", "Enemy"));
        yield return new("Roles/T_Hostage", Walker("T_Hostage", "RoleHostage", "RoleNavHostage", "Hostage"));
        yield return new("Roles/T_Player", """
            { "name": "T_Player", "layer": "Player",
              "components": [ { "type": "RolePlayer" }, { "type": "HpDamage" }, { "type": "RoleNavPlayer" }, { "type": "NavMeshAgent" },
                              { "type": "WeaponControlPlayer" } ],
              "children": [ { "name": "Fbx_Char", "components": [ { "type": "Animator" } ] } ] }
            """);
        yield return new("Roles/T_Merc", """
            { "name": "T_Merc", "components": [ { "type": "RoleMerc" }, { "type": "HpDamage" }, { "type": "RoleNavMerc" }, { "type": "NavMeshAgent" },
                                                { "type": "WeaponControlMerc" } ],
              "children": [ { "name": "Fbx_Char", "components": [ { "type": "Animator", "fields": { "runtimeAnimatorController": "AnimController/Merc/AnimController_Merc" } } ] } ] }
            """);
    }

    /// <summary>
    /// All four scenes are alike except for their name. The navigation area ends at 40, and
    /// LevelJson places paths at x = column * 3, so column 13 (x = 39) is the last that fits
    /// without an explicit X.
    /// </summary>
    static string SceneJson(string name) => $$"""
        { "scene": "{{name}}", "settings": { "navigation": { "min": [-30, -30], "max": [40, 40] } }, "objects": [
          { "name": "Main Camera", "tag": "MainCamera", "position": [0, 2, -10],
            "components": [ { "type": "Camera" }, { "type": "BattleCamera" }, { "type": "BulletTimeCamera" }, { "type": "KillCamera" },
                            { "type": "EnemyPoseCamera" }, { "type": "CameraManager" } ] },
          { "name": "BattlePools", "components": [ { "type": "BattlePoolManager" } ] },
          { "name": "BattleUI", "components": [
              { "type": "BattleUIController" }, { "type": "LevelLoader" }, { "type": "PanelBattleControl" }, { "type": "PanelBattleHp" },
              { "type": "PanelBattleFail" }, { "type": "PanelBattleWin" }, { "type": "PanelBattleDungeonOver" }, { "type": "PanelBattleUnchartedOver" },
              { "type": "PanelBattlePause" }, { "type": "PanelBattleRevive" }, { "type": "PanelBattleLoading" }, { "type": "PanelBattleLevelUp" } ] } ] }
        """;

    /// <summary>
    /// JSON needs a decimal point; under a culture with decimal commas, 0.1 would be written as 0,1
    /// and break the template.
    /// </summary>
    static string F(float v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>A level template: enemy paths with linked points, one player path, four mercenary paths.</summary>
    public static string LevelJson(string name, IEnumerable<PathSpec> paths)
    {
        // One pass over the specs fills three collections: battle and patrol hold the path objects
        // for their two parents, and batches groups references to paths by batch name.
        var battle = new List<string>();
        var patrol = new List<string>();
        var batches = new Dictionary<string, List<string>>();
        int column = 0;
        foreach (var p in paths)
        {
            var points = new List<string>();
            for (int i = 0; i < p.Points; i++)
            {
                // Each point refers to the next by id and the last has no link. With two points,
                // E1_p0 at z 0 links to E1_p1 at z 2, which ends the chain. The ids contain the
                // path name, so names must be unique within a level.
                string next = i + 1 < p.Points ? $$""", "navPointNext": { "ref": "{{p.Name}}_p{{i + 1}}" }""" : "";
                points.Add($$"""{ "name": "P{{i}}", "position": [0, 0, {{i * 2}}], "components": [ { "type": "BattlePoint", "id": "{{p.Name}}_p{{i}}", "fields": { "stayTime": {{F(p.StayTime)}}{{next}} } } ] }""");
            }
            string cls = p.Patrol ? "PatrolPathEnemy" : "BattlePathEnemy";
            // The text starts with a comma because it is appended to the last field. Patrol paths
            // get neither value, so MaxBirth and KillBack have no effect on them.
            string extra = p.Patrol ? "" : $$""", "maxBirthCount": {{p.MaxBirth}}, "killBackTime": {{F(p.KillBack)}}""";
            // Without an X, paths stand 3 units apart: 0, 3, 6 and so on. A path with its own X
            // still uses up a column.
            string json = $$"""{ "name": "{{p.Name}}", "position": [{{F(p.X ?? column * 3)}}, 0, 10], "components": [ { "type": "{{cls}}", "id": "{{p.Name}}", "fields": { "roleID": "{{p.RoleId}}", "comeStageTime": {{F(p.Come)}}{{extra}} } } ], "children": [ {{string.Join(", ", points)}} ] }""";
            (p.Patrol ? patrol : battle).Add(json);
            // The first path of a batch creates its list and later ones join it in spec order. In
            // T_Spawn, A1 and A2 share "a" and end up in a single navBatchs entry, while E1 and E2
            // are in none.
            if (p.Batch != null) (batches.TryGetValue(p.Batch, out var l) ? l : batches[p.Batch] = new()).Add($$"""{ "ref": "{{p.Name}}" }""");
            column++;
        }
        var sb = new StringBuilder();
        string navBatchs = string.Join(", ", batches.Values.Select(l => "{ \"navPaths\": [ " + string.Join(", ", l) + " ] }"));
        var player = """
            { "name": "PlayerPath", "components": [ { "type": "BattlePathPlayer", "fields": { "birthPointIndex": 1 } } ], "children": [
                { "name": "NavPoint1", "position": [-2, 0, 0], "components": [ { "type": "BattlePoint" } ] },
                { "name": "NavPoint2", "position": [0, 0, 0], "components": [ { "type": "BattlePoint" } ] },
                { "name": "NavPoint3", "position": [2, 0, 0], "components": [ { "type": "BattlePoint" } ] } ] }
            """;
        // The mercenaries stand at x -2, -1, 0 and 1 with z -1, just behind the player's points at
        // z 0 and facing away from no path: enemy paths start at z 10.
        var mercs = string.Join(", ", Enumerable.Range(0, 4).Select(i =>
            $$"""{ "name": "Merc{{i}}", "components": [ { "type": "BattlePathMerc" } ], "children": [ { "name": "P0", "position": [{{i - 2}}, 0, -1], "components": [ { "type": "BattlePoint" } ] } ] }"""));
        // The four parent objects are written even when their lists are empty, so a level without
        // patrols still has an EnemyPatrolPaths object with no children.
        return $$"""
            { "name": "{{name}}",
              "components": [ { "type": "RoundController" }, { "type": "PathController", "fields": { "navBatchs": [ {{navBatchs}} ] } }, { "type": "PassController" } ],
              "children": [
                { "name": "EnemyPatrolPaths", "children": [ {{string.Join(", ", patrol)}} ] },
                { "name": "EnemyBattlePaths", "children": [ {{string.Join(", ", battle)}} ] },
                { "name": "PlayerBattlePaths", "children": [ {{player}} ] },
                { "name": "MercBattlePaths", "children": [ {{mercs}} ] } ] }
            """;
    }
}

/// <summary>Counts the data events the scene hears, as the HUD and the fixed objects do.</summary>
public class DataEventProbe : MonoBehaviour
{
    public int Loaded, BattleUI;
    protected override void Awake()
    {
        // Subscribing here and unsubscribing in OnDestroy must stay paired, since the hub would
        // otherwise keep calling a probe whose object is gone.
        DataCenter.instance.OnDataLoaded += OnLoaded;
        DataCenter.instance.OnBattleUIChanged += OnBattleUI;
    }
    protected override void OnDestroy()
    {
        DataCenter.instance.OnDataLoaded -= OnLoaded;
        DataCenter.instance.OnBattleUIChanged -= OnBattleUI;
    }
    void OnLoaded() => Loaded++;
    /// <summary>
    /// Counts each event whatever its change, reason or number, so a test should compare the count
    /// before and after the step it examines.
    /// </summary>
    void OnBattleUI(BattleUIChanges c, BattleUIChangeReason r, int n) => BattleUI++;
}
