/*
 * Checks the physics step from outside: falling, rolling, fast and kinematic bodies, body-to-body
 * contacts and the character controller. Each test opens a HeadlessHost with a step of 0.02 s,
 * builds objects in code, advances time with RunFrame or RunFrames and then reads positions,
 * velocities or recorded contacts. Ground supplies a floor whose top is at y = 0, and ContactProbe
 * turns collision callbacks into data a test can assert on. Expected values are worked out from
 * sizes and speeds, so changing a radius, a wall position or the frame time means recalculating
 * them.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Physics;

using Physics = Engine.Physics;

/// <summary>
/// Nothing here calls the two private handlers: the engine finds them by name, so renaming one
/// would leave the lists empty. Only the first contact point of an enter is kept, copied out as a
/// plain vector.
/// </summary>
public sealed class ContactProbe : MonoBehaviour
{
    public readonly List<(string Other, Vector3 Point)> Enters = new();
    public int Exits;
    void OnCollisionEnter(Collision c) => Enters.Add((c.collider.name, c.GetContact(0).point));
    void OnCollisionExit(Collision c) => Exits++;
}

public class RigidbodyTests
{
    /// <summary>
    /// The box is 1 high and centred at y = -0.5, so its top face lies at y = 0 and a resting ball
    /// has its centre at its own radius.
    /// </summary>
    static GameObject Ground()
    {
        var g = new GameObject("Ground") { layer = Layers.NameToLayer("GroundLayer") };
        g.transform.position = new Vector3(0, -0.5f, 0);
        g.AddComponent<BoxCollider>().size = new Vector3(50, 1, 50);
        return g;
    }

    [Fact]
    public void Bodies_flying_rolling_and_touching_allocate_nothing_per_step()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        Ground();
        var wall = new GameObject("Wall");
        wall.transform.position = new Vector3(6, 1, 0);
        wall.AddComponent<BoxCollider>().size = new Vector3(1, 2, 10);
        var bodies = new List<Rigidbody>();
        for (int i = 0; i < 4; i++)
        {
            var ball = new GameObject("Ball" + i);
            // Ball i starts with its foot at height i, so ball 0 begins on the floor and the
            // others drop. The balls are 1 apart in z with a radius of 0.25, which keeps them off
            // each other.
            ball.transform.position = new Vector3(0, 0.25f + i, i);
            ball.AddComponent<SphereCollider>().radius = 0.25f;
            var b = ball.AddComponent<Rigidbody>();
            b.friction = 0.02f;
            bodies.Add(b);
        }
        // Drives a ball right when it is left of x = 3 and left otherwise, and sets its vertical
        // speed to zero. Running it before the warm-up too makes its one-time costs fall outside
        // the measurement.
        void Push() { foreach (var b in bodies) b.velocity = new Vector3(b.position.X < 3 ? 4 : -4, 0, 0); }
        Push();
        host.RunFrames(60);   // warm-up
        Push();
        // The counter covers this thread alone. The difference is taken before the asserts because
        // their lambdas and messages may allocate as well.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(60);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.All(bodies, b => Assert.InRange(b.position.Y, 0.2f, 0.3f));   // landed and rolling
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_falling_ball_lands_on_the_ground_and_reports_one_contact_at_its_foot()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        Ground();
        var ball = new GameObject("Ball");
        ball.transform.position = new Vector3(1, 5, 2);
        ball.AddComponent<SphereCollider>().radius = 0.25f;
        var body = ball.AddComponent<Rigidbody>();
        var probe = ball.AddComponent<ContactProbe>();

        // 150 steps are 3 s. The fall of 4.75 m takes about 1 s, so the rest is time to settle,
        // and a bounce that reported a second enter would fail Assert.Single.
        host.RunFrames(150);
        Assert.Single(probe.Enters);
        Assert.Equal("Ground", probe.Enters[0].Other);
        // The last argument is a number of decimal places: the foot must be at y = 0 and straight
        // below the centre at x = 1, to two places.
        Assert.Equal(0f, probe.Enters[0].Point.Y, 2);
        Assert.Equal(1f, probe.Enters[0].Point.X, 2);
        Assert.Equal(0.25f, ball.transform.position.Y, 1);
        Assert.True(body.velocity.Length() < 0.3f, body.velocity.ToString());
    }

    [Fact]
    public void Gravity_forces_and_kinematic_bodies_follow_their_rules()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        Assert.Equal(-9.81f, Physics.gravity.Y, 3);
        var a = new GameObject("A").AddComponent<Rigidbody>();
        a.useGravity = false;
        a.AddForce(new Vector3(0, 0, 100)); // one step of 100 N on 1 kg: +2 m/s
        host.RunFrame();
        Assert.Equal(2f, a.velocity.Z, 3);
        // An impulse is not multiplied by the step time: 3 on 1 kg gives 3 m/s at once, where the
        // same number as a force would give 0.06 m/s.
        a.AddForce(new Vector3(3, 0, 0), ForceMode.Impulse);
        host.RunFrame();
        Assert.Equal(3f, a.velocity.X, 3);

        var k = new GameObject("K").AddComponent<Rigidbody>();
        // Gravity is left on here, so the exact zero below shows that neither it nor the force
        // moves a kinematic body.
        k.isKinematic = true;
        k.AddForce(new Vector3(0, 1000, 0));
        host.RunFrames(5);
        Assert.Equal(Vector3.Zero, k.transform.position);

        // A dynamic body moved by writing its position carries on from there.
        a.velocity = Vector3.Zero;
        a.transform.position = new Vector3(0, 10, 0);
        // Gravity is still off for this body and its velocity was cleared, so any change in height
        // would come from the old position being restored.
        host.RunFrame();
        Assert.Equal(10f, a.transform.position.Y, 3);
    }

    [Fact]
    public void A_fast_rocket_does_not_pass_through_a_thin_wall()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var wall = new GameObject("Wall");
        wall.transform.position = new Vector3(0, 0, 10);
        // The wall fills z = 9.95 to 10.05. Steps of 4 m would put the rocket at 8 and then 12, so
        // testing overlap only at the end of a step would miss it.
        wall.AddComponent<BoxCollider>().size = new Vector3(4, 4, 0.1f);
        var rocket = new GameObject("Rocket") { layer = Layers.NameToLayer("Warhead") };
        rocket.AddComponent<SphereCollider>().radius = 0.1f;
        var body = rocket.AddComponent<Rigidbody>();
        body.useGravity = false;
        body.velocity = new Vector3(0, 0, 200); // 4 m per step
        var probe = rocket.AddComponent<ContactProbe>();
        host.RunFrames(10);
        Assert.Equal("Wall", Assert.Single(probe.Enters).Other);
        Assert.True(rocket.transform.position.Z < 10f, rocket.transform.position.ToString());

        // With the layers set to ignore each other the rocket flies through.
        Physics.IgnoreLayerCollision(Layers.NameToLayer("Warhead"), 0);
        // Asked with the layers the other way round, since the rule must hold for the pair in
        // either order. Layer 0 is the wall's, which was given no layer.
        Assert.True(Physics.GetIgnoreLayerCollision(0, Layers.NameToLayer("Warhead")));
        rocket.transform.position = Vector3.Zero;
        body.velocity = new Vector3(0, 0, 200);
        host.RunFrames(10);
        Assert.True(rocket.transform.position.Z > 10f);
    }

    [Fact]
    public void A_character_controller_stops_at_a_wall_and_slides_along_it()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        Ground();
        var wall = new GameObject("Wall");
        wall.transform.position = new Vector3(0, 1, 3);
        wall.AddComponent<BoxCollider>().size = new Vector3(20, 2, 1);   // near face at z = 2.5
        var player = new GameObject("Player") { layer = Layers.NameToLayer("Player") };
        player.transform.position = new Vector3(0, 1.0f, 0);
        var cc = player.AddComponent<CharacterController>();
        cc.radius = 0.4f; cc.height = 2f;

        // Move acts within the call, so no frame is run. The centre can reach z = 2.5 - 0.4 = 2.1
        // before the side touches, while the sideways part of 1 should survive nearly whole.
        var flags = cc.Move(new Vector3(1, 0, 5));
        Assert.True((flags & CollisionFlags.Sides) != 0);
        Assert.True(player.transform.position.Z <= 2.11f, player.transform.position.ToString());
        Assert.True(player.transform.position.X > 0.9f, "slides sideways: " + player.transform.position);

        cc.Move(new Vector3(0, -1, 0));
        Assert.True(cc.isGrounded);
        Assert.Equal(1f, player.transform.position.Y, 2);

        // Placed inside a crate, it leaves through the nearest side.
        var crate = new GameObject("Crate");
        crate.transform.position = new Vector3(8, 1, 0);
        crate.AddComponent<BoxCollider>().size = new Vector3(2, 2, 2);
        // The crate spans x = 7 to 9, so the face at x = 9 is nearest, 0.3 away. Clear of it the
        // centre is at 9 + 0.4 = 9.4, and even a zero move has to push the player there without
        // lifting it.
        player.transform.position = new Vector3(8.7f, 1, 0);
        cc.Move(Vector3.Zero);
        Assert.True(player.transform.position.X >= 9.39f, player.transform.position.ToString());
        Assert.Equal(1f, player.transform.position.Y, 2);
    }

    [Fact]
    public void Two_moving_bodies_that_meet_report_their_contact_once_to_each_side()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        Rigidbody Ball(string name, float x, float vx)
        {
            var go = new GameObject(name);
            go.transform.position = new Vector3(x, 3, 0);
            go.AddComponent<SphereCollider>().radius = 0.5f;
            var body = go.AddComponent<Rigidbody>();
            body.useGravity = false;
            body.velocity = new Vector3(vx, 0, 0);
            go.AddComponent<ContactProbe>();
            return body;
        }
        var a = Ball("A", -2, 3);
        var b = Ball("B", 2, -3);
        // The gap between surfaces is 4 - 2 * 0.5 = 3 and closes at 6 m/s, so they meet after
        // about 0.5 s of the 1.2 s run.
        host.RunFrames(60);
        Assert.Equal(new[] { "B" }, a.GetComponent<ContactProbe>().Enters.Select(e => e.Other));
        Assert.Equal(new[] { "A" }, b.GetComponent<ContactProbe>().Enters.Select(e => e.Other));
        // The difference is signed, so bodies that had swapped sides would give a negative number
        // and fail. Touching balls are 1 apart.
        Assert.True(b.transform.position.X - a.transform.position.X >= 0.99f, "pushed apart, not through each other");
    }
}
