using Nivra.Engine.UI.Events;

namespace Nivra.Engine.UI.ColorPicking;

/// <summary>Put on the picker's square area (with an image): pressing or dragging picks saturation and value.</summary>
public sealed class ColorPickerArea : Component, IPointerDownHandler, IDragHandler, IBeginDragHandler
{
    public ColorPicker? Picker { get; set; }

    public void OnPointerDown(PointerEventData eventData) => Pick(eventData);

    public void OnBeginDrag(PointerEventData eventData)
    {
    }

    public void OnDrag(PointerEventData eventData) => Pick(eventData);

    private void Pick(PointerEventData eventData)
    {
        var picker = Picker ?? GetComponentInParent<ColorPicker>();
        if (picker is null)
            return;
        var at = RectTransform.Of(GameObject).ScreenToNormalized(eventData.Position);
        picker.PickInArea(at.X, at.Y);
    }
}
