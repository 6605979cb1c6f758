/*
 * Runs real clients against a real loopback server, once over TCP and once over UDP. A test starts
 * a harness, brings players to the master, lobby or a room, issues a client request and then waits
 * in UntilAsync, which services the harness's players until a condition holds. Requests are
 * answered later, so an assertion on state, Events, Failures or listings has to follow the wait
 * that makes it true. Steps within a test build on one another: actor numbers, room occupancy and
 * failure counts depend on the order of the calls before them.
 */
using Nivra.Realtime;
using Nivra.Realtime.Transport;

namespace Nivra.Realtime.Tests;

/// <summary>Connection, lobby, room list and matchmaking, the same scenarios over TCP and UDP.</summary>
public sealed class RoomFlowTests
{
    [Theory]
    [MemberData(nameof(ServerHarness.Transports), MemberType = typeof(ServerHarness))]
    public async Task Matchmaking_WholeFlow_ListsRoomsAndRefusesWithCauses(TransportKind transport)
    {
        await using var h = await ServerHarness.StartAsync(transport);
        var ann = await h.InLobbyAsync("Ann");
        var bob = await h.InLobbyAsync("Bob");

        // No room exists yet, which is what makes this random join fail; moved below the
        // CreateRoom call it could find Velmora12.
        bob.Client.JoinRandomRoom();
        await h.UntilAsync(() => bob.Failures.Count == 1, "random join fails");
        Assert.Equal(("random", FailureCause.NoMatchFound), bob.Failures[0]);
        Assert.True(bob.Client.InLobby);

        // Two places only, so that Bob's later join fills the room and Carl's attempt meets a full
        // one.
        ann.Client.CreateRoom("Velmora12", new RoomOptions { MaxPlayers = 2 });
        // Ann's entry and Bob's listing reach different clients, so both are awaited; Bob has to
        // stay in the lobby to receive the update.
        await h.UntilAsync(() => ann.Client.InRoom && bob.LastListing("Velmora12") is { PlayerCount: 1 }, "bob sees the new room");
        Assert.Equal(new RoomInfo("Velmora12", 1, 2, true, true, false), bob.LastListing("Velmora12"));
        Assert.True(ann.Client.LocalPlayer.IsMasterClient);
        // Numbering starts at 1 for the creator, and Bob gets 2 as the next to join.
        Assert.Equal(1, ann.Actor);

        var carl = await h.InLobbyAsync("Carl");
        carl.Client.CreateRoom("Velmora12");
        await h.UntilAsync(() => carl.Failures.Count == 1, "duplicate name fails");
        // Sent only after the first failure has arrived, which fixes the order of the two entries
        // compared below.
        carl.Client.JoinRoom("nowhere");
        await h.UntilAsync(() => carl.Failures.Count == 2, "missing room fails");
        Assert.Equal([("create", FailureCause.RoomNameInUse), ("join", FailureCause.RoomNotFound)], carl.Failures);

        bob.Client.JoinRoom("Velmora12");
        await h.UntilAsync(() => bob.Client.InRoom && ann.Events.Contains("entered:2"), "bob joins");
        Assert.Equal(2, bob.Actor);
        Assert.Equal(["Ann", "Bob"], bob.Client.CurrentRoom!.Players.Values.Select(p => p.NickName));
        await h.UntilAsync(() => carl.LastListing("Velmora12") is { PlayerCount: 2 }, "carl sees two players");

        // The room holds 2 of 2 by now, and Carl's own listing has already confirmed it.
        carl.Client.JoinRoom("Velmora12");
        await h.UntilAsync(() => carl.Failures.Count == 3, "full room fails");
        Assert.Equal(FailureCause.RoomFull, carl.Failures[2].Cause);

        bob.Client.LeaveRoom();
        // Leaving a room returns the client to the master, not to the lobby, so Bob gets no
        // listings until he joins the lobby again.
        await h.UntilAsync(() => bob.Events.Contains("left") && bob.Client.State == ClientState.ConnectedToMaster, "bob leaves");
        // With 1 of 2 places taken again, the next refusal can only come from the closed flag and
        // not from a full room.
        await h.UntilAsync(() => carl.LastListing("Velmora12") is { PlayerCount: 1 }, "the count drops");
        // Assigning the property on Ann's local room also changes it at the server, as Carl's
        // listing shows.
        ann.Client.CurrentRoom!.IsOpen = false;
        await h.UntilAsync(() => carl.LastListing("Velmora12") is { IsOpen: false }, "the room shows closed");
        carl.Client.JoinRoom("Velmora12");
        await h.UntilAsync(() => carl.Failures.Count == 4, "closed room fails");
        Assert.Equal(FailureCause.RoomClosed, carl.Failures[3].Cause);

        // Bob was outside the lobby when the room closed, and his recorded listings still show it
        // open. Seeing IsOpen false therefore proves that joining sent him a current list.
        bob.Client.JoinLobby("1.1.0");
        await h.UntilAsync(() => bob.Client.InLobby && bob.LastListing("Velmora12") is { IsOpen: false }, "bob is back in the lobby with a fresh list");

        // Ann is the last player inside, so her leaving empties the room; Carl, still in the
        // lobby, receives a final entry marked as removed.
        ann.Client.LeaveRoom();
        await h.UntilAsync(() => carl.LastListing("Velmora12") is { RemovedFromList: true }, "the empty room is removed from the list");
    }

    [Theory]
    [MemberData(nameof(ServerHarness.Transports), MemberType = typeof(ServerHarness))]
    public async Task JoinRandom_OpenRoomWithSpace_Joins(TransportKind transport)
    {
        await using var h = await ServerHarness.StartAsync(transport);
        var ann = await h.InLobbyAsync("Ann");
        ann.Client.CreateRoom("open-one");
        var bob = await h.InLobbyAsync("Bob");
        // Bob's lobby join may finish before Ann's room exists; without this wait the random join
        // could fail with no match.
        await h.UntilAsync(() => ann.Client.InRoom, "room made");

        bob.Client.JoinRandomRoom();
        await h.UntilAsync(() => bob.Client.InRoom, "random join");
        Assert.Equal("open-one", bob.Client.CurrentRoom!.Name);
    }

    [Theory]
    [MemberData(nameof(ServerHarness.Transports), MemberType = typeof(ServerHarness))]
    public async Task Connect_WrongAppVersion_IsRefusedWithCause(TransportKind transport)
    {
        await using var h = await ServerHarness.StartAsync(transport);
        // ConnectAsync waits for the master only when the version equals the harness's own, so
        // with 0.9 it returns at once and the test waits for the refusal itself.
        var old = await h.ConnectAsync("Old", appVersion: "0.9");
        await h.UntilAsync(() => old.Client.State == ClientState.Disconnected, "refused");

        Assert.Equal(DisconnectCause.VersionRefused, old.Client.LastDisconnectCause);
        Assert.Contains("0.9", old.Client.LastDisconnectDetail);
        // The "master" event is recorded on ConnectedToMaster, so its absence shows that the
        // client was refused before it got that far.
        Assert.DoesNotContain("master", old.Events);
    }

    [Theory]
    [MemberData(nameof(ServerHarness.Transports), MemberType = typeof(ServerHarness))]
    public async Task Connect_HandshakesWhileTheGameIsBusy_AndKeepAlivesAfterItAreWelcome(TransportKind transport)
    {
        // A game that connects and then loads for a while does not service its client: the greeting
        // must still go first, or the server takes the first keep-alive ping for a violation.
        await using var h = await ServerHarness.StartAsync(transport);
        // Built outside the harness, so UntilAsync does not service it; that is how the test keeps
        // it unserviced. The 20 ms ping interval lets three pings go out quickly.
        using var busy = new RealtimeClient(new TransportSettings { PingInterval = TimeSpan.FromMilliseconds(20) }) { NickName = "Busy" };
        busy.Connect("127.0.0.1", h.Port, transport, ServerHarness.AppId, ServerHarness.AppVersion);
        // Changed after Connect and before any Service call, so it travels as a message of its own
        // behind the greeting and counts towards the expected total.
        busy.NickName = "Renamed";
        // TCP: the greeting, the new name and three pings; UDP keeps itself alive below our messages.
        long expected = transport == TransportKind.Tcp ? 5 : 2;
        // Reads the server's counter only; calling Service here would defeat the scenario.
        await h.UntilAsync(() => h.Server.Stats.MessagesIn >= expected, "the server hears the unserviced client");

        // The condition services the client itself, because the harness does not know it.
        await h.UntilAsync(() => { busy.Service(); return busy.State == ClientState.ConnectedToMaster; }, "the client reaches the master");
        busy.CreateRoom("r", new RoomOptions { MaxPlayers = 5 });
        await h.UntilAsync(() => { busy.Service(); return busy.InRoom; }, "the client makes a room");
        // Ann's view of the room comes from the server, so finding "Renamed" there proves that the
        // early name change was handled and not just stored locally.
        var ann = await h.InRoomAsync("Ann", "r");
        Assert.Contains("Renamed", ann.Client.CurrentRoom!.Players.Values.Select(p => p.NickName));
    }

    [Theory]
    [MemberData(nameof(ServerHarness.Transports), MemberType = typeof(ServerHarness))]
    public async Task Connect_AfterDisconnect_ConnectsAgain(TransportKind transport)
    {
        await using var h = await ServerHarness.StartAsync(transport);
        var ann = await h.InRoomAsync("Ann", "r", create: true);

        ann.Client.Disconnect();
        await h.UntilAsync(() => ann.Client.State == ClientState.Disconnected, "disconnected");
        Assert.Equal(DisconnectCause.ClientDisconnect, ann.Client.LastDisconnectCause);
        Assert.Null(ann.Client.CurrentRoom);
        // The client is done at once; the server hears of it when the goodbye (UDP: sent from the pool) arrives.
        await h.UntilAsync(() => h.Server.Stats.Connections == 0, "the server lets the old connection go");

        // The same client object is used again, so Disconnect must leave it able to start a new
        // connection.
        ann.Client.Connect("127.0.0.1", h.Port, transport, ServerHarness.AppId, ServerHarness.AppVersion);
        await h.UntilAsync(() => ann.Client.State == ClientState.ConnectedToMaster, "reconnected");
        // Creating "r" succeeds only if the server dropped the emptied room; otherwise the name
        // would still be in use and the wait would time out.
        ann.Client.CreateRoom("r");
        await h.UntilAsync(() => ann.Client.InRoom, "the old room was emptied, so its name is free again");
    }

    [Theory]
    [MemberData(nameof(ServerHarness.Transports), MemberType = typeof(ServerHarness))]
    public async Task NickNameAndMaster_ChangesReachEveryone(TransportKind transport)
    {
        await using var h = await ServerHarness.StartAsync(transport);
        // The three enter one after another, giving Ann actor 1, Bob 2 and Carl 3; the checks on
        // actor 1 below rely on this.
        var ann = await h.InRoomAsync("Ann", "r", create: true);
        var bob = await h.InRoomAsync("Bob", "r");
        var carl = await h.InRoomAsync("Carl", "r");

        bob.Client.NickName = "Robert";
        await h.UntilAsync(() => carl.Client.CurrentRoom!.Players[bob.Actor].NickName == "Robert", "rename seen");

        ann.Client.Disconnect();
        // Actors 2 and 3 remain once Ann is gone, so Bob becomes master. Both his own flag and
        // Carl's event are awaited, since the two clients learn of it separately.
        await h.UntilAsync(() => bob.Client.LocalPlayer.IsMasterClient && carl.Events.Contains($"master-switched:{bob.Actor}"), "master moves to the lowest actor");
        Assert.False(carl.Client.CurrentRoom!.Players.ContainsKey(1));
        Assert.Contains("playerleft:1", carl.Events);
    }

    [Theory]
    [MemberData(nameof(ServerHarness.Transports), MemberType = typeof(ServerHarness))]
    public async Task Server_Shutdown_And_Kick_GiveTheirCauses(TransportKind transport)
    {
        await using var h = await ServerHarness.StartAsync(transport);
        var ann = await h.InRoomAsync("Ann", "r", create: true);
        var bob = await h.InRoomAsync("Bob", "r");

        // The result is true when the actor was found in the room; the kicked client learns of it
        // later, hence the wait.
        Assert.True(await h.Server.KickAsync("r", bob.Actor, "testing"));
        await h.UntilAsync(() => bob.Client.State == ClientState.Disconnected, "bob kicked");
        Assert.Equal(DisconnectCause.KickedByServer, bob.Client.LastDisconnectCause);

        // The harness disposes the server again when the test ends, so RoomServer.DisposeAsync has
        // to tolerate a second call.
        await h.Server.DisposeAsync();
        await h.UntilAsync(() => ann.Client.State == ClientState.Disconnected, "server gone");
        Assert.Equal(DisconnectCause.ServerShutdown, ann.Client.LastDisconnectCause);
    }
}
