/*
 * Checks the level map by opening it through the menu and reading its buttons, labels and widget
 * rectangles. OpenMap walks from login over the hub to the map, and Button finds a level on it by
 * its normal-difficulty id. Showing the map is what applies the unlock rules, so a test changes
 * the archive before it calls OpenMap and reads the outcome afterwards.
 */
using Engine;
using Game;

namespace Game.Tests.Menu;

public class LevelMapTests
{
    /// <summary>
    /// Expects a world still at the login panel.
    /// </summary>
    static PanelLevelSelect OpenMap(MenuWorld w)
    {
        w.Click(w.Ui.panelLogin.loginBtn);
        w.DismissPosters();
        w.Click(w.Ui.panelMain.battleBtn);
        Assert.Equal(PanelStack.LevelSelect, w.Current);
        return w.Ui.panelLevelSelect;
    }

    /// <summary>
    /// The normal id finds the button whatever difficulty is on show. Single throws when no button
    /// or more than one has the id.
    /// </summary>
    static LevelBtn Button(PanelLevelSelect map, string normalID)
        => map.goChapters.SelectMany(c => c.GetComponent<LevelChapter>().LevelBtns).Single(b => b.levelIDNormal == normalID);

    [Fact]
    public void Showing_the_map_unlocks_levels_whose_rules_came_true_and_locked_levels_take_no_taps()
    {
        using var w = new MenuWorld(skipStory: true);
        // Set before the map opens: passing 81101 meets the rule of 81102, while 81103 has to stay
        // locked.
        w.Archive.GetLevelArchive("81101").Pass = true;
        w.Archive.GetLevelArchive("81101").MaxStar = 3;
        var map = OpenMap(w);
        Assert.True(w.Archive.GetLevelArchive("81102").UnLock);
        Assert.False(w.Archive.GetLevelArchive("81103").UnLock);
        var open = Button(map, "81102");
        var locked = Button(map, "81103");
        Assert.False(open.lockIcon.activeSelf);
        Assert.True(locked.lockIcon.activeSelf);
        // Without a collider the button gets no taps, so a locked level cannot be selected.
        Assert.False(locked.GetComponent<UIWidget>().collider);
        Assert.True(Button(map, "81101").starEnable3.activeSelf);
        Assert.True(map.rakeBtn.activeSelf, "a three-star level can be swept");

        // a tap selects and stores, a second tap on the same level opens the pre-battle screen
        w.Click(open.gameObject);
        Assert.Equal("81102", w.Archive.RoleData.SelectLevelID1);
        Assert.True(open.activeEffect.activeSelf);
        Assert.False(Button(map, "81101").activeEffect.activeSelf);
        // The sweep button follows the selection: 81101 has three stars, the newly selected 81102
        // has none.
        Assert.False(map.rakeBtn.activeSelf);
        Assert.Equal(w.Hub.GetLevelData("81102").Name, map.levelName.text);
        Assert.Equal(PanelStack.LevelSelect, w.Current);
        // The first tap only moved the selection and stayed on the map; this one finds the level
        // already selected and goes on.
        w.Click(open.gameObject);
        Assert.Equal(PanelStack.PreBattleNormal, w.Current);
    }

    [Fact]
    public void A_locked_chapter_opener_lists_its_conditions_and_a_difficulty_with_a_locked_selection_selects_nothing()
    {
        using var w = new MenuWorld(skipStory: true);
        var map = OpenMap(w);
        var opener = Button(map, "81201");                    // needs 20 stars
        Assert.True(opener.goUnlockCond.activeSelf);
        // Condition rows that are not needed stay inactive, so exactly one active row means
        // exactly one condition.
        var row = opener.condList.Single(r => r.gameObject.activeSelf);
        Assert.Equal(DataMsg.Fill(DataMsg.GetLang("TIP_UNLOCK_MSG1"), 20), row.dscLabel.text);
        Assert.True(row.starSprite.gameObject.activeSelf);
        Assert.False(Button(map, "81102").goUnlockCond.activeSelf, "a locked level without conditions shows no box");

        // Kept from before the switch, to show that the level details do not change.
        var detail = map.levelName.text;
        w.Click(map.hardBtn2);                                // the hard opener needs 81110 passed
        // The tab moves to 2 but the stored difficulty stays 1, because the level selected there
        // is locked.
        Assert.Equal(2, map.hardToggle);
        Assert.Equal(1, w.Archive.RoleData.LevelHardNormal);
        Assert.Equal(detail, map.levelName.text);
        Assert.All(map.goChapters.SelectMany(c => c.GetComponent<LevelChapter>().LevelBtns), b => Assert.False(b.activeEffect.activeSelf));
        Assert.Equal(DataMsg.Fill(DataMsg.GetLang("TIP_UNLOCK_MSG4"), w.Hub.GetLevelData("81110").GetHardDsp(), "10"),
            Button(map, "81101").condList[0].dscLabel.text);
        // the start button still opens the pre-battle screen for the normal difficulty's level
        w.Click(map.startBtn);
        // The stored selection was left alone, so the battle would still start with the normal
        // 81101.
        Assert.Equal("81101", w.Hub.GetDefaultLevelData().ID);
    }

    /// <summary>Every level's stars, lit or not, hang wholly outside its circle, and a locked level's conditions box
    /// leaves them clear.</summary>
    [Fact]
    public void Each_levels_stars_stand_clear_of_its_circle_and_of_its_conditions_box()
    {
        using var w = new MenuWorld(skipStory: true);
        var map = OpenMap(w);
        // The rectangles measured below depend on the layout, so it is brought up to date first.
        UISystem.Current.Layout();
        var faults = new List<string>();
        foreach (var b in map.goChapters.SelectMany(c => c.GetComponent<LevelChapter>().LevelBtns))
        {
            var circle = b.GetComponent<UIWidget>().screenRect;
            float radius = circle.width / 2;
            // Lit and unlit versions are both measured, whichever is showing, so the result does
            // not depend on the stars earned.
            var stars = new[] { b.starEnable1, b.starDisable1, b.starEnable2, b.starDisable2, b.starEnable3, b.starDisable3 };
            foreach (var star in stars)
            {
                var r = star.GetComponent<UIWidget>().screenRect;
                // the point of the star's rectangle nearest the circle's centre
                var near = new System.Numerics.Vector2(Math.Clamp(circle.center.X, r.x, r.xMax), Math.Clamp(circle.center.Y, r.y, r.yMax));
                if (System.Numerics.Vector2.Distance(near, circle.center) < radius)
                    faults.Add(b.levelIDNormal + ": " + star.name + " " + r + " reaches into the circle " + circle);
                if (b.goUnlockCond.activeSelf && Battle.BattleHudLayoutTests.Overlap(r, b.goUnlockCond.GetComponent<UIWidget>().screenRect))
                    faults.Add(b.levelIDNormal + ": " + star.name + " is covered by the conditions box");
            }
        }
        // Faults are gathered first, so one run names every star that is out of place.
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void Power_is_green_from_the_recommended_power_up_and_red_below()
    {
        using var w = new MenuWorld(skipStory: true);
        var map = OpenMap(w);
        int power = w.Archive.RoleData.TotalData.TeamPower;
        // Power equal to the recommended value counts as enough and is green.
        Assert.StartsWith(power < w.Hub.GetLevelData("81101").RecommandPower ? "[FF0000]" : "[13FF00]", map.rolePower.text);
        Assert.Equal("[13FF00]5[-]", PanelLevelSelect.GetGreenStr("5"));
    }
}
