using System.Diagnostics;
using Nivra.Realtime.Protocol;
using Nivra.Realtime.Protocol.Messages;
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
        string? problem = null;
        int index = create.ViewId % ProtocolConstants.ViewIdsPerActor;
        if (create.ViewId / ProtocolConstants.ViewIdsPerActor != session.Actor || index <= 0)
            problem = $"view id {create.ViewId} is outside this player's range";
        else if (room.Objects.ContainsKey(create.ViewId))
            problem = $"view id {create.ViewId} is in use";
        else if (create.ResourcePath.Length == 0 || create.ResourcePath.Length > _options.MaxResourcePathLength)
            problem = $"resource paths are 1 to {_options.MaxResourcePathLength} characters";
        if (problem is not null)
        {
            Fail(session, MessageId.Instantiate, FailureCause.InvalidArgument, problem);
            session.Send(new ObjectDestroyedMessage(create.ViewId));
            return;
        }
        var obj = new ServerObject(create, session.Actor);
        room.AddObject(obj);
        room.Broadcast(MessageCodec.Encode(obj.ToCreatedMessage()), true, except: session.Actor);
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
        room.Broadcast(MessageCodec.Encode(new ObjectDestroyedMessage(viewId)), true, except: session.Actor);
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
            room.Broadcast(MessageCodec.Encode(new ObjectDestroyedMessage(obj.ViewId)), true, except: actor);
        }
    }

    /// <summary>Takeover is granted at once, without asking the current owner.</summary>
    private void OnRequestOwnership(Session session, int viewId)
    {
        if (session.Room is not { } room || !room.Objects.TryGetValue(viewId, out var obj) || obj.OwnerActor == session.Actor)
            return;
        int previous = obj.OwnerActor;
        obj.OwnerActor = session.Actor;
        room.Broadcast(MessageCodec.Encode(new OwnershipChangedMessage(viewId, session.Actor, previous)), true);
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
        // A call for an object that just went is dropped quietly: that race is normal.
        if (!IsSceneView(rpc.ViewId) && !room.Objects.ContainsKey(rpc.ViewId))
            return;
        var payload = MessageCodec.Encode(new RpcEventMessage(rpc.ViewId, rpc.MethodName, session.Actor, rpc.Args));
        switch (rpc.Target)
        {
            case RpcTargetKind.Player:
                // A player who left in the meantime simply gets nothing.
                if (rpc.TargetActor != session.Actor && room.Players.TryGetValue(rpc.TargetActor, out var target))
                    target.Send(payload, true);
                break;
            case RpcTargetKind.AllBuffered:
                if (room.BufferedCalls.Count < _options.MaxBufferedCallsPerRoom)
                    room.BufferedCalls.Add(new BufferedCall(rpc.ViewId, session.Actor, payload));
                else
                    Fail(session, MessageId.Rpc, FailureCause.LimitReached, $"the room keeps at most {_options.MaxBufferedCallsPerRoom} buffered calls; '{rpc.MethodName}' was delivered but not kept");
                room.Broadcast(payload, true, except: session.Actor);
                break;
            default:
                room.Broadcast(payload, true, except: session.Actor);
                break;
        }
    }

    /// <summary>Relays the owner's bytes unchanged; state for an object he does not own is dropped.</summary>
    private static void OnObjectState(Session session, ObjectStateMessage state, byte[] raw)
    {
        if (session.Room is { } room && room.Objects.TryGetValue(state.ViewId, out var obj) && obj.OwnerActor == session.Actor)
            room.Broadcast(raw, false, except: session.Actor);
    }
}
