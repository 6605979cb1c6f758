namespace Nivra.Engine.UI.Events;

/// <summary>A component that reacts to the pointer; the UI system calls it on the main thread.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
