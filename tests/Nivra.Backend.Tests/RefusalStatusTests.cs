/*
 * Prepares one backend so that six different calls are each bound to fail, then checks the error
 * code and HTTP status of every refusal. The setup comes first because most cases depend on it: a
 * taken name, a low balance, a used idempotency key and full user data.
 */
using Nivra.Backend.Client;

namespace Nivra.Backend.Tests;

/// <summary>The stores and the economy refuse without naming HTTP; this pins the status the edge answers for each kind.</summary>
public class RefusalStatusTests
{
    [Fact]
    public async Task Refusals_AreConflicts_AndStoredDataLimits_AreBadRequests()
    {
        await using var backend = await TestBackend.StartAsync();
        var (client, _) = await backend.NewGuestAsync();
        var (other, _) = await backend.NewGuestAsync();
        await other.UpdateDisplayNameAsync("Takenname");
        await backend.FundAsync(client, 120);
        // Spends the key "once" on an amount of 1; the case below sends the same key with 2, which
        // must not pass as a repeat.
        await client.AddVirtualCurrencyAsync("GO", 1, "once");
        // Four batches of 16 distinct keys store 64 entries, so "one-more" would be the 65th.
        for (var batch = 0; batch < 4; batch++)
            await client.UpdateUserDataAsync(Enumerable.Range(0, 16).ToDictionary(i => $"b{batch}-{i}", _ => (string?)"v"));

        // The calls are held as delegates, so nothing is sent until the loop runs them in order.
        var cases = new (Func<Task> Call, int Code, int Status)[]
        {
            (() => client.PurchaseItemAsync("Coupe_7", "GO", 3600, "TEST"), BackendErrorCodes.InsufficientFunds, 409),
            (() => client.AddVirtualCurrencyAsync("GO", 1_000_000, "big"), BackendErrorCodes.CreditLimitExceeded, 409),
            (() => client.AddVirtualCurrencyAsync("GO", 2, "once"), BackendErrorCodes.IdempotencyKeyReused, 409),
            (() => client.UpdateUserDataAsync(new Dictionary<string, string?> { ["one-more"] = "v" }), BackendErrorCodes.UserDataLimitExceeded, 400),
            (() => client.UpdateDisplayNameAsync("Takenname"), BackendErrorCodes.NameNotAvailable, 409),
            (() => backend.NewClient().LoginWithGoogleAsync("not-a-code"), BackendErrorCodes.InvalidSignIn, 401),
        };
        foreach (var (call, code, status) in cases)
        {
            var refusal = await Assertions.RefusedWith(code, call);
            Assert.Equal((code, status), (refusal.Code, refusal.HttpStatus));
        }
    }
}
