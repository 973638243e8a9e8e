/*
 * Runs the revive offer around one flag, offerOpen. EnterShow sets it, and the countdown, the
 * close button, the revive button, the purchase dialog and the payment event all end in
 * ReviveDone, which clears it and ignores later calls. EnterShow fills the panel but does not
 * activate it; that is what Show is for. A purchase finishes later through OnPayStateChanged, and
 * the ID kept in payChecker ties that event to the open offer.
 */
using Engine;

namespace Game;

/// <summary>
/// The second-chance offer when the player dies, a hostage is killed or the time runs out: a 5 s countdown and one
/// revive, free by the VIP rule, for revive coins (1, 3, 5, 7, then 9), or through the revive pack purchase.
/// Every offer ends in <see cref="ReviveDone"/>: a re-birth, or the fail with the reason stored when it opened.
/// </summary>
public class PanelBattleRevive : MonoBehaviour
{
    public const string RevivePayID = "2009";
    public const float OfferSeconds = 5f;

    public delegate void ReviveDoneDelegate(bool succ);
    [NonSerialized] public ReviveDoneDelegate OnReviveDone;

    public GameObject goPanelBattleRevive;
    public GameObject goReviveVip;
    public UILabel reviveFreeLabel;
    public GameObject goReviveCommon;
    public UILabel reviveCostLabel, reviveHasLabel;
    public UILabel timerLabel;
    public GameObject goCloseBtn, goCloseBtn2;
    public GameObject goOkBtnCharge, goOkBtnFree;
    public GameObject goChargeReviveBtnPanel, goFreeReviveBtnPanel;
    [NonSerialized] public BattleUIController battleController;

    [NonSerialized] public bool runTimer;
    [NonSerialized] public float leftTime = OfferSeconds;
    /// <summary>
    /// Counts revives paid with coins. Free and purchased ones leave it alone and so do not raise
    /// the next price.
    /// </summary>
    [NonSerialized] public int reviveTimes;
    readonly PayChecker payChecker = new();
    bool offerOpen;
    /// <summary>
    /// Remembers that Start ran, so OnDestroy does not unsubscribe from a pay event it never
    /// joined.
    /// </summary>
    bool paySubscribed;

    /// <summary>True from <see cref="EnterShow"/> until the offer ends.</summary>
    public bool IsOfferOpen => offerOpen;
    public PayChecker PayChecker => payChecker;

    protected override void Awake()
    {
        battleController = GetComponent<BattleUIController>();
        if (goPanelBattleRevive == null) Log.Info("Missing goPanelBattleRevive error!");
        foreach (var b in new[] { goCloseBtn, goCloseBtn2 }) if (b != null) UIEventListener.Get(b).onClick = _ => OnCloseBtnClick();
        // Both revive buttons share one handler, so which of them is visible does not decide how
        // the revive is paid.
        foreach (var b in new[] { goOkBtnCharge, goOkBtnFree }) if (b != null) UIEventListener.Get(b).onClick = _ => OnOkBtnClick();
        DataCenter.instance.OnBattleUIChanged += OnBattleUIChanged;
    }

    protected override void Start()
    {
        VeskAppUtil.OnPayStateChanged += OnPayStateChanged;
        paySubscribed = true;
    }

    protected override void OnDestroy()
    {
        DataCenter.instance.OnBattleUIChanged -= OnBattleUIChanged;
        if (paySubscribed) VeskAppUtil.OnPayStateChanged -= OnPayStateChanged;
    }

    public void Show(bool show) { if (goPanelBattleRevive != null) goPanelBattleRevive.SetActive(show); }

    BattleUIController Hub => battleController ?? BattleUIController.instance;

    public static VipCheckTypes QueryFreeCheckType(BattleGameModes mode) => mode switch
    {
        BattleGameModes.Dungeon => VipCheckTypes.FreeRevive2,
        BattleGameModes.Uncharted => VipCheckTypes.FreeRevive3,
        _ => VipCheckTypes.FreeRevive1,
    };

    static VipCheckTypes CheckType => QueryFreeCheckType(DataCenter.instance.GameMode);
    public int QueryLeftAmount() => VipCenter.instance.QueryLeftAmount(CheckType);
    public bool IsFreeReviveEnable() => VipCenter.instance.CheckEnable(CheckType);
    /// <summary>
    /// The count starts at 0: none so far gives 2 * 0 + 1 = 1, three give 7, and from four on the
    /// price stays at 9.
    /// </summary>
    public static int QueryReviveCost(int reviveTimes) => reviveTimes < 4 ? 2 * reviveTimes + 1 : 9;
    public int QueryReviveCost() => QueryReviveCost(reviveTimes);
    /// <summary>
    /// A missing archive counts as no coins.
    /// </summary>
    static int OwnedCoins => DataCenter.instance.PlayerArchive?.Revive ?? 0;

    public void EnterShow()
    {
        offerOpen = true;
        // The countdown starts again from the full time with each offer; reviveTimes is kept, so
        // the price carries over from one offer to the next.
        runTimer = true;
        leftTime = OfferSeconds;
        if (timerLabel != null)
        {
            timerLabel.text = FormatTime(leftTime);
            timerLabel.gameObject.SetActive(true);
        }
        ShowBtnVariant();
        RefreshLabels();
    }

    /// <summary>
    /// Halves round away from zero: 4.5 shows 5 and 4.4 shows 4. During the last half second the
    /// label already reads 0 while the offer is still open.
    /// </summary>
    static string FormatTime(float t) => MathF.Round(t, MidpointRounding.AwayFromZero).ToString("0", Num.Inv);

    void ShowBtnVariant()
    {
        bool free = QueryLeftAmount() > 0 || OwnedCoins >= 1;
        goFreeReviveBtnPanel?.SetActive(free);
        goChargeReviveBtnPanel?.SetActive(!free);
    }

    void RefreshLabels()
    {
        if (reviveFreeLabel != null) reviveFreeLabel.text = QueryLeftAmount().ToString(Num.Inv);
        if (reviveCostLabel != null) reviveCostLabel.text = DataMsg.Amount(QueryReviveCost());
        if (reviveHasLabel != null) reviveHasLabel.text = DataMsg.Amount(OwnedCoins);
        // Chosen again here because a change event can alter coins or free uses while the panel is
        // open.
        ShowBtnVariant();
        bool vip = IsFreeReviveEnable();
        goReviveVip?.SetActive(vip);
        goReviveCommon?.SetActive(!vip);
    }

    protected override void Update()
    {
        if (!runTimer) return;
        leftTime -= Time.deltaTime;
        // Clamped so that a long last frame does not put a negative number on the label.
        if (timerLabel != null) timerLabel.text = FormatTime(Math.Max(leftTime, 0f));
        if (leftTime <= 0f)
        {
            StopTimer();
            ReviveDone(false);
        }
    }

    void StopTimer()
    {
        runTimer = false;
        leftTime = Math.Max(leftTime, 0f);
        // The label is hidden when the time has run out. After a click with time left it stays
        // visible.
        if (leftTime <= 0f && timerLabel != null) timerLabel.gameObject.SetActive(false);
    }

    public void OnBattleUIChanged(BattleUIChanges change, BattleUIChangeReason reason, int count)
    {
        if (change == BattleUIChanges.All || change == BattleUIChanges.ReviveChange) RefreshLabels();
    }

    public void OnCloseBtnClick()
    {
        if (!offerOpen) return;
        AnalyseUtil.CountEventRevive("复活取消次数");
        StopTimer();
        ReviveDone(false);
    }

    public void OnOkBtnClick()
    {
        if (!offerOpen) return;
        // The countdown ends before the payment is chosen, so it cannot decline the offer while
        // the purchase dialog is open.
        StopTimer();
        var hub = DataCenter.instance;
        if (IsFreeReviveEnable())
        {
            AnalyseUtil.CountEventRevive("复活免费使用次数");
            // The free way is tried first: it uses up one VIP allowance, announces the change and
            // leaves coins and reviveTimes untouched.
            VipCenter.instance.CostEnable(CheckType);
            hub.ChangeBattleUI(BattleUIChanges.ReviveChange, BattleUIChangeReason.Cost, 1);
            ReviveDone(true);
            return;
        }
        int cost = QueryReviveCost();
        if (OwnedCoins < cost)
        {
            AnalyseUtil.CountEventRevive("复活弹窗出现次数");
            // The panel disappears but offerOpen stays true: the offer now waits for the dialog or
            // the payment result.
            Show(false);
            var dialog = Hub?.reviveDialog;
            if (dialog == null)
            {
                // No way to offer the purchase: the offer ends as declined rather than waiting for ever.
                ReviveDone(false);
                return;
            }
            // The handlers are set before the dialog opens, and they replace the ones from an
            // earlier use.
            dialog.OnOkBtnClick = _ => OnBuyOkBtnClick();
            dialog.OnCloseBtnClick = _ => OnBuyCancelBtnClick();
            dialog.IsBuyBtn = true;
            var pay = hub.GetPayData(RevivePayID);
            // The wording follows whether purchases are free. With no pay data the placeholders
            // are filled with empty text.
            string content = VeskAppUtil.PurchasesAreFree
                ? string.Format(Num.Inv, DataMsg.GetLang("TIP_REVIVE_FREE"), pay?.DisplayDesc ?? "")
                : string.Format(Num.Inv, DataMsg.GetLang("TIP_REVIVE"), pay?.DisplayDesc ?? "", pay?.PriceDisplay ?? "");
            dialog.EnterShow("", content);
            return;
        }
        AnalyseUtil.CountEventRevive("复活币使用次数");
        // Raised after cost was computed, so this revive is charged at the old price: the first
        // takes 1 coin and the next offer asks for 3.
        reviveTimes += 1;
        hub.CostGoods(PropData.PropIDRevive, cost, GoodsCostReasons.Battle);
        ReviveDone(true);
    }

    public void OnBuyOkBtnClick()
    {
        if (!offerOpen) return;
        if (VeskAppUtil.IsPaying)
        {
            // Another purchase is running and the dialog has closed itself: end the offer as declined, so the
            // battle never waits on a dialog that is gone.
            Log.Info("复活购买被拒绝：另一笔支付进行中");
            ReviveDone(false);
            return;
        }
        AnalyseUtil.CountEventRevive("复活弹窗确定次数");
        // The ID is stored before the payment starts, because a result that arrives during the
        // call would otherwise not match and be ignored.
        payChecker.SavePayID(RevivePayID);
        VeskAppUtil.CallPay(RevivePayID);
    }

    public void OnBuyCancelBtnClick()
    {
        if (!offerOpen) return;
        AnalyseUtil.CountEventRevive("复活弹窗取消次数");
        ReviveDone(false);
    }

    public void OnPayStateChanged(string payID, PayStates state)
    {
        // The event also reports other purchases; those without the stored ID are passed over. The
        // ID is then cleared, so one result is handled once.
        if (!payChecker.MatchPayID(payID)) return;
        payChecker.ResetPayID();
        // Any state other than Succ ends the offer as declined.
        if (state != PayStates.Succ)
        {
            AnalyseUtil.CountEventRevive("复活弹窗取消次数");
            ReviveDone(false);
            return;
        }
        // The purchased goods are added before the offer closes with a re-birth. No coins are
        // taken for this revive.
        DataCenter.instance.AddGoodsByPayID(RevivePayID, GoodsReasons.CostCashRevive);
        SmartPosterItem.UpdatePayHistory(RevivePayID);
        AnalyseUtil.CountEventRevive("复活弹窗成功次数");
        Hub?.confirmDialog?.gameObject.SetActive(false);
        ReviveDone(true);
    }

    public void ReviveDone(bool succ)
    {
        if (!offerOpen) return;
        // Cleared before the calls below, so one that leads back here returns at the guard above
        // and the player is not revived or failed twice.
        offerOpen = false;
        runTimer = false;
        payChecker.ResetPayID();
        Show(false);
        var hub = Hub;
        if (succ)
        {
            hub?.GetRolePlayer()?.Birth();
            hub?.ShowNormalPanel();
        }
        else hub?.ShowFailPanel();
        // Raised last, when the offer is closed and the next panel has been requested.
        OnReviveDone?.Invoke(succ);
    }
}
