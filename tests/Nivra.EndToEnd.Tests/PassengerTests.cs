using System.Numerics;
using Nivra.Engine;
using Nivra.Engine.UI;
using Nivra.Multiplayer;

namespace Nivra.EndToEnd.Tests;

/// <summary>A player riding in another player's car, as both clients see it.</summary>
public sealed class PassengerTests
{
    [Fact]
    public async Task APlayerBesideAnotherPlayersCar_GetsIn_AsAPassenger_AndBothClientsAgreeWhoSitsWhere()
    {
        await using var services = await EmbeddedServices.StartAsync();
        using var ayla = new GameClient(services, "Ayla");
        using var bora = new GameClient(services, "Bora");
        await Play.IntoOneRoomAsync(ayla, bora);
        int boraCar = bora.In(() => GameManager.Instance!.carPlayer!.GetComponent<NetworkView>()!.ViewId);
        int aylaActor = ayla.In(() => MultiplayerBridge.Instance!.LocalPlayer!.ActorNumber);
        // A car starts locked: Bora gets in and out, answering no to the lock question, and in again to give a lift.
        var seats = bora.In(() => GameManager.Instance!.carPlayer!.GetComponent<EnterExitCar>()!);
        // Every car has started (which locks it) on both clients before anyone gets in.
        await Clients.RunInRealTimeAsync(TimeSpan.FromSeconds(1), ayla, bora);
        bora.In(seats.CheckRide);
        await Clients.UntilAsync("Bora is at the wheel", () => bora.In(() => seats.LocalPlayerSeatIndex == 0), ayla, bora);
        bora.In(() =>
        {
            seats.CheckRide();
            DialogManager.Instance!.CancelButton.OnClick.Invoke();
        });
        await Clients.UntilAsync("Bora is out of his unlocked car", () => bora.In(() => seats.LocalPlayerSeatIndex == -1 && !seats.EnterExitSeats[0].isThisSeatLocked), ayla, bora);
        bora.In(seats.CheckRide);
        await Clients.UntilAsync("Bora drives", () => bora.In(() => seats.LocalPlayerSeatIndex == 0), ayla, bora);

        await Clients.UntilAsync("Ayla sees Bora's car and her character", () => ayla.In(() =>
            MultiplayerBridge.Instance!.FindView(boraCar) is not null && GameManager.Instance!.player is not null), ayla, bora);
        // Ayla walks up to the passenger side of Bora's car as it stands on her screen.
        ayla.In(() =>
        {
            // Her own car out of the way, so the button she is offered is for Bora's.
            var own = GameManager.Instance!.carPlayer!;
            own.GetComponent<Nivra.Engine.Physics.Rigidbody>()!.MovePosition(own.Transform.Position + new Vector3(0, 0, 40));
            var car = MultiplayerBridge.Instance!.FindView(boraCar)!;
            GameManager.Instance!.player!.GetComponent<Nivra.Engine.Physics.Rigidbody>()!.MovePosition(
                car.Transform.Position + Vector3.Transform(new Vector3(2.2f, 0.3f, 0), car.Transform.Rotation));
        });
        // Out of her own car's reach first: its button goes, Bora's car offers its own.
        await Clients.UntilAsync("Ayla stands by Bora's car", () => ayla.In(() =>
            Vector3.Distance(GameManager.Instance!.player!.Transform.Position, MultiplayerBridge.Instance!.FindView(boraCar)!.Transform.Position) < 4f
            && Vector3.Distance(GameManager.Instance!.player!.Transform.Position, GameManager.Instance.carPlayer!.Transform.Position) > 10f), ayla, bora);
        await Clients.RunInRealTimeAsync(TimeSpan.FromSeconds(0.5), ayla, bora);
        await Clients.UntilAsync("Ayla is offered to get in", () => RideButton(ayla) is not null, ayla, bora);
        Assert.Equal("Get in", ayla.In(() => RideButton(ayla)!.GetComponentInChildren<Text>()?.Content));
        ayla.In(() => RideButton(ayla)!.OnClick.Invoke());

        await Clients.UntilAsync("Ayla sits beside Bora on both screens",
            () => SeatOf(ayla, boraCar, aylaActor) == 1 && SeatOf(bora, boraCar, aylaActor) == 1, ayla, bora);
        Assert.Equal(1, ayla.In(() => MultiplayerBridge.Instance!.FindView(boraCar)!.GetComponent<EnterExitCar>()!.LocalPlayerSeatIndex));
        // The passenger has no controls but reads how to get out; the driver does not.
        Assert.True(ayla.In(() => GameManager.Instance!.PassengerHint!.ActiveInHierarchy));
        Assert.False(bora.In(() => GameManager.Instance!.PassengerHint!.ActiveInHierarchy));

        ayla.In(() => MultiplayerBridge.Instance!.FindView(boraCar)!.GetComponent<EnterExitCar>()!.CheckRide());
        await Clients.UntilAsync("Ayla is out on both screens",
            () => SeatOf(ayla, boraCar, aylaActor) == -1 && SeatOf(bora, boraCar, aylaActor) == -1, ayla, bora);
        Assert.False(ayla.In(() => GameManager.Instance!.PassengerHint!.ActiveInHierarchy));
    }

    private static Button? RideButton(GameClient client) => client.In(() =>
        GameObject.FindObjectsOfType<Button>().FirstOrDefault(b => b.Name is EnterExitCar.RideButtonName or EnterExitCar.ContextButtonName && b.IsActiveAndEnabled));

    private static int SeatOf(GameClient client, int car, int actor) => client.In(() =>
        MultiplayerBridge.Instance!.FindView(car)?.GetComponent<EnterExitCar>()?.EnterExitSeats.FindIndex(s => s.SeatedActor == actor) ?? -2);
}
