using Nivra.Engine.Logging;

namespace Nivra.Engine.UI.Fonts;

/// <summary>
/// Horizontal metrics of the UI font at any pixel size. A font size of N pixels means N pixels per
/// em: an advance of A font units is A × N / UnitsPerEm pixels. (Raylib's LoadFontEx size is a
/// pixel height of ascent - descent; load at <see cref="RasterSize"/> to get glyphs of our em.)
/// Without a font file the fallback gives every character a fixed advance.
/// </summary>
public sealed class FontMetrics
{
    private const int FallbackUnitsPerEm = 1000;
    private const int FallbackAdvance = 600;

    private static readonly Lazy<FontMetrics> LazyDefault = new(LoadDefault);
    private readonly TrueTypeFont? _font;

    private FontMetrics(TrueTypeFont? font, string? filePath)
    {
        _font = font;
        FilePath = filePath;
    }

    /// <summary>DejaVu Sans when the machine has it, else the fixed-advance fallback. Loaded once.</summary>
    public static FontMetrics Default => LazyDefault.Value;

    /// <summary>The fixed-advance metric used when no font file exists.</summary>
    public static FontMetrics Fallback { get; } = new(null, null);

    /// <summary>The font file the window should load; null for the fallback.</summary>
    public string? FilePath { get; }

    public bool IsFallback => _font is null;

    public int UnitsPerEm => _font?.UnitsPerEm ?? FallbackUnitsPerEm;

    public int Ascent => _font?.Ascent ?? 800;

    /// <summary>Negative, as in the font.</summary>
    public int Descent => _font?.Descent ?? -200;

    public int LineGap => _font?.LineGap ?? 0;

    public static FontMetrics FromFile(string path) => new(TrueTypeFont.Load(path), path);

    /// <summary>Pixels from one baseline to the next at this size, line spacing 1.</summary>
    public float LineHeight(float fontSize) => (Ascent - Descent + LineGap) * fontSize / UnitsPerEm;

    public float AscentPixels(float fontSize) => Ascent * fontSize / UnitsPerEm;

    /// <summary>The pixel height to rasterize at so that glyphs match <paramref name="fontSize"/> pixels per em.</summary>
    public float RasterSize(float fontSize) => (Ascent - Descent) * fontSize / UnitsPerEm;

    public bool HasGlyph(int codePoint) => _font?.HasGlyph(codePoint) ?? false;

    /// <summary>Advance of one code point in pixels; line feeds and other controls take no room.</summary>
    public float Advance(int codePoint, float fontSize)
    {
        if (codePoint < 0x20 && codePoint != '\t')
            return 0f;
        if (codePoint == '\t')
            return 4 * Advance(' ', fontSize);
        int units = _font is null ? FallbackAdvance : _font.AdvanceUnits(_font.GlyphIndex(codePoint));
        return units * fontSize / UnitsPerEm;
    }

    private static FontMetrics LoadDefault()
    {
        var path = FontLocator.FindDejaVuSans();
        if (path is null)
        {
            Log.Error("ui", $"font not found: {FontLocator.FamilyName} ({FontLocator.FileName}) is not installed; text uses fixed-width metrics");
            return Fallback;
        }
        try
        {
            return FromFile(path);
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Error("ui", $"font {path} could not be read ({ex.Message}); text uses fixed-width metrics");
            return Fallback;
        }
    }
}
