/*
 * Covers the paid kick, from sale to refund, and the refusal of push texts with characters that
 * could mislead a reader. The sale test switches a remote configuration value and watches the
 * player's balance. The refund test holds the same room key as the backend, so it can issue the
 * vouchers that RefundKickAsync accepts, then alters one aspect at a time. Balances are read back
 * from the server, because a refusal must cost the player nothing.
 */
using Nivra.Backend.Client;
using Nivra.Backend.Client.Contracts;
using Nivra.Passes;

namespace Nivra.Backend.Tests;

/// <summary>The paid kick and the texts players are shown, as outside probes tried them.</summary>
public sealed class KickSaleTests
{
    [Fact]
    public async Task AKick_IsNotSold_WhileTheConfigurationTurnsKickingOff()
    {
        await using var backend = await TestBackend.StartAsync(o => o with { RoomKey = RoomPasses.NewKey() });
        var (client, login) = await backend.NewGuestAsync();
        int funded = await backend.FundAsync(client, 20_000);
        var admin = backend.NewClient();
        // Kicking is switched off through the operator's remote configuration while the backend
        // runs, with no restart between the change and the purchase.
        await admin.UpdateRemoteConfigAsync(TestBackend.AdminKey, new Dictionary<string, RemoteConfigValue?> { ["isCanKick"] = new() { Type = "bool", Value = "false" } });

        var refused = await Assert.ThrowsAsync<BackendException>(() => client.PurchaseKickAsync("Velmora1", 2, "Sami"));
        Assert.Equal(BackendErrorCodes.KicksOff, refused.Code);
        // The player could afford the kick, so the switch is what refused it, and the balance must
        // be untouched.
        Assert.Equal(funded, (await client.GetPlayerInfoAsync(login.PlayerId, new InfoRequest { Currency = true })).VirtualCurrency!["GO"]);

        await admin.UpdateRemoteConfigAsync(TestBackend.AdminKey, new Dictionary<string, RemoteConfigValue?> { ["isCanKick"] = new() { Type = "bool", Value = "true" } });
        var sale = await client.PurchaseKickAsync("Velmora1", 2, "Sami");
        // A kick costs 15,000 GO: a balance of 20,000 leaves 5,000.
        Assert.Equal(funded - 15_000, sale.Balance);
    }

    [Fact]
    public async Task AVoidedKick_IsRefundedOnce_ToItsKickerOnly()
    {
        string key = RoomPasses.NewKey();
        await using var backend = await TestBackend.StartAsync(o => o with { RoomKey = key });
        var (kicker, login) = await backend.NewGuestAsync();
        var (other, _) = await backend.NewGuestAsync();
        int funded = await backend.FundAsync(kicker, 20_000);
        var sale = await kicker.PurchaseKickAsync("Velmora1", 2, "Sami");
        // Expiry is measured against the backend's test clock, so vouchers must be dated from it
        // and not from the wall clock.
        long now = backend.Clock.GetUtcNow().ToUnixTimeMilliseconds();
        var passes = new RoomPasses(Convert.FromBase64String(key));
        // The voucher names the kicker, the room and a fresh nonce, and lasts 60,000 ms, one
        // minute.
        string voucher = passes.Issue(new KickVoid(login.PlayerId, "Velmora1", RoomPasses.NewNonce(), now + 60_000));

        // Each entry breaks one condition: the wrong player sends it, its last two characters are
        // replaced, it ran out one millisecond ago, or it is a real pass of another kind. They are
        // tried before the valid refund, which then shows that a refusal does not use the voucher
        // up.
        var refused = new (string What, BackendClient Client, string Voucher)[]
        {
            ("another player's voucher", other, voucher),
            ("a forged voucher", kicker, voucher[..^2] + "AA"),
            ("an expired voucher", kicker, passes.Issue(new KickVoid(login.PlayerId, "Velmora1", RoomPasses.NewNonce(), now - 1))),
            ("a receipt passed for a voucher", kicker, sale.Receipt),
        };
        foreach (var (what, client, text) in refused)
            Assert.Equal(BackendErrorCodes.InvalidRequest, (await Assert.ThrowsAsync<BackendException>(() => client.RefundKickAsync(text))).Code);

        var refund = await kicker.RefundKickAsync(voucher);
        // The 15,000 comes back, so the balance is what it was before the sale.
        Assert.Equal(funded, refund.Balance);
        var again = await kicker.RefundKickAsync(voucher);
        // Sending a spent voucher again succeeds and is marked as repeated, so a client that lost
        // the first answer can retry; the balance below shows that no second refund was paid.
        Assert.True(again.Repeated);
        Assert.Equal(funded, (await kicker.GetPlayerInfoAsync(login.PlayerId, new InfoRequest { Currency = true })).VirtualCurrency!["GO"]);
    }

    /// <summary>
    /// The rows hold a right-to-left override, which can make a name read backwards, a Unicode line
    /// separator and the bell control character.
    /// </summary>
    public static TheoryData<string, string> BadPushes => new()
    {
        { "ops\u202E", "hi" },
        { "ops", "hi\u2028there" },
        { "ops", "\u0007" },
    };

    [Theory]
    [MemberData(nameof(BadPushes))]
    public async Task APushWithControlOrDirectionCharacters_IsRefused(string from, string title)
    {
        await using var backend = await TestBackend.StartAsync();
        var refused = await Assert.ThrowsAsync<BackendException>(() =>
            backend.NewClient().SendPushAsync(TestBackend.AdminKey, new() { From = from, Title = title, Body = "line one\nline two" }));
        Assert.Equal(BackendErrorCodes.InvalidRequest, refused.Code);
    }
}
