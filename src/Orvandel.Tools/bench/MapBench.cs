using System.Diagnostics;
using System.Globalization;
using Orvandel.Core;
using Orvandel.Run;

namespace Orvandel.Tools.Bench;

/// <summary>Build times of stage maps over consecutive seeds.</summary>
/// <param name="seeds">Maps built (one per seed).</param>
/// <param name="median">Median time of one build.</param>
/// <param name="p99">99th percentile of one build.</param>
/// <param name="mapsPerSecond">Builds per second over the whole run.</param>
public sealed record MapBenchResult(int seeds, TimeSpan median, TimeSpan p99, double mapsPerSecond)
{
    /// <summary>One line for the bench report.</summary>
    public string Summary() => string.Create(CultureInfo.InvariantCulture,
        $"map build: median {median.TotalMilliseconds:0.000} ms, p99 {p99.TotalMilliseconds:0.000} ms, {mapsPerSecond:0} maps/s over {seeds} seeds");
}

public static class MapBench
{
    /// <summary>Times the builds with the stage's boss battles from the configuration.</summary>
    public static MapBenchResult Run(ConfigManager config, int seeds = 1000, int stage = 0, long firstSeed = 0) =>
        Run(MapGenerator.BossBattleIds(config.battles, stage), seeds, stage, firstSeed);

    /// <summary>Builds the map of <paramref name="stage"/> for seeds firstSeed … firstSeed + seeds − 1 and times each build.</summary>
    public static MapBenchResult Run(IReadOnlyList<int> bossBattleIds, int seeds = 1000, int stage = 0, long firstSeed = 0)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(seeds, 1);
        // Warm up the code paths first so the first timings are not the JIT's.
        for (int i = 0; i < 20; i++)
            MapGenerator.Build(firstSeed + i, stage, bossBattleIds);

        var ticks = new long[seeds];
        long total = 0;
        for (int i = 0; i < seeds; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            MapGenerator.Build(firstSeed + i, stage, bossBattleIds);
            ticks[i] = Stopwatch.GetTimestamp() - t0;
            total += ticks[i];
        }
        Array.Sort(ticks);
        return new MapBenchResult(
            seeds,
            Stopwatch.GetElapsedTime(0, ticks[(seeds - 1) / 2]),
            Stopwatch.GetElapsedTime(0, ticks[Math.Min(seeds - 1, (int)Math.Ceiling(seeds * 0.99) - 1)]),
            seeds / Stopwatch.GetElapsedTime(0, total).TotalSeconds);
    }
}
