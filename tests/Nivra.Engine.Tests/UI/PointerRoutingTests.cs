/*
 * Checks which element receives a pointer event when several lie under the pointer, and in what
 * order drag and hover events arrive. The Button helper builds clickable elements that write their
 * name to a shared list, so the list shows who was hit. DragRecorder does the same for drag and
 * hover callbacks and also keeps the movement deltas. The input is simulated through the fixture,
 * which steps the host as the pointer moves.
 */
using System.Numerics;
using Nivra.Engine.UI;
using Nivra.Engine.UI.Events;

namespace Nivra.Engine.Tests.UI;

public sealed class PointerRoutingTests
{
    [Fact]
    public void Click_OverlappingSiblings_GoesToTheLaterOne()
    {
        using var ui = new UiFixture();
        var clicks = new List<string>();
        var below = Button(ui, "below", 0, 0, 200, 200, clicks);
        // The two overlap between 100 and 200 on both axes, so (150, 150) lies in both and (50,
        // 50) only in the lower one.
        Button(ui, "above", 100, 100, 200, 200, clicks);

        ui.Click(new Vector2(150, 150));
        ui.Click(new Vector2(50, 50));
        Assert.Equal(new[] { "above", "below" }, clicks);

        // Moving the lower one to the end of the siblings puts it on top.
        clicks.Clear();
        below.Transform.SetAsLastSibling();
        ui.Click(new Vector2(150, 150));
        Assert.Equal(new[] { "below" }, clicks);
    }

    [Fact]
    public void Click_InactiveParentOrRaycastTargetOff_PassesThrough()
    {
        using var ui = new UiFixture();
        var clicks = new List<string>();
        // Covers the whole panel area, so it catches whatever the front button lets through.
        Button(ui, "back", 0, 0, 400, 400, clicks);
        var panel = ui.Element("panel", 0, 0, 400, 400);
        var front = Button(ui, "front", 0, 0, 100, 100, clicks, panel.Transform);

        panel.SetActive(false);
        ui.Click(new Vector2(50, 50));
        // Each obstacle is undone before the next is set, so one cause at a time explains why the
        // click passes through to the back.
        panel.SetActive(true);
        front.GetComponent<Image>()!.RaycastTarget = false;
        ui.Click(new Vector2(50, 50));
        front.GetComponent<Image>()!.RaycastTarget = true;
        panel.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        ui.Click(new Vector2(50, 50));
        Assert.Equal(new[] { "back", "back", "back" }, clicks);

        // With nothing left in the way the front button is hit again, which shows that its
        // position was right all along.
        panel.GetComponent<CanvasGroup>()!.BlocksRaycasts = true;
        ui.Click(new Vector2(50, 50));
        Assert.Equal("front", clicks[^1]);
    }

    [Fact]
    public void Click_OnTextChildOfButton_ReachesTheButton()
    {
        using var ui = new UiFixture();
        var clicks = new List<string>();
        var button = Button(ui, "button", 0, 0, 200, 50, clicks);
        // The label fills the button, so the click point lies on the child as well as on its
        // parent.
        ui.Element<Text>("label", 0, 0, 200, 50, button.Transform).Content = "Go";
        ui.Click(new Vector2(20, 20));
        Assert.Equal(new[] { "button" }, clicks);
    }

    [Fact]
    public void Drag_DeliversPixelDeltasThatSumToTheMovement_ThenEndsOnRelease()
    {
        using var ui = new UiFixture();
        var area = ui.Element<Image>("area", 0, 0, 600, 300).GameObject.AddComponent<DragRecorder>();

        ui.Drag(new Vector2(100, 100), new Vector2(200, 80), steps: 4);

        // The drag ends at (200, 80), still inside the 600 by 300 area, so no exit is recorded.
        Assert.Equal(new[] { "enter", "begin", "drag", "drag", "drag", "drag", "end" }, area.Events);
        Assert.Equal(new Vector2(100, -20), area.Total);
        // A movement of (100, -20) in four steps is (25, -5) each. Given the total above, three
        // such deltas leave the same amount for the first one.
        Assert.All(area.Deltas.Skip(1), d => Assert.Equal(new Vector2(25, -5), d));
    }

    [Fact]
    public void Hover_EnterAndExit_FollowThePointer()
    {
        using var ui = new UiFixture();
        var area = ui.Element<Image>("area", 0, 0, 100, 100).GameObject.AddComponent<DragRecorder>();
        ui.Input.MoveMouse(new Vector2(50, 50));
        ui.Host.Step();
        // A move within the area raises no second enter; only leaving it adds an event.
        ui.Input.MoveMouse(new Vector2(60, 60));
        ui.Host.Step();
        ui.Input.MoveMouse(new Vector2(500, 500));
        ui.Host.Step();
        Assert.Equal(new[] { "enter", "exit" }, area.Events);
    }

    /// <summary>
    /// The image gives the button a surface the pointer can hit. The name is captured by the
    /// listener, so it serves as the entry in the clicks list.
    /// </summary>
    private static GameObject Button(UiFixture ui, string name, float x, float y, float w, float h, List<string> clicks, Transform? parent = null)
    {
        var go = ui.Element(name, x, y, w, h, parent);
        go.AddComponent<Image>();
        go.AddComponent<Button>().OnClick.AddListener(() => clicks.Add(name));
        return go;
    }

    /// <summary>
    /// Implementing the handler interfaces is what makes the component a receiver; callbacks append
    /// in arrival order, so one list shows the sequence across all five kinds.
    /// </summary>
    private sealed class DragRecorder : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerEnterHandler, IPointerExitHandler
    {
        public List<string> Events { get; } = new();

        public List<Vector2> Deltas { get; } = new();

        /// <summary>
        /// Summed afresh on each read, starting from zero, so it is also valid before any drag.
        /// </summary>
        public Vector2 Total => Deltas.Aggregate(Vector2.Zero, (a, b) => a + b);

        public void OnBeginDrag(PointerEventData eventData) => Events.Add("begin");

        public void OnDrag(PointerEventData eventData)
        {
            Events.Add("drag");
            Deltas.Add(eventData.Delta);
        }

        public void OnEndDrag(PointerEventData eventData) => Events.Add("end");

        public void OnPointerEnter(PointerEventData eventData) => Events.Add("enter");

        public void OnPointerExit(PointerEventData eventData) => Events.Add("exit");
    }
}
