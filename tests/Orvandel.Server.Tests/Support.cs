/*
 * Runs the server on a loopback port inside the test process and gives each test an HTTP client, a
 * clock and a log to drive and inspect it. TestServer.Start takes or creates a ScratchDatabase,
 * opens a handle on it and starts the host with a ManualTime and a LogSink. A test then gets a
 * token from SignIn and passes it to Call or Ok, which go through Raw. Several servers can share
 * one ScratchDatabase; then the caller, not the server, must dispose it. Databases decides which
 * kinds the theories run on.
 */
using System.Collections.Concurrent;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;

namespace Orvandel.Server.Tests;

/// <summary>Time that moves only when a test says so.</summary>
public sealed class ManualTime(long startMs = 1_700_000_000_000) : TimeProvider
{
    /// <summary>
    /// Read and moved with Interlocked, because server threads may ask for the time while a test
    /// advances it.
    /// </summary>
    private long ms = startMs;
    public override DateTimeOffset GetUtcNow() => DateTimeOffset.FromUnixTimeMilliseconds(Interlocked.Read(ref ms));
    public long Milliseconds => Interlocked.Read(ref ms);
    /// <summary>
    /// Fractions of a millisecond are cut off by the cast: 1.9 ms moves the clock by 1, and 0.9 ms
    /// leaves it where it was.
    /// </summary>
    public void Advance(TimeSpan by) => Interlocked.Add(ref ms, (long)by.TotalMilliseconds);
}

/// <summary>
/// The database kinds the tests run on: SQLite always, PostgreSQL when ORVANDEL_TEST_POSTGRES holds a
/// connection string (test.sh starts a throwaway cluster and sets it; without one it counts a failure).
/// </summary>
public static class Databases
{
    public const string PostgresVariable = "ORVANDEL_TEST_POSTGRES";

    /// <summary>
    /// A variable set to the empty string counts as unset. It is read again on each access.
    /// </summary>
    public static string? Postgres => Environment.GetEnvironmentVariable(PostgresVariable) is { Length: > 0 } s ? s : null;

    /// <summary>
    /// Rows for theories. Without a connection string the postgres row is left out, so those cases
    /// don't appear at all.
    /// </summary>
    public static IEnumerable<object[]> Kinds
    {
        get
        {
            yield return ["sqlite"];
            if (Postgres != null) yield return ["postgres"];
        }
    }
}

/// <summary>A fresh database of one kind: a temporary SQLite file, or a throwaway PostgreSQL schema.</summary>
public sealed class ScratchDatabase : IAsyncDisposable
{
    public readonly string kind;
    /// <summary>
    /// Exactly one of dir and schema is set: dir for "sqlite", schema for PostgreSQL. Disposal goes
    /// by which one is not null.
    /// </summary>
    private readonly string? dir;
    private readonly PostgresScratch? schema;

    private ScratchDatabase(string kind, string? dir, PostgresScratch? schema)
    {
        this.kind = kind;
        this.dir = dir;
        this.schema = schema;
    }

    public static async Task<ScratchDatabase> Create(string kind)
    {
        if (kind == "sqlite")
        {
            string dir = Path.Combine(Path.GetTempPath(), "orvandel-server-test-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(dir);
            return new ScratchDatabase(kind, dir, null);
        }
        // Reached for any kind other than "sqlite". The exception names the variable to set, which
        // is clearer than a failed connection.
        var cs = Databases.Postgres ?? throw new InvalidOperationException($"set {Databases.PostgresVariable} to run on PostgreSQL");
        return new ScratchDatabase(kind, null, await PostgresScratch.Create(cs, "test"));
    }

    /// <summary>
    /// Only for the "sqlite" kind: dir is null otherwise, and Path.Combine throws.
    /// </summary>
    public string SqliteFile => Path.Combine(dir!, "server.db");
    public string? PostgresConnectionString => schema?.ConnectionString;

    /// <summary>A new handle on the same data, as another server process would have.</summary>
    public ServerDatabase Open() => kind == "sqlite" ? ServerDatabase.Sqlite(SqliteFile) : ServerDatabase.Postgres(schema!.ConnectionString);

    public async ValueTask DisposeAsync()
    {
        if (schema != null) await schema.DisposeAsync();
        // A file that is still held open must not fail a test that has passed, so the folder is
        // then left in the temp directory.
        if (dir != null) try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}

/// <summary>Every log line the server writes, at every level.</summary>
public sealed class LogSink : ILoggerProvider
{
    /// <summary>
    /// A concurrent queue, since requests handled in parallel log from several threads.
    /// </summary>
    public readonly ConcurrentQueue<string> lines = new();
    public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);
    public void Dispose() { }
    public string All => string.Join("\n", lines);

    private sealed class Logger(LogSink sink, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => true;
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            sink.lines.Enqueue($"{logLevel} {category}: {formatter(state, exception)} {exception}");
    }
}

/// <summary>Our server on a loopback port over a scratch database, and a client for it.</summary>
public sealed class TestServer : IAsyncDisposable
{
    public readonly ScratchDatabase scratch;
    public readonly ServerHost host;
    public readonly ManualTime time;
    public readonly LogSink logs;
    public readonly HttpClient http;
    /// <summary>
    /// True when Start made the scratch database itself; a shared one must outlive this server.
    /// </summary>
    private readonly bool ownsScratch;

    private TestServer(ScratchDatabase scratch, bool ownsScratch, ServerHost host, ManualTime time, LogSink logs)
    {
        this.scratch = scratch;
        this.ownsScratch = ownsScratch;
        this.host = host;
        this.time = time;
        this.logs = logs;
        http = new HttpClient { BaseAddress = host.BaseAddress, Timeout = TimeSpan.FromSeconds(60) };
    }

    /// <summary>
    /// The kind is used only to create a database, so it has no effect when a shared one is passed.
    /// Pass the same ManualTime to two servers to keep their clocks together.
    /// </summary>
    public static async Task<TestServer> Start(string kind, ServerLimits? limits = null, ScratchDatabase? shared = null, ManualTime? time = null,
        System.Net.IPAddress[]? trustedProxies = null)
    {
        var scratch = shared ?? await ScratchDatabase.Create(kind);
        time ??= new ManualTime();
        var logs = new LogSink();
        var settings = new ServerSettings
        {
            limits = limits ?? new ServerLimits(1000, 1000),
            frameworkLogLevel = LogLevel.Trace,
            console = false,
            trustedProxies = trustedProxies ?? [],
            logging = b => { b.AddProvider(logs); b.SetMinimumLevel(LogLevel.Trace); },
        };
        // The host gets a handle of its own even on a shared scratch database, so two servers meet
        // only in the stored data.
        var host = await ServerHost.StartOnLoopback(scratch.Open(), time, settings);
        return new TestServer(scratch, shared == null, host, time, logs);
    }

    public Uri BaseAddress => host.BaseAddress;
    public ServerDatabase Database => host.Database;

    public async Task<string> SignIn()
    {
        using var r = await http.PostAsync("auth/anonymous", null);
        Assert.Equal(200, (int)r.StatusCode);
        return (string)JsonNode.Parse(await r.Content.ReadAsStringAsync())!["token"]!;
    }

    /// <summary>Posts a raw body to a function; the status and the answer (or error) object.</summary>
    public async Task<(int status, JsonObject? body)> Raw(string? token, string function, HttpContent? content)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "functions/" + function) { Content = content };
        if (token != null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var response = await http.SendAsync(request);
        string text = await response.Content.ReadAsStringAsync();
        JsonObject? body = null;
        // The body stays null when the answer is empty, isn't JSON, or is JSON but not an object.
        // The caller still gets the status, so tests can send malformed requests and look at the
        // refusal.
        try { body = text.Length > 0 ? JsonNode.Parse(text) as JsonObject : null; } catch (System.Text.Json.JsonException) { }
        return ((int)response.StatusCode, body);
    }

    /// <summary>
    /// A null body sends no content at all, while "" sends an empty body marked as JSON.
    /// </summary>
    public Task<(int status, JsonObject? body)> Call(string? token, string function, string? body) =>
        Raw(token, function, body == null ? null : new StringContent(body, Encoding.UTF8, "application/json"));

    /// <summary>
    /// A call without a third argument binds here, as only this overload has a default.
    /// </summary>
    public Task<(int status, JsonObject? body)> Call(string? token, string function, JsonObject? argument = null) =>
        Call(token, function, argument?.ToJsonString());

    /// <summary>A call that must succeed; its answer.</summary>
    public async Task<JsonObject> Ok(string token, string function, JsonObject? argument = null)
    {
        var (status, body) = await Call(token, function, argument);
        Assert.True(status == 200, $"{function} answered {status} {body?.ToJsonString()}");
        return body!;
    }

    public async Task<string> Page()
    {
        using var r = await http.GetAsync("");
        Assert.Equal(200, (int)r.StatusCode);
        return await r.Content.ReadAsStringAsync();
    }

    public async ValueTask DisposeAsync()
    {
        // The order matters: the client goes first, then the host stops serving, and only then
        // does its database handle close. The scratch storage goes last, because its file or
        // schema is in use until then.
        http.Dispose();
        await host.DisposeAsync();
        await host.Database.DisposeAsync();
        if (ownsScratch) await scratch.DisposeAsync();
    }
}

public static class Json
{
    /// <summary>
    /// A repeated key keeps its last value, and a null value is written as JSON null. A node that
    /// already belongs to another object can't be passed, since JsonObject refuses a node with a
    /// parent.
    /// </summary>
    public static JsonObject Arg(params (string key, JsonNode? value)[] members)
    {
        var o = new JsonObject();
        foreach (var (k, v) in members) o[k] = v;
        return o;
    }

    public static JsonObject Score(string id, int score, string nickname, long seed, int version = 1012) =>
        Arg(("id", id), ("score", score), ("nickname", nickname), ("seed", seed), ("version", version));
}
