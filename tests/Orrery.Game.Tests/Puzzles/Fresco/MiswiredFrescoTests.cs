/*
 * Checks that a fresco with faulty wiring or an unusable stored arrangement reports it in the log
 * and leaves the room running. Each test loads a scene or plants a stored value, compares the
 * report, then looks at what the fresco falls back to: switched off, all tiles at home, or the
 * start arrangement.
 */
using Orrery.Game.Puzzles.Mechanisms;
using ItemType = Orrery.Game.Puzzles.Mechanisms.FrescoPuzzle.ItemType;

namespace Orrery.Game.Tests.Puzzles.Fresco;

/// <summary>Frescos set up wrongly in their scene file, or a store that no longer fits: told in the log, and the room goes on.</summary>
public sealed class MiswiredFrescoTests : IDisposable
{
    private readonly LibraryFixture _room = new("Fresco");

    public void Dispose() => _room.Dispose();

    [Fact]
    public void A_fresco_missing_a_tile_says_so_and_switches_itself_off_and_its_controls_do_nothing()
    {
        _room.Load("Torn");
        _room.Seconds(1.1f);
        Assert.Equal(["FrescoPuzzle: 'items' holds 7 tiles; it needs exactly one of each of the 8 types, so the fresco is switched off"], _room.Errors());
        var fresco = _room.Get<FrescoPuzzle>("Fresco");
        Assert.False(fresco.Enabled);
        var before = _room.Find("Fresco/DeltaRight").Transform.LocalPosition;

        _room.Tap(LibraryFixture.Px(-5, -3.5f));                            // the top swap
        // A tap and a hint reach the fresco by different ways, so both are tried. Neither may move
        // a tile, write a key or add a second error.
        fresco.Solve();
        _room.Seconds(1f);

        Assert.Equal(before, _room.Find("Fresco/DeltaRight").Transform.LocalPosition);
        Assert.Single(_room.Errors());
        Assert.DoesNotContain(_room.Store.Snapshot().Keys, k => k.StartsWith("p_FRESCO_"));
    }

    [Fact]
    public void Start_slots_that_put_two_tiles_in_one_slot_are_told_and_the_tiles_start_at_home()
    {
        _room.Load("Doubled");
        Assert.Equal(["FrescoPuzzle: the tiles' 'initialSwap' values do not place one tile in each slot; the tiles start at home"], _room.Errors());
        Assert.True(_room.Get<FrescoPuzzle>("Fresco").IsItemsOnRightPositions);
        // Tiles that start at home make a solved fresco, so the door is open from the load on.
        Assert.True(_room.Find("Door").ActiveSelf);
    }

    /// <summary>
    /// Slot 2 is AlphaLeft, where DeltaRight stands at the start. One value that does not fit is
    /// enough to turn down the stored arrangement as a whole.
    /// </summary>
    [Theory]
    [InlineData(42)]   // not a slot
    [InlineData(2)]    // a slot another tile already stands in
    public void Stored_slots_that_do_not_fit_give_the_start_arrangement_and_are_left_alone_until_a_move(int stored)
    {
        _room.Store.SetInt("p_FRESCO_DeltaLeft", stored);
        _room.Load("Fresco");
        var fresco = _room.Get<FrescoPuzzle>("Fresco");
        Assert.Contains(_room.Warnings(), w => w.Contains("'p_FRESCO_'"));
        Assert.Equal(ItemType.DeltaLeft, fresco.SlotOf(_room.Get<FrescoPuzzleItem>("Fresco/DeltaLeft")));
        Assert.Equal(ItemType.AlphaLeft, fresco.SlotOf(_room.Get<FrescoPuzzleItem>("Fresco/DeltaRight")));
        Assert.Equal(stored, _room.Store.GetInt("p_FRESCO_DeltaLeft"));

        _room.Seconds(1.1f);
        // The top swap does not touch DeltaLeft, yet its bad value is replaced by 0, its own slot.
        _room.Tap(LibraryFixture.Px(-5, -3.5f));
        _room.Seconds(0.5f);
        Assert.Equal(0, _room.Store.GetInt("p_FRESCO_DeltaLeft"));          // the next finished move writes a whole arrangement
    }
}
