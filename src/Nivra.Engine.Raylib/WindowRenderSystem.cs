using System.Diagnostics;
using System.Numerics;
using Nivra.Engine.Logging;
using Nivra.Engine.Raylib.Rendering;
using Nivra.Engine.Rendering;

namespace Nivra.Engine.Raylib;

/// <summary>
/// Draws each frame in the runtime's Render phase: the cameras' 3D views, then the layers (the UI)
/// on top, the frame-rate overlay when shown, and a pending screenshot; then presents the frame.
/// </summary>
public sealed class WindowRenderSystem : EngineSystem
{
    private readonly List<IWindowLayer> _layers = new();
    private readonly FrameTimes _frameTimes = new(120);
    private readonly Stopwatch _frameWatch = new();
    private string? _screenshotPath;
    private string? _lastFault;

    public WindowRenderSystem() => Scene = new SceneRenderer();

    public SceneRenderer Scene { get; }

    public override bool DrawsScene => true;

    public bool ShowFrameRate { get; set; }

    private Raylib_cs.RenderTexture2D _target;

    /// <summary>Milliseconds of CPU work per frame (simulation and drawing, without the frame-rate wait), last 120 frames.</summary>
    public FrameTimes FrameTimes => _frameTimes;

    /// <summary>The path of the last screenshot written successfully, or null.</summary>
    public string? LastScreenshot { get; private set; }

    public void AddLayer(IWindowLayer layer) => _layers.Add(layer);

    /// <summary>Writes the next presented frame to a PNG file (folders are created).</summary>
    public void RequestScreenshot(string path) => _screenshotPath = path;

    protected override void FrameStart() => _frameWatch.Restart();

    protected override void Render()
    {
        int width = Rl.GetRenderWidth();
        int height = Rl.GetRenderHeight();
        Rl.BeginDrawing();
        try
        {
            Rl.ClearBackground(Raylib_cs.Color.Black);
            DrawScene(width, height);
            foreach (var layer in _layers)
                layer.Draw(Runtime, width, height);
            _frameTimes.Add((float)_frameWatch.Elapsed.TotalMilliseconds);
            if (ShowFrameRate)
                DrawFrameRate();
            if (_screenshotPath is { } path)
            {
                _screenshotPath = null;
                SaveScreenshot(path);
            }
        }
        catch (Exception ex)
        {
            // A fault that repeats every frame is logged once, not sixty times a second.
            string fault = ex.GetType().Name + ex.Message;
            if (fault != _lastFault)
                Log.Error(WindowHost.LogChannel, "drawing the frame failed", ex);
            _lastFault = fault;
        }
        finally
        {
            // Always present, so raylib's frame state and the frame-rate wait stay intact.
            Rl.EndDrawing();
        }
    }

    // At a render scale below 1 the world is drawn into a smaller picture and stretched over the window.
    private void DrawScene(int width, int height)
    {
        float scale = QualitySettings.RenderScale;
        int w = Math.Max(1, (int)(width * scale)), h = Math.Max(1, (int)(height * scale));
        if (scale >= 0.999f || !Target(w, h))
        {
            Scene.Draw(Runtime, width, height);
            return;
        }
        Rl.BeginTextureMode(_target);
        Rl.ClearBackground(Raylib_cs.Color.Black);
        Scene.Draw(Runtime, w, h);
        Rl.EndTextureMode();
        // A render texture is stored bottom up: read it with a negative height.
        Rl.DrawTexturePro(_target.Texture, new Raylib_cs.Rectangle(0, 0, w, -h), new Raylib_cs.Rectangle(0, 0, width, height),
            System.Numerics.Vector2.Zero, 0f, Raylib_cs.Color.White);
    }

    private bool Target(int width, int height)
    {
        if (_target.Id != 0 && _target.Texture.Width == width && _target.Texture.Height == height)
            return true;
        if (_target.Id != 0)
            Rl.UnloadRenderTexture(_target);
        _target = Rl.LoadRenderTexture(width, height);
        if (_target.Id == 0)
            return false;
        Rl.SetTextureFilter(_target.Texture, Raylib_cs.TextureFilter.Bilinear);
        return true;
    }

    protected override void Shutdown()
    {
        if (_target.Id != 0)
            Rl.UnloadRenderTexture(_target);
        foreach (var layer in _layers)
            layer.Unload();
        Scene.Dispose();
    }

    private void DrawFrameRate()
    {
        var stats = Scene.Stats;
        string text = $"{Rl.GetFPS()} fps  cpu {_frameTimes.Percentile(0.5f):0.0} ms (p99 {_frameTimes.Percentile(0.99f):0.0})  "
            + $"drawn {stats.Drawn}/{stats.Renderers}  calls {stats.DrawCalls}";
        // Bottom centre: the game's round buttons sit along the top left, its coins top right.
        int width = Rl.MeasureText(text, 12) + 12;
        int x = (Rl.GetScreenWidth() - width) / 2, y = Rl.GetScreenHeight() - 26;
        Rl.DrawRectangle(x, y, width, 22, new Raylib_cs.Color(0, 0, 0, 170));
        Rl.DrawText(text, x + 6, y + 5, 12, Raylib_cs.Color.RayWhite);
    }

    private void SaveScreenshot(string path)
    {
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
            Rlgl.DrawRenderBatchActive();
            var image = Rl.LoadImageFromScreen();
            bool written = Rl.ExportImage(image, path);
            Rl.UnloadImage(image);
            if (written)
            {
                LastScreenshot = path;
                Log.Info(WindowHost.LogChannel, $"screenshot saved to {path}");
            }
            else
                Log.Error(WindowHost.LogChannel, $"could not write the screenshot {path}");
        }
        catch (IOException ex)
        {
            Log.Error(WindowHost.LogChannel, $"could not write the screenshot {path}: {ex.Message}");
        }
        catch (UnauthorizedAccessException ex)
        {
            Log.Error(WindowHost.LogChannel, $"could not write the screenshot {path}: {ex.Message}");
        }
    }
}
