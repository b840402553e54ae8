using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Orvandel.Core;
using Orvandel.Engine.Platform;
using Orvandel.Tools.Bench;
using Orvandel.Tools.Sim;

namespace Orvandel.Desktop;

/// <summary>
/// `bench`: frame time of the main scenes against the host's floor (its own path with nothing drawn, in the same
/// window, measured in alternating blocks), managed allocations per frame once warm, then the headless figures
/// (map builds, battles on one and on all cores, whole runs) and start-up against a bare window.
/// </summary>
internal static class BenchCommand
{
    /// <summary>The scenes a plain <c>orvandel bench</c> measures, in this order.</summary>
    public static readonly string[] DefaultScenes = ["gallery", "map", "battle-bench"];

    private sealed record SceneFigures(string name, double[] scene, double[] floor, long allocated, long elsewhere, int collections, string window,
        int nodes, int rebuilds, int newPictures, int layersShown, int layersBuilt)
    {
        public double bytesPerFrame => allocated / (double)scene.Length;
    }

    static readonly Option<string?> Scene = Cli.Text("--scene", "NAME", "measure this scene only (default: " + string.Join(", ", DefaultScenes) + ", then the headless figures)");
    static readonly Option<int> Frames = Cli.Whole("--frames", "N", 10, 1_000_000, "frames measured per scene", 600);
    static readonly Option<int> Warmup = Cli.Whole("--warmup", "N", 1, 1_000_000, "frames drawn before measuring; then the sweep goes on until the runtime has stopped compiling (1 to 5 s)", 120);
    static readonly Option<(int w, int h)?> Window = Cli.WindowSize("measure in a window of this size");
    static readonly Option<int> MapSeeds = Cli.Whole("--map-seeds", "N", 1, 1_000_000, "map builds timed", 1000);
    static readonly Option<int> Battles = Cli.Whole("--battles", "N", 0, 1_000_000, "headless battles timed on one core and on all cores, after fighting them over and over until their rate is steady", 200);
    static readonly Option<int> SimRuns = Cli.Whole("--sim-runs", "N", 0, 100_000, "simulated runs timed, after playing them over and over until their rate is steady", 20);
    static readonly Option<int> StartupRuns = Cli.Whole("--startup-runs", "N", 0, 1000, "start-ups timed, the game's and a bare window's in turn", 5);
    static readonly Option<bool> Json = Cli.Flag("--json", "one JSON object with every figure instead of the lines for people");

    public static readonly Command Definition = Cli.Command("bench",
        "frame time against the empty-frame floor and allocations per frame of the main scenes; map builds, battles per second, runs, start-up", Run,
        Scene, Frames, Warmup, Window, MapSeeds, Battles, SimRuns, StartupRuns, Json);

    public static int Run(CommandLine cl)
    {
        int frames = cl.Get(Frames);
        int warm = cl.Get(Warmup);
        var only = cl.Get(Scene);
        var windowSize = cl.Get(Window);
        int seeds = cl.Get(MapSeeds);
        int battles = cl.Get(Battles);
        int simRuns = cl.Get(SimRuns);
        int startupRuns = cl.Get(StartupRuns);
        bool json = cl.Get(Json);
        var names = only != null ? [only] : DefaultScenes.Where(n => ScreenshotScenes.TryGet(n, out _)).ToArray();
        foreach (var n in names)
            if (!ScreenshotScenes.TryGet(n, out _)) throw new UsageException($"unknown scene \"{n}\"");

        // The headless figures and every scene but the widget and art sheets play the documents: a broken one is
        // reported before any window opens.
        var content = HostPaths.Content(cl.contentDir);
        LoadedContent? loaded = null;
        if (only == null || ScreenshotScenes.NeedsContent(only))
        {
            loaded = Commands.ContentGate.Load(content, Console.Error);
            if (loaded == null) return 1;
        }

        var figures = new List<SceneFigures>();
        foreach (var n in names)
        {
            var f = MeasureScene(cl, n, frames, warm, windowSize);
            if (f == null) return 1;
            figures.Add(f);
            if (!json) PrintScene(f);
        }
        var floor = figures.SelectMany(f => f.floor).ToArray();
        Array.Sort(floor);
        if (!json && figures.Count > 0)
            Console.WriteLine(Inv($"floor (nothing drawn, same windows): median {Median(floor):0.00} ms, 99th percentile {P99(floor):0.00} ms"));
        if (only != null && (!json || loaded == null))
        {
            // A scene drawn without the documents (the widget sheet) has no headless figures to go with it.
            if (json) WriteJson(Console.Out, figures, floor, null, null, null, null);
            return 0;
        }

        // The headless figures: map builds, battles and runs on virtual time, no window needed.
        var map = MapBench.Run(loaded!.Config, seeds);
        if (!json) Console.WriteLine(map.Summary());
        BattleBenchResult? fights = null;
        if (battles > 0)
        {
            if (!json) Console.WriteLine(Orvandel.Tools.Battle.SoakRunner.Run(loaded.Config, battles, 1).Summary());
            fights = BattleBench.Run(loaded.Config, battles);
            if (!json)
                Console.WriteLine(Inv($"battles: {fights.oneCore:0.0}/s on one core, {fights.allCores:0.0}/s on {fights.cores} cores ({fights.allCores / fights.oneCore:0.0}x; {fights.faults} of {battles} and {fights.parallelFaults} of {fights.parallelBattles} stalled or faulted)"));
        }
        double? simMs = simRuns > 0 ? SimMedianMs(loaded.Config, content, simRuns) : null;
        if (!json && simMs != null) Console.WriteLine(Inv($"sim: median {simMs:0.0} ms per run over {simRuns} runs"));
        (double game, double bare)? startup = startupRuns > 0 ? Startup(content, startupRuns, windowSize) : null;
        if (startup == null && startupRuns > 0) return 1;
        if (!json && startup != null)
            Console.WriteLine(Inv($"start-up to the first menu frame: {startup.Value.game:0} ms, a bare window {startup.Value.bare:0} ms ({startup.Value.game / startup.Value.bare:0.00}x)"));

        if (json) WriteJson(Console.Out, figures, floor, map, fights, simMs, startup);
        return 0;
    }

    private const double LeastWarmSeconds = 1, QuietSeconds = 0.3, MostWarmSeconds = 5;

    private static SceneFigures? MeasureScene(CommandLine cl, string name, int frames, int warm, (int w, int h)? windowSize)
    {
        ScreenshotScenes.TryGet(name, out var scene);
        var options = new HostOptions { audio = false, targetFps = 0, memoryPreferences = true };
        if (windowSize != null) (options.width, options.height) = windowSize.Value;
        using var host = HostCommand.Open(cl, options);
        if (host == null) return null;
        if (windowSize != null) host.SetWindowSize(windowSize.Value.w, windowSize.Value.h);
        scene.build(host.stage);
        host.renderer.Warm(host.stage.input.Roots);
        const float dt = Engine.Timing.Scheduler.FrameTime;
        int sceneFrame = 0;
        // The pointer sweeps across the screen so hover and hit testing run as in play.
        void Step(bool floor)
        {
            host.drawNothing = floor;
            if (floor) { host.Frame(dt, false); return; }
            float t = sceneFrame++ / (float)frames;
            host.stage.input.PointerMove(new System.Numerics.Vector2(100 + 1700 * t, 200 + 700 * MathF.Abs(MathF.Sin(t * 9))));
            host.Frame(dt, false);
        }
        for (int i = 0; i < warm; i++) Step(false);
        // The runtime compiles hot code again in the background some time after it first runs (and may make the
        // statics that code reads there): keep sweeping until it has been quiet for a while, so that neither its
        // slower first code nor its work is counted as the scene's. The measured sweep is the same either way.
        var warming = Stopwatch.StartNew();
        var quiet = Stopwatch.StartNew();
        long compiled = -1;
        for (int extra = 0; warming.Elapsed.TotalSeconds < MostWarmSeconds; extra++)
        {
            long now = System.Runtime.JitInfo.GetCompiledMethodCount();
            if (now != compiled) { compiled = now; quiet.Restart(); }
            else if (quiet.Elapsed.TotalSeconds >= QuietSeconds && warming.Elapsed.TotalSeconds >= LeastWarmSeconds) break;
            sceneFrame = extra % frames;
            Step(false);
        }
        sceneFrame = warm;
        for (int i = 0; i < Math.Max(10, warm / 4); i++) Step(true);

        int rebuilds = host.fonts.rebuilds, pictures = host.art.Count;
        // Alternating blocks, so a drift of the machine (another process, the clock) falls on both alike.
        const int rounds = 6, SettleFrames = 2;
        var sceneTimes = new double[frames];
        var floorTimes = new double[frames];
        int si = 0, fi = 0;
        long allocated = 0, elsewhere = 0;
        int layersBuilt = 0;
        // Atlases the start made ahead on workers and this scene never asked for may still be on their way: their
        // last touches would count as the scene's. The start is measured on its own.
        host.fonts.WaitPrewarmed();
        // What the scenes before left for the finalizers is done before counting.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        int gen0 = GC.CollectionCount(0);
        var sw = new Stopwatch();
        for (int r = 0; r < rounds; r++)
            for (int half = 0; half < 2; half++)
            {
                bool floor = (half == 0) == (r % 2 == 0);
                int end = (r + 1) * frames / rounds;
                // The first frames after a switch still wait for the other kind's drawing; they are not timed.
                for (int k = 0; k < SettleFrames; k++) Step(floor);
                if (floor)
                    for (; fi < end; fi++)
                    {
                        sw.Restart();
                        Step(true);
                        floorTimes[fi] = sw.Elapsed.TotalMilliseconds;
                    }
                else
                    for (; si < end; si++)
                    {
                        // Every thread's allocations: work handed to another thread during a frame counts too.
                        long before = GC.GetTotalAllocatedBytes(precise: true), mine = GC.GetAllocatedBytesForCurrentThread();
                        sw.Restart();
                        Step(false);
                        sceneTimes[si] = sw.Elapsed.TotalMilliseconds;
                        layersBuilt += host.renderer.layersBuilt;
                        long all = GC.GetTotalAllocatedBytes(precise: true) - before;
                        allocated += all;
                        elsewhere += all - (GC.GetAllocatedBytesForCurrentThread() - mine);
                    }
            }
        host.drawNothing = false;
        int collections = GC.CollectionCount(0) - gen0;
        // The layers of one more frame of the scene, for the lines for people.
        Step(false);
        Array.Sort(sceneTimes);
        Array.Sort(floorTimes);
        var lb = host.CurrentLetterbox;
        return new SceneFigures(name, sceneTimes, floorTimes, allocated, elsewhere, collections, $"{lb.Width:0}x{lb.Height:0}", host.renderer.drawnNodes,
            host.fonts.rebuilds - rebuilds, host.art.Count - pictures, host.renderer.layersShown, layersBuilt);
    }

    private static void PrintScene(SceneFigures f)
    {
        int frames = f.scene.Length;
        Console.WriteLine($"scene {f.name}: {frames} frames, window {f.window}, {f.nodes} nodes drawn");
        Console.WriteLine(Inv($"frame time: median {Median(f.scene):0.00} ms, 99th percentile {P99(f.scene):0.00} ms (floor {Median(f.floor):0.00} / {P99(f.floor):0.00} ms: {Median(f.scene) / Median(f.floor):0.0}x / {P99(f.scene) / P99(f.floor):0.0}x)"));
        Console.WriteLine(Inv($"allocated: {f.bytesPerFrame:0.#} bytes per frame ({f.allocated} bytes, {f.elsewhere} of them on other threads, {f.collections} gen-0 collections)"));
        Console.WriteLine($"during the run: {f.rebuilds} glyph atlas rebuilds, {f.newPictures} new pictures; {f.layersShown} layers shown from textures, {f.layersBuilt} layer redraws");
    }

    private static double Median(double[] sorted) => sorted.Length == 0 ? 0 : sorted[(sorted.Length - 1) / 2];

    private static double P99(double[] sorted) => sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(sorted.Length * 0.99) - 1)];

    private static string Inv(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

    /// <summary>Median time of one whole run of the simulator over consecutive seeds, once those very runs play at a steady rate.</summary>
    private static double SimMedianMs(ConfigManager config, string content, int runs)
    {
        var languages = LanguageManager.Load(File.ReadAllText(Path.Combine(content, LanguageManager.DocumentName)), new MemoryPreferences(), config);
        var sim = new RunSimulator(config, languages);
        var ms = new double[runs];
        void Pass()
        {
            for (int i = 0; i < runs; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                sim.Play(1 + i, i % 12, (ulong)(1 + i));
                ms[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
        }
        WarmUp.UntilSteady(() => { Pass(); return runs; });
        Pass();
        Array.Sort(ms);
        return Median(ms);
    }

    /// <summary>
    /// Time from starting a process to its first frame on screen: the game up to its first menu frame, and a bare
    /// window opened the same way, each a child process of this program, taken in turn; the medians.
    /// </summary>
    private static (double game, double bare)? Startup(string content, int runs, (int w, int h)? windowSize)
    {
        var game = new double[runs];
        var bare = new double[runs];
        for (int i = 0; i < runs; i++)
        {
            // Each goes first in every other round.
            bool gameFirst = i % 2 == 0;
            for (int k = 0; k < 2; k++)
            {
                bool isGame = (k == 0) == gameFirst;
                var ms = StartupProbe.Time(isGame ? StartupProbe.Game : StartupProbe.Bare, content, windowSize);
                if (ms == null) return null;
                (isGame ? game : bare)[i] = ms.Value;
            }
        }
        Array.Sort(game);
        Array.Sort(bare);
        return (Median(game), Median(bare));
    }

    private static void WriteJson(TextWriter output, List<SceneFigures> figures, double[] floor, MapBenchResult? map, BattleBenchResult? fights,
        double? simMs, (double game, double bare)? startup)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            double floorMedian = Median(floor), floorP99 = P99(floor);
            w.WriteStartObject();
            w.WriteStartObject("floor");
            w.WriteNumber("median_ms", Round(floorMedian));
            w.WriteNumber("p99_ms", Round(floorP99));
            w.WriteEndObject();
            w.WriteStartObject("scenes");
            foreach (var f in figures)
            {
                w.WriteStartObject(f.name);
                w.WriteNumber("median_ms", Round(Median(f.scene)));
                w.WriteNumber("p99_ms", Round(P99(f.scene)));
                w.WriteNumber("bytes_per_frame", Round(f.bytesPerFrame));
                w.WriteNumber("ratio_median", Round(floorMedian > 0 ? Median(f.scene) / floorMedian : 0));
                w.WriteNumber("ratio_p99", Round(floorP99 > 0 ? P99(f.scene) / floorP99 : 0));
                w.WriteEndObject();
            }
            w.WriteEndObject();
            if (map != null) w.WriteNumber("map_build_median_ms", Math.Round(map.median.TotalMilliseconds, 4));
            if (fights != null)
            {
                w.WriteStartObject("battles_per_second");
                w.WriteNumber("one_core", Math.Round(fights.oneCore, 1));
                w.WriteNumber("all_cores", Math.Round(fights.allCores, 1));
                w.WriteNumber("cores", fights.cores);
                w.WriteEndObject();
            }
            if (simMs != null) w.WriteNumber("sim_ms_per_run_median", Round(simMs.Value));
            if (startup != null)
            {
                w.WriteStartObject("startup");
                w.WriteNumber("game_ms", Math.Round(startup.Value.game, 1));
                w.WriteNumber("bare_ms", Math.Round(startup.Value.bare, 1));
                w.WriteNumber("ratio", Round(startup.Value.bare > 0 ? startup.Value.game / startup.Value.bare : 0));
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        output.WriteLine(System.Text.Encoding.UTF8.GetString(stream.ToArray()));
    }

    private static double Round(double v) => Math.Round(v, 3);
}
