/*
 * Takes a snapshot of a collider in world space and answers ray, overlap and nearest-point queries
 * against it. Make comes first: it fills the matrices, the world box and the fields its kind
 * needs, and later moves of the collider do not reach the snapshot. Raycast picks a test by kind;
 * boxes and meshes bring the ray into local space through Inv, while spheres and capsules are
 * tested in the world with P0, P1 and Radius. ClosestPoint works in the world throughout, and
 * OverlapsSphere is built on it. The static helpers keep no state and need their arguments in one
 * common space.
 */
using System.Numerics;

namespace Engine;

/// <summary>A collider's shape placed in the world: what queries test against.</summary>
internal struct Shape
{
    public Collider C;
    public ShapeKind Kind;
    public Bounds Box;
    public Matrix4x4 M, Inv;      // local (collider centre at the origin) to world, and back
    public Vector3 Half;          // box half extents in local units
    public Vector3 P0, P1;        // sphere centre (P0 = P1) or capsule segment in the world
    public float Radius;
    public Mesh Mesh;
    /// <summary>
    /// False when M has no inverse (a zero scale on one axis is enough) or a mesh collider has no
    /// vertices; Raycast then reports a miss. Spheres and capsules set it to true regardless,
    /// because their tests never read Inv.
    /// </summary>
    public bool Valid;

    public static Shape Make(Collider c)
    {
        var s = new Shape { C = c, Kind = c.Kind };
        var obj = c.transform.localToWorldMatrix;
        // Row vectors apply the left matrix first, so the centre offset is added in local space
        // and then scaled and rotated with the object.
        var m = Matrix4x4.CreateTranslation(c.center) * obj;
        s.M = m;
        s.Valid = Matrix4x4.Invert(m, out s.Inv);
        // The first three rows are the local unit axes as seen in the world, so their lengths are
        // the scales; the fourth row is the collider's centre.
        var ax = new Vector3(m.M11, m.M12, m.M13);
        var ay = new Vector3(m.M21, m.M22, m.M23);
        var az = new Vector3(m.M31, m.M32, m.M33);
        var o = new Vector3(m.M41, m.M42, m.M43);
        float sx = ax.Length(), sy = ay.Length(), sz = az.Length();
        switch (c)
        {
            case BoxCollider b:
            {
                s.Half = Vector3.Abs(b.size) * 0.5f;
                // Each world extent sums the absolute reach of the three scaled axes. A box with
                // half extents of 1 turned 45 degrees about Y reaches 0.707 + 0.707 = 1.414 along
                // X. Bounds takes a full size, hence the doubling.
                var e = Vector3.Abs(ax) * s.Half.X + Vector3.Abs(ay) * s.Half.Y + Vector3.Abs(az) * s.Half.Z;
                s.Box = new Bounds(o, e * 2);
                break;
            }
            case SphereCollider sp:
            {
                s.P0 = s.P1 = o;
                // The result stays a sphere under uneven scale by taking the largest axis: radius
                // 0.5 at scale (1, 2, 3) becomes 1.5.
                s.Radius = MathF.Abs(sp.radius) * MathF.Max(sx, MathF.Max(sy, sz));
                s.Box = new Bounds(o, new Vector3(s.Radius * 2));
                s.Valid = true;
                break;
            }
            case CapsuleCollider cap:
            {
                Vector3 axis; float along, across;
                // The chosen axis scales the height and the larger of the other two scales the
                // radius, so the cross-section stays round.
                switch (cap.direction)
                {
                    case 0: axis = ax; along = sx; across = MathF.Max(sy, sz); break;
                    case 2: axis = az; along = sz; across = MathF.Max(sx, sy); break;
                    default: axis = ay; along = sy; across = MathF.Max(sx, sz); break;
                }
                s.Radius = MathF.Abs(cap.radius) * across;
                // Height includes both caps, so the radius comes off each half: height 2 and
                // radius 0.5 leave 0.5 either side of the centre. A capsule shorter than its own
                // diameter clamps to 0 and acts as a sphere.
                float halfLen = MathF.Max(MathF.Abs(cap.height) * along * 0.5f - s.Radius, 0);
                var dir = Mathf.Normalized(axis);
                s.P0 = o - dir * halfLen; s.P1 = o + dir * halfLen;
                var mn = Vector3.Min(s.P0, s.P1) - new Vector3(s.Radius);
                var mx = Vector3.Max(s.P0, s.P1) + new Vector3(s.Radius);
                s.Box = Bounds.FromMinMax(mn, mx);
                s.Valid = true;
                break;
            }
            case MeshCollider mc:
            {
                s.Mesh = mc.sharedMesh;
                if (s.Mesh == null || s.Mesh.vertexCount == 0) { s.Valid = false; s.Box = new Bounds(o, Vector3.Zero); break; }
                var lb = s.Mesh.bounds;
                var e = Vector3.Abs(ax) * lb.extents.X + Vector3.Abs(ay) * lb.extents.Y + Vector3.Abs(az) * lb.extents.Z;
                // Mesh bounds need not be centred on the local origin, so their centre is
                // transformed too instead of using o.
                s.Box = new Bounds(Vector3.Transform(lb.center, m), e * 2);
                break;
            }
        }
        return s;
    }

    /// <summary>Nearest entry of a ray (unit direction) within max; false when it misses or starts inside.</summary>
    public bool Raycast(Vector3 o, Vector3 d, float max, out float t, out Vector3 n)
    {
        t = 0; n = default;
        if (!Valid) return false;
        switch (Kind)
        {
            case ShapeKind.Box: return RayBox(o, d, max, out t, out n);
            // A segment of no length makes RayCapsule skip its side test and leaves just the
            // sphere test.
            case ShapeKind.Sphere: return RayCapsule(o, d, max, P0, P0, Radius, out t, out n);
            case ShapeKind.Capsule: return RayCapsule(o, d, max, P0, P1, Radius, out t, out n);
            default: return RayMesh(o, d, max, out t, out n);
        }
    }

    bool RayBox(Vector3 o, Vector3 d, float max, out float t, out Vector3 n)
    {
        t = 0; n = default;
        var lo = Vector3.Transform(o, Inv);
        // The local direction is deliberately not normalised, so t still measures world distance.
        // At scale 2, a world gap of 10 is 5 local units covered at 0.5 per step, and t is still
        // 10.
        var ld = Vector3.TransformNormal(d, Inv);
        float tmin = float.NegativeInfinity, tmax = float.PositiveInfinity;
        int axis = -1; float sign = 0;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? lo.X : i == 1 ? lo.Y : lo.Z;
            float di = i == 0 ? ld.X : i == 1 ? ld.Y : ld.Z;
            float hi = i == 0 ? Half.X : i == 1 ? Half.Y : Half.Z;
            // The ray runs parallel to this pair of faces, so dividing would blow up; it can only
            // hit if it already lies between them.
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            float t1 = (-hi - oi) / di, t2 = (hi - oi) / di;
            float s = -1;
            // t1 must be the entry and t2 the exit. A ray moving in the negative direction enters
            // by the positive face, so the swap also flips the normal's sign.
            if (t1 > t2) { (t1, t2) = (t2, t1); s = 1; }
            // The box is entered when the last of the slabs is entered, so the largest t1 gives
            // both the distance and the face. With half extent 1, a start at x = -5 and direction
            // +X, t1 = 4, t2 = 6 and the normal is -X.
            if (t1 > tmin) { tmin = t1; axis = i; sign = s; }
            if (t2 < tmax) tmax = t2;
            if (tmin > tmax) return false;
        }
        // A negative tmin means the start is inside or the box lies behind; axis stays -1 if no
        // direction component was usable.
        if (axis < 0 || tmin < 0 || tmin > max) return false;
        t = tmin;
        var ln = axis == 0 ? new Vector3(sign, 0, 0) : axis == 1 ? new Vector3(0, sign, 0) : new Vector3(0, 0, sign);
        // The inverse transpose keeps the normal perpendicular to its face under uneven scale,
        // where M itself would tilt it.
        n = Mathf.Normalized(Vector3.TransformNormal(ln, Matrix4x4.Transpose(Inv)));
        if (Vector3.Dot(n, d) > 0) n = -n;
        return true;
    }

    /// <summary>
    /// rd must have unit length: the quadratics here and in RaySphere leave out its squared length.
    /// </summary>
    static bool RayCapsule(Vector3 ro, Vector3 rd, float max, Vector3 pa, Vector3 pb, float r, out float t, out Vector3 n)
    {
        t = 0; n = default;
        var q0 = ClosestOnSegment(pa, pb, ro);
        if (Vector3.DistanceSquared(q0, ro) <= r * r) return false; // starts inside
        var ba = pb - pa; var oa = ro - pa;
        float baba = Vector3.Dot(ba, ba), bard = Vector3.Dot(ba, rd), baoa = Vector3.Dot(ba, oa);
        float rdoa = Vector3.Dot(rd, oa), oaoa = Vector3.Dot(oa, oa);
        float best = float.PositiveInfinity;
        // This nears zero as the ray lines up with the capsule's axis; the side cannot be entered
        // first then, so the caps decide.
        float a = baba - bard * bard;
        if (baba > 1e-12f && a > 1e-9f)
        {
            // b is half the usual linear coefficient, which is why the discriminant has no factor
            // 4 and the root divides by a alone.
            float b = baba * rdoa - baoa * bard;
            float c = baba * oaoa - baoa * baoa - r * r * baba;
            float h = b * b - a * c;
            if (h >= 0)
            {
                float tt = (-b - MathF.Sqrt(h)) / a;
                // y is the hit's position along the axis multiplied by baba, so 0 to baba means
                // the hit is on the straight side and not beyond an end.
                float y = baoa + tt * bard;
                if (y > 0 && y < baba && tt >= 0) best = tt;
            }
        }
        if (float.IsPositiveInfinity(best))
        {
            // A miss is infinity, so Min picks the nearer cap that was really hit.
            best = MathF.Min(RaySphere(ro, rd, pa, r), RaySphere(ro, rd, pb, r));
        }
        if (float.IsPositiveInfinity(best) || best > max) return false;
        t = best;
        var p = ro + rd * t;
        n = Mathf.Normalized(p - ClosestOnSegment(pa, pb, p));
        return true;
    }

    static float RaySphere(Vector3 ro, Vector3 rd, Vector3 c, float r)
    {
        var oc = ro - c;
        float b = Vector3.Dot(oc, rd);
        float cc = Vector3.Dot(oc, oc) - r * r;
        float h = b * b - cc;
        if (h < 0) return float.PositiveInfinity;
        // The smaller root is the entry point; it is negative when the sphere is behind or the ray
        // starts inside it.
        float t = -b - MathF.Sqrt(h);
        return t >= 0 ? t : float.PositiveInfinity;
    }

    bool RayMesh(Vector3 o, Vector3 d, float max, out float t, out Vector3 n)
    {
        t = 0; n = default;
        var lo = Vector3.Transform(o, Inv);
        var ld = Vector3.TransformNormal(d, Inv);
        // Raycast has already checked Valid, which Make clears when there is no mesh to read.
        var v = Mesh.vertices; var tri = Mesh.triangles;
        // Starting at max lets the one comparison in the loop enforce both the range and the
        // nearest hit.
        float best = max; int bestTri = -1;
        // Cheap reject against the mesh's own box in local space.
        if (!RayHitsBox(lo, ld, Mesh.bounds.min, Mesh.bounds.max, max)) return false;
        for (int i = 0; i + 2 < tri.Length; i += 3)
        {
            var a = v[tri[i]]; var b = v[tri[i + 1]]; var c = v[tri[i + 2]];
            var e1 = b - a; var e2 = c - a;
            var p = Vector3.Cross(ld, e2);
            float det = Vector3.Dot(e1, p);
            // A near-zero determinant means the ray is parallel to the triangle or the triangle
            // has no area. The sign is ignored, so back faces count as hits.
            if (MathF.Abs(det) < 1e-12f) continue;
            float inv = 1f / det;
            var s = lo - a;
            // u and w are the hit's weights along e1 and e2; the point is in the triangle when
            // neither is negative and their sum is at most 1.
            float u = Vector3.Dot(s, p) * inv;
            if (u < 0 || u > 1) continue;
            var q = Vector3.Cross(s, e1);
            float w = Vector3.Dot(ld, q) * inv;
            if (w < 0 || u + w > 1) continue;
            float tt = Vector3.Dot(e2, q) * inv;
            if (tt >= 0 && tt <= best) { best = tt; bestTri = i; }
        }
        if (bestTri < 0) return false;
        t = best;
        var ta = v[tri[bestTri]]; var tb = v[tri[bestTri + 1]]; var tc = v[tri[bestTri + 2]];
        var ln = Vector3.Cross(tb - ta, tc - ta);
        n = Mathf.Normalized(Vector3.TransformNormal(ln, Matrix4x4.Transpose(Inv)));
        // Back faces can be hit, so the normal is turned to face against the ray.
        if (Vector3.Dot(n, d) > 0) n = -n;
        return true;
    }

    internal static bool RayHitsBox(Vector3 o, Vector3 d, Vector3 mn, Vector3 mx, float max)
    {
        // Starting at 0 makes a ray that begins inside the box count as a hit, unlike RayBox. d
        // may have any length; max counts in multiples of it.
        float tmin = 0, tmax = max;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z;
            float di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            float lo = i == 0 ? mn.X : i == 1 ? mn.Y : mn.Z;
            float hi = i == 0 ? mx.X : i == 1 ? mx.Y : mx.Z;
            if (MathF.Abs(di) < 1e-12f) { if (oi < lo || oi > hi) return false; continue; }
            float inv = 1f / di;
            float t1 = (lo - oi) * inv, t2 = (hi - oi) * inv;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > tmin) tmin = t1;
            if (t2 < tmax) tmax = t2;
            if (tmin > tmax) return false;
        }
        return true;
    }

    /// <summary>The point of the shape nearest to p; <paramref name="inside"/> when p lies within the volume.</summary>
    public Vector3 ClosestPoint(Vector3 p, out bool inside)
    {
        inside = false;
        switch (Kind)
        {
            case ShapeKind.Box:
            {
                var c = new Vector3(M.M41, M.M42, M.M43);
                var result = c;
                var dp = p - c;
                bool allIn = true;
                for (int i = 0; i < 3; i++)
                {
                    var axis = i == 0 ? new Vector3(M.M11, M.M12, M.M13) : i == 1 ? new Vector3(M.M21, M.M22, M.M23) : new Vector3(M.M31, M.M32, M.M33);
                    float len = axis.Length();
                    if (len < 1e-12f) continue;
                    var u = axis / len;
                    // Half is in local units and proj in world units, so the scale is applied
                    // here. With half extent 1 and scale 2, a point 5 along the axis is clamped to
                    // 2.
                    float h = (i == 0 ? Half.X : i == 1 ? Half.Y : Half.Z) * len;
                    float proj = Vector3.Dot(dp, u);
                    if (proj > h) { proj = h; allIn = false; }
                    else if (proj < -h) { proj = -h; allIn = false; }
                    result += u * proj;
                }
                inside = allIn;
                // An inside point is returned unchanged, not pushed to the surface, so its
                // distance to the result is zero.
                return allIn ? p : result;
            }
            case ShapeKind.Sphere:
            case ShapeKind.Capsule:
            {
                var q = ClosestOnSegment(P0, P1, p);
                var d = p - q;
                float dist = d.Length();
                if (dist <= Radius) { inside = true; return p; }
                // dist is greater than Radius here, and Radius is not negative, so the division
                // cannot be by zero.
                return q + d / dist * Radius;
            }
            default:
            {
                if (Mesh == null) return p;
                var v = Mesh.vertices; var tri = Mesh.triangles;
                float best = float.MaxValue; var bp = p;
                for (int i = 0; i + 2 < tri.Length; i += 3)
                {
                    // Vertices go to the world before measuring, since uneven scale would change
                    // which local point is nearest. A mesh is treated as a surface, so inside
                    // stays false.
                    var a = Vector3.Transform(v[tri[i]], M); var b = Vector3.Transform(v[tri[i + 1]], M); var c = Vector3.Transform(v[tri[i + 2]], M);
                    var q = ClosestOnTriangle(p, a, b, c);
                    float d2 = Vector3.DistanceSquared(p, q);
                    if (d2 < best) { best = d2; bp = q; }
                }
                return bp;
            }
        }
    }

    /// <summary>Whether the ball touches the shape.</summary>
    public bool OverlapsSphere(Vector3 c, float r)
    {
        // Without a mesh, ClosestPoint returns the ball's own centre, which would read as
        // touching, so that case must stop here. Boxes may pass because their branch uses M and
        // not Inv.
        if (!Valid && Kind != ShapeKind.Box) return false;
        var q = ClosestPoint(c, out bool inside);
        return inside || Vector3.DistanceSquared(q, c) <= r * r;
    }

    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        // Spheres rely on this: with P0 equal to P1 there is no direction to project on.
        if (len2 < 1e-12f) return a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>Closest points of two segments (for capsule against capsule).</summary>
    public static void ClosestSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1; var d2 = q2 - p2; var r = p1 - p2;
        float a = Vector3.Dot(d1, d1), e = Vector3.Dot(d2, d2), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= 1e-12f && e <= 1e-12f) { c1 = p1; c2 = p2; return; }
        if (a <= 1e-12f) { s = 0; t = Math.Clamp(f / e, 0, 1); }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= 1e-12f) { t = 0; s = Math.Clamp(-c / a, 0, 1); }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // Parallel segments have no single nearest pair, so s starts at 0 and t is worked
                // out from it.
                s = denom > 1e-12f ? Math.Clamp((b * f - c * e) / denom, 0, 1) : 0;
                t = (b * s + f) / e;
                // Clamping t moves the second point, so s must be solved again for that end. For
                // (0,0,0)-(4,0,0) against (6,1,0)-(6,3,0), t = -0.5 becomes 0, s clamps to 1, and
                // the points are (4,0,0) and (6,1,0).
                if (t < 0) { t = 0; s = Math.Clamp(-c / a, 0, 1); }
                else if (t > 1) { t = 1; s = Math.Clamp((b - c) / a, 0, 1); }
            }
        }
        c1 = p1 + d1 * s; c2 = p2 + d2 * t;
    }

    public static Vector3 ClosestOnTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        var ab = b - a; var ac = c - a; var ap = p - a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        // Corners, edges and face are tried in turn; p lies behind both edges leaving a, so a is
        // nearest.
        if (d1 <= 0 && d2 <= 0) return a;
        var bp = p - b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0 && d4 <= d3) return b;
        float vc = d1 * d4 - d3 * d2;
        // d1 and -d3 are in proportion to the distances from a and b along the edge. With a at the
        // origin, b = (4,0,0), c = (0,4,0) and p = (1,-2,0), this is 4 / 16, giving (1,0,0).
        if (vc <= 0 && d1 >= 0 && d3 <= 0) return a + ab * (d1 / (d1 - d3));
        var cp = p - c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0 && d5 <= d6) return c;
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0 && d2 >= 0 && d6 <= 0) return a + ac * (d2 / (d2 - d6));
        float va = d3 * d6 - d5 * d4;
        if (va <= 0 && d4 - d3 >= 0 && d5 - d6 >= 0) return b + (c - b) * ((d4 - d3) / ((d4 - d3) + (d5 - d6)));
        // With corners and edges ruled out, p projects onto the face; dividing by the sum makes
        // the three weights add up to 1.
        float denom = 1f / (va + vb + vc);
        return a + ab * (vb * denom) + ac * (vc * denom);
    }
}
