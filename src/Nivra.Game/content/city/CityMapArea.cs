using System.Numerics;
using Nivra.Engine;
using Nivra.Engine.Rendering;

namespace Nivra.Content;

/// <summary>
/// The world area the map shows: the object "MapArea" whose position is the area's centre and
/// whose scale is its size along each axis, and a top-down picture of the city drawn from the
/// rectangles the builders recorded (north, −Z, at the top of the picture).
/// </summary>
public sealed class CityMapArea
{
    public const int PictureSize = 512;

    public CityMapArea(GameObject area, Picture picture)
    {
        Area = area;
        Picture = picture;
    }

    public GameObject Area { get; }

    public Picture Picture { get; }

    /// <summary>The places the map labels: the garage, the clothes shop, the gas stations and the drifting square.</summary>
    public List<MapLandmark> Landmarks { get; } = new();

    /// <summary>Where <paramref name="position"/> lies on the picture: 0..1 across from the left, 0..1 down from the top (north).</summary>
    public Vector2 OnPicture(Vector3 position)
    {
        var centre = Area.Transform.Position;
        var size = Area.Transform.LocalScale;
        return new Vector2((position.X - centre.X) / size.X + 0.5f, (position.Z - centre.Z) / size.Z + 0.5f);
    }

    public static CityMapArea Build(CitySite site, float size)
    {
        var area = site.Place("MapArea", Vector3.Zero);
        area.Transform.LocalScale = new Vector3(size, 1f, size);
        return new CityMapArea(area, Draw(site.MapMarks, size, PictureSize));
    }

    /// <summary>Paints the recorded rectangles over grass; world (−size/2, −size/2) is the top-left pixel.</summary>
    public static Picture Draw(IReadOnlyList<(Vector2 Min, Vector2 Max, Color Color)> marks, float size, int pixels)
    {
        var picture = new Picture("CityMap", pixels, pixels);
        var grass = CityPalette.Grass.Color;
        for (int i = 0; i < picture.Rgba.Length; i += 4)
        {
            picture.Rgba[i] = (byte)(grass.R * 255);
            picture.Rgba[i + 1] = (byte)(grass.G * 255);
            picture.Rgba[i + 2] = (byte)(grass.B * 255);
            picture.Rgba[i + 3] = 255;
        }
        float scale = pixels / size;
        foreach (var (min, max, color) in marks)
        {
            int x0 = Math.Clamp((int)MathF.Floor((min.X + size / 2f) * scale), 0, pixels);
            int x1 = Math.Clamp((int)MathF.Ceiling((max.X + size / 2f) * scale), 0, pixels);
            int y0 = Math.Clamp((int)MathF.Floor((min.Y + size / 2f) * scale), 0, pixels);
            int y1 = Math.Clamp((int)MathF.Ceiling((max.Y + size / 2f) * scale), 0, pixels);
            var opaque = color with { A = 1f };
            for (int y = y0; y < y1; y++)
            {
                for (int x = x0; x < x1; x++)
                    picture.SetPixel(x, y, opaque);
            }
        }
        picture.MarkChanged();
        return picture;
    }
}
