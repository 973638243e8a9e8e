/*
 * Opens two mercenary dialogs by clicking through the menus and compares what they show with the
 * data rows behind them. The shop test opens the detail from a sold mercenary's cell and checks
 * its texts, stars and stat labels before closing it. The growth test puts a mercenary in the
 * team, goes to the level-up screen and opens and closes its help. Both end by checking that
 * closing a dialog leaves the player on the same panel.
 */
using Engine;
using Game;
using Game.Tests.Shop;

namespace Game.Tests.Growth;

/// <summary>The shop's mercenary detail and the mercenary growth screen's help page, opened by their buttons.</summary>
public class MercDetailTests
{
    /// <summary>
    /// A star counts as lit only if its sprite is exactly white; any other tint counts as unlit.
    /// </summary>
    static int LitStars(MercDetailDialog d) => d.goStars.Count(s => s.GetComponent<UISprite>().color == Color.white);

    [Fact]
    public void A_shop_mercenary_detail_shows_the_sold_star_and_the_numbers_at_level_1_and_70_and_closes()
    {
        using var s = new ShopWorld();
        s.Click(s.Main.shopBtn);
        s.Frames(2);
        s.ClosePosters();
        s.Click(s.Shop.goShopCategoryBtns[(int)PanelShop.EnterToggleType.Merc]);
        s.Frames(1);
        var page = s.Shop.MercGroup;
        // Skips cells that are hidden or have no mercenary assigned, since they have no row to
        // compare with.
        var cells = page.goItemGroup.GetComponentsInChildren<GridItemMerc>().Where(c => c.gameObject.activeInHierarchy && c.configData != null).ToList();
        Assert.NotEmpty(cells);
        var dialog = page.mercDetail;
        Assert.NotNull(dialog);
        // The first and last cells stand for the list, and the last may need scrolling into view
        // before it can be clicked. With a single cell the same one is opened twice, which works
        // because each pass closes the dialog.
        foreach (var cell in new[] { cells[0], cells[^1] })
        {
            var row = cell.configData;
            s.ScrollTo(cell.gameObject);
            s.Click(cell.goDetailBtn);
            Assert.True(dialog.gameObject.activeInHierarchy);
            Assert.Same(row, dialog.configData);
            Assert.Equal(row.Name, dialog.nameLabel.text);
            Assert.Equal(DataMsg.GetLang(row.mMercDes), dialog.desLabel.text);
            Assert.Equal(s.Hub.GetMercSkillData(row).SkillDes, dialog.skillDesLabel.text);
            Assert.Equal(row.Icon, dialog.avatarSprite.spriteName);
            // The expected count is capped at 5, so a star value of 7 would expect 5 lit stars.
            Assert.Equal(Math.Min(5, s.Hub.GetMercStarData(row.ShopSellID).Star), LitStars(dialog));
            // Labels and values are paired by position: power, hp, def and attack at level 1, then
            // the same four at level 70. Keep both arrays in step; P3Def comes before P2Attk to
            // match the labels.
            var labels = new[] { dialog.power1Label, dialog.hp1Label, dialog.def1Label, dialog.attack1Label,
                                 dialog.powerTopLabel, dialog.hpTopLabel, dialog.defTopLabel, dialog.attackTopLabel };
            var values = new[] { row.P0Power(1), row.P1Hp(1), row.P3Def(1), row.P2Attk(1), row.P0Power(70), row.P1Hp(70), row.P3Def(70), row.P2Attk(70) };
            Assert.Equal(values.Select(v => v.ToString()), labels.Select(l => l.text));
            // Guards against both columns being filled from the same level.
            Assert.NotEqual(dialog.power1Label.text, dialog.powerTopLabel.text);
            s.Click(dialog.goBackBtn);
            Assert.False(dialog.gameObject.activeInHierarchy);
            Assert.Equal(PanelStack.Shop, s.W.Current);
        }
    }

    [Fact]
    public void The_mercenary_growth_screen_help_opens_and_closes_by_its_own_buttons()
    {
        using var g = new GrowthWorld();
        g.Archive.CurrentTutorialKey = new TutorialKey();
        g.Archive.RoleData.RoleLevel = 30;
        // AddMerc returns the key of the new record, and storing its SeqID in the first slot is
        // what puts the mercenary behind team button 1.
        var m = g.Archive.MercDatas[g.Archive.AddMerc("7700101", 1, 3)];
        g.Archive.MercSeqID1 = m.SeqID;
        g.W.Click(g.Ui.GetComponent<PanelMain>().charInfoBtn);
        g.W.Host.RunFrames(2);
        g.ClosePosters();
        var team = g.Ui.GetComponent<PanelCharInfo>();
        g.W.Click(team.roleSelectBtns[1].gameObject);
        g.W.Click(team.MercGroup.goMercLevelUpBtn);
        var up = g.Ui.GetComponent<PanelMercUp>();
        // Checked before the click, so the later assertion shows that the button opened the help.
        Assert.False(up.goHelpDialog.activeSelf);
        g.W.Click(up.goHelpBtn);
        Assert.True(up.goHelpDialog.activeInHierarchy);
        Assert.Contains(up.goHelpDialog.GetComponentsInChildren<UILabel>(), l => l.text == DataMsg.GetLang("TIP_TEAM_MERC_HELP_TEXT"));
        g.W.Click(up.goHelpDialog.transform.Find("Panel/CloseBtn").gameObject);
        Assert.False(up.goHelpDialog.activeSelf);
        // Closing the help must not also leave the level-up screen.
        Assert.Equal(PanelStack.MercUp, g.W.Current);
    }
}
