using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Game;

namespace Desktop.Tests;

/// <summary>Progress made in the menu is on disk soon after it is made: a purchase in the real window, then the
/// process killed outright two seconds later (no pause, no quit, no save on the way out), and the next start has it.</summary>
public class WindowProgressSaveTests
{
    /// <summary>A returning player past the opening story and the tutorials; written through the game's own save chain.</summary>
    static string PrepareSave(out int diamonds)
    {
        int held = 0;
        var dir = WindowShots.PrepareSave((data, a) =>
        {
            a.RoleData.ShowOpenStory = false;
            foreach (var t in a.TutorialDatas.Values) t.IsCompleted = true;
            held = a.Diamond;
        });
        diamonds = held;
        return dir;
    }

    static int SavedDiamonds(string dir)
    {
        var save = JsonNode.Parse(WindowShots.Decrypt(File.ReadAllText(Path.Combine(dir, "bin_local"))))!;
        var row = save[DataArchiveLoader.SectionProps]!.AsArray().First(p => (string)p!["ID"] == PropData.PropIDDiamond)!;
        return int.Parse(WindowShots.Decrypt((string)row["EnAmount"]!), CultureInfo.InvariantCulture);
    }

    [Fact]
    public void A_purchase_in_the_menu_survives_a_kill_two_seconds_later()
    {
        var dir = PrepareSave(out int diamondsBefore);
        using var w = new WindowDriver(dataDir: dir);
        w.Game.WaitForLine("数据加载完成");
        w.Click("StartBtn");
        var hub = w.WaitFor(s =>
        {
            if (s.Screen == "Main" && s.Find("Close") == null && s.Find("CloseBtn") == null) return true;
            if ((s.Find("Close") ?? s.Find("CloseBtn")) is { } close) { w.Click(close); Thread.Sleep(800); }
            return false;
        }, "the hub with its offers closed", 60);
        // Two diamond purchases in the diamond shop (the desktop grants them at once), as a player makes them.
        w.Click(hub.Find("Diamond"));
        var shop = w.WaitFor(s => s.Screen == "BuyDiamond" && s.Find("Buy") != null, "the diamond shop", 20);
        for (int i = 0; i < 2; i++)
        {
            string before = w.Look().Find("Diamond").Text;
            w.Click(shop.Controls.First(c => c.Name == "Buy"));
            w.WaitFor(s => s.Find("Diamond")?.Text != before, "the purchase granted", 20);
            // A reward note may cover the shop: closed as a player would.
            var after = w.WaitFor(s => true, "a frame", 5);
            if ((after.Find("OkBtn") ?? after.Find("Close") ?? after.Find("CloseBtn")) is { } ok) { w.Click(ok); Thread.Sleep(600); }
            shop = w.WaitFor(s => s.Screen == "BuyDiamond" && s.Find("Buy") != null, "the diamond shop again", 20);
        }
        // The bar groups thousands as the language writes them ("1,400" in English).
        int shown = int.Parse(w.Look().Find("Diamond").Text, NumberStyles.AllowThousands, CultureInfo.InvariantCulture);
        Assert.True(shown > diamondsBefore, "the purchases changed nothing on screen: " + w.Last.Describe());

        // Two seconds later the process dies without a chance to save.
        Thread.Sleep(2000);
        using (var kill = Process.Start("kill", new[] { "-KILL", w.Game.Id.ToString(CultureInfo.InvariantCulture) })!) kill.WaitForExit();
        w.Game.WaitForExit();
        Assert.Equal(shown, SavedDiamonds(dir));
        Assert.Empty(Directory.GetFiles(dir, "bin_local_bk*"));
        Directory.Delete(dir, true);
    }
}
