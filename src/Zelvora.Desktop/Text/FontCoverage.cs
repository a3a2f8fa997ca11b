/*
 * Turns a font file's character map into a sorted list of code point ranges and answers lookups
 * against it. Read finds the table, picks the best subtable it can parse, lets Format12 or Format4
 * list the covered code points, and passes them through Merge, whose order the binary search in
 * Has depends on. Multi-byte numbers are read big-endian through U16 and U32, whose slices throw
 * when an offset leaves the data; Read turns that into Empty, dropping any ranges gathered so far.
 */
using System.Buffers.Binary;

namespace Zelvora.Desktop.Text;

/// <summary>
/// The code points a TrueType or OpenType face has glyphs for, read from its character map (formats 4 and 12).
/// The rasteriser draws a missing code point as an empty box, so the atlas asks this first and goes to a fallback face.
/// </summary>
public sealed class FontCoverage
{
    /// <summary>
    /// Both ends are inclusive. Ranges are ascending and neither overlap nor touch, as Merge leaves
    /// them.
    /// </summary>
    private readonly (int Start, int End)[] _ranges;

    private FontCoverage((int Start, int End)[] ranges) => _ranges = ranges;

    public static FontCoverage Empty { get; } = new([]);

    public bool Has(int codepoint)
    {
        // With no ranges hi starts at -1, so the loop is skipped and the answer is false.
        int lo = 0, hi = _ranges.Length - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            var r = _ranges[mid];
            if (codepoint < r.Start) hi = mid - 1;
            else if (codepoint > r.End) lo = mid + 1;
            else return true;
        }
        return false;
    }

    /// <summary>Reads the face's character map; a file that is not a readable face covers nothing.</summary>
    public static FontCoverage Read(ReadOnlySpan<byte> font)
    {
        try
        {
            int cmap = FindTable(font, "cmap");
            if (cmap < 0) return Empty;
            int best = -1, bestRank = 0;
            int count = U16(font, cmap + 2);
            for (int i = 0; i < count; i++)
            {
                int record = cmap + 4 + (i * 8);
                int platform = U16(font, record), encoding = U16(font, record + 2);
                // Subtable offsets count from the start of the cmap table, not of the file.
                int offset = cmap + (int)U32(font, record + 4);
                int format = U16(font, offset);
                // Format 12 ranks highest because it can reach beyond U+FFFF, which format 4's
                // 16-bit codes cannot. Rank 0 is never chosen, and on a tie the earlier record
                // stays.
                int rank = (platform, encoding, format) switch
                {
                    (3, 10, 12) or (0, 4, 12) or (0, 6, 12) => 3,
                    (3, 1, 4) or (0, 3, 4) => 2,
                    (0, _, 4) => 1,
                    _ => 0,
                };
                if (rank > bestRank)
                {
                    bestRank = rank;
                    best = offset;
                }
            }
            if (best < 0) return Empty;
            var ranges = U16(font, best) == 12 ? Format12(font, best) : Format4(font, best);
            return new FontCoverage(Merge(ranges));
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            return Empty;
        }
    }

    private static int FindTable(ReadOnlySpan<byte> font, string tag)
    {
        int tables = U16(font, 4);
        for (int i = 0; i < tables; i++)
        {
            // The table directory follows a 12-byte header, 16 bytes per entry: the tag first, the
            // table's file offset at byte 8.
            int entry = 12 + (i * 16);
            if (font[entry] == tag[0] && font[entry + 1] == tag[1] && font[entry + 2] == tag[2] && font[entry + 3] == tag[3])
                return (int)U32(font, entry + 8);
        }
        return -1;
    }

    private static List<(int, int)> Format12(ReadOnlySpan<byte> font, int table)
    {
        var ranges = new List<(int, int)>();
        uint groups = U32(font, table + 12);
        for (uint g = 0; g < groups; g++)
        {
            int at = table + 16 + (int)(g * 12);
            int start = (int)U32(font, at), end = (int)U32(font, at + 4);
            uint glyph = U32(font, at + 8);
            // Glyph 0 is the missing-glyph box, so a group that starts on it covers one code point less.
            if (glyph == 0) start++;
            if (start <= end) ranges.Add((start, end));
        }
        return ranges;
    }

    private static List<(int, int)> Format4(ReadOnlySpan<byte> font, int table)
    {
        var ranges = new List<(int, int)>();
        int segments = U16(font, table + 6) / 2;
        // Four parallel arrays of 16-bit values; the extra 2 skips a padding word after the end
        // codes. With two segments they start at table + 14, + 20, + 24 and + 28.
        int ends = table + 14, starts = ends + (segments * 2) + 2, deltas = starts + (segments * 2), offsets = deltas + (segments * 2);
        for (int s = 0; s < segments; s++)
        {
            int end = U16(font, ends + (s * 2)), start = U16(font, starts + (s * 2));
            int delta = (short)U16(font, deltas + (s * 2));
            int rangeOffsetAt = offsets + (s * 2), rangeOffset = U16(font, rangeOffsetAt);
            // U+FFFF is left out because format 4 closes its segment list with it.
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                // The mask wraps the sum to 16 bits: code 65 with delta -29 gives glyph 36.
                if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    // The range offset counts from its own position in the file, so the address
                    // starts at rangeOffsetAt; each further character is two bytes on.
                    int raw = U16(font, rangeOffsetAt + rangeOffset + ((c - start) * 2));
                    // A stored 0 means no glyph and must stay 0; adding the delta would make it
                    // look covered.
                    glyph = raw == 0 ? 0 : (raw + delta) & 0xFFFF;
                }
                if (glyph != 0) ranges.Add((c, c));
            }
        }
        return ranges;
    }

    private static (int, int)[] Merge(List<(int Start, int End)> ranges)
    {
        ranges.Sort((a, b) => a.Start.CompareTo(b.Start));
        var merged = new List<(int Start, int End)>();
        foreach (var r in ranges)
        {
            // The + 1 also joins neighbours, so Format4's single entries (65, 65) and (66, 66)
            // become (65, 66). Max keeps the longer end when one range lies inside another.
            if (merged.Count > 0 && r.Start <= merged[^1].End + 1)
                merged[^1] = (merged[^1].Start, Math.Max(merged[^1].End, r.End));
            else merged.Add(r);
        }
        return merged.ToArray();
    }

    private static int U16(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt16BigEndian(b.Slice(at, 2));

    private static uint U32(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt32BigEndian(b.Slice(at, 4));
}
