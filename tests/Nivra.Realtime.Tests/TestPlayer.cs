/*
 * Wraps a real client and turns its callbacks into lists that tests can wait on and compare. The
 * constructor subscribes before anyone can call Connect, so the first events are captured too.
 * Events holds short strings whose exact format tests match against, while failures, listings,
 * property changes and calls keep their values in separate lists. The lists are plain and
 * unlocked, so they count on callbacks and checks not running at the same time.
 */
using Nivra.Realtime;

namespace Nivra.Realtime.Tests;

/// <summary>A real client plus a record of everything it was told, in order.</summary>
public sealed class TestPlayer : IDisposable
{
    public TestPlayer(string nickName, Nivra.Realtime.Transport.TransportSettings? settings = null)
    {
        Client = new RealtimeClient(settings) { NickName = nickName };
        Client.ConnectedToMaster += () => Events.Add("master");
        Client.Disconnected += cause => Events.Add($"disconnected:{cause}");
        Client.JoinedLobby += () => Events.Add("lobby");
        Client.RoomListUpdated += rooms => RoomLists.Add(rooms);
        Client.JoinedRoom += () => Events.Add("joined");
        Client.LeftRoom += () => Events.Add("left");
        // Four failure events share one list, so the tag tells which operation failed and the
        // index gives the order across them.
        Client.CreateRoomFailed += f => Failures.Add(("create", f.Cause));
        Client.JoinRoomFailed += f => Failures.Add(("join", f.Cause));
        Client.JoinRandomFailed += f => Failures.Add(("random", f.Cause));
        Client.OperationFailed += f => Failures.Add(("other", f.Cause));
        Client.PlayerEntered += p => Events.Add($"entered:{p.ActorNumber}");
        Client.PlayerLeft += p => Events.Add($"playerleft:{p.ActorNumber}");
        Client.PlayerPropertiesChanged += (p, changes) => PropertyChanges.Add((p.ActorNumber, changes));
        Client.MasterClientSwitched += p => Events.Add($"master-switched:{p.ActorNumber}");
        Client.ObjectCreated += o => Events.Add($"created:{o.ViewId}");
        Client.ObjectDestroyed += o => Events.Add($"destroyed:{o.ViewId}");
        // Previous owner first, then the new one: object 7 passing from actor 1 to 2 is recorded
        // as "owner:7:1->2".
        Client.OwnershipChanged += (o, previous) => Events.Add($"owner:{o.ViewId}:{previous}->{o.OwnerActor}");
        Client.RpcReceived += call =>
        {
            // Stored twice: whole here for checks on arguments and sender, and by name in Events
            // to keep its place among the other events.
            Calls.Add(call);
            Events.Add($"call:{call.MethodName}");
        };
    }

    public RealtimeClient Client { get; }

    public List<string> Events { get; } = [];

    public List<IReadOnlyList<RoomInfo>> RoomLists { get; } = [];

    public List<(string Operation, FailureCause Cause)> Failures { get; } = [];

    public List<(int Actor, PropertyTable Changes)> PropertyChanges { get; } = [];

    public List<RpcCall> Calls { get; } = [];

    /// <summary>
    /// Reads the current number, which changes between rooms; copy it before a leave or disconnect
    /// if it is needed afterwards.
    /// </summary>
    public int Actor => Client.LocalPlayer.ActorNumber;

    /// <summary>The newest announcement of a room in this player's lobby updates, if any.</summary>
    public RoomInfo? LastListing(string roomName) =>
        RoomLists.SelectMany(list => list).LastOrDefault(r => r.Name == roomName);

    public void Dispose() => Client.Dispose();
}
