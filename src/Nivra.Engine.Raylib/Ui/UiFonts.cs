using Nivra.Engine.Logging;
using Nivra.Engine.UI.Fonts;
using Raylib_cs;

namespace Nivra.Engine.Raylib.Ui;

/// <summary>
/// The UI font rasterized at the pixel sizes in use, loaded on first use of each size from the same
/// file the text layout measures (so glyphs land where the layout put them). Covers Latin, Arabic
/// with its presentation forms and the Arabic-Indic digits. Without the file: raylib's built-in
/// font, after one error line.
/// </summary>
public sealed unsafe class UiFonts
{
    private const int SmallestSize = 6;
    private const int LargestSize = 160;

    private static readonly int[] CodePoints = BuildCodePoints();

    private readonly Dictionary<int, Font> _bySize = new();
    private readonly string? _path;
    private bool _warned;

    public UiFonts(FontMetrics metrics)
    {
        Metrics = metrics;
        // Without a file the metrics have already logged the one error about the missing font.
        _path = metrics.FilePath;
    }

    public FontMetrics Metrics { get; }

    public bool IsFallback => _path is null;

    /// <summary>The font to draw text whose raster height is <paramref name="rasterSize"/> pixels.</summary>
    public Font For(float rasterSize)
    {
        if (_path is null)
            return Rl.GetFontDefault();
        int size = Math.Clamp((int)MathF.Round(rasterSize), SmallestSize, LargestSize);
        if (_bySize.TryGetValue(size, out var font))
            return font;
        font = Load(_path, size);
        _bySize[size] = font;
        return font;
    }

    public void Unload()
    {
        foreach (var font in _bySize.Values)
        {
            if (font.Texture.Id != Rl.GetFontDefault().Texture.Id)
                Rl.UnloadFont(font);
        }
        _bySize.Clear();
    }

    private Font Load(string path, int size)
    {
        Font font;
        // Raylib warns about every tall Arabic glyph at small sizes; the glyphs are fine.
        Rl.SetTraceLogLevel(TraceLogLevel.Error);
        fixed (int* points = CodePoints)
        fixed (byte* file = System.Text.Encoding.UTF8.GetBytes(path + "\0"))
            font = Rl.LoadFontEx((sbyte*)file, size, points, CodePoints.Length);
        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Rl.IsFontValid(font) || font.Texture.Id == Rl.GetFontDefault().Texture.Id)
        {
            if (!_warned)
                Log.Error(WindowHost.LogChannel, $"the font {path} could not be loaded; the UI is drawn with the built-in font");
            _warned = true;
            return Rl.GetFontDefault();
        }
        // Sizes between the rasterized ones are drawn scaled; smooth filtering keeps them legible.
        Rl.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    private static int[] BuildCodePoints()
    {
        var points = new List<int>();
        void Range(int first, int last)
        {
            for (int c = first; c <= last; c++)
                points.Add(c);
        }
        Range(0x20, 0x7E);
        Range(0xA0, 0x17F);
        Range(0x2010, 0x2027);
        Range(0x20AC, 0x20AC);
        Range(0x2190, 0x2193);
        Range(0x25B2, 0x25BC);
        Range(0x2713, 0x2717);
        Range(0x0600, 0x06FF);
        Range(0xFE70, 0xFEFC);
        return points.ToArray();
    }
}
