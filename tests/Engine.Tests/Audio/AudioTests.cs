/*
 * Checks that sound events, mute, pause and volume reach the audio back end, and that audio calls
 * still work when there is none. Tests that need to see the calls put a FakeAudio in the static
 * AudioManager.Backend and read what it recorded. That slot outlives a test, so they set it back
 * to null in a finally block, and the test without a device relies on finding it null. The event
 * tests read Sounds/events, either from the content or from a text put in its place.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Audio;

sealed class FakeAudio : IAudioBackend
{
    public readonly List<(string Clip, float Volume, float Pan)> Played = new();
    public float Master = 1; public bool Paused;
    /// <summary>
    /// The voice number handed back is the index of the new entry in Played, so the first sound
    /// gets 0.
    /// </summary>
    public int Play(AudioClip clip, float volume, float pitch, float pan, bool loop) { Played.Add((clip.name, volume, pan)); return Played.Count - 1; }
    public void Stop(int voice) { }
    public bool IsPlaying(int voice) => false;
    public void SetMasterVolume(float volume) => Master = volume;
    public void SetPaused(bool paused) => Paused = paused;
}

public class AudioTests
{
    [Fact]
    public void Named_events_play_their_clips_louder_near_the_listener()
    {
        using var host = new HeadlessHost();
        var fake = new FakeAudio();
        AudioManager.Backend = fake;
        try
        {
            var cam = new GameObject("Cam", typeof(Camera), typeof(AudioListener));
            cam.tag = "MainCamera";
            Assert.True(AudioManager.PostEvent("Event_Explosion", new Vector3(0, 0, 5)));
            // Same event as the line before, at z = 100 instead of 5, so position is the only
            // argument that can explain the difference in volume.
            Assert.True(AudioManager.PostEvent("Event_Explosion", new Vector3(0, 0, 100)));
            Assert.Equal("explosion", fake.Played[0].Clip);
            Assert.True(fake.Played[0].Volume > fake.Played[1].Volume);
            AudioManager.PostEvent("Event_RifleShot", new Vector3(20, 0, 1)); // to the right
            Assert.True(fake.Played[2].Pan < 0.5f);

            // Capturing starts after the known events. The unknown name is posted twice and
            // refused twice, yet may be warned about only once.
            using var log = new LogCapture();
            Assert.False(AudioManager.PostEvent("Event_NoSuchSound", Vector3.Zero));
            Assert.False(AudioManager.PostEvent("Event_NoSuchSound", Vector3.Zero));
            Assert.Single(log.Warnings);
        }
        finally { AudioManager.Backend = null; }
    }

    [Fact]
    public void Mute_and_the_listener_pause_and_volume_reach_the_back_end()
    {
        using var host = new HeadlessHost();
        var fake = new FakeAudio();
        AudioManager.Backend = fake;
        try
        {
            // Mute and volume 0 both apply here, so both have to be lifted before Master can be
            // expected back at 1.
            AudioManager.MuteAll();
            AudioListener.pause = true;
            AudioListener.volume = 0;
            Assert.Equal(0f, fake.Master);
            Assert.True(fake.Paused);
            AudioManager.UnmuteAll();
            AudioListener.pause = false;
            AudioListener.volume = 1;
            Assert.Equal(1f, fake.Master);
            Assert.False(fake.Paused);
        }
        finally { AudioManager.Backend = null; }
    }

    [Fact]
    public void Without_an_audio_device_everything_is_silent_but_sources_still_know_they_are_playing()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        Assert.Null(AudioManager.Backend);
        var src = new GameObject("Gun").AddComponent<AudioSource>();
        src.clip = Resources.Load<AudioClip>("Sounds/reload");
        Assert.InRange(src.clip.length, 0.3f, 1.0f);
        src.Play();
        Assert.True(src.isPlaying);
        // The cast drops a part of a frame and the 2 makes up for it: a clip of 0.45 s gives 4 + 2
        // = 6 frames, or 0.6 s, enough to pass its end.
        host.RunFrames((int)(src.clip.length / 0.1f) + 2);
        Assert.False(src.isPlaying);
        src.PlayOneShot(Resources.Load<AudioClip>("Sounds/rifle_shot"));
        Assert.True(AudioManager.PostEvent("Event_UIClick") == false); // known event, but nothing to play it on
    }

    [Fact]
    public void Every_event_names_clips_that_exist()
    {
        using var host = new HeadlessHost();
        var text = Resources.Load<TextAsset>("Sounds/events").text;
        var events = System.Text.Json.Nodes.JsonNode.Parse(text)!.AsObject();
        Assert.True(events.Count >= 20);
        // The event name is passed as the assertion message, so a missing clip is reported with
        // the event that asks for it.
        foreach (var (name, ev) in events)
            foreach (var clip in ev!["clips"]!.AsArray())
                Assert.True(Resources.Load<AudioClip>(clip!.GetValue<string>()) != null, name);
    }

    /// <summary>
    /// Each case breaks one field in a different way (an empty list, a null entry, a null value)
    /// and gives the field name the error must mention.
    /// </summary>
    [Theory]
    [InlineData("""{ "Event_A": { "clips": ["Sounds/reload"], "pitch": [] } }""", "pitch")]
    [InlineData("""{ "Event_A": { "clips": [null] } }""", "clips")]
    [InlineData("""{ "Event_A": { "clips": ["Sounds/reload"], "volume": null } }""", "volume")]
    public void A_bad_sound_event_file_is_one_error_and_no_crash(string text, string field)
    {
        using var host = new HeadlessHost();
        Resources.SetTextOverride("Sounds/events", text);
        try
        {
            using var log = new LogCapture();
            Assert.False(AudioManager.PostEvent("Event_A", Vector3.Zero));
            var error = Assert.Single(log.Errors);
            Assert.Contains("Sounds/events", error);
            Assert.Contains("Event_A", error);
            Assert.Contains(field, error);
        }
        finally { Resources.SetTextOverride("Sounds/events", null); }
    }
}
