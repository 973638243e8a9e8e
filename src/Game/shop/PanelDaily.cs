/*
 * Runs the daily sign-in calendar, from opening the pop-up to granting the gift. PanelDaily opens
 * the dialog and handles the OK click; DailyGiftDialog finds the next gift and draws the week, and
 * DailyGiftItem fills one cell. The lasting state is in the DailyDatas records of the player
 * archive: DrawTime tells whether a draw was made today, IsDrawDone how far the calendar has come.
 * An OK click checks the clock, asks TodayRewardData for the gift, adds the goods and then marks
 * the record through TodayDrawDone. Each redraw works everything out again from those records.
 */
using Engine;

namespace Game;

/// <summary>The daily sign-in pop-up: once per trusted day the player draws the next gift of the calendar; when
/// every day is drawn the last week starts over.</summary>
public class PanelDaily : MonoBehaviour
{
    public GameObject goDialogPanel;
    public DailyGiftDialog dailyGiftDialog;
    [NonSerialized] public EntryUIController entryController;

    protected override void Awake()
    {
        entryController = GetComponent<EntryUIController>();
        if (dailyGiftDialog == null && goDialogPanel != null) dailyGiftDialog = goDialogPanel.GetComponent<DailyGiftDialog>();
        if (dailyGiftDialog != null)
        {
            dailyGiftDialog.OnSyncTimeBtnClick = _ => entryController?.timeChecker?.ReqNetTime();
            dailyGiftDialog.OnCloseBtnClick = _ => goDialogPanel?.SetActive(false);
            dailyGiftDialog.OnOkBtnClick = _ => OnOkBtnClick();
        }
        DataCenter.instance.OnDailyChanged += Refresh;
        DataCenter.instance.OnDayChanged += Refresh;
        // The lambda uses only this, so its Target is this panel, which is how OnDestroy
        // recognises and clears it. Capturing a local variable here would make Target another
        // object and the check would fail.
        PanelMain.OpenDaily = _ => EnterShow();
        PanelMain.DailyHasNew = HasNewDaily;
    }

    protected override void OnDestroy()
    {
        DataCenter.instance.OnDailyChanged -= Refresh;
        DataCenter.instance.OnDayChanged -= Refresh;
        // What the hub calls must not keep this screen (and its whole menu) once the menu is gone.
        if (PanelMain.OpenDaily?.Target == this) PanelMain.OpenDaily = null;
    }

    /// <summary>Redraws the calendar now while it is open, else in a later frame (opening it redraws it anyway).</summary>
    void Refresh() => OffScreenWork.NowOrLater(this, goDialogPanel == null || goDialogPanel.activeInHierarchy, Redraw);

    void Redraw() => dailyGiftDialog?.Refresh();

    public void EnterShow()
    {
        if (goDialogPanel != null) goDialogPanel.SetActive(true);
        OffScreenWork.NowOrLater(this, true, Redraw);
    }

    /// <summary>
    /// True as long as no record carries today's date text, so an empty calendar counts as new.
    /// Without a player archive the answer is false.
    /// </summary>
    public static bool HasNewDaily()
    {
        var a = DataCenter.instance.PlayerArchive;
        if (a == null) return false;
        string today = DailyGiftDialog.Today;
        foreach (var rec in a.DailyDatas.Values) if (rec.DrawTime == today) return false;
        return true;
    }

    public void OnOkBtnClick()
    {
        var checker = entryController?.timeChecker;
        // A failed time check only asks for the network time and ends the click: nothing is
        // granted, and the player has to press OK again. With no checker the draw goes on.
        if (checker != null && !checker.IsCheckTimePass())
        {
            checker.ReqNetTime();
            return;
        }
        var gift = dailyGiftDialog?.TodayRewardData();
        // Once today's gift is drawn, TodayRewardData returns that same gift, so a non-null gift
        // does not mean that a draw is open. The TodayDrawData test is what stops a second grant
        // on the same day.
        if (gift == null || DailyGiftDialog.TodayDrawData() != null) return;
        var hub = DataCenter.instance;
        var a = hub.PlayerArchive;
        if (a?.RoleData != null) a.RoleData.LoginDays = DataCenter.AddClamped(a.RoleData.LoginDays, 1);
        int amount = gift.Amount;
        var vip = hub.GetDefaultVipData();
        // Double counts the extra portions: an Amount of 100 with Double 1 gives 100 * 2 = 200.
        // The bonus applies from the gift's Vip level upwards, and a Vip of 0 means there is none.
        if (gift.Vip > 0 && vip != null && vip.Level >= gift.Vip) amount *= gift.Double + 1;
        if (hub.IsWeaponGoods(gift.RewardType))
            for (int i = 0; i < amount; i++) hub.AddGoods(gift.RewardType, 1, GoodsReasons.DailyRewardFree);
        else hub.AddGoods(gift.RewardType, amount, GoodsReasons.DailyRewardFree);
        dailyGiftDialog.TodayDrawDone(gift);
    }
}

/// <summary>The calendar of the sign-in pop-up: the current week's day cells and the draw button.</summary>
public class DailyGiftDialog : MonoBehaviour
{
    public delegate void DialogBtnDelegate(GameObject dialog);

    public DialogBtnDelegate OnSyncTimeBtnClick, OnCloseBtnClick, OnOkBtnClick;
    public GameObject goSyncTimeBtn, goOkBtn, goCloseBtn;
    public GameObject goItemTemp;
    public UIGrid dailyGrid;
    public GameObject goDoneTip;
    public List<GameObject> specialWeek1 = new();
    [NonSerialized] public List<DailyGiftItem> items = new();
    [NonSerialized] public int shownWeek;

    /// <summary>
    /// The same-day tests compare DrawTime with this text for equality, and TodayDrawDone stores
    /// it. With another date format, a draw already saved today would look undrawn.
    /// </summary>
    public static string Today => DataCenter.DateText(DataCenter.instance.PhoneCachedNetTime);

    protected override void Start()
    {
        Bind(goSyncTimeBtn, () => OnSyncTimeBtnClick);
        Bind(goOkBtn, () => OnOkBtnClick);
        Bind(goCloseBtn, () => OnCloseBtnClick);
    }

    /// <summary>
    /// Takes a getter instead of the delegate, so the field is read at click time and a handler set
    /// or replaced after Start still works.
    /// </summary>
    void Bind(GameObject go, Func<DialogBtnDelegate> d)
    {
        if (go != null) UIEventListener.Get(go).onClick = _ => d()?.Invoke(gameObject);
    }

    public static DailyData TodayDrawData()
    {
        var a = DataCenter.instance.PlayerArchive;
        if (a == null) return null;
        string today = Today;
        foreach (var rec in a.DailyDatas.Values)
            if (rec.DrawTime == today) return DataCenter.instance.GetDailyData(rec.dataKey);
        return null;
    }

    /// <summary>
    /// Returns the first undrawn key in the order DailyDatas yields its records. week and day are
    /// separate maxima over the records visited, so they cover the whole calendar only when null is
    /// returned, and together they need not name a real day: with 1/1 and 1/2 drawn and 2/1 open,
    /// the result is 2/1 with week 2 and day 2.
    /// </summary>
    public static DailyKey QueryDrawKey(out int week, out int day)
    {
        week = 1;
        day = 1;
        var a = DataCenter.instance.PlayerArchive;
        if (a == null) return null;
        foreach (var rec in a.DailyDatas.Values)
        {
            if (rec.dataKey.Week > week) week = rec.dataKey.Week;
            if (rec.dataKey.Day > day) day = rec.dataKey.Day;
            if (!rec.IsDrawDone) return rec.dataKey;
        }
        return null;
    }

    /// <summary>The gift OK grants now: today's drawn one, else the first not drawn; with every day drawn the last week
    /// starts over at its first day.</summary>
    public DailyData TodayRewardData()
    {
        var done = TodayDrawData();
        if (done != null) return done;
        var hub = DataCenter.instance;
        var key = QueryDrawKey(out int week, out _);
        if (key != null) return hub.GetDailyData(key);
        var a = hub.PlayerArchive;
        if (a == null) return null;
        // Refresh gets here too, so merely redrawing on a day after the last draw reopens the
        // week. On the day of that draw the check for today's gift returns first, and the cells
        // keep their masks. DrawTime is left as it was.
        foreach (var rec in a.GetDailyWeekArchives(week).Values) rec.IsDrawDone = false;
        return hub.GetDailyData(new DailyKey(week, 1));
    }

    /// <summary>
    /// Both fields are needed: IsDrawDone moves QueryDrawKey on to the next day, and DrawTime
    /// blocks another draw today.
    /// </summary>
    public void TodayDrawDone(DailyData gift)
    {
        var rec = DataCenter.instance.PlayerArchive?.GetDailyArchive(gift.dataKey);
        if (rec == null) return;
        rec.IsDrawDone = true;
        rec.DrawTime = Today;
        DataCenter.instance.ChangeDaily();
    }

    public static int DayCustomSort(Transform a, Transform b)
        => (a.GetComponent<DailyGiftItem>()?.dailyData?.dataKey.Day ?? 0).CompareTo(b.GetComponent<DailyGiftItem>()?.dailyData?.dataKey.Day ?? 0);

    public void Refresh()
    {
        var hub = DataCenter.instance;
        var gift = TodayDrawData();
        bool canDraw = gift == null;
        if (canDraw) gift = TodayRewardData();
        if (goOkBtn != null) goOkBtn.SetActive(canDraw && gift != null);
        if (goDoneTip != null) goDoneTip.SetActive(!canDraw);
        if (gift == null) return;
        shownWeek = gift.dataKey.Week;
        var rows = hub.GetDailyWeekDatas(shownWeek);
        // Cells are made once, from the rows of the first week shown; later redraws keep them and
        // only change their data.
        if (items.Count == 0 && goItemTemp != null && dailyGrid != null)
        {
            goItemTemp.SetActive(false);
            foreach (var row in rows.Values)
            {
                var go = Engine.Object.Instantiate(goItemTemp);
                go.SetActive(true);
                var cell = go.GetComponent<DailyGiftItem>();
                if (cell == null) continue;
                cell.dailyData = row;
                dailyGrid.AddChild(go.transform, false);
                go.transform.localScale = goItemTemp.transform.localScale;
                items.Add(cell);
            }
        }
        var a = hub.PlayerArchive;
        foreach (var cell in items)
        {
            // A cell keeps its day and takes the shown week: one last bound to 1/3 gets key 2/3 in
            // week 2. If that key has no data, the cell keeps its old row.
            var key = new DailyKey(shownWeek, cell.dailyData?.dataKey.Day ?? 1);
            cell.dailyData = hub.GetDailyData(key) ?? cell.dailyData;
            cell.Refresh(a?.GetDailyArchive(key));
        }
        if (dailyGrid != null)
        {
            dailyGrid.sorting = UIGrid.Sorting.Custom;
            dailyGrid.onCustomSort = DayCustomSort;
            dailyGrid.Reposition();
        }
        Log.Info("当前为第" + shownWeek.ToString(Num.Inv) + "周");
        foreach (var go in specialWeek1) if (go != null) go.SetActive(shownWeek < 2);
    }
}

/// <summary>One day of the sign-in calendar.</summary>
public class DailyGiftItem : MonoBehaviour
{
    public UISprite reward;
    public UILabel amount;
    public GameObject goDrawMask;
    public GameObject goVip;
    public UILabel vipTip;
    public UILabel dayLabel;
    [NonSerialized] public DailyData dailyData;

    public void Refresh(DailyDataArchive rec)
    {
        if (dailyData == null) return;
        DataCenter.instance.QueryGoodsInfo(dailyData.RewardType, dailyData.Amount, out var sprite, out var text, out _);
        if (reward != null) reward.spriteName = sprite;
        if (amount != null) amount.text = text;
        if (goDrawMask != null) goDrawMask.SetActive(rec != null && rec.IsDrawDone);
        if (dayLabel != null) dayLabel.text = string.Format(Num.Inv, DataMsg.GetLang("TIP_SHOP_DAY_N"), dailyData.dataKey.Day);
        if (goVip != null) goVip.SetActive(dailyData.Vip > 0);
        // Shows the whole factor, Double + 1, the same one OnOkBtnClick multiplies by.
        if (dailyData.Vip > 0 && vipTip != null)
            vipTip.text = string.Format(Num.Inv, DataMsg.GetLang("TIP_DAILY_ITEM"), dailyData.Vip, dailyData.Double + 1);
    }
}
