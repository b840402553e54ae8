/*
 * Adds and lists reward codes in the store that CloudStore opens in the data directory. Both
 * subcommands pack their values into a plain argument array and call the public Run, which opens
 * the store and turns storage failures into exit code 1. The private Run then picks the action
 * from the first word and the number of arguments. Exit code 2 stands for wrong arguments.
 */
using System.CommandLine;
using System.Globalization;
using Orvandel.Engine.Platform;
using Orvandel.Platform;

namespace Orvandel.Desktop.Commands;

/// <summary>
/// <c>orvandel codes add CODE VALUE</c>: an operator adds a reward code (or changes its value) in the
/// embedded backend of the data directory. <c>orvandel codes list</c> prints the codes and their claims.
/// </summary>
public static class CodesCommand
{
    const string Usage = "usage: orvandel codes add CODE VALUE | orvandel codes list";

    static readonly Argument<string> Code = new("CODE") { Description = $"the code, 1 to {CloudStore.MaxCodeLength} characters" };
    static readonly Argument<string> Value = new("VALUE") { Description = $"the money it pays, a whole number from 0 to {int.MaxValue}" };

    public static readonly Command Definition = Cli.Command("codes", "reward codes of the embedded backend",
        _ => throw new UsageException("codes needs a command: add CODE VALUE, or list"),
        Cli.Command("add", "add a reward code, or change what it pays",
            cl => Run(["add", cl.Get(Code), cl.Get(Value)], HostPaths.Data(cl.dataDir), Console.Out), Code, Value),
        Cli.Command("list", "print the codes, what they pay and how often they were claimed",
            cl => Run(["list"], HostPaths.Data(cl.dataDir), Console.Out)));

    public static int Run(string[] args, string dataDir, TextWriter output)
    {
        // Accept the arguments with or without the subcommand's own name in front.
        if (args.Length > 0 && args[0] == "codes") args = args[1..];
        // The bare word "codes" leaves an empty array once stripped; it must stop here because the
        // private Run reads args[0] unchecked.
        if (args.Length == 0) { output.WriteLine(Usage); return 2; }

        CloudStore store;
        try { store = CloudStore.InDataDirectory(dataDir, new SystemClock()); }
        catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException or IOException or UnauthorizedAccessException)
        {
            // No store exists at this point to ask for its path, so the message builds it from the
            // directory and the default file name.
            output.WriteLine($"orvandel: {Path.Combine(dataDir, CloudStore.DefaultFileName)} cannot be used: {e.Message}");
            return 1;
        }
        // A message here is only passed on; the command still runs against the opened store.
        if (store.KeptAside != null) output.WriteLine(store.KeptAside);
        try { return Run(store, args, output); }
        catch (Microsoft.Data.Sqlite.SqliteException e)
        {
            output.WriteLine($"orvandel: {store.FilePath}: {e.Message}");
            return 1;
        }
    }

    static int Run(CloudStore store, string[] args, TextWriter output)
    {
        switch (args[0])
        {
            // The argument count is part of the match, so "add" without a value falls through to
            // the usage text and exit code 2.
            case "add" when args.Length == 3:
            {
                string code = args[1];
                // Parsing fails on overflow as well as on text: 2147483648 and "abc" are refused
                // by TryParse, while -1 parses and is refused by the second test.
                if (!int.TryParse(args[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) || value < 0)
                {
                    output.WriteLine($"VALUE must be a whole number from 0 to {int.MaxValue}, not \"{args[2]}\"");
                    return 2;
                }
                if (!store.AddRewardCode(code, value))
                {
                    output.WriteLine($"CODE must be 1 to {CloudStore.MaxCodeLength} characters");
                    return 2;
                }
                // Prints the code as NormalizeCode returns it, not as it was typed.
                output.WriteLine($"reward code \"{CloudStore.NormalizeCode(code)}\" pays {value.ToString(CultureInfo.InvariantCulture)} ({store.FilePath})");
                return 0;
            }
            case "list" when args.Length == 1:
                foreach (var (code, value, claims) in store.ListRewardCodes())
                    output.WriteLine($"{code}\t{value.ToString(CultureInfo.InvariantCulture)}\t{claims.ToString(CultureInfo.InvariantCulture)} claimed");
                return 0;
            default:
                output.WriteLine(Usage);
                return 2;
        }
    }

    sealed class SystemClock : IClock
    {
        public long UtcMilliseconds => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        public DateTime LocalNow => DateTime.Now;
    }
}
