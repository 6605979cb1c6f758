/*
 * Tests the loading displays without a network: the manager's two indicators and its text panel,
 * the percentage bar, and the spinning circle. The bar and the circle are driven by stepping a
 * headless host with a chosen frame time, so their values can be worked out by hand. BuildManager
 * sets up the object tree that the manager tests need.
 */
using Nivra.Engine;
using Nivra.Engine.Hosting;
using Nivra.Engine.UI;

namespace Nivra.Game.Tests.Game;

public sealed class LoadingIndicatorTests
{
    [Fact]
    public void Switches_ShowTwiceHideOnce_LeaveEachIndicatorOff()
    {
        using var host = new HeadlessHost();
        var loading = BuildManager(out var small, out var full, out _);

        // Two shows and a single hide must end in off: the indicator is a plain switch, not a
        // count of callers.
        loading.ShowLoading();
        loading.ShowLoading();
        Assert.True(full.ActiveSelf);
        Assert.False(small.ActiveSelf);
        loading.HideLoading();
        Assert.False(full.ActiveSelf);

        loading.ShowSmallLoading();
        loading.ShowSmallLoading();
        Assert.True(small.ActiveSelf);
        Assert.False(full.ActiveSelf);
        loading.HideSmallLoading();
        Assert.False(small.ActiveSelf);
        Assert.Same(loading, LoadingManager.Instance);
    }

    [Fact]
    public void ShowLoadingMainPanal_NewTextWhileShown_ReplacesTextAndStaysOn()
    {
        using var host = new HeadlessHost();
        var loading = BuildManager(out _, out _, out var panel);
        Assert.Null(loading.LoadingText);

        loading.ShowLoadingMainPanal("Login");
        var text = panel.Transform.GetChild(1).GameObject.GetComponent<Text>()!;
        Assert.Same(text, loading.LoadingText);
        Assert.Equal("Login", text.Content);
        Assert.True(panel.ActiveSelf);

        loading.ShowLoadingMainPanal("Join to room...");
        Assert.Equal("Join to room...", text.Content);
        Assert.True(panel.ActiveSelf);

        loading.HideLoadingMainPanal();
        Assert.False(panel.ActiveSelf);
        Assert.Equal("Join to room...", text.Content);
    }

    [Fact]
    public void LoadingBarProgress_HalfSecondFrames_Shows3ThenWrapsAt100()
    {
        using var host = new HeadlessHost(frameTime: 0.5f);
        // The maximum is raised above the half-second frame so that the frame time is not cut
        // short, which would change the percentages below.
        host.Runtime.Clock.MaximumDeltaTime = 1f;
        var go = new GameObject("bar");
        var bar = go.AddComponent<LoadingBarProgress>();
        bar.LoadinBar = new GameObject("slider").AddComponent<Slider>();
        bar.textPercent = new GameObject("text").AddComponent<Text>();

        host.Step();
        // The bar gains 7 percent a second, so half a second gives 3.5. The text drops the
        // fraction and shows 3%, while the slider keeps 0.035.
        Assert.Equal("3%", bar.textPercent.Content);
        Assert.Equal(0.035f, bar.LoadinBar.Value, 5);
        host.Step();
        Assert.Equal("7%", bar.textPercent.Content);
        Assert.Equal(0.07f, bar.LoadinBar.Value, 5);

        // 99 plus 3.5 passes 100, and the bar starts again from 0 instead of carrying over the
        // 2.5.
        bar.currentPercent = 99f;
        host.Step();
        Assert.Equal("0%", bar.textPercent.Content);
        Assert.Equal(0f, bar.LoadinBar.Value);

        bar.isOn = false;
        host.Step();
        Assert.Equal(0f, bar.currentPercent);
        Assert.Equal("0%", bar.textPercent.Content);
    }

    [Fact]
    public void LoadingCircle_OneSecond_TurnsBy200DegreesAboutTheScreenNormal()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var circle = new GameObject("circle").AddComponent<LoadingCircle>();

        host.Step(10);

        // Ten frames of 0.1 s at 200 degrees a second make 200, which the helper turns into -160.
        Assert.Equal(200f - 360f, NormalizedZ(circle.rectComponent.Transform.LocalEulerAngles.Z), 2);
        Assert.Equal(0f, circle.rectComponent.Transform.LocalEulerAngles.X, 3);
    }

    /// <summary>
    /// The same turn can be read back as 200 or as -160. Folding values above 180 gives one form to
    /// compare.
    /// </summary>
    private static float NormalizedZ(float degrees) => degrees > 180f ? degrees - 360f : degrees;

    // The layout the manager relies on: its child 0 is the small indicator, child 1 the full one.
    private static LoadingManager BuildManager(out GameObject small, out GameObject full, out GameObject panel)
    {
        var root = new GameObject("LoadingManager");
        small = new GameObject("Small");
        small.Transform.SetParent(root.Transform);
        full = new GameObject("Full");
        full.Transform.SetParent(root.Transform);
        small.SetActive(false);
        full.SetActive(false);
        // The panel stays outside the root, where it cannot shift the child positions of the two
        // indicators.
        panel = new GameObject("Panel");
        new GameObject("Spinner").Transform.SetParent(panel.Transform);
        var text = new GameObject("Text");
        text.AddComponent<Text>();
        text.Transform.SetParent(panel.Transform);
        panel.SetActive(false);
        // Added last, so the indicators already exist as children whenever the manager looks for
        // them.
        var manager = root.AddComponent<LoadingManager>();
        manager.LoadingMainPanal = panel;
        return manager;
    }
}
