/*
 * Builds a fixed HUD in code, so that the render bench has a steady UI load on top of the scene.
 * Build creates one canvas, fills it with widgets and places nearly all of them through Pin, whose
 * coordinates assume a 1280x720 screen with a margin of 20. It returns the number of graphics,
 * which the bench prints with its results.
 */
using System.Numerics;
using Nivra.Engine;
using Nivra.Engine.Rendering;
using Nivra.Engine.UI;

namespace Nivra.Bench.Render;

/// <summary>A game-like HUD over the city: a map picture, panels, buttons, a slider and texts, 40 graphics in all.</summary>
public static class BenchUi
{
    public static int Build()
    {
        var canvas = UiBuilder.Canvas("HUD");
        var map = new Picture("Map", 128, 128);
        for (int y = 0; y < 128; y++)
        {
            // A checkerboard of 16-pixel squares: pixel (20, 5) lies in square (1, 0), whose sum
            // is odd, so it takes the grey colour.
            for (int x = 0; x < 128; x++)
                map.SetPixel(x, y, (x / 16 + y / 16) % 2 == 0 ? new Color(0.3f, 0.5f, 0.3f) : new Color(0.25f, 0.25f, 0.28f));
        }
        // Signalled once, after all 16,384 pixels are written.
        map.MarkChanged();
        var mapImage = UiBuilder.Image(canvas.Transform, "Map", new Vector2(200, 200));
        mapImage.Picture = map;
        Pin(mapImage.RectTransform, 20, 20);

        var speed = UiBuilder.Panel(canvas.Transform, "Speed", new Vector2(220, 90));
        Pin(speed.RectTransform, 1040, 610);
        UiBuilder.Text(speed.Transform, "Value", "87 km/h", 36);

        var menu = UiBuilder.Panel(canvas.Transform, "Menu", new Vector2(260, 470));
        Pin(menu.RectTransform, 1000, 20);
        for (int i = 0; i < 8; i++)
        {
            var button = UiBuilder.Button(menu.Transform, $"Button {i}", $"Action {i + 1}", new Vector2(220, 36));
            // Buttons are 36 high at a pitch of 44, so the eighth runs from 328 to 364 and leaves
            // room for the slider at 380.
            Pin(button.GetComponent<Graphic>()!.RectTransform, 20, 20 + i * 44);
        }
        var slider = UiBuilder.Slider(menu.Transform, "Volume", 0, 1, new Vector2(220, 16));
        Pin(slider.GetComponent<Graphic>()!.RectTransform, 20, 380);
        slider.Value = 0.6f;
        var money = UiBuilder.Text(canvas.Transform, "Money", "$ 12,450", 24, TextAnchor.MiddleLeft, new Vector2(200, 32));
        Pin(money.RectTransform, 240, 24);
        var chat = UiBuilder.Panel(canvas.Transform, "Chat", new Vector2(420, 160), new Color(0f, 0f, 0f, 0.4f));
        // Ten chat lines, five of them scrolled out of the panel's clip.
        Pin(chat.RectTransform, 20, 540);
        chat.GameObject.AddComponent<RectMask>();
        for (int i = 0; i < 10; i++)
        {
            var line = UiBuilder.Text(chat.Transform, $"Line {i}", $"player{i}: see you at the gas station", 15, TextAnchor.UpperLeft, new Vector2(400, 26));
            Pin(line.RectTransform, 10, 8 + i * 28);
        }
        var toggles = UiBuilder.Panel(canvas.Transform, "Options", new Vector2(240, 70));
        Pin(toggles.RectTransform, 240, 70);
        var toggle = UiBuilder.Toggle(toggles.Transform, "Music", "Music", isOn: true);
        Pin(toggle.GetComponent<Graphic>()!.RectTransform, 10, 20);

        // Counted from the finished hierarchy, so the figure follows any change to the widgets
        // above.
        return canvas.GetComponentsInChildren<Graphic>().Length;
    }

    private static void Pin(RectTransform rect, float x, float y)
    {
        // Anchors and pivot all go to zero, so every x and y is measured from the same corner of
        // the parent. Place is then given the current SizeDelta, which keeps the size chosen at
        // creation.
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.Place(x, y, rect.SizeDelta.X, rect.SizeDelta.Y);
    }
}
