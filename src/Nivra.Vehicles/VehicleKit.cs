namespace Nivra.Vehicles;

/// <summary>
/// The kit's shared state: every car that appeared (clearable), the player's active car and the
/// changeable wheels the scene supplies. Main thread only; destroyed cars leave on their own.
/// </summary>
public static class VehicleKit
{
    private static readonly List<CarController> _allVehicles = new();
    private static CarController? _active;

    /// <summary>Cars in the order they appeared since the list was last cleared.</summary>
    public static IReadOnlyList<CarController> AllVehicles => _allVehicles;

    /// <summary>The car the player drives (or previews): cameras and customization act on it.</summary>
    public static CarController? ActivePlayerVehicle
    {
        get => _active is { IsDestroyed: false } ? _active : null;
        set => _active = value;
    }

    /// <summary>Wheel models a car can change to, by index.</summary>
    public static List<WheelModel> ChangeableWheels { get; } = new();

    public static void ClearAllVehicles() => _allVehicles.Clear();

    internal static void Appeared(CarController car)
    {
        if (!_allVehicles.Contains(car))
            _allVehicles.Add(car);
    }

    internal static void Gone(CarController car)
    {
        _allVehicles.Remove(car);
        if (_active == car)
            _active = null;
    }
}
