using System.Numerics;
using Nivra.Engine.UI.Events;

namespace Nivra.Engine.UI;

/// <summary>
/// A bar with a handle whose length shows <see cref="Size"/> (the visible part, 0..1) and whose
/// place shows <see cref="Value"/> (0..1; for a vertical scroll view 1 is the top). Dragging or
/// pressing on the bar sets the value; <see cref="OnValueChanged"/> runs when it really changes.
/// </summary>
public sealed class Scrollbar : Selectable, IDragHandler, IBeginDragHandler
{
    private float _value;
    private float _size = 0.2f;

    public UiEvent<float> OnValueChanged { get; } = new();

    public SliderDirection Direction { get; set; } = SliderDirection.BottomToTop;

    public RectTransform? HandleRect { get; set; }

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public float Size
    {
        get => _size;
        set
        {
            _size = Math.Clamp(value, 0f, 1f);
            UpdateVisuals();
        }
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable)
            SetFromPointer(eventData.Position);
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable)
            SetFromPointer(eventData.Position);
    }

    private void SetFromPointer(Vector2 screen)
    {
        var at = RectTransform.ScreenToNormalized(screen);
        float along = Direction switch
        {
            SliderDirection.RightToLeft => 1 - at.X,
            SliderDirection.BottomToTop => 1 - at.Y,
            SliderDirection.TopToBottom => at.Y,
            _ => at.X,
        };
        // The handle's centre follows the pointer; its ends stop at the bar's ends.
        float free = 1 - _size;
        Value = free <= 0 ? 0 : (along - _size / 2) / free;
    }

    private void Set(float value, bool notify)
    {
        float clamped = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
        if (clamped == _value)
            return;
        _value = clamped;
        UpdateVisuals();
        if (notify)
            OnValueChanged.Invoke(_value);
    }

    private void UpdateVisuals()
    {
        if (HandleRect is null)
            return;
        bool vertical = Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        bool reversed = Direction is SliderDirection.RightToLeft or SliderDirection.BottomToTop;
        int axis = vertical ? 1 : 0;
        float start = _value * (1 - _size);
        float end = start + _size;
        var min = HandleRect.AnchorMin;
        var max = HandleRect.AnchorMax;
        min[axis] = reversed ? 1 - end : start;
        max[axis] = reversed ? 1 - start : end;
        HandleRect.AnchorMin = min;
        HandleRect.AnchorMax = max;
    }
}
