using System.Numerics;

namespace Engine;

[Flags]
public enum CollisionFlags { None = 0, Sides = 1, Above = 2, Below = 4 }

/// <summary>
/// An upright capsule moved by <see cref="Move"/>: it stops at solid colliders and slides along them. Ray casts see it
/// as a capsule (it is a collider). Other controllers and dynamic bodies do not push it.
/// </summary>
public sealed class CharacterController : CapsuleCollider
{
    public float slopeLimit = 45f;
    public float stepOffset = 0.3f;
    public float skinWidth = 0.01f;

    [NonSerializedField] public bool isGrounded;
    [NonSerializedField] public CollisionFlags collisionFlags;
    [NonSerializedField] public Vector3 velocity;

    static readonly List<int> _near = new();

    /// <summary>Moves by <paramref name="motion"/> (world units), resolving overlaps with the scene's solid colliders.</summary>
    public CollisionFlags Move(Vector3 motion)
    {
        var world = PhysicsWorld.Current;
        var tr = transform;
        var start = tr.position;
        collisionFlags = CollisionFlags.None;
        int mask = Physics.GetLayerCollisionMask(gameObject.layer);
        float cosSlope = MathF.Cos(slopeLimit * Mathf.Deg2Rad);

        // Long moves go in steps no longer than the radius so thin walls stop them.
        var shape0 = PhysicsWorld.MakeShape(this);
        float step = MathF.Max(shape0.Radius * 0.9f, 0.05f);
        int steps = Math.Clamp((int)MathF.Ceiling(motion.Length() / step), 1, 32);
        var delta = motion / steps;
        for (int s = 0; s < steps; s++)
        {
            tr.position += delta;
            world.MarkDirty();
            for (int iter = 0; iter < 4; iter++)
            {
                var shape = PhysicsWorld.MakeShape(this);
                _near.Clear();
                var r = new Vector3(shape.Radius + skinWidth);
                world.QueryBox(Vector3.Min(shape.P0, shape.P1) - r, Vector3.Max(shape.P0, shape.P1) + r, _near);
                bool moved = false;
                foreach (int si in _near)
                {
                    ref var other = ref world.ShapeAt(si);
                    var oc = other.C;
                    if (oc == this || oc.isTrigger || oc.transform.IsChildOf(tr)) continue;
                    if ((mask & (1 << oc.gameObject.layer)) == 0) continue;
                    if (!Penetration(ref other, shape, out var n, out float depth)) continue;
                    tr.position += n * (depth + 1e-4f);
                    shape.P0 += n * (depth + 1e-4f); shape.P1 += n * (depth + 1e-4f);
                    moved = true;
                    if (n.Y >= cosSlope) collisionFlags |= CollisionFlags.Below;
                    else if (n.Y <= -0.7f) collisionFlags |= CollisionFlags.Above;
                    else collisionFlags |= CollisionFlags.Sides;
                    // Remove the part of the remaining motion that runs into the surface (sliding).
                    float into = Vector3.Dot(delta, n);
                    if (into < 0) delta -= into * n;
                }
                if (!moved) break;
                world.MarkDirty();
            }
        }
        isGrounded = (collisionFlags & CollisionFlags.Below) != 0;
        velocity = Time.deltaTime > 0 ? (tr.position - start) / Time.deltaTime : Vector3.Zero;
        world.MarkDirty();
        return collisionFlags;
    }

    /// <summary>Moves horizontally at <paramref name="speed"/> metres per second with gravity pulling down.</summary>
    public bool SimpleMove(Vector3 speed)
    {
        speed.Y = 0;
        Move((speed + Physics.gravity) * Time.deltaTime);
        return isGrounded;
    }

    static bool Penetration(ref Shape other, in Shape me, out Vector3 normal, out float depth)
    {
        normal = default; depth = 0;
        Vector3 onMe, onOther;
        if (other.Kind is ShapeKind.Sphere or ShapeKind.Capsule)
        {
            Shape.ClosestSegmentSegment(me.P0, me.P1, other.P0, other.P1, out onMe, out onOther);
            var d = onMe - onOther;
            float dist = d.Length();
            float reach = me.Radius + other.Radius;
            if (dist >= reach) return false;
            normal = dist > 1e-6f ? d / dist : Vector3.UnitY;
            depth = reach - dist;
            return true;
        }
        // Boxes and meshes: alternate closest points between the capsule's core segment and the shape.
        onMe = (me.P0 + me.P1) * 0.5f;
        bool inside = false;
        onOther = other.ClosestPoint(onMe, out inside);
        for (int i = 0; i < 3; i++)
        {
            onMe = Shape.ClosestOnSegment(me.P0, me.P1, onOther);
            onOther = other.ClosestPoint(onMe, out inside);
        }
        if (inside)
        {
            if (other.Kind == ShapeKind.Box && other.Valid)
            {
                // The core is inside a box: out through its nearest face.
                var local = Vector3.Transform(onMe, other.Inv);
                float best = float.MaxValue; Vector3 axisN = Vector3.UnitY; float bestScale = 1;
                for (int i = 0; i < 3; i++)
                {
                    float h = i == 0 ? other.Half.X : i == 1 ? other.Half.Y : other.Half.Z;
                    float c = i == 0 ? local.X : i == 1 ? local.Y : local.Z;
                    var axis = i == 0 ? new Vector3(other.M.M11, other.M.M12, other.M.M13) : i == 1 ? new Vector3(other.M.M21, other.M.M22, other.M.M23) : new Vector3(other.M.M31, other.M.M32, other.M.M33);
                    float len = axis.Length();
                    float gap = (h - MathF.Abs(c)) * len;
                    if (gap < best) { best = gap; axisN = axis / MathF.Max(len, 1e-6f) * (c >= 0 ? 1 : -1); bestScale = len; }
                }
                normal = axisN;
                depth = best + me.Radius;
                return true;
            }
            // Other shapes: straight up.
            normal = Vector3.UnitY;
            depth = me.Radius;
            return true;
        }
        var dd = onMe - onOther;
        float dl = dd.Length();
        if (dl >= me.Radius) return false;
        normal = dl > 1e-6f ? dd / dl : Vector3.UnitY;
        depth = me.Radius - dl;
        return true;
    }
}
