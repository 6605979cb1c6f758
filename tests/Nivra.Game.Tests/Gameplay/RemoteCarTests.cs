using System.Numerics;
using Nivra.Game.Tests.Multiplayer;
using Nivra.Vehicles;

namespace Nivra.Game.Tests.Gameplay;

/// <summary>A car driven on one client shows on the other turning, steering and with its engine speed.</summary>
public sealed class RemoteCarTests
{
    [Fact]
    public async Task DrivenCar_OnTheOtherClient_FollowsKinematically_WithSpinningSteeredWheelsAndTheStreamedEngineSpeed()
    {
        await using var services = await LoopbackServices.StartAsync();
        using var ann = new PlayerWorld(services, "Ann");
        using var bob = new PlayerWorld(services, "Bob");
        var both = PlayerWorld.Clients(ann, bob);
        await NetClients.InRoomAsync("Drive1", both);
        var car = ann.SpawnCar("Chevrolet_Cruze_15", new CarCustomztionJson(), new Vector3(0, 0.6f, 0));
        var driven = car.GetComponent<CarController>()!;
        ann.Client.In(() =>
        {
            driven.KeyboardControl = false;
            driven.Pedals.Throttle = 1f;
            driven.Pedals.Steer = 0.6f;
        });
        await NetClients.UntilAsync("Bob sees the car", () => bob.Copy(car) is not null, both);
        // Where the car has been: the copy shows it a little in the past, on a circle at speed.
        var trail = new List<Vector3>();
        await NetClients.UntilAsync("the car is under way", () =>
        {
            trail.Add(car.Transform.Position);
            return driven.Speed > 15f;
        }, both);
        // Sampled over half a second: a gear change or a bump may hold one frame at idle.
        var copy = bob.Copy<CarController>(car)!;
        float rpm = 0f, steer = 0f, spin = 0f;
        var end = DateTime.UtcNow.AddSeconds(0.5);
        await NetClients.UntilAsync("half a second of driving", () =>
        {
            trail.Add(car.Transform.Position);
            rpm = MathF.Max(rpm, copy.Rpm);
            steer = MathF.Max(steer, copy.Wheels.Where(w => w.Steer).Min(w => w.SteerAngle));
            spin = MathF.Max(spin, copy.Wheels.Min(w => MathF.Abs(w.AngularVelocity)));
            return DateTime.UtcNow > end;
        }, both);

        Assert.True(copy.Rigidbody!.IsKinematic);
        Assert.False(copy.CanControl);
        Assert.True(rpm > copy.IdleRpm, $"the remote engine stayed at {rpm} rpm");
        Assert.True(steer > 1f, "the front wheels are not steered");
        Assert.True(spin > 1f, "the wheels do not turn");
        float behind = trail.Min(p => Vector3.Distance(copy.Transform.Position, p));
        Assert.True(behind < 3f, $"the copy is {behind:F1} m from anywhere the car has been");
    }
}
