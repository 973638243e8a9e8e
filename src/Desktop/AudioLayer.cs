using Engine;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// Plays the engine's sounds through raylib. Without an audio device (as on build machines) it stays silent and never
/// calls another audio function; the engine then runs without a back end.
/// </summary>
public sealed class AudioLayer : IRenderLayer
{
    public int Order => 10_000;
    RaylibAudio _backend;
    bool _tried;

    public void Draw(int w, int h)
    {
        if (_tried) { _backend?.Pump(); return; }
        _tried = true;
        if (AudioDevice.Disabled) return;
        if (!AudioDevice.WaitReady())
        {
            Log.Info("No audio device: the game runs silent");
            return;
        }
        _backend = new RaylibAudio();
        AudioManager.Backend = _backend;
    }

    public void Dispose()
    {
        if (_backend != null)
        {
            AudioManager.Backend = null;
            _backend.Dispose();
            _backend = null;
        }
        AudioDevice.Close();
    }
}

/// <summary>
/// The audio device, opened on a worker thread as the process starts: finding the sound card, or that there is none,
/// takes tens of ms, which the window's opening hides. Every other audio call waits until it is done
/// (<see cref="WaitReady"/>), so no two raylib audio calls run at once.
/// </summary>
public static class AudioDevice
{
    static readonly DeviceOpener Device = new(() =>
    {
        Raylib.InitAudioDevice();
        return Raylib.IsAudioDeviceReady();
    }, Raylib.CloseAudioDevice);

    /// <summary>The game runs silent without asking for a device (GAME_NO_AUDIO=1, for tests).</summary>
    public static bool Disabled => Environment.GetEnvironmentVariable("GAME_NO_AUDIO") == "1";

    /// <summary>Starts opening the device on a worker (once; nothing when audio is disabled).</summary>
    public static void StartOpening() { if (!Disabled) Device.Start(); }

    /// <summary>Whether a device is there to play on, once its opening is over (started here if it was not).</summary>
    public static bool WaitReady() => !Disabled && Device.WaitReady();

    /// <summary>Closes the device after its opening is over (a start that ended early may never have used it).</summary>
    public static void Close() => Device.Close();
}

/// <summary>A device opened on a worker thread: asked for once, waited for by its first user, closed after its opening
/// is over and only when it opened.</summary>
public sealed class DeviceOpener
{
    readonly Func<bool> _open;
    readonly Action _close;
    readonly object _gate = new();
    Task<bool> _opening;

    public DeviceOpener(Func<bool> open, Action close)
    {
        _open = open;
        _close = close;
    }

    /// <summary>Starts the opening on a worker, unless it was started already.</summary>
    public void Start() => Opening();

    Task<bool> Opening()
    {
        lock (_gate)
            return _opening ??= Task.Factory.StartNew(_open, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
    }

    /// <summary>Waits for the opening (starting it when nobody did) and tells whether the device opened.</summary>
    public bool WaitReady() => Opening().GetAwaiter().GetResult();

    /// <summary>Waits for an opening under way and closes the device when it opened; the next use opens it again.</summary>
    public void Close()
    {
        Task<bool> opening;
        lock (_gate) { opening = _opening; _opening = null; }
        if (opening != null && opening.GetAwaiter().GetResult()) _close();
    }
}

/// <summary>
/// The voice slots of the audio back end. A voice number names one play: once its slot is taken by a later sound the
/// old number no longer stops, reports or restarts anything.
/// </summary>
public sealed class VoiceTable
{
    public readonly int Slots;
    readonly int[] _generation;
    readonly bool[] _used, _loop;
    int _next;

    public VoiceTable(int slots)
    {
        Slots = slots;
        _generation = new int[slots]; _used = new bool[slots]; _loop = new bool[slots];
    }

    /// <summary>Takes the next slot (round robin); <paramref name="evicted"/> tells whether a sound held it.</summary>
    public int Take(bool loop, out int slot, out bool evicted)
    {
        slot = _next;
        _next = (_next + 1) % Slots;
        evicted = _used[slot];
        _generation[slot] = (_generation[slot] + 1) & 0xFFFFFF;
        _used[slot] = true; _loop[slot] = loop;
        return _generation[slot] * Slots + slot;
    }

    /// <summary>The slot a voice number still owns, or -1 when it is stale or invalid.</summary>
    public int SlotOf(int voice)
    {
        if (voice < 0) return -1;
        int slot = voice % Slots;
        return _used[slot] && _generation[slot] == voice / Slots ? slot : -1;
    }

    public bool IsUsed(int slot) => _used[slot];
    public bool IsLooping(int slot) => _used[slot] && _loop[slot];
    public void EndLoop(int slot) => _loop[slot] = false;
    public void Free(int slot) { _used[slot] = false; _loop[slot] = false; }
}

/// <summary>Voices on raylib sounds: each clip is loaded once, overlapping plays use aliases of it.</summary>
sealed class RaylibAudio : IAudioBackend, IDisposable
{
    const int MaxVoices = 24;
    readonly Dictionary<string, Sound> _clips = new(StringComparer.Ordinal);
    readonly Sound[] _voices = new Sound[MaxVoices];
    readonly VoiceTable _table = new(MaxVoices);
    bool _paused;

    public int Play(AudioClip clip, float volume, float pitch, float pan, bool loop)
    {
        if (_paused || clip == null) return -1;
        if (!_clips.TryGetValue(clip.FilePath, out var baseSound))
        {
            baseSound = Raylib.LoadSound(clip.FilePath);
            if (!Raylib.IsSoundValid(baseSound)) { Log.Warning("Sound could not be loaded: " + clip.FilePath); return -1; }
            _clips[clip.FilePath] = baseSound;
        }
        int id = _table.Take(loop, out int v, out bool evicted);
        if (evicted) { Raylib.StopSound(_voices[v]); Raylib.UnloadSoundAlias(_voices[v]); }
        var s = Raylib.LoadSoundAlias(baseSound);
        _voices[v] = s;
        Raylib.SetSoundVolume(s, volume);
        Raylib.SetSoundPitch(s, Math.Clamp(pitch, 0.25f, 4f));
        Raylib.SetSoundPan(s, pan);
        Raylib.PlaySound(s);
        return id;
    }

    public void Stop(int voice)
    {
        int v = _table.SlotOf(voice);
        if (v < 0) return;
        Raylib.StopSound(_voices[v]);
        _table.EndLoop(v);
    }

    public bool IsPlaying(int voice) => _table.SlotOf(voice) is var v && v >= 0 && Raylib.IsSoundPlaying(_voices[v]);

    /// <summary>Starts looping voices again when they ran out.</summary>
    public void Pump()
    {
        if (_paused) return;
        for (int i = 0; i < MaxVoices; i++)
            if (_table.IsLooping(i) && !Raylib.IsSoundPlaying(_voices[i])) Raylib.PlaySound(_voices[i]);
    }

    public void SetMasterVolume(float volume) => Raylib.SetMasterVolume(Math.Clamp(volume, 0f, 1f));

    public void SetPaused(bool paused)
    {
        if (paused == _paused) return;
        _paused = paused;
        for (int i = 0; i < MaxVoices; i++)
        {
            if (!_table.IsUsed(i)) continue;
            if (paused) Raylib.PauseSound(_voices[i]); else Raylib.ResumeSound(_voices[i]);
        }
    }

    public void Dispose()
    {
        for (int i = 0; i < MaxVoices; i++) if (_table.IsUsed(i)) { Raylib.StopSound(_voices[i]); Raylib.UnloadSoundAlias(_voices[i]); _table.Free(i); }
        foreach (var s in _clips.Values) Raylib.UnloadSound(s);
        _clips.Clear();
    }
}
