using Nivra.Engine.Logging;

namespace Nivra.Vehicles;

// Engine and gearbox: torque from the curve at the engine speed the driven wheels set, an
// automatic gearbox with reverse on the brake pedal at a stop, and fuel burned by throttle.
public sealed partial class CarController
{
    private float _shiftTimer;
    private bool _reversing;
    private float _stoppedOnBrake;

    /// <summary>Seconds the brake must be held on a stopped car before it backs up.</summary>
    public float ReverseDelaySeconds { get; set; } = 0.35f;

    /// <summary>Forward gear ratios, first gear first.</summary>
    public float[] GearRatios { get; set; } = { 3.4f, 2.2f, 1.6f, 1.25f, 1.0f, 0.82f };

    public float ReverseRatio { get; set; } = 3.2f;

    public float FinalDrive { get; set; } = 3.7f;

    public float IdleRpm { get; set; } = 900f;

    public float MaxRpm { get; set; } = 7000f;

    public float ShiftUpRpm { get; set; } = 6300f;

    public float ShiftDownRpm { get; set; } = 3000f;

    /// <summary>Engine torque curve: (rpm, newton-metres) points in rising rpm order, linear between.</summary>
    public (float Rpm, float Torque)[] TorqueCurve { get; set; } =
    {
        (800f, 180f), (2000f, 260f), (4000f, 320f), (5500f, 310f), (7000f, 240f),
    };

    /// <summary>Current gear: 1 and up forward, -1 reverse.</summary>
    public int Gear { get; private set; } = 1;

    public float Rpm { get; private set; }

    public float TorqueAt(float rpm)
    {
        var curve = TorqueCurve;
        if (curve.Length == 0)
            return 0f;
        if (rpm <= curve[0].Rpm)
            return curve[0].Torque;
        for (int i = 1; i < curve.Length; i++)
        {
            if (rpm <= curve[i].Rpm)
            {
                float f = (rpm - curve[i - 1].Rpm) / (curve[i].Rpm - curve[i - 1].Rpm);
                return curve[i - 1].Torque + (curve[i].Torque - curve[i - 1].Torque) * f;
            }
        }
        return curve[^1].Torque;
    }

    /// <summary>Total drive force at the driven tyres this step, in newtons (negative in reverse).</summary>
    private float UpdateEngine(float dt, float forwardSpeed)
    {
        // Reverse: the brake pedal held on a stopped car backs up once the car has stood a moment,
        // so braking to a stop does not roll straight on backwards; throttle goes forward again.
        bool holdingAtStop = BrakeInput > 0f && Throttle == 0f && forwardSpeed < 0.5f;
        _stoppedOnBrake = holdingAtStop ? _stoppedOnBrake + dt : 0f;
        if (holdingAtStop && (_stoppedOnBrake >= ReverseDelaySeconds || forwardSpeed < -0.5f))
            _reversing = true;
        else if (Throttle > 0f || (BrakeInput == 0f && forwardSpeed > 0.5f))
            _reversing = false;

        float wheelSpin = 0f, radius = 0f;
        int driven = 0;
        foreach (var wheel in Wheels)
        {
            if (!wheel.Drive)
                continue;
            wheelSpin += MathF.Abs(wheel.AngularVelocity);
            radius += wheel.EffectiveRadius;
            driven++;
        }
        if (driven == 0)
        {
            Rpm = _engineRunning ? IdleRpm : 0f;
            return 0f;
        }
        wheelSpin /= driven;
        radius /= driven;

        float ratio = _reversing ? ReverseRatio : GearRatios[Math.Clamp(Gear, 1, GearRatios.Length) - 1];
        float rpm = wheelSpin * ratio * FinalDrive * 60f / (2f * MathF.PI);
        Rpm = _engineRunning ? Math.Clamp(rpm, IdleRpm, MaxRpm) : 0f;
        if (!_engineRunning)
            return 0f;

        if (_reversing)
        {
            Gear = -1;
        }
        else
        {
            if (Gear < 1)
                Gear = 1;
            _shiftTimer -= dt;
            if (_shiftTimer <= 0f)
            {
                if (rpm > ShiftUpRpm && Gear < GearRatios.Length)
                {
                    Gear++;
                    _shiftTimer = 0.25f;
                }
                else if (rpm < ShiftDownRpm && Gear > 1)
                {
                    Gear--;
                    _shiftTimer = 0.25f;
                }
            }
        }

        float pedal = _reversing ? BrakeInput : Throttle;
        if (pedal <= 0f || rpm >= MaxRpm || _shiftTimer > 0.15f || HoldsSlowCar || TailOut)
            return 0f;
        float force = TorqueAt(Rpm) * pedal * ratio * FinalDrive * 0.85f / radius;
        return _reversing ? -force : force;
    }

    private void BurnFuel(float dt)
    {
        if (!_engineRunning)
            return;
        float pedal = _reversing ? BrakeInput : Throttle;
        _fuel = MathF.Max(0f, _fuel - FuelConsumption * pedal * dt);
        if (_fuel <= 0f)
        {
            _engineRunning = false;
            Log.Info("vehicles", $"'{Name}' ran out of fuel; the engine stopped");
        }
    }
}
