/*
 * Drives the uncharted dialog of the main menu in a headless menu world and checks the tries left,
 * what a start changes and the daily reset. Each test takes a logged-in world from Hub, sets the
 * archive fields it needs and only then calls Open, because the label is filled when the dialog is
 * shown.
 */
using Engine;
using Game;

namespace Game.Tests.Menu;

public class UnchartedTests
{
    static PanelUncharted Open(MenuWorld w)
    {
        w.Click(w.Ui.panelMain.goUnchartedBtn);
        var u = w.Find<PanelUncharted>();
        Assert.True(u.goDialogPanel.activeSelf);
        Assert.Equal(BattleGameModes.Uncharted, w.Hub.GameMode);
        return u;
    }

    static MenuWorld Hub()
    {
        var w = new MenuWorld(skipStory: true);
        w.Archive.RoleData.RoleLevel = DataCenter.unchartedUnlockLevel;
        w.Click(w.Ui.panelLogin.loginBtn);
        w.DismissPosters();
        // Level 0 takes the VIP bonus out of the count, so a test that sets no level works with 3
        // tries a day.
        w.Archive.RoleVipData.Level = 0;
        return w;
    }

    /// <summary>
    /// Tries left are 3 plus the bonus minus those used: 5 used at VIP 0 shows -2, not clamped to
    /// zero, and 3 used at VIP 3 shows 1. The start button needs at least one try.
    /// </summary>
    [Theory]
    [InlineData(0, 3, "0", false)]
    [InlineData(0, 2, "1", true)]
    [InlineData(0, 5, "-2", false)]
    [InlineData(3, 3, "1", true)]   // this VIP level adds one try a day
    public void The_tries_left_follow_the_day_count_and_the_vip_bonus(int vip, int used, string label, bool start)
    {
        using var w = Hub();
        w.Archive.RoleVipData.Level = vip;
        w.Archive.RoleData.UnchartedTimes = used;
        var u = Open(w);
        Assert.Equal(label, u.leftLabel.text);
        Assert.Equal(start, u.goStartBtn.activeSelf);
    }

    [Fact]
    public void A_start_counts_the_try_spends_no_energy_loads_the_level_and_writes_the_backup()
    {
        using var w = Hub();
        w.Archive.RoleData.UnchartedTimes = 2;
        int energy = w.Archive.Energy;
        var prev = DataCenter.prevMainPanelStack;
        var u = Open(w);
        w.Click(u.goStartBtn);
        Assert.Equal(3, w.Archive.RoleData.UnchartedTimes);
        Assert.False(u.goDialogPanel.activeSelf);
        Assert.Equal(PanelStack.Loading, w.Current);
        Assert.NotNull(u.LoadOperation);
        Assert.Equal(energy, w.Archive.Energy);
        Assert.Equal(prev, DataCenter.prevMainPanelStack);
        var level = w.Hub.GetLevelData(w.Archive.RoleData.LevelIDUncharted);
        Assert.Contains("开启秘境 " + level.ID + "/" + level.LevelPrefab, w.Log.Texts);
        // The backup line is looked for only after two more frames, so the write may come later
        // than the click.
        w.Host.RunFrames(2);
        Assert.Contains(w.Log.Texts, t => t.Contains("保存备用存档+"));
    }

    [Fact]
    public void A_day_change_resets_the_tries_and_the_open_dialog_shows_it_at_its_next_show()
    {
        using var w = Hub();
        w.Archive.RoleData.UnchartedTimes = 3;
        var u = Open(w);
        Assert.Equal("0", u.leftLabel.text);
        w.UtcNow = w.UtcNow.AddDays(1);
        w.Hub.ChangeDay();
        Assert.Equal(0, w.Archive.RoleData.UnchartedTimes);
        Assert.Equal(w.Hub.PhoneCachedNetTime.ToString("yyyy-MM-dd"), w.Archive.RoleData.UnchartedDate);
        // The label keeps its old text while the dialog stays open; closing and opening it again
        // brings the 3.
        Assert.Equal("0", u.leftLabel.text);
        w.Click(u.goCloseBtn);
        Assert.False(u.goDialogPanel.activeSelf);
        Open(w);
        Assert.Equal("3", u.leftLabel.text);
    }
}
