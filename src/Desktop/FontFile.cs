/*
 * Parses the bytes of a font file once, up front, so that the text code can ask cheaply whether a
 * code point has a glyph, how far it advances and how tall a line is. Read is the only way in: it
 * walks the table directory, takes the metrics, has ReadCmap build the code point to glyph map,
 * and hands it all to the private constructor. Need guards the reads at computed offsets and
 * reports a truncated file as InvalidDataException. Nothing is reassigned after construction, and
 * lookups work from the map and the advance array without parsing again.
 */
using System.Buffers.Binary;

namespace Desktop;

/// <summary>
/// The few facts the text renderer needs from a TrueType/OpenType file: which code points it
/// maps (the cmap) and its vertical metrics in em units, read the way the rasteriser reads them.
/// </summary>
public sealed class FontFile
{
    /// <summary>
    /// The caller's own array, not a copy; FontLibrary pins it and passes it to the rasteriser for
    /// each atlas, so its contents must stay unchanged.
    /// </summary>
    public byte[] Data { get; }
    public int UnitsPerEm { get; }
    public int Ascender { get; }
    /// <summary>
    /// Signed, and usually negative (below the baseline), which is why heights subtract it: 800 and
    /// -200 at 1000 units per em make a 20 pixel em 20 pixels high.
    /// </summary>
    public int Descender { get; }
    public int LineGap { get; }

    /// <summary>Mapped code points in ascending order.</summary>
    public int[] Codepoints { get; }

    /// <summary>
    /// Code point to glyph index. Glyph 0 is never stored, so a present key means a real glyph.
    /// </summary>
    readonly Dictionary<int, int> m_glyphs;
    readonly ushort[] m_advances;

    FontFile(byte[] data, int unitsPerEm, int ascender, int descender, int lineGap, Dictionary<int, int> glyphs, ushort[] advances)
    {
        Data = data;
        UnitsPerEm = unitsPerEm;
        Ascender = ascender;
        Descender = descender;
        LineGap = lineGap;
        // Plain dictionary and array: the sorted collections would be compiled at start for this alone.
        Codepoints = [.. glyphs.Keys];
        Array.Sort(Codepoints);
        m_glyphs = glyphs;
        m_advances = advances;
    }

    public bool Maps(int codepoint) => m_glyphs.ContainsKey(codepoint);

    /// <summary>Advance width in em units; unmapped code points advance like the missing-glyph box.</summary>
    public int Advance(int codepoint)
    {
        if (m_advances.Length == 0) return 0;
        // An unmapped code point yields 0, the missing-glyph index; the clamp below keeps an index
        // past the table on its last entry.
        int glyph = m_glyphs.GetValueOrDefault(codepoint);
        return m_advances[Math.Min(glyph, m_advances.Length - 1)];
    }

    /// <summary>The rasteriser's pixel height (ascender to descender) for one em of <paramref name="emPixels"/>.</summary>
    public float PixelHeightForEm(float emPixels) => emPixels * (Ascender - Descender) / UnitsPerEm;

    /// <summary>Distance between baselines for one em of <paramref name="emPixels"/>.</summary>
    public float LineHeightForEm(float emPixels) => emPixels * (Ascender - Descender + LineGap) / UnitsPerEm;

    public static FontFile Read(byte[] data)
    {
        var s = data.AsSpan();
        if (s.Length < 12) throw new InvalidDataException("too short for a font file");
        uint version = U32(s, 0);
        if (version != 0x00010000 && version != 0x4F54544F /* OTTO */ && version != 0x74727565 /* true */)
            throw new InvalidDataException("not a TrueType or OpenType font");
        int tables = U16(s, 4);
        int head = -1, hhea = -1, cmap = -1, hmtx = -1, maxp = -1;
        for (int i = 0; i < tables; i++)
        {
            // The directory follows a 12-byte header in 16-byte records, with the tag at 0 and the
            // table's offset at 8. If a tag repeats, the last record wins.
            int rec = 12 + i * 16;
            Need(s, rec + 16);
            uint tag = U32(s, rec);
            int offset = checked((int)U32(s, rec + 8));
            switch (tag)
            {
                case 0x68656164: head = offset; break; // head
                case 0x68686561: hhea = offset; break; // hhea
                case 0x636D6170: cmap = offset; break; // cmap
                case 0x686D7478: hmtx = offset; break; // hmtx
                case 0x6D617870: maxp = offset; break; // maxp
            }
        }
        if (head < 0 || hhea < 0 || cmap < 0 || hmtx < 0 || maxp < 0)
            throw new InvalidDataException("font lacks one of the head, hhea, cmap, hmtx and maxp tables");
        Need(s, head + 20);
        Need(s, hhea + 36);
        Need(s, maxp + 6);
        int upm = U16(s, head + 18);
        if (upm == 0) throw new InvalidDataException("font has no units per em");
        // The cast restores the sign that U16 drops: 0xFF38 becomes -200.
        int ascender = (short)U16(s, hhea + 4);
        int descender = (short)U16(s, hhea + 6);
        int lineGap = (short)U16(s, hhea + 8);
        var glyphs = ReadCmap(s, cmap);

        // Glyphs past the last long metric share its advance.
        int metrics = U16(s, hhea + 34), glyphCount = U16(s, maxp + 4);
        Need(s, hmtx + metrics * 4);
        // Sized to cover both counts. With 3 metrics and 5 glyphs, glyphs 3 and 4 read record 2;
        // with no metrics, all advances are 0.
        var advances = new ushort[Math.Max(metrics, glyphCount)];
        for (int g = 0; g < advances.Length; g++)
            advances[g] = metrics == 0 ? (ushort)0 : (ushort)U16(s, hmtx + Math.Min(g, metrics - 1) * 4);
        return new FontFile(data, upm, ascender, descender, lineGap, glyphs, advances);
    }

    static Dictionary<int, int> ReadCmap(ReadOnlySpan<byte> s, int cmap)
    {
        Need(s, cmap + 4);
        int count = U16(s, cmap + 2);
        int best = -1, bestRank = 0;
        for (int i = 0; i < count; i++)
        {
            int rec = cmap + 4 + i * 8;
            Need(s, rec + 8);
            int platform = U16(s, rec), encoding = U16(s, rec + 2);
            int offset = cmap + checked((int)U32(s, rec + 4));
            Need(s, offset + 2);
            int format = U16(s, offset);
            // Format 12 ranks above format 4 because the latter holds only 16-bit code points.
            // Rank 0 is never chosen, and on a tie the first subtable stays.
            int rank = (platform, encoding, format) switch
            {
                (3, 10, 12) => 4,
                (0, _, 12) => 3,
                (3, 1, 4) => 2,
                (0, _, 4) => 1,
                _ => 0,
            };
            if (rank > bestRank) { best = offset; bestRank = rank; }
        }
        if (best < 0) throw new InvalidDataException("font has no Unicode character map");

        var map = new Dictionary<int, int>();
        if (U16(s, best) == 4)
        {
            Need(s, best + 14);
            int segX2 = U16(s, best + 6);
            // Four parallel arrays of segX2 bytes each; the extra 2 skips a padding word after the
            // end codes.
            int ends = best + 14, starts = ends + segX2 + 2, deltas = starts + segX2, ranges = deltas + segX2;
            Need(s, ranges + segX2);
            for (int seg = 0; seg < segX2 / 2; seg++)
            {
                int end = U16(s, ends + seg * 2), start = U16(s, starts + seg * 2);
                int delta = (short)U16(s, deltas + seg * 2);
                int rangeAt = ranges + seg * 2, range = U16(s, rangeAt);
                // 0xFFFF is left out, as it closes the segment list and is no character.
                for (int c = start; c <= end && c != 0xFFFF; c++)
                {
                    int glyph;
                    // The mask wraps modulo 65536: code 65 with delta -29 gives glyph 36.
                    if (range == 0) glyph = (c + delta) & 0xFFFF;
                    else
                    {
                        // The range offset counts from its own position in the file: rangeAt 200,
                        // range 8 and the fourth code of the segment give 200 + 8 + 6 = 214.
                        int at = rangeAt + range + (c - start) * 2;
                        if (at + 2 > s.Length) continue;
                        glyph = U16(s, at);
                        if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                    }
                    if (glyph != 0) map[c] = glyph;
                }
            }
        }
        else
        {
            Need(s, best + 16);
            long groups = U32(s, best + 12);
            // The product is taken in long and capped, so a huge group count fails the check
            // instead of wrapping to a small size.
            Need(s, best + 16 + (int)Math.Min(groups * 12, int.MaxValue - best - 16));
            for (int g = 0; g < groups; g++)
            {
                int rec = best + 16 + g * 12;
                // Capping at the last Unicode code point also bounds the loop, since a uint
                // counter could never pass an end of 0xFFFFFFFF.
                uint start = U32(s, rec), end = Math.Min(U32(s, rec + 4), 0x10FFFF);
                uint glyph = U32(s, rec + 8);
                for (uint c = start; c <= end; c++)
                    if (glyph + (c - start) != 0) map[(int)c] = (int)(glyph + (c - start));
            }
        }
        return map;
    }

    /// <summary>
    /// Here end is exclusive; a negative value means the offset sum overflowed, and is refused too.
    /// </summary>
    static void Need(ReadOnlySpan<byte> s, int end)
    {
        if (end < 0 || end > s.Length) throw new InvalidDataException("font file is cut short");
    }

    static int U16(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt16BigEndian(s[at..]);
    static uint U32(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt32BigEndian(s[at..]);
}
