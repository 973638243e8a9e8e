using Engine;

namespace Engine.Tests.UI;

public class TemplateCheckTests
{
    [Theory]
    [InlineData("""{ "type": "UISprite", "fields": { "spriteName": "NoSuchSprite" } }""", "NoSuchSprite")]
    [InlineData("""{ "type": "UILabel", "fields": { "font": "Fonts/NoSuchFont" } }""", "Fonts/NoSuchFont")]
    [InlineData("""{ "type": "UIButon" }""", "UIButon")]
    [InlineData("""{ "type": "UISprite", "fields": { "atlas": "Atlases/Nope", "spriteName": "Panel" } }""", "Atlases/Nope")]
    public void Bad_ui_content_is_refused_naming_the_file_and_the_object(string component, string culprit)
    {
        using var host = new HeadlessHost();
        var json = """{ "name": "Dialog", "children": [ { "name": "Body", "children": [ { "name": "Bad", "components": [ """ + component + """ ] } ] } ] }""";
        var e = Assert.Throws<ContentException>(() => TemplateLoader.ParseTemplate(json, "UI/Broken.json"));
        Assert.Contains("UI/Broken.json", e.Message);
        Assert.Contains("Dialog/Body/Bad", e.Message);
        Assert.Contains(culprit, e.Message);
    }

    [Fact]
    public void The_sample_scene_loads_without_errors()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        Assert.True(host.LoadScene("Sample_UI"));
        host.RunFrames(3);
        Assert.Empty(log.Errors);
        Assert.True(UISystem.Current.DrawList.Count > 10);
    }
}
