using System.CommandLine;
using Orvandel.Core;
using Orvandel.Run;

namespace Orvandel.Desktop.Commands;

/// <summary><c>orvandel map --seed S --stage N</c>: prints the stage's map as JSON.</summary>
public static class MapCommand
{
    static readonly Option<long> Seed = Cli.Whole("--seed", "S", long.MinValue, long.MaxValue, "the map seed");
    static readonly Option<int> Stage = Cli.Whole("--stage", "N", 0, 999, "the stage, 0-based");

    public static readonly Command Definition = Cli.Command("map", "print the stage's map as JSON",
        cl => Run(cl.Get(Seed), cl.Get(Stage), Console.Out, Console.Error, HostPaths.Content(cl.contentDir)), Seed, Stage);

    /// <summary>Builds the map from the configuration document in <paramref name="contentDir"/>.</summary>
    /// <returns>0 on success, 1 when the document cannot be used or the stage has no boss battle.</returns>
    public static int Run(long seed, int stage, TextWriter output, TextWriter error, string contentDir)
    {
        if (ContentGate.Load(contentDir, error) is not { } content) return 1;
        return Run(seed, stage, output, error, content.Config);
    }

    public static int Run(long seed, int stage, TextWriter output, TextWriter error, ConfigManager config)
    {
        if (stage < 0)
        {
            error.WriteLine($"map: the stage must be 0 or more, not {stage}");
            return 1;
        }
        var bosses = MapGenerator.BossBattleIds(config.battles, stage);
        if (bosses.Length == 0)
        {
            error.WriteLine($"map: {ConfigManager.DocumentName} has no boss battle (type 2) for stage {stage}");
            return 1;
        }
        output.Write(MapJson.Write(MapGenerator.Build(seed, stage, bosses)));
        return 0;
    }
}
