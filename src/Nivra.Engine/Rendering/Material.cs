namespace Nivra.Engine.Rendering;

/// <summary>
/// Surface settings of a renderer: named colour properties ("_BaseColor" is the main colour).
/// A renderer's <see cref="MeshRenderer.Material"/> is its own copy, so changing it touches no other object.
/// </summary>
public sealed class Material
{
    public const string BaseColorProperty = "_BaseColor";

    private readonly Dictionary<string, Color> _colors = new();

    public Material(string name, Color baseColor)
    {
        Name = name;
        _colors[BaseColorProperty] = baseColor;
    }

    public string Name { get; set; }

    public Color Color
    {
        get => GetColor(BaseColorProperty);
        set => SetColor(BaseColorProperty, value);
    }

    /// <summary>Bumped on every change, so the renderer knows when to refresh what it uploaded.</summary>
    public int Version { get; private set; }

    public Color GetColor(string property) => _colors.TryGetValue(property, out var c) ? c : Color.White;

    public bool HasProperty(string property) => _colors.ContainsKey(property);

    public void SetColor(string property, Color value)
    {
        if (_colors.TryGetValue(property, out var old) && old == value)
            return;
        _colors[property] = value;
        Version++;
    }

    public Material Clone()
    {
        var copy = new Material(Name, Color);
        foreach (var (key, value) in _colors)
            copy._colors[key] = value;
        return copy;
    }
}
