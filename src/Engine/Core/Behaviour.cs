using System.Collections;

namespace Engine;

/// <summary>
/// A component with the frame lifecycle. Call order:
/// <list type="bullet">
/// <item><c>Awake</c> when the object is created active (or at its first activation), then <c>OnEnable</c>.</item>
/// <item><c>Start</c> once, before the first <c>Update</c>, only while active and enabled.</item>
/// <item>Per frame: fixed steps (<c>FixedUpdate</c>, 0.02 s of scaled time each, none while the time scale is 0),
/// then every <c>Update</c>, then routines and timers, then every <c>LateUpdate</c>, then end-of-frame routines,
/// then deferred destruction (<c>OnDisable</c>, <c>OnDestroy</c>).</item>
/// </list>
/// Among components created together (one instantiation or one scene load), each phase runs in hierarchy
/// pre-order and, on one object, in component order. Later-created components run after earlier ones.
/// Game code should not rely on this order where the design says "in no fixed order".
/// </summary>
public abstract class Behaviour : Component
{
    bool _enabled = true;
    internal bool _awoken;
    internal bool _started;
    internal bool _enabledCalled;
    internal bool _listed;
    internal List<Routine> _routines;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (gameObject != null && !gameObject._isPrototype) Runtime.Current.OnBehaviourEnabledChanged(this);
        }
    }

    internal void SetEnabledRaw(bool value) => _enabled = value;

    /// <summary>Enabled and on an object that is active in the scene.</summary>
    public bool isActiveAndEnabled => _enabled && gameObject != null && gameObject.activeInHierarchy;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationFocus(bool focused) { }
    protected internal virtual void OnApplicationQuit() { }

    /// <summary>Starts a routine. Yield <c>null</c> to wait one frame, <see cref="WaitForEndOfFrame"/>,
    /// <see cref="WaitForSeconds"/> (scaled), <see cref="WaitForSecondsRealtime"/>, <see cref="WaitUntil"/> or another routine.</summary>
    public Routine StartCoroutine(IEnumerator routine)
    {
        if (routine == null) return null;
        if (!isActiveAndEnabled)
        {
            Log.Warning("Routine not started: " + name + " is inactive");
            return null;
        }
        var r = new Routine(this, routine);
        (_routines ??= new List<Routine>()).Add(r);
        Runtime.Current.Routines.Start(r);
        return r;
    }

    public void StopCoroutine(Routine routine)
    {
        if (routine == null) return;
        routine.Stop();
        _routines?.Remove(routine);
    }

    public void StopAllCoroutines()
    {
        if (_routines == null) return;
        foreach (var r in _routines) r.Stop();
        _routines.Clear();
    }

    /// <summary>Calls <paramref name="action"/> once after <paramref name="delay"/> scaled seconds.</summary>
    public void Invoke(Action action, float delay) => Runtime.Current.Timers.Add(this, action, delay, -1, action.Method.Name);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> and then every <paramref name="period"/> scaled seconds.</summary>
    public void InvokeRepeating(Action action, float delay, float period)
        => Runtime.Current.Timers.Add(this, action, delay, period, action.Method.Name);

    /// <summary>As <see cref="InvokeRepeating"/>, counting unscaled seconds: it keeps running while the game is paused
    /// (countdowns on screen).</summary>
    public void InvokeRepeatingRealtime(Action action, float delay, float period)
        => Runtime.Current.Timers.Add(this, action, delay, period, action.Method.Name, unscaled: true);

    public void CancelInvoke() => Runtime.Current.Timers.Cancel(this, null);
    public void CancelInvoke(Action action) => Runtime.Current.Timers.Cancel(this, action.Method.Name);
    public bool IsInvoking(Action action) => Runtime.Current.Timers.IsInvoking(this, action.Method.Name);
    public bool IsInvoking() => Runtime.Current.Timers.IsInvoking(this, null);
}

/// <summary>The usual name for a game behaviour.</summary>
public abstract class MonoBehaviour : Behaviour { }
