using Nivra.Engine;
using Nivra.Engine.UI;
using Nivra.Engine.UI.Events;

namespace Nivra.Store;

/// <summary>The garage's drag area: dragging across it turns the showroom camera round the car.</summary>
public sealed class ShowroomDrag : Component, IDragHandler
{
    public ShowroomOrbit? Orbit;

    public void OnDrag(PointerEventData eventData) => Orbit?.Turn(eventData.Delta.X);
}
