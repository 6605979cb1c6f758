/*
 * Renders a white box marked as a soft shadow from above at each quality level and reads one pixel
 * to see whether it was drawn.
 */
using System.Numerics;
using Nivra.Engine;
using Nivra.Engine.Rendering;

namespace Nivra.Window.Tests;

public sealed class QualityScreenshotTests : IDisposable
{
    private readonly TopDownShot _shot = new();

    public void Dispose()
    {
        // The level is static and would otherwise carry over into later tests.
        QualitySettings.SetQualityLevel(QualitySettings.High);
        _shot.Dispose();
    }

    [WindowTheory]
    [InlineData(QualitySettings.Low, false)]
    [InlineData(QualitySettings.Medium, true)]
    [InlineData(QualitySettings.High, true)]
    public void SoftShadow_LeftOutOnlyAtLowQuality(int level, bool drawn)
    {
        QualitySettings.SetQualityLevel(level);
        using var image = _shot.Render(() =>
        {
            var shadow = Primitives.CreateObject(PrimitiveShape.Box, "Shadow", new Material("Shadow", Color.White));
            shadow.Transform.LocalScale = new Vector3(4, 0.1f, 4);
            shadow.GetComponent<MeshRenderer>()!.IsSoftShadow = true;
        });
        // The box is centred on the origin, so that pixel is near white exactly when the shadow
        // was drawn.
        var (x, y) = TopDownShot.PixelOf(image, 0, 0);
        Assert.Equal(drawn, image.Near(x, y, 255, 255, 255, tolerance: 8));
    }
}
