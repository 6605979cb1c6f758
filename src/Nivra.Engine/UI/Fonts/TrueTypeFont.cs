/*
 * Turns the bytes of a font file into two lookups, code point to glyph and glyph to advance, plus
 * the vertical metrics. Load reads the file and hands it to Parse, which finds each table's offset
 * through the directory, then reads the metrics, the advances and last the character map. To
 * measure a character, a caller passes its code point to GlyphIndex and the result to
 * AdvanceUnits, then scales by UnitsPerEm. Nothing changes after construction, and the byte array
 * is not kept.
 */
using System.Buffers.Binary;

namespace Nivra.Engine.UI.Fonts;

/// <summary>
/// The few TrueType tables text layout needs, read straight from the file: units per em (head),
/// ascent, descent and line gap (hhea), character to glyph (cmap formats 4 and 12) and each
/// glyph's advance width (hmtx). All values are in font units.
/// </summary>
public sealed class TrueTypeFont
{
    private readonly Dictionary<int, int> _glyphs;
    /// <summary>
    /// Indexed by glyph, not by code point.
    /// </summary>
    private readonly ushort[] _advances;

    private TrueTypeFont(int unitsPerEm, int ascent, int descent, int lineGap, Dictionary<int, int> glyphs, ushort[] advances)
    {
        UnitsPerEm = unitsPerEm;
        Ascent = ascent;
        Descent = descent;
        LineGap = lineGap;
        _glyphs = glyphs;
        _advances = advances;
    }

    public int UnitsPerEm { get; }

    /// <summary>Above the baseline, positive.</summary>
    public int Ascent { get; }

    /// <summary>Below the baseline, negative as stored in the font.</summary>
    public int Descent { get; }

    public int LineGap { get; }

    public int GlyphCount => _advances.Length;

    /// <summary>Glyph index for a code point; 0 (the missing-glyph box) when the font has none.</summary>
    public int GlyphIndex(int codePoint) => _glyphs.TryGetValue(codePoint, out var glyph) ? glyph : 0;

    /// <summary>
    /// Being in the map is not enough: a format 12 group can store glyph 0, while format 4 entries
    /// of 0 are left out.
    /// </summary>
    public bool HasGlyph(int codePoint) => _glyphs.TryGetValue(codePoint, out var glyph) && glyph != 0;

    /// <summary>
    /// An index past the end gets the last glyph's advance instead of throwing, since character map
    /// entries are not checked against the glyph count on loading.
    /// </summary>
    public int AdvanceUnits(int glyph) => _advances.Length == 0 ? 0 : _advances[Math.Clamp(glyph, 0, _advances.Length - 1)];

    /// <summary>
    /// File errors such as IOException come out unchanged, because the read happens before the try
    /// block in Parse.
    /// </summary>
    public static TrueTypeFont Load(string path) => Parse(File.ReadAllBytes(path));

    /// <summary>Reads the tables; throws <see cref="InvalidDataException"/> for a file that is not a usable TrueType font.</summary>
    public static TrueTypeFont Parse(byte[] data)
    {
        try
        {
            var tables = ReadTableDirectory(data);
            var head = Table(tables, "head");
            var hhea = Table(tables, "hhea");
            var maxp = Table(tables, "maxp");
            // Pixel conversions divide by this value, so zero is refused here.
            int unitsPerEm = U16(data, head + 18);
            if (unitsPerEm == 0)
                throw new InvalidDataException("font has zero units per em");
            int ascent = I16(data, hhea + 4);
            int descent = I16(data, hhea + 6);
            int lineGap = I16(data, hhea + 8);
            int metricCount = U16(data, hhea + 34);
            int glyphCount = U16(data, maxp + 4);
            var advances = ReadAdvances(data, Table(tables, "hmtx"), metricCount, glyphCount);
            var glyphs = ReadCmap(data, Table(tables, "cmap"));
            return new TrueTypeFont(unitsPerEm, ascent, descent, lineGap, glyphs, advances);
        }
        catch (Exception ex) when (ex is ArgumentException or IndexOutOfRangeException or OverflowException)
        {
            // Truncated or inconsistent data shows up as a slice outside the array, a bad index or
            // a checked cast that overflows. All three become one exception type, while an
            // InvalidDataException thrown inside the try passes the filter with its own message.
            throw new InvalidDataException($"not a usable TrueType font: {ex.Message}", ex);
        }
    }

    private static Dictionary<string, int> ReadTableDirectory(byte[] data)
    {
        uint version = U32(data, 0);
        if (version != 0x00010000 && version != 0x74727565) // 1.0 or 'true'
            throw new InvalidDataException("not a TrueType font (bad sfnt version)");
        int count = U16(data, 4);
        var tables = new Dictionary<string, int>();
        for (int i = 0; i < count; i++)
        {
            // The header takes 12 bytes and each record 16, so record 2 starts at byte 44. The tag
            // is at the record's start and the table's offset from the start of the file is 8
            // bytes in.
            int record = 12 + i * 16;
            string tag = System.Text.Encoding.ASCII.GetString(data, record, 4);
            tables[tag] = checked((int)U32(data, record + 8));
        }
        return tables;
    }

    private static int Table(Dictionary<string, int> tables, string tag) =>
        tables.TryGetValue(tag, out var offset) ? offset : throw new InvalidDataException($"font has no '{tag}' table");

    private static ushort[] ReadAdvances(byte[] data, int hmtx, int metricCount, int glyphCount)
    {
        // Each full metric is 4 bytes, the advance being the first two. With 3 metrics and 5
        // glyphs, glyphs 3 and 4 repeat the advance of glyph 2. If there are glyphs but no
        // metrics, the index becomes -1 and Parse reports an unusable font.
        var advances = new ushort[Math.Max(glyphCount, metricCount)];
        for (int i = 0; i < advances.Length; i++)
        {
            // Glyphs past the last full metric share its advance (monospaced tails).
            advances[i] = i < metricCount ? U16(data, hmtx + i * 4) : advances[metricCount - 1];
        }
        return advances;
    }

    private static Dictionary<int, int> ReadCmap(byte[] data, int cmap)
    {
        int count = U16(data, cmap + 2);
        // -1 means not found; the first usable subtable of each format wins.
        int format4 = -1, format12 = -1;
        for (int i = 0; i < count; i++)
        {
            int record = cmap + 4 + i * 8;
            int platform = U16(data, record);
            int encoding = U16(data, record + 2);
            // Subtable offsets count from the start of the cmap table, not of the file.
            int subtable = cmap + checked((int)U32(data, record + 4));
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode)
                continue;
            int format = U16(data, subtable);
            if (format == 12 && format12 < 0) format12 = subtable;
            if (format == 4 && format4 < 0) format4 = subtable;
        }
        var glyphs = new Dictionary<int, int>();
        // Format 12 goes second so that its entries replace those of format 4 where both map a
        // code point.
        if (format4 >= 0) ReadFormat4(data, format4, glyphs);
        if (format12 >= 0) ReadFormat12(data, format12, glyphs);
        if (glyphs.Count == 0)
            throw new InvalidDataException("font has no Unicode character map (format 4 or 12)");
        return glyphs;
    }

    private static void ReadFormat4(byte[] data, int table, Dictionary<int, int> glyphs)
    {
        // The file stores twice the segment count. Four parallel arrays of 2-byte values follow,
        // with 2 bytes of padding after the first: for 3 segments they start at 14, 22, 28 and 34
        // from the table.
        int segments = U16(data, table + 6) / 2;
        int ends = table + 14;
        int starts = ends + segments * 2 + 2;
        int deltas = starts + segments * 2;
        int rangeOffsets = deltas + segments * 2;
        for (int s = 0; s < segments; s++)
        {
            int end = U16(data, ends + s * 2);
            int start = U16(data, starts + s * 2);
            int delta = I16(data, deltas + s * 2);
            int rangeOffsetAt = rangeOffsets + s * 2;
            int rangeOffset = U16(data, rangeOffsetAt);
            // 0xFFFF only closes the segment list and is not mapped. The int counter can pass
            // 0xFFFF without wrapping, so the loop ends.
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (rangeOffset == 0)
                {
                    // Glyph ids are modulo 65536, so the mask brings a negative sum back into
                    // range. Character 65 with delta -29 gives glyph 36.
                    glyph = (c + delta) & 0xFFFF;
                }
                else
                {
                    // The offset is relative to where it is stored, into the glyph id array.
                    glyph = U16(data, rangeOffsetAt + rangeOffset + 2 * (c - start));
                    // A stored 0 means no glyph and must stay 0; adding the delta would turn it
                    // into some unrelated glyph.
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) glyphs[c] = glyph;
            }
        }
    }

    private static void ReadFormat12(byte[] data, int table, Dictionary<int, int> glyphs)
    {
        uint groups = U32(data, table + 12);
        for (uint g = 0; g < groups; g++)
        {
            int group = table + 16 + checked((int)g * 12);
            uint first = U32(data, group);
            uint last = U32(data, group + 4);
            uint glyph = U32(data, group + 8);
            // Skipping ranges beyond the last Unicode code point also keeps the loop finite: with
            // a last value of uint.MaxValue, c would wrap and never exceed it.
            if (last > 0x10FFFF || last < first)
                continue;
            // Glyphs run in step with the code points: a group starting at 0x1F600 with glyph 500
            // maps 0x1F602 to 502.
            for (uint c = first; c <= last; c++)
                glyphs[(int)c] = (int)(glyph + (c - first));
        }
    }

    /// <summary>
    /// TrueType numbers are big-endian. A position outside the data throws from AsSpan, which Parse
    /// relies on to detect short files.
    /// </summary>
    private static ushort U16(byte[] d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(at, 2));

    private static short I16(byte[] d, int at) => BinaryPrimitives.ReadInt16BigEndian(d.AsSpan(at, 2));

    private static uint U32(byte[] d, int at) => BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(at, 4));
}
