using Raylib_cs;
using RaylibApi = Raylib_cs.Raylib;

namespace Nivra.Window.Tests;

/// <summary>A PNG's pixels, read with raylib's image loader (no window needed).</summary>
internal sealed unsafe class ScreenshotImage : IDisposable
{
    private readonly Image _image;
    private readonly Color* _pixels;

    private ScreenshotImage(Image image)
    {
        _image = image;
        _pixels = RaylibApi.LoadImageColors(image);
    }

    public int Width => _image.Width;

    public int Height => _image.Height;

    public static ScreenshotImage Load(string path) => new(RaylibApi.LoadImage(path));

    public Color At(int x, int y) => _pixels[y * Width + x];

    /// <summary>Colours that differ after rounding each channel down to a multiple of <paramref name="step"/>.</summary>
    public int DistinctColours(int step)
    {
        var seen = new HashSet<int>();
        for (int i = 0; i < Width * Height; i++)
        {
            var c = _pixels[i];
            seen.Add(c.R / step << 16 | c.G / step << 8 | c.B / step);
        }
        return seen.Count;
    }

    public bool Near(int x, int y, int r, int g, int b, int tolerance) => Close(At(x, y), r, g, b, tolerance);

    /// <summary>Pixels in the box from (x0, y0) to (x1, y1) within <paramref name="tolerance"/> of the colour on every channel.</summary>
    public int CountNear(int x0, int y0, int x1, int y1, int r, int g, int b, int tolerance)
    {
        int count = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                if (Close(At(x, y), r, g, b, tolerance))
                    count++;
            }
        }
        return count;
    }

    public void Dispose()
    {
        RaylibApi.UnloadImageColors(_pixels);
        RaylibApi.UnloadImage(_image);
    }

    private static bool Close(Color c, int r, int g, int b, int tolerance) =>
        Math.Abs(c.R - r) <= tolerance && Math.Abs(c.G - g) <= tolerance && Math.Abs(c.B - b) <= tolerance;
}
