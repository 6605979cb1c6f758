/*
 * Checks the limits on coins that a client reports as earned. Credit is drawn from a bank that
 * fills with time up to a cap, plus a daily advert allowance, and each credit carries a key so
 * that a retry pays only once. The tests move the backend's clock to fill the bank, then compare
 * balances.
 */
using Nivra.Backend.Client;

namespace Nivra.Backend.Tests;

public class CreditTests
{
    [Fact]
    public async Task Credit_BeyondWhatPlayCouldEarn_IsRefused_AndTheBalanceKept()
    {
        // A bank cap of 100 and an advert allowance of 50 keep the sums below small; the long
        // ticket lifetime outlasts the clock jumps.
        await using var backend = await TestBackend.StartAsync(o => o with { CreditBankCap = 100, RewardedAdAllowancePerDay = 50, TicketLifetime = TimeSpan.FromDays(30) });
        var (client, login) = await backend.NewGuestAsync();

        backend.Clock.Advance(TimeSpan.FromSeconds(30));
        // Thirty seconds earn these 30 coins, which empties the bank.
        Assert.Equal(30, (await client.AddVirtualCurrencyAsync("GO", 30, "k1")).Balance);
        // No time has passed: only the advert allowance is left.
        await Assertions.RefusedWith(BackendErrorCodes.CreditLimitExceeded, () => client.AddVirtualCurrencyAsync("GO", 51, "k2"));
        Assert.Equal(80, (await client.AddVirtualCurrencyAsync("GO", 50, "k3")).Balance);
        // The 50 coins of k3 used up the allowance, so not even one more coin fits.
        await Assertions.RefusedWith(BackendErrorCodes.CreditLimitExceeded, () => client.AddVirtualCurrencyAsync("GO", 1, "k4"));

        // A long absence banks no more than the cap.
        backend.Clock.Advance(TimeSpan.FromHours(10));
        // Ten hours fill the bank only to 100, so 101 is one too many. The same key then works
        // with 100, because a refused credit does not use it up.
        await Assertions.RefusedWith(BackendErrorCodes.CreditLimitExceeded, () => client.AddVirtualCurrencyAsync("GO", 101, "k5"));
        Assert.Equal(80, (await client.GetPlayerInfoAsync(login.PlayerId)).VirtualCurrency!["GO"]);
        Assert.Equal(180, (await client.AddVirtualCurrencyAsync("GO", 100, "k5")).Balance);

        // The advert allowance comes back the next day.
        backend.Clock.Advance(TimeSpan.FromDays(1));
        // A full bank of 100 and a fresh allowance of 50 make 150, and 180 + 150 = 330.
        Assert.Equal(330, (await client.AddVirtualCurrencyAsync("GO", 150, "k6")).Balance);
    }

    [Fact]
    public async Task RepeatedCredit_WithOneKey_CreditsOnce_AndAnswersTheSameResult()
    {
        await using var backend = await TestBackend.StartAsync();
        var (client, login) = await backend.NewGuestAsync();
        backend.Clock.Advance(TimeSpan.FromMinutes(10));

        // Ten calls race with one key: one credits and nine are answered as repeats, all with the
        // same balance of 120.
        var results = await Task.WhenAll(Enumerable.Range(0, 10).Select(_ => client.AddVirtualCurrencyAsync("GO", 120, "sync-1")));
        Assert.All(results, r => Assert.Equal(120, r.Balance));
        Assert.Equal(9, results.Count(r => r.Repeated));
        Assert.Equal(120, (await client.GetPlayerInfoAsync(login.PlayerId)).VirtualCurrency!["GO"]);

        // The same key with another amount is a conflict, not a retry, so it is refused rather
        // than answered with the old result.
        await Assertions.RefusedWith(BackendErrorCodes.IdempotencyKeyReused, () => client.AddVirtualCurrencyAsync("GO", 121, "sync-1"));
        Assert.Equal(240, (await client.AddVirtualCurrencyAsync("GO", 120, "sync-2")).Balance);
    }

    [Fact]
    public async Task Credit_NeedsAKey_AndANonNegativeAmount()
    {
        await using var backend = await TestBackend.StartAsync();
        var (client, login) = await backend.NewGuestAsync();
        // Time is banked first, so the credit limit cannot be the reason for the refusals.
        backend.Clock.Advance(TimeSpan.FromMinutes(10));
        await Assertions.RefusedWith(BackendErrorCodes.InvalidRequest, () => client.AddVirtualCurrencyAsync("GO", 10, ""));
        await Assertions.RefusedWith(BackendErrorCodes.InvalidRequest, () => client.AddVirtualCurrencyAsync("GO", -10, "neg"));
        await Assertions.RefusedWith(BackendErrorCodes.UnknownCurrency, () => client.AddVirtualCurrencyAsync("XX", 10, "cur"));
        Assert.Equal(0, (await client.GetPlayerInfoAsync(login.PlayerId)).VirtualCurrency!["GO"]);
    }

    [Fact]
    public async Task ZeroCredit_IsRefused_WithoutUsingUpItsKey()
    {
        await using var backend = await TestBackend.StartAsync();
        var (client, _) = await backend.NewGuestAsync();
        backend.Clock.Advance(TimeSpan.FromMinutes(10));

        await Assertions.RefusedWith(BackendErrorCodes.InvalidRequest, () => client.AddVirtualCurrencyAsync("GO", 0, "sync-1"));
        // Uses the refused call's key again: Repeated must be false, which shows that the zero
        // credit left no record.
        var credit = await client.AddVirtualCurrencyAsync("GO", 30, "sync-1");

        Assert.False(credit.Repeated);
        Assert.Equal(30, credit.Balance);
    }
}
