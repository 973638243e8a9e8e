/*
 * Checks the name filter on its own and then through a real level load, where a refused name must
 * leave the scene with no level and no enemies.
 */
using Engine;
using Game;

namespace Game.Tests.Battle;

/// <summary>Resource names that come from table cells: only plain names below their folder are read.</summary>
public class BattleResourcesTests
{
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
        // Both calls must agree: a refused name yields a null path instead of a cleaned-up one.
        Assert.Equal(ok, BattleResources.IsSafeName(name));
        Assert.Equal(ok, BattleResources.PathOf("Levels", name) != null);
    }

    [Fact]
    public void A_level_row_naming_a_template_outside_the_levels_is_refused()
    {
        // Replace alters both rows that use T_AllEnemy, 81101 and 82101. The log line checked
        // below shows that the name itself was refused.
        using var w = new BattleWorld(t => t["Datas/bin_levels"] = BattleWorld.Levels.Replace("\"LevelPrefab\":\"T_AllEnemy\"", "\"LevelPrefab\":\"../Roles/T_Enemy\""));
        w.Host.LoadScene("Test_Battle");
        w.Host.RunFrames(2);
        Assert.Null(w.Loader.GoLevel);
        Assert.True(w.Log.Contains("资源名称无效！Levels/../Roles/T_Enemy"));
        Assert.Empty(w.Roles<RoleEnemy>());
    }
}
