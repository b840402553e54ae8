using System.Diagnostics;
using Orvandel.Core;
using Orvandel.Engine;
using Orvandel.Engine.Timing;
using Orvandel.Tools.Battle;
using Orvandel.Tools.Bench;

namespace Orvandel.Desktop;

internal static class HostCommand
{
    /// <summary>Opens the window for a command, or prints why not and gives null.</summary>
    public static DesktopHost? Open(CommandLine cl, HostOptions o)
    {
        o.contentDirectory = HostPaths.Content(cl.contentDir);
        // Scripted runs (screenshots, the bench) keep their files in a scratch folder unless told otherwise.
        o.scratchData = o.memoryPreferences && cl.dataDir == null;
        o.dataDirectory = o.scratchData
            ? Path.Combine(Path.GetTempPath(), $"orvandel-scratch-{Environment.ProcessId}")
            : HostPaths.Data(cl.dataDir);
        foreach (var font in FontSet.Files)
            if (!File.Exists(Path.Combine(o.contentDirectory, "fonts", font)))
            {
                Console.Error.WriteLine($"orvandel: the font {Path.Combine(o.contentDirectory, "fonts", font)} is missing");
                return null;
            }
        try { return DesktopHost.Open(o, Console.Error); }
        catch (NoDisplayException e) { Console.Error.WriteLine($"orvandel: {e.Message}"); return null; }
    }

    /// <summary>"WIDTHxHEIGHT", or null when not given.</summary>
    public static (int w, int h)? ParseWindow(string? window)
    {
        if (window == null) return null;
        var parts = window.Split('x');
        if (parts.Length != 2 || !int.TryParse(parts[0], out var w) || !int.TryParse(parts[1], out var h) || w < 320 || h < 180 || w > 7680 || h > 4320)
            throw new UsageException($"--window wants WIDTHxHEIGHT (at least 320x180), not \"{window}\"");
        return (w, h);
    }
}

/// <summary>The game in a window.</summary>
internal static class GameCommand
{
    public static int Run(CommandLine cl)
    {
        var options = new HostOptions();
        if (HostCommand.ParseWindow(cl.Get("window")) is { } size) (options.width, options.height) = size;
        cl.RejectUnknownOptions();
        using var host = HostCommand.Open(cl, options);
        if (host == null) return 1;
        // Ctrl+C or a terminate signal closes the window the ordinary way, so the profile is written.
        void Close(System.Runtime.InteropServices.PosixSignalContext c) { c.Cancel = true; host.RequestClose(); }
        using var sigint = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGINT, Close);
        using var sigterm = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, Close);
        try { Program.Boot(host.stage); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.Json.JsonException or InvalidDataException)
        {
            Console.Error.WriteLine($"orvandel: the game could not start: {e.Message}");
            return 1;
        }
        host.Run();
        return 0;
    }
}

/// <summary>`screenshot --out FILE [--scene NAME] [--list]`: renders a scene into a 1920×1080 PNG.</summary>
internal static class ScreenshotCommand
{
    public static int Run(CommandLine cl)
    {
        if (cl.Has("list"))
        {
            cl.RejectUnknownOptions();
            foreach (var n in ScreenshotScenes.Names) Console.WriteLine(n);
            return 0;
        }
        var outPath = cl.Require("out");
        var name = cl.Get("scene") ?? "gallery";
        var window = cl.Get("window");
        cl.RejectUnknownOptions();
        var windowSize = HostCommand.ParseWindow(window);
        if (!ScreenshotScenes.TryGet(name, out var scene))
            throw new UsageException($"unknown scene \"{name}\" (known: {string.Join(", ", ScreenshotScenes.Names)})");

        // With --window the picture is what a window of that size shows, bars and all.
        var options = new HostOptions { hidden = windowSize == null, audio = false, targetFps = 0, memoryPreferences = true };
        if (windowSize != null) (options.width, options.height) = windowSize.Value;
        using var host = HostCommand.Open(cl, options);
        if (host == null) return 1;
        if (windowSize != null) host.SetWindowSize(windowSize.Value.w, windowSize.Value.h);
        scene.build(host.stage);
        host.renderer.Warm(host.stage.input.Roots);
        // Let opening animations settle on virtual time, then draw until every picture and glyph is in.
        int frames = Math.Max(1, (int)MathF.Ceiling(scene.settleSeconds / Engine.Timing.Scheduler.FrameTime));
        for (int i = 0; i < frames; i++) host.Frame(Engine.Timing.Scheduler.FrameTime, false);
        for (int i = 0; i < 5 && (host.fonts.HasPending || host.art.HasPending); i++) host.Frame(0, false);
        host.Frame(0, false);
        if (windowSize != null)
        {
            host.SaveWindowScreenshot(outPath);
            Console.WriteLine($"wrote {Path.GetFullPath(outPath)} ({name}, window {windowSize.Value.w}x{windowSize.Value.h})");
        }
        else
        {
            host.SaveScreenshot(outPath);
            Console.WriteLine($"wrote {Path.GetFullPath(outPath)} ({name}, {EngineInfo.DesignWidth}x{EngineInfo.DesignHeight})");
        }
        return 0;
    }
}

/// <summary>`bench`: frame time of a scene in the window, and managed allocations per frame once warm.</summary>
internal static class BenchCommand
{
    /// <summary>The scenes a plain <c>orvandel bench</c> measures, in this order.</summary>
    public static readonly string[] DefaultScenes = ["gallery", "map", "battle-bench"];

    public static int Run(CommandLine cl)
    {
        int frames = cl.GetInt("frames", 600);
        int warm = cl.GetInt("warmup", 120);
        var only = cl.Get("scene");
        var windowSize = HostCommand.ParseWindow(cl.Get("window"));
        int seeds = cl.GetInt("map-seeds", 1000);
        int battles = cl.GetInt("battles", 200);
        cl.RejectUnknownOptions();
        if (frames < 10 || warm < 1) throw new UsageException("--frames must be at least 10 and --warmup at least 1");
        if (seeds < 1 || battles < 0) throw new UsageException("--map-seeds must be at least 1 and --battles at least 0");
        var names = only != null ? [only] : DefaultScenes.Where(n => ScreenshotScenes.TryGet(n, out _)).ToArray();
        foreach (var n in names)
            if (!ScreenshotScenes.TryGet(n, out _)) throw new UsageException($"unknown scene \"{n}\"");

        int rc = 0;
        foreach (var n in names)
            rc = Math.Max(rc, RunScene(cl, n, frames, warm, windowSize));
        if (only != null) return rc;

        // The headless figures: map builds and battles on virtual time, no window needed.
        var content = HostPaths.Content(cl.contentDir);
        var config = Orvandel.Core.ConfigManager.ReadFile(Path.Combine(content, Orvandel.Core.ConfigManager.DocumentName));
        if (!config.Ok)
        {
            foreach (var p in config.Problems) Console.Error.WriteLine(p);
            return 1;
        }
        Console.WriteLine(Orvandel.Tools.Bench.MapBench.Run(config.Value!, seeds).Summary());
        if (battles > 0)
        {
            // One thread, then every core: the same battles and figures, at two speeds.
            Console.WriteLine("one core: " + Orvandel.Tools.Battle.SoakRunner.Run(config.Value!, battles, 1, jobs: 1).Summary());
            Console.WriteLine($"{Environment.ProcessorCount} cores: " + Orvandel.Tools.Battle.SoakRunner.Run(config.Value!, battles, 1).Summary());
        }
        return rc;
    }

    private static int RunScene(CommandLine cl, string name, int frames, int warm, (int w, int h)? windowSize)
    {
        ScreenshotScenes.TryGet(name, out var scene);
        var options = new HostOptions { audio = false, targetFps = 0, memoryPreferences = true };
        if (windowSize != null) (options.width, options.height) = windowSize.Value;
        using var host = HostCommand.Open(cl, options);
        if (host == null) return 1;
        if (windowSize != null) host.SetWindowSize(windowSize.Value.w, windowSize.Value.h);
        scene.build(host.stage);
        host.renderer.Warm(host.stage.input.Roots);
        const float dt = Engine.Timing.Scheduler.FrameTime;
        // The pointer sweeps across the screen so hover and hit testing run as in play.
        void Step(int i)
        {
            float t = i / (float)frames;
            host.stage.input.PointerMove(new System.Numerics.Vector2(100 + 1700 * t, 200 + 700 * MathF.Abs(MathF.Sin(t * 9))));
            host.Frame(dt, false);
        }
        for (int i = 0; i < warm; i++) Step(i);

        int rebuilds = host.fonts.rebuilds, pictures = host.art.Count;
        var times = new double[frames];
        var sw = new Stopwatch();
        int gen0 = GC.CollectionCount(0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            sw.Restart();
            Step(i);
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        int collections = GC.CollectionCount(0) - gen0;
        Array.Sort(times);
        double median = times[frames / 2], p99 = times[Math.Min(frames - 1, (int)Math.Ceiling(frames * 0.99) - 1)];
        var lb = host.CurrentLetterbox;
        Console.WriteLine($"scene {name}: {frames} frames after {warm} warm-up, window {lb.Width:0}x{lb.Height:0}, {host.renderer.drawnNodes} nodes drawn");
        Console.WriteLine($"frame time: median {median:0.00} ms, 99th percentile {p99:0.00} ms");
        Console.WriteLine($"allocated: {allocated / (double)frames:0.#} bytes per frame ({allocated} bytes, {collections} gen-0 collections)");
        Console.WriteLine($"during the run: {host.fonts.rebuilds - rebuilds} glyph atlas rebuilds, {host.art.Count - pictures} new pictures");
        return 0;
    }
}
