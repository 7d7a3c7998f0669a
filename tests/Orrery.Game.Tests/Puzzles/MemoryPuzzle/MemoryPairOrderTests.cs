using Orrery.Game.Puzzles.Locks;
using State = Orrery.Game.Puzzles.Locks.MemoryPuzzle.MemoryItem.State;

namespace Orrery.Game.Tests.Puzzles.MemoryPuzzleTests;

/// <summary>
/// The order laid over a memory board (the Orrery Chamber's star desk wants its pairs in the order of
/// the telescope's sky): the fixture board's pairs must come as mars, venus, mercury, earth, and a
/// pair out of turn deals the board again. Played by taps on the tiles, whatever the deal.
/// </summary>
public sealed class MemoryPairOrderTests : IDisposable
{
    private ObservatoryRoom _room = null!;
    private readonly List<string> _inOrder = [];
    private int _outOfOrder;

    public void Dispose() => _room?.Dispose();

    private MemoryPuzzle Board => _room.Get<MemoryPuzzle>("View/Board");
    private MemoryPairOrder Order => _room.Get<MemoryPairOrder>("View/Board");

    private void Open(string scene = "MemoryOrdered")
    {
        _room = new ObservatoryRoom(scene);
        Order.onInOrder.AddListener(_inOrder.Add);
        Order.onOutOfOrder.AddListener(() => _outOfOrder++);
        _room.Tap("Desk");
        WaitIdle();
    }

    private void WaitIdle() => Assert.True(_room.RunUntil(() => !Board.IsAnimating), "the board never came to rest");

    private void Pair(string planet)
    {
        _room.Tap(Board.FindTile(planet, true)!.Tile);
        _room.Tap(Board.FindTile(planet, false)!.Tile);
        WaitIdle();
    }

    private int Pairs => Board.leftItems.Count(i => i.state == State.paired);

    [Fact]
    public void Pairs_found_in_the_order_are_kept_and_the_last_one_solves_the_board()
    {
        Open();
        Assert.True(Order.Valid);
        Assert.Equal("mars", Order.NextPlanet);

        foreach (var planet in new[] { "mars", "venus", "mercury" })
        {
            Pair(planet);
            Assert.Equal(planet, _inOrder[^1]);
        }
        Assert.Equal(3, Pairs);
        Assert.Equal("earth", Order.NextPlanet);
        Pair("earth");

        Assert.Equal(["mars", "venus", "mercury", "earth"], _inOrder);
        Assert.Equal(0, _outOfOrder);
        Assert.True(Board.Solved);
        Assert.Null(Order.NextPlanet);
        Assert.Empty(_room.Errors());
    }

    [Fact]
    public void A_pair_out_of_turn_turns_the_board_down_deals_it_again_and_the_order_starts_afresh()
    {
        Open();
        Pair("mars");
        Pair("mercury");   // venus was due

        Assert.Equal(1, _outOfOrder);
        Assert.Equal(["mars"], _inOrder);
        // The pair stays up for a moment, then the whole board turns down and is dealt again.
        Assert.True(_room.RunUntil(() => Board.IsAnimating, 2f));
        WaitIdle();
        Assert.All(Board.allItems, i => Assert.Equal(State.off, i.state));
        Assert.Equal(0, Board.attempt);
        Assert.Equal("mars", Order.NextPlanet);
        Assert.False(Board.Solved);

        // The order is kept on the new deal too.
        foreach (var planet in new[] { "mars", "venus", "mercury", "earth" }) Pair(planet);
        Assert.True(Board.Solved);
        Assert.Equal(1, _outOfOrder);
        Assert.Empty(_room.Errors());
    }

    [Fact]
    public void After_too_many_wrong_pairs_the_reshuffled_board_asks_for_the_first_planet_again()
    {
        Open();
        Pair("mars");
        Assert.Equal("venus", Order.NextPlanet);
        for (var i = 0; i < Board.attemptsCount; i++)
        {
            _room.Tap(Board.FindTile("venus", true)!.Tile);
            _room.Tap(Board.FindTile("earth", false)!.Tile);
            WaitIdle();
        }
        Assert.Equal(0, Pairs);
        Assert.Equal("mars", Order.NextPlanet);
        Assert.Equal(0, _outOfOrder);   // wrong pairs are the board's own business
    }

    [Fact]
    public void An_order_that_does_not_fit_the_board_is_reported_and_the_board_plays_without_it()
    {
        Open("MemoryOrderedBroken");
        Assert.False(Order.Valid);
        Assert.Contains(_room.Errors(), e => e.Contains("MemoryPairOrder") && e.Contains("'pluto'") && e.Contains("field 'MemoryPairOrder.order'"));

        foreach (var planet in new[] { "earth", "venus", "mercury", "mars" }) Pair(planet);
        Assert.True(Board.Solved);
        Assert.Equal(0, _outOfOrder);
        Assert.Equal(4, _inOrder.Count);
    }
}
