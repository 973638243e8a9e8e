/*
 * Checks walking agents, the grid they are routed on and the way the walkable area is built from
 * level colliders. A typical test creates a host, places ground and walls, adds an agent, calls
 * SetDestination and runs frames until remainingDistance is exactly zero. Geometry must exist
 * before the agent that stands on it. Courtyard and Agent supply the common setup, and Agent also
 * serves the long-walk test in another class. NavMesh.Area is static and is built when it is
 * needed, so tests reach it through whatever colliders the current host holds.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Navigation;

public class NavigationTests
{
    /// <summary>A 40 x 40 ground with a wall across the middle (x -6..6 at z = 0) that agents must walk around.</summary>
    static void Courtyard()
    {
        var ground = new GameObject("Ground") { layer = Layers.NameToLayer("GroundLayer") };
        // Centre at -0.5 with a height of 1 puts the top face at y = 0, the height at which agents
        // and goals are placed.
        ground.transform.position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().size = new Vector3(40, 1, 40);
        var wall = new GameObject("Wall");
        wall.transform.position = new Vector3(0, 1, 0);
        wall.AddComponent<BoxCollider>().size = new Vector3(12, 2, 1);
    }

    internal static NavMeshAgent Agent(Vector3 at, float speed = 4.5f)
    {
        var go = new GameObject("Walker") { layer = Layers.NameToLayer("Enemy") };
        go.transform.position = at;
        var a = go.AddComponent<NavMeshAgent>();
        // At 1000 the full 4.5 m/s is reached in 0.0045 s, well within one 0.02 s frame, so tests
        // can work out distance as speed times time.
        a.speed = speed; a.acceleration = 1000; a.angularSpeed = 1000;
        return a;
    }

    [Fact]
    public void An_agent_walks_around_a_block_and_arrives_with_remaining_distance_exactly_zero()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        Courtyard();
        var agent = Agent(new Vector3(0, 0, -5));
        var goal = new Vector3(0, 0, 5);
        Assert.True(agent.SetDestination(goal));
        // SetDestination only accepts the goal. The route is worked out during the next frame, so
        // remainingDistance is not read before then.
        Assert.True(agent.pathPending);
        host.RunFrame();
        Assert.False(agent.pathPending);
        // The straight line is 10 m. Round the wall's end at x = 6 it is about 7.5 + 1 + 7.5 = 16
        // m, so 12 tells the two apart.
        Assert.True(agent.remainingDistance > 12f, "the route goes round the wall: " + agent.remainingDistance);
        float minAbsX = float.MaxValue, maxAbsX = 0;
        // The condition also samples the walk. A step is 4.5 * 0.02 = 0.09 m, so the 1 m deep band
        // around the wall is sampled about eleven times on the way past.
        int frames = host.RunUntil(() =>
        {
            var p = agent.transform.position;
            if (MathF.Abs(p.Z) < 0.5f) { minAbsX = MathF.Min(minAbsX, MathF.Abs(p.X)); maxAbsX = MathF.Max(maxAbsX, MathF.Abs(p.X)); }
            return agent.remainingDistance == 0f;
        }, 600);
        Assert.True(minAbsX > 6f, "passed the wall's end, not through it: " + minAbsX);
        // Fails if the 600 frames ran out first. Equality is exact on purpose: callers compare
        // remainingDistance with 0, so arrival must leave no rounding rest, in distance or in
        // position.
        Assert.Equal(0f, agent.remainingDistance);
        Assert.Equal(goal, agent.transform.position);
        Assert.InRange(frames, 100, 400); // about 17 m at 4.5 m/s = 190 steps
        host.RunFrames(5);
        Assert.Equal(goal, agent.transform.position);
    }

    [Fact]
    public void Speeds_and_stopping_distance_shape_the_walk()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        Courtyard();
        // Both lanes, x = -10 and x = 10, lie clear of the wall at -6..6, so each walk is a
        // straight 6 m.
        var fast = Agent(new Vector3(-10, 0, -10), speed: 6);
        var slow = Agent(new Vector3(10, 0, -10), speed: 2);
        slow.stoppingDistance = 1f;
        fast.SetDestination(new Vector3(-10, 0, -4));
        slow.SetDestination(new Vector3(10, 0, -4));
        // One frame for the route plus 50 * 0.02 s of walking: the fast agent covers 6 m and
        // arrives, the slow one 2 m, from -10 to -8.
        host.RunFrames(51); // 1 s of walking after the route is computed
        Assert.Equal(-4f, fast.transform.position.Z, 2);
        Assert.Equal(0f, fast.remainingDistance);
        Assert.Equal(-8f, slow.transform.position.Z, 1);
        host.RunFrames(200);
        // Halted 1 m short of -4 by its stoppingDistance. remainingDistance still reads 0, so zero
        // means the walk is over, not that the agent stands on the goal.
        Assert.Equal(-5f, slow.transform.position.Z, 2);
        Assert.Equal(0f, slow.remainingDistance);
    }

    [Fact]
    public void Destinations_are_refused_for_inactive_agents_and_agents_off_the_area()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        Courtyard();
        using var log = new LogCapture();
        // The ground ends at 20 m from the origin, so this agent has no area under it.
        var off = Agent(new Vector3(100, 0, 100));
        Assert.False(off.isOnNavMesh);
        Assert.False(off.SetDestination(Vector3.Zero));
        // On the ground and clear of the wall, so being inactive is the only ground for refusal.
        var idle = Agent(new Vector3(5, 0, 5));
        idle.gameObject.SetActive(false);
        Assert.False(idle.SetDestination(Vector3.Zero));
        // Each refused call returns false and logs one warning that names SetDestination.
        Assert.Equal(2, log.Warnings.Count(w => w.Contains("SetDestination")));
    }

    [Fact]
    public void Writing_the_position_moves_the_agent_and_its_route_starts_there()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        Courtyard();
        var agent = Agent(new Vector3(-10, 0, -10));
        agent.SetDestination(new Vector3(-10, 0, -2));
        host.RunFrames(10);
        // Ten frames at 4.5 m/s cover at most 0.9 m, so the agent is still near z = -9 when it is
        // moved.
        agent.transform.position = new Vector3(-10, 0, -3);
        // 0.4 s allows 1.8 m: enough for the 1 m from z = -3, far too little from the old place.
        // Arriving proves that the route starts at the written position.
        host.RunFrames(20);
        Assert.Equal(new Vector3(-10, 0, -2), agent.transform.position);
        Assert.Equal(0f, agent.remainingDistance);
        // Stop halts the walk; the agent keeps its route.
        agent.SetDestination(new Vector3(-10, 0, -8));
        // The first frame finds the route and the second sets the agent moving, so Stop interrupts
        // a real walk.
        host.RunFrames(2);
        agent.Stop();
        var held = agent.transform.position;
        host.RunFrames(10);
        Assert.Equal(held, agent.transform.position);
        Assert.True(agent.remainingDistance > 0);
    }

    [Fact]
    public void Paths_avoid_blocks_and_report_unreachable_goals()
    {
        using var host = new HeadlessHost();
        var grid = new NavGrid(new Vector2(-10, -10), new Vector2(10, 10), 0.5f, 0.3f);
        // Cells are opened first and blocked afterwards. The other order would open the wall
        // again.
        for (int z = 0; z < grid.Depth; z++) for (int x = 0; x < grid.Width; x++) grid.SetCell(x, z, true, 0);
        grid.BlockRect(-10, -0.5f, 6, 0.5f);  // a wall with a gap on the right
        var corners = new List<Vector3>();
        Assert.True(grid.FindPath(new Vector3(-5, 0, -5), new Vector3(-5, 0, 5), corners));
        // The wall covers x from -10 to 6, so a route between two points at x = -5 has to bend
        // beyond 6.
        Assert.Contains(corners, c => c.X > 6);
        for (int i = 1; i < corners.Count; i++) Assert.True(grid.LineWalkable(corners[i - 1], corners[i]));
        // Starts at 5, overlapping the first block by 1 m, so no gap is left between them.
        grid.BlockRect(5, -0.5f, 10, 0.5f);   // now closed
        Assert.False(grid.FindPath(new Vector3(-5, 0, -5), new Vector3(-5, 0, 5), corners));
    }
}

public class NavigationRebuildTests
{
    [Fact]
    public void The_area_is_built_again_when_level_geometry_arrives_after_the_first_query()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var ground = new GameObject("Ground") { layer = Layers.NameToLayer("GroundLayer") };
        ground.transform.position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().size = new Vector3(40, 1, 40);
        // This query builds the area from the ground alone, so the wall below arrives too late for
        // it.
        Assert.True(NavMesh.Area.LineWalkable(new Vector3(0, 0, -5), new Vector3(0, 0, 5)));
        // A level template creates a wall later (its role on the Enemy layer does not count as level geometry).
        var wall = new GameObject("Wall");
        wall.transform.position = new Vector3(0, 1, 0);
        wall.AddComponent<BoxCollider>().size = new Vector3(12, 2, 1);
        // The new wall is taken up as frames run, so one frame passes before the area is asked
        // again.
        host.RunFrame();
        Assert.False(NavMesh.Area.LineWalkable(new Vector3(0, 0, -5), new Vector3(0, 0, 5)));
        var built = NavMesh.Area;
        var enemy = new GameObject("Enemy") { layer = Layers.NameToLayer("Enemy") };
        enemy.AddComponent<CapsuleCollider>();
        host.RunFrames(11);
        // Same instance after 1.1 s: a collider on the Enemy layer must not trigger a rebuild.
        Assert.Same(built, NavMesh.Area);
    }
}

public class NavigationCoverPointTests
{
    [Fact]
    public void A_cover_point_hard_against_its_wall_is_reached_exactly()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var ground = new GameObject("Ground") { layer = Layers.NameToLayer("GroundLayer") };
        ground.transform.position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().size = new Vector3(30, 1, 30);
        var cover = new GameObject("Sandbags");
        cover.transform.position = new Vector3(0, 0.5f, 2);
        cover.AddComponent<BoxCollider>().size = new Vector3(3, 1, 0.5f);   // back face at z = 1.75
        var go = new GameObject("Player") { layer = Layers.NameToLayer("Player") };
        go.transform.position = new Vector3(0, 0, -6);
        var agent = go.AddComponent<NavMeshAgent>();
        agent.speed = 5; agent.acceleration = 1000;
        var point = new Vector3(0.2f, 0, 1.5f); // 0.25 m behind the sandbags: inside the widened block
        Assert.True(agent.SetDestination(point));
        // The walk is about 7.5 m at 5 m/s, some 75 frames. If all 300 run out, the position check
        // below fails.
        host.RunUntil(() => agent.remainingDistance == 0f, 300);
        Assert.Equal(point, go.transform.position);
    }
}

public class NavigationSettingsTests
{
    [Fact]
    public void Bad_navigation_settings_of_a_scene_are_reported_and_the_area_is_still_built()
    {
        using var host = new HeadlessHost();
        const string scene = """
        { "scene": "Test_BadNav",
          "settings": { "navigation": { "min": [0], "max": "far", "blocks": [[1, 2, 3], [-2, -2, 2, 2]] } },
          "objects": [ { "name": "Ground", "layer": "GroundLayer", "position": [0, -0.5, 0],
                         "components": [ { "type": "BoxCollider", "fields": { "size": [20, 1, 20] } } ] } ] }
        """;
        Resources.SetTextOverride("Scenes/Test_BadNav", scene);
        try
        {
            Assert.True(SceneManager.LoadSceneImmediate("Test_BadNav"));
            // Opened after the scene has loaded, so it counts just what building the area reports
            // on the next line.
            using var log = new LogCapture();
            var area = NavMesh.Area;
            // Malformed are min with one number, max as text and blocks[0] with three numbers. Two
            // errors are expected for them, and the build carries on.
            Assert.Equal(2, log.Errors.Count());
            Assert.All(log.Errors, e => Assert.Contains("Scenes/Test_BadNav", e));
            Assert.Contains(log.Errors, e => e.Contains("blocks[0]"));
            Assert.True(area.Sample(new Vector3(8, 0, 8), 0.5f, out _));            // the ground gives the extent
            // The valid block spans -2..2 on both axes, so there is no free spot within 0.1 of the
            // origin.
            Assert.False(area.Sample(Vector3.Zero, 0.1f, out _));                    // the good block still blocks
        }
        finally { Resources.SetTextOverride("Scenes/Test_BadNav", null); SceneManager.ClearCache(); }
    }
}

public class NavigationLongWalkTests
{
    [Fact]
    public void Many_long_walks_across_a_large_area_all_arrive_without_a_fault()
    {
        // Long routes sum many segment lengths: rounding must never leave an agent stuck past its last corner.
        using var host = new HeadlessHost(frameTime: 1f / 60f);
        var ground = new GameObject("Ground") { layer = Layers.NameToLayer("GroundLayer") };
        ground.transform.position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().size = new Vector3(200, 1, 200);
        for (int i = 0; i < 10; i++)
        {
            var w = new GameObject("Wall" + i);
            // Walls stand 17 m apart from x = -80 to 73. Their centres alternate between z = -10
            // and 10, so the 30 m lengths overlap and routes have to weave.
            w.transform.position = new Vector3(-80 + i * 17, 1, (i % 2) * 20 - 10);
            w.AddComponent<BoxCollider>().size = new Vector3(3, 2, 30);
        }
        // Scattered points from a fixed low-discrepancy sequence.
        static float Frac(float x) => x - MathF.Floor(x);
        // Maps index k to a point within -90..90 on both axes, 10 m inside the ground's edge. For
        // k = 0, x is 0.13 * 180 - 90 = -66.6. Different factors for starts and goals keep the two
        // sets apart.
        static Vector3 Spot(int k, float a, float b) => new(Frac(k * a + 0.13f) * 180 - 90, 0, Frac(k * b + 0.71f) * 180 - 90);
        var agents = new List<NavMeshAgent>();
        for (int k = 0; k < 40; k++)
        {
            var a = NavigationTests.Agent(Spot(k, 0.618034f, 0.754878f), speed: 3 + Frac(k * 0.414214f) * 9);
            // Replaces the helper's 1000 with 5 to 25, so these agents take time to reach their 3
            // to 12 m/s.
            a.acceleration = 5 + Frac(k * 0.302776f) * 20;
            agents.Add(a);
        }
        host.RunFrame();
        using var log = new LogCapture();
        // A few points fall inside the walls; those agents are refused and left out.
        agents = agents.Where((a, k) => a.SetDestination(Spot(k, 0.569840f, 0.868517f))).ToList();
        // ToList runs the filter once. Left lazy, each later pass over agents would call
        // SetDestination again and restart the walks.
        Assert.True(agents.Count >= 30, agents.Count + " agents walking");
        // Drops what the refusals logged, so the check below judges the walks alone.
        log.Clear();
        // 20000 frames are about 333 s, in which even an agent at 3 m/s covers some 1000 m.
        host.RunUntil(() => agents.All(a => a.remainingDistance == 0f), 20000);
        Assert.Empty(log.Errors);
        // An arrived agent lets go of its path. One that ran out of frames would still have it and
        // fail here.
        Assert.All(agents, a => Assert.False(a.hasPath));
    }
}
