/*
 * Checks how a Slider turns assigned values and pointer positions into its value, and when it
 * raises OnValueChanged. Both tests set the range before adding the listener, so the recorded list
 * holds just the changes under test.
 */
using System.Numerics;
using Nivra.Engine.UI;

namespace Nivra.Engine.Tests.UI;

public sealed class SliderTests
{
    [Fact]
    public void Value_ClampedAndRounded_EventOnlyOnRealChange()
    {
        using var ui = new UiFixture();
        var slider = ui.Element<Slider>("slider", 0, 0, 200, 20);
        slider.MinValue = 0;
        slider.MaxValue = 4;
        slider.WholeNumbers = true;
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);

        slider.Value = 2.7f;   // rounds to 3
        slider.Value = 3.2f;   // still 3: no event
        slider.Value = 9f;     // clamped to 4
        slider.Value = -1f;    // clamped to 0
        slider.SetValueWithoutNotify(2);
        slider.Value = 2;      // unchanged: no event
        Assert.Equal(new[] { 3f, 4f, 0f }, seen);
        Assert.Equal(0.5f, slider.NormalizedValue);
    }

    /// <summary>
    /// The track spans x 100 to 300 for values 10 to 20. The press at 150 is a quarter along and
    /// gives 12.5; the two drag frames at 200 and 250 give 15 and 17.5. The release adds no event.
    /// </summary>
    [Fact]
    public void PressAndDrag_OnTrack_SetsValueFromPointer_AndMovesFill()
    {
        using var ui = new UiFixture();
        var slider = ui.Element<Image>("slider", 100, 0, 200, 20).GameObject.AddComponent<Slider>();
        var fill = ui.Element("fill", 0, 0, 0, 0, slider.Transform).GetComponent<RectTransform>()!;
        // Anchored over the track's full height with no size of its own, the fill gets its width
        // from the slider: 0.75 * 200 = 150.
        fill.AnchorMax = new Vector2(0, 1);
        slider.FillRect = fill;
        slider.MinValue = 10;
        slider.MaxValue = 20;
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);

        ui.Drag(new Vector2(150, 10), new Vector2(250, 10), steps: 2);

        Assert.Equal(new[] { 12.5f, 15f, 17.5f }, seen);
        Assert.Equal(new Rect(100, 0, 150, 20), fill.WorldRect);
    }
}
