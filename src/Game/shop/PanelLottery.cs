/*
 * Runs the lottery screen with its single draw, its ten-item draw and the countdown to the next
 * free single draw. Both draws follow one path: check the price or the free state, pick a prize
 * row, look up its boxes, spend, add the fixed goods, then open the boxes in OpenAndGrant and list
 * the result in ShowDrops. The free state is worked out from SingleTime in the player's lottery
 * record and freeLotteryInterval, which OnDataLoaded must have set first. Two repeating timers
 * started in Start keep the countdown and the badge up to date.
 */
using Engine;

namespace Game;

/// <summary>The lottery screen: a single draw that is free once per interval and paid otherwise, and a ten-item
/// advanced draw. A draw picks its prize row and checks its boxes before anything is spent, so a broken pool
/// costs the player nothing.</summary>
public class PanelLottery : MonoBehaviour, IEntryPanel
{
    public GameObject backBtn;
    public GameObject singleBtn;
    public GameObject advBtn;
    public UILabel coolDownLabel;
    public UILabel singlePriceLabel;
    public GameObject singleFreeTip;
    public UILabel advPriceLabel;
    public RewardDialog rewardDialog;
    public float singleBtnInterval = 1f;
    public float mainInterval = 30f;

    /// <summary>
    /// Seconds between free draws, taken from the Single row's Time in minutes: 1440 becomes 86400.
    /// It is 0 until the data is loaded, and also when the row is missing.
    /// </summary>
    [NonSerialized] public int freeLotteryInterval;
    /// <summary>
    /// Gate for the countdown labels. EnterShow and a free draw open it, reaching the free state or
    /// going back closes it, and RefreshCountDown does nothing while it is closed.
    /// </summary>
    [NonSerialized] public bool cdRefreshEnable;
    [NonSerialized] public EntryUIController entryController;
    readonly List<RewardData> rewardDrops = new();

    public IReadOnlyList<RewardData> RewardDrops => rewardDrops;

    public bool HandlesPanel(PanelStack panel) => panel == PanelStack.Lottery;
    public void EnterShowPanel(PanelStack panel) => EnterShow();

    protected override void Awake()
    {
        entryController = GetComponent<EntryUIController>();
        DataCenter.instance.OnDataLoaded += OnDataLoaded;
        // Covers a panel created after the data was loaded, which would otherwise wait for an
        // event that has already been raised.
        if (DataCenter.instance.IsDataLoaded) OnDataLoaded();
        PanelMain.LotteryHasNew = () => IsFreeLottery();
    }

    protected override void OnDestroy()
    {
        DataCenter.instance.OnDataLoaded -= OnDataLoaded;
        if (PanelMain.LotteryHasNew != null && PanelMain.LotteryHasNew.Target == this) PanelMain.LotteryHasNew = null;
    }

    protected override void Start()
    {
        Bind(backBtn, OnBack);
        Bind(singleBtn, DrawSingle);
        Bind(advBtn, DrawAdv);
        InvokeRepeatingRealtime(RefreshCountDown, 0.001f, singleBtnInterval);
        InvokeRepeatingRealtime(RefreshBadge, 0.001f, mainInterval);
    }

    static void Bind(GameObject go, Action a) { if (go != null) UIEventListener.Get(go).onClick = _ => a(); }

    void OnDataLoaded()
    {
        var row = DataCenter.instance.GetLotteryData(LotteryTypes.Single);
        freeLotteryInterval = row != null ? row.Time * 60 : 0;
    }

    public void EnterShow()
    {
        entryController?.ShowPanelRoot(PanelStack.Lottery);
        cdRefreshEnable = true;
        RefreshCountDown();
        var adv = DataCenter.instance.GetLotteryData(LotteryTypes.Advanced);
        if (advPriceLabel != null && adv != null) advPriceLabel.text = "x" + DataMsg.Amount(adv.Price);
    }

    public bool IsFreeLottery() => IsFreeLottery(out _);

    /// <summary>
    /// elapsed counts from the last free draw, or from 0 without a record. With an interval of
    /// 86400 and 86000 elapsed, 400 seconds are left; at exactly 86400 the draw is free and
    /// secondsLeft is 0.
    /// </summary>
    public bool IsFreeLottery(out int secondsLeft)
    {
        var rec = DataCenter.instance.PlayerArchive?.RoleLotteryData;
        long elapsed = DataCenter.SecondsSince() - (rec?.SingleTime ?? 0);
        secondsLeft = elapsed < freeLotteryInterval ? DataCenter.ClampToInt(freeLotteryInterval - elapsed) : 0;
        return elapsed >= freeLotteryInterval;
    }

    /// <summary>
    /// Not gated by cdRefreshEnable, so this slower timer goes on calling ChangeLottery when the
    /// countdown is off.
    /// </summary>
    void RefreshBadge() => DataCenter.instance.ChangeLottery();

    void RefreshCountDown()
    {
        if (!cdRefreshEnable) return;
        if (IsFreeLottery(out int left))
        {
            cdRefreshEnable = false;
            if (coolDownLabel != null) coolDownLabel.gameObject.SetActive(false);
            if (singleFreeTip != null) singleFreeTip.SetActive(true);
            if (singlePriceLabel != null) singlePriceLabel.text = DataMsg.GetLang("TIP_FREE");
            DataCenter.instance.ChangeLottery();
        }
        else
        {
            if (coolDownLabel != null)
            {
                coolDownLabel.gameObject.SetActive(true);
                coolDownLabel.text = string.Format(Num.Inv, DataMsg.GetLang("TIP_FREE2"), ExtensionHelper.FormatSecondsHMS(left));
            }
            if (singleFreeTip != null) singleFreeTip.SetActive(false);
            var row = DataCenter.instance.GetLotteryData(LotteryTypes.Single);
            if (singlePriceLabel != null && row != null) singlePriceLabel.text = "x" + DataMsg.Amount(row.Price);
        }
    }

    void OnBack()
    {
        cdRefreshEnable = false;
        entryController?.BackPrevPanel();
    }

    /// <summary>The boxes of a prize row, each with its amount; null when a box is missing from the box table.</summary>
    static List<(RandomBoxData box, int amount)> BoxesOf(IEnumerable<(string id, int amount)> items)
    {
        var list = new List<(RandomBoxData, int)>();
        foreach (var (id, amount) in items)
        {
            var box = DataCenter.instance.GetRandomBoxData(id);
            // One unknown box voids the whole list, so the callers refuse the draw instead of
            // granting a part of it.
            if (box == null) return null;
            list.Add((box, amount));
        }
        return list;
    }

    void RefuseBrokenPool() => entryController?.ShowConfirmDialog(DataMsg.GetLang("TIP_SHOP_LOTTERY_BROKEN"));

    /// <summary>
    /// Only compares the balance with the price, and opens the pay prompt when it falls short or
    /// there is no archive. CostGoods takes the price later, once the boxes are known to exist.
    /// </summary>
    bool HasPrice(LotteryData row)
    {
        var a = DataCenter.instance.PlayerArchive;
        if (a != null && a.GetPropAmount(row.PriceType) >= row.Price) return true;
        entryController?.ShowConfirmPayDialog(PayData.PayCategory.Diamond, "", DataMsg.GetLang("TIP_BUY_LOTTERY2"));
        return false;
    }

    public void DrawSingle()
    {
        var hub = DataCenter.instance;
        var row = hub.GetLotteryData(LotteryTypes.Single);
        var rec = hub.PlayerArchive?.RoleLotteryData;
        if (row == null || rec == null) return;
        // Asked once and kept, because setting SingleTime below starts a new interval and a second
        // call would then see this same draw as a paid one.
        bool free = IsFreeLottery();
        if (free)
        {
            var checker = entryController?.timeChecker;
            // Only the free draw depends on the clock, so a paid draw skips this check. A failed
            // check asks for the network time and ends the click with nothing drawn.
            if (checker != null && !checker.IsCheckTimePass())
            {
                checker.ReqNetTime();
                return;
            }
        }
        else if (!HasPrice(row)) return;

        var prize = hub.GetRandomSingleLotteryData();
        var boxes = prize == null ? null : BoxesOf(new[] { (prize.ItemID, prize.ItemAmount) });
        if (boxes == null)
        {
            RefuseBrokenPool();
            return;
        }

        if (free)
        {
            // Starts the next waiting time, which paid draws leave alone. Opening the gate lets
            // the RefreshCountDown call below swap the free label for the countdown at once
            // instead of at the next tick.
            rec.SingleTime = DataCenter.ClampToInt(DataCenter.SecondsSince());
            cdRefreshEnable = true;
            hub.ChangeLottery();
        }
        else hub.CostGoods(row.PriceType, row.Price, GoodsCostReasons.LotterySingle);
        hub.AddGoods(row.BuyPropsID, row.BuyPropsAmount, GoodsReasons.LotteryRewardSingle);
        OpenAndGrant(boxes, GoodsReasons.LotteryRewardSingle);
        if (prize.Rank == 5) rec.SingleCountPotS++;
        rec.SingleCount++;
        RefreshCountDown();
        ShowDrops(row);
    }

    public void DrawAdv()
    {
        var hub = DataCenter.instance;
        var row = hub.GetLotteryData(LotteryTypes.Advanced);
        var rec = hub.PlayerArchive?.RoleLotteryData;
        if (row == null || rec == null) return;
        if (!HasPrice(row)) return;

        var prize = hub.GetRandomAdvLotteryData();
        List<(RandomBoxData, int)> boxes = null;
        if (prize != null)
        {
            var items = new List<(string, int)>();
            // The slots of a prize row are numbered from 1, so the loop runs from 1 to 10
            // inclusive.
            for (int n = 1; n <= 10; n++) items.Add((prize.Item(n), prize.ItemAmount(n)));
            boxes = BoxesOf(items);
        }
        if (boxes == null)
        {
            RefuseBrokenPool();
            return;
        }

        hub.CostGoods(row.PriceType, row.Price, GoodsCostReasons.LotteryAdv);
        hub.AddGoods(row.BuyPropsID, row.BuyPropsAmount, GoodsReasons.LotteryRewardAdv);
        OpenAndGrant(boxes, GoodsReasons.LotteryRewardAdv);
        if (prize.Rank == 5) rec.AdvCountPotS++;
        rec.AdvCount++;
        ShowDrops(row);
    }

    /// <summary>
    /// Opens the box of each entry once; the entry's amount multiplies what came out, so amount 2
    /// with a box Amount of 50 grants 100. The result is read right after OpenBox because it is
    /// kept on the box, and one box may occur twice in a draw. The list is emptied first, so
    /// rewardDrops holds the latest draw only.
    /// </summary>
    void OpenAndGrant(List<(RandomBoxData box, int amount)> boxes, GoodsReasons reason)
    {
        rewardDrops.Clear();
        foreach (var (box, amount) in boxes)
        {
            box.OpenBox();
            rewardDrops.Add(RewardData.Of(box.OpenedGoodsID, amount * box.Amount));
        }
        foreach (var d in rewardDrops) DataCenter.instance.AddGoods(d.goodsID, d.amount, reason);
    }

    /// <summary>The pop-up lists everything the draw granted: the goods every draw of its kind gives, then the prizes.</summary>
    void ShowDrops(LotteryData row)
    {
        // The goods are already granted, so a missing dialog only skips the display. The separate
        // list keeps the fixed goods out of rewardDrops.
        if (rewardDialog == null) return;
        var shown = new List<RewardData>();
        if (!string.IsNullOrEmpty(row.BuyPropsID) && row.BuyPropsAmount > 0) shown.Add(RewardData.Of(row.BuyPropsID, row.BuyPropsAmount));
        shown.AddRange(rewardDrops);
        rewardDialog.SetRewardInfo(shown);
        rewardDialog.ShowRewardInfo();
    }
}
