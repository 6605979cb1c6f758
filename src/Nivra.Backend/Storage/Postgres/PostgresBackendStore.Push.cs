using Npgsql;

namespace Nivra.Backend.Storage.Postgres;

public sealed partial class PostgresBackendStore : IPushStore
{
    /// <summary>The channel a queued message is announced on, with its registration's token hash, or "*" for every one.</summary>
    private const string PushChannel = "nivra_push";

    private static readonly TimeSpan ListenRetryPause = TimeSpan.FromSeconds(1);

    public Task RegisterPushAsync(string tokenHash, string playerId) => WriteAsync(async w =>
    {
        w.Add("DELETE FROM push_registrations WHERE player_id = @p;", ("p", playerId));
        w.Add("INSERT INTO push_registrations (token_hash, player_id, next_seq) VALUES (@h, @p, 1);", ("h", tokenHash), ("p", playerId));
        return await w.CommitAsync();
    });

    public Task UnregisterPushAsync(string playerId) => WriteOneAsync("DELETE FROM push_registrations WHERE player_id = @p;", ("p", playerId));

    // Each queue numbers its own messages under its registration's row lock, so a poller never sees a later number before an earlier one.
    // The announcement goes out when the transaction commits, so a woken poll finds the message.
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
        if (playerId is null)
            w.Add($"SELECT pg_notify('{PushChannel}', '*');");
        else
            w.Add($"SELECT pg_notify('{PushChannel}', token_hash) FROM push_registrations WHERE player_id = @p;", ("p", playerId));
        return (await w.CommitAsync())[0];
    });

    public Task<List<(long Seq, string Message)>?> ReadPushAsync(string tokenHash, long after) => ReadAsync<List<(long, string)>?>(async c =>
    {
        await using var batch = new NpgsqlBatch(c);
        batch.BatchCommands.Add(new Statement("SELECT 1 FROM push_registrations WHERE token_hash = @h;", ("h", tokenHash)).ToCommand());
        batch.BatchCommands.Add(new Statement("SELECT seq, message FROM push_messages WHERE token_hash = @h AND seq > @a ORDER BY seq;", ("h", tokenHash), ("a", after)).ToCommand());
        await using var reader = await batch.ExecuteReaderAsync();
        if (!await reader.ReadAsync())
            return null;
        await reader.NextResultAsync();
        var messages = new List<(long, string)>();
        while (await reader.ReadAsync())
            messages.Add((reader.GetInt64(0), reader.GetString(1)));
        return messages;
    });

    public IAsyncDisposable ListenForPush(Action<string> queued) => new PushListener(this, queued);

    /// <summary>One connection of this process that listens for queued messages; after it was lost, every poll looks again ("*").</summary>
    private sealed class PushListener : IAsyncDisposable
    {
        private readonly CancellationTokenSource _stop = new();
        private readonly Task _loop;

        public PushListener(PostgresBackendStore store, Action<string> queued) => _loop = Task.Run(() => ListenAsync(store, queued, _stop.Token));

        private static async Task ListenAsync(PostgresBackendStore store, Action<string> queued, CancellationToken stop)
        {
            while (!stop.IsCancellationRequested)
            {
                try
                {
                    await using var connection = await store._source.OpenConnectionAsync(stop);
                    connection.Notification += (_, e) => queued(e.Payload);
                    await using (var listen = new NpgsqlCommand($"LISTEN {PushChannel};", connection))
                        await listen.ExecuteNonQueryAsync(stop);
                    // Messages queued while no connection listened are found by the polls' next read.
                    queued("*");
                    while (true)
                        await connection.WaitAsync(stop);
                }
                catch (Exception e) when (e is ObjectDisposedException || (e is OperationCanceledException && stop.IsCancellationRequested))
                {
                    // Stopped, or the store is closed.
                    return;
                }
                catch (NpgsqlException)
                {
                    // The connection was lost: listen again on a new one after a pause.
                    await Task.Delay(ListenRetryPause, stop).ContinueWith(_ => { }, TaskScheduler.Default);
                }
            }
        }

        public async ValueTask DisposeAsync()
        {
            await _stop.CancelAsync();
            await _loop;
            _stop.Dispose();
        }
    }
}
