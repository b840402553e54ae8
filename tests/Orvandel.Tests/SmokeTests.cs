/*
 * Pins the design width at 1920, that of full HD.
 */
using Orvandel.Engine;

namespace Orvandel.Tests;

public class SmokeTests
{
    [Fact]
    public void Design_resolution_is_full_hd() => Assert.Equal(1920, Orvandel.Engine.EngineInfo.DesignWidth);
}
