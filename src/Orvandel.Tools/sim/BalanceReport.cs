/*
 * Plays a batch of simulated runs at several difficulties and turns the outcomes into a Markdown
 * report and a line chart. Play is the only way to get an instance: it spreads the runs over
 * worker threads, waits for them and hands the filled result arrays to the private constructor.
 * From then on the object is only read: Write calls Markdown for the tables and DrawCurve for the
 * picture, both resting on Passed and Percent. The lists difficulties and results run in parallel,
 * so index d means the same difficulty in both.
 */
using System.Globalization;
using System.Text;
using Orvandel.Core;

namespace Orvandel.Tools.Sim;

/// <summary>
/// Many simulated runs per difficulty, played in parallel, and what they say about the balance: a Markdown report
/// and the pass-rate curve as a picture.
/// </summary>
public sealed class BalanceReport
{
    /// <summary>Stages a run can pass: 0 to 3 (the last one passed is the ending).</summary>
    public const int Stages = 4;

    public readonly long seed;
    public readonly ulong battleSeed;
    public readonly int runs;
    public readonly string policyName;
    public readonly IReadOnlyList<int> difficulties;
    /// <summary>The runs of each difficulty, in run order (run i plays seed + i, as <c>orvandel sim</c> does).</summary>
    public readonly IReadOnlyList<SimResult[]> results;

    BalanceReport(long seed, ulong battleSeed, int runs, string policyName, IReadOnlyList<int> difficulties, IReadOnlyList<SimResult[]> results)
    {
        this.seed = seed;
        this.battleSeed = battleSeed;
        this.runs = runs;
        this.policyName = policyName;
        this.difficulties = difficulties;
        this.results = results;
    }

    /// <summary>
    /// Plays <paramref name="runs"/> runs at each difficulty over the cores. Every run builds its own game, so the
    /// results are those of one thread, in the same order; <paramref name="progress"/> hears (done, total) after each
    /// run, from any thread.
    /// </summary>
    public static BalanceReport Play(RunSimulator sim, string policyName, long seed, ulong battleSeed, IReadOnlyList<int> difficulties, int runs,
        Action<int, int>? progress = null, int threads = 0)
    {
        // All slots exist before any thread starts, and each job writes only its own slot, so the
        // arrays need no lock and the order of finishing does not matter.
        var results = difficulties.Select(_ => new SimResult[runs]).ToArray();
        int total = difficulties.Count * runs, done = 0;
        // Increment returns the raised value, so starting at -1 makes the first claimed position
        // 0.
        int next = -1;
        // The longest runs (the lowest difficulties) first, so that no thread is left with a long tail.
        var order = Enumerable.Range(0, total).OrderBy(job => difficulties[job / runs]).ToArray();
        // No more threads than jobs; a thread count of zero or less means one per processor. With
        // no jobs no thread is made and the report comes out empty.
        var workers = Enumerable.Range(0, Math.Min(total, threads > 0 ? threads : Environment.ProcessorCount)).Select(_ => new Thread(() =>
        {
            // Each worker claims the next position atomically until none are left, so no job is
            // played twice and quick workers take more of them.
            for (int k; (k = Interlocked.Increment(ref next)) < total;)
            {
                // Jobs are numbered difficulty by difficulty: with 100 runs each, job 250 is run
                // 50 of the difficulty at index 2.
                int job = order[k], d = job / runs, i = job % runs;
                // Run i gets the same seeds at each difficulty, so the rates compare like with
                // like. Seeds near the top of their range wrap round instead of throwing. The one
                // simulator is shared by all workers, so its Play must bear concurrent calls.
                results[d][i] = sim.Play(unchecked(seed + i), difficulties[d], unchecked(battleSeed + (ulong)i));
                // Counted after the result is stored. Each call gets its own count, but calls from
                // different threads may arrive out of order.
                progress?.Invoke(Interlocked.Increment(ref done), total);
            }
        })
        { IsBackground = true }).ToList();
        foreach (var w in workers) w.Start();
        // The results may be read only after every worker has ended.
        foreach (var w in workers) w.Join();
        return new BalanceReport(seed, battleSeed, runs, policyName, difficulties, results);
    }

    /// <summary>Whether the run got past stage <paramref name="stage"/>: it reached a later one, or ended the game there.</summary>
    public static bool Passed(SimResult r, int stage) => r.stage > stage || (r.outcome == SimOutcome.ending && r.stage == stage);

    /// <summary>The share of runs of each difficulty that passed the stage, in percent.</summary>
    public double[] PassRates(int stage) => results.Select(rs => Percent(rs.Count(r => Passed(r, stage)), rs.Length)).ToArray();

    /// <summary>
    /// Counts an ending in whatever stage it came; one value per difficulty, in the order of the
    /// difficulties.
    /// </summary>
    public double[] EndingRates() => results.Select(rs => Percent(rs.Count(r => r.outcome == SimOutcome.ending), rs.Length)).ToArray();

    /// <summary>
    /// An empty group gives 0 rather than NaN, so tables and chart stay readable; 7 of 40 gives
    /// 17.5.
    /// </summary>
    static double Percent(int n, int of) => of == 0 ? 0 : 100.0 * n / of;

    /// <summary>
    /// An even count averages the two middle values: 60, 10, 30, 20 sorts to 10, 20, 30, 60 and
    /// gives 25. No values give 0.
    /// </summary>
    static double Median(IEnumerable<double> values)
    {
        var v = values.OrderBy(x => x).ToArray();
        if (v.Length == 0) return 0;
        return v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
    }

    /// <summary>
    /// At most one decimal and a point whatever the system's culture: 12.34 becomes 12.3, and 50
    /// stays 50.
    /// </summary>
    static string F(double v) => v.ToString("0.#", CultureInfo.InvariantCulture);

    /// <summary>Writes <c>report.md</c> and <c>curve.png</c> into the folder (made when missing); returns their paths.</summary>
    public (string markdown, string picture) Write(string dir, ConfigManager config, LanguageManager languages)
    {
        Directory.CreateDirectory(dir);
        // The report links the picture by the bare name curve.png, so both must stay in one folder
        // and the name must match the link in Markdown.
        string md = Path.Combine(dir, "report.md"), png = Path.Combine(dir, "curve.png");
        File.WriteAllText(md, Markdown(config, languages));
        DrawCurve(png);
        return (md, png);
    }

    public string Markdown(ConfigManager config, LanguageManager languages)
    {
        var all = results.SelectMany(r => r).ToList();
        var t = languages.GetLanguageText();
        var sb = new StringBuilder();
        sb.AppendLine("# Balance report");
        sb.AppendLine();
        sb.AppendLine($"Policy `{policyName}`, {runs} runs per difficulty, run i playing seed {seed} + i with battle seed {battleSeed} + i.");
        sb.AppendLine();
        sb.AppendLine("![pass rate per stage against difficulty](curve.png)");
        sb.AppendLine();
        sb.AppendLine("## Pass rate per stage");
        sb.AppendLine();
        // The stage columns are written out by hand while the cells below follow Stages; change
        // both together, and the alignment row too.
        sb.AppendLine("| difficulty | stage 0 | stage 1 | stage 2 | stage 3 | endings | median score | battles per run | undecided battles |");
        sb.AppendLine("|---:|---:|---:|---:|---:|---:|---:|---:|---:|");
        for (int d = 0; d < difficulties.Count; d++)
        {
            var rs = results[d];
            var cells = Enumerable.Range(0, Stages).Select(s => F(Percent(rs.Count(r => Passed(r, s)), rs.Length)) + " %");
            // Average throws on an empty sequence, hence the check on the length. The last column
            // is a plain count of runs, not a share.
            sb.AppendLine($"| {difficulties[d]} | {string.Join(" | ", cells)} | {F(Percent(rs.Count(r => r.outcome == SimOutcome.ending), rs.Length))} % | " +
                          $"{F(Median(rs.Select(r => (double)r.score)))} | {F(rs.Length == 0 ? 0 : rs.Average(r => r.battles))} | {rs.Count(r => r.stalled)} |");
        }
        sb.AppendLine();
        sb.AppendLine("A stage is passed when the run reaches a later one or ends the game in it.");

        sb.AppendLine();
        sb.AppendLine("## Causes of defeat");
        sb.AppendLine();
        // Shares in the next table are of these lost runs, not of all runs played.
        var lost = all.Where(r => r.outcome == SimOutcome.gameOver).ToList();
        sb.AppendLine($"{lost.Count} of {all.Count} runs lost.");
        sb.AppendLine();
        sb.AppendLine("| cause | runs | share of losses |");
        sb.AppendLine("|---|---:|---:|");
        // Causes are folded into kinds here; the table after it keeps the full text, to tell
        // single battles apart.
        foreach (var g in lost.GroupBy(r => CauseKind(r.cause)).OrderByDescending(g => g.Count()))
            sb.AppendLine($"| {g.Key} | {g.Count()} | {F(Percent(g.Count(), lost.Count))} % |");
        sb.AppendLine();
        sb.AppendLine("The battles that ended most runs:");
        sb.AppendLine();
        sb.AppendLine("| stage | battle | enemies | runs |");
        sb.AppendLine("|---:|---|---|---:|");
        // Groups by stage and exact cause text, so the same enemies met in another stage make a
        // row of their own. Only the twelve most frequent are kept.
        foreach (var g in lost.Where(r => r.cause?.Contains(" battle:") == true).GroupBy(r => (r.stage, r.cause!)).OrderByDescending(g => g.Count()).Take(12))
        {
            // The cause text is taken apart by position: "elite battle: enemies 3+7" would give
            // the kind "elite" and the ids 3 and 7. The 8 is the length of "enemies " with its
            // space, so a change to that wording must be made here too.
            string kind = g.Key.Item2[..g.Key.Item2.IndexOf(' ')];
            var ids = g.Key.Item2[(g.Key.Item2.IndexOf("enemies ", StringComparison.Ordinal) + 8)..].Split('+', StringSplitOptions.RemoveEmptyEntries);
            // A part that is not a number is printed as it stands.
            string names = string.Join(", ", ids.Select(id => int.TryParse(id, CultureInfo.InvariantCulture, out int n) ? Texts.Entry(t.enemy, n) : id));
            sb.AppendLine($"| {g.Key.stage} | {kind} | {names} | {g.Count()} |");
        }

        sb.AppendLine();
        sb.AppendLine("## Usage");
        sb.AppendLine();
        sb.AppendLine("Every row of the catalogue is listed; a count of 0 means no run used it. Rows that no run can reach are");
        sb.AppendLine("marked and counted apart: the heroes the rules never offer (not in the tavern, the store, an event or the");
        sb.AppendLine("team menu), and the skills that only those heroes carry.");
        var never = TeamRules.NeverOffered;
        Usage(sb, "Heroes (battles fought in the team)", "hero",
            Enumerable.Range(0, config.heros.Count).Select(id => (id, Texts.Entry(t.hero, id))), Sum(all, r => r.heroBattles),
            id => never.Contains(id) ? "never offered" : null);
        var heroSkills = config.heros.Select(h => h.skillId).Distinct().OrderBy(x => x);
        // A skill counts as reachable as soon as one hero on offer carries it, even if a
        // never-offered hero shares it. A hero's position in the table is its id.
        var reachable = config.heros.Where((h, id) => !never.Contains(id)).Select(h => h.skillId).ToHashSet();
        Usage(sb, "Hero skills (casts)", "skill", heroSkills.Select(id => (id, Texts.Entry(t.skill, id))), Sum(all, r => r.skillCasts),
            id => reachable.Contains(id) ? null : "only never-offered heroes");
        var types = config.weapons.Select(w => w.type).Distinct().OrderBy(x => x);
        Usage(sb, "Weapon types (hero battles holding one)", "type", types.Select(id => (id, Texts.Entry(t.weaponType, id))), Sum(all, r => r.weaponTypeBattles));
        // Events may share an option, so each is listed once, in order of id.
        var options = config.gameEvents.SelectMany(e => e.options).Distinct().OrderBy(x => x);
        Usage(sb, "Event options (chosen to end an event)", "option", options.Select(id => (id, Texts.Entry(t.eventOptions, id))), Sum(all, r => r.eventOptions));
        return sb.ToString();
    }

    /// <summary>
    /// Folds a cause to its kind for counting: anything with " battle:" keeps just its first word,
    /// so "elite battle: enemies 3+7" becomes "lost elite battle". Other causes pass unchanged.
    /// </summary>
    static string CauseKind(string? cause) => cause switch
    {
        null => "unknown",
        _ when cause.Contains(" battle:") => "lost " + cause[..cause.IndexOf(' ')] + " battle",
        _ => cause,
    };

    /// <summary>
    /// Adds up one counter over the runs, the selector naming which. Ids no run used stay absent,
    /// and Usage reads them as 0.
    /// </summary>
    static Dictionary<int, int> Sum(IEnumerable<SimResult> runs, Func<SimResult, Dictionary<int, int>> of)
    {
        var sum = new Dictionary<int, int>();
        foreach (var r in runs)
            foreach (var (k, n) in of(r))
                sum[k] = sum.GetValueOrDefault(k) + n;
        return sum;
    }

    /// <summary>
    /// One usage table. <paramref name="unreachable"/> names why a row can never be used in a run (null when it can):
    /// such rows are marked and left out of the "used of" figure, which counts only the rows a run can reach.
    /// </summary>
    static void Usage(StringBuilder sb, string title, string key, IEnumerable<(int id, string name)> rows, Dictionary<int, int> counts,
        Func<int, string?>? unreachable = null)
    {
        var list = rows.Select(r => (r.id, r.name, why: unreachable?.Invoke(r.id))).ToList();
        var open = list.Where(r => r.why is null).ToList();
        // The sum covers all counted ids, listed or not. Counts of 30 and 10 give shares of 75 %
        // and 25 %; the floor of 1 keeps the divisor above zero when nothing was counted.
        int total = Math.Max(1, counts.Values.Sum());
        sb.AppendLine();
        sb.AppendLine($"### {title}");
        sb.AppendLine();
        // With 20 rows of which 3 are unreachable, the line reads "of 17 used" and mentions the 3
        // apart.
        string apart = list.Count == open.Count ? "" : $" ({list.Count - open.Count} more of the {list.Count} can never appear in a run)";
        sb.AppendLine($"{open.Count(r => counts.GetValueOrDefault(r.id) > 0)} of {open.Count} used{apart}.");
        sb.AppendLine();
        sb.AppendLine($"| {key} | name | count | share |");
        sb.AppendLine("|---:|---|---:|---:|");
        foreach (var (id, name, why) in list)
        {
            int n = counts.GetValueOrDefault(id);
            // An unreachable row shows its reason in place of the share, though its count is still
            // printed.
            string cell = why is null ? $"{F(Percent(n, total))} %" : why;
            // A pipe or line break in a name would split the table row, so both are replaced.
            sb.AppendLine($"| {id} | {name.Replace("|", "/").Replace("\n", " ")} | {n} | {cell} |");
        }
    }

    /// <summary>The pass rate of each stage and the endings against difficulty.</summary>
    public void DrawCurve(string path)
    {
        var plot = new ScottPlot.Plot();
        // Shares its order with PassRates, which pairs each difficulty with its rate.
        double[] xs = difficulties.Select(d => (double)d).ToArray();
        for (int s = 0; s < Stages; s++)
        {
            var line = plot.Add.Scatter(xs, PassRates(s));
            line.LegendText = $"stage {s}";
            line.LineWidth = 3;
            line.MarkerSize = 9;
        }
        plot.Title($"Runs passing each stage ({policyName} policy, {runs} runs per difficulty, seed {seed})");
        plot.XLabel("difficulty");
        plot.YLabel("runs passing the stage (%)");
        // Half a step of room at the sides and two points above and below keep markers at 0 and
        // 100 % off the frame. Min and Max throw on an empty list, so at least one difficulty is
        // needed.
        plot.Axes.SetLimits(xs.Min() - 0.5, xs.Max() + 0.5, -2, 102);
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericFixedInterval(1);
        plot.ShowLegend(ScottPlot.Alignment.UpperRight);
        plot.SavePng(path, 1400, 800);
    }
}
