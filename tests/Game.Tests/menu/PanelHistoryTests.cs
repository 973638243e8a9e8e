/*
 * Drives the menu's panel controller inside a MenuWorld to pin how its history grows, shrinks and
 * recovers, and which side parts appear with each panel. The history test builds a starting stack
 * with real pushes, then measures a single push or back. The layout test skips the opening story,
 * walks the panel table and finishes on the two panels that have nothing to show.
 */
using Engine;
using Game;

namespace Game.Tests.Menu;

public class PanelHistoryTests
{
    [Theory]
    [InlineData(new[] { PanelStack.Main }, "push Main", new[] { PanelStack.Main })]
    [InlineData(new[] { PanelStack.Main, PanelStack.LevelSelect }, "push Main", new[] { PanelStack.Main, PanelStack.LevelSelect, PanelStack.Main })]
    [InlineData(new[] { PanelStack.Main, PanelStack.LevelSelect }, "back", new[] { PanelStack.Main })]
    [InlineData(new[] { PanelStack.Main }, "back", new[] { PanelStack.Main })]
    [InlineData(new PanelStack[0], "back", new[] { PanelStack.Main })]
    public void Pushes_and_pops_keep_the_history_and_an_emptied_history_falls_back_to_the_hub(PanelStack[] start, string op, PanelStack[] expected)
    {
        // while the opening story plays the controller has shown nothing yet: its history is empty
        using var w = new MenuWorld();
        var ui = w.Ui;
        Assert.Empty(ui.PanelStacks);
        foreach (var p in start) ui.ShowNextPanel(p);
        Assert.Equal(start, ui.PanelStacks);
        int shows = 0;
        // Subscribed after the starting pushes, and the log cleared next, so that the count and
        // the notice belong to the one operation under test.
        ui.PanelShown += _ => shows++;
        w.Log.Clear();
        if (op == "back") ui.BackPrevPanel(); else ui.ShowNextPanel(PanelStack.Main);
        Assert.Equal(expected, ui.PanelStacks);
        Assert.True(ui.goPanelMain.activeSelf || ui.PanelStacks[^1] != PanelStack.Main);
        bool notice = w.Log.Texts.Contains("主页面中无法再返回上一个页面，默认显示主页面！");
        // Going back from a single entry lands on the hub with the notice; going back on an empty
        // history also lands there, but without it.
        Assert.Equal(op == "back" && start.Length == 1, notice);
        // pushing the panel already on top shows nothing again
        Assert.Equal(op == "push Main" && start.Length == 1 ? 0 : 1, shows);
    }

    [Fact]
    public void Each_panel_shows_its_side_parts_by_the_table_and_story_and_battle_show_nothing()
    {
        using var w = new MenuWorld(skipStory: true);
        var ui = w.Ui;
        foreach (var (panel, layout) in EntryUIController.PanelTable)
        {
            ui.ShowPanel(panel);
            Assert.Equal(layout.CharDock, ui.goPanelCharDock.activeSelf);
            Assert.Equal(layout.Status, ui.goPanelStatus.activeSelf);
        }
        // These come after the table walk, so a root still active from an earlier panel would be
        // caught below.
        ui.ShowPanel(PanelStack.InBattle);
        ui.ShowPanel(PanelStack.OpenStory);
        foreach (var p in Enum.GetValues<PanelStack>())
            if (ui.PanelRoot(p) is { } root) Assert.False(root.activeSelf, p + " stays hidden");
        // Set to another value first, so the Login read below can only come from showing the
        // panel.
        DataCenter.prevMainPanelStack = PanelStack.Main;
        ui.ShowPanel(PanelStack.Login);
        Assert.Equal(PanelStack.Login, DataCenter.prevMainPanelStack);
        Assert.True(ui.goPanelLogin.activeSelf);
        Assert.Equal(22, EntryUIController.PanelTable.Count);
    }
}
