using System.Diagnostics;
using System.Numerics;
using Nivra.Engine;
using Nivra.Engine.Raylib;
using Nivra.Engine.UI;

namespace Nivra.Window.Tests;

/// <summary>
/// Clicks that press and release between two frames, sent to the real window through the X server
/// (xdotool), at a low frame rate so that every click falls inside one frame.
/// </summary>
public sealed class QuickClickTests
{
    [WindowFact("xdotool")]
    public void A_click_between_two_frames_still_presses_the_button()
    {
        string title = "nivra-click-" + Guid.NewGuid().ToString("N")[..8];
        var host = new WindowHost(new WindowOptions { Mute = true, Title = title, Width = 640, Height = 360 });
        host.Runtime.Clock.TargetFrameRate = 5;
        int clicks = 0;
        host.Opened += _ =>
        {
            var canvas = UiBuilder.Canvas();
            var button = UiBuilder.Button(canvas.Transform, "Button", "Click", new Vector2(400, 200));
            button.OnClick.AddListener(() => clicks++);
        };
        Process? xdotool = null;
        host.FrameEnded += (h, frame) =>
        {
            if (frame == 3)
            {
                // Three clicks on the button in the window's middle, each press and release microseconds apart.
                xdotool = Process.Start("xdotool", $"search --sync --name {title} mousemove --window %1 320 180 click --repeat 3 --delay 1000 1");
            }
            if ((frame > 30 && xdotool is { HasExited: true }) || frame > 100)
                h.RequestClose();
        };
        Assert.Equal(0, host.Run());
        Assert.Equal(0, xdotool!.ExitCode);
        Assert.Equal(3, clicks);
    }
}
