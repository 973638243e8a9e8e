namespace Game;

/// <summary>Facts fixed when the game is built.</summary>
public static class BuildFlags
{
    /// <summary>True in developer builds (the DeveloperBuild build property; on in Debug, off in Release).</summary>
#if DEVELOPER_BUILD
    public const bool DeveloperBuild = true;
#else
    public const bool DeveloperBuild = false;
#endif
}
