using System.Numerics;

namespace Nivra.Content;

/// <summary>Where a street prop stands: its foot on the ground, the way it faces and, for a parked car, its paint.</summary>
public readonly record struct StreetPropPlacement(StreetPropKind Kind, Vector3 Foot, float YawDegrees, int Paint = 0);
