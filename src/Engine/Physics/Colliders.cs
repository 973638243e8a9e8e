using System.Numerics;

namespace Engine;

/// <summary>
/// A solid (or trigger) volume of a scene object for ray casts, overlaps, rigid bodies and character controllers.
/// It counts only while enabled on an object active in the scene. The object's layer and tag are the hit's layer and tag.
/// Shape fields written at run time are picked up at the next frame or fixed step (or at once after <see cref="Physics.SyncTransforms"/>).
/// </summary>
public abstract class Collider : Behaviour, IContentCheck
{
    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 center;
    /// <summary>Hit by queries but never pushes bodies.</summary>
    public bool isTrigger;

    internal int _worldIndex = -1;
    internal long _shapeStamp = -1;

    /// <summary>The rigid body this collider moves with (on the object or a parent), or null.</summary>
    public Rigidbody attachedRigidbody => GetComponentInParent<Rigidbody>(true);

    /// <summary>Part of the level (ground, walls, cover) rather than an actor, a bullet or an effect: it shapes the
    /// walkable area. Its layer's declaration in the project settings decides.</summary>
    public bool isLevel => Layers.IsLevel(gameObject.layer);
    /// <summary>Blob shadows land on it (its layer's declaration decides).</summary>
    public bool catchesShadows => Layers.CatchesShadows(gameObject.layer);
    /// <summary>Walkable ground (its layer's declaration decides).</summary>
    public bool isGround => Layers.IsGround(gameObject.layer);

    protected internal override void OnEnable() => PhysicsWorld.Current.Add(this);
    protected internal override void OnDisable() => PhysicsWorld.Current.Remove(this);

    /// <summary>The world box around the shape as last seen by the physics world.</summary>
    public Bounds bounds
    {
        get
        {
            var s = PhysicsWorld.MakeShape(this);
            return s.Box;
        }
    }

    /// <summary>The point of the shape closest to <paramref name="position"/> (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 position) => PhysicsWorld.MakeShape(this).ClosestPoint(position, out _);

    /// <summary>Casts a ray against this collider alone.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        var s = PhysicsWorld.MakeShape(this);
        if (!s.Raycast(ray.origin, Mathf.Normalized(ray.direction), maxDistance, out float t, out var n)) return false;
        hit = new RaycastHit(this, ray.origin + Mathf.Normalized(ray.direction) * t, n, t);
        return true;
    }

    public virtual string CheckContent() => null;
    internal abstract ShapeKind Kind { get; }
}

/// <summary>A box of <see cref="size"/> around <see cref="Collider.center"/>, turned and scaled with the object.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 size = Vector3.One;
    internal override ShapeKind Kind => ShapeKind.Box;
    public override string CheckContent()
        => size.X < 0 || size.Y < 0 || size.Z < 0 ? "a box collider's size cannot be negative (" + size + ")" : null;
}

/// <summary>A ball; its radius grows with the largest scale of the object.</summary>
public sealed class SphereCollider : Collider
{
    public float radius = 0.5f;
    internal override ShapeKind Kind => ShapeKind.Sphere;
    public override string CheckContent() => radius < 0 ? "a sphere collider's radius cannot be negative (" + Num.G7(radius) + ")" : null;
}

/// <summary>A capsule along an axis of the object (0 = X, 1 = Y, 2 = Z); <see cref="height"/> is end to end.</summary>
public class CapsuleCollider : Collider
{
    public float radius = 0.5f;
    public float height = 2f;
    public int direction = 1;
    internal override ShapeKind Kind => ShapeKind.Capsule;
    public override string CheckContent()
    {
        if (radius < 0) return "a capsule's radius cannot be negative (" + Num.G7(radius) + ")";
        if (height < 0) return "a capsule's height cannot be negative (" + Num.G7(height) + ")";
        if (direction is < 0 or > 2) return "a capsule's direction is 0 (X), 1 (Y) or 2 (Z), not " + direction;
        return null;
    }
}

/// <summary>Static level geometry given by a triangle mesh (both faces count).</summary>
public sealed class MeshCollider : Collider
{
    public Mesh sharedMesh;
    internal override ShapeKind Kind => ShapeKind.Mesh;
}

internal enum ShapeKind { Box, Sphere, Capsule, Mesh }
