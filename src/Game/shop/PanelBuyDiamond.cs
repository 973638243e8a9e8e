/*
 * Sells through rows of `BuyDiamondItem`, each carrying the pay id it buys. `Awake` hooks
 * `Refresh` to the data hub's events and to language changes, while `Start` wires the clicks,
 * begins listening for payment results and fills the panel once. A click runs `OnBuy`, which
 * remembers the row's pay id and starts the payment; the result comes back later through the
 * static event to `OnPay`, which grants the goods. `OnDestroy` has to undo the subscriptions,
 * because the event sources outlive the panel.
 */
using Engine;

namespace Game;

/// <summary>The diamond shop: diamonds and the month card for real money, and three pack-poster buttons. While a
/// month card runs its offer turns into the days left.</summary>
public class PanelBuyDiamond : MonoBehaviour, IEntryPanel
{
    public GameObject backBtn;
    public GameObject goMonthCardBuyItem;
    public GameObject goMonthCardLeft;
    public UILabel monthCardLeftLabel;
    public GameObject goGridBuyItems;
    public GameObject goNewbiePosterBtn, goSuperPosterBtn;
    public GameObject goPack1Btn, goPack2Btn, goPack3Btn;

    /// <summary>
    /// Taken in `Awake` from this same object, so the controller must sit beside this component;
    /// without one, back, show and the purchase message do nothing.
    /// </summary>
    [NonSerialized] public EntryUIController entryController;
    readonly PayChecker payChecker = new();
    /// <summary>
    /// Set once `Start` has subscribed `OnPay`. An object destroyed after `Awake` but before
    /// `Start` never made that subscription, so `OnDestroy` checks this first.
    /// </summary>
    bool listening;

    public bool HandlesPanel(PanelStack panel) => panel == PanelStack.BuyDiamond;
    public void EnterShowPanel(PanelStack panel) => EnterShow();

    protected override void Awake()
    {
        entryController = GetComponent<EntryUIController>();
        var hub = DataCenter.instance;
        hub.OnPayPackChanged += Refresh;
        hub.OnPayChanged += Refresh;
        hub.OnAppStorePriceChanged += Refresh;
        // The titles are the products' names in the player's language: a language picked later renames them.
        Localization.LanguageChanged += Refresh;
    }

    protected override void Start()
    {
        if (backBtn != null) UIEventListener.Get(backBtn).onClick = _ => entryController?.BackPrevPanel();
        foreach (var row in QueryMonthCardItems()) row.OnBuyBtnClick += OnBuy;
        foreach (var row in QueryDiamondItems()) row.OnBuyBtnClick += OnBuy;
        Poster(goNewbiePosterBtn, SmartPosterSetIDs.S54_PayID10_Newbie, true);
        Poster(goSuperPosterBtn, SmartPosterSetIDs.S55_PayID11_Super, true);
        Poster(goPack1Btn, SmartPosterSetIDs.S61_PayID18_Senior, false);
        Poster(goPack2Btn, SmartPosterSetIDs.S59_PayID16_PT, false);
        Poster(goPack3Btn, SmartPosterSetIDs.S60_PayID17_Deluxe, false);
        VeskAppUtil.OnPayStateChanged += OnPay;
        listening = true;
        Refresh();
    }

    protected override void OnDestroy()
    {
        var hub = DataCenter.instance;
        hub.OnPayPackChanged -= Refresh;
        hub.OnPayChanged -= Refresh;
        hub.OnAppStorePriceChanged -= Refresh;
        Localization.LanguageChanged -= Refresh;
        if (listening) VeskAppUtil.OnPayStateChanged -= OnPay;
    }

    /// <summary>
    /// `filter` becomes the set's buy-history check. The returned set is ignored, so a click on a
    /// request the manager refuses shows nothing.
    /// </summary>
    static void Poster(GameObject btn, SmartPosterSetIDs set, bool filter)
    {
        if (btn != null) UIEventListener.Get(btn).onClick = _ => GlobalPosterUtils.RunPosterSet(set, filter);
    }

    /// <summary>
    /// Doesn't call `Refresh`: the rows keep what `Start` or the latest event filled in.
    /// </summary>
    public void EnterShow() => entryController?.ShowPanelRoot(PanelStack.BuyDiamond);

    public IEnumerable<BuyDiamondItem> QueryMonthCardItems()
        => goMonthCardBuyItem == null ? Array.Empty<BuyDiamondItem>() : goMonthCardBuyItem.GetComponents<BuyDiamondItem>();

    /// <summary>
    /// Looks at direct children only, in hierarchy order, and skips those without a row component.
    /// </summary>
    public IEnumerable<BuyDiamondItem> QueryDiamondItems()
    {
        if (goGridBuyItems == null) yield break;
        foreach (Transform t in goGridBuyItems.transform)
        {
            var row = t.GetComponent<BuyDiamondItem>();
            if (row != null) yield return row;
        }
    }

    public void Refresh()
    {
        var hub = DataCenter.instance;
        if (goNewbiePosterBtn != null) goNewbiePosterBtn.SetActive(false);
        if (goSuperPosterBtn != null) goSuperPosterBtn.SetActive(false);
        // A missing archive or missing card data counts as 0 days, which shows the offer; with 5
        // days left the offer is hidden and 5 goes into the day text.
        int days = hub.PlayerArchive?.RoleMonthCardData?.MonthDayLeft() ?? 0;
        if (days > 0)
        {
            if (goMonthCardLeft != null) goMonthCardLeft.SetActive(true);
            if (goMonthCardBuyItem != null) goMonthCardBuyItem.SetActive(false);
            if (monthCardLeftLabel != null) monthCardLeftLabel.text = string.Format(Num.Inv, DataMsg.GetLang("TIP_DAY"), days);
        }
        else
        {
            if (goMonthCardBuyItem != null) goMonthCardBuyItem.SetActive(true);
            if (goMonthCardLeft != null) goMonthCardLeft.SetActive(false);
            foreach (var row in QueryMonthCardItems())
            {
                var pay = hub.GetPayData(row.payID);
                if (pay == null) continue;
                row.SetPrice(pay.PriceDisplay);
                row.SetTitle(pay.DisplayName);
                row.SetDesc(pay.DisplayDesc);
            }
        }
        foreach (var row in QueryDiamondItems())
        {
            var pay = hub.GetPayData(row.payID);
            // A row whose pay id has no pay data keeps its current texts.
            if (pay == null) continue;
            row.SetPrice(pay.PriceDisplay);
            row.SetTitle(pay.DisplayName);
            row.SetDesc(pay.DisplayDesc);
            row.SetAmount("x" + DataMsg.Amount(pay.Amount1));
        }
    }

    void OnBuy(GameObject go)
    {
        if (VeskAppUtil.IsPaying) return;
        var row = go.GetComponent<BuyDiamondItem>();
        if (row == null) return;
        // Saved before the call, so the result finds its id even if it arrives during `CallPay`.
        payChecker.SavePayID(row.payID);
        VeskAppUtil.CallPay(row.payID);
    }

    void OnPay(string payID, PayStates state)
    {
        // Results of other screens' payments arrive here too; only a success for the id saved in
        // `OnBuy` goes on to grant.
        if (!payChecker.MatchPayIDAndSuc(payID, state)) return;
        entryController?.ShowConfirmDialog("", DataMsg.GetLang(payID == PayData.PayID7_MonthCard_Y3000 ? "TIP_BUY_MONTH_CARD" : "TIP_BUY_PROP_GOT"));
        DataCenter.instance.AddGoodsByPayID(payID, GoodsReasons.CostCashBuyDiamond);
        SmartPosterItem.UpdatePayHistory(payID);
    }
}
