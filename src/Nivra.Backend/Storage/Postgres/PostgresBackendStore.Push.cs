namespace Nivra.Backend.Storage.Postgres;

public sealed partial class PostgresBackendStore : IPushStore
{
    public Task RegisterPushAsync(string tokenHash, string playerId) => WriteAsync(async w =>
    {
        w.Add("DELETE FROM push_registrations WHERE player_id = @p;", ("p", playerId));
        w.Add("INSERT INTO push_registrations (token_hash, player_id, next_seq) VALUES (@h, @p, 1);", ("h", tokenHash), ("p", playerId));
        return await w.CommitAsync();
    });

    // Each queue numbers its own messages under its registration's row lock, so a poller never sees a later number before an earlier one.
    public Task<int> QueuePushAsync(string? playerId, string message, int maxQueued) => WriteAsync(async w =>
    {
        w.Add("""
            WITH targets AS (
                UPDATE push_registrations SET next_seq = next_seq + 1 WHERE @p::text IS NULL OR player_id = @p
                RETURNING token_hash, next_seq - 1 AS seq)
            INSERT INTO push_messages (token_hash, seq, message) SELECT token_hash, seq, @m FROM targets;
            """, ("p", playerId), ("m", message));
        w.Add("""
            DELETE FROM push_messages m USING push_registrations r
            WHERE m.token_hash = r.token_hash AND (@p::text IS NULL OR r.player_id = @p) AND m.seq < r.next_seq - @max;
            """, ("p", playerId), ("max", (long)maxQueued));
        return (await w.CommitAsync())[0];
    });

    public List<(long Seq, string Message)>? ReadPush(string tokenHash, long after) => Read(c =>
    {
        if (Scalar(c, null, "SELECT 1 FROM push_registrations WHERE token_hash = @h;", ("h", tokenHash)) is null)
            return null;
        using var command = Command(c, null, "SELECT seq, message FROM push_messages WHERE token_hash = @h AND seq > @a ORDER BY seq;", ("h", tokenHash), ("a", after));
        using var reader = command.ExecuteReader();
        var messages = new List<(long, string)>();
        while (reader.Read())
            messages.Add((reader.GetInt64(0), reader.GetString(1)));
        return messages;
    });
}
