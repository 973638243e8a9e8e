using Engine;
using Game;

namespace Desktop.Tests;

/// <summary>The battle's keys for the HUD buttons that are not at the player's hands (the power strike, focus fire, the
/// supply button and the mercenaries' skills), pressed with real keys in the window, and their line in the pause
/// panel's key help.</summary>
public class WindowBattleKeysTests
{
    static void Shot(WindowDriver w, string name) => WindowShots.Take(w, name, 300);

    [Fact]
    public void The_skill_focus_fire_power_strike_and_supply_keys_press_their_buttons()
    {
        var dir = WindowShots.PrepareSave((data, a) =>
        {
            var s1 = a.AddMerc("7700101", 1, 1);   // a manual skill
            a.MercDatas[s1].Equip = true;
            a.MercSeqID1 = s1;
        }, inLanguage: true);
        using var w = new WindowDriver(dataDir: dir, arguments: new[] { "--scene", "Scene_Chapter1" });
        w.WaitFor(s => s.Scene == "Scene_Chapter1" && s.Battle is { Running: true } && s.Find("Slot1") != null, "the street's battle with a skill button", 90);
        w.Game.Drain();

        // 1: the first mercenary's skill.
        w.Key("1");
        Assert.True(w.Game.TryWaitForLine("释放技能", TimeSpan.FromSeconds(10)), "the skill fired by its key");
        Shot(w, "key_skill");

        // T: focus fire.
        w.Key("t");
        Assert.True(w.Game.TryWaitForLine("通知播放集火UI特效！", TimeSpan.FromSeconds(10)), "focus fire called by its key");

        // E: the power strike of the second weapon (Q swaps to it).
        w.Key("q");
        Thread.Sleep(2500);
        w.Key("e");
        w.WaitFor(s => s.Battle is { PowerStrike: true }, "the power strike called by its key", 10);
        Shot(w, "key_power_strike");

        // Escape: the pause panel lists the keys; Escape again carries on.
        w.Key("Escape");
        w.WaitFor(s => s.Find("ResumeBtn") != null, "the pause panel", 10);
        Shot(w, "pause_key_help");
        w.Key("Escape");
        w.WaitFor(s => s.Battle is { Running: true }, "back in the battle", 10);

        // B: the supply button stops the battle for its offer. A chapter opened by itself has no poster manager (it
        // comes with the menu), so no offer shows and the battle goes on at once; the offer itself is seen from the
        // menu's battles.
        w.Game.Drain();
        w.Key("b");
        Assert.True(w.Game.TryWaitForLine("暂停游戏", TimeSpan.FromSeconds(10)), "the supply button pressed by its key");
        Assert.True(w.Game.TryWaitForLine("继续游戏", TimeSpan.FromSeconds(10)), "the battle going on with no offer to show");
        Shot(w, "key_supply");
        Directory.Delete(w.DataDir, true);
    }
}
