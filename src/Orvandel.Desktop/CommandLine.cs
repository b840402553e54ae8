/*
 * Turns the argument words into a command, positional words and named options, and reports bad
 * usage as UsageException. Parse fills a new instance in one pass; the command then fetches its
 * options through Has, Get and the typed getters built on Get. Those calls also note each name in
 * a shared set, which RejectUnknownOptions compares with the options given. So that check belongs
 * after the command has asked for everything it supports.
 */
namespace Orvandel.Desktop;

/// <summary>
/// The parsed command line: the subcommand, the global options (which may stand anywhere) and the
/// subcommand's own options. "--name value" and "--name=value" both work; a flag has no value.
/// </summary>
public sealed class CommandLine
{
    private static readonly HashSet<string> GlobalOptions = new(StringComparer.Ordinal) { "data-dir", "content" };

    private readonly Dictionary<string, string?> options = new(StringComparer.Ordinal);
    private readonly List<string> positional = new();
    /// <summary>
    /// Names asked for so far, whether or not they were given.
    /// </summary>
    private readonly HashSet<string> read = new(StringComparer.Ordinal);

    public string? command { get; private set; }
    public IReadOnlyList<string> arguments => positional;
    public string? dataDir => options.GetValueOrDefault("data-dir");
    public string? contentDir => options.GetValueOrDefault("content");

    /// <summary>Options that take no value; every other option takes the next word.</summary>
    private static readonly HashSet<string> Flags = new(StringComparer.Ordinal) { "list", "help", "windowed", "quiet", "json" };

    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var cl = new CommandLine();
        for (int i = 0; i < args.Count; i++)
        {
            var a = args[i];
            if (a == "-h") a = "--help";
            // A lone "--" is too short to be an option and falls through as an ordinary word.
            if (a.StartsWith("--", StringComparison.Ordinal) && a.Length > 2)
            {
                var name = a[2..];
                string? value = null;
                // Only the first '=' splits: "--out=a=b" gives the name "out" and the value "a=b".
                int eq = name.IndexOf('=');
                if (eq >= 0) { value = name[(eq + 1)..]; name = name[..eq]; }
                else if (!Flags.Contains(name))
                {
                    // A following word that starts with "--" counts as the next option, so such a
                    // value must be written with '='. A negative number such as "-5" is accepted.
                    if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                        throw new UsageException($"option --{name} needs a value");
                    value = args[++i];
                }
                if (cl.options.ContainsKey(name)) throw new UsageException($"option --{name} is given twice");
                cl.options[name] = value;
            }
            else if (cl.command == null) cl.command = a;
            else cl.positional.Add(a);
        }
        // dataDir and contentDir read the dictionary directly and mark nothing, so the global
        // options are marked here; otherwise RejectUnknownOptions would refuse them.
        foreach (var g in GlobalOptions) if (cl.options.ContainsKey(g)) cl.read.Add(g);
        return cl;
    }

    public bool Has(string name) { read.Add(name); return options.ContainsKey(name); }

    /// <summary>
    /// Null means the option is absent or is a flag given without a value; Has tells these apart.
    /// </summary>
    public string? Get(string name) { read.Add(name); return options.GetValueOrDefault(name); }

    public string Require(string name) =>
        Get(name) ?? throw new UsageException($"{command} needs --{name}");

    /// <summary>
    /// The default stands in only for a missing option: an empty, malformed or out-of-range value
    /// throws.
    /// </summary>
    public int GetInt(string name, int defaultValue)
    {
        var v = Get(name);
        if (v == null) return defaultValue;
        return int.TryParse(v, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var n)
            ? n : throw new UsageException($"--{name} wants a whole number, not \"{v}\"");
    }

    public long GetLong(string name, long defaultValue)
    {
        var v = Get(name);
        if (v == null) return defaultValue;
        return long.TryParse(v, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var n)
            ? n : throw new UsageException($"--{name} wants a whole number, not \"{v}\"");
    }

    /// <summary>
    /// Require throws when the option is missing, so the default 0 is never returned.
    /// </summary>
    public int RequireInt(string name) { Require(name); return GetInt(name, 0); }

    public long RequireLong(string name) { Require(name); return GetLong(name, 0); }

    /// <summary>
    /// The invariant culture makes "1.5" parse alike under every system locale.
    /// </summary>
    public float GetFloat(string name, float defaultValue)
    {
        var v = Get(name);
        if (v == null) return defaultValue;
        return float.TryParse(v, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var n)
            ? n : throw new UsageException($"--{name} wants a number, not \"{v}\"");
    }

    /// <summary>Fails on options that the command never asked about, so a typo does not pass silently.</summary>
    public void RejectUnknownOptions()
    {
        foreach (var k in options.Keys)
            if (!read.Contains(k)) throw new UsageException($"unknown option --{k} for {command ?? "the game"}");
    }
}

public sealed class UsageException(string message) : Exception(message);
