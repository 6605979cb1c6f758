using System.Numerics;
using Nivra.Engine;
using Nivra.Engine.Input;
using Nivra.Engine.Logging;

namespace Nivra.Vehicles;

// With no driver the handbrake is on, so a car left at speed stops instead of rolling on; and a car
// that lies on its side or roof can be put back on its wheels (R, or the kit's reset button).
public sealed partial class CarController
{
    /// <summary>Above this speed (km/h) a reset is refused: it is for a car that is stuck, not one in motion.</summary>
    public const float MaxResetSpeed = 15f;

    /// <summary>The key that puts the car back on its wheels while it is driven.</summary>
    public const Key ResetKey = Key.R;

    /// <summary>True while nobody drives the car (<see cref="CanControl"/> off): its handbrake is set.</summary>
    public bool ParkingBrakeSet => !CanControl;

    /// <summary>True when the car leans more than 60 degrees, on its side or on its roof.</summary>
    public bool IsOverturned => Transform.Up.Y < 0.5f;

    /// <summary>
    /// Puts the car upright a little above where it is, facing the way it faced, at rest; false (and a
    /// log line) when it is moving faster than <see cref="MaxResetSpeed"/>.
    /// </summary>
    public bool ResetOnWheels()
    {
        if (_body is null)
            return false;
        if (_body.Velocity.Length() * KmhPerMetrePerSecond > MaxResetSpeed)
        {
            Log.Info("vehicles", $"'{Name}' is not reset while it moves at {Speed:0} km/h");
            return false;
        }
        var forward = Transform.Forward;
        var flat = new Vector3(forward.X, 0f, forward.Z);
        // A car standing on its nose or tail has no flat forward; its up vector gives the heading instead.
        if (flat.LengthSquared() < 0.01f)
            flat = new Vector3(Transform.Up.X, 0f, Transform.Up.Z) * MathF.Sign(-forward.Y);
        if (flat.LengthSquared() < 1e-6f)
            flat = -Vector3.UnitZ;
        Transform.Rotation = Transform.LookRotation(Vector3.Normalize(flat), Vector3.UnitY);
        Transform.Position += Vector3.UnitY * 1.0f;
        _body.Velocity = Vector3.Zero;
        _body.AngularVelocity = Vector3.Zero;
        _body.WakeUp();
        _wakeRequested = true;
        Log.Info("vehicles", $"'{Name}' put back on its wheels");
        return true;
    }

    /// <summary>The reset key, read with the driver's other keys.</summary>
    private void ReadResetKey()
    {
        if (CanControl && KeyboardControl && _input is not null && _input.GetKeyDown(ResetKey))
            ResetOnWheels();
    }

    /// <summary>True when no pedal is pressed; the handbrake of a car nobody drives does not count.</summary>
    private bool PedalsIdle =>
        Throttle == 0f && BrakeInput == 0f && SteerInput == 0f && (HandbrakeInput == 0f || ParkingBrakeSet);
}
