using Engine;
using Game;

namespace Game.Tests.Battle;

/// <summary>The words on the battle screen's buttons, in every language, at 1280x720.</summary>
public class HudTextFitTests
{
    /// <summary>The smallest size a button's word may shrink to: below it a word on a 720-pixel screen is no longer read at a glance.</summary>
    const float ReadableSize = 16f;

    [Fact]
    public void Every_word_on_a_battle_button_fits_at_a_readable_size_in_every_language()
    {
        var before = Localization.Language;
        using var host = new HeadlessHost(screen: new System.Numerics.Vector2(1280, 720));
        try
        {
            BattleHudLayoutTests.LoadLevel(host);
            var hud = BattleUIController.instance.GetComponentInChildren<PanelBattleControl>(true);
            Assert.NotNull(hud);
            var faults = new List<string>();
            foreach (var lang in Localization.Languages)
            {
                Localization.Language = lang;
                host.RunFrames(1);
                UISystem.Current.Layout();
                var words = hud.GetComponentsInChildren<UILabel>(true)
                    .Where(l => !string.IsNullOrEmpty(l.key) && l.GetComponentInParent<UIButton>() != null).ToList();
                Assert.Contains(words, l => l.key == "TIP_HUD_RELOAD");
                foreach (var l in words)
                    if (l.printedFontSize < MathF.Min(ReadableSize, l.fontSize))
                        faults.Add(lang + ": " + l.transform.parent.name + " \"" + l.text + "\" shrinks to " + l.printedFontSize.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture) + " px");
            }
            Assert.True(faults.Count == 0, string.Join("\n", faults));
        }
        finally { Localization.Language = before; }
    }
}
