namespace Shiftbot.Engine;

/// <summary>The engine's random generator: integers in a range and floats, from a known seed so a run can be repeated.</summary>
public sealed class RandomSource
{
    private Random _random;

    public RandomSource(int seed)
    {
        Seed = seed;
        _random = new Random(seed);
    }

    /// <summary>The seed the generator started from (or was last reseeded with).</summary>
    public int Seed { get; private set; }

    /// <summary>A seed picked from the clock, for runs that were given none.</summary>
    public static int SeedFromClock() => (int)(System.Diagnostics.Stopwatch.GetTimestamp() & 0x7fffffff);

    /// <summary>An integer in [<paramref name="minInclusive"/>, <paramref name="maxExclusive"/>); the minimum when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);

    /// <summary>A float in [<paramref name="min"/>, <paramref name="max"/>].</summary>
    public float Range(float min, float max) => min + (float)_random.NextDouble() * (max - min);

    /// <summary>A float in [0, 1).</summary>
    public float Value => (float)_random.NextDouble();

    public void Reseed(int seed)
    {
        Seed = seed;
        _random = new Random(seed);
    }
}
