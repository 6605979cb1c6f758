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

            // One statement for all the keys written and one for all those removed, whatever their number.
            var written = data.Where(d => d.Value is not null).ToList();
            var removed = data.Keys.Where(k => data[k] is null && present.Contains(k)).ToArray();
            if (written.Count > 0)
            {
                w.Add("INSERT INTO user_data (player_id, key, value, updated_ms) SELECT @id, k, v, @now FROM unnest(@keys::text[], @values::text[]) AS u(k, v) " +
                    "ON CONFLICT (player_id, key) DO UPDATE SET value = excluded.value, updated_ms = excluded.updated_ms;",
                    ("id", playerId), ("keys", written.Select(d => d.Key).ToArray()), ("values", written.Select(d => d.Value!).ToArray()), ("now", nowMs));
            }
            if (removed.Length > 0)
                w.Add("DELETE FROM user_data WHERE player_id = @id AND key = ANY(@keys);", ("id", playerId), ("keys", removed));
            await w.CommitAsync();
            return new UpdateUserDataResponse { KeysWritten = written.Count, KeysRemoved = removed.Length };
        });
}
