using Nivra.Engine;

namespace Nivra.Content;

/// <summary>The body styles the car models are drawn in; each decides the cabin's outline and extra parts.</summary>
public enum CarStyle
{
    Saloon,
    Hatchback,
    Coupe,
    Pickup,
    Sports,
    Suv,
}

/// <summary>
/// One car model's proportions, in metres from the ground and from the front bumper (Z grows to
/// the rear). The lower body runs the whole length up to <see cref="Belt"/>; the cabin sits on it
/// from <see cref="CabinFront"/> to <see cref="CabinRear"/> and leans in by the two rakes.
/// </summary>
public sealed record CarShape
{
    public required string CarId { get; init; }
    public required CarStyle Style { get; init; }
    public required Color Paint { get; init; }
    public float Length { get; init; } = 4.5f;
    public float Width { get; init; } = 1.8f;
    public float Clearance { get; init; } = 0.22f;
    public float Belt { get; init; } = 0.95f;
    public float NoseDrop { get; init; } = 0.22f;
    public float TailDrop { get; init; } = 0.08f;
    public float CabinFront { get; init; } = 1.5f;
    public float CabinRear { get; init; } = 3.6f;
    public float Roof { get; init; } = 1.45f;
    public float WindscreenRake { get; init; } = 0.7f;
    public float RearRake { get; init; } = 0.5f;
    public float WheelBase { get; init; } = 2.7f;
    public float Track { get; init; } = 1.56f;

    /// <summary>Index of the wheel model it is built with, in <see cref="CarWheels.Models"/>.</summary>
    public int Wheels { get; init; }
    public float Mass { get; init; } = 1250f;

    /// <summary>Engine torque as a share of the kit's standard curve.</summary>
    public float Power { get; init; } = 1f;
    public int Seats { get; init; } = 4;

    /// <summary>Z of the front axle: the front overhangs a little more than the rear.</summary>
    public float FrontAxle => (Length - WheelBase) * 0.53f;

    /// <summary>Z where the pick-up's bed begins (the cabin ends before it).</summary>
    public float BedFront { get; init; }
}
