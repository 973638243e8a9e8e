using System.Collections.Concurrent;
using Engine;
using Game;

namespace Game.Tests;

/// <summary>
/// What the shipped scenes carry, read once per test run by loading each scene in a host of its own: the component
/// types on every object, by the object's path. A fixture that builds its own copy of a scene's objects asks here
/// that the shipped scene carries the same components, so that a fixture cannot stand in for content that is missing.
/// </summary>
public static class ShippedScenes
{
    static readonly ConcurrentDictionary<string, IReadOnlyDictionary<string, HashSet<string>>> _read = new(StringComparer.Ordinal);

    /// <summary>The chapter scenes a battle is played in.</summary>
    public static readonly string[] Chapters = { "Scene_Chapter1", "Scene_Chapter2", "Scene_Chapter3" };

    /// <summary>Component type names by object path. Call it before the fixture's own host is made (it uses one).</summary>
    public static IReadOnlyDictionary<string, HashSet<string>> Components(string scene) => _read.GetOrAdd(scene, Read);

    static IReadOnlyDictionary<string, HashSet<string>> Read(string scene)
    {
        var byPath = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        using var host = new HeadlessHost();
        Assert.True(host.LoadScene(scene), "the shipped scene " + scene + " does not load");
        foreach (var c in Engine.Object.FindObjectsOfType<Component>(true))
        {
            var path = c.gameObject.Path;
            if (!byPath.TryGetValue(path, out var types)) byPath[path] = types = new HashSet<string>(StringComparer.Ordinal);
            types.Add(c.GetType().Name);
        }
        return byPath;
    }

    /// <summary>Fails, naming the scene and the component, unless an object of the shipped scene whose path ends with
    /// <paramref name="objectPath"/> (any object when null) carries every one of the types.</summary>
    public static void AssertCarries(string scene, string objectPath, params Type[] types)
    {
        var objects = Components(scene);
        foreach (var t in types)
        {
            bool found = objects.Any(kv => (objectPath == null || kv.Key == objectPath || kv.Key.EndsWith("/" + objectPath, StringComparison.Ordinal))
                                           && kv.Value.Contains(t.Name));
            Assert.True(found, scene + ": no " + t.Name + (objectPath != null ? " on " + objectPath : "") +
                               " in the shipped scene, which a test fixture adds for itself");
        }
    }

    /// <summary><see cref="AssertCarries(string, string, Type[])"/> for every chapter scene.</summary>
    public static void AssertChaptersCarry(string objectPath, params Type[] types)
    {
        foreach (var scene in Chapters) AssertCarries(scene, objectPath, types);
    }
}
