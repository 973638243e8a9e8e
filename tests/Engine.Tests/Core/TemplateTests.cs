/*
 * Exercises the path from JSON text to live objects: reading templates, cloning them, including
 * one in another with edits, and loading scenes that replace each other. Most tests register their
 * text with Resources.SetTextOverride and then load it by path; the encoding test writes real
 * files instead. Results are checked on the object tree, in the probes' shared journal and in a
 * captured log. Failures are looked at from two sides: a load through Resources or SceneManager
 * logs the error and returns null or false, while TemplateLoader throws a ContentException.
 * Several tests share static state, so cleanup and the order of steps matter.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Core;

public class TemplateTests : IDisposable
{
    /// <summary>
    /// Runs before each test, since the test framework makes a new instance for each case. It
    /// empties the static journal, overrides and scene cache that an earlier test may have filled.
    /// </summary>
    public TemplateTests() { Probe.Journal.Clear(); Resources.ClearTextOverrides(); SceneManager.ClearCache(); }
    public void Dispose() { Resources.ClearTextOverrides(); SceneManager.ClearCache(); }

    /// <summary>
    /// Covers the kinds of reference a file can hold: an id declared later ("gun"), an id on a
    /// component ("gunProbe"), the object itself ("root") and a path from the root's name. They
    /// also occur inside a list and a nested record, which need remapping as well.
    /// </summary>
    const string Soldier = """
    {
      "name": "Soldier", "layer": "Enemy", "tag": "RoleHead", "id": "root",
      "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": [-1, 1, 1],
      "components": [
        { "type": "Probe", "id": "brain", "fields": {
            "Label": "brain",
            "Target": { "ref": "gun" },
            "Peer": { "ref": "gunProbe" },
            "Anchor": { "path": "Soldier/Fbx_Char/Bip001" },
            "Items": [ { "ref": "gun" }, { "ref": "root" } ],
            "Config": { "Count": 3, "Speed": 1.5, "Title": "十字", "Offset": [0, 1.7, 0], "Tint": "FF8000", "Mode": "Run",
                        "Link": { "ref": "gun" }, "Numbers": [1, 2, 3] }
        } }
      ],
      "children": [
        { "name": "Fbx_Char", "children": [ { "name": "Bip001", "position": [0, 1, 0] } ] },
        { "name": "Gun", "id": "gun", "active": false,
          "components": [ { "type": "Probe", "id": "gunProbe", "enabled": false, "fields": { "Label": "gun" } } ] }
      ]
    }
    """;

    /// <summary>
    /// Registers the text before asking for it, so a template that includes others must be loaded
    /// through here after them.
    /// </summary>
    static Template Load(string path, string json)
    {
        Resources.SetTextOverride(path, json);
        return Resources.Load<Template>(path);
    }

    [Fact]
    public void Template_fields_and_references_are_read_and_remapped_on_every_clone()
    {
        using var host = new HeadlessHost();
        var t = Load("Roles/TestSoldier", Soldier);
        Assert.NotNull(t);
        Assert.True(t.Root.IsPrototype);
        Assert.Empty(Probe.Journal); // templates get no lifecycle calls

        // One clone is given a position and one is not, so the checks further down can tell an
        // explicit position, (10, 0, 0), from the template's own (1, 2, 3).
        var a = Object.Instantiate(t, new Vector3(10, 0, 0), Quaternion.Identity);
        var b = Object.Instantiate(t);
        foreach (var clone in new[] { a, b })
        {
            var brain = clone.GetComponent<Probe>();
            var gun = clone.transform.Find("Gun").gameObject;
            Assert.Same(gun, brain.Target);
            Assert.Same(gun.GetComponent<Probe>(), brain.Peer);
            Assert.Same(clone.transform.Find("Fbx_Char/Bip001"), brain.Anchor);
            // The list is compared in order, gun first and the clone's root second, as the file
            // gives them. The root entry must lead to the clone and not back to the template.
            Assert.Equal(new object[] { gun, clone }, brain.Items.Cast<object>().ToArray());
            Assert.Same(gun, brain.Config.Link);
            Assert.Equal(3, brain.Config.Count);
            Assert.Equal(1.5f, brain.Config.Speed);
            Assert.Equal("十字", brain.Config.Title);
            Assert.Equal(Mode.Run, brain.Config.Mode);
            Assert.Equal(new Vector3(0, 1.7f, 0), brain.Config.Offset);
            Assert.Equal("FF8000", brain.Config.Tint.ToHex());
            Assert.Equal(Layers.NameToLayer("Enemy"), clone.layer);
            Assert.Equal("RoleHead", clone.tag);
            // Both off switches survive cloning separately: the object is inactive and its
            // component is disabled.
            Assert.False(gun.activeSelf);
            Assert.False(gun.GetComponent<Probe>().enabled);
            Assert.Equal(new Vector3(-1, 1, 1), clone.transform.localScale);
        }
        // Each clone owns its own nested records and lists.
        var pa = a.GetComponent<Probe>(); var pb = b.GetComponent<Probe>();
        Assert.NotSame(pa.Config, pb.Config);
        Assert.NotSame(pa.Config.Numbers, pb.Config.Numbers);
        // Adding to one clone's list must leave the other at the three numbers from the file; a
        // shared list would show four.
        pa.Config.Numbers.Add(9);
        Assert.Equal(3, pb.Config.Numbers.Count);
        Assert.Equal(new Vector3(10, 0, 0), a.transform.position);
        Assert.Equal(new Vector3(1, 2, 3), b.transform.position);
        // The template itself still points at its own objects.
        Assert.Same(t.Root.transform.Find("Gun").gameObject, t.Root.GetComponent<Probe>().Target);
    }

    [Fact]
    public void Cloning_a_live_object_keeps_outside_references_and_remaps_inside_ones()
    {
        using var host = new HeadlessHost();
        var outside = new GameObject("Outside");
        var row = new GameObject("Row");
        var label = new GameObject("Label"); label.transform.SetParent(row.transform);
        var p = row.AddComponent<Probe>();
        // Sets up one reference that leaves the cloned tree and two that stay in it: a child's
        // transform and, inside the nested record, the row itself.
        p.Target = outside;
        p.Anchor = label.transform;
        p.Config.Link = row;
        var grid = new GameObject("Grid");

        var copy = Object.Instantiate(row, grid.transform);
        var cp = copy.GetComponent<Probe>();
        Assert.Same(outside, cp.Target);
        Assert.Same(copy.transform.Find("Label"), cp.Anchor);
        Assert.Same(copy, cp.Config.Link);
        Assert.Same(grid.transform, copy.transform.parent);
        // Adding the probe to the original already wrote "Row.Awake" as the first entry. Skipping
        // that one means the match has to come from the clone, which bears the same name.
        Assert.Contains("Row.Awake", Probe.Journal.Skip(1));

        // Cloning a component copies the object it sits on, children included, and returns the
        // matching component of the copy. That is why the new probe's own object has a Label to
        // find.
        var compCopy = Object.Instantiate(p);
        Assert.NotSame(p, compCopy);
        Assert.Same(compCopy.gameObject.transform.Find("Label"), compCopy.Anchor);
    }

    [Fact]
    public void An_Awake_that_deactivates_its_object_stops_the_rest_of_its_tree()
    {
        using var host = new HeadlessHost();
        var t = Load("Widgets/SelfOff", """
        { "name": "W", "components": [ { "type": "Probe", "fields": { "DeactivateSelfInAwake": true } } ],
          "children": [ { "name": "Inner", "components": [ { "type": "Probe" } ] } ] }
        """);
        var w = Object.Instantiate(t);
        Assert.False(w.activeSelf);
        // The parent's Awake runs first and switches its object off, so there is no OnEnable for
        // it, and the inner probe below it gets no call at all.
        Assert.Equal(new[] { "W.Awake" }, Probe.Journal);
    }

    public static TheoryData<string, string, string> BadTemplates => new()
    {
        { """{ "name": "A", "components": [ { "type": "NoSuchComponent" } ] }""", "A", "unknown component type 'NoSuchComponent'" },
        { """{ "name": "A", "children": [ { "name": "B", "components": [ { "type": "Probe", "fields": { "Nope": 1 } } ] } ] }""", "A/B", "Probe.Nope" },
        { """{ "name": "A", "components": [ { "type": "Probe", "fields": { "Target": { "ref": "missing" } } } ] }""", "A", "unknown id 'missing'" },
        { """{ "name": "A", "components": [ { "type": "Probe", "fields": { "Config": { "Count": "lots" } } } ] }""", "A", "Probe.Config.Count" },
        { """{ "name": "A", "components": [ { "type": "Probe", "fields": { "Spawn": "Roles/Nothing" } } ] }""", "A", "missing Template 'Roles/Nothing'" },
        { """{ "name": "A", "layer": "Moon" }""", "A", "unknown layer 'Moon'" },
        { """{ "name": "A", "children": [ { "name": "B", "tag": "Boss" } ] }""", "A/B", "unknown tag 'Boss'" },
        { """{ "name": "A", "colour": "red" }""", "A", "colour" },
        { """{ "name": "A", "children": [ { "name": "B" }, """, "", "bad JSON" },
    };

    /// <summary>
    /// Each case is read twice: through Resources, which logs one error and returns null, and
    /// straight through the parser, which throws with the file path attached.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadTemplates))]
    public void Bad_templates_are_refused_with_one_error_naming_file_object_and_field(string json, string objectPath, string fragment)
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        Resources.SetTextOverride("UI/Broken", json);
        Assert.Null(Resources.Load<Template>("UI/Broken"));
        var errors = log.Errors.ToList();
        var error = Assert.Single(errors);
        Assert.Contains("UI/Broken", error);
        Assert.Contains(fragment, error);
        // The object path is empty for text that is not valid JSON, as no object can be named
        // then.
        if (objectPath.Length > 0) Assert.Contains("'" + objectPath + "'", error);
        // A refused template may leave neither objects in the world nor lifecycle calls in the
        // journal.
        Assert.Empty(host.Runtime.Roots);
        Assert.Empty(Probe.Journal);

        var ex = Assert.Throws<ContentException>(() => TemplateLoader.ParseTemplate(json, "UI/Broken"));
        Assert.Equal("UI/Broken", ex.FilePath);
    }

    // Each case: the files, the one to load, the loop the error names and the field that closes it.
    public static TheoryData<string[], string, string, string> IncludeLoops => new()
    {
        { new[] { "Loop/A", """{ "name": "A", "children": [ { "name": "Self", "template": "Loop/A" } ] }""" },
          "Loop/A", "Loop/A > Loop/A", "template" },
        { new[] { "Loop/A", """{ "name": "A", "template": "Loop/B" }""",
                  "Loop/B", """{ "name": "B", "children": [ { "name": "Back", "template": "Loop/A" } ] }""" },
          "Loop/A", "Loop/A > Loop/B > Loop/A", "template" },
        { new[] { "Loop/A", """{ "name": "A", "template": "Loop/B" }""",
                  "Loop/B", """{ "name": "B", "template": "Loop/C" }""",
                  "Loop/C", """{ "name": "C", "template": "Loop/A" }""" },
          "Loop/B", "Loop/B > Loop/C > Loop/A > Loop/B", "template" },
        // A template named by a field is read with the file too: a field leading back is the same loop.
        { new[] { "Loop/A", """{ "name": "A", "template": "Loop/B" }""",
                  "Loop/B", """{ "name": "B", "components": [ { "type": "Probe", "fields": { "Spawn": "Loop/A" } } ] }""" },
          "Loop/A", "Loop/A > Loop/B > Loop/A", "Probe.Spawn" },
        { new[] { "Scenes/Looped", """{ "scene": "Looped", "objects": [ { "name": "Start", "template": "Loop/A" } ] }""",
                  "Loop/A", """{ "name": "A", "template": "Loop/B" }""",
                  "Loop/B", """{ "name": "B", "template": "Loop/A" }""" },
          "Scenes/Looped", "Loop/A > Loop/B > Loop/A", "template" },
    };

    [Theory]
    [MemberData(nameof(IncludeLoops))]
    public void Templates_including_each_other_are_one_error_naming_the_loop(string[] files, string load, string loop, string field)
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        // The array holds pairs, a path followed by its text. They are all registered before the
        // first load, because files in a loop need each other.
        for (int i = 0; i < files.Length; i += 2) Resources.SetTextOverride(files[i], files[i + 1]);
        for (int attempt = 0; attempt < 2; attempt++)   // a failed read is not kept: the second meets the same loop
        {
            log.Clear();
            // The scene case goes through the scene loader and expects false, the others go
            // through Resources and expect null. In the scene case the reported loop starts at the
            // first template, not at the scene that led to it.
            if (load.StartsWith("Scenes/")) Assert.False(SceneManager.LoadSceneImmediate("Looped"));
            else Assert.Null(Resources.Load<Template>(load));
            var error = Assert.Single(log.Errors);
            Assert.Contains("templates include each other in a loop: " + loop, error);
            // For "Loop/B > Loop/C > Loop/A > Loop/B" the second entry from the end is Loop/A, the
            // file whose reference leads back to the start.
            var closing = loop.Split(" > ")[^2];   // the file whose node names the template again
            Assert.StartsWith(closing + ": object '", error);
            Assert.Contains("field '" + field + "'", error);
            Assert.Empty(host.Runtime.Roots);
            Assert.Empty(Probe.Journal);
        }
    }

    [Fact]
    public async Task A_broken_template_read_ahead_is_reported_once_by_its_caller()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        // The gated component comes before the faulty one, so a read has to pass the gate before
        // it can meet the unknown field.
        const string broken = """{ "name": "Broken", "components": [ { "type": "GatedProbe" }, { "type": "Probe", "fields": { "Nope": 1 } } ] }""";

        // The caller asks while the worker is still reading: it waits, then reads the file itself and reports it.
        Resources.SetTextOverride("Ahead/Waited", broken);
        // The gate is reset before the read ahead starts; a gate left open by an earlier use would
        // let the worker run straight through.
        GatedProbe.Reset();
        Resources.LoadAhead(typeof(Template), "Ahead/Waited");
        Assert.True(GatedProbe.Entered.Wait(TimeSpan.FromSeconds(10)), "the read ahead never started");
        var waiting = Task.Run(() => Resources.Load<Template>("Ahead/Waited"));
        // Gives the second task time to ask for the template while the worker is still held at the
        // gate.
        Thread.Sleep(150);
        GatedProbe.Gate.Set();
        Assert.Null(await waiting);
        Assert.Single(log.Errors, e => e.StartsWith("Ahead/Waited: object 'Broken' field 'Probe.Nope'"));
        // Two instances show two reads: the worker's, which failed silently, and the caller's own,
        // which logged the error.
        Assert.Equal(2, GatedProbe.Made);

        // The worker is done before the caller asks.
        Resources.SetTextOverride("Ahead/Later", broken);
        GatedProbe.Reset();
        // The gate is opened in advance so that the worker runs through, and the pause after
        // Entered lets it finish before the caller asks.
        GatedProbe.Gate.Set();
        Resources.LoadAhead(typeof(Template), "Ahead/Later");
        Assert.True(GatedProbe.Entered.Wait(TimeSpan.FromSeconds(10)), "the read ahead never started");
        Thread.Sleep(200);
        Assert.Null(Resources.Load<Template>("Ahead/Later"));
        Assert.Single(log.Errors, e => e.StartsWith("Ahead/Later: object 'Broken' field 'Probe.Nope'"));
        // One error for each of the two paths; a report from a worker would raise the count.
        Assert.Equal(2, log.Errors.Count());
    }

    [Fact]
    public void Missing_resource_is_reported_with_its_path()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        Assert.Null(Resources.Load<Template>("Levels/DoesNotExist"));
        Assert.Contains(log.Errors, e => e.Contains("Levels/DoesNotExist"));
        // A path that holds another type counts as none.
        Resources.SetTextOverride("Datas/bin_list", "[1, 2]");
        // The same path loads as text first, so the null that follows comes from the type asked
        // for and not from a missing file.
        Assert.NotNull(Resources.Load<TextAsset>("Datas/bin_list"));
        Assert.Null(Resources.Load<Template>("Datas/bin_list"));
    }

    [Fact]
    public void Included_templates_are_configured_in_place()
    {
        using var host = new HeadlessHost();
        Load("Roles/Base", """{ "name": "Base", "components": [ { "type": "Probe", "fields": { "Label": "base" } } ], "children": [ { "name": "Head" } ] }""");
        var t = Load("Roles/Derived", """
        { "name": "Derived", "template": "Roles/Base", "position": [0, 0, 5],
          "components": [ { "type": "Probe", "fields": { "Label": "derived" } } ],
          "children": [ { "name": "Hat" } ] }
        """);
        var go = Object.Instantiate(t);
        // The including node lists a Probe too, but that entry sets fields on the Probe from the
        // base instead of adding a second one. Children work the other way: Hat joins Head.
        Assert.Single(go.GetComponents<Probe>());
        Assert.Equal("derived", go.GetComponent<Probe>().Label);
        Assert.NotNull(go.transform.Find("Head"));
        Assert.NotNull(go.transform.Find("Hat"));
        Assert.Equal(new Vector3(0, 0, 5), go.transform.position);
    }

    /// <summary>
    /// The cell's own probe points at its Icon by id, and Icon, Badge and Frame/Shine give the
    /// including files something to override or remove at different depths.
    /// </summary>
    const string Cell = """
    { "name": "Cell", "components": [ { "type": "Probe", "fields": { "Label": "cell", "Target": { "ref": "icon" } } } ],
      "children": [
        { "name": "Icon", "id": "icon", "components": [ { "type": "Probe", "fields": { "Label": "icon" } } ] },
        { "name": "Badge", "components": [ { "type": "Probe", "fields": { "Label": "badge" } } ] },
        { "name": "Frame", "children": [ { "name": "Shine" } ] } ] }
    """;

    /// <summary>
    /// Includes the same cell twice, so the id "icon" exists once in each copy and must not clash
    /// or lead from one copy into the other. Only A changes its icon's label.
    /// </summary>
    const string Row = """
    { "name": "Row", "children": [
        { "name": "A", "template": "UI/Cell", "overrides": { "Icon/Probe.Label": "a-icon" } },
        { "name": "B", "template": "UI/Cell" } ] }
    """;

    [Fact]
    public void Includes_override_fields_anywhere_in_the_included_tree_and_keep_references_inside_each_copy()
    {
        using var host = new HeadlessHost();
        // Cell comes before Row, and Row before Screen, because loading a file reads the templates
        // it includes.
        Load("UI/Cell", Cell);
        Load("UI/Row", Row);
        // Override keys start below the included root: "B/Icon/Probe.Label" names the object
        // B/Icon, its Probe and the field. GameObject and Transform can stand in the component's
        // place. The path inside a value starts at the outer root instead, hence "Screen/B/Icon",
        // and the ref "glow" names an object that the same node adds.
        var t = Load("UI/Screen", """
        { "name": "Screen", "template": "UI/Row",
          "overrides": {
            "B/Icon/Probe.Label": "b-icon",
            "A/Probe.Target": { "path": "Screen/B/Icon" },
            "B/Probe.Peer": { "ref": "glow" },
            "A/Icon/Probe.Config.Count": 4,
            "B/Badge/GameObject.active": false,
            "B/Icon/Transform.position": [1, 2, 3]
          },
          "remove": ["A/Badge", "B/Frame/Shine"],
          "add": { "B/Frame": [ { "name": "Glow", "id": "glow", "components": [ { "type": "Probe", "fields": { "Label": "glow" } } ] } ] } }
        """);
        Assert.NotNull(t);

        var first = Object.Instantiate(t);
        var second = Object.Instantiate(t);
        foreach (var s in new[] { first, second })
        {
            Probe P(string path) => s.transform.Find(path).GetComponent<Probe>();
            // A's label was set one include down, in Row, and the screen does not touch it, so it
            // has to come through unchanged.
            Assert.Equal("a-icon", P("A/Icon").Label);
            Assert.Equal("b-icon", P("B/Icon").Label);
            Assert.Equal(4, P("A/Icon").Config.Count);
            // The count was overridden for A's icon alone; B's copy keeps the default 0, although
            // both come from the same cell.
            Assert.Equal(0, P("B/Icon").Config.Count);
            Assert.Same(s.transform.Find("B/Icon").gameObject, P("A").Target);   // written by this file, remapped per copy
            Assert.Same(s.transform.Find("B/Icon").gameObject, P("B").Target);   // written two includes down, remapped per copy
            Assert.Same(P("B/Frame/Glow"), P("B").Peer);
            Assert.Null(s.transform.Find("A/Badge"));
            Assert.Null(s.transform.Find("B/Frame/Shine"));
            // Shine was removed from B's frame, so A's frame must still have it.
            Assert.NotNull(s.transform.Find("A/Frame/Shine"));
            Assert.False(s.transform.Find("B/Badge").gameObject.activeSelf);
            Assert.Equal(new Vector3(1, 2, 3), s.transform.Find("B/Icon").localPosition);
        }
        Assert.NotSame(first.transform.Find("B/Icon"), second.transform.Find("B/Icon"));
        // The included templates are left as they were.
        var row = Resources.Load<Template>("UI/Row").Root;
        // The label is read from Row, where B is a plain cell: "icon" here and "b-icon" in the
        // screen show that the edits went into a copy.
        Assert.Equal("icon", row.transform.Find("B/Icon").GetComponent<Probe>().Label);
        Assert.NotNull(row.transform.Find("A/Badge"));
        Assert.Null(row.transform.Find("B/Frame/Glow"));
        Assert.Equal(0, Resources.Load<Template>("UI/Cell").Root.transform.Find("Icon").GetComponent<Probe>().Config.Count);
    }

    public static TheoryData<string, string, string> BadOverrides => new()
    {
        { """ "overrides": { "Nope/Probe.Label": "x" } """, "Nope/Probe.Label", "no object 'Nope' in template 'UI/Row'" },
        { """ "overrides": { "A/Icon/Counter.Updates": 1 } """, "A/Icon/Counter.Updates", "no Counter on 'A/Icon'" },
        { """ "overrides": { "A/Icon/Probe.Nope": 1 } """, "A/Icon/Probe.Nope", "no such field 'Nope'" },
        { """ "overrides": { "A/Icon/Probe.Config.Count": "lots" } """, "A/Icon/Probe.Config.Count", "must be a whole number" },
        { """ "overrides": { "A/Icon/Probe.Label.Length": 1 } """, "A/Icon/Probe.Label.Length", "not a record" },
        { """ "overrides": { "A/Probe.Target": { "ref": "missing" } } """, "A/Probe.Target", "unknown id 'missing'" },
        { """ "overrides": { "A/Icon": 1 } """, "A/Icon", "Path/Component.field" },
        { """ "remove": ["A/Icon"] """, "Probe.Target", "refers to a removed object" },
        { """ "remove": ["C"] """, "remove", "no object 'C'" },
        { """ "add": { "A/Nope": [ { "name": "X" } ] } """, "add.A/Nope", "no object 'A/Nope'" },
    };

    [Theory]
    [MemberData(nameof(BadOverrides))]
    public void Bad_overrides_are_refused_naming_file_object_and_key(string edit, string field, string fragment)
    {
        using var host = new HeadlessHost();
        Load("UI/Cell", Cell);
        Load("UI/Row", Row);
        // The edited include sits in a child called Slot, so the error has to give the whole path
        // from the root and not just the node's own name.
        var ex = Assert.Throws<ContentException>(() => TemplateLoader.ParseTemplate(
            "{ \"name\": \"Screen\", \"children\": [ { \"name\": \"Slot\", \"template\": \"UI/Row\", " + edit + " } ] }", "UI/Broken"));
        Assert.Equal("UI/Broken", ex.FilePath);
        // Compared by its beginning, as some faults belong to an object deeper inside the included
        // tree.
        Assert.StartsWith("Screen/Slot", ex.ObjectPath);
        // For an override the field is its full key, such as "A/Icon/Probe.Nope"; a fault under
        // "add" has the target path appended, as in "add.A/Nope".
        Assert.Equal(field, ex.Field);
        Assert.Contains(fragment, ex.Message);
        Assert.Empty(host.Runtime.Roots);
    }

    [Fact]
    public void Only_a_node_that_includes_a_template_can_edit_it()
    {
        // The node has no "template", so there is nothing to edit and the error falls on the
        // "overrides" key itself.
        var ex = Assert.Throws<ContentException>(() => TemplateLoader.ParseTemplate("""{ "name": "A", "overrides": { "Probe.Label": "x" } }""", "UI/Broken"));
        Assert.Equal("overrides", ex.Field);
    }

    [Fact]
    public void Scene_change_keeps_only_persistent_objects_and_reports_progress()
    {
        using var host = new HeadlessHost();
        Resources.SetTextOverride("Scenes/First", """
        { "scene": "First", "objects": [
          { "name": "Keeper", "components": [ { "type": "Probe", "fields": { "Target": { "path": "Local" } } } ] },
          { "name": "Local", "components": [ { "type": "Probe" } ] } ] }
        """);
        Resources.SetTextOverride("Scenes/Second", """{ "scene": "Second", "objects": [ { "name": "Fresh", "components": [ { "type": "Counter" } ] } ] }""");
        Assert.True(host.LoadScene("First"));
        Assert.Equal("First", SceneManager.ActiveSceneName);
        var keeper = GameObject.Find("Keeper");
        var local = GameObject.Find("Local");
        Assert.Same(local, keeper.GetComponent<Probe>().Target); // references between top-level objects
        // Marks Keeper to outlive the scene change, while Local, which it refers to, is left to go
        // with the scene.
        Object.DontDestroyOnLoad(keeper);
        host.RunFrame();

        var op = SceneManager.LoadSceneAsync("Second");
        // The call only starts the load. After one frame it is under way but the old scene is
        // still the active one, and the switch comes in a later frame.
        Assert.False(op.isDone);
        host.RunFrame();
        Assert.InRange(op.progress, 0.1f, 0.99f);
        Assert.Equal("First", SceneManager.ActiveSceneName);
        host.RunUntil(() => op.isDone, 5);
        Assert.Equal(1f, op.progress);
        Assert.Equal("Second", SceneManager.ActiveSceneName);
        Assert.False(keeper.IsDestroyed);
        Assert.True(local.IsDestroyed);
        Assert.Contains("Local.OnDestroy", Probe.Journal);
        Assert.DoesNotContain("Keeper.OnDestroy", Probe.Journal);
        Assert.NotNull(Object.FindObjectOfType<Counter>());
        // The kept object stays in front and the new scene's object follows it.
        Assert.Equal(new[] { "Keeper", "Fresh" }, host.Runtime.Roots.Select(r => r.name));
    }

    /// <summary>A long session of scene changes keeps no more than its scene needs: what only an earlier scene used
    /// (a template it instantiated, the scene's own file tree) is collected once another scene is in; what the new
    /// scene still uses stays the one cached asset.</summary>
    [Fact]
    public void WhatOnlyAnEarlierSceneUsedIsReleasedWithIt()
    {
        using var host = new HeadlessHost();
        Resources.SetTextOverride("Scenes/Battle", """{ "scene": "Battle", "objects": [ { "name": "Field", "components": [ { "type": "Probe" } ] } ] }""");
        Resources.SetTextOverride("Scenes/Hub", """{ "scene": "Hub", "objects": [ { "name": "Screen", "components": [ { "type": "Probe" } ] } ] }""");
        Resources.SetTextOverride("Figures/Enemy", """{ "name": "Enemy", "components": [ { "type": "Probe" } ] }""");
        Resources.SetTextOverride("Figures/Shared", """{ "name": "Shared", "components": [ { "type": "Probe" } ] }""");
        try
        {
            // Hub is loaded before the battle as well, so the later return is to a scene that has
            // been in use already.
            Assert.True(host.LoadScene("Hub"));
            Assert.True(host.LoadScene("Battle"));
            // Comes back as weak references, which do not keep the templates alive and so can show
            // whether something else does.
            var (enemy, shared) = LoadBoth();
            // This strong reference plays the part of something that still uses the shared
            // template after the change. It is what makes the two templates differ in the
            // collection below.
            var kept = Resources.Load<Template>("Figures/Shared");
            Assert.True(host.LoadScene("Hub"));
            // The second collection takes what the finalizers of the first have let go, so an
            // object that is merely waiting for its finalizer does not count as held.
            GC.Collect(2, GCCollectionMode.Forced, blocking: true);
            GC.WaitForPendingFinalizers();
            GC.Collect();
            Assert.False(enemy.TryGetTarget(out _), "a template only the battle used is still held");
            Assert.True(shared.TryGetTarget(out var alive));
            Assert.Same(kept, alive);
            Assert.Same(kept, Resources.Load<Template>("Figures/Shared"));
            // Without this the runtime could treat the local as finished after its last use and
            // collect the shared template early.
            GC.KeepAlive(kept);
            // The enemy is read again when a scene asks for it.
            Assert.NotNull(Resources.Load<Template>("Figures/Enemy"));
        }
        finally
        {
            foreach (var path in new[] { "Scenes/Battle", "Scenes/Hub", "Figures/Enemy", "Figures/Shared" }) Resources.SetTextOverride(path, null);
        }

        // (Not inlined, so that no local of this method keeps the assets alive.)
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
        static (WeakReference<Template>, WeakReference<Template>) LoadBoth()
        {
            // The enemy is also instantiated, so the battle scene holds a clone of it that has to
            // go with the scene for the template to be released.
            var e = Resources.Load<Template>("Figures/Enemy");
            Object.Instantiate(e);
            return (new WeakReference<Template>(e), new WeakReference<Template>(Resources.Load<Template>("Figures/Shared")));
        }
    }

    [Fact]
    public void A_scene_read_ahead_for_one_load_becomes_the_scene_and_later_loads_read_its_file_again()
    {
        using var host = new HeadlessHost();
        Resources.SetTextOverride("Scenes/Menu", """
        { "scene": "Menu", "objects": [
          { "name": "Hub", "components": [ { "type": "Probe", "fields": { "Target": { "path": "Panel/Button" }, "Items": [ { "path": "Panel" } ],
              "Config": { "Count": 2, "Numbers": [1, 2] } } } ] },
          { "name": "Panel", "active": false, "children": [ { "name": "Button", "components": [ { "type": "Probe" } ] } ] } ] }
        """);
        // Reads the scene without running it: the journal stays empty until the load puts the
        // objects in the world.
        Assert.True(SceneManager.Preload("Menu", once: true));
        Assert.Empty(Probe.Journal);
        Assert.True(host.LoadScene("Menu"));
        var hub = GameObject.Find("Hub").GetComponent<Probe>();
        // Objects read ahead start out like a template's, so after the load they must no longer
        // count as prototypes.
        Assert.False(hub.gameObject.IsPrototype);
        Assert.Equal("Button", hub.Target.name);
        Assert.Same(host.Runtime.Roots.Single(r => r.name == "Panel"), hub.Items.Single());
        // Panel is inactive, so Button below it has had no Awake. Activating Panel in the next
        // step brings that call.
        Assert.Equal(new[] { "Hub.Awake", "Hub.OnEnable" }, Probe.Journal);
        hub.Items[0].SetActive(true);
        Assert.Contains("Button.Awake", Probe.Journal);
        // These changes leave traces: a later load that reused the same objects would show 9 and a
        // third number instead of 2 and [1, 2].
        hub.Config.Count = 9;
        hub.Config.Numbers.Add(3);
        host.RunFrame();

        // The first load took the read-ahead objects: every later load, at once or at the end of a frame, builds
        // the scene as its file says, not from the objects the first one changed.
        foreach (bool async in new[] { false, true })
        {
            Probe.Journal.Clear();
            if (async)
            {
                var op = SceneManager.LoadSceneAsync("Menu");
                host.RunUntil(() => op.isDone, 5);
            }
            else Assert.True(host.LoadScene("Menu"));
            var again = GameObject.Find("Hub").GetComponent<Probe>();
            Assert.NotSame(hub, again);
            Assert.Equal(2, again.Config.Count);
            Assert.Equal(new[] { 1, 2 }, again.Config.Numbers);
            // The first pass follows a load in which Panel was switched on, so finding it off
            // again shows that its state came from the file.
            Assert.False(host.Runtime.Roots.Single(r => r.name == "Panel").activeSelf);
            Assert.Contains("Hub.OnDestroy", Probe.Journal);
            Assert.Equal(2, host.Runtime.Roots.Count);
            hub = again;
            // Changes the new scene's object too, so the second pass, through the asynchronous
            // load, would also notice reused objects.
            hub.Config.Count = 7;
        }
    }

    /// <summary>A load after release destroys the running scene before it reads the next one's file, and makes the
    /// new scene in the same update; with nothing left to go back to, a scene that cannot be read is damaged content.</summary>
    [Fact]
    public void A_scene_loaded_after_release_is_read_only_once_the_running_one_is_gone()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        Resources.SetTextOverride("Scenes/Field", """
        { "scene": "Field", "objects": [ { "name": "Keeper", "components": [ { "type": "Probe" } ] }, { "name": "Local", "components": [ { "type": "Probe" } ] } ] }
        """);
        Resources.SetTextOverride("Scenes/Menu", """{ "scene": "Menu", "objects": [ { "name": "Stale", "components": [ { "type": "Probe" } ] } ] }""");
        var released = new List<string>();
        // Runs between the end of the old scene and the reading of the next. It writes into the
        // probes' journal so that its place among their calls can be checked, and it replaces the
        // menu's text, so "Stale" in the result would mean the file was read too early.
        void OnReleased(string old)
        {
            released.Add(old);
            Probe.Journal.Add("released");
            // The file is read after this: what it says now is what loads.
            Resources.SetTextOverride("Scenes/Menu", """{ "scene": "Menu", "objects": [ { "name": "Fresh", "components": [ { "type": "Probe" } ] } ] }""");
        }
        // The event is static and would go on calling this handler in later tests, so the finally
        // block removes it.
        SceneManager.SceneReleased += OnReleased;
        try
        {
            Assert.True(host.LoadScene("Field"));
            var keeper = GameObject.Find("Keeper");
            Object.DontDestroyOnLoad(keeper);
            host.RunFrame();
            // Drops the calls made while the field scene was loading, so the order checked below
            // belongs to the change of scene.
            Probe.Journal.Clear();

            var op = SceneManager.LoadSceneAfterRelease("Menu");
            // One frame has to be enough for the whole change: releasing, reading and building.
            host.RunFrame();
            Assert.True(op.isDone);
            Assert.False(op.failed);
            Assert.Equal("Menu", SceneManager.ActiveSceneName);
            Assert.Equal(new[] { "Field" }, released);
            Assert.Equal(new[] { "Keeper", "Fresh" }, host.Runtime.Roots.Select(r => r.name));
            var order = Probe.Journal.ToList();
            // The order wanted is the old object's OnDestroy, then the release event, then the new
            // object's Awake. The joined journal is shown if it is not met.
            Assert.True(order.IndexOf("Local.OnDestroy") < order.IndexOf("released") && order.IndexOf("released") < order.IndexOf("Fresh.Awake"),
                string.Join(", ", order));
            Assert.Null(ContentErrors.First);

            // Nothing to go back to: a missing scene leaves only what is kept across scenes, and is told as content.
            var lost = SceneManager.LoadSceneAfterRelease("Nowhere");
            host.RunFrame();
            Assert.True(lost.isDone);
            Assert.True(lost.failed);
            // The menu was released before the missing file was noticed, so Fresh is gone and only
            // the persistent Keeper remains.
            Assert.Equal(new[] { "Keeper" }, host.Runtime.Roots.Select(r => r.name));
            Assert.Contains("Scenes/Nowhere.json", ContentErrors.First);
            Assert.Contains(log.Errors, e => e.Contains("Nowhere"));
        }
        finally
        {
            SceneManager.SceneReleased -= OnReleased;
            Resources.SetTextOverride("Scenes/Field", null);
            Resources.SetTextOverride("Scenes/Menu", null);
        }
    }

    [Fact]
    public void Loading_a_missing_scene_logs_and_keeps_the_current_one()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        Resources.SetTextOverride("Scenes/Here", """{ "scene": "Here", "objects": [ { "name": "Stay" } ] }""");
        host.LoadScene("Here");
        // Unlike a load after release, this one leaves the running scene in place until the next
        // can be read. A missing file therefore ends the operation with a logged error, and "Here"
        // stays active.
        var op = SceneManager.LoadSceneAsync("Nowhere");
        host.RunFrames(3);
        Assert.True(op.isDone);
        Assert.Equal("Here", SceneManager.ActiveSceneName);
        Assert.NotNull(GameObject.Find("Stay"));
        Assert.Contains(log.Errors, e => e.Contains("Nowhere"));
    }

    [Fact]
    public async Task An_asset_asked_for_by_two_threads_at_once_is_read_once()
    {
        using var host = new HeadlessHost();
        Resources.SetTextOverride("Props/Gated", """{ "name": "Gated", "components": [ { "type": "GatedProbe" } ] }""");
        GatedProbe.Reset();
        var first = Task.Run(() => Resources.Load<Template>("Props/Gated"));
        // The second request starts only after the first read is inside the constructor, so the
        // two are sure to overlap.
        Assert.True(GatedProbe.Entered.Wait(TimeSpan.FromSeconds(10)), "the first read never started");
        var second = Task.Run(() => Resources.Load<Template>("Props/Gated"));
        Thread.Sleep(150);   // the second thread has asked by now: it waits instead of reading the file again
        GatedProbe.Gate.Set();
        // Both tasks get the same instance, and a single construction shows that the file was read
        // once.
        Assert.Same(await first, await second);
        Assert.Equal(1, GatedProbe.Made);

        // Read ahead on a worker: the later load takes that read.
        Resources.SetTextOverride("Props/Ahead", """{ "name": "Ahead", "components": [ { "type": "GatedProbe" } ] }""");
        GatedProbe.Reset();
        // The gate is open from the start here, so the worker does not wait. The load may meet the
        // read still running or already finished, and the count stays at one in both cases.
        GatedProbe.Gate.Set();
        Resources.LoadAhead(typeof(Template), "Props/Ahead");
        Assert.True(GatedProbe.Entered.Wait(TimeSpan.FromSeconds(10)), "the read ahead never started");
        var ahead = Resources.Load<Template>("Props/Ahead");
        Assert.Equal("Ahead", ahead.Root.name);
        Assert.Equal(1, GatedProbe.Made);
    }

    [Fact]
    public void An_asset_read_ahead_that_fails_says_nothing_and_the_load_that_needs_it_reports_it_once()
    {
        using var host = new HeadlessHost();
        Resources.SetTextOverride("Fonts/Broken", """{ "advances": 3 }""");
        using var log = new LogCapture();
        Resources.LoadAhead(typeof(UIFont), "Fonts/Broken");
        // The timeout is the expected end: half a second passes with nothing logged. A line
        // written by the worker would end the wait early and fail the next check.
        SpinWait.SpinUntil(() => log.Lines.Count > 0, TimeSpan.FromMilliseconds(500));
        Assert.Empty(log.Lines);
        Assert.Null(Resources.TryLoad<UIFont>("Fonts/Broken"));
        // The load that needs the font meets the fault for itself and logs it once, with the
        // file's extension in the name.
        Assert.StartsWith("Fonts/Broken.json", Assert.Single(log.Errors));
    }

    /// <summary>
    /// The bytes are put in front of each file as they are, so the same content is read once
    /// without a mark and once with one.
    /// </summary>
    public static TheoryData<string, byte[]> FileEncodings => new()
    {
        { "plain UTF-8", Array.Empty<byte>() },
        { "UTF-8 with a byte-order mark", new byte[] { 0xEF, 0xBB, 0xBF } },
    };

    [Theory, MemberData(nameof(FileEncodings))]
    public void Scenes_and_templates_are_read_from_their_files_with_or_without_a_byte_order_mark(string encoding, byte[] mark)
    {
        // A fresh name for each case keeps the two encodings from meeting each other's files.
        var dir = Path.Combine(Path.GetTempPath(), "game-content-" + Guid.NewGuid().ToString("N"));
        var shipped = AppPaths.ContentPath;
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "Scenes"));
            Directory.CreateDirectory(Path.Combine(dir, "Props"));
            void Write(string file, string json) => File.WriteAllBytes(Path.Combine(dir, file), mark.Concat(System.Text.Encoding.UTF8.GetBytes(json)).ToArray());
            // The folder replaces the whole content path, so the shipped settings have to be
            // copied into it along with the test's own files.
            Write("ProjectSettings.json", File.ReadAllText(Path.Combine(shipped, "ProjectSettings.json")));
            Write("Props/Sign.json", """{ "name": "Sign", "components": [ { "type": "Probe", "fields": { "Label": "目标 ü" } } ] }""");
            Write("Scenes/Signs.json", """
            { "scene": "Signs", "objects": [
              { "name": "Board", "components": [ { "type": "Probe", "fields": { "Label": "标牌", "Target": { "path": "Post" } } } ] },
              { "name": "Post" } ] }
            """);
            Write("Scenes/Broken.json", "{ \"scene\": }");
            // Switched before the host is created, so the host starts on the temporary folder.
            AppPaths.ContentPath = dir;
            using var host = new HeadlessHost();
            using var log = new LogCapture();
            Assert.True(host.LoadScene("Signs"), encoding);
            var board = GameObject.Find("Board").GetComponent<Probe>();
            Assert.Equal("标牌", board.Label);
            Assert.Same(GameObject.Find("Post"), board.Target);
            // The accented and Chinese letters take several bytes in UTF-8, so they would come out
            // changed if the file were decoded as anything else.
            Assert.Equal("目标 ü", Resources.Load<Template>("Props/Sign").Root.GetComponent<Probe>().Label);

            // A broken file is reported with its name and the place in it, the mark not counted.
            Assert.False(host.LoadScene("Broken"));
            // Counting from 0, the closing brace in { "scene": } is byte 11, the first that cannot
            // stand there. Had the three bytes of the mark been counted, it would be 14.
            Assert.Contains(log.Errors, e => e.StartsWith("Scenes/Broken: bad JSON", StringComparison.Ordinal)
                                             && e.Contains("LineNumber: 0 | BytePositionInLine: 11", StringComparison.Ordinal));
            Assert.False(host.LoadScene("Missing"));
            Assert.Contains(log.Errors, e => e.StartsWith("Scene not found: Missing", StringComparison.Ordinal));
        }
        finally
        {
            // The host is disposed by now, as its scope ends with the try block. The path goes
            // back first, then the cache is emptied so that later tests are not served assets from
            // the temporary folder, which is deleted last.
            AppPaths.ContentPath = shipped;
            Resources.ClearCache();
            Directory.Delete(dir, recursive: true);
        }
    }
}

/// <summary>
/// Checks that the scene settings and the active scene name, which are reached through static
/// members, do not carry over from one host to the next.
/// </summary>
public class WorldResetTests
{
    [Fact]
    public void A_new_world_starts_without_the_last_scenes_settings()
    {
        Resources.SetTextOverride("Scenes/WithSettings", """{ "scene": "WithSettings", "settings": { "navigation": { "cellSize": 2 } }, "objects": [] }""");
        try
        {
            // The inner block disposes the first host before the next one is made, so the two
            // worlds follow each other and do not overlap.
            using (var host = new HeadlessHost())
            {
                Assert.True(host.LoadScene("WithSettings"));
                Assert.True(SceneManager.CurrentSettings.ContainsKey("navigation"));
            }
            using var next = new HeadlessHost();
            // The first host did have a "navigation" entry, so an empty set here shows that it was
            // cleared and not that it was missing from the start.
            Assert.Empty(SceneManager.CurrentSettings);
            Assert.Equal("", SceneManager.ActiveSceneName);
        }
        finally { Resources.ClearTextOverrides(); }
    }
}
