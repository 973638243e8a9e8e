using Engine;

namespace Game;

/// <summary>
/// The hero-weapon offer: two real-money items, each sold once; when both are bought the player draws the hero
/// weapon once. Each item keeps its own pending pay id, so a result marks only the item it answers, and results of
/// other screens' payments change nothing here.
/// </summary>
public class HeroWeaponDialog : MonoBehaviour
{
    public EntryUIController entryController;
    public GameObject goCloseBtn, goOkBtn, goDrawBtn, goDrawDone;
    public UILabel amountLabel1, priceLabel1;
    public GameObject goBuyBtn1, goBought1, goFinger1;
    public UILabel amountLabel2, priceLabel2;
    public GameObject goBuyBtn2, goBought2, goFinger2;
    public RewardDialog rewardDialog;
    public string payID1 = PayData.PayID4_Diamod4350_Y2900;
    public string payID2 = PayData.PayID4_Diamod4350_Y2900;
    /// <summary>The goods drawn once both items are bought: the hero rifle at one star.</summary>
    public string rewardHeroWeaponID = "1500101";

    readonly PayChecker payChecker1 = new(), payChecker2 = new();

    /// <summary>A payment of item 1 (2) was started here and its result has not arrived.</summary>
    public bool IsPaying1 => payChecker1.CheckingPayID != "";
    public bool IsPaying2 => payChecker2.CheckingPayID != "";

    static RoleDataArchive Role => DataCenter.instance.PlayerArchive?.RoleData;

    protected override void Start()
    {
        Bind(goCloseBtn, OnCloseBtnClicked);
        Bind(goOkBtn, OnOkBtnClicked);
        Bind(goDrawBtn, OnDrawBtnClicked);
        Bind(goBuyBtn1, OnBuyBtn1Clicked);
        Bind(goBuyBtn2, OnBuyBtn2Clicked);
        VeskAppUtil.OnPayStateChanged += OnPayStateChanged;
    }

    protected override void OnDestroy() => VeskAppUtil.OnPayStateChanged -= OnPayStateChanged;

    static void Bind(GameObject go, Action action)
    {
        if (go != null) UIEventListener.Get(go).onClick = _ => action();
    }

    /// <summary>Shows the offer. A payment still pending keeps its item: its result, when it comes, still grants.</summary>
    public void EnterShow()
    {
        gameObject.SetActive(true);
        UpdatePayInfo();
        UpdateBtns();
    }

    /// <summary>Forgets both pending payments (a result that still arrives then grants and marks nothing).</summary>
    public void ResetPaying()
    {
        payChecker1.SavePayID("");
        payChecker2.SavePayID("");
    }

    public void OnCloseBtnClicked() => gameObject.SetActive(false);
    public void OnOkBtnClicked() => gameObject.SetActive(false);

    public void UpdatePayInfo()
    {
        var hub = DataCenter.instance;
        Fill(hub.GetPayData(payID1), amountLabel1, priceLabel1);
        Fill(hub.GetPayData(payID2), amountLabel2, priceLabel2);
    }

    static void Fill(PayData pay, UILabel amount, UILabel price)
    {
        if (pay == null) return;
        if (amount != null) amount.text = "x" + DataMsg.Amount(pay.Amount1);
        if (price != null) price.SetPlainText(pay.PriceDisplay);
    }

    public void UpdateBtns()
    {
        var role = Role;
        if (role == null) return;
        UpdateFinger();
        UpdateBtnText();
        if (goBought1 != null) goBought1.SetActive(role.IsHeroWeaponBuy1);
        if (goBuyBtn1 != null) goBuyBtn1.SetActive(!role.IsHeroWeaponBuy1);
        if (goBought2 != null) goBought2.SetActive(role.IsHeroWeaponBuy2);
        if (goBuyBtn2 != null) goBuyBtn2.SetActive(!role.IsHeroWeaponBuy2);
        bool both = role.IsHeroWeaponBuy1 && role.IsHeroWeaponBuy2;
        if (goOkBtn != null) goOkBtn.SetActive(!both);
        if (goDrawDone != null) goDrawDone.SetActive(both && role.IsHeroWeaponDraw);
        if (goDrawBtn != null) goDrawBtn.SetActive(both && !role.IsHeroWeaponDraw);
    }

    public void UpdateFinger()
    {
        if (goFinger1 != null) goFinger1.SetActive(false);
        if (goFinger2 != null) goFinger2.SetActive(false);
        var role = Role;
        if (role == null || !CloudUtil.instance.GetDefaultTriggerData().IsEnableHeroWeaponFinger()) return;
        if (!role.IsHeroWeaponBuy1) goFinger1?.SetActive(true);
        else if (!role.IsHeroWeaponBuy2) goFinger2?.SetActive(true);
    }

    public void UpdateBtnText()
    {
        string key = CloudUtil.instance.GetDefaultTriggerData().HeroWeaponFinger switch
        {
            3 => "TIP_BTN_GET",
            2 => "TIP_BTN_OK",
            _ => "TIP_BTN_BUY",
        };
        foreach (var btn in new[] { goBuyBtn1, goBuyBtn2 })
        {
            var label = btn != null ? btn.GetComponentInChildren<UILabel>(true) : null;
            if (label != null) label.text = DataMsg.GetLang(key);
        }
    }

    public void OnBuyBtn1Clicked() => Buy(payChecker1, payChecker2, payID1, Role?.IsHeroWeaponBuy1 ?? true);
    public void OnBuyBtn2Clicked() => Buy(payChecker2, payChecker1, payID2, Role?.IsHeroWeaponBuy2 ?? true);

    void Buy(PayChecker mine, PayChecker other, string payID, bool bought)
    {
        if (bought) return;
        if (VeskAppUtil.IsPaying)
        {
            Log.Info("支付中，请勿重复点击..." + payID);
            return;
        }
        // Only one purchase runs at a time: when the other item waits on the same pay id, this newer start is the
        // one its result will answer.
        if (other.CheckingPayID == payID) other.SavePayID("");
        mine.SavePayID(payID);
        VeskAppUtil.CallPay(payID);
    }

    public void OnPayStateChanged(string payID, PayStates state)
    {
        var role = Role;
        if (role == null) return;
        bool item1 = payChecker1.MatchPayID(payID);
        bool item2 = !item1 && payChecker2.MatchPayID(payID);
        if (!item1 && !item2) return;                          // another screen's payment
        var checker = item1 ? payChecker1 : payChecker2;
        if (!checker.MatchPayIDAndSuc(payID, state))
        {
            UpdateBtns();
            return;
        }
        DataCenter.instance.AddGoodsByPayID(payID, GoodsReasons.CostCashBuyDiamond);
        SmartPosterItem.UpdatePayHistory(payID);
        if (item1) role.IsHeroWeaponBuy1 = true; else role.IsHeroWeaponBuy2 = true;
        UpdateBtns();
    }

    public void OnDrawBtnClicked()
    {
        var role = Role;
        if (role == null || !role.IsHeroWeaponBuy1 || !role.IsHeroWeaponBuy2 || role.IsHeroWeaponDraw) return;
        var hub = DataCenter.instance;
        if (hub.QueryGoodsType(rewardHeroWeaponID) == GoodsTypes.Unknown)
        {
            // The draw stays open rather than being used up on goods that do not exist.
            Log.Error("英雄武器奖励不存在！" + rewardHeroWeaponID);
            return;
        }
        role.IsHeroWeaponDraw = true;
        hub.AddGoods(rewardHeroWeaponID, 1, GoodsReasons.TaskReward);
        if (rewardDialog != null)
        {
            rewardDialog.SetRewardInfo(new List<RewardData> { RewardData.Of(rewardHeroWeaponID, 1) });
            rewardDialog.ShowRewardInfo();
        }
        UpdateBtns();
    }
}
