using System.Numerics;
using Zelvora.Engine.Rendering;

namespace Zelvora.Engine.UI;

public sealed partial class InputField
{
    private ITextMeasurer Measurer => Ui?.Measurer ?? new ApproximateTextMeasurer();

    /// <summary>The offset in the text nearest to a canvas point, on text element boundaries.</summary>
    private int IndexAt(Vector2 p) => IsMultiLine ? IndexAtInLines(p) : IndexAt(p.X);

    private int IndexAt(float x)
    {
        var m = Measurer;
        float size = FontSize * WorldScale;
        float origin = Box.X + (TextInset * WorldScale) + SingleLineShift(size, m) - _scrollX;
        int best = 0;
        float bestDist = float.MaxValue;
        foreach (var b in _editor.Boundaries())
        {
            float d = Math.Abs(origin + PrefixWidth(b, size, m) - x);
            if (d < bestDist)
            {
                bestDist = d;
                best = b;
            }
        }
        return best;
    }

    /// <summary>Width of the shown text up to offset <paramref name="index"/> of the real text.</summary>
    private float PrefixWidth(int index, float size, ITextMeasurer m)
    {
        // A password shows one dot per letter, left to right; other text is shaped, so the caret goes where the
        // letter before it is shown, which in right-to-left text is not the width of what precedes it.
        if (ContentType == ContentType.Password) return m.Measure(Mask(_editor.Text[..index]), size).X;
        return m.CaretX(TextLine.Whole(_editor.Text, LineDirection(_editor.Text)), index, size);
    }

    /// <summary>The direction a paragraph of the field is shown in: the field's own, else the paragraph's, else the placeholder's.</summary>
    private TextDirection LineDirection(string paragraph)
    {
        if (Direction != TextDirection.Auto) return Direction;
        // Dots read left to right whatever the password is written in.
        if (ContentType == ContentType.Password && paragraph.Length > 0) return TextDirection.LeftToRight;
        var basis = _editor.Text.Length == 0 ? Placeholder : paragraph;
        return BidiParagraph.IsRightToLeft(basis) ? TextDirection.RightToLeft : TextDirection.LeftToRight;
    }

    // A right-to-left line starts at the right edge of the box; one wider than the box scrolls from its left end.
    private float SingleLineShift(float size, ITextMeasurer m)
    {
        if (LineDirection(_editor.Text) != TextDirection.RightToLeft) return 0;
        float inner = Math.Max(0, Box.Width - (2 * TextInset * WorldScale));
        var shown = _editor.Text.Length == 0 ? Placeholder : DisplayText;
        return Math.Max(0, inner - m.Measure(shown, size).X);
    }

    private IReadOnlyList<(float Left, float Right)> SelectionSpans(float size, ITextMeasurer m)
    {
        if (ContentType != ContentType.Password)
            return m.SelectionSpans(TextLine.Whole(_editor.Text, LineDirection(_editor.Text)), _editor.SelectionStart, _editor.SelectionEnd, size);
        return [(PrefixWidth(_editor.SelectionStart, size, m), PrefixWidth(_editor.SelectionEnd, size, m))];
    }

    protected internal override void Draw(IRenderer renderer, ITextMeasurer m)
    {
        float s = WorldScale;
        float size = FontSize * s;
        var state = State;
        if (Label.Length > 0)
            renderer.DrawText(Label, new Vector2(Rect.X, Rect.Y + (((LabelHeight * s) - m.LineHeight(Theme.Caption * s)) / 2)), Theme.Caption * s, state == SelectionState.Disabled ? Theme.Line : Theme.Slate);
        var box = Box;
        float radius = Theme.Radius * s;
        renderer.FillRect(box, state == SelectionState.Disabled ? Theme.OffWhite : Theme.Surface, radius);
        var border = HasError ? Theme.Red : IsFocused ? Theme.Teal : state == SelectionState.Hover ? Theme.Slate : Theme.Line;
        renderer.StrokeRect(box, border, (IsFocused ? 4 : 3) * s, radius);
        if (IsMultiLine) DrawLines(renderer, m, box, state);
        else DrawSingleLine(renderer, m, box, state);
    }

    private void DrawSingleLine(IRenderer renderer, ITextMeasurer m, Rect box, SelectionState state)
    {
        float s = WorldScale;
        float size = FontSize * s;

        float shift = SingleLineShift(size, m);
        var inner = new Rect(box.X + (TextInset * s), box.Y, Math.Max(0, box.Width - (2 * TextInset * s)), box.Height);
        var dir = LineDirection(_editor.Text);
        float lh = m.LineHeight(size);
        float y = box.Y + ((box.Height - lh) / 2);
        float caretX = PrefixWidth(_editor.Caret, size, m);
        // Keep the caret in view when the text is wider than the box.
        if (caretX - _scrollX > inner.Width) _scrollX = caretX - inner.Width;
        if (caretX - _scrollX < 0) _scrollX = caretX;
        float full = m.Measure(DisplayText, size).X;
        _scrollX = Math.Clamp(_scrollX, 0, Math.Max(0, full - inner.Width));

        renderer.PushClip(inner);
        if (_editor.Text.Length == 0)
        {
            if (Placeholder.Length > 0) renderer.DrawText(TextLine.Whole(Placeholder, dir), new Vector2(inner.X + shift, y), size, Theme.Slate);
        }
        else
        {
            if (_editor.HasSelection && IsFocused)
            {
                foreach (var (a, b) in SelectionSpans(size, m)) renderer.FillRect(new Rect(inner.X + shift + a - _scrollX, y, b - a, lh), Theme.Teal.WithAlpha(80));
            }
            renderer.DrawText(TextLine.Whole(DisplayText, dir), new Vector2(inner.X + shift - _scrollX, y), size, state == SelectionState.Disabled ? Theme.Slate : Theme.Navy);
        }
        bool blinkOn = BlinkOn();
        // The caret bar stands on the caret's left in left-to-right text and on its right in right-to-left text, inside the box.
        float bar = 3 * s;
        float caretLeft = Math.Clamp(inner.X + shift + caretX - _scrollX - (dir == TextDirection.RightToLeft ? bar : 0), inner.X, Math.Max(inner.X, inner.Right - bar));
        if (IsFocused && blinkOn) renderer.FillRect(new Rect(caretLeft, y + (4 * s), bar, lh - (8 * s)), Theme.Navy);
        renderer.PopClip();
    }

    /// <summary>Whether the caret shows now; also asks for the frame at which it next turns on or off.</summary>
    private bool BlinkOn()
    {
        double phase = (Clock - _lastEdit) % 1.0;
        if (IsFocused) Owner?.Scene?.Engine?.Frames.RequestAt(Clock + (phase < 0.55 ? 0.55 - phase : 1 - phase));
        return phase < 0.55;
    }

    protected internal override void DrawOver(IRenderer renderer, ITextMeasurer measurer)
    {
        if (IsFocused && Interactable)
            renderer.StrokeRect(Box.Inset(-Theme.FocusRing), Theme.Teal.WithAlpha(90), Theme.FocusRing, (Theme.Radius + Theme.FocusRing) * WorldScale);
    }
}
