/*
 * Checks the listeners of GameEvent, with and without an argument: calling order, changes made
 * while a call runs, removal of duplicates and calls without allocation.
 */
using Orvandel.Engine.Scene;

namespace Orvandel.Tests.Engine;

public class GameEventTests
{
    [Fact]
    public void Listeners_changed_during_a_call_take_effect_from_the_next_call()
    {
        var e = new GameEvent<int>();
        var log = new List<string>();
        Action<int> late = v => log.Add("late" + v);
        Action<int> second = v => log.Add("second" + v);
        e.AddListener(v =>
        {
            log.Add("first" + v);
            // Runs inside Invoke(1), where second is still called and late is not yet. The check
            // on v keeps Invoke(2) from adding late again, so Count ends at 2.
            if (v == 1) { e.AddListener(late); e.RemoveListener(second); }
        });
        e.AddListener(second);

        e.Invoke(1);
        Assert.Equal(new[] { "first1", "second1" }, log);
        log.Clear();
        e.Invoke(2);
        Assert.Equal(new[] { "first2", "late2" }, log);
        Assert.Equal(2, e.Count);
    }

    [Fact]
    public void Removing_takes_out_one_copy_and_keeps_the_order_and_a_call_allocates_nothing()
    {
        var e = new GameEvent();
        var log = new List<char>();
        Action a = () => log.Add('a'), b = () => log.Add('b');
        e.AddListener(a);
        e.AddListener(b);
        e.AddListener(a);
        // Takes out the first of the two copies: a, b, a becomes b, a.
        e.RemoveListener(a);
        e.RemoveListener(() => log.Add('x')); // never added: nothing changes
        e.Invoke();
        Assert.Equal(new[] { 'b', 'a' }, log);

        // Room for all 22 entries, 2 from before and 10 × 2 from the loop, so the list does not
        // grow while allocation is measured.
        log.Capacity = 64;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) e.Invoke();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(22, log.Count);

        e.RemoveAllListeners();
        e.Invoke();
        Assert.Equal(0, e.Count);
        Assert.Equal(22, log.Count);
    }
}
