using System.Numerics;

namespace Engine;

public enum TweenStyle { Once, Loop, PingPong }

public enum TweenEase
{
    Linear, EaseIn, EaseOut, EaseInOut,
    /// <summary>Pulls back first, then goes.</summary>
    BackIn, BackOut, BackInOut,
    BounceIn, BounceOut,
    ElasticOut,
}

/// <summary>Easing curves: factor 0..1 in, eased factor out (back and elastic curves leave 0..1 on the way).</summary>
public static class Ease
{
    public static float Apply(TweenEase e, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        const float s = 1.70158f;
        switch (e)
        {
            case TweenEase.EaseIn: return t * t * t;
            case TweenEase.EaseOut: { float u = 1 - t; return 1 - u * u * u; }
            case TweenEase.EaseInOut: return t < 0.5f ? 4 * t * t * t : 1 - MathF.Pow(-2 * t + 2, 3) / 2;
            case TweenEase.BackIn: return t * t * ((s + 1) * t - s);
            case TweenEase.BackOut: { float u = t - 1; return u * u * ((s + 1) * u + s) + 1; }
            case TweenEase.BackInOut:
            {
                const float s2 = s * 1.525f;
                return t < 0.5f
                    ? (MathF.Pow(2 * t, 2) * ((s2 + 1) * 2 * t - s2)) / 2
                    : (MathF.Pow(2 * t - 2, 2) * ((s2 + 1) * (t * 2 - 2) + s2) + 2) / 2;
            }
            case TweenEase.BounceOut: return Bounce(t);
            case TweenEase.BounceIn: return 1 - Bounce(1 - t);
            case TweenEase.ElasticOut:
                return t <= 0 ? 0 : t >= 1 ? 1 : MathF.Pow(2, -10 * t) * MathF.Sin((t * 10 - 0.75f) * (2 * MathF.PI / 3)) + 1;
            default: return t;
        }
    }

    static float Bounce(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1 / d) return n * t * t;
        if (t < 2 / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}

/// <summary>
/// Animates a value from <c>from</c> to <c>to</c> over <see cref="duration"/> seconds after <see cref="delay"/>,
/// shaped by <see cref="method"/>; once, looping, or back and forth. A tween runs while it is enabled; played in
/// reverse it runs from the end to the start. UI tweens run on unscaled time (they keep moving while the game is
/// paused with a time scale of 0) unless <see cref="ignoreTimeScale"/> is off. <see cref="onFinished"/> runs when
/// a Once tween reaches its end (in the direction played).
/// </summary>
public abstract class UITweener : MonoBehaviour
{
    public TweenEase method = TweenEase.Linear;
    public TweenStyle style = TweenStyle.Once;
    public float delay;
    public float duration = 1f;
    public bool ignoreTimeScale = true;
    /// <summary>Lets code find and restart the tweens of one purpose among several on an object.</summary>
    public int tweenGroup;
    /// <summary>Called when a Once tween finishes (assign to replace, += to add).</summary>
    public Action<UITweener> onFinished;

    float _factor;
    float _delayLeft = -1;
    float _direction = 1;   // +1 forward, -1 reverse
    bool _moving;           // has moved since the last (re)start: the delay was read

    /// <summary>Progress 0..1 before easing.</summary>
    public float tweenFactor { get => _factor; set => _factor = Math.Clamp(value, 0f, 1f); }
    /// <summary>True while playing towards the end.</summary>
    public bool isForward => _direction > 0;

    /// <summary>The tween that is finishing while its handlers run.</summary>
    public static UITweener current { get; private set; }

    protected internal override void Start() => Sample(_factor, false);

    public void PlayForward() => Play(true);
    public void PlayReverse() => Play(false);

    /// <summary>Plays from where it stands in the direction given (and enables the tween).</summary>
    public void Play(bool forward)
    {
        _direction = forward ? 1 : -1;
        if (!enabled) enabled = true;
        Sample(_factor, false);
    }

    /// <summary>Goes back to the start of the direction it is playing in; the delay counts again.</summary>
    public void ResetToBeginning()
    {
        _factor = _direction > 0 ? 0 : 1;
        _moving = false;
        Sample(_factor, false);
    }

    /// <summary>Takes the current value as the start (or, below, the end) of the tween.</summary>
    public void SetStartToCurrentValue() => CaptureFrom();
    public void SetEndToCurrentValue() => CaptureTo();

    /// <summary>Plays in the other direction.</summary>
    public void Toggle() => Play(_direction < 0);

    protected virtual void CaptureFrom() { }
    protected virtual void CaptureTo() { }

    protected internal override void Update() => Step(ignoreTimeScale ? Time.unscaledDeltaTime : Time.deltaTime);

    /// <summary>Advances the tween by <paramref name="dt"/> seconds.</summary>
    public void Step(float dt)
    {
        // The delay is read when the tween first moves, so one set right after Begin or a reset counts.
        if (!_moving) { _moving = true; _delayLeft = delay; }
        if (_delayLeft > 0)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0) return;
            dt = -_delayLeft;
            _delayLeft = 0;
        }
        float step = duration > 0 ? dt / duration : 1;
        _factor += step * _direction;
        bool finished = false;
        switch (style)
        {
            case TweenStyle.Loop:
                if (_factor > 1) _factor -= MathF.Floor(_factor);
                else if (_factor < 0) _factor += MathF.Ceiling(-_factor);
                break;
            case TweenStyle.PingPong:
                if (_factor > 1 || _factor < 0)
                {
                    // Fold the overshoot back however far one step went (a tiny duration makes huge steps):
                    // u runs 0..2 over one there-and-back cycle.
                    float u = _direction > 0 ? _factor : 2 - _factor;
                    float m = u % 2f;
                    if (m < 0) m += 2f;
                    if (m <= 1) { _factor = m; _direction = 1; }
                    else { _factor = 2 - m; _direction = -1; }
                }
                break;
            default:
                if (_factor >= 1 && _direction > 0) { _factor = 1; finished = true; }
                else if (_factor <= 0 && _direction < 0) { _factor = 0; finished = true; }
                break;
        }
        Sample(_factor, finished);
        if (!finished) return;
        enabled = false;
        var handler = onFinished;
        if (handler == null) return;
        var prev = current;
        current = this;
        try { handler(this); }
        catch (Exception e) { Log.Error("Tween finished handler on " + gameObject.Path + " threw: " + e); }
        finally { current = prev; }
    }

    /// <summary>Shows the value at a factor (0..1 before easing).</summary>
    public void Sample(float factor, bool isFinished)
    {
        _factor = Math.Clamp(factor, 0f, 1f);
        OnUpdate(Ease.Apply(method, _factor), isFinished);
    }

    /// <summary>Writes the value for an eased factor.</summary>
    protected abstract void OnUpdate(float eased, bool isFinished);

    /// <summary>Adds (or reuses) a tween of a type on an object, set to play forward from its start.</summary>
    public static T Begin<T>(GameObject go, float duration, float delay = 0) where T : UITweener, new()
    {
        var t = go.GetComponent<T>() ?? go.AddComponent<T>();
        t.duration = duration;
        t.delay = delay;
        t.style = TweenStyle.Once;
        t.onFinished = null;
        t._direction = 1;
        t._factor = 0;
        t._moving = false;
        t.enabled = true;
        return t;
    }

    protected static float Lerp(float a, float b, float t) => a + (b - a) * t;
}

/// <summary>Moves the object between two local positions (world positions with <see cref="worldSpace"/>).</summary>
public class TweenPosition : UITweener
{
    public Vector3 from, to;
    public bool worldSpace;

    public Vector3 value
    {
        get => worldSpace ? transform.position : transform.localPosition;
        set { if (worldSpace) transform.position = value; else transform.localPosition = value; }
    }

    protected override void OnUpdate(float t, bool finished) => value = from + (to - from) * t;
    protected override void CaptureFrom() => from = value;
    protected override void CaptureTo() => to = value;

    public static TweenPosition Begin(GameObject go, float duration, Vector3 pos, bool worldSpace = false)
    {
        var t = Begin<TweenPosition>(go, duration);
        t.worldSpace = worldSpace;
        t.from = t.value;
        t.to = pos;
        if (duration <= 0) { t.Sample(1, true); t.enabled = false; }
        return t;
    }
}

public class TweenScale : UITweener
{
    public Vector3 from = Vector3.One, to = Vector3.One;

    public Vector3 value { get => transform.localScale; set => transform.localScale = value; }
    protected override void OnUpdate(float t, bool finished) => value = from + (to - from) * t;
    protected override void CaptureFrom() => from = value;
    protected override void CaptureTo() => to = value;

    public static TweenScale Begin(GameObject go, float duration, Vector3 scale)
    {
        var t = Begin<TweenScale>(go, duration);
        t.from = t.value;
        t.to = scale;
        if (duration <= 0) { t.Sample(1, true); t.enabled = false; }
        return t;
    }
}

/// <summary>Turns the object between two local rotations (Euler degrees).</summary>
public class TweenRotation : UITweener
{
    public Vector3 from, to;

    protected override void OnUpdate(float t, bool finished) => transform.localRotation = Mathf.Euler(from + (to - from) * t);
    protected override void CaptureFrom() => from = transform.localEulerAngles;
    protected override void CaptureTo() => to = transform.localEulerAngles;
}

/// <summary>Fades a widget (and its children) by its alpha.</summary>
public class TweenAlpha : UITweener
{
    public float from = 1, to = 1;

    UIWidget Widget => GetComponent<UIWidget>();
    public float value
    {
        get => Widget?.alpha ?? 1;
        set { var w = Widget; if (w != null) w.alpha = value; }
    }

    protected override void OnUpdate(float t, bool finished) => value = Lerp(from, to, t);
    protected override void CaptureFrom() => from = value;
    protected override void CaptureTo() => to = value;

    public static TweenAlpha Begin(GameObject go, float duration, float alpha)
    {
        var t = Begin<TweenAlpha>(go, duration);
        t.from = t.value;
        t.to = alpha;
        if (duration <= 0) { t.Sample(1, true); t.enabled = false; }
        return t;
    }
}

/// <summary>Blends a widget's colour.</summary>
public class TweenColor : UITweener
{
    public Color from = Color.white, to = Color.white;

    UIWidget Widget => GetComponent<UIWidget>();
    public Color value
    {
        get => Widget?.color ?? Color.white;
        set { var w = Widget; if (w != null) w.color = value; }
    }

    protected override void OnUpdate(float t, bool finished)
        => value = new Color(Lerp(from.r, to.r, t), Lerp(from.g, to.g, t), Lerp(from.b, to.b, t), Lerp(from.a, to.a, t));
    protected override void CaptureFrom() => from = value;
    protected override void CaptureTo() => to = value;

    public static TweenColor Begin(GameObject go, float duration, Color color)
    {
        var t = Begin<TweenColor>(go, duration);
        t.from = t.value;
        t.to = color;
        if (duration <= 0) { t.Sample(1, true); t.enabled = false; }
        return t;
    }
}

/// <summary>A plain number tweened for code: <see cref="onUpdate"/> receives each value.</summary>
public class TweenValue : UITweener
{
    public float from, to = 1;
    /// <summary>The current value.</summary>
    [NonSerializedField] public float value;
    public Action<float> onUpdate;

    protected override void OnUpdate(float t, bool finished)
    {
        value = Lerp(from, to, t);
        try { onUpdate?.Invoke(value); }
        catch (Exception e) { Log.Error("Tween value handler on " + gameObject.Path + " threw: " + e); }
    }

    public static TweenValue Begin(GameObject go, float duration, float from, float to, Action<float> onUpdate, float delay = 0)
    {
        var t = Begin<TweenValue>(go, duration, delay);
        t.from = from;
        t.to = to;
        t.onUpdate = onUpdate;
        return t;
    }
}

/// <summary>Moves a widget's fill amount (bars and cool-downs).</summary>
public class TweenFill : UITweener
{
    public float from, to = 1;

    protected override void OnUpdate(float t, bool finished)
    {
        if (GetComponent<UISprite>() is UISprite s) s.fillAmount = Lerp(from, to, t);
    }
}
