namespace TetherGlide.Engine;

/// <summary>One engine's seedable random source for everything in the game (<see cref="Runtime.random"/>).</summary>
public sealed class RandomSource
{
    private Random random = new(Rand.ProcessStartSeed);

    public void Seed(int seed) => random = new Random(seed);

    /// <summary>An integer in [min, max); max itself is never drawn.</summary>
    public int Range(int minInclusive, int maxExclusive)
        => maxExclusive <= minInclusive ? minInclusive : random.Next(minInclusive, maxExclusive);

    /// <summary>A float in [min, max].</summary>
    public float Range(float min, float max) => min + (max - min) * (float)random.NextDouble();

    public float value => (float)random.NextDouble();
}

/// <summary>The current engine's <see cref="RandomSource"/>, by its class-wide names.</summary>
public static class Rand
{
    /// <summary>The seed a source starts with, before any host seeds it.</summary>
    public const int ProcessStartSeed = 1;

    public static void Seed(int seed) => Runtime.Running.random.Seed(seed);

    /// <inheritdoc cref="RandomSource.Range(int, int)"/>
    public static int Range(int minInclusive, int maxExclusive) => Runtime.Running.random.Range(minInclusive, maxExclusive);

    /// <inheritdoc cref="RandomSource.Range(float, float)"/>
    public static float Range(float min, float max) => Runtime.Running.random.Range(min, max);

    public static float value => Runtime.Running.random.value;
}
