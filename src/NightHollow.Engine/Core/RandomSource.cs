namespace NightHollow.Engine.Core;

/// <summary>
/// The one seeded random source of a runtime (xorshift128+). A given seed always yields the
/// same sequence on every platform, which <see cref="System.Random"/> does not promise.
/// </summary>
public sealed class RandomSource
{
    private ulong _s0;
    private ulong _s1;

    /// <summary>A source that starts from <paramref name="seed"/>.</summary>
    public RandomSource(int seed) => Reseed(seed);

    /// <summary>The seed it last started from.</summary>
    public int Seed { get; private set; }

    /// <summary>Where the sequence stands now: two runs that agree here draw the same numbers from now on.</summary>
    public (ulong A, ulong B) State => (_s0, _s1);

    /// <summary>A source that draws the same numbers as this one from now on, without moving this one.</summary>
    public RandomSource Copy()
    {
        var copy = new RandomSource(Seed);
        copy._s0 = _s0;
        copy._s1 = _s1;
        return copy;
    }

    /// <summary>Starts the sequence again from <paramref name="seed"/>.</summary>
    public void Reseed(int seed)
    {
        Seed = seed;
        ulong z = (ulong)(uint)seed + 0x9E3779B97F4A7C15UL;
        _s0 = SplitMix(ref z);
        _s1 = SplitMix(ref z);
        if (_s0 == 0 && _s1 == 0)
        {
            _s1 = 1;
        }
    }

    private static ulong SplitMix(ref ulong z)
    {
        z += 0x9E3779B97F4A7C15UL;
        ulong x = z;
        x = (x ^ (x >> 30)) * 0xBF58476D1CE4E5B9UL;
        x = (x ^ (x >> 27)) * 0x94D049BB133111EBUL;
        return x ^ (x >> 31);
    }

    /// <summary>The next 64 random bits.</summary>
    public ulong NextULong()
    {
        ulong x = _s0;
        ulong y = _s1;
        _s0 = y;
        x ^= x << 23;
        _s1 = x ^ y ^ (x >> 17) ^ (y >> 26);
        return _s1 + y;
    }

    /// <summary>A float in [0, 1).</summary>
    public float Value => (NextULong() >> 40) * (1f / (1 << 24));

    /// <summary>An integer in [minInclusive, maxExclusive); min when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive)
        {
            return minInclusive;
        }
        ulong span = (ulong)((long)maxExclusive - minInclusive);
        return (int)(minInclusive + (long)(NextULong() % span));
    }

    /// <summary>A float in [min, max].</summary>
    public float Range(float min, float max) => min + (max - min) * ((NextULong() >> 40) * (1f / ((1 << 24) - 1)));
}
