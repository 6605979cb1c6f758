/*
 * Draw walks the UiSystem's graphics in list order, so later ones cover earlier ones, and sends
 * images to DrawImage and texts to DrawText. Before drawing a graphic it calls Clip, which
 * remembers the current rectangle in _scissor so that neighbours under the same mask share one
 * scissor. The caret comes after the graphics, then the scissor is ended and the pad pointer goes
 * on top. Textures and fonts are made on first use and kept between frames until Unload, which has
 * to run while the window is still open.
 */
using System.Numerics;
using Nivra.Engine.UI;
using Nivra.Engine.UI.Fonts;
using Raylib_cs;
using UiImage = Nivra.Engine.UI.Image;
using UiRect = Nivra.Engine.UI.Rect;
using UiText = Nivra.Engine.UI.Text;

namespace Nivra.Engine.Raylib.Ui;

/// <summary>
/// Paints the UI system's draw list over the 3D views: images (pictures, colours, rounded panels,
/// fills), texts line by line at the positions their layout gives, and the caret of the focused
/// input field, each clipped to its masks. Positions are screen pixels from the top-left.
/// </summary>
public sealed partial class UiRenderer : IWindowLayer
{
    /// <summary>Seconds the caret stays on, then off.</summary>
    public const float CaretBlinkSeconds = 0.53f;

    private readonly UiTextures _textures = new();
    private UiFonts? _fonts;
    private UiRect? _scissor;
    /// <summary>
    /// What the caret looked like when last drawn; DrawCaret compares field, position and text with
    /// it, and a difference restarts the blink from the visible half.
    /// </summary>
    private (InputField? Field, int Caret, string Text) _caretState;
    private double _caretMovedAt;

    public void Draw(Runtime runtime, int width, int height)
    {
        var ui = runtime.GetSystem<UiSystem>();
        if (ui is null)
            return;
        // Created once, on the first frame that has a UiSystem; DrawText relies on this having run
        // before it.
        _fonts ??= new UiFonts(FontMetrics.Default);
        // Starts the frame with no clip, since a rectangle left over from a frame that was cut
        // short would match in Clip and its scissor would not be begun.
        _scissor = null;
        foreach (var graphic in ui.Graphics)
        {
            if (graphic.IsDestroyed || !graphic.IsActiveAndEnabled)
                continue;
            var color = graphic.DrawColor;
            // One step of an 8-bit channel is about 0.0039, so alpha this low is at most about
            // half a step and would not be seen.
            if (color.A <= 0.002f)
                continue;
            if (!Clip(graphic.ClipRect))
                continue;
            switch (graphic)
            {
                case UiImage image:
                    DrawImage(image, color);
                    break;
                case UiText text:
                    DrawText(text, color);
                    break;
            }
        }
        // Drawn after the loop so no graphic covers it; DrawCaret sets its own clip from the
        // field's text.
        if (ui.Selected is InputField { IsFocused: true } field)
            DrawCaret(field);
        // Must come before the pointer, which would otherwise be cut off by the last mask, as
        // would whatever is drawn after this layer.
        EndClip();
        if (runtime.GetSystem<Nivra.Engine.Input.InputSystem>() is { PadPointerShown: true } input)
            DrawPadPointer(input.MousePosition);
        _textures.EndFrame();
    }

    // The pad's pointer has no system cursor: a ring with a dot, readable on any background.
    private static void DrawPadPointer(System.Numerics.Vector2 at)
    {
        Rl.DrawCircleV(at, 11f, new Raylib_cs.Color(0, 0, 0, 140));
        Rl.DrawRing(at, 7f, 10f, 0f, 360f, 24, new Raylib_cs.Color(255, 255, 255, 235));
        Rl.DrawCircleV(at, 2.5f, new Raylib_cs.Color(250, 158, 33, 255));
    }

    public void Unload()
    {
        _textures.Unload();
        _fonts?.Unload();
    }

    /// <summary>Sets the scissor to the clip rectangle; false when nothing of it is on screen.</summary>
    private bool Clip(UiRect? clip)
    {
        // Same clip as before, so the scissor stands. The size is tested again because a rectangle
        // under one pixel is remembered too, though no scissor was begun for it.
        if (clip == _scissor)
            return clip is null || (clip.Value.Width >= 1 && clip.Value.Height >= 1);
        EndClip();
        _scissor = clip;
        if (clip is not { } r)
            return true;
        if (r.Width < 1 || r.Height < 1)
            return false;
        // The start rounds down and the size rounds up, so partly covered edge pixels stay: x 10.6
        // with width 20.2 gives 10 to 31, around the real edge at 30.8.
        Rl.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
        return true;
    }

    private void EndClip()
    {
        if (_scissor is not null)
            Rl.EndScissorMode();
        _scissor = null;
    }

    private void DrawImage(UiImage image, Color color)
    {
        var rect = image.DrawRect;
        // Also keeps the roundness division below from meeting a zero side.
        if (rect.Width <= 0 || rect.Height <= 0)
            return;
        var tint = ToRaylib(color);
        // Raylib turns clockwise on screen for positive angles, so the sign is flipped and a
        // positive Z turns counter-clockwise.
        float rotation = -image.Transform.EulerAngles.Z;
        if (image.Picture is { } picture)
        {
            DrawPicture(image, picture, rect, tint, rotation);
            return;
        }
        if (image.Filled && image.FillAmount < 1f)
        {
            DrawFill(image, rect, tint);
            return;
        }
        float radius = image.CornerRadius * image.RectTransform.WorldScale.Y;
        var r = new Rectangle(rect.X, rect.Y, rect.Width, rect.Height);
        if (radius >= 0.5f)
        {
            // Raylib wants roundness as a share of half the shorter side, not pixels: radius 10 on
            // a 100 by 40 panel is 10 / 20 = 0.5, drawn with 5 segments per corner.
            float roundness = Math.Clamp(radius / (MathF.Min(rect.Width, rect.Height) / 2f), 0f, 1f);
            Rl.DrawRectangleRounded(r, roundness, Math.Clamp((int)(radius / 2f), 4, 16), tint);
        }
        else if (MathF.Abs(rotation) > 0.01f)
        {
            // The rectangle's position is where its origin lands, so passing the centre with half
            // the size turns it about its middle.
            Rl.DrawRectanglePro(new Rectangle(rect.Center.X, rect.Center.Y, rect.Width, rect.Height), new Vector2(rect.Width / 2f, rect.Height / 2f), rotation, tint);
        }
        else
        {
            Rl.DrawRectangleRec(r, tint);
        }
    }

    private void DrawPicture(UiImage image, Nivra.Engine.Rendering.Picture picture, UiRect rect, Raylib_cs.Color tint, float rotation)
    {
        var texture = _textures.For(picture);
        var source = new Rectangle(0, 0, picture.Width, picture.Height);
        var dest = rect;
        if (image.Filled && image.FillAmount < 1f && image.FillMethod != ImageFillMethod.Radial360)
        {
            float f = image.FillAmount;
            if (image.FillMethod == ImageFillMethod.Horizontal)
            {
                source.Width *= f;
                dest = dest with { Width = dest.Width * f };
            }
            else
            {
                // Keeps the bottom of the picture. Y has to be set before Height shrinks: at 0.25
                // of a 100 pixel picture, Y is 75 and Height 25, and the target is cut the same
                // way so nothing is stretched.
                source.Y = source.Height * (1f - f);
                source.Height *= f;
                dest = new UiRect(dest.X, dest.Y + dest.Height * (1f - f), dest.Width, dest.Height * f);
            }
        }
        var centre = new Vector2(dest.X + dest.Width / 2f, dest.Y + dest.Height / 2f);
        Rl.DrawTexturePro(texture, source, new Rectangle(centre.X, centre.Y, dest.Width, dest.Height),
            new Vector2(dest.Width / 2f, dest.Height / 2f), rotation, tint);
    }

    private static void DrawFill(UiImage image, UiRect rect, Raylib_cs.Color tint)
    {
        float f = image.FillAmount;
        switch (image.FillMethod)
        {
            case ImageFillMethod.Horizontal:
                Rl.DrawRectangleRec(new Rectangle(rect.X, rect.Y, rect.Width * f, rect.Height), tint);
                break;
            case ImageFillMethod.Vertical:
                // Grows from the bottom edge upwards, matching the vertical fill of pictures.
                Rl.DrawRectangleRec(new Rectangle(rect.X, rect.Y + rect.Height * (1f - f), rect.Width, rect.Height * f), tint);
                break;
            default:
                // Clockwise from the top; raylib's angles run clockwise from the +x axis on screen.
                var centre = new Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f);
                // A quarter fill runs from -90 to 0 degrees, from the top to the right; the
                // shorter side sets the radius so the disc stays inside the rectangle.
                Rl.DrawCircleSector(centre, MathF.Min(rect.Width, rect.Height) / 2f, -90f, -90f + 360f * f, 48, tint);
                break;
        }
    }

    private static Raylib_cs.Color ToRaylib(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    /// <summary>
    /// Rounds to the nearest step and clamps before the cast, so 0.5 becomes 128 and a channel
    /// above 1 stays at 255 instead of wrapping round.
    /// </summary>
    private static byte ToByte(float channel) => (byte)Math.Clamp((int)MathF.Round(channel * 255f), 0, 255);
}
