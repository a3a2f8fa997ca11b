using System.Numerics;
using Zelvora.Engine.Rendering;

namespace Zelvora.Testing;

/// <summary>A renderer that keeps the pictures it is asked to draw, with where and in what tint, and draws nothing else.</summary>
public sealed class TextureLog : IRenderer
{
    public List<(PixelTexture Texture, Rect Dest, Color Tint)> Textures { get; } = new();

    public void DrawTexture(PixelTexture texture, Rect dest, Rect uv, Color tint, float rotationDegrees = 0) => Textures.Add((texture, dest, tint));

    public void FillRect(Rect rect, Color color, float cornerRadius = 0) { }

    public void StrokeRect(Rect rect, Color color, float thickness, float cornerRadius = 0) { }

    public void Shadow(Rect rect, float cornerRadius, float blur, Color color) { }

    public void FillCircle(Vector2 center, float radius, Color color) { }

    public void Ring(Vector2 center, float innerRadius, float outerRadius, float startAngle, float endAngle, Color color) { }

    public void DrawText(string text, Vector2 topLeft, float size, Color color) { }

    public void PushClip(Rect rect) { }

    public void PopClip() { }
}
