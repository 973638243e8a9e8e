using System.Numerics;

namespace Engine;

public struct NavMeshHit
{
    public Vector3 position;
    public float distance;
    public bool hit;
}

/// <summary>A route: corners from start to end.</summary>
public sealed class NavMeshPath
{
    internal readonly List<Vector3> _corners = new();
    public Vector3[] corners => _corners.ToArray();
    public bool complete { get; internal set; }
    public void ClearCorners() { _corners.Clear(); complete = false; }
}

/// <summary>Queries on the running scene's walkable area (built on first use after a scene load, or by <see cref="Rebuild"/>).</summary>
public static class NavMesh
{
    public const int AllAreas = -1;

    /// <summary>The area of the running scene.</summary>
    public static NavGrid Area => NavigationWorld.Current.Grid;

    /// <summary>Throws the area away; the next query builds it again from the scene (after blocks were added or removed).</summary>
    public static void Rebuild() => NavigationWorld.Current.Invalidate();

    /// <summary>Uses a hand-made area instead of one built from the scene.</summary>
    public static void SetArea(NavGrid grid) => NavigationWorld.Current.SetGrid(grid);

    public static bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance, int areaMask = AllAreas)
    {
        hit = default;
        if (!Area.Sample(sourcePosition, maxDistance, out var p)) return false;
        hit = new NavMeshHit { position = p, distance = Vector3.Distance(p, sourcePosition), hit = true };
        return true;
    }

    public static bool CalculatePath(Vector3 source, Vector3 target, int areaMask, NavMeshPath path)
    {
        path.ClearCorners();
        var g = Area;
        if (!g.Sample(source, 1f, out var s) || !g.Sample(target, 1f, out var t)) return false;
        path.complete = g.FindPath(s, t, path._corners);
        return path.complete;
    }
}

/// <summary>The agents and the area of one runtime; moves the agents after every frame's updates.</summary>
public sealed class NavigationWorld
{
    public static NavigationWorld Current => Runtime.Current.GetOrAddService(() => new NavigationWorld(Runtime.Current));
    readonly List<NavMeshAgent> _agents = new();
    NavGrid _grid;
    object _builtFor;
    bool _manual;
    int _builtVersion;
    int _builtFrame = -1;

    NavigationWorld(Runtime rt) { rt.Updated += Tick; }

    public NavGrid Grid
    {
        get
        {
            var physics = PhysicsWorld.Current;
            bool stale = _grid == null || (!_manual && (!ReferenceEquals(_builtFor, SceneManager.CurrentSettings)
                // Level geometry came or went (a level template was created, a block destroyed): build again, at most once a frame.
                || (_builtVersion != physics.LevelVersion && Time.frameCount != _builtFrame)));
            if (stale)
            {
                _grid = NavGrid.BuildForScene();
                _builtFor = SceneManager.CurrentSettings;
                _builtVersion = physics.LevelVersion;
                _builtFrame = Time.frameCount;
                _manual = false;
            }
            return _grid;
        }
    }

    internal void Invalidate() { _grid = null; _manual = false; }
    internal void SetGrid(NavGrid g) { _grid = g; _manual = true; }
    internal void Add(NavMeshAgent a) { if (!_agents.Contains(a)) _agents.Add(a); }
    internal void Remove(NavMeshAgent a) => _agents.Remove(a);
    NavMeshAgent[] _scratch = new NavMeshAgent[16];

    void Tick()
    {
        if (_agents.Count == 0) return;
        float dt = Time.deltaTime;
        // A snapshot: an agent's step may switch agents on or off.
        int n = _agents.Count;
        if (_scratch.Length < n) _scratch = new NavMeshAgent[Math.Max(n, _scratch.Length * 2)];
        _agents.CopyTo(_scratch);
        for (int i = 0; i < n; i++)
        {
            var a = _scratch[i];
            _scratch[i] = null;
            if (!a.IsDestroyed && a.isActiveAndEnabled) a.Step(dt);
        }
    }
}

/// <summary>
/// Moves its object over the walkable area toward a destination along a computed route, with a top speed, a turning
/// speed (degrees per second), an acceleration and a stopping distance. The route is computed at the next navigation
/// update after <see cref="SetDestination"/> (until then <see cref="pathPending"/> is true). On arrival the agent stands
/// exactly on the destination (or stops within the stopping distance) and <see cref="remainingDistance"/> is exactly 0.
/// Writing the object's position moves the agent there (its route is recomputed from the new place).
/// </summary>
public sealed class NavMeshAgent : Behaviour
{
    public float speed = 3.5f;
    public float angularSpeed = 120f;
    public float acceleration = 8f;
    public float stoppingDistance;
    public float radius = 0.35f;
    public float height = 2f;
    public float baseOffset;
    public bool autoBraking = true;
    public bool updatePosition = true;
    public bool updateRotation = true;

    readonly List<Vector3> _corners = new();
    int _next;
    Vector3 _destination;
    bool _hasDestination, _pending, _arrived, _stopped;
    float _remaining;
    Vector3 _velocity, _lastPos;
    bool _placed;

    public Vector3 destination { get => _destination; set => SetDestination(value); }
    public bool pathPending => _pending;
    public bool hasPath => _hasDestination && !_pending && !_arrived && _corners.Count > 0;
    public bool isStopped { get => _stopped; set { _stopped = value; if (value) _velocity = Vector3.Zero; } }
    public Vector3 velocity => _velocity;
    public Vector3 nextPosition => transform.position;
    public Vector3 steeringTarget => _next < _corners.Count ? _corners[_next] : transform.position;
    public Vector3[] pathCorners => _corners.ToArray();

    /// <summary>Along the route to the destination; infinity while none is known; exactly 0 once arrived.</summary>
    public float remainingDistance => _pending ? float.PositiveInfinity : _remaining;

    /// <summary>Standing on the walkable area.</summary>
    public bool isOnNavMesh
    {
        get
        {
            if (!isActiveAndEnabled) return false;
            var p = transform.position;
            return NavMesh.Area.Sample(p, radius + 0.5f, out var q) && MathF.Abs(q.Y + baseOffset - p.Y) < 1.5f;
        }
    }

    protected internal override void OnEnable()
    {
        NavigationWorld.Current.Add(this);
        _stopped = false;
        _lastPos = transform.position;
        _placed = true;
    }

    protected internal override void OnDisable()
    {
        NavigationWorld.Current.Remove(this);
        ResetPath();
    }

    /// <summary>Starts a route; refused (with a warning) when the agent is not active or not on the area.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!isActiveAndEnabled || !isOnNavMesh)
        {
            Log.Warning("\"SetDestination\" can only be called on an active agent that has been placed on a NavMesh: " + (gameObject?.Path ?? "?"));
            return false;
        }
        _destination = target;
        _hasDestination = true;
        _pending = true;
        _arrived = false;
        return true;
    }

    public void ResetPath()
    {
        _hasDestination = false; _pending = false; _arrived = false;
        _corners.Clear(); _next = 0; _remaining = 0; _velocity = Vector3.Zero;
    }

    /// <summary>Stops moving (the route is kept; <see cref="Resume"/> goes on).</summary>
    public void Stop() => isStopped = true;
    public void Resume() => isStopped = false;

    /// <summary>Moves the agent to a point of the area at once, dropping its route.</summary>
    public bool Warp(Vector3 position)
    {
        if (!NavMesh.Area.Sample(position, radius + 1f, out var p)) return false;
        ResetPath();
        transform.position = p + new Vector3(0, baseOffset, 0);
        _lastPos = transform.position;
        return true;
    }

    internal void Step(float dt)
    {
        var tr = transform;
        var pos = tr.position;
        if (_placed && Vector3.DistanceSquared(pos, _lastPos) > 1e-8f && _hasDestination)
        {
            // Someone wrote the position: carry on from there.
            _pending = true;
            _arrived = false;
        }
        _placed = true;
        if (_pending) ComputeRoute(pos);
        if (!_hasDestination || _arrived || _pending) { _lastPos = tr.position; return; }
        if (_stopped || dt <= 0) { _lastPos = tr.position; return; }

        float stopAt = MathF.Max(stoppingDistance, 0);
        // Past the last corner the walk is over, whatever rounding left in the summed distance.
        if (_remaining <= stopAt + 1e-4f || _next >= _corners.Count) { Arrive(tr); return; }
        var target = _corners[_next];
        var to = target - pos; to.Y = 0;
        float distCorner = to.Length();
        float desired = speed;
        if (autoBraking && acceleration > 0) desired = MathF.Min(desired, MathF.Sqrt(2 * acceleration * MathF.Max(_remaining - stopAt, 0)) + 0.05f);
        var dir = distCorner > 1e-5f ? to / distCorner : Vector3.Zero;
        var want = dir * desired;
        var dv = want - _velocity;
        float maxDv = acceleration * dt;
        _velocity = dv.Length() <= maxDv || acceleration <= 0 ? want : _velocity + Vector3.Normalize(dv) * maxDv;
        float stepLen = _velocity.Length() * dt;
        // Walk along the route, corner by corner, never past the end or the stopping point.
        float budget = MathF.Min(stepLen, MathF.Max(_remaining - stopAt, 0));
        var p = pos;
        while (budget > 0 && _next < _corners.Count)
        {
            var c = _corners[_next];
            var seg = new Vector3(c.X - p.X, 0, c.Z - p.Z);
            float l = seg.Length();
            if (l <= budget) { p = new Vector3(c.X, p.Y, c.Z); budget -= l; _remaining -= l; _next++; }
            else { p += seg / l * budget; _remaining -= budget; budget = 0; }
        }
        if (_remaining < 0 || _next >= _corners.Count) _remaining = 0;
        p.Y = NavMesh.Area.GroundY(p) + baseOffset;
        if (updatePosition) tr.position = p;
        if (updateRotation && _velocity.LengthSquared() > 1e-6f)
        {
            var look = Mathf.LookRotation(new Vector3(_velocity.X, 0, _velocity.Z));
            tr.rotation = Mathf.RotateTowards(tr.rotation, look, angularSpeed * dt);
        }
        if (_remaining <= stopAt + 1e-4f) Arrive(tr);
        _lastPos = tr.position;
    }

    void Arrive(Transform tr)
    {
        if (stoppingDistance <= 0 && updatePosition && _corners.Count > 0)
        {
            var end = _corners[^1];
            tr.position = new Vector3(end.X, end.Y + baseOffset, end.Z);
        }
        _arrived = true;
        _remaining = 0;
        _velocity = Vector3.Zero;
        _lastPos = tr.position;
    }

    void ComputeRoute(Vector3 pos)
    {
        _pending = false;
        _corners.Clear(); _next = 0;
        var area = NavMesh.Area;
        if (!area.Sample(pos, radius + 1f, out var start) || !area.Sample(_destination, 2f, out var end))
        {
            Log.Warning("No route for " + gameObject.Path + ": the destination is off the walkable area");
            _hasDestination = false; _remaining = 0;
            return;
        }
        if (!area.FindPath(start, end, _corners))
        {
            // Unreachable: stay where we are.
            _corners.Add(start);
            _corners.Add(start);
        }
        else if (new Vector2(end.X - _destination.X, end.Z - _destination.Z).Length() <= area.CellSize)
        {
            // A destination just beside the walkable cells (a cover point hard against its wall) is reached as it is.
            _corners[^1] = new Vector3(_destination.X, end.Y, _destination.Z);
        }
        _next = 1;
        _remaining = new Vector2(_corners[0].X - pos.X, _corners[0].Z - pos.Z).Length();
        for (int i = 1; i < _corners.Count; i++)
            _remaining += new Vector2(_corners[i].X - _corners[i - 1].X, _corners[i].Z - _corners[i - 1].Z).Length();
        if (_remaining <= MathF.Max(stoppingDistance, 0) + 1e-4f) Arrive(transform);
    }
}
