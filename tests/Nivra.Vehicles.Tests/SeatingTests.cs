/*
 * Walks a character through a whole ride: seated in the car, carried along, let out and walking
 * again. The test performs the seating steps itself on the character's components, in an order
 * that matters, and undoes them on exit. The car and the character answer to the same keys, so
 * control is switched off on one before the other is meant to move.
 */
using System.Numerics;
using Nivra.Engine;
using Nivra.Engine.Characters;
using Nivra.Engine.Input;
using Nivra.Engine.Physics;
using Nivra.Vehicles;

namespace Nivra.Vehicles.Tests;

public sealed class SeatingTests
{
    [Fact]
    public void CharacterSeatedInADrivingCar_RidesAlong_ThenWalksAgainAfterGettingOut()
    {
        using var track = new Track();
        var walker = CharacterBuilder.Build("walker", new Vector3(-3, 0.05f, 0));
        var chair = new GameObject("Chair");
        // With worldPositionStays false the chair takes its place relative to the car, so the
        // offset below is in car space.
        chair.Transform.SetParent(track.Car.Transform, worldPositionStays: false);
        chair.Transform.LocalPosition = new Vector3(-0.4f, 0.2f, 0.2f);
        track.Host.RunFor(0.5f);

        // Getting in, as the seats do it: input off, collider off, kinematic without interpolation, on the chair.
        var body = walker.GetComponent<Rigidbody>()!;
        walker.GetComponent<ThirdPersonUserControl>()!.Enabled = false;
        walker.GetComponent<CapsuleCollider>()!.Enabled = false;
        body.IsKinematic = true;
        body.Interpolation = RigidbodyInterpolation.None;
        walker.GetComponent<ThirdPersonCharacter>()!.DrivingAnmi();
        walker.Transform.SetParent(chair.Transform, worldPositionStays: false);
        // A zero local pose puts the character exactly on the chair, and being its child carries
        // it along.
        walker.Transform.LocalPosition = Vector3.Zero;
        walker.Transform.LocalRotation = Quaternion.Identity;
        track.Keys.Press(Key.W);
        track.Drive(3f);
        track.Keys.Release(Key.W);

        Assert.True(track.Car.Speed > 40f, "a seated character does not hold the car back");
        Assert.True(Vector3.Distance(chair.Transform.Position, walker.Transform.Position) < 0.01f);

        track.Keys.Press(Key.S);
        track.Host.StepUntil(() => track.Car.Speed < 1f, 1000);
        // S also selects reverse at standstill, so it is let go as soon as the car has almost
        // stopped.
        track.Keys.Release(Key.S);
        var exit = track.Car.Transform.Position + new Vector3(-3f, 0.3f, 0);
        // Detached before the new pose is set, so the character no longer moves with the car.
        walker.Transform.SetParent(null);
        walker.Transform.Position = exit;
        walker.Transform.Rotation = Quaternion.Identity;
        walker.GetComponent<ThirdPersonCharacter>()!.StopDrivingAnmi();
        // The collider returns before the body stops being kinematic; otherwise gravity could pull
        // the character with nothing to hold it on the road.
        walker.GetComponent<CapsuleCollider>()!.Enabled = true;
        body.IsKinematic = false;
        body.Interpolation = RigidbodyInterpolation.Interpolate;
        walker.GetComponent<ThirdPersonUserControl>()!.Enabled = true;
        // Without this, the W press below would drive the car as well as move the character.
        track.Car.CanControl = false;
        track.Host.RunFor(1f);
        var standing = walker.Transform.Position;
        track.Keys.Press(Key.W);
        track.Host.RunFor(1f);

        Assert.InRange(standing.Y, -0.05f, 0.05f);
        // Walking forward lowers z, so the starting z minus the final one is the distance covered.
        Assert.True(standing.Z - walker.Transform.Position.Z > 1.2f, "walks again");
    }
}
