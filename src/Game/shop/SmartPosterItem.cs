/*
 * Takes a shop poster from display to granted purchase. EnterShow picks one of three widget sets
 * by the poster's skin number and fills it, and a tap on its confirm button goes through TryPay to
 * VeskAppUtil.CallPay. The outcome returns separately through the static OnPayStateChanged event,
 * where payChecker decides whether it concerns this poster before goods are added and the purchase
 * is recorded. The subscription lasts from Start to OnDestroy, so a poster that OnOk has already
 * hidden still handles its result. The static history methods hold no state themselves; they work
 * on the role data in the player archive.
 */
using Engine;

namespace Game;

/// <summary>
/// One poster: shows its item in one of three looks, starts the payment when confirmed and grants the pay product
/// when the payment succeeds. Its statics keep the one-time purchase history of every pay product.
/// </summary>
public sealed class SmartPosterItem : MonoBehaviour
{
    /// <summary>The longest text of the online configuration shown on a button.</summary>
    public const int MaxOutsideTextLength = 24;

    public Action OnOkClicked;
    public Action OnCloseClicked;
    /// <summary>
    /// Set this before EnterShow. TryPay looks the poster up again by this id at tap time, so
    /// changing it while the poster is visible changes what is bought.
    /// </summary>
    public SmartPosterItemIDs PosterID;
    /// <summary>
    /// The three widget sets run in parallel, one per look. Every object and label is null-checked
    /// before use, so a prefab may leave some unassigned.
    /// </summary>
    public GameObject goItemSkinNormal, goOkNormal, goCloseNormal, goFingerNormal;
    public UILabel titleNormal, dscNormal, priceNormal;
    public GameObject goItemSkinCommercial, goOkCommercial, goCloseCommercial, goFingerCommercial;
    public UILabel titleCommercial, dscCommercial, priceCommercial;
    public GameObject goItemSkinMislead, goOkMislead, goCloseMislead, goFingerMislead;
    public UILabel titleMislead, dscMislead, priceMislead;

    readonly PayChecker payChecker = new();
    /// <summary>
    /// Unscaled time at which the delayed close button appears; a negative value means no delay is
    /// pending.
    /// </summary>
    float closeShowAt = -1f;

    public GameObject CurrentGoClose { get; set; }
    public PayChecker PayChecker => payChecker;

    protected override void Start()
    {
        // All three buttons are wired once here, because EnterShow may choose a different look
        // each time it runs.
        foreach (var ok in new[] { goOkNormal, goOkCommercial, goOkMislead })
            if (ok != null) UIEventListener.Get(ok).onClick = _ => OnOk();
        foreach (var close in new[] { goCloseNormal, goCloseCommercial, goCloseMislead })
            if (close != null) UIEventListener.Get(close).onClick = _ => OnClose();
        VeskAppUtil.OnPayStateChanged += OnPayStateChanged;
    }

    /// <summary>
    /// The event is static and would otherwise keep a destroyed poster referenced and go on calling
    /// it.
    /// </summary>
    protected override void OnDestroy() => VeskAppUtil.OnPayStateChanged -= OnPayStateChanged;

    protected override void Update()
    {
        // The delayed close button counts real time, so a poster shown during a pause can still be closed.
        if (closeShowAt >= 0 && Time.unscaledTime >= closeShowAt) OnCloseTimerDone();
    }

    /// <summary>
    /// Can be called again for a new show. An unknown poster id gives skin 0, hence the normal
    /// look, and leaves the title, description and price labels as they were.
    /// </summary>
    public void EnterShow()
    {
        Log.Info("显示海报+" + PosterID);
        var data = GlobalPosterUtils.Instance?.QueryPosterDataByID(PosterID);
        int skin = data?.Skin ?? 0;
        var row = CloudUtil.instance.GetDefaultTriggerData();
        GameObject root, ok, close, finger;
        string key, text;
        // Skins 10 to 12 share the commercial look and differ only further down: 10 has no finger,
        // 11 adds the finger, 12 adds the finger and delays the close button. Skin 20 behaves like
        // 12 in its own look, and any other number falls back to normal.
        switch (skin)
        {
            case 10: case 11: case 12:
                root = goItemSkinCommercial; ok = goOkCommercial; close = goCloseCommercial; finger = goFingerCommercial;
                key = "TIP_BTN_OK"; text = row.BtnTextCommercial;
                break;
            case 20:
                root = goItemSkinMislead; ok = goOkMislead; close = goCloseMislead; finger = goFingerMislead;
                key = "TIP_BTN_RUSH_BUY"; text = row.BtnTextMislead;
                break;
            default:
                root = goItemSkinNormal; ok = goOkNormal; close = goCloseNormal; finger = goFingerNormal;
                key = "TIP_BTN_BUY"; text = row.BtnTextNormal;
                break;
        }
        CurrentGoClose = close;
        // All looks are hidden first so that one left over from an earlier show cannot stay
        // visible beside the new one.
        foreach (var r in new[] { goItemSkinNormal, goItemSkinCommercial, goItemSkinMislead })
            if (r != null) r.SetActive(false);
        if (root != null) root.SetActive(true);
        var okLabel = ok != null ? ok.GetComponentInChildren<UILabel>(true) : null;
        if (okLabel != null)
        {
            // A text from the online configuration wins over the localized one, but is cut to
            // MaxOutsideTextLength.
            if (ExtensionHelper.IsEmptyString(text)) okLabel.text = DataMsg.GetLang(key);
            else okLabel.SetPlainText(CapText(text, MaxOutsideTextLength));
        }
        // OnOk hides the poster without clearing the timer, so a leftover deadline is dropped here
        // before a new one may be set.
        closeShowAt = -1f;
        if (close != null)
        {
            if (skin is 12 or 20)
            {
                close.SetActive(false);
                // Shown at unscaled time 100, the button appears in the first Update at or after
                // 102.
                closeShowAt = Time.unscaledTime + 2f;
            }
            else close.SetActive(true);
        }
        if (finger != null) finger.SetActive(skin is 11 or 12 or 20);
        var pay = data != null ? DataCenter.instance.GetPayData(data.PayID) : null;
        if (pay != null)
        {
            // Product texts go into all three looks, so this step need not know which one is
            // active.
            foreach (var l in new[] { titleNormal, titleCommercial, titleMislead }) if (l != null) l.SetPlainText(pay.DisplayName);
            foreach (var l in new[] { dscNormal, dscCommercial, dscMislead }) if (l != null) l.SetPlainText(pay.DisplayDesc);
            foreach (var l in new[] { priceNormal, priceCommercial, priceMislead }) if (l != null) l.SetPlainText(pay.PriceDisplay);
        }
        gameObject.SetActive(true);
        Log.Info("显示海报-" + PosterID);
    }

    /// <summary>A text from outside the game cut to a length.</summary>
    public static string CapText(string text, int max)
        => string.IsNullOrEmpty(text) || text.Length <= max ? text ?? "" : text.Substring(0, max);

    /// <summary>
    /// Resetting the deadline makes Update call this once per show instead of every frame.
    /// </summary>
    public void OnCloseTimerDone()
    {
        closeShowAt = -1f;
        if (CurrentGoClose != null) CurrentGoClose.SetActive(true);
    }

    /// <summary>
    /// The poster closes whatever TryPay decided, including when it started no payment.
    /// </summary>
    public void OnOk()
    {
        TryPay();
        OnOkClicked?.Invoke();
        gameObject.SetActive(false);
        Log.Info("海报确定" + PosterID);
    }

    public void OnClose()
    {
        closeShowAt = -1f;
        OnCloseClicked?.Invoke();
        gameObject.SetActive(false);
        Log.Info("海报取消" + PosterID);
    }

    /// <summary>
    /// Starts no payment for an unknown or free poster, or while another payment is running.
    /// </summary>
    public void TryPay()
    {
        var data = GlobalPosterUtils.Instance?.QueryPosterDataByID(PosterID);
        if (data == null || data.IsFree)
        {
            Log.Info("计费时未找到海报计费点" + PosterID);
            return;
        }
        // Checked before SavePayID, so a refused tap leaves the remembered pay id untouched.
        if (VeskAppUtil.IsPaying)
        {
            Log.Info("支付中，请勿重复点击..." + PosterID);
            return;
        }
        // The id must be stored before the call, since OnPayStateChanged compares against it and
        // the result could arrive while CallPay is still running.
        payChecker.SavePayID(data.PayID);
        VeskAppUtil.CallPay(data.PayID, data.IsExtPay);
    }

    /// <summary>
    /// Every subscribed poster receives each payment result, so the checker's test has to come
    /// before anything is counted, shown or granted.
    /// </summary>
    void OnPayStateChanged(string payID, PayStates state)
    {
        if (!payChecker.MatchPayIDAndSuc(payID, state)) return;
        var hub = DataCenter.instance;
        var pay = hub.GetPayData(payID);
        AnalyseUtil.CountEventPack1("海报-" + (pay?.Name ?? payID) + "购买成功次数");
        ShowConfirmDialog("", DataMsg.GetLang("TIP_BUY_PROP_GOT"));
        // Goods are added before the history is updated, so listeners told by ChangePayPack find
        // them already granted.
        hub.AddGoodsByPayID(payID, GoodsReasons.CostCashBuyPoster);
        UpdatePayHistory(payID);
    }

    /// <summary>A message in the dialog of the scene the posters were loaded in: the menu's or the battle's.</summary>
    public void ShowConfirmDialog(string title, string content)
    {
        // With no manager or controller the message is dropped silently and the purchase carries
        // on.
        var manager = GlobalPosterUtils.Instance;
        if (manager == null) return;
        var entry = manager.ControllerInEntry;
        if (entry != null) { entry.ShowConfirmDialog(title, content); return; }
        var battle = manager.ControllerInBattle;
        if (battle != null) battle.ShowConfirmDialog(title, content);
    }

    // ---------- purchase history ----------

    /// <summary>Records a bought pay id (the month card adds one card) and announces the pay packs.</summary>
    public static void UpdatePayHistory(string payID)
    {
        var hub = DataCenter.instance;
        var role = hub.PlayerArchive?.RoleData;
        if (role != null)
        {
            // Each id here needs its counterpart in HasBuyHistory; a product added to only one of
            // them is never reported as bought. An id without a case sets no flag.
            switch (payID)
            {
                case PayData.PayID1_Diamod500_Y500: role.PayID1_Diamod500_HasBuy = true; break;
                case PayData.PayID2_Diamod1200_Y1000: role.PayID2_Diamod1200_HasBuy = true; break;
                case PayData.PayID3_Diamod2580_Y2000: role.PayID3_Diamod2580_HasBuy = true; break;
                case PayData.PayID4_Diamod4350_Y2900: role.PayID4_Diamod4350_HasBuy = true; break;
                case PayData.PayID5_Coin68888_Y1000: role.PayID5_Coin68888_HasBuy = true; break;
                case PayData.PayID6_Coin288888_Y2900: role.PayID6_Coin288888_HasBuy = true; break;
                // The flag alone does not make the card count as bought: HasBuyHistory looks at
                // the days left, which is why BuyMonthCard is called too.
                case PayData.PayID7_MonthCard_Y3000: role.PayID7_MonthCard_HasBuy = true; hub.BuyMonthCard(); break;
                case PayData.PayID8_OneKeyReward_Y2000: role.PayID8_OneKeyReward_HasBuy = true; break;
                case PayData.PayID9_Revive_Y500: role.PayID9_Revive_HasBuy = true; break;
                case PayData.PayID10_Newbie_Y10: role.PayID10_Newbie_HasBuy = true; break;
                case PayData.PayID11_Super_Y2900: role.PayID11_Super_HasBuy = true; break;
                case PayData.PayID12_Supply_Y2000: role.PayID12_Supply_HasBuy = true; break;
                case PayData.PayID13_SWeapon_Y1800: role.PayID13_SWeapon_HasBuy = true; break;
                case PayData.PayID14_SMerc_Y2500: role.PayID14_SMerc_HasBuy = true; break;
                case PayData.PayID15_OneKeyMaxLevel_Y1800: role.PayID15_OneKeyMaxLevel_HasBuy = true; break;
                case PayData.PayID16_PT_Y9900: role.PayID16_PT_HasBuy = true; break;
                case PayData.PayID17_Deluxe_Y12800: role.PayID17_Deluxe_HasBuy = true; break;
                case PayData.PayID18_Senior_Y5800: role.PayID18_Senior_HasBuy = true; break;
            }
        }
        // Runs even when there is no role data or the id is unknown.
        hub.ChangePayPack();
    }

    /// <summary>Whether a pay id counts as bought (the month card: while a card has days left).</summary>
    public static bool HasBuyHistory(string payID)
    {
        var hub = DataCenter.instance;
        var role = hub.PlayerArchive?.RoleData;
        if (role == null) return false;
        // The other products read a lasting flag, while the month card can turn false again: 3
        // days left gives true, 0 days or no card data gives false.
        return payID switch
        {
            PayData.PayID1_Diamod500_Y500 => role.PayID1_Diamod500_HasBuy,
            PayData.PayID2_Diamod1200_Y1000 => role.PayID2_Diamod1200_HasBuy,
            PayData.PayID3_Diamod2580_Y2000 => role.PayID3_Diamod2580_HasBuy,
            PayData.PayID4_Diamod4350_Y2900 => role.PayID4_Diamod4350_HasBuy,
            PayData.PayID5_Coin68888_Y1000 => role.PayID5_Coin68888_HasBuy,
            PayData.PayID6_Coin288888_Y2900 => role.PayID6_Coin288888_HasBuy,
            PayData.PayID7_MonthCard_Y3000 => (hub.PlayerArchive.RoleMonthCardData?.MonthDayLeft() ?? 0) > 0,
            PayData.PayID8_OneKeyReward_Y2000 => role.PayID8_OneKeyReward_HasBuy,
            PayData.PayID9_Revive_Y500 => role.PayID9_Revive_HasBuy,
            PayData.PayID10_Newbie_Y10 => role.PayID10_Newbie_HasBuy,
            PayData.PayID11_Super_Y2900 => role.PayID11_Super_HasBuy,
            PayData.PayID12_Supply_Y2000 => role.PayID12_Supply_HasBuy,
            PayData.PayID13_SWeapon_Y1800 => role.PayID13_SWeapon_HasBuy,
            PayData.PayID14_SMerc_Y2500 => role.PayID14_SMerc_HasBuy,
            PayData.PayID15_OneKeyMaxLevel_Y1800 => role.PayID15_OneKeyMaxLevel_HasBuy,
            PayData.PayID16_PT_Y9900 => role.PayID16_PT_HasBuy,
            PayData.PayID17_Deluxe_Y12800 => role.PayID17_Deluxe_HasBuy,
            PayData.PayID18_Senior_Y5800 => role.PayID18_Senior_HasBuy,
            _ => false,
        };
    }

    /// <summary>
    /// The range test relies on the numeric order of the enum. Ids outside it return false without
    /// a lookup, and a member inserted between the two ends is included automatically.
    /// </summary>
    public static bool HasPosterBuy(SmartPosterItemIDs id)
        => id >= SmartPosterItemIDs.PayID3_Diamod2580 && id <= SmartPosterItemIDs.PayID18_Senior
           && HasBuyHistory(SmartPosterItemData.QueryPayID(id));
}
