/*
 * Checks that process-wide state does not leak from one world into the next. One test walks a
 * table of statics, each row pairing an action that changes a value with a test that it is back at
 * its default: the rows must pass in a fresh world, fail once changed and pass again after
 * Runtime.Reset. The other test follows a singleton through a duplicate copy, destruction,
 * replacement and the same reset. Both run in a HeadlessHost, and nothing is put back by hand, so
 * the reset has to do the restoring.
 */
using System.Numerics;
using Engine;
using Game;

namespace Game.Tests.Data;

public class WorldResetTests
{
    /// <summary>
    /// Gives every native call the same answer, so the row that installs it only needs Native to be
    /// non-null to count as changed. GetCountry is asked only once Native is null again, because
    /// &amp;&amp; stops before it otherwise.
    /// </summary>
    sealed class Silent : INativeLayer { public string Call(string method) => "x"; }

    /// <summary>Process-wide state a world may change: how to change it, and how to see it is back at its default.</summary>
    static (string Name, Action Change, Func<bool> AtDefault)[] Statics()
    {
        // The locals below are captured by the rows and carry state from a Change to its later
        // check. While scripted and firstHub are still null, their rows' inequality tests hold for
        // any non-null value; after the Change they hold the very object the reset must replace.
        IRandomSource scripted = null;
        DataCenter firstHub = null;
        // These two rows compare against the exact object they installed, so they pass whatever
        // the default is, null included.
        var atlas = new UIAtlas();
        var font = new UIFont();
        int heard = 0;
        // An event cannot be inspected for subscribers from outside, so this check raises it and
        // sees whether the counter moves. It has a side effect: each call switches the language.
        bool LanguageUnheard()
        {
            // The new value differs from the current one: English becomes Deutsch and anything
            // else becomes English. With the handler attached, heard goes from 0 to 1 and the
            // check returns false.
            int before = heard;
            Localization.Language = Localization.Language == "English" ? "Deutsch" : "English";
            return heard == before;
        }
        // Rows are applied together and in this order, so one row's Change must not put another
        // row back to its default. The held-key row also ticks the runtime, with the earlier rows
        // already changed. The DataCenter.instance row only reads: it remembers the current hub so
        // that a later one can be told apart.
        return new (string, Action, Func<bool>)[]
        {
            ("Rand.Source", () => Rand.Source = scripted = new ScriptedRandomSource(3), () => Rand.Source is SystemRandomSource && Rand.Source != scripted),
            ("DataCenter.UtcNowSource", () => DataCenter.UtcNowSource = () => new DateTime(2001, 1, 1),
                () => Math.Abs((DataCenter.UtcNowSource() - DateTime.UtcNow).TotalMinutes) < 1),
            ("DataCenter.DemoMode", () => DataCenter.DemoMode = true, () => !DataCenter.DemoMode),
            ("DataCenter.IsChannelSP", () => DataCenter.IsChannelSP = true, () => !DataCenter.IsChannelSP),
            ("DataCenter.IsAppStorePrice", () => DataCenter.IsAppStorePrice = true, () => !DataCenter.IsAppStorePrice),
            ("DataCenter.channelID", () => DataCenter.channelID = "77", () => DataCenter.channelID == ""),
            ("DataCenter.defaultEntry", () => DataCenter.defaultEntry = PanelStack.Main, () => DataCenter.defaultEntry == PanelStack.Login),
            ("DataCenter.fpsUI", () => DataCenter.fpsUI = 5, () => DataCenter.fpsUI == 40),
            ("DataCenter.Density", () => DataCenter.Density = 2.5f, () => DataCenter.Density == 0),
            ("DataCenter.instance", () => firstHub = DataCenter.instance, () => DataCenter.instance != firstHub),
            ("DataMsg.Source", () => DataMsg.Source = k => "!", () => DataMsg.Source == null),
            ("VeskAppUtil.Native", () => VeskAppUtil.Native = new Silent(), () => VeskAppUtil.Native == null && VeskAppUtil.GetCountry() == "HK"),
            ("LangData.IsForceVideo", () => LangData.IsForceVideo = true, () => !LangData.IsForceVideo),
            ("GlobalSetting.Instance", () => new GameObject("S").AddComponent<GlobalSetting>(), () => GlobalSetting.Instance == null),
            ("GlobalComponent.Instance", () => new GameObject("G").AddComponent<GlobalComponent>(), () => GlobalComponent.Instance == null),
            ("OutLog.Lines", () => OutLog.Log("boom"), () => OutLog.Lines.Count == 0),
            ("Time.timeScale", () => Time.timeScale = 0.25f, () => Time.timeScale == 1f),
            ("Application.CloseRequestHandler", () => Application.CloseRequestHandler = () => { }, () => Application.CloseRequestHandler == null),
            ("Input held key", () => { Input.QueueKey(new KeyEvent(KeyPhase.Down, Key.A)); Runtime.Current.Tick(0.02f); }, () => !Input.GetKey(Key.A)),
            ("Physics.gravity", () => Physics.gravity = Vector3.Zero, () => Physics.gravity == Physics.DefaultGravity),
            ("Physics.queriesHitTriggers", () => Physics.queriesHitTriggers = false, () => Physics.queriesHitTriggers),
            ("Physics.IgnoreLayerCollision", () => Physics.IgnoreLayerCollision(3, 4), () => !Physics.GetIgnoreLayerCollision(3, 4)),
            ("RenderSettings.fog", () => RenderSettings.fog = false, () => RenderSettings.fog),
            ("RenderSettings.fogEndDistance", () => RenderSettings.fogEndDistance = 1, () => RenderSettings.fogEndDistance == 180),
            ("UIProjection.WorldToScreen", () => UIProjection.WorldToScreen = v => v, () => UIProjection.WorldToScreen == null),
            ("UISprite.DefaultAtlas", () => UISprite.DefaultAtlas = atlas, () => UISprite.DefaultAtlas != atlas),
            ("UIFont.Default", () => UIFont.Default = font, () => UIFont.Default != font),
            ("AudioListener.volume", () => AudioListener.volume = 0.25f, () => AudioListener.volume == 1f),
            ("AudioListener.pause", () => AudioListener.pause = true, () => !AudioListener.pause),
            ("AudioManager.IsMuted", AudioManager.MuteAll, () => !AudioManager.IsMuted),
            ("PanelMain.OpenDaily", () => PanelMain.OpenDaily = _ => { }, () => PanelMain.OpenDaily == null),
            ("PanelMain.TaskHasNew", () => PanelMain.TaskHasNew = () => true, () => PanelMain.TaskHasNew == null),
            ("PanelLevelSelect.OpenRake", () => PanelLevelSelect.OpenRake = _ => { }, () => PanelLevelSelect.OpenRake == null),
            ("PanelPreBattle.ShowWeaponEnhance", () => PanelPreBattle.ShowWeaponEnhance = _ => { }, () => PanelPreBattle.ShowWeaponEnhance == null),
            ("Localization.LanguageChanged", () => Localization.LanguageChanged += () => heard++, LanguageUnheard),
            ("Localization.Load", () => Localization.Load(new[] { ("Localization/t.json", """{"ONLY_HERE":{"English":"x"}}""") }),
                () => !Localization.HasKey("ONLY_HERE")),
        };
    }

    /// <summary>
    /// The middle assertion keeps the outer two honest: a row whose check still passes after its
    /// Change proves nothing about the reset. Statics is called once because the three rounds must
    /// share the same captured locals.
    /// </summary>
    [Fact]
    public void A_new_world_restores_every_static_a_world_may_change()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var statics = Statics();
        // Each round asserts on a list of row names, so a failure shows which statics are wrong
        // instead of stopping at the first.
        Assert.Empty(statics.Where(s => !s.AtDefault()).Select(s => s.Name));

        foreach (var s in statics) s.Change();
        Assert.Empty(statics.Where(s => s.AtDefault()).Select(s => s.Name));

        Runtime.Reset();
        Assert.Empty(statics.Where(s => !s.AtDefault()).Select(s => s.Name));
    }

    /// <summary>
    /// Counts its own updates, which shows which copy is being run. The name it returns is the text
    /// the test filters the log by.
    /// </summary>
    sealed class Probe : SingletonBehaviour<Probe>
    {
        public int Updates;
        protected override string SingletonName => "ProbeUtil";
        protected override void Update() => Updates++;
    }

    [Fact]
    public void A_singleton_keeps_its_first_copy_logs_both_lines_and_is_forgotten_with_its_world()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var first = new GameObject("A").AddComponent<Probe>();
        var second = new GameObject("B").AddComponent<Probe>();
        // Two frames give the first copy 2 updates and the duplicate 0, so the duplicate has to be
        // kept from running as well as from becoming Instance.
        host.RunFrames(2);

        Assert.Same(first, Probe.Instance);
        // Compares the whole filtered sequence, so an extra line, a missing line or a swapped
        // order fails too.
        Assert.Equal(new[] { "实例化 ProbeUtil", "跳过二次实例化！ProbeUtil" }, log.Texts.Where(t => t.Contains("ProbeUtil")));
        Assert.Equal((2, 0), (first.Updates, second.Updates));

        // No frame runs between the destruction and the next check, so Instance must be cleared at
        // once. The third copy can then take the place without being treated as a duplicate.
        Engine.Object.DestroyImmediate(first.gameObject);
        Assert.Null(Probe.Instance);
        var third = new GameObject("C").AddComponent<Probe>();
        Assert.Same(third, Probe.Instance);

        // The third copy has not been destroyed here, so it is the reset itself that must make the
        // singleton forget it.
        Runtime.Reset();
        Assert.Null(Probe.Instance);
    }
}
