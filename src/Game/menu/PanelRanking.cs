/*
 * Shows a ranking from the sections held in RankingDatas, each with its own expiry. EnterShow
 * draws what is stored and then enters LoginGoogleGameService, which the two refresh buttons also
 * use; from there LoginDone sends the requests that are due. Answers arrive in OnHttpDone or
 * OnHttpError, and both end in RefreshRankUI. The grid calls back for each row and finds its data
 * by index in RankingDatas, so that list must be replaced before a redraw, not after.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The leaderboard: the top players in a recycling grid and the player's own standing in one fixed row. The stored
/// copy of the last answer is shown at once; then the player is signed in to the cloud saved-games service (its
/// player id is the leaderboard account) and the game server is asked only for the sections whose refresh time has
/// passed. Without a game server or a cloud service the screen says so and keeps the stored copy.
/// </summary>
public class PanelRanking : MonoBehaviour, IEntryPanel, INetRankingHandler
{
    /// <summary>
    /// ChangeState turns these into what is visible: ManualRefresh shows the button, Loading and
    /// Timing show the tip, and Unknown shows neither.
    /// </summary>
    public enum RankStates { Unknown = 0, Loading = 1, Timing = 2, ManualRefresh = 3 }

    public List<HttpRankingData> RankingDatas { get; set; } = new();

    public GameObject goDialogPanel, goCloseBtn;
    public GameObject goRefreshTopBtn;
    public UILabel refreshTopLabel;
    public GameObject goRefreshUserBtn;
    public UILabel refreshUserLabel;
    public UIGrid topGrid;
    public GameObject goRankItemTopTemp, goRankItemUser;
    public GameObject goHellpDialog, goHelpBtn, goHelpCloseBtn, goContactUs;
    /// <summary>The plain line shown while the leaderboard has no game server or no cloud service to ask.</summary>
    public GameObject goOfflineTip;
    /// <summary>The top list's frame: the offline line stands in its middle while the list has no rows.</summary>
    public GameObject goTopList;
    /// <summary>
    /// Where the line stood before it was first moved. It is taken once, since PlaceOfflineTip
    /// shifts the line and a later reading could record the shifted place as home.
    /// </summary>
    Vector3? offlineTipHome;

    EntryUIController entryController;
    ReuseGrid reuseGrid;
    bool wired;

    public ReuseGrid Grid => reuseGrid;

    public bool HandlesPanel(PanelStack panel) => panel == PanelStack.Leaderboard;
    public void EnterShowPanel(PanelStack panel) => EnterShow();

    protected override void Awake()
    {
        entryController = GetComponent<EntryUIController>();
        RankingDatas = new List<HttpRankingData>();
        reuseGrid = new ReuseGrid
        {
            OnItemDataSave = OnItemDataSave, OnItemRefresh = OnItemRefresh,
            GridRoot = topGrid != null ? topGrid.gameObject : null, ItemTemplate = goRankItemTopTemp,
        };
    }

    protected override void Start() => Wire();

    /// <summary>
    /// Requests are sent with this gameObject as their owner, so the same object is used to remove
    /// them when the panel goes.
    /// </summary>
    protected override void OnDestroy() => NetActionUtil.RemoveAction(gameObject);

    void Wire()
    {
        if (wired) return;
        wired = true;
        Bind(goCloseBtn, () => entryController.BackPrevPanel());
        // Either refresh button runs the full sign-in path. ReadRankNet then picks by expiry and
        // not by button, so one press can refresh both sections.
        Bind(goRefreshTopBtn, LoginGoogleGameService);
        Bind(goRefreshUserBtn, LoginGoogleGameService);
        Bind(goHelpBtn, () => goHellpDialog?.SetActive(true));
        Bind(goHelpCloseBtn, () => goHellpDialog?.SetActive(false));
        Bind(goContactUs, () => SystemBrowser.Open(GameLinks.Community));
        // Without a community address the button is hidden, as it would have nothing to open.
        if (goContactUs != null) goContactUs.SetActive(GameLinks.Community != "");
    }

    static void Bind(GameObject go, Action action)
    {
        if (go != null) UIEventListener.Get(go).onClick = _ => action();
    }

    public void EnterShow()
    {
        Wire();
        goDialogPanel?.SetActive(true);
        ReadRankLocal();
        RefreshRankUI();
        LoginGoogleGameService();
    }

    public void ReadRankLocal()
    {
        Log.Info("读取本地排行榜数据");
        // The stored copy is read only while the list is empty, so a newer answer already in
        // memory is not replaced by an older one.
        if (RankingDatas.Count == 0) RankingDatas = NetActionUtil.ReadRank();
    }

    /// <summary>Whether there is a game server to ask and a cloud service to sign in to.</summary>
    public static bool IsOnlineConfigured => ServiceSettings.GameServer != "" && GlobalCloudArchive.IsAvailable;

    public void LoginGoogleGameService()
    {
        goOfflineTip?.SetActive(!IsOnlineConfigured);
        PlaceOfflineTip();
        if (!IsOnlineConfigured)
        {
            Log.Info("排行榜没有服务器或云服务，只显示本地数据");
            return;
        }
        var cloud = GlobalCloudArchive.Instance;
        if (cloud.Authenticated)
        {
            // Already signed in, so the requests go out directly and no success dialog appears.
            LoginDone(false);
            return;
        }
        // Both callbacks are in place before Authenticate is called, so even an immediate result
        // finds them. Assignment instead of += keeps repeated attempts from calling back twice.
        cloud.OnAuthenticateDone = OnAuthenticateDone;
        cloud.OnUnknownError = OnAuthenticateError;
        // Shown with neither button while the sign-in runs; the done and error handlers each
        // follow with a dialog that has an OK button.
        ShowConfirmDialog(DataMsg.GetLang("TIP_CLOUD_SAVE_LOGIN"), false, false);
        cloud.Authenticate();
    }

    void OnAuthenticateDone() => LoginDone(true);

    void OnAuthenticateError(int code)
    {
        ShowConfirmDialog(DataMsg.GetLang("TIP_CLOUD_SAVE_LOGIN_ERROR") + " code:" + TableCell.Str(code), true, false);
        ReadRankLocal();
        RefreshRankUI();
    }

    public void LoginDone(bool showConfirm)
    {
        if (showConfirm) ShowConfirmDialog(DataMsg.GetLang("TIP_CLOUD_SAVE_LOGIN_DONE"), true, false);
        // Requests are sent before the redraw, so that QueryState can find them in flight and show
        // an expired section as Loading and not offer its button again.
        ReadRankNet();
        RefreshRankUI();
    }

    public void ShowConfirmDialog(string text, bool hasOk, bool hasCancel) => entryController.ShowConfirmDialog(text, hasOk, hasCancel);

    public void ReadRankNet()
    {
        Log.Info("读取网络排行榜数据");
        if (GlobalCloudArchive.Instance == null || string.IsNullOrEmpty(GlobalCloudArchive.Instance.GetPlatformId())) return;
        // Both start as expired, so a section missing from the list is requested too. If only a
        // fresh Top section is stored, topExpired turns false, userExpired stays true, and only
        // the user request is sent.
        bool topExpired = true, userExpired = true;
        foreach (var section in RankingDatas)
        {
            if (section.sectionType == (int)HttpRankingData.SectionTypes.User) userExpired = section.IsExpired();
            else if (section.sectionType == (int)HttpRankingData.SectionTypes.Top) topExpired = section.IsExpired();
        }
        // When both are due, a single combined request replaces the two separate ones.
        if (RankingDatas.Count == 0 || (topExpired && userExpired))
        {
            NetActionUtil.GetRankingAll(gameObject);
            return;
        }
        if (topExpired) NetActionUtil.GetRankingTop(gameObject);
        if (userExpired) NetActionUtil.GetRankingUser(gameObject);
    }

    public void RefreshRankUI()
    {
        Log.Info("刷新排行榜UI");
        RefreshBtn(HttpRankingData.SectionTypes.Top);
        RefreshBtn(HttpRankingData.SectionTypes.User);
        RefreshRankTop();
        RefreshRankUser();
        // Must follow RefreshRankTop, because the place of the line depends on which rows that
        // call left active.
        PlaceOfflineTip();
    }

    /// <summary>An empty top list carries the offline line where its rows would be; a stored copy keeps it under the tables.
    /// The line says whether a stored ranking is shown.</summary>
    void PlaceOfflineTip()
    {
        if (goOfflineTip == null || goTopList == null) return;
        offlineTipHome ??= goOfflineTip.transform.localPosition;
        // Judged by the rows on show and not by RankingDatas: the grid reuses its rows, so
        // inactive ones may exist and must not count.
        bool empty = reuseGrid == null || !reuseGrid.GridItems.Any(r => r.activeSelf);
        goOfflineTip.transform.localPosition = empty ? goTopList.transform.localPosition : offlineTipHome.Value;
        // with nothing stored there is no last ranking to speak of
        var line = goOfflineTip.GetComponentInChildren<UILabel>();
        if (line != null) line.key = empty ? "TIP_RANK_OFFLINE_EMPTY" : "TIP_RANK_OFFLINE";
    }

    /// <summary>The refresh state of one section, as its button and tip show it.</summary>
    public RankStates QueryState(HttpRankingData.SectionTypes sectionType, out int leftSec)
    {
        leftSec = 0;
        int action = sectionType == HttpRankingData.SectionTypes.Top
            ? VeskProtocol.ACTION_GET_RANKING_TOP_REQ : VeskProtocol.ACTION_GET_RANKING_USER_REQ;
        // The order of the tests decides the state. No data gives Unknown with 0 seconds, even
        // during a request; unexpired data gives Timing, even during a request; only expired data
        // is split into Loading and ManualRefresh.
        var data = GetRankData(sectionType);
        if (data == null) return RankStates.Unknown;
        leftSec = data.GetLeftSec();
        if (!data.IsExpired()) return RankStates.Timing;
        // The combined request covers both sections, so it counts as loading for either one,
        // beside the section's own request.
        bool sending = NetActionUtil.IsSendingAction(VeskProtocol.ACTION_GET_RANKING_REQ) || NetActionUtil.IsSendingAction(action);
        return sending ? RankStates.Loading : RankStates.ManualRefresh;
    }

    public void RefreshBtn(HttpRankingData.SectionTypes sectionType)
    {
        GameObject button;
        UILabel tip;
        switch (sectionType)
        {
            case HttpRankingData.SectionTypes.Top: button = goRefreshTopBtn; tip = refreshTopLabel; break;
            case HttpRankingData.SectionTypes.User: button = goRefreshUserBtn; tip = refreshUserLabel; break;
            default: Log.Error("排行榜未知类型刷新错误"); return;
        }
        var state = QueryState(sectionType, out var left);
        Log.Info(sectionType + "按钮=" + state);
        ChangeState(state, left, button, tip);
    }

    public static string CountdownText(int leftSec)
    {
        // Negative time shows as 00:00:00. For 3725 seconds the parts are 3725 / 3600 = 1, 62 % 60
        // = 2 and 3725 % 60 = 5, giving 01:02:05. Hours do not wrap at a day: 90000 seconds gives
        // 25:00:00.
        int s = Math.Max(0, leftSec);
        return string.Format(Num.Inv, "{0:00}:{1:00}:{2:00}", s / 3600, s / 60 % 60, s % 60);
    }

    public void ChangeState(RankStates state, int leftSec, GameObject button, UILabel tip)
    {
        // Set before the null check on the tip, so a section without a label still gets its button
        // switched.
        button?.SetActive(state == RankStates.ManualRefresh);
        bool showTip = state is RankStates.Loading or RankStates.Timing;
        if (tip == null) return;
        tip.gameObject.SetActive(showTip);
        if (state == RankStates.Loading) tip.text = DataMsg.GetLang("TIP_COMMON_LOADING");
        else if (state == RankStates.Timing) tip.text = DataMsg.GetLang("TIP_LEADERBOARD_REFRESHTIME").Replace("{0}", CountdownText(leftSec));
    }

    public HttpRankingData GetRankData(HttpRankingData.SectionTypes sectionType)
    {
        // The first section of the type wins; null means it is not stored, and callers treat that
        // as a normal case.
        foreach (var section in RankingDatas)
            if (section.sectionType == (int)sectionType) return section;
        return null;
    }

    public void RefreshRankTop()
    {
        var top = GetRankData(HttpRankingData.SectionTypes.Top);
        if (top == null)
        {
            goRankItemTopTemp?.SetActive(false);
            return;
        }
        // The rows are fed between StartGrid and EndGrid, keyed by their index as text;
        // OnItemDataSave turns the key back into the index to find the entry.
        reuseGrid.StartGrid();
        for (int i = 0; i < top.rankingDatas.Count; i++) reuseGrid.UpdateItem(TableCell.Str(i));
        reuseGrid.EndGrid();
    }

    void OnItemDataSave(GameObject row, string key)
    {
        var top = GetRankData(HttpRankingData.SectionTypes.Top);
        if (top == null) return;
        var item = row.GetComponent<RankItem>();
        int n = TableCell.TryParseInt(key, out var v) ? v : 0;
        if (item != null)
        {
            item.userNum = n;
            item.RankData = n >= 0 && n < top.rankingDatas.Count ? top.rankingDatas[n] : null;
        }
        row.name = key;
    }

    void OnItemRefresh(GameObject row) => row.GetComponent<RankItem>()?.Refresh();

    public void RefreshRankUser()
    {
        var user = GetRankData(HttpRankingData.SectionTypes.User);
        if (goRankItemUser == null) return;
        if (user == null)
        {
            goRankItemUser.SetActive(false);
            return;
        }
        goRankItemUser.SetActive(true);
        var item = goRankItemUser.GetComponent<RankItem>();
        if (item == null) return;
        // The player's own number comes from the section itself, whereas a top row gets its list
        // index, counted from 0.
        item.userNum = user.userNum;
        if (user.rankingDatas.Count > 0) item.RankData = user.rankingDatas[0];
        item.Refresh();
    }

    public void OnHttpDone(bool succ, int code, List<HttpRankingData> sections)
    {
        Log.Info("排行榜数据返回 ret=" + (succ ? "True" : "False") + " code=" + TableCell.Str(code) + " 数据条数=" + TableCell.Str(sections?.Count ?? 0));
        // The list handed in becomes the whole state, with null turned into an empty list. A
        // sender must therefore include the sections that should stay: without a user section, the
        // player's row is hidden. The success flag and code are only logged.
        RankingDatas = sections ?? new List<HttpRankingData>();
        RefreshRankUI();
    }

    public void OnHttpError(int errorCode)
    {
        Log.Info("排行榜请求错误=" + NetErrorName(errorCode));
        // The sections already held are kept. The redraw lets a button leave the Loading state
        // once its request is no longer being sent.
        RefreshRankUI();
    }

    /// <summary>
    /// Used for the log line only; a code without a case of its own is reported as unknown.
    /// </summary>
    public static string NetErrorName(int code) => code switch
    {
        NetActionUtil.NetErrorCode.Network_error_timeout => "Network_error_timeout",
        NetActionUtil.NetErrorCode.Network_error_account_null => "Network_error_account_null",
        NetActionUtil.NetErrorCode.Network_error_send_error => "Network_error_send_error",
        _ => "Network_error_unknown",
    };
}
