namespace Orvandel.Testing;

/// <summary>Instance ids for records the tests make by hand: unique within the test run, never 0.</summary>
public static class Ids
{
    static long next = 1_000_000;

    public static long Next() => Interlocked.Increment(ref next);
}
