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

    /// <summary>The title's font while the picture may still be being made: unloading it at once would make a
    /// software renderer finish the picture before going on.</summary>
    static Font _shown;

    /// <summary>Draws and shows the picture for a <paramref name="width"/> x <paramref name="height"/> window.</summary>
    public static void Show(string contentFolder, int width, int height)
    {
        _shown = DrawPicture(contentFolder, width, height);
        // Shown without ending a frame: ending one would read input and count a frame.
        Raylib.SwapScreenBuffer();
    }

    /// <summary>Lets go of the title's font once the first frame is drawn over the picture.</summary>
    public static void Release()
    {
        if (_shown.Texture.Id != 0) Raylib.UnloadFont(_shown);
        _shown = default;
    }

    /// <summary>Draws the picture into the window's back buffer; false when the title was left out (its font could not
    /// be read).</summary>
    public static bool Draw(string contentFolder, int width, int height)
    {
        var font = DrawPicture(contentFolder, width, height);
        if (font.Texture.Id == 0) return false;
        Raylib.UnloadFont(font);
        return true;
    }

    static bool FontIsWhole(string file)
    {
        try { return Engine.ContentChecks.FontProblem(File.ReadAllBytes(file)) == null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>Draws the picture; the title's font when the title was drawn (the caller unloads it).</summary>
    static Font DrawPicture(string contentFolder, int width, int height)
    {
        Raylib.DrawRectangleGradientV(0, 0, width, height, BackdropLayer.Top, BackdropLayer.Bottom);
        Font font = default;
        var file = Path.Combine(contentFolder, FontFile);
        // A damaged font is left out here (the content check that runs meanwhile names it): its native loader
        // would trust it.
        if (File.Exists(file) && FontIsWhole(file))
        {
            // The title's letters, each once.
            var codepoints = new int[DesktopHost.Title.Length];
            int count = 0;
            foreach (char c in DesktopHost.Title)
            {
                bool seen = false;
                for (int i = 0; i < count && !seen; i++) seen = codepoints[i] == c;
                if (!seen) codepoints[count++] = c;
            }
            font = Raylib.LoadFontEx(file, TitleSize, codepoints, count);
            if (font.Texture.Id != 0)
            {
                var size = Raylib.MeasureTextEx(font, DesktopHost.Title, TitleSize, 2);
                Raylib.DrawTextEx(font, DesktopHost.Title, new Vector2((width - size.X) / 2, (height - size.Y) / 2), TitleSize, 2, TitleColour);
            }
        }
        Rlgl.DrawRenderBatchActive();
        return font;
    }
}
