using System.Numerics;
using Nivra.Engine;
using Nivra.Engine.Cameras;
using Nivra.Engine.Rendering;
using Nivra.Vehicles;

namespace Nivra;

/// <summary>
/// The world's two cameras: the walking camera (third-person controller, follower and the drag
/// swing round the character), which also shows the world before the first spawn, and the
/// driving camera (the vehicle kit's chase camera with its drag turn), off until the player drives.
/// </summary>
internal static class WorldCameras
{
    public static void Build(GameManager manager)
    {
        var walking = new GameObject("PlayerCamera") { Tag = Camera.MainCameraTag };
        var view = walking.AddComponent<Camera>();
        view.ClearColor = RenderSettings.FogColor;
        view.FarClip = 800f;
        walking.Transform.Position = new Vector3(0, 60, 140);
        walking.Transform.LookAt(Vector3.Zero);
        walking.AddComponent<ThirdPersonCamera>().Enabled = false;
        // Quicker than the character turns (150 degrees a second), so the view keeps behind it.
        var follower = walking.AddComponent<CameraFollower>();
        follower.TurnRate = 200f;
        follower.Enabled = false;
        walking.AddComponent<RotateCameraAround>().Enabled = false;
        manager.PlayerCamera = walking;

        var driving = new GameObject("CarRCCCamera") { Tag = Camera.MainCameraTag };
        var drivingView = driving.AddComponent<Camera>();
        drivingView.ClearColor = RenderSettings.FogColor;
        drivingView.FarClip = 800f;
        drivingView.Enabled = false;
        driving.AddComponent<ChaseCamera>().Enabled = false;
        driving.AddComponent<CameraFollower>();
        driving.AddComponent<RotateCamera>();
        manager.CarRCCCamera = driving;
    }
}
