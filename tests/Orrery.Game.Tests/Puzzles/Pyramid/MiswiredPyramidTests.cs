/*
 * Loads a pyramid board whose scene file has mistakes and checks that each one is logged while the
 * board stays playable. The constructor loads the scene before each test, because xUnit makes a
 * new instance per test. One test reads the logs, and the other flips a tile by tapping and then
 * lets the hint solve the rest.
 */
using Orrery.Engine.Maths;
using Orrery.Game.Puzzles.Mechanisms;

namespace Orrery.Game.Tests.Puzzles.Pyramid;

/// <summary>A board set up wrongly in its scene file: told in the log, and still played and solved.</summary>
public sealed class MiswiredPyramidTests : IDisposable
{
    private readonly LibraryFixture _room = new("Pyramid");

    public MiswiredPyramidTests() => _room.Load("Lopsided");

    public void Dispose() => _room.Dispose();

    private Orrery.Game.Puzzles.Mechanisms.Pyramid Board => _room.Get<Orrery.Game.Puzzles.Mechanisms.Pyramid>("Board");

    [Fact]
    public void Each_mistake_is_told_with_its_field()
    {
        Assert.Contains(_room.ContentReports(), r => r.Contains("C201") && r.Contains("NoSuchTile"));
        // Sorted so that the order of logging does not matter. The C201 reports are left out
        // because the assertion above covers them.
        Assert.Equal(
            [
                "Pyramid: 'combination' has 3 entries for 7 tiles; the tiles without one start at 0",
                "Pyramid: 'parts' element 3 is none; the board goes on without it",
                "Pyramid: 'size' (0, 2) is not a grid; the tiles are laid out in one row",
            ],
            _room.Errors().Where(e => !e.Contains("C201")).Order());
        Assert.Contains("Pyramid: 'combination' holds angles other than 0 and 180; such a tile never shows a face square on", _room.Warnings());
    }

    [Fact]
    public void The_board_still_plays_in_one_row_and_the_hint_still_solves_it()
    {
        // Seven slots with one empty leave six tiles. The first three take the three given angles
        // and the others start at 0.
        Assert.Equal([0f, 90f, 180f, 0f, 0f, 0f], Board.Tiles.Select(t => t.Angle));
        Assert.Equal(new Vector2Int(4, 0), Board.Tiles[3].pos);            // the missing tile keeps its place in the row
        _room.Tap(LibraryFixture.Px(-2, 1));
        _room.Seconds(1f);
        Assert.Equal(180f, Board.Tiles[0].Angle);

        Board.Solve();
        _room.Seconds(1f);
        Assert.True(Board.Solved);
        Assert.All(Board.Tiles, t => Assert.Equal(180f, t.Angle));          // the 90 degree tile too
        Assert.True(_room.Find("Door").ActiveSelf);
    }
}
