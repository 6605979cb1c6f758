using Nivra.Engine;

namespace Nivra.Store;

/// <summary>Switches a set on and off with the object it sits on (the fitting room with its display character).</summary>
public sealed class StageFollower : Component
{
    public GameObject? Stage;

    protected override void OnEnable()
    {
        base.OnEnable();
        Stage?.SetActive(true);
    }

    protected override void OnDisable()
    {
        Stage?.SetActive(false);
        base.OnDisable();
    }
}
