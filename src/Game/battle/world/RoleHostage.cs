/*
 * Runs a hostage's behaviour as a small state machine on top of path navigation, hit points and an
 * animator. Update sizes the collider from the current state, then reads health, flinch and
 * navigation to write a request into nextState. LateUpdate checks that request against the
 * Accepted table, commits it to currentState, clears it and fires the matching animator trigger.
 * Damage arrives outside this loop through the RoleHp event and only sets flags that the next
 * Update reads. Birth must run before each life, because it resets the state to Identity, and
 * Death accepts no other state.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>A civilian on a path: walks, stands and looks around at its points, flinches when hit, and dies. It never
/// attacks; mercenaries' shots pass it by, every other hit takes its full attack.</summary>
public class RoleHostage : RoleBase
{
    /// <summary>
    /// The numeric values index the rows of Accepted, so the order here and the row order there
    /// must change together.
    /// </summary>
    public enum HostageStates { Identity = 0, Death = 1, Run = 2, Idle = 3, LookIdle = 4, Look = 5, Attacked = 6 }

    public RoleAttack roleAttack = new();
    public float deathHideTime = 2f;
    [NonSerialized] public float deathTime;
    /// <summary>
    /// Stays -1 until Kill picks 0 or 1; the animator receives it to select the death clip.
    /// </summary>
    [NonSerialized] public int deathType = -1;
    [NonSerialized] public bool isAttacked;
    /// <summary>
    /// nextState is a request for this frame, currentState the committed one, and lastState the
    /// state to ask for again once a flinch ends.
    /// </summary>
    [NonSerialized] public HostageStates currentState, lastState, nextState;
    /// <summary>
    /// Refreshed in LateUpdate outside transitions, so tests made during Update see the clip
    /// sampled in an earlier frame.
    /// </summary>
    [NonSerialized] public AnimatorStateInfo stateInfo;
    [NonSerialized] public int HashDeath0, HashDeath1, HashRun, HashIdle, HashLookIdle, HashLook, HashAttacked;
    [NonSerialized] public CapsuleCollider roleCollider;
    public Vector3 standCenter;
    public float standHeight;
    public Vector3 crouchCenter;
    public float crouchHeight;

    /// <summary>
    /// Row is the current state, entries are the states it may change to. Run leads only to Death
    /// or Idle, so a walker must pass through Idle before it can look around or flinch. The empty
    /// Death row makes death final until Birth.
    /// </summary>
    static readonly HostageStates[][] Accepted =
    {
        /* Identity */ new[] { HostageStates.Death, HostageStates.Run, HostageStates.Idle, HostageStates.LookIdle, HostageStates.Look, HostageStates.Attacked },
        /* Death    */ Array.Empty<HostageStates>(),
        /* Run      */ new[] { HostageStates.Death, HostageStates.Idle },
        /* Idle     */ new[] { HostageStates.Death, HostageStates.Run, HostageStates.LookIdle, HostageStates.Look, HostageStates.Attacked },
        /* LookIdle */ new[] { HostageStates.Death, HostageStates.Run, HostageStates.Look, HostageStates.Attacked },
        /* Look     */ new[] { HostageStates.Death, HostageStates.Run, HostageStates.Idle, HostageStates.Attacked },
        /* Attacked */ new[] { HostageStates.Death, HostageStates.Run, HostageStates.Idle, HostageStates.Look },
    };

    public EnemySkinData EnemySkin => SkinData as EnemySkinData;

    public override RoleSkinData SkinData
    {
        get => base.SkinData;
        set
        {
            // A skin of the wrong type is logged and the old one kept; null is let through, so
            // EnemySkin can be null and its readers must check.
            if (value != null && value is not EnemySkinData) Log.Error("角色数据类型错误！" + value);
            else base.SkinData = value;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        roleNav = GetComponent<RoleNavHostage>();
        if (roleNav == null) Log.Info("Missing RoleNav!");
        var model = transform.Find("Fbx_Char_Tr01");
        RoleAnimator = model != null ? model.GetComponent<Animator>() : null;
        if (RoleAnimator == null) Log.Error("Missing playerAnimator!");
        RoleHp = GetComponent<HpDamage>();
        if (RoleHp == null) Log.Error("Hostage Missing HpDamage!");
        else RoleHp.OnTakeDamage += OnTakeDamage;
        roleCollider = GetComponent<CapsuleCollider>();
        HashDeath0 = Animator.StringToHash("Death0");
        HashDeath1 = Animator.StringToHash("Death1");
        HashRun = Animator.StringToHash("Run");
        HashIdle = Animator.StringToHash("Idle");
        // No clip is bound to LookIdle, so entering that state leaves the playing animation as it
        // is; UpdatePlayerState tests for this value before firing a trigger.
        HashLookIdle = HashAnimUnset;
        // The look-around uses the animator state named "Attack", which lets the RoleAttack cycle
        // drive it.
        HashLook = Animator.StringToHash("Attack");
        HashAttacked = Animator.StringToHash("Attacked");
        // Must come after the hashes are filled in, since they are passed by value here.
        roleAttack.CreateAttack(this, HashLookIdle, HashLook);
        roleAttack.OnIdleWait = () => nextState = HostageStates.Idle;
        roleAttack.OnAttackIdleWait = () => nextState = HostageStates.LookIdle;
        roleAttack.OnAttackAnimFire = () => nextState = HostageStates.Look;
        // The cycle's firing step only requests Look; with no real-fire callback, this class adds
        // no shot to it.
        roleAttack.OnAttackRealFire = null;
    }

    protected override void OnDestroy()
    {
        if (RoleHp != null) RoleHp.OnTakeDamage -= OnTakeDamage;
    }

    public override void PreLoadObj() => roleNav?.StopNav();

    public override void Birth()
    {
        deathTime = 0;
        deathType = -1;
        // Identity accepts every other state, so whichever request comes first in the new life is
        // taken.
        currentState = lastState = nextState = HostageStates.Identity;
        isAttacked = false;
        if (RoleHp != null)
        {
            RoleHp.IsBodyRot = false;
            var skin = EnemySkin;
            if (skin != null) RoleHp.hpTotal = skin.EquipP0Hp;
            RoleHp.Birth();
        }
        // Without path points the hostage is shown but gets no movement or look requests. While it
        // remains in Identity its collider stays off.
        if (roleNav == null || roleNav.RolePath == null || roleNav.RolePath.NavPoints.Count == 0)
        {
            gameObject.SetActive(true);
            return;
        }
        roleNav.Birth();
        gameObject.SetActive(true);
        if (roleNav.NavAgent != null) roleNav.NavAgent.enabled = true;
        PlaceAt(roleNav.CurrentNavPoint);
        if (RoleAnimator != null && RoleAnimator.isInitialized) RoleAnimator.Play(HashIdle, 0, 0f);
        GoNextPoint();
    }

    // ---------- each frame ----------

    protected override void Update()
    {
        UpdateCollider();
        UpdateProgress();
    }

    void UpdateCollider()
    {
        if (roleCollider == null) return;
        switch (currentState)
        {
            // Not yet started or dead: the collider is off. Running uses the standing shape, and
            // the remaining states, flinching included, use the crouch shape.
            case HostageStates.Identity:
            case HostageStates.Death:
                roleCollider.enabled = false;
                break;
            case HostageStates.Run:
                roleCollider.enabled = true;
                SetShape(standCenter, standHeight);
                break;
            default:
                roleCollider.enabled = true;
                SetShape(crouchCenter, crouchHeight);
                break;
        }
    }

    void SetShape(Vector3 center, float height)
    {
        if (roleCollider.center == center && roleCollider.height == height) return;
        roleCollider.center = center;
        roleCollider.height = height;
    }

    void UpdateProgress()
    {
        // During the enemy camera no request is made, so the state holds and the death timer
        // stands still too.
        if (CameraManager.instance != null && CameraManager.instance.IsPlayingEnemyCamera) return;
        var hp = RoleHp;
        if (hp == null) return;
        // The checks run by priority: death, flinch, alarm, walking, then waiting at a point. Each
        // returns early so that a lower one can't overwrite nextState.
        if (hp.IsDeath)
        {
            deathTime += Time.deltaTime;
            // With the default of 2 seconds, a total of 1.9 still requests Death, while 2.01 hides
            // the object.
            if (deathTime > deathHideTime)
            {
                gameObject.SetActive(false);
                hp.IsBodyRot = false;
                nextState = HostageStates.Identity;
            }
            else nextState = HostageStates.Death;
            return;
        }
        if (isAttacked)
        {
            nextState = HostageStates.Attacked;
            // The flinch lasts until its clip has played through once; then the state held before
            // the hit is requested again.
            if (IsAnimatorFinish(HashAttacked))
            {
                nextState = lastState;
                isAttacked = false;
            }
            return;
        }
        var nav = roleNav;
        if (nav == null || nav.RolePath == null || nav.RolePath.NavPoints.Count == 0) return;
        if (nav.IsPatrolPathAlarm && !nav.IsMovingToAlarm && !nav.IsArrivedTerminal)
        {
            // Set before moving so this branch runs once per alarm instead of picking a new point
            // every frame.
            nav.IsMovingToAlarm = true;
            GoNextPoint();
            nextState = HostageStates.Run;
            return;
        }
        if (nav.IsNaving)
        {
            nextState = HostageStates.Run;
            if (nav.CheckNavDone())
            {
                nav.StopNav();
                // Arrival requests Idle first because Run does not accept LookIdle or Look.
                nextState = HostageStates.Idle;
            }
            return;
        }
        if (nav.IsArrivedTerminal)
        {
            if (!MoveAfterTerminal()) IdleLookInPoint();
        }
        else if (!nav.CheckStayDone()) IdleLookInPoint();
        else
        {
            GoNextPoint();
            nextState = HostageStates.Run;
        }
    }

    /// <summary>Clears the flinch and the look cycle, then heads for the next point unless at the end.</summary>
    public void GoNextPoint()
    {
        // Needs a non-null roleNav; the callers here check it first.
        isAttacked = false;
        roleAttack.Reset();
        if (!roleNav.IsArrivedTerminal) roleNav.GoNextPoint();
    }

    /// <summary>At the end of the path: a patrol walker goes back to its start (not during the alarm); a battle-path
    /// hostage is born again at its first point. False when nothing was done.</summary>
    public bool MoveAfterTerminal()
    {
        var path = roleNav.RolePath;
        if (path.IsPatrolPath())
        {
            // False makes UpdateProgress fall back to looking around at the end point.
            if (roleNav.IsPatrolPathAlarm) return false;
            roleAttack.Reset();
            roleNav.Birth();
            roleNav.GoDestPoint();
            nextState = HostageStates.Run;
            return true;
        }
        path.RoleBirth();
        return true;
    }

    public void IdleLookInPoint()
    {
        var path = roleNav.RolePath;
        if (path.enableNavAttack) roleAttack.navAttackInfo = path.navAttackInfo;
        // Applied after the path's setting, so an enabled point overrides it. If neither is
        // enabled, the info assigned earlier stays in use.
        if (roleNav.CurrentNavPoint is BattlePoint bp && bp.enableNavAttack) roleAttack.navAttackInfo = bp.navAttackInfo;
        roleAttack.AttackUpdate();
    }

    // ---------- after every update ----------

    protected override void LateUpdate()
    {
        var anim = RoleAnimator;
        if (anim != null && anim.isInitialized)
        {
            // Leaving during a blend avoids setting the same trigger again while the animator
            // still reports the old clip. nextState is not cleared here.
            if (anim.IsInTransition(0)) return;
            stateInfo = anim.GetCurrentAnimatorStateInfo(0);
        }
        if (CheckNextState(nextState)) currentState = nextState;
        // Identity means "no request", so a frame in which Update decides nothing keeps the
        // current state.
        nextState = HostageStates.Identity;
        UpdatePlayerState();
        if (RoleHp != null && RoleHp.IsDeath && currentState == HostageStates.Death &&
            (IsAnimatorRunning(HashDeath0) || IsAnimatorRunning(HashDeath1)))
            RoleHp.ShowBodyRot();
    }

    /// <summary>
    /// For example, in Run a request for Look returns false and the hostage keeps running, while
    /// Idle returns true.
    /// </summary>
    public bool CheckNextState(HostageStates next)
    {
        if (next == HostageStates.Identity || next == currentState) return false;
        return Array.IndexOf(Accepted[(int)currentState], next) >= 0;
    }

    public bool DeathToValid(HostageStates s) => Array.IndexOf(Accepted[(int)HostageStates.Death], s) >= 0;
    public bool RunToValid(HostageStates s) => Array.IndexOf(Accepted[(int)HostageStates.Run], s) >= 0;
    public bool IdleToValid(HostageStates s) => Array.IndexOf(Accepted[(int)HostageStates.Idle], s) >= 0;
    public bool LookIdleToValid(HostageStates s) => Array.IndexOf(Accepted[(int)HostageStates.LookIdle], s) >= 0;
    public bool LookToValid(HostageStates s) => Array.IndexOf(Accepted[(int)HostageStates.Look], s) >= 0;
    public bool AttackedToValid(HostageStates s) => Array.IndexOf(Accepted[(int)HostageStates.Attacked], s) >= 0;

    void UpdatePlayerState()
    {
        var anim = RoleAnimator;
        if (anim == null || !anim.isInitialized) return;
        int current = stateInfo.shortNameHash;
        switch (currentState)
        {
            case HostageStates.Death:
                if (current == HashDeath0 || current == HashDeath1) return;
                // Set before the trigger so the death transition already sees the chosen type.
                anim.SetInteger("deathType", deathType);
                anim.SetTrigger("death");
                break;
            case HostageStates.Run: if (current != HashRun) anim.SetTrigger("run"); break;
            case HostageStates.Idle: if (current != HashIdle) anim.SetTrigger("idle"); break;
            case HostageStates.LookIdle:
                if (HashLookIdle != HashAnimUnset && current != HashLookIdle) anim.SetTrigger("attackIdle");
                break;
            case HostageStates.Look: if (current != HashLook) anim.SetTrigger("attack"); break;
            case HostageStates.Attacked: if (current != HashAttacked) anim.SetTrigger("attacked"); break;
        }
    }

    public bool IsAnimatorRunning(int hash) =>
        RoleAnimator != null && stateInfo.shortNameHash == hash && !RoleAnimator.IsInTransition(0);

    /// <summary>
    /// normalizedTime counts plays of the clip: 0.8 is still in the first pass, 1.2 is past its
    /// end.
    /// </summary>
    public bool IsAnimatorFinish(int hash) => IsAnimatorRunning(hash) && stateInfo.normalizedTime > 1.0f;

    /// <summary>
    /// Clears the flinch flag but requests no state, leaving that to the caller.
    /// </summary>
    public bool CheckAttackedDone()
    {
        if (!IsAnimatorFinish(HashAttacked)) return false;
        isAttacked = false;
        return true;
    }

    public string ConvertNameHash(int hash)
    {
        if (hash == HashDeath0) return "Death0";
        if (hash == HashDeath1) return "Death1";
        if (hash == HashRun) return "Run";
        if (hash == HashIdle) return "Idle";
        if (hash == HashLook) return "Attack";
        if (hash == HashAttacked) return "Attacked";
        return "Any";
    }

    // ---------- hits and death ----------

    public void OnTakeDamage(DamageInfo damage)
    {
        if (RoleHp.IsDeath || damage.IsFromMerc()) return;
        // The subtraction is done in long and clamped, so a huge attack can't wrap round to
        // positive health. With hp 10 and attack 30 the result is -20, which is set to 0 and
        // kills.
        RoleHp.hp = (int)Math.Max((long)RoleHp.hp - damage.TotalAttack, int.MinValue);
        if (RoleHp.hp <= 0)
        {
            RoleHp.hp = 0;
            Kill(damage);
            return;
        }
        // A further hit during a flinch still costs health but keeps lastState, which would
        // otherwise become Attacked. Hits while running cause no flinch.
        if (!isAttacked && (IsAnimatorRunning(HashIdle) || IsAnimatorRunning(HashLook)))
        {
            isAttacked = true;
            lastState = currentState;
        }
    }

    public void Kill(DamageInfo damage)
    {
        roleNav?.StopNav();
        // Set before the path and UI are told, so damage raised from those calls is ignored by
        // OnTakeDamage.
        RoleHp.IsDeath = true;
        RoleHp.IsBodyRot = true;
        // A null damage compares as not a head hit and gives 0.
        deathType = damage?.DamageType == DamageTypes.DamageHead ? 1 : 0;
        var path = roleNav?.RolePath;
        path?.KillRole(damage);
        BattleUIController.instance?.KillRole(new RoleKillInfo { RoleInfo = this, RolePath = path, RoleDamage = damage });
    }

    public override Vector3 GetRandomDamagePoint()
    {
        // An empty list or a missing entry falls back to the hostage's own position.
        if (damagePoints.Count == 0) return transform.position;
        var p = damagePoints[Rand.Range(0, damagePoints.Count)];
        return p != null ? p.position : transform.position;
    }
}
