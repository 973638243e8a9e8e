/*
 * Grants a won level's drops and fills the result panel, with static helpers that work from plain
 * arguments. EnterShow is the entry: it hides the panel, grants and draws everything, then shows
 * the panel at once or hands over to the card flip. The flip reports back through
 * OnChooseCardClose, which shows the panel and may ask for a rating. OnWinOkBtnClick then leads
 * either to the level-up card or out of the battle.
 */
using Engine;

namespace Game;

/// <summary>One damage row of a result panel: the attacker's head and the damage dealt in this battle.</summary>
public class WidgetAtkStatistic : WidgetBase
{
    public UISprite headIcon;
    public UILabel atkCount;
    /// <summary>
    /// Has to be set before Refresh; while it is null the row hides itself.
    /// </summary>
    [NonSerialized] public AtkStatisticData ItemData;

    public void Refresh()
    {
        if (ItemData == null || ExtensionHelper.IsEmptyString(ItemData.Icon))
        {
            gameObject.SetActive(false);
            return;
        }
        gameObject.SetActive(true);
        if (headIcon != null) headIcon.spriteName = ItemData.Icon;
        if (atkCount != null) atkCount.text = ItemData.Atk.ToString(Num.Inv);
    }
}

/// <summary>
/// The result of a won battle in the normal mode: grants the level's drops (VIP-boosted) as it opens, shows the
/// stars, drops, kills and damage rows, runs the card flip first unless it is switched off, may ask for a store
/// rating, and on OK leads to the level-up card or back to the menu.
/// </summary>
public class PanelBattleWin : MonoBehaviour
{
    public GameObject goPanelBattleWin;
    public GameObject goStar1, goStar2, goStar3;
    public UIGrid rewardGrid;
    public GameObject goRewardItemTemp;
    public UILabel totalKill, comboKill, headKill;
    public List<WidgetAtkStatistic> atkStatistics = new();
    public GameObject goWinOkBtn;
    public PanelChooseCard chooseCard;
    public ConfirmDialog rateDialog;
    [NonSerialized] public BattleUIController battleController;

    /// <summary>The drops granted when the panel opened, with the amounts granted.</summary>
    [NonSerialized] public List<RewardData> GrantedDrops = new();

    protected override void Awake()
    {
        battleController = GetComponent<BattleUIController>();
        if (goPanelBattleWin == null) Log.Info("Missing goPanelBattleWin error!");
    }

    protected override void Start()
    {
        if (goWinOkBtn != null) UIEventListener.Get(goWinOkBtn).onClick = _ => OnWinOkBtnClick();
        if (rateDialog != null)
        {
            rateDialog.OnOkBtnClick = _ => OnRateOkBtnClick();
            rateDialog.OnCloseBtnClick = _ => OnRateCancelBtnClick();
        }
    }

    public void Show(bool show) { if (goPanelBattleWin != null) goPanelBattleWin.SetActive(show); }

    /// <summary>
    /// Only the two listed ids go through VipCenter; every other id returns inAmount unchanged.
    /// </summary>
    public static int VipEnhance(string goodsID, int inAmount) => goodsID switch
    {
        "63004" => VipCenter.instance.QueryEnhanceExpPlus1(inAmount),
        "63002" => VipCenter.instance.QueryEnhanceCoinPlus1(inAmount),
        _ => inAmount,
    };

    /// <summary>
    /// Compares goods ids by character code, not by number, so "10" comes before "9". A child
    /// without reward data counts as the empty id and sorts first.
    /// </summary>
    public static int DropCustomSort(Transform a, Transform b)
    {
        string ia = a?.GetComponent<RewardItem>()?.ItemData?.goodsID ?? "", ib = b?.GetComponent<RewardItem>()?.ItemData?.goodsID ?? "";
        return string.CompareOrdinal(ia, ib);
    }

    /// <summary>
    /// Builds a new list and keeps the order, which decides the row each record lands in. A null
    /// list gives an empty one.
    /// </summary>
    public static List<AtkStatisticData> filterEmptyData(List<AtkStatisticData> list)
    {
        var result = new List<AtkStatisticData>();
        if (list == null) return result;
        foreach (var d in list) if (d != null && !ExtensionHelper.IsEmptyString(d.Icon)) result.Add(d);
        return result;
    }

    /// <summary>
    /// Stars light cumulatively: 2 turns on the first two and turns off the third, 0 turns off all
    /// three. A value outside 0 to 3 changes nothing.
    /// </summary>
    public static void ShowStars(int star, GameObject s1, GameObject s2, GameObject s3)
    {
        if (star < 0 || star > 3) return;
        s1?.SetActive(star >= 1);
        s2?.SetActive(star >= 2);
        s3?.SetActive(star >= 3);
    }

    public void EnterShow()
    {
        Show(false);
        var hub = DataCenter.instance;
        var pass = battleController?.GetPassController() ?? BattleUIController.instance?.GetPassController();
        ShowStars(pass?.PassStar ?? 0, goStar1, goStar2, goStar3);

        var level = hub.GetDefaultLevelData();
        GrantedDrops = level?.QueryDropDatas() ?? new List<RewardData>();
        foreach (var drop in GrantedDrops)
        {
            // The boosted amount is written back because the same records go to the reward cells
            // below.
            drop.amount = VipEnhance(drop.goodsID, drop.amount);
            hub.AddGoods(drop.goodsID, drop.amount, GoodsReasons.GateReward);
        }
        ShowDrops(rewardGrid, goRewardItemTemp, GrantedDrops);

        if (totalKill != null) totalKill.text = (pass?.TotalNormalKill ?? 0).ToString(Num.Inv);
        if (comboKill != null) comboKill.text = (pass?.TotalComboKill ?? 0).ToString(Num.Inv);
        if (headKill != null) headKill.text = (pass?.TotalHeadKill ?? 0).ToString(Num.Inv);
        ShowAtkStatistics(atkStatistics, pass?.AtkStatisticDatas);

        // On this channel levels 1, 2, 3, 5, 7 and so on skip the flip, while 4, 6, 8 go on to the
        // next test. Skipping it also bypasses OnChooseCardClose, and with it the rating prompt.
        if (VeskAppUtil.IsUnicomChannel() && level != null && (level.Level < 4 || level.Level % 2 == 1)) { Show(true); return; }
        if (!CloudUtil.instance.GetDefaultTriggerData().IsChooseCardEnable() || chooseCard == null) { Show(true); return; }
        // Both callbacks have to be set before EnterShow, which calls OnCloseClicked itself when
        // there is nothing to deal.
        chooseCard.OnOkClicked = OnChooseCardClose;
        chooseCard.OnCloseClicked = OnChooseCardClose;
        chooseCard.EnterShow();
    }

    /// <summary>Clones one reward cell per record under the grid, ordered by goods id.</summary>
    public static void ShowDrops(UIGrid grid, GameObject template, List<RewardData> drops)
    {
        if (grid == null || template == null) return;
        template.SetActive(false);
        foreach (var drop in drops)
        {
            // A level's fixed drops may be blank (no goods or none of it): there is nothing to show for those.
            if (string.IsNullOrEmpty(drop.goodsID) || drop.amount <= 0) continue;
            var go = Object.Instantiate(template, grid.transform);
            go.SetActive(true);
            go.transform.localScale = template.transform.localScale;
            var item = go.GetComponent<RewardItem>();
            if (item != null) item.ItemData = drop;
        }
        // Reposition applies the sort, so the mode and the comparer are set first.
        grid.sorting = UIGrid.Sorting.Custom;
        grid.onCustomSort = DropCustomSort;
        grid.Reposition();
    }

    public static void ShowAtkStatistics(List<WidgetAtkStatistic> widgets, List<AtkStatisticData> datas)
    {
        var list = filterEmptyData(datas);
        for (int i = 0; i < widgets.Count; i++)
        {
            if (widgets[i] == null) continue;
            // With five widgets and three records the first three get data; the other two are only
            // refreshed, and hide if they hold none.
            if (i < list.Count) widgets[i].ItemData = list[i];
            widgets[i].Refresh();
        }
    }

    public void OnChooseCardClose()
    {
        Show(true);
        var level = DataCenter.instance.GetDefaultLevelData();
        var role = DataCenter.instance.PlayerArchive?.RoleData;
        // Asks only on the one configured level, while RateTimes is 0 or less, and when there is a
        // page to open.
        if (level != null && level.ID == DataCenter.RateLevelIDInWin && role != null && role.RateTimes <= 0 && DataCenter.GetRateURL() != "")
            rateDialog?.EnterShow("", "");
    }

    public void OnRateOkBtnClick()
    {
        var role = DataCenter.instance.PlayerArchive?.RoleData;
        if (role != null) role.RateTimes = DataCenter.AddClamped(role.RateTimes, 1);
        SystemBrowser.Open(DataCenter.GetRateURL());
    }

    /// <summary>
    /// Declining leaves RateTimes as it was, so the question can come up again after a later win on
    /// that level.
    /// </summary>
    public void OnRateCancelBtnClick() { }

    public void OnWinOkBtnClick()
    {
        AnalyseUtil.CountEventOnceTutorial("战斗胜利点击确定");
        var hub = battleController ?? BattleUIController.instance;
        if (hub == null) return;
        var levelUp = hub.panelBattleLevelUp;
        // The level-up card takes the place of the exit: BattleExit is not called on this branch.
        if (levelUp != null && levelUp.IsLevelUp) { levelUp.EnterShow(); return; }
        hub.BattleExit(BattleLevelOver.Pass);
    }
}
