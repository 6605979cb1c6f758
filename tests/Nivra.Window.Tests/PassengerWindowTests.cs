/*
 * Runs two clients in one room: Ayla in the real window and Bora in a headless companion. The
 * chain only queues steps; game.Run plays them frame by frame, each waiting for its condition.
 * Bora's seat is driven by calling CheckRide in his world, while Ayla gets in and out with real E
 * key presses. Both clients' views of the seats are then compared. Seat index 0 is the wheel, 1
 * the passenger seat and -1 means not seated.
 */
using System.Numerics;
using Nivra.Engine;
using Nivra.Engine.Physics;
using Nivra.Multiplayer;

namespace Nivra.Window.Tests;

/// <summary>Riding in another player's car from the window, with the keys a player uses.</summary>
public class PassengerWindowTests
{
    [WindowFact("xdotool")]
    public async Task Beside_another_players_unlocked_car_E_gets_in_as_a_passenger_and_E_gets_out()
    {
        await using var game = await GameWindow.StartAsync();
        // Belongs to Bora's world, so it is touched only inside InCompanion. The view id below is
        // a plain number, which lets Ayla's world look up its own copy of the same car.
        EnterExitCar? boras = null;
        int boraCar = 0;
        game.IntoTheWorld("Ayla")
            .WithCompanion("Bora")
            .Then("Bora's bot joins Ayla's room", () => game.InCompanion(() =>
            {
                var bot = new GameObject("Bot Bora").AddComponent<Bots.BotPlayer>();
                bot.BotName = "Bora";
                bot.PlaySeconds = 600;
                return true;
            }))
            .Then("Bora stands by his car; the bot steps out of the way", () => game.InCompanion(() => GameManager.Instance?.carPlayer is not null && MultiplayerBridge.Instance!.InRoom), () => game.InCompanion(() =>
            {
                // The bot's coroutines stop before it is destroyed, leaving Bora's player to the
                // test alone.
                var bot = GameObject.FindObjectOfType<Bots.BotPlayer>()!;
                bot.StopAllCoroutines();
                GameObject.Destroy(bot.GameObject);
                boras = GameManager.Instance!.carPlayer!.GetComponent<EnterExitCar>()!;
                boraCar = boras.SeatPhotonView.ViewId;
                return true;
            }))
            .Wait(30)
            // A car starts locked: Bora gets in, out answering no to the lock question, and in again to give a lift.
            .Then("Bora gets in", () => game.InCompanion(() => { boras!.CheckRide(); return true; }))
            .Then("Bora gets out, unlocking", () => game.InCompanion(() => boras!.LocalPlayerSeatIndex == 0), () => game.InCompanion(() =>
            {
                // CheckRide while seated takes Bora out and raises the lock question; the cancel
                // button answers no, and the next step waits for seat 1 to be unlocked.
                boras!.CheckRide();
                DialogManager.Instance!.CancelButton.OnClick.Invoke();
                return true;
            }))
            .Then("Bora is at the wheel of his unlocked car", () => game.InCompanion(() => boras!.LocalPlayerSeatIndex == -1 && !boras.EnterExitSeats[1].isThisSeatLocked),
                () => game.InCompanion(() => { boras!.CheckRide(); return true; }))
            .Then("Ayla walks up to Bora's car", () => game.InCompanion(() => boras!.LocalPlayerSeatIndex == 0) && MultiplayerBridge.Instance!.FindView(boraCar) is not null, () =>
            {
                var manager = GameManager.Instance!;
                var own = manager.carPlayer!;
                // Ayla's own car goes 40 units along Z, away from where it stood. She is placed
                // 2.2 units along the X axis of Bora's car; the offset is turned by the car's
                // rotation, so she ends up at its side whichever way it faces.
                own.GetComponent<Rigidbody>()!.MovePosition(own.Transform.Position + new Vector3(0, 0, 40));
                var car = MultiplayerBridge.Instance!.FindView(boraCar)!;
                manager.player!.GetComponent<Rigidbody>()!.MovePosition(car.Transform.Position + Vector3.Transform(new Vector3(2.2f, 0.3f, 0), car.Transform.Rotation));
            })
            .Wait(30)
            .Check("the window offers to get in", () => RideButtonShown())
            .Xdotool("E", "windowfocus --sync %1 key e").Wait(30)
            .Check("Ayla sits beside Bora", () => Seats(boraCar) is { LocalPlayerSeatIndex: 1, InVehicle: true })
            .Check("Bora's client seats her there too", () => game.InCompanion(() => boras!.EnterExitSeats[1].SeatedActor) == MultiplayerBridge.Instance!.LocalPlayer!.ActorNumber)
            .Check("she reads how to get out", () => GameManager.Instance!.PassengerHint!.ActiveInHierarchy)
            .Shot("passenger.png")
            .Xdotool("E", "windowfocus --sync %1 key e").Wait(30)
            .Check("E gets her out", () => Seats(boraCar) is { LocalPlayerSeatIndex: -1, InVehicle: false })
            .Shot("passenger-out.png");
        game.Run();
        // A failed check is recorded and ends the run instead of throwing inside a frame, so it
        // surfaces here with its description.
        Assert.True(game.Failure is null, game.Failure);
    }

    /// <summary>
    /// Gives null when the view is not found or has no EnterExitCar, which makes the property
    /// patterns in the checks fail rather than throw.
    /// </summary>
    private static EnterExitCar? Seats(int car) => MultiplayerBridge.Instance!.FindView(car)?.GetComponent<EnterExitCar>();

    /// <summary>
    /// The "or" belongs to the name pattern, so the active test applies to both button names.
    /// </summary>
    private static bool RideButtonShown() =>
        GameObject.FindObjectsOfType<Engine.UI.Button>().Any(b => b.Name is EnterExitCar.RideButtonName or EnterExitCar.ContextButtonName && b.IsActiveAndEnabled);
}
