/*
 * Finds, creates, links, names and describes players in PostgreSQL. The writing methods look
 * first, so that they can answer or refuse with a clear reason, and then queue their changes and
 * commit them as one transaction. Between the look and the commit another process may take the
 * same identity or name; the unique keys catch that, and the whole lambda runs again and sees the
 * winner's row. Such a lambda must therefore keep no state from an earlier run. GetPlayerInfoAsync
 * only reads, with its queries and their results matched by order.
 */
using Npgsql;
using Nivra.Backend.Client.Contracts;
using Nivra.Backend.Players;

namespace Nivra.Backend.Storage.Postgres;

public sealed partial class PostgresBackendStore
{
    /// <summary>
    /// Created tells the caller whether this call made the player; a known identity returns at once
    /// without writing anything.
    /// </summary>
    public Task<(string PlayerId, bool Created)> FindOrCreatePlayerAsync(string provider, string subject, long nowMs) => WriteAsync(async w =>
    {
        if (await IdentityOwnerAsync(w, provider, subject) is { } known)
            return (known, false);
        // A concurrent first login of the same device in another process takes the identity's key first: this one runs again and finds it.
        var id = SqliteBackendStore.NewId();
        // The player's row goes first because the identity and the balances refer to its id. All
        // are committed together, so no player exists without an identity or starting balances.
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
        // Asks both ways round: who owns this account, and which account of this provider the
        // player already has.
        await using (var reader = await w.ReadAsync(
            new Statement("SELECT player_id FROM identities WHERE provider = @p AND subject = @s;", ("p", provider), ("s", subject)),
            new Statement("SELECT subject FROM identities WHERE player_id = @id AND provider = @p;", ("id", playerId), ("p", provider))))
        {
            owner = await reader.ReadAsync() ? reader.GetString(0) : null;
            await reader.NextResultAsync();
            linked = await reader.ReadAsync() ? reader.GetString(0) : null;
        }
        // Linking the same account again succeeds without a write. This must come before the check
        // of linked, which would otherwise refuse the player's own account.
        if (owner == playerId)
            return 0;
        if (owner is not null)
            throw PlayerRefusals.AlreadyLinked($"this {provider} account belongs to another player");
        if (linked is not null)
            throw PlayerRefusals.AlreadyLinked($"the player already has another {provider} account linked");
        // A concurrent link of the same account takes its key first: this one runs again and is refused above.
        w.Add("INSERT INTO identities (provider, subject, player_id, linked_ms) VALUES (@p, @s, @id, @now);",
            ("p", provider), ("s", subject), ("id", playerId), ("now", nowMs));
        await w.CommitAsync();
        return 1;
    });

    public Task SetDisplayNameAsync(string playerId, string displayName) => WriteAsync(async w =>
    {
        // Names are compared without regard to case: "Bob" and "BOB" share the key "bob", while
        // display_name keeps the spelling given.
        var key = displayName.ToLowerInvariant();
        // The name's unique key decides a race for it: the loser runs again and is refused here.
        string? holder;
        await using (var reader = await w.ReadAsync(new Statement("SELECT id FROM players WHERE display_name_key = @k;", ("k", key))))
        {
            holder = await reader.ReadAsync() ? reader.GetString(0) : null;
        }
        // The player may be the holder himself, as when he changes only the case of his name.
        if (holder is not null && holder != playerId)
            throw PlayerRefusals.NameNotAvailable(displayName);
        w.Add("UPDATE players SET display_name = @n, display_name_key = @k WHERE id = @id;", ("n", displayName), ("k", key), ("id", playerId));
        await w.CommitAsync();
        return 0;
    });

    private static async Task<string?> IdentityOwnerAsync(PostgresWrite w, string provider, string subject)
    {
        await using var reader = await w.ReadAsync(new Statement("SELECT player_id FROM identities WHERE provider = @p AND subject = @s;", ("p", provider), ("s", subject)));
        return await reader.ReadAsync() ? reader.GetString(0) : null;
    }

    /// <summary>Every part asked for in one round trip: a batch of one query per part, read in order.</summary>
    public Task<PlayerInfo> GetPlayerInfoAsync(string playerId, InfoRequest parts, IReadOnlyDictionary<string, string> titleData) => ReadAsync(async c =>
    {
        await using var batch = new NpgsqlBatch(c);
        void Add(string sql) => batch.BatchCommands.Add(new Statement(sql, ("id", playerId)).ToCommand());
        // Asked for whatever the parts are, since its row also tells whether the player exists.
        // The order of the Add calls fixes the order in which the results must be read below.
        Add("SELECT created_ms, display_name FROM players WHERE id = @id;");
        if (parts.Currency)
            Add("SELECT currency, amount FROM balances WHERE player_id = @id;");
        // Device identities are left out, as only the linked accounts are reported.
        if (parts.AccountInfo)
            Add("SELECT provider, subject FROM identities WHERE player_id = @id AND provider <> 'device';");
        if (parts.UserData)
            Add("SELECT key, value, updated_ms FROM user_data WHERE player_id = @id;");
        if (parts.Inventory)
            Add($"SELECT {ItemRows.Columns} FROM items WHERE player_id = @id ORDER BY seq;");
        await using var reader = await batch.ExecuteReaderAsync();
        if (!await reader.ReadAsync())
            throw PlayerRefusals.PlayerGone();
        var created = DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(0));
        var displayName = reader.IsDBNull(1) ? null : reader.GetString(1);

        // Each call steps to the next result, so it may be made only for a part that was asked
        // for, and in the order of the Add calls. With only Currency and Inventory there are three
        // results: player, balances, items. An extra call for UserData would read the items as
        // user data.
        async Task<List<T>> Rows<T>(Func<NpgsqlDataReader, T> read)
        {
            await reader.NextResultAsync();
            var rows = new List<T>();
            while (await reader.ReadAsync())
                rows.Add(read(reader));
            return rows;
        }
        // Null says that the part was not asked for; an empty collection says that it was and the
        // player has none.
        var balances = parts.Currency ? (await Rows(r => (r.GetString(0), r.GetInt32(1)))).ToDictionary() : null;
        // A tuple's default has null fields, so FirstOrDefault below gives a null id for a
        // provider that is not linked.
        var identities = parts.AccountInfo ? await Rows(r => (Provider: r.GetString(0), Subject: r.GetString(1))) : null;
        var userData = parts.UserData
            ? (await Rows(r => (r.GetString(0), new UserDataRecord { Value = r.GetString(1), LastUpdated = DateTimeOffset.FromUnixTimeMilliseconds(r.GetInt64(2)) }))).ToDictionary(StringComparer.Ordinal)
            : null;
        var inventory = parts.Inventory ? await Rows(ItemRows.Read) : null;
        // Title data comes from the caller, not the database, and is copied so that changing the
        // answer cannot change the caller's dictionary.
        return new PlayerInfo
        {
            PlayerId = playerId,
            VirtualCurrency = balances,
            Profile = parts.Profile ? new PlayerProfile { PlayerId = playerId, DisplayName = displayName } : null,
            TitleData = parts.TitleData ? new Dictionary<string, string>(titleData) : null,
            AccountInfo = identities is null ? null : new AccountInfo
            {
                PlayerId = playerId,
                Created = created,
                DisplayName = displayName,
                GoogleId = identities.FirstOrDefault(i => i.Provider == Providers.Google).Subject,
                AppleId = identities.FirstOrDefault(i => i.Provider == Providers.Apple).Subject,
            },
            UserData = userData,
            Inventory = inventory,
        };
    });
}
