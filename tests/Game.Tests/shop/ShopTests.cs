/*
 * Clicks through the shop's tabs and checks what each page lists, charges, grants and shows
 * afterwards. Most tests start with OpenShop, reach a page through Tab, set the balance to the
 * price or one below it, click a buy button and read the archive. The hot deal test moves the
 * world's clock and runs frames so that the page notices it. The last tests measure sizes and
 * positions on the screen: the scrolled pack list, weapon pictures and the pictures in reward
 * cells.
 */
using Engine;
using Game;

namespace Game.Tests.Shop;

public class ShopTests
{
    /// <summary>
    /// Checks that the shop is the current panel and lets two frames pass, so its first page is in
    /// place before a test reads it.
    /// </summary>
    static ShopWorld OpenShop()
    {
        var s = new ShopWorld();
        s.Click(s.Main.shopBtn);
        Assert.Equal(PanelStack.Shop, s.W.Current);
        s.Frames(2);
        return s;
    }

    /// <summary>
    /// The enum value is used as the index, so the order of the buttons must match the order of
    /// EnterToggleType.
    /// </summary>
    static GameObject Tab(ShopWorld s, PanelShop.EnterToggleType t) => s.Shop.goShopCategoryBtns[(int)t];

    /// <summary>
    /// Puts the visible cells in reading order by their place on the screen, top row first and then
    /// left to right. The order checks therefore test what the player sees and not the order of the
    /// grid's own list.
    /// </summary>
    static List<WeaponGridItem> ShownWeapons(ShopWeapon page)
        => page.Grid.GridItems.Where(r => r.activeSelf).OrderByDescending(r => r.transform.localPosition.Y)
            .ThenBy(r => r.transform.localPosition.X).Select(r => r.GetComponent<WeaponGridItem>()).ToList();

    [Fact]
    public void The_shop_opens_on_the_hot_deal_and_each_tab_shows_only_its_page_a_pending_tab_shows_once()
    {
        using var s = OpenShop();
        var shop = s.Shop;
        // Listed in the order of the tab buttons, so one index stands for both a button and its
        // page.
        var pages = new ShopCategoryBase[] { shop.HotSellGroup, shop.PackGroup, shop.WeaponGroup, shop.SkinGroup, shop.MercGroup, shop.MagicGroup };
        void OnlyShown(int i)
        {
            for (int n = 0; n < 6; n++) Assert.Equal(n == i, pages[n].goActiveItems[0].activeInHierarchy);
        }
        OnlyShown(0);
        // Runs from the last tab down to the first, so that each click changes the page; starting
        // at 0 would first click the tab that is already open.
        for (int i = 5; i >= 0; i--)
        {
            s.Click(shop.goShopCategoryBtns[i]);
            OnlyShown(i);
            Assert.True(shop.goShopCategoryBtns[i].GetComponent<UIToggle>().value);
        }
        // Set while the shop is open, the pending tab counts at the next opening only: the first
        // return shows page 2, the second is back at page 0.
        shop.SetSpecialToggle(2);
        s.Click(shop.backBtn);
        s.Click(s.Main.shopBtn);
        OnlyShown(2);
        s.Click(shop.backBtn);
        s.Click(s.Main.shopBtn);
        OnlyShown(0);
        shop.SetSpecialToggle(6);                                   // no such tab: ignored, logged
        Assert.Null(shop.specialToggle);
        Assert.True(s.W.Log.Contains("商店分类按钮设定不足错误！6/6"));
    }

    [Fact]
    public void The_weapon_page_lists_by_type_strongest_first_and_a_repeated_type_click_reloads_nothing()
    {
        using var s = OpenShop();
        s.Click(Tab(s, PanelShop.EnterToggleType.Weapon));
        var page = s.Shop.WeaponGroup;
        var all = ShownWeapons(page);
        Assert.NotEmpty(all);
        // Powers are compared as whole numbers, so 120.9 and 120.2 both count as 120 and may stand
        // in either order.
        var powers = all.Select(c => (int)MathF.Floor(c.weaponStarData.WeaponBaseData.P0Power)).ToList();
        Assert.Equal(powers.OrderByDescending(p => p), powers);
        // every row shown is a hand weapon on sale now; its price label is the table's price
        foreach (var c in all)
        {
            var row = s.Hub.GetShopWeapon(c.weaponStarData.WeaponID);
            Assert.True(row.MatchSale());
            Assert.Equal(" x" + DataMsg.Amount(row.Price), c.priceLabel.text);
        }
        // Button 0 is the type already shown, so clicking it must leave the load count alone,
        // while the click on another type raises it by exactly one.
        int loads = page.LoadCount;
        s.Click(page.goWeaponCategoryBtns[0]);
        Assert.Equal(loads, page.LoadCount);
        s.Click(page.goWeaponCategoryBtns[2]);                       // snipers
        Assert.Equal(loads + 1, page.LoadCount);
        var snipers = ShownWeapons(page);
        Assert.NotEmpty(snipers);
        Assert.All(snipers, c => Assert.Equal(WeaponTypes.Snipe, c.weaponStarData.WeaponBaseData.WeaponType));
        // Strictly fewer cells than before shows that the type really narrows the list.
        Assert.True(snipers.Count < all.Count);
    }

    [Fact]
    public void Buying_a_weapon_for_coin_spends_the_price_grants_it_and_ok_puts_it_in_the_main_hand_a_shortage_spends_nothing()
    {
        using var s = OpenShop();
        s.Click(Tab(s, PanelShop.EnterToggleType.Weapon));
        // The test pays in coins, so it needs a weapon whose price type is coin; First fails if
        // the page lists none.
        var cell = ShownWeapons(s.Shop.WeaponGroup).First(c => s.Hub.GetShopWeapon(c.weaponStarData.WeaponID).PriceType == PropData.PropIDCoin);
        var row = s.Hub.GetShopWeapon(cell.weaponStarData.WeaponID);
        int owned = s.Archive.WeaponDatas.Count;

        // One coin short, so a check that lets the purchase through one coin early would be
        // caught.
        s.SetCoins(row.Price - 1);
        s.Click(cell.goBuyBtn);
        Assert.Equal(row.Price - 1, s.Archive.Coin);
        Assert.Equal(owned, s.Archive.WeaponDatas.Count);
        Assert.True(s.Confirm.IsShown || GlobalPosterUtils.Instance.IsPosterSetRunning());
        // The shortage shows either a poster or the confirm dialog. When ClosePosters reports that
        // it closed nothing, the confirm dialog is the one in the way.
        if (!s.ClosePosters()) s.Click(s.Confirm.goCloseBtn);

        // The ten extra coins tell a purchase that takes the price from one that merely empties
        // the balance.
        s.SetCoins(row.Price + 10);
        s.Click(cell.goBuyBtn);
        Assert.Equal(10, s.Archive.Coin);
        Assert.Equal(owned + 1, s.Archive.WeaponDatas.Count);
        var equip = s.W.Ui.equipDialog;
        Assert.Equal(DataMsg.GetLang("TIP_BUY_CHECK_SUCC1"), equip.contentLabel.text);
        // The equip button leads to the warehouse, whose hand dialog asks which hand gets the
        // weapon; only the click there changes the main weapon.
        s.Click(equip.goEquipNowBtn);
        s.Click(s.W.Ui.GetComponent<PanelWareHouse>().WeaponGroup.handDialog.goMainBtn);
        Assert.Equal(row.WeaponID, s.Hub.GetMainWeaponArchive().WeaponID);
    }

    [Fact]
    public void Buying_a_skin_grants_and_wears_it_and_the_skin_page_then_shows_it_owned()
    {
        using var s = OpenShop();
        s.Click(Tab(s, PanelShop.EnterToggleType.Skin));
        var cells = s.W.Find<ShopSkin>().goSkin.GetComponentsInChildren<GridItemSkin>(false);
        // A visible buy button marks a skin that is not owned yet, and the price must be in
        // diamonds because that is the balance set next.
        var cell = cells.First(c => c.goBuyBtn.activeSelf && c.skinData.PriceType == PropData.PropIDDiamond);
        s.SetDiamonds(cell.skinData.Price);
        s.Click(cell.goBuyBtn);
        Assert.Equal(0, s.Archive.Diamond);
        Assert.NotNull(s.Archive.GetSkinArchive(cell.skinData.ID, true));
        s.Click(s.W.Ui.equipDialog.goEquipNowBtn);
        Assert.Equal(cell.skinData.ID, s.Archive.SkinID);
        // The cell is the one found before the purchase, so the page must refresh it in place,
        // without being opened again.
        Assert.False(cell.goBuyBtn.activeSelf);
        Assert.True(cell.goHasBuy.activeSelf);
    }

    [Fact]
    public void The_hot_deal_moves_on_by_one_row_at_the_end_of_its_twelve_hours_however_long_the_player_was_away()
    {
        using var s = OpenShop();
        var hot = s.Shop.HotSellGroup;
        var role = s.Archive.RoleData;
        // The stamp marks when the current offer began, in seconds. An offer lasts 43200 seconds,
        // which is twelve hours.
        int start = role.HotSellReadyTime;
        Assert.True(start > 0);
        int count = role.HotSellCount;
        string first = hot.weaponItem.weaponStarData.WeaponID;

        // One second before the end nothing may change yet.
        s.W.UtcNow = s.W.UtcNow.AddSeconds(43199);
        s.Frames(70);
        Assert.Equal(count, role.HotSellCount);
        // The last eight characters are the hh:mm:ss part; the label may carry other text in front
        // of it.
        Assert.Equal("00:00:01", hot.coolDownLabel.text[^8..]);
        s.W.UtcNow = s.W.UtcNow.AddSeconds(1);
        s.Frames(70);
        Assert.Equal(count + 1, role.HotSellCount);
        // When the end is met on the second, the new offer starts where the old one stopped.
        Assert.Equal(start + 43200, role.HotSellReadyTime);
        Assert.NotEqual(first, hot.weaponItem.weaponStarData.WeaponID);

        // Three days cover six offers, yet the count rises by one and the new offer starts at the
        // refresh, with its full twelve hours ahead.
        s.W.UtcNow = s.W.UtcNow.AddDays(3);                          // away for three days
        s.Frames(70);
        Assert.Equal(count + 2, role.HotSellCount);
        Assert.Equal(DataCenter.SecondsSince(), role.HotSellReadyTime);
        Assert.Equal("12:00:00", hot.coolDownLabel.text[^8..]);
    }

    /// <summary>
    /// The first row shows the rounding: 999 x 0.75 = 749.25 gives 749. The last guards precision:
    /// 0.7f lies just under 0.7, so the product worked out in double is about 8959.9998 and would
    /// round down to 8959, while float arithmetic gives 8960.
    /// </summary>
    [Theory]
    [InlineData(999, 0.75f, 749)]
    [InlineData(8000, 0.8f, 6400)]
    [InlineData(12800, 0.7f, 8960)]
    public void The_hot_deal_price_is_the_discounted_price_rounded_down(int price, float discount, int expected)
        => Assert.Equal(expected, ShopHotSell.OfferPrice(price, discount));

    [Fact]
    public void Buying_the_hot_deal_charges_the_discounted_price_shown_on_its_button()
    {
        using var s = OpenShop();
        var hot = s.Shop.HotSellGroup;
        var offer = s.Hub.GetDefaultHotSellData();
        var row = s.Hub.GetShopWeapon(offer.PropID);
        // The expected price comes from the same OfferPrice that the theory above pins down, and
        // is then held against both the label and the amount charged.
        int price = ShopHotSell.OfferPrice(row.Price, offer.Discount);
        Assert.Equal(" x" + DataMsg.Amount(price), hot.weaponItem.priceLabel.text);
        Assert.Equal(" x" + DataMsg.Amount(row.Price), hot.weaponItem.priceOrigLabel.text);
        // The balance is set to exactly the discounted price in the row's own currency, so an end
        // balance of 0 proves that neither more nor less was taken.
        if (PropData.IsCoin(row.PriceType)) s.SetCoins(price); else s.SetDiamonds(price);
        s.Click(hot.weaponItem.goBuyBtn);
        Assert.Equal(0, PropData.IsCoin(row.PriceType) ? s.Archive.Coin : s.Archive.Diamond);
        Assert.True(s.Archive.HasWeapon(offer.PropID, false));
    }

    [Fact]
    public void The_weapon_detail_shows_level_one_and_level_sixty_stats_and_closes()
    {
        using var s = OpenShop();
        var hot = s.Shop.HotSellGroup;
        s.Click(hot.weaponItem.goDetailBtn);
        var d = s.W.Find<WeaponShopDialog>();
        Assert.True(d.gameObject.activeInHierarchy);
        var w = hot.weaponItem.weaponStarData.WeaponBaseData;
        Assert.Equal("Lv.60", d.levelMaxLabel.text);
        Assert.Equal(Num.G7(w.P1Attack), d.attkLabel1.text);
        Assert.Equal(w.P1AttackOnLevel(60).ToString("0.##", Num.Inv), d.attkLabel2.text);
        Assert.Equal(w.P4MagOnLevel(60).ToString(Num.Inv), d.magLabel2.text);
        // A shorter reload fills the bar further: with a maximum of 4 and a reload of 1 the value
        // is (4 - 1) / 4 = 0.75. The clamp keeps a reload above the maximum at 0.
        Assert.Equal(Math.Clamp((d.reloadMax - w.P5Reload) / d.reloadMax, 0, 1), d.reloadSlider1.value, 3);
        s.Click(d.goCloseBtn);
        Assert.False(d.gameObject.activeInHierarchy);
    }

    /// <summary>
    /// Rank 0 gives the same sprite as rank 5, while 1 to 5 climb from D to S.
    /// </summary>
    [Theory]
    [InlineData(0, "RankS")]
    [InlineData(1, "RankD")]
    [InlineData(4, "RankA")]
    [InlineData(5, "RankS")]
    public void Rank_sprites(int rank, string sprite) => Assert.Equal(sprite, WeaponQuality.QueryRankName(rank));

    [Fact]
    public void A_diamond_pack_with_too_few_diamonds_spends_nothing_and_with_enough_grants_its_items()
    {
        using var s = OpenShop();
        s.Click(Tab(s, PanelShop.EnterToggleType.Pack));
        var cells = s.W.Find<ShopPack>().goPack.GetComponentsInChildren<PackGridItem>(false);
        // A month card pack must not be listed once the card has a buy history.
        Assert.DoesNotContain(cells, c => c.packData.PayID == PayData.PayID7_MonthCard_Y3000 && SmartPosterItem.HasBuyHistory(c.packData.PayID));
        var cell = cells.First(c => !c.packData.IsCashPay);
        var p = cell.packData;
        s.ScrollTo(cell.goBuyBtn);
        s.SetDiamonds(p.Price - 1);
        s.Click(cell.goBuyBtn);
        Assert.Equal(p.Price - 1, s.Archive.Diamond);
        Assert.Equal(DataMsg.GetLang("TIP_BUY_FAIL_DIAMOND1"), s.Confirm.contentLabel.text);
        s.CloseConfirm();
        // Read after the refused purchase and before the real one, so the difference is due to one
        // purchase. Each goods id may occur only once in the pack, as ToDictionary throws on a
        // repeat.
        var before = p.Items().Where(r => !string.IsNullOrEmpty(r.goodsID)).ToDictionary(r => r.goodsID, r => s.Archive.GetPropAmount(r.goodsID));
        s.SetDiamonds(p.Price);
        s.Click(cell.goBuyBtn);
        Assert.Equal(0, s.Archive.Diamond);
        // Diamonds are left out because the price is taken from the same balance, and goods
        // without a prop row have no amount to compare.
        foreach (var r in p.Items().Where(r => !string.IsNullOrEmpty(r.goodsID) && s.Hub.GetPropData(r.goodsID, false) != null && r.goodsID != PropData.PropIDDiamond))
            Assert.Equal(before[r.goodsID] + r.amount, s.Archive.GetPropAmount(r.goodsID));
    }
    [Fact]
    public void After_the_pack_list_is_dragged_every_tab_answers_and_the_list_comes_back_at_its_start()
    {
        using var s = OpenShop();
        var pack = s.W.Find<ShopPack>();
        var sv = pack.goPackContent.GetComponent<UIScrollView>();
        // Read afresh at each call, because the window's place on the screen is only valid for the
        // moment it is asked for.
        UIRect Window() => sv.panel.screenClipRect;
        // The left edge of the leftmost visible pack, which tells where the list really stands
        // even if the scroll offset claims to be zero.
        float FirstLeft() => pack.goPack.GetComponentsInChildren<PackGridItem>(false)
            .Min(c => c.GetComponent<UIWidget>().screenRect.x);
        // Tests the start in two ways: the offset is back within half a unit, and the first pack
        // stands inside the window, at most 24 units from its left edge.
        void ShowsStart(string when)
        {
            s.Frames();
            Assert.True(Math.Abs(sv.panel.clipOffset.X) < 0.5f, when + ": the list is moved by " + sv.panel.clipOffset.X);
            Assert.InRange(FirstLeft() - Window().x, 0, 24);
        }

        s.Click(Tab(s, PanelShop.EnterToggleType.Pack));
        ShowsStart("first opened");
        // The loop includes the pack tab itself. In that round both clicks land on the page that
        // is already open, and the dragged list must still return to its start.
        for (int t = 0; t < 6; t++)
        {
            var from = Window().center;
            s.W.Host.Drag(from, from - new System.Numerics.Vector2(200, 0), 8);
            s.Frames(30);
            // Proves that the drag moved the list; otherwise the return to the start would pass
            // without having been tested.
            Assert.True(sv.panel.clipOffset.X > 100, "the drag did not scroll the list");
            // Each tab answers a click where a player sees it (the click checks that nothing covers it) ...
            s.Click(s.Shop.goShopCategoryBtns[t]);
            Assert.True(s.Shop.goShopCategoryBtns[t].GetComponent<UIToggle>().value);
            // ... and the pack page shown again starts at its first pack.
            s.Click(Tab(s, PanelShop.EnterToggleType.Pack));
            ShowsStart("back from tab " + t);
        }
        s.Click(s.Shop.backBtn);
        s.Click(s.Main.shopBtn);
        s.Click(Tab(s, PanelShop.EnterToggleType.Pack));
        ShowsStart("the shop opened again");
    }

    [Fact]
    public void Weapon_pictures_in_the_menu_keep_their_shape()
    {
        using var s = OpenShop();
        s.Click(Tab(s, PanelShop.EnterToggleType.Magic));
        var weaponPictures = s.W.Hub.WeaponDatas.Values.Select(w => w.Sprite).ToHashSet(StringComparer.Ordinal);
        var stretched = new List<string>();
        // Inactive sprites are included, so pages that are not open at the moment are measured
        // too.
        foreach (var sprite in Engine.Object.FindObjectsOfType<UISprite>(true))
        {
            if (sprite.type != UISpriteType.Simple || !weaponPictures.Contains(sprite.spriteName ?? "")) continue;
            var data = sprite.GetSpriteData();
            // The logarithm makes too wide and too narrow count alike, and 0.3 allows a factor of
            // about 1.35 either way. A 2:1 picture shown at 2.5:1 gives ln 1.25 = 0.22 and passes;
            // the same picture in a square slot gives ln 2 = 0.69 and is listed.
            float shown = sprite.size.X / sprite.size.Y, drawn = (float)data.width / data.height;
            // the screens show weapons a little wider than drawn (2.5:1 for 2:1); a square slot squeezes one to half
            if (MathF.Abs(MathF.Log(shown / drawn)) > 0.3f) stretched.Add(sprite.gameObject.Path + " " + sprite.size + " for " + data.width + "x" + data.height);
        }
        // Faults are collected first and reported together, so one run names each stretched
        // picture.
        Assert.True(stretched.Count == 0, string.Join("\n", stretched));
    }

    [Fact]
    public void A_reward_cell_lays_a_weapon_fragment_across_its_slot_and_a_square_picture_fills_it()
    {
        using var s = new ShopWorld();
        var dialog = s.W.Find<RewardDialog>();
        var fragment = s.W.Hub.WeaponFragmentDatas.Values.First();
        var rewards = new List<RewardData> { new() { goodsID = fragment.ID, amount = 5 }, new() { goodsID = PropData.PropIDCoin, amount = 100 } };
        // The rewards must be set before the dialog is told to show them, and the cells are
        // measured after a frame has run.
        dialog.SetRewardInfo(rewards);
        dialog.ShowRewardInfo();
        s.Frames(1);
        // Cells that are hidden or hold no item are dropped, so that Single below finds exactly
        // one cell per reward.
        var cells = Engine.Object.FindObjectsOfType<RewardItem>().Where(r => r.gameObject.activeInHierarchy && r.ItemData != null).ToList();
        var picture = cells.Single(c => c.ItemData.goodsID == fragment.ID).rewardSprite;
        var coin = cells.Single(c => c.ItemData.goodsID == PropData.PropIDCoin).rewardSprite;
        var drawn = picture.GetSpriteData();
        Assert.Equal((float)drawn.width / drawn.height, picture.size.X / picture.size.Y, 2);
        // The same width with the fragment's own proportions means that only the height gives way
        // to keep the picture's shape.
        Assert.Equal(coin.size.X, picture.size.X, 1);             // as wide as the slot a square picture fills
        Assert.Equal(1f, coin.size.X / coin.size.Y, 2);
    }

    /// <summary>In every reward cell with a cut-cornered frame, a mercenary's square portrait keeps its corners inside
    /// the frame (the frame's drawn edge lies at about 0.46 of its width from the centre, on the diagonals too), while
    /// a round coin still fills the slot.</summary>
    [Fact]
    public void A_mercenarys_portrait_keeps_its_corners_inside_a_cut_cornered_reward_frame()
    {
        using var s = new ShopWorld();
        // Hidden cells are included, and the null-conditional access skips cells that have no
        // quality frame.
        var cells = Engine.Object.FindObjectsOfType<RewardItem>(true).Where(r => r.rewardQualitySprite?.spriteName == "SkillFrame").ToList();
        Assert.NotEmpty(cells);
        var faults = new List<string>();
        foreach (var cell in cells)
        {
            var frame = cell.rewardQualitySprite.size.X;
            // The coin's size is measured before the portrait is set and serves as the reference
            // for the last check of the loop.
            cell.ItemData = new RewardData { goodsID = PropData.PropIDCoin, amount = 100 };
            var coin = cell.rewardSprite.size;
            cell.ItemData = new RewardData { goodsID = "7700101", amount = 1 };
            var portrait = cell.rewardSprite.size;
            // For a square portrait the half diagonal is 0.707 of its side, so the limit allows a
            // side of about 0.65 of the frame. In a frame of 100, a side of 65 reaches 45.96 and
            // passes, while 66 reaches 46.67 and fails.
            float halfDiagonal = portrait.Length() / 2;
            if (halfDiagonal > 0.46f * frame)
                faults.Add(cell.gameObject.Path + ": a portrait of " + portrait + " reaches past its frame of " + frame);
            // The lower bound keeps the corner rule from being met by a tiny picture: in a frame
            // of 100 the portrait must be at least 50 wide.
            if (portrait.X < 0.5f * frame) faults.Add(cell.gameObject.Path + ": a portrait of " + portrait + " is lost in its frame of " + frame);
            // Cells are reused for different rewards, so the smaller size of the portrait must not
            // stick when a coin follows it.
            cell.ItemData = new RewardData { goodsID = PropData.PropIDCoin, amount = 100 };
            if (cell.rewardSprite.size != coin) faults.Add(cell.gameObject.Path + ": a coin after a portrait stands at " + cell.rewardSprite.size);
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
