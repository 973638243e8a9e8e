using System.Text.Json.Nodes;

namespace Desktop.Tests;

/// <summary>
/// A new player's first road in the real window, with real clicks and keys only: the opening story, the title screen,
/// the hub's tutorial to the level map and the pre-battle screen, level 1 (the street of Scene_Chapter1) won by the
/// test player, the win panel, back to the hub, and the save on disk showing the level passed.
/// Set WINDOW_SHOTS to a folder to keep a screenshot of each screen on the way (needs scrot), and WINDOW_LANG to a
/// language as the story's language list names it ("English", "русский", "繁體中文") to pick it there.
/// </summary>
public class WindowPlaythroughTests
{
    static readonly string Language = WindowShots.Language;

    static void Shot(WindowDriver w, string name) => WindowShots.Take(w, name, 400);

    [Fact]
    public void Window_playthrough()
    {
        using var w = new WindowDriver();
        w.Game.WaitForLine("数据加载完成");

        NewPlayerStartsLevel1(w, Language, name => Shot(w, name));

        // Escape pauses (the panel carries the key help); its Resume goes back to the fight.
        w.Key("Escape");
        w.WaitForControl("ResumeBtn", 20);
        Shot(w, "pause");
        w.Click("ResumeBtn");
        w.WaitFor(s => s.Battle is { Running: true }, "the battle resumed", 20);

        WinTheBattle(w, name => Shot(w, name));
        Shot(w, "cards");
        // The last kill was the player's rifle shot: it played in bullet time.
        Assert.Contains(w.Game.Seen, l => l.Contains("显示子弹时间特效！"));

        // The card flip and the win panel lead back to the menu. The first win lifts a new player to role level 2: the
        // level-up card shows on the way.
        var results = ThroughTheResultsToTheHub(w, name => Shot(w, name));
        Assert.Contains(results, s => s.FindByPath("/LevelUpPanel/Card/OkBtn") != null);
        Shot(w, "hub_after");
        // Back on the hub the tutorial goes on: the growth lesson, then the mercenary lesson, to its last step.
        var steps = FinishTheTutorial(w, name => Shot(w, name));
        Assert.True(steps.SequenceEqual(Enumerable.Range(15, 25)), "the tutorial on the hub took the steps " + string.Join(" ", steps)
                                                                 + " and stopped at " + w.Look().Describe());
        Shot(w, "tutorial_done");

        // Quit as a person does at the end of a session (the window's close saves), then read the save.
        w.Game.Signal("TERM");
        Assert.Equal(0, w.Game.WaitForExit());
        var save = Path.Combine(w.DataDir, "bin_local");
        Assert.True(File.Exists(save), "no save on disk");
        var plain = WindowShots.Decrypt(File.ReadAllText(save));
        var levels = JsonNode.Parse(plain)!["Datas/bin_archive_levels"]!.AsArray();
        var level1 = levels.FirstOrDefault(l => (string)l!["ID"] == "81101");
        Assert.True(level1 != null, "no record of level 81101 in the save");
        Assert.True(IsTrue((string)level1!["Pass"]), "level 81101 is not passed in the save: " + level1.ToJsonString());
        Assert.True(int.Parse((string)level1["MaxStar"]!, System.Globalization.CultureInfo.InvariantCulture) >= 1, "no star: " + level1.ToJsonString());
        // the tutorial is completed, and the hired mercenary stands in the team
        var tutorial = JsonNode.Parse(plain)!["Datas/bin_archive_tutorials"]!.AsArray().FirstOrDefault(t => (string)t!["ID"] == "900001");
        Assert.True(tutorial != null && IsTrue((string)tutorial["IsCompleted"]), "the tutorial is not completed in the save: " + tutorial?.ToJsonString());
        var mercs = JsonNode.Parse(plain)!["Datas/bin_archive_mercenary"]!.AsArray();
        Assert.Contains(mercs, m => IsTrue((string)m!["Equip"]));
        Directory.Delete(w.DataDir, true);
    }

    /// <summary>A new player's road through the real menu to level 1's battle: the story (in <paramref name="language"/>
    /// when given), the title screen, the hub's tutorial to the level map and the pre-battle screen, its start,
    /// level 1's dialogue and the tutorial's first two battle steps (the player then stands aiming). <paramref name="shot"/> is told the name of each screen as it shows.</summary>
    internal static void NewPlayerStartsLevel1(WindowDriver w, string language, Action<string> shot)
    {
        // The opening story: the language page, then its pages skipped.
        w.WaitForControl("Ok");
        if (!string.IsNullOrEmpty(language))
        {
            w.Click("Language");
            w.Click(w.WaitFor(s => s.Controls.Any(c => c.Name.StartsWith("Item ") && c.Text == language), "the language " + language + " in the list", 20)
                .Controls.First(c => c.Name.StartsWith("Item ") && c.Text == language));
            w.WaitFor(s => s.Find("Language")?.Text == language, "the language chosen", 20);
        }
        w.Click("Ok");
        w.WaitFor(s => s.Find("Skip") != null || s.Find("StartBtn") != null, "the story pages");
        while (w.Look().Find("StartBtn") == null)
        {
            if (w.Last.Find("Skip") is { } skip) w.Click(skip);
            w.WaitFor(s => s.Find("StartBtn") != null || s.Find("Skip") != null, "the title screen", 20);
            Thread.Sleep(200);
        }
        shot("title");
        Assert.Equal("Login", w.Look().Screen);
        w.Click("StartBtn");

        // The hub with the first tutorial: the instructor, then the finger on the campaign button, the map's level 1
        // and the pre-battle screen's start, each tapped where the finger points.
        shot("tutorial_00_words");
        TakeTutorialStep(w, w.WaitFor(s => s.Tutorial is { Step: 0 }, "the tutorial's first words"));
        shot("hub");
        Assert.Equal("Main", w.Look().Screen);
        foreach (var (step, screen, name) in new[] { (1, "LevelSelect", "levelmap"), (2, "PreBattleNormal", "prebattle") })
        {
            TakeTutorialStep(w, w.WaitFor(s => s.Tutorial?.Step == step, "the tutorial's finger on step " + step));
            w.WaitFor(s => s.Screen == screen, "the tutorial's finger to open " + screen);
            shot(name);
        }
        // The finger on the start button: the pre-battle checks run.
        TakeTutorialStep(w, w.WaitFor(s => s.Tutorial is { Step: 3 }, "the tutorial's finger on the start"));
        // A new team has level 1's recommended power: no power-lack dialog stands in the way.
        // Level 1's dialogue plays once.
        for (int i = 0; i < 10 && w.WaitFor(s => s.Find("Tap") != null || s.Scene == "Scene_Chapter1", "the dialogue or the battle").Find("Tap") is { } tap; i++)
        {
            w.Click(tap);
            Thread.Sleep(400);
        }
        w.WaitFor(s => s.Scene == "Scene_Chapter1" && s.Battle is { Running: true }, "level 1's battle in Scene_Chapter1", 90);
        shot("battle");
        // The first battle's lesson begins at once: the aiming words (the fight waits), then the finger on FIRE. (A
        // last tap on the dialogue as the battle came up may have passed the words already.)
        while (w.WaitFor(s => s.Tutorial is { Step: 4 or 5 } || s.Battle is { Crouched: false }, "the first battle's aiming words and the finger on FIRE", 30)
                   .Tutorial is { Step: 4 or 5 } step)
            TakeTutorialStep(w, w.Last, shot);

    }

    /// <summary>Level 1's fight played by the window test player until a result panel shows (fails on the player's
    /// death or after six minutes); <paramref name="shot"/> is told "bullettime" when the first kill camera plays.</summary>
    internal static void WinTheBattle(WindowDriver w, Action<string> shot)
    {
        w.WaitFor(s => s.Battle is { Running: true, Alive: true }, "the player in the fight", 30);
        var player = new WindowTestPlayer(w);
        var deadline = DateTime.UtcNow.AddMinutes(6);
        bool bulletTimeShot = false, killShot = false;
        while (true)
        {
            var s = w.Look();
            // The first battle's lesson: its steps wait for the start, the first kill and the first hit taken.
            if (TakeTutorialStep(w, s, shot)) continue;
            if (s.Battle is { Alive: false }) Assert.Fail("the test player was killed: " + player.Describe());
            if (s.Battle is { Running: false } && s.Controls.Any(c => !c.Path.Contains("/HUD/"))) break;
            Assert.True(DateTime.UtcNow < deadline, "level 1 not won in 6 minutes: " + player.Describe());
            if (!bulletTimeShot && w.Game.Seen.Any(l => l.Contains("显示子弹时间特效！"))) { bulletTimeShot = true; shot("bullettime"); }
            if (!killShot && w.Game.Seen.Any(l => l.Contains("显示胜利击杀镜头！"))) { killShot = true; shot("killcam"); }
            player.Step();
            w.Game.Drain();
        }
    }

    /// <summary>After a win, as a player leaves: one card picked on the card flip and the flip closed (its OK would buy
    /// the rest), the win panel's OK, the level-up card's OK when it shows, until the hub; the name prompt takes a
    /// random name and the first region of its list. <paramref name="shot"/> is told "win" and "levelup" as they show; returns the
    /// screens seen on the way.</summary>
    internal static List<ScreenView> ThroughTheResultsToTheHub(WindowDriver w, Action<string> shot)
    {
        var seen = new List<ScreenView>();
        bool winShot = false, levelUpShot = false, named = false, regionPicked = false, picked = false, revealShot = false;
        w.WaitFor(s =>
        {
            seen.Add(s);
            // the hub, or its tutorial's words over it
            if (s.Scene == "Scene_Entry" && s.Screen == "Main" && (s.Controls.Any(c => c.Path.Contains("/PanelMain/")) || s.Tutorial != null)) return true;
            if (TakeTutorialStep(w, s, shot)) return false;
            Control next;
            if (s.Scene == "Scene_Entry")
            {
                // The name prompt: a random name, a region from its list, OK.
                if (s.FindByPath("/RegionPage/Ok") is { } regionOk)
                {
                    next = !regionPicked ? s.Controls.FirstOrDefault(c => c.Path.Contains("/RegionPage/") && c.Name.StartsWith("RegionCell")) : null;
                    if (next != null) regionPicked = true;
                    else next = regionOk;
                }
                else if (!named && s.Find("Random") is { } random) { named = true; next = random; }
                else if (named && !regionPicked && s.Find("Region") is { } region) next = region;
                else next = s.Find("Ok") ?? s.Find("BackBtn") ?? s.Find("Close") ?? s.Find("CloseBtn");
            }
            else
            {
                if (!winShot && s.Find("OkBtn") != null && s.Find("Card1") == null && s.FindByPath("/LevelUpPanel/Card/OkBtn") == null) { winShot = true; shot("win"); }
                if (!levelUpShot && s.FindByPath("/LevelUpPanel/Card/OkBtn") != null) { levelUpShot = true; Thread.Sleep(600); shot("levelup"); }
                next = !picked ? s.Find("Card1") : null;
                if (next != null) { picked = true; shot("cardflip"); }
                else
                {
                    if (picked && !revealShot && s.Find("Card1") != null) { revealShot = true; shot("cardflip_shown"); }
                    next = s.Find("Close") ?? s.Find("CloseBtn") ?? s.Find("OkBtn") ?? s.Find("Ok");
                }
            }
            if (next != null)
            {
                bool card = next.Name == "Card1";
                w.Click(next);
                // the picked card turns at once, the others a second later
                if (card) { Thread.Sleep(250); shot("cardflip_picked"); Thread.Sleep(950); }
                else Thread.Sleep(1200);
            }
            return false;
        }, "the hub after the win", 120);
        return seen;
    }

    internal static bool IsTrue(string v) => v is "1" or "True" or "true";

    /// <summary>Taps the guided tutorial's step on show where a player does (the finger's point, or the words or drag
    /// hint) and waits for it to go; false when no step is on show. <paramref name="shot"/> is told
    /// "tutorial_NN_kind" before the tap.</summary>
    internal static bool TakeTutorialStep(WindowDriver w, ScreenView s, Action<string> shot = null)
    {
        if (s.Tutorial is not { } t) return false;
        Thread.Sleep(300);
        shot?.Invoke("tutorial_" + t.Step.ToString("00", System.Globalization.CultureInfo.InvariantCulture) + "_" + t.Kind switch
        {
            "BtnClick" => "finger",
            "ScreenDrag" => "drag",
            _ => "words",
        });
        // a busy machine may drop a tap on a slow frame: the player taps again
        for (int tap = 1; ; tap++)
        {
            w.ClickAt(t.X, t.Y);
            try { w.WaitFor(v => v.Tutorial?.Step != t.Step, "the tutorial's step " + t.Step + " to go after its tap", 10); return true; }
            catch (Exception) when (tap < 3) { }
        }
    }

    /// <summary>The guided tutorial from where it stands to its end, every step tapped as it shows (the menu's steps follow
    /// one another); returns the steps taken.</summary>
    internal static List<int> FinishTheTutorial(WindowDriver w, Action<string> shot)
    {
        var taken = new List<int>();
        var quiet = DateTime.UtcNow.AddSeconds(20);
        while (DateTime.UtcNow < quiet)
        {
            var s = w.Look();
            if (s.Tutorial is { } t && TakeTutorialStep(w, s, shot)) { taken.Add(t.Step); quiet = DateTime.UtcNow.AddSeconds(20); }
            else Thread.Sleep(200);
        }
        return taken;
    }
}
