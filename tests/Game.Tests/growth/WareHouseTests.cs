/*
 * Checks the warehouse pages by stocking the archive, opening the screen with OpenWarehouse and
 * clicking the cells found in each page's grid. A check goes both ways: the click must change the
 * archive, and the lists, badges and events must follow. Some tests change goods while the screen
 * is open and expect the page to refresh without being reopened. Cells are then looked up again by
 * their record or ID, since a refreshed grid may show it in another cell.
 */
using Engine;
using Game;

namespace Game.Tests.Growth;

public class WareHouseTests
{
    /// <summary>
    /// The price is the rank's rate times 100 for each level. Rank 5 at level 60 gives 3.0 x 6000 =
    /// 18000, and at level 1 gives 3.0 x 100 = 300.
    /// </summary>
    [Theory]
    [InlineData("1500101", 60, 18000)]   // rank 5: 3.0 x 6000
    [InlineData("1500101", 1, 300)]
    [InlineData("1300101", 20, 4000)]    // rank 3: 2.0 x 2000
    [InlineData("1400101", 7, 1750)]     // rank 4: 2.5 x 700
    [InlineData("1100301", 1, 100)]      // rank 1: 1.0
    public void Selling_from_the_weapon_page_removes_the_weapon_and_pays_rank_rate_times_level_hundreds(string id, int level, int price)
    {
        using var g = new GrowthWorld();
        var w = g.AddWeapon(id, level);
        g.OpenWarehouse();
        int coin = g.Archive.Coin;
        var page = g.WareHouse.WeaponGroup;
        // Matched by record and not by WeaponID, because the archive may hold another weapon with
        // the same ID.
        var cell = GrowthWorld.Cells<WeaponGridItem>(page.gunGroup).Single(c => c.dataArchive == w);
        g.W.Click(cell.goSellBtn);
        var dialog = g.Ui.sellWeaponDialog;
        Assert.True(dialog.gameObject.activeInHierarchy);
        // The sell button just opens the dialog with the price; the weapon goes and the coin
        // arrives when OK is clicked.
        Assert.Equal(DataMsg.Amount(price), dialog.sellPriceLabel.text);
        g.W.Click(dialog.goOkBtn);
        Assert.Null(g.Archive.GetWeaponArchive(w.SeqID));
        Assert.Equal(coin + price, g.Archive.Coin);
        Assert.DoesNotContain(GrowthWorld.Cells<WeaponGridItem>(page.gunGroup), c => c.dataArchive == w);
        Assert.False(dialog.gameObject.activeSelf);
    }

    [Fact]
    public void Categories_filter_hand_weapons_sorted_by_power_and_pressing_the_shown_one_reloads_nothing()
    {
        using var g = new GrowthWorld();
        var weak = g.AddWeapon("2300101", 1);
        var strongLevel = g.AddWeapon("2300102", 30);
        var sameLevelHigherStar = g.AddWeapon("2300103", 30);
        var hidden = g.AddWeapon("2500101", 1);
        // The flag must keep the weapon off the lists even though it is owned.
        hidden.IsHdieWeapon = true;
        var grenade = g.AddWeapon("4100101", 5);
        g.OpenWarehouse();
        var page = g.WareHouse.WeaponGroup;
        g.W.Click(page.goCategoryBtns[2]);                    // sniper rifles
        var cells = GrowthWorld.Cells<WeaponGridItem>(page.gunGroup).Select(c => c.dataArchive).ToList();
        Assert.All(cells, c => Assert.Equal(WeaponTypes.Snipe, g.Hub.GetWeaponStarData(c.WeaponID).WeaponBaseData.WeaponType));
        Assert.DoesNotContain(hidden, cells);
        int i = cells.IndexOf(sameLevelHigherStar), j = cells.IndexOf(strongLevel), k = cells.IndexOf(weak);
        // IndexOf gives -1 for a missing weapon, so the lower bound on i together with i < j < k
        // also proves that all three are listed.
        Assert.True(i >= 0 && i < j && j < k, "equal base power: higher power at level first, then the higher star");

        // Category 0 spans the hand weapon types, so the sniper rifle is in it, while the grenade,
        // which is owned too, is left out.
        g.W.Click(page.goCategoryBtns[0]);
        var all = GrowthWorld.Cells<WeaponGridItem>(page.gunGroup).Select(c => c.dataArchive).ToList();
        Assert.DoesNotContain(grenade, all);
        Assert.DoesNotContain(hidden, all);
        Assert.Contains(weak, all);
        var rows = page.Grid.GridItems.Count;
        g.W.Click(page.goCategoryBtns[0]);
        // Pressing the shown category again must give the same records in the same order, and the
        // row count below shows that no rows were added to the grid.
        Assert.Equal(all, GrowthWorld.Cells<WeaponGridItem>(page.gunGroup).Select(c => c.dataArchive).ToList());
        Assert.Equal(rows, page.Grid.GridItems.Count);
    }

    [Fact]
    public void Equipping_to_the_main_hand_moves_the_mark_and_gives_the_old_weapon_its_buttons_back()
    {
        using var g = new GrowthWorld();
        var w = g.AddWeapon("1300101", 3);
        var old = g.Hub.GetMainWeaponArchive();
        g.OpenWarehouse();
        var page = g.WareHouse.WeaponGroup;
        var cell = GrowthWorld.Cells<WeaponGridItem>(page.gunGroup).Single(c => c.dataArchive == w);
        g.W.Click(cell.goEquipBtn);
        // Cleared after the hand dialog has opened, so the exact list below holds just what
        // choosing the hand raises, in that order.
        g.Events.Clear();
        g.W.Click(page.handDialog.goMainBtn);
        Assert.Same(w, g.Hub.GetMainWeaponArchive());
        Assert.Equal(new[] { "WareHouse:WeaponEquip", "CharInfo" }, g.Events.ToArray());
        // The cell found before the click is read again without a new lookup, so equipping has to
        // update the cells already shown.
        Assert.True(cell.goHasEquip.activeSelf);
        Assert.False(cell.goSellBtn.activeSelf);
        var oldCell = GrowthWorld.Cells<WeaponGridItem>(page.gunGroup).Single(c => c.dataArchive == old);
        Assert.True(oldCell.goEquipBtn.activeSelf && oldCell.goSellBtn.activeSelf);
    }

    [Fact]
    public void Fragments_of_hand_weapons_exchange_for_a_level_1_weapon_and_a_complete_fragment_of_any_kind_lights_the_badges()
    {
        using var g = new GrowthWorld();
        var hub = g.Hub;
        // Any listed fragment will do, and the next line makes sure that it belongs to a hand
        // weapon, which the exchange below depends on.
        var hand = FragmentRows(hub).First();
        Assert.True(WareHouseWeapon.IsHandWeapon(hub.GetWeaponStarData(hand.WeaponID).WeaponBaseData.WeaponType));
        // The shipped tables hold fragments of hand weapons only; a grenade's (Thunderclap) is not listed, as its
        // weapon never is, and complete it still lights the badges.
        var other = new WeaponFragmentData { ID = "67099", WeaponID = "3300101", Sale = 1, Amount = 30 };
        Assert.Equal(WeaponTypes.Grenade, hub.GetWeaponStarData(other.WeaponID).WeaponBaseData.WeaponType);
        hub.WeaponFragmentDatas[other.ID] = other;
        g.SetGoods(other.ID, other.Amount);
        Assert.True(WareHouseFragment.IsExchangeEnable());
        Assert.True(PanelMain.WarehouseHasNew());
        // Back to zero, so that from here on the badges depend on the hand weapon's fragment and
        // the grenade's cannot light them.
        g.SetGoods(other.ID, 0);
        Assert.False(WareHouseFragment.IsExchangeEnable());
        Assert.False(PanelMain.WarehouseHasNew());
        // One short of complete: the cell must show the lack tip and offer no exchange, and the
        // tab must carry no badge.
        g.SetGoods(hand.ID, hand.Amount - 1);
        g.OpenWarehouse(3);
        var page = g.WareHouse.FragmentGroup;
        var cell = GrowthWorld.Cells<FragmentGridItem>(page.fragmentGroup).Single(c => c.fragmentData.ID == hand.ID);
        Assert.DoesNotContain(GrowthWorld.Cells<FragmentGridItem>(page.fragmentGroup), c => c.fragmentData.ID == other.ID);
        Assert.True(cell.goLackTip.activeSelf);
        Assert.False(cell.goExchangeBtn.activeSelf);
        Assert.False(g.WareHouse.fragmentTabBtn.goNew.activeSelf);

        g.SetGoods(hand.ID, hand.Amount);
        Assert.True(WareHouseFragment.IsExchangeEnable());
        // The page is already open, so the badge has to follow the change in goods by itself.
        Assert.True(g.WareHouse.fragmentTabBtn.goNew.activeSelf);
        cell = GrowthWorld.Cells<FragmentGridItem>(page.fragmentGroup).Single(c => c.fragmentData.ID == hand.ID);
        Assert.Equal(hand.Amount + "/" + hand.Amount, cell.fragmentLabel.text);
        int before = g.Archive.WeaponDatas.Count;
        g.W.Click(cell.goExchangeBtn);
        Assert.Equal(0, g.Archive.GetPropAmount(hand.ID));
        Assert.Equal(before + 1, g.Archive.WeaponDatas.Count);
        // Takes the last weapon listed as the new one. The count checked above shows that exactly
        // one was added.
        var got = g.Archive.WeaponDatas.Values.Last();
        Assert.Equal((hand.WeaponID, 1), (got.WeaponID, got.Level));
        Assert.True(page.fragmentDailog.gameObject.activeInHierarchy);
        // the spent kind stays listed at 0 with the lack tip; the badge goes out
        cell = GrowthWorld.Cells<FragmentGridItem>(page.fragmentGroup).Single(c => c.fragmentData.ID == hand.ID);
        Assert.Equal("0/" + hand.Amount, cell.fragmentLabel.text);
        Assert.True(cell.goLackTip.activeSelf);
        Assert.False(g.WareHouse.fragmentTabBtn.goNew.activeSelf);
        // The weapon page must list the new weapon too, although the screen was opened on the
        // fragment tab.
        Assert.Contains(GrowthWorld.Cells<WeaponGridItem>(g.WareHouse.WeaponGroup.gunGroup), c => c.dataArchive == got);
    }

    [Fact]
    public void An_empty_tab_says_so_in_its_middle_until_it_lists_something()
    {
        using var g = new GrowthWorld();
        foreach (var row in FragmentRows(g.Hub)) g.SetGoods(row.ID, 0);
        g.OpenWarehouse(3);
        var page = g.WareHouse.FragmentGroup;
        // The line hangs beside the grid under the same parent, so it is looked up there and not
        // among the cells.
        var line = page.fragmentGroup.transform.parent.Find(ReuseGrid.EmptyLineName).gameObject;
        Assert.Empty(GrowthWorld.Cells<FragmentGridItem>(page.fragmentGroup));
        Assert.True(line.activeInHierarchy);
        var label = line.GetComponent<UILabel>();
        Assert.Equal(Localization.Get("TIP_LIST_EMPTY"), label.text);
        // Guards the check above: a missing translation that came back as its own key would pass
        // the equality on both sides.
        Assert.NotEqual("TIP_LIST_EMPTY", label.text);
        Assert.Equal(page.fragmentGroup.transform.parent.gameObject.GetComponent<UIPanel>().screenRect.center, label.screenRect.center);

        var hand = FragmentRows(g.Hub).First(r => WareHouseWeapon.IsHandWeapon(g.Hub.GetWeaponStarData(r.WeaponID).WeaponBaseData.WeaponType));
        // A single fragment, far from complete, is enough to list its kind. It arrives while the
        // page is open, so the line must vanish without reopening.
        g.SetGoods(hand.ID, 1);
        Assert.Single(GrowthWorld.Cells<FragmentGridItem>(page.fragmentGroup));
        Assert.False(line.activeSelf);
    }

    [Fact]
    public void After_the_weapon_list_is_scrolled_a_little_the_tabs_beside_it_still_answer()
    {
        using var g = new GrowthWorld();
        // Eight weapons make the list long enough to scroll; repeated IDs are fine, since they are
        // added as separate weapons.
        foreach (var id in new[] { "1100301", "1300101", "1400101", "1500101", "1100301", "1300101", "1400101", "1500101" }) g.AddWeapon(id, 1);
        g.OpenWarehouse();
        var sv = g.WareHouse.WeaponGroup.goWeaponContent.GetComponent<UIScrollView>();
        for (int tab = 1; tab <= 5; tab++)
        {
            // Each round goes back to the weapon tab first, because the round before left another
            // tab showing and the list must be there to drag.
            g.W.Click(g.Ui.goPanelWarehouse.transform.Find("Tab0").gameObject);
            var from = sv.panel.screenClipRect.center;
            g.W.Host.Drag(from, from - new System.Numerics.Vector2(0, 40), 4);
            g.W.Host.RunFrames(2);
            // Proves that the drag took effect. Without it the clicks below would test the tabs
            // beside an unscrolled list.
            Assert.True(sv.panel.clipOffset.Y < -20, "the list did not scroll: " + sv.panel.clipOffset.Y);
            // The click checks that the tab itself is under the pointer, not the list's drag area.
            g.W.Click(g.Ui.goPanelWarehouse.transform.Find("Tab" + tab).gameObject);
            Assert.True(g.Ui.goPanelWarehouse.transform.Find("Tab" + tab).GetComponent<UIToggle>().value);
        }
    }

    /// <summary>
    /// Tries the IDs 67001 to 67040 and skips those without a row, for which the lookup with false
    /// gives null. The 67099 row planted by the exchange test lies outside this range.
    /// </summary>
    static IEnumerable<WeaponFragmentData> FragmentRows(DataCenter hub)
    {
        foreach (var id in Enumerable.Range(67001, 40).Select(i => i.ToString()))
            if (hub.GetWeaponFragmentData(id, false) is { } row) yield return row;
    }
}

public class WareHousePagesTests
{
    [Fact]
    public void Prop_and_part_pages_list_what_was_ever_held_by_their_own_kind_in_id_order()
    {
        using var g = new GrowthWorld();
        g.SetGoods("64102", 3);
        g.SetGoods("64101", 2);
        g.SetGoods("61001", 4);
        g.SetGoods("64101", 0);                       // spent parts stay listed at 0
        g.OpenWarehouse(5);
        var parts = GrowthWorld.Cells<PartGridItem>(g.WareHouse.PartGroup.propGroup);
        var ids = parts.Select(p => p.propData.ID).ToList();
        // Compared with its own sorted copy, so the check holds whatever else a new archive
        // contains. The order is ordinal, character by character, and does not change with the
        // culture.
        Assert.Equal(ids.OrderBy(i => i, StringComparer.Ordinal), ids);
        Assert.All(parts, p => Assert.True(p.propData.IsWarehousePart));
        Assert.Equal("0", parts.Single(p => p.propData.ID == "64101").amountLabel.text);
        Assert.Equal("3", parts.Single(p => p.propData.ID == "64102").amountLabel.text);
        // The prop page's cells are read although the screen was opened on the parts tab, so that
        // page must be filled as well.
        var props = GrowthWorld.Cells<PropGridItem>(g.WareHouse.PropGroup.propGroup);
        Assert.Contains(props, p => p.propData.ID == "61001");
        Assert.All(props, p => Assert.True(p.propData.IsWarehouseProp));
    }

    [Fact]
    public void Equipping_the_skin_already_worn_changes_nothing_but_still_tells_the_views()
    {
        using var g = new GrowthWorld();
        var worn = g.Archive.SkinID;
        g.OpenWarehouse(1);
        g.Events.Clear();
        // Called directly and not through a cell, so the skin already worn can be equipped
        // whatever buttons its cell shows.
        g.WareHouse.SkinGroup.EquipSkin(worn);
        Assert.Equal(worn, g.Archive.SkinID);
        // Both events are expected, in this order, even though SkinID stays the same: views that
        // wait for them must not be left out.
        Assert.Equal(new[] { "WareHouse:SkinEquip", "CharInfo" }, g.Events.ToArray());
    }
}
