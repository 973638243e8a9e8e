/*
 * Parses the same scene file on one thread and on four, turns each result into text and compares
 * the two texts. Describe works in two passes: Name gives every object and component a path, then
 * Walk prints them with their fields, using those paths for references. Since the text holds no
 * object identity, two separately built scenes compare equal exactly when their printed structure
 * and values match.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using Engine;

namespace Game.Tests.menu;

/// <summary>The menu scene is large enough to be built on several threads: what it holds is what one thread builds.</summary>
public class MenuSceneBuildTests
{
    [Fact]
    public void The_menu_built_on_several_threads_is_the_one_built_on_one()
    {
        using var host = new HeadlessHost();
        var json = File.ReadAllText(Path.Combine(AppPaths.ContentPath, "Scenes", "Scene_Entry.json"));
        TemplateLoader.BuildThreads = 1;
        var alone = TemplateLoader.ParseScene(json, "Scenes/Scene_Entry");
        TemplateLoader.BuildThreads = 4;
        var shared = TemplateLoader.ParseScene(json, "Scenes/Scene_Entry");
        // Confirms that the second build really used four threads; otherwise the comparison would
        // only set one single-threaded build against another.
        Assert.Equal((1, 4), (alone.BuiltOnThreads, shared.BuiltOnThreads));

        var expected = Describe(alone.Roots);
        Assert.Equal(expected, Describe(shared.Roots));
        // Guards against two equal but nearly empty descriptions, and against references that lead
        // out of the scene and so have no path.
        Assert.True(expected.Split('\n').Length > 5000);
        Assert.DoesNotContain("OUTSIDE", expected);
    }

    /// <summary>Every object, component and serialized field of a scene; references are the paths (with sibling
    /// numbers) of what they point at.</summary>
    static string Describe(IReadOnlyList<GameObject> roots)
    {
        // Keyed by identity, so an Equals override on an engine type cannot merge two objects.
        var names = new Dictionary<object, string>(ReferenceEqualityComparer.Instance);
        void Name(GameObject go, string path)
        {
            // The third child "Ok" of root 0 "Menu" becomes "0:Menu/2:Ok", and its second
            // component "0:Menu/2:Ok#1". The sibling number keeps children of the same name apart.
            names[go] = path;
            for (int i = 0; i < go.Components.Count; i++) names[go.Components[i]] = path + "#" + i;
            int n = 0;
            foreach (var ch in go.transform) Name(ch.gameObject, path + "/" + n++ + ":" + ch.gameObject.name);
        }
        // All roots are named before anything is printed, because a field may point at an object
        // that comes later in the walk or under another root.
        for (int i = 0; i < roots.Count; i++) Name(roots[i], i + ":" + roots[i].name);

        var sb = new StringBuilder();
        void Value(object v, int depth)
        {
            // Case order matters: strings and dictionaries are enumerable too, so they must be
            // caught before the general list case. Numbers are written in the invariant culture,
            // so the text does not depend on the machine.
            switch (v)
            {
                case null: sb.Append("null"); return;
                case Engine.Object o: sb.Append(names.TryGetValue(o, out var n) ? n : "OUTSIDE " + o.name); return;
                case string s: sb.Append('"').Append(s).Append('"'); return;
                case Asset a: sb.Append("asset ").Append(a.GetType().Name).Append(' ').Append(a.ResourcePath); return;
                case IFormattable f: sb.Append(f.ToString(null, CultureInfo.InvariantCulture)); return;
                case IDictionary d:
                    sb.Append('{');
                    foreach (DictionaryEntry e in d) { sb.Append(e.Key).Append('='); Value(e.Value, depth + 1); sb.Append(','); }
                    sb.Append('}');
                    return;
                case IEnumerable list:
                    sb.Append('[');
                    foreach (var x in list) { Value(x, depth + 1); sb.Append(','); }
                    sb.Append(']');
                    return;
            }
            var t = v.GetType();
            // Plain nested objects are opened field by field; past depth 6 only their ToString is
            // written, which ends the recursion for objects that refer back to themselves.
            if (t.IsPrimitive || t.IsEnum || depth > 6) { sb.Append(v); return; }
            sb.Append(t.Name).Append('{');
            foreach (var f in SerializedFields.Of(t)) { sb.Append(f.Name).Append('='); Value(f.GetValue(v), depth + 1); sb.Append(','); }
            sb.Append('}');
        }
        // Writes one line for the object, one indented line per component, then its children in
        // sibling order, so a difference in order shows up as well.
        void Walk(GameObject go)
        {
            var t = go.transform;
            sb.Append(names[go]).Append(' ').Append(go.activeSelf).Append(' ').Append(go.layer).Append(' ').Append(go.tag).Append(' ')
              .Append(t.localPosition).Append(t.localRotation).Append(t.localScale).Append('\n');
            foreach (var c in go.Components)
            {
                sb.Append("  ").Append(c.GetType().Name).Append(c is Behaviour b ? " enabled " + b.enabled : "");
                foreach (var f in SerializedFields.Of(c.GetType())) { sb.Append(' ').Append(f.Name).Append('='); Value(f.GetValue(c), 0); }
                sb.Append('\n');
            }
            foreach (var ch in t) Walk(ch.gameObject);
        }
        foreach (var r in roots) Walk(r);
        return sb.ToString();
    }
}
