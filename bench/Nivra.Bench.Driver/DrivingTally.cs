using System.Numerics;
using Nivra.Player;
using Nivra.Vehicles;

namespace Nivra.Bench.Driver;

/// <summary>
/// Counts what a run of driving was worth: crashes (the car's ground speed knocked down by more
/// than the tyres can brake, from above 20 km/h), time above 80 km/h and time scoring a drift
/// (the drift rule's conditions: the kit's drifting flag above 80 km/h with the first wheel on a road).
/// </summary>
public sealed class DrivingTally
{
    // Tyres and brakes stop the car at about 1.2 g; a knock of 3 g or more is something hit.
    private const float CrashDeceleration = 30f;
    private const float CrashFromKmh = 20f;

    private Vector3 _lastVelocity;
    private float _sinceCrash = 10f;

    public double Seconds { get; private set; }

    public int Crashes { get; private set; }

    public double FastSeconds { get; private set; }

    public double DriftSeconds { get; private set; }

    public void Observe(CarController car, float dt)
    {
        var velocity = car.Rigidbody?.Velocity ?? Vector3.Zero;
        var flat = new Vector3(velocity.X, 0f, velocity.Z);
        var last = new Vector3(_lastVelocity.X, 0f, _lastVelocity.Z);
        _sinceCrash += dt;
        if (Seconds > 0 && last.Length() * 3.6f > CrashFromKmh && (last - flat).Length() / dt > CrashDeceleration && _sinceCrash > 1f)
        {
            Crashes++;
            _sinceCrash = 0f;
        }
        _lastVelocity = velocity;
        Seconds += dt;
        if (car.Speed > PlayerDriftManager.ScoreSpeed)
            FastSeconds += dt;
        bool onRoad = car.Wheels.Count > 0 && car.Wheels[0].GetGroundHit(out var hit) && hit.Collider.CompareTag(PlayerDriftManager.RoadTag);
        if (car.Speed > PlayerDriftManager.ScoreSpeed && car.IsDrifting && onRoad)
            DriftSeconds += dt;
    }
}
