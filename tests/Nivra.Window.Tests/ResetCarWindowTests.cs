/*
 * Plays one drive in the game window: the player is set beside the car, gets in with E, the car is
 * moved into a block's corner, and R must bring it back to a road. The chain lines the steps up
 * and game.Run() plays them, so game.Failure is only worth reading afterwards. The driving check
 * fills in car, which the later steps rely on.
 */
using System.Numerics;
using Nivra.Content;
using Nivra.Engine;
using Nivra.Engine.Physics;
using Nivra.Vehicles;

namespace Nivra.Window.Tests;

public sealed class ResetCarWindowTests
{
    [WindowFact("xdotool")]
    public async Task R_PutsTheCarWedgedInABuildingsCornerBackOnTheNearestLane_AndTheButtonShowsWhileDriving()
    {
        await using var game = await GameWindow.StartAsync();
        CarController car = null!;
        game.IntoTheWorld()
            .Then("beside the car", () =>
            {
                var manager = GameManager.Instance!;
                manager.player!.Transform.Position = manager.carPlayer!.Transform.Position + manager.carPlayer.Transform.Right * 2.2f;
            })
            .Wait(20)
            .Xdotool("E gets in", "key e").Wait(60)
            .Check("driving, with the Reset car button on the HUD", () =>
                (car = VehicleKit.ActivePlayerVehicle!) is not null
                && GameObject.FindObjectOfType<CarResetButton>()!.Button.GameObject.ActiveInHierarchy)
            .Then("nose first into a block's corner, past the pavement", () =>
            {
                var corner = CityLayout.BlockArea(1, 1).Min;
                car.Transform.Position = new Vector3(corner.X + 7f, 1f, corner.Y + 7f);
                // A 45 degree heading gives |X| and |Z| of about 0.71, so the last check cannot
                // pass on this pose.
                car.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);
                car.Rigidbody!.Velocity = Vector3.Zero;
            })
            .Wait(30)
            .Xdotool("R", "key r").Wait(60)
            .Check("back on a road, facing along the street", () =>
            {
                // All wheels must touch a road collider; hit is read only after GetGroundHit
                // reports a contact.
                bool onRoad = car.Wheels.All(w => w.GetGroundHit(out var hit) && hit.Collider.CompareTag(CityRoads.RoadTag));
                var forward = car.Transform.Forward;
                // Above 0.99 means within about 8 degrees of the X or Z axis, in either direction.
                return onRoad && MathF.Max(MathF.Abs(forward.X), MathF.Abs(forward.Z)) > 0.99f;
            });
        game.Run();
        Assert.True(game.Failure is null, game.Failure);
    }
}
