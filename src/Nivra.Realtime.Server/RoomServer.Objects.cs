using System.Diagnostics;
using Nivra.Realtime.Protocol;
using Nivra.Realtime.Protocol.Messages;
using Nivra.Realtime.Server.Checks;
using Nivra.Realtime.Server.Rooms;

namespace Nivra.Realtime.Server;

/// <summary>Networked objects, ownership, named calls and state relay. The server stamps every call's sender.</summary>
public sealed partial class RoomServer
{
    private static bool IsSceneView(int viewId) => viewId > 0 && viewId < ProtocolConstants.ViewIdsPerActor;

    private void OnInstantiate(Session session, InstantiateMessage create)
    {
        if (session.Room is not { } room)
        {
            Fail(session, MessageId.Instantiate, FailureCause.InvalidState, "not in a room");
            return;
        }
        if (room.Objects.ContainsKey(create.ViewId))
        {
            // The id's live object stays: the sender's copy of it is real, only this second create is refused.
            Fail(session, MessageId.Instantiate, FailureCause.InvalidArgument, $"view id {create.ViewId} is in use");
            return;
        }
        string? problem = null;
        int index = create.ViewId % ProtocolConstants.ViewIdsPerActor;
        if (create.ViewId / ProtocolConstants.ViewIdsPerActor != session.Actor || index <= 0)
            problem = $"view id {create.ViewId} is outside this player's range";
        else if (create.ResourcePath.Length == 0 || create.ResourcePath.Length > _options.MaxResourcePathLength)
            problem = $"resource paths are 1 to {_options.MaxResourcePathLength} characters";
        else
            problem = ResourcePaths.Problem(create.ResourcePath);
        var obj = new ServerObject(create, session.Actor);
        var created = problem is null ? EncodedMessage.Of(obj.ToCreatedMessage()) : default;
        // The announcement carries a few bytes more than the request: it must still fit what every client reads.
        if (problem is null && created.Length > _options.MaxMessageBytes)
            problem = $"the object's announcement would take {created.Length} bytes, above the {_options.MaxMessageBytes}-byte message limit: send less instantiation data";
        if (problem is not null)
        {
            // The sender made the object locally already; it never existed here, so his copy goes.
            Fail(session, MessageId.Instantiate, FailureCause.InvalidArgument, problem);
            session.Send(new ObjectDestroyedMessage(create.ViewId));
            return;
        }
        room.AddObject(obj);
        room.Broadcast(created, except: session.Actor);
    }

    private void OnDestroy(Session session, int viewId)
    {
        if (session.Room is not { } room || !room.Objects.TryGetValue(viewId, out var obj))
            return;
        if (obj.OwnerActor != session.Actor && obj.CreatorActor != session.Actor)
        {
            Fail(session, MessageId.Destroy, FailureCause.NotAllowed, $"view {viewId} belongs to another player");
            return;
        }
        room.RemoveObject(obj);
        room.Broadcast(new ObjectDestroyedMessage(viewId), except: session.Actor);
    }

    private void OnDestroyPlayerObjects(Session session, int actor)
    {
        if (session.Room is not { } room)
            return;
        if (actor != session.Actor)
        {
            Fail(session, MessageId.DestroyPlayerObjects, FailureCause.NotAllowed, "only a player's own objects can be destroyed");
            return;
        }
        foreach (var obj in room.ObjectOrder.Where(o => o.CreatorActor == actor).ToList())
        {
            room.RemoveObject(obj);
            room.Broadcast(new ObjectDestroyedMessage(obj.ViewId), except: actor);
        }
    }

    /// <summary>
    /// A request takes an object back only for its creator. Anyone else's takeover is the owner's decision
    /// (the game's seats: the car's owner gives the driver's seat), made with TransferOwnership.
    /// </summary>
    private void OnRequestOwnership(Session session, int viewId)
    {
        if (session.Room is not { } room || !room.Objects.TryGetValue(viewId, out var obj) || obj.OwnerActor == session.Actor)
            return;
        if (obj.CreatorActor != session.Actor)
        {
            Fail(session, MessageId.RequestOwnership, FailureCause.NotAllowed,
                $"view {viewId} belongs to actor {obj.OwnerActor}; only its creator takes it back, others get it from its owner");
            return;
        }
        ChangeOwner(room, obj, session.Actor);
    }

    /// <summary>The owner hands his object to another player of the room.</summary>
    private void OnTransferOwnership(Session session, TransferOwnershipMessage transfer)
    {
        if (session.Room is not { } room || !room.Objects.TryGetValue(transfer.ViewId, out var obj))
            return;
        if (obj.OwnerActor != session.Actor)
            Fail(session, MessageId.TransferOwnership, FailureCause.NotAllowed, $"view {transfer.ViewId} is not this player's to hand on");
        else if (!room.Players.ContainsKey(transfer.NewOwnerActor))
            Fail(session, MessageId.TransferOwnership, FailureCause.InvalidArgument, $"actor {transfer.NewOwnerActor} is not in the room");
        else if (transfer.NewOwnerActor != session.Actor)
            ChangeOwner(room, obj, transfer.NewOwnerActor);
    }

    private static void ChangeOwner(ServerRoom room, ServerObject obj, int newOwner)
    {
        int previous = obj.OwnerActor;
        obj.OwnerActor = newOwner;
        room.PublishRelay();
        room.Broadcast(new OwnershipChangedMessage(obj.ViewId, newOwner, previous));
    }

    private void OnRpc(Session session, RpcMessage rpc)
    {
        if (session.Room is not { } room)
            return;
        if (!session.CountCall(Stopwatch.GetTimestamp(), Stopwatch.Frequency, _options.MaxCallsPerSecond))
        {
            session.Connection.Close(DisconnectCause.Flooding, $"more than {_options.MaxCallsPerSecond} calls per second");
            return;
        }
        if (!ValidName(rpc.MethodName))
        {
            Fail(session, MessageId.Rpc, FailureCause.InvalidArgument, $"method names are 1 to {_options.MaxNameLength} characters");
            return;
        }
        if (IsForgedKick(session, rpc))
            return;
        // A call for an object that just went is dropped quietly: that race is normal.
        if (!IsSceneView(rpc.ViewId) && !room.Objects.ContainsKey(rpc.ViewId))
            return;
        if (IsForgedKickNotice(session, rpc))
            return;
        // Others see these strings as they arrive: nothing in them may reorder or break their lines.
        var call = EncodedMessage.Of(new RpcEventMessage(rpc.ViewId, rpc.MethodName, session.Actor, RelayedText.CleanArguments(rpc.Args)));
        switch (rpc.Target)
        {
            case RpcTargetKind.Player:
                // A player who left in the meantime simply gets nothing.
                if (rpc.TargetActor != session.Actor && room.Players.TryGetValue(rpc.TargetActor, out var target))
                    target.Send(call);
                break;
            case RpcTargetKind.AllBuffered:
                if (room.BufferedCalls.Count < _options.MaxBufferedCallsPerRoom && room.BufferedBytes + call.Length <= _options.MaxBufferedCallBytesPerRoom)
                    room.AddBufferedCall(new BufferedCall(rpc.ViewId, session.Actor, call));
                else
                    Fail(session, MessageId.Rpc, FailureCause.LimitReached,
                        $"the room keeps at most {_options.MaxBufferedCallsPerRoom} buffered calls of {_options.MaxBufferedCallBytesPerRoom} bytes together; '{rpc.MethodName}' was delivered but not kept");
                room.Broadcast(call, except: session.Actor);
                break;
            default:
                room.Broadcast(call, except: session.Actor);
                break;
        }
    }

    /// <summary>Relays the owner's bytes unchanged; state for an object he does not own is dropped.</summary>
    private static void OnObjectState(Session session, ObjectStateMessage state, byte[] raw)
    {
        if (session.Room is { } room && room.Objects.TryGetValue(state.ViewId, out var obj) && obj.OwnerActor == session.Actor)
            room.Broadcast(EncodedMessage.Relayed(state, raw), except: session.Actor);
    }
}
