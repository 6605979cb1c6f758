using Nivra.Vehicles;

namespace Nivra.Bots;

/// <summary>The keys a keyboard player holds: W, S, A, D and Space.</summary>
public readonly record struct DriverKeys(bool Throttle, bool Brake, bool Left, bool Right, bool Handbrake)
{
    /// <summary>Puts the keys on a car's pedals, as the keyboard would (the kit's steering ramps them in).</summary>
    public void ApplyTo(Pedals pedals)
    {
        pedals.Throttle = Throttle ? 1f : 0f;
        pedals.Brake = Brake ? 1f : 0f;
        pedals.Steer = (Right ? 1f : 0f) - (Left ? 1f : 0f);
        pedals.Handbrake = Handbrake ? 1f : 0f;
    }
}
