using Nivra.Engine;
using Nivra.Vehicles;

namespace Nivra.Bench.Physics;

/// <summary>Holds a car near a speed on its pedals, so the bench's cars stay inside the city.</summary>
public sealed class Cruise : Component
{
    public float TargetKmh { get; set; } = 50f;

    private CarController? _car;

    protected override void Start()
    {
        base.Start();
        _car = GetComponent<CarController>();
    }

    protected override void FixedUpdate()
    {
        if (_car is null)
            return;
        _car.Pedals.Throttle = _car.Speed < TargetKmh ? 0.8f : 0f;
    }
}
