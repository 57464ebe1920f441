using System.Numerics;

namespace Hookblade.Platform;

/// <summary>
/// The engine's one shared random generator (xoshiro128**), seedable so that runs can be replayed.
/// </summary>
public sealed class GameRandom
{
    private uint s0;
    private uint s1;
    private uint s2;
    private uint s3;

    public GameRandom(int seed) => SetSeed(seed);

    public void SetSeed(int seed)
    {
        // splitmix64 spreads any seed, 0 included, over the whole state.
        var x = (ulong)(uint)seed;
        s0 = (uint)SplitMix(ref x);
        s1 = (uint)SplitMix(ref x);
        s2 = (uint)SplitMix(ref x);
        s3 = (uint)SplitMix(ref x);
    }

    /// <summary>A uniform 32-bit value.</summary>
    public uint NextUInt()
    {
        var result = BitOperations.RotateLeft(s1 * 5, 7) * 9;
        var t = s1 << 9;
        s2 ^= s0;
        s3 ^= s1;
        s1 ^= s2;
        s0 ^= s3;
        s2 ^= t;
        s3 = BitOperations.RotateLeft(s3, 11);
        return result;
    }

    /// <summary>A float from 0 to 1, both ends included.</summary>
    public float Value() => (NextUInt() >> 8) / (float)((1 << 24) - 1);

    /// <summary>A float between the two ends, both included.</summary>
    public float Range(float minInclusive, float maxInclusive)
    {
        var v = minInclusive + ((maxInclusive - minInclusive) * Value());
        // Rounding must not step outside the range the caller asked for.
        var lo = MathF.Min(minInclusive, maxInclusive);
        var hi = MathF.Max(minInclusive, maxInclusive);
        return Math.Clamp(v, lo, hi);
    }

    /// <summary>An integer from min up to, not including, max; min when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive)
        {
            return minInclusive;
        }

        var span = (ulong)((long)maxExclusive - minInclusive);
        return (int)(minInclusive + (long)((NextUInt() * span) >> 32));
    }

    private static ulong SplitMix(ref ulong x)
    {
        x += 0x9E3779B97F4A7C15UL;
        var z = x;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
