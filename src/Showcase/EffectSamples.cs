using System.Numerics;

using Engine;

namespace Showcase;

/// <summary>Draws a laser sight: a line from its object forward <see cref="length"/> metres, refreshed every frame.</summary>
public sealed class LaserSight : MonoBehaviour
{
    public float length = 50f;
    /// <summary>When set the line points at this target (plus the offset) instead of straight ahead.</summary>
    public Transform target;
    public Vector3 targetOffset;
    LineRenderer _line;

    protected override void Start()
    {
        _line = GetComponent<LineRenderer>();
        if (_line == null)
        {
            _line = gameObject.AddComponent<LineRenderer>();
            _line.startWidth = 0.035f; _line.endWidth = 0.02f;
            _line.startColor = new Color(1f, 0.12f, 0.08f, 0.95f); _line.endColor = new Color(1f, 0.12f, 0.08f, 0.25f);
        }
        _line.positionCount = 2;
        _line.useWorldSpace = true;
    }

    protected override void LateUpdate()
    {
        if (_line == null) return;
        var p = transform.position;
        var dir = target != null ? Mathf.Normalized(target.position + targetOffset - p) : transform.forward;
        _line.SetPosition(0, p);
        _line.SetPosition(1, p + dir * length);
    }
}

/// <summary>Plays an effect template at its object's position every <see cref="interval"/> seconds, with a sound event
/// and, optionally, a decal that stays where the effect went off.</summary>
public sealed class RepeatingEffect : MonoBehaviour
{
    public Template effect;
    public float interval = 3f;
    public float firstDelay = 0.2f;
    public string soundEvent = "";
    public Template decal;

    float _next;
    bool _decalPlaced;

    protected override void Start() => _next = firstDelay;

    protected override void Update()
    {
        _next -= Time.deltaTime;
        if (_next > 0) return;
        _next += interval;
        var p = transform.position;
        EffectPool.Play(effect, p, transform.rotation);
        if (!string.IsNullOrEmpty(soundEvent)) AudioManager.PostEvent(soundEvent, p);
        if (decal != null && !_decalPlaced)
        {
            _decalPlaced = true;
            var ground = Physics.Raycast(p + Vector3.UnitY, -Vector3.UnitY, out var hit, 5f, ProjectSettings.Current.GroundLayers) ? hit.point : p;
            var d = Object.Instantiate(decal, ground, Quaternion.Identity);
            foreach (var dc in d.GetComponentsInChildren<Decal>()) dc.baked = true;
        }
    }
}

/// <summary>
/// Keeps a figure shooting at a target: it faces the target, keeps the animator's "attack" state, and every
/// <see cref="fireInterval"/> seconds shows a muzzle flash and a tracer from its muzzle, plays a shot sound and casts the
/// shot's ray (a hit shows a hit effect there).
/// </summary>
public sealed class ShootingDemo : MonoBehaviour
{
    public Transform target;
    public Transform muzzle;
    public float fireInterval = 0.18f;
    public Template muzzleFlash;
    public Template hitEffect;
    public string shotEvent = "Event_RifleShot";
    public float spread = 0.6f;
    public int burst = 5;
    public float burstPause = 1.2f;

    Animator _anim;
    LineRenderer _tracer;
    float _next, _tracerLeft;
    int _shots;

    protected override void Start()
    {
        _anim = GetComponentInChildren<Animator>();
        _tracer = gameObject.AddComponent<LineRenderer>();
        _tracer.startWidth = 0.04f; _tracer.endWidth = 0.02f;
        _tracer.startColor = new Color(1f, 0.85f, 0.45f, 0.9f); _tracer.endColor = new Color(1f, 0.7f, 0.3f, 0.1f);
        _tracer.enabled = false;
        _anim?.SetTrigger("attack");
    }

    protected override void Update()
    {
        if (target == null) return;
        var to = target.position - transform.position; to.Y = 0;
        if (to.LengthSquared() > 1e-4f) transform.rotation = Mathf.RotateTowards(transform.rotation, Mathf.LookRotation(to), 360 * Time.deltaTime);
        if (_tracerLeft > 0 && (_tracerLeft -= Time.deltaTime) <= 0) _tracer.enabled = false;
        _next -= Time.deltaTime;
        if (_next > 0) return;
        _shots++;
        _next = _shots % Math.Max(1, burst) == 0 ? burstPause : fireInterval;
        var from = muzzle != null ? muzzle.position : transform.position + Vector3.UnitY * 1.4f;
        var aim = target.position + new Vector3(Rand.Range(-spread, spread), Rand.Range(-spread, spread) * 0.5f, 0);
        var dir = Mathf.Normalized(aim - from);
        EffectPool.Play(muzzleFlash, from, Mathf.LookRotation(dir));
        // The tracer stops short of the target (or what the shot hits) rather than flying through the eye of the camera.
        float reach = Vector3.Distance(from, aim);
        var end = from + dir * reach;
        if (Physics.Raycast(from + dir * 0.3f, dir, out var hit, reach, LayerMask.AllBut("Enemy", "Bullet", "Ignore Raycast")))
        {
            end = hit.point;
            EffectPool.Play(hitEffect, hit.point, Mathf.FromToRotation(Vector3.UnitZ, hit.normal));
        }
        _tracer.SetPosition(0, from);
        _tracer.SetPosition(1, Vector3.Lerp(from, end, 0.85f));
        _tracer.enabled = true;
        _tracerLeft = 0.05f;
        AudioManager.PostEvent(shotEvent, from);
        if (_anim != null && !_anim.GetCurrentAnimatorStateInfo(0).IsName("Attack")) _anim.SetTrigger("attack");
    }
}

/// <summary>Puts a prop (a weapon) into a named point of its figure (searched below the object) when it starts;
/// with a laser target the prop's "BulletPoint" gets a laser sight aimed there.</summary>
public sealed class PropAttach : MonoBehaviour
{
    public Template prop;
    public string point = "WeaponPoint";
    public Transform laserTarget;
    public Vector3 laserOffset;

    [NonSerializedField] public GameObject attached;

    protected override void Start()
    {
        if (prop == null) return;
        var at = transform.FindDeep(point) ?? transform;
        attached = Object.Instantiate(prop, at);
        if (laserTarget == null) return;
        var muzzle = attached.transform.FindDeep("BulletPoint") ?? attached.transform;
        var sight = muzzle.gameObject.AddComponent<LaserSight>();
        sight.target = laserTarget;
        sight.targetOffset = laserOffset;
    }
}
