/*
 * Adds coins to a player's balance and spends them on catalog items. Each operation is one write
 * on the single writer: it reads the current state, throws a refusal if a rule fails, and only
 * then changes rows, so a refused call leaves no trace. Balances hold the current amount, while
 * credits and purchases keep a row per operation with the balance it left. The credit rows also
 * make retries harmless, since a credit is looked up by player and key before anything else.
 */
using Nivra.Backend.Client.Contracts;
using Nivra.Backend.Economy;
using Nivra.Backend.Players;

namespace Nivra.Backend.Storage;

public sealed partial class SqliteBackendStore
{
    public Task<AddCurrencyResponse> CreditAsync(string playerId, string currency, int amount, string idempotencyKey, CreditPolicy policy, long nowMs) =>
        _db.WriteAsync(s =>
        {
            // The key is checked before the policy, so a retry adds no coins and uses no
            // allowance. The reply repeats the balance of that time: a credit of 50 on 100 replays
            // as 150 even if the player has since spent some.
            using (var earlier = s.Command("SELECT currency, amount, balance_after FROM credits WHERE player_id = $id AND idempotency_key = $k;",
                ("$id", playerId), ("$k", idempotencyKey)).ExecuteReader())
            {
                if (earlier.Read())
                {
                    // The same key with another currency or amount is a different credit, not a
                    // retry; the refusal carries the stored amount and currency.
                    if (earlier.GetString(0) != currency || earlier.GetInt32(1) != amount)
                    {
                        throw EconomyRefusals.IdempotencyKeyReused(earlier.GetInt32(1), earlier.GetString(0));
                    }
                    return new AddCurrencyResponse { Currency = currency, Amount = amount, Balance = earlier.GetInt32(2), Repeated = true };
                }
            }

            double bank;
            long bankMs, adDay, adUsed;
            using (var player = s.Command("SELECT credit_bank, credit_bank_ms, ad_day, ad_used FROM players WHERE id = $id;", ("$id", playerId)).ExecuteReader())
            {
                if (!player.Read())
                {
                    throw PlayerRefusals.PlayerGone();
                }
                (bank, bankMs, adDay, adUsed) = (player.GetDouble(0), player.GetInt64(1), player.GetInt64(2), player.GetInt64(3));
            }

            // The policy's new figures are stored only by the UPDATE below, so a credit refused at
            // the balance limit costs the player no stored allowance.
            var (bankAfter, today, adUsedAfter) = policy.Take(amount, bank, bankMs, adDay, adUsed, nowMs);

            var balance = Balance(s, playerId, currency);
            var newBalance = balance + amount;
            // The sum is a long, so 2147483647 plus 1 becomes 2147483648 and is refused instead of
            // wrapping. The cast to int in the reply relies on this check.
            if (newBalance > int.MaxValue)
            {
                throw EconomyRefusals.BalanceLimitExceeded($"balance {balance} plus {amount} exceeds the largest balance");
            }
            // The first credit in a currency finds no row to update, hence the upsert. It writes
            // the finished total, not an increment, which holds because the balance was read in
            // this same transaction.
            s.Execute("INSERT INTO balances (player_id, currency, amount) VALUES ($id, $c, $a) ON CONFLICT (player_id, currency) DO UPDATE SET amount = $a;",
                ("$id", playerId), ("$c", currency), ("$a", newBalance));
            s.Execute("UPDATE players SET credit_bank = $b, credit_bank_ms = $now, ad_day = $day, ad_used = $ad WHERE id = $id;",
                ("$b", bankAfter), ("$now", nowMs), ("$day", today), ("$ad", adUsedAfter), ("$id", playerId));
            // This row is what a later call with the same key finds; it commits together with the
            // balance, so neither can exist without the other.
            s.Execute("INSERT INTO credits (player_id, idempotency_key, currency, amount, balance_after, created_ms) VALUES ($id, $k, $c, $a, $b, $now);",
                ("$id", playerId), ("$k", idempotencyKey), ("$c", currency), ("$a", amount), ("$b", newBalance), ("$now", nowMs));
            return new AddCurrencyResponse { Currency = currency, Amount = amount, Balance = (int)newBalance };
        });

    /// <summary>
    /// A consumed item is charged and logged but leaves no item row, so the ownership and inventory
    /// checks do not apply to it. Ownership is per catalog version: holding an item from version 1
    /// does not stop buying the same item id from version 2.
    /// </summary>
    public Task<PurchaseResponse> PurchaseAsync(string playerId, CatalogItem item, string currency, int price, bool consumed, long nowMs) =>
        _db.WriteAsync(s =>
        {
            // Checked inside the write, so two quick presses cannot both buy the same car.
            if (!consumed && s.Scalar("SELECT 1 FROM items WHERE player_id = $id AND item_id = $item AND catalog_version = $cat LIMIT 1;",
                    ("$id", playerId), ("$item", item.ItemId), ("$cat", item.CatalogVersion)) is not null)
            {
                throw EconomyRefusals.AlreadyOwned(item);
            }
            // The write transaction is BEGIN IMMEDIATE: the balance read here cannot change before the charge below.
            var balance = Balance(s, playerId, currency);
            if (balance < price)
            {
                throw EconomyRefusals.InsufficientFunds(balance, price);
            }
            // Counts the player's rows across all catalog versions. With a limit of 2000, a player
            // holding 1999 may buy one more and one holding 2000 is refused.
            if (!consumed && Convert.ToInt64(s.Scalar("SELECT COUNT(*) FROM items WHERE player_id = $id;", ("$id", playerId))) >= _maxInventoryItems)
            {
                throw EconomyRefusals.InventoryFull(_maxInventoryItems);
            }
            var newBalance = balance - price;
            // A free item skips the charge, so a player with no balance row can still take it.
            // Above zero, the funds check has already proved that a row exists, and a plain UPDATE
            // is enough.
            if (price > 0)
            {
                s.Execute("UPDATE balances SET amount = $a WHERE player_id = $id AND currency = $c;", ("$a", newBalance), ("$id", playerId), ("$c", currency));
            }
            var granted = new List<ItemInstance>();
            if (!consumed)
            {
                // The same instance feeds the row and the reply, so the client gets the instance
                // id that was stored.
                var instance = ItemRows.Bought(item, currency, price, nowMs);
                s.Execute(
                    "INSERT INTO items (instance_id, player_id, item_id, catalog_version, item_class, display_name, custom_data, unit_price, unit_currency, granted_ms) " +
                    "VALUES ($iid, $id, $item, $cat, $cls, $name, $data, $price, $c, $now);",
                    ("$iid", instance.ItemInstanceId), ("$id", playerId), ("$item", item.ItemId), ("$cat", item.CatalogVersion), ("$cls", item.ItemClass),
                    ("$name", item.DisplayName), ("$data", item.CustomData), ("$price", price), ("$c", currency), ("$now", nowMs));
                granted.Add(instance);
            }
            // Logged for consumed and free purchases too; for a consumed item this is the only row
            // that names what was bought.
            s.Execute("INSERT INTO purchases (player_id, catalog_version, item_id, currency, price, balance_after, created_ms) VALUES ($id, $cat, $item, $c, $price, $b, $now);",
                ("$id", playerId), ("$cat", item.CatalogVersion), ("$item", item.ItemId), ("$c", currency), ("$price", price), ("$b", newBalance), ("$now", nowMs));
            return new PurchaseResponse { Items = granted, Currency = currency, Balance = (int)newBalance };
        });

    /// <summary>The player's balance in one currency; 0 before the first credit.</summary>
    private static long Balance(SqlSession s, string playerId, string currency) =>
        Convert.ToInt64(s.Scalar("SELECT amount FROM balances WHERE player_id = $id AND currency = $c;", ("$id", playerId), ("$c", currency)) ?? 0L);
}
