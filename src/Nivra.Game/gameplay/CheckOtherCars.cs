using Nivra.Engine;
using Nivra.Engine.Physics;

namespace Nivra;

/// <summary>A trigger volume inside which other players' cars may move vertically; outside they are held at their height.</summary>
public class CheckOtherCars : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (CarBody(other) is { } body)
            body.Constraints = RigidbodyConstraints.None;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (CarBody(other) is { } body)
            body.Constraints = RigidbodyConstraints.FreezePositionY;
    }

    private static Rigidbody? CarBody(Collider other) =>
        other.CompareTag("Car") ? other.GameObject.GetComponentInParent<Rigidbody>() : null;
}
