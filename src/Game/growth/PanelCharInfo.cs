using Engine;

namespace Game;

/// <summary>The character screen: the player's tile and three mercenary tiles, the detail pane of the selected role
/// and its equipment row. It stays subscribed while hidden so the hub's two team badges follow every change.</summary>
public class PanelCharInfo : MonoBehaviour, IEntryPanel
{
    public GameObject backBtn;
    public GameObject goCharInfoRoot;
    public GameObject infoPanelPlayer, infoPanelMerc, infoPanelEquips;
    public GameObject goCharBirthPoint;
    public List<CharSelectItemBase> roleSelectBtns = new();
    public int totalRole = 4;
    [NonSerialized] public EntryUIController entryController;
    bool subscribed;

    public CharInfoPlayer PlayerGroup { get; set; }
    public CharInfoMerc MercGroup { get; set; }
    public CharInfoBase CurrentChar { get; set; }
    public CharEquipsPanel EquipsPanel { get; set; }
    public MercDataArchive.MercNoInTeam EnterSelectMerc { get; set; } = MercDataArchive.MercNoInTeam.None;
    /// <summary>The role model on show at <see cref="goCharBirthPoint"/>, and the weapon model in its hand.</summary>
    public GameObject GoPlayerShow { get; set; }
    public GameObject GoWeaponShow { get; set; }
    /// <summary>The hand anchor of the role model, read before its weapon controller is stripped.</summary>
    public Transform WeaponHand { get; set; }
    public Animator PlayerAnimation { get; set; }
    public int TotalRole => totalRole;

    protected override void Awake()
    {
        entryController = GetComponent<EntryUIController>();
        if (goCharInfoRoot != null)
        {
            PlayerGroup = goCharInfoRoot.GetComponent<CharInfoPlayer>();
            MercGroup = goCharInfoRoot.GetComponent<CharInfoMerc>();
            EquipsPanel = goCharInfoRoot.GetComponent<CharEquipsPanel>();
        }
        foreach (var pane in new CharInfoBase[] { PlayerGroup, MercGroup })
            if (pane != null) { pane.EntryRoot = entryController; pane.PanelRoot = this; }
        if (EquipsPanel != null) { EquipsPanel.EntryRoot = entryController; EquipsPanel.PanelRoot = this; }
        DataCenter.instance.OnCharInfoChanged += OnCharInfoChanged;
        subscribed = true;
    }

    protected override void Start()
    {
        GrowthUtil.OnClick(backBtn, _ => OnBackBtnClick());
        foreach (var tile in roleSelectBtns)
            if (tile != null) GrowthUtil.OnClick(tile.gameObject, OnRoleSelectBtnClick);
    }

    protected override void OnDestroy()
    {
        if (subscribed) DataCenter.instance.OnCharInfoChanged -= OnCharInfoChanged;
        subscribed = false;
    }

    public bool HandlesPanel(PanelStack panel) => panel == PanelStack.CharInfo;

    public void EnterShowPanel(PanelStack panel) => EnterShow();

    public void EnterShow()
    {
        entryController?.ShowPanelRoot(PanelStack.CharInfo);
        // Panes still waiting to be drawn are drawn first, as they would have been while hidden.
        if (OffScreenWork.Drop(this, RefreshPanes)) RefreshPanes();
        var slot = EnterSelectMerc;
        EnterSelectMerc = MercDataArchive.MercNoInTeam.None;
        if (slot == MercDataArchive.MercNoInTeam.None) SelectPlayer();
        else
        {
            var tile = roleSelectBtns.FirstOrDefault(t => t is CharSelectItemMerc m && m.EquipNoInTeam == slot);
            if (tile != null) SelectItem(tile);
        }
        GlobalPosterUtils.RunPosterSet(SmartPosterSetIDs.S5_Team_Enter, true);
    }

    public void SelectPlayer()
    {
        if (roleSelectBtns.Count > 0 && roleSelectBtns[0] != null) SelectItem(roleSelectBtns[0]);
    }

    void OnRoleSelectBtnClick(GameObject go)
    {
        var tile = go.GetComponent<CharSelectItemBase>();
        if (tile == null) return;
        SelectItem(tile);
        // the mercenary on the tile answers, whatever the selection decided
        if (tile is CharSelectItemMerc { ItemData: { } record } && DataCenter.instance.GetMercData(record, false) is { } row)
            AudioManager.PostEvent("Event_" + row.ID + "Voice", transform.position);
    }

    /// <summary>True when some owned mercenary sits in no team slot.</summary>
    public static bool HasMercToSelect()
    {
        var a = DataCenter.instance.PlayerArchive;
        if (a == null) return false;
        foreach (var m in a.MercDatas.Values) if (!m.Equip) return true;
        return false;
    }

    public void SelectItem(CharSelectItemBase tile)
    {
        Log.Info("选择项目" + (tile.roleName != null ? tile.roleName.text : ""));
        if (!roleSelectBtns.Contains(tile)) return;
        if (tile.IsLocked)
        {
            if (TutorialCenter.instance != null && !TutorialCenter.instance.IsMercTutorialStarted())
                entryController?.ShowConfirmDialog(DataMsg.GetLang("TIP_LOCK_MERC3"));
            else
                entryController?.ShowConfirmDialog(DataMsg.GetLang("TIP_LOCK_MERC1").Replace("{0}", tile.UnlockLevel.ToString(Num.Inv)));
            return;
        }
        if (tile.IsMerc && !tile.IsEquiped && !HasMercToSelect())
        {
            entryController?.ShowConfirmDialog(DataMsg.GetLang("TIP_MERC_NO_BATTLE"));
            return;
        }
        CurrentChar = tile.IsMerc ? MercGroup : PlayerGroup;
        if (CurrentChar == null) { Log.Error("选中角色为空错误！"); return; }
        CurrentChar.RoleCategoryBtn = tile;
        CurrentChar.SelectItem();
    }

    public void OnBackBtnClick()
    {
        CurrentChar = PlayerGroup;
        if (PlayerGroup != null && roleSelectBtns.Count > 0) PlayerGroup.RoleCategoryBtn = roleSelectBtns[0];
        entryController?.BackPrevPanel();
    }

    /// <summary>The hub's badges at once; the panes now while the screen is on, else in a later frame or when it is
    /// shown, whichever comes first.</summary>
    public void OnCharInfoChanged()
    {
        OffScreenWork.NowOrLater(this, entryController, PanelStack.CharInfo, RefreshPanes);
        CheckMercUpTip();
    }

    void RefreshPanes()
    {
        if (CurrentChar == null) SelectPlayer();
        else CurrentChar.Refresh();
    }

    /// <summary>The hub's mercenary badge: a mercenary of slot 1, 2 or 3 can level up now.</summary>
    public static void CheckMercUpTip()
    {
        var hub = DataCenter.instance;
        bool on = false;
        foreach (var m in new[] { hub.GetMercArchive1(), hub.GetMercArchive2(), hub.GetMercArchive3() })
            if (m != null && PanelMercUp.IsMercLevelUpEnable(m)) { on = true; break; }
        hub.TeamNewMercUpEnable = on;
        hub.ChangeTeamNew();
    }
}

/// <summary>One role tile of the character screen.</summary>
public class CharSelectItemBase : MonoBehaviour
{
    public UILabel roleName;
    public UISprite roleIcon;
    public GameObject goLock, goAdd, goHead;
    public UILabel unlockLabel;
    public bool IsLocked { get; set; }
    public bool IsEquiped { get; set; }
    public int UnlockLevel { get; set; }
    public virtual bool IsMerc => false;

    public virtual void Refresh()
    {
        GrowthUtil.SetActive(goLock, false);
        GrowthUtil.SetActive(goAdd, false);
        GrowthUtil.SetActive(goHead, false);
        if (IsLocked) GrowthUtil.SetActive(goLock, true);
        else if (IsEquiped) GrowthUtil.SetActive(goHead, true);
        else GrowthUtil.SetActive(goAdd, true);
        // A tile the role's level has reached is held back only by the mercenary lesson.
        int roleLevel = DataCenter.instance.PlayerArchive?.RoleData?.RoleLevel ?? 1;
        GrowthUtil.Text(unlockLabel, roleLevel < UnlockLevel
            ? DataMsg.GetLang("TIP_CHAR_UNLOCK_LV").Replace("{0}", UnlockLevel.ToString(Num.Inv))
            : DataMsg.GetLang("TIP_CHAR_UNLOCK_TRAINING"));
    }
}

public class CharSelectItemPlayer : CharSelectItemBase
{
    public UIToggle toggle;

    public override void Refresh()
    {
        IsEquiped = true;
        base.Refresh();
        var skin = DataCenter.instance.GetDefaultPlayerSkinData();
        if (skin != null) GrowthUtil.Sprite(roleIcon, skin.Sprite);
    }
}

public class CharSelectItemMerc : CharSelectItemBase
{
    public NotifyNewFlag newFlag;
    public MercDataArchive ItemData { get; set; }
    public MercDataArchive.MercNoInTeam EquipNoInTeam { get; set; }
    public override bool IsMerc => true;

    public override void Refresh()
    {
        base.Refresh();
        if (ItemData != null)
        {
            var row = DataCenter.instance.GetMercData(ItemData);
            if (row != null) GrowthUtil.Sprite(roleIcon, row.Icon);
            newFlag?.Refresh(PanelMercUp.IsMercLevelUpEnable(ItemData));
        }
        else newFlag?.Refresh(false);
    }
}
