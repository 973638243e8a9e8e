/*
 * Ties a component to its GameObject and forwards the name, tag and lookups to that owner. Attach
 * has to run before the tag or a lookup is used, because those dereference the owner directly,
 * while the name and transform cope without one.
 */
namespace Engine;

/// <summary>Base of everything that sits on a <see cref="GameObject"/>.</summary>
public abstract class Component : Object
{
    GameObject _gameObject;
    public GameObject gameObject => _gameObject;
    public Transform transform => _gameObject?.transform;

    internal virtual void Attach(GameObject go)
    {
        _gameObject = go;
        name = go.name;
    }

    public new string name
    {
        get => _gameObject?.name ?? base.name;
        // Renaming an attached component renames its GameObject, and so the name its other
        // components report. The base name is written only while there is no owner. Because this
        // property hides the base one, a reference typed as Object uses the base name.
        set { if (_gameObject != null) _gameObject.name = value; else base.name = value; }
    }

    public string tag
    {
        get => _gameObject.tag;
        set => _gameObject.tag = value;
    }

    public T GetComponent<T>() where T : class => _gameObject.GetComponent<T>();
    public Component GetComponent(Type t) => _gameObject.GetComponent(t);
    public T[] GetComponents<T>() where T : class => _gameObject.GetComponents<T>();
    public bool TryGetComponent<T>(out T c) where T : class => _gameObject.TryGetComponent(out c);
    public T GetComponentInChildren<T>(bool includeInactive = false) where T : class => _gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => _gameObject.GetComponentsInChildren<T>(includeInactive);
    public T GetComponentInParent<T>(bool includeInactive = false) where T : class => _gameObject.GetComponentInParent<T>(includeInactive);
    public bool CompareTag(string t) => _gameObject.CompareTag(t);
}
