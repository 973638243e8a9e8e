/*
 * Checks, for each language, that no drawn widget of the revive panel's count-down ring overlaps
 * the other drawn widgets in the same box. The single test opens a level through the helpers of
 * BattleHudLayoutTests, then switches the language, shows the panel, lays it out and compares
 * screen rectangles pair by pair.
 */
using Engine;
using Game;

namespace Game.Tests.Battle;

/// <summary>The revive offer as it opens after a fall, laid out at 1280x720 in every language.</summary>
public class ReviveLayoutTests
{
    static bool Under(UIWidget w, GameObject root) => BattleHudLayoutTests.Under(w, root);

    static bool Overlap(UIRect a, UIRect b) => BattleHudLayoutTests.Overlap(a, b);

    [Fact]
    public void The_count_down_ring_sits_clear_of_the_title_bar_the_price_rows_and_the_buttons_in_every_language()
    {
        // The language is static, so the finally block puts it back even when an assertion throws.
        var before = Localization.Language;
        using var host = new HeadlessHost();
        try
        {
            BattleHudLayoutTests.LoadLevel(host);
            var revive = BattleUIController.instance.panelBattleRevive;
            var ring = revive.timerLabel.transform.parent.gameObject;
            var box = ring.transform.parent.gameObject;
            var faults = new List<string>();
            foreach (var lang in Localization.Languages)
            {
                Localization.Language = lang;
                revive.Show(true);
                revive.EnterShow();
                host.RunFrames(1);
                UISystem.Current.Layout();
                var drawn = UISystem.Current.DrawnWidgets.Where(w => Under(w, box) && w.screenRect.width > 0).ToList();
                var ringParts = drawn.Where(w => Under(w, ring)).ToList();
                // This check and the two below keep the test from passing on nothing: an empty
                // list on either side would give no pairs to compare.
                Assert.Contains(ringParts, w => w == revive.timerLabel);
                // The box is the ring's parent, so a widget on the box itself would be reported as
                // an overlap.
                var others = drawn.Where(w => !Under(w, ring) && w.gameObject != box).ToList();
                Assert.Contains(others, w => w.name == "Title" || Under(w, box.transform.Find("Title").gameObject));
                Assert.Contains(others, w => w is UILabel l && l.text.Length > 0 && Under(w, revive.goReviveCommon));
                foreach (var r in ringParts)
                    foreach (var o in others)
                        if (Overlap(r.screenRect, o.screenRect))
                            faults.Add(lang + ": " + r.name + " " + r.screenRect + " overlaps " + o.name + " " + o.screenRect);
            }
            Assert.True(faults.Count == 0, string.Join("\n", faults));
        }
        finally { Localization.Language = before; }
    }
}
