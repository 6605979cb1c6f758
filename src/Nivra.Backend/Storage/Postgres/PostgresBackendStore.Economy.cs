/*
 * Moves coins and items for a player: credits, advert credits and purchases. Each public operation
 * passes WriteAsync a body that does its reads and writes on one connection and transaction, so a
 * refusal takes no partial effect. Since a conflict makes a body read again, it decides from rows
 * read inside it and keeps no state outside. Both credit paths first look for the idempotency key,
 * then ask the CreditPolicy, change the balance and record the key with the resulting balance,
 * from which a repeated call is answered.
 */
using Npgsql;
using Nivra.Backend.Api;
using Nivra.Backend.Client;
using Nivra.Backend.Client.Contracts;
using Nivra.Backend.Economy;

namespace Nivra.Backend.Storage.Postgres;

public sealed partial class PostgresBackendStore
{
    public Task<AddCurrencyResponse> CreditAsync(string playerId, string currency, int amount, string idempotencyKey, CreditPolicy policy, long nowMs) =>
        WriteAsync(async (c, t) =>
        {
            // Looked up before the policy runs, so a repeated call uses up no allowance and adds
            // no coins.
            if (await EarlierCreditAsync(c, t, playerId, idempotencyKey) is { } earlier)
            {
                // A key stands for one exact transfer: a key recorded for 50 coins and sent again
                // with 60 is refused, not answered as a repeat.
                if (earlier.Currency != currency || earlier.Amount != amount)
                {
                    throw new ApiError(409, BackendErrorCodes.IdempotencyKeyReused, "IdempotencyKeyReused",
                        "This coin transfer was already made with other values.", $"key was first used for {earlier.Amount} {earlier.Currency}");
                }
                // The balance is the one recorded with the first call, not the present one: if
                // that credit left 150 and 100 was spent since, a repeat still answers 150.
                return new AddCurrencyResponse { Currency = currency, Amount = amount, Balance = earlier.BalanceAfter, Repeated = true };
            }

            double bank;
            long bankMs, adDay, adUsed;
            // The block closes the reader before the next command, as an Npgsql connection runs
            // one command at a time.
            await using (var command = Command(c, t, "SELECT credit_bank, credit_bank_ms, ad_day, ad_used FROM players WHERE id = @id;", ("id", playerId)))
            await using (var player = await command.ExecuteReaderAsync())
            {
                if (!await player.ReadAsync())
                    throw ApiError.NotLoggedIn("the session's player no longer exists");
                (bank, bankMs, adDay, adUsed) = (player.GetDouble(0), player.GetInt64(1), player.GetInt64(2), player.GetInt64(3));
            }

            // Take computes from the stored values and returns the new ones. The UPDATE below must
            // store them, with nowMs as the bank's time, because the next credit starts from that
            // row.
            var (bankAfter, today, adUsedAfter) = policy.Take(amount, bank, bankMs, adDay, adUsed, nowMs);
            var newBalance = await AddToBalanceAsync(c, t, playerId, currency, amount);
            await ExecuteAsync(c, t, "UPDATE players SET credit_bank = @b, credit_bank_ms = @now, ad_day = @day, ad_used = @ad WHERE id = @id;",
                ("b", bankAfter), ("now", nowMs), ("day", today), ("ad", adUsedAfter), ("id", playerId));
            await RecordCreditAsync(c, t, playerId, idempotencyKey, currency, amount, newBalance, nowMs);
            return new AddCurrencyResponse { Currency = currency, Amount = amount, Balance = newBalance };
        });

    /// <summary>
    /// Works from the advert day and count alone and leaves credit_bank and credit_bank_ms as they
    /// are. Keys are shared with CreditAsync through the credits table.
    /// </summary>
    public Task<AddCurrencyResponse> CreditAdvertRewardAsync(string playerId, string currency, int amount, string idempotencyKey, CreditPolicy policy, long nowMs) =>
        WriteAsync(async (c, t) =>
        {
            // A known key is answered with the recorded amount and balance, whatever amount this
            // call passes.
            if (await EarlierCreditAsync(c, t, playerId, idempotencyKey) is { } earlier)
                return new AddCurrencyResponse { Currency = currency, Amount = earlier.Amount, Balance = earlier.BalanceAfter, Repeated = true };

            long adDay, adUsed;
            await using (var command = Command(c, t, "SELECT ad_day, ad_used FROM players WHERE id = @id;", ("id", playerId)))
            await using (var player = await command.ExecuteReaderAsync())
            {
                if (!await player.ReadAsync())
                    throw ApiError.NotLoggedIn("the session's player no longer exists");
                (adDay, adUsed) = (player.GetInt64(0), player.GetInt64(1));
            }
            var (today, adUsedAfter) = policy.TakeAdvertReward(amount, adDay, adUsed, nowMs);
            var newBalance = await AddToBalanceAsync(c, t, playerId, currency, amount);
            await ExecuteAsync(c, t, "UPDATE players SET ad_day = @day, ad_used = @ad WHERE id = @id;", ("day", today), ("ad", adUsedAfter), ("id", playerId));
            await RecordCreditAsync(c, t, playerId, idempotencyKey, currency, amount, newBalance, nowMs);
            return new AddCurrencyResponse { Currency = currency, Amount = amount, Balance = newBalance };
        });

    public Task<PurchaseResponse> PurchaseAsync(string playerId, CatalogItem item, string currency, int price, bool consumed, long nowMs) =>
        WriteAsync(async (c, t) =>
        {
            // Ownership is by item and catalog version, so the same item id from another catalog
            // version can still be bought. Consumed purchases skip the check, as they leave no row
            // in items.
            if (!consumed && await ScalarAsync(c, t, "SELECT 1 FROM items WHERE player_id = @id AND item_id = @item AND catalog_version = @cat LIMIT 1;",
                    ("id", playerId), ("item", item.ItemId), ("cat", item.CatalogVersion)) is not null)
            {
                throw new ApiError(409, BackendErrorCodes.AlreadyOwned, "AlreadyOwned", "You already own this.", $"{item.CatalogVersion}/{item.ItemId} is in the inventory");
            }
            // Serializable: a purchase in another process that read the same balance makes this one conflict and read again.
            var balance = await BalanceAsync(c, t, playerId, currency);
            if (balance < price)
                throw ApiError.InsufficientFunds(balance, price);
            // The count is taken before the insert, hence >=: with a limit of 3, a player holding
            // 3 is refused and one holding 2 ends with 3.
            if (!consumed && Convert.ToInt64(await ScalarAsync(c, t, "SELECT COUNT(*) FROM items WHERE player_id = @id;", ("id", playerId))) >= _maxInventoryItems)
            {
                throw new ApiError(409, BackendErrorCodes.InventoryFull, "InventoryFull", "Your inventory is full.",
                    $"a player may hold at most {_maxInventoryItems} items");
            }
            var newBalance = balance - price;
            // A free item needs no balance row. Above zero, the funds check has shown that the row
            // exists, so a plain UPDATE is enough.
            if (price > 0)
            {
                await ExecuteAsync(c, t, "UPDATE balances SET amount = @a WHERE player_id = @id AND currency = @c;",
                    ("a", (int)newBalance), ("id", playerId), ("c", currency));
            }
            var granted = new List<ItemInstance>();
            if (!consumed)
            {
                // The inserted row and the answer share this instance's id, so the client can
                // refer to the item at once.
                var instance = ItemRows.Bought(item, currency, price, nowMs);
                await ExecuteAsync(c, t,
                    "INSERT INTO items (instance_id, player_id, item_id, catalog_version, item_class, display_name, custom_data, unit_price, unit_currency, granted_ms) " +
                    "VALUES (@iid, @id, @item, @cat, @cls, @name, @data, @price, @c, @now);",
                    ("iid", instance.ItemInstanceId), ("id", playerId), ("item", item.ItemId), ("cat", item.CatalogVersion), ("cls", item.ItemClass),
                    ("name", item.DisplayName), ("data", item.CustomData), ("price", (long)price), ("c", currency), ("now", nowMs));
                granted.Add(instance);
            }
            // Written for consumed purchases too, where it is the only new row that tells what was
            // bought.
            await ExecuteAsync(c, t,
                "INSERT INTO purchases (player_id, catalog_version, item_id, currency, price, balance_after, created_ms) VALUES (@id, @cat, @item, @c, @price, @b, @now);",
                ("id", playerId), ("cat", item.CatalogVersion), ("item", item.ItemId), ("c", currency), ("price", price), ("b", (int)newBalance), ("now", nowMs));
            return new PurchaseResponse { Items = granted, Currency = currency, Balance = (int)newBalance };
        });

    /// <summary>
    /// A currency without a row counts as 0. The long result lets callers do sums without int
    /// overflow.
    /// </summary>
    private static async Task<long> BalanceAsync(NpgsqlConnection c, NpgsqlTransaction t, string playerId, string currency) =>
        Convert.ToInt64(await ScalarAsync(c, t, "SELECT amount FROM balances WHERE player_id = @id AND currency = @c;", ("id", playerId), ("c", currency)) ?? 0);

    /// <summary>The balance after adding <paramref name="amount"/>; refused past the largest balance.</summary>
    private static async Task<int> AddToBalanceAsync(NpgsqlConnection c, NpgsqlTransaction t, string playerId, string currency, int amount)
    {
        var balance = await BalanceAsync(c, t, playerId, currency);
        var newBalance = balance + amount;
        // The sum is a long and cannot wrap: 2147483600 + 47 is just accepted, 2147483600 + 48 is
        // refused.
        if (newBalance > int.MaxValue)
        {
            throw new ApiError(409, BackendErrorCodes.BalanceLimitExceeded, "BalanceLimitExceeded",
                "Your balance cannot hold more coins.", $"balance {balance} plus {amount} exceeds the largest balance");
        }
        // Stores the computed total, not an increment, so it is right only while the balance read
        // above still holds, which the serializable transaction guards. The upsert makes the row
        // on a currency's first credit.
        await ExecuteAsync(c, t, "INSERT INTO balances (player_id, currency, amount) VALUES (@id, @c, @a) ON CONFLICT (player_id, currency) DO UPDATE SET amount = @a;",
            ("id", playerId), ("c", currency), ("a", (int)newBalance));
        return (int)newBalance;
    }

    /// <summary>
    /// Keys are matched per player, so two players can use the same one. Null means the key is new
    /// for this player.
    /// </summary>
    private static async Task<(string Currency, int Amount, int BalanceAfter)?> EarlierCreditAsync(NpgsqlConnection c, NpgsqlTransaction t, string playerId, string key)
    {
        await using var command = Command(c, t, "SELECT currency, amount, balance_after FROM credits WHERE player_id = @id AND idempotency_key = @k;", ("id", playerId), ("k", key));
        await using var reader = await command.ExecuteReaderAsync();
        return await reader.ReadAsync() ? (reader.GetString(0), reader.GetInt32(1), reader.GetInt32(2)) : null;
    }

    /// <summary>
    /// Must run in the transaction that changed the balance: coins added without this row would be
    /// added again by a retry.
    /// </summary>
    private static Task<int> RecordCreditAsync(NpgsqlConnection c, NpgsqlTransaction t, string playerId, string key, string currency, int amount, int balanceAfter, long nowMs) =>
        ExecuteAsync(c, t, "INSERT INTO credits (player_id, idempotency_key, currency, amount, balance_after, created_ms) VALUES (@id, @k, @c, @a, @b, @now);",
            ("id", playerId), ("k", key), ("c", currency), ("a", amount), ("b", balanceAfter), ("now", nowMs));
}
