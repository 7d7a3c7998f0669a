/*
 * Plays the quest core in two content rooms, Hall and Study, and checks both the stored keys and
 * which objects are switched on. Start builds a fresh world from the content folder and loads
 * Hall; a tap or a state changer then writes a checkpoint, and the objects that depend on it
 * follow. Local checkpoint keys carry the scene name, as in s_CHECKPOINT_Halldoor, while global
 * ones such as s_CHECKPOINT_power do not. The restart test passes its own store to Start and
 * disposes it itself, because it must reopen the same file.
 */
using Orrery.Engine.Content;
using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;
using Orrery.Engine.Input;
using Orrery.Engine.Maths;
using Orrery.Engine.Physics;
using Orrery.Engine.Prefs;
using Orrery.Game.Hints;
using Orrery.Game.Quest;
using Orrery.Game.Sound;
using Orrery.Platform.Storage;

namespace Orrery.Game.Tests.Quest;

/// <summary>The quest core driven by the test rooms under Scenes/Quest, loaded and played as the game does.</summary>
public sealed class QuestRoomTests : IDisposable
{
    private static readonly string ContentPath = Path.Combine(AppContext.BaseDirectory, "Scenes", "Quest");

    private readonly List<IDisposable> _owned = [];
    private GameWorld _game = null!;
    private ContentLibrary _library = null!;

    public QuestRoomTests()
    {
        // Both assemblies are registered before a room loads, because the rooms use game
        // components as well as test components such as SpyActivator.
        ContentTypes.Register(typeof(SimpleQuest).Assembly);
        ContentTypes.Register(typeof(QuestRoomTests).Assembly);
    }

    /// <summary>
    /// The world goes first, then the owned objects in reverse, so a reopened store is closed
    /// before the folder that holds its file is deleted.
    /// </summary>
    public void Dispose()
    {
        _game?.Dispose();
        for (var i = _owned.Count - 1; i >= 0; i--) _owned[i].Dispose();
    }

    /// <summary>
    /// Ends a running world before building the next, so a test can call it again to simulate a
    /// restart.
    /// </summary>
    private GameWorld Start(IPreferenceStore? store = null)
    {
        _game?.Dispose();
        _library = new ContentLibrary(ContentPath);
        _game = new GameWorld(new ContentSceneSource(_library), store: store, resources: new ContentResourceProvider(_library));
        _game.Load("Hall");
        return _game;
    }

    /// <summary>
    /// Reads the object's own switch, which ignores whether a parent is switched off.
    /// </summary>
    private bool On(string name) => _game.Find(name).ActiveSelf;

    private static CheckpointManager Checkpoints => SimpleQuest.Instance!.Checkpoints!;

    /// <summary>A press and release on a screen point, through the pointer system.</summary>
    private void Tap(Vector2 screen)
    {
        var world = _game.World;
        // Physics and the pointer system are put in place before the press, so that the next frame
        // can process it. The frame between press and release lets the two be seen as separate
        // steps.
        Physics2DSystem.Of(world);
        PointerSystem.Install(world);
        var input = InputState.Of(world);
        input.PointerDown(0, screen);
        _game.Frames(1);
        input.PointerUp(0, screen);
        _game.Frames(1);
    }

    [Fact]
    public void The_rooms_load_without_content_errors_and_set_up_their_objects_from_the_stored_states()
    {
        Start();
        Assert.Empty(_library.Diagnostics);
        Assert.Empty(_game.Lines(LogLevel.Error));
        Assert.Equal(["Hall", "Study"], Utils.GetAllScenesNamesInBuild());
        // Only the part after the last slash is looked up, so "Door/Closed" becomes "Closed". The
        // expected row means door closed, power off, key still on the floor and no hint arrow.
        Assert.Equal([true, false, false, true, false], new[] { "Door/Closed", "Door/Open", "PowerLight", "KeyOnFloor", "HintArrow" }.Select(n => On(n.Split('/')[^1])));
        Assert.Equal("off", _game.Store.GetString("s_CHECKPOINT_power"));
    }

    [Fact]
    public void Tapping_the_closed_door_writes_the_local_checkpoint_and_switches_the_door_objects()
    {
        Start();
        Tap(new Vector2(Screen.Width / 2f, Screen.Height / 2f));

        Assert.Equal("open", _game.Store.GetString("s_CHECKPOINT_Halldoor"));
        Assert.False(On("Closed"));
        Assert.True(On("Open"));
    }

    [Fact]
    public void A_local_write_feeds_a_global_checkpoint_that_the_next_room_sees()
    {
        Start();
        _game.Get<SqmChangeState>("LampSwitch").ChangeChekpoint();
        Assert.Equal("on", _game.Store.GetString("s_CHECKPOINT_Halllamp"));
        // The switch writes only the lamp here; the global power state follows from it, and
        // PowerLight follows from power.
        Assert.Equal("on", _game.Store.GetString("s_CHECKPOINT_power"));
        Assert.True(On("PowerLight"));

        _game.Load("Study");
        Assert.True(On("StudyLight"));
        Assert.True(On("StudyDoor"));
        // StudyDoor is on although no door key exists for Study, so showing a state does not
        // require it to be stored.
        Assert.False(_game.Store.HasKey("s_CHECKPOINT_Studydoor"));
        Assert.Equal("CheckStatesContainer_Global", CheckStatesContainer.global!.Name);
        Checkpoints.SetLocalSceneCheckpoint("door", "closed");
        Assert.False(On("StudyDoor"));
        // Both rooms have a checkpoint called "door". The write goes to the current scene's key
        // and must leave Hall's untouched.
        Assert.False(_game.Store.HasKey("s_CHECKPOINT_Halldoor"));
    }

    [Fact]
    public void The_bell_rings_once_on_the_lamps_edge()
    {
        Start();
        Assert.Equal("silent", _game.Store.GetString("s_CHECKPOINT_Hallbell"));
        var lampSwitch = _game.Get<SqmChangeState>("LampSwitch");
        lampSwitch.ChangeChekpoint();
        Assert.Equal("rung", _game.Store.GetString("s_CHECKPOINT_Hallbell"));
        lampSwitch.ChangeChekpoint();
        // Pressing the same switch again returns the bell to "silent", so "rung" lasts only until
        // the next press.
        Assert.Equal("silent", _game.Store.GetString("s_CHECKPOINT_Hallbell"));
    }

    [Fact]
    public void Empty_sets_follow_their_operation_and_a_set_refreshes_on_the_keys_of_its_members()
    {
        Start();
        // With no members, the AND set counts as false and the OR set as true, the reverse of the
        // usual convention, where an empty AND holds. Room content may rely on this.
        Assert.False(On("EmptyAnd"));
        Assert.True(On("EmptyOr"));
        Assert.False(On("OpenAndLit"));
        Checkpoints.SetLocalSceneCheckpoint("door", "open");
        // One of two conditions is met, so the object stays off; the lamp write below must then
        // refresh the set through its second key.
        Assert.False(On("OpenAndLit"));
        Checkpoints.SetLocalSceneCheckpoint("lamp", "on");
        Assert.True(On("OpenAndLit"));
    }

    [Fact]
    public void A_second_Init_from_a_scene_wide_refresh_adds_no_second_subscription()
    {
        Start();
        var spy = _game.Get<SpyActivator>("Spy");
        var sleeping = _game.Get<SpyActivator>("SleepingSpy");
        _game.Get<ProbeLogic>("Puzzle").RefreshObserversDirect();
        Assert.Equal((1, 1), (spy.initCount, sleeping.initCount));
        // Loading and the refresh may already have sent notices, so the counters restart here to
        // measure a single write.
        spy.notices = sleeping.notices = 0;

        Checkpoints.SetLocalSceneCheckpoint("door", "open");
        // One write gives exactly one notice per spy; a doubled subscription would give two.
        Assert.Equal((1, 1), (spy.notices, sleeping.notices));
        Assert.False(On("Spy"));
        Assert.True(On("SleepingSpy"));
    }

    [Fact]
    public void A_scene_change_drops_the_old_scenes_subscriptions_also_of_objects_that_never_woke()
    {
        Start();
        // The spies are fetched while Hall is loaded and kept by reference, because they are
        // inspected after their scene has gone.
        var spy = _game.Get<SpyActivator>("Spy");
        var sleeping = _game.Get<SpyActivator>("SleepingSpy");
        spy.notices = sleeping.notices = 0;
        _game.Load("Study");
        // Study has a "door" of its own and shares "power", so these writes would reach the old
        // spies if their subscriptions had survived.
        Checkpoints.SetLocalSceneCheckpoint("door", "closed");
        Checkpoints.SetGlobalCheckpoint("power", "on");
        Assert.Equal((0, 0), (spy.notices, sleeping.notices));
        Assert.True(spy.destroyed);
    }

    [Fact]
    public void An_invalid_pair_of_a_tap_is_logged_exactly_and_skipped_and_the_next_pair_is_written()
    {
        Start();
        _game.Get<SqmChangeState>("BadTap").ChangeChekpoint();
        var error = Assert.Single(_game.Lines(LogLevel.Error));
        Assert.Equal("Invalid CheckStatePair! stateKey='door' stateVal='ajar', type = 'LocalSceneCheckpoint', error = 'Invalid state value'", error.Text);
        Assert.Equal("BadTap", error.Context);
        Assert.False(_game.Store.HasKey("s_CHECKPOINT_Halldoor"));
        // The lamp pair comes after the rejected door pair, so its value shows that the run went
        // on past the error.
        Assert.Equal("on", _game.Store.GetString("s_CHECKPOINT_Halllamp"));
    }

    [Fact]
    public void The_developer_check_names_the_local_container_and_reports_every_invalid_pair_of_the_room()
    {
        Start();
        // The check looks at pairs without executing them, so it also reports branches that play
        // has not reached.
        _game.Get<CheckStatesContainer>("States").CheckSome();
        Assert.Contains("Local CheckStatesContainer: 'States'", _game.Texts(LogLevel.Info));
        // In scene order: the bell's unused true branch, which holds the default empty pair, and the bad tap's value.
        Assert.Equal(["Bell", "BadTap"], _game.Lines(LogLevel.Error).Select(e => e.Context));
        Assert.EndsWith("error = 'State is null or empty'", _game.Lines(LogLevel.Error).First().Text);
        Assert.EndsWith("error = 'Invalid state value'", _game.Lines(LogLevel.Error).Last().Text);
    }

    [Fact]
    public void Items_hints_and_the_tilt_option_switch_objects_through_their_pairs()
    {
        Start();
        _game.Get<SqmChangeState>("KeyOnFloor").ChangeChekpoint();
        Assert.Equal(1, _game.Store.GetInt("s_ITEMS_key"));
        Assert.False(On("KeyOnFloor"));

        HintSystem.inst.AddHintIdToRewarded("hint_door");
        Assert.True(On("HintArrow"));
        // The entry joins the hint id and the scene name with '$', and the key ends in the entry's
        // index, here 0.
        Assert.Equal("hint_door$Hall", _game.Store.GetString("s_HintSystem_rewardedHints0"));

        var tilt = new List<bool>();
        Options.inst.useAccelerometer.AddListenerDelegate(tilt.Add);
        _game.Get<SqmChangeState_Conditional>("TiltToggle").ChangeCheckpoint(true);
        Assert.True(On("TiltNotice"));
        Assert.Equal(1, _game.Store.GetInt("OptionsUseAccelerometer"));
        _game.Get<SqmChangeState_Conditional>("TiltToggle").ChangeCheckpoint(true);
        // False arrives when the listener is added and true on the first change; the second
        // identical change is silent.
        Assert.Equal([false, true], tilt);
    }

    [Fact]
    public void What_a_change_writes_is_on_disk_and_reads_back_the_same_after_a_restart()
    {
        var folder = new TempDirectory();
        // The folder is registered before the reopened store, so the reverse disposal deletes it
        // last.
        _owned.Add(folder);
        var path = Path.Combine(folder.Path, "prefs.db");

        var store = SqlitePreferenceStore.Open(path);
        Start(store);
        Tap(new Vector2(Screen.Width / 2f, Screen.Height / 2f));
        _game.Get<SqmChangeState>("KeyOnFloor").ChangeChekpoint();
        _game.Get<SqmChangeState>("LampSwitch").ChangeChekpoint();
        _game.Get<SqmChangeState_Conditional>("TiltToggle").ChangeCheckpoint(true);
        var written = store.Snapshot();
        _game.Dispose();
        // Cleared so that the next Start does not dispose the finished world a second time.
        _game = null!;
        store.Dispose();

        var reopened = SqlitePreferenceStore.Open(path);
        _owned.Add(reopened);
        // Compared before the room is loaded again, because loading can write states itself, as it
        // does for power in a new store.
        Assert.Equal(written, reopened.Snapshot());
        Start(reopened);
        Assert.Equal("open", reopened.GetString("s_CHECKPOINT_Halldoor"));
        Assert.Equal([false, true, false, true, true], new[] { "Closed", "Open", "KeyOnFloor", "PowerLight", "TiltNotice" }.Select(On));
        Assert.True(SimpleQuest.Instance!.Inventory!.PlayerHasItem("key"));
    }

    private sealed class TempDirectory : IDisposable
    {
        /// <summary>
        /// The property hides the Path class inside this type, hence the full names. The random
        /// folder name keeps runs apart.
        /// </summary>
        public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "orrery-game-tests", Guid.NewGuid().ToString("N"));

        public TempDirectory() => Directory.CreateDirectory(Path);

        public void Dispose()
        {
            try { Directory.Delete(Path, recursive: true); }
            catch (IOException) { }
        }
    }
}
