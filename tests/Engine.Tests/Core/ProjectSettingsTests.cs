/*
 * Checks how the project settings file becomes layer numbers, collider traits, tags and collision
 * masks, and how a faulty file is refused. The first test goes through a running host and the
 * shipped settings; the parsing tests hand JSON straight to ProjectSettings.Parse and need no
 * host. The last test puts the layer traits to use: a blob shadow has to pass over a collider on
 * the Enemy layer and settle on one on the Block layer.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Core;

public class ProjectSettingsTests
{
    // What the shipped settings make of each layer: its number, and what its colliders are to the engine.
    [Theory]
    [InlineData("Default", 0, true, true, false)]
    [InlineData("Ignore Raycast", 2, false, false, false)]
    [InlineData("UI", 4, false, true, false)]
    [InlineData("Player", 5, false, false, false)]
    [InlineData("Enemy", 6, false, false, false)]
    [InlineData("WarheadEnemy", 11, false, false, false)]
    [InlineData("GroundLayer", 12, true, true, true)]
    [InlineData("Block", 13, true, true, false)]
    [InlineData("Merc", 14, false, false, false)]
    [InlineData("Preview", 16, false, true, false)]
    public void Shipped_layers_keep_their_numbers_and_tell_colliders_what_they_are(string name, int number, bool level, bool shadows, bool ground)
    {
        using var host = new HeadlessHost();
        Assert.Equal(number, Layers.NameToLayer(name));
        Assert.Equal(name, Layers.LayerToName(number));
        var c = new GameObject("C") { layer = number }.AddComponent<BoxCollider>();
        Assert.Equal((level, shadows, ground), (c.isLevel, c.catchesShadows, c.isGround));
        Assert.True(ProjectSettings.Current.HasTag("RoleHead"));
    }

    public static TheoryData<string, string> Broken => new()
    {
        { "{ \"layers\": [ { \"name\": \"A\" } ],\n  \"tags\": [ \"x\" ", "line 2" },
        { """{ "layers": [ { "name": "A" }, { "name": "A" } ], "tags": [] }""", "object 'layers[1]' field 'name': layer 'A' is declared twice" },
        { """{ "layers": [ { "name": "A", "level": "no" } ], "tags": [] }""", "object 'layers[0]' field 'level': must be true or false" },
        { """{ "layers": [ { "name": "A", "colour": 1 } ], "tags": [] }""", "field 'colour': unknown field" },
        { """{ "layers": [ { "name": "A" } ], "tags": [ "T", "T" ] }""", "tag 'T' is declared twice" },
        { """{ "layers": [ { "name": "A" } ], "tags": [], "ignoreCollisions": [ [ "A", "B" ] ] }""", "unknown layer 'B'" },
        { """{ "tags": [] }""", "field 'layers'" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void Broken_settings_name_the_file_and_the_entry(string json, string fragment)
    {
        var ex = Assert.Throws<ContentException>(() => ProjectSettings.Parse("ProjectSettings.json", json));
        Assert.StartsWith("ProjectSettings.json", ex.Message);
        Assert.Contains(fragment, ex.Message);
    }

    [Fact]
    public void Declared_collision_pairs_are_ignored_both_ways_and_a_free_number_is_an_ordinary_level_layer()
    {
        var s = ProjectSettings.Parse("P.json", """
            { "layers": [ { "name": "A" }, { "name": "B", "level": false }, null, { "name": "C", "shadows": false } ],
              "tags": [ "Untagged" ], "ignoreCollisions": [ [ "A", "C" ] ] }
            """);
        var ignore = s.IgnoredCollisions();
        // A layer's number is its position in the list, and null uses up a position: A is 0, B is
        // 1, 2 is free, C is 3. The pair A and C therefore sets bit 3 in A's mask and bit 0 in
        // C's, while B's mask stays 0.
        Assert.Equal((1u << 3, 0u, 1u << 0), (ignore[0], ignore[1], ignore[3]));
        // Bit n stands for layer n: 2 tests B, which says it is not level, 4 tests the null slot,
        // and 1 << 20 tests a number past the end of the list. The last two count as level.
        Assert.Equal((false, true, true), ((s.LevelLayers & 2) != 0, (s.LevelLayers & 4) != 0, (s.LevelLayers & (1 << 20)) != 0));
        Assert.Equal((false, true), ((s.ShadowLayers & 8) != 0, (s.ShadowLayers & 4) != 0));
    }

    [Fact]
    public void A_blob_shadow_lies_on_the_level_under_it_found_at_the_end_of_each_frame()
    {
        using var host = new HeadlessHost();
        var floor = new GameObject("Floor") { layer = Layers.NameToLayer("Block") };
        floor.transform.position = new Vector3(0, 0.5f, 0);
        floor.AddComponent<BoxCollider>().size = new Vector3(4, 1, 4); // top at 1
        var actor = new GameObject("Enemy") { layer = Layers.NameToLayer("Enemy") };
        actor.transform.position = new Vector3(0, 1.5f, 0);
        // The actor spans heights 1 to 2, so a search down from the figure at 2.5 meets it before
        // the floor. A result of 2 would mean the Enemy layer was not skipped.
        actor.AddComponent<BoxCollider>().size = new Vector3(1, 1, 1);  // between the shadow and the floor: skipped
        var figure = new GameObject("Figure");
        figure.transform.position = new Vector3(0, 2.5f, 0);
        var shadow = figure.AddComponent<BlobShadow>();

        host.RunFrame();
        Assert.Equal(1f, shadow.groundHeight, 3);

        figure.transform.position = new Vector3(10, 2.5f, 0); // nothing below within reach
        host.RunFrame();
        // With no ground found, the height falls back to the figure's own 2.5 instead of keeping
        // the 1 from the frame before.
        Assert.Equal(2.5f, shadow.groundHeight, 3);
    }
}
