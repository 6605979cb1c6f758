using System.Numerics;

namespace Nivra.Engine;

/// <summary>
/// A named, tagged object in a scene: a transform, an active flag and a list of components.
/// Objects are created and destroyed on the main thread only.
/// </summary>
public sealed class GameObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = new();
    private Component[]? _triggerHandlers;
    private bool _activeSelf = true;

    public GameObject(string name = "GameObject")
        : this(name, Runtime.Require.Scenes.SceneForNewObjects)
    {
    }

    internal GameObject(string name, Scene scene)
    {
        Name = name;
        Runtime = Runtime.Require;
        Scene = scene;
        Transform = new Transform(this);
        scene.AddRoot(this);
    }

    public string Name { get; set; }

    public string Tag { get; set; } = Untagged;

    /// <summary>Physics layer, 0 to 31.</summary>
    public int Layer { get; set; }

    public Transform Transform { get; }

    /// <summary>The scene this object's root lives in.</summary>
    public Scene Scene { get; internal set; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>True when this object and every parent are active and it is not destroyed.</summary>
    public bool ActiveInHierarchy { get; private set; } = true;

    /// <summary>True once the end-of-frame destroy has run for this object.</summary>
    public bool IsDestroyed { get; private set; }

    internal bool IsDestroyPending { get; set; }

    internal Runtime Runtime { get; }

    internal IReadOnlyList<Component> Components => _components;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed)
            return;
        _activeSelf = value;
        RefreshActiveInHierarchy();
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        AttachComponent(component);
        return component;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type", nameof(type));
        var component = (Component)Activator.CreateInstance(type)!;
        AttachComponent(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var component in _components)
        {
            if (component is T match && !component.IsDestroyPending)
                return match;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var found = new List<T>();
        foreach (var component in _components)
        {
            if (component is T match && !component.IsDestroyPending)
                found.Add(match);
        }
        return found.ToArray();
    }

    /// <summary>Depth-first search of this object and its children, in child order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return null;
        var own = GetComponent<T>();
        if (own is not null)
            return own;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
                return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        CollectInChildren(found, includeInactive);
        return found.ToArray();
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>Marks the object for destruction at the end of the frame (children first).</summary>
    public static void Destroy(GameObject? target)
    {
        if (target is null || target.IsDestroyed)
            return;
        target.Runtime.QueueDestroy(target);
    }

    /// <summary>Destroys the object after <paramref name="delaySeconds"/> of game time.</summary>
    public static void Destroy(GameObject? target, float delaySeconds)
    {
        if (target is null || target.IsDestroyed)
            return;
        target.Runtime.QueueDestroy(target, delaySeconds);
    }

    /// <summary>Removes one component at the end of the frame.</summary>
    public static void Destroy(Component? target)
    {
        if (target is null || target.IsDestroyed)
            return;
        target.GameObject.Runtime.QueueDestroy(target);
    }

    /// <summary>Keeps a root object alive across single scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject target)
    {
        var root = target.Transform.Root.GameObject;
        root.Runtime.Scenes.MoveToPersistent(root);
    }

    /// <summary>Builds a fresh copy of a prefab at a pose, optionally under a parent.</summary>
    public static GameObject Instantiate(Prefab prefab, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var built = prefab.Build();
        if (parent is not null)
            built.Transform.SetParent(parent, worldPositionStays: false);
        built.Transform.Position = position;
        built.Transform.Rotation = rotation;
        return built;
    }

    /// <summary>Builds a fresh copy of a prefab under a parent, keeping the prefab's local layout.</summary>
    public static GameObject Instantiate(Prefab prefab, Transform? parent = null)
    {
        var built = prefab.Build();
        if (parent is not null)
            built.Transform.SetParent(parent, worldPositionStays: false);
        return built;
    }

    /// <summary>The first active object with this name in any loaded scene; "a/b" finds a child path.</summary>
    public static GameObject? Find(string name) => Runtime.Require.Scenes.FindActive(name);

    public static GameObject? FindWithTag(string tag) => Runtime.Require.Scenes.FindActiveWithTag(tag);

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var root in Runtime.Require.Scenes.AllRoots())
        {
            var found = root.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
                return found;
        }
        return null;
    }

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        foreach (var root in Runtime.Require.Scenes.AllRoots())
            root.CollectInChildren(found, includeInactive);
        return found.ToArray();
    }

    public override string ToString() => Name;

    internal void RefreshActiveInHierarchy()
    {
        var parent = Transform.Parent;
        bool now = _activeSelf && !IsDestroyed && (parent is null || parent.GameObject.ActiveInHierarchy);
        if (now == ActiveInHierarchy)
            return;
        ActiveInHierarchy = now;
        // Children below an inactive parent are inactive too; they switch after their parent.
        if (now)
        {
            Runtime.Lifecycle.ObjectActivated(this);
            for (int i = 0; i < Transform.ChildCount; i++)
                Transform.GetChild(i).GameObject.RefreshActiveInHierarchy();
        }
        else
        {
            for (int i = 0; i < Transform.ChildCount; i++)
                Transform.GetChild(i).GameObject.RefreshActiveInHierarchy();
            Runtime.Lifecycle.ObjectDeactivated(this);
        }
    }

    internal void RemoveComponentNow(Component component)
    {
        _components.Remove(component);
        _triggerHandlers = null;
    }

    /// <summary>The components that handle trigger events; an object of thousands of colliders has none.</summary>
    internal Component[] TriggerHandlers => _triggerHandlers ??= _components.Where(c => c.Traits.HandlesTriggers).ToArray();

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        ActiveInHierarchy = false;
    }

    private void AttachComponent(Component component)
    {
        if (IsDestroyed)
            throw new InvalidOperationException($"cannot add a component to destroyed object '{Name}'");
        component.Attach(this);
        _components.Add(component);
        _triggerHandlers = null;
        Runtime.Lifecycle.ComponentAdded(component);
    }

    private void CollectInChildren<T>(List<T> found, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return;
        foreach (var component in _components)
        {
            if (component is T match && !component.IsDestroyPending)
                found.Add(match);
        }
        for (int i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).GameObject.CollectInChildren(found, includeInactive);
    }
}
