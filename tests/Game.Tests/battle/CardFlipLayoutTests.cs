/*
 * Lays out the reward cards of the shipped battle screen in the game's languages and looks for
 * text that is too small, hidden or overlapping. Each test loads a level, takes the
 * PanelChooseCard from the scene, changes Localization.Language and the card data, and then reads
 * the labels. The language is global, so each test saves it first and restores it in a finally
 * block. The two layout tests collect their faults in a list and assert at the end, so one run
 * names every bad language and card.
 */
using Engine;
using Game;

namespace Game.Tests.Battle;

/// <summary>The after-win card flip of the shipped battle screen, laid out at 1280x720 in every language.</summary>
public class CardFlipLayoutTests
{
    static bool Under(UIWidget w, GameObject root) => BattleHudLayoutTests.Under(w, root);

    static bool Overlap(UIRect a, UIRect b) => BattleHudLayoutTests.Overlap(a, b);

    /// <summary>
    /// True when the inner rectangle keeps at least the margin from all four edges. With an outer
    /// span of 0 to 100 and a margin of 8, the inner one must lie within 8 to 92.
    /// </summary>
    static bool Inside(UIRect inner, UIRect outer, float margin) =>
        inner.x >= outer.x + margin && inner.xMax <= outer.xMax - margin && inner.y >= outer.y + margin && inner.yMax <= outer.yMax - margin;

    /// <summary>Whatever goods a card shows, its name is printed at a size one reads at 1280x720, on at most two lines
    /// inside the card, clear of the picture and the count (long names shrank to about 12 px).</summary>
    [Fact]
    public void Every_goods_a_card_can_show_has_its_name_readable_inside_the_card_in_every_language()
    {
        var before = Localization.Language;
        using var host = new HeadlessHost(screen: new System.Numerics.Vector2(1280, 720));
        try
        {
            BattleHudLayoutTests.LoadLevel(host);
            var panel = Object.FindObjectOfType<PanelChooseCard>(true);
            panel.EnterShow();
            host.RunFrames(1);
            // One card stands for all of them: each reward is put on it in turn.
            var card = panel.cardItems[0];
            // Gathers every prop a row of the card table can put on a card, whether drawn, VIP,
            // non-VIP or filler. Empty ids are dropped and repeats removed, so each prop is
            // measured once per language.
            var goods = DataCenter.instance.ChooseCardDatas
                .SelectMany(r => new[] { r.DrawPropID, r.VipPropID, r.NoVipPropID }.Concat(r.FillPropIDs))
                .Where(id => !string.IsNullOrEmpty(id)).Distinct().ToList();
            Assert.NotEmpty(goods);
            var faults = new List<string>();
            foreach (var lang in Localization.Languages)
            {
                Localization.Language = lang;
                foreach (var id in goods)
                {
                    // The large amount makes the count label wide, which is the hard case for the
                    // overlap check below.
                    card.CardData = RewardData.Of(id, 99999);
                    card.Refresh();
                    // The rectangles and the printed size are only up to date after a layout, so
                    // it must follow Refresh and come before the reads.
                    UISystem.Current.Layout();
                    var name = card.awardNameLabel;
                    var where = lang + ": " + id + " \"" + name.text + "\"";
                    // Looks at the size really printed, after any shrinking to fit, not at the
                    // size the label asks for.
                    if (name.printedFontSize < 16) faults.Add(where + " shrunk to " + name.printedFontSize + " px");
                    if (!Inside(name.screenRect, card.GetComponent<UIWidget>().screenRect, 4f)) faults.Add(where + " leaves the card");
                    if (Overlap(name.screenRect, card.awardAmountLabel.screenRect)) faults.Add(where + " runs into the count");
                    if (Overlap(name.screenRect, card.awardSprite.screenRect)) faults.Add(where + " runs into the picture");
                }
            }
            // The panel is hidden before the assertion, so this happens whether or not faults were
            // found.
            panel.gameObject.SetActive(false);
            Assert.True(faults.Count == 0, string.Join("\n", faults));
        }
        finally { Localization.Language = before; }
    }

    /// <summary>A card's count reads with its thousands grouped as the player's language groups them.</summary>
    [Fact]
    public void A_cards_count_is_grouped_as_the_players_language_writes_it()
    {
        var before = Localization.Language;
        using var host = new HeadlessHost(screen: new System.Numerics.Vector2(1280, 720));
        try
        {
            BattleHudLayoutTests.LoadLevel(host);
            var card = Object.FindObjectOfType<PanelChooseCard>(true).cardItems[0];
            // The Russian rows differ on purpose: four digits stay together as 2000, while six are
            // split as 288 888. The 500 row shows that no separator appears below a thousand.
            foreach (var (lang, amount, shown) in new[] { ("English", 2000, "x2,000"), ("Deutsch", 2000, "x2.000"), ("русский", 2000, "x2000"),
                                                          ("русский", 288888, "x288 888"), ("English", 500, "x500") })
            {
                Localization.Language = lang;
                card.CardData = RewardData.Of(PropData.PropIDCoin, amount);
                card.Refresh();
                Assert.Equal(shown, card.awardAmountLabel.text);
            }
        }
        finally { Localization.Language = before; }
    }

    /// <summary>
    /// After a pick: a card not yet turned shows nothing of its reward over its back (the VIP card's count does not sit
    /// on its "VIP"); the picked card's "got it" stays inside its frame; once all are shown, the collect-all bar leaves
    /// every card's name and count clear, and its line is in the player's language.
    /// </summary>
    [Fact]
    public void Cards_keep_their_rewards_under_their_backs_and_clear_of_the_frame_and_the_collect_all_bar_in_every_language()
    {
        var before = Localization.Language;
        using var host = new HeadlessHost(screen: new System.Numerics.Vector2(1280, 720));
        try
        {
            BattleHudLayoutTests.LoadLevel(host);
            var panel = Object.FindObjectOfType<PanelChooseCard>(true);
            Assert.NotNull(panel);
            var faults = new List<string>();
            var lines = new Dictionary<string, string>();
            foreach (var lang in Localization.Languages)
            {
                Localization.Language = lang;
                // The same panel serves every language, so the last pass's pick, card data and
                // granted marks are wiped before it is shown again.
                panel.ItemSelected = null;
                foreach (var c in panel.cardItems) { c.CardData = null; c.IsGranted = false; }
                panel.EnterShow();
                host.RunFrames(1);
                var picked = panel.cardItems[0];
                // The click handler is called directly, and only one frame follows, so the other
                // cards are still face down when they are checked.
                panel.OnCardItemClicked(picked);
                host.RunFrames(1);
                UISystem.Current.Layout();
                // The list is in drawing order, so a widget with a higher index is painted over
                // one with a lower index.
                var drawn = UISystem.Current.DrawnWidgets.ToList();
                foreach (var card in panel.cardItems.Where(c => c != picked))
                {
                    int mask = drawn.FindIndex(w => w.gameObject == card.goMask);
                    // Without a back there is no index to compare with, and at -1 every drawn
                    // label would seem to lie on top of it, so the card is reported once and
                    // skipped.
                    if (mask < 0) { faults.Add(lang + ": " + card.name + " shows no back before it is turned"); continue; }
                    foreach (var l in new[] { card.awardNameLabel, card.awardAmountLabel })
                    {
                        int at = drawn.IndexOf(l);
                        // A label that is not drawn has index -1 and can never exceed the mask's,
                        // so it passes. Only non-empty text that is both painted later and
                        // overlapping the back is a fault.
                        if (at > mask && l.text.Length > 0 && Overlap(l.screenRect, card.goMask.GetComponent<UIWidget>().screenRect))
                            faults.Add(lang + ": " + card.name + "'s " + l.name + " \"" + l.text + "\" is drawn over its back");
                    }
                }
                var frame = picked.GetComponent<UIWidget>().screenRect;
                foreach (var l in picked.goAwardDraw.GetComponentsInChildren<UILabel>())
                    if (!Inside(l.screenRect, frame, 8f))
                        faults.Add(lang + ": the picked card's \"" + l.text + "\" " + l.screenRect + " is not inside its frame " + frame);

                // The wait has to outlast the turning of the remaining cards, since the bar and
                // the rewards are judged together in their final state.
                host.RunFrames(70);  // the others turn
                UISystem.Current.Layout();
                // The bar comes in three skins, and the active one is measured. If none is active,
                // First throws and the test fails here.
                var bar = new[] { panel.goItemSkinNormal, panel.goItemSkinCommercial, panel.goItemSkinMislead }.First(g => g.activeInHierarchy);
                var barRect = bar.GetComponent<UIWidget>().screenRect;
                // Now the picked card is included too, because all cards are face up next to the
                // bar.
                foreach (var card in panel.cardItems)
                    foreach (var l in new[] { card.awardNameLabel, card.awardAmountLabel })
                        if (Overlap(l.screenRect, barRect))
                            faults.Add(lang + ": the collect-all bar " + barRect + " covers " + card.name + "'s " + l.name + " " + l.screenRect);
                var line = bar.GetComponentsInChildren<UILabel>().First(l => l.gameObject.name == "Dsc");
                // The lines are kept until every language has run, because the English text they
                // are compared with need not come first.
                lines[lang] = line.text;
                if (line.text.Length == 0) faults.Add(lang + ": the collect-all line is empty");
                // Hiding the panel ends this pass, so the next language opens it again through
                // EnterShow.
                panel.gameObject.SetActive(false);
            }
            // A line equal to the English one counts as untranslated. English itself must be among
            // the languages, or the lookup throws.
            foreach (var (lang, text) in lines)
                if (lang != "English" && text == lines["English"]) faults.Add(lang + ": the collect-all line is English: " + text);
            Assert.True(faults.Count == 0, string.Join("\n", faults));
        }
        finally { Localization.Language = before; }
    }
}
