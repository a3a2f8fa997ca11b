using System.Numerics;
using Zelvora.Engine.Rendering;

namespace Zelvora.Engine.UI;

public sealed partial class InputField
{
    private float _scrollY;

    /// <summary>
    /// The rows of a multi-line field as [start, end) offsets of the text: broken at line feeds, and after the last
    /// space that fits (inside a word only when the word alone is wider than the box).
    /// </summary>
    public List<(int Start, int End)> VisualLines()
    {
        float s = WorldScale;
        return WrapOffsets(_editor.Text, FontSize * s, Math.Max(1, Box.Width - (2 * TextInset * s)), Measurer, _editor.Boundaries());
    }

    internal static List<(int Start, int End)> WrapOffsets(string text, float size, float width, ITextMeasurer m, int[] boundaries)
    {
        var lines = new List<(int, int)>();
        var isBoundary = new HashSet<int>(boundaries);
        int lineStart = 0, lastBreak = -1;
        for (int i = 0; i < text.Length;)
        {
            if (text[i] == '\n')
            {
                lines.Add((lineStart, i));
                lineStart = i + 1;
                lastBreak = -1;
                i++;
                continue;
            }
            int next = i + 1;
            while (next < text.Length && !isBoundary.Contains(next)) next++;
            if (text[i] == ' ') lastBreak = next;
            if (i > lineStart && text[i] != ' ' && m.Measure(text[lineStart..next], size).X > width)
            {
                int end = lastBreak > lineStart ? lastBreak : i;
                lines.Add((lineStart, end));
                lineStart = end;
                lastBreak = -1;
                i = end;
                continue;
            }
            i = next;
        }
        lines.Add((lineStart, text.Length));
        return lines;
    }

    private static int LineOf(List<(int Start, int End)> lines, int offset)
    {
        for (int i = lines.Count - 1; i >= 0; i--)
        {
            if (lines[i].Start <= offset) return i;
        }
        return 0;
    }

    // Where the caret before <paramref name="offset"/> shows on its row; the whole row is shaped, so directions may mix.
    private float LineX((int Start, int End) row, int offset, float size, ITextMeasurer m)
        => m.CaretX(_editor.Text[row.Start..row.End], offset - row.Start, size);

    private int NearestInLine((int Start, int End) line, float x, float size, ITextMeasurer m)
    {
        int best = line.Start;
        float bestDist = float.MaxValue;
        foreach (var b in _editor.Boundaries())
        {
            if (b < line.Start || b > line.End) continue;
            float d = Math.Abs(LineX(line, b, size, m) - x);
            if (d < bestDist)
            {
                bestDist = d;
                best = b;
            }
        }
        return best;
    }

    private int IndexAtInLines(Vector2 p)
    {
        var m = Measurer;
        float s = WorldScale, size = FontSize * s, lh = m.LineHeight(size);
        var lines = VisualLines();
        var box = Box;
        int row = Math.Clamp((int)Math.Floor((p.Y - (box.Y + (Theme.Grid * 2 * s)) + _scrollY) / lh), 0, lines.Count - 1);
        return NearestInLine(lines[row], p.X - (box.X + (TextInset * s)), size, m);
    }

    private void MoveVertically(int rows, bool extend)
    {
        var m = Measurer;
        float size = FontSize * WorldScale;
        var lines = VisualLines();
        int row = LineOf(lines, _editor.Caret);
        int target = row + rows;
        if (target < 0) _editor.Home(extend);
        else if (target >= lines.Count) _editor.End(extend);
        else _editor.SetCaret(NearestInLine(lines[target], LineX(lines[row], _editor.Caret, size, m), size, m), extend);
    }

    private void RowEdge(bool start, bool extend)
    {
        var lines = VisualLines();
        var row = lines[LineOf(lines, _editor.Caret)];
        int end = row.End;
        // A soft-wrapped row ends in the space it broke at; the caret goes before that space, not onto the next row.
        if (!start && end > row.Start && end < _editor.Text.Length && _editor.Text[end - 1] == ' ') end--;
        _editor.SetCaret(start ? row.Start : end, extend);
    }

    private void DrawLines(IRenderer renderer, ITextMeasurer m, Rect box, SelectionState state)
    {
        float s = WorldScale, size = FontSize * s, lh = m.LineHeight(size);
        var inner = new Rect(box.X + (TextInset * s), box.Y + (Theme.Grid * 2 * s), Math.Max(0, box.Width - (2 * TextInset * s)), Math.Max(0, box.Height - (Theme.Grid * 4 * s)));
        var lines = VisualLines();
        int caretRow = LineOf(lines, _editor.Caret);
        // Keep the caret's row in view when the text is taller than the box.
        float caretTop = caretRow * lh;
        if (caretTop + lh - _scrollY > inner.Height) _scrollY = caretTop + lh - inner.Height;
        if (caretTop - _scrollY < 0) _scrollY = caretTop;
        _scrollY = Math.Clamp(_scrollY, 0, Math.Max(0, (lines.Count * lh) - inner.Height));

        renderer.PushClip(inner);
        if (_editor.Text.Length == 0 && Placeholder.Length > 0) renderer.DrawText(Placeholder, new Vector2(inner.X, inner.Y), size, Theme.Slate);
        var ink = state == SelectionState.Disabled ? Theme.Slate : Theme.Navy;
        for (int i = 0; i < lines.Count; i++)
        {
            var (start, end) = lines[i];
            float y = inner.Y + (i * lh) - _scrollY;
            if (y + lh < inner.Y || y > inner.Bottom) continue;
            if (_editor.HasSelection && IsFocused)
            {
                int a = Math.Clamp(_editor.SelectionStart, start, end), b = Math.Clamp(_editor.SelectionEnd, start, end);
                if (b > a)
                {
                    foreach (var (l, r) in m.SelectionSpans(_editor.Text[start..end], a - start, b - start, size))
                        renderer.FillRect(new Rect(inner.X + l, y, r - l, lh), Theme.Teal.WithAlpha(80));
                }
            }
            if (end > start) renderer.DrawText(_editor.Text[start..end], new Vector2(inner.X, y), size, ink);
        }
        bool blinkOn = BlinkOn();
        if (IsFocused && blinkOn)
        {
            float cx = inner.X + LineX(lines[caretRow], _editor.Caret, size, m);
            renderer.FillRect(new Rect(cx, inner.Y + caretTop - _scrollY + (4 * s), 3 * s, lh - (8 * s)), Theme.Navy);
        }
        renderer.PopClip();
    }
}
