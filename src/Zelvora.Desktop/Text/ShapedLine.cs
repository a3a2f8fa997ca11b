namespace Zelvora.Desktop.Text;

/// <summary>One glyph placed on a shaped line: pen position and offsets in window pixels, left to right as shown.</summary>
public readonly record struct PlacedGlyph(int Face, uint Glyph, float X, float OffsetX, float OffsetY, float Advance, int Cluster, bool RightToLeft);

/// <summary>
/// A line of text shaped and put in display order: glyphs left to right with the offset in the text each came from,
/// so a caret and a selection can be placed on what is shown rather than on the order the text is stored in.
/// </summary>
public sealed class ShapedLine
{
    public ShapedLine(string text, IReadOnlyList<PlacedGlyph> glyphs, float width, bool rightToLeft)
    {
        Text = text;
        Glyphs = glyphs;
        Width = width;
        RightToLeft = rightToLeft;
    }

    public string Text { get; }
    public IReadOnlyList<PlacedGlyph> Glyphs { get; }

    /// <summary>Width in window pixels.</summary>
    public float Width { get; }

    /// <summary>Whether the line reads right to left as a whole.</summary>
    public bool RightToLeft { get; }

    /// <summary>
    /// The x (pixels from the line's left) of the caret before text offset <paramref name="index"/>: at the leading edge
    /// of the glyphs made from it, which is their right edge in right-to-left text. The end of the text sits after its
    /// last character as read.
    /// </summary>
    public float CaretX(int index)
    {
        if (Glyphs.Count == 0) return 0;
        if (index >= Text.Length)
        {
            // After the last character in reading order: the visual end of the run that holds it.
            var last = GlyphOf(Text.Length - 1);
            if (last is not { } g) return RightToLeft ? 0 : Width;
            var (x0, x1) = ClusterExtent(g.Cluster);
            return g.RightToLeft ? x0 : x1;
        }
        var at = GlyphOf(index);
        if (at is not { } glyph) return RightToLeft ? Width : 0;
        var (left, right) = ClusterExtent(glyph.Cluster);
        var (start, end) = ClusterRange(glyph.Cluster);
        // Inside a ligature or a cluster of several characters, the caret is placed in proportion.
        float share = end > start ? (float)(index - start) / (end - start) : 0;
        return glyph.RightToLeft ? right - (share * (right - left)) : left + (share * (right - left));
    }

    /// <summary>The text offset whose caret is nearest to <paramref name="x"/>, among the offsets <paramref name="allowed"/>.</summary>
    public int IndexAt(float x, IEnumerable<int> allowed)
    {
        int best = 0;
        float bestDistance = float.MaxValue;
        foreach (var i in allowed)
        {
            float d = Math.Abs(CaretX(i) - x);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }
        return best;
    }

    /// <summary>The stretches (pixels from the line's left) that show text offsets [<paramref name="start"/>, <paramref name="end"/>); one or more where directions mix.</summary>
    public IReadOnlyList<(float Left, float Right)> Spans(int start, int end)
    {
        var spans = new List<(float Left, float Right)>();
        foreach (var g in Glyphs)
        {
            var (cStart, cEnd) = ClusterRange(g.Cluster);
            if (cEnd <= start || cStart >= end) continue;
            float left = g.X, right = g.X + g.Advance;
            if (spans.Count > 0 && Math.Abs(spans[^1].Right - left) < 0.5f) spans[^1] = (spans[^1].Left, right);
            else spans.Add((left, right));
        }
        return spans;
    }

    private PlacedGlyph? GlyphOf(int index)
    {
        PlacedGlyph? best = null;
        foreach (var g in Glyphs)
        {
            var (start, end) = ClusterRange(g.Cluster);
            if (index >= start && index < end) return g;
            if (g.Cluster <= index && (best == null || g.Cluster > best.Value.Cluster)) best = g;
        }
        return best;
    }

    // Offsets [start, end) of the text that cluster <paramref name="cluster"/> was shaped from.
    private (int Start, int End) ClusterRange(int cluster)
    {
        int next = Text.Length;
        foreach (var g in Glyphs)
        {
            if (g.Cluster > cluster && g.Cluster < next) next = g.Cluster;
        }
        return (cluster, next);
    }

    private (float Left, float Right) ClusterExtent(int cluster)
    {
        float left = float.MaxValue, right = float.MinValue;
        foreach (var g in Glyphs)
        {
            if (g.Cluster != cluster) continue;
            left = Math.Min(left, g.X);
            right = Math.Max(right, g.X + g.Advance);
        }
        return left <= right ? (left, right) : (0, 0);
    }
}
