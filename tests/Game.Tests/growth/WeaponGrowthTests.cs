/*
 * Drives the weapon enhance dialog by clicks in a GrowthWorld and checks what changes in the
 * archive, the labels and the event list. A test adds weapons, sets goods, opens the dialog with
 * Enhance, clicks, and then reads the weapon object and the purse back. Level-up, star-up by coin
 * or diamonds, the paid jump to the cap and the list of levels that produce a part are covered in
 * turn. Goods and levels are written straight into the archive, so a test that changes them while
 * the dialog is open calls RefreshDialog before it reads labels again.
 */
using Engine;
using Game;

namespace Game.Tests.Growth;

public class WeaponGrowthTests
{
    /// <summary>
    /// Gives the same amount of five part kinds. The prop id is looked up from the kind and the
    /// weapon level together, so the level passed here has to be the one the weapon is on, or the
    /// parts land under ids the level-up does not look at.
    /// </summary>
    static void SetParts(GrowthWorld g, int level, int amount)
    {
        foreach (var c in new[] { "64001", "64002", "64003", "64004", "64005" })
            g.SetGoods(WeaponQuality.QueryPartID(c, level), amount);
    }

    /// <summary>
    /// Reads one of the five kinds as a sample, which is enough because SetParts gives them equal
    /// amounts. Ask with the level before the rise: going from 45 to 46 changes the band, and the
    /// new level would name a different part.
    /// </summary>
    static int Parts(GrowthWorld g, int level) => g.Archive.GetPropAmount(WeaponQuality.QueryPartID("64003", level));

    // (weapon, level, coin beyond the price, parts of each kind) -> (level after, parts after, message); a refused
    // level-up spends nothing, a done one spends the price of the level before the rise
    [Theory]
    [InlineData("1100301", 1, 0, 5, 2, 0, null)]                        // exactly enough: all spent, one level
    [InlineData("1100301", 1, -1, 5, 1, 5, "TIP_LEVEL_UP_COIN1")]       // one coin short
    [InlineData("1100306", 45, 0, 124, 45, 124, "TIP_LEVEL_UP_PART1")]  // 125 band-3 parts are needed at 45
    [InlineData("1100306", 45, 7, 125, 46, 0, null)]
    [InlineData("1100306", 46, 0, 5, 47, 0, null)]                      // band 4 starts again at 5 pieces
    public void Level_up_spends_coin_and_parts_of_the_level_before_the_rise(string id, int level, int extraCoin, int parts,
        int levelAfter, int partsAfter, string message)
    {
        using var g = new GrowthWorld();
        var w = g.AddWeapon(id, level);
        // Taken before the click, since w.Level itself moves and the price of the new level would
        // be the wrong one to compare with.
        int price = WeaponQuality.QueryLevelUpCoin(level);
        g.SetGoods("63002", price + extraCoin);
        SetParts(g, level, parts);
        var d = g.Enhance(w);
        Assert.True(d.goLevelUpBtnsPanel.activeInHierarchy);
        Assert.Equal(DataMsg.Amount(price), d.levelUpPrice.text);
        // Drops the events raised by the set-up, so that what is checked below comes from the
        // click.
        g.Events.Clear();
        g.W.Click(d.goLevelUpBtn);
        Assert.Equal(levelAfter, w.Level);
        Assert.Equal(partsAfter, Parts(g, level));
        if (message == null)
        {
            // The purse held price + extraCoin, so exactly the extra must remain: 0 in the exact
            // case, 7 in the case that starts with 7 over.
            Assert.Equal(extraCoin, g.Archive.Coin);
            Assert.Null(g.ConfirmText);
            // after the part spends: the coin spend, the explicit status change, the task, then the views
            Assert.Equal(new[] { "Status", "Status", "Task", "WareHouse:WeaponEquip", "CharInfo" }, g.Events.TakeLast(5).ToArray());
            Assert.Equal("Lv." + levelAfter, d.level1Label.text);
        }
        else
        {
            // The whole purse must still be there; in the row that is one coin short that is price
            // - 1.
            Assert.Equal(price + extraCoin, g.Archive.Coin);
            // Status events are tolerated on a refusal, but a task, warehouse or character event
            // would mean that the level-up went through in part.
            Assert.DoesNotContain(g.Events, e => e != "Status");
            // The text is compared when a confirm dialog came up. Without one, the coin row still
            // passes, while the parts row fails because its message is mandatory.
            if (g.ConfirmText != null) Assert.Equal(DataMsg.GetLang(message), g.ConfirmText);
            else Assert.True(message == "TIP_LEVEL_UP_COIN1", "only a coin shortage may show a poster instead");
        }
    }

    [Fact]
    public void Part_amounts_show_red_when_short_and_the_groups_follow_the_level_and_star_gates()
    {
        using var g = new GrowthWorld();
        var w = g.AddWeapon("1100301", 9);
        // One part below the 45 needed at level 9, so the label reads 44/45 and turns red; at 45
        // of 45 it must be white, which pins the comparison as "at least".
        SetParts(g, 9, 44);
        var d = g.Enhance(w);
        Assert.Equal("44/45", d.partItem1.amountLabel.text);
        Assert.Equal(Color.red, d.partItem1.amountLabel.color);
        SetParts(g, 9, 45);
        d.RefreshDialog();
        Assert.Equal(Color.white, d.partItem1.amountLabel.color);

        // at the cap of star 1: star-up for 1000 coin and one copy of itself; both stat columns show level 10
        w.Level = 10;
        d.RefreshDialog();
        // activeSelf proves that the panel itself was switched off, whereas activeInHierarchy on
        // the next line also requires every parent to be on, so the star-up group is really
        // visible.
        Assert.False(d.goLevelUpBtnsPanel.activeSelf);
        Assert.True(d.goStarUpBtnsPanel.activeInHierarchy);
        Assert.Equal("1,000", d.starUpPriceCoin.text);                  // grouped as English groups thousands
        Assert.Equal("50", d.starUpPriceDiamond.text);
        // The list holds one entry per copy needed even before anything is chosen, so its length
        // is the number of slots and not of weapons placed.
        Assert.Single(d.starUpMaterials);
        Assert.Equal(d.level1Label.text, d.levelMaxLabel.text);
        Assert.Equal(d.attkLabel1.text, d.attkLabel2.text);

        // level 60 on star 8, and the last star at its cap: nothing to offer
        foreach (var (id, level) in new[] { ("1100308", 60), ("1100310", 70) })
        {
            // Rewrites the same archive object instead of adding a weapon, so the open dialog
            // keeps its subject and a refresh is enough. The id is passed to the asserts to tell
            // which of the two cases failed.
            w.WeaponID = id; w.Level = level;
            d.RefreshDialog();
            Assert.False(d.goLevelUpBtnsPanel.activeSelf, id);
            Assert.False(d.goStarUpBtnsPanel.activeSelf, id);
        }
    }

    [Fact]
    public void The_material_chooser_with_nothing_to_choose_says_so()
    {
        using var g = new GrowthWorld();
        // Nothing else is added that could serve as material: a 1100304 takes copies of 1100303,
        // as the next test shows.
        var w = g.AddWeapon("1100304", 40);
        var d = g.Enhance(w);
        g.W.Click(GrowthWorld.Cells<WeaponStarUpItem>(d.goStarUpItemGroup)[0].goAddBtn1);
        var chooser = d.starMaterialDailog;
        Assert.True(chooser.gameObject.activeInHierarchy);
        Assert.Empty(chooser.gunArchives);
        var line = chooser.Grid.EmptyLine;
        Assert.True(line != null && line.activeInHierarchy, "the empty chooser shows its line");
        Assert.Equal(Localization.Get("TIP_LIST_EMPTY"), line.GetComponent<UILabel>().text);
    }

    [Fact]
    public void Star_up_by_coin_spends_the_chosen_materials_only_after_the_star_rose()
    {
        using var g = new GrowthWorld();
        var w = g.AddWeapon("1100304", 40);
        var m1 = g.AddWeapon("1100303", 1);
        var m2 = g.AddWeapon("1100303", 5);
        // Two weapons that must stay out of the chooser: this one has the id of the weapon being
        // raised instead of the material's id, and the next has the right id but is equipped. The
        // levels 1 and 5 of the real materials show that a material's level does not matter.
        var wrongStar = g.AddWeapon("1100304", 1);
        var inHand = g.AddWeapon("1100303", 1);
        g.Hub.EquipWeaponToMain(inHand.SeqID);
        // Exactly the coin price of this star-up, so the purse must end at 0 and a second charge
        // could not go unnoticed.
        g.SetGoods("63002", 4000);
        var d = g.Enhance(w);
        Assert.Equal(2, d.starUpMaterials.Count);

        // the chooser lists the unequipped star-3 copies only; one placed is not listed again
        var slots = GrowthWorld.Cells<WeaponStarUpItem>(d.goStarUpItemGroup);
        g.W.Click(slots[1].goAddBtn2);
        var chooser = d.starMaterialDailog;
        Assert.Equal(new[] { m1, m2 }, chooser.gunArchives);
        Assert.False(chooser.Grid.EmptyLine.activeSelf);
        g.W.Click(GrowthWorld.Cells<WeaponStarMaterialItem>(chooser.goGunItemGroup)[0].goChooseBtn);
        Assert.False(chooser.gameObject.activeSelf);
        // The choice goes into the slot whose button opened the chooser, not into the first free
        // one: slot 1 is filled while slot 0 stays null.
        Assert.Same(m1, d.starUpMaterials[1]);
        Assert.Null(d.starUpMaterials[0]);

        // one slot empty: refused, nothing spent
        g.W.Click(d.goStarUpCoinBtn);
        Assert.Equal(DataMsg.GetLang("TIP_STAR_UP_MATERIAL1"), g.ConfirmText);
        // Closes the refusal message before the second slot is filled.
        g.W.Click(g.Confirm.goOkBtn);
        Assert.Equal(4000, g.Archive.Coin);

        g.W.Click(GrowthWorld.Cells<WeaponStarUpItem>(d.goStarUpItemGroup)[0].goAddBtn1);
        Assert.Equal(new[] { m2 }, chooser.gunArchives);
        g.W.Click(GrowthWorld.Cells<WeaponStarMaterialItem>(chooser.goGunItemGroup)[0].goChooseBtn);
        g.Events.Clear();
        g.W.Click(d.goStarUpCoinBtn);
        // The star is part of the weapon id, so rising from star 4 to 5 turns 1100304 into 1100305
        // on the same object, and the level stays at 40.
        Assert.Equal("1100305", w.WeaponID);
        Assert.Equal(40, w.Level);
        Assert.Equal(0, g.Archive.Coin);
        // Looked up by SeqID because several weapons share one weapon id; the sequence id tells
        // the two spent copies from those that must survive.
        Assert.Null(g.Archive.GetWeaponArchive(m1.SeqID));
        Assert.Null(g.Archive.GetWeaponArchive(m2.SeqID));
        Assert.NotNull(g.Archive.GetWeaponArchive(wrongStar.SeqID));
        var suc = d.starUpSucDailog;
        Assert.True(suc.gameObject.activeInHierarchy);
        // The caps before and after: star 4 ends at 40, which is why the weapon had to start at
        // level 40, and star 5 ends at 45.
        Assert.Equal(("40", "45"), (suc.levelMaxLabelFrom.text, suc.levelMaxLabelTo.text));
        // Lit stars are recognised by their white colour, so counting white sprites gives the star
        // number on each side.
        Assert.Equal(4, suc.goStarsFrom.Count(s => s.GetComponent<UISprite>().color == Color.white));
        Assert.Equal(5, suc.goStarsTo.Count(s => s.GetComponent<UISprite>().color == Color.white));
        // The full list since the Clear above is compared, so an extra, missing or reordered event
        // fails the test. A change to the order of spending or notifying has to be reflected here.
        Assert.Equal(new[] { "Shop:WeaponBuy", "WareHouse:WeaponAddRemove", "Shop:WeaponBuy", "WareHouse:WeaponAddRemove", "Task", "Status",
            "Status", "WareHouse:WeaponAddRemove", "CharInfo" }, g.Events.ToArray());
    }

    [Theory]
    [InlineData("1100307", 55, 500, 500, "1100308", 0)]       // star 7 costs Star7Price
    [InlineData("1100309", 65, 100000, 100000, "1100310", 0)] // star 9 has no price row: 100000
    [InlineData("1100307", 55, 499, 500, "1100307", 499)]     // short: nothing spent
    [InlineData("1100310", 70, 200000, 200000, "1100310", 200000)] // the last star: refused before any spend
    public void Star_up_by_diamonds_costs_the_price_row_and_spends_no_material(string id, int level, int diamonds, int price, string after, int left)
    {
        using var g = new GrowthWorld();
        var w = g.AddWeapon(id, level);
        // A copy that would fit as material. It must still exist at the end of each row, paid or
        // refused.
        var spare = g.AddWeapon(WeaponQuality.QueryMaterialWeaponID(id), 1);
        g.SetGoods("63003", diamonds);
        var d = g.Enhance(w);
        if (id == "1100310")
        {
            Assert.False(d.goStarUpBtnsPanel.activeSelf);
            // The button is hidden at the last star and cannot be clicked, so the handler is
            // called directly. This checks that the handler refuses by itself and does not rely on
            // the hidden panel.
            g.GunStatus.OnWeaponDetailStarUpDiamondBtnClick(d.gameObject);
            Assert.Equal(DataMsg.GetLang("TIP_STAR_UP_TOP1"), g.ConfirmText);
        }
        else
        {
            Assert.Equal(DataMsg.Amount(price), d.starUpPriceDiamond.text);
            // Placed in a slot on purpose: paying with diamonds must leave even a chosen material
            // alone.
            d.AddStarUpMaterial(0, spare);
            g.W.Click(d.goStarUpDiamondBtn);
        }
        Assert.Equal(after, w.WeaponID);
        Assert.Equal(left, g.Archive.Diamond);
        Assert.NotNull(g.Archive.GetWeaponArchive(spare.SeqID));
        Assert.Equal(level, w.Level);
    }

    [Fact]
    public void A_paid_level_to_cap_raises_the_weapon_it_was_bought_for_and_grants_the_pay_row()
    {
        using var g = new GrowthWorld();
        var layer = new Game.Tests.Services.RecordingLayer();
        // Replaces the platform layer with one that records pay requests, so the click below gives
        // a pay id and no answer until the test sends one through ChangeStatePay.
        VeskAppUtil.CrossPlatformUtil = layer;
        var a = g.AddWeapon("1100303", 3);
        var b = g.AddWeapon("2100803", 7);
        var d = g.Enhance(a);
        g.W.Click(d.goLevelMaxBtn);
        Assert.Equal(new[] { "2015" }, layer.Pays);
        // the player opens another weapon before the store answers
        g.Enhance(b);
        // Read just before the answer, so the difference of 100 comes from the pay result alone.
        int diamonds = g.Archive.Diamond;
        // A payResult of "0" is the success answer: weapon a jumps from 3 to 30, the cap of its
        // star. The same message with "1" further down is a failure.
        VeskAppUtil.ChangeStatePay("{\"payId\":\"2015\",\"payResult\":\"0\",\"is3rd\":\"0\",\"orderId\":\"o1\"}");
        Assert.Equal(30, a.Level);
        Assert.Equal(7, b.Level);
        Assert.Equal("Lv.7", d.level1Label.text);
        Assert.Equal(diamonds + 100, g.Archive.Diamond);          // the pay row's own reward

        // a failed or foreign answer changes nothing
        g.W.Click(d.goLevelMaxBtn);
        VeskAppUtil.ChangeStatePay("{\"payId\":\"2015\",\"payResult\":\"1\",\"is3rd\":\"0\",\"orderId\":\"o2\"}");
        Assert.Equal(7, b.Level);
    }

    [Fact]
    public void The_part_list_shows_producing_levels_with_go_only_when_unlocked_and_go_opens_the_map_on_that_level()
    {
        using var g = new GrowthWorld();
        var w = g.AddWeapon("1100301", 1);
        var d = g.Enhance(w);
        // First throws on an empty collection, so the part must have at least one producing level.
        // Unlocking that level guarantees a row with a go button for the click at the end.
        var first = g.Hub.GetPropData(d.partItem1.partID).ProduceLevels.Keys.First();
        g.Archive.GetLevelArchive(first).UnLock = true;
        g.W.Click(d.partItem1.gameObject);
        var list = g.GunStatus.goDialogPartGoLevel.GetComponent<WeaponPartLevelDialog>();
        Assert.True(list.gameObject.activeInHierarchy);
        Assert.False(d.gameObject.activeInHierarchy);
        var prop = g.Hub.GetPropData(d.partItem1.partID);
        var rows = GrowthWorld.Cells<WeaponPartLevelItem>(list.levelGrid.gameObject);
        // Each row object is named after its level id, and the comparison also fixes the row order
        // to that of the ProduceLevels keys.
        Assert.Equal(prop.ProduceLevels.Keys, rows.Select(r => r.gameObject.name));
        // The notice must show exactly when no level produces the part; here there is at least
        // one, so it has to be hidden.
        Assert.Equal(prop.ProduceLevels.Count == 0, list.goNoDropInfo.activeSelf);
        foreach (var r in rows)
        {
            Assert.Equal(r.archiveData.UnLock, r.goLevelBtn.activeSelf);
            Assert.Equal(!r.archiveData.UnLock, r.lockBtn.activeSelf);
        }
        // the difficulty and the level read as two words in a Latin language, as one in Chinese
        var row0 = rows[0];
        Assert.Equal(row0.levelData.GetHardDsp() + " · Level " + row0.levelData.Level, row0.chapterLabel.text);
        Localization.Language = "繁體中文";
        // The label text is built in Refresh, so a change of language reaches it after this call.
        row0.Refresh();
        Assert.Equal(row0.levelData.GetHardDsp() + "第" + row0.levelData.Level + "關", row0.chapterLabel.text);
        // The language is static state that outlives this world, so it is put back for the code
        // that runs later.
        Localization.Language = "English";
        var open = rows.FirstOrDefault(r => r.archiveData.UnLock);
        Assert.NotNull(open);
        g.W.Click(open.goLevelBtn);
        Assert.False(g.GunStatus.goDialogPanel.activeSelf);
        Assert.Equal(PanelStack.LevelSelect, g.W.Current);
        Assert.Equal(BattleGameModes.Normal, g.Hub.GameMode);
    }
}
