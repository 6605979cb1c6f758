namespace Nivra.Engine.UI.Fonts;

/// <summary>Lines and per-character advances (pixels) of a string laid out at one width.</summary>
public sealed class TextLayoutResult
{
    public static readonly TextLayoutResult Empty = new(Array.Empty<TextLine>(), Array.Empty<float>(), 0, 0);

    public TextLayoutResult(IReadOnlyList<TextLine> lines, float[] advances, float width, float height)
    {
        Lines = lines;
        Advances = advances;
        Width = width;
        Height = height;
    }

    public IReadOnlyList<TextLine> Lines { get; }

    /// <summary>Advance of each UTF-16 character; a surrogate pair carries its width on the first half.</summary>
    public float[] Advances { get; }

    /// <summary>Width of the widest line.</summary>
    public float Width { get; }

    /// <summary>Sum of the line heights.</summary>
    public float Height { get; }

    public int LineCount => Lines.Count;

    /// <summary>Index one past the last character of line <paramref name="line"/> (the next line's start, or the length).</summary>
    public int LineEnd(int line) => line + 1 < Lines.Count ? Lines[line + 1].StartCharIdx : Advances.Length;
}
