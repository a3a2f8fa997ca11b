using System.Numerics;
using Zelvora.Engine.Rendering;

namespace Zelvora.Engine.UI;

/// <summary>Lines drawn as rows of overlapping dots, since the renderer has no line primitive (check marks, chevrons).</summary>
public static class Strokes
{
    public static void Line(IRenderer renderer, Vector2 from, Vector2 to, float width, Color color)
    {
        int steps = Math.Max(2, (int)(Vector2.Distance(from, to) / Math.Max(0.5f, width / 4)));
        for (int i = 0; i <= steps; i++) renderer.FillCircle(Vector2.Lerp(from, to, i / (float)steps), width / 2, color);
    }
}
