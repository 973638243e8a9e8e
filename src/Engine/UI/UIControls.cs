using System.Numerics;

namespace Engine;

/// <summary>
/// A widget that can clip its children to its rectangle. The clip region is the panel's rectangle moved by
/// <see cref="clipOffset"/>; a scroll view moves the panel and the offset in opposite directions, so the region stays
/// where it is on screen while the content moves.
/// </summary>
public class UIPanel : UIWidget
{
    public bool clipping;
    public Vector2 clipOffset;
    /// <summary>Shrinks the clip region on each side (units).</summary>
    public Vector2 clipSoftness;
    internal UIRect _screenClip;

    /// <summary>The clip region on screen (pixels) as last laid out.</summary>
    public UIRect screenClipRect => _screenClip;

    /// <summary>The size of the visible window in units (the laid-out size when stretched).</summary>
    public System.Numerics.Vector2 viewSize => _layoutFrame >= 0 ? new(_localRect.width, _localRect.height) : size;
}

/// <summary>
/// A clickable control with colour states. The colour of <see cref="tweenTarget"/> (default: this object's widget)
/// is multiplied by the state colour, blended over <see cref="duration"/> seconds of unscaled time; children take the
/// tint too. A disabled button takes no pointer events.
/// </summary>
public class UIButton : MonoBehaviour, IUIPointerHandler, IUIInteractable
{
    public UIWidget tweenTarget;
    public Color hover = new(1.12f, 1.12f, 1.12f, 1);
    public Color pressed = new(0.72f, 0.72f, 0.72f, 1);
    public Color disabledColor = new(0.45f, 0.45f, 0.45f, 1);
    public float duration = 0.12f;
    [SerializeField, SerializeAs("isEnabled")] bool _isEnabled = true;
    /// <summary>Called on click (assign to replace, += to add).</summary>
    public UIEventListener.VoidDelegate onClick;

    /// <summary>The button that is being clicked while its handlers run.</summary>
    public static UIButton current { get; private set; }

    bool _over, _down;
    Color _from = Color.white, _to = Color.white;
    float _t = 1;

    public bool isEnabled
    {
        get => _isEnabled;
        set
        {
            if (_isEnabled == value) return;
            _isEnabled = value;
            if (!value) { _down = false; _over = false; }
            SetState(true);
        }
    }

    /// <summary>Switches the button's collider, leaving its look alone.</summary>
    public void SetColliderEnabled(bool on)
    {
        var w = Target;
        if (w != null) w.collider = on;
    }

    public bool IsInteractable => _isEnabled;

    UIWidget Target => tweenTarget != null ? tweenTarget : GetComponent<UIWidget>();

    protected internal override void Awake()
    {
        var w = GetComponent<UIWidget>();
        if (w != null) w.collider = true;
    }

    protected internal override void OnEnable() => SetState(true);

    protected internal override void OnDisable()
    {
        _over = _down = false;
        var w = Target;
        if (w != null) w._stateTint = Color.white;
    }

    Color StateColor => !_isEnabled ? disabledColor : _down ? pressed : _over ? hover : Color.white;

    void SetState(bool instant)
    {
        var target = StateColor;
        var w = Target;
        if (w == null) return;
        if (instant || duration <= 0) { w._stateTint = target; _t = 1; _to = target; return; }
        _from = w._stateTint; _to = target; _t = 0;
    }

    protected internal override void Update()
    {
        if (_t >= 1) return;
        var w = Target;
        if (w == null) return;
        _t = MathF.Min(1, _t + Time.unscaledDeltaTime / duration);
        w._stateTint = Color.Lerp(_from, _to, _t);
    }

    void IUIPointerHandler.OnUIPress(bool isPressed) { if (!_isEnabled) return; _down = isPressed; SetState(false); }
    void IUIPointerHandler.OnUIHover(bool over) { if (!_isEnabled) return; _over = over; SetState(false); }
    void IUIPointerHandler.OnUIClick()
    {
        if (!_isEnabled || onClick == null) return;
        var prev = current;
        current = this;
        try { onClick(gameObject); }
        finally { current = prev; }
    }
}

/// <summary>
/// An on/off control. Toggles with the same non-zero <see cref="group"/> under the same root act as tabs: turning one
/// on turns the others off, and clicking the one that is on does nothing (unless <see cref="optionCanBeNone"/>).
/// <see cref="activeSprite"/> shows while on.
/// </summary>
public class UIToggle : MonoBehaviour, IUIPointerHandler, IUIInteractable
{
    public int group;
    public UIWidget activeSprite;
    public bool optionCanBeNone;
    [SerializeField, SerializeAs("value")] bool _value;
    /// <summary>Called with the new value after every change (assign to replace, += to add).</summary>
    public Action<bool> onChange;
    [SerializeField, SerializeAs("isEnabled")] bool _isEnabled = true;

    /// <summary>The toggle whose change handlers are running.</summary>
    public static UIToggle current { get; private set; }

    static readonly WorldStatic<List<UIToggle>> _all = WorldStatic.Fresh(() => new List<UIToggle>());
    bool _registered;

    public bool isEnabled { get => _isEnabled; set => _isEnabled = value; }
    public bool IsInteractable => _isEnabled;

    public bool value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>Sets the value without calling the change handlers.</summary>
    public void SetValueSilently(bool v) => Set(v, notify: false);

    protected internal override void Awake()
    {
        var w = GetComponent<UIWidget>();
        if (w != null) w.collider = true;
        if (!_registered) { _all.Value.Add(this); _registered = true; }
        ShowState();
    }

    protected internal override void OnDestroy() { _all.Value.Remove(this); _registered = false; }

    void Set(bool v, bool notify)
    {
        if (v == _value) { ShowState(); return; }
        if (!v && group != 0 && !optionCanBeNone && notify && AnyOtherOn() == null) { ShowState(); return; }
        _value = v;
        if (v && group != 0)
            foreach (var t in GroupMates())
                if (t._value) t.Set(false, notify);
        ShowState();
        if (!notify || onChange == null) return;
        var prev = current;
        current = this;
        try { onChange(v); }
        catch (Exception e) { Log.Error("Toggle handler on " + gameObject.Path + " threw: " + e); }
        finally { current = prev; }
    }

    UIToggle AnyOtherOn()
    {
        foreach (var t in GroupMates()) if (t._value) return t;
        return null;
    }

    /// <summary>The other toggles of this group under the same root, hidden ones (never shown yet) included.</summary>
    IEnumerable<UIToggle> GroupMates()
    {
        foreach (var t in transform.root.GetComponentsInChildren<UIToggle>(true))
            if (t != this && t.group == group && !t.IsDestroyed) yield return t;
    }

    void ShowState()
    {
        if (activeSprite != null) activeSprite.alpha = _value ? 1 : 0;
    }

    void IUIPointerHandler.OnUIClick()
    {
        if (!_isEnabled) return;
        if (group != 0 && _value && !optionCanBeNone) return;
        value = !_value;
    }

    /// <summary>The toggle of a group that is on, or null.</summary>
    public static UIToggle GetActiveToggle(int group)
    {
        foreach (var t in _all.Value) if (t.group == group && t._value && !t.IsDestroyed) return t;
        return null;
    }
}

/// <summary>
/// A bar showing a value from 0 to 1 (clamped). A filled sprite foreground shows it by its fill amount; any other
/// widget by its width (or height for a vertical bar), measured from the bar's full size.
/// </summary>
public class UIProgressBar : MonoBehaviour
{
    public UIWidget foreground;
    /// <summary>An optional widget placed at the value's end (a slider's handle).</summary>
    public UIWidget thumb;
    public bool vertical;
    [SerializeField, SerializeAs("value")] float _value = 1f;
    /// <summary>Called with the new value after each change.</summary>
    public Action<float> onChange;
    /// <summary>Snap the value to this many steps (0 for none).</summary>
    public int numberOfSteps;

    float _fullSize = -1;

    public float value
    {
        get => _value;
        set
        {
            var v = Snap(Mathf.Clamp01(float.IsNaN(value) ? 0 : value));
            if (v == _value) { Show(); return; }
            _value = v;
            Show();
            try { onChange?.Invoke(v); }
            catch (Exception e) { Log.Error("Progress handler on " + gameObject.Path + " threw: " + e); }
        }
    }

    float Snap(float v) => numberOfSteps > 1 ? MathF.Round(v * (numberOfSteps - 1)) / (numberOfSteps - 1) : v;

    protected internal override void Awake()
    {
        if (foreground != null && foreground is not UISprite { type: UISpriteType.Filled })
            _fullSize = vertical ? foreground.size.Y : foreground.size.X;
        Show();
    }

    protected void Show()
    {
        if (foreground is UISprite { type: UISpriteType.Filled } s) s.fillAmount = _value;
        else if (foreground != null && _fullSize >= 0)
        {
            if (vertical) foreground.size = new Vector2(foreground.size.X, _fullSize * _value);
            else foreground.size = new Vector2(_fullSize * _value, foreground.size.Y);
        }
        if (thumb != null)
        {
            var w = GetComponent<UIWidget>();
            float len = w == null ? 0 : (vertical ? w.size.Y : w.size.X);
            var p = thumb.transform.localPosition;
            if (vertical) thumb.transform.localPosition = new Vector3(p.X, (_value - 0.5f) * len, p.Z);
            else thumb.transform.localPosition = new Vector3((_value - 0.5f) * len, p.Y, p.Z);
        }
    }
}

/// <summary>A progress bar the player drags or clicks to set. <see cref="onDragFinished"/> runs when a drag ends.</summary>
public class UISlider : UIProgressBar, IUIPointerHandler, IUIDragHandler
{
    public Action onDragFinished;

    protected internal override void Awake()
    {
        base.Awake();
        var w = GetComponent<UIWidget>();
        if (w != null) w.collider = true;
    }

    void SetFromPointer()
    {
        var w = GetComponent<UIWidget>();
        var sys = UISystem.Existing;
        if (w == null || sys == null) return;
        var r = w.screenRect;
        var p = sys.PointerPosition;
        value = vertical ? (r.height <= 0 ? 0 : (r.yMax - p.Y) / r.height) : (r.width <= 0 ? 0 : (p.X - r.x) / r.width);
    }

    void IUIPointerHandler.OnUIPress(bool pressed) { if (pressed) SetFromPointer(); }
    void IUIDragHandler.OnUIDrag(Vector2 delta) => SetFromPointer();
    void IUIDragHandler.OnUIDragEnd()
    {
        try { onDragFinished?.Invoke(); }
        catch (Exception e) { Log.Error("Slider handler on " + gameObject.Path + " threw: " + e); }
    }
}
