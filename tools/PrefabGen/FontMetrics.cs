/*
 * Parses a TrueType file's binary tables into the few numbers needed to size text without a
 * window. Load builds the regular font and, when its file exists, a second instance for bold; each
 * constructor walks the table directory, reads the vertical metrics and advances, then has
 * ReadCmap fill the map from code point to glyph. MeasureWidth and LineHeight then work from those
 * fields alone, in font units until the last step scales them to the font size.
 */
using System.Buffers.Binary;
using Platform.UI;

namespace PrefabGen;

/// <summary>
/// Advance widths and line height of the game's TrueType font (assets/Font/game.ttf), so long texts can be
/// given rectangles that hold them exactly as the window will lay them out.
/// </summary>
sealed class FontMetrics : ITextMeasurer
{
    readonly int m_unitsPerEm, m_ascender, m_descender, m_lineGap;
    /// <summary>
    /// Indexed by glyph number; it may be shorter than the glyph count, and later glyphs then share
    /// the last entry.
    /// </summary>
    readonly ushort[] m_advances;
    readonly Dictionary<int, int> m_glyphs = new();
    readonly FontMetrics? m_bold;

    FontMetrics(byte[] data, FontMetrics? bold)
    {
        m_bold = bold;
        var tables = new Dictionary<string, (int offset, int length)>();
        int count = U16(data, 4);
        for (int i = 0; i < count; i++)
        {
            // Records of 16 bytes follow a 12-byte header, so record 2 starts at 12 + 32 = 44.
            int rec = 12 + i * 16;
            string tag = System.Text.Encoding.ASCII.GetString(data, rec, 4);
            tables[tag] = ((int)U32(data, rec + 8), (int)U32(data, rec + 12));
        }
        int head = tables["head"].offset, hhea = tables["hhea"].offset, hmtx = tables["hmtx"].offset;
        m_unitsPerEm = U16(data, head + 18);
        m_ascender = S16(data, hhea + 4);
        m_descender = S16(data, hhea + 6);
        m_lineGap = S16(data, hhea + 8);
        int metrics = U16(data, hhea + 34);
        m_advances = new ushort[metrics];
        for (int i = 0; i < metrics; i++) m_advances[i] = (ushort)U16(data, hmtx + i * 4);
        ReadCmap(data, tables["cmap"].offset);
    }

    public static FontMetrics Load(string regular, string? bold)
    {
        // The bold instance gets no bold of its own; when it is null, bold text is measured with
        // the regular advances.
        FontMetrics? b = bold != null && File.Exists(bold) ? new FontMetrics(File.ReadAllBytes(bold), null) : null;
        return new FontMetrics(File.ReadAllBytes(regular), b);
    }

    void ReadCmap(byte[] d, int cmap)
    {
        int n = U16(d, cmap + 2);
        int best = -1, bestFormat = 0;
        for (int i = 0; i < n; i++)
        {
            int rec = cmap + 4 + i * 8;
            int platform = U16(d, rec), encoding = U16(d, rec + 2);
            int sub = cmap + (int)U32(d, rec + 4);
            int format = U16(d, sub);
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode || (format != 4 && format != 12)) continue;
            // Format 12 wins over 4 because it also reaches code points above 0xFFFF; between
            // equals the first stays.
            if (format > bestFormat) { best = sub; bestFormat = format; }
        }
        if (best < 0) throw new InvalidDataException("font without a Unicode character map");
        if (bestFormat == 12)
        {
            long groups = U32(d, best + 12);
            for (long g = 0; g < groups; g++)
            {
                int at = best + 16 + (int)g * 12;
                long start = U32(d, at), end = U32(d, at + 4), glyph = U32(d, at + 8);
                for (long c = start; c <= end; c++) m_glyphs[(int)c] = (int)(glyph + c - start);
            }
            return;
        }
        int segs = U16(d, best + 6) / 2;
        // The extra 2 skips a padding field between the end codes and the start codes.
        int ends = best + 14, starts = ends + segs * 2 + 2, deltas = starts + segs * 2, offsets = deltas + segs * 2;
        for (int s = 0; s < segs; s++)
        {
            int end = U16(d, ends + s * 2), start = U16(d, starts + s * 2);
            int delta = S16(d, deltas + s * 2), rangeOffset = U16(d, offsets + s * 2);
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                // The sum wraps at 16 bits: c = 65 with delta -29 gives glyph 36.
                if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    // The range offset counts bytes from its own position in the offsets array,
                    // not from the subtable's start.
                    int at = offsets + s * 2 + rangeOffset + (c - start) * 2;
                    glyph = U16(d, at);
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) m_glyphs[c] = glyph;
            }
        }
    }

    int Advance(int c)
    {
        // Unmapped characters take glyph 0, the font's missing-glyph box, so they still add width.
        if (!m_glyphs.TryGetValue(c, out int g)) g = 0;
        return m_advances[Math.Min(g, m_advances.Length - 1)];
    }

    public float MeasureWidth(ReadOnlySpan<char> line, int fontSize, bool bold)
    {
        var f = bold && m_bold != null ? m_bold : this;
        long units = 0;
        for (int i = 0; i < line.Length; i++)
        {
            int c = line[i];
            // A surrogate pair counts as one code point, and ++i steps over its second half; a
            // lone surrogate is looked up as it is.
            if (char.IsHighSurrogate(line[i]) && i + 1 < line.Length && char.IsLowSurrogate(line[i + 1]))
                c = char.ConvertToUtf32(line[i], line[++i]);
            if (c == '\r' || c == '\n') continue;
            units += f.Advance(c);
        }
        return units * (float)fontSize / f.m_unitsPerEm;
    }

    /// <summary>
    /// The descender is normally negative, so subtracting it adds depth: (800 + 200 + 0) / 1000 at
    /// size 30 gives 30.
    /// </summary>
    public float LineHeight(int fontSize) => fontSize * (float)(m_ascender - m_descender + m_lineGap) / m_unitsPerEm;

    static int U16(byte[] d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(at));
    static int S16(byte[] d, int at) => BinaryPrimitives.ReadInt16BigEndian(d.AsSpan(at));
    static long U32(byte[] d, int at) => BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(at));
}
