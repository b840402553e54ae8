/*
 * Turns frame time into eased progress and passes it to callbacks that write values to their
 * targets. A factory method on Tweens builds a Tween around an apply delegate and queues it, then
 * FrameUpdate steps it each frame until its progress reaches 1. Ending or killing a tween only
 * marks it done; the sweep at the end of FrameUpdate takes it out. Tweens created while that
 * update runs wait in a second list, so the list being walked does not grow.
 */
using System.Numerics;
using Orvandel.Engine.Scene;

namespace Orvandel.Engine.Timing;

public enum Ease { Linear, OutQuad, OutBack, InOutCubic }

public static class Easing
{
    public static float Apply(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            // Overshoots before settling: t = 0.5 gives about 1.09, so setters can receive values
            // past the target.
            case Ease.OutBack:
                const float c1 = 1.70158f, c3 = c1 + 1f;
                float u = t - 1f;
                return 1f + c3 * u * u * u + c1 * u * u;
            // The halves mirror each other and meet at 0.5: t = 0.25 gives 0.0625, t = 0.75 gives
            // 0.9375.
            case Ease.InOutCubic:
                return t < 0.5f ? 4f * t * t * t : 1f - MathF.Pow(-2f * t + 2f, 3f) / 2f;
            default: return t;
        }
    }
}

/// <summary>One running tween; chain settings after creating it.</summary>
public sealed class Tween
{
    internal Action<float>? apply;
    internal Action? complete;
    internal float duration, delay, elapsed;
    internal Ease ease = Ease.OutQuad;
    internal bool started;
    public object? target { get; internal set; }
    public string? id { get; internal set; }
    public bool isDone { get; internal set; }

    public Tween SetEase(Ease e) { ease = e; return this; }
    public Tween SetDelay(float seconds) { delay = seconds; return this; }
    public Tween SetId(string tweenId) { id = tweenId; return this; }
    /// <summary>Runs once when the tween reaches its end (not when it is killed).</summary>
    public Tween OnComplete(Action a) { complete += a; return this; }
}

/// <summary>Moves, scales, fades and counts values over time, driven by the scheduler's frames.</summary>
public sealed class Tweens : IFrameUpdate
{
    private readonly List<Tween> running = new();
    private readonly List<Tween> adding = new();
    private bool updating;

    /// <summary>
    /// Includes tweens already done but not yet swept by FrameUpdate.
    /// </summary>
    public int Count => running.Count + adding.Count;

    /// <summary>
    /// Without a scheduler the caller must call FrameUpdate itself. The scheduler runs updaters
    /// after its tasks, so a tween started by a task takes its first step in that same frame.
    /// </summary>
    public Tweens(Scheduler? scheduler = null) { scheduler?.AddUpdater(this); }

    /// <summary>
    /// The start value is fixed here, at the call, but the setter first runs on a later step or a
    /// completing kill.
    /// </summary>
    public Tween Value(float from, float to, float duration, Action<float> setter, object? target = null)
    {
        var t = new Tween { duration = duration, target = target };
        t.apply = p => setter(from + (to - from) * p);
        return Add(t);
    }

    public Tween Move(Node node, Vector2 to, float duration) =>
        From(node, duration, () => node.localPosition, v => node.localPosition = v, to, Vector2.Lerp);

    public Tween Scale(Node node, Vector2 to, float duration) =>
        From(node, duration, () => node.localScale, v => node.localScale = v, to, Vector2.Lerp);

    public Tween Color(ImageNode image, Color32 to, float duration) =>
        From(image, duration, () => image.color, c => image.color = c, to, Color32.Lerp);

    public Tween Color(TextNode text, Color32 to, float duration) =>
        From(text, duration, () => text.color, c => text.color = c, to, Color32.Lerp);

    public Tween Fade(Node node, float to, float duration) =>
        From(node, duration, () => node.alpha, a => node.alpha = a, to, static (a, b, p) => a + (b - a) * p);

    /// <summary>A tween from the value the target has when the tween first runs (after its delay) to <paramref name="to"/>.</summary>
    private Tween From<T>(object target, float duration, Func<T> get, Action<T> set, T to, Func<T, T, float, T> lerp)
    {
        var t = new Tween { duration = duration, target = target };
        T from = default!;
        t.apply = p =>
        {
            // Reading the start late lets a delayed tween continue from wherever earlier changes
            // left the target.
            if (!t.started) { from = get(); t.started = true; }
            set(lerp(from, to, p));
        };
        return Add(t);
    }

    private Tween Add(Tween t)
    {
        (updating ? adding : running).Add(t);
        return t;
    }

    /// <summary>
    /// With complete set, each match jumps to its end value and its completion callbacks run;
    /// otherwise it stops where it is.
    /// </summary>
    public int Kill(string id, bool complete = false) => KillIn(running, true, id, null, complete) + KillIn(adding, true, id, null, complete);
    public int Kill(object target, bool complete = false) => KillIn(running, false, null, target, complete) + KillIn(adding, false, null, target, complete);

    /// <summary>Ends the tweens of a list with the id (or of the target); tweens added meanwhile are left alone.</summary>
    private static int KillIn(List<Tween> list, bool byId, string? id, object? target, bool complete)
    {
        // The count is taken first because a completion callback may add tweens; the second loop
        // test keeps the index valid if one shortens the list.
        int n = 0, count = list.Count;
        for (int i = 0; i < count && i < list.Count; i++)
        {
            var t = list[i];
            if (t.isDone || !(byId ? t.id == id : ReferenceEquals(t.target, target))) continue;
            if (complete) { t.apply?.Invoke(Easing.Apply(t.ease, 1f)); t.isDone = true; t.complete?.Invoke(); }
            t.isDone = true; n++;
        }
        return n;
    }

    public bool IsTweening(object target)
    {
        foreach (var t in running) if (!t.isDone && ReferenceEquals(t.target, target)) return true;
        foreach (var t in adding) if (!t.isDone && ReferenceEquals(t.target, target)) return true;
        return false;
    }

    public void FrameUpdate(float dt)
    {
        updating = true;
        for (int i = 0; i < running.Count; i++)
        {
            var t = running[i];
            if (t.isDone) continue;
            float step = dt;
            // Time left over from the delay goes into the tween: delay 0.05 with dt 0.08 gives a
            // first step of 0.03.
            if (t.delay > 0) { t.delay -= step; if (t.delay > 0) continue; step = -t.delay; t.delay = 0; }
            t.elapsed += step;
            // A duration of zero or less finishes on the first step after the delay.
            float p = t.duration <= 0 ? 1f : Math.Min(1f, t.elapsed / t.duration);
            t.apply?.Invoke(Easing.Apply(t.ease, p));
            // Marked done before the callback, so a Kill made inside it skips this tween.
            if (p >= 1f) { t.isDone = true; t.complete?.Invoke(); }
        }
        updating = false;
        running.RemoveAll(static t => t.isDone);
        if (adding.Count > 0) { running.AddRange(adding); adding.Clear(); }
    }
}
