using Nivra.Engine;
using Nivra.Engine.Logging;
using Nivra.Engine.Physics;
using Nivra.Engine.Scenes;

namespace Nivra;

/// <summary>How a <see cref="ScenePartLoader"/> decides whether its part is wanted.</summary>
public enum CheckMethod
{
    Distance = 0,
    Trigger = 1,
}

/// <summary>
/// Stands in the world for one scene part, named after the loader's own object, and loads it
/// additively while it is wanted: while <see cref="player"/> is nearer than <see cref="loadRange"/>,
/// or while a character or car stands in the loader's trigger volume. Each transition starts one
/// load or one unload. Main thread only; loads are not waited for.
/// </summary>
public class ScenePartLoader : Component
{
    /// <summary>Whose distance is measured; when empty, the local character once it exists.</summary>
    public Transform? player;

    public CheckMethod checkMethod;

    /// <summary>Distance below which the part is loaded, in metres.</summary>
    public float loadRange = 100f;

    public bool isLoaded;

    /// <summary>True while at least one character or car is inside the trigger volume.</summary>
    public bool shouldLoad;

    private const string Channel = "scene-parts";
    private static readonly string[] CountedTags = { "character", "Car" };

    // Objects inside, each counted once however many of its colliders overlap the volume.
    private readonly Dictionary<GameObject, int> _inside = new();

    protected override void Start()
    {
        if (Runtime.Require.Scenes.IsLoaded(Name))
            isLoaded = true;
    }

    protected override void Update()
    {
        if (checkMethod == CheckMethod.Distance)
            CheckDistance();
        else if (shouldLoad)
            LoadScene();
        else
            UnLoadScene();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var counted = CountedObject(other);
        if (counted is null)
            return;
        _inside[counted] = _inside.GetValueOrDefault(counted) + 1;
        if (_inside[counted] == 1)
            Log.Info(Channel, $"{counted.Tag} '{counted.Name}' entered part '{Name}'");
        shouldLoad = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        var counted = CountedObject(other);
        if (counted is null || !_inside.TryGetValue(counted, out int colliders))
            return;
        if (colliders > 1)
        {
            _inside[counted] = colliders - 1;
            return;
        }
        _inside.Remove(counted);
        Log.Info(Channel, $"{counted.Tag} '{counted.Name}' left part '{Name}'");
        shouldLoad = _inside.Count > 0;
    }

    private void CheckDistance()
    {
        if (player is null || player.GameObject.IsDestroyed)
            player = GameManager.Instance?.player is { IsDestroyed: false } character ? character.Transform : null;
        if (player is null)
            return;
        if (System.Numerics.Vector3.Distance(player.Position, Transform.Position) < loadRange)
            LoadScene();
        else
            UnLoadScene();
    }

    private void LoadScene()
    {
        if (isLoaded)
            return;
        Runtime.Require.Scenes.LoadScene(Name, LoadSceneMode.Additive);
        isLoaded = true;
    }

    private void UnLoadScene()
    {
        if (!isLoaded)
            return;
        Runtime.Require.Scenes.UnloadScene(Name);
        isLoaded = false;
    }

    // The outermost object up the collider's tree that bears a counted tag: a car's wheels, body
    // parts and tagged cabin all count as the car.
    private static GameObject? CountedObject(Collider other)
    {
        GameObject? counted = null;
        for (var t = other.GameObject.Transform; t is not null; t = t.Parent)
        {
            if (Array.IndexOf(CountedTags, t.GameObject.Tag) >= 0)
                counted = t.GameObject;
        }
        return counted;
    }
}
