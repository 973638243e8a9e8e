/*
 * Draws the upgrade view of the weapon in weaponArchive and keeps the weapons chosen as star-up
 * material. RefreshDialog first runs RefreshWeaponDspPanel, which sets enableLevelUp and
 * enableStarUp, and the two group panels then obey those flags, so this order matters. Purchase
 * buttons go out through delegates, and the Query methods and CostMaterials serve whoever handles
 * them. starUpMaterials holds one entry per slot, and the slot grid is redrawn from it whenever an
 * entry changes, with picks arriving from WeaponStarMaterialDialog by way of the slot.
 */
using Engine;

namespace Game;

/// <summary>
/// The weapon detail and upgrade dialog of the enhance pop-up: picture, stats now and at the next level, the level-up
/// group (coin, the level-to-cap offer, five parts) and the star-up group (prices and material slots). It decides
/// which group is offered and forwards every button to its host; it spends nothing but the chosen materials.
/// </summary>
public class WeaponUpDialog : MonoBehaviour
{
    public delegate void DialogBtnClickDelegate(GameObject go);
    public delegate void ItemBtnClickDelegate(GameObject go);

    public DialogBtnClickDelegate OnLevelUpBtnClick, OnLevelMaxBtnClick, OnStarUpCoinBtnClick, OnStarUpDiamondBtnClick, OnCloseBtnClick;
    public ItemBtnClickDelegate OnPartGoBtnClick;
    public GameObject goUpEffectTemp;
    public UISprite gunTypeSprite;
    public UILabel gunTypeLabel;
    public UISprite gunSprite;
    public UILabel powerLabel, gunNameLabel;
    public UISprite bannerSprite, bgSprite;
    public UILabel dspLabel, level1Label, levelMaxLabel;
    /// <summary>
    /// The Max fields here and below scale the bars and do not limit the stats: an attack of 250
    /// against 1000 fills a quarter of the bar.
    /// </summary>
    public UILabel attkLabel1, attkLabel2; public UIProgressBar attkSlider1, attkSlider2; public float attkMax = 1000;
    public UILabel criticalLabel1, criticalLabel2; public UIProgressBar criticalSlider1, criticalSlider2; public float criticalMax = 150;
    public UILabel rateLabel1, rateLabel2; public UIProgressBar rateSlider1, rateSlider2; public float rateMax = 40;
    public UILabel magLabel1, magLabel2; public UIProgressBar magSlider1, magSlider2; public float magMax = 500;
    public UILabel reloadLabel1, reloadLabel2; public UIProgressBar reloadSlider1, reloadSlider2; public float reloadMax = 5;
    public UILabel accLabel1, accLabel2; public UIProgressBar accSlider1, accSlider2; public float accBase = 75; public float accMax = 40;
    public UILabel pierceLabel1, pierceLabel2; public UIProgressBar pierceSlider1, pierceSlider2; public float pierceMax = 300;
    public List<GameObject> goStars = new();
    public UISprite rank;
    public WeaponPartUpItem partItem1, partItem2, partItem3, partItem4, partItem5;
    public UISprite levelUpPriceType;
    public UILabel levelUpPrice;
    public UISprite levelMaxPriceType;
    public UILabel levelMaxPrice;
    public GameObject goLevelUpBtnsPanel, goLevelUpPanel, goLevelUpBtn, goLevelMaxBtn;
    /// <summary>
    /// One entry per slot, null while the slot is open. FillStarUpMaterials fixes the length and
    /// later changes replace entries in place, so an entry's index is also its slot's grid key.
    /// </summary>
    [NonSerialized] public List<WeaponDataArchive> starUpMaterials = new();
    public GameObject goStarUpItemGroup, goStarUpItemTemp;
    public UILabel starUpPriceCoin, starUpPriceDiamond;
    public GameObject goStarUpBtnsPanel, goStarUpPanel, goStarUpCoinBtn, goStarUpDiamondBtn;
    public WeaponStarMaterialDialog starMaterialDailog;
    public WeaponStarUpSucDialog starUpSucDailog;
    public GameObject goCloseBtn, goHellpDialog, goHelpBtn;
    /// <summary>Optional note shown when neither a level-up nor a star-up is left.</summary>
    public GameObject goMaxedTip;

    ReuseGrid reuseGrid;
    WeaponDataArchive weaponArchive;
    bool enableLevelUp, enableStarUp;

    public WeaponDataArchive WeaponArchive { get => weaponArchive; set => weaponArchive = value; }
    /// <summary>
    /// RefreshWeaponDspPanel works both flags out again, so a value set from outside lasts until
    /// the next refresh.
    /// </summary>
    public bool EnableLevelUp { get => enableLevelUp; set => enableLevelUp = value; }
    public bool EnableStarUp { get => enableStarUp; set => enableStarUp = value; }
    public ReuseGrid Grid => reuseGrid;

    public IEnumerable<WeaponPartUpItem> PartItems
    {
        // The order must match the categories array in RefreshLevelUpPanel, which is paired with
        // these by position. An unassigned item is returned as null, so callers have to check.
        get { yield return partItem1; yield return partItem2; yield return partItem3; yield return partItem4; yield return partItem5; }
    }

    protected override void Awake()
    {
        // This is a template for the clones ShowUpEffect makes, so it must not be visible itself.
        GrowthUtil.SetActive(goUpEffectTemp, false);
        reuseGrid = new ReuseGrid { OnItemDataSave = OnItemDataSave, OnItemRefresh = OnItemRefresh, GridRoot = goStarUpItemGroup, ItemTemplate = goStarUpItemTemp };
    }

    protected override void Start()
    {
        // A part click passes the part's own object, so the receiver can read its partID; the
        // buttons below pass the dialog's object instead.
        foreach (var item in PartItems)
            if (item != null) GrowthUtil.OnClick(item.gameObject, go => OnPartGoBtnClick?.Invoke(go));
        GrowthUtil.OnClick(goLevelUpBtn, _ => OnLevelUpBtnClick?.Invoke(gameObject));
        GrowthUtil.OnClick(goLevelMaxBtn, _ => OnLevelMaxBtnClick?.Invoke(gameObject));
        GrowthUtil.OnClick(goStarUpCoinBtn, _ => OnStarUpCoinBtnClick?.Invoke(gameObject));
        GrowthUtil.OnClick(goStarUpDiamondBtn, _ => OnStarUpDiamondBtnClick?.Invoke(gameObject));
        GrowthUtil.OnClick(goCloseBtn, _ => OnCloseBtnClick?.Invoke(gameObject));
        GrowthUtil.OnClick(goHelpBtn, _ => GrowthUtil.SetActive(goHellpDialog, true));
        GrowthUtil.SetActive(goLevelMaxBtn, true);
        if (levelMaxPriceType != null) levelMaxPriceType.gameObject.SetActive(true);
        if (levelMaxPrice != null) levelMaxPrice.gameObject.SetActive(true);
    }

    public void ShowDialog()
    {
        gameObject.SetActive(true);
        GrowthUtil.SetActive(goLevelUpPanel, true);
        GrowthUtil.SetActive(goStarUpPanel, true);
        RefreshDialog();
    }

    public void RefreshDialog()
    {
        // Has to run first, because it decides the two flags that the panels and the tip below
        // read.
        RefreshWeaponDspPanel();
        RefreshLevelUpPanel();
        RefreshStarUpPanel();
        // Both flags are off at the highest level, at a star cap with no next star row, and when
        // the weapon has no base data.
        GrowthUtil.SetActive(goMaxedTip, !enableLevelUp && !enableStarUp);
    }

    // ---------- queries for the host ----------

    public WeaponStarData QueryWeaponStar() => weaponArchive == null ? null : DataCenter.instance.GetWeaponStarData(weaponArchive.WeaponID);
    /// <summary>
    /// A weapon must be set before this or the two star-up prices are asked for, since its level is
    /// read without a null check.
    /// </summary>
    public int QueryLevelUpCoin() => WeaponQuality.QueryLevelUpCoin(weaponArchive.Level);
    /// <summary>
    /// If the star row is missing, the price is asked for star 0.
    /// </summary>
    public int QueryStarUpCoin() => WeaponQuality.QueryStarUpCoin(QueryWeaponStar()?.Star ?? 0, weaponArchive.Level);
    public int QueryStarUpDiamond() => WeaponQuality.QueryStarUpDiamond(QueryWeaponStar(), weaponArchive.Level);

    /// <summary>Whether the table holds the weapon's next star (a star-up is only offered towards a real row).</summary>
    public static bool HasNextStar(WeaponStarData star)
    {
        if (star == null) return false;
        // The base row's ID is preferred, and the star row's own copy is used when there is no
        // base row.
        var baseId = star.WeaponBaseData?.WeaponBaseID ?? star.WeaponBaseID;
        // A star row's ID is the base ID followed by the star in two digits: with a base ID of
        // "G01", star 3 looks for "G0104" and star 9 for "G0110".
        return DataCenter.instance.GetWeaponStarData(baseId + (star.Star + 1).ToString("D2", Num.Inv), false) != null;
    }

    // ---------- panels ----------

    public void RefreshWeaponDspPanel()
    {
        var star = QueryWeaponStar();
        var b = star?.WeaponBaseData;
        // Turning both flags off makes the panels refreshed afterwards hide their buttons instead
        // of asking for prices.
        if (b == null) { enableLevelUp = enableStarUp = false; return; }
        int s = star.Star, level = weaponArchive.Level;
        GrowthUtil.Sprite(gunTypeSprite, b.WeaponTypeSprite);
        GrowthUtil.Text(gunTypeLabel, b.WeaponTypeDsp);
        GrowthUtil.Sprite(gunSprite, b.Sprite);
        GrowthUtil.Tint(gunNameLabel, WeaponQuality.GetGunNameColor(s));
        GrowthUtil.Tint(bannerSprite, WeaponQuality.GetBannerColor(s));
        GrowthUtil.Tint(bgSprite, WeaponQuality.GetBgColor(s));
        GrowthUtil.Text(dspLabel, b.Dsc);
        int cap = WeaponQuality.QueryMaxLevel(s);
        // A star-up needs the level to be exactly at the star's cap, that level not to be the
        // highest for weapons, and a next star row. Say the star's cap is 40 and the highest level
        // 60: level 39 offers a level-up, and level 40 a star-up if the next row exists. A weapon
        // at level 60 whose cap is also 60 gets neither. The two flags cannot both be true, since
        // they test the cap in opposite ways.
        enableStarUp = level == cap && level != WeaponQuality.QueryMaxLevelWeapon() && HasNextStar(star);
        enableLevelUp = level != cap;
        GrowthUtil.Text(powerLabel, DataMsg.GetLang("TIP_POWER") + Num.G7(b.P0PowerOnLevel(level)));
        GrowthUtil.Text(gunNameLabel, GrowthUtil.OwnedName(b.Name, level));
        // At the cap this equals the present level, so both columns show the same numbers instead
        // of a level the star does not allow.
        int next = Math.Min(cap, level + 1);
        GrowthUtil.Text(level1Label, "Lv." + level.ToString(Num.Inv));
        GrowthUtil.Text(levelMaxLabel, "Lv." + next.ToString(Num.Inv));
        Row(attkLabel1, attkSlider1, attkLabel2, attkSlider2, b.P1AttackOnLevel(level), b.P1AttackOnLevel(next), v => v / attkMax);
        Row(criticalLabel1, criticalSlider1, criticalLabel2, criticalSlider2, b.P2CriticalOnLevel(level), b.P2CriticalOnLevel(next), v => v / criticalMax);
        Row(rateLabel1, rateSlider1, rateLabel2, rateSlider2, b.P3RateOnLevel(level), b.P3RateOnLevel(next), v => v / rateMax);
        RowInt(magLabel1, magSlider1, magLabel2, magSlider2, b.P4MagOnLevel(level), b.P4MagOnLevel(next), magMax);
        // A shorter reload fills the bar further: 2 against a reloadMax of 5 gives (5 − 2) / 5 =
        // 0.6, and 5 gives an empty bar.
        Row(reloadLabel1, reloadSlider1, reloadLabel2, reloadSlider2, b.P5ReloadOnLevel(level), b.P5ReloadOnLevel(next), v => (reloadMax - v) / reloadMax);
        // The bar starts at accBase and not at zero, so 75 draws it empty and 95 gives (95 − 75) /
        // 40 = 0.5.
        Row(accLabel1, accSlider1, accLabel2, accSlider2, b.P6AccOnLevel(level), b.P6AccOnLevel(next), v => (v - accBase) / accMax);
        RowInt(pierceLabel1, pierceSlider1, pierceLabel2, pierceSlider2, b.P11PierceOnLevel(level), b.P11PierceOnLevel(next), pierceMax);
        WeaponQuality.UpdateStars(s, goStars);
        if (rank != null) rank.spriteName = WeaponQuality.QueryRankName(b.Rank);
    }

    static void Row(UILabel l1, UIProgressBar b1, UILabel l2, UIProgressBar b2, float v1, float v2, Func<float, float> bar)
    {
        // The labels show the stat itself and the bars the fraction that the bar function makes of
        // it, so changing a scale leaves the printed numbers alone.
        GrowthUtil.Text(l1, GrowthUtil.F2(v1));
        GrowthUtil.Text(l2, GrowthUtil.F2(v2));
        if (b1 != null) b1.value = bar(v1);
        if (b2 != null) b2.value = bar(v2);
    }

    static void RowInt(UILabel l1, UIProgressBar b1, UILabel l2, UIProgressBar b2, int v1, int v2, float max)
    {
        GrowthUtil.Text(l1, v1.ToString(Num.Inv));
        GrowthUtil.Text(l2, v2.ToString(Num.Inv));
        // max is a float, so the division keeps its fraction: 120 of 500 gives 0.24, where integer
        // division would give 0.
        if (b1 != null) b1.value = v1 / max;
        if (b2 != null) b2.value = v2 / max;
    }

    public void RefreshLevelUpPanel()
    {
        // Leaves before any price or part is looked up, so the hidden group keeps its earlier
        // contents.
        if (!enableLevelUp) { GrowthUtil.SetActive(goLevelUpBtnsPanel, false); return; }
        GrowthUtil.SetActive(goLevelUpBtnsPanel, true);
        GrowthUtil.Sprite(levelUpPriceType, PropData.PropIDCoin);
        GrowthUtil.Text(levelUpPrice, DataMsg.Amount(QueryLevelUpCoin()));
        var pay = DataCenter.instance.GetPayData(PanelGunStatus.LevelMaxPayID);
        // This price is the display text of a pay item and not a coin amount; without pay data the
        // label is blank.
        if (levelMaxPrice != null) levelMaxPrice.SetPlainText(pay?.PriceDisplay ?? "");
        GrowthUtil.SetActive(goLevelMaxBtn, true);
        if (levelMaxPriceType != null) levelMaxPriceType.gameObject.SetActive(true);
        if (levelMaxPrice != null) levelMaxPrice.gameObject.SetActive(true);
        int level = weaponArchive.Level, i = 0;
        string[] categories = { WeaponQuality.PartCategory1, WeaponQuality.PartCategory2, WeaponQuality.PartCategory3, WeaponQuality.PartCategory4, WeaponQuality.PartCategory5 };
        var archive = DataCenter.instance.PlayerArchive;
        foreach (var item in PartItems)
        {
            // The index moves on even when an item is unassigned, which keeps the remaining items
            // paired with their categories. The level selects which part is needed, and the
            // required amount is the same for the five parts.
            var id = WeaponQuality.QueryPartID(categories[i++], level);
            item?.Refresh(DataCenter.instance.GetPropData(id), archive.GetPropAmount(id), WeaponQuality.QueryPartCost(level));
        }
    }

    public void RefreshStarUpPanel()
    {
        if (!enableStarUp) { GrowthUtil.SetActive(goStarUpBtnsPanel, false); return; }
        GrowthUtil.SetActive(goStarUpBtnsPanel, true);
        GrowthUtil.Text(starUpPriceCoin, DataMsg.Amount(QueryStarUpCoin()));
        GrowthUtil.Text(starUpPriceDiamond, DataMsg.Amount(QueryStarUpDiamond()));
        // Empties the slots, so a full RefreshDialog discards the weapons chosen so far;
        // RefreshStarUpGrid alone redraws them and keeps the choices.
        FillStarUpMaterials();
        RefreshStarUpGrid();
    }

    // ---------- material slots ----------

    public void FillStarUpMaterials()
    {
        starUpMaterials.Clear();
        // At least one slot is made even if the table asks for none. With an empty list
        // IsMaterialFull would return true with nothing chosen.
        int n = Math.Max(1, WeaponQuality.QueryStarUpMaterials(QueryWeaponStar()?.Star ?? 0));
        for (int i = 0; i < n; i++) starUpMaterials.Add(null);
    }

    public void RefreshStarUpGrid()
    {
        reuseGrid.StartGrid();
        // The key is the slot index as text, which OnItemDataSave parses back to find the entry.
        for (int i = 0; i < starUpMaterials.Count; i++) reuseGrid.UpdateItem(i.ToString(Num.Inv));
        reuseGrid.EndGrid();
    }

    public void OnItemDataSave(GameObject row, string key)
    {
        int i = Num.ParseInt(key);
        var item = row.GetComponent<WeaponStarUpItem>();
        var record = i >= 0 && i < starUpMaterials.Count ? starUpMaterials[i] : null;
        if (item != null)
        {
            // The slot needs this link to report a pick, and the chooser uses it to find the
            // target weapon and the records already placed.
            item.DestDialog = this;
            item.ChoosedArchiveData = record;
            item.OnClearBtnClick = OnStarUpItemClearBtnClick;
            item.OnAddBtnClick = OnStarUpItemAddBtnClick;
        }
        row.name = record != null ? record.SeqID : "WaitAdd";
    }

    public void OnItemRefresh(GameObject row) => row.GetComponent<WeaponStarUpItem>()?.Refresh();

    public void OnStarUpItemAddBtnClick(GameObject row)
    {
        if (starMaterialDailog == null) return;
        // Must be set before EnterShow, which runs the candidate query through this slot.
        starMaterialDailog.StarUpItem = row.GetComponent<WeaponStarUpItem>();
        starMaterialDailog.EnterShow();
    }

    /// <summary>
    /// Clears by record and not by position; an empty slot passes null, which RemoveStarUpMaterial
    /// ignores.
    /// </summary>
    public void OnStarUpItemClearBtnClick(GameObject row) => RemoveStarUpMaterial(row.GetComponent<WeaponStarUpItem>()?.ChoosedArchiveData);

    public bool IsMaterialFull()
    {
        foreach (var m in starUpMaterials) if (m == null) return false;
        return true;
    }

    public bool IsMaterialContain(WeaponDataArchive record)
    {
        // Compares by reference, so a second copy of the same weapon is not taken for the one
        // already placed.
        foreach (var m in starUpMaterials) if (m != null && ReferenceEquals(m, record)) return true;
        return false;
    }

    public void CostMaterials()
    {
        // Walks a copy, so a refresh set off by CostWeapon can change starUpMaterials without
        // breaking the loop. The entries are not cleared here and remain until the slots are
        // filled anew.
        foreach (var m in starUpMaterials.ToArray())
            if (m != null) DataCenter.instance.CostWeapon(m.WeaponID, m.SeqID);
    }

    public void ChooseMaterial(WeaponStarUpItem item) => AddStarUpMaterial(QueryItemIndex(item), item?.ChoosedArchiveData);

    public int QueryItemIndex(WeaponStarUpItem item)
    {
        // Relies on GridItems having the order in which RefreshStarUpGrid added the keys, so that
        // the row's position is the slot index. For that reason the grid gets no sort callback in
        // Awake; sorting the slots would put picks into the wrong entries.
        var rows = reuseGrid.GridItems;
        for (int i = 0; i < rows.Count; i++)
            if (item != null && rows[i] == item.gameObject) return i;
        Log.Info("检索武器材料序号错误！");
        // AddStarUpMaterial rejects this value, so a slot that is not in the grid changes nothing.
        return -1;
    }

    public void AddStarUpMaterial(int index, WeaponDataArchive record)
    {
        if (record == null) return;
        if (index < 0 || index >= starUpMaterials.Count)
        {
            Log.Info("添加武器材料序号错误！" + index.ToString(Num.Inv));
            return;
        }
        // Overwrites what the slot held, so choosing again replaces the earlier weapon and frees
        // it for the chooser.
        starUpMaterials[index] = record;
        RefreshStarUpGrid();
    }

    public void RemoveStarUpMaterial(WeaponDataArchive record)
    {
        if (record == null) return;
        bool any = false;
        // The entry is set to null and not removed, since removing it would shorten the list and
        // shift the slots after it. The grid is redrawn just when something was cleared.
        for (int i = 0; i < starUpMaterials.Count; i++)
            if (ReferenceEquals(starUpMaterials[i], record)) { starUpMaterials[i] = null; any = true; }
        if (any) RefreshStarUpGrid();
    }

    public void ShowUpEffect() => GrowthUtil.CloneEffect(goUpEffectTemp);
}
