/*
 * Walks through the dungeon selection screen of the menu: the cards, the continue and new buttons,
 * the records and the reward preview. Each test starts with Open, which logs in and goes to the
 * screen, and then writes the dungeon record or the diamonds straight into the archive before
 * clicking. The chosen dungeon and round are read back from RoleData.dungeonKey, and the screen
 * reached from the panel stack.
 */
using Engine;
using Game;

namespace Game.Tests.Menu;

public class DungeonTests
{
    /// <summary>
    /// Returns a world standing on the dungeon screen; the caller owns it and must dispose it. The
    /// role level is lifted to the unlock level before the login, with Max so that a higher level
    /// is not lowered. Posters are dismissed after the login and again after the click, so that
    /// none is left over the screen.
    /// </summary>
    static (MenuWorld w, PanelDungeonSelect d) Open()
    {
        var w = new MenuWorld(skipStory: true);
        w.Archive.RoleData.RoleLevel = Math.Max(w.Archive.RoleData.RoleLevel, DataCenter.endlessUnlockLevel);
        w.Click(w.Ui.panelLogin.loginBtn);
        w.DismissPosters();
        w.Click(w.Ui.panelMain.dungeonBtn);
        w.DismissPosters();
        Assert.Equal(PanelStack.DungeonSelect, w.Current);
        Assert.Equal(BattleGameModes.Dungeon, w.Hub.GameMode);
        return (w, w.Find<PanelDungeonSelect>());
    }

    [Fact]
    public void Each_dungeon_card_is_named_as_the_rounds_it_starts()
    {
        var (w, d) = Open();
        using var _ = w;
        foreach (var card in new[] { d.dungeonBtn1, d.dungeonBtn2 })
        {
            string dungeon = card.GetComponent<DungeonSelectBtn>().levelID;
            // The card's levelID holds a dungeon id, not a level id. The real level is found
            // through the dungeon row with that id and round 1.
            var round1 = w.Hub.DungeonDatas.Values.First(r => r.dataKey.ID == dungeon && r.dataKey.Round == 1);
            string title = card.transform.Find("Name").GetComponent<UILabel>().text;
            Assert.False(string.IsNullOrEmpty(title));
            Assert.Contains(title, w.Hub.GetLevelData(round1.LevelID).Name);
        }
    }

    [Theory]
    [InlineData(0, 10, true, 0, 1)]    // exactly the price: paid, banked, on to the pre-battle screen
    [InlineData(0, 9, false, 9, 0)]    // one short: the pay prompt, nothing spent
    [InlineData(2, 0, true, 0, 2)]     // banked continues are free
    public void Continue_is_free_with_a_banked_continue_else_ten_diamonds_else_the_pay_prompt(int free, int diamonds, bool goesOn,
                                                                                               int diamondsLeft, int banked)
    {
        var (w, d) = Open();
        using var _ = w;
        var rec = w.Archive.GetDungeonArchive();
        rec.FreeCount = free;
        rec.LastRound = 4;
        w.Archive.SetEnPropValue(PropData.PropIDDiamond, diamonds);
        // The record and the diamonds were changed behind the open screen, so the cost label needs
        // this refresh.
        d.Refresh();
        Assert.Equal(free > 0 ? DataMsg.GetLang("TIP_FREE") : "x10", d.continueCostLabel.text);
        w.Click(d.goContinueBtn);
        // The flag is set even in the row that is refused for lack of diamonds, so on its own it
        // does not tell that a continue was granted.
        Assert.True(DataCenter.triggerFromContinue);
        Assert.Equal(diamondsLeft, w.Archive.Diamond);
        // Paying turns ten diamonds into one banked continue (0 becomes 1), and going on does not
        // use it up: with 2 banked, 2 remain on the pre-battle screen.
        Assert.Equal(banked, rec.FreeCount);
        Assert.Equal(goesOn ? PanelStack.PreBattleDungeon : PanelStack.DungeonSelect, w.Current);
        // A granted continue copies LastRound, here 4, into the current key. A refusal may show
        // either the confirm dialog or a poster, so both are accepted.
        if (goesOn) Assert.Equal(4, w.Archive.RoleData.dungeonKey.Round);
        else Assert.True(w.Ui.GetConfirmDialog().gameObject.activeInHierarchy || Engine.Object.FindObjectsOfType<SmartPosterItem>().Any(p => p.gameObject.activeInHierarchy));
    }

    [Fact]
    public void A_paid_continue_stays_banked_after_backing_out_and_new_starts_at_round_one()
    {
        var (w, d) = Open();
        using var _ = w;
        var rec = w.Archive.GetDungeonArchive();
        rec.FreeCount = 0;
        rec.LastRound = 3;
        // Enough for one continue at 10 but not for two. The 5 left after the second click prove
        // that the banked one was used instead of a new payment.
        w.Archive.SetEnPropValue(PropData.PropIDDiamond, 15);
        w.Click(d.goContinueBtn);
        Assert.Equal(PanelStack.PreBattleDungeon, w.Current);
        w.Ui.BackPrevPanel();
        Assert.Equal(PanelStack.DungeonSelect, w.Current);
        Assert.Equal(DataMsg.GetLang("TIP_FREE"), d.continueCostLabel.text);
        w.Click(d.goContinueBtn);
        Assert.Equal(5, w.Archive.Diamond);
        w.Ui.BackPrevPanel();
        w.Click(d.goNewBtn);
        Assert.False(DataCenter.triggerFromContinue);
        Assert.Equal(1, w.Archive.RoleData.dungeonKey.Round);
        Assert.Equal(PanelStack.PreBattleDungeon, w.Current);
    }

    [Fact]
    public void Choosing_a_dungeon_makes_it_current_at_round_one_and_shows_its_record()
    {
        var (w, d) = Open();
        using var _ = w;
        // The record is filled before the dungeon is chosen, so the labels below show that the
        // click itself loads it.
        var second = w.Archive.GetDungeonArchive("89102");
        second.LastRound = 6;
        second.BestRound = 8;
        w.Click(d.dungeonBtn2);
        Assert.Equal(("89102", 1), (w.Archive.RoleData.dungeonKey.ID, w.Archive.RoleData.dungeonKey.Round));
        string round = DataMsg.GetLang("TIP_THE_ROUND");
        Assert.Equal(string.Format(round, 6), d.lastRound.text);
        Assert.Equal(string.Format(round, 8), d.bestRound.text);
        // A banked continue avoids the price; the key then moves from round 1, set by choosing the
        // card, to the recorded round 6.
        second.FreeCount = 1;
        w.Click(d.goContinueBtn);
        Assert.Equal(("89102", 6), (w.Archive.RoleData.dungeonKey.ID, w.Archive.RoleData.dungeonKey.Round));
    }

    [Fact]
    public void The_preview_lists_one_row_per_reward_row_hides_empty_slots_and_keeps_its_rows_for_the_same_dungeon()
    {
        var (w, d) = Open();
        using var _ = w;
        var preview = w.Find<PanelDungeonReward>();
        w.Click(d.goRewardBtn);
        Assert.True(preview.goPanelDungeonReward.activeSelf);
        string id = w.Archive.RoleData.dungeonKey.ID;
        var rows = w.Hub.GetDungeonRewardList(id).ItemDatas;
        // Inactive items in the grid are skipped, so only visible rows are matched by index with
        // the reward rows.
        var shown = preview.gridItems.Where(i => i.gameObject.activeSelf).ToList();
        Assert.Equal(rows.Count, shown.Count);
        for (int i = 0; i < rows.Count; i++)
        {
            var data = shown[i].ItemData;
            Assert.Equal(rows[i].Name, shown[i].nameLabel.text);
            Assert.Equal(new[] { data.Item1Amount > 0, data.Item2Amount > 0, data.Item3Amount > 0 },
                         shown[i].slots.Select(s => s.gameObject.activeSelf).ToArray());
            Assert.False(shown[i].OpenBox);
        }
        var first = shown[0];
        // the list opens at its top: the first row lies wholly inside the clipped window
        var window = first.transform.parent.parent.GetComponent<UIPanel>().screenRect;
        var row = first.GetComponent<UIWidget>().screenRect;
        Assert.True(row.y >= window.y && row.yMax <= window.yMax, "first row " + row + " outside the list window " + window);
        w.Click(preview.goCloseBtn);
        Assert.False(preview.goPanelDungeonReward.activeSelf);
        // A mark to detect refilling: if reopening the preview filled the rows again, the name
        // from the data would replace it.
        first.nameLabel.text = "kept";
        w.Click(d.goRewardBtn);
        Assert.Equal("kept", first.nameLabel.text);
    }
}
