using Nivra.Engine.Rendering;

namespace Nivra.Engine.UI;

/// <summary>
/// A picture stretched over its rectangle, tinted by <see cref="Graphic.Color"/>, or a plain colour
/// when it has no picture. Panels round their corners with <see cref="CornerRadius"/> (canvas pixels).
/// </summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    public Picture? Picture { get; set; }

    public float CornerRadius { get; set; }

    /// <summary>Keep the picture's aspect ratio, centred inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Only draw part of the image (progress bars, radial timers).</summary>
    public bool Filled { get; set; }

    public ImageFillMethod FillMethod { get; set; } = ImageFillMethod.Horizontal;

    /// <summary>0 to 1, the part shown when <see cref="Filled"/>.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The screen rectangle the picture covers, after preserve-aspect.</summary>
    public Rect DrawRect
    {
        get
        {
            var rect = RectTransform.WorldRect;
            if (!PreserveAspect || Picture is null || rect.Width <= 0 || rect.Height <= 0)
                return rect;
            float aspect = (float)Picture.Width / Picture.Height;
            if (rect.Width / rect.Height > aspect)
            {
                float w = rect.Height * aspect;
                return new Rect(rect.X + (rect.Width - w) / 2, rect.Y, w, rect.Height);
            }
            float h = rect.Width / aspect;
            return new Rect(rect.X, rect.Y + (rect.Height - h) / 2, rect.Width, h);
        }
    }

    /// <summary>Width and height of the picture in pixels, or zero with no picture.</summary>
    public float PreferredWidth => Picture?.Width ?? 0;

    public float PreferredHeight => Picture?.Height ?? 0;
}
