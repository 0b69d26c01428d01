/*
 * Reads font files directly from their bytes, without a font library. Load creates one object per
 * face, and the constructor indexes that face's table directory by tag. Name, GlyphCount and
 * CodePoints then look up their table there and decode it on each call; a missing table gives
 * null, zero or an empty set. Faces of a collection share one byte array, which is only read.
 */
using System.Buffers.Binary;
using System.Text;

namespace FontSubset;

/// <summary>
/// Just enough of the sfnt container to pick a face out of a collection, read its names and
/// list the characters its cmap maps.
/// </summary>
public sealed class OpenTypeFile
{
    private readonly byte[] m_data;
    private readonly uint m_faceOffset;
    /// <summary>
    /// Offsets count from the start of the file, not of the face, which lets faces in a collection
    /// point at the same table.
    /// </summary>
    private readonly Dictionary<string, (uint Offset, uint Length)> m_tables = new();

    private OpenTypeFile(byte[] data, uint faceOffset)
    {
        m_data = data;
        m_faceOffset = faceOffset;
        int numTables = U16(faceOffset + 4);
        for (int i = 0; i < numTables; i++)
        {
            // The directory follows a 12-byte header in 16-byte records: tag, checksum, offset,
            // length. For a face at 0 the third record starts at 12 + 2 * 16 = 44; the checksum is
            // not verified.
            uint rec = faceOffset + 12 + (uint)i * 16;
            string tag = Encoding.ASCII.GetString(m_data, (int)rec, 4);
            m_tables[tag] = (U32(rec + 8), U32(rec + 12));
        }
    }

    /// <summary>All faces of a .ttc, or the single face of a .ttf/.otf.</summary>
    public static IReadOnlyList<OpenTypeFile> Load(string path)
    {
        byte[] data = File.ReadAllBytes(path);
        // Twelve bytes cover the fixed header of either kind of file, so the tag and face count
        // can be read after this.
        if (data.Length < 12) throw new InvalidDataException($"{path}: not a font file");
        if (Encoding.ASCII.GetString(data, 0, 4) != "ttcf") return new[] { new OpenTypeFile(data, 0) };
        uint count = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(8));
        var faces = new List<OpenTypeFile>();
        // The face offsets are 4 bytes each from byte 12 on, so the third face's offset is at 20.
        for (uint i = 0; i < count; i++)
            faces.Add(new OpenTypeFile(data, BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan((int)(12 + i * 4)))));
        return faces;
    }

    public bool HasTable(string tag) => m_tables.ContainsKey(tag);

    /// <summary>True when the outlines are TrueType quadratics (a glyf table) rather than CFF.</summary>
    public bool HasTrueTypeOutlines => HasTable("glyf") && HasTable("loca") && !HasTable("CFF ") && !HasTable("CFF2");

    public int GlyphCount => m_tables.TryGetValue("maxp", out var t) ? U16(t.Offset + 4) : 0;

    /// <summary>A Windows-platform (Unicode) name record, preferring US English.</summary>
    public string? Name(int nameId)
    {
        if (!m_tables.TryGetValue("name", out var t)) return null;
        int count = U16(t.Offset + 2);
        // Each record stores its string's position relative to this storage area, not to the table
        // or file.
        uint strings = t.Offset + (uint)U16(t.Offset + 4);
        string? fallback = null;
        for (int i = 0; i < count; i++)
        {
            uint rec = t.Offset + 6 + (uint)i * 12;
            if (U16(rec) != 3 || U16(rec + 6) != nameId) continue;
            int enc = U16(rec + 2);
            // Both accepted Windows encodings, 1 and 10, store text as big-endian UTF-16, which
            // the decoding below relies on.
            if (enc != 1 && enc != 10) continue;
            string s = Encoding.BigEndianUnicode.GetString(m_data, (int)(strings + (uint)U16(rec + 10)), U16(rec + 8));
            // US English ends the search at once; otherwise the first matching record in another
            // language is returned after the loop.
            if (U16(rec + 4) == 0x0409) return s;
            fallback ??= s;
        }
        return fallback;
    }

    /// <summary>Every code point the best Unicode cmap subtable maps to a glyph other than .notdef.</summary>
    public SortedSet<int> CodePoints()
    {
        var result = new SortedSet<int>();
        if (!m_tables.TryGetValue("cmap", out var t)) return result;
        int count = U16(t.Offset + 2);
        uint best = 0;
        int bestRank = -1;
        for (int i = 0; i < count; i++)
        {
            uint rec = t.Offset + 4 + (uint)i * 8;
            int platform = U16(rec), encoding = U16(rec + 2);
            uint sub = t.Offset + U32(rec + 4);
            int format = U16(sub);
            // Format 12 ranks above format 4 because it can map characters beyond U+FFFF. Other
            // combinations are ignored, and between equal ranks the first one stays.
            int rank = (platform, encoding, format) switch
            {
                (3, 10, 12) or (0, 4, 12) or (0, 6, 12) => 2,
                (3, 1, 4) or (0, 3, 4) => 1,
                _ => -1,
            };
            if (rank > bestRank) { bestRank = rank; best = sub; }
        }
        if (bestRank < 0) return result;
        if (U16(best) == 12)
        {
            uint groups = U32(best + 12);
            for (uint g = 0; g < groups; g++)
            {
                uint rec = best + 16 + g * 12;
                uint start = U32(rec), end = U32(rec + 4), glyph = U32(rec + 8);
                // Glyphs run in step with characters: a group from 0x41 to 0x43 with first glyph 5
                // maps to 5, 6 and 7. Only a character that lands on glyph 0 is left out.
                for (uint c = start; c <= end; c++)
                    if (glyph + (c - start) != 0) result.Add((int)c);
            }
            return result;
        }
        int segX2 = U16(best + 6);
        // Format 4 keeps four parallel arrays of segX2 bytes each, with 2 padding bytes after the
        // first. With four segments segX2 is 8, so they start at 14, 24, 32 and 40 from the
        // subtable.
        uint ends = best + 14, starts = ends + (uint)segX2 + 2, deltas = starts + (uint)segX2, ranges = deltas + (uint)segX2;
        for (uint s = 0; s < segX2 / 2; s++)
        {
            int end = U16(ends + s * 2), start = U16(starts + s * 2);
            short delta = (short)U16(deltas + s * 2);
            uint rangeAt = ranges + s * 2;
            int rangeOffset = U16(rangeAt);
            // 0xFFFF is skipped because the format's closing segment uses it as an end marker, not
            // as a character.
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                // The sum wraps at 16 bits: character 0x41 with delta -29 gives glyph 36.
                if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    // The offset counts from the position of the range entry itself: an entry at
                    // 100 with offset 8 and the segment's third character reads at 100 + 8 + 4 =
                    // 112. A stored 0 means no glyph, so the delta is not added to it.
                    glyph = U16(rangeAt + (uint)rangeOffset + (uint)(c - start) * 2);
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) result.Add(c);
            }
        }
        return result;
    }

    /// <summary>
    /// Font numbers are big-endian whatever the machine. A position past the end of the data throws
    /// ArgumentOutOfRangeException, which is how a truncated font shows itself.
    /// </summary>
    private int U16(uint at) => BinaryPrimitives.ReadUInt16BigEndian(m_data.AsSpan((int)at));
    private uint U32(uint at) => BinaryPrimitives.ReadUInt32BigEndian(m_data.AsSpan((int)at));

    public override string ToString() => $"{Name(4)} (face at {m_faceOffset})";
}
