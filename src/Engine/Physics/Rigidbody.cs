/*
 * Moves dynamic bodies once per fixed step and tells behaviours which contacts began or ended.
 * Rigidbody holds tunable values, velocities and force accumulators, and registers itself in the
 * world's Bodies list while enabled. RigidbodySimulation.Step takes each listed body in turn: it
 * integrates velocity, sweeps the body's centre with a ray, writes the transform, pushes its balls
 * out of overlaps, stores the velocity and then calls Report. Report compares the step's contacts
 * with the pairs remembered per body and uses Send to reach the handlers. The scratch collections
 * are static and shared by all bodies, so each use clears them first.
 */
using System.Numerics;
using System.Reflection;

namespace Engine;

/// <summary>
/// Force and Acceleration build up over time and are scaled by the step length, while Impulse and
/// VelocityChange act in full. For AddForce, Force and Impulse are also divided by mass.
/// </summary>
public enum ForceMode { Force = 0, Impulse = 1, VelocityChange = 2, Acceleration = 5 }

/// <summary>Where two colliders touch.</summary>
public struct ContactPoint
{
    public Vector3 point;
    /// <summary>
    /// For push-out contacts this points from otherCollider towards thisCollider, the direction
    /// that separates them; the receiver on the other side gets it negated.
    /// </summary>
    public Vector3 normal;
    public Collider thisCollider;
    public Collider otherCollider;
    /// <summary>
    /// Negative while overlapping: a ball of radius 0.5 whose centre is 0.3 from the surface gives
    /// -0.2. Contacts found by the sweep leave it at 0.
    /// </summary>
    public float separation;
}

/// <summary>A contact handed to <c>OnCollisionEnter(Collision)</c> and <c>OnCollisionExit(Collision)</c> of the behaviours on both objects.</summary>
public sealed class Collision
{
    /// <summary>
    /// The collider on the far side as the receiver sees it, so the two objects of one contact get
    /// different values here.
    /// </summary>
    public Collider collider { get; internal set; }
    /// <summary>
    /// Holds the one new contact on enter and stays empty on exit, so an exit handler must check
    /// contactCount before GetContact(0).
    /// </summary>
    public ContactPoint[] contacts { get; internal set; } = Array.Empty<ContactPoint>();
    public Vector3 relativeVelocity { get; internal set; }
    public int contactCount => contacts.Length;
    public ContactPoint GetContact(int index) => contacts[index];
    public GameObject gameObject => collider?.gameObject;
    public Transform transform => collider?.transform;
    public Rigidbody rigidbody => collider?.attachedRigidbody;
}

/// <summary>
/// A body moved by the physics step (every fixed step, after the fixed updates): gravity, forces, velocity and contacts
/// with the colliders of the scene. A kinematic body is moved only by code and pushes others. Writing the transform's
/// position moves a dynamic body there too. Its colliders are approximated by balls for contacts.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    public float mass = 1f;
    /// <summary>
    /// Applied as a division by 1 + drag * dt, which slows but never reverses the motion: speed 10
    /// with drag 1 and dt 0.02 becomes about 9.8.
    /// </summary>
    public float drag;
    public float angularDrag = 0.05f;
    public bool useGravity = true;
    public bool isKinematic;
    public bool freezeRotation;
    /// <summary>0 = no bounce, 1 = perfect bounce.</summary>
    public float bounciness;
    /// <summary>Fraction of sliding speed lost per contact step.</summary>
    public float friction = 0.4f;

    [NonSerializedField] public Vector3 velocity;
    [NonSerializedField] public Vector3 angularVelocity;
    /// <summary>
    /// Input gathered between steps, with mass already divided out of the first two. Step
    /// multiplies _force by dt, adds _impulse whole, divides _torque by mass, then zeroes all
    /// three.
    /// </summary>
    internal Vector3 _force, _impulse, _torque;

    public Vector3 position { get => transform.position; set => transform.position = value; }
    public Quaternion rotation { get => transform.rotation; set => transform.rotation = value; }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force: _force += force / MathF.Max(mass, 1e-6f); break;
            case ForceMode.Acceleration: _force += force; break;
            case ForceMode.Impulse: _impulse += force / MathF.Max(mass, 1e-6f); break;
            // VelocityChange lands here, as does any undefined value: the vector is added to the
            // velocity unchanged by mass or time.
            default: _impulse += force; break;
        }
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        // Continuous modes are scaled by the fixed step here, because Step adds _torque without
        // multiplying by dt.
        _torque += mode is ForceMode.Force or ForceMode.Acceleration ? torque * Time.fixedDeltaTime : torque;
    }

    /// <summary>
    /// Writes the transform at once, with no sweep on the way; the next step starts from the new
    /// place.
    /// </summary>
    public void MovePosition(Vector3 p) => transform.position = p;
    public void MoveRotation(Quaternion q) => transform.rotation = q;

    /// <summary>
    /// Clears the velocities only. Gravity and forces already queued still act in the next step.
    /// </summary>
    public void Sleep() { velocity = angularVelocity = Vector3.Zero; }

    protected internal override void OnEnable() { PhysicsWorld.Current.Bodies.Add(this); }
    protected internal override void OnDisable()
    {
        PhysicsWorld.Current.Bodies.Remove(this);
        // Drops the remembered contacts without sending exit messages, so a body enabled again
        // reports its contacts as new.
        RigidbodySimulation.Forget(this);
    }
}

/// <summary>The fixed-step integration of rigid bodies and the contact messages.</summary>
internal static class RigidbodySimulation
{
    /// <summary>
    /// Equality covers both colliders in order, so (A, B) and (B, A) differ; Report relies on this
    /// when it stores the mirror pair for the other body.
    /// </summary>
    readonly record struct Pair(Collider Mine, Collider Other);
    /// <summary>
    /// For each body, the pairs already reported as touching. Keys are compared by reference, and
    /// each world has its own table.
    /// </summary>
    static readonly WorldStatic<Dictionary<Rigidbody, HashSet<Pair>>> _touchingByWorld = WorldStatic.Fresh(() => new Dictionary<Rigidbody, HashSet<Pair>>(ReferenceEqualityComparer.Instance));
    static Dictionary<Rigidbody, HashSet<Pair>> _touching => _touchingByWorld.Value;
    static readonly List<int> _near = new();
    // Scratch reused by every step (a step runs on the main thread and never inside another).
    static Rigidbody[] _bodies = new Rigidbody[16];
    static readonly List<Collider> _colliders = new();
    static readonly List<ContactPoint> _contacts = new();
    static readonly HashSet<Pair> _now = new();
    static readonly List<Pair> _gone = new();

    internal static void Forget(Rigidbody b) => _touching.Remove(b);

    public static void Step(PhysicsWorld world, float dt)
    {
        if (world.Bodies.Count == 0) return;
        world.MarkDirty();   // shapes are placed afresh once per step; moves within it are seen by their transforms
        int count = world.Bodies.Count;
        if (_bodies.Length < count) _bodies = new Rigidbody[Math.Max(count, _bodies.Length * 2)];
        // Iterates over a copy because contact handlers run inside the loop and may enable or
        // disable bodies, which changes world.Bodies. The checks below skip those that were
        // destroyed or disabled meanwhile.
        world.Bodies.CopyTo(_bodies);
        for (int bi = 0; bi < count; bi++)
        {
            var b = _bodies[bi];
            // Clears the slot so the static array does not keep the body alive after the step.
            _bodies[bi] = null;
            if (b.IsDestroyed || !b.isActiveAndEnabled) continue;
            // Input queued on a kinematic body is discarded, so it cannot burst out when the body
            // turns dynamic.
            if (b.isKinematic) { b._force = b._impulse = b._torque = Vector3.Zero; continue; }
            var v = b.velocity + b._impulse + b._force * dt;
            if (b.useGravity) v += Physics.gravity * dt;
            if (b.drag > 0) v /= 1 + b.drag * dt;
            var w = b.angularVelocity + b._torque / MathF.Max(b.mass, 1e-6f);
            if (b.angularDrag > 0) w /= 1 + b.angularDrag * dt;
            b._force = b._impulse = b._torque = Vector3.Zero;
            if (b.freezeRotation) w = Vector3.Zero;
            b.angularVelocity = w;

            var tr = b.transform;
            var start = tr.position;
            var move = v * dt;
            var colliders = _colliders;
            colliders.Clear();
            CollectColliders(b.gameObject, colliders);
            float radius = 0.05f;
            foreach (var c in colliders) if (!c.isTrigger) radius = MathF.Max(radius, BallRadius(c));
            var contacts = _contacts;
            contacts.Clear();

            // Sweep the centre along the motion so fast bodies (rockets) do not pass through thin walls.
            float len = move.Length();
            // The same layer mask limits both the sweep and the push-out, so an ignored layer pair
            // is passed through in both.
            var mask = Physics.GetLayerCollisionMask(b.gameObject.layer);
            if (len > 1e-6f)
            {
                var dir = move / len;
                // The ray reaches radius beyond the move so the ball's front is covered, and skips
                // the body's own subtree. With radius 0.5 and a hit at 1.2, the centre travels
                // 0.7.
                if (world.Raycast(start, dir, len + radius, mask, false, tr, out var hit))
                {
                    float travel = MathF.Max(hit.distance - radius, 0);
                    move = dir * travel;
                    contacts.Add(new ContactPoint { point = hit.point, normal = hit.normal, otherCollider = hit.collider, thisCollider = colliders.Count > 0 ? colliders[0] : null });
                    float vn = Vector3.Dot(v, hit.normal);
                    // Only motion into the surface is changed. Falling at 4 with bounciness 0.5
                    // gives vn = -4, so 6 is added along the normal and the body leaves at 2.
                    if (vn < 0) v -= (1 + b.bounciness) * vn * hit.normal;
                }
            }
            tr.position = start + move;
            if (w != Vector3.Zero)
            {
                float ang = w.Length() * dt;
                tr.rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(w / w.Length(), ang) * tr.rotation);
            }

            // Push out of whatever the body's balls now overlap (the move above re-places the body's shapes).
            foreach (var c in colliders)
            {
                if (c.isTrigger || !c.isActiveAndEnabled) continue;
                var shape = PhysicsWorld.MakeShape(c);
                var centre = shape.Box.center;
                float r = BallRadius(c);
                _near.Clear();
                world.QueryBox(centre - new Vector3(r), centre + new Vector3(r), _near);
                // No query may run inside this loop: it could place the shapes again or replace
                // their array, while the indices and the ref below point into it.
                foreach (int si in _near)
                {
                    ref var other = ref world.ShapeAt(si);
                    var oc = other.C;
                    if (oc.isTrigger || oc.transform.IsChildOf(tr)) continue;
                    if ((mask & (1 << oc.gameObject.layer)) == 0) continue;
                    var q = other.ClosestPoint(centre, out bool inside);
                    var d = centre - q;
                    float dist = d.Length();
                    if (!inside && dist > r + 1e-4f) continue;
                    // With the centre inside or on the surface there is no usable direction, so
                    // the body is pushed straight up.
                    Vector3 n = dist > 1e-6f && !inside ? d / dist : Vector3.UnitY;
                    float pen = inside ? r : r - dist;
                    var otherBody = oc.attachedRigidbody;
                    // Another dynamic body takes half of the push, in the opposite direction;
                    // static and kinematic ones stay put and this body takes it all.
                    bool shared = otherBody != null && !otherBody.isKinematic && otherBody != b;
                    var push = n * MathF.Max(pen, 0) * (shared ? 0.5f : 1f);
                    tr.position += push;
                    // The shape is not rebuilt after a push, so the centre is moved along by hand
                    // for the next neighbour.
                    centre += push;
                    if (shared) otherBody.transform.position -= push;
                    float vn = Vector3.Dot(v, n);
                    if (vn < 0)
                    {
                        v -= (1 + b.bounciness) * vn * n;
                        // The other body gains speed by this body's share of the total mass:
                        // masses 1 and 3 with vn = -4 pass on 1.
                        if (shared) otherBody.velocity += vn * n * (b.mass / MathF.Max(otherBody.mass + b.mass, 1e-6f));
                    }
                    var tangential = v - Vector3.Dot(v, n) * n;
                    // Upward-facing surfaces brake fully and others at a fifth: friction 0.4
                    // removes 40% of the sliding speed on a floor and 8% on a wall.
                    v -= tangential * Math.Clamp(b.friction, 0, 1) * (n.Y > 0.5f ? 1f : 0.2f);
                    bool known = false;
                    foreach (var x in contacts) if (x.otherCollider == oc) { known = true; break; }
                    if (!known)
                        contacts.Add(new ContactPoint { point = q, normal = n, thisCollider = c, otherCollider = oc, separation = -pen });
                }
            }
            // Stored before Report, which reads it for the relative velocity; a velocity set by a
            // handler on this body is therefore kept.
            b.velocity = v;
            Report(b, contacts);
            colliders.Clear();
            contacts.Clear();
        }
    }

    /// <summary>
    /// Boxes use their smallest extent, so (1, 0.25, 2) gives 0.25; other shapes use half the
    /// length of the extents vector. Both have a floor of 0.01.
    /// </summary>
    static float BallRadius(Collider c)
    {
        var s = PhysicsWorld.MakeShape(c);
        return c switch
        {
            SphereCollider or CapsuleCollider => s.Radius,
            BoxCollider => MathF.Max(0.01f, MathF.Min(s.Box.extents.X, MathF.Min(s.Box.extents.Y, s.Box.extents.Z))),
            _ => MathF.Max(0.01f, s.Box.extents.Length() * 0.5f),
        };
    }

    static void Report(Rigidbody b, List<ContactPoint> contacts)
    {
        if (!_touching.TryGetValue(b, out var before)) _touching[b] = before = new HashSet<Pair>();
        var now = _now;
        now.Clear();
        foreach (var cp in contacts) now.Add(new Pair(cp.thisCollider, cp.otherCollider));
        foreach (var cp in contacts)
        {
            var pair = new Pair(cp.thisCollider, cp.otherCollider);
            if (before.Contains(pair)) continue;
            before.Add(pair);
            // Two dynamic bodies find the same contact from both sides: it is reported once, by the first to find it.
            var otherBody = cp.otherCollider.attachedRigidbody;
            if (otherBody != null && otherBody != b && !otherBody.isKinematic && otherBody.isActiveAndEnabled)
            {
                var mirror = new Pair(cp.otherCollider, cp.thisCollider);
                if (!_touching.TryGetValue(otherBody, out var theirs)) _touching[otherBody] = theirs = new HashSet<Pair>();
                if (!theirs.Add(mirror)) continue;
            }
            var rel = b.velocity - (cp.otherCollider.attachedRigidbody?.velocity ?? Vector3.Zero);
            if (HasReceiver(b.gameObject, "OnCollisionEnter"))
                Send(b.gameObject, "OnCollisionEnter", new Collision { collider = cp.otherCollider, contacts = new[] { cp }, relativeVelocity = rel });
            // Checked again because the first handler may have destroyed the other collider.
            if (Object.IsAlive(cp.otherCollider) && cp.otherCollider.gameObject != b.gameObject && HasReceiver(cp.otherCollider.gameObject, "OnCollisionEnter"))
            {
                var mirrored = cp; mirrored.normal = -cp.normal; (mirrored.thisCollider, mirrored.otherCollider) = (cp.otherCollider, cp.thisCollider);
                Send(cp.otherCollider.gameObject, "OnCollisionEnter", new Collision { collider = cp.thisCollider, contacts = new[] { mirrored }, relativeVelocity = -rel });
            }
        }
        _gone.Clear();
        // Ended pairs are collected first, so the set is not changed while it is being enumerated.
        foreach (var p in before) if (!now.Contains(p)) _gone.Add(p);
        now.Clear();
        foreach (var gone in _gone)
        {
            before.Remove(gone);
            if (Object.IsAlive(b) && HasReceiver(b.gameObject, "OnCollisionExit")) Send(b.gameObject, "OnCollisionExit", new Collision { collider = gone.Other });
        }
        _gone.Clear();
    }

    /// <summary>The colliders of an active body's subtree, skipping inactive objects (as a body's own shape does).</summary>
    static void CollectColliders(GameObject go, List<Collider> into)
    {
        if (!go._activeSelf) return;
        foreach (var c in go._components) if (c is Collider col && !c._destroyed) into.Add(col);
        foreach (var ch in go.transform._children) CollectColliders(ch.gameObject, into);
    }

    /// <summary>Per behaviour type and message: the compiled call of its <c>message(Collision)</c> method, or null.</summary>
    static readonly Dictionary<(Type, string), Action<Behaviour, Collision>> _receivers = new();
    static Component[] _spare;

    static Action<Behaviour, Collision> Receiver(Type type, string message)
    {
        lock (_receivers)
        {
            if (_receivers.TryGetValue((type, message), out var call)) return call;
            var m = type.GetMethod(message, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, new[] { typeof(Collision) }, null);
            if (m != null) call = BoundCalls.WithArgument<Collision>(m);
            // A missing method is stored as null too, so reflection runs once per type and
            // message.
            _receivers[(type, message)] = call;
            return call;
        }
    }

    /// <summary>Whether an active behaviour of the object takes the message (so nothing is built for objects that do not).</summary>
    static bool HasReceiver(GameObject go, string message)
    {
        if (go == null || go.IsDestroyed || !go.activeInHierarchy) return false;
        foreach (var comp in go._components)
            if (comp is Behaviour b && !b._destroyed && b.enabled && Receiver(b.GetType(), message) != null) return true;
        return false;
    }

    /// <summary>Calls the named message with a <see cref="Collision"/> on every active behaviour of the object.</summary>
    internal static void Send(GameObject go, string message, Collision c)
    {
        if (go == null || go.IsDestroyed || !go.activeInHierarchy) return;
        // The components as they are now: a receiver may add or remove some.
        var comps = go._components;
        int n = comps.Count;
        var buf = _spare is { } sp && sp.Length >= n ? sp : new Component[Math.Max(n, 8)];
        // Taken out of the field while in use, so a handler that causes another Send gets its own
        // buffer instead of overwriting this one.
        _spare = null;
        comps.CopyTo(buf);
        for (int i = 0; i < n; i++)
        {
            var comp = buf[i] as Behaviour;
            buf[i] = null;
            // Tested at call time, since an earlier receiver in this loop may have destroyed or
            // disabled this one.
            if (comp == null || comp._destroyed || !comp.isActiveAndEnabled) continue;
            var call = Receiver(comp.GetType(), message);
            if (call == null) continue;
            // An exception is logged and swallowed here, so the remaining receivers and the rest
            // of the step still run.
            try { call(comp, c); }
            catch (Exception e) { Log.Error(message + " of " + comp.GetType().Name + " on " + go.Path + " threw: " + e); }
        }
        _spare = buf;
    }
}
