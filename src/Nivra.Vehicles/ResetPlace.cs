using System.Numerics;

namespace Nivra.Vehicles;

/// <summary>Where a reset puts a car: a point on the ground and the flat direction it faces there.</summary>
public readonly record struct ResetPlace(Vector3 Position, Vector3 Forward);

/// <summary>
/// The places a reset may put a car near <c>position</c>, best first (the scene's lanes, say);
/// <c>heading</c> is the car's flat forward, so a lane's direction can be chosen to match it.
/// </summary>
public delegate IEnumerable<ResetPlace> ResetPlaceFinder(Vector3 position, Vector3 heading);
