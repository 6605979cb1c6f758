/*
 * Gives the server a clock that the test moves by hand and checks deadlines on both sides of a
 * step. Tokens and receipts are stamped for a minute ahead, the server's clock is advanced, and
 * what was good before must now be refused. Hardly any real time passes, so a server reading the
 * wall clock would still accept them and fail these tests.
 */
using Nivra.Realtime;
using static Nivra.Realtime.Tests.TestPasses;
using Nivra.Realtime.Protocol.Messages;
using Nivra.Passes;

namespace Nivra.Realtime.Tests;

/// <summary>Expiry is read from the server's clock, so stepping it moves every deadline the server keeps.</summary>
public sealed class ServerClockTests
{
    [Fact]
    public async Task ATokenGoodByTheWallClock_IsRefused_OnceTheServersClockPassesItsExpiry()
    {
        var clock = new SteppedClock();
        await using var server = await ServerHarness.StartAsync(TransportKind.Tcp, o => o with { RoomKey = Key, Time = clock });
        string token = Token("p1", "Nour", lifetimeMs: 60_000);
        // The token is first shown to be good, so the later refusal can only come from the clock
        // having moved.
        var early = await server.ConnectAsync("a", setup: p => p.Client.RoomToken = token);
        Assert.Equal(ClientState.ConnectedToMaster, early.Client.State);

        // One second past the token's 60, while by the wall clock it still has most of its minute
        // left.
        clock.Advance(TimeSpan.FromSeconds(61));
        using var late = new TestPlayer("b");
        late.Client.RoomToken = token;
        late.Client.Connect("127.0.0.1", server.Port, TransportKind.Tcp, ServerHarness.AppId, ServerHarness.AppVersion);
        await server.UntilAsync(() =>
        {
            // This client was not made by the harness, so the wait does not service it unless the
            // condition does.
            late.Client.Service();
            return late.Events.Contains($"disconnected:{DisconnectCause.TokenRefused}");
        }, "the token has expired by the server's clock");
    }

    [Fact]
    public async Task AKickNotice_IsRefused_AfterTheWindowOnTheServersClock()
    {
        var clock = new SteppedClock();
        await using var server = await ServerHarness.StartAsync(TransportKind.Tcp, o => o with { RoomKey = Key, Time = clock });
        var kicker = await server.InRoomAsync("k", "R", create: true, p => p.Client.RoomToken = Token("kicker", "Nour"));
        var victim = await server.InRoomAsync("v", "R", setup: p => p.Client.RoomToken = Token("victim", "Sami"));
        var witness = await server.InRoomAsync("w", "R", setup: p => p.Client.RoomToken = Token("witness", "Lina"));

        kicker.Client.Kick(2, victim.Actor, Signer.Issue(new KickReceipt("kicker", "R", victim.Actor, "Sami", Now + 60_000, RoomPasses.NewNonce())));
        // The kick must be carried out before the clock moves, since the time allowed for its
        // notice runs from there.
        await server.UntilAsync(() => victim.Events.Contains("left"), "the kick is carried out");
        // Eleven seconds is past the window for a notice but well inside the receipt's minute, so
        // only the notice's own limit is tested.
        clock.Advance(TimeSpan.FromSeconds(11));
        kicker.Client.Rpc(2, KickPlayerMessage.NoticeCallName, RpcTarget.All, "Sami kicked Nour");
        await server.MarkerAsync(kicker, witness);
        Assert.DoesNotContain(witness.Calls, c => c.MethodName == KickPlayerMessage.NoticeCallName);
        // The late notice is answered with a failure to its sender, not dropped in silence.
        Assert.Contains(("other", FailureCause.NotAllowed), kicker.Failures);
    }
}
