using System.Globalization;
using Zelvora.Engine.Rendering;

namespace Zelvora.Engine.UI;

/// <summary>Breaks text into lines that fit a width: at spaces where it can, inside a word only when the word alone is too wide.</summary>
public static class TextLayout
{
    public static List<string> Wrap(string text, float size, float width, ITextMeasurer m)
    {
        var lines = new List<string>();
        foreach (var paragraph in (text ?? "").Replace("\r\n", "\n").Split('\n'))
        {
            if (width <= 0)
            {
                lines.Add(paragraph);
                continue;
            }
            var line = "";
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (m.Measure(candidate, size).X <= width)
                {
                    line = candidate;
                    continue;
                }
                if (line.Length > 0) lines.Add(line);
                line = word;
                while (line.Length > 0 && m.Measure(line, size).X > width)
                {
                    int fit = FittingPrefix(line, size, width, m);
                    lines.Add(line[..fit]);
                    line = line[fit..];
                }
            }
            lines.Add(line);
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
}

public enum VerticalAlign
{
    Top,
    Middle,
    Bottom,
}
