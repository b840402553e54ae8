using System.Numerics;

namespace Orvandel.Battle;

/// <summary>How long the battle waits for things in flight, the same with a window and without.</summary>
public static class ActionTimings
{
    /// <summary>A projectile's flight from one point to another: 120 units a second plus 0.12 s, to the hundredth.</summary>
    public static float CalProjectileDurTime(Vector3 pos, Vector3 tPos)
    {
        float d = Vector3.Distance(pos, tPos);
        return MathF.Round((d / 120f + 0.12f) * 100f, MidpointRounding.ToEven) / 100f;
    }
}
