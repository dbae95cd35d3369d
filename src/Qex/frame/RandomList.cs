using Motorix;

namespace Qex;

/// <summary>
/// A list handing out its elements in a shuffled order, all before any repeats, cycling in the same
/// order; it reshuffles only when the count changed by more than one since the last shuffle.
/// </summary>
public sealed class RandomList<T> : List<T>
{
    /// <summary>The position last returned.</summary>
    public int index;

    /// <summary>The element count at the last shuffle (−3 until the first).</summary>
    public int last_shuffled = -3;

    public RandomList() { }
    public RandomList(int capacity) : base(capacity) { }
    public RandomList(IEnumerable<T> source) : base(source) { }

    /// <summary>The next element; the default of T for an empty list.</summary>
    public T? Get()
    {
        if (Count == 0) return default;
        if (Math.Abs(Count - last_shuffled) > 1)
        {
            Utils.ShuffleThis(this);
            last_shuffled = Count;
            index = 0;
        }
        index = (index + 1) % Count;
        return this[index];
    }

    /// <summary>The next <see cref="Get"/> reshuffles.</summary>
    public void ForceShuffle() => last_shuffled = -3;
}

/// <summary>Weighted random choice.</summary>
public static class WeightedRandom
{
    /// <summary>Cumulative normalised weights; the last is 1.</summary>
    public static float[] CalcLookups(IReadOnlyList<float> weights)
    {
        var lookups = new float[weights.Count];
        float sum = 0;
        foreach (var w in weights) sum += w;
        float acc = 0;
        for (int i = 0; i < weights.Count; i++)
        {
            acc += sum == 0 ? 0 : weights[i] / sum;
            lookups[i] = acc;
        }
        return lookups;
    }

    /// <summary>A weighted random index.</summary>
    public static int RandomW(IReadOnlyList<float> weights) => PrecalculatedRandomW(CalcLookups(weights));

    /// <summary>The first index whose lookup is ≥ a uniform random value; −1 for an empty table, 0 below two entries.</summary>
    public static int PrecalculatedRandomW(IReadOnlyList<float> lookups)
    {
        if (lookups.Count == 0) return -1;
        if (lookups.Count < 2) return 0;
        float value = Rng.value;
        int lo = 0, hi = lookups.Count - 1;
        while (lo < hi)
        {
            int mid = (lo + hi) / 2;
            if (lookups[mid] >= value) hi = mid;
            else lo = mid + 1;
        }
        return lo;
    }
}

/// <summary>One key-value buffer per engine.</summary>
public static class BufferManager
{
    private static readonly EngineLocal<Dictionary<object, object?>> s_table = new(_ => new Dictionary<object, object?>());

    public static void SetVar(object key, object? value) => s_table.Value[key] = value;

    public static T? GetVar<T>(object key) => GetVar(key, default(T));

    public static T? GetVar<T>(object key, T? defVar) =>
        s_table.Peek() is { } table && table.TryGetValue(key, out var v) && v is T t ? t : defVar;

    public static void RemoveVar(object key) => s_table.Peek()?.Remove(key);
}

/// <summary>Destroys its object a number of game-time seconds after it starts.</summary>
public sealed class DestroyWithDelay : Behaviour
{
    /// <summary>Seconds of game time before the object goes.</summary>
    public float seconds = 3f;

    /// <inheritdoc />
    protected override void OnStart() => EngineObject.Destroy(GameObject, seconds);
}
