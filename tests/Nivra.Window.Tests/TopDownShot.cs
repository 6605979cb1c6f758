using System.Numerics;
using Nivra.Engine;
using Nivra.Engine.Raylib;
using Nivra.Engine.Rendering;

namespace Nivra.Window.Tests;

/// <summary>
/// A known view for reading colours back: an orthographic camera 20 m up looks straight down over a
/// black clear colour, lit by white ambient light only and no fog, so every surface shows exactly its
/// material colour. 36 screen pixels per metre; +X runs right on screen, +Z down.
/// </summary>
internal sealed class TopDownShot : IDisposable
{
    // An orthographic half-height of 10 m over 360 pixels.
    public const float PixelsPerMetre = 36f;

    private readonly string _path = Path.Combine(Path.GetTempPath(), $"nivra-topdown-{Guid.NewGuid():N}.png");
    private readonly bool _fog = RenderSettings.Fog;
    private readonly Color _ambient = RenderSettings.AmbientColor;

    /// <summary>Opens the window for three frames on the camera plus what <paramref name="build"/> adds, and loads the screenshot.</summary>
    public ScreenshotImage Render(Action build)
    {
        var host = new WindowHost(new WindowOptions { Mute = true, Frames = 3, ScreenshotPath = _path });
        host.Opened += _ =>
        {
            RenderSettings.Fog = false;
            RenderSettings.AmbientColor = Color.White;
            var camera = new GameObject("Top Camera").AddComponent<Camera>();
            camera.Orthographic = true;
            camera.OrthographicSize = 10f;
            camera.ClearColor = Color.Black;
            camera.Transform.Position = new Vector3(0f, 20f, 0f);
            camera.Transform.EulerAngles = new Vector3(-90f, 0f, 0f);
            build();
        };
        Assert.Equal(0, host.Run());
        return ScreenshotImage.Load(_path);
    }

    /// <summary>The pixel over world point (x, 0, z).</summary>
    public static (int X, int Y) PixelOf(ScreenshotImage image, float x, float z) =>
        ((int)(image.Width / 2f + x * PixelsPerMetre), (int)(image.Height / 2f + z * PixelsPerMetre));

    public void Dispose()
    {
        RenderSettings.Fog = _fog;
        RenderSettings.AmbientColor = _ambient;
        File.Delete(_path);
    }
}
