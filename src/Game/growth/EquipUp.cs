/*
 * Shows and raises the equipment levels of the player or a mercenary through one interface.
 * CharEquipsPanel picks the role with SelectPlayer or SelectMerc, and its Refresh hands that role
 * to the category buttons. A click on one passes role and entry controller to EquipUpDialog and
 * opens it on that category. The dialog redraws stats, costs and drop levels from the role's
 * current level, and TryEquipUp checks, pays, raises the level and redraws. The role must be set
 * before a button or the dialog refreshes, since both read their levels through it.
 */
using Engine;

namespace Game;

/// <summary>The five equipment levels of one role and the level that caps them.</summary>
public interface EquipUpInfoBase
{
    int EquipLevel(string equipCategoryID);
    /// <summary>
    /// Callers pass the number of levels to add, not the level to reach; TryEquipUp passes 1. The
    /// implementations below check neither cap nor cost, so the caller must do that first.
    /// </summary>
    void EquipLevelUp(string equipCategoryID, int upLevel);
    int RoleLevel();
}

public sealed class EquipUpInfoPlayer : EquipUpInfoBase
{
    /// <summary>
    /// Looked up again on each use, so a replaced archive is picked up at once; without an archive,
    /// levels read as 1 and a level-up does nothing.
    /// </summary>
    static RoleDataArchive Role => DataCenter.instance.PlayerArchive?.RoleData;

    public int EquipLevel(string id) => Role?.GetEquipLevel(id) ?? 1;

    public void EquipLevelUp(string id, int upLevel)
    {
        var r = Role;
        if (r == null) return;
        r.EquipLevelUp(id, upLevel);
        // The totals are refreshed after the level has changed, so that they are worked out from
        // the new level.
        r.TotalData.Refresh();
    }

    public int RoleLevel() => Role?.RoleLevel ?? 1;
}

public sealed class EquipUpInfoMerc : EquipUpInfoBase
{
    /// <summary>
    /// The record that reads and level-ups act on; SelectMerc swaps it while this object stays the
    /// same.
    /// </summary>
    public MercDataArchive ItemData;

    public int EquipLevel(string id) => ItemData == null ? 1 : ItemData.GetEquipLevel(id);

    public void EquipLevelUp(string id, int upLevel)
    {
        if (ItemData == null) { Log.Error("无法升级未知角色装备！"); return; }
        // Each category has its own level field on the record, so a new category needs a case
        // here. An unknown ID is logged and changes no level.
        switch (id)
        {
            case EquipData.EquipCategory1: ItemData.EquipLevel1 += upLevel; break;
            case EquipData.EquipCategory2: ItemData.EquipLevel2 += upLevel; break;
            case EquipData.EquipCategory3: ItemData.EquipLevel3 += upLevel; break;
            case EquipData.EquipCategory4: ItemData.EquipLevel4 += upLevel; break;
            case EquipData.EquipCategory5: ItemData.EquipLevel5 += upLevel; break;
            default: Log.Error("佣兵未知装备升级！" + id); break;
        }
        ItemData.TotalData.Refresh();
    }

    /// <summary>A mercenary's equipment is capped by the mercenary's own level.</summary>
    public int RoleLevel() => ItemData == null ? 1 : ItemData.Level;
}

/// <summary>The equipment row of the character screen: five category buttons of the role on show.</summary>
public class CharEquipsPanel : MonoBehaviour
{
    public List<EquipUpCategoryBtn> equipsBtns = new();
    public EquipUpDialog equipUpDialog;
    [NonSerialized] public EntryUIController EntryRoot;
    [NonSerialized] public PanelCharInfo PanelRoot;
    readonly EquipUpInfoPlayer player = new();
    readonly EquipUpInfoMerc merc = new();

    public EquipUpInfoBase EquipUpRole { get; private set; }

    protected override void Start()
    {
        foreach (var b in equipsBtns)
            if (b != null) GrowthUtil.OnClick(b.gameObject, OnEquipsBtnClick);
    }

    public void SelectPlayer() => EquipUpRole = player;

    /// <summary>
    /// The one merc object is reused, so a button or dialog that already holds it reads the new
    /// record from then on, without being handed a role again.
    /// </summary>
    public void SelectMerc(MercDataArchive record)
    {
        merc.ItemData = record;
        EquipUpRole = merc;
    }

    /// <summary>
    /// Call this after SelectPlayer or SelectMerc: it gives the buttons the chosen role, redraws
    /// them and gathers their badges into one flag, true if at least one category can be upgraded.
    /// </summary>
    public void Refresh()
    {
        bool any = false;
        foreach (var b in equipsBtns)
        {
            if (b == null) continue;
            b.Role = EquipUpRole;
            b.Refresh();
            any |= b.equipUpEnable;
        }
        // The flag is stored before ChangeTeamNew is called, so whatever reacts to that call finds
        // the new value.
        DataCenter.instance.TeamNewEquipUpEnable = any;
        DataCenter.instance.ChangeTeamNew();
    }

    void OnEquipsBtnClick(GameObject go)
    {
        var b = go.GetComponent<EquipUpCategoryBtn>();
        if (b == null || equipUpDialog == null) return;
        // Role and EntryRoot go in before EnterShow, because EnterShow draws from the role
        // straight away.
        equipUpDialog.Role = EquipUpRole;
        equipUpDialog.EntryRoot = EntryRoot;
        equipUpDialog.EnterShow(b.equipCategoryID);
    }
}

/// <summary>One equipment category button: "Lv." + level and the can-upgrade badge.</summary>
public class EquipUpCategoryBtn : MonoBehaviour
{
    public string equipCategoryID = EquipData.EquipCategory1;
    public UILabel levelLabel;
    public GameObject goHasNew;
    /// <summary>
    /// Result of the last Refresh, which CharEquipsPanel reads right after refreshing the button.
    /// </summary>
    public bool equipUpEnable;
    [NonSerialized] public EquipUpInfoBase Role;

    public void Refresh()
    {
        if (Role == null) { Log.Error("未设定装备升级信息错误！"); return; }
        int level = Role.EquipLevel(equipCategoryID);
        GrowthUtil.Text(levelLabel, "Lv." + level.ToString(Num.Inv));
        // The check gets the equipment level and the role's level as cap; the refusal reason is
        // dropped, as the badge needs only yes or no.
        equipUpEnable = EquipData.CheckEquipUp(equipCategoryID, level, Role.RoleLevel(), out _);
        GrowthUtil.SetActive(goHasNew, equipUpEnable);
    }
}

/// <summary>The equipment level-up pop-up: one level per step for coin and materials, or as many as possible.</summary>
public class EquipUpDialog : MonoBehaviour
{
    public List<EquipUpCategoryBtn> categoryBtns = new();
    public UILabel equipName;
    /// <summary>Stat rows, each with the children "Name", "From" and "To".</summary>
    public List<GameObject> buffRows = new();
    /// <summary>Material rows, each with the children "Icon" (sprite), "Bg" (sprite) and "Amount" (label).</summary>
    public List<GameObject> materialRows = new();
    public UILabel equipUpCoinLabel;
    public GameObject equipUpBtn, equipUpMaxBtn, goDismissBtn;
    /// <summary>The where-to-get panel of the selected material: its look, name, amount on hand and the levels that drop it.</summary>
    public UISprite materialBGSprite, materialSprite;
    public UILabel materialName, materialAmount;
    public GameObject goLevelGrid, goLevelTemp;
    [NonSerialized] public EntryUIController EntryRoot;
    [NonSerialized] public EquipUpInfoBase Role;
    ReuseGrid reuseGridGoLevel;
    /// <summary>
    /// Materials of the current step with a non-zero amount, in the same order as materialRows, so
    /// SelectedMaterial indexes both lists.
    /// </summary>
    readonly List<EquipUpMaterialData> cachedMaterials = new();

    public EquipUpCategoryBtn SelectedCategory { get; set; }
    /// <summary>The index of the selected material row; -1 before one is chosen.</summary>
    public int SelectedMaterial { get; private set; } = -1;
    /// <summary>
    /// Null while nothing is selected or the index lies outside the list, which UpdateGoLevelPanel
    /// takes as nothing to draw.
    /// </summary>
    public PropData SelectedMaterialData => SelectedMaterial >= 0 && SelectedMaterial < cachedMaterials.Count ? cachedMaterials[SelectedMaterial].propData : null;
    public ReuseGrid GoLevelGrid => reuseGridGoLevel;
    public readonly List<(string name, float from, float to)> buffChanges = new();

    /// <summary>
    /// The order must match the from and to arrays in UpdateEquipUpBuff, which are paired with
    /// these keys by index.
    /// </summary>
    static readonly string[] BuffKeys = { "TIP_EQUIP_POWER", "TIP_EQUIP_ATTACK", "TIP_EQUIP_CRT", "TIP_EQUIP_AC", "TIP_EQUIP_HP", "TIP_EQUIP_RELOAD" };

    protected override void Awake()
    {
        reuseGridGoLevel ??= new ReuseGrid
        {
            GridRoot = goLevelGrid, ItemTemplate = goLevelTemp,
            OnItemDataSave = BindGoLevel, OnItemRefresh = row => row.GetComponent<EquipDropLevelItem>()?.Refresh(),
        };
    }

    protected override void Start()
    {
        for (int i = 0; i < materialRows.Count; i++)
        {
            // A copy per row for the click handler; capturing i itself would give all handlers its
            // final value, so with four rows each click would select 4.
            int index = i;
            var bg = materialRows[i]?.transform.Find("Bg")?.gameObject;
            if (bg != null) GrowthUtil.OnClick(bg, _ => SelectMaterial(index));
        }
        GrowthUtil.OnClick(goDismissBtn, _ => gameObject.SetActive(false));
        GrowthUtil.OnClick(equipUpBtn, _ => OnEquipUpBtnClick());
        GrowthUtil.OnClick(equipUpMaxBtn, _ => OnEquipUpMaxBtnClick());
        foreach (var b in categoryBtns)
            if (b != null) GrowthUtil.OnClick(b.gameObject, OnCategoryBtnClick);
    }

    /// <summary>
    /// Opens the pop-up on a category; Role must be set beforehand. An unknown category is logged
    /// and the first button is used instead.
    /// </summary>
    public void EnterShow(string categoryID)
    {
        gameObject.SetActive(true);
        int index = categoryBtns.FindIndex(b => b != null && b.equipCategoryID == categoryID);
        if (index < 0) { Log.Error("查询装备分类错误！" + categoryID); index = 0; }
        // The category comes first, because its refresh decides which material rows are active,
        // and SelectMaterial accepts only indexes below that count.
        SelectCategory(index);
        SelectMaterial(0);
    }

    public void SelectCategory(int index)
    {
        if (index < 0 || index >= categoryBtns.Count) { Log.Error("分类选择错误！" + index.ToString(Num.Inv)); return; }
        SelectedCategory = categoryBtns[index];
        var t = SelectedCategory.GetComponent<UIToggle>();
        if (t != null) t.value = true;
        Refresh();
    }

    /// <summary>Selects a material row of the step panel and shows where that material drops.</summary>
    public void SelectMaterial(int index)
    {
        // With three rows active, indexes 0 to 2 pass and 3 is logged and refused, leaving the
        // previous selection as it was.
        int shown = materialRows.Count(r => r != null && r.activeSelf);
        if (index < 0 || index >= shown) { Log.Error("材料选择错误！" + index.ToString(Num.Inv)); return; }
        SelectedMaterial = index;
        UpdateGoLevelPanel();
    }

    /// <summary>
    /// Draws the selected material's details, marks its row, and rebuilds the level list between
    /// StartGrid and EndGrid, with one item per key of ProduceLevels.
    /// </summary>
    void UpdateGoLevelPanel()
    {
        var prop = SelectedMaterialData;
        if (prop == null) return;
        GrowthUtil.Tint(materialBGSprite, WeaponQuality.GetPropColor(prop.Star));
        GrowthUtil.Sprite(materialSprite, prop.Sprite);
        GrowthUtil.Text(materialName, prop.Name);
        GrowthUtil.Text(materialAmount, (DataCenter.instance.PlayerArchive?.GetPropAmount(prop.ID) ?? 0).ToString(Num.Inv));
        for (int i = 0; i < materialRows.Count; i++)
            GrowthUtil.SetActive(materialRows[i]?.transform.Find("Selected")?.gameObject, i == SelectedMaterial);
        if (reuseGridGoLevel == null) return;
        reuseGridGoLevel.StartGrid();
        foreach (var id in prop.ProduceLevels.Keys) reuseGridGoLevel.UpdateItem(id);
        reuseGridGoLevel.EndGrid();
    }

    void BindGoLevel(GameObject row, string key)
    {
        var item = row.GetComponent<EquipDropLevelItem>();
        // The key is looked up in the selected material, so SelectedMaterial must be set before
        // the grid is filled.
        if (item != null && SelectedMaterialData?.ProduceLevels.TryGetValue(key, out var level) == true)
        {
            item.levelData = level;
            // Assigned rather than added, so binding a reused row again still leaves a single
            // handler.
            item.OnGoLevelBtnClick = OnGoLevelBtnClicked;
        }
        row.name = key;
    }

    /// <summary>Closes the pop-up and opens the level map on that level in normal mode.</summary>
    public void OnGoLevelBtnClicked(GameObject row)
    {
        var level = row.GetComponent<EquipDropLevelItem>()?.levelData;
        if (level == null) return;
        gameObject.SetActive(false);
        // The level is saved before the map panel opens, so that the panel can find it as its
        // default.
        DataCenter.instance.SaveDefaultLevelNormal(level);
        EntryRoot?.ShowNextPanel(PanelStack.LevelSelect);
    }

    void OnCategoryBtnClick(GameObject go)
    {
        var b = go.GetComponent<EquipUpCategoryBtn>();
        // Clicking the category already on show does nothing; another one keeps the selected
        // material index, which Refresh then fits to the new list.
        if (b == null || b == SelectedCategory) return;
        SelectCategory(categoryBtns.IndexOf(b));
    }

    public void Refresh()
    {
        foreach (var b in categoryBtns) { if (b == null) continue; b.Role = Role; b.Refresh(); }
        if (SelectedCategory == null || Role == null) return;
        UpdateEquipUpBuff();
        UpdateEquipUpPanel();
        // The new step may need fewer materials: index 3 with two left becomes 1, and with none
        // left becomes -1, which skips the drop panel.
        if (SelectedMaterial >= cachedMaterials.Count) SelectedMaterial = cachedMaterials.Count - 1;
        if (SelectedMaterial >= 0) UpdateGoLevelPanel();
    }

    /// <summary>
    /// Seven significant digits with culture-independent formatting: 12.50 reads "12.5" and
    /// 1234567.9 reads "1234568".
    /// </summary>
    static string G(float v) => v.ToString("G7", Num.Inv);

    /// <summary>
    /// Compares the category's stats at the present level and one level higher. The level cap plays
    /// no part, so the preview is drawn even when the step would be refused.
    /// </summary>
    void UpdateEquipUpBuff()
    {
        var id = SelectedCategory.equipCategoryID;
        var row = DataCenter.instance.GetEquipData(id);
        GrowthUtil.Text(equipName, row?.Name ?? "");
        buffChanges.Clear();
        if (row != null)
        {
            int l = Role.EquipLevel(id);
            float[] from = { row.P0PowerOnLevel(l), row.P1AttackOnLevel(l), row.P2CriticalOnLevel(l), row.P3DefOnLevel(l), row.P4HpOnLevel(l), row.P5ReloadOnLevel(l) };
            float[] to = { row.P0PowerOnLevel(l + 1), row.P1AttackOnLevel(l + 1), row.P2CriticalOnLevel(l + 1), row.P3DefOnLevel(l + 1), row.P4HpOnLevel(l + 1), row.P5ReloadOnLevel(l + 1) };
            // A stat that is zero at either level is left out, and the rest close up: if only the
            // second and fifth stats qualify, they take rows 0 and 1.
            for (int i = 0; i < BuffKeys.Length; i++)
                if (from[i] != 0 && to[i] != 0) buffChanges.Add((DataMsg.GetLang(BuffKeys[i]), from[i], to[i]));
        }
        for (int i = 0; i < buffRows.Count; i++)
        {
            var r = buffRows[i];
            if (r == null) continue;
            bool on = i < buffChanges.Count;
            r.SetActive(on);
            if (!on) continue;
            GrowthUtil.Text(r.transform.Find("Name")?.GetComponent<UILabel>(), buffChanges[i].name);
            GrowthUtil.Text(r.transform.Find("From")?.GetComponent<UILabel>(), G(buffChanges[i].from));
            GrowthUtil.Text(r.transform.Find("To")?.GetComponent<UILabel>(), G(buffChanges[i].to));
        }
    }

    void UpdateEquipUpPanel()
    {
        var id = SelectedCategory.equipCategoryID;
        int l = Role.EquipLevel(id);
        // Zero amounts are dropped before rows are assigned, so they leave no gap between the
        // rows.
        var mats = EquipData.QueryEquipUpMaterials(id, l).Where(m => m.amount != 0).ToList();
        cachedMaterials.Clear();
        cachedMaterials.AddRange(mats);
        var a = DataCenter.instance.PlayerArchive;
        for (int i = 0; i < materialRows.Count; i++)
        {
            var r = materialRows[i];
            if (r == null) continue;
            bool on = i < mats.Count && mats[i].propData != null;
            r.SetActive(on);
            if (!on) continue;
            r.name = mats[i].propData.ID;
            int have = a?.GetPropAmount(mats[i].propData.ID) ?? 0;
            GrowthUtil.Sprite(r.transform.Find("Icon")?.GetComponent<UISprite>(), mats[i].propData.Sprite);
            var amount = r.transform.Find("Amount")?.GetComponent<UILabel>();
            GrowthUtil.Text(amount, have.ToString(Num.Inv) + "/" + mats[i].amount.ToString(Num.Inv));
            // Red marks a shortage: holding 3 of 5 shows "3/5" in red, while "5/5" is white.
            GrowthUtil.Tint(amount, have < mats[i].amount ? Color.red : Color.white);
        }
        GrowthUtil.Text(equipUpCoinLabel, DataMsg.Amount(EquipData.QueryEquipUpCoin(l)));
    }

    /// <summary>One level-up step of the selected category; false (with a message when asked) when refused.</summary>
    public bool TryEquipUp(bool showDialog)
    {
        if (SelectedCategory == null || Role == null) return false;
        var hub = DataCenter.instance;
        var id = SelectedCategory.equipCategoryID;
        // Read once before anything changes; materials and coin are both priced at this old level,
        // so raising the level before paying must not alter which price is used.
        int l = Role.EquipLevel(id);
        if (EquipData.CheckEquipUp(id, l, Role.RoleLevel(), out int reason))
        {
            foreach (var m in EquipData.QueryEquipUpMaterials(id, l))
                if (m.amount != 0 && m.propData != null) hub.CostGoods(m.propData.ID, m.amount, GoodsCostReasons.EquipLevelUp);
            hub.CostGoods(PropData.PropIDCoin, EquipData.QueryEquipUpCoin(l), GoodsCostReasons.EquipLevelUp);
            Role.EquipLevelUp(id, 1);
            // Redraws after payment and level-up, so levels, amounts on hand and the next step's
            // costs are current before the hub's two change calls.
            Refresh();
            hub.ChangeStatus();
            hub.ChangeCharInfo();
            return true;
        }
        if (!showDialog) return false;
        // Reason 2 is the one that opens the pay dialog, for coin; the others show a plain
        // message, with the default text for codes not listed.
        switch (reason)
        {
            case 1: EntryRoot?.ShowConfirmDialog(DataMsg.GetLang("TIP_EQUIP_UP2")); break;
            case 2: EntryRoot?.ShowConfirmPayDialog(PayData.PayCategory.Coin, "", DataMsg.GetLang("TIP_EQUIP_UP3")); break;
            case 3: EntryRoot?.ShowConfirmDialog(DataMsg.GetLang("TIP_EQUIP_UP4")); break;
            default: EntryRoot?.ShowConfirmDialog(DataMsg.GetLang("TIP_EQUIP_UP1")); break;
        }
        return false;
    }

    string SelectedName() => SelectedCategory == null ? "" : DataCenter.instance.GetEquipData(SelectedCategory.equipCategoryID)?.Name ?? "";

    public void OnEquipUpBtnClick()
    {
        bool tutorial = DataCenter.instance.PlayerArchive?.IsTutorialHandling ?? false;
        // While a tutorial is being handled, a refused step stays silent instead of opening a
        // dialog over it.
        TryEquipUp(!tutorial);
        AnalyseUtil.CountEventLevelUpEquip("升级" + SelectedName());
    }

    public void OnEquipUpMaxBtnClick()
    {
        // Only the first step may explain a refusal. With goods for two steps from level 3, the
        // first call reaches 4, the loop reaches 5, and its next try ends it silently. The loop
        // relies on CheckEquipUp refusing in the end.
        if (TryEquipUp(true))
            while (TryEquipUp(false)) { }
        AnalyseUtil.CountEventLevelUpEquip("一键升级" + SelectedName());
    }
}

/// <summary>One level of the equipment pop-up's where-to-get list: its name and a go button, usable once the level is open.</summary>
public class EquipDropLevelItem : MonoBehaviour
{
    public delegate void ItemBtnDelegate(GameObject go);

    public ItemBtnDelegate OnGoLevelBtnClick;
    public UILabel levelName;
    public GameObject goGoLevelBtn;
    [NonSerialized] public LevelData levelData;

    protected override void Start()
    {
        // The delegate is read at click time, so a handler bound after Start still works.
        GrowthUtil.OnClick(goGoLevelBtn, _ => OnGoLevelBtnClick?.Invoke(gameObject));
        // a row drawn before its button woke up: the button's own start switched its collider on again
        Refresh();
    }

    /// <summary>
    /// Runs on grid refresh and again from Start; a row with no level bound yet is left untouched.
    /// </summary>
    public void Refresh()
    {
        if (levelData == null) return;
        GrowthUtil.Text(levelName, DataMsg.Fill(DataMsg.GetLang("TIP_GROWTH_HARD_LEVEL"), levelData.GetHardDsp(), levelData.Name));
        GrowthUtil.SetActive(goGoLevelBtn, true);
        var record = DataCenter.instance.PlayerArchive?.GetLevelArchive(levelData.ID, false);
        // A level without a record counts as locked. The go button stays visible either way, but
        // its collider and enabled state follow this value.
        bool open = record != null && record.UnLock;
        var button = goGoLevelBtn?.GetComponent<UIButton>();
        if (button == null) return;
        button.SetColliderEnabled(open);
        button.isEnabled = open;
    }
}

