/*
 * Runs a hired fighter as a small state machine split over the two halves of a frame. Update looks
 * for a target, turns towards it and lets RoleAttack post a wish into nextState through the
 * callbacks wired in Awake; LateUpdate makes that wish the currentState and triggers the matching
 * clip, unless the animator is mid-transition. The target is held as a path plus the HpDamage of
 * the role on it, and both are dropped when that role dies or focus fire is switched. Birth
 * expects roleNav to have its path already, while BindPath sets it.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>A hired mercenary in battle: stands on its path's birth point, picks an enemy (the focus-fire target while
/// focus fire is on, else a random living one, patrols first), faces it and, once the alarm is raised, shoots through
/// the attack cycle. Mercenaries take no damage.</summary>
public class RoleMerc : RoleBase
{
    /// <summary>
    /// Identity doubles as "nothing requested" in nextState: CheckNextState refuses it, so
    /// currentState keeps its value until a real state is posted.
    /// </summary>
    public enum MercStates { Identity = 0, Death = 1, Run = 2, Idle = 3, AttackIdle = 4, Attack = 5, Attacked = 6 }

    [NonSerialized] MercDataArchive archiveData;
    [NonSerialized] Template weaponPrefab;
    [NonSerialized] NavPathBase shotReceiverPath;
    /// <summary>
    /// Kept beside the path so that the OnDeath handler is taken off the very component it was
    /// added to, even if the path holds another role by then.
    /// </summary>
    [NonSerialized] HpDamage shotReceiverHp;
    public RoleAttack roleAttack = new() { navAttackInfo = new NavAttackInfo { attackInterval = 3f, attackTimes = 1 } };
    [NonSerialized] public MercStates currentState = MercStates.Identity;
    /// <summary>
    /// Written by Update and by the attack callbacks, consumed in LateUpdate; the last write before
    /// that wins.
    /// </summary>
    [NonSerialized] public MercStates nextState = MercStates.Identity;
    [NonSerialized] AnimatorStateInfo stateInfo;
    [NonSerialized] public int HashDeath0, HashDeath1, HashRun, HashIdle, HashAttackIdle, HashAttack, HashAttacked;
    [NonSerialized] WeaponControlMerc weaponController;
    /// <summary>
    /// Tells OnDestroy whether Awake got as far as adding the focus-fire handler, so
    /// DataCenter.instance is touched only when there is something to remove.
    /// </summary>
    [NonSerialized] bool subscribed;

    /// <summary>
    /// Parameter names of the animation controller, used to give commands. The Hash fields above
    /// hold state names and are compared with shortNameHash, so the two sets cannot be exchanged.
    /// </summary>
    static readonly int TrigDeath = Animator.StringToHash("death"), TrigRun = Animator.StringToHash("run"),
        TrigIdle = Animator.StringToHash("idle"), TrigAttackIdle = Animator.StringToHash("attackIdle"),
        TrigAttack = Animator.StringToHash("attack"), TrigAttacked = Animator.StringToHash("attacked"),
        ParamDeathType = Animator.StringToHash("deathType");

    public MercDataArchive ArchiveData { get => archiveData; set => archiveData = value; }
    public Template WeaponPrefab { get => weaponPrefab; set => weaponPrefab = value; }
    public NavPathBase ShotReceiverPath { get => shotReceiverPath; set => shotReceiverPath = value; }
    public WeaponControlMerc WeaponController => weaponController;

    protected override void Awake()
    {
        base.Awake();
        roleNav = GetComponent<RoleNavMerc>();
        if (roleNav == null) Log.Info("Missing RoleNav!");
        RoleHp = GetComponent<HpDamage>();
        if (RoleHp == null) Log.Error("Missing HpDamage!");
        else RoleHp.OnTakeDamage += OnTakeDamage;
        var model = transform.Find("Fbx_Char");
        RoleAnimator = model != null ? model.GetComponent<Animator>() : null;
        if (RoleAnimator == null) Log.Error("Missing playerAnimator!");
        weaponController = GetComponent<WeaponControlMerc>();
        if (weaponController == null) Log.Error("Missing WeaponControlMerc!");
        else weaponController.WeaponOwner = this;
        HashDeath0 = Animator.StringToHash("Death0");
        HashDeath1 = Animator.StringToHash("Death1");
        HashRun = Animator.StringToHash("Run");
        HashIdle = Animator.StringToHash("CrouchIdle");
        HashAttackIdle = Animator.StringToHash("AttackIdle");
        HashAttack = Animator.StringToHash("Attack");
        HashAttacked = Animator.StringToHash("Attacked");
        // Takes the state hashes by value, so they must be computed first. The callbacks below
        // only post a state, except OnAttackRealFire, which fires the weapon directly.
        roleAttack.CreateAttack(this, HashAttackIdle, HashAttack);
        roleAttack.OnIdleWait = () => nextState = MercStates.Idle;
        roleAttack.OnAttackIdleWait = () => nextState = MercStates.AttackIdle;
        roleAttack.OnAttackAnimFire = () => nextState = MercStates.Attack;
        roleAttack.OnAttackRealFire = () => weaponController?.Fire();
        DataCenter.instance.OnConvergeFireChanged += OnConvergeFireChanged;
        subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (RoleHp != null) RoleHp.OnTakeDamage -= OnTakeDamage;
        DisconnectShotReceiver();
        // The data hub outlives the battle scene: leaving the handler would keep this dead mercenary reachable.
        if (subscribed) DataCenter.instance.OnConvergeFireChanged -= OnConvergeFireChanged;
        subscribed = false;
    }

    public override RoleSkinData SkinData
    {
        get => base.SkinData;
        set
        {
            // Null passes through to the base, while data of another type is only logged and the
            // previous value stays.
            if (value != null && value is not MercSkinData) Log.Error("佣兵数据类型错误！" + value);
            else base.SkinData = value;
        }
    }

    public override void Birth()
    {
        Log.Info("佣兵角色出现！+");
        gameObject.SetActive(true);
        // With both states back at Identity the figure does not turn until LateUpdate has accepted
        // a first state.
        currentState = MercStates.Identity;
        nextState = MercStates.Identity;
        roleAttack.Reset();
        weaponController?.Birth();
        if (RoleHp != null)
        {
            int total = archiveData?.TotalData?.P10Hp ?? 0;
            // Written before RoleHp.Birth so that Birth runs with the new total; without archive
            // data, or with a total of 0, the component's own hpTotal stands.
            if (total > 0) RoleHp.hpTotal = total;
            RoleHp.Birth();
        }
        var path = roleNav?.RolePath as BattlePathMerc;
        if (path == null) Log.Error("佣兵路径类型错误！" + roleNav?.RolePath);
        else if (path.NavPoints.Count > 0)
        {
            // With 4 points an index of 7 becomes 3 and -2 becomes 0. The Count check above is
            // needed because Math.Clamp throws when its upper bound, -1 for an empty list, lies
            // below the lower one.
            roleNav.NavPointIndex = Math.Clamp(path.birthPointIndex, 0, path.NavPoints.Count - 1);
            PlaceAt(roleNav.CurrentNavPoint);
            roleNav.GoDestPoint();
        }
        Log.Info("佣兵角色出现！-");
    }

    /// <summary>Moves the mercenary to another path's birth point without a re-birth (a level swap in one scene).</summary>
    public void BindPath(BattlePathMerc path)
    {
        if (roleNav == null) return;
        roleNav.RolePath = path;
        if (path == null || path.NavPoints.Count == 0) return;
        roleNav.NavPointIndex = Math.Clamp(path.birthPointIndex, 0, path.NavPoints.Count - 1);
        // The agent is switched off before the placement so that it no longer walks to a
        // destination on the old path.
        roleNav.StopNav();
        PlaceAt(roleNav.CurrentNavPoint);
    }

    /// <summary>Hits change nothing: mercenaries never lose hit points.</summary>
    public void OnTakeDamage(DamageInfo damage) { }

    // ---------- target ----------

    /// <summary>A target path is set and still in the scene (a level swap destroys the old level's paths and roles
    /// without a death to drop them).</summary>
    public bool HasShotTarget() => Object.IsAlive(shotReceiverPath) && Object.IsAlive(shotReceiverPath.RoleInPath);

    /// <summary>Where the weapon aims: the marked focus-fire point on an enemy, else a random body point.</summary>
    public Vector3 ShotPoint()
    {
        // In focus-fire mode a role without a live marked point gives Vector3.Zero, not a body
        // point; having no target gives the same value.
        var role = HasShotTarget() ? shotReceiverPath.RoleInPath : null;
        if (DataCenter.instance.IsConvergeFire)
        {
            if (role is RoleEnemy enemy && Object.IsAlive(enemy.ConvergeFireTarget)) return enemy.ConvergeFireTarget.transform.position;
            return Vector3.Zero;
        }
        return role != null ? role.GetRandomDamagePoint() : Vector3.Zero;
    }

    public void OnRoleDeath() => DisconnectShotReceiver();

    /// <summary>
    /// The "is null" tests compare bare references, so a destroyed but still referenced target is
    /// unsubscribed too. Without a target the call does nothing.
    /// </summary>
    public void DisconnectShotReceiver()
    {
        if (shotReceiverPath is null) return;
        if (shotReceiverHp is not null) shotReceiverHp.OnDeath -= OnRoleDeath;
        shotReceiverHp = null;
        shotReceiverPath = null;
    }

    /// <summary>
    /// The two modes draw from different sets of paths, so the old target is dropped and the next
    /// Update picks under the new mode.
    /// </summary>
    public void OnConvergeFireChanged() => DisconnectShotReceiver();

    /// <summary>
    /// Keeps a valid target and searches only when there is none, so the choice does not jump from
    /// frame to frame. If no path or no HpDamage is found, the target stays empty and the next
    /// Update tries again.
    /// </summary>
    void FindShotReceiver()
    {
        if (shotReceiverPath != null && !HasShotTarget()) DisconnectShotReceiver();
        if (shotReceiverPath != null) return;
        var paths = BattleUIController.instance?.GetPathController();
        if (paths == null) return;
        var found = DataCenter.instance.IsConvergeFire ? paths.GetConvergeFirePath() : paths.GetRandomAlivePath();
        var hp = found?.RoleInPath?.RoleHp;
        if (found == null || hp == null) return;
        shotReceiverPath = found;
        shotReceiverHp = hp;
        hp.OnDeath += OnRoleDeath;
    }

    /// <summary>
    /// In Identity, Death, Run and Attacked the figure keeps its heading.
    /// </summary>
    public static bool IsRotateEnable(MercStates s) => s is MercStates.Idle or MercStates.AttackIdle or MercStates.Attack;

    public void RotateWithTarget()
    {
        if (!HasShotTarget()) return;
        var role = shotReceiverPath.RoleInPath;
        var p = role.transform.position;
        var own = transform.position;
        // The enemy is looked at on the mercenary's own height, so the figure turns without
        // tilting: own Y 0 and enemy Y 3 give a target at Y 0.
        var target = new Vector3(p.X, own.Y, p.Z);
        // Within 0.0001 units (1e-8 is that distance squared) there is no usable direction for
        // LookAt.
        if ((target - own).LengthSquared() < 1e-8f) return;
        transform.LookAt(target);
    }

    // ---------- the frame ----------

    protected override void Update()
    {
        FindShotReceiver();
        if (IsRotateEnable(currentState)) RotateWithTarget();
        var hub = BattleUIController.instance;
        bool closeUp = CameraManager.instance != null && CameraManager.instance.IsPlayingEnemyCamera;
        bool alarm = hub?.GetRoundController()?.IsPatrolAlarm ?? false;
        // The attack cycle advances only here, so it stands still before the alarm and during an
        // enemy close-up; Idle is then posted on each frame over whatever nextState held.
        if (!closeUp && alarm && hub != null && hub.IsGameRunning()) roleAttack.AttackUpdate();
        else nextState = MercStates.Idle;
    }

    public bool CheckNextState(MercStates next) => next != MercStates.Identity;

    protected override void LateUpdate()
    {
        var anim = RoleAnimator;
        if (!gameObject.activeInHierarchy) return;
        if (anim != null && anim.isInitialized)
        {
            // Leaving here keeps nextState, so the request is looked at again after the blend
            // unless a later Update replaces it.
            if (anim.IsInTransition(0)) return;
            stateInfo = anim.GetCurrentAnimatorStateInfo(0);
        }
        if (CheckNextState(nextState)) currentState = nextState;
        nextState = MercStates.Identity;
        DriveAnimation();
    }

    void DriveAnimation()
    {
        var anim = RoleAnimator;
        if (anim == null || !anim.isInitialized) return;
        // The cases compare the playing state first, because a trigger set while its clip already
        // runs would stay armed and could start another transition later.
        int current = stateInfo.shortNameHash;
        switch (currentState)
        {
            case MercStates.Death:
                if (current == HashDeath0 || current == HashDeath1) return;
                // The type goes in before the trigger, so the controller has it when the
                // transition is chosen.
                anim.SetInteger(ParamDeathType, 0);
                anim.SetTrigger(TrigDeath);
                break;
            case MercStates.Run:
                if (current != HashRun) anim.SetTrigger(TrigRun);
                break;
            case MercStates.Idle:
                if (current != HashIdle) anim.SetTrigger(TrigIdle);
                break;
            case MercStates.AttackIdle:
                if (HashAttackIdle == HashAnimUnset) return;
                if (current != HashAttackIdle) anim.SetTrigger(TrigAttackIdle);
                break;
            case MercStates.Attack:
                if (current != HashAttack) anim.SetTrigger(TrigAttack);
                break;
            case MercStates.Attacked:
                if (current != HashAttacked) anim.SetTrigger(TrigAttacked);
                break;
        }
    }

    /// <summary>Turns the model into a display figure for the growth screens: strips every battle part.</summary>
    public void ShowMode()
    {
        var model = transform.Find("Fbx_Char");
        var sounds = model?.GetComponent<SoundEventEmitter>();
        if (sounds != null) Object.Destroy(sounds);
        var shadow = transform.Find("Shadow");
        if (shadow != null) Object.Destroy(shadow.gameObject);
        if (weaponController != null) Object.Destroy(weaponController);
        var agent = GetComponent<NavMeshAgent>();
        if (agent != null) Object.Destroy(agent);
        if (roleNav != null) Object.Destroy(roleNav);
        if (RoleHp != null) Object.Destroy(RoleHp);
        // Destroying this component leads to OnDestroy, which takes the focus-fire handler off
        // DataCenter and lets go of the target.
        Object.Destroy(this);
    }
}
