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
        if (Environment.GetEnvironmentVariable("GAME_NO_AUDIO") == "1") return;
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Info("No audio device: the game runs silent");
            return;
        }
        _backend = new RaylibAudio();
        AudioManager.Backend = _backend;
    }

    public void Dispose()
    {
        if (_backend == null) return;
        AudioManager.Backend = null;
        _backend.Dispose();
        _backend = null;
        Raylib.CloseAudioDevice();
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
