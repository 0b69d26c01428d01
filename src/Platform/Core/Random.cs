namespace Platform.Core;

/// <summary>The global random source; seed it with <see cref="InitState"/> for repeatable runs.</summary>
public static class Random
{
    private static System.Random s_random = new();

    public static void InitState(int seed) => s_random = new System.Random(seed);

    /// <summary>An integer in [min, max); returns min when max is not above min.</summary>
    public static int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        return s_random.Next(minInclusive, maxExclusive);
    }

    /// <summary>A float in [min, max] (both ends inclusive).</summary>
    public static float Range(float minInclusive, float maxInclusive) =>
        minInclusive + (maxInclusive - minInclusive) * value;

    /// <summary>A float in [0, 1].</summary>
    public static float value => (float)(s_random.Next(0, int.MaxValue) / (double)(int.MaxValue - 1));
}
