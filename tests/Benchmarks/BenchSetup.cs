using System.Globalization;
using Engine;
using Game;

namespace Benchmarks;

/// <summary>The shipped menu scene without a window, brought to the hub as a returning player sees it.</summary>
static class MenuBench
{
    /// <summary>Loads the menu scene, passes the opening story, puts the first tutorial aside and presses the title's
    /// start; the caller disposes the host.</summary>
    public static HeadlessHost OpenHub(out EntryUIController ui)
    {
        var host = new HeadlessHost();
        if (!host.LoadScene("Scene_Entry")) throw new InvalidOperationException("no menu scene");
        host.RunFrames(3);
        var story = Engine.Object.FindObjectOfType<OpenStoryDialog>(true);
        story.StartWatch();
        while (story.gameObject.activeSelf) story.PageDown();
        DataCenter.instance.PlayerArchive.CurrentTutorialKey = new TutorialKey();
        ui = Engine.Object.FindObjectOfType<EntryUIController>(true);
        ui.panelLogin.OnLoginBtnClick();
        return host;
    }

    /// <summary>Closes the offers the hub puts up on arrival.</summary>
    public static void ClosePosters()
    {
        foreach (var poster in Engine.Object.FindObjectsOfType<SmartPosterItem>())
            if (poster.gameObject.activeInHierarchy) poster.OnClose();
    }
}

/// <summary>Level templates for the battle benchmarks: enemy paths of the caller's, the player's path and four
/// mercenary places, played on the first street level's row.</summary>
static class BattleBench
{
    public static string F(float v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>A level template named <paramref name="name"/> holding the given enemy battle paths (JSON objects).</summary>
    public static string Level(string name, string enemyPaths)
    {
        var mercs = string.Join(", ", Enumerable.Range(0, 4).Select(i =>
            $$"""{ "name": "Merc{{i}}", "components": [ { "type": "BattlePathMerc" } ], "children": [ { "name": "P0", "position": [{{i - 2}}, 0, 1], "components": [ { "type": "BattlePoint" } ] } ] }"""));
        return $$"""
            { "name": "{{name}}", "components": [ { "type": "RoundController" }, { "type": "PathController" }, { "type": "PassController" } ],
              "children": [ { "name": "EnemyBattlePaths", "children": [ {{enemyPaths}} ] },
                { "name": "PlayerBattlePaths", "children": [ { "name": "PlayerPath", "components": [ { "type": "BattlePathPlayer" } ],
                  "children": [ { "name": "NavPoint1", "position": [0, 0, 2], "components": [ { "type": "BattlePoint" } ] } ] } ] },
                { "name": "MercBattlePaths", "children": [ {{mercs}} ] } ] }
            """;
    }

    /// <summary>Loads the tables and makes the first street level the one being played; gives its row.</summary>
    public static LevelData FirstStreetLevel()
    {
        var hub = DataCenter.instance;
        hub.LoadData();
        var first = hub.LevelDatas.Values.First(r => r.ChapterPrefab == "Scene_Chapter1" && r.IsGateMode);
        hub.SaveDefaultLevelNormal(first);
        return first;
    }

    /// <summary>A row like <paramref name="first"/> that plays the template <paramref name="prefab"/>.</summary>
    public static LevelData Row(LevelData first, string prefab, float time = 0) =>
        new() { ID = first.ID, ChapterPrefab = first.ChapterPrefab, LevelPrefab = prefab, AnimControl = 1, StarCondition1 = 1, Time = time };
}
