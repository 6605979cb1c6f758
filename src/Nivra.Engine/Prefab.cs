namespace Nivra.Engine;

/// <summary>
/// A template: a named factory that builds a fresh object tree each time it is instantiated.
/// The factory runs on the main thread and creates its objects in the scene being filled.
/// </summary>
public sealed class Prefab
{
    private readonly Func<GameObject> _build;

    public Prefab(string name, Func<GameObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    public GameObject Build() => _build();

    public override string ToString() => Name;
}
