using System.Buffers.Binary;
using Nivra.Engine;
using Nivra.Realtime;
using Nivra.Vehicles;

namespace Nivra.Multiplayer;

/// <summary>
/// Streams a car: the body's pose and velocities, and a small payload for what the body does not
/// show (engine speed, throttle, steering, wheel spin, speed, drifting). Remote cars are kinematic,
/// follow the interpolated pose and turn, steer and sound from the payload.
/// </summary>
public sealed class CarStateSync : StateSync
{
    /// <summary>Six little-endian floats and one flag byte.</summary>
    public const int PayloadBytes = 6 * sizeof(float) + 1;

    private CarController? _car;
    private bool _wasRemote;

    private CarController Car => _car ??= GetComponent<CarController>()!;

    protected override ObjectState Capture()
    {
        var car = Car;
        if (_wasRemote)
        {
            _wasRemote = false;
            if (car.Rigidbody is { } owned)
                owned.IsKinematic = false;
        }
        var payload = new byte[PayloadBytes];
        var span = payload.AsSpan();
        BinaryPrimitives.WriteSingleLittleEndian(span, car.Rpm);
        BinaryPrimitives.WriteSingleLittleEndian(span[4..], car.Throttle);
        BinaryPrimitives.WriteSingleLittleEndian(span[8..], car.SteerAngle);
        BinaryPrimitives.WriteSingleLittleEndian(span[12..], car.MeanWheelSpin);
        BinaryPrimitives.WriteSingleLittleEndian(span[16..], car.Speed);
        BinaryPrimitives.WriteSingleLittleEndian(span[20..], car.fuelTank);
        payload[24] = car.IsDrifting ? (byte)1 : (byte)0;
        var body = car.Rigidbody;
        return new ObjectState(Transform.Position, Transform.Rotation, body?.Velocity ?? default, body?.AngularVelocity ?? default, payload);
    }

    protected override void Show(in ObjectState state)
    {
        var car = Car;
        if (!_wasRemote)
        {
            _wasRemote = true;
            car.CanControl = false;
            if (car.Rigidbody is { } body)
                body.IsKinematic = true;
        }
        Transform.SetPositionAndRotation(state.Position, state.Rotation);
        if (!TryRead(state.Payload, out var remote))
            return;
        car.ShowRemoteState(remote.Rpm, remote.Throttle, remote.Steer, remote.WheelSpin, remote.Speed, remote.Drifting, Time.DeltaTime);
    }

    /// <summary>A payload of the wrong size (an older or a hostile client) is ignored, and so are values that are not finite.</summary>
    internal static bool TryRead(byte[]? payload, out (float Rpm, float Throttle, float Steer, float WheelSpin, float Speed, float Fuel, bool Drifting) state)
    {
        state = default;
        if (payload is null || payload.Length != PayloadBytes)
            return false;
        var span = payload.AsSpan();
        float rpm = BinaryPrimitives.ReadSingleLittleEndian(span);
        float throttle = BinaryPrimitives.ReadSingleLittleEndian(span[4..]);
        float steer = BinaryPrimitives.ReadSingleLittleEndian(span[8..]);
        float spin = BinaryPrimitives.ReadSingleLittleEndian(span[12..]);
        float speed = BinaryPrimitives.ReadSingleLittleEndian(span[16..]);
        float fuel = BinaryPrimitives.ReadSingleLittleEndian(span[20..]);
        if (!float.IsFinite(rpm) || !float.IsFinite(throttle) || !float.IsFinite(steer) || !float.IsFinite(spin) || !float.IsFinite(speed) || !float.IsFinite(fuel))
            return false;
        state = (Math.Clamp(rpm, 0f, 20_000f), Math.Clamp(throttle, 0f, 1f), Math.Clamp(steer, -90f, 90f),
            Math.Clamp(spin, -1_000f, 1_000f), Math.Clamp(speed, 0f, 1_000f), Math.Max(fuel, 0f), payload[24] != 0);
        return true;
    }
}
