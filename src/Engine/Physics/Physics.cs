using System.Numerics;

namespace Engine;

/// <summary>A half line: origin and direction.</summary>
public struct Ray
{
    public Vector3 origin;
    public Vector3 direction;
    public Ray(Vector3 origin, Vector3 direction) { this.origin = origin; this.direction = Mathf.Normalized(direction); }
    public Vector3 GetPoint(float distance) => origin + direction * distance;
    public override string ToString() => "Ray(" + origin + ", " + direction + ")";
}

/// <summary>One hit of a ray cast.</summary>
public struct RaycastHit
{
    public Collider collider;
    public Vector3 point;
    public Vector3 normal;
    public float distance;
    internal RaycastHit(Collider c, Vector3 p, Vector3 n, float d) { collider = c; point = p; normal = n; distance = d; }
    public Transform transform => collider?.transform;
    public GameObject gameObject => collider?.gameObject;
    public Rigidbody rigidbody => collider?.attachedRigidbody;
    public override string ToString() => collider == null ? "no hit" : "hit " + collider.gameObject.Path + " at " + point + " d=" + Num.G7(distance);
}

/// <summary>Whether a query sees trigger colliders.</summary>
public enum QueryTriggerInteraction { UseGlobal = 0, Ignore = 1, Collide = 2 }

/// <summary>
/// Queries against the colliders of the running scene, gravity and the layer collision matrix.
/// Ray casts return the nearest hit; colliders whose volume holds the ray's origin are not hit.
/// </summary>
public static class Physics
{
    public const int AllLayers = -1;
    /// <summary>Every layer but layer 2, the one the project settings keep for objects ray casts skip.</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);
    public static readonly Vector3 DefaultGravity = new(0, -9.81f, 0);

    static readonly WorldStatic<Vector3> _gravity = WorldStatic.Of(DefaultGravity);
    static readonly WorldStatic<bool> _queriesHitTriggers = WorldStatic.Of(true);
    // Every world starts from the rules the project settings declare.
    static readonly WorldStatic<uint[]> _ignoreByWorld = WorldStatic.Fresh(() => ProjectSettings.Current.IgnoredCollisions());
    static uint[] _ignore => _ignoreByWorld.Value;

    public static Vector3 gravity { get => _gravity.Value; set => _gravity.Value = value; }
    public static bool queriesHitTriggers { get => _queriesHitTriggers.Value; set => _queriesHitTriggers.Value = value; }

    /// <summary>Back to the defaults: normal gravity, the declared layer collision rules.</summary>
    public static void ResetSettings()
    {
        gravity = DefaultGravity;
        queriesHitTriggers = true;
        ProjectSettings.Current.IgnoredCollisions().CopyTo(_ignore, 0);
    }

    /// <summary>Rigid bodies and character controllers on these two layers pass through each other.</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        if (layer1 is < 0 or > 31 || layer2 is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layer1), "layers are 0 to 31");
        if (ignore) { _ignore[layer1] |= 1u << layer2; _ignore[layer2] |= 1u << layer1; }
        else { _ignore[layer1] &= ~(1u << layer2); _ignore[layer2] &= ~(1u << layer1); }
    }

    public static bool GetIgnoreLayerCollision(int layer1, int layer2)
        => layer1 is >= 0 and < 32 && layer2 is >= 0 and < 32 && (_ignore[layer1] & (1u << layer2)) != 0;

    /// <summary>The layers that bodies on <paramref name="layer"/> collide with.</summary>
    public static int GetLayerCollisionMask(int layer) => layer is >= 0 and < 32 ? (int)~_ignore[layer] : 0;

    static bool Triggers(QueryTriggerInteraction q) => q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && queriesHitTriggers);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>The nearest collider along the ray within <paramref name="maxDistance"/> on the layers of <paramref name="layerMask"/>.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => PhysicsWorld.Current.Raycast(origin, direction, maxDistance, layerMask, Triggers(queryTriggerInteraction), null, out hitInfo);

    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Raycast(ray.origin, ray.direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
        => Raycast(ray.origin, ray.direction, out _, maxDistance, layerMask);

    /// <summary>A ray from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hitInfo, int layerMask = DefaultRaycastLayers)
    {
        var d = end - start;
        float len = d.Length();
        if (len < 1e-6f) { hitInfo = default; return false; }
        return Raycast(start, d / len, out hitInfo, len, layerMask);
    }

    /// <summary>Every collider along the ray, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var list = new List<RaycastHit>();
        PhysicsWorld.Current.RaycastAll(origin, direction, maxDistance, layerMask, Triggers(queryTriggerInteraction), list);
        list.Sort((a, b) => a.distance.CompareTo(b.distance));
        return list.ToArray();
    }

    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
        => RaycastAll(ray.origin, ray.direction, maxDistance, layerMask);

    /// <summary>Every collider whose volume touches the ball (each collider once; two colliders on one object are two entries).</summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var list = new List<Collider>();
        PhysicsWorld.Current.OverlapSphere(position, radius, layerMask, Triggers(queryTriggerInteraction), list);
        return list.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> without allocating; returns how many were written.</summary>
    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        if (results == null) throw new ArgumentNullException(nameof(results));
        return PhysicsWorld.Current.OverlapSphere(position, radius, layerMask, Triggers(queryTriggerInteraction), null, results);
    }

    /// <summary>Whether any collider touches the ball (stops at the first; allocates nothing).</summary>
    public static bool CheckSphere(Vector3 position, float radius, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => PhysicsWorld.Current.OverlapSphere(position, radius, layerMask, Triggers(queryTriggerInteraction), null, null, firstOnly: true) > 0;

    /// <summary>Makes the queries see transform and shape changes made since the last frame or fixed step at once.</summary>
    public static void SyncTransforms() => PhysicsWorld.Current.MarkDirty();
}
