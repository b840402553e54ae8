using Orvandel.Battle;
using Orvandel.Core;

namespace Orvandel.Run;

/// <summary>
/// The quality of a random treasure by the run's stage: one uniform pick from a table of fifteen with the
/// run's main generator. Offers, events and the store all draw their random qualities here.
/// </summary>
public static class TreasureQuality
{
    static readonly int[] Stage1 = [0, 0, 0, 0, 2, 1, 1, 1, 1, 1, 1, 1, 2, 2, 3];
    static readonly int[] Stage2 = [0, 0, 2, 2, 4, 3, 2, 1, 1, 1, 2, 2, 2, 2, 3];
    static readonly int[] Stage3 = [0, 0, 3, 4, 4, 3, 2, 2, 3, 1, 1, 1, 2, 2, 3];
    // The first stage, and any stage past the last table.
    static readonly int[] Other = [0, 0, 0, 0, 0, 0, 0, 0, 0, 1, 1, 1, 1, 1, 2];

    /// <summary>The fifteen entries the draw picks from at <paramref name="stage"/>.</summary>
    public static IReadOnlyList<int> Table(int stage) => stage switch
    {
        1 => Stage1,
        2 => Stage2,
        3 => Stage3,
        _ => Other,
    };

    /// <summary>One draw of <paramref name="random"/> picks an entry of the stage's table.</summary>
    public static int GetRandomTreasureQuality(SeedRandom random, int stage)
    {
        var table = Table(stage);
        return table[random.Range(0, table.Count)];
    }

    /// <summary>The draw for the current run: its stage and its main generator.</summary>
    public static int GetRandomTreasureQuality(this BattleManager battle) =>
        GetRandomTreasureQuality(battle.seedRandom, battle.mapData.stage);
}
