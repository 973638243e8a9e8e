using Engine;
using Game;

namespace Game.Tests.Menu;

/// <summary>The main hub screen.</summary>
public class PanelMainTests
{
    [Theory]
    [InlineData(0, false, 0, false)]    // no online row: the default 0 keeps the menu
    [InlineData(2, true, 0, false)]     // a stored 2 is cleared by a later row with 0
    [InlineData(0, true, 1, true)]      // an online 1 hides the menu and is kept for starts without a row
    [InlineData(1, false, 0, true)]     // the stored value holds while no row arrives
    public void The_remote_hide_switch_follows_the_online_row_and_never_locks_the_menu_for_good(int stored, bool netRow, int online, bool hidden)
    {
        using var w = new MenuWorld(skipStory: true);
        w.Archive.RoleData.OpCode = stored;
        if (netRow) CloudUtil.instance.SaveTrigger("[{\"p1\":\"ALL\",\"p2\":\"0\",\"p4\":\"" + online + "\"}]");
        w.Ui.panelMain.CheckOpBS();
        Assert.Equal(hidden, !w.Ui.goPanelRoot.activeSelf);
        Assert.Equal(netRow ? online : stored, w.Archive.RoleData.OpCode);
    }
}
