using System.Text.Json;
using Engine;
using Game;
using Game.Tests.Battle;
using Game.Tests.Menu;

namespace Game.Tests;

/// <summary>The game's description of what is on the screen, as a host writes it out.</summary>
public class ScreenDescriptionTests
{
    static JsonElement Describe()
    {
        var buffer = new MemoryStream();
        using (var j = new Utf8JsonWriter(buffer))
        {
            j.WriteStartObject();
            GameApp.NewScreenDescription().WriteTo(j);
            j.WriteEndObject();
        }
        return JsonDocument.Parse(buffer.ToArray()).RootElement;
    }

    [Fact]
    public void The_menu_is_described_with_its_screen_and_the_controls_a_tap_reaches()
    {
        using var w = new MenuWorld(skipStory: true);
        w.Ui.ShowNextPanel(PanelStack.Main);
        w.Host.RunFrames(2);
        var d = Describe();
        Assert.Equal(GameApp.EntryScene, d.GetProperty("scene").GetString());
        Assert.Equal((1280f, 720f), (d.GetProperty("width").GetSingle(), d.GetProperty("height").GetSingle()));
        Assert.Equal("Main", d.GetProperty("screen").GetString());
        Assert.False(d.TryGetProperty("battle", out _));
        var controls = d.GetProperty("controls").EnumerateArray().ToList();
        Assert.NotEmpty(controls);
        foreach (var c in controls)
        {
            // Every control listed is the one a tap at its middle reaches.
            var at = new System.Numerics.Vector2(c.GetProperty("x").GetSingle() + c.GetProperty("w").GetSingle() / 2,
                c.GetProperty("y").GetSingle() + c.GetProperty("h").GetSingle() / 2);
            Assert.Equal(c.GetProperty("name").GetString(), UISystem.Current.HitTest(at)?.name);
            Assert.Equal(c.GetProperty("path").GetString(), UISystem.Current.HitTest(at)?.Path);
        }
    }

    /// <summary>The window describes the screen after every frame: with its writer kept from frame to frame (as the
    /// window's report keeps it), describing the hub again and again says the same and makes next to nothing new, so
    /// a test that measures the game's memory measures the game.</summary>
    [Fact]
    public void Describing_the_hub_again_and_again_says_the_same_and_allocates_next_to_nothing()
    {
        using var w = new MenuWorld(skipStory: true);
        w.Ui.ShowNextPanel(PanelStack.Main);
        w.Host.RunFrames(2);
        var description = GameApp.NewScreenDescription();
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        var j = new Utf8JsonWriter(buffer);
        void Write()
        {
            buffer.ResetWrittenCount();
            j.Reset(buffer);
            j.WriteStartObject();
            description.WriteTo(j);
            j.WriteEndObject();
            j.Flush();
        }
        Write();
        var first = buffer.WrittenSpan.ToArray();
        Assert.Equal(Describe().GetRawText(), JsonDocument.Parse(first).RootElement.GetRawText());
        const int Times = 100;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Times; i++) Write();
        long each = (GC.GetAllocatedBytesForCurrentThread() - before) / Times;
        Assert.True(each < 64, "a description of the hub allocates " + each + " bytes");
        Assert.Equal(first, buffer.WrittenSpan.ToArray());
    }

    [Fact]
    public void A_battle_is_described_with_what_its_hud_shows()
    {
        using var w = new BattleWorld().StartFromMenu("81101", "Scene_Chapter1");
        w.Host.RunFrames(2);
        var hud = Engine.Object.FindObjectOfType<PanelBattleControl>(true);
        var b = Describe().GetProperty("battle");
        Assert.True(b.GetProperty("running").GetBoolean());
        Assert.True(b.GetProperty("alive").GetBoolean());
        Assert.Equal(hud.bulletsGunLabel.text, b.GetProperty("magazine").GetString());
        Assert.Equal(hud.hpLabel.text, b.GetProperty("hpText").GetString());
        Assert.Equal(JsonValueKind.Array, b.GetProperty("enemies").ValueKind);
    }
}
