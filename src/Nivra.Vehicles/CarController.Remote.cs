namespace Nivra.Vehicles;

// A car driven on another machine: its body follows the streamed pose (kinematic, moved by the
// caller), and this shows what the driver's car does: engine speed, steering and rolling wheels
// standing on the ground below the body. No forces, no fuel, no input.
public sealed partial class CarController
{
    /// <summary>
    /// Shows the streamed engine and wheel state for <paramref name="dt"/> seconds of display time.
    /// <paramref name="steerAngle"/> in degrees, <paramref name="wheelSpin"/> in radians per second,
    /// <paramref name="speed"/> in km/h.
    /// </summary>
    public void ShowRemoteState(float rpm, float throttle, float steerAngle, float wheelSpin, float speed, bool drifting, float dt)
    {
        Rpm = rpm;
        Throttle = throttle;
        Speed = speed;
        IsDrifting = drifting;
        _steerAngle = steerAngle;
        var up = Transform.Up;
        foreach (var wheel in Wheels)
        {
            Mount(wheel);
            EaseGeometry(wheel, dt);
            wheel.SteerAngle = wheel.Steer ? steerAngle : 0f;
            wheel.AngularVelocity = wheelSpin;
            if (_body is not null && _physics is not null)
                CastWheel(wheel, _body, up);
        }
        PlaceWheels(dt);
    }

    /// <summary>The driver's steering angle, degrees (positive to the right).</summary>
    public float SteerAngle => _steerAngle;

    /// <summary>Mean rolling speed of the driven wheels (all wheels when none drives), radians per second.</summary>
    public float MeanWheelSpin
    {
        get
        {
            float sum = 0f;
            int count = 0;
            foreach (var wheel in Wheels)
            {
                if (wheel.Drive)
                {
                    sum += wheel.AngularVelocity;
                    count++;
                }
            }
            if (count == 0)
            {
                foreach (var wheel in Wheels)
                {
                    sum += wheel.AngularVelocity;
                    count++;
                }
            }
            return count == 0 ? 0f : sum / count;
        }
    }
}
