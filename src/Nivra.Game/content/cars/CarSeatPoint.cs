using Nivra.Engine;

namespace Nivra.Content;

/// <summary>One seat of a car model: where a seated character is attached, where he gets out, and whether it is the driver's.</summary>
public sealed record CarSeatPoint(Transform Chair, Transform ExitLocation, bool TakeOwnership);
