/*
 * Checks how label text becomes coloured runs and laid-out glyphs. Runs tests the tag parser
 * alone, while Label builds a real UILabel from JSON fields so that tests can read its glyphs,
 * lines, size and text. The layout tests first set the static UIFont.Default to the fallback font,
 * whose simple widths let the expected numbers be worked out by hand.
 */
using Engine;

namespace Engine.Tests.UI;

public class LabelTests
{
    /// <summary>
    /// Writes runs as "colour:text" joined by bars, with "-" for no colour. Alpha is included only
    /// when below 1, so an opaque red reads FF0000 and a half-clear colour keeps its eight digits.
    /// </summary>
    static string Runs(string text) => string.Join("|", UIText.ParseRuns(text).Select(r => (r.Color is Color c ? c.ToHex(c.a < 1) : "-") + ":" + r.Text));

    /// <summary>
    /// A colour tag pushes and [-] pops, so after a and b the first pop returns to red and the
    /// second to no colour. A pop with nothing to undo vanishes, while a tag that is not six or
    /// eight hex digits in closed brackets stays as text.
    /// </summary>
    [Theory]
    [InlineData("plain", "-:plain")]
    [InlineData("[FF0000]red[-] back", "FF0000:red|-: back")]
    [InlineData("[FF0000]a[00FF00]b[-]c[-]d", "FF0000:a|00FF00:b|FF0000:c|-:d")]
    [InlineData("[13FF0080]half[-]", "13FF0080:half")]
    [InlineData("[-]extra pop", "-:extra pop")]
    [InlineData("[GG0000]not hex[-]", "-:[GG0000]not hex")]
    [InlineData("[FF00]short", "-:[FF00]short")]
    [InlineData("[FF0000 unclosed", "-:[FF0000 unclosed")]
    [InlineData("[b]bold[/b]", "-:[b]bold[/b]")]
    [InlineData("[FF0000]never closed", "FF0000:never closed")]
    public void Colour_tags_nest_and_malformed_ones_stay_text(string text, string expected)
        => Assert.Equal(expected, Runs(text));

    /// <summary>
    /// The fields are spliced in as raw JSON, so quotes and backslashes in them must already be
    /// escaped.
    /// </summary>
    static UILabel Label(HeadlessHost host, string fields)
        => UiTestKit.Build(host, "{ \"name\": \"L\", \"components\": [ { \"type\": \"UILabel\", \"fields\": " + fields + " } ] }").GetComponent<UILabel>();

    [Fact]
    public void Tags_colour_the_glyphs_and_plain_text_keeps_the_brackets()
    {
        using var host = new HeadlessHost();
        UIFont.Default = UIFont.Fallback();
        var label = Label(host, """{ "text": "a[FF0000]b[-]c", "color": "808080" }""");
        var g = label.glyphs.ToArray();
        Assert.Equal("abc", string.Concat(g.Select(x => (char)x.Codepoint)));
        // Tagged tells a glyph coloured by a tag from one that merely takes the label's own
        // colour.
        Assert.False(g[0].Tagged);
        Assert.True(g[1].Tagged);
        Assert.Equal(Color.red, g[1].Color);

        label.SetPlainText("[FF0000]Nick[-]");
        Assert.Equal("[FF0000]Nick[-]", string.Concat(label.glyphs.ToArray().Select(x => (char)x.Codepoint)));
    }

    [Fact]
    public void Overflow_modes_size_wrap_shrink_and_clamp()
    {
        using var host = new HeadlessHost();
        UIFont.Default = UIFont.Fallback();   // every Latin character is half a line wide, a blank a quarter
        var free = Label(host, """{ "text": "abcd\nab", "fontSize": 20 }""");
        // Four characters of 10 units make the width, and two lines of 20 the height.
        Assert.Equal(40, free.size.X);
        Assert.Equal(40, free.size.Y);
        Assert.Equal(2, free.lineCount);

        // Two words need 40 + 5 + 40 = 85 units and only 80 are there, so each word gets its own
        // line and the height grows from 10 to 60.
        var wrap = Label(host, """{ "text": "aaaa bbbb cccc", "fontSize": 20, "overflow": "ResizeHeight", "size": [80, 10] }""");
        Assert.Equal(3, wrap.lineCount);
        Assert.Equal(60, wrap.size.Y);

        // Ten characters are five times the font size wide, so 100 units allow at most size 20.
        // The lower bound catches a label that shrinks much further than needed.
        var shrink = Label(host, """{ "text": "aaaaaaaaaa", "fontSize": 40, "overflow": "ShrinkContent", "size": [100, 40] }""");
        Assert.True(shrink.printedFontSize <= 20, "shrunk to " + shrink.printedFontSize);
        Assert.True(shrink.printedFontSize >= 15);

        // A height of 45 holds two lines of 20 but not a third, so the word of c's is dropped.
        var clamp = Label(host, """{ "text": "aaaa bbbb cccc", "fontSize": 20, "overflow": "ClampContent", "size": [80, 45] }""");
        Assert.Equal(2, clamp.lineCount);
        Assert.DoesNotContain(clamp.glyphs.ToArray(), x => x.Codepoint == 'c');
    }

    [Fact]
    public void Chinese_and_Japanese_wrap_between_characters()
    {
        using var host = new HeadlessHost();
        UIFont.Default = UIFont.Fallback();
        // These characters are a full line height wide, 20 units, so three fit in 60 and eight
        // take three lines.
        var label = Label(host, """{ "text": "任務就緒士兵任務", "fontSize": 20, "overflow": "ResizeHeight", "size": [60, 10] }""");
        Assert.Equal(3, label.lineCount);
        Assert.All(label.glyphs.ToArray(), g => Assert.True(g.X + g.Advance <= 60.01f));
    }

    [Fact]
    public void A_path_with_no_blank_wraps_after_a_slash_rather_than_inside_a_name()
    {
        using var host = new HeadlessHost();
        UIFont.Default = UIFont.Fallback();   // ten units a character at size 20: fifteen to a line
        var label = Label(host, """{ "text": "/tmp/abcdef/bin_local", "fontSize": 20, "overflow": "ResizeHeight", "size": [150, 10] }""");
        Assert.Equal(2, label.lineCount);
        var glyphs = label.glyphs.ToArray();
        // The first 12 characters take 120 units. The following name needs 90 more, so it moves
        // down whole instead of filling the last 30.
        Assert.Equal("/tmp/abcdef/", new string(glyphs.Where(g => g.Line == 0).Select(g => (char)g.Codepoint).ToArray()));
        Assert.Equal("bin_local", new string(glyphs.Where(g => g.Line == 1).Select(g => (char)g.Codepoint).ToArray()));
    }

    [Fact]
    public void A_key_set_again_after_code_text_and_changed_arguments_show_the_keys_text()
    {
        using var host = new HeadlessHost();
        UIFont.Default = UIFont.Fallback();
        Localization.Load(new[] { ("Localization/t.json", """{ "TIP_ROUND": { "English": "Round {0}" } }""") });
        var label = Label(host, """{ "key": "TIP_ROUND", "args": ["1"] }""");
        Assert.Equal("Round 1", label.text);

        // Changing an element in place calls no setter on the label, so reading text has to pick
        // up the new argument by itself.
        label.args[0] = "2";
        Assert.Equal("Round 2", label.text);
        label.args = new List<string> { "3" };
        host.RunFrame();
        Assert.Equal("Round 3", string.Concat(label.glyphs.ToArray().Select(g => (char)g.Codepoint)));

        label.text = "paused";
        // The key has the same value as before, yet assigning it must still drop the text set by
        // code.
        label.key = "TIP_ROUND";
        Assert.Equal("Round 3", label.text);
    }

    [Fact]
    public void Changing_the_alignment_moves_the_laid_out_text()
    {
        using var host = new HeadlessHost();
        UIFont.Default = UIFont.Fallback();
        var label = Label(host, """{ "text": "ab", "fontSize": 20, "overflow": "ClampContent", "size": [100, 20] }""");
        Assert.Equal(0, label.glyphs[0].X);
        label.alignment = UITextAlignment.Right;
        host.RunFrame();
        // The text is 20 units wide in a box of 100, leaving 80 in front when right-aligned and 40
        // when centred. The centred case is read without running a frame.
        Assert.Equal(80, label.glyphs[0].X, 3);
        label.alignment = UITextAlignment.Center;
        Assert.Equal(40, label.glyphs[0].X, 3);
    }

    [Fact]
    public void Deeply_nested_tags_still_return_to_the_outer_colours()
    {
        using var host = new HeadlessHost();
        UIFont.Default = UIFont.Fallback();
        // Twenty green tags on top of one red make 21 open colours. If the parser lost count at
        // such depth, c would not return to red, nor d to untagged.
        var text = "[FF0000]a" + string.Concat(Enumerable.Repeat("[00FF00]", 20)) + "b" + string.Concat(Enumerable.Repeat("[-]", 20)) + "c[-]d";
        var label = Label(host, "{ \"text\": \"" + text + "\" }");
        var g = label.glyphs.ToArray();
        Assert.Equal("abcd", string.Concat(g.Select(x => (char)x.Codepoint)));
        Assert.Equal(Color.red, g[0].Color);
        Assert.Equal(Color.green, g[1].Color);
        Assert.Equal(Color.red, g[2].Color);
        Assert.False(g[3].Tagged);
    }
}
