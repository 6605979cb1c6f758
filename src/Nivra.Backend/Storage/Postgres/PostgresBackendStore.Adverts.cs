/*
 * Reads and records when a player last saw an interstitial, finding the player through the
 * session's ticket hash.
 */
namespace Nivra.Backend.Storage.Postgres;

public sealed partial class PostgresBackendStore
{
    public Task<InterstitialState?> FindInterstitialStateAsync(byte[] ticketHash) => ReadAsync<InterstitialState?>(async c =>
    {
        // A null first_session compares as unknown and falls to ELSE, giving false; an unknown
        // ticket yields no row and so null.
        await using var command = Command(c, null,
            "SELECT CASE WHEN p.first_session = s.ticket_hash THEN 1 ELSE 0 END, p.interstitial_ms FROM sessions s JOIN players p ON p.id = s.player_id WHERE s.ticket_hash = @h;",
            ("h", ticketHash));
        await using var reader = await command.ExecuteReaderAsync();
        return await reader.ReadAsync() ? new InterstitialState(Convert.ToInt64(reader.GetValue(0)) == 1, reader.GetInt64(1)) : null;
    });

    /// <summary>
    /// The time only moves forward: with 5000 stored, a late report of 4000 matches no row.
    /// </summary>
    public Task RecordInterstitialShownAsync(string playerId, long nowMs) =>
        WriteOneAsync("UPDATE players SET interstitial_ms = @now WHERE id = @id AND interstitial_ms < @now;", ("now", nowMs), ("id", playerId));
}
