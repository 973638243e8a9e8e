using System.Numerics;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>A sound file (16-bit PCM WAV under the content folder, "Sounds/rifle_shot").</summary>
public sealed class AudioClip : Asset
{
    public string name { get; }
    /// <summary>Full path of the file the back end plays.</summary>
    public string FilePath { get; }
    public float length { get; }
    public int frequency { get; }
    public int channels { get; }

    public AudioClip(string name, string filePath, float length, int frequency, int channels)
    {
        this.name = name; FilePath = filePath; this.length = length; this.frequency = frequency; this.channels = channels;
    }

    internal static AudioClip LoadFromContent(string path)
    {
        var file = Resources.FindFile(path, ".wav");
        if (file == null) return null;
        try
        {
            var (rate, ch, seconds) = ReadWavHeader(File.ReadAllBytes(file));
            return new AudioClip(Path.GetFileNameWithoutExtension(file), file, seconds, rate, ch);
        }
        catch (InvalidDataException e)
        {
            Log.Error(new ContentException(file, null, null, e.Message).Message);
            return null;
        }
    }

    /// <summary>Sample rate, channels and length of a PCM WAV file.</summary>
    public static (int Rate, int Channels, float Seconds) ReadWavHeader(byte[] data)
    {
        if (data.Length < 44 || data[0] != 'R' || data[1] != 'I' || data[2] != 'F' || data[3] != 'F' || data[8] != 'W' || data[9] != 'A')
            throw new InvalidDataException("not a WAV file");
        int pos = 12, rate = 0, ch = 0, bits = 0, dataLen = -1;
        while (pos + 8 <= data.Length)
        {
            var id = System.Text.Encoding.ASCII.GetString(data, pos, 4);
            int len = BitConverter.ToInt32(data, pos + 4);
            if (len < 0) throw new InvalidDataException("bad WAV chunk");
            if (id == "fmt " && pos + 24 <= data.Length)
            {
                int format = BitConverter.ToInt16(data, pos + 8);
                if (format != 1) throw new InvalidDataException("only PCM WAV files are played");
                ch = BitConverter.ToInt16(data, pos + 10);
                rate = BitConverter.ToInt32(data, pos + 12);
                bits = BitConverter.ToInt16(data, pos + 22);
            }
            else if (id == "data") { dataLen = Math.Min(len, data.Length - pos - 8); break; }
            pos += 8 + len + (len & 1);
        }
        if (rate <= 0 || ch <= 0 || bits <= 0 || dataLen < 0) throw new InvalidDataException("WAV file without format or data");
        return (rate, ch, dataLen / (float)(rate * ch * (bits / 8)));
    }
}

/// <summary>What the desktop plays sounds through. Without one (headless, no audio device) everything is silent.</summary>
public interface IAudioBackend
{
    /// <summary>Starts a sound; returns a voice number for <see cref="Stop"/>, or -1.</summary>
    int Play(AudioClip clip, float volume, float pitch, float pan, bool loop);
    void Stop(int voice);
    bool IsPlaying(int voice);
    void SetMasterVolume(float volume);
    void SetPaused(bool paused);
}

/// <summary>
/// Sound for the game: named sound events ("Sounds/events" maps event names to clips), one-shots at a position, a global
/// mute and the listener's pause and volume. Sounds are heard relative to the listener (the main camera).
/// </summary>
public static class AudioManager
{
    static IAudioBackend _backend;
    static readonly WorldStatic<bool> _mutedState = WorldStatic.Of(false);
    static bool _muted { get => _mutedState.Value; set => _mutedState.Value = value; }
    // The sound events are read again in each world (tests serve their own).
    static readonly WorldStatic<Dictionary<string, SoundEvent>> _eventsState = WorldStatic.Of<Dictionary<string, SoundEvent>>(null);
    static Dictionary<string, SoundEvent> _events { get => _eventsState.Value; set => _eventsState.Value = value; }

    sealed class SoundEvent
    {
        public string[] Clips = Array.Empty<string>();
        public float Volume = 1f, PitchMin = 1f, PitchMax = 1f, MaxDistance = 60f;
    }


    /// <summary>The desktop host sets this once the audio device is ready; null means silent.</summary>
    public static IAudioBackend Backend
    {
        get => _backend;
        set { _backend = value; ApplyListener(); }
    }

    public static bool IsMuted => _muted;
    /// <summary>Counts sounds asked for (played or not); tests read it.</summary>
    public static int PlayRequests { get; private set; }
    public static string LastEvent { get; private set; }

    public static void MuteAll() { _muted = true; ApplyListener(); }
    public static void UnmuteAll() { _muted = false; ApplyListener(); }

    internal static void ApplyListener()
    {
        _backend?.SetMasterVolume(_muted ? 0 : AudioListener.volume);
        _backend?.SetPaused(AudioListener.pause);
    }

    /// <summary>Fires a named sound event at a world position. Unknown names log a warning once and play nothing.</summary>
    public static bool PostEvent(string eventName, Vector3 position)
    {
        PlayRequests++;
        LastEvent = eventName;
        var ev = Find(eventName);
        if (ev == null || ev.Clips.Length == 0) return false;
        var clipPath = ev.Clips.Length == 1 ? ev.Clips[0] : ev.Clips[Rand.Range(0, ev.Clips.Length)];
        var clip = Resources.TryLoad<AudioClip>(clipPath);
        if (clip == null) return false;
        float pitch = ev.PitchMin == ev.PitchMax ? ev.PitchMin : Rand.Range(ev.PitchMin, ev.PitchMax);
        return PlayAt(clip, position, ev.Volume, pitch, ev.MaxDistance) >= 0;
    }

    /// <summary>Fires an event at the listener (UI sounds).</summary>
    public static bool PostEvent(string eventName) => PostEvent(eventName, ListenerPosition);

    public static bool HasEvent(string eventName) => Find(eventName) != null;

    static readonly WorldStatic<HashSet<string>> _warned = WorldStatic.Fresh(() => new HashSet<string>());

    static SoundEvent Find(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        _events ??= LoadEvents();
        if (_events.TryGetValue(name, out var ev)) return ev;
        if (_warned.Value.Add(name)) Log.Warning("Unknown sound event: " + name);
        return null;
    }

    static Dictionary<string, SoundEvent> LoadEvents()
    {
        var d = new Dictionary<string, SoundEvent>(StringComparer.Ordinal);
        const string file = "Sounds/events";
        if (!Resources.ReadText(file, out var text)) return d;
        try
        {
            var o = MeshLoader.ParseObject(text, file);
            foreach (var kv in o)
            {
                if (kv.Key == "comment") continue;
                if (kv.Value is not JsonObject eo) throw new ContentException(file, kv.Key, null, "an event is an object");
                var ev = new SoundEvent();
                foreach (var f in eo)
                {
                    switch (f.Key)
                    {
                        case "clips":
                            ev.Clips = (f.Value as JsonArray ?? throw new ContentException(file, kv.Key, "clips", "must be a list"))
                                .Select(x => x is JsonValue xv && xv.TryGetValue<string>(out var cp) ? cp : throw new ContentException(file, kv.Key, "clips", "lists clip paths")).ToArray();
                            break;
                        case "volume": ev.Volume = Number(f.Value, file, kv.Key, "volume"); break;
                        case "pitch":
                            var pa = f.Value as JsonArray is { Count: 2 } pl ? pl : throw new ContentException(file, kv.Key, "pitch", "must be [min, max]");
                            ev.PitchMin = Number(pa[0], file, kv.Key, "pitch"); ev.PitchMax = Number(pa[1], file, kv.Key, "pitch"); break;
                        case "maxDistance": ev.MaxDistance = Number(f.Value, file, kv.Key, "maxDistance"); break;
                        default: throw new ContentException(file, kv.Key, f.Key, "unknown sound event key");
                    }
                }
                d[kv.Key] = ev;
            }
        }
        catch (Exception e) when (e is ContentException or InvalidOperationException or FormatException)
        {
            Log.Error(e is ContentException ? e.Message : file + ": " + e.Message);
        }
        return d;
    }

    static float Number(JsonNode n, string file, string ev, string field)
        => n is JsonValue v && v.TryGetValue<double>(out var d) && double.IsFinite(d) ? (float)d : throw new ContentException(file, ev, field, "must be a number");

    /// <summary>Plays a clip once at a world position (volume falls off with distance, panned left or right).</summary>
    public static int PlayAt(AudioClip clip, Vector3 position, float volume = 1f, float pitch = 1f, float maxDistance = 60f, bool loop = false)
    {
        if (clip == null || _backend == null) return -1;
        var lp = ListenerPosition;
        float dist = Vector3.Distance(lp, position);
        float fall = maxDistance <= 0 ? 1 : Mathf.Clamp01(1f - dist / maxDistance);
        float v = volume * (0.25f + 0.75f * fall);
        float pan = 0.5f;
        var cam = Camera.main;
        if (cam != null && dist > 0.5f)
        {
            float side = Vector3.Dot(Mathf.Normalized(position - lp), cam.transform.right);
            pan = Mathf.Clamp01(0.5f - side * 0.4f);
        }
        return _backend.Play(clip, Mathf.Clamp01(v), pitch, pan, loop);
    }

    public static Vector3 ListenerPosition
    {
        get
        {
            var l = AudioListener.Active;
            if (l != null) return l.transform.position;
            var cam = Camera.main;
            return cam != null ? cam.transform.position : Vector3.Zero;
        }
    }

    internal static void Stop(int voice) { if (voice >= 0) _backend?.Stop(voice); }
    internal static bool IsPlaying(int voice) => voice >= 0 && _backend != null && _backend.IsPlaying(voice);
}

/// <summary>The ears of the scene (usually on the main camera), with the global pause and volume.</summary>
public sealed class AudioListener : Behaviour
{
    static readonly WorldStatic<bool> _pause = WorldStatic.Of(false);
    static readonly WorldStatic<float> _volume = WorldStatic.Of(1f);
    static readonly WorldStatic<AudioListener> _active = WorldStatic.Of<AudioListener>(null);

    public static bool pause { get => _pause.Value; set { _pause.Value = value; AudioManager.ApplyListener(); } }
    public static float volume { get => _volume.Value; set { _volume.Value = Mathf.Clamp01(value); AudioManager.ApplyListener(); } }

    internal static AudioListener Active => _active.Value is { IsDestroyed: false, isActiveAndEnabled: true } a ? a : null;

    protected internal override void OnEnable() => _active.Value = this;
    protected internal override void OnDisable() { if (_active.Value == this) _active.Value = null; }
}

/// <summary>A sound player on a scene object: <see cref="Play"/> its clip or <see cref="PlayOneShot"/> any clip at the object's position.</summary>
public sealed class AudioSource : Behaviour
{
    public AudioClip clip;
    public float volume = 1f;
    public float pitch = 1f;
    public bool loop;
    public bool playOnAwake;
    public bool mute;
    public float maxDistance = 60f;

    int _voice = -1;
    float _endTime;

    protected internal override void OnEnable() { if (playOnAwake && clip != null) Play(); }
    protected internal override void OnDisable() => Stop();

    public void Play()
    {
        Stop();
        if (clip == null) return;
        _endTime = loop ? float.PositiveInfinity : Time.unscaledTime + clip.length / MathF.Max(pitch, 0.01f);
        if (!mute) _voice = AudioManager.PlayAt(clip, transform.position, volume, pitch, maxDistance, loop);
    }

    public void PlayOneShot(AudioClip oneShot, float volumeScale = 1f)
    {
        if (oneShot == null || mute) return;
        AudioManager.PlayAt(oneShot, transform.position, volume * volumeScale, pitch, maxDistance);
    }

    public void Stop()
    {
        AudioManager.Stop(_voice);
        _voice = -1;
        _endTime = 0;
    }

    /// <summary>Playing its own clip (tracked by time, so it also answers without an audio device).</summary>
    public bool isPlaying => _voice >= 0 ? AudioManager.IsPlaying(_voice) : Time.unscaledTime < _endTime;
}

/// <summary>Plays named sound events at its object's position: animation events call <see cref="PlaySoundEvent"/>.</summary>
public sealed class SoundEventEmitter : Behaviour
{
    /// <summary>Events fired when the object becomes active.</summary>
    public string[] onEnableEvents = Array.Empty<string>();

    protected internal override void OnEnable()
    {
        foreach (var e in onEnableEvents) AudioManager.PostEvent(e, transform.position);
    }

    public void PlaySoundEvent(string eventName) => AudioManager.PostEvent(eventName, transform.position);
}
