/*
 * Checks Scheduler on virtual time, which moves when a test calls Advance or RunUntilIdle. Tasks
 * are iterators yielding Wait values: Start runs one at once up to its first wait, and later
 * frames resume it when the wait is over. A task is started under an owner, through which StopAll
 * ends it. The tests read the results from marks, counters and logs filled by the routines.
 */
using Orvandel.Engine.Timing;

namespace Orvandel.Tests.Engine;

public class SchedulerTests
{
    /// <summary>
    /// Notes the clock at its start and after each wait: started at 0 it gives 0, 0.25 and 1.
    /// </summary>
    private static IEnumerator<Wait> QuarterThenThreeQuarters(List<double> marks, Scheduler s)
    {
        marks.Add(s.Now);
        yield return Wait.Seconds(0.25f);
        marks.Add(s.Now);
        yield return Wait.Seconds(0.75f);
        marks.Add(s.Now);
    }

    [Theory]
    [InlineData(1.0 / 60)]
    [InlineData(0.1)]
    [InlineData(0.7)]
    [InlineData(5.0)]
    public void Waits_end_on_exact_virtual_times_whatever_the_frame_length(double frame)
    {
        var s = new Scheduler();
        var marks = new List<double>();
        var h = s.Start(this, QuarterThenThreeQuarters(marks, s));
        Assert.Single(marks); // runs at once up to its first wait
        // Frames of 1/60 s need about 60 rounds for the one second; the limit of 200 stops the
        // loop if the task never ends. With a frame of 5 s both waits end inside one Advance and
        // must still be marked 0.25 and 1, not 5.
        for (int i = 0; i < 200 && !h.IsDone; i++) s.Advance(frame);
        Assert.True(h.IsDone);
        Assert.Equal(new[] { 0.0, 0.25, 1.0 }, marks.Select(m => Math.Round(m, 9)));
    }

    private sealed class Ticker : IFrameUpdate
    {
        public int frames;
        public void FrameUpdate(float dt) => frames++;
    }

    // Frames in which no task can wake are passed quickly; the clock, the frame count and the wake-ups must
    // come out exactly as when every frame is run in full (as a per-frame updater forces).
    [Fact]
    public void Quiet_frames_move_the_clock_exactly_as_full_frames_do()
    {
        (double now, int frames, List<double> marks) Run(bool withUpdater)
        {
            var s = new Scheduler();
            var ticker = new Ticker();
            if (withUpdater) s.AddUpdater(ticker);
            var marks = new List<double>();
            s.Start(this, QuarterThenThreeQuarters(marks, s));
            // Leaves the first task in its second wait, so the next one overlaps it. The seven
            // long steps then reach past 9 s, mostly with no task left to wake.
            s.Advance(0.5);
            s.Start(this, QuarterThenThreeQuarters(marks, s));
            for (int i = 0; i < 7; i++) s.Advance(1.3);
            return (s.Now, s.FrameCount, marks);
        }
        var quick = Run(false);
        var full = Run(true);
        // Comparing the bits catches even a rounding difference from adding up the time in another
        // way.
        Assert.Equal(BitConverter.DoubleToInt64Bits(full.now), BitConverter.DoubleToInt64Bits(quick.now));
        Assert.Equal(full.frames, quick.frames);
        Assert.Equal(full.marks, quick.marks);
    }

    [Fact]
    public void StopAll_stops_a_task_mid_wait_and_spares_other_owners()
    {
        var s = new Scheduler();
        var ownerA = new object();
        var ownerB = new object();
        int a = 0, b = 0;
        IEnumerator<Wait> Count(Action bump) { while (true) { bump(); yield return Wait.Seconds(0.5f); } }
        s.Start(ownerA, Count(() => a++));
        s.Start(ownerB, Count(() => b++));
        s.Advance(0.6);
        s.StopAll(ownerA);
        s.Advance(2);
        // Counted at 0 and 0.5, then stopped at 0.6; b goes on counting to 2.6.
        Assert.Equal(2, a);
        Assert.True(b > 2);
        Assert.False(s.HasTasks(ownerA));
    }

    [Fact]
    public void A_task_stopping_its_own_owner_never_resumes()
    {
        var s = new Scheduler();
        var owner = new object();
        var after = false;
        IEnumerator<Wait> Dies()
        {
            yield return Wait.Seconds(0.1f);
            s.StopAll(owner); // the actor killed by its own poison tick
            // The iterator runs on from StopAll to this yield but is not resumed after it; the
            // full second advanced would be time enough to set after.
            yield return Wait.Seconds(0.1f);
            after = true;
        }
        var h = s.Start(owner, Dies());
        s.Advance(1);
        Assert.False(after);
        Assert.True(h.IsStopped);
    }

    [Fact]
    public void Frame_condition_and_task_waits_resume_in_later_frames()
    {
        var s = new Scheduler();
        bool flag = false;
        var log = new List<string>();
        IEnumerator<Wait> Child() { yield return Wait.Seconds(0.5f); log.Add("child"); }
        IEnumerator<Wait> Parent()
        {
            yield return Wait.Frame;
            log.Add("frame");
            yield return Wait.Until(() => flag);
            log.Add("flag");
            // Start runs Child as far as its own wait, and Parent resumes once Child has ended, so
            // "child" is logged before "parent".
            yield return Wait.For(s.Start(this, Child()));
            log.Add("parent");
        }
        s.Start(this, Parent());
        Assert.Empty(log);
        s.Advance(Scheduler.FrameTime);
        Assert.Equal(new[] { "frame" }, log);
        flag = true;
        Assert.True(s.RunUntilIdle(10));
        Assert.Equal(new[] { "frame", "flag", "child", "parent" }, log);
    }

    /// <summary>A routine object that is restarted instead of made anew: counts down frames, logging each step.</summary>
    private sealed class FrameCountdown(List<string> log, string name) : IEnumerator<Wait>
    {
        public int left;
        public Wait Current => Wait.Frame;
        object System.Collections.IEnumerator.Current => Current;
        /// <summary>
        /// Logs before testing left, so left = n gives n + 1 entries: one at the start and one in
        /// each of n frames. It ends with left at -1, which is why left is set again before a
        /// restart.
        /// </summary>
        public bool MoveNext() { log.Add(name); return left-- > 0; }
        public void Reset() { }
        public void Dispose() { }
    }

    [Fact]
    public void Detached_tasks_keep_their_order_stop_with_their_owner_and_then_start_without_allocating()
    {
        var s = new Scheduler();
        var log = new List<string>(64);
        var owner = new object();
        var a = new FrameCountdown(log, "a") { left = 2 };
        var b = new FrameCountdown(log, "b") { left = 2 };
        s.StartDetached(owner, a);
        s.Start(this, new FrameCountdown(log, "kept") { left = 3 });
        s.StartDetached(owner, b);
        Assert.Equal(new[] { "a", "kept", "b" }, log);
        s.Advance(Scheduler.FrameTime);
        Assert.Equal(new[] { "a", "kept", "b", "a", "kept", "b" }, log);
        s.StopAll(owner);
        log.Clear();
        s.Advance(Scheduler.FrameTime);
        Assert.Equal(new[] { "kept" }, log);
        // The "kept" routine began with 3 and has made three steps, so one is still to come; that
        // one returns false and ends the task.
        Assert.Equal(1, s.TaskCount);

        // Once the handles are back, a reused routine starts and runs to its end with no garbage.
        s.Advance(Scheduler.FrameTime);
        log.Clear();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int round = 0; round < 5; round++)
        {
            a.left = 1; b.left = 1;
            s.StartDetached(owner, a);
            s.StartDetached(owner, b);
            s.Advance(Scheduler.FrameTime);
            s.Advance(Scheduler.FrameTime);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // 5 rounds × 2 routines × 2 entries each; the log's capacity of 64 holds them without
        // growing, which would count as an allocation.
        Assert.Equal(20, log.Count);
        Assert.Equal(0, s.TaskCount);
    }
}
