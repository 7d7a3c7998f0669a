/*
 * Taps the six controls of the fresco scene at their places on the screen and checks slots,
 * mirroring, sounds, events and stored keys. A move runs as a batch in which tiles slide out for
 * 0.2 s and in for 0.2 s, and the arrangement is stored when it ends. The frame counts rest on 60
 * frames a second, so each half takes 12 frames and a press uses up the first of them. The
 * constructor starts a room for every test; the test about quitting replaces it with one on a
 * store that outlives a restart.
 */
using Orrery.Engine.Maths;
using Orrery.Engine.Rendering;
using Orrery.Game.Puzzles;
using Orrery.Game.Puzzles.Mechanisms;
using Orrery.Platform.Storage;
using static Orrery.Game.Puzzles.Mechanisms.FrescoPuzzle.ItemType;
using ItemType = Orrery.Game.Puzzles.Mechanisms.FrescoPuzzle.ItemType;

namespace Orrery.Game.Tests.Puzzles.Fresco;

/// <summary>The fresco room: eight tiles put right with six controls tapped through the pointer system.</summary>
public sealed class FrescoTests : IDisposable
{
    /// <summary>
    /// One over the square root of two: a step of (D, D, 0) is one unit long on the diagonal.
    /// </summary>
    private const float D = 0.70710677f;

    /// <summary>
    /// Not readonly, because one test swaps in a room that has its own store. Whoever replaces it
    /// must dispose the old one, since Dispose sees the current room alone.
    /// </summary>
    private LibraryFixture _room = new("Fresco");

    public FrescoTests() => Start(_room);

    public void Dispose() => _room.Dispose();

    private static void Start(LibraryFixture room)
    {
        room.Load("Fresco");
        room.Seconds(1.1f);   // taps count from the second second of a run
    }

    private FrescoPuzzle Fresco => _room.Get<FrescoPuzzle>("Fresco");

    private FrescoPuzzleItem Tile(ItemType type) => _room.Get<FrescoPuzzleItem>("Fresco/" + type);

    private Vector3 Slot(ItemType type) => Fresco.SlotPosition(type);

    /// <summary>
    /// World x of each control; they share y = −3.5. The numbers must match the scene file, or a
    /// press lands on another control or on nothing.
    /// </summary>
    private static readonly Dictionary<string, float> ControlX = new()
    {
        ["SwapTopItems"] = -5, ["SwapRightItems"] = -3, ["SwapLeftItems"] = -1, ["SwapBottomItems"] = 1, ["RotateTop"] = 3, ["RotateBottom"] = 5,
    };

    private void Press(string control) => _room.Tap(LibraryFixture.Px(ControlX[control], -3.5f));

    private bool Glowing(string control) => _room.Find($"Controls/{control}/Glow").ActiveSelf;

    /// <summary>
    /// The index is the tile's number and the text is the slot it stands in, with "-" for a tile in
    /// no slot.
    /// </summary>
    private string[] Slots() => [.. Enum.GetValues<ItemType>().Select(t => Fresco.SlotOf(Tile(t))?.ToString() ?? "-")];

    [Fact]
    public void A_first_visit_lays_the_tiles_in_their_start_slots_mirrored_by_where_they_stand()
    {
        Assert.Empty(_room.ContentReports());
        Assert.Empty(_room.Errors());
        // Two pairs are exchanged at the start and four tiles are at home: DeltaRight with
        // AlphaLeft, and GammaRight with BetaLeft. The top swap undoes the first pair and the
        // bottom swap the second.
        Assert.Equal(["DeltaLeft", "AlphaLeft", "DeltaRight", "AlphaRight", "GammaLeft", "BetaLeft", "GammaRight", "BetaRight"], Slots());
        var sprite = Tile(DeltaRight).SpriteRenderer!;
        Assert.Equal((true, false), (sprite.flipX, sprite.flipY));          // (1, 1) standing on a (-1, 1) slot
        Assert.False(Fresco.solved);
        Assert.False(_room.Find("Door").ActiveSelf);
        Assert.DoesNotContain(_room.Store.Snapshot().Keys, k => k.StartsWith("p_FRESCO_"));   // nothing is written until a move ends
    }

    /// <summary>
    /// The rows compare corner directions. DeltaLeft is (−1, −1): against DeltaRight at (1, 1) both
    /// axes differ and both flips are on, against AlphaLeft at (−1, 1) just y differs, and against
    /// BetaLeft nothing does.
    /// </summary>
    [Theory]
    [InlineData(DeltaLeft, DeltaRight, true, true)]
    [InlineData(DeltaLeft, AlphaLeft, false, true)]
    [InlineData(DeltaLeft, DeltaLeft, false, false)]
    [InlineData(DeltaLeft, BetaLeft, false, false)]     // another slot on the same diagonal
    [InlineData(BetaLeft, AlphaRight, true, false)]
    [InlineData(GammaRight, GammaLeft, true, true)]
    public void A_tile_is_mirrored_on_each_axis_where_its_own_diagonal_differs_from_its_slots(ItemType tile, ItemType slot, bool flipX, bool flipY)
    {
        Fresco.FlipItemSprite(Tile(tile), slot);
        var sprite = Tile(tile).SpriteRenderer!;
        Assert.Equal((flipX, flipY), (sprite.flipX, sprite.flipY));
    }

    [Fact]
    public void A_swap_slides_each_tile_out_along_its_slots_diagonal_and_in_beside_the_other_slot()
    {
        var starts = 0;
        var ends = 0;
        Fresco.OnAnimStart.AddListener(() => starts++);
        Fresco.OnAnimEnd.AddListener(() => ends++);
        var x = Tile(AlphaLeft);                                             // stands in the DeltaRight slot
        var y = Tile(DeltaRight);                                            // stands in the AlphaLeft slot
        // Clears the sounds of loading and starting, so that the exact lists below hold the swap's
        // sounds alone.
        _room.Played.Clear();

        Press("SwapTopItems");                                               // the click comes with the release, one frame in
        Assert.Equal(1, starts);
        Assert.Equal(["slide_out", "slide_out"], _room.Played);
        // One frame of twelve has run, so the tile has gone a twelfth of the one unit it slides
        // out.
        AssertNear(Slot(DeltaRight) + new Vector3(D, D, 0) / 12f, x.Transform.LocalPosition);
        AssertNear(Slot(AlphaLeft) + new Vector3(-D, D, 0) / 12f, y.Transform.LocalPosition);

        _room.Frames(11);                                                    // 0.2 s out: on the hidden spot beside the other slot
        AssertNear(Slot(AlphaLeft) + new Vector3(-D, D, 0), x.Transform.LocalPosition);
        AssertNear(Slot(DeltaRight) + new Vector3(D, D, 0), y.Transform.LocalPosition);
        Assert.Equal(["slide_out", "slide_out", "slide_in", "slide_in"], _room.Played);
        Assert.False(x.SpriteRenderer!.flipX);                              // mirrored for its new slot as it comes into view
        Assert.False(_room.Store.HasKey("p_FRESCO_AlphaLeft"));

        _room.Frames(12);                                                    // 0.2 s in
        Assert.True(x.IsAtHome);
        Assert.True(y.IsAtHome);
        Assert.Equal(1, ends);
        // The stored number is the slot's number: AlphaLeft is 2 and DeltaRight is 1, so both are
        // home. Tiles that did not move are written too, which makes the stored arrangement
        // complete after each finished move.
        Assert.Equal(2, _room.Store.GetInt("p_FRESCO_AlphaLeft"));
        Assert.Equal(1, _room.Store.GetInt("p_FRESCO_DeltaRight"));
        Assert.Equal(7, _room.Store.GetInt("p_FRESCO_BetaRight"));
        Assert.Equal(6, _room.Store.GetInt("p_FRESCO_GammaRight"));           // still in the BetaLeft slot
    }

    [Fact]
    public void A_rotation_moves_four_tiles_round_and_a_control_pressed_meanwhile_is_refused()
    {
        Press("RotateTop");                                                  // AlphaRight -> DeltaRight -> GammaLeft -> BetaLeft -> AlphaRight
        // Switched on by hand, so that the refused press has a glow to put out; otherwise the
        // check below would pass even if a refusal did nothing to it.
        _room.Find("Controls/SwapLeftItems/Glow").SetActive(true);
        Press("SwapLeftItems");
        Assert.False(Glowing("SwapLeftItems"));
        _room.Seconds(1f);
        Assert.Equal(ItemType.DeltaRight, Fresco.SlotOf(Tile(AlphaRight)));
        Assert.Equal(ItemType.GammaLeft, Fresco.SlotOf(Tile(AlphaLeft)));    // it stood in DeltaRight
        Assert.Equal(ItemType.BetaLeft, Fresco.SlotOf(Tile(GammaLeft)));
        Assert.Equal(ItemType.AlphaRight, Fresco.SlotOf(Tile(GammaRight)));  // it stood in BetaLeft
        Assert.Equal(ItemType.DeltaLeft, Fresco.SlotOf(Tile(DeltaLeft)));     // the refused swap did nothing
        Assert.All(new[] { "SwapTopItems", "RotateTop", "RotateBottom" }, c => Assert.False(Glowing(c)));
    }

    [Fact]
    public void The_two_swaps_that_undo_the_scramble_solve_it_once_and_then_the_controls_are_refused()
    {
        var solvedCount = 0;
        Fresco.OnSolved.AddListener(() => solvedCount++);
        Press("SwapTopItems");
        _room.Seconds(0.5f);
        Assert.Equal(0, solvedCount);
        Press("SwapBottomItems");
        _room.Seconds(0.5f);

        Assert.Equal(1, solvedCount);
        Assert.True(_room.Find("Door").ActiveSelf);
        Assert.True(((ISolvablePuzzle)Fresco).IsSolved);
        var before = Slots();
        // A rotation would move four tiles if it were still accepted, so unchanged slots prove the
        // refusal.
        Press("RotateBottom");
        _room.Seconds(0.5f);
        Assert.Equal(before, Slots());
        Assert.Equal(1, solvedCount);

        _room.Find("Fresco").SetActive(false);                               // leaving and coming back tells the room again
        _room.Find("Fresco").SetActive(true);
        Assert.Equal(2, solvedCount);
    }

    [Fact]
    public void Solve_called_during_a_batch_waits_for_it_then_moves_every_tile_home_at_half_speed()
    {
        var ends = 0;
        Fresco.OnAnimEnd.AddListener(() => ends++);
        Press("RotateBottom");
        _room.Frames(3);
        // The rotation is in its fourth frame. Solve must neither cut it short nor start beside
        // it, as both would move the same tiles.
        Fresco.Solve();
        Assert.Equal(0, ends);
        // The press took 1 frame, then came 3 and now 21: 25 in all, one past the rotation's 24.
        // The solving batch has therefore begun, and even a tile that stood at home is on its way
        // out.
        _room.Frames(21);                                                   // the rotation's 24 frames are over
        Assert.Equal(1, ends);
        Assert.True(Fresco.IsBatchRunning);
        var home = Tile(AlphaRight);                                        // at home before the solve: it moves too
        Assert.False(home.IsAtHome);

        _room.Seconds(0.4f);                                                // half speed: 0.4 s out ...
        Assert.True(Fresco.IsBatchRunning);
        _room.Seconds(0.4f);                                                // ... and 0.4 s in
        Assert.False(Fresco.IsBatchRunning);
        Assert.Equal(2, ends);
        Assert.True(Fresco.IsItemsOnRightPositions);
        Assert.True(_room.Find("Door").ActiveSelf);
        // At home means that each tile's stored slot equals its own number.
        Assert.All(Enum.GetValues<ItemType>(), t => Assert.Equal((int)t, _room.Store.GetInt("p_FRESCO_" + t)));

        Fresco.Solve();                                                     // solved: nothing more
        Assert.False(Fresco.IsBatchRunning);
    }

    [Fact]
    public void The_solve_contract_is_the_hint_solve()
    {
        ISolvablePuzzle puzzle = Fresco;
        Assert.Equal("p_FRESCO_", puzzle.PuzzleKey);
        Assert.True(puzzle.SolvableByHint);
        Assert.False(puzzle.IsSolved);
        puzzle.SolvePuzzle();
        // One second is enough for the half-speed batch, which takes 0.8 s; the fresco is not
        // solved at the moment of the call.
        _room.Seconds(1f);
        Assert.True(puzzle.IsSolved);
        Assert.True(_room.Find("Door").ActiveSelf);
    }

    [Fact]
    public void Quitting_mid_batch_keeps_the_last_finished_arrangement_and_a_finished_one_comes_back()
    {
        // Declared before the store, so it is disposed after it: the database is closed before its
        // folder goes.
        using var folder = new LibraryFixture.TempFolder();
        using var store = SqlitePreferenceStore.Open(Path.Combine(folder.Path, "prefs.db"));
        _room.Dispose();
        _room = new LibraryFixture("Fresco", store);
        Start(_room);

        Press("SwapTopItems");
        // With the frame of the press this is 6 of the swap's 24 frames, well before the
        // arrangement is stored.
        _room.Frames(5);
        _room.Restart("Fresco");                                            // the interrupted swap was never stored
        _room.Seconds(1.1f);
        Assert.Equal(ItemType.AlphaLeft, Fresco.SlotOf(Tile(DeltaRight)));
        Assert.False(store.HasKey("p_FRESCO_DeltaRight"));

        Press("SwapTopItems");
        _room.Seconds(0.5f);
        _room.Restart("Fresco");
        // The first pair has come back from the store at home while GammaRight is still in the
        // BetaLeft slot, so the door must stay shut.
        Assert.Equal(ItemType.DeltaRight, Fresco.SlotOf(Tile(DeltaRight)));
        Assert.Equal(ItemType.BetaLeft, Fresco.SlotOf(Tile(GammaRight)));
        Assert.False(_room.Find("Door").ActiveSelf);

        // The wait is needed again after each restart, because taps in the first second of a run
        // do not count.
        _room.Seconds(1.1f);
        Press("SwapBottomItems");
        _room.Seconds(0.5f);
        _room.Restart("Fresco");
        Assert.True(Fresco.solved);
        Assert.True(_room.Find("Door").ActiveSelf);                          // the enabling of a solved fresco opened it
    }

    /// <summary>
    /// Positions are sums of small float steps, so they are compared within a ten-thousandth of a
    /// unit and not for equality.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True((expected - actual).magnitude < 1e-4f, $"expected {expected}, was {actual}");

    [Fact]
    public void A_hint_taken_while_the_fresco_is_closed_puts_the_tiles_home_at_once()
    {
        var fresco = Fresco;
        _room.Find("Fresco").SetActive(false);
        // The fresco is inactive, and no frame passes before the checks. The flag, the door and
        // the tiles must therefore be settled by the call itself, without a batch.
        fresco.Solve();
        Assert.True(((ISolvablePuzzle)fresco).IsSolved);
        Assert.True(_room.Find("Door").ActiveSelf);
        Assert.Empty(_room.Errors());
        _room.Find("Fresco").SetActive(true);
        Assert.True(fresco.IsItemsOnRightPositions);
    }
}
