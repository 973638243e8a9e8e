using System.Numerics;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// What the window shows while the game makes its first scene (as a phone shows an app's launch screen): the sky
/// backdrop and the game's title in its own bold font, drawn once as soon as the window is open. It is not a game
/// frame: no input is polled, the frame clock does not move and nothing is captured; the first frame draws over it.
/// </summary>
public static class LaunchPicture
{
    /// <summary>The title's font, under the content folder.</summary>
    const string FontFile = "Fonts/GameSansBold.otf";
    const int TitleSize = 72;

    static readonly Color TitleColour = new(240, 162, 42, 255);

    /// <summary>Draws and shows the picture for a <paramref name="width"/> x <paramref name="height"/> window.</summary>
    public static void Show(string contentFolder, int width, int height)
    {
        Draw(contentFolder, width, height);
        // Shown without ending a frame: ending one would read input and count a frame.
        Raylib.SwapScreenBuffer();
    }

    /// <summary>Draws the picture into the window's back buffer; false when the title was left out (its font could not
    /// be read).</summary>
    public static bool Draw(string contentFolder, int width, int height)
    {
        Raylib.DrawRectangleGradientV(0, 0, width, height, BackdropLayer.Top, BackdropLayer.Bottom);
        bool titled = false;
        var file = Path.Combine(contentFolder, FontFile);
        if (File.Exists(file))
        {
            var codepoints = DesktopHost.Title.Select(c => (int)c).Distinct().ToArray();
            var font = Raylib.LoadFontEx(file, TitleSize, codepoints, codepoints.Length);
            if (font.Texture.Id != 0)
            {
                var size = Raylib.MeasureTextEx(font, DesktopHost.Title, TitleSize, 2);
                Raylib.DrawTextEx(font, DesktopHost.Title, new Vector2((width - size.X) / 2, (height - size.Y) / 2), TitleSize, 2, TitleColour);
                Rlgl.DrawRenderBatchActive();
                Raylib.UnloadFont(font);
                titled = true;
            }
        }
        Rlgl.DrawRenderBatchActive();
        return titled;
    }
}
