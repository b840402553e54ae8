/*
 * Command-line entry of the server: it turns the arguments into an Options object, runs one
 * command and returns a process exit code. Main parses first, then hands the options to Serve,
 * Codes or the load test; Serve and Codes open the database through Options.OpenDatabase and
 * migrate it before using it. Bad input travels as ArgumentException from wherever it is noticed
 * up to Main, which prints the message with the usage text.
 */
using System.Globalization;

namespace Orvandel.Server;

public static class Program
{
    /// <summary>
    /// Options.Parse reads the variable through this constant, but the usage text spells the name
    /// out, so a rename has to change both.
    /// </summary>
    public const string PostgresVariable = "ORVANDEL_SERVER_POSTGRES";

    private const string Usage = """
        usage: Orvandel.Server [serve] [--urls URLS] [DATABASE] [--writes-per-minute N] [--accounts-per-minute N]
                               [--trusted-proxy ADDRESSES]
               Orvandel.Server codes add CODE VALUE [DATABASE]
               Orvandel.Server codes list [DATABASE]
               Orvandel.Server loadtest [--uploads N] [--reads N] [--seconds N] [DATABASE]
        DATABASE is one of:
          --sqlite FILE            an SQLite file (default: server.db in --data-dir)
          --postgres "CONNSTR"     a PostgreSQL database through Npgsql (or set ORVANDEL_SERVER_POSTGRES,
                                   which keeps the password out of the process list)
          --data-dir DIR           where the default SQLite file lives (default $XDG_DATA_HOME/Orvandel.Server)
        --urls                     where to listen, ";"-separated (default http://127.0.0.1:5080)
        --trusted-proxy            ";"-separated addresses of load balancers whose X-Forwarded-For
                                   names the client (new accounts are limited per client address)
        loadtest                   starts a server on loopback over a scratch copy of the database kind
                                   (a temporary SQLite file, or a throwaway schema in the PostgreSQL database)
                                   and reports latency and requests per second
        """;

    /// <summary>
    /// Returns 0 on success or help, 1 when the database or file system fails, and 2 for a command
    /// line that cannot be carried out. Exceptions of other types are not caught and end the
    /// process.
    /// </summary>
    public static async Task<int> Main(string[] args)
    {
        Options o;
        // Parsing has its own try because the command switch below needs a finished Options.
        try { o = Options.Parse(args); }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"Orvandel.Server: {e.Message}");
            Console.Error.WriteLine(Usage);
            return 2;
        }
        // Help is answered only after the whole line has parsed, so an unknown option beside
        // --help still ends with 2.
        if (o.help) { Console.WriteLine(Usage); return 0; }
        try
        {
            return o.command switch
            {
                "serve" => await Serve(o),
                "codes" => await Codes(o),
                "loadtest" => await LoadTest.Run(o, Console.Out),
                _ => Fail($"unknown command \"{o.command}\""),
            };
        }
        catch (ArgumentException e) { return Fail(e.Message); }
        catch (Exception e) when (e is System.Data.Common.DbException or IOException or InvalidDataException or UnauthorizedAccessException)
        {
            // The command line was acceptable here, so the message goes out without the usage
            // text.
            Console.Error.WriteLine($"Orvandel.Server: {e.Message}");
            return 1;
        }
    }

    private static int Fail(string message)
    {
        Console.Error.WriteLine($"Orvandel.Server: {message}");
        Console.Error.WriteLine(Usage);
        return 2;
    }

    private static async Task<int> Serve(Options o)
    {
        // The first bare word is the command, so "serve foo" arrives here with "foo" left over,
        // while "foo" alone is reported by Main as an unknown command.
        if (o.positional.Count > 0) throw new ArgumentException($"serve takes no argument \"{o.positional[0]}\"");
        // Declared before the app, so it is disposed after it and outlives the requests that use
        // it.
        await using var db = o.OpenDatabase();
        // Runs before the app is built, so no request meets a schema that is behind.
        await db.Migrate(TimeProvider.System.GetUtcNow().ToUnixTimeMilliseconds());
        var settings = new ServerSettings { urls = o.urls, limits = o.limits, trustedProxies = o.trustedProxies };
        await using var app = ServerApp.Build(db, settings, TimeProvider.System);
        app.Logger.LogInformation("database: {Kind} {Where}; listening on {Urls}", db.Kind, db.Where, string.Join(", ", o.urls));
        await app.RunAsync();
        return 0;
    }

    private static async Task<int> Codes(Options o)
    {
        await using var db = o.OpenDatabase();
        // Codes may be the first command ever run on a database, so it creates the tables itself;
        // no running server is needed.
        await db.Migrate(TimeProvider.System.GetUtcNow().ToUnixTimeMilliseconds());
        var functions = new CloudFunctions(db, TimeProvider.System, o.limits);
        switch (o.positional)
        {
            // List patterns match the exact number of words: "codes add X" without a value falls
            // to the default case.
            case ["add", var code, var valueText]:
                // A sign parses, so "-5" is turned down by the range check, while 2147483648
                // already fails to parse as an int.
                if (!int.TryParse(valueText, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) || value < 0)
                    throw new ArgumentException($"VALUE must be a whole number from 0 to {int.MaxValue}, not \"{valueText}\"");
                if (!await functions.AddRewardCode(code, value))
                    throw new ArgumentException($"CODE must be 1 to {Orvandel.Platform.CloudContract.MaxCodeLength} printable characters");
                Console.WriteLine($"reward code \"{code}\" pays {value.ToString(CultureInfo.InvariantCulture)} ({db.Kind} {db.Where})");
                return 0;
            case ["list"]:
                foreach (var (listed, pays, claims) in await functions.ListRewardCodes())
                    Console.WriteLine($"{listed}\t{pays.ToString(CultureInfo.InvariantCulture)}\t{claims.ToString(CultureInfo.InvariantCulture)} claimed");
                return 0;
            default:
                throw new ArgumentException("codes wants \"add CODE VALUE\" or \"list\"");
        }
    }
}

/// <summary>The parsed command line of the server.</summary>
public sealed class Options
{
    public string command = "serve";
    public readonly List<string> positional = [];
    public string[] urls = ["http://127.0.0.1:5080"];
    public string? sqlite;
    public string? postgres;
    public string? dataDir;
    public ServerLimits limits = new();
    public System.Net.IPAddress[] trustedProxies = [];
    /// <summary>
    /// Parse accepts these three with any command; Serve and Codes do not read them.
    /// </summary>
    public int uploads = 1000;
    public int reads = 200;
    public int seconds = 120;
    public bool help;

    /// <summary>
    /// Reads arguments left to right, so a repeated option replaces its earlier value. Options and
    /// bare words may mix in any order. Checks that involve several options wait until the loop is
    /// done.
    /// </summary>
    public static Options Parse(IReadOnlyList<string> args)
    {
        var o = new Options();
        bool commandGiven = false;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            if (a is "--help" or "-h") { o.help = true; continue; }
            if (!a.StartsWith("--", StringComparison.Ordinal))
            {
                if (!commandGiven) { o.command = a; commandGiven = true; }
                else o.positional.Add(a);
                continue;
            }
            string name = a[2..];
            string? value = null;
            int eq = name.IndexOf('=');
            // Splits at the first "=" only, so "--postgres=Host=db" gives the name "postgres" and
            // the value "Host=db". Without "=", the next argument is consumed as the value even if
            // it begins with "--".
            if (eq >= 0) { value = name[(eq + 1)..]; name = name[..eq]; }
            else if (i + 1 < args.Count) value = args[++i];
            if (value == null) throw new ArgumentException($"option --{name} needs a value");
            switch (name)
            {
                case "urls": o.urls = value.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries); break;
                case "sqlite": o.sqlite = value; break;
                case "trusted-proxy":
                    // ToArray forces the lazy Select, so a bad entry throws here, during parsing.
                    // Host names are refused.
                    o.trustedProxies = value.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
                        .Select(a => System.Net.IPAddress.TryParse(a, out var ip) ? ip : throw new ArgumentException($"--trusted-proxy wants IP addresses, not \"{a}\""))
                        .ToArray();
                    break;
                case "postgres": o.postgres = value; break;
                case "data-dir": o.dataDir = value; break;
                // The with expression copies the limits and changes one, so both limit options can
                // be given together.
                case "writes-per-minute": o.limits = o.limits with { writesPerMinute = Positive(name, value) }; break;
                case "accounts-per-minute": o.limits = o.limits with { accountsPerMinute = Positive(name, value) }; break;
                case "uploads": o.uploads = Positive(name, value); break;
                case "reads": o.reads = Positive(name, value); break;
                case "seconds": o.seconds = Positive(name, value); break;
                default: throw new ArgumentException($"unknown option --{name}");
            }
        }
        // The variable counts only when neither --postgres nor --sqlite was given. An explicit
        // --sqlite therefore wins over it, and the check below fires only when both options are on
        // the command line.
        o.postgres ??= Environment.GetEnvironmentVariable(Program.PostgresVariable) is { Length: > 0 } env && o.sqlite == null ? env : null;
        if (o.sqlite != null && o.postgres != null) throw new ArgumentException("give --sqlite or --postgres, not both");
        if (o.urls.Length == 0) throw new ArgumentException("--urls names no address");
        return o;
    }

    /// <summary>
    /// NumberStyles.None admits digits alone: "+5", "-5" and " 5" fail to parse, and "0" fails the
    /// comparison.
    /// </summary>
    private static int Positive(string name, string value) =>
        int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0
            ? n : throw new ArgumentException($"--{name} wants a whole number above 0, not \"{value}\"");

    /// <summary>The default SQLite file: server.db in the data directory.</summary>
    public string SqliteFile()
    {
        // An explicit file wins and dataDir is then ignored; a relative path is taken from the
        // current directory.
        if (sqlite != null) return Path.GetFullPath(sqlite);
        string? dir = dataDir;
        if (dir == null)
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            // A relative XDG_DATA_HOME is treated as unset, falling back to .local/share in the
            // user's home. The program's own folder is added only on this default route:
            // --data-dir /srv gives /srv/server.db.
            if (string.IsNullOrEmpty(xdg) || !Path.IsPathRooted(xdg))
                xdg = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            dir = Path.Combine(xdg, "Orvandel.Server");
        }
        return Path.Combine(Path.GetFullPath(dir), "server.db");
    }

    /// <summary>
    /// Parse has ruled out both kinds being set, so the order of the test hides no conflict. The
    /// caller owns the result and disposes it, as Serve and Codes do.
    /// </summary>
    public ServerDatabase OpenDatabase() =>
        postgres != null ? ServerDatabase.Postgres(postgres) : ServerDatabase.Sqlite(SqliteFile());
}
