using System.Numerics;
using Nivra.Engine;

namespace Nivra;

/// <summary>
/// The world area the map picture covers: this object's position is the area's centre and its
/// scale the area's size along each world axis. Projects world positions onto the picture.
/// </summary>
public sealed class ManageMap : Component
{
    public enum MapOrientation
    {
        XZ = 0,
        XY = 1,
        ZY = 2,
    }

    public MapOrientation mapOrientation = MapOrientation.XZ;

    /// <summary>Largest relative coordinate; a position outside the area sticks to the map's border.</summary>
    public float clampingParameter = 0.48f;

    /// <summary>
    /// <paramref name="position"/> relative to the area, each coordinate within ±<see cref="clampingParameter"/>;
    /// (0, 0) is the centre. The first coordinate is the world x (z for ZY), the second z (y for XY and ZY).
    /// </summary>
    /// <remarks>
    /// The world is right-handed with −Z ahead, so seen from above −Z is up when +X is right: the
    /// horizontal map takes its second coordinate the other way round from the side views, which
    /// keeps it a true top view (not a mirror image) with the city picture's −Z at the top.
    /// </remarks>
    public Vector2 ConvertToRelativePosition2D(Vector3 position)
    {
        var centre = Transform.Position;
        var size = Transform.LocalScale;
        return mapOrientation switch
        {
            MapOrientation.XZ => new(Relative(centre.X, position.X, size.X), -Relative(centre.Z, position.Z, size.Z)),
            MapOrientation.XY => new(Relative(centre.X, position.X, size.X), Relative(centre.Y, position.Y, size.Y)),
            MapOrientation.ZY => new(Relative(centre.Z, position.Z, size.Z), Relative(centre.Y, position.Y, size.Y)),
            _ => Vector2.Zero,
        };
    }

    // The sign makes a larger world coordinate a smaller relative one; placement subtracts it again.
    private float Relative(float centre, float position, float size) =>
        size == 0 ? 0f : Math.Clamp((centre - position) / size, -clampingParameter, clampingParameter);
}
