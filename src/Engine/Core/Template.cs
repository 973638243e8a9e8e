namespace Engine;

/// <summary>An object tree read from a content file; <see cref="Object.Instantiate(Template, Transform)"/> clones it.</summary>
public sealed class Template : Asset
{
    /// <summary>The prototype tree. It lives outside the scene and receives no lifecycle calls.</summary>
    public GameObject Root { get; }
    public string FilePath { get; }
    public Template(GameObject root, string filePath) { Root = root; FilePath = filePath; }
    public string name => Root.name;

    /// <summary>Compiles how components of these types are made and copied ahead of their first copy (a host may do
    /// it on a worker while it starts): the first copy in a process otherwise waits for the compiler to warm up.</summary>
    public static void PrepareCopying(params Type[] componentTypes) => ClonePlans.Prepare(componentTypes);
}

/// <summary>A scene file: the objects created when the scene loads.</summary>
public sealed class SceneAsset : Asset
{
    public string Name { get; }
    public IReadOnlyList<GameObject> Roots { get; }
    public Dictionary<string, System.Text.Json.Nodes.JsonNode> Settings { get; }
    public SceneAsset(string name, IReadOnlyList<GameObject> roots, Dictionary<string, System.Text.Json.Nodes.JsonNode> settings)
    {
        Name = name; Roots = roots; Settings = settings;
    }
    /// <summary>How many threads built the scene's objects (1 unless its file is large, see <see cref="TemplateLoader.BuildThreads"/>).</summary>
    public int BuiltOnThreads { get; internal set; } = 1;
    /// <summary>The next load takes these objects as the scene's own instead of copying them.</summary>
    internal bool Once;
    /// <summary>The objects became a scene's: the asset can no longer be copied.</summary>
    internal bool Adopted;
}

/// <summary>Marks a private field as written by templates and copied by cloning.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute { }

/// <summary>Marks a public field that templates must not write and cloning must not copy.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NonSerializedFieldAttribute : Attribute { }

/// <summary>A component that checks its own field values once a template or scene has written them.</summary>
public interface IContentCheck
{
    /// <summary>Null when the values are sound, else what is wrong (the loader adds the file and object path).</summary>
    string CheckContent();
}

/// <summary>Gives a serialized field another name in templates, so that a private field behind a property can be
/// written under the property's name (<c>[SerializeField, SerializeAs("text")] string _text;</c>).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeAsAttribute : Attribute
{
    public string Name { get; }
    public SerializeAsAttribute(string name) { Name = name; }
}
