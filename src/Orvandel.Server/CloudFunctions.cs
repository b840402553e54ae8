using System.Data.Common;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Orvandel.Platform;

namespace Orvandel.Server;

/// <summary>A request the server turns away with this status; its transaction is rolled back.</summary>
public sealed class Refusal(int status, string message) : Exception(message)
{
    public int Status { get; } = status;
}

/// <summary>
/// The eight cloud functions over the shared database, for signed-in accounts, with the members and
/// codes of <see cref="CloudContract"/>. Identities are stored as <see cref="CloudContract.IdentityKey"/>
/// and shown on the rank list as <see cref="CloudContract.RankTag"/>; a save belongs to the account that
/// first stored it. Writing functions count against the account's rate limit in the same transaction.
/// </summary>
public sealed class CloudFunctions(ServerDatabase db, TimeProvider time, ServerLimits limits)
{
    public const string TokenPrefix = "ovt_";

    public ServerDatabase Database => db;

    private long Now => time.GetUtcNow().ToUnixTimeMilliseconds();

    // ---- accounts and sessions ----

    /// <summary>A new anonymous account and its bearer token (kept only as a hash).</summary>
    public Task<string> CreateAnonymousAccount(string clientAddress, CancellationToken ct = default) =>
        db.Write(async (c, tx) =>
        {
            await CountWrite(c, tx, "address:" + clientAddress, limits.accountsPerMinute);
            string account = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
            string token = TokenPrefix + Base64Url(RandomNumberGenerator.GetBytes(32));
            await ServerDatabase.Execute(c, tx, "INSERT INTO accounts (id, created_at) VALUES (@id, @now)", ("@id", account), ("@now", Now));
            await ServerDatabase.Execute(c, tx, "INSERT INTO sessions (token_hash, account_id, created_at) VALUES (@h, @a, @now)",
                ("@h", TokenHash(token)), ("@a", account), ("@now", Now));
            return token;
        }, ct);

    /// <summary>The account a bearer token belongs to, or null.</summary>
    public async Task<string?> Authenticate(string? token, CancellationToken ct = default)
    {
        if (string.IsNullOrEmpty(token) || token.Length > 200 || !token.StartsWith(TokenPrefix, StringComparison.Ordinal)) return null;
        return await db.Read(async c =>
            await ServerDatabase.Scalar(c, null, "SELECT account_id FROM sessions WHERE token_hash = @h", ("@h", TokenHash(token))) as string, ct);
    }

    public static string TokenHash(string token) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    /// <summary>
    /// One more write in the bucket's current minute; over the limit the whole request is refused (429)
    /// and, being rolled back, does not count.
    /// </summary>
    private async Task CountWrite(DbConnection c, DbTransaction tx, string bucket, int perMinute)
    {
        long window = Now / 60_000 * 60_000;
        await ServerDatabase.Execute(c, tx, "DELETE FROM rate_limits WHERE bucket = @b AND window_start < @w", ("@b", bucket), ("@w", window));
        var hits = Convert.ToInt64(await ServerDatabase.Scalar(c, tx, """
            INSERT INTO rate_limits (bucket, window_start, hits) VALUES (@b, @w, 1)
            ON CONFLICT (bucket, window_start) DO UPDATE SET hits = rate_limits.hits + 1
            RETURNING hits
            """, ("@b", bucket), ("@w", window)), CultureInfo.InvariantCulture);
        if (hits > perMinute) throw new Refusal(429, "too many requests; try again in a minute");
    }

    // ---- the functions ----

    /// <summary>
    /// Runs function <paramref name="name"/> for <paramref name="account"/>. A bad argument throws
    /// <see cref="CloudRequestRejected"/>; a refusal throws <see cref="Refusal"/>.
    /// </summary>
    public Task<JsonObject> Call(string name, JsonNode? argument, string account, CancellationToken ct = default)
    {
        if (!CloudContract.Functions.Contains(name)) throw new Refusal(404, "no such function");
        if (!CloudContract.Writes(name))
            return db.Read(c => Read(name, argument, c), ct);
        return db.Write(async (c, tx) =>
        {
            await CountWrite(c, tx, "account:" + account, limits.writesPerMinute);
            return await Write(name, argument, account, c, tx);
        }, ct);
    }

    private async Task<JsonObject> Read(string name, JsonNode? argument, DbConnection c)
    {
        switch (name)
        {
            case CloudContract.GetTime:
                return CloudContract.TimeAnswer(Now);
            case CloudContract.GetSaveData:
            {
                var id = CloudContract.DownloadIdentity(argument);
                if (id == null) return CloudContract.SaveAnswer(CloudContract.SaveRefused);
                var text = await ServerDatabase.Scalar(c, null, "SELECT data FROM saves WHERE identity_key = @k", ("@k", CloudContract.IdentityKey(id)));
                return text is string s ? CloudContract.StoredSaveAnswer(s) : CloudContract.SaveAnswer(CloudContract.SaveMissing);
            }
            case CloudContract.GetRankList:
                return CloudContract.RankListAnswer(await RankRows(c, CloudContract.RankListLimit));
            default:
                throw new Refusal(404, "no such function");
        }
    }

    /// <summary>The best rows, best first; the same order the page shows.</summary>
    public async Task<List<JsonObject>> RankRows(DbConnection c, int limit)
    {
        var rows = new List<JsonObject>();
        await using var cmd = ServerDatabase.Command(c, null, """
            SELECT rank_tag, score, nickname, seed FROM scores
            ORDER BY score DESC, updated_at ASC, identity_key ASC LIMIT @limit
            """, ("@limit", (long)limit));
        await using var r = await cmd.ExecuteReaderAsync();
        while (await r.ReadAsync())
            rows.Add(CloudContract.RankRow(r.GetString(0), (int)r.GetInt64(1), r.GetString(2), r.GetInt64(3)));
        return rows;
    }

    private async Task<JsonObject> Write(string name, JsonNode? argument, string account, DbConnection c, DbTransaction tx)
    {
        switch (name)
        {
            case CloudContract.SetSaveData:
            {
                var (id, text) = CloudContract.ReadSaveUpload(argument);
                int changed = await ServerDatabase.Execute(c, tx, """
                    INSERT INTO saves (identity_key, owner_account, data, updated_at) VALUES (@k, @a, @data, @now)
                    ON CONFLICT (identity_key) DO UPDATE SET data = excluded.data, updated_at = excluded.updated_at
                    WHERE saves.owner_account = excluded.owner_account
                    """, ("@k", CloudContract.IdentityKey(id)), ("@a", account), ("@data", text), ("@now", Now));
                if (changed == 0) throw new Refusal(403, "this save belongs to another account");
                return CloudContract.DoneAnswer();
            }
            case CloudContract.GetSaveDataFinish:
            {
                var id = CloudContract.RequireText(argument, CloudContract.Id, CloudContract.MaxIdentityLength);
                await ServerDatabase.Execute(c, tx, "UPDATE saves SET downloaded_at = @now, downloads = downloads + 1 WHERE identity_key = @k",
                    ("@k", CloudContract.IdentityKey(id)), ("@now", Now));
                return CloudContract.DoneAnswer();
            }
            case CloudContract.SetScore:
            {
                var (id, score, nickname, seed, version) = CloudContract.ReadScoreUpload(argument);
                // One row per player and seed: a better score replaces the row, a lower one changes nothing.
                await ServerDatabase.Execute(c, tx, """
                    INSERT INTO scores (identity_key, seed, score, nickname, version, rank_tag, account_id, updated_at)
                    VALUES (@k, @seed, @score, @nickname, @version, @tag, @a, @now)
                    ON CONFLICT (identity_key, seed) DO UPDATE SET
                        score = excluded.score, nickname = excluded.nickname, version = excluded.version,
                        account_id = excluded.account_id, updated_at = excluded.updated_at
                    WHERE excluded.score > scores.score
                    """, ("@k", CloudContract.IdentityKey(id)), ("@seed", seed), ("@score", (long)score), ("@nickname", nickname),
                    ("@version", version), ("@tag", CloudContract.RankTag(id)), ("@a", account), ("@now", Now));
                return CloudContract.DoneAnswer();
            }
            case CloudContract.GetRewardByCode:
            {
                var code = CloudContract.RewardCode(argument);
                if (code == null) return CloudContract.RewardAnswer(CloudContract.RewardRefused);
                if (await ServerDatabase.Scalar(c, tx, "SELECT value FROM reward_codes WHERE code = @code", ("@code", code)) is not { } value)
                    return CloudContract.RewardAnswer(CloudContract.RewardUnknown);
                // The unique key (code, account) decides: of two requests at once, one inserts and the other waits and finds it.
                int claimed = await ServerDatabase.Execute(c, tx, """
                    INSERT INTO reward_claims (code, account_id, claimed_at) VALUES (@code, @a, @now)
                    ON CONFLICT (code, account_id) DO NOTHING
                    """, ("@code", code), ("@a", account), ("@now", Now));
                // Claimed before: redeemed once the game confirmed the payment, otherwise answered again, so a claim
                // whose answer never reached the game, or whose payment could not be saved, is paid on the next try.
                if (claimed == 0 && await ServerDatabase.Scalar(c, tx,
                        "SELECT finished_at FROM reward_claims WHERE code = @code AND account_id = @a", ("@code", code), ("@a", account)) is not (null or DBNull))
                    return CloudContract.RewardAnswer(CloudContract.RewardAlreadyUsed);
                return CloudContract.RewardAnswer(CloudContract.RewardAccepted, Convert.ToInt64(value, CultureInfo.InvariantCulture));
            }
            case CloudContract.GetRewardFinish:
            {
                var code = CloudContract.NormalizeCode(CloudContract.RequireText(argument, CloudContract.Id, CloudContract.MaxCodeLength + 64));
                if (CloudContract.IsAcceptableCode(code))
                    await ServerDatabase.Execute(c, tx, """
                        UPDATE reward_claims SET finished_at = @now
                        WHERE code = @code AND account_id = @a AND finished_at IS NULL
                        """, ("@code", code), ("@a", account), ("@now", Now));
                return CloudContract.DoneAnswer();
            }
            default:
                throw new Refusal(404, "no such function");
        }
    }

    // ---- operators ----

    /// <summary>Adds a reward code or changes its value; false when the code is not acceptable.</summary>
    public async Task<bool> AddRewardCode(string code, int value)
    {
        code = CloudContract.NormalizeCode(code);
        if (!CloudContract.IsAcceptableCode(code) || value < 0) return false;
        await db.Write(async (c, tx) => await ServerDatabase.Execute(c, tx, """
            INSERT INTO reward_codes (code, value, created_at) VALUES (@code, @value, @now)
            ON CONFLICT (code) DO UPDATE SET value = excluded.value
            """, ("@code", code), ("@value", (long)value), ("@now", Now)));
        return true;
    }

    public Task<List<(string code, long value, long claims)>> ListRewardCodes() => db.Read(async c =>
    {
        var list = new List<(string, long, long)>();
        await using var cmd = ServerDatabase.Command(c, null, """
            SELECT r.code, r.value, (SELECT COUNT(*) FROM reward_claims k WHERE k.code = r.code)
            FROM reward_codes r ORDER BY r.created_at, r.code
            """);
        await using var rd = await cmd.ExecuteReaderAsync();
        while (await rd.ReadAsync()) list.Add((rd.GetString(0), rd.GetInt64(1), rd.GetInt64(2)));
        return list;
    });
}

/// <summary>How many writes an account, and how many new accounts an address, may make per minute.</summary>
public sealed record ServerLimits(int writesPerMinute = 60, int accountsPerMinute = 30);
