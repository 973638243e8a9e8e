using System.Text.Json.Nodes;
using Engine;
using Game;

namespace Desktop.Tests;

/// <summary>Level 4 of the first chapter, reached through the hub's campaign, the level map and the pre-battle screen
/// in the real window: a combo of five kills by the window test player brings the trial weapon's offer, a tap on it
/// lends the weapon, after its seconds the player's own weapon is back in hand, and the level is won with nothing of the
/// lent weapon left in the save.</summary>
public class WindowTryWeaponTests
{
    static void Shot(WindowDriver w, string name) => WindowShots.Take(w, name, 300);

    /// <summary>A player who has passed the chapter's first three levels and seen the opening story and the tutorials,
    /// with level 4 chosen on the map; written through the game's own save chain.</summary>
    static string PrepareSave(out LevelData level)
    {
        LevelData chosen = null;
        var dir = WindowShots.PrepareSave((data, a) =>
        {
            foreach (var id in new[] { "81101", "81102", "81103" })
            {
                var rec = a.GetLevelArchive(id);
                rec.UnLock = true;
                rec.Pass = true;
                rec.MaxStar = 3;
            }
            a.UpdateTotalStar();
            chosen = data.GetLevelData("81104");
            Assert.True(data.TryUnlockLevel(chosen));
            data.SaveDefaultLevelNormal(chosen);
            a.RoleData.ShowOpenStory = false;
            foreach (var t in a.TutorialDatas.Values) t.IsCompleted = true;
        });
        level = chosen;
        return dir;
    }

    [Fact]
    public void A_combo_of_five_kills_brings_the_trial_weapon_which_is_lent_for_its_seconds_and_handed_back()
    {
        var dir = PrepareSave(out var level);
        Assert.Equal(5, level.TryWeaponAfterCombo);
        using var w = new WindowDriver(dataDir: dir);
        w.Game.WaitForLine("数据加载完成");

        // Title, the hub (offers closed, not bought), the campaign's map with level 4 chosen, the pre-battle screen.
        w.Click("StartBtn");
        w.WaitFor(s =>
        {
            if (s.Screen == "Main" && s.Find("Campaign") != null && s.Find("Close") == null && s.Find("CloseBtn") == null) return true;
            if ((s.Find("Close") ?? s.Find("CloseBtn")) is { } close) { w.Click(close); Thread.Sleep(800); }
            return false;
        }, "the hub with its offers closed", 60);
        w.Click("Campaign");
        var map = w.WaitFor(s => s.Screen == "LevelSelect" && s.Find("Level04") != null, "the level map", 30);
        w.Click(map.Find("StartBtn"));
        w.WaitFor(s => s.Screen == "PreBattleNormal", "the pre-battle screen", 30);
        w.Click("StartBtn");
        w.Click(w.WaitFor(s => s.Find("ForceStart") != null, "the power-lack dialog", 20).Find("ForceStart"));
        for (int i = 0; i < 10 && w.WaitFor(s => s.Find("Tap") != null || s.Battle is { Running: true, Alive: true }, "the dialogue or the battle", 90).Find("Tap") is { } tap; i++)
        {
            w.Click(tap);
            Thread.Sleep(400);
        }
        w.WaitFor(s => s.Scene == level.ChapterPrefab && s.Battle is { Running: true, Alive: true }, "level 4's battle", 90);
        w.Game.Drain();
        Assert.Contains(w.Game.Seen, l => l.Contains("加载关卡配置!+ ID=81104"));

        // The window test player fights until the offer shows.
        var player = new WindowTestPlayer(w);
        var deadline = DateTime.UtcNow.AddMinutes(4);
        Control offer;
        while ((offer = w.Look().FindByPath("/TryWeapon/Offer/StartBtn")) == null)
        {
            Assert.True(w.Last.Battle is not { Alive: false }, "killed before the offer: " + player.Describe());
            Assert.True(DateTime.UtcNow < deadline, "no trial offer in 4 minutes: " + player.Describe());
            player.Step();
            w.Game.Drain();
        }
        Shot(w, "try_weapon_offer");
        string ownMagazine = MagazineSize(w.Last.Battle.Magazine);
        int swaps = Swaps(w);
        w.Click(offer);

        // The trial weapon (no slot of the player's) is in hand with its own magazine, and the trial sign shows.
        var lent = w.WaitFor(s => s.FindByPath("/TryWeapon/Offer/StartBtn") == null && Swaps(w) > swaps, "the trial weapon in hand", 10);
        Assert.Contains("换枪 插槽=None", w.Game.Seen.Where(l => l.Contains("换枪 插槽=")).Last());
        Assert.NotEqual(ownMagazine, MagazineSize(lent.Battle.Magazine));
        Shot(w, "try_weapon_lent");
        swaps = Swaps(w);

        // The player takes cover and waits out the trial (the win would end it early), using a first-aid kit when hurt:
        // after its seconds the weapon of the first slot is back in hand.
        if (!lent.Battle.Crouched) w.Click("CrouchBtn");
        var lentAt = DateTime.UtcNow;
        var aidAt = DateTime.MinValue;
        w.WaitFor(s =>
        {
            Assert.True(s.Battle is not { Alive: false }, "killed in cover while the trial ran");
            if (s.Battle is { Running: true, Hp: < 0.5f } && BattleView.Count(s.Battle.Aids) > 0 && DateTime.UtcNow > aidAt.AddSeconds(3) && s.Find("AidBtn") is { } aid)
            {
                w.Click(aid);
                aidAt = DateTime.UtcNow;
            }
            return Swaps(w) > swaps;
        }, "the trial weapon handed back", 90);
        Assert.True((DateTime.UtcNow - lentAt).TotalSeconds >= level.TryWeaponLastSec - 1, "handed back after only " + (DateTime.UtcNow - lentAt).TotalSeconds + " s");
        Assert.Contains("换枪 插槽=No1", w.Game.Seen.Where(l => l.Contains("换枪 插槽=")).Last());
        var back = w.WaitFor(s => s.Battle != null && MagazineSize(s.Battle.Magazine) == ownMagazine, "the own weapon's magazine on the HUD", 10);
        Assert.Null(back.FindByPath("/TryWeapon/Offer/StartBtn"));
        Shot(w, "try_weapon_handed_back");

        // The fight goes on to the win; the lent weapon was never the player's, and the save holds only their own.
        WindowPlaythroughTests.WinTheBattle(w, _ => { });
        Assert.Equal(1, w.Game.Seen.Count(l => l.Contains("换枪 插槽=None")));
        WindowPlaythroughTests.ThroughTheResultsToTheHub(w, _ => { });
        w.Game.Signal("TERM");
        Assert.Equal(0, w.Game.WaitForExit());
        var save = JsonNode.Parse(WindowShots.Decrypt(File.ReadAllText(Path.Combine(dir, "bin_local"))))!;
        var level4 = save["Datas/bin_archive_levels"]!.AsArray().FirstOrDefault(l => (string)l!["ID"] == level.ID);
        Assert.True(level4 != null && WindowPlaythroughTests.IsTrue((string)level4["Pass"]), "level 4 is not passed in the save");
        var weapons = save["Datas/bin_archive_weapons"]!.AsArray();
        Assert.DoesNotContain(weapons, r => (string)r!["WeaponID"] == level.TryWeaponID || (string)r!["SeqID"] == "TryWeaponSeqID");
        Directory.Delete(dir, true);
    }

    /// <summary>The weapon swaps the game has logged so far.</summary>
    static int Swaps(WindowDriver w)
    {
        w.Game.Drain();
        return w.Game.Seen.Count(l => l.Contains("换枪 插槽="));
    }

    /// <summary>A HUD magazine text's size ("25/30" gives "30").</summary>
    static string MagazineSize(string magazine) => magazine?[(magazine.IndexOf('/') + 1)..] ?? "";
}
