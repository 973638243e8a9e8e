using System.Diagnostics;
using System.Globalization;
using Engine;
using Game;
using Game.Tests.Menu;
using Xunit.Abstractions;

namespace Game.Tests.Battle;

/// <summary>
/// Every level of the level table started from the menu as a player starts it (the pre-battle screen's start with its
/// energy and power checks, the dungeon screen, the uncharted dialog) with an archive grown for it, and played to its
/// end by <see cref="TestPlayer"/> through the HUD on the fixed clock.
/// </summary>
public class PlaythroughTests
{
    const int MaxFrames = 60 * 60 * 6;
    readonly ITestOutputHelper output;

    public PlaythroughTests(ITestOutputHelper output) => this.output = output;

    /// <summary>
    /// Levels and dungeons the test player does not win yet. Each is still played and its loss reported; one of them
    /// that is won is reported too, to be taken out of this set. Every other level must be won.
    /// </summary>
    static readonly HashSet<string> NotYetWon = new(StringComparer.Ordinal)
    {
        // Lost in battle: the player killed, the clock run out, a VIP escaped or a hostage shot.
    };

    /// <summary>What one level or dungeon came to.</summary>
    public sealed record Outcome(string Id, string Kind, int Difficulty, bool Won, string Problem, int Frames, int Power, int Recommended)
    {
        public override string ToString() => Id + " (" + Kind + ", difficulty " + Difficulty + ", power " + Power + "/" + Recommended + "): "
            + (Won ? "won in " + Frames + " frames" : Problem);
    }

    /// <summary>Clicks a control in the middle as a player would, when it is on screen and nothing covers it there.</summary>
    static bool TryClick(HeadlessHost host, GameObject go) => Blocked(host, go) == null;

    /// <summary>Clicks the control and answers null, or answers why it could not be clicked.</summary>
    static string Blocked(HeadlessHost host, GameObject go)
    {
        if (go == null) return "no such control";
        if (!go.activeInHierarchy) return go.Path + " is not on screen";
        var widget = go.GetComponent<UIWidget>();
        if (widget == null) return go.Path + " has no widget";
        UISystem.Current.Layout();
        var at = widget.screenRect.center;
        var hit = UISystem.Current.HitTest(at);
        if (hit == null || !(hit == go || hit.transform.IsChildOf(go.transform))) return "a click on " + go.Path + " lands on " + (hit?.Path ?? "nothing");
        host.Click(at);
        return null;
    }

    /// <summary>A menu with a fresh data folder, past the opening story, with the archive grown for a level.</summary>
    static MenuWorld Menu(LevelData row, int recommended, out int power)
    {
        var w = new MenuWorld(skipStory: true);
        Rand.Source = new SystemRandomSource(int.Parse(row.ID, CultureInfo.InvariantCulture));
        FitArchive.PassEarlierLevels(row);
        power = FitArchive.Grow(recommended);
        FitArchive.Stock(row);
        return w;
    }

    /// <summary>Answers the name prompt a player meets on the main screen: a random name, the first region, OK.</summary>
    internal static void AnswerNamePrompt(MenuWorld w)
    {
        var names = w.Find<NickNameDialog>();
        if (names == null || !names.gameObject.activeInHierarchy) return;
        void Press(GameObject go) { TryClick(w.Host, go); w.Host.RunFrames(2); }
        Press(names.goRandomNameBtn);
        Press(names.goRegionListBtn);
        if (names.RegionItems.Count > 0) Press(names.RegionItems[0].gameObject);
        Press(names.goRegionOkBtn);
        Press(names.goNameOkBtn);
    }

    /// <summary>Presses start on the pre-battle screen, forces past the power-lack dialog and reads through the level's
    /// dialogue; null when the battle scene is up with this level, else why not.</summary>
    internal static string StartFromPreBattle(MenuWorld w, LevelData row, int energyCost)
    {
        AnswerNamePrompt(w);
        var pre = w.Ui.panelPreBattle;
        int energy = w.Archive.Energy;
        if (Blocked(w.Host, pre.startBtn) is { } blocked) return "the pre-battle start cannot be pressed: " + blocked;
        w.Host.RunFrame();
        if (pre.powerLackDialog != null && pre.powerLackDialog.gameObject.activeInHierarchy && !TryClick(w.Host, pre.powerLackDialog.goForceStartBtn))
            return "the power-lack dialog's start cannot be pressed";
        for (int i = 0; i < 40 && SceneManager.ActiveSceneName == GameApp.EntryScene && w.Current == PanelStack.Dailogue; i++)
        {
            w.Host.RunFrame();
            var talk = w.Find<PanelDailogue>();
            var next = Engine.Object.FindObjectsOfType<DailogueItem>().Select(d => d.nextDailogueBtn).FirstOrDefault(b => b != null && b.activeInHierarchy);
            if (next == null || !TryClick(w.Host, next)) w.Host.RunFrames(10);
        }
        if (w.Archive.Energy != energy - energyCost) return "energy " + energy + " -> " + w.Archive.Energy + ", the level costs " + energyCost;
        return WaitForBattle(w.Host, row);
    }

    static string WaitForBattle(HeadlessHost host, LevelData row)
    {
        for (int f = 0; f < 600; f++)
        {
            host.RunFrame();
            if (SceneManager.ActiveSceneName == row.ChapterPrefab && BattleUIController.instance?.GetRoundController()?.levelData?.ID == row.ID
                && Engine.Object.FindObjectOfType<PanelBattleControl>(true)?.Player != null)
            {
                host.RunFrames(30);
                return null;
            }
        }
        return "the battle did not start (scene " + SceneManager.ActiveSceneName + ", level " + BattleUIController.instance?.GetRoundController()?.levelData?.ID + ")";
    }

    /// <summary>Plays until the battle leaves its fighting states (or the frame budget ends), through the kill camera.</summary>
    internal static TestPlayer Fight(HeadlessHost host)
    {
        var hub = BattleUIController.instance;
        var player = new TestPlayer(host);
        while (player.Frames < MaxFrames && hub.GameState is BattleGameStates.Normal or BattleGameStates.ResumeGame or BattleGameStates.EnemyPose or BattleGameStates.BulletTime)
            player.Step();
        return player;
    }

    static string Lost(TestPlayer player)
    {
        var hub = BattleUIController.instance;
        string why = hub.GameState switch
        {
            BattleGameStates.Revive or BattleGameStates.Fail => (hub.panelBattleFail?.currentFailType ?? BattleFailTypes.Identity) switch
            {
                BattleFailTypes.PlayerDeath => "death",
                BattleFailTypes.TimeOut => "clock",
                BattleFailTypes.VipGone => "VIP escape",
                BattleFailTypes.KillHostage => "hostage shot",
                var other => other.ToString(),
            },
            _ => "still " + hub.GameState + " after " + MaxFrames + " frames",
        };
        return why + " at " + player.Describe();
    }

    /// <summary>Leaves the battle by the result panels' buttons, as a player does, back to the menu.</summary>
    internal static string LeaveBattle(HeadlessHost host)
    {
        var hub = BattleUIController.instance;
        for (int f = 0; f < 1800 && SceneManager.ActiveSceneName != GameApp.EntryScene; f += 10)
        {
            var card = Engine.Object.FindObjectOfType<PanelChooseCard>(true);
            var levelUp = hub.panelBattleLevelUp?.panelLevelUp;
            // The card flip after a win: one plain card is picked, then the flip's OK.
            // A question over the result (the rate-us dialog) is closed.
            if (Engine.Object.FindObjectsOfType<ConfirmDialog>().Any(d => d.gameObject.activeInHierarchy && TryClick(host, d.goCloseBtn))) { host.RunFrames(10); continue; }
            bool picked = card != null && card.gameObject.activeInHierarchy && card.ItemSelected == null
                && card.cardItems.Where(c => c != null && !c.IsVip).Any(c => TryClick(host, c.gameObject));
            if (!picked && !(card != null && new[] { card.goOkNormal, card.goOkCommercial, card.goOkMislead, card.CurrentGoClose }.Any(b => TryClick(host, b)))
                && !(levelUp != null && TryClick(host, levelUp.goOkBtn))
                && !TryClick(host, hub.panelBattleWin?.goWinOkBtn)
                && !TryClick(host, hub.panelBattleDungeonOver?.goOkBtn)
                && !TryClick(host, hub.panelBattleUnchartedOver?.goOkBtn))
                host.RunFrames(10);
            else host.RunFrames(10);
        }
        if (SceneManager.ActiveSceneName == GameApp.EntryScene) return null;
        var shown = Engine.Object.FindObjectsOfType<UIWidget>().Where(x => x.gameObject.activeInHierarchy && x.GetComponent<UIEventListener>() != null).Select(x => x.gameObject.Path);
        return "the result panel did not lead back to the menu (state " + hub.GameState + ", buttons on screen: " + string.Join(", ", shown.Take(8)) + ")";
    }

    static bool SavedSince(HeadlessHost host, DateTime since) =>
        Directory.EnumerateFiles(host.DataDir, "*", SearchOption.AllDirectories).Any(f => File.GetLastWriteTimeUtc(f) >= since);

    /// <summary>A normal level from the pre-battle screen to the menu after its win.</summary>
    public static Outcome PlayNormal(LevelData row)
    {
        using var w = Menu(row, row.RecommandPower, out int power);
        Outcome Fail(string problem, int frames = 0) => new(row.ID, "normal", row.HardLevel, false, problem, frames, power, row.RecommandPower);
        var data = w.Hub;
        if (!data.TryUnlockLevel(row)) return Fail("still locked after the levels before it were passed");
        data.SaveDefaultLevelNormal(row);
        w.Ui.ShowNextPanel(PanelStack.Main);
        w.DismissPosters();
        w.Ui.ShowNextPanel(PanelStack.PreBattleNormal);
        int coins = data.PlayerArchive.Coin;
        var started = DateTime.UtcNow;
        var problem = StartFromPreBattle(w, row, row.Energy);
        if (problem != null) return Fail(problem);
        var player = Fight(w.Host);
        if (BattleUIController.instance.GameState != BattleGameStates.Win) return Fail(Lost(player), player.Frames);
        var record = data.PlayerArchive.GetLevelArchive(row.ID, false);
        if (record == null || !record.Pass) return Fail("won but no pass recorded", player.Frames);
        if (record.MaxStar < 1) return Fail("won with no star", player.Frames);
        problem = LeaveBattle(w.Host);
        if (problem != null) return Fail(problem, player.Frames);
        if (row.Coin > 0 && data.PlayerArchive.Coin <= coins) return Fail("won but no coins granted", player.Frames);
        if (!SavedSince(w.Host, started)) return Fail("won but nothing saved", player.Frames);
        if (power < row.RecommandPower) return Fail("under power: won, but a player's archive reaches only " + power + " of " + row.RecommandPower, player.Frames);
        return new(row.ID, "normal", row.HardLevel, true, null, player.Frames, power, row.RecommandPower);
    }

    /// <summary>A dungeon from its screen's new run through every round to its result panel.</summary>
    public static Outcome PlayDungeon(string dungeonID)
    {
        var data0 = DataCenter.instance;
        data0.LoadData();
        var rounds = data0.DungeonDatas.Values.Where(d => d.dataKey.ID == dungeonID).OrderBy(d => d.dataKey.Round).ToList();
        var first = data0.GetLevelData(rounds[0].LevelID);
        int recommended = rounds.Max(r => data0.GetLevelData(r.LevelID).RecommandPower);
        using var w = Menu(first, recommended, out int power);
        int frames = 0;
        Outcome Fail(string problem) => new(dungeonID, "dungeon", 0, false, problem, frames, power, recommended);
        var data = w.Hub;
        if (!data.PlayerArchive.RoleData.IsDungeonUnlock()) return Fail("the dungeon is still locked at role level " + data.PlayerArchive.RoleData.RoleLevel);
        w.Ui.ShowNextPanel(PanelStack.Main);
        w.DismissPosters();
        w.Ui.ShowNextPanel(PanelStack.DungeonSelect);
        w.DismissPosters();
        var select = w.Ui.GetComponent<PanelDungeonSelect>();
        var button = new[] { select.dungeonBtn1, select.dungeonBtn2 }.FirstOrDefault(b => b?.GetComponent<DungeonSelectBtn>()?.levelID == dungeonID);
        // A dungeon of the table with no button on the dungeon screen is chosen as the screen's buttons choose one.
        if (button == null || !TryClick(w.Host, button)) data.SaveDefaultDungeon(select.CreateDungeonKey(dungeonID, 1));
        if (!TryClick(w.Host, select.goNewBtn)) return Fail("the dungeon screen's new run cannot be pressed");
        w.Host.RunFrame();
        if (w.Current != PanelStack.PreBattleDungeon) return Fail("the new run opened " + w.Current);
        var problem = StartFromPreBattle(w, first, first.Energy);
        if (problem != null) return Fail(problem);
        var hub = BattleUIController.instance;
        TestPlayer player = null;
        var lastRound = rounds[^1];
        for (int round = 0; round < rounds.Count * 2; round++)
        {
            var fight = Fight(w.Host);
            frames += fight.Frames;
            player = fight;
            if (hub.GameState != BattleGameStates.Normal) break;
        }
        var record = data.PlayerArchive.GetDungeonArchive();
        if (hub.GameState != BattleGameStates.Win)
            return Fail("round " + record?.LastRound + " of " + rounds.Count + " (" + data.GetDefaultDungeonData()?.LevelID + "): " + Lost(player));
        if (!hub.panelBattleDungeonOver.goPanelBattleDungeonOver.activeInHierarchy) return Fail("no dungeon result panel after the last round");
        if (record.BestRound != lastRound.dataKey.Round) return Fail("best round " + record.BestRound + " after the last round " + lastRound.dataKey.Round);
        problem = LeaveBattle(w.Host);
        if (problem != null) return Fail(problem);
        if (power < recommended) return Fail("under power: every round won, but a player's archive reaches only " + power + " of " + recommended);
        return new(dungeonID, "dungeon", 0, true, null, frames, power, recommended);
    }

    /// <summary>The uncharted level from its dialog on the main screen to its result panel, ended by its timer.</summary>
    public static Outcome PlayUncharted(LevelData row)
    {
        using var w = Menu(row, row.RecommandPower, out int power);
        int frames = 0;
        Outcome Fail(string problem) => new(row.ID, "uncharted", 0, false, problem, frames, power, row.RecommandPower);
        var data = w.Hub;
        if (!data.PlayerArchive.RoleData.IsUnchartedUnlock()) return Fail("still locked at role level " + data.PlayerArchive.RoleData.RoleLevel);
        TryClick(w.Host, w.Ui.panelLogin.loginBtn);
        w.Host.RunFrame();
        w.DismissPosters();
        var u = w.Find<PanelUncharted>();
        if (!TryClick(w.Host, w.Ui.panelMain.goUnchartedBtn)) return Fail("the main screen's uncharted button cannot be pressed");
        w.Host.RunFrame();
        if (data.GetDefaultLevelData()?.ID != row.ID) return Fail("the uncharted dialog chose level " + data.GetDefaultLevelData()?.ID);
        if (!TryClick(w.Host, u.goStartBtn)) return Fail("the uncharted start cannot be pressed");
        var problem = WaitForBattle(w.Host, row);
        if (problem != null) return Fail(problem);
        var hub = BattleUIController.instance;
        var player = Fight(w.Host);
        frames = player.Frames;
        if (hub.GameState is not (BattleGameStates.Win or BattleGameStates.Fail) || !hub.panelBattleUnchartedOver.goPanelBattleUnchartedOver.activeInHierarchy)
            return Fail("no result panel: " + Lost(player));
        float left = hub.panelBattleControl.battleTime;
        if (left > 0.5f) return Fail("ended with " + left.ToString("0.0", CultureInfo.InvariantCulture) + " s on the clock: " + Lost(player));
        problem = LeaveBattle(w.Host);
        if (problem != null) return Fail(problem);
        if (power < row.RecommandPower) return Fail("under power: " + power + " of " + row.RecommandPower);
        return new(row.ID, "uncharted", 0, true, null, frames, power, row.RecommandPower);
    }

    /// <summary>Every level of the level table, or those named in PLAY_LEVELS (comma separated level or dungeon ids).</summary>
    public static List<(string Id, Func<Outcome> Play)> Plays(string only)
    {
        var data = DataCenter.instance;
        data.LoadData();
        var wanted = string.IsNullOrWhiteSpace(only) ? null : new HashSet<string>(only.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries));
        var plays = new List<(string id, Func<Outcome> play)>();
        foreach (var row in data.LevelDatas.Values.Where(l => l.Mode == 1).ToList()) { var r = row; plays.Add((r.ID, () => PlayNormal(r))); }
        foreach (var id in data.DungeonDatas.Values.Select(d => d.dataKey.ID).Distinct().ToList()) { var d = id; plays.Add((d, () => PlayDungeon(d))); }
        foreach (var row in data.LevelDatas.Values.Where(l => l.Mode == 3).ToList()) { var r = row; plays.Add((r.ID, () => PlayUncharted(r))); }
        return plays.Where(p => wanted == null || wanted.Contains(p.id)).ToList();
    }

    [Fact]
    public void Every_shipped_level_is_won()
    {
        var clock = Stopwatch.StartNew();
        var outcomes = new List<Outcome>();
        foreach (var (id, play) in Plays(Environment.GetEnvironmentVariable("PLAY_LEVELS")))
        {
            Outcome o;
            try { o = play(); }
            catch (Exception e) { o = new Outcome(id, "?", 0, false, e.ToString(), 0, 0, 0); }
            output.WriteLine(o.ToString());
            outcomes.Add(o);
        }
        output.WriteLine("played " + outcomes.Count + " in " + clock.Elapsed.TotalSeconds.ToString("0", CultureInfo.InvariantCulture) + " s");
        foreach (var g in outcomes.Where(o => o.Won).GroupBy(o => o.Kind + " difficulty " + o.Difficulty))
            output.WriteLine(g.Key + ": " + g.Count() + " won, frames " + g.Min(o => o.Frames) + "-" + g.Max(o => o.Frames));
        var notYet = outcomes.Where(o => !o.Won && NotYetWon.Contains(o.Id)).ToList();
        output.WriteLine("not won yet (known): " + notYet.Count + (notYet.Count == 0 ? "" : "\n  " + string.Join("\n  ", notYet)));
        var nowWon = outcomes.Where(o => o.Won && NotYetWon.Contains(o.Id)).Select(o => o.Id).ToList();
        if (nowWon.Count > 0) output.WriteLine("won now, to be taken out of the not-yet-won set: " + string.Join(" ", nowWon));
        var problems = outcomes.Where(o => !o.Won && !NotYetWon.Contains(o.Id)).Select(o => o.ToString()).ToList();
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
