using System.Numerics;
using Nivra.Engine;
using Nivra.Engine.Input;
using Nivra.Engine.Logging;
using Nivra.Engine.Physics;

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
    /// Frees a stuck, wedged or overturned car: upright and at rest on the first clear place the
    /// scene's <see cref="VehicleKit.ResetPlaces"/> offer (the nearest lane, facing along it), or,
    /// without them, a little above where it stands, facing the way it faced. False (and a log
    /// line, and <see cref="VehicleKit.ResetRefused"/>) when it is moving faster than <see cref="MaxResetSpeed"/>.
    /// </summary>
    public bool ResetOnWheels()
    {
        if (_body is null)
            return false;
        if (_body.Velocity.Length() * KmhPerMetrePerSecond > MaxResetSpeed)
        {
            Log.Info("vehicles", $"'{Name}' is not reset while it moves at {Speed:0} km/h");
            VehicleKit.ResetRefused?.Invoke(this);
            return false;
        }
        var flat = FlatHeading();
        var place = new ResetPlace(Transform.Position, flat);
        if (VehicleKit.ResetPlaces is { } finder && FirstClear(finder(Transform.Position, flat)) is { } clear)
            place = clear;
        Transform.Rotation = Transform.LookRotation(place.Forward, Vector3.UnitY);
        Transform.Position = place.Position + Vector3.UnitY * ResetLift;
        _body.Velocity = Vector3.Zero;
        _body.AngularVelocity = Vector3.Zero;
        _body.WakeUp();
        _wakeRequested = true;
        ForgetVelocity();
        Log.Info("vehicles", $"'{Name}' put back on its wheels at {place.Position.X:0},{place.Position.Z:0}");
        return true;
    }

    /// <summary>Metres above the reset place the car is let go, to settle on its springs.</summary>
    private const float ResetLift = 1f;

    /// <summary>The car's flat forward; a car standing on its nose or tail takes its up vector's instead.</summary>
    private Vector3 FlatHeading()
    {
        var forward = Transform.Forward;
        var flat = new Vector3(forward.X, 0f, forward.Z);
        if (flat.LengthSquared() < 0.01f)
            flat = new Vector3(Transform.Up.X, 0f, Transform.Up.Z) * MathF.Sign(-forward.Y);
        return flat.LengthSquared() < 1e-6f ? -Vector3.UnitZ : Vector3.Normalize(flat);
    }

    /// <summary>
    /// The first place where nothing solid but this car fills the car's room: two spheres along
    /// its length, clear of the road and the kerbs below them.
    /// </summary>
    private ResetPlace? FirstClear(IEnumerable<ResetPlace> places)
    {
        var found = new List<Collider>();
        foreach (var place in places)
        {
            var forward = new Vector3(place.Forward.X, 0f, place.Forward.Z);
            if (forward.LengthSquared() < 1e-6f)
                continue;
            forward = Vector3.Normalize(forward);
            found.Clear();
            var middle = place.Position + Vector3.UnitY * 1.5f;
            _physics?.OverlapSphere(middle + forward * 1.2f, 1.3f, found, ignore: _body);
            _physics?.OverlapSphere(middle - forward * 1.2f, 1.3f, found, ignore: _body);
            if (found.Count == 0)
                return place with { Forward = forward };
        }
        return null;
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
