/*
 * Drives the character screen, the equipment dialog, the equip-now prompt and the mercenary
 * screens with simulated clicks, then checks the archive, the labels, the message dialog and the
 * recorded events. Most tests start from Open, which sets the role level and a blank tutorial key
 * before it enters the character screen. Slots and tutorial state are written straight into the
 * archive, so Hub.ChangeCharInfo has to follow before a mercenary tile is clicked. Where events
 * are checked, g.Events is cleared just before the click under test, so that setup events cannot
 * satisfy the assertion.
 */
using Engine;
using Game;

namespace Game.Tests.Growth;

/// <summary>The character screen, equipment level-up, equip-now, and the mercenary screens, clicked as a player would.</summary>
public class TeamTests
{
    /// <summary>
    /// Level and tutorial key go in before the click, so the screen is built from them. The blank
    /// key matters: with the key 900001 one step short of mercTutorialStep the mercenary tiles are
    /// locked, whatever the role level. Entering this screen can also raise offer posters, so they
    /// are closed here before a test starts clicking.
    /// </summary>
    static GrowthWorld Open(int roleLevel = 30, string language = null)
    {
        var g = new GrowthWorld(language);
        g.Archive.CurrentTutorialKey = new TutorialKey();
        g.Archive.RoleData.RoleLevel = roleLevel;
        g.W.Click(g.Ui.GetComponent<PanelMain>().charInfoBtn);
        g.W.Host.RunFrames(2);
        g.ClosePosters();
        return g;
    }

    static PanelCharInfo Char(GrowthWorld g) => g.Ui.GetComponent<PanelCharInfo>();
    /// <summary>
    /// Index 0 is the player's own tile and 1 to 3 are the mercenary slots, so the index matches
    /// the number in MercSeqID1 and its siblings.
    /// </summary>
    static GameObject Tile(GrowthWorld g, int i) => Char(g).roleSelectBtns[i].gameObject;
    static EquipUpDialog EquipDialog(GrowthWorld g) => Char(g).EquipsPanel.equipUpDialog;

    /// <summary>
    /// Archive.AddMerc returns the key of the new record, which is looked up again here. Callers
    /// get the archive's own entry, so changing its Level, Exp or MercID changes what the screens
    /// read. The mercenary is owned but stands in no slot until a test writes its SeqID into one or
    /// picks it on the choice screen.
    /// </summary>
    static MercDataArchive AddMerc(GrowthWorld g, string id = "7700101", int level = 1)
        => g.Archive.MercDatas[g.Archive.AddMerc(id, 1, level)];

    [Fact]
    public void The_team_button_opens_the_character_screen_with_the_player_pane_and_its_numbers()
    {
        using var g = Open(12);
        Assert.Equal(PanelStack.CharInfo, g.W.Current);
        var p = Char(g).PlayerGroup;
        Assert.True(Char(g).infoPanelPlayer.activeInHierarchy);
        Assert.False(Char(g).infoPanelMerc.activeSelf);
        Assert.Equal("12", p.playerLevel.text);
        var total = g.Archive.RoleData.TotalData;
        Assert.Equal(total.Power.ToString(), p.playerPower.text);
        Assert.Equal(total.Hp.ToString(), p.playerHp.text);
        var w = CharInfoPlayer.QueryMainWeaponStats();
        // Critical and attack come from the main weapon's stats, not from TotalData, and are
        // fractional there. The label drops the fraction, so 12.9 must show as 12; rounding would
        // fail.
        Assert.Equal(((int)MathF.Floor(w.EquipP2Critical)).ToString(), p.playerCritical.text);
        Assert.Equal(((int)MathF.Floor(w.EquipP1Attack)).ToString(), p.playerAttack.text);
    }

    [Fact]
    public void The_experience_bars_fill_from_their_own_left_edge()
    {
        using var g = Open(12);
        // Half of the experience needed puts the bar near 0.5, well away from both ends of the
        // range checked below.
        g.Archive.SetEnPropValue(PropData.PropIDExp, g.Hub.GetDefaultRoleData().NextExp / 2);
        g.Hub.ChangeCharInfo();
        g.W.Host.RunFrame();
        void InsideItsBar(UIProgressBar bar)
        {
            // A bar that is nearly empty or nearly full would say little about where its fill
            // starts, so the value is checked before the edges are.
            Assert.InRange(bar.value, 0.05f, 0.95f);
            var back = bar.GetComponent<UIWidget>().screenRect;
            var fill = bar.foreground.screenRect;
            // The fill must start within one unit of the bar's left edge and may pass the right
            // edge by at most one. A half-full fill growing from the middle of a 100-wide bar
            // would start at 25 and fail.
            Assert.True(Math.Abs(fill.x - back.x) < 1 && fill.xMax <= back.xMax + 1, bar.gameObject.Path + ": fill " + fill + " outside its bar " + back);
        }
        InsideItsBar(Char(g).PlayerGroup.playerExpProgress);
    }

    [Fact]
    public void Locked_and_unfillable_tiles_are_refused_with_their_message_and_an_open_empty_tile_opens_the_choice()
    {
        // Level 9 is one short of the level that opens slot 2, so tile 2 is refused with the level
        // 10 put into its message.
        using var g = Open(9);
        g.Archive.MercSeqID1 = "";
        g.Hub.ChangeCharInfo();
        // slot 2 unlocks at level 10
        g.W.Click(Tile(g, 2));
        Assert.Equal(DataMsg.GetLang("TIP_LOCK_MERC1").Replace("{0}", "10"), g.ConfirmText);
        // The refused click must not move the selection: the player's pane is still the current
        // one.
        Assert.Same(Char(g).PlayerGroup, Char(g).CurrentChar);
        g.W.Click(g.Confirm.goOkBtn);

        // an open empty slot with every owned mercenary already placed (or none owned)
        foreach (var m in g.Archive.MercDatas.Values.ToList()) if (!m.Equip) g.Archive.CostMerc(m.SeqID);
        // Slot 1 is open and empty here, but no unplaced mercenary is left to put in it, so a
        // message comes up in place of an empty choice screen.
        g.W.Click(Tile(g, 1));
        Assert.Equal(DataMsg.GetLang("TIP_MERC_NO_BATTLE"), g.ConfirmText);
        Assert.Equal(PanelStack.CharInfo, g.W.Current);
        g.W.Click(g.Confirm.goOkBtn);

        // One unplaced mercenary is enough to turn the same click from a refusal into the choice
        // screen.
        AddMerc(g);
        g.W.Click(Tile(g, 1));
        Assert.Equal(PanelStack.MercSelect, g.W.Current);
    }

    [Fact]
    public void Before_the_mercenary_tutorial_every_mercenary_tile_is_locked()
    {
        // Level 40 rules out the level as the reason for the lock, which leaves the tutorial step,
        // set one short of mercTutorialStep.
        using var g = Open(40);
        g.Archive.CurrentTutorialKey = new TutorialKey { ID = "900001", Step = DataCenter.mercTutorialStep - 1 };
        g.Hub.ChangeCharInfo();
        for (int i = 1; i <= 3; i++) Assert.True(Char(g).roleSelectBtns[i].IsLocked);
        g.W.Click(Tile(g, 3));
        // The text is compared as it stands, with no level put in, unlike the message for tile 2
        // when the role level is too low.
        Assert.Equal(DataMsg.GetLang("TIP_LOCK_MERC3"), g.ConfirmText);
    }

    /// <summary>A locked tile tells what opens it, at its full size in every language: the level while the role is
    /// below it, else the lesson (slot 1 opens at level 0, so never a level); and whichever tile is selected, its
    /// frame leaves every tile's name clear.</summary>
    [Theory]
    [MemberData(nameof(Menu.ScreenTextTests.AllLanguages), MemberType = typeof(Menu.ScreenTextTests))]
    public void Locked_tiles_say_what_opens_them_and_a_selection_frame_covers_no_tile_s_name(string language)
    {
        using var g = Open(9, language);
        g.Archive.CurrentTutorialKey = new TutorialKey { ID = "900001", Step = DataCenter.mercTutorialStep - 1 };
        g.Hub.ChangeCharInfo();
        g.W.Host.RunFrames(1);
        var tiles = Char(g).roleSelectBtns;
        string Lv(int level) => DataMsg.GetLang("TIP_CHAR_UNLOCK_LV").Replace("{0}", level.ToString());
        // Ordered by slot from 1 to 3, hence the i - 1 in the loop. At level 9 slots 2 and 3 name
        // their unlock levels, while slot 1 has no level left to wait for and names the training.
        var expected = new[] { DataMsg.GetLang("TIP_CHAR_UNLOCK_TRAINING"), Lv(DataCenter.mercUnlock2), Lv(DataCenter.mercUnlock3) };
        // Printed font sizes and screen rectangles are read below, so the layout has to be brought
        // up to date with the new texts first.
        UISystem.Current.Layout();
        for (int i = 1; i <= 3; i++)
        {
            var unlock = tiles[i].unlockLabel;
            Assert.True(unlock.gameObject.activeInHierarchy, "tile " + i + " shows its lock");
            Assert.Equal(expected[i - 1], unlock.text);
            // A label can hold the right words and still be shrunk to fit its box. The printed
            // size catches a translation that is too long for the tile, and the message names the
            // language.
            Assert.True(unlock.printedFontSize >= 16, language + ": tile " + i + "'s \"" + unlock.text + "\" shrunk to " + unlock.printedFontSize);
        }

        // The selection frame of every tile (each shows it when selected) against the other tiles' names.
        foreach (var selected in tiles)
        {
            // The frame's rectangle is read from the toggle without selecting the tile, so one
            // pass compares every tile's frame with the names of all the others.
            var frame = selected.GetComponent<UIToggle>().activeSprite.screenRect;
            foreach (var t in tiles.Where(t => t != selected))
                Assert.False(Battle.BattleHudLayoutTests.Overlap(frame, t.roleName.screenRect),
                    selected.name + "'s selection frame " + frame + " covers " + t.name + "'s name " + t.roleName.screenRect);
        }
    }

    /// <summary>
    /// True when all four edges of inner lie at least margin within outer. With a margin of 6 and
    /// an outer span of 0 to 100, an inner span of 6 to 94 passes and 5 to 94 does not.
    /// </summary>
    static bool Inside(UIRect inner, UIRect outer, float margin) =>
        inner.x >= outer.x + margin && inner.xMax <= outer.xMax - margin && inner.y >= outer.y + margin && inner.yMax <= outer.yMax - margin;

    /// <summary>The mercenary pane's buttons and the equipment dialog's category tiles stand inside their frames with
    /// room to spare, not on the frame's edge.</summary>
    [Fact]
    public void Mercenary_buttons_and_equipment_tiles_keep_clear_of_their_frames_edges()
    {
        using var g = Open();
        var m = AddMerc(g);
        // The mercenary must stand in slot 1 before tile 1 is clicked; with the slot empty, the
        // click would lead to the choice screen and the pane measured below would not be shown.
        g.Archive.MercSeqID1 = m.SeqID;
        g.Hub.ChangeCharInfo();
        g.W.Click(Tile(g, 1));
        UISystem.Current.Layout();
        var merc = Char(g).MercGroup;
        var pane = Char(g).infoPanelMerc.GetComponent<UIWidget>().screenRect;
        // Misplaced rectangles are gathered and reported together at the end, so one run shows
        // them all. A hidden button still fails at once, since its position would mean nothing.
        var faults = new List<string>();
        foreach (var b in new[] { merc.goMercLevelUpBtn, merc.goMercExchangeBtn, merc.goMercClearBtn })
        {
            Assert.True(b.activeInHierarchy, b.name);
            var r = b.GetComponent<UIWidget>().screenRect;
            if (!Inside(r, pane, 6f)) faults.Add(b.name + " " + r + " on the edge of the mercenary pane " + pane);
        }

        g.W.Click(Char(g).EquipsPanel.equipsBtns[0].gameObject);
        var d = EquipDialog(g);
        Assert.True(d.gameObject.activeInHierarchy);
        UISystem.Current.Layout();
        // The dialog's frame is found by its object name, \"Panel\". First throws when no sprite
        // has that name, so renaming it breaks the test here.
        var frame = d.gameObject.GetComponentsInChildren<UISprite>().First(s => s.gameObject.name == "Panel").screenRect;
        foreach (var c in d.categoryBtns)
        {
            var r = c.GetComponent<UIWidget>().screenRect;
            if (!Inside(r, frame, 10f)) faults.Add(c.name + " " + r + " on the edge of the equipment dialog " + frame);
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>
    /// Sets the stock of qualities 1 to 5 of one equipment category to the same amount. SetGoods
    /// replaces the amount held and does not add to it, so 0 leaves the category without materials.
    /// </summary>
    static void StockMaterials(GrowthWorld g, string cat, int amount)
    {
        for (int q = 1; q <= 5; q++) g.SetGoods(EquipData.QueryMaterialID(cat, q), amount);
    }

    // (piece level, role level, coin, materials of each quality) -> (level after one click, coin after, message)
    [Theory]
    [InlineData(1, 10, 1000, 5, 2, 1000 - 100, null)]
    [InlineData(10, 10, 5000, 50, 10, 5000, "TIP_EQUIP_UP2")]
    [InlineData(10, 10, 0, 0, 10, 0, "TIP_EQUIP_UP2")]        // the level is tested before the coin
    [InlineData(11, 20, 5000, 0, 11, 5000, "TIP_EQUIP_UP4")]
    public void One_equipment_step_costs_coin_and_materials_or_is_refused_spending_nothing(int piece, int role, int coin, int mats,
        int levelAfter, int coinAfter, string message)
    {
        // The first row succeeds: a level 1 piece pays 100 coin and one material and reaches level
        // 2. In the second and third rows the piece has already reached the role level of 10. In
        // the last, 11 is below 20 and coin is plentiful, so the missing materials are what refuse
        // it.
        using var g = Open(role);
        g.Archive.RoleData.EquipLevel1 = piece;
        StockMaterials(g, "50001", mats);
        g.SetGoods(PropData.PropIDCoin, coin);
        g.W.Click(Char(g).EquipsPanel.equipsBtns[0].gameObject);
        var d = EquipDialog(g);
        Assert.True(d.gameObject.activeInHierarchy);
        // Setup and opening the dialog may have raised events of their own; clearing them ties the
        // CharInfo event checked below to the level-up itself.
        g.Events.Clear();
        g.W.Click(d.equipUpBtn);
        Assert.Equal(levelAfter, g.Archive.RoleData.EquipLevel1);
        Assert.Equal(coinAfter, g.Archive.Coin);
        if (message == null)
        {
            // The succeeding row has a level 1 piece, so this expects 5 - 1 = 4 left. Subtracting
            // the piece level matches the material cost of that row; a new row with a higher level
            // needs its own check.
            Assert.Equal(mats - piece, g.Archive.GetPropAmount("65101"));
            Assert.Contains("CharInfo", g.Events);
            Assert.Equal("Lv." + levelAfter, Char(g).EquipsPanel.equipsBtns[0].levelLabel.text);
        }
        else
        {
            // A refusal must leave the materials as untouched as the coin, so both the message and
            // the stock are checked.
            Assert.Equal(DataMsg.GetLang(message), g.ConfirmText);
            Assert.Equal(mats, g.Archive.GetPropAmount("65101"));
        }
    }

    [Fact]
    public void Level_up_to_the_limit_stops_at_the_role_level_and_a_mercenary_is_capped_by_its_own_level()
    {
        using var g = Open(6);
        // Materials and coin are far more than five steps need, so the role level of 6 is what
        // stops the run.
        StockMaterials(g, "50002", 100);
        g.SetGoods(PropData.PropIDCoin, 100000);
        g.W.Click(Char(g).EquipsPanel.equipsBtns[1].gameObject);
        g.W.Click(EquipDialog(g).equipUpMaxBtn);
        Assert.Equal(6, g.Archive.RoleData.EquipLevel2);
        // Stopping at the limit after at least one step is a success, not a refusal, so no message
        // may appear.
        Assert.Null(g.ConfirmText);
        // A step is priced by the level it starts from. Going from 1 to 6 therefore pays for
        // levels 1, 2, 3, 4 and 5, and the price of level 6 is not part of the sum.
        int spent = Enumerable.Range(1, 5).Sum(EquipData.QueryEquipUpCoin);
        Assert.Equal(100000 - spent, g.Archive.Coin);
        Assert.False(Char(g).EquipsPanel.equipsBtns[1].goHasNew.activeSelf);
        // The dialog is closed first because the next clicks go to the screen behind it.
        g.W.Click(EquipDialog(g).goDismissBtn);

        // a level-3 mercenary in slot 1: its pieces stop at 3 although the player is level 6
        var merc = AddMerc(g, "7700101", 3);
        g.Archive.MercSeqID1 = merc.SeqID;
        g.Hub.ChangeCharInfo();
        g.W.Click(Tile(g, 1));
        Assert.Same(Char(g).MercGroup, Char(g).CurrentChar);
        g.W.Click(Char(g).EquipsPanel.equipsBtns[1].gameObject);
        g.W.Click(EquipDialog(g).equipUpMaxBtn);
        Assert.Equal(3, merc.EquipLevel2);
        // The same button and category now act on the selected mercenary, so the player's own
        // piece must still be at 6.
        Assert.Equal(6, g.Archive.RoleData.EquipLevel2);
    }

    [Fact]
    public void Equip_now_after_buying_a_weapon_opens_the_hand_choice_and_later_leaves_it_unequipped()
    {
        using var g = Open();
        var d = g.Ui.equipDialog;
        var w = g.AddWeapon("1100101", 1);
        // The weapon's SeqID goes along with its WeaponID because several owned weapons can share
        // one WeaponID; the SeqID tells which of them to equip.
        g.Ui.ShowEquipDialog("", DataMsg.GetLang("TIP_BUY_CHECK_SUCC1"), EquipConfirmDialog.EquipTypes.EquipWeapon, w.WeaponID, w.SeqID);
        g.W.Host.RunFrames(1);
        g.W.Click(d.goEquipLaterBtn);
        Assert.False(d.gameObject.activeSelf);
        // Later just closes the dialog; the weapon stays owned and unequipped, which lets the same
        // one be offered again below.
        Assert.False(w.Equip);

        g.Ui.ShowEquipDialog("", "", EquipConfirmDialog.EquipTypes.EquipWeapon, w.WeaponID, w.SeqID);
        Assert.Equal(DataMsg.GetLang("TIP_BUY_CHECK_SUCC1"), d.contentLabel.text);   // an empty text keeps the last one
        g.W.Click(d.goEquipNowBtn);
        Assert.False(d.gameObject.activeSelf);
        // Equip now does not pick a hand by itself. It leads to the hand dialog of the warehouse's
        // weapon page, and the weapon becomes the main one when the main-hand button is clicked
        // there.
        var hand = g.WareHouse.WeaponGroup.handDialog;
        Assert.True(hand.gameObject.activeInHierarchy);
        g.W.Click(hand.goMainBtn);
        Assert.Equal(w.SeqID, g.Hub.GetMainWeaponArchive().SeqID);
    }

    [Fact]
    public void The_shared_confirm_dialog_forgets_a_handler_once_ok_or_close_was_pressed()
    {
        using var g = Open();
        int runs = 0;
        g.Ui.ShowConfirmDialog("", "x", _ => runs++);
        g.W.Click(g.Confirm.goOkBtn);
        g.Ui.ShowConfirmDialog("y");
        g.W.Click(g.Confirm.goOkBtn);
        g.Ui.ShowConfirmDialog("", "z", _ => runs++);
        g.W.Click(g.Confirm.goCloseBtn);
        g.Ui.ShowConfirmDialog("w");
        g.W.Click(g.Confirm.goOkBtn);
        // Traced through: the first OK runs its handler, giving 1. The second dialog has no
        // handler, so a leftover one would make it 2. Close must not run the third handler, and
        // the fourth OK must not find it still waiting.
        Assert.Equal(1, runs);
    }

    static PanelMercSelect Select(GrowthWorld g) => g.Ui.GetComponent<PanelMercSelect>();

    [Fact]
    public void Choosing_a_mercenary_fills_the_slot_and_raises_the_team_events_and_a_stale_mark_never_counts()
    {
        using var g = Open();
        g.Archive.MercSeqID1 = "";
        // Removing the unplaced mercenaries of the starting archive leaves the two added below as
        // known candidates.
        foreach (var m in g.Archive.MercDatas.Values.ToList()) if (!m.Equip) g.Archive.CostMerc(m.SeqID);
        var a = AddMerc(g, "7700101", 2);
        var b = AddMerc(g, "7700201", 2);
        b.IsSelected = true;                      // a mark left behind by another screen
        g.Hub.ChangeCharInfo();
        g.W.Click(Tile(g, 1));
        var s = Select(g);
        // Opening the choice screen clears marks left on the records. Otherwise the battle button
        // would show with a mercenary the player had not tapped here.
        Assert.False(b.IsSelected);
        Assert.False(s.goBattleBtn.activeSelf);
        Assert.Equal(DataMsg.GetLang("TIP_NO_EQUIPED"), s.inSlotName.text);

        // The cell is found by its record, so the test does not depend on the order in which the
        // grid lists the mercenaries.
        var cell = GrowthWorld.Cells<GridItemMerc>(s.mercGroup).First(c => c.dataArchive == a);
        g.W.Click(cell.goSelectBtn);
        Assert.True(s.goBattleBtn.activeSelf);
        // The slot is empty, so there is no one to compare the picked mercenary with.
        Assert.False(s.goCompareBtn.activeSelf);
        g.Events.Clear();
        g.W.Click(s.goBattleBtn);
        Assert.Equal(a.SeqID, g.Archive.MercSeqID1);
        // The record's team number has to agree with the archive's slot field; both are checked
        // because either could be changed without the other.
        Assert.Equal(MercDataArchive.MercNoInTeam.No1, a.EquipNo);
        Assert.Contains("WareHouse:" + WareHouseChanges.MercAddRemove, g.Events);
        Assert.Contains("CharInfo", g.Events);
        Assert.Equal(PanelStack.CharInfo, g.W.Current);
        Assert.Same(Char(g).MercGroup, Char(g).CurrentChar);

        // take it out again: the slot empties, the player is selected, the team events follow
        g.Events.Clear();
        g.W.Click(Char(g).MercGroup.goMercClearBtn);
        // A cleared slot holds an empty string, not null, the same value the tests write to empty
        // a slot.
        Assert.Equal("", g.Archive.MercSeqID1);
        Assert.False(a.Equip);
        Assert.Same(Char(g).PlayerGroup, Char(g).CurrentChar);
        Assert.Contains("WareHouse:" + WareHouseChanges.MercAddRemove, g.Events);
    }

    // cards owned (66101, 66102, 66103) with card values 100, 500, 2000 and a need of 2350 -> cards spent, experience
    [Theory]
    [InlineData(5, 3, 1, 4, 0, 1, 2400)]
    [InlineData(2, 3, 1, 0, 1, 1, 2500)]      // a spare middle card stands in for the short small ones
    [InlineData(5, 0, 0, 24, 0, 0, 2400)]     // nothing spare: the cards are short
    public void The_level_up_cost_takes_the_largest_cards_first_with_integer_division(int h1, int h2, int h3, int c1, int c2, int c3, int exp)
    {
        using var g = Open();
        var m = AddMerc(g, "7700101", 1);
        var row = g.Hub.GetMercData(m);
        while (row.NextExp(m.Level) < 2350) m.Level++;
        // The loop above raised the level until one level needs at least 2350 experience. Setting
        // Exp to the surplus leaves a need of exactly 2350 whatever the table holds. First row:
        // one 2000 card leaves 350, no 500 card fits whole, three 100 cards leave 50, and that
        // takes a fourth, so 2400 is paid in.
        m.Exp = row.NextExp(m.Level) - 2350;
        g.SetGoods("66101", h1); g.SetGoods("66102", h2); g.SetGoods("66103", h3);
        var cost = PanelMercUp.QueryLevelUpCost(m);
        Assert.Equal((c1, c2, c3, exp), (cost.CostAmount1, cost.CostAmount2, cost.CostAmount3, cost.CostTotalExp));
        // Only the small cards can fall short in these rows. In the third, 24 are asked for and 5
        // are held, so the cost is still worked out in full but reported as not affordable.
        Assert.Equal(h1 >= c1, PanelMercUp.IsExpCardEnough(cost));
        Assert.Equal(WeaponQuality.QueryLevelUpCoin(m.Level), cost.CostLevelUpCoin);
    }

    /// <summary>
    /// Places the mercenary in slot 1, selects it and opens its level-up screen. The character
    /// screen must be showing and slot 1 unlocked. The order matters, because the level-up button
    /// belongs to the pane of the selected character. The panel returned stays usable after going
    /// back, and the star-up tests rely on that.
    /// </summary>
    static PanelMercUp OpenMercUp(GrowthWorld g, MercDataArchive m)
    {
        g.Archive.MercSeqID1 = m.SeqID;
        g.Hub.ChangeCharInfo();
        g.W.Click(Tile(g, 1));
        g.W.Click(Char(g).MercGroup.goMercLevelUpBtn);
        Assert.Equal(PanelStack.MercUp, g.W.Current);
        return g.Ui.GetComponent<PanelMercUp>();
    }

    [Fact]
    public void A_mercenary_level_up_spends_cards_and_coin_and_never_passes_its_star_cap_or_the_player()
    {
        using var g = Open(8);
        var m = AddMerc(g, "7700101", 7);      // star 1: cap 10, player level 8
        g.SetGoods("66103", 50);
        g.SetGoods(PropData.PropIDCoin, 100000);
        var up = OpenMercUp(g, m);
        Assert.True(up.goLevelUpRoot.activeSelf);
        // The cost is read before the click, since the level changes with it and the price depends
        // on the level.
        var cost = PanelMercUp.QueryLevelUpCost(m);
        g.W.Click(up.goLevelUpBtn);
        Assert.Equal(8, m.Level);              // a 2000-experience card could carry it further
        // Experience left over from a large card must stay below what the next level needs, or the
        // mercenary would hold a full level it may not take.
        Assert.True(m.Exp < g.Hub.GetMercData(m).NextExp(m.Level));
        Assert.Equal(100000 - cost.CostLevelUpCoin, g.Archive.Coin);
        Assert.Equal(50 - cost.CostAmount3, g.Archive.GetPropAmount("66103"));

        // The mercenary now equals the player's level of 8. Star 1 would allow 10, so this refusal
        // comes from the player's level.
        g.W.Click(up.goLevelUpBtn);
        Assert.Equal(DataMsg.GetLang("TIP_MERC_UP1"), g.ConfirmText);
        Assert.Equal(8, m.Level);
        Assert.False(PanelMercUp.IsMercLevelUpEnable(m));
    }

    [Fact]
    public void Star_up_at_the_cap_consumes_the_picked_spares_only_when_the_star_rose()
    {
        // Level 60 keeps the player's level out of the way, so the star's cap of 10 is the limit
        // reached.
        using var g = Open(60);
        var target = AddMerc(g, "7700101", 10);          // star 1 at its cap of 10
        var spare = AddMerc(g, "7700101", 1);
        var up = OpenMercUp(g, target);
        Assert.False(up.goLevelUpRoot.activeSelf);
        Assert.True(up.goStarUpRoot.activeSelf);
        // The star-up button stays hidden until the needed spares are picked; with none picked
        // there is nothing to pay with.
        Assert.False(up.goStarUpBtn.activeSelf);
        g.W.Click(up.goStarUpAddBtn1);
        var picker = up.starUpSelecter;
        Assert.True(picker.gameObject.activeInHierarchy);
        // Single also proves that the picker leaves out the target itself, which is of the same
        // kind as the spare.
        var cell = GrowthWorld.Cells<GridItemMerc>(picker.mercGroup).Single();
        Assert.Same(spare, cell.dataArchive);
        g.W.Click(cell.goSelectBtn);
        g.W.Click(picker.goOkBtn);
        Assert.True(up.goStarUpBtn.activeSelf);
        g.W.Click(up.goStarUpBtn);
        // Rising a star changes the MercID on the same record, so its SeqID, and with it the slot,
        // stays valid.
        Assert.Equal("7700102", target.MercID);
        Assert.False(g.Archive.MercDatas.ContainsKey(spare.SeqID));
        Assert.True(up.goLevelUpRoot.activeSelf);        // the cap rose with the star

        // a star with no next row: nothing is consumed
        var top = AddMerc(g, "7700101", 1);
        var topSpare = AddMerc(g, "7700101", 1);
        // Both records get the same ID so that the second still counts as a spare of the first,
        // which the picker demands.
        top.MercID = "7700199"; topSpare.MercID = "7700199";
        top.Level = WeaponQuality.QueryMaxLevel(99);
        g.Archive.MercSeqID1 = top.SeqID;
        // The level-up button sits on the character screen, so that has to be showing again. Tile
        // 1 is still selected from before, so no tile click is needed.
        g.W.Click(up.goBackBtn);
        g.Hub.ChangeCharInfo();
        g.W.Click(Char(g).MercGroup.goMercLevelUpBtn);
        Assert.True(up.goStarUpRoot.activeSelf);
        g.W.Click(up.goStarUpAddBtn1);
        g.W.Click(GrowthWorld.Cells<GridItemMerc>(picker.mercGroup).Single().goSelectBtn);
        g.W.Click(picker.goOkBtn);
        g.W.Click(up.goStarUpBtn);
        Assert.Equal("7700199", top.MercID);
        Assert.True(g.Archive.MercDatas.ContainsKey(topSpare.SeqID));
        // The failed star-up must drop the pick as well as keep the spare, or the mark would
        // remain on the record.
        Assert.False(topSpare.IsSelected);
    }

    [Fact]
    public void A_mercenary_picked_on_the_choice_screen_and_left_there_is_no_pick_of_the_star_up_picker()
    {
        using var g = Open(60);
        var target = AddMerc(g, "7700101", 10);          // star 1 at its cap: one spare of its kind is spent
        var x = AddMerc(g, "7700101", 1);
        var y = AddMerc(g, "7700101", 1);
        var up = OpenMercUp(g, target);
        g.W.Click(up.goBackBtn);
        // on the choice screen the player taps X, then goes back without placing it
        g.W.Click(Char(g).MercGroup.goMercExchangeBtn);
        Assert.Equal(PanelStack.MercSelect, g.W.Current);
        var s = Select(g);
        // The tap marks X on its record. Leaving by the back button places no one, so the mark is
        // what could leak into the star-up picker.
        g.W.Click(GrowthWorld.Cells<GridItemMerc>(s.mercGroup).First(c => c.dataArchive == x).goSelectBtn);
        Assert.True(x.IsSelected);
        g.W.Click(s.goBackBtn);
        Assert.Equal(PanelStack.CharInfo, g.W.Current);

        g.W.Click(Char(g).MercGroup.goMercLevelUpBtn);
        g.W.Click(up.goStarUpAddBtn1);
        var picker = up.starUpSelecter;
        var cells = GrowthWorld.Cells<GridItemMerc>(picker.mercGroup);
        // Both sides are sorted by SeqID, so the check is about which spares are offered and not
        // about their order.
        Assert.Equal(new[] { x, y }.OrderBy(r => r.SeqID), cells.Select(c => c.dataArchive).OrderBy(r => r.SeqID));
        Assert.All(cells, c => Assert.False(c.goSelectTip.activeSelf, c.dataArchive.SeqID + " shows as picked"));
        Assert.Equal("0", picker.selectedLabel.text);
        g.W.Click(cells.First(c => c.dataArchive == y).goSelectBtn);
        Assert.Equal("1", picker.selectedLabel.text);
        // Had X's old mark counted, this list would hold two records and the star-up could spend
        // the wrong one.
        Assert.Equal(new[] { y }, picker.SelectedArchives);
        // a second opening goes on with the pick made here
        g.W.Click(picker.goOkBtn);
        g.W.Click(up.goStarUpAddBtn2);
        Assert.Equal("1", picker.selectedLabel.text);
        g.W.Click(picker.goOkBtn);
        g.W.Click(up.goStarUpBtn);
        Assert.Equal("7700102", target.MercID);
        // Just the spare picked in the picker is spent; X, tapped on the other screen, must
        // survive.
        Assert.False(g.Archive.MercDatas.ContainsKey(y.SeqID));
        Assert.True(g.Archive.MercDatas.ContainsKey(x.SeqID));
    }

    [Fact]
    public void Opening_the_team_screen_runs_its_offers_and_a_mercenary_tile_speaks()
    {
        // Open is not used here: the offer order has to be set before the screen is entered, and
        // Open would close the posters before they could be checked.
        using var g = new GrowthWorld();
        g.Archive.CurrentTutorialKey = new TutorialKey();
        g.Archive.RoleData.RoleLevel = 30;
        CloudUtil.instance.GetDefaultTriggerData().S5_Team_Enter_Order = "7";      // the supply pack
        g.W.Click(g.Ui.GetComponent<PanelMain>().charInfoBtn);
        g.W.Host.RunFrames(2);
        Assert.Equal(PanelStack.CharInfo, g.W.Current);
        var shown = Engine.Object.FindObjectsOfType<SmartPosterItem>(false).Where(p => p.gameObject.activeInHierarchy).ToList();
        Assert.Contains(shown, p => p.PosterID == SmartPosterItemIDs.PayID12_Supply);
        g.ClosePosters();

        var m = AddMerc(g, "7700201", 3);
        g.Archive.MercSeqID1 = m.SeqID;
        g.Hub.ChangeCharInfo();
        g.W.Click(Tile(g, 1));
        // The event name is built from the ID of the mercenary's table row, 77002 for MercID
        // 7700201, so its stars share one voice. The next line pins the literal name.
        Assert.Equal("Event_" + g.Hub.GetMercData(m).ID + "Voice", AudioManager.LastEvent);
        Assert.Equal("Event_77002Voice", AudioManager.LastEvent);
        g.W.Click(Tile(g, 0));                       // the player's tile says nothing
        Assert.Equal("Event_77002Voice", AudioManager.LastEvent);
    }

    [Theory]
    [InlineData(5)]      // below the star's cap
    [InlineData(10)]     // at the cap of star 1: the next level still shows what it brings
    public void The_mercenary_level_up_screen_shows_what_the_next_level_adds(int level)
    {
        using var g = Open(60);
        var m = AddMerc(g, "7700101", level);
        var up = OpenMercUp(g, m);
        var row = g.Hub.GetMercData(m);
        // The expected gain is the stat at level + 1 minus the stat at level. At level 10 that
        // asks for level 11, past the cap of star 1, and the row must still give a larger value.
        foreach (var (label, diff) in new[] { (up.hpDiffLabel, row.P1Hp(level + 1) - row.P1Hp(level)),
                     (up.defDiffLabel, row.P3Def(level + 1) - row.P3Def(level)), (up.attackDiffLabel, row.P2Attk(level + 1) - row.P2Attk(level)) })
        {
            Assert.True(diff > 0);
            Assert.True(label.gameObject.activeInHierarchy, label.gameObject.Path + " is hidden at level " + level);
            Assert.Equal("+" + diff, label.text);
        }
    }

    /// <summary>
    /// Takes the rows in use and sorts them from the highest Y down, which is the order the player
    /// reads. The grid's own list may hold inactive rows, so it is not compared directly.
    /// </summary>
    static List<EquipDropLevelItem> DropRows(EquipUpDialog d)
        => d.GoLevelGrid.GridItems.Where(r => r.activeSelf).OrderByDescending(r => r.transform.localPosition.Y)
            .Select(r => r.GetComponent<EquipDropLevelItem>()).ToList();

    [Fact]
    public void The_equipment_pop_up_lists_the_drop_levels_of_the_chosen_material_and_an_open_one_leads_to_the_level_map()
    {
        using var g = Open(30);
        g.Archive.RoleData.EquipLevel1 = 11;                       // two materials: quality 1 and quality 2
        // Unlocking 81105 while 81110 stays locked gives the list one row of each state to check.
        g.Hub.ForceUnlock("81105");
        g.W.Click(Char(g).EquipsPanel.equipsBtns[0].gameObject);
        var d = EquipDialog(g);
        // the first material is chosen on entry: every level that always drops it, in table order, open ones enterable
        var first = g.Hub.GetPropData(EquipData.QueryMaterialID("50001", 1));
        Assert.Same(first, d.SelectedMaterialData);
        Assert.Equal(first.Name, d.materialName.text);
        var rows = DropRows(d);
        Assert.Equal(first.ProduceLevels.Keys, rows.Select(r => r.levelData.ID));
        Assert.Contains("81105", first.ProduceLevels.Keys);
        Assert.Contains("81110", first.ProduceLevels.Keys);
        foreach (var r in rows)
        {
            Assert.Equal(r.levelData.GetHardDsp() + " · " + r.levelData.Name, r.levelName.text);    // two names, set apart
            // A level with no archive entry yields null here and counts as locked.
            bool open = g.Archive.GetLevelArchive(r.levelData.ID, false)?.UnLock == true;
            Assert.Equal(open, r.goGoLevelBtn.GetComponent<UIButton>().isEnabled);
        }
        // a locked level's button takes no touch
        var locked = rows.First(r => r.levelData.ID == "81110");
        // A disabled look is not enough: without a collider the button cannot be hit at all.
        Assert.False(locked.goGoLevelBtn.GetComponent<UIWidget>().collider);

        // the second material's list
        g.W.Click(d.materialRows[1].transform.Find("Bg").gameObject);
        var second = g.Hub.GetPropData(EquipData.QueryMaterialID("50001", 2));
        Assert.Same(second, d.SelectedMaterialData);
        Assert.Equal(second.ProduceLevels.Keys, DropRows(d).Select(r => r.levelData.ID));
        g.W.Click(d.materialRows[0].transform.Find("Bg").gameObject);

        // Hard mode 2 and Dungeon are set on purpose, so that the 1 and Normal found after the
        // click can only come from the button resetting them for the chosen level.
        g.Archive.RoleData.LevelHardNormal = 2;
        g.Hub.GameMode = BattleGameModes.Dungeon;
        var open81105 = DropRows(d).First(r => r.levelData.ID == "81105");
        g.W.Click(open81105.goGoLevelBtn);
        Assert.False(d.gameObject.activeInHierarchy);
        Assert.Equal(PanelStack.LevelSelect, g.W.Current);
        Assert.Equal(BattleGameModes.Normal, g.Hub.GameMode);
        Assert.Equal(1, g.Archive.RoleData.LevelHardNormal);
        Assert.Equal("81105", g.Archive.RoleData.GetSelectLevelID());
    }
}
