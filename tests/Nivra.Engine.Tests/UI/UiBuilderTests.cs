/*
 * Checks that the controls UiBuilder assembles work as built, without further wiring by the
 * caller. One test fills a scroll view with buttons and follows the layout through to the
 * scrollbar; the other clicks a button, a slider and a toggle on one canvas.
 */
using System.Numerics;
using Nivra.Engine.UI;

namespace Nivra.Engine.Tests.UI;

public sealed class UiBuilderTests
{
    [Fact]
    public void ScrollView_CellsStackInContent_ScrollbarFollows()
    {
        using var ui = new UiFixture();
        var scroll = UiBuilder.ScrollView(ui.Canvas.Transform, "list", new Vector2(300, 200));
        scroll.RectTransform.Place(0, 0, 300, 200);
        for (int i = 0; i < 10; i++)
        {
            var cell = UiBuilder.Button(scroll.Content!.Transform, $"cell{i}", $"Room {i}", new Vector2(0, 46));
            Assert.Equal($"Room {i}", cell.Transform.GetChild(0).GameObject.GetComponent<Text>()!.Content);
        }
        // The cells are stacked and the scrollbar updated as frames run, so the sizes below are
        // read after stepping.
        ui.Host.Step(2);

        // 10 cells of 46 with 4 between and 4 padding on both ends.
        Assert.Equal(10 * 46 + 9 * 4 + 8, scroll.Content!.Size.Y);
        var third = scroll.Content.Transform.GetChild(2).GameObject.GetComponent<RectTransform>()!.WorldRect;
        // A cell and its gap take 50 pixels, so the third starts at 104. World and content
        // positions agree because the view sits at the canvas origin and is scrolled to the top.
        Assert.Equal(4 + 2 * 50, third.Y);
        Assert.Equal(200f / 504, scroll.VerticalScrollbar!.Size, 3);
        Assert.Equal(1f, scroll.VerticalScrollbar.Value);

        scroll.VerticalNormalizedPosition = 0;
        ui.Host.Step();
        Assert.Equal(0f, scroll.VerticalScrollbar.Value, 3);
    }

    [Fact]
    public void BuiltControls_RespondToThePointer()
    {
        using var ui = new UiFixture();
        var root = ui.Canvas.Transform;
        var button = UiBuilder.Button(root, "ok", "OK");
        button.RectTransform.Place(0, 0, 100, 40);
        var slider = UiBuilder.Slider(root, "volume", 0, 10);
        slider.RectTransform.Place(0, 100, 200, 20);
        slider.WholeNumbers = true;
        var toggle = UiBuilder.Toggle(root, "mute", "Mute");
        toggle.RectTransform.Place(0, 200, 200, 30);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        ui.Click(new Vector2(50, 20));
        // Three quarters along a range of 0 to 10 is about 7.5, which WholeNumbers turns into 8.
        ui.Click(new Vector2(150, 110));
        ui.Click(new Vector2(100, 215));
        Assert.Equal((1, 8f, true), (clicks, slider.Value, toggle.IsOn));
    }
}
