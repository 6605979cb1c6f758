/*
 * Switches one player between walking and driving by enabling one side's camera and control and
 * disabling the other's. Setup must run first, since Drive and Walk do nothing while a reference
 * is missing. Update toggles between them on E, and other code may call them directly.
 */
using System.Numerics;
using Nivra.Engine;
using Nivra.Engine.Cameras;
using Nivra.Engine.Characters;
using Nivra.Engine.Input;
using Nivra.Engine.Rendering;

namespace Nivra.Vehicles;

/// <summary>
/// The test track's player: walks the character with the third-person camera, and on E (near the
/// car or anywhere) takes the car with the chase camera; E again puts the character back beside it.
/// </summary>
public sealed class TrackPlayer : Component
{
    private GameObject? _character;
    private CarController? _car;
    private ThirdPersonCamera? _walkCamera;
    private ChaseCamera? _chase;

    public bool IsDriving { get; private set; }

    public CarController? Car => _car;

    public GameObject? Character => _character;

    public void Setup(GameObject character, CarController car, ThirdPersonCamera walkCamera, ChaseCamera chase)
    {
        _character = character;
        _car = car;
        _walkCamera = walkCamera;
        _chase = chase;
        // IsDriving is still false on a first setup, so this leaves the character where the scene
        // placed it.
        Walk();
    }

    public void Drive()
    {
        if (_car is null || _character is null || _chase is null || _walkCamera is null)
            return;
        IsDriving = true;
        _character.SetActive(false);
        SetView(_walkCamera, false);
        SetView(_chase, true);
        // Clearing first makes the chase camera snap behind the car on its next update instead of
        // swinging from its old yaw.
        _chase.ClearTarget();
        _chase.TargetCar = _car;
        _car.StartEngine();
        _car.CanControl = true;
        VehicleKit.ActivePlayerVehicle = _car;
    }

    public void Walk()
    {
        if (_car is null || _character is null || _chase is null || _walkCamera is null)
            return;
        // Tested before the flag is cleared below, because only leaving the car moves the
        // character.
        if (IsDriving)
        {
            var side = _car.Transform.Right;
            // Two metres to the car's left: a car at (3, 0.4, 0) with right along +X gives (1,
            // 0.6, 0).
            _character.Transform.Position = _car.Transform.Position - side * 2f + Vector3.UnitY * 0.2f;
            _character.Transform.Rotation = Transform.LookRotation(Flat(_car.Transform.Forward), Vector3.UnitY);
            _car.KillEngine();
            _car.Pedals.Release();
        }
        IsDriving = false;
        _car.CanControl = false;
        _character.SetActive(true);
        SetView(_chase, false);
        SetView(_walkCamera, true);
        // Runs last so the camera starts from the character's new position.
        _walkCamera.InitFromTarget(_character.Transform);
    }

    protected override void Update()
    {
        if (GameInput.GetKeyDown(Key.E))
        {
            if (IsDriving)
                Walk();
            else
                Drive();
        }
    }

    private static void SetView(Component controller, bool on)
    {
        controller.Enabled = on;
        var camera = controller.GetComponent<Camera>();
        if (camera is not null)
            camera.Enabled = on;
    }

    private static Vector3 Flat(Vector3 v)
    {
        // Dropping Y keeps the character upright on slopes; a car pointing straight up leaves
        // almost no length to normalize, hence the fixed -Z.
        v.Y = 0;
        return v.LengthSquared() > 1e-6f ? Vector3.Normalize(v) : -Vector3.UnitZ;
    }
}
