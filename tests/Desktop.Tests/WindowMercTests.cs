using System.Text.Json.Nodes;
using Engine;
using Game;

namespace Desktop.Tests;

/// <summary>A street battle opened from the command line (its dungeon round) with a mercenary team, in the real window
/// with real clicks and keys: the mercenaries fight at the player's side, a tap on a skill button runs its skill, the
/// power strike is called in, a fall is revived with a revive coin, a second fall is given up and ends the run, and
/// back in the menu the save holds the spent coin.</summary>
public class WindowMercTests
{
    static readonly string Language = WindowShots.Language;

    static void Shot(WindowDriver w, string name) => WindowShots.Take(w, name, 300);

    /// <summary>A save with two mercenaries in the team (77001 with a manual skill, 77004) and two more revive coins,
    /// written through the game's own save chain; gives the revive coins it holds.</summary>
    static string PrepareSave(out int reviveCoins)
    {
        int coins = 0;
        var dir = WindowShots.PrepareSave((data, a) =>
        {
            var s1 = a.AddMerc("7700101", 1, 1);
            a.MercDatas[s1].Equip = true;
            a.MercSeqID1 = s1;
            var s2 = a.AddMerc("7700401", 1, 1);
            a.MercDatas[s2].Equip = true;
            a.MercSeqID2 = s2;
            data.AddGoods(PropData.PropIDRevive, 2, GoodsReasons.GateReward);
            coins = a.GetPropAmount(PropData.PropIDRevive);
        }, inLanguage: true);
        reviveCoins = coins;
        return dir;
    }

    [Fact]
    public void Mercenaries_fight_skills_and_the_power_strike_run_a_coin_revives_the_player_and_giving_up_ends_the_dungeon_run()
    {
        var dir = PrepareSave(out int coinsBefore);
        using var w = new WindowDriver(dataDir: dir, arguments: new[] { "--scene", "Scene_Chapter1" });
        w.WaitFor(s => s.Scene == "Scene_Chapter1" && s.Battle is { Running: true }, "the street's battle", 90);
        w.Game.Drain();
        Assert.Equal(2, w.Game.Seen.Count(l => l.Contains("佣兵角色出现！+")));
        var hud = w.WaitFor(s => s.Find("Slot1") != null && s.Find("Slot2") != null, "two skill buttons", 20);
        Assert.Null(hud.Find("Slot3"));
        Thread.Sleep(6000);   // the team opens fire once the fight is under way
        Shot(w, "mercs_fight");

        // A tap on the first mercenary's button runs its manual skill.
        w.Click("Slot1");
        Assert.True(w.Game.TryWaitForLine("释放技能", TimeSpan.FromSeconds(10)), "the skill fired");
        Shot(w, "skill_running");

        // The second weapon carries a power strike: swap with Q, call it in with the power button.
        w.Key("q");
        Thread.Sleep(2500);
        w.Click("PowerBtn");
        Thread.Sleep(1000);
        Shot(w, "power_strike_called");
        Thread.Sleep(5500);
        Shot(w, "power_strike_hits");

        // Standing in the open (a tap on fire raises the weapon), hands off until the enemies bring the player down:
        // a revive coin brings them back.
        w.Click("FireBtn");
        w.WaitFor(s => s.Battle is { Alive: false }, "the enemies to kill the idle player", 180);
        var offer = w.WaitFor(s => s.FindByPath("/FreeBtns/Ok") != null, "the revive offer for a coin", 30);
        Shot(w, "revive_offer");
        w.Click(offer.FindByPath("/FreeBtns/Ok"));
        w.WaitFor(s => s.Battle is { Running: true, Alive: true }, "the player revived and fighting again", 30);
        Shot(w, "revived");

        // The second fall (the next revive costs three coins) is given up: the run's result, then the menu.
        w.Click("FireBtn");
        w.WaitFor(s => s.Battle is { Alive: false }, "the second fall", 180);
        w.Click(w.WaitFor(s => s.Find("Give") != null, "the revive offer again", 30).Find("Give"));
        var end = w.WaitFor(s => s.Find("DungeonOverPanel") != null && s.Find("OkBtn") != null, "the dungeon run's result", 30);
        Shot(w, "dungeon_over");
        w.Click(end.Find("OkBtn"));
        w.WaitFor(s => s.Scene == "Scene_Entry", "back in the menu", 60);
        Thread.Sleep(1500);
        Shot(w, "menu_after");
        w.Game.Signal("TERM");
        Assert.Equal(0, w.Game.WaitForExit());

        var plain = WindowShots.Decrypt(File.ReadAllText(Path.Combine(dir, "bin_local")));
        var props = JsonNode.Parse(plain)!["Datas/bin_archive_props"]!.AsArray();
        var coins = props.FirstOrDefault(p => (string)p!["ID"] == PropData.PropIDRevive);
        Assert.True(coins != null, "no revive coins in the save: " + props.ToJsonString());
        int left = int.Parse(WindowShots.Decrypt((string)coins!["EnAmount"]!), System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(coinsBefore - 1, left);
        Directory.Delete(dir, true);
    }
}
