using System.Numerics;
using Nivra.Engine.UI;
using Raylib_cs;
using UiText = Nivra.Engine.UI.Text;

namespace Nivra.Engine.Raylib.Ui;

public sealed partial class UiRenderer
{
    /// <summary>Draws each visible line glyph by glyph, advancing by the layout's own advances.</summary>
    private void DrawText(UiText text, Color color)
    {
        string content = text.Content;
        if (content.Length == 0)
            return;
        var layout = text.Layout();
        var scale = text.RectTransform.WorldScale;
        float em = text.FontSize * scale.Y;
        if (em < 1f)
            return;
        var fonts = _fonts!;
        float raster = text.Font.RasterSize(em);
        var font = fonts.For(raster);
        // The built-in font is 10 pixels tall at size 10; fall back to a size that roughly matches.
        float drawSize = fonts.IsFallback ? em : raster;
        var tint = ToRaylib(color);
        for (int line = 0; line < layout.LineCount; line++)
        {
            // Right-to-left paragraphs draw their lines bottom-up, so a hidden line may come before shown ones.
            if (!text.IsLineVisible(line))
                continue;
            var origin = text.LineOrigin(line);
            float x = origin.X;
            int end = layout.LineEnd(line);
            for (int i = layout.Lines[line].StartCharIdx; i < end; i++)
            {
                char c = content[i];
                float advance = layout.Advances[i] * scale.X;
                if (char.IsLowSurrogate(c))
                    continue;
                int codePoint = char.IsHighSurrogate(c) && i + 1 < content.Length ? char.ConvertToUtf32(c, content[i + 1]) : c;
                if (codePoint > ' ')
                    Rl.DrawTextCodepoint(font, codePoint, new Vector2(MathF.Round(x), MathF.Round(origin.Y)), drawSize, tint);
                x += advance;
            }
        }
    }

    /// <summary>A thin bar at the caret of the focused field, blinking on real time; typing or moving it shows it again at once.</summary>
    private void DrawCaret(InputField field)
    {
        if (field.TextComponent is not { } text || !text.IsActiveAndEnabled)
            return;
        double now = Rl.GetTime();
        var caretState = (field, field.CaretPosition, field.Text);
        if (caretState != _caretState)
        {
            _caretState = caretState;
            _caretMovedAt = now;
        }
        if ((int)((now - _caretMovedAt) / CaretBlinkSeconds) % 2 == 1)
            return;
        if (!Clip(text.ClipRect))
            return;
        var layout = text.Layout();
        var scale = text.RectTransform.WorldScale;
        int caret = Math.Clamp(field.CaretPosition, 0, text.Content.Length);
        int line = 0;
        while (line + 1 < layout.LineCount && layout.Lines[line + 1].StartCharIdx <= caret)
            line++;
        Vector2 origin;
        float height;
        if (layout.LineCount == 0)
        {
            var rect = text.RectTransform.WorldRect;
            height = text.Font.LineHeight(text.FontSize) * scale.Y;
            origin = new Vector2(rect.X, rect.Y + (rect.Height - height) * text.Alignment.Vertical());
            // An empty field shows its placeholder: the caret stands just before it, not over its first letter.
            if (field.Placeholder is Text { IsActiveAndEnabled: true, LineCount: > 0 } hint)
                origin.X = MathF.Min(origin.X, hint.LineOrigin(0).X) - 3f * scale.X;
        }
        else
        {
            origin = text.LineOrigin(line);
            height = layout.Lines[line].Height * scale.Y;
            for (int i = layout.Lines[line].StartCharIdx; i < caret && i < layout.Advances.Length; i++)
                origin.X += layout.Advances[i] * scale.X;
        }
        Rl.DrawRectangleRec(new Rectangle(MathF.Round(origin.X), origin.Y, MathF.Max(1f, 2f * scale.X), height), ToRaylib(text.DrawColor with { A = 1f }));
    }
}
