/*
 * Checks the balance report against the simulator it is built on. One test plays the same runs on
 * four threads and then one by one, and compares their figures in order. The other turns a report
 * into Markdown and looks for the marks on heroes and skills that no run can reach.
 */
using Orvandel.Tools.Sim;

namespace Orvandel.Tests.Run;

[Collection(WholeGameCollection.Name)]
public class BalanceReportTests
{
    /// <summary>
    /// Casts are sorted by key because a dictionary promises no order, and equal runs must give
    /// equal text.
    /// </summary>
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
        // Eight runs, difficulty 0 before 3, with i from 0 to 3 in each: the first starts from 40
        // and 7, the last from 43 and 10.
        var alone = difficulties.SelectMany(d => Enumerable.Range(0, 4).Select(i => sim.Play(40 + i, d, 7 + (ulong)i))).Select(Figures);
        Assert.Equal(alone, report.results.SelectMany(r => r).Select(Figures));
    }

    /// <summary>Heroes the rules never offer, and the skills only they carry, are marked and kept out of the "used" figure.</summary>
    [Fact]
    public void Rows_no_run_can_reach_are_marked_and_counted_apart()
    {
        var g = RunGame.Boot();
        var config = g.game.configManager;
        var sim = new RunSimulator(config, g.game.languages) { policy = new SmartPolicy() };
        // A carriage return left by the split would make the EndsWith checks below fail.
        var md = BalanceReport.Play(sim, "smart", 40, 7, [0], 1, threads: 1).Markdown(config, g.game.languages).Split('\n').Select(l => l.TrimEnd('\r')).ToList();

        int offered = config.heros.Count - Orvandel.Core.TeamRules.NeverOffered.Count;
        Assert.Contains(md, l => l.EndsWith($" of {offered} used (11 more of the {config.heros.Count} can never appear in a run).", StringComparison.Ordinal));
        Assert.Contains(md, l => l.StartsWith("| 16 |", StringComparison.Ordinal) && l.EndsWith("| 0 | never offered |", StringComparison.Ordinal));
        // Skill 1 belongs only to hero 37, one of the never-offered heroes.
        Assert.Contains(md, l => l.StartsWith("| 1 |", StringComparison.Ordinal) && l.EndsWith("| only never-offered heroes |", StringComparison.Ordinal));
        // A hero's position in the list is its id. Distinct counts a skill shared by several
        // offered heroes once.
        Assert.Contains(md, l => l.EndsWith($" of {config.heros.Where((h, id) => !Orvandel.Core.TeamRules.NeverOffered.Contains(id)).Select(h => h.skillId).Distinct().Count()} used (11 more of the 43 can never appear in a run).", StringComparison.Ordinal));
    }
}
