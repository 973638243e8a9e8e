/*
 * Checks the timing of tweens: delay, easing, looping, reversing and finishing. HeadlessHost gets
 * a fixed frame time, so a number of frames is an exact amount of time and the expected position
 * can be worked out by hand. UiTestKit.Build runs one frame itself, so a tween made through Make
 * is already one frame along when the test starts counting. The last test leaves the clock out and
 * calls Step directly.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.UI;

public class TweenTests
{
    /// <summary>
    /// Builds a tween from X 0 to 100 over 1 s after a 0.5 s delay. The extra text follows the
    /// other fields, so it must start with a comma, and a second "delay" in it replaces the first
    /// because the later value wins.
    /// </summary>
    static TweenPosition Make(HeadlessHost host, string extra = "")
    {
        var go = UiTestKit.Build(host, "{ \"name\": \"Mover\", \"components\": [ { \"type\": \"UIWidget\" }, { \"type\": \"TweenPosition\", \"fields\": "
            + "{ \"from\": [0, 0, 0], \"to\": [100, 0, 0], \"duration\": 1, \"delay\": 0.5" + extra + " } } ] }");
        return go.GetComponent<TweenPosition>();
    }

    [Fact]
    public void Value_at_start_middle_and_end_on_a_fixed_clock()
    {
        using var host = new HeadlessHost(frameTime: 0.125f);
        int finished = 0;
        var t = Make(host);
        t.onFinished = _ => finished++;
        // The first frame ran inside Build: 0.125 s of the 0.5 s delay.
        host.RunFrames(3);
        Assert.Equal(0, t.transform.localPosition.X, 3);
        host.RunFrames(4);                      // 0.5 s into the tween
        Assert.Equal(50, t.transform.localPosition.X, 3);
        // Another 0.5 s brings the tween to its end, where it disables itself. The four frames
        // after that show that onFinished is not called again.
        host.RunFrames(4);
        Assert.Equal(100, t.transform.localPosition.X, 3);
        Assert.Equal(1, finished);
        Assert.False(t.enabled);
        host.RunFrames(4);
        Assert.Equal(1, finished);
    }

    [Fact]
    public void UI_tweens_run_while_the_time_scale_is_zero_unless_told_otherwise()
    {
        using var host = new HeadlessHost(frameTime: 0.125f);
        var ui = Make(host);
        var scaled = Make(host, ", \"ignoreTimeScale\": false");
        // Building the second one ran a frame more for the first: its delay is 0.25 s along.
        Time.timeScale = 0;
        // Seven frames of real time bring the first tween to 1.125 s, which less the delay is
        // 0.625 s, or 62.5. The scaled one stays at 0.125 s and needs the next seven frames to
        // reach 1 s, halfway through its move.
        host.RunFrames(7);
        Assert.Equal(62.5f, ui.transform.localPosition.X, 3);
        Assert.Equal(0, scaled.transform.localPosition.X, 3);
        Time.timeScale = 1;
        host.RunFrames(7);
        Assert.Equal(50, scaled.transform.localPosition.X, 3);
    }

    [Theory]
    [InlineData(TweenStyle.Loop, 0.25f)]
    [InlineData(TweenStyle.PingPong, 0.75f)]
    public void Loop_and_ping_pong_keep_going(TweenStyle style, float expected)
    {
        using var host = new HeadlessHost(frameTime: 0.125f);
        var t = Make(host, ", \"delay\": 0, \"style\": \"" + style + "\"");
        host.RunFrames(9);   // 1.25 s: a loop is a quarter into its second round, a ping-pong a quarter on its way back
        Assert.Equal(expected * 100, t.transform.localPosition.X, 3);
        Assert.True(t.enabled);
    }

    [Fact]
    public void Reverse_and_restart_from_the_beginning()
    {
        using var host = new HeadlessHost(frameTime: 0.25f);
        int finished = 0;
        var t = Make(host, ", \"delay\": 0");
        t.onFinished = _ => finished++;
        host.RunFrames(4);
        Assert.Equal(100, t.transform.localPosition.X, 3);
        // The tween had ended and was disabled, so PlayReverse has to start it again from where it
        // stands. Reaching the start counts as a finish too, hence the two calls.
        t.PlayReverse();
        host.RunFrames(2);
        Assert.Equal(50, t.transform.localPosition.X, 3);
        host.RunFrames(2);
        Assert.Equal(0, t.transform.localPosition.X, 3);
        Assert.Equal(2, finished);

        t.PlayForward();
        // The direction is set to forward before the reset, so the beginning is X 0. The next
        // frame moves a full 0.25 s, as the delay is 0.
        t.ResetToBeginning();
        Assert.Equal(0, t.transform.localPosition.X, 3);
        host.RunFrame();
        Assert.Equal(25, t.transform.localPosition.X, 3);
    }

    [Fact]
    public void Easing_curves_and_value_tweens()
    {
        Assert.True(Ease.Apply(TweenEase.BackIn, 0.2f) < 0);           // pulls away first
        Assert.Equal(1, Ease.Apply(TweenEase.BackIn, 1f), 4);
        Assert.Equal(0.5f, Ease.Apply(TweenEase.EaseInOut, 0.5f), 4);
        Assert.Equal(1, Ease.Apply(TweenEase.BounceOut, 1f), 4);

        using var host = new HeadlessHost(frameTime: 0.1f);
        var go = new GameObject("Counter");
        var seen = new List<float>();
        var tv = TweenValue.Begin(go, 0.4f, 10, 20, seen.Add, delay: 0.2f);
        host.RunFrames(6);
        Assert.Equal(20, tv.value, 3);
        Assert.Equal(10, seen.First(), 3);
        // Values during the delay are all 10 and are skipped, so their number does not matter. The
        // 0.4 s then take four frames of 2.5 each; rounding hides the error of adding 0.1 s as a
        // float.
        Assert.Equal(new[] { 12.5f, 15f, 17.5f, 20f }, seen.SkipWhile(v => v == 10).Select(v => MathF.Round(v, 2)));
    }

    [Fact]
    public void A_delay_set_right_after_Begin_or_a_reset_counts()
    {
        using var host = new HeadlessHost(frameTime: 0.125f);
        var go = UiTestKit.Build(host, "{ \"name\": \"Icon\", \"components\": [ { \"type\": \"UIWidget\" } ] }");
        var t = TweenPosition.Begin(go, 0.5f, new Vector3(100, 0, 0));
        // No frame has run since Begin, so the new delay must still count in full. The same holds
        // after ResetToBeginning below, where 0.5 s takes four frames.
        t.delay = 0.25f;
        t.method = TweenEase.Linear;
        host.RunFrames(2);                      // the delay only
        Assert.Equal(0, go.transform.localPosition.X, 3);
        host.RunFrames(2);                      // half of the move
        Assert.Equal(50, go.transform.localPosition.X, 3);
        host.RunFrames(2);
        Assert.Equal(100, go.transform.localPosition.X, 3);
        Assert.False(t.enabled);

        t.ResetToBeginning();
        t.delay = 0.5f;
        t.PlayForward();
        host.RunFrames(4);
        Assert.Equal(0, go.transform.localPosition.X, 3);
        host.RunFrames(4);
        Assert.Equal(100, go.transform.localPosition.X, 3);
    }

    /// <summary>
    /// The first case moves 100 million lengths in one step, so folding must not go back and forth
    /// one length at a time or leave the range. A float that large has no fraction left, which is
    /// why only the second case checks an exact value.
    /// </summary>
    [Theory]
    [InlineData(1e-9f, 0.1f)]
    [InlineData(0.3f, 0.25f)]
    public void A_ping_pong_step_of_any_size_folds_back_into_the_range(float duration, float dt)
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Pulse");
        var t = go.AddComponent<TweenValue>();
        t.duration = duration;
        t.style = TweenStyle.PingPong;
        for (int i = 0; i < 40; i++)
        {
            t.Step(dt);
            Assert.InRange(t.tweenFactor, 0f, 1f);
        }
        // Exact folding for an ordinary step: 40 x 0.25 s = 10 s = 16 cycles of 0.6 s and 0.4 s more.
        if (duration == 0.3f) Assert.Equal(1f - (0.4f - 0.3f) / 0.3f, t.tweenFactor, 3);
    }
}
