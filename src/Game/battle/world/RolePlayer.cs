/*
 * Turns player input and battle events into one posted request, nextState, and works through it in
 * a fixed rhythm. FixedUpdate handles arrival at a cover point, the rules of the current state and
 * death, which may post requests; LateUpdate turns the body, then accepts or drops the request and
 * commands the animator. The stateChanged flag carries the news of a command back to FixedUpdate,
 * where one-time actions such as a weapon swap or a throw use it up. Birth starts a life from
 * Identity, and hit point changes are announced through OnHpChanged.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The numbers matter: aim states 6 to 9 and attack states 10 to 13 are tested as ranges, an aim
/// state plus 4 is its attack, and the offset from AttackIdle1 gives attackType. Keep both runs
/// contiguous and in the same order. In nextState, Identity means no request.
/// </summary>
public enum PlayerStates
{
    Identity = 0, StandIdle = 1, StandIdle0 = 2, CrouchIdle = 3, CrouchChangeWeapon = 4, CrouchChangeMag = 5,
    AttackIdle1 = 6, AttackIdle2 = 7, AttackIdle3 = 8, AttackIdle4 = 9, Attack1 = 10, Attack2 = 11, Attack3 = 12, Attack4 = 13,
    StandChangeWeapon = 14, Run = 15, Death = 16,
}

/// <summary>
/// The marksman: crouches behind cover at the points of its path, rises to aim, shoots, throws, fires rockets,
/// reloads, swaps weapons and runs between firing points. The HUD only posts requests; after all updates of the
/// frame, and only outside an animation transition, a request is accepted by a fixed table or dropped, and the
/// accepted state drives the animation controller. Weapons fire at fixed points of the clips.
/// </summary>
public class RolePlayer : RoleBase
{
    public const float BirthInvincibleTime = 5f;

    [NonSerializedField] PlayerSkinData skinData;
    [NonSerializedField] public Vector2 moveAxis;
    [NonSerializedField] public float zoomAxis;
    [NonSerializedField] RolePoseSide roleInScreenSide;
    /// <summary>
    /// Standing, the capsule spans Y -0.02 to 1.98 (0.98 minus and plus half of 2); crouching, it
    /// spans 0 to 1. The bottom stays nearly level while the top drops.
    /// </summary>
    public Vector3 standCenter = new(0.12f, 0.98f, 0);
    public float standHeight = 2f;
    public Vector3 crouchCenter = new(0.12f, 0.5f, 0);
    public float crouchHeight = 1f;
    [NonSerializedField] public Transform bodyHips;
    [NonSerializedField] public BattleCamera battleCamera;
    [NonSerializedField] public WeaponControlPlayer weaponController;
    [NonSerializedField] public CapsuleCollider characterController;
    [NonSerializedField] public Animator playerAnimator;
    [NonSerializedField] public AimIK aimIK;
    [NonSerializedField] public GameObject aimTarget;
    /// <summary>
    /// Set by UpdatePlayerState when it commands the animator and cleared in PlayerStatesProgress
    /// by the step that acts on it, so that action happens once per command.
    /// </summary>
    [NonSerializedField] public bool stateChanged;
    /// <summary>
    /// True while a reload goes on during a run. It blocks firing, weapon swaps and throws until
    /// the HUD's reload timer ends and the CrouchIdle rule completes the reload.
    /// </summary>
    [NonSerializedField] public bool isChangeMagRun;
    /// <summary>
    /// Within this class currentState changes only in CheckNextState and Birth; the rest of the
    /// code posts into nextState.
    /// </summary>
    [NonSerializedField] public PlayerStates currentState, nextState;
    /// <summary>
    /// A snapshot taken in FixedUpdate and again in LateUpdate; the progress tests read it instead
    /// of asking the animator anew.
    /// </summary>
    [NonSerializedField] public AnimatorStateInfo stateInfo;

    /// <summary>
    /// These are names of animator states, matched against shortNameHash, unlike the parameter
    /// names used in UpdatePlayerState.
    /// </summary>
    public static readonly int HashIdentity = Animator.StringToHash("Identity");
    public static readonly int HashStandIdle = Animator.StringToHash("StandIdle");
    public static readonly int HashStandIdle0 = Animator.StringToHash("StandIdle0");
    public static readonly int HashCrouchIdle = Animator.StringToHash("CrouchIdle");
    public static readonly int HashCrouchChangeWeapon = Animator.StringToHash("CrouchChangeWeapon");
    public static readonly int HashCrouchChangeMag = Animator.StringToHash("CrouchChangeMag");
    public static readonly int HashAttackIdle1 = Animator.StringToHash("AttackIdle1");
    public static readonly int HashAttackIdle2 = Animator.StringToHash("AttackIdle2");
    public static readonly int HashAttackIdle3 = Animator.StringToHash("AttackIdle3");
    public static readonly int HashAttackIdle4 = Animator.StringToHash("AttackIdle4");
    public static readonly int HashAttack1 = Animator.StringToHash("Attack1");
    public static readonly int HashAttack2 = Animator.StringToHash("Attack2");
    public static readonly int HashAttack3 = Animator.StringToHash("Attack3");
    public static readonly int HashAttack4 = Animator.StringToHash("Attack4");
    public static readonly int HashStandChangeWeapon = Animator.StringToHash("StandChangeWeapon");
    public static readonly int HashRun = Animator.StringToHash("Run");
    public static readonly int HashDeath = Animator.StringToHash("Death");

    /// <summary>
    /// The argument is true for a hit and false for healing and birth.
    /// </summary>
    public delegate void HpChangedDelegate(bool hurt);
    public event HpChangedDelegate OnHpChanged;
    public event Action OnChangeWeaponBegan;

    public Transform AimTarget => aimTarget != null ? aimTarget.transform : null;
    public AimIK AimIK => aimIK;
    /// <summary>
    /// Null when there is no battle UI, so the code using it also has to work without a HUD.
    /// </summary>
    PanelBattleControl Hud => BattleUIController.instance?.panelBattleControl;

    public RolePoseSide InScreenSide
    {
        get => roleInScreenSide;
        // The right side is shown by mirroring the figure with an X scale of -1. A value other
        // than Left or Right changes neither side nor scale.
        set
        {
            if (value == RolePoseSide.Right) { roleInScreenSide = value; transform.localScale = new Vector3(-1, 1, 1); }
            else if (value == RolePoseSide.Left) { roleInScreenSide = value; transform.localScale = Vector3.One; }
        }
    }

    public override RoleSkinData SkinData
    {
        get => skinData;
        // The cast yields null for data of another type, so such data clears the stored skin.
        set => skinData = value as PlayerSkinData;
    }

    protected override void Awake()
    {
        // The defaults fill only names left empty, and do so before base.Awake runs, so the base
        // finds them in place.
        if (string.IsNullOrEmpty(prebNameEfxFirstAid)) prebNameEfxFirstAid = "Widgets/Prefab_Efx_FirstAid";
        if (string.IsNullOrEmpty(prebNameEfxRespawn)) prebNameEfxRespawn = "Widgets/Prefab_Efx_Respawn";
        base.Awake();
        bodyHips = transform.Find("Fbx_Char/Bip001");
        if (bodyHips == null) Log.Error("Missing bodyHips!");
        battleCamera = Camera.main != null ? Camera.main.GetComponent<BattleCamera>() : null;
        weaponController = GetComponent<WeaponControlPlayer>();
        if (weaponController == null) Log.Info("Missing weaponController!");
        else weaponController.WeaponOwner = this;
        characterController = GetComponent<CapsuleCollider>();
        if (characterController == null) Log.Error("Missing CharacterController!");
        var model = transform.Find("Fbx_Char");
        playerAnimator = model != null ? model.GetComponent<Animator>() : null;
        if (playerAnimator == null) Log.Error("Missing playerAnimator!");
        RoleAnimator = playerAnimator;
        aimIK = GetComponent<AimIK>();
        if (aimIK == null) Log.Error("Missing AimIK!");
        roleNav = GetComponent<RoleNavPlayer>();
        if (roleNav == null) Log.Info("Missing RoleNav!");
        RoleHp = GetComponent<HpDamage>();
        if (RoleHp == null) Log.Error("Player Missing HpDamage!");
        else RoleHp.OnTakeDamage += OnTakeDamage;
        // Created as a separate scene object, not as a child of the player, so OnDestroy and
        // ShowMode have to remove it themselves.
        aimTarget = new GameObject("AimTarget");
    }

    protected override void Start()
    {
        if (aimIK == null) return;
        aimIK.solver.target = aimTarget.transform;
        // Starts switched off; RotateWithCamera enables it only in states that aim at the
        // cross-hair.
        aimIK.enabled = false;
    }

    protected override void OnDestroy()
    {
        if (RoleHp != null) RoleHp.OnTakeDamage -= OnTakeDamage;
        if (Object.IsAlive(aimTarget)) Object.Destroy(aimTarget);
    }

    // ---------------- the frame ----------------

    void RefreshStateInfo()
    {
        if (playerAnimator != null && playerAnimator.isInitialized) stateInfo = playerAnimator.GetCurrentAnimatorStateInfo(0);
    }

    /// <summary>
    /// False without a ready animator, so requests are then still accepted and the state logic goes
    /// on.
    /// </summary>
    bool InTransition => playerAnimator != null && playerAnimator.isInitialized && playerAnimator.IsInTransition(0);

    /// <summary>
    /// A later request replaces an earlier one, so this order is a ranking: arrival is posted
    /// first, the rule of the state may replace it, and death comes last and overrides both.
    /// </summary>
    protected override void FixedUpdate()
    {
        RefreshStateInfo();
        autoNav();
        PlayerStatesProgress();
        NextToDeath();
        UpdateCharacterController();
    }

    /// <summary>
    /// Turning goes on during an animation blend, but a request waits in nextState until the blend
    /// is over.
    /// </summary>
    protected override void LateUpdate()
    {
        RotateWithCamera();
        RefreshStateInfo();
        if (InTransition) return;
        CheckNextState();
        UpdatePlayerState();
    }

    /// <summary>Posts a request; a later request replaces one not yet consumed.</summary>
    public void RequestState(PlayerStates s) => nextState = s;

    // ---------------- HUD commands ----------------

    WeaponArmPlayer Take => weaponController?.TakeWeapon;
    /// <summary>
    /// Without a weapon in hand both pose tests are false, so the fire button cannot raise the
    /// player from cover.
    /// </summary>
    bool NormalPose => Take?.weaponData?.IsAttack1 == true;
    bool SniperPose => Take?.weaponData?.IsAttack2 == true;

    /// <summary>
    /// While a reload goes on during a run only cover, run and death pass; otherwise any
    /// destination does.
    /// </summary>
    public bool CheckClickValid(PlayerStates dest) => dest is PlayerStates.CrouchIdle or PlayerStates.Run or PlayerStates.Death || !isChangeMagRun;

    /// <summary>
    /// A click only rises from cover into the aim pose of the weapon in hand; the shot needs a
    /// press while aiming.
    /// </summary>
    public void OnFireBtnClick(GameObject go)
    {
        if (currentState != PlayerStates.CrouchIdle || isChangeMagRun) return;
        if (NormalPose) RequestState(PlayerStates.AttackIdle1);
        else if (SniperPose) RequestState(PlayerStates.AttackIdle2);
    }

    public void OnFireBtnPress(GameObject go, bool isPressed)
    {
        if (isChangeMagRun) return;
        if (isPressed)
        {
            // An attack sits 4 above its aim state: AttackIdle2 is 7, and 7 + 4 = 11 is Attack2.
            if (currentState is >= PlayerStates.AttackIdle1 and <= PlayerStates.AttackIdle4) RequestState(currentState + 4);
            return;
        }
        // The table refuses a request for the aim state already held, so the effect of this one is
        // to overwrite an attack request not yet consumed: a press and release before LateUpdate
        // fires nothing. From Attack1 or Attack2 a release goes back to aiming, while Attack3 and
        // Attack4 ignore it and play out.
        if (currentState is >= PlayerStates.AttackIdle1 and <= PlayerStates.AttackIdle4) RequestState(currentState);
        else if (currentState == PlayerStates.Attack1) RequestState(PlayerStates.AttackIdle1);
        else if (currentState == PlayerStates.Attack2) RequestState(PlayerStates.AttackIdle2);
    }

    /// <summary>
    /// One button works both ways: in cover it follows the fire button's rules to rise, and from
    /// AttackIdle1 or AttackIdle2 it goes back down.
    /// </summary>
    public void OnCrouchBtnClick(GameObject go)
    {
        if (currentState == PlayerStates.CrouchIdle) OnFireBtnClick(go);
        else if (currentState is PlayerStates.AttackIdle1 or PlayerStates.AttackIdle2) RequestState(PlayerStates.CrouchIdle);
    }

    /// <summary>
    /// IsRequestValid lets all three states go to a reload and to both throwable aims, so commands
    /// guarded by this test post requests the table accepts.
    /// </summary>
    bool InCoverOrAim => currentState is PlayerStates.CrouchIdle or PlayerStates.AttackIdle1 or PlayerStates.AttackIdle2;

    public void OnChangeMagBtnClick(GameObject go)
    {
        if (InCoverOrAim && !isChangeMagRun) RequestState(PlayerStates.CrouchChangeMag);
    }

    public void OnChangeWeaponBtnClick(GameObject go)
    {
        if (weaponController == null || weaponController.IsUsingTutorialWeapon() || !InCoverOrAim || isChangeMagRun) return;
        // The posture picks the clip, in line with the table: CrouchIdle accepts only
        // CrouchChangeWeapon, the two aim states only StandChangeWeapon.
        RequestState(currentState == PlayerStates.CrouchIdle ? PlayerStates.CrouchChangeWeapon : PlayerStates.StandChangeWeapon);
    }

    public void OnGrenadeBtnClick(GameObject go) => ThrowableClick(DataCenter.instance.PlayerArchive?.WeaponSeqID3, PlayerStates.AttackIdle3);
    public void OnRpgBtnClick(GameObject go) => ThrowableClick(DataCenter.instance.PlayerArchive?.WeaponSeqID4, PlayerStates.AttackIdle4);

    void ThrowableClick(string seq, PlayerStates aim)
    {
        if (weaponController == null || weaponController.IsUsingTutorialWeapon()) return;
        if (seq == null || !weaponController.HasBullet(seq) || !InCoverOrAim || isChangeMagRun) return;
        // The checks above must all pass first, because the request merely waits for LateUpdate
        // while the weapon is changed at once.
        RequestState(aim);
        weaponController.ChangeWeapon(seq);
        weaponController.ReadyCannonShot();
    }

    public void OnAidBtnClick(GameObject go)
    {
        var a = DataCenter.instance.PlayerArchive;
        // With full hit points or no aid left it ends here, before an item is taken from the
        // stock.
        if (a == null || a.Aid <= 0 || RoleHp == null || RoleHp.hp >= RoleHp.hpTotal) return;
        DataCenter.instance.CostGoods(PropData.PropIDAid, 1, GoodsCostReasons.Battle);
        AddHp(DataCenter.aidHpPlus);
    }

    /// <summary>
    /// Each of these four accepts Run in the table. StandChangeWeapon does too but is left out, so
    /// the move buttons do nothing during that swap.
    /// </summary>
    bool CanMove => currentState is PlayerStates.CrouchChangeMag or PlayerStates.CrouchIdle or PlayerStates.AttackIdle1 or PlayerStates.AttackIdle2;

    public void OnGoLeftBtnClick(GameObject go)
    {
        // IsNaving refuses a second move until autoNav has stopped the agent at the end of the
        // first one.
        if (roleNav == null || roleNav.NavPointIndex <= 0 || roleNav.IsNaving || !CanMove) return;
        StartRun(() => roleNav.GoPrevPoint());
    }

    public void OnGoRightBtnClick(GameObject go)
    {
        if (roleNav == null || !roleNav.HasNextNavPoint || roleNav.IsNaving || !CanMove) return;
        StartRun(() => roleNav.GoNextPoint());
    }

    /// <summary>
    /// The reload is flagged before the request, so that it can go on through the run. The call to
    /// go changes the point index, so the screen side is worked out after it, for the point ahead.
    /// </summary>
    void StartRun(Action go)
    {
        if (currentState == PlayerStates.CrouchChangeMag && Hud != null && Hud.ChangeMagRunning) isChangeMagRun = true;
        RequestState(PlayerStates.Run);
        go();
        OnNavPointIndexChanged();
    }

    public void OnTutorialWeaponBtnClick(GameObject go) => weaponController?.ChangeTutorialWeapon();

    /// <summary>The HUD's pause button: the HUD pauses the battle itself, the role has nothing to do.</summary>
    public void OnPauseBtnClick(GameObject go) { }

    // ---------------- acceptance ----------------

    /// <summary>Whether a request is accepted in a state.</summary>
    public static bool IsRequestValid(PlayerStates current, PlayerStates request) => current switch
    {
        PlayerStates.Identity or PlayerStates.StandIdle or PlayerStates.StandIdle0 => true,
        PlayerStates.CrouchIdle => request is PlayerStates.CrouchChangeWeapon or PlayerStates.CrouchChangeMag or PlayerStates.AttackIdle1
            or PlayerStates.AttackIdle2 or PlayerStates.AttackIdle3 or PlayerStates.AttackIdle4 or PlayerStates.Run or PlayerStates.Death,
        PlayerStates.CrouchChangeWeapon => request is PlayerStates.CrouchIdle or PlayerStates.Death,
        PlayerStates.CrouchChangeMag => request is PlayerStates.CrouchIdle or PlayerStates.Run or PlayerStates.Death,
        PlayerStates.AttackIdle1 => request is PlayerStates.CrouchIdle or PlayerStates.CrouchChangeMag or PlayerStates.AttackIdle3
            or PlayerStates.AttackIdle4 or PlayerStates.Attack1 or PlayerStates.StandChangeWeapon or PlayerStates.Run or PlayerStates.Death,
        PlayerStates.AttackIdle2 => request is PlayerStates.CrouchIdle or PlayerStates.CrouchChangeMag or PlayerStates.AttackIdle3
            or PlayerStates.AttackIdle4 or PlayerStates.Attack2 or PlayerStates.StandChangeWeapon or PlayerStates.Run or PlayerStates.Death,
        PlayerStates.AttackIdle3 => request is PlayerStates.Attack3 or PlayerStates.Death,
        PlayerStates.AttackIdle4 => request is PlayerStates.Attack4 or PlayerStates.Death,
        PlayerStates.Attack1 => request is PlayerStates.AttackIdle1 or PlayerStates.Death,
        PlayerStates.Attack2 => request is PlayerStates.AttackIdle2 or PlayerStates.Death,
        PlayerStates.Attack3 or PlayerStates.Attack4 => request is PlayerStates.CrouchIdle or PlayerStates.Death,
        PlayerStates.StandChangeWeapon => request is PlayerStates.AttackIdle1 or PlayerStates.AttackIdle2 or PlayerStates.Run or PlayerStates.Death,
        PlayerStates.Run => request is PlayerStates.CrouchIdle or PlayerStates.Death,
        _ => false,
    };

    /// <summary>
    /// A refused request is cleared too, not kept for later: Attack1 posted in CrouchIdle is gone
    /// after this call. Outside the transition-free frames LateUpdate does not call it, and the
    /// request stays.
    /// </summary>
    public void CheckNextState()
    {
        if (nextState == PlayerStates.Identity) return;
        if (IsRequestValid(currentState, nextState)) currentState = nextState;
        nextState = PlayerStates.Identity;
    }

    // ---------------- animation commands ----------------

    public static int HashOf(PlayerStates s) => s switch
    {
        PlayerStates.StandIdle or PlayerStates.StandIdle0 => HashStandIdle,
        PlayerStates.CrouchIdle => HashCrouchIdle,
        PlayerStates.CrouchChangeWeapon => HashCrouchChangeWeapon,
        PlayerStates.CrouchChangeMag => HashCrouchChangeMag,
        PlayerStates.AttackIdle1 => HashAttackIdle1,
        PlayerStates.AttackIdle2 => HashAttackIdle2,
        PlayerStates.AttackIdle3 => HashAttackIdle3,
        PlayerStates.AttackIdle4 => HashAttackIdle4,
        PlayerStates.Attack1 => HashAttack1,
        PlayerStates.Attack2 => HashAttack2,
        PlayerStates.Attack3 => HashAttack3,
        PlayerStates.Attack4 => HashAttack4,
        PlayerStates.StandChangeWeapon => HashStandChangeWeapon,
        PlayerStates.Run => HashRun,
        PlayerStates.Death => HashDeath,
        _ => HashIdentity,
    };

    public static string HashToName(int hash)
    {
        // HashOf gives StandIdle0 the hash of StandIdle, so the loop skips it and its own hash is
        // tested afterwards. HashRun becomes "HashRun"; a hash that matches no state becomes
        // "unknown".
        foreach (PlayerStates s in Enum.GetValues<PlayerStates>())
            if (s != PlayerStates.StandIdle0 && HashOf(s) == hash) return "Hash" + s;
        if (hash == HashStandIdle0) return "HashStandIdle0";
        return "unknown";
    }

    public void UpdatePlayerState()
    {
        if (currentState == PlayerStates.Identity || playerAnimator == null || !playerAnimator.isInitialized) return;
        // Once the animator plays the wanted state nothing is sent; until then the command is
        // repeated on later frames outside a blend.
        if (stateInfo.shortNameHash == HashOf(currentState)) return;
        var a = playerAnimator;
        switch (currentState)
        {
            case PlayerStates.StandIdle or PlayerStates.StandIdle0: a.SetTrigger("standIdle"); break;
            // Unlike a trigger, the run flag stays set until it is cleared, so it is taken back
            // here, in the state that follows a run.
            case PlayerStates.CrouchIdle: a.SetBool("run", false); a.SetTrigger("crouch"); break;
            case PlayerStates.CrouchChangeWeapon or PlayerStates.StandChangeWeapon: a.SetTrigger("changeWeapon"); ChangeWeaponBegan(); break;
            case PlayerStates.CrouchChangeMag: a.SetTrigger("changeMag"); break;
            case >= PlayerStates.AttackIdle1 and <= PlayerStates.AttackIdle4:
                // AttackIdle3 is 8, so attackType becomes 8 - 6 + 1 = 3. It is set before the
                // trigger so that the controller has it when the transition is chosen.
                a.SetInteger("attackType", currentState - PlayerStates.AttackIdle1 + 1); a.SetTrigger("aim"); break;
            case >= PlayerStates.Attack1 and <= PlayerStates.Attack4: a.SetTrigger("attack"); break;
            case PlayerStates.Run: a.SetBool("run", true); break;
            case PlayerStates.Death: a.SetTrigger("death"); break;
        }
        stateChanged = true;
    }

    public void ChangeWeaponBegan() => OnChangeWeaponBegan?.Invoke();

    /// <summary>
    /// The value p counts plays of the clip: 0.4 is 40 % into it, 1 a full play, and larger values
    /// count loops. During a blend the result is false, because the state info still describes the
    /// clip being left.
    /// </summary>
    public bool IsAnimatorToPercent(int hash, float p)
        => playerAnimator != null && playerAnimator.isInitialized && stateInfo.shortNameHash == hash && !InTransition && stateInfo.normalizedTime > p;

    public bool IsAnimatorFinish(int hash) => IsAnimatorToPercent(hash, 1f);

    // ---------------- per-state rules (physics step) ----------------

    public void PlayerStatesProgress()
    {
        var w = weaponController;
        switch (currentState)
        {
            case PlayerStates.CrouchIdle:
                // Turns back to the cover's facing once per command, since the aim states turn the
                // body with the camera.
                if (stateChanged) { stateChanged = false; ResetCrouchFace(); }
                // Completes a reload that went on during a run; without a HUD there is no timer to
                // wait for, so it completes at once.
                if (isChangeMagRun && (Hud == null || !Hud.ChangeMagRunning))
                {
                    isChangeMagRun = false;
                    w?.ChangeMag();
                }
                break;
            case PlayerStates.CrouchChangeWeapon:
                // The swap happens 40 % into the clip. The test stays true for the rest of it, so
                // clearing the flag is what keeps it to one swap.
                if (stateChanged && IsAnimatorToPercent(HashCrouchChangeWeapon, 0.4f)) { stateChanged = false; w?.ChangeTakeWeapon(); }
                if (IsAnimatorFinish(HashCrouchChangeWeapon)) RequestState(PlayerStates.CrouchIdle);
                break;
            case PlayerStates.CrouchChangeMag:
                // The first step starts the HUD's reload timer and the next ones wait for it. When
                // it has ended, or there is no HUD, the magazine is changed and cover is
                // requested.
                if (stateChanged)
                {
                    stateChanged = false;
                    ResetCrouchFace();
                    Hud?.ChangeMagStart();
                }
                if (Hud != null && Hud.ChangeMagRunning) break;
                isChangeMagRun = false;
                w?.ChangeMag();
                RequestState(PlayerStates.CrouchIdle);
                break;
            case PlayerStates.AttackIdle1 or PlayerStates.AttackIdle2:
                // An empty weapon leads to a reload. This also ends sustained fire: the attack
                // rule falls back to aiming when the bullets run out, and the aim rule then posts
                // the reload.
                if (w != null && !w.HasBullet()) RequestState(PlayerStates.CrouchChangeMag);
                break;
            case PlayerStates.AttackIdle3:
                // The pose is held for six plays of its clip, then the attack follows without
                // another press.
                if (IsAnimatorToPercent(HashAttackIdle3, 6f)) RequestState(PlayerStates.Attack3);
                break;
            case PlayerStates.AttackIdle4:
                if (IsAnimatorToPercent(HashAttackIdle4, 6f)) RequestState(PlayerStates.Attack4);
                break;
            case PlayerStates.Attack1 or PlayerStates.Attack2:
                // Asks for a shot on each physics step until the state is left; the weapon
                // controller's answer tells whether one went off.
                if (w != null && w.HasBullet()) WeaponShot();
                else RequestState(currentState == PlayerStates.Attack1 ? PlayerStates.AttackIdle1 : PlayerStates.AttackIdle2);
                break;
            case PlayerStates.Attack3:
                // Attack3 and Attack4 share one rule and differ in the moment of release: 80 %
                // into the clip here, 10 % below.
                ThrowRule(HashAttack3, 0.8f);
                break;
            case PlayerStates.Attack4:
                ThrowRule(HashAttack4, 0.1f);
                break;
            case PlayerStates.StandChangeWeapon:
                if (stateChanged && IsAnimatorToPercent(HashStandChangeWeapon, 0.2f)) { stateChanged = false; w?.ChangeTakeWeapon(); }
                if (IsAnimatorFinish(HashStandChangeWeapon))
                {
                    // The pose is read at the end of the clip, after the swap, so it follows the
                    // weapon now in hand.
                    if (NormalPose) RequestState(PlayerStates.AttackIdle1);
                    else if (SniperPose) RequestState(PlayerStates.AttackIdle2);
                }
                break;
        }
    }

    void ThrowRule(int hash, float at)
    {
        // Tied to stateChanged so that the shot goes off once, although the progress test stays
        // true until the clip ends.
        if (stateChanged && IsAnimatorToPercent(hash, at)) { stateChanged = false; WeaponShot(); }
        if (IsAnimatorFinish(hash))
        {
            weaponController?.UseTakeWeapon();
            RequestState(PlayerStates.CrouchIdle);
        }
    }

    /// <summary>
    /// Undoes the turn towards the camera that aiming leaves behind; a player without a path faces
    /// along the identity.
    /// </summary>
    public void ResetCrouchFace() => transform.rotation = Quaternion.Identity * FacingOfPath();

    /// <summary>The cover point's own facing (the identity when the point has none).</summary>
    Quaternion FacingOfPath()
    {
        var p = CurrentPoint;
        return p != null ? p.transform.rotation : Quaternion.Identity;
    }

    /// <summary>
    /// Stopping the agent makes IsNaving false, which ends this check and frees the move buttons.
    /// After a birth with an agent the same step posts the first CrouchIdle, because the player is
    /// sent to the point it already stands on.
    /// </summary>
    public void autoNav()
    {
        if (roleNav == null || !roleNav.IsNaving) return;
        if (!roleNav.IsAtTargetLocation()) return;
        roleNav.StopNav();
        RequestState(PlayerStates.CrouchIdle);
    }

    /// <summary>
    /// Posted on each physics step while the player is dead. The living states all accept Death,
    /// and Death accepts nothing, so the repeats are dropped.
    /// </summary>
    public void NextToDeath()
    {
        if (RoleHp != null && RoleHp.IsDeath) RequestState(PlayerStates.Death);
    }

    public void UpdateCharacterController()
    {
        if (characterController == null) return;
        // The pair AttackIdle3 and Attack3 counts as crouched, whereas AttackIdle4 and Attack4 use
        // the standing capsule. Death keeps the low one.
        bool crouch = currentState is PlayerStates.CrouchIdle or PlayerStates.CrouchChangeWeapon or PlayerStates.CrouchChangeMag
            or PlayerStates.AttackIdle3 or PlayerStates.Attack3 or PlayerStates.Death;
        characterController.center = crouch ? crouchCenter : standCenter;
        characterController.height = crouch ? crouchHeight : standHeight;
    }

    // ---------------- facing and aim ----------------

    public void RotateWithCamera()
    {
        var cam = battleCamera != null ? battleCamera.transform : Camera.main?.transform;
        if (currentState is >= PlayerStates.AttackIdle1 and <= PlayerStates.Attack4 && cam != null)
        {
            var own = Mathf.ToEuler(transform.rotation);
            // Only the camera's Y angle is taken over, so looking up or down does not tilt the
            // body.
            var target = Mathf.Euler(own.X, Mathf.ToEuler(cam.rotation).Y, own.Z);
            // At 0.02 s a frame the factor is 0.4, so each frame closes 40 % of the remaining turn
            // and the body eases into line.
            transform.rotation = Mathf.Slerp(transform.rotation, target, Time.smoothDeltaTime * 20f);
        }
        if (aimIK == null) return;
        if (IsCrossHairAimState() && cam != null)
        {
            aimIK.enabled = true;
            // Set again on each frame, because the weapon in hand can change while the IK stays
            // enabled.
            aimIK.solver.transform = weaponController?.CurrentWeapon?.aimIKSolver;
            aimTarget.transform.position = lookPoint(20f);
        }
        else aimIK.enabled = false;
    }

    /// <summary>
    /// AttackIdle3 and Attack3 are left out: there the body still turns with the camera, but the IK
    /// stays off.
    /// </summary>
    public bool IsCrossHairAimState() => currentState is PlayerStates.AttackIdle1 or PlayerStates.AttackIdle2 or PlayerStates.AttackIdle4
        or PlayerStates.Attack1 or PlayerStates.Attack2 or PlayerStates.Attack4;

    /// <summary>
    /// Without a camera the player's own position is returned, so callers get a point in either
    /// case.
    /// </summary>
    public Vector3 lookPoint(float distance)
    {
        var cam = battleCamera != null ? battleCamera.transform : Camera.main?.transform;
        return cam == null ? transform.position : cam.position + cam.forward * distance;
    }

    // ---------------- shots, hit points ----------------

    public bool WeaponShot()
    {
        if (weaponController == null || !weaponController.WeaponShot()) return false;
        var rc = BattleUIController.instance?.GetRoundController();
        // Reached only when a shot went off. This flag sends patrol walkers to their alarm point
        // in RoleNavBase and lets RoleMerc run its attack cycle.
        if (rc != null) rc.IsPatrolAlarm = true;
        return true;
    }

    public void AddHp(int hpPlus)
    {
        // A dead player is not healed: only a re-birth gives hit points back.
        if (RoleHp == null || RoleHp.IsDeath) return;
        ShowExfFirstAid(transform.position);
        // The sum is made in long so that it cannot wrap near int.MaxValue, then capped: 80 plus
        // 50 with a total of 100 gives 100.
        RoleHp.hp = (int)Math.Min((long)RoleHp.hp + hpPlus, RoleHp.hpTotal);
        OnHpChanged?.Invoke(false);
    }

    /// <summary>
    /// Announces a change without making one; the hit points must be set beforehand.
    /// </summary>
    public void ChangeHp(bool hurt) => OnHpChanged?.Invoke(hurt);

    public void OnTakeDamage(DamageInfo damage)
    {
        // Since a dead player takes no further hits, KillRole is called once per life from here.
        if (RoleHp == null || RoleHp.IsDeath || RoleHp.IsInvincible) return;
        int v = damage.TotalAttack;
        if (damage.Weapon?.WeaponData != null)
        {
            // Defence counts only for a hit that carries weapon data; other damage goes in
            // unreduced. A missing archive means a defence of 0.
            int def = DataCenter.instance.PlayerArchive?.RoleData?.TotalData?.Def ?? 0;
            v = DamageRule.Defence(def, damage.Weapon.WeaponData.EquipP11Pierce, damage.TotalAttack);
        }
        // A hit costs at least 1, however strong the defence: a result of 0 or -5 becomes 1. The
        // value is stored in the damage before KillRole passes it on.
        int loss = Math.Max(v, 1);
        damage.RealDamage = loss;
        RoleHp.hp = (int)Math.Max((long)RoleHp.hp - loss, int.MinValue);
        if (RoleHp.hp <= 0)
        {
            RoleHp.hp = 0;
            // Set before KillRole, so the role already counts as dead there; NextToDeath turns the
            // flag into the Death state on a later physics step.
            RoleHp.IsDeath = true;
            BattleUIController.instance?.KillRole(new RoleKillInfo { RolePath = null, RoleDamage = damage, RoleInfo = this });
        }
        OnHpChanged?.Invoke(true);
    }

    public override Vector3 GetRandomDamagePoint()
    {
        // With no points set, or a null entry drawn below, the figure's own position serves as the
        // point.
        if (damagePoints.Count == 0)
        {
            Log.Info("缺少玩家伤害点设定!");
            return transform.position;
        }
        var p = damagePoints[Rand.Range(0, damagePoints.Count)];
        return p != null ? p.position : transform.position;
    }

    /// <summary>The cover point the player is at or heading for (none without a path).</summary>
    NavPointBase CurrentPoint => roleNav?.RolePath != null ? roleNav.CurrentNavPoint : null;

    public void OnNavPointIndexChanged()
    {
        // A point with its own pose decides the side, otherwise the path does; without a path the
        // side stays as it was.
        var point = CurrentPoint;
        if (point != null && point.enableNavPose) InScreenSide = point.navPose.rolePoseSide;
        else if (roleNav?.RolePath != null) InScreenSide = roleNav.RolePath.navPose.rolePoseSide;
    }

    // ---------------- birth ----------------

    public override void Birth()
    {
        Log.Info("玩家角色出现！+");
        // Identity accepts any request while Death accepts none, so this reset is what lets a
        // fallen player act again.
        currentState = nextState = PlayerStates.Identity;
        if (weaponController != null)
        {
            weaponController.IsUseDefaultGoldWeapon = DataCenter.instance.IsUnchartedMode;
            weaponController.Birth();
        }
        if (RoleHp != null)
        {
            int total = DataCenter.instance.PlayerArchive?.RoleData?.TotalData?.Hp ?? 0;
            // As the total goes in before RoleHp.Birth, Birth runs with it; a total of 0 leaves
            // the component's own value.
            if (total > 0) RoleHp.hpTotal = total;
            RoleHp.Birth();
            // While this lasts OnTakeDamage drops each hit before any calculation.
            RoleHp.EnterInvincible(BirthInvincibleTime);
        }
        ShowEfxRespawn(transform.position);
        // Sent after the hit points are set, so listeners read the values of the new life.
        OnHpChanged?.Invoke(false);
        Hud?.Birth();
        isChangeMagRun = false;
        // Play jumps to the cover clip without a blend, which also cuts off a death clip still
        // showing.
        if (playerAnimator != null && playerAnimator.isInitialized) playerAnimator.Play(HashCrouchIdle, -1, 0);
        if (roleNav?.RolePath is BattlePathPlayer path && path.NavPoints.Count > 0)
        {
            roleNav.NavPointIndex = Math.Clamp(path.birthPointIndex, 0, path.NavPoints.Count - 1);
            var p = roleNav.CurrentNavPoint;
            if (p != null)
            {
                // An enabled agent keeps a position of its own and would pull the figure back, so
                // it is warped along with the transform.
                if (roleNav.NavAgent != null && roleNav.NavAgent.enabled) roleNav.NavAgent.Warp(p.transform.position);
                transform.position = p.transform.position;
                transform.rotation = p.transform.rotation;
            }
            // Enables the agent towards the point the player stands on, so that autoNav can notice
            // the arrival and post CrouchIdle.
            roleNav.GoDestPoint();
            OnNavPointIndexChanged();
        }
        // Without a moving agent there is no arrival to wait for: take cover at once.
        if (roleNav == null || !roleNav.IsNaving) RequestState(PlayerStates.CrouchIdle);
        Log.Info("玩家角色出现！-");
    }

    /// <summary>Binds the player to a path and places it on the path's birth point without a re-birth.</summary>
    public void BindPath(BattlePathPlayer path)
    {
        if (roleNav == null) return;
        roleNav.RolePath = path;
        if (path == null || path.NavPoints.Count == 0) return;
        roleNav.NavPointIndex = Math.Clamp(path.birthPointIndex, 0, path.NavPoints.Count - 1);
        // Stopped before the move, so that autoNav does not go on testing for an arrival after the
        // swap.
        roleNav.StopNav();
        var p = roleNav.CurrentNavPoint;
        if (p != null) { transform.position = p.transform.position; transform.rotation = p.transform.rotation; }
        // A run cut short by the swap has no arrival left to wait for: take cover at the new point.
        if (currentState == PlayerStates.Run || nextState == PlayerStates.Run) RequestState(PlayerStates.CrouchIdle);
    }

    /// <summary>
    /// Strips the role down to a figure for display: the object, its model and the animator stay,
    /// while weapon, collider, aiming, navigation and hit points go, and this component with them.
    /// </summary>
    public void ShowMode()
    {
        var model = transform.Find("Fbx_Char");
        var emitter = model?.GetComponent<SoundEventEmitter>();
        if (emitter != null) Object.Destroy(emitter);
        var shadow = transform.Find("Shadow");
        if (shadow != null) Object.Destroy(shadow.gameObject);
        if (weaponController != null) Object.Destroy(weaponController);
        if (characterController != null) Object.Destroy(characterController);
        if (aimIK != null) Object.Destroy(aimIK);
        var agent = GetComponent<NavMeshAgent>();
        if (agent != null) Object.Destroy(agent);
        if (roleNav != null) Object.Destroy(roleNav);
        if (RoleHp != null) Object.Destroy(RoleHp);
        if (Object.IsAlive(aimTarget)) Object.Destroy(aimTarget);
        Object.Destroy(this);
    }
}
