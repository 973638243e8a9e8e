using System.Numerics;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>
/// The walkable area of a scene as a grid of square cells with a ground height each. It is authored in the scene file's
/// "navigation" settings (<c>{ "min": [x, z], "max": [x, z], "cellSize": 0.5, "agentRadius": 0.35, "blocks": [[x0, z0, x1, z1], ...] }</c>,
/// every key optional) and filled from the scene's colliders: the top of ground colliders (<see cref="Collider.isGround"/>) is walkable ground;
/// other solid level colliders (<see cref="Collider.isLevel"/>) without a rigid body (walls, cover, props) that rise more than <see cref="StepHeight"/> above
/// the ground block the cells they cover, widened by the agent radius. Paths run cell to cell (no corner cutting) and are
/// then straightened.
/// </summary>
public sealed class NavGrid
{
    public const float StepHeight = 0.45f;
    /// <summary>Above 1 the search stays narrow (routes at most this factor longer before straightening).</summary>
    const float HeuristicWeight = 1.1f;
    public Vector2 Min { get; }
    public float CellSize { get; }
    public int Width { get; }
    public int Depth { get; }
    public float AgentRadius { get; }
    readonly bool[] _walk;
    readonly float[] _height;

    // A* scratch.
    int[] _gen, _parent;
    float[] _g;
    int _stamp;
    readonly PriorityQueue<int, float> _open = new();

    public NavGrid(Vector2 min, Vector2 max, float cellSize, float agentRadius)
    {
        if (!(cellSize > 0)) throw new ArgumentOutOfRangeException(nameof(cellSize));
        Min = min; CellSize = cellSize; AgentRadius = agentRadius;
        Width = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / cellSize));
        Depth = Math.Max(1, (int)MathF.Ceiling((max.Y - min.Y) / cellSize));
        _walk = new bool[Width * Depth];
        _height = new float[Width * Depth];
        _gen = new int[Width * Depth]; _parent = new int[Width * Depth]; _g = new float[Width * Depth];
    }

    public int CellCount => _walk.Length;
    public bool IsWalkable(int x, int z) => x >= 0 && z >= 0 && x < Width && z < Depth && _walk[z * Width + x];
    public float HeightAt(int x, int z) => _height[Math.Clamp(z, 0, Depth - 1) * Width + Math.Clamp(x, 0, Width - 1)];
    public void SetCell(int x, int z, bool walkable, float height) { _walk[z * Width + x] = walkable; _height[z * Width + x] = height; }

    public (int X, int Z) Cell(Vector3 p) => ((int)MathF.Floor((p.X - Min.X) / CellSize), (int)MathF.Floor((p.Z - Min.Y) / CellSize));
    public Vector3 CellCenter(int x, int z) => new(Min.X + (x + 0.5f) * CellSize, HeightAt(x, z), Min.Y + (z + 0.5f) * CellSize);

    /// <summary>Marks the cells whose centres lie in a rectangle (x0, z0)-(x1, z1) as blocked.</summary>
    public void BlockRect(float x0, float z0, float x1, float z1)
    {
        var (ax, az) = Cell(new Vector3(MathF.Min(x0, x1), 0, MathF.Min(z0, z1)));
        var (bx, bz) = Cell(new Vector3(MathF.Max(x0, x1), 0, MathF.Max(z0, z1)));
        for (int z = Math.Max(0, az); z <= Math.Min(Depth - 1, bz); z++)
            for (int x = Math.Max(0, ax); x <= Math.Min(Width - 1, bx); x++)
                _walk[z * Width + x] = false;
    }

    /// <summary>The nearest walkable point within <paramref name="maxDistance"/> (horizontally), or false.</summary>
    public bool Sample(Vector3 p, float maxDistance, out Vector3 result)
    {
        result = p;
        var (cx, cz) = Cell(p);
        int reach = (int)MathF.Ceiling(maxDistance / CellSize) + 1;
        float best = float.MaxValue; int bx = -1, bz = -1;
        for (int r = 0; r <= reach; r++)
        {
            for (int z = cz - r; z <= cz + r; z++)
                for (int x = cx - r; x <= cx + r; x++)
                {
                    if (Math.Abs(x - cx) != r && Math.Abs(z - cz) != r) continue;
                    if (!IsWalkable(x, z)) continue;
                    var c = CellCenter(x, z);
                    float d = r == 0 ? 0 : new Vector2(c.X - p.X, c.Z - p.Z).LengthSquared();
                    if (d < best) { best = d; bx = x; bz = z; }
                }
            if (bx >= 0 && r >= 1) break;
            if (bx >= 0 && r == 0) break;
        }
        if (bx < 0) return false;
        if (MathF.Sqrt(best) > maxDistance + CellSize * 0.71f) return false;
        result = bx == cx && bz == cz ? new Vector3(p.X, HeightAt(bx, bz), p.Z) : ClampIntoCell(p, bx, bz);
        return MathF.Abs(result.Y - p.Y) <= MathF.Max(2f, maxDistance);
    }

    Vector3 ClampIntoCell(Vector3 p, int x, int z)
    {
        float e = CellSize * 0.499f;
        var c = CellCenter(x, z);
        return new Vector3(Math.Clamp(p.X, c.X - e, c.X + e), c.Y, Math.Clamp(p.Z, c.Z - e, c.Z + e));
    }

    /// <summary>Ground height under a point (the nearest cell's height).</summary>
    public float GroundY(Vector3 p)
    {
        var (x, z) = Cell(p);
        return HeightAt(x, z);
    }

    /// <summary>Whether the straight segment stays on walkable cells (every cell it passes through).</summary>
    public bool LineWalkable(Vector3 a, Vector3 b)
    {
        float ax = (a.X - Min.X) / CellSize, az = (a.Z - Min.Y) / CellSize;
        float bx = (b.X - Min.X) / CellSize, bz = (b.Z - Min.Y) / CellSize;
        int x = (int)MathF.Floor(ax), z = (int)MathF.Floor(az);
        int ex = (int)MathF.Floor(bx), ez = (int)MathF.Floor(bz);
        if (!IsWalkable(x, z)) return false;
        float dx = bx - ax, dz = bz - az;
        int sx = dx > 0 ? 1 : dx < 0 ? -1 : 0, sz = dz > 0 ? 1 : dz < 0 ? -1 : 0;
        float tdx = sx != 0 ? MathF.Abs(1f / dx) : float.PositiveInfinity;
        float tdz = sz != 0 ? MathF.Abs(1f / dz) : float.PositiveInfinity;
        float tx = sx > 0 ? (x + 1 - ax) * tdx : sx < 0 ? (ax - x) * tdx : float.PositiveInfinity;
        float tz = sz > 0 ? (z + 1 - az) * tdz : sz < 0 ? (az - z) * tdz : float.PositiveInfinity;
        int guard = Math.Abs(ex - x) + Math.Abs(ez - z) + 2;
        while ((x != ex || z != ez) && guard-- > 0)
        {
            if (MathF.Abs(tx - tz) < 1e-6f)
            {
                // Through a corner: both side cells must be open (no squeezing between two blocks).
                if (!IsWalkable(x + sx, z) || !IsWalkable(x, z + sz)) return false;
                x += sx; z += sz; tx += tdx; tz += tdz;
            }
            else if (tx < tz) { x += sx; tx += tdx; }
            else { z += sz; tz += tdz; }
            if (!IsWalkable(x, z)) return false;
        }
        return true;
    }

    /// <summary>A path of corners from start to end, both already on the area; false when the end cannot be reached.</summary>
    public bool FindPath(Vector3 start, Vector3 end, List<Vector3> corners)
    {
        corners.Clear();
        var (sx, sz) = Cell(start);
        var (ex, ez) = Cell(end);
        if (!IsWalkable(sx, sz) || !IsWalkable(ex, ez)) return false;
        if (LineWalkable(start, end))
        {
            corners.Add(start); corners.Add(end);
            return true;
        }
        if (++_stamp == int.MaxValue) { Array.Clear(_gen); _stamp = 1; }
        int s = sz * Width + sx, goal = ez * Width + ex;
        _open.Clear();
        _gen[s] = _stamp; _g[s] = 0; _parent[s] = -1;
        _open.Enqueue(s, H(sx, sz, ex, ez));
        bool found = false;
        while (_open.TryDequeue(out int cur, out float f))
        {
            if (cur == goal) { found = true; break; }
            int cx = cur % Width, cz = cur / Width;
            float gc = _g[cur];
            if (f > gc + H(cx, cz, ex, ez) * HeuristicWeight + 1e-3f) continue; // stale entry
            // Jump-point search: only the directions that can matter, each followed to its next jump point.
            int pi = _parent[cur];
            int ndirs = Directions(cx, cz, pi < 0 ? int.MinValue : pi % Width, pi < 0 ? 0 : pi / Width, _dirs);
            for (int di = 0; di < ndirs; di++)
            {
                int dx = _dirs[di].X, dz = _dirs[di].Z;
                int jp = Jump(cx, cz, dx, dz, ex, ez);
                if (jp < 0) continue;
                int jx = jp % Width, jz = jp / Width;
                int adx = Math.Abs(jx - cx), adz = Math.Abs(jz - cz);
                float ng = gc + Math.Max(adx, adz) + 0.41421356f * Math.Min(adx, adz);
                if (_gen[jp] == _stamp && _g[jp] <= ng) continue;
                _gen[jp] = _stamp; _g[jp] = ng; _parent[jp] = cur;
                _open.Enqueue(jp, ng + H(jx, jz, ex, ez) * HeuristicWeight);
            }
        }
        if (!found) return false;
        // The jump points of the route are where it turns.
        var turns = _turns;
        turns.Clear();
        for (int c = _parent[goal]; c != -1 && _parent[c] != -1; c = _parent[c]) turns.Add(CellCenter(c % Width, c / Width));
        turns.Reverse();
        turns.Add(end);
        // Straighten: from each corner go on to the last turn still in straight view.
        corners.Add(start);
        var anchor = start;
        int k = 0;
        while (k < turns.Count)
        {
            int last = k;
            while (last + 1 < turns.Count && LineWalkable(anchor, turns[last + 1])) last++;
            if (last == k && !LineWalkable(anchor, turns[k]))
            {
                // Rounding left a turn out of view: keep it anyway (the cell route reaches it).
                corners.Add(turns[k]); anchor = turns[k]; k++;
                continue;
            }
            anchor = turns[last];
            corners.Add(anchor);
            k = last + 1;
        }
        if (corners[^1] != end) corners.Add(end);
        return true;
    }

    readonly (int X, int Z)[] _dirs = new (int, int)[8];
    readonly List<Vector3> _turns = new();

    /// <summary>The directions to search from a cell reached from its parent (all eight from the start), no corner cutting.</summary>
    int Directions(int x, int z, int px, int pz, (int X, int Z)[] dirs)
    {
        int n = 0;
        if (px == int.MinValue)
        {
            for (int dz = -1; dz <= 1; dz++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dz == 0) continue;
                    if (!IsWalkable(x + dx, z + dz)) continue;
                    if (dx != 0 && dz != 0 && (!IsWalkable(x + dx, z) || !IsWalkable(x, z + dz))) continue;
                    dirs[n++] = (dx, dz);
                }
            return n;
        }
        int sx = Math.Sign(x - px), sz = Math.Sign(z - pz);
        if (sx != 0 && sz != 0)
        {
            bool a = IsWalkable(x, z + sz), b = IsWalkable(x + sx, z);
            if (a) dirs[n++] = (0, sz);
            if (b) dirs[n++] = (sx, 0);
            if (a && b && IsWalkable(x + sx, z + sz)) dirs[n++] = (sx, sz);
        }
        else if (sx != 0)
        {
            bool next = IsWalkable(x + sx, z), up = IsWalkable(x, z + 1), down = IsWalkable(x, z - 1);
            if (next)
            {
                dirs[n++] = (sx, 0);
                if (up && IsWalkable(x + sx, z + 1)) dirs[n++] = (sx, 1);
                if (down && IsWalkable(x + sx, z - 1)) dirs[n++] = (sx, -1);
            }
            if (up) dirs[n++] = (0, 1);
            if (down) dirs[n++] = (0, -1);
        }
        else
        {
            bool next = IsWalkable(x, z + sz), right = IsWalkable(x + 1, z), left = IsWalkable(x - 1, z);
            if (next)
            {
                dirs[n++] = (0, sz);
                if (right && IsWalkable(x + 1, z + sz)) dirs[n++] = (1, sz);
                if (left && IsWalkable(x - 1, z + sz)) dirs[n++] = (-1, sz);
            }
            if (right) dirs[n++] = (1, 0);
            if (left) dirs[n++] = (-1, 0);
        }
        return n;
    }

    /// <summary>Follows a direction from a cell to the next jump point (the goal, a cell with a forced turn, or for a
    /// diagonal a cell from which a straight run finds one); -1 when the run hits a block or the edge.</summary>
    int Jump(int x, int z, int dx, int dz, int ex, int ez)
    {
        while (true)
        {
            x += dx; z += dz;
            if (!IsWalkable(x, z)) return -1;
            if (x == ex && z == ez) return z * Width + x;
            if (dx != 0 && dz != 0)
            {
                if (Jump(x, z, dx, 0, ex, ez) >= 0 || Jump(x, z, 0, dz, ex, ez) >= 0) return z * Width + x;
            }
            else if (dx != 0)
            {
                if ((IsWalkable(x, z - 1) && !IsWalkable(x - dx, z - 1)) || (IsWalkable(x, z + 1) && !IsWalkable(x - dx, z + 1))) return z * Width + x;
            }
            else
            {
                if ((IsWalkable(x - 1, z) && !IsWalkable(x - 1, z - dz)) || (IsWalkable(x + 1, z) && !IsWalkable(x + 1, z - dz))) return z * Width + x;
            }
            if (!IsWalkable(x + dx, z) || !IsWalkable(x, z + dz)) return -1;
        }
    }

    static float H(int x, int z, int ex, int ez)
    {
        int dx = Math.Abs(x - ex), dz = Math.Abs(z - ez);
        return Math.Max(dx, dz) + 0.41421356f * Math.Min(dx, dz);
    }

    // ---------- building from a scene ----------

    /// <summary>Builds the area of the running scene from its "navigation" settings and colliders.</summary>
    public static NavGrid BuildForScene()
    {
        JsonObject nav = SceneManager.CurrentSettings != null && SceneManager.CurrentSettings.TryGetValue("navigation", out var n) ? n as JsonObject : null;
        float cell = Get(nav, "cellSize", 0.5f);
        float radius = Get(nav, "agentRadius", 0.35f);
        var world = PhysicsWorld.Current;
        world.Sync();
        var grounds = new List<Shape>();
        var blocks = new List<Shape>();
        for (int i = 0; i < world.ColliderCount; i++)
        {
            var s = world.ShapeAt(i);
            if (s.C == null || s.C.isTrigger) continue;
            if (s.C.isGround) { grounds.Add(s); continue; }
            if (!s.C.isLevel) continue;
            var rb = s.C.attachedRigidbody;
            if (rb != null && !rb.isKinematic) continue;
            blocks.Add(s);
        }
        Vector2 min, max;
        bool given = nav != null && (nav["min"] != null || nav["max"] != null);
        var mn = given ? Numbers(nav["min"], 2) : null;
        var mx = given ? Numbers(nav["max"], 2) : null;
        if (given && (mn == null || mx == null || mx[0] <= mn[0] || mx[1] <= mn[1]))
        {
            Refuse("min", "min and max are [x, z] with max beyond min on both axes");
            given = false;
        }
        if (given)
        {
            min = new Vector2(mn[0], mn[1]);
            max = new Vector2(mx[0], mx[1]);
        }
        else if (grounds.Count > 0)
        {
            min = new Vector2(float.MaxValue); max = new Vector2(float.MinValue);
            foreach (var g in grounds) { min = Vector2.Min(min, new Vector2(g.Box.min.X, g.Box.min.Z)); max = Vector2.Max(max, new Vector2(g.Box.max.X, g.Box.max.Z)); }
        }
        else { min = new Vector2(-50, -50); max = new Vector2(50, 50); }
        var grid = new NavGrid(min, max, cell, radius);
        var up = Vector3.UnitY;
        var best = new float[grid.Width * grid.Depth];
        Array.Fill(best, grounds.Count == 0 ? 0f : float.NegativeInfinity);
        foreach (var g in grounds)
        {
            // Level boxes (the usual ground tiles): the top of the box is the height, no ray needed.
            bool flatBox = g.Kind == ShapeKind.Box && MathF.Abs(g.M.M21) < 1e-4f && MathF.Abs(g.M.M23) < 1e-4f;
            var (ax, az) = grid.Cell(g.Box.min);
            var (bx, bz) = grid.Cell(g.Box.max);
            for (int z = Math.Max(0, az); z <= Math.Min(grid.Depth - 1, bz); z++)
                for (int x = Math.Max(0, ax); x <= Math.Min(grid.Width - 1, bx); x++)
                {
                    var c = grid.CellCenter(x, z);
                    if (c.X < g.Box.min.X || c.X > g.Box.max.X || c.Z < g.Box.min.Z || c.Z > g.Box.max.Z) continue;
                    var top = new Vector3(c.X, g.Box.max.Y + 1, c.Z);
                    int i = z * grid.Width + x;
                    if (flatBox) best[i] = MathF.Max(best[i], g.Box.max.Y);
                    else if (g.Raycast(top, -up, g.Box.size.Y + 2, out float t, out _)) best[i] = MathF.Max(best[i], top.Y - t);
                }
        }
        for (int z = 0; z < grid.Depth; z++)
            for (int x = 0; x < grid.Width; x++)
            {
                float h = best[z * grid.Width + x];
                grid.SetCell(x, z, !float.IsNegativeInfinity(h), float.IsNegativeInfinity(h) ? 0 : h);
            }
        foreach (var b in blocks)
        {
            var (ax, az) = grid.Cell(b.Box.min - new Vector3(radius));
            var (bx, bz) = grid.Cell(b.Box.max + new Vector3(radius));
            for (int z = Math.Max(0, az); z <= Math.Min(grid.Depth - 1, bz); z++)
                for (int x = Math.Max(0, ax); x <= Math.Min(grid.Width - 1, bx); x++)
                {
                    if (!grid.IsWalkable(x, z)) continue;
                    float gy = grid.HeightAt(x, z);
                    if (b.Box.max.Y <= gy + StepHeight) continue;     // low kerbs and decals do not block
                    if (b.Box.min.Y > gy + 2.0f) continue;            // overhead beams do not block
                    var c = grid.CellCenter(x, z);
                    var probe = new Vector3(c.X, Math.Clamp(gy + 1f, b.Box.min.Y, b.Box.max.Y), c.Z);
                    var q = b.ClosestPoint(probe, out bool inside);
                    float dx = q.X - probe.X, dz = q.Z - probe.Z;
                    if (inside || dx * dx + dz * dz <= radius * radius) grid.SetCell(x, z, false, gy);
                }
        }
        if (nav?["blocks"] is JsonArray rects)
        {
            for (int i = 0; i < rects.Count; i++)
            {
                if (Numbers(rects[i], 4) is { } a) grid.BlockRect(a[0], a[1], a[2], a[3]);
                else Refuse("blocks[" + i + "]", "a block is [x0, z0, x1, z1]");
            }
        }
        else if (nav?["blocks"] != null) Refuse("blocks", "must be a list of [x0, z0, x1, z1]");
        return grid;
    }

    static float[] Numbers(JsonNode n, int count)
    {
        if (n is not JsonArray a || a.Count != count) return null;
        var r = new float[count];
        for (int i = 0; i < count; i++)
            if (a[i] is JsonValue v && v.TryGetValue<double>(out var d) && double.IsFinite(d)) r[i] = (float)d; else return null;
        return r;
    }

    /// <summary>Reports a bad "navigation" setting of the running scene; the area is built without it.</summary>
    static bool Refuse(string field, string message)
    {
        Log.Error(new ContentException("Scenes/" + SceneManager.ActiveSceneName, "navigation", field, message).Message);
        return true;
    }

    static float Get(JsonObject o, string key, float def)
        => o?[key] is JsonValue v && v.TryGetValue<double>(out var d) && d > 0 ? (float)d : def;
}
