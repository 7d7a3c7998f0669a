namespace Orrery.Engine.Maths;

/// <summary>
/// The one shared pseudo-random generator. Seed it (the --seed option, tests) to make shuffles
/// and scrambles repeatable. Integer ranges exclude the upper bound, float ranges include both ends.
/// </summary>
public static class GameRandom
{
    private static System.Random _rng = new();

    // Looks (particle spread) draw from a stream of their own: how many particles a frame emits
    // depends on the frame's duration, and must not shift the game's own choices.
    private static System.Random _looks = new();

    public static void InitState(int seed)
    {
        _rng = new System.Random(seed);
        _looks = new System.Random(unchecked(seed * 31 + 17));
    }

    /// <summary>An integer in [min, max); max ≤ min yields min.</summary>
    public static int Range(int min, int max) => max <= min ? min : _rng.Next(min, max);

    /// <summary>A float in [min, max], both ends included.</summary>
    public static float Range(float min, float max)
    {
        if (max < min) (min, max) = (max, min);
        return min + (max - min) * value;
    }

    /// <summary>
    /// A float in [min, max] for looks only (particles): drawn from a second stream, seeded with
    /// the first, so drawing it never changes what <see cref="Range(int, int)"/> gives next.
    /// </summary>
    public static float LooksRange(float min, float max)
    {
        if (max < min) (min, max) = (max, min);
        return min + (max - min) * (float)(_looks.Next(0, (1 << 24) + 1) / (double)(1 << 24));
    }

    /// <summary>A float in [0, 1], both ends included.</summary>
    public static float value => (float)(_rng.Next(0, (1 << 24) + 1) / (double)(1 << 24));
}
