namespace Kestrix.Engine;

/// <summary>The engine's seeded random generator; every game draw goes through it so a seed replays a run.</summary>
public static class Rng
{
    private const int DefaultSeed = 12345;
    private static System.Random _random = new(DefaultSeed);
    private static int _seed = DefaultSeed;

    static Rng() => StaticReset.Register(static () => Seed(DefaultSeed));

    public static void Seed(int seed)
    {
        _seed = seed;
        _random = new System.Random(seed);
    }

    /// <summary>
    /// A sequence of its own, replayed by the same seed: draws for an optional side path taken from it leave
    /// the main sequence, and so every other seeded choice of the run, where they were.
    /// </summary>
    public static System.Random Stream(int salt) => new(unchecked(_seed * 7919 + salt));

    /// <summary>Uniform float in [0, 1].</summary>
    public static float Value => (float)_random.NextDouble();

    /// <summary>Uniform float in [min, max].</summary>
    public static float Range(float min, float max) => min + (max - min) * (float)_random.NextDouble();

    /// <summary>Uniform integer in [min, max) (max excluded), min when max ≤ min.</summary>
    public static int Range(int min, int max) => max <= min ? min : _random.Next(min, max);

    public static double NextDouble() => _random.NextDouble();
}
