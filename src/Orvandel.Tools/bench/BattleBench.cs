using System.Diagnostics;
using Orvandel.Core;
using Orvandel.Tools.Battle;

namespace Orvandel.Tools.Bench;

/// <summary>Battles per second of the soak's random battles: one after another on one thread, and spread over the cores.</summary>
/// <param name="oneCore">Battles per second on one thread.</param>
/// <param name="allCores">Battles per second with one battle per core at a time.</param>
/// <param name="cores">Threads the parallel run was given.</param>
/// <param name="faults">Battles of the one-thread run that went wrong (stalls included).</param>
/// <param name="parallelFaults">The same for the parallel run, which fights each seed of the first run several times: a
/// count out of proportion means the battles were not independent.</param>
public sealed record BattleBenchResult(double oneCore, double allCores, int cores, int faults, int parallelFaults, int parallelBattles);

public static class BattleBench
{
    /// <summary>Each battle builds its own state from its seed, so any number of them can run at once.</summary>
    public static BattleBenchResult Run(ConfigManager config, int battles, long firstSeed = 1, int? cores = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(battles, 1);
        int threads = cores ?? Environment.ProcessorCount;
        // Warm the code paths, so the one-thread figure is not the JIT's.
        for (int i = 0; i < Math.Min(battles, 50); i++) SoakRunner.RunOne(config, firstSeed + i);

        int faults = 0, parallelFaults = 0;
        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < battles; i++)
            if (SoakRunner.RunOne(config, firstSeed + i).fault != null) faults++;
        double one = battles / Stopwatch.GetElapsedTime(t0).TotalSeconds;

        // Enough battles that every core has work for a while.
        int many = Math.Max(battles, battles * threads / 2);
        t0 = Stopwatch.GetTimestamp();
        Parallel.For(0, many, new ParallelOptions { MaxDegreeOfParallelism = threads }, i =>
        {
            if (SoakRunner.RunOne(config, firstSeed + i % battles).fault != null) Interlocked.Increment(ref parallelFaults);
        });
        double all = many / Stopwatch.GetElapsedTime(t0).TotalSeconds;
        return new BattleBenchResult(one, all, threads, faults, parallelFaults, many);
    }
}
