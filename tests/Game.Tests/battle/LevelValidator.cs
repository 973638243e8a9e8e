/*
 * Gathers faults in level data as text lines, so one pass can report many. Run groups the rows by
 * chapter scene and loads that scene, because the walkable area and the BattleCamera used later
 * come from it. For a row in a loaded scene, CheckLevel makes a temporary copy of the level
 * template and CheckTemplate walks its paths, reading points through ReadPoints and measuring them
 * through CheckWalkable. CheckSight then tests enemy spots against the player's firing points. The
 * helpers share Problems, filled through Fail, and CheckSight also fills Sights; Run returns the
 * validator so that the caller can read both.
 */
using System.Numerics;
using Engine;
using Game;

namespace Game.Tests.Battle;

/// <summary>
/// Checks the battle content of every level row: the template, the chapter scene, the roles and controllers it
/// names, the paths (their reading, alarm points, the player's and mercenaries' paths), the pass rules the paths
/// must allow, and that every point stands on the chapter's walkable area. Each problem names the level and the path.
/// </summary>
public sealed class LevelValidator
{
    /// <summary>
    /// Nothing in the class clears this list, so a second Run on the same object adds to the first
    /// one's results.
    /// </summary>
    public readonly List<string> Problems = new();
    DataCenter Hub => DataCenter.instance;

    /// <summary>
    /// With an empty where the middle part drops out: "level 89999 (Levels/Nope): template missing
    /// or unreadable". Tests match on the "level ID " prefix, so keep its form.
    /// </summary>
    void Fail(LevelData row, string where, string what) => Problems.Add("level " + row.ID + " (Levels/" + row.LevelPrefab + ")" + (where != "" ? " " + where : "") + ": " + what);

    /// <summary>
    /// Climbs from the component to just below root, putting each name in front, which gives for
    /// example "EnemyBattlePaths/E1".
    /// </summary>
    static string PathName(Component c, Transform root)
    {
        var parts = new List<string>();
        for (var t = c.transform; t != null && t != root; t = t.parent) parts.Insert(0, t.gameObject.name);
        return string.Join("/", parts);
    }

    /// <summary>Loads the tables, then checks every level, scene by scene (a chapter scene gives the walkable area).</summary>
    public LevelValidator Run(IEnumerable<LevelData> rows = null)
    {
        var all = (rows ?? Hub.LevelDatas.Values).ToList();
        foreach (var scene in all.GroupBy(r => r.ChapterPrefab))
        {
            bool sceneOk = BattleResources.IsSafeName(scene.Key) && Resources.ReadText(SceneManager.ScenePath(scene.Key), out _);
            if (sceneOk) sceneOk = SceneManager.LoadSceneImmediate(scene.Key);
            foreach (var row in scene)
            {
                // Reported for each row of the group. The row's own checks are skipped, since they
                // would measure points against a scene that isn't its own.
                if (!sceneOk) { Fail(row, "", "chapter scene " + scene.Key + " missing or unreadable"); continue; }
                CheckLevel(row);
            }
        }
        return this;
    }

    void CheckLevel(LevelData row)
    {
        foreach (var g in new[] { "Male", "Female" })
            if (Resources.TryLoad<AnimatorController>("AnimController/" + row.AnimControl + "/AnimController_" + g) == null)
                Fail(row, "", "animation controller AnimController/" + row.AnimControl + "/AnimController_" + g + " missing");
        var path = BattleResources.PathOf("Levels", row.LevelPrefab);
        var template = path != null ? Resources.TryLoad<Template>(path) : null;
        if (template == null) { Fail(row, "", "template missing or unreadable"); return; }
        var go = Object.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        // The finally removes the copy even when a check throws, so its objects are gone before
        // the next row is checked.
        try { CheckTemplate(row, go); }
        finally { Object.DestroyImmediate(go); }
    }

    void CheckTemplate(LevelData row, GameObject go)
    {
        var root = go.transform;
        if (go.GetComponent<RoundController>() == null) Fail(row, "", "no RoundController on the root");
        if (go.GetComponent<PassController>() == null) Fail(row, "", "no PassController on the root");
        var pc = go.GetComponent<PathController>();
        // Missing round or pass controllers are noted and the check goes on, but without a
        // PathController it stops here and reports no path problems for the row.
        if (pc == null) { Fail(row, "", "no PathController on the root"); return; }

        var pass = row.ParseCondPass();
        bool finiteBoss = false;
        var enemyPaths = new List<NavPathEnemyBase>();
        var patrolRoot = root.Find(PathController.EnemyPatrolPaths);
        var battleRoot = root.Find(PathController.EnemyBattlePaths);
        if (patrolRoot != null) enemyPaths.AddRange(patrolRoot.GetComponentsInChildren<PatrolPathEnemy>(false));
        if (battleRoot != null) enemyPaths.AddRange(battleRoot.GetComponentsInChildren<BattlePathEnemy>(false));
        if (enemyPaths.Count == 0) Fail(row, "", "no enemy paths");

        foreach (var p in enemyPaths)
        {
            string where = "path " + PathName(p, root);
            var errors = ReadPoints(p);
            foreach (var e in errors) Fail(row, where, e);
            if (p.NavPoints.Count == 0) Fail(row, where, "no points");
            CheckWalkable(row, where, p.NavPoints);
            if (p is PatrolPathEnemy patrol)
            {
                if (patrol.alarmToPoint != null && patrol.NavPoints.Contains(patrol.alarmToPoint)) Fail(row, where, "alarm point inside its own path's chain");
                if (patrol.alarmToPoint != null) CheckWalkable(row, where + " alarm point", new List<NavPointBase> { patrol.alarmToPoint });
            }
            var skin = Hub.GetEnemySkinData(p.roleID);
            // Everything below needs the role row. The point checks have already run, so a path
            // with role 99999 and a point at x 200 yields both problems.
            if (skin == null) { Fail(row, where, "role row " + p.roleID + " missing"); continue; }
            var roleTemplate = BattleResources.PathOf("Roles", skin.Prefab) is { } rp ? Resources.TryLoad<Template>(rp) : null;
            if (roleTemplate == null) Fail(row, where, "role template Roles/" + skin.Prefab + " missing");
            else
            {
                bool hostage = skin.RoleType == RoundRoleType.Hostage;
                bool hasRole = hostage ? roleTemplate.Root.GetComponent<RoleHostage>() != null : roleTemplate.Root.GetComponent<RoleEnemy>() != null;
                if (!hasRole) Fail(row, where, "role template Roles/" + skin.Prefab + " has no " + (hostage ? "RoleHostage" : "RoleEnemy"));
                if (roleTemplate.Root.GetComponent<HpDamage>() == null) Fail(row, where, "role template Roles/" + skin.Prefab + " has no HpDamage");
            }
            bool enemy = RoleData.IsEnemy(skin.RoleType);
            if (!enemy && skin.RoleType != RoundRoleType.Hostage) Fail(row, where, "role " + p.roleID + " is neither an enemy nor a hostage");
            // Killing all enemies requires a fixed number of them: here a battle path must not
            // have maxBirthCount 0 and a patrol must have comeStageTime 0. Hostage paths are
            // exempt through the enemy flag.
            if (pass.condPassType == CondPassType.KillAllEnemy && enemy)
            {
                if (p is BattlePathEnemy b && b.maxBirthCount == 0) Fail(row, where, "unlimited battle path in a kill-all level (it can never pass)");
                if (p is PatrolPathEnemy pp && pp.comeStageTime != 0) Fail(row, where, "patrol path not born at 0 in a kill-all level (it can never pass)");
            }
            // One boss path with a limit is enough: a patrol born at 0, or a battle path with
            // maxBirthCount of 1 or more. The flag stays set and is judged after the loop.
            if (skin.RoleType == RoundRoleType.EnemyBoss && (p is PatrolPathEnemy { comeStageTime: 0 } || p is BattlePathEnemy { maxBirthCount: > 0 })) finiteBoss = true;
        }
        if (pass.condPassType == CondPassType.KillAllBoss && !finiteBoss) Fail(row, "", "kill-boss level without a boss path of finite births");

        // A missing container becomes an empty array, so it is reported as "0 player paths" rather
        // than failing on null.
        var players = root.Find(PathController.PlayerBattlePaths)?.GetComponentsInChildren<BattlePathPlayer>(false) ?? Array.Empty<BattlePathPlayer>();
        if (players.Length != 1) Fail(row, PathController.PlayerBattlePaths, players.Length + " player paths (one is needed)");
        foreach (var pl in players)
        {
            string where = "path " + PathName(pl, root);
            if (pl.birthPointIndex < 0 || pl.birthPointIndex >= pl.NavPoints.Count)
                Fail(row, where, "birthPointIndex " + pl.birthPointIndex + " out of range of " + pl.NavPoints.Count + " points");
            CheckWalkable(row, where, pl.NavPoints);
        }
        if (players.Length == 1) CheckSight(row, root, enemyPaths, players[0]);
        var mercs = root.Find(PathController.MercBattlePaths)?.GetComponentsInChildren<BattlePathMerc>(false) ?? Array.Empty<BattlePathMerc>();
        if (mercs.Length < 4) Fail(row, PathController.MercBattlePaths, mercs.Length + " mercenary paths (four are needed)");
        foreach (var m in mercs)
        {
            string where = "path " + PathName(m, root);
            foreach (var e in ReadPoints(m)) Fail(row, where, e);
            if (m.birthPointIndex < 0 || m.birthPointIndex >= m.NavPoints.Count) Fail(row, where, "birthPointIndex " + m.birthPointIndex + " out of range");
            CheckWalkable(row, where, m.NavPoints);
        }
    }

    /// <summary>Every enemy's fighting spot is found and readable from one of the post's firing points (<see cref="LevelSight"/>).</summary>
    void CheckSight(LevelData row, Transform root, List<NavPathEnemyBase> enemyPaths, BattlePathPlayer player)
    {
        var rig = Object.FindObjectOfType<BattleCamera>();
        if (rig == null) { Fail(row, "", "the chapter scene has no BattleCamera to look from"); return; }
        bool scope = row.StageType == LevelData.StageTypes.Sinper;
        foreach (var p in enemyPaths)
        {
            var skin = Hub.GetEnemySkinData(p.roleID);
            // Silent skip: CheckTemplate has already reported a missing role row, and hostages are
            // not looked for.
            if (skin == null || !RoleData.IsEnemy(skin.RoleType)) continue;
            var template = BattleResources.PathOf("Roles", skin.Prefab) is { } rp ? Resources.TryLoad<Template>(rp) : null;
            if (template == null) continue;
            float height = LevelSight.StandingHeight(template);
            foreach (var spot in LevelSight.Spots(p, "path " + PathName(p, root), height, scope))
            {
                var looks = player.NavPoints.Select((pt, i) => LevelSight.Look(rig, i, pt.transform.position, pt.navPose.rolePoseSide, spot)).ToList();
                Sights.Add((row, spot, looks));
                // One good look is enough. The spot was stored in Sights before this test, so
                // passing spots are listed there too.
                if (!looks.Any(l => l.Ok))
                    Fail(row, spot.Where, "a standing enemy at " + spot.Point + " " + spot.Position + " cannot be found and read from the firing post ("
                        + string.Join("; ", looks.Select(LevelSight.Describe)) + ")");
            }
        }
    }

    /// <summary>Every fighting spot checked, with how it shows from each firing point.</summary>
    public readonly List<(LevelData Row, LevelSight.Spot Spot, List<LevelSight.Seen> Looks)> Sights = new();

    /// <summary>
    /// Openings of the messages LoadNavPoints logs for a bad chain: several starts, several ends,
    /// no start, no end, too many points or a loop, a null point. They must match the logged
    /// wording, or the error goes unnoticed.
    /// </summary>
    static readonly string[] ReadErrors =
    {
        "检索到多个起始点错误！", "检索到多个终点错误！", "未检索到路径起始点!", "未检索到路径终点!", "路点设定过多，或设定错误导致死循环！", "Got null path point index=",
    };

    static List<string> ReadPoints(NavPathBase p)
    {
        // The capture must be open before LoadNavPoints runs, because faults are picked from the
        // log. Matching by prefix lets "index=" be followed by any number; other log lines are
        // dropped.
        using var log = new LogCapture();
        p.LoadNavPoints();
        return log.Texts.Where(t => ReadErrors.Any(t.StartsWith)).Select(t => "points: " + t).ToList();
    }

    void CheckWalkable(LevelData row, string where, List<NavPointBase> points)
    {
        foreach (var pt in points)
        {
            var pos = pt.transform.position;
            // 0.6 is the search distance around the point, so one 0.5 from the walkable area still
            // passes.
            if (!NavMesh.SamplePosition(pos, out var hit, 0.6f) || !hit.hit)
                Fail(row, where, "point " + pt.name + " at " + pos + " is off the walkable area");
        }
    }
}
