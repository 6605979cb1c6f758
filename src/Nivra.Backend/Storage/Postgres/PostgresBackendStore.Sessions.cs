namespace Nivra.Backend.Storage.Postgres;

public sealed partial class PostgresBackendStore
{
    // The player's first session is remembered by its ticket: interstitials are paced from it.
    public Task SaveSessionAsync(byte[] ticketHash, string playerId, long nowMs, long expiresMs) => WriteAsync(async w =>
    {
        w.Add("INSERT INTO sessions (ticket_hash, player_id, created_ms, expires_ms) VALUES (@h, @p, @c, @e);",
            ("h", ticketHash), ("p", playerId), ("c", nowMs), ("e", expiresMs));
        w.Add("UPDATE players SET first_session = @h WHERE id = @p AND first_session IS NULL;", ("h", ticketHash), ("p", playerId));
        return (await w.CommitAsync())[0];
    });

    public Task<(string PlayerId, long ExpiresMs)?> FindSessionAsync(byte[] ticketHash) => ReadAsync<(string, long)?>(async c =>
    {
        await using var command = Command(c, null, "SELECT player_id, expires_ms FROM sessions WHERE ticket_hash = @h;", ("h", ticketHash));
        await using var reader = await command.ExecuteReaderAsync();
        return await reader.ReadAsync() ? (reader.GetString(0), reader.GetInt64(1)) : null;
    });

    public Task SaveSignInGrantAsync(byte[] grantHash, string provider, string subject, long expiresMs) =>
        WriteOneAsync("INSERT INTO sign_in_grants (grant_hash, provider, subject, expires_ms) VALUES (@h, @p, @s, @e);",
            ("h", grantHash), ("p", provider), ("s", subject), ("e", expiresMs));

    // One statement marks and answers, so two racing logins, in any two processes, cannot both use one grant.
    public Task<string?> ConsumeSignInGrantAsync(byte[] grantHash, string provider, long nowMs) =>
        WriteAsync(async w => await w.ScalarAsync(
            "UPDATE sign_in_grants SET used_ms = @now WHERE grant_hash = @h AND provider = @p AND used_ms IS NULL AND expires_ms > @now RETURNING subject;",
            ("h", grantHash), ("p", provider), ("now", nowMs)) as string);

    public Task<int> PurgeExpiredAsync(long nowMs) => WriteAsync(async w =>
    {
        w.Add("DELETE FROM sessions WHERE expires_ms <= @now;", ("now", nowMs));
        w.Add("DELETE FROM sign_in_grants WHERE expires_ms <= @now;", ("now", nowMs));
        return (await w.CommitAsync()).Sum();
    });

    public async Task<bool> DeleteSessionAsync(byte[] ticketHash) =>
        await WriteOneAsync("DELETE FROM sessions WHERE ticket_hash = @h;", ("h", ticketHash)) > 0;

    public Task<int> DeleteSessionsAsync(string playerId) => WriteOneAsync("DELETE FROM sessions WHERE player_id = @p;", ("p", playerId));

    /// <summary>Tries a write each time, once and at once (no reconnecting), so that readiness follows the database within a check.</summary>
    public async Task<string?> CheckWritesAsync()
    {
        try
        {
            await ProbeWriteAsync();
        }
        catch (Exception e) when (StorageHealth.IsStorageFailure(e))
        {
            // Recorded in Health by the write.
        }
        return Health.Failure;
    }

    // A row written and taken back in one transaction: the write still goes through the database.
    private Task<int[]> ProbeWriteAsync() => WriteAsync(reconnect: false, work: async w =>
    {
        w.Add("INSERT INTO sign_in_grants (grant_hash, provider, subject, expires_ms) VALUES ('\\x00'::bytea, 'probe', '', 0);");
        w.Add("DELETE FROM sign_in_grants WHERE grant_hash = '\\x00'::bytea AND provider = 'probe';");
        return await w.CommitAsync();
    });

    /// <summary>One write statement as its own transaction; answers the rows it affected.</summary>
    private Task<int> WriteOneAsync(string sql, params (string, object?)[] args) => WriteAsync(async w =>
    {
        w.Add(sql, args);
        return (await w.CommitAsync())[0];
    });
}
