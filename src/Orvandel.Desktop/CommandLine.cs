using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using System.Numerics;

namespace Orvandel.Desktop;

/// <summary>The parsed command line as a command's handler sees it: the global options and its own.</summary>
public sealed class CommandLine(ParseResult result)
{
    public ParseResult result { get; } = result;
    public string? dataDir => result.GetValue(Cli.DataDir);
    public string? contentDir => result.GetValue(Cli.Content);
    /// <summary>Our backend server's address, instead of the embedded backend.</summary>
    public string? backendUrl => result.GetValue(Cli.Backend);
    /// <summary>The language id asked for with --language, or null to keep the stored one.</summary>
    public int? languageId => result.GetValue(Cli.Language) is { } l ? Cli.LanguageIds[l] : null;

    /// <summary>Where the command prints (the console, or a test's writers).</summary>
    public TextWriter output => result.InvocationConfiguration.Output;
    public TextWriter error => result.InvocationConfiguration.Error;

    public T Get<T>(Option<T> option) => result.GetValue(option)!;
    public T Get<T>(Argument<T> argument) => result.GetValue(argument)!;

    /// <summary>True when the option was written on the command line (not only defaulted).</summary>
    public bool Given(Option option) => result.GetResult(option) is { Implicit: false };
}

/// <summary>
/// Building blocks of the command line. A global option is one line here (<see cref="Global{T}"/>);
/// a command's option is one line in its command's list. Every value is checked while parsing, and a
/// bad one is refused with what is allowed.
/// </summary>
public static class Cli
{
    // Must come before the global options below: their initialisers add to it.
    static readonly List<Option> globals = [];

    public static readonly Option<string?> DataDir = Global(Text("--data-dir", "DIR", "where the profile and saves live (default $XDG_DATA_HOME/Orvandel)"));
    public static readonly Option<string?> Content = Global(Text("--content", "DIR", "the folder with the documents, fonts and art (default ./content)"));
    public static readonly Option<string?> Backend = Global(Text("--backend", "URL", "play on our backend server at URL (default: the settings' backendUrl, else the embedded backend)"));
    public static readonly Option<string?> Language = Global(Choice("--language", "the game's language for the window, screenshot and sim (remembered like the settings' choice)", "en", "zh"));

    /// <summary>The language ids of the language document for the --language values.</summary>
    public static readonly IReadOnlyDictionary<string, int> LanguageIds = new Dictionary<string, int>(StringComparer.Ordinal) { ["en"] = 0, ["zh"] = 1 };

    public static IReadOnlyList<Option> GlobalOptions => globals;

    /// <summary>Makes an option global: it may stand before or after any command.</summary>
    public static Option<T> Global<T>(Option<T> option)
    {
        option.Recursive = true;
        globals.Add(option);
        return option;
    }

    /// <summary>A command: its name, what it does, its options and arguments, and the handler (returns the exit code).</summary>
    public static Command Command(string name, string description, Func<CommandLine, int>? run, params Symbol[] symbols)
    {
        var c = new Command(name, description);
        foreach (var s in symbols)
            switch (s)
            {
                case Option o: c.Add(o); break;
                case Argument a: c.Add(a); break;
                case Command sub: c.Add(sub); break;
            }
        if (run != null) c.SetAction(r => run(new CommandLine(r)));
        return c;
    }

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>; required when it has no default.</summary>
    public static Option<T> Whole<T>(string name, string helpName, T min, T max, string description, T? defaultValue = null)
        where T : struct, IBinaryInteger<T>, IMinMaxValue<T>
    {
        string range = $"a whole number from {min.ToString(null, CultureInfo.InvariantCulture)} to {max.ToString(null, CultureInfo.InvariantCulture)}";
        var o = new Option<T>(name)
        {
            HelpName = helpName,
            Description = $"{description} ({range})",
            CustomParser = r =>
            {
                var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
                if (T.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) && v >= min && v <= max) return v;
                r.AddError($"{name} must be {range}, not \"{text}\"");
                return default;
            },
        };
        if (defaultValue is { } d) o.DefaultValueFactory = _ => d;
        else o.Required = true;
        return o;
    }

    /// <summary>An optional whole number with no default (test with <see cref="CommandLine.Given"/>).</summary>
    public static Option<T> OptionalWhole<T>(string name, string helpName, T min, T max, string description)
        where T : struct, IBinaryInteger<T>, IMinMaxValue<T>
    {
        var o = Whole(name, helpName, min, max, description, min);
        o.DefaultValueFactory = null;
        return o;
    }

    /// <summary>A text value (a path, a name).</summary>
    public static Option<string?> Text(string name, string helpName, string description, bool required = false) =>
        new(name) { HelpName = helpName, Description = description, Required = required };

    /// <summary>One of a few words.</summary>
    public static Option<string?> Choice(string name, string description, params string[] allowed)
    {
        string list = string.Join(", ", allowed);
        return new Option<string?>(name)
        {
            HelpName = string.Join('|', allowed),
            Description = description,
            CustomParser = r =>
            {
                var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
                if (allowed.Contains(text, StringComparer.Ordinal)) return text;
                r.AddError($"{name} must be one of {list}, not \"{text}\"");
                return null;
            },
        };
    }

    /// <summary>A switch with no value.</summary>
    public static Option<bool> Flag(string name, string description) => new(name) { Description = description, Arity = ArgumentArity.Zero };

    /// <summary>A window size, WIDTHxHEIGHT.</summary>
    public static Option<(int w, int h)?> WindowSize(string description) => new("--window")
    {
        HelpName = "WxH",
        Description = $"{description} (WIDTHxHEIGHT from 320x180 to 7680x4320)",
        CustomParser = r =>
        {
            var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
            var parts = text.Split('x');
            if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
                && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
                && w is >= 320 and <= 7680 && h is >= 180 and <= 4320)
                return (w, h);
            r.AddError($"--window must be WIDTHxHEIGHT from 320x180 to 7680x4320, not \"{text}\"");
            return null;
        },
    };

    /// <summary>
    /// Parses and runs a command line. A line that does not parse prints what is wrong, the command's
    /// usage, and gives 2; a handler's <see cref="UsageException"/> does the same; a path that cannot be
    /// used gives its message and 1.
    /// </summary>
    public static int Run(RootCommand root, IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        var result = root.Parse(args);
        var config = new InvocationConfiguration { Output = output, Error = error, EnableDefaultExceptionHandler = false };
        var command = result.CommandResult.Command;
        var problems = Problems(result);
        // Help and version win over the rest of the line.
        bool help = result.Action is System.CommandLine.Help.HelpAction
            || (result.Action != null && result.Action.GetType().Name.Contains("Version", StringComparison.Ordinal));
        if (problems.Count > 0 && !help) return Usage(command, problems, error);
        try { return result.Invoke(config); }
        catch (UsageException e) { return Usage(command, [e.Message], error); }
        catch (PathException e) { error.WriteLine($"orvandel: {e.Message}"); return 1; }
        // A document fault found past the commands' own check still ends with its places, not a stack trace.
        catch (Orvandel.Core.ContentException e) { Commands.ContentGate.Report(e.Problems, HostPaths.Content(result.GetValue(Content)), error); return 1; }
        // A file named on the line that cannot be written or read (an output path that is a file in
        // /proc, a folder where a file should be): its message, not a trace.
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { error.WriteLine($"orvandel: {e.Message}"); return 1; }
    }

    /// <summary>What is wrong with a parsed line: unknown options and commands, stray words, bad values.</summary>
    public static List<string> Problems(ParseResult result)
    {
        var problems = new List<string>();
        var command = result.CommandResult.Command;
        string where = command is RootCommand ? "the game" : CommandPath(command);
        bool afterUnknownOption = false;
        foreach (var token in result.UnmatchedTokens)
        {
            if (token.StartsWith('-') && token.Length > 1)
            {
                var name = token.Split('=')[0];
                var near = Nearest(name, OptionNames(command));
                problems.Add($"unknown option {name} for {where}" + (near != null ? $" (did you mean {near}?)" : ""));
                afterUnknownOption = !token.Contains('=');
            }
            else if (afterUnknownOption) afterUnknownOption = false; // most likely the unknown option's value
            else if (command.Subcommands.Count > 0 && problems.Count == 0)
            {
                var near = Nearest(token, command.Subcommands.Select(c => c.Name));
                problems.Add($"unknown command \"{token}\"" + (near != null ? $" (did you mean {near}?)" : ""));
                break;
            }
            else problems.Add($"{where} takes no word \"{token}\"");
        }
        // The parser's own words for the tokens above are replaced by the lines above.
        foreach (var e in result.Errors)
            if (!result.UnmatchedTokens.Any(t => e.Message.Contains($"'{t}'", StringComparison.Ordinal))) problems.Add(e.Message);
        return problems;
    }

    static string CommandPath(Command c)
    {
        var names = new List<string>();
        for (Symbol? s = c; s is Command cmd && s is not RootCommand; s = s.Parents.FirstOrDefault()) names.Insert(0, cmd.Name);
        return string.Join(' ', names);
    }

    static IEnumerable<string> OptionNames(Command command) =>
        command.Options.Select(o => o.Name).Concat(globals.Select(g => g.Name)).Append("--help");

    /// <summary>The closest name within two edits, or a name that starts with the word.</summary>
    public static string? Nearest(string word, IEnumerable<string> names)
    {
        string? best = null;
        int bestDistance = 3;
        foreach (var n in names)
        {
            int d = n.StartsWith(word, StringComparison.Ordinal) && word.Length >= 2 ? 1 : Distance(word, n);
            if (d < bestDistance) { bestDistance = d; best = n; }
        }
        return best;
    }

    static int Distance(string a, string b)
    {
        var row = new int[b.Length + 1];
        for (int j = 0; j <= b.Length; j++) row[j] = j;
        for (int i = 1; i <= a.Length; i++)
        {
            int diagonal = row[0];
            row[0] = i;
            for (int j = 1; j <= b.Length; j++)
            {
                int above = row[j];
                row[j] = Math.Min(Math.Min(row[j] + 1, row[j - 1] + 1), diagonal + (a[i - 1] == b[j - 1] ? 0 : 1));
                diagonal = above;
            }
        }
        return row[b.Length];
    }

    static int Usage(Command command, IEnumerable<string> problems, TextWriter error)
    {
        foreach (var p in problems) error.WriteLine($"orvandel: {p}");
        string path = command is RootCommand ? "" : CommandPath(command) + " ";
        error.WriteLine($"usage: orvandel {path}[options]{(command.Subcommands.Count > 0 ? " [command]" : "")}  (orvandel {path}--help lists them)");
        return 2;
    }
}

/// <summary>--version: the version without the build's commit.</summary>
public sealed class PrintVersion(Func<string> version) : System.CommandLine.Invocation.SynchronousCommandLineAction
{
    public override int Invoke(ParseResult parseResult)
    {
        parseResult.InvocationConfiguration.Output.WriteLine(version());
        return 0;
    }
}

/// <summary>A command line that cannot be carried out as written; exit code 2 with the usage.</summary>
public sealed class UsageException(string message) : Exception(message);

/// <summary>A file or folder named on the command line that cannot be used; exit code 1.</summary>
public sealed class PathException(string message) : Exception(message);
