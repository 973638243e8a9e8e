/*
 * Visits the menu screens and sets each plain horizontal bar to full and then to half, comparing
 * the foreground's screen rectangles. Failures are gathered in a list, so one run reports them
 * together.
 */
using Engine;
using Game;

namespace Game.Tests.Menu;

public class ProgressBarTests
{
    [Fact]
    public void Every_progress_bar_of_the_menu_screens_fills_from_its_left_end()
    {
        using var w = new MenuWorld(skipStory: true);
        w.Click(w.Ui.panelLogin.loginBtn);
        var seen = new HashSet<UIProgressBar>();
        var wrong = new List<string>();
        foreach (PanelStack panel in Enum.GetValues<PanelStack>())
        {
            if (panel is PanelStack.OpenStory or PanelStack.Loading or PanelStack.InBattle or PanelStack.Dailogue) continue;
            w.Ui.ShowNextPanel(panel);
            w.Host.RunFrames(2);
            foreach (var bar in Engine.Object.FindObjectsOfType<UIProgressBar>())
            {
                if (bar is UISlider || bar.vertical || bar.foreground == null || bar.foreground is UISprite { type: UISpriteType.Filled }) continue;
                // The visibility test comes first, so a bar hidden on one screen is not marked as
                // seen and can still be measured on a later one.
                if (!bar.gameObject.activeInHierarchy || !seen.Add(bar)) continue;
                float before = bar.value;
                bar.value = 1;
                UISystem.Current.Layout();
                var full = bar.foreground.screenRect;
                bar.value = 0.5f;
                UISystem.Current.Layout();
                var half = bar.foreground.screenRect;
                // A full bar from 100 to 300 must span 100 to 200 at half; one shrinking towards
                // its centre would start at 150 and fail.
                if (MathF.Abs(half.x - full.x) > 0.5f || MathF.Abs(half.width - full.width / 2) > 0.5f)
                    wrong.Add(panel + " " + bar.gameObject.Path + ": half full spans " + half.x + ".." + half.xMax + ", full " + full.x + ".." + full.xMax);
                bar.value = before;
            }
        }
        Assert.True(seen.Count >= 3, "bars seen: " + seen.Count);
        Assert.Empty(wrong);
    }
}
