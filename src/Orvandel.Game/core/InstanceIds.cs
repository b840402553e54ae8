using Orvandel.Engine.Platform;

namespace Orvandel.Core;

/// <summary>The 64-bit ids that tell owned heroes and items apart: the time plus an unseeded draw from 0 up to 2147483646.</summary>
public sealed class InstanceIds(IClock clock, IRandomSource random)
{
    public long Create() => clock.UtcMilliseconds + random.Range(0, int.MaxValue);

    /// <summary>The time the ids are made from, UTC milliseconds (a run seed of 0 takes it too).</summary>
    public long Now => clock.UtcMilliseconds;
}
