using Engine;

namespace Game.Tests;

/// <summary>The shipped screens place what they hold where their files say.</summary>
public class ShippedLayoutTests
{
    /// <summary>Objects of a UI tree that stand at an offset but carry no widget: their widgets are anchored in the
    /// rectangle passed through from above, so the offset moves nothing.</summary>
    static IEnumerable<string> IgnoredOffsets(Transform t, bool inUi)
    {
        var widget = t.GetComponent<UIWidget>();
        bool ui = inUi || widget != null;
        var p = t.localPosition;
        if (ui && widget == null && (MathF.Abs(p.X) > 0.01f || MathF.Abs(p.Y) > 0.01f) && t.gameObject.GetComponentsInChildren<UIWidget>(true).Length > 0)
            yield return t.gameObject.Path + " at (" + p.X + ", " + p.Y + ")";
        for (int i = 0; i < t.childCount; i++)
            foreach (var s in IgnoredOffsets(t.GetChild(i), ui)) yield return s;
    }

    [Fact]
    public void No_screen_object_holds_widgets_at_an_offset_that_has_no_widget_to_carry_it()
    {
        var problems = new List<string>();
        foreach (var scene in ShippedScenes.Chapters.Prepend(GameApp.EntryScene))
        {
            using var host = new HeadlessHost();
            Assert.True(host.LoadScene(scene), scene);
            foreach (var root in Engine.Object.FindObjectsOfType<Transform>(true).Where(t => t.parent == null))
                problems.AddRange(IgnoredOffsets(root, false).Select(s => scene + ": " + s));
        }
        using (new HeadlessHost())
        {
            // The templates the screens copy in as they play (hit-point bars, marks, pop-ups).
            foreach (var file in Directory.GetFiles(Path.Combine(AppPaths.ContentPath, "Widgets"), "*.json").Order(StringComparer.Ordinal))
            {
                var name = "Widgets/" + Path.GetFileNameWithoutExtension(file);
                var go = Engine.Object.Instantiate(Resources.Load<Template>(name));
                problems.AddRange(IgnoredOffsets(go.transform, false).Select(s => name + ": " + s));
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
