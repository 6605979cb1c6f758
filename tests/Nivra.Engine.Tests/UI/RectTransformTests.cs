/*
 * Checks how a rect transform turns anchors, pivot, position and size into a screen rectangle, and
 * how canvas scale, local scale and rotation carry down to children. The theory runs placement
 * cases against one fixed parent, while the other tests change the screen size or the transforms.
 * Results are read from WorldRect, ScaleFactor or ScreenRotationDegrees straight after the
 * properties are set, without a layout call.
 */
using System.Numerics;
using Nivra.Engine.UI;

namespace Nivra.Engine.Tests.UI;

public sealed class RectTransformTests
{
    /// <summary>
    /// Size is the anchor span times the parent size plus sizeDelta, and the pivot decides which
    /// point of the rect sits at the anchor plus the position. The fourth case stretches: 400 - 20
    /// by 200 - 10 gives 380 by 190, centred at (300, 150). The last hangs from the bottom edge: 50
    /// + 200 - 4 - 30 = 216.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Cases => new()
    {
        // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> rect inside a 400x200 parent at (100, 50)
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(40, 20), new Rect(280, 140, 40, 20) },
        { Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 5), new(40, 20), new Rect(110, 55, 40, 20) },
        { Vector2.One, Vector2.One, Vector2.One, new(-10, -5), new(40, 20), new Rect(450, 225, 40, 20) },
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-20, -10), new Rect(110, 55, 380, 190) },
        { new(0, 1), new(1, 1), new(0.5f, 1), new(0, -4), new(0, 30), new Rect(100, 216, 400, 30) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void WorldRect_AnchorsAndPivot_PlaceInsideParent(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size, Rect expected)
    {
        using var ui = new UiFixture();
        var parent = ui.Element("parent", 100, 50, 400, 200);
        var child = ui.Element("child", 0, 0, 0, 0, parent.Transform).GetComponent<RectTransform>()!;
        child.AnchorMin = anchorMin;
        child.AnchorMax = anchorMax;
        child.Pivot = pivot;
        child.AnchoredPosition = position;
        child.SizeDelta = size;

        Assert.Equal(expected, child.WorldRect);
    }

    [Fact]
    public void WorldRect_CanvasScalesReferenceResolution_AndParentScaleShrinksChildren()
    {
        using var ui = new UiFixture();
        ui.Input.SetScreenSize(new Vector2(2560, 1440));
        // The new screen size reaches the canvas when the host steps.
        ui.Host.Step();
        Assert.Equal(2f, ui.Canvas.ScaleFactor, 4);
        var panel = ui.Element("panel", 100, 100, 200, 100);
        var rect = panel.GetComponent<RectTransform>()!;
        Assert.Equal(new Rect(200, 200, 400, 200), rect.WorldRect);

        // Half scale about the centre pivot keeps the centre and halves everything below.
        rect.Pivot = new Vector2(0.5f, 0.5f);
        // Moves the position to the old centre, 100 + 200 / 2 and 100 + 100 / 2, so that changing
        // the pivot leaves the rect where it was.
        rect.AnchoredPosition = new Vector2(200, 150);
        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        var child = ui.Element("child", 0, 0, 100, 50, panel.Transform).GetComponent<RectTransform>()!;
        // The centre is (400, 300) in pixels; 400 by 200 halves to 200 by 100, which puts the
        // corner at (300, 250).
        Assert.Equal(new Rect(300, 250, 200, 100), rect.WorldRect);
        // Canvas scale 2 and parent scale 0.5 cancel out, so the child keeps its own 100 by 50.
        Assert.Equal(new Rect(300, 250, 100, 50), child.WorldRect);
    }

    [Fact]
    public void Canvas_MatchWidthOrHeight_BlendsScales()
    {
        using var ui = new UiFixture();
        // Width alone asks for a scale of 1 and height alone for 2, so the two ends of the match
        // setting are easy to tell apart.
        ui.Canvas.ScreenSize = new Vector2(1280, 1440);
        ui.Canvas.MatchWidthOrHeight = 0;
        Assert.Equal(1f, ui.Canvas.ScaleFactor, 4);
        ui.Canvas.MatchWidthOrHeight = 1;
        Assert.Equal(2f, ui.Canvas.ScaleFactor, 4);
        ui.Canvas.MatchWidthOrHeight = 0.5f;
        // The blend is geometric: half way between 1 and 2 is the square root of 2, about 1.414,
        // and not 1.5.
        Assert.Equal(MathF.Sqrt(2), ui.Canvas.ScaleFactor, 4);
    }

    [Fact]
    public void ScreenRotation_AddsParentTurns()
    {
        using var ui = new UiFixture();
        var parent = ui.Element("parent", 0, 0, 100, 100);
        var child = ui.Element("child", 0, 0, 10, 10, parent.Transform);
        parent.Transform.LocalEulerAngles = new Vector3(0, 0, 30);
        child.Transform.LocalEulerAngles = new Vector3(0, 0, 15);
        // The child's own 15 degrees are added to the parent's 30.
        Assert.Equal(45f, child.GetComponent<RectTransform>()!.ScreenRotationDegrees, 3);
    }
}
