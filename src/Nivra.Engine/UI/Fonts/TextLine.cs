namespace Nivra.Engine.UI.Fonts;

/// <summary>
/// One laid-out line: the index (into the string) of its first character, its height and the width
/// of its visible characters (trailing spaces hang outside), in pixels; <see cref="Top"/> is its
/// offset below the first line's top.
/// </summary>
public readonly record struct TextLine(int StartCharIdx, float Height, float Width, float Top);
