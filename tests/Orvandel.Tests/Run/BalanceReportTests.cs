using Orvandel.Tools.Sim;

namespace Orvandel.Tests.Run;

[Collection(WholeGameCollection.Name)]
public class BalanceReportTests
{
    static string Figures(SimResult r) =>
        $"{r.seed} {r.difficulty} {r.outcome} {r.stage} {r.mapCount} {r.battles} {r.score} {r.prize} {r.gold} {string.Join(",", r.heroLevels)} {r.cause} " +
        string.Join(",", r.skillCasts.OrderBy(p => p.Key).Select(p => $"{p.Key}:{p.Value}"));

    /// <summary>Runs played side by side give what one thread gives, in the same order, for both players.</summary>
    [Theory]
    [InlineData("fixed")]
    [InlineData("smart")]
    public void Runs_in_parallel_give_the_figures_of_one_thread(string policy)
    {
        var g = RunGame.Boot();
        var sim = new RunSimulator(g.game.configManager, g.game.languages) { policy = policy == "smart" ? new SmartPolicy() : new SimPolicy() };
        int[] difficulties = [0, 3];
        var report = BalanceReport.Play(sim, policy, 40, 7, difficulties, 4, threads: 4);
        var alone = difficulties.SelectMany(d => Enumerable.Range(0, 4).Select(i => sim.Play(40 + i, d, 7 + (ulong)i))).Select(Figures);
        Assert.Equal(alone, report.results.SelectMany(r => r).Select(Figures));
    }
}
