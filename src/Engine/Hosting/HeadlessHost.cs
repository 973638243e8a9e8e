using System.Numerics;

namespace Engine;

/// <summary>
/// Runs the engine without a window on a fixed clock: every frame advances <see cref="FrameTime"/> seconds.
/// Tests drive the game with <see cref="RunFrames"/>, <see cref="RunUntil"/> and the pointer helpers.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public Runtime Runtime { get; }
    public float FrameTime { get; set; }

    /// <param name="frameTime">Seconds per frame (1/60 by default).</param>
    /// <param name="dataDir">The persistent data folder; a fresh temporary folder when null.</param>
    public HeadlessHost(float frameTime = 1f / 60f, string dataDir = null, Vector2? screen = null)
    {
        FrameTime = frameTime;
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "game-test-" + Guid.NewGuid().ToString("N"));
        OwnsDataDir = dataDir == null;
        AppPaths.PersistentDataPath = DataDir;
        AppPaths.CheckDataFolder();
        Prefs.Reload();
        Application.IsHeadless = true;
        Runtime = Runtime.Reset();
        Input.ScreenSize = screen ?? new Vector2(1280, 720);
    }

    public string DataDir { get; }
    bool OwnsDataDir { get; }

    /// <summary>Loads a scene at once (as a host does at start-up).</summary>
    public bool LoadScene(string name) => SceneManager.LoadSceneImmediate(name);

    /// <summary>Starts a game in the order the window host starts it, on this thread: <paramref name="prepare"/> (what a
    /// host does before its window is open; null, or what is wrong), then, when nothing is wrong,
    /// <paramref name="boot"/> (the first scene) and its first update. Returns the preparation's problem and whether
    /// the scene loaded.</summary>
    public (string Problem, bool Loaded) Start(Func<string> prepare, Func<bool> boot)
    {
        var problem = prepare();
        if (problem != null) return (problem, false);
        if (!boot()) return (null, false);
        RunFrame();
        return (null, true);
    }

    public void RunFrame() => Runtime.Tick(FrameTime);

    public void RunFrames(int n)
    {
        for (int i = 0; i < n; i++) Runtime.Tick(FrameTime);
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; fails with the condition's name after <paramref name="maxFrames"/>.</summary>
    public int RunUntil(Func<bool> condition, int maxFrames = 600, string what = null,
        [System.Runtime.CompilerServices.CallerArgumentExpression(nameof(condition))] string expression = null)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return i;
            Runtime.Tick(FrameTime);
        }
        if (condition()) return maxFrames;
        throw new TimeoutException("Condition not met after " + maxFrames + " frames: " + (what ?? expression));
    }

    /// <summary>A press and release at a point in window pixels, delivered over two frames.</summary>
    public void Click(Vector2 screenPoint)
    {
        Input.QueuePointer(new PointerEvent(PointerPhase.Down, screenPoint, Vector2.Zero));
        RunFrame();
        Input.QueuePointer(new PointerEvent(PointerPhase.Up, screenPoint, Vector2.Zero));
        RunFrame();
    }

    public void Drag(Vector2 from, Vector2 to, int steps = 5)
    {
        Input.QueuePointer(new PointerEvent(PointerPhase.Down, from, Vector2.Zero));
        RunFrame();
        var prev = from;
        for (int i = 1; i <= steps; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)steps);
            Input.QueuePointer(new PointerEvent(PointerPhase.Drag, p, p - prev));
            prev = p;
            RunFrame();
        }
        Input.QueuePointer(new PointerEvent(PointerPhase.Up, to, Vector2.Zero));
        RunFrame();
    }

    public void PressKey(Key key)
    {
        Input.QueueKey(new KeyEvent(KeyPhase.Down, key));
        RunFrame();
        Input.QueueKey(new KeyEvent(KeyPhase.Up, key));
        RunFrame();
    }

    public void Dispose()
    {
        Runtime.Reset();
        if (OwnsDataDir)
        {
            try { Directory.Delete(DataDir, true); } catch { /* best effort */ }
        }
    }
}
