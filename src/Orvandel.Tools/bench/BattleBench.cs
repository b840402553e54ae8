using System.Diagnostics;
using Orvandel.Core;
using Orvandel.Tools.Battle;

namespace Orvandel.Tools.Bench;

/// <summary>Battles per second of the soak's random battles: one after another on one thread, and spread over the cores.</summary>
/// <param name="oneCore">Battles per second on one thread.</param>
/// <param name="allCores">Battles per second with one battle per core at a time.</param>
/// <param name="cores">Threads the parallel run was given.</param>
/// <param name="faults">Battles of the one-thread run's first pass that went wrong (stalls included).</param>
/// <param name="parallelFaults">The same for the first pass of the parallel run, which fights each seed of the first run several
/// times: a count out of proportion means the battles were not independent.</param>
public sealed record BattleBenchResult(double oneCore, double allCores, int cores, int faults, int parallelFaults, int parallelBattles);

public static class BattleBench
{
    /// <summary>Each figure is the mean rate over whole passes of at least this long.</summary>
    private const double LeastMeasuredSeconds = 1;

    /// <summary>Each battle builds its own state from its seed, so any number of them can run at once.</summary>
    public static BattleBenchResult Run(ConfigManager config, int battles, long firstSeed = 1, int? cores = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(battles, 1);
        int threads = cores ?? Environment.ProcessorCount;
        // The measured seeds reach code the first few do not, so the warm-up fights those very battles.
        WarmUp.UntilSteady(() =>
        {
            for (int i = 0; i < battles; i++) SoakRunner.RunOne(config, firstSeed + i);
            return battles;
        });

        // Whole passes over the seeds: a short pass would be the luck of where a collection or a compile falls.
        int faults = 0, fought = 0;
        long t0 = Stopwatch.GetTimestamp();
        do
        {
            for (int i = 0; i < battles; i++)
                if (SoakRunner.RunOne(config, firstSeed + i).fault != null && fought == 0) faults++;
            fought += battles;
        }
        while (Stopwatch.GetElapsedTime(t0).TotalSeconds < LeastMeasuredSeconds);
        double one = fought / Stopwatch.GetElapsedTime(t0).TotalSeconds;

        // Enough battles that every core has work for a while, in passes for at least as long as the one-core figure.
        int parallelFaults = 0, parallelFought = 0;
        int many = Math.Max(battles, battles * threads / 2);
        var options = new ParallelOptions { MaxDegreeOfParallelism = threads };
        t0 = Stopwatch.GetTimestamp();
        do
        {
            bool count = parallelFought == 0;
            Parallel.For(0, many, options, i =>
            {
                if (SoakRunner.RunOne(config, firstSeed + i % battles).fault != null && count) Interlocked.Increment(ref parallelFaults);
            });
            parallelFought += many;
        }
        while (Stopwatch.GetElapsedTime(t0).TotalSeconds < LeastMeasuredSeconds);
        double all = parallelFought / Stopwatch.GetElapsedTime(t0).TotalSeconds;
        return new BattleBenchResult(one, all, threads, faults, parallelFaults, many);
    }
}
