/*
 * Changes players' balances in PostgreSQL: credits, advert rewards and purchases, each as one
 * transaction. Each method first reads what it needs in one batch that begins by locking the
 * player's row, then decides in memory, queues its writes on the PostgresWrite and commits them
 * together. A refusal is thrown before the commit, so it changes nothing. Because balances are
 * computed here and written back as absolute numbers, the lock has to come before the read of the
 * balance.
 */
using Npgsql;
using Nivra.Backend.Client.Contracts;
using Nivra.Backend.Economy;
using Nivra.Backend.Players;

namespace Nivra.Backend.Storage.Postgres;

public sealed partial class PostgresBackendStore
{
    /// <summary>
    /// Makes changes to one player's economy wait for each other until commit. NO KEY UPDATE,
    /// unlike plain UPDATE, still lets other transactions insert rows whose foreign key points at
    /// this player.
    /// </summary>
    private const string LockPlayer = "SELECT credit_bank, credit_bank_ms, ad_day, ad_used FROM players WHERE id = @id FOR NO KEY UPDATE;";

    /// <summary>
    /// Credits once per idempotency key: a repeated request answers the stored result and takes
    /// nothing from the policy's allowance.
    /// </summary>
    public Task<AddCurrencyResponse> CreditAsync(string playerId, string currency, int amount, string idempotencyKey, CreditPolicy policy, long nowMs) =>
        WriteAsync(async w =>
        {
            var (player, earlier, balance) = await ReadForCreditAsync(w, playerId, currency, idempotencyKey);
            if (earlier is { } e)
            {
                // A key stands for one exact credit. If it was stored with 50 of a currency,
                // asking again for 60, or for another currency, is refused instead of answered
                // with a result that does not fit.
                if (e.Currency != currency || e.Amount != amount)
                {
                    throw EconomyRefusals.IdempotencyKeyReused(e.Amount, e.Currency);
                }
                // BalanceAfter is the balance just after the first credit, not today's: a purchase
                // made since then does not show in it. Nothing was queued, so there is nothing to
                // commit.
                return new AddCurrencyResponse { Currency = currency, Amount = amount, Balance = e.BalanceAfter, Repeated = true };
            }
            var (bankAfter, today, adUsedAfter) = policy.Take(amount, player.Bank, player.BankMs, player.AdDay, player.AdUsed, nowMs);
            var newBalance = AddToBalance(w, playerId, currency, balance, amount);
            // The bank's level and its time belong together, as the next credit hands both to the
            // policy; they are stored in the same commit as the balance they paid for.
            w.Add("UPDATE players SET credit_bank = @b, credit_bank_ms = @now, ad_day = @day, ad_used = @ad WHERE id = @id;",
                ("b", bankAfter), ("now", nowMs), ("day", today), ("ad", adUsedAfter), ("id", playerId));
            RecordCredit(w, playerId, idempotencyKey, currency, amount, newBalance, nowMs);
            await w.CommitAsync();
            return new AddCurrencyResponse { Currency = currency, Amount = amount, Balance = newBalance };
        });

    /// <summary>
    /// Differs from CreditAsync in that it leaves credit_bank and its time alone and updates only
    /// the advert day and its use.
    /// </summary>
    public Task<AddCurrencyResponse> CreditAdvertRewardAsync(string playerId, string currency, int amount, string idempotencyKey, CreditPolicy policy, long nowMs) =>
        WriteAsync(async w =>
        {
            var (player, earlier, balance) = await ReadForCreditAsync(w, playerId, currency, idempotencyKey);
            // The stored amount is answered, even when this request names another one, so a repeat
            // reports what was really paid. Both credit methods look keys up in the same table.
            if (earlier is { } e)
                return new AddCurrencyResponse { Currency = currency, Amount = e.Amount, Balance = e.BalanceAfter, Repeated = true };
            var (today, adUsedAfter) = policy.TakeAdvertReward(amount, player.AdDay, player.AdUsed, nowMs);
            var newBalance = AddToBalance(w, playerId, currency, balance, amount);
            w.Add("UPDATE players SET ad_day = @day, ad_used = @ad WHERE id = @id;", ("day", today), ("ad", adUsedAfter), ("id", playerId));
            RecordCredit(w, playerId, idempotencyKey, currency, amount, newBalance, nowMs);
            await w.CommitAsync();
            return new AddCurrencyResponse { Currency = currency, Amount = amount, Balance = newBalance };
        });

    /// <summary>
    /// A consumed item is paid for and logged but never enters the inventory, so the ownership and
    /// capacity checks do not apply to it. The order of the checks decides which refusal a player
    /// sees when several would fit.
    /// </summary>
    public Task<PurchaseResponse> PurchaseAsync(string playerId, CatalogItem item, string currency, int price, bool consumed, long nowMs) =>
        WriteAsync(async w =>
        {
            long balance, held;
            bool owned;
            await using (var reader = await w.ReadAsync(
                new Statement(LockPlayer, ("id", playerId)),
                new Statement("SELECT amount FROM balances WHERE player_id = @id AND currency = @c;", ("id", playerId), ("c", currency)),
                new Statement("SELECT COUNT(*), COUNT(*) FILTER (WHERE item_id = @item AND catalog_version = @cat) FROM items WHERE player_id = @id;",
                    ("id", playerId), ("item", item.ItemId), ("cat", item.CatalogVersion))))
            {
                await ExpectPlayerAsync(reader);
                // No row means the player never held this currency and counts as 0, which is still
                // enough for a price of 0.
                balance = await NextScalarAsync(reader) ?? 0;
                await reader.NextResultAsync();
                // A COUNT without GROUP BY gives exactly one row, even for an empty inventory, so
                // the result needs no check.
                await reader.ReadAsync();
                (held, owned) = (reader.GetInt64(0), reader.GetInt64(1) > 0);
            }
            // Owned means the same item id in the same catalog version; the item from another
            // version does not block the purchase.
            if (!consumed && owned)
                throw EconomyRefusals.AlreadyOwned(item);
            if (balance < price)
                throw EconomyRefusals.InsufficientFunds(balance, price);
            // With a limit of 100, a player holding 99 items may buy one more and one holding 100
            // may not.
            if (!consumed && held >= _maxInventoryItems)
            {
                throw EconomyRefusals.InventoryFull(_maxInventoryItems);
            }
            var newBalance = (int)(balance - price);
            // A plain UPDATE is enough: the balance covers a price above 0, so its row exists. A
            // free item leaves balances untouched, as there may be no row.
            if (price > 0)
                w.Add("UPDATE balances SET amount = @a WHERE player_id = @id AND currency = @c;", ("a", newBalance), ("id", playerId), ("c", currency));
            var granted = new List<ItemInstance>();
            if (!consumed)
            {
                var instance = ItemRows.Bought(item, currency, price, nowMs);
                w.Add("INSERT INTO items (instance_id, player_id, item_id, catalog_version, item_class, display_name, custom_data, unit_price, unit_currency, granted_ms) " +
                    "VALUES (@iid, @id, @item, @cat, @cls, @name, @data, @price, @c, @now);",
                    ("iid", instance.ItemInstanceId), ("id", playerId), ("item", item.ItemId), ("cat", item.CatalogVersion), ("cls", item.ItemClass),
                    ("name", item.DisplayName), ("data", item.CustomData), ("price", (long)price), ("c", currency), ("now", nowMs));
                granted.Add(instance);
            }
            // Logged for free and consumed items too, with the balance left: 500 less a price of
            // 120 records 380.
            w.Add("INSERT INTO purchases (player_id, catalog_version, item_id, currency, price, balance_after, created_ms) VALUES (@id, @cat, @item, @c, @price, @b, @now);",
                ("id", playerId), ("cat", item.CatalogVersion), ("item", item.ItemId), ("c", currency), ("price", price), ("b", newBalance), ("now", nowMs));
            await w.CommitAsync();
            return new PurchaseResponse { Items = granted, Currency = currency, Balance = newBalance };
        });

    private readonly record struct CreditRow(double Bank, long BankMs, long AdDay, long AdUsed);

    /// <summary>The player's credit row (locked), an earlier credit under the same key, and the balance in the currency.</summary>
    private static async Task<(CreditRow Player, (string Currency, int Amount, int BalanceAfter)? Earlier, long Balance)> ReadForCreditAsync(
        PostgresWrite w, string playerId, string currency, string key)
    {
        // The three results must be read below in this order. The lock comes first so that no
        // other credit or purchase of this player can change the key's record or the balance
        // before the commit.
        await using var reader = await w.ReadAsync(
            new Statement(LockPlayer, ("id", playerId)),
            new Statement("SELECT currency, amount, balance_after FROM credits WHERE player_id = @id AND idempotency_key = @k;", ("id", playerId), ("k", key)),
            new Statement("SELECT amount FROM balances WHERE player_id = @id AND currency = @c;", ("id", playerId), ("c", currency)));
        await ExpectPlayerAsync(reader);
        var player = new CreditRow(reader.GetDouble(0), reader.GetInt64(1), reader.GetInt64(2), reader.GetInt64(3));
        await reader.NextResultAsync();
        (string, int, int)? earlier = await reader.ReadAsync() ? (reader.GetString(0), reader.GetInt32(1), reader.GetInt32(2)) : null;
        var balance = await NextScalarAsync(reader) ?? 0;
        return (player, earlier, balance);
    }

    /// <summary>Reads the locked player row (the reader's first result: statements that return no rows, as BEGIN, have none); refuses when the player is gone.</summary>
    private static async Task ExpectPlayerAsync(NpgsqlDataReader reader)
    {
        if (!await reader.ReadAsync())
            throw PlayerRefusals.PlayerGone();
    }

    /// <summary>
    /// Moves on to the next result before reading, so it must be called once per statement, in
    /// batch order. Null means that the statement gave no row.
    /// </summary>
    private static async Task<long?> NextScalarAsync(NpgsqlDataReader reader)
    {
        await reader.NextResultAsync();
        return await reader.ReadAsync() ? Convert.ToInt64(reader.GetValue(0)) : null;
    }

    /// <summary>Queues the new balance after adding <paramref name="amount"/> to <paramref name="balance"/>; refused past the largest balance.</summary>
    private static int AddToBalance(PostgresWrite w, string playerId, string currency, long balance, int amount)
    {
        // Added as long, so the sum cannot wrap before the check: 2147483600 plus 100 gives
        // 2147483700, which is above 2147483647 and refused.
        var newBalance = balance + amount;
        if (newBalance > int.MaxValue)
        {
            throw EconomyRefusals.BalanceLimitExceeded($"balance {balance} plus {amount} exceeds the largest balance");
        }
        // Inserts the row on the first credit in a currency and overwrites it afterwards. Writing
        // the total instead of adding in SQL is right only while the caller holds the player's
        // lock.
        w.Add("INSERT INTO balances (player_id, currency, amount) VALUES (@id, @c, @a) ON CONFLICT (player_id, currency) DO UPDATE SET amount = excluded.amount;",
            ("id", playerId), ("c", currency), ("a", (int)newBalance));
        return (int)newBalance;
    }

    /// <summary>
    /// Must go into the same commit as the balance: a stored key then proves that the credit was
    /// made, and balance_after lets a repeat give the same answer.
    /// </summary>
    private static void RecordCredit(PostgresWrite w, string playerId, string key, string currency, int amount, int balanceAfter, long nowMs) =>
        w.Add("INSERT INTO credits (player_id, idempotency_key, currency, amount, balance_after, created_ms) VALUES (@id, @k, @c, @a, @b, @now);",
            ("id", playerId), ("k", key), ("c", currency), ("a", amount), ("b", balanceAfter), ("now", nowMs));
}
