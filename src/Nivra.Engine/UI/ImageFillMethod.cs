namespace Nivra.Engine.UI;

/// <summary>How a filled image shows its <see cref="Image.FillAmount"/>.</summary>
public enum ImageFillMethod
{
    /// <summary>Left to right.</summary>
    Horizontal,

    /// <summary>Bottom to top.</summary>
    Vertical,

    /// <summary>Clockwise from the top.</summary>
    Radial360,
}
