/*
 * Runs the card flip after a won battle, from covered cards to reward and buy-all offer. EnterShow
 * covers the cards; OnCardItemClicked draws one row, deals its rewards, grants the picked one and
 * starts the reveal timer. Update counts that down, OnRevealTimerDone uncovers the rest, and
 * ShowPayContent sets up the offer. The caller sets OnOkClicked and OnCloseClicked before
 * EnterShow and gets control back through them. A purchase result arrives separately through
 * VeskAppUtil.OnPayStateChanged, possibly after the panel was hidden.
 */
using Engine;

namespace Game;

/// <summary>One card of the after-win card flip.</summary>
public class ChooseCardItem : MonoBehaviour
{
    public GameObject goMask;
    public UISprite awardSprite;
    public UILabel awardNameLabel, awardAmountLabel;
    public GameObject goAwardDraw;
    public bool IsVip;
    [NonSerialized] public RewardData CardData;
    /// <summary>The reward was granted to the player (picked, or bought with the offer).</summary>
    [NonSerialized] public bool IsGranted;

    /// <summary>
    /// A card without data when Start runs covers itself; one already dealt is left as it is.
    /// </summary>
    protected override void Start() { if (CardData == null) Close(); }

    public void Refresh()
    {
        if (CardData == null) return;
        DataCenter.instance.QueryGoodsInfo(CardData.goodsID, out var sprite, out var name, out _);
        if (awardSprite != null) awardSprite.spriteName = sprite;
        if (awardNameLabel != null) awardNameLabel.text = name;
        if (awardAmountLabel != null) awardAmountLabel.text = "x" + DataMsg.Amount(CardData.amount);   // grouped like every amount
    }

    /// <summary>
    /// Uncovers the card with its drawn mark and grants the reward. IsGranted blocks a second grant
    /// if the card is opened again.
    /// </summary>
    public void OpenDraw()
    {
        goMask?.SetActive(false);
        goAwardDraw?.SetActive(true);
        if (CardData == null || IsGranted) return;
        if (DataCenter.instance.QueryGoodsInfo(CardData.goodsID, out _, out _, out _) == GoodsTypes.Unknown)
        {
            // A card-draw row naming goods the tables do not know grants nothing for that card.
            Log.Info("翻牌奖励物品未知，跳过：" + CardData.goodsID);
            return;
        }
        IsGranted = true;
        DataCenter.instance.AddGoods(CardData.goodsID, CardData.amount, GoodsReasons.ChooseCardReward);
    }

    /// <summary>
    /// Shows the face only; unlike OpenDraw it grants nothing.
    /// </summary>
    public void OpenShow()
    {
        goMask?.SetActive(false);
        goAwardDraw?.SetActive(false);
    }

    public void Close()
    {
        goMask?.SetActive(true);
        goAwardDraw?.SetActive(false);
    }
}

/// <summary>
/// The card flip after a won battle: eight covered cards, one the VIP card. The picked card's reward is granted at
/// once; a second later every card is shown and the buy-all offer (pay product "2008") grants the others.
/// </summary>
public class PanelChooseCard : MonoBehaviour
{
    public const string BuyAllPayID = "2008";
    public const float RevealDelay = 1f;
    public const float CloseDelay = 2f;

    public delegate void BtnDelegate();
    [NonSerialized] public BtnDelegate OnOkClicked, OnCloseClicked;

    public GameObject goItemSkinNormal, goItemSkinCommercial, goItemSkinMislead;
    public GameObject goOkNormal, goOkCommercial, goOkMislead;
    public GameObject goCloseNormal, goCloseCommercial, goCloseMislead;
    public GameObject goFingerNormal, goFingerCommercial, goFingerMislead;
    public UILabel titleNormal, titleCommercial, titleMislead, dscNormal, dscCommercial, dscMislead, priceNormal, priceCommercial, priceMislead;
    public GameObject goBgClose;
    public GameObject goChooseCardTip, goChooseErrorTip;
    public List<ChooseCardItem> cardItems = new();
    /// <summary>
    /// Null until a card is picked; after that further clicks are ignored, and the reveal and the
    /// purchase skip this card.
    /// </summary>
    [NonSerialized] public ChooseCardItem ItemSelected;
    [NonSerialized] public GameObject CurrentGoClose;
    readonly PayChecker payChecker = new();
    /// <summary>
    /// Seconds left. A timer runs only while its value is above 0, so a finished one stops by
    /// itself.
    /// </summary>
    float revealLeft = -1f, closeLeft = -1f;
    bool bound;

    public PayChecker PayChecker => payChecker;

    protected override void Start() => Bind();

    /// <summary>
    /// Called from both Start and EnterShow, whichever comes first. The flag prevents a second
    /// subscription, which would handle each purchase twice.
    /// </summary>
    void Bind()
    {
        if (bound) return;
        bound = true;
        foreach (var b in new[] { goOkNormal, goOkCommercial, goOkMislead }) if (b != null) UIEventListener.Get(b).onClick = _ => OnOk();
        foreach (var b in new[] { goCloseNormal, goCloseCommercial, goCloseMislead }) if (b != null) UIEventListener.Get(b).onClick = _ => OnClose();
        foreach (var c in cardItems) if (c != null) { var card = c; UIEventListener.Get(c.gameObject).onClick = _ => OnCardItemClicked(card); }
        VeskAppUtil.OnPayStateChanged += OnPayStateChanged;
    }

    /// <summary>
    /// The event outlives the panel and would keep calling it, so the subscription has to end here.
    /// </summary>
    protected override void OnDestroy() { if (bound) VeskAppUtil.OnPayStateChanged -= OnPayStateChanged; }

    void SetBgCollider(bool on)
    {
        var s = goBgClose?.GetComponent<UISprite>();
        if (s != null) s.collider = on;
    }

    public void EnterShow()
    {
        Log.Info("显示抽卡+");
        Bind();
        goItemSkinNormal?.SetActive(false);
        goItemSkinCommercial?.SetActive(false);
        goItemSkinMislead?.SetActive(false);
        goChooseCardTip?.SetActive(true);
        goChooseErrorTip?.SetActive(false);
        SetBgCollider(false);
        foreach (var c in cardItems) c?.Close();
        gameObject.SetActive(true);
        Log.Info("显示抽卡-");
        if (cardItems.Count == 0 || DataCenter.instance.ChooseCardDatas.Count == 0)
        {
            // Nothing to deal: the flip closes and the win panel shows.
            Log.Info("抽卡内容为空，跳过抽卡");
            CloseWith(OnCloseClicked);
        }
    }

    /// <summary>
    /// Hides the panel before handing control back; without a handler it just stays hidden.
    /// </summary>
    void CloseWith(BtnDelegate handler)
    {
        gameObject.SetActive(false);
        handler?.Invoke();
    }

    public void OnCardItemClicked(ChooseCardItem card)
    {
        if (ItemSelected != null || card == null) return;
        // The VIP card needs at least one day left on the month card, and missing data counts as 0
        // days. The refusal returns before ItemSelected is set, so another card can still be
        // picked.
        if (card.IsVip && (DataCenter.instance.PlayerArchive?.RoleMonthCardData?.MonthDayLeft() ?? 0) <= 0)
        {
            goChooseErrorTip?.SetActive(true);
            GlobalPosterUtils.RunPosterSet(SmartPosterSetIDs.S7_FlipCard_Enter, true);
            return;
        }
        if (card.IsVip) Log.Info("选中VIP卡片！");
        var row = DataCenter.instance.GetRandomChooseCardData();
        // Without a row the flip ends as if closed, and nothing is granted.
        if (row == null) { CloseWith(OnCloseClicked); return; }

        var others = new List<ChooseCardItem>();
        var rewards = new List<RewardData>();
        // Each case must yield as many rewards as there are cards in others. With eight cards, a
        // VIP pick leaves seven for one draw reward plus six fills; a normal pick gives the VIP
        // card its own reward and leaves six for the six fills.
        if (card.IsVip)
        {
            card.CardData = Reward(row.VipPropID, row.VipAmount);
            foreach (var c in cardItems) if (c != null && c != card) others.Add(c);
            rewards.Add(Reward(row.DrawPropID, row.DrawAmount));
        }
        else
        {
            card.CardData = Reward(row.DrawPropID, row.DrawAmount);
            foreach (var c in cardItems)
            {
                if (c == null || c == card) continue;
                if (c.IsVip) { c.CardData = Reward(row.NoVipPropID, row.NoVipAmount); c.Refresh(); }
                else others.Add(c);
            }
        }
        for (int n = 1; n <= 6; n++) rewards.Add(Reward(row.FillPropID(n), row.FillAmount(n)));
        card.Refresh();
        RefreshOtherItems(others, rewards);
        // Set before the timer is armed, so OnRevealTimerDone knows which card to leave alone.
        ItemSelected = card;
        card.OpenDraw();
        revealLeft = RevealDelay;
    }

    static RewardData Reward(string id, int amount) => RewardData.Of(id ?? "", amount);

    /// <summary>Deals <paramref name="rewards"/> to <paramref name="others"/>: each reward is inserted at a random
    /// position before the ones already dealt, so the first reward always lands on the last card.</summary>
    public static List<RewardData> Deal(List<RewardData> rewards)
    {
        var dealt = new List<RewardData>();
        // Dealing A, B, C gives B, A after two steps, then C, B, A or B, C, A: the index stays
        // below the count, so nothing is inserted at the end.
        foreach (var r in rewards) dealt.Insert(dealt.Count == 0 ? 0 : Rand.Range(0, dealt.Count), r);
        return dealt;
    }

    public static void RefreshOtherItems(List<ChooseCardItem> others, List<RewardData> rewards)
    {
        var dealt = Deal(rewards);
        // An uneven deal is dropped as a whole and the other cards keep the data they had. The
        // picked card still gets its reward, since OnCardItemClicked carries on.
        if (others.Count != dealt.Count)
        {
            Log.Info("卡片数量和奖品数量不匹配错误！" + others.Count.ToString(Num.Inv) + "/" + dealt.Count.ToString(Num.Inv));
            return;
        }
        for (int i = 0; i < others.Count; i++)
        {
            others[i].CardData = dealt[i];
            others[i].Refresh();
        }
    }

    /// <summary>
    /// The reveal is handled first, so a close delay armed by it starts counting in the same frame.
    /// </summary>
    protected override void Update()
    {
        if (revealLeft > 0f)
        {
            revealLeft -= Time.deltaTime;
            if (revealLeft <= 0f) OnRevealTimerDone();
        }
        if (closeLeft > 0f)
        {
            closeLeft -= Time.deltaTime;
            if (closeLeft <= 0f) OnCloseTimerDone();
        }
    }

    void OnRevealTimerDone()
    {
        foreach (var c in cardItems) if (c != null && c != ItemSelected) c.OpenShow();
        goChooseCardTip?.SetActive(false);
        SetBgCollider(true);
        ShowPayContent();
    }

    public void OnCloseTimerDone() => CurrentGoClose?.SetActive(true);

    /// <summary>
    /// Maps the configured skin number to one set of objects: 10, 11 and 12 share the commercial
    /// set, 20 uses the mislead set, and other values fall back to the normal one. All three roots
    /// are switched off first so that no two show together.
    /// </summary>
    public void ShowPayContent()
    {
        var trigger = CloudUtil.instance.GetDefaultTriggerData();
        int skin = trigger.PayID8_OneKeyReward_Skin;
        GameObject root, ok, close, finger;
        string key, over;
        switch (skin)
        {
            case 10: case 11: case 12:
                root = goItemSkinCommercial; ok = goOkCommercial; close = goCloseCommercial; finger = goFingerCommercial;
                key = "TIP_BTN_OK"; over = trigger.BtnTextCommercial; break;
            case 20:
                root = goItemSkinMislead; ok = goOkMislead; close = goCloseMislead; finger = goFingerMislead;
                key = "TIP_BTN_RUSH_BUY"; over = trigger.BtnTextMislead; break;
            default:
                root = goItemSkinNormal; ok = goOkNormal; close = goCloseNormal; finger = goFingerNormal;
                key = "TIP_BTN_BUY"; over = trigger.BtnTextNormal; break;
        }
        goItemSkinNormal?.SetActive(false);
        goItemSkinCommercial?.SetActive(false);
        goItemSkinMislead?.SetActive(false);
        root?.SetActive(true);
        var okLabel = ok?.GetComponentInChildren<UILabel>(true);
        // A configured button text wins over the language table.
        if (okLabel != null) okLabel.text = ExtensionHelper.IsEmptyString(over) ? DataMsg.GetLang(key) : over;
        if (close != null)
        {
            // Skins 12 and 20 hold the close button back for CloseDelay seconds, until
            // OnCloseTimerDone shows it; the others have it at once.
            bool delayed = skin == 12 || skin == 20;
            close.SetActive(!delayed);
            if (delayed) closeLeft = CloseDelay;
        }
        CurrentGoClose = close;
        finger?.SetActive(skin == 11 || skin == 12 || skin == 20);
        var pay = DataCenter.instance.GetPayData(BuyAllPayID);
        if (pay == null) return;
        foreach (var l in new[] { titleNormal, titleCommercial, titleMislead }) if (l != null) l.text = pay.DisplayName;
        foreach (var l in new[] { dscNormal, dscCommercial, dscMislead }) if (l != null) l.text = pay.DisplayDesc;
        foreach (var l in new[] { priceNormal, priceCommercial, priceMislead }) if (l != null) l.text = pay.PriceDisplay;
    }

    public void OnOk()
    {
        // The ID is saved before the payment starts, so even an immediate result can be matched.
        // While another payment is running no new one starts, but the panel closes all the same.
        if (!VeskAppUtil.IsPaying)
        {
            payChecker.SavePayID(BuyAllPayID);
            VeskAppUtil.CallPay(BuyAllPayID);
        }
        OnOkClicked?.Invoke();
        gameObject.SetActive(false);
        Log.Info("一键购买确定");
    }

    /// <summary>
    /// Gives up the offer only; the picked card's reward was granted earlier and stays.
    /// </summary>
    public void OnClose()
    {
        OnCloseClicked?.Invoke();
        gameObject.SetActive(false);
        Log.Info("一键购买取消");
    }

    public void OnPayStateChanged(string payID, PayStates state)
    {
        if (!payChecker.MatchPayIDAndSuc(payID, state)) return;
        var hub = DataCenter.instance;
        var pay = hub.GetPayData(payID);
        AnalyseUtil.CountEventPack1("抽卡-" + (pay?.Name ?? payID) + "购买成功次数");
        BattleUIController.instance?.ShowConfirmDialog("", DataMsg.GetLang("TIP_BUY_PROP_GOT"));
        // The picked card was granted on the click, so only the others are opened and granted
        // here.
        foreach (var c in cardItems) if (c != null && c != ItemSelected) c.OpenDraw();
        hub.AddGoodsByPayID(payID, GoodsReasons.CostCashBuyPoster);
        SmartPosterItem.UpdatePayHistory(payID);
    }
}
