using System.Numerics;
using Engine;

namespace Game;

/// <summary>Walks an actor along its path: to the next point, stand, stay, go on; a patrol walker heads for the
/// alarm point once the alarm sounds. Shared by the least forms of the enemy and the hostage.</summary>
public abstract class RolePathWalker : RoleBase
{
    public float deathHideTime = 2f;
    [NonSerialized] protected float deathTimed;
    [NonSerialized] protected bool deathOver = true;
    [NonSerialized] protected DamageInfo killingHit;

    protected abstract RoleNavBase FindNav();

    protected override void Awake()
    {
        base.Awake();
        roleNav = FindNav();
        if (roleNav == null) Log.Info("Missing RoleNav!");
        RoleHp = GetComponent<HpDamage>();
        if (RoleHp == null) Log.Error("Missing HpDamage!");
        else RoleHp.OnTakeDamage += OnTakeDamage;
        var model = transform.Find("Fbx_Char_Tr01");
        RoleAnimator = model != null ? model.GetComponent<Animator>() : null;
    }

    protected override void OnDestroy()
    {
        if (RoleHp != null) RoleHp.OnTakeDamage -= OnTakeDamage;
    }

    public override RoleSkinData SkinData
    {
        get => base.SkinData;
        set
        {
            if (value != null && value is not EnemySkinData) Log.Error("角色数据类型错误！" + value);
            else base.SkinData = value;
        }
    }

    public EnemySkinData EnemySkin => SkinData as EnemySkinData;

    public override void PreLoadObj() => roleNav?.StopNav();

    /// <summary>Re-birth on the path with full hit points.</summary>
    public override void Birth()
    {
        gameObject.SetActive(true);
        var skin = EnemySkin;
        if (skin != null && RoleHp != null)
        {
            skin.EquipLevel = BirthLevel();
            RoleHp.hpTotal = Math.Max(1, skin.EquipP0Hp);
        }
        RoleHp?.Birth();
        if (RoleHp != null) RoleHp.IsBodyRot = false;
        deathOver = false;
        deathTimed = 0;
        killingHit = null;
        if (roleNav == null || roleNav.RolePath == null || roleNav.RolePath.NavPoints.Count == 0) return;
        roleNav.Birth();
        if (roleNav.NavAgent != null) roleNav.NavAgent.enabled = true;
        PlaceAt(roleNav.CurrentNavPoint);
        if (roleNav.HasNextNavPoint) { roleNav.GoNextPoint(); PlayAnim("Run"); }
        else { roleNav.StopNav(); PlayAnim("Idle"); }
    }

    protected virtual int BirthLevel()
    {
        var path = roleNav?.RolePath;
        return path != null ? Math.Max(1, path.level) : 1;
    }

    protected override void Update()
    {
        if (RoleHp == null) return;
        if (RoleHp.IsDeath)
        {
            if (deathOver) return;
            deathTimed += Time.deltaTime;
            if (deathTimed >= deathHideTime) DeathOver();
            return;
        }
        Walk();
    }

    protected override void LateUpdate()
    {
        if (RoleHp != null && RoleHp.IsDeath && !deathOver) RoleHp.ShowBodyRot();
    }

    void Walk()
    {
        var nav = roleNav;
        if (nav == null || nav.RolePath == null || nav.RolePath.NavPoints.Count == 0) return;
        if (nav.IsPatrolPathAlarm && !nav.IsMovingToAlarm && !nav.IsArrivedAlarm)
        {
            nav.IsMovingToAlarm = true;
            nav.GoNextPoint();
            PlayAnim("Run");
            return;
        }
        if (nav.IsNaving)
        {
            if (!nav.CheckNavDone()) return;
            nav.StopNav();
            PlayAnim("Idle");
            OnArrived(nav.CurrentNavPoint);
            return;
        }
        if (nav.IsArrivedTerminal) return;
        if (nav.CheckStayDone())
        {
            nav.GoNextPoint();
            PlayAnim("Run");
        }
    }

    /// <summary>Called when the walker stops at a point.</summary>
    protected virtual void OnArrived(NavPointBase point) { }

    protected abstract void OnTakeDamage(DamageInfo damage);

    /// <summary>Death: counts the kill on the path, then reports it to the battle hub.</summary>
    protected void Die(DamageInfo damage)
    {
        RoleHp.hp = 0;
        RoleHp.IsDeath = true;
        RoleHp.IsBodyRot = true;
        killingHit = damage;
        deathTimed = 0;
        roleNav?.StopNav();
        PlayAnim(Rand.Range(0, 2) == 0 ? "Death0" : "Death1");
        var path = roleNav?.RolePath;
        path?.KillRole(damage);
        BattleUIController.instance?.KillRole(new RoleKillInfo { RolePath = path, RoleDamage = damage, RoleInfo = this });
    }

    /// <summary>The body is gone: hidden, and the path may respawn it.</summary>
    protected virtual void DeathOver()
    {
        deathOver = true;
        if (RoleHp != null) RoleHp.IsBodyRot = false;
        gameObject.SetActive(false);
    }
}

/// <summary>An enemy. The least form: walks its path, takes damage by the enemy rule, dies and is hidden.
/// The enemy feature replaces the state machine, attacks and close-ups.</summary>
public class RoleEnemy : RolePathWalker
{
    /// <summary>Set by the HUD while the cross-hair is on this enemy: its hit-point bar fades in.</summary>
    public bool HpBarFadeIn { get; set; }
    public float MercAttkScaleCritical = 1.5f;
    public float MercAttkScaleHead = 3.5f;
    public float PlayerAttkScaleCritical = 2f;
    public float PlayerAttkScaleHead = 5f;

    protected override RoleNavBase FindNav() => GetComponent<RoleNavEnemy>();

    protected override int BirthLevel()
    {
        if (DataCenter.instance.IsUnchartedMode)
        {
            var pc = BattleUIController.instance?.GetPassController();
            int kills = pc != null && EnemySkin != null ? pc.GetKillDetail(EnemySkin.ID) : 0;
            return Math.Max(3, 3 * kills);
        }
        return base.BirthLevel();
    }

    /// <summary>The enemy damage rule.</summary>
    protected override void OnTakeDamage(DamageInfo damage)
    {
        if (RoleHp.IsDeath) return;
        var skin = EnemySkin;
        int v;
        if (damage.Weapon != null && damage.Weapon.WeaponData != null)
        {
            var w = damage.Weapon.WeaponData;
            v = DamageRule.Defence(skin?.EquipP1Def ?? 0, w.EquipP11Pierce, damage.TotalAttack);
            if (skin != null && skin.IsRssEnable()) v = DamageRule.FloorToInt(skin.GetRssHurtRate(w.WeaponType) * v);
        }
        else v = damage.TotalAttack;
        v = Math.Max(v, 1);
        bool byMerc = damage.Weapon?.WeaponController?.WeaponOwner?.SkinData?.RoleType == RoundRoleType.Merc;
        if (damage.DamageType == DamageTypes.DamageCritical) v = DamageRule.FloorToInt((byMerc ? MercAttkScaleCritical : PlayerAttkScaleCritical) * v);
        else if (damage.DamageType == DamageTypes.DamageHead) v = DamageRule.FloorToInt((byMerc ? MercAttkScaleHead : PlayerAttkScaleHead) * v);
        damage.RealDamage = v;
        BattleUIController.instance?.GetPassController()?.AtkStatistic(damage);
        RoleHp.hp = (int)Math.Max((long)RoleHp.hp - v, int.MinValue);
        if (RoleHp.hp <= 0) Die(damage);
    }

    protected override void OnArrived(NavPointBase point)
    {
        if (point != null && point.enableEnemyCamera && !point.poseCameraPlayed) PlayEnterCamera();
    }

    /// <summary>Moves the focus-fire marker; the enemy feature draws it.</summary>
    public void UpdateConvergeFire(Vector3 hitPos, GameObject hitObject) { }

    /// <summary>Shows the focus-fire mark; the enemy feature draws it.</summary>
    public void ConvergeFire() { }

    public override Vector3 GetRandomDamagePoint()
    {
        if (damagePoints.Count == 0)
        {
            Log.Info("缺少敌人伤害点设定!");
            return transform.position + new Vector3(0, 1.2f, 0);
        }
        var p = damagePoints[Rand.Range(0, damagePoints.Count)];
        return p != null ? p.position : transform.position;
    }
}

/// <summary>A hostage. The least form: walks its path and loses the full attack of every hit that is not a mercenary's.</summary>
public class RoleHostage : RolePathWalker
{
    protected override RoleNavBase FindNav() => GetComponent<RoleNavHostage>();

    protected override void OnTakeDamage(DamageInfo damage)
    {
        if (RoleHp.IsDeath || damage.IsFromMerc()) return;
        RoleHp.hp = (int)Math.Max((long)RoleHp.hp - damage.TotalAttack, int.MinValue);
        if (RoleHp.hp <= 0) Die(damage);
    }
}

/// <summary>A mercenary. The least form: born on its path's birth point; takes no damage.
/// The mercenary feature replaces it.</summary>
public class RoleMerc : RoleBase
{
    [NonSerialized] MercDataArchive archiveData;

    public MercDataArchive ArchiveData { get => archiveData; set => archiveData = value; }

    protected override void Awake()
    {
        base.Awake();
        roleNav = GetComponent<RoleNavMerc>();
        if (roleNav == null) Log.Info("Missing RoleNav!");
        RoleHp = GetComponent<HpDamage>();
        var model = transform.Find("Fbx_Char");
        RoleAnimator = model != null ? model.GetComponent<Animator>() : null;
    }

    public override RoleSkinData SkinData
    {
        get => base.SkinData;
        set
        {
            if (value != null && value is not MercSkinData) Log.Error("佣兵数据类型错误！" + value);
            else base.SkinData = value;
        }
    }

    public override void Birth()
    {
        gameObject.SetActive(true);
        if (RoleHp != null)
        {
            int total = archiveData?.TotalData?.P10Hp ?? 0;
            if (total > 0) RoleHp.hpTotal = total;
            RoleHp.Birth();
        }
        var path = roleNav?.RolePath as BattlePathMerc;
        if (path == null || path.NavPoints.Count == 0) return;
        roleNav.NavPointIndex = Math.Clamp(path.birthPointIndex, 0, path.NavPoints.Count - 1);
        PlaceAt(roleNav.CurrentNavPoint);
        PlayAnim("CrouchIdle");
    }

    /// <summary>Moves the mercenary to another path's birth point without a re-birth (a level swap in one scene).</summary>
    public void BindPath(BattlePathMerc path)
    {
        if (roleNav == null) return;
        roleNav.RolePath = path;
        if (path == null || path.NavPoints.Count == 0) return;
        roleNav.NavPointIndex = Math.Clamp(path.birthPointIndex, 0, path.NavPoints.Count - 1);
        roleNav.StopNav();
        PlaceAt(roleNav.CurrentNavPoint);
    }
}
