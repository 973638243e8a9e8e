/*
 * Lets the player pick a dungeon and leads on to the PreBattleDungeon panel. The choice is held in
 * DataCenter rather than here: the buttons build a key with CreateDungeonKey and pass it to
 * SaveDefaultDungeon, and OnDungeonChanged redraws the labels through Refresh. New and continue
 * both save a key and then open the next panel; they differ in the round and in
 * triggerFromContinue. A paid continue first turns the diamonds into one FreeCount and then takes
 * the same path as a free one.
 */
using Engine;

namespace Game;

/// <summary>
/// The dungeon screen: one of two dungeons, started anew at round 1 or continued at the remembered round. A continue is
/// free while one is banked, else it costs 10 diamonds (banked until a dungeon battle starts), else the pay prompt.
/// </summary>
public class PanelDungeonSelect : MonoBehaviour, IEntryPanel
{
    public GameObject backBtn, goContinueBtn;
    public UILabel continueCostLabel;
    public GameObject goNewBtn, goRewardBtn;
    public UILabel lastRound, bestRound;
    public GameObject dungeonBtn1, dungeonBtn2;
    public readonly DungeonKey dungeonKey = new();
    EntryUIController entryController;
    bool wired;

    public const int ContinueCostDiamond = 10;
    public int QueryContinueCostDiamond() => ContinueCostDiamond;

    public bool HandlesPanel(PanelStack panel) => panel == PanelStack.DungeonSelect;
    public void EnterShowPanel(PanelStack panel) => EnterShow();

    protected override void Awake()
    {
        entryController = GetComponent<EntryUIController>();
        DataCenter.instance.OnDungeonChanged += OnDungeonChanged;
    }

    /// <summary>
    /// Pairs with the subscription in Awake; without it the hub would keep calling a destroyed
    /// panel.
    /// </summary>
    protected override void OnDestroy() => DataCenter.instance.OnDungeonChanged -= OnDungeonChanged;
    protected override void Start() => Wire();

    void Wire()
    {
        // Both Start and EnterShow call this, so the buttons work whichever runs first, and the
        // flag makes the later call do nothing.
        if (wired) return;
        wired = true;
        Bind(backBtn, OnBackBtnClick);
        Bind(goContinueBtn, OnContinueBtnClick);
        Bind(goNewBtn, OnNewBtnClick);
        Bind(goRewardBtn, OnRewardBtnClick);
        Bind(dungeonBtn1, OnDungeonBtn1Click);
        Bind(dungeonBtn2, OnDungeonBtn2Click);
    }

    static void Bind(GameObject go, UIEventListener.VoidDelegate handler)
    {
        if (go != null) UIEventListener.Get(go).onClick = handler;
    }

    /// <summary>
    /// Gives null both for a missing button and for one without a DungeonSelectBtn, so callers test
    /// the ID alone.
    /// </summary>
    static string IdOf(GameObject btn) => btn == null ? null : btn.GetComponent<DungeonSelectBtn>()?.levelID;

    public void EnterShow()
    {
        Wire();
        entryController.ShowPanelRoot(PanelStack.DungeonSelect);
        var hub = DataCenter.instance;
        hub.GameMode = BattleGameModes.Dungeon;
        // a save that has never chosen a dungeon starts on the first one
        var roleKey = hub.PlayerArchive?.RoleData?.dungeonKey;
        // Runs before the current ID is read below, so that a fresh save already has a dungeon
        // when the toggles are set.
        if (roleKey != null && string.IsNullOrEmpty(roleKey.ID) && !string.IsNullOrEmpty(IdOf(dungeonBtn1)))
            hub.SaveDefaultDungeon(CreateDungeonKey(IdOf(dungeonBtn1), 1));
        string current = hub.GetDefaultDungeonData()?.dataKey?.ID ?? hub.PlayerArchive?.RoleData?.dungeonKey?.ID;
        // The second button is the fallback: it is switched on for its own ID and also for one
        // that matches neither button.
        var first = dungeonBtn1 == null || IdOf(dungeonBtn1) == current ? dungeonBtn1 : dungeonBtn2;
        first?.GetComponent<UIToggle>()?.SetValueSilently(true);
        (first == dungeonBtn1 ? dungeonBtn2 : dungeonBtn1)?.GetComponent<UIToggle>()?.SetValueSilently(false);
        Refresh();
        // The request to start on this screen is used up once it has been shown.
        if (DataCenter.defaultEntry == PanelStack.DungeonSelect) DataCenter.defaultEntry = PanelStack.Main;
        GlobalPosterUtils.RunPosterSet(SmartPosterSetIDs.S8_LevelSelect_Enter, true);
    }

    public void OnDungeonChanged() => Refresh();

    public void Refresh()
    {
        // nothing to show before a dungeon was chosen (the first show chooses one)
        if (string.IsNullOrEmpty(DataCenter.instance.PlayerArchive?.RoleData?.dungeonKey?.ID)) return;
        var rec = DataCenter.instance.PlayerArchive.GetDungeonArchive();
        if (rec == null) return;
        // A positive LatestDungeonRound is written into the archive record, not just displayed, so
        // ContinueBattle starts from it too: a value of 7 shows round 7 and continues at round 7.
        if (GlobalSetting.Instance != null && GlobalSetting.Instance.LatestDungeonRound > 0) rec.LastRound = GlobalSetting.Instance.LatestDungeonRound;
        string round = DataMsg.GetLang("TIP_THE_ROUND");
        if (lastRound != null) lastRound.text = string.Format(Num.Inv, round, rec.LastRound);
        if (bestRound != null) bestRound.text = string.Format(Num.Inv, round, rec.BestRound);
        if (continueCostLabel != null)
            continueCostLabel.text = rec.FreeCount <= 0 ? "x" + Num.Str(QueryContinueCostDiamond()) : DataMsg.GetLang("TIP_FREE");
    }

    public DungeonKey CreateDungeonKey(string id, int round)
    {
        // One key object is reused, so each call overwrites what the previous call returned. Code
        // that keeps a key beyond the next call needs its own copy, as PanelDungeonReward makes.
        dungeonKey.ID = id;
        dungeonKey.Round = round;
        return dungeonKey;
    }

    public void OnBackBtnClick(GameObject go) => entryController.BackPrevPanel();

    public void OnNewBtnClick(GameObject go)
    {
        var rec = DataCenter.instance.PlayerArchive?.GetDungeonArchive();
        if (rec == null) return;
        DataCenter.triggerFromContinue = false;
        // Keeps the dungeon of the archive record and resets only the round.
        DataCenter.instance.SaveDefaultDungeon(CreateDungeonKey(rec.ID, 1));
        entryController.ShowNextPanel(PanelStack.PreBattleDungeon);
    }

    public void OnContinueBtnClick(GameObject go)
    {
        DataCenter.triggerFromContinue = true;
        var hub = DataCenter.instance;
        var rec = hub.PlayerArchive?.GetDungeonArchive();
        if (rec == null) return;
        // A banked continue is not used up here; FreeCount stays as it is when the next panel
        // opens.
        if (rec.FreeCount > 0)
        {
            ContinueBattle();
            return;
        }
        int price = QueryContinueCostDiamond();
        // Having exactly the price is enough. With 25 diamonds and no banked continue, 10 are
        // spent and FreeCount goes from 0 to 1, so a player who backs out and presses continue
        // again takes the free branch above instead of paying twice.
        if (hub.PlayerArchive.Diamond >= price)
        {
            hub.CostGoods(PropData.PropIDDiamond, price, GoodsCostReasons.ContinueDungeon);
            hub.ChangeStatus();
            rec.FreeCount = DataCenter.AddClamped(rec.FreeCount, 1);
            ContinueBattle();
            return;
        }
        entryController.ShowConfirmPayDialog(PayData.PayCategory.Diamond, "", DataMsg.GetLang("TIP_DIAMOND_CONTINUE1"));
    }

    public void ContinueBattle()
    {
        // Reads the archive and record without null checks, because OnContinueBtnClick has already
        // made them; another caller must do the same.
        var rec = DataCenter.instance.PlayerArchive.GetDungeonArchive();
        DataCenter.instance.SaveDefaultDungeon(CreateDungeonKey(rec.ID, rec.LastRound));
        entryController.ShowNextPanel(PanelStack.PreBattleDungeon);
    }

    public void OnRewardBtnClick(GameObject go) => GetComponent<PanelDungeonReward>()?.ShowDialog();
    public void OnDungeonBtn1Click(GameObject go) => Choose(dungeonBtn1);
    public void OnDungeonBtn2Click(GameObject go) => Choose(dungeonBtn2);

    void Choose(GameObject btn)
    {
        string id = IdOf(btn);
        if (string.IsNullOrEmpty(id)) return;
        // Picking a dungeon sets the key to round 1; the remembered round comes back only through
        // ContinueBattle.
        DataCenter.instance.SaveDefaultDungeon(CreateDungeonKey(id, 1));
    }
}

/// <summary>Names the dungeon a dungeon button stands for.</summary>
public class DungeonSelectBtn : MonoBehaviour
{
    public string levelID = "89101";
}
