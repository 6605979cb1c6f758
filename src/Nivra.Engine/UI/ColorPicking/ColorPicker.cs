using Nivra.Engine.Rendering;

namespace Nivra.Engine.UI.ColorPicking;

/// <summary>
/// Picks a colour by hue, saturation and value: a square area (saturation left to right, value
/// bottom to top, see <see cref="ColorPickerArea"/>), a hue slider and an optional alpha slider.
/// <see cref="OnColorChanged"/> runs with the new colour (components 0..1) whenever it really
/// changes, from the controls or from code. The area's and hue bar's pictures are drawn here.
/// </summary>
public sealed class ColorPicker : Component
{
    public const int AreaPictureSize = 64;

    private ColorHsv _hsv = new(0, 0, 1);
    private float _alpha = 1f;
    private Slider? _hueSlider;
    private Slider? _alphaSlider;
    private Picture? _areaPicture;
    private float _areaPictureHue = -1;

    public UiEvent<Color> OnColorChanged { get; } = new();

    public ColorHsv Hsv => _hsv;

    public float Alpha => _alpha;

    /// <summary>The picked colour.</summary>
    public Color CurrentColor
    {
        get => _hsv.ToColor(_alpha);
        set
        {
            var hsv = ColorHsv.FromColor(value);
            // Grey has no hue of its own: keep the slider where it is.
            if (hsv.S == 0 || hsv.V == 0)
                hsv = hsv with { H = _hsv.H };
            Apply(hsv, value.A);
        }
    }

    /// <summary>The square area; its image shows the saturation / value field for the current hue.</summary>
    public Image? AreaImage { get; set; }

    /// <summary>Marks the picked point inside the area (its anchors are moved).</summary>
    public RectTransform? AreaHandle { get; set; }

    /// <summary>Shows the picked colour.</summary>
    public Image? Preview { get; set; }

    public Slider? HueSlider
    {
        get => _hueSlider;
        set
        {
            _hueSlider = Rebind(_hueSlider, value, _hsv.H, OnHueSlider);
            if (value?.GetComponent<Image>() is { } bar)
                bar.Picture = HuePicture();
        }
    }

    public Slider? AlphaSlider
    {
        get => _alphaSlider;
        set => _alphaSlider = Rebind(_alphaSlider, value, _alpha, OnAlphaSlider);
    }

    /// <summary>Sets saturation and value from a point of the area: (0, 0) top-left, (1, 1) bottom-right.</summary>
    public void PickInArea(float x, float y) =>
        Apply(_hsv with { S = Math.Clamp(x, 0f, 1f), V = 1 - Math.Clamp(y, 0f, 1f) }, _alpha);

    protected internal override void Start()
    {
        base.Start();
        Refresh();
    }

    /// <summary>Moves a 0..1 slider's listener from the old slider to the new one, showing <paramref name="start"/> quietly.</summary>
    private static Slider? Rebind(Slider? old, Slider? value, float start, Action<float> listener)
    {
        old?.OnValueChanged.RemoveListener(listener);
        if (value is null)
            return null;
        value.MinValue = 0;
        value.MaxValue = 1;
        value.SetValueWithoutNotify(start);
        value.OnValueChanged.AddListener(listener);
        return value;
    }

    private void OnHueSlider(float value) => Apply(_hsv with { H = value }, _alpha);

    private void OnAlphaSlider(float value) => Apply(_hsv, value);

    private void Apply(ColorHsv hsv, float alpha)
    {
        hsv = new ColorHsv(Math.Clamp(hsv.H, 0f, 1f), Math.Clamp(hsv.S, 0f, 1f), Math.Clamp(hsv.V, 0f, 1f));
        alpha = Math.Clamp(alpha, 0f, 1f);
        var before = CurrentColor;
        _hsv = hsv;
        _alpha = alpha;
        Refresh();
        var after = CurrentColor;
        if (after != before)
            OnColorChanged.Invoke(after);
    }

    private void Refresh()
    {
        _hueSlider?.SetValueWithoutNotify(_hsv.H);
        _alphaSlider?.SetValueWithoutNotify(_alpha);
        if (Preview is not null)
            Preview.Color = CurrentColor;
        if (AreaHandle is not null)
        {
            var at = new System.Numerics.Vector2(_hsv.S, 1 - _hsv.V);
            AreaHandle.AnchorMin = at;
            AreaHandle.AnchorMax = at;
        }
        if (AreaImage is not null && _areaPictureHue != _hsv.H)
        {
            _areaPicture ??= new Picture("color picker area", AreaPictureSize, AreaPictureSize);
            for (int y = 0; y < AreaPictureSize; y++)
            {
                for (int x = 0; x < AreaPictureSize; x++)
                {
                    float s = x / (AreaPictureSize - 1f), v = 1 - y / (AreaPictureSize - 1f);
                    _areaPicture.SetPixel(x, y, new ColorHsv(_hsv.H, s, v).ToColor());
                }
            }
            _areaPicture.MarkChanged();
            _areaPictureHue = _hsv.H;
            AreaImage.Picture = _areaPicture;
            AreaImage.Color = Color.White;
        }
    }

    private static Picture HuePicture()
    {
        const int width = 128;
        var picture = new Picture("hue bar", width, 1);
        for (int x = 0; x < width; x++)
            picture.SetPixel(x, 0, new ColorHsv(x / (width - 1f), 1, 1).ToColor());
        picture.MarkChanged();
        return picture;
    }
}
