namespace TetherGlide.Engine;

/// <summary>The one seedable random source for everything in the game.</summary>
public static class Rand
{
    /// <summary>The seed the source starts with, before any host seeds it.</summary>
    public const int ProcessStartSeed = 1;

    private static Random random = new(ProcessStartSeed);

    public static void Seed(int seed) => random = new Random(seed);

    /// <summary>An integer in [min, max); max itself is never drawn.</summary>
    public static int Range(int minInclusive, int maxExclusive)
        => maxExclusive <= minInclusive ? minInclusive : random.Next(minInclusive, maxExclusive);

    /// <summary>A float in [min, max].</summary>
    public static float Range(float min, float max) => min + (max - min) * (float)random.NextDouble();

    public static float value => (float)random.NextDouble();
}
