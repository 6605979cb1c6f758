namespace Nivra.Engine.Rendering;

/// <summary>A directional light (the sun): it shines along its object's forward direction.</summary>
public sealed class Light : Component
{
    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    protected internal override void OnEnable()
    {
        base.OnEnable();
        LiveComponents<Light>.Add(this);
    }

    protected internal override void OnDisable()
    {
        LiveComponents<Light>.Remove(this);
        base.OnDisable();
    }
}
