using System.CommandLine;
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
        o.languageId = cl.languageId;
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
}

/// <summary>The game in a window.</summary>
internal static class GameCommand
{
    /// <summary>
    /// The content folder of a line that plays the game, read before the line is parsed: null for a line with a
    /// command, help, a response file or anything else it cannot tell, and for the bench's bare window.
    /// </summary>
    public static string? ContentFolderOf(IReadOnlyList<string> args)
    {
        if (StartupProbe.Requested == StartupProbe.Bare) return null;
        var valued = new HashSet<string>(StringComparer.Ordinal);
        foreach (var o in Program.GameOptions)
            if (o.Arity.MaximumNumberOfValues > 0) { valued.Add(o.Name); valued.UnionWith(o.Aliases); }
        string? given = null;
        for (int i = 0; i < args.Count; i++)
        {
            var a = args[i];
            int eq = a.IndexOfAny(['=', ':']);
            var name = a.StartsWith("--", StringComparison.Ordinal) && eq > 0 ? a[..eq] : a;
            if (!valued.Contains(name)) return null; // a command, a switch such as --help, a response file, a stray word
            var value = name.Length < a.Length ? a[(eq + 1)..] : i + 1 < args.Count ? args[++i] : null;
            if (value == null) return null;
            if (name == Cli.Content.Name) given = value;
        }
        try { return HostPaths.Content(given); }
        catch (PathException) { return null; }
    }

    public static int Run(CommandLine cl, (int w, int h)? window)
    {
        var options = new HostOptions();
        if (window is { } size) (options.width, options.height) = size;
        if (cl.backendUrl is { } backend)
        {
            try { Orvandel.Platform.NetworkCloud.ParseAddress(backend); }
            catch (ArgumentException e) { throw new UsageException($"--backend: {e.Message}"); }
            Program.BackendUrl = backend;
        }
        using var gate = Orvandel.Engine.Platform.DataFolderLock.TryTake(HostPaths.Data(cl.dataDir), out var busy);
        if (gate == null)
        {
            Console.Error.WriteLine($"orvandel: {busy}");
            return 1;
        }
        BootDocuments.Start(HostPaths.Content(cl.contentDir));
        // Documents that cannot be used are shown in the window (and printed), as validate lists them. The checks and
        // the boot need no window: they run on the host's worker while the window opens.
        IReadOnlyList<string> problems = [];
        options.prepare = stage =>
        {
            problems = BootDocuments.Validate(stage.contentDirectory);
            if (problems.Count > 0) return;
            try { Program.Boot(stage); }
            catch (ContentException e) { problems = e.Problems; }
        };
        using var host = HostCommand.Open(cl, options);
        if (host == null) return 1;
        // Ctrl+C or a terminate signal closes the window the ordinary way, so the profile is written.
        void Close(System.Runtime.InteropServices.PosixSignalContext c) { c.Cancel = true; host.RequestClose(); }
        using var sigint = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGINT, Close);
        using var sigterm = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, Close);
        try { host.WaitPrepared(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.Json.JsonException or InvalidDataException)
        {
            Console.Error.WriteLine($"orvandel: the game could not start: {e.Message}");
            return 1;
        }
        if (problems.Count > 0)
        {
            Commands.ContentGate.Report(problems, host.stage.contentDirectory, Console.Error);
            host.stage.root.RemoveAllChildren();
            ContentErrorScene.Build(host.stage, problems, host.stage.contentDirectory);
        }
        if (StartupProbe.Requested == StartupProbe.Game)
            host.firstFrameShown = () => { Console.WriteLine(StartupProbe.ReadyLine); Console.Out.Flush(); host.RequestClose(); };
        host.Run();
        return problems.Count > 0 ? 1 : 0;
    }
}

/// <summary>`screenshot --out FILE [--scene NAME] [--list]`: renders a scene into a 1920×1080 PNG.</summary>
internal static class ScreenshotCommand
{
    static readonly Option<string?> Out = Cli.Text("--out", "FILE", "the PNG to write");
    static readonly Option<string?> Scene = Cli.Text("--scene", "NAME", "the scene to draw (default gallery; --list names them)");
    static readonly Option<(int w, int h)?> Window = Cli.WindowSize("draw what a window of this size shows, letterbox bars included");
    static readonly Option<bool> List = Cli.Flag("--list", "print the scene names");

    public static readonly Command Definition = Cli.Command("screenshot", "render a scene to a 1920x1080 PNG (or what a WxH window shows)", Run,
        Out, Scene, Window, List);

    public static int Run(CommandLine cl)
    {
        if (cl.Get(List))
        {
            foreach (var n in ScreenshotScenes.Names) Console.WriteLine(n);
            return 0;
        }
        var outPath = cl.Get(Out) ?? throw new UsageException("screenshot needs --out FILE (or --list)");
        var name = cl.Get(Scene) ?? "gallery";
        var windowSize = cl.Get(Window);
        if (!ScreenshotScenes.TryGet(name, out var scene))
            throw new UsageException($"unknown scene \"{name}\" (known: {string.Join(", ", ScreenshotScenes.Names)})");
        if (ScreenshotScenes.NeedsContent(name) && Commands.ContentGate.Load(HostPaths.Content(cl.contentDir), Console.Error) == null) return 1;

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

