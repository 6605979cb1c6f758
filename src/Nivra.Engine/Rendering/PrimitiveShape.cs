namespace Nivra.Engine.Rendering;

/// <summary>The built-in shapes of <see cref="Primitives"/>.</summary>
public enum PrimitiveShape
{
    Box,
    Sphere,
    Cylinder,
    Capsule,
    Plane,
    Cone,
}
