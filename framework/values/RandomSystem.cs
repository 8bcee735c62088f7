namespace ostrum;

/// <summary>
/// The framework's one shared pseudo-random source. Re-seeding replaces the generator, so a run
/// seeded the same way draws the same numbers. Main thread only.
/// </summary>
public static class RandomSystem
{
    private static Random random_ = new();

    /// <summary>Starts a new sequence; the same seed always gives the same sequence.</summary>
    public static void Seed(int seed) => random_ = new Random(seed);

    /// <summary>A uniform integer with min ≤ result &lt; max; min when the bounds are equal.</summary>
    public static int Range(int min, int max) => min == max ? min : random_.Next(min, max);

    /// <summary>min + (max − min) × u with u uniform in [0, 1), in single precision.</summary>
    public static float Range(float min, float max) => min + (max - min) * random_.NextSingle();

    /// <summary>A uniform double in [0, 1), for draws that need more than single precision.</summary>
    internal static double NextDouble() => random_.NextDouble();
}
