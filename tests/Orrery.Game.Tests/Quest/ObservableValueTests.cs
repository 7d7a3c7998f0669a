/*
 * Checks how an observable value ties its in-memory state to a preference key and to its
 * listeners. The values are built with a getter and a setter that go through the static Prefs, and
 * the results are read back from the store of the running GameWorld. A stored number must
 * therefore be seeded before the value is built. The last test follows the same path through the
 * game's own options object.
 */
using Orrery.Engine.Prefs;
using Orrery.Engine.Scenes;
using Orrery.Game.Quest;
using Orrery.Game.Sound;

namespace Orrery.Game.Tests.Quest;

public sealed class ObservableValueTests : IDisposable
{
    private readonly GameWorld _game = new(new CodeSceneSource().Add("Hall", _ => { }), "Hall");

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The fallback is given twice: the getter returns it when the key is missing, and the
    /// constructor takes it as the initial value.
    /// </summary>
    private static ObservableValue<float> Volume(float initValue = 1f) =>
        new(k => Prefs.GetFloat(k, initValue), Prefs.SetFloat, "OptionsMusicVol", initValue);

    private static ObservableValue<bool> Flag(bool initValue) =>
        new(ObservableValue<bool>.GetBoolPref, ObservableValue<bool>.SetBoolPref, "OptionsMuteValue", initValue);

    private sealed class Listener(List<string> calls) : IValueListener<float>
    {
        public void OnValueChanged(ObservableValue<float> value) => calls.Add("object " + value.Value);
    }

    [Theory]
    [InlineData(0.3f, 0.3f)]
    [InlineData(null, 1f)]
    public void A_persisted_value_starts_from_the_store_else_from_its_initial_value_without_writing(float? stored, float expected)
    {
        if (stored is { } s) _game.Store.SetFloat("OptionsMusicVol", s);
        var volume = Volume();
        Assert.Equal(expected, volume.Value);
        // Starting from the fallback must leave the key absent, so the null row expects HasKey to
        // be false.
        Assert.Equal(stored is not null, _game.Store.HasKey("OptionsMusicVol"));
    }

    [Theory]
    [InlineData(1, false, true)]
    [InlineData(7, false, true)]
    [InlineData(0, true, false)]
    [InlineData(null, true, true)]
    [InlineData(null, false, false)]
    public void A_bool_is_stored_as_an_integer_and_any_integer_but_zero_reads_true(int? stored, bool initValue, bool expected)
    {
        if (stored is { } s) _game.Store.SetInt("OptionsMuteValue", s);
        Assert.Equal(expected, Flag(initValue).Value);
    }

    [Fact]
    public void Listeners_are_called_when_added_and_on_every_real_change_objects_first()
    {
        var volume = Volume();
        var calls = new List<string>();
        // The callback is added before the object, so the later order, object first, can't come
        // from the order of adding.
        volume.AddListenerDelegate(v => calls.Add("callback " + v));
        volume.AddListener(new Listener(calls));
        Assert.Equal(["callback 1", "object 1"], calls);
        Assert.False(_game.Store.HasKey("OptionsMusicVol"));

        calls.Clear();
        // Assigning the 1 it already holds counts as no change, so it neither notifies nor creates
        // the key.
        volume.Value = 1f;
        Assert.Empty(calls);
        Assert.False(_game.Store.HasKey("OptionsMusicVol"));

        volume.Value = 0.5f;
        Assert.Equal(["object 0.5", "callback 0.5"], calls);
        Assert.Equal(0.5f, _game.Store.GetFloat("OptionsMusicVol"));
        Assert.Equal(0.5f, (float)volume);
    }

    [Fact]
    public void InitByPref_adopts_a_key_and_announces_a_stored_value_only()
    {
        var value = new ObservableValue<float>(k => Prefs.GetFloat(k), Prefs.SetFloat);
        Assert.Equal(0f, value.Value);
        var seen = new List<float>();
        value.AddListenerDelegate(seen.Add);
        value.Value = 0.2f;
        // Without a key the change to 0.2 stays in memory, although a setter was supplied.
        Assert.Empty(_game.Store.Snapshot());

        Assert.False(value.InitByPref("Radio"));
        Assert.Equal(0.2f, value.Value);
        _game.Store.SetFloat("Radio", 0.9f);
        Assert.True(value.InitByPref("Radio"));
        // 0 comes from adding the listener, 0.2 from the assignment and 0.9 from the successful
        // InitByPref; the failed call adds nothing.
        Assert.Equal([0f, 0.2f, 0.9f], seen);
    }

    [Fact]
    public void The_tilt_option_persists_under_its_key_and_survives_a_new_options_object()
    {
        var tilt = Options.inst.useAccelerometer;
        Assert.False(tilt.Value);
        Assert.Empty(_game.Store.Snapshot());
        tilt.Value = true;
        Assert.Equal(1, _game.Store.GetInt("OptionsUseAccelerometer"));

        // The reset drops the options object but not the store, so the new object reads the stored
        // 1 as true.
        QuestStatics.ResetForNewWorld();
        Assert.NotSame(tilt, Options.inst.useAccelerometer);
        Assert.True(Options.inst.useAccelerometer.Value);
    }
}
