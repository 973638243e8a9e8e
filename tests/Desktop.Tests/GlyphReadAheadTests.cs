/*
 * Checks that glyph atlases opened early by GlyphAtlas.OpenAhead match those GlyphAtlas.Open makes
 * on demand, and follows FontReadAhead from Start through Step and TryTake to DropUntaken.
 * OpenAhead takes no codepoints; they come later through Adopt. Test bodies run inside InWindow,
 * because the atlas pages are textures of the open window, so atlases are disposed before the body
 * returns. FontData.IsOpen shows whether a font file's bytes are still held.
 */
using Desktop;
using Raylib_cs;

namespace Desktop.Tests;

/// <summary>Glyph atlases opened while the game starts, in a hidden window of this process: the first frame must draw
/// from them exactly what it would draw from atlases it opened itself.</summary>
[Collection(SharedScreen.Name)]
public class GlyphReadAheadTests
{
    static readonly string Fonts = Path.Combine(DesktopRun.RepoRoot, "content", "Fonts");

    /// <summary>The codepoints the game's regular font draws, as the engine reads them.</summary>
    static IReadOnlyList<int> Codepoints() =>
        Engine.UIFont.Parse(File.ReadAllText(Path.Combine(Fonts, "GameSans.json")), "Fonts/GameSans").Codepoints;

    /// <summary>
    /// Runs one test body with a window open and closes it even when an assertion throws, so that
    /// the next test can open its own. The hidden flag has to be set before InitWindow, which reads
    /// it when it creates the window.
    /// </summary>
    static void InWindow(Action test)
    {
        Assert.True(DesktopRun.HasDisplay, "no DISPLAY: run the tests with ./test, which starts a virtual screen");
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(320, 180, "glyph atlases");
        try { test(); }
        finally { Raylib.CloseWindow(); }
    }

    /// <summary>
    /// Reads back the whole page a glyph lies on, not just the glyph. A pixel takes two bytes, grey
    /// and alpha, so a page 256 wide gives 256 * 256 * 2 = 131072 bytes. ToArray copies them into
    /// managed memory before UnloadImage frees the native image.
    /// </summary>
    static unsafe byte[] PagePixels(GlyphAtlas.Glyph g)
    {
        var tex = new Texture2D { Id = g.Texture, Width = g.PageSize, Height = g.PageSize, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
        var image = Raylib.LoadImageFromTexture(tex);
        try { return new ReadOnlySpan<byte>(image.Data, g.PageSize * g.PageSize * 2).ToArray(); }
        finally { Raylib.UnloadImage(image); }
    }

    [Fact]
    public void An_atlas_opened_ahead_draws_the_same_glyphs_in_the_same_places_as_one_opened_when_first_drawn()
    {
        InWindow(() =>
        {
            var file = Path.Combine(Fonts, "GameSans.otf");
            var codepoints = Codepoints();
            using var now = GlyphAtlas.Open(file, 36, codepoints);
            using var ahead = GlyphAtlas.OpenAhead(file, 36);
            Assert.NotNull(now);
            Assert.NotNull(ahead);
            // Adopt names the codepoints OpenAhead was not given. It succeeds once for an atlas:
            // the second call returns false even with the same codepoints.
            Assert.True(ahead.Adopt(codepoints));
            Assert.False(ahead.Adopt(codepoints), "named twice");
            // Letters, a repeat, and a character the font lacks (drawn as '?').
            GlyphAtlas.Glyph last = null;
            // Both atlases are asked for the same characters in the same order, so their places
            // can be compared one by one. If only one of them stored a repeated letter again, the
            // counts compared below would differ.
            foreach (var c in "Choose a language \uE000 OK")
            {
                Assert.True(now.TryGet(c, out var a));
                Assert.True(ahead.TryGet(c, out var b));
                Assert.Equal((a.Rec, a.OffsetX, a.OffsetY, a.PageSize), (b.Rec, b.OffsetX, b.OffsetY, b.PageSize));
                last = b;
            }
            Assert.True(now.TryGet('\uE000', out var missing));
            Assert.True(now.TryGet('?', out var question));
            Assert.Equal(question.Rec, missing.Rec);
            Assert.Equal(now.Count, ahead.Count);
            // The glyphs compared are 'C' and 'K', which is fine because PagePixels reads the full
            // page. It relies on this short text staying on one page.
            Assert.True(now.TryGet('C', out var first));
            Assert.Equal(PagePixels(first), PagePixels(last));
        });
    }

    [Fact]
    public void An_atlas_opened_ahead_is_refused_where_opening_it_then_would_differ_and_none_opens_from_an_unusable_file()
    {
        InWindow(() =>
        {
            var file = Path.Combine(Fonts, "GameSans.otf");
            using var ahead = GlyphAtlas.OpenAhead(file, 22);
            Assert.NotNull(ahead);
            // A font without '?' starts its atlas with another glyph.
            Assert.False(ahead.Adopt(Codepoints().Where(c => c != '?')));

            var empty = Path.Combine(Path.GetTempPath(), "empty-font-" + Guid.NewGuid().ToString("N") + ".otf");
            File.WriteAllBytes(empty, Array.Empty<byte>());
            try
            {
                // One file exists but holds no bytes, the other does not exist. Both ways of
                // opening return null for each, and a failed open must not leave the file's bytes
                // held.
                foreach (var bad in new[] { empty, Path.Combine(Fonts, "missing.otf") })
                {
                    Assert.Null(GlyphAtlas.OpenAhead(bad, 36));
                    Assert.Null(GlyphAtlas.Open(bad, 36, Codepoints()));
                    Assert.False(FontData.IsOpen(bad), bad + " is still held");
                }
            }
            finally { File.Delete(empty); }
        });
    }

    [Fact]
    public void A_font_files_bytes_are_read_once_for_all_its_sizes_and_let_go_with_the_last()
    {
        InWindow(() =>
        {
            var file = Path.Combine(Fonts, "GameSansBold.otf");
            // Two sizes of one file, one opened on demand and one ahead, share the same held
            // bytes.
            var small = GlyphAtlas.Open(file, 22, Codepoints());
            var large = GlyphAtlas.OpenAhead(file, 56);
            Assert.True(FontData.IsOpen(file));
            small.Dispose();
            // A repeated Dispose must not count as a second release: with two atlases holding the
            // file, that would let the bytes go while the larger one still needs them.
            small.Dispose();
            Assert.True(FontData.IsOpen(file), "let go while the larger size still draws from it");
            // '?' can be drawn although Adopt was never called on this atlas.
            Assert.True(large.TryGet('?', out _));
            large.Dispose();
            Assert.False(FontData.IsOpen(file));
        });
    }

    [Fact]
    public void The_fonts_of_a_content_folder_are_opened_step_by_step_taken_once_and_the_rest_let_go()
    {
        InWindow(() =>
        {
            var content = Path.Combine(Path.GetTempPath(), "font-content-" + Guid.NewGuid().ToString("N"));
            var folder = Path.Combine(content, "Fonts");
            Directory.CreateDirectory(folder);
            try
            {
                // A folder with a single font keeps the number of steps known.
                File.Copy(Path.Combine(Fonts, "GameSans.otf"), Path.Combine(folder, "Text.otf"));
                File.Copy(Path.Combine(Fonts, "GameSans.json"), Path.Combine(folder, "Text.json"));
                var file = Path.Combine(folder, "Text.otf");
                Assert.False(FontReadAhead.Step(), "opened something before it was asked to");
                FontReadAhead.Start(content);
                // Step returns true for each atlas it opens and false once nothing is left, so two
                // atlases give two counted steps and a third call that ends the loop.
                int steps = 0;
                while (FontReadAhead.Step()) steps++;
                // One font file at the two sizes most labels are drawn at; the metrics file is no font.
                Assert.Equal(2, steps);
                Assert.Equal(2, FontReadAhead.Pending);
                var codepoints = Codepoints();
                // A taken atlas belongs to the caller, who disposes it here; Pending falls from 2
                // to 1.
                using (var taken = FontReadAhead.TryTake(file, 36, codepoints))
                {
                    Assert.NotNull(taken);
                    Assert.True(taken.TryGet('A', out _));
                }
                // Size 36 has already been taken and size 56 was never opened ahead. Both give
                // null and leave the remaining atlas pending.
                Assert.Null(FontReadAhead.TryTake(file, 36, codepoints));
                Assert.Null(FontReadAhead.TryTake(file, 56, codepoints));
                Assert.Equal(1, FontReadAhead.Pending);
                // DropUntaken returns true when it let something go. With the taken atlas disposed
                // and the other dropped, nothing holds the file any more, and the same call below
                // returns false.
                Assert.True(FontReadAhead.DropUntaken());
                Assert.Equal(0, FontReadAhead.Pending);
                Assert.False(FontData.IsOpen(file));
                Assert.False(FontReadAhead.Step());
                Assert.False(FontReadAhead.DropUntaken());

                // Asked again: an atlas whose font would start with another glyph is not handed out, and let go.
                FontReadAhead.Start(content);
                while (FontReadAhead.Step()) { }
                // The refused atlas of size 22 leaves the pending ones too, so only the one of
                // size 36 remains.
                Assert.Null(FontReadAhead.TryTake(file, 22, codepoints.Where(c => c != '?')));
                Assert.Equal(1, FontReadAhead.Pending);
                Assert.True(FontReadAhead.DropUntaken());
                Assert.False(FontData.IsOpen(file));
            }
            finally
            {
                // After a failed assertion atlases may still be pending; they are dropped while
                // the window is open. With none pending the call does nothing but return false.
                FontReadAhead.DropUntaken();
                Directory.Delete(content, true);
            }
        });
    }
}
