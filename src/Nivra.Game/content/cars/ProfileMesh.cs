/*
 * Builds the solid around centreX as one quad per outline edge plus a triangle fan at each end,
 * all in one sub-mesh.
 */
using System.Numerics;
using Nivra.Engine.Rendering;

namespace Nivra.Content;

/// <summary>Extrudes a convex side outline (points in Z and Y) across X into a solid with flat faces.</summary>
public static class ProfileMesh
{
    public static void Extrude(MeshBuilder builder, IReadOnlyList<Vector2> outline, float width, int subMesh = 0, float centreX = 0f)
    {
        float left = centreX - width / 2f, right = centreX + width / 2f;
        int n = outline.Count;
        var centre = Vector2.Zero;
        foreach (var p in outline)
            centre += p / n;
        for (int i = 0; i < n; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % n];
            var edge = b - a;
            var normal = new Vector2(-edge.Y, edge.X);
            // Which perpendicular comes out depends on the outline's direction, so it is turned to
            // face away from the points' average, which is a reliable test only while the outline
            // is convex.
            if (Vector2.Dot(normal, (a + b) / 2f - centre) < 0f)
                normal = -normal;
            var n3 = new Vector3(0f, normal.Y, normal.X);
            builder.AddQuad(
                builder.AddVertex(new Vector3(left, a.Y, a.X), n3), builder.AddVertex(new Vector3(right, a.Y, a.X), n3),
                builder.AddVertex(new Vector3(right, b.Y, b.X), n3), builder.AddVertex(new Vector3(left, b.Y, b.X), n3), subMesh);
        }
        foreach (float x in new[] { left, right })
        {
            var n3 = new Vector3(x < centreX ? -1f : 1f, 0f, 0f);
            int first = builder.AddVertex(new Vector3(x, outline[0].Y, outline[0].X), n3);
            for (int i = 1; i < n; i++)
                builder.AddVertex(new Vector3(x, outline[i].Y, outline[i].X), n3);
            // The fan relies on the cap's vertices having consecutive indices: four points give
            // (0, 1, 2) and (0, 2, 3) counted from first.
            for (int i = 1; i + 1 < n; i++)
                builder.AddTriangle(first, first + i, first + i + 1, subMesh);
        }
    }
}
