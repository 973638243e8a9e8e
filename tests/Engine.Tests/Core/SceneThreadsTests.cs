/*
 * Compares scenes built on several threads with the same scenes built on one, for sound files,
 * faulty files and files with unusual JSON. Scene generates a large file full of cross references,
 * Build parses it with a chosen thread count, and Describe turns the resulting tree into text, so
 * that two builds can be compared as strings. ThreadNote records which threads constructed
 * components, which proves that the work was really shared. The loader settings, the caches, the
 * text overrides and the journal are static, so each test starts from the cleanup in the
 * constructor.
 */
using System.Collections.Concurrent;
using System.Text;
using System.Text.Json.Nodes;
using Engine;

namespace Engine.Tests.Core;

/// <summary>Notes the threads that build it; the first few wait until a second thread has made one too, so a scene
/// built on several threads is seen to be (a scene built on one thread alone passes after the wait).</summary>
public class ThreadNote : MonoBehaviour
{
    public static readonly ConcurrentDictionary<int, bool> Threads = new();
    public static bool Wait;
    static int _waits;
    /// <summary>
    /// Wait is switched off here too, so a test that wants the waiting has to set it after the
    /// reset.
    /// </summary>
    public static void Reset() { Threads.Clear(); _waits = 0; Wait = false; }

    public ThreadNote()
    {
        Threads[Environment.CurrentManagedThreadId] = true;
        // The thread is recorded before the wait, so two threads that both arrive release each
        // other at once. Wait is tested first, so constructions outside a waiting build do not use
        // up the two turns. If no second thread comes, each of the two waits ends after five
        // seconds and the build still completes.
        if (Wait && Interlocked.Increment(ref _waits) <= 2) SpinWait.SpinUntil(() => Threads.Count > 1, TimeSpan.FromSeconds(5));
    }
}

/// <summary>A large scene is built on several threads: the result and its errors are those of one thread.</summary>
public class SceneThreadsTests : IDisposable
{
    /// <summary>
    /// The overrides, the cached scenes, the journal and the thread record are static and would
    /// otherwise carry over from the test that ran before.
    /// </summary>
    public SceneThreadsTests() { Probe.Journal.Clear(); Resources.ClearTextOverrides(); SceneManager.ClearCache(); ThreadNote.Reset(); }
    public void Dispose() { Resources.ClearTextOverrides(); SceneManager.ClearCache(); }

    /// <summary>
    /// The card's own probe points at its Icon through an id declared further down, and Badge is
    /// there for the including panel to remove.
    /// </summary>
    const string Card = """
    { "name": "Card", "components": [ { "type": "Probe", "fields": { "Label": "card", "Target": { "ref": "cardIcon" } } } ],
      "children": [ { "name": "Icon", "id": "cardIcon", "components": [ { "type": "Probe", "fields": { "Label": "icon" } } ] },
                    { "name": "Badge" } ] }
    """;

    /// <summary>Twelve panels of ten items, each pointing into other panels (before and after it), by id and by path;
    /// a card template included with overrides, a removed child and an added one; objects before and after.</summary>
    static JsonObject Scene()
    {
        var panels = new JsonArray();
        for (int p = 0; p < 12; p++)
        {
            var items = new JsonArray();
            for (int i = 0; i < 10; i++)
            {
                // The step of seven wraps round, so references run both ways through the file:
                // panel 0 points ahead to panel 7, panel 5 back to panel 0. For panel 0, item 1
                // the target is item7_8, the peer is probe11_1 and the anchor is
                // Big/Panel7/Item1/Leaf.
                int other = (p + 7) % 12;
                items.Add(new JsonObject
                {
                    ["name"] = $"Item{i}", ["id"] = $"item{p}_{i}", ["position"] = new JsonArray(p, i, 0.5),
                    ["active"] = i % 3 != 0, ["layer"] = i % 2 == 0 ? "UI" : "Default",
                    ["components"] = new JsonArray(
                        new JsonObject { ["type"] = "ThreadNote" },
                        new JsonObject
                        {
                            ["type"] = "Probe", ["id"] = $"probe{p}_{i}", ["enabled"] = i != 4,
                            ["fields"] = new JsonObject
                            {
                                ["Label"] = $"p{p}i{i}",
                                ["Target"] = new JsonObject { ["ref"] = $"item{other}_{9 - i}" },
                                ["Peer"] = new JsonObject { ["ref"] = $"probe{(p + 11) % 12}_{i}" },
                                ["Anchor"] = new JsonObject { ["path"] = $"Big/Panel{other}/Item{i}/Leaf" },
                                ["Items"] = new JsonArray(new JsonObject { ["ref"] = $"panel{other}" }, new JsonObject { ["ref"] = "head" }),
                                ["Config"] = new JsonObject
                                {
                                    ["Count"] = p * 10 + i, ["Speed"] = i * 0.25, ["Title"] = "十字" + i, ["Mode"] = "Walk",
                                    ["Offset"] = new JsonArray(0, i, p), ["Tint"] = "FF8000", ["Numbers"] = new JsonArray(p, i),
                                    ["Link"] = new JsonObject { ["ref"] = $"panel{(p + 1) % 12}" },
                                },
                            },
                        }),
                    ["children"] = new JsonArray(new JsonObject { ["name"] = "Leaf", ["scale"] = 2 }, new JsonObject { ["name"] = "Leaf2" }),
                });
            }
            // The card is appended after the ten plain items, so indexes 0 to 9 mean the same in
            // every panel. Its overrides point the icon at an object in panel 9, and its added
            // child carries the id "glow", which Head refers to from the top of the file.
            if (p == 5)
                items.Add(new JsonObject
                {
                    ["name"] = "Card", ["template"] = "Cards/Card", ["id"] = "card",
                    ["remove"] = new JsonArray("Badge"),
                    ["overrides"] = new JsonObject
                    {
                        ["Icon/Probe.Label"] = "icon5", ["Icon/Probe.Target"] = new JsonObject { ["ref"] = "item9_0" },
                    },
                    ["add"] = new JsonObject { ["Icon"] = new JsonArray(new JsonObject { ["name"] = "Glow", ["id"] = "glow" }) },
                });
            panels.Add(new JsonObject { ["name"] = $"Panel{p}", ["id"] = $"panel{p}", ["children"] = items });
        }
        // Big has to stay the second object: the test of faulty scenes reaches the panels through
        // objects[1].
        return new JsonObject
        {
            ["scene"] = "Big",
            ["objects"] = new JsonArray(
                new JsonObject
                {
                    ["name"] = "Head", ["id"] = "head",
                    ["components"] = new JsonArray(new JsonObject
                    {
                        ["type"] = "Probe",
                        ["fields"] = new JsonObject { ["Target"] = new JsonObject { ["ref"] = "glow" }, ["Peer"] = new JsonObject { ["ref"] = "probe11_9" } },
                    }),
                },
                new JsonObject { ["name"] = "Big", ["components"] = new JsonArray(new JsonObject { ["type"] = "Probe" }), ["children"] = panels },
                new JsonObject
                {
                    ["name"] = "Tail",
                    ["components"] = new JsonArray(new JsonObject
                    {
                        ["type"] = "Probe", ["fields"] = new JsonObject { ["Anchor"] = new JsonObject { ["path"] = "Big/Panel0/Item0" } },
                    }),
                }),
        };
    }

    /// <summary>Everything a built scene holds, references written as the paths of what they point at.</summary>
    static string Describe(IReadOnlyList<GameObject> roots)
    {
        // Names are looked up by identity, so two different objects that happen to compare equal
        // still get their own paths.
        var names = new Dictionary<object, string>(ReferenceEqualityComparer.Instance);
        void Name(GameObject go, string path)
        {
            names[go] = path;
            // A component is named by its object's path and its index, with the transform at 0. An
            // item carries ThreadNote at 1 and its Probe at 2, which gives names such as
            // "Big/Panel0/Item1#2", and an anchor reads as "Leaf#0".
            for (int i = 0; i < go.Components.Count; i++) names[go.Components[i]] = path + "#" + i;
            foreach (var ch in go.transform) Name(ch.gameObject, path + "/" + ch.gameObject.name);
        }
        // The whole tree is named before anything is written, since a reference may point at an
        // object that comes later in the walk.
        foreach (var r in roots) Name(r, r.name);
        // A reference that leads out of the described tree, for example into the cached card
        // template, is marked OUTSIDE, so a missed remapping shows up in the text.
        string Of(object o) => o == null ? "null" : names.TryGetValue(o, out var n) ? n : "OUTSIDE " + o;

        var sb = new StringBuilder();
        void Walk(GameObject go)
        {
            var t = go.transform;
            sb.Append(names[go]).Append(' ').Append(go.activeSelf).Append(' ').Append(go.layer).Append(' ').Append(go.tag)
              .Append(' ').Append(t.localPosition).Append(t.localRotation).Append(t.localScale).Append(" parent ").Append(Of(t.parent?.gameObject)).Append('\n');
            foreach (var c in go.Components)
            {
                sb.Append("  ").Append(Of(c)).Append(' ').Append(c.GetType().Name).Append(c is Behaviour b ? " enabled " + b.enabled : "");
                if (c is Probe p)
                    sb.Append(" label ").Append(p.Label).Append(" target ").Append(Of(p.Target)).Append(" peer ").Append(Of(p.Peer))
                      .Append(" anchor ").Append(Of(p.Anchor)).Append(" items ").Append(string.Join(",", p.Items.Select(Of)))
                      .Append(" config ").Append(p.Config.Count).Append('/').Append(p.Config.Speed).Append('/').Append(p.Config.Title)
                      .Append('/').Append(p.Config.Mode).Append('/').Append(p.Config.Offset).Append('/').Append(p.Config.Tint)
                      .Append('/').Append(string.Join(",", p.Config.Numbers)).Append('/').Append(Of(p.Config.Link));
                sb.Append('\n');
            }
            foreach (var ch in t) Walk(ch.gameObject);
        }
        foreach (var r in roots) Walk(r);
        return sb.ToString();
    }

    /// <summary>
    /// Parses the text directly, without going through the scene cache, so two calls give two
    /// separate builds. The byte threshold is zero so that the size of the file does not decide
    /// whether threads are used.
    /// </summary>
    static SceneAsset Build(string json, int threads)
    {
        TemplateLoader.BuildThreads = threads;
        TemplateLoader.ParallelFromBytes = 0;
        return TemplateLoader.ParseScene(json, "Scenes/Big");
    }

    [Fact]
    public void A_scene_built_on_several_threads_equals_the_one_built_on_one()
    {
        using var host = new HeadlessHost();
        Resources.SetTextOverride("Cards/Card", Card);
        var json = Scene().ToJsonString();

        var alone = Build(json, 1);
        Assert.Single(ThreadNote.Threads);
        // The first build left its thread in the record, so it is cleared before the shared build
        // is counted. Wait follows the reset because Reset turns it off.
        ThreadNote.Reset();
        ThreadNote.Wait = true;
        var shared = Build(json, 4);
        Assert.True(ThreadNote.Threads.Count > 1, "the scene was built on one thread");
        Assert.Equal((1, 4), (alone.BuiltOnThreads, shared.BuiltOnThreads));

        var expected = Describe(alone.Roots);
        Assert.Equal(expected, Describe(shared.Roots));
        // The description is worth comparing: references across panels, into the card, to the added child.
        Assert.Contains("Big/Panel0/Item1#2 Probe enabled True label p0i1 target Big/Panel7/Item8 peer Big/Panel11/Item1#2 anchor Big/Panel7/Item1/Leaf#0", expected);
        // Head refers forward to an object that exists only because panel 5 adds it to its copy of
        // the card. Head's probe has no label, which leaves the two spaces in the expected text.
        Assert.Contains("Head#1 Probe enabled True label  target Big/Panel5/Card/Icon/Glow peer Big/Panel11/Item9#2", expected);
        Assert.Contains("label icon5 target Big/Panel9/Item0", expected);
        // The template has a Badge and its include removes it, so the name must be gone from the
        // built tree.
        Assert.DoesNotContain("Badge", expected);
        Assert.DoesNotContain("OUTSIDE", expected);

        // Loaded as a scene, it runs like the one built alone.
        Resources.SetTextOverride("Scenes/Big", json);
        Assert.True(host.LoadScene("Big"));
        Assert.Equal(expected, Describe(host.Runtime.Roots.ToList()));
    }

    // Each case: where the scene is broken (panel, item, key, value; several places in file order), and the file,
    // object and words of the one error.
    public static TheoryData<string, string, string, string> Broken => new()
    {
        // A later subtree broken, the earlier ones fine.
        { "9 4 layer Moon", "Scenes/Big", "Big/Panel9/Item4", "unknown layer 'Moon'" },
        // Two broken subtrees: the first in the file wins, whichever fault it has.
        { "3 2 layer Moon; 8 2 colour red", "Scenes/Big", "Big/Panel3/Item2", "unknown layer 'Moon'" },
        { "3 2 colour red; 8 2 layer Moon", "Scenes/Big", "Big/Panel3/Item2", "colour" },
        // An id given again in a later subtree: alone, or with a fault after it in the same subtree.
        { "10 1 dup item2_5", "Scenes/Big", "Big/Panel10/Item1/Dup", "duplicate id 'item2_5'" },
        { "10 1 id item2_5; 10 6 layer Moon", "Scenes/Big", "Big/Panel10/Item1", "duplicate id 'item2_5'" },
        // Fields are written once the whole file is read: a bad one in a later panel.
        { "8 7 ref nobody", "Scenes/Big", "Big/Panel8/Item7", "reference to unknown id 'nobody'" },
        { "6 3 child Cards/None", "Scenes/Big", "Big/Panel6/Item3/X", "missing template 'Cards/None'" },
        { "7 0 child Loops/A", "Loops/A", "Loop/Self", "templates include each other in a loop: Loops/A > Loops/A" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void Errors_are_those_of_a_single_thread_and_nothing_is_kept(string faults, string file, string objectPath, string fragment)
    {
        using var host = new HeadlessHost();
        Resources.SetTextOverride("Cards/Card", Card);
        Resources.SetTextOverride("Loops/A", """{ "name": "Loop", "children": [ { "name": "Self", "template": "Loops/A" } ] }""");
        var scene = Scene();
        foreach (var fault in faults.Split("; "))
        {
            var w = fault.Split(' ');
            // The first two words of a fault are the panel and the item: objects[1] is Big, its
            // children are the panels, and theirs are the items. "9 4 layer Moon" changes Item4 of
            // Panel9.
            var item = scene["objects"]![1]!["children"]![int.Parse(w[0])]!["children"]![int.Parse(w[1])]!.AsObject();
            // "ref" rewrites the Target of component 1, the Probe, as component 0 is the
            // ThreadNote. "child" and "dup" append to the item's children. Any other word is used
            // as a key on the item itself, so "id" replaces the id already there, while "colour"
            // adds a key the loader does not know.
            switch (w[2])
            {
                case "ref": item["components"]![1]!["fields"]!["Target"] = new JsonObject { ["ref"] = w[3] }; break;
                case "child": item["children"]!.AsArray().Add(new JsonObject { ["name"] = w[3] == "Loops/A" ? "Loop" : "X", ["template"] = w[3] }); break;
                case "dup": item["children"]!.AsArray().Add(new JsonObject { ["name"] = "Dup", ["id"] = w[3] }); break;
                default: item[w[2]] = w[3]; break;
            }
        }
        var json = scene.ToJsonString();
        Resources.SetTextOverride("Scenes/Big", json);

        // Loads the scene with the given thread count and returns what was logged. The cache is
        // cleared and a new log capture opened on each call, so the second load has to read and
        // report for itself. A refused scene must also leave no root objects behind.
        List<string> Load(int threads)
        {
            TemplateLoader.BuildThreads = threads;
            TemplateLoader.ParallelFromBytes = 0;
            SceneManager.ClearCache();
            using var log = new LogCapture();
            Assert.False(host.LoadScene("Big"));
            Assert.Empty(host.Runtime.Roots);
            return log.Texts.ToList();
        }

        var alone = Load(1);
        var shared = Load(4);
        Assert.Equal(alone, shared);
        // Even with two faults in the file there is a single error, so the threads have to agree
        // on which fault comes first in file order.
        var error = Assert.Single(shared);
        Assert.StartsWith(file + ": ", error);
        Assert.Contains("object '" + objectPath + "'", error);
        Assert.Contains(fragment, error);
        // The parser called directly throws the same text that the scene load logged, so the
        // message does not depend on the way in.
        var ex = Assert.Throws<ContentException>(() => Build(json, 4));
        Assert.Equal(error, ex.Message);
        // Components were constructed during the failed builds, but none of them may have received
        // a lifecycle call.
        Assert.Empty(Probe.Journal);
    }

    // Files that the quick pass over the structure does not plainly read are built like any other: the result is the
    // one a single thread builds (built whole, or with the parts it did read on threads).
    public static TheoryData<string, string, string> Unusual => new()
    {
        { "a comment", "\"objects\":[", "\"objects\":[ // the menu\n" },
        { "an escaped key", "\"name\":\"Big\",\"components\":[{\"type\":\"Probe\"}],\"children\"", "\"name\":\"Big\",\"components\":[{\"type\":\"Probe\"}],\"chil\\u0064ren\"" },
        { "children given twice", "\"name\":\"Big\",", "\"name\":\"Big\",\"children\":[{\"name\":\"Lost\",\"id\":\"lost\"}]," },
        { "spaces and line breaks", ",", ",\r\n\t " },
    };

    [Theory]
    [MemberData(nameof(Unusual))]
    public void Unusual_files_are_built_as_one_thread_builds_them(string what, string find, string replace)
    {
        using var host = new HeadlessHost();
        Resources.SetTextOverride("Cards/Card", Card);
        var plain = Scene().ToJsonString();
        // Replacing text that is not there would leave the file plain and the test would prove
        // nothing, so the pattern is checked first.
        Assert.Contains(find, plain);
        // The spacing case changes every comma, as the commas in this file stand between JSON
        // elements and not inside strings. The other cases change one place near the top, where
        // the first match is the scene's object list or the Big object.
        var json = what == "spaces and line breaks" ? plain.Replace(find, replace) : ReplaceFirst(plain, find, replace);
        var expected = Describe(Build(json, 1).Roots);
        Assert.Equal(expected, Describe(Build(json, 4).Roots));
        Assert.Contains("Big/Panel11/Item9", expected);
        // When children are given twice the later list counts, so the object from the inserted
        // first list must not appear.
        Assert.DoesNotContain("Lost", expected);
    }

    /// <summary>
    /// Needs a text that occurs in the string; the caller has checked that. The comparison is
    /// ordinal, so the match is exact whatever the culture.
    /// </summary>
    static string ReplaceFirst(string s, string find, string replace)
    {
        int at = s.IndexOf(find, StringComparison.Ordinal);
        return s[..at] + replace + s[(at + find.Length)..];
    }

    [Fact]
    public void Bad_JSON_in_a_later_subtree_is_reported_where_the_whole_file_has_it()
    {
        using var host = new HeadlessHost();
        Resources.SetTextOverride("Cards/Card", Card);
        var plain = Scene().ToJsonString();
        // Every panel has an Item4, so the search for it starts at the place where Panel9 is
        // named.
        int at = plain.IndexOf("\"name\":\"Item4\"", plain.IndexOf("\"name\":\"Panel9\"", StringComparison.Ordinal), StringComparison.Ordinal);
        // The doubled comma takes the place of a single one, which breaks the JSON deep inside a
        // late panel while everything before it stays well formed.
        var json = plain[..at] + "\"name\":\"Item4\",," + plain[(at + "\"name\":\"Item4\",".Length)..];
        var alone = Assert.Throws<ContentException>(() => Build(json, 1));
        var shared = Assert.Throws<ContentException>(() => Build(json, 4));
        // Equal messages mean equal positions too: a thread that parses one part must not report a
        // place counted from the start of that part.
        Assert.Equal(alone.Message, shared.Message);
        Assert.Contains("bad JSON", shared.Message);
    }
}
