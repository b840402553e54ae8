using System.Diagnostics;
using Raylib_cs;

namespace Orvandel.Desktop;

/// <summary>
/// Start-up timing for the bench: this program started again as a child that writes one line the moment its first
/// frame is on screen, then closes. <see cref="Game"/> boots the game to its first menu frame; <see cref="Bare"/>
/// opens a raylib window the same way and shows one empty frame, the least any start can cost.
/// </summary>
internal static class StartupProbe
{
    /// <summary>Set in the child's environment to the kind of start to time.</summary>
    public const string Variable = "ORVANDEL_STARTUP_PROBE";
    public const string Game = "game", Bare = "bare";
    public const string ReadyLine = "first frame";

    public static string? Requested => Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } v ? v : null;

    /// <summary>Milliseconds from starting the child to its line, or null (with the reason written) when it failed.</summary>
    public static double? Time(string kind, string contentDirectory, (int w, int h)? windowSize)
    {
        var data = Path.Combine(Path.GetTempPath(), $"orvandel-startup-{Environment.ProcessId}-{kind}");
        var start = new ProcessStartInfo
        {
            FileName = Environment.ProcessPath ?? "dotnet",
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Started through the dotnet launcher, the child needs the program's file again.
        if (Path.GetFileNameWithoutExtension(start.FileName) == "dotnet") start.ArgumentList.Add(typeof(StartupProbe).Assembly.Location);
        start.ArgumentList.Add("--content");
        start.ArgumentList.Add(Path.GetFullPath(contentDirectory));
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(data);
        if (windowSize != null) { start.ArgumentList.Add("--window"); start.ArgumentList.Add($"{windowSize.Value.w}x{windowSize.Value.h}"); }
        start.Environment[Variable] = kind;
        try
        {
            // A fresh profile each time, as on a first start.
            if (Directory.Exists(data)) Directory.Delete(data, true);
            long t0 = Stopwatch.GetTimestamp();
            using var child = Process.Start(start) ?? throw new InvalidOperationException("the child did not start");
            var errors = child.StandardError.ReadToEndAsync();
            string? line;
            double? ms = null;
            while ((line = child.StandardOutput.ReadLine()) != null)
                if (line == ReadyLine) { ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds; break; }
            child.StandardOutput.ReadToEnd();
            if (!child.WaitForExit(30_000)) child.Kill(true);
            if (ms == null) Console.Error.WriteLine($"bench: the {kind} start-up child showed no frame (exit {child.ExitCode}): {errors.GetAwaiter().GetResult().Trim()}");
            return ms;
        }
        finally
        {
            try { if (Directory.Exists(data)) Directory.Delete(data, true); }
            catch (IOException) { }
        }
    }

    /// <summary>The bare window: as the host opens its own, then one cleared frame.</summary>
    public static int RunBare((int w, int h)? windowSize)
    {
        var problem = DisplayCheck.Problem();
        if (problem != null) { Console.Error.WriteLine($"orvandel: {problem}"); return 1; }
        var size = windowSize ?? (new HostOptions().width, new HostOptions().height);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(size.w, size.h, Orvandel.Core.GameInfo.Title);
        DisplayCheck.Release();
        Raylib.SetTargetFPS(60);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Raylib.EndDrawing();
        Console.WriteLine(ReadyLine);
        Console.Out.Flush();
        Raylib.CloseWindow();
        return 0;
    }
}
