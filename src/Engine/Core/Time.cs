namespace Engine;

/// <summary>Frame clock. The runtime writes it at the start of every frame.</summary>
public static class Time
{
    public const float DefaultFixedDeltaTime = 0.02f;
    public const float MaximumDeltaTime = 1f / 3f;

    // Every world starts its clock from zero.
    sealed class Clock
    {
        public float DeltaTime, UnscaledDeltaTime, SmoothDeltaTime, FixedDeltaTime = DefaultFixedDeltaTime, TimeScale = 1f;
        public float Time, UnscaledTime;
        public int FrameCount, TargetFrameRate = 60;
        public bool InFixedTimeStep;
    }

    static readonly WorldStatic<Clock> _clock = WorldStatic.Fresh(() => new Clock());
    static Clock C => _clock.Value;

    /// <summary>Scaled seconds of this frame (the fixed step inside fixed updates).</summary>
    public static float deltaTime { get => C.DeltaTime; internal set => C.DeltaTime = value; }
    public static float unscaledDeltaTime { get => C.UnscaledDeltaTime; internal set => C.UnscaledDeltaTime = value; }
    /// <summary>A smoothed scaled frame time (exponential average).</summary>
    public static float smoothDeltaTime { get => C.SmoothDeltaTime; internal set => C.SmoothDeltaTime = value; }
    public static float fixedDeltaTime { get => C.FixedDeltaTime; set => C.FixedDeltaTime = value; }
    public static float timeScale
    {
        get => C.TimeScale;
        set => C.TimeScale = value < 0 ? 0 : value;
    }
    public static int frameCount { get => C.FrameCount; internal set => C.FrameCount = value; }
    /// <summary>Scaled seconds since start.</summary>
    public static float time { get => C.Time; internal set => C.Time = value; }
    public static float unscaledTime { get => C.UnscaledTime; internal set => C.UnscaledTime = value; }
    public static float realtimeSinceStartup => unscaledTime;
    /// <summary>Frame-rate target the host honours; -1 means as fast as possible.</summary>
    public static int targetFrameRate { get => C.TargetFrameRate; set => C.TargetFrameRate = value; }
    public static bool inFixedTimeStep { get => C.InFixedTimeStep; internal set => C.InFixedTimeStep = value; }
}
