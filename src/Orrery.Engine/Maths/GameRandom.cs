namespace Orrery.Engine.Maths;

/// <summary>
/// The one shared pseudo-random generator. Seed it (the --seed option, tests) to make shuffles
/// and scrambles repeatable. Integer ranges exclude the upper bound, float ranges include both ends.
/// </summary>
public static class GameRandom
{
    private static System.Random _rng = new();

    public static void InitState(int seed) => _rng = new System.Random(seed);

    /// <summary>An integer in [min, max); max ≤ min yields min.</summary>
    public static int Range(int min, int max) => max <= min ? min : _rng.Next(min, max);

    /// <summary>A float in [min, max], both ends included.</summary>
    public static float Range(float min, float max)
    {
        if (max < min) (min, max) = (max, min);
        return min + (max - min) * value;
    }

    /// <summary>A float in [0, 1], both ends included.</summary>
    public static float value => (float)(_rng.Next(0, (1 << 24) + 1) / (double)(1 << 24));
}
