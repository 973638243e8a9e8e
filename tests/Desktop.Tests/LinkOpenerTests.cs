/*
 * Checks the start information LinkOpener.StartInfo builds for a web address, and that it returns
 * null for other text; no program is launched.
 */
namespace Desktop.Tests;

public class LinkOpenerTests
{
    [Fact]
    public void A_web_page_goes_to_xdg_open_as_one_argument_without_a_shell()
    {
        // The characters &, $( ) and ; would mean something to a shell, so they must arrive
        // unchanged in one ArgumentList entry.
        const string url = "https://game.test/a?b=1&c=$(id);x";
        var info = LinkOpener.StartInfo(url);
        Assert.NotNull(info);
        Assert.Equal("xdg-open", info.FileName);
        Assert.False(info.UseShellExecute);
        Assert.Equal("", info.Arguments);
        Assert.Equal(new[] { url }, info.ArgumentList);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("file:///etc/passwd")]
    [InlineData("https://game.test/a b")]
    [InlineData("")]
    public void Anything_else_starts_nothing(string url) => Assert.Null(LinkOpener.StartInfo(url));
}
