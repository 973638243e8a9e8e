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
    float[] _keys = new float[64];

    PhysicsWorld(Runtime rt)
    {
        rt.FrameStarted += MarkDirty;
        rt.FixedStepped += () => RigidbodySimulation.Step(this, Time.fixedDeltaTime);
    }

    public int ColliderCount => _colliders.Count;

    /// <summary>Bumped when a collider that can shape the walkable area (ground, walls, cover) comes or goes.</summary>
    public int LevelVersion { get; private set; }

    void NoteLevelChange(Collider c)
    {
        if (c.isTrigger || !c.isLevel) return;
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
        // The placed shapes follow the same move, so that no slot past the count keeps a collider that is gone (with
        // the objects it holds) until the next query; the next query places every shape again.
        if (last < _shapes.Length)
        {
            if (i < last) _shapes[i] = _shapes[last];
            _shapes[last] = default;
        }
        else if (i < _shapes.Length) _shapes[i] = default;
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
        // Sorted by centre along the axis through a key array (a comparer would allocate on every sort).
        if (_keys.Length < count) _keys = new float[Math.Max(count, _order.Length)];
        var keys = new Span<float>(_keys, 0, count);
        for (int i = 0; i < count; i++) keys[i] = Axis(_shapes[span[i]].Box.center, axis);
        keys.Sort(span);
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

    static bool Accept(in Shape s, int mask, bool triggers)
    {
        var c = s.C;
        if ((mask & (1 << c.gameObject.layer)) == 0) return false;
        if (c.isTrigger && !triggers) return false;
        return true;
    }

    // ---------- the one tree walk ----------

    /// <summary>What a walk asks of the tree: whether to open a node's box, and what to do with each shape in the
    /// leaves reached (false stops the walk).</summary>
    interface IVisitor
    {
        bool Enter(in Vector3 min, in Vector3 max);
        bool Visit(int shape);
    }

    // Kept between walks; a walk started while another runs takes a fresh one.
    int[] _spareStack = new int[4];

    /// <summary>Depth first over the tree. The stack grows with the tree, so no branch is ever left out.</summary>
    void Walk<TV>(ref TV v) where TV : struct, IVisitor
    {
        Sync();
        if (_nodeCount == 0) return;
        var stack = _spareStack ?? new int[4];
        _spareStack = null;
        int sp = 0;
        stack[sp++] = 0;
        while (sp > 0)
        {
            ref var nd = ref _nodes[stack[--sp]];
            if (!v.Enter(nd.Min, nd.Max)) continue;
            if (nd.Left < 0)
            {
                for (int k = nd.Start; k < nd.Start + nd.Count; k++)
                    if (!v.Visit(_order[k])) { sp = 0; break; }
            }
            else
            {
                if (sp + 2 > stack.Length) Array.Resize(ref stack, stack.Length * 2);
                stack[sp++] = nd.Right;
                stack[sp++] = nd.Left;
            }
        }
        _spareStack = stack;
    }

    static bool BoxesTouch(in Vector3 amn, in Vector3 amx, in Vector3 bmn, in Vector3 bmx)
        => !(amn.X > bmx.X || amx.X < bmn.X || amn.Y > bmx.Y || amx.Y < bmn.Y || amn.Z > bmx.Z || amx.Z < bmn.Z);

    struct NearestRay : IVisitor
    {
        public PhysicsWorld W; public Vector3 O, D, Inv; public float Best; public int Mask; public bool Triggers;
        public Transform SkipUnder; public int BestIdx; public Vector3 BestN;
        public bool Enter(in Vector3 min, in Vector3 max) => SlabTest(O, Inv, min, max, Best);
        public bool Visit(int si)
        {
            ref var s = ref W._shapes[si];
            if (!Accept(s, Mask, Triggers)) return true;
            if (SkipUnder != null && s.C.transform.IsChildOf(SkipUnder)) return true;
            if (s.Raycast(O, D, Best, out float t, out var n) && t <= Best) { Best = t; BestIdx = si; BestN = n; }
            return true;
        }
    }

    struct AllRay : IVisitor
    {
        public PhysicsWorld W; public Vector3 O, D, Inv; public float Max; public int Mask; public bool Triggers;
        public List<RaycastHit> List;
        public bool Enter(in Vector3 min, in Vector3 max) => SlabTest(O, Inv, min, max, Max);
        public bool Visit(int si)
        {
            ref var s = ref W._shapes[si];
            if (Accept(s, Mask, Triggers) && s.Raycast(O, D, Max, out float t, out var n)) List.Add(new RaycastHit(s.C, O + D * t, n, t));
            return true;
        }
    }

    struct Sphere : IVisitor
    {
        public PhysicsWorld W; public Vector3 C, Min, Max; public float R; public int Mask; public bool Triggers;
        public List<Collider> List; public Collider[] Array; public int Count; public bool StopAtFirst;
        public bool Enter(in Vector3 min, in Vector3 max) => BoxesTouch(min, max, Min, Max);
        public bool Visit(int si)
        {
            ref var s = ref W._shapes[si];
            if (!Accept(s, Mask, Triggers) || !s.OverlapsSphere(C, R)) return true;
            if (List != null) { List.Add(s.C); return true; }
            if (Array != null) Array[Count] = s.C;
            Count++;
            return !StopAtFirst && (Array == null || Count < Array.Length);
        }
    }

    struct Box : IVisitor
    {
        public PhysicsWorld W; public Vector3 Min, Max; public List<int> List;
        public bool Enter(in Vector3 min, in Vector3 max) => BoxesTouch(min, max, Min, Max);
        public bool Visit(int si)
        {
            ref var b = ref W._shapes[si].Box;
            if (BoxesTouch(b.min, b.max, Min, Max)) List.Add(si);
            return true;
        }
    }

    // ---------- queries ----------

    /// <summary>The nearest hit; colliders on <paramref name="skipUnder"/> or below it are passed through (a body's own).</summary>
    internal bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int mask, bool triggers, Transform skipUnder, out RaycastHit hit)
    {
        hit = default;
        var d = Mathf.Normalized(direction);
        if (d == Vector3.Zero || !(maxDistance > 0)) return false;
        var v = new NearestRay { W = this, O = origin, D = d, Inv = new Vector3(1f / d.X, 1f / d.Y, 1f / d.Z), Best = maxDistance, Mask = mask, Triggers = triggers, SkipUnder = skipUnder, BestIdx = -1 };
        Walk(ref v);
        if (v.BestIdx < 0) return false;
        hit = new RaycastHit(_shapes[v.BestIdx].C, origin + d * v.Best, v.BestN, v.Best);
        return true;
    }

    /// <summary>Every hit along the ray, into the list (unsorted).</summary>
    internal void RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int mask, bool triggers, List<RaycastHit> results)
    {
        var d = Mathf.Normalized(direction);
        if (d == Vector3.Zero || !(maxDistance > 0)) return;
        var v = new AllRay { W = this, O = origin, D = d, Inv = new Vector3(1f / d.X, 1f / d.Y, 1f / d.Z), Max = maxDistance, Mask = mask, Triggers = triggers, List = results };
        Walk(ref v);
    }

    /// <summary>Colliders touching the ball, into the list or into the array up to its length (or only counted, up to
    /// the first with <paramref name="firstOnly"/>); returns how many were found for the array or the count.</summary>
    internal int OverlapSphere(Vector3 c, float r, int mask, bool triggers, List<Collider> results, Collider[] array = null, bool firstOnly = false)
    {
        if (r < 0 || array is { Length: 0 }) return 0;
        var v = new Sphere { W = this, C = c, R = r, Min = c - new Vector3(r), Max = c + new Vector3(r), Mask = mask, Triggers = triggers, List = results, Array = array, StopAtFirst = firstOnly };
        Walk(ref v);
        return v.Count;
    }

    /// <summary>Shapes whose boxes touch the given box (for bodies and controllers).</summary>
    internal void QueryBox(Vector3 mn, Vector3 mx, List<int> results)
    {
        var v = new Box { W = this, Min = mn, Max = mx, List = results };
        Walk(ref v);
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
