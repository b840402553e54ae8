/*
 * Parses the options of the sim command, loads the content and plays simulated runs in one of two
 * modes. Without --report, the private Run hands over to the public overloads, which play the runs
 * into an array and then print them in order through Line. With --report, Report has BalanceReport
 * play many runs per difficulty while Progress shows how far it has come. Both modes go through
 * Load and Policy first. Results go to the output writer; progress, traces and summaries go to the
 * error writer, so the results can be piped alone.
 */
using System.Diagnostics;
using System.Globalization;
using System.CommandLine;
using System.Text.Json;
using Orvandel.Core;
using Orvandel.Engine.Input;
using Orvandel.Engine.Platform;
using Orvandel.Run;
using Orvandel.Tools.Sim;

namespace Orvandel.Desktop.Commands;

/// <summary>
/// <c>orvandel sim --seed S --difficulty D [--runs K] [--battle-seed B]</c>: plays whole runs headless and prints
/// one JSON line per run. Run i (from 0) plays seed S + i with battle seed B + i (B defaults to S), so a line can be
/// replayed alone with <c>--seed</c> and <c>--battle-seed</c> of its own. A summary goes to the error stream.
/// </summary>
public static class SimCommand
{
    static readonly Option<long> Seed = Cli.Whole("--seed", "S", 1L, Orvandel.Screens.Team.TeamMenu.MaxSeed, "the first run's seed");
    /// <summary>
    /// The bounds 0 to 11 come back in Difficulties and in the report's default Enumerable.Range(0,
    /// 12), so a new difficulty has to be added in each place.
    /// </summary>
    static readonly Option<int> Difficulty = Cli.Whole("--difficulty", "D", 0, 11, "the difficulty, 0-based", 0);
    static readonly Option<int> Runs = Cli.Whole("--runs", "K", 1, 1_000_000, "how many runs; run i plays seed S + i", 1);
    static readonly Option<ulong> BattleSeed = Cli.OptionalWhole("--battle-seed", "B", 0UL, ulong.MaxValue, "the first run's battle seed (default S)");
    static readonly Option<string?> Trace = Cli.Choice("--trace", "1 prints every step of the runs on standard error", "0", "1");
    static readonly Option<string?> PolicyName = Cli.Choice("--policy", "the automatic player: fixed (reproducible, simple) or smart (default fixed)", "fixed", "smart");
    static readonly Option<string?> ReportDir = Cli.Text("--report", "DIR", "write report.md and curve.png there: many runs per difficulty, in parallel (80 unless --runs is given)");
    static readonly Option<int[]?> DifficultyList = new("--difficulties")
    {
        HelpName = "0-11",
        Description = "the difficulties of the report: a range such as 0-11 or a list such as 0,2,4, each from 0 to 11 (default 0-11)",
        CustomParser = r =>
        {
            var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
            // The parsed array is the option's value; otherwise the error added below refuses the
            // text, and the null is only a filler.
            if (Difficulties(text) is { } list) return list;
            r.AddError($"--difficulties must be a range such as 0-11 or a list such as 0,2,4, each from 0 to 11, not \"{text}\"");
            return null;
        },
    };

    /// <summary>
    /// Static fields are initialised from top to bottom, so this must stay below the options: moved
    /// above them, it would hand nulls to Cli.Command.
    /// </summary>
    public static readonly Command Definition = Cli.Command("sim", "play whole runs headless, one JSON line per run (or a balance report)", Run,
        Seed, Difficulty, Runs, BattleSeed, Trace, PolicyName, ReportDir, DifficultyList);

    static int Run(CommandLine cl)
    {
        long seed = cl.Get(Seed);
        ulong battleSeed = cl.Given(BattleSeed) ? cl.Get(BattleSeed) : unchecked((ulong)seed);
        string policy = cl.Get(PolicyName) ?? "fixed";
        string contentDir = HostPaths.Content(cl.contentDir);
        // The report takes its difficulties from --difficulties and ignores --difficulty and
        // --trace. Given tells a typed --runs from its default of 1, so that an omitted one can
        // mean 80 here.
        if (cl.Get(ReportDir) is { } report)
            return Report(seed, battleSeed, (cl.Given(DifficultyList) ? cl.Get(DifficultyList) : null) ?? Enumerable.Range(0, 12).ToArray(), cl.Given(Runs) ? cl.Get(Runs) : 80,
                policy, report, cl.output, cl.error, contentDir, languageId: cl.languageId);
        return Run(seed, cl.Get(Difficulty), cl.Get(Runs), battleSeed, cl.output, cl.error, contentDir, cl.Get(Trace) == "1", cl.languageId, policy);
    }

    public static int Run(long seed, int difficulty, int runs, ulong battleSeed, TextWriter output, TextWriter error, string contentDir, bool trace = false,
        int? languageId = null, string policy = "fixed")
    {
        if (Load(contentDir, error, languageId) is not var (config, languages)) return 1;
        // The name must be one that Policy knows, since its null for other names is passed on
        // unchecked; --policy offers just those two names.
        var sim = new RunSimulator(config, languages) { policy = Policy(policy)! };
        if (trace) sim.trace = error.WriteLine;
        return Run(sim, seed, difficulty, runs, battleSeed, output, error);
    }

    static (ConfigManager config, LanguageManager languages)? Load(string contentDir, TextWriter error, int? languageId)
    {
        if (ContentGate.Load(contentDir, error) is not { } content) return null;
        var prefs = new MemoryPreferences();
        // The language goes into memory-only preferences under the key LanguageManager uses, so
        // the player's stored choice is neither read nor changed. Without an id the key stays
        // unset.
        if (languageId is { } language) prefs.SetInt(LanguageManager.LanguageKey, language);
        return (content.Config, new LanguageManager(content.Languages.datas, prefs));
    }

    /// <summary>The automatic player of a name; null for an unknown name.</summary>
    public static SimPolicy? Policy(string name) => name switch
    {
        "fixed" => new SimPolicy(),
        "smart" => new SmartPolicy(),
        _ => null,
    };

    /// <summary>"a-b" or "a,b,c", each from 0 to 11; null when it is neither.</summary>
    public static int[]? Difficulties(string text)
    {
        // Keeps the order as written and drops repeats: "3,1-4" adds 3, then 1 and 2, skips the 3
        // it has, and adds 4, giving 3, 1, 2, 4.
        var list = new List<int>();
        foreach (var part in text.Split(',', StringSplitOptions.TrimEntries))
        {
            var ends = part.Split('-', StringSplitOptions.TrimEntries);
            if (ends.Length is < 1 or > 2) return null;
            // NumberStyles.None takes digits only. An empty piece fails too, which refuses "",
            // "0,2," and also "-3", as that splits into "" and "3".
            if (!int.TryParse(ends[0], NumberStyles.None, CultureInfo.InvariantCulture, out int a)) return null;
            int b = a;
            if (ends.Length == 2 && !int.TryParse(ends[1], NumberStyles.None, CultureInfo.InvariantCulture, out b)) return null;
            // With a no greater than b, testing b against 11 bounds both ends; signs were refused
            // above, so neither can be below 0.
            if (a > b || b > 11) return null;
            for (int d = a; d <= b; d++) if (!list.Contains(d)) list.Add(d);
        }
        return list.Count == 0 ? null : list.ToArray();
    }

    /// <summary>The balance report: runs in parallel, a progress bar on a terminal (plain lines otherwise), then the files.</summary>
    public static int Report(long seed, ulong battleSeed, int[] difficulties, int runs, string policy, string dir, TextWriter output, TextWriter error,
        string contentDir, bool? terminal = null, int? languageId = null)
    {
        if (Load(contentDir, error, languageId) is not var (config, languages)) return 1;
        var sim = new RunSimulator(config, languages) { policy = Policy(policy)! };
        // Unless the caller decides, the bar is drawn only when error is the console's own error
        // stream and that is not redirected; in a log file the carriage returns would pile up.
        bool bar = terminal ?? (ReferenceEquals(error, Console.Error) && !Console.IsErrorRedirected);
        var progress = new Progress(error, bar);
        var watch = Stopwatch.StartNew();
        var report = BalanceReport.Play(sim, policy, seed, battleSeed, difficulties, runs, progress.Report);
        // Ends the bar's line first, or the summary would be written on the end of it.
        progress.Done();
        var (md, png) = report.Write(dir, config, languages);
        // Zip pairs by position, so PassRates must give its rates in the order of difficulties.
        error.WriteLine($"sim: {difficulties.Length * runs} runs in {watch.Elapsed.TotalSeconds:F1} s; " +
                        $"stage 0 passed {string.Join(", ", difficulties.Zip(report.PassRates(0), (d, p) => $"{d}: {p:0.#}%"))}");
        output.WriteLine(md);
        output.WriteLine(png);
        return 0;
    }

    /// <summary>Progress of the report's runs: a redrawn bar on a terminal, a line per tenth otherwise.</summary>
    sealed class Progress(TextWriter error, bool bar)
    {
        /// <summary>
        /// Runs finish on several threads; the lock keeps the test of what was last shown and the
        /// write that follows together.
        /// </summary>
        readonly object gate = new();
        /// <summary>
        /// No real width or tenth is -1, so the first report is always shown.
        /// </summary>
        int shownTenth = -1, shownWidth = -1;
        const int Width = 40;

        public void Report(int done, int total)
        {
            lock (gate)
            {
                if (bar)
                {
                    // Whole-number division, so the bar is redrawn only when it grows: of 80 runs,
                    // 24 and 25 both give 12, and the 25th draws nothing. The last report is drawn
                    // even at an unchanged width, to bring the count up to the total. The total
                    // must not be 0.
                    int w = done * Width / total;
                    if (w == shownWidth && done != total) return;
                    shownWidth = w;
                    error.Write($"\r[{new string('#', w)}{new string('.', Width - w)}] {done}/{total} runs");
                }
                else
                {
                    // Of 80 runs, 1 to 7 give tenth 0 and 8 gives 1, so lines appear at the first
                    // run and then at every eighth.
                    int tenth = done * 10 / total;
                    if (tenth == shownTenth) return;
                    shownTenth = tenth;
                    error.WriteLine($"sim: {done}/{total} runs");
                }
            }
        }

        public void Done()
        {
            if (bar) error.WriteLine();
        }
    }


    public static int Run(RunSimulator sim, long seed, int difficulty, int runs, ulong battleSeed, TextWriter output, TextWriter error)
    {
        var outcomes = new Dictionary<string, int>();
        // Sorted, so the summary lists the stages in ascending order whichever run reached them
        // first.
        var stages = new SortedDictionary<int, int>();
        double totalMs = 0;
        // Every run owns its game, so runs go side by side over the cores; the lines still come out in seed
        // order. A trace is written as the run goes, so traced runs go one after another.
        var played = new (SimResult result, double ms)[runs];
        var options = new ParallelOptions { MaxDegreeOfParallelism = sim.trace != null ? 1 : Environment.ProcessorCount };
        // Each iteration writes only its own slot of played, so the array needs no lock. The one
        // sim is shared by all of them, so nothing belonging to a single run may be kept in it.
        Parallel.For(0, runs, options, i =>
        {
            var watch = Stopwatch.StartNew();
            // Unchecked lets the seeds wrap round instead of failing: with a battle seed of
            // ulong.MaxValue, run 1 gets 0.
            var r = sim.Play(unchecked(seed + i), difficulty, unchecked(battleSeed + (ulong)i));
            played[i] = (r, watch.Elapsed.TotalMilliseconds);
        });
        // Reached only when all runs are finished, so no line appears before then; if a run
        // throws, Parallel.For throws and none is printed.
        for (int i = 0; i < runs; i++)
        {
            var (r, ms) = played[i];
            // Adds up the time of each run on its own thread, so with parallel runs the total can
            // exceed the time the command took.
            totalMs += ms;
            output.WriteLine(Line(r, ms));
            outcomes[r.outcome.ToString()] = outcomes.GetValueOrDefault(r.outcome.ToString()) + 1;
            stages[r.stage] = stages.GetValueOrDefault(r.stage) + 1;
        }
        error.WriteLine($"sim: {runs} runs, outcomes {string.Join(", ", outcomes.Select(o => $"{o.Key} {o.Value}"))}; " +
                        $"stages reached {string.Join(", ", stages.Select(s => $"{s.Key}: {s.Value}"))}; {totalMs / runs:F1} ms per run");
        return 0;
    }

    /// <summary>One run as a JSON line; the members in a fixed order.</summary>
    public static string Line(SimResult r, double ms)
    {
        using var stream = new MemoryStream();
        // The inner using must end before the stream is read: disposing the writer flushes its
        // buffered JSON into the stream.
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteNumber("seed", r.seed);
            w.WriteNumber("difficulty", r.difficulty);
            w.WriteString("outcome", r.outcome.ToString());
            w.WriteNumber("stage", r.stage);
            w.WriteNumber("mapCount", r.mapCount);
            w.WriteNumber("battles", r.battles);
            w.WriteNumber("elites", r.elites);
            w.WriteNumber("bosses", r.bosses);
            w.WriteNumber("score", r.score);
            w.WriteNumber("prize", r.prize);
            w.WriteStartObject("visited");
            foreach (var (k, n) in r.visited) w.WriteNumber(k, n);
            w.WriteEndObject();
            w.WriteStartArray("heroLevels");
            foreach (int l in r.heroLevels) w.WriteNumberValue(l);
            w.WriteEndArray();
            w.WriteNumber("gold", r.gold);
            w.WriteStartArray("achievements");
            foreach (int a in r.achievements) w.WriteNumberValue(a);
            w.WriteEndArray();
            // Written only when true, so a reader of the lines must take a missing member as
            // false.
            if (r.stalled) w.WriteBoolean("stalled", true);
            // Measured time, so this member can differ between two replays of the same seeds;
            // leave it out when comparing lines.
            w.WriteNumber("ms", Math.Round(ms, 1));
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }
}
