using System.Numerics;
using Nivra.Engine;
using Nivra.Engine.Rendering;

namespace Nivra;

/// <summary>The pictures of the map drawn by code: the player arrows, and the city picture turned so north is up.</summary>
public static class MapPictures
{
    public const int IconPixels = 64;

    /// <summary>An arrow pointing up (the player's heading) in a round badge with a dark rim.</summary>
    public static Picture PlayerArrow(string name, Color fill)
    {
        var picture = new Picture(name, IconPixels, IconPixels);
        var rim = new Color(0.08f, 0.09f, 0.12f, 1f);
        var badge = new Color(1f, 1f, 1f, 0.92f);
        float c = (IconPixels - 1) / 2f;
        for (int y = 0; y < IconPixels; y++)
        {
            for (int x = 0; x < IconPixels; x++)
            {
                float d = Vector2.Distance(new Vector2(x, y), new Vector2(c, c)) / c;
                var color = d > 1f ? Color.Clear : d > 0.86f ? rim : InArrow(x / (float)IconPixels, y / (float)IconPixels) ? fill : badge;
                picture.SetPixel(x, y, color);
            }
        }
        picture.MarkChanged();
        return picture;
    }

    /// <summary>
    /// <paramref name="city"/> upside down: the city picture puts world −Z at its top, the map's
    /// projection puts +Z up (a player walking forward at yaw 0 moves up the map).
    /// </summary>
    public static Picture NorthUp(Picture city)
    {
        var turned = new Picture(city.Name + "NorthUp", city.Width, city.Height);
        int row = city.Width * 4;
        for (int y = 0; y < city.Height; y++)
            Array.Copy(city.Rgba, y * row, turned.Rgba, (city.Height - 1 - y) * row, row);
        turned.MarkChanged();
        return turned;
    }

    // A chevron from the top centre down to the two lower corners, notched at the bottom.
    private static bool InArrow(float u, float v)
    {
        if (v < 0.16f || v > 0.8f)
            return false;
        float half = (v - 0.16f) / 0.64f * 0.36f;
        bool inside = MathF.Abs(u - 0.5f) <= half;
        bool notch = v > 0.66f && MathF.Abs(u - 0.5f) < (v - 0.66f) / 0.14f * 0.12f;
        return inside && !notch;
    }
}
