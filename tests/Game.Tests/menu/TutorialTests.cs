/*
 * Plays the first tutorial from login to its last step, and separately checks that the scenes
 * carry a marker for each step. In the playthrough one loop decides each turn: TakeStep taps the
 * step on show, MenuBetweenSteps moves the menu along, a TestPlayer fights when a step waits for
 * battle events, and LeaveWin clears the cards after the win. Steps seen and steps finished are
 * gathered in two lists and compared with the rows of the content. The second test loads the entry
 * scene and each chapter scene and holds their markers against the Places table, in both
 * directions.
 */
using System.Numerics;
using Engine;
using Game;
using Game.Tests.Battle;
using Xunit.Abstractions;

namespace Game.Tests.Menu;

/// <summary>The first tutorial over the shipped content: a new player led through every step of it.</summary>
public class TutorialTests
{
    const string Tutorial = PanelOpenStory.FirstTutorialID;
    /// <summary>
    /// Receives the steps seen, so the log tells how far the lesson came.
    /// </summary>
    readonly ITestOutputHelper output;

    public TutorialTests(ITestOutputHelper output) => this.output = output;

    /// <summary>What one step looked like when it was shown.</summary>
    sealed record Shown(int Step, TutorialTypes Type, string Scene, string Marker, string Words);

    [Fact]
    public void A_new_player_is_led_through_every_step_of_the_first_tutorial_and_the_mercenary_team_then_opens()
    {
        using var w = new MenuWorld();
        // A fixed random source makes the battle and the drops repeat from run to run.
        Rand.Source = new SystemRandomSource(81101);
        var center = TutorialCenter.instance;
        var finished = new List<int>();
        bool over = false;
        // Reads the current key at the moment of the event, so the key must still name the
        // finished step then. If it had already moved on, the list would not match the rows.
        center.OnTutorialStepDone += () => finished.Add(w.Archive.CurrentTutorialKey.Step);
        center.OnTutorialSetDone += () => over = true;
        // The step numbers come from the loaded content and serve as the expected order for both
        // lists at the end.
        var rows = w.Hub.TutorialDatas.Keys.Where(k => k.ID == Tutorial).Select(k => k.Step).OrderBy(s => s).ToList();
        Assert.Equal(40, rows.Count);

        w.SkipStory();
        Assert.Equal(Tutorial, w.Archive.CurrentTutorialKey.ID);
        Assert.False(center.IsMercTutorialStarted());
        w.Click(w.Ui.panelLogin.loginBtn);

        var shown = new List<Shown>();
        // Made at the first playable moment of a battle and dropped in the menu, so a later battle
        // would get a new one.
        TestPlayer player = null;
        bool mercLockedBefore = false;
        try
        {
        // Runs until the whole set reports done. The guard turns a lesson that stands still into a
        // failure naming the step and scene, where the loop would otherwise run on without end.
        for (int guard = 0; !over; guard++)
        {
            Assert.True(guard < 20000, "the tutorial stalled at step " + w.Archive.CurrentTutorialKey.Step + " in " + SceneManager.ActiveSceneName
                                       + " (shown so far: " + string.Join(" ", shown.Select(s => s.Step)) + ")");
            int step = w.Archive.CurrentTutorialKey.Step;
            // the team screen, seen during the growth lesson, showed the mercenary slots locked
            if (step == DataCenter.mercTutorialStep - 1)
                mercLockedBefore = !center.IsMercTutorialStarted() && w.Ui.GetComponent<PanelCharInfo>().roleSelectBtns[1].IsLocked;
            // A step on show goes before everything else. When TakeStep finds its overlay hidden
            // it returns false, and the same turn goes on to play the battle, which is what brings
            // the overlay back.
            if (w.Archive.IsTutorialHandling && TakeStep(w, shown)) continue;
            if (SceneManager.ActiveSceneName == GameApp.EntryScene) { player = null; MenuBetweenSteps(w, step); continue; }
            // In the battle the next step waits for the player's own play: a kill, a hit taken, the win.
            var hub = BattleUIController.instance;
            // The battle scene can be active before its controller and player exist, so the loop
            // lets frames pass until both do.
            if (hub == null || Engine.Object.FindObjectOfType<PanelBattleControl>(true)?.Player == null) { w.Host.RunFrames(10); continue; }
            // States in which the battle is running and the test player may act. Others fall
            // through to the check for a won battle.
            if (hub.GameState is BattleGameStates.Normal or BattleGameStates.ResumeGame or BattleGameStates.BulletTime or BattleGameStates.EnemyPose)
            {
                player ??= new TestPlayer(w.Host);
                player.Step();
                continue;
            }
            // A lost battle stops the test here with its state, and not thousands of turns later
            // as a stall.
            Assert.True(hub.GameState is BattleGameStates.Win or BattleGameStates.Exit, "the first battle came to " + hub.GameState);
            if (hub.GameState == BattleGameStates.Win) LeaveWin(w.Host); else w.Host.RunFrames(10);
        }
        }
        finally
        {
            // Written in the finally block, so a failed run prints its steps as well.
            foreach (var s in shown) output.WriteLine(s.Step + " " + s.Type + " in " + s.Scene + " on " + s.Marker + (s.Words.Length > 0 ? ": " + s.Words : ""));
        }
        // Equality of the lists covers order, gaps and repeats at once: steps 0 to 39, each seen
        // one time.
        Assert.Equal(rows, shown.Select(s => s.Step).ToList());
        Assert.Equal(rows, finished);
        // the battle steps in the battle, the rest in the menu
        Assert.All(shown, s => Assert.Equal(s.Step is >= 4 and <= 14 ? "Scene_Chapter1" : GameApp.EntryScene, s.Scene));
        Assert.True(w.Archive.GetTutorialArchive(Tutorial).IsCompleted);
        // After the last step no tutorial may be current, and the clock must run again even though
        // some steps stop it.
        Assert.True(w.Archive.CurrentTutorialKey.IsEmpty());
        Assert.False(w.Archive.IsTutorialHandling);
        Assert.Equal(1f, Time.timeScale);
        // nothing the lesson did was refused: no message was left behind its overlay
        var left = Engine.Object.FindObjectsOfType<ConfirmDialog>().Where(d => d.gameObject.activeInHierarchy).Select(d => d.gameObject.Path + " (" + TextsUnder(d.gameObject) + ")");
        // The text of any dialog still open goes into the message, since it usually says what was
        // refused.
        Assert.True(!left.Any(), "left open: " + string.Join(", ", left));

        // The mercenary team was locked until its lesson began and is open now: the hired mercenary stands in slot 1.
        Assert.True(mercLockedBefore);
        Assert.True(center.IsMercTutorialStarted());
        Assert.NotNull(w.Hub.GetMercArchive1());
        // Tile 1 is the slot seen locked during the lesson; now it must be both unlocked and
        // filled.
        var tiles = w.Ui.GetComponent<PanelCharInfo>().roleSelectBtns;
        Assert.False(tiles[1].IsLocked);
        Assert.True(tiles[1].IsEquiped);
        // the weapon and the equipment were levelled up on the way
        Assert.True(w.Hub.GetMainWeaponArchive().Level > 1, "the weapon lesson left the weapon at level " + w.Hub.GetMainWeaponArchive().Level);
        Assert.True(w.Archive.RoleData.EquipLevel1 > 1, "the equipment lesson left the first equipment at level " + w.Archive.RoleData.EquipLevel1);
        // and the completed tutorial is in the save
        var saved = new DataArchiveLoader();
        // Saves and then loads from the local file, so the last check looks at what was stored and
        // not just at the state in memory.
        w.Hub.SaveArchive();
        Assert.True(saved.LoadPlayerArchive(DataArchiveLoader.BIN_FILE_ARCHIVE_LOCAL));
        Assert.True(w.Hub.PlayerArchive.GetTutorialArchive(Tutorial).IsCompleted);
    }

    /// <summary>Taps the step on show where it points, as a player does; false while the overlay is hidden (during a close-up).</summary>
    bool TakeStep(MenuWorld w, List<Shown> shown)
    {
        var overlay = TutorialCenter.instance.TutorialPlayer;
        Assert.NotNull(overlay);
        // Kept from before the tap, so the new key can be compared with it afterwards.
        var key = w.Archive.CurrentTutorialKey;
        var marker = w.Archive.GetTutorialArchive(Tutorial).TutorialEvent;
        Assert.NotNull(marker);
        // The event handed over by the archive must belong to the current step; a marker left from
        // an earlier one would send the tap to the wrong control.
        Assert.True(marker.tutorialKey.IsEqual(key));
        var row = w.Hub.GetDefaultTutorialData();
        // the finger follows its control from the frame after the control's screen is laid out
        w.Host.RunFrames(2);
        UISystem.Current.Layout();
        // Each type of step has its own block on the overlay, and the tap has to land on that one.
        // Drag steps take the default branch.
        GameObject block = marker.tutorialType switch
        {
            TutorialTypes.PortraitClick => overlay.goPortait,
            TutorialTypes.BtnClick => overlay.goClick,
            _ => overlay.goDrag,
        };
        // A hidden overlay is accepted in a battle, where a close-up can cover it. In the menu
        // nothing would bring it back, so there it is a failure.
        if (!block.activeInHierarchy)
        {
            Assert.True(SceneManager.ActiveSceneName != GameApp.EntryScene, "step " + key.Step + " is handled but its overlay is hidden in the menu");
            w.Host.RunFrames(10);
            return false;
        }
        // Adds a step once, even if this method comes back to it before it is finished. Words are
        // kept for portrait steps, the others get an empty text.
        if (shown.Count == 0 || shown[^1].Step != key.Step)
            shown.Add(new Shown(key.Step, marker.tutorialType, SceneManager.ActiveSceneName, marker.gameObject.Path,
                marker.tutorialType == TutorialTypes.PortraitClick ? overlay.contentLabel.text : ""));
        // the step's pause: time stands still exactly while a pausing step is on show
        Assert.Equal(row.PauseGame ? 0f : 1f, Time.timeScale);
        Vector2 at;
        // A finger step is tapped on its own control; portrait and drag steps are tapped in the
        // middle of the screen.
        if (marker.tutorialType == TutorialTypes.BtnClick)
        {
            // the finger sits on the control the step is about, and the tap lands on the finger block over it
            var target = (marker.clickPoint != null ? marker.clickPoint : marker.gameObject).GetComponent<UIWidget>();
            Assert.NotNull(target);
            Assert.True(target.gameObject.activeInHierarchy, "step " + key.Step + " points at " + target.gameObject.Path + ", which is not on screen");
            at = target.screenRect.center;
            // Allows the finger less than 2 px from the middle of the control. The long message
            // lists the active overlays and marks the one in use with a star.
            Assert.True(Vector2.Distance(overlay.finger.screenRect.center, at) < 2f, "step " + key.Step + ": the finger at " + overlay.finger.screenRect.center +  " is not on " + target.gameObject.Path + " at " + at + " finger active " + overlay.finger.gameObject.activeInHierarchy + " local " + overlay.finger.transform.localPosition + " overlays " + string.Join(",", Engine.Object.FindObjectsOfType<PlayTutorial>().Select(o => o.gameObject.Path + (o == overlay ? "*" : ""))));
            Assert.True(Inside(at), "step " + key.Step + ": " + target.gameObject.Path + " is off screen at " + at);
            // Without a handler the tap would end at the overlay and not reach the control.
            Assert.NotNull(marker.GetHandler());
            // the hand beside the finger's point stays whole on the screen, wherever the control is
            var hand = overlay.hand.GetComponent<UIWidget>().screenRect;
            // The screen is 1280 x 720; the extra half pixel absorbs rounding at the right and
            // bottom edges.
            Assert.True(hand.x >= 0 && hand.y >= 0 && hand.xMax <= 1280.5f && hand.yMax <= 720.5f,
                "step " + key.Step + ": the hand at " + hand.x + "," + hand.y + " " + hand.width + "x" + hand.height + " is cut by the edge of the screen");
        }
        else
        {
            // The middle of the 1280 x 720 screen. A plain click there also finishes a drag step,
            // with no movement needed.
            at = new Vector2(640, 360);
            if (marker.tutorialType == TutorialTypes.PortraitClick)
            {
                Assert.False(string.IsNullOrWhiteSpace(row.PortaitContent), "step " + key.Step + " shows a portrait without words");
                Assert.Equal(row.PortaitContent, overlay.contentLabel.text);
            }
        }
        // Asks what a tap here would really hit. A dialog lying over the overlay is named in the
        // message, where a blind click would press it unnoticed.
        var hit = UISystem.Current.HitTest(at);
        Assert.True(hit != null && (hit == block || hit.transform.IsChildOf(block.transform)),
            "step " + key.Step + ": a tap at " + at + " lands on " + (hit?.Path ?? "nothing") + " (" + TextsUnder(hit) + ") instead of the tutorial overlay");
        w.Host.Click(at);
        // One tap finishes exactly one step: 12 leads to 13, and after 39 the key is empty.
        Assert.True(w.Archive.CurrentTutorialKey.IsEmpty() || w.Archive.CurrentTutorialKey.Step == key.Step + 1,
            "step " + key.Step + " was not finished by its tap");
        return true;
    }

    /// <summary>
    /// Must accept null, because the failure messages are put together even when the check passes,
    /// and a hit test may find nothing.
    /// </summary>
    static string TextsUnder(GameObject go) => go == null ? "" : string.Join(" / ", go.GetComponentsInChildren<UILabel>().Where(l => l.gameObject.activeInHierarchy).Select(l => l.text));

    /// <summary>
    /// Stands for every chapter scene in the table, so a battle step is demanded of each of them
    /// and not just of the one the lesson plays in.
    /// </summary>
    const string Battle = "battle";
    /// <summary>
    /// Short names that keep the table below readable; Words is a portrait step, Finger a button
    /// step.
    /// </summary>
    const TutorialTypes Words = TutorialTypes.PortraitClick, Finger = TutorialTypes.BtnClick, Drag = TutorialTypes.ScreenDrag;

    /// <summary>Where each step of the first tutorial is shown: the menu scene, or every battle scene (the HUD and the
    /// result panels), on the object at the path (a control, or a screen for words).</summary>
    static readonly (int Step, string Scene, TutorialTypes Type, string Path)[] Places =
    {
        (0, GameApp.EntryScene, Words, "EntryUI/PanelRoot/PanelMain"),
        (1, GameApp.EntryScene, Finger, "EntryUI/PanelRoot/PanelMain/Campaign"),
        (2, GameApp.EntryScene, Finger, "EntryUI/PanelRoot/PanelLevelSelect/Detail/StartBtn"),
        (3, GameApp.EntryScene, Finger, "EntryUI/PanelRoot/PanelPreBattle/StartBtn"),
        (4, Battle, Words, "BattleUI/HUD/BottomRight/FireBtn"),
        (5, Battle, Finger, "BattleUI/HUD/BottomRight/FireBtn"),
        (6, Battle, Words, "BattleUI/HUD/KillPlus"),
        (6, Battle, Words, "BattleUI/HUD/HeadShot"),
        (7, Battle, Drag, "BattleUI/HUD/KillPlus"),
        (7, Battle, Drag, "BattleUI/HUD/HeadShot"),
        (8, Battle, Words, "BattleUI/HUD/BloodWarning2"),
        (9, Battle, Finger, "BattleUI/HUD/BottomRight/GrenadeBtn"),
        (10, Battle, Words, "BattleUI/HUD/BloodWarning2"),
        (11, Battle, Finger, "BattleUI/HUD/BottomRight/AidBtn"),
        (12, Battle, Finger, "BattleUI/HUD/BottomRight/CrouchBtn"),
        (13, Battle, Words, "BattleUI/WinPanel"),
        (14, Battle, Finger, "BattleUI/WinPanel/Box/OkBtn"),
        (15, GameApp.EntryScene, Words, "EntryUI/PanelRoot/PanelMain"),
        (16, GameApp.EntryScene, Finger, "EntryUI/PanelRoot/PanelMain/BottomBar/Warehouse"),
        (17, GameApp.EntryScene, Finger, "EntryUI/PanelRoot/PanelWareHouse/Pages/WeaponPage/Scroll/Grid/WeaponCell/Enhance"),
        (18, GameApp.EntryScene, Finger, "EntryUI/DialogRoot/WeaponEnhance/Dialogs/UpDialog/Growth/LevelPanel/LevelGroup/LevelUp"),
        (19, GameApp.EntryScene, Finger, "EntryUI/DialogRoot/WeaponEnhance/Dialogs/UpDialog/CloseBtn"),
        (20, GameApp.EntryScene, Finger, "EntryUI/PanelRoot/PanelWareHouse/BackBtn"),
        (21, GameApp.EntryScene, Finger, "EntryUI/PanelRoot/PanelMain/BottomBar/CharInfo"),
        (22, GameApp.EntryScene, Words, "EntryUI/PanelRoot/PanelCharInfo"),
        (23, GameApp.EntryScene, Finger, "EntryUI/PanelRoot/PanelCharInfo/Equips/Equip0"),
        (24, GameApp.EntryScene, Finger, "EntryUI/DialogRoot/EquipUpDialog/Panel/Main/Up"),
        (25, GameApp.EntryScene, Finger, "EntryUI/DialogRoot/EquipUpDialog/Panel/CloseBtn"),
        (26, GameApp.EntryScene, Finger, "EntryUI/PanelRoot/PanelCharInfo/BackBtn"),
        (27, GameApp.EntryScene, Words, "EntryUI/PanelRoot/PanelMain"),
        (28, GameApp.EntryScene, Words, "EntryUI/PanelRoot/PanelMain"),
        (29, GameApp.EntryScene, Finger, "EntryUI/PanelRoot/PanelMain/BottomBar/Shop"),
        (30, GameApp.EntryScene, Finger, "EntryUI/PanelRoot/PanelShop/TabMerc"),
        (31, GameApp.EntryScene, Finger, "EntryUI/PanelRoot/PanelShop/Frame/MercPage/Templates/MercCell/Buy"),
        (32, GameApp.EntryScene, Finger, "EntryUI/DialogRoot/ConfirmDialog/Panel/OkBtn"),
        (33, GameApp.EntryScene, Finger, "EntryUI/PanelRoot/PanelShop/BackBtn"),
        (34, GameApp.EntryScene, Finger, "EntryUI/PanelRoot/PanelMain/BottomBar/CharInfo"),
        (35, GameApp.EntryScene, Words, "EntryUI/PanelRoot/PanelCharInfo"),
        (36, GameApp.EntryScene, Finger, "EntryUI/PanelRoot/PanelCharInfo/Tile1"),
        (37, GameApp.EntryScene, Finger, "EntryUI/PanelRoot/PanelMercSelect/Body/Scroll/Grid/MercCell/Select"),
        (38, GameApp.EntryScene, Finger, "EntryUI/PanelRoot/PanelMercSelect/Footer/Battle"),
        (39, GameApp.EntryScene, Words, "EntryUI/PanelRoot/PanelCharInfo"),
    };

    /// <summary>
    /// Needs no play: scenes are loaded and their markers read. Chapters the playthrough does not
    /// visit are therefore covered too.
    /// </summary>
    [Fact]
    public void Every_step_of_the_first_tutorial_has_its_marker_in_the_shipped_scene_where_it_is_shown()
    {
        var hub = DataCenter.instance;
        hub.LoadData();
        var rows = hub.TutorialDatas.Values.Where(r => r.dataKey.ID == Tutorial).OrderBy(r => r.dataKey.Step).ToList();
        var problems = new List<string>();
        // A step added to the content without a line in the table is reported here, before any
        // scene is loaded.
        foreach (var row in rows)
            if (!Places.Any(p => p.Step == row.dataKey.Step)) problems.Add("step " + row.dataKey.Step + " has no place in the tutorial's chain");
        // Many levels can share a chapter scene, so each is taken once. The ordinal sort gives the
        // same report order on any machine.
        var chapters = hub.LevelDatas.Values.Select(l => l.ChapterPrefab).Distinct().OrderBy(n => n, StringComparer.Ordinal).ToList();
        // An empty list would let the battle steps pass without being looked at.
        Assert.NotEmpty(chapters);
        foreach (var scene in chapters.Prepend(GameApp.EntryScene))
        {
            // Each scene gets a host of its own, disposed at the end of the turn, so markers of
            // one scene are not found in the next.
            using var host = new HeadlessHost();
            Assert.True(host.LoadScene(scene));
            hub = DataCenter.instance;
            hub.LoadData();
            // The true includes inactive objects, since most panels are closed in a scene that has
            // just been loaded.
            var markers = Engine.Object.FindObjectsOfType<TutorialEvent>(true).Where(m => m.tutorialKey.ID == Tutorial).ToList();
            // For the entry scene this leaves the menu steps, for any chapter the battle steps.
            var wanted = Places.Where(p => p.Scene == (scene == GameApp.EntryScene ? GameApp.EntryScene : Battle)).ToList();
            foreach (var place in wanted)
            {
                // Steps 6 and 7 have two places each, KillPlus and HeadShot, so the step number
                // alone does not identify a marker; the path decides.
                var marker = markers.FirstOrDefault(m => m.tutorialKey.Step == place.Step && m.gameObject.Path == place.Path);
                // The checks that follow need the marker, so a missing one is noted and the place
                // is left.
                if (marker == null) { problems.Add("step " + place.Step + " has no marker on " + place.Path + " in " + scene); continue; }
                // A missing row gives null here and is passed over; the loop over the markers
                // below reports it.
                var row = hub.GetTutorialData(marker.tutorialKey, false);
                if (marker.tutorialType != place.Type) problems.Add("step " + place.Step + " in " + scene + " is " + marker.tutorialType + ", not " + place.Type);
                // words show on a portrait only; a finger points at a control and passes the tap on to it
                if (row != null && (place.Type == Words) != !string.IsNullOrWhiteSpace(row.DBPortaitContent))
                    problems.Add("step " + place.Step + " in " + scene + " is " + place.Type + (place.Type == Words ? " without words" : " with words that never show"));
                // The control under the finger needs a widget, from which the finger takes its
                // position, and the handler must be that same control.
                if (place.Type == Finger && (marker.clickPoint?.GetComponent<UIWidget>() == null || marker.GetHandler() != marker.clickPoint))
                    problems.Add("step " + place.Step + " in " + scene + " does not pass its tap on to the control under its finger");
            }
            // The other direction: a marker with no row, or on an object the table does not list,
            // could show a step in the wrong place.
            foreach (var m in markers)
            {
                if (hub.GetTutorialData(m.tutorialKey, false) == null) problems.Add(m.gameObject.Path + " in " + scene + " marks step " + m.tutorialKey.Step + ", which has no row");
                else if (!wanted.Any(p => p.Step == m.tutorialKey.Step && p.Path == m.gameObject.Path))
                    problems.Add(m.gameObject.Path + " in " + scene + " marks step " + m.tutorialKey.Step + " out of its place");
            }
        }
        // All problems of all scenes appear in one message, one to a line.
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// The edges count as inside.
    /// </summary>
    static bool Inside(Vector2 p) => p.X >= 0 && p.Y >= 0 && p.X <= 1280 && p.Y <= 720;

    /// <summary>In the menu every step follows the one before at once; only the pre-battle checks and the level's
    /// dialogue come between the tutorial's start of the battle and the battle.</summary>
    static void MenuBetweenSteps(MenuWorld w, int step)
    {
        // The menu just came in: its screens open with its first update.
        if (w.Current == null) { w.Host.RunFrames(1); return; }
        // The warning about too little power stands between the player and the battle. The forced
        // start goes on without changing the team.
        var lack = w.Ui.panelPreBattle.powerLackDialog;
        if (lack != null && lack.gameObject.activeInHierarchy) { w.Click(lack.goForceStartBtn); return; }
        if (w.Current == PanelStack.Dailogue)
        {
            // Takes the first dialogue item whose next button is active; when none is ready yet,
            // the dialogue gets five more frames.
            var next = Engine.Object.FindObjectsOfType<DailogueItem>().Select(d => d.nextDailogueBtn).FirstOrDefault(b => b != null && b.activeInHierarchy);
            if (next != null) w.Click(next); else w.Host.RunFrames(5);
            return;
        }
        // Step 4 is the first one in the battle, so the menu may be waiting for it while the level
        // loads. The dialogue case has already returned above, which leaves the loading screen.
        // With any other step a marker is missing.
        Assert.True(step == 4 && w.Current is PanelStack.Dailogue or PanelStack.Loading,
            "step " + step + " waits in the menu (screen " + w.Current + ") for a marker that is not on screen");
        w.Host.RunFrames(10);
    }

    /// <summary>After the win: the card flip (a plain card, then its close) and the level-up card; the win panel's own
    /// OK is the tutorial's.</summary>
    static void LeaveWin(HeadlessHost host)
    {
        // The true finds the card panel while it is inactive too, so the test for
        // activeInHierarchy decides whether the flip is on.
        var card = Engine.Object.FindObjectOfType<PanelChooseCard>(true);
        var levelUp = BattleUIController.instance.panelBattleLevelUp?.panelLevelUp;
        // The card flip is dealt with before the level-up card, and one call makes one tap at
        // most. The main loop calls again until the battle is left.
        if (card != null && card.gameObject.activeInHierarchy)
        {
            // Picks the first card that is not a VIP card.
            if (card.ItemSelected == null) Tap(host, card.cardItems.First(c => c != null && !c.IsVip).gameObject);
            // the OK buys the other cards; a player keeping only the free card closes the flip once its close shows
            else if (card.CurrentGoClose != null && card.CurrentGoClose.activeInHierarchy) Tap(host, card.CurrentGoClose);
            host.RunFrames(10);
            return;
        }
        if (levelUp != null && levelUp.goOkBtn != null && levelUp.goOkBtn.activeInHierarchy) { Tap(host, levelUp.goOkBtn); return; }
        host.RunFrames(10);
    }

    /// <summary>
    /// Clicks the middle of an object after proving that the tap would reach it or one of its
    /// children. If something covers it, the test stops with the name of what was hit.
    /// </summary>
    static void Tap(HeadlessHost host, GameObject go)
    {
        Assert.True(go != null && go.activeInHierarchy);
        // The hit test works on laid-out rectangles, and the panel may have just opened.
        UISystem.Current.Layout();
        var at = go.GetComponent<UIWidget>().screenRect.center;
        var hit = UISystem.Current.HitTest(at);
        Assert.True(hit != null && (hit == go || hit.transform.IsChildOf(go.transform)), "a tap on " + go.Path + " lands on " + hit?.Path);
        host.Click(at);
    }
}
