using System.Text.Json.Nodes;
using Engine;
using Game;

namespace Game.Tests.Menu;

/// <summary>A save edited to hold the largest numbers an int takes (validly enciphered) still plays.</summary>
public class ExtremeSaveTests
{
    /// <summary>The default save with every number in it set to 2147483647, the goods amounts enciphered as the game
    /// writes them; with <paramref name="ids"/> the record ids and sequence ids too.</summary>
    static string MaxedSave(bool ids)
    {
        string doc;
        using (var w = new Game.Tests.Data.DataWorld()) { w.Hub.LoadData(); doc = w.Hub.ArchiveLoader.BuildDocumentText(); }
        var root = JsonNode.Parse(doc)!.AsObject();
        foreach (var (_, section) in root)
            foreach (var rec in section!.AsArray())
                foreach (var (k, v) in rec!.AsObject().ToList())
                {
                    if (k == "EnAmount") rec[k] = DataEncrypt.instance.EncryptData("2147483647");
                    else if (!ids && (k.EndsWith("ID", StringComparison.Ordinal) || k is "Week" or "Day")) continue;
                    else if (v is JsonValue jv && jv.TryGetValue<string>(out var s) && long.TryParse(s, out _)) rec[k] = "2147483647";
                }
        return DataEncrypt.instance.EncryptData(root.ToJsonString());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_hub_keeps_its_controls_with_a_save_of_largest_numbers(bool ids)
    {
        var text = MaxedSave(ids);
        using var w = new MenuWorld(beforeLoad: _ => File.WriteAllText(DataArchiveLoader.BIN_FILE_ARCHIVE_LOCAL, text));
        if (Engine.Object.FindObjectOfType<OpenStoryDialog>(true) is { gameObject.activeInHierarchy: true }) w.SkipStory();
        w.Archive.CurrentTutorialKey = new TutorialKey();
        w.Click(w.Ui.panelLogin.loginBtn);
        w.DismissPosters();
        w.Host.RunFrames(3);
        Assert.Equal(PanelStack.Main, w.Current);
        var main = w.Ui.panelMain;
        foreach (var name in new[] { "Campaign", "Shop", "Warehouse", "CharInfo", "Lottery", "Task", "Daily", "Option" })
        {
            var button = main.GetComponentsInChildren<UIButton>(true).FirstOrDefault(b => b.gameObject.name == name);
            Assert.True(button != null && button.gameObject.activeInHierarchy, name + " is not on the hub");
        }
        // The amounts stay at the top instead of wrapping round: a grant keeps them there, a cost takes from them
        // (with the ids changed too, the coin record is not the coins' any more).
        if (!ids)
        {
            w.Hub.AddGoods(PropData.PropIDCoin, 1000, GoodsReasons.GateReward);
            Assert.Equal(int.MaxValue, w.Archive.Coin);
            w.Hub.CostGoods(PropData.PropIDCoin, 1000, GoodsCostReasons.ShopBuy);
            Assert.Equal(int.MaxValue - 1000, w.Archive.Coin);
        }
        // New records still get ids of their own.
        var seq = w.Hub.GenDBSeqID();
        Assert.True(int.Parse(seq, System.Globalization.CultureInfo.InvariantCulture) > 0, seq);
        Assert.False(w.Archive.IsSeqIDTaken(seq) && w.Archive.GetWeaponArchive(seq) != null);
        Assert.DoesNotContain(w.Log.Errors, e => e.Contains("threw", StringComparison.Ordinal) || e.Contains("Exception", StringComparison.Ordinal));
    }
}
