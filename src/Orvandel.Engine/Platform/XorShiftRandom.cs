/*
 * Value and both Range methods draw through Next, which advances two words of shared state, so
 * equal seeds and equal call orders repeat the same results.
 */
namespace Orvandel.Engine.Platform;

/// <summary>The engine's uniform source: xorshift128+, seeded once by the host.</summary>
public sealed class XorShiftRandom : IRandomSource
{
    private ulong s0, s1;

    public XorShiftRandom(ulong seed)
    {
        // splitmix64 spreads any seed (0 included) over both words.
        s0 = Mix(ref seed); s1 = Mix(ref seed);
        // With both words zero, Next would return zero forever.
        if (s0 == 0 && s1 == 0) s1 = 1;
    }

    private static ulong Mix(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    private ulong Next()
    {
        ulong x = s0, y = s1;
        s0 = y;
        x ^= x << 23;
        s1 = x ^ y ^ (x >> 17) ^ (y >> 26);
        return s1 + y;
    }

    /// <summary>
    /// The top 24 bits fit a float exactly, so the largest result stays below 1.
    /// </summary>
    public float Value => (Next() >> 40) * (1f / (1UL << 24));

    public float Range(float min, float max) => min + (max - min) * ((Next() >> 40) * (1f / ((1UL << 24) - 1)));

    public int Range(int min, int max)
    {
        // An empty or reversed range returns min without consuming a draw.
        if (max <= min) return min;
        return min + (int)(Next() % (ulong)(max - min));
    }
}
