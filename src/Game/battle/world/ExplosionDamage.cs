/*
 * Turns a fatal hit on a level object or an explosive enemy into a blast that can hit others.
 * Death in FixedBlock or ExplodeBody takes an explosion from the pool and calls Take, which arms
 * its countdown; Update then sets it off once, and TakeExplode sends a DamageInfo to the HpDamage
 * components in range. A block hit this way loses hit points through its own OnTakeDamage and may
 * burst in turn, which is how a chain runs. The weapon of the first hit is handed on from blast to
 * blast, so later deaths credit it too.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// A pooled explosion: when its countdown ends it plays its particles, optionally shakes the camera and hits every
/// damageable object within its radius with a damage that falls off with distance (damage / distance).
/// </summary>
public class ExplosionDamage : MonoBehaviour
{
    [NonSerializedField] public Template explodePrefab;
    [NonSerializedField] public bool shakeExplosion;
    public float explosionRadius = 10f;
    [NonSerializedField] public WeaponArmPlayer weapon;
    /// <summary>
    /// The damage at distance 1. A value of 100 gives 25 at distance 4 and 200 at distance 0.5.
    /// </summary>
    public float damage = 10f;
    public LayerMask shotIgnore;
    public bool attackAll = true;
    public float lifeTime = 2f;
    /// <summary>
    /// True while a blast is pending. With the default values, an explosion that nobody calls Take
    /// on goes off at its first Update.
    /// </summary>
    public bool canExplosion = true;
    public float waitExplodeTime;
    [NonSerializedField] public float waitExplodeTimed;

    public Template ExplodePrefab { get => explodePrefab; set => explodePrefab = value; }
    public bool ShakeExplosion { get => shakeExplosion; set => shakeExplosion = value; }
    public WeaponArmPlayer Weapon { get => weapon; set => weapon = value; }
    public float Damage { set => damage = value; }
    /// <summary>
    /// Despite the name, the value selects the layers the blast searches: TakeExplode passes it
    /// where it would otherwise pass AllLayers. Setting it turns attackAll off, and Take without a
    /// mask turns it on again.
    /// </summary>
    public LayerMask ShotIgnore { set { shotIgnore = value; attackAll = false; } }

    protected override void Awake() => shakeExplosion = false;

    /// <summary>
    /// Sets up a taken explosion completely. Every user calls it, so an explosion from the pool carries nothing of its
    /// previous use: a blast without a weapon credits no weapon, one without a mask searches every layer.
    /// </summary>
    public void Take(Template prefab, WeaponArmPlayer weapon, float damage, bool shake, LayerMask? mask, float delay)
    {
        explodePrefab = prefab;
        this.weapon = weapon;
        this.damage = damage;
        shakeExplosion = shake;
        if (mask.HasValue) ShotIgnore = mask.Value;
        else { shotIgnore = LayerMask.Nothing; attackAll = true; }
        DelayToExplode(delay);
    }

    /// <summary>
    /// Arms the explosion again from zero, dropping any time already counted.
    /// </summary>
    public void DelayToExplode(float seconds)
    {
        canExplosion = true;
        waitExplodeTime = seconds;
        waitExplodeTimed = 0;
    }

    protected override void Update()
    {
        if (!canExplosion) return;
        waitExplodeTimed += Time.deltaTime;
        // A delay of 0 passes at the first Update after Take, so a blast does not go off inside
        // the call that placed it; chained blasts follow through their own Updates rather than by
        // recursion.
        if (waitExplodeTime > waitExplodeTimed) return;
        // Cleared before the blast, so one arming gives one explosion while the object waits for
        // its return to the pool.
        canExplosion = false;
        if (shakeExplosion) ShakeCamera();
        TakeExplode();
    }

    public void ShakeCamera()
    {
        var cm = CameraManager.instance;
        var shake = cm?.GetCameraShakeExplode();
        if (shake == null) return;
        shake.StartShakingRandom(cm.ExplodShakeMinDistance, cm.ExplodShakeMaxDistance, cm.ExplodShakeMinRotate, cm.ExplodShakeMaxRotate,
            cm.ExplodShakeSpeed, cm.ExplodShakeMultiplier, cm.ExplodShakeNumber);
    }

    public void TakeExplode()
    {
        WeaponArmPlayer.Replay(gameObject);
        // Kept in a local because the timer fires later and must return the object to the pool of
        // the prefab it had at the blast, even if the field has changed by then.
        var prefab = explodePrefab;
        var timer = ExtensionHelper.AddDeadTimer(gameObject, lifeTime);
        timer.OnTriggerDone = (_, g) =>
        {
            if (prefab != null) BattlePoolManager.instance.GetExplodePool(prefab).DeadGo(g);
        };
        var centre = transform.position;
        var hits = Physics.OverlapSphere(centre, explosionRadius, attackAll ? Physics.AllLayers : shotIgnore.value);
        foreach (var c in hits)
        {
            var hp = c.gameObject.GetComponent<HpDamage>();
            if (hp == null) continue;
            var role = c.gameObject.GetComponent<RoleBase>();
            // Roles have their damage scaled by a factor looked up from their role type;
            // damageable objects that are not roles keep 1.
            float f = role != null ? PanelSkillMerc.ApplySkillEffect(RoundRoleType.Identity, role.SkinData?.RoleType ?? RoundRoleType.Identity) : 1f;
            // Measured to the object's position, not its collider's surface, so a large object can
            // be hit from beyond the radius: 100 damage at distance 12 gives 8. At distance zero
            // 1/d is infinite, and FloorToInt turns a positive product into int.MaxValue and the
            // not-a-number product of zero damage into 0.
            float d = Vector3.Distance(centre, c.transform.position);
            var info = new DamageInfo
            {
                Weapon = weapon,
                TotalAttack = Game.DamageRule.FloorToInt(f * (damage * (1f / d))),
                DamageType = DamageTypes.DamageExplode,
                GoVictim = c.gameObject,
                GoHitPrefab = null,
                HitDirection = Vector3.UnitY,
            };
            hp.TakeDamage(info);
        }
    }
}

/// <summary>A destructible object of a level: bursts into an explosion when its hit points run out.</summary>
public class FixedBlock : RoleBase
{
    public Template explosion;
    public float sendDamage = 100f;
    bool _subscribed;

    /// <summary>
    /// Subclasses override this to set both the role type in the skin data and whether the burst
    /// shakes the camera.
    /// </summary>
    protected virtual RoundRoleType Kind => RoundRoleType.FixedBlock;
    protected virtual string MissingHpMessage => "FixedBlock Missing HpDamage!";

    protected override void Start()
    {
        LoadSkinData();
        Birth();
    }

    public virtual void LoadSkinData()
    {
        SkinData ??= new RoleSkinData();
        SkinData.RoleType = Kind;
    }

    public override void Birth()
    {
        // A found RoleHp marks the block as born, so a repeated call does not refill its hit
        // points.
        if (RoleHp != null) return;
        RoleHp = GetComponent<HpDamage>();
        if (RoleHp == null) { Log.Error(MissingHpMessage); return; }
        Subscribe();
        // HpDamage starts out dead, and OnTakeDamage ignores hits on a dead block; without this
        // call it could not be destroyed.
        RoleHp.Birth();
    }

    /// <summary>The first birth of a drum or road block: one hit point until the level's values arrive.</summary>
    protected void BirthWithOneHp(float? sendDamageAfter)
    {
        if (RoleHp != null) return;
        RoleHp = GetComponent<HpDamage>();
        if (RoleHp == null) { Log.Error(MissingHpMessage); return; }
        RoleHp.hp = RoleHp.hpTotal = 1;
        Subscribe();
        // Null keeps the value already set on the object; a number replaces it.
        if (sendDamageAfter.HasValue) sendDamage = sendDamageAfter.Value;
        RoleHp.Birth();
    }

    protected void Subscribe()
    {
        // A second subscription would subtract each hit twice.
        if (_subscribed) return;
        _subscribed = true;
        RoleHp.OnTakeDamage += OnTakeDamage;
    }

    public void OnTakeDamage(DamageInfo info)
    {
        if (RoleHp == null || RoleHp.IsDeath) return;
        // With 50 hit points, two hits of 30 leave 20 and then -10, and the second one kills;
        // exactly 0 kills as well.
        RoleHp.hp -= info.TotalAttack;
        if (RoleHp.hp > 0) return;
        // Set before Death, so a further hit that arrives before the object is gone stops at the
        // check above and cannot burst it twice.
        RoleHp.IsDeath = true;
        Death(info);
    }

    public void Death(DamageInfo info)
    {
        if (RoleHp != null && RoleHp.goDeathReplacePrefab != null)
            Object.Instantiate(RoleHp.goDeathReplacePrefab, transform.position, transform.rotation);
        if (explosion != null)
        {
            var go = BattlePoolManager.instance.GetExplodePool(explosion).GetGo(explosion, transform.position, transform.rotation);
            // No mask and no delay: the blast searches every layer and goes off at its own next
            // Update. It is a separate object, so destroying the block below does not stop it.
            go.GetComponent<ExplosionDamage>()?.Take(explosion, info?.Weapon, sendDamage, RoleData.IsShakeExplosion(Kind), null, 0);
        }
        Object.Destroy(gameObject);
    }
}

/// <summary>An oil drum: one hit point until the level's values arrive; its blast can set off its neighbours.</summary>
public class FixedOilDrum : FixedBlock
{
    protected override RoundRoleType Kind => RoundRoleType.OilDrum;
    protected override string MissingHpMessage => "OilDrum Missing HpDamage!";

    protected override void Awake()
    {
        base.Awake();
        DataCenter.instance.OnDataLoaded += OnDataLoaded;
    }

    /// <summary>
    /// Without this the data centre's event would keep calling a destroyed drum.
    /// </summary>
    protected override void OnDestroy() => DataCenter.instance.OnDataLoaded -= OnDataLoaded;

    public override void Birth() => BirthWithOneHp(sendDamageAfter: null);

    void OnDataLoaded()
    {
        // The data may arrive before Start, so the birth is forced first; the later Birth from
        // Start then finds RoleHp set and does not put the hit points back to 1.
        Birth();
        var level = DataCenter.instance.GetDefaultLevelData();
        if (RoleHp == null || level == null) return;
        // Both values are set because HpDamage.Start copies hpTotal into hp and would undo a
        // change to hp alone.
        RoleHp.hp = RoleHp.hpTotal = level.HpOilDrum;
        sendDamage = level.ExplodeOilDrum;
    }
}

/// <summary>A road block: it bursts with a shake but does no damage.</summary>
public class FixedRoadBlock : FixedBlock
{
    protected override RoundRoleType Kind => RoundRoleType.RoadBlock;
    protected override string MissingHpMessage => "RoadBlock Missing HpDamage!";

    protected override void Awake()
    {
        base.Awake();
        DataCenter.instance.OnDataLoaded += OnDataLoaded;
    }

    protected override void OnDestroy() => DataCenter.instance.OnDataLoaded -= OnDataLoaded;

    /// <summary>
    /// Zero makes the blast's hits carry a TotalAttack of 0, so it is seen and felt but takes
    /// nothing from its neighbours.
    /// </summary>
    public override void Birth() => BirthWithOneHp(sendDamageAfter: 0);

    void OnDataLoaded()
    {
        Birth();
        var level = DataCenter.instance.GetDefaultLevelData();
        if (RoleHp == null || level == null) return;
        RoleHp.hp = RoleHp.hpTotal = level.HpRoadBlock;
    }
}

/// <summary>An enemy whose body bursts when it dies (once per life): the blast credits the killing weapon.</summary>
public class ExplodeBody : MonoBehaviour
{
    public Template explosion;
    public int sendDamage = 100;
    [NonSerializedField] public HpDamage hpDamage;
    [NonSerializedField] public RoleEnemy enemy;
    [NonSerializedField] public bool bodyExploded;

    protected override void Start()
    {
        hpDamage = GetComponent<HpDamage>();
        if (hpDamage != null) hpDamage.OnTakeDamage += OnTakeDamage;
        enemy = GetComponent<RoleEnemy>();
        if (enemy != null) enemy.OnBirthDone += OnBirthDone;
        // Uses the level's oil drum damage for the body; without level data the value set on the
        // component stays.
        sendDamage = DataCenter.instance.GetDefaultLevelData()?.ExplodeOilDrum ?? sendDamage;
    }

    protected override void OnDestroy()
    {
        if (hpDamage != null) hpDamage.OnTakeDamage -= OnTakeDamage;
        if (enemy != null) enemy.OnBirthDone -= OnBirthDone;
    }

    public void OnTakeDamage(DamageInfo info)
    {
        // Nothing here subtracts hit points: IsDeath is as the handlers that ran earlier left it.
        // Handlers run in the order they subscribed, so the one that settles the death must come
        // first for the fatal hit itself to cause the burst.
        if (hpDamage == null || !hpDamage.IsDeath || bodyExploded) return;
        bodyExploded = true;
        Death(info);
    }

    public void Death(DamageInfo info)
    {
        if (explosion == null) return;
        var go = BattlePoolManager.instance.GetExplodePool(explosion).GetGo(explosion, transform.position, transform.rotation);
        // A body's blast shakes the camera as the explosive kinds do; no mask: it reaches every layer.
        go.GetComponent<ExplosionDamage>()?.Take(explosion, info?.Weapon, sendDamage, RoleData.IsShakeExplosion(RoundRoleType.ExplodeBody), null, 0);
    }

    /// <summary>
    /// Lets an enemy that is born again burst again.
    /// </summary>
    void OnBirthDone() => bodyExploded = false;
}
