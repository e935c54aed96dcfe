namespace Hexfield.Engine;

/// <summary>The shared random generator, seedable for tests and the simulator.</summary>
public sealed class RandomSource
{
    public Random Random { get; private set; } = new();
    public void Seed(int seed) => Random = new Random(seed);
}

public static class Rng
{
    private static Random R => Runtime.Current.Service<RandomSource>().Random;
    public static void Seed(int seed) => Runtime.Current.Service<RandomSource>().Seed(seed);
    /// <summary>An integer in [min, max); min when the range is empty.</summary>
    public static int Range(int minInclusive, int maxExclusive) => maxExclusive <= minInclusive ? minInclusive : R.Next(minInclusive, maxExclusive);
    /// <summary>A float in [min, max], both ends included.</summary>
    public static float Range(float minInclusive, float maxInclusive) => minInclusive + (float)R.NextDouble() * (maxInclusive - minInclusive);
    /// <summary>A float in [0, 1].</summary>
    public static float Value => (float)R.NextDouble();
}
