/*
 * Holds five separate battle panels: level goal, boss card, pause menu, loading cover and fail
 * screen. They do not call each other; all but the boss card and the loading cover reach the
 * battle through BattleUIController. The goal panel waits for the loader's OnLevelLoaded, then
 * hooks itself to the pass controller for live marks. The pause panel writes options to the role
 * record, calls ChangeOption and sets its controls again whenever OnOptionChanged arrives. Widget
 * fields may be left unset, and the code then skips them.
 */
using Engine;

namespace Game;

/// <summary>The level goal: the pass condition and the two star conditions with live marks, and the tip that one
/// enemy of a kill quota is left.</summary>
public class PanelBattlePassTip : MonoBehaviour
{
    public UISprite starSprite1, starSprite2, starSprite3;
    public UILabel starLabel1, starLabel2, starLabel3;
    public GameObject lastEnemyTip;
    /// <summary>
    /// Kept from Awake so that OnDestroy unsubscribes from the very loader it subscribed to, even
    /// if the hub has changed or gone by then.
    /// </summary>
    [NonSerialized] LevelLoader loader;

    protected override void Awake()
    {
        loader = BattleUIController.instance?.GetLevelLoader();
        if (loader != null) loader.OnLevelLoaded += OnLevelLoaded;
    }

    protected override void OnDestroy()
    {
        if (loader != null) loader.OnLevelLoaded -= OnLevelLoaded;
    }

    public void ShowPassTip() => gameObject.SetActive(true);
    public void HidePassTip() => gameObject.SetActive(false);

    public void OnLevelLoaded()
    {
        // The goal is shown in the normal mode only; dungeons and uncharted runs have their own goals.
        if (DataCenter.instance.GameMode == BattleGameModes.Normal) ShowPassTip();
        else HidePassTip();
        UpdateDsp();
        ConnectPassController();
    }

    public void UpdateDsp()
    {
        var row = DataCenter.instance.GetDefaultLevelData();
        if (row == null) return;
        if (starLabel1 != null) starLabel1.text = row.ParseCondPass().ToString();
        if (starLabel2 != null) starLabel2.text = row.ParseCondStar2().ToString();
        if (starLabel3 != null) starLabel3.text = row.ParseCondStar3().ToString();
    }

    /// <summary>
    /// Assigns the handler rather than adding it, so a second level load does not stack calls, but
    /// any other listener on OnCondChanged is replaced. The handler is in place before
    /// UpdateCondStars, so a change raised by that call already reaches the marks.
    /// </summary>
    public void ConnectPassController()
    {
        var pc = BattleUIController.instance?.GetPassController();
        if (pc == null) return;
        pc.OnCondChanged = OnCondChanged;
        pc.UpdateCondStars();
    }

    public void OnCondChanged()
    {
        RefreshLastEnemyTip();
        RefreshPassCond();
    }

    void RefreshLastEnemyTip()
    {
        var cond = BattleUIController.instance?.GetPassController()?.CondPass;
        if (cond == null || lastEnemyTip == null) return;
        // The difference must be exactly one: a quota of 10 shows the tip at 9 kills, and a quota
        // of 1 shows it with no kill yet.
        if (cond.condPassType == CondPassType.KillNSpecailEnemy && cond.killCount - cond.KilledCount == 1) lastEnemyTip.SetActive(true);
    }

    void RefreshPassCond()
    {
        var pc = BattleUIController.instance?.GetPassController();
        if (pc == null) return;
        // The first star stands for the pass condition itself, so it is marked before the star
        // list is checked and stays live even when that list is too short.
        Mark(starSprite1, pc.CondPass != null && pc.CondPass.IsCompleted);
        if (pc.CondStars.Count < 2)
        {
            Log.Info("过关条件未设置三星错误！");
            return;
        }
        // CondStars holds only the second and third star's conditions, so index 0 belongs to
        // starSprite2 and index 1 to starSprite3.
        Mark(starSprite2, pc.CondStars[0].IsCompleted);
        Mark(starSprite3, pc.CondStars[1].IsCompleted);
    }

    static void Mark(UISprite sprite, bool on)
    {
        // Compares first, so SetActive runs only on a real change although every condition change
        // marks all the stars.
        if (sprite != null && sprite.gameObject.activeSelf != on) sprite.gameObject.SetActive(on);
    }
}

/// <summary>The entry card of a boss or VIP enemy: name, attack at its level, defence and hit points.</summary>
public class PanelBattleEnterBoss : MonoBehaviour
{
    public UILabel nameLabel, atkLabel, defLabel, hpLabel;
    [NonSerialized] EnemySkinData skinData;

    public EnemySkinData SkinData { get => skinData; set => skinData = value; }

    public void ShowSkin(EnemySkinData skin)
    {
        SkinData = skin;
        Rrefresh();
    }

    /// <summary>
    /// Reads the skin kept by ShowSkin; with none set, the labels keep their last text. Defence and
    /// hit points come straight from the skin, while attack has to be worked out from its weapon.
    /// </summary>
    public void Rrefresh()
    {
        var skin = skinData;
        if (skin == null) return;
        if (nameLabel != null) nameLabel.text = skin.Name;
        if (atkLabel != null)
        {
            var star = DataCenter.instance.GetWeaponStarData(skin.WeaponId);
            // Stays 0, and is shown as 0, when the skin's weapon has no star or base data.
            int atk = 0;
            if (star?.WeaponBaseData != null)
            {
                // Works on a scratch weapon so that the enemy's level is not written into the
                // shared base data. The level is set after the copy, so the copied fields cannot
                // overwrite it.
                var w = new WeaponData();
                w.CopyDataFrom(star.WeaponBaseData);
                w.EquipLevel = skin.EquipLevel;
                atk = DamageRule.FloorToInt(w.EquipP1Attack);
            }
            atkLabel.text = atk.ToString(Num.Inv);
        }
        if (defLabel != null) defLabel.text = skin.EquipP1Def.ToString(Num.Inv);
        if (hpLabel != null) hpLabel.text = skin.EquipP0Hp.ToString(Num.Inv);
    }
}

/// <summary>The pause panel: resume, back to the menu, reset, sound, look sensitivity and graphics quality, with
/// the keyboard help line. Options are written to the role record and announced through the data hub.</summary>
public class PanelBattlePause : MonoBehaviour
{
    public GameObject goPanelBattlePause;
    public GameObject goOkBtn, goBackBtn, resetBtn;
    public UIToggle soundBtn;
    public UISlider sensitiveSlider;
    public UIToggle quality1, quality2, quality3;
    public UILabel keyHelpLabel;
    [NonSerialized] public BattleUIController battleController;
    /// <summary>
    /// True while OnOptionChanged writes the controls. The sound, slider and quality handlers
    /// return while it is set, so a control that reports its new value does not write the role
    /// again and call ChangeOption in a loop.
    /// </summary>
    [NonSerialized] bool refreshing;

    protected override void Awake()
    {
        battleController = GetComponent<BattleUIController>();
        if (goPanelBattlePause == null) Log.Info("Missing goPanelBattlePause error!");
        // Paired with the removal in OnDestroy; without that, the data hub would keep calling a
        // destroyed panel.
        DataCenter.instance.OnOptionChanged += OnOptionChanged;
    }

    protected override void OnDestroy() => DataCenter.instance.OnOptionChanged -= OnOptionChanged;

    protected override void Start()
    {
        if (goOkBtn != null) UIEventListener.Get(goOkBtn).onClick = _ => OnOkBtnClick();
        if (goBackBtn != null) UIEventListener.Get(goBackBtn).onClick = _ => OnBackBtnClick();
        if (resetBtn != null) UIEventListener.Get(resetBtn).onClick = _ => OnResetBtnClick();
        if (soundBtn != null) soundBtn.onChange = _ => OnSoundBtnClick();
        if (sensitiveSlider != null)
        {
            // A click on the bar and the end of a drag both store the slider's value; positions
            // passed during a drag are not written.
            UIEventListener.Get(sensitiveSlider.gameObject).onClick = _ => OnSensitiveBtnPan();
            sensitiveSlider.onDragFinished = OnSensitiveBtnPan;
        }
        // Only the toggle that goes on stores a quality. Going from the first to the third also
        // turns the first off, and that report must not write anything.
        if (quality1 != null) quality1.onChange = on => { if (on) OnQuality1BtnClick(); };
        if (quality2 != null) quality2.onChange = on => { if (on) OnQuality2BtnClick(); };
        if (quality3 != null) quality3.onChange = on => { if (on) OnQuality3BtnClick(); };
        if (keyHelpLabel != null) keyHelpLabel.key = PanelBattleControl.KeyHelpTextKey;
        OnOptionChanged();
    }

    protected override void Update()
    {
        var hub = Hub;
        // Escape resumes only from the Pause state; OnOkBtnClick tests the state again because the
        // button reaches it without this check.
        if (hub != null && hub.GameState == BattleGameStates.Pause && Input.GetKeyDown(Key.Escape)) OnOkBtnClick();
    }

    BattleUIController Hub => battleController != null ? battleController : BattleUIController.instance;
    /// <summary>
    /// Looked up on each use, so a changed archive is picked up; it is null while no archive is
    /// present, and the option handlers then do nothing.
    /// </summary>
    static RoleDataArchive Role => DataCenter.instance.PlayerArchive?.RoleData;

    public void Show(bool show) { if (goPanelBattlePause != null) goPanelBattlePause.SetActive(show); }

    /// <summary>Back to play.</summary>
    public void OnOkBtnClick()
    {
        var hub = Hub;
        if (hub != null && hub.GameState == BattleGameStates.Pause) hub.ShowNormalPanel();
    }

    /// <summary>Leaves the battle without a result.</summary>
    public void OnBackBtnClick() => Hub?.BattleExit(BattleLevelOver.Exit);

    /// <summary>Sound on and the sensitivity back to its neutral value; the graphics quality stays.</summary>
    public void OnResetBtnClick()
    {
        var role = Role;
        if (role == null) return;
        // Both values are written before ChangeOption, so whoever reads the role on that notice
        // sees the complete reset.
        role.SoundOn = true;
        role.OpSensitive = 0.5f;
        DataCenter.instance.ChangeOption();
    }

    public void OnSoundBtnClick()
    {
        var role = Role;
        if (refreshing || role == null || soundBtn == null) return;
        role.SoundOn = soundBtn.value;
        DataCenter.instance.ChangeOption();
    }

    public void OnSensitiveBtnPan()
    {
        var role = Role;
        if (refreshing || role == null || sensitiveSlider == null) return;
        role.OpSensitive = sensitiveSlider.value;
        DataCenter.instance.ChangeOption();
    }

    public void OnQuality1BtnClick() => SetQuality(0);
    public void OnQuality2BtnClick() => SetQuality(1);
    public void OnQuality3BtnClick() => SetQuality(2);

    /// <summary>
    /// Takes the stored value, 0 to 2, not the number in the toggle's name: quality3 passes 2.
    /// </summary>
    void SetQuality(int q)
    {
        var role = Role;
        if (refreshing || role == null) return;
        role.GraphQuality = q;
        DataCenter.instance.ChangeOption();
    }

    public void OnOptionChanged()
    {
        var role = Role;
        if (role == null) return;
        refreshing = true;
        // The finally clears the flag even if a control throws; left set, it would make the option
        // handlers ignore the player from then on.
        try
        {
            if (soundBtn != null) soundBtn.value = role.SoundOn;
            if (sensitiveSlider != null) sensitiveSlider.value = role.OpSensitive;
            RefreshQuality();
        }
        finally { refreshing = false; }
    }

    public void RefreshQuality()
    {
        var role = Role;
        if (role == null) return;
        int q = role.GraphQuality;
        // Values other than 1 and 2 fall to quality1, so a stored 0 and a stored 7 both tick the
        // first toggle. Called from OnOptionChanged, this runs with refreshing set, so the stored
        // number is not changed by the display.
        var on = q == 1 ? quality2 : q == 2 ? quality3 : quality1;
        foreach (var t in new[] { quality1, quality2, quality3 })
            if (t != null) t.value = t == on;
    }
}

/// <summary>The loading cover; the hub shows it while loading and leaving.</summary>
public class PanelBattleLoading : MonoBehaviour
{
    public GameObject goPanelBattleLoading;

    protected override void Awake()
    {
        // Logged once here, because Show passes over a missing panel without a word.
        if (goPanelBattleLoading == null) Log.Info("Missing goPanelBattleLoading error!");
    }

    public void Show(bool show) { if (goPanelBattleLoading != null) goPanelBattleLoading.SetActive(show); }
}

/// <summary>The fail panel of the normal mode; <see cref="currentFailType"/> holds the reason of the last loss or
/// revive offer. Both its buttons leave the battle as failed.</summary>
public class PanelBattleFail : MonoBehaviour
{
    public GameObject goPanelBattleFail;
    public GameObject goFailOkBtn, goFailContinueBtn;
    public UILabel reasonLabel;
    /// <summary>
    /// Must be set before EnterShow, which turns it into the reason text.
    /// </summary>
    [NonSerialized] public BattleFailTypes currentFailType;
    [NonSerialized] public BattleUIController battleController;

    protected override void Awake()
    {
        battleController = GetComponent<BattleUIController>();
        if (goPanelBattleFail == null) Log.Info("Missing goPanelBattleFail error!");
    }

    protected override void Start()
    {
        if (goFailOkBtn != null) UIEventListener.Get(goFailOkBtn).onClick = _ => OnFailOkBtnClick();
        if (goFailContinueBtn != null) UIEventListener.Get(goFailContinueBtn).onClick = _ => OnFailContinueBtnClick();
    }

    /// <summary>
    /// Prefers the controller on the same object and falls back to the scene's instance, so the
    /// buttons also work when the panel sits elsewhere.
    /// </summary>
    BattleUIController Hub => battleController != null ? battleController : BattleUIController.instance;

    public void EnterShow()
    {
        Show(true);
        if (reasonLabel != null) reasonLabel.key = ReasonKey(currentFailType);
        GlobalPosterUtils.RunPosterSet(SmartPosterSetIDs.S13_GameOver_Lose, true);
    }

    /// <summary>
    /// Gives the text key for the label, not the text. A fail type without its own arm gets the
    /// general title, so a new type needs an arm here to show its reason.
    /// </summary>
    public static string ReasonKey(BattleFailTypes t) => t switch
    {
        BattleFailTypes.PlayerDeath => "TIP_FAIL_PLAYER_DEATH",
        BattleFailTypes.TimeOut => "TIP_FAIL_TIME_OUT",
        BattleFailTypes.KillHostage => "TIP_FAIL_KILL_HOSTAGE",
        BattleFailTypes.VipGone => "TIP_FAIL_VIP_GONE",
        _ => "TIP_FAIL_TITLE",
    };

    public void Show(bool show) { if (goPanelBattleFail != null) goPanelBattleFail.SetActive(show); }

    public void OnFailOkBtnClick() => Hub?.BattleExit(BattleLevelOver.Fail);
    public void OnFailContinueBtnClick() => Hub?.BattleExit(BattleLevelOver.Fail);
}
