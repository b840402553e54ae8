namespace Orvandel.Engine.Timing;

/// <summary>A started sequence: its owner, and whether it has finished or was stopped.</summary>
public sealed class TaskHandle
{
    internal IEnumerator<Wait>? routine;
    internal double wakeAt;
    internal WaitKind waiting;
    internal Func<bool>? condition;
    internal TaskHandle? other;
    internal long order;
    internal int frameStarted;
    /// <summary>Started without giving the handle out, so it is reused once the task has ended.</summary>
    internal bool detached;

    public object owner { get; internal set; } = null!;
    public bool IsDone { get; internal set; }
    public bool IsStopped { get; internal set; }
    public bool IsRunning => !IsDone;
}

/// <summary>
/// An owner whose tasks can be held: while <see cref="IsHeld"/> is true none of its tasks resumes, and its
/// timed waits keep the time they still had left (a pause, not a skip).
/// </summary>
public interface IHoldable
{
    bool IsHeld { get; }
}

/// <summary>Something that wants a call every frame (tweens, per-frame widgets).</summary>
public interface IFrameUpdate
{
    void FrameUpdate(float dt);
}

/// <summary>
/// Time-driven tasks on virtual time. A task is an iterator that yields waits; starting it runs it at
/// once up to its first wait. Waits in seconds are kept on exact times (a wait of 0.25 then one of
/// 0.75 ends at exactly 1.0 however the frames fall), and resumed in time order within a frame.
/// </summary>
public sealed class Scheduler
{
    public const float FrameTime = 1f / 60f;

    private readonly List<TaskHandle> tasks = new();
    private readonly List<IFrameUpdate> updaters = new();
    private readonly Stack<TaskHandle> spareHandles = new();
    private long nextOrder;
    private int frame;
    // Counts every start, step and stop, so a frame that cannot wake anything is known without looking again.
    private long changes, scannedAt = -1;
    private double earliestWake;
    private bool onlyTimed;

    /// <summary>The virtual time in seconds.</summary>
    public double Now { get; private set; }
    public int FrameCount => frame;
    public int TaskCount => tasks.Count;

    public void AddUpdater(IFrameUpdate u) { if (!updaters.Contains(u)) updaters.Add(u); }
    public void RemoveUpdater(IFrameUpdate u) => updaters.Remove(u);

    public TaskHandle Start(object owner, IEnumerator<Wait> routine)
    {
        var h = new TaskHandle { owner = owner, routine = routine, order = nextOrder++, wakeAt = Now, frameStarted = frame };
        tasks.Add(h);
        changes++;
        Step(h, Now);
        return h;
    }

    /// <summary>
    /// Starts a task like <see cref="Start"/> without handing out its handle, which is reused for later
    /// such tasks once this one has ended: a routine object that is itself reused starts allocation-free.
    /// The task is still stopped by <see cref="StopAll"/> of its owner.
    /// </summary>
    public void StartDetached(object owner, IEnumerator<Wait> routine)
    {
        var h = spareHandles.Count > 0 ? spareHandles.Pop() : new TaskHandle { detached = true };
        h.owner = owner; h.routine = routine; h.order = nextOrder++; h.wakeAt = Now; h.frameStarted = frame;
        h.waiting = WaitKind.Seconds; h.condition = null; h.other = null; h.IsDone = false; h.IsStopped = false;
        tasks.Add(h);
        changes++;
        Step(h, Now);
    }

    /// <summary>Runs an action after a delay in seconds (owned, so it can be stopped).</summary>
    public TaskHandle Delay(object owner, float seconds, Action action) => Start(owner, DelayRoutine(seconds, action));

    private static IEnumerator<Wait> DelayRoutine(float seconds, Action action)
    {
        yield return Wait.Seconds(seconds);
        action();
    }

    public void Stop(TaskHandle? h)
    {
        if (h == null || h.IsDone) return;
        changes++;
        h.IsDone = true; h.IsStopped = true;
        h.routine?.Dispose();
        h.routine = null;
    }

    /// <summary>Stops every task of the owner, also from inside one of them: none of them runs again.</summary>
    public void StopAll(object owner)
    {
        foreach (var t in tasks)
            if (!t.IsDone && ReferenceEquals(t.owner, owner)) Stop(t);
    }

    public void StopEverything()
    {
        foreach (var t in tasks) if (!t.IsDone) Stop(t);
    }

    public bool HasTasks(object owner)
    {
        foreach (var t in tasks) if (!t.IsDone && ReferenceEquals(t.owner, owner)) return true;
        return false;
    }

    /// <summary>Advances virtual time; steps longer than a frame are cut into frames.</summary>
    public void Advance(double seconds)
    {
        while (seconds > 1e-9)
        {
            double dt = Math.Min(seconds, FrameTime);
            seconds -= dt;
            if (NothingWakesBy(Now + dt))
            {
                // A frame in which no task can move: only the clock goes on, exactly as a full frame would move it.
                frame++;
                Now += dt;
                continue;
            }
            Frame(dt);
        }
    }

    /// <summary>
    /// True when a frame ending at <paramref name="end"/> would run nothing: no per-frame updater, every task
    /// waiting for a time after it, none waiting for a frame, a condition or another task, none ended and not yet removed.
    /// </summary>
    private bool NothingWakesBy(double end)
    {
        if (updaters.Count > 0) return false;
        if (scannedAt != changes)
        {
            scannedAt = changes;
            onlyTimed = true;
            earliestWake = double.PositiveInfinity;
            foreach (var t in tasks)
            {
                if (t.IsDone || t.waiting != WaitKind.Seconds) { onlyTimed = false; break; }
                if (t.wakeAt < earliestWake) earliestWake = t.wakeAt;
            }
        }
        return onlyTimed && earliestWake > end + 1e-9;
    }

    /// <summary>Runs fixed frames until no task is left, or the limit of virtual seconds is reached. Returns whether it went idle.</summary>
    public bool RunUntilIdle(double maxSeconds = 3600)
    {
        double end = Now + maxSeconds;
        while (Now < end)
        {
            if (!AnyAlive()) return true;
            Frame(FrameTime);
        }
        return !AnyAlive();
    }

    private bool AnyAlive()
    {
        foreach (var t in tasks) if (!t.IsDone) return true;
        return false;
    }

    private void Frame(double dt)
    {
        frame++;
        double end = Now + dt;
        // Held tasks sit out the frame: their wake times move on with the clock.
        foreach (var t in tasks)
            if (!t.IsDone && t.owner is IHoldable { IsHeld: true })
            {
                t.frameStarted = frame;
                if (t.waiting == WaitKind.Seconds) t.wakeAt += dt;
            }
        // Timed waits first, earliest wake first, so sequences keep exact times.
        while (true)
        {
            TaskHandle? next = null;
            foreach (var t in tasks)
            {
                if (t.IsDone || t.waiting != WaitKind.Seconds || t.wakeAt > end + 1e-9 || t.owner is IHoldable { IsHeld: true }) continue;
                if (next == null || t.wakeAt < next.wakeAt || (t.wakeAt == next.wakeAt && t.order < next.order)) next = t;
            }
            if (next == null) break;
            if (next.wakeAt > Now) Now = next.wakeAt;
            Step(next, next.wakeAt);
        }
        Now = end;

        // Then frame, condition and task waits, in starting order; tasks started during this frame wait for the next.
        // Tasks are only appended while this runs (they are removed at the end of the frame), so the first
        // count of them are the very tasks the frame began with.
        for (int i = 0, count = tasks.Count; i < count; i++)
        {
            var t = tasks[i];
            if (t.IsDone || t.frameStarted == frame) continue;
            switch (t.waiting)
            {
                case WaitKind.Frame: Step(t, Now); break;
                case WaitKind.Until when t.condition!(): Step(t, Now); break;
                case WaitKind.Task when t.other!.IsDone: Step(t, Now); break;
            }
        }

        for (int i = 0; i < updaters.Count; i++) updaters[i].FrameUpdate((float)dt);

        RemoveEnded();
    }

    private void RemoveEnded()
    {
        int kept = 0;
        for (int i = 0; i < tasks.Count; i++)
        {
            var t = tasks[i];
            if (!t.IsDone) { tasks[kept++] = t; continue; }
            if (t.detached) { t.owner = null!; t.routine = null; t.condition = null; t.other = null; spareHandles.Push(t); }
        }
        if (kept == tasks.Count) return;
        tasks.RemoveRange(kept, tasks.Count - kept);
        changes++;
    }

    private void Step(TaskHandle h, double at)
    {
        changes++;
        while (!h.IsDone)
        {
            bool more;
            try { more = h.routine!.MoveNext(); }
            catch { h.IsDone = true; h.routine = null; throw; }
            if (h.IsDone) return; // stopped from inside itself
            if (!more) { h.IsDone = true; h.routine = null; return; }
            var w = h.routine!.Current;
            h.waiting = w.kind;
            switch (w.kind)
            {
                case WaitKind.Seconds:
                    h.wakeAt = at + Math.Max(0f, w.seconds);
                    // A zero wait resumes within this frame's timed pass, never in a tight loop here.
                    return;
                case WaitKind.Frame:
                    h.frameStarted = frame; return;
                case WaitKind.Until:
                    h.condition = w.condition;
                    if (w.condition!()) continue;
                    return;
                case WaitKind.Task:
                    h.other = w.task;
                    if (w.task!.IsDone) continue;
                    return;
            }
        }
    }
}
