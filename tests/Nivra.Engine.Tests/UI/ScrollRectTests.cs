/*
 * Drives a ScrollRect through headless frames and checks where its content ends up. Fixture builds
 * a 100-pixel viewport over 500-pixel content, which leaves 400 pixels to scroll:
 * AnchoredPosition.Y runs from 0 at the top to -400 at the bottom, with elastic movement passing
 * those ends for a while. Pointer, wheel and velocity take effect when the host steps, so a test
 * queues input, steps, then reads the content's position. Setting the normalized position moves
 * the content at once, without a step.
 */
using System.Numerics;
using Nivra.Engine.UI;

namespace Nivra.Engine.Tests.UI;

public sealed class ScrollRectTests
{
    /// <summary>A 200x100 viewport over a 200x500 content anchored at its top.</summary>
    private static (UiFixture Ui, ScrollRect Scroll, RectTransform Content) Fixture(ScrollMovementType movement = ScrollMovementType.Elastic)
    {
        var ui = new UiFixture(frameTime: 0.02f);
        var view = ui.Element("scroll", 100, 100, 200, 100);
        view.AddComponent<Image>();
        view.AddComponent<RectMask>();
        var scroll = view.AddComponent<ScrollRect>();
        // The content is anchored to the viewport's top-left corner, so its AnchoredPosition.Y is
        // directly the scroll offset, and it starts at 0, the top.
        var content = ui.Element("content", 0, 0, 200, 500, view.Transform).GetComponent<RectTransform>()!;
        scroll.Content = content;
        scroll.Horizontal = false;
        scroll.MovementType = movement;
        return (ui, scroll, content);
    }

    /// <summary>
    /// Normalized position n maps to Y = -400 * (1 - n): 0.25 gives -300. A value outside 0..1 is
    /// clamped, so 7 acts as 1 and puts the content back at 0.
    /// </summary>
    [Fact]
    public void NormalizedPosition_OneIsTop_ZeroIsBottom_AndSettable()
    {
        var (ui, scroll, content) = Fixture();
        // The fixture arrives in a tuple, which cannot carry a using itself; this second variable
        // disposes the host when the test ends.
        using var _ = ui;
        Assert.Equal(1f, scroll.VerticalNormalizedPosition);
        scroll.VerticalNormalizedPosition = 0;
        Assert.Equal(-400f, content.AnchoredPosition.Y);
        scroll.VerticalNormalizedPosition = 0.25f;
        Assert.Equal(-300f, content.AnchoredPosition.Y);
        Assert.Equal(0.25f, scroll.VerticalNormalizedPosition, 4);
        scroll.VerticalNormalizedPosition = 7;
        Assert.Equal(0f, content.AnchoredPosition.Y);
    }

    [Fact]
    public void Velocity_InertiaSlowsAndStops_ElasticEdgeHolds()
    {
        var (ui, scroll, content) = Fixture();
        using var _ = ui;
        scroll.Velocity = new Vector2(0, -300);
        ui.Host.Step();
        float first = content.AnchoredPosition.Y;
        Assert.True(first < 0);

        // The velocity must reach exactly zero, not just a small value, or this wait runs out of
        // frames. The ten steps after it then show that the content has really come to rest.
        Assert.True(ui.Host.StepUntil(() => scroll.Velocity == Vector2.Zero, maxFrames: 1000));
        float stopped = content.AnchoredPosition.Y;
        ui.Host.Step(10);
        Assert.Equal(stopped, content.AnchoredPosition.Y);
        // 300 px/s decaying by 0.135 per second travels about 150 px in all.
        Assert.InRange(stopped, -160f, -140f);

        // A strong fling past the bottom springs back to the edge.
        scroll.Velocity = new Vector2(0, -5000);
        ui.Host.RunFor(3f);
        Assert.Equal(-400f, content.AnchoredPosition.Y, 1);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 2);
    }

    /// <summary>
    /// The first drag goes up 60 pixels and the content follows in full, to -60. The second goes
    /// down 70, which would give +10, so clamping stops it at 0. Inertia is off because leftover
    /// velocity at release could carry the content past the exact values.
    /// </summary>
    [Fact]
    public void Drag_MovesContentWithThePointer_ClampedStopsAtEdges()
    {
        var (ui, scroll, content) = Fixture(ScrollMovementType.Clamped);
        using var _ = ui;
        scroll.Inertia = false;
        ui.Drag(new Vector2(150, 180), new Vector2(150, 120), steps: 3);
        Assert.Equal(-60f, content.AnchoredPosition.Y);
        ui.Drag(new Vector2(150, 120), new Vector2(150, 190), steps: 3);
        Assert.Equal(0f, content.AnchoredPosition.Y);
    }

    [Fact]
    public void Drag_PastTheTop_StretchesLessThanThePointer_ThenSpringsBack()
    {
        var (ui, scroll, content) = Fixture();
        using var _ = ui;
        ui.Input.MoveMouse(new Vector2(150, 110));
        ui.Host.Step();
        ui.Input.Press(Input.MouseButton.Left);
        ui.Host.Step();
        // The frames are scripted by hand because UiFixture.Drag releases the button before it
        // returns, and the stretch has to be read while the button is still held. The pointer
        // travels from 110 to 190, 80 pixels, so a stretch below 79 shows resistance.
        for (int y = 130; y <= 190; y += 20)
        {
            ui.Input.MoveMouse(new Vector2(150, y));
            ui.Host.Step();
        }
        float stretched = content.AnchoredPosition.Y;
        Assert.InRange(stretched, 1f, 79f);
        ui.Input.Release(Input.MouseButton.Left);
        ui.Host.RunFor(2f);
        Assert.Equal(0f, content.AnchoredPosition.Y, 1);
        Assert.Equal(Vector2.Zero, scroll.Velocity);
    }

    [Fact]
    public void ScrollbarDrag_MovesTheContent()
    {
        var (ui, scroll, content) = Fixture(ScrollMovementType.Clamped);
        using var _ = ui;
        var bar = ui.Element("bar", 300, 100, 10, 100);
        bar.AddComponent<Image>();
        scroll.VerticalScrollbar = bar.AddComponent<Scrollbar>();
        // The step gives the scroll view a frame to size the bar: viewport over content, 100 / 500
        // = 0.2.
        ui.Host.Step();
        Assert.Equal(0.2f, scroll.VerticalScrollbar.Size, 3);

        // Pressing at the bar's bottom end shows the content's bottom.
        ui.Click(new Vector2(305, 199));
        Assert.Equal(-400f, content.AnchoredPosition.Y, 1);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 2);
    }

    /// <summary>
    /// The release happens with the pointer still over the button, since the cell moved along with
    /// it, so it is the drag that must suppress the click. Button clicks still have to work
    /// afterwards.
    /// </summary>
    [Fact]
    public void Drag_OnButtonInsideList_ScrollsWithoutClicking()
    {
        var (ui, scroll, content) = Fixture(ScrollMovementType.Clamped);
        using var _ = ui;
        scroll.Inertia = false;
        var cell = ui.Element("cell", 0, 0, 200, 50, content.Transform);
        cell.AddComponent<Image>();
        int clicks = 0;
        cell.AddComponent<Button>().OnClick.AddListener(() => clicks++);

        ui.Drag(new Vector2(150, 140), new Vector2(150, 100), steps: 4);
        Assert.Equal(0, clicks);
        Assert.Equal(-40f, content.AnchoredPosition.Y);
        // After scrolling by -40 the cell covers screen y 60 to 110, of which 100 to 110 shows in
        // the viewport, so 105 hits its visible strip.
        ui.Click(new Vector2(150, 105));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Wheel_ScrollsBySensitivity_ZeroSensitivityIgnoresIt()
    {
        var (ui, scroll, content) = Fixture(ScrollMovementType.Clamped);
        using var _ = ui;
        // The pointer is placed over the viewport first, so that the wheel input has a scroll view
        // to act on.
        ui.Input.MoveMouse(new Vector2(150, 150));
        ui.Input.Scroll(-2);
        ui.Host.Step();
        // Two wheel units down move the content 60 pixels, so the default sensitivity is worth 30
        // pixels a unit.
        Assert.Equal(-60f, content.AnchoredPosition.Y);
        scroll.ScrollSensitivity = 0;
        ui.Input.Scroll(-2);
        ui.Host.Step();
        Assert.Equal(-60f, content.AnchoredPosition.Y);
    }

    [Fact]
    public void ClippedPart_OfContent_IsNotHit()
    {
        var (ui, _, content) = Fixture();
        using var __ = ui;
        var lowCell = ui.Element("low", 0, 300, 200, 50, content.Transform);
        lowCell.AddComponent<Image>();
        // No frame is stepped here, so the layout is forced to give the new cell its rectangle
        // before the raycast.
        ui.Ui.ForceLayout();
        // The cell lies at y 400..450 on screen, below the 100..200 viewport.
        Assert.NotEqual(lowCell, ui.Ui.Raycast(new Vector2(150, 420)));
    }
}
