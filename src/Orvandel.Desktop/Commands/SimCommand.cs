using System.Diagnostics;
using System.Globalization;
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
/// <para><c>--policy fixed|smart</c> picks the automatic player (fixed by default). <c>--report DIR [--runs K]
/// [--difficulties 0-11]</c> plays K runs (default 80) at each difficulty (a range "a-b" or a list "0,2,4"; all by
/// default) over the cores and writes <c>report.md</c> and <c>curve.png</c> into DIR.</para>
/// </summary>
public static class SimCommand
{
    /// <summary>The command through the host's command line: --seed, --difficulty, --runs, --battle-seed, --trace 1.</summary>
    public static int Run(CommandLine cl)
    {
        var args = new List<string>();
        foreach (var name in new[] { "seed", "difficulty", "runs", "battle-seed", "trace", "policy", "report", "difficulties" })
            if (cl.Get(name) is { } value) { args.Add("--" + name); args.Add(value); }
        cl.RejectUnknownOptions();
        return Run(args, Console.Out, Console.Error, HostPaths.Content(cl.contentDir));
    }

    /// <summary>Parses the options after "sim"; 2 on a bad option.</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error, string contentDir)
    {
        long seed = 1;
        int difficulty = 0, runs = 1;
        ulong? battleSeed = null;
        bool trace = false;
        string policy = "fixed";
        string? report = null;
        int[]? difficulties = null;
        bool runsGiven = false;
        for (int i = 0; i < args.Count; i++)
        {
            string name = args[i];
            if (i + 1 >= args.Count) { error.WriteLine($"sim: {name} needs a value"); return 2; }
            string value = args[++i];
            bool ok = name switch
            {
                "--seed" => long.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out seed),
                "--difficulty" => int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out difficulty) && difficulty is >= 0 and <= 11,
                "--runs" => (runsGiven = int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out runs)) && runs > 0,
                "--policy" => Policy(policy = value) is not null,
                "--report" => (report = value).Length > 0,
                "--difficulties" => (difficulties = Difficulties(value)) is not null,
                "--trace" => (trace = value is "1" or "true") || value is "0" or "false",
                "--battle-seed" => ulong.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var b) && (battleSeed = b) is not null,
                _ => false,
            };
            if (!ok) { error.WriteLine($"sim: bad option {name} {value}" + Allowed(name)); return 2; }
        }
        if (report is not null)
            return Report(seed, battleSeed ?? unchecked((ulong)seed), difficulties ?? Enumerable.Range(0, 12).ToArray(), runsGiven ? runs : 80, policy, report,
                output, error, contentDir);
        return Run(seed, difficulty, runs, battleSeed ?? unchecked((ulong)seed), output, error, contentDir, trace, policy);
    }

    static string Allowed(string name) => name switch
    {
        "--policy" => " (fixed or smart)",
        "--difficulties" => " (a range such as 0-11 or a list such as 0,2,4, each from 0 to 11)",
        "--difficulty" => " (0 to 11)",
        "--runs" => " (a whole number from 1)",
        _ => "",
    };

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
        var list = new List<int>();
        foreach (var part in text.Split(',', StringSplitOptions.TrimEntries))
        {
            var ends = part.Split('-', StringSplitOptions.TrimEntries);
            if (ends.Length is < 1 or > 2) return null;
            if (!int.TryParse(ends[0], NumberStyles.None, CultureInfo.InvariantCulture, out int a)) return null;
            int b = a;
            if (ends.Length == 2 && !int.TryParse(ends[1], NumberStyles.None, CultureInfo.InvariantCulture, out b)) return null;
            if (a > b || b > 11) return null;
            for (int d = a; d <= b; d++) if (!list.Contains(d)) list.Add(d);
        }
        return list.Count == 0 ? null : list.ToArray();
    }

    static (ConfigManager config, LanguageManager languages)? Load(string contentDir, TextWriter error)
    {
        var config = ConfigManager.ReadFile(Path.Combine(contentDir, ConfigManager.DocumentName));
        if (!config.Ok)
        {
            foreach (var problem in config.Problems) error.WriteLine(problem);
            return null;
        }
        var languages = LanguageManager.Load(File.ReadAllText(Path.Combine(contentDir, LanguageManager.DocumentName)), new MemoryPreferences(), config.Value);
        return (config.Value!, languages);
    }

    /// <summary>The balance report: runs in parallel, a progress bar on a terminal (plain lines otherwise), then the files.</summary>
    public static int Report(long seed, ulong battleSeed, int[] difficulties, int runs, string policy, string dir, TextWriter output, TextWriter error,
        string contentDir, bool? terminal = null)
    {
        if (Load(contentDir, error) is not var (config, languages)) return 1;
        var sim = new RunSimulator(config, languages) { policy = Policy(policy)! };
        bool bar = terminal ?? (ReferenceEquals(error, Console.Error) && !Console.IsErrorRedirected);
        var progress = new Progress(error, bar);
        var watch = Stopwatch.StartNew();
        var report = BalanceReport.Play(sim, policy, seed, battleSeed, difficulties, runs, progress.Report);
        progress.Done();
        var (md, png) = report.Write(dir, config, languages);
        error.WriteLine($"sim: {difficulties.Length * runs} runs in {watch.Elapsed.TotalSeconds:F1} s; " +
                        $"stage 0 passed {string.Join(", ", difficulties.Zip(report.PassRates(0), (d, p) => $"{d}: {p:0.#}%"))}");
        output.WriteLine(md);
        output.WriteLine(png);
        return 0;
    }

    /// <summary>Progress of the report's runs: a redrawn bar on a terminal, a line per tenth otherwise.</summary>
    sealed class Progress(TextWriter error, bool bar)
    {
        readonly object gate = new();
        int shownTenth = -1, shownWidth = -1;
        const int Width = 40;

        public void Report(int done, int total)
        {
            lock (gate)
            {
                if (bar)
                {
                    int w = done * Width / total;
                    if (w == shownWidth && done != total) return;
                    shownWidth = w;
                    error.Write($"\r[{new string('#', w)}{new string('.', Width - w)}] {done}/{total} runs");
                }
                else
                {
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

    public static int Run(long seed, int difficulty, int runs, ulong battleSeed, TextWriter output, TextWriter error, string contentDir, bool trace = false,
        string policy = "fixed")
    {
        if (Load(contentDir, error) is not var (config, languages)) return 1;
        var sim = new RunSimulator(config, languages) { policy = Policy(policy)! };
        if (trace) sim.trace = error.WriteLine;
        return Run(sim, seed, difficulty, runs, battleSeed, output, error);
    }

    public static int Run(RunSimulator sim, long seed, int difficulty, int runs, ulong battleSeed, TextWriter output, TextWriter error)
    {
        var outcomes = new Dictionary<string, int>();
        var stages = new SortedDictionary<int, int>();
        double totalMs = 0;
        for (int i = 0; i < runs; i++)
        {
            var watch = Stopwatch.StartNew();
            var r = sim.Play(unchecked(seed + i), difficulty, unchecked(battleSeed + (ulong)i));
            double ms = watch.Elapsed.TotalMilliseconds;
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
            if (r.stalled) w.WriteBoolean("stalled", true);
            w.WriteNumber("ms", Math.Round(ms, 1));
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }
}
