/*
 * Drives two composite controls through simulated clicks and property changes, then compares their
 * state with the values their events delivered. The dropdown test opens the list, picks an item
 * and dismisses the list again. The colour picker test wires an area image and a hue slider to one
 * picker and checks that changes travel from the parts to the colour and from the colour back to
 * the slider.
 */
using System.Numerics;
using Nivra.Engine.UI;
using Nivra.Engine.UI.ColorPicking;

namespace Nivra.Engine.Tests.UI;

public sealed class DropdownAndPickerTests
{
    [Fact]
    public void Dropdown_OpenPickClose_RaisesValueChangedOnce()
    {
        using var ui = new UiFixture();
        var go = ui.Element("dropdown", 100, 100, 200, 30);
        go.AddComponent<Image>();
        var dropdown = go.AddComponent<Dropdown>();
        dropdown.CaptionText = ui.Element<Text>("caption", 0, 0, 200, 30, go.Transform);
        // Keeps the caption, which covers the whole dropdown, from being a pointer target itself.
        dropdown.CaptionText.RaycastTarget = false;
        dropdown.AddOptions(new[] { "Low", "Medium", "High" });
        var seen = new List<int>();
        // Subscribed after the options are added, so the list records only what happens from here
        // on.
        dropdown.OnValueChanged.AddListener(seen.Add);
        Assert.Equal("Low", dropdown.CaptionText.Content);

        ui.Click(new Vector2(150, 115));
        Assert.True(dropdown.IsExpanded);
        Assert.Equal(3, dropdown.Items.Count);
        // Items hang below the dropdown, one item height each: the third is at y 130 + 64.
        ui.Click(new Vector2(150, 130 + 2 * dropdown.ItemHeight + 5));
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(2, dropdown.Value);
        Assert.Equal("High", dropdown.CaptionText.Content);

        // A click outside the open list closes it without a change.
        ui.Click(new Vector2(150, 115));
        ui.Click(new Vector2(900, 600));
        Assert.False(dropdown.IsExpanded);
        // Assigning the value already held raises nothing, so the pick made earlier remains the
        // single entry.
        dropdown.Value = 2;
        Assert.Equal(new[] { 2 }, seen);
    }

    [Fact]
    public void ColorPicker_AreaAndHueSlider_GiveColorAndEvent()
    {
        using var ui = new UiFixture();
        var root = ui.Element("picker", 0, 0, 300, 300);
        var picker = root.AddComponent<ColorPicker>();
        var area = ui.Element<Image>("area", 0, 0, 200, 200, root.Transform);
        area.GameObject.AddComponent<ColorPickerArea>();
        picker.AreaImage = area;
        var hue = ui.Element<Image>("hue", 0, 210, 200, 20, root.Transform).GameObject.AddComponent<Slider>();
        picker.HueSlider = hue;
        var seen = new List<Color>();
        picker.OnColorChanged.AddListener(seen.Add);

        // Top-right of the area is full saturation and value; hue 0 is red.
        ui.Click(new Vector2(199.9f, 0));
        Assert.Equal(new Color(1, 0, 0), Round(picker.CurrentColor));
        // Only the hue moves; saturation and value stay as the click left them, which turns red
        // into pure green.
        hue.Value = 1f / 3;
        Assert.Equal(new Color(0, 1, 0), Round(picker.CurrentColor));
        // One event came from the click on the area and one from the slider.
        Assert.Equal(2, seen.Count);

        // The opposite direction: a colour set from code moves the slider to blue's hue, 2/3, and
        // the event carries the alpha of 0.5 along.
        picker.CurrentColor = new Color(0, 0, 1, 0.5f);
        Assert.Equal(2f / 3, hue.Value, 3);
        Assert.Equal(new Color(0, 0, 1, 0.5f), Round(seen[^1]));
        Assert.NotNull(area.Picture);
    }

    /// <summary>
    /// Two decimals absorb the click's offset from the edge: 199.9 of 200 gives a saturation of
    /// 0.9995, leaving 0.0005 in green and blue, which rounds to 0.
    /// </summary>
    private static Color Round(Color c) =>
        new(MathF.Round(c.R, 2), MathF.Round(c.G, 2), MathF.Round(c.B, 2), MathF.Round(c.A, 2));
}
