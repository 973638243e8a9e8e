namespace Engine;

/// <summary>Base of scene objects and components: a name and deferred destruction.</summary>
public abstract class Object
{
    public string name { get; set; } = "";
    internal bool _destroyed;
    internal bool _destroyQueued;

    /// <summary>True once the object has been destroyed (after the end of the frame it was destroyed in).</summary>
    public bool IsDestroyed => _destroyed;

    /// <summary>Null or destroyed.</summary>
    public static bool IsNull(Object o) => o is null || o._destroyed;
    public static bool IsAlive(Object o) => o is not null && !o._destroyed;

    /// <summary>Destroys the object (a scene object with its children, or one component) at the end of the frame.</summary>
    public static void Destroy(Object obj)
    {
        if (obj is null || obj._destroyed || obj._destroyQueued) return;
        Runtime.Current.QueueDestroy(obj);
    }

    /// <summary>Destroys now, not at the end of the frame. For tools and tear-down only.</summary>
    public static void DestroyImmediate(Object obj)
    {
        if (obj is null || obj._destroyed) return;
        Runtime.Current.DestroyNow(obj);
    }

    public static void DontDestroyOnLoad(Object obj)
    {
        var go = obj as GameObject ?? (obj as Component)?.gameObject;
        if (go == null) return;
        go.transform.root.gameObject._persistent = true;
        if (go.transform.parent != null)
            Log.Warning("DontDestroyOnLoad only works on root objects: " + go.name);
    }

    /// <summary>Clones a scene object or a template (its whole tree), remapping references inside it.</summary>
    public static GameObject Instantiate(GameObject original, Transform parent = null, bool worldPositionStays = false)
        => Cloner.Clone(original, parent, null, null, worldPositionStays);

    public static GameObject Instantiate(GameObject original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform parent = null)
        => Cloner.Clone(original, parent, position, rotation, false);

    public static GameObject Instantiate(Template template, Transform parent = null)
        => template == null ? null : Cloner.Clone(template.Root, parent, null, null, false);

    public static GameObject Instantiate(Template template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform parent = null)
        => template == null ? null : Cloner.Clone(template.Root, parent, position, rotation, false);

    /// <summary>Clones the object a component sits on and returns the same component on the clone.</summary>
    public static T Instantiate<T>(T original, Transform parent = null) where T : Component
    {
        if (original == null) return null;
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        Cloner.Clone(original.gameObject, parent, null, null, false, map);
        return map.TryGetValue(original, out var c) ? (T)c : null;
    }

    public static T FindObjectOfType<T>(bool includeInactive = false) where T : class => Runtime.Current.FindFirst<T>(includeInactive);
    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class => Runtime.Current.FindAll<T>(includeInactive);

    /// <summary>As <see cref="FindObjectsOfType{T}(bool)"/>, into <paramref name="results"/> (cleared first), for code
    /// that looks every frame and keeps its list.</summary>
    public static void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        Runtime.Current.FindAll(includeInactive, results);
    }

    public override string ToString() => name;
}
