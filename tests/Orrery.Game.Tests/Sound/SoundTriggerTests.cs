/*
 * Covers the components that trigger sounds: PlaySound banks with named groups of random clips,
 * click sounds that play once, and sounds that follow an animation. Each test describes its "Hall"
 * scene in a callback that may also store the created components in captured variables; building
 * the game runs that callback, so the variables are set once Game returns. Playback is then judged
 * by the bank's own source, by the copies in a pool, by the SoundManager's sources or by temporary
 * root objects found by name.
 */
using Orrery.Engine.Animation;
using Orrery.Engine.Audio;
using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;
using Orrery.Engine.Maths;
using Orrery.Engine.Scenes;
using Orrery.Game.Sound;
using Orrery.Game.Tests.Flow;
using Orrery.Platform.Storage;

namespace Orrery.Game.Tests.Sound;

public sealed class SoundTriggerTests : IDisposable
{
    private static readonly AudioClip A = new("a", "sounds/a.wav", 1f);
    private static readonly AudioClip B = new("b", "sounds/b.wav", 1f);
    private static readonly AudioClip C = new("c", "sounds/c.wav", 1f);

    /// <summary>
    /// Holds the preference database of the restart test; each test case gets a folder of its own.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("orrery-sound-triggers-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private static FlowGame Game(Action<Scene> build) => new(new CodeSceneSource().Add("Hall", build), "Hall");

    /// <summary>
    /// Builds a bank with a single clip group on a new object. The bank's source does not play on
    /// awake, so it sounds only if a PlayRand call has used it.
    /// </summary>
    private static PlaySound Bank(Scene scene, string name, bool useSoundManager, PlaySound.RandClipInfo info)
    {
        var obj = scene.CreateObject(name);
        var bank = obj.AddComponent<PlaySound>();
        bank.useSoundManager = useSoundManager;
        bank.source = obj.AddComponent<AudioSource>();
        bank.source.playOnAwake = false;
        bank.randSounds = [info];
        return bank;
    }

    [Fact]
    public void Roll_by_zero_never_plays_the_same_clip_twice_in_a_row_and_uses_every_clip()
    {
        // A fixed seed makes the 200 picks the same on each run.
        GameRandom.InitState(7);
        PlaySound? bank = null;
        using var game = Game(s => bank = Bank(s, "Bank", false, new PlaySound.RandClipInfo { name = "step", rollByZero = true, clips = [A, B, C], volume = 0.7f }));
        var played = new List<string>();

        for (var i = 0; i < 200; i++)
        {
            bank!.PlayRand("step");
            played.Add(bank.source!.clip!.Name);
        }

        // Zipping the list with itself shifted by one pairs each pick with its successor: a, b, c
        // gives (a, b) and (b, c).
        Assert.DoesNotContain(played.Zip(played.Skip(1)), pair => pair.First == pair.Second);
        // Sorted because the order in which the clips first turn up depends on the random picks.
        Assert.Equal(["a", "b", "c"], played.Distinct().Order());
        Assert.Equal(0.7f, bank!.source!.volume);
        Assert.True(bank.source.isPlaying);
    }

    [Fact]
    public void A_pool_of_three_copies_takes_a_different_copy_for_each_quick_play_and_the_fourth_reuses_the_first()
    {
        PlaySound? bank = null;
        using var game = Game(s =>
        {
            // The group's own source is the model for the pool; the pitch of 1.5 shows that its
            // settings reach each copy.
            var own = s.CreateObject("Own").AddComponent<AudioSource>();
            own.playOnAwake = false;
            own.pitch = 1.5f;
            bank = Bank(s, "Bank", false, new PlaySound.RandClipInfo { name = "clack", clips = [A], source = own, pullSize = 3 });
        });
        var copies = bank!.randSounds[0].sourcePull;
        Assert.Equal(3, copies.Count);
        Assert.All(copies, c => Assert.Equal(1.5f, c.pitch));

        for (var i = 0; i < 3; i++)
        {
            bank.PlayRand("clack");
            // The gap gives the copies different positions, and all three 1-second clips are still
            // running when the fourth play comes.
            game.Frames(5);
        }
        Assert.All(copies, c => Assert.True(c.isPlaying));
        var before = copies.Select(c => c.time).ToArray();
        bank.PlayRand("clack");
        game.Frames(2);

        // A restarted copy has a smaller time than before, while the other two have simply moved
        // on; this tells reuse of the first copy from a play on any other.
        Assert.True(copies[0].time < before[0]);
        Assert.True(copies[1].time > before[1]);
        Assert.True(copies[2].time > before[2]);
        // A group with a source of its own leaves the bank's source alone.
        Assert.False(bank.source!.isPlaying);
    }

    [Fact]
    public void A_named_sound_plays_through_the_sound_manager_and_an_unknown_name_plays_nothing()
    {
        PlaySound? bank = null;
        using var game = Game(s => bank = Bank(s, "Bank", true, new PlaySound.RandClipInfo { name = "door", clips = [A], volume = 0.4f }));

        bank!.PlayRand("window");
        // An unknown name has to return quietly without taking a source from the manager.
        Assert.Empty(SoundManager.Instance!.AllSources);
        bank.PlayRand("door");

        var source = Assert.Single(SoundManager.Instance.AllSources);
        Assert.Same(A, source.audioSource.clip);
        Assert.Equal(0.4f, source.audioSource.volume);
        Assert.False(source.audioSource.loop);
    }

    [Fact]
    public void A_second_bank_with_a_taken_name_is_warned_about_and_the_first_keeps_the_name()
    {
        PlaySound? first = null, second = null;
        using var game = Game(s =>
        {
            first = Bank(s, "First", true, new PlaySound.RandClipInfo { name = "x" });
            // The name is set after the component was added and is still the one registered, so
            // registration happens later, when the scene starts. The first bank made gets the
            // name.
            first.idName = "door";
            second = Bank(s, "Second", true, new PlaySound.RandClipInfo { name = "x" });
            second.idName = "door";
        });

        Assert.Equal(["PlaySound with name 'door' is now registrated!"], game.Game.Texts(LogLevel.Warning));
        Assert.Same(first, PlaySound.GetById("door"));

        // Destroying a bank that never held the name must not release it for the holder; it only
        // logs a warning.
        EngineObject.Destroy(second!.SceneObject);
        game.Frames(1);
        Assert.Equal("PlaySound with name 'door' is not registered now!", game.Game.Texts(LogLevel.Warning).Last());
        Assert.Same(first, PlaySound.GetById("door"));

        EngineObject.Destroy(first!.SceneObject);
        // The name is given up when the destruction is carried out, for which a frame is stepped.
        game.Frames(1);
        Assert.Null(PlaySound.GetById("door"));
    }

    [Fact]
    public void A_play_once_click_sound_stays_silent_after_a_restart()
    {
        var path = Path.Combine(_folder, "prefs.db");
        var click = new AudioClip("click", "sounds/click.wav", 0.5f);
        // Builds the same lever for both games, so only the database carries the fact that it was
        // played.
        void Lever(Scene s)
        {
            var lever = s.CreateObject("Lever").AddComponent<OnClickSoundPlay>();
            lever.sound = click;
            lever.playOnce = true;
        }
        // Each click sound plays on a temporary root object named after its clip, so the count
        // shows how many were started.
        int SoundObjects(FlowGame game) => game.ActiveScene.GetRootObjects().Count(o => o.Name == "Sound_click");

        using (var store = SqlitePreferenceStore.Open(path))
        using (var game = new FlowGame(new CodeSceneSource().Add("Hall", Lever), "Hall", store))
        {
            var lever = game.Game.Get<OnClickSoundPlay>("Lever");
            lever.PlaySound();
            lever.PlaySound();
            Assert.Equal(1, SoundObjects(game));
            // The preference key is the scene name followed by the object name, so renaming either
            // one would let the sound play again.
            Assert.Equal(1, store.GetInt("HallLever"));
            // Outlasts the half-second clip, after which the temporary object removes itself.
            game.Frames(40);
            Assert.Equal(0, SoundObjects(game));
        }

        using (var store = SqlitePreferenceStore.Open(path))
        using (var game = new FlowGame(new CodeSceneSource().Add("Hall", Lever), "Hall", store))
        {
            // The stored 1 is read from the reopened file, so even the first call in the new game
            // starts nothing.
            game.Game.Get<OnClickSoundPlay>("Lever").PlaySound();
            Assert.Equal(0, SoundObjects(game));
        }
    }

    [Fact]
    public void Sounds_after_an_automatic_animation_start_when_its_clip_ends_and_clear_up_after_themselves()
    {
        using var game = Game(s =>
        {
            var obj = s.CreateObject("Clock");
            obj.AddComponent<ClipAnimation>().clip = new AnimationClip("swing", 0.5f);
            obj.AddComponent<AfterAutoAnimationSoundPlay>().sounds = [A, B];
        });
        SceneObject? Player() => game.ActiveScene.GetRootObjects().FirstOrDefault(o => o.Name == "Sounds_Clock");

        // The animation lasts half a second: no player may exist after 27 frames, and by frame 31
        // it has to be there with the first clip.
        game.Frames(27);
        Assert.Null(Player());
        game.Frames(4);
        var player = Player();
        Assert.NotNull(player);
        Assert.Same(A, player!.GetComponent<AudioSource>()!.clip);

        // Long enough for both 1-second clips. The reference is kept because the object can no
        // longer be found by name once it has gone.
        game.Frames(121);
        Assert.True(player.IsDestroyed);
    }
}
