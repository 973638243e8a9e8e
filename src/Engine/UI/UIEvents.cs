using System.Numerics;

namespace Engine;

/// <summary>Receives press, release, click and hover of the object it sits on (when that object has a collider widget).</summary>
public interface IUIPointerHandler
{
    void OnUIPress(bool pressed) { }
    void OnUIClick() { }
    void OnUIHover(bool over) { }
}

/// <summary>Receives drags that start on its object or on any object under it that does not take drags itself.</summary>
public interface IUIDragHandler
{
    bool WantsDrag => true;
    void OnUIDragStart() { }
    /// <summary>The pointer's movement since the last drag event, in screen pixels (X right, Y down).</summary>
    void OnUIDrag(Vector2 delta) { }
    void OnUIDragEnd() { }
}

/// <summary>Receives the mouse wheel over its object or over objects under it.</summary>
public interface IUIScrollHandler
{
    bool WantsScroll => true;
    /// <summary>Wheel movement in screen pixels (Y positive when the wheel turns away from the player).</summary>
    void OnUIScroll(Vector2 delta);
}

/// <summary>An object that takes keyboard focus when pressed (text input).</summary>
public interface IUISelectable
{
    void OnUISelect(bool selected);
}

/// <summary>A control that can be switched off; while off it takes no pointer events and lets them pass to what is under it.</summary>
public interface IUIInteractable
{
    bool IsInteractable { get; }
}

/// <summary>
/// Per-object pointer events: click, press and release, drag start, drag and drag end, hover.
/// <c>UIEventListener.Get(go).onClick = Handler</c> replaces the handler, <c>+=</c> adds one. Adding the listener
/// switches the object's widget collider on.
/// </summary>
public sealed class UIEventListener : MonoBehaviour, IUIPointerHandler, IUIDragHandler, IUIScrollHandler
{
    public delegate void VoidDelegate(GameObject go);
    public delegate void BoolDelegate(GameObject go, bool state);
    public delegate void VectorDelegate(GameObject go, Vector2 delta);

    public VoidDelegate onClick;
    public BoolDelegate onPress;
    public BoolDelegate onHover;
    public VoidDelegate onDragStart;
    public VectorDelegate onDrag;
    public VoidDelegate onDragEnd;
    public VectorDelegate onScroll;
    /// <summary>Any value the owner wants to keep with the object.</summary>
    [NonSerializedField] public object parameter;

    public static UIEventListener Get(GameObject go)
    {
        var l = go.GetComponent<UIEventListener>() ?? go.AddComponent<UIEventListener>();
        var w = go.GetComponent<UIWidget>();
        if (w != null) w.collider = true;
        else go.AddComponent<UIWidget>().collider = true;
        return l;
    }

    public static UIEventListener Get(Component c) => Get(c.gameObject);

    void IUIPointerHandler.OnUIPress(bool pressed) => onPress?.Invoke(gameObject, pressed);
    void IUIPointerHandler.OnUIClick() => onClick?.Invoke(gameObject);
    void IUIPointerHandler.OnUIHover(bool over) => onHover?.Invoke(gameObject, over);
    bool IUIDragHandler.WantsDrag => onDrag != null || onDragStart != null || onDragEnd != null;
    void IUIDragHandler.OnUIDragStart() => onDragStart?.Invoke(gameObject);
    void IUIDragHandler.OnUIDrag(Vector2 delta) => onDrag?.Invoke(gameObject, delta);
    void IUIDragHandler.OnUIDragEnd() => onDragEnd?.Invoke(gameObject);
    bool IUIScrollHandler.WantsScroll => onScroll != null;
    void IUIScrollHandler.OnUIScroll(Vector2 delta) => onScroll?.Invoke(gameObject, delta);
}
