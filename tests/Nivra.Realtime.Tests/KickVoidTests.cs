using Nivra.Realtime;
using Nivra.Passes;
using Nivra.Realtime.Server;

namespace Nivra.Realtime.Tests;

/// <summary>A paid kick whose player left before it arrived: spent, and vouched for so its coins come back.</summary>
public sealed class KickVoidTests
{
    private static readonly byte[] Key = Convert.FromBase64String(RoomPasses.NewKey());
    private static readonly RoomPasses Passes = new(Key);
    private static long Now => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    [Fact]
    public async Task AKickForAPlayerWhoLeft_IsVoided_WithAVoucherForItsKicker_AndCannotBeUsedAfter()
    {
        await using var server = await ServerHarness.StartAsync(TransportKind.Tcp, o => o with { RoomKey = Key });
        var kicker = await server.InRoomAsync("k", "R", create: true, p => p.Client.RoomToken = Passes.Issue(new RoomToken("kicker", "Nour", Now + 60_000)));
        var victim = await server.InRoomAsync("v", "R", setup: p => p.Client.RoomToken = Passes.Issue(new RoomToken("victim", "Sami", Now + 60_000)));
        int actor = victim.Actor;
        var receipt = new KickReceipt("kicker", "R", actor, "Sami", Now + 60_000, RoomPasses.NewNonce());
        string? voucher = null;
        kicker.Client.KickVoided += v => voucher = v;

        victim.Client.LeaveRoom();
        await server.UntilAsync(() => kicker.Events.Contains($"playerleft:{actor}"), "the victim has left");
        kicker.Client.Kick(2, actor, Passes.Issue(receipt));
        await server.UntilAsync(() => voucher is not null, "the kicker gets a voucher");

        var voided = Passes.ReadVoid(voucher!, Now);
        Assert.Equal(("kicker", "R", receipt.Nonce), (voided!.KickerId, voided.Room, voided.Nonce));
        Assert.Null(Passes.ReadReceipt(voucher!, Now));

        // Back under the same actor number it would never be, but spent anyway: the voucher was the refund.
        victim.Client.JoinRoom("R");
        await server.UntilAsync(() => victim.Client.InRoom, "the victim is back");
        int failures = kicker.Failures.Count;
        kicker.Client.Kick(2, victim.Actor, Passes.Issue(receipt with { KickedActor = victim.Actor }));
        await server.UntilAsync(() => kicker.Failures.Count > failures, "the spent receipt is refused");
        Assert.True(victim.Client.InRoom);
    }
}
