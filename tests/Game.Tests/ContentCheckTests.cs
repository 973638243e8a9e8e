using Engine;
using Game;

namespace Game.Tests;

/// <summary>The start-up check of the texts and fonts every screen needs.</summary>
public class ContentCheckTests
{
    [Fact]
    public void The_shipped_content_passes()
    {
        using var host = new HeadlessHost();
        Assert.Null(GameApp.CheckContent());
    }

    public static TheoryData<string, string> Breakages => new()
    {
        { "rm Localization/game_tables.json", "Localization/game_tables.json: localisation file missing" },
        { "rm Localization/*", "Localization/: no localisation file" },
        { "write Localization/game.json {\n \"A\": {\n  \"English\": \"x\",,\n }", "Localization/game.json: bad JSON at line 3, position 18" },
        { "rm Fonts/GameSansBold.otf", "Fonts/GameSansBold.otf: font file missing" },
        { "rm Fonts/GameSansBold.json", "Fonts/GameSansBold.json: font missing" },
        { "rm Fonts/GameSans.json", "Fonts/GameSans.json: the default font is missing" },
        { "write Fonts/GameSans.json {\"file\": \"GameSans.otf\", \"ascender\": 1}", "Fonts/GameSans.json" },
    };

    [Theory]
    [MemberData(nameof(Breakages))]
    public void Missing_or_broken_texts_and_fonts_are_named(string change, string named)
    {
        var copy = Path.Combine(Path.GetTempPath(), "game-content-" + Guid.NewGuid().ToString("N"));
        var shipped = AppPaths.ContentPath;
        try
        {
            File.Copy(Path.Combine(shipped, "content.json"), Path.Combine(Directory.CreateDirectory(copy).FullName, "content.json"));
            foreach (var dir in new[] { "Localization", "Fonts" })
            {
                Directory.CreateDirectory(Path.Combine(copy, dir));
                foreach (var f in Directory.GetFiles(Path.Combine(shipped, dir)))
                    File.Copy(f, Path.Combine(copy, dir, Path.GetFileName(f)));
            }
            var (verb, rest) = (change.Substring(0, change.IndexOf(' ')), change.Substring(change.IndexOf(' ') + 1));
            if (verb == "rm" && rest.EndsWith("/*", StringComparison.Ordinal))
                foreach (var f in Directory.GetFiles(Path.Combine(copy, rest[..^2]))) File.Delete(f);
            else if (verb == "rm") File.Delete(Path.Combine(copy, rest));
            else
            {
                int cut = rest.IndexOf(' ');
                File.WriteAllText(Path.Combine(copy, rest[..cut]), rest[(cut + 1)..]);
            }

            AppPaths.ContentPath = copy;
            using var host = new HeadlessHost();
            var problem = GameApp.CheckContent();
            Assert.NotNull(problem);
            Assert.Contains(named, problem);
        }
        finally
        {
            AppPaths.ContentPath = shipped;
            Localization.Reload();
            Directory.Delete(copy, true);
        }
    }
}
