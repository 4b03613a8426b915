namespace Brindlemoor.Engine;

/// <summary>
/// A small seedable generator (xoshiro128**), the same on every machine and runtime, so a seed and
/// a list of moves replay a stage exactly.
/// </summary>
public sealed class GameRandom
{
    private uint _s0, _s1, _s2, _s3;

    public GameRandom(int seed) => Reseed(seed);

    public void Reseed(int seed)
    {
        ulong z = (ulong)(uint)seed + 0x9E3779B97F4A7C15UL;
        uint Next()
        {
            z += 0x9E3779B97F4A7C15UL;
            ulong x = z;
            x = (x ^ (x >> 30)) * 0xBF58476D1CE4E5B9UL;
            x = (x ^ (x >> 27)) * 0x94D049BB133111EBUL;
            return (uint)(x ^ (x >> 31));
        }
        _s0 = Next(); _s1 = Next(); _s2 = Next(); _s3 = Next();
        if ((_s0 | _s1 | _s2 | _s3) == 0) _s0 = 1;
    }

    public uint NextUInt()
    {
        uint result = RotL(_s1 * 5, 7) * 9;
        uint t = _s1 << 9;
        _s2 ^= _s0; _s3 ^= _s1; _s1 ^= _s2; _s0 ^= _s3;
        _s2 ^= t;
        _s3 = RotL(_s3, 11);
        return result;
    }

    private static uint RotL(uint x, int k) => (x << k) | (x >> (32 - k));

    /// <summary>An integer in [min, max); min when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        ulong span = (ulong)((long)maxExclusive - minInclusive);
        return (int)(minInclusive + (long)((NextUInt() * span) >> 32));
    }

    /// <summary>A float in [min, max].</summary>
    public float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>A float in [0, 1).</summary>
    public float Value => (NextUInt() >> 8) * (1f / 16777216f);

    public double NextDouble() => (NextUInt() >> 5) * (1.0 / 134217728.0);
}

/// <summary>The shared generators. Tests and replays reseed them.</summary>
public static class Rng
{
    /// <summary>The engine's generator (block colours, weighted choices).</summary>
    public static GameRandom Shared { get; set; } = new(Environment.TickCount);

    /// <summary>A second generator for shuffles that should not disturb the shared sequence.</summary>
    public static GameRandom General { get; set; } = new(Environment.TickCount ^ 0x5bd1e995);

    public static void Seed(int seed)
    {
        Shared = new GameRandom(seed);
        General = new GameRandom(seed ^ 0x5bd1e995);
    }

    public static int Range(int minInclusive, int maxExclusive) => Shared.Range(minInclusive, maxExclusive);
    public static float Range(float min, float max) => Shared.Range(min, max);
    public static float Value => Shared.Value;
}
