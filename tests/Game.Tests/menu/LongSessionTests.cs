using System.Runtime.CompilerServices;
using Engine;
using Game;
using Game.Tests.Battle;

namespace Game.Tests.Menu;

/// <summary>A long session changes scenes again and again: what a scene built goes with it once another scene is in.</summary>
public class LongSessionTests
{
    /// <summary>Weak references to every object of the scene on show (not those kept across scenes).</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static List<(string What, WeakReference Ref)> WatchScene()
    {
        var watched = new List<(string, WeakReference)>();
        foreach (var root in Runtime.Current.Roots)
        {
            if (root.IsPersistent) continue;
            foreach (var t in root.GetComponentsInChildren<Transform>(includeInactive: true))
            {
                watched.Add(("GameObject", new WeakReference(t.gameObject)));
                foreach (var c in t.gameObject.Components) watched.Add((c.GetType().Name, new WeakReference(c)));
            }
        }
        return watched;
    }

    /// <summary>What a test run's screen report writes after a frame (the window host keeps one description for the whole run).</summary>
    static void Describe(IScreenDescription screen)
    {
        using var json = new System.Text.Json.Utf8JsonWriter(Stream.Null);
        json.WriteStartObject();
        screen.WriteTo(json);
        json.WriteEndObject();
    }

    static void FullCollect()
    {
        for (int i = 0; i < 3; i++)
        {
            GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();
        }
    }

    // (The steps are methods of their own, not inlined, so that no local of the test keeps a scene's object alive.)
    [MethodImpl(MethodImplOptions.NoInlining)]
    static void Login(MenuWorld w) => w.Click(w.Ui.panelLogin.loginBtn);

    /// <summary>From the hub through the level map and the pre-battle screen into the battle of the level the map
    /// offers, as a player goes; the battle's objects once it has run for two seconds.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static List<(string What, WeakReference Ref)> IntoTheBattle(MenuWorld w, IScreenDescription screen)
    {
        Describe(screen);
        PlaythroughTests.AnswerNamePrompt(w);
        w.DismissPosters();
        w.Click(w.Ui.panelMain.battleBtn);
        Assert.Equal(PanelStack.LevelSelect, w.Current);
        w.Click(w.Ui.panelLevelSelect.startBtn);
        Assert.Equal(PanelStack.PreBattleNormal, w.Current);
        var row = w.Hub.GetDefaultLevelData();
        Assert.Null(PlaythroughTests.StartFromPreBattle(w, row, row.Energy));
        w.Host.RunFrames(120);
        Describe(screen);
        return WatchScene();
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    static void WinAndLeave(MenuWorld w)
    {
        PlaythroughTests.Fight(w.Host);
        Assert.Equal(BattleGameStates.Win, BattleUIController.instance.GameState);
        Assert.Null(PlaythroughTests.LeaveBattle(w.Host));
        ToTheHub(w);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    static void PauseAndLeave(MenuWorld w)
    {
        w.Host.PressKey(Key.Escape);
        var hub = BattleUIController.instance;
        Assert.Equal(BattleGameStates.Pause, hub.GameState);
        w.Host.RunFrame();
        UISystem.Current.Layout();
        w.Host.Click(hub.panelBattlePause.goBackBtn.GetComponent<UIWidget>().screenRect.center);
        ToTheHub(w);
    }

    static void ToTheHub(MenuWorld w)
    {
        w.Host.RunUntil(() => SceneManager.ActiveSceneName == GameApp.EntryScene && w.Current == PanelStack.Main, 1200, "the hub after the battle");
        w.Host.RunFrames(30);
    }

    static string Held(List<(string What, WeakReference Ref)> watched, string what)
    {
        var kept = watched.Where(m => m.Ref.IsAlive).GroupBy(m => m.What).OrderByDescending(g => g.Count()).ToList();
        return kept.Count == 0 ? null : kept.Sum(g => g.Count()) + " of " + what + "'s " + watched.Count + " objects are still held: "
            + string.Join(", ", kept.Take(12).Select(g => g.Key + " " + g.Count()));
    }

    /// <summary>Two rounds from the hub into a battle and back: a won level left by its result panels, then a level left
    /// by the pause panel. After each, once the hub is back, nothing of the menu before or of the battle is held, the
    /// screen report's description of both included.</summary>
    [Fact]
    public void Each_menu_and_battle_is_collected_once_the_next_scene_is_in()
    {
        using var w = new MenuWorld(skipStory: true);
        var screen = GameApp.NewScreenDescription();
        Login(w);
        foreach (var leave in new Action<MenuWorld>[] { WinAndLeave, PauseAndLeave })
        {
            var menu = WatchScene();
            var battle = IntoTheBattle(w, screen);
            Assert.True(menu.Count > 1000 && battle.Count > 1000, menu.Count + " objects in the menu, " + battle.Count + " in the battle");
            leave(w);
            FullCollect();
            Assert.Null(Held(menu, "the menu before the battle"));
            Assert.Null(Held(battle, "the battle"));
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    static List<(string What, WeakReference Ref)> StepOnShow(MenuWorld w)
    {
        Login(w);
        w.Host.RunFrames(5);
        Assert.True(w.Archive.IsTutorialHandling, "the first step is on show");
        Assert.True(TutorialCenter.instance.TutorialPlayer?.gameObject.activeInHierarchy, "the tutorial's overlay is on screen");
        return WatchScene();
    }

    /// <summary>A menu left while the tutorial showed a step in it (its overlay, its step's marker) is let go as well.</summary>
    [Fact]
    public void A_menu_left_with_a_tutorial_step_on_show_is_collected()
    {
        using var w = new MenuWorld(skipStory: true, keepTutorial: true);
        var menu = StepOnShow(w);
        SceneManager.LoadScene(GameApp.EntryScene);
        w.Host.RunFrames(5);
        FullCollect();
        Assert.Null(Held(menu, "the menu with the step"));
    }

    /// <summary>The hub left open makes nothing new frame after frame: what it shows and saves is made when it
    /// changes, so an idle session does not feed the collector.</summary>
    [Fact]
    public void The_idle_hub_allocates_nothing_from_frame_to_frame()
    {
        using var w = new MenuWorld(skipStory: true);
        Login(w);
        w.DismissPosters();
        w.Host.RunFrames(120);
        const int Frames = 600;
        long before = GC.GetAllocatedBytesForCurrentThread();
        w.Host.RunFrames(Frames);
        long perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / Frames;
        // Less than the smallest object every third frame.
        Assert.True(perFrame < 8, "the idle hub allocates " + perFrame + " bytes a frame");
    }
}
