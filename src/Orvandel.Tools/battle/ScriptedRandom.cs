using Orvandel.Core;
using Orvandel.Engine.Platform;

namespace Orvandel.Tools.Battle;

/// <summary>
/// A uniform source that plays back given values: first the queued ones, then the loop over and over.
/// Battles run with it are the same every time.
/// </summary>
public sealed class ScriptedRandom : IRandomSource
{
    private readonly Queue<float> queued = new();
    private readonly float[] loop;
    private int next;

    public int draws { get; private set; }

    public ScriptedRandom(params float[] loop)
    {
        this.loop = loop.Length == 0 ? [0.5f] : loop.Select(Clamp).ToArray();
    }

    /// <summary>The next draws, before the loop resumes.</summary>
    public ScriptedRandom Enqueue(params float[] values)
    {
        foreach (var v in values) queued.Enqueue(Clamp(v));
        return this;
    }

    private static float Clamp(float v) => v < 0 ? 0 : v >= 1 ? 0.99999994f : v;

    private float Next()
    {
        draws++;
        if (queued.Count > 0) return queued.Dequeue();
        var v = loop[next];
        next = (next + 1) % loop.Length;
        return v;
    }

    public float Value => Next();

    public float Range(float min, float max) => min + (max - min) * Next();

    public int Range(int min, int max)
    {
        float v = Next();
        if (max <= min) return min;
        return Math.Min(max - 1, min + (int)MathF.Floor(v * (max - min)));
    }
}
