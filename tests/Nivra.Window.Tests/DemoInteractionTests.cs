/*
 * Plays through the demo scene's panel without a screen: scripted mouse, key and text input goes
 * into a headless host, and the tests read the resulting widget state. The constructor adds the
 * input and UI systems, loads the scene and steps it before taking the panel that each test uses.
 * Input queued on the script takes effect only when the host steps, so each action is followed by
 * a step, and the mouse clicks go through Click. The quality level is shared static state, which
 * Dispose puts back to High.
 */
using System.Numerics;
using Nivra.Engine;
using Nivra.Engine.Audio;
using Nivra.Engine.Hosting;
using Nivra.Engine.Input;
using Nivra.Engine.Raylib.Demo;
using Nivra.Engine.Rendering;
using Nivra.Engine.UI;

namespace Nivra.Window.Tests;

/// <summary>The demo panel driven through the engine's input, as the window feeds it, without a screen.</summary>
[RunsWithoutDisplay]
public sealed class DemoInteractionTests : IDisposable
{
    private readonly HeadlessHost _host = new(frameTime: 1f / 60f);
    private readonly ScriptedInput _input = new();
    private readonly DemoUi _ui;

    public DemoInteractionTests()
    {
        // Both systems are in place before the scene loads, and the panel is read only after two
        // frames have let the scene come up.
        _host.Runtime.AddSystem(new InputSystem(_input));
        _host.Runtime.AddSystem(new UiSystem());
        DemoScene.Register(_host.Runtime);
        _host.Runtime.Scenes.LoadScene(DemoScene.Name);
        _host.Step(2);
        _ui = DemoScene.Ui!;
    }

    [Fact]
    public void Demo_TypeNameThenClickButton_GreetsByNameAndChimes()
    {
        // The click focuses the field so that typing reaches it. "Sam" less one Backspace is "Sa",
        // and "m!" makes it "Sam!"; the greeting adds its own exclamation mark, hence two in the
        // status.
        Click(_ui.NameField.RectTransform.WorldRect.Center);
        _input.Type("Sam");
        _host.Step();
        _input.Press(Key.Backspace);
        _host.Step();
        _input.Release(Key.Backspace);
        _input.Type("m!");
        _host.Step();

        Click(_ui.GreetButton.GetComponent<Graphic>()!.RectTransform.WorldRect.Center);

        Assert.Equal("Sam!", _ui.NameField.Text);
        Assert.Equal("Hello, Sam!! (1)", _ui.Status.Content);
        Assert.True(GameObject.Find("Chime")!.GetComponent<AudioSource>()!.IsPlaying);
    }

    [Fact]
    public void Demo_DragSliderToTheEnd_SetsWindVolume()
    {
        var track = _ui.VolumeSlider.GetComponent<Graphic>()!.RectTransform.WorldRect;
        var from = new Vector2(track.X + track.Width * 0.4f, track.Center.Y);
        // The drag starts at 40% of the track and ends 20 units past its right edge, in five steps
        // of a fifth each, so the expected value of 1 also shows that the slider stops at its
        // maximum.
        var to = new Vector2(track.XMax + 20f, track.Center.Y);

        _input.MoveMouse(from);
        _host.Step();
        _input.Press(MouseButton.Left);
        _host.Step();
        for (int i = 1; i <= 5; i++)
        {
            _input.MoveMouse(Vector2.Lerp(from, to, i / 5f));
            _host.Step();
        }
        _input.Release(MouseButton.Left);
        _host.Step();

        Assert.Equal(1f, _ui.VolumeSlider.Value, 3);
        Assert.Equal(1f, GameObject.Find("Wind")!.GetComponent<AudioSource>()!.Volume, 3);
    }

    [Fact]
    public void Demo_PickQualityAndScrollList_ChangesValueAndMovesContent()
    {
        var quality = _ui.Quality;
        Click(quality.GetComponent<Graphic>()!.RectTransform.WorldRect.Center);
        Assert.True(quality.IsExpanded);
        // The items are read after the first click has expanded the dropdown; picking index 0 must
        // close it and apply Low.
        Click(quality.Items[0].GetComponent<Graphic>()!.RectTransform.WorldRect.Center);

        var list = _ui.List;
        float before = list.VerticalNormalizedPosition;
        _input.MoveMouse(list.RectTransform.WorldRect.Center);
        _host.Step();
        _input.Scroll(-3f);
        // Thirty frames are half a second at this host's frame time, leaving the scroll time to
        // move. The normalized position falls as the list goes down.
        _host.Step(30);

        Assert.Equal(0, quality.Value);
        Assert.False(quality.IsExpanded);
        Assert.Equal("Low", quality.CaptionText!.Content);
        Assert.Equal(QualitySettings.Low, QualitySettings.Level);
        Assert.True(list.VerticalNormalizedPosition < before, $"the list did not scroll down ({before} -> {list.VerticalNormalizedPosition})");
    }

    [Fact]
    public void Demo_OpenDropdown_CoversTheListBehindItWithAnOpaqueSurfaceDrawnAfterIt()
    {
        _ui.Quality.Show();
        _host.Step();

        var drawn = _host.Runtime.GetSystem<UiSystem>()!.Graphics.ToList();
        var surface = drawn.Single(g => g.GameObject.Name == "Dropdown List");
        // A row counts as covered when the part left by its clip rectangle overlaps the open list
        // in width. The check for a non-empty result matters because Assert.All passes on an empty
        // list.
        var covered = drawn.OfType<Text>().Where(t => t.GameObject.Name.StartsWith("Row ") && t.ClipRect is { } clip
            && Rect.Intersect(Rect.Intersect(clip, t.RectTransform.WorldRect), surface.RectTransform.WorldRect).Width > 0).ToList();
        Assert.NotEmpty(covered);
        Assert.Equal(1f, surface.DrawColor.A);
        Assert.All(covered, row => Assert.True(drawn.IndexOf(row) < drawn.IndexOf(surface), $"{row.Content} is drawn over the open list"));
    }

    [Fact]
    public void Demo_ScrollingList_ShowsEveryWordOfEveryRow()
    {
        var rows = _ui.List.Content!.GetComponentsInChildren<Text>().ToList();
        // At least one row must wrap, or the loop below would only test single lines.
        Assert.Contains(rows, row => row.Layout().LineCount > 1);
        foreach (var row in rows)
        {
            for (int line = 0; line < row.Layout().LineCount; line++)
                Assert.True(row.IsLineVisible(line), $"'{row.Content}' loses line {line + 1} ({row.RectTransform.Size}, {row.Layout().Height})");
        }
    }

    public void Dispose()
    {
        _host.Dispose();
        QualitySettings.SetQualityLevel(QualitySettings.High);
    }

    /// <summary>
    /// Move, press and release each get a frame of their own, so the UI meets them as separate
    /// pointer states.
    /// </summary>
    private void Click(Vector2 at)
    {
        _input.MoveMouse(at);
        _host.Step();
        _input.Press(MouseButton.Left);
        _host.Step();
        _input.Release(MouseButton.Left);
        _host.Step();
    }
}
