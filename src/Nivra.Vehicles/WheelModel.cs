using Nivra.Engine;

namespace Nivra.Vehicles;

/// <summary>An entry of the changeable wheels: a name, a factory for the visible wheel and its radius in metres.</summary>
public sealed class WheelModel
{
    public WheelModel(string name, Prefab model, float radius)
    {
        if (!(radius > 0f))
            throw new ArgumentOutOfRangeException(nameof(radius), "a wheel needs a positive radius");
        Name = name;
        Model = model;
        Radius = radius;
    }

    public string Name { get; }

    public Prefab Model { get; }

    public float Radius { get; }

    public override string ToString() => Name;
}
