using System.Numerics;
using Nivra.Engine;

namespace Nivra.Vehicles;

/// <summary>
/// Drives the test track's car on its pedals for demonstrations and screenshots: from the south
/// edge of the square, full throttle to 90 km/h, then handbrake and full right lock until the
/// car has slowed down, and again from the start.
/// </summary>
public sealed class DriftDemo : Component
{
    public static readonly Vector3 StartPosition = new(60f, 0.4f, -17f);

    private TrackPlayer? _player;
    private bool _sliding;

    protected override void Update()
    {
        _player ??= GameObject.FindObjectOfType<TrackPlayer>();
        var car = _player?.Car;
        if (_player is null || car is null)
            return;
        if (!_player.IsDriving)
        {
            Restart(car);
            _player.Drive();
        }
        car.Pedals.Throttle = 1f;
        if (!_sliding && car.Speed >= 90f)
        {
            _sliding = true;
            car.Pedals.Handbrake = 1f;
            car.Pedals.Steer = 1f;
        }
        else if (_sliding && car.Speed < 20f)
        {
            Restart(car);
        }
    }

    private void Restart(CarController car)
    {
        _sliding = false;
        car.Pedals.Release();
        car.Transform.Position = StartPosition;
        car.Transform.Rotation = Quaternion.Identity;
        if (car.Rigidbody is { } body)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
    }
}
