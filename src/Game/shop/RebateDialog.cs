using Engine;

namespace Game;

/// <summary>
/// The diamond savings plan pop-up: bought once for diamonds, it then puts diamonds aside every few hours up to a
/// cap, to be drawn whenever some wait. Accrual is worked out from the stamp in the role record, so time away counts
/// (up to the cap) at the first refresh after the pop-up exists again.
/// </summary>
public class RebateDialog : MonoBehaviour
{
    public EntryUIController entryController;
    public GameObject goCloseBtn, goBuyBtn, goDrawBtn;
    public GameObject goIsRebate, goNotRebate;
    public UILabel costAmountLabel;
    public UILabel rule1Label, rule2Label, rule3Label;
    public UILabel drawAmountLabel;
    public UILabel coolDownLabel;
    public int costDiamondAmount = 1288;
    public int drawDiamondAmount = 30;
    public int drawDiamondMax = 180;
    public int drawJumpInterval = 21600;
    public float timeJumpInterval = 1f;

    /// <summary>Seconds to the next accrual, as last shown.</summary>
    public int SecondsLeft { get; private set; }

    static RoleDataArchive Role => DataCenter.instance.PlayerArchive?.RoleData;

    /// <summary>The accrual interval in seconds: the developer setting when positive, else the pop-up's own.</summary>
    public int Interval
    {
        get
        {
            int dev = GlobalSetting.Instance != null ? GlobalSetting.Instance.RebateInterval : -1;
            return Math.Max(1, dev > 0 ? dev : drawJumpInterval);
        }
    }

    protected override void Awake()
    {
        // The countdown runs on real time, so it keeps going while the game is paused (a tutorial step).
        InvokeRepeatingRealtime(Refresh, 0.001f, timeJumpInterval);
    }

    protected override void Start()
    {
        Bind(goCloseBtn, OnCloseBtnClick);
        Bind(goBuyBtn, OnBuyBtnClick);
        Bind(goDrawBtn, OnDrawBtnClick);
    }

    static void Bind(GameObject go, Action action)
    {
        if (go != null) UIEventListener.Get(go).onClick = _ => action();
    }

    public void EnterShow()
    {
        gameObject.SetActive(true);
        Redraw();
    }

    /// <summary>Whether the current interval is over, with the seconds left of it and the whole intervals passed.</summary>
    public bool IsTimeOut(out int secondsLeft, out int intervals)
    {
        var role = Role;
        long now = DataCenter.SecondsSince();
        if (role.RebateReadyTime <= 0) role.RebateReadyTime = DataCenter.ClampToInt(now);
        long elapsed = now - role.RebateReadyTime;
        int interval = Interval;
        if (elapsed < interval)
        {
            secondsLeft = DataCenter.ClampToInt(interval - elapsed);
            intervals = 0;
            return false;
        }
        secondsLeft = 0;
        intervals = DataCenter.ClampToInt(elapsed / interval);
        if (intervals <= 0) Log.Error("理财计划时间倍数计算错误！" + TableCell.Str(elapsed) + "/" + TableCell.Str(interval));
        return true;
    }

    /// <summary>Adds what accrued since the stamp (the part beyond whole intervals is dropped) and shows the countdown.</summary>
    public void Refresh()
    {
        var role = Role;
        if (role == null || !role.IsRebate1) return;
        int left;
        if (role.RebateAmount1 >= drawDiamondMax)
        {
            // Full: the clock is held until the next draw.
            left = Interval;
        }
        else if (IsTimeOut(out left, out int intervals))
        {
            Log.Info("倒计时结束，增加钻石！");
            long sum = (long)role.RebateAmount1 + (long)drawDiamondAmount * intervals;
            role.RebateAmount1 = (int)Math.Min(drawDiamondMax, sum);
            DataCenter.instance.ChangeRebate();
            role.RebateReadyTime = DataCenter.ClampToInt(DataCenter.SecondsSince());
            left = Interval;
            RedrawAmountAndButtons();
        }
        SecondsLeft = left;
        if (coolDownLabel != null) coolDownLabel.text = ExtensionHelper.FormatSecondsHMS(left);
    }

    public void Redraw()
    {
        Refresh();
        RedrawAmountAndButtons();
        if (costAmountLabel != null) costAmountLabel.text = costDiamondAmount.ToString(Num.Inv);
        float hours = Interval / 3600f;
        if (rule1Label != null) rule1Label.text = string.Format(Num.Inv, DataMsg.GetLang("TIP_REBATE_RULE1"), hours, drawDiamondAmount);
        if (rule2Label != null) rule2Label.text = string.Format(Num.Inv, DataMsg.GetLang("TIP_REBATE_RULE2"), drawDiamondMax);
        if (rule3Label != null) rule3Label.text = DataMsg.GetLang("TIP_REBATE_RULE3");
    }

    void RedrawAmountAndButtons()
    {
        var role = Role;
        if (role == null) return;
        if (drawAmountLabel != null) drawAmountLabel.text = "x" + role.RebateAmount1.ToString(Num.Inv);
        if (goIsRebate != null) goIsRebate.SetActive(role.IsRebate1);
        if (goNotRebate != null) goNotRebate.SetActive(!role.IsRebate1);
        if (goDrawBtn != null) goDrawBtn.SetActive(role.IsRebate1 && role.RebateAmount1 > 0);
    }

    public void OnBuyBtnClick()
    {
        var role = Role;
        if (role == null || role.IsRebate1) return;
        var hub = DataCenter.instance;
        if (hub.PlayerArchive.Diamond < costDiamondAmount)
        {
            entryController?.ShowConfirmPayDialog(PayData.PayCategory.Diamond, "", DataMsg.GetLang("TIP_BUY_LOTTERY2"));
            return;
        }
        hub.CostGoods(PropData.PropIDDiamond, costDiamondAmount, GoodsCostReasons.CoinBuy);
        role.IsRebate1 = true;
        role.RebateAmount1 = drawDiamondAmount;
        hub.ChangeRebate();
        Redraw();
    }

    public void OnDrawBtnClick()
    {
        var role = Role;
        if (role == null || !role.IsRebate1 || role.RebateAmount1 <= 0) return;
        var hub = DataCenter.instance;
        if (role.RebateAmount1 >= drawDiamondMax) role.RebateReadyTime = DataCenter.ClampToInt(DataCenter.SecondsSince());
        hub.AddGoods(PropData.PropIDDiamond, role.RebateAmount1, GoodsReasons.DailyRewardVip);
        role.RebateAmount1 = 0;
        hub.ChangeRebate();
        entryController?.ShowConfirmDialog(DataMsg.GetLang("TIP_REWARD1"));
        Redraw();
    }

    public void OnCloseBtnClick() => gameObject.SetActive(false);
}
