/*
 * Checks the built-in primitive meshes and the code that merges them, by geometry rather than by
 * stored vertex lists. Primitives hands out shared meshes; Combine and MeshBuilder place copies of
 * them by matrix, sorted into sub-meshes, with optional tints and a low-detail version. The
 * recurring test is the winding: the cross product of a triangle's edges must point to its front.
 * The last test covers objects made from primitives and how their materials are shared.
 */
using System.Numerics;
using Nivra.Engine.Rendering;

namespace Nivra.Engine.Tests.Rendering;

public sealed class PrimitivesTests
{
    public static TheoryData<PrimitiveShape, float, float> Shapes => new()
    {
        // shape, half height, half width
        { PrimitiveShape.Box, 0.5f, 0.5f },
        { PrimitiveShape.Sphere, 0.5f, 0.5f },
        { PrimitiveShape.Cylinder, 0.5f, 0.5f },
        { PrimitiveShape.Capsule, 1f, 0.5f },
        { PrimitiveShape.Plane, 0f, 0.5f },
        { PrimitiveShape.Cone, 0.5f, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Primitive_Generated_HasDocumentedSizeAndOutwardFronts(PrimitiveShape shape, float halfHeight, float halfWidth)
    {
        var mesh = Primitives.Get(shape);

        // The same instance comes back on a second request, so a change to a primitive mesh would
        // show in everything that uses it.
        Assert.Same(mesh, Primitives.Get(shape));
        Assert.Equal(halfHeight, mesh.Bounds.Max.Y, 3);
        Assert.Equal(-halfHeight, mesh.Bounds.Min.Y, 3);
        // X is checked at its maximum and Z at its minimum, so one half width covers both
        // horizontal axes.
        Assert.Equal(halfWidth, mesh.Bounds.Max.X, 3);
        Assert.Equal(-halfWidth, mesh.Bounds.Min.Z, 3);
        Assert.Equal(mesh.Vertices.Length, mesh.Normals.Length);
        Assert.True(mesh.Indices.Length >= 6 && mesh.Indices.Length % 3 == 0);
        // Every shape is convex and centred, so a front face (counter-clockwise) points away from the centre.
        for (int i = 0; i < mesh.Indices.Length; i += 3)
        {
            var a = mesh.Vertices[mesh.Indices[i]];
            var b = mesh.Vertices[mesh.Indices[i + 1]];
            var c = mesh.Vertices[mesh.Indices[i + 2]];
            var face = Vector3.Cross(b - a, c - a);
            // The plane lies at y 0, so its triangle centres are at right angles to its normal and
            // the dot product would be 0; straight up stands in as the outward direction.
            var outward = shape == PrimitiveShape.Plane ? Vector3.UnitY : (a + b + c) / 3f;
            // Strictly greater than 0, so a triangle without area fails as well.
            Assert.True(Vector3.Dot(face, outward) > 0f, $"{shape} triangle {i / 3} faces inward");
        }
    }

    [Fact]
    public void Combine_PartsWithTransforms_MovesVerticesTurnsNormalsKeepsFronts()
    {
        // A scale of -1 on one axis reverses the winding, so Combine has to swap the index order
        // or this plane would show its back. The scale applies first, then the move: x -0.5..0.5
        // becomes 9.5..10.5.
        var mirrored = Matrix4x4.CreateScale(-1f, 1f, 1f) * Matrix4x4.CreateTranslation(10f, 0f, 0f);
        // A quarter turn about Z takes +X to +Y and +Y to -X, so the plane's width becomes height
        // and its upward normal points to -X.
        var turned = Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, 5f, 0f);

        var mesh = Primitives.Combine("pair", new[] { (Primitives.Plane, mirrored), (Primitives.Plane, turned) });

        // Two planes of 4 vertices and 6 indices each. Parts keep their order, so vertex 4 is the
        // first of the turned plane.
        Assert.Equal(8, mesh.Vertices.Length);
        Assert.Equal(12, mesh.Indices.Length);
        // The mirrored plane spans x 9.5..10.5 at y 0; the turned one stands at x 0 from y 4.5 to 5.5.
        Assert.Equal(0f, mesh.Bounds.Min.X, 5);
        Assert.Equal(0f, mesh.Bounds.Min.Y, 5);
        Assert.Equal(new Vector3(10.5f, 5.5f, 0.5f), mesh.Bounds.Max);
        // The turned plane now faces -X; both keep their front on the side their normal points to.
        Assert.Equal(-1f, mesh.Normals[4].X, 5);
        for (int i = 0; i < mesh.Indices.Length; i += 3)
        {
            var a = mesh.Vertices[mesh.Indices[i]];
            var face = Vector3.Cross(mesh.Vertices[mesh.Indices[i + 1]] - a, mesh.Vertices[mesh.Indices[i + 2]] - a);
            Assert.True(Vector3.Dot(face, mesh.Normals[mesh.Indices[i]]) > 0f);
        }
    }

    [Fact]
    public void Builder_PartsInDifferentSubMeshes_KeepsOneRangePerMaterial()
    {
        var builder = new MeshBuilder();
        builder.Add(Primitives.Box, Matrix4x4.Identity);
        builder.Add(Primitives.Cone, Matrix4x4.CreateTranslation(0f, 1f, 0f), firstSubMesh: 1);
        // Goes back to the first sub-mesh after the cone used the second, so Build has to group
        // indices by sub-mesh instead of keeping the order of the calls.
        builder.Add(Primitives.Box, Matrix4x4.CreateTranslation(0f, -1f, 0f));

        var mesh = builder.Build("two-tone");

        Assert.Equal(new[] { 0, 2 * Primitives.Box.Indices.Length }, mesh.SubMeshStarts);
        Assert.Equal(2 * Primitives.Box.Indices.Length + Primitives.Cone.Indices.Length, mesh.Indices.Length);
        // The raised cone spans y 0.5 to 1.5, while both boxes reach below 0.5; a box triangle in
        // the cone's range would fail here.
        Assert.All(mesh.Indices[mesh.SubMeshStarts[1]..], i => Assert.True(mesh.Vertices[i].Y >= 0.5f - 1e-5f));
    }

    [Fact]
    public void Builder_TintedParts_MergeIntoOneSubMesh_WithTheirColoursPerVertex_InTheLowDetailMeshToo()
    {
        var red = new Color(1f, 0f, 0f);
        var blue = new Color(0f, 0f, 1f);
        var builder = new MeshBuilder();
        builder.Add(Primitives.Box, Matrix4x4.Identity, red);
        builder.Add(Primitives.Sphere, Matrix4x4.CreateTranslation(0f, 2f, 0f), blue);

        var mesh = builder.Build("tile");

        Assert.Equal(new[] { 0 }, mesh.SubMeshStarts);
        var colors = Assert.IsType<Color[]>(mesh.Colors);
        // The box ends at y 0.5 and the raised sphere starts at 1.5, so a height of 1 tells which
        // part a vertex came from.
        Assert.All(Enumerable.Range(0, mesh.Vertices.Length), i => Assert.Equal(mesh.Vertices[i].Y > 1f ? blue : red, colors[i]));
        var coarse = Assert.IsType<Mesh>(mesh.LowDetail);
        Assert.All(Enumerable.Range(0, coarse.Vertices.Length), i => Assert.Equal(coarse.Vertices[i].Y > 1f ? blue : red, coarse.Colors![i]));
        // The tint belongs to the merged copy; the shared box must stay without colours.
        Assert.Null(Primitives.Box.Colors);
        Assert.Throws<ArgumentException>(() => new Mesh("bad", new Vector3[3], new Vector3[3], new[] { 0, 1, 2 }) { Colors = new Color[2] });
    }

    /// <summary>
    /// The cases in order: fewer normals than vertices, an index count that is no multiple of 3, an
    /// index past the last vertex (3 where 2 is the highest), and a negative index.
    /// </summary>
    [Theory]
    [InlineData(3, 2, new[] { 0, 1, 2 })]
    [InlineData(3, 3, new[] { 0, 1 })]
    [InlineData(3, 3, new[] { 0, 1, 3 })]
    [InlineData(3, 3, new[] { 0, 1, -1 })]
    public void Mesh_InconsistentArrays_IsRefused(int vertices, int normals, int[] indices)
    {
        Assert.Throws<ArgumentException>(() => new Mesh("bad", new Vector3[vertices], new Vector3[normals], indices));
    }

    [Fact]
    public void Builder_MergedPrimitives_GetsAMatchingLowDetailMesh()
    {
        var builder = new MeshBuilder();
        builder.Add(Primitives.Box, Matrix4x4.Identity);
        builder.Add(Primitives.Sphere, Matrix4x4.CreateTranslation(0f, 1f, 0f), firstSubMesh: 1);

        var mesh = builder.Build("lamp");

        var coarse = Assert.IsType<Mesh>(mesh.LowDetail);
        // Sub-mesh counts must match so that the same material list fits both levels of detail.
        Assert.Equal(mesh.SubMeshStarts.Length, coarse.SubMeshStarts.Length);
        Assert.True(coarse.Indices.Length < mesh.Indices.Length);
        Assert.Equal(mesh.Bounds.Max.Y, coarse.Bounds.Max.Y, 3);
        // The box has no low-detail mesh of its own, yet it must still be present in the merged
        // one.
        Assert.Null(Primitives.Box.LowDetail);
    }

    [Fact]
    public void CreateObject_SharedMaterial_OwnColourTouchesNoOtherObject()
    {
        using var host = new Nivra.Engine.Hosting.HeadlessHost(frameTime: 0.01f);
        var shared = new Material("paint", Color.White);
        var a = Primitives.CreateObject(PrimitiveShape.Box, "a", shared).GetComponent<MeshRenderer>()!;
        var b = Primitives.CreateObject(PrimitiveShape.Box, "b", shared).GetComponent<MeshRenderer>()!;

        // Changing the colour through Material gives this renderer a material of its own;
        // SharedMaterial on the other renderer still returns the original, still white.
        a.Material.SetColor(Material.BaseColorProperty, Color.Red);

        Assert.Same(Primitives.Box, a.Mesh);
        Assert.Equal(Color.Red, a.Material.Color);
        Assert.Equal(Color.White, b.SharedMaterial!.Color);
        Assert.Same(shared, b.SharedMaterial);
    }
}
