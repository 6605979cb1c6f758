/*
 * Brings a SQLite database's schema up to date by running, in order, the SQL steps it has not had
 * yet. A step's place in the array is its version: the one at index i takes a database from
 * version i to i + 1, and user_version holds how many have run. Apply reads that number, refuses a
 * database that is ahead of the array, and runs each missing step in a transaction together with
 * the new number. A start that fails halfway therefore goes on from the last finished step next
 * time.
 */
namespace Nivra.Backend.Storage;

/// <summary>
/// Schema versions, applied in order at start; the file's user_version says how far it is. Append new
/// steps, never edit a released one.
/// </summary>
public static class Migrations
{
    /// <summary>
    /// Position carries meaning here: moving or removing an entry changes which SQL a stored
    /// user_version stands for, so an existing database would skip a step or run one twice. An
    /// entry may hold several statements, which succeed or fail together.
    /// </summary>
    private static readonly string[] Steps =
    [
        """
        CREATE TABLE players (
            id TEXT PRIMARY KEY,
            created_ms INTEGER NOT NULL,
            display_name TEXT,
            display_name_key TEXT UNIQUE,
            credit_bank REAL NOT NULL DEFAULT 0,
            credit_bank_ms INTEGER NOT NULL,
            ad_day INTEGER NOT NULL DEFAULT 0,
            ad_used INTEGER NOT NULL DEFAULT 0
        );
        CREATE TABLE identities (
            provider TEXT NOT NULL,
            subject TEXT NOT NULL,
            player_id TEXT NOT NULL REFERENCES players(id),
            linked_ms INTEGER NOT NULL,
            PRIMARY KEY (provider, subject)
        ) WITHOUT ROWID;
        CREATE UNIQUE INDEX identities_one_account_per_provider ON identities(player_id, provider) WHERE provider <> 'device';
        CREATE TABLE balances (
            player_id TEXT NOT NULL REFERENCES players(id),
            currency TEXT NOT NULL,
            amount INTEGER NOT NULL CHECK (amount >= 0 AND amount <= 2147483647),
            PRIMARY KEY (player_id, currency)
        ) WITHOUT ROWID;
        CREATE TABLE items (
            instance_id TEXT PRIMARY KEY,
            player_id TEXT NOT NULL REFERENCES players(id),
            item_id TEXT NOT NULL,
            catalog_version TEXT NOT NULL,
            item_class TEXT,
            display_name TEXT,
            custom_data TEXT,
            unit_price INTEGER NOT NULL,
            unit_currency TEXT NOT NULL,
            granted_ms INTEGER NOT NULL
        );
        CREATE INDEX items_by_player ON items(player_id, granted_ms);
        CREATE TABLE user_data (
            player_id TEXT NOT NULL REFERENCES players(id),
            key TEXT NOT NULL,
            value TEXT NOT NULL,
            updated_ms INTEGER NOT NULL,
            PRIMARY KEY (player_id, key)
        ) WITHOUT ROWID;
        CREATE TABLE sessions (
            ticket_hash BLOB PRIMARY KEY,
            player_id TEXT NOT NULL REFERENCES players(id),
            created_ms INTEGER NOT NULL,
            expires_ms INTEGER NOT NULL
        ) WITHOUT ROWID;
        CREATE INDEX sessions_by_expiry ON sessions(expires_ms);
        CREATE TABLE purchases (
            id INTEGER PRIMARY KEY,
            player_id TEXT NOT NULL REFERENCES players(id),
            catalog_version TEXT NOT NULL,
            item_id TEXT NOT NULL,
            currency TEXT NOT NULL,
            price INTEGER NOT NULL,
            balance_after INTEGER NOT NULL,
            created_ms INTEGER NOT NULL
        );
        CREATE INDEX purchases_by_player ON purchases(player_id, created_ms);
        CREATE TABLE credits (
            player_id TEXT NOT NULL REFERENCES players(id),
            idempotency_key TEXT NOT NULL,
            currency TEXT NOT NULL,
            amount INTEGER NOT NULL,
            balance_after INTEGER NOT NULL,
            created_ms INTEGER NOT NULL,
            PRIMARY KEY (player_id, idempotency_key)
        ) WITHOUT ROWID;
        CREATE TABLE sign_in_grants (
            grant_hash BLOB PRIMARY KEY,
            provider TEXT NOT NULL,
            subject TEXT NOT NULL,
            expires_ms INTEGER NOT NULL,
            used_ms INTEGER
        ) WITHOUT ROWID;
        CREATE INDEX sign_in_grants_by_expiry ON sign_in_grants(expires_ms);
        """,
        """
        ALTER TABLE players ADD COLUMN interstitial_ms INTEGER NOT NULL DEFAULT 0;
        ALTER TABLE players ADD COLUMN first_session BLOB;
        -- Players from before this step are past their first session.
        UPDATE players SET first_session = x'00';
        """,
    ];

    public static int Latest => Steps.Length;

    public static void Apply(SqlSession session)
    {
        // A new, empty database reports 0, so it gets the steps from the first one on.
        var current = Convert.ToInt32(session.Scalar("PRAGMA user_version;"));
        // With two steps, a stored 3 is refused, while a stored 2 passes and leaves the loop below
        // nothing to do.
        if (current > Steps.Length)
        {
            throw new BackendStartException($"the database has schema version {current}, newer than this backend's {Steps.Length}; run a newer backend");
        }
        for (var version = current; version < Steps.Length; version++)
        {
            // A for loop has one variable for all its rounds; the lambda captures this copy, which
            // the loop's increment does not change.
            var step = version;
            session.InTransaction(immediate: true, () =>
            {
                session.Execute(Steps[step]);
                session.Execute($"PRAGMA user_version = {step + 1};");
                return 0;
            });
        }
    }
}
