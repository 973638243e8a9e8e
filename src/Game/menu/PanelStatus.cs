/*
 * Keeps the energy, coin and diamond display current and lets the player buy energy and coins.
 * OnStatusChanged redraws the amounts and decides through refreshEnergy whether the repeating
 * RefreshEnergyTick has work to do. The tick turns elapsed time into energy, moves the stored
 * clock forward and raises the status change again, which closes the loop. Purchases follow the
 * same pattern: change the archive, then call ChangeStatus so that the labels follow.
 */
using Engine;

namespace Game;

/// <summary>
/// The status bar: energy with its regeneration countdown, coins and diamonds. It owns the menu's energy
/// regeneration (a tick every 30 s, also while the bar is hidden) and the buy-energy and buy-coin dialogs.
/// </summary>
public class PanelStatus : MonoBehaviour
{
    /// <summary>
    /// The dialog texts and the actual purchases read these same values, so a change here alters
    /// the offer and the charge together.
    /// </summary>
    public static int CostDiamondEnergy => 500;
    public static int GainEnergy => 120;
    public static int CostDiamondCoin => 100;
    public static int GainCoin => 5000;

    public GameObject goEnergy;
    public UILabel energyLabel;
    public ConfirmDialog energyDialog;
    public UILabel energyTimeLabel;
    public UIProgressBar energyTimeProgress;
    public GameObject goCoin;
    public UILabel coinLabel;
    public BuyCoinDialog coinDialog;
    public GameObject goDiamond;
    public UILabel diamondLabel;
    /// <summary>
    /// Seconds between ticks. Start reads it once when it sets up the repetition, so a later change
    /// has no effect on a running bar.
    /// </summary>
    public int refreshIntervalArchive = 30;
    /// <summary>
    /// True while energy is below the maximum. It begins false, so the ticks earn nothing until a
    /// status change has set it.
    /// </summary>
    [NonSerialized] public bool refreshEnergy;

    EntryUIController entryController;

    protected override void Awake()
    {
        entryController = GetComponent<EntryUIController>();
        DataCenter.instance.OnStatusChanged += OnStatusChanged;
        Localization.LanguageChanged += OnLanguageChanged;
    }

    protected override void OnDestroy()
    {
        DataCenter.instance.OnStatusChanged -= OnStatusChanged;
        Localization.LanguageChanged -= OnLanguageChanged;
    }

    // The amounts are grouped, and the purchase dialogs worded, in the language on show: a new player picks one after
    // the bar was first filled.
    void OnLanguageChanged()
    {
        OnStatusChanged();
        WordDialogs();
    }

    void WordDialogs()
    {
        if (energyDialog?.contentLabel != null)
            energyDialog.contentLabel.text = DataMsg.Fill(DataMsg.GetLang("TIP_COST_BUY1"), CostDiamondEnergy, GainEnergy);
        if (coinDialog?.contentLabel != null)
            coinDialog.contentLabel.text = DataMsg.Fill(DataMsg.GetLang("TIP_COST_BUY2"), DataMsg.Amount(CostDiamondCoin), DataMsg.Amount(GainCoin));
    }

    protected override void Start()
    {
        if (goEnergy != null) UIEventListener.Get(goEnergy).onClick = _ => ShowBuyEnergyDialog();
        if (goCoin != null) UIEventListener.Get(goCoin).onClick = _ =>
        {
            // The poster set runs only if the diamond screen really opened.
            if (entryController.ShowNextPanelIfPresent(PanelStack.BuyDiamond))
                GlobalPosterUtils.RunPosterSet(SmartPosterSetIDs.S6_BuyDiamond_Enter_Coin, true);
        };
        if (goDiamond != null) UIEventListener.Get(goDiamond).onClick = _ =>
        {
            if (entryController.ShowNextPanelIfPresent(PanelStack.BuyDiamond))
                GlobalPosterUtils.RunPosterSet(SmartPosterSetIDs.S6_BuyDiamond_Enter_Diamond, true);
        };
        if (energyDialog != null)
        {
            energyDialog.OnOkBtnClick += _ => BuyEnergy();
            energyDialog.OnCloseBtnClick += _ => { };
        }
        if (coinDialog != null)
        {
            coinDialog.OnOkBtn1Click += _ => BuyCoin(1);
            coinDialog.OnOkBtn2Click += _ => BuyCoin(coinDialog.multiBuy);
            coinDialog.OnCloseBtnClick += _ => coinDialog.gameObject.SetActive(false);
        }
        WordDialogs();
        // The tiny delay brings the first tick almost at once, so energy earned while away is
        // added without waiting a full interval.
        InvokeRepeating(RefreshEnergyTick, 0.001f, refreshIntervalArchive);
    }

    /// <summary>Switches the buy-energy dialog on with its both buttons.</summary>
    public void ShowBuyEnergyDialog()
    {
        if (energyDialog == null) return;
        energyDialog.EnterShow("", DataMsg.Fill(DataMsg.GetLang("TIP_COST_BUY1"), CostDiamondEnergy, GainEnergy));
    }

    /// <summary>
    /// Without role data the maximum is 0, so energy does not count as below it and regeneration
    /// rests.
    /// </summary>
    static int MaxEnergy() => DataCenter.instance.GetDefaultRoleData()?.Energy ?? 0;

    public void OnStatusChanged()
    {
        var a = DataCenter.instance.PlayerArchive;
        if (a == null) return;
        int energy = a.Energy, max = MaxEnergy();
        refreshEnergy = energy < max;
        if (energyLabel != null) energyLabel.text = energy.ToString(Num.Inv) + "/" + max.ToString(Num.Inv);
        if (coinLabel != null) coinLabel.text = DataMsg.Amount(a.Coin);
        if (diamondLabel != null) diamondLabel.text = DataMsg.Amount(a.Diamond);
    }

    /// <summary>Adds the energy the elapsed time has earned since the stored clock.</summary>
    public void RefreshEnergyTick()
    {
        var a = DataCenter.instance.PlayerArchive;
        if (a?.RoleData == null) return;
        if (!refreshEnergy) { ShowProgress(0, 0); return; }
        int energy = a.Energy, max = MaxEnergy();
        if (energy >= max)
        {
            refreshEnergy = false;
            ShowProgress(0, 0);
            return;
        }
        var role = a.RoleData;
        long now = DataCenter.SecondsSince();
        // A stored clock of 0 or less counts as not yet set and starts from now, so the first tick
        // earns nothing.
        long last = role.EnergyLastTime;
        long interval = role.EnergyIntervalTime;
        if (last <= 0 || now < last) last = now;   // a clock set back gains nothing and never takes energy away
        // Example: energy 10 of 50, interval 300, clock 1000, now 1700. Elapsed is 700, gained 2
        // and remainder 100, so the clock moves to 1600. With energy 49 the other branch caps the
        // gain at 1 and sets the clock to 1700. An interval of 0 or less gains nothing and avoids
        // dividing by zero.
        long elapsed = now - last;
        long gained = interval > 0 ? elapsed / interval : 0;
        if (energy + gained < max)
        {
            long remainder = interval > 0 ? elapsed % interval : 0;
            ShowProgress((int)remainder, (int)interval);
            // The unfinished part stays on the clock. Storing plain now would discard it at every
            // tick, and with a tick each 30 s an interval of 300 s would never complete.
            role.EnergyLastTime = DataCenter.ClampToInt(now - remainder);
        }
        else
        {
            ShowProgress(0, 0);
            gained = max - energy;
            role.EnergyLastTime = DataCenter.ClampToInt(now);
        }
        a.AddEnergy((int)gained);
        DataCenter.instance.ChangeStatus();
    }

    void ShowProgress(int remainder, int interval)
    {
        // No remainder means either full energy or an interval that has just ended; both show a
        // full bar and no countdown.
        if (remainder == 0 || interval == 0)
        {
            if (energyTimeLabel != null) energyTimeLabel.text = "";
            if (energyTimeProgress != null) energyTimeProgress.value = 1f;
            return;
        }
        // Both terms are cut to whole minutes before subtracting, so the countdown moves in minute
        // steps: interval 300 and remainder 100 give (5 - 1) * 60 = 240. The bar below uses the
        // exact share, 100 / 300.
        if (energyTimeLabel != null) energyTimeLabel.text = ExtensionHelper.FormatSecondsMS((interval / 60 - remainder / 60) * 60);
        if (energyTimeProgress != null) energyTimeProgress.value = remainder / (float)interval;
    }

    public void BuyEnergy()
    {
        var hub = DataCenter.instance;
        var a = hub.PlayerArchive;
        if (a == null) return;
        string msg;
        // The daily allowance is checked before the diamonds, so its message wins when both fall
        // short. The allowance is used up only in the branch where the diamonds suffice.
        if (!VipCenter.instance.CheckEnable(VipCheckTypes.DailyBuyEnergy)) msg = "TIP_VIP_BUY_ENERGY";
        else if (a.Diamond >= CostDiamondEnergy)
        {
            VipCenter.instance.CostEnable(VipCheckTypes.DailyBuyEnergy);
            hub.CostGoods(PropData.PropIDDiamond, CostDiamondEnergy, GoodsCostReasons.EnergyBuy);
            a.AddEnergy(GainEnergy);
            hub.ChangeStatus();
            msg = "TIP_BUY_SUCC1";
        }
        else msg = "TIP_BUY_FAIL_DIAMOND1";
        entryController.ShowConfirmDialog(DataMsg.GetLang(msg));
    }

    public void BuyCoin(int n)
    {
        var hub = DataCenter.instance;
        var a = hub.PlayerArchive;
        if (a == null) return;
        string msg;
        // Exactly enough diamonds will do. For n = 10 the cost is 10 * 100 = 1000 diamonds and the
        // gain 10 * 5000 = 50000 coins.
        if (a.Diamond >= n * CostDiamondCoin)
        {
            hub.CostGoods(PropData.PropIDDiamond, n * CostDiamondCoin, GoodsCostReasons.CoinBuy);
            a.AddCoin(n * GainCoin);
            hub.ChangeStatus();
            msg = "TIP_BUY_SUCC1";
        }
        else msg = "TIP_BUY_FAIL_DIAMOND1";
        entryController.ShowConfirmDialog(DataMsg.GetLang(msg));
    }
}

/// <summary>The buy-coin dialog: one purchase or a multiple at once.</summary>
public class BuyCoinDialog : MonoBehaviour
{
    public delegate void BtnDelegate(GameObject go);

    public BtnDelegate OnOkBtn1Click, OnOkBtn2Click, OnCloseBtnClick;
    public UILabel contentLabel;
    public GameObject goOkBtn1, goOkBtn2, goCloseBtn;
    /// <summary>
    /// How many purchases the second button makes at once; PanelStatus reads it at the click.
    /// </summary>
    public int multiBuy = 10;

    protected override void Start()
    {
        // Each button hides the dialog first and then calls its handler, so the result message
        // from BuyCoin opens after this dialog is gone. An unset handler just leaves it closed.
        if (goOkBtn1 != null) UIEventListener.Get(goOkBtn1).onClick = _ => { gameObject.SetActive(false); OnOkBtn1Click?.Invoke(gameObject); };
        if (goOkBtn2 != null) UIEventListener.Get(goOkBtn2).onClick = _ => { gameObject.SetActive(false); OnOkBtn2Click?.Invoke(gameObject); };
        if (goCloseBtn != null) UIEventListener.Get(goCloseBtn).onClick = _ => { gameObject.SetActive(false); OnCloseBtnClick?.Invoke(gameObject); };
    }
}
