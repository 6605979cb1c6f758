using System.Diagnostics;
using System.Numerics;
using Nivra.Engine.Raylib;
using Nivra.Engine.UI;

namespace Nivra.Window.Tests;

/// <summary>
/// Letters and BackSpaces typed into a real window through the X server (xdotool), at a low frame
/// rate so that several presses and releases fall inside one frame.
/// </summary>
public sealed class QuickTypingTests
{
    [WindowFact("xdotool")]
    public void Letters_and_BackSpaces_typed_within_a_frame_all_arrive_in_order()
    {
        string title = "nivra-typing-" + Guid.NewGuid().ToString("N")[..8];
        var host = new WindowHost(new WindowOptions { Mute = true, Title = title, Width = 640, Height = 360 });
        host.Runtime.Clock.TargetFrameRate = 5;
        InputField? field = null;
        host.Opened += _ =>
        {
            var canvas = UiBuilder.Canvas();
            field = UiBuilder.InputField(canvas.Transform, "Name", "Your name", new Vector2(400, 60));
        };
        Process? xdotool = null;
        host.FrameEnded += (h, frame) =>
        {
            if (frame == 3)
            {
                // Focus the field in the window's middle, then type quicker than a frame: "abc", BackSpace,
                // "d", two BackSpaces, "xy" leaves "axy".
                xdotool = Process.Start("xdotool",
                    $"search --sync --name {title} mousemove --window %1 320 180 click 1 sleep 0.6 "
                    + "key --delay 4 a b c BackSpace d BackSpace BackSpace x y");
            }
            if ((frame > 30 && xdotool is { HasExited: true }) || frame > 100)
                h.RequestClose();
        };
        Assert.Equal(0, host.Run());
        Assert.Equal(0, xdotool!.ExitCode);
        Assert.Equal("axy", field!.Text);
    }
}
