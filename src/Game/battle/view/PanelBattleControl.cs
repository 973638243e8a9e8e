/*
 * Runs the battle screen from two sides: Update redraws what changes by the frame, while events
 * from the player, the weapon controller, the hub and DataCenter refresh the rest as it changes.
 * Awake subscribes, Start binds the buttons and hides the warning timers, and ConnectPlayer
 * attaches the player and weapon; until a weapon controller is attached, Update only polls keys.
 * Birth then fills the hit points and sets the clock. One cross-hair ray serves the colouring, the
 * power hit and the converge fire, so they agree on what is aimed at. Rocket, boss and VIP banners
 * share a waiting list.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The battle HUD and the only place where input becomes player commands: every button and the look pad (and their
/// desktop keys and mouse gestures, which call the very same handlers) go to the player, the camera rig and the
/// weapon skill panel; it shows hit points, ammunition, counters, the reload countdown, the cross-hair, the timer or
/// dungeon round and the warnings, and ends the battle when the time runs out.
/// </summary>
public partial class PanelBattleControl : MonoBehaviour
{
    public enum CrossHairTypes { CrossHairIdentity = 0, CrossHairCrouch = 1, CrossHairAim = 2 }

    public GameObject goPanelBattleControl;
    /// <summary>
    /// Written by SetCrossHair on each UpdateCrossHair outside a reload; colouring and spread read
    /// it to choose which sprites to touch.
    /// </summary>
    [NonSerializedField] public CrossHairTypes currentCrossHair;
    public GameObject goCrossHairCrouch;
    public UISprite crossHairCrouch;
    public GameObject goCrossHairAim;
    public UISprite crossHairAim, crossHairAimPoint;
    public GameObject goSniperMask;
    [NonSerializedField] public BattleCamera battleCamera;
    /// <summary>
    /// Resting width of the aim cross-hair, to which the weapon's spread is added. Start replaces
    /// this value with the sprite's own width when the sprite exists.
    /// </summary>
    public int crossHairAimWidth = 20;
    public float crossHairShakeScaleRate = 1f;
    public UISprite pauseBtn;
    public UILabel diamondLabel, coinLabel;
    public UIProgressBar hpProgressBar;
    public UILabel hpLabel;
    public GameObject goTimePanel;
    public UILabel timeLabel;
    /// <summary>
    /// The whole second now on the clock. It begins at int.MinValue, which no battle time truncates
    /// to, so the first running frame writes the text.
    /// </summary>
    int timeLabelSeconds = int.MinValue;
    public GameObject goRoundPanel;
    public UILabel roundLabel;
    /// <summary>
    /// battleTime is the seconds left and counts down; battleTotalTime is the full length and stays
    /// put, so their difference is the time used.
    /// </summary>
    [NonSerializedField] public float battleTime = 300f, battleTotalTime = 300f;
    public GameObject goChangeMagTime;
    public UISprite changeMagProgress;
    public UILabel changeMagTimeLabel;
    /// <summary>
    /// Seconds of the reload countdown already gone, not the seconds left.
    /// </summary>
    [NonSerializedField] public float changeMagTimed;
    /// <summary>
    /// True while the reload countdown is on screen. It also hides the cross-hairs and the sniper
    /// mask.
    /// </summary>
    [NonSerializedField] public bool changeMagRunning;
    public UISprite lookTouchPad;
    public GameObject goShopBtn, goRpgBtn, goGrenadeBtn, goAidBtn, goConvergeFireBtn, goChangeMagBtn, goCrouchBtn, goPowerBtn,
        goPowerDisableBtn, goFireBtn, goChangeGunBtn, goChangeGunRoot, goTutorialGunBtn, goGoldWeaponBuyBtn;
    public UISprite changeGunFlag, changeGunWeapon1, changeGunWeapon2;
    public UISprite goLeftBtn, goRightBtn;
    public UILabel fpsLabel;
    public UILabel bulletsGunLabel, bulletsRpgLabel, bulletsGrenadeLabel, aidLabel;
    /// <summary>
    /// Look movement from the latest drag event, with Y turned over. Update hands it to the camera
    /// once and zeroes it, so a finger held still does not keep turning the view.
    /// </summary>
    [NonSerializedField] public Vector2 lookAxis;
    [NonSerializedField] public WeaponControlPlayer weaponController;
    [NonSerializedField] public float fpsDeltaTime;
    public TriggerTimer rpgWarningTimer, bossWarningTimer, vipWarningTimer, roundWarningTimer;
    public PanelBattleEnterBoss panelBattleEnterBoss, panelBattleEnterVip;
    public UILabel roundWarningLabel;
    public GameObject goBloodWarning1, goBloodWarning2;
    public PanelTryWeapon panelTryWeapon;
    public PanelSkillWeapon panelSkillWeapon;
    public PanelSkillMerc panelSkillMerc;
    public PanelBattlePassTip panelBattlePassTip;
    public string prebNameDrop = "Widgets/Prefab_ResMoveEffect";
    /// <summary>The key help line (desktop shortcuts).</summary>
    public UILabel keyHelpLabel;

    RolePlayer _player;
    readonly RaycastHitHolder _crossHit = new();

    BattleUIController Hub => BattleUIController.instance;
    /// <summary>
    /// Gives null once the player object is destroyed, even though the field still holds a
    /// reference. Callers rely on this with ?. and so do nothing when there is no living object.
    /// </summary>
    public RolePlayer Player => Object.IsAlive(_player) ? _player : null;
    public bool ChangeMagRunning => changeMagRunning;

    /// <summary>
    /// Finds the hub on this object first, then the shared instance. The DataCenter and Input
    /// events added here hold a reference to this panel until they are removed, so one added here
    /// needs its partner in OnDestroy.
    /// </summary>
    protected override void Awake()
    {
        DataCenter.instance.IsConvergeFire = false;
        if (goPanelBattleControl == null) Log.Error("Missing goPanelBattleControl error!");
        var hub = GetComponent<BattleUIController>() ?? BattleUIController.instance;
        if (hub != null)
        {
            hub.OnGameChanged += OnGameChanged;
            hub.OnRoleKilled += OnRoleKilled;
        }
        battleCamera = Camera.main != null ? Camera.main.GetComponent<BattleCamera>() : Object.FindObjectOfType<BattleCamera>();
        if (battleCamera == null) Log.Error("Missing battleCamera!");
        AwakeKillFeedback();
        var hubData = DataCenter.instance;
        hubData.OnBattleUIChanged += OnBattleUIChanged;
        hubData.OnStatusChanged += OnStatusChanged;
        hubData.OnDataLoaded += OnDataLoaded;
        Input.Pointer += OnRawPointer;
    }

    protected override void OnDestroy()
    {
        var hubData = DataCenter.instance;
        hubData.OnBattleUIChanged -= OnBattleUIChanged;
        hubData.OnStatusChanged -= OnStatusChanged;
        hubData.OnDataLoaded -= OnDataLoaded;
        Input.Pointer -= OnRawPointer;
        UnsubscribePlayer();
    }

    protected override void Start()
    {
        // Must be read before the first UpdateCrossHairSpread, which overwrites the sprite's
        // width; read later, the spread would be added to an already widened sprite.
        if (crossHairAim != null) crossHairAimWidth = (int)crossHairAim.width;
        BindButtons();
        if (goChangeMagTime != null) goChangeMagTime.SetActive(false);
        foreach (var t in new[] { rpgWarningTimer, bossWarningTimer, vipWarningTimer, roundWarningTimer })
        {
            if (t == null) continue;
            t.gameObject.SetActive(false);
            // The ended banner is switched off first because ShowWaitingBanner gives up while one
            // is still active. The round timer gets the same handler although it is outside the
            // list; the check for a shown banner keeps its end from putting a second banner up.
            t.OnTriggerDone = (_, go) => { go.SetActive(false); ShowWaitingBanner(); };
        }
        if (keyHelpLabel != null) keyHelpLabel.text = DataMsg.GetLang(KeyHelpTextKey);
        StartKillFeedback();
        ChangeRound();
    }

    public const string KeyHelpTextKey = "TIP_BATTLE_KEYS";

    // ---------------- connection ----------------

    public void ConnectPlayer()
    {
        UnsubscribePlayer();
        _player = Hub?.GetRolePlayer();
        if (_player == null) { Log.Error("Missing playerController!"); return; }
        _player.OnHpChanged += OnHpChanged;
        _player.OnChangeWeaponBegan += OnChangeWeaponBegan;
        weaponController = _player.GetComponent<WeaponControlPlayer>();
        if (weaponController == null) { Log.Error("Missing weaponController!"); return; }
        weaponController.OnGunChanged += OnGunChanged;
        weaponController.OnGunBulletChanged += OnGunBulletChanged;
    }

    /// <summary>
    /// Compares the fields directly instead of using Player, which would hide a destroyed object.
    /// Removing a handler that was not added does nothing, so this can run at any stage of the
    /// connection.
    /// </summary>
    void UnsubscribePlayer()
    {
        if (_player != null)
        {
            _player.OnHpChanged -= OnHpChanged;
            _player.OnChangeWeaponBegan -= OnChangeWeaponBegan;
        }
        if (weaponController != null)
        {
            weaponController.OnGunChanged -= OnGunChanged;
            weaponController.OnGunBulletChanged -= OnGunBulletChanged;
        }
    }

    /// <summary>
    /// Resets the HUD for the start of a life. The bar is set full without looking at the real
    /// value, while the label shows the actual numbers. Time comes from the level data, or stays at
    /// the last battleTotalTime when there is none; both fields get the same value, so PassedTime
    /// begins at 0.
    /// </summary>
    public void Birth()
    {
        if (hpProgressBar != null) hpProgressBar.value = 1f;
        var hp = Player?.RoleHp;
        if (hpLabel != null && hp != null) hpLabel.text = hp.hp + "/" + hp.hpTotal;
        float t = Hub?.GetRoundController()?.levelData?.Time ?? battleTotalTime;
        battleTime = battleTotalTime = t;
    }

    /// <summary>Seconds of battle time used.</summary>
    public float PassedTime => battleTotalTime - battleTime;

    /// <summary>The fill of the hit-point bar, 0 to 1.</summary>
    public float HpFill
    {
        get
        {
            // The bar wins when there is one, so this is what was last drawn. Otherwise it is
            // worked out from the player, and missing data or a total of zero or less counts as
            // full.
            if (hpProgressBar != null) return hpProgressBar.value;
            var hp = Player?.RoleHp;
            return hp == null || hp.hpTotal <= 0 ? 1f : Math.Clamp(hp.hp / (float)hp.hpTotal, 0f, 1f);
        }
    }

    /// <summary>The round warning's timer (made when the layout has none); the level loader waits on its end.</summary>
    public TriggerTimer RoundWarningTimer
    {
        get
        {
            // The made timer is kept in the field, so later reads return the same one.
            // ShowRoundWarning reads the field and not this property, so with no timer in the
            // layout it only has one to run after this getter has been used.
            if (roundWarningTimer == null)
            {
                var go = new GameObject("RoundWarningTimer");
                go.transform.SetParent(transform, false);
                roundWarningTimer = go.AddComponent<TriggerTimer>();
                roundWarningTimer.triggerTime = roundWarningTime;
            }
            return roundWarningTimer;
        }
    }

    /// <summary>
    /// Seconds given to a timer made by RoundWarningTimer; a timer set in the layout keeps its own
    /// time.
    /// </summary>
    public float roundWarningTime = 3f;

    /// <summary>Shows or hides the HUD (the hub hides it under its panels and shows).</summary>
    public void Show(bool show)
    {
        if (goPanelBattleControl != null) goPanelBattleControl.SetActive(show);
    }

    /// <summary>
    /// True in uncharted mode or on a sniper gate; missing level data counts as no sniper gate. It
    /// hides both power buttons and makes a time-out show the fail panel in place of the revive
    /// panel.
    /// </summary>
    public bool IsLimitedUI()
    {
        var hub = DataCenter.instance;
        return hub.IsUnchartedMode || (hub.GetDefaultLevelData()?.IsSniperGate ?? false);
    }

    /// <summary>
    /// Drops the fraction and does not roll minutes into hours: 125.9 becomes 125 and shows 02:05,
    /// and 3661 shows 61:01.
    /// </summary>
    public static string FormatSeconds(float elapsed)
    {
        int s = (int)MathF.Truncate(elapsed);
        return string.Create(Num.Inv, $"{s / 60:00}:{s % 60:00}");
    }

    // ---------------- buttons ----------------

    void BindButtons()
    {
        Bind(pauseBtn?.gameObject, OnPauseClick);
        if (lookTouchPad != null)
        {
            var l = UIEventListener.Get(lookTouchPad.gameObject);
            l.onDragStart = _ => lookAxis = Vector2.Zero;
            // Each drag event replaces the value instead of adding to it, so of several within one
            // frame only the last turns the camera.
            l.onDrag = (_, d) => lookAxis = new Vector2(d.X, -d.Y);
            l.onDragEnd = _ => lookAxis = Vector2.Zero;
            // A touch of the open field is a touch of the fire button: the mouse's left button fires anywhere.
            l.onPress = (_, down) => OnFirePress(goFireBtn, down);
            l.onClick = _ => OnFireClick(goFireBtn);
        }
        Bind(goShopBtn, OnShopClick);
        Bind(goRpgBtn, go => Player?.OnRpgBtnClick(go));
        Bind(goGrenadeBtn, go => Player?.OnGrenadeBtnClick(go));
        Bind(goAidBtn, go => Player?.OnAidBtnClick(go));
        Bind(goChangeMagBtn, go => Player?.OnChangeMagBtnClick(go));
        Bind(goCrouchBtn, go => Player?.OnCrouchBtnClick(go));
        Bind(goFireBtn, OnFireClick);
        Bind(goChangeGunBtn, go => Player?.OnChangeWeaponBtnClick(go));
        Bind(goLeftBtn?.gameObject, go => Player?.OnGoLeftBtnClick(go));
        Bind(goRightBtn?.gameObject, go => Player?.OnGoRightBtnClick(go));
        if (goFireBtn != null) UIEventListener.Get(goFireBtn).onPress = OnFirePress;
        Bind(goTutorialGunBtn, go =>
        {
            Player?.OnTutorialWeaponBtnClick(go);
            if (goGoldWeaponBuyBtn != null) goGoldWeaponBuyBtn.SetActive(true);
        });
        Bind(goGoldWeaponBuyBtn, _ => GlobalPosterUtils.RunPosterSet(SmartPosterSetIDs.S57_PayID13_SWeapon, true));
        Bind(goConvergeFireBtn, OnConvergeFireClick);
        Bind(goPowerBtn, OnPowerClick);
    }

    /// <summary>
    /// Skips a button the layout lacks. It assigns onClick instead of adding to it, so binding the
    /// same object twice keeps only the second handler.
    /// </summary>
    static void Bind(GameObject go, UIEventListener.VoidDelegate handler)
    {
        if (go != null) UIEventListener.Get(go).onClick = handler;
    }

    public void OnPauseClick(GameObject go)
    {
        Player?.OnPauseBtnClick(go);
        Hub?.ShowPausePanel();
    }

    public void OnFireClick(GameObject go) => Player?.OnFireBtnClick(go);
    public void OnFirePress(GameObject go, bool pressed) => Player?.OnFireBtnPress(go, pressed);

    /// <summary>
    /// The game is paused before the poster set opens, and each way out must resume it: the set's
    /// done event when one opened, or at once when none did. The hub is looked up again in the
    /// event because it may have changed by then.
    /// </summary>
    public void OnShopClick(GameObject go)
    {
        var hub = Hub;
        hub?.PauseGame();
        var set = GlobalPosterUtils.RunPosterSet(SmartPosterSetIDs.S10_Battle_NoProp, false);
        if (set != null) set.OnPosterSetDone += _ => Hub?.ResumeGame();
        else hub?.ResumeGame();
    }

    /// <summary>
    /// Turns converge fire on and does not toggle it; Awake is where it starts as off. The aim
    /// target is updated before ChangeConvergeFire, so that call finds the enemy now under the
    /// cross-hair, if there is one.
    /// </summary>
    public void OnConvergeFireClick(GameObject go)
    {
        DataCenter.instance.IsConvergeFire = true;
        UpdateConvergeFireInfo(ConvergeFireData.ConvergeFirePosType.AIM_POS);
        DataCenter.instance.ChangeConvergeFire();
    }

    public void OnPowerClick(GameObject go)
    {
        var w = weaponController?.CurrentWeapon;
        if (w == null) return;
        var panel = Object.IsAlive(panelSkillWeapon) ? panelSkillWeapon : null;
        // UpdatePowerButton leaves the button lit for an ordinary weapon that has no power hit,
        // and such a click ends here with the tip.
        if (!w.IsPowerHitCap())
        {
            panel?.ShowEquipToUseTip();
            return;
        }
        if (panel == null)
        {
            w.PowerHit();
            return;
        }
        // Checked before PowerHit, so a click during the running effect does not trigger the
        // weapon again.
        if (panel.IsPlaying) return;
        w.PowerHit();
        // The effect flies to the fixed default point unless an enemy is under the cross-hair;
        // then the aim marker is moved to that enemy and used instead.
        var dest = panel.GoHitPointDefault;
        if (QueryPowerHitPos(out var at) && panel.GoHitPointAim != null)
        {
            panel.GoHitPointAim.transform.position = at;
            dest = panel.GoHitPointAim;
        }
        panel.PowerHit(w, dest);
    }

    // ---------------- the frame ----------------

    protected override void Update()
    {
        // Comes before the weapon check, so keys are polled even while no weapon controller is
        // connected.
        PollKeys();
        if (weaponController == null) return;
        // Scaled time would falsify the rate, so it is sampled only at normal speed. The average
        // moves a tenth of the way to each new frame: from 0.020 s, a frame of 0.030 s gives 0.021
        // s, about 48 fps.
        if (Time.timeScale == 1f)
        {
            fpsDeltaTime += (Time.deltaTime - fpsDeltaTime) * 0.1f;
            if (fpsLabel != null && fpsDeltaTime > 0)
                fpsLabel.text = string.Create(Num.Inv, $"FPS:{1f / fpsDeltaTime:0.} fps {fpsDeltaTime * 1000f:0.0} ms");
        }
        UpdateTitle();
        UpdateChangeMag();
        UpdateCombo();
        UpdatePowerButton();
        var nav = Player?.RoleNav;
        // Only the tint tells that there is no point to go to; the arrow stays active and its
        // click still reaches the player.
        if (goLeftBtn != null) goLeftBtn.color = nav != null && nav.HasPrevNavPoint ? Color.white : new Color(0.5f, 0.5f, 0.5f, 1);
        if (goRightBtn != null) goRightBtn.color = nav != null && nav.HasNextNavPoint ? Color.white : new Color(0.5f, 0.5f, 0.5f, 1);
        // A dead player keeps a live cross-hair, but the camera no longer turns. A drag made
        // meanwhile stays in lookAxis, since the line that clears it is not reached.
        if (Player?.RoleHp != null && Player.RoleHp.IsDeath)
        {
            UpdateCrossHair();
            return;
        }
        if (Player != null)
        {
            Player.moveAxis = Vector2.Zero;
            Player.zoomAxis = 0;
        }
        battleCamera?.RotatePivotByTouch(lookAxis);
        lookAxis = Vector2.Zero;
        UpdateCrossHair();
        UpdateCrossHairSpread();
    }

    /// <summary>
    /// The clock and the round panel exclude each other. As UpdateBattleTime is called only outside
    /// dungeon mode, a dungeon has no time limit here.
    /// </summary>
    void UpdateTitle()
    {
        var mode = DataCenter.instance.GameMode;
        bool dungeon = mode == BattleGameModes.Dungeon;
        if (goTimePanel != null) goTimePanel.SetActive(!dungeon);
        if (goRoundPanel != null) goRoundPanel.SetActive(dungeon);
        if (!dungeon) UpdateBattleTime();
    }

    void UpdateBattleTime()
    {
        var hub = Hub;
        if (hub == null || !hub.IsGameRunning()) return;
        // The clock's text is made when the second it shows changes, not every frame.
        int shown = (int)MathF.Truncate(battleTime);
        if (timeLabel != null && shown != timeLabelSeconds)
        {
            timeLabel.text = FormatSeconds(battleTime);
            timeLabelSeconds = shown;
        }
        // Time is taken off after drawing, and the end is noticed one frame later: 0.01 less a
        // frame of 0.016 leaves -0.006, and the next running frame sets 0 and opens the panel. The
        // hub's IsGameRunning check above stops the clock outside running play.
        if (battleTime > 0) { battleTime -= Time.deltaTime; return; }
        battleTime = 0;
        if (IsLimitedUI()) hub.ShowFailPanel(BattleFailTypes.TimeOut);
        else hub.ShowRevivePanel(BattleFailTypes.TimeOut);
    }

    /// <summary>
    /// Zero when there is no weapon or no weapon data, which makes the countdown end on its first
    /// update.
    /// </summary>
    float ReloadTime => weaponController?.CurrentWeapon?.weaponData?.EquipP5Reload ?? 0f;

    /// <summary>
    /// Starts the countdown display only; the text and the full ring are set here so that they are
    /// right before the first update.
    /// </summary>
    public void ChangeMagStart()
    {
        changeMagRunning = true;
        changeMagTimed = 0;
        if (changeMagTimeLabel != null) changeMagTimeLabel.text = ReloadTime.ToString("0.0", Num.Inv);
        if (changeMagProgress != null) changeMagProgress.fillAmount = 1;
        if (goChangeMagTime != null) goChangeMagTime.SetActive(true);
    }

    void UpdateChangeMag()
    {
        if (!changeMagRunning) return;
        // Read anew each frame, so the countdown follows the weapon now in hand. With 2 s in total
        // and 0.5 s gone, 1.5 is shown and the ring is three quarters full.
        float total = ReloadTime;
        float left = total - changeMagTimed;
        if (left <= 0)
        {
            changeMagRunning = false;
            changeMagTimed = 0;
            if (goChangeMagTime != null) goChangeMagTime.SetActive(false);
            left = 0;
        }
        if (changeMagTimeLabel != null) changeMagTimeLabel.text = left.ToString("0.0", Num.Inv);
        // A total of zero would divide by zero, so the ring is simply emptied.
        if (changeMagProgress != null) changeMagProgress.fillAmount = total > 0 ? left / total : 0;
        // Added after drawing, so the first update still shows the whole time. It also runs in the
        // ending frame, which does no harm because ChangeMagStart begins again from zero.
        changeMagTimed += Time.deltaTime;
    }

    void UpdatePowerButton()
    {
        if (IsLimitedUI())
        {
            goPowerBtn?.SetActive(false);
            goPowerDisableBtn?.SetActive(false);
            return;
        }
        var w = weaponController?.CurrentWeapon;
        if (w == null) return;
        // A weapon with a power hit lights the button only while uses are left. One without it
        // lights the button too, unless it is a prop weapon, so that the click can show the tip.
        // With no weapon both buttons stay as they were.
        bool active = w.IsPowerHitCap() ? w.IsPowerHitCountLeft() : !(w.weaponData?.IsPropWeapon ?? false);
        goPowerBtn?.SetActive(active);
        goPowerDisableBtn?.SetActive(!active);
    }

    // ---------------- cross-hair ----------------

    sealed class RaycastHitHolder { public RaycastHit Hit; }

    /// <summary>The cross-hair ray: from the camera along its forward, never the player's own colliders or triggers.</summary>
    public bool CastCrossHair(out RaycastHit hit)
    {
        var cam = battleCamera != null ? battleCamera.transform : Camera.main?.transform;
        if (cam == null) { hit = default; return false; }
        return Physics.Raycast(cam.position, cam.forward, out hit, 1000f, BattleLayers.UserShotIgnore, QueryTriggerInteraction.Ignore);
    }

    /// <summary>
    /// A head collider sits below the object that carries HpDamage, so the search goes up through
    /// its parents. For other colliders only the object hit is asked, and a null result means there
    /// is nothing there to damage.
    /// </summary>
    static HpDamage HpOf(GameObject go)
        => go.CompareTag(BattleLayers.HeadTag) ? go.GetComponentInParent<HpDamage>() : go.GetComponent<HpDamage>();

    /// <summary>Red over what the player should shoot: enemies, hostages (a warning), oil drums and explosive bodies.</summary>
    public static bool IsRedTarget(RoundRoleType t) => RoleData.IsEnemy(t) || t is RoundRoleType.ExplodeBody or RoundRoleType.OilDrum or RoundRoleType.Hostage;

    public static readonly Color CrossHairRed = new(1f, 0.16f, 0.12f, 1f);

    public void UpdateCrossHair()
    {
        // Returns before the ray is cast, so during a reload no enemy's bar is faded in either.
        if (changeMagRunning)
        {
            goCrossHairAim?.SetActive(false);
            goCrossHairCrouch?.SetActive(false);
            goSniperMask?.SetActive(false);
            return;
        }
        var p = Player;
        SetCrossHair(p != null && p.IsCrossHairAimState() ? CrossHairTypes.CrossHairAim : CrossHairTypes.CrossHairCrouch);
        if (CastCrossHair(out var hit))
        {
            // Null means leave the sprites as they are. That happens for an enemy role without a
            // RoleEnemy component; likewise, when the ray hits nothing, the last colour stays.
            Color? colour = null;
            var hp = HpOf(hit.gameObject);
            if (hp == null || hp.IsDeath) colour = Color.white;
            else
            {
                var role = hp.GetComponent<RoleBase>();
                var t = role?.SkinData?.RoleType ?? RoundRoleType.Identity;
                // Tested before IsEnemy, so a role value above 16 is white whatever IsEnemy says.
                // A target without role or skin data counts as Identity.
                if ((int)t > 16) colour = Color.white;
                else if (RoleData.IsEnemy(t))
                {
                    var enemy = hp.GetComponent<RoleEnemy>();
                    // Besides the red colour, aiming at an enemy asks for its hit point bar to
                    // show.
                    if (enemy != null) { colour = CrossHairRed; enemy.HpBarFadeIn = true; }
                }
                else colour = IsRedTarget(t) ? CrossHairRed : Color.white;
            }
            if (colour.HasValue)
            {
                // Only the cross-hair in use is tinted; the other keeps its old colour until it is
                // in use and the ray next yields one.
                if (currentCrossHair == CrossHairTypes.CrossHairAim)
                {
                    if (crossHairAim != null) crossHairAim.color = colour.Value;
                    if (crossHairAimPoint != null) crossHairAimPoint.color = colour.Value;
                }
                else if (crossHairCrouch != null) crossHairCrouch.color = colour.Value;
            }
        }
        // The or joins the two states inside the pattern, so the null check and the running game
        // apply to both.
        bool sniper = p != null && p.currentState is PlayerStates.AttackIdle2 or PlayerStates.Attack2 && (Hub?.IsGameRunning() ?? false);
        goSniperMask?.SetActive(sniper);
    }

    /// <summary>
    /// The two sprites exclude each other. CrossHairIdentity has no branch and would leave both as
    /// they are.
    /// </summary>
    void SetCrossHair(CrossHairTypes t)
    {
        currentCrossHair = t;
        if (t == CrossHairTypes.CrossHairAim) { goCrossHairAim?.SetActive(true); goCrossHairCrouch?.SetActive(false); }
        else if (t == CrossHairTypes.CrossHairCrouch) { goCrossHairAim?.SetActive(false); goCrossHairCrouch?.SetActive(true); }
    }

    void UpdateCrossHairSpread()
    {
        if (currentCrossHair != CrossHairTypes.CrossHairAim || crossHairAim == null) return;
        var w = weaponController?.CurrentWeapon;
        if (w == null)
        {
            Log.Warning("使用瞄准准星，但是武器尚未初始化！状态=" + Player?.currentState);
            return;
        }
        // Cut to a whole number: a base of 20 with a weapon spread of 7.5 at rate 1 gives 27.
        // Height gets the same value to keep the sprite square.
        float width = (int)(crossHairAimWidth + w.crosshairWidth * crossHairShakeScaleRate);
        crossHairAim.width = width;
        crossHairAim.height = width;
    }

    /// <summary>
    /// True only for a living enemy that has a RoleEnemy. The hit is filled in even when a later
    /// test returns false, so callers must go by the result and not by the hit.
    /// </summary>
    public bool QueryHitEnemyInfo(out RaycastHit hit, out RoleEnemy battleEnemy)
    {
        battleEnemy = null;
        if (!CastCrossHair(out hit)) return false;
        var hp = HpOf(hit.gameObject);
        if (hp == null || hp.IsDeath) return false;
        var t = hp.GetComponent<RoleBase>()?.SkinData?.RoleType ?? RoundRoleType.Identity;
        if (!RoleData.IsEnemy(t)) return false;
        battleEnemy = hp.GetComponent<RoleEnemy>();
        return battleEnemy != null;
    }

    /// <summary>
    /// Gives the enemy's own position, not the point the ray struck, so aiming at the head or a
    /// foot leads to the same place.
    /// </summary>
    public bool QueryPowerHitPos(out Vector3 position)
    {
        if (QueryHitEnemyInfo(out _, out var e)) { position = e.transform.position; return true; }
        position = Vector3.Zero;
        return false;
    }

    /// <summary>
    /// With no enemy under the cross-hair the earlier target is kept, not cleared. Unlike the power
    /// hit, this passes the exact point struck.
    /// </summary>
    public void UpdateConvergeFireInfo(ConvergeFireData.ConvergeFirePosType posType)
    {
        if (!QueryHitEnemyInfo(out var hit, out var enemy)) return;
        var target = Hub?.GetPathController()?.ConvergeFireTarget;
        if (target == null) return;
        if (posType == ConvergeFireData.ConvergeFirePosType.SHOT_POS) target.UpdateShotTarget(hit.point, hit.gameObject, enemy);
        else target.UpdateAimTarget(hit.point, hit.gameObject, enemy);
    }

    // ---------------- events ----------------

    void OnGameChanged(BattleGameStates state) => Player?.OnFireBtnPress(goFireBtn, false);

    void OnBattleUIChanged(BattleUIChanges change, BattleUIChangeReason reason, int amount)
    {
        var a = DataCenter.instance.PlayerArchive;
        if (a == null) return;
        Log.Info("读取战斗武器配置 步枪id=" + a.WeaponSeqID1 + " 狙击id=" + a.WeaponSeqID2 + " 重生=" + a.Revive + " 医疗包=" + a.Aid
                 + " 火箭弹=" + a.Rpg + " 手雷=" + a.Grenade + " 集火=" + (DataCenter.instance.IsConvergeFire ? "True" : "False"));
        switch (change)
        {
            case BattleUIChanges.All:
                SetText(aidLabel, a.Aid); SetText(bulletsRpgLabel, a.Rpg); SetText(bulletsGrenadeLabel, a.Grenade); break;
            case BattleUIChanges.RpgChange: SetText(bulletsRpgLabel, a.Rpg); break;
            case BattleUIChanges.GrenadeChange: SetText(bulletsGrenadeLabel, a.Grenade); break;
            case BattleUIChanges.AidChange: SetText(aidLabel, a.Aid); break;
        }
        // Grenade and rocket counts go to the weapons in slots 3 and 4 after each change,
        // whichever kind it was, so labels and weapons are fed from the same archive.
        if (weaponController != null)
        {
            weaponController.UpdateBullet(a.WeaponSeqID3, a.Grenade);
            weaponController.UpdateBullet(a.WeaponSeqID4, a.Rpg);
        }
    }

    static void SetText(UILabel l, int v)
    {
        if (l != null) l.text = DataMsg.Amount(v);
    }

    void OnStatusChanged() => UpdateFortune();

    void UpdateFortune()
    {
        var a = DataCenter.instance.PlayerArchive;
        if (a == null) return;
        SetText(diamondLabel, a.Diamond);
        SetText(coinLabel, a.Coin);
    }

    void OnDataLoaded()
    {
        var hub = DataCenter.instance;
        // These are only switched off here; nothing in this method switches them on again.
        if (hub.IsUnchartedMode)
        {
            goRpgBtn?.SetActive(false);
            goGrenadeBtn?.SetActive(false);
            goAidBtn?.SetActive(false);
            goChangeGunRoot?.SetActive(false);
        }
        UpdateFortune();
        bool sniperGate = hub.GetDefaultLevelData()?.IsSniperGate ?? false;
        goConvergeFireBtn?.SetActive(hub.HasMercEquiped() && !sniperGate);
    }

    void OnGunBulletChanged(int bulletsLeft, int bulletsMax)
    {
        if (bulletsGunLabel == null) return;
        var w = weaponController?.CurrentWeapon;
        // The current weapon decides the text, not the one that raised the event: 30 of 90 shows
        // as 30/90, an infinite weapon shows the translated word.
        bulletsGunLabel.text = w != null && w.IsInfiniteBullet() ? DataMsg.GetLang("TIP_BULLET_INFINITE") : bulletsLeft + "/" + bulletsMax;
    }

    void OnGunChanged(WeaponArmPlayer weapon)
    {
        var hub = DataCenter.instance;
        var rec = weapon?.WeaponArchive;
        if (rec == null) return;
        string s1 = hub.GetWeapon1()?.WeaponBaseData?.Sprite, s2 = hub.GetWeapon2()?.WeaponBaseData?.Sprite;
        bool lent = weaponController != null && weapon == weaponController.CurrentWeapon && weaponController.IsUsingTutorialWeapon();
        // The first icon is the weapon in hand and the second the one the swap button would bring,
        // so the same two names are passed in turned order for weapon 2. Own weapons are tested
        // before the loan.
        if (rec == hub.GetWeaponArchive1()) SetIcons(s1, s2);
        else if (rec == hub.GetWeaponArchive2()) SetIcons(s2, s1);
        else if (lent)
        {
            // A lent weapon is in the hands; the small picture is the own weapon handed back after the loan.
            var back = weaponController.DefaultWeapon?.WeaponArchive;
            SetIcons(weapon.WeaponData?.Sprite, back == hub.GetWeaponArchive2() ? s2 : s1);
        }
        // No swapping while a weapon is lent: the swap mark shows only when the button swaps.
        if (changeGunFlag != null && changeGunFlag.gameObject.activeSelf == lent) changeGunFlag.gameObject.SetActive(!lent);
    }

    void SetIcons(string first, string second)
    {
        // A null name keeps the old picture, so missing weapon data does not blank the icon.
        if (changeGunWeapon1 != null && first != null) changeGunWeapon1.spriteName = first;
        if (changeGunWeapon2 != null && second != null) changeGunWeapon2.spriteName = second;
    }

    void OnChangeWeaponBegan()
    {
        if (changeGunFlag == null) return;
        var tw = changeGunFlag.GetComponent<UITweener>();
        // Rewound first, so that a swap begun during or after the last animation plays it from the
        // start.
        if (tw != null) { tw.ResetToBeginning(); tw.PlayForward(); }
    }

    void OnHpChanged(bool hurt)
    {
        var hp = Player?.RoleHp;
        if (hp == null) return;
        // A total of zero gives 0, not a division by zero, and so also lights the low warning.
        // That warning includes its limit: 20 of 100 is 0.2 and shows it, 21 does not.
        float v = hp.hpTotal > 0 ? hp.hp / (float)hp.hpTotal : 0;
        if (hpProgressBar != null) hpProgressBar.value = v;
        if (hpLabel != null) hpLabel.text = hp.hp + "/" + hp.hpTotal;
        goBloodWarning1?.SetActive(v <= 0.2f);
        if (goBloodWarning2 == null) return;
        // The flash restarts on each wound, even when the last has not finished; a change that is
        // not a wound, such as healing, hides it.
        if (hurt)
        {
            goBloodWarning2.SetActive(true);
            var tw = goBloodWarning2.GetComponent<UITweener>();
            if (tw != null) { tw.ResetToBeginning(); tw.PlayForward(); }
        }
        else goBloodWarning2.SetActive(false);
    }

    // ---------------- rounds and warnings ----------------

    public void ChangeRound()
    {
        var hub = DataCenter.instance;
        if (hub.GameMode != BattleGameModes.Dungeon || roundLabel == null) return;
        var d = hub.PlayerArchive?.GetDungeonArchive();
        // Falls back to round 1 when there is no dungeon archive yet.
        roundLabel.text = string.Format(Num.Inv, DataMsg.GetLang("TIP_THE_ROUND"), d?.LastRound ?? 1);
    }

    /// <summary>
    /// Goes straight to ShowWarning, so it neither waits for the banners nor makes them wait.
    /// </summary>
    public void ShowRoundWarning(int roundNum)
    {
        if (roundWarningLabel != null) roundWarningLabel.text = string.Format(Num.Inv, DataMsg.GetLang("TIP_THE_ROUND"), roundNum);
        ShowWarning(roundWarningTimer);
    }

    public void ShowRPGWarning() => ShowBanner(rpgWarningTimer);

    public void StopRPGWarning()
    {
        if (rpgWarningTimer == null) return;
        // Taken off the waiting list as well, or a stopped rocket warning would still come up
        // later.
        waitingBanners.Remove(rpgWarningTimer);
        // Must be read before the banner is hidden. Only a banner that held the place frees it;
        // one that was merely waiting must not move the list on.
        bool shown = rpgWarningTimer.gameObject.activeSelf;
        rpgWarningTimer.StopTrigger();
        rpgWarningTimer.gameObject.SetActive(false);
        if (shown) ShowWaitingBanner();
    }

    public void ShowBossWarning(EnemySkinData enemySkin) => ShowEnterWarning(panelBattleEnterBoss, bossWarningTimer, enemySkin);
    public void ShowVipWarning(EnemySkinData enemySkin) => ShowEnterWarning(panelBattleEnterVip, vipWarningTimer, enemySkin);

    void ShowEnterWarning(PanelBattleEnterBoss panel, TriggerTimer timer, EnemySkinData skin)
    {
        // The skin is set at once even when the banner has to wait, because the list holds timers
        // and not skins.
        if (Object.IsAlive(panel)) panel.ShowSkin(skin);
        ShowBanner(timer);
    }

    // The rocket, boss and VIP banners take one place on the screen: one asked for while another is up waits until
    // that one goes, then shows for its own full time (asked for again while up, a banner starts its time over).
    readonly List<TriggerTimer> waitingBanners = new();

    /// <summary>The rocket, boss or VIP banner on the screen, if any.</summary>
    TriggerTimer ShownBanner
    {
        get
        {
            // The objects' active flags are the only record of who holds the place, so hiding one
            // by any route frees it without further bookkeeping.
            foreach (var t in new[] { rpgWarningTimer, bossWarningTimer, vipWarningTimer })
                if (t != null && t.gameObject.activeSelf) return t;
            return null;
        }
    }

    void ShowBanner(TriggerTimer t)
    {
        if (t == null) return;
        var shown = ShownBanner;
        if (shown != null && shown != t)
        {
            // A banner waits at most once. If the rocket is up and the boss, the VIP and the boss
            // again are asked for, the list is boss, VIP.
            if (!waitingBanners.Contains(t)) waitingBanners.Add(t);
            return;
        }
        ShowWarning(t);
    }

    void ShowWaitingBanner()
    {
        if (ShownBanner != null || waitingBanners.Count == 0) return;
        var next = waitingBanners[0];
        // First asked, first shown. It is removed before it is shown, so it cannot be up and
        // waiting at once.
        waitingBanners.RemoveAt(0);
        ShowWarning(next);
    }

    static void ShowWarning(TriggerTimer t)
    {
        if (t == null) return;
        // Switching the object on is what claims the place for a banner, since ShownBanner looks
        // at this flag; RunTrigger then starts its time.
        t.gameObject.SetActive(true);
        t.RunTrigger();
    }
}
