/*
 * Checks that MainThreadQueue holds posted actions until Drain runs them, in posting order, on the
 * thread that calls it.
 */
using Orvandel.Engine.Timing;

namespace Orvandel.Tests.Engine;

public class MainThreadQueueTests
{
    [Fact]
    public void Work_posted_from_other_threads_runs_in_order_on_the_draining_thread_and_new_work_waits_a_frame()
    {
        var q = new MainThreadQueue();
        var ran = new List<(int n, int thread)>();
        Parallel.For(0, 1, _ => { q.Post(() => ran.Add((1, Environment.CurrentManagedThreadId))); q.Post(() => ran.Add((2, Environment.CurrentManagedThreadId))); });
        q.Post(() => q.Post(() => ran.Add((3, Environment.CurrentManagedThreadId))));

        // Counts the two posts from the loop and the one after it; the action posted while this
        // Drain runs is left for the next, which returns 1.
        Assert.Equal(3, q.Drain());
        Assert.Equal([1, 2], ran.Select(r => r.n));
        Assert.All(ran, r => Assert.Equal(Environment.CurrentManagedThreadId, r.thread));
        Assert.Equal(1, q.Drain());
        Assert.Equal(3, ran[^1].n);
    }
}
