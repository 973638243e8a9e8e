using Engine;

namespace Game;

/// <summary>
/// The menu scene's panel controller. It keeps the panel history (one full screen shown at a time), holds the panel
/// roots and screen components found on its own object, offers the shared dialogs every menu screen uses and holds
/// the trusted-date checker. It lives and dies with the menu scene, so the history starts empty on every entry.
/// </summary>
public class EntryUIController : MonoBehaviour
{
    /// <summary>Which side parts a full screen shows: the character dock and the status bar.</summary>
    public readonly record struct PanelLayout(bool CharDock, bool Status);

    /// <summary>The screen table: dock and status bar per panel (OpenStory and InBattle show nothing).</summary>
    public static readonly IReadOnlyDictionary<PanelStack, PanelLayout> PanelTable = new Dictionary<PanelStack, PanelLayout>
    {
        [PanelStack.OpenStory] = new(false, false),
        [PanelStack.Login] = new(false, false),
        [PanelStack.Main] = new(true, true),
        [PanelStack.Loading] = new(false, false),
        [PanelStack.Lottery] = new(false, true),
        [PanelStack.Vip] = new(false, true),
        [PanelStack.CharInfo] = new(true, true),
        [PanelStack.MercSelect] = new(false, true),
        [PanelStack.MercUp] = new(true, true),
        [PanelStack.Warehouse] = new(false, true),
        [PanelStack.Option] = new(false, true),
        [PanelStack.Contact] = new(false, true),
        [PanelStack.Shop] = new(false, true),
        [PanelStack.BuyDiamond] = new(false, true),
        [PanelStack.Task] = new(false, true),
        [PanelStack.LevelSelect] = new(false, true),
        [PanelStack.DungeonSelect] = new(false, true),
        [PanelStack.PreBattleNormal] = new(false, true),
        [PanelStack.PreBattleDungeon] = new(false, true),
        [PanelStack.Dailogue] = new(false, false),
        [PanelStack.Leaderboard] = new(false, false),
        [PanelStack.InBattle] = new(false, false),
    };

    public GameObject goPanelRoot;
    public GameObject goPanelDialogRoot;

    public GameObject goPanelLogin, goPanelMain, goPanelStatus, goPanelLoading, goPanelLottery, goPanelVip, goPanelCharInfo,
        goPanelMercSelect, goPanelMercUp, goPanelCampaign, goPanelWarehouse, goPanelOption, goPanelContact, goPanelShop,
        goPanelBuyDiamond, goPanelTask, goPanelLevelSelect, goPanelDungeonSelect, goPanelPreBattle, goPanelDailogue,
        goPanelRanking, goPanelCharDock;

    public ConfirmDialog confirmDialog;
    public SellWeaponDialog sellWeaponDialog;
    public EquipConfirmDialog equipDialog;
    public RebateDialog rebateDialog;
    public HeroWeaponDialog heroWeaponDialog;
    public GameObject miniLoadingDialog;
    public string nickNameDialogPath = "UI/UI_Prefab_Panel_InputName";

    /// <summary>The trusted-date checker beside the controller (the hub, the daily sign-in and the lottery use it).</summary>
    [NonSerialized] public NetTimeChecker timeChecker;
    [NonSerialized] public PanelOpenStory panelOpenStory;
    [NonSerialized] public PanelLogin panelLogin;
    [NonSerialized] public PanelMain panelMain;
    [NonSerialized] public PanelStatus panelStatus;
    [NonSerialized] public PanelLoading panelLoading;
    [NonSerialized] public PanelLevelSelect panelLevelSelect;
    [NonSerialized] public PanelPreBattle panelPreBattle;
    [NonSerialized] public PanelDailogue panelDailogue;
    [NonSerialized] public PanelEntryLevelUp panelEntryLevelUp;

    readonly List<IEntryPanel> screens = new();
    readonly List<PanelStack> panelStacks = new();
    Template nickNameTemplate;
    GameObject nickNameInstance;

    /// <summary>The panel history; the last entry is the screen on show.</summary>
    public IReadOnlyList<PanelStack> PanelStacks => panelStacks;

    /// <summary>The screen on show, or none while the history is empty.</summary>
    public PanelStack? CurrentPanel => panelStacks.Count == 0 ? null : panelStacks[^1];

    /// <summary>Raised after a panel has been shown (the panel's own show has run).</summary>
    public event Action<PanelStack> PanelShown;

    public Template NickNameDialogTemplate { get => nickNameTemplate; set => nickNameTemplate = value; }
    public GameObject NickNameDialogInstance { get => nickNameInstance; set => nickNameInstance = value; }

    protected override void Awake()
    {
        // The rest of the menu wakes meanwhile.
        MenuWarmUp.Begin();
        Time.timeScale = 1f;
        timeChecker = GetComponent<NetTimeChecker>();
        panelOpenStory = GetComponent<PanelOpenStory>();
        panelLogin = GetComponent<PanelLogin>();
        panelMain = GetComponent<PanelMain>();
        panelStatus = GetComponent<PanelStatus>();
        panelLoading = GetComponent<PanelLoading>();
        panelLevelSelect = GetComponent<PanelLevelSelect>();
        panelPreBattle = GetComponent<PanelPreBattle>();
        panelDailogue = GetComponent<PanelDailogue>();
        panelEntryLevelUp = GetComponent<PanelEntryLevelUp>();
        screens.Clear();
        foreach (var c in GetComponents<IEntryPanel>()) screens.Add(c);
        if (equipDialog != null)
        {
            equipDialog.OnEquipNowBtnClick += OnEquipNow;
            equipDialog.OnEquipLaterBtnClick += go => go.SetActive(false);
            equipDialog.OnCloseBtnClick += go => go.SetActive(false);
        }
    }

    void OnEquipNow(GameObject go)
    {
        var d = go.GetComponent<EquipConfirmDialog>();
        var wh = GetComponent<PanelWareHouse>();
        if (d != null && wh != null)
        {
            if (d.EquipType == EquipConfirmDialog.EquipTypes.EquipSkin) wh.SkinGroup?.EquipSkin(d.EquipGoodsID);
            else if (d.EquipType == EquipConfirmDialog.EquipTypes.EquipWeapon) wh.WeaponGroup?.EquipWeapon(d.EquipGoodsSeqID);
        }
        go.SetActive(false);
    }

    /// <summary>Offers to put a just-bought weapon or skin to use at once.</summary>
    public void ShowEquipDialog(string title, string content, EquipConfirmDialog.EquipTypes equipType, string equipGoodsID, string equipGoodsSeqID)
    {
        if (equipDialog == null) return;
        equipDialog.Fill(title, content, equipType, equipGoodsID, equipGoodsSeqID);
    }

    protected override void Start()
    {
        Time.targetFrameRate = DataCenter.fpsUI;
    }

    // ---------- panel history ----------

    /// <summary>Pushes and shows a panel; does nothing when it is already the one on top.</summary>
    public void ShowNextPanel(PanelStack panelStack)
    {
        if (panelStacks.Count > 0 && panelStacks[^1] == panelStack) return;
        panelStacks.Add(panelStack);
        ShowPanel(panelStack);
    }

    /// <summary>Pops the panel on show and shows the one below; an emptied history falls back to the main hub.</summary>
    public void BackPrevPanel()
    {
        if (panelStacks.Count > 0)
        {
            panelStacks.RemoveAt(panelStacks.Count - 1);
            if (panelStacks.Count > 0)
            {
                ShowPanel(panelStacks[^1]);
                return;
            }
            Log.Info("主页面中无法再返回上一个页面，默认显示主页面！");
        }
        ShowNextPanel(PanelStack.Main);
    }

    /// <summary>Waits for a battle's scene to load; when it cannot (its content missing or damaged) the player is told,
    /// <paramref name="undo"/> gives back what the start spent, and the menu goes back to where the start began.</summary>
    public System.Collections.IEnumerator WatchBattleLoad(AsyncOperation load, PanelStack cameFrom, Action undo)
    {
        while (load != null && !load.isDone) yield return null;
        if (load == null || !load.failed) yield break;
        Log.Error("战斗场景无法加载！" + load.SceneName);
        undo?.Invoke();
        DataCenter.prevMainPanelStack = cameFrom;
        while (CurrentPanel is PanelStack.Loading or PanelStack.Dailogue) BackPrevPanel();
        ShowConfirmDialog(DataMsg.GetLang("TIP_BATTLE_LOAD_FAILED"), true, false);
    }

    /// <summary>Shows one panel without touching the history.</summary>
    public void ShowPanel(PanelStack panelStack)
    {
        HideAllPanel();
        if (!PanelTable.TryGetValue(panelStack, out var layout)) return;
        if (layout.CharDock && goPanelCharDock != null) goPanelCharDock.SetActive(true);
        if (layout.Status && goPanelStatus != null) goPanelStatus.SetActive(true);
        if (panelStack == PanelStack.Login)
        {
            DataCenter.prevMainPanelStack = PanelStack.Login;
            if (goPanelLogin != null) goPanelLogin.SetActive(true);
        }
        if (panelStack != PanelStack.OpenStory && panelStack != PanelStack.InBattle)
        {
            foreach (var screen in screens)
            {
                if (!screen.HandlesPanel(panelStack)) continue;
                screen.EnterShowPanel(panelStack);
                break;
            }
        }
        PanelShown?.Invoke(panelStack);
    }

    /// <summary>Whether a screen of the scene shows this panel.</summary>
    public bool HasScreen(PanelStack panel)
    {
        foreach (var screen in screens)
            if (screen.HandlesPanel(panel)) return true;
        return false;
    }

    /// <summary>Pushes a panel when the scene holds its screen; a screen not in this build opens nothing.</summary>
    public bool ShowNextPanelIfPresent(PanelStack panel)
    {
        if (!HasScreen(panel)) return false;
        ShowNextPanel(panel);
        return true;
    }

    /// <summary>Switches off the 22 panel roots; the panel root, the dialog root and the dialogs stay as they are.</summary>
    public void HideAllPanel()
    {
        foreach (var go in new[] { goPanelLogin, goPanelMain, goPanelStatus, goPanelLoading, goPanelVip, goPanelLottery,
                     goPanelCharInfo, goPanelMercSelect, goPanelMercUp, goPanelCampaign, goPanelWarehouse, goPanelOption,
                     goPanelContact, goPanelShop, goPanelBuyDiamond, goPanelTask, goPanelLevelSelect, goPanelDungeonSelect,
                     goPanelPreBattle, goPanelDailogue, goPanelCharDock, goPanelRanking })
            if (go != null) go.SetActive(false);
    }

    /// <summary>The root object of a panel (none for OpenStory, InBattle and panels the scene does not hold).</summary>
    public GameObject PanelRoot(PanelStack panel) => panel switch
    {
        PanelStack.Login => goPanelLogin,
        PanelStack.Main => goPanelMain,
        PanelStack.Loading => goPanelLoading,
        PanelStack.Lottery => goPanelLottery,
        PanelStack.Vip => goPanelVip,
        PanelStack.CharInfo => goPanelCharInfo,
        PanelStack.MercSelect => goPanelMercSelect,
        PanelStack.MercUp => goPanelMercUp,
        PanelStack.Warehouse => goPanelWarehouse,
        PanelStack.Option => goPanelOption,
        PanelStack.Contact => goPanelContact,
        PanelStack.Shop => goPanelShop,
        PanelStack.BuyDiamond => goPanelBuyDiamond,
        PanelStack.Task => goPanelTask,
        PanelStack.LevelSelect => goPanelLevelSelect,
        PanelStack.DungeonSelect => goPanelDungeonSelect,
        PanelStack.PreBattleNormal or PanelStack.PreBattleDungeon => goPanelPreBattle,
        PanelStack.Dailogue => goPanelDailogue,
        PanelStack.Leaderboard => goPanelRanking,
        _ => null,
    };

    /// <summary>Whether a panel's root is on the screen (a panel without a root of its own counts as shown).</summary>
    public bool IsPanelShown(PanelStack panel)
    {
        var go = PanelRoot(panel);
        return go == null || go.activeInHierarchy;
    }

    /// <summary>Switches on the root of a panel; each screen's show calls it for its own root.</summary>
    public void ShowPanelRoot(PanelStack panel)
    {
        var go = PanelRoot(panel);
        if (go != null) go.SetActive(true);
    }

    /// <summary>Shows the loading panel's root and one of its pictures.</summary>
    public void ShowLoading()
    {
        panelLoading ??= GetComponent<PanelLoading>();
        if (panelLoading != null) panelLoading.EnterShow();
        else if (goPanelLoading != null) goPanelLoading.SetActive(true);
    }

    // ---------- shared dialogs ----------

    /// <summary>The shared confirm dialog, so a caller can attach its handlers (and the buy mark) before showing it.
    /// Its handlers last for one showing: either button clears them.</summary>
    public ConfirmDialog GetConfirmDialog() => confirmDialog;

    public void ShowConfirmDialog(string title, string content)
    {
        if (confirmDialog != null) confirmDialog.EnterShow(title, content);
    }

    public void ShowConfirmDialog(string content, bool hasOk, bool hasCancel)
    {
        if (confirmDialog != null) confirmDialog.EnterShow("", content, hasOk, hasCancel);
    }

    public void ShowConfirmDialog(string content) => ShowConfirmDialog("", content);

    /// <summary>Shows the shared confirm dialog with handlers for this showing only.</summary>
    public void ShowConfirmDialog(string title, string content, ConfirmDialog.OkBtnDelegate onOk, ConfirmDialog.CloseBtnDelegate onClose = null)
    {
        if (confirmDialog == null) return;
        confirmDialog.OnOkBtnClick = onOk;
        confirmDialog.OnCloseBtnClick = onClose;
        confirmDialog.EnterShow(title, content);
    }

    /// <summary>The not-enough-currency prompt: coin and diamond shortages first try their poster set; without a
    /// poster (and for every other category) the confirm dialog shows the texts.</summary>
    public void ShowConfirmPayDialog(PayData.PayCategory category, string title, string content)
    {
        var set = category switch
        {
            PayData.PayCategory.Coin => SmartPosterSetIDs.S21_No_Coin,
            PayData.PayCategory.Diamond => SmartPosterSetIDs.S22_No_Diamond,
            _ => SmartPosterSetIDs.None,
        };
        if (set != SmartPosterSetIDs.None && GlobalPosterUtils.RunPosterSet(set, true) != null) return;
        ShowConfirmDialog(title, content);
    }

    /// <summary>Opens the sell-weapon pop-up for one owned weapon.</summary>
    public void ShowSellWeaponDialog(string weaponSeqID)
    {
        if (sellWeaponDialog == null) return;
        sellWeaponDialog.WeaponSeqID = weaponSeqID;
        sellWeaponDialog.EnterShow();
    }

    public void ShowMiniLoading() { if (miniLoadingDialog != null) miniLoadingDialog.SetActive(true); }
    public void HideMiniLoading() { if (miniLoadingDialog != null) miniLoadingDialog.SetActive(false); }

    /// <summary>Switches on the status bar's buy-energy dialog.</summary>
    public void ShowBuyEnergyDialog()
    {
        panelStatus ??= GetComponent<PanelStatus>();
        panelStatus?.ShowBuyEnergyDialog();
    }

    /// <summary>The one nickname dialog of the scene, created under the dialog root on first use.</summary>
    public NickNameDialog GetNickNameDialog()
    {
        if (nickNameTemplate == null) nickNameTemplate = Resources.Load<Template>(nickNameDialogPath);
        if (nickNameInstance == null || !Engine.Object.IsAlive(nickNameInstance))
        {
            if (nickNameTemplate == null) return null;
            var parent = goPanelDialogRoot != null ? goPanelDialogRoot.transform : transform;
            nickNameInstance = Engine.Object.Instantiate(nickNameTemplate, parent);
            nickNameInstance.transform.localScale = parent.localScale;
        }
        return nickNameInstance.GetComponent<NickNameDialog>();
    }
}
