namespace Engine;

/// <summary>Frame clock. The runtime writes it at the start of every frame.</summary>
public static class Time
{
    public const float DefaultFixedDeltaTime = 0.02f;
    public const float MaximumDeltaTime = 1f / 3f;

    /// <summary>Scaled seconds of this frame (the fixed step inside fixed updates).</summary>
    public static float deltaTime { get; internal set; }
    public static float unscaledDeltaTime { get; internal set; }
    /// <summary>A smoothed scaled frame time (exponential average).</summary>
    public static float smoothDeltaTime { get; internal set; }
    public static float fixedDeltaTime { get; set; } = DefaultFixedDeltaTime;
    public static float timeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 ? 0 : value;
    }
    static float _timeScale = 1f;
    public static int frameCount { get; internal set; }
    /// <summary>Scaled seconds since start.</summary>
    public static float time { get; internal set; }
    public static float unscaledTime { get; internal set; }
    public static float realtimeSinceStartup => unscaledTime;
    /// <summary>Frame-rate target the host honours; -1 means as fast as possible.</summary>
    public static int targetFrameRate { get; set; } = 60;
    public static bool inFixedTimeStep { get; internal set; }

    internal static void Reset()
    {
        deltaTime = unscaledDeltaTime = smoothDeltaTime = 0;
        fixedDeltaTime = DefaultFixedDeltaTime;
        _timeScale = 1;
        frameCount = 0;
        time = unscaledTime = 0;
        targetFrameRate = 60;
        inFixedTimeStep = false;
    }
}
