using System.Collections.Concurrent;

namespace Orvandel.Engine.Timing;

/// <summary>
/// Work handed back to the game thread from elsewhere (background requests, platform callbacks).
/// Any thread may post; the game thread runs the queue once per frame, in posting order.
/// Also a <see cref="SynchronizationContext"/>, so awaits started on the game thread can resume there.
/// </summary>
public sealed class MainThreadQueue : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback callback, object? state)> queue = new();

    public int PendingCount => queue.Count;

    /// <summary>Makes this queue the synchronisation context of the calling thread, which becomes the game thread.</summary>
    public void InstallOnCurrentThread() => SetSynchronizationContext(this);

    public void Post(Action action) => queue.Enqueue((static s => ((Action)s!)(), action));

    public override void Post(SendOrPostCallback d, object? state) => queue.Enqueue((d, state));

    // The game thread never blocks on another thread, so a send is queued like a post.
    public override void Send(SendOrPostCallback d, object? state) => queue.Enqueue((d, state));

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs what was posted before this call; work posted while draining waits for the next frame.</summary>
    public int Drain()
    {
        int count = queue.Count, ran = 0;
        while (ran < count && queue.TryDequeue(out var item))
        {
            item.callback(item.state);
            ran++;
        }
        return ran;
    }
}
