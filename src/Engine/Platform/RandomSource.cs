namespace Shiftbot.Engine;

/// <summary>The engine's random generator: integers in a range and floats.</summary>
public sealed class RandomSource
{
    private Random _random;

    public RandomSource(int? seed) => _random = seed is int s ? new Random(s) : new Random();

    /// <summary>An integer in [<paramref name="minInclusive"/>, <paramref name="maxExclusive"/>); the minimum when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);

    /// <summary>A float in [<paramref name="min"/>, <paramref name="max"/>].</summary>
    public float Range(float min, float max) => min + (float)_random.NextDouble() * (max - min);

    /// <summary>A float in [0, 1).</summary>
    public float Value => (float)_random.NextDouble();

    public void Reseed(int seed) => _random = new Random(seed);
}
