using System.Numerics;
using Nivra.Engine.UI.Events;

namespace Nivra.Engine.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> (rounded when
/// <see cref="WholeNumbers"/>), set by code or by pressing and dragging on the track.
/// <see cref="OnValueChanged"/> runs only when the value really changes, whoever changed it.
/// The fill and handle rectangles (optional) are moved to show the value.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IBeginDragHandler
{
    private float _min;
    private float _max = 1f;
    private float _value;
    private bool _wholeNumbers;

    public UiEvent<float> OnValueChanged { get; } = new();

    public float MinValue
    {
        get => _min;
        set { _min = value; Set(_value, notify: true); }
    }

    public float MaxValue
    {
        get => _max;
        set { _max = value; Set(_value, notify: true); }
    }

    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set { _wholeNumbers = value; Set(_value, notify: true); }
    }

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The value mapped to 0..1 of the range.</summary>
    public float NormalizedValue
    {
        get => _max == _min ? 0f : Math.Clamp((_value - _min) / (_max - _min), 0f, 1f);
        set => Value = _min + (_max - _min) * Math.Clamp(value, 0f, 1f);
    }

    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    /// <summary>Stretched from the start of the track to the value.</summary>
    public RectTransform? FillRect { get; set; }

    /// <summary>Placed at the value along the track.</summary>
    public RectTransform? HandleRect { get; set; }

    /// <summary>The rectangle the pointer is measured against; the slider's own when not set.</summary>
    public RectTransform? TrackRect { get; set; }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable && eventData.Button == Input.MouseButton.Left)
            SetFromPointer(eventData.Position);
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable && eventData.Button == Input.MouseButton.Left)
            SetFromPointer(eventData.Position);
    }

    private void SetFromPointer(Vector2 screen)
    {
        var at = (TrackRect ?? RectTransform).ScreenToNormalized(screen);
        NormalizedValue = Direction switch
        {
            SliderDirection.RightToLeft => 1 - at.X,
            SliderDirection.BottomToTop => 1 - at.Y,
            SliderDirection.TopToBottom => at.Y,
            _ => at.X,
        };
    }

    private void Set(float value, bool notify)
    {
        float low = Math.Min(_min, _max), high = Math.Max(_min, _max);
        float clamped = float.IsNaN(value) ? low : Math.Clamp(value, low, high);
        if (_wholeNumbers)
            clamped = MathF.Round(clamped, MidpointRounding.AwayFromZero);
        if (clamped == _value)
        {
            UpdateVisuals();
            return;
        }
        _value = clamped;
        UpdateVisuals();
        if (notify)
            OnValueChanged.Invoke(_value);
    }

    private void UpdateVisuals()
    {
        float t = NormalizedValue;
        bool vertical = Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        bool reversed = Direction is SliderDirection.RightToLeft or SliderDirection.BottomToTop;
        int axis = vertical ? 1 : 0;
        if (FillRect is not null)
        {
            var min = FillRect.AnchorMin;
            var max = FillRect.AnchorMax;
            min[axis] = reversed ? 1 - t : 0;
            max[axis] = reversed ? 1 : t;
            FillRect.AnchorMin = min;
            FillRect.AnchorMax = max;
        }
        if (HandleRect is not null)
        {
            var min = HandleRect.AnchorMin;
            var max = HandleRect.AnchorMax;
            min[axis] = max[axis] = reversed ? 1 - t : t;
            HandleRect.AnchorMin = min;
            HandleRect.AnchorMax = max;
        }
    }
}
