using System.Numerics;
using Nivra.Content;
using Nivra.Engine;
using Nivra.Vehicles;

namespace Nivra.Bots;

/// <summary>
/// Drives the active car on its pedals from the square out to the ring road and once round it,
/// throwing one handbrake drift on the first long straight. Steers for the next waypoint, slows
/// for the turns, and reverses out when it is stuck against something.
/// </summary>
public sealed class BotDriver : Component
{
    private const float CruiseKmh = 120f;
    private const float TurnKmh = 40f;
    private const float DriftKmh = 85f;
    private const float ReachedMetres = 14f;

    private readonly List<Vector2> _route = new();
    private int _next;
    private float _driftLeft = -1f;
    private float _stuckFor;
    private float _reverseLeft;

    /// <summary>True once the lap's last waypoint was passed.</summary>
    public bool LapDone => _route.Count > 0 && _next >= _route.Count;

    public bool Drifted { get; private set; }

    /// <summary>Plans the route from where the car stands: onto street 4, east to the ring, and round it.</summary>
    public void Begin(Vector3 from)
    {
        float h = CityLayout.RingHalf;
        float street = CityLayout.Line(4);
        _route.Clear();
        _route.Add(new Vector2(from.X, street));
        _route.Add(new Vector2(h, street));
        _route.Add(new Vector2(h, h));
        _route.Add(new Vector2(-h, h));
        _route.Add(new Vector2(-h, -h));
        _route.Add(new Vector2(h, -h));
        _route.Add(new Vector2(h, street - 60f));
        _next = 0;
    }

    protected override void Update()
    {
        var car = VehicleKit.ActivePlayerVehicle;
        if (car is null || LapDone)
            return;
        var position = new Vector2(car.Transform.Position.X, car.Transform.Position.Z);
        if (Vector2.Distance(position, _route[_next]) < ReachedMetres)
            _next++;
        if (LapDone)
        {
            car.Pedals.Release();
            car.Pedals.Brake = 1f;
            return;
        }
        if (Unstick(car))
            return;
        var to = _route[_next] - position;
        var forward = new Vector2(car.Transform.Forward.X, car.Transform.Forward.Z);
        var right = new Vector2(car.Transform.Right.X, car.Transform.Right.Z);
        float side = Vector2.Dot(Vector2.Normalize(to), Vector2.Normalize(right));
        bool ahead = Vector2.Dot(to, forward) > 0f;
        bool turnComing = to.Length() < 60f && _next < _route.Count - 1;
        float wanted = !ahead || MathF.Abs(side) > 0.3f || turnComing ? TurnKmh : CruiseKmh;

        car.Pedals.Steer = ahead ? Math.Clamp(side * 2.5f, -1f, 1f) : MathF.Sign(side == 0 ? 1 : side);
        car.Pedals.Throttle = car.Speed < wanted ? 1f : 0f;
        car.Pedals.Brake = car.Speed > wanted + 12f ? 1f : 0f;
        car.Pedals.Handbrake = 0f;
        Drift(car, to.Length());
    }

    // Once, on the first long straight past the drift speed: handbrake and full lock for a moment.
    private void Drift(CarController car, float distanceAhead)
    {
        if (!Drifted && _driftLeft < 0f && _next >= 1 && car.Speed > DriftKmh && distanceAhead > 150f)
            _driftLeft = 1.2f;
        if (_driftLeft < 0f)
            return;
        _driftLeft -= Time.DeltaTime;
        car.Pedals.Handbrake = 1f;
        car.Pedals.Steer = 1f;
        car.Pedals.Throttle = 1f;
        car.Pedals.Brake = 0f;
        if (_driftLeft < 0f)
            Drifted = true;
    }

    private bool Unstick(CarController car)
    {
        if (_reverseLeft > 0f)
        {
            _reverseLeft -= Time.DeltaTime;
            car.Pedals.Throttle = 0f;
            car.Pedals.Brake = 1f;
            car.Pedals.Steer = -car.Pedals.Steer;
            return true;
        }
        _stuckFor = car.Pedals.Throttle > 0f && MathF.Abs(car.Speed) < 3f ? _stuckFor + Time.DeltaTime : 0f;
        if (_stuckFor < 2f)
            return false;
        _stuckFor = 0f;
        _reverseLeft = 1.5f;
        return true;
    }
}
