/*
 * Supplies the pieces around the weapon upgrade dialog: part counters, the list of levels that
 * drop a part, the star-up material slots with their chooser, and the star-up result. A slot's add
 * button leads to WeaponStarMaterialDialog, which lists the eligible records, and a pick travels
 * back through WeaponStarUpItem.ChooseMaterial to the WeaponUpDialog that owns the slot. The
 * chooser reaches that dialog through StarUpItem and its DestDialog, so both must be set before it
 * opens. WeaponPartLevelDialog works apart from this, from partID and a dirty flag.
 */
using Engine;

namespace Game;

/// <summary>One part of the level-up group: picture, name, quality colour and owned/required.</summary>
public class WeaponPartUpItem : MonoBehaviour
{
    public UISprite partSprite;
    public UILabel nameLabel;
    public UISprite qualitySprite;
    public UILabel amountLabel;
    public string partID = "";
    public int partHasAmount;
    public int partReqAmount;

    public void Refresh(PropData row, int owned, int required)
    {
        // Without a row the ID becomes empty and the picture, name and tint are not touched, but
        // the two counts are still stored and drawn.
        partID = row?.ID ?? "";
        partHasAmount = owned;
        partReqAmount = required;
        if (row != null)
        {
            GrowthUtil.Sprite(partSprite, row.Sprite);
            GrowthUtil.Text(nameLabel, row.Name);
            GrowthUtil.Tint(qualitySprite, WeaponQuality.GetPropColor(row.Star));
        }
        if (amountLabel != null)
        {
            amountLabel.text = owned.ToString(Num.Inv) + "/" + required.ToString(Num.Inv);
            // Red marks a shortage, by the same limit as IsPartEnough: 3/5 is red, 5/5 is white.
            amountLabel.color = owned < required ? Color.red : Color.white;
        }
    }

    /// <summary>
    /// Answers from the counts stored by the last Refresh and not from the archive, so call Refresh
    /// after the holdings change. Before the first Refresh both counts are 0 and the answer is
    /// true.
    /// </summary>
    public bool IsPartEnough() => partHasAmount >= partReqAmount;
}

/// <summary>Where a part can be found: the campaign levels that surely drop it, with a way to an unlocked one.</summary>
public class WeaponPartLevelDialog : MonoBehaviour
{
    public delegate void CloseBtnDelegate(GameObject go);
    public delegate void ItemBtnDelegate(GameObject go);

    public CloseBtnDelegate OnCloseBtnClick;
    public ItemBtnDelegate OnGoLevelBtnClick;
    public string partID = "";
    public GameObject goLevelItemTemp;
    public UIGrid levelGrid;
    public GameObject goHasDropInfo, goNoDropInfo;
    public GameObject goCloseBtn;
    /// <summary>
    /// Starts as true so that the first ShowDialog builds the list even if partID still has its
    /// initial value.
    /// </summary>
    public bool isDirty = true;
    ReuseGrid reuseGrid;

    public ReuseGrid Grid => reuseGrid;

    public string PartID
    {
        get => partID;
        // Setting the same ID again keeps the rows already built; a different one makes the next
        // ShowDialog rebuild them.
        set { if (value != partID) { partID = value; isDirty = true; } }
    }

    protected override void Awake()
    {
        reuseGrid = new ReuseGrid { OnItemDataSave = OnItemDataSave, OnItemRefresh = row => row.GetComponent<WeaponPartLevelItem>()?.Refresh(),
            GridRoot = levelGrid != null ? levelGrid.gameObject : null, ItemTemplate = goLevelItemTemp };
    }

    protected override void Start() => GrowthUtil.OnClick(goCloseBtn, _ => OnCloseBtnClick?.Invoke(gameObject));

    public void ShowDialog()
    {
        // Comes first because the grid used below is created in Awake, which may not run until the
        // object is switched on.
        gameObject.SetActive(true);
        if (!isDirty) return;
        isDirty = false;
        reuseGrid.StartGrid();
        var prop = DataCenter.instance.GetPropData(partID);
        // Counts the producing levels, to choose between the two info blocks below; an unknown
        // part leaves it at 0 and shows the no-drop block.
        int n = 0;
        if (prop != null)
            foreach (var id in prop.ProduceLevels.Keys) { reuseGrid.UpdateItem(id); n++; }
        reuseGrid.EndGrid();
        GrowthUtil.SetActive(goNoDropInfo, n == 0);
        GrowthUtil.SetActive(goHasDropInfo, n > 0);
    }

    void OnItemDataSave(GameObject row, string key)
    {
        var item = row.GetComponent<WeaponPartLevelItem>();
        var prop = DataCenter.instance.GetPropData(partID);
        // The level is fetched again by its key from the current part, so partID must not change
        // between filling the grid and binding its rows.
        if (item != null && prop != null && prop.ProduceLevels.TryGetValue(key, out var level))
        {
            item.ProduceLevelData = level;
            // The lambda reads the dialog's delegate at the time of the click, so a handler
            // assigned after the rows were built is still reached.
            item.OnGoLevelBtnClick = go => OnGoLevelBtnClick?.Invoke(go);
        }
        row.name = key;
    }
}

/// <summary>One producing level of the where-to-get list.</summary>
public class WeaponPartLevelItem : MonoBehaviour
{
    public delegate void ItemBtnDelegate(GameObject go);

    public ItemBtnDelegate OnGoLevelBtnClick;
    public UILabel chapterLabel, nameLabel;
    public GameObject lockBtn, goLevelBtn;
    [NonSerialized] public LevelData levelData;
    [NonSerialized] public LevelDataArchive archiveData;

    public LevelData ProduceLevelData
    {
        get => levelData;
        // The archive record is looked up here and not in Refresh, so a level without a record at
        // this point stays locked on screen until the property is set again.
        set { levelData = value; archiveData = value == null ? null : DataCenter.instance.PlayerArchive?.GetLevelArchive(value.ID, false); }
    }

    protected override void Start() => GrowthUtil.OnClick(goLevelBtn, _ => OnGoLevelBtnClick?.Invoke(gameObject));

    public void Refresh()
    {
        if (levelData == null) return;
        // The difficulty and the level number, joined as the language joins two names ("普通第3關", "Normal · Level 3").
        GrowthUtil.Text(chapterLabel, DataMsg.Fill(DataMsg.GetLang("TIP_GROWTH_HARD_LEVEL"), levelData.GetHardDsp(),
            DataMsg.Fill(DataMsg.GetLang("TIP_THE_LEVEL"), levelData.Level.ToString(Num.Inv))));
        GrowthUtil.Text(nameLabel, levelData.Name);
        // A level without an archive record counts as locked, just like one whose record is not
        // unlocked.
        bool open = archiveData != null && archiveData.UnLock;
        GrowthUtil.SetActive(lockBtn, !open);
        GrowthUtil.SetActive(goLevelBtn, open);
    }
}

/// <summary>One material slot of the star-up group: empty with an add button, or the chosen weapon.</summary>
public class WeaponStarUpItem : MonoBehaviour
{
    public delegate void ItemBtnDelegate(GameObject go);

    public ItemBtnDelegate OnClearBtnClick, OnAddBtnClick;
    public GameObject goHasGun, goNoGun, goClearBtn, goAddBtn1, goAddBtn2;
    public UISprite gunSprite;
    public UILabel gunNameLabel;
    public UISprite bannerSprite, bgSprite;
    public List<GameObject> goStars = new();
    /// <summary>
    /// Null means an empty slot. WeaponUpDialog copies it from its material list on each bind, so
    /// that list and not this field is what lasts.
    /// </summary>
    [NonSerialized] WeaponDataArchive choosedArchiveData;
    [NonSerialized] WeaponUpDialog destDialog;

    public WeaponDataArchive ChoosedArchiveData { get => choosedArchiveData; set => choosedArchiveData = value; }
    public WeaponUpDialog DestDialog { get => destDialog; set => destDialog = value; }

    protected override void Start()
    {
        GrowthUtil.OnClick(goClearBtn, _ => OnClearBtnClick?.Invoke(gameObject));
        GrowthUtil.OnClick(goAddBtn1, _ => OnAddBtnClick?.Invoke(gameObject));
        GrowthUtil.OnClick(goAddBtn2, _ => OnAddBtnClick?.Invoke(gameObject));
    }

    public void Refresh()
    {
        bool has = choosedArchiveData != null;
        GrowthUtil.SetActive(goHasGun, has);
        GrowthUtil.SetActive(goNoGun, !has);
        // The last argument stands for the rank sprite, which a slot does not have.
        if (has) GrowthUtil.DrawWeaponCard(choosedArchiveData, gunNameLabel, gunSprite, bannerSprite, bgSprite, goStars, null);
    }

    public void ChooseMaterial(WeaponStarMaterialItem row)
    {
        // Stored before the dialog is told, because WeaponUpDialog.ChooseMaterial reads the record
        // back from this slot. A null row yields a null record, which the dialog ignores, leaving
        // its list as it was.
        choosedArchiveData = row?.archiveData;
        destDialog?.ChooseMaterial(this);
    }
}

/// <summary>The chooser of owned weapons that may be spent as one slot's material.</summary>
public class WeaponStarMaterialDialog : MonoBehaviour
{
    public GameObject goGunItemGroup, goGunItemTemp, goDismissBtn;
    [NonSerialized] public WeaponStarUpItem starUpItem;
    /// <summary>
    /// The candidates of the last query. Grid keys are positions in this list, so it must stay
    /// unchanged from the query until the rows are bound.
    /// </summary>
    [NonSerialized] public List<WeaponDataArchive> gunArchives = new();
    ReuseGrid reuseGrid;

    public WeaponStarUpItem StarUpItem { get => starUpItem; set => starUpItem = value; }
    public ReuseGrid Grid => reuseGrid;

    protected override void Awake() => EnsureGrid();

    // the chooser is filled before it is first switched on
    void EnsureGrid() => reuseGrid ??= new ReuseGrid { OnItemDataSave = OnItemDataSave,
        OnItemRefresh = row => row.GetComponent<WeaponStarMaterialItem>()?.Refresh(), GridRoot = goGunItemGroup, ItemTemplate = goGunItemTemp };

    protected override void Start() => GrowthUtil.OnClick(goDismissBtn, _ => gameObject.SetActive(false));

    public void EnterShow()
    {
        // The query has to come before the grid is filled, since the loop below hands out indexes
        // into its result.
        QueryGunArchives();
        EnsureGrid();
        reuseGrid.StartGrid();
        for (int i = 0; i < gunArchives.Count; i++) reuseGrid.UpdateItem(i.ToString(Num.Inv));
        reuseGrid.EndGrid();
        gameObject.SetActive(true);
    }

    public void QueryGunArchives()
    {
        gunArchives.Clear();
        var dest = starUpItem?.DestDialog;
        var target = dest?.WeaponArchive;
        // Without a slot, its dialog or a target weapon the list stays empty, and the chooser
        // opens with no rows.
        if (target == null) return;
        // A single weapon ID is accepted as material for the target; records of other IDs are
        // passed over.
        var wanted = WeaponQuality.QueryMaterialWeaponID(target.WeaponID);
        // The further tests keep out equipped weapons, the weapon being upgraded and records
        // already placed in a slot. Without the last two the target could be spent on itself, or
        // one record could fill two slots. Identity is tested by reference, because other copies
        // share the same weapon ID.
        foreach (var w in DataCenter.instance.PlayerArchive.WeaponDatas.Values)
            if (w.WeaponID == wanted && !w.IsHdieWeapon && !w.Equip && !ReferenceEquals(w, target) && !dest.IsMaterialContain(w))
                gunArchives.Add(w);
    }

    void OnItemDataSave(GameObject row, string key)
    {
        // The key is the candidate's index as text, so "0" is the first entry of gunArchives; an
        // index outside the list leaves the row unbound.
        int i = Num.ParseInt(key);
        var item = row.GetComponent<WeaponStarMaterialItem>();
        if (item == null || i < 0 || i >= gunArchives.Count) return;
        item.archiveData = gunArchives[i];
        item.OnItemClick = OnItemClick;
        row.name = item.archiveData.SeqID;
    }

    void OnItemClick(GameObject row)
    {
        // The pick goes through the slot, which stores it and passes it on to the upgrade dialog;
        // the chooser then closes.
        starUpItem?.ChooseMaterial(row.GetComponent<WeaponStarMaterialItem>());
        gameObject.SetActive(false);
    }
}

/// <summary>A candidate row of the material chooser.</summary>
public class WeaponStarMaterialItem : MonoBehaviour
{
    public delegate void ItemBtnDelegate(GameObject go);

    public ItemBtnDelegate OnItemClick;
    public GameObject goChooseBtn;
    public UISprite gunSprite;
    public UILabel gunNameLabel;
    public UISprite bannerSprite, bgSprite;
    public List<GameObject> goStars = new();
    public UISprite rank;
    [NonSerialized] public WeaponDataArchive archiveData;

    protected override void Start() => GrowthUtil.OnClick(goChooseBtn, _ => OnItemClick?.Invoke(gameObject));

    public void Refresh() => GrowthUtil.DrawWeaponCard(archiveData, gunNameLabel, gunSprite, bannerSprite, bgSprite, goStars, rank);
}

/// <summary>The pop-up after a star-up: the weapon with its old and new stars and level caps.</summary>
public class WeaponStarUpSucDialog : MonoBehaviour
{
    public UILabel gunNameLabel;
    public UISprite gunSprite, bannerSprite, bgSprite;
    public List<GameObject> goStars = new();
    public UISprite rank;
    public List<GameObject> goStarsFrom = new(), goStarsTo = new();
    public UILabel levelMaxLabelFrom, levelMaxLabelTo;
    public GameObject goEffectTemplate, goDismissBtn;
    /// <summary>
    /// The record as it stands after the star-up; it has to be set before EnterShow, which works
    /// out the old values from it.
    /// </summary>
    [NonSerialized] public WeaponDataArchive toArchiveData;

    protected override void Start() => GrowthUtil.OnClick(goDismissBtn, _ => gameObject.SetActive(false));

    public void EnterShow()
    {
        var star = GrowthUtil.DrawWeaponCard(toArchiveData, gunNameLabel, gunSprite, bannerSprite, bgSprite, goStars, rank);
        // The old star is taken as one below the present one: a weapon now at star 4 shows 3 and 4
        // stars, with the level caps of star 3 and star 4. If the star data is missing, 1 is used
        // and the pair is 0 and 1.
        int s = star?.Star ?? 1;
        WeaponQuality.UpdateStars(s - 1, goStarsFrom);
        WeaponQuality.UpdateStars(s, goStarsTo);
        GrowthUtil.Text(levelMaxLabelFrom, WeaponQuality.QueryMaxLevel(s - 1).ToString(Num.Inv));
        GrowthUtil.Text(levelMaxLabelTo, WeaponQuality.QueryMaxLevel(s).ToString(Num.Inv));
        GrowthUtil.CloneEffect(goEffectTemplate);
        gameObject.SetActive(true);
    }
}
