/*
 * Follows a UiView through its hidden, showing, visible and hiding states. Show and Hide start a
 * timed change that needs host frames to finish, or complete at once with instant, and OnShown and
 * OnHidden fire when the end state is reached.
 */
using Nivra.Engine.UI;

namespace Nivra.Engine.Tests.UI;

public sealed class UiViewTests
{
    [Fact]
    public void ShowAndHide_Animated_PassThroughStates()
    {
        using var ui = new UiFixture(frameTime: 0.05f);
        var go = ui.Element("view", 0, 0, 100, 100);
        // The object is switched off before the view is added, which is why the view starts out
        // hidden; on an active object it starts visible.
        go.SetActive(false);
        var view = go.AddComponent<UiView>();
        view.ShowDuration = 0.2f;
        view.HideDuration = 0.2f;
        var log = new List<string>();
        view.OnShown.AddListener(() => log.Add("shown"));
        view.OnHidden.AddListener(() => log.Add("hidden"));
        Assert.True(view.IsHidden);

        view.Show();
        Assert.True(go.ActiveSelf);
        Assert.True(view.IsShowing);
        ui.Host.Step();
        view.Show(); // showing again while showing changes nothing
        Assert.True(view.IsShowing);
        // Five frames of 0.05 have now run for a 0.2 duration, one more than needed, so rounding
        // in the summed time does not matter.
        ui.Host.Step(4);
        Assert.True(view.IsVisible);
        Assert.Equal(1f, go.GetComponent<CanvasGroup>()!.Alpha);

        view.Hide();
        Assert.True(view.IsHiding);
        ui.Host.Step(5);
        Assert.True(view.IsHidden);
        Assert.False(go.ActiveSelf);
        Assert.Equal(new[] { "shown", "hidden" }, log);
    }

    [Fact]
    public void HideAtOnce_DeactivatesImmediately_ShowAtOnceIsVisible()
    {
        using var ui = new UiFixture();
        var view = ui.Element<UiView>("view", 0, 0, 100, 100);
        Assert.True(view.IsVisible);
        view.Hide(instant: true);
        Assert.True(view.IsHidden);
        Assert.False(view.GameObject.ActiveSelf);
        view.Show(instant: true);
        Assert.True(view.IsVisible);
        Assert.Equal(1f, view.Transform.LocalScale.X);
    }

    /// <summary>
    /// Switching the parent off in the middle of the animation must finish the hide at once, with
    /// no further frame and a single OnHidden. The view must still be showable afterwards.
    /// </summary>
    [Fact]
    public void HideAnimated_ThenParentSwitchedOff_EndsHidden()
    {
        using var ui = new UiFixture();
        var frame = ui.Element("frame", 0, 0, 100, 100);
        var view = ui.Element<UiView>("dialog", 0, 0, 100, 100, frame.Transform);
        var hidden = 0;
        view.OnHidden.AddListener(() => hidden++);
        view.Hide();
        frame.SetActive(false);
        Assert.True(view.IsHidden);
        Assert.Equal(1, hidden);

        frame.SetActive(true);
        view.Show();
        ui.Host.RunFor(1f);
        Assert.True(view.IsVisible);
    }

    [Fact]
    public void AutoHide_HidesAfterItsTime()
    {
        using var ui = new UiFixture(frameTime: 0.1f);
        var view = ui.Element<UiView>("toast", 0, 0, 100, 100);
        view.AutoHideAfter = 1f;
        view.HideDuration = 0.2f;
        view.Hide(instant: true);
        view.Show(instant: true);
        // At 0.85 the one-second wait is still running. The next 0.5 brings the total to 1.35,
        // past the wait plus the 0.2 hide animation.
        ui.Host.RunFor(0.85f);
        Assert.True(view.IsVisible);
        ui.Host.RunFor(0.5f);
        Assert.True(view.IsHidden);
    }
}
