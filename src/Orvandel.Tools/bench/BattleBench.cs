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
    /// <summary>
    /// The warm-up ends once the rate has not risen for <see cref="SteadySeconds"/> and the last pass came within
    /// <see cref="NearBest"/> of the best; it fights at least <see cref="LeastWarmSeconds"/> and stops waiting after
    /// <see cref="MostWarmSeconds"/>.
    /// </summary>
    private const double SteadySeconds = 1, NearBest = 0.97, LeastWarmSeconds = 1, MostWarmSeconds = 20;

    /// <summary>The one-core figure is the mean rate over whole passes of at least this long.</summary>
    private const double LeastMeasuredSeconds = 1;

    /// <summary>Each battle builds its own state from its seed, so any number of them can run at once.</summary>
    public static BattleBenchResult Run(ConfigManager config, int battles, long firstSeed = 1, int? cores = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(battles, 1);
        int threads = cores ?? Environment.ProcessorCount;
        Warm(config, battles, firstSeed);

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

        // Enough battles that every core has work for a while.
        int parallelFaults = 0;
        int many = Math.Max(battles, battles * threads / 2);
        t0 = Stopwatch.GetTimestamp();
        Parallel.For(0, many, new ParallelOptions { MaxDegreeOfParallelism = threads }, i =>
        {
            if (SoakRunner.RunOne(config, firstSeed + i % battles).fault != null) Interlocked.Increment(ref parallelFaults);
        });
        double all = many / Stopwatch.GetElapsedTime(t0).TotalSeconds;
        return new BattleBenchResult(one, all, threads, faults, parallelFaults, many);
    }

    /// <summary>
    /// Fights the measured battles over and over until their rate stops rising: the runtime compiles hot code again,
    /// in steps and in the background, some time after it first runs (and a step can be slower for a while), so a
    /// figure taken sooner measures the compiler. A few battles or a fixed count are not enough, as the measured
    /// seeds reach code the first ones do not.
    /// </summary>
    private static void Warm(ConfigManager config, int battles, long firstSeed)
    {
        long start = Stopwatch.GetTimestamp();
        double best = 0, bestAt = 0;
        while (true)
        {
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < battles; i++) SoakRunner.RunOne(config, firstSeed + i);
            double rate = battles / Stopwatch.GetElapsedTime(t0).TotalSeconds;
            double now = Stopwatch.GetElapsedTime(start).TotalSeconds;
            // A percent more than the best is a rise; less is the jitter of the clock and the machine.
            if (rate > best * 1.01) (best, bestAt) = (rate, now);
            bool steady = now - bestAt >= SteadySeconds && rate >= best * NearBest;
            if ((steady && now >= LeastWarmSeconds) || now >= MostWarmSeconds) return;
        }
    }
}
