/*
 * Plays received goods as a sequence of pages, driven by two lists and a cursor. SetRewardInfo
 * splits the rewards into weapons and the rest, ShowRewardInfo shows one page and moves the state
 * on, and the OK button hides the pop-up and asks for the next page until none is left. Rewards
 * have to be set before the first show, since setting them restarts the sequence. The grid page is
 * filled through a ReuseGrid whose row keys are indexes into the list of other goods.
 */
using Engine;

namespace Game;

/// <summary>The shared pop-up of goods just received: one page per weapon with its celebration effect, then one grid
/// page of every other goods. The caller grants, then calls SetRewardInfo and ShowRewardInfo once; OK does the rest.</summary>
public class RewardDialog : MonoBehaviour
{
    public GameObject goOkBtn;
    public GameObject goItemGun;
    public GameObject goEffectGunTemplate;
    public UISprite gunTypeSprite;
    public UILabel gunTypeLabel;
    public UILabel gunNameLabel;
    public UISprite gunSprite;
    public List<GameObject> goStars = new();
    public UISprite rank;
    public GameObject goItemOther;
    public GameObject goOtherTemplate, goOtherGrid;

    ReuseGrid reuseGrid;
    readonly List<RewardData> gunDrops = new();
    readonly List<RewardData> otherDrops = new();
    /// <summary>
    /// Index of the next weapon page, not of the one on screen: it moves on right after ShowGun.
    /// </summary>
    int currentGunIndex;
    /// <summary>
    /// Grid position before any centring, read once so that repeated shows shift from the same
    /// point and the offsets don't add up.
    /// </summary>
    System.Numerics.Vector3? gridHome;
    bool otherDropShown;

    public IReadOnlyList<RewardData> GunDrops => gunDrops;
    public IReadOnlyList<RewardData> OtherDrops => otherDrops;
    public bool IsShowingGun => goItemGun != null && goItemGun.activeSelf && gameObject.activeSelf;

    protected override void Start()
    {
        if (goOkBtn != null) UIEventListener.Get(goOkBtn).onClick = _ => OnOk();
        MakeGrid();
    }

    public void SetRewardInfo(List<RewardData> rewards)
    {
        // Comes before the null test, so a null list also ends an earlier sequence.
        Reset();
        if (rewards == null) return;
        var hub = DataCenter.instance;
        foreach (var r in rewards)
        {
            if (r == null) continue;
            // Goods with a weapon star record get a page of their own; input order is kept within
            // both lists.
            if (hub.GetWeaponStarData(r.goodsID, false) != null) gunDrops.Add(r);
            else otherDrops.Add(r);
        }
    }

    /// <summary>
    /// Converts the rows to RewardData for the other overload; null becomes an empty list, which
    /// just clears the sequence.
    /// </summary>
    public void SetRewardInfo(List<RedeemData> rewards)
    {
        var list = new List<RewardData>();
        if (rewards != null)
            foreach (var r in rewards)
            {
                if (r == null) continue;
                var d = new RewardData();
                d.CreateData(r);
                list.Add(d);
            }
        SetRewardInfo(list);
    }

    /// <summary>Shows the next page of the running sequence, or ends it.</summary>
    public void ShowRewardInfo()
    {
        // With two weapons and three other goods, the first two calls show the weapons, the third
        // shows the grid with all three goods, and the fourth only clears the state.
        if (currentGunIndex < gunDrops.Count)
        {
            ShowGun(gunDrops[currentGunIndex]);
            currentGunIndex++;
        }
        else if (!otherDropShown && otherDrops.Count > 0)
        {
            otherDropShown = true;
            ShowOther();
        }
        else
        {
            Reset();
        }
    }

    void Reset()
    {
        gunDrops.Clear();
        otherDrops.Clear();
        currentGunIndex = 0;
        otherDropShown = false;
    }

    void OnOk()
    {
        // Hidden first because ShowRewardInfo turns the pop-up on only when a page remains; after
        // the last page it stays hidden.
        gameObject.SetActive(false);
        ShowRewardInfo();
    }

    void ShowGun(RewardData drop)
    {
        gameObject.SetActive(true);
        if (goItemGun != null) goItemGun.SetActive(true);
        if (goItemOther != null) goItemOther.SetActive(false);
        var star = DataCenter.instance.GetWeaponStarData(drop.goodsID);
        var b = star?.WeaponBaseData;
        // Without a star record the labels and sprites keep their former content, while the effect
        // below still plays.
        if (b != null)
        {
            if (gunTypeSprite != null) gunTypeSprite.spriteName = b.WeaponTypeSprite;
            if (gunTypeLabel != null) gunTypeLabel.text = b.WeaponTypeDsp;
            if (gunSprite != null) gunSprite.spriteName = b.Sprite;
            if (gunNameLabel != null)
            {
                gunNameLabel.text = GrowthUtil.OwnedName(b.Name, 1);
                gunNameLabel.color = WeaponQuality.GetGunNameColor(star.Star);
            }
            WeaponQuality.UpdateStars(star.Star, goStars);
            if (rank != null) rank.spriteName = WeaponQuality.QueryRankName(b.Rank);
        }
        if (goEffectGunTemplate != null)
        {
            var t = goEffectGunTemplate.transform;
            // Each weapon page starts a new clone, so the template stays as it is for the next
            // one.
            var fx = Engine.Object.Instantiate(goEffectGunTemplate, t.position, t.rotation, t.parent);
            fx.transform.localScale = t.localScale;
            fx.SetActive(true);
        }
    }

    void MakeGrid()
    {
        // Start and ShowOther both call this, whichever runs first; the null test keeps it to one
        // grid.
        if (reuseGrid != null || goOtherGrid == null) return;
        reuseGrid = new ReuseGrid
        {
            GridRoot = goOtherGrid,
            ItemTemplate = goOtherTemplate,
            OnItemDataSave = BindRow,
            OnItemRefresh = _ => { },
            OnGridCustomSort = SortRows,
        };
    }

    void ShowOther()
    {
        gameObject.SetActive(true);
        if (goItemGun != null) goItemGun.SetActive(false);
        if (goItemOther != null) goItemOther.SetActive(true);
        MakeGrid();
        if (reuseGrid == null) return;
        reuseGrid.StartGrid();
        // Index keys keep two rewards of the same goods apart; BindRow parses them back.
        for (int i = 0; i < otherDrops.Count; i++) reuseGrid.UpdateItem(i.ToString(Num.Inv));
        reuseGrid.EndGrid();
        CenterShortRow();
    }

    /// <summary>A page of fewer goods than one grid line holds sits in the middle of the page.</summary>
    void CenterShortRow()
    {
        var grid = goOtherGrid.GetComponent<UIGrid>();
        if (grid == null || grid.maxPerLine <= 0) return;
        gridHome ??= goOtherGrid.transform.localPosition;
        // With 5 per line, 2 goods and a cell width of 100, the shift is (5 - 2) * 100 / 2 = 150.
        // A full line or more gives 0, which puts the grid back at its home position.
        int shown = Math.Min(otherDrops.Count, grid.maxPerLine);
        var p = gridHome.Value;
        goOtherGrid.transform.localPosition = new System.Numerics.Vector3(p.X + (grid.maxPerLine - shown) * grid.cellWidth / 2, p.Y, p.Z);
    }

    void BindRow(GameObject row, string key)
    {
        // An unreadable key falls back to index 0; an index outside the list leaves the row's data
        // alone.
        if (!int.TryParse(key, System.Globalization.NumberStyles.Integer, Num.Inv, out int i)) i = 0;
        var item = row.GetComponent<RewardItem>();
        if (item != null && i >= 0 && i < otherDrops.Count) item.ItemData = otherDrops[i];
        row.name = i.ToString(Num.Inv);
    }

    int SortRows(Transform a, Transform b)
        => string.CompareOrdinal(GoodsOf(a), GoodsOf(b));

    /// <summary>
    /// A row without an item or data counts as an empty id, which sorts before the others.
    /// </summary>
    static string GoodsOf(Transform t) => t.GetComponent<RewardItem>()?.ItemData?.goodsID ?? "";
}
