using Orvandel.State;

namespace Orvandel.Run;

/// <summary>The parts of a finished run's score, in the order the ending shows them.</summary>
public readonly record struct ScoreParts(int amount, int elite, int boss, int battles, int difficulty, int saveLoad)
{
    public int total => amount + elite + boss + battles + difficulty + saveLoad;
}

/// <summary>The score of the ending screen and the prize in profile money of both end screens.</summary>
public static class RunScore
{
    /// <summary>10 per node, 50 per elite, 100 per boss, 20 per battle, 200 per difficulty, up to 300 less 10 per continuation.</summary>
    public static ScoreParts Parts(MapData run) => new(
        10 * run.mapCount, 50 * run.eliteCount, 100 * run.bossCount, 20 * run.tortalBattleAmount, 200 * run.difficulty,
        Math.Max(0, 300 - 10 * run.slCount));

    public static int Total(MapData run) => Parts(run).total;

    /// <summary>
    /// The larger of 1000 per node chosen (at most 4000) and
    /// ⌈(1 + 0.25 × difficulty) × (200 × battles won + 100 × nodes + 800 × elites + 2000 × bosses + 100)⌉.
    /// </summary>
    public static int Prize(MapData run)
    {
        int floorPart = (int)Math.Min(1000L * run.mapCount, 4000L);
        float sum = 200f * run.tortalBattleAmount + 100f * run.mapCount + 800f * run.eliteCount + 2000f * run.bossCount + 100f;
        float formula = MathF.Ceiling((1f + 0.25f * run.difficulty) * sum);
        int formulaPart = formula >= int.MaxValue ? int.MaxValue : (int)formula;
        return Math.Max(floorPart, formulaPart);
    }
}
