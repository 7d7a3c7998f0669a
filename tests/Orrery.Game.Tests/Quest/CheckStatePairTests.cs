/*
 * Checks the key, value and kind triples that the quest reads and writes: which are accepted, what
 * a valid one changes, and how a bad one is reported. The constructor loads a scene declaring one
 * local checkpoint, one global checkpoint and two hints, plus a catalogue of two items, and
 * validation is measured against these. Setting a pair validates it first; a failure becomes one
 * error line and no write. Results are read back from the preference store, the log and the change
 * events.
 */
using Orrery.Engine.Diagnostics;
using Orrery.Engine.Scenes;
using Orrery.Game.Hints;
using Orrery.Game.Quest;
using Orrery.Game.Sound;

namespace Orrery.Game.Tests.Quest;

public sealed class CheckStatePairTests : IDisposable
{
    private readonly GameWorld _game;

    public CheckStatePairTests()
    {
        var source = new CodeSceneSource().Add("Hall", scene =>
        {
            scene.Declare(CheckStatesContainer.Type.Local, Scenes.OpenClosed("door"));
            scene.Declare(CheckStatesContainer.Type.Global, ("power", "off", ["on", "off"]));
            // An inactive hint counts as present in the scene: "h1" is accepted below.
            scene.Object("HintHidden", active: false).AddComponent<Hint>().id = "h1";
            // Has no id, so it is known by its object's name.
            scene.Object("HintByName").AddComponent<Hint>();
        });
        _game = new GameWorld(source);
        _game.AddInventory("key", "lamp");
        _game.Load("Hall");
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// An empty `expectedError` marks a valid pair, for which `error` is an empty text and not
    /// null. Keys and values are case-sensitive, and a checkpoint key is valid only for the kind it
    /// was declared as: "power" fails as local, "door" as global. An empty key and an empty value
    /// share one message. A flag must be given by name, so the number "0" is refused.
    /// </summary>
    [Theory]
    [InlineData(ValType.LocalSceneCheckpoint, "door", "open", "")]
    [InlineData(ValType.LocalSceneCheckpoint, "door", "Open", "Invalid state value")]
    [InlineData(ValType.LocalSceneCheckpoint, "window", "open", "Invalid state key")]
    [InlineData(ValType.LocalSceneCheckpoint, "door", "", "State is null or empty")]
    [InlineData(ValType.LocalSceneCheckpoint, "", "open", "State is null or empty")]
    [InlineData(ValType.LocalSceneCheckpoint, "power", "on", "Invalid state key")]
    [InlineData(ValType.GlobalCheckpoint, "power", "on", "")]
    [InlineData(ValType.GlobalCheckpoint, "power", "maybe", "Invalid state value")]
    [InlineData(ValType.GlobalCheckpoint, "door", "open", "Invalid state key")]
    [InlineData(ValType.InventoryItem, "key", "True", "")]
    [InlineData(ValType.InventoryItem, "key", "true", "Invalid state value")]
    [InlineData(ValType.InventoryItem, "Key", "True", "Invalid inventory item")]
    [InlineData(ValType.Hint, "h1", "False", "")]
    [InlineData(ValType.Hint, "HintByName", "True", "")]
    [InlineData(ValType.Hint, "h2", "True", "Invalid hint id")]
    [InlineData(ValType.Hint, "h1", "1", "Invalid state value")]
    [InlineData(ValType.CustomFlag, "Accelerometer", "True", "")]
    [InlineData(ValType.CustomFlag, "accelerometer", "True", "Invalid state key")]
    [InlineData(ValType.CustomFlag, "0", "True", "Invalid state key")]
    [InlineData(ValType.CustomFlag, "Accelerometer", "FALSE", "Invalid state value")]
    public void Pairs_are_validated_against_the_declarations_the_catalogue_the_scene_hints_and_the_flag_names(ValType type, string key, string value, string expectedError)
    {
        var pair = Scenes.Set(key, value, type);
        Assert.Equal(expectedError.Length == 0, pair.IsValid(out var error));
        Assert.Equal(expectedError, error);
    }

    /// <summary>
    /// "ajar" is not a declared door state. The object passed to Set serves as the log line's
    /// context, so its name leads back to the object with the bad pair.
    /// </summary>
    [Fact]
    public void An_invalid_pair_is_logged_with_key_value_type_and_error_and_writes_nothing()
    {
        var changer = _game.ActiveScene.CreateObject("Tap");
        Scenes.Set("door", "ajar").Set(changer);

        var line = Assert.Single(_game.Lines(LogLevel.Error));
        Assert.Equal("Invalid CheckStatePair! stateKey='door' stateVal='ajar', type = 'LocalSceneCheckpoint', error = 'Invalid state value'", line.Text);
        Assert.Equal("Tap", line.Context);
        Assert.False(_game.Store.HasKey("s_CHECKPOINT_Halldoor"));
    }

    [Fact]
    public void Valid_pairs_write_checkpoints_items_and_the_tilt_option()
    {
        var inventory = SimpleQuest.Instance!.Inventory!;
        var itemEvents = new List<string>();
        inventory.OnItemAdded += k => itemEvents.Add("+" + k);
        inventory.OnItemRemoved += k => itemEvents.Add("-" + k);
        var tilt = new List<bool>();
        // Adding the listener calls it at once with the current value, which is the `false` at the
        // head of the expected list.
        Options.inst.useAccelerometer.AddListenerDelegate(tilt.Add);

        // Valid pairs can be set with no context object.
        Scenes.Set("door", "open").Set(null);
        Scenes.Set("power", "on", ValType.GlobalCheckpoint).Set(null);
        Scenes.Set("key", "True", ValType.InventoryItem).Set(null);
        Assert.True(inventory.PlayerHasItem("key"));
        Scenes.Set("key", "False", ValType.InventoryItem).Set(null);
        Scenes.Set("Accelerometer", "True", ValType.CustomFlag).Set(null);

        Assert.Equal("open", _game.Store.GetString("s_CHECKPOINT_Halldoor"));
        // A global checkpoint's store key carries no scene name, unlike the local one above it.
        Assert.Equal("on", _game.Store.GetString("s_CHECKPOINT_power"));
        // A removed item stays in the store as 0. The default of -1 tells that apart from a key
        // that is missing.
        Assert.Equal(0, _game.Store.GetInt("s_ITEMS_key", -1));
        Assert.Equal(["+key", "-key"], itemEvents);
        Assert.Equal([false, true], tilt);
        Assert.Equal(1, _game.Store.GetInt("OptionsUseAccelerometer"));
        Assert.Empty(_game.Lines(LogLevel.Error));
    }

    /// <summary>
    /// A hint pair can pass validation, as "h1" does above, yet hints cannot be set this way: Set
    /// logs one error, returns normally and leaves both the reward state and the whole store as
    /// they were.
    /// </summary>
    [Fact]
    public void Setting_a_hint_pair_is_reported_and_changes_nothing_instead_of_stopping_the_game()
    {
        var before = _game.Store.Snapshot();
        Scenes.Set("h1", "True", ValType.Hint).Set(null);

        Assert.Contains("type = 'Hint'", Assert.Single(_game.Texts(LogLevel.Error)));
        Assert.False(HintSystem.inst.IsHintWasRewarded("h1"));
        Assert.Equal(before, _game.Store.Snapshot());
    }

    /// <summary>
    /// The conversion back is strict: "true", "false" and null give null, not false, so a caller
    /// can tell an unreadable text from a real False.
    /// </summary>
    [Theory]
    [InlineData(true, "True")]
    [InlineData(false, "False")]
    public void Bools_are_the_exact_texts_True_and_False(bool value, string text)
    {
        Assert.Equal(text, CheckStatePair.BoolToString(value));
        Assert.Equal(value, CheckStatePair.StringToBool(text));
        Assert.Null(CheckStatePair.StringToBool(text.ToLowerInvariant()));
        Assert.Null(CheckStatePair.StringToBool(null));
    }
}
