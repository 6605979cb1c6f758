using System.Numerics;
using Nivra.Engine;
using Nivra.Engine.Input;
using Nivra.Engine.Raylib;
using Nivra.Engine.UI;

namespace Nivra;

/// <summary>
/// A small window that says why the game could not start (a profile in use by another copy, a
/// port held by another program, a database that cannot be opened), for a player who started it
/// from a desktop icon and sees no terminal. OK, Enter, Esc or the window's close button ends it.
/// </summary>
public static class StartFailureWindow
{
    public static void Show(string message)
    {
        if (!WindowHost.HasDisplay())
            return;
        var host = new WindowHost(new WindowOptions { Mute = true, Title = "Nivra", Width = 640, Height = 240 });
        host.Runtime.Clock.TargetFrameRate = 30;
        host.Opened += h =>
        {
            var canvas = UiBuilder.Canvas("StartFailure");
            canvas.ReferenceResolution = new Vector2(640, 240);
            UiBuilder.Fill(UiBuilder.Stretched("Background", canvas.Transform), new Color(0.12f, 0.14f, 0.19f));
            var title = UiBuilder.Label(UiBuilder.Placed("Title", canvas.Transform, new Vector2(0.5f, 0f), new Vector2(600, 40), new Vector2(0, 34)), "Nivra could not start", 24);
            title.Color = UiBuilder.AccentColor;
            UiBuilder.Label(UiBuilder.Placed("Message", canvas.Transform, new Vector2(0.5f, 0f), new Vector2(600, 100), new Vector2(0, 112)), Sentence(message), 17);
            var (ok, label) = UiBuilder.Button("OK", canvas.Transform, new Vector2(0.5f, 1f), new Vector2(160, 48), new Vector2(0, -40), UiBuilder.AccentColor);
            label.Content = "OK";
            ok.OnClick.AddListener(h.RequestClose);
        };
        host.FrameEnded += (h, _) =>
        {
            if (GameInput.GetKeyDown(Key.Enter) || GameInput.GetKeyDown(Key.Escape))
                h.RequestClose();
        };
        host.Run();
    }

    // The terminal's line starts in lower case after "Nivra: "; on its own it reads as a sentence.
    private static string Sentence(string message) =>
        message.Length == 0 ? message : char.ToUpperInvariant(message[0]) + message[1..] + (message.EndsWith('.') ? "" : ".");
}
