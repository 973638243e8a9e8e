/*
 * Checks the order and timing of what the engine does with behaviours: lifecycle calls, deferred
 * destruction, fixed steps, coroutines, timers and pausing. A HeadlessHost runs frames of a fixed
 * length on demand, so the expected times can be worked out by counting frames. Order is read from
 * the static Probe.Journal, which the constructor clears before each test and Take empties between
 * steps. The small nested behaviours count or note what reached them where the journal is not
 * enough. Two tests use weak references to show that destroyed objects can be collected.
 */
using System.Collections;
using Engine;

namespace Engine.Tests.Core;

public class LifecycleTests
{
    public LifecycleTests() { Probe.Journal.Clear(); }

    /// <summary>
    /// Hands over the entries since the last call and clears the journal, so each assertion sees
    /// only what its own step caused. The list must be copied first, or clearing would empty the
    /// result as well.
    /// </summary>
    static List<string> Take()
    {
        var copy = Probe.Journal.ToList();
        Probe.Journal.Clear();
        return copy;
    }

    [Fact]
    public void The_first_frame_runs_Awake_OnEnable_Start_then_Update_before_LateUpdate()
    {
        // A frame of 0.02 s is exactly one fixed step long, which is why FixedUpdate appears once
        // per object below.
        using var host = new HeadlessHost(frameTime: 0.02f);
        var a = new GameObject("A"); a.AddComponent<Probe>();
        var b = new GameObject("B"); b.AddComponent<Probe>();
        // No frame has run yet: Awake and OnEnable come from within AddComponent, while Start
        // waits for the first frame.
        Assert.Equal(new[] { "A.Awake", "A.OnEnable", "B.Awake", "B.OnEnable" }, Take());

        host.RunFrame();
        var frame = Take();
        Assert.Equal(new[] { "A.Start", "B.Start", "A.FixedUpdate", "B.FixedUpdate", "A.Update", "B.Update", "A.LateUpdate", "B.LateUpdate" }, frame);

        host.RunFrame();
        Assert.DoesNotContain(Take(), s => s.EndsWith(".Start"));
    }

    [Fact]
    public void Inactive_object_is_created_at_first_activation_only()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Late");
        // Must come before AddComponent, because on an active object Awake would run at once.
        go.SetActive(false);
        go.AddComponent<Probe>();
        host.RunFrames(2);
        Assert.Empty(Take());

        go.SetActive(true);
        Assert.Equal(new[] { "Late.Awake", "Late.OnEnable" }, Take());
        host.RunFrame();
        Assert.StartsWith("Late.Start", Take()[0]);

        // Switching off and on again brings OnDisable and OnEnable but no second Awake.
        go.SetActive(false);
        go.SetActive(true);
        Assert.Equal(new[] { "Late.OnDisable", "Late.OnEnable" }, Take());
    }

    [Fact]
    public void Parent_activation_reaches_children_in_pre_order()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("Root");
        root.SetActive(false);
        var c1 = new GameObject("C1"); c1.transform.SetParent(root.transform); c1.AddComponent<Probe>();
        var c2 = new GameObject("C2"); c2.transform.SetParent(root.transform); c2.AddComponent<Probe>();
        // Objects and probes are made in the order C1, C2, G, Root, which differs from the order
        // expected below. So the calls must follow the tree (a parent, then each child with its
        // own children) and not the order of creation.
        var g = new GameObject("G"); g.transform.SetParent(c1.transform); g.AddComponent<Probe>();
        root.AddComponent<Probe>();
        Assert.Empty(Take());

        root.SetActive(true);
        Assert.Equal(new[] { "Root.Awake", "Root.OnEnable", "C1.Awake", "C1.OnEnable", "G.Awake", "G.OnEnable", "C2.Awake", "C2.OnEnable" }, Take());
        Assert.True(g.activeInHierarchy);

        // Only the branch under C1 is told. G turns inactive in the hierarchy but keeps its own
        // activeSelf, so it would come back with its parent.
        c1.SetActive(false);
        Assert.False(g.activeInHierarchy);
        Assert.True(g.activeSelf);
        Assert.Equal(new[] { "C1.OnDisable", "G.OnDisable" }, Take());
    }

    [Fact]
    public void Start_waits_until_the_behaviour_is_active_and_enabled()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("P");
        var p = go.AddComponent<Probe>();
        // AddComponent has already run Awake and OnEnable, so this adds an OnDisable, and Start
        // stays pending for as long as the probe is disabled.
        p.enabled = false;
        host.RunFrames(2);
        Assert.Equal(new[] { "P.Awake", "P.OnEnable", "P.OnDisable" }, Take());
        p.enabled = true;
        host.RunFrame();
        var frame = Take();
        Assert.Equal("P.OnEnable", frame[0]);
        Assert.Equal("P.Start", frame[1]);
        Assert.Contains("P.Update", frame);
    }

    [Fact]
    public void Destruction_is_deferred_to_the_end_of_the_frame_and_takes_children()
    {
        using var host = new HeadlessHost();
        var killer = new GameObject("Killer").AddComponent<KillOnUpdate>();
        var victim = new GameObject("Victim"); victim.AddComponent<Probe>();
        var child = new GameObject("Child"); child.transform.SetParent(victim.transform); child.AddComponent<Probe>();
        killer.Victim = victim;
        // A first frame with the killer unarmed gets the Start calls out of the way; Take then
        // throws its entries away.
        host.RunFrame();
        Take();

        killer.Armed = true;
        host.RunFrame();
        var frame = Take();
        // Still updated and late-updated in the frame it was destroyed in, then torn down at the end.
        Assert.Contains("Victim.LateUpdate", frame);
        int late = frame.IndexOf("Victim.LateUpdate");
        Assert.True(frame.IndexOf("Victim.OnDestroy") > late);
        Assert.Contains("Child.OnDestroy", frame);
        Assert.True(killer.SawAliveAfterDestroy);
        Assert.True(victim.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.True(Object.IsNull(victim));
        // The runtime must let go of the object as well, or it would stay in the scene's list of
        // roots after its end.
        Assert.DoesNotContain(victim, host.Runtime.Roots);

        host.RunFrame();
        Assert.DoesNotContain(Take(), s => s.StartsWith("Victim") || s.StartsWith("Child"));
    }

    class KillOnUpdate : MonoBehaviour
    {
        public GameObject Victim;
        public bool Armed;
        public bool SawAliveAfterDestroy;
        /// <summary>
        /// Looks at the victim straight after Destroy, in the same call, to record that it is still
        /// alive and still has its components. Clearing Armed makes this happen once.
        /// </summary>
        protected override void Update()
        {
            if (!Armed || Victim == null || Victim.IsDestroyed) return;
            Destroy(Victim);
            SawAliveAfterDestroy = !Victim.IsDestroyed && Victim.GetComponent<Probe>() != null;
            Armed = false;
        }
    }

    [Fact]
    public void Destroying_one_component_keeps_the_object()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Two");
        var p = go.AddComponent<Probe>();
        var c = go.AddComponent<Counter>();
        host.RunFrame();
        Object.Destroy(p);
        // Destroy outside a frame is deferred too: the component can still be found until the next
        // frame has run.
        Assert.Same(p, go.GetComponent<Probe>());
        host.RunFrame();
        Assert.Null(go.GetComponent<Probe>());
        Assert.True(p.IsDestroyed);
        Assert.False(go.IsDestroyed);
        // The count is taken after the removal, so the next frame must add exactly one: the
        // sibling component goes on as before.
        int updates = c.Updates;
        host.RunFrame();
        Assert.Equal(updates + 1, c.Updates);
    }

    /// <summary>
    /// At half speed 10 frames of 0.05 s give 0.25 s of play, which holds 12 whole steps of 0.02 s
    /// with 0.01 s left over. At scale 0 there are no fixed steps, though Update still runs in all
    /// 10 frames.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.05f, 10, 25)]   // 0.5 s of play at full speed: 25 fixed steps of 0.02 s
    [InlineData(0.5f, 0.05f, 10, 12)] // half speed
    [InlineData(0f, 0.05f, 10, 0)]    // paused: none
    public void Fixed_steps_follow_scaled_time(float scale, float frame, int frames, int expectedFixed)
    {
        using var host = new HeadlessHost(frameTime: frame);
        var c = new GameObject("C").AddComponent<Counter>();
        Time.timeScale = scale;
        host.RunFrames(frames);
        Assert.Equal(expectedFixed, c.Fixed);
        Assert.Equal(frames, c.Updates);
        Assert.Equal(frame * frames, Time.unscaledTime, 4);
        Assert.Equal(frame * frames * scale, Time.time, 4);
    }

    [Fact]
    public void Time_scale_zero_stops_scaled_waits_but_not_realtime_ones()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var r = new GameObject("R").AddComponent<Waiter>();
        Time.timeScale = 0;
        // 2 s of real time, twice what each routine waits for, so only the stopped game clock can
        // hold the scaled one back.
        host.RunFrames(20);
        Assert.False(r.ScaledDone);
        Assert.True(r.RealtimeDone);
        Assert.Equal(0f, Time.deltaTime);
        Time.timeScale = 1;
        // 1.1 s of play, one frame more than the wait of 1 s strictly needs, so rounding in the
        // summed frame times does not matter.
        host.RunFrames(11);
        Assert.True(r.ScaledDone);
    }

    class Waiter : MonoBehaviour
    {
        public bool ScaledDone, RealtimeDone;
        protected override void Start()
        {
            StartCoroutine(Scaled());
            StartCoroutine(Real());
        }
        IEnumerator Scaled() { yield return new WaitForSeconds(1f); ScaledDone = true; }
        IEnumerator Real() { yield return new WaitForSecondsRealtime(1f); RealtimeDone = true; }
    }

    [Fact]
    public void Routines_wait_frames_end_of_frame_and_nested_routines()
    {
        using var host = new HeadlessHost();
        var s = new GameObject("S").AddComponent<Sequencer>();
        host.RunFrame(); // Start: step 0 runs at once, then waits a frame
        Assert.Equal(new[] { "start@1" }, s.Steps);
        host.RunFrame();
        Assert.Equal(new[] { "start@1", "next@2", "end@2" }, s.Steps);
        host.RunFrames(3);
        // Nested starts at the end of frame 2 and waits a frame, so it finishes in frame 3. The
        // outer routine goes on in that same frame, without losing another one.
        Assert.Equal(new[] { "start@1", "next@2", "end@2", "nested@3", "after@3" }, s.Steps);
        Assert.Contains("late@2", s.Late);
    }

    class Sequencer : MonoBehaviour
    {
        public readonly List<string> Steps = new();
        public readonly List<string> Late = new();
        protected override void Start() => StartCoroutine(Run());
        /// <summary>
        /// Notes each frame's late update so that Run can tell whether it was resumed after it.
        /// </summary>
        protected override void LateUpdate() => Late.Add("late@" + Time.frameCount);
        IEnumerator Run()
        {
            Steps.Add("start@" + Time.frameCount);
            yield return null;
            Steps.Add("next@" + Time.frameCount);
            yield return new WaitForEndOfFrame();
            // End of frame comes after the late updates of the same frame.
            Steps.Add(Late.Contains("late@" + Time.frameCount) ? "end@" + Time.frameCount : "end-too-early");
            yield return Nested();
            Steps.Add("after@" + Time.frameCount);
        }
        IEnumerator Nested() { yield return null; Steps.Add("nested@" + Time.frameCount); }
    }

    [Fact]
    public void Routines_stop_with_their_object()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("T");
        var t = go.AddComponent<Ticker>();
        host.RunFrames(3);
        int ticks = t.Ticks;
        Assert.True(ticks >= 2);
        // Loop never ends by itself, so the count can stand still only because deactivating the
        // object stopped the routine.
        go.SetActive(false);
        host.RunFrames(3);
        Assert.Equal(ticks, t.Ticks);
    }

    class Ticker : MonoBehaviour
    {
        public int Ticks;
        protected override void Start() => StartCoroutine(Loop());
        IEnumerator Loop() { while (true) { Ticks++; yield return null; } }
    }

    class Once : MonoBehaviour
    {
        public bool Ran, Stepped;
        /// <summary>
        /// The lambda and the routine both refer to this object, so a timer or routine list that
        /// kept a finished entry would keep the object alive.
        /// </summary>
        protected override void Start() { Invoke(() => Ran = true, 0.1f); StartCoroutine(Step()); }
        IEnumerator Step() { yield return null; Stepped = true; }
    }

    /// <summary>
    /// Must not be inlined: the local variable has to vanish with this method's stack frame, or it
    /// could keep the object alive in the caller while memory is collected.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static WeakReference MadeAndDestroyed(HeadlessHost host)
    {
        var o = new GameObject("Gone").AddComponent<Once>();
        // 0.5 s with the caller's frame time, enough for the 0.1 s timer and for the routine,
        // which needs one frame after Start.
        host.RunFrames(5);
        Assert.True(o.Ran && o.Stepped);
        Object.Destroy(o.gameObject);
        host.RunFrame();
        return new WeakReference(o);
    }

    [Fact]
    public void Timers_and_routines_that_ran_keep_no_hold_on_their_objects_once_these_are_destroyed()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var gone = MadeAndDestroyed(host);
        // No timer or routine is left to run: nothing runs that would overwrite what the last ones held.
        host.RunFrames(2);
        // An object with a finalizer is freed only by a collection after that finalizer has run,
        // hence the repeated rounds.
        for (int i = 0; i < 3; i++) { GC.Collect(); GC.WaitForPendingFinalizers(); }
        Assert.False(gone.IsAlive, "a destroyed object (and all it refers to, a whole scene) stays in memory");
    }

    [Fact]
    public void Repeating_timers_use_first_delay_then_period()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var t = new GameObject("T").AddComponent<Repeater>();
        host.RunFrames(5);   // 0.5 s: first call at 0.3
        Assert.Equal(1, t.Calls);
        host.RunFrames(10);  // 1.5 s: calls at 0.3, 0.8, 1.3
        Assert.Equal(3, t.Calls);
        // Without this, 10 more frames would bring the calls at 1.8 and 2.3 and raise the count to
        // 5.
        t.CancelInvoke();
        host.RunFrames(10);
        Assert.Equal(3, t.Calls);
        Assert.Equal(1, t.Once);
    }

    [Fact]
    public void Realtime_repeats_keep_running_while_the_game_is_paused_and_scaled_ones_stop()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var t = new GameObject("T").AddComponent<PausedRepeater>();
        Time.timeScale = 0f;
        host.RunFrames(22);  // 2.2 s of real time, none of game time
        Assert.Equal(0, t.Scaled);
        Assert.Equal(4, t.Real);   // at 0.5, 1.0, 1.5, 2.0
        Time.timeScale = 1f;
        // 0.6 s of play reaches the first scaled call at 0.5 but not the second at 1.0. The 2.2 s
        // spent paused must not count towards it, or more calls would follow.
        host.RunFrames(6);
        Assert.Equal(1, t.Scaled);
    }

    class PausedRepeater : MonoBehaviour
    {
        public int Scaled, Real;
        protected override void Start() { InvokeRepeating(TickScaled, 0.5f, 0.5f); InvokeRepeatingRealtime(TickReal, 0.5f, 0.5f); }
        void TickScaled() => Scaled++;
        void TickReal() => Real++;
    }

    class Repeater : MonoBehaviour
    {
        public int Calls, Once;
        protected override void Start() { InvokeRepeating(Tick, 0.3f, 0.5f); Invoke(Single, 0.2f); }
        void Tick() => Calls++;
        void Single() => Once++;
    }

    [Fact]
    public void Application_pause_reaches_active_behaviours()
    {
        using var host = new HeadlessHost();
        new GameObject("On").AddComponent<Probe>();
        var off = new GameObject("Off"); off.AddComponent<Probe>(); off.SetActive(false);
        // Drops the entries from creating and switching off, so that only the pause calls remain
        // to compare.
        Take();
        Application.SetPaused(true);
        // Repeating the current state must not be passed on, so the journal holds a single
        // Pause(True). The inactive object gets neither call.
        Application.SetPaused(true);
        Application.SetPaused(false);
        Assert.Equal(new[] { "On.Pause(True)", "On.Pause(False)" }, Take());
    }

    [Fact]
    public void RunUntil_names_the_condition_when_it_fails()
    {
        using var host = new HeadlessHost();
        bool never = false;
        // The word looked for in the message appears only in the condition itself, so the message
        // has to quote it. The frame count then shows that the limit of 5 is exact.
        var e = Assert.Throws<TimeoutException>(() => host.RunUntil(() => never, maxFrames: 5));
        Assert.Contains("never", e.Message);
        Assert.Contains("5 frames", e.Message);
        Assert.Equal(5, Time.frameCount);
    }

    [Fact]
    public void Objects_made_and_destroyed_between_two_frames_are_not_kept_alive()
    {
        using var host = new HeadlessHost();
        var keeper = new GameObject("Keeper").AddComponent<Counter>();
        var first = new List<WeakReference>();
        // Makes and destroys objects without running a frame, so nothing that tidies up only
        // during a frame can help. Only weak references are kept, and only when asked for, so the
        // list does not hold the components itself.
        void Churn(int count, bool remember)
        {
            for (int i = 0; i < count; i++)
            {
                var go = new GameObject("Shot");
                var c = go.AddComponent<Counter>();
                if (remember) first.Add(new WeakReference(c));
                Object.DestroyImmediate(go);
            }
        }
        Churn(100, true);
        // These are not watched; what counts is that the first 100 can be collected even with so
        // many destroyed after them and still no frame.
        Churn(5000, false);       // no frame in between: a pool filled at load, a burst of effects
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Assert.All(first, w => Assert.False(w.IsAlive));
        host.RunFrame();
        Assert.Equal(1, keeper.Updates);
        // Only the keeper is left in the runtime's count, and its single update shows that the
        // clean-up did not skip or repeat it.
        Assert.Equal(1, host.Runtime.BehaviourCount);
    }
}
