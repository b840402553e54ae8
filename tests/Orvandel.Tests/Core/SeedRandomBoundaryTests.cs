using Orvandel.Core;

namespace Orvandel.Tests.Core;

public class SeedRandomBoundaryTests
{
    // 22643 × 9301 + 49297 = 903 × 233280: the one state followed by state 0, once per period.
    [Theory]
    [InlineData(2)]
    [InlineData(10)]
    [InlineData(233280)]
    public void State_zero_gives_the_fraction_zero_and_the_lowest_value(int n)
    {
        var raw = new SeedRandom(22643);
        Assert.Equal(0f, raw.Rand());
        Assert.Equal(0L, raw.seed);
        Assert.Equal(0.21132116f, raw.Rand()); // and goes on as from seed 0

        Assert.Equal(0, new SeedRandom(22643).Range(0, n));
        Assert.Equal(5, new SeedRandom(22643).Range(5, 5 + n));
        Assert.Equal(0, new SeedRandom(22643).Range(n));
        Assert.False(new SeedRandom(22643).TrueOrFalse(0f));
    }
}
