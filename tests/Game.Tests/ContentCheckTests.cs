/*
 * Checks that GameApp.CheckContent returns null for the shipped content and names the file when a
 * text, font or opening screen is missing or damaged. CheckCopy does the work for the broken
 * cases: it copies the needed files to a temporary directory, lets the test damage them, points
 * AppPaths.ContentPath there and runs the check in a new host. The content path and the
 * Localization table are shared by the process, so both are put back before the copy is deleted.
 */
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
        // A damaged font is named before the window's text renderer, which trusts the file, reads it.
        { "cut Fonts/GameSans.otf", "Fonts/GameSans.otf: cut short" },
        { "write Fonts/GameSansBold.otf not a font at all", "Fonts/GameSansBold.otf: not a TrueType or OpenType font" },
        { "rm UI/UI_Prefab_Panel_OpenStory.json", "UI/UI_Prefab_Panel_OpenStory.json: the opening story's screen is missing" },
    };

    [Theory]
    [MemberData(nameof(Breakages))]
    public void Missing_or_broken_texts_and_fonts_are_named(string change, string named)
    {
        // Splits at the first space only, as the content to write may have spaces of its own. For
        // the same reason the path in a "write" must not have one.
        var (verb, rest) = (change.Substring(0, change.IndexOf(' ')), change.Substring(change.IndexOf(' ') + 1));
        var problem = CheckCopy(copy =>
        {
            if (verb == "rm" && rest.EndsWith("/*", StringComparison.Ordinal))
                foreach (var f in Directory.GetFiles(Path.Combine(copy, rest[..^2]))) File.Delete(f);
            else if (verb == "rm") File.Delete(Path.Combine(copy, rest));
            else if (verb == "cut")
            {
                var bytes = File.ReadAllBytes(Path.Combine(copy, rest));
                // Keeps the first tenth of the file, so the font still starts like a font and has
                // to be found out by its length.
                File.WriteAllBytes(Path.Combine(copy, rest), bytes[..(bytes.Length / 10)]);
            }
            else
            {
                int cut = rest.IndexOf(' ');
                // The part before the space is the path, and the rest is written as it stands,
                // line breaks included.
                File.WriteAllText(Path.Combine(copy, rest[..cut]), rest[(cut + 1)..]);
            }
        });
        Assert.NotNull(problem);
        Assert.Contains(named, problem);
    }

    /// <summary>
    /// The names starting with 0 and 1 sort before the shipped files and zz_last after them, so the
    /// report must follow file order even if the reading ends in another. Fonts come after texts.
    /// </summary>
    [Fact]
    public void Problems_of_several_files_read_at_once_come_in_file_order()
    {
        bool readable = false;
        var problem = CheckCopy(copy =>
        {
            var loc = Path.Combine(copy, "Localization");
            File.WriteAllText(Path.Combine(loc, "0_first.json"), """{ "TIP_TWICE": { "English": "a" } }""");
            File.WriteAllText(Path.Combine(loc, "1_broken.json"), "{\n \"TIP_B\": { \"English\": \"b\" \n}");
            File.WriteAllText(Path.Combine(loc, "zz_last.json"), """{ "TIP_TWICE": { "English": "c" }, "TIP_ODD": { "Klingon": "d", "English": 5 } }""");
            // The look at the table has to run inside CheckCopy, because the shipped texts are
            // loaded again before it returns. TIP_ODD must exist though both of its values were
            // refused, and TIP_HUD_FIRE stands for the files left unchanged.
            File.WriteAllText(Path.Combine(copy, "Fonts", "GameSansBold.json"), "{}");
        }, () => readable = Localization.GetIn("TIP_TWICE", "English") == "a" && Localization.HasKey("TIP_ODD")
            && !Localization.HasKey("TIP_B") && Localization.HasKey("TIP_HUD_FIRE"));
        var lines = problem.Split('\n');
        Assert.Equal(5, lines.Length);
        Assert.StartsWith("Localization/1_broken.json: bad JSON at line 3, position 2: ", lines[0]);
        Assert.Equal(new[]
        {
            "Localisation key 'TIP_TWICE' is defined twice: in Localization/0_first.json and in Localization/zz_last.json",
            "Localization/zz_last.json: key 'TIP_ODD' has an unknown language 'Klingon'",
            "Localization/zz_last.json: key 'TIP_ODD' language 'English' must be text",
        }, lines[1..4]);
        Assert.StartsWith("Fonts/GameSansBold.json", lines[4]);
        Assert.True(readable, "the texts of the readable files are all in the table, the first of a key twice defined wins");
    }

    /// <summary>The content check over a copy of the shipped texts, fonts and opening story, changed by <paramref name="change"/>;
    /// <paramref name="then"/> looks at the table read from the copy.</summary>
    static string CheckCopy(Action<string> change, Action then = null)
    {
        // A new name for each call keeps a copy left by a stopped run from mixing with this one.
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
            Directory.CreateDirectory(Path.Combine(copy, "UI"));
            // This is the one screen copied, so a check that needed another template would fail
            // here until it is added.
            File.Copy(Path.Combine(shipped, PanelOpenStory.StoryTemplatePath + ".json"), Path.Combine(copy, PanelOpenStory.StoryTemplatePath + ".json"));
            // The damage is done before the path is switched and the host starts, so nothing reads
            // the copy while it is still whole.
            change(copy);
            AppPaths.ContentPath = copy;
            using var host = new HeadlessHost();
            var problem = GameApp.CheckContent();
            then?.Invoke();
            return problem;
        }
        finally
        {
            // The order matters: Reload reads from ContentPath, so the path must be back first.
            // The host is disposed on leaving the try block, before the copy is deleted.
            AppPaths.ContentPath = shipped;
            Localization.Reload();
            Directory.Delete(copy, true);
        }
    }
}
