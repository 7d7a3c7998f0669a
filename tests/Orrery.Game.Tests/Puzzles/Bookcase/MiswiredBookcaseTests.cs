/*
 * Loads the Sagging scene, whose bookcase is wired wrongly, and checks the exact reports the
 * mistakes leave behind and that the puzzle can still be started and solved. The constructor loads
 * the room, so the mistakes are already logged when a test body begins.
 */
using Orrery.Engine.Rendering;

namespace Orrery.Game.Tests.Puzzles.Bookcase;

/// <summary>A bookcase set up wrongly in its scene file: told in the log, and the room goes on.</summary>
public sealed class MiswiredBookcaseTests : IDisposable
{
    private readonly LibraryFixture _room = new("Bookcase");

    public MiswiredBookcaseTests() => _room.Load("Sagging");

    public void Dispose() => _room.Dispose();

    private Orrery.Game.Puzzles.Mechanisms.Bookcase Case => _room.Get<Orrery.Game.Puzzles.Mechanisms.Bookcase>("Closeup/Bookcase");

    [Fact]
    public void Each_mistake_is_told_with_its_field()
    {
        Assert.Contains(_room.ContentReports(), r => r.Contains("C201") && r.Contains("NoSuchBook"));
        // Order() sorts the messages, so this list is alphabetical and says nothing of the order
        // of logging; C201 is filtered out because the check above covers it.
        Assert.Equal(
            [
                "Bookcase: 'signsHightlights' has 4 signs but the shelves have 2 columns; the extra signs stay dark",
                "Bookcase: 'topBooksTriggers' element 1 is none; the shelf goes on without it",
                "Bookcase: 'topBooksTriggers' has 2 books; a shelf needs at least 3 to be shuffled, so it stays in order",
            ],
            _room.Errors().Where(e => !e.Contains("C201")).Order());
        Assert.Equal(["Bookcase: two books of 'topBooksTriggers' carry the same sign; either may stand in the other's place"], _room.Warnings());
    }

    [Fact]
    public void The_short_shelf_stays_as_it_is_the_other_is_shuffled_and_the_game_plays_to_the_end()
    {
        Assert.Equal(["Top0", "Top1"], Case.topBooks.Select(b => b.transform!.Name));
        // Zero means the shuffle left no book of the full shelf in its own place.
        Assert.Equal(0, Case.bottomBooks.Count(Case.IsBookOnRightPosition));
        Case.StartGame();
        Assert.False(_room.Get<SpriteRenderer>("Closeup/Signs/S3").Enabled);

        Case.Solve();
        Assert.True(Case.Solved);
        Assert.True(_room.Find("Door").ActiveSelf);
        // Two columns light signs 0 and 1; the extra signs stay dark even after the solve.
        Assert.Equal([true, true, false, false], Enumerable.Range(0, 4).Select(k => _room.Get<SpriteRenderer>($"Closeup/Signs/S{k}").Enabled));
    }
}
