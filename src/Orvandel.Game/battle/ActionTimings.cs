using System.Numerics;

namespace Orvandel.Battle;

/// <summary>The named animations an action plays (the battle screen plays the figure's animation of that name).</summary>
public enum ActionAnim { Attack1 = 0, Attack2 = 1, Buff = 2 }

/// <summary>Who plays an animation, which decides what fast mode speeds up.</summary>
public enum AnimPlayer
{
    /// <summary>Heroes: fast mode shortens both the wait for the blow and the wait after it.</summary>
    Hero,
    /// <summary>Monsters and summoned allies: fast mode brings the blow forward; the wait after it stays.</summary>
    Monster,
}

/// <summary>
/// How long the battle waits for things in flight, the same with a window and without: the timing pair (hit,
/// after) of every action animation, the wait of an action without one, and projectile flights. The figures
/// on the battle screen play their animations fitted to these pairs; nothing here asks a picture.
/// </summary>
public static class ActionTimings
{
    /// <summary>The playback speed of character animations in fast mode.</summary>
    public const float FastSpeed = 4f;

    /// <summary>One row of the table: the seconds at normal speed from the start to the blow, and after it.</summary>
    public readonly record struct Row(AnimPlayer player, ActionAnim anim, float hit, float after);

    /// <summary>The timing pair of every animation, at normal speed.</summary>
    public static readonly Row[] Table =
    [
        new(AnimPlayer.Hero, ActionAnim.Attack1, 0.5f, 1f),
        new(AnimPlayer.Hero, ActionAnim.Attack2, 0.5f, 1f),
        new(AnimPlayer.Hero, ActionAnim.Buff, 0.5f, 1f),
        new(AnimPlayer.Monster, ActionAnim.Attack1, 0.5f, 1f),
    ];

    /// <summary>The pair of an action that plays no animation (a monster's helpful skill, the plain actor); fast mode leaves it.</summary>
    public static readonly (float hit, float after) Still = (0.5f, 1f);

    /// <summary>The log's names of the animations, by <see cref="ActionAnim"/>.</summary>
    public static readonly string[] AnimNames = ["Attack1", "Attack2", "Buff"];

    /// <summary>The timing pair the rules wait on when <paramref name="player"/> plays <paramref name="anim"/>.</summary>
    public static (float hit, float after) Of(AnimPlayer player, ActionAnim anim, bool fastMode)
    {
        var row = Find(player, anim);
        float speed = fastMode ? FastSpeed : 1f;
        return player == AnimPlayer.Hero ? (row.hit / speed, row.after / speed) : (row.hit / speed, row.after);
    }

    private static Row Find(AnimPlayer player, ActionAnim anim)
    {
        foreach (var r in Table)
            if (r.player == player && r.anim == anim) return r;
        throw new ArgumentOutOfRangeException(nameof(anim), $"no timing for {player} {anim}");
    }

    /// <summary>A projectile's flight from one point to another: 120 units a second plus 0.12 s, to the hundredth.</summary>
    public static float CalProjectileDurTime(Vector3 pos, Vector3 tPos)
    {
        float d = Vector3.Distance(pos, tPos);
        return MathF.Round((d / 120f + 0.12f) * 100f, MidpointRounding.ToEven) / 100f;
    }
}
