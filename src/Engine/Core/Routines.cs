/*
 * Drives coroutine-style routines and delayed callbacks from the frame loop. A Routine advances an
 * enumerator until it yields something to wait for, and RoutineRunner then parks it in one of two
 * lists by the kind of wait. Runtime.Tick calls RunFrame on the routines, then on the timers,
 * between the update and late-update phases, and RunEndOfFrame after the late updates. Each pass
 * walks a scratch copy, so callbacks may start routines or add timers meanwhile; those wait for a
 * later pass.
 */
using System.Collections;

namespace Engine;

public abstract class YieldInstruction { }

/// <summary>Waits until the end of the current frame (after every late update).</summary>
public sealed class WaitForEndOfFrame : YieldInstruction { }

/// <summary>Waits a number of scaled seconds.</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    public readonly float Seconds;
    public WaitForSeconds(float seconds) { Seconds = seconds; }
}

/// <summary>Waits a number of unscaled seconds.</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    public readonly float Seconds;
    public WaitForSecondsRealtime(float seconds) { Seconds = seconds; }
}

public sealed class WaitUntil : YieldInstruction
{
    /// <summary>
    /// Polled once per RunFrame, so even a condition that already holds resumes the routine only at
    /// the next pass.
    /// </summary>
    public readonly Func<bool> Condition;
    public WaitUntil(Func<bool> condition) { Condition = condition; }
}

/// <summary>A running routine owned by a behaviour; it stops when the owner is disabled or destroyed.</summary>
public sealed class Routine : YieldInstruction
{
    internal readonly Behaviour Owner;
    /// <summary>
    /// The innermost enumerator is on top; a yielded IEnumerator is pushed and runs to its end
    /// before the one below continues.
    /// </summary>
    readonly Stack<IEnumerator> _stack = new();
    internal object Waiting;
    internal float WaitLeft;
    internal bool WaitRealtime;
    internal int ResumeFrame;
    public bool IsDone { get; private set; }

    internal Routine(Behaviour owner, IEnumerator e) { Owner = owner; _stack.Push(e); }

    /// <summary>
    /// Also ends the wait of any routine that yielded this one, since Ready looks only at IsDone.
    /// </summary>
    public void Stop() { IsDone = true; _stack.Clear(); }

    /// <summary>Advances until the next wait. Returns false when finished.</summary>
    internal bool Step()
    {
        while (_stack.Count > 0 && !IsDone)
        {
            var top = _stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Error("Routine on " + Owner?.name + " threw: " + e);
                moved = false;
                // An exception in a nested enumerator ends the whole routine; the outer ones are
                // not resumed.
                _stack.Clear();
                break;
            }
            // The enclosing enumerator continues in this same call, so finishing a nested one
            // costs no frame.
            if (!moved) { _stack.Pop(); continue; }
            var y = top.Current;
            if (y is IEnumerator nested) { _stack.Push(nested); continue; }
            Waiting = y;
            switch (y)
            {
                case WaitForSeconds w: WaitLeft = w.Seconds; WaitRealtime = false; break;
                case WaitForSecondsRealtime w: WaitLeft = w.Seconds; WaitRealtime = true; break;
            }
            // A routine started in Update of frame 10 that yields null gets 11 here, so the
            // RunFrame later in frame 10 leaves it waiting.
            ResumeFrame = Time.frameCount + 1;
            return true;
        }
        IsDone = true;
        return false;
    }
}

/// <summary>Runs routines: after the updates of each frame, and at the end of the frame for end-of-frame waits.</summary>
public sealed class RoutineRunner
{
    readonly List<Routine> _active = new();
    readonly List<Routine> _endOfFrame = new();
    readonly List<Routine> _scratch = new();

    public int Count => _active.Count + _endOfFrame.Count;

    internal void Start(Routine r)
    {
        // The first step runs at once, as a call.
        if (r.Step()) Park(r);
        else r.Owner._routines?.Remove(r);
    }

    void Park(Routine r)
    {
        if (r.Waiting is WaitForEndOfFrame) _endOfFrame.Add(r);
        else _active.Add(r);
    }

    static bool OwnerAlive(Routine r) => !r.IsDone && r.Owner != null && !r.Owner._destroyed && r.Owner.isActiveAndEnabled;

    internal void RunFrame()
    {
        _scratch.Clear();
        _scratch.AddRange(_active);
        // Emptied before the walk because Park and Start add to this list while the routines run.
        _active.Clear();
        foreach (var r in _scratch)
        {
            if (!OwnerAlive(r)) { r.Stop(); continue; }
            if (!Ready(r)) { _active.Add(r); continue; }
            if (r.Step()) Park(r);
            else r.Owner._routines?.Remove(r);
        }
        _scratch.Clear();
    }

    bool Ready(Routine r)
    {
        switch (r.Waiting)
        {
            case null: return Time.frameCount >= r.ResumeFrame;
            case WaitForSeconds:
                // The countdown happens in this check, so Ready must be called only once per
                // routine and frame.
                r.WaitLeft -= Time.deltaTime;
                return r.WaitLeft <= 0;
            case WaitForSecondsRealtime:
                r.WaitLeft -= Time.unscaledDeltaTime;
                return r.WaitLeft <= 0;
            case WaitUntil u: return u.Condition();
            case Routine other: return other.IsDone;
            case AsyncOperation op: return op.isDone;
            // Any other yielded value, such as a number, waits one frame like null.
            default: return Time.frameCount >= r.ResumeFrame;
        }
    }

    internal void RunEndOfFrame()
    {
        if (_endOfFrame.Count == 0) return;
        _scratch.Clear();
        _scratch.AddRange(_endOfFrame);
        // A routine that yields WaitForEndOfFrame again lands in the emptied list and resumes at
        // the end of the next frame, not in this loop.
        _endOfFrame.Clear();
        foreach (var r in _scratch)
        {
            if (!OwnerAlive(r)) { r.Stop(); continue; }
            if (r.Step()) Park(r);
            else r.Owner._routines?.Remove(r);
        }
        _scratch.Clear();
    }

    internal void Clear() { _active.Clear(); _endOfFrame.Clear(); }
}

/// <summary>One-shot and repeating timers on behaviours (scaled time unless a timer asks for unscaled).</summary>
public sealed class TimerRunner
{
    sealed class Entry
    {
        public Behaviour Owner; public Action Action; public float Left; public float Period; public string Name; public bool Dead; public bool Unscaled;
    }
    readonly List<Entry> _entries = new();
    readonly List<Entry> _scratch = new();

    internal void Add(Behaviour owner, Action action, float delay, float period, string name, bool unscaled = false)
        => _entries.Add(new Entry { Owner = owner, Action = action, Left = Math.Max(0, delay), Period = period, Name = name, Unscaled = unscaled });

    internal void Cancel(Behaviour owner, string name)
    {
        // Marking as well as removing matters: RunFrame may be walking its copy, where only Dead
        // stops a cancelled timer. A null name matches all timers of the owner.
        foreach (var e in _entries)
            if (e.Owner == owner && (name == null || e.Name == name)) e.Dead = true;
        _entries.RemoveAll(e => e.Dead);
    }

    internal bool IsInvoking(Behaviour owner, string name) => _entries.Any(e => !e.Dead && e.Owner == owner && (name == null || e.Name == name));

    internal void RunFrame()
    {
        if (_entries.Count == 0) return;
        _scratch.Clear();
        _scratch.AddRange(_entries);
        float dt = Time.deltaTime, unscaledDt = Time.unscaledDeltaTime;
        foreach (var e in _scratch)
        {
            if (e.Dead) continue;
            if (e.Owner._destroyed) { e.Dead = true; continue; }
            // The countdown pauses while the owner is inactive and later goes on from the same
            // Left.
            if (!e.Owner.isActiveAndEnabled) continue;
            e.Left -= e.Unscaled ? unscaledDt : dt;
            if (e.Left > 0) continue;
            // Rescheduled before the action runs, so the action can cancel its own timer. Adding
            // the period keeps the overshoot: with period 0.5, Left 0.1 and a 0.25 step, Left goes
            // to -0.15, then 0.35. A timer fires at most once per frame; a remaining debt fires it
            // again on the next.
            if (e.Period > 0) e.Left += e.Period; else e.Dead = true;
            try { e.Action(); }
            catch (Exception ex) { Log.Error("Timer " + e.Name + " on " + e.Owner.name + " threw: " + ex); }
        }
        // The copy would keep the owners of this run (a whole scene once it is gone) until the next timer runs.
        _scratch.Clear();
        _entries.RemoveAll(e => e.Dead);
    }

    internal void Clear() => _entries.Clear();
}
