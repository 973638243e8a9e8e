/*
 * Checks that faulty UI content is reported by name and that the sound content loads. Text handed
 * straight to TemplateLoader.ParseTemplate must throw a ContentException, while the same kind of
 * fault met through Resources.Load must give null and a logged error. Broken content is put in
 * place with Resources.SetTextOverride, which stands in for the content at a path until
 * ClearTextOverrides is called. The later tests load the sample scene, and compare the picture
 * names in the data tables with the sprites of the game atlas.
 */
using Engine;

namespace Engine.Tests.UI;

public class TemplateCheckTests
{
    /// <summary>
    /// Each case breaks one reference: a sprite, a font, a component type and an atlas. The last
    /// one names "Panel", a sprite used elsewhere with no atlas given, so the atlas is the only
    /// culprit to report.
    /// </summary>
    [Theory]
    [InlineData("""{ "type": "UISprite", "fields": { "spriteName": "NoSuchSprite" } }""", "NoSuchSprite")]
    [InlineData("""{ "type": "UILabel", "fields": { "font": "Fonts/NoSuchFont" } }""", "Fonts/NoSuchFont")]
    [InlineData("""{ "type": "UIButon" }""", "UIButon")]
    [InlineData("""{ "type": "UISprite", "fields": { "atlas": "Atlases/Nope", "spriteName": "Panel" } }""", "Atlases/Nope")]
    public void Bad_ui_content_is_refused_naming_the_file_and_the_object(string component, string culprit)
    {
        using var host = new HeadlessHost();
        // The faulty component sits two levels down, so the message has to give the whole path of
        // names, Dialog/Body/Bad, and not just the last object.
        var json = """{ "name": "Dialog", "children": [ { "name": "Body", "children": [ { "name": "Bad", "components": [ """ + component + """ ] } ] } ] }""";
        var e = Assert.Throws<ContentException>(() => TemplateLoader.ParseTemplate(json, "UI/Broken.json"));
        Assert.Contains("UI/Broken.json", e.Message);
        Assert.Contains("Dialog/Body/Bad", e.Message);
        Assert.Contains(culprit, e.Message);
    }

    [Fact]
    public void A_bad_screen_loaded_by_path_gives_exactly_one_error()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        try
        {
            Resources.SetTextOverride("UI/Broken", """{ "name": "Dlg", "children": [ { "name": "Icon", "components": [ { "type": "UISprite", "fields": { "spriteName": "Nope" } } ] } ] }""");
            Assert.Null(Resources.Load<Template>("UI/Broken"));
            // Exactly one entry is wanted, so the loader must not log the fault once while parsing
            // and again when the load fails.
            var e = Assert.Single(log.Errors);
            Assert.Contains("UI/Broken", e);
            // Overrides are shared by the whole process, so they are cleared even when a check
            // fails; otherwise later tests would read the broken text.
            Assert.Contains("Dlg/Icon", e);
        }
        finally { Resources.ClearTextOverrides(); }
    }

    /// <summary>
    /// The JSON is well formed in these cases and only a value has the wrong type, down to one
    /// border number written as text. The reader has to check types itself, and the start of the
    /// path picks whether the font or the atlas reader is tried.
    /// </summary>
    [Theory]
    [InlineData("Atlases/Odd", """{ "image": 7, "sprites": {} }""")]
    [InlineData("Atlases/Odd", """{ "image": "Odd.png", "sprites": { "A": { "x": 0, "y": 0, "w": 4, "h": 4, "border": ["1", 1, 1, 1] } } }""")]
    [InlineData("Fonts/Odd", """{ "file": "Odd.otf", "ascender": "high", "descender": -200, "advances": {} }""")]
    [InlineData("Fonts/Odd", """{ "file": "Odd.otf", "ascender": 800, "descender": -200, "advances": { "65": "wide" } }""")]
    public void An_atlas_or_font_file_with_a_wrong_value_type_is_an_error_not_a_crash(string path, string json)
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        try
        {
            Resources.SetTextOverride(path, json);
            Assert.Null(path.StartsWith("Fonts") ? Resources.Load<UIFont>(path) : Resources.Load<UIAtlas>(path));
            Assert.Contains(log.Errors, e => e.Contains(path + ".json"));
        }
        finally { Resources.ClearTextOverrides(); }
    }

    [Fact]
    public void The_sample_scene_loads_without_errors()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        Assert.True(host.LoadScene("Sample_UI"));
        host.RunFrames(3);
        Assert.Empty(log.Errors);
        // An empty scene would also load without errors, so the draw list must show that something
        // was drawn.
        Assert.True(UISystem.Current.DrawList.Count > 10);
    }
}

public class AtlasContentTests
{
    [Fact]
    public void Every_picture_the_tables_name_is_in_the_game_atlas()
    {
        using var host = new HeadlessHost();
        var atlas = Resources.Load<UIAtlas>("Atlases/Game");
        Assert.NotNull(atlas);
        // A sorted set lists a name once for each table file and field, however many rows use it,
        // and keeps the failure message in a steady order.
        var missing = new SortedSet<string>();
        var dir = Path.Combine(AppPaths.ContentPath, "Datas");
        // Without the tables the test ends here, and the rank and flag names below are not looked
        // at either.
        if (!Directory.Exists(dir)) return;
        foreach (var file in Directory.GetFiles(dir, "bin_*.json"))
        {
            if (System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(file)) is not System.Text.Json.Nodes.JsonArray rows) continue;
            foreach (var row in rows.OfType<System.Text.Json.Nodes.JsonObject>())
                foreach (var field in new[] { "Sprite", "Icon", "PortaitSprite" })
                    if (row[field]?.ToString() is { Length: > 0 } name && !atlas.HasSprite(name))
                        missing.Add(Path.GetFileName(file) + " " + field + " " + name);
        }
        Assert.True(missing.Count == 0, "run tools/ui/make_atlas.py: " + string.Join(", ", missing.Take(20)));
        foreach (var rank in new[] { "RankD", "RankC", "RankB", "RankA", "RankS", "Star04", "Moon01", "63002", "63003" })
            Assert.True(atlas.HasSprite(rank), rank);
        var flags = Resources.Load<UIAtlas>("Atlases/Flags");
        // Flag sprites are named by number with three digits, "000" to "267", so a gap anywhere
        // lowers the count.
        Assert.Equal(268, Enumerable.Range(0, 268).Count(i => flags.HasSprite(i.ToString("D3", System.Globalization.CultureInfo.InvariantCulture))));
    }
}
