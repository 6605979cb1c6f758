/*
 * Software renderer for the previews. Render flattens the shapes into world-space triangles with
 * Collect, measures them on the view plane to choose scale and centre, then has Fill write each
 * one into colour and depth buffers of doubled size. Blocks of those samples are finally averaged
 * into the picture. The buffers belong to one Render call, so no drawing state is kept between
 * pictures.
 */
using System.Numerics;
using Nivra.Engine;
using Nivra.Engine.Rendering;

namespace Nivra.Content;

/// <summary>
/// Draws shapes into a picture without a window: an orthographic view along a direction, fitted
/// to the shapes with a margin, a depth buffer, flat shading by one light, and twice the
/// resolution averaged down for smooth edges. The background stays transparent. See-through
/// sub-meshes (shadows) are left out.
/// </summary>
public static class PreviewRasterizer
{
    private static readonly Vector3 LightDirection = Vector3.Normalize(new Vector3(-0.4f, -1f, -0.55f));

    /// <summary>
    /// The view direction must be neither zero nor vertical, or the cross product with UnitY has no
    /// length to normalise. The margin is a fraction of the picture kept free on each side and must
    /// stay below 0.5.
    /// </summary>
    public static Picture Render(string name, IReadOnlyList<PreviewShape> shapes, int width, int height, Vector3 viewDirection, float margin = 0.08f)
    {
        const int supersample = 2;
        int w = width * supersample, h = height * supersample;
        var forward = Vector3.Normalize(viewDirection);
        var right = Vector3.Normalize(Vector3.Cross(forward, Vector3.UnitY));
        var up = Vector3.Cross(right, forward);
        var triangles = Collect(shapes);
        var picture = new Picture(name, width, height);
        if (triangles.Count == 0)
            return picture;

        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var t in triangles)
        {
            foreach (var p in new[] { t.A, t.B, t.C })
            {
                var s = new Vector2(Vector3.Dot(p, right), Vector3.Dot(p, up));
                min = Vector2.Min(min, s);
                max = Vector2.Max(max, s);
            }
        }
        var span = max - min;
        // The tighter axis decides, so proportions hold. For 256 by 160 with margin 0.08, the room
        // is 430.08 by 268.8 samples; a span of 4 by 2 gives 107.52 and 134.4, and 107.52 is used.
        // The floor of 1e-4 avoids dividing by zero for a flat span.
        float scale = MathF.Min(w * (1f - 2f * margin) / MathF.Max(span.X, 1e-4f), h * (1f - 2f * margin) / MathF.Max(span.Y, 1e-4f));
        var centre = (min + max) / 2f;
        // Screen Y is flipped because rows count downwards. Z stays in world units along the view,
        // smaller meaning nearer.
        Vector3 Screen(Vector3 p) => new(
            w / 2f + (Vector3.Dot(p, right) - centre.X) * scale,
            h / 2f - (Vector3.Dot(p, up) - centre.Y) * scale,
            Vector3.Dot(p, forward));

        var depth = new float[w * h];
        Array.Fill(depth, float.MaxValue);
        var color = new Vector4[w * h];
        foreach (var t in triangles)
        {
            // Faces turned from the light keep 0.5; one facing it squarely reaches 1.05, which is
            // why the result is clamped before it is stored.
            float light = 0.5f + 0.55f * MathF.Max(0f, Vector3.Dot(t.Normal, -LightDirection));
            var shade = new Vector4(t.Color.R * light, t.Color.G * light, t.Color.B * light, 1f);
            Fill(Screen(t.A), Screen(t.B), Screen(t.C), shade, w, h, depth, color);
        }
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                var sum = Vector4.Zero;
                for (int sy = 0; sy < supersample; sy++)
                {
                    // Picture pixel (3, 1) gathers columns 6 and 7 of rows 2 and 3. Untouched
                    // samples are zero, so W averages to the covered share: three of four gives
                    // alpha 0.75.
                    for (int sx = 0; sx < supersample; sx++)
                        sum += color[(y * supersample + sy) * w + x * supersample + sx];
                }
                sum /= supersample * supersample;
                // Colour was summed with its coverage; divide it back out so edges keep their hue.
                var rgb = sum.W > 0f ? new Vector3(sum.X, sum.Y, sum.Z) / sum.W : Vector3.Zero;
                picture.SetPixel(x, y, new Color(Math.Clamp(rgb.X, 0f, 1f), Math.Clamp(rgb.Y, 0f, 1f), Math.Clamp(rgb.Z, 0f, 1f), sum.W));
            }
        }
        picture.MarkChanged();
        return picture;
    }

    private static List<Triangle> Collect(IReadOnlyList<PreviewShape> shapes)
    {
        var list = new List<Triangle>();
        foreach (var shape in shapes)
        {
            var mesh = shape.Mesh;
            Matrix4x4.Invert(shape.World, out var inverse);
            // The inverse transpose keeps normals perpendicular to their faces under uneven
            // scaling.
            var normalMatrix = Matrix4x4.Transpose(inverse);
            for (int s = 0; s < mesh.SubMeshStarts.Length; s++)
            {
                // Sub-meshes beyond the end of the colour list reuse its last entry, so the list
                // needs at least one.
                var c = shape.Colors[Math.Min(s, shape.Colors.Length - 1)];
                if (c.A < 0.99f)
                    continue;
                int start = mesh.SubMeshStarts[s];
                int end = s + 1 < mesh.SubMeshStarts.Length ? mesh.SubMeshStarts[s + 1] : mesh.Indices.Length;
                for (int i = start; i + 2 < end; i += 3)
                {
                    int a = mesh.Indices[i], b = mesh.Indices[i + 1], d = mesh.Indices[i + 2];
                    // One summed normal serves the whole triangle, which gives the flat shading;
                    // if the three cancel out, straight up is used instead.
                    var n = Vector3.TransformNormal(mesh.Normals[a] + mesh.Normals[b] + mesh.Normals[d], normalMatrix);
                    list.Add(new Triangle(
                        Vector3.Transform(mesh.Vertices[a], shape.World), Vector3.Transform(mesh.Vertices[b], shape.World), Vector3.Transform(mesh.Vertices[d], shape.World),
                        n.LengthSquared() > 0f ? Vector3.Normalize(n) : Vector3.UnitY, c));
                }
            }
        }
        return list;
    }

    private static void Fill(Vector3 a, Vector3 b, Vector3 c, Vector4 shade, int w, int h, float[] depth, Vector4[] color)
    {
        // Twice the signed area. Dividing by it makes the weights positive inside for either
        // winding, so back faces are drawn too; nearly edge-on triangles are dropped before that
        // division.
        float area = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (MathF.Abs(area) < 1e-6f)
            return;
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
        int x1 = Math.Min(w - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
        int y1 = Math.Min(h - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                // Weights of the corners at the sample's centre. For a (0,0), b (4,0), c (0,4) the
                // area is 16, and sample (1, 0), centred at (1.5, 0.5), gets 0.5, 0.375 and 0.125.
                // A negative weight means the centre lies outside.
                float wa = ((b.X - px) * (c.Y - py) - (b.Y - py) * (c.X - px)) / area;
                float wb = ((c.X - px) * (a.Y - py) - (c.Y - py) * (a.X - px)) / area;
                float wc = 1f - wa - wb;
                if (wa < 0f || wb < 0f || wc < 0f)
                    continue;
                float z = wa * a.Z + wb * b.Z + wc * c.Z;
                int i = y * w + x;
                // On equal depth the earlier triangle stays, so list order settles coplanar faces.
                if (z >= depth[i])
                    continue;
                depth[i] = z;
                color[i] = shade;
            }
        }
    }

    private readonly record struct Triangle(Vector3 A, Vector3 B, Vector3 C, Vector3 Normal, Color Color);
}
