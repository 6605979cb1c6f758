/*
 * Builds a fixed canvas for play without services; each element is created by UiBuilder and then
 * hung by Pin on one point of its parent.
 */
using System.Numerics;
using Nivra.Engine;
using Nivra.Engine.UI;

namespace Nivra.Content;

/// <summary>The offline scenes' small HUD: coins top right and the controls bottom left.</summary>
public static class OfflineHud
{
    public static Canvas Build()
    {
        var canvas = UiBuilder.Canvas("OfflineHud");
        var coins = UiBuilder.Panel(canvas.Transform, "Coins", new Vector2(170, 44), new Color(0.07f, 0.08f, 0.11f, 0.8f), 22);
        Pin(coins.RectTransform, new Vector2(1f, 0f), new Vector2(-100, 36));
        var icon = UiBuilder.Panel(coins.Transform, "CoinIcon", new Vector2(28, 28), new Color(0.98f, 0.72f, 0.12f), 14);
        Pin(icon.RectTransform, new Vector2(0f, 0.5f), new Vector2(26, 0));
        var amount = UiBuilder.Text(coins.Transform, "Amount", "0", 22, TextAnchor.MiddleRight, new Vector2(110, 40));
        Pin(amount.RectTransform, new Vector2(1f, 0.5f), new Vector2(-66, 0));
        var help = UiBuilder.Text(canvas.Transform, "Controls", "W A S D walk and drive   E get in and out   Space handbrake   right mouse look", 16, TextAnchor.MiddleLeft, new Vector2(700, 30));
        // Y grows downwards, so -28 lifts the text off the bottom edge; 370 is half its 700 width
        // plus a margin of 20.
        Pin(help.RectTransform, new Vector2(0f, 1f), new Vector2(370, -28));
        return canvas;
    }

    private static void Pin(RectTransform rect, Vector2 anchor, Vector2 offset)
    {
        // Equal minimum and maximum anchors tie the rectangle to a single point, so it keeps its
        // size when the parent's changes.
        rect.AnchorMin = rect.AnchorMax = anchor;
        rect.AnchoredPosition = offset;
    }
}
