using Orvandel.Desktop.Commands;

namespace Orvandel.Desktop.Tests;

public class BattleSoakCommandTests
{
    [Fact]
    public void A_short_soak_prints_its_figures()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Orvandel.sln"))) dir = dir.Parent;
        var output = new StringWriter();
        int rc = BattleSoakCommand.Run(5, 1, output, new StringWriter(), Path.Combine(dir!.FullName, "content"));
        Assert.Equal(0, rc);
        Assert.StartsWith("battle soak: 5 battles", output.ToString());
    }
}
