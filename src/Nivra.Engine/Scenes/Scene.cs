/*
 * Keeps the ordered root objects of one scene. SceneManager creates scenes, hands each to its
 * builder and copies Roots before destroying what it lists.
 */
namespace Nivra.Engine.Scenes;

/// <summary>A loaded scene: a name and its root objects in order.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();

    internal Scene(string name, bool isPersistent = false)
    {
        Name = name;
        IsPersistent = isPersistent;
    }

    public string Name { get; }

    /// <summary>The scene that holds objects kept alive across loads.</summary>
    public bool IsPersistent { get; }

    public bool IsLoaded { get; internal set; } = true;

    public int RootCount => _roots.Count;

    public IReadOnlyList<GameObject> GetRootGameObjects() => _roots.ToArray();

    public override string ToString() => Name;

    internal IReadOnlyList<GameObject> Roots => _roots;

    internal void AddRoot(GameObject gameObject)
    {
        // Sets the scene of this object only; descendants keep theirs until the caller updates
        // them.
        gameObject.Scene = this;
        _roots.Add(gameObject);
    }

    internal void RemoveRoot(GameObject gameObject) => _roots.Remove(gameObject);

    internal int RootIndexOf(GameObject gameObject) => _roots.IndexOf(gameObject);

    internal void MoveRoot(GameObject gameObject, int index)
    {
        _roots.Remove(gameObject);
        // Clamped to the count after the removal: with three roots, index 5 becomes 2, the last
        // place.
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), gameObject);
    }
}
