/*
 * Builds the result screens of dungeon and uncharted runs and pays out their rewards while opening
 * them. In both panels EnterShow works out the goods, adds them to the player through DataCenter
 * and then draws the same list, without checking whether it has paid before. The dungeon panel
 * selects reward rows by round and fills DungeonRewardItem rows that it reuses. The uncharted
 * panel turns the kill detail into three scores and exchanges them for goods. The OK buttons leave
 * the battle as passed, the dungeon one after a pending level-up card.
 */
using Engine;

namespace Game;

/// <summary>One reward row of the dungeon result: the round's name and its three goods of the chosen set.</summary>
public class DungeonRewardItem : MonoBehaviour
{
    public UILabel nameLabel;
    public List<RewardItem> slots = new();
    /// <summary>The row shows a copy whose random boxes the panel has already opened.</summary>
    [NonSerialized] public bool OpenBox;
    DungeonRewardData itemData;

    public DungeonRewardData ItemData
    {
        get => itemData;
        set
        {
            itemData = value;
            // Null is stored, but the row keeps its old name and slots.
            if (value == null) return;
            if (nameLabel != null) nameLabel.text = value.Name;
            var goods = new[] { (value.Item1, value.Item1Amount), (value.Item2, value.Item2Amount), (value.Item3, value.Item3Amount) };
            for (int i = 0; i < slots.Count; i++)
            {
                if (slots[i] == null) continue;
                // A slot is filled when it has a matching good with a positive amount. Slots past
                // the third, and goods of amount 0, are hidden.
                bool shown = i < goods.Length && goods[i].Item2 > 0;
                slots[i].gameObject.SetActive(shown);
                if (shown) slots[i].ItemData = RewardData.Of(goods[i].Item1, goods[i].Item2);
            }
        }
    }
}

/// <summary>The result of a dungeon run: the rewards of the rounds cleared in this run (first-clear sets once per
/// round before the first full pass, repeat sets otherwise), granted as the panel opens.</summary>
public class PanelBattleDungeonOver : MonoBehaviour
{
    public GameObject goPanelBattleDungeonOver;
    public UILabel currentRound, bestRound;
    public GameObject goOkBtn;
    public GameObject goItemTemp;
    public UIGrid contentGrid;
    /// <summary>The line shown in place of the rows when the run cleared no round.</summary>
    public GameObject goNoRewards;
    /// <summary>
    /// Rows already created, kept in display order so that ShowRows can fill them again.
    /// </summary>
    [NonSerialized] public List<DungeonRewardItem> gridItems = new();
    [NonSerialized] public BattleUIController battleController;
    /// <summary>The rewards of this run as granted.</summary>
    [NonSerialized] public List<DungeonRewardData> Granted = new();

    protected override void Awake() => battleController = GetComponent<BattleUIController>();
    protected override void Start() { if (goOkBtn != null) UIEventListener.Get(goOkBtn).onClick = _ => OnOkBtnClick(); }

    public void Show(bool show) { if (goPanelBattleDungeonOver != null) goPanelBattleDungeonOver.SetActive(show); }

    /// <summary>
    /// One goods ID gets the VIP bonus; other goods keep their amount.
    /// </summary>
    public static int VipEnhance(string goodsID, int inAmount) => goodsID == "63004" ? VipCenter.instance.QueryEnhanceExpPlus2(inAmount) : inAmount;

    public void EnterShow()
    {
        Show(true);
        var hub = DataCenter.instance;
        var archive = hub.PlayerArchive;
        var record = archive?.GetDungeonArchive();
        string fmt = DataMsg.GetLang("TIP_THE_ROUND");
        if (currentRound != null) currentRound.text = string.Format(Num.Inv, fmt, record?.LastRound ?? 1);
        if (bestRound != null) bestRound.text = string.Format(Num.Inv, fmt, record?.BestRound ?? 1);
        Granted = new List<DungeonRewardData>();
        bool passed = DataCenter.dungeronPassed;
        int start = DataCenter.dungeronStartRound;
        // Nothing was cleared when there is no record, or when the run ended unfinished in the
        // round it began in. The empty list is still drawn, so the no-rewards line appears.
        if (record == null || (!passed && start == record.LastRound)) { ShowRows(); return; }

        foreach (var row in hub.GetDungeonRewardList(record.ID)?.ItemDatas ?? new List<DungeonRewardData>())
        {
            int round = row.dataKey.Round;
            // The round the player failed in is left out: a run from 3 that stopped in 6 pays
            // rounds 3, 4 and 5. After a full pass there is no upper limit, so each row from the
            // start round on is paid.
            if (passed ? round < start : round < start || round >= record.LastRound) continue;
            // The changes below go to the object Create returns, not to the row from the reward
            // list.
            var copy = DungeonRewardData.Create(row);
            copy.UpdateFirstDropData(record);
            // Raised after UpdateFirstDropData has been given the record, so that call still sees
            // the value from before this round.
            if (record.DrawMaxRound < round) record.DrawMaxRound = round;
            Granted.Add(copy);
        }
        foreach (var copy in Granted)
        {
            // The bonus goes onto both sets, A and B, before OpenBox runs and before the chosen
            // Item values are read for granting.
            copy.AItem1Amount = VipEnhance(copy.AItem1, copy.AItem1Amount); copy.AItem2Amount = VipEnhance(copy.AItem2, copy.AItem2Amount);
            copy.AItem3Amount = VipEnhance(copy.AItem3, copy.AItem3Amount); copy.BItem1Amount = VipEnhance(copy.BItem1, copy.BItem1Amount);
            copy.BItem2Amount = VipEnhance(copy.BItem2, copy.BItem2Amount); copy.BItem3Amount = VipEnhance(copy.BItem3, copy.BItem3Amount);
            copy.OpenBox();
            // Read after OpenBox, so the goods added are the ones the row will show. Empty IDs and
            // amounts of zero or less are skipped.
            foreach (var (id, amount) in new[] { (copy.Item1, copy.Item1Amount), (copy.Item2, copy.Item2Amount), (copy.Item3, copy.Item3Amount) })
                if (!string.IsNullOrEmpty(id) && amount > 0) hub.AddGoods(id, amount, GoodsReasons.DungeonReward);
        }
        ShowRows();
        if (passed)
        {
            // Prepares the next run after a full pass. This has to follow the reward loop, which
            // depends on the start and last rounds of the finished run. The archive cannot be null
            // here, because the record was read from it.
            DataCenter.dungeronPassed = false;
            hub.SaveDefaultDungeon(new DungeonKey { ID = record.ID, Round = 1 });
            archive.ResetDungeonRound();
            record.PassedTimes = DataCenter.AddClamped(record.PassedTimes, 1);
        }
    }

    void ShowRows()
    {
        if (goNoRewards != null) goNoRewards.SetActive(Granted.Count == 0);
        if (goItemTemp == null || contentGrid == null) return;
        goItemTemp.SetActive(false);
        for (int i = 0; i < Granted.Count; i++)
        {
            DungeonRewardItem item;
            // Existing rows are reused first, and new ones are made when the run pays more rounds
            // than there are rows.
            if (i < gridItems.Count) { item = gridItems[i]; item.gameObject.SetActive(true); }
            else
            {
                var go = Object.Instantiate(goItemTemp, contentGrid.transform);
                go.SetActive(true);
                go.transform.localScale = goItemTemp.transform.localScale;
                item = go.GetComponent<DungeonRewardItem>();
                gridItems.Add(item);
            }
            item.OpenBox = true;
            item.ItemData = Granted[i];
        }
        // Surplus rows are hidden, not destroyed: with 2 rewards and 5 rows, indexes 2 to 4 are
        // switched off.
        for (int i = Granted.Count; i < gridItems.Count; i++) gridItems[i].gameObject.SetActive(false);
        contentGrid.Reposition();
    }

    public void OnOkBtnClick()
    {
        var hub = battleController ?? BattleUIController.instance;
        if (hub == null) return;
        // A level gained in the run is shown first. The method returns without leaving, since that
        // card's own OK click makes the exit.
        if (hub.panelBattleLevelUp != null && hub.panelBattleLevelUp.IsLevelUp) { hub.panelBattleLevelUp.EnterShow(); return; }
        hub.BattleExit(BattleLevelOver.Pass);
    }
}

/// <summary>The result of an uncharted run: the treasure boxes shot are scored and exchanged for coins, diamonds and
/// weapon fragments, granted as the panel opens.</summary>
public class PanelBattleUnchartedOver : MonoBehaviour
{
    public GameObject goPanelBattleUnchartedOver;
    public GameObject goOkBtn;
    public GameObject goItemTemp;
    public UIGrid contentGrid;
    /// <summary>The line shown instead of the cells when the run broke no crate worth a reward.</summary>
    public GameObject goNoRewards;
    [NonSerialized] public BattleUIController battleController;
    /// <summary>
    /// Points for one box of each size, followed by the points that one unit of each reward costs.
    /// </summary>
    public int boxSmall = 100, boxMid = 200, boxBig = 500;
    public int rateCoin = 5, rateDiamond = 40, rateFragmentNormal = 500, rateFragmentRare = 1000;
    [NonSerialized] public int scoreCoin, scoreDiamond, scoreFragment;
    [NonSerialized] public List<RewardData> Granted = new();

    protected override void Awake() => battleController = GetComponent<BattleUIController>();
    protected override void Start() { if (goOkBtn != null) UIEventListener.Get(goOkBtn).onClick = _ => OnOkBtnClick(); }

    public void Show(bool show) { if (goPanelBattleUnchartedOver != null) goPanelBattleUnchartedOver.SetActive(show); }

    public static int VipEnhance(string goodsID, int inAmount) => goodsID switch
    {
        "63002" => VipCenter.instance.QueryEnhanceUnchartedPlus1(inAmount),
        "63003" => VipCenter.instance.QueryEnhanceUnchartedPlus2(inAmount),
        _ => inAmount,
    };

    public void ResetScore() { scoreCoin = 0; scoreDiamond = 0; scoreFragment = 0; }

    public void AddScore(EnemySkinData row, int kills)
    {
        if (row == null || row.RoleType != RoundRoleType.EnemyBox) return;
        // The last digit of SubType gives the size and the switch below uses the full number for
        // the kind. SubType 21 with 3 kills is 3 * 200 = 600 points for diamonds.
        int value = (row.SubType % 10) switch { 0 => boxSmall, 1 => boxMid, 2 => boxBig, _ => 0 };
        // Multiplied as long and clamped, so a huge kill count stops at the int limit and does not
        // wrap to a negative score.
        int points = (int)Math.Clamp((long)kills * value, int.MinValue, int.MaxValue);
        switch (row.SubType)
        {
            case 10: case 11: case 12: scoreCoin += points; break;
            case 20: case 21: case 22: scoreDiamond += points; break;
            case 30: case 31: case 32: scoreFragment += points; break;
        }
    }

    public void CalGoods(List<RewardData> list)
    {
        // Whole division: a score of 1203 at rate 5 gives 240 coins, and the remaining 3 points
        // are dropped.
        list.Add(RewardData.Of("63002", scoreCoin / rateCoin));
        list.Add(RewardData.Of("63003", scoreDiamond / rateDiamond));
        var level = DataCenter.instance.GetDefaultLevelData();
        // Rare fragments are exchanged first, at most one, and what is left goes to the normal
        // ones. A score of 2300 gives 1 rare, leaves 1300, and 1300 / 500 gives 2 normal fragments
        // spread over up to three draws.
        int left = RandomDrops(scoreFragment, rateFragmentRare, 1, 1, level?.RandomDrop1 ?? "", list);
        RandomDrops(left, rateFragmentNormal, 0, 3, level?.RandomDrop2 ?? "", list);
    }

    public static int RandomDrops(int leftScore, int exchangeRate, int maxExchange, int propTypeCount, string fragmentList, List<RewardData> list)
    {
        // A rate of zero or less exchanges nothing and hands the whole score back.
        int count = exchangeRate > 0 ? leftScore / exchangeRate : 0;
        // A maxExchange of 0 means no limit.
        if (maxExchange != 0) count = Math.Min(count, maxExchange);
        var ids = (fragmentList ?? "").Split('-', StringSplitOptions.RemoveEmptyEntries);
        list.AddRange(RandomDrops(count, propTypeCount, ids));
        return leftScore - exchangeRate * count;
    }

    public static List<RewardData> RandomDrops(int totalAmount, int propTypeCount, string[] ids)
    {
        var list = new List<RewardData>();
        if (propTypeCount <= 0 || totalAmount <= 0 || ids.Length == 0) return list;
        // Earlier draws take from 1 up to what is left and the last one takes the rest, so the
        // amounts add up to totalAmount. A total of 5 over three draws may go 2 then 3 and stop
        // early with nothing left. The same ID can be drawn more than once.
        for (int i = 1; ; i++)
        {
            var id = ids[Rand.Range(0, ids.Length)];
            int amount = i == propTypeCount ? totalAmount : Rand.Range(1, totalAmount + 1);
            list.Add(RewardData.Of(id, amount));
            if (i == propTypeCount) break;
            totalAmount -= amount;
            if (totalAmount <= 0) break;
        }
        return list;
    }

    public static int DropCustomSort(Transform a, Transform b) => PanelBattleWin.DropCustomSort(a, b);

    public void EnterShow()
    {
        Show(true);
        // AddScore adds to the running scores, so without this reset a second opening would count
        // the earlier kills again.
        ResetScore();
        var hub = DataCenter.instance;
        var pass = (battleController ?? BattleUIController.instance)?.GetPassController();
        if (pass != null)
            // The kill detail counts every victim, the player's own falls and hostages included: only enemy rows score.
            foreach (var kv in pass.KillDetail) AddScore(hub.GetEnemySkinData(kv.Key, false), kv.Value);
        Granted = new List<RewardData>();
        CalGoods(Granted);
        foreach (var r in Granted)
        {
            // The bonus is written back into the list entry, so the cells drawn below show the
            // amount that was granted.
            r.amount = VipEnhance(r.goodsID, r.amount);
            hub.AddGoods(r.goodsID, r.amount, GoodsReasons.UnchartedReward);
        }
        PanelBattleWin.ShowDrops(contentGrid, goItemTemp, Granted);
        // CalGoods adds a coin and a diamond entry even at amount 0, so an empty run cannot be
        // told by the list's length. The line appears when no entry has both an ID and a positive
        // amount.
        if (goNoRewards != null) goNoRewards.SetActive(!Granted.Any(r => !string.IsNullOrEmpty(r.goodsID) && r.amount > 0));
    }

    public void OnOkBtnClick() => (battleController ?? BattleUIController.instance)?.BattleExit(BattleLevelOver.Pass);
}
