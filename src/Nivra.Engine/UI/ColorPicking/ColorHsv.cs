/*
 * Converts between RGB and hue, saturation and value, treating hue as a circle of six sectors,
 * each 1/6 wide.
 */
namespace Nivra.Engine.UI.ColorPicking;

/// <summary>Hue, saturation and value, each 0 to 1 (hue 0 and 1 are both red).</summary>
public readonly record struct ColorHsv(float H, float S, float V)
{
    public Color ToColor(float alpha = 1f)
    {
        // Only the fraction of H counts, so 1.25 acts as 0.25. A tiny negative H can round up to a
        // full 6 here, which the % 6 below returns to sector 0.
        float h = (H - MathF.Floor(H)) * 6f;
        int sector = (int)MathF.Floor(h) % 6;
        float f = h - MathF.Floor(h);
        float p = V * (1 - S), q = V * (1 - S * f), t = V * (1 - S * (1 - f));
        return sector switch
        {
            0 => new Color(V, t, p, alpha),
            1 => new Color(q, V, p, alpha),
            2 => new Color(p, V, t, alpha),
            3 => new Color(p, q, V, alpha),
            4 => new Color(t, p, V, alpha),
            _ => new Color(V, p, q, alpha),
        };
    }

    public static ColorHsv FromColor(Color color)
    {
        float max = MathF.Max(color.R, MathF.Max(color.G, color.B));
        float min = MathF.Min(color.R, MathF.Min(color.G, color.B));
        float delta = max - min;
        float h = 0;
        if (delta > 0)
        {
            // Offsets 0, 2 and 4 place hue around the strongest channel: pure blue gives 4 / 6 =
            // 0.667. Reds leaning to blue come out negative and are wrapped: (1, 0, 0.5) gives
            // -0.083, then 0.917.
            if (max == color.R) h = (color.G - color.B) / delta;
            else if (max == color.G) h = 2 + (color.B - color.R) / delta;
            else h = 4 + (color.R - color.G) / delta;
            h /= 6;
            if (h < 0) h += 1;
        }
        // Black has max 0, so saturation is set to 0 instead of dividing by zero.
        return new ColorHsv(h, max == 0 ? 0 : delta / max, max);
    }
}
