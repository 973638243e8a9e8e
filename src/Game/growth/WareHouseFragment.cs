/*
 * Builds the warehouse list of weapon fragments and turns a complete set into one weapon.
 * WareHouseFragment passes the prop IDs that survive its filters to a ReuseGrid, whose callbacks
 * bind a fragment row to a FragmentGridItem, redraw it and sort the cells. The cell's exchange
 * button spends the fragments and adds the weapon through DataCenter, then gives its row to the
 * page's FragmentExhangeDailog to show the result. Awake has to create the grid before
 * LoadFragments can do its work.
 */
using Engine;

namespace Game;

/// <summary>The warehouse fragment page: fragments ever held, most owned first; complete ones exchange for the weapon.</summary>
public class WareHouseFragment : MonoBehaviour
{
    public GameObject fragmentGroup, fragmentTemp;
    public FragmentExhangeDailog fragmentDailog;
    ReuseGrid reuseGrid;

    public ReuseGrid Grid => reuseGrid;

    protected override void Awake()
    {
        reuseGrid = new ReuseGrid { OnGridCustomSort = CompareCells, OnItemDataSave = OnItemDataSave,
            OnItemRefresh = row => row.GetComponent<FragmentGridItem>()?.Refresh(), GridRoot = fragmentGroup, ItemTemplate = fragmentTemp };
    }

    protected override void Start() => LoadFragments();

    public void LoadFragments()
    {
        // Awake creates the grid, so a load requested earlier is dropped; Start makes the first
        // load.
        if (reuseGrid == null) return;
        var hub = DataCenter.instance;
        var archive = hub.PlayerArchive;
        if (archive == null) return;
        reuseGrid.StartGrid();
        foreach (var (id, prop) in archive.PropDatas)
        {
            // Two filters apply: the prop must be flagged for the warehouse, and IsListed must
            // accept its weapon. The prop ID becomes the grid key that OnItemDataSave later
            // receives.
            if (!prop.ShowInWarehouse) continue;
            if (IsListed(hub, id)) reuseGrid.UpdateItem(id);
        }
        reuseGrid.EndGrid();
    }

    /// <summary>
    /// Redraws the existing rows without applying the filters again, so a fragment that is newly
    /// held needs LoadFragments instead.
    /// </summary>
    public void RefreshFragments() => reuseGrid?.RefreshItems();

    /// <summary>The page lists the fragments of hand weapons only: a grenade or rocket weapon is never shown on
    /// the weapon page, so exchanging its fragments would give a weapon the player could not find.</summary>
    static bool IsListed(DataCenter hub, string id)
    {
        // A prop without a fragment row, or a fragment whose weapon has no base row, is left out.
        // This is also what keeps props that are not weapon fragments off the page.
        var row = hub.GetWeaponFragmentData(id, false);
        var b = row == null ? null : hub.GetWeaponStarData(row.WeaponID, false)?.WeaponBaseData;
        return b != null && WareHouseWeapon.IsHandWeapon(b.WeaponType);
    }

    /// <summary>Whether some fragment ever held is complete, whatever its weapon's kind (the warehouse and fragment
    /// tab badges).</summary>
    public static bool IsExchangeEnable()
    {
        var hub = DataCenter.instance;
        var archive = hub.PlayerArchive;
        if (archive == null) return false;
        foreach (var (id, prop) in archive.PropDatas)
        {
            if (!prop.ShowInWarehouse) continue;
            var row = hub.GetWeaponFragmentData(id, false);
            // Reaching the required amount exactly is enough, the same limit that shows the
            // exchange button: with 30 needed, 29 held does not count and 30 does.
            if (row != null && archive.GetPropAmount(id) >= row.Amount) return true;
        }
        return false;
    }

    static int CompareCells(Transform a, Transform b)
    {
        // An unbound cell compares as equal to its neighbour, because there is no fragment to look
        // an amount up for.
        var fa = a.gameObject.GetComponent<FragmentGridItem>()?.fragmentData;
        var fb = b.gameObject.GetComponent<FragmentGridItem>()?.fragmentData;
        if (fa == null || fb == null) return 0;
        var archive = DataCenter.instance.PlayerArchive;
        // The operands are swapped to put larger amounts first: with 40 held of a and 12 of b, 12
        // compared to 40 is negative and a comes first. Equal amounts are decided by base power,
        // also in descending order.
        int c = archive.GetPropAmount(fb.ID).CompareTo(archive.GetPropAmount(fa.ID));
        if (c != 0) return c;
        return BasePower(fb).CompareTo(BasePower(fa));
    }

    /// <summary>
    /// Fractions are dropped, so powers of 120.9 and 120.2 tie, and a missing star or base row
    /// counts as 0.
    /// </summary>
    static int BasePower(WeaponFragmentData f) =>
        (int)MathF.Floor(DataCenter.instance.GetWeaponStarData(f.WeaponID, false)?.WeaponBaseData?.P0Power ?? 0);

    void OnItemDataSave(GameObject row, string key)
    {
        // Only the data is bound here; drawing is left to FragmentGridItem.Refresh, which the grid
        // reaches through its refresh callback.
        var cell = row.GetComponent<FragmentGridItem>();
        if (cell != null) cell.fragmentData = DataCenter.instance.GetWeaponFragmentData(key);
        row.name = key;
    }
}

/// <summary>One fragment of the fragment page: owned/needed and the exchange button when complete.</summary>
public class FragmentGridItem : MonoBehaviour
{
    public UISprite gunTypeSprite;
    public UILabel gunTypeLabel;
    public UISprite gunSprite;
    public UILabel fromLabel, fragmentLabel, gunNameLabel;
    public UISprite bannerSprite, bgSprite;
    public List<GameObject> goStars = new();
    public UISprite rank;
    public GameObject goLackTip, goExchangeBtn;
    /// <summary>
    /// Bound by the page's OnItemDataSave. Drawing, sorting and the exchange all start from it, and
    /// Refresh and the exchange return at once while it is null.
    /// </summary>
    [NonSerialized] public WeaponFragmentData fragmentData;

    protected override void Start() => GrowthUtil.OnClick(goExchangeBtn, _ => OnExchangeBtnClick());

    public void Refresh()
    {
        if (fragmentData == null) return;
        var hub = DataCenter.instance;
        // Needs a loaded PlayerArchive; LoadFragments makes rows only when there is one.
        int owned = hub.PlayerArchive.GetPropAmount(fragmentData.ID), need = fragmentData.Amount;
        var star = hub.GetWeaponStarData(fragmentData.WeaponID);
        var b = star?.WeaponBaseData;
        if (b == null) return;
        GrowthUtil.Sprite(gunTypeSprite, b.WeaponTypeSprite);
        GrowthUtil.Text(gunTypeLabel, b.WeaponTypeDsp);
        GrowthUtil.Sprite(gunSprite, b.Sprite);
        GrowthUtil.Text(fromLabel, fragmentData.FromText());
        GrowthUtil.Text(fragmentLabel, owned.ToString(Num.Inv) + "/" + need.ToString(Num.Inv));
        if (gunNameLabel != null) { gunNameLabel.color = WeaponQuality.GetGunNameColor(star.Star); gunNameLabel.text = b.Name; }
        GrowthUtil.Tint(bannerSprite, WeaponQuality.GetBannerColor(star.Star));
        GrowthUtil.Tint(bgSprite, WeaponQuality.GetBgColor(star.Star));
        WeaponQuality.UpdateStars(star.Star, goStars);
        GrowthUtil.Sprite(rank, WeaponQuality.QueryRankName(b.Rank));
        // The two tests are opposites, so either the lack tip or the exchange button is asked for:
        // 12 of 30 shows the tip, 30 of 30 the button.
        GrowthUtil.SetActive(goLackTip, owned < need);
        GrowthUtil.SetActive(goExchangeBtn, owned >= need);
    }

    public void OnExchangeBtnClick()
    {
        if (fragmentData == null) return;
        var hub = DataCenter.instance;
        // Held in a local so that the cost, the gain and the dialog below use the same row even if
        // the cell is bound to another one in between.
        var row = fragmentData;
        // a stale button (the fragments were spent elsewhere since the last redraw) exchanges nothing
        if (hub.PlayerArchive.GetPropAmount(row.ID) < row.Amount) { Refresh(); return; }
        // One click pays for one weapon, and a surplus stays with the player: 45 held with 30
        // needed leaves 15.
        hub.CostGoods(row.ID, row.Amount, GoodsCostReasons.FragmentExchange);
        hub.AddGoods(row.WeaponID, 1, GoodsReasons.FragmentExchange);
        Refresh();
        // The page is found through the cell's parents; a cell that has no such page still
        // exchanges, but shows no result dialog.
        var page = GrowthUtil.InParents<WareHouseFragment>(gameObject);
        if (page?.fragmentDailog != null)
        {
            // Has to be set before EnterShow, which reads it to draw the weapon.
            page.fragmentDailog.fragmentData = row;
            page.fragmentDailog.EnterShow();
        }
    }
}

/// <summary>Shows the weapon a fragment exchange gave.</summary>
public class FragmentExhangeDailog : MonoBehaviour
{
    public UILabel gunNameLabel;
    public UISprite gunSprite, bgSprite;
    public List<GameObject> goStars = new();
    public UISprite rank;
    public GameObject goEffectTemplate, goDismissBtn;
    [NonSerialized] public WeaponFragmentData fragmentData;

    protected override void Start() => GrowthUtil.OnClick(goDismissBtn, _ => gameObject.SetActive(false));

    public void EnterShow()
    {
        var star = fragmentData == null ? null : DataCenter.instance.GetWeaponStarData(fragmentData.WeaponID);
        var b = star?.WeaponBaseData;
        if (b != null)
        {
            // The weapon is named as a level 1 copy; the second argument is the level, as in
            // WeaponUpDialog.
            if (gunNameLabel != null) { gunNameLabel.color = WeaponQuality.GetGunNameColor(star.Star); gunNameLabel.text = GrowthUtil.OwnedName(b.Name, 1); }
            GrowthUtil.Sprite(gunSprite, b.Sprite);
            GrowthUtil.Tint(bgSprite, WeaponQuality.GetBgColor(star.Star));
            WeaponQuality.UpdateStars(star.Star, goStars);
            GrowthUtil.Sprite(rank, WeaponQuality.QueryRankName(b.Rank));
        }
        // The effect and the dialog itself appear even when no weapon data was found to draw.
        GrowthUtil.CloneEffect(goEffectTemplate);
        gameObject.SetActive(true);
    }
}
