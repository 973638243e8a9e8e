/*
 * Runs one enemy as a state machine split over two callbacks. Update works out a request from
 * camera, death, flinch and path, in that order, and leaves it in nextState; LateUpdate checks it
 * against the Accepted table, makes it currentState and drives the animator from it. RoleAttack
 * feeds the same nextState through its hooks while the enemy stands at a point. Damage arrives
 * through the HpDamage event, which lowers the hit points and sets flags that a later Update turns
 * into a flinch or death request. Birth resets all this for another life and needs Awake to have
 * run.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>An enemy: walks its path, stays, crouches or stands, attacks the player from its points through its
/// attack cycle, flinches on stagger shots, shows its HP bar and kind mark, may pose for a close-up once per point,
/// and on death reports the kill, falls, rots and hides.</summary>
public class RoleEnemy : RoleBase
{
    /// <summary>
    /// The numbers matter: each is a row index into Accepted and a bit position in its masks, so a
    /// new state needs a matching row. Identity has two meanings: not yet settled after birth as
    /// currentState, and no request as nextState.
    /// </summary>
    public enum EnemyStates { Identity = 0, Death = 1, Run = 2, Idle = 3, AttackIdle = 4, Attack = 5, Attacked = 6, EnterPose = 7 }

    public delegate void BirthDelegate();

    public RoleAttack roleAttack = new();
    public float deathHideTime = 2f;
    [NonSerialized] public float deathTime;
    /// <summary>
    /// -1 while alive, then 1 for a head kill and 0 for any other; ActionDeath hands it to the
    /// animator as the deathType parameter.
    /// </summary>
    [NonSerialized] public int deathType = -1;
    /// <summary>
    /// Set by a staggering hit and held until the Attacked animation has finished or the enemy sets
    /// off for a point. While it is true no second flinch starts, so lastState keeps the state to
    /// return to.
    /// </summary>
    [NonSerialized] public bool isAttacked;
    [NonSerialized] public EnemyStates currentState, lastState, nextState;
    /// <summary>
    /// The animator state read by the last LateUpdate that was not in a transition, so Update's
    /// animation checks work on an earlier frame's reading.
    /// </summary>
    [NonSerialized] public AnimatorStateInfo stateInfo;
    [NonSerialized] public int HashDeath0, HashDeath1, HashRun, HashIdle, HashAttackIdle, HashAttack, HashAttacked, HashEnterPose;
    [NonSerialized] EventRoleActions eventRoleState;
    [NonSerialized] public Transform hpBarPointStand, hpBarPointCrouch;
    [NonSerialized] public FollowItemInUI followHpBar;
    [NonSerialized] public FollowItemTitle followTitle;
    [NonSerialized] public GameObject goHpBar;
    [NonSerialized] public bool hpBarFadeIn;
    public float hpBarFadeTime = 3f;
    [NonSerialized] public float hpBarFadedTime;
    [NonSerialized] public GameObject goEnemyTip;
    [NonSerialized] public FollowItemInUI followEnemyType;
    [NonSerialized] public GameObject goConvergeFireTip;
    [NonSerialized] public FollowItemConvergeFire followConvergeFireTip;
    public GameObject roleHead;
    /// <summary>
    /// The multipliers apply to damage already raised to at least 1: a hit of 10 to the head
    /// becomes 50 from the player and 35 from a mercenary, and a critical hit of 10 becomes 20 or
    /// 15.
    /// </summary>
    public float PlayerAttkScaleHead = 5.0f;
    public float MercAttkScaleHead = 3.5f;
    public float PlayerAttkScaleCritical = 2.0f;
    public float MercAttkScaleCritical = 1.5f;
    [NonSerialized] public WeaponControlEnemy weaponController;
    [NonSerialized] public BoxCollider roleCollider;
    public Vector3 standCenter, standSize, crouchCenter, crouchSize;
    [NonSerialized] public BirthDelegate OnBirthDone;
    [NonSerialized] WeaponSnipeLine snipeLine;
    [NonSerialized] GameObject convergeFireTarget;
    [NonSerialized] bool barPointsLooked;
    /// <summary>
    /// Stays false while the HP panel is missing, so a later Birth tries again; once true, rebirths
    /// reuse the same widgets.
    /// </summary>
    [NonSerialized] bool widgetsMade;

    static readonly int HashStandCrouch = Animator.StringToHash("standCrouch");
    static readonly int HashWalkRun = Animator.StringToHash("walkRun");
    static readonly int HashAimUpDown = Animator.StringToHash("aimUpDown");
    static readonly int HashDeathTypeParam = Animator.StringToHash("deathType");
    static readonly int TrigDeath = Animator.StringToHash("death"), TrigRun = Animator.StringToHash("run"),
        TrigIdle = Animator.StringToHash("idle"), TrigAttackIdle = Animator.StringToHash("attackIdle"),
        TrigAttack = Animator.StringToHash("attack"), TrigAttacked = Animator.StringToHash("attacked"),
        TrigEnterPose = Animator.StringToHash("enterPose");

    // Accepted requests by current state (bit per state).
    static readonly int[] Accepted =
    {
        /* Identity   */ 0xFF,
        /* Death      */ 0,
        /* Run        */ Bits(EnemyStates.Death, EnemyStates.Idle, EnemyStates.EnterPose),
        /* Idle       */ Bits(EnemyStates.Death, EnemyStates.Run, EnemyStates.AttackIdle, EnemyStates.Attack, EnemyStates.Attacked, EnemyStates.EnterPose),
        /* AttackIdle */ Bits(EnemyStates.Death, EnemyStates.Run, EnemyStates.Attack, EnemyStates.Attacked, EnemyStates.EnterPose),
        /* Attack     */ Bits(EnemyStates.Death, EnemyStates.Run, EnemyStates.Idle, EnemyStates.Attacked, EnemyStates.EnterPose),
        /* Attacked   */ Bits(EnemyStates.Death, EnemyStates.Run, EnemyStates.Idle, EnemyStates.AttackIdle, EnemyStates.Attack, EnemyStates.EnterPose),
        /* EnterPose  */ Bits(EnemyStates.Idle),
    };

    /// <summary>
    /// Packs states into a mask, one bit per enum number: Death (1), Idle (3) and EnterPose (7)
    /// give 2 + 8 + 128 = 138, the row for Run.
    /// </summary>
    static int Bits(params EnemyStates[] s)
    {
        int b = 0;
        foreach (var x in s) b |= 1 << (int)x;
        return b;
    }

    public EnemySkinData EnemySkin => SkinData as EnemySkinData;
    public EventRoleActions EventRoleState { get => eventRoleState; set => eventRoleState = value; }
    public WeaponSnipeLine SnipeLine { get => snipeLine; set => snipeLine = value; }
    public GameObject ConvergeFireTarget { get => convergeFireTarget; set => convergeFireTarget = value; }

    public override RoleSkinData SkinData
    {
        get => base.SkinData;
        set
        {
            // Null is let through, but any other skin type throws, so EnemySkin is null only when
            // no skin is set.
            if (value != null && value is not EnemySkinData) throw new InvalidCastException("敌人数据类型错误！" + value);
            base.SkinData = value;
        }
    }

    /// <summary>Written true by the HUD each frame the cross-hair rests on the enemy; writing restarts the fade clock.</summary>
    public bool HpBarFadeIn
    {
        get => hpBarFadeIn;
        set
        {
            hpBarFadeIn = value;
            hpBarFadedTime = 0;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        roleNav = GetComponent<RoleNavEnemy>();
        if (roleNav == null) Log.Info("Missing RoleNav!");
        RoleHp = GetComponent<HpDamage>();
        if (RoleHp == null) Log.Error("Missing HpDamage!");
        else RoleHp.OnTakeDamage += OnTakeDamage;
        var model = transform.Find("Fbx_Char_Tr01");
        RoleAnimator = model != null ? model.GetComponent<Animator>() : null;
        if (RoleAnimator == null) Log.Error("Missing playerAnimator!");
        if (roleHead == null) Log.Error("Missing roleHead!");
        roleCollider = GetComponent<BoxCollider>();
        weaponController = GetComponent<WeaponControlEnemy>();
        if (weaponController == null) Log.Error("Missing weaponController!");
        else weaponController.WeaponOwner = this;
        HashDeath0 = Animator.StringToHash("Death0");
        HashDeath1 = Animator.StringToHash("Death1");
        HashRun = Animator.StringToHash("Run");
        HashIdle = Animator.StringToHash("Idle");
        HashAttack = Animator.StringToHash("Attack");
        HashAttacked = Animator.StringToHash("Attacked");
        HashEnterPose = Animator.StringToHash("EnterPose");
        // No attack-idle animation is set, so RoleAttack counts that phase as done and goes from
        // idle waiting to the first attack. CreateAttack copies the hashes, so they must be set
        // before it is called, and later changes to these fields do not reach it.
        HashAttackIdle = HashAnimUnset;
        roleAttack.CreateAttack(this, HashAttackIdle, HashAttack);
        // The hooks only request states; LateUpdate decides. A step that raises no hook writes no
        // request, which keeps the current state, so a running attack loop is not cut off.
        roleAttack.OnIdleWait = () => nextState = EnemyStates.Idle;
        roleAttack.OnAttackIdleWait = () => nextState = EnemyStates.AttackIdle;
        roleAttack.OnAttackAnimFire = () =>
        {
            nextState = EnemyStates.Attack;
            weaponController?.MakeMuzzleFire();
        };
        // The weapon fires here, later than the muzzle effect, once the attack animation has
        // passed realAttackOnPercent of the current loop.
        roleAttack.OnAttackRealFire = () => weaponController?.Fire();
        snipeLine = GetComponent<WeaponSnipeLine>() ?? GetComponentInChildren<WeaponSnipeLine>(true);
        eventRoleState = GetComponentInChildren<EventRoleActions>(true);
        UpdateConvergeFire(Vector3.Zero, gameObject);
    }

    protected override void OnDestroy()
    {
        if (RoleHp != null) RoleHp.OnTakeDamage -= OnTakeDamage;
        // Its title, kind mark and focus-fire marker live in the HUD: they go with the enemy (a level swap destroys
        // the old level's enemies) instead of staying where it was last seen.
        foreach (var widget in new[] { goHpBar, goEnemyTip, goConvergeFireTip })
            if (Object.IsAlive(widget)) Object.Destroy(widget);
    }

    public override void PreLoadObj()
    {
        roleNav?.StopNav();
        weaponController?.PreLoadObj();
    }

    public override void Birth()
    {
        var skin = EnemySkin;
        // The level is written first, so the weapons' birth and the reading of EquipP0Hp below
        // both run with the new level in place.
        if (skin != null) skin.EquipLevel = BirthLevel();
        weaponController?.Birth();
        deathTime = 0;
        deathType = -1;
        // Death accepts no request, so a revived enemy needs currentState written directly; from
        // Identity the table accepts each real request.
        currentState = lastState = nextState = EnemyStates.Identity;
        isAttacked = false;
        if (RoleHp != null)
        {
            RoleHp.IsBodyRot = false;
            if (skin != null) RoleHp.hpTotal = skin.EquipP0Hp;
            RoleHp.Birth();
        }
        bool hasPath = roleNav != null && roleNav.RolePath != null && roleNav.RolePath.NavPoints.Count > 0;
        if (hasPath)
        {
            roleNav.Birth();
            // PlaceAt warps only an enabled agent, so the agent is switched on first.
            if (roleNav.NavAgent != null) roleNav.NavAgent.enabled = true;
            PlaceAt(roleNav.CurrentNavPoint);
        }
        gameObject.SetActive(true);
        BirthWidgets();
        if (RoleAnimator != null && RoleAnimator.isInitialized) RoleAnimator.Play(HashIdle, 0, 0f);
        if (hasPath) GoNextPoint();
        OnBirthDone?.Invoke();
    }

    int BirthLevel()
    {
        if (DataCenter.instance.GameMode == BattleGameModes.Uncharted)
        {
            // With 0 or 1 recorded kills of this skin the level is 3, with 4 it is 12. A missing
            // pass controller or skin counts as 0 kills.
            var pc = BattleUIController.instance?.GetPassController();
            int kills = pc != null && EnemySkin != null ? pc.GetKillDetail(EnemySkin.ID) : 0;
            return 3 * Math.Max(1, kills);
        }
        return roleNav?.RolePath?.level ?? 1;
    }

    void BirthWidgets()
    {
        if (!barPointsLooked)
        {
            barPointsLooked = true;
            hpBarPointStand = transform.Find("HpBarPointStand");
            hpBarPointCrouch = transform.Find("HpBarPointCrouch");
        }
        var panel = BattleUIController.instance?.panelBattleHp;
        if (!widgetsMade && panel != null)
        {
            widgetsMade = true;
            goHpBar = panel.ShowHpBar(hpBarPointStand ?? transform);
            if (goHpBar != null)
            {
                followHpBar = goHpBar.GetComponent<FollowItemInUI>();
                followTitle = goHpBar.GetComponent<FollowItemTitle>() ?? goHpBar.GetComponentInChildren<FollowItemTitle>(true);
            }
            goEnemyTip = panel.ShowEnemyType(hpBarPointStand ?? transform);
            if (goEnemyTip != null)
            {
                followEnemyType = goEnemyTip.GetComponent<FollowItemInUI>();
                SetKindMark();
            }
            goConvergeFireTip = panel.ShowConvergeFireTip(convergeFireTarget != null ? convergeFireTarget.transform : transform);
            if (goConvergeFireTip != null) followConvergeFireTip = goConvergeFireTip.GetComponent<FollowItemConvergeFire>();
        }
        // From here on the code runs at every birth, also with reused widgets: the bar starts
        // hidden with its clock at zero, and the title is pointed at the current skin and hit
        // points.
        if (goHpBar != null) goHpBar.SetActive(false);
        hpBarFadeIn = false;
        hpBarFadedTime = 0;
        if (followTitle != null)
        {
            followTitle.SkinData = EnemySkin;
            followTitle.RoleHp = RoleHp;
            followTitle.Refresh();
        }
        if (goEnemyTip != null) goEnemyTip.SetActive(true);
        if (goConvergeFireTip != null) goConvergeFireTip.SetActive(true);
    }

    /// <summary>Shows the one child of the kind mark named by the enemy's kind.</summary>
    void SetKindMark()
    {
        foreach (var s in goEnemyTip.GetComponentsInChildren<UISprite>(false))
            if (s.gameObject != goEnemyTip) s.gameObject.SetActive(false);
        string child = KindMarkOf(EnemySkin?.RoleType ?? RoundRoleType.Identity);
        if (child == null) return;
        var t = goEnemyTip.transform.Find(child);
        if (t != null) t.gameObject.SetActive(true);
    }

    /// <summary>The kind mark's child that shows a kind, or null for kinds without a mark.</summary>
    static string KindMarkOf(RoundRoleType kind) => kind switch
    {
        RoundRoleType.EnemyVip => "Sprite_04",
        RoundRoleType.EnemyBoss => "Sprite_05",
        RoundRoleType.EnemySnipe => "Sprite_03",
        RoundRoleType.EnemyGrenade => "Sprite_01",
        RoundRoleType.EnemyRpg => "Sprite_02",
        _ => null,
    };

    /// <summary>Whether the kind mark over this enemy is on screen showing the given kind.</summary>
    public bool ShowsKindMark(RoundRoleType kind)
    {
        var tip = followEnemyType;
        if (tip == null || !tip.gameObject.activeInHierarchy || KindMarkOf(kind) is not { } child) return false;
        return tip.transform.Find(child) is { } t && t.gameObject.activeSelf;
    }

    /// <summary>Whether the focus-fire mark is on screen over this enemy.</summary>
    public bool ShowsFocusFireMark =>
        followConvergeFireTip?.goConvergeFire != null && followConvergeFireTip.goConvergeFire.activeInHierarchy;

    // ---------- each frame ----------

    protected override void Update()
    {
        // The first three steps use currentState as the last LateUpdate left it; the decision
        // comes last and leaves its request for the coming LateUpdate.
        UpdateCollider();
        UpdateHpBar();
        UpdateFacing();
        UpdateDecision();
    }

    bool IsCrouching()
    {
        var anim = RoleAnimator;
        if (anim == null || !anim.isInitialized) return false;
        // The standCrouch parameter is 0 for standing, 1 for crouching and 2 for the remaining
        // idle poses. The window from 0.5 to 1.5 picks out 1, so a pose of 2 uses the standing
        // box.
        float v = anim.GetFloat(HashStandCrouch);
        return v > 0.5f && v < 1.5f;
    }

    void UpdateCollider()
    {
        if (roleCollider == null) return;
        // IsDeath also covers Identity, so a newborn enemy's collider stays off until its first
        // request is accepted.
        if (IsDeath(currentState))
        {
            if (roleCollider.enabled) roleCollider.enabled = false;
            return;
        }
        if (!roleCollider.enabled) roleCollider.enabled = true;
        bool crouch = IsCrouching();
        var c = crouch ? crouchCenter : standCenter;
        var s = crouch ? crouchSize : standSize;
        if (roleCollider.center != c || roleCollider.size != s)
        {
            roleCollider.center = c;
            roleCollider.size = s;
        }
    }

    void UpdateHpBar()
    {
        var anchor = IsDeath(currentState) || IsCrouching() ? hpBarPointCrouch : hpBarPointStand;
        if (anchor != null)
        {
            if (followHpBar != null && followHpBar.followTarget != anchor) followHpBar.followTarget = anchor;
            if (followEnemyType != null && followEnemyType.followTarget != anchor) followEnemyType.followTarget = anchor;
        }
        // The bar and the kind mark take turns: the mark is on while the bar is off. In Death the
        // mark stays off too.
        if (!hpBarFadeIn)
        {
            SetActive(goEnemyTip, currentState != EnemyStates.Death);
            SetActive(goHpBar, false);
            return;
        }
        SetActive(goEnemyTip, false);
        SetActive(goHpBar, true);
        hpBarFadedTime += Time.deltaTime;
        if (hpBarFadedTime > hpBarFadeTime)
        {
            hpBarFadeIn = false;
            hpBarFadedTime = 0;
        }
    }

    static void SetActive(GameObject go, bool on)
    {
        if (go != null && go.activeSelf != on) go.SetActive(on);
    }

    void UpdateFacing()
    {
        if (!IsRotateEnable(currentState)) return;
        RotateWithTarget();
    }

    /// <summary>Faces the player: a tank turns only its turret, easing its heading; others turn the whole body.</summary>
    public void RotateWithTarget()
    {
        var player = BattleUIController.instance?.GetRolePlayer();
        if (player == null) return;
        var p = player.transform.position;
        if (EnemySkin?.RoleType == RoundRoleType.EnemyTank)
        {
            if (roleHead == null) return;
            var head = roleHead.transform;
            var hp = head.position;
            var look = new Vector3(p.X, hp.Y, p.Z) - hp;
            if (look.LengthSquared() < 1e-8f) return;
            var prev = head.eulerAngles;
            float targetY = MathF.Atan2(look.X, look.Z) * Mathf.Rad2Deg;
            // Closes a share of the gap each frame: from 0 towards 90 degrees, a frame of 0.02 s
            // gives a step of 90 * 0.2 = 18 degrees. The other two angles are kept.
            float y = prev.Y + (targetY - prev.Y) * (Time.deltaTime * 10f);
            head.eulerAngles = new Vector3(prev.X, y, prev.Z);
            return;
        }
        var own = transform.position;
        var target = new Vector3(p.X, own.Y, p.Z);
        if ((target - own).LengthSquared() < 1e-8f) return;
        transform.LookAt(target);
    }

    void UpdateDecision()
    {
        var cm = CameraManager.instance;
        // While a close-up plays, no enemy goes past this point: each holds its state, and the one
        // whose EnterPose animation has finished ends the camera and asks for Idle, the one state
        // that EnterPose accepts.
        if (cm != null && cm.IsPlayingEnemyCamera)
        {
            if (CheckEnterPoseDone())
            {
                Log.Info("进入动画播放完成！");
                cm.enemyPoseCamera?.TimeOut();
                nextState = EnemyStates.Idle;
            }
            return;
        }
        var hp = RoleHp;
        if (hp == null) return;
        if (hp.IsDeath)
        {
            // A deathHideTime of 0 leaves the body lying. Otherwise the clock runs until the
            // object is hidden, and Birth zeroes it. Until then Death is requested on each step,
            // which CheckNextState ignores once it is current.
            if (deathHideTime != 0)
            {
                deathTime += Time.deltaTime;
                if (deathTime > deathHideTime)
                {
                    gameObject.SetActive(false);
                    hp.IsBodyRot = false;
                    return;
                }
            }
            nextState = EnemyStates.Death;
            return;
        }
        if (isAttacked)
        {
            // OnTakeDamage stores only Idle or Attack in lastState, and both are accepted from
            // Attacked. The flinch ends the step here, so navigation and attacks wait until it is
            // over.
            if (IsAnimatorFinish(HashAttacked))
            {
                nextState = lastState;
                isAttacked = false;
            }
            else nextState = EnemyStates.Attacked;
            return;
        }
        var nav = roleNav;
        // Without a path no request is made, so the enemy keeps the state it has.
        if (nav == null || nav.RolePath == null || nav.RolePath.NavPoints.Count == 0) return;
        var path = nav.RolePath;
        // An alarm on a patrol path cuts the present walk or stay short; IsMovingToAlarm stops
        // this branch from firing again on the next step.
        if (nav.IsPatrolPathAlarm && !nav.IsMovingToAlarm && !nav.IsArrivedTerminal)
        {
            nav.IsMovingToAlarm = true;
            GoNextPoint();
            nextState = EnemyStates.Run;
            return;
        }
        if (nav.IsNaving)
        {
            if (nav.CheckNavDone())
            {
                nav.StopNav();
                nextState = EnemyStates.Idle;
                // Comes after the Idle request because it may replace it with EnterPose, which
                // would be lost the other way round.
                PlayEnterCamera();
            }
            else nextState = EnemyStates.Run;
            return;
        }
        // At the last point a VIP has got away, so the failure is reported; an unalarmed patrol
        // turns back to the start; other enemies attack from where they stand.
        if (nav.IsArrivedTerminal)
        {
            if (EnemySkin?.RoleType == RoundRoleType.EnemyVip)
            {
                BattleUIController.instance?.ShowFailPanel(BattleFailTypes.VipGone);
                AttackInPoint();
            }
            else if (path.IsPatrolPath() && !nav.IsPatrolPathAlarm)
            {
                GoStartPoint();
                nextState = EnemyStates.Run;
            }
            else AttackInPoint();
            return;
        }
        // The end of the stay is checked before attacking, so an attack round may be cut off here.
        if (nav.CheckStayDone())
        {
            GoNextPoint();
            nextState = EnemyStates.Run;
            return;
        }
        var rc = BattleUIController.instance?.GetRoundController();
        // During a stay the enemy attacks, unless it is on patrol and the round has no alarm;
        // RolePlayer.WeaponShot raises that alarm.
        if (!path.IsPatrolPath() || (rc != null && rc.IsPatrolAlarm))
        {
            AttackInPoint();
            return;
        }
        nextState = EnemyStates.Idle;
    }

    public void GoNextPoint()
    {
        // Clears the flinch and the attack counters so that the next point starts with a full idle
        // wait; at the last point only this clearing happens.
        isAttacked = false;
        roleAttack.Reset();
        if (!roleNav.IsArrivedTerminal) roleNav.GoNextPoint();
    }

    public void GoStartPoint()
    {
        isAttacked = false;
        roleAttack.Reset();
        // Unlike in Birth, no PlaceAt follows the restart of the navigation: UpdateDecision
        // requests Run and the enemy travels back.
        roleNav.Birth();
        roleNav.GoDestPoint();
    }

    void AttackInPoint()
    {
        var path = roleNav.RolePath;
        // The point's record overrides the path's, so the order of these two lines matters; if
        // neither is enabled, the record already in force stays. The choice is made again on each
        // step because the current point changes along the path.
        if (path.enableNavAttack) roleAttack.navAttackInfo = path.navAttackInfo;
        if (roleNav.CurrentNavPoint is BattlePoint bp && bp.enableNavAttack) roleAttack.navAttackInfo = bp.navAttackInfo;
        roleAttack.AttackUpdate();
    }

    // ---------- after every update ----------

    protected override void LateUpdate()
    {
        var anim = RoleAnimator;
        if (!gameObject.activeInHierarchy) return;
        if (anim != null && anim.isInitialized)
        {
            // A request made during a transition is kept unless a later Update writes another, and
            // stateInfo keeps its last settled reading. Without this wait, triggers could be set
            // again while the animator is already changing state.
            if (anim.IsInTransition(0)) return;
            stateInfo = anim.GetCurrentAnimatorStateInfo(0);
        }
        // A request lives for one settled frame and is then cleared, so a state that must go on
        // being asked for is requested anew in each Update. A refused request leaves currentState
        // alone.
        if (CheckNextState(nextState)) currentState = nextState;
        nextState = EnemyStates.Identity;
        DriveAnimation();
        if (RoleHp != null && RoleHp.IsDeath && currentState == EnemyStates.Death &&
            (IsAnimatorRunning(HashDeath0) || IsAnimatorRunning(HashDeath1)))
            RoleHp.ShowBodyRot();
        // The line is on while waiting and off while running, posing or dead. During an attack or
        // a flinch it goes off for a magazine change, and stays off if there is no
        // EventRoleActions component.
        if (snipeLine != null) snipeLine.IsLineEnable = currentState switch
        {
            EnemyStates.Idle or EnemyStates.AttackIdle => true,
            EnemyStates.Attack or EnemyStates.Attacked => eventRoleState != null && !eventRoleState.IsChangingMag,
            _ => false,
        };
    }

    /// <summary>Accepts a request by the state table: never the current state, nothing out of Death.</summary>
    public bool CheckNextState(EnemyStates next)
    {
        // From Run, mask 138, Idle passes since 138 & 8 is not 0, and Attack fails since 138 & 32
        // is 0.
        if (next == EnemyStates.Identity || next == currentState) return false;
        return (Accepted[(int)currentState] & (1 << (int)next)) != 0;
    }

    /// <summary>
    /// These queries ask the table alone; this one is false for every state because the row for
    /// Death is 0.
    /// </summary>
    public bool DeathToValid(EnemyStates s) => (Accepted[(int)EnemyStates.Death] & (1 << (int)s)) != 0;
    public bool RunToValid(EnemyStates s) => (Accepted[(int)EnemyStates.Run] & (1 << (int)s)) != 0;
    public bool IdleToValid(EnemyStates s) => (Accepted[(int)EnemyStates.Idle] & (1 << (int)s)) != 0;
    public bool AttackIdleToValid(EnemyStates s) => (Accepted[(int)EnemyStates.AttackIdle] & (1 << (int)s)) != 0;
    public bool AttackToValid(EnemyStates s) => (Accepted[(int)EnemyStates.Attack] & (1 << (int)s)) != 0;
    public bool AttackedToValid(EnemyStates s) => (Accepted[(int)EnemyStates.Attacked] & (1 << (int)s)) != 0;
    public bool EnterPoseToValid(EnemyStates s) => (Accepted[(int)EnemyStates.EnterPose] & (1 << (int)s)) != 0;

    NavPose PoseInForce()
    {
        // A point with its own pose enabled overrides the path's. Null is returned without a path
        // or points, and DriveAnimation then falls back to standing and running.
        var nav = roleNav;
        if (nav?.RolePath == null || nav.RolePath.NavPoints.Count == 0) return null;
        var p = nav.CurrentNavPoint;
        return p != null && p.enableNavPose ? p.navPose : nav.RolePath.navPose;
    }

    void DriveAnimation()
    {
        var anim = RoleAnimator;
        if (anim == null || !anim.isInitialized) return;
        // The cases below return early when the wanted animation already runs with the wanted
        // blend; without that the trigger would be set again on each settled frame.
        int current = stateInfo.shortNameHash;
        var pose = PoseInForce();
        // Attack, flinch and enter pose share this blend, 0 for standing and 1 for another attack
        // pose. It goes into standCrouch, which IsCrouching reads, so it also picks the collider
        // box.
        float attackBlend = pose != null && pose.rolePoseAttack != RolePoseAttack.Stand ? 1f : 0f;
        switch (currentState)
        {
            case EnemyStates.Death:
                if (current == HashDeath0 || current == HashDeath1) return;
                // A bullet-time kill starts no death animation from here; ActionDeath is public
                // and can start it from elsewhere.
                if (RoleHp?.HurtDamageInfo != null && RoleHp.HurtDamageInfo.IsBulletTimeKill) return;
                ActionDeath();
                break;
            case EnemyStates.Run:
            {
                float run = pose != null && pose.rolePoseMove == RolePoseMove.Walk ? 0f : 1f;
                if (current == HashRun && anim.GetFloat(HashWalkRun) == run) return;
                anim.SetTrigger(TrigRun);
                anim.SetFloat(HashWalkRun, run);
                break;
            }
            case EnemyStates.Idle:
            {
                float idle = pose == null ? 0f : pose.rolePoseIdle switch { RolePoseIdle.Stand => 0f, RolePoseIdle.Crouch => 1f, _ => 2f };
                if (current == HashIdle && anim.GetFloat(HashStandCrouch) == idle) return;
                anim.SetTrigger(TrigIdle);
                anim.SetFloat(HashStandCrouch, idle);
                anim.SetFloat(HashAimUpDown, AimAngle());
                break;
            }
            case EnemyStates.AttackIdle:
                if (HashAttackIdle != HashAnimUnset && current == HashAttackIdle) return;
                anim.SetTrigger(TrigAttackIdle);
                break;
            case EnemyStates.Attack:
                if (current == HashAttack && anim.GetFloat(HashStandCrouch) == attackBlend) return;
                anim.SetTrigger(TrigAttack);
                anim.SetFloat(HashStandCrouch, attackBlend);
                anim.SetFloat(HashAimUpDown, AimAngle());
                break;
            case EnemyStates.Attacked:
                if (current == HashAttacked && anim.GetFloat(HashStandCrouch) == attackBlend) return;
                anim.SetTrigger(TrigAttacked);
                anim.SetFloat(HashStandCrouch, attackBlend);
                anim.SetFloat(HashAimUpDown, AimAngle());
                break;
            case EnemyStates.EnterPose:
                if (current == HashEnterPose && anim.GetFloat(HashStandCrouch) == attackBlend) return;
                anim.SetTrigger(TrigEnterPose);
                anim.SetFloat(HashStandCrouch, attackBlend);
                break;
        }
    }

    /// <summary>The vertical aim angle in degrees, positive when the player stands higher.</summary>
    public float AimAngle()
    {
        var player = BattleUIController.instance?.GetRolePlayer();
        if (player == null) return 0f;
        // Measured from the default weapon, or from the enemy itself without one. With the weapon
        // at height 1 and the player at height 4 and 3 away on the level, h is -3 and atan(3 / 3)
        // is 45, returned as +45.
        var hand = weaponController?.DefaultWeapon;
        var origin = hand != null ? hand.transform.position : transform.position;
        var p = player.transform.position;
        float d = Vector3.Distance(origin, new Vector3(p.X, origin.Y, p.Z));
        float h = origin.Y - p.Y;
        if (d == 0 || h == 0) return 0f;
        float a = MathF.Atan2(MathF.Abs(h), d) * 57.29578f;
        return p.Y > origin.Y ? a : -a;
    }

    /// <summary>Plays the death now.</summary>
    public void ActionDeath()
    {
        var anim = RoleAnimator;
        if (anim == null || !anim.isInitialized) return;
        anim.SetInteger(HashDeathTypeParam, deathType);
        anim.SetTrigger(TrigDeath);
    }

    // ---------- small queries ----------

    public static bool IsDeath(EnemyStates s) => s == EnemyStates.Identity || s == EnemyStates.Death;
    public bool IsStand(EnemyStates s) => !IsDeath(s) && !IsCrouching();
    public static bool IsRotateEnable(EnemyStates s) => s is EnemyStates.Idle or EnemyStates.AttackIdle or EnemyStates.Attack;

    /// <summary>
    /// The state comes from the stored reading but the transition check is live, so this is false
    /// as soon as a change begins.
    /// </summary>
    public bool IsAnimatorRunning(int hash) =>
        RoleAnimator != null && stateInfo.shortNameHash == hash && !RoleAnimator.IsInTransition(0);

    public bool IsAnimatorFinish(int hash) => IsAnimatorRunning(hash) && stateInfo.normalizedTime > 1.0f;

    public bool CheckEnterPoseDone() => IsAnimatorFinish(HashEnterPose);

    public bool CheckAttackedDone()
    {
        // Clears the flinch but requests no state, unlike the matching branch of UpdateDecision.
        if (!IsAnimatorFinish(HashAttacked)) return false;
        isAttacked = false;
        return true;
    }

    public bool CheckHpBarFadeOutDone()
    {
        // Advances the same clock as UpdateHpBar, so calling this in addition to Update makes the
        // bar go out sooner.
        hpBarFadedTime += Time.deltaTime;
        if (hpBarFadedTime <= hpBarFadeTime) return false;
        hpBarFadeIn = false;
        hpBarFadedTime = 0;
        return true;
    }

    public void ResetPoint()
    {
        isAttacked = false;
        roleAttack.Reset();
    }

    public static bool IsAtTargetLocation(NavMeshAgent agent, Vector3 self, Vector3 target, float minDistance)
    {
        // While the agent is missing or still computing its path, the straight-line distance is
        // used instead of remainingDistance. Being exactly minDistance away counts as arrived.
        float d = agent == null || agent.pathPending ? Vector3.Distance(self, target) : agent.remainingDistance;
        return d <= minDistance;
    }

    public string ConvertNameHash(int hash)
    {
        if (hash == HashDeath0) return "Death0";
        if (hash == HashDeath1) return "Death1";
        if (hash == HashRun) return "Run";
        if (hash == HashIdle) return "Idle";
        if (hash == HashAttack) return "Attack";
        if (hash == HashAttacked) return "Attacked";
        if (hash == HashEnterPose) return "EnterPose";
        return "Any";
    }

    // ---------- close-up, focus fire ----------

    public override void PlayEnterCamera()
    {
        var nav = roleNav;
        if (nav?.RolePath == null || nav.RolePath.NavPoints.Count == 0) return;
        var point = nav.CurrentNavPoint;
        // The played flag sits on the point, so the close-up is shown once per point, also when
        // another enemy stops there. It is set only after the checks, so a point skipped because
        // another camera was running is not used up.
        if (point == null || !point.enableEnemyCamera || point.poseCameraPlayed) return;
        var cm = CameraManager.instance;
        if (cm != null && cm.IsPlayingEnemyCamera) return;
        point.poseCameraPlayed = true;
        BattleUIController.instance?.ShowEnemyPose(this);
        nextState = EnemyStates.EnterPose;
    }

    public void UpdateConvergeFire(Vector3 hitPos, GameObject hitObject)
    {
        if (convergeFireTarget == null || convergeFireTarget.IsDestroyed)
        {
            convergeFireTarget = new GameObject("ConvergeFireTarget");
            convergeFireTarget.transform.localScale = Vector3.One;
        }
        convergeFireTarget.transform.position = hitPos;
        // The position is set first and kept on attaching, so the target stays on the spot and
        // then moves with the object hit; with null it keeps its old parent.
        if (hitObject != null) convergeFireTarget.transform.SetParent(hitObject.transform, true);
    }

    public void ConvergeFire() => followConvergeFireTip?.StartConvergeFire();

    public override Vector3 GetRandomDamagePoint()
    {
        // The empty list is caught first, since a random index needs at least one entry; a null
        // entry gives the enemy's own position.
        if (damagePoints.Count == 0)
        {
            Log.Info("缺少敌人伤害点设定!");
            var box = roleCollider;
            return box != null ? box.transform.position : transform.position;
        }
        var p = damagePoints[Rand.Range(0, damagePoints.Count)];
        return p != null ? p.position : transform.position;
    }

    // ---------- hits and death ----------

    /// <summary>The enemy damage rule: defence and resistances, at least 1, then the attacker kind's critical or head multiplier.</summary>
    public void OnTakeDamage(DamageInfo damage)
    {
        if (RoleHp.IsDeath) return;
        var skin = EnemySkin;
        int v = damage.TotalAttack;
        var weapon = damage.Weapon;
        var wd = weapon?.WeaponData;
        if (wd != null)
        {
            // Defence and resistance apply only to a hit with weapon data; other damage keeps
            // TotalAttack. A missing skin counts as defence 0 and no resistance.
            v = DamageRule.Defence(skin?.EquipP1Def ?? 0, wd.EquipP11Pierce, damage.TotalAttack);
            if (skin != null && skin.IsRssEnable()) v = DamageRule.FloorToInt(skin.GetRssHurtRate(wd.WeaponType) * v);
        }
        var ownerRole = weapon?.WeaponController?.WeaponOwner;
        bool byMerc = ownerRole?.SkinData?.RoleType == RoundRoleType.Merc;
        float head = byMerc ? MercAttkScaleHead : PlayerAttkScaleHead;
        float critical = byMerc ? MercAttkScaleCritical : PlayerAttkScaleCritical;
        v = Math.Max(v, 1);
        if (damage.DamageType == DamageTypes.DamageCritical) v = DamageRule.FloorToInt(critical * v);
        else if (damage.DamageType == DamageTypes.DamageHead) v = DamageRule.FloorToInt(head * v);
        // Stored before the statistics and the damage text, which are handed this damage record
        // next. It may be more than the hit points left.
        damage.RealDamage = v;
        BattleUIController.instance?.GetPassController()?.AtkStatistic(damage);
        if (byMerc && ownerRole.SkinData is MercSkinData mercSkin) ListMercShot(mercSkin, wd, v);
        BattleUIController.instance?.panelBattleHp?.ShowDamageText(damage);
        // Subtracts as long so that a huge hit cannot wrap round to a positive value. With 30 hit
        // points a hit of 50 gives -20, which is set to 0 below before Kill.
        RoleHp.hp = (int)Math.Max((long)RoleHp.hp - v, int.MinValue);
        followTitle?.RefreshHp();
        if (RoleHp.hp <= 0)
        {
            RoleHp.hp = 0;
            Kill(damage);
            return;
        }
        // A flinch needs a staggering shot and an Attack or Idle animation that is really running,
        // so runs, poses and transitions are not interrupted.
        if (wd != null && weapon.IsShotCrick && !isAttacked &&
            ((currentState == EnemyStates.Attack && IsAnimatorRunning(HashAttack)) ||
             (currentState == EnemyStates.Idle && IsAnimatorRunning(HashIdle))))
        {
            isAttacked = true;
            lastState = currentState;
        }
    }

    /// <summary>A mercenary's hit on this enemy goes to the HUD's list of mercenary shots.</summary>
    void ListMercShot(MercSkinData mercSkin, WeaponData weapon, int damage)
    {
        var list = BattleUIController.instance?.panelBattleControl?.mercShotList;
        var archive = mercSkin.MercArchive;
        // A hit is listed only when the HUD list, the mercenary's archive and its data are all
        // there; an enemy without a path is listed as level 1.
        if (list == null || archive == null) return;
        var merc = DataCenter.instance.GetMercData(archive, false);
        if (merc == null) return;
        list.AddPopupItem(MercShotItemData.CreateData(merc.Icon, merc.Name, archive.Level, weapon?.Sprite ?? "",
            EnemySkin?.Name ?? "", roleNav?.RolePath?.level ?? 1, damage));
    }

    public void Kill(DamageInfo damage)
    {
        // Stops the walk and marks the enemy dead before the kill is reported, first to its path
        // and then to the battle controller. OnTakeDamage returns early once IsDeath is set, so
        // later hits do not report again. The fall itself comes later, when UpdateDecision
        // requests Death.
        roleNav?.StopNav();
        RoleHp.IsDeath = true;
        RoleHp.IsBodyRot = true;
        deathType = damage?.DamageType == DamageTypes.DamageHead ? 1 : 0;
        var path = roleNav?.RolePath;
        path?.KillRole(damage);
        hpBarFadeIn = false;
        hpBarFadedTime = 0;
        SetActive(goEnemyTip, false);
        BattleUIController.instance?.KillRole(new RoleKillInfo { RolePath = path, RoleInfo = this, RoleDamage = damage });
    }
}
