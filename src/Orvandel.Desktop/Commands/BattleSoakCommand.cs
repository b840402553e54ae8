using Orvandel.Battle;
using Orvandel.Core;
using Orvandel.Tools.Battle;

namespace Orvandel.Desktop.Commands;

/// <summary><c>orvandel bench</c> (battles): fights seeded random battles of the shipped content and prints the figures.</summary>
public static class BattleSoakCommand
{
    /// <returns>0 when no battle failed (stalls are reported, not failures), 1 otherwise.</returns>
    public static int Run(int battles, long seed, TextWriter output, TextWriter error, string contentDir)
    {
        if (ContentGate.Load(contentDir, error) is not { } content) return 1;
        var result = SoakRunner.Run(content.Config, battles, seed);
        output.WriteLine(result.Summary());
        foreach (var f in result.faults)
            output.WriteLine($"  seed {f.seed}: {f.what}");
        return result.problems.Any() ? 1 : 0;
    }
}
