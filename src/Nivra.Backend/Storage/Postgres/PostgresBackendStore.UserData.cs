using Nivra.Backend.Api;
using Nivra.Backend.Client;
using Nivra.Backend.Client.Contracts;
using Nivra.Backend.Economy;

namespace Nivra.Backend.Storage.Postgres;

public sealed partial class PostgresBackendStore
{
    public Task<UpdateUserDataResponse> UpdateUserDataAsync(string playerId, IReadOnlyDictionary<string, string?> data, UserDataLimits limits, long nowMs) =>
        WriteAsync(async w =>
        {
            // Key and value length of what the player keeps now, and what this update leaves.
            var kept = new Dictionary<string, long>(StringComparer.Ordinal);
            await using (var reader = await w.ReadAsync(
                new Statement(LockPlayer, ("id", playerId)),
                new Statement("SELECT key, length(value) FROM user_data WHERE player_id = @id;", ("id", playerId))))
            {
                await ExpectPlayerAsync(reader);
                await reader.NextResultAsync();
                while (await reader.ReadAsync())
                    kept[reader.GetString(0)] = reader.GetInt32(1);
            }
            var present = kept.Keys.ToHashSet(StringComparer.Ordinal);
            limits.CheckTotals(kept, data);

            int written = 0, removed = 0;
            foreach (var (key, value) in data)
            {
                if (value is null)
                {
                    if (present.Contains(key))
                    {
                        w.Add("DELETE FROM user_data WHERE player_id = @id AND key = @k;", ("id", playerId), ("k", key));
                        removed++;
                    }
                }
                else
                {
                    w.Add("INSERT INTO user_data (player_id, key, value, updated_ms) VALUES (@id, @k, @v, @now) " +
                        "ON CONFLICT (player_id, key) DO UPDATE SET value = excluded.value, updated_ms = excluded.updated_ms;",
                        ("id", playerId), ("k", key), ("v", value), ("now", nowMs));
                    written++;
                }
            }
            await w.CommitAsync();
            return new UpdateUserDataResponse { KeysWritten = written, KeysRemoved = removed };
        });
}
