/*
 * Checks how a path gathers its points and what it then hands to its enemy and to navigation.
 * Build registers a small JSON level, instantiates it and calls LoadNavPoints. The pathVersions
 * number picks the scheme: 0 reads children by numbered name, 1 follows navPointNext links, and 7
 * stands for an unknown scheme. Named and Chain write the child JSON for the first two, and the
 * tests compare NavPoints and the log. The preloading and speed tests run in a BattleWorld,
 * because they need a role.
 */
using Engine;
using Game;
using Game.Tests.Data;

namespace Game.Tests.Battle;

public class NavPathTests
{
    /// <summary>A path under a path controller of the given scheme; points named or linked in a chain.</summary>
    static NavPathBase Build(DataWorld w, int version, string points, string pathType = "BattlePathEnemy", string pathFields = "")
    {
        // A second call in one test overwrites the text under the same key before loading it.
        // Single braces are literal JSON and double braces insert values. The pathFields text
        // follows the id directly, so a non-empty value must bring its own leading comma.
        Resources.SetTextOverride("Levels/T_Nav", $$"""
            { "name": "T_Nav", "components": [ { "type": "PathController", "fields": { "pathVersions": {{version}} } } ],
              "children": [ { "name": "Path", "components": [ { "type": "{{pathType}}", "id": "path" {{pathFields}} } ], "children": [ {{points}} ] } ] }
            """);
        var go = Object.Instantiate(Resources.Load<Template>("Levels/T_Nav"));
        var path = go.transform.Find("Path").GetComponent<NavPathBase>();
        path.LoadNavPoints();
        return path;
    }

    static string Named(params int[] numbers) => string.Join(", ", numbers.Select(n =>
        $$"""{ "name": "NavPoint{{n}}", "components": [ { "type": "BattlePoint" } ] }"""));

    static string Chain(int count, int loopTo = -1) => string.Join(", ", Enumerable.Range(0, count).Select(i =>
    {
        // The last point takes loopTo, and -1 leaves it unlinked. Chain(3) gives p0 -> p1 -> p2,
        // while Chain(3, 0) adds p2 -> p0.
        int next = i + 1 < count ? i + 1 : loopTo;
        string link = next >= 0 ? $$""", "fields": { "navPointNext": { "ref": "p{{next}}" } }""" : "";
        return $$"""{ "name": "P{{i}}", "components": [ { "type": "BattlePoint", "id": "p{{i}}"{{link}} } ] }""";
    }));

    /// <summary>
    /// Numbering starts at 1, so 1, 2, 4 yields two points and 2, 3 yields none.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 2, 4 }, 2)]
    [InlineData(new[] { 2, 3 }, 0)]
    public void Named_points_stop_at_the_first_gap(int[] numbers, int expected)
    {
        using var w = new DataWorld();
        var path = Build(w, 0, Named(numbers));
        Assert.Equal(expected, path.NavPoints.Count);
        Assert.All(path.NavPoints, p => Assert.False(p.gameObject.activeSelf));
    }

    [Fact]
    public void Named_points_stop_at_one_hundred_and_at_a_child_without_a_point()
    {
        using var w = new DataWorld();
        Assert.Equal(100, Build(w, 0, Named(Enumerable.Range(1, 120).ToArray())).NavPoints.Count);
        // NavPoint3 exists here but carries no BattlePoint. Reading stops as at a gap, with a log
        // entry, and NavPoint4 is not reached.
        var broken = Named(1, 2) + """, { "name": "NavPoint3" }, """ + Named(4);
        Assert.Equal(2, Build(w, 0, broken).NavPoints.Count);
        Assert.True(w.Log.Contains("Got null path point index=3"));
    }

    /// <summary>
    /// The runaway message comes with the 102nd point, not with the first one dropped: 102 points
    /// are all kept and still reported, and 103 lose one.
    /// </summary>
    [Theory]
    [InlineData(101, 101, false)]
    [InlineData(102, 102, true)]
    [InlineData(103, 102, true)]
    public void A_linked_chain_holds_at_most_102_points(int count, int expected, bool runaway)
    {
        using var w = new DataWorld();
        var path = Build(w, 1, Chain(count));
        Assert.Equal(expected, path.NavPoints.Count);
        Assert.Equal("P0", path.NavPoints[0].name);
        Assert.Equal(runaway, w.Log.Contains("路点设定过多，或设定错误导致死循环！"));
    }

    [Fact]
    public void Two_unlinked_points_are_two_starts_and_two_ends_and_the_later_one_wins()
    {
        using var w = new DataWorld();
        // Neither point has a link in or out, so both qualify as start and as end. Q comes later
        // among the children and replaces P0.
        var path = Build(w, 1, Chain(1) + ", " + """{ "name": "Q", "components": [ { "type": "BattlePoint" } ] }""");
        Assert.Equal("Q", Assert.Single(path.NavPoints).name);
        Assert.True(w.Log.Contains("检索到多个起始点错误！"));
        Assert.True(w.Log.Contains("检索到多个终点错误！"));
    }

    [Fact]
    public void A_closed_loop_has_no_start_and_stays_empty()
    {
        using var w = new DataWorld();
        var path = Build(w, 1, Chain(3, loopTo: 0));
        Assert.Empty(path.NavPoints);
        Assert.True(w.Log.Contains("未检索到路径起始点!"));
    }

    [Fact]
    public void An_unknown_scheme_reads_nothing_but_marks_the_path_read()
    {
        using var w = new DataWorld();
        var path = Build(w, 7, Chain(3));
        Assert.Empty(path.NavPoints);
        Assert.True(path.navPointLoaded);
    }

    [Fact]
    public void A_patrol_alarm_point_does_not_become_a_predecessor()
    {
        using var w = new DataWorld();
        // P0 -> P1, and the alarm point A also leads to P1: only P0 counts as P1's predecessor.
        var points = Chain(2) + """, { "name": "A", "components": [ { "type": "BattlePoint", "id": "alarm", "fields": { "navPointNext": { "ref": "p1" } } } ] }""";
        var path = Build(w, 1, points, "PatrolPathEnemy", """, "fields": { "alarmToPoint": { "ref": "alarm" } }""");
        Assert.Equal("P0", path.NavPoints[1].navPointPrev.name);
        // A is the later of the two starts, so the walk begins there and goes on to P1. P0 is left
        // out of the list, yet it remains P1's predecessor.
        Assert.Equal(new[] { "A", "P1" }, path.NavPoints.Select(p => p.name));
        Assert.True(w.Log.Contains("检索到多个起始点错误！"), "the alarm point inside the path's subtree is a second start");
    }

    [Fact]
    public void Preloading_an_enemy_path_twice_creates_one_actor()
    {
        using var b = new BattleWorld();
        b.Hub.LoadData();
        var path = (NavPathEnemyBase)Build(b.Data, 1, Chain(2));
        path.roleID = "75401";
        path.PreLoadObj();
        var role = path.RoleInPath;
        path.PreLoadObj();
        Assert.Same(role, path.RoleInPath);
        Assert.Single(b.Roles<RoleEnemy>());
        Assert.False(role.gameObject.activeSelf);
        Assert.Same(path, role.RoleNav.RolePath);
        Assert.Equal("75401", role.SkinData.ID);
        // The role holds a separate object with the same ID, not the table's own row.
        Assert.NotSame(b.Hub.GetEnemySkinData("75401"), role.SkinData);
    }

    [Fact]
    public void Path_speeds_win_over_speeds_left_by_an_earlier_point()
    {
        using var b = new BattleWorld().StartFromMenu("81103");
        var nav = b.RoleOn("E1").RoleNav;
        var path = nav.RolePath;
        var p1 = path.NavPointAt(1);
        p1.enableNavSpeed = true;
        p1.navSpeed.speed = 2;
        nav.SetNavDest(p1);
        // Point 0 brings no speed to replace the 2 from point 1, so that value stays. After the
        // path gets its own speed, the same two moves end at 6.
        nav.SetNavDest(path.NavPointAt(0));
        Assert.Equal(2f, nav.NavAgent.speed);
        path.enableNavSpeed = true;
        path.navSpeed.speed = 6;
        nav.SetNavDest(p1);
        nav.SetNavDest(path.NavPointAt(0));
        Assert.Equal(6f, nav.NavAgent.speed);
    }
}
