/*
 * Checks that the desktop program's Program type can be loaded.
 */
namespace Orvandel.Desktop.Tests;

public class SmokeTests
{
    [Fact]
    public void Program_exists() => Assert.NotNull(typeof(Orvandel.Desktop.Program));
}
