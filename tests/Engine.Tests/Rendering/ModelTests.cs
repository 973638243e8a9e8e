/*
 * Loads shipped models, meshes and animator controllers, and checks material, image-effect and
 * scene-render behaviour without a window. Tests go through Resources or build objects in code,
 * then inspect the resulting components; LogCapture collects errors so that a load that only logs
 * a problem still fails. Where a test needs content of its own, SetTextOverride puts JSON under a
 * resource path, and a finally block withdraws it because the override is static and would outlive
 * the test. The raycasts tie what a model looks like to what physics can hit.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Rendering;

using Physics = Engine.Physics;

public class ModelTests
{
    /// <summary>
    /// Each name becomes a separate test case and is appended to "Models/Figures/", so it must
    /// match the resource name exactly.
    /// </summary>
    public static TheoryData<string> Figures => new()
    {
        "Player_Male", "Player_Female", "Soldier", "Sniper", "Grenadier", "Rocketeer", "Boss", "Vip", "Hostage_Male", "Hostage_Female", "Merc",
    };

    [Theory, MemberData(nameof(Figures))]
    public void Every_figure_has_the_named_skeleton_a_controller_and_a_head_collider(string figure)
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var role = new GameObject("Role");
        var model = Resources.Instantiate("Models/Figures/" + figure, role.transform);
        // The root is named Fbx_Char whichever figure is loaded, so a bone path looked up from the
        // role starts with that name.
        Assert.Equal("Fbx_Char", model.name);
        foreach (var bone in new[] { "Fbx_Char/Bip001", "Fbx_Char/Bip001/Bip001 Pelvis/Bip001 Spine/Bip001 Spine1/Bip001 Neck/Bip001 Head" })
            Assert.NotNull(role.transform.Find(bone));
        // Looked up by name without a path, so the point may hang anywhere in the skeleton.
        Assert.NotNull(model.transform.FindDeep("WeaponPoint"));
        var anim = model.GetComponent<Animator>();
        Assert.NotNull(anim.runtimeAnimatorController);
        host.RunFrames(3);
        Assert.Empty(log.Errors);
        // Single throws on none as well as on two, so a figure must carry exactly one collider
        // tagged RoleHead.
        var head = model.GetComponentsInChildren<SphereCollider>().Single(c => c.CompareTag("RoleHead"));
        // A ray at head height from the front hits the head collider.
        var headPos = head.transform.position + new Vector3(0, 0.13f, 0) * model.transform.lossyScale.Y;
        // The ray starts 5 units out on +Z and runs back 10 units. Its mask holds just the head's
        // own layer, so colliders on other layers cannot block it, and the 0.13 offset above was
        // scaled with the model to stay at head height.
        Assert.True(Physics.Raycast(headPos + new Vector3(0, 0, 5), -Vector3.UnitZ, out var hit, 10, LayerMask.GetMask(Layers.LayerToName(head.gameObject.layer))));
        Assert.Same(head, hit.collider);
    }

    [Fact]
    public void Weapons_vehicles_and_props_load_with_their_points()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        foreach (var w in new[] { "Rifle", "SniperRifle", "Shotgun", "Gatling", "RocketLauncher", "Grenade", "Knife" })
            Assert.NotNull(Resources.Instantiate("Models/Weapons/" + w).transform.Find("BulletPoint"));
        foreach (var v in new[] { "Tank", "Helicopter" })
            Assert.NotNull(Resources.Instantiate("Models/Vehicles/" + v).transform.Find("Bip001"));
        foreach (var p in new[] { "OilDrum", "RoadBlock", "CrateWood", "CrateMetal", "Sandbags", "ConcreteCover", "WallSegment", "WallLow", "Building", "Warehouse", "GroundTile" })
        {
            var go = Resources.Instantiate("Models/Props/" + p);
            Assert.True(go.GetComponent<MeshFilter>().sharedMesh.vertexCount > 0, p);
            // GroundTile is excused from having a collider, but it still needs a mesh with
            // vertices.
            if (p != "GroundTile") Assert.NotNull(go.GetComponent<Collider>());
        }
        // The log is read after two frames so that errors raised by first updates count along with
        // those from loading.
        host.RunFrames(2);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_mirrored_figure_draws_and_collides_on_its_mirrored_side()
    {
        using var host = new HeadlessHost();
        var prop = Resources.Instantiate("Models/Props/CrateWood");
        prop.transform.position = new Vector3(3, 0, 0);
        // A negative scale on one axis turns the triangle winding round, which can leave normals
        // or bounds inside out. The checks below expect the face at z = -0.5 to point back at the
        // ray and the bounds to keep a positive width.
        prop.transform.localScale = new Vector3(-1, 1, 1);
        Assert.True(Physics.Raycast(new Vector3(3, 0.5f, -5), Vector3.UnitZ, out var hit, 10));
        Assert.Equal(-0.5f, hit.point.Z, 3);
        Assert.Equal(-1f, hit.normal.Z, 3);
        var b = prop.GetComponent<MeshRenderer>().bounds;
        Assert.Equal(3f, b.center.X, 3);
        Assert.Equal(1.04f, b.size.X, 2); // the crate with its trim boards
    }

    /// <summary>
    /// Each case gives the bad text, the place the error must name and a piece of its message; a
    /// null place skips that check, as broken JSON has no part to name. In the third case six
    /// numbers make two vertices, so indices 0 and 1 are valid and 2 is not.
    /// </summary>
    [Theory]
    [InlineData("""{ "parts": [ { "shape": "box", "size": [1, 1, 1] }, { "shape": "pyramid" } ] }""", "parts[1]", "unknown shape")]
    [InlineData("""{ "parts": [ { "shape": "box", "size": [1, -1, 1] } ] }""", "parts[0]", "negative")]
    [InlineData("""{ "vertices": [0, 0, 0, 1, 0, 0], "triangles": [0, 1, 2] }""", "triangles", "not a vertex")]
    [InlineData("""{ "parts": [ { "shape": "cylinder", "sides": 2 } ] }""", "parts[0]", "sides")]
    [InlineData("""{ "parts": [ """, null, "bad JSON")]
    public void Bad_meshes_are_refused_with_one_error_naming_file_and_part(string text, string where, string message)
    {
        using var host = new HeadlessHost();
        Resources.SetTextOverride("Models/Test/Bad", text);
        try
        {
            using var log = new LogCapture();
            // A refused mesh comes back as null with a single logged error, not as an exception.
            Assert.Null(Resources.Load<Mesh>("Models/Test/Bad"));
            var e = Assert.Single(log.Errors);
            Assert.Contains("Models/Test/Bad", e);
            Assert.Contains(message, e);
            if (where != null) Assert.Contains(where, e);
        }
        finally { Resources.SetTextOverride("Models/Test/Bad", null); }
    }

    [Fact]
    public void Materials_keep_texture_offset_and_scale_by_property_name_and_copies_are_independent()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Bar");
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = new Material { name = "Shared" };
        // Taken before r.material is first read, because that read gives the renderer its own
        // copy. Later reads must return the same copy, or the offset set below would be lost.
        var shared = r.sharedMaterial;
        r.material.SetTextureOffset("_MainTex", new Vector2(0.25f, 0));
        r.material.SetTextureScale("_MainTex", new Vector2(0.5f, 1));
        Assert.Equal(new Vector2(0.25f, 0), r.material.mainTextureOffset);
        Assert.Equal(new Vector2(0.5f, 1), r.material.GetTextureScale("_MainTex"));
        Assert.Equal(Vector2.Zero, shared.GetTextureOffset("_MainTex"));
        // A property that was never set reads as a zero offset.
        Assert.Equal(Vector2.Zero, r.material.GetTextureOffset("_DetailTex"));
    }

    [Fact]
    public void The_graphics_quality_switch_turns_the_image_effects_on_by_level()
    {
        using var host = new HeadlessHost();
        var cam = new GameObject("Cam", typeof(Camera), typeof(ColorGrading), typeof(Antialiasing));
        // Each row is the level, then whether grading and antialiasing should be on. Level 7 is
        // unknown and comes after 2, so both effects have to be actively switched off, not just
        // left alone.
        foreach (var (q, grade, aa) in new[] { (0, false, false), (1, true, false), (2, true, true), (7, false, false) })
        {
            GraphicsQuality.Apply(cam, q);
            Assert.Equal(grade, cam.GetComponent<ColorGrading>().enabled);
            Assert.Equal(aa, cam.GetComponent<Antialiasing>().enabled);
        }
        var bare = new GameObject("Bare", typeof(Camera));
        GraphicsQuality.Apply(bare, 2); // no effects: nothing to switch, no error
    }
}

public class SceneLookTests
{
    [Fact]
    public void The_scene_render_settings_and_a_preview_camera_come_from_the_scene_file()
    {
        using var host = new HeadlessHost();
        Resources.SetTextOverride("Scenes/Test_Look", """
        { "scene": "Test_Look", "settings": { "render": { "ambient": "#102030", "fog": false, "fogEnd": 77 } },
          "objects": [ { "name": "Preview", "components": [ { "type": "Camera", "fields": { "targetSize": [256, 320], "cullingMask": ["Preview"] } } ] } ] }
        """);
        try
        {
            Assert.True(host.LoadScene("Test_Look"));
            // Copies the loaded scene's render settings into the static RenderSettings that the
            // asserts read.
            RenderSettings.ApplySceneSettings();
            Assert.Equal("102030", RenderSettings.ambientLight.ToHex());
            Assert.False(RenderSettings.fog);
            Assert.Equal(77f, RenderSettings.fogEndDistance);
            var cam = GameObject.Find("Preview").GetComponent<Camera>();
            Assert.NotNull(cam.targetTexture);
            Assert.Equal((256, 320), (cam.targetTexture.width, cam.targetTexture.height));
            // The aspect follows the target texture, 256 / 320 = 0.8, and not the screen.
            Assert.Equal(256f / 320f, cam.aspect, 4);
            Assert.True(cam.cullingMask.Contains(Layers.NameToLayer("Preview")));
            // The mask names Preview alone, so layer 0 must be left out.
            Assert.False(cam.cullingMask.Contains(0));
            Assert.Null(Camera.main); // a camera that draws into a texture is not the main camera
        }
        finally { Resources.SetTextOverride("Scenes/Test_Look", null); SceneManager.ClearCache(); }
    }
}

public class ControllerContentTests
{
    /// <summary>
    /// Pairs a controller with state names it must contain; extra states are allowed.
    /// </summary>
    [Theory]
    [InlineData("AnimController/1/AnimController_Male", new[] { "CrouchIdle", "StandIdle", "CrouchChangeMag", "AttackIdle1", "AttackIdle4", "Attack3", "Run", "Death" })]
    [InlineData("AnimController/1/AnimController_Female", new[] { "CrouchIdle", "StandChangeWeapon", "Attack1" })]
    [InlineData("AnimController/Enemy/AnimController_Enemy", new[] { "Death0", "Death1", "Run", "Idle", "Attack", "Attacked", "EnterPose" })]
    [InlineData("AnimController/Merc/AnimController_Merc", new[] { "Death0", "Death1", "Run", "CrouchIdle", "AttackIdle", "Attack", "Attacked" })]
    [InlineData("AnimController/Hostage/AnimController_Hostage", new[] { "Death0", "Death1", "Run", "Idle", "Attack", "Attacked" })]
    [InlineData("AnimController/Vehicle/AnimController_Tank", new[] { "Death0", "Idle", "Attack" })]
    public void The_shipped_controllers_have_the_states_the_actors_ask_for(string path, string[] states)
    {
        using var host = new HeadlessHost();
        var c = Resources.Load<AnimatorController>(path);
        Assert.NotNull(c);
        // States are compared by hash, the form in which Animator identifies them, and are
        // searched in the first layer only.
        foreach (var s in states) Assert.Contains(c.layers[0].states, x => x.nameHash == Animator.StringToHash(s));
    }
}
