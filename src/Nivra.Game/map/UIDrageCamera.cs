using Nivra.Engine;
using Nivra.Engine.UI.Events;

namespace Nivra;

/// <summary>A UI area whose drags turn the car camera rig.</summary>
public class UIDrageCamera : Component, IDragHandler, IEndDragHandler
{
    public RotateCamera? rotateCamera;

    public void OnDrag(PointerEventData eventData) => rotateCamera?.RotateCameraAroundCar(eventData);

    public void OnEndDrag(PointerEventData eventData) => rotateCamera?.FinishRotateCameraAround();
}
