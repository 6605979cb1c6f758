using System.Security.Cryptography;

namespace Nivra.Backend.Storage;

/// <summary>The store over one SQLite file. Writes go through the database's single writer; reads through its pool.</summary>
public sealed partial class SqliteBackendStore : IBackendStore
{
    private readonly SqliteDatabase _db;
    private readonly string _folder;
    private readonly IReadOnlyDictionary<string, int> _startingBalances;
    private readonly int _maxInventoryItems;

    /// <param name="path">The database file.</param>
    /// <param name="startingBalances">A new player's coins.</param>
    /// <param name="maxInventoryItems">Items one player may hold; a purchase past it is refused with 2018.</param>
    public SqliteBackendStore(string path, IReadOnlyDictionary<string, int> startingBalances, int maxInventoryItems = 2000)
    {
        _db = new SqliteDatabase(path);
        _folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        _startingBalances = startingBalances;
        _maxInventoryItems = maxInventoryItems;
    }

    public long SizeBytes => _db.SizeBytes;

    // The player's first session is remembered by its ticket: interstitials are paced from it.
    public Task SaveSessionAsync(byte[] ticketHash, string playerId, long nowMs, long expiresMs) =>
        _db.WriteAsync(s => s.Execute(
            "INSERT INTO sessions (ticket_hash, player_id, created_ms, expires_ms) VALUES ($h, $p, $c, $e);",
            ("$h", ticketHash), ("$p", playerId), ("$c", nowMs), ("$e", expiresMs))
            + s.Execute("UPDATE players SET first_session = $h WHERE id = $p AND first_session IS NULL;", ("$h", ticketHash), ("$p", playerId)));

    public Task<(string PlayerId, long ExpiresMs)?> FindSessionAsync(byte[] ticketHash) => Task.FromResult(_db.Read(s =>
    {
        using var reader = s.Command("SELECT player_id, expires_ms FROM sessions WHERE ticket_hash = $h;", ("$h", ticketHash)).ExecuteReader();
        return reader.Read() ? (reader.GetString(0), reader.GetInt64(1)) : ((string, long)?)null;
    }));

    public Task SaveSignInGrantAsync(byte[] grantHash, string provider, string subject, long expiresMs) =>
        _db.WriteAsync(s => s.Execute(
            "INSERT INTO sign_in_grants (grant_hash, provider, subject, expires_ms) VALUES ($h, $p, $s, $e);",
            ("$h", grantHash), ("$p", provider), ("$s", subject), ("$e", expiresMs)));

    public Task<string?> ConsumeSignInGrantAsync(byte[] grantHash, string provider, long nowMs) => _db.WriteAsync(s =>
    {
        // One statement marks and answers, so two racing logins cannot both use one grant.
        return s.Scalar(
            "UPDATE sign_in_grants SET used_ms = $now WHERE grant_hash = $h AND provider = $p AND used_ms IS NULL AND expires_ms > $now RETURNING subject;",
            ("$h", grantHash), ("$p", provider), ("$now", nowMs)) as string;
    });

    public Task<int> PurgeExpiredAsync(long nowMs) => _db.WriteAsync(s =>
        s.Execute("DELETE FROM sessions WHERE expires_ms <= $now;", ("$now", nowMs)) +
        s.Execute("DELETE FROM sign_in_grants WHERE expires_ms <= $now;", ("$now", nowMs)));

    public Task<bool> DeleteSessionAsync(byte[] ticketHash) =>
        _db.WriteAsync(s => s.Execute("DELETE FROM sessions WHERE ticket_hash = $h;", ("$h", ticketHash)) > 0);

    public Task<int> DeleteSessionsAsync(string playerId) =>
        _db.WriteAsync(s => s.Execute("DELETE FROM sessions WHERE player_id = $p;", ("$p", playerId)));

    public StorageHealth Health => _db.Health;

    /// <summary>
    /// After a storage failure, each check tries a write again, so the answer turns back to none once the disk takes
    /// writes. A small write (a probe, or a player's) can fit in pages the database already owns while larger ones
    /// still fail, so a disk that failed a write and is still nearly full stays reported, whatever wrote last.
    /// </summary>
    public async Task<string?> CheckWritesAsync()
    {
        if (Health.LastFailure is { } earlier && StorageHealth.IsNearlyFull(_folder))
            return earlier;
        Health.Recovered();
        if (Health.Failure is not null)
        {
            try
            {
                // A row written and taken back in one transaction: its pages still go to the log, so a full or read-only disk refuses it.
                await _db.WriteAsync(s =>
                    s.Execute("INSERT INTO sign_in_grants (grant_hash, provider, subject, expires_ms) VALUES (x'00', 'probe', '', 0);") +
                    s.Execute("DELETE FROM sign_in_grants WHERE grant_hash = x'00' AND provider = 'probe';"));
            }
            catch (Exception e) when (StorageHealth.IsStorageFailure(e))
            {
                // Recorded in Health by the write queue.
            }
        }
        return Health.Failure;
    }

    public void Dispose() => _db.Dispose();

    /// <summary>16 upper-case hex digits from a secure source, the form of every id we hand out.</summary>
    internal static string NewId() => Convert.ToHexString(RandomNumberGenerator.GetBytes(8));
}
