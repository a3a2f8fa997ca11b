namespace Zelvora.Engine.Rendering;

/// <summary>The direction of a paragraph: from its first strong letter, or set by the widget that shows it.</summary>
public enum TextDirection : byte
{
    Auto,
    LeftToRight,
    RightToLeft,
}

/// <summary>
/// One shown line: [<see cref="Start"/>, <see cref="End"/>) of its paragraph. Levels are resolved over the whole
/// paragraph at its direction, and only then is the line reordered, so a wrapped line reads as part of its paragraph.
/// </summary>
public readonly record struct TextLine(string Paragraph, int Start, int End, TextDirection Direction = TextDirection.Auto)
{
    public static TextLine Whole(string text, TextDirection direction = TextDirection.Auto) => new(text, 0, text.Length, direction);

    /// <summary>A whole string as one paragraph in its own direction.</summary>
    public static implicit operator TextLine(string text) => Whole(text);

    public string Text => Paragraph[Start..End];

    public int Length => End - Start;
}
