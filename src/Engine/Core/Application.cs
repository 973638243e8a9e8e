namespace Engine;

/// <summary>Application-level state: quit requests, pause, the platform the game runs on.</summary>
public static class Application
{
    sealed class State
    {
        public bool QuitRequested, IsPaused, IsFocused = true;
        public int ExitCode;
        public Action Quitting, CloseRequestHandler;
    }

    // Quit requests, pause and the handlers belong to the running world.
    static readonly WorldStatic<State> _state = WorldStatic.Fresh(() => new State());
    static State S => _state.Value;

    public static bool QuitRequested { get => S.QuitRequested; private set => S.QuitRequested = value; }
    public static bool IsPaused { get => S.IsPaused; private set => S.IsPaused = value; }
    public static bool IsFocused { get => S.IsFocused; private set => S.IsFocused = value; }
    public static string Version { get; set; } = "1.0.0";
    public static bool IsHeadless { get; set; } = true;
    /// <summary>The process's exit code once the game quits: 0, or what <see cref="Quit(int)"/> was given.</summary>
    public static int ExitCode { get => S.ExitCode; private set => S.ExitCode = value; }

    /// <summary>Raised once when the game asks to quit (the host then closes after this frame).</summary>
    public static event Action Quitting { add => S.Quitting += value; remove => S.Quitting -= value; }

    /// <summary>
    /// The user asked to close the window. When a handler is set (the game's exit dialog) it decides;
    /// otherwise the application quits at once.
    /// </summary>
    public static Action CloseRequestHandler { get => S.CloseRequestHandler; set => S.CloseRequestHandler = value; }

    /// <summary>Hosts call this for the window's close button.</summary>
    public static void RequestClose()
    {
        var h = CloseRequestHandler;
        if (h != null) h(); else Quit();
    }

    public static string persistentDataPath => AppPaths.PersistentDataPath;

    /// <summary>Quits with a failure code (a fatal error the player has been told about). A code once set stays.</summary>
    public static void Quit(int exitCode)
    {
        if (ExitCode == 0) ExitCode = exitCode;
        Quit();
    }

    /// <summary>Records the failure code the process will end with, without quitting yet.</summary>
    public static void SetExitCode(int exitCode)
    {
        if (ExitCode == 0) ExitCode = exitCode;
    }

    public static void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        Log.Info("Application.Quit");
        Runtime.Current.SendApplicationQuit();
        S.Quitting?.Invoke();
    }

    /// <summary>Hosts call this when the window is minimised or restored, loses or gains focus.</summary>
    public static void SetPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        Runtime.Current.SendApplicationPause(paused);
    }

    public static void SetFocused(bool focused)
    {
        if (IsFocused == focused) return;
        IsFocused = focused;
        Runtime.Current.SendApplicationFocus(focused);
    }
}
