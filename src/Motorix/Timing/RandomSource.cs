namespace Motorix;

/// <summary>
/// The engine's random numbers, seedable, so shuffles and random picks are reproducible in tests.
/// A test can also queue exact values for <see cref="Value"/> ("a random value of 0.3 picks index 1").
/// </summary>
public sealed class RandomSource
{
    private Random _random;
    private readonly Queue<float> _forced = new();

    public RandomSource(int seed) => _random = new Random(seed);

    /// <summary>Restarts the sequence from a seed.</summary>
    public void Reseed(int seed) { _random = new Random(seed); _forced.Clear(); }

    /// <summary>Queues values returned by the next calls of <see cref="Value"/> and the float <see cref="Range(float,float)"/>.</summary>
    public void Force(params float[] values) { foreach (var v in values) _forced.Enqueue(v); }

    /// <summary>Uniform in [0, 1], both ends included.</summary>
    public float Value => _forced.Count > 0 ? _forced.Dequeue() : (float)(_random.Next(0, 0x1000001) / (double)0x1000000);

    /// <summary>Integer in [min, max); returns min when max ≤ min.</summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        if (_forced.Count > 0)
        {
            var v = _forced.Dequeue();
            return Math.Min(maxExclusive - 1, minInclusive + (int)(v * (maxExclusive - minInclusive)));
        }
        return _random.Next(minInclusive, maxExclusive);
    }

    /// <summary>Float in [min, max].</summary>
    public float Range(float min, float max) => min + (max - min) * Value;
}

/// <summary>Static access to the current engine's random source.</summary>
public static class Rng
{
    public static float value => Engine.Current.Random.Value;
    public static int Range(int minInclusive, int maxExclusive) => Engine.Current.Random.Range(minInclusive, maxExclusive);
    public static float Range(float min, float max) => Engine.Current.Random.Range(min, max);
}
