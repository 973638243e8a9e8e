/*
 * Turns the player's task records into a list with one row per sub id, pays out a finished task
 * and answers PanelMain's question whether a reward is waiting. A refresh runs in a fixed order:
 * expired records are reset, shownArchiveDatas is rebuilt with the best record per sub id, and the
 * grid is filled from it through callbacks that bind a record to a row. Clicks come back with the
 * row's GameObject, from which the panel reads the bound record. Task and day events from
 * DataCenter update the records even while the screen is hidden.
 */
using Engine;

namespace Game;

/// <summary>The task list: one task per kind (sub id), ordered completed-undrawn, in progress, drawn; a task whose
/// period ran out starts over before it is shown. Drawing pays the task's rewards.</summary>
public class PanelTask : MonoBehaviour, IEntryPanel
{
    public GameObject backBtn;
    public GameObject goContent;
    public GameObject goGrid, goItemTemp;
    [NonSerialized] public EntryUIController entryController;
    /// <summary>
    /// Resting position of goContent, taken in Awake; ResetScrollPosition compares against it to
    /// tell whether the list has moved.
    /// </summary>
    [NonSerialized] public System.Numerics.Vector3 contentPoint;
    ReuseGrid reuseGrid;
    /// <summary>
    /// Maps a sub id to the record shown for it. The grid callbacks look records up here by key, so
    /// SortShownTasks has to run before LoadTasks.
    /// </summary>
    readonly OrderedDictionary<string, TaskDataArchive> shownArchiveDatas = new();

    public IReadOnlyDictionary<string, TaskDataArchive> ShownArchiveDatas => shownArchiveDatas;
    public ReuseGrid Grid => reuseGrid;

    public bool HandlesPanel(PanelStack panel) => panel == PanelStack.Task;
    public void EnterShowPanel(PanelStack panel) => EnterShow();

    protected override void Awake()
    {
        entryController = GetComponent<EntryUIController>();
        if (goContent != null) contentPoint = goContent.transform.position;
        DataCenter.instance.OnTaskChanged += OnTaskChanged;
        DataCenter.instance.OnDayChanged += OnDayChanged;
        reuseGrid = new ReuseGrid
        {
            GridRoot = goGrid, ItemTemplate = goItemTemp,
            OnItemDataSave = OnItemDataSave, OnItemRefresh = OnItemRefresh, OnGridCustomSort = OnGridCustomSort,
        };
        // PanelMain gets a delegate rather than a stored flag, so the answer is worked out afresh
        // at each call.
        PanelMain.TaskHasNew = HasNewTask;
    }

    protected override void OnDestroy()
    {
        DataCenter.instance.OnTaskChanged -= OnTaskChanged;
        DataCenter.instance.OnDayChanged -= OnDayChanged;
        // Cleared only while it still points at this instance, so a delegate installed by another
        // panel survives.
        if (PanelMain.TaskHasNew != null && PanelMain.TaskHasNew.Target == this) PanelMain.TaskHasNew = null;
    }

    protected override void Start()
    {
        if (backBtn != null) UIEventListener.Get(backBtn).onClick = _ => OnBackBtnClick();
    }

    void OnTaskChanged() => RefreshWhenSeen();
    void OnDayChanged() => RefreshWhenSeen();

    public void EnterShow()
    {
        entryController?.ShowPanelRoot(PanelStack.Task);
        Refresh();
    }

    /// <summary>The tasks are brought up to date at once; their list is redrawn now while the screen is shown, else in
    /// a later frame (showing the screen redraws it anyway).</summary>
    void RefreshWhenSeen()
    {
        RefreshTaskDatas();
        OffScreenWork.NowOrLater(this, entryController, PanelStack.Task, RedrawList);
    }

    void RedrawList()
    {
        ResetScrollPosition();
        LoadTasks();
    }

    public void OnBackBtnClick() => entryController?.BackPrevPanel();

    public void Refresh()
    {
        // The steps below do all that a postponed RedrawList would, so a pending one is dropped
        // instead of drawing the list twice.
        OffScreenWork.Drop(this, RedrawList);
        ResetScrollPosition();
        RefreshTaskDatas();
        LoadTasks();
    }

    public void RefreshTaskDatas()
    {
        // Expiry goes first because the selection after it ranks records by their completed and
        // drawn flags, and needs them as they stand after a reset.
        CheckTaskExpired();
        SortShownTasks();
    }

    /// <summary>
    /// Has side effects: it may reset expired tasks, and it rebuilds shownArchiveDatas. Looking at
    /// the shown records alone is enough, since completed and undrawn is the best rank and such a
    /// record wins its sub id.
    /// </summary>
    public bool HasNewTask()
    {
        RefreshTaskDatas();
        foreach (var rec in shownArchiveDatas.Values)
            if (rec.IsCompeleted && !rec.IsDraw) return true;
        return false;
    }

    void ResetScrollPosition()
    {
        if (goContent == null || goContent.transform.position == contentPoint) return;
        goContent.GetComponent<UIScrollView>()?.ResetPosition();
    }

    public static void CheckTaskExpired()
    {
        var hub = DataCenter.instance;
        var a = hub.PlayerArchive;
        if (a == null) return;
        var today = hub.PhoneCachedNetTime;
        string todayText = DataCenter.DateText(today);
        foreach (var row in hub.TaskDatas.Values)
        {
            // Rows of this kind are left out of the expiry check; SortShownTasks lists them just
            // while they are completed and undrawn.
            if (row.IsCompletedShowTask) continue;
            var rec = a.GetTaskArchive(row.ID);
            if (rec != null && rec.IsExpired(today, row.ExpireDay)) rec.ResetTask(todayText);
        }
    }

    /// <summary>
    /// Picks one record per sub id; the order on screen comes later from OnGridCustomSort. Example
    /// for one sub id: "101" is drawn and is stored first, "102" is in progress and replaces it
    /// (rank 1 against 2), "103" is also in progress but loses the tie on ID, so "102" is shown.
    /// </summary>
    public void SortShownTasks()
    {
        shownArchiveDatas.Clear();
        var hub = DataCenter.instance;
        var a = hub.PlayerArchive;
        if (a == null) return;
        foreach (var row in hub.TaskDatas.Values)
        {
            var rec = a.GetTaskArchive(row.ID);
            if (rec == null) continue;
            if (row.IsCompletedShowTask && !(rec.IsCompeleted && !rec.IsDraw)) continue;
            if (shownArchiveDatas.TryGetValue(row.SubID, out var shown) && TaskCustomSortImpl(rec, shown) > 0) continue;
            shownArchiveDatas[row.SubID] = rec;
        }
    }

    /// <summary>
    /// Each key passed to UpdateItem comes back to OnItemDataSave, which finds the record by it.
    /// The callbacks must not change shownArchiveDatas, because it is being enumerated here.
    /// </summary>
    void LoadTasks()
    {
        if (reuseGrid == null || goGrid == null || goItemTemp == null) return;
        reuseGrid.StartGrid();
        foreach (var subId in shownArchiveDatas.Keys) reuseGrid.UpdateItem(subId);
        reuseGrid.EndGrid();
    }

    /// <summary>
    /// Lower ranks come first. IsDraw is tested before IsCompeleted, so a record with both flags
    /// set ranks 2, not 0.
    /// </summary>
    static int Rank(TaskDataArchive r) => r.IsDraw ? 2 : r.IsCompeleted ? 0 : 1;

    public static int TaskCustomSortImpl(TaskDataArchive a, TaskDataArchive b)
    {
        int ra = Rank(a), rb = Rank(b);
        if (ra != rb) return ra.CompareTo(rb);
        // Ties are broken by comparing the IDs as text, not as numbers: "10" comes before "9".
        return string.CompareOrdinal(a.ID, b.ID);
    }

    /// <summary>
    /// Rows without a bound record compare as equal, so neither is moved ahead of the other on
    /// their account.
    /// </summary>
    public static int OnGridCustomSort(Transform a, Transform b)
    {
        var ra = a.GetComponent<TaskGridItem>()?.archiveData;
        var rb = b.GetComponent<TaskGridItem>()?.archiveData;
        if (ra == null || rb == null) return 0;
        return TaskCustomSortImpl(ra, rb);
    }

    void OnItemDataSave(GameObject row, string subId)
    {
        var cell = row.GetComponent<TaskGridItem>();
        if (cell == null || !shownArchiveDatas.TryGetValue(subId, out var rec)) return;
        cell.archiveData = rec;
        // The handlers are set again at each binding, together with the record, so a reused row
        // reports clicks for its present task.
        cell.OnGoToBtnClick = OnGoToBtnClick;
        cell.OnDrawBtnClick = OnDrawBtnClick;
        row.name = rec.ID;
    }

    static void OnItemRefresh(GameObject row) => row.GetComponent<TaskGridItem>()?.Refresh();

    /// <summary>
    /// Only the cloud save task leads anywhere, namely to the options panel; for other tasks the
    /// click has no effect.
    /// </summary>
    public void OnGoToBtnClick(GameObject row)
    {
        var rec = row.GetComponent<TaskGridItem>()?.archiveData;
        if (rec?.SubID == TaskData.SubIDCloudSave) entryController?.ShowNextPanel(PanelStack.Option);
    }

    public void OnDrawBtnClick(GameObject row)
    {
        var rec = row.GetComponent<TaskGridItem>()?.archiveData;
        if (rec == null) return;
        var hub = DataCenter.instance;
        var data = hub.GetTaskData(rec.ID);
        if (data == null) return;
        string label = data.Name;
        // The record is marked drawn before any goods are added, so whatever reacts to AddGoods
        // already sees it as drawn.
        rec.IsDraw = true;
        if (!data.IsCompletedShowTask)
            foreach (var r in data.Rewards())
                if (r != null && r.amount > 0) hub.AddGoods(r.goodsID, r.amount, GoodsReasons.TaskReward);
        if (data.IsVipTask)
        {
            // The remaining amount is read before CostEnable spends it, and that same number is
            // then paid out. With 0 left nothing is added.
            int amount = VipCenter.instance.QueryLeftAmount(VipCheckTypes.DailyRakeCard);
            VipCenter.instance.CostEnable(VipCheckTypes.DailyRakeCard, amount);
            if (amount > 0) hub.AddGoods(PropData.PropIDRake, amount, GoodsReasons.DailyRewardVip);
        }
        if (data.IsMonthCardTask)
        {
            // The progress text goes into the label before CostMonthCard, so the counted event
            // carries the state from before this draw.
            label = data.Name + (hub.PlayerArchive?.RoleMonthCardData?.DrawProgressString() ?? "");
            hub.CostMonthCard();
            var card = hub.MonthCard;
            if (card != null)
                foreach (var g in card.Gifts())
                    if (g != null && g.amount > 0) hub.AddGoods(g.goodsID, g.amount, GoodsReasons.DailyRewardMonthCard);
        }
        AnalyseUtil.CountEventTask(label);
        // Called after the flag, the allowances and the goods are settled, so that listeners read
        // the final state.
        hub.ChangeTask();
        entryController?.ShowConfirmDialog(DataMsg.GetLang("TIP_REWARD1"));
    }
}

/// <summary>One row of the task list: name, description, up to four rewards and the state's button or marker.</summary>
public class TaskGridItem : MonoBehaviour
{
    public delegate void TaskBtnDelegate(GameObject row);

    [NonSerialized] public TaskBtnDelegate OnGoToBtnClick, OnDrawBtnClick;
    public UILabel nameLabel, dscLabel;
    public UISprite reward1, reward2, reward3, reward4;
    public UILabel reward1Label, reward2Label, reward3Label, reward4Label;
    public GameObject goDrawDone, goUncompleted, goDrawBtn, goGoToBtn;
    [NonSerialized] public TaskDataArchive archiveData;

    protected override void Start()
    {
        // The lambdas read the delegate fields at click time, so the panel may bind or rebind them
        // after Start has run.
        if (goGoToBtn != null) UIEventListener.Get(goGoToBtn).onClick = _ => OnGoToBtnClicked();
        if (goDrawBtn != null) UIEventListener.Get(goDrawBtn).onClick = _ => OnDrawBtnClicked();
    }

    public void OnGoToBtnClicked() => OnGoToBtnClick?.Invoke(gameObject);
    public void OnDrawBtnClicked() => OnDrawBtnClick?.Invoke(gameObject);

    /// <summary>
    /// Fills the row from archiveData, which OnItemDataSave must have set; without a record or its
    /// task data the row keeps its former look. Reward slots left null are hidden by RefreshReward.
    /// </summary>
    public void Refresh()
    {
        if (archiveData == null) return;
        var hub = DataCenter.instance;
        var data = hub.GetTaskData(archiveData.ID);
        if (data == null) return;
        string name = data.Name;
        var rewards = new RewardData[4];
        if (data.IsVipTask)
        {
            rewards[0] = RewardData.Of(PropData.PropIDRake, VipCenter.instance.QueryLeftAmount(VipCheckTypes.DailyRakeCard));
        }
        else if (data.IsMonthCardTask)
        {
            var card = hub.MonthCard;
            // The row has four slots, so a fifth gift and those after it are not displayed, though
            // PanelTask.OnDrawBtnClick pays them too.
            if (card != null) { int i = 0; foreach (var g in card.Gifts()) if (i < 4) rewards[i++] = g; }
            name += " " + (hub.PlayerArchive?.RoleMonthCardData?.DrawProgressString() ?? "");
        }
        else
        {
            int i = 0;
            foreach (var r in data.Rewards()) if (i < 4) rewards[i++] = r;
        }
        if (nameLabel != null) nameLabel.text = name;
        if (dscLabel != null) dscLabel.text = data.Dsc;
        RefreshReward(rewards[0], reward1, reward1Label);
        RefreshReward(rewards[1], reward2, reward2Label);
        RefreshReward(rewards[2], reward3, reward3Label);
        RefreshReward(rewards[3], reward4, reward4Label);

        // An unfinished task shows either the go-to button or the uncompleted marker, depending on
        // IsCloudSaveTask. A completed one shows goDrawDone, and goDrawBtn as well until it is
        // drawn.
        bool done = archiveData.IsCompeleted, drawn = archiveData.IsDraw;
        Show(goGoToBtn, !done && data.IsCloudSaveTask);
        Show(goUncompleted, !done && !data.IsCloudSaveTask);
        Show(goDrawDone, done);
        Show(goDrawBtn, done && !drawn);
    }

    static void Show(GameObject go, bool on) { if (go != null) go.SetActive(on); }

    public static void RefreshReward(RewardData reward, UISprite sprite, UILabel label)
    {
        bool on = reward != null && reward.amount > 0 && !string.IsNullOrEmpty(reward.goodsID);
        // Visibility is set in both directions before the early return, because a reused row may
        // still show the reward of its previous task.
        if (sprite != null) sprite.gameObject.SetActive(on);
        if (label != null) label.gameObject.SetActive(on);
        if (!on) return;
        DataCenter.instance.QueryGoodsInfo(reward.goodsID, reward.amount, out var spriteName, out var dsp, out _);
        if (sprite != null) sprite.spriteName = spriteName;
        if (label != null) label.text = dsp;
    }
}
