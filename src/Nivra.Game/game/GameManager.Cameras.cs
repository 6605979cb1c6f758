using System.Numerics;
using Nivra.Engine;
using Nivra.Engine.Cameras;
using Nivra.Engine.Logging;
using Nivra.Engine.Rendering;
using Nivra.Vehicles;
using VehicleController = Nivra.Vehicles.CarController;

namespace Nivra;

// Switching between the walking camera (third-person, following the character) and the driving or
// passenger camera (the vehicle kit's chase camera), with the matching on-screen controls.
public partial class GameManager
{
    /// <summary>The walking camera on the local character, at the player's chosen distance and height.</summary>
    public void EnablePlayerCamera()
    {
        StopWorldMusic();
        SetEnabled(CarRCCCamera?.GetComponent<ChaseCamera>(), false);
        ShowView(driving: false);
        SetActive(PassengerHint, false);
        SetWalkingCamera(true);
        var controller = PlayerCamera?.GetComponent<ThirdPersonCamera>();
        if (controller is null)
            return;
        controller.DesiredDistance = StoredSettingKeys.CameraPlayerDistance.Value;
        controller.Offset = new Vector3(0, StoredSettingKeys.CameraPlayerHigh.Value, 0);
        if (player is { IsDestroyed: false })
            controller.InitFromTarget(player.Transform);
    }

    /// <summary>
    /// The chase camera on <paramref name="carObject"/>. The driver (<paramref name="isCarSeat1"/>)
    /// also gets the driving controls, a running engine and the car as the active vehicle; a
    /// passenger only watches.
    /// </summary>
    public void EnableCarCamera(GameObject carObject, bool isCarSeat1)
    {
        var car = carObject.GetComponent<VehicleController>();
        var chase = CarRCCCamera?.GetComponent<ChaseCamera>();
        float distance = StoredSettingKeys.CameraCarDistance.Value;
        float height = StoredSettingKeys.CameraCarHigh.Value;
        if (isCarSeat1)
            Log.Info(Channel, $"car camera at distance {distance}");
        SetWalkingCamera(false);
        SetActive(PlayerController, false);
        if (isCarSeat1)
            SetActive(CarController, true);
        SetActive(PassengerHint, !isCarSeat1);
        ShowView(driving: true);
        if (chase is not null)
        {
            chase.Enabled = true;
            chase.ClearTarget();
            chase.TargetCar = car;
        }
        if (isCarSeat1 && car is not null)
        {
            car.StartEngine();
            car.CanControl = true;
            EnableEngineSounds(carObject);
            VehicleKit.ClearAllVehicles();
            VehicleKit.ActivePlayerVehicle = car;
        }
        if (chase is not null)
        {
            chase.Distance = distance;
            chase.Height = height;
        }
        if (!isCarSeat1)
            VehicleKit.ClearAllVehicles();
        AllowWorldMusic();
    }

    private void SetWalkingCamera(bool on)
    {
        SetEnabled(PlayerCamera?.GetComponent<ThirdPersonCamera>(), on);
        SetEnabled(PlayerCamera?.GetComponent<CameraFollower>(), on);
        SetEnabled(PlayerCamera?.GetComponent<RotateCameraAround>(), on);
    }

    // One of the two cameras draws the world at a time.
    private void ShowView(bool driving)
    {
        SetEnabled(PlayerCamera?.GetComponent<Camera>(), !driving);
        SetEnabled(CarRCCCamera?.GetComponent<Camera>(), driving);
    }

    private static void SetEnabled(Component? component, bool on)
    {
        if (component is not null)
            component.Enabled = on;
    }
}
