namespace Nivra.Engine.UI.Fonts;

/// <summary>
/// Breaks a string into lines from real font advances. Line feeds always break; with wrapping on,
/// a line breaks after the last space that still fits, and a word longer than the line breaks
/// between characters. Spaces at a break hang past the edge and start no line of their own.
/// </summary>
public static class TextLayout
{
    /// <summary>
    /// Lays <paramref name="text"/> out at <paramref name="maxWidth"/>. With <paramref name="fromEnd"/>
    /// lines are filled from each paragraph's last character back (text stored in drawing order for
    /// a right-to-left reader, whose first line is the stored paragraph's end); the lines are still
    /// listed in string order.
    /// </summary>
    public static TextLayoutResult Layout(string text, FontMetrics font, float fontSize, float maxWidth, bool wrap, float lineSpacing = 1f, bool fromEnd = false)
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

        if (wrap && fromEnd)
        {
            foreach (var (start, end) in BreaksFromEnd(text, advances, maxWidth))
                EndLine(start, end);
            return new TextLayoutResult(lines, advances, widest, top);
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

    // Per paragraph, the widest tail of whole words that fits becomes a line, and again for what is
    // left before it; a word longer than the line is cut between characters. Spaces before a line's
    // first word hang at the end of the line before it. A line feed ends the paragraph's last line.
    private static List<(int Start, int End)> BreaksFromEnd(string text, float[] advances, float maxWidth)
    {
        var result = new List<(int, int)>();
        int paragraph = 0;
        while (true)
        {
            int feed = text.IndexOf('\n', paragraph);
            int end = feed < 0 ? text.Length : feed;
            var starts = new List<int>();
            int e = end;
            while (e > paragraph)
            {
                int s = e;
                int best = -1;
                while (s > paragraph)
                {
                    s--;
                    bool wordStart = s == paragraph || (text[s - 1] == ' ' && text[s] != ' ');
                    if (VisibleWidth(text, advances, s, e) > maxWidth + 0.001f)
                        break;
                    if (wordStart)
                        best = s;
                }
                if (best < 0)
                {
                    // No whole word fits: as many characters as fit, at least one.
                    best = e - 1;
                    while (best > paragraph && VisibleWidth(text, advances, best - 1, e) <= maxWidth + 0.001f)
                        best--;
                    if (char.IsLowSurrogate(text[best]) && best > paragraph)
                        best--;
                }
                starts.Add(best);
                e = best;
            }
            if (starts.Count == 0)
                starts.Add(paragraph);
            starts.Reverse();
            int lineEnd = feed < 0 ? text.Length : feed + 1;
            for (int i = 0; i < starts.Count; i++)
                result.Add((starts[i], i + 1 < starts.Count ? starts[i + 1] : lineEnd));
            if (feed < 0)
                return result;
            paragraph = feed + 1;
            if (paragraph == text.Length)
            {
                result.Add((paragraph, paragraph));
                return result;
            }
        }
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
