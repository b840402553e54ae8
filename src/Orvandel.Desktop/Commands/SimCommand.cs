using System.Diagnostics;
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
    static readonly Option<int> Difficulty = Cli.Whole("--difficulty", "D", 0, 11, "the difficulty, 0-based", 0);
    static readonly Option<int> Runs = Cli.Whole("--runs", "K", 1, 1_000_000, "how many runs; run i plays seed S + i", 1);
    static readonly Option<ulong> BattleSeed = Cli.OptionalWhole("--battle-seed", "B", 0UL, ulong.MaxValue, "the first run's battle seed (default S)");
    static readonly Option<string?> Trace = Cli.Choice("--trace", "1 prints every step of the runs on standard error", "0", "1");

    public static readonly Command Definition = Cli.Command("sim", "play whole runs headless, one JSON line per run", Run,
        Seed, Difficulty, Runs, BattleSeed, Trace);

    static int Run(CommandLine cl)
    {
        long seed = cl.Get(Seed);
        ulong battleSeed = cl.Given(BattleSeed) ? cl.Get(BattleSeed) : unchecked((ulong)seed);
        return Run(seed, cl.Get(Difficulty), cl.Get(Runs), battleSeed, cl.output, cl.error,
            HostPaths.Content(cl.contentDir), cl.Get(Trace) == "1", cl.languageId);
    }

    public static int Run(long seed, int difficulty, int runs, ulong battleSeed, TextWriter output, TextWriter error, string contentDir, bool trace = false, int? languageId = null)
    {
        if (ContentGate.Load(contentDir, error) is not { } content) return 1;
        var prefs = new MemoryPreferences();
        if (languageId is { } language) prefs.SetInt(LanguageManager.LanguageKey, language);
        var sim = new RunSimulator(content.Config, new LanguageManager(content.Languages.datas, prefs));
        if (trace) sim.trace = error.WriteLine;
        return Run(sim, seed, difficulty, runs, battleSeed, output, error);
    }

    public static int Run(RunSimulator sim, long seed, int difficulty, int runs, ulong battleSeed, TextWriter output, TextWriter error)
    {
        var outcomes = new Dictionary<string, int>();
        var stages = new SortedDictionary<int, int>();
        double totalMs = 0;
        // Every run owns its game, so runs go side by side over the cores; the lines still come out in seed
        // order. A trace is written as the run goes, so traced runs go one after another.
        var played = new (SimResult result, double ms)[runs];
        var options = new ParallelOptions { MaxDegreeOfParallelism = sim.trace != null ? 1 : Environment.ProcessorCount };
        Parallel.For(0, runs, options, i =>
        {
            var watch = Stopwatch.StartNew();
            var r = sim.Play(unchecked(seed + i), difficulty, unchecked(battleSeed + (ulong)i));
            played[i] = (r, watch.Elapsed.TotalMilliseconds);
        });
        for (int i = 0; i < runs; i++)
        {
            var (r, ms) = played[i];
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
