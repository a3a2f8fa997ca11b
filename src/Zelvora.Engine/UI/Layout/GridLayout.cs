/*
 * Places children in equal cells, filling a row before starting the next. Arrange turns each
 * child's index into a row and column, and ContentHeight gives the height of that same grid. Both
 * take their column count from ColumnCount, so they agree on the rows when given the same width
 * and scale.
 */
using System.Numerics;
using Zelvora.Engine.Core;
using Zelvora.Engine.Rendering;

namespace Zelvora.Engine.UI;

/// <summary>Places children in cells of one size, row by row; as many columns as fit unless <see cref="Columns"/> fixes them.</summary>
public sealed class GridLayout : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(240, 240);

    /// <summary>Fixed column count; 0 fits as many as the width allows.</summary>
    public int Columns { get; set; }

    public override Dictionary<SceneObject, Rect> Arrange(SceneObject owner, Rect rect, float scale, ITextMeasurer m)
    {
        var inner = Inner(rect, scale);
        int cols = ColumnCount(inner.Width, scale);
        var result = new Dictionary<SceneObject, Rect>();
        float cw = CellSize.X * scale, ch = CellSize.Y * scale, gap = Spacing * scale;
        float rowWidth = (cols * cw) + ((cols - 1) * gap);
        // Aligns the full row of columns, so a part-filled last row keeps the same left edge.
        float x0 = AlignX(inner, rowWidth);
        int i = 0;
        foreach (var (o, _) in LaidOutChildren(owner))
        {
            int row = i / cols, col = i % cols;
            result[o] = new Rect(x0 + (col * (cw + gap)), inner.Y + (row * (ch + gap)), cw, ch);
            i++;
        }
        return result;
    }

    public override float ContentHeight(SceneObject owner, float width, float scale, ITextMeasurer m)
    {
        int n = LaidOutChildren(owner).Count;
        int cols = ColumnCount(width - (Padding.Horizontal * scale), scale);
        // Rounds up: 7 children in 3 columns give (7 + 2) / 3 = 3 rows; none give 0.
        int rows = (n + cols - 1) / cols;
        return (rows * CellSize.Y * scale) + (Math.Max(0, rows - 1) * Spacing * scale) + (Padding.Vertical * scale);
    }

    private int ColumnCount(float innerWidth, float scale)
    {
        if (Columns > 0) return Columns;
        float cw = CellSize.X * scale, gap = Spacing * scale;
        // One gap is added because n cells need n - 1 gaps: cells of 240 with gaps of 20 in 760
        // give 780 / 260 = 3. The minimum of 1 keeps the callers' divisions valid.
        return Math.Max(1, (int)((innerWidth + gap) / (cw + gap)));
    }
}
