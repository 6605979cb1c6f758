using Npgsql;
using Nivra.Backend.Api;
using Nivra.Backend.Client.Contracts;

namespace Nivra.Backend.Storage.Postgres;

public sealed partial class PostgresBackendStore
{
    public Task<(string PlayerId, bool Created)> FindOrCreatePlayerAsync(string provider, string subject, long nowMs) => WriteAsync(async w =>
    {
        if (await IdentityOwnerAsync(w, provider, subject) is { } known)
            return (known, false);
        // A concurrent first login of the same device in another process takes the identity's key first: this one runs again and finds it.
        var id = SqliteBackendStore.NewId();
        w.Add("INSERT INTO players (id, created_ms, credit_bank_ms) VALUES (@id, @now, @now);", ("id", id), ("now", nowMs));
        w.Add("INSERT INTO identities (provider, subject, player_id, linked_ms) VALUES (@p, @s, @id, @now);", ("p", provider), ("s", subject), ("id", id), ("now", nowMs));
        foreach (var (currency, amount) in _startingBalances)
            w.Add("INSERT INTO balances (player_id, currency, amount) VALUES (@id, @c, @a);", ("id", id), ("c", currency), ("a", amount));
        await w.CommitAsync();
        return (id, true);
    });

    public Task LinkAsync(string playerId, string provider, string subject, long nowMs) => WriteAsync(async w =>
    {
        string? owner, linked;
        await using (var reader = await w.ReadAsync(
            new Statement("SELECT player_id FROM identities WHERE provider = @p AND subject = @s;", ("p", provider), ("s", subject)),
            new Statement("SELECT subject FROM identities WHERE player_id = @id AND provider = @p;", ("id", playerId), ("p", provider))))
        {
            owner = await reader.ReadAsync() ? reader.GetString(0) : null;
            await reader.NextResultAsync();
            linked = await reader.ReadAsync() ? reader.GetString(0) : null;
        }
        if (owner == playerId)
            return 0;
        if (owner is not null)
            throw ApiError.AlreadyLinked($"this {provider} account belongs to another player");
        if (linked is not null)
            throw ApiError.AlreadyLinked($"the player already has another {provider} account linked");
        // A concurrent link of the same account takes its key first: this one runs again and is refused above.
        w.Add("INSERT INTO identities (provider, subject, player_id, linked_ms) VALUES (@p, @s, @id, @now);",
            ("p", provider), ("s", subject), ("id", playerId), ("now", nowMs));
        await w.CommitAsync();
        return 1;
    });

    public Task SetDisplayNameAsync(string playerId, string displayName) => WriteAsync(async w =>
    {
        var key = displayName.ToLowerInvariant();
        // The name's unique key decides a race for it: the loser runs again and is refused here.
        string? holder;
        await using (var reader = await w.ReadAsync(new Statement("SELECT id FROM players WHERE display_name_key = @k;", ("k", key))))
        {
            holder = await reader.ReadAsync() ? reader.GetString(0) : null;
        }
        if (holder is not null && holder != playerId)
            throw ApiError.NameNotAvailable(displayName);
        w.Add("UPDATE players SET display_name = @n, display_name_key = @k WHERE id = @id;", ("n", displayName), ("k", key), ("id", playerId));
        await w.CommitAsync();
        return 0;
    });

    private static async Task<string?> IdentityOwnerAsync(PostgresWrite w, string provider, string subject)
    {
        await using var reader = await w.ReadAsync(new Statement("SELECT player_id FROM identities WHERE provider = @p AND subject = @s;", ("p", provider), ("s", subject)));
        return await reader.ReadAsync() ? reader.GetString(0) : null;
    }

    public PlayerInfo GetPlayerInfo(string playerId, InfoRequest parts, IReadOnlyDictionary<string, string> titleData) => Read(c =>
    {
        DateTimeOffset created;
        string? displayName;
        using (var command = Command(c, null, "SELECT created_ms, display_name FROM players WHERE id = @id;", ("id", playerId)))
        using (var player = command.ExecuteReader())
        {
            if (!player.Read())
                throw ApiError.NotLoggedIn("the session's player no longer exists");
            created = DateTimeOffset.FromUnixTimeMilliseconds(player.GetInt64(0));
            displayName = player.IsDBNull(1) ? null : player.GetString(1);
        }
        return new PlayerInfo
        {
            PlayerId = playerId,
            VirtualCurrency = parts.Currency ? Balances(c, playerId) : null,
            Profile = parts.Profile ? new PlayerProfile { PlayerId = playerId, DisplayName = displayName } : null,
            TitleData = parts.TitleData ? new Dictionary<string, string>(titleData) : null,
            AccountInfo = parts.AccountInfo ? Account(c, playerId, created, displayName) : null,
            UserData = parts.UserData ? UserData(c, playerId) : null,
            Inventory = parts.Inventory ? Inventory(c, playerId) : null,
        };
    });

    private static Dictionary<string, int> Balances(NpgsqlConnection c, string playerId)
    {
        var balances = new Dictionary<string, int>();
        using var command = Command(c, null, "SELECT currency, amount FROM balances WHERE player_id = @id;", ("id", playerId));
        using var reader = command.ExecuteReader();
        while (reader.Read())
            balances[reader.GetString(0)] = reader.GetInt32(1);
        return balances;
    }

    private static AccountInfo Account(NpgsqlConnection c, string playerId, DateTimeOffset created, string? displayName)
    {
        string? google = null, apple = null;
        using var command = Command(c, null, "SELECT provider, subject FROM identities WHERE player_id = @id AND provider <> 'device';", ("id", playerId));
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            switch (reader.GetString(0))
            {
                case Providers.Google: google = reader.GetString(1); break;
                case Providers.Apple: apple = reader.GetString(1); break;
            }
        }
        return new AccountInfo { PlayerId = playerId, Created = created, DisplayName = displayName, GoogleId = google, AppleId = apple };
    }

    private static Dictionary<string, UserDataRecord> UserData(NpgsqlConnection c, string playerId)
    {
        var data = new Dictionary<string, UserDataRecord>(StringComparer.Ordinal);
        using var command = Command(c, null, "SELECT key, value, updated_ms FROM user_data WHERE player_id = @id;", ("id", playerId));
        using var reader = command.ExecuteReader();
        while (reader.Read())
            data[reader.GetString(0)] = new UserDataRecord { Value = reader.GetString(1), LastUpdated = DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(2)) };
        return data;
    }

    private static List<ItemInstance> Inventory(NpgsqlConnection c, string playerId)
    {
        var items = new List<ItemInstance>();
        using var command = Command(c, null,
            $"SELECT {ItemRows.Columns} FROM items WHERE player_id = @id ORDER BY seq;",
            ("id", playerId));
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            items.Add(ItemRows.Read(reader));
        }
        return items;
    }
}
