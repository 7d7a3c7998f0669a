/*
 * Pins down how quest progress is laid out in the preference store: which string key is built,
 * which type is stored, and what a read returns when the key is absent. The tests call the static
 * Utils methods and inspect the store of the running GameWorld. Saved progress depends on these
 * exact key strings, so a changed prefix name would leave existing entries unread.
 */
using Orrery.Engine.Scenes;
using Orrery.Game.Quest;

namespace Orrery.Game.Tests.Quest;

public sealed class ProgressStorageTests : IDisposable
{
    private readonly GameWorld _game = new(new CodeSceneSource().Add("Hall", _ => { }), "Hall");

    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData(2, true)]
    [InlineData(-1, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(null, false)]
    public void A_flag_is_set_when_its_key_holds_any_integer_but_zero(int? stored, bool expected)
    {
        if (stored is { } v) _game.Store.SetInt("p_SAFE_solved", v);
        Assert.Equal(expected, Utils.GetProgressFlag("solved", "p_SAFE_"));
    }

    [Fact]
    public void Keys_are_the_prefix_followed_by_the_key_part_and_reads_never_create_keys()
    {
        Assert.Equal(7, Utils.GetProgress("x", "p_SAFE_", 7));
        Assert.Equal(0.25f, Utils.GetProgressF("x", "p_SAFE_", 0.25f));
        Assert.False(Utils.GetProgressState("x", "p_SAFE_", out var none));
        Assert.Null(none);
        Assert.False(Utils.GetProgressFlag("x", "p_SAFE_"));
        // All four kinds of read have missed by now, and none has saved its fallback.
        Assert.Empty(_game.Store.Snapshot());

        // The prefix travels as the enum member's name, not its number, and a true flag is stored
        // as the integer 1.
        Utils.SetProgressFlag("solved", nameof(SERIALIZATION_PREFIX.p_MEMORY_), true);
        Utils.SetProgress("lock0", "m_DGITLOCK_", 4);
        Utils.SetProgressF("0", "p_COFFETABLE_", 90f);
        Utils.SetProgressState("door", "s_CHECKPOINT_", "open");
        Assert.Equal(new Dictionary<string, object>
        {
            ["p_MEMORY_solved"] = 1,
            ["m_DGITLOCK_lock0"] = 4,
            ["p_COFFETABLE_0"] = 90f,
            ["s_CHECKPOINT_door"] = "open",
        }, _game.Store.Snapshot());
        Assert.True(Utils.GetProgressState("door", "s_CHECKPOINT_", out var door));
        Assert.Equal("open", door);
        // The stored 4 wins over the fallback 7.
        Assert.Equal(4, Utils.GetProgress("lock0", "m_DGITLOCK_", 7));
    }

    [Fact]
    public void The_prefixes_are_stored_by_name_in_the_documented_order()
    {
        Assert.Equal(
            ["s_HintSystem_", "s_CHECKPOINT_", "s_ITEMS_", "s_COLLECTABLES_", "m_TIMERS_", "m_DGITLOCK_", "p_COFFETABLE_", "p_SAFE_", "p_CABINET_", "p_DOOR_",
             "p_PYRAMID_", "p_FRESCO_", "p_SAFELOCK_", "p_DYNAMOMACHINE_", "p_BOOKCASE_", "p_FUMEHOOD_", "p_DIPLOMAS_", "p_MEMORY_", "p_CIRCLES_", "p_TELESCOPE_"],
            Enum.GetNames<SERIALIZATION_PREFIX>());
        // The numbers must run from 0 to 19 without gaps, so inserting or reordering a prefix
        // shows up here.
        Assert.Equal(Enumerable.Range(0, 20), Enum.GetValues<SERIALIZATION_PREFIX>().Select(v => (int)v));
    }
}
