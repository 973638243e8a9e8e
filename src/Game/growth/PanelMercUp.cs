/*
 * Runs the mercenary growth screen and the picker for the mercenaries a star-up consumes.
 * EnterShow takes the record from the chosen tile into StarUpMercArchive, and Refresh redraws
 * details, level-up and star-up from that one record. The static rules work out cards, coin and
 * caps, and both the drawing and the buttons ask them, so what is shown and what is charged agree.
 * Below the star's level cap the level-up part shows; exactly at the cap the star-up part shows
 * instead. The picker keeps its picks in SelectedArchives, mirrors them in each record's
 * IsSelected mark, and reports changes through OnSelectChanged so the growth screen redraws its
 * counts.
 */
using System.Globalization;
using Engine;

namespace Game;

/// <summary>The cards and coin one mercenary level-up takes.</summary>
public sealed class MercLevelUpData
{
    /// <summary>
    /// The suffixes 1, 2 and 3 name the same card in the Has and Cost fields. The cost rule spends
    /// card 3 first and rounds up on card 1.
    /// </summary>
    public int HasAmount1, HasAmount2, HasAmount3;
    public int CostAmount1, CostAmount2, CostAmount3;
    /// <summary>
    /// Experience the listed cards give together, which is what gets added to the record. It can
    /// exceed what the next level needs, because cards are not split.
    /// </summary>
    public int CostTotalExp;
    public int CostLevelUpCoin;

    static string S(int v) => v.ToString(CultureInfo.InvariantCulture);

    public override string ToString() => "HasAmount1=" + S(HasAmount1) + " HasAmount2=" + S(HasAmount2) + " HasAmount3=" + S(HasAmount3)
        + " CostAmount1=" + S(CostAmount1) + " CostAmount2=" + S(CostAmount2) + " CostAmount3=" + S(CostAmount3)
        + " CostTotalExp=" + S(CostTotalExp) + " CostLevelUpCoin=" + S(CostLevelUpCoin);
}

/// <summary>The mercenary growth screen: level-up with experience cards and coin, star-up at the level cap.</summary>
public class PanelMercUp : MonoBehaviour, IEntryPanel
{
    public GameObject goBackBtn, goHelpBtn, goHelpDialog;
    public UILabel nameLabel, powerLabel, levelLabel, expLabel;
    public UIProgressBar expProgress;
    public UILabel hpLabel, defLabel, attackLabel, hpDiffLabel, defDiffLabel, attackDiffLabel;
    public List<GameObject> goStars = new();
    public UISprite avatarSprite;
    public GameObject goLevelUpRoot;
    public UILabel card1Label, card2Label, card3Label, totalExpLabel, coinLabel;
    public GameObject goLevelUpBtn;
    public GameObject goStarUpRoot, goStarUpAddBtn1, goStarUpAddBtn2;
    public UISprite selectedIcon, needIcon;
    public UILabel selectedCountLabel, needCountLabel;
    public List<GameObject> selectedStars = new(), needStars = new();
    public GameObject goStarUpBtn;
    public MercStarUpSelectPanel starUpSelecter;
    [NonSerialized] public EntryUIController entryController;

    /// <summary>
    /// The record that is drawn, levelled and starred up. It is null until EnterShow accepts a
    /// mercenary tile, so each handler that uses it returns early on null.
    /// </summary>
    public MercDataArchive StarUpMercArchive { get; set; }

    protected override void Awake() => entryController = GetComponent<EntryUIController>();

    protected override void Start()
    {
        GrowthUtil.OnClick(goBackBtn, _ => OnBackBtnClick());
        GrowthUtil.OnClick(goLevelUpBtn, _ => OnLevelUpBtnClick());
        GrowthUtil.OnClick(goStarUpBtn, _ => OnStarUpBtnClick());
        GrowthUtil.OnClick(goStarUpAddBtn1, _ => { Log.Info("弹出佣兵进阶材料！未选"); OpenPicker(); });
        GrowthUtil.OnClick(goStarUpAddBtn2, _ => { Log.Info("弹出佣兵进阶材料！已选部分"); OpenPicker(); });
        GrowthUtil.OnClick(goHelpBtn, _ => GrowthUtil.SetActive(goHelpDialog, true));
        // A pick changes the counts and whether the star-up button shows, so only that part is
        // redrawn; level and stats stay as they were.
        if (starUpSelecter != null) starUpSelecter.OnSelectChanged += _ => UpdateStarUpDetail();
    }

    public bool HandlesPanel(PanelStack panel) => panel == PanelStack.MercUp;

    public void EnterShowPanel(PanelStack panel) => EnterShow();

    /// <summary>
    /// Looked up on each use from the entry controller's object. It may be null, and callers reach
    /// through it with null checks.
    /// </summary>
    PanelCharInfo CharInfo => entryController?.GetComponent<PanelCharInfo>();

    public void EnterShow()
    {
        var tile = CharInfo?.MercGroup?.GetRoleCategoryBtn();
        // With no tile, or a tile that is not a mercenary, the method leaves before switching
        // panels, so the previous record and picks stay untouched.
        if (tile == null || !tile.IsMerc) { Log.Error("已选中主角，无法显示佣兵升级界面！"); return; }
        entryController?.ShowPanelRoot(PanelStack.MercUp);
        StarUpMercArchive = tile.ItemData;
        // Picks belong to the mercenary shown before. They must go before Refresh, which counts
        // them to choose the add button and to show or hide the star-up button.
        starUpSelecter?.ClearSelected();
        GrowthUtil.SetActive(starUpSelecter?.gameObject, false);
        Refresh();
    }

    public void Refresh()
    {
        UpdateMercDetail();
        UpdateLevelUpDetail();
        UpdateStarUpDetail();
    }

    // ---------- cost rules ----------

    static int CardExp(string id) => Math.Max(1, DataCenter.instance.GetPropData(id, false)?.Param ?? 1);

    /// <summary>The cards for the next level, largest first, the smallest rounded up; a spare larger card stands in
    /// for short small ones.</summary>
    public static MercLevelUpData QueryLevelUpCost(MercDataArchive record)
    {
        var d = new MercLevelUpData();
        var hub = DataCenter.instance;
        var a = hub.PlayerArchive;
        // The all-zero result passes both the card and the coin check, so a caller must rule out a
        // null record itself, as the callers here do.
        if (record == null || a == null) return d;
        int e1 = CardExp(PropData.PropIDMercExpCard1), e2 = CardExp(PropData.PropIDMercExpCard2), e3 = CardExp(PropData.PropIDMercExpCard3);
        d.HasAmount1 = a.GetPropAmount(PropData.PropIDMercExpCard1);
        d.HasAmount2 = a.GetPropAmount(PropData.PropIDMercExpCard2);
        d.HasAmount3 = a.GetPropAmount(PropData.PropIDMercExpCard3);
        var row = hub.GetMercData(record, false);
        // Experience already held counts towards the level: with 1000 for the next level and 300
        // held, 700 is needed. A missing row counts as 0, which lands in the error branch below
        // and costs no cards.
        int need = (row?.NextExp(record.Level) ?? 0) - record.Exp;
        if (need <= 0)
        {
            Log.Error("升级所需经验错误！" + need.ToString(CultureInfo.InvariantCulture));
            need = 0;
        }
        // Suppose the cards give 100, 500 and 2000, and 2750 is needed with plenty of each. One
        // card 3 leaves 750, one card 2 leaves 250, and three cards 1 cover that, so the total is
        // 2800.
        d.CostAmount3 = need / e3;
        int r = need % e3;
        bool spare3;
        // Card 3 pieces that are not on hand become experience for the smaller cards. spare3 is
        // true only if at least one card 3 remains beyond the cost, and then r is less than one
        // card 3.
        if (d.CostAmount3 > d.HasAmount3) { r += (d.CostAmount3 - d.HasAmount3) * e3; d.CostAmount3 = d.HasAmount3; spare3 = false; }
        else spare3 = d.CostAmount3 < d.HasAmount3;
        d.CostAmount2 = r / e2;
        int r2 = r % e2;
        bool spare2;
        if (d.CostAmount2 > d.HasAmount2) { r2 += (d.CostAmount2 - d.HasAmount2) * e2; d.CostAmount2 = d.HasAmount2; spare2 = false; }
        else spare2 = d.CostAmount2 < d.HasAmount2;
        d.CostAmount1 = r2 / e1 + (r2 % e1 > 0 ? 1 : 0);
        // When card 1 runs short, one more larger card replaces the whole card 1 share. One is
        // enough: a spare card 2 means the rest is below e2, a spare card 3 means it is below e3.
        // In the 2750 example with only two cards 1, the cost becomes one card 3 and two cards 2,
        // 3000 in total. With no spare the shortage stays in CostAmount1, and IsExpCardEnough then
        // reports false.
        if (d.CostAmount1 > d.HasAmount1)
        {
            if (spare2) { d.CostAmount2++; d.CostAmount1 = 0; }
            else if (spare3) { d.CostAmount3++; d.CostAmount1 = 0; }
        }
        // Summed after the replacement above, so it matches the cards that will really be charged.
        d.CostTotalExp = d.CostAmount3 * e3 + d.CostAmount2 * e2 + d.CostAmount1 * e1;
        d.CostLevelUpCoin = WeaponQuality.QueryLevelUpCoin(record.Level);
        return d;
    }

    public static bool IsExpCardEnough(MercLevelUpData c) => c.HasAmount1 >= c.CostAmount1 && c.HasAmount2 >= c.CostAmount2 && c.HasAmount3 >= c.CostAmount3;
    public static bool IsCoinEnough(MercLevelUpData c) => (DataCenter.instance.PlayerArchive?.Coin ?? 0) >= c.CostLevelUpCoin;
    /// <summary>
    /// Equal levels already count as beyond: a level 10 mercenary of a level 10 player must wait.
    /// Without role data the player counts as level 1.
    /// </summary>
    public static bool IsBeyondRoleLevel(MercDataArchive r) => r.Level >= (DataCenter.instance.PlayerArchive?.RoleData?.RoleLevel ?? 1);

    /// <summary>
    /// A mercenary without a star row counts as one star, which gives it the one-star level cap.
    /// </summary>
    static int Star(MercDataArchive r) => DataCenter.instance.GetMercStarData(r.MercID, false)?.Star ?? 1;

    /// <summary>The level the mercenary can reach now: its star's cap, and never above the player's level.</summary>
    public static int LevelCap(MercDataArchive r) =>
        Math.Min(WeaponQuality.QueryMaxLevel(Star(r)), DataCenter.instance.PlayerArchive?.RoleData?.RoleLevel ?? 1);

    /// <summary>
    /// This and CanStarUp never hold together: with a cap of 20, level 19 may level up and level 20
    /// may star up. The drawing uses the pair to show one part and hide the other.
    /// </summary>
    public static bool CanLevelUp(MercDataArchive r) => r != null && r.Level < WeaponQuality.QueryMaxLevel(Star(r));
    public static bool CanStarUp(MercDataArchive r) => r != null && r.Level == WeaponQuality.QueryMaxLevel(Star(r));

    /// <summary>Cards and coin on hand, below the player's level and below the star's cap, so a badge never lights
    /// on a screen that offers no level-up.</summary>
    public static bool IsMercLevelUpEnable(MercDataArchive r)
    {
        if (r == null) return false;
        var c = QueryLevelUpCost(r);
        return IsExpCardEnough(c) && IsCoinEnough(c) && !IsBeyondRoleLevel(r) && CanLevelUp(r);
    }

    /// <summary>Material count and material star of a star-up from star s.</summary>
    public static int StarUpMaterialCount(int s) => s is 4 or 5 or 7 or 8 or 9 or 10 ? 2 : 1;
    /// <summary>
    /// Read together with the count: star 3 takes one of star 3, star 4 takes two of star 3, star 6
    /// takes one of star 6, and star 7 takes two of star 6.
    /// </summary>
    public static int StarUpMaterialStar(int s) => s switch { 4 or 5 => 3, >= 6 and <= 10 => 6, _ => s };

    // ---------- buttons ----------

    void Tip(string key) => entryController?.ShowConfirmDialog(DataMsg.GetLang(key));

    public void OnLevelUpBtnClick()
    {
        Log.Info("佣兵升级！");
        var r = StarUpMercArchive;
        if (r == null) return;
        // Worked out before the level changes, because both the cards and the coin price depend on
        // the current level. The same figures are charged below.
        var c = QueryLevelUpCost(r);
        if (!IsExpCardEnough(c)) { Tip("TIP_MERC_EXP_LACK"); return; }
        if (!IsCoinEnough(c)) { Tip("TIP_MERC_COIN_LACK"); return; }
        if (IsBeyondRoleLevel(r) || !CanLevelUp(r)) { Tip("TIP_MERC_UP1"); return; }
        var hub = DataCenter.instance;
        LevelUpCapped(r, c.CostTotalExp, LevelCap(r));
        hub.CostGoods(PropData.PropIDCoin, c.CostLevelUpCoin, GoodsCostReasons.MercLevelUp);
        if (c.CostAmount1 > 0) hub.CostGoods(PropData.PropIDMercExpCard1, c.CostAmount1, GoodsCostReasons.MercLevelUp);
        if (c.CostAmount2 > 0) hub.CostGoods(PropData.PropIDMercExpCard2, c.CostAmount2, GoodsCostReasons.MercLevelUp);
        if (c.CostAmount3 > 0) hub.CostGoods(PropData.PropIDMercExpCard3, c.CostAmount3, GoodsCostReasons.MercLevelUp);
        Refresh();
        // The warehouse mercenary page answers this change by loading its list again, which it
        // needs because its order depends on level.
        hub.ChangeWareHouse(WareHouseChanges.MercAddRemove);
        hub.ChangeCharInfo();
    }

    /// <summary>Adds the experience and levels up, stopping at <paramref name="cap"/>: at the cap the experience is
    /// kept just short of the next level, so the record never stands above what its star and the player allow.</summary>
    public static void LevelUpCapped(MercDataArchive r, int exp, int cap)
    {
        var row = DataCenter.instance.GetMercData(r, false);
        if (row == null) return;
        // Summed as long, so a large stock of experience plus the cards cannot overflow int.
        long total = (long)r.Exp + exp;
        int old = r.Level;
        // With 100, 150 and 200 needed from levels 5, 6 and 7, a cap of 7, 80 held and 500 added,
        // the total 580 pays 100 and 150, reaches level 7 and leaves 330.
        while (r.Level < cap)
        {
            int need = row.NextExp(r.Level);
            // A level with no positive requirement ends the climb; without this check the record
            // would rise for free up to the cap.
            if (need <= 0 || total < need) break;
            total -= need;
            r.Level++;
        }
        // In the example the remaining 330 is cut to 199, one short of the 200 for level 8. The
        // inner Max gives 0 when there is no next level. Experience beyond this limit is dropped.
        if (r.Level >= cap) total = Math.Min(total, Math.Max(0, row.NextExp(r.Level) - 1));
        r.Exp = (int)Math.Clamp(total, 0, int.MaxValue);
        if (r.Level > old) Log.Info("佣兵升级" + old.ToString(CultureInfo.InvariantCulture) + " >>> " + r.Level.ToString(CultureInfo.InvariantCulture));
        r.TotalData.Refresh();
    }

    void OpenPicker()
    {
        var r = StarUpMercArchive;
        if (r == null || starUpSelecter == null) return;
        // Checked before opening, so the player gets a tip instead of an empty picker.
        if (MercStarUpSelectPanel.GetValidArchives(r).Count == 0) { Tip("TIP_MERC_NO_STARUP"); return; }
        // Must be set before EnterShow, which uses it to decide which mercenaries are listed and
        // how many are needed.
        starUpSelecter.StarUpMercArchive = r;
        starUpSelecter.EnterShow();
    }

    public void OnStarUpBtnClick()
    {
        Log.Info("佣兵进阶！");
        var r = StarUpMercArchive;
        if (r == null || starUpSelecter == null) return;
        // Read before StarUp runs, since the count depends on the star the mercenary has now. The
        // button is hidden until the count fits, and the test is repeated here before anything is
        // consumed.
        int n = StarUpMaterialCount(Star(r));
        if (starUpSelecter.GetSelectedCount() != n) { Tip("TIP_MERC_STARUP_COUNT_ERROR"); return; }
        // the material mercenaries are consumed only when the star really rose
        if (r.StarUp())
        {
            // Loops over a copy, so a change to the pick list while a mercenary is being consumed
            // cannot break the enumeration.
            foreach (var m in starUpSelecter.SelectedArchives.ToList()) DataCenter.instance.CostMerc(m);
            r.TotalData.Refresh();
        }
        // Runs whether or not the star rose, so after a failed star-up the player has to pick
        // again.
        starUpSelecter.ClearSelected();
        Refresh();
        DataCenter.instance.ChangeWareHouse(WareHouseChanges.MercAddRemove);
        DataCenter.instance.ChangeCharInfo();
    }

    public void OnBackBtnClick()
    {
        var tile = CharInfo?.MercGroup?.GetRoleCategoryBtn();
        // The team position is stored before going back, so it is already in place when the
        // previous panel comes up.
        if (CharInfo != null && tile != null) CharInfo.EnterSelectMerc = tile.EquipNoInTeam;
        entryController?.BackPrevPanel();
    }

    // ---------- drawing ----------

    static string N(int v) => v.ToString(CultureInfo.InvariantCulture);

    static void Diff(UILabel label, int d)
    {
        if (label == null) return;
        // No difference means no label at all. A negative value already carries its minus sign, so
        // only gains get a sign added.
        label.gameObject.SetActive(d != 0);
        label.text = d > 0 ? "+" + N(d) : N(d);
        label.color = d > 0 ? new Color(0f, 1f, 0.09f) : Color.red;
    }

    void UpdateMercDetail()
    {
        var r = StarUpMercArchive;
        var row = DataCenter.instance.GetMercData(r, false);
        if (r == null || row == null) return;
        // Brings the totals up to date first, because the power, health, defence and attack below
        // are read from them.
        r.TotalData.Refresh();
        var t = r.TotalData;
        GrowthUtil.Text(nameLabel, row.Name);
        GrowthUtil.Sprite(avatarSprite, row.Icon);
        GrowthUtil.Text(powerLabel, N((int)t.P0Power));
        GrowthUtil.Text(levelLabel, N(r.Level));
        int next = row.NextExp(r.Level);
        GrowthUtil.Text(expLabel, N(r.Exp) + "/" + N(next));
        // Without a next level the bar stays empty; the test also avoids a division by zero.
        if (expProgress != null) expProgress.value = next > 0 ? (float)r.Exp / next : 0f;
        GrowthUtil.Text(hpLabel, N(t.P10Hp));
        GrowthUtil.Text(defLabel, N(t.P11Def));
        GrowthUtil.Text(attackLabel, N((int)t.P1Attack));
        // what the next level brings, also at the star's cap (a star-up opens it); nothing past the last level
        int next1 = Math.Min(r.Level + 1, WeaponQuality.QueryMaxLevelMerc());
        // At the last level next1 equals the current level, so the three differences are 0 and
        // Diff hides their labels.
        Diff(hpDiffLabel, row.P1Hp(next1) - row.P1Hp(r.Level));
        Diff(defDiffLabel, row.P3Def(next1) - row.P3Def(r.Level));
        Diff(attackDiffLabel, row.P2Attk(next1) - row.P2Attk(r.Level));
        WeaponQuality.UpdateStars(Star(r), goStars);
    }

    void UpdateLevelUpDetail()
    {
        var r = StarUpMercArchive;
        bool on = r != null && CanLevelUp(r);
        GrowthUtil.SetActive(goLevelUpRoot, on);
        if (!on) return;
        var c = QueryLevelUpCost(r);
        void Card(UILabel l, int has, int cost)
        {
            GrowthUtil.Text(l, DataMsg.GetLang("TIP_HAS").Replace("{0}", N(has)).Replace("{1}", N(cost)));
            GrowthUtil.Tint(l, has < cost ? Color.red : Color.white);
        }
        Card(card1Label, c.HasAmount1, c.CostAmount1);
        Card(card2Label, c.HasAmount2, c.CostAmount2);
        Card(card3Label, c.HasAmount3, c.CostAmount3);
        GrowthUtil.Text(totalExpLabel, "x" + N(c.CostTotalExp));
        GrowthUtil.Tint(totalExpLabel, IsExpCardEnough(c) ? Color.white : Color.red);
        GrowthUtil.Text(coinLabel, "x" + N(c.CostLevelUpCoin));
        GrowthUtil.Tint(coinLabel, IsCoinEnough(c) ? Color.white : Color.red);
    }

    void UpdateStarUpDetail()
    {
        var r = StarUpMercArchive;
        bool on = r != null && CanStarUp(r);
        GrowthUtil.SetActive(goStarUpRoot, on);
        if (!on) return;
        int s = Star(r), n = StarUpMaterialCount(s), m = StarUpMaterialStar(s);
        int picked = starUpSelecter?.GetSelectedCount() ?? 0;
        var row = DataCenter.instance.GetMercData(r, false);
        GrowthUtil.SetActive(goStarUpAddBtn1, picked == 0);
        GrowthUtil.SetActive(goStarUpAddBtn2, picked > 0);
        // Both icons show the mercenary's own picture, as materials must share its MercBaseID.
        // Only the star rows, drawn from m, can differ from its own star.
        GrowthUtil.Sprite(selectedIcon, row?.Icon);
        GrowthUtil.Sprite(needIcon, row?.Icon);
        GrowthUtil.Text(selectedCountLabel, N(picked));
        GrowthUtil.Text(needCountLabel, N(n));
        WeaponQuality.UpdateStars(m, selectedStars);
        WeaponQuality.UpdateStars(m, needStars);
        GrowthUtil.SetActive(goStarUpBtn, picked == n);
    }
}

/// <summary>Picks the spare mercenaries of the same kind that a star-up consumes.</summary>
public class MercStarUpSelectPanel : MonoBehaviour
{
    public delegate void OnSelectChange(GridItemMerc cell);

    public GameObject mercGroup, mercTemp, goOkBtn;
    public UILabel needLabel, selectedLabel;
    public event OnSelectChange OnSelectChanged;
    ReuseGrid reuseGrid;

    public MercDataArchive StarUpMercArchive { get; set; }
    /// <summary>
    /// The picks in effect; the growth screen counts and consumes exactly these. IsSelected on the
    /// records is a mirror of this list, except during a click, when the list is rebuilt from the
    /// marks.
    /// </summary>
    public List<MercDataArchive> SelectedArchives { get; } = new();
    public ReuseGrid Grid => reuseGrid;

    protected override void Awake()
    {
        reuseGrid = new ReuseGrid { OnGridCustomSort = PanelMercSelect.CompareCells, OnItemDataSave = OnItemDataSave,
            OnItemRefresh = row => row.GetComponent<GridItemMerc>()?.RefreshInWarehouse(), GridRoot = mercGroup, ItemTemplate = mercTemp };
    }

    /// <summary>
    /// Only hides the picker. The picks stay, and the growth screen's star-up button is what
    /// consumes them.
    /// </summary>
    protected override void Start() => GrowthUtil.OnClick(goOkBtn, _ => gameObject.SetActive(false));

    static int Star(MercDataArchive r) => DataCenter.instance.GetMercStarData(r.MercID, false)?.Star ?? 1;

    public static List<MercDataArchive> GetValidArchives(MercDataArchive target)
    {
        var list = new List<MercDataArchive>();
        var a = DataCenter.instance.PlayerArchive;
        var ts = target == null ? null : DataCenter.instance.GetMercStarData(target.MercID, false);
        if (a == null || ts == null) return list;
        int m = PanelMercUp.StarUpMaterialStar(ts.Star);
        Log.Info("佣兵进阶需要星级=" + m.ToString(CultureInfo.InvariantCulture));
        foreach (var r in a.MercDatas.Values)
        {
            // Equipped mercenaries and the target itself can never be consumed. For a star 4
            // target the rest must share its MercBaseID and have exactly star 3; a higher star
            // does not qualify.
            if (r.Equip || r == target) continue;
            var s = DataCenter.instance.GetMercStarData(r.MercID, false);
            if (s != null && s.MercBaseID == ts.MercBaseID && s.Star == m) list.Add(r);
        }
        return list;
    }

    public int GetSelectedCount() => SelectedArchives.Count;

    /// <summary>Forgets the picks, and every mark another screen (the mercenary choice) left on the records: a mark
    /// is a pick only when it was made here.</summary>
    public void ClearSelected()
    {
        SelectedArchives.Clear();
        MarkPicks();
    }

    void MarkPicks()
    {
        var a = DataCenter.instance.PlayerArchive;
        if (a != null) foreach (var r in a.MercDatas.Values) r.IsSelected = SelectedArchives.Contains(r);
        // Covers picks the loop above did not reach, such as when there is no player archive.
        foreach (var r in SelectedArchives) r.IsSelected = true;
    }

    int Need => StarUpMercArchive == null ? 0 : PanelMercUp.StarUpMaterialCount(Star(StarUpMercArchive));

    public void EnterShow()
    {
        gameObject.SetActive(true);
        // the picks made here stay (a second opening goes on with them); no other mark shows as one
        SelectedArchives.RemoveAll(r => !GetValidArchives(StarUpMercArchive).Contains(r));
        MarkPicks();
        if (reuseGrid == null) return;
        reuseGrid.StartGrid();
        foreach (var r in GetValidArchives(StarUpMercArchive)) reuseGrid.UpdateItem(r.SeqID);
        reuseGrid.EndGrid();
        UpdateCounts();
    }

    void UpdateCounts()
    {
        GrowthUtil.Text(needLabel, Need.ToString(CultureInfo.InvariantCulture));
        GrowthUtil.Text(selectedLabel, GetSelectedCount().ToString(CultureInfo.InvariantCulture));
    }

    void OnItemDataSave(GameObject row, string key) => GridItemMerc.FillOwned(row, key, OnItemSelectBtnClick);

    void OnItemSelectBtnClick(GameObject go)
    {
        Log.Info("选择上阵佣兵！");
        var cell = GrowthUtil.InParents<GridItemMerc>(go);
        if (cell?.dataArchive == null || StarUpMercArchive == null) return;
        var r = cell.dataArchive;
        // The click flips the mark first, and the list is then rebuilt from the marks. With two
        // needed, a third pick is refused until one is taken back, while taking back is allowed at
        // any count.
        if (!r.IsSelected)
        {
            if (GetSelectedCount() >= Need) { Log.Info("已经选中所需数量的佣兵！"); return; }
            r.IsSelected = true;
        }
        else r.IsSelected = false;
        SelectedArchives.Clear();
        foreach (var item in reuseGrid.GridItems)
        {
            var c = item.GetComponent<GridItemMerc>();
            // Inactive rows are left out because they are not on display and may still hold a
            // record from an earlier listing.
            if (c?.dataArchive != null && c.dataArchive.IsSelected && item.activeSelf && !SelectedArchives.Contains(c.dataArchive)) SelectedArchives.Add(c.dataArchive);
        }
        reuseGrid.RefreshItems();
        UpdateCounts();
        // Raised last, so listeners that ask for the count already get the new one.
        OnSelectChanged?.Invoke(cell);
    }
}
