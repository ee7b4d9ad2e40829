namespace Castrovar.Engine;

/// <summary>
/// The game's seeded random source (xoshiro128**), so that tests and replays repeat exactly.
/// An integer range [a, b) never yields b and yields a when b &lt;= a; a float range [a, b] may yield either end.
/// </summary>
public static class Random
{
    private static uint s0, s1, s2, s3;

    static Random() { InitState(Environment.TickCount); }

    public static void InitState(int seed)
    {
        // splitmix32 to spread the seed over the state
        uint x = (uint)seed;
        s0 = Mix(ref x); s1 = Mix(ref x); s2 = Mix(ref x); s3 = Mix(ref x);
        if ((s0 | s1 | s2 | s3) == 0) s0 = 1;
    }

    private static uint Mix(ref uint x)
    {
        x += 0x9E3779B9u;
        uint z = x;
        z = (z ^ (z >> 16)) * 0x85EBCA6Bu;
        z = (z ^ (z >> 13)) * 0xC2B2AE35u;
        return z ^ (z >> 16);
    }

    public static uint NextUInt()
    {
        uint result = RotL(s1 * 5, 7) * 9;
        uint t = s1 << 9;
        s2 ^= s0; s3 ^= s1; s1 ^= s2; s0 ^= s3;
        s2 ^= t;
        s3 = RotL(s3, 11);
        return result;
    }

    private static uint RotL(uint x, int k) => (x << k) | (x >> (32 - k));

    /// <summary>Uniform integer in [min, max); min when max &lt;= min.</summary>
    public static int Range(int min, int max)
    {
        if (max <= min) return min;
        ulong span = (ulong)((long)max - min);
        return (int)(min + (long)(((ulong)NextUInt() * span) >> 32));
    }

    /// <summary>Uniform float in [min, max], both ends included; works with min &gt; max too.</summary>
    public static float Range(float min, float max)
    {
        float u = (NextUInt() >> 8) / 16777215f;
        return min + (max - min) * u;
    }

    /// <summary>Uniform float in [0, 1].</summary>
    public static float value => Range(0f, 1f);

    public static System.Numerics.Vector2 insideUnitCircle
    {
        get
        {
            while (true)
            {
                float x = Range(-1f, 1f), y = Range(-1f, 1f);
                if (x * x + y * y <= 1f) return new(x, y);
            }
        }
    }
}
