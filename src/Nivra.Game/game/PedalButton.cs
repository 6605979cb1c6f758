using Nivra.Engine;
using Nivra.Engine.UI.Events;
using Nivra.Vehicles;

namespace Nivra;

/// <summary>Which on-screen driving control a <see cref="PedalButton"/> is.</summary>
public enum PedalKind
{
    Throttle,
    Brake,
    SteerLeft,
    SteerRight,
    Handbrake,
}

/// <summary>An on-screen driving control: held, it works the active car's pedals; released, it lets go.</summary>
public class PedalButton : Component, IPointerDownHandler, IPointerUpHandler
{
    public PedalKind kind;

    public void OnPointerDown(PointerEventData eventData) => Apply(1f);

    public void OnPointerUp(PointerEventData eventData) => Apply(0f);

    protected override void OnDisable()
    {
        Apply(0f);
        base.OnDisable();
    }

    private void Apply(float amount)
    {
        if (VehicleKit.ActivePlayerVehicle?.Pedals is not { } pedals)
            return;
        switch (kind)
        {
            case PedalKind.Throttle: pedals.Throttle = amount; break;
            case PedalKind.Brake: pedals.Brake = amount; break;
            case PedalKind.SteerLeft: pedals.Steer = -amount; break;
            case PedalKind.SteerRight: pedals.Steer = amount; break;
            default: pedals.Handbrake = amount; break;
        }
    }
}
