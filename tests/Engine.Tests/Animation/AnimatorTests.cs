/*
 * Tests the animator end to end: controllers and clips written as JSON are loaded, stepped in time
 * and checked by the state reported and the pose left on named bones. The constructors put the
 * JSON texts into Resources under fixed paths, and Dispose sets them back to null, because those
 * overrides are shared state that outlives a test. A typical test opens a HeadlessHost, builds a
 * small hierarchy, sets parameters and runs frames of a known length, so times and angles can be
 * worked out by hand. The small components at the top record or disturb the calls made by clip
 * events.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Animation;

/// <summary>
/// Keeps the arguments in order of arrival, so a test can check order and count together.
/// </summary>
public sealed class EventCounter : MonoBehaviour
{
    public readonly List<int> Calls = new();
    public void OnRoleEventChangeMag(int v) => Calls.Add(v);
}

/// <summary>
/// Hides the target from inside an event call, that is, while animators are still being updated.
/// Only the argument 1 acts, so Reload's second event with 0 does nothing.
/// </summary>
public sealed class HideOnEvent : MonoBehaviour
{
    public GameObject target;
    public void OnRoleEventChangeMag(int v) { if (v == 1) target.SetActive(false); }
}

/// <summary>
/// Reflection on a derived type does not return private methods of its base, so counting a ping
/// here shows that the search for receivers also looks through base classes.
/// </summary>
public class EventKindsBase : MonoBehaviour
{
    public int Pings;
    void OnPing() => Pings++;   // private, on a base class
}

/// <summary>
/// Has receivers that take a float, a string, an int, the event itself or nothing. The fields keep
/// a trace that a test can compare exactly; OnBoom counts before it throws, so a call that failed
/// still shows.
/// </summary>
public sealed class EventKinds : EventKindsBase
{
    public float Step; public string Said; public AnimationEvent Beat; public int Booms, Mags;
    public void OnStep(float v) => Step += v;
    public void OnSay(string s) => Said = s;
    public void OnBeat(AnimationEvent e) => Beat = e;
    public void OnBoom() { Booms++; throw new InvalidOperationException("boom"); }
    public void OnMag(int v) => Mags += v;
    // What a receiver returns is dropped.
    public int Counted; public string Echoed;
    public bool OnCount(int v) { Counted += v; return true; }
    public string OnEcho(string s) => Echoed = s;
}

/// <summary>
/// Shares the name OnBoom with EventKinds, so on the same object it tells whether a throw there
/// still lets the next receiver run.
/// </summary>
public sealed class AlsoBooms : MonoBehaviour
{
    public int Booms;
    public void OnBoom() => Booms++;
}

/// <summary>
/// xUnit builds a new instance for each test, so the constructor and Dispose wrap every single
/// test.
/// </summary>
public class AnimatorTests : IDisposable
{
    /// <summary>
    /// Keys are [time, [x, y, z]], with angles in degrees. Idle and Death bend Spine about X while
    /// Walk and Run turn it about Y, so the axis tells which motion is at work. Walk and Run hold
    /// still at 20 and 60, which makes a blend plain arithmetic at any time.
    /// </summary>
    const string Clips = """
    { "clips": {
        "Idle": { "length": 1.0, "loop": true, "bones": { "Spine": { "rot": [[0, [0, 0, 0]], [0.5, [10, 0, 0]], [1, [0, 0, 0]]] } } },
        "Walk": { "length": 0.5, "loop": true, "bones": { "Spine": { "rot": [[0, [0, 20, 0]], [0.5, [0, 20, 0]]] } } },
        "Run":  { "length": 0.5, "loop": true, "bones": { "Spine": { "rot": [[0, [0, 60, 0]], [0.5, [0, 60, 0]]] } } },
        "Reload": { "length": 2.0, "loop": true, "bones": { "Arm": { "pos": [[0, [0, 0, 0]], [2, [0, 1, 0]]] } },
                    "events": [ { "time": 0.5, "function": "OnRoleEventChangeMag", "int": 1 }, { "time": 1.5, "function": "OnRoleEventChangeMag", "int": 0 } ] },
        "Death": { "length": 1.0, "loop": false, "bones": { "Spine": { "rot": [[0, [0, 0, 0]], [1, [90, 0, 0]]] } } } } }
    """;

    /// <summary>
    /// Transitions with duration 0 switch within one frame, while Death fades in over 0.2 s, four
    /// frames of 0.05 s. Reload is reached only when both its conditions hold. The clips path must
    /// match the one the constructor registers.
    /// </summary>
    const string Controller = """
    { "clips": "AnimClips/Test",
      "parameters": { "run": "bool", "death": "trigger", "reload": "trigger", "walkRun": "float", "attackType": "int" },
      "layers": [ { "name": "Base", "default": "Idle",
        "states": [ { "name": "Idle", "clip": "Idle" },
                    { "name": "Move", "blend": { "parameter": "walkRun", "motions": [ { "clip": "Walk", "threshold": 0 }, { "clip": "Run", "threshold": 1 } ] } },
                    { "name": "Reload", "clip": "Reload" },
                    { "name": "Death", "clip": "Death" } ],
        "transitions": [
          { "from": "Any", "to": "Death", "conditions": [ { "parameter": "death", "mode": "If" } ], "duration": 0.2 },
          { "from": "Idle", "to": "Move", "conditions": [ { "parameter": "run", "mode": "If" } ], "duration": 0 },
          { "from": "Move", "to": "Idle", "conditions": [ { "parameter": "run", "mode": "IfNot" } ], "duration": 0.1 },
          { "from": "Idle", "to": "Reload", "conditions": [ { "parameter": "reload", "mode": "If" }, { "parameter": "attackType", "mode": "Equals", "threshold": 2 } ], "duration": 0 } ] } ] }
    """;

    /// <summary>
    /// Both texts must be in place before Figure loads the controller, which names its clips by
    /// path.
    /// </summary>
    public AnimatorTests()
    {
        Resources.SetTextOverride("AnimClips/Test", Clips);
        Resources.SetTextOverride("AnimController/Test/AnimController_Male", Controller);
    }

    public void Dispose()
    {
        Resources.SetTextOverride("AnimClips/Test", null);
        Resources.SetTextOverride("AnimController/Test/AnimController_Male", null);
        Resources.SetTextOverride("AnimController/Test/Bad", null);
    }

    /// <summary>
    /// Builds Soldier &gt; Fbx_Char &gt; Spine &gt; Arm, with the Animator on Fbx_Char; the bone
    /// objects carry the names the clips use. Callers open a HeadlessHost first. Arm is moved to x
    /// = 0.3 before the controller is set, so its rest position is not zero and an offset that
    /// replaced it, rather than adding to it, would show.
    /// </summary>
    static (Animator Anim, Transform Spine, Transform Arm) Figure()
    {
        var root = new GameObject("Soldier");
        var model = new GameObject("Fbx_Char");
        model.transform.SetParent(root.transform, false);
        var spine = new GameObject("Spine"); spine.transform.SetParent(model.transform, false);
        var arm = new GameObject("Arm"); arm.transform.SetParent(spine.transform, false);
        arm.transform.localPosition = new Vector3(0.3f, 0, 0);
        var anim = model.AddComponent<Animator>();
        anim.runtimeAnimatorController = Resources.Load<AnimatorController>("AnimController/Test/AnimController_Male");
        Assert.NotNull(anim.runtimeAnimatorController);
        return (anim, spine.transform, arm.transform);
    }

    [Fact]
    public void Triggers_transition_once_and_state_info_reports_blends_and_normalized_time()
    {
        using var host = new HeadlessHost(frameTime: 0.05f);
        var (anim, spine, _) = Figure();
        Assert.Equal(Animator.StringToHash("Idle"), anim.GetCurrentAnimatorStateInfo(0).shortNameHash);
        host.RunFrames(30); // 1.5 s of a 1 s loop
        var info = anim.GetCurrentAnimatorStateInfo(0);
        Assert.Equal(1.5f, info.normalizedTime, 3);
        Assert.True(info.IsName("Idle") && info.IsName("Base.Idle"));
        Assert.Equal(10f, Mathf.ToEuler(spine.localRotation).X, 1); // halfway through the loop

        anim.SetTrigger("death");
        host.RunFrame();
        Assert.True(anim.IsInTransition(0));
        Assert.Equal(Animator.StringToHash("Death"), anim.GetNextAnimatorStateInfo(0).shortNameHash);
        Assert.False(anim.GetTrigger("death")); // consumed
        // Four more frames of 0.05 s cover the 0.2 s fade, after which Death is the current state
        // and no longer the next one.
        host.RunFrames(4);
        Assert.False(anim.IsInTransition(0));
        info = anim.GetCurrentAnimatorStateInfo(0);
        Assert.Equal(Animator.StringToHash("Death"), info.shortNameHash);
        host.RunFrames(40); // a non-looping clip keeps counting past 1 while holding its last pose
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).normalizedTime > 2f);
        Assert.Equal(90f, Mathf.ToEuler(spine.localRotation).X, 1);
        Assert.False(anim.IsInTransition(0)); // a trigger from any state does not restart the state it leads to
    }

    [Fact]
    public void Bools_ints_and_float_blends_drive_states_and_play_jumps_at_once()
    {
        using var host = new HeadlessHost(frameTime: 0.05f);
        var (anim, spine, _) = Figure();
        anim.SetBool("run", true);
        anim.SetFloat("walkRun", 0.5f);
        host.RunFrames(2);
        Assert.Equal(Animator.StringToHash("Move"), anim.GetCurrentAnimatorStateInfo(0).shortNameHash);
        Assert.Equal(40f, Mathf.ToEuler(spine.localRotation).Y, 1); // halfway between walk (20) and run (60)
        anim.SetFloat("walkRun", 1f);
        host.RunFrame();
        Assert.Equal(60f, Mathf.ToEuler(spine.localRotation).Y, 1);

        anim.SetBool("run", false);
        host.RunFrames(4);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        anim.SetTrigger("reload");       // needs attackType 2 as well
        host.RunFrames(2);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        // The trigger set above is still pending, since a transition whose conditions hold only in
        // part does not use it up; the integer alone now completes the pair.
        anim.SetInteger("attackType", 2);
        host.RunFrame();
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Reload"));

        // The checks below run without a frame in between, so Play must change the state at once
        // and leave no fade running.
        anim.Play("Move", -1, 0f);
        var info = anim.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("Move"));
        Assert.Equal(0f, info.normalizedTime);
        Assert.False(anim.IsInTransition(0));
    }

    [Fact]
    public void A_trigger_for_the_state_already_playing_is_used_up_and_does_not_fire_later()
    {
        using var host = new HeadlessHost(frameTime: 0.05f);
        var (anim, _, _) = Figure();
        anim.Play("Death");
        host.RunFrames(2);
        float before = anim.GetCurrentAnimatorStateInfo(0).normalizedTime;
        anim.SetTrigger("death");            // already dying: no restart
        host.RunFrame();
        Assert.False(anim.GetTrigger("death"));
        Assert.False(anim.IsInTransition(0));
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).normalizedTime > before);
        anim.Play("Idle");
        // A trigger left pending would take the Any transition to Death within these frames.
        host.RunFrames(5);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Idle")); // the old request did not come back
    }

    [Fact]
    public void A_figure_hidden_and_shown_again_starts_from_the_default_state_with_default_parameters()
    {
        using var host = new HeadlessHost(frameTime: 0.05f);
        var (anim, spine, _) = Figure();
        var root = anim.transform.parent.gameObject;
        anim.SetTrigger("death");
        host.RunFrames(10);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Death"));
        // Both are set without running a frame, so nothing has acted on them when the figure is
        // hidden.
        anim.SetBool("run", true);
        anim.SetTrigger("reload");
        root.SetActive(false);               // back to the pool, as a dead actor is
        root.SetActive(true);                // reborn
        // No frame has run since the figure was shown, so the reset must come from hiding or
        // showing it, not from the next update.
        var info = anim.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("Idle"));
        Assert.Equal(0f, info.normalizedTime);
        Assert.False(anim.GetBool("run"));
        Assert.False(anim.GetTrigger("reload"));
        // With run still true, Idle would go to Move in these frames.
        host.RunFrames(3);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Assert.True(MathF.Abs(Mathf.ToEuler(spine.localRotation).X) < 10f, "not left in the death pose");
    }

    /// <summary>
    /// Each pass opens its own host and its own log. A record of notes already given that outlived
    /// the host would leave the second log empty and fail Assert.Single.
    /// </summary>
    [Fact]
    public void A_note_given_once_in_one_world_is_given_again_in_the_next()
    {
        for (int run = 0; run < 2; run++)
        {
            using var host = new HeadlessHost();
            using var log = new LogCapture();
            var (anim, _, _) = Figure();
            anim.SetTrigger("noSuchTrigger");
            Assert.Single(log.Warnings, w => w.Contains("noSuchTrigger"));
        }
    }

    [Fact]
    public void Clip_events_fire_once_per_loop_with_their_int_argument()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var (anim, _, arm) = Figure();
        var counter = anim.gameObject.AddComponent<EventCounter>();
        anim.Play("Reload");
        // Ten frames make 1.0 s, past the event at 0.5 s but short of the one at 1.5 s.
        host.RunFrames(10); // one 2 s loop at 0.1 s frames
        Assert.Equal(new[] { 1 }, counter.Calls);
        host.RunFrames(10);
        Assert.Equal(new[] { 1, 0 }, counter.Calls);
        host.RunFrames(40); // two more loops: two more of each
        Assert.Equal(new[] { 1, 0, 1, 0, 1, 0 }, counter.Calls);
        Assert.InRange(arm.localPosition.Y, 0f, 1f);
        Assert.Equal(0.3f, arm.localPosition.X, 3); // offsets add to the rest pose

        // A frame longer than a loop still calls each event once per loop passed.
        counter.Calls.Clear();
        // 4 s is two 2 s loops in a single step, so both events come twice, in time order.
        anim.Update(4.0f);
        Assert.Equal(new[] { 1, 0, 1, 0 }, counter.Calls);
    }

    [Fact]
    public void Events_reach_receivers_of_every_parameter_kind_and_a_throwing_one_stops_no_other()
    {
        Resources.SetTextOverride("AnimClips/Talk", """
        { "clips": { "Talk": { "length": 1, "loop": true, "bones": { "Spine": { "rot": [[0, [0, 0, 0]]] } }, "events": [
            { "time": 0.1, "function": "OnStep", "float": 2.5 }, { "time": 0.2, "function": "OnSay", "string": "hi" },
            { "time": 0.3, "function": "OnBeat" }, { "time": 0.4, "function": "OnPing" }, { "time": 0.5, "function": "OnBoom" },
            { "time": 0.6, "function": "OnMag", "int": 3 }, { "time": 0.7, "function": "OnCount", "int": 4 },
            { "time": 0.8, "function": "OnEcho", "string": "back" } ] } } }
        """);
        Resources.SetTextOverride("AnimController/Test/Talk", """
        { "clips": "AnimClips/Talk", "layers": [ { "name": "Base", "default": "Talk", "states": [ { "name": "Talk", "clip": "Talk" } ] } ] }
        """);
        // Dispose does not clear these two paths, so the finally does it even when an assertion
        // fails.
        try
        {
            using var host = new HeadlessHost(frameTime: 0.1f);
            using var log = new LogCapture();
            var go = new GameObject("Talker");
            new GameObject("Spine").transform.SetParent(go.transform, false);
            var anim = go.AddComponent<Animator>();
            anim.runtimeAnimatorController = Resources.Load<AnimatorController>("AnimController/Test/Talk");
            var kinds = go.AddComponent<EventKinds>();
            var also = go.AddComponent<AlsoBooms>();
            // A single step to 0.95 s passes all eight events, at 0.1 to 0.8 s, so each value
            // below is the result of one call.
            anim.Update(0.95f);
            Assert.Equal(2.5f, kinds.Step);
            Assert.Equal("hi", kinds.Said);
            Assert.Equal("OnBeat", kinds.Beat.functionName);
            Assert.Equal(1, kinds.Pings);
            Assert.Equal(1, kinds.Booms);
            Assert.Equal(1, also.Booms);                       // the throw reached the log, not the next receiver
            Assert.Equal(3, kinds.Mags);
            Assert.Equal(4, kinds.Counted);
            Assert.Equal("back", kinds.Echoed);
            Assert.Single(log.Errors, e => e.Contains("OnBoom") && e.Contains("boom"));

            // Once every receiver is known, a second of events costs no allocation.
            kinds.enabled = false;                             // its throwing receiver would log
            // Five warm-up steps let anything made on first use be made before the count starts.
            for (int i = 0; i < 5; i++) anim.Update(1f);
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 50; i++) anim.Update(1f);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            // 1 from the first step + 5 + 50 = 56: each 1 s step passes the event at 0.5 s exactly
            // once.
            Assert.Equal(56, also.Booms);
            Assert.Equal(0, allocated);
        }
        finally
        {
            Resources.SetTextOverride("AnimClips/Talk", null);
            Resources.SetTextOverride("AnimController/Test/Talk", null);
        }
    }

    [Fact]
    public void An_event_that_hides_one_figure_does_not_make_the_next_figure_skip_a_frame()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var (first, _, _) = Figure();
        var (second, _, _) = Figure();
        // The target is the animator's parent, so the animator is switched off from within its own
        // event.
        first.gameObject.AddComponent<HideOnEvent>().target = first.transform.parent.gameObject;
        first.Play("Reload");
        second.Play("Reload");
        host.RunFrames(5); // the first figure's event at 0.5 s hides it during the animators' pass
        Assert.False(first.gameObject.activeInHierarchy);
        // A list that closed up under the running loop would leave the second figure one frame
        // behind, at 0.4 / 2 = 0.2.
        Assert.Equal(0.25f, second.GetCurrentAnimatorStateInfo(0).normalizedTime, 3); // 0.5 s of a 2 s clip
    }

    /// <summary>
    /// Two equal calls in one run cannot show stability between runs: .NET's own string hash passes
    /// that too, yet changes from process to process. The fixed constant at the end does show it.
    /// </summary>
    [Fact]
    public void The_string_hash_is_stable_across_runs()
    {
        Assert.Equal(Animator.StringToHash("CrouchIdle"), Animator.StringToHash("CrouchIdle"));
        Assert.NotEqual(Animator.StringToHash("Attack1"), Animator.StringToHash("Attack2"));
        Assert.Equal(unchecked((int)0xCBF43926u), Animator.StringToHash("123456789")); // the CRC-32 check value
    }

    /// <summary>
    /// Each row breaks one rule and gives the text the error must contain; where is the path inside
    /// the JSON, or null for text that cannot be parsed and so has no place to name.
    /// </summary>
    [Theory]
    [InlineData("""{ "clips": "AnimClips/Test", "layers": [ { "states": [ { "name": "A", "clip": "Nope" } ] } ] }""", "layers[0].states[0]", "unknown clip 'Nope'")]
    [InlineData("""{ "clips": "AnimClips/Test", "layers": [ { "states": [ { "name": "A", "clip": "Idle" } ], "transitions": [ { "from": "A", "to": "B", "exitTime": 1 } ] } ] }""", "layers[0].transitions[0]", "unknown state 'B'")]
    [InlineData("""{ "clips": "AnimClips/Test", "layers": [ { "states": [ { "name": "A", "clip": "Idle" } ], "transitions": [ { "from": "Any", "to": "A", "conditions": [ { "parameter": "x" } ] } ] } ] }""", "conditions[0]", "unknown parameter 'x'")]
    [InlineData("""{ "clips": "AnimClips/Test", "layers": [ { "default": "Z", "states": [ { "name": "A", "clip": "Idle" } ] } ] }""", "layers[0]", "unknown state 'Z'")]
    [InlineData("""{ "clips": "AnimClips/Test", "layers": [ """, null, "bad JSON")]
    [InlineData("""{ "clips": "AnimClips/Test", "layers": [ { "states": [ { "name": 5, "clip": "Idle" } ] } ] }""", "layers[0].states[0]", "must be text")]
    [InlineData("""{ "clips": "AnimClips/Test", "layers": [ { "states": [ { "name": "A", "clip": "Idle", "loop": "yes" } ] } ] }""", "layers[0].states[0]", "must be true or false")]
    [InlineData("""{ "clips": "AnimClips/Test", "layers": [ { "states": [ { "name": "A", "clip": "Idle" } ], "transitions": [ { "from": null, "to": "A", "exitTime": 1 } ] } ] }""", "layers[0].transitions[0]", "must be text")]
    public void Bad_controllers_are_refused_with_one_error_naming_file_and_place(string text, string where, string message)
    {
        using var host = new HeadlessHost();
        Resources.SetTextOverride("AnimController/Test/Bad", text);
        using var log = new LogCapture();
        Assert.Null(Resources.Load<AnimatorController>("AnimController/Test/Bad"));
        var errors = log.Errors.ToArray();
        Assert.Contains(errors, e => e.Contains("AnimController/Test/Bad") && e.Contains(message) && (where == null || e.Contains(where)));
        // One mistake must give one error, with no follow-up errors from a half-built controller.
        Assert.Single(errors);
    }

    [Fact]
    public void A_clip_library_with_a_wrongly_typed_event_is_refused_with_one_error()
    {
        using var host = new HeadlessHost();
        const string lib = """{ "clips": { "Idle": { "length": 1, "events": [ { "time": 0.5, "function": 7 } ] } } }""";
        Resources.SetTextOverride("AnimClips/BadTyped", lib);
        try
        {
            using var log = new LogCapture();
            Assert.Null(Resources.Load<AnimationClipLibrary>("AnimClips/BadTyped"));
            var error = Assert.Single(log.Errors);
            Assert.Contains("AnimClips/BadTyped", error);
            Assert.Contains("clips.Idle", error);
        }
        finally { Resources.SetTextOverride("AnimClips/BadTyped", null); }
    }

    /// <summary>
    /// Bare has no children, so both bones are missing. Only Idle plays, yet Arm, which only Reload
    /// moves, is reported too, so the check covers clips that are not playing. Three frames and
    /// four clips that use Spine still give just one error for it.
    /// </summary>
    [Fact]
    public void A_missing_bone_is_reported_once_naming_the_clip_file_and_the_model()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var go = new GameObject("Bare");
        var anim = go.AddComponent<Animator>();
        anim.runtimeAnimatorController = Resources.Load<AnimatorController>("AnimController/Test/AnimController_Male");
        host.RunFrames(3);
        var errs = log.Errors.Where(e => e.Contains("bone")).ToArray();
        Assert.Equal(2, errs.Length); // Spine and Arm, each once
        Assert.All(errs, e => Assert.Contains("AnimClips/Test", e));
        Assert.Contains(errs, e => e.Contains("'Spine'") && e.Contains("Bare"));
    }

    [Fact]
    public void The_aim_solver_turns_the_chain_toward_the_target_only_while_enabled()
    {
        using var host = new HeadlessHost();
        var body = new GameObject("Body");
        var spine = new GameObject("Spine"); spine.transform.SetParent(body.transform, false); spine.transform.localPosition = new Vector3(0, 1.2f, 0);
        var hand = new GameObject("Hand"); hand.transform.SetParent(spine.transform, false); hand.transform.localPosition = new Vector3(0.2f, 0.3f, 0.4f);
        var muzzle = new GameObject("Muzzle"); muzzle.transform.SetParent(hand.transform, false); muzzle.transform.localPosition = new Vector3(0, 0, 0.6f);
        // The offsets put the muzzle at (0.2, 1.5, 1), so the target lies (5.8, 2.5, 9) from it,
        // about 35 degrees off the Z axis.
        var target = new GameObject("AimTarget"); target.transform.position = new Vector3(6, 4, 10);
        var ik = body.AddComponent<AimIK>();
        ik.solver.target = target.transform;
        ik.solver.transform = muzzle.transform;
        ik.solver.bones = new[] { spine.transform, hand.transform };
        ik.solver.maxAngle = 0;
        float before = ik.AimError();
        Assert.True(before > 20);
        ik.enabled = false;
        host.RunFrame();
        // AimError still measures while the component is off; an unchanged value shows that the
        // frame left the aim alone.
        Assert.Equal(before, ik.AimError(), 3);
        ik.enabled = true;
        host.RunFrames(3);
        Assert.True(ik.AimError() < 3f, "aim error " + ik.AimError());
    }
}

/// <summary>
/// Uses resource paths of its own, so its texts do not replace those of AnimatorTests.
/// </summary>
public class AnimatorLayerTests : IDisposable
{
    /// <summary>
    /// Every clip holds one pose from start to end, so the expected angles do not depend on the
    /// time of the frame.
    /// </summary>
    const string Clips = """
    { "clips": {
        "Lean": { "length": 1, "bones": { "Spine": { "rot": [[0, [20, 0, 0]], [1, [20, 0, 0]]] }, "Leg": { "rot": [[0, [5, 0, 0]], [1, [5, 0, 0]]] } } },
        "Up":   { "length": 1, "bones": { "Spine": { "rot": [[0, [-30, 0, 0]], [1, [-30, 0, 0]]] } } },
        "Down": { "length": 1, "bones": { "Spine": { "rot": [[0, [30, 0, 0]], [1, [30, 0, 0]]] } } } } }
    """;
    /// <summary>
    /// Neither layer names a default state, so the only state each has is the one that plays. Aim
    /// adds to Lean with weight 1, on Spine alone; thresholds -1 and 1 put the even mix of Up and
    /// Down at 0.
    /// </summary>
    const string Controller = """
    { "clips": "AnimClips/Layers", "parameters": { "aim": "float" },
      "layers": [ { "states": [ { "name": "Lean", "clip": "Lean" } ] },
                  { "name": "Aim", "weight": 1, "blending": "Additive", "mask": ["Spine"],
                    "states": [ { "name": "Aim", "blend": { "parameter": "aim", "motions": [ { "clip": "Up", "threshold": -1 }, { "clip": "Down", "threshold": 1 } ] } } ] } ] }
    """;

    public AnimatorLayerTests()
    {
        Resources.SetTextOverride("AnimClips/Layers", Clips);
        Resources.SetTextOverride("AnimController/Test/Layers", Controller);
    }

    public void Dispose()
    {
        Resources.SetTextOverride("AnimClips/Layers", null);
        Resources.SetTextOverride("AnimController/Test/Layers", null);
    }

    [Fact]
    public void An_additive_masked_layer_adds_its_float_blend_on_top_of_the_base_layer()
    {
        using var host = new HeadlessHost(frameTime: 0.05f);
        var root = new GameObject("Fbx_Char");
        var spine = new GameObject("Spine"); spine.transform.SetParent(root.transform, false);
        var leg = new GameObject("Leg"); leg.transform.SetParent(root.transform, false);
        var anim = root.AddComponent<Animator>();
        anim.runtimeAnimatorController = Resources.Load<AnimatorController>("AnimController/Test/Layers");
        anim.SetFloat("aim", 1f);
        host.RunFrame();
        Assert.Equal(50f, Mathf.ToEuler(spine.transform.localRotation).X, 1); // 20 lean + 30 down
        Assert.Equal(5f, Mathf.ToEuler(leg.transform.localRotation).X, 1);    // outside the mask: base only
        // 0 lies midway between -1 and 1: 0.5 x -30 + 0.5 x 30 = 0, which leaves the lean of 20.
        anim.SetFloat("aim", 0f);
        host.RunFrame();
        Assert.Equal(20f, Mathf.ToEuler(spine.transform.localRotation).X, 1); // up and down cancel
        anim.SetLayerWeight(1, 0.5f);
        anim.SetFloat("aim", -1f);
        host.RunFrame();
        Assert.Equal(5f, Mathf.ToEuler(spine.transform.localRotation).X, 1);  // 20 - 30 x 0.5
    }
}
