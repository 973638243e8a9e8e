/*
 * Runs three shop pages, for gift packs, a timed weapon offer and real-money items, together with
 * the row components two of them fill. A row only displays data and reports its click through a
 * delegate; the page behind it decides how to charge. Diamond packs are paid and granted at once,
 * and the weapon offer is handed to the shop panel. Real-money purchases take two steps: the page
 * saves the pay id and starts the payment, then its pay listener grants the goods when a matching
 * success arrives. Pages redraw at once when entered, and otherwise through ReloadWhenSeen.
 */
using Engine;

namespace Game;

/// <summary>One real-money row: pay product, price, amount, title, description and a buy button.</summary>
public class BuyDiamondItem : MonoBehaviour
{
    public delegate void BuyBtnDelegate(GameObject item);

    public BuyBtnDelegate OnBuyBtnClick;
    /// <summary>
    /// Key of the pay data: the page looks up price and title with it and starts the payment with
    /// it.
    /// </summary>
    public string payID = "0";
    public UILabel priceLabel, amountLabel, titleLabel, descLabel;
    public GameObject goBuyBtn;

    protected override void Start()
    {
        // The delegate is read at click time, so the page may assign it after this has run.
        if (goBuyBtn != null) UIEventListener.Get(goBuyBtn).onClick = _ => OnBuyBtnClick?.Invoke(gameObject);
    }

    public void SetPrice(string s) { if (priceLabel != null) priceLabel.text = s; }
    public void SetAmount(string s) { if (amountLabel != null) amountLabel.text = s; }
    public void SetTitle(string s) { if (titleLabel != null) titleLabel.text = s; }
    public void SetDesc(string s) { if (descLabel != null) descLabel.text = s; }
}

/// <summary>One gift pack row of the pack page.</summary>
public class PackGridItem : MonoBehaviour
{
    public delegate void BuyBtnDelegate(GameObject item);

    public BuyBtnDelegate OnBuyBtnClick;
    public UISprite spirteCover;
    public UILabel nameLabel;
    public GameObject goDiamondPrice;
    public UILabel diamondPriceLabel;
    public UILabel cashPriceLabel;
    public UILabel dsp1Label, dsp2Label, dsp3Label, dsp4Label, dsp5Label, dsp6Label;
    public GameObject goBuyBtn;
    /// <summary>
    /// Set by the page when it binds the row; while it is null, Refresh leaves the row as it is and
    /// a click buys nothing.
    /// </summary>
    [NonSerialized] public PackData packData;

    protected override void Start()
    {
        if (goBuyBtn != null) UIEventListener.Get(goBuyBtn).onClick = _ => OnBuyBtnClick?.Invoke(gameObject);
    }

    public void Refresh()
    {
        var p = packData;
        if (p == null) return;
        var hub = DataCenter.instance;
        if (spirteCover != null) spirteCover.spriteName = p.Sprite;
        if (nameLabel != null) nameLabel.text = p.Name;
        var lines = new[] { dsp1Label, dsp2Label, dsp3Label, dsp4Label, dsp5Label, dsp6Label };
        // Six empty entries stand in when a cash pack has no pay data, so the loop below hides the
        // six description lines instead of failing.
        var rewards = new (string id, int amount)[6];
        if (p.IsCashPay)
        {
            if (goDiamondPrice != null) goDiamondPrice.SetActive(false);
            // A cash pack takes its price and contents from the pay record, not from the pack's
            // own item columns.
            var pay = hub.GetPayData(p.PayID);
            if (cashPriceLabel != null) cashPriceLabel.text = pay?.PriceDisplay ?? "";
            if (pay != null)
                rewards = new[] { (pay.RewardID1, pay.Amount1), (pay.RewardID2, pay.Amount2), (pay.RewardID3, pay.Amount3),
                                  (pay.RewardID4, pay.Amount4), (pay.RewardID5, pay.Amount5), (pay.RewardID6, pay.Amount6) };
        }
        else
        {
            if (goDiamondPrice != null) goDiamondPrice.SetActive(true);
            if (diamondPriceLabel != null) diamondPriceLabel.text = " x" + DataMsg.Amount(p.Price);
            if (cashPriceLabel != null) cashPriceLabel.text = DataMsg.GetLang("TIP_BTN_BUY");
            rewards = new[] { (p.Item1, p.Item1Amount), (p.Item2, p.Item2Amount), (p.Item3, p.Item3Amount),
                              (p.Item4, p.Item4Amount), (p.Item5, p.Item5Amount), (p.Item6, p.Item6Amount) };
        }
        // Labels are switched off as well as on, because the row may have shown a pack with more
        // goods before. A pack with two filled slots shows lines one and two and hides the other
        // four.
        for (int i = 0; i < 6; i++)
        {
            var l = lines[i];
            if (l == null) continue;
            var (id, amount) = rewards[i];
            bool show = amount != 0 && !string.IsNullOrEmpty(id);
            l.gameObject.SetActive(show);
            if (show) l.text = hub.QueryNameByID(id) + " x" + DataMsg.Amount(amount);
        }
    }
}

/// <summary>The pack page: gift packs for diamonds or real money.</summary>
public class ShopPack : ShopCategoryBase
{
    public GameObject goPack, goPackTemp;
    public GameObject goPackContent;
    [NonSerialized] public System.Numerics.Vector3 packContentPoint;
    /// <summary>
    /// Remembers which payment this page started, so that OnPay can tell it from payments begun
    /// elsewhere.
    /// </summary>
    readonly PayChecker payChecker = new();
    ReuseGrid reuseGrid;
    /// <summary>
    /// True once Start has subscribed to the pay event; OnDestroy may come without Start having
    /// run.
    /// </summary>
    bool listening;

    public PayChecker Checker => payChecker;

    protected override void Awake()
    {
        base.Awake();
        // World position of the content before any scrolling, which EnterShow passes to
        // ResetScroll.
        if (goPackContent != null) packContentPoint = goPackContent.transform.position;
        reuseGrid = new ReuseGrid
        {
            GridRoot = goPack, ItemTemplate = goPackTemp, OnItemDataSave = BindRow,
            OnItemRefresh = row => row.GetComponent<PackGridItem>()?.Refresh(),
        };
        // Subscribed in Awake, after the grid is made, so price changes reach the rows before the
        // page is first entered. OnDestroy has to remove it, or the hub would keep calling a
        // destroyed page.
        DataCenter.instance.OnAppStorePriceChanged += OnPrices;
    }

    protected override void Start()
    {
        VeskAppUtil.OnPayStateChanged += OnPay;
        listening = true;
    }

    protected override void OnDestroy()
    {
        DataCenter.instance.OnAppStorePriceChanged -= OnPrices;
        if (listening) VeskAppUtil.OnPayStateChanged -= OnPay;
    }

    /// <summary>
    /// Only redraws existing rows; the choice of packs is left to BuildList.
    /// </summary>
    void OnPrices() => reuseGrid?.RefreshItems();

    public override void EnterShow()
    {
        base.EnterShow();
        ResetScroll(goPackContent, packContentPoint);
        ReloadNow(BuildList);
        Log.Info("显示礼包");
    }

    /// <summary>Rebuilds the list: now while the page is on the screen, else in a later frame.</summary>
    public void LoadPack() => ReloadWhenSeen(BuildList);

    void BuildList()
    {
        if (reuseGrid == null) return;
        reuseGrid.StartGrid();
        foreach (var p in DataCenter.instance.PackDatas.Values)
        {
            // This pack is listed only where the payment side supports its price.
            if (p.PayID == PayData.PayID10_Newbie_Y10 && !VeskAppUtil.GetSupport10Penny()) continue;
            // These two packs leave the list once bought; other packs stay whatever the history
            // says.
            if ((p.PayID == PayData.PayID10_Newbie_Y10 || p.PayID == PayData.PayID7_MonthCard_Y3000) && SmartPosterItem.HasBuyHistory(p.PayID)) continue;
            reuseGrid.UpdateItem(p.ID);
        }
        reuseGrid.EndGrid();
    }

    void BindRow(GameObject row, string key)
    {
        var cell = row.GetComponent<PackGridItem>();
        if (cell != null)
        {
            // A key that is no longer in the table clears the data, so the row can't sell the pack
            // it held before.
            cell.packData = DataCenter.instance.PackDatas.TryGetValue(key, out var p) ? p : null;
            cell.OnBuyBtnClick = OnBuy;
        }
        row.name = key;
    }

    void OnBuy(GameObject go)
    {
        var p = go.GetComponent<PackGridItem>()?.packData;
        if (p == null) return;
        var hub = DataCenter.instance;
        if (!p.IsCashPay)
        {
            var a = hub.PlayerArchive;
            // Checked before anything is charged or granted; a missing archive is treated like too
            // few diamonds.
            if (a == null || a.Diamond < p.Price)
            {
                AnalyseUtil.CountEvent("商店静态礼包", p.NamePlain + "购买失败");
                EntryController?.ShowConfirmDialog("", DataMsg.GetLang("TIP_BUY_FAIL_DIAMOND1"));
                return;
            }
            AnalyseUtil.CountEvent("商店静态礼包", p.NamePlain + "购买成功");
            hub.CostGoods(PropData.PropIDDiamond, p.Price, GoodsCostReasons.PackBuy);
            // Empty slots are skipped. A pack with Item1 and Item3 filled leads to two AddGoods
            // calls, each with its own slot's amount.
            foreach (var (id, amount) in new[] { (p.Item1, p.Item1Amount), (p.Item2, p.Item2Amount), (p.Item3, p.Item3Amount),
                                                 (p.Item4, p.Item4Amount), (p.Item5, p.Item5Amount), (p.Item6, p.Item6Amount) })
                if (!string.IsNullOrEmpty(id)) hub.AddGoods(id, amount, GoodsReasons.CostDiamondBuyPack);
            // Called after the charge and all grants, so whoever reacts to it finds the finished
            // state.
            hub.ChangeStatus();
            EntryController?.ShowConfirmDialog("", DataMsg.GetLang("TIP_BUY_SUCC1"));
            return;
        }
        // A second click during a payment would overwrite the saved pay id and the first result
        // would no longer match.
        if (VeskAppUtil.IsPaying) return;
        // Must come before CallPay, since OnPay compares the result with this saved id.
        payChecker.SavePayID(p.PayID);
        AnalyseUtil.CountEvent("商店静态礼包", (hub.GetPayData(p.PayID)?.Name ?? p.PayID) + "尝试购买");
        VeskAppUtil.CallPay(p.PayID);
    }

    /// <summary>
    /// Receives results of payments from other pages too; the checker lets through only a success
    /// for the id saved here. The goods are granted even when there is no entry controller to show
    /// the message.
    /// </summary>
    void OnPay(string payID, PayStates state)
    {
        if (!payChecker.MatchPayIDAndSuc(payID, state)) return;
        var hub = DataCenter.instance;
        EntryController?.ShowConfirmDialog("", DataMsg.GetLang("TIP_BUY_PROP_GOT"));
        hub.AddGoodsByPayID(payID, GoodsReasons.CostCashBuyPack);
        SmartPosterItem.UpdatePayHistory(payID);
        AnalyseUtil.CountEvent("商店静态礼包", (hub.GetPayData(payID)?.Name ?? payID) + "购买成功");
    }
}

/// <summary>The hot-sell page: one discounted weapon that changes every twelve hours.</summary>
public class ShopHotSell : ShopCategoryBase
{
    public WeaponGridItem weaponItem;
    public UILabel coolDownLabel;
    public GameObject goWeaponDetail;
    public UILabel labelBuy;
    public float timeJumpInterval = 1f;
    /// <summary>
    /// Length of one offer in seconds: 43200 / 3600 = 12 hours.
    /// </summary>
    public int weaponJumpInterval = 43200;

    protected override void Awake()
    {
        base.Awake();
        // Ticks in real time from Awake on, so an offer can run out and be replaced without the
        // page being entered.
        InvokeRepeatingRealtime(() => RefreshCountDown(), 0.001f, timeJumpInterval);
    }

    protected override void Start() => LoadDatas();

    public override void EnterShow()
    {
        base.EnterShow();
        // Goes before the draw, so an expired offer is replaced first and the old weapon isn't
        // drawn.
        RefreshCountDown();
        ReloadNow(DrawOffer);
    }

    /// <summary>Seconds left of the current offer; an offer past its time moves on by one row starting now.</summary>
    public int RefreshCountDown()
    {
        var role = DataCenter.instance.PlayerArchive?.RoleData;
        if (role == null) return 0;
        long now = DataCenter.SecondsSince();
        // A role without a stamp starts a full period now.
        if (role.HotSellReadyTime <= 0) role.HotSellReadyTime = DataCenter.ClampToInt(now);
        long elapsed = now - role.HotSellReadyTime;
        // After 40000 seconds, 43200 - 40000 = 3200 are left; at exactly 43200 this gives 0 and
        // the block below starts the next offer.
        int left = elapsed < weaponJumpInterval ? DataCenter.ClampToInt(weaponJumpInterval - elapsed) : 0;
        if (elapsed >= weaponJumpInterval)
        {
            Log.Info("倒计时结束，更换武器！");
            // Moves on once however long the absence was: after 100000 seconds, over two periods,
            // the count still rises by one and the new offer gets its full 43200 seconds.
            role.HotSellCount++;
            role.HotSellReadyTime = DataCenter.ClampToInt(now);
            left = weaponJumpInterval;
            // Drawn after the count and stamp have changed, so the offer is looked up with the new
            // state.
            DrawWeapon();
        }
        if (coolDownLabel != null)
            coolDownLabel.text = string.Format(Num.Inv, DataMsg.GetLang("TIP_DISCOUNT"), ExtensionHelper.FormatSecondsHMS(left));
        return left;
    }

    /// <summary>Brings the offer up to date; it is drawn now while the page is on the screen, else in a later frame.</summary>
    public void LoadDatas()
    {
        RefreshCountDown();
        ReloadWhenSeen(DrawOffer);
    }

    void DrawOffer()
    {
        DrawWeapon();
        if (labelBuy != null) labelBuy.text = CloudUtil.instance.GetDefaultTriggerData().GetBtnTextHotSellBuy();
    }

    void DrawWeapon()
    {
        var offer = DataCenter.instance.GetDefaultHotSellData();
        if (offer == null || weaponItem == null) return;
        // The item is reused from offer to offer, so data and both click handlers are set again
        // before it is refreshed.
        weaponItem.dataArchive = null;
        weaponItem.weaponStarData = DataCenter.instance.GetWeaponStarData(offer.PropID);
        weaponItem.OnBuyBtnClick = OnBuy;
        weaponItem.OnDetailBtnClick = go => OpenWeaponDetail(goWeaponDetail, go.GetComponent<WeaponGridItem>()?.weaponStarData);
        weaponItem.RefreshInHotSell(offer.Discount);
    }

    /// <summary>The offer's price: the shop price times the discount, rounded down.</summary>
    public static int OfferPrice(int price, float discount) => (int)MathF.Floor(discount * price);

    void OnBuy(GameObject go)
    {
        var star = go.GetComponent<WeaponGridItem>()?.weaponStarData;
        // The discount is read again at the click, while the weapon comes from the item itself. A
        // weapon without a shop entry has no base price or currency, so nothing is bought.
        var offer = DataCenter.instance.GetDefaultHotSellData();
        if (star == null || offer == null) return;
        var shop = DataCenter.instance.GetShopWeapon(star.WeaponID);
        if (shop == null) return;
        Shop?.BuyGoods(shop.PriceType, OfferPrice(shop.Price, offer.Discount), PanelShop.EquipTypes.EquipWeapon, star.WeaponID, 1);
    }
}

/// <summary>The item page: real-money products whose pay ids are set on its rows.</summary>
public class ShopMagic : ShopCategoryBase
{
    public GameObject goGontainerBuyItems;
    readonly PayChecker payChecker = new();
    bool listening;

    protected override void Awake()
    {
        base.Awake();
        // The three events change texts on the rows. They share one named method, so OnDestroy can
        // remove exactly what was added here.
        DataCenter.instance.OnPayChanged += RefreshWhenSeen;
        DataCenter.instance.OnAppStorePriceChanged += RefreshWhenSeen;
        Localization.LanguageChanged += RefreshWhenSeen;
    }

    protected override void Start()
    {
        VeskAppUtil.OnPayStateChanged += OnPay;
        listening = true;
        // Only rows already under the container get the handler; one added later would need it
        // assigned.
        foreach (var row in Rows()) row.OnBuyBtnClick = OnBuy;
        RefreshWhenSeen();
    }

    void RefreshWhenSeen() => ReloadWhenSeen(RefreshItems);

    protected override void OnDestroy()
    {
        DataCenter.instance.OnPayChanged -= RefreshWhenSeen;
        DataCenter.instance.OnAppStorePriceChanged -= RefreshWhenSeen;
        Localization.LanguageChanged -= RefreshWhenSeen;
        if (listening) VeskAppUtil.OnPayStateChanged -= OnPay;
    }

    /// <summary>
    /// Walks the container's direct children at each call and passes over those without the row
    /// component; without a container it yields nothing.
    /// </summary>
    IEnumerable<BuyDiamondItem> Rows()
    {
        if (goGontainerBuyItems == null) yield break;
        foreach (Transform t in goGontainerBuyItems.transform)
        {
            var row = t.GetComponent<BuyDiamondItem>();
            if (row != null) yield return row;
        }
    }

    public override void EnterShow()
    {
        base.EnterShow();
        ReloadNow(RefreshItems);
    }

    public void RefreshItems()
    {
        foreach (var row in Rows())
        {
            var pay = DataCenter.instance.GetPayData(row.payID);
            // A row with an unknown pay id keeps its texts and doesn't stop the others from
            // updating.
            if (pay == null) continue;
            row.SetPrice(pay.PriceDisplay);
            row.SetTitle(pay.DisplayName);
            row.SetAmount("x" + DataMsg.Amount(pay.Amount1));
        }
    }

    void OnBuy(GameObject go)
    {
        // Same guard and order as on the pack page: no new payment while one runs, and the id is
        // saved before the call.
        if (VeskAppUtil.IsPaying) return;
        var row = go.GetComponent<BuyDiamondItem>();
        if (row == null) return;
        payChecker.SavePayID(row.payID);
        VeskAppUtil.CallPay(row.payID);
    }

    void OnPay(string payID, PayStates state)
    {
        if (!payChecker.MatchPayIDAndSuc(payID, state)) return;
        EntryController?.ShowConfirmDialog("", DataMsg.GetLang("TIP_BUY_PROP_GOT"));
        DataCenter.instance.AddGoodsByPayID(payID, GoodsReasons.CostCashBuyMagic);
        // Records the purchase after the grant, so poster and pack choices that ask for the buy
        // history can take it into account.
        SmartPosterItem.UpdatePayHistory(payID);
    }
}
