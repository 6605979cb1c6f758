/*
 * Covers what happens to a car that is left or overturned: it brakes itself to rest when control
 * is taken away, and a reset puts it back on its wheels by key or by button. A reset is refused
 * while the car is moving, and the refusal is reported through VehicleKit. Most tests use a Track;
 * the button test loads the test track scene in a host of its own, since it needs the player and
 * the button as well as a car.
 */
using System.Numerics;
using Nivra.Engine;
using Nivra.Engine.Input;

namespace Nivra.Vehicles.Tests;

public sealed class ParkingAndResetTests
{
    [Fact]
    public void A_car_left_at_speed_stops_on_its_handbrake_and_rests()
    {
        using var track = new Track();
        track.Keys.Press(Key.W);
        track.Drive(4f);
        track.Keys.Release(Key.W);
        Assert.True(track.Car.Speed > 50f);

        // The driver gets out: control off, as the seats do it.
        track.Car.CanControl = false;
        track.Drive(8f);

        Assert.True(track.Car.ParkingBrakeSet);
        Assert.True(track.Car.Speed < 0.5f, $"still at {track.Car.Speed:0.0} km/h");
        Assert.True(track.Car.Transform.Up.Y > 0.95f, "stops straight, on its wheels");
        // Sleep is checked after extra time, because a body falls asleep some while after it has
        // stopped moving.
        track.Drive(3f);
        Assert.True(track.Car.Rigidbody!.IsSleeping, "the parked car comes to rest with its handbrake on");
    }

    /// <summary>
    /// Angles are in degrees about X, Y and Z. The text only labels the case in test output, and
    /// the test discards it.
    /// </summary>
    public static TheoryData<string, Vector3> Overturned => new()
    {
        { "on its roof", new Vector3(0, 0, 180f) },
        { "on its roof, turned", new Vector3(0, 45f, 170f) },
        { "on its nose", new Vector3(90f, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(Overturned))]
    public void The_reset_key_puts_an_overturned_car_back_on_its_wheels(string _, Vector3 euler)
    {
        using var track = new Track();
        // Lifted before it is turned, so that the rotated body does not start inside the road; the
        // seconds that follow let it drop and settle.
        track.Car.Transform.Position += new Vector3(0, 1.5f, 0);
        track.Car.Transform.EulerAngles = euler;
        track.Drive(3f);
        // Confirms the starting point: a car that rolled back onto its wheels by itself would make
        // the rest prove nothing.
        Assert.True(track.Car.IsOverturned, $"up {track.Car.Transform.Up}");

        track.Keys.Press(CarController.ResetKey);
        track.Drive(0.1f);
        track.Keys.Release(CarController.ResetKey);
        // Gives the car time to come down on its springs before the wheels are checked for
        // contact.
        track.Drive(2f);

        Assert.False(track.Car.IsOverturned);
        Assert.True(track.Car.Wheels.All(w => w.IsGrounded), "all four wheels on the road");
        track.Keys.Press(Key.W);
        track.Drive(2f);
        Assert.True(track.Car.Speed > 20f, "and it drives away");
    }

    [Fact]
    public void A_moving_car_is_not_reset()
    {
        using var track = new Track();
        // Sets the throttle on the pedals directly, without a key.
        track.Car.Pedals.Throttle = 1f;
        track.Drive(3f);
        var rotation = track.Car.Transform.Rotation;

        var told = new List<CarController>();
        // The list records each call, so the later comparison demands exactly one refusal, for
        // this car.
        VehicleKit.ResetRefused = told.Add;

        Assert.False(track.Car.ResetOnWheels());
        Assert.Equal(rotation, track.Car.Transform.Rotation);
        // The driver hears why nothing happened.
        Assert.Equal(new[] { track.Car }, told);
    }

    [Fact]
    public void The_reset_button_shows_only_while_driving_and_rights_the_car()
    {
        using var host = new Nivra.Engine.Hosting.HeadlessHost(frameTime: 0.02f);
        host.Runtime.Clock.FixedDeltaTime = 0.01f;
        // No key is ever pressed on this input, so the righting at the end can come only from the
        // button.
        host.Runtime.AddSystem(new InputSystem(new ScriptedInput()));
        TestTrackScene.Register(host.Runtime.Scenes);
        host.Runtime.Scenes.LoadScene(TestTrackScene.Name);
        // Lets the scene start up before its objects are looked for.
        host.RunFor(1f);
        var player = GameObject.FindObjectOfType<TrackPlayer>()!;
        var reset = GameObject.FindObjectOfType<CarResetButton>()!;
        Assert.False(reset.Button.GameObject.ActiveInHierarchy, "hidden while walking");

        player.Drive();
        // Read after Drive(), which is what puts the player in a car.
        var car = player.Car!;
        car.Transform.Position += new Vector3(0, 1.5f, 0);
        car.Transform.EulerAngles = new Vector3(0, 0, 180f);
        host.RunFor(3f);
        Assert.True(reset.Button.GameObject.ActiveInHierarchy, "shown while driving");
        Assert.True(car.IsOverturned);

        // Raises the click event directly, so no pointer input or screen position is involved.
        reset.Button.OnClick.Invoke();
        host.RunFor(2f);
        Assert.False(car.IsOverturned);
    }
}
