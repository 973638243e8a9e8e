using Engine;
using Game;

namespace Desktop.Tests;

/// <summary>A player past the tutorials in the real window with real clicks, drags and keys: Escape over the hub's
/// offer poster shows the quit question above it and Escape again takes it back; after the warehouse's weapon list is
/// scrolled a little the Fragments tab still answers; after the shop's pack list is dragged along every category tab
/// still answers and the pack list comes back at its first pack; no price promises a charge; the team screen and a
/// mercenary's level-up screen at its star's cap.</summary>
public class WindowMenuListTests
{
    static void Shot(WindowDriver w, string name) => WindowShots.Take(w, "menulist_" + name, 400);

    /// <summary>Story and tutorials done, eight more weapons (the weapon list scrolls) and two complete fragments.</summary>
    static string PrepareSave() => WindowShots.PrepareSave((data, a) =>
    {
        a.RoleData.ShowOpenStory = false;
        foreach (var t in a.TutorialDatas.Values) t.IsCompleted = true;
        foreach (var id in new[] { "1100301", "1300101", "1400101", "1500101", "2100801", "2300101", "2400101", "2500101" }) a.AddWeapon(id, 1, 1);
        foreach (var id in new[] { "67001", "67002" })
            if (data.GetWeaponFragmentData(id, false) is { } row) data.AddGoods(id, row.Amount, GoodsReasons.GateReward);
        a.RoleData.RoleLevel = 12;
        var merc = a.AddMerc("7700101", 1, 10);          // at its star's cap: the level-up screen offers star-up
        a.MercDatas[merc].Equip = true;
        a.MercSeqID1 = merc;
    }, inLanguage: true);

    static void CloseOffers(WindowDriver w, string screen) => w.WaitFor(s =>
    {
        if (s.Screen == screen && s.Find("Close") == null && s.Find("CloseBtn") == null) return true;
        if ((s.Find("Close") ?? s.Find("CloseBtn")) is { } close) { w.Click(close); Thread.Sleep(800); }
        return false;
    }, "the " + screen + " screen with its offers closed", 60);

    static Control Under(ScreenView s, string part) => s.Controls.FirstOrDefault(c => c.Path.Contains(part, StringComparison.Ordinal));

    [Fact]
    public void Escape_over_an_offer_asks_above_it_and_the_tabs_beside_a_scrolled_list_still_answer()
    {
        var dir = PrepareSave();
        using var w = new WindowDriver(dataDir: dir);
        w.Game.WaitForLine("数据加载完成");
        w.Click("StartBtn");

        // The hub opens with its game-start offer: Escape asks above it, Escape again takes the question back.
        var offer = w.WaitFor(s => s.Screen == "Main" && (s.Find("Close") ?? s.Find("CloseBtn")) != null, "the hub's offer poster", 60);
        Thread.Sleep(800);
        w.Key("Escape");
        w.WaitFor(s => s.Find("ContinueBtn") != null && s.Find("ExitBtn") != null, "the quit question above the offer", 20);
        Shot(w, "quit_over_offer");
        w.Key("Escape");
        w.WaitFor(s => s.Find("ContinueBtn") == null && (s.Find("Close") ?? s.Find("CloseBtn")) != null, "the question gone, the offer still there", 20);
        Assert.False(w.Game.HasExited);
        CloseOffers(w, "Main");

        // The warehouse: the weapon list scrolled a little, then the Fragments tab.
        w.Click("Warehouse");
        CloseOffers(w, "Warehouse");
        var cell = w.WaitFor(s => Under(s, "/WeaponPage/Scroll/") != null, "the weapon list", 20);
        var from = Under(cell, "/WeaponPage/Scroll/");
        w.Drag(from.CenterX, from.CenterY, 0, -60);
        Thread.Sleep(600);
        Shot(w, "warehouse_scrolled");
        w.Click("Tab3");
        w.WaitFor(s => Under(s, "/FragmentPage/") != null, "the fragment page after the tap on Fragments", 20);
        Shot(w, "warehouse_fragments");
        w.Click("BackBtn");
        w.WaitFor(s => s.Screen == "Main", "the hub", 20);

        // The shop: the pack list dragged along, then each category tab, the pack list again at its first pack.
        w.Click("Shop");
        CloseOffers(w, "Shop");
        w.Click("TabPack");
        var packs = w.WaitFor(s => Under(s, "/PackPage/List/") != null, "the pack list", 20);
        float firstX = packs.Controls.Where(c => c.Path.Contains("/PackPage/List/", StringComparison.Ordinal)).Min(c => c.X);
        Shot(w, "shop_packs");
        Assert.DoesNotContain(packs.Controls, c => c.Text.Contains('¥'));
        foreach (var (tab, page) in new[] { ("TabWeapon", "/WeaponPage/"), ("TabHot", "/HotSellPage/"), ("TabItem", "/ItemPage/") })
        {
            var grab = Under(w.Look(), "/PackPage/List/");
            w.Drag(grab.CenterX, grab.CenterY, -200, 0);
            Thread.Sleep(300);
            w.Click(tab);
            w.WaitFor(s => Under(s, page) != null && Under(s, "/PackPage/List/") == null, "the page of " + tab + " after the pack list was dragged", 20);
            w.Click("TabPack");
            var again = w.WaitFor(s => Under(s, "/PackPage/List/") != null, "the pack list again", 20);
            Thread.Sleep(600);
            again = w.Look();
            float x = again.Controls.Where(c => c.Path.Contains("/PackPage/List/", StringComparison.Ordinal)).Min(c => c.X);
            Assert.True(Math.Abs(x - firstX) < 4, "the pack list came back moved: first pack at " + x + ", was " + firstX);
        }
        Shot(w, "shop_packs_again");

        // The team screen (its offers), the mercenary's tile and its level-up screen at the star's cap.
        w.Click("BackBtn");
        w.WaitFor(s => s.Screen == "Main", "the hub", 20);
        w.Click("CharInfo");
        CloseOffers(w, "CharInfo");
        w.Click("Tile1");
        var pane = w.WaitFor(s => Under(s, "/MercPane/") is { } c && s.Controls.Any(x => x.Name == "LevelUp" && x.Path.Contains("/MercPane/")), "the mercenary pane", 20);
        Shot(w, "team_merc");
        w.Click(pane.Controls.First(x => x.Name == "LevelUp" && x.Path.Contains("/MercPane/")));
        w.WaitFor(s => s.Screen == "MercUp", "the mercenary level-up screen", 20);
        Shot(w, "merc_up");
        w.Game.Signal("TERM");
        Assert.Equal(0, w.Game.WaitForExit());
        Directory.Delete(dir, true);
    }
}
