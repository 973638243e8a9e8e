namespace Game;

/// <summary>
/// The sound option as the audio side applies it: global mute, the listener's pause flag and its volume.
/// The audio system reads these and listens to <see cref="Changed"/>.
/// </summary>
public static class SoundSwitch
{
    public static bool Muted { get; private set; }
    public static bool ListenerPaused { get; private set; }
    public static float ListenerVolume { get; private set; } = 1f;
    public static event Action Changed;

    static SoundSwitch() { Engine.Runtime.ResetHooks.Add(() => { Muted = false; ListenerPaused = false; ListenerVolume = 1f; }); }

    public static void Apply(bool soundOn)
    {
        Muted = !soundOn;
        ListenerPaused = !soundOn;
        ListenerVolume = soundOn ? 1f : 0f;
        Changed?.Invoke();
    }
}
