using System.Buffers.Binary;
using Zelvora.Desktop.Text;

namespace Zelvora.EndToEnd.Text;

public class FontCoverageTests
{
    [Theory]
    [InlineData('A', true)]
    [InlineData(0x042F, true)] // Cyrillic Я
    [InlineData(0x03A9, true)] // Greek Ω
    [InlineData(0x0645, true)] // Arabic م
    [InlineData(0x65E5, false)] // CJK 日, which DejaVu leaves to other faces
    [InlineData(0x10FFFF, false)]
    public void Reads_the_packaged_fallback_face(int codepoint, bool covered)
    {
        var coverage = FontCoverage.Read(File.ReadAllBytes(FontLocator.PackagedFallback));
        Assert.Equal(covered, coverage.Has(codepoint));
    }

    [Theory]
    [InlineData('A', true)]
    [InlineData('C', true)]
    [InlineData('D', false)]
    [InlineData(0x03B1, true)]
    // Mapped through the glyph array to glyph 0, the missing-glyph box: not covered.
    [InlineData(0x03B2, false)]
    [InlineData(0x03B3, true)]
    [InlineData(0xFFFF, false)]
    public void Follows_format_4_deltas_and_glyph_arrays(int codepoint, bool covered)
    {
        var coverage = FontCoverage.Read(Format4Face());
        Assert.Equal(covered, coverage.Has(codepoint));
    }

    [Fact]
    public void A_file_that_is_not_a_face_covers_nothing()
    {
        Assert.False(FontCoverage.Read("not a font at all, just text"u8).Has('n'));
        Assert.False(FontCoverage.Read([]).Has('A'));
    }

    /// <summary>
    /// The smallest face with a (3,1) format 4 map: 'A'–'C' by delta, α–γ through the glyph array (β to glyph 0),
    /// and the closing 0xFFFF segment.
    /// </summary>
    private static byte[] Format4Face()
    {
        ushort[] ends = [0x43, 0x3B3, 0xFFFF], starts = [0x41, 0x3B1, 0xFFFF];
        short[] deltas = [-0x40, 0, 1];
        ushort[] glyphs = [5, 0, 7];
        int segments = ends.Length;
        var cmap = new List<byte>();
        void U16(int v) { cmap.Add((byte)(v >> 8)); cmap.Add((byte)v); }
        U16(0); U16(1); // version, one encoding record
        U16(3); U16(1); U16(0); U16(12); // platform 3, encoding 1, subtable at offset 12
        U16(4); U16(0); U16(0); // format, length (unused here), language
        U16(segments * 2); U16(0); U16(0); U16(0);
        foreach (var e in ends) U16(e);
        U16(0);
        foreach (var s in starts) U16(s);
        foreach (var d in deltas) U16(d);
        // Segment 1 reads from the glyph array just after the three range offsets.
        U16(0); U16((segments - 1) * 2); U16(0);
        foreach (var g in glyphs) U16(g);
        var cmapBytes = cmap.ToArray();

        var face = new byte[12 + 16 + cmapBytes.Length];
        BinaryPrimitives.WriteUInt32BigEndian(face, 0x00010000);
        BinaryPrimitives.WriteUInt16BigEndian(face.AsSpan(4), 1);
        "cmap"u8.CopyTo(face.AsSpan(12));
        BinaryPrimitives.WriteUInt32BigEndian(face.AsSpan(12 + 8), 28);
        BinaryPrimitives.WriteUInt32BigEndian(face.AsSpan(12 + 12), (uint)cmapBytes.Length);
        cmapBytes.CopyTo(face, 28);
        return face;
    }
}
