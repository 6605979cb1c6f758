/*
 * Follows one paid kick receipt through a late kick. The victim leaves first, so the kick finds
 * nobody and the server sends the kicker a signed voucher instead. The voucher is read back and
 * compared with the receipt, and then the same nonce is tried again on the returned victim to show
 * that it is spent.
 */
using Nivra.Realtime;
using Nivra.Passes;
using static Nivra.Realtime.Tests.TestPasses;
using Nivra.Realtime.Server;

namespace Nivra.Realtime.Tests;

/// <summary>A paid kick whose player left before it arrived: spent, and vouched for so its coins come back.</summary>
public sealed class KickVoidTests
{
    [Fact]
    public async Task AKickForAPlayerWhoLeft_IsVoided_WithAVoucherForItsKicker_AndCannotBeUsedAfter()
    {
        await using var server = await ServerHarness.StartAsync(TransportKind.Tcp, o => o with { RoomKey = Key });
        var kicker = await server.InRoomAsync("k", "R", create: true, p => p.Client.RoomToken = Token("kicker", "Nour"));
        var victim = await server.InRoomAsync("v", "R", setup: p => p.Client.RoomToken = Token("victim", "Sami"));
        int actor = victim.Actor;
        var receipt = new KickReceipt("kicker", "R", actor, "Sami", Now + 60_000, RoomPasses.NewNonce());
        string? voucher = null;
        kicker.Client.KickVoided += v => voucher = v;

        victim.Client.LeaveRoom();
        // Waiting until the kicker sees the departure makes sure that the server handles the kick
        // after the victim is gone.
        await server.UntilAsync(() => kicker.Events.Contains($"playerleft:{actor}"), "the victim has left");
        kicker.Client.Kick(2, actor, Signer.Issue(receipt));
        await server.UntilAsync(() => voucher is not null, "the kicker gets a voucher");

        var voided = Signer.ReadVoid(voucher!, Now);
        Assert.Equal(("kicker", "R", receipt.Nonce), (voided!.KickerId, voided.Room, voided.Nonce));
        // A voucher must not pass as a receipt, or a refund could itself pay for a kick.
        Assert.Null(Signer.ReadReceipt(voucher!, Now));

        // Back under the same actor number it would never be, but spent anyway: the voucher was the refund.
        victim.Client.JoinRoom("R");
        await server.UntilAsync(() => victim.Client.InRoom, "the victim is back");
        int failures = kicker.Failures.Count;
        // Only the actor changes and the nonce stays, so the receipt fits the victim's present
        // actor and the refusal must come from the spent nonce.
        kicker.Client.Kick(2, victim.Actor, Signer.Issue(receipt with { KickedActor = victim.Actor }));
        await server.UntilAsync(() => kicker.Failures.Count > failures, "the spent receipt is refused");
        Assert.True(victim.Client.InRoom);
    }
}
