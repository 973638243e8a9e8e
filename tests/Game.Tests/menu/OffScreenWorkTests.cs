/*
 * Checks the queue that spreads hidden menu work over later frames, first alone with small probe
 * components, then in the shipped menu. A piece of work is asked for by an owner and a method; it
 * waits its turn, one piece a frame, unless it is dropped, its owner is destroyed, or the screen
 * is shown first and does it at once. The menu tests rely on MenuWorld running a single frame when
 * built without skipStory, which leaves the work still waiting.
 */
using Engine;
using Game;

namespace Game.Tests.Menu;

public class OffScreenWorkTests
{
    /// <summary>
    /// Probe that queues its own work from Start and records its object's name on each run, so a
    /// second run would show as a second entry.
    /// </summary>
    public sealed class AsksAtStart : MonoBehaviour
    {
        public readonly List<string> Ran = new();
        protected override void Start() => OffScreenWork.Ask(this, Work);
        public void Work() => Ran.Add(name);
    }

    [Fact]
    public void Waiting_work_runs_in_later_frames_one_piece_a_frame_in_order_once_each_and_never_when_dropped_or_its_owner_is_gone()
    {
        using var host = new HeadlessHost();
        var first = new GameObject("first").AddComponent<AsksAtStart>();
        var second = new GameObject("second").AddComponent<AsksAtStart>();
        var dropped = new GameObject("dropped").AddComponent<AsksAtStart>();
        var gone = new GameObject("gone").AddComponent<AsksAtStart>();
        var last = new GameObject("last").AddComponent<AsksAtStart>();
        var order = new List<string>();
        // Moves what a probe has recorded into the common list and empties it, so that each frame
        // counts only new runs.
        void Seen(AsksAtStart p) { foreach (var r in p.Ran) order.Add(r); p.Ran.Clear(); }

        host.RunFrame();                                            // every Start asks; nothing runs in that frame
        // Each mention of first.Work creates a new delegate, so a request has to be matched by
        // owner and method, not by the delegate object.
        OffScreenWork.Ask(first, first.Work);                       // asked again before it ran: keeps its place, runs once
        Assert.True(OffScreenWork.Drop(dropped, dropped.Work));
        // Drop reports whether something was waiting, so the second call returns false.
        Assert.False(OffScreenWork.Drop(dropped, dropped.Work));
        Engine.Object.Destroy(gone.gameObject);
        Assert.True(OffScreenWork.IsWaiting(first, first.Work));
        foreach (var p in new[] { first, second, dropped, gone, last }) Assert.Empty(p.Ran);

        var perFrame = new List<int>();
        for (int i = 0; i < 5; i++)
        {
            host.RunFrame();
            int before = order.Count;
            foreach (var p in new[] { first, second, dropped, gone, last }) Seen(p);
            perFrame.Add(order.Count - before);
        }
        Assert.Equal(new[] { "first", "second", "last" }, order);
        // Frames 1 to 3 run first, second and last. The dropped work and that of the destroyed
        // owner use up no frame, or "last" would come later; frames 4 and 5 find nothing to do.
        Assert.Equal(new[] { 1, 1, 1, 0, 0 }, perFrame);
        Assert.False(OffScreenWork.IsWaiting(first, first.Work));
    }

    [Fact]
    public void The_menus_first_frame_leaves_hidden_lists_and_posters_for_later_frames_a_page_shown_first_builds_its_own_once()
    {
        using (var w = new MenuWorld())
        {
            var weapons = w.Find<PanelShop>().WeaponGroup;
            var tasks = w.Find<PanelTask>();
            // Only one frame has run, so the grids are still empty. The poster loader's log lines
            // serve as a probe here and below, as it has no counter to read.
            Assert.Empty(weapons.Grid.GridItems);
            Assert.Empty(tasks.Grid.GridItems);
            Assert.False(w.Log.Contains("加载所有海报节点+"));
            Assert.NotEmpty(tasks.ShownArchiveDatas);                // the tasks themselves are up to date at once

            w.Host.RunFrames(20);
            Assert.Equal(1, weapons.LoadCount);                     // asked for at start and at the data load: built once
            Assert.NotEmpty(weapons.Grid.GridItems);
            // Only active rows are compared with the tasks, since the grid may also hold inactive
            // ones.
            Assert.Equal(tasks.ShownArchiveDatas.Count, tasks.Grid.GridItems.Count(r => r.activeSelf));
            Assert.Single(w.Log.Texts, t => t.StartsWith("加载所有海报节点-", StringComparison.Ordinal));
        }
        using (var w = new MenuWorld())
        {
            var shop = w.Find<PanelShop>();
            // The tab is chosen before the shop is shown, so EnterShow builds the weapon page
            // itself, with no frame in between.
            shop.SetSpecialToggle((int)PanelShop.EnterToggleType.Weapon);
            shop.EnterShow();
            Assert.Equal(1, shop.WeaponGroup.LoadCount);
            Assert.NotEmpty(shop.WeaponGroup.Grid.GridItems);
            Assert.NotEmpty(GlobalPosterUtils.Instance.GetAllPosterItems());   // a poster asked for loads them at once
            w.Host.RunFrames(20);
            // Still 1 after twenty frames: the request queued at start must not build the page a
            // second time.
            Assert.Equal(1, shop.WeaponGroup.LoadCount);
            Assert.Single(w.Log.Texts, t => t.StartsWith("加载所有海报节点-", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void A_returning_players_character_and_pre_battle_screens_drawn_later_show_their_progress_when_shown_before_their_turn()
    {
        byte[] save;
        int level;
        using (var first = new MenuWorld(skipStory: true))
        {
            // Enough experience to leave level 1, so that the returning player's screens differ
            // from those of a new one.
            first.Archive.AddExp(5000);
            level = first.Archive.RoleData.RoleLevel;
            Assert.True(level > 1);
            Assert.True(first.Hub.SaveArchive());
            save = File.ReadAllBytes(DataArchiveLoader.BIN_FILE_ARCHIVE_LOCAL);
        }
        // beforeLoad runs once the host exists but before the scene loads, so the save is in place
        // when the menu reads it. The story is not skipped here; the save makes the menu open on
        // Login.
        using var w = new MenuWorld(beforeLoad: _ => File.WriteAllBytes(DataArchiveLoader.BIN_FILE_ARCHIVE_LOCAL, save));
        Assert.Equal(level, w.Archive.RoleData.RoleLevel);
        Assert.Equal(PanelStack.Login, w.Current);
        var chars = w.Find<PanelCharInfo>();
        var pre = w.Find<PanelPreBattle>();
        Assert.Null(chars.CurrentChar);                              // both wait for a later frame
        Assert.True(OffScreenWork.IsWaiting(pre, pre.RefreshPower));
        // The text before the refresh is kept, to prove below that EnterShow replaced it.
        string waitingPower = pre.currentPowerLabel.text;

        chars.EnterShow();
        Assert.Same(chars.PlayerGroup, chars.CurrentChar);
        Assert.Equal(level.ToString(System.Globalization.CultureInfo.InvariantCulture), chars.PlayerGroup.playerLevel.text);
        pre.EnterShow(BattleGameModes.Normal);
        int power = w.Archive.RoleData.TotalData.TeamPower;
        string shown = pre.currentPowerLabel.text;
        Assert.NotEqual(waitingPower, shown);
        Assert.Contains(power.ToString(System.Globalization.CultureInfo.InvariantCulture), shown);
        // Showing the screen also takes its refresh off the queue, so it is not done again in a
        // later frame.
        Assert.False(OffScreenWork.IsWaiting(pre, pre.RefreshPower));
    }
}
