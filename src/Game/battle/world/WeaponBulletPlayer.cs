/*
 * Moves projectiles and draws the enemy sniper's laser. A pooled bullet is placed by Birth, given
 * its weapon and destPoint, then released by Shot. Update picks the flight by weapon type: gun and
 * knife tracers glide to the ray's end, while grenades and rockets finish in a blast. Flights end
 * in Death, which sets off the explosion if asked and then calls OnDead so the object can be
 * reclaimed. The bullet-time model follows the same Shot, fly, Death path without a weapon, and
 * the laser is redrawn from its muzzle point as that moves.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>Base of the bullet components.</summary>
public abstract class WeaponBulletBase : MonoBehaviour { }

/// <summary>
/// The pooled projectile of every weapon: a tracer that only shows a ray's shot, or a grenade or rocket that flies,
/// explodes where it lands, hits or times out, and hands the blast to an explosion object.
/// </summary>
public class WeaponBulletPlayer : WeaponBulletBase
{
    public delegate void DeadDelegate(Template goPrefab, GameObject go);
    [NonSerializedField] public DeadDelegate OnDead;
    /// <summary>
    /// Target during flight. A blast overwrites it with the spot where it happens, because
    /// DelayToExplode places the explosion from this field.
    /// </summary>
    [NonSerializedField] public Vector3 destPoint;
    [NonSerializedField] public WeaponArmPlayer weapon;
    [NonSerializedField] public Template bulletPrefab;
    /// <summary>
    /// Seconds of flight after which a grenade or rocket asks the weapon to reset its layer; the
    /// request then repeats each frame until the flight ends.
    /// </summary>
    public float warheadLayerResetTime = 0.4f;
    [NonSerializedField] public float lifeTimed;
    [NonSerializedField] public bool isShoted;
    /// <summary>Height of a thrown grenade's visible arc over the straight line it travels (0: none).</summary>
    public float arcHeight;
    [NonSerializedField] Vector3 _castFrom;
    [NonSerializedField] float _castLength;

    public Vector3 DestPoint { get => destPoint; set => destPoint = value; }
    public WeaponArmPlayer Weapon { get => weapon; set => weapon = value; }
    public Template BulletPrefab { get => bulletPrefab; set => bulletPrefab = value; }
    /// <summary>
    /// A missing weapon or missing data reads as Empty, which no switch here handles, so such a
    /// bullet neither starts nor flies.
    /// </summary>
    WeaponTypes Type => weapon?.weaponData?.WeaponType ?? WeaponTypes.Empty;

    /// <summary>
    /// Clears motion left from the previous use. Rotation returns to identity, so a rocket must be
    /// aimed after this call, or ShotFly would push it along the world's forward axis.
    /// </summary>
    public void Birth(Vector3 position)
    {
        lifeTimed = 0;
        var rb = GetComponent<Rigidbody>();
        if (rb != null)
        {
            rb.isKinematic = false;
            rb.velocity = Vector3.Zero;
            rb.angularVelocity = Vector3.Zero;
        }
        gameObject.SetActive(true);
        transform.position = position;
        transform.rotation = Quaternion.Identity;
    }

    public void Shot()
    {
        switch (Type)
        {
            case WeaponTypes.Rifle or WeaponTypes.Snipe or WeaponTypes.Gatling or WeaponTypes.Scatter or WeaponTypes.Knife: ShotBullet(); break;
            case WeaponTypes.Grenade: ShotCast(); break;
            case WeaponTypes.Rpg: ShotFly(); break;
        }
    }

    public void ShotBullet() => isShoted = true;
    /// <summary>
    /// Records the start and length of the throw for ShowArc, so position and destPoint must both
    /// be final before this runs.
    /// </summary>
    public void ShotCast()
    {
        isShoted = true;
        _castFrom = transform.position;
        _castLength = Vector3.Distance(_castFrom, destPoint);
    }

    /// <summary>Lifts the grenade's model along a parabola over the line it flies (only the model moves).</summary>
    void ShowArc()
    {
        // The length test also guards the division below when the target lies at the thrower's own
        // position.
        if (arcHeight <= 0 || _castLength <= 0.01f || transform.childCount == 0) return;
        float p = Mathf.Clamp01(Vector3.Distance(_castFrom, transform.position) / _castLength);
        var model = transform.GetChild(0);
        // 4p(1 - p) is 0 at both ends and 1 halfway, so the model meets its root again on arrival.
        // Throws under 10 units are flattened in proportion: arcHeight 2 over 5 units peaks at 2 *
        // 1 * 0.5 = 1.
        float h = arcHeight * 4f * p * (1 - p) * MathF.Min(1f, _castLength / 10f);
        model.position = transform.position + new Vector3(0, h, 0);
    }

    /// <summary>
    /// The push follows transform.forward and is given once; CannonFly may replace the resulting
    /// velocity later.
    /// </summary>
    public void ShotFly()
    {
        var rb = GetComponent<Rigidbody>();
        rb?.AddForce(transform.forward * weapon.weaponData.EquipP9BulletSpeed);
        isShoted = true;
    }

    protected override void Update()
    {
        if (!isShoted || weapon == null) return;
        switch (Type)
        {
            case WeaponTypes.Rifle or WeaponTypes.Snipe or WeaponTypes.Gatling or WeaponTypes.Scatter or WeaponTypes.Knife: BulletFly(); break;
            case WeaponTypes.Rpg: CannonFly(); break;
            case WeaponTypes.Grenade: CastFly(); break;
        }
    }

    /// <summary>
    /// Purely visual, hence Death(false): the shooter's ray has already settled the hit. A bullet
    /// speed of 500 means 100 units per second, or 2 units in a 0.02 s frame. Arrival is noticed on
    /// the update after the last step, so the tracer is placed at its end point first.
    /// </summary>
    public void BulletFly()
    {
        if (Vector3.Distance(transform.position, destPoint) <= 0.01f) { Death(false); return; }
        float step = weapon.weaponData.EquipP9BulletSpeed / 5f * Time.deltaTime;
        transform.position = MoveTowards(transform.position, destPoint, step);
        lifeTimed += Time.deltaTime;
        if (lifeTimed >= weapon.bulletLifeTime) Death(false);
    }

    public void CannonFly()
    {
        lifeTimed += Time.deltaTime;
        if (lifeTimed >= warheadLayerResetTime) weapon.ResetWarheadLayer(gameObject);
        if (lifeTimed >= weapon.bulletLifeTime)
        {
            // A rocket that times out explodes where it is, not at the point it was aimed at.
            destPoint = transform.position;
            Death(true);
            return;
        }
        float cruise = weapon.weaponData.EquipP10BulletSpeedAcc;
        var rb = GetComponent<Rigidbody>();
        // With a cruise value above 0 the velocity is rewritten each frame, replacing what the
        // launch push or physics left; at 0 the rocket keeps its physical motion.
        if (cruise > 0 && rb != null) rb.velocity = transform.forward * cruise;
    }

    /// <summary>
    /// The root travels a straight line at a tenth of a tracer's pace for the same speed value: 500
    /// gives 10 units per second. The method returns early while in flight, so the lines at the
    /// bottom run on arrival or on timeout.
    /// </summary>
    public void CastFly()
    {
        if (Vector3.Distance(transform.position, destPoint) > 0.01f)
        {
            float step = weapon.weaponData.EquipP9BulletSpeed / 50f * Time.deltaTime;
            transform.position = MoveTowards(transform.position, destPoint, step);
            ShowArc();
            lifeTimed += Time.deltaTime;
            if (lifeTimed >= warheadLayerResetTime) weapon.ResetWarheadLayer(gameObject);
            if (lifeTimed < weapon.bulletLifeTime) return;
        }
        destPoint = transform.position;
        Death(true);
    }

    /// <summary>Grenades and rockets explode at the first contact.</summary>
    public void OnCollisionEnter(Collision c)
    {
        // Contacts before the shot or after the object was switched off are ignored, so a pooled
        // grenade cannot explode while waiting.
        if (!isShoted || !gameObject.activeInHierarchy) return;
        if (Type is not (WeaponTypes.Grenade or WeaponTypes.Rpg)) return;
        destPoint = c.contactCount > 0 ? c.GetContact(0).point : transform.position;
        Death(true);
    }

    /// <summary>
    /// Does nothing once the object is inactive, so a contact and a timeout do not both count after
    /// OnDead's handler has switched it off. The blast comes before OnDead because it still reads
    /// this bullet's weapon and destPoint.
    /// </summary>
    public void Death(bool explod)
    {
        if (!gameObject.activeSelf) return;
        if (explod) DelayToExplode();
        lifeTimed = 0;
        OnDead?.Invoke(bulletPrefab, gameObject);
    }

    /// <summary>
    /// Runs at once; the wait is passed on to the explosion object, which lets the bullet be
    /// reclaimed immediately. Without level data a warhead's damage is 0.
    /// </summary>
    public void DelayToExplode()
    {
        var controller = weapon.WeaponController;
        bool friendly = controller != null && controller.IsFriendShipWeapon();
        // An enemy grenade waits 3 seconds after landing, while those of the player and
        // mercenaries, and rockets from either side, go off without delay. A weapon without a
        // controller counts as an enemy's.
        float delay = friendly ? 0 : Type == WeaponTypes.Grenade ? 3f : 0f;
        var level = DataCenter.instance.GetDefaultLevelData();
        float damage = Type switch
        {
            WeaponTypes.Rpg => friendly ? level?.PlayerExplodeRpg ?? 0 : level?.EnemyExplodeRpg ?? 0,
            WeaponTypes.Grenade => friendly ? level?.PlayerExplodeGrenade ?? 0 : level?.EnemyExplodeGrenade ?? 0,
            _ => weapon.weaponData.EquipP1Attack,
        };
        weapon.HideDecal();
        var prefab = weapon.goExplosionPrefab;
        if (prefab == null)
        {
            Log.Warning("武器未设定爆炸prefab错误！" + weapon.weaponId);
            return;
        }
        var go = BattlePoolManager.instance.GetExplodePool(prefab).GetGo(prefab, destPoint, Quaternion.Identity);
        var ex = go.GetComponent<ExplosionDamage>();
        if (ex == null) return;
        // A pooled explosion starts from a clean slate: nothing of its previous user carries over. A warhead's blast
        // credits no weapon: its value is the level's, so the victims' defence and the launcher's pierce do not cut it.
        ex.Take(prefab, null, damage, shake: true, mask: weapon.GetShotIgnore(), delay);
    }

    /// <summary>
    /// Steps without overshooting: 3 units away with a step of 5 returns the target itself, which
    /// is what lets the arrival tests succeed. The same branch avoids dividing by a zero length.
    /// </summary>
    static Vector3 MoveTowards(Vector3 from, Vector3 to, float step)
    {
        var d = to - from;
        float len = d.Length();
        return len <= step || len == 0 ? to : from + d / len * step;
    }

    // Ballistic helpers (kept for aimed throws).
    public float ElevationAngle(Vector3 target)
    {
        // Signed angle above the horizontal plane: a target 10 ahead and 10 up gives 45 degrees,
        // one 10 ahead and 10 down gives -45.
        var d = target - transform.position;
        var flat = new Vector3(d.X, 0, d.Z);
        float angle = Mathf.Angle(d, flat);
        return d.Y < 0 ? -angle : angle;
    }

    /// <summary>
    /// Launch velocity for an angle in degrees, which must lie strictly between 0 and 90 because
    /// sin(2a) is a divisor. Height extends the distance by h / tan(a): 10 away and 5 up at 45
    /// degrees counts as 15. A lower target is treated as level.
    /// </summary>
    public Vector3 BallisticVel(Vector3 target, float angle)
    {
        var d = target - transform.position;
        float h = MathF.Max(d.Y, 0);
        d.Y = 0;
        float dist = d.Length();
        float a = angle * Mathf.Deg2Rad;
        d.Y = dist * MathF.Tan(a);
        float speed = MathF.Sqrt((dist + h / MathF.Tan(a)) * Physics.gravity.Length() / MathF.Sin(2 * a));
        return speed * Mathf.Normalized(d);
    }
}

/// <summary>The one bullet model the bullet-time camera flies toward its victim.</summary>
public class WeaponBulletBulletTime : WeaponBulletBase
{
    /// <summary>The arrival handler: one, set by the bullet-time camera.</summary>
    [NonSerializedField] public Action OnDead;
    public GameObject BulletWarhead;
    public float bulletFlySpeed = 100f;
    public List<GameObject> goCameras = new();
    [NonSerializedField] public Vector3 DestPoint;
    [NonSerializedField] public bool isShoted;

    /// <summary>
    /// The model is turned toward DestPoint once, here, so DestPoint has to be set beforehand.
    /// </summary>
    public void Shot()
    {
        if (BulletWarhead == null) return;
        BulletWarhead.SetActive(true);
        isShoted = true;
        BulletWarhead.transform.LookAt(DestPoint);
    }

    protected override void Update()
    {
        if (isShoted) BulletFly();
    }

    public void BulletFly()
    {
        if (BulletWarhead == null) return;
        var p = BulletWarhead.transform.position;
        if (Vector3.Distance(p, DestPoint) <= 0.01f) { Death(); return; }
        var d = DestPoint - p;
        float len = d.Length(), step = bulletFlySpeed * Time.deltaTime;
        BulletWarhead.transform.position = len <= step ? DestPoint : p + d / len * step;
    }

    public void Death()
    {
        // The handler runs before the state is cleared, so a Shot started inside it would be
        // cancelled by the next two lines.
        OnDead?.Invoke();
        isShoted = false;
        if (BulletWarhead != null) BulletWarhead.SetActive(false);
    }
}

/// <summary>The laser line of an enemy sniper: 50 units from the muzzle point along its forward direction.</summary>
public class WeaponSnipeLine : MonoBehaviour
{
    public Transform snipeLinePointStart;
    public string prebNameSnipeLine = "Widgets/Prefab_Efx_LaserLine";
    [NonSerializedField] public Template GoPrefabSnipeLine;
    [NonSerializedField] public GameObject GoSnipeLine;
    [NonSerializedField] public LineRenderer SnipeLineRenderer;
    /// <summary>
    /// Switches the beam on or off; Update applies the change to the renderer.
    /// </summary>
    [NonSerializedField] public bool IsLineEnable;

    protected override void Awake() => IsLineEnable = true;

    protected override void Start()
    {
        // If the muzzle point or the prefab is missing, SnipeLineRenderer stays null and Update
        // does nothing.
        if (snipeLinePointStart == null) return;
        GoPrefabSnipeLine = Resources.TryLoad<Template>(prebNameSnipeLine);
        if (GoPrefabSnipeLine == null) return;
        GoSnipeLine = Object.Instantiate(GoPrefabSnipeLine);
        ExtensionHelper.AddChildToTarget(snipeLinePointStart, GoSnipeLine.transform, true);
        SnipeLineRenderer = GoSnipeLine.GetComponentInChildren<LineRenderer>();
    }

    protected override void Update()
    {
        if (snipeLinePointStart == null || SnipeLineRenderer == null) return;
        SnipeLineRenderer.enabled = IsLineEnable;
        if (!IsLineEnable) return;
        // Both ends are given as world positions, so the renderer must not apply its own transform
        // to them a second time.
        SnipeLineRenderer.useWorldSpace = true;
        var start = snipeLinePointStart.position;
        SnipeLineRenderer.SetPosition(0, start);
        SnipeLineRenderer.SetPosition(1, start + snipeLinePointStart.forward * 50f);
    }
}
