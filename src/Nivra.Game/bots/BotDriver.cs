using System.Numerics;
using Nivra.Content;
using Nivra.Engine;
using Nivra.Vehicles;

namespace Nivra.Bots;

/// <summary>
/// Drives the active car on its pedals along the streets to a place (the pumps of a gas station):
/// steers for the next waypoint, slows for the turns, and reverses out when it is stuck against
/// something. The laps for coins are <see cref="LapDriver"/>'s.
/// </summary>
public sealed class BotDriver : Component
{
    private const float CruiseKmh = 120f;
    private const float StreetTurnKmh = 22f;
    private const float ReachedMetres = 14f;
    private const float LookAheadMetres = 25f;

    private readonly List<Vector2> _route = new();
    private int _next;
    private float _stuckFor;
    private float _reverseLeft;

    /// <summary>True once the trip's last waypoint was passed.</summary>
    public bool Arrived => _route.Count > 0 && _next >= _route.Count;

    /// <summary>
    /// Plans a trip along the streets to <paramref name="to"/> (a place near a block's north-west
    /// corner, such as a gas station's pumps): to the block's west street, along it, and in.
    /// </summary>
    public void GoTo(Vector3 from, Vector3 to)
    {
        float west = LapRoute.NearestLine(to.X - CityLayout.Spacing / 2f);
        float north = LapRoute.NearestLine(to.Z - CityLayout.Spacing / 2f);
        float offX = MathF.Abs(from.X - LapRoute.NearestLine(from.X)), offZ = MathF.Abs(from.Z - LapRoute.NearestLine(from.Z));
        _route.Clear();
        // Off the streets (the square, a forecourt): onto the nearest street along X first.
        bool offStreets = MathF.Min(offX, offZ) > CityLayout.StreetWidth;
        if (offStreets)
            _route.Add(new Vector2(from.X, LapRoute.NearestLine(from.Z)));
        if (offStreets || offZ < offX)
            _route.Add(new Vector2(west, LapRoute.NearestLine(from.Z)));
        else
        {
            _route.Add(new Vector2(LapRoute.NearestLine(from.X), north));
            _route.Add(new Vector2(west, north));
        }
        _route.Add(new Vector2(west, to.Z));
        _route.Add(new Vector2(to.X, to.Z));
        _next = 0;
    }

    protected override void Update()
    {
        var car = VehicleKit.ActivePlayerVehicle;
        if (car is null || Arrived)
            return;
        var position = new Vector2(car.Transform.Position.X, car.Transform.Position.Z);
        if (Vector2.Distance(position, _route[_next]) < ReachedMetres)
            _next++;
        if (Arrived)
        {
            car.Pedals.Release();
            car.Pedals.Brake = 1f;
            return;
        }
        if (Unstick(car))
            return;
        var toWaypoint = _route[_next] - position;
        var to = Target(position) - position;
        var forward = new Vector2(car.Transform.Forward.X, car.Transform.Forward.Z);
        var right = new Vector2(car.Transform.Right.X, car.Transform.Right.Z);
        float side = Vector2.Dot(Vector2.Normalize(to), Vector2.Normalize(right));
        bool ahead = Vector2.Dot(to, forward) > 0f;
        bool turnComing = toWaypoint.Length() < 60f && _next < _route.Count - 1;
        float wanted = !ahead || MathF.Abs(side) > 0.3f || turnComing ? StreetTurnKmh : CruiseKmh;

        car.Pedals.Steer = ahead ? Math.Clamp(side * 2.5f, -1f, 1f) : MathF.Sign(side == 0 ? 1 : side);
        car.Pedals.Throttle = car.Speed < wanted ? 1f : 0f;
        car.Pedals.Brake = car.Speed > wanted + 8f ? 1f : 0f;
        car.Pedals.Handbrake = 0f;
    }

    // A point a little ahead on the leg between the last waypoint and the next, so the car keeps to
    // the street's middle after a turn instead of cutting back towards the far end over the kerb.
    private Vector2 Target(Vector2 position)
    {
        if (_next == 0)
            return _route[0];
        var from = _route[_next - 1];
        var leg = _route[_next] - from;
        float length = leg.Length();
        if (length < 1f)
            return _route[_next];
        var along = leg / length;
        return from + along * Math.Clamp(Vector2.Dot(position - from, along) + LookAheadMetres, 0f, length);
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
