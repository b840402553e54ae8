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
        BootDocuments.Start(HostPaths.Content(cl.contentDir));
        using var host = HostCommand.Open(cl, options);
        if (host == null) return 1;
        // Ctrl+C or a terminate signal closes the window the ordinary way, so the profile is written.
        void Close(System.Runtime.InteropServices.PosixSignalContext c) { c.Cancel = true; host.RequestClose(); }
        using var sigint = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGINT, Close);
        using var sigterm = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, Close);
        try { Program.Boot(host.stage); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.Json.JsonException or InvalidDataException or ContentException)
        {
            Console.Error.WriteLine($"orvandel: the game could not start: {e.Message}");
            return 1;
        }
        if (StartupProbe.Requested == StartupProbe.Game)
            host.firstFrameShown = () => { Console.WriteLine(StartupProbe.ReadyLine); Console.Out.Flush(); host.RequestClose(); };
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
        var options = new HostOptions { hidden = windowSize == null, audio = false, targetFps = 0, memoryPreferences = true, seed = 1 };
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

