using System.Numerics;

namespace Engine;

public enum PointerPhase { Down, Move, Drag, Up, Scroll }

/// <summary>One pointer event in window pixels (origin top-left). The left mouse button is the touch.</summary>
public readonly record struct PointerEvent(PointerPhase Phase, Vector2 Position, Vector2 Delta, int Button = 0);

public enum KeyPhase { Down, Up }

public readonly record struct KeyEvent(KeyPhase Phase, Key Key);

/// <summary>Keys the game listens to. Hosts map their own key codes onto these.</summary>
public enum Key
{
    None, Escape, Enter, Space, Tab, Backspace, Delete, Left, Right, Up, Down, LeftShift, RightShift, LeftControl, F11,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
}

/// <summary>
/// Input state for the current frame. Hosts queue events between frames; at the start of each frame the
/// queue is delivered to listeners (the UI first) and the per-frame state (keys down this frame...) is updated.
/// </summary>
public static class Input
{
    // Events queued for the world and the keys it holds; a new world starts with none (and no listeners).
    sealed class State
    {
        public readonly List<PointerEvent> QueuedPointer = new();
        public readonly List<KeyEvent> QueuedKeys = new();
        public readonly HashSet<Key> Held = new(), DownThisFrame = new(), UpThisFrame = new();
        public bool PointerHeld;
        public Action<PointerEvent> Pointer;
        public Action<KeyEvent> KeyChanged;
    }

    static readonly WorldStatic<State> _state = WorldStatic.Fresh(() => new State());
    static State S => _state.Value;
    static List<PointerEvent> _queuedPointer => S.QueuedPointer;
    static List<KeyEvent> _queuedKeys => S.QueuedKeys;
    static HashSet<Key> _held => S.Held;
    static HashSet<Key> _downThisFrame => S.DownThisFrame;
    static HashSet<Key> _upThisFrame => S.UpThisFrame;
    static readonly List<char> _queuedChars = new();

    public static Vector2 PointerPosition { get; private set; }
    public static bool PointerHeld { get => S.PointerHeld; private set => S.PointerHeld = value; }
    public static string TypedText { get; private set; } = "";
    /// <summary>The window size in pixels, set by the host.</summary>
    public static Vector2 ScreenSize { get; set; } = new(1280, 720);

    /// <summary>Raised for every pointer event at the start of the frame. The UI listens first.</summary>
    public static event Action<PointerEvent> Pointer { add => S.Pointer += value; remove => S.Pointer -= value; }
    public static event Action<KeyEvent> KeyChanged { add => S.KeyChanged += value; remove => S.KeyChanged -= value; }

    public static void QueuePointer(PointerEvent e) { lock (_queuedPointer) _queuedPointer.Add(e); }
    public static void QueueKey(KeyEvent e) { lock (_queuedKeys) _queuedKeys.Add(e); }
    public static void QueueChar(char c) { lock (_queuedChars) _queuedChars.Add(c); }

    public static bool GetKey(Key k) => _held.Contains(k);
    public static bool GetKeyDown(Key k) => _downThisFrame.Contains(k);
    public static bool GetKeyUp(Key k) => _upThisFrame.Contains(k);

    // The events being delivered, moved out of the queues (handlers may queue more for the next frame).
    static KeyEvent[] _keyBatch = new KeyEvent[8];
    static PointerEvent[] _pointerBatch = new PointerEvent[8];

    static int Take<T>(List<T> queue, ref T[] batch)
    {
        int n = queue.Count;
        if (batch.Length < n) batch = new T[Math.Max(n, batch.Length * 2)];
        queue.CopyTo(batch);
        queue.Clear();
        return n;
    }

    /// <summary>Delivers queued events; the runtime calls this at the start of every frame.</summary>
    internal static void BeginFrame()
    {
        _downThisFrame.Clear();
        _upThisFrame.Clear();
        int nk;
        lock (_queuedKeys) { nk = Take(_queuedKeys, ref _keyBatch); }
        for (int i = 0; i < nk; i++)
        {
            var k = _keyBatch[i];
            if (k.Phase == KeyPhase.Down) { if (_held.Add(k.Key)) _downThisFrame.Add(k.Key); }
            else if (_held.Remove(k.Key)) _upThisFrame.Add(k.Key);
            S.KeyChanged?.Invoke(k);
        }
        lock (_queuedChars) { TypedText = new string(_queuedChars.ToArray()); _queuedChars.Clear(); }
        int np;
        lock (_queuedPointer) { np = Take(_queuedPointer, ref _pointerBatch); }
        for (int i = 0; i < np; i++)
        {
            var p = _pointerBatch[i];
            PointerPosition = p.Position;
            if (p.Phase == PointerPhase.Down) PointerHeld = true;
            if (p.Phase == PointerPhase.Up) PointerHeld = false;
            S.Pointer?.Invoke(p);
        }
    }
}
