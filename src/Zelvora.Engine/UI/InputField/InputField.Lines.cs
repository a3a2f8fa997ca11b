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
        => RowShift(row, size, m) + m.CaretX(RowLine(row), offset - row.Start, size);

    /// <summary>A row as a line of its paragraph, so it is reordered in its paragraph's direction.</summary>
    private TextLine RowLine((int Start, int End) row)
    {
        var text = _editor.Text;
        int start = row.Start > 0 ? text.LastIndexOf('\n', row.Start - 1) + 1 : 0;
        int end = text.IndexOf('\n', row.Start);
        if (end < 0) end = text.Length;
        var paragraph = text[start..end];
        return new TextLine(paragraph, row.Start - start, Math.Min(row.End, end) - start, LineDirection(paragraph));
    }

    // A row of a right-to-left paragraph stands against the right edge of the box.
    private float RowShift((int Start, int End) row, float size, ITextMeasurer m)
    {
        var line = RowLine(row);
        if (line.Direction != TextDirection.RightToLeft) return 0;
        float inner = Math.Max(0, Box.Width - (2 * TextInset * WorldScale));
        return Math.Max(0, inner - m.Measure(line.Length == 0 && _editor.Text.Length == 0 ? Placeholder : line.Text, size).X);
    }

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

    /// <summary>
    /// Arrow left or right: the caret goes to the next place on screen in that direction, which in a line that mixes
    /// directions is not the next offset in the text. Ctrl moves by words, forwards when the arrow points the way the
    /// paragraph reads. Without Shift a selection collapses to its edge on that side.
    /// </summary>
    private void MoveVisually(bool toRight, bool extend, bool word)
    {
        var m = Measurer;
        float size = FontSize * WorldScale;
        var lines = IsMultiLine ? VisualLines() : [(0, _editor.Text.Length)];
        var row = lines[LineOf(lines, _editor.Caret)];
        bool rtl = ContentType != ContentType.Password && RowLine(row).Direction == TextDirection.RightToLeft;
        bool forward = toRight != rtl;
        if (word || ContentType == ContentType.Password)
        {
            if (forward) _editor.Right(extend, word);
            else _editor.Left(extend, word);
            return;
        }
        if (_editor.HasSelection && !extend)
        {
            var spans = m.SelectionSpans(RowLine(row), Math.Clamp(_editor.SelectionStart, row.Start, row.End) - row.Start, Math.Clamp(_editor.SelectionEnd, row.Start, row.End) - row.Start, size);
            float edge = spans.Count == 0 ? 0 : toRight ? spans.Max(sp => sp.Right) : spans.Min(sp => sp.Left);
            _editor.SetCaret(spans.Count == 0 ? (forward ? _editor.SelectionEnd : _editor.SelectionStart) : NearestInLine(row, RowShift(row, size, m) + edge, size, m), false);
            return;
        }
        // The places on the row from left to right; where two offsets show at one place, the one earlier in reading order first.
        var stops = _editor.Boundaries().Where(b => b >= row.Start && b <= row.End)
            .Select(b => (Offset: b, X: LineX(row, b, size, m)))
            .OrderBy(p => p.X).ThenBy(p => rtl ? -p.Offset : p.Offset).ToList();
        int here = stops.FindIndex(p => p.Offset == _editor.Caret);
        int next = here + (toRight ? 1 : -1);
        int rowIndex = LineOf(lines, _editor.Caret);
        if (here >= 0 && next >= 0 && next < stops.Count) _editor.SetCaret(stops[next].Offset, extend);
        // Past the row's edge on screen: on to the row after or before, as the paragraph reads.
        else if (forward && rowIndex + 1 < lines.Count) _editor.SetCaret(lines[rowIndex + 1].Start, extend);
        else if (!forward && rowIndex > 0) _editor.SetCaret(lines[rowIndex - 1].End, extend);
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
        if (_editor.Text.Length == 0 && Placeholder.Length > 0)
            renderer.DrawText(TextLine.Whole(Placeholder, LineDirection("")), new Vector2(inner.X + RowShift((0, 0), size, m), inner.Y), size, Theme.Slate);
        var ink = state == SelectionState.Disabled ? Theme.Slate : Theme.Navy;
        for (int i = 0; i < lines.Count; i++)
        {
            var (start, end) = lines[i];
            float y = inner.Y + (i * lh) - _scrollY;
            if (y + lh < inner.Y || y > inner.Bottom) continue;
            var line = RowLine(lines[i]);
            float shift = RowShift(lines[i], size, m);
            if (_editor.HasSelection && IsFocused)
            {
                int a = Math.Clamp(_editor.SelectionStart, start, end), b = Math.Clamp(_editor.SelectionEnd, start, end);
                if (b > a)
                {
                    foreach (var (l, r) in m.SelectionSpans(line, a - start, b - start, size))
                        renderer.FillRect(new Rect(inner.X + shift + l, y, r - l, lh), Theme.Teal.WithAlpha(80));
                }
            }
            if (end > start) renderer.DrawText(line, new Vector2(inner.X + shift, y), size, ink);
        }
        bool blinkOn = BlinkOn();
        if (IsFocused && blinkOn)
        {
            float bar = 3 * s;
            float cx = inner.X + LineX(lines[caretRow], _editor.Caret, size, m) - (RowLine(lines[caretRow]).Direction == TextDirection.RightToLeft ? bar : 0);
            cx = Math.Clamp(cx, inner.X, Math.Max(inner.X, inner.Right - bar));
            renderer.FillRect(new Rect(cx, inner.Y + caretTop - _scrollY + (4 * s), bar, lh - (8 * s)), Theme.Navy);
        }
        renderer.PopClip();
    }
}
