/*
 * Copies a scene's renderers and first light into fixed data, then draws that data for a given
 * camera. The constructor reads the live components once, so objects that move later keep their
 * recorded place here. Each Draw has Gather cull the items and group the rest into one instance
 * batch per mesh, then draws opaque parts before transparent ones. Batches are kept between frames
 * until Dispose, while the used list holds those filled for the current view.
 */
using Rlgl = Raylib_cs.Rlgl;
using System.Numerics;
using Nivra.Engine;
using Nivra.Engine.Raylib.Rendering;
using Nivra.Engine.Rendering;

/// <summary>
/// The scene's renderers read once (mesh, colours, world matrix, bounding sphere) and drawn as the
/// renderer draws them, without anything else a frame does.
/// </summary>
internal sealed class FrozenScene : IDisposable
{
    private readonly (Mesh Mesh, Vector4[] Colors, Matrix4x4 World, Vector3 Centre, float Radius)[] _items;
    private readonly Dictionary<Mesh, MeshBatch> _batches = new(ReferenceEqualityComparer.Instance);
    private readonly List<MeshBatch> _used = new();
    private readonly SceneShader _shader = new();
    private readonly Vector3 _toSun, _sun;

    public FrozenScene(Runtime runtime)
    {
        _items = LiveComponents<MeshRenderer>.In(runtime)
            .Where(r => r.Mesh is { Indices.Length: > 0 } && r.SharedMaterials.Length > 0 && (!r.IsSoftShadow || QualitySettings.SoftShadows))
            .Select(r =>
            {
                var world = r.Transform.LocalToWorldMatrix;
                var mesh = r.Mesh!;
                // The rows are the transformed unit axes, so the longest row is the largest
                // stretch: scales of 1, 2 and 3 give 3, which keeps the sphere around an unevenly
                // scaled mesh.
                float scale = MathF.Sqrt(MathF.Max(new Vector3(world.M11, world.M12, world.M13).LengthSquared(),
                    MathF.Max(new Vector3(world.M21, world.M22, world.M23).LengthSquared(), new Vector3(world.M31, world.M32, world.M33).LengthSquared())));
                var colors = Enumerable.Range(0, mesh.SubMeshStarts.Length)
                    .Select(s => r.SharedMaterials[Math.Min(s, r.SharedMaterials.Length - 1)].Color)
                    .Select(c => new Vector4(c.R, c.G, c.B, c.A)).ToArray();
                return (mesh, colors, world, Vector3.Transform(mesh.Bounds.Center, world), mesh.Bounds.Size.Length() * 0.5f * scale);
            }).ToArray();
        var light = LiveComponents<Light>.In(runtime).FirstOrDefault();
        _toSun = light is null ? Vector3.UnitY : -light.Transform.Forward;
        _sun = light is null ? Vector3.Zero : new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity;
    }

    /// <summary>Draws one view; returns the draw calls and triangles.</summary>
    public (int Calls, long Triangles) Draw(Camera camera, int width, int height)
    {
        // Flushes what raylib has queued, which would otherwise be drawn later under the state set
        // here.
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, width, height);
        var clear = RenderSettings.FogColor;
        Rlgl.ClearColor((byte)(clear.R * 255), (byte)(clear.G * 255), (byte)(clear.B * 255), 255);
        Rlgl.ClearScreenBuffers();
        // Row vectors take the view first, then the projection; the cast keeps 1280 / 720 at 1.78
        // instead of 1.
        var viewProjection = ViewMath.View(camera) * ViewMath.Projection(camera, (float)width / height);
        var eye = camera.Transform.Position;
        Gather(camera, new Frustum(viewProjection), eye);

        Rlgl.EnableShader(_shader.Id);
        SceneShader.DefaultVertexColorToWhite();
        _shader.SetView(viewProjection, eye);
        float reach = QualitySettings.DrawDistanceScale;
        var ambient = RenderSettings.AmbientColor;
        var fog = RenderSettings.FogColor;
        _shader.SetLighting(_toSun, _sun, new Vector3(ambient.R, ambient.G, ambient.B), new Vector3(fog.R, fog.G, fog.B),
            RenderSettings.FogStart * reach, RenderSettings.FogEnd * reach, RenderSettings.Fog);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        int calls = 0, unflushed = 0;
        long triangles = 0;
        foreach (var batch in _used)
        {
            batch.Upload();
            calls += batch.Draw(transparent: false, ref triangles, ref unflushed, SceneRenderer.FlushAfterTriangles);
        }
        // Transparent parts still test depth but no longer write it, so one cannot hide another
        // drawn after it.
        Rlgl.DisableDepthMask();
        foreach (var batch in _used)
        {
            if (batch.HasTransparent)
                calls += batch.Draw(transparent: true, ref triangles, ref unflushed, SceneRenderer.FlushAfterTriangles);
        }
        // Clearing depth obeys this mask, so the next frame's clear needs it back on.
        Rlgl.EnableDepthMask();
        Rlgl.DisableShader();
        Rlgl.DisableDepthTest();
        return (calls, triangles);
    }

    public void Dispose()
    {
        foreach (var batch in _batches.Values)
            batch.Dispose();
        _shader.Dispose();
    }

    /// <summary>The renderer's culling: the view, the fog's end, and the coarse mesh when small on screen.</summary>
    private void Gather(Camera camera, in Frustum frustum, Vector3 eye)
    {
        foreach (var batch in _used)
            batch.Clear();
        _used.Clear();
        // Dividing by 360 halves the angle as it converts degrees: 60 degrees gives tan 30, about
        // 0.577.
        float tanHalf = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        float fogEnd = RenderSettings.Fog ? RenderSettings.FogEnd * QualitySettings.DrawDistanceScale : float.PositiveInfinity;
        foreach (var (mesh, colors, world, centre, radius) in _items)
        {
            if (!frustum.Intersects(centre, radius))
                continue;
            float distance = Vector3.Distance(centre, eye);
            // Measures to the sphere's near side: at distance 110 with radius 15, an object stays
            // when the fog ends at 100.
            if (distance - radius > fogEnd)
                continue;
            // The ratio is the radius as a share of half the view's height: radius 1 at distance
            // 100 with 0.577 gives about 0.017. The floor avoids dividing by zero when the eye is
            // at the centre.
            var drawn = mesh.LowDetail is { } coarse && radius / MathF.Max(distance * tanHalf, 1e-4f) < QualitySettings.LowDetailScreenFraction ? coarse : mesh;
            if (!_batches.TryGetValue(drawn, out var batch))
                _batches[drawn] = batch = new MeshBatch(drawn);
            if (batch.InstanceCount == 0)
                _used.Add(batch);
            // Colours were counted on the full mesh, so a coarse mesh with more sub-meshes repeats
            // the last one.
            for (int s = 0; s < batch.Gpu.SubMeshCount; s++)
                batch.Add(s, new InstanceData { World = world, Color = colors[Math.Min(s, colors.Length - 1)] }, distance);
        }
        _used.Sort((a, b) => b.InstanceCount.CompareTo(a.InstanceCount));
    }
}
