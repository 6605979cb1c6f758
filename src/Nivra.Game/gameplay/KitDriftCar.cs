using Nivra.Multiplayer;
using Nivra.Vehicles;

namespace Nivra.Player;

/// <summary>The vehicle kit's active player car, as drift scoring reads it.</summary>
public sealed class KitDriftCar : IDriftCar
{
    private readonly CarController _car;
    private readonly NetworkView? _view;

    public KitDriftCar(CarController car)
    {
        _car = car;
        _view = car.GetComponent<NetworkView>() ?? car.GetComponentInParent<NetworkView>();
    }

    // An offline car (no network object) is the player's own.
    public bool IsOwnedLocally => _view is null || _view.IsMine;

    public float Speed => _car.Speed;

    public bool IsDrifting => _car.IsDrifting;

    public bool GetFirstWheelHit(out WheelHit hit)
    {
        hit = default;
        return _car.Wheels.Count > 0 && _car.Wheels[0].GetGroundHit(out hit);
    }

    public CarController Car => _car;
}
