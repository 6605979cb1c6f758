using Nivra.Engine;
using Nivra.Engine.UI.Events;

namespace Nivra;

/// <summary>A UI area whose drags swing the walking camera round the local character.</summary>
public class UIDragePlayerCamera : Component, IDragHandler, IEndDragHandler
{
    public RotateCameraAround? rotateCameraAround;

    public void OnDrag(PointerEventData eventData)
    {
        if (rotateCameraAround is not null && GameManager.Instance?.player is { IsDestroyed: false } player)
            rotateCameraAround.RotateCameraAroundPlayer(player.Transform, eventData);
    }

    public void OnEndDrag(PointerEventData eventData) => rotateCameraAround?.FinishRotateCameraAroundPlayer();
}
