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
/// </summary>
public static class SimCommand
{
    /// <summary>The command through the host's command line: --seed, --difficulty, --runs, --battle-seed, --trace 1.</summary>
    public static int Run(CommandLine cl)
    {
        var args = new List<string>();
        foreach (var name in new[] { "seed", "difficulty", "runs", "battle-seed", "trace" })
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
        for (int i = 0; i < args.Count; i++)
        {
            string name = args[i];
            if (i + 1 >= args.Count) { error.WriteLine($"sim: {name} needs a value"); return 2; }
            string value = args[++i];
            bool ok = name switch
            {
                "--seed" => long.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out seed),
                "--difficulty" => int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out difficulty) && difficulty is >= 0 and <= 11,
                "--runs" => int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out runs) && runs > 0,
                "--trace" => (trace = value is "1" or "true") || value is "0" or "false",
                "--battle-seed" => ulong.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var b) && (battleSeed = b) is not null,
                _ => false,
            };
            if (!ok) { error.WriteLine($"sim: bad option {name} {value}"); return 2; }
        }
        return Run(seed, difficulty, runs, battleSeed ?? unchecked((ulong)seed), output, error, contentDir, trace);
    }

    public static int Run(long seed, int difficulty, int runs, ulong battleSeed, TextWriter output, TextWriter error, string contentDir, bool trace = false)
    {
        var config = ConfigManager.ReadFile(Path.Combine(contentDir, ConfigManager.DocumentName));
        if (!config.Ok)
        {
            foreach (var problem in config.Problems) error.WriteLine(problem);
            return 1;
        }
        var languages = LanguageManager.Load(File.ReadAllText(Path.Combine(contentDir, LanguageManager.DocumentName)), new MemoryPreferences(), config.Value);
        var sim = new RunSimulator(config.Value!, languages);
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
            w.WriteStartArray("achievements");
            foreach (int a in r.achievements) w.WriteNumberValue(a);
            w.WriteEndArray();
            if (r.stalled) w.WriteBoolean("stalled", true);
            w.WriteNumber("ms", Math.Round(ms, 1));
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }
}
