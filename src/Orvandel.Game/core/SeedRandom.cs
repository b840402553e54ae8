namespace Orvandel.Core;

/// <summary>
/// The run's deterministic generator. Every counted draw adds 1 to <see cref="count"/>, so a saved count
/// replayed by the constructor puts a generator back exactly where it was.
/// </summary>
public sealed class SeedRandom
{
    const long Multiplier = 9301;
    const long Increment = 49297;
    const long Modulus = 233280;

    public long seed;
    public int count;

    /// <summary>The generator as it is after <paramref name="times"/> counted draws from seed <paramref name="num"/>.</summary>
    public SeedRandom(long num, int times = 0)
    {
        seed = num;
        count = Math.Max(0, times);
        for (int i = 0; i < count; i++)
            Rand();
    }

    /// <summary>One step of the state: a fraction in [0, 1). Does not count.</summary>
    public float Rand()
    {
        long next = unchecked(seed * Multiplier + Increment) % Modulus;
        // A typed seed may be negative or overflow the product; the remainder then carries the sign of the
        // dividend, and a negative fraction would turn into a negative list index. Every seed from 0 to
        // 991653804629042 never gets here, so their sequences are unchanged.
        if (next < 0)
            next += Modulus;
        seed = next;
        double x = (double)seed / Modulus;
        x = Math.Round(x * 1e8, MidpointRounding.ToEven) / 1e8;
        return (float)x;
    }

    /// <summary>minNum + ⌊Rand() × (maxNum − minNum)⌋ in single precision; counts one draw.</summary>
    public int Range(int minNum, int maxNum)
    {
        count++;
        float product = Rand() * (float)(maxNum - minNum);
        return minNum + (int)MathF.Floor(product);
    }

    /// <summary>⌊Rand() × maxNum⌋ in single precision; counts one draw.</summary>
    public int Range(int maxNum)
    {
        count++;
        float product = Rand() * (float)maxNum;
        return (int)MathF.Floor(product);
    }

    /// <summary>True with the given chance; counts one draw.</summary>
    public bool TrueOrFalse(float chance)
    {
        count++;
        return Rand() < chance;
    }
}
