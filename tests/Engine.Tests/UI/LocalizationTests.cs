/*
 * Checks the loading of language tables, the lookup and formatting of texts, and what happens when
 * the language changes. Most tests pass file names with JSON text to Localization.Load and then
 * read through Get. Localization keeps its tables, language and change event in static state, so
 * tests that touch them first create a HeadlessHost. GroupDigits and PluralForm take the language
 * as an argument and are tested without one.
 */
using Engine;

namespace Engine.Tests.UI;

public class LocalizationTests
{
    /// <summary>
    /// The entries are incomplete on purpose: TIP_POWER has no German text, which exercises the
    /// fallback to English.
    /// </summary>
    const string Menu = """
        { "TIP_OK": { "English": "OK", "Deutsch": "Gut", "日本語": "決定" },
          "TIP_POWER": { "English": "Power {0}", "Français": "Puissance {0}" } }
        """;
    const string Shop = """{ "TIP_BUY": { "English": "Buy", "Deutsch": "Kaufen" } }""";

    [Fact]
    public void Files_merge_into_one_table_and_texts_follow_the_language()
    {
        using var host = new HeadlessHost();
        Localization.Load(new[] { ("Localization/menu.json", Menu), ("Localization/shop.json", Shop) });
        // Two keys come from the menu and one from the shop.
        Assert.Equal(3, Localization.KeyCount);
        Assert.Equal("English", Localization.Language);
        Assert.Equal("OK", Localization.Get("TIP_OK"));
        Localization.Language = "Deutsch";
        Assert.Equal("Gut", Localization.Get("TIP_OK"));
        Assert.Equal("Kaufen", Localization.Get("TIP_BUY"));
        // No German text: English stands in.
        Assert.Equal("Power {0}", Localization.Get("TIP_POWER"));
        Assert.Equal("", Localization.Get(""));
    }

    [Fact]
    public void A_key_defined_in_two_files_is_an_error_naming_both()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        // The file listed first keeps its text; the second definition is reported and dropped,
        // which is why TIP_OK still reads "OK" below.
        Localization.Load(new[] { ("Localization/menu.json", Menu), ("Localization/game_more.json", """{ "TIP_OK": { "English": "Okay" } }""") });
        var error = Assert.Single(log.Errors);
        Assert.Contains("TIP_OK", error);
        Assert.Contains("Localization/menu.json", error);
        Assert.Contains("Localization/game_more.json", error);
        Assert.Equal("OK", Localization.Get("TIP_OK"));
    }

    /// <summary>
    /// Each case breaks one rule of the format: no repeated key, no repeated language in a key,
    /// only known language names, an object at the top, and strings as values.
    /// </summary>
    [Theory]
    [InlineData("""{ "TIP_OK": { "English": "A" }, "TIP_OK": { "English": "B" } }""", "written twice")]
    [InlineData("""{ "TIP_OK": { "English": "A", "English": "B" } }""", "language twice")]
    [InlineData("""{ "TIP_OK": { "Klingon": "A" } }""", "unknown language")]
    [InlineData("""[ "not", "an object" ]""", "one JSON object")]
    [InlineData("""{ "TIP_OK": { "English": 5 } }""", "must be text")]
    public void Broken_files_are_reported_with_the_file_name(string json, string fragment)
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        // The sound file comes after the broken one, so finding TIP_BUY shows that an error does
        // not stop the load.
        Localization.Load(new[] { ("Localization/broken.json", json), ("Localization/shop.json", Shop) });
        Assert.Contains(Localization.LoadErrors, e => e.Contains("Localization/broken.json") && e.Contains(fragment));
        Assert.Equal("Buy", Localization.Get("TIP_BUY"));
    }

    [Fact]
    public void A_missing_key_shows_itself_and_is_logged_once()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        Localization.Load(new[] { ("Localization/menu.json", Menu) });
        Assert.Equal("TIP_NOPE", Localization.Get("TIP_NOPE"));
        // Asking twice is the point: both calls return the key itself, but only the first may
        // write to the log.
        Assert.Equal("TIP_NOPE", Localization.Get("TIP_NOPE"));
        Assert.Single(log.Lines, l => l.Text.Contains("TIP_NOPE"));
    }

    [Fact]
    public void The_choice_is_kept_in_the_preference_and_raises_the_change_event_once()
    {
        using var host = new HeadlessHost();
        Localization.Load(new[] { ("Localization/menu.json", Menu) });
        int changes = 0;
        void OnChange() => changes++;
        Localization.LanguageChanged += OnChange;
        // Of the three assignments only this one counts. The second repeats the current language
        // and the third names an unknown one, so neither raises the event, and the preference
        // keeps the first choice.
        Localization.Language = "日本語";
        Localization.Language = "日本語";
        Localization.Language = "Klingon";
        Assert.Equal(1, changes);
        Assert.Equal("日本語", Prefs.GetString("Language"));
        Assert.Equal("日本語", Localization.Language);
    }

    [Fact]
    public void An_unknown_stored_language_reads_as_English()
    {
        using var host = new HeadlessHost();
        // Written straight to the preference, because the Language setter would ignore an unknown
        // name and never store it.
        Prefs.SetString("Language", "Esperanto");
        Runtime.Reset();
        Assert.Equal("English", Localization.Language);
    }

    /// <summary>
    /// A float without its own format is rounded to seven significant digits, so 1.1811578 reads
    /// 1.181158, while an explicit format such as 0.0 is obeyed. A malformed pattern comes back
    /// unchanged instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("Power {0}", 1.1811578f, "Power 1.181158")]
    [InlineData("Power {0}", 40f, "Power 40")]
    [InlineData("{0:0.0} s", 2.25f, "2.3 s")]
    [InlineData("{0:D3}", 7, "007")]
    [InlineData("broken {0", 1, "broken {0")]
    public void Formatting_is_invariant_with_seven_significant_digits(string pattern, object arg, string expected)
    {
        using var host = new HeadlessHost();
        Assert.Equal(expected, Localization.FormatText(pattern, arg));
    }

    [Fact]
    public void Switching_language_re_resolves_keyed_labels_but_not_text_set_by_code()
    {
        using var host = new HeadlessHost();
        Localization.Load(new[] { ("Localization/menu.json", Menu) });
        var ui = UiTestKit.Build(host, """
            { "name": "Panel", "children": [
              { "name": "Ok", "components": [ { "type": "UILabel", "fields": { "key": "TIP_OK" } } ] },
              { "name": "Fixed", "components": [ { "type": "UILabel", "fields": { "key": "TIP_OK" } } ] } ] }
            """);
        var ok = UiTestKit.Find(ui, "Ok").GetComponent<UILabel>();
        var fixedLabel = UiTestKit.Find(ui, "Fixed").GetComponent<UILabel>();
        Assert.Equal("OK", ok.text);
        // Both labels carry the same key. Setting the text by code detaches this one from it, so
        // the language change must leave it alone.
        fixedLabel.text = "Player-1";
        Localization.Language = "日本語";
        host.RunFrame();
        Assert.Equal("決定", ok.text);
        Assert.Equal("Player-1", fixedLabel.text);
    }

    [Fact]
    public void The_shipped_tables_cover_all_nine_languages_and_the_font_has_every_glyph()
    {
        using var host = new HeadlessHost();
        Localization.Reload();
        Assert.Empty(Localization.LoadErrors);
        Assert.True(Localization.KeyCount > 0);
        var font = Resources.Load<UIFont>(UIFont.DefaultPath);
        Assert.NotNull(font);
        // Problems are gathered in a set and checked at the end, so a failing run lists them all,
        // and a glyph missing several times from one text appears once.
        var missing = new HashSet<string>();
        foreach (var key in Localization.Keys)
            foreach (var lang in Localization.Languages)
            {
                var text = Localization.GetIn(key, lang);
                if (text == null) { missing.Add(key + " has no " + lang); continue; }
                // Tags are stripped because they are never drawn. Walking runes instead of chars
                // keeps characters outside the basic plane whole, as a surrogate half would have
                // no glyph. Blanks and control characters are skipped.
                foreach (var rune in UIText.StripTags(text).EnumerateRunes())
                    if (rune.Value > ' ' && !font.HasGlyph(rune.Value)) missing.Add(key + "/" + lang + ": no glyph for " + rune);
            }
        Assert.Empty(missing);
    }

    [Fact]
    public void Language_handlers_of_a_world_that_was_thrown_away_are_not_called()
    {
        int oldWorld = 0;
        using (var first = new HeadlessHost())
        {
            Localization.Load(new[] { ("Localization/menu.json", Menu) });
            // Puts a LanguageSelection component into the world that is about to go, next to the
            // plain handler below, so that the switch later covers component listeners too.
            UiTestKit.Build(first, """{ "name": "Lang", "components": [ { "type": "UIWidget" }, { "type": "UIPopupList" }, { "type": "LanguageSelection" } ] }""");
            Localization.LanguageChanged += () => oldWorld++;
        }
        using var host = new HeadlessHost();
        Localization.Load(new[] { ("Localization/menu.json", Menu) });
        int newWorld = 0;
        Localization.LanguageChanged += () => newWorld++;
        // Capture starts just before the switch, so an error logged while handlers run, such as
        // one from a component of the old world, fails the test.
        using var log = new LogCapture();
        Localization.Language = "Deutsch";
        Assert.Equal(0, oldWorld);
        Assert.Equal(1, newWorld);
        Assert.Empty(log.Errors);
    }

    /// <summary>
    /// Separator and threshold both depend on the language: Russian and Spanish leave four digits
    /// together and group from five, while French and Portuguese already group 5000. The smallest
    /// long is included because it has no positive counterpart, so negating it to format the digits
    /// would overflow.
    /// </summary>
    [Theory]
    [InlineData("English", 255000L, "255,000")]
    [InlineData("繁體中文", 1234567L, "1,234,567")]
    [InlineData("日本語", 999L, "999")]
    [InlineData("русский", 255000L, "255 000")]
    [InlineData("русский", 5000L, "5000")]                 // four digits stand together in Russian
    [InlineData("Français", 5000L, "5 000")]
    [InlineData("Deutsch", 1234567L, "1.234.567")]
    [InlineData("português", 5000L, "5.000")]
    [InlineData("español", 5000L, "5000")]
    [InlineData("español", 68888L, "68.888")]
    [InlineData("English", -1500L, "-1,500")]
    [InlineData("English", 0L, "0")]
    [InlineData("English", long.MinValue, "-9,223,372,036,854,775,808")]
    public void Amounts_group_their_thousands_as_the_language_writes_them(string language, long n, string expected)
        => Assert.Equal(expected, Localization.GroupDigits(n, language));

    /// <summary>
    /// In Russian the last digit chooses the form, except that 11 to 14 take the third. So 21 reads
    /// like 1 and 22 like 3, but 12 and 111, which ends in 11, read like 5.
    /// </summary>
    [Theory]
    [InlineData("русский", 1, "бочку")]
    [InlineData("русский", 3, "бочки")]
    [InlineData("русский", 5, "бочек")]
    [InlineData("русский", 12, "бочек")]
    [InlineData("русский", 21, "бочку")]
    [InlineData("русский", 22, "бочки")]
    [InlineData("русский", 111, "бочек")]
    [InlineData("English", 1, "drum")]
    [InlineData("English", 20, "drums")]
    public void A_text_in_plural_forms_gives_the_form_of_the_count(string language, long n, string expected)
    {
        // Russian has three forms ("one;few;many"), English two ("one;other")
        var forms = language == "русский" ? "бочку;бочки;бочек" : "drum;drums";
        Assert.Equal(expected, Localization.PluralForm(forms, n, language));
        // A text without semicolons has a single form and is returned as it is for any of these
        // counts.
        Assert.Equal("enemies", Localization.PluralForm("enemies", n, language));
    }
}
