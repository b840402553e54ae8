/*
 * Drives tweens with a hand-advanced scheduler and checks their end values, completion callbacks
 * and early killing, then checks the order in which the node pool gives nodes back. No real time
 * passes: a tween moves when the test calls Advance on the scheduler it was built with. The pool
 * test needs no scheduler, as putting and getting take effect at once.
 */
using System.Numerics;
using Orvandel.Engine.Scene;
using Orvandel.Engine.Timing;

namespace Orvandel.Tests.Engine;

public class TweenAndPoolTests
{
    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.OutQuad)]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.InOutCubic)]
    public void Tweens_reach_their_end_values_and_complete_once(Ease ease)
    {
        var s = new Scheduler();
        var tweens = new Tweens(s);
        var node = new ImageNode("n");
        float value = 0;
        int completions = 0;
        tweens.Move(node, new Vector2(100, -50), 0.3f).SetEase(ease).OnComplete(() => completions++);
        tweens.Value(0, 10, 0.2f, v => value = v).SetEase(ease).SetDelay(0.1f).OnComplete(() => completions++);
        tweens.Color(node, new Color32(10, 20, 30, 40), 0.25f).SetEase(ease);
        // One step of 1 s passes the end of the longest tween, 0.1 s delay + 0.2 s or 0.3 s, so an
        // overshooting ease such as OutBack must still land exactly on the target.
        s.Advance(1);
        Assert.Equal(new Vector2(100, -50), node.localPosition);
        Assert.Equal(10f, value, 4);
        Assert.Equal(new Color32(10, 20, 30, 40), node.color);
        // The colour tween has no callback, so three tweens give two completions.
        Assert.Equal(2, completions);
        Assert.Equal(0, tweens.Count);
    }

    [Fact]
    public void Killed_tweens_stop_where_they_are_and_do_not_complete()
    {
        var s = new Scheduler();
        var tweens = new Tweens(s);
        var node = new Node();
        bool done = false;
        tweens.Scale(node, new Vector2(3, 3), 1f).SetEase(Ease.Linear).SetId("grow").OnComplete(() => done = true);
        s.Advance(0.5);
        Assert.Equal(1, tweens.Kill("grow"));
        var at = node.localScale;
        s.Advance(1);
        Assert.Equal(at, node.localScale);
        Assert.False(done);
        // Halfway through a linear growth from 1 to 3 the scale is 1 + 2 × 0.5 = 2; the range
        // allows for frame steps.
        Assert.InRange(at.X, 1.9f, 2.1f);
    }

    [Fact]
    public void Pool_hands_out_the_oldest_first_and_none_when_empty()
    {
        var holder = new Node("GameObjPool");
        var pool = new GameObjPool(holder);
        var parent = new Node("parent");
        var a = new Node("a");
        var b = new Node("b");
        // Put switches the node off and moves it under the holder; Get reverses both, and a comes
        // back first because it went in first.
        pool.Put(a);
        pool.Put(b);
        Assert.False(a.activeSelf);
        Assert.Same(holder, a.parent);
        Assert.Equal(2, pool.Size());
        var first = pool.Get(parent);
        Assert.Same(a, first);
        Assert.True(a.activeSelf);
        Assert.Same(parent, a.parent);
        Assert.Same(b, pool.Get(parent));
        Assert.Null(pool.Get(parent));
        Assert.Equal(0, pool.Size());
    }
}
