using System.Numerics;
using Nivra.Engine;
using Nivra.Engine.Rendering;

namespace Nivra;

/// <summary>The player arrows of the map, drawn by code (the city picture comes with the city).</summary>
public static class MapPictures
{
    public const int IconPixels = 64;

    /// <summary>An arrow pointing up (the heading of a player at yaw 0) in a round badge with a dark rim.</summary>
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

    /// <summary>A round badge in <paramref name="fill"/> with a white ring and a dark rim: a place on the map.</summary>
    public static Picture Badge(string name, Color fill)
    {
        var picture = new Picture(name, IconPixels, IconPixels);
        var rim = new Color(0.08f, 0.09f, 0.12f, 1f);
        float c = (IconPixels - 1) / 2f;
        for (int y = 0; y < IconPixels; y++)
        {
            for (int x = 0; x < IconPixels; x++)
            {
                float d = Vector2.Distance(new Vector2(x, y), new Vector2(c, c)) / c;
                picture.SetPixel(x, y, d > 1f ? Color.Clear : d > 0.84f ? rim : d > 0.62f ? Color.White : fill);
            }
        }
        picture.MarkChanged();
        return picture;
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
