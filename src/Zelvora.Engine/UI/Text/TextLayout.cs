using System.Globalization;
using Zelvora.Engine.Rendering;

namespace Zelvora.Engine.UI;

/// <summary>Breaks text into lines that fit a width: at spaces where it can, inside a word only when the word alone is too wide.</summary>
public static class TextLayout
{
    public static List<string> Wrap(string text, float size, float width, ITextMeasurer m)
        => WrapLines(text, size, width, m).Select(l => l.Text).ToList();

    /// <summary>
    /// The lines as ranges of their paragraphs (a line feed ends a paragraph; the space a line breaks at belongs to
    /// neither line), each with its paragraph's direction resolved: <paramref name="direction"/>, or the paragraph's own.
    /// </summary>
    public static List<TextLine> WrapLines(string text, float size, float width, ITextMeasurer m, TextDirection direction = TextDirection.Auto)
    {
        var lines = new List<TextLine>();
        foreach (var paragraph in (text ?? "").Replace("\r\n", "\n").Split('\n'))
        {
            var dir = direction != TextDirection.Auto ? direction
                : BidiParagraph.IsRightToLeft(paragraph) ? TextDirection.RightToLeft : TextDirection.LeftToRight;
            if (width <= 0)
            {
                lines.Add(TextLine.Whole(paragraph, dir));
                continue;
            }
            // Words are separated by single spaces, so each line is the stretch [start, end) of the paragraph; an empty
            // line drops the space before the word it takes.
            int start = 0, end = 0, wordStart = 0;
            foreach (var word in paragraph.Split(' '))
            {
                int wordEnd = wordStart + word.Length;
                int candidateStart = end == start ? wordStart : start;
                if (m.Measure(paragraph[candidateStart..wordEnd], size).X <= width)
                {
                    (start, end) = (candidateStart, wordEnd);
                }
                else
                {
                    if (end > start) lines.Add(new TextLine(paragraph, start, end, dir));
                    (start, end) = (wordStart, wordEnd);
                    while (end > start && m.Measure(paragraph[start..end], size).X > width)
                    {
                        int fit = FittingPrefix(paragraph[start..end], size, width, m);
                        lines.Add(new TextLine(paragraph, start, start + fit, dir));
                        start += fit;
                    }
                }
                wordStart = wordEnd + 1;
            }
            lines.Add(new TextLine(paragraph, start, end, dir));
        }
        return lines;
    }

    /// <summary>Length of the longest prefix of whole text elements that fits, at least one element so wrapping always progresses.</summary>
    private static int FittingPrefix(string s, float size, float width, ITextMeasurer m)
    {
        int best = 0;
        var e = StringInfo.GetTextElementEnumerator(s);
        while (e.MoveNext())
        {
            int end = e.ElementIndex + e.GetTextElement().Length;
            if (best > 0 && m.Measure(s[..end], size).X > width) break;
            best = end;
        }
        return best;
    }
}

public enum TextAlign
{
    Left,
    Center,
    Right,

    /// <summary>Where the paragraph begins: left for left-to-right text, right for right-to-left.</summary>
    Start,

    /// <summary>Where the paragraph ends: right for left-to-right text, left for right-to-left.</summary>
    End,
}

public enum VerticalAlign
{
    Top,
    Middle,
    Bottom,
}
