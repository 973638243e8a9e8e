/*
 * Builds weapon hands whose fire logic only notes the time of each shot, then steps a host by 0.01
 * s frames and compares those times with the delays. Hand wires one hand, and the tests send Fire
 * commands and run frames, since a shot comes from an update and not from the command itself.
 */
using Engine;
using Game;

namespace Game.Tests.Battle;

/// <summary>Enemy weapon hands answer one fire command after their own delays.</summary>
public class AddedHandTests
{
    sealed class ShotClock : WeaponFireBase
    {
        public readonly List<float> Shots = new();
        public WeaponArmPlayer Weapon { get; set; }
        public void MakeMuzzleFire() { }
        public bool Fire() { Shots.Add(Time.time); return true; }
    }

    static (AddedWeapon weapon, ShotClock clock) Hand(float delay)
    {
        var go = new GameObject("Hand");
        var hand = go.AddComponent<AddedHand>();
        hand.fireDelayTime = delay;
        var added = go.AddComponent<AddedWeapon>();
        added.WeaponHand = hand;
        var armGo = new GameObject("Arm");
        armGo.SetActive(false);
        var arm = armGo.AddComponent<WeaponArmPlayer>();
        var clock = new ShotClock { Weapon = arm };
        arm.FireLogic = clock;
        added.Weapon = arm;
        return (added, clock);
    }

    [Fact]
    public void A_command_during_a_running_delay_is_ignored_and_two_hands_fire_their_delays_apart()
    {
        using var host = new HeadlessHost(0.01f);
        var (slow, slowShots) = Hand(0.5f);
        var (a, aShots) = Hand(0.2f);
        var (b, bShots) = Hand(0.6f);
        // Ten frames make 0.1 s, so the repeated command falls inside the 0.5 s delay. The 90
        // frames in all reach 0.9 s, past the 0.6 s at which a queued or restarted shot would
        // show.
        float start = Time.time;
        slow.Fire();
        a.Fire();
        b.Fire();
        host.RunFrames(10);
        slow.Fire();   // 0.1 s later, while the delay runs
        host.RunFrames(80);

        Assert.Single(slowShots.Shots);
        Assert.InRange(slowShots.Shots[0] - start, 0.49f, 0.52f);
        Assert.Single(aShots.Shots);
        Assert.Single(bShots.Shots);
        Assert.InRange(bShots.Shots[0] - aShots.Shots[0], 0.39f, 0.41f);
    }

    [Fact]
    public void A_hand_without_delay_fires_at_its_next_update_and_nothing_runs_while_paused()
    {
        using var host = new HeadlessHost(0.01f);
        var (now, shots) = Hand(0f);
        now.Fire();
        Assert.Empty(shots.Shots);
        host.RunFrame();
        Assert.Single(shots.Shots);

        // The 50 paused frames would cover the 0.2 s delay more than twice if it ran; the 25 after
        // them give it 0.25 s.
        var (later, laterShots) = Hand(0.2f);
        Time.timeScale = 0f;
        later.Fire();
        host.RunFrames(50);
        Assert.Empty(laterShots.Shots);
        Time.timeScale = 1f;
        host.RunFrames(25);
        Assert.Single(laterShots.Shots);
    }
}
