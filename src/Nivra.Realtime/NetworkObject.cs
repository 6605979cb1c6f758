using System.Numerics;

namespace Nivra.Realtime;

/// <summary>
/// A networked object of the current room. The owner supplies its state with <see cref="SetLocalState"/>
/// (sent at the client's serialization and send rates); other clients read it with
/// <see cref="TryGetInterpolatedState"/>. Main thread only.
/// </summary>
public sealed class NetworkObject
{
    private readonly RealtimeClient _client;
    private ObjectState _localState;

    internal NetworkObject(RealtimeClient client, int viewId, string resourcePath, int ownerActor, int creatorActor,
        Vector3 position, Quaternion rotation, object?[]? instantiationData)
    {
        _client = client;
        ViewId = viewId;
        ResourcePath = resourcePath;
        OwnerActor = ownerActor;
        CreatorActor = creatorActor;
        Position = position;
        Rotation = rotation;
        InstantiationData = instantiationData;
    }

    public int ViewId { get; }

    public string ResourcePath { get; }

    public int OwnerActor { get; internal set; }

    /// <summary>Who instantiated it; the object goes when he leaves the room.</summary>
    public int CreatorActor { get; }

    /// <summary>The pose it was created at.</summary>
    public Vector3 Position { get; }

    public Quaternion Rotation { get; }

    public object?[]? InstantiationData { get; }

    public bool IsMine => _client.LocalPlayer is { } local && local.ActorNumber == OwnerActor;

    /// <summary>False once destroyed or once the room was left.</summary>
    public bool IsAlive { get; internal set; } = true;

    /// <summary>Received states of a remote copy.</summary>
    public SnapshotBuffer Snapshots { get; } = new();

    /// <summary>Anything the game wants to hang on this object (its scene object); never sent.</summary>
    public object? Tag { get; set; }

    internal bool HasLocalState { get; private set; }

    internal ObjectState LocalState => _localState;

    /// <summary>The owner's current state, streamed at the next serialization tick.</summary>
    public void SetLocalState(in ObjectState state)
    {
        _localState = state;
        HasLocalState = true;
    }

    /// <summary>The interpolated state at <paramref name="localTime"/> (the client's <see cref="RealtimeClient.Time"/>, seconds), shown <see cref="RealtimeClient.InterpolationDelay"/> behind.</summary>
    public bool TryGetInterpolatedState(double localTime, out ObjectState state) =>
        Snapshots.TrySample(localTime - _client.InterpolationDelay, out state);

    public override string ToString() => $"view {ViewId} '{ResourcePath}' owner #{OwnerActor}";
}
