/*
 * Runs a sweep from the cost page through the timed rounds to the totals. A rake button calls
 * Rake, which checks the VIP privilege and lets TryToRake check and spend; Raking then rolls the
 * rounds into rakeRoundDatas, grants their sums and starts the display. Update only moves that
 * display on, and RakeFinish shows totals that were handed out long before. The two reward grids
 * get string keys and call back into this class to fill their rows, so currentRakeRound and
 * totalGoodsInfo must be set before a grid is refreshed.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The sweep dialog of the level map: collects the drops of a three-star level without playing it. The day's count,
/// the sweep cards and the energy are spent, every round is rolled and everything is granted in one step; the rounds
/// are then only shown, one every 1.5 s of real time, so leaving during them loses nothing.
/// </summary>
public class LevelRakeDialog : MonoBehaviour
{
    /// <summary>
    /// The first argument is this dialog's own object, so a listener can tell which dialog the
    /// message came from.
    /// </summary>
    public delegate void MsgChangeDelegate(GameObject dialog, string msg);
    public MsgChangeDelegate OnMsgChange;

    public GameObject goRoot;
    public GameObject panelRakePrepare, panelRaking, panelRakeFinish, closeBtn;
    public UILabel levelNameLabel, rakeLeftLabel, ticketAmountLabel, energyLabel, rakeTitleLabel1, rakeTitleLabel2, ticketCostLabel1, ticketCostLabel2;
    public GameObject rakeBtn1, rakeBtn2;
    public UILabel energyMultiLabel, rakeTitleLabel3, rakeTitleLabel4, ticketCostLabel3, ticketCostLabel4;
    public GameObject rakeBtn3, rakeBtn4;
    public GameObject finishBtn;
    public UILabel roundLabel, coinAmountLabel, expAmountLabel;
    public GameObject goRewardGrid, goRewardItemTemplate;
    public GameObject goEffectTemp;
    /// <summary>
    /// The number of rounds in the current sweep and the zero-based index of the one on show;
    /// OnRoundRewardItemDataSave reads the index to find its drops.
    /// </summary>
    [NonSerialized] public int currentRakeCount, currentRakeRound;
    public readonly List<RakeRoundData> rakeRoundDatas = new();
    public UILabel totalCoinAmountLabel, totalExpAmountLabel;
    public GameObject goTotalRewardGrid, goTotalRewardItemTemplate;
    /// <summary>
    /// Sums by goods ID, in order of first appearance; the IDs double as the row keys of the totals
    /// grid.
    /// </summary>
    public readonly OrderedDictionary<string, RewardData> totalGoodsInfo = new();
    /// <summary>The box (header and panels) and its backing, which hangs from the box's top: the prepare panel alone
    /// fills <see cref="prepareBoxHeight"/> of it, the rounds <see cref="roundsBoxHeight"/>, the totals under the prepare
    /// panel its whole authored height (0: the whole height).</summary>
    public UIWidget rakeBox;
    public UISprite rakeBoxBack;
    public float prepareBoxHeight, roundsBoxHeight;

    /// <summary>
    /// An advanced sweep costs three times the cards, but its energy and its use of the day's count
    /// stay those of a plain one. With 2 cards a round, 5 rounds cost 10 cards plain and 2 * 5 * 3
    /// = 30 advanced.
    /// </summary>
    public const int QueryAdvRakeCostRate = 3;
    public const int QueryAdvRakeRewardRate = 2;
    public const int OneKeyMax = 10;
    public const float RoundSeconds = 1.5f;

    ReuseGrid roundReuseGrid, totalReuseGrid;
    int totalCoin, totalExp;
    /// <summary>
    /// Set while granting and read in RakeFinish, where a risen role level suppresses the finish
    /// effect.
    /// </summary>
    bool levelRose;
    bool roundsRunning;
    float roundTimed;
    bool wired;
    /// <summary>
    /// The box's authored height and position, measured once by FitBox; -1 means not measured yet.
    /// </summary>
    float fullBoxHeight = -1, fullBoxY;

    /// <summary>Whether the rounds of an accepted sweep are on show.</summary>
    public bool IsRaking => roundsRunning;

    protected override void Start() => Wire();

    void Wire()
    {
        // Both Start and EnterShow come here, whichever runs first; the flag keeps the second from
        // replacing the grids.
        if (wired) return;
        wired = true;
        Bind(closeBtn, OnCloseBtnClick);
        Bind(rakeBtn1, OnRakeBtn1Click);
        Bind(rakeBtn2, OnRakeBtn2Click);
        Bind(rakeBtn3, OnRakeBtn3Click);
        Bind(rakeBtn4, OnRakeBtn4Click);
        Bind(finishBtn, OnFinishBtnClick);
        roundReuseGrid = new ReuseGrid { GridRoot = goRewardGrid, ItemTemplate = goRewardItemTemplate, OnItemDataSave = OnRoundRewardItemDataSave,
                                         OnItemRefresh = _ => { }, OnGridCustomSort = DropCustomSort };
        totalReuseGrid = new ReuseGrid { GridRoot = goTotalRewardGrid, ItemTemplate = goTotalRewardItemTemplate, OnItemDataSave = OnTotalRewardItemDataSave,
                                         OnItemRefresh = _ => { }, OnGridCustomSort = DropCustomSort };
    }

    static void Bind(GameObject go, UIEventListener.VoidDelegate handler)
    {
        // Assigns the handler rather than adding it, so a click runs one handler even if the
        // button is bound again.
        if (go != null) UIEventListener.Get(go).onClick = handler;
    }

    /// <summary>
    /// Looked up on each use, so the dialog follows whichever level DataCenter currently has as
    /// default.
    /// </summary>
    static LevelData Level => DataCenter.instance.GetDefaultLevelData();
    static LevelDataArchive Record(LevelData level) => level == null ? null : DataCenter.instance.PlayerArchive?.GetLevelArchive(level.ID, false);
    static string Lang(string key, object arg) => string.Format(Num.Inv, DataMsg.GetLang(key), arg);

    public void EnterShow()
    {
        // EnterShow can come before Start, and the buttons and grids must exist before anything
        // shows.
        Wire();
        goRoot?.SetActive(true);
        RakePrepare();
    }

    public void RakePrepare()
    {
        // Ends any round display first, so that Update cannot switch panels behind the prepare
        // page.
        StopRakeTimer();
        closeBtn?.SetActive(true);
        panelRakePrepare?.SetActive(true);
        panelRaking?.SetActive(false);
        panelRakeFinish?.SetActive(false);
        FitBox(prepareBoxHeight);
        RefreshCostInfo();
    }

    /// <summary>Closes the box under what shows, keeping its centre where the full box has it.</summary>
    void FitBox(float height)
    {
        if (rakeBox == null || rakeBoxBack == null) return;
        // Measured only the first time, because later calls find the backing already resized and
        // the box already moved.
        if (fullBoxHeight < 0)
        {
            fullBoxHeight = rakeBoxBack.height;
            fullBoxY = rakeBox.transform.localPosition.Y;
        }
        // Zero or less means the full height, and a larger value is capped to it.
        float h = height > 0 ? MathF.Min(height, fullBoxHeight) : fullBoxHeight;
        rakeBoxBack.height = h;
        var p = rakeBox.transform.localPosition;
        // The backing hangs from the top, so shortening it lifts its centre by half the
        // difference; moving the box down by that half cancels this. From 600 to 400 the box moves
        // down 100.
        rakeBox.transform.localPosition = new Vector3(p.X, fullBoxY - (fullBoxHeight - h) / 2, p.Z);
    }

    public void RefreshCostInfo()
    {
        var level = Level;
        if (level == null) return;
        // The two RakeCount values differ: the record's is the number of sweeps done, the level's
        // is the limit.
        int done = Record(level)?.RakeCount ?? 0, limit = level.RakeCount, cost = level.RakeCost, n = QueryOnkeyCount();
        Set(levelNameLabel, string.Format(Num.Inv, DataMsg.GetLang(DataMsg.TIP_THE_LEVEL2), level.GetHardDsp(), level.Level, level.Name));
        // Shows what is left over the limit: 3 done of 10 gives "7/10".
        Set(rakeLeftLabel, Num.Str(limit - done) + "/" + Num.Str(limit));
        Set(ticketAmountLabel, Num.Str(DataCenter.instance.PlayerArchive.GetPropAmount(PropData.PropIDRake)));
        // Both energy labels show the energy of one round; TryToRake multiplies it by the rounds.
        Set(energyLabel, Lang(DataMsg.TIP_COST_ENERGY, level.RakeEnergy));
        Set(energyMultiLabel, Lang(DataMsg.TIP_COST_ENERGY, level.RakeEnergy));
        Set(rakeTitleLabel1, Lang(DataMsg.TIP_RAKE_MSG1, "1"));
        Set(rakeTitleLabel2, Lang(DataMsg.TIP_RAKE_MSG1, n));
        Set(rakeTitleLabel3, Lang(DataMsg.TIP_RAKE_MSG2, "1"));
        Set(rakeTitleLabel4, Lang(DataMsg.TIP_RAKE_MSG2, n));
        Set(ticketCostLabel1, "x" + Num.Str(cost));
        Set(ticketCostLabel2, "x" + Num.Str(cost * n));
        Set(ticketCostLabel3, "x" + Num.Str(cost * QueryAdvRakeCostRate));
        Set(ticketCostLabel4, "x" + Num.Str(cost * n * QueryAdvRakeCostRate));
    }

    static void Set(UILabel l, string t) { if (l != null) l.text = t; }

    /// <summary>Rounds of a one-key sweep: what is left today, at most 10; 10 also when nothing is left.</summary>
    public int QueryOnkeyCount()
    {
        var level = Level;
        if (level == null) return OneKeyMax;
        int left = level.RakeCount - (Record(level)?.RakeCount ?? 0);
        // 12 left gives 10, 4 left gives 4. With none left the buttons still offer 10, and
        // TryToRake then refuses with the message about the day's count.
        return left >= OneKeyMax || left <= 0 ? OneKeyMax : left;
    }

    /// <summary>
    /// Without a listener the message is dropped.
    /// </summary>
    public void ShowMsg(string msg) => OnMsgChange?.Invoke(gameObject, msg);

    /// <summary>
    /// The first two buttons are plain sweeps and the last two advanced; within each pair the first
    /// plays one round and the second, behind a VIP privilege, as many as QueryOnkeyCount gives.
    /// </summary>
    public void OnRakeBtn1Click(GameObject go) => Rake(1, 1, false, null, null);
    public void OnRakeBtn2Click(GameObject go) => Rake(QueryOnkeyCount(), 1, false, VipCheckTypes.RakeOneKey1, DataMsg.TIP_VIP_RAKE_ONEKEY1);
    public void OnRakeBtn3Click(GameObject go) => Rake(1, QueryAdvRakeCostRate, true, null, null);
    public void OnRakeBtn4Click(GameObject go) => Rake(QueryOnkeyCount(), QueryAdvRakeCostRate, true, VipCheckTypes.RakeOneKey2, DataMsg.TIP_VIP_RAKE_ONEKEY2);

    void Rake(int rounds, int costRate, bool isAdv, VipCheckTypes? privilege, string refusal)
    {
        // Clicks are ignored while rounds are on show, since a second sweep would overwrite the
        // round data being displayed.
        if (roundsRunning) return;
        // A null privilege skips the VIP check, as for the single-round buttons.
        if (privilege is { } p && !VipCenter.instance.CheckEnable(p))
        {
            ShowMsg(DataMsg.GetLang(refusal));
            return;
        }
        var level = Level;
        if (level == null) return;
        int cards = level.RakeCost * rounds * costRate;
        if (TryToRake(rounds, cards)) Raking(rounds, cards, isAdv);
    }

    /// <summary>Checks the day's sweeps, the cards and the energy in that order, then spends all three.</summary>
    public bool TryToRake(int rakeCount, int ticketCost)
    {
        var level = Level;
        var rec = Record(level);
        var archive = DataCenter.instance.PlayerArchive;
        if (level == null || rec == null || archive == null) return false;
        int left = level.RakeCount - rec.RakeCount;
        // A record already past the limit makes this negative, which is refused as well. There is
        // no partial sweep: 5 rounds with 4 left are refused whole.
        if (left == 0 || left < rakeCount) { ShowMsg(DataMsg.GetLang(DataMsg.TIP_RAKE_CHANCE)); return false; }
        if (archive.GetPropAmount(PropData.PropIDRake) < ticketCost) { ShowMsg(DataMsg.GetLang(DataMsg.TIP_RAKE_CARD)); return false; }
        if (archive.Energy < level.RakeEnergy * rakeCount) { ShowMsg(DataMsg.GetLang(DataMsg.TIP_RAKE_ENERGY)); return false; }
        // Spending starts only after all three checks have passed, so a refused sweep costs
        // nothing.
        rec.RakeCount = DataCenter.AddClamped(rec.RakeCount, rakeCount);
        DataCenter.instance.CostGoods(PropData.PropIDRake, ticketCost, GoodsCostReasons.RakeLevel);
        DataCenter.instance.CostGoods(PropData.PropIDEnergy, level.RakeEnergy * rakeCount, GoodsCostReasons.RakeLevel);
        Log.Info("扫荡次数=" + Num.Str(rakeCount) + " 消耗券=" + Num.Str(ticketCost));
        return true;
    }

    /// <summary>An accepted sweep: rolls and grants every round now, then starts showing the rounds.</summary>
    public void Raking(int rakeCount, int ticketCost, bool isAdv)
    {
        closeBtn?.SetActive(false);
        panelRakePrepare?.SetActive(false);
        panelRaking?.SetActive(true);
        panelRakeFinish?.SetActive(false);
        FitBox(roundsBoxHeight);
        // The order matters: the grant sums the rounds saved here, and the display reads them. The
        // costs are refreshed last, so that the prepare page already has the reduced counts.
        SaveRakeInfo(rakeCount, ticketCost, isAdv);
        GrantRakeRewards();
        ShowRakeDropInfos();
        RefreshCostInfo();
    }

    public void SaveRakeInfo(int rakeCount, int ticketCost, bool isAdv)
    {
        currentRakeCount = rakeCount;
        int rate = isAdv ? QueryAdvRakeRewardRate : 1;
        rakeRoundDatas.Clear();
        var level = Level;
        var vip = VipCenter.instance;
        for (int i = 0; i < rakeCount; i++)
        {
            var round = new RakeRoundData { Round = i, RewardRate = rate };
            // Each round asks the level for its own drops; entries without a goods ID or with no
            // amount are left out, so they reach neither grid.
            round.DropInfos = level.QueryDropDatas().FindAll(d => !string.IsNullOrEmpty(d.goodsID) && d.amount > 0);
            // The VIP bonus is written into the round's own drops, so the round display and the
            // totals both include it.
            if (round.CoinDrop != null) round.CoinDrop.amount = vip.QueryEnhanceCoinPlus1(round.CoinDrop.amount);
            if (round.ExpDrop != null) round.ExpDrop.amount = vip.QueryEnhanceExpPlus1(round.ExpDrop.amount);
            rakeRoundDatas.Add(round);
        }
    }

    /// <summary>Sums all rounds and grants them: the other drops in order of first appearance, the coins, then the
    /// experience, noting whether the role level rose.</summary>
    void GrantRakeRewards()
    {
        totalGoodsInfo.Clear();
        totalCoin = totalExp = 0;
        foreach (var round in rakeRoundDatas)
        {
            totalCoin += round.CoinDrop?.amount ?? 0;
            totalExp += round.ExpDrop?.amount ?? 0;
            foreach (var drop in round.OtherDrops)
            {
                // The first drop of an ID starts a new entry instead of storing the drop itself,
                // so summing does not alter the round that is shown later. 2 in one round and 3 in
                // another become one entry of 5.
                if (totalGoodsInfo.TryGetValue(drop.goodsID, out var sum)) sum.amount += drop.amount;
                else totalGoodsInfo[drop.goodsID] = RewardData.Of(drop.goodsID, drop.amount);
            }
        }
        var hub = DataCenter.instance;
        foreach (var (_, reward) in totalGoodsInfo) hub.AddGoods(reward, GoodsReasons.GateRewardRake);
        if (totalCoin > 0) hub.AddGoods(PropData.PropIDCoin, totalCoin, GoodsReasons.GateRewardRake);
        // Read just before the experience is added, so levelRose reflects the experience alone.
        int roleLevel = hub.PlayerArchive.RoleData.RoleLevel;
        if (totalExp > 0) hub.AddGoods(PropData.PropIDExp, totalExp, GoodsReasons.GateRewardRake);
        levelRose = hub.PlayerArchive.RoleData.RoleLevel != roleLevel;
    }

    public void ShowRakeDropInfos()
    {
        // Reset before the first round is drawn, because the grid callback looks up drops by this
        // index.
        currentRakeRound = 0;
        TimeShowDropInfo(0);
    }

    public void TimeShowDropInfo(int round)
    {
        ShowRakeDropInfo(round);
        // Every round starts from zero; time past the limit is not carried over, so a long frame
        // cannot skip a round.
        roundTimed = 0;
        roundsRunning = true;
    }

    // the rounds run on real time: a paused or slowed game still shows them
    protected override void Update()
    {
        if (!roundsRunning) return;
        roundTimed += Time.unscaledDeltaTime;
        if (roundTimed >= RoundSeconds) OnRoundTimeDone();
    }

    public void ShowRakeDropInfo(int round)
    {
        // An index without data is logged and leaves the labels and grid unchanged.
        if (round < 0 || round >= rakeRoundDatas.Count)
        {
            Log.Info("超出扫荡回合数量错误！" + Num.Str(round));
            return;
        }
        var data = rakeRoundDatas[round];
        Set(roundLabel, Lang(DataMsg.TIP_RAKE_ROUND, data.Round + 1));
        Set(coinAmountLabel, "x" + Num.Str(data.CoinDrop?.amount ?? 0));
        Set(expAmountLabel, "x" + Num.Str(data.ExpDrop?.amount ?? 0));
        roundReuseGrid.StartGrid();
        // Rows are keyed by their position in the round's drops, which OnRoundRewardItemDataSave
        // parses back; the round passed in must therefore equal currentRakeRound.
        for (int i = 0; i < data.OtherDrops.Count; i++) roundReuseGrid.UpdateItem(Num.Str(i));
        roundReuseGrid.EndGrid();
    }

    public void OnRoundTimeDone()
    {
        // With 3 rounds the indexes 0, 1 and 2 are shown, and the third timeout raises the index
        // to 3 and finishes.
        currentRakeRound += 1;
        if (currentRakeRound < currentRakeCount) TimeShowDropInfo(currentRakeRound);
        else RakeFinish();
    }

    public void OnFinishBtnClick(GameObject go)
    {
        if (!roundsRunning) return;
        // The privilege only cuts the display short; the rewards are the same as after watching
        // every round.
        if (VipCenter.instance.CheckEnable(VipCheckTypes.RakeInstant)) RakeFinish();
        else ShowMsg(DataMsg.GetLang(DataMsg.TIP_VIP_RAKE_INSTANT));
    }

    /// <summary>The end of the rounds: the totals (already granted) are shown beside the prepare panel.</summary>
    public void RakeFinish()
    {
        closeBtn?.SetActive(true);
        panelRakePrepare?.SetActive(true);
        panelRaking?.SetActive(false);
        panelRakeFinish?.SetActive(true);
        // Zero asks for the full height, because the prepare panel and the totals now share the
        // box.
        FitBox(0);
        StopRakeTimer();
        if (!levelRose) ShowFinishEffect();
        Set(totalCoinAmountLabel, "x" + Num.Str(totalCoin));
        Set(totalExpAmountLabel, "x" + Num.Str(totalExp));
        totalReuseGrid.StartGrid();
        foreach (var (id, _) in totalGoodsInfo) totalReuseGrid.UpdateItem(id);
        totalReuseGrid.EndGrid();
        RefreshCostInfo();
    }

    public void StopRakeTimer()
    {
        roundsRunning = false;
        roundTimed = 0;
    }

    public void ShowFinishEffect()
    {
        if (goEffectTemp == null) return;
        var t = goEffectTemp.transform;
        // The effect plays on a copy under the same parent, and the template's local placement is
        // copied over so that it appears in the same spot. The template remains for the next
        // sweep.
        var fx = Instantiate(goEffectTemp, t.parent);
        fx.transform.localPosition = t.localPosition;
        fx.transform.localRotation = t.localRotation;
        fx.transform.localScale = t.localScale;
        fx.SetActive(true);
    }

    public void OnCloseBtnClick(GameObject go)
    {
        StopRakeTimer();
        goRoot?.SetActive(false);
    }

    public void OnRoundRewardItemDataSave(GameObject row, string key)
    {
        int i = int.Parse(key, Num.Inv);
        var drops = currentRakeRound < rakeRoundDatas.Count ? rakeRoundDatas[currentRakeRound].OtherDrops : null;
        // A key beyond the current round's drops leaves the row as it was.
        if (drops == null || i >= drops.Count) return;
        var item = row.GetComponent<RewardItem>();
        if (item != null) item.ItemData = drops[i];
        row.name = key;
    }

    public void OnTotalRewardItemDataSave(GameObject row, string key)
    {
        if (!totalGoodsInfo.TryGetValue(key, out var reward)) return;
        var item = row.GetComponent<RewardItem>();
        if (item != null) item.ItemData = reward;
        // The row takes its key, the goods ID, as its object name.
        row.name = key;
    }

    /// <summary>
    /// Orders rows by goods ID character by character, so "10" comes before "9"; a row without
    /// reward data counts as empty and sorts first.
    /// </summary>
    public int DropCustomSort(Transform a, Transform b) =>
        string.CompareOrdinal(a.GetComponent<RewardItem>()?.ItemData?.goodsID ?? "", b.GetComponent<RewardItem>()?.ItemData?.goodsID ?? "");
}
