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
    /// <summary>Each figure is the median rate of the passes made in at least this long (and at least <see cref="LeastPasses"/>).</summary>
    private const double LeastMeasuredSeconds = 2;

    private const int LeastPasses = 5;

    private static double MedianRate(Func<int> pass)
    {
        var rates = new List<double>();
        long start = Stopwatch.GetTimestamp();
        while (rates.Count < LeastPasses || Stopwatch.GetElapsedTime(start).TotalSeconds < LeastMeasuredSeconds)
        {
            long t0 = Stopwatch.GetTimestamp();
            int done = pass();
            rates.Add(done / Stopwatch.GetElapsedTime(t0).TotalSeconds);
        }
        rates.Sort();
        return rates[(rates.Count - 1) / 2];
    }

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

        // The median of whole passes over the seeds, taken for a while: a collection, a late compile or another
        // program's burst falls on a few passes, not on the figure.
        int faults = 0;
        bool first = true;
        double one = MedianRate(() =>
        {
            for (int i = 0; i < battles; i++)
                if (SoakRunner.RunOne(config, firstSeed + i).fault != null && first) faults++;
            first = false;
            return battles;
        });

        // Enough battles that every core has work for a while.
        int parallelFaults = 0;
        int many = Math.Max(battles, battles * threads / 2);
        var options = new ParallelOptions { MaxDegreeOfParallelism = threads };
        first = true;
        double all = MedianRate(() =>
        {
            bool count = first;
            Parallel.For(0, many, options, i =>
            {
                if (SoakRunner.RunOne(config, firstSeed + i % battles).fault != null && count) Interlocked.Increment(ref parallelFaults);
            });
            first = false;
            return many;
        });
        return new BattleBenchResult(one, all, threads, faults, parallelFaults, many);
    }
}
