using System.Numerics;
using Zelvora.Engine.Rendering;

namespace Zelvora.Engine.UI;

/// <summary>A run of text in one size and colour, aligned in its rectangle, wrapped to its width, optionally as high as its lines.</summary>
public sealed class Text : UIElement
{
    private List<TextLine> _lines = new();
    private (string Value, float Size, float Width, bool Wrap, TextDirection Direction, ITextMeasurer? Measurer, float Scale) _wrappedFor;
    private List<TextLine> _wrapped = new();

    public string Value { get; set; } = "";
    public float FontSize { get; set; } = Theme.Body;
    public Color Color { get; set; } = Theme.Navy;
    public TextAlign Align { get; set; } = TextAlign.Start;

    /// <summary>The direction of every paragraph; by default each takes it from its first strong letter.</summary>
    public TextDirection Direction { get; set; }
    public VerticalAlign VerticalAlign { get; set; } = VerticalAlign.Middle;
    public bool Wrap { get; set; } = true;

    /// <summary>The element's height follows its wrapped lines, rounded up to the layout grid (only for elements not stretched vertically).</summary>
    public bool AutoHeight { get; set; }

    /// <summary>The lines of the last layout pass.</summary>
    public IReadOnlyList<string> Lines => _lines.Select(l => l.Text).ToArray();

    /// <summary>The lines of the last layout pass as ranges of their paragraphs, each with its paragraph's direction.</summary>
    public IReadOnlyList<TextLine> LineRanges => _lines;

    /// <summary>The text did not fit its rectangle in the last layout pass (too wide or too many lines).</summary>
    public bool Overflows { get; private set; }

    public override string? ShownText => Value;

    public override float PreferredHeight(float width, float scale, ITextMeasurer measurer)
    {
        if (!AutoHeight) return base.PreferredHeight(width, scale, measurer);
        float s = scale * Scale;
        float size = FontSize * s;
        return Theme.OnGrid(LinesFor(width, size, measurer).Count * measurer.LineHeight(size) / s) * s;
    }

    protected internal override void OnLayout(ITextMeasurer measurer)
    {
        float size = FontSize * WorldScale;
        _lines = LinesFor(Rect.Width, size, measurer);
        float height = _lines.Count * measurer.LineHeight(size);
        if (AutoHeight && !IsDriven && AnchorMin.Y == AnchorMax.Y)
        {
            Size = Size with { Y = Theme.OnGrid(height / WorldScale) };
            Rect = Resolve(ParentRect, ParentScale);
        }
        // Half a unit of slack: measurements are fractional and the canvas is laid out in whole units.
        Overflows = height > Rect.Height + 0.5f || _lines.Any(l => measurer.Measure(l.Text, size).X > Rect.Width + 0.5f);
    }

    protected internal override void Draw(IRenderer renderer, ITextMeasurer measurer)
    {
        if (_lines.Count == 0 || Color.A == 0) return;
        float size = FontSize * WorldScale;
        float lh = measurer.LineHeight(size);
        float total = lh * _lines.Count;
        float y = VerticalAlign switch
        {
            VerticalAlign.Top => Rect.Y,
            VerticalAlign.Bottom => Rect.Bottom - total,
            _ => Rect.Y + ((Rect.Height - total) / 2),
        };
        foreach (var line in _lines)
        {
            float w = measurer.Measure(line.Text, size).X;
            bool rtl = line.Direction == TextDirection.RightToLeft;
            float x = Align switch
            {
                TextAlign.Center => Rect.X + ((Rect.Width - w) / 2),
                TextAlign.Right => Rect.Right - w,
                TextAlign.Start when rtl => Rect.Right - w,
                TextAlign.End when !rtl => Rect.Right - w,
                _ => Rect.X,
            };
            if (line.Length > 0) renderer.DrawText(line, new Vector2(x, y), size, Color);
            y += lh;
        }
    }

    private List<TextLine> LinesFor(float width, float size, ITextMeasurer measurer)
    {
        // Layout runs twice a frame over every text; wrapping measures word by word, so keep the last result.
        var key = (Value, size, width, Wrap, Direction, (ITextMeasurer?)measurer, measurer.PixelScale);
        if (key == _wrappedFor) return _wrapped;
        _wrapped = TextLayout.WrapLines(Value, size, Wrap ? width : 0, measurer, Direction);
        _wrappedFor = key;
        return _wrapped;
    }

    protected override void OnCloned()
    {
        _lines = new List<TextLine>(_lines);
        _wrapped = new List<TextLine>(_wrapped);
    }
}
