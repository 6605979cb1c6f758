/*
 * Finds, creates and describes players. A player is reached through identity rows, each tying a
 * provider and subject to a player id; login looks one up and creates the player when there is
 * none, and linking adds further rows to an existing player. Changes run on the single writer and
 * repeat their checks there, while lookups use the pooled readers. The info query gathers the
 * requested parts in one read transaction, so balances, items and profile come from the same
 * moment.
 */
using Microsoft.Data.Sqlite;
using Nivra.Backend.Client.Contracts;
using Nivra.Backend.Players;

namespace Nivra.Backend.Storage;

public sealed partial class SqliteBackendStore
{
    /// <summary>
    /// SQLite's primary result code for a constraint violation of whatever kind.
    /// </summary>
    private const int SqliteConstraint = 19;

    public async Task<(string PlayerId, bool Created)> FindOrCreatePlayerAsync(string provider, string subject, long nowMs)
    {
        // A known player is answered from the reader pool, so an ordinary login does not wait in
        // the write queue.
        if (FindIdentity(provider, subject) is { } known)
        {
            return (known, false);
        }
        return await _db.WriteAsync(s =>
        {
            // Checked again under the write lock: two first logins of one device make one player.
            if (s.Scalar("SELECT player_id FROM identities WHERE provider = $p AND subject = $s;", ("$p", provider), ("$s", subject)) is string raced)
            {
                return (raced, false);
            }
            var id = NewId();
            // The credit bank's clock starts at creation, so the first credit is measured from
            // this moment.
            s.Execute("INSERT INTO players (id, created_ms, credit_bank_ms) VALUES ($id, $now, $now);", ("$id", id), ("$now", nowMs));
            s.Execute("INSERT INTO identities (provider, subject, player_id, linked_ms) VALUES ($p, $s, $id, $now);",
                ("$p", provider), ("$s", subject), ("$id", id), ("$now", nowMs));
            // Part of the same transaction as the player row, so a player never appears without
            // the starting coins. A currency not listed here gets no row and counts as 0.
            foreach (var (currency, amount) in _startingBalances)
            {
                s.Execute("INSERT INTO balances (player_id, currency, amount) VALUES ($id, $c, $a);", ("$id", id), ("$c", currency), ("$a", amount));
            }
            return (id, true);
        });
    }

    /// <summary>
    /// Keeps two rules: an identity belongs to one player, and a player has one identity per
    /// provider. If P1 holds Google account A, P2 cannot link A and P1 cannot link a Google account
    /// B.
    /// </summary>
    public Task LinkAsync(string playerId, string provider, string subject, long nowMs) => _db.WriteAsync(s =>
    {
        var owner = s.Scalar("SELECT player_id FROM identities WHERE provider = $p AND subject = $s;", ("$p", provider), ("$s", subject)) as string;
        // Linking the same account again succeeds without a change, so a client may repeat the
        // call.
        if (owner == playerId)
        {
            return 0;
        }
        if (owner is not null)
        {
            throw PlayerRefusals.AlreadyLinked($"this {provider} account belongs to another player");
        }
        if (s.Scalar("SELECT subject FROM identities WHERE player_id = $id AND provider = $p;", ("$id", playerId), ("$p", provider)) is string)
        {
            throw PlayerRefusals.AlreadyLinked($"the player already has another {provider} account linked");
        }
        return s.Execute("INSERT INTO identities (provider, subject, player_id, linked_ms) VALUES ($p, $s, $id, $now);",
            ("$p", provider), ("$s", subject), ("$id", playerId), ("$now", nowMs));
    });

    /// <summary>
    /// Names are compared without case but stored as typed: "Ace" and "ACE" share the key "ace", so
    /// two players cannot hold both.
    /// </summary>
    public Task SetDisplayNameAsync(string playerId, string displayName) => _db.WriteAsync(s =>
    {
        var key = displayName.ToLowerInvariant();
        var holder = s.Scalar("SELECT id FROM players WHERE display_name_key = $k;", ("$k", key)) as string;
        // The player's own row does not count as taken, which lets them change only the casing of
        // their name.
        if (holder is not null && holder != playerId)
        {
            throw PlayerRefusals.NameNotAvailable(displayName);
        }
        // A constraint failure in the update gets the same refusal as a name found taken above;
        // other SQLite errors pass through unchanged.
        try
        {
            return s.Execute("UPDATE players SET display_name = $n, display_name_key = $k WHERE id = $id;",
                ("$n", displayName), ("$k", key), ("$id", playerId));
        }
        catch (SqliteException e) when (e.SqliteErrorCode == SqliteConstraint)
        {
            throw PlayerRefusals.NameNotAvailable(displayName);
        }
    });

    /// <summary>
    /// Parts not asked for stay null and their queries are not run. An unknown player id throws
    /// PlayerGone whatever parts were requested.
    /// </summary>
    public Task<PlayerInfo> GetPlayerInfoAsync(string playerId, InfoRequest parts, IReadOnlyDictionary<string, string> titleData) => Task.FromResult(_db.Read(s =>
    {
        using var player = s.Command("SELECT created_ms, display_name FROM players WHERE id = $id;", ("$id", playerId)).ExecuteReader();
        if (!player.Read())
        {
            throw PlayerRefusals.PlayerGone();
        }
        var created = DateTimeOffset.FromUnixTimeMilliseconds(player.GetInt64(0));
        var displayName = player.IsDBNull(1) ? null : player.GetString(1);
        // Both columns are copied out before this, because a closed reader can no longer be read;
        // the part queries below then run with no reader left open.
        player.Close();

        // The title data is copied, so a change to one reply cannot reach the shared dictionary or
        // another player's reply.
        return new PlayerInfo
        {
            PlayerId = playerId,
            VirtualCurrency = parts.Currency ? Balances(s, playerId) : null,
            Profile = parts.Profile ? new PlayerProfile { PlayerId = playerId, DisplayName = displayName } : null,
            TitleData = parts.TitleData ? new Dictionary<string, string>(titleData) : null,
            AccountInfo = parts.AccountInfo ? Account(s, playerId, created, displayName) : null,
            UserData = parts.UserData ? UserData(s, playerId) : null,
            Inventory = parts.Inventory ? Inventory(s, playerId) : null,
        };
    }));

    /// <summary>
    /// Gives null when no identity matches. That answer can be out of date by the time a write
    /// runs, so FindOrCreatePlayerAsync asks again inside its write.
    /// </summary>
    private string? FindIdentity(string provider, string subject) => _db.Read(s =>
        s.Scalar("SELECT player_id FROM identities WHERE provider = $p AND subject = $s;", ("$p", provider), ("$s", subject)) as string);

    /// <summary>
    /// Lists only currencies that have a row, so a missing key means 0. Amounts fit an int because
    /// credits past int.MaxValue are refused.
    /// </summary>
    private static Dictionary<string, int> Balances(SqlSession s, string playerId)
    {
        var balances = new Dictionary<string, int>();
        using var reader = s.Command("SELECT currency, amount FROM balances WHERE player_id = $id;", ("$id", playerId)).ExecuteReader();
        while (reader.Read())
        {
            balances[reader.GetString(0)] = reader.GetInt32(1);
        }
        return balances;
    }

    private static AccountInfo Account(SqlSession s, string playerId, DateTimeOffset created, string? displayName)
    {
        string? google = null, apple = null;
        // The literal must stay equal to Providers.Device. A provider that the switch below does
        // not name is read and ignored.
        using var reader = s.Command("SELECT provider, subject FROM identities WHERE player_id = $id AND provider <> 'device';", ("$id", playerId)).ExecuteReader();
        while (reader.Read())
        {
            switch (reader.GetString(0))
            {
                case Providers.Google: google = reader.GetString(1); break;
                case Providers.Apple: apple = reader.GetString(1); break;
            }
        }
        // An id stays null when that provider is not linked. LinkAsync allows one identity per
        // provider, so no second row overwrites the first.
        return new AccountInfo { PlayerId = playerId, Created = created, DisplayName = displayName, GoogleId = google, AppleId = apple };
    }

    private static Dictionary<string, UserDataRecord> UserData(SqlSession s, string playerId)
    {
        // Keys are case-sensitive: "Level" and "level" are separate entries.
        var data = new Dictionary<string, UserDataRecord>(StringComparer.Ordinal);
        using var reader = s.Command("SELECT key, value, updated_ms FROM user_data WHERE player_id = $id;", ("$id", playerId)).ExecuteReader();
        while (reader.Read())
        {
            data[reader.GetString(0)] = new UserDataRecord { Value = reader.GetString(1), LastUpdated = DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(2)) };
        }
        return data;
    }

    private static List<ItemInstance> Inventory(SqlSession s, string playerId)
    {
        var items = new List<ItemInstance>();
        // Ordering by rowid keeps the list in the same order from one read to the next. ItemRows
        // supplies both the column list and the reader, and the two must agree on column
        // positions.
        using var reader = s.Command(
            $"SELECT {ItemRows.Columns} FROM items WHERE player_id = $id ORDER BY rowid;",
            ("$id", playerId)).ExecuteReader();
        while (reader.Read())
        {
            items.Add(ItemRows.Read(reader));
        }
        return items;
    }
}
