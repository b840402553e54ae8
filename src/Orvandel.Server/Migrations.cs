/*
 * Holds the database schema as plain data: an ordered list of steps, each pairing a version number
 * with the SQL statements that bring a database up to it. Nothing here runs SQL; a caller such as
 * ServerDatabase.Migrate has to execute the statements, and Latest gives the version the list ends
 * at. Both list order and statement order carry meaning, so new steps go at the end.
 */
namespace Orvandel.Server;

/// <summary>
/// The schema, as numbered steps that SQLite and PostgreSQL both run as written. A step once shipped
/// never changes: a later change is a new step, applied once by whichever server starts first.
/// Player identities and session tokens are kept only as hashes; times are UTC milliseconds.
/// </summary>
public static class Migrations
{
    /// <summary>
    /// Within a step, a table comes after the tables its REFERENCES name, because PostgreSQL
    /// refuses a foreign key to a table that does not exist yet: accounts first, reward_codes
    /// before reward_claims. The composite keys hold rules too: one score per identity and seed,
    /// one claim per code and account. The index orders equal scores by earlier updated_at, then by
    /// identity_key.
    /// </summary>
    public static readonly IReadOnlyList<(int version, string[] statements)> All =
    [
        (1, [
            """
            CREATE TABLE accounts (
                id         TEXT PRIMARY KEY,
                created_at BIGINT NOT NULL
            )
            """,
            """
            CREATE TABLE sessions (
                token_hash TEXT PRIMARY KEY,
                account_id TEXT NOT NULL REFERENCES accounts (id),
                created_at BIGINT NOT NULL
            )
            """,
            """
            CREATE TABLE saves (
                identity_key  TEXT PRIMARY KEY,
                owner_account TEXT NOT NULL REFERENCES accounts (id),
                data          TEXT NOT NULL,
                updated_at    BIGINT NOT NULL,
                downloaded_at BIGINT,
                downloads     BIGINT NOT NULL DEFAULT 0
            )
            """,
            """
            CREATE TABLE scores (
                identity_key TEXT NOT NULL,
                seed         BIGINT NOT NULL,
                score        BIGINT NOT NULL,
                nickname     TEXT NOT NULL,
                version      BIGINT NOT NULL,
                rank_tag     TEXT NOT NULL,
                account_id   TEXT NOT NULL REFERENCES accounts (id),
                updated_at   BIGINT NOT NULL,
                PRIMARY KEY (identity_key, seed)
            )
            """,
            "CREATE INDEX scores_by_score ON scores (score DESC, updated_at ASC, identity_key ASC)",
            """
            CREATE TABLE reward_codes (
                code       TEXT PRIMARY KEY,
                value      BIGINT NOT NULL,
                created_at BIGINT NOT NULL
            )
            """,
            """
            CREATE TABLE reward_claims (
                code        TEXT NOT NULL REFERENCES reward_codes (code),
                account_id  TEXT NOT NULL REFERENCES accounts (id),
                claimed_at  BIGINT NOT NULL,
                finished_at BIGINT,
                PRIMARY KEY (code, account_id)
            )
            """,
            """
            CREATE TABLE rate_limits (
                bucket       TEXT NOT NULL,
                window_start BIGINT NOT NULL,
                hits         BIGINT NOT NULL,
                PRIMARY KEY (bucket, window_start)
            )
            """,
        ]),
    ];

    /// <summary>
    /// Reads the last entry, not the highest number, so versions must ascend.
    /// </summary>
    public static int Latest => All[^1].version;
}
