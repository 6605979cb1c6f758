using System.Numerics;
using Nivra.Engine;
using Nivra.Multiplayer;
using Nivra.Vehicles;

namespace Nivra;

/// <summary>
/// Adds the gameplay components to every networked car and character, whoever built the model:
/// cars get <see cref="CarSetUp"/>, <see cref="CheckEngineSound"/> and <see cref="EnterExitCar"/>
/// (seats from the model's "Seats" child: each seat a child holding "Chair" and "ExitLocation",
/// the first the driver's; a model without one gets four standard seats); characters get
/// <see cref="playerCharacterSetUp"/> and a name label when the model has none.
/// </summary>
public static class GameplayParts
{
    public const string SeatsName = "Seats";

    public static void Install()
    {
        NetworkPrefabs.Decorate(NetworkPrefabs.CarPathPrefix, AddCarParts);
        NetworkPrefabs.Decorate("Characters/", AddCharacterParts);
        if (VehicleKit.ChangeableWheels.Count == 0)
            VehicleKit.ChangeableWheels.AddRange(CarBuilder.StandardWheels());
    }

    public static void AddCarParts(GameObject car)
    {
        car.AddComponent<CarSetUp>();
        car.AddComponent<CheckEngineSound>();
        var seats = car.AddComponent<EnterExitCar>();
        seats.SeatPhotonView = car.GetComponent<NetworkView>()!;
        var container = car.Transform.Find(SeatsName) ?? StandardSeats(car);
        for (int i = 0; i < container.ChildCount; i++)
        {
            var seat = container.GetChild(i);
            if (seat.Find("Chair") is not { } chair || seat.Find("ExitLocation") is not { } exit)
                continue;
            seats.EnterExitSeats.Add(new EnterExitCarSeat { Chair = chair, ExitLocation = exit, TakeOwnership = seats.EnterExitSeats.Count == 0 });
        }
    }

    public static void AddCharacterParts(GameObject character)
    {
        // A model without its own name label gets one over its head.
        if (character.GetComponentInChildren<Content.NameTag>(includeInactive: true) is null)
            Child(character.Transform, "NameTagAnchor", new Vector3(0f, 2.15f, 0f)).GameObject.AddComponent<Content.NameTag>();
        character.AddComponent<playerCharacterSetUp>();
    }

    // Driver front left, then front right, rear left, rear right; exits a metre and a half outside each door.
    private static Transform StandardSeats(GameObject car)
    {
        var container = Child(car.Transform, SeatsName, Vector3.Zero);
        (string Name, float X, float Z)[] layout = [("Driver", -0.4f, 0.1f), ("FrontPassenger", 0.4f, 0.1f), ("RearLeft", -0.4f, 1.0f), ("RearRight", 0.4f, 1.0f)];
        foreach (var (name, x, z) in layout)
        {
            var seat = Child(container, name, new Vector3(x, 0f, z));
            Child(seat, "Chair", new Vector3(0f, -0.35f, 0f));
            Child(seat, "ExitLocation", new Vector3(MathF.Sign(x) * 1.5f, -0.3f, 0f));
        }
        return container;
    }

    private static Transform Child(Transform parent, string name, Vector3 localPosition)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, worldPositionStays: false);
        go.Transform.LocalPosition = localPosition;
        return go.Transform;
    }
}
