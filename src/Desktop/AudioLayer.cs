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

/// <summary>Voices on raylib sounds: each clip is loaded once, overlapping plays use aliases of it.</summary>
sealed class RaylibAudio : IAudioBackend, IDisposable
{
    const int MaxVoices = 24;
    readonly Dictionary<string, Sound> _clips = new(StringComparer.Ordinal);
    readonly Sound[] _voices = new Sound[MaxVoices];
    readonly bool[] _used = new bool[MaxVoices];
    readonly bool[] _loop = new bool[MaxVoices];
    int _next;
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
        int v = _next;
        _next = (_next + 1) % MaxVoices;
        if (_used[v]) { Raylib.StopSound(_voices[v]); Raylib.UnloadSoundAlias(_voices[v]); }
        var s = Raylib.LoadSoundAlias(baseSound);
        _voices[v] = s; _used[v] = true; _loop[v] = loop;
        Raylib.SetSoundVolume(s, volume);
        Raylib.SetSoundPitch(s, Math.Clamp(pitch, 0.25f, 4f));
        Raylib.SetSoundPan(s, pan);
        Raylib.PlaySound(s);
        return v;
    }

    public void Stop(int voice)
    {
        if (voice < 0 || voice >= MaxVoices || !_used[voice]) return;
        Raylib.StopSound(_voices[voice]);
        _loop[voice] = false;
    }

    public bool IsPlaying(int voice) => voice >= 0 && voice < MaxVoices && _used[voice] && Raylib.IsSoundPlaying(_voices[voice]);

    /// <summary>Starts looping voices again when they ran out.</summary>
    public void Pump()
    {
        if (_paused) return;
        for (int i = 0; i < MaxVoices; i++)
            if (_used[i] && _loop[i] && !Raylib.IsSoundPlaying(_voices[i])) Raylib.PlaySound(_voices[i]);
    }

    public void SetMasterVolume(float volume) => Raylib.SetMasterVolume(Math.Clamp(volume, 0f, 1f));

    public void SetPaused(bool paused)
    {
        if (paused == _paused) return;
        _paused = paused;
        for (int i = 0; i < MaxVoices; i++)
        {
            if (!_used[i]) continue;
            if (paused) Raylib.PauseSound(_voices[i]); else Raylib.ResumeSound(_voices[i]);
        }
    }

    public void Dispose()
    {
        for (int i = 0; i < MaxVoices; i++) if (_used[i]) { Raylib.StopSound(_voices[i]); Raylib.UnloadSoundAlias(_voices[i]); _used[i] = false; }
        foreach (var s in _clips.Values) Raylib.UnloadSound(s);
        _clips.Clear();
    }
}
