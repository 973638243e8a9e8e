/*
 * Runs LevelValidator on the full level table, where a single problem fails the test, and on a
 * small world with deliberately broken levels, where each fault must appear under its own level
 * and path.
 */
using Engine;
using Game;
using Game.Tests.Config;

namespace Game.Tests.Battle;

public class LevelValidatorTests
{
    [Fact]
    public void Every_shipped_level_loads_with_its_scene_roles_and_paths_in_order()
    {
        using var w = new TableWorld();
        w.Loader.LoadTables();
        var v = new LevelValidator().Run();
        Assert.True(v.Problems.Count == 0, v.Problems.Count + " problems:\n" + string.Join("\n", v.Problems.Take(60)));
    }

    [Fact]
    public void The_validator_names_the_level_and_the_path_of_each_fault()
    {
        // Copies the stock level paths and replaces two entries by key; MaxBirth 0, Come 4 and
        // role 99999 are the faults looked for below.
        using var w = new BattleWorld(levels: new Dictionary<string, PathSpec[]>(BattleWorld.LevelPaths)
        {
            ["T_AllEnemy"] = [new("E1", "75401", MaxBirth: 0), new("P1", "75401", Patrol: true, Come: 4), new("X1", "99999", X: 200)],
            ["T_Boss"] = [new("B1", "75402", MaxBirth: 0)],
        });
        // The PathController is kept so that CheckTemplate passes its early return and gets as far
        // as counting mercenary paths.
        Resources.SetTextOverride("Levels/T_Quota", """{ "name": "T_Quota", "components": [ { "type": "PathController" } ] }""");
        w.Hub.LoadData();
        var rows = new[] { "81101", "81102", "81103" }.Select(w.Hub.GetLevelData).ToList();
        rows.Add(new LevelData { ID = "89999", LevelPrefab = "Nope", ChapterPrefab = "Test_Battle", AnimControl = 1 });
        var v = new LevelValidator().Run(rows);
        // The space after the ID keeps a longer ID with the same beginning from matching.
        void Has(string level, string fragment) =>
            Assert.True(v.Problems.Any(p => p.StartsWith("level " + level + " ") && p.Contains(fragment)), "expected for " + level + ": " + fragment + "\n" + string.Join("\n", v.Problems));
        Has("81101", "path EnemyBattlePaths/E1: unlimited battle path");
        Has("81101", "path EnemyPatrolPaths/P1: patrol path not born at 0");
        Has("81101", "path EnemyBattlePaths/X1: role row 99999 missing");
        Has("81101", "path EnemyBattlePaths/X1: point P0 at <200");
        Has("81102", "kill-boss level without a boss path");
        Has("81103", "no RoundController");
        Has("81103", "0 mercenary paths");
        Has("89999", "template missing");
    }
}
