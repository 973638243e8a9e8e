/*
 * Checks which state changes the player accepts and how the camera rig follows the player's state,
 * heading, look input and shots. The Accepted table is compared with RolePlayer.IsRequestValid
 * pair by pair, and a second test sends requests through real frames. The rig tests set a state or
 * an input, run enough frames for the smoothing to settle, and then compare angles, field of view
 * and position within a tolerance.
 */
using System.Numerics;
using Engine;
using Game;
using S = Game.PlayerStates;

namespace Game.Tests.Battle;

public class PlayerAndRigTests
{
    // Every state with the requests it accepts; everything else is refused.
    static readonly Dictionary<S, S[]> Accepted = new()
    {
        [S.CrouchIdle] = new[] { S.CrouchChangeWeapon, S.CrouchChangeMag, S.AttackIdle1, S.AttackIdle2, S.AttackIdle3, S.AttackIdle4, S.Run, S.Death },
        [S.CrouchChangeWeapon] = new[] { S.CrouchIdle, S.Death },
        [S.CrouchChangeMag] = new[] { S.CrouchIdle, S.Run, S.Death },
        [S.AttackIdle1] = new[] { S.CrouchIdle, S.CrouchChangeMag, S.AttackIdle3, S.AttackIdle4, S.Attack1, S.StandChangeWeapon, S.Run, S.Death },
        [S.AttackIdle2] = new[] { S.CrouchIdle, S.CrouchChangeMag, S.AttackIdle3, S.AttackIdle4, S.Attack2, S.StandChangeWeapon, S.Run, S.Death },
        [S.AttackIdle3] = new[] { S.Attack3, S.Death },
        [S.AttackIdle4] = new[] { S.Attack4, S.Death },
        [S.Attack1] = new[] { S.AttackIdle1, S.Death },
        [S.Attack2] = new[] { S.AttackIdle2, S.Death },
        [S.Attack3] = new[] { S.CrouchIdle, S.Death },
        [S.Attack4] = new[] { S.CrouchIdle, S.Death },
        [S.StandChangeWeapon] = new[] { S.AttackIdle1, S.AttackIdle2, S.Run, S.Death },
        [S.Run] = new[] { S.CrouchIdle, S.Death },
        [S.Death] = Array.Empty<S>(),
    };

    [Fact]
    public void The_acceptance_table_for_every_state_and_request()
    {
        foreach (var cur in Enum.GetValues<S>())
            foreach (var req in Enum.GetValues<S>())
            {
                // Identity is what nextState holds when nothing is pending, so it is not tested as
                // a request.
                if (req == S.Identity) continue;
                // The three states named here accept any request and have no row in the table; the
                // short circuit keeps them from being looked up. Another state added to the enum
                // without a row would throw a KeyNotFoundException here.
                bool expected = cur is S.Identity or S.StandIdle or S.StandIdle0 || Accepted[cur].Contains(req);
                Assert.True(expected == RolePlayer.IsRequestValid(cur, req), cur + " -> " + req);
            }
    }

    [Fact]
    public void A_refused_request_is_dropped_after_the_frame_and_a_later_one_replaces_an_earlier()
    {
        using var f = new BattleFixture();
        f.WaitState(S.CrouchIdle);
        f.Host.RunFrames(20);
        f.Player.RequestState(S.Attack1);      // refused from cover
        f.Host.RunFrame();
        Assert.Equal(S.CrouchIdle, f.Player.currentState);
        // The refused Attack1 is cleared, not held back, so it cannot fire later once the player
        // stands in AttackIdle1, where it would be accepted.
        Assert.Equal(S.Identity, f.Player.nextState);
        f.Player.RequestState(S.Run);
        // CrouchIdle accepts both requests, so only their order decides the result.
        f.Player.RequestState(S.AttackIdle1);  // replaces the run
        f.Host.RunFrame();
        Assert.Equal(S.AttackIdle1, f.Player.currentState);
        f.AssertNoErrors();
    }

    [Theory]
    [InlineData(S.CrouchIdle, BattleCameraTypes.Default, 60f)]
    [InlineData(S.AttackIdle1, BattleCameraTypes.Aim, 30f)]
    [InlineData(S.StandChangeWeapon, BattleCameraTypes.Aim, 30f)]
    [InlineData(S.AttackIdle2, BattleCameraTypes.Aim, 10f)]
    [InlineData(S.Attack2, BattleCameraTypes.Aim, 10f)]
    [InlineData(S.Run, BattleCameraTypes.Default, 60f)]
    [InlineData(S.Death, BattleCameraTypes.Default, 60f)]
    public void The_rig_takes_the_field_of_view_and_point_of_the_players_state(S state, BattleCameraTypes type, float fov)
    {
        using var f = new BattleFixture(rigFollows: true);
        // With the component disabled, its own update cannot move the player out of the state set
        // by hand.
        f.Player.enabled = false;
        f.Player.currentState = state;
        f.Host.RunFrames(180);
        Assert.Equal(type, f.Rig.currentCameraType);
        Assert.Equal(fov, f.Camera.fieldOfView, 1);
        var point = type == BattleCameraTypes.Aim ? f.Rig.GetCameraPointAim() : f.Rig.GetCameraPointDefault();
        Assert.True(Vector3.Distance(point.position, f.Camera.transform.position) < 0.05f);
        Assert.Equal(state == S.Run ? f.Rig.smoothCameraSide : f.Rig.smoothCameraForward, f.Rig.ConfigOf(state).rate);
    }

    [Theory]
    [InlineData(300f)]
    [InlineData(180f)]
    [InlineData(0f)]
    [InlineData(-135f)]
    public void Yaw_limits_sit_around_the_heading_at_connection_and_the_view_turns_the_short_way(float heading)
    {
        using var f = new BattleFixture(rigFollows: true);
        f.Player.transform.rotation = Mathf.Euler(0, heading, 0);
        // The rig takes its zero heading when it connects, so the player is turned first and then
        // connected again. From there mouseX is relative to that heading and starts at 0.
        f.Rig.ConnectPlayer();
        Assert.Equal(0f, f.Rig.mouseX);
        // A small look to the right turns a little to the right, whichever way the level faces.
        f.Rig.RotatePivotByTouch(new Vector2(50, 0));
        f.Host.RunFrames(120);
        float yaw = Mathf.ToEuler(f.Camera.transform.rotation).Y;
        // Normalising removes the jump at the half turn. With heading 180 and a yaw read as -175,
        // the raw difference is -355, which becomes 5.
        float turned = BattleCamera.NormalizeAngle(yaw - heading);
        Assert.InRange(turned, 4.5f, 5.5f);
        // Far to the left stops at the limit relative to that heading.
        f.Rig.RotatePivotByTouch(new Vector2(-100000, 0));
        Assert.Equal(f.Rig.xMinLimit, f.Rig.mouseX);
        // The camera looks along the pivot's forward, wherever the camera stood before.
        Assert.True(Vector3.Distance(f.Camera.transform.forward, f.Rig.cameraPivot.forward) < 1e-3f);
    }

    /// <summary>
    /// Four rows lie on 0.75 + 1.5 * s, for example 0.75 + 0.6 = 1.35 at 0.4. The middle setting is
    /// a case of its own: the line would give 1.5 there, but the factor is 1.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f)]
    [InlineData(0.4f, 1.35f)]
    [InlineData(0.6f, 1.65f)]
    [InlineData(0f, 0.75f)]
    [InlineData(1f, 2.25f)]
    public void The_look_factor_of_the_sensitivity_option(float s, float factor)
    {
        using var f = new BattleFixture();
        DataCenter.instance.PlayerArchive.RoleData.OpSensitive = s;
        Assert.Equal(factor, f.Rig.LookFactor(), 4);
    }

    [Fact]
    public void A_shot_kicks_the_pitch_up_and_returns_most_of_it()
    {
        using var f = new BattleFixture(rigFollows: true);
        float before = f.Rig.mouseY;
        f.Cameras.ShotShake.StartShaking(0.6f, 0.85f);
        // The whole kick lands at once, and a smaller mouseY means looking higher. Then 85% of it
        // is returned, leaving 0.6 * 0.15 = 0.09 after ten frames.
        Assert.Equal(before - 0.6f, f.Rig.mouseY, 4);
        f.Host.RunFrames(10);
        Assert.Equal(before - 0.6f * (1 - 0.85f), f.Rig.mouseY, 4);
    }
}
