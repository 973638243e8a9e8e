using Engine;
using Game;
using Game.Tests.Data;

namespace Game.Tests;

/// <summary>The game's start as the window host runs it (<see cref="GameApp.Prepare"/>, then <see cref="GameApp.Boot"/>
/// and the first update), over the shipped content and a fresh save folder.</summary>
public class GameAppTests
{
    [Fact]
    public void A_first_start_reads_the_tables_ahead_loads_the_default_save_once_and_opens_on_the_opening_story()
    {
        using var log = new LogCapture();
        using var host = new HeadlessHost();
        var hub = DataCenter.instance;
        var seen = HubLoadTests.Subscribe(hub);
        bool tablesReadBeforeTheScene = false;

        var (problem, loaded) = host.Start(() => GameApp.Prepare(), () =>
        {
            tablesReadBeforeTheScene = log.Texts.Contains("==========加载数据==========") && hub.PropDatas.Count > 0 && !hub.IsDataLoaded;
            return GameApp.Boot();
        });

        Assert.Null(problem);
        Assert.True(loaded);
        Assert.Equal(GameApp.EntryScene, SceneManager.ActiveSceneName);
        Assert.True(tablesReadBeforeTheScene, "the tables are read while the window opens, before the first scene");
        // The tables are read once (ahead), the save once, and the data announced once, in its order.
        Assert.Single(log.Texts, t => t == "==========加载数据==========");
        Assert.Single(log.Texts, t => t.StartsWith("加载道具设定", StringComparison.Ordinal) && t.EndsWith('+'));
        Assert.Single(log.Texts, t => t == "加载玩家存档！+");
        Assert.DoesNotContain("==========数据已经加载==========", log.Texts);
        // The status bar's energy count follows the announcement in the same first update.
        Assert.Equal(HubLoadTests.EventOrder.Append("Status"), seen);
        Assert.Empty(log.Errors);
        // A fresh folder plays the built-in default save.
        Assert.True(hub.IsDataLoaded);
        Assert.NotNull(hub.PlayerArchive?.RoleData);
        Assert.Null(hub.ArchiveLoader.UnreadableSave);
        // The first screen is the opening story, with its language choice on show.
        var story = Engine.Object.FindObjectOfType<OpenStoryDialog>(true);
        Assert.True(story != null && story.gameObject.activeInHierarchy, "the opening story is on screen");
        Assert.True(story.goLangOkBtn.activeInHierarchy, "the language choice is on screen");
    }
}
