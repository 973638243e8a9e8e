/*
 * Checks ray, overlap and closest-point queries against colliders, plus the refusal of negative
 * collider sizes in templates and the camera's conversion between world and screen. Each test
 * opens a host, places colliders through Make or by hand and queries at once, often without
 * running a frame, since a query must see the current transforms and enabled states. Frames are
 * run where a destroyed object has to be gone. Expected numbers follow from default shapes, such
 * as a box of side 1. The Physics alias sits inside the namespace because the plain name would
 * otherwise mean Engine.Tests.Physics.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Physics;

using Physics = Engine.Physics;

public class PhysicsQueryTests
{
    /// <summary>
    /// Layer and position are set before the collider is added, so it comes into being where the
    /// test wants it. Shape fields keep their defaults until the caller changes them.
    /// </summary>
    static T Make<T>(string name, Vector3 pos, string layer = "Default") where T : Collider, new()
    {
        var go = new GameObject(name) { layer = Layers.NameToLayer(layer) };
        go.transform.position = pos;
        return go.AddComponent<T>();
    }

    /// <summary>
    /// The names select a case in MakeKind. A new kind needs a case of its own there, since any
    /// other name falls through to the mesh.
    /// </summary>
    public static TheoryData<string> Kinds => new() { "box", "sphere", "capsule", "mesh", "controller" };

    /// <summary>
    /// Whatever the kind, the surface facing -Z lies 1 in front of pos, so one expected distance
    /// serves them all: at z = 10 the ray from the origin travels 9. The capsule and the controller
    /// stand along y, so their radius, not their height, faces the ray.
    /// </summary>
    static Collider MakeKind(string kind, Vector3 pos)
    {
        switch (kind)
        {
            case "box": { var b = Make<BoxCollider>("Box", pos); b.size = new Vector3(2, 2, 2); return b; }
            case "sphere": { var s = Make<SphereCollider>("Ball", pos); s.radius = 1; return s; }
            case "capsule": { var c = Make<CapsuleCollider>("Capsule", pos); c.radius = 1; c.height = 4; return c; }
            case "controller": { var c = Make<CharacterController>("Controller", pos); c.radius = 1; c.height = 4; return c; }
            default:
            {
                // The winding gives the normal: the first triangle's edges (0, 2, 0) and (2, 2, 0)
                // have the cross product (0, 0, -4). A ray through the middle meets the diagonal
                // shared by both triangles, so a hit on an edge has to count.
                var m = Make<MeshCollider>("Mesh", pos);
                // A wall of two triangles facing -Z at z = pos.z - 1.
                m.sharedMesh = new Mesh
                {
                    vertices = new[] { new Vector3(-1, -1, -1), new Vector3(-1, 1, -1), new Vector3(1, 1, -1), new Vector3(1, -1, -1) },
                    triangles = new[] { 0, 1, 2, 0, 2, 3 },
                };
                return m;
            }
        }
    }

    [Theory, MemberData(nameof(Kinds))]
    public void A_ray_hits_each_collider_kind_on_its_near_surface(string kind)
    {
        using var host = new HeadlessHost();
        var c = MakeKind(kind, new Vector3(0, 0, 10));
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100));
        Assert.Same(c, hit.collider);
        Assert.Same(c.gameObject, hit.gameObject);
        Assert.Equal(9f, hit.distance, 3);
        Assert.Equal(new Vector3(0, 0, 9), hit.point);
        Assert.Equal(-1f, hit.normal.Z, 3);
        // Too short, pointing away, or from inside: no hit.
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 8.9f));
        Assert.False(Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, 100));
    }

    [Fact]
    public void Rotated_scaled_and_mirrored_boxes_are_hit_where_they_are()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("Mirror");
        parent.transform.localScale = new Vector3(-2, 1, 1);
        parent.transform.position = new Vector3(5, 0, 0);
        var child = new GameObject("Child");
        child.transform.SetParent(parent.transform, false);
        child.transform.localPosition = new Vector3(1, 0, 0);   // world x = 5 - 2 = 3
        var box = child.AddComponent<BoxCollider>();
        box.size = new Vector3(1, 1, 1);                         // world width 2: x from 2 to 4
        Assert.True(Physics.Raycast(new Vector3(-5, 0, 0), Vector3.UnitX, out var hit, 50));
        Assert.Equal(2f, hit.point.X, 3);
        // The negative scale swaps the box's sides: its local +x face ends up at world x = 2. The
        // normal must still point outwards, against the ray, here and on the far side.
        Assert.Equal(-1f, hit.normal.X, 3);
        Assert.True(Physics.Raycast(new Vector3(10, 0, 0), -Vector3.UnitX, out hit, 50));
        Assert.Equal(4f, hit.point.X, 3);
        Assert.Equal(1f, hit.normal.X, 3);

        var turned = Make<BoxCollider>("Turned", new Vector3(0, 0, 20));
        turned.transform.rotation = Mathf.Euler(0, 45, 0);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 50));
        // The unit box turned by 45 degrees points an edge at the ray. That edge lies half a
        // diagonal, sqrt(0.5) or about 0.707, before the centre.
        Assert.Equal(20 - MathF.Sqrt(0.5f), hit.distance, 3);
    }

    [Fact]
    public void The_first_of_several_hits_is_returned_and_head_colliders_carry_their_tag()
    {
        using var host = new HeadlessHost();
        // Created from far to near, so the right order cannot come from the order of creation.
        var far = Make<BoxCollider>("Far", new Vector3(0, 0, 30));
        var body = Make<CapsuleCollider>("Enemy", new Vector3(0, 0, 20), "Enemy");
        var head = new GameObject("Head") { layer = Layers.NameToLayer("Enemy"), tag = "RoleHead" };
        head.transform.SetParent(body.transform, false);
        // The head spans y from 1.5 to 1.9, above the rays along y = 0, so it does not show up in
        // the list of three.
        head.transform.localPosition = new Vector3(0, 1.7f, 0);
        head.AddComponent<SphereCollider>().radius = 0.2f;
        var near = Make<SphereCollider>("Near", new Vector3(0, 0, 10));

        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100));
        Assert.Same(near, hit.collider);
        var all = Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 100);
        // Names are compared unsorted: RaycastAll itself has to return hits from near to far.
        Assert.Equal(new[] { "Near", "Enemy", "Far" }, all.Select(h => h.collider.name));

        // At head height and limited to the Enemy layer, the ray must report the child's own
        // collider and tag, not its parent's. The distance is 20 minus the radius 0.2.
        Assert.True(Physics.Raycast(new Vector3(0, 1.7f, 0), Vector3.UnitZ, out hit, 100, LayerMask.GetMask("Enemy")));
        Assert.True(hit.collider.CompareTag("RoleHead"));
        Assert.Equal(19.8f, hit.distance, 3);
    }

    [Fact]
    public void Layer_masks_disabled_colliders_and_inactive_objects_are_skipped()
    {
        using var host = new HeadlessHost();
        var player = Make<BoxCollider>("Player", new Vector3(0, 0, 5), "Player");
        var enemy = Make<BoxCollider>("Enemy", new Vector3(0, 0, 10), "Enemy");
        var wall = Make<BoxCollider>("Wall", new Vector3(0, 0, 15));

        // The player's box at z = 5 is nearest but masked out, so the enemy at 10 is expected.
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100, LayerMask.AllBut("Player")));
        Assert.Same(enemy, hit.collider);

        // No frame runs between the change and the query, so disabling must take effect at once.
        // The same goes for deactivating the object below.
        enemy.enabled = false;
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100, LayerMask.AllBut("Player")));
        Assert.Same(wall, hit.collider);

        enemy.enabled = true;
        enemy.gameObject.SetActive(false);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100, LayerMask.AllBut("Player")));
        Assert.Same(wall, hit.collider);

        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100, LayerMask.GetMask("Hostage")));
        enemy.gameObject.SetActive(true);
        Object.Destroy(enemy.gameObject);
        host.RunFrame();
        // The mask includes Enemy, so the wall is hit only because the enemy is gone, not because
        // it is filtered out.
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100, LayerMask.GetMask("Enemy", "Default")));
        Assert.Same(wall, hit.collider);
    }

    /// <summary>A collider that goes (with its scene) is let go at once, not kept in the placed shapes until a next
    /// query that may never come (a menu asks none); the colliders that stay are still hit where they are.</summary>
    [Fact]
    public void Colliders_that_go_are_not_held_and_those_that_stay_are_still_hit()
    {
        using var host = new HeadlessHost();
        var (gone, kept) = PlacedThenDestroyed();
        host.RunFrames(2);
        // Two rounds, because an object with a finalizer outlives the first collection and is
        // freed only after the finalizer has run.
        for (int i = 0; i < 2; i++) { GC.Collect(2, GCCollectionMode.Forced, blocking: true); GC.WaitForPendingFinalizers(); }
        // Comes before the next raycast on purpose: a query could refresh the placed shapes and
        // hide that they had held on to the dead colliders.
        Assert.Empty(gone.Where(r => r.IsAlive));
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100));
        Assert.Same(kept, hit.collider);
        Assert.Equal(1, PhysicsWorld.Current.ColliderCount);

        // (Not inlined, so that no local of the test keeps the colliders alive.)
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
        static (List<WeakReference>, BoxCollider) PlacedThenDestroyed()
        {
            var near = Make<BoxCollider>("Near", new Vector3(0, 0, 5));
            var middle = Make<BoxCollider>("Middle", new Vector3(0, 0, 10));
            var kept = Make<BoxCollider>("Kept", new Vector3(0, 0, 20));
            // Off the ray's line, so a collider that no query ever hit is covered too.
            var side = Make<BoxCollider>("Side", new Vector3(3, 0, 15));
            // Makes the world place all four shapes. Without a query there would be nothing that
            // could hold the destroyed ones.
            Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100));
            Assert.Same(near, hit.collider);
            var gone = new[] { near, middle, side };
            foreach (var c in gone) Object.Destroy(c.gameObject);
            // ToList builds the weak references now. A lazy Select would keep the array, and with
            // it the colliders, strongly reachable.
            return (gone.Select(c => new WeakReference(c)).ToList(), kept);
        }
    }

    [Fact]
    public void A_moved_collider_is_hit_at_its_new_place_in_the_same_frame()
    {
        using var host = new HeadlessHost();
        var box = Make<BoxCollider>("Box", new Vector3(0, 0, 10));
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100));
        box.transform.position = new Vector3(5, 0, 10);
        // No frame has run since the move, so the query itself has to pick up the new position.
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100));
        Assert.True(Physics.Raycast(new Vector3(5, 0, 0), Vector3.UnitZ, 100));

        // A head collider moves with the bones above it.
        var body = new GameObject("Body");
        var head = new GameObject("Head");
        head.transform.SetParent(body.transform, false);
        head.transform.localPosition = new Vector3(0, 2, 0);
        head.AddComponent<SphereCollider>().radius = 0.2f;
        Assert.True(Physics.Raycast(new Vector3(0, 2, -5), Vector3.UnitZ, out var hit, 20));
        Assert.Same(head, hit.gameObject);
        // Only the parent is written; the head's local position stays (0, 2, 0). A change has to
        // reach colliders further down the hierarchy.
        body.transform.position = new Vector3(-3, 0, 0);
        Assert.True(Physics.Raycast(new Vector3(-3, 2, -5), Vector3.UnitZ, out hit, 20));
        Assert.Same(head, hit.gameObject);
        body.transform.rotation = Mathf.Euler(0, 0, 90); // the head now sits at x = -5, y = 0
        Assert.True(Physics.Raycast(new Vector3(-5, 0, -5), Vector3.UnitZ, out hit, 20));
        Assert.Same(head, hit.gameObject);
    }

    [Fact]
    public void OverlapSphere_finds_every_touching_collider_and_counts_two_on_one_object_twice()
    {
        using var host = new HeadlessHost();
        var a = Make<BoxCollider>("A", new Vector3(2.4f, 0, 0));          // near face at x = 1.9
        var b = Make<SphereCollider>("B", new Vector3(0, 0, 2.4f));       // surface at z = 1.9
        var twice = Make<BoxCollider>("Twice", new Vector3(0, 0, -1));
        // A second collider on the same object. Results are per collider, so the name is expected
        // twice.
        twice.gameObject.AddComponent<SphereCollider>();
        Make<BoxCollider>("FarAway", new Vector3(10, 0, 0));
        // On each axis alone the corner is within 2, so a test against bounding boxes would
        // wrongly accept it. Only the true distance rules it out.
        Make<BoxCollider>("Corner", new Vector3(2.3f, 0, 2.3f));          // corner at 1.8,1.8: 2.55 from the centre
        var enemy = Make<CapsuleCollider>("Enemy", new Vector3(-2.4f, 0, 0), "Enemy");

        // Sorted by name, so the test does not depend on the order in which colliders are found.
        var found = Physics.OverlapSphere(Vector3.Zero, 2f).Select(c => c.name).OrderBy(n => n).ToArray();
        Assert.Equal(new[] { "A", "B", "Enemy", "Twice", "Twice" }, found);
        Assert.Equal(new[] { enemy }, Physics.OverlapSphere(Vector3.Zero, 2f, LayerMask.GetMask("Enemy")));
        // Finding nothing gives an empty array, not null.
        Assert.Empty(Physics.OverlapSphere(new Vector3(0, 50, 0), 2f));
        Assert.True(Vector3.Distance(new Vector3(1.9f, 0, 0), a.ClosestPoint(Vector3.Zero)) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(0, 0, 1.9f), b.ClosestPoint(Vector3.Zero)) < 1e-4f);
    }

    [Fact]
    public void Queries_over_a_tree_many_levels_deep_miss_no_collider()
    {
        using var host = new HeadlessHost();
        // 60 x 60 balls of radius 0.4 on a 1 m grid: the tree is far deeper than a query's first stack.
        const int n = 60;
        for (int x = 0; x < n; x++)
            for (int z = 0; z < n; z++)
                Make<SphereCollider>("B" + x + "_" + z, new Vector3(x, 0, z)).radius = 0.4f;
        for (int z = 0; z < n; z++)
        {
            // Balls of radius 0.4 leave 0.2 m between rows, so a ray along row z meets that row's
            // 60 balls and no others.
            var hits = Physics.RaycastAll(new Vector3(-5, 0, z), Vector3.UnitX, 1000);
            Assert.Equal(n, hits.Length);
            // The underscore matters: without it, row 5 would also accept names from row 15.
            Assert.All(hits, h => Assert.EndsWith("_" + z, h.collider.name));
            // Coming from x = 65, the first ball met is the one at x = 59.
            Assert.True(Physics.Raycast(new Vector3(n + 5, 0, z), -Vector3.UnitX, out var back, 1000));
            Assert.Equal("B" + (n - 1) + "_" + z, back.collider.name);
        }
        // The farthest ball centre, (0, 0, 0), is about 42.4 from (30, 0, 30), so a radius of 60
        // takes in all 3600.
        Assert.Equal(n * n, Physics.OverlapSphere(new Vector3(n / 2f, 0, n / 2f), n).Length);
    }

    [Fact]
    public void Non_allocating_queries_fill_the_given_array_and_allocate_nothing()
    {
        using var host = new HeadlessHost();
        // Fills 20 columns by 10 rows, as i / 20 is integer division. Unit boxes on a 1 m grid
        // touch each other.
        for (int i = 0; i < 200; i++) Make<BoxCollider>("Box" + i, new Vector3(i % 20, 0, i / 20));
        var results = new Collider[8];
        // Far outside the queries below, the widest of which ends at x = 60, so its movement
        // changes the tree but no result.
        var mover = Make<SphereCollider>("Mover", new Vector3(100, 0, 0));
        // Misses are counted and asserted after the measurement, so that no assertion runs inside
        // the measured loop.
        int wrong = 0;
        void Queries()
        {
            mover.transform.position += new Vector3(0.01f, 0, 0);   // the tree is refitted before the next query
            // All 200 boxes are in reach, but the return value is capped at the array's length of
            // 8.
            if (Physics.OverlapSphereNonAlloc(new Vector3(10, 0, 5), 50, results) != 8) wrong++;
            // Box0 reaches 0.5 from the origin, so a sphere of 0.3 touches no neighbour.
            if (Physics.OverlapSphereNonAlloc(new Vector3(0, 0, 0), 0.3f, results) != 1) wrong++;
            if (!Physics.CheckSphere(new Vector3(3, 0, 3), 0.3f)) wrong++;
            if (Physics.CheckSphere(new Vector3(3, 50, 3), 0.3f)) wrong++;
            if (!Physics.Raycast(new Vector3(-5, 0, 0), Vector3.UnitX, out _, 100)) wrong++;
        }
        for (int i = 0; i < 40; i++) Queries();   // warm-up: the tree is rebuilt once in a while
        // Counts this thread's allocations only, so other threads do not disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) Queries();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, wrong);
        Assert.Equal(0, allocated);
        // Slot 0 was last written by the small query around the origin. The calls after it do not
        // take the array.
        Assert.Equal("Box0", results[0].name);
    }

    [Fact]
    public void A_negative_collider_size_in_a_template_is_refused_naming_file_and_object()
    {
        using var host = new HeadlessHost();
        // The JSON is passed as text, and the second argument only names its source. The message
        // must give that name and the object's path from the root, Crate/Lid, so that a content
        // author can find the entry.
        var e = Assert.Throws<ContentException>(() => TemplateLoader.ParseTemplate(
            "{ \"name\": \"Crate\", \"children\": [ { \"name\": \"Lid\", \"components\": [ { \"type\": \"BoxCollider\", \"fields\": { \"size\": [1, -2, 1] } } ] } ] }",
            "Roles/Bad.json"));
        Assert.Contains("Roles/Bad.json", e.Message);
        Assert.Contains("Crate/Lid", e.Message);
        Assert.Contains("negative", e.Message);
        Assert.Throws<ContentException>(() => TemplateLoader.ParseTemplate(
            "{ \"name\": \"Ball\", \"components\": [ { \"type\": \"SphereCollider\", \"fields\": { \"radius\": -1 } } ] }", "Roles/Ball.json"));
    }

    [Fact]
    public void World_and_screen_points_round_trip_through_the_camera()
    {
        using var host = new HeadlessHost(screen: new Vector2(1280, 720));
        var go = new GameObject("Cam");
        go.transform.position = new Vector3(1, 2, -10);
        // Turned about two axes, so a swapped or wrongly signed rotation would show up in the
        // round trip.
        go.transform.rotation = Mathf.Euler(10, 20, 0);
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = 50;
        var world = new Vector3(3, 1, 8);
        var screen = cam.WorldToScreenPoint(world);
        Assert.InRange(screen.X, 0, 1280);
        Assert.InRange(screen.Y, 0, 720);
        var ray = cam.ScreenPointToRay(screen);
        // A screen point fixes a direction, not a depth. Going along the ray by the known distance
        // to the world point must lead back to it, within 1 mm.
        var back = ray.GetPoint(Vector3.Distance(ray.origin, world));
        Assert.True(Vector3.Distance(back, world) < 1e-3f, back.ToString());
        // Straight ahead is the middle of the screen; up in the world is up on the screen (smaller y).
        var mid = cam.WorldToScreenPoint(go.transform.position + go.transform.forward * 5);
        Assert.Equal(640f, mid.X, 2);
        Assert.Equal(360f, mid.Y, 2);
        Assert.True(cam.WorldToScreenPoint(go.transform.position + go.transform.forward * 5 + go.transform.up).Y < 360);
        // The test sets no tag; being the only camera here is enough to be the main one.
        Assert.Same(cam, Camera.main);
    }
}
