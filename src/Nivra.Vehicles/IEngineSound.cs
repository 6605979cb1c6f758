namespace Nivra.Vehicles;

/// <summary>
/// A component on a car that voices its engine. The car calls it once per frame with the engine's
/// revolutions per minute, the throttle (0 to 1) and whether the engine runs.
/// </summary>
public interface IEngineSound
{
    void OnEngine(float rpm, float throttle, bool running);
}
