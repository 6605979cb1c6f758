using System.Collections;
using Nivra.Content;
using Nivra.Engine;
using Nivra.Engine.Logging;
using Nivra.Engine.Physics;
using Nivra.Engine.Timing;
using Nivra.Multiplayer;
using Nivra.PlayFab;
using Nivra.Realtime;
using Nivra.Vehicles;

namespace Nivra;

/// <summary>
/// Makes every copy of a car look as its owner chose: the owner's client applies the selected car's
/// record and publishes it as the five car keys; every other client applies the owner's keys when
/// the copy appears and again whenever they change. Remote values are checked first
/// (<see cref="RemoteCarValues"/>).
/// </summary>
public class CarSetUp : Component, IInstantiateCallback, INetworkCallbacks
{
    private const string Channel = "car setup";

    /// <summary>Game seconds between a wheel change being asked for and made.</summary>
    public const float WheelChangeDelay = 0.1f;

    private NetworkView? _view;
    private CarController? _car;

    public void OnPhotonInstantiate(InstantiateInfo info)
    {
        if (View.IsMine)
            SetUpOwnCar();
        else
            SetUpRemoteCar(info.Sender);
    }

    public void OnPlayerPropertiesUpdate(NetPlayer targetPlayer, PropertyTable changedProps)
    {
        // The owner at the moment of the change: after a driver took the car over, his keys count.
        if (View.IsMine || targetPlayer.ActorNumber != View.OwnerActorNr)
            return;
        Apply(changedProps, targetPlayer.ToString());
    }

    /// <summary>Paints the body; the all-zero colour (also what an empty string parses to) leaves the paint alone.</summary>
    public void ChangeCarColor(Color carcolor)
    {
        if (carcolor == new Color(0, 0, 0, 0))
            return;
        CarPaint.PaintBody(GameObject, carcolor);
    }

    /// <summary>After <see cref="WheelChangeDelay"/>, the car's wheels become entry <paramref name="WheelType"/> of the changeable wheels.</summary>
    public IEnumerator ChangeWheels(int WheelType)
    {
        yield return new WaitForSeconds(WheelChangeDelay);
        if (Car is { } car && WheelType >= 0 && WheelType < VehicleKit.ChangeableWheels.Count)
            car.ChangeWheels(WheelType);
    }

    private NetworkView View => _view ??= GetComponent<NetworkView>()!;

    private CarController? Car => _car ??= GetComponent<CarController>();

    private void SetUpOwnCar()
    {
        // No record for this car (a fresh profile, a missing entry): the default record, so the car keeps its own look.
        var record = PlayFabManager.Instance?.currentSelectedCar?.carCustomztionJson ?? new CarCustomztionJson();
        var colorString = record.CarColorString ?? "";
        if (RemoteCarValues.TryColor(colorString, "the selected car's record", out var color))
            ChangeCarColor(color);
        if (record.RearSuspensionsDistances > 0f)
            Car?.SetRearSuspensionDistance(record.RearSuspensionsDistances);
        if (record.FrontSuspensionsDistances > 0f)
            Car?.SetFrontSuspensionDistance(record.FrontSuspensionsDistances);
        if (record.WheelType != -1)
            StartCoroutine(ChangeWheels(record.WheelType));
        if (MultiplayerBridge.Instance?.LocalPlayer is { } local)
            local.SetCustomProperties(PlayerProperties.CarKeys(colorString, Car?.fuelTank ?? 0f, record));
        else
            Log.Warning(Channel, $"the car keys of '{Name}' were not published: not in a room");
    }

    private void SetUpRemoteCar(NetPlayer? creator)
    {
        if (GetComponent<Rigidbody>() is { } body)
            body.Constraints = RigidbodyConstraints.FreezePositionY;
        if (creator is null)
        {
            Log.Warning(Channel, $"'{Name}' appeared without its creator in the room; it keeps its built look");
            return;
        }
        Apply(creator.CustomProperties, creator.ToString());
    }

    // The keys in this order; each absent or unusable one leaves that aspect of the car as it is.
    private void Apply(PropertyTable keys, string owner)
    {
        if (keys.ContainsKey(PlayerProperties.CarColor) && RemoteCarValues.TryColor(keys[PlayerProperties.CarColor], owner, out var color))
            ChangeCarColor(color);
        if (keys.ContainsKey(PlayerProperties.Fuel) && RemoteCarValues.TryFuel(keys[PlayerProperties.Fuel], owner, out var fuel) && Car is { } car)
            car.fuelTank = fuel;
        if (keys.ContainsKey(PlayerProperties.RearSuspensionsDistances)
            && RemoteCarValues.TrySuspension(keys[PlayerProperties.RearSuspensionsDistances], PlayerProperties.RearSuspensionsDistances, owner, out var rear))
            Car?.SetRearSuspensionDistance(rear);
        if (keys.ContainsKey(PlayerProperties.FrontSuspensionsDistances)
            && RemoteCarValues.TrySuspension(keys[PlayerProperties.FrontSuspensionsDistances], PlayerProperties.FrontSuspensionsDistances, owner, out var front))
            Car?.SetFrontSuspensionDistance(front);
        if (keys.ContainsKey(PlayerProperties.WheelType) && RemoteCarValues.TryWheelType(keys[PlayerProperties.WheelType], owner, out var wheels))
            StartCoroutine(ChangeWheels(wheels));
    }
}
