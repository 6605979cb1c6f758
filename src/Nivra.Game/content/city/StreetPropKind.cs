namespace Nivra.Content;

/// <summary>Street furniture that falls over when a car hits it, and the parked cars a car can push.</summary>
public enum StreetPropKind
{
    Lamp,
    Bench,
    Bin,
    Sign,
    ParkedCar,
}
