/*
 * Checks queries that combine table rows with the player's archive: the equipment upgrade check,
 * the shop's sale conditions and the list of levels that produce a piece of goods. Each test
 * builds its own TableWorld and must call LoadData before it reads the hub or the archive. They
 * then change level, coins or stock step by step, so the order of the statements matters.
 */
using Game;

namespace Game.Tests.Config;

/// <summary>Rules of the rows that ask the player's archive (the shipped tables and the default save).</summary>
public class ArchiveQueryTests
{
    [Fact]
    public void Equipment_upgrade_checks_level_then_coin_then_materials()
    {
        using var w = new TableWorld();
        w.Hub.LoadData();
        var archive = w.Hub.PlayerArchive;
        archive.RoleData.RoleLevel = 10;

        // Equipment level 10 at role level 10 is refused with reason 1, while level 5 further down
        // gets past this check.
        Assert.False(EquipData.CheckEquipUp("50001", 10, 10, out var reason));
        Assert.Equal(1, reason);

        int coin = archive.Coin;
        archive.CostCoin(coin);
        Assert.False(EquipData.CheckEquipUp("50001", 5, 10, out reason));
        Assert.Equal(2, reason);
        // Pays in exactly the price, so the coin check passes at its limit and the final balance
        // can show that nothing was spent.
        archive.AddCoin(EquipData.QueryEquipUpCoin(5));

        // level 5 needs 5 of quality 1 only; none of the zero-amount qualities is asked for (the new player's stock
        // of it is spent first)
        w.Hub.CostGoods("65101", archive.GetPropAmount("65101"), GoodsCostReasons.EquipLevelUp);
        Assert.False(EquipData.CheckEquipUp("50001", 5, 10, out reason));
        Assert.Equal(3, reason);
        w.Hub.AddGoods("65101", 5, GoodsReasons.GateReward);
        Assert.True(EquipData.IsMaterialFull("50001", 5));
        Assert.True(EquipData.CheckEquipUp("50001", 5, 10, out reason));
        Assert.Equal(0, reason);
        Assert.Equal(EquipData.QueryEquipUpCoin(5), archive.Coin); // the check spends nothing
    }

    [Fact]
    public void Shop_conditions_read_the_role_level_and_the_owned_weapons()
    {
        using var w = new TableWorld();
        w.Hub.LoadData();
        var archive = w.Hub.PlayerArchive;
        // The level condition includes its limit: 4 is refused and 5 accepted.
        var byLevel = new ShopWeaponData { WeaponID = "1200101", SaleCond = ShopSaleCond.SaleLevel, SaleCondAr = 5 };
        archive.RoleData.RoleLevel = 4;
        Assert.False(byLevel.MatchSale());
        archive.RoleData.RoleLevel = 5;
        Assert.True(byLevel.MatchSale());
        var byOwner = new ShopWeaponData { WeaponID = "1100305", SaleCond = ShopSaleCond.SaleOwner };
        Assert.True(byOwner.MatchSale());   // the default save owns 1100301, another star of the same base
        byOwner.WeaponID = "1500101";
        Assert.False(byOwner.MatchSale());
    }

    [Fact]
    public void Produce_levels_list_campaign_levels_that_surely_drop_the_goods_in_table_order()
    {
        using var w = new TableWorld();
        w.Hub.LoadData();
        var part = w.Hub.GetPropData("64102");
        var expected = w.Hub.LevelDatas.Values.Where(l => l.IsGateMode && (l.MustDrop1 == "64102" || l.MustDrop2 == "64102" || l.MustDrop3 == "64102"))
            .Select(l => l.ID).ToList();
        Assert.NotEmpty(expected);
        // Compares the sequence too, so the levels must be listed in the order of the table.
        Assert.Equal(expected, part.ProduceLevels.Keys);

        // The same goods fill all three sure-drop slots, yet the level must be listed once; the
        // Mode 2 level must be left out.
        var level = new LevelData { ID = "X", Mode = 1, MustDrop1 = "61001", MustDrop2 = "61001", MustDrop3 = "61001" };
        var dungeon = new LevelData { ID = "Y", Mode = 2, MustDrop1 = "61001" };
        var grenade = new PropData { ID = "61001" };
        grenade.UpdateProduceLevels(new[] { level, dungeon });
        Assert.Equal(new[] { "X" }, grenade.ProduceLevels.Keys);
        // The id is compared exactly: a leading space is enough to make it a different id.
        Assert.False(PropData.IsCoin(" 63002"));
        Assert.True(PropData.IsCoin("63002") && PropData.IsDiamond("63003"));
    }
}
