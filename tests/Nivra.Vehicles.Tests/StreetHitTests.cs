/*
 * Runs a car into walls and kerbs made of box colliders, and checks that it slides along them,
 * does not sink in, and can be reset out of a corner. The impact tests set the body's velocity
 * directly, which gives an exact speed and angle without a run-up. Wall places the boxes in the
 * world that the Track has just created, so the Track must come first. Distances are in metres and
 * Speed is in km/h, hence the divisions by 3.6.
 */
using System.Numerics;
using Nivra.Engine;
using Nivra.Engine.Input;
using Nivra.Engine.Physics;
using Nivra.Vehicles;

namespace Nivra.Vehicles.Tests;

public sealed class StreetHitTests
{
    [Theory]
    [InlineData(10f, 3f)]
    [InlineData(20f, 3f)]
    [InlineData(30f, 3f)]
    [InlineData(20f, 0.16f)] // a kerb, as high as the city's pavements
    [InlineData(30f, 0.16f)]
    public void GlancingWallHit_At60Kmh_SlidesAlong_KeepingHalfTheSpeed(float degrees, float height)
    {
        using var track = new Track();
        // A long wall (or kerb) 6 m to the right of the road's centre line, the car aimed at it.
        Wall(track, new Vector3(7f, height / 2f, -500f), new Vector3(2f, height, 1000f));
        // A negative turn about Y swings the nose from -Z towards +X, where the wall is, so the
        // angle given is also the angle to the wall. At 30 degrees, 60 km/h splits into about 52
        // along the wall and 30 into it.
        track.Car.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -degrees * MathF.PI / 180f);
        track.Car.Rigidbody!.Velocity = track.Car.Transform.Forward * (60f / 3.6f);
        track.Host.Step();

        // The car's front corner meets the wall's face (x = 6) when its centre is about 4.5 m out.
        bool hit = track.Host.StepUntil(() => track.Car.Transform.Position.X > 4f, 500);
        Assert.True(hit, "the car reached the wall");
        float before = track.Car.Speed;
        track.Drive(1.5f);
        float after = track.Car.Speed;
        // The limit is half of the 60 km/h the car was launched with; the speed just before
        // contact serves only the message.
        Assert.True(after >= 30f, $"{after:0} km/h left of {before:0} after the hit");
        Assert.True(track.Car.Transform.Up.Y > 0.9f, "still on its wheels");
    }

    [Theory]
    [InlineData(50f)]
    [InlineData(150f)]
    public void HeadOnWallHit_TheCarNeverSinksIntoTheWall(float kmh)
    {
        using var track = new Track();
        Wall(track, new Vector3(0f, 1.5f, -41f), new Vector3(30f, 3f, 2f));
        // At 150 km/h the car covers about 0.42 m in one 0.01 s physics step, more than the 0.3 m
        // of overlap allowed below.
        track.Car.Rigidbody!.Velocity = track.Car.Transform.Forward * (kmh / 3.6f);
        track.Keys.Press(Key.W);
        // The car's nose is 2.15 m ahead of its centre; the wall's face is at z = -40.
        float Depth() => -40f - (track.Car.Transform.Position.Z - 2.15f);
        // Depth is negative until the nose reaches the wall, so starting from zero ignores the
        // approach. With the centre at z = -38 the nose is at -40.15, which counts as 0.15 m deep.
        float deepest = 0f;
        track.Drive(4f, () => deepest = MathF.Max(deepest, Depth()));

        Assert.True(deepest < 0.3f, $"{deepest:0.00} m into the wall");
        // W is still down, so this is the depth the car keeps while pushing, with a tighter limit
        // than the moment of impact.
        Assert.True(Depth() < 0.05f, $"rests {Depth():0.00} m inside it, throttle down");
        Assert.True(track.Car.Transform.Up.Y > 0.9f);
    }

    [Fact]
    public void Reset_OfACarWedgedInACorner_PutsItOnTheNearestClearLanePoint_FacingAlongIt()
    {
        using var track = new Track();
        // An inside corner ahead and to the right; the lane is the road's centre line, x = 0, along Z.
        Wall(track, new Vector3(11f, 1.5f, -30f), new Vector3(2f, 3f, 22f));
        // With the first wall's face at x = 10 and this one's at z = -40, the two close off a
        // corner that the car enters at 45 degrees.
        Wall(track, new Vector3(8f, 1.5f, -41f), new Vector3(8f, 3f, 2f));
        // Offers eight places on the lane, nearest first. The integer division gives steps of 0,
        // -1, 1, -2, 2, -3, 3 and -4, so the offsets along Z are 0, -6, 6, -12, 12, -18, 18 and
        // -24 m. The direction follows the way the car was heading.
        VehicleKit.ResetPlaces = (position, heading) => Enumerable.Range(0, 8).Select(i =>
            new ResetPlace(new Vector3(0f, 0f, position.Z + (i % 2 == 0 ? 1 : -1) * (i + 1) / 2 * 6f), heading.Z <= 0f ? -Vector3.UnitZ : Vector3.UnitZ));
        track.Car.Transform.Position = new Vector3(5.5f, track.Car.Transform.Position.Y, -34.5f);
        track.Car.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 4f);
        track.Keys.Press(Key.W);
        track.Drive(5f);
        Assert.True(track.Car.Speed < 5f, $"wedged, at {track.Car.Speed:0} km/h with the throttle down");
        var wedged = track.Car.Transform.Position;
        // Makes sure the car really is in the corner, since one stopped elsewhere would not test
        // the reset.
        Assert.True(wedged.X > 7f && wedged.Z < -36f, $"in the corner: {wedged}");

        track.Keys.Release(Key.W);
        track.Keys.Press(CarController.ResetKey);
        track.Drive(0.1f);
        track.Keys.Release(CarController.ResetKey);
        track.Drive(1.5f);

        var placed = track.Car.Transform.Position;
        Assert.InRange(placed.X, -0.3f, 0.3f);
        // Allows the places up to 12 m away, plus a metre for settling.
        Assert.True(MathF.Abs(placed.Z - wedged.Z) <= 13f, $"near where it was stuck: {placed}");
        Assert.True(Vector3.Dot(track.Car.Transform.Forward, -Vector3.UnitZ) > 0.99f, "facing along the lane");
        track.Keys.Press(Key.W);
        track.Drive(3f);
        Assert.True(track.Car.Speed > 30f, $"and it drives away: {track.Car.Speed:0} km/h");
    }

    /// <summary>
    /// The position is the middle of the box and the road surface is at y = 0, so a wall standing
    /// on the road needs a centre height of half its size.
    /// </summary>
    private static void Wall(Track track, Vector3 centre, Vector3 size)
    {
        var wall = new GameObject("Wall");
        wall.Transform.Position = centre;
        wall.AddComponent<BoxCollider>().Size = size;
    }
}
