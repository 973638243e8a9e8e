/*
 * Runs the level map, where hardToggle decides which level ID each button stands for. EnterShow
 * works in a fixed order: UpdateToggleHard takes the difficulty from the default level, ResetMap
 * unlocks and repaints the buttons, SelectLevel marks the remembered level and fills in the
 * details, and ScrollScreenToLevel moves to its chapter. OnHard repeats the last three for a newly
 * tapped difficulty. ResetMap has to precede SelectLevel because it switches off the active
 * effects. The selected level is stored in DataCenter, and OnLevelBtnClick compares against it to
 * tell a first tap from a second.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The level map: difficulties, chapter pages of level buttons and the details of the selected level. Showing it
/// unlocks the levels whose conditions came true; a second tap on the selected level opens the pre-battle screen.
/// </summary>
public class PanelLevelSelect : MonoBehaviour, IEntryPanel
{
    public GameObject backBtn, hardBtn1, hardBtn2, hardBtn3, hardTip1, hardTip2, hardTip3, rakeBtn, startBtn;
    public UILabel levelDec;
    public UISprite levelShot;
    public UILabel levelName, activePower;
    public UISprite dropGoods1, dropGoods1Quality;
    public UILabel dropGoods1Amount;
    public UISprite dropGoods2, dropGoods2Quality;
    public UILabel dropGoods2Amount;
    public UISprite dropGoods3, dropGoods3Quality;
    public UILabel dropGoods3Amount;
    public UISprite dropGoods4, dropGoods4Quality, dropGoods5, dropGoods5Quality;
    public UILabel chapterTitle, rolePower, recommandPower, starDsp1, starDsp2, starDsp3, starTotal;
    public GameObject giftBtn;
    public GameObject goLastLevelBtn;
    public List<GameObject> goChapters = new();
    public UIPanel mapPanel;
    /// <summary>
    /// The difficulty the map is showing, 1 to 3 for the three buttons. Button IDs are worked out
    /// from it on each use, so after a change the map needs ResetMap to match.
    /// </summary>
    [NonSerialized] public int hardToggle = 1;

    EntryUIController entryController;
    bool wired;

    public Vector3 MapTransformOffsetPos { get; set; }
    public Vector2 MapClipOffsetPos { get; set; }

    public bool HandlesPanel(PanelStack panel) => panel == PanelStack.LevelSelect;
    public void EnterShowPanel(PanelStack panel) => EnterShow();

    protected override void Awake()
    {
        entryController = GetComponent<EntryUIController>();
        if (mapPanel != null)
        {
            // The resting position is taken before any scrolling. ScrollScreenToLevel measures
            // from these two values, so repeated scrolls do not add up.
            MapTransformOffsetPos = mapPanel.transform.localPosition;
            MapClipOffsetPos = mapPanel.clipOffset;
        }
        DataCenter.instance.OnLevelChanged += OnLevelChanged;
        DataCenter.instance.OnDayChanged += OnDayChanged;
    }

    protected override void OnDestroy()
    {
        // Both handlers added in Awake are removed here, or the hub would go on calling a
        // destroyed panel.
        DataCenter.instance.OnLevelChanged -= OnLevelChanged;
        DataCenter.instance.OnDayChanged -= OnDayChanged;
    }

    protected override void Start() => Wire();

    void Wire()
    {
        // Called from Start and from EnterShow, whichever comes first; the flag keeps the second
        // call from loading the chapters again.
        if (wired) return;
        wired = true;
        Bind(hardBtn1, OnHard1BtnClick);
        Bind(hardBtn2, OnHard2BtnClick);
        Bind(hardBtn3, OnHard3BtnClick);
        Bind(backBtn, OnBackBtnClick);
        Bind(rakeBtn, OnRakeBtnClick);
        Bind(startBtn, OnStartBtnClick);
        Bind(giftBtn, OnGiftBtnClick);
        if (goLastLevelBtn != null) Bind(goLastLevelBtn, OnLastBtnClick);
        LoadChapters();
    }

    static void Bind(GameObject go, UIEventListener.VoidDelegate handler)
    {
        // Assigns the handler instead of adding it, so binding the same button twice still gives
        // one call per tap.
        if (go != null) UIEventListener.Get(go).onClick = handler;
    }

    public void LoadChapters()
    {
        foreach (var go in goChapters)
        {
            var chapter = go != null ? go.GetComponent<LevelChapter>() : null;
            if (chapter == null) continue;
            foreach (var btn in chapter.LoadLevelBtns()) Bind(btn.gameObject, OnLevelBtnClick);
        }
    }

    public void EnterShow()
    {
        Wire();
        entryController.ShowPanelRoot(PanelStack.LevelSelect);
        if (mapPanel != null) mapPanel.gameObject.SetActive(true);
        GetComponent<SoftTutorailUtil>()?.Refresh();
        if (giftBtn != null) giftBtn.SetActive(false);
        DataCenter.instance.GameMode = BattleGameModes.Normal;
        UpdateToggleHard();
        ResetMap();
        // SelectLevel returns null when the remembered level is missing or locked; the scroll then
        // does nothing and the map stays where it was.
        ScrollScreenToLevel(SelectLevel());
        SwitchHardTip();
        if (DataCenter.defaultEntry == PanelStack.LevelSelect) DataCenter.defaultEntry = PanelStack.Main;
        GlobalPosterUtils.RunPosterSet(SmartPosterSetIDs.S8_LevelSelect_Enter, true);
    }

    public void UpdateToggleHard()
    {
        var row = DataCenter.instance.GetDefaultLevelData();
        // Without a default level the previous difficulty stays in force.
        if (row == null) return;
        hardToggle = row.HardLevel;
        // A difficulty outside 1 to 3 is stored in hardToggle but switches no button on.
        var toggle = hardToggle switch { 1 => hardBtn1, 2 => hardBtn2, 3 => hardBtn3, _ => null };
        toggle?.GetComponent<UIToggle>()?.SetValueSilently(true);
    }

    public void ResetMap()
    {
        var hub = DataCenter.instance;
        var archive = hub.PlayerArchive;
        if (archive == null) return;
        foreach (var go in goChapters)
        {
            var chapter = go != null ? go.GetComponent<LevelChapter>() : null;
            if (chapter == null) continue;
            foreach (var btn in chapter.LoadLevelBtns())
            {
                var id = btn.LevelID(hardToggle);
                var rec = archive.GetLevelArchive(id, false);
                var row = hub.GetLevelData(id);
                // The unlock attempt is made for each button of the shown difficulty, so merely
                // repainting the map can open levels. The condition text is shown only where the
                // attempt fails.
                if (hub.TryUnlockLevel(row)) btn.HideUnlockCond();
                else btn.ShowUnlockCond(row);
                if (btn.activeEffect != null) btn.activeEffect.SetActive(false);
                // Read after the unlock attempt, so an unlock written to this record shows in the
                // same pass. A level without a record counts as locked.
                bool unlocked = rec != null && rec.UnLock;
                if (btn.lockIcon != null) btn.lockIcon.SetActive(!unlocked);
                var button = btn.GetComponent<UIButton>();
                // Locked levels are kept from being tapped by disabling their collider, through
                // the UIButton if there is one and otherwise directly on the widget.
                // OnLevelBtnClick relies on this, as it does not test the lock itself.
                if (button != null) button.SetColliderEnabled(unlocked);
                else if (btn.GetComponent<UIWidget>() is { } w) w.collider = unlocked;
                var sprite = btn.GetComponent<UISprite>();
                if (sprite != null && row != null)
                    sprite.spriteName = row.StageType switch
                    {
                        LevelData.StageTypes.Boss => "Circle04",
                        LevelData.StageTypes.Special => "Circle06",
                        LevelData.StageTypes.Sinper => "Circle07",
                        _ => "Circle03",
                    };
                btn.SetStar(rec?.MaxStar ?? 0);
                // Switching off and on leaves the button active and forces an activation change
                // even if it was active before.
                btn.gameObject.SetActive(false);
                btn.gameObject.SetActive(true);
            }
        }
    }

    public LevelBtn SelectLevel()
    {
        var archive = DataCenter.instance.PlayerArchive;
        // The remembered level is asked for by difficulty, so changing difficulty can bring up a
        // different selection.
        var id = archive?.RoleData?.GetSelectLevelID(hardToggle);
        var rec = id != null ? archive.GetLevelArchive(id, false) : null;
        // A locked or unrecorded level is not selected, and the details on screen are left alone.
        if (rec == null || !rec.UnLock) return null;
        var btn = QueryLevelBtn(id);
        if (btn == null) Log.Info("SelectLevel query null btn! " + id);
        else SelectLevel(btn);
        return btn;
    }

    public LevelBtn QueryLevelBtn(string levelID)
    {
        LevelBtn found = null;
        foreach (var go in goChapters)
        {
            var chapter = go != null ? go.GetComponent<LevelChapter>() : null;
            if (chapter == null) continue;
            foreach (var btn in chapter.LevelBtns)
                if (btn.LevelID(hardToggle) == levelID) { found = btn; break; }
        }
        return found;
    }

    public void SelectLevel(LevelBtn levelBtn)
    {
        var hub = DataCenter.instance;
        var row = hub.GetLevelData(levelBtn.LevelID(hardToggle));
        if (row == null) return;
        // Makes this the default level before the details are filled in; the next tap on the same
        // button then counts as the second one in OnLevelBtnClick.
        hub.SaveDefaultLevelNormal(row);
        // Lights this button without darkening the one selected before, so callers run ResetMap
        // first.
        if (levelBtn.activeEffect != null) levelBtn.activeEffect.SetActive(true);
        if (levelDec != null)
        {
            var dsc = row.Dsc;
            // The data may hold the literal word null as a description; it is treated like an
            // empty one and hides the label.
            bool show = !string.IsNullOrEmpty(dsc) && dsc != "null";
            levelDec.gameObject.SetActive(show);
            if (show) levelDec.text = dsc;
        }
        if (levelShot != null) levelShot.spriteName = row.Sprite;
        if (levelName != null) levelName.text = row.Name;
        if (activePower != null) activePower.text = row.Energy.ToString(Num.Inv);
        ShowDrop(row.MustDrop1, row.MustDropSum1, dropGoods1, dropGoods1Quality, dropGoods1Amount);
        ShowDrop(row.MustDrop2, row.MustDropSum2, dropGoods2, dropGoods2Quality, dropGoods2Amount);
        ShowDrop(row.MustDrop3, row.MustDropSum3, dropGoods3, dropGoods3Quality, dropGoods3Amount);
        // Slots 4 and 5 name no goods: they show only the colour for the star of the first random
        // drop, and both share it.
        var banner = WeaponQuality.GetBannerColor(row.RandomDropStar1);
        if (dropGoods4Quality != null) dropGoods4Quality.color = banner;
        if (dropGoods5Quality != null) dropGoods5Quality.color = banner;
        // A missing archive or missing totals count as power 0.
        int power = hub.PlayerArchive?.RoleData?.TotalData?.TeamPower ?? 0;
        var powerText = power.ToString(Num.Inv);
        // Only a power strictly below the recommended one is red: against 500, a power of 499 is
        // red and 500 is green.
        if (rolePower != null) rolePower.text = power < row.RecommandPower ? GetRedStr(powerText) : GetGreenStr(powerText);
        if (recommandPower != null) recommandPower.text = row.RecommandPower.ToString(Num.Inv);
        if (starDsp1 != null) starDsp1.text = row.ParseCondPass()?.ToString() ?? "";
        if (starDsp2 != null) starDsp2.text = row.ParseCondStar2()?.ToString() ?? "";
        if (starDsp3 != null) starDsp3.text = row.ParseCondStar3()?.ToString() ?? "";
        var archive = hub.PlayerArchive;
        if (starTotal != null && archive != null) starTotal.text = archive.GotStar.ToString(Num.Inv) + "/" + archive.TotalStar.ToString(Num.Inv);
        var rec = archive?.GetLevelArchive(row.ID, false);
        // Sweeping is offered from three stars up; a level without a record hides the button.
        if (rakeBtn != null) rakeBtn.SetActive(rec != null && rec.MaxStar > 2);
    }

    /// <summary>A fixed drop: a level without one (no goods id) hides the slot.</summary>
    static void ShowDrop(string goodsID, int amount, UISprite goods, UISprite quality, UILabel amountLabel)
    {
        bool has = !string.IsNullOrEmpty(goodsID);
        // The quality sprite's object serves as the whole slot when it exists; the goods sprite's
        // object is used only in its absence.
        var slot = quality != null ? quality.gameObject : goods?.gameObject;
        if (slot != null) slot.SetActive(has);
        if (!has) return;
        var prop = DataCenter.instance.GetPropData(goodsID);
        if (prop == null) return;
        if (goods != null) goods.spriteName = prop.Sprite;
        if (quality != null) quality.color = WeaponQuality.GetPropColor(prop.Star);
        if (amountLabel != null) amountLabel.text = "x" + amount.ToString(Num.Inv);
    }

    public void ScrollScreenToLevel(LevelBtn levelBtn)
    {
        if (levelBtn == null || mapPanel == null) return;
        var chapter = levelBtn.GetComponentInParent<LevelChapter>(true);
        int n = chapter?.chapterNum ?? 1;
        // Chapter pages lie one view width apart, counted from chapter 1. With a width of 800,
        // chapter 3 gives 1600: the clip offset grows by 1600 while the panel moves 1600 to the
        // left, so the visible window stays in place on screen and the pages slide beneath it.
        // Changing one without the other would shift the window itself.
        float a = mapPanel.viewSize.X * (n - 1);
        mapPanel.clipOffset = new Vector2(MapClipOffsetPos.X + a, MapClipOffsetPos.Y);
        mapPanel.transform.localPosition = new Vector3(MapTransformOffsetPos.X - a, MapTransformOffsetPos.Y, MapTransformOffsetPos.Z);
        mapPanel.GetComponent<UIScrollView>()?.UpdatePosition();
    }

    public void SwitchHardTip()
    {
        var role = DataCenter.instance.PlayerArchive?.RoleData;
        if (hardTip1 != null) hardTip1.SetActive(role?.HardUnlockTip1 ?? false);
        if (hardTip2 != null) hardTip2.SetActive(role?.HardUnlockTip2 ?? false);
        if (hardTip3 != null) hardTip3.SetActive(role?.HardUnlockTip3 ?? false);
    }

    /// <summary>
    /// Square brackets are the label's colour markup: the hex code starts a colour and [-] returns
    /// to the one before.
    /// </summary>
    public static string GetRedStr(string text) => "[FF0000]" + text + "[-]";
    public static string GetGreenStr(string text) => "[13FF00]" + text + "[-]";

    void OnHard(int n)
    {
        hardToggle = n;
        var role = DataCenter.instance.PlayerArchive?.RoleData;
        if (role != null)
        {
            // Opening a difficulty marks its unlock tip as seen. The flag has to be cleared before
            // SwitchHardTip, which copies the flags to the tip objects.
            if (n == 1) role.HardUnlockTip1 = false;
            else if (n == 2) role.HardUnlockTip2 = false;
            else role.HardUnlockTip3 = false;
        }
        SwitchHardTip();
        ResetMap();
        ScrollScreenToLevel(SelectLevel());
    }

    public void OnHard1BtnClick(GameObject go) => OnHard(1);
    public void OnHard2BtnClick(GameObject go) => OnHard(2);
    public void OnHard3BtnClick(GameObject go) => OnHard(3);
    public void OnBackBtnClick(GameObject go) => entryController.BackPrevPanel();
    /// <summary>Sweep screen of a three-star level; provided elsewhere (unset: nothing opens).</summary>
    static readonly WorldStatic<Action<EntryUIController>> _openRake = WorldStatic.Of<Action<EntryUIController>>(null);
    public static Action<EntryUIController> OpenRake { get => _openRake.Value; set => _openRake.Value = value; }
    public void OnRakeBtnClick(GameObject go)
    {
        var rake = GetComponent<LevelRakeDialog>();
        // A LevelRakeDialog on the same object takes precedence; OpenRake is used only when there
        // is none.
        if (rake == null) { OpenRake?.Invoke(entryController); return; }
        // Set before EnterShow so that a message raised while the dialog opens already reaches the
        // confirm dialog.
        rake.OnMsgChange = OnRakeMsg;
        rake.EnterShow();
    }

    void OnRakeMsg(GameObject dialog, string msg) => entryController.ShowConfirmDialog(msg);
    public void OnStartBtnClick(GameObject go) => entryController.ShowNextPanel(PanelStack.PreBattleNormal);
    public void OnGiftBtnClick(GameObject go) => GlobalPosterUtils.RunPosterSet(SmartPosterSetIDs.S20_LevelSelect_Mystical, true);
    public void OnLastBtnClick(GameObject go) => entryController.panelMain?.OnDungeonBtnClick();

    public void OnLevelBtnClick(GameObject go)
    {
        var btn = go.GetComponent<LevelBtn>();
        if (btn == null) return;
        var hub = DataCenter.instance;
        var id = btn.LevelID(hardToggle);
        // The ID depends on the difficulty, so a button selected on one difficulty is a new choice
        // on another whose ID differs. ResetMap then clears the old highlight before the new one
        // is lit.
        if (id != hub.GetDefaultLevelData()?.ID)
        {
            ResetMap();
            SelectLevel(btn);
            return;
        }
        // While a tutorial is being handled, the second tap does nothing. A missing archive counts
        // as no tutorial.
        if (!(hub.PlayerArchive?.IsTutorialHandling ?? false)) entryController.ShowNextPanel(PanelStack.PreBattleNormal);
    }

    public void OnRakeMsgChange(GameObject dialog, string message) => entryController.ShowConfirmDialog("", message);

    public void OnLevelChanged()
    {
        // Refreshes the star total that SelectLevel prints; the label itself changes only at the
        // next selection.
        DataCenter.instance.PlayerArchive?.UpdateTotalStar();
        UpdateToggleHard();
    }

    public void OnDayChanged()
    {
        var archive = DataCenter.instance.PlayerArchive;
        if (archive == null) return;
        // Goes through the archive's records instead of the map's buttons, so levels of the other
        // difficulties are reset as well.
        foreach (var rec in archive.LevelDatas.Values) rec.ResetRake();
    }
}
