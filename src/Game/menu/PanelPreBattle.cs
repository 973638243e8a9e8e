/*
 * Runs the screen shown before a battle, its warning about lacking power and its sale items.
 * EnterShow is the way in: it wires the buttons, redraws what is stale and stores the game mode
 * that StartLevel reads later. A start passes from OnStartBtnClick, which only checks, to
 * OnForceStartBtnClick, which spends the energy, and then to the dialogue or StartLevel, which
 * loads the scene. The spent amount travels between the last two in energySpent, so the spending
 * has to come first for a refund to be right. Purchases report back to the panel through
 * OnBuyDone.
 */
using System.Collections;
using Engine;

namespace Game;

/// <summary>
/// The last screen before a battle: recommended against team power, the two weapons in hand, consumables on sale,
/// and the start checks (energy, power), after which the energy is spent, the level's dialogue plays once and the
/// chapter scene loads with the backup written one frame later.
/// </summary>
public class PanelPreBattle : MonoBehaviour, IEntryPanel
{
    public GameObject backBtn, startBtn, goTroopBtn, goSwitchWeaponBtn, goSwitchSaved;
    public GameObject goWeapon1, goWeapon2;
    public GameObject changeWeaponBtn1, changeWeaponBtn2, enhanceWeaponBtn1, enhanceWeaponBtn2;
    public List<PropBuyItem> propItems = new();
    public GameObject goADBtn;
    public List<GameObject> adItems = new();
    public UILabel recommandPowerLabel, currentPowerLabel;
    public PowerLackDialog powerLackDialog;

    /// <summary>Opens the weapon-enhance pop-up for one owned weapon; provided by the growth screens (unset: nothing).</summary>
    static readonly WorldStatic<Action<WeaponDataArchive>> _showWeaponEnhance = WorldStatic.Of<Action<WeaponDataArchive>>(null);
    public static Action<WeaponDataArchive> ShowWeaponEnhance { get => _showWeaponEnhance.Value; set => _showWeaponEnhance.Value = value; }

    EntryUIController entryController;
    /// <summary>
    /// Guards Wire, which both Start and EnterShow call because either may come first. Without it
    /// each sale item would get a second OnBuyDone handler, and one purchase would open its dialog
    /// twice.
    /// </summary>
    bool wired;

    /// <summary>The scene load started by the last battle start.</summary>
    public AsyncOperation LoadOperation { get; private set; }

    /// <summary>
    /// Both stack values lead to the same screen: EnterShow shows the PreBattleNormal root for
    /// either, and only the game mode handed on differs.
    /// </summary>
    public bool HandlesPanel(PanelStack panel) => panel is PanelStack.PreBattleNormal or PanelStack.PreBattleDungeon;
    public void EnterShowPanel(PanelStack panel) => EnterShow(panel == PanelStack.PreBattleDungeon ? BattleGameModes.Dungeon : BattleGameModes.Normal);

    protected override void Awake()
    {
        // The subscriptions made here are undone one for one in OnDestroy. A handler added here
        // needs its counterpart there, or the event would go on calling a destroyed panel.
        entryController = GetComponent<EntryUIController>();
        DataCenter.instance.OnWareHouseChanged += OnWareHouseChanged;
        DataCenter.instance.OnWeaponPropChanged += OnWeaponPropChanged;
        Localization.LanguageChanged += OnLanguageChanged;
    }

    // The weapon cells are drawn when the warehouse changes, often before the player picks a language.
    void OnLanguageChanged()
    {
        // The handler ignores which change it is given, so All merely asks for a full redraw.
        // Before the data is loaded there is nothing to draw from, and the call is skipped.
        if (DataCenter.instance.IsDataLoaded) OnWareHouseChanged(WareHouseChanges.All);
    }

    protected override void OnDestroy()
    {
        DataCenter.instance.OnWareHouseChanged -= OnWareHouseChanged;
        DataCenter.instance.OnWeaponPropChanged -= OnWeaponPropChanged;
        Localization.LanguageChanged -= OnLanguageChanged;
    }

    protected override void Start() => Wire();

    void Wire()
    {
        if (wired) return;
        wired = true;
        Bind(backBtn, OnBackBtnClick);
        Bind(startBtn, OnStartBtnClick);
        Bind(goTroopBtn, OnTroopBtnClick);
        Bind(goSwitchWeaponBtn, OnSwitchBtnClick);
        Bind(changeWeaponBtn1, OnChangeWeaponBtn1Click);
        Bind(changeWeaponBtn2, OnChangeWeaponBtn2Click);
        Bind(enhanceWeaponBtn1, OnEnhanceWeaponBtn1Click);
        Bind(enhanceWeaponBtn2, OnEnhanceWeaponBtn2Click);
        Bind(goADBtn, OnADBtnClick);
        foreach (var item in propItems) if (item != null) item.OnBuyDone += OnPropBuyDone;
    }

    static void Bind(GameObject go, UIEventListener.VoidDelegate handler)
    {
        // Plain assignment replaces an earlier click handler, so binding twice does no harm here,
        // unlike the += used for the sale items. A missing object is skipped, which lets a layout
        // leave out a button.
        if (go != null) UIEventListener.Get(go).onClick = handler;
    }

    public void EnterShow(BattleGameModes saveMode)
    {
        Wire();
        entryController.ShowPanelRoot(PanelStack.PreBattleNormal);
        GetComponent<SoftTutorailUtil>()?.Refresh();
        // The weapon cells are redrawn only if Drop reports true for them, while the power below
        // is redrawn whatever Drop returns, since its recommended figure depends on the level and
        // not only on the warehouse.
        if (OffScreenWork.Drop(this, RefreshWeapons)) RefreshWeapons();
        if (goADBtn != null) goADBtn.SetActive(CloudUtil.instance.GetDefaultTriggerData().IsEnableMystical());
        // StartLevel reads this mode again to choose its dungeon branch, so it must be set before
        // the player can press start.
        DataCenter.instance.GameMode = saveMode;
        // Clears the mark that OnSwitchBtnClick may have switched on during an earlier visit.
        if (goSwitchSaved != null) goSwitchSaved.SetActive(false);
        ADRandomShow();
        OffScreenWork.Drop(this, RefreshPower);
        RefreshPower();
    }

    public void ADRandomShow()
    {
        if (adItems == null || adItems.Count == 0) return;
        int index = Rand.Range(0, adItems.Count);
        // Each entry is set against the drawn index, so the previous choice goes off in the same
        // pass. With three items and index 1, items 0 and 2 go off and item 1 comes on; a null
        // entry at the index leaves nothing showing.
        for (int i = 0; i < adItems.Count; i++) if (adItems[i] != null) adItems[i].SetActive(i == index);
    }

    /// <summary>
    /// A missing archive, role or total counts as power 0, which falls short of any positive
    /// recommendation.
    /// </summary>
    static int TeamPower() => DataCenter.instance.PlayerArchive?.RoleData?.TotalData?.TeamPower ?? 0;

    public void RefreshPower()
    {
        var level = DataCenter.instance.GetDefaultLevelData();
        if (level == null) return;
        if (recommandPowerLabel != null) recommandPowerLabel.text = level.RecommandPower.ToString(Num.Inv);
        int power = TeamPower();
        var text = power.ToString(Num.Inv);
        // Equal power is enough, matching the >= test in OnStartBtnClick: against a recommended
        // 500, 499 is red and 500 is green.
        if (currentPowerLabel != null) currentPowerLabel.text = power < level.RecommandPower ? GetRedStr(text) : GetGreenStr(text);
    }

    /// <summary>
    /// The bracketed hex value is the label's inline colour markup and [-] ends it, so the result
    /// only suits a label that interprets such markup.
    /// </summary>
    public static string GetRedStr(string text) => "[FF0000]" + text + "[-]";
    public static string GetGreenStr(string text) => "[13FF00]" + text + "[-]";

    public void RefreshWeapons()
    {
        var hub = DataCenter.instance;
        var cell1 = goWeapon1 != null ? goWeapon1.GetComponent<WeaponGridItem>() : null;
        var cell2 = goWeapon2 != null ? goWeapon2.GetComponent<WeaponGridItem>() : null;
        // The archive has to be stored in the cell before RefreshWeapon runs, because that method
        // takes the weapon from the cell and not from an argument.
        if (cell1 != null) { cell1.dataArchive = hub.GetMainWeaponArchive(); RefreshWeapon(goWeapon1); }
        if (cell2 != null) { cell2.dataArchive = hub.GetAssistWeaponArchive(); RefreshWeapon(goWeapon2); }
    }

    /// <summary>
    /// Draws one cell from the archive already set on it. If the archive, its star data or the base
    /// data is missing it returns before changing anything, so the cell keeps its former look. The
    /// object itself must not be null; RefreshWeapons makes sure of that by finding the cell first.
    /// </summary>
    public void RefreshWeapon(GameObject cellObject)
    {
        var cell = cellObject.GetComponent<WeaponGridItem>();
        if (cell?.dataArchive == null) return;
        var star = DataCenter.instance.GetWeaponStarData(cell.dataArchive.WeaponID);
        var b = star?.WeaponBaseData;
        if (b == null) return;
        cell.weaponStarData = star;
        if (cell.gunTypeSprite != null) cell.gunTypeSprite.spriteName = b.WeaponTypeSprite;
        if (cell.gunTypeLabel != null) cell.gunTypeLabel.text = b.WeaponTypeDsp;
        if (cell.gunSprite != null) cell.gunSprite.spriteName = b.Sprite;
        if (cell.powerLabel != null) cell.powerLabel.text = DataMsg.GetLang("TIP_POWER") + Num.G7(b.P0PowerOnLevel(cell.dataArchive.Level));
        if (cell.gunNameLabel != null)
        {
            // Level, star and rank feed different parts: the name and power follow the archive's
            // level, the colours and stars follow the star data, and the rank sprite comes from
            // the base data.
            cell.gunNameLabel.text = GrowthUtil.OwnedName(b.Name, cell.dataArchive.Level);
            cell.gunNameLabel.color = WeaponQuality.GetGunNameColor(star.Star);
        }
        if (cell.bannerSprite != null) cell.bannerSprite.color = WeaponQuality.GetBannerColor(star.Star);
        if (cell.bgSprite != null) cell.bgSprite.color = WeaponQuality.GetBgColor(star.Star);
        WeaponQuality.UpdateStars(star.Star, cell.goStars);
        if (cell.rank != null) cell.rank.spriteName = WeaponQuality.QueryRankName(b.Rank);
    }

    /// <summary>The power and the weapon cells now while the screen is on, else in a later frame or when it is
    /// shown, whichever comes first.</summary>
    public void OnWareHouseChanged(WareHouseChanges change)
    {
        // Power and weapons are handed over as two separate jobs, under the same methods that
        // EnterShow passes to Drop. Wrapping one of them in a lambda here would break that
        // pairing.
        OffScreenWork.NowOrLater(this, entryController, PanelStack.PreBattleNormal, RefreshPower);
        OffScreenWork.NowOrLater(this, entryController, PanelStack.PreBattleNormal, RefreshWeapons);
    }

    public void OnWeaponPropChanged()
    {
        // Sale items are refreshed at once, whether or not the screen is on; they do not go
        // through OffScreenWork as the weapons do.
        foreach (var item in propItems) item?.RefreshItem();
    }

    // ---------- the road into battle ----------

    public void OnStartBtnClick(GameObject go)
    {
        var hub = DataCenter.instance;
        var level = hub.GetDefaultLevelData();
        var archive = hub.PlayerArchive;
        if (level == null || archive == null) return;
        // This only compares; the energy is taken in OnForceStartBtnClick, so backing out of the
        // power warning costs nothing. Energy equal to the level's cost is enough.
        if (archive.Energy < level.Energy)
        {
            entryController.ShowBuyEnergyDialog();
            return;
        }
        var rec = archive.GetLevelArchive(level.ID, false);
        // A level passed before skips the warning even at low power: 300 against a recommended 500
        // starts directly when rec.Pass is true. No record at all counts as not passed.
        if (TeamPower() >= level.RecommandPower || (rec != null && rec.Pass))
        {
            OnForceStartBtnClick(null);
            return;
        }
        if (powerLackDialog == null) { OnForceStartBtnClick(null); return; }
        // Set before the dialog is shown, so its force button leads back here. Plain assignment
        // keeps repeated attempts from stacking up several starts.
        powerLackDialog.OnForceStartBtnClick = OnForceStartBtnClick;
        powerLackDialog.EnterShow();
    }

    /// <summary>
    /// Spends the energy and goes on to the dialogue or the battle. It does not compare the energy
    /// again, so callers must come through the check in OnStartBtnClick. The argument is unused,
    /// which is why null may be passed.
    /// </summary>
    public void OnForceStartBtnClick(GameObject go)
    {
        var hub = DataCenter.instance;
        var level = hub.GetDefaultLevelData();
        if (level == null) return;
        hub.CostGoods(PropData.PropIDEnergy, level.Energy, GoodsCostReasons.StartBattle);
        energySpent = level.Energy;
        var dialogue = hub.PlayerArchive?.GetDailogueArchive(level.ID, false);
        // The dialogue is skipped if there is no record, it was already played, the level has no
        // usable line, or the dialogue screen is absent. In the last two cases the record is still
        // marked done, so it is not tried again.
        if (dialogue == null || dialogue.IsDone || !PanelDailogue.HasUsableLine(level.ID) || !entryController.HasScreen(PanelStack.Dailogue))
        {
            if (dialogue != null) dialogue.IsDone = true;
            StartLevel(level);
            return;
        }
        // Marked done before the screen opens, so it counts as played even if left early. This
        // path ends without calling StartLevel; energySpent stays set until a later StartLevel
        // collects it.
        dialogue.IsDone = true;
        entryController.ShowNextPanel(PanelStack.Dailogue);
    }

    /// <summary>The energy the battle being started took (given back when its scene cannot load).</summary>
    int energySpent;

    public void StartLevel(LevelData levelData)
    {
        if (levelData == null) return;
        var hub = DataCenter.instance;
        // Read before the next line overwrites it, because WatchBattleLoad is given the panel the
        // player came from.
        var cameFrom = DataCenter.prevMainPanelStack;
        DataCenter.prevMainPanelStack = PanelStack.InBattle;
        // The amount moves into a local that the refund callback captures, and the field is
        // cleared, so a later StartLevel with no new spending refunds nothing. A freeCount of -1
        // means no dungeon tries were touched.
        int energy = energySpent, freeCount = -1;
        energySpent = 0;
        if (hub.GameMode == BattleGameModes.Dungeon)
        {
            var dungeon = hub.PlayerArchive?.GetDungeonArchive();
            if (dungeon != null)
            {
                // The old count is kept for the refund before it is cleared. With 2 free tries,
                // freeCount becomes 2 and the archive 0, and a failed load writes 2 back; with 0
                // there is nothing to restore.
                freeCount = dungeon.FreeCount;
                if (dungeon.FreeCount != 0) dungeon.FreeCount = 0;
                // A continued run keeps its round, while a fresh one is reset. The start round is
                // read only after this, and is 0 when no dungeon row is found.
                if (!DataCenter.triggerFromContinue) hub.PlayerArchive.ResetDungeonRound();
            }
            var row = hub.GetDefaultDungeonData();
            DataCenter.dungeronStartRound = row?.dataKey?.Round ?? 0;
            DataCenter.dungeronPassed = false;
            AnalyseUtil.CountEventDungeon(levelData.Name);
        }
        AnalyseUtil.LevelBegin(levelData.ID);
        entryController.ShowNextPanel(PanelStack.Loading);
        LoadOperation = SceneManager.LoadSceneAsync(levelData.ChapterPrefab);
        StartCoroutine(SaveBackupNextFrame());
        // A battle whose scene cannot load costs nothing: the energy (and a dungeon's free tries) come back.
        StartCoroutine(entryController.WatchBattleLoad(LoadOperation, cameFrom, () =>
        {
            // The archive is fetched anew when the callback runs, because the load ends later than
            // this method; if it is gone by then, nothing is given back.
            var a = DataCenter.instance.PlayerArchive;
            if (a == null) return;
            if (energy > 0) { a.AddEnergy(energy); DataCenter.instance.ChangeStatus(); }
            if (freeCount > 0 && a.GetDungeonArchive() is { } d) d.FreeCount = freeCount;
        }));
    }

    IEnumerator SaveBackupNextFrame()
    {
        yield return null;
        // By now StartLevel has run to its end, so the backup includes the spent energy and the
        // dungeon changes. A refund after a failed load comes through the separate callback.
        DataCenter.instance.SaveArchiveBackup();
    }

    // ---------- buttons ----------

    public void OnBackBtnClick(GameObject go) => entryController.BackPrevPanel();
    public void OnTroopBtnClick(GameObject go) => entryController.ShowNextPanelIfPresent(PanelStack.CharInfo);

    public void OnSwitchBtnClick(GameObject go)
    {
        var hub = DataCenter.instance;
        var role = hub.PlayerArchive?.RoleData;
        if (role == null) return;
        // Flips between 1 and 2; any value other than 1 becomes 1. The flip comes before the two
        // notices, so that listeners redraw from the new value.
        role.ShowWeapon = role.ShowWeapon == 1 ? 2 : 1;
        hub.ChangeWareHouse(WareHouseChanges.WeaponEquip);
        hub.ChangeCharInfo();
        if (goSwitchSaved != null) goSwitchSaved.SetActive(true);
    }

    /// <summary>
    /// Both change buttons open the same warehouse screen, and the slot that was pressed is not
    /// passed along.
    /// </summary>
    public void OnChangeWeaponBtn1Click(GameObject go) => entryController.ShowNextPanelIfPresent(PanelStack.Warehouse);
    public void OnChangeWeaponBtn2Click(GameObject go) => entryController.ShowNextPanelIfPresent(PanelStack.Warehouse);
    /// <summary>
    /// The weapon is looked up at the click and not when the cell was drawn, so after a switch the
    /// button still acts on the weapon now in that place.
    /// </summary>
    public void OnEnhanceWeaponBtn1Click(GameObject go) => ShowWeaponEnhance?.Invoke(DataCenter.instance.GetMainWeaponArchive());
    public void OnEnhanceWeaponBtn2Click(GameObject go) => ShowWeaponEnhance?.Invoke(DataCenter.instance.GetAssistWeaponArchive());
    public void OnADBtnClick(GameObject go) => GlobalPosterUtils.RunPosterSet(SmartPosterSetIDs.S20_LevelSelect_Mystical, true);

    public void OnPropBuyDone(PropBuyItem item, bool succ)
    {
        if (succ)
        {
            entryController.ShowConfirmDialog(DataMsg.GetLang("TIP_BUY_SUCC1"));
            return;
        }
        // On failure the player is offered the currency the item is priced in: coins when the
        // price id is the coin prop, diamonds for every other id.
        if (item.priceSpriteID == PropData.PropIDCoin)
            entryController.ShowConfirmPayDialog(PayData.PayCategory.Coin, "", DataMsg.GetLang("TIP_BUY_FAIL_COIN1"));
        else
            entryController.ShowConfirmPayDialog(PayData.PayCategory.Diamond, "", DataMsg.GetLang("TIP_BUY_FAIL_DIAMOND1"));
    }
}

/// <summary>The power-lack pop-up: ways to grow, or a forced start.</summary>
public class PowerLackDialog : MonoBehaviour
{
    public delegate void BtnDelegate(GameObject go);

    /// <summary>
    /// Read only when the force button is clicked, so the panel may set it before or after this
    /// dialog's Start has run.
    /// </summary>
    public BtnDelegate OnForceStartBtnClick;
    public GameObject goBuyWeaponBtn, goUpWeaponBtn, goUpEquipBtn, goForceStartBtn, goRecommendBtn, goCloseBtn;
    public EntryUIController entryController;

    protected override void Start()
    {
        Bind(goBuyWeaponBtn, () => entryController?.ShowNextPanelIfPresent(PanelStack.Shop));
        Bind(goUpWeaponBtn, () => entryController?.ShowNextPanelIfPresent(PanelStack.Warehouse));
        Bind(goUpEquipBtn, () => entryController?.ShowNextPanelIfPresent(PanelStack.CharInfo));
        Bind(goRecommendBtn, () =>
        {
            // A null result means no poster was run, and the shop opens instead so that the button
            // still leads somewhere.
            if (GlobalPosterUtils.RunPosterSet(SmartPosterSetIDs.S14_GameReady_PowerLack, true) == null)
                entryController?.ShowNextPanelIfPresent(PanelStack.Shop);
        });
        // The empty action is enough, because Bind already hides the dialog before calling it.
        Bind(goCloseBtn, () => { });
        if (goForceStartBtn != null)
            UIEventListener.Get(goForceStartBtn).onClick = _ =>
            {
                // Here the start runs first and the dialog hides after it, the reverse of Bind.
                // The handler receives the dialog's object, not the button.
                OnForceStartBtnClick?.Invoke(gameObject);
                gameObject.SetActive(false);
            };
    }

    void Bind(GameObject go, Action then)
    {
        if (go == null) return;
        UIEventListener.Get(go).onClick = _ =>
        {
            // Hidden before the action runs, so the screen that opens next is not covered by this
            // dialog.
            gameObject.SetActive(false);
            then();
        };
    }

    public void EnterShow() => gameObject.SetActive(true);
}

/// <summary>One consumable on sale before a battle.</summary>
public class PropBuyItem : MonoBehaviour
{
    public delegate void ItemBuyDelegate(PropBuyItem item, bool succ);

    public ItemBuyDelegate OnBuyDone;
    /// <summary>
    /// Serves both as the sprite name of the price icon and as the prop id that BuyGoods charges,
    /// so the two must stay the same string.
    /// </summary>
    public string priceSpriteID = "";
    public int price = 1;
    /// <summary>
    /// The prop id that is bought and whose owned amount is shown; this class draws no sprite from
    /// it.
    /// </summary>
    public string gainSpriteID = "";
    public int gain = 1;
    public UISprite priceSprite;
    public UILabel priceLabel, currentAmountLabel;
    public GameObject goBuyBtn;

    protected override void Start()
    {
        if (goBuyBtn != null) UIEventListener.Get(goBuyBtn).onClick = OnBuyBtnClick;
        RefreshItem();
    }

    public void RefreshItem()
    {
        if (priceSprite != null && !string.IsNullOrEmpty(priceSpriteID)) priceSprite.spriteName = priceSpriteID;
        if (priceLabel != null) priceLabel.text = DataMsg.Amount(price);
        // Shows 0 while there is no player archive, so the item can be drawn before the data is
        // there.
        int owned = DataCenter.instance.PlayerArchive?.GetEnPropValue(gainSpriteID) ?? 0;
        if (currentAmountLabel != null) currentAmountLabel.text = owned.ToString(Num.Inv);
    }

    public void OnBuyBtnClick(GameObject go)
    {
        var hub = DataCenter.instance;
        bool succ = hub.BuyGoods(GoodsCostReasons.PropBuy, priceSpriteID, price, gainSpriteID, gain);
        // An unknown prop skips only the statistics; OnBuyDone is still told the outcome, success
        // or failure. The amount label is not touched here: it follows when the panel answers
        // OnWeaponPropChanged with RefreshItem.
        var prop = hub.GetPropData(gainSpriteID, false);
        if (prop != null) AnalyseUtil.CountEventProp(prop.Name + (succ ? "购买成功次数" : "购买失败次数"));
        OnBuyDone?.Invoke(this, succ);
    }
}
