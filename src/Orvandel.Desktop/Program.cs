using Orvandel.Core;
using Orvandel.Desktop.Commands;
using Orvandel.Engine;
using Orvandel.Engine.Input;
using Orvandel.Screens.Battle;

namespace Orvandel.Desktop;

public static class Program
{
    /// <summary>One entry per command: its synopsis, what it does, and the handler (returns the exit code).</summary>
    public static readonly Dictionary<string, (string synopsis, string does, Func<CommandLine, int> run)> Commands = new(StringComparer.Ordinal)
    {
        ["screenshot"] = ("screenshot --out FILE [--scene NAME] [--window WxH] [--list]",
            "render a scene to a 1920x1080 PNG (or what a WxH window shows)", ScreenshotCommand.Run),
        ["bench"] = ("bench [--json] [--scene NAME] [--frames N] [--warmup N] [--window WxH] [--map-seeds N] [--battles N] [--sim-runs N] [--startup-runs N]",
            "frame time against the empty-frame floor and allocations per frame of the main scenes; map builds, battles per second, runs, start-up", BenchCommand.Run),
        ["validate"] = ("validate", "check the documents, print every problem (exit 1 on any)",
            cl => { cl.RejectUnknownOptions(); return ValidateCommand.Run(HostPaths.Content(cl.contentDir), Console.Out); }
        ),
        ["map"] = ("map --seed S --stage N", "print the stage's map as JSON",
            cl => { var (seed, stage) = (cl.RequireLong("seed"), cl.RequireInt("stage")); cl.RejectUnknownOptions(); return MapCommand.Run(seed, stage, Console.Out, Console.Error, HostPaths.Content(cl.contentDir)); }
        ),
        ["avatars"] = ("avatars --out DIR", "render every hero, enemy and summoned portrait to a 128x128 PNG", AvatarsCommand.Run),
        ["sim"] = ("sim --seed S --difficulty D [--runs K] [--battle-seed B]", "play whole runs headless, one JSON line per run", SimCommand.Run),
        ["codes"] = ("codes add CODE VALUE | codes list", "reward codes of the embedded backend",
            cl => { cl.RejectUnknownOptions(); return CodesCommand.Run(cl.arguments.ToArray(), HostPaths.Data(cl.dataDir), Console.Out); }
        ),
    };

    /// <summary>What the window runs: the game's scene, booted over the host's stage.</summary>
    public static Action<Stage> Boot { get; set; } = stage => Orvandel.Screens.Battle.BattleScreenWiring.Install(BootDocuments.Boot(stage, Version));

    public static string Version =>
        typeof(Program).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false)
            is [System.Reflection.AssemblyInformationalVersionAttribute v, ..] ? v.InformationalVersion.Split('+')[0] : "1.0.0";

    public static int Main(string[] args)
    {
        CommandLine cl;
        try { cl = CommandLine.Parse(args); }
        catch (UsageException e) { return Usage(e.Message); }

        if (cl.Has("help") || cl.command == "help") { PrintUsage(Console.Out); return 0; }
        try
        {
            if (cl.command == null && StartupProbe.Requested == StartupProbe.Bare) return StartupProbe.RunBare(HostCommand.ParseWindow(cl.Get("window")));
            if (cl.command == null) return GameCommand.Run(cl);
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
        Line("[--window WxH]", "play the game in a window (1280x720 unless given)");
        foreach (var (_, c) in Commands.OrderBy(kv => kv.Key, StringComparer.Ordinal)) Line(c.synopsis, c.does);
        w.WriteLine("global options, before or after the command:");
        Line("--data-dir DIR", "where the profile and saves live (default $XDG_DATA_HOME/Orvandel)");
        Line("--content DIR", "the folder with the documents, fonts and art (default ./content)");

        void Line(string synopsis, string does)
        {
            if (synopsis.Length <= 34) w.WriteLine($"  {synopsis,-34}  {does}");
            else { w.WriteLine("  " + synopsis); w.WriteLine($"  {"",-34}  {does}"); }
        }
    }
}
