/*
 * Shows the player's belongings on tab pages and keeps them current. PanelWareHouse finds its
 * pages in Awake, listens to the hub's change event until it is destroyed, and turns each change
 * into either a full load or a redraw of the affected page. The pages shown here share one
 * pattern: Awake builds a ReuseGrid, Start loads it, loading passes the wanted keys between
 * StartGrid and EndGrid, and callbacks bind data to a row and draw it. Loads do nothing until the
 * grid and the player archive exist, so a change arriving early is harmless and Start catches up.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The warehouse screen: six tab pages (weapons, skins, mercenaries, fragments, props, parts) kept current by the
/// hub's warehouse change events, a badge on the fragment tab when an exchange is possible, and the way to the shop.
/// </summary>
public class PanelWareHouse : MonoBehaviour, IEntryPanel
{
    public GameObject goBackBtn;
    public GameObject goWareHouseRoot;
    public NotifyNewFlag fragmentTabBtn;
    public GameObject goShopBtn;
    public UIToggle defaultToggle;
    [NonSerialized] public EntryUIController entryController;
    /// <summary>
    /// Set once Awake has hooked the hub event, so OnDestroy unhooks only what was really hooked.
    /// </summary>
    bool subscribed;

    /// <summary>
    /// The pages stay null when the root object or their component is missing, which is why each
    /// use below goes through a null check.
    /// </summary>
    public WareHouseWeapon WeaponGroup { get; private set; }
    public WareHouseSkin SkinGroup { get; private set; }
    public WareHouseMerc MercGroup { get; private set; }
    public WareHouseFragment FragmentGroup { get; private set; }
    public WareHouseProp PropGroup { get; private set; }
    public WareHousePart PartGroup { get; private set; }

    protected override void Awake()
    {
        entryController = GetComponent<EntryUIController>();
        if (goWareHouseRoot != null)
        {
            WeaponGroup = goWareHouseRoot.GetComponent<WareHouseWeapon>();
            SkinGroup = goWareHouseRoot.GetComponent<WareHouseSkin>();
            MercGroup = goWareHouseRoot.GetComponent<WareHouseMerc>();
            FragmentGroup = goWareHouseRoot.GetComponent<WareHouseFragment>();
            PropGroup = goWareHouseRoot.GetComponent<WareHouseProp>();
            PartGroup = goWareHouseRoot.GetComponent<WareHousePart>();
        }
        DataCenter.instance.OnWareHouseChanged += OnWareHouseChanged;
        subscribed = true;
        // Lets the main panel ask for the same condition that lights the fragment tab's badge
        // here.
        PanelMain.WarehouseHasNew = WareHouseFragment.IsExchangeEnable;
    }

    protected override void Start()
    {
        GrowthUtil.OnClick(goBackBtn, _ => OnBackBtnClick());
        GrowthUtil.OnClick(goShopBtn, _ => OnGoShopBtnClick());
    }

    protected override void OnDestroy()
    {
        // The hub would otherwise keep this panel reachable and go on calling it after it is
        // destroyed.
        if (subscribed) DataCenter.instance.OnWareHouseChanged -= OnWareHouseChanged;
        subscribed = false;
        // Delegates compare by target and method, so this clears the hook only while it still
        // points to this check and leaves another one in place.
        if (PanelMain.WarehouseHasNew == WareHouseFragment.IsExchangeEnable) PanelMain.WarehouseHasNew = null;
    }

    public bool HandlesPanel(PanelStack panel) => panel == PanelStack.Warehouse;

    public void EnterShowPanel(PanelStack panel) => EnterShow();

    public void EnterShow()
    {
        entryController?.ShowPanelRoot(PanelStack.Warehouse);
        // Each entry starts on the default tab, whichever tab was open last.
        if (defaultToggle != null) defaultToggle.value = true;
        RefreshFragmentBtn();
        GlobalPosterUtils.RunPosterSet(SmartPosterSetIDs.S4_Warehouse_Enter, true);
    }

    public void OnWareHouseChanged(WareHouseChanges change)
    {
        // Changes in what is owned load the page again, since rows must come or go. Equip and
        // amount changes only redraw existing rows. Both fragment changes also update the badge,
        // because the possible exchanges may have changed with them.
        switch (change)
        {
            case WareHouseChanges.All:
                WeaponGroup?.LoadWeapons(); SkinGroup?.LoadSkins(); MercGroup?.LoadDatas();
                FragmentGroup?.LoadFragments(); PropGroup?.LoadProps(); PartGroup?.LoadParts();
                RefreshFragmentBtn();
                break;
            case WareHouseChanges.WeaponAddRemove: WeaponGroup?.LoadWeapons(); break;
            case WareHouseChanges.WeaponEquip: WeaponGroup?.RefreshWeapons(); break;
            case WareHouseChanges.SkinAddRemove: SkinGroup?.LoadSkins(); break;
            case WareHouseChanges.SkinEquip: SkinGroup?.RefreshSkins(); break;
            // Also raised by the growth screen after a level-up or star-up, so this covers changed
            // levels as well as added or removed mercenaries.
            case WareHouseChanges.MercAddRemove: MercGroup?.LoadDatas(); break;
            case WareHouseChanges.FragmentAddRemove: FragmentGroup?.LoadFragments(); RefreshFragmentBtn(); break;
            case WareHouseChanges.FragmentAmountChange: FragmentGroup?.RefreshFragments(); RefreshFragmentBtn(); break;
            case WareHouseChanges.PropAddRemove: PropGroup?.LoadProps(); break;
            case WareHouseChanges.PropAmountChange: PropGroup?.RefreshProps(); break;
            case WareHouseChanges.PartAddRemove: PartGroup?.LoadParts(); break;
            case WareHouseChanges.PartAmountChange: PartGroup?.RefreshParts(); break;
        }
    }

    public void RefreshFragmentBtn() => fragmentTabBtn?.Refresh(WareHouseFragment.IsExchangeEnable());

    public void OnBackBtnClick() => entryController?.BackPrevPanel();

    public void OnGoShopBtnClick() => entryController?.ShowNextPanelIfPresent(PanelStack.Shop);
}

/// <summary>The warehouse mercenary page: owned mercenaries by weapon category, strongest first (view only).</summary>
public class WareHouseMerc : MonoBehaviour
{
    public List<GameObject> goCategoryBtns = new();
    public GameObject mercGroup, mercTemp, goMercContent;
    /// <summary>
    /// Position of the content at Awake, kept so ResetScrollPosition can tell whether the list has
    /// been moved. A value set beforehand is overwritten when goMercContent exists.
    /// </summary>
    public Vector3 mercContentPoint;
    /// <summary>
    /// The category filter that LoadDatas applies. It survives later loads, so a warehouse change
    /// does not throw the player back to all categories.
    /// </summary>
    [NonSerialized] public WeaponTypes showWeaponType = WeaponTypes.All;
    ReuseGrid reuseGrid;

    public ReuseGrid Grid => reuseGrid;

    protected override void Awake()
    {
        reuseGrid = new ReuseGrid { OnGridCustomSort = OnGridCustomSort, OnItemDataSave = OnItemDataSave,
            OnItemRefresh = row => row.GetComponent<GridItemMerc>()?.RefreshInWarehouse(), GridRoot = mercGroup, ItemTemplate = mercTemp };
        foreach (var btn in goCategoryBtns) GrowthUtil.OnClick(btn, OnCategoryBtnClick);
        if (goMercContent != null) mercContentPoint = goMercContent.transform.position;
    }

    protected override void Start() => LoadDatas();

    public void LoadDatas()
    {
        var hub = DataCenter.instance;
        if (reuseGrid == null || hub.PlayerArchive == null) return;
        reuseGrid.StartGrid();
        foreach (var (key, m) in hub.PlayerArchive.MercDatas)
        {
            var b = hub.GetMercData(m, false);
            // Records without a configuration row are left out, as their weapon type cannot be
            // known and the cell would have nothing to show.
            if (b != null && (showWeaponType == WeaponTypes.All || b.WeaponType == showWeaponType)) reuseGrid.UpdateItem(key);
        }
        reuseGrid.EndGrid();
    }

    public void RefreshMercs() => reuseGrid?.RefreshItems();

    void OnItemDataSave(GameObject row, string key)
    {
        var hub = DataCenter.instance;
        var m = hub.PlayerArchive.GetMercArchive(key);
        var cell = row.GetComponent<GridItemMerc>();
        if (cell != null) { cell.dataArchive = m; cell.configData = hub.GetMercData(m, false); }
        // The row is named after the mercenary's ID, not the record key, so two owned copies of
        // one mercenary share a row name.
        row.name = m?.MercID ?? key;
    }

    /// <summary>Stronger first: power at level 1, then power at the record's level, then star.</summary>
    public static int CompareMercs(MercDataArchive a, MercDataArchive b)
    {
        var hub = DataCenter.instance;
        var sa = a == null ? null : hub.GetMercStarData(a.MercID, false);
        var sb = b == null ? null : hub.GetMercStarData(b.MercID, false);
        // Without data on either side the pair counts as equal, so such rows have no defined place
        // in the order.
        if (sa?.MercBaseData == null || sb?.MercBaseData == null) return 0;
        // Comparing b with a puts the larger first: with 120 for a and 100 for b, 100 against 120
        // is negative and a leads. Level 1 power comes first, so a strong mercenary stays ahead of
        // a weaker kind that has been levelled further.
        int c = sb.MercBaseData.P0Power(1).CompareTo(sa.MercBaseData.P0Power(1));
        if (c != 0) return c;
        // Reached only on equal level 1 power; here each side uses its own level, so of two copies
        // the higher-powered one leads.
        c = sb.MercBaseData.P0Power(b.Level).CompareTo(sa.MercBaseData.P0Power(a.Level));
        return c != 0 ? c : sb.Star.CompareTo(sa.Star);
    }

    int OnGridCustomSort(Transform a, Transform b) =>
        CompareMercs(a.gameObject.GetComponent<GridItemMerc>()?.dataArchive, b.gameObject.GetComponent<GridItemMerc>()?.dataArchive);

    public void OnCategoryBtnClick(GameObject btn)
    {
        var type = GrowthUtil.CategoryType(goCategoryBtns.IndexOf(btn));
        // Pressing the current category again keeps the scroll position and saves a load.
        if (type == showWeaponType) return;
        showWeaponType = type;
        ResetScrollPosition();
        LoadDatas();
    }

    public void ResetScrollPosition()
    {
        // Resets only when the content has moved from its starting point; a list already at the
        // start is left alone.
        if (goMercContent != null && goMercContent.transform.position != mercContentPoint)
            goMercContent.GetComponent<UIScrollView>()?.ResetPosition();
    }
}

/// <summary>The warehouse skin page: owned skins, strongest first, with the equip button or the equipped mark.</summary>
public class WareHouseSkin : MonoBehaviour
{
    public GameObject skinGroup, skinTemp;
    ReuseGrid reuseGrid;

    protected override void Awake()
    {
        reuseGrid = new ReuseGrid { OnGridCustomSort = OnGridCustomSort, OnItemDataSave = OnItemDataSave,
            OnItemRefresh = row => row.GetComponent<GridItemSkin>()?.RefreshInWarehouse(), GridRoot = skinGroup, ItemTemplate = skinTemp };
    }

    protected override void Start() => LoadSkins();

    public void LoadSkins()
    {
        var archive = DataCenter.instance.PlayerArchive;
        if (reuseGrid == null || archive == null) return;
        reuseGrid.StartGrid();
        // The keys are skin IDs. Those without a configuration row are skipped, because the sort
        // and the cell both need that row.
        foreach (var key in archive.SkinDatas.Keys)
            if (DataCenter.instance.GetPlayerSkinData(key, false) != null) reuseGrid.UpdateItem(key);
        reuseGrid.EndGrid();
    }

    public void RefreshSkins() => reuseGrid?.RefreshItems();

    void OnItemDataSave(GameObject row, string key)
    {
        var cell = row.GetComponent<GridItemSkin>();
        var skin = DataCenter.instance.GetPlayerSkinData(key, false);
        // The cell reports its equip click back to this page, which finds the skin through the
        // cell in the button's parents.
        if (cell != null) { cell.skinData = skin; cell.OnEquipBtnClick = OnSkinEquipBtnClick; }
        row.name = skin?.ID ?? key;
    }

    static int OnGridCustomSort(Transform a, Transform b)
    {
        var sa = a.gameObject.GetComponent<GridItemSkin>()?.skinData;
        var sb = b.gameObject.GetComponent<GridItemSkin>()?.skinData;
        if (sa == null || sb == null) return 0;
        // Powers are cut to whole numbers before comparing, so 250.9 and 250.2 tie while 251.0
        // goes before both. The strongest comes first.
        return ((int)MathF.Floor(sb.P0Power)).CompareTo((int)MathF.Floor(sa.P0Power));
    }

    public void OnSkinEquipBtnClick(GameObject go)
    {
        var cell = GrowthUtil.InParents<GridItemSkin>(go);
        if (cell?.skinData != null) EquipSkin(cell.skinData.ID);
    }

    public void EquipSkin(string skinID)
    {
        var hub = DataCenter.instance;
        // The new ID must be stored before the two notices below, since listeners redraw from the
        // archive. SkinEquip only refreshes the rows, as the set of owned skins is unchanged.
        if (hub.PlayerArchive != null) hub.PlayerArchive.SkinID = skinID;
        hub.ChangeWareHouse(WareHouseChanges.SkinEquip);
        hub.ChangeCharInfo();
    }
}

/// <summary>Prop and part pages share one design with their own filter and cell.</summary>
public abstract class WareHousePropPage : MonoBehaviour
{
    public GameObject propGroup, propTemp;
    protected ReuseGrid reuseGrid;

    public ReuseGrid Grid => reuseGrid;

    /// <summary>
    /// The three points where the pages differ: Lists decides whether a row belongs on the page,
    /// Bind hands the data to the page's own cell type, and Draw repaints that cell.
    /// </summary>
    protected abstract bool Lists(PropData row);
    protected abstract void Bind(GameObject row, PropData data);
    protected abstract void Draw(GameObject row);

    protected override void Awake()
    {
        // Rows are sorted by name, and OnItemDataSave names each row after its ID, so the order is
        // by ID, character by character: an ID ending in 10 goes before the same one ending in 9.
        reuseGrid = new ReuseGrid { OnGridCustomSort = (a, b) => string.CompareOrdinal(a.gameObject.name, b.gameObject.name),
            OnItemDataSave = OnItemDataSave, OnItemRefresh = Draw, GridRoot = propGroup, ItemTemplate = propTemp };
    }

    protected override void Start() => Load();

    protected void Load()
    {
        var hub = DataCenter.instance;
        if (reuseGrid == null || hub.PlayerArchive == null) return;
        reuseGrid.StartGrid();
        foreach (var (id, prop) in hub.PlayerArchive.PropDatas)
        {
            // Two filters apply: the owned entry must allow showing in the warehouse, and its
            // configuration row must exist and pass the page's own Lists test.
            if (!prop.ShowInWarehouse) continue;
            var row = hub.GetPropData(id, false);
            if (row != null && Lists(row)) reuseGrid.UpdateItem(id);
        }
        reuseGrid.EndGrid();
    }

    void OnItemDataSave(GameObject row, string key)
    {
        Bind(row, DataCenter.instance.GetPropData(key, false));
        // The sort above relies on this name, so it must stay the ID.
        row.name = key;
    }
}

/// <summary>
/// Page for the rows marked as warehouse props, drawn by PropGridItem. LoadProps opens the
/// protected Load to the warehouse panel, while RefreshProps only redraws what is listed.
/// </summary>
public class WareHouseProp : WareHousePropPage
{
    protected override bool Lists(PropData row) => row.IsWarehouseProp;
    protected override void Bind(GameObject row, PropData data) { var c = row.GetComponent<PropGridItem>(); if (c != null) c.propData = data; }
    protected override void Draw(GameObject row) => row.GetComponent<PropGridItem>()?.Refresh();
    public void LoadProps() => Load();
    public void RefreshProps() => reuseGrid?.RefreshItems();
}

/// <summary>
/// Page for the rows marked as warehouse parts; it differs from the prop page only in its filter
/// and in using PartGridItem.
/// </summary>
public class WareHousePart : WareHousePropPage
{
    protected override bool Lists(PropData row) => row.IsWarehousePart;
    protected override void Bind(GameObject row, PropData data) { var c = row.GetComponent<PartGridItem>(); if (c != null) c.propData = data; }
    protected override void Draw(GameObject row) => row.GetComponent<PartGridItem>()?.Refresh();
    public void LoadParts() => Load();
    public void RefreshParts() => reuseGrid?.RefreshItems();
}

/// <summary>A part of the warehouse part page: quality colour, picture, name and amount.</summary>
public class PartGridItem : MonoBehaviour
{
    public UISprite qualitySprite, itemSprite;
    public UILabel nameLabel, amountLabel;
    /// <summary>
    /// Set by the page's Bind before drawing; while it is null, Refresh leaves the cell as it is.
    /// </summary>
    [NonSerialized] public PropData propData;

    public void Refresh()
    {
        if (propData == null) return;
        GrowthUtil.Tint(qualitySprite, WeaponQuality.GetPropColor(propData.Star));
        GrowthUtil.Sprite(itemSprite, propData.Sprite);
        GrowthUtil.Text(nameLabel, propData.Name);
        // The amount is read from the archive at each draw and not stored in the cell, so
        // redrawing the rows is enough after an amount change.
        GrowthUtil.Text(amountLabel, DataMsg.Amount(DataCenter.instance.PlayerArchive.GetPropAmount(propData.ID)));
    }
}
