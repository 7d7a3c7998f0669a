/*
 * Checks that the random sort loses or doubles no card, gives the same deal for the same seed, and
 * deals differently across seeds. Each seed is set twice, because the first sort has already drawn
 * from the generator.
 */
using Orrery.Engine.Maths;
using Orrery.Game.Puzzles;

namespace Orrery.Game.Tests.Puzzles;

public class RandomComparisonSortTests
{
    [Fact]
    public void The_random_comparison_deals_a_permutation_that_a_seed_replays_and_that_varies_without_one()
    {
        var deals = new HashSet<string>();
        for (var seed = 0; seed < 40; seed++)
        {
            GameRandom.InitState(seed);
            var cards = Enumerable.Range(0, 9).ToArray();
            RandomComparisonSort.Sort(cards);
            Assert.Equal(Enumerable.Range(0, 9), cards.Order());

            GameRandom.InitState(seed);
            var again = Enumerable.Range(0, 9).ToArray();
            RandomComparisonSort.Sort(again);
            Assert.Equal(cards, again);
            deals.Add(string.Join(",", cards));
        }
        // At most nine of the forty deals may repeat an earlier one, which leaves room for chance
        // collisions.
        Assert.True(deals.Count > 30, $"only {deals.Count} different deals in 40 seeds");
    }
}
