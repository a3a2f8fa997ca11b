/*
 * Keeps a top-left corner and a size, from which the other edges, hit tests, clipping and
 * shrinking are worked out.
 */
namespace Zelvora.Engine.Rendering;

/// <summary>An axis-aligned rectangle; x grows to the right, y grows downwards.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public float CenterX => X + (Width / 2);
    public float CenterY => Y + (Height / 2);

    /// <summary>
    /// Right and bottom edges are excluded, so rectangles side by side never both claim a point.
    /// </summary>
    public bool Contains(float x, float y) => x >= X && y >= Y && x < Right && y < Bottom;

    public Rect Intersect(Rect o)
    {
        float x = Math.Max(X, o.X), y = Math.Max(Y, o.Y);
        float r = Math.Min(Right, o.Right), b = Math.Min(Bottom, o.Bottom);
        // Disjoint inputs give zero size, not negative: spans 0–10 and 20–30 give x 20, width 0.
        return new Rect(x, y, Math.Max(0, r - x), Math.Max(0, b - y));
    }

    public bool Overlaps(Rect o) => X < o.Right && o.X < Right && Y < o.Bottom && o.Y < Bottom;

    public Rect Inset(float d) => new(X + d, Y + d, Math.Max(0, Width - (2 * d)), Math.Max(0, Height - (2 * d)));

    public static readonly Rect Unit = new(0, 0, 1, 1);
}
