using System.Numerics;
using Nivra.Engine;
using Nivra.Engine.Input;
using Nivra.Engine.Logging;
using Nivra.Engine.Physics;

namespace Nivra.Vehicles;

/// <summary>
/// A raycast car on the root of a car object with a <see cref="Rigidbody"/> and <see cref="Wheel"/>
/// children. Each physics step every wheel casts down for the ground, pushes the body up with its
/// spring and damper, and grips the road with a tyre that slides past its peak slip. The engine
/// follows a torque curve through an automatic gearbox; fuel burns with throttle. Driven by the
/// keyboard (W/S or arrows, A/D, Space for the handbrake, R to reset) and by <see cref="Pedals"/>, while
/// <see cref="CanControl"/> is on; with it off the handbrake is set. Speeds in km/h where named so, otherwise SI units.
/// </summary>
public sealed partial class CarController : Component
{
    private const float KmhPerMetrePerSecond = 3.6f;

    private readonly List<IEngineSound> _engineSounds = new();
    private Rigidbody? _body;
    private InputSystem? _input;
    private PhysicsSystem? _physics;
    private float _fuel = 62f;
    private bool _engineRunning = true;
    private float _restTime;
    private bool _wakeRequested;

    /// <summary>The wheels in order (the first is the front left of a built car). Filled from the children when empty.</summary>
    public List<Wheel> Wheels { get; } = new();

    /// <summary>The driving control flag: off, the car ignores its keyboard and pedals.</summary>
    public bool CanControl { get; set; } = true;

    /// <summary>Read the keyboard while <see cref="CanControl"/> is on.</summary>
    public bool KeyboardControl { get; set; } = true;

    public Pedals Pedals { get; } = new();

    public bool EngineRunning => _engineRunning;

    /// <summary>Fuel in the tank, in the kit's fuel units (a full tank is about 62).</summary>
    public float fuelTank
    {
        get => _fuel;
        set => _fuel = MathF.Max(0f, value);
    }

    /// <summary>Fuel units burned per second at full throttle.</summary>
    public float FuelConsumption { get; set; } = 0.1f;

    /// <summary>Ground speed in km/h.</summary>
    public float Speed { get; private set; }

    /// <summary>True while the rear tyres slide sideways beyond <see cref="DriftAngle"/> with the car moving.</summary>
    public bool IsDrifting { get; private set; }

    /// <summary>Rear slip angle, in degrees, past which the car counts as drifting.</summary>
    public float DriftAngle { get; set; } = 12f;

    /// <summary>Below this speed (km/h) sliding does not count as drifting.</summary>
    public float DriftMinimumSpeed { get; set; } = 10f;

    public float MaxSteerAngle { get; set; } = 35f;

    /// <summary>Steering lock at 120 km/h and above, in degrees.</summary>
    public float HighSpeedSteerAngle { get; set; } = 10f;

    /// <summary>Seconds a steering key takes to turn the wheels from the middle to full lock.</summary>
    public float SteerInSeconds { get; set; } = 0.3f;

    /// <summary>Seconds the wheels take to come back from full lock to the middle once the key is let go.</summary>
    public float SteerOutSeconds { get; set; } = 0.2f;

    /// <summary>Side grip left to the driven tyres on throttle in a slide, as a share of their normal grip.</summary>
    public float SlideGrip { get; set; } = 0.6f;

    /// <summary>Brake force per braking wheel, newtons.</summary>
    public float BrakeForce { get; set; } = 4_500f;

    /// <summary>Side grip left to handbraked wheels, as a share of their normal grip.</summary>
    public float HandbrakeGrip { get; set; } = 0.35f;

    /// <summary>Newtons of force per wheel and per unit of compression difference across an axle.</summary>
    public float AntiRoll { get; set; } = 9_000f;

    /// <summary>Air drag: newtons per (metre per second) squared.</summary>
    public float AirDrag { get; set; } = 0.42f;

    /// <summary>Metres per second a suspension or wheel-size change moves toward its new value.</summary>
    public float AdjustRate { get; set; } = 0.25f;

    public Rigidbody? Rigidbody => _body;

    // Inputs of the last step, 0 to 1 (steer -1 to 1).
    public float Throttle { get; private set; }

    public float BrakeInput { get; private set; }

    public float SteerInput { get; private set; }

    public float HandbrakeInput { get; private set; }

    public void StartEngine()
    {
        if (_engineRunning)
            return;
        if (_fuel <= 0f)
        {
            Log.Info("vehicles", $"'{Name}' cannot start: the tank is empty");
            return;
        }
        _engineRunning = true;
    }

    public void KillEngine() => _engineRunning = false;

    /// <summary>Sets the travel of the front suspension; the car eases to its new height.</summary>
    public void SetFrontSuspensionDistance(float metres) => SetSuspension(front: true, metres);

    public void SetRearSuspensionDistance(float metres) => SetSuspension(front: false, metres);

    public float FrontSuspensionDistance => AxleTravel(front: true);

    public float RearSuspensionDistance => AxleTravel(front: false);

    /// <summary>Changes every wheel to entry <paramref name="index"/> of <see cref="VehicleKit.ChangeableWheels"/>.</summary>
    public void ChangeWheels(int index)
    {
        var list = VehicleKit.ChangeableWheels;
        if (index < 0 || index >= list.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"there are {list.Count} changeable wheels");
        ChangeWheels(list[index]);
    }

    /// <summary>Replaces each wheel's visible model and applies the model's radius (eased, so the car never jumps).</summary>
    public void ChangeWheels(WheelModel model)
    {
        foreach (var wheel in Wheels)
        {
            var pivot = wheel.Transform;
            for (int i = pivot.ChildCount - 1; i >= 0; i--)
                GameObject.Destroy(pivot.GetChild(i).GameObject);
            var built = GameObject.Instantiate(model.Model, pivot);
            built.Transform.LocalPosition = Vector3.Zero;
            wheel.Radius = model.Radius;
        }
        Wake();
    }

    /// <summary>Looks for engine-sound components on the car again (after adding one).</summary>
    public void RefreshEngineSounds()
    {
        _engineSounds.Clear();
        _engineSounds.AddRange(GameObject.GetComponentsInChildren<IEngineSound>(includeInactive: true));
    }

    protected override void Awake()
    {
        base.Awake();
        _body = GetComponent<Rigidbody>();
        if (Wheels.Count == 0)
            Wheels.AddRange(GameObject.GetComponentsInChildren<Wheel>(includeInactive: true));
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        VehicleKit.Appeared(this);
    }

    protected override void Start()
    {
        base.Start();
        _body ??= GetComponent<Rigidbody>();
        _input = Runtime.Require.GetSystem<InputSystem>();
        _physics = Runtime.Require.GetSystem<PhysicsSystem>();
        foreach (var wheel in Wheels)
            Mount(wheel);
        RefreshEngineSounds();
    }

    protected override void FixedUpdate()
    {
        if (_body is null || _body.IsKinematic || _physics is null)
            return;
        float dt = Time.FixedDeltaTime;
        ReadInput();
        // A parked car that came to rest sleeps until a pedal, the wheel or a collision wakes it.
        if (_body.IsSleeping && !_wakeRequested && PedalsIdle)
        {
            Speed = 0f;
            IsDrifting = false;
            ForgetVelocity();
            return;
        }
        RespondToImpact();
        // Measured before the wheels push: their impulses only cancel what gravity adds during the step.
        bool still = _body.Velocity.LengthSquared() < 0.0025f && _body.AngularVelocity.LengthSquared() < 0.0025f;
        Simulate(dt);
        RememberVelocity();
        _wakeRequested = false;
        SettleWhenParked(still, dt);
    }

    protected override void Update()
    {
        ReadResetKey();
        for (int i = 0; i < _engineSounds.Count; i++)
            _engineSounds[i].OnEngine(Rpm, Throttle, _engineRunning);
    }

    protected override void OnDestroy()
    {
        VehicleKit.Gone(this);
        base.OnDestroy();
    }

    /// <summary>
    /// The wheels push every step, which would keep the body awake for ever; a car standing still
    /// on all its wheels with no pedal for a second is put to sleep instead.
    /// </summary>
    private void SettleWhenParked(bool still, float dt)
    {
        still &= PedalsIdle;
        if (still)
        {
            foreach (var wheel in Wheels)
                still &= wheel.IsGrounded;
        }
        _restTime = still ? _restTime + dt : 0f;
        if (_restTime > 1f)
        {
            _restTime = 0f;
            _body!.Sleep();
        }
    }

    private void ReadInput()
    {
        float throttle = 0f, brake = 0f, steer = 0f, handbrake = 0f;
        if (CanControl)
        {
            throttle = Pedals.Throttle;
            brake = Pedals.Brake;
            steer = Pedals.Steer;
            handbrake = Pedals.Handbrake;
            if (KeyboardControl && _input is not null)
            {
                if (_input.GetKey(Key.W) || _input.GetKey(Key.Up)) throttle = 1f;
                if (_input.GetKey(Key.S) || _input.GetKey(Key.Down)) brake = 1f;
                if (_input.GetKey(Key.D) || _input.GetKey(Key.Right)) steer += 1f;
                if (_input.GetKey(Key.A) || _input.GetKey(Key.Left)) steer -= 1f;
                if (_input.GetKey(Key.Space)) handbrake = 1f;
            }
        }
        else
        {
            handbrake = 1f;
        }
        Throttle = throttle;
        BrakeInput = brake;
        SteerInput = Math.Clamp(steer, -1f, 1f);
        HandbrakeInput = handbrake;
    }

    private void Mount(Wheel wheel)
    {
        if (wheel.Mounted)
            return;
        wheel.Mount();
        wheel.MountLocal = Transform.InverseTransformPoint(wheel.Transform.Position);
    }

    private void SetSuspension(bool front, float metres)
    {
        foreach (var wheel in Wheels)
        {
            if (wheel.IsFront == front)
                wheel.SuspensionDistance = metres;
        }
        Wake();
    }

    /// <summary>A parked, sleeping car simulates again so a new height or wheel size shows.</summary>
    private void Wake()
    {
        _wakeRequested = true;
        _restTime = 0f;
        _body?.WakeUp();
    }

    private float AxleTravel(bool front)
    {
        foreach (var wheel in Wheels)
        {
            if (wheel.IsFront == front)
                return wheel.SuspensionDistance;
        }
        return 0f;
    }
}
