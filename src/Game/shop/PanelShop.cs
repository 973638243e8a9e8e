/*
 * Shows the shop as one frame with six pages and carries out the purchases made on them. PanelShop
 * picks a page by the position of its category button, hides the others and calls its EnterShow.
 * The weapon, mercenary and skin pages then fill a ReuseGrid: StartGrid, one UpdateItem per key,
 * EndGrid, with BindRow attaching data and click handlers to a row. A buy click goes back through
 * Shop to BuyGoods or BuyMerc, which call DataCenter and show the outcome. Change events from
 * DataCenter reload the lists, at once for a visible page and later for a hidden one.
 */
using Engine;

namespace Game;

/// <summary>The shop: one frame with six category pages (hot sell, packs, weapons, skins, mercenaries, items) and
/// the purchase of goods for coin or diamonds that several pages share.</summary>
public class PanelShop : MonoBehaviour, IEntryPanel
{
    /// <summary>
    /// The values match the order of Pages() and are the indexes SetSpecialToggle takes, so a new
    /// category has to be added at the same position in all of them.
    /// </summary>
    public enum EnterToggleType { HotSell = 0, Pack = 1, Weapon = 2, Skin = 3, Merc = 4, Magic = 5 }
    public enum EquipTypes { EquipWeapon = 0, EquipSkin = 1 }

    public GameObject backBtn;
    public GameObject goShopRoot;
    public GameObject defaultToggle;
    /// <summary>
    /// The position in this list decides which page a button opens, so the buttons must be in the
    /// order of Pages().
    /// </summary>
    public List<GameObject> goShopCategoryBtns = new();

    /// <summary>
    /// The category to open on the next EnterShow, used for that one visit; null means the default
    /// one.
    /// </summary>
    [NonSerialized] public GameObject specialToggle;
    [NonSerialized] public EntryUIController entryController;
    ShopHotSell shopHotSell;
    ShopPack shopPack;
    ShopWeapon shopWeapon;
    ShopSkin shopSkin;
    ShopMerc shopMerc;
    ShopMagic shopMagic;

    public ShopHotSell HotSellGroup => shopHotSell;
    public ShopPack PackGroup => shopPack;
    public ShopWeapon WeaponGroup => shopWeapon;
    public ShopSkin SkinGroup => shopSkin;
    public ShopMerc MercGroup => shopMerc;
    public ShopMagic MagicGroup => shopMagic;

    public bool HandlesPanel(PanelStack panel) => panel == PanelStack.Shop;
    public void EnterShowPanel(PanelStack panel) => EnterShow();

    protected override void Awake()
    {
        entryController = GetComponent<EntryUIController>();
        if (goShopRoot != null)
        {
            // The pages are components of one root object. One that is missing stays null, which
            // is why every later call on a page uses a null check.
            shopHotSell = goShopRoot.GetComponent<ShopHotSell>();
            shopPack = goShopRoot.GetComponent<ShopPack>();
            shopWeapon = goShopRoot.GetComponent<ShopWeapon>();
            shopSkin = goShopRoot.GetComponent<ShopSkin>();
            shopMerc = goShopRoot.GetComponent<ShopMerc>();
            shopMagic = goShopRoot.GetComponent<ShopMagic>();
        }
        foreach (var btn in goShopCategoryBtns)
        {
            if (btn == null) continue;
            var b = btn;
            UIEventListener.Get(b).onClick = _ => EnterShow(b);
        }
        DataCenter.instance.OnShopChanged += OnShopChanged;
        DataCenter.instance.OnPayPackChanged += OnPayPackChanged;
    }

    protected override void Start()
    {
        if (backBtn != null) UIEventListener.Get(backBtn).onClick = _ => entryController?.BackPrevPanel();
    }

    protected override void OnDestroy()
    {
        DataCenter.instance.OnShopChanged -= OnShopChanged;
        DataCenter.instance.OnPayPackChanged -= OnPayPackChanged;
    }

    public void EnterShow()
    {
        entryController?.ShowPanelRoot(PanelStack.Shop);
        if (specialToggle != null)
        {
            // Cleared before the page is shown, so the choice holds for one visit and the next one
            // starts at defaultToggle again.
            var t = specialToggle;
            specialToggle = null;
            EnterShow(t);
        }
        else EnterShow(defaultToggle);
        GlobalPosterUtils.RunPosterSet(SmartPosterSetIDs.S3_Shop_Enter, true);
    }

    /// <summary>Shows the page of one category toggle object (also the toggles' click handler).</summary>
    public void EnterShow(GameObject shopBtn)
    {
        var toggle = shopBtn != null ? shopBtn.GetComponent<UIToggle>() : null;
        if (toggle != null) toggle.value = true;
        // All pages are hidden before one is shown, so whichever page was open before need not be
        // remembered.
        foreach (var page in Pages()) page?.Hide();
        int i = shopBtn != null ? goShopCategoryBtns.IndexOf(shopBtn) : -1;
        // An object that is not in the button list, or null, gives -1 and falls back to the hot
        // sell page. Index 2 opens the weapon page, while an index of 6 or more opens none, as
        // there are only six pages.
        if (i < 0) shopHotSell?.EnterShow();
        else if (i < 6) Pages()[i]?.EnterShow();
    }

    ShopCategoryBase[] Pages() => new ShopCategoryBase[] { shopHotSell, shopPack, shopWeapon, shopSkin, shopMerc, shopMagic };

    /// <summary>
    /// Only remembers the button, so it has to be called before EnterShow. An index outside the
    /// list is logged and leaves an earlier choice in place.
    /// </summary>
    public void SetSpecialToggle(int toggleIndex)
    {
        if (toggleIndex < 0 || toggleIndex >= goShopCategoryBtns.Count)
        {
            Log.Warning("商店分类按钮设定不足错误！" + toggleIndex.ToString(Num.Inv) + "/" + goShopCategoryBtns.Count.ToString(Num.Inv));
            return;
        }
        specialToggle = goShopCategoryBtns[toggleIndex];
    }

    /// <summary>
    /// A bought skin changes the skin list only, so the other pages are spared a rebuild. Changes
    /// other than SkinBuy and All are ignored here.
    /// </summary>
    void OnShopChanged(ShopChanges change)
    {
        if (change == ShopChanges.SkinBuy) shopSkin?.LoadSkins();
        else if (change == ShopChanges.All) ReloadAll();
    }

    void OnPayPackChanged() => ReloadAll();

    void ReloadAll()
    {
        shopPack?.LoadPack();
        shopWeapon?.LoadWeapons();
        shopSkin?.LoadSkins();
        shopMerc?.LoadDatas();
        shopHotSell?.LoadDatas();
    }

    /// <summary>Buys goods for coin (price id "63002") or diamonds; a shortage opens the pay prompt, a success offers
    /// to put the weapon or skin to use at once.</summary>
    public void BuyGoods(string priceID, int price, EquipTypes equipType, string goodsId, int goodsAmount)
    {
        // seqId identifies the weapon just bought, as opposed to its kind, and is passed on so
        // that the equip offer can pick out that very one.
        bool ok = DataCenter.instance.BuyGoods(GoodsCostReasons.ShopBuy, priceID, price, goodsId, goodsAmount, out string seqId);
        if (!ok)
        {
            ShowShortage(priceID);
            return;
        }
        ShowEquipDialog(equipType, goodsId, seqId);
    }

    void ShowShortage(string priceID)
    {
        // A price id that is not coin is treated as diamonds, so a third currency would need its
        // own branch here.
        if (PropData.IsCoin(priceID))
            entryController?.ShowConfirmPayDialog(PayData.PayCategory.Coin, "", DataMsg.GetLang("TIP_BUY_FAIL_COIN1"));
        else
            entryController?.ShowConfirmPayDialog(PayData.PayCategory.Diamond, "", DataMsg.GetLang("TIP_BUY_FAIL_DIAMOND1"));
    }

    /// <summary>The equip-now offer after a purchase: OK puts the bought weapon in the main hand or wears the skin.</summary>
    void ShowEquipDialog(EquipTypes equipType, string goodsId, string goodsSeqId)
    {
        if (entryController == null) return;
        var type = equipType == EquipTypes.EquipWeapon ? EquipConfirmDialog.EquipTypes.EquipWeapon : EquipConfirmDialog.EquipTypes.EquipSkin;
        // Without an equip dialog the plain confirmation takes its place, and its OK handler does
        // the equipping through EquipNow.
        if (entryController.equipDialog != null)
            entryController.ShowEquipDialog("", DataMsg.GetLang("TIP_BUY_CHECK_SUCC1"), type, goodsId, goodsSeqId);
        else
            entryController.ShowConfirmDialog("", DataMsg.GetLang("TIP_BUY_CHECK_SUCC1"), _ => EquipNow(equipType, goodsId, goodsSeqId));
    }

    /// <summary>
    /// A weapon is equipped by its sequence id, a skin by its goods id, so each branch uses one of
    /// the two and ignores the other. The change is made before the Change calls, so that listeners
    /// read the new state.
    /// </summary>
    public static void EquipNow(EquipTypes equipType, string goodsId, string goodsSeqId)
    {
        var hub = DataCenter.instance;
        var a = hub.PlayerArchive;
        if (a == null) return;
        if (equipType == EquipTypes.EquipWeapon)
        {
            // Without a sequence id it is unknown which weapon was bought, so nothing is equipped.
            if (string.IsNullOrEmpty(goodsSeqId)) return;
            hub.EquipWeaponToMain(goodsSeqId);
            hub.ChangeWareHouse(WareHouseChanges.WeaponEquip);
            hub.ChangeCharInfo();
        }
        else
        {
            // A skin that has no record in the archive is not put on, which keeps SkinID from
            // naming a skin the player lacks.
            if (a.GetSkinArchive(goodsId, true) == null) return;
            a.SkinID = goodsId;
            hub.ChangeWareHouse(WareHouseChanges.SkinEquip);
            hub.ChangeCharInfo();
        }
    }

    public void BuyMerc(MercData mercData)
    {
        if (mercData == null) return;
        // Mercenaries are paid for in the same way as other goods but get a plain success message,
        // because the equip offer handles only weapons and skins. The goods id is ShopSellID, the
        // same key the mercenary page uses for its rows.
        if (DataCenter.instance.BuyGoods(GoodsCostReasons.ShopBuy, mercData.PriceType, mercData.Price, mercData.ShopSellID, 1))
            entryController?.ShowConfirmDialog("", DataMsg.GetLang("TIP_BUY_SUCC1"));
        else ShowShortage(mercData.PriceType);
    }
}

/// <summary>Base of the shop's category pages: the objects that make up a page, shown and hidden together.</summary>
public class ShopCategoryBase : MonoBehaviour
{
    /// <summary>
    /// The object that carries PanelShop and EntryUIController. Without it both stay null, and a
    /// buy click on the page does nothing.
    /// </summary>
    public GameObject goEntryRoot;
    public List<GameObject> goActiveItems = new();

    public EntryUIController EntryController { get; set; }
    protected PanelShop Shop => goEntryRoot != null ? goEntryRoot.GetComponent<PanelShop>() : null;

    protected override void Awake()
    {
        // Subclasses that override Awake must call this one, or EntryController stays null.
        if (goEntryRoot != null) EntryController = goEntryRoot.GetComponent<EntryUIController>();
    }

    public virtual void EnterShow()
    {
        foreach (var go in goActiveItems) if (go != null) go.SetActive(true);
    }

    public virtual void Hide()
    {
        foreach (var go in goActiveItems) if (go != null) go.SetActive(false);
    }

    /// <summary>Whether the page is on the screen (a page without objects of its own counts as shown).</summary>
    public bool IsShown
    {
        get
        {
            // With objects listed, one that is active in the hierarchy is enough, so a page counts
            // as hidden when a parent is switched off even though its own objects are still on.
            if (goActiveItems.Count == 0) return true;
            foreach (var go in goActiveItems) if (go != null && go.activeInHierarchy) return true;
            return false;
        }
    }

    /// <summary>A list reload asked for while the page is off the screen waits for a later frame; showing the page
    /// reloads it anyway.</summary>
    protected void ReloadWhenSeen(Action reload) => OffScreenWork.NowOrLater(this, IsShown, reload);

    /// <summary>Reloads now (the page is being shown), dropping a reload that waited.</summary>
    protected void ReloadNow(Action reload) => OffScreenWork.NowOrLater(this, true, reload);

    /// <summary>
    /// Scrolls a list back to its start position. Content that is already there is left alone;
    /// otherwise a scroll view resets itself, and only content without one is moved directly.
    /// </summary>
    protected static void ResetScroll(GameObject content, System.Numerics.Vector3 point)
    {
        if (content == null || content.transform.position == point) return;
        var sv = content.GetComponent<UIScrollView>();
        if (sv != null) sv.ResetPosition();
        else content.transform.position = point;
    }

    protected void OpenWeaponDetail(GameObject goDetail, WeaponStarData star)
    {
        var dialog = goDetail != null ? goDetail.GetComponent<WeaponShopDialog>() : null;
        if (dialog == null || star == null) return;
        dialog.OnCloseBtnClick = go => go.SetActive(false);
        // Set before ShowDialog, so that the dialog opens with this weapon and not with the one
        // shown last.
        dialog.weaponStarData = star;
        dialog.ShowDialog();
    }
}

/// <summary>The weapon page: weapons for sale filtered by weapon type, strongest first.</summary>
public class ShopWeapon : ShopCategoryBase
{
    public List<GameObject> goWeaponCategoryBtns = new();
    public GameObject goWeaponGroup, goWeaponTemp;
    public GameObject goWeaponContent;
    public GameObject goWeaponDetail;

    /// <summary>
    /// The filter that BuildList reads and the category a click is compared with; EnterToggle is
    /// what changes it.
    /// </summary>
    [NonSerialized] public WeaponTypes showWeaponType = WeaponTypes.All;
    /// <summary>
    /// A category asked for in advance, used by the next EnterShow and then reset. Identity means
    /// that nothing was asked for.
    /// </summary>
    [NonSerialized] public WeaponTypes specialToggle = WeaponTypes.Identity;
    [NonSerialized] public System.Numerics.Vector3 weaponContentPoint;
    ReuseGrid reuseGrid;
    int loads;

    /// <summary>How many times the list was rebuilt (a repeated toggle click must not rebuild it).</summary>
    public int LoadCount => loads;
    public ReuseGrid Grid => reuseGrid;

    protected override void Awake()
    {
        base.Awake();
        // Taken in Awake, before the player can scroll, so that it is the true start position for
        // ResetScroll.
        if (goWeaponContent != null) weaponContentPoint = goWeaponContent.transform.position;
        // The grid calls back into this page: BindRow ties a row to its key, and RefreshInShop
        // redraws it. The sort compares b with a, so the higher power comes first: 300 is placed
        // before 120.
        reuseGrid = new ReuseGrid
        {
            GridRoot = goWeaponGroup, ItemTemplate = goWeaponTemp,
            OnItemDataSave = BindRow, OnItemRefresh = row => row.GetComponent<WeaponGridItem>()?.RefreshInShop(),
            OnGridCustomSort = (a, b) => Power(b).CompareTo(Power(a)),
        };
        foreach (var btn in goWeaponCategoryBtns)
        {
            if (btn == null) continue;
            var b = btn;
            UIEventListener.Get(b).onClick = _ => OnCategoryClick(b);
        }
    }

    protected override void Start() => LoadWeapons();

    /// <summary>
    /// Power is cut down to a whole number, so 120.9 and 120.2 rank as equal. A row without weapon
    /// data counts as 0 and sinks to the end.
    /// </summary>
    static int Power(Transform t)
    {
        var b = t.GetComponent<WeaponGridItem>()?.weaponStarData?.WeaponBaseData;
        return b == null ? 0 : (int)MathF.Floor(b.P0Power);
    }

    /// <summary>
    /// Maps a button's position to its type. Positions beyond 4, and the -1 of a button that is not
    /// in the list, give Identity.
    /// </summary>
    public static WeaponTypes GetWeaponTypeByIndex(int index) => index switch
    {
        0 => WeaponTypes.All, 1 => WeaponTypes.Rifle, 2 => WeaponTypes.Snipe, 3 => WeaponTypes.Scatter, 4 => WeaponTypes.Gatling,
        _ => WeaponTypes.Identity,
    };

    /// <summary>
    /// The reverse of GetWeaponTypeByIndex for the four weapon kinds; All and every other type go
    /// to button 0. Both switches have to change together when a button is added.
    /// </summary>
    public static int GetIndexByWeaponType(WeaponTypes type) => type switch
    {
        WeaponTypes.Rifle => 1, WeaponTypes.Snipe => 2, WeaponTypes.Scatter => 3, WeaponTypes.Gatling => 4, _ => 0,
    };

    public void SetSpecialToggle(WeaponTypes destCategory) => specialToggle = destCategory;

    public override void EnterShow()
    {
        base.EnterShow();
        if (specialToggle != WeaponTypes.Identity)
        {
            var t = specialToggle;
            specialToggle = WeaponTypes.Identity;
            EnterToggle(t);
        }
        else EnterToggle(WeaponTypes.All);
    }

    public void EnterToggle(WeaponTypes type)
    {
        // Has to be set before the reload, because BuildList filters by it.
        showWeaponType = type;
        ResetScroll(goWeaponContent, weaponContentPoint);
        ReloadNow(BuildList);
    }

    void OnCategoryClick(GameObject btn)
    {
        var type = GetWeaponTypeByIndex(goWeaponCategoryBtns.IndexOf(btn));
        // A second click on the open category leaves both the list and its scroll position
        // untouched.
        if (type == showWeaponType) return;
        EnterToggle(type);
    }

    /// <summary>Rebuilds the list: now while the page is on the screen, else in a later frame.</summary>
    public void LoadWeapons() => ReloadWhenSeen(BuildList);

    void BuildList()
    {
        // The grid is created in Awake, so a reload asked for earlier does nothing.
        if (reuseGrid == null) return;
        loads++;
        var hub = DataCenter.instance;
        reuseGrid.StartGrid();
        foreach (var row in hub.ShopWeaponDatas.Values)
        {
            var star = hub.GetWeaponStarData(row.WeaponID);
            var b = star?.WeaponBaseData;
            // A sale row whose weapon has no star or base data is skipped, so it never reaches the
            // grid or the buy button.
            if (b == null) continue;
            if (showWeaponType != WeaponTypes.All && showWeaponType != b.WeaponType) continue;
            // The weapon must be one that can be taken and its sale conditions must match now. As
            // they are tested during the rebuild, a sale that starts later shows up at the next
            // one.
            if (!b.IsTakeWeapon || !row.MatchSale()) continue;
            reuseGrid.UpdateItem(row.WeaponID);
        }
        reuseGrid.EndGrid();
        // Called here and not in the click handler, so that the right button is also lit when the
        // category was set from code. With Snipe shown, index 2 is switched on.
        ActiveToggle(showWeaponType);
        Log.Info("显示武器分类" + showWeaponType);
    }

    public void ActiveToggle(WeaponTypes type)
    {
        int i = GetIndexByWeaponType(type);
        if (i >= goWeaponCategoryBtns.Count)
        {
            Log.Warning("武器分类按钮设定不足错误！" + i.ToString(Num.Inv) + "/" + goWeaponCategoryBtns.Count.ToString(Num.Inv));
            return;
        }
        var t = goWeaponCategoryBtns[i]?.GetComponent<UIToggle>();
        // Set silently, as this only reflects the list just built and should not act like a click.
        if (t != null) t.SetValueSilently(true);
    }

    /// <summary>
    /// Rows are reused for other keys, so everything that depends on the key is overwritten here.
    /// dataArchive is cleared because a shop row stands for the weapon on sale, not for one the
    /// player owns.
    /// </summary>
    void BindRow(GameObject row, string key)
    {
        var cell = row.GetComponent<WeaponGridItem>();
        if (cell != null)
        {
            cell.dataArchive = null;
            cell.weaponStarData = DataCenter.instance.GetWeaponStarData(key);
            cell.OnBuyBtnClick = OnBuy;
            cell.OnDetailBtnClick = go => OpenWeaponDetail(goWeaponDetail, go.GetComponent<WeaponGridItem>()?.weaponStarData);
        }
        row.name = key;
    }

    void OnBuy(GameObject go)
    {
        // The weapon is read from the clicked row at click time, so a reused row buys what it
        // shows now.
        var star = go.GetComponent<WeaponGridItem>()?.weaponStarData;
        if (star == null) return;
        // Price and currency come from the sale row, which is looked up again at the click; if it
        // is gone, nothing is bought.
        var shop = DataCenter.instance.GetShopWeapon(star.WeaponID);
        if (shop == null) return;
        Shop?.BuyGoods(shop.PriceType, shop.Price, PanelShop.EquipTypes.EquipWeapon, star.WeaponID, 1);
    }
}

/// <summary>The mercenary page: every mercenary for sale, strongest first.</summary>
public class ShopMerc : ShopCategoryBase
{
    public MercDetailDialog mercDetail;
    public GameObject goItemGroup, goItemTemp;
    public GameObject goGridContent;
    /// <summary>
    /// Filters the list by weapon type. All lets every mercenary through.
    /// </summary>
    public WeaponTypes showCategoryType = WeaponTypes.All;
    ReuseGrid reuseGrid;

    protected override void Awake()
    {
        base.Awake();
        reuseGrid = new ReuseGrid
        {
            GridRoot = goItemGroup, ItemTemplate = goItemTemp,
            OnItemDataSave = BindRow, OnItemRefresh = row => row.GetComponent<GridItemMerc>()?.RefreshInShop(),
            OnGridCustomSort = (a, b) => Power(b).CompareTo(Power(a)),
        };
    }

    protected override void Start() => LoadDatas();

    /// <summary>
    /// Compares mercenaries by their power for argument 1, whatever the player's own copy has
    /// reached; a row without data counts as 0.
    /// </summary>
    static int Power(Transform t) => t.GetComponent<GridItemMerc>()?.configData?.P0Power(1) ?? 0;

    public override void EnterShow()
    {
        base.EnterShow();
        // Reloads at once even if the list was built before, so a page that is reopened shows the
        // current data.
        ReloadNow(BuildList);
    }

    /// <summary>Rebuilds the list: now while the page is on the screen, else in a later frame.</summary>
    public void LoadDatas() => ReloadWhenSeen(BuildList);

    void BuildList()
    {
        if (reuseGrid == null) return;
        reuseGrid.StartGrid();
        // Rows are keyed by ShopSellID, which BindRow then uses to find the star row and, through
        // it, the mercenary.
        foreach (var row in DataCenter.instance.MercDatas.Values)
            if (showCategoryType == WeaponTypes.All || showCategoryType == row.WeaponType)
                reuseGrid.UpdateItem(row.ShopSellID);
        reuseGrid.EndGrid();
    }

    void BindRow(GameObject row, string key)
    {
        var star = DataCenter.instance.GetMercStarData(key);
        var cell = row.GetComponent<GridItemMerc>();
        if (cell != null)
        {
            cell.dataArchive = null;
            cell.configData = star?.MercBaseData;
            cell.OnDetailBtnClick = go =>
            {
                Log.Info("佣兵详情！");
                if (mercDetail == null) return;
                // The dialog reads its subject from configData, so it is set before EnterShow.
                mercDetail.configData = go.GetComponent<GridItemMerc>()?.configData;
                mercDetail.EnterShow();
            };
            cell.OnBuyBtnClick = go =>
            {
                Log.Info("购买佣兵！");
                // The clicked row may have no data; BuyMerc then gets null and returns without
                // buying.
                Shop?.BuyMerc(go.GetComponent<GridItemMerc>()?.configData);
            };
        }
        // Named after the mercenary and not the sale key, unless the key has no star row.
        row.name = star?.MercID ?? key;
    }
}

/// <summary>The skin page: every player skin, strongest first.</summary>
public class ShopSkin : ShopCategoryBase
{
    public GameObject goSkin, goSkinTemp;
    ReuseGrid reuseGrid;

    protected override void Awake()
    {
        base.Awake();
        reuseGrid = new ReuseGrid
        {
            GridRoot = goSkin, ItemTemplate = goSkinTemp,
            OnItemDataSave = BindRow, OnItemRefresh = row => row.GetComponent<GridItemSkin>()?.RefreshInShop(),
            OnGridCustomSort = (a, b) => Power(b).CompareTo(Power(a)),
        };
    }

    protected override void Start() => LoadSkins();

    /// <summary>
    /// Cut down to a whole number as for weapons; a row without skin data counts as 0 and ends up
    /// last.
    /// </summary>
    static int Power(Transform t)
    {
        var s = t.GetComponent<GridItemSkin>()?.skinData;
        return s == null ? 0 : (int)MathF.Floor(s.P0Power);
    }

    public override void EnterShow()
    {
        base.EnterShow();
        ReloadNow(BuildList);
    }

    /// <summary>Rebuilds the list: now while the page is on the screen, else in a later frame.</summary>
    public void LoadSkins() => ReloadWhenSeen(BuildList);

    void BuildList()
    {
        if (reuseGrid == null) return;
        reuseGrid.StartGrid();
        // Every skin in the table gets a row, with no sale or ownership filter, so what sets owned
        // skins apart is left to the row's own RefreshInShop.
        foreach (var key in DataCenter.instance.PlayerSkinDatas.Keys) reuseGrid.UpdateItem(key);
        reuseGrid.EndGrid();
    }

    void BindRow(GameObject row, string key)
    {
        var cell = row.GetComponent<GridItemSkin>();
        if (cell != null)
        {
            cell.skinData = DataCenter.instance.GetPlayerSkinData(key);
            cell.OnBuyBtnClick = go =>
            {
                var skin = go.GetComponent<GridItemSkin>()?.skinData;
                // Skins carry their price themselves, so no separate sale row is looked up.
                // EquipSkin makes a successful purchase end in the offer to wear the skin.
                if (skin != null) Shop?.BuyGoods(skin.PriceType, skin.Price, PanelShop.EquipTypes.EquipSkin, skin.ID, 1);
            };
        }
        row.name = key;
    }
}
