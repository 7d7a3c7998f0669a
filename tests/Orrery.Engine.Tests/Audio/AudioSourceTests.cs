/*
 * Checks how audio sources keep time, work out their volume and drive a playback backend. Build
 * makes a world with one Speaker object and, unless told otherwise, an AudioSystem on a
 * RecordingAudioBackend, which notes loads, plays, updates, pauses, resumes and stops as text with
 * a voice number. Tests change the source between frames, step the room, then compare what the
 * source reports with the calls the backend received. Playback follows real frame time and not the
 * world's time scale.
 */
using Orrery.Engine.Audio;
using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;
using Orrery.Engine.Tests.Animation;

namespace Orrery.Engine.Tests.Audio;

/// <summary>
/// Sources in a stepped world. A source started between frames is handed to the backend at the
/// next frame's render and counts time from the frame after, so "1 + n" frames below means n
/// frames of real time heard.
/// </summary>
public class AudioSourceTests : IDisposable
{
    private readonly MemoryLogSink _log = new();
    private readonly RecordingAudioBackend _backend = new();

    public AudioSourceTests() => Log.AddSink(_log);

    public void Dispose() => Log.RemoveSink(_log);

    private static AudioClip Clip(string name = "Tick", float length = 1f) => new(name, $"sounds/{name}.wav", length);

    /// <summary>
    /// Auto-play is switched off before configure runs, so a test starts the source itself or turns
    /// it back on there. With recording false no system is added here, and the world's own one uses
    /// a NullAudioBackend.
    /// </summary>
    private (RoomWorld Room, AudioSource Source) Build(Action<AudioSource>? configure = null, bool recording = true)
    {
        AudioSource? source = null;
        var room = new RoomWorld(s =>
        {
            source = s.CreateObject("Speaker").AddComponent<AudioSource>();
            source.playOnAwake = false;
            source.clip = Clip();
            configure?.Invoke(source);
        }, w => { if (recording) w.AddSystem(new AudioSystem(_backend)); });
        return (room, source!);
    }

    [Fact]
    public void Is_not_playing_while_paused_and_after_the_clip_has_played()
    {
        var (room, source) = Build();
        using var _ = room;

        source.Play();
        // Thirty heard frames bring the clip to 0.5 s, and the 60 paused frames add nothing. After
        // UnPause the other half takes exactly 30 frames, without the extra first frame that Play
        // needs.
        room.Frames(1 + 30);
        Assert.True(source.isPlaying);
        Assert.Equal(0.5f, source.time, 4);

        source.Pause();
        Assert.False(source.isPlaying);
        Assert.True(source.IsPaused);
        room.Frames(60);
        Assert.Equal(0.5f, source.time, 4);

        source.UnPause();
        Assert.True(source.isPlaying);
        room.Frames(29);
        Assert.True(source.isPlaying);
        room.Frames(1);
        Assert.False(source.isPlaying);
        Assert.Equal(["load Tick", "play 1 Tick vol=1 pitch=1", "pause 1", "resume 1", "stop 1"], _backend.calls);
    }

    [Theory]
    [InlineData(1f, 60)]
    [InlineData(2f, 30)]
    [InlineData(0.5f, 120)]
    public void A_clip_lasts_its_length_divided_by_the_pitch_in_real_time(float pitch, int frames)
    {
        var (room, source) = Build(s => s.pitch = pitch);
        using var _ = room;
        room.World.TimeScale = 0.25f;

        source.Play();
        // This count includes the first frame, which is not heard, so one heard frame is still
        // due. At pitch 2, 30 steps give 29 heard frames, about 0.97 s of the clip, and the next
        // step ends it.
        room.Frames(frames);
        Assert.True(source.isPlaying);
        room.Frames(1);
        Assert.False(source.isPlaying);
        Assert.Equal(0f, source.time);
    }

    [Fact]
    public void A_looping_clip_plays_on_while_game_time_stands_still_and_ends_its_pass_when_looping_stops()
    {
        var (room, source) = Build(s => s.loop = true);
        using var _ = room;
        room.World.TimeScale = 0f;

        source.Play();
        // 150 heard frames are 2.5 s, halfway through the third pass. Turning loop off lets that
        // pass finish, 30 frames later, and reaches the backend as one update.
        room.Frames(1 + 150);
        Assert.True(source.isPlaying);
        Assert.InRange(source.time, 0.49f, 0.51f);

        source.loop = false;
        room.Frames(29);
        Assert.True(source.isPlaying);
        room.Frames(1);
        Assert.False(source.isPlaying);
        Assert.Equal(["load Tick", "play 1 Tick vol=1 pitch=1 loop", "update 1 vol=1 pitch=1", "stop 1"], _backend.calls);
    }

    [Fact]
    public void A_clip_of_unknown_length_lasts_as_long_as_the_backend_says()
    {
        var (room, source) = Build();
        using var _ = room;
        // The clip is given a length of 0, meaning unknown, so the backend's 2 s decides: 120
        // heard frames.
        _backend.lengths["Long"] = 2f;

        source.clip = new AudioClip("Long", "sounds/Long.ogg", 0f);
        source.Play();
        room.Frames(1 + 119);
        Assert.True(source.isPlaying);
        room.Frames(1);
        Assert.False(source.isPlaying);

        source.clip = new AudioClip("Stream", "sounds/Stream.mp3", 0f);
        source.Play();
        // No length is known for Stream, so it counts as playing for as long as the backend has it
        // sounding; clearing that collection ends it on the next frame.
        room.Frames(600);
        Assert.True(source.isPlaying);
        _backend.sounding.Clear();
        room.Frames(1);
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void Without_a_backend_a_clip_of_unknown_length_ends_at_once_and_a_known_one_still_times_out()
    {
        var (room, source) = Build(recording: false);
        using var _ = room;

        source.clip = new AudioClip("Stream", "sounds/Stream.mp3", 0f);
        source.Play();
        Assert.True(source.isPlaying);
        // With no length from the clip or the backend, the source must end within two frames
        // rather than count as playing without limit.
        room.Frames(2);
        Assert.False(source.isPlaying);

        source.clip = Clip(length: 0.5f);
        source.Play();
        room.Frames(1 + 29);
        Assert.True(source.isPlaying);
        room.Frames(1);
        Assert.False(source.isPlaying);
        Assert.IsType<NullAudioBackend>(room.World.GetSystem<AudioSystem>()!.Backend);
    }

    [Fact]
    public void Switching_a_source_off_or_destroying_it_stops_it_and_a_switched_off_source_cannot_play()
    {
        var (room, source) = Build(s => s.loop = true);
        using var _ = room;
        source.Play();
        room.Frames(2);

        // Disabling stops the voice at once. The Play after enabling gets a new voice, number 2,
        // though the clip is not loaded again.
        source.Enabled = false;
        Assert.False(source.isPlaying);
        source.Play();
        Assert.False(source.isPlaying);
        Assert.Single(_log.Entries, e => e.Level == LogLevel.Warning && e.Context == "Speaker");

        source.Enabled = true;
        source.Play();
        room.Frames(1);
        EngineObject.Destroy(source.SceneObject);
        room.Frames(1);

        Assert.Equal(["load Tick", "play 1 Tick vol=1 pitch=1 loop", "stop 1", "play 2 Tick vol=1 pitch=1 loop", "stop 2"], _backend.calls);
        Assert.Equal(0, room.World.GetSystem<AudioSystem>()!.VoiceCount);
    }

    [Fact]
    public void Play_on_awake_starts_the_clip_whenever_the_source_is_switched_on()
    {
        var (room, source) = Build(s => s.playOnAwake = true);
        using var _ = room;
        // Loading the scene has already started the source, before any frame is stepped.
        Assert.True(source.isPlaying);

        room.Frames(1 + 60);
        Assert.False(source.isPlaying);
        source.SceneObject.SetActive(false);
        source.SceneObject.SetActive(true);

        Assert.True(source.isPlaying);
    }

    [Fact]
    public void One_shots_sound_on_top_of_the_clip_without_replacing_it()
    {
        var (room, source) = Build(s => s.volume = 0.8f);
        using var _ = room;
        var thud = Clip("Thud", 3f);

        source.Play();
        source.PlayOneShot(thud, 0.5f);
        // Tick ends after its 60 heard frames, so time reads 0, yet isPlaying stays true while
        // Thud sounds. Thud lasts 180 and ends with the next 120 frames; its volume is 0.8 x 0.5 =
        // 0.4.
        room.Frames(1 + 60);
        Assert.Equal("Tick", source.clip!.Name);
        Assert.True(source.isPlaying);
        Assert.Equal(0f, source.time);
        room.Frames(120);

        Assert.False(source.isPlaying);
        Assert.Equal(["load Tick", "load Thud", "play 1 Tick vol=0.8 pitch=1", "play 2 Thud vol=0.4 pitch=1", "stop 1", "stop 2"], _backend.calls);
    }

    [Fact]
    public void The_backend_gets_source_volume_times_group_gain_times_listener_volume()
    {
        var mixer = AudioMixer.CreateStandard();
        var snd = mixer.FindMatchingGroups("snd")[0];
        var (room, source) = Build(s =>
        {
            s.volume = 0.5f;
            s.outputGroup = snd;
        });
        using var _ = room;
        mixer.SetFloat("VolSnd", -6.0206f);
        AudioListener.volume = 0.5f;

        source.Play();
        room.Frames(1);
        // Source 0.5, group about 0.5 and listener 0.5 multiply to 0.125.
        Assert.Equal(0.125f, _backend.settings[1].Volume, 4);
        Assert.Equal(0.125f, source.EffectiveVolume, 4);

        mixer.SetFloat("VolAll", Decibels.Silence);
        room.Frames(1);
        Assert.Equal(0f, _backend.settings[1].Volume);

        // The master level returns in the same gap between frames as the mute begins, so the
        // volume stays 0 and no update is due. That leaves three calls: the play, the drop to 0
        // and the return to 0.125.
        mixer.ClearFloat("VolAll");
        source.mute = true;
        room.Frames(1);
        Assert.Equal(0f, _backend.settings[1].Volume);

        source.mute = false;
        room.Frames(1);
        Assert.Equal(0.125f, _backend.settings[1].Volume, 4);
        // Muting a voice that is already silent sends nothing.
        Assert.Equal(3, _backend.calls.Count(c => c.StartsWith("play") || c.StartsWith("update")));
    }

    [Fact]
    public void The_listener_pause_holds_every_source_that_does_not_ignore_it()
    {
        AudioSource? menu = null;
        var (room, source) = Build(s =>
        {
            menu = s.SceneObject.AddComponent<AudioSource>();
            menu.playOnAwake = false;
            menu.clip = Clip("Menu");
            menu.ignoreListenerPause = true;
        });
        using var _ = room;
        source.Play();
        menu!.Play();
        room.Frames(1);

        // Unlike Pause on the source itself, the listener's pause leaves isPlaying true. The one
        // frame before it adds no time, so the source stays at 0 while menu runs on for about 0.5
        // s.
        AudioListener.pause = true;
        room.Frames(30);

        Assert.True(source.isPlaying);
        Assert.Equal(0f, source.time);
        Assert.InRange(menu.time, 0.45f, 0.55f);
        Assert.Contains("pause 1", _backend.calls);
        Assert.DoesNotContain("pause 2", _backend.calls);

        AudioListener.pause = false;
        room.Frames(2);
        Assert.True(source.time > 0f);
        Assert.Contains("resume 1", _backend.calls);
    }
}
