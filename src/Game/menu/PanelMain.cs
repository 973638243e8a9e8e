/*
 * Connects the hub's buttons to panels, dialogs and web pages, and keeps its labels, badges and
 * locks in step with the role record. Awake finds the controller that the click handlers and
 * EnterShow depend on and subscribes to data and cloud events; Start then binds the clicks.
 * EnterShow repaints most of the screen on each showing, while the event handlers repaint single
 * parts in between. Screens built elsewhere plug in through static delegates held per world, and
 * callers accept them being unset. The role record can be missing, so code that reads it tests for
 * null first.
 */
using Engine;

namespace Game;

/// <summary>
/// The main hub: opens every other menu screen and most pop-ups, shows team power, region flag and nickname, the
/// "new" badges and the purchase-offer buttons, and on showing offers the nickname dialog or runs the game-start and
/// battle-back poster sets. Screens of this build that are not present open nothing.
/// </summary>
public class PanelMain : MonoBehaviour, IEntryPanel
{
    /// <summary>The game's social page.</summary>
    public GameObject optionBtn, contactBtn, goRankBtn, goUnchartedBtn, freeDiamondBtn, charInfoBtn, taskBtn, battleBtn,
        dungeonBtn, shopBtn, wareHouseBtn, goDailyBtn, goLotteryBtn, goVipBtn, goHeroWeaponBtn, goRateBtn, goFacebookBtn;
    /// <summary>
    /// Lock overlays are the inverse of their buttons: an overlay is active while the matching
    /// button's collider is off.
    /// </summary>
    public GameObject goRankLock, goUnchartedLock, goDungeonLock;
    public WidgetMainBtn goNewbiePosterBtn, goPaySeniorBtn, goPayPTBtn, goPayDeluxeBtn, goRebateBtn, goVideoADBtn;
    public WidgetGifADBtn gifADBtn;
    public UIGrid btnListGrid;
    public GameObject goVersionNotify;
    public UILabel versionLabel;
    public UILabel teamPowerLabel;
    public UISprite regionSprite;
    public UILabel nickNameLabel;

    // Set by the screens of the running world; a new world starts with none of them.
    static readonly WorldStatic<Func<bool>> _warehouseHasNew = WorldStatic.Of<Func<bool>>(null), _taskHasNew = WorldStatic.Of<Func<bool>>(null),
        _dailyHasNew = WorldStatic.Of<Func<bool>>(null), _lotteryHasNew = WorldStatic.Of<Func<bool>>(null);
    static readonly WorldStatic<Action<EntryUIController>> _openUncharted = WorldStatic.Of<Action<EntryUIController>>(null),
        _openDaily = WorldStatic.Of<Action<EntryUIController>>(null), _openFreeDiamond = WorldStatic.Of<Action<EntryUIController>>(null);

    /// <summary>Where the badges of screens built elsewhere read whether they have something new (unset: none).</summary>
    public static Func<bool> WarehouseHasNew { get => _warehouseHasNew.Value; set => _warehouseHasNew.Value = value; }
    public static Func<bool> TaskHasNew { get => _taskHasNew.Value; set => _taskHasNew.Value = value; }
    public static Func<bool> DailyHasNew { get => _dailyHasNew.Value; set => _dailyHasNew.Value = value; }
    public static Func<bool> LotteryHasNew { get => _lotteryHasNew.Value; set => _lotteryHasNew.Value = value; }
    /// <summary>Pop-ups opened by the hub that other parts of the menu provide (unset: the button opens nothing).</summary>
    public static Action<EntryUIController> OpenUncharted { get => _openUncharted.Value; set => _openUncharted.Value = value; }
    public static Action<EntryUIController> OpenDaily { get => _openDaily.Value; set => _openDaily.Value = value; }
    public static Action<EntryUIController> OpenFreeDiamond { get => _openFreeDiamond.Value; set => _openFreeDiamond.Value = value; }

    /// <summary>
    /// Sits on the same game object as this panel. The click lambdas read the field when clicked,
    /// not when bound.
    /// </summary>
    EntryUIController entryController;

    public bool HandlesPanel(PanelStack panel) => panel == PanelStack.Main;
    public void EnterShowPanel(PanelStack panel) => EnterShow();

    protected override void Awake()
    {
        entryController = GetComponent<EntryUIController>();
        var hub = DataCenter.instance;
        // Each subscription here has a matching removal in OnDestroy. Add or drop them in pairs,
        // or a destroyed panel would still be called by the hub.
        hub.OnMainChanged += OnMainChanged;
        hub.OnWareHouseChanged += OnWareHouseChanged;
        hub.OnTaskChanged += RefreshTaskBadge;
        hub.OnDailyChanged += RefreshDailyBadge;
        hub.OnLotteryChanged += RefreshLotteryBadge;
        hub.OnDayChanged += OnDayChanged;
        hub.OnTeamNewChanged += RefreshCharBadge;
        hub.OnRebateChanged += RefreshRebateBadge;
        hub.OnRegionNickChanged += RefreshRegionNick;
        hub.OnPayPackChanged += OnPayPackChanged;
        CloudUtil.instance.OnTriggerChanged += CheckOpBS;
    }

    protected override void OnDestroy()
    {
        // Removal works only on the object that Awake subscribed to, so the instance must still be
        // the same one here.
        var hub = DataCenter.instance;
        hub.OnMainChanged -= OnMainChanged;
        hub.OnWareHouseChanged -= OnWareHouseChanged;
        hub.OnTaskChanged -= RefreshTaskBadge;
        hub.OnDailyChanged -= RefreshDailyBadge;
        hub.OnLotteryChanged -= RefreshLotteryBadge;
        hub.OnDayChanged -= OnDayChanged;
        hub.OnTeamNewChanged -= RefreshCharBadge;
        hub.OnRebateChanged -= RefreshRebateBadge;
        hub.OnRegionNickChanged -= RefreshRegionNick;
        hub.OnPayPackChanged -= OnPayPackChanged;
        CloudUtil.instance.OnTriggerChanged -= CheckOpBS;
        NetActionUtil.RemoveAction(gameObject);
    }

    protected override void Start()
    {
        Bind(optionBtn, () => entryController.ShowNextPanelIfPresent(PanelStack.Option));
        Bind(contactBtn, () => entryController.ShowNextPanelIfPresent(PanelStack.Contact));
        Bind(charInfoBtn, () => entryController.ShowNextPanelIfPresent(PanelStack.CharInfo));
        Bind(taskBtn, () => entryController.ShowNextPanelIfPresent(PanelStack.Task));
        Bind(battleBtn, () => entryController.ShowNextPanel(PanelStack.LevelSelect));
        Bind(shopBtn, () => entryController.ShowNextPanelIfPresent(PanelStack.Shop));
        Bind(wareHouseBtn, () => entryController.ShowNextPanelIfPresent(PanelStack.Warehouse));
        Bind(goLotteryBtn, () => entryController.ShowNextPanelIfPresent(PanelStack.Lottery));
        Bind(goVipBtn, () => entryController.ShowNextPanelIfPresent(PanelStack.Vip));
        Bind(goRankBtn, () => entryController.ShowNextPanelIfPresent(PanelStack.Leaderboard));
        Bind(dungeonBtn, OnDungeonBtnClick);
        Bind(goUnchartedBtn, OnUnchartedBtnClick);
        Bind(goDailyBtn, () => OpenDaily?.Invoke(entryController));
        Bind(goHeroWeaponBtn, () => entryController.heroWeaponDialog?.EnterShow());
        // The widget is tested before its goBtn is read, because reading it from a missing widget
        // would throw; the resulting null makes Bind do nothing. The offer buttons below follow
        // the same pattern.
        Bind(goRebateBtn != null ? goRebateBtn.goBtn : null, () => entryController.rebateDialog?.EnterShow());
        Bind(freeDiamondBtn, () => OpenFreeDiamond?.Invoke(entryController));
        Bind(goNewbiePosterBtn != null ? goNewbiePosterBtn.goBtn : null, () => GlobalPosterUtils.RunPosterSet(SmartPosterSetIDs.S54_PayID10_Newbie, true));
        Bind(goPayPTBtn != null ? goPayPTBtn.goBtn : null, () => GlobalPosterUtils.RunPosterSet(SmartPosterSetIDs.S59_PayID16_PT, false));
        Bind(goPayDeluxeBtn != null ? goPayDeluxeBtn.goBtn : null, () => GlobalPosterUtils.RunPosterSet(SmartPosterSetIDs.S60_PayID17_Deluxe, false));
        Bind(goPaySeniorBtn != null ? goPaySeniorBtn.goBtn : null, () => GlobalPosterUtils.RunPosterSet(SmartPosterSetIDs.S61_PayID18_Senior, false));
        Bind(goRateBtn, OnRateBtnClick);
        Bind(goFacebookBtn, () => SystemBrowser.Open(GameLinks.Community));
    }

    /// <summary>
    /// Assigns the click handler rather than adding one, so binding the same object again replaces
    /// the earlier action. A null object is skipped, which lets a layout leave buttons out.
    /// </summary>
    static void Bind(GameObject go, Action action)
    {
        if (go != null) UIEventListener.Get(go).onClick = _ => action();
    }

    /// <summary>
    /// Read anew on each use, so a replaced archive is picked up. Null while there is no archive or
    /// no role data.
    /// </summary>
    RoleDataArchive Role => DataCenter.instance.PlayerArchive?.RoleData;

    public void EnterShow()
    {
        var hub = DataCenter.instance;
        var role = Role;
        var totals = role?.TotalData;
        // Totals are recomputed before TeamPower is read, otherwise the label could show an
        // outdated sum. Without a role the label shows 0.
        totals?.Refresh();
        if (teamPowerLabel != null) teamPowerLabel.text = (totals?.TeamPower ?? 0).ToString(Num.Inv);
        entryController.ShowPanelRoot(PanelStack.Main);
        GetComponent<SoftTutorailUtil>()?.Refresh();
        // Runs only when the last recorded main panel was a different one, so showing the hub
        // twice in a row neither repeats the time check nor posts the channel count again.
        if (DataCenter.prevMainPanelStack != PanelStack.Main)
        {
            var checker = entryController.timeChecker;
            if (checker != null && !checker.IsCheckTimePass()) checker.ReqNetTimeInBg();
            NetActionUtil.PostChannelCount(gameObject);
        }
        if (goVersionNotify != null && versionLabel != null)
        {
            var row = CloudUtil.instance.GetDefaultTriggerData();
            bool tip = row.IsVersionCodeTipEnable(VeskAppUtil.GetVersionCode());
            goVersionNotify.SetActive(tip);
            if (tip) versionLabel.text = row.LatestVersionCode.ToString(Num.Inv);
        }
        // These three offers are evaluated only here, so a change made while the hub is open
        // reaches them at the next EnterShow. The newbie button is also refreshed by
        // OnPayPackChanged.
        ShowOrHide(goPayPTBtn, PosterPopupChecker.S59_PayID16_PT_Check());
        ShowOrHide(goPayDeluxeBtn, PosterPopupChecker.S60_PayID17_Deluxe_Check());
        ShowOrHide(goPaySeniorBtn, PosterPopupChecker.S61_PayID18_Senior_Check());
        RefreshNewbieBtn();
        if (goVideoADBtn != null) goVideoADBtn.Hide();
        RefreshRebateBadge();
        // Comes after the show and hide calls above so that the grid is laid out from the buttons'
        // final state.
        if (btnListGrid != null) btnListGrid.Reposition();
        Log.Info("发送请求获取gif广告");
        if (gifADBtn != null) NetActionUtil.GetServerAD(gifADBtn.gameObject);
        RefreshRatePair();
        RefreshRegionNick();
        // Applied on each showing as well as on the cloud event, because this call also sets the
        // menu root's active state.
        CheckOpBS();
        // The two branches exclude each other: a showing that qualifies for the nickname dialog
        // does not run the poster sets, so the two do not compete for the screen.
        if (IsInpuNameEnable())
        {
            entryController.GetNickNameDialog()?.EnterShow();
        }
        else
        {
            GlobalPosterUtils.RunPosterSet(SmartPosterSetIDs.S1_Main_GameStart, true);
            GlobalPosterUtils.RunPosterSet(SmartPosterSetIDs.S2_Main_BattleBack, true);
        }
        // Written last because the comparison near the top needs the old value. Moving it up would
        // make that test fail on every showing.
        DataCenter.prevMainPanelStack = PanelStack.Main;
        _ = hub;
    }

    static void ShowOrHide(WidgetMainBtn btn, bool on)
    {
        if (btn == null) return;
        if (on) btn.Show(); else btn.Hide();
    }

    /// <summary>
    /// Needs both conditions: the channel supports the offer and the player has not bought it yet.
    /// A purchase therefore hides the button through OnPayPackChanged.
    /// </summary>
    void RefreshNewbieBtn() => ShowOrHide(goNewbiePosterBtn, VeskAppUtil.GetSupport10Penny() && !SmartPosterItem.HasBuyHistory(PayData.PayID10_Newbie_Y10));

    void OnPayPackChanged()
    {
        RefreshNewbieBtn();
        if (btnListGrid != null) btnListGrid.Reposition();
    }

    /// <summary>
    /// A missing archive or a missing level record counts as locked.
    /// </summary>
    static bool IsLevelUnlocked(string levelID)
    {
        var rec = DataCenter.instance.PlayerArchive?.GetLevelArchive(levelID, false);
        return rec != null && rec.UnLock;
    }

    /// <summary>The nickname dialog is offered once level "81105" is open, while the player has no nickname and no
    /// tutorial step is shown.</summary>
    public bool IsInpuNameEnable()
    {
        var archive = DataCenter.instance.PlayerArchive;
        if (archive?.RoleData == null) return false;
        // The tutorial test keeps the dialog from covering a guided step; the offer comes back on
        // a later showing for as long as the name is still empty.
        return IsLevelUnlocked(DataCenter.InputNickNameLevelID) && ExtensionHelper.IsEmptyString(archive.RoleData.NickName)
               && !archive.IsTutorialHandling;
    }

    /// <summary>
    /// Shows at most one of the two buttons. With RateTimes 0, the level open and a rating URL
    /// present, the rate button shows. With RateTimes 1, or any other condition failing, the
    /// community button takes its place if it has a link; a missing role also leads there.
    /// </summary>
    void RefreshRatePair()
    {
        var role = Role;
        // A button whose page the game does not have is not shown (the community button stands in for rating then).
        bool rate = role != null && role.RateTimes <= 0 && IsLevelUnlocked(DataCenter.RateLevelIDInMain) && DataCenter.GetRateURL() != "";
        if (goRateBtn != null) goRateBtn.SetActive(rate);
        if (goFacebookBtn != null) goFacebookBtn.SetActive(!rate && GameLinks.Community != "");
    }

    void OnRateBtnClick()
    {
        var role = Role;
        // Counted before the refresh, since a value above 0 is what makes RefreshRatePair swap the
        // rate button for the community one.
        if (role != null) role.RateTimes = DataCenter.AddClamped(role.RateTimes, 1);
        RefreshRatePair();
        SystemBrowser.Open(DataCenter.GetRateURL());
    }

    /// <summary>The name line's text while the player has no nickname.</summary>
    public const string NoNickNameKey = "TIP_MENU_NO_NICKNAME";

    /// <summary>
    /// Runs on each showing and on the hub's nickname event. One flag, whether a nickname exists,
    /// drives the region flag, the name line and access to the ranking, so a player without a name
    /// finds the rank button locked.
    /// </summary>
    public void RefreshRegionNick()
    {
        var role = Role;
        bool has = role != null && !string.IsNullOrEmpty(role.NickName);
        if (regionSprite != null)
        {
            regionSprite.gameObject.SetActive(has);
            if (has) regionSprite.spriteName = role.RegionCode;
        }
        if (nickNameLabel != null)
        {
            nickNameLabel.gameObject.SetActive(true);
            // A name typed by the player is shown as it is, never read as colour tags; before one is chosen the
            // name line shows the rank every new player starts with.
            if (has) nickNameLabel.SetPlainText(NickNameDialog.CapName(role.NickName));
            else nickNameLabel.key = NoNickNameKey;
        }
        SetCollider(goRankBtn, has);
        if (goRankLock != null) goRankLock.SetActive(!has);
    }

    /// <summary>
    /// Prefers the UIButton's own switch and falls back to the widget's collider flag when there is
    /// no button. An object with neither is left unchanged.
    /// </summary>
    static void SetCollider(GameObject go, bool on)
    {
        if (go == null) return;
        var button = go.GetComponent<UIButton>();
        if (button != null) button.SetColliderEnabled(on);
        else if (go.GetComponent<UIWidget>() is { } w) w.collider = on;
    }

    /// <summary>
    /// Called through the hub's event and not by EnterShow itself. Without a role the locks keep
    /// their previous state.
    /// </summary>
    void OnMainChanged()
    {
        var role = Role;
        if (role == null) return;
        SetCollider(dungeonBtn, role.IsDungeonUnlock());
        if (goDungeonLock != null) goDungeonLock.SetActive(!role.IsDungeonUnlock());
        SetCollider(goUnchartedBtn, role.IsUnchartedUnlock());
        if (goUnchartedLock != null) goUnchartedLock.SetActive(!role.IsUnchartedUnlock());
    }

    /// <summary>
    /// Tests the unlock again even though OnMainChanged turns the collider off while locked,
    /// because this public method can also be called directly. A missing role gets the unlock
    /// message too, whereas the uncharted button does nothing in that case.
    /// </summary>
    public void OnDungeonBtnClick()
    {
        var role = Role;
        if (role != null && role.IsDungeonUnlock()) entryController.ShowNextPanelIfPresent(PanelStack.DungeonSelect);
        else entryController.ShowConfirmDialog(DataMsg.Fill(DataMsg.GetLang("TIP_UNLOCK_DUNGEON"), DataCenter.endlessUnlockLevel));
    }

    void OnUnchartedBtnClick()
    {
        var role = Role;
        if (role == null) return;
        if (role.IsUnchartedUnlock())
        {
            // A PanelUncharted on this same object takes precedence; the OpenUncharted delegate is
            // used only when there is none.
            var uncharted = GetComponent<PanelUncharted>();
            if (uncharted != null) uncharted.EnterShow();
            else OpenUncharted?.Invoke(entryController);
        }
        else entryController.ShowConfirmDialog("", DataMsg.Fill(DataMsg.GetLang("TIP_UNLOCK_UNCHARTED"), DataCenter.unchartedUnlockLevel));
    }

    /// <summary>The remote switch that hides the whole menu. It follows the online row in force: a later row with 0
    /// clears it, so no stored value can hide the menu for good.</summary>
    public void CheckOpBS()
    {
        var row = CloudUtil.instance.GetDefaultTriggerData();
        var role = Role;
        // Copies the code only from a row that came from the net; with any other row the value
        // already in the role decides. For example, an online 1 hides the root and stays in force
        // while offline, until an online 0 shows it again.
        if (role != null && CloudUtil.instance.IsNetTriggerData) role.OpCode = row.OpCode;
        bool on = role != null && role.OpCode > 0;
        // Also turns the root back on when the switch is clear or the role is missing, so it
        // overrides any earlier hiding of the root.
        if (entryController.goPanelRoot != null) entryController.goPanelRoot.SetActive(!on);
        if (freeDiamondBtn != null) freeDiamondBtn.SetActive(false);
    }

    void OnWareHouseChanged(WareHouseChanges change)
    {
        // Other kinds of change leave the badge as it was, without asking WarehouseHasNew.
        if (change is WareHouseChanges.All or WareHouseChanges.FragmentAddRemove or WareHouseChanges.FragmentAmountChange)
            Badge(wareHouseBtn, WarehouseHasNew?.Invoke() ?? false);
    }

    void RefreshTaskBadge() => Badge(taskBtn, TaskHasNew?.Invoke() ?? false);
    void RefreshDailyBadge() => Badge(goDailyBtn, DailyHasNew?.Invoke() ?? false);
    void RefreshLotteryBadge() => Badge(goLotteryBtn, LotteryHasNew?.Invoke() ?? false);
    /// <summary>
    /// A new day can affect both tasks and dailies, so both badges ask their delegates again.
    /// </summary>
    void OnDayChanged() { RefreshTaskBadge(); RefreshDailyBadge(); }
    void RefreshCharBadge() => Badge(charInfoBtn, DataCenter.instance.TeamNewEquipUpEnable || DataCenter.instance.TeamNewMercUpEnable);

    void RefreshRebateBadge()
    {
        var role = Role;
        // Lit while IsRebate1 is false, or while RebateAmount1 is above 0. With IsRebate1 true and
        // an amount of 0 it goes out.
        goRebateBtn?.ShowHasNew(role != null && (!role.IsRebate1 || role.RebateAmount1 > 0));
    }

    /// <summary>
    /// A missing button or one without a NotifyNewFlag is ignored, so callers need no checks of
    /// their own.
    /// </summary>
    static void Badge(GameObject btn, bool on) => btn?.GetComponent<NotifyNewFlag>()?.Refresh(on);
}
