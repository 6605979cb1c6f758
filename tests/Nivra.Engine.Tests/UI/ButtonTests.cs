/*
 * Checks a button from three sides: its click listener list, the conditions under which a pointer
 * click reaches it, and the tint that follows its selection state. A UiFixture supplies the
 * canvas, simulated mouse and stepped host. Some tests call OnClick.Invoke directly to look at the
 * listeners alone, while others go through the mouse and so also cover hit testing and pointer
 * state.
 */
using System.Numerics;
using Nivra.Engine.UI;

namespace Nivra.Engine.Tests.UI;

public sealed class ButtonTests
{
    [Fact]
    public void OnClick_RebindAfterRemoveAll_LeavesExactlyOneListener()
    {
        using var ui = new UiFixture();
        var button = ui.Element<Image>("button", 0, 0, 100, 40).GameObject.AddComponent<Button>();
        var calls = new List<string>();
        void First() => calls.Add("first");
        button.OnClick.AddListener(First);
        button.OnClick.AddListener(() => calls.Add("lambda"));
        // The same method is registered a second time, giving the list first, lambda, first.
        button.OnClick.AddListener(First);

        // Converting First again yields an equal delegate, which is how the registration is found.
        // One call removes both copies, since only "lambda" is heard afterwards.
        button.OnClick.RemoveListener(First);
        button.OnClick.Invoke();
        Assert.Equal(new[] { "lambda" }, calls);

        calls.Clear();
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(() => calls.Add("only"));
        ui.Click(new Vector2(50, 20));
        Assert.Equal(new[] { "only" }, calls);
    }

    [Fact]
    public void OnClick_ListenerThrows_OthersStillRun()
    {
        using var ui = new UiFixture();
        // No image is needed here, because the event is invoked directly and no pointer has to hit
        // the button.
        var button = ui.Element<Button>("button", 0, 0, 10, 10);
        int ran = 0;
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.OnClick.AddListener(() => ran++);
        button.OnClick.Invoke();
        Assert.Equal(1, ran);
    }

    [Fact]
    public void Click_DisabledOrUnderNonInteractableGroup_DoesNotFire()
    {
        using var ui = new UiFixture();
        var panel = ui.Element("panel", 0, 0, 400, 400);
        var go = ui.Element("button", 0, 0, 100, 40, panel.Transform);
        go.AddComponent<Image>();
        var button = go.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        button.Interactable = false;
        ui.Click(new Vector2(50, 20));
        Assert.Equal(0, clicks);
        Assert.Equal(SelectionState.Disabled, button.CurrentState);

        // Restored before the group is switched off, so that the group on the parent is the only
        // thing blocking the next click.
        button.Interactable = true;
        var group = panel.AddComponent<CanvasGroup>();
        group.Interactable = false;
        ui.Click(new Vector2(50, 20));
        Assert.Equal(0, clicks);

        // The same click at the same point now counts, which shows the earlier ones were held back
        // by the flags and not by a missed position.
        group.Interactable = true;
        ui.Click(new Vector2(50, 20));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Click_ReleasedOutside_DoesNotFire()
    {
        using var ui = new UiFixture();
        ui.Element<Image>("button", 0, 0, 100, 40).GameObject.AddComponent<Button>().OnClick.AddListener(() => Assert.Fail("clicked"));
        // Move, press, move away and release each get a frame of their own, so the press is seen
        // over the button and the release at (300, 300), outside its 100 by 40 area.
        ui.Input.MoveMouse(new Vector2(50, 20));
        ui.Host.Step();
        ui.Input.Press(Input.MouseButton.Left);
        ui.Host.Step();
        ui.Input.MoveMouse(new Vector2(300, 300));
        ui.Host.Step();
        ui.Input.Release(Input.MouseButton.Left);
        ui.Host.Step();
    }

    [Fact]
    public void Tint_FollowsStates_AndFadesOverFadeDuration()
    {
        using var ui = new UiFixture(frameTime: 0.05f);
        var image = ui.Element<Image>("button", 100, 100, 100, 40);
        var button = image.GameObject.AddComponent<Button>();
        var red = new Color(1, 0, 0);
        var blue = new Color(0, 0, 1);
        // At 0.05 s a frame, a 0.1 s fade takes exactly two frames. The multiplier of 1 leaves the
        // colours unscaled, so tints can be compared with them directly.
        button.Colors = ColorBlock.Default with { NormalColor = red, HighlightedColor = blue, PressedColor = Color.Black, FadeDuration = 0.1f, ColorMultiplier = 1f };
        ui.Host.Step();
        Assert.Equal(red, button.CurrentTint);

        ui.Input.MoveMouse(new Vector2(110, 110));
        ui.Host.Step(); // hover starts, half way through the fade
        Assert.Equal(SelectionState.Highlighted, button.CurrentState);
        Assert.Equal(Color.Lerp(red, blue, 0.5f), image.Tint);
        ui.Host.Step();
        Assert.Equal(blue, image.Tint);

        ui.Input.Press(Input.MouseButton.Left);
        // Two frames complete the fade from blue to black; the pointer still rests on the button,
        // so the state is Pressed.
        ui.Host.Step(2);
        Assert.Equal(SelectionState.Pressed, button.CurrentState);
        Assert.Equal(Color.Black, image.Tint);
    }
}
