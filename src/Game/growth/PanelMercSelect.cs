/*
 * Lets the player send a mercenary to one team slot and compare it with the one already there. The
 * slot is the tile held by the character screen's mercenary pane. EnterShow clears old marks,
 * gathers the candidates and fills the grid; a click moves the IsSelected mark, and QueryArchive
 * reads slot holder and pick back from the Equip and IsSelected flags. OnBattleBtnClick writes the
 * pick into the archive, tells the character screen which slot to reselect and goes back.
 * MercCompareDialog takes the two records and shows their numbers side by side.
 */
using System.Numerics;
using System.Globalization;
using Engine;

namespace Game;

/// <summary>Chooses the mercenary of the team slot selected on the character screen, filtered by weapon type.</summary>
public class PanelMercSelect : MonoBehaviour, IEntryPanel
{
    public GameObject goBackBtn, goCompareBtn, goBattleBtn;
    public UILabel inSlotName, inSlotPower, pickedName, pickedPower;
    public List<GameObject> goCategoryBtns = new();
    public GameObject mercGroup, mercTemp, goMercContent;
    public MercCompareDialog compareDialog;
    [NonSerialized] public EntryUIController entryController;
    /// <summary>
    /// The free mercenaries plus the one in this slot, whatever the type filter shows. QueryArchive
    /// relies on this: an equipped entry here can only be the slot's own.
    /// </summary>
    readonly List<MercDataArchive> candidates = new();
    /// <summary>
    /// Not reset by EnterShow, so the filter chosen on one visit still applies on the next.
    /// </summary>
    WeaponTypes showType = WeaponTypes.All;
    /// <summary>
    /// Position of the list content at Awake, kept to tell whether the list has been scrolled.
    /// </summary>
    Vector3 contentPoint;
    ReuseGrid reuseGrid;

    /// <summary>
    /// Raised by EnterShow and consumed by the next LoadDatas. A category change reloads with it
    /// false, so the current pick survives filtering.
    /// </summary>
    public bool ResetSelected { get; set; }
    public ReuseGrid Grid => reuseGrid;
    public IReadOnlyList<MercDataArchive> Candidates => candidates;

    protected override void Awake()
    {
        entryController = GetComponent<EntryUIController>();
        reuseGrid = new ReuseGrid { OnGridCustomSort = CompareCells, OnItemDataSave = OnItemDataSave,
            OnItemRefresh = row => row.GetComponent<GridItemMerc>()?.RefreshInWarehouse(), GridRoot = mercGroup, ItemTemplate = mercTemp };
        foreach (var b in goCategoryBtns) GrowthUtil.OnClick(b, OnCategoryBtnClick);
        if (goMercContent != null) contentPoint = goMercContent.transform.position;
        GrowthUtil.SetActive(compareDialog?.gameObject, false);
        GrowthUtil.OnClick(goBackBtn, _ => OnBackBtnClick());
        GrowthUtil.OnClick(goCompareBtn, _ => OnCompareBtnClick());
        GrowthUtil.OnClick(goBattleBtn, _ => OnBattleBtnClick());
    }

    public bool HandlesPanel(PanelStack panel) => panel == PanelStack.MercSelect;

    public void EnterShowPanel(PanelStack panel) => EnterShow();

    PanelCharInfo CharInfo => entryController?.GetComponent<PanelCharInfo>();
    /// <summary>
    /// Null when any link in the chain is missing, so callers check it before use.
    /// </summary>
    CharSelectItemMerc Tile => CharInfo?.MercGroup?.GetRoleCategoryBtn();

    public void EnterShow()
    {
        entryController?.ShowPanelRoot(PanelStack.MercSelect);
        ResetSelected = true;
        // Must run before RefreshSelectInfo, which reads the candidates and marks that LoadDatas
        // sets.
        LoadDatas();
        RefreshSelectInfo();
    }

    /// <summary>Stronger first: base power at level 1, then power at the record's level, then star.</summary>
    public static int CompareCells(Transform a, Transform b)
    {
        var ra = a.gameObject.GetComponent<GridItemMerc>()?.dataArchive;
        var rb = b.gameObject.GetComponent<GridItemMerc>()?.dataArchive;
        var hub = DataCenter.instance;
        var ma = hub.GetMercData(ra, false);
        var mb = hub.GetMercData(rb, false);
        // Cells without a config row compare as equal, and the lines below need both rows.
        if (ma == null || mb == null) return 0;
        // The operands are swapped to sort downwards: with a at 120 and b at 150 the result is
        // positive, so a goes after b.
        int c = mb.P0Power(1).CompareTo(ma.P0Power(1));
        if (c != 0) return c;
        c = mb.P0Power(rb.Level).CompareTo(ma.P0Power(ra.Level));
        if (c != 0) return c;
        return (hub.GetMercStarData(rb.MercID, false)?.Star ?? 0).CompareTo(hub.GetMercStarData(ra.MercID, false)?.Star ?? 0);
    }

    void UpdateValidArchives()
    {
        candidates.Clear();
        var a = DataCenter.instance.PlayerArchive;
        if (a == null) return;
        var own = Tile?.ItemData;
        // Mercenaries in other slots are left out. With A in slot 1, B in slot 2 and C free,
        // opening slot 1 gives A and C.
        foreach (var r in a.MercDatas.Values)
            if (!r.Equip || r == own) candidates.Add(r);
    }

    public void LoadDatas()
    {
        reuseGrid.StartGrid();
        UpdateValidArchives();
        // every entry starts from the slot's own mercenary: no mark left by an earlier visit or by the star-up
        // picker can stand for a pick
        if (ResetSelected)
        {
            ResetSelected = false;
            var a = DataCenter.instance.PlayerArchive;
            if (a != null) foreach (var r in a.MercDatas.Values) r.IsSelected = false;
            // Only the slot's own mercenary starts marked. The loop above covers the whole archive
            // because marks may also sit on records outside the candidates.
            foreach (var r in candidates) r.IsSelected = r.Equip;
        }
        foreach (var r in candidates)
        {
            var row = DataCenter.instance.GetMercData(r, false);
            // A record without a config row never equals a type, so it appears only under All.
            if (showType == WeaponTypes.All || row?.WeaponType == showType) reuseGrid.UpdateItem(r.SeqID);
        }
        reuseGrid.EndGrid();
    }

    /// <summary>
    /// Redraws the existing cells after a mark has moved, without gathering or filtering again.
    /// </summary>
    public void RefreshMercs() => reuseGrid.RefreshItems();

    void OnItemDataSave(GameObject row, string key) => GridItemMerc.FillOwned(row, key, OnItemSelectBtnClick);

    public void OnCategoryBtnClick(GameObject btn)
    {
        int i = goCategoryBtns.IndexOf(btn);
        // Buttons 0 to 4 map to a type through CategoryType; another index, or -1 for a button not
        // in the list, filters by Identity.
        var type = i >= 0 && i <= 4 ? GrowthUtil.CategoryType(i) : WeaponTypes.Identity;
        if (type == showType) return;
        showType = type;
        // The scroll view is reset only when the content has moved from its starting point, so the
        // new list begins at the top.
        if (goMercContent != null && goMercContent.transform.position != contentPoint)
            goMercContent.GetComponent<UIScrollView>()?.ResetPosition();
        LoadDatas();
    }

    public void QueryArchive(out MercDataArchive inSlot, out MercDataArchive picked)
    {
        inSlot = null; picked = null;
        foreach (var r in candidates)
        {
            // Equip is tested first, so the slot's own mercenary is never returned as the pick.
            // Clicking it moves the mark to it and leaves picked null, which hides the battle and
            // compare buttons.
            if (r.Equip) inSlot = r;
            else if (r.IsSelected) picked = r;
        }
    }

    void OnItemSelectBtnClick(GameObject go)
    {
        Log.Info("选择上阵佣兵！");
        var cell = GrowthUtil.InParents<GridItemMerc>(go);
        if (cell?.dataArchive == null) return;
        // One pass sets the clicked record and clears the others, so a single candidate is marked
        // at a time.
        foreach (var r in candidates) r.IsSelected = r == cell.dataArchive;
        RefreshMercs();
        RefreshSelectInfo();
        var row = DataCenter.instance.GetMercData(cell.dataArchive, false);
        if (row != null) AudioManager.PostEvent("Event_" + row.ID + "Voice", transform.position);
    }

    static string Power(MercDataArchive r)
    {
        var row = DataCenter.instance.GetMercData(r, false);
        return row == null ? "0" : row.P0Power(r.Level).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Call after each change to candidates or marks: the labels and buttons are worked out anew
    /// from QueryArchive, not tracked separately.
    /// </summary>
    public void RefreshSelectInfo()
    {
        QueryArchive(out var inSlot, out var picked);
        var hub = DataCenter.instance;
        GrowthUtil.Text(inSlotName, inSlot != null ? hub.GetMercData(inSlot, false)?.Name ?? "" : DataMsg.GetLang("TIP_NO_EQUIPED"));
        GrowthUtil.Text(inSlotPower, inSlot != null ? Power(inSlot) : "0");
        GrowthUtil.Text(pickedName, picked != null ? hub.GetMercData(picked, false)?.Name ?? "" : DataMsg.GetLang("TIP_NO_SELECTED"));
        GrowthUtil.Text(pickedPower, picked != null ? Power(picked) : "0");
        GrowthUtil.SetActive(goBattleBtn, picked != null);
        GrowthUtil.SetActive(goCompareBtn, inSlot != null && picked != null && inSlot != picked);
    }

    public void OnCompareBtnClick()
    {
        QueryArchive(out var inSlot, out var picked);
        if (compareDialog == null) return;
        compareDialog.BattleArchive = inSlot;
        compareDialog.SelectArchive = picked;
        compareDialog.EnterShow();
    }

    public void OnBattleBtnClick()
    {
        QueryArchive(out _, out var picked);
        var a = DataCenter.instance.PlayerArchive;
        var tile = Tile;
        if (picked == null || a == null || tile == null) return;
        switch (tile.EquipNoInTeam)
        {
            case MercDataArchive.MercNoInTeam.No1: a.MercSeqID1 = picked.SeqID; break;
            case MercDataArchive.MercNoInTeam.No2: a.MercSeqID2 = picked.SeqID; break;
            case MercDataArchive.MercNoInTeam.No3: a.MercSeqID3 = picked.SeqID; break;
            case MercDataArchive.MercNoInTeam.No4: a.MercSeqID4 = picked.SeqID; break;
            default: Log.Error("佣兵上阵目标位置错误！" + tile.EquipNoInTeam); break;
        }
        // Comes after the slot's ID is written, so it works on the new team.
        a.UpdateMercWeaponEquip();
        tile.ItemData = picked;
        // the slot is filled now: the character screen, shown again below, selects it instead of refusing an empty slot
        // with no mercenary left to send
        tile.IsEquiped = true;
        // Must be set before going back: PanelCharInfo.EnterShow reads this value once, resets it
        // to None and selects the matching tile.
        if (CharInfo != null) CharInfo.EnterSelectMerc = tile.EquipNoInTeam;
        entryController?.BackPrevPanel();
        // the team changed: every view of the mercenaries and the hub's badges follow
        DataCenter.instance.ChangeWareHouse(WareHouseChanges.MercAddRemove);
        DataCenter.instance.ChangeCharInfo();
    }

    public void OnBackBtnClick()
    {
        QueryArchive(out var inSlot, out _);
        var tile = Tile;
        if (CharInfo != null)
            CharInfo.EnterSelectMerc = inSlot != null && tile != null ? tile.EquipNoInTeam : MercDataArchive.MercNoInTeam.None;
        entryController?.BackPrevPanel();
    }
}

/// <summary>Sets the slot's mercenary beside the picked one, at their levels or both at the level cap.</summary>
public class MercCompareDialog : MonoBehaviour
{
    public enum MercCompareType { CurrentLevel = 0, MaxLevel = 1 }

    public GameObject goCurrentBtn, goMaxBtn, goOkBtn;
    public UILabel leftPower, leftName, leftLevel, leftHp, leftDef, leftAttack;
    public UISprite leftAvatar, leftGunType;
    public List<GameObject> leftStars = new();
    public UILabel rightPower, rightName, rightLevel, rightHp, rightDef, rightAttack;
    public UISprite rightAvatar, rightGunType;
    public List<GameObject> rightStars = new();
    public UILabel hpDiff, defDiff, attackDiff;

    /// <summary>
    /// Both records must be set before EnterShow, which draws from them at once.
    /// </summary>
    public MercDataArchive BattleArchive { get; set; }
    public MercDataArchive SelectArchive { get; set; }
    public MercCompareType MercCompare { get; set; }

    protected override void Awake()
    {
        GrowthUtil.OnClick(goCurrentBtn, _ => { MercCompare = MercCompareType.CurrentLevel; Refresh(); });
        GrowthUtil.OnClick(goMaxBtn, _ => { MercCompare = MercCompareType.MaxLevel; Refresh(); });
        GrowthUtil.OnClick(goOkBtn, _ => gameObject.SetActive(false));
    }

    public void EnterShow()
    {
        // Each opening starts at the mercenaries' own levels, whatever mode was used last.
        MercCompare = MercCompareType.CurrentLevel;
        Refresh();
        gameObject.SetActive(true);
    }

    static string N(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Fills one column. Stats are computed from the config row at the level passed in, so the same
    /// code serves both modes; the record is used only to find the star, and a missing star row
    /// counts as 1.
    /// </summary>
    void Side(MercDataArchive r, MercData row, int level, UILabel power, UILabel name, UILabel lv, UILabel hp, UILabel def, UILabel atk,
        UISprite avatar, UISprite gun, List<GameObject> stars)
    {
        GrowthUtil.Text(power, N(row.P0Power(level)));
        GrowthUtil.Text(name, row.Name);
        GrowthUtil.Text(lv, "Lv." + N(level));
        GrowthUtil.Text(hp, N(row.P1Hp(level)));
        GrowthUtil.Text(def, N(row.P3Def(level)));
        GrowthUtil.Text(atk, N(row.P2Attk(level)));
        GrowthUtil.Sprite(avatar, row.Icon);
        GrowthUtil.Sprite(gun, WeaponQuality.WeaponTypeSprite(row.WeaponType));
        WeaponQuality.UpdateStars(DataCenter.instance.GetMercStarData(r.MercID, false)?.Star ?? 1, stars);
    }

    /// <summary>
    /// Shows a gain as "+50" in green and a loss as "-50" in red, where the minus comes from the
    /// number itself. A difference of 0 hides the label.
    /// </summary>
    static void Diff(UILabel label, int d)
    {
        if (label == null) return;
        label.gameObject.SetActive(d != 0);
        label.text = d > 0 ? "+" + N(d) : N(d);
        label.color = d > 0 ? Color.green : Color.red;
    }

    public void Refresh()
    {
        var hub = DataCenter.instance;
        var a = hub.GetMercData(BattleArchive, false);
        var b = hub.GetMercData(SelectArchive, false);
        // With either row missing the dialog keeps its earlier contents, since nothing has been
        // written yet.
        if (a == null || b == null) { Log.Error("对比角色内容为空错误！"); return; }
        int la = MercCompare == MercCompareType.MaxLevel ? WeaponQuality.QueryMaxLevelMerc() : BattleArchive.Level;
        int lb = MercCompare == MercCompareType.MaxLevel ? WeaponQuality.QueryMaxLevelMerc() : SelectArchive.Level;
        Side(BattleArchive, a, la, leftPower, leftName, leftLevel, leftHp, leftDef, leftAttack, leftAvatar, leftGunType, leftStars);
        Side(SelectArchive, b, lb, rightPower, rightName, rightLevel, rightHp, rightDef, rightAttack, rightAvatar, rightGunType, rightStars);
        // Picked minus slot holder: 300 HP on the right against 250 on the left gives +50, so
        // green means the swap would help.
        Diff(hpDiff, b.P1Hp(lb) - a.P1Hp(la));
        Diff(defDiff, b.P3Def(lb) - a.P3Def(la));
        Diff(attackDiff, b.P2Attk(lb) - a.P2Attk(la));
    }
}
