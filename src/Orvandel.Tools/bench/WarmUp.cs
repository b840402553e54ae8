using System.Diagnostics;

namespace Orvandel.Tools.Bench;

/// <summary>
/// Repeats a piece of work until its rate stops rising. The runtime compiles hot code again, in steps and in the
/// background, some time after it first runs (and a step can be slower for a while), so a figure taken after a few
/// rounds measures the compiler rather than the code.
/// </summary>
public static class WarmUp
{
    /// <summary>
    /// The warm-up ends once the rate has not risen for <see cref="SteadySeconds"/> and the last pass came within
    /// <see cref="NearBest"/> of the best; it lasts at least <see cref="LeastSeconds"/> and stops waiting after
    /// <see cref="MostSeconds"/>.
    /// </summary>
    public const double SteadySeconds = 1, NearBest = 0.97, LeastSeconds = 1, MostSeconds = 20;

    /// <param name="pass">One pass of the work; returns how many units it did.</param>
    public static void UntilSteady(Func<int> pass)
    {
        long start = Stopwatch.GetTimestamp();
        double best = 0, bestAt = 0;
        while (true)
        {
            long t0 = Stopwatch.GetTimestamp();
            int done = pass();
            double rate = done / Stopwatch.GetElapsedTime(t0).TotalSeconds;
            double now = Stopwatch.GetElapsedTime(start).TotalSeconds;
            // A percent more than the best is a rise; less is the jitter of the clock and the machine.
            if (rate > best * 1.01) (best, bestAt) = (rate, now);
            bool steady = now - bestAt >= SteadySeconds && rate >= best * NearBest;
            if ((steady && now >= LeastSeconds) || now >= MostSeconds) return;
        }
    }
}
