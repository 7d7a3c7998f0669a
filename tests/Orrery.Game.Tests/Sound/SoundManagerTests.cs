/*
 * Checks how SoundManager hands out, limits, reuses, pauses and frees audio sources, and how
 * SoundProcess works through a list of clips. Play returns the ID of the source it used, or 0 when
 * it refuses; SourceOf turns that ID into the source, and frames are stepped so that clips end or
 * the manager notices a changed time scale. The manager keeps one list of sources per clip and a
 * pool of idle ones, and it outlives scene changes, so the tests follow a source as it moves
 * between these.
 */
using Orrery.Engine.Audio;
using Orrery.Engine.Core;
using Orrery.Engine.Scenes;
using Orrery.Game.Flow;
using Orrery.Game.Sound;
using Orrery.Game.Tests.Flow;

namespace Orrery.Game.Tests.Sound;

public sealed class SoundManagerTests
{
    /// <summary>
    /// The clips are shared static instances, but each test has its own game and manager, so no
    /// playing state passes between tests.
    /// </summary>
    private static readonly AudioClip Tap = new("tap", "sounds/tap.wav", 1f);
    private static readonly AudioClip Creak = new("creak", "sounds/creak.wav", 1f);
    private static readonly AudioClip Bell = new("bell", "sounds/bell.wav", 1f);

    private static FlowGame Game() => new(new CodeSceneSource().Add("Hall", _ => { }).Add("Study", _ => { }), "Hall");

    /// <summary>
    /// Single also checks that the ID occurs exactly once among the sources; an ID of 0 from a
    /// refused play must not be passed here.
    /// </summary>
    private static SoundManager.Source SourceOf(SoundManager manager, long id) => manager.AllSources.Single(s => s.ID == id);

    /// <summary>
    /// Counts the components on the manager's object, which shows whether a play reused a source or
    /// added one.
    /// </summary>
    private static int AudioSourcesOn(SoundManager manager) => manager.SceneObject.GetComponents<AudioSource>().Count;

    /// <summary>
    /// A null limit means the default, which lets three through: four plays give 1, 2, 3 and then
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(null, 4, new long[] { 1, 2, 3, 0 })]
    [InlineData(1, 2, new long[] { 1, 0 })]
    [InlineData(5, 6, new long[] { 1, 2, 3, 4, 5, 0 })]
    public void Quick_plays_of_one_clip_get_ids_until_the_clip_limit_and_zero_after(int? maxDuplicates, int plays, long[] ids)
    {
        using var game = Game();
        var manager = SoundManager.Instance!;

        var got = Enumerable.Range(0, plays).Select(_ => manager.Play(new SoundManager.Params(Tap) { maxDuplicates = maxDuplicates })).ToArray();

        Assert.Equal(ids, got);
        Assert.Equal(ids.Count(i => i != 0), manager.SourcesOf(Tap)!.Count(s => s.audioSource.isPlaying));
        // The limit is per clip: another clip still plays.
        Assert.Equal(ids.Length, manager.Play(Creak));
    }

    [Fact]
    public void Sources_are_reused_finished_same_clip_first_then_the_last_freed_then_a_silent_one_of_another_clip()
    {
        using var game = Game();
        var manager = SoundManager.Instance!;
        Assert.Same(manager, SoundManager.Instance);
        Assert.Equal("SoundManager", manager.SceneObject.Name);

        Assert.Equal(1, manager.Play(Tap));
        game.Frames(70);
        Assert.True(SourceOf(manager, 1).IsPlayed);
        // The ID belongs to the source and not to the play, so reusing the finished source returns
        // 1 again.
        Assert.Equal(1, manager.Play(Tap));
        Assert.Equal(1, AudioSourcesOn(manager));

        // Source 1 is busy with the tap and the pool is empty, so a second source is made.
        Assert.Equal(2, manager.Play(Creak));
        Assert.True(manager.Stop(1));
        Assert.True(manager.Stop(2));
        // Last in, first out.
        Assert.Equal(2, manager.Play(Bell));
        Assert.Equal(1, manager.Play(Bell));
        Assert.Equal(0, manager.IdleCount);

        game.Frames(70);
        // Both sources are silent in the bell's list; the tap takes one of them rather than a new source.
        Assert.Equal(2, manager.Play(Tap));
        Assert.Equal(2, AudioSourcesOn(manager));
        Assert.Equal([1], manager.SourcesOf(Bell)!.Select(s => s.ID));
    }

    [Fact]
    public void Stopping_an_id_twice_finds_it_in_the_pool_the_second_time_and_an_unknown_id_is_refused()
    {
        using var game = Game();
        var manager = SoundManager.Instance!;
        var id = manager.Play(Tap);
        var source = SourceOf(manager, id);

        Assert.True(manager.Stop(id));
        // The second call finds the source in the pool and still returns true, but does not add it
        // again: the idle count below stays at 1.
        Assert.True(manager.Stop(id));
        Assert.False(manager.Stop(42));

        Assert.Equal(1, manager.IdleCount);
        Assert.False(source.audioSource.isPlaying);
        Assert.False(source.audioSource.Enabled);
        Assert.Null(source.audioSource.clip);
        // Stopping empties the clip's list but keeps the list itself, unlike a scene change, after
        // which SourcesOf returns null.
        Assert.Empty(manager.SourcesOf(Tap)!);
    }

    [Fact]
    public void Pausable_sounds_hold_while_game_time_is_stopped_and_go_on_when_it_runs_again()
    {
        using var game = Game();
        var manager = SoundManager.Instance!;
        var held = SourceOf(manager, manager.Play(Tap));
        // Pausing with game time is the default, as the tap shows; a sound has to opt out to keep
        // playing.
        var free = SourceOf(manager, manager.Play(new SoundManager.Params(Creak) { pauseOnZeroTimescale = false }));
        game.Frames(10);

        game.World.TimeScale = 0f;
        // The manager reacts to the time scale when a frame is stepped, not at the assignment.
        game.Frames(1);
        Assert.True(held.paused);
        Assert.False(held.audioSource.isPlaying);
        Assert.True(free.audioSource.isPlaying);
        var heldAt = held.audioSource.time;

        game.Frames(30);
        Assert.Equal(heldAt, held.audioSource.time);
        // Paused sounds still count against the clip's limit.
        Assert.Equal(0, manager.Play(new SoundManager.Params(Tap) { maxDuplicates = 1 }));

        game.World.TimeScale = 1f;
        // Enough frames for the sound to resume and for its position to move past the point where
        // it was held.
        game.Frames(2);
        Assert.False(held.paused);
        Assert.True(held.audioSource.isPlaying);
        Assert.True(held.audioSource.time > heldAt);
        Assert.False(manager.sourcesPausedByTimescale);
    }

    [Fact]
    public void A_sound_started_while_game_time_is_stopped_starts_paused_and_may_take_the_source_of_a_paused_sound()
    {
        using var game = Game();
        var manager = SoundManager.Instance!;
        var free = SourceOf(manager, manager.Play(new SoundManager.Params(Creak) { pauseOnZeroTimescale = false }));
        game.World.TimeScale = 0f;
        game.Frames(1);

        // No frame follows this play, so the new sound has to be paused by Play itself.
        var fresh = SourceOf(manager, manager.Play(Bell));
        Assert.True(fresh.paused);
        Assert.NotSame(free, fresh);
        Assert.Equal(2, fresh.ID);
        // A paused sound counts as silent when another clip needs a source.
        var taker = SourceOf(manager, manager.Play(Tap));
        // Source 1 is still sounding and cannot be taken, so the tap gets source 2. The bell is
        // given up and will not be heard when time runs again.
        Assert.Same(fresh, taker);
        Assert.True(taker.paused);
        Assert.Empty(manager.SourcesOf(Bell)!);
        Assert.Equal(2, manager.AllSources.Count());

        game.World.TimeScale = 1f;
        game.Frames(1);
        Assert.Equal(["creak", "tap"], manager.AllSources.Where(s => s.audioSource.isPlaying).Select(s => s.audioSource.clip!.Name));
    }

    [Fact]
    public void A_scene_change_stops_the_scene_bound_sounds_and_keeps_those_meant_for_all_scenes()
    {
        using var game = Game();
        var manager = SoundManager.Instance!;
        var bound = SourceOf(manager, manager.Play(Tap));
        var player = game.ActiveScene.CreateObject("Player").AddComponent<PlaySound>();
        player.SoundManagerPlayInAllScenes(Creak);
        var kept = manager.SourcesOf(Creak)!.Single();

        game.Load("Study");

        Assert.Same(manager, SoundManager.Instance);
        Assert.False(bound.audioSource.isPlaying);
        Assert.Equal(1, manager.IdleCount);
        // The scene change drops the clip's list altogether, while its source goes to the pool for
        // later use.
        Assert.Null(manager.SourcesOf(Tap));
        Assert.True(kept.audioSource.isPlaying);
        Assert.Same(kept, manager.SourcesOf(Creak)!.Single());
    }

    [Fact]
    public void A_second_manager_placed_in_a_scene_stays_inert()
    {
        var source = new CodeSceneSource().Add("Hall", s => s.CreateObject("Placed").AddComponent<SoundManager>()).Add("Study", s => s.CreateObject("Another").AddComponent<SoundManager>());
        using var game = new FlowGame(source, "Hall");
        var manager = SoundManager.Instance!;
        // A manager placed in the scene becomes the instance and is moved to the persistent scene,
        // so no object named "SoundManager" is needed.
        Assert.Equal("Placed", manager.SceneObject.Name);
        Assert.True(manager.SceneObject.Scene!.IsPersistent);

        game.Load("Study");
        var another = game.ActiveScene.GetRootObjects().Single(o => o.Name == "Another");
        Assert.Same(manager, SoundManager.Instance);
        // The later manager stays an ordinary object of its own scene and does not replace the
        // running one.
        Assert.False(another.Scene!.IsPersistent);
    }

    [Fact]
    public void Pooled_sources_play_through_the_sounds_group_of_the_mixer_listener()
    {
        var mixer = AudioMixer.CreateStandard();
        var source = new CodeSceneSource().Add("Hall", s =>
        {
            var ui = s.CreateObject("UI");
            ui.AddComponent<PersistSceneObject>().key = "UI";
            ui.AddComponent<MixerOptListener>().soundsMixer = mixer;
        });
        using var game = new FlowGame(source, "Hall");
        // The mixer takes volume changes only after its listener has started, which needs these
        // frames.
        game.Frames(2);

        var played = SourceOf(SoundManager.Instance!, SoundManager.Instance!.Play(Tap, 0.8f, true));

        Assert.Same(mixer.FindGroup("snd"), played.audioSource.outputGroup);
        Assert.True(played.audioSource.loop);
        Options.inst.soundsVolume.Value = 0.5f;
        // The source's own volume times the group's: 0.8 * 0.5 = 0.4.
        Assert.Equal(0.4f, played.audioSource.EffectiveVolume, 3);
        Options.inst.mute.Value = true;
        // Compared without a tolerance: the -80 dB floor has to count as complete silence, not as
        // a factor of 0.0001.
        Assert.Equal(0f, played.audioSource.EffectiveVolume);
    }

    [Fact]
    public void A_sound_process_plays_its_clips_back_to_back_and_removes_its_object_after_the_last()
    {
        using var game = Game();
        var obj = game.ActiveScene.CreateObject("Sounds");
        var audio = obj.AddComponent<AudioSource>();
        // Keeps the source quiet until the process starts it.
        audio.playOnAwake = false;
        var process = obj.AddComponent<SoundProcess>();
        process.source = audio;
        process.clipList = [new AudioClip("one", "sounds/one.wav", 1f), new AudioClip("two", "sounds/two.wav", 2f)];

        process.StartSoundProcess();
        Assert.Equal("one", audio.clip!.Name);
        game.Frames(66);
        Assert.Equal("two", audio.clip!.Name);
        Assert.True(audio.isPlaying);
        // The clips last 1 and 2 seconds. The object must still exist after 178 frames in total
        // and be gone after 180, so a changed clip length or frame count has to be matched here.
        game.Frames(112);
        Assert.False(obj.IsDestroyed);
        game.Frames(2);
        Assert.True(obj.IsDestroyed);
    }
}
