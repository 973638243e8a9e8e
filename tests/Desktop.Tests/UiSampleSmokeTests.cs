namespace Desktop.Tests;

[Collection(SharedScreen.Name)]
public class UiSampleSmokeTests
{
    [Fact]
    public void The_sample_screen_draws_its_controls_and_texts()
    {
        Assert.True(DesktopRun.HasDisplay, "no DISPLAY: run the tests with ./test, which starts a virtual screen");
        var png = DesktopRun.Screenshot("Sample_UI", frames: 20);
        Assert.Equal(1280, png.Width);
        Assert.Equal(720, png.Height);
        Assert.True(png.DistinctColours() > 500, "the sample screen has only " + png.DistinctColours() + " colours");

        // The amber "deploy" button at the bottom of the settings panel (left of its caption).
        var (r, g, b, _) = png[1082, 402];
        Assert.True(r > 180 && g > 90 && b < 90 && r > g, "no amber button at (1082, 402): " + (r, g, b));

        // The light text of the language lines stands out from the dark briefing panel.
        int bright = 0;
        for (int y = 500; y < 700; y++)
            for (int x = 985; x < 1230; x++)
            {
                var p = png[x, y];
                if (p.R > 150 && p.G > 140) bright++;
            }
        Assert.True(bright > 500, "the language lines look empty (" + bright + " light pixels)");

        // The mercenary card's preview shows what its camera sees, the right way up: the camera's background
        // colour (2A3440) above the figure's head, the figure in the lower part.
        const int px = 38, py = 466, pw = 68, ph = 82;
        int sky = 0, figure = 0;
        for (int y = py; y < py + ph; y++)
            for (int x = px; x < px + pw; x++)
            {
                var (pr, pg, pb, _) = png[x, y];
                bool background = Math.Abs(pr - 0x2A) <= 2 && Math.Abs(pg - 0x34) <= 2 && Math.Abs(pb - 0x40) <= 2;
                if (y < py + ph / 5) { if (background) sky++; }
                else if (!background) figure++;
            }
        Assert.True(sky > pw * (ph / 5) * 9 / 10, "the top of the preview is not the camera's background (" + sky + " pixels)");
        Assert.True(figure > pw * ph / 5, "the preview shows no figure (" + figure + " pixels)");
    }
}
