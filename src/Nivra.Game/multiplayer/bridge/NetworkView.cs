using Nivra.Engine;
using Nivra.Engine.Logging;
using Nivra.Realtime;

namespace Nivra.Multiplayer;

/// <summary>
/// The network identity of an object: its view id, owner and remote calls. A networked object gets
/// one from the bridge when it is built; a scene object carries one with a fixed id below 1000 and
/// needs no instantiation (every client has it). Remote calls reach the <see cref="RemoteCallableAttribute"/>
/// methods of this object's components.
/// </summary>
public sealed class NetworkView : Component
{
    /// <summary>Scene views use ids 1 to 999; networked objects get theirs from the server's range.</summary>
    public const int SceneViewIdLimit = 1000;

    private int _viewId;

    /// <summary>Set before the object wakes for a scene view; the bridge sets it for networked objects.</summary>
    public int ViewId
    {
        get => _viewId;
        set
        {
            if (value == _viewId)
                return;
            MultiplayerBridge.Instance?.UnregisterSceneView(this);
            _viewId = value;
            if (IsSceneView && !IsDestroyed)
                MultiplayerBridge.Instance?.RegisterSceneView(this);
        }
    }

    public bool IsSceneView => _viewId is > 0 and < SceneViewIdLimit;

    /// <summary>The networked object behind this view; null for a scene view.</summary>
    public NetworkObject? Object { get; internal set; }

    /// <summary>The owner; null for a scene view or outside a room.</summary>
    public NetPlayer? Owner => Object is null ? null : MultiplayerBridge.Instance?.FindPlayer(Object.OwnerActor);

    /// <summary>The creator, whose leaving removes the object.</summary>
    public NetPlayer? Creator => Object is null ? null : MultiplayerBridge.Instance?.FindPlayer(Object.CreatorActor);

    public int OwnerActorNr => Object?.OwnerActor ?? 0;

    /// <summary>True when this client owns the object (scene views: never, they have no owner).</summary>
    public bool IsMine => Object?.IsMine == true;

    public object?[] InstantiationData => Object?.InstantiationData ?? [];

    /// <summary>Calls <paramref name="methodName"/> on this object on the target clients.</summary>
    public bool RPC(string methodName, RpcTarget target, params object?[] args) =>
        Bridge("RPC")?.SendCall(this, methodName, ToWire(target), args) ?? false;

    /// <summary>Calls <paramref name="methodName"/> on this object on one player's client.</summary>
    public bool RPC(string methodName, NetPlayer player, params object?[] args) =>
        Bridge("RPC")?.SendCall(this, methodName, Realtime.RpcTarget.Player(player.ActorNumber), args) ?? false;

    /// <summary>Takes the object back; the server grants it to its creator only, and every client hears the new owner.</summary>
    public bool RequestOwnership() =>
        Object is not null && (Bridge("RequestOwnership")?.Service.RequestOwnership(ViewId) ?? false);

    /// <summary>Hands the object to <paramref name="player"/>: only its owner may; every client hears the new owner.</summary>
    public bool TransferOwnership(NetPlayer player) => Bridge("TransferOwnership")?.TransferOwnership(this, player) ?? false;

    protected override void Awake()
    {
        base.Awake();
        if (IsSceneView)
            MultiplayerBridge.Instance?.RegisterSceneView(this);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        MultiplayerBridge.Instance?.UnregisterSceneView(this);
    }

    public override string ToString() => $"view {ViewId} on '{Name}'";

    private static Realtime.RpcTarget ToWire(RpcTarget target) => target switch
    {
        RpcTarget.Others => Realtime.RpcTarget.Others,
        RpcTarget.AllBuffered => Realtime.RpcTarget.AllBuffered,
        _ => Realtime.RpcTarget.All,
    };

    private MultiplayerBridge? Bridge(string operation)
    {
        var bridge = MultiplayerBridge.Instance;
        if (bridge is null)
            Log.Warning(MultiplayerBridge.Channel, $"{operation} on {this} ignored: there is no multiplayer bridge");
        return bridge;
    }
}
