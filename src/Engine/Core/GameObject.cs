namespace Engine;

/// <summary>
/// A scene object: a name, an own active flag, a transform with an ordered child list, a layer, a tag and components.
/// Objects created outside a running scene (templates) are "prototypes": they get no lifecycle calls.
/// </summary>
public sealed class GameObject : Object
{
    internal readonly List<Component> _components = new();
    internal bool _activeSelf = true;
    internal bool _persistent;
    internal bool _isPrototype;
    internal bool _inRoots;
    int _layer;

    public Transform transform { get; }
    public string tag { get; set; } = "Untagged";

    public int layer
    {
        get => _layer;
        set => _layer = Math.Clamp(value, 0, 31);
    }

    /// <summary>Creates an object at the top of the current scene.</summary>
    public GameObject(string name = "GameObject") : this(name, prototype: false) { }

    internal GameObject(string name, bool prototype)
    {
        this.name = name;
        _isPrototype = prototype;
        transform = new Transform();
        transform.Attach(this);
        _components.Add(transform);
        if (!prototype) Runtime.Current.RegisterRoot(this);
    }

    /// <summary>Creates an object with the given components (added in order).</summary>
    public GameObject(string name, params Type[] components) : this(name)
    {
        foreach (var t in components) AddComponent(t);
    }

    public bool activeSelf => _activeSelf;

    /// <summary>Active in the scene: this object and all its parents are active.</summary>
    public bool activeInHierarchy
    {
        get
        {
            if (_destroyed) return false;
            for (var t = transform; t != null; t = t.parent)
                if (!t.gameObject._activeSelf) return false;
            return !_isPrototype;
        }
    }

    public bool IsPrototype => _isPrototype;
    public bool IsPersistent => transform.root.gameObject._persistent;

    public bool CompareTag(string t) => string.Equals(tag, t, StringComparison.Ordinal);

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        bool wasActive = activeInHierarchy;
        _activeSelf = value;
        bool isActive = activeInHierarchy;
        if (wasActive != isActive) Runtime.Current.OnHierarchyActiveChanged(this, isActive);
    }

    public IReadOnlyList<Component> Components => _components;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException("Not a component type: " + type.FullName);
        if (type == typeof(Transform)) return transform;
        var c = (Component)Activator.CreateInstance(type);
        c.Attach(this);
        _components.Add(c);
        if (!_isPrototype) Runtime.Current.OnComponentAdded(c);
        return c;
    }

    internal void AddComponentRaw(Component c)
    {
        c.Attach(this);
        _components.Add(c);
    }

    public T GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c._destroyed) return t;
        return null;
    }

    public Component GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c._destroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class => (component = GetComponent<T>()) != null;

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components) if (c is T t && !c._destroyed) list.Add(t);
        return list.ToArray();
    }

    /// <summary>The first component of the type on this object or its children, depth first, pre-order.</summary>
    public T GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy && !_isPrototype) return null;
        return FindInSubtree<T>(this, includeInactive);
    }

    static T FindInSubtree<T>(GameObject go, bool includeInactive) where T : class
    {
        if (!includeInactive && !go._activeSelf) return null;
        var own = go.GetComponent<T>();
        if (own != null) return own;
        foreach (var child in go.transform._children)
        {
            var r = FindInSubtree<T>(child.gameObject, includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    /// <summary>Every component of the type in this subtree, in hierarchy pre-order.</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, includeInactive, list);
        return list.ToArray();
    }

    /// <summary>As <see cref="GetComponentsInChildren{T}(bool)"/>, added to <paramref name="results"/>.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
        => Collect(this, includeInactive, results);

    static void Collect<T>(GameObject go, bool includeInactive, List<T> list) where T : class
    {
        if (!includeInactive && !go._activeSelf) return;
        foreach (var c in go._components) if (c is T t && !c._destroyed) list.Add(t);
        foreach (var child in go.transform._children) Collect(child.gameObject, includeInactive, list);
    }

    /// <summary>The first component of the type on this object or its parents.</summary>
    public T GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            if (!includeInactive && !t.gameObject.activeInHierarchy && !t.gameObject._isPrototype) continue;
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        for (var t = transform; t != null; t = t.parent)
        {
            if (!includeInactive && !t.gameObject.activeInHierarchy) continue;
            list.AddRange(t.gameObject.GetComponents<T>());
        }
        return list.ToArray();
    }

    /// <summary>Finds an active top-level or nested object by name in the running scene (depth first).</summary>
    public static GameObject Find(string name) => Runtime.Current.FindByName(name);

    public static GameObject[] FindGameObjectsWithTag(string tag) => Runtime.Current.FindByTag(tag);

    internal void RemoveComponentEntry(Component c) => _components.Remove(c);

    /// <summary>The object path from the root, names joined by "/".</summary>
    public string Path
    {
        get
        {
            var parts = new List<string>();
            for (var t = transform; t != null; t = t.parent) parts.Add(t.gameObject.name);
            parts.Reverse();
            return string.Join("/", parts);
        }
    }
}
