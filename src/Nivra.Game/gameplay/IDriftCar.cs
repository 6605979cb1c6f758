using Nivra.Vehicles;

namespace Nivra.Player;

/// <summary>What drift scoring reads of the car the local player drives, once per physics step.</summary>
public interface IDriftCar
{
    /// <summary>True when this client owns the car's network object (a passenger's car is not his to score).</summary>
    bool IsOwnedLocally { get; }

    /// <summary>Speed in km/h.</summary>
    float Speed { get; }

    bool IsDrifting { get; }

    /// <summary>The first wheel's ground contact in the last physics step; false when it is in the air.</summary>
    bool GetFirstWheelHit(out WheelHit hit);
}
