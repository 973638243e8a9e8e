/*
 * Lists the owned hand weapons of the chosen category and sends the buttons of a cell on to the
 * right dialog. LoadWeapons gives the archive keys to a ReuseGrid, whose callbacks bind the record
 * and star row to a WeaponGridItem, redraw it and sort through CompareWeapons. Equipping goes to
 * WeaponEquipHandDialog, which applies the hand through DataCenter, while selling goes to the
 * EntryUIController and enhancing to the PanelGunStatus beside it. showWeaponType keeps the filter
 * between loads, and Awake must have created the grid before a load has an effect.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>The warehouse weapon page: owned hand weapons by category, strongest first, each put in a hand, sold or
/// opened for enhancement.</summary>
public class WareHouseWeapon : MonoBehaviour
{
    public GameObject goEntryRoot;
    public WeaponEquipHandDialog handDialog;
    public List<GameObject> goCategoryBtns = new();
    public GameObject gunGroup, gunTemp;
    public GameObject goWeaponContent;
    public Vector3 weaponContentPoint;
    [NonSerialized] public EntryUIController entryController;
    [NonSerialized] public WeaponTypes showWeaponType = WeaponTypes.All;
    ReuseGrid reuseGrid;

    public ReuseGrid Grid => reuseGrid;

    protected override void Awake()
    {
        // An assigned goEntryRoot takes precedence; without one the controller is looked for among
        // this object's parents.
        entryController = goEntryRoot != null ? goEntryRoot.GetComponent<EntryUIController>() : GrowthUtil.InParents<EntryUIController>(gameObject);
        reuseGrid = new ReuseGrid { OnGridCustomSort = CompareCells, OnItemDataSave = OnItemDataSave, OnItemRefresh = OnItemRefresh,
            GridRoot = gunGroup, ItemTemplate = gunTemp };
        foreach (var btn in goCategoryBtns) GrowthUtil.OnClick(btn, OnCategoryBtnClick);
        // Remembers where the content rests, so that a category change can tell whether it has
        // been scrolled away.
        if (goWeaponContent != null) weaponContentPoint = goWeaponContent.transform.position;
    }

    protected override void Start() => LoadWeapons();

    /// <summary>
    /// The fragment page filters with this test too, so a type added here appears on both pages.
    /// </summary>
    public static bool IsHandWeapon(WeaponTypes t) =>
        t is WeaponTypes.Rifle or WeaponTypes.Snipe or WeaponTypes.Knife or WeaponTypes.Gatling or WeaponTypes.Scatter;

    public void LoadWeapons()
    {
        if (reuseGrid == null) return;
        var hub = DataCenter.instance;
        var archive = hub.PlayerArchive;
        if (archive == null) return;
        reuseGrid.StartGrid();
        // Runs before the rows are bound and drawn, so they show the equip state as it stands
        // after the mercenaries' weapons have been taken into account.
        archive.UpdateMercWeaponEquip();
        foreach (var (key, w) in archive.WeaponDatas)
        {
            if (w.IsHdieWeapon) continue;
            var b = hub.GetWeaponStarData(w.WeaponID)?.WeaponBaseData;
            if (b == null) continue;
            // Both tests must pass. All lifts the category test but not the hand test, so a type
            // outside IsHandWeapon stays hidden under All as well.
            if ((showWeaponType == WeaponTypes.All || b.WeaponType == showWeaponType) && IsHandWeapon(b.WeaponType)) reuseGrid.UpdateItem(key);
        }
        reuseGrid.EndGrid();
    }

    public void RefreshWeapons() => reuseGrid?.RefreshItems();

    static int CompareCells(Transform a, Transform b)
    {
        var ca = a.gameObject.GetComponent<WeaponGridItem>();
        var cb = b.gameObject.GetComponent<WeaponGridItem>();
        return CompareWeapons(ca?.dataArchive, ca?.weaponStarData, cb?.dataArchive, cb?.weaponStarData);
    }

    /// <summary>Stronger first: base power, then power at the record's level, then star.</summary>
    public static int CompareWeapons(WeaponDataArchive wa, WeaponStarData sa, WeaponDataArchive wb, WeaponStarData sb)
    {
        // Records without base data compare as equal, so they have no defined place in the order.
        if (sa?.WeaponBaseData == null || sb?.WeaponBaseData == null) return 0;
        // The operands are swapped to sort downwards: with 500 for a and 300 for b, 300 compared
        // to 500 is negative and a comes first. The record's level matters only when the base
        // powers tie, so a weaker weapon does not overtake a stronger one by being levelled.
        int c = sb.WeaponBaseData.P0Power.CompareTo(sa.WeaponBaseData.P0Power);
        if (c != 0) return c;
        c = sb.WeaponBaseData.P0PowerOnLevel(wb.Level).CompareTo(sa.WeaponBaseData.P0PowerOnLevel(wa.Level));
        if (c != 0) return c;
        return sb.Star.CompareTo(sa.Star);
    }

    void OnItemDataSave(GameObject row, string key)
    {
        var cell = row.GetComponent<WeaponGridItem>();
        // The key must exist in WeaponDatas, since the indexer throws otherwise; LoadWeapons takes
        // its keys from that same dictionary.
        var w = DataCenter.instance.PlayerArchive.WeaponDatas[key];
        if (cell != null)
        {
            cell.dataArchive = w;
            cell.weaponStarData = DataCenter.instance.GetWeaponStarData(w.WeaponID);
            // Assigned rather than added, so binding a row again does not make one click run a
            // handler twice.
            cell.OnEquipBtnClick = OnWeaponEquipBtnClick;
            cell.OnSellBtnClick = OnWeaponSellBtnClick;
            cell.OnEnhanceBtnClick = OnWeaponEnhanceBtnClick;
        }
        // Two copies of a weapon give their rows the same name, so identify a row by the cell's
        // dataArchive and not by its name.
        row.name = w.WeaponID;
    }

    void OnItemRefresh(GameObject row) => row.GetComponent<WeaponGridItem>()?.RefreshInWarehouse();

    public void OnCategoryBtnClick(GameObject btn)
    {
        // The button's position in goCategoryBtns selects the type, so the order of that list must
        // agree with GrowthUtil.CategoryType.
        var type = GrowthUtil.CategoryType(goCategoryBtns.IndexOf(btn));
        // Pressing the current category again keeps the list and its scroll position.
        if (type == showWeaponType) return;
        showWeaponType = type;
        if (goWeaponContent != null && goWeaponContent.transform.position != weaponContentPoint)
            goWeaponContent.GetComponent<UIScrollView>()?.ResetPosition();
        LoadWeapons();
    }

    public void OnWeaponEquipBtnClick(GameObject go)
    {
        var cell = GrowthUtil.InParents<WeaponGridItem>(go);
        if (cell?.dataArchive != null) EquipWeapon(cell.dataArchive.SeqID);
    }

    public void EquipWeapon(string seqID)
    {
        if (handDialog == null) return;
        // Stored before the dialog opens, because its buttons read the ID when they are pressed.
        handDialog.WeaponSeqID = seqID;
        handDialog.EnterShow();
    }

    public void OnWeaponSellBtnClick(GameObject go)
    {
        var cell = GrowthUtil.InParents<WeaponGridItem>(go);
        if (cell?.dataArchive != null) entryController?.ShowSellWeaponDialog(cell.dataArchive.SeqID);
    }

    public void OnWeaponEnhanceBtnClick(GameObject go)
    {
        var cell = GrowthUtil.InParents<WeaponGridItem>(go);
        // The enhance host is expected on the same object as the entry controller; if either is
        // missing, the click does nothing.
        var host = entryController != null ? entryController.GetComponent<PanelGunStatus>() : null;
        if (cell?.dataArchive != null && host != null) host.ShowWeaponEnhance(cell.dataArchive);
    }
}

/// <summary>The hand choice for a weapon: main or assistant.</summary>
public class WeaponEquipHandDialog : MonoBehaviour
{
    public string weaponSeqID = "";
    public GameObject goMainBtn, goAssistantBtn, goCloseBtn;

    public string WeaponSeqID { get => weaponSeqID; set => weaponSeqID = value ?? ""; }

    protected override void Start()
    {
        GrowthUtil.OnClick(goMainBtn, _ => { Equip(0); gameObject.SetActive(false); });
        GrowthUtil.OnClick(goAssistantBtn, _ => { Equip(1); gameObject.SetActive(false); });
        GrowthUtil.OnClick(goCloseBtn, _ => gameObject.SetActive(false));
    }

    public void EnterShow() => gameObject.SetActive(true);

    public void Equip(int hand)
    {
        var hub = DataCenter.instance;
        // Zero means the main hand and any other value the assistant hand; the two buttons pass 0
        // and 1.
        if (hand == 0) hub.EquipWeaponToMain(weaponSeqID);
        else hub.EquipWeaponToAssist(weaponSeqID);
        // Both notices follow the equip call; sent earlier, they could make listeners redraw the
        // previous hand.
        hub.ChangeWareHouse(WareHouseChanges.WeaponEquip);
        hub.ChangeCharInfo();
    }
}
