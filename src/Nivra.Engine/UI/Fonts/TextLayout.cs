namespace Nivra.Engine.UI.Fonts;

/// <summary>
/// Breaks a string into lines from real font advances. Line feeds always break; with wrapping on,
/// a line breaks after the last space that still fits, and a word longer than the line breaks
/// between characters. Spaces at a break hang past the edge and start no line of their own.
/// </summary>
public static class TextLayout
{
    public static TextLayoutResult Layout(string text, FontMetrics font, float fontSize, float maxWidth, bool wrap, float lineSpacing = 1f)
    {
        var advances = Measure(text, font, fontSize);
        float lineHeight = font.LineHeight(fontSize) * lineSpacing;
        var lines = new List<TextLine>();
        float top = 0, widest = 0;

        void EndLine(int start, int end)
        {
            float width = VisibleWidth(text, advances, start, end);
            lines.Add(new TextLine(start, lineHeight, width, top));
            top += lineHeight;
            widest = Math.Max(widest, width);
        }

        int lineStart = 0;
        int breakAt = -1; // first character of the word after the last space on this line
        float x = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '\n')
            {
                EndLine(lineStart, i + 1);
                lineStart = i + 1;
                breakAt = -1;
                x = 0;
                continue;
            }
            bool overflows = wrap && c != ' ' && i > lineStart && x + advances[i] > maxWidth + 0.001f
                && !char.IsLowSurrogate(c);
            if (overflows)
            {
                int next = breakAt > lineStart ? breakAt : i;
                EndLine(lineStart, next);
                lineStart = next;
                breakAt = -1;
                x = Sum(advances, next, i);
            }
            x += advances[i];
            if (c == ' ')
                breakAt = i + 1;
        }
        if (lineStart < text.Length || lines.Count == 0 || text.EndsWith('\n'))
            EndLine(lineStart, text.Length);
        return new TextLayoutResult(lines, advances, widest, top);
    }

    /// <summary>Width of the text on one line, ignoring wrapping (the widest line when it has line feeds).</summary>
    public static float MeasureWidth(string text, FontMetrics font, float fontSize) =>
        Layout(text, font, fontSize, float.PositiveInfinity, wrap: false).Width;

    public static float[] Measure(string text, FontMetrics font, float fontSize)
    {
        var advances = new float[text.Length];
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                advances[i] = font.Advance(char.ConvertToUtf32(c, text[i + 1]), fontSize);
            else if (!char.IsLowSurrogate(c))
                advances[i] = font.Advance(c, fontSize);
        }
        return advances;
    }

    private static float VisibleWidth(string text, float[] advances, int start, int end)
    {
        while (end > start && (text[end - 1] == ' ' || text[end - 1] == '\n'))
            end--;
        return Sum(advances, start, end);
    }

    private static float Sum(float[] advances, int start, int end)
    {
        float sum = 0;
        for (int i = start; i < end; i++)
            sum += advances[i];
        return sum;
    }
}
