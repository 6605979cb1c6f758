using System.Numerics;
using Nivra.Engine;
using Nivra.Engine.Logging;
using Nivra.Realtime;
using Nivra.Vehicles;

namespace Nivra.Multiplayer;

// Networked objects: creation from the registered prefabs, destruction, ownership, view lookup.
public sealed partial class MultiplayerBridge
{
    private readonly Dictionary<int, NetworkView> _views = [];
    private readonly Dictionary<int, NetworkView> _sceneViews = [];

    /// <summary>
    /// Creates the prefab registered at <paramref name="resourcePath"/> on every client of the room,
    /// owned by the local player; returns the local object, or null (logged) when the path is not
    /// registered or the client is not in a room.
    /// </summary>
    public GameObject? Instantiate(string resourcePath, Vector3 position, Quaternion rotation, object?[]? data = null)
    {
        if (!NetworkPrefabs.IsRegistered(resourcePath))
        {
            Log.Warning(Channel, $"Instantiate refused: '{resourcePath}' is not a registered network prefab");
            return null;
        }
        // The client raises the creation at once; OnObjectCreated builds the engine object.
        var obj = Service.Instantiate(resourcePath, position, rotation, data);
        return obj?.Tag is NetworkView view ? view.GameObject : null;
    }

    /// <summary>Destroys a networked object this player owns or created, here and on every client.</summary>
    public bool Destroy(GameObject gameObject)
    {
        var view = gameObject.GetComponent<NetworkView>();
        if (view?.Object is not { } obj)
        {
            Log.Warning(Channel, $"Destroy refused: '{gameObject.Name}' is not a networked object");
            return false;
        }
        return Service.Destroy(obj);
    }

    /// <summary>Destroys every object the local player created (another player's cannot be destroyed from here).</summary>
    public bool DestroyPlayerObjects(NetPlayer player) => Service.DestroyPlayerObjects(player.ActorNumber);

    /// <summary>The view with that id: a networked object's or a scene view's; null when none.</summary>
    public NetworkView? FindView(int viewId) =>
        _views.TryGetValue(viewId, out var view) || _sceneViews.TryGetValue(viewId, out view) ? view : null;

    internal void RegisterSceneView(NetworkView view)
    {
        if (_sceneViews.TryGetValue(view.ViewId, out var other) && other != view && !other.IsDestroyed)
            Log.Warning(Channel, $"scene view id {view.ViewId} is used by '{other.Name}' and '{view.Name}'; the later one answers");
        _sceneViews[view.ViewId] = view;
    }

    internal void UnregisterSceneView(NetworkView view)
    {
        if (_sceneViews.TryGetValue(view.ViewId, out var registered) && registered == view)
            _sceneViews.Remove(view.ViewId);
    }

    internal bool TransferOwnership(NetworkView view, NetPlayer player)
    {
        if (view.Object is not { } obj || !obj.IsMine)
        {
            Log.Warning(Channel, $"TransferOwnership of {view} refused: only its owner may hand it on");
            return false;
        }
        return player.IsLocal || Service.TransferOwnership(obj.ViewId, player.ActorNumber);
    }

    private void OnObjectCreated(NetworkObject obj)
    {
        if (!NetworkPrefabs.TryGet(obj.ResourcePath, out var prefab))
        {
            Log.Warning(Channel, $"{obj} from actor #{obj.CreatorActor} ignored: '{obj.ResourcePath}' is not a registered network prefab");
            return;
        }
        GameObject built;
        try
        {
            built = GameObject.Instantiate(prefab, obj.Position, obj.Rotation);
        }
        catch (Exception ex)
        {
            Log.Error(Channel, $"building {obj} failed", ex);
            return;
        }
        var view = built.GetComponent<NetworkView>() ?? built.AddComponent<NetworkView>();
        view.Object = obj;
        view.ViewId = obj.ViewId;
        obj.Tag = view;
        _views[obj.ViewId] = view;
        AttachSync(built);
        try
        {
            NetworkPrefabs.ApplyDecorators(obj.ResourcePath, built);
        }
        catch (Exception ex)
        {
            Log.Error(Channel, $"adding the game's parts to {obj} failed", ex);
        }
        if (!obj.IsMine && built.GetComponent<CarController>() is { } car)
            car.CanControl = false;

        var info = new InstantiateInfo(FindPlayer(obj.CreatorActor), view, obj.InstantiationData ?? []);
        foreach (var listener in built.GetComponentsInChildren<IInstantiateCallback>(includeInactive: true))
            Deliver(listener, l => l.OnPhotonInstantiate(info));
    }

    /// <summary>Cars stream the vehicle kit's state, anything else its transform; a prefab may bring its own sync.</summary>
    private static void AttachSync(GameObject built)
    {
        if (built.GetComponent<StateSync>() is not null)
            return;
        if (built.GetComponent<CarController>() is not null)
            built.AddComponent<CarStateSync>();
        else
            built.AddComponent<TransformSync>();
    }

    private void OnObjectDestroyed(NetworkObject obj)
    {
        if (!_views.Remove(obj.ViewId, out var view))
            return;
        if (!view.IsDestroyed)
            GameObject.Destroy(view.GameObject);
    }

    /// <summary>Leaving the room or losing the connection ends every networked object here; the client raises no destruction for them then.</summary>
    private void ForgetViews()
    {
        foreach (var view in _views.Values)
        {
            if (!view.IsDestroyed)
                GameObject.Destroy(view.GameObject);
        }
        _views.Clear();
    }
}
