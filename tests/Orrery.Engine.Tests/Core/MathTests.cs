/*
 * Checks the maths helpers at their edges: angle wrapping, rounding, tolerant and exact vector
 * equality, seeded random numbers and signed angles. The tests need no world and call static
 * functions directly. The random test alone touches shared state, since it seeds GameRandom.
 */
using Orrery.Engine.Maths;

namespace Orrery.Engine.Tests.Core;

public class MathTests
{
    [Theory]
    [InlineData(0f, 90f, 10f, 10f)]
    [InlineData(350f, 10f, 5f, 355f)]
    [InlineData(10f, 350f, 5f, 5f)]
    [InlineData(0f, 180f, 10f, 10f)]    // half turn goes towards increasing angles
    [InlineData(90f, 270f, 10f, 100f)]
    [InlineData(85f, 90f, 10f, 90f)]    // lands exactly on target
    [InlineData(355f, 0f, 10f, 0f)]
    public void MoveTowardsAngle_takes_the_shorter_arc_and_lands_on_target(float from, float to, float step, float expected)
    {
        // From 350 to 10 the short way is +20, so a step of 5 gives 355. From 355 to 0 only 5
        // remain, so a step of 10 stops at 0, not 360.
        Assert.Equal(expected, Mathx.MoveTowardsAngle(from, to, step), 4);
    }

    [Theory]
    [InlineData(370f, 360f, 10f)]
    [InlineData(-10f, 360f, 350f)]
    [InlineData(720f, 360f, 0f)]
    [InlineData(5f, 3f, 2f)]
    public void Repeat_wraps_into_the_range(float t, float length, float expected) =>
        Assert.Equal(expected, Mathx.Repeat(t, length), 4);

    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(2.5f, 2)]
    [InlineData(-0.5f, 0)]
    [InlineData(44.5f, 44)]
    public void Rounding_goes_half_to_even(float v, int expected) => Assert.Equal(expected, Mathx.RoundToInt(v));

    [Fact]
    public void Positions_less_than_1e5_apart_are_equal()
    {
        Assert.True(new Vector3(1, 2, 3) == new Vector3(1.000005f, 2, 3));
        Assert.False(new Vector3(1, 2, 3) == new Vector3(1.0001f, 2, 3));
        // The distance is 5 and the allowed step 100, so the move must stop at the target instead
        // of passing it.
        Assert.Equal(new Vector2(3, 4), Vector2.MoveTowards(Vector2.zero, new Vector2(3, 4), 100));
    }

    [Fact]
    public void Random_ranges_exclude_the_integer_upper_bound_and_are_repeatable_with_a_seed()
    {
        GameRandom.InitState(42);
        var a = Enumerable.Range(0, 200).Select(_ => GameRandom.Range(0, 3)).ToArray();
        // Seeding again restarts the sequence, so both arrays must match item by item. The fixed
        // seed also keeps the check for a 2 from depending on chance.
        GameRandom.InitState(42);
        var b = Enumerable.Range(0, 200).Select(_ => GameRandom.Range(0, 3)).ToArray();
        Assert.Equal(a, b);
        Assert.DoesNotContain(3, a);
        Assert.Contains(2, a);
        Assert.All(Enumerable.Range(0, 500).Select(_ => GameRandom.value), v => Assert.InRange(v, 0f, 1f));
        Assert.All(Enumerable.Range(0, 500).Select(_ => GameRandom.Range(-1f, 1f)), v => Assert.InRange(v, -1f, 1f));
    }

    [Fact]
    public void Signed_angle_is_counter_clockwise_positive()
    {
        Assert.Equal(90f, Vector2.SignedAngle(Vector2.right, Vector2.up), 3);
        Assert.Equal(-90f, Vector2.SignedAngle(Vector2.up, Vector2.right), 3);
        Assert.Equal(0.5f, Mathx.Lerp(0, 1, 0.5f));
        // A factor of 3 is clamped to 1, so the result stays at the end value.
        Assert.Equal(1f, Mathx.Lerp(0, 1, 3f));
    }

    [Fact]
    public void Whole_number_pairs_compare_exactly_and_serve_as_keys()
    {
        // The repeated pair collapses into one entry and the swapped pair stays separate, which
        // needs hash and equality to agree.
        var seen = new HashSet<Vector2Int> { new(3, 15), new(3, 15), new(15, 3) };
        Assert.Equal(2, seen.Count);
        Assert.True(new Vector2Int(0, 0) == Vector2Int.zero);
        Assert.NotEqual(new Vector2Int(3, 15), new Vector2Int(3, 16));
        Assert.Equal("(3, 15)", new Vector2Int(3, 15).ToString());
    }
}
