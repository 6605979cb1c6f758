/*
 * Covers what signed passes allow on a server that holds a room key. The handshake tests connect
 * with good, missing and bad tokens; the kick tests enter a room with tokens and then present
 * receipts that fit, are reused or differ from the kick. Tokens and receipts are signed in the
 * test, while the server alone decides, so results are read from client events, failures and the
 * server's log.
 */
using Nivra.Realtime;
using Nivra.Passes;
using static Nivra.Realtime.Tests.TestPasses;
using Nivra.Realtime.Protocol.Messages;
using Nivra.Realtime.Server;

namespace Nivra.Realtime.Tests;

/// <summary>Room tokens at the handshake and kicks carried out on paid receipts, against a real server.</summary>
public sealed class RoomPassTests
{

    /// <summary>
    /// With the key set, a client needs a valid token to get in; open mode keeps the key but also
    /// admits clients without a token.
    /// </summary>
    private static Task<ServerHarness> KeyedServer(TransportKind transport, bool open = false) =>
        ServerHarness.StartAsync(transport, o => o with { RoomKey = Key, OpenMode = open });

    [Theory]
    [MemberData(nameof(ServerHarness.Transports), MemberType = typeof(ServerHarness))]
    public async Task TheHandshake_AdmitsAValidToken_UnderItsName_AndRefusesTheRest(TransportKind transport)
    {
        await using var server = await KeyedServer(transport);
        var admitted = await server.ConnectAsync("Claimed", setup: p => p.Client.RoomToken = Token("p1", "Nour"));
        Assert.Equal(ClientState.ConnectedToMaster, admitted.Client.State);
        admitted.Client.CreateRoom("R", new RoomOptions { MaxPlayers = 3 });
        var other = await server.ConnectAsync("x", setup: p => p.Client.RoomToken = Token("p2", "Sami"));
        other.Client.JoinRoom("R");
        await server.UntilAsync(() => other.Client.CurrentRoom?.Players.Count == 2, "both are in the room");
        // The client called itself "Claimed", yet others see "Nour": the name comes from the
        // signed token, so a player cannot choose another one.
        Assert.Equal("Nour", other.Client.CurrentRoom!.Players[admitted.Actor].NickName);

        var refused = new (string What, string? Token)[]
        {
            ("no token", null),
            ("another key's token", new RoomPasses(Convert.FromBase64String(RoomPasses.NewKey())).Issue(new RoomToken("p1", "Nour", Now + 60_000))),
            ("an expired token", Token("p1", "Nour", -1)),
            ("a tampered token", Token("p1", "Nour")[..^2] + "AA"),
        };
        foreach (var (what, token) in refused)
        {
            // Built directly, because ConnectAsync waits for the master, which a refused client
            // does not reach. The harness therefore does not know this player, and the condition
            // below must service it.
            using var player = new TestPlayer(what);
            player.Client.RoomToken = token;
            player.Client.Connect("127.0.0.1", server.Port, transport, ServerHarness.AppId, ServerHarness.AppVersion);
            await server.UntilAsync(() =>
            {
                player.Client.Service();
                return player.Events.Contains($"disconnected:{DisconnectCause.TokenRefused}");
            }, $"{what} is refused");
        }
    }

    [Fact]
    public async Task OpenMode_AdmitsAnonymousPlayers_WhoCannotKick()
    {
        await using var server = await KeyedServer(TransportKind.Tcp, open: true);
        var anonymous = await server.InRoomAsync("Anon", "R", create: true);
        var victim = await server.InRoomAsync("Victim", "R", setup: p => p.Client.RoomToken = Token("p2", "Victim"));
        // The receipt is properly signed for this room and this victim, which shows that a good
        // signature is not enough for a player who came in without a token.
        anonymous.Client.Kick(2, victim.Actor, Signer.Issue(new KickReceipt("", "R", victim.Actor, "Victim", Now + 60_000, "n")));
        await server.UntilAsync(() => anonymous.Failures.Contains(("other", FailureCause.NotAllowed)), "the anonymous kick is refused");
        Assert.True(victim.Client.InRoom);
    }

    [Theory]
    [MemberData(nameof(ServerHarness.Transports), MemberType = typeof(ServerHarness))]
    public async Task APaidKick_RemovesThePlayer_WithTheTrueKickersName_Once(TransportKind transport)
    {
        await using var server = await KeyedServer(transport);
        var kicker = await server.InRoomAsync("k", "R", create: true, p => p.Client.RoomToken = Token("kicker", "Nour"));
        var victim = await server.InRoomAsync("v", "R", setup: p => p.Client.RoomToken = Token("victim", "Sami"));
        var witness = await server.InRoomAsync("w", "R", setup: p => p.Client.RoomToken = Token("witness", "Lina"));
        // Kept before the kick, as both the receipt and the departure event refer to this actor
        // number.
        int actor = victim.Actor;
        var receipt = Signer.Issue(new KickReceipt("kicker", "R", actor, "Sami", Now + 60_000, RoomPasses.NewNonce()));

        // True only says that the client accepted the request; the server's decision shows in the
        // events awaited next.
        Assert.True(kicker.Client.Kick(2, actor, receipt));
        await server.UntilAsync(() => victim.Events.Contains("left") && witness.Events.Contains($"playerleft:{actor}"), "the victim is out of the room");
        var call = Assert.Single(victim.Calls, c => c.MethodName == KickPlayerMessage.CallName);
        // The victim is told the name from the kicker's token, "Nour", and not the nickname "k"
        // that the client gave.
        Assert.Equal(["Nour"], call.Args);
        Assert.Equal(2, call.ViewId);
        // The kick call goes to the victim alone; the others learn of it as a player leaving.
        Assert.DoesNotContain(witness.Calls, c => c.MethodName == KickPlayerMessage.CallName);

        // Back in the room under a new actor: the receipt was for the old one and is spent anyway.
        victim.Client.JoinRoom("R");
        await server.UntilAsync(() => victim.Client.InRoom, "the victim comes back");
        kicker.Client.Kick(2, victim.Actor, receipt);
        await server.UntilAsync(() => kicker.Failures.Contains(("other", FailureCause.NotAllowed)), "the used receipt is refused");
        Assert.Contains(server.Log, l => l.Line.Contains("kick refused", StringComparison.Ordinal));
        Assert.True(victim.Client.InRoom);
    }

    [Fact]
    public async Task AKick_IsRefused_WithoutAReceiptThatFitsIt()
    {
        await using var server = await KeyedServer(TransportKind.Tcp);
        var kicker = await server.InRoomAsync("k", "R", create: true, p => p.Client.RoomToken = Token("kicker", "Nour"));
        var victim = await server.InRoomAsync("v", "R", setup: p => p.Client.RoomToken = Token("victim", "Sami"));
        int actor = victim.Actor;
        // Builds a receipt that would be accepted, with a new nonce on each call. Every signed
        // case below changes one field, so its refusal can be put down to that field and not to a
        // spent nonce.
        KickReceipt Fits() => new("kicker", "R", actor, "Sami", Now + 60_000, RoomPasses.NewNonce());
        var receipts = new (string What, string Receipt)[]
        {
            ("bought by another player", Signer.Issue(Fits() with { KickerId = "victim" })),
            ("for another room", Signer.Issue(Fits() with { Room = "Other" })),
            ("for another actor", Signer.Issue(Fits() with { KickedActor = actor + 5 })),
            ("naming another player", Signer.Issue(Fits() with { KickedName = "Lina" })),
            ("expired", Signer.Issue(Fits() with { ExpiresMs = Now - 1 })),
            ("forged", "eyJmb3JnZWQiOnRydWV9.AAAA"),
        };
        foreach (var (what, receipt) in receipts)
        {
            // Each case fails with the same cause, so looking for that cause would already succeed
            // after the first; a growing count shows that this receipt was refused.
            int before = kicker.Failures.Count;
            kicker.Client.Kick(2, actor, receipt);
            await server.UntilAsync(() => kicker.Failures.Count > before, $"a receipt {what} is refused");
            Assert.Equal(("other", FailureCause.NotAllowed), kicker.Failures[^1]);
        }

        // A client's own "KickPlayer" call is refused and never reaches its target.
        kicker.Client.Rpc(2, KickPlayerMessage.CallName, RpcTarget.Player(actor), "Nour");
        // The marker follows the forged call from the same sender, so its arrival proves that the
        // call was held back and is not just late.
        await server.MarkerAsync(kicker, victim);
        Assert.DoesNotContain(victim.Calls, c => c.MethodName == KickPlayerMessage.CallName);
        // The log line ties the refusal to the missing receipt, which the failure cause sent to
        // clients does not tell.
        Assert.Contains(server.Log, l => l.Level == RealtimeLogLevel.Warning && l.Line.Contains("without a receipt", StringComparison.Ordinal));
        Assert.True(victim.Client.InRoom);
    }
}
