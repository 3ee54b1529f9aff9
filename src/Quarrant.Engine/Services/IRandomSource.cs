namespace Quarrant.Engine.Services;

/// <summary>The run's random numbers. One seed drives every draw.</summary>
public interface IRandomSource
{
    int Seed { get; }
    /// <summary>An integer from min up to but not including max (min when max &lt;= min).</summary>
    int Range(int minInclusive, int maxExclusive);
    /// <summary>A float from min to max, both included.</summary>
    float Range(float minInclusive, float maxInclusive);
    /// <summary>A float from 0 to 1.</summary>
    float Value { get; }
    /// <summary>Where the source stands in its sequence.</summary>
    RandomState Capture();
    /// <summary>Goes back (or on) to a place captured from a source of the same kind: the same draws follow.</summary>
    void Restore(RandomState state);
}

/// <summary>A seeded generator (xorshift128+) that gives the same numbers on every machine.</summary>
public sealed class SeededRandom : IRandomSource
{
    private ulong _s0, _s1;

    public SeededRandom(int seed)
    {
        Seed = seed;
        var x = (ulong)(uint)seed + 0x9E3779B97F4A7C15UL;
        _s0 = SplitMix(ref x);
        _s1 = SplitMix(ref x);
        if (_s0 == 0 && _s1 == 0) _s1 = 1;
    }

    public int Seed { get; }
    public int Draws { get; private set; }

    public RandomState Capture() => new(_s0, _s1, Draws);

    public void Restore(RandomState state)
    {
        if (state.S0 == 0 && state.S1 == 0) throw new ArgumentException("A generator never stands at all zeros.", nameof(state));
        _s0 = state.S0;
        _s1 = state.S1;
        Draws = state.Draws;
    }

    private static ulong SplitMix(ref ulong x)
    {
        var z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    private ulong Next()
    {
        Draws++;
        var s1 = _s0;
        var s0 = _s1;
        _s0 = s0;
        s1 ^= s1 << 23;
        _s1 = s1 ^ s0 ^ (s1 >> 17) ^ (s0 >> 26);
        return _s1 + s0;
    }

    private double NextDouble() => (Next() >> 11) * (1.0 / (1UL << 53));

    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        var span = (ulong)((long)maxExclusive - minInclusive);
        return (int)(minInclusive + (long)(Next() % span));
    }

    public float Range(float minInclusive, float maxInclusive)
    {
        if (maxInclusive <= minInclusive) return minInclusive;
        var v = (float)(minInclusive + (maxInclusive - minInclusive) * ((Next() >> 40) / (double)((1UL << 24) - 1)));
        return Math.Min(v, maxInclusive);
    }

    public float Value => (float)((Next() >> 40) / (double)((1UL << 24) - 1));
}
