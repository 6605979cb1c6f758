using System.Numerics;
using Nivra.Engine.Logging;
using Nivra.Engine.Rendering;

namespace Nivra.Engine.Raylib.Rendering;

/// <summary>
/// Draws the 3D scene for every enabled camera, lowest depth first, into its viewport. Renderers
/// are culled against each camera's view and the fog, then drawn instanced: one call per mesh and
/// sub-mesh, each instance with its own matrix and material colour. Main thread, inside a frame.
/// </summary>
public sealed partial class SceneRenderer : IDisposable
{
    /// <summary>Meshes no view drew for this many frames give their GPU buffers back.</summary>
    private const int EvictAfterFrames = 600;

    /// <summary>Triangles drawn before the commands are handed to the driver (see <see cref="GlCommands.Flush"/>); measured with the city bench.</summary>
    public const int FlushAfterTriangles = 12_000;

    private readonly SceneShader _shader;
    private readonly Dictionary<Mesh, MeshBatch> _batches = new(ReferenceEqualityComparer.Instance);
    private readonly List<MeshBatch> _used = new();
    private readonly List<Camera> _cameras = new();
    private Visible[] _visible = new Visible[256];
    private int _visibleCount;
    private long _frame;
    private readonly System.Diagnostics.Stopwatch _watch = new();

    public SceneRenderer()
    {
        _shader = new SceneShader();
        if (!_shader.IsValid)
            Log.Error("render", "the 3D shader did not compile; the scene will not be drawn (OpenGL 3.3 is required)");
    }

    /// <summary>Figures of the last frame, for the frame-rate overlay and the benchmark.</summary>
    public RenderStats Stats { get; private set; }

    /// <summary>Draws all cameras into a <paramref name="width"/> × <paramref name="height"/> framebuffer.</summary>
    public void Draw(Runtime runtime, int width, int height)
    {
        _frame++;
        var stats = new RenderStats();
        if (!_shader.IsValid || width <= 0 || height <= 0)
        {
            Stats = stats;
            return;
        }
        Rlgl.DrawRenderBatchActive();
        _watch.Restart();
        CollectRenderers(runtime, ref stats);
        SortCameras(runtime);
        foreach (var camera in _cameras)
            DrawCamera(camera, width, height, runtime, ref stats);
        RestoreState(width, height);
        EvictUnused();
        Stats = stats;
    }

    public void Dispose()
    {
        foreach (var batch in _batches.Values)
            batch.Dispose();
        _batches.Clear();
        _shader.Dispose();
    }

    private void SortCameras(Runtime runtime)
    {
        _cameras.Clear();
        _cameras.AddRange(LiveComponents<Camera>.In(runtime));
        // Stable: cameras of equal depth keep the order they were enabled in.
        var ordered = _cameras.OrderBy(c => c.Depth).ToArray();
        _cameras.Clear();
        _cameras.AddRange(ordered);
    }

    private void DrawCamera(Camera camera, int width, int height, Runtime runtime, ref RenderStats stats)
    {
        var (vx, vy, vw, vh) = camera.Viewport;
        int x = (int)MathF.Round(Math.Clamp(vx, 0f, 1f) * width);
        int y = (int)MathF.Round(Math.Clamp(vy, 0f, 1f) * height);
        int w = (int)MathF.Round(Math.Clamp(vw, 0f, 1f - Math.Clamp(vx, 0f, 1f)) * width);
        int h = (int)MathF.Round(Math.Clamp(vh, 0f, 1f - Math.Clamp(vy, 0f, 1f)) * height);
        if (w <= 0 || h <= 0)
            return;
        stats.Cameras++;

        Rlgl.Viewport(x, y, w, h);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
        Clear(camera.ClearColor);

        var viewProjection = ViewMath.View(camera) * ViewMath.Projection(camera, (float)w / h);
        var frustum = new Frustum(viewProjection);
        var eye = camera.Transform.Position;
        GatherVisible(camera, frustum, eye, ref stats);
        OrderBatches();

        Rlgl.EnableShader(_shader.Id);
        SceneShader.DefaultVertexColorToWhite();
        _shader.SetView(viewProjection, eye);
        SetLighting(runtime);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        stats.PrepareMilliseconds += (float)_watch.Elapsed.TotalMilliseconds;
        _watch.Restart();
        int unflushed = 0;
        foreach (var batch in _used)
        {
            batch.Upload();
            // Handing the work over in slices lets a software rasterizer shade each slice on its
            // worker threads while this thread sets up the next, instead of all of it at present.
            stats.DrawCalls += batch.Draw(transparent: false, ref stats.Triangles, ref unflushed, FlushAfterTriangles);
        }
        // See-through surfaces last, testing depth but not writing it, so what is behind them shows.
        Rlgl.DisableDepthMask();
        foreach (var batch in _used)
        {
            if (batch.HasTransparent)
                stats.DrawCalls += batch.Draw(transparent: true, ref stats.Triangles, ref unflushed, FlushAfterTriangles);
        }
        Rlgl.EnableDepthMask();
        GlCommands.Flush();
        Rlgl.DisableShader();
        Rlgl.DisableScissorTest();
        stats.SubmitMilliseconds += (float)_watch.Elapsed.TotalMilliseconds;
        _watch.Restart();
    }

    private static void Clear(Color? color)
    {
        if (color is { } c)
        {
            Rlgl.ClearColor(ToByte(c.R), ToByte(c.G), ToByte(c.B), 255);
            Rlgl.ClearScreenBuffers();
            return;
        }
        // No clear colour: keep what earlier cameras drew, start a fresh depth buffer.
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.ClearScreenBuffers();
        Rlgl.ColorMask(true, true, true, true);
    }

    private void SetLighting(Runtime runtime)
    {
        var toSun = Vector3.UnitY;
        var sun = Vector3.Zero;
        foreach (var light in LiveComponents<Light>.In(runtime))
        {
            toSun = -light.Transform.Forward;
            sun = ToVector(light.Color) * light.Intensity;
            break;
        }
        float reach = QualitySettings.DrawDistanceScale;
        _shader.SetLighting(toSun, sun, ToVector(RenderSettings.AmbientColor), ToVector(RenderSettings.FogColor),
            RenderSettings.FogStart * reach, RenderSettings.FogEnd * reach, RenderSettings.Fog);
    }

    private static void RestoreState(int width, int height)
    {
        Rlgl.Viewport(0, 0, width, height);
        Rlgl.DisableDepthTest();
        Rlgl.DisableScissorTest();
        Rlgl.DisableShader();
    }

    private void EvictUnused()
    {
        if (_frame % 120 != 0)
            return;
        foreach (var (mesh, batch) in _batches.ToArray())
        {
            if (_frame - batch.LastUsedFrame > EvictAfterFrames)
            {
                batch.Dispose();
                _batches.Remove(mesh);
            }
        }
    }

    private static Vector3 ToVector(Color c) => new(c.R, c.G, c.B);

    private static byte ToByte(float channel) => (byte)Math.Clamp((int)MathF.Round(channel * 255f), 0, 255);
}
