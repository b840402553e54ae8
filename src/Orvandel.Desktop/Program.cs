using Orvandel.Engine;

namespace Orvandel.Desktop;

public static class Program
{
    /// <summary>One line per command: its name, a one-line usage, and the handler (returns the exit code).</summary>
    public static readonly Dictionary<string, (string usage, Func<CommandLine, int> run)> Commands = new(StringComparer.Ordinal)
    {
        ["screenshot"] = ("screenshot --out FILE [--scene NAME] [--window WxH] [--list]\n      render a scene to a 1920x1080 PNG (or what a WxH window shows)", ScreenshotCommand.Run),
        ["bench"] = ("bench [--frames N] [--warmup N] [--scene NAME] [--window WxH]\n      frame time (median, 99th percentile) and allocations per frame once warm", BenchCommand.Run),
    };

    /// <summary>What the window shows when the game starts; the game's boot replaces this.</summary>
    public static Action<Stage> Boot { get; set; } = stage => ScreenshotScenes.Build("gallery", stage);

    public static int Main(string[] args)
    {
        CommandLine cl;
        try { cl = CommandLine.Parse(args); }
        catch (UsageException e) { return Usage(e.Message); }

        if (cl.Has("help") || cl.command == "help") { PrintUsage(Console.Out); return 0; }
        try
        {
            if (cl.command == null)
            {
                cl.RejectUnknownOptions();
                return GameCommand.Run(cl);
            }
            if (!Commands.TryGetValue(cl.command, out var cmd)) return Usage($"unknown command \"{cl.command}\"");
            return cmd.run(cl);
        }
        catch (UsageException e) { return Usage(e.Message); }
    }

    private static int Usage(string problem)
    {
        Console.Error.WriteLine($"orvandel: {problem}");
        PrintUsage(Console.Error);
        return 2;
    }

    public static void PrintUsage(TextWriter w)
    {
        w.WriteLine("usage: orvandel [COMMAND] [OPTIONS] [--data-dir DIR] [--content DIR]");
        w.WriteLine("  (no command)                                    play the game in a window");
        foreach (var (_, c) in Commands.OrderBy(kv => kv.Key, StringComparer.Ordinal)) w.WriteLine("  " + c.usage);
        w.WriteLine("global options, before or after the command:");
        w.WriteLine("  --data-dir DIR   where the profile and saves live (default $XDG_DATA_HOME/Orvandel)");
        w.WriteLine("  --content DIR    the folder with the documents, fonts and art (default ./content)");
    }
}
