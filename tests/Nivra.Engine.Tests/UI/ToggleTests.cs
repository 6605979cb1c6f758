/*
 * Checks a Toggle alone and in a ToggleGroup: the order of change events, the group's hold on its
 * last active toggle, and the checkmark graphic that follows IsOn.
 */
using Nivra.Engine.UI;

namespace Nivra.Engine.Tests.UI;

public sealed class ToggleTests
{
    [Fact]
    public void Group_SwitchingOneOn_SwitchesOthersOffFirst_AndKeepsOneOn()
    {
        using var ui = new UiFixture();
        var group = ui.Canvas.GameObject.AddComponent<ToggleGroup>();
        var log = new List<string>();
        var toggles = new Toggle[3];
        for (int i = 0; i < 3; i++)
        {
            var toggle = ui.Element<Toggle>($"t{i}", 0, i * 40, 40, 40);
            toggle.Group = group;
            // The listener needs its own copy, because a for loop's variable is shared by its
            // closures and would read 3 by the time they run.
            int index = i;
            toggle.OnValueChanged.AddListener(on => log.Add($"{index}:{on}"));
            toggles[i] = toggle;
        }
        toggles[2].IsOn = true;
        toggles[1].IsOn = true;
        // Toggle 2 reports off before toggle 1 reports on, so a listener does not hear of two
        // active toggles at once.
        Assert.Equal(new[] { "2:True", "2:False", "1:True" }, log);

        // The only toggle on cannot be switched off while the group forbids it.
        toggles[1].IsOn = false;
        Assert.True(toggles[1].IsOn);
        group.AllowSwitchOff = true;
        toggles[1].IsOn = false;
        Assert.False(group.AnyTogglesOn());
    }

    [Fact]
    public void Click_Flips_AndShowsCheckmarkOnlyWhileOn()
    {
        using var ui = new UiFixture();
        var go = ui.Element("toggle", 0, 0, 40, 40);
        go.AddComponent<Image>();
        var toggle = go.AddComponent<Toggle>();
        // The checkmark covers the whole toggle, so the second click lands where it is drawn and
        // must still reach the toggle beneath.
        toggle.Graphic = ui.Element<Image>("check", 0, 0, 40, 40, go.Transform);
        toggle.IsOn = false;
        Assert.False(toggle.Graphic.Enabled);

        ui.Click(new System.Numerics.Vector2(20, 20));
        Assert.True(toggle.IsOn);
        Assert.True(toggle.Graphic.Enabled);
        ui.Click(new System.Numerics.Vector2(20, 20));
        Assert.False(toggle.IsOn);
    }
}
