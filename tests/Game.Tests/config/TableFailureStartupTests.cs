/*
 * Gives the start-up scene a task table with a repeated ID and checks that one frame later no data
 * counts as loaded, the error names file and row, and quitting waits until the player confirms the
 * dialog.
 */
using Engine;
using Game;

namespace Game.Tests.Config;

public class TableFailureStartupTests
{
    [Fact]
    public void A_broken_table_at_start_up_tells_the_player_which_file_and_row_and_then_quits()
    {
        using var w = new TableWorld();
        w.Table("Datas/bin_tasks", "[{\"ID\":\"91001\"},{\"ID\":\"91001\"}]");
        Localization.Language = LangData.GAME_EN;
        Assert.True(w.Host.LoadScene("Scene_Entry"));
        w.Host.RunFrame();
        Assert.False(DataCenter.instance.IsDataLoaded);
        // The second element has index 1, but messages count rows from 1.
        Assert.Contains(w.Log.Errors, e => e.Contains("bin_tasks.json, row 2: duplicate key \"91001\""));
        var dialog = Engine.Object.FindObjectsOfType<ConfirmDialog>(true).FirstOrDefault(d => d.IsShown);
        Assert.NotNull(dialog);
        Assert.Contains("bin_tasks.json, row 2", dialog.contentLabel.text);
        Assert.StartsWith("The game data could not be loaded", dialog.contentLabel.text);
        Assert.False(Application.QuitRequested);
        dialog.OnOkBtnClicked();
        Assert.True(Application.QuitRequested);
    }
}
