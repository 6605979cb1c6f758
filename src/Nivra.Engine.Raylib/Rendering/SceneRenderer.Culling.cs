using System.Numerics;
using Nivra.Engine.Rendering;

namespace Nivra.Engine.Raylib.Rendering;

public sealed partial class SceneRenderer
{
    /// <summary>Reads every live renderer once per frame: its world matrix and bounding sphere.</summary>
    private void CollectRenderers(Runtime runtime, ref RenderStats stats)
    {
        var renderers = LiveComponents<MeshRenderer>.In(runtime);
        if (_visible.Length < renderers.Count)
            Array.Resize(ref _visible, Math.Max(renderers.Count, _visible.Length * 2));
        _visibleCount = 0;
        bool shadows = QualitySettings.SoftShadows;
        foreach (var renderer in renderers)
        {
            if (renderer.IsSoftShadow && !shadows)
                continue;
            var mesh = renderer.Mesh;
            var materials = renderer.SharedMaterials;
            if (mesh is null || materials.Length == 0 || mesh.Indices.Length == 0)
                continue;
            var world = renderer.Transform.LocalToWorldMatrix;
            var bounds = mesh.Bounds;
            float scale = MathF.Sqrt(MathF.Max(
                new Vector3(world.M11, world.M12, world.M13).LengthSquared(),
                MathF.Max(new Vector3(world.M21, world.M22, world.M23).LengthSquared(), new Vector3(world.M31, world.M32, world.M33).LengthSquared())));
            _visible[_visibleCount++] = new Visible(renderer, mesh, materials, world,
                Vector3.Transform(bounds.Center, world), bounds.Size.Length() * 0.5f * scale);
        }
        stats.Renderers = _visibleCount;
    }

    /// <summary>
    /// Batches with many instances (buildings, roads) first and single big ones (the ground) last,
    /// so near occluders fill the depth buffer before what they hide is shaded.
    /// </summary>
    private void OrderBatches() => _used.Sort((a, b) => b.InstanceCount.CompareTo(a.InstanceCount));

    /// <summary>Sorts the renderers this camera can see into batches by mesh.</summary>
    private void GatherVisible(Camera camera, in Frustum frustum, Vector3 eye, ref RenderStats stats)
    {
        // Screen fraction = radius / (distance * tan(fov / 2)) in perspective, radius / size in orthographic.
        float tanHalf = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        foreach (var batch in _used)
            batch.Clear();
        _used.Clear();
        // Beyond the fog's end everything is fog colour; those objects need not be drawn.
        float fogEnd = RenderSettings.Fog ? RenderSettings.FogEnd * QualitySettings.DrawDistanceScale : float.PositiveInfinity;
        float lowDetail = QualitySettings.LowDetailScreenFraction;
        float detailReach = QualitySettings.DetailDistance;
        for (int i = 0; i < _visibleCount; i++)
        {
            ref var v = ref _visible[i];
            if (!frustum.Intersects(v.Centre, v.Radius))
                continue;
            float distance = Vector3.Distance(v.Centre, eye);
            if (distance - v.Radius > fogEnd || (v.Renderer.IsDetail && distance - v.Radius > detailReach))
                continue;
            var mesh = v.Mesh;
            if (mesh.LowDetail is { } coarse)
            {
                float fraction = camera.Orthographic ? v.Radius / camera.OrthographicSize : v.Radius / MathF.Max(distance * tanHalf, 1e-4f);
                if (fraction < lowDetail)
                    mesh = coarse;
            }
            var batch = BatchFor(mesh);
            if (batch.InstanceCount == 0)
                _used.Add(batch);
            for (int s = 0; s < batch.Gpu.SubMeshCount; s++)
            {
                var color = v.Materials[Math.Min(s, v.Materials.Length - 1)].Color;
                batch.Add(s, new InstanceData { World = v.World, Color = new Vector4(color.R, color.G, color.B, color.A) }, distance);
            }
            stats.Drawn++;
        }
    }

    private MeshBatch BatchFor(Mesh mesh)
    {
        if (!_batches.TryGetValue(mesh, out var batch))
        {
            batch = new MeshBatch(mesh);
            _batches[mesh] = batch;
        }
        batch.LastUsedFrame = _frame;
        return batch;
    }

    private readonly record struct Visible(MeshRenderer Renderer, Mesh Mesh, Material[] Materials, Matrix4x4 World, Vector3 Centre, float Radius);
}
