using System.Numerics;

namespace Engine;

/// <summary>
/// The colliders and bodies of one runtime. Shapes are placed in the world lazily: the first query after any transform
/// change (or at the first query of a frame or fixed step) recomputes them and refits a bounding-volume tree, so a query
/// costs about the logarithm of the number of colliders.
/// </summary>
public sealed class PhysicsWorld
{
    public static PhysicsWorld Current => Runtime.Current.GetOrAddService(() => new PhysicsWorld(Runtime.Current));

    readonly List<Collider> _colliders = new();
    Shape[] _shapes = new Shape[64];
    internal readonly List<Rigidbody> Bodies = new();
    bool _setChanged = true, _dirty = true;
    long _seenChange = -1;
    int _refits;

    // Tree: nodes in build order (parents before children). Leaves hold a range of _order.
    struct Node { public Vector3 Min, Max; public int Left, Right, Start, Count; }
    Node[] _nodes = new Node[128];
    int _nodeCount;
    int[] _order = new int[64];
    readonly int[] _stack = new int[128];

    PhysicsWorld(Runtime rt)
    {
        rt.FrameStarted += MarkDirty;
        rt.FixedStepped += () => RigidbodySimulation.Step(this, Time.fixedDeltaTime);
    }

    public int ColliderCount => _colliders.Count;

    /// <summary>Bumped when a collider that can shape the walkable area (ground, walls, cover) comes or goes.</summary>
    public int LevelVersion { get; private set; }

    static readonly int MovingLayers = LayerMask.GetMask("Player", "Enemy", "Hostage", "Merc", "Bullet", "Warhead", "WarheadPlayer", "WarheadEnemy", "Effect", "Preview", "UI", "Ignore Raycast");

    void NoteLevelChange(Collider c)
    {
        if (c.isTrigger || (MovingLayers & (1 << c.gameObject.layer)) != 0) return;
        var rb = c.attachedRigidbody;
        if (rb != null && !rb.isKinematic) return;
        LevelVersion++;
    }
    public int Refits => _refits;

    internal void MarkDirty() => _dirty = true;

    internal void Add(Collider c)
    {
        if (c._worldIndex >= 0) return;
        c._worldIndex = _colliders.Count;
        _colliders.Add(c);
        _setChanged = true;
        NoteLevelChange(c);
    }

    internal void Remove(Collider c)
    {
        int i = c._worldIndex;
        if (i < 0 || i >= _colliders.Count || _colliders[i] != c) return;
        int last = _colliders.Count - 1;
        _colliders[i] = _colliders[last];
        _colliders[i]._worldIndex = i;
        _colliders.RemoveAt(last);
        c._worldIndex = -1;
        _setChanged = true;
        NoteLevelChange(c);
    }

    internal static Shape MakeShape(Collider c) => Shape.Make(c);

    internal void Sync()
    {
        if (!_setChanged && !_dirty && _seenChange == Transform.ChangeCount) return;
        int n = _colliders.Count;
        if (_shapes.Length < n) _shapes = new Shape[Math.Max(n, _shapes.Length * 2)];
        // Only colliders whose transform (or a parent) moved are placed again, unless shape fields may have changed.
        bool all = _setChanged || _dirty;
        bool any = false;
        for (int i = 0; i < n; i++)
        {
            var c = _colliders[i];
            long stamp = c.transform.ChainStamp;
            if (!all && stamp == c._shapeStamp) continue;
            _shapes[i] = Shape.Make(c);
            c._shapeStamp = stamp;
            any = true;
        }
        if (_setChanged || _refits > 30) { Build(n); _refits = 0; }
        else if (any) { Refit(); _refits++; }
        _setChanged = false; _dirty = false;
        _seenChange = Transform.ChangeCount;
    }

    // ---------- tree ----------

    void Build(int n)
    {
        if (_order.Length < n) _order = new int[Math.Max(n, _order.Length * 2)];
        for (int i = 0; i < n; i++) _order[i] = i;
        _nodeCount = 0;
        if (_nodes.Length < 2 * n + 1) _nodes = new Node[2 * n + 16];
        if (n == 0) return;
        BuildNode(0, n);
    }

    int BuildNode(int start, int count)
    {
        int idx = _nodeCount++;
        var mn = new Vector3(float.MaxValue); var mx = new Vector3(float.MinValue);
        var cmn = new Vector3(float.MaxValue); var cmx = new Vector3(float.MinValue);
        for (int i = start; i < start + count; i++)
        {
            ref var b = ref _shapes[_order[i]].Box;
            mn = Vector3.Min(mn, b.min); mx = Vector3.Max(mx, b.max);
            cmn = Vector3.Min(cmn, b.center); cmx = Vector3.Max(cmx, b.center);
        }
        _nodes[idx].Min = mn; _nodes[idx].Max = mx;
        if (count <= 4)
        {
            _nodes[idx].Start = start; _nodes[idx].Count = count; _nodes[idx].Left = _nodes[idx].Right = -1;
            return idx;
        }
        var ext = cmx - cmn;
        int axis = ext.X >= ext.Y && ext.X >= ext.Z ? 0 : ext.Y >= ext.Z ? 1 : 2;
        var span = new Span<int>(_order, start, count);
        var shapes = _shapes;
        span.Sort((a, b) => Axis(shapes[a].Box.center, axis).CompareTo(Axis(shapes[b].Box.center, axis)));
        int half = count / 2;
        _nodes[idx].Count = 0;
        int l = BuildNode(start, half);
        int r = BuildNode(start + half, count - half);
        _nodes[idx].Left = l; _nodes[idx].Right = r;
        return idx;
    }

    static float Axis(Vector3 v, int a) => a == 0 ? v.X : a == 1 ? v.Y : v.Z;

    void Refit()
    {
        for (int i = _nodeCount - 1; i >= 0; i--)
        {
            ref var nd = ref _nodes[i];
            if (nd.Left < 0)
            {
                var mn = new Vector3(float.MaxValue); var mx = new Vector3(float.MinValue);
                for (int k = nd.Start; k < nd.Start + nd.Count; k++)
                {
                    ref var b = ref _shapes[_order[k]].Box;
                    mn = Vector3.Min(mn, b.min); mx = Vector3.Max(mx, b.max);
                }
                nd.Min = mn; nd.Max = mx;
            }
            else
            {
                nd.Min = Vector3.Min(_nodes[nd.Left].Min, _nodes[nd.Right].Min);
                nd.Max = Vector3.Max(_nodes[nd.Left].Max, _nodes[nd.Right].Max);
            }
        }
    }

    static bool Accept(in Shape s, int mask, bool triggers, Collider ignoreOwner)
    {
        var c = s.C;
        if ((mask & (1 << c.gameObject.layer)) == 0) return false;
        if (c.isTrigger && !triggers) return false;
        return true;
    }

    // ---------- queries ----------

    internal bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int mask, bool triggers, Func<Collider, bool> skip, out RaycastHit hit)
    {
        hit = default;
        var d = Mathf.Normalized(direction);
        if (d == Vector3.Zero || !(maxDistance > 0)) return false;
        Sync();
        if (_nodeCount == 0) return false;
        float best = maxDistance; int bestIdx = -1; Vector3 bestN = default;
        var inv = new Vector3(1f / d.X, 1f / d.Y, 1f / d.Z);
        int sp = 0;
        _stack[sp++] = 0;
        while (sp > 0)
        {
            ref var nd = ref _nodes[_stack[--sp]];
            if (!SlabTest(origin, inv, nd.Min, nd.Max, best)) continue;
            if (nd.Left < 0)
            {
                for (int k = nd.Start; k < nd.Start + nd.Count; k++)
                {
                    int si = _order[k];
                    ref var s = ref _shapes[si];
                    if (!Accept(s, mask, triggers, null)) continue;
                    if (skip != null && skip(s.C)) continue;
                    if (s.Raycast(origin, d, best, out float t, out var n) && t <= best)
                    {
                        best = t; bestIdx = si; bestN = n;
                    }
                }
            }
            else
            {
                if (sp + 2 > _stack.Length) continue;
                _stack[sp++] = nd.Right;
                _stack[sp++] = nd.Left;
            }
        }
        if (bestIdx < 0) return false;
        hit = new RaycastHit(_shapes[bestIdx].C, origin + d * best, bestN, best);
        return true;
    }

    internal void RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int mask, bool triggers, List<RaycastHit> results)
    {
        var d = Mathf.Normalized(direction);
        if (d == Vector3.Zero || !(maxDistance > 0)) return;
        Sync();
        if (_nodeCount == 0) return;
        var inv = new Vector3(1f / d.X, 1f / d.Y, 1f / d.Z);
        int sp = 0;
        _stack[sp++] = 0;
        while (sp > 0)
        {
            ref var nd = ref _nodes[_stack[--sp]];
            if (!SlabTest(origin, inv, nd.Min, nd.Max, maxDistance)) continue;
            if (nd.Left < 0)
            {
                for (int k = nd.Start; k < nd.Start + nd.Count; k++)
                {
                    ref var s = ref _shapes[_order[k]];
                    if (!Accept(s, mask, triggers, null)) continue;
                    if (s.Raycast(origin, d, maxDistance, out float t, out var n))
                        results.Add(new RaycastHit(s.C, origin + d * t, n, t));
                }
            }
            else { _stack[sp++] = nd.Right; _stack[sp++] = nd.Left; }
        }
    }

    internal void OverlapSphere(Vector3 c, float r, int mask, bool triggers, List<Collider> results)
    {
        Sync();
        if (_nodeCount == 0 || r < 0) return;
        var mn = c - new Vector3(r); var mx = c + new Vector3(r);
        int sp = 0;
        _stack[sp++] = 0;
        while (sp > 0)
        {
            ref var nd = ref _nodes[_stack[--sp]];
            if (nd.Min.X > mx.X || nd.Max.X < mn.X || nd.Min.Y > mx.Y || nd.Max.Y < mn.Y || nd.Min.Z > mx.Z || nd.Max.Z < mn.Z) continue;
            if (nd.Left < 0)
            {
                for (int k = nd.Start; k < nd.Start + nd.Count; k++)
                {
                    ref var s = ref _shapes[_order[k]];
                    if (!Accept(s, mask, triggers, null)) continue;
                    if (s.OverlapsSphere(c, r)) results.Add(s.C);
                }
            }
            else { _stack[sp++] = nd.Right; _stack[sp++] = nd.Left; }
        }
    }

    /// <summary>Shapes whose boxes touch the given box (for bodies and controllers).</summary>
    internal void QueryBox(Vector3 mn, Vector3 mx, List<int> results)
    {
        Sync();
        if (_nodeCount == 0) return;
        int sp = 0;
        _stack[sp++] = 0;
        while (sp > 0)
        {
            ref var nd = ref _nodes[_stack[--sp]];
            if (nd.Min.X > mx.X || nd.Max.X < mn.X || nd.Min.Y > mx.Y || nd.Max.Y < mn.Y || nd.Min.Z > mx.Z || nd.Max.Z < mn.Z) continue;
            if (nd.Left < 0)
            {
                for (int k = nd.Start; k < nd.Start + nd.Count; k++)
                {
                    int si = _order[k];
                    var b = _shapes[si].Box;
                    if (b.min.X > mx.X || b.max.X < mn.X || b.min.Y > mx.Y || b.max.Y < mn.Y || b.min.Z > mx.Z || b.max.Z < mn.Z) continue;
                    results.Add(si);
                }
            }
            else { _stack[sp++] = nd.Right; _stack[sp++] = nd.Left; }
        }
    }

    internal ref Shape ShapeAt(int i) => ref _shapes[i];

    static bool SlabTest(Vector3 o, Vector3 inv, Vector3 mn, Vector3 mx, float max)
    {
        float t1 = (mn.X - o.X) * inv.X, t2 = (mx.X - o.X) * inv.X;
        float tmin = MathF.Min(t1, t2), tmax = MathF.Max(t1, t2);
        t1 = (mn.Y - o.Y) * inv.Y; t2 = (mx.Y - o.Y) * inv.Y;
        tmin = MathF.Max(tmin, MathF.Min(t1, t2)); tmax = MathF.Min(tmax, MathF.Max(t1, t2));
        t1 = (mn.Z - o.Z) * inv.Z; t2 = (mx.Z - o.Z) * inv.Z;
        tmin = MathF.Max(tmin, MathF.Min(t1, t2)); tmax = MathF.Min(tmax, MathF.Max(t1, t2));
        // NaN (axis-parallel ray on a slab face) counts as a hit so nothing is lost.
        if (float.IsNaN(tmin) || float.IsNaN(tmax)) return true;
        return tmax >= MathF.Max(tmin, 0) && tmin <= max;
    }
}
