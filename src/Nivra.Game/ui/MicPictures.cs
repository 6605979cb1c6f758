using System.Numerics;
using Nivra.Engine;
using Nivra.Engine.Rendering;

namespace Nivra;

/// <summary>The microphone button's pictogram, drawn by code: a capsule on a stand, struck through when off or missing.</summary>
public static class MicPictures
{
    public const int Pixels = 48;

    public static Picture Microphone(string name, Color ink, bool struck)
    {
        var picture = new Picture(name, Pixels, Pixels);
        for (int y = 0; y < Pixels; y++)
        {
            for (int x = 0; x < Pixels; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f) / Pixels;
                bool on = Capsule(p) || Stand(p) || (struck && Stroke(p));
                picture.SetPixel(x, y, on ? ink : Color.Clear);
            }
        }
        picture.MarkChanged();
        return picture;
    }

    // Unit square, y down: the head from 0.12 to 0.58, 0.28 wide with round ends.
    private static bool Capsule(Vector2 p)
    {
        float y = Math.Clamp(p.Y, 0.26f, 0.44f);
        return Vector2.Distance(p, new Vector2(0.5f, y)) < 0.14f;
    }

    // The cradle under the head, the stem and the foot.
    private static bool Stand(Vector2 p)
    {
        float ring = Vector2.Distance(p, new Vector2(0.5f, 0.44f));
        bool cradle = p.Y > 0.44f && ring is > 0.2f and < 0.26f;
        bool stem = MathF.Abs(p.X - 0.5f) < 0.03f && p.Y is >= 0.68f and < 0.84f;
        bool foot = MathF.Abs(p.X - 0.5f) < 0.16f && p.Y is >= 0.82f and < 0.88f;
        return cradle || stem || foot;
    }

    // A stroke from the top left to the bottom right.
    private static bool Stroke(Vector2 p) =>
        MathF.Abs(p.X - p.Y) < 0.05f && p.X is > 0.12f and < 0.88f;
}
