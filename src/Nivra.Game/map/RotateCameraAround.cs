using System.Numerics;
using Nivra.Engine;
using Nivra.Engine.Cameras;
using Nivra.Engine.UI.Events;

namespace Nivra;

/// <summary>
/// Swings the walking camera round the character while the player drags on its UI area; the follow
/// behaviour and the camera controller rest meanwhile and take over again on release.
/// </summary>
public class RotateCameraAround : Component
{
    /// <summary>Degrees per pixel of horizontal drag.</summary>
    public const float DegreesPerPixel = 7.5f * 0.02f;

    public void RotateCameraAroundPlayer(Transform target, PointerEventData data)
    {
        if (GetComponent<CameraFollower>() is { } follower)
            follower.follow = false;
        if (GetComponent<ThirdPersonCamera>() is { } controller)
            controller.Enabled = false;
        Transform.RotateAround(target.Position, Vector3.UnitY, data.Delta.X * DegreesPerPixel);
    }

    public void FinishRotateCameraAroundPlayer()
    {
        if (GetComponent<CameraFollower>() is { } follower)
            follower.follow = true;
        if (GetComponent<ThirdPersonCamera>() is { } controller)
            controller.Enabled = true;
    }
}
