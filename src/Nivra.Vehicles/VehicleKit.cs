using System.Runtime.CompilerServices;
using Nivra.Engine;

namespace Nivra.Vehicles;

/// <summary>
/// The kit's shared state: every car that appeared (clearable), the player's active car and the
/// changeable wheels the scene supplies. Kept per runtime, so several game clients in one process
/// (tests, bots) each have their own. Main thread only; destroyed cars leave on their own.
/// </summary>
public static class VehicleKit
{
    private sealed class State
    {
        public readonly List<CarController> AllVehicles = new();
        public readonly List<CarController> Live = new();
        public readonly List<WheelModel> ChangeableWheels = new();
        public CarController? Active;
        public ResetPlaceFinder? ResetPlaces;
        public Action<CarController>? ResetRefused;
    }

    private static readonly ConditionalWeakTable<Runtime, State> States = new();
    private static readonly State Detached = new();

    /// <summary>Cars in the order they appeared since the list was last cleared.</summary>
    public static IReadOnlyList<CarController> AllVehicles => Current.AllVehicles;

    /// <summary>Every car that appeared and is not destroyed, whether or not <see cref="AllVehicles"/> was cleared since.</summary>
    public static IReadOnlyList<CarController> LiveVehicles => Current.Live;

    /// <summary>The car the player drives (or previews): cameras and customization act on it.</summary>
    public static CarController? ActivePlayerVehicle
    {
        get => Current.Active is { IsDestroyed: false } active ? active : null;
        set => Current.Active = value;
    }

    /// <summary>Wheel models a car can change to, by index.</summary>
    public static List<WheelModel> ChangeableWheels => Current.ChangeableWheels;

    /// <summary>Where the scene wants reset cars (its lanes); without one a car is reset where it stands.</summary>
    public static ResetPlaceFinder? ResetPlaces
    {
        get => Current.ResetPlaces;
        set => Current.ResetPlaces = value;
    }

    /// <summary>How the scene tells the driver that his car moves too fast to be reset; without one, only the log hears it.</summary>
    public static Action<CarController>? ResetRefused
    {
        get => Current.ResetRefused;
        set => Current.ResetRefused = value;
    }

    public static void ClearAllVehicles() => Current.AllVehicles.Clear();

    internal static void Appeared(CarController car)
    {
        var state = Current;
        if (!state.AllVehicles.Contains(car))
            state.AllVehicles.Add(car);
        if (!state.Live.Contains(car))
            state.Live.Add(car);
    }

    internal static void Gone(CarController car)
    {
        var state = Current;
        state.AllVehicles.Remove(car);
        state.Live.Remove(car);
        if (state.Active == car)
            state.Active = null;
    }

    private static State Current => Runtime.Current is { } runtime ? States.GetValue(runtime, _ => new State()) : Detached;
}
