/*
 * Lists the free weapons that fit one mercenary and puts the chosen one on it. EnterShow stores
 * the mercenary's record and shows the object, then LoadDatas feeds matching weapon keys to the
 * grid, whose callbacks fill, draw and order the cells. A cell's button leads to OnEquipBtnClick,
 * which swaps the weapon on the record, tells listeners and the hub, and hides the panel.
 */
using Engine;

namespace Game;

/// <summary>Hands one free owned weapon of the mercenary's weapon type to a team mercenary.</summary>
public class MercWeaponSelectPanel : MonoBehaviour
{
    public delegate void WeaponChangeDelegate();

    public GameObject gunGroup, gunTemp, goWeaponContent, goCloseBtn;
    public WeaponChangeDelegate OnWeaponChanged;
    ReuseGrid reuseGrid;

    public MercDataArchive MercItemData { get; set; }
    public ReuseGrid Grid => reuseGrid;

    protected override void Awake()
    {
        reuseGrid = new ReuseGrid { OnGridCustomSort = CompareCells, OnItemDataSave = OnItemDataSave, OnItemRefresh = OnItemRefresh,
            GridRoot = gunGroup, ItemTemplate = gunTemp };
    }

    protected override void Start() => GrowthUtil.OnClick(goCloseBtn, _ => gameObject.SetActive(false));

    public void EnterShow(MercDataArchive record)
    {
        MercItemData = record;
        // Activation comes before loading: LoadDatas needs the grid built in Awake and returns
        // early without it.
        gameObject.SetActive(true);
        LoadDatas();
    }

    public void LoadDatas()
    {
        var hub = DataCenter.instance;
        var a = hub.PlayerArchive;
        var row = hub.GetMercData(MercItemData, false);
        if (reuseGrid == null || a == null) return;
        reuseGrid.StartGrid();
        if (row != null)
            foreach (var (key, w) in a.WeaponDatas)
            {
                var b = hub.GetWeaponStarData(w.WeaponID, false)?.WeaponBaseData;
                // A weapon whose star or base row is missing is skipped. The key passed on is the
                // WeaponDatas key, which OnItemDataSave uses to find the record again.
                if (b != null && b.WeaponType == row.WeaponType && !w.IsHdieWeapon && !w.Equip && b.IsTakeWeapon) reuseGrid.UpdateItem(key);
            }
        reuseGrid.EndGrid();
    }

    static int CompareCells(Transform a, Transform b)
    {
        var ca = a.gameObject.GetComponent<WeaponGridItem>();
        var cb = b.gameObject.GetComponent<WeaponGridItem>();
        return WareHouseWeapon.CompareWeapons(ca?.dataArchive, ca?.weaponStarData, cb?.dataArchive, cb?.weaponStarData);
    }

    void OnItemDataSave(GameObject row, string key)
    {
        var w = DataCenter.instance.PlayerArchive.WeaponDatas[key];
        var cell = row.GetComponent<WeaponGridItem>();
        if (cell != null)
        {
            cell.dataArchive = w;
            cell.weaponStarData = DataCenter.instance.GetWeaponStarData(w.WeaponID);
            cell.OnEquipBtnClick = OnEquipBtnClick;
        }
        row.name = w.WeaponID;
    }

    void OnItemRefresh(GameObject row) => row.GetComponent<WeaponGridItem>()?.RefreshInMercWeaponSelecter();

    public void OnEquipBtnClick(GameObject go)
    {
        Log.Info("佣兵使用武器！");
        var cell = GrowthUtil.InParents<WeaponGridItem>(go);
        var merc = MercItemData;
        var a = DataCenter.instance.PlayerArchive;
        if (cell?.dataArchive == null || merc == null || a == null) return;
        // The old weapon is released first, because LoadDatas leaves out a weapon still marked
        // Equip and it could not be offered again.
        if (merc.WeaponEquip) a.GetWeaponArchive(merc.WeaponSeqID)?.EquipDown();
        cell.dataArchive.EquipUp(WeaponDataArchive.WeaponNoInTeam.OnMerc);
        merc.WeaponEquip = true;
        merc.WeaponSeqID = cell.dataArchive.SeqID;
        // Runs after WeaponEquip and WeaponSeqID are set, so the record already points at the new
        // weapon when its totals are refreshed.
        merc.TotalData.Refresh();
        a.UpdateMercWeaponEquip();
        OnWeaponChanged?.Invoke();
        DataCenter.instance.ChangeWareHouse(WareHouseChanges.WeaponAddRemove);
        gameObject.SetActive(false);
    }
}
