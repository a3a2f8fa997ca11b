using System.Globalization;
using System.Text;
using HarfBuzzSharp;
using Zelvora.Engine.UI;
using HbBuffer = HarfBuzzSharp.Buffer;

namespace Zelvora.Desktop.Text;

/// <summary>
/// Shapes one line of a paragraph: splits it into runs of one level (in display order, from the paragraph's resolved
/// levels) and one face, shapes each run with HarfBuzz (joining, ligatures, marks on their letters, brackets mirrored
/// in right-to-left runs), and lays the glyphs out left to right on whole pixels.
/// </summary>
internal static class LineShaper
{
    /// <param name="start">Where the line starts in <paramref name="paragraph"/>; glyph clusters count from there.</param>
    /// <param name="faceOf">The face for a code point, given the face of the code point before it.</param>
    public static ShapedLine Shape(BidiParagraph paragraph, int start, int end, int pixelSize, IReadOnlyList<FontFace> faces, Func<int, int, int> faceOf)
    {
        var text = paragraph.Text;
        var glyphs = new List<PlacedGlyph>();
        float pen = 0;
        foreach (var (runStart, length, rtl) in paragraph.VisualRuns(start, end))
        {
            var pieces = FaceRuns(text, runStart, length, faceOf);
            // A right-to-left run is shown from its end, so its pieces come in reverse.
            if (rtl) pieces.Reverse();
            foreach (var (face, pieceStart, pieceLength) in pieces)
                pen = ShapeRun(text, pieceStart, pieceLength, start, rtl, faces[face], face, pixelSize, pen, glyphs);
        }
        return new ShapedLine(text[start..end], glyphs, pen, paragraph.RightToLeft);
    }

    private static List<(int Face, int Start, int Length)> FaceRuns(string line, int start, int length, Func<int, int, int> faceOf)
    {
        var runs = new List<(int Face, int Start, int Length)>();
        int previous = -1;
        for (int i = start; i < start + length;)
        {
            var rune = Rune.GetRuneAt(line, i);
            int face = rune.Value is '\t' or '\r' ? Math.Max(previous, 0) : faceOf(rune.Value, previous);
            if (runs.Count > 0 && runs[^1].Face == face) runs[^1] = (face, runs[^1].Start, runs[^1].Length + rune.Utf16SequenceLength);
            else runs.Add((face, i, rune.Utf16SequenceLength));
            previous = face;
            i += rune.Utf16SequenceLength;
        }
        return runs;
    }

    private static float ShapeRun(string line, int start, int length, int lineStart, bool rtl, FontFace face, int faceIndex, int pixelSize, float pen, List<PlacedGlyph> glyphs)
    {
        using var buffer = new HbBuffer();
        // The whole paragraph goes in as context, so letters at a run's or a line's edge still join their neighbours.
        buffer.AddUtf16(line, start, length);
        buffer.Direction = rtl ? Direction.RightToLeft : Direction.LeftToRight;
        buffer.GuessSegmentProperties();
        buffer.ClusterLevel = ClusterLevel.MonotoneGraphemes;
        face.Shaper.Shape(buffer);
        float scale = face.Scale(pixelSize);
        var infos = buffer.GlyphInfos;
        var positions = buffer.GlyphPositions;
        for (int i = 0; i < infos.Length; i++)
        {
            int cluster = (int)infos[i].Cluster;
            float advance = positions[i].XAdvance * scale;
            // A tab is as wide as four spaces; the face's own tab glyph is often empty and narrow.
            if (cluster < line.Length && line[cluster] == '\t') advance = SpaceAdvance(face, pixelSize) * 4;
            // Whole-pixel advances: glyphs are drawn at whole pixels, and measuring must add up the way drawing does.
            advance = MathF.Round(advance);
            glyphs.Add(new PlacedGlyph(faceIndex, infos[i].Codepoint, pen, positions[i].XOffset * scale, -positions[i].YOffset * scale, advance, cluster - lineStart, rtl));
            pen += advance;
        }
        return pen;
    }

    private static float SpaceAdvance(FontFace face, int pixelSize)
        => face.Shaper.TryGetGlyph(' ', out uint space) ? face.Shaper.GetHorizontalGlyphAdvance(space) * face.Scale(pixelSize) : pixelSize / 4f;

    /// <summary>Whether a code point attaches to the one before it (a combining mark, a joiner, a variation selector).</summary>
    public static bool Attaches(int codepoint)
    {
        if (codepoint is 0x200C or 0x200D || codepoint is >= 0xFE00 and <= 0xFE0F || codepoint is >= 0xE0100 and <= 0xE01EF) return true;
        var category = CharUnicodeInfo.GetUnicodeCategory(codepoint);
        return category is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark or UnicodeCategory.SpacingCombiningMark;
    }
}
