using System.Numerics;
using Nivra.Engine;

namespace Nivra.Store;

/// <summary>Circles the showroom camera slowly round the turntable, so the car on it is seen from every side; a drag turns it faster.</summary>
public sealed class ShowroomOrbit : Component
{
    public Vector3 Centre;
    public float Radius = 9f;
    public float Height = 1.9f;

    /// <summary>Radians per second.</summary>
    public float Speed = 0.18f;

    private float _angle = 0.6f;

    /// <summary>Turns the view by a drag of <paramref name="pixels"/> across the screen.</summary>
    public void Turn(float pixels) => _angle -= pixels * 0.01f;

    protected override void LateUpdate()
    {
        _angle += Speed * Time.DeltaTime;
        Transform.Position = Centre + new Vector3(MathF.Sin(_angle) * Radius, Height, MathF.Cos(_angle) * Radius);
        // Aim a little right of the car, so it stands left of the customization panels.
        var side = Vector3.Normalize(Vector3.Cross(Centre - Transform.Position, Vector3.UnitY));
        Transform.LookAt(Centre + side * 1.6f);
    }
}
