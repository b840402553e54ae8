/*
 * Runs MapCommand in this process against string writers and checks its exit code, its output text
 * and its error text. The tests that need boss battles pass in a small hand-made configuration, so
 * they do not depend on the shipped data. The last test passes a folder path instead, to reach the
 * loading of config.json.
 */
using Orvandel.Core;
using Orvandel.Desktop.Commands;
using Orvandel.Run;

namespace Orvandel.Desktop.Tests;

public class MapCommandTests
{
    /// <summary>
    /// Boss battles (type 2) exist for levels 0 and 1 only, so stage 2 is the first stage without
    /// one.
    /// </summary>
    static readonly ConfigManager Config = new()
    {
        battles =
        [
            new global::Orvandel.Core.Battle { id = 0, type = 0, level = 0 },
            new global::Orvandel.Core.Battle { id = 1, type = 2, level = 0 },
            new global::Orvandel.Core.Battle { id = 2, type = 2, level = 1 },
        ],
    };

    [Fact]
    public void Prints_the_map_of_the_stage()
    {
        var output = new StringWriter();
        var error = new StringWriter();
        Assert.Equal(0, MapCommand.Run(7, 1, output, error, Config));
        // The boss list is [2] because the type 2 row at level 1 has id 2.
        Assert.Equal(MapJson.Write(MapGenerator.Build(7, 1, [2])), output.ToString());
        Assert.Contains("\"battleID\": 2", output.ToString());
        Assert.Empty(error.ToString());
    }

    [Theory]
    [InlineData(-1, "0 or more")]
    [InlineData(2, "no boss battle (type 2) for stage 2")]
    public void Refuses_a_stage_without_a_boss_battle(int stage, string message)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        Assert.Equal(1, MapCommand.Run(7, stage, output, error, Config));
        Assert.Contains(message, error.ToString());
        Assert.Empty(output.ToString());
    }

    [Fact]
    public void Reports_a_missing_configuration_document()
    {
        var error = new StringWriter();
        Assert.Equal(1, MapCommand.Run(7, 0, new StringWriter(), error, Path.Combine(Path.GetTempPath(), "no-such-content-dir")));
        Assert.Contains("config.json", error.ToString());
    }
}
