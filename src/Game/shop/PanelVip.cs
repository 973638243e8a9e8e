/*
 * Shows the player's VIP level and recharge progress, lets the player browse levels with their
 * privileges and gifts, and hands out a level's gift. Refresh is the centre: events, browsing and
 * claiming all lead to it, and it reloads the two lists only when the browsed level changed or a
 * reload is forced. Each list is loaded into a data list first and then drawn by a ReuseGrid whose
 * keys are indexes into that list. Apart from the display, data, day, level and purchase events
 * run CheckTask, which completes the daily reward tasks that PanelTask then pays out.
 */
using System.Globalization;
using Engine;

namespace Game;

/// <summary>The VIP screen: level, recharge toward the next level, and for a browsed level its privileges and its
/// one-time reward. It also keeps the VIP and month-card day rules while hidden: the day counters start over once
/// per trusted day, and the two daily reward tasks are re-armed while their condition holds.</summary>
public class PanelVip : MonoBehaviour, IEntryPanel
{
    public GameObject backBtn;
    [NonSerialized] public EntryUIController entryController;
    public UILabel currentLevelLabel, nextLevelLabel;
    public UIProgressBar rechargeProgress;
    public UILabel rechargeLabel;
    public GameObject goRechargeBtn;
    public UILabel previewLevelLabel;
    public GameObject goPrevBtn, goNextBtn;
    public GameObject goPrivilegeTemplate, goPrivilegeGrid;
    ReuseGrid reuseGridPrivilege;
    [NonSerialized] public List<string> privilegeDatas = new();
    public GameObject goDrawBtnEnable, goDrawBtnDisable;
    /// <summary>The text on the greyed-out claim button: why the browsed level's gift cannot be claimed.</summary>
    public UILabel drawDisableLabel;
    public GameObject goRewardTemplate, goRewardGrid;
    ReuseGrid reuseGridReward;
    [NonSerialized] public List<RewardData> rewardDatas = new();
    /// <summary>
    /// Level whose privileges and gifts are now in the lists; -1 matches no browsable level, so the
    /// first Refresh loads them.
    /// </summary>
    [NonSerialized] public int cachedLevel = -1;
    /// <summary>
    /// The browsed level, which starts at 1 and may differ from the level the player has reached.
    /// </summary>
    [NonSerialized] public int indexLevel = 1;
    public RewardDialog rewardDialog;

    public bool HandlesPanel(PanelStack panel) => panel == PanelStack.Vip;
    public void EnterShowPanel(PanelStack panel) => EnterShow();

    static DataCenter Hub => DataCenter.instance;
    /// <summary>
    /// Looked up anew at each use and null while there is no player archive, so callers check it
    /// first.
    /// </summary>
    static VipDataArchive Rec => Hub.PlayerArchive?.RoleVipData;

    protected override void Awake()
    {
        entryController = GetComponent<EntryUIController>();
        Hub.OnAppStorePriceChanged += OnAppStorePriceChanged;
        Hub.OnPayPackChanged += OnPayPackChanged;
        Hub.OnVipLevelChanged += OnVipLevelChanged;
        Hub.OnDayChanged += OnDayChanged;
        Hub.OnDataLoaded += OnDataLoaded;
        // If the data was loaded before this panel subscribed, the event has already passed, so
        // its handler is called directly. entryController must be set by then, as the handler uses
        // it.
        if (Hub.IsDataLoaded) OnDataLoaded();
    }

    protected override void OnDestroy()
    {
        Hub.OnAppStorePriceChanged -= OnAppStorePriceChanged;
        Hub.OnPayPackChanged -= OnPayPackChanged;
        Hub.OnVipLevelChanged -= OnVipLevelChanged;
        Hub.OnDayChanged -= OnDayChanged;
        Hub.OnDataLoaded -= OnDataLoaded;
    }

    protected override void Start()
    {
        Bind(backBtn, OnBackBtnClick);
        Bind(goRechargeBtn, OnRechargeBtnClick);
        Bind(goPrevBtn, OnPrevBtnClick);
        Bind(goNextBtn, OnNextBtnClick);
        Bind(goDrawBtnEnable, OnDrawBtnClick);
        LoadGrid();
    }

    static void Bind(GameObject go, Action a) { if (go != null) UIEventListener.Get(go).onClick = _ => a(); }

    /// <summary>
    /// Can be called repeatedly: existing grids are kept. The Show methods call it too, since a
    /// refresh started from Awake can come before Start.
    /// </summary>
    void LoadGrid()
    {
        reuseGridPrivilege ??= new ReuseGrid
        {
            GridRoot = goPrivilegeGrid, ItemTemplate = goPrivilegeTemplate,
            OnItemDataSave = OnPrivilegeItemDataSave, OnItemRefresh = _ => { },
        };
        reuseGridReward ??= new ReuseGrid
        {
            GridRoot = goRewardGrid, ItemTemplate = goRewardTemplate,
            OnItemDataSave = OnRewardItemDataSave, OnItemRefresh = _ => { }, OnGridCustomSort = DropCustomSort,
        };
    }

    public void EnterShow()
    {
        entryController?.ShowPanelRoot(PanelStack.Vip);
        int level = Rec?.Level ?? 0;
        // Level 0 has no page of its own, so browsing opens at level 1.
        indexLevel = level <= 0 ? 1 : level;
        Refresh(false);
    }

    /// <summary>
    /// Forced, because the first privilege line contains a price, and an unchanged browsed level
    /// would otherwise keep the old text.
    /// </summary>
    void OnAppStorePriceChanged() => Refresh(true);
    void OnPayPackChanged() { Refresh(false); CheckTask(); }
    void OnVipLevelChanged() { Refresh(false); CheckTask(); }

    void OnDayChanged()
    {
        // The day counters are reset before CheckTask, which decides by what is available today.
        Hub.CheckDailyReset();
        Refresh(false);
        CheckTask();
    }

    void OnDataLoaded()
    {
        Hub.CheckDailyReset();
        // Hidden (the menu's first frame): drawn in a later frame; showing the screen draws it anyway.
        OffScreenWork.NowOrLater(this, entryController, PanelStack.Vip, Redraw);
        CheckTask();
    }

    void Redraw() => Refresh(false);

    public void RefreshForce() => Refresh(true);
    /// <summary>
    /// Takes the level being left and asks VipData about the one after it: for 3 it passes 4.
    /// </summary>
    public static bool HasNextLevel(int level) => VipData.HasNextLevel(level + 1);
    public static bool HasPrevLevel(int level) => level >= 2;

    public void Refresh(bool force)
    {
        OffScreenWork.Drop(this, Redraw);
        var rec = Rec;
        if (rec == null) return;
        int level = rec.Level;
        if (currentLevelLabel != null) currentLevelLabel.text = Str(level);
        // At the top level there is no next one, so both labels show the same level and progress
        // is measured against that level's own price.
        int next = HasNextLevel(level) ? level + 1 : level;
        if (nextLevelLabel != null) nextLevelLabel.text = Str(next);
        var row = Hub.GetVipData(next);
        if (row != null)
        {
            int price = row.GetI18nPrice();
            // Example: a recharge of 3000 against a price of 12000 gives 0.25. Recharge beyond the
            // price is capped at 1, and a price of 0 or less shows a full bar instead of dividing
            // by it.
            if (rechargeProgress != null) rechargeProgress.value = price > 0 ? Math.Min(1f, (float)rec.Recharge / price) : 1f;
            // The bar uses the raw values, but the label divides the recharge by 100 to go with
            // the display price: 3000 reads as 30.
            if (rechargeLabel != null) rechargeLabel.text = DataMsg.Amount(rec.Recharge / 100) + "/" + Grouped(row.GetI18nPriceDisplay());
        }
        if (previewLevelLabel != null) previewLevelLabel.text = Str(indexLevel);
        if (goPrevBtn != null) goPrevBtn.SetActive(HasPrevLevel(indexLevel));
        if (goNextBtn != null) goNextBtn.SetActive(HasNextLevel(indexLevel));
        // The lists depend on the browsed level, so paging reloads them, while a mere change of
        // recharge leaves them alone.
        if (force || indexLevel != cachedLevel)
        {
            cachedLevel = indexLevel;
            LoadPrivilegeDatas(indexLevel);
            ShowVipPrivilegeInfo();
            LoadRewardDatas(indexLevel);
            ShowVipRewardInfo();
        }
        // A gift can be claimed for any level reached, not just the current one. At level 3, an
        // unclaimed level 2 can be drawn and level 4 is locked.
        bool canDraw = level >= indexLevel && !rec.IsRewardDrawDone(indexLevel);
        if (goDrawBtnEnable != null) goDrawBtnEnable.SetActive(canDraw);
        if (goDrawBtnDisable != null) goDrawBtnDisable.SetActive(!canDraw);
        if (drawDisableLabel != null) drawDisableLabel.key = rec.IsRewardDrawDone(indexLevel) ? "TIP_VIP_CLAIMED" : "TIP_VIP_LOCKED";
    }

    static string Str(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>A price shown as a whole number reads with its thousands grouped; any other text (the store's price
    /// still loading) stays as it is.</summary>
    static string Grouped(string shown) =>
        long.TryParse(shown, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? DataMsg.Amount(n) : shown;

    public static string GetDscString(string text) => "[00CAFF]" + text + "[-]";
    public static string GetKeyString(string value) => "[FFC300FF]" + value + "[-]";

    /// <summary>
    /// The value is wrapped in its own colour inside the description's colour and replaces {0}; a
    /// text without {0} shows no value.
    /// </summary>
    static string Line(string key, string value)
    {
        var text = GetDscString(DataMsg.GetLang(key));
        return text.Replace("{0}", GetKeyString(value));
    }

    /// <summary>
    /// Rebuilds the lines in display order, since a line's index becomes its grid key. An unknown
    /// level leaves the list empty.
    /// </summary>
    public void LoadPrivilegeDatas(int level)
    {
        privilegeDatas.Clear();
        var row = Hub.GetVipData(level);
        if (row == null) return;
        privilegeDatas.Add(Line("TIP_VIP_PRVL_1", Hub.GetI18nPricePrefix() + Grouped(row.GetI18nPriceDisplay())));
        // A number of 0 means the level lacks that privilege, and the line is left out. An
        // ExpPlus1 of 20 is inserted as "+20%".
        void N(string key, int v, string pre = "", string post = "") { if (v != 0) privilegeDatas.Add(Line(key, pre + Str(v) + post)); }
        void F(string key, bool on) { if (on) privilegeDatas.Add(GetKeyString(DataMsg.GetLang(key))); }
        N("TIP_VIP_PRVL_2", row.DailyBuyEnergy);
        N("TIP_VIP_PRVL_3", row.DailyRakeCard);
        N("TIP_VIP_PRVL_4", row.ExpPlus1, "+", "%");
        N("TIP_VIP_PRVL_5", row.CoinPlus1, "+", "%");
        N("TIP_VIP_PRVL_6", row.UnchartedCount, "+");
        N("TIP_VIP_PRVL_7", row.UnchartedPlus1, "+", "%");
        N("TIP_VIP_PRVL_8", row.UnchartedPlus2, "+", "%");
        F("TIP_VIP_PRVL_9", row.RakeOneKey1);
        N("TIP_VIP_PRVL_10", row.ExpPlus2, "+", "%");
        F("TIP_VIP_PRVL_11", row.RakeInstant);
        N("TIP_VIP_PRVL_12", row.ReviveCount1);
        F("TIP_VIP_PRVL_13", row.RakeOneKey2);
        N("TIP_VIP_PRVL_14", row.ReviveCount2);
    }

    public void ShowVipPrivilegeInfo()
    {
        LoadGrid();
        if (goPrivilegeGrid == null || goPrivilegeTemplate == null) return;
        reuseGridPrivilege.StartGrid();
        // The index is passed as text and parsed back in OnPrivilegeItemDataSave, so
        // privilegeDatas must stay unchanged until EndGrid.
        for (int i = 0; i < privilegeDatas.Count; i++) reuseGridPrivilege.UpdateItem(Str(i));
        reuseGridPrivilege.EndGrid();
    }

    public void LoadRewardDatas(int level)
    {
        rewardDatas.Clear();
        var row = Hub.GetVipData(level);
        if (row == null) return;
        // Besides null entries and empty ids, the texts "null" and "0" count as an empty gift
        // slot. Amounts are not checked here.
        foreach (var g in row.Gifts())
            if (g != null && !string.IsNullOrEmpty(g.goodsID) && g.goodsID != "null" && g.goodsID != "0") rewardDatas.Add(g);
    }

    public void ShowVipRewardInfo()
    {
        LoadGrid();
        if (goRewardGrid == null || goRewardTemplate == null) return;
        reuseGridReward.StartGrid();
        for (int i = 0; i < rewardDatas.Count; i++) reuseGridReward.UpdateItem(Str(i));
        reuseGridReward.EndGrid();
    }

    void OnPrivilegeItemDataSave(GameObject row, string key)
    {
        int i = int.Parse(key, CultureInfo.InvariantCulture);
        row.name = key;
        // A label on the row itself takes precedence over one on a child.
        var label = row.GetComponent<UILabel>() ?? row.GetComponentInChildren<UILabel>();
        if (label != null) label.text = privilegeDatas[i];
    }

    void OnRewardItemDataSave(GameObject row, string key)
    {
        int i = int.Parse(key, CultureInfo.InvariantCulture);
        row.name = key;
        var cell = row.GetComponent<RewardItem>();
        if (cell != null) cell.ItemData = rewardDatas[i];
    }

    /// <summary>
    /// Orders gifts by goods id as text. A row without a gift yields null, which CompareOrdinal
    /// places before any id.
    /// </summary>
    public static int DropCustomSort(Transform a, Transform b)
        => string.CompareOrdinal(a.GetComponent<RewardItem>()?.ItemData?.goodsID, b.GetComponent<RewardItem>()?.ItemData?.goodsID);

    public void OnBackBtnClick() => entryController?.BackPrevPanel();
    public void OnRechargeBtnClick() => entryController?.ShowNextPanel(PanelStack.BuyDiamond);

    public void OnPrevBtnClick()
    {
        // Level 1 is the lowest page, so at 1 the index stays put and Refresh just updates the
        // labels and buttons.
        if (indexLevel - 1 >= 1) indexLevel--;
        Refresh(false);
    }

    public void OnNextBtnClick()
    {
        if (HasNextLevel(indexLevel)) indexLevel++;
        Refresh(false);
    }

    public void OnDrawBtnClick()
    {
        var rec = Rec;
        if (rec == null) return;
        // Reloaded so that the goods paid belong to the level being browsed and come from its
        // current row.
        LoadRewardDatas(indexLevel);
        // A copy, because LoadRewardDatas clears the shared list whenever a refresh reloads it,
        // which would disturb this loop and the dialog.
        var granted = new List<RewardData>(rewardDatas);
        foreach (var r in granted) Hub.AddGoods(r.goodsID, r.amount, GoodsReasons.OneTimeRewardVip);
        rec.DrawReward(indexLevel);
        // Runs after DrawReward, so the claim button gives way to the disabled one with its
        // claimed text.
        Refresh(false);
        // A level without gifts is still marked as drawn, but no empty dialog opens.
        if (rewardDialog != null && granted.Count > 0)
        {
            rewardDialog.SetRewardInfo(granted);
            rewardDialog.ShowRewardInfo();
        }
    }

    /// <summary>Re-arms the VIP sweep-card task and the month-card task as completed while today's reward is due.</summary>
    public static void CheckTask()
    {
        // Static and free of UI, so it works while the screen is hidden. Without an archive or
        // loaded data it does nothing, and a later event has to call it again.
        var hub = Hub;
        var a = hub.PlayerArchive;
        if (a == null || !hub.IsDataLoaded) return;
        string today = DataCenter.DateText(hub.PhoneCachedNetTime);
        bool changed = false;
        // This is the same allowance that PanelTask.OnDrawBtnClick spends when the player draws
        // the VIP task.
        if (VipCenter.instance.CheckEnable(VipCheckTypes.DailyRakeCard)) changed |= Arm(a, TaskData.IDVip, today);
        if (a.RoleMonthCardData != null && a.RoleMonthCardData.HasMonthReward()) changed |= Arm(a, TaskData.IDMonthCard, today);
        // One notification covers both tasks, and none is sent if neither was armed.
        if (changed) hub.ChangeTask();
    }

    /// <summary>
    /// Returns true whenever the record exists, even if it was already completed, so CheckTask
    /// notifies on each call while a condition holds.
    /// </summary>
    static bool Arm(PlayerArchive a, string id, string today)
    {
        var rec = a.GetTaskArchive(id);
        if (rec == null) return false;
        rec.ResetTask(today);
        // Set after ResetTask, so the reset cannot undo it.
        rec.IsCompeleted = true;
        return true;
    }
}
