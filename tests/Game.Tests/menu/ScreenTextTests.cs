using System.Text;
using System.Text.RegularExpressions;
using Engine;
using Game;

namespace Game.Tests.Menu;

/// <summary>What the shipped screens show in each language, as a player reads it at 1280x720: every text at a size
/// one can read and drawn by its font, no Chinese or Japanese characters (or their lenticular brackets) inside a Latin
/// or Cyrillic text, and dark button texts without the dark shadow that smudges Chinese strokes.</summary>
public class ScreenTextTests
{
    /// <summary>The smallest font size a text may be shrunk to, and the share of its own size it keeps at least.</summary>
    const float MinReadable = 13f, MinShare = 0.7f;

    static readonly Regex CjkOrBracket = new(@"[\u3000-\u30FF\u3400-\u9FFF\uAC00-\uD7AF\uFF00-\uFFEF]");

    public static readonly TheoryData<string> AllLanguages = new(Localization.Languages);

    /// <summary>A shown label (or one whose text is fixed by its key, shown or not): the screen it was seen on and why
    /// it is wrong, or null.</summary>
    static string Problem(UILabel l, string language)
    {
        var text = l.text;
        if (string.IsNullOrWhiteSpace(text)) return null;
        float printed = l.printedFontSize;
        if (printed < Math.Min(l.fontSize, MinReadable) || printed < l.fontSize * MinShare)
            return "shrunk to " + printed.ToString("0.#", Num.Inv) + " of " + l.fontSize + " px";
        var font = l.font ?? UIFont.Default;
        foreach (var r in text.EnumerateRunes())
            if (r.Value > ' ' && !font.HasGlyph(r.Value)) return "no glyph for U+" + r.Value.ToString("X4");
        bool ownScript = language is "繁體中文" or "日本語" or "한국의";
        if (!ownScript && CjkOrBracket.IsMatch(text)) return "foreign script";
        if (IsDark(l.color) && l.effect != UILabelEffect.None && IsDark(l.effectColor) && l.effectColor.a > 0.3f)
            return "dark text with a dark " + l.effect.ToString().ToLowerInvariant();
        return null;
    }

    // Dark as the brown of a bright button's text; a pure red (a shortage) reads well on its black outline.
    static bool IsDark(Color c) => 0.2126f * c.r + 0.7152f * c.g + 0.0722f * c.b < 0.15f;

    static void Collect(string screen, string language, Dictionary<string, string> problems)
    {
        foreach (var l in Engine.Object.FindObjectsOfType<UILabel>(true))
        {
            if (!l.gameObject.activeInHierarchy && string.IsNullOrEmpty(l.key)) continue;
            // The developer's log overlay shows log lines as they are written, not screen texts.
            if (l.GetComponentInParent<OutLog>(true) != null) continue;
            var p = Problem(l, language);
            if (p != null) problems.TryAdd(l.gameObject.Path + " '" + l.text.Replace("\n", " ") + "'", screen + ": " + p);
        }
    }

    static string Report(Dictionary<string, string> problems)
    {
        var sb = new StringBuilder();
        foreach (var (where, what) in problems.OrderBy(p => p.Key, StringComparer.Ordinal)) sb.Append('\n').Append(what).Append("  ").Append(where);
        return sb.ToString();
    }

    [Theory]
    [MemberData(nameof(AllLanguages))]
    public void Every_menu_screen_shows_its_texts_readable_and_in_the_language_s_own_script(string language)
    {
        // The language is picked on the story's first page, as a new player picks it.
        using var g = new Growth.GrowthWorld(language);
        Assert.Equal(language, Localization.Language);
        var hub = g.Hub;
        // A fragment on its page and the prices of the shop's goods in view.
        var fragment = hub.WeaponFragmentDatas.Values.First(r =>
            WareHouseWeapon.IsHandWeapon(hub.GetWeaponStarData(r.WeaponID).WeaponBaseData.WeaponType));
        g.SetGoods(fragment.ID, 1);
        g.SetGoods("63002", 255000);
        var problems = new Dictionary<string, string>();
        foreach (PanelStack panel in Enum.GetValues<PanelStack>())
        {
            if (panel is PanelStack.OpenStory or PanelStack.Loading or PanelStack.InBattle or PanelStack.Dailogue) continue;
            g.Ui.ShowNextPanel(panel);
            g.W.Host.RunFrames(2);
            g.ClosePosters();
            Collect(panel.ToString(), language, problems);
            if (panel == PanelStack.Warehouse)
                for (int tab = 1; g.Ui.goPanelWarehouse.transform.Find("Tab" + tab) is { } t; tab++)
                {
                    g.W.Click(t.gameObject);
                    g.W.Host.RunFrames(2);
                    Collect(panel + " tab " + tab, language, problems);
                }
            if (panel == PanelStack.Shop)
                foreach (var tab in g.Ui.GetComponent<PanelShop>().goShopCategoryBtns)
                {
                    g.W.Click(tab);
                    g.W.Host.RunFrames(2);
                    Collect(panel + " " + tab.name, language, problems);
                }
        }
        // The team screen's equipment dialog, its bonus lines filled in.
        g.Ui.ShowNextPanel(PanelStack.CharInfo);
        g.W.Host.RunFrames(2);
        g.ClosePosters();
        var equip = Engine.Object.FindObjectsOfType<EquipUpCategoryBtn>().First(b => b.gameObject.activeInHierarchy);
        g.W.Click(equip.gameObject);
        g.W.Host.RunFrames(2);
        Collect("equipment", language, problems);
        Assert.True(problems.Count == 0, problems.Count + " texts a player cannot read in " + language + ":" + Report(problems));
    }

    [Theory]
    [MemberData(nameof(AllLanguages))]
    public void The_battle_s_panels_show_their_texts_readable_and_in_the_language_s_own_script(string language)
    {
        using var host = new HeadlessHost();
        Localization.Language = language;
        Battle.BattleHudLayoutTests.LoadLevel(host, "81101");
        var data = DataCenter.instance;
        var hub = BattleUIController.instance;
        var problems = new Dictionary<string, string>();
        Collect("fight", language, problems);
        hub.GetLevelLoader().RolePlayer.WeaponShot();
        host.RunUntil(() =>
        {
            if (hub.GameState != BattleGameStates.Normal) return true;
            foreach (var e in Engine.Object.FindObjectsOfType<RoleEnemy>())
                if (e.IsRoleAlive) Battle.BattleWorld.Hit(e, 1_000_000);
            return hub.GameState != BattleGameStates.Normal;
        }, 60 * 240, "every enemy killed until the level passes");
        host.RunUntil(() => hub.GameState == BattleGameStates.Win, 600, "the kill camera into the win");
        // The card flip: one card picked, then closed into the win panel with its rewards.
        var cards = Engine.Object.FindObjectOfType<PanelChooseCard>(true);
        host.RunFrames(30);
        cards.OnCardItemClicked(cards.cardItems[0]);
        host.RunFrames(240);
        cards.OnClose();
        host.RunFrames(30);
        Assert.True(Engine.Object.FindObjectOfType<PanelBattleWin>(true).goPanelBattleWin.activeInHierarchy, "the win panel after the card flip");
        Collect("win", language, problems);
        // Whatever a win drops, its name fits the reward cell: every goods of the tables shown in the first cell.
        var cell = Engine.Object.FindObjectsOfType<RewardItem>().First(r => r.gameObject.activeInHierarchy && r.rewardNameLabel != null);
        foreach (var id in data.PropDatas.Keys.Concat(data.WeaponFragmentDatas.Keys))
        {
            cell.ItemData = RewardData.Of(id, 1234);
            foreach (var l in new[] { cell.rewardNameLabel, cell.rewardAmountLabel })
                if (Problem(l, language) is { } p) problems.TryAdd("goods " + id + " " + l.name + " '" + l.text + "'", "win reward cell: " + p);
        }
        Assert.True(problems.Count == 0, problems.Count + " texts a player cannot read in " + language + ":" + Report(problems));
    }

    [Fact]
    public void The_status_bar_groups_the_coins_as_the_language_picked_after_it_was_filled_writes_them()
    {
        using var g = new Growth.GrowthWorld();
        g.SetGoods("63002", 255000);
        var status = g.Ui.GetComponent<PanelStatus>();
        Assert.Equal("255,000", status.coinLabel.text);
        Localization.Language = "русский";
        Assert.Equal("255 000", status.coinLabel.text);
        Assert.Contains("5000 монет", status.coinDialog.contentLabel.text);
        Localization.Language = "Deutsch";
        Assert.Equal("255.000", status.coinLabel.text);
        Assert.Contains("5.000", status.coinDialog.contentLabel.text);
    }
}
