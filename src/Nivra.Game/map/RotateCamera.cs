using Nivra.Engine;
using Nivra.Engine.Cameras;
using Nivra.Engine.UI.Events;

namespace Nivra;

/// <summary>
/// Turns the car camera rig about its own vertical axis while the player drags on its UI area; the
/// follow behaviour rests meanwhile, so the camera keeps the heading it was turned to.
/// </summary>
public class RotateCamera : Component
{
    public void RotateCameraAroundCar(PointerEventData data)
    {
        if (GetComponent<CameraFollower>() is { } follower)
            follower.follow = false;
        Transform.Rotate(new System.Numerics.Vector3(0f, data.Delta.X * RotateCameraAround.DegreesPerPixel, 0f));
    }

    public void FinishRotateCameraAround()
    {
        if (GetComponent<CameraFollower>() is { } follower)
            follower.follow = true;
    }
}
