using Engine;
using Game;

namespace Game.Tests.Growth;

/// <summary>The power the first chapter asks for, against a new player who wins its levels in order and puts what
/// they give into the growth screens.</summary>
public class NewPlayerPowerTests
{
    static int TeamPower(PlayerArchive a)
    {
        a.RoleData.TotalData.Refresh();
        return a.RoleData.TotalData.TeamPower;
    }

    /// <summary>Spends the coin, parts and materials on hand as a player does: every equipment level the equipment
    /// pop-up allows, then every level the enhance pop-up allows for the two hand weapons.</summary>
    static void Grow(GrowthWorld g)
    {
        var a = g.Archive;
        var equips = g.Ui.GetComponent<PanelCharInfo>().EquipsPanel;
        equips.SelectPlayer();
        var d = equips.equipUpDialog;
        d.Role = equips.EquipUpRole;
        d.EntryRoot = g.Ui;
        d.EnterShow(equips.equipsBtns[0].equipCategoryID);
        for (bool more = true; more;)
        {
            more = false;
            for (int i = 0; i < d.categoryBtns.Count; i++)
            {
                d.SelectCategory(i);
                while (d.TryEquipUp(false)) more = true;
            }
        }
        d.gameObject.SetActive(false);
        foreach (var seq in new[] { a.WeaponSeqID1, a.WeaponSeqID2 })
        {
            var w = a.GetWeaponArchive(seq);
            if (w == null) continue;
            var up = g.Enhance(w);
            while (up.EnableLevelUp && a.Coin >= up.QueryLevelUpCoin() && up.PartItems.All(p => p == null || p.IsPartEnough()))
                g.GunStatus.OnWeaponDetailLevelUpBtnClick(null);
            g.GunStatus.OnWeaponDetailCloseBtnClick(null);
        }
    }

    [Fact]
    public void The_first_chapter_asks_for_no_more_power_than_a_new_player_has_by_each_level()
    {
        using var g = new GrowthWorld();
        var a = g.Archive;
        var hub = g.Hub;
        int start = TeamPower(a);
        var first = hub.GetLevelData("81101");
        Assert.True(first.RecommandPower <= start, "the first level asks for " + first.RecommandPower + ", a new team has " + start);
        var asked = new List<string>();
        for (int n = 1; n <= 10; n++)
        {
            var row = hub.GetLevelData("811" + n.ToString("00"));
            int power = TeamPower(a);
            asked.Add(row.ID + ": " + row.RecommandPower + "/" + power);
            Assert.True(row.RecommandPower <= power, row.ID + " asks for " + row.RecommandPower + ", the player has " + power + " (" + string.Join(", ", asked) + ")");
            // won: the win panel's rewards, then the growth screens
            foreach (var drop in row.QueryDropDatas()) hub.AddGoods(drop.goodsID, drop.amount, GoodsReasons.GateReward);
            Grow(g);
        }
        // the curve goes on from the second chapter
        Assert.True(hub.GetLevelData("81201").RecommandPower > hub.GetLevelData("81110").RecommandPower);
    }

    [Fact]
    public void A_new_player_sees_the_first_level_s_power_met_on_the_level_map()
    {
        using var g = new GrowthWorld();
        g.Ui.ShowNextPanel(PanelStack.LevelSelect);
        g.W.Host.RunFrames(2);
        var map = g.W.Find<PanelLevelSelect>();
        Assert.Equal("81101", g.Hub.GetDefaultLevelData()?.ID);
        Assert.StartsWith("[13FF00]", map.rolePower.text);
    }
}
