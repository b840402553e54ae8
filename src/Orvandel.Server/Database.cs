using System.Data;
using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Orvandel.Server;

/// <summary>
/// The server's one database, SQLite or PostgreSQL, behind the same statements. Everything the server
/// remembers lives here (accounts, sessions, rate limits, saves, scores, codes), so any number of
/// server processes can share one database. Every statement is parameterised.
/// </summary>
public abstract class ServerDatabase : IAsyncDisposable
{
    /// <summary>"sqlite" or "postgres".</summary>
    public abstract string Kind { get; }

    /// <summary>Where the data is, for operators (no password).</summary>
    public abstract string Where { get; }

    protected abstract Task<DbConnection> OpenAsync(CancellationToken ct);

    /// <summary>Begins a writing transaction; SQLite takes its write lock at once rather than on the first write.</summary>
    protected abstract Task<DbTransaction> BeginWriteAsync(DbConnection c, CancellationToken ct);

    /// <summary>Held around each writing transaction (SQLite: one writer at a time, in arrival order).</summary>
    protected virtual Task<IDisposable?> EnterWriteAsync(CancellationToken ct) => Task.FromResult<IDisposable?>(null);

    /// <summary>Statements that make migrations from several processes wait for each other.</summary>
    protected abstract string? MigrationLockSql { get; }

    public static ServerDatabase Sqlite(string file) => new SqliteDatabase(file);
    public static ServerDatabase Postgres(string connectionString) => new PostgresDatabase(connectionString);

    /// <summary>Runs reading statements on one connection.</summary>
    public async Task<T> Read<T>(Func<DbConnection, Task<T>> work, CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct);
        return await work(c);
    }

    /// <summary>
    /// Runs <paramref name="work"/> in one transaction that commits when it returns and rolls back when
    /// it throws (a refusal, a failure, the client gone): all of it happens or none of it does.
    /// </summary>
    public async Task<T> Write<T>(Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken ct = default)
    {
        using var turn = await EnterWriteAsync(ct);
        await using var c = await OpenAsync(ct);
        await using var tx = await BeginWriteAsync(c, ct);
        var result = await work(c, tx);
        ct.ThrowIfCancellationRequested();
        await tx.CommitAsync(CancellationToken.None);
        return result;
    }

    /// <summary>True when the database answers.</summary>
    public async Task<bool> Ping(CancellationToken ct = default)
    {
        try
        {
            return await Read(async c =>
            {
                await using var cmd = Command(c, null, "SELECT 1");
                return Convert.ToInt64(await cmd.ExecuteScalarAsync(ct), System.Globalization.CultureInfo.InvariantCulture) == 1;
            }, ct);
        }
        catch (Exception e) when (e is DbException or IOException or TimeoutException or InvalidOperationException) { return false; }
    }

    /// <summary>A parameterised statement: names in the text are written @name, values travel apart.</summary>
    public static DbCommand Command(DbConnection c, DbTransaction? tx, string sql, params (string name, object? value)[] args)
    {
        var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = tx;
        foreach (var (name, value) in args)
        {
            var p = cmd.CreateParameter();
            p.ParameterName = name;
            p.Value = value ?? DBNull.Value;
            cmd.Parameters.Add(p);
        }
        return cmd;
    }

    public static async Task<int> Execute(DbConnection c, DbTransaction? tx, string sql, params (string name, object? value)[] args)
    {
        await using var cmd = Command(c, tx, sql, args);
        return await cmd.ExecuteNonQueryAsync();
    }

    public static async Task<object?> Scalar(DbConnection c, DbTransaction? tx, string sql, params (string name, object? value)[] args)
    {
        await using var cmd = Command(c, tx, sql, args);
        var v = await cmd.ExecuteScalarAsync();
        return v is DBNull ? null : v;
    }

    /// <summary>Brings the schema up to the newest version this server knows; several processes may start at once.</summary>
    public async Task<int> Migrate(long nowMs, CancellationToken ct = default)
    {
        await Prepare(ct);
        return await Write(async (c, tx) =>
        {
            if (MigrationLockSql != null) await Execute(c, tx, MigrationLockSql);
            await Execute(c, tx, "CREATE TABLE IF NOT EXISTS schema_migrations (version BIGINT PRIMARY KEY, applied_at BIGINT NOT NULL)");
            long current = Convert.ToInt64(await Scalar(c, tx, "SELECT COALESCE(MAX(version), 0) FROM schema_migrations") ?? 0L,
                System.Globalization.CultureInfo.InvariantCulture);
            if (current > Migrations.Latest)
                throw new InvalidDataException($"the database is at schema version {current}, newer than this server ({Migrations.Latest}); run a newer server");
            foreach (var (version, statements) in Migrations.All)
            {
                if (version <= current) continue;
                foreach (var sql in statements) await Execute(c, tx, sql);
                await Execute(c, tx, "INSERT INTO schema_migrations (version, applied_at) VALUES (@v, @now)", ("@v", (long)version), ("@now", nowMs));
            }
            return Migrations.Latest;
        }, ct);
    }

    /// <summary>Settings that cannot change inside a transaction.</summary>
    protected virtual Task Prepare(CancellationToken ct) => Task.CompletedTask;

    public abstract ValueTask DisposeAsync();
}

internal sealed class SqliteDatabase : ServerDatabase
{
    private readonly string connectionString;
    private readonly SemaphoreSlim writer = new(1, 1);
    private readonly string file;

    public SqliteDatabase(string file)
    {
        this.file = Path.GetFullPath(file);
        var dir = Path.GetDirectoryName(this.file);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = this.file,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
    }

    public override string Kind => "sqlite";
    public override string Where => file;
    protected override string? MigrationLockSql => null;

    protected override async Task<DbConnection> OpenAsync(CancellationToken ct)
    {
        var c = new SqliteConnection(connectionString);
        await c.OpenAsync(ct);
        await Execute(c, null, "PRAGMA busy_timeout = 10000; PRAGMA foreign_keys = ON; PRAGMA synchronous = NORMAL;");
        return c;
    }

    protected override Task<DbTransaction> BeginWriteAsync(DbConnection c, CancellationToken ct) =>
        Task.FromResult<DbTransaction>(((SqliteConnection)c).BeginTransaction(IsolationLevel.Serializable, deferred: false));

    // Other processes on the same file still wait on SQLite's own lock (busy_timeout).
    protected override async Task<IDisposable?> EnterWriteAsync(CancellationToken ct)
    {
        await writer.WaitAsync(ct);
        return new Release(writer);
    }

    protected override async Task Prepare(CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        await Execute(c, null, "PRAGMA journal_mode = WAL;");
    }

    public override ValueTask DisposeAsync()
    {
        SqliteConnection.ClearAllPools();
        return ValueTask.CompletedTask;
    }

    private sealed class Release(SemaphoreSlim s) : IDisposable
    {
        public void Dispose() => s.Release();
    }
}

internal sealed class PostgresDatabase : ServerDatabase
{
    public const int DefaultPoolSize = 40;

    private readonly NpgsqlDataSource source;
    private readonly string where;

    public PostgresDatabase(string connectionString)
    {
        var b = new NpgsqlConnectionStringBuilder(connectionString);
        // Npgsql's own default (100) would take every connection a stock PostgreSQL allows, leaving none
        // for a second server or for the operator; a connection string that names a size keeps it.
        if (!connectionString.Contains("Pool Size", StringComparison.OrdinalIgnoreCase)) b.MaxPoolSize = DefaultPoolSize;
        where = $"postgres://{b.Host}:{b.Port}/{b.Database}" + (string.IsNullOrEmpty(b.SearchPath) ? "" : $" (schema {b.SearchPath})");
        source = NpgsqlDataSource.Create(b.ConnectionString);
    }

    public override string Kind => "postgres";
    public override string Where => where;

    // Any fixed number will do, as long as every server uses the same one.
    protected override string? MigrationLockSql => "SELECT pg_advisory_xact_lock(726201)";

    protected override async Task<DbConnection> OpenAsync(CancellationToken ct) => await source.OpenConnectionAsync(ct);

    protected override async Task<DbTransaction> BeginWriteAsync(DbConnection c, CancellationToken ct) =>
        await ((NpgsqlConnection)c).BeginTransactionAsync(IsolationLevel.ReadCommitted, ct);

    public override ValueTask DisposeAsync() => source.DisposeAsync();
}

/// <summary>
/// A throwaway schema inside a PostgreSQL database, for the load test and the tests: the server works
/// in it through the search path, and it is dropped afterwards with everything in it.
/// </summary>
public sealed class PostgresScratch : IAsyncDisposable
{
    private readonly string adminConnectionString;
    public string Schema { get; }
    public string ConnectionString { get; }

    private PostgresScratch(string admin, string schema, string scoped)
    {
        adminConnectionString = admin;
        Schema = schema;
        ConnectionString = scoped;
    }

    public static async Task<PostgresScratch> Create(string connectionString, string prefix)
    {
        // The name is ours (a prefix and random hex), never outside input, so it may stand in the statement.
        string schema = prefix + "_" + Convert.ToHexStringLower(System.Security.Cryptography.RandomNumberGenerator.GetBytes(6));
        await using (var c = new NpgsqlConnection(connectionString))
        {
            await c.OpenAsync();
            await using var cmd = new NpgsqlCommand($"CREATE SCHEMA \"{schema}\"", c);
            await cmd.ExecuteNonQueryAsync();
        }
        var b = new NpgsqlConnectionStringBuilder(connectionString) { SearchPath = schema };
        return new PostgresScratch(connectionString, schema, b.ConnectionString);
    }

    public async ValueTask DisposeAsync()
    {
        await using var c = new NpgsqlConnection(adminConnectionString);
        await c.OpenAsync();
        await using var cmd = new NpgsqlCommand($"DROP SCHEMA IF EXISTS \"{Schema}\" CASCADE", c);
        await cmd.ExecuteNonQueryAsync();
    }
}
