namespace Nivra.Backend.Storage.Postgres;

/// <summary>
/// The SQLite schema's tables in PostgreSQL types, applied in order at start under an advisory lock,
/// so that several backend processes starting together migrate once. Append steps, never edit one.
/// </summary>
public static class PostgresSchema
{
    private const long MigrationLock = 0x4E49_5652_4100;

    private static readonly string[] Steps =
    [
        """
        CREATE TABLE players (
            id TEXT PRIMARY KEY,
            created_ms BIGINT NOT NULL,
            display_name TEXT,
            display_name_key TEXT UNIQUE,
            credit_bank DOUBLE PRECISION NOT NULL DEFAULT 0,
            credit_bank_ms BIGINT NOT NULL,
            ad_day BIGINT NOT NULL DEFAULT 0,
            ad_used BIGINT NOT NULL DEFAULT 0
        );
        CREATE TABLE identities (
            provider TEXT NOT NULL,
            subject TEXT NOT NULL,
            player_id TEXT NOT NULL REFERENCES players(id),
            linked_ms BIGINT NOT NULL,
            PRIMARY KEY (provider, subject)
        );
        CREATE UNIQUE INDEX identities_one_account_per_provider ON identities(player_id, provider) WHERE provider <> 'device';
        CREATE TABLE balances (
            player_id TEXT NOT NULL REFERENCES players(id),
            currency TEXT NOT NULL,
            amount INTEGER NOT NULL CHECK (amount >= 0),
            PRIMARY KEY (player_id, currency)
        );
        CREATE TABLE items (
            seq BIGSERIAL,
            instance_id TEXT PRIMARY KEY,
            player_id TEXT NOT NULL REFERENCES players(id),
            item_id TEXT NOT NULL,
            catalog_version TEXT NOT NULL,
            item_class TEXT,
            display_name TEXT,
            custom_data TEXT,
            unit_price BIGINT NOT NULL,
            unit_currency TEXT NOT NULL,
            granted_ms BIGINT NOT NULL
        );
        CREATE INDEX items_by_player ON items(player_id, seq);
        CREATE TABLE user_data (
            player_id TEXT NOT NULL REFERENCES players(id),
            key TEXT NOT NULL,
            value TEXT NOT NULL,
            updated_ms BIGINT NOT NULL,
            PRIMARY KEY (player_id, key)
        );
        CREATE TABLE sessions (
            ticket_hash BYTEA PRIMARY KEY,
            player_id TEXT NOT NULL REFERENCES players(id),
            created_ms BIGINT NOT NULL,
            expires_ms BIGINT NOT NULL
        );
        CREATE INDEX sessions_by_expiry ON sessions(expires_ms);
        CREATE TABLE purchases (
            id BIGSERIAL PRIMARY KEY,
            player_id TEXT NOT NULL REFERENCES players(id),
            catalog_version TEXT NOT NULL,
            item_id TEXT NOT NULL,
            currency TEXT NOT NULL,
            price INTEGER NOT NULL,
            balance_after INTEGER NOT NULL,
            created_ms BIGINT NOT NULL
        );
        CREATE INDEX purchases_by_player ON purchases(player_id, created_ms);
        CREATE TABLE credits (
            player_id TEXT NOT NULL REFERENCES players(id),
            idempotency_key TEXT NOT NULL,
            currency TEXT NOT NULL,
            amount INTEGER NOT NULL,
            balance_after INTEGER NOT NULL,
            created_ms BIGINT NOT NULL,
            PRIMARY KEY (player_id, idempotency_key)
        );
        CREATE TABLE sign_in_grants (
            grant_hash BYTEA PRIMARY KEY,
            provider TEXT NOT NULL,
            subject TEXT NOT NULL,
            expires_ms BIGINT NOT NULL,
            used_ms BIGINT
        );
        CREATE INDEX sign_in_grants_by_expiry ON sign_in_grants(expires_ms);
        """,
        """
        CREATE TABLE shared_settings (
            name TEXT PRIMARY KEY,
            value TEXT NOT NULL
        );
        CREATE TABLE push_registrations (
            token_hash TEXT PRIMARY KEY,
            player_id TEXT NOT NULL UNIQUE,
            next_seq BIGINT NOT NULL
        );
        CREATE TABLE push_messages (
            token_hash TEXT NOT NULL REFERENCES push_registrations ON DELETE CASCADE,
            seq BIGINT NOT NULL,
            message TEXT NOT NULL,
            PRIMARY KEY (token_hash, seq)
        );
        """,
        """
        ALTER TABLE players ADD COLUMN interstitial_ms BIGINT NOT NULL DEFAULT 0;
        ALTER TABLE players ADD COLUMN first_session BYTEA;
        -- Players from before this step are past their first session.
        UPDATE players SET first_session = decode('00', 'hex');
        """,
    ];

    public static void Apply(Npgsql.NpgsqlDataSource source)
    {
        using var connection = source.OpenConnection();
        using var transaction = connection.BeginTransaction();
        Run(connection, transaction, $"SELECT pg_advisory_xact_lock({MigrationLock});");
        Run(connection, transaction, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL);");
        using (var read = new Npgsql.NpgsqlCommand("SELECT COALESCE(MAX(version), 0) FROM schema_version;", connection, transaction))
        {
            int current = Convert.ToInt32(read.ExecuteScalar());
            if (current > Steps.Length)
                throw new BackendStartException($"the database has schema version {current}, newer than this backend's {Steps.Length}; run a newer backend");
            for (int step = current; step < Steps.Length; step++)
            {
                Run(connection, transaction, Steps[step]);
                Run(connection, transaction, $"INSERT INTO schema_version (version) VALUES ({step + 1});");
            }
        }
        transaction.Commit();
    }

    private static void Run(Npgsql.NpgsqlConnection connection, Npgsql.NpgsqlTransaction transaction, string sql)
    {
        using var command = new Npgsql.NpgsqlCommand(sql, connection, transaction);
        command.ExecuteNonQuery();
    }
}
