/*
 * Applies a set of changes to one player's saved keys in a single queued write: a null value
 * deletes its key, any other value inserts or overwrites it. The key count is checked before the
 * first change, so a refused update leaves the data as it was.
 */
using Nivra.Backend.Api;
using Nivra.Backend.Client;
using Nivra.Backend.Client.Contracts;
using Nivra.Backend.Economy;

namespace Nivra.Backend.Storage;

public sealed partial class SqliteBackendStore
{
    public Task<UpdateUserDataResponse> UpdateUserDataAsync(string playerId, IReadOnlyDictionary<string, string?> data, UserDataLimits limits, long nowMs) =>
        _db.WriteAsync(s =>
        {
            var existing = new HashSet<string>(StringComparer.Ordinal);
            using (var reader = s.Command("SELECT key FROM user_data WHERE player_id = $id;", ("$id", playerId)).ExecuteReader())
            {
                while (reader.Read())
                {
                    existing.Add(reader.GetString(0));
                }
            }
            // Only new keys add and only stored keys subtract. With a, b and c stored, the update
            // a=null, b="x", d="y" gives 3 + 1 - 1 = 3.
            var after = existing.Count + data.Count(kv => kv.Value is not null && !existing.Contains(kv.Key)) - data.Count(kv => kv.Value is null && existing.Contains(kv.Key));
            // Reaching the limit exactly is allowed.
            if (after > limits.MaxKeysTotal)
            {
                throw new ApiError(400, BackendErrorCodes.UserDataLimitExceeded, "UserDataLimitExceeded",
                    "Your saved data is too large.", $"a player may keep at most {limits.MaxKeysTotal} keys; this update would make {after}");
            }

            int written = 0, removed = 0;
            foreach (var (key, value) in data)
            {
                if (value is null)
                {
                    // Deleting a key that is not stored adds 0 to the count and is no error.
                    removed += s.Execute("DELETE FROM user_data WHERE player_id = $id AND key = $k;", ("$id", playerId), ("$k", key));
                }
                else
                {
                    // An overwrite counts as written just like an insert, even when the value is
                    // unchanged.
                    written += s.Execute(
                        "INSERT INTO user_data (player_id, key, value, updated_ms) VALUES ($id, $k, $v, $now) " +
                        "ON CONFLICT (player_id, key) DO UPDATE SET value = excluded.value, updated_ms = excluded.updated_ms;",
                        ("$id", playerId), ("$k", key), ("$v", value), ("$now", nowMs));
                }
            }
            return new UpdateUserDataResponse { KeysWritten = written, KeysRemoved = removed };
        });
}
