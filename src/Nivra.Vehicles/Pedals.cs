namespace Nivra.Vehicles;

/// <summary>
/// On-screen driving controls: the UI sets these while a pedal or the wheel is held and puts them
/// back to zero on release. Values are clamped: throttle, brake and handbrake 0 to 1, steer -1 (left) to 1.
/// </summary>
public sealed class Pedals
{
    private float _throttle;
    private float _brake;
    private float _steer;
    private float _handbrake;

    public float Throttle
    {
        get => _throttle;
        set => _throttle = Math.Clamp(value, 0f, 1f);
    }

    public float Brake
    {
        get => _brake;
        set => _brake = Math.Clamp(value, 0f, 1f);
    }

    public float Steer
    {
        get => _steer;
        set => _steer = Math.Clamp(value, -1f, 1f);
    }

    public float Handbrake
    {
        get => _handbrake;
        set => _handbrake = Math.Clamp(value, 0f, 1f);
    }

    public void Release()
    {
        _throttle = 0f;
        _brake = 0f;
        _steer = 0f;
        _handbrake = 0f;
    }
}
