namespace Desktop.Tests;

/// <summary>A chapter opened straight from the command line, played in the real window with real mouse and keys.</summary>
public class WindowBattleTests
{
    static void Shot(WindowDriver w, string name) => WindowShots.Take(w, name, 0);

    [Fact]
    public void Under_fire_the_enemies_show_their_hit_point_bars_and_a_player_who_stops_fighting_is_killed_and_gives_up()
    {
        // Opened directly, the harbour plays its dungeon round, the fight already under way.
        using var w = new WindowDriver(arguments: new[] { "--scene", "Scene_Chapter2" });
        w.WaitFor(s => s.Scene == "Scene_Chapter2" && s.Battle is { Running: true }, "the harbour's battle", 90);
        var player = new WindowTestPlayer(w);
        var deadline = DateTime.UtcNow.AddSeconds(60);
        // The cross-hair resting on an enemy brings its bar up for three seconds.
        while (!(w.Look().Battle is { Running: true } b && b.Enemies.Any(e => e.HpBar)))
        {
            Assert.True(DateTime.UtcNow < deadline, "no enemy showed its bar under fire: " + player.Describe());
            Assert.True(w.Last.Battle is not { Alive: false }, "killed before any bar showed: " + player.Describe());
            player.Step();
        }
        Shot(w, "chapter2_under_fire");

        // Hands off: the enemies keep shooting until the player falls, and the revive offer comes up.
        w.WaitFor(s => s.Battle is { Alive: false }, "the enemies to kill the idle player", 120);
        var offer = w.WaitFor(s => s.Find("Give") != null, "the revive offer", 30);
        Assert.False(offer.Battle.Running);
        Shot(w, "revive");
        // Giving up ends the round: its result panel, then OK back to the menu.
        w.Click(offer.Find("Give"));
        var end = w.WaitFor(s => s.FindByPath("/FailPanel/Box/OkBtn") != null || s.Find("OkBtn") != null, "the panel after giving up", 30);
        Thread.Sleep(400);
        Shot(w, "fail");
        w.Click(end.FindByPath("/FailPanel/Box/OkBtn") ?? end.Find("OkBtn"));
        w.WaitFor(s => s.Scene == "Scene_Entry", "back in the menu", 60);
        Directory.Delete(w.DataDir, true);
    }

    [Fact]
    public void On_level_1_a_player_who_stands_in_the_open_is_killed_and_giving_up_shows_the_fail_panel()
    {
        using var w = new WindowDriver();
        w.Game.WaitForLine("数据加载完成");
        WindowPlaythroughTests.NewPlayerStartsLevel1(w, null, _ => { });
        // One burst into the street raises the alarm; then the player stands in the open and never fires back (the
        // tutorial's steps at the first hit taken are tapped away as they show).
        var fire = w.WaitForControl("FireBtn");
        w.WaitFor(s => s.Battle is { Crouched: false }, "the player standing up", 20);
        w.Hold(fire.CenterX, fire.CenterY, 1.0);
        w.WaitFor(s =>
        {
            if (s.Tutorial is { } t) { w.ClickAt(t.X, t.Y); Thread.Sleep(300); }
            return s.Battle is { Alive: false };
        }, "the enemies to kill the player", 240);
        var offer = w.WaitFor(s => s.Find("Give") != null, "the revive offer", 30);
        w.Click(offer.Find("Give"));
        var fail = w.WaitFor(s => s.FindByPath("/FailPanel/Box/OkBtn") != null, "the fail panel", 30);
        Thread.Sleep(400);
        Shot(w, "fail");
        w.Click(fail.FindByPath("/FailPanel/Box/OkBtn"));
        w.WaitFor(s => s.Scene == "Scene_Entry", "back in the menu", 60);
        Directory.Delete(w.DataDir, true);
    }
}
