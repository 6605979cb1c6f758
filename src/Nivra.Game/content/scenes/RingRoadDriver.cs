using System.Numerics;
using Nivra.Engine;
using Nivra.Vehicles;

namespace Nivra.Content;

/// <summary>
/// Drives the offline player's car round the ring road on its pedals, steering for a point ahead
/// on the ring's centre line and braking into the corners, for looking and measuring.
/// </summary>
public sealed class RingRoadDriver : Component
{
    private const float CruiseKmh = 70f;
    private TrackPlayer? _player;
    private bool _placed;

    protected override void Update()
    {
        _player ??= GetComponent<TrackPlayer>();
        var car = _player?.Car;
        if (_player is null || car is null)
            return;
        if (!_placed)
        {
            _placed = true;
            // The middle of the ring's south side, heading east (anticlockwise seen from above).
            car.Transform.Position = new Vector3(0f, CityLayout.SpawnHeight, CityLayout.RingHalf + 4f);
            car.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(-MathF.PI / 2f, 0f, 0f);
            _player.Drive();
            car.KeyboardControl = false;
        }
        var position = car.Transform.Position;
        var target = AheadOnRing(new Vector2(position.X, position.Z), 25f);
        var to = new Vector3(target.X, position.Y, target.Y) - position;
        var right = car.Transform.Right;
        float side = Vector3.Dot(Vector3.Normalize(to), right);
        car.Pedals.Steer = Math.Clamp(side * 2.2f, -1f, 1f);
        bool cornering = MathF.Abs(side) > 0.25f;
        float wanted = cornering ? 35f : CruiseKmh;
        car.Pedals.Throttle = car.Speed < wanted ? 1f : 0f;
        car.Pedals.Brake = car.Speed > wanted + 10f ? 1f : 0f;
    }

    /// <summary>A point <paramref name="ahead"/> metres further anticlockwise along the ring's outer lane.</summary>
    private static Vector2 AheadOnRing(Vector2 at, float ahead)
    {
        float h = CityLayout.RingHalf;
        float lane = h + 4f;
        // Walk the square ring in the order south side east, east side north, north side west, west side south.
        if (MathF.Abs(at.Y - h) <= 10f && at.X < h - 10f)
            return new Vector2(MathF.Min(at.X + ahead, h), lane);
        if (MathF.Abs(at.X - h) <= 10f && at.Y > -h + 10f)
            return new Vector2(lane, MathF.Max(at.Y - ahead, -h));
        if (MathF.Abs(at.Y + h) <= 10f && at.X > -h + 10f)
            return new Vector2(MathF.Max(at.X - ahead, -h), -lane);
        if (MathF.Abs(at.X + h) <= 10f)
            return new Vector2(-lane, MathF.Min(at.Y + ahead, h));
        // Off the ring: head for the nearest point on it.
        return MathF.Abs(at.X) > MathF.Abs(at.Y) ? new Vector2(MathF.Sign(at.X) * h, at.Y) : new Vector2(at.X, MathF.Sign(at.Y) * h);
    }
}
