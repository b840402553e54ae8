using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;
using Orvandel.Engine.Platform;

namespace Orvandel.Platform;

/// <summary>Where cloud functions actually run: called off the game thread, may block, may throw.</summary>
public interface ICloudFunctionHost
{
    /// <summary>Runs function <paramref name="name"/> for the signed-in player <paramref name="caller"/>.</summary>
    JsonObject Call(string name, JsonNode? argument, string caller);
}

/// <summary>A function refused the request (bad argument, unknown name): the caller gets no answer.</summary>
public sealed class CloudRequestRejected(string message) : Exception(message);

/// <summary>
/// The backend's data and the logic of its cloud functions, kept in one SQLite file. Every statement is
/// parameterised; what players type (identities, nicknames, codes) only ever travels as a value.
/// Safe to call from any thread: each call opens its own connection. Arguments are read and answers
/// built by <see cref="CloudContract"/>, which also documents the answer codes.
///
/// Reward codes are trimmed of white space at both ends and compared without regard to letter case
/// (<see cref="NormalizeCode"/>); an operator's code is stored in that form. A claim counts as redeemed only
/// once the game has confirmed it ("GetRewardFinish_Turn", sent after the money is saved): a claim whose
/// answer never reached the game, or whose payment could not be saved, is answered "accepted" again on the
/// next try of the same code by the same player, so the claim and the payment are one outcome.
///
/// A statement waits at most <see cref="BusyTimeoutMs"/> for a lock, well inside the client's request
/// timeout, so a request the client has given up on fails instead of committing late.
/// </summary>
public sealed class CloudStore : ICloudFunctionHost
{
    public const int SaveCodeMissing = CloudContract.SaveMissing;
    public const int SaveCodeRefused = CloudContract.SaveRefused;
    public const int SaveCodeFound = CloudContract.SaveFound;

    public const int RewardCodeUnknown = CloudContract.RewardUnknown;
    public const int RewardCodeAccepted = CloudContract.RewardAccepted;
    public const int RewardCodeAlreadyUsed = CloudContract.RewardAlreadyUsed;
    public const int RewardCodeRefused = CloudContract.RewardRefused;

    public const int RankListLimit = CloudContract.RankListLimit;
    public const int MaxIdentityLength = CloudContract.MaxIdentityLength;
    public const int MaxNicknameLength = CloudContract.MaxNicknameLength;
    public const int MaxCodeLength = CloudContract.MaxCodeLength;
    public const int MaxSaveBytes = CloudContract.MaxSaveBytes;

    public const string DefaultFileName = "backend.db";
    public const int BusyTimeoutMs = Backend.RequestTimeoutMs / 3;

    /// <summary>A reward code as it is stored and compared: trimmed, upper case.</summary>
    public static string NormalizeCode(string? code) => CloudContract.NormalizeCode(code);

    private readonly string connectionString;
    private readonly IClock clock;

    public string FilePath { get; }

    /// <summary>Set when the file was not a database this store can use: where it was kept, for the player.</summary>
    public string? KeptAside { get; private set; }

    /// <summary>
    /// Opens (or makes) the store. A file that is not a sound SQLite database is moved aside as
    /// "backend.db.corrupt-&lt;time&gt;" (with its journal files) and the store starts fresh; see <see cref="KeptAside"/>.
    /// </summary>
    public CloudStore(string filePath, IClock clock)
    {
        FilePath = Path.GetFullPath(filePath);
        this.clock = clock;
        var dir = Path.GetDirectoryName(FilePath);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            // The driver retries a busy statement for this long on its own (30 s unless told).
            DefaultTimeout = Math.Max(1, BusyTimeoutMs / 1000),
        }.ToString();
        try
        {
            // Checked before anything is written to it, so that a damaged file is kept as it was found.
            if (File.Exists(FilePath)) CheckIntegrity();
            CreateSchema();
        }
        catch (SqliteException e) when (e.SqliteErrorCode is 11 /* SQLITE_CORRUPT */ or 26 /* SQLITE_NOTADB */)
        {
            KeepAside(e.Message);
            CreateSchema();
        }
    }

    private void CheckIntegrity()
    {
        var readOnly = new SqliteConnectionStringBuilder(connectionString) { Mode = SqliteOpenMode.ReadOnly }.ToString();
        using var c = new SqliteConnection(readOnly);
        c.Open();
        using var cmd = Command(c, "PRAGMA quick_check");
        if (cmd.ExecuteScalar() is string answer && answer != "ok")
            throw new SqliteException($"the database is damaged: {answer}", 11);
    }

    private void KeepAside(string why)
    {
        SqliteConnection.ClearAllPools();
        string stamp = DateTimeOffset.FromUnixTimeMilliseconds(clock.UtcMilliseconds).ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        string aside = $"{FilePath}.corrupt-{stamp}";
        for (int n = 1; File.Exists(aside); n++) aside = $"{FilePath}.corrupt-{stamp}-{n}";
        File.Move(FilePath, aside);
        foreach (var journal in new[] { "-wal", "-shm", "-journal" })
            if (File.Exists(FilePath + journal)) File.Move(FilePath + journal, aside + journal);
        KeptAside = $"{FilePath} could not be read ({why}); it was kept as {aside}, and the leaderboard, cloud saves and reward codes start fresh.";
    }

    /// <summary>The store in the data directory of the game.</summary>
    public static CloudStore InDataDirectory(string dataDirectory, IClock clock) =>
        new(Path.Combine(dataDirectory, DefaultFileName), clock);

    private SqliteConnection Open()
    {
        var c = new SqliteConnection(connectionString);
        c.Open();
        using var pragma = c.CreateCommand();
        pragma.CommandText = $"PRAGMA busy_timeout = {BusyTimeoutMs}; PRAGMA foreign_keys = ON;";
        pragma.ExecuteNonQuery();
        return c;
    }

    private void CreateSchema()
    {
        using var c = Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = """
            PRAGMA journal_mode = WAL;
            CREATE TABLE IF NOT EXISTS saves (
                player_id     TEXT PRIMARY KEY NOT NULL,
                data          TEXT NOT NULL,
                updated_at    INTEGER NOT NULL,
                downloaded_at INTEGER,
                downloads     INTEGER NOT NULL DEFAULT 0
            );
            CREATE TABLE IF NOT EXISTS scores (
                player_id  TEXT NOT NULL,
                seed       INTEGER NOT NULL,
                score      INTEGER NOT NULL,
                nickname   TEXT NOT NULL,
                version    INTEGER NOT NULL,
                updated_at INTEGER NOT NULL,
                PRIMARY KEY (player_id, seed)
            );
            CREATE INDEX IF NOT EXISTS scores_by_score ON scores (score DESC, updated_at ASC);
            CREATE TABLE IF NOT EXISTS reward_codes (
                code       TEXT PRIMARY KEY NOT NULL,
                value      INTEGER NOT NULL,
                created_at INTEGER NOT NULL
            );
            CREATE TABLE IF NOT EXISTS reward_claims (
                code        TEXT NOT NULL REFERENCES reward_codes (code),
                player_id   TEXT NOT NULL,
                claimed_at  INTEGER NOT NULL,
                finished_at INTEGER,
                PRIMARY KEY (code, player_id)
            );
            """;
        cmd.ExecuteNonQuery();
    }

    private static SqliteCommand Command(SqliteConnection c, string sql, params (string name, object? value)[] args)
    {
        var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        foreach (var (name, value) in args) cmd.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return cmd;
    }

    // ---- the eight functions ----

    /// <summary>Runs a named function for the signed-in player <paramref name="caller"/>; the answer is a JSON object.</summary>
    public JsonObject Call(string name, JsonNode? argument, string caller) => name switch
    {
        CloudContract.GetTime => CloudContract.TimeAnswer(clock.UtcMilliseconds),
        CloudContract.SetSaveData => SetSaveData(argument),
        CloudContract.GetSaveData => GetSaveData(argument),
        CloudContract.GetSaveDataFinish => GetSaveDataFinish(argument),
        CloudContract.SetScore => SetScore(argument),
        CloudContract.GetRankList => GetRankList(),
        CloudContract.GetRewardByCode => GetRewardByCode(argument, caller),
        CloudContract.GetRewardFinish => GetRewardFinish(argument, caller),
        _ => throw new CloudRequestRejected($"unknown function {name}"),
    };

    private JsonObject SetSaveData(JsonNode? argument)
    {
        var (id, text) = CloudContract.ReadSaveUpload(argument);
        using var c = Open();
        using var cmd = Command(c, """
            INSERT INTO saves (player_id, data, updated_at) VALUES ($id, $data, $now)
            ON CONFLICT (player_id) DO UPDATE SET data = excluded.data, updated_at = excluded.updated_at
            """, ("$id", id), ("$data", text), ("$now", clock.UtcMilliseconds));
        cmd.ExecuteNonQuery();
        return CloudContract.DoneAnswer();
    }

    private JsonObject GetSaveData(JsonNode? argument)
    {
        var id = CloudContract.DownloadIdentity(argument);
        if (id == null) return CloudContract.SaveAnswer(SaveCodeRefused);
        using var c = Open();
        using var cmd = Command(c, "SELECT data FROM saves WHERE player_id = $id", ("$id", id));
        if (cmd.ExecuteScalar() is not string text) return CloudContract.SaveAnswer(SaveCodeMissing);
        return CloudContract.StoredSaveAnswer(text);
    }

    private JsonObject GetSaveDataFinish(JsonNode? argument)
    {
        var id = CloudContract.RequireText(argument, CloudContract.Id, MaxIdentityLength);
        using var c = Open();
        using var cmd = Command(c, "UPDATE saves SET downloaded_at = $now, downloads = downloads + 1 WHERE player_id = $id",
            ("$id", id), ("$now", clock.UtcMilliseconds));
        cmd.ExecuteNonQuery();
        return CloudContract.DoneAnswer();
    }

    private JsonObject SetScore(JsonNode? argument)
    {
        var (id, score, nickname, seed, version) = CloudContract.ReadScoreUpload(argument);
        using var c = Open();
        // One row per player and seed: a better score replaces the row, a lower one changes nothing.
        using var cmd = Command(c, """
            INSERT INTO scores (player_id, seed, score, nickname, version, updated_at)
            VALUES ($id, $seed, $score, $nickname, $version, $now)
            ON CONFLICT (player_id, seed) DO UPDATE SET
                score = excluded.score, nickname = excluded.nickname,
                version = excluded.version, updated_at = excluded.updated_at
            WHERE excluded.score > scores.score
            """, ("$id", id), ("$seed", seed), ("$score", score), ("$nickname", nickname),
            ("$version", version), ("$now", clock.UtcMilliseconds));
        cmd.ExecuteNonQuery();
        return CloudContract.DoneAnswer();
    }

    private JsonObject GetRankList()
    {
        var rows = new List<JsonObject>();
        using var c = Open();
        using var cmd = Command(c, """
            SELECT player_id, score, nickname, seed FROM scores
            ORDER BY score DESC, updated_at ASC, player_id ASC LIMIT $limit
            """, ("$limit", RankListLimit));
        using var r = cmd.ExecuteReader();
        while (r.Read()) rows.Add(CloudContract.RankRow(r.GetString(0), r.GetInt32(1), r.GetString(2), r.GetInt64(3)));
        return CloudContract.RankListAnswer(rows);
    }

    private JsonObject GetRewardByCode(JsonNode? argument, string caller)
    {
        var code = CloudContract.RewardCode(argument);
        if (code == null || string.IsNullOrEmpty(caller))
            return CloudContract.RewardAnswer(RewardCodeRefused);
        using var c = Open();
        using var tx = c.BeginTransaction(deferred: false);
        // Codes stored before they were kept upper case still match by letter case.
        using var find = Command(c, "SELECT code, value FROM reward_codes WHERE code = $code COLLATE NOCASE ORDER BY code = $code DESC LIMIT 1", ("$code", code));
        find.Transaction = tx;
        string stored;
        long value;
        using (var row = find.ExecuteReader())
        {
            if (!row.Read()) return CloudContract.RewardAnswer(RewardCodeUnknown);
            (stored, value) = (row.GetString(0), row.GetInt64(1));
        }
        // The claim is taken here, inside the transaction, so two requests can never both be taken.
        using var claim = Command(c, """
            INSERT INTO reward_claims (code, player_id, claimed_at) VALUES ($code, $player, $now)
            ON CONFLICT (code, player_id) DO NOTHING
            """, ("$code", stored), ("$player", caller), ("$now", clock.UtcMilliseconds));
        claim.Transaction = tx;
        if (claim.ExecuteNonQuery() == 0)
        {
            // Claimed before: paid already once the game confirmed it, otherwise answered again.
            using var finished = Command(c, "SELECT finished_at FROM reward_claims WHERE code = $code AND player_id = $player",
                ("$code", stored), ("$player", caller));
            finished.Transaction = tx;
            if (finished.ExecuteScalar() is not DBNull and not null) return CloudContract.RewardAnswer(RewardCodeAlreadyUsed);
        }
        var answer = CloudContract.RewardAnswer(RewardCodeAccepted, value);
        tx.Commit();
        return answer;
    }

    private JsonObject GetRewardFinish(JsonNode? argument, string caller)
    {
        var code = NormalizeCode(CloudContract.RequireText(argument, CloudContract.Id, MaxCodeLength + 64));
        using var c = Open();
        using var cmd = Command(c, """
            UPDATE reward_claims SET finished_at = $now
            WHERE code = $code COLLATE NOCASE AND player_id = $player AND finished_at IS NULL
            """, ("$code", code), ("$player", caller), ("$now", clock.UtcMilliseconds));
        cmd.ExecuteNonQuery();
        return CloudContract.DoneAnswer();
    }

    // ---- operator side ----

    /// <summary>Adds a reward code, or changes the value of an existing one. False when the code is not acceptable.</summary>
    public bool AddRewardCode(string code, int value)
    {
        code = NormalizeCode(code);
        if (code.Length == 0 || code.Length > MaxCodeLength || value < 0) return false;
        using var c = Open();
        using var cmd = Command(c, """
            INSERT INTO reward_codes (code, value, created_at) VALUES ($code, $value, $now)
            ON CONFLICT (code) DO UPDATE SET value = excluded.value
            """, ("$code", code), ("$value", value), ("$now", clock.UtcMilliseconds));
        cmd.ExecuteNonQuery();
        return true;
    }

    public IReadOnlyList<(string code, int value, int claims)> ListRewardCodes()
    {
        var list = new List<(string, int, int)>();
        using var c = Open();
        using var cmd = Command(c, """
            SELECT r.code, r.value, (SELECT COUNT(*) FROM reward_claims k WHERE k.code = r.code)
            FROM reward_codes r ORDER BY r.created_at, r.code
            """);
        using var rd = cmd.ExecuteReader();
        while (rd.Read()) list.Add((rd.GetString(0), rd.GetInt32(1), rd.GetInt32(2)));
        return list;
    }
}
