/*
 * Sends the server calls, kicks, object paths and a repeated login that it must refuse, clean or
 * settle before other players are affected. Most tests have one client act and another watch. To
 * prove that something was not relayed, the actor sends a marker to the watcher afterwards:
 * messages are handled in order, so once the marker is there, anything missing was held back.
 */
using System.Numerics;
using Nivra.Realtime;
using Nivra.Passes;
using static Nivra.Realtime.Tests.TestPasses;
using Nivra.Realtime.Protocol.Messages;
using Nivra.Realtime.Server;

namespace Nivra.Realtime.Tests;

/// <summary>What the server checks before relaying a player's words and objects to the others.</summary>
public sealed class RelayGuardTests
{

    /// <summary>
    /// Fits only a kick by the account "kicker" in room R on a player named Sami. Each call takes a
    /// new nonce, so one receipt being spent does not affect the next.
    /// </summary>
    private static string Receipt(int actor) => Signer.Issue(new KickReceipt("kicker", "R", actor, "Sami", Now + 60_000, RoomPasses.NewNonce()));

    [Fact]
    public async Task AKickNotice_IsRelayedOnceJustAfterTheSendersOwnKick_AndNeverMadeUp()
    {
        await using var server = await ServerHarness.StartAsync(TransportKind.Tcp, o => o with { RoomKey = Key });
        var kicker = await server.InRoomAsync("k", "R", create: true, p => p.Client.RoomToken = Token("kicker", "Nour"));
        var victim = await server.InRoomAsync("v", "R", setup: p => p.Client.RoomToken = Token("victim", "Sami"));
        var witness = await server.InRoomAsync("w", "R", setup: p => p.Client.RoomToken = Token("witness", "Lina"));

        // The victim has kicked nobody, so this notice has no kick behind it and must not reach
        // the witness.
        victim.Client.Rpc(2, KickPlayerMessage.NoticeCallName, RpcTarget.All, "Lina was kicked by the server");
        await server.MarkerAsync(victim, witness);
        Assert.DoesNotContain(witness.Calls, c => c.MethodName == KickPlayerMessage.NoticeCallName);

        kicker.Client.Kick(2, victim.Actor, Receipt(victim.Actor));
        kicker.Client.Rpc(2, KickPlayerMessage.NoticeCallName, RpcTarget.All, "Sami kicked Nour");
        // One kick allows one notice. Both are sent without waiting, so the second comes just as
        // soon after the kick and can fail only for being a repeat.
        kicker.Client.Rpc(2, KickPlayerMessage.NoticeCallName, RpcTarget.All, "Sami kicked Nour");
        await server.MarkerAsync(kicker, witness);
        var notice = Assert.Single(witness.Calls, c => c.MethodName == KickPlayerMessage.NoticeCallName);
        Assert.Equal(["Sami kicked Nour"], notice.Args);
    }

    [Fact]
    public async Task AKick_IsRefused_WhileKickingIsTurnedOff()
    {
        bool allowed = false;
        // The server calls this function again for later kicks, so changing the captured variable
        // turns kicking on without a restart.
        await using var server = await ServerHarness.StartAsync(TransportKind.Tcp, o => o with { RoomKey = Key, KicksAllowed = () => allowed });
        var kicker = await server.InRoomAsync("k", "R", create: true, p => p.Client.RoomToken = Token("kicker", "Nour"));
        var victim = await server.InRoomAsync("v", "R", setup: p => p.Client.RoomToken = Token("victim", "Sami"));

        kicker.Client.Kick(2, victim.Actor, Receipt(victim.Actor));
        await server.UntilAsync(() => kicker.Failures.Contains(("other", FailureCause.NotAllowed)), "the kick is refused");
        Assert.True(victim.Client.InRoom);

        allowed = true;
        // A new receipt keeps this attempt independent of what the refusal did to the first one.
        kicker.Client.Kick(2, victim.Actor, Receipt(victim.Actor));
        await server.UntilAsync(() => victim.Events.Contains("left"), "the kick is carried out once kicking is on");
    }

    [Fact]
    public async Task CallArguments_ReachOthersWithoutControlOrDirectionCharacters()
    {
        await using var server = await ServerHarness.StartAsync(TransportKind.Tcp);
        var ann = await server.InRoomAsync("Ann", "R", create: true);
        var bob = await server.InRoomAsync("Bob", "R");

        // The direction override, the null character and the line separator are taken out and the
        // rest closes up, giving "hignp.exe there". Strings inside an array are cleaned too,
        // numbers pass unchanged, and the zero-width non-joiner stays because some scripts need it
        // for correct spelling.
        ann.Client.Rpc(1, "receiveChatMessageRoom", RpcTarget.Others, "hi\u202Egnp.exe\0\u2028 there", 7, new[] { "a\u2066b", "مرحبا\u200C" });
        await server.UntilAsync(() => bob.Calls.Any(c => c.MethodName == "receiveChatMessageRoom"), "the line arrives");
        var call = bob.Calls.Single(c => c.MethodName == "receiveChatMessageRoom");
        Assert.Equal("hignp.exe there", call.Args[0]);
        Assert.Equal(7, call.Args[1]);
        Assert.Equal(new[] { "ab", "مرحبا\u200C" }, call.Args[2]);
    }

    [Theory]
    [InlineData("../../../../etc/passwd", false)]
    [InlineData("Cars/\0Coupe", false)]
    [InlineData("C:\\Windows\\win.ini", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("Cars//Coupe", false)]
    [InlineData("Cars/./Coupe", false)]
    [InlineData("Cars/Coupe_7", true)]
    [InlineData("Characters/TheKorlan_7", true)]
    public async Task ObjectsAreCreated_OnlyByPlainRelativeResourcePaths(string path, bool created)
    {
        await using var server = await ServerHarness.StartAsync(TransportKind.Tcp);
        var ann = await server.InRoomAsync("Ann", "R", create: true);
        var bob = await server.InRoomAsync("Bob", "R");

        // Ann's client hands back an object even for a refused path, so the check tested here is
        // the server's, and the view id can be looked up in Bob's events either way.
        var obj = ann.Client.Instantiate(path, Vector3.Zero, Quaternion.Identity)!;
        if (!created)
            await server.UntilAsync(() => ann.Failures.Any(f => f.Cause == FailureCause.InvalidArgument), "the create is refused");
        await server.MarkerAsync(ann, bob);
        Assert.Equal(created, bob.Events.Contains($"created:{obj.ViewId}"));
    }

    [Fact]
    public async Task OneAccount_IsOnePlayerOfARoom_TheNewerConnectionTakesThePlace()
    {
        await using var server = await ServerHarness.StartAsync(TransportKind.Tcp, o => o with { RoomKey = Key });
        string token = Token("p1", "Nour");
        var first = await server.InRoomAsync("a", "R", create: true, p => p.Client.RoomToken = token);
        var witness = await server.InRoomAsync("w", "R", setup: p => p.Client.RoomToken = Token("p2", "Lina"));
        // Kept now, because the witness's event names the actor the first connection had before it
        // was replaced.
        int firstActor = first.Actor;

        // The same token means the same account, although the nickname given to the client
        // differs.
        var second = await server.InRoomAsync("b", "R", setup: p => p.Client.RoomToken = token);
        await server.UntilAsync(() =>
        {
            first.Client.Service();
            return first.Events.Contains($"disconnected:{DisconnectCause.KickedByServer}") && witness.Events.Contains($"playerleft:{firstActor}");
        }, "the first connection is out");
        // The witness and the newer connection make two; three would mean that the account held
        // two places.
        Assert.Equal(2, witness.Client.CurrentRoom!.Players.Count);
        Assert.True(second.Client.InRoom);
    }
}
