using System.Numerics;
using Engine;

namespace Engine.Tests.UI;

/// <summary>Builds UI trees from template text, as content files would, and finds objects in them.</summary>
static class UiTestKit
{
    /// <summary>Instantiates a UI template (JSON text) under a fresh UI root and lays it out once.</summary>
    public static GameObject Build(HeadlessHost host, string json, string file = "Test/ui.json")
    {
        var template = TemplateLoader.ParseTemplate(json, file);
        var root = new GameObject("UI Root");
        root.AddComponent<UIRoot>();
        var go = Object.Instantiate(template, root.transform);
        host.RunFrame();
        return go;
    }

    public static GameObject Find(GameObject root, string path)
        => root.transform.Find(path)?.gameObject ?? throw new InvalidOperationException("no object " + path + " under " + root.name);

    /// <summary>The screen point (pixels) of a design-space point (origin at the centre, Y up) on a 1280x720 screen.</summary>
    public static Vector2 Screen(float x, float y) => new(640 + x, 360 - y);
}
