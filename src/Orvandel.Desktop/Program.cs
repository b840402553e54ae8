using System.CommandLine;
using Orvandel.Desktop.Commands;
using Orvandel.Engine;

namespace Orvandel.Desktop;

public static class Program
{
    /// <summary>The game in a window: the root command's own option.</summary>
    static readonly Option<(int w, int h)?> GameWindow = Cli.WindowSize("the window's size (default 1280x720)");

    /// <summary>
    /// Every command: one line each. A command's options are declared beside its handler, and the
    /// global options (<see cref="Cli"/>) reach all of them.
    /// </summary>
    static IEnumerable<Command> Commands() =>
    [
        AvatarsCommand.Definition,
        BenchCommand.Definition,
        CodesCommand.Definition,
        ContentCommand.Definition,
        MapCommand.Definition,
        ProfileCommand.Definition,
        SaveCrashCommand.Definition,
        SaveCrashCommand.LoopDefinition,
        ScreenshotCommand.Definition,
        SimCommand.Definition,
        ValidateCommand.Definition,
    ];

    /// <summary>The whole command line; built once, as an option belongs to one command.</summary>
    public static RootCommand Root => root.Value;

    static readonly Lazy<RootCommand> root = new(() =>
    {
        var r = new RootCommand($"{Orvandel.Core.GameInfo.Title}: plays the game in a window, or runs one of the commands below.");
        foreach (var v in r.Options.OfType<VersionOption>()) v.Action = new PrintVersion(() => Version);
        r.Add(GameWindow);
        foreach (var g in Cli.GlobalOptions) r.Add(g);
        foreach (var c in Commands()) r.Add(c);
        // The bench's start-up probe times a bare window opened the way the game opens its own.
        r.SetAction(p => StartupProbe.Requested == StartupProbe.Bare
            ? StartupProbe.RunBare(p.GetValue(GameWindow))
            : GameCommand.Run(new CommandLine(p), p.GetValue(GameWindow)));
        return r;
    });

    /// <summary>The options a line that plays the game may carry.</summary>
    internal static IEnumerable<Option> GameOptions => [GameWindow, .. Cli.GlobalOptions];

    /// <summary>What the window runs: the game's scene, booted over the host's stage.</summary>
    public static Action<Stage> Boot { get; set; } = stage => BootDocuments.Boot(stage, Version, BackendUrl);

    /// <summary>The --backend address, when given: the game plays on our server there.</summary>
    public static string? BackendUrl { get; set; }

    public static string Version =>
        typeof(Program).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false)
            is [System.Reflection.AssemblyInformationalVersionAttribute v, ..] ? v.InformationalVersion.Split('+')[0] : "1.0.0";

    public static int Main(string[] args)
    {
        // The window's start reads its documents on a worker. Parsing the command line takes a while, so a line that
        // plays the game starts that reading first, for the folder it names; the game's start then keeps it only for
        // the folder the parsed line names.
        if (GameCommand.ContentFolderOf(args) is { } content) BootDocuments.Start(content);
        return Cli.Run(Root, args, Console.Out, Console.Error);
    }
}
