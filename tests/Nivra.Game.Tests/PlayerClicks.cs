using Nivra.Engine;
using Nivra.Engine.Hosting;
using Nivra.Engine.Input;
using Nivra.Engine.UI;

namespace Nivra.Game.Tests;

internal static class PlayerClicks
{
    /// <summary>Clicks the middle of an element with the mouse, as a player would: a frame to move, one to press, one to release.</summary>
    public static void Click(this HeadlessHost host, ScriptedInput input, Component element)
    {
        // The layout first, so an element shown this frame is clicked where it will be drawn.
        Canvas.ForceUpdateCanvases();
        var rect = RectTransform.Of(element.GameObject).WorldRect;
        input.MoveMouse(rect.Position + rect.Size / 2);
        host.Step();
        input.Press(MouseButton.Left);
        host.Step();
        input.Release(MouseButton.Left);
        host.Step();
    }
}
