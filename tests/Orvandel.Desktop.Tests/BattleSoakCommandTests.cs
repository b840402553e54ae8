/*
 * Runs the battle soak command inside the test process and checks that it succeeds and that its
 * report opens with the number of battles asked for.
 */
using Orvandel.Testing;
using Orvandel.Desktop.Commands;

namespace Orvandel.Desktop.Tests;

public class BattleSoakCommandTests
{
    [Fact]
    public void A_short_soak_prints_its_figures()
    {
        var output = new StringWriter();
        int rc = BattleSoakCommand.Run(5, 1, output, new StringWriter(), Repo.Content);
        Assert.Equal(0, rc);
        Assert.StartsWith("battle soak: 5 battles", output.ToString());
    }
}
