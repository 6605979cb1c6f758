using Nivra.Backend.Client;
using Nivra.Engine;
using Nivra.Engine.Logging;

namespace Nivra.PlayFab;

// The drift-coin sync. A credit is named by an idempotency key stored beside its amount before it
// is sent, so a sync cut off after the backend credited it (a crash, a lost answer) is resent with
// the same key and amount and counted once. Coins earned meanwhile stay in "drift_money" for the
// next credit: only the confirmed amount is taken off. One credit is in flight at a time.
public partial class PlayFabManager
{
    /// <summary>The amount of the credit sent and not yet confirmed.</summary>
    public const string DriftMoneySendingKey = "drift_money_sending";

    /// <summary>The idempotency key of that credit.</summary>
    public const string DriftMoneyCreditKey = "drift_money_credit_key";

    public const string CoinsNotCreditedMessage = "Some coins could not be added to your balance yet. They are kept and sent again later.";

    private List<Action<bool>>? _syncWaiters;

    /// <summary>True while a drift-coin credit waits for the backend's answer.</summary>
    public bool IsSyncingDriftMoney => _syncWaiters is not null;

    /// <summary>
    /// Credits the stored drift coins to "GO" and takes the returned balance. True when the backend
    /// holds what it accepts now; a credit refused by its cap answers true as well (the coins are kept
    /// for a later sync, the player is told) so the flows that sync first can go on. False when the
    /// backend could not be reached: the same credit is resent at the next sync. A call while a
    /// credit is in flight waits for that one's answer.
    /// </summary>
    public void AddDriftMoney(Action<bool> onAddUserVirtualCurrencyAction)
    {
        if (_syncWaiters is not null)
        {
            _syncWaiters.Add(onAddUserVirtualCurrencyAction);
            return;
        }
        if (!StoredSettingKeys.DriftMoneySending.Exists && UnsyncedCoins == 0)
        {
            // Nothing to credit (the backend takes 1 coin or more): only the empty key goes.
            StoredSettingKeys.DriftMoney.Delete();
            onAddUserVirtualCurrencyAction(true);
            return;
        }
        _syncWaiters = [onAddUserVirtualCurrencyAction];

        var (amount, key) = PendingCredit();
        Send("drift-coin credit", (b, ct) => b.AddVirtualCurrencyAsync(CurrencyCode, amount, key, ct), (ok, answer, error) =>
        {
            bool done;
            if (ok)
            {
                int left = StoredSettingKeys.DriftMoney.Value - amount;
                if (left > 0)
                    StoredSettingKeys.DriftMoney.Value = left;
                else
                    StoredSettingKeys.DriftMoney.Delete();
                ForgetPendingCredit();
                PlayerMoney = MirrorOf(answer!.Balance);
                Log.Info(Channel, $"credited {amount} drift coins{(answer.Repeated ? " (already counted before)" : "")}; balance {answer.Balance}, {Math.Max(left, 0)} waiting");
                done = true;
            }
            else if (error is BackendUnavailableException)
            {
                OnApiError(error);
                done = false;
            }
            else
            {
                // A refusal is final for this key: the coins stay stored and the next sync names them anew.
                Log.Warning(Channel, $"credit of {amount} drift coins refused, coins kept: {error!.Report}");
                ForgetPendingCredit();
                Notify(Translate(CoinsNotCreditedMessage));
                done = true;
            }
            var waiters = _syncWaiters!;
            _syncWaiters = null;
            foreach (var waiter in waiters)
                waiter(done);
        });
    }

    /// <summary>Coins earned on this device and not yet credited.</summary>
    public int UnsyncedCoins => Math.Max(0, StoredSettingKeys.DriftMoney.Value);

    // The shown balance: the backend's plus what this device has not sent yet.
    private int MirrorOf(int backendBalance) => (int)Math.Min(int.MaxValue, (long)backendBalance + UnsyncedCoins);

    // The credit to send: the one already named (resent unchanged), or a new one for every stored coin.
    private static (int Amount, string Key) PendingCredit()
    {
        string key = StoredSettingKeys.DriftMoneyCreditKey.Value;
        if (key.Length > 0 && StoredSettingKeys.DriftMoneySending.Exists)
            return (StoredSettingKeys.DriftMoneySending.Value, key);
        int amount = Math.Max(0, StoredSettingKeys.DriftMoney.Value);
        key = Guid.NewGuid().ToString("N");
        StoredSettingKeys.DriftMoneySending.Value = amount;
        StoredSettingKeys.DriftMoneyCreditKey.Value = key;
        // On disk before the request leaves, so a crash after sending cannot lose the key.
        Settings.Save();
        return (amount, key);
    }

    private static void ForgetPendingCredit()
    {
        StoredSettingKeys.DriftMoneySending.Delete();
        StoredSettingKeys.DriftMoneyCreditKey.Delete();
        Settings.Save();
    }
}
