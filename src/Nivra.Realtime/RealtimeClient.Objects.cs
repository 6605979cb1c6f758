using System.Numerics;
using Nivra.Realtime.Protocol;
using Nivra.Realtime.Protocol.Messages;

namespace Nivra.Realtime;

/// <summary>Networked objects, ownership, named calls and state streaming.</summary>
public sealed partial class RealtimeClient
{
    private readonly Dictionary<int, NetworkObject> _objects = [];
    private int _nextViewIndex = 1;
    private double _nextSerializeTime;
    private double _nextSendTime;
    private readonly Dictionary<int, ObjectStateMessage> _pendingStates = [];
    private int _sendRate = 10;
    private int _serializationRate = 10;

    /// <summary>A networked object appeared: one of ours (raised inside <see cref="Instantiate"/>) or someone else's.</summary>
    public event Action<NetworkObject>? ObjectCreated;

    public event Action<NetworkObject>? ObjectDestroyed;

    /// <summary>The object and its previous owner's actor number.</summary>
    public event Action<NetworkObject, int>? OwnershipChanged;

    /// <summary>A named call for a view id; the game routes it to the component behind that view.</summary>
    public event Action<RpcCall>? RpcReceived;

    /// <summary>A remote copy received a state snapshot: sent and received times on the process clock, seconds (they compare only within one machine).</summary>
    public event Action<NetworkObject, ObjectState, double, double>? StateReceived;

    /// <summary>Objects of the current room by view id.</summary>
    public IReadOnlyDictionary<int, NetworkObject> Objects => _objects;

    /// <summary>State packets sent per second (1 to 100).</summary>
    public int SendRate
    {
        get => _sendRate;
        set => _sendRate = Math.Clamp(value, 1, 100);
    }

    /// <summary>Times per second the owned objects' state is sampled (1 to 100).</summary>
    public int SerializationRate
    {
        get => _serializationRate;
        set => _serializationRate = Math.Clamp(value, 1, 100);
    }

    /// <summary>How far behind the newest snapshot remote copies are shown, in seconds.</summary>
    public double InterpolationDelay { get; set; } = 0.15;

    /// <summary>Creates an object owned by the local player on every client of the room; raises <see cref="ObjectCreated"/> here at once.</summary>
    public NetworkObject? Instantiate(string resourcePath, Vector3 position, Quaternion rotation, object?[]? data = null)
    {
        if (!RequireState("Instantiate", ClientState.InRoom))
            return null;
        int actor = LocalPlayer.ActorNumber;
        int viewId = AllocateViewId(actor);
        if (viewId == 0)
        {
            Log?.Invoke("Instantiate refused: all view ids of this player are in use");
            return null;
        }
        var obj = new NetworkObject(this, viewId, resourcePath, actor, actor, position, rotation, data);
        _objects[viewId] = obj;
        Send(new InstantiateMessage(viewId, resourcePath, position, rotation, data));
        ObjectCreated?.Invoke(obj);
        return obj;
    }

    /// <summary>Destroys an object this player owns or created, here at once and on every other client.</summary>
    public bool Destroy(NetworkObject obj)
    {
        if (!obj.IsAlive || !_objects.ContainsKey(obj.ViewId))
            return false;
        if (!obj.IsMine && obj.CreatorActor != LocalPlayer.ActorNumber)
        {
            Log?.Invoke($"Destroy refused: {obj} is not ours");
            return false;
        }
        Send(new DestroyMessage(obj.ViewId));
        RemoveObject(obj.ViewId);
        return true;
    }

    /// <summary>Destroys every object the local player created; other players' objects cannot be destroyed from here.</summary>
    public bool DestroyPlayerObjects(int actor)
    {
        if (!RequireState("DestroyPlayerObjects", ClientState.InRoom))
            return false;
        if (actor != LocalPlayer.ActorNumber)
        {
            Log?.Invoke($"DestroyPlayerObjects refused: actor {actor} is not the local player");
            return false;
        }
        Send(new DestroyPlayerObjectsMessage(actor));
        foreach (var viewId in _objects.Values.Where(o => o.CreatorActor == actor).Select(o => o.ViewId).ToList())
            RemoveObject(viewId);
        return true;
    }

    /// <summary>
    /// Takes back an object this client created and someone else now owns; <see cref="OwnershipChanged"/>
    /// follows on every client. The server refuses it for anyone else's object (<see cref="OperationFailed"/>,
    /// NotAllowed): those pass only when their owner hands them on with <see cref="TransferOwnership"/>.
    /// </summary>
    public bool RequestOwnership(int viewId)
    {
        if (!RequireState("RequestOwnership", ClientState.InRoom) || !_objects.ContainsKey(viewId))
            return false;
        Send(new RequestOwnershipMessage(viewId));
        return true;
    }

    /// <summary>
    /// Hands an object this client owns to another player of the room (a car to the player given its
    /// driver's seat); <see cref="OwnershipChanged"/> follows on every client, this one included.
    /// </summary>
    public bool TransferOwnership(int viewId, int newOwnerActor)
    {
        if (!RequireState("TransferOwnership", ClientState.InRoom) || !_objects.TryGetValue(viewId, out var obj) || !obj.IsMine
            || newOwnerActor == LocalPlayer.ActorNumber || CurrentRoom?.Find(newOwnerActor) is null)
            return false;
        Send(new TransferOwnershipMessage(viewId, newOwnerActor));
        return true;
    }

    /// <summary>
    /// A named call on a view id (an object's, or a scene view's below 1000). The sender runs All,
    /// AllBuffered and calls to himself at once, here; nothing comes back to him from the server.
    /// </summary>
    public bool Rpc(int viewId, string methodName, RpcTarget target, params object?[] args)
    {
        if (!RequireState("Rpc", ClientState.InRoom))
            return false;
        foreach (var arg in args)
        {
            if (!ValueCodec.IsSupported(arg))
                throw new ArgumentException($"call argument of type {arg!.GetType().Name} has no wire encoding", nameof(args));
        }
        bool toSelf = target.Kind == RpcTargetKind.Player && target.Actor == LocalPlayer.ActorNumber;
        if (!toSelf)
            Send(new RpcMessage(viewId, methodName, target.Kind, target.Actor, args));
        if (toSelf || target.Kind is RpcTargetKind.All or RpcTargetKind.AllBuffered)
            RpcReceived?.Invoke(new RpcCall(viewId, methodName, args, LocalPlayer.ActorNumber, LocalPlayer.NickName) { Sender = LocalPlayer });
        return true;
    }

    private int AllocateViewId(int actor)
    {
        for (int tries = 1; tries < ProtocolConstants.ViewIdsPerActor; tries++)
        {
            int index = _nextViewIndex;
            _nextViewIndex = index % (ProtocolConstants.ViewIdsPerActor - 1) + 1;
            int viewId = actor * ProtocolConstants.ViewIdsPerActor + index;
            if (!_objects.ContainsKey(viewId))
                return viewId;
        }
        return 0;
    }

    private void RemoveObject(int viewId)
    {
        if (!_objects.Remove(viewId, out var obj))
            return;
        obj.IsAlive = false;
        _pendingStates.Remove(viewId);
        ObjectDestroyed?.Invoke(obj);
    }

    private void OnObjectCreated(ObjectCreatedMessage created)
    {
        if (State != ClientState.InRoom || _objects.ContainsKey(created.ViewId))
            return;
        var obj = new NetworkObject(this, created.ViewId, created.ResourcePath, created.OwnerActor, created.CreatorActor,
            created.Position, created.Rotation, created.Data);
        _objects[created.ViewId] = obj;
        ObjectCreated?.Invoke(obj);
    }

    private void OnOwnershipChanged(OwnershipChangedMessage changed)
    {
        if (!_objects.TryGetValue(changed.ViewId, out var obj))
            return;
        obj.OwnerActor = changed.OwnerActor;
        OwnershipChanged?.Invoke(obj, changed.PreviousOwnerActor);
    }

    private void OnRpc(RpcEventMessage rpc)
    {
        var sender = CurrentRoom?.Find(rpc.SenderActor);
        RpcReceived?.Invoke(new RpcCall(rpc.ViewId, rpc.MethodName, rpc.Args, rpc.SenderActor, sender?.NickName ?? "") { Sender = sender });
    }

    private void OnObjectState(ObjectStateMessage state)
    {
        if (!_objects.TryGetValue(state.ViewId, out var obj) || obj.IsMine)
            return;
        var snapshot = new ObjectState(state.Position, state.Rotation, state.Velocity, state.AngularVelocity, state.Payload);
        obj.Snapshots.Add(state.SentTime, _receivedAt, snapshot);
        StateReceived?.Invoke(obj, snapshot, state.SentTime, _receivedAt);
    }

    private void StreamOwnedObjects()
    {
        if (State != ClientState.InRoom)
            return;
        double now = Time;
        if (now >= _nextSerializeTime)
        {
            _nextSerializeTime = Math.Max(_nextSerializeTime + 1.0 / _serializationRate, now);
            foreach (var obj in _objects.Values)
            {
                if (!obj.IsMine || !obj.HasLocalState)
                    continue;
                var s = obj.LocalState;
                _pendingStates[obj.ViewId] = new ObjectStateMessage(obj.ViewId, now, s.Position, s.Rotation,
                    s.Velocity, s.AngularVelocity, s.Payload ?? []);
            }
        }
        if (now >= _nextSendTime && _pendingStates.Count > 0)
        {
            _nextSendTime = Math.Max(_nextSendTime + 1.0 / _sendRate, now);
            foreach (var message in _pendingStates.Values)
                Send(message);
            _pendingStates.Clear();
        }
    }
}
