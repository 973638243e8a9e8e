using System.Text.Json.Nodes;
using Engine;
using Game;

namespace Desktop.Tests;

/// <summary>A player a little short of role level 2 wins level 1 in the real window with real clicks and keys: after
/// the card flip and the win panel the level-up card shows the new level, its OK returns to the hub, and the save on
/// disk holds the new level and the level passed.</summary>
public class WindowLevelUpTests
{
    static readonly string Language = WindowShots.Language;

    static void Shot(WindowDriver w, string name) => WindowShots.Take(w, name, 400);

    /// <summary>A new player's save with some experience already earned, written through the game's own save chain;
    /// gives what a level 1 win must add to reach the next level.</summary>
    static string PrepareSave(out int expNeeded)
    {
        int needed = 0;
        var dir = WindowShots.PrepareSave((data, a) =>
        {
            Assert.Equal(1, a.RoleData.RoleLevel);
            int need = data.GetRoleData(1).NextExp;
            a.SetEnPropValue(PropData.PropIDExp, need / 2);
            needed = need - need / 2;
        });
        expNeeded = needed;
        return dir;
    }

    [Fact]
    public void A_win_that_raises_the_role_level_shows_the_level_up_card_after_the_win_panel_and_the_save_holds_the_new_level()
    {
        var dir = PrepareSave(out int expNeeded);
        using var w = new WindowDriver(dataDir: dir);
        w.Game.WaitForLine("数据加载完成");
        WindowPlaythroughTests.NewPlayerStartsLevel1(w, Language, name => { if (name == "battle") Shot(w, name); });
        WindowPlaythroughTests.WinTheBattle(w, name => Shot(w, name));

        var seen = WindowPlaythroughTests.ThroughTheResultsToTheHub(w, name => Shot(w, name));
        // the win panel, under the tutorial's words on the spoils and its finger on OK for a new player
        int win = seen.FindIndex(s => s.Tutorial is { Step: 13 or 14 } || s.Find("OkBtn") != null && s.Find("Card1") == null && s.FindByPath("/LevelUpPanel/") == null);
        int card = seen.FindIndex(s => s.FindByPath("/LevelUpPanel/Card/OkBtn") != null);
        Assert.True(win >= 0, "no win panel on the way to the hub");
        Assert.True(card > win, "the level-up card did not follow the win panel (needed " + expNeeded + " experience more)");
        Thread.Sleep(1500);
        Shot(w, "hub_after_levelup");

        w.Game.Signal("TERM");
        Assert.Equal(0, w.Game.WaitForExit());
        var save = JsonNode.Parse(WindowShots.Decrypt(File.ReadAllText(Path.Combine(dir, "bin_local"))))!;
        var role = save["Datas/bin_archive_role"]!;
        var roleRow = role is JsonArray rows ? rows[0]! : role;
        Assert.Equal("2", (string)roleRow["RoleLevel"]);
        var level1 = save["Datas/bin_archive_levels"]!.AsArray().FirstOrDefault(l => (string)l!["ID"] == "81101");
        Assert.True(level1 != null && WindowPlaythroughTests.IsTrue((string)level1["Pass"]), "level 81101 is not passed in the save");
        Directory.Delete(dir, true);
    }
}
