/*
 * Pays a player an advert reward and keeps the state that paces interstitials. A credit is one
 * write: it looks for an earlier credit under the same key, has the policy work out the day's
 * advert allowance, then stores balance, allowance and credit row together, so a refusal part way
 * leaves none of them behind. The interstitial lookup goes from a session to its player, and
 * recording a showing moves the time that lookup returns.
 */
using Nivra.Backend.Client.Contracts;
using Nivra.Backend.Economy;
using Nivra.Backend.Players;

namespace Nivra.Backend.Storage;

public sealed partial class SqliteBackendStore
{
    public Task<AddCurrencyResponse> CreditAdvertRewardAsync(string playerId, string currency, int amount, string idempotencyKey, CreditPolicy policy, long nowMs) =>
        _db.WriteAsync(s =>
        {
            // A repeated key is answered with the amount and balance stored the first time, before
            // the policy is asked, so a retry uses no advert allowance.
            using (var earlier = s.Command("SELECT amount, balance_after FROM credits WHERE player_id = $id AND idempotency_key = $k;",
                ("$id", playerId), ("$k", idempotencyKey)).ExecuteReader())
            {
                if (earlier.Read())
                    return new AddCurrencyResponse { Currency = currency, Amount = earlier.GetInt32(0), Balance = earlier.GetInt32(1), Repeated = true };
            }

            long adDay, adUsed;
            using (var player = s.Command("SELECT ad_day, ad_used FROM players WHERE id = $id;", ("$id", playerId)).ExecuteReader())
            {
                if (!player.Read())
                    throw PlayerRefusals.PlayerGone();
                (adDay, adUsed) = (player.GetInt64(0), player.GetInt64(1));
            }
            var (today, adUsedAfter) = policy.TakeAdvertReward(amount, adDay, adUsed, nowMs);
            var newBalance = Balance(s, playerId, currency) + amount;
            if (newBalance > int.MaxValue)
            {
                throw EconomyRefusals.BalanceLimitExceeded($"balance plus {amount} exceeds the largest balance");
            }
            s.Execute("INSERT INTO balances (player_id, currency, amount) VALUES ($id, $c, $a) ON CONFLICT (player_id, currency) DO UPDATE SET amount = $a;",
                ("$id", playerId), ("$c", currency), ("$a", newBalance));
            s.Execute("UPDATE players SET ad_day = $day, ad_used = $ad WHERE id = $id;", ("$day", today), ("$ad", adUsedAfter), ("$id", playerId));
            // A session caches commands by SQL text and then sets values by position, so these
            // arguments must keep the order CreditAsync uses for the same statement.
            s.Execute("INSERT INTO credits (player_id, idempotency_key, currency, amount, balance_after, created_ms) VALUES ($id, $k, $c, $a, $b, $now);",
                ("$id", playerId), ("$k", idempotencyKey), ("$c", currency), ("$a", amount), ("$b", newBalance), ("$now", nowMs));
            return new AddCurrencyResponse { Currency = currency, Amount = amount, Balance = (int)newBalance };
        });

    public Task<InterstitialState?> FindInterstitialStateAsync(byte[] ticketHash) => Task.FromResult(_db.Read(s =>
    {
        // A NULL first_session falls to ELSE and reads as not the first session; an unknown ticket
        // joins to no row and gives null.
        using var reader = s.Command(
            "SELECT CASE WHEN p.first_session = s.ticket_hash THEN 1 ELSE 0 END, p.interstitial_ms FROM sessions s JOIN players p ON p.id = s.player_id WHERE s.ticket_hash = $h;",
            ("$h", ticketHash)).ExecuteReader();
        return reader.Read() ? new InterstitialState(Convert.ToInt64(reader.GetValue(0)) == 1, reader.GetInt64(1)) : null;
    }));

    /// <summary>
    /// The stored time only moves forward: with 5000 stored, a late report of 4000 updates no row.
    /// </summary>
    public Task RecordInterstitialShownAsync(string playerId, long nowMs) =>
        _db.WriteAsync(s => s.Execute("UPDATE players SET interstitial_ms = $now WHERE id = $id AND interstitial_ms < $now;",
            ("$now", nowMs), ("$id", playerId)));
}
