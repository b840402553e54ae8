/*
 * Checks SeedRandom against known values, an independent calculation of its recurrence and
 * replayed copies of itself. A draw moves seed to the next state; Range also adds one to count,
 * while Rand does not. A generator built from a start seed and a count therefore stands where that
 * many counted draws left the first one.
 */
using System.Numerics;
using Orvandel.Core;

namespace Orvandel.Tests.Core;

public class SeedRandomTests
{
    [Fact]
    public void Seed_zero_gives_the_known_states_and_fractions()
    {
        var r = new SeedRandom(0, 0);
        var states = new List<long>();
        var fractions = new List<float>();
        for (int i = 0; i < 3; i++)
        {
            fractions.Add(r.Rand());
            states.Add(r.seed);
        }
        Assert.Equal([49297L, 165494L, 127551L], states);
        Assert.Equal([0.21132116f, 0.70942215f, 0.54677212f], fractions);
        Assert.Equal(0, r.count);
    }

    [Theory]
    [InlineData(0L, 0)]
    [InlineData(20260101L, 37)]
    [InlineData(991653804629042L, 250)]
    public void Replayed_counts_continue_where_the_counted_draws_left_off(long seed, int n)
    {
        var fresh = new SeedRandom(seed, 0);
        for (int i = 0; i < n; i++)
            fresh.Range(0, 10);
        var replayed = new SeedRandom(seed, n);

        Assert.Equal(n, replayed.count);
        Assert.Equal(fresh.seed, replayed.seed);
        for (int k = 0; k < 50; k++)
        {
            Assert.Equal(fresh.Range(-5, 40), replayed.Range(-5, 40));
            Assert.Equal(fresh.TrueOrFalse(0.3f), replayed.TrueOrFalse(0.3f));
            Assert.Equal(fresh.Range(7), replayed.Range(7));
        }
        Assert.Equal(fresh.count, replayed.count);
    }

    [Theory]
    [InlineData(0L)]
    [InlineData(123456789L)]
    [InlineData(991653804629042L)]
    public void In_range_seeds_follow_the_exact_congruence(long seed)
    {
        var r = new SeedRandom(seed);
        // BigInteger keeps the reference exact. The largest seed here is the last one whose first
        // step fits a long: 991653804629042 × 9301 + 49297 = 9223372036854768939, while one seed
        // higher passes long.MaxValue.
        BigInteger state = seed;
        for (int i = 0; i < 20; i++)
        {
            float f = r.Rand();
            state = (state * 9301 + 49297) % 233280;
            Assert.Equal((long)state, r.seed);
            // The fraction is rounded to eight decimals as a double and then narrowed to float:
            // state 49297 gives 0.21132116.
            Assert.Equal((float)(Math.Round((double)state / 233280 * 1e8, MidpointRounding.ToEven) / 1e8), f);
        }
    }

    [Theory]
    [InlineData(-1L)]
    [InlineData(-233281L)]
    [InlineData(long.MinValue)]
    [InlineData(long.MaxValue)]
    [InlineData(991653804629043L)]
    [InlineData(4_000_000_000_000_000_000L)]
    public void Seeds_outside_the_safe_range_never_give_negative_draws(long seed)
    {
        var r = new SeedRandom(seed);
        for (int i = 0; i < 2000; i++)
        {
            float f = r.Rand();
            // The upper bound is the fraction of the largest state, 233279 / 233280, so a draw
            // stays below 1 and Range(2, 6) cannot reach 6.
            Assert.InRange(f, 0f, 0.99999572f);
            Assert.InRange(r.seed, 0L, 233279L);
        }
        var counted = new SeedRandom(seed);
        for (int i = 0; i < 200; i++)
            Assert.InRange(counted.Range(2, 6), 2, 5);
    }

    [Fact]
    public void Counted_draws_add_one_each_and_degenerate_ranges_still_count()
    {
        var r = new SeedRandom(42, 3);
        Assert.Equal(3, r.Range(3, 3));
        Assert.Equal(0, r.Range(0));
        r.Rand();
        // Starts at 3; the two Range calls add one each although their results are forced, and
        // Rand adds none.
        Assert.Equal(5, r.count);

        for (int i = 0; i < 500; i++)
        {
            Assert.False(r.TrueOrFalse(0f));
            Assert.True(r.TrueOrFalse(1f));
        }
    }
}
