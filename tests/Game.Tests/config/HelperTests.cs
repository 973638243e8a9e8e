/*
 * Checks helpers for JSON reading, angles, scene objects, timers, localized text and analytics at
 * their edge cases. Pure functions are called directly, while tests that need engine objects or
 * shared static settings first open a HeadlessHost and dispose it at the end. Timer tests advance
 * only through RunFrames, so the frame time and the number of frames decide exactly when a
 * callback is due. Log checks open a LogCapture before the call that writes.
 */
using System.Numerics;
using Engine;
using Game;

namespace Game.Tests.Config;

public class HelperTests
{
    /// <summary>
    /// The three readers treat the same value differently. The strings "0" and "null" give the
    /// default text, yet read as number 0 and flag true. Unparsable "abc" gives 0, not the default
    /// 7, which appears only for an empty or missing value.
    /// </summary>
    [Theory]
    [InlineData("{\"k\":\"0\"}", "def", 0, true)]
    [InlineData("{\"k\":\"null\"}", "def", 0, true)]
    [InlineData("{\"k\":\"abc\"}", "abc", 0, true)]
    [InlineData("{\"k\":\"\"}", "def", 7, false)]
    [InlineData("{}", "def", 7, false)]
    [InlineData("{\"k\":\"False\"}", "False", 0, false)]
    [InlineData("{\"k\":\"12\"}", "12", 12, true)]
    public void Json_reads_with_defaults(string json, string text, int number, bool flag)
    {
        var o = Row.Of(json);
        Assert.Equal(text, ExtensionHelper.GetJsonString(o, "k", "def"));
        Assert.Equal(number, ExtensionHelper.GetJsonInt(o, "k", 7));
        Assert.Equal(flag, ExtensionHelper.GetJsonBool(o, "k", false));
    }

    /// <summary>
    /// The match is exact: case, a leading space or an extra zero makes the string count as
    /// non-empty.
    /// </summary>
    [Theory]
    [InlineData(null, true)] [InlineData("", true)] [InlineData("null", true)] [InlineData("0", true)]
    [InlineData("NULL", false)] [InlineData(" 0", false)] [InlineData("00", false)]
    public void Empty_strings(string text, bool empty) => Assert.Equal(empty, ExtensionHelper.IsEmptyString(text));

    /// <summary>
    /// 3725 seconds is 1 h, 2 min and 5 s. The short form drops whole hours, so 360000 seconds
    /// shows 00:00, while the long form lets hours grow past two digits.
    /// </summary>
    [Theory]
    [InlineData(3725, "01:02:05", "02:05")]
    [InlineData(360000, "100:00:00", "00:00")]
    [InlineData(59, "00:00:59", "00:59")]
    public void Countdown_texts(int seconds, string hms, string ms)
    {
        Assert.Equal(hms, ExtensionHelper.FormatSecondsHMS(seconds));
        Assert.Equal(ms, ExtensionHelper.FormatSecondsMS(seconds));
    }

    /// <summary>
    /// The angle is brought within ±360 before clamping, and exactly 360 stays: 720 becomes 360,
    /// not 0. At 1e10f neighbouring floats are 1024 apart, so repeatedly subtracting 360 would
    /// never change the value; the remainder is expected instead. With swapped bounds the min
    /// argument wins, so 5 between 10 and -10 gives 10.
    /// </summary>
    [Theory]
    [InlineData(725f, -10f, 10f, 5f)]
    [InlineData(-725f, -10f, 10f, -5f)]
    [InlineData(30f, -10f, 10f, 10f)]
    [InlineData(360f, 0f, 400f, 360f)]
    [InlineData(720f, 0f, 400f, 360f)]
    [InlineData(-720f, -400f, 0f, -360f)]
    [InlineData(-360.5f, -400f, 0f, -0.5f)]
    [InlineData(1e10f, -400f, 400f, 1e10f % 360f)]
    [InlineData(-1e12f, -400f, 400f, -1e12f % 360f)]
    [InlineData(float.PositiveInfinity, -10f, 10f, 10f)]
    [InlineData(float.NegativeInfinity, -10f, 10f, -10f)]
    [InlineData(5f, 10f, -10f, 10f)]
    [InlineData(-20f, 10f, -10f, 10f)]
    public void Clamp_angle(float angle, float min, float max, float result) => Assert.Equal(result, Extensions.ClampAngle(angle, min, max));

    [Fact]
    public void The_bridge_registers_afresh_in_every_new_world()
    {
        using (var host = new HeadlessHost())
        {
            var first = new GameObject("root").AddComponent<VeskAppUtil>();
            Assert.Same(first, VeskAppUtil.Instance);
        }
        using (var host = new HeadlessHost())
        {
            // Disposing the first host must clear the static Instance, otherwise the component of
            // the old world would still be found here.
            Assert.Null(VeskAppUtil.Instance);
            var second = new GameObject("root").AddComponent<VeskAppUtil>();
            Assert.Same(second, VeskAppUtil.Instance);
        }
    }

    [Fact]
    public void Normalize_angle_steps_once_and_cuts_toward_zero()
    {
        // 190.7 steps down to -169.3 and loses its fraction, giving -169; rounding down would give
        // -170. Below, 550 becomes 190 because only one turn is removed, even though 190 is still
        // above 180.
        Assert.Equal(new Vector3(-169, 169, -10), Extensions.NormalizeAngle(190.7f, -190.2f, -10.9f));
        Assert.Equal(new Vector3(190, 0, 0), Extensions.NormalizeAngle(550f, 0.4f, -0.6f));
    }

    [Fact]
    public void Find_in_children_searches_depth_first_and_skips_the_root()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("Target");
        var a = new GameObject("A"); a.transform.SetParent(root.transform);
        var deep = new GameObject("Target"); deep.transform.SetParent(a.transform);
        // This match sits nearer the root than the one under A, so a breadth-first search would
        // return it and fail the test.
        var b = new GameObject("Target"); b.transform.SetParent(root.transform);
        Assert.Same(deep, root.FindInChildren("Target"));
        Assert.Null(root.FindInChildren("Missing"));
    }

    [Fact]
    public void Add_child_to_target_can_reset_the_local_placement()
    {
        using var host = new HeadlessHost();
        var target = new GameObject("T");
        target.transform.position = new Vector3(5, 0, 0);
        var child = new GameObject("C");
        child.transform.position = new Vector3(1, 2, 3);
        ExtensionHelper.AddChildToTarget(target.transform, child.transform, false);
        // Without the reset the child keeps its world position, although its new parent stands at
        // x = 5.
        Assert.Equal(new Vector3(1, 2, 3), child.transform.position);
        ExtensionHelper.AddChildToTarget(target.transform, child.transform, true);
        Assert.Equal(Vector3.Zero, child.transform.localPosition);
        Assert.Equal(Vector3.One, child.transform.localScale);
    }

    [Fact]
    public void World_positions_map_to_the_ui_over_the_same_screen_point()
    {
        using var host = new HeadlessHost();
        var game = new GameObject("game").AddComponent<Camera>();
        game.transform.position = new Vector3(0, 1, -10);
        var ui = new GameObject("ui").AddComponent<UIRoot>();
        // The UI root is moved far from the game camera, so returning the world position unchanged
        // would not pass. Only screen X and Y are compared, to two decimals.
        ui.transform.position = new Vector3(100, 0, 0);
        var world = new Vector3(2, 3, 5);
        var onUi = ExtensionHelper.ConvertWorldPosToUI(game, ui, world);
        var a = game.WorldToScreenPoint(world);
        var b = ui.WorldToScreenPoint(onUi);
        Assert.Equal(a.X, b.X, 2);
        Assert.Equal(a.Y, b.Y, 2);
    }

    [Fact]
    public void A_timer_runs_on_scaled_time_fires_once_and_can_restart_itself()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var go = new GameObject("fx");
        var prefab = new GameObject("prefab");
        var calls = new List<(GameObject, GameObject)>();
        var timer = ExtensionHelper.AddDeadTimer(prefab, go, 0.25f);
        timer.OnTriggerDone = (p, self) => calls.Add((p, self));
        // Two frames reach 0.2 s, short of 0.25; the third reaches 0.3 and fires.
        host.RunFrames(2);
        Assert.Empty(calls);
        host.RunFrames(1);
        Assert.Equal(new[] { (prefab, go) }, calls);
        Assert.False(timer.triggerRunning);
        host.RunFrames(5);
        Assert.Single(calls);

        // A second call reuses the component, restarts it with the new time and clears the prefab,
        // while the callback assigned earlier stays attached.
        Assert.Same(timer, ExtensionHelper.AddDeadTimer(go, 0.15f));
        Assert.Single(go.GetComponents<TriggerTimer>());
        Assert.Null(timer.triggerPrefab);
        // Frames at time scale 0 add nothing to the timer, so it still needs two running frames to
        // pass 0.15 s.
        Time.timeScale = 0;
        host.RunFrames(3);
        Assert.Single(calls);
        Time.timeScale = 1;
        host.RunFrames(2);
        Assert.Equal(2, calls.Count);

        ExtensionHelper.AddDeadTimer(go, 0f);
        Time.timeScale = 0;
        host.RunFrames(1);   // a zero-length timer fires on the next step, paused or not
        Time.timeScale = 1;
        Assert.Equal(3, calls.Count);

        // The callback restarts the timer from inside its own firing, and RunTrigger without an
        // argument keeps the 0.1 s length. Three frames therefore add three calls, from 3 to 6,
        // until StopTrigger ends the chain.
        timer.OnTriggerDone = (p, self) => { calls.Add((p, self)); timer.RunTrigger(); };
        timer.RunTrigger(0.1f);
        host.RunFrames(3);
        Assert.Equal(6, calls.Count);
        timer.StopTrigger();
        host.RunFrames(3);
        Assert.Equal(6, calls.Count);
    }

    [Fact]
    public void Add_timer_changes_the_target_without_restarting()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var go = new GameObject("fx");
        int fired = 0;
        var t = ExtensionHelper.AddDeadTimer(go, 1f);
        t.OnTriggerDone = (_, _) => fired++;
        host.RunFrames(3);
        // Only the target time changes and the elapsed 0.3 s is kept, so the next frame reaches
        // 0.4 and passes 0.35. A restart would need four frames.
        ExtensionHelper.AddTimer(go, 0.35f);
        Assert.True(t.triggerRunning);
        Assert.Equal(0.3f, t.triggerTimed, 3);
        host.RunFrames(1);
        Assert.Equal(1, fired);
        // On an object without a timer, AddTimer stores the time but leaves the timer idle.
        var fresh = ExtensionHelper.AddTimer(new GameObject("idle"), 2f);
        Assert.False(fresh.triggerRunning);
        Assert.Equal(2f, fresh.triggerTime);
    }

    [Fact]
    public void Localized_texts_come_from_the_table_in_the_chosen_language()
    {
        using var host = new HeadlessHost();
        Assert.Equal("", DataMsg.GetLang(""));
        Assert.Equal("", DataMsg.GetLang(null));
        // An unknown key comes back as itself, while null and empty keys give an empty text.
        Assert.Equal("NO_SUCH_KEY_ANYWHERE", DataMsg.GetLang("NO_SUCH_KEY_ANYWHERE"));
        Localization.Language = LangData.GAME_EN;
        Assert.Equal("Hard", DataMsg.GetLang(DataMsg.TIP_HARD2));
        Localization.Language = LangData.GAME_DE;
        Assert.Equal("Schwer", DataMsg.GetLang(DataMsg.TIP_HARD2));
        Localization.Language = LangData.GAME_ZH;
        Assert.Equal("手榴彈", new PropData { mName = "P_61001" }.Name);
        Localization.Language = LangData.GAME_EN;
        Assert.Equal("Level 3", DataMsg.Fill(DataMsg.GetLang(DataMsg.TIP_THE_LEVEL), 3));
        // This count must be changed together with the catalogue. Each key must also name a public
        // static field of DataMsg whose value equals its own name, or the lookup below fails.
        Assert.Equal(173, DataMsg.CatalogueKeys.Length);
        Assert.All(DataMsg.CatalogueKeys, k => Assert.Equal(k, typeof(DataMsg).GetField(k).GetValue(null)));
    }

    /// <summary>
    /// Filling is a single pass, so a "{1}" brought in by the first argument is not filled again.
    /// Unlike string.Format, doubled braces are no escape, and unknown or malformed placeholders
    /// such as "{2}", "{ 0}" and "{01}" stay as written.
    /// </summary>
    [Theory]
    [InlineData("{0} and {1}", "a{1}", "b", "a{1} and b")]
    [InlineData("{1}{0}", "x", "y", "yx")]
    [InlineData("{2} {", "x", "y", "{2} {")]
    [InlineData("{ 0}{0}{}", "x", "y", "{ 0}x{}")]
    [InlineData("{{0}}", "x", "y", "{x}")]
    [InlineData("{01}{1}", "x", "y", "{01}y")]
    public void Fill_replaces_each_placeholder_once(string format, string a, string b, string filled)
        => Assert.Equal(filled, DataMsg.Fill(format, a, b));

    [Fact]
    public void Languages_default_and_advert_country()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var langs = LangData.GetGameLangs();
        Assert.Equal(Localization.Languages, langs);
        // Clearing the returned list must not affect later calls, so each caller needs a list of
        // its own.
        langs.Clear();
        Assert.Equal(9, LangData.GetGameLangs().Count);
        Assert.Equal("English", LangData.GetDefaultLang());
        // The logged device language is zh, yet the default game language is still English.
        Assert.Contains("得到默认 Android语言=zh 游戏语言=English", log.Texts);
        var native = new FakeNative();
        VeskAppUtil.Native = native;
        // The country comparison is case-sensitive: "in" is refused and "IN" accepted. HK is then
        // accepted with IsForceVideo switched on.
        native.Answers["CallGetCountry"] = "in";
        Assert.False(LangData.IsAdCountry());
        native.Answers["CallGetCountry"] = "IN";
        Assert.True(LangData.IsAdCountry());
        native.Answers["CallGetCountry"] = "HK";
        LangData.IsForceVideo = true;
        Assert.True(LangData.IsAdCountry());
    }

    [Fact]
    public void Analytics_counts_go_to_the_log_outside_demo_mode()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        AnalyseUtil.CountEventPassStar(3, "81101");
        Assert.Contains("统计:3星通关 81101", log.Texts);
        // The switch is read at the time of the call, so turning it on after the first event
        // silences the second.
        DataCenter.DemoMode = true;
        AnalyseUtil.CountEventWeapon("1100301");
        Assert.DoesNotContain(log.Texts, t => t.Contains("武器获得"));
    }
}
