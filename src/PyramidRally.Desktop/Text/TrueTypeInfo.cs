/*
 * Reads a font's raw bytes once into an object that is only queried afterwards. Load hands the
 * file's bytes to Read, which finds the tables by tag, takes the metrics and passes the character
 * map's offset to ReadCmap. That picks a single subtable and lets ReadFormat12 or ReadFormat4
 * record the covered characters, which HasGlyph then searches. Numbers in the file are big-endian,
 * and the offsets passed between the methods count from the start of the data.
 */
using System.Buffers.Binary;

namespace PyramidRally.Desktop.Text;

/// <summary>
/// What the text drawing needs to know of a TrueType file without loading it as a font: which characters it has a
/// glyph for (the Unicode character map, formats 4 and 12) and its vertical metrics (ascent and descent).
/// </summary>
public sealed class TrueTypeInfo
{
    /// <summary>
    /// Both ends are inclusive. Only format 12 fills this, and since one subtable is read per font,
    /// either this or m_single stays empty.
    /// </summary>
    private readonly List<(int first, int last, bool mapsToGlyph)> m_ranges = new();
    /// <summary>
    /// Format 4 can map any character inside a segment to the missing glyph, so its characters are
    /// kept one by one.
    /// </summary>
    private readonly HashSet<int> m_single = new();

    private TrueTypeInfo(string name) => Name = name;

    public string Name { get; }
    public int UnitsPerEm { get; private set; }
    public int Ascent { get; private set; }
    /// <summary>Negative: below the baseline.</summary>
    public int Descent { get; private set; }

    /// <summary>Where the baseline sits from the top of a line, as a share of the line height (ascent minus descent).</summary>
    public float BaselineShare => Ascent - Descent == 0 ? 0.8f : Ascent / (float)(Ascent - Descent);

    public static TrueTypeInfo Load(string path) => Read(File.ReadAllBytes(path), Path.GetFileName(path));

    public static TrueTypeInfo Read(ReadOnlySpan<byte> data, string name)
    {
        var info = new TrueTypeInfo(name);
        // The table directory starts at byte 12, so this also covers the reads of the tag and the
        // table count below.
        if (data.Length < 12) throw new InvalidDataException($"{name}: not a TrueType file");
        var tag = BinaryPrimitives.ReadUInt32BigEndian(data);
        if (tag == 0x74746366) throw new InvalidDataException($"{name}: a font collection (.ttc) is not supported");
        if (tag != 0x00010000 && tag != 0x4F54544F && tag != 0x74727565) throw new InvalidDataException($"{name}: not a TrueType file");
        var tables = BinaryPrimitives.ReadUInt16BigEndian(data[4..]);
        int cmap = -1, hhea = -1, head = -1;
        for (var i = 0; i < tables; i++)
        {
            var rec = data.Slice(12 + i * 16, 16);
            var t = BinaryPrimitives.ReadUInt32BigEndian(rec);
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
            if (t == 0x636D6170) cmap = offset;
            else if (t == 0x68686561) hhea = offset;
            else if (t == 0x68656164) head = offset;
        }
        if (cmap < 0) throw new InvalidDataException($"{name}: no character map");
        if (head >= 0) info.UnitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(data[(head + 18)..]);
        // Without this table both metrics stay 0 and BaselineShare answers 0.8. With ascent 900
        // and descent -300 it answers 900 / 1200 = 0.75.
        if (hhea >= 0)
        {
            info.Ascent = BinaryPrimitives.ReadInt16BigEndian(data[(hhea + 4)..]);
            info.Descent = BinaryPrimitives.ReadInt16BigEndian(data[(hhea + 6)..]);
        }
        info.ReadCmap(data, cmap);
        return info;
    }

    private void ReadCmap(ReadOnlySpan<byte> data, int cmap)
    {
        var count = BinaryPrimitives.ReadUInt16BigEndian(data[(cmap + 2)..]);
        int best = -1, bestRank = -1;
        for (var i = 0; i < count; i++)
        {
            var rec = data.Slice(cmap + 4 + i * 8, 8);
            var platform = BinaryPrimitives.ReadUInt16BigEndian(rec);
            var encoding = BinaryPrimitives.ReadUInt16BigEndian(rec[2..]);
            // The stored offset counts from the start of the character map, so cmap is added to
            // index the whole data.
            var offset = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(rec[4..]);
            var format = BinaryPrimitives.ReadUInt16BigEndian(data[offset..]);
            // Prefer the full Unicode map (format 12), then the basic plane (format 4).
            var rank = (platform, encoding, format) switch
            {
                (3, 10, 12) or (0, 4, 12) or (0, 6, 12) => 3,
                (3, 1, 4) or (0, 3, 4) => 2,
                (0, _, 4) => 1,
                _ => -1,
            };
            // The comparison is strict, so the first of equally ranked subtables wins, and rank -1
            // never gets past the starting value.
            if (rank > bestRank)
            {
                bestRank = rank;
                best = offset;
            }
        }
        if (best < 0) throw new InvalidDataException($"{Name}: no Unicode character map");
        var fmt = BinaryPrimitives.ReadUInt16BigEndian(data[best..]);
        // Only formats 12 and 4 get a rank above -1, so whatever is not 12 here is 4.
        if (fmt == 12) ReadFormat12(data, best);
        else ReadFormat4(data, best);
    }

    private void ReadFormat12(ReadOnlySpan<byte> data, int at)
    {
        var groups = (int)BinaryPrimitives.ReadUInt32BigEndian(data[(at + 12)..]);
        for (var i = 0; i < groups; i++)
        {
            var g = data.Slice(at + 16 + i * 12, 12);
            var first = (int)BinaryPrimitives.ReadUInt32BigEndian(g);
            var last = (int)BinaryPrimitives.ReadUInt32BigEndian(g[4..]);
            var glyph = BinaryPrimitives.ReadUInt32BigEndian(g[8..]);
            // A group that starts at glyph 0 maps its first character to the missing glyph.
            if (glyph == 0) first++;
            // A group holding just one character at glyph 0, say 65 to 65, has become 66 to 65 and
            // is dropped.
            if (first <= last) m_ranges.Add((first, last, true));
        }
    }

    private void ReadFormat4(ReadOnlySpan<byte> data, int at)
    {
        // Twice the segment count, which is the byte length of each of the four parallel arrays.
        // Two padding bytes follow the first: with 3 segments and at = 0, they start at 14, 22, 28
        // and 34.
        var segX2 = BinaryPrimitives.ReadUInt16BigEndian(data[(at + 6)..]);
        var ends = at + 14;
        var starts = ends + segX2 + 2;
        var deltas = starts + segX2;
        var rangeOffsets = deltas + segX2;
        for (var s = 0; s < segX2 / 2; s++)
        {
            var end = BinaryPrimitives.ReadUInt16BigEndian(data[(ends + s * 2)..]);
            var start = BinaryPrimitives.ReadUInt16BigEndian(data[(starts + s * 2)..]);
            var delta = BinaryPrimitives.ReadInt16BigEndian(data[(deltas + s * 2)..]);
            var roAt = rangeOffsets + s * 2;
            var ro = BinaryPrimitives.ReadUInt16BigEndian(data[roAt..]);
            // The closing segment starts at 0xFFFF and maps no real character.
            if (start == 0xFFFF) continue;
            if (ro == 0)
            {
                // The counter is an int because a 16-bit one would wrap at an end of 0xFFFF and
                // loop forever. The sum is taken modulo 65536.
                for (int c = start; c <= end; c++)
                    if (((c + delta) & 0xFFFF) != 0) m_single.Add(c);
                continue;
            }
            for (int c = start; c <= end; c++)
            {
                // The range offset counts from its own position in the file: roAt 40, ro 8 and the
                // third character of the segment give 40 + 8 + 4 = 52.
                var glyphAt = roAt + ro + (c - start) * 2;
                // Later characters of the segment lie further on still, so the rest count as
                // having no glyph.
                if (glyphAt + 1 >= data.Length) break;
                var glyph = BinaryPrimitives.ReadUInt16BigEndian(data[glyphAt..]);
                // A stored 0 already means no glyph and is tested before delta, which could
                // otherwise turn it into a real one.
                if (glyph != 0 && ((glyph + delta) & 0xFFFF) != 0) m_single.Add(c);
            }
        }
    }

    /// <summary>Whether the font has a real glyph (not the missing-glyph box) for a character.</summary>
    public bool HasGlyph(int codepoint)
    {
        if (m_single.Contains(codepoint)) return true;
        foreach (var (first, last, _) in m_ranges)
            if (codepoint >= first && codepoint <= last) return true;
        return false;
    }
}
